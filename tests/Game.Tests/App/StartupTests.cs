/*
 * Runs the game's start-up on a headless host and checks which way it goes and what it leaves
 * behind. A test first prepares the save, the device values or the resource files, then starts the
 * game with StartGame, or with GameComposition.Launch when it needs its own options, and steps the
 * host until StartupCompleted or another condition holds. Results are read from the captured log,
 * the open screens and the records of the analytics backend. Preparation has to come before the
 * start, because the start-up reads those inputs as it runs.
 */
using Engine.Assets;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.App;

namespace Game.Tests.App;

public class StartupTests : AppFixture
{
    /// <summary>A save of a player who has played before, as the data folder holds it when the game starts.</summary>
    private void ReturningPlayer()
    {
        // Call this before StartGame. The store is disposed on return, so the game opens the data
        // folder after this handle is closed. Without this key the start-up treats the player as
        // new and goes to level 1.
        using var store = SqlitePreferences.Open(Data);
        store.SetInt("0_FIRST_ENTER_GAME", 1);
        store.Save();
    }

    /// <summary>
    /// Gives the index of the first log line holding the fragment, or -1 when none does; tests use
    /// the index for order and -1 for absence.
    /// </summary>
    private int LineAt(string fragment) => LogSink.Lines.ToList().FindIndex(l => l.Message.Contains(fragment));

    /// <summary>The events the app-services backend received, once the services are ready and its queue was flushed.</summary>
    private List<(string Name, Dictionary<string, string> Params)> EventsReported()
    {
        // Must come first: the records read below are complete once the services are ready and the
        // queue is flushed.
        ServicesReady();
        // Keeps records of kind "event" in the order received. Parameter values become strings, so
        // a number 10001 reads as "10001", and an event without a parameter object gets an empty
        // dictionary instead of null.
        return PuzzleGame.Sdk.Analytics.Backends!.AppServices.Report.Records.Where(r => (string?)r["kind"] == "event")
            .Select(r => ((string)r["name"]!, r["params"] is Newtonsoft.Json.Linq.JObject p
                ? p.Properties().ToDictionary(x => x.Name, x => x.Value.ToString()) : new Dictionary<string, string>()))
            .ToList();
    }

    /// <summary>
    /// Gives the same instant on each call and UTC as the local zone, so time checks depend on
    /// neither the run nor the machine's time zone.
    /// </summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void The_starts_outside_answers_settings_services_and_managers_are_its_own_worlds_and_another_world_starts_fresh()
    {
        var clock = new StoppedClock(new DateTimeOffset(2026, 5, 4, 3, 2, 1, TimeSpan.Zero));
        var chance = new Random(11);
        PuzzleGame.GameComposition.Launch(Host, Data, b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false, DependencyCheckDelay = TimeSpan.Zero, RemoteSource = Remote, UrlOpener = UrlOpener };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions
            {
                Data = d, SystemInfo = Device, Clock = clock, Random = chance, ScreenDpi = 120,
                MemorySignal = new Services.Device.MemoryPressure(() => (0, 100)),
            };
        });
        Host.StepUntil(() => PuzzleGame.App.Game.Instance.StartupCompleted, 1200);
        ServicesReady();
        // Snapshot of what this world answers, kept so it can be compared with the second world's
        // answers after that world is gone.
        var game = (Clock: Utility.Time.Clock, Chance: Utility.Random, Device: Utility.SystemInfo, Dpi: Utility.Converter.ScreenDpi,
            Cipher: PuzzleGame.Data.Encryption.EncryptAgs, Settings: PuzzleGame.App.Game.Settings);
        var store = PuzzleGame.Data.LocalStoreage.Preferences;
        Assert.True(UIManager.HasInstance);
        Assert.Equal((clock, chance, (Services.Device.ISystemInfo)Device, 120f), (game.Clock, game.Chance, game.Device, game.Dpi));
        // The stopped clock's instant in Unix seconds. Its last 10,921 seconds are the time of
        // day: 3 × 3600 + 2 × 60 + 1.
        Assert.Equal(1777863721L, Utility.Time.Timestamp);

        // A second game's world, on its own thread as a second window would run it, starts from fresh answers.
        var other = Task.Factory.StartNew(() =>
        {
            // Just a host is made here, with no game launched in it, so the values returned are
            // the ones a world has before a launch supplies its own.
            using var second = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
            return (Clock: Utility.Time.Clock, Chance: Utility.Random, Device: Utility.SystemInfo, Dpi: Utility.Converter.ScreenDpi,
                Cipher: PuzzleGame.Data.Encryption.EncryptAgs, Settings: PuzzleGame.App.Game.Settings,
                Ready: PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady, Ui: UIManager.HasInstance, Store: PuzzleGame.Data.LocalStoreage.Preferences);
        }, TaskCreationOptions.LongRunning).Result;
        Assert.Equal((false, false), (other.Ready, other.Ui));
        // No data folder was given to this world, so its preferences live in memory and are not
        // the first game's store.
        Assert.IsType<MemoryPreferences>(other.Store);
        Assert.NotSame(store, other.Store);
        Assert.Same(TimeProvider.System, other.Clock);
        Assert.NotSame(chance, other.Chance);
        Assert.IsType<Services.Device.DesktopSystemInfo>(other.Device);
        Assert.Equal(0f, other.Dpi);
        Assert.NotSame(game.Cipher, other.Cipher);
        Assert.NotSame(game.Settings, other.Settings);

        // And the first game's are untouched by it.
        Assert.True(PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady);
        // Checked back on the first thread, after the second world has come and gone, to show that
        // its defaults did not overwrite the launched game's values.
        Assert.Same(clock, Utility.Time.Clock);
        Assert.Same(Device, Utility.SystemInfo);
    }

    [Fact]
    public void A_returning_player_goes_down_the_whole_road_in_order_to_the_main_screen()
    {
        ReturningPlayer();
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));

        Assert.NotNull(UIManager.Instance.GetUI(UIID.UIMainView));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameView));
        // Log fragments in the order the start-up must write them, turned into line indexes by
        // LineAt.
        var road = new[]
        {
            "[TuvoClient.Game] -> InitSDK() 3", "---- Tuvo SDK [", "isLowMemory = False", "Init Modules Time:",
            "Downloader.DownloadURL = " + PuzzleGame.Data.ZQCDNConfig.GetBaseDownloadRoot() + "/v0.2.0.8/",
            "展示界面ID UIMainView", "ClearHistory cost time = ", "Game start-up complete in ",
        }.Select(LineAt).ToList();
        // Has to be checked besides the order: a missing first fragment gives -1, and a list such
        // as -1, 5, 9 is still sorted.
        Assert.DoesNotContain(-1, road);
        Assert.Equal(road.OrderBy(i => i), road);
        Assert.Equal("en-US", System.Globalization.CultureInfo.CurrentCulture.Name);
        Assert.Equal("Android", PuzzleGame.App.Game.Platform);
        Assert.True(PuzzleGame.App.Game.IsAndroid);

        var names = EventsReported().Select(e => e.Name).ToList();
        int At(string name) => names.IndexOf(name);
        Assert.True(At(GameDefine.Analytics.GAME_START_CONFIG_LOAD_START) >= 0);
        // The start index is known to be at least 0 here, so a missing finish event, at -1, fails
        // this check too.
        Assert.True(At(GameDefine.Analytics.GAME_START_CONFIG_LOAD_START) < At(GameDefine.Analytics.GAME_START_CONFIG_LOAD_FINISH));
        // This event belongs to the first-launch route, where the next test expects it exactly
        // once.
        Assert.DoesNotContain(GameDefine.Analytics.START_GAME_AUTO_NEW_PLAYER, names);
    }

    [Fact]
    public void A_first_launch_goes_straight_into_level_1_and_cleans_nothing()
    {
        // No save is written beforehand, and that alone makes this a first launch.
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));
        // Waited for separately, so the test doesn't rely on the level being open at the very step
        // that completes the start-up.
        Assert.True(Host.StepUntil(() => UIManager.Instance.ContainsUI(UIID.UIGameView), 1200));

        Assert.True(PuzzleGame.App.Game.isEnterMainview);
        Assert.Equal(-1, LineAt("ClearHistory cost time = "));
        Assert.Equal(-1, LineAt("展示界面ID UIMainView"));
        // Single fails on no match as well as on two, so the event must be reported exactly once.
        var start = Assert.Single(EventsReported(), e => e.Name == GameDefine.Analytics.START_GAME_AUTO_NEW_PLAYER);
        Assert.Equal("10001", start.Params["psdID"]);
    }

    /// <summary>A copy of the shipped files whose built-in main line has no pictures.</summary>
    private string ShippedWithoutMainLine()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources");
        var to = Path.Combine(TempRoot, "Shipped");
        // The folders are made before the files because File.Copy does not create missing
        // directories.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        // Single throws unless exactly one bundle matches, so a changed file layout stops the test
        // here and not later with a misleading result.
        var config = Directory.GetFiles(Path.Combine(to, "Bundles"), "100_config_*.ab").Single();
        BundleWriter writer;
        // The block closes the bundle before the same path is overwritten below; until then the
        // rebuilt content is held by the writer.
        using (var bundle = Engine.Assets.Bundle.Open(config))
        {
            writer = new BundleWriter(bundle.Name);
            // Entries keep their path, kind and order. The one ending in /MainLineDB.json gets the
            // two bytes of an empty JSON array, so the database still parses but has no level 1.
            foreach (var e in bundle.Entries)
                writer.Add(e.Path, e.Kind, e.Path.EndsWith("/MainLineDB.json", StringComparison.Ordinal) ? "[]"u8.ToArray() : bundle.LoadBytes(e.Path));
        }
        File.WriteAllBytes(config, writer.ToArray());
        return to;
    }

    [Fact]
    public void A_first_launch_without_level_1_shows_a_toast_and_falls_back_to_the_main_screen()
    {
        var game = StartGame(resourcesRoot: ShippedWithoutMainLine());

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));

        // Polled for up to 60 more steps, since the toast may not be up when the start-up
        // completes; the null-conditional covers the time before it exists.
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message == PuzzleGame.App.Game.StartupFailedText, 60),
            "no toast says the start failed");
        Assert.NotNull(UIManager.Instance.GetUI(UIID.UIMainView));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameView));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level 1"));
    }

    [Fact]
    public void The_road_reaches_its_end_without_an_error()
    {
        // Starts watching before the launch, so errors logged during the launch itself count too.
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));
        Assert.Empty(errors.Errors);
    }

    [Fact]
    public void The_road_runs_on_the_desktops_own_device_answers()
    {
        // Launches without setting Options, unlike the fixture's substitute device, so the game
        // falls back to the desktop's own system information. The identifier must still be sixteen
        // lower-case hexadecimal digits.
        var game = PuzzleGame.GameComposition.Launch(Host, Data, b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));
        Assert.Equal("Android", PuzzleGame.App.Game.Platform);
        Assert.IsType<Services.Device.DesktopSystemInfo>(Utility.SystemInfo);
        Assert.Matches("^[0-9a-f]{16}$", Utility.DeviceUniqueIdentifier());
    }

    [Fact]
    public void The_SDK_starts_once_per_process_and_the_second_half_once_per_component()
    {
        var game = StartGame();
        Host.Step();

        // Runs the start step once more by hand on the same component. Both counts below must stay
        // at 1, which shows that neither the SDK nor the module set-up ran again.
        Host.Run(game.OnStartInit);

        Assert.Equal(1, LogSink.Lines.Count(l => l.Message.Contains("---- Tuvo SDK [")));
        Assert.Equal(1, LogSink.Lines.Count(l => l.Message.StartsWith("Init Modules Time:", StringComparison.Ordinal)));
        Assert.True(LogSink.Contains("[TuvoClient.Game] -> InitSDK() 2"));
    }

    /// <summary>
    /// The middle rows pin the boundary: 2148 MB still counts as low memory and 2149 MB does not.
    /// </summary>
    [Theory]
    [InlineData(1024, true, 30)]
    [InlineData(2148, true, 30)]
    [InlineData(2149, false, 60)]
    [InlineData(8192, false, 60)]
    public void Low_memory_devices_get_the_low_preset(long memoryMB, bool low, int frameRate)
    {
        // Set before the launch, because the preset is chosen from this value during start-up.
        Device.SystemMemoryMB = memoryMB;
        StartGame();

        Host.Step();

        Assert.Equal(low, PuzzleGame.App.Game.isLowMemory);
        // Low memory selects quality level 0 with 30 frames a second; otherwise it is level 2 with
        // 60.
        Assert.Equal(low ? 0 : 2, DevicePerformanceUtil.Current.QualityLevelIndex);
        Assert.Equal(frameRate, Host.World.Time.TargetFrameRate);
    }

    [Fact]
    public void The_environment_log_masks_the_device_identifier()
    {
        Device.DeviceId = "a1b2c3d4e5f60718";
        StartGame();

        Host.Step();

        Assert.True(LogSink.Contains("Device id: ************0718"));
        // The identifier has 16 characters: the log shows twelve stars and the last four. This
        // looks for the first twelve in the whole log, so no other line may print them either.
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.Contains("a1b2c3d4e5f6"));
    }

    [Fact]
    public void The_bootstrap_builds_the_first_scene_with_the_root_and_the_routine_host()
    {
        var game = StartGame();

        // Nothing has been stepped yet, so the root and the routine host must exist as soon as the
        // launch returns.
        Assert.Same(game, Host.World.Find(GameBootstrap.RootName)!.GetComponent<PuzzleGame.App.Game>());
        Assert.Same(game, PuzzleGame.App.Game.Instance);
        Assert.NotNull(Host.World.Find(nameof(Coroutiner))!.GetComponent<Coroutiner>());
    }

    [Fact]
    public void App_services_ready_reports_then_sets_the_user_properties_a_tenth_of_a_second_later()
    {
        Device.Vpn = true;
        var adInit = new List<int>();
        // Registered before the launch; the list collects the number carried by each
        // ad-initialisation event.
        EventManager.AddListenner(GameDefine.Event.SDK_AD_INIT_COMPLETE, d => adInit.Add(((EventData<int>)d!).Data));
        var game = StartGame();
        Assert.True(Host.StepUntil(() => game.StartupCompleted, 1200));
        ServicesReady();
        var report = PuzzleGame.Sdk.Analytics.Backends!.AppServices.Report;
        // Lets the delayed part of the start-up's own ready call run out. Otherwise its properties
        // and ad event could fall into the records measured below.
        Host.StepSeconds(0.2);
        adInit.Clear();
        // Records up to this count belong to the start-up; the checks below skip them.
        var before = report.Records.Count;

        Host.Run(() => game.OnAppServicesReady(true));
        Host.Step();
        var events = report.Records.Skip(before).Where(r => (string?)r["kind"] == "event").Select(r => (string)r["name"]!).ToList();
        Assert.Equal(["open_app", GameDefine.Analytics.GAME_START_OPEN], events.Take(2));
        // After a single step the two events are out but the delayed part has not run, so no ad
        // event has arrived yet.
        Assert.Empty(adInit);

        // 0.15 seconds is past the tenth of a second that the delayed part waits.
        Host.StepSeconds(0.15);
        // Takes the latest value sent for the key since the baseline, or null if none was sent, so
        // a property that was not reported fails its check.
        string? Property(string key) => report.Records.Skip(before).LastOrDefault(r => (string?)r["kind"] == "user_property" && (string?)r["key"] == key)?["value"]?.ToString();
        Assert.Equal("false", Property("no_ads"));
        Assert.Equal("0", Property("coin"));
        Assert.Equal("0", Property("stars"));
        Assert.Equal("true", Property(GameDefine.Analytics.IS_VPN_USER));
        Assert.Equal([0], adInit);

        // The delayed part raised the event with 0; this call raises it with 1, and the listener
        // has it by the time Run returns, with no further step.
        Host.Run(game.OnAdsInitComplete);
        Assert.Equal([0, 1], adInit);
    }
}
