namespace PuzzleGame.Features.Daily;

public sealed partial class UIAwards
{
    public void RefreshStoryData() => _storyData = new();

    public void RefreshActivityData() => _activityData = new();
}
