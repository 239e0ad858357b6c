using Engine.Hosting;
using PuzzleGame.App;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Shared;

/// <summary>
/// The feature-unlock shows hold the main screen's queue for several seconds each; a test whose road
/// passes an unlock level lets them play out before it goes on.
/// </summary>
internal static class UnlockShows
{
    /// <summary>Enough headless frames for both shows, one after the other, with room to spare.</summary>
    public const int Frames = 1200;

    private static bool IsUnlock(string? action) => action is T.ACTION_MAIN_STORY_UNLOCK or T.ACTION_MAIN_ACTIVITY_UNLOCK;

    /// <summary>No unlock show is playing or waiting in the main screen's queue.</summary>
    public static bool Done()
    {
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        return !(queue.IsRunning && IsUnlock(queue.Current?.GetAction())) && !queue.GetTasks().Any(t => !t.IsExpired() && IsUnlock(t.GetAction()));
    }

    public static void Settle(HeadlessHost host) =>
        Assert.True(host.StepUntil(Done, Frames), "the feature-unlock shows never ended");
}
