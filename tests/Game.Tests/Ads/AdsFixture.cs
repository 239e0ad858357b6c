using Engine.Scene;
using Game.Tests.Analytics;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>A clock that runs with the host's frames and can be moved on by hand.</summary>
internal sealed class AdClock(Func<double> hostSeconds) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    public double Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => Start.AddSeconds(hostSeconds() + Offset);
    public long Now => GetUtcNow().ToUnixTimeSeconds();
}

/// <summary>
/// An ad network whose every show plays a script the test chose (by default display, revenue, the
/// reward of a rewarded ad, close), optionally from a worker thread; loads succeed at once unless told not to.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public enum Step { Displayed, Revenue, Reward, Hidden, DisplayFailed, Clicked }

    private readonly HashSet<AdFormat> _loaded = new();
    private IAdNetworkListener? _listener;

    public bool StartSucceeds { get; set; } = true;
    public bool Fill { get; set; } = true;
    public double Revenue { get; set; } = 0.005;
    public string NetworkName { get; set; } = "AppLovin";
    public List<Step>? Script { get; set; }
    public List<(AdFormat Format, string Placement)> Shows { get; } = new();
    public List<AdFormat> Loads { get; } = new();

    public string Name => "MAX";

    public void Start(IAdNetworkListener listener, Action<bool> started)
    {
        _listener = listener;
        started(StartSucceeds);
    }

    public bool Muted { get; private set; }
    /// <summary>Every mute setting the network was given, in order.</summary>
    public List<bool> MuteCalls { get; } = new();

    public void SetMuted(bool muted)
    {
        Muted = muted;
        MuteCalls.Add(muted);
    }

    public void Load(AdFormat format, string adUnitId)
    {
        Loads.Add(format);
        if (!Fill)
        {
            _listener!.OnAdLoadFailed(format, adUnitId, 204, 10);
            return;
        }
        _loaded.Add(format);
        _listener!.OnAdLoaded(format, Info(format, ""), 10);
    }

    public bool IsReady(AdFormat format) => _loaded.Contains(format);

    private AdInfo Info(AdFormat format, string placement) =>
        new("unit-" + format, NetworkName, "np-" + format, "cr-1", Revenue, placement, "wf");

    public void Show(AdFormat format, string placement)
    {
        if (format != AdFormat.Banner && !_loaded.Remove(format)) return;
        Shows.Add((format, placement));
        var ad = Info(format, placement);
        var steps = format == AdFormat.Banner ? [Step.Displayed] : Script ?? DefaultScript(format);
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.Displayed: _listener!.OnAdDisplayed(format, ad); break;
                case Step.Revenue: _listener!.OnAdRevenuePaid(format, ad); break;
                case Step.Reward: _listener!.OnUserRewarded(ad); break;
                case Step.Hidden: _listener!.OnAdHidden(format, ad); break;
                case Step.DisplayFailed: _listener!.OnAdDisplayFailed(format, ad, -23); break;
                case Step.Clicked: _listener!.OnAdClicked(format, ad); break;
            }
        }
    }

    private static List<Step> DefaultScript(AdFormat format) => format == AdFormat.Rewarded
        ? [Step.Displayed, Step.Revenue, Step.Reward, Step.Hidden]
        : [Step.Displayed, Step.Revenue, Step.Hidden];

    public void HideBanner() { }
}

/// <summary>
/// The analytics backends all ready, the player's save store, a clock on the host's frames, and the
/// facade's ad service started over a scripted network (the SDK itself is not started).
/// </summary>
public abstract class AdsFixture : AnalyticsFixture
{
    internal readonly AdClock Clock;
    internal readonly ScriptedAdNetwork Network = new();

    protected AdsFixture()
    {
        // The tests read the info lines the policy writes, which a release build does not log by default.
        SdkLog.Level = SdkLog.LogLevel.Max;
        Clock = new AdClock(() => Host.World.Time.UnscaledTime);
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = Prefs;
        AllBackendsReady();
        TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, AdNetwork = Network };
        TuvoSDK.UseServicesConfig(ServicesConfig());
    }

    /// <summary>The shipped services configuration's ad settings: three unit ids and the pre-bid ids.</summary>
    internal static TuvoServicesConfig ServicesConfig() => new()
    {
        ad_settings = new TuvoAdSettings
        {
            max_ids_android = ["unit-Banner", "unit-Interstitial", "unit-Rewarded"],
            amazon_ids_android = ["aps-app", "aps-banner", "aps-inter", "aps-video"],
        },
    };

    /// <summary>Starts the ad service as the services step does, without its wait.</summary>
    protected void StartAds() => Host.Run(TuvoSDK.StartAdService);

    protected List<string> AppServicesEvents()
    {
        Host.Step();
        return NamesOf(Backends.AppServices.Report);
    }

    protected List<Newtonsoft.Json.Linq.JObject> AppServicesEvents(string name)
    {
        Host.Step();
        return EventsOf(Backends.AppServices.Report).Where(r => (string?)r["name"] == name).ToList();
    }

    public override void Dispose()
    {
        ADManager.ResetInstance();
        base.Dispose();
    }
}
