using Engine.Hosting;
using Engine.Storage;
using Game.Tests.App;
using Game.Tests.Data;
using Game.Tests.Shared;
using Services.Device;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Menu;

namespace Game.Tests.Mission;

/// <summary>
/// The game started as the desktop starts it: the start-up hands the shipped week-task table to the missions,
/// a returning player past the unlock gets a run, the animation of a count a closed app never showed plays on
/// the main screen, and the day's intro follows while the first stage is open.
/// </summary>
public sealed class MissionLaunchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mission-launch-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 1, 6, 9, 0, 0, TimeSpan.Zero));
    private HeadlessHost? _host;

    public MissionLaunchTests()
    {
        Directory.CreateDirectory(_root);
        Game.Tests.Shared.EarlierAnswers.NotificationsAllowed(_root);
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private HeadlessHost StartRun(CachedPreferences store)
    {
        _host?.Dispose();
        GameProcessState.Reset();
        var host = _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var game = PuzzleGame.GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Preferences = store;
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions { Data = d, SystemInfo = new FakeSystemInfo(), Clock = _clock, MemorySignal = new MemoryPressure(() => (0, 100)) };
        });
        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "the start-up did not finish");
        return host;
    }

    [Fact]
    public void A_returning_player_past_the_unlock_sees_the_missed_count_animation_and_then_the_days_intro()
    {
        var store = new MemoryPreferences();
        StartRun(store);
        // Before the unlock the shipped table is loaded but no run starts.
        Assert.Equal(5, MissionMgr.Instance.GetConfiguredMission(MissionType.FourDay).data.Count);
        Assert.Null(MissionMgr.Instance.CurMissionData);

        // The player passes level 30, which opens the week tasks, and places 12 pieces before the app is closed.
        for (var n = 1; n <= 31; n++) Assert.NotNull(ConfigManager.Instance.GetLevel(n, LevelType.MainLine));
        PlayerData.Instance.SetFirstEnterGame();
        PlayerData.Instance.UpdatePlayMaxLevel(30, LevelType.MainLine);
        MissionMgr.Instance.SetUnlockMission();
        MissionMgr.Instance.AddPuzzle(12, false, LevelType.MainLine);
        _host!.Step();

        _clock.Advance(TimeSpan.FromHours(2));
        var host = StartRun(store.Reopen());
        var ui = UIManager.Instance;
        Assert.Equal(12, MissionMgr.Instance.GetPuzzleCount());
        Assert.True(host.StepUntil(() => ui.GetUI<UIMainView>(UIID.UIMainView) != null, 600), "no main screen");
        var main = ui.GetUI<UIMainView>(UIID.UIMainView)!;
        Assert.True(main.objMissionEntry!.ActiveSelf);

        // The count's animation plays first: the pieces fly into the bar, which grows to 12 of the first stage's 20.
        Assert.True(host.StepUntil(() => ui.GetUI<UIMissionReward>(UIID.UIMissionReward) != null, 600), "no reward screen");
        var reward = ui.GetUI<UIMissionReward>(UIID.UIMissionReward)!;
        Assert.True(host.StepUntil(() => reward.Phase != "", 60));
        Assert.Empty(reward.FinishedStages);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIMissionReward) == null, 900), reward.Phase);
        Assert.Equal("12/20", reward.txtProgress!.Text);

        // Then the activity and story unlock shows of this level, and the day's intro.
        WeekTaskPopup? popup = null;
        Assert.True(host.StepUntil(() => (popup = ui.GetUI<WeekTaskPopup>(UIID.WeekTaskPopup)) != null, Game.Tests.Shared.UnlockShows.Frames), "no intro popup: "
            + string.Join(",", TaskMgr.Instance.MainViewTaskQueue.GetTasks().Select(t => t.GetAction() + (t.IsExpired() ? "x" : "")))
            + " current " + TaskMgr.Instance.MainViewTaskQueue.Current?.GetAction() + " today " + LocalStoreage.GetInt(MissionMgr.TodayKey(), 0));
        // It fills its rows on its first refresh.
        host.Step(3);
        Assert.Equal(WeekTaskPopupState.Intro, popup!.State);
        Assert.Equal("12/20", popup.missionNode1!.txtProgress!.Text);
        Assert.Equal("Everyday", popup.GetParam()![2]);
        host.Click(popup.btnClose!.Node.Rect.LocalToScreen(popup.btnClose.Node.Rect.LocalRect.Center));
        host.Step(2);
        Assert.Null(ui.GetUI(UIID.WeekTaskPopup));
    }
}
