using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Activity;

/// <summary>
/// The activities on the game as the desktop starts it, with its shipped content and no content server,
/// on 12 March, while the shipped spring activity runs.
/// </summary>
public sealed class ActivityRoadTests() : RoadGame("activity-road")
{
    private readonly ActivityClock _clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));

    private static PuzzleGame.Features.Activity Schedule => PuzzleGame.Features.Activity.Instance;

    /// <summary>Starts the game on a save that holds <paramref name="save"/> and waits for the main screen.</summary>
    private UIMainView Launch(params (string Key, int Value)[] save)
    {
        SaveBeforeLaunch(save);
        var host = LaunchGame(b => b.Options = d => new GameStartOptions { Data = d, Clock = _clock });
        UIMainView? main = null;
        Assert.True(host.StepUntil(() => (main = UIManager.Instance.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400),
            "no main screen:\n" + Recent());
        return main!;
    }

    [Fact]
    public void A_returning_player_is_shown_the_running_activitys_start_tip_and_after_a_first_win_its_opening_tip()
    {
        using var errors = GameErrors.Watch();
        var main = Launch(("FIRST_ENTER_GAME", 1));
        var host = _host!;
        var ui = UIManager.Instance;

        // A player from before the feature: unlocked at once. The shipped spring activity is current and counts down.
        Assert.True(Schedule.IsUnlock());
        Assert.Equal("90001", Schedule.MainEntryActivity?.psdId);
        var left = Schedule.CurTime;
        Assert.Equal(new DateTimeOffset(2026, 6, 30, 23, 59, 59, TimeSpan.Zero).ToUnixTimeSeconds() - _clock.Now.ToUnixTimeSeconds(), left);

        // Its start picture ships, so the start tip comes over the main screen, once this year.
        UIActivityStartTips? tips = null;
        Assert.True(host.StepUntil(() => (tips = ui.GetUI<UIActivityStartTips>(UIID.UIActivityStartTips)) != null, 300), "no start tip:\n" + Recent());
        Assert.Equal(1, LocalStoreage.GetInt("TIPS_NOTIFY_KEY_90001_2026", 0));
        host.Step(130);
        Assert.True(Schedule.CurTime <= left - 2);
        Assert.Equal(PuzzleGame.Features.Activity.ConvertTime(Schedule.CurTime), tips!.txtTime!.Text);
        Assert.NotNull(tips.imgBG!.Sprite);
        Tap(tips.btnClose!.Node);
        Assert.Null(ui.GetUI(UIID.UIActivityStartTips));
        Assert.True(host.StepUntil(() => TaskMgr.Instance.MainViewTaskQueue.IsFinish, 300), "the main screen's queue did not go on");

        // Stars to open a sub level of the first stage light the red point.
        Assert.False(Schedule.HasRedPoint());
        PlayerData.Instance.UserStars = new EInt(50);
        Assert.True(Schedule.HasRedPoint());

        // A first win of a main-line level on the second day of the window or later brings the opening tip.
        Tap(main.btnStart!.Node);
        if (ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack) is { } welcome)
        {
            host.Step(30);
            Tap(welcome.btnPlay!.Node);
        }
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "the level did not open:\n" + Recent());
        PuzzleDriver.PlayToTheEnd(host, view!);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIGameWin) != null, 600), "no level-complete screen:\n" + Recent());
        Assert.Equal(1, LocalStoreage.GetInt("TIPS_OPENING_NOTIFY_KEY_90001_26-03-12", 0));
        Assert.NotNull(TaskMgr.Instance.MainViewTaskQueue.SearchTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_START));

        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void In_the_last_days_of_the_running_activity_a_first_win_brings_its_ends_soon_reminder_with_its_picture()
    {
        using var errors = GameErrors.Watch();
        // 29 June: the shipped spring activity ends on the 30th; its start tip was seen this year.
        _clock.Now = new DateTimeOffset(2026, 6, 29, 12, 0, 0, TimeSpan.Zero);
        var main = Launch(("FIRST_ENTER_GAME", 1), ("TIPS_NOTIFY_KEY_90001_2026", 1));
        var host = _host!;
        var ui = UIManager.Instance;
        Assert.Equal("90001", Schedule.MainEntryActivity?.psdId);
        // A story arrived since the spring: its news comes first.
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIStoryUpdateTips) != null, 300), "no story news:\n" + Recent());
        Tap(ui.GetUI<PuzzleGame.Features.Story.UIStoryUpdateTips>(UIID.UIStoryUpdateTips)!.btnClose!.Node);
        host.Step(30);

        Tap(main.btnStart!.Node);
        if (ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack) is { } welcome)
        {
            host.Step(30);
            Tap(welcome.btnPlay!.Node);
        }
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "the level did not open over " + string.Join(",", ui.OpenedList.Select(w => w.GetType().Name)) + ":\n" + Recent());
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = ui.GetUI<UIGameWin>(UIID.UIGameWin)) != null, 600), "no level-complete screen:\n" + Recent());
        // Past the opening days: only the ends-soon reminder is due, and its picture ships.
        Assert.Equal(1, LocalStoreage.GetInt("TIPS_WILL_END_NOTIFY_KEY90001_26-06-29", 0));
        Assert.Equal(0, LocalStoreage.GetInt("TIPS_OPENING_NOTIFY_KEY_90001_26-06-29", 0));
        Assert.True(host.StepUntil(() => WinHome.Of(win) != null, 900), "the home button never showed");
        GoHome(win!);

        UIActivityWillEndTips? tips = null;
        Assert.True(host.StepUntil(() => (tips = ui.GetUI<UIActivityWillEndTips>(UIID.UIActivityWillEndTips)) != null, 600),
            "no ends-soon reminder:\n" + Recent());
        Assert.True(host.StepUntil(() => tips!.imgIcon!.Sprite != null, 300), "the reminder's picture never came:\n" + Recent());
        Assert.Equal(PuzzleGame.Features.Activity.ConvertTime(Schedule.CurTime), tips!.txtTime!.Text);
        Assert.StartsWith("1d ", tips.txtTime.Text, StringComparison.Ordinal);
        Tap(tips.btnClose!.Node);
        Assert.Null(ui.GetUI(UIID.UIActivityWillEndTips));

        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void A_player_who_reaches_the_unlock_level_gets_the_feature_without_a_backlog_of_tips()
    {
        using var errors = GameErrors.Watch();
        Launch(("FIRST_ENTER_GAME", 1), ("PLAY_MAX_LEVEL", 5), (PuzzleGame.Features.Activity.UnlockKey, 0));
        var host = _host!;

        Assert.True(host.StepUntil(() => Schedule.IsUnlock(), 300), "the feature was not unlocked:\n" + Recent());
        Assert.Equal(1, LocalStoreage.GetInt(PuzzleGame.Features.Activity.UnlockKey, 0));
        // The running activity's start tip counts as seen: none comes.
        Assert.Equal(1, LocalStoreage.GetInt("TIPS_NOTIFY_KEY_90001_2026", 0));
        host.Step(60);
        Assert.Null(TaskMgr.Instance.MainViewTaskQueue.SearchTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_START));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityStartTips));

        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }
}
