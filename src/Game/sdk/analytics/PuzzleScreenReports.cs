/*
 * Sends the analytics events for entering and leaving a level on the puzzle screen. Both methods
 * return without reporting when there is no game manager, the game is won or no level is loaded,
 * and both name the level through CategoryAndLevel. The start resets the level duration that the
 * end later reads.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace PuzzleGame.Sdk;

/// <summary>
/// The puzzle screen's level reports: "level_start" when the screen sets up and "level_end" with the
/// exit result when it is torn down before a win (a win reports its own end).
/// </summary>
public static class PuzzleScreenReports
{
    /// <summary>
    /// Story and activity levels replace the level's own number, and activities the category too.
    /// </summary>
    private static (string Category, int Level) CategoryAndLevel(ALevel level)
    {
        var player = PlayerData.Instance;
        var psdID = level.psdID ?? "";
        var category = level.GetTypeName();
        var number = level.level;
        if (level.type == LevelType.Story) number = player.RecordPlayedStory(psdID);
        else if (level.type == LevelType.Activity) (category, number) = ConfigManager.Instance.ActivityLevelReport(level);
        if (category == "MainLine") category = "main";
        return (category, number);
    }

    public static void TrackLevelStart(UIGameView view)
    {
        if (!GameManager.HasInstance) return;
        var manager = GameManager.Instance;
        if (manager.IsGameWin()) return;
        var level = manager.GetModel()?.GetCurrentLevel();
        if (level == null) return;
        var progress = manager.GetModel()!.GetLevelProgress(level);
        manager.ResetLevelDuration();
        var replay = manager.IsReplay(level);
        var (category, number) = CategoryAndLevel(level);
        // Progress 40 continues a level, while 0 and 100 both count as a new play.
        var isContinue = progress > 0 && progress < 100;
        var psdID = level.psdID ?? "";
        var player = PlayerData.Instance;
        // Counted before the event is sent, so the reported play count includes this play.
        if (!isContinue) player.AddLevelPlayCount(psdID);
        ZQGameAnalytics.LevelStart(category, psdID, level.GetLevelName(), number, replay, isContinue, player.GetLevelPlayCount(psdID));
    }

    public static void TrackLevelEnd(UIGameView view)
    {
        if (!GameManager.HasInstance) return;
        var manager = GameManager.Instance;
        if (manager.IsGameWin()) return;
        var level = manager.GetModel()?.GetCurrentLevel();
        if (level == null) return;
        var player = PlayerData.Instance;
        var psdID = level.psdID ?? "";
        var duration = manager.GetLevelDuration();
        var (category, number) = CategoryAndLevel(level);
        var before = player.GetLevelContinueDuration(psdID);
        ZQGameAnalytics.LevelEnd(category, psdID, level.GetLevelName(), number, true, duration * 1000, manager.GetLevelDurationStep(),
            manager.IsReplay(level), (duration + before) * 1000, player.IsVpnUser());
        // Added after the event, which already sums both: 30 now and 90 before report 30000 and
        // 120000. Adding earlier would count this visit twice.
        player.AddLevelContinueDuration(psdID, duration);
    }
}
