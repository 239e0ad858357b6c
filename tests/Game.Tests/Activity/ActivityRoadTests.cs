using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Activity;

/// <summary>
/// The activities on the game as the desktop starts it, with its shipped content and no content server:
/// a returning player on 12 March, while the shipped spring activity runs.
/// </summary>
public sealed class ActivityRoadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "activity-road-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly ActivityClock _clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));
    private HeadlessHost? _host;

    public ActivityRoadTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
    }

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Recent() => string.Join("\n", _log.Lines.TakeLast(20).Select(l => l.Message));

    private void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        _host!.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        _host.Step(3);
    }

    [Fact]
    public void A_returning_player_finds_the_running_activity_its_start_tip_queued_and_after_a_first_win_its_opening_tip()
    {
        using var errors = GameErrors.Watch();
        var data = new DataFolder(_root);
        using (var store = SqlitePreferences.Open(data))
        {
            store.SetInt("0_FIRST_ENTER_GAME", 1);
            store.Save();
        }
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var host = _host;
        var fired = new List<(string Action, string? Psd)>();
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, d =>
        {
            var p = ((EventData<object?[]>)d!).Data;
            fired.Add(((string)p[0]!, (p[1] as AActivity)?.psdId));
        });
        GameComposition.Launch(host, data, b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions { Data = d, Clock = _clock };
        });
        var ui = UIManager.Instance;
        UIMainView? main = null;
        Assert.True(host.StepUntil(() => (main = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400), "no main screen:\n" + Recent());

        // A player from before the feature: unlocked at once. The shipped spring activity is current and counts down.
        var schedule = PuzzleGame.Features.Activity.Instance;
        Assert.True(schedule.IsUnlock());
        Assert.Equal("90001", schedule.MainEntryActivity?.psdId);
        var left = schedule.CurTime;
        Assert.Equal(new DateTimeOffset(2026, 6, 30, 23, 59, 59, TimeSpan.Zero).ToUnixTimeSeconds() - _clock.Now.ToUnixTimeSeconds(), left);
        host.Step(130);
        Assert.True(schedule.CurTime <= left - 2);

        // Its start picture ships, so the start tip was queued and the main screen's refresh fired it.
        Assert.Equal(1, LocalStoreage.GetInt("TIPS_NOTIFY_KEY_90001_2026", 0));
        Assert.Contains((GameDefine.Task.ACTION_MAIN_ACTIVITY_START, "90001"), fired);

        // Stars to open a sub level of the first stage light the red point.
        Assert.False(schedule.HasRedPoint());
        PlayerData.Instance.UserStars = new EInt(50);
        Assert.True(schedule.HasRedPoint());

        // A first win of a main-line level on the second day of the window or later brings the opening tip.
        Tap(main!.btnStart!.Node);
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
        Assert.Equal(GameDefine.Task.ACTION_MAIN_ACTIVITY_START, TaskMgr.Instance.MainViewTaskQueue.SearchTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_START)?.GetAction());

        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }
}
