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

    /// <summary>The completed activities, earliest completed first, each with its map's finished picture.</summary>
    public void RefreshActivityData()
    {
        var schedule = Activity.Instance;
        _activityData = schedule.GetCompleteActivity()
            .Where(a => a.psdId != null)
            .Select(a => new CompletedRecord(a.psdId!, schedule.GetActivityName(a.psdId), a.completeTime ?? "",
                token => ActivityPictures.LoadAsync(a.FinishABName(), "Textures/thumbnail_" + a.psdId + "_finish.png", GetTag(), token)))
            .ToList();
    }
}
