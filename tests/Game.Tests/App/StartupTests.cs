using Engine.Logging;
using Engine.Scene;
using PuzzleGame.App;

namespace Game.Tests.App;

public class StartupTests : AppFixture
{
    private readonly List<string> _road = new();

    private void Record(string step) => _road.Add(step);

    /// <summary>Fills every seam of the road with a recorder, the way the later subsystems will fill them.</summary>
    private void RecordAllSeams(bool firstLaunch = false)
    {
        GameSeams.PathToolsInitialize = () => Record("PathTools.Initialize");
        GameSeams.LocalStoreageGetString = (k, d) => d;
        GameSeams.CreateDeviceInfo = () => { Record("DeviceInfoData"); return new object(); };
        GameSeams.RegisterSdkCallbacks = _ => Record("RegisterTuvoSDKCallback");
        GameSeams.PlayerDataInitialize = () => Record("PlayerData.Initialize");
        GameSeams.IAPManagerInitialize = () => Record("IAPManager.Initialize");
        GameSeams.ADManagerInitialize = () => Record("ADManager.Initialize");
        GameSeams.StartSdk = callback => { Record("TuvoSDK.Init"); callback(true); };
        GameSeams.ApplyAdMute = () => Record("AdMute");
        GameSeams.SetVersionsVerifyMode = _ => Record("Versions.VerifyMode");
        GameSeams.SetEncryptionAgs = _ => Record("Encryption.EncryptAgs");
        GameSeams.InitGameLanguage = () => Record("ILUtil.InitGameLanguage");
        GameSeams.UIManagerInitialize = () => Record("UIManager.InitializeData");
        GameSeams.VibrationManagerInitialize = () => Record("VibrationManager.Initialize");
        GameSeams.ConfigManagerInitialize = () => Record("ConfigManager.Initialize");
        GameSeams.GameManagerInitialize = () => Record("GameManager.Initialize");
        GameSeams.VersionsInitialize = () => Record("Versions.Initialize");
        GameSeams.AudioManagerInitialize = () => Record("AudioManager.Initialize");
        GameSeams.AndroidRatingManagerInitialize = () => Record("AndroidRatingManager.Initialize");
        GameSeams.StoreDataInitialize = () => Record("StoreData.Initialize");
        GameSeams.ActivityInitialize = () => Record("Activity.Initialize");
        GameSeams.TaskMgrInitialize = () => Record("TaskMgr.Initialize");
        GameSeams.PropsMgrInitialize = () => Record("PropsMgr.Initialize");
        GameSeams.MissionMgrInitialize = () => Record("MissionMgr.Initialize");
        GameSeams.GetBaseDownloadRoot = () => "http://cdn.test/root";
        GameSeams.SetDownloadURL = url => Record("DownloadURL=" + url);
        GameSeams.LogEvent = (name, p) => Record("event " + name + (p == null ? "" : " " + string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value))));
        GameSeams.LoadMainLineDBAsync = () => Step("LoadMainLineDB");
        GameSeams.LoadStoryDBAsync = from => Step("LoadStoryDB " + from);
        GameSeams.LoadActivityDBAsync = () => Step("LoadActivityDB");
        GameSeams.LoadLanguageDBAsync = () => Step("LoadLanguageDB");
        GameSeams.LoadMissionDBAsync = from => Step("LoadMissionDB " + from);
        GameSeams.InitPatchPool = () => Step("InitPatchPool");
        GameSeams.IsFirstEnterGame = () => firstLaunch;
        GameSeams.GetLevel = (n, type) => new ALevel { level = n, type = type, psdID = "101" };
        GameSeams.GoToUIGameView = l => Record("GoToUIGameView " + l?.psdID);
        GameSeams.ShowMainView = () => Record("Show UIMainView");
        GameSeams.MainlineDBList = () => { Record("ClearHistory"); return null; };
        GameSeams.SetADTimestamp = () => Record("ADManager.SetADTimestamp");
    }

    // Each content step really waits a frame, as a load from disk would.
    private async Task Step(string name)
    {
        Record(name);
        await Host.World.Waits.NextFrame();
    }

    private static readonly string[] RoadBeforeFirstScreen =
    [
        "PathTools.Initialize", "DeviceInfoData", "RegisterTuvoSDKCallback",
        "PlayerData.Initialize", "IAPManager.Initialize", "ADManager.Initialize", "TuvoSDK.Init", "AdMute",
        "Versions.VerifyMode", "Encryption.EncryptAgs", "ILUtil.InitGameLanguage", "UIManager.InitializeData",
        "VibrationManager.Initialize", "ConfigManager.Initialize", "GameManager.Initialize", "Versions.Initialize",
        "AudioManager.Initialize", "AndroidRatingManager.Initialize", "StoreData.Initialize", "Activity.Initialize",
        "TaskMgr.Initialize", "PropsMgr.Initialize", "MissionMgr.Initialize",
        "DownloadURL=http://cdn.test/root/v0.2.0.8/",
        "event GAME_START_CONFIG_LOAD_START",
        "LoadMainLineDB", "LoadStoryDB local", "LoadActivityDB", "LoadLanguageDB", "LoadMissionDB local",
        "event GAME_START_CONFIG_LOAD_FINISH", "InitPatchPool",
    ];

    [Fact]
    public void A_returning_player_goes_down_the_whole_road_in_order_to_the_main_screen()
    {
        RecordAllSeams();
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 60));

        Assert.Equal([.. RoadBeforeFirstScreen, "Show UIMainView", "ClearHistory", "ADManager.SetADTimestamp"], _road);
        Assert.False(PuzzleGame.App.Game.isEnterMainview);
        Assert.Equal("en-US", System.Globalization.CultureInfo.CurrentCulture.Name);
        Assert.Equal("Android", PuzzleGame.App.Game.Platform);
        Assert.True(PuzzleGame.App.Game.IsAndroid);
    }

    [Fact]
    public void A_first_launch_goes_straight_into_level_1_and_cleans_nothing()
    {
        RecordAllSeams(firstLaunch: true);
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 60));

        Assert.Equal([.. RoadBeforeFirstScreen, "event START_GAME_AUTO_NEW_PLAYER psdID=101", "GoToUIGameView 101", "ADManager.SetADTimestamp"], _road);
        Assert.True(PuzzleGame.App.Game.isEnterMainview);
    }

    [Fact]
    public void The_road_runs_with_no_seam_filled_and_reaches_its_end()
    {
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 10));
        Assert.Empty(errors.Errors);
    }

    [Fact]
    public void The_road_runs_on_the_desktops_own_device_answers()
    {
        var game = GameBootstrap.Start(Host, new GameStartOptions { Data = Data });

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 10));
        Assert.Equal("Android", PuzzleGame.App.Game.Platform);
        Assert.IsType<Services.Device.DesktopSystemInfo>(Utility.SystemInfo);
        Assert.Matches("^[0-9a-f]{16}$", Utility.DeviceUniqueIdentifier());
    }

    [Fact]
    public void A_failed_content_load_shows_a_toast_and_the_main_screen_instead_of_an_empty_window()
    {
        RecordAllSeams();
        GameSeams.LoadActivityDBAsync = () => Task.FromException(new InvalidDataException("activity database broken"));
        GameSeams.ShowToast = text => Record("toast " + text);
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 60));

        Assert.DoesNotContain("LoadLanguageDB", _road);
        Assert.DoesNotContain("InitPatchPool", _road);
        var tail = _road.SkipWhile(s => s != "LoadStoryDB local").Skip(1).ToList();
        Assert.Equal(["toast " + PuzzleGame.App.Game.StartupFailedText, "Show UIMainView", "ADManager.SetADTimestamp"], tail);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("activity database broken"));
    }

    [Fact]
    public void A_first_launch_without_level_1_falls_back_to_the_main_screen()
    {
        RecordAllSeams(firstLaunch: true);
        GameSeams.GetLevel = (_, _) => null;
        GameSeams.ShowToast = text => Record("toast");
        var game = StartGame();

        Assert.True(Host.StepUntil(() => game.StartupCompleted, 60));

        Assert.Equal(["InitPatchPool", "toast", "Show UIMainView", "ADManager.SetADTimestamp"], _road.TakeLast(4));
        Assert.False(PuzzleGame.App.Game.isEnterMainview);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level 1"));
    }

    [Fact]
    public void When_the_main_screen_itself_fails_the_toast_stays_and_the_completion_step_does_not_run()
    {
        RecordAllSeams();
        GameSeams.ShowMainView = () => throw new InvalidOperationException("no window table");
        GameSeams.ShowToast = text => Record("toast");
        var game = StartGame();

        Host.Step(30);

        Assert.False(game.StartupCompleted);
        Assert.Equal("toast", _road[^1]);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no window table"));
    }

    [Fact]
    public void The_SDK_starts_once_per_process_and_the_second_half_once_per_component()
    {
        var starts = 0;
        var inits = 0;
        GameSeams.StartSdk = _ => starts++;
        GameSeams.ConfigManagerInitialize = () => inits++;
        var game = StartGame();
        Host.Step();

        Host.Run(game.OnStartInit);

        Assert.Equal(1, starts);
        Assert.Equal(1, inits);
        Assert.True(LogSink.Contains("[TuvoClient.Game] -> InitSDK() 2"));
    }

    [Theory]
    [InlineData(1024, true, 30)]
    [InlineData(2148, true, 30)]
    [InlineData(2149, false, 60)]
    [InlineData(8192, false, 60)]
    public void Low_memory_devices_get_the_low_preset(long memoryMB, bool low, int frameRate)
    {
        Device.SystemMemoryMB = memoryMB;
        var presets = 0;
        GameSeams.ApplyLowQualityPreset = () => { presets++; PuzzleGame.App.Game.FrameRate = 30; };
        StartGame();

        Host.Step();

        Assert.Equal(low, PuzzleGame.App.Game.isLowMemory);
        Assert.Equal(low ? 1 : 0, presets);
        Assert.Equal(frameRate, Host.World.Time.TargetFrameRate);
    }

    [Fact]
    public void The_environment_log_masks_the_device_identifier()
    {
        Device.DeviceId = "a1b2c3d4e5f60718";
        StartGame();

        Host.Step();

        Assert.True(LogSink.Contains("Device id: ************0718"));
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.Contains("a1b2c3d4e5f6"));
    }

    [Fact]
    public void The_bootstrap_builds_the_first_scene_with_the_root_and_the_routine_host()
    {
        var game = StartGame();

        Assert.Same(game, Host.World.Find(GameBootstrap.RootName)!.GetComponent<PuzzleGame.App.Game>());
        Assert.Same(game, PuzzleGame.App.Game.Instance);
        Assert.NotNull(Host.World.Find(nameof(Coroutiner))!.GetComponent<Coroutiner>());
    }

    [Fact]
    public void App_services_ready_reports_then_sets_properties_a_tenth_of_a_second_later()
    {
        RecordAllSeams();
        GameSeams.CheckNormalExit = () => Record("CheckNormalExit");
        GameSeams.SetFirstEnterGameTimestamp = _ => Record("SetFirstEnterGameTimestamp");
        GameSeams.HasNotificationPermission = () => { Record("HasPermission"); return false; };
        GameSeams.RequestNotificationPermission = () => Record("RequestPermission");
        GameSeams.AlreadyRequestCampaign = () => true;
        GameSeams.ReportUserProperties = () => Record("user properties");
        GameSeams.IsVpnUser = () => true;
        GameSeams.SetAnalyticsUserProperty = (k, v) => Record(k + "=" + v);
        var adInit = new List<int>();
        EventManager.AddListenner(GameDefine.Event.SDK_AD_INIT_COMPLETE, d => adInit.Add(((EventData<int>)d!).Data));
        var game = StartGame();
        Host.StepUntil(() => game.StartupCompleted, 60);
        _road.Clear();

        Host.Run(() => game.OnAppServicesReady(true));
        Assert.Equal(["event open_app", "event GAME_START_OPEN", "CheckNormalExit", "SetFirstEnterGameTimestamp", "HasPermission", "RequestPermission"], _road);
        Assert.Empty(adInit);

        _road.Clear();
        Host.StepSeconds(0.15);
        Assert.Equal(["user properties", "is_vpn_user=true", "SetFirstEnterGameTimestamp", "HasPermission", "RequestPermission"], _road);
        Assert.Equal([0], adInit);

        Host.Run(game.OnAdsInitComplete);
        Assert.Equal([0, 1], adInit);
    }

    [Theory]
    [InlineData(32, false)]
    [InlineData(33, true)]
    public void The_notification_permission_is_asked_for_only_above_system_version_32(int version, bool asked)
    {
        Device.SystemVersion = version;
        var requested = false;
        GameSeams.HasNotificationPermission = () => false;
        GameSeams.RequestNotificationPermission = () => requested = true;
        var game = StartGame();

        Host.Run(game.GetPermission);

        Assert.Equal(asked, requested);
    }

    [Theory]
    [InlineData(null, null, "campaign获取失败", false)]
    [InlineData("", "organic", "campaign获取失败: network: organic", false)]
    [InlineData("spring", "ads", "campaign获取成功: spring", true)]
    public void The_campaign_answer_is_stored_only_when_it_names_a_campaign(string? campaign, string? network, string log, bool stored)
    {
        var attribution = campaign == null && network == null ? null : new CampaignAttribution(campaign, network);
        string? saved = null;
        var marked = false;
        GameSeams.AlreadyRequestCampaign = () => false;
        GameSeams.RequestAttribution = () => Task.FromResult(attribution);
        GameSeams.SetUserCampaignInfo = c => saved = c;
        GameSeams.SetAlreadyRequestCampaign = () => marked = true;
        var game = StartGame();

        Host.Run(game.AutoGetCampaignInfo);
        Host.Step();

        Assert.True(LogSink.Contains(log));
        Assert.Equal(stored, marked);
        Assert.Equal(stored ? campaign : null, saved);
    }
}
