using PuzzleGame.Features.Story;

namespace PuzzleGame.Features.Daily;

public sealed partial class UIAwards
{
    /// <summary>The completed stories, most recently completed first, each with its last level's finished picture.</summary>
    public void RefreshStoryData() =>
        _storyData = StoryHelper.GetCompleteStory()
            .Where(s => s.id != null)
            .Select(s => new CompletedRecord(s.id!, StoryHelper.GetStoryName(s.id), s.completeTime ?? "",
                token => StoryHelper.GetOtherIcon(s.id, GetTag(), token)))
            .ToList();

    /// <summary>The completed activities; the activity schedule that keeps them is not part of this build, so there are none to list.</summary>
    public void RefreshActivityData() => _activityData = new();
}
