using System.Drawing;
using PuzzleGame.Ads;

namespace PuzzleGame.Sdk;

/// <summary>
/// The facade's ad requests. Until the adapter reports its start every ready-guarded request only
/// warns; a banner show or hide asked meanwhile is remembered and applied once ads are ready.
/// </summary>
public sealed partial class TuvoSDK
{
    private static bool _initAdsCompleted;
    private static int _preBannerAction;

    public static bool IsAdsReady() => _initAdsCompleted;

    private static bool CheckAdsReady()
    {
        if (_initAdsCompleted) return true;
        LogW("[SDK] Ads is not ready. Call <TuvoSDk.StartAdService> first.");
        return false;
    }

    public static void SetBuyNoAds(bool value)
    {
        TuvoSDKModel.Instance.IsNoAds = value;
        if (!value) return;
        Analytics.SetIsIapUser(true);
        AdService.Instance.EnableNoAds();
    }

    /// <summary>The mute the game last asked for; the mediation's start keeps it.</summary>
    public static bool AdsMuteRequested { get; private set; }

    /// <summary>Mutes or unmutes the sound of every ad the network plays.</summary>
    public static void SetAdsMuted(bool muted)
    {
        AdsMuteRequested = muted;
        var network = (_instance?._env ?? Environment)?.AdNetwork;
        if (network == null)
        {
            LogW("[SDK] no ad network to mute");
            return;
        }
        network.SetMuted(muted);
    }

    public static double TchADRev001Value() => AdService.HasInstance ? AdService.Instance.Tch001Value : 0;
    public static double TchADRev02Value() => AdService.HasInstance ? AdService.Instance.Tch02Value : 0;

    public static void ShowBanner(string placement)
    {
        if (!CheckAdsReady())
        {
            _preBannerAction = 1;
            return;
        }
        AdService.Instance.ShowBanner(placement ?? "");
    }

    public static void HideBanner()
    {
        if (!CheckAdsReady())
        {
            _preBannerAction = -1;
            return;
        }
        AdService.Instance.HideBanner();
    }

    public static RectangleF GetBannerLayout() => CheckAdsReady() ? AdService.Instance.GetBannerLayout() : RectangleF.Empty;

    public static bool IsBannerVisible() => AdService.Instance.IsBannerVisible();

    public static void LoadInterstitialAd()
    {
        if (CheckAdsReady()) AdService.Instance.LoadInterstitial();
    }

    public static bool IsInterstitialAdReady() => AdService.Instance.IsInterstitialReady();

    public static void ShowInterstitialAd(string placement, Action? onDismissed)
    {
        if (!CheckAdsReady()) return;
        if (AdService.Instance.IsInterstitialReady())
        {
            AdService.Instance.ShowInterstitial(placement ?? "", onDismissed);
            return;
        }
        LogE("Interstitial is not ready. Call <TuvoSDk.ShowInterstitialAd> again.");
        LoadInterstitialAd();
    }

    public static void LoadRewardAd()
    {
        if (CheckAdsReady()) AdService.Instance.LoadRewarded();
    }

    public static bool IsRewardAdReady() => AdService.Instance.IsRewardedReady();

    public static void ShowRewardAd(string placement, Action? onRewarded, Action? onClose)
    {
        if (!CheckAdsReady()) return;
        if (AdService.Instance.IsRewardedReady())
        {
            AdService.Instance.ShowRewarded(placement ?? "", onRewarded, onClose);
            return;
        }
        LogE("RewardAd is not ready. Call <TuvoSDk.LoadRewardAd> again.");
        LoadRewardAd();
    }

    public static void ShowMaxMediationDebugger()
    {
        if (AdService.HasInstance && AdService.Instance.IsReady()) AdService.Instance.ShowMaxMediationDebugger();
        else LogI("ADService is not initialized, call <TuvoSDK.StartAds> first.");
    }

    public static void ShowMaxCreativeDebugger()
    {
        if (AdService.HasInstance && AdService.Instance.IsReady()) AdService.Instance.ShowMaxCreativeDebugger();
        else LogI("ADService is not initialized, call <TuvoSDK.StartAds> first.");
    }

    /// <summary>The adapter's start-complete callback: ads become ready for good.</summary>
    public static void OnAdsInitComplete()
    {
        LogI("[SDK] get AdManager callback: OnAdsInitComplete");
        _initAdsCompleted = true;
        if (InitConfig?.IsBuyNoAds != true)
        {
            if (_preBannerAction == 1) ShowBanner("");
            else if (_preBannerAction == -1) HideBanner();
            _preBannerAction = 0;
        }
        Callbacks.Ads.RaiseAdsInitComplete();
    }

    // ---- the hub's events as the facade's public callbacks ----

    private static void OnBadsLoad(BadsLoadEvent e) => Callbacks.Ads.RaiseBannerADStartLoad(e.adUnitId);
    private static void OnBadsLoaded(BadsLoadedEvent e) => Callbacks.Ads.RaiseBannerADLoaded();
    private static void OnIadsLoad(IadsLoadEvent e) => Callbacks.Ads.RaiseInterstitialADStartLoad(e.adUnitId);
    private static void OnIadsLoaded(IadsLoadedEvent e) => Callbacks.Ads.RaiseInterstitialADLoaded();
    private static void OnIadsFailed(IadsFailedEvent e) => Callbacks.Ads.RaiseInterstitialADFailed();
    private static void OnIadsClose(IadsCloseEvent e) => Callbacks.Ads.RaiseInterstitialADClosed();
    private static void OnRadsLoad(RadsLoadEvent e) => Callbacks.Ads.RaiseRewardedADStartLoad(e.adUnitId);
    private static void OnRadsLoaded(RadsLoadedEvent e) => Callbacks.Ads.RaiseRewardedADLoaded();
    private static void OnRadsFailed(RadsFailedEvent e) => Callbacks.Ads.RaiseRewardADFailed();
    private static void OnRadsClose(RadsCloseEvent e) => Callbacks.Ads.RaiseRewardADClosed();

    private static void SubscribeAdServiceEvents(AdService hub)
    {
        hub.OnBadsLoad += OnBadsLoad;
        hub.OnBadsLoaded += OnBadsLoaded;
        hub.OnIadsLoad += OnIadsLoad;
        hub.OnIadsLoaded += OnIadsLoaded;
        hub.OnIadsFailed += OnIadsFailed;
        hub.OnIadsClose += OnIadsClose;
        hub.OnRadsLoad += OnRadsLoad;
        hub.OnRadsLoaded += OnRadsLoaded;
        hub.OnRadsFailed += OnRadsFailed;
        hub.OnRadsClose += OnRadsClose;
    }

    internal static void ResetAdsState()
    {
        _initAdsCompleted = false;
        _preBannerAction = 0;
        AdsMuteRequested = false;
        AdService.ResetInstance();
    }

    public static partial class Callbacks
    {
        /// <summary>The facade's ad events, raised on the main loop.</summary>
        public static class Ads
        {
            public static event Action? OnAdsInitComplete;
            public static event Action<string>? OnBannerADStartLoad;
            public static event Action? OnBannerADLoaded;
            public static event Action<string>? OnInterstitialADStartLoad;
            public static event Action? OnInterstitialADLoaded;
            public static event Action? OnInterstitialADFailed;
            public static event Action? OnInterstitialADClosed;
            public static event Action<string>? OnRewardedADStartLoad;
            public static event Action? OnRewardedADLoaded;
            public static event Action? OnRewardADFailed;
            public static event Action? OnRewardADClosed;

            internal static void RaiseAdsInitComplete() => Raise(OnAdsInitComplete, h => ((Action)h)());
            internal static void RaiseBannerADStartLoad(string unit) => Raise(OnBannerADStartLoad, h => ((Action<string>)h)(unit));
            internal static void RaiseBannerADLoaded() => Raise(OnBannerADLoaded, h => ((Action)h)());
            internal static void RaiseInterstitialADStartLoad(string unit) => Raise(OnInterstitialADStartLoad, h => ((Action<string>)h)(unit));
            internal static void RaiseInterstitialADLoaded() => Raise(OnInterstitialADLoaded, h => ((Action)h)());
            internal static void RaiseInterstitialADFailed() => Raise(OnInterstitialADFailed, h => ((Action)h)());
            internal static void RaiseInterstitialADClosed() => Raise(OnInterstitialADClosed, h => ((Action)h)());
            internal static void RaiseRewardedADStartLoad(string unit) => Raise(OnRewardedADStartLoad, h => ((Action<string>)h)(unit));
            internal static void RaiseRewardedADLoaded() => Raise(OnRewardedADLoaded, h => ((Action)h)());
            internal static void RaiseRewardADFailed() => Raise(OnRewardADFailed, h => ((Action)h)());
            internal static void RaiseRewardADClosed() => Raise(OnRewardADClosed, h => ((Action)h)());

            internal static void Clear()
            {
                OnAdsInitComplete = null; OnBannerADStartLoad = null; OnBannerADLoaded = null; OnInterstitialADStartLoad = null;
                OnInterstitialADLoaded = null; OnInterstitialADFailed = null; OnInterstitialADClosed = null; OnRewardedADStartLoad = null;
                OnRewardedADLoaded = null; OnRewardADFailed = null; OnRewardADClosed = null;
            }
        }
    }
}
