using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Sdk;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Analytics;
using Services.AppServices;
using Services.RemoteConfig;
using Game.Tests.Shared;

namespace Game.Tests.Analytics;

/// <summary>
/// A headless host on a temp data folder with the analytics backends of the desktop, a memory store
/// and a fresh process state (SDK, analytics, identity records) before and after each test.
/// </summary>
public abstract class AnalyticsFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly MemoryLogSink LogSink = new();
    protected readonly MemoryPreferences Prefs = new();
    protected readonly string Root;
    protected readonly DataFolder Data;
    protected readonly AnalyticsBackends Backends;

    protected AnalyticsFixture()
    {
        GameProcessState.Reset();
        Root = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Data = new DataFolder(Root);
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Root, Width = 540, Height = 960 });
        World.Current = Host.World;
        Logger.AddSink(LogSink);
        TuvoSDKModel.Preferences = Prefs;
        TuvoSDKModel.Clock = () => new DateTime(2026, 1, 1).AddSeconds(Host.World.Time.UnscaledTime);
        VRXConfig.Preferences = Prefs;
        Backends = AnalyticsBackends.Create(Host.World, Data);
        PuzzleGame.Sdk.Analytics.Backends = Backends;
        TuvoAnalytics.Instance.Agent = new AnalyticsAgentDesktop(Backends.Own);
        TuvoAnalytics.Instance.Preferences = Prefs;
        AttributionService.Instance.Preferences = Prefs;
        // No remote play record in these tests: drag events are on up to level 2, as its defaults say.
    }

    protected World World => Host.World;
    protected IEnumerable<string> Lines => LogSink.Lines.Select(l => l.Message);

    /// <summary>The events a backend's report file holds, in order.</summary>
    protected static List<JObject> EventsOf(ReportFile report, string kind = "event") =>
        report.Records.Where(r => (string?)r["kind"] == kind).ToList();

    protected static List<string> NamesOf(ReportFile report, string kind = "event") =>
        EventsOf(report, kind).Select(r => (string)r["name"]!).ToList();

    /// <summary>The analytics core with every backend ready: app services, attribution (started with a token), social, own client with a user id.</summary>
    protected void AllBackendsReady(params (string Event, string Token)[] attributionTokens)
    {
        PuzzleGame.Sdk.Analytics.Init();
        MakeAppServicesReady();
        MakeAttributionReady(attributionTokens);
        MakeSocialReady();
        MakeOwnReady();
    }

    protected static void MakeAppServicesReady() => PuzzleGame.Sdk.Analytics.OnAppServicesInitCompleted();

    protected void MakeAttributionReady(params (string Event, string Token)[] tokens)
    {
        foreach (var (name, token) in tokens)
            TuvoSettings.Instance.AnalyticsSetting.attributionEventList.Add(new TuvoSettings.AttributionEvent { EventName = name, AndroidToken = token });
        AttributionService.Instance.Start("app-token-1", "", "inst", "dev", false, 0, null, null, null, false);
        PuzzleGame.Sdk.Analytics.OnAttributionInitComplete();
    }

    protected void MakeSocialReady()
    {
        SocialService.Instance.StartService(PuzzleGame.Sdk.Analytics.OnSocialInitComplete);
        Host.Step();
    }

    protected static void MakeOwnReady(string uid = "user-0001")
    {
        VRXConfig.VRX_UID = uid;
        TuvoAnalytics.Instance.Init("app", "info", "inst", "1.0", null, false);
        PuzzleGame.Sdk.Analytics.ShouldFlushTuvoEvents();
    }

    /// <summary>Starts the SDK on the fixture's store with the registration installed; steps until app services are ready.</summary>
    protected void StartSdkWithRegistration(AnalyticsOptions? options = null, TuvoSDKInitConfig? config = null)
    {
        var installed = AnalyticsRegistration.Install(World, Data, Prefs, options ?? new AnalyticsOptions { InstallCrashHandler = false, Transports = new HandWatcher() });
        var source = new ScriptedRemoteSource { AutoAnswer = _ => RemoteValueFetch.Ok(new Dictionary<string, string>()) };
        TuvoSDK.Environment = new SdkEnvironment
        {
            Preferences = Prefs,
            AppServices = new AppServicesStandIn(World, Data) { CheckDelay = TimeSpan.FromSeconds(0.5) },
            RemoteSource = source,
            UtcNow = () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(World.Time.UnscaledTime),
        };
        Host.Run(() => TuvoSDK.Init(config ?? TuvoSDKInitConfig.Builder().Build(), null));
        Assert.True(Host.StepUntil(() => TuvoSDK.IsAppServicesReady, 120), "app services never became ready");
        Assert.Same(installed, PuzzleGame.Sdk.Analytics.Backends);
    }

    public virtual void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        World.Current = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
