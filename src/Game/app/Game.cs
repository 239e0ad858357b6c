/*
 * Brings the game from an empty world to its first screen, then answers SDK, memory and speed
 * requests. OnStartInit prepares device, player data and SDK, Initialize starts the managers, and
 * GameStart leaves an un-awaited task that loads the content, opens a level or the main view and
 * calls Complete. Player data must be ready before InitSDK, and Modules must be set before the
 * start hook. OnUpdate drives the private routines and the memory poll. Settings back the speed
 * and frame rate, which are also copied to the running world's clock. The disk clean-up shares one
 * deletion cap across main line, daily, story and activity levels.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Services.Device;

namespace PuzzleGame.App;

/// <summary>
/// The application root. Its start hook runs the whole start-up in one fixed order; afterwards it
/// reacts to the services SDK's callbacks, retries failed remote fetches, handles the low-memory
/// signal, cleans old level bundles off the disk and owns the game speed.
/// </summary>
public sealed class Game : ComponentSingleton<Game>
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    /// <summary>
    /// Compared with a strict less-than: 2148 MB of system memory counts as low, 2149 does not.
    /// </summary>
    public const int LowMemoryLimitMB = 2149;
    /// <summary>
    /// CheckDisk cleans only below this value, so 100 MB free starts the clean-up and 101 MB does
    /// not.
    /// </summary>
    public const int DiskCleanLimitMB = 101;
    public const string StartupFailedText = "Loading failed. Please try again.";

    /// <summary>
    /// Set on the first pass through OnStartInit; while it is true, a later pass returns before the
    /// managers and the content load are started again.
    /// </summary>
    private bool isStart;
    /// <summary>
    /// Unscaled world time in seconds, taken right after InitSDK; the start-up durations in the log
    /// are measured from here.
    /// </summary>
    private float startInitTime;
    public DeviceInfoData? DeviceInfo;
    public GameSettings? SettingsInner;
    /// <summary>
    /// Number of low-memory signals this component has received; OnLowMemory compares it with the
    /// rule's triger_count.
    /// </summary>
    private int lowMeneoryCount;
    /// <summary>
    /// Number of retries begun after failed remote fetches; it is the n that picks the next wait.
    /// </summary>
    private int remoteRetryTimes;
    /// <summary>
    /// The speed Pause saw before it set 0. It starts at 1, so resuming a game whose speed was 0
    /// from the beginning gives normal speed.
    /// </summary>
    private float m_PauseSpeed = 1f;

    private static readonly WorldLocal<bool> _isLowMemory = new(() => false);
    private static readonly WorldLocal<bool> _isSDKInited = new(() => false);
    private static readonly WorldLocal<bool> _isEnterMainview = new(() => false);
    // The shipped settings are read once per game (a world-less reader gets the process's copy).
    private static readonly WorldLocal<GameSettings?> _loadedSettings = new(() => null, writableOutsideAWorld: true);

    // Each game's own flags, kept in its world.
    public static bool isLowMemory { get => _isLowMemory.Value; set => _isLowMemory.Value = value; }
    public static bool isSDKInited { get => _isSDKInited.Value; set => _isSDKInited.Value = value; }
    public static bool isEnterMainview { get => _isEnterMainview.Value; set => _isEnterMainview.Value = value; }
    public static readonly long PlayerID = 0;
    /// <summary>
    /// Runs the disk check and the frame waits. It moves only when OnUpdate ticks it, and quitting
    /// the application stops what is left.
    /// </summary>
    private readonly RoutineRunner _routines = new();
    /// <summary>
    /// Unscaled time of the next memory poll; as it starts at 0, the first update with a signal
    /// attached polls at once.
    /// </summary>
    private double _nextMemoryPoll;

    /// <summary>Where cached bundles live; the clean-up refuses any path outside it.</summary>
    public string CacheRoot { get; set; } = Path.Combine(Path.GetTempPath(), "PuzzleGame", DataFolder.CacheFolderName);

    /// <summary>Sets the screen resolution (on the desktop the window size, never full screen).</summary>
    public Action<int, int>? ApplyResolution { get; set; }

    /// <summary>Ends the application (the host quits after the frame).</summary>
    public Action? QuitApplication { get; set; }

    /// <summary>The desktop's low-memory signal, polled every few seconds of real time.</summary>
    public MemoryPressure? MemorySignal { get; set; }

    /// <summary>The game above the foundation, handed in by the composition before the start-up runs.</summary>
    public IGameModules Modules { get; set; } = null!;

    /// <summary>
    /// Has to be set before Initialize, which copies it into the unit converter once.
    /// </summary>
    public float ScreenDpi { get; set; } = 96f;
    public string EngineVersion { get; set; } = typeof(World).Assembly.GetName().Version?.ToString() ?? "";
    public string GraphicsDeviceVersion { get; set; } = "";

    /// <summary>True once the completion step of the start-up has run.</summary>
    public bool StartupCompleted { get; private set; }

    public int RemoteRetryTimes => remoteRetryTimes;
    public int LowMemoryCount => lowMeneoryCount;
    internal int RoutineCount => _routines.Count;

    // ---- process-wide values ----

    public static string Platform => Utility.GetPlatformName();
    public static bool IsEditor => Platform == "Editor";
    public static bool IsWebGL => Platform == "WebGL";
    public static bool IsAndroid => Platform == "Android";
    public static bool IsiOS => Platform == "iOS";

    /// <summary>
    /// The build settings: the instance assigned to the root object, else the shipped resource, read
    /// once and kept, so a value written here is the value every later reader sees.
    /// </summary>
    public static GameSettings Settings
    {
        get
        {
            // HasInstance comes first because Instance would create a Game when there is none and
            // throws when no world is running. A settings object on the component wins over the
            // loaded one.
            if (HasInstance && Instance.SettingsInner != null) return Instance.SettingsInner;
            var loaded = _loadedSettings.Value;
            if (loaded != null) return loaded;
            loaded = GameSettings.Load(Utility.Files.StreamingAssetsRoot);
            // Keeping the object is what makes the static setters work: GameSpeed, FrameRate and
            // the others write into the same object that later reads return.
            _loadedSettings.Value = loaded;
            return loaded;
        }
    }

    public static float GameSpeed
    {
        get => Settings.GameSpeed;
        set
        {
            // Negative speeds become 0, which IsGamePaused reads as paused; for example -0.5
            // pauses the game.
            var v = value < 0 ? 0 : value;
            Settings.GameSpeed = v;
            // The setting alone does not change the clock, so the running world's time scale is
            // written too. With no current world only the setting changes, and Initialize applies
            // it later.
            if (World.Current != null) World.Current.Time.TimeScale = v;
        }
    }

    public static bool IsGamePaused => GameSpeed <= 0;

    public static int FrameRate
    {
        get => Settings.FrameRate;
        set
        {
            Settings.FrameRate = value;
            // As with GameSpeed, the value goes to both the settings and the clock of the current
            // world, if there is one.
            if (World.Current != null) World.Current.Time.TargetFrameRate = value;
        }
    }

    public static bool RunInBackground
    {
        get => Settings.RunInBackground;
        set => Settings.RunInBackground = value;
    }

    public static bool NeverSleep
    {
        get => Settings.NeverSleep;
        set => Settings.NeverSleep = value;
    }

    // ---- hooks ----

    protected override void OnStart() => OnStartInit();

    protected override void OnUpdate()
    {
        var time = World!.Time;
        _routines.Tick(time);
        // Uses unscaled time, so the poll goes on every 5 seconds while the game is paused and
        // scaled time stands still.
        if (MemorySignal != null && time.UnscaledTime >= _nextMemoryPoll)
        {
            _nextMemoryPoll = time.UnscaledTime + 5;
            MemorySignal.Poll();
        }
    }

    protected override void OnApplicationPause(bool paused) { }

    protected override void OnApplicationQuit() => _routines.StopAll();

    protected override void OnDestroy()
    {
        // Takes the handler off the signal, which is handed in from outside and could otherwise
        // keep calling a destroyed component.
        if (MemorySignal != null) MemorySignal.LowMemory -= OnLowMemory;
        // Modules is null until the composition sets it, so a component destroyed before that
        // skips this call.
        Modules?.Destroy();
        ConfigManager.Instance.OnDestroy();
    }

    // ---- the start-up road ----

    public void OnStartInit()
    {
        InitResolution();
        // Removing before adding leaves one subscription however often this method runs; a double
        // one would count each low-memory signal twice.
        if (MemorySignal != null) { MemorySignal.LowMemory -= OnLowMemory; MemorySignal.LowMemory += OnLowMemory; }
        // The two defaults cover threads that have set no culture of their own, the two current
        // values cover this thread. Number and date formatting then does not follow the machine's
        // region: 1.5 is written with a point on a German system too.
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        PathTools.Initialize();
        // Copied on pool threads while the SDK starts; the first frame's reads wait for them.
        if (Settings.ResourceMode == ResourceMode.Simulation)
            ShippedCopies.Begin([AudioManager.ConfigPath, ConfigManager.MainLineDBAsset, ConfigManager.StoryDBAsset,
                ConfigManager.ActivityDBAsset, ConfigManager.LanguageDBAsset, ConfigManager.WeekTaskDBAsset]);
        Modules.OpenDebugOptionsIfAsked();
        DeviceInfo = new DeviceInfoData();
        // Must be set before ResetLowMemory below, which picks between low quality and 60 frames
        // from this flag.
        isLowMemory = Utility.SystemInfo.SystemMemoryMB < LowMemoryLimitMB;
        RegisterTuvoSDKCallback();
        // Must come before InitSDK, which asks the player data whether ads were removed while it
        // fills the SDK's configuration.
        PlayerData.Instance.Initialize();
        IAPManager.Instance.Initialize();
        Modules.InitializeAds();
        InitSDK();
        startInitTime = Now();
        ResetLowMemory();
        Log.I("Game start-up, SDK started in {0} s", Now() - startInitTime);
        // Everything below runs once per component: the managers, the download address and the
        // content load.
        if (isStart) return;
        isStart = true;
        // The event belongs to the whole process and the handler is static, so removing it first
        // keeps a single subscription even when several games start in one process.
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        Initialize();
        // Built as root, slash, version, slash: a root ending in "cdn" and a version of "7" give
        // "cdn/7/". Callers of Downloader can count on the closing slash.
        var downloadUrl = ZQCDNConfig.GetBaseDownloadRoot() + "/" + Settings.HotupdateVersion + "/";
        Downloader.DownloadURL = downloadUrl;
        Log.I("Downloader.DownloadURL = " + downloadUrl);
        // Returns before the content is loaded; Complete is called later, and only when a first
        // screen could be opened.
        GameStart(Complete);
    }

    /// <summary>
    /// Real seconds on the world's clock, unaffected by pausing or game speed; 0 when the component
    /// is in no world.
    /// </summary>
    private float Now() => (float)(World?.Time.UnscaledTime ?? 0);

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // The event carries an aggregate exception, so its innermost cause is what gets logged.
        Log.E(e.Exception.GetBaseException());
        // Marks the exception as handled, so the runtime does not escalate it under a policy that
        // ends the process on unobserved failures.
        e.SetObserved();
    }

    /// <summary>
    /// The resolution for a screen of w × h against the design size: only ever lowered, even sides
    /// (an odd side is made even downwards when going up would pass the screen), or null for no change.
    /// </summary>
    public static (int Width, int Height)? ComputeResolution(int w, int h)
    {
        // A side of zero or less means there is no usable screen size, and it would also spoil the
        // division below.
        if (w <= 0 || h <= 0) return null;
        var r = (float)w / h;
        const float design = DesignWidth / DesignHeight;
        int tw, th;
        // The target keeps the screen's shape and covers the design size. A 1440 × 3200 screen has
        // ratio 0.45, below the design's 0.5625, so the width becomes 1080 and the height 1080 /
        // 0.45 = 2400.
        if (r > design) { tw = (int)Math.Floor(r * DesignHeight); th = (int)DesignHeight; }
        else if (r < design) { tw = (int)DesignWidth; th = (int)Math.Floor(DesignWidth / r); }
        else { tw = (int)DesignWidth; th = (int)DesignHeight; }
        int nw, nh;
        // Comparing widths is enough because both sizes have the same shape. On 1440 × 3200, 1080
        // / 1440 is below 1 and the target is used; on 720 × 1280, 1080 / 720 is 1.5 and the
        // screen keeps its own size.
        if ((float)tw / w < 1) { nw = tw; nh = th; } else { nw = w; nh = h; }
        if (nw == 0 || nh == 0) return null;
        // The limit is the real screen side, not the target. A 2048 × 2732 screen gives a target
        // width of 1439, which goes up to 1440 because that still fits in 2048.
        nw = MakeEven(nw, w);
        nh = MakeEven(nh, h);
        return (nw, nh);
    }

    private static int MakeEven(int value, int limit)
    {
        if (value % 2 == 0) return value;
        // At the limit there is no room to go up: 1081 on a side of 1081 becomes 1080.
        return value + 1 <= limit ? value + 1 : value - 1;
    }

    public void InitResolution()
    {
        // With no world the size is 0 × 0, for which ComputeResolution answers null, so the host
        // is not called.
        var size = World?.ScreenSize ?? default;
        int w = (int)size.X, h = (int)size.Y;
        var chosen = ComputeResolution(w, h);
        if (chosen == null) return;
        Log.I("SetResolution old = {0}/{1}, new = {2}/{3}", w, h, chosen.Value.Width, chosen.Value.Height);
        // Also called when nothing was lowered; the host then receives the current size with even
        // sides.
        ApplyResolution?.Invoke(chosen.Value.Width, chosen.Value.Height);
    }

    /// <summary>
    /// Connects the SDK's events to the handlers of this component. OnStartInit calls it before
    /// InitSDK, so an event raised during the SDK's own start already finds its handler.
    /// </summary>
    public void RegisterTuvoSDKCallback()
    {
        TuvoSDK.Callbacks.SDK.OnAppServicesReady += OnAppServicesReady;
        TuvoSDK.Callbacks.App.OnAppPaused += OnAppPaused;
        TuvoSDK.Callbacks.App.OnAppQuit += OnAppQuit;
        TuvoSDK.Callbacks.ConsentFlow.OnConsentResult += OnConsentResult;
        TuvoSDK.Callbacks.ConsentFlow.OnAttResult += OnAttResult;
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += OnRemoteFetchComplete;
        TuvoSDK.Callbacks.IAP.OnIAPInitComplete += OnIAPInitComplete;
        TuvoSDK.Callbacks.IAP.OnPurchaseStart += OnPurchaseStart;
        TuvoSDK.Callbacks.IAP.OnPurchaseFailed += OnPurchaseFailed;
        TuvoSDK.Callbacks.Ads.OnAdsInitComplete += OnAdsInitComplete;
        TuvoSDK.Callbacks.Ads.OnInterstitialADLoaded += OnInterstitialADLoaded;
        TuvoSDK.Callbacks.Ads.OnInterstitialADFailed += OnInterstitialADFailed;
        TuvoSDK.Callbacks.Ads.OnRewardedADLoaded += OnRewardedADLoaded;
        TuvoSDK.Callbacks.Ads.OnRewardADFailed += OnRewardADFailed;
    }

    public void InitSDK()
    {
        Log.I("[TuvoClient.Game] -> InitSDK() 1");
        if (isSDKInited)
        {
            Log.I("[TuvoClient.Game] -> InitSDK() 2");
            return;
        }
        Log.I("[TuvoClient.Game] -> InitSDK() 3");
        // Set before the SDK is started, so a call that comes in while Init is still running
        // returns at the check above. The flag is kept per world, not per component.
        isSDKInited = true;
        var config = TuvoSDKInitConfig.Builder().Build();
        config.DebugMode = false;
        config.UseCustomConsent = false;
        config.AutoLoadWhenAdsReady = true;
        config.IAPEnabled = true;
        // Read once, at this moment, from the player data; this is the reason PlayerData has to be
        // initialized earlier in the start-up.
        config.IsBuyNoAds = PlayerData.Instance.IsRemovedAds();
        config.BannerBgColor = "#0000000D";
        config.CustomServiceKey = "";
        config.DefaultRemoteData = new Dictionary<string, object>();
        RegisterConfig(config);
        TuvoSDK.Init(config, TuvoSDKInitCallback);
    }

    public void RegisterConfig(TuvoSDKInitConfig config) => RemoteConfigRegistry.RegisterConfig(config);

    public void TuvoSDKInitCallback(bool success)
    {
        Log.I("TuvoSDK Init {0}", success);
        // Applies the player's mute choice whether or not the SDK reported success.
        TuvoSDK.SetAdsMuted(PlayerData.Instance.IsADMute());
    }

    public static void ResetLowMemory()
    {
        Log.I("isLowMemory = {0}", isLowMemory);
        if (isLowMemory)
        {
            // A low-memory device gets the low quality level and returns, leaving the frame rate
            // as the settings have it; other devices are set to 60.
            DevicePerformanceUtil.SetQualitySettings(QualityLevel.Low);
            return;
        }
        FrameRate = 60;
    }

    public void Initialize()
    {
        var line = new string('=', 84);
        var info = Utility.SystemInfo;
        Log.I(line);
        Log.I("Platform: " + Platform);
        Log.I("dataPath: {0} writable = {1}", AppContext.BaseDirectory, Utility.Files.HasWriteAccess(AppContext.BaseDirectory));
        Log.I("streamingAssetsPath: {0} writable = {1}", Utility.Files.StreamingAssetsRoot, Utility.Files.HasWriteAccess(Utility.Files.StreamingAssetsRoot));
        // The persistent folder is taken as the parent of the cache folder; when the path has no
        // parent, the cache folder itself is reported.
        var persistent = Path.GetDirectoryName(CacheRoot) ?? CacheRoot;
        Log.I("persistentDataPath: {0} writable = {1}", persistent, Utility.Files.HasWriteAccess(persistent));
        Log.I("temporaryCachePath: {0} writable = {1}", CacheRoot, Utility.Files.HasWriteAccess(CacheRoot));
        Log.I("Engine version: " + EngineVersion);
        Log.I("Device model: " + info.DeviceModel);
        Log.I("Operating system: " + info.OperatingSystem);
        Log.I("Device id: " + Utility.MaskIdentifier(Utility.DeviceUniqueIdentifier()));
        Log.I("Graphics device version: " + GraphicsDeviceVersion);
        Log.I(line);

        var t0 = Now();
        var mem0 = GC.GetTotalMemory(false);
        Utility.Converter.ScreenDpi = ScreenDpi;
        // A speed that came with the loaded settings has not passed through the GameSpeed setter,
        // so this world's clock is given it here.
        if (World != null) World.Time.TimeScale = GameSpeed;
        RunInBackground = Settings.RunInBackground;
        NeverSleep = Settings.NeverSleep;
        // Verification and encryption options are put in place before the managers below are
        // initialized. Missing encryption arguments are replaced by a new default object, so
        // EncryptAgs is not left null.
        Versions.VerifyMode = Settings.VerifyMode;
        Encryption.EncryptAgs = Settings.EncryptAgs ?? new EncryptAgs();
        ILUtil.InitGameLanguage();
        UIManager.Instance.Initialize();
        VibrationManager.Instance.Initialize();
        ConfigManager.Instance.Initialize();
        Modules.InitializePlay();
        Versions.Initialize();
        AudioManager.Instance.Initialize();
        Modules.InitializeMenusAndActivities();
        TaskMgr.Instance.Initialize();
        Modules.InitializeProgress();
        var mem1 = GC.GetTotalMemory(false);
        Log.I("SystemMemorySize: {0} MB", info.SystemMemoryMB);
        // The memory difference can be negative, because GetTotalMemory(false) forces no
        // collection and one may have run while the managers started.
        Log.I("Init Modules Time:{0}, DiffMem:{1}, NowMem:{2}", Now() - t0, Utility.FormatBytes(mem1 - mem0), Utility.FormatBytes(mem1));
    }

    // ---- content load and first screen ----

    /// <summary>Starts the content load and the first screen and returns at once.</summary>
    public void GameStart(Action complete)
    {
        // The load runs on the caller up to its first unfinished await. An exception that escapes
        // it is logged by Forget, as nobody awaits the task.
        Forget(LoadMainLineDBInner(complete));
    }

    /// <summary>Lets a task run un-awaited; a failure is written with <see cref="Log.E(Exception)"/>.</summary>
    private static void Forget(Task task) =>
        task.ContinueWith(t => Log.E(t.Exception!.GetBaseException()), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>
    /// Works in two stages with separate failure handling: first the databases and play content,
    /// then the first screen. The callback runs only on paths where a level or the main view was
    /// opened.
    /// </summary>
    private async Task LoadMainLineDBInner(Action complete)
    {
        try
        {
            LogEvent(GameDefine.Analytics.GAME_START_CONFIG_LOAD_START);
            var config = ConfigManager.Instance;
            // The databases load one after the other. The first one that throws skips the rest,
            // the finish event and the play content, and control goes to the catch below.
            await config.LoadMainLineDBAsync();
            await config.LoadStoryDBAsync("local");
            await config.LoadActivityDBAsync();
            await config.LoadLanguageDBAsync();
            await config.LoadMissionDBAsync("local");
            LogEvent(GameDefine.Analytics.GAME_START_CONFIG_LOAD_FINISH);
            await Modules.LoadPlayContent();
        }
        catch (Exception e)
        {
            // Without this the player would look at an empty window: say so and open what can be opened.
            Log.E("Game start: loading the content failed: " + e);
            ShowToast(StartupFailedText);
            // When the main view cannot open either, the callback is not run and StartupCompleted
            // stays false.
            if (TryShowMainView()) complete();
            return;
        }

        // Declared outside the try so the catch can tell which screen failed. It stays false if
        // IsFirstEnterGame itself throws, which is then handled like a returning player.
        var firstLaunch = false;
        try
        {
            firstLaunch = PlayerData.Instance.IsFirstEnterGame();
            if (firstLaunch)
            {
                // A null level is turned into an exception, so a new player without a level 1 goes
                // through the catch below and gets the main view instead.
                var level = ConfigManager.Instance.GetLevel(1, LevelType.MainLine, "", false, 0)
                    ?? throw new InvalidOperationException("The main line has no level 1.");
                LogEvent(GameDefine.Analytics.START_GAME_AUTO_NEW_PLAYER, new Dictionary<string, object> { ["psdID"] = level.psdID ?? "" });
                isEnterMainview = true;
                Modules.OpenLevel(level);
            }
            else
            {
                UIManager.Instance.Show(UIID.UIMainView, null, null);
                // Runs on this path only, after the main view is shown and before the completion
                // callback; a new player's first launch skips the clean-up.
                ClearHistory();
            }
        }
        catch (Exception e)
        {
            Log.E("Game start: the first screen failed: " + e);
            ShowToast(StartupFailedText);
            // A returning player's failed screen was the main view itself, so it is not tried
            // again. A new player's was a level, so the main view is tried in its place, and
            // completion follows only if it opens.
            if (!firstLaunch || !TryShowMainView()) return;
        }
        complete();
    }

    private static void ShowToast(string text) => UIManager.Instance.Show(UIID.UIToast, [text]);

    /// <summary>
    /// Turns a failure into false instead of throwing, because it is called from catch blocks that
    /// still have to decide whether the start-up can complete.
    /// </summary>
    private static bool TryShowMainView()
    {
        try
        {
            UIManager.Instance.Show(UIID.UIMainView, null, null);
            return true;
        }
        catch (Exception e)
        {
            Log.E("Game start: the main screen failed too: " + e);
            return false;
        }
    }

    private static void LogEvent(string name, Dictionary<string, object>? parameters = null) =>
        TuvoSDK.LogEvent(name, parameters);

    private void Complete()
    {
        // Set before the modules are told, so a module that reads StartupCompleted during the call
        // already sees true.
        StartupCompleted = true;
        Log.I("Game start-up complete in {0} s", Now() - startInitTime);
        Modules.StartupCompleted();
    }

    // ---- SDK callbacks ----

    public void OnAppServicesReady(bool ready)
    {
        LogEvent("open_app");
        LogEvent(GameDefine.Analytics.GAME_START_OPEN);
        PlayerData.Instance.CheckNormalExit();
        Log.I("OnAppServicesReady after {0} s", Now() - startInitTime);
        PlayerData.Instance.SetFirstEnterGameTimestamp(false);
        GetPermission();
        AutoGetCampaignInfo();
        // Sends the user properties 0.1 seconds later rather than inside the SDK's callback; in
        // developer mode a remote fetch follows them.
        Timer.Instance.SetTimeout(0.1f, () =>
        {
            SetProperty();
            if (PlayerData.Instance.GetIsOpenDevMode()) TuvoSDK.FetchAllRemote(true);
        });
    }

    // ---- campaign ----

    /// <summary>Asks for the install's campaign until one has been kept.</summary>
    public void AutoGetCampaignInfo()
    {
        // The request is marked as done only after a non-empty campaign has been stored, so an
        // install without one is asked again at the next services-ready callback.
        if (!PlayerData.Instance.IsAlreadyRequestCampaign()) RequestCampaignInfo();
    }

    public void RequestCampaignInfo()
    {
        var attribution = AttributionService.Instance.GetAttribution();
        if (attribution == null)
        {
            Log.E("campaign获取失败");
            return;
        }
        if (string.IsNullOrEmpty(attribution.Campaign))
        {
            // An attribution without a campaign is logged with its network and nothing is kept,
            // the same outcome as no attribution at all.
            Log.E("campaign获取失败: network: " + attribution.Network);
            return;
        }
        Log.I("campaign获取成功: " + attribution.Campaign);
        PlayerData.Instance.SetUserCampaignInfo(attribution.Campaign);
        PlayerData.Instance.SetAlreadyRequestCampaign();
    }

    public void SetProperty()
    {
        var player = PlayerData.Instance;
        TuvoSDK.SetUserBLevel(player.GetPlayMaxLevel());
        TuvoSDK.SetUserBPlay(player.GetPlayedCount());
        TuvoSDK.SetUserProperty("no_ads", player.IsRemovedAds() ? "true" : "false");
        // Inverted on purpose of meaning: while the first purchase is still to come, IsFirstIAP is
        // true and the SDK is told false.
        TuvoSDK.SetUserIsIAP(!player.IsFirstIAP());
        TuvoSDK.SetUserProperty("device_id", VRXConfig.VRX_DEVICE_ID);
        TuvoSDK.SetUserCoin(player.UserCoins.Value);
        TuvoSDK.SetUserIapCoin(player.GetIapCoinCount());
        TuvoSDK.SetUserNonIapCoin(player.GetNoIapCoinCount());
        TuvoSDK.SetUserProperty(GameDefine.Analytics.PropertyStars, player.UserStars.Value.ToString(CultureInfo.InvariantCulture));
        if (player.IsVpnUser()) Analytics.SetUserProperty(GameDefine.Analytics.IS_VPN_USER, "true");
        player.SetFirstEnterGameTimestamp(false);
        GetPermission();
        // The same event is sent from OnAdsInitComplete with 1; listeners can tell the two senders
        // apart only by this number.
        EventManager.Dispatch(GameDefine.Event.SDK_AD_INIT_COMPLETE, new EventData<int>(0));
    }

    public void OnAppPaused(bool paused) => Log.I("TuvoSDK OnAppPaused");
    public void OnAppQuit() => Log.I("TuvoSDK ");
    public void OnConsentResult(int result) => Log.I("TuvoSDK OnConsentResult");
    public void OnAttResult(int status) => Log.I("TuvoSDK OnAttResult");

    public void OnAdsInitComplete()
    {
        Log.I("TuvoSDK OnAdsInitComplete");
        EventManager.Dispatch(GameDefine.Event.SDK_AD_INIT_COMPLETE, new EventData<int>(1));
    }

    public void OnInterstitialADLoaded() => Log.I("TuvoSDK OnInterstitialADLoaded");
    public void OnInterstitialADFailed() => Log.I("TuvoSDK OnInterstitialADFailed");
    public void OnRewardedADLoaded() => Log.I("TuvoSDK OnRewardedADLoaded");
    public void OnRewardADFailed() => Log.I("TuvoSDK OnRewardADFailed");
    public void OnIAPInitComplete(bool success) => Log.I("TuvoSDK OnIAPInitComplete {0}", success);
    public void OnPurchaseStart(string product) => Log.I("TuvoSDK OnPurchaseStart " + product);
    public void OnPurchaseFailed(string product, string reason) => Log.I("TuvoSDK OnPurchaseFailed productName: " + product + " reason: " + reason);

    public void OnRemoteFetchComplete(bool success)
    {
        // Started un-awaited so the SDK's callback is not held up during the wait. A retry that
        // throws ends up in the log.
        if (!success) Forget(RetryFetchRemoteConfig());
        Log.I("TuvoSDK OnRemoteFetchComplete {0}", success);
    }

    /// <summary>The wait before the n-th retry of a run: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static int RetryDelaySeconds(int n) => n >= 6 ? 64 : 1 << Math.Max(0, n);

    /// <summary>
    /// Makes one retry, not a loop: it waits, asks for a new fetch and ends. Another failure report
    /// starts the next one with a higher count, so the first failure waits 2 seconds, the second 4,
    /// and from the sixth on 64.
    /// </summary>
    public async Task RetryFetchRemoteConfig()
    {
        remoteRetryTimes += 1;
        var n = remoteRetryTimes;
        Log.I("TuvoSDK RetryFetchRemoteConfig: times: {0}", n);
        await World!.Waits.Seconds(RetryDelaySeconds(n));
        TuvoSDK.FetchAllRemote(true);
    }

    // ---- campaign and permission ----

    /// <summary>
    /// The system version and, above 32, the notification permission. The desktop's install attribution
    /// answers no campaign and the notification prompt belongs to the advertising side's start-up, so
    /// only the version is read here.
    /// </summary>
    public void GetPermission()
    {
        try
        {
            var sdkInt = Utility.SystemInfo.SystemVersion;
            Log.I("sdkInt = {0}", sdkInt);
        }
        catch (Exception)
        {
            // The permission step is best effort; the start-up goes on without it.
        }
    }

    // ---- low memory ----

    public void OnLowMemory()
    {
        // Counted before the rule is checked, so the current signal is included. With a
        // triger_count of 3 and is_quit set, signals one and two can only clean, and the third
        // quits.
        lowMeneoryCount += 1;
        // Read again at each signal, so a rule fetched while the game runs takes effect at the
        // next one; without a remote rule the class's own defaults apply.
        var rule = TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>("low_memory_quit_clean") ?? new LowMemoryQuit();
        if (lowMeneoryCount >= rule.triger_count && rule.is_quit)
        {
            Log.I("OnLowMemory  内存过低，退出游戏");
            // The same save path as going to the background, so quitting loses nothing.
            World?.NotifyPause(true);
            QuitApplication?.Invoke();
            // Quitting skips the cleaning below, which would only delay the end.
            return;
        }
        if (rule.is_clean)
        {
            Log.I("OnLowMemory  释放内存");
            // The decoded pictures nothing on screen uses are freed; what then has no reference left goes
            // with a full collection. Bundles go with their windows' tags.
            if (World != null) Engine.Assets.UnusedAssets.Unload(World);
            GC.Collect();
        }
    }

    public void OnReachablityChanged(object? reachability) => Log.W("NetworkReachability => {0}", Utility.NetAvailable());

    // ---- disk clean-up ----

    public void ClearHistory()
    {
        var watch = Stopwatch.StartNew();
        ClearHistoryInner();
        Log.I("ClearHistory cost time = {0}", watch.Elapsed.TotalSeconds);
    }

    private void ClearHistoryInner()
    {
        var max = 100;
        // The cap is 100 deletions for the whole pass; only developer mode reads another value
        // from local storage.
        if (PlayerData.Instance.GetIsOpenDevMode()) max = LocalStoreage.GetInt("DEBUG_DEL_MAX", 100);
        Log.I("最大删除数量: {0}", max);
        var count = 0;
        // Called after each successful deletion and answers true when the pass must end. The count
        // goes up first, so with a cap of 100 the hundredth deletion is done and then stops
        // everything.
        bool Counted()
        {
            count++;
            if (count < max) return false;
            Log.E("达到最大删除数量");
            return true;
        }

        // Keeps the last 10 main-line entries and, below, the last 5 daily ones. A true result
        // means the cap was reached, so the later groups are left untouched.
        if (DeleteOldest(ConfigManager.Instance.GetMainLineDB(), 10, Counted)) return;
        if (DeleteOldest(ConfigManager.Instance.GetDailyLevelsDBList(), 5, Counted)) return;

        foreach (var story in PlayerData.Instance.GetLocalStoryList())
        {
            var levels = story?.levels;
            if (levels == null) continue;
            // Counted per story: its last two passed levels keep their bundles, and levels not yet
            // passed are skipped without counting.
            var kept = 0;
            var lastFailed = false;
            for (var i = levels.Count - 1; i >= 0; i--)
            {
                var level = levels[i];
                if (level == null || !level.pass) continue;
                if (kept < 2) { kept++; continue; }
                // The false leaves the thumbnails on disk; only the game bundle goes.
                if (DeleteLevelRes(level, false))
                {
                    lastFailed = false;
                    if (Counted()) return;
                    continue;
                }
                // One failure is tolerated, two without a deletion between them end this story.
                // With levels 1 to 6 passed, 6 and 5 are kept; if 4 is deleted and 3 and 2 have no
                // file, level 1 is not looked at.
                if (lastFailed)
                {
                    Log.E("连续两次删除失败，跳过该本故事集");
                    break;
                }
                lastFailed = true;
            }
        }

        foreach (var activity in PlayerData.Instance.GetLocalActivityList())
        {
            if (activity == null) continue;
            // Unlike stories, activities keep no recent levels: each passed one is a candidate.
            // The first failed deletion leaves this activity, and the loop goes on with the next.
            foreach (var level in activity.AllLevels())
            {
                if (level == null || !level.pass) continue;
                if (!DeleteLevelRes(level, false))
                {
                    Log.E("活动删除失败，跳过该活动");
                    break;
                }
                if (Counted()) return;
            }
        }
    }

    /// <summary>Deletes from the end of the list backwards, keeping the newest <paramref name="keep"/>; true when the cap was reached.</summary>
    private bool DeleteOldest(IReadOnlyList<ALevel?>? list, int keep, Func<bool> counted)
    {
        if (list == null) return false;
        // A list of 25 with 10 to keep starts at index 14 and leaves 15 to 24 alone. A list no
        // longer than the kept number starts below 0, so nothing is deleted.
        for (var i = list.Count - keep - 1; i >= 0; i--)
        {
            var level = list[i];
            if (level == null) continue;
            // A level whose game bundle was not deleted, for instance because it is no longer on
            // disk, ends the walk; older entries are not examined. The method then answers false,
            // so the caller continues with the next group.
            if (!DeleteLevelRes(level, true)) break;
            if (counted()) return true;
        }
        return false;
    }

    /// <summary>
    /// Deletes one level's cached bundles; true when the game bundle's file existed and was deleted.
    /// Names from downloaded content are checked before they become paths, and a path outside the
    /// cache folder is refused.
    /// </summary>
    public bool DeleteLevelRes(ALevel aLevel, bool deleteThumb)
    {
        try
        {
            if (!HasSafeNames(aLevel))
            {
                Log.E("DeleteLevelRes refused a level with unsafe names: " + Quote(aLevel.psdID));
                return false;
            }
            var game = CachePathOf(aLevel.GameABName());
            // A refused game path returns before the thumbnails are considered.
            if (game == null) return false;
            var deleted = false;
            if (File.Exists(game))
            {
                File.Delete(game);
                deleted = true;
            }
            if (deleteThumb)
            {
                // The thumbnails are removed even when the game bundle was already absent, but
                // they do not affect the result.
                foreach (var thumb in new[] { CachePathOf(aLevel.ThumbanilBadABName()), CachePathOf(aLevel.ThumbanilFinishABName()) })
                    if (thumb != null && File.Exists(thumb)) File.Delete(thumb);
            }
            return deleted;
        }
        catch (Exception e)
        {
            Log.E(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The psdID has to be valid because it is part of all three file names. A generation may be
    /// missing, since the name then simply ends after the equals sign, but one that is present must
    /// pass the same check.
    /// </summary>
    private static bool HasSafeNames(ALevel level)
    {
        if (!SafeName.IsValid(level.psdID)) return false;
        foreach (var generation in new[] { level.gameGeneration, level.thumbnailBadGeneration, level.thumbnailFinishGeneration })
            if (!string.IsNullOrEmpty(generation) && !SafeName.IsValid(generation)) return false;
        return true;
    }

    private string? CachePathOf(string name)
    {
        // The full path is compared, not the raw one, so parts such as ".." are resolved before
        // the check.
        var full = Path.GetFullPath(PathTools.GetSavePath(name, ""));
        // The closing separator matters: without it a folder named "cache2" would pass as being
        // inside "cache".
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CacheRoot)) + Path.DirectorySeparatorChar;
        // Case counts on Linux, where names differing in case are different files; elsewhere it is
        // ignored.
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (full.StartsWith(root, comparison)) return full;
        Log.E("DeleteLevelRes refused a path outside the cache folder: " + Quote(full));
        return null;
    }

    /// <summary>
    /// Cuts the text to 80 characters, so a very long downloaded name cannot flood the log.
    /// </summary>
    private static string Quote(string? s) => s == null ? "null" : "'" + (s.Length > 80 ? s[..80] + "..." : s) + "'";

    // ---- disk check, frame waits, speed ----

    public void StartCheckDisk() => StartRoutine(CheckDisk());

    private IEnumerator CheckDisk()
    {
        // Yields once before the disk is read. The yield stands outside the try because C# allows
        // no yield return in a try block that has a catch.
        yield return null;
        try
        {
            var freeSpaceMB = Utility.SystemInfo.FreeDiskSpaceMB();
            Log.I("freeSpaceMB = {0} MB", freeSpaceMB);
            // Uses the same clean-up as the main view's start, with the same cap and the same
            // levels kept.
            if (freeSpaceMB < DiskCleanLimitMB) ClearHistory();
        }
        catch (Exception e)
        {
            Log.I(" CheckDisk " + e);
        }
    }

    public void WaitFrame(Action? handle, int frame)
    {
        if (frame <= 0)
        {
            // For zero or fewer frames the action runs at once on the caller, before WaitFrame
            // returns, and no routine is started.
            handle?.Invoke();
            return;
        }
        StartRoutine(WaitFrames(handle, frame));
    }

    private static IEnumerator WaitFrames(Action? handle, int frame)
    {
        // Yields once per frame asked for and then calls the action: for 3, it follows the third
        // yield.
        for (var i = 0; i < frame; i++) yield return null;
        handle?.Invoke();
    }

    /// <summary>
    /// Needs the component to be in a world, since the runner is given that world's clock.
    /// </summary>
    private RoutineHandle StartRoutine(IEnumerator routine) => _routines.Start(routine, World!.Time);

    public void Pause()
    {
        // A second Pause must not get past here, or the stored speed would be overwritten with 0
        // and Resume could not restore it. From speed 2, Pause stores 2 and sets 0, and Resume
        // brings back 2.
        if (IsGamePaused) return;
        m_PauseSpeed = GameSpeed;
        GameSpeed = 0;
    }

    public void Resume()
    {
        // Does nothing while the game is running, so an older stored speed cannot replace the
        // current one.
        if (IsGamePaused) GameSpeed = m_PauseSpeed;
    }

    public void NormalSpeed()
    {
        // Also ends a pause, because 0 differs from 1; the speed stored by Pause is not used.
        if (GameSpeed != 1) GameSpeed = 1;
    }

    public Task RequestVersion()
    {
        // Works synchronously and hands back a finished task, so the version values are already
        // refreshed when the call returns.
        Versions.Initialize();
        Log.I("Version Game.Settings.Channel.Name = " + Settings.Channel?.Name);
        Log.I("Game.Version.app_version: " + Versions.versionInfo.appVersion);
        Log.I("Game.Version.resource_version: {0}", Versions.versionInfo.resVersion.ToString(CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }

    /// <summary>Forgets the process-wide start-up state (tests run several start-ups in one process).</summary>
    internal static void ResetProcessState()
    {
        // Drops the cached settings and the registered instance together, so the next start-up
        // reads the settings again and registers its own Game.
        _loadedSettings.Reset();
        ResetInstance();
    }
}
