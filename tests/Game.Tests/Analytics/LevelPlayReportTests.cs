/*
 * Launches the game headless, plays a level, then reads the analytics report file back from disk
 * to check which events were written and with which parameters. The constructor prepares an empty
 * data folder and a log sink, each test launches a host on that folder and installs analytics
 * before stepping it, and Dispose takes all of it down. The game is reached through static
 * instances such as GameManager.Instance, so process state is reset before and after each test.
 * Waiting is done by stepping the host until a condition holds or a limit runs out.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.PlayUi;
using Newtonsoft.Json.Linq;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Analytics;
using A = PuzzleGame.Sdk.Analytics;
using Game.Tests.Shared;

namespace Game.Tests.Analytics;

/// <summary>The game started headless as the desktop starts it, with analytics installed; level 1 is played to the win.</summary>
public sealed class LevelPlayReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives every test its own
    /// folder and no report lines carry over.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "analytics-play-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Stays null until a test launches the game, which is why Dispose calls it with a null check.
    /// </summary>
    private HeadlessHost? _host;

    public LevelPlayReportTests()
    {
        Directory.CreateDirectory(_root);
        // The reset first: it gives the test its log scope, so the sink hears only this test's lines.
        GameProcessState.Reset();
        Logger.AddSink(_log);
    }

    public void Dispose()
    {
        // The host goes before the reset and the delete, because it works on the state and the
        // folder those two remove. A folder that is still held raises IOException, which is
        // swallowed so that cleanup does not fail a test.
        Logger.RemoveSink(_log);
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Playing_level_one_reports_its_start_and_its_successful_end()
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var data = new DataFolder(_root);
        GameComposition.Launch(_host, data);
        PlayTemplates.Register(TemplateRegistry.Of(_host.World));
        // Installed after the composition's own slots and before the first frame, where the SDK starts.
        AnalyticsRegistration.Install(_host.World, data, LocalStoreage.Preferences, new AnalyticsOptions { InstallCrashHandler = false });

        UIGameView? view = null;
        // Does two jobs: it answers whether the screen is open and stores the screen in view, so a
        // successful StepUntil leaves view set. HasInstance is asked first because the early steps
        // may run before there is a UI manager.
        bool ScreenOpen() => (view = UIManager.HasInstance ? UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView) : null) != null;
        // Ends on whichever comes first, the open screen or a loaded level bundle, since the
        // bundle can be there while the screen is not.
        Assert.True(_host.StepUntil(() => ScreenOpen() || GameManager.Instance.GetCustomAssetBundle() != null, 1200), "the level did not load");
        // With the bundle loaded but no screen after 120 more steps, the test shows the screen
        // itself and drops the loading screen from the callback.
        if (!_host.StepUntil(ScreenOpen, 120))
        {
            var ui = UIManager.Instance;
            ui.Show(UIID.UIGameView, [GameManager.Instance.GetCustomAssetBundle(), 1], _ => ui.Remove(UIID.UIGameEnterLoading));
            Assert.True(_host.StepUntil(ScreenOpen, 120), "the puzzle screen did not open");
        }
        // Read before play starts, because it is the expected result of the driver and later of
        // the event's step value.
        var total = GameManager.Instance.GetModel().GetTotalPatchCount();
        Assert.Equal(total, PuzzleDriver.PlayToTheEnd(_host, view!));
        Assert.True(_host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 600), "no level-complete screen");
        Assert.True(_host.StepUntil(() => TuvoSDK.IsAppServicesReady, 600), "app services never became ready");
        _host.Step(2);

        // The app-services report file, read from the disk as a person would.
        var file = Path.Combine(_root, AnalyticsBackends.FolderName, AppServicesAnalytics.FileName);
        // One JSON object per line. The filter keeps file order, which the index comparison at the
        // end of the test relies on.
        var events = File.ReadAllLines(file).Select(JObject.Parse).Where(r => (string?)r["kind"] == "event").ToList();
        // Single fails on two matches as well as on none, so this also proves that the start is
        // not reported twice.
        var start = Assert.Single(events, e => (string)e["name"]! == "level_start")["params"]!;
        Assert.Equal(1, (long)start["level"]!);
        Assert.Equal("MainLine_PSDID_10001", (string)start["level_name"]!);
        Assert.Equal("main", (string)start["item_category"]!);
        Assert.Equal("play", (string)start["start_type"]!);
        Assert.Equal(1, (long)start["play_count"]!);
        Assert.Equal("10001", (string)start["item_id"]!);

        var end = Assert.Single(events, e => (string)e["name"]! == "level_end")["params"]!;
        Assert.Equal("success", (string)end["result"]!);
        // Replay has to be written as text: a JSON boolean would be cast to "False" and not match.
        Assert.Equal(("10001", "false"), ((string)end["item_id"]!, (string)end["replay"]!));
        Assert.Equal(total, (long)end["step"]!);
        Assert.True((long)end["duration"]! >= 0);
        // Both events are known to exist from the Single checks, so neither index can be -1 and
        // the comparison is purely about order.
        Assert.True(events.FindIndex(e => (string)e["name"]! == "level_start") < events.FindIndex(e => (string)e["name"]! == "level_end"));
        // No identity host: the local account gives the own backend its user id, so it gets the level's events too.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("no identity service host configured"));
        Assert.True(_host.StepUntil(() => A.Backends!.Own.Report.Records.Any(r => (string?)r["kind"] == "event" && (string?)r["name"] == "level_end"), 120),
            "the own backend never got the level's end");
    }

    [Fact]
    public void An_activity_level_left_after_play_reports_its_activity_and_the_seconds_it_was_played()
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var data = new DataFolder(_root);
        GameComposition.Launch(_host, data);
        AnalyticsRegistration.Install(_host.World, data, LocalStoreage.Preferences, new AnalyticsOptions { InstallCrashHandler = false });
        var ui = UIManager.Instance;
        Assert.True(_host.StepUntil(() => ui.GetUI(UIID.UIGameView) != null, 1200), "level 1 did not open");
        Assert.True(_host.StepUntil(() => TuvoSDK.IsAppServicesReady && GameManager.Instance._canDragging, 600), "level 1 never became playable");
        _host.Step(30);
        // Level 1, opened by the launch, is left first. Its screen must be gone before the
        // activity level starts, or the later wait for UIGameView would be met by the old screen.
        GameManager.Instance.ExitGame(true, false);
        ui.Show(UIID.UIMainView);
        Assert.True(_host.StepUntil(() => ui.GetUI(UIID.UIGameView) == null && ui.GetUI(UIID.UIMainView) != null, 600));
        _host.Step(30);
        // Takes the expected psdId from the configuration instead of a literal; First throws if no
        // activity lists the level.
        var activity = ConfigManager.Instance.GetActivityDic()!.Values.First(a => a.IsActivityLevel("100001"));
        GameManager.Instance.StartGame("100001", StartMode.Continue, LevelType.Activity);
        Assert.True(_host.StepUntil(() => ui.GetUI(UIID.UIGameView) != null && GameManager.Instance._canDragging, 1200), "the activity level did not open");
        _host.StepSeconds(4);
        GameManager.Instance.ExitGame(true, false);
        _host.Step(5);

        var file = Path.Combine(_root, AnalyticsBackends.FolderName, AppServicesAnalytics.FileName);
        // Keeps only the params objects, so the event name is lost here. Start and end are told
        // apart below by their start_type and result members.
        var events = File.ReadAllLines(file).Select(JObject.Parse).Where(r => (string?)r["kind"] == "event" && r["params"] is JObject).Select(e => (JObject)e["params"]!).ToList();
        var start = Assert.Single(events, e => (string?)e["item_id"] == "100001" && e["start_type"] != null);
        Assert.Equal("Activity_" + activity.psdId, (string)start["item_category"]!);
        Assert.Equal(1, (long)start["level"]!);
        var end = Assert.Single(events, e => (string?)e["item_id"] == "100001" && (string?)e["result"] == "exit");
        Assert.Equal("Activity_" + activity.psdId, (string)end["item_category"]!);
        // Milliseconds: four seconds of stepping give about 4000, and the range leaves room for
        // the steps around the opening and the exit.
        Assert.InRange((long)end["duration"]!, 3000, 6000);
        Assert.Equal((long)end["duration"]!, (long)end["level_duration"]!);
        // Integer division drops the rest, so 4050 ms must be saved as 4 whole seconds.
        Assert.Equal((long)end["duration"]! / 1000, PlayerData.Instance.GetLevelContinueDuration("100001"));
    }
}
