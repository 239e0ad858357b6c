/*
 * Runs the whole game several times over one temporary folder and checks what carries over from
 * one run to the next. StartRun resets the process-wide state, adds a new host to the list and
 * steps it until start-up is done; the tests then act through the static player and level
 * instances. A disposed host stands for a normal end, and a host simply left behind stands for a
 * kill. The event list is read from the newest host, so it describes the run started last.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.App;
using PuzzleGame.App;
using PuzzleGame.Data;
using Services.Device;
using Game.Tests.Shared;

namespace Game.Tests.Data;

/// <summary>
/// Whole runs of the game on a headless host over one data folder: what a run saved is what the
/// next run (a new host on the same folder) finds.
/// </summary>
public sealed class SaveDataRestartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-data-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTimeOffset(2024, 3, 7, 12, 0, 0, TimeSpan.Zero));
    /// <summary>The events the current run reported to the app-services backend, once its services were ready.</summary>
    private List<string> _events
    {
        // Reading this property moves the game on: it steps the newest host until the services are
        // ready, at most 600 steps, then two more so that work triggered by readiness can be
        // recorded.
        get
        {
            _hosts[^1].StepUntil(() => PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady, 600);
            _hosts[^1].Step(2);
            return PuzzleGame.Sdk.Analytics.Backends!.AppServices.Report.Records
                .Where(r => (string?)r["kind"] == "event").Select(r => (string)r["name"]!).ToList();
        }
    }
    private readonly List<HeadlessHost> _hosts = new();

    public SaveDataRestartTests() => Directory.CreateDirectory(_root);

    /// <summary>Starts a run as the desktop does, with the built-in main-line database as its content.</summary>
    private HeadlessHost StartRun(CachedPreferences? store = null, double servicesDelaySeconds = 0)
    {
        // Both runs live in one test process and reach their data through static instances, so the
        // state of the earlier run has to go before the new host is built.
        GameProcessState.Reset();
        var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        _hosts.Add(host);
        var data = new DataFolder(_root);
        var game = PuzzleGame.GameComposition.Launch(host, data, b =>
        {
            // With a null store the run keeps its saves in the data folder; a test that passes a
            // store decides itself what survives.
            b.Preferences = store;
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false, DependencyCheckDelay = TimeSpan.FromSeconds(servicesDelaySeconds) };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions
            {
                Data = d,
                SystemInfo = new FakeSystemInfo(),
                Clock = _clock,
                MemorySignal = new MemoryPressure(() => (0, 100)),
            };
        });
        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "the start-up did not finish");
        // The services' readiness runs the exit check of this run.
        if (servicesDelaySeconds == 0) Assert.True(host.StepUntil(() => PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady, 600));
        return host;
    }

    /// <summary>
    /// Looked up anew on each use, so after a second StartRun the same expression reads the new
    /// run's data.
    /// </summary>
    private static PlayerData Player => PlayerData.Instance;
    private static ConfigManager Config => ConfigManager.Instance;

    [Fact]
    public void A_new_host_on_the_same_folder_restores_what_was_saved()
    {
        var first = StartRun();
        Assert.True(Player.IsFirstEnterGame());
        Assert.Equal("10001", Assert.Single(Config.GetMainLineDB()).psdID);   // the first launch opened level 1
        var poolBefore = Config.GetLevelsPool().Select(l => l.psdID).ToList();

        // The balances start at zero on a fresh folder, so the amounts added here are the totals
        // expected after the restart.
        Player.UserCoins = Player.UserCoins + 40;
        Player.UserStars = Player.UserStars + 3;
        Player.AddTipsCount(2);
        Player.RegroupCount = 1;
        Player.SetFirstEnterGame();
        Player.UpdatePlayMaxLevel(1, LevelType.MainLine);
        Player.AddPassPSDID(Config.GetMainLineDB()[0]);
        Player.SetLevelDuration("10001", 95);
        var daily = Config.GetLevel(1, LevelType.Daily, "2024-3-7")!;
        Player.SetDailyUnlock("2024-3-6");
        // Asking for level 2 moves a level out of the pool and into the main line, which the
        // restored lists must both show.
        var second = Config.GetLevel(2, LevelType.MainLine)!;
        first.Step();
        first.Dispose();

        // The second run starts on 8 March, so the daily level of the 7th can only come from the
        // saved list.
        _clock.Advance(TimeSpan.FromDays(1));
        StartRun();

        Assert.False(Player.IsFirstEnterGame());
        Assert.False(Player.IsFirstEnterGameCurrentEnter());
        Assert.Equal((40, 3, 2, 1), (Player.UserCoins.Value, Player.UserStars.Value, Player.GetTipsCount(), Player.RegroupCount));
        Assert.Equal(1, Player.GetPlayMaxLevel());
        Assert.True(Player.IsPass(Config.GetMainLineDB()[0]));
        Assert.Equal(95, Player.GetLevelDuration("10001"));
        Assert.True(Player.IsDailyUnlock("2024-3-6"));
        Assert.Equal(new[] { ("10001", 1), (second.psdID, 2) }, Config.GetMainLineDB().Select(l => (l.psdID, l.level)));
        var restoredDaily = Assert.Single(Config.GetDailyLevelsDBList());
        Assert.Equal((daily.psdID, "2024-3-7", LevelType.Daily), (restoredDaily.psdID, restoredDaily.dateTime, restoredDaily.type));
        Assert.Same(restoredDaily, Config.GetDailyLevelByDT("2024-3-7"));
        // The pool must keep its order and lose just the two levels handed out as the daily one
        // and as level 2.
        Assert.Equal(poolBefore.Where(p => p != daily.psdID && p != second.psdID), Config.GetLevelsPool().Select(l => l.psdID));

        Assert.DoesNotContain(GameDefine.Analytics.IS_EXCEPTION_EXIT, _events);   // the first run ended normally
    }

    [Theory]
    [InlineData("quit", false)]
    [InlineData("background then killed", false)]
    [InlineData("background, back, then killed", true)]
    [InlineData("killed", true)]
    public void The_next_start_reports_an_abnormal_end_only_after_one(string ending, bool reported)
    {
        var store = new MemoryPreferences();
        var host = StartRun(store);
        host.Step();
        if (ending.StartsWith("background", StringComparison.Ordinal)) host.SetPaused(true);
        // Only the ending "background, back, then killed" contains "back,"; returning to the
        // foreground withdraws the normal-end mark that pausing had set.
        if (ending.Contains("back,", StringComparison.Ordinal)) { host.SetPaused(false); host.Step(); }
        if (ending == "quit") host.Dispose();

        // A kill keeps only what was saved.
        StartRun(store.Reopen());

        Assert.Equal(reported, _events.Contains(GameDefine.Analytics.IS_EXCEPTION_EXIT));
    }

    [Fact]
    public void Nothing_is_marked_before_the_exit_check_has_read_the_previous_run()
    {
        var store = new MemoryPreferences();
        // Written straight into the store, so the key carries the "0_" player prefix that the game
        // would add.
        store.SetInt("0_IS_NORMAL_EXIT", 1);      // the previous run was killed
        var host = StartRun(store, servicesDelaySeconds: 5);
        Assert.False(PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady);
        // Pausing normally records a proper end. Done this early it must not overwrite the 1
        // above, or the event for the previous run would be lost.
        host.SetPaused(true);                     // before the services reported ready
        host.SetPaused(false);

        Assert.Contains(GameDefine.Analytics.IS_EXCEPTION_EXIT, _events);
    }

    public void Dispose()
    {
        // Hosts a test has already disposed are disposed again here, so a second Dispose must do
        // no harm. They go before the folder they work in is deleted.
        foreach (var h in _hosts) h.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
