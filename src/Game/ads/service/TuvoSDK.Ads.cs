/*
 * Offers the game static ad calls and turns the hub's events into public callbacks. Most requests
 * first pass CheckAdsReady, which stays false until OnAdsInitComplete runs, and then go to
 * AdService. A banner request made too early is kept as a single number and replayed when the
 * start completes. SubscribeAdServiceEvents links the hub's events to small static methods, which
 * raise the matching callbacks in Callbacks.Ads. The state is held in WorldLocal values behind
 * static properties, and ResetAdsState returns it to its starting point.
 */
using System.Drawing;
using PuzzleGame.Ads;

namespace PuzzleGame.Sdk;

/// <summary>
/// The facade's ad requests. Until the adapter reports its start every ready-guarded request only
/// warns; a banner show or hide asked meanwhile is remembered and applied once ads are ready.
/// </summary>
public sealed partial class TuvoSDK
{
    private static readonly Engine.Scene.WorldLocal<bool> __initAdsCompleted = new(() => default!, writableOutsideAWorld: true);
    private static bool _initAdsCompleted { get => __initAdsCompleted.Value; set => __initAdsCompleted.Value = value; }
    /// <summary>
    /// The banner request made before ads were ready: 1 to show, -1 to hide, 0 for none. Only the
    /// latest is kept, so a show followed by a hide replays just the hide.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<int> __preBannerAction = new(() => default!, writableOutsideAWorld: true);
    private static int _preBannerAction { get => __preBannerAction.Value; set => __preBannerAction.Value = value; }

    public static bool IsAdsReady() => _initAdsCompleted;

    /// <summary>
    /// Logs a warning on each refusal, so a caller that polls should use IsAdsReady, which gives
    /// the same answer silently.
    /// </summary>
    private static bool CheckAdsReady()
    {
        if (_initAdsCompleted) return true;
        LogW("[SDK] Ads is not ready. Call <TuvoSDk.StartAdService> first.");
        return false;
    }

    public static void SetBuyNoAds(bool value)
    {
        TuvoSDKModel.Instance.IsNoAds = value;
        // Passing false only changes the stored flag: the hub's own record of ad removal and the
        // analytics user mark stay as they are.
        if (!value) return;
        Analytics.SetIsIapUser(true);
        // This may build the hub, so ad removal is recorded there even before the ad service has
        // started.
        AdService.Instance.EnableNoAds();
    }

    private static readonly Engine.Scene.WorldLocal<bool> __AdsMuteRequested = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The mute the game last asked for; the mediation's start keeps it.</summary>
    public static bool AdsMuteRequested { get => __AdsMuteRequested.Value; private set => __AdsMuteRequested.Value = value; }

    /// <summary>Mutes or unmutes the sound of every ad the network plays.</summary>
    public static void SetAdsMuted(bool muted)
    {
        // The wish is recorded before the network is looked up, so it is kept even when there is
        // no network yet to mute.
        AdsMuteRequested = muted;
        // A running facade's environment comes first; the static one is used when there is no
        // instance or it has none.
        var network = (_instance?._env ?? Environment)?.AdNetwork;
        if (network == null)
        {
            LogW("[SDK] no ad network to mute");
            return;
        }
        network.SetMuted(muted);
    }

    /// <summary>
    /// Tests HasInstance first, so reading the sum does not build a hub; without one the answer is
    /// 0.
    /// </summary>
    public static double TchADRev001Value() => AdService.HasInstance ? AdService.Instance.Tch001Value : 0;
    public static double TchADRev02Value() => AdService.HasInstance ? AdService.Instance.Tch02Value : 0;

    public static void ShowBanner(string placement)
    {
        if (!CheckAdsReady())
        {
            // Only the wish to show is kept, not the placement: the replay in OnAdsInitComplete
            // uses an empty one.
            _preBannerAction = 1;
            return;
        }
        // The hub asks the adapter's own IsReady as well, so the banner needs both checks to pass.
        AdService.Instance.ShowBanner(placement ?? "");
    }

    public static void HideBanner()
    {
        if (!CheckAdsReady())
        {
            // Replaces a remembered show, so a banner asked for and then hidden during the start
            // does not appear.
            _preBannerAction = -1;
            return;
        }
        AdService.Instance.HideBanner();
    }

    /// <summary>
    /// An empty rectangle stands for a refused request, and the refusal is logged as a warning.
    /// </summary>
    public static RectangleF GetBannerLayout() => CheckAdsReady() ? AdService.Instance.GetBannerLayout() : RectangleF.Empty;

    /// <summary>
    /// Skips CheckAdsReady, so it can be polled during the start without warnings; with no adapter
    /// the hub answers false. Reading Instance builds the hub if there is none.
    /// </summary>
    public static bool IsBannerVisible() => AdService.Instance.IsBannerVisible();

    public static void LoadInterstitialAd()
    {
        if (CheckAdsReady()) AdService.Instance.LoadInterstitial();
    }

    public static bool IsInterstitialAdReady() => AdService.Instance.IsInterstitialReady();

    /// <summary>
    /// Shows only an ad that is already loaded. Otherwise it starts a load and returns, and
    /// onDismissed is neither called nor kept, so the caller has to ask again once the ad is ready.
    /// </summary>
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

    /// <summary>
    /// Follows the interstitial's rule: when no ad is loaded, a load is started and both callbacks
    /// are dropped uncalled. A game that waits for onClose to resume should check IsRewardAdReady
    /// first.
    /// </summary>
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
        // HasInstance is tested first so that asking for a debugging screen does not build a hub.
        // An adapter without such screens passes this test, and the hub then does nothing.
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
        // Must be set before the replay below: ShowBanner and HideBanner test it, and would
        // otherwise only store the request again.
        _initAdsCompleted = true;
        // A missing configuration counts as ads not bought, so the remembered request is applied.
        // When the configuration says they were bought, the request is not replayed.
        if (InitConfig?.IsBuyNoAds != true)
        {
            if (_preBannerAction == 1) ShowBanner("");
            else if (_preBannerAction == -1) HideBanner();
            _preBannerAction = 0;
        }
        // Raised last, so a game handler already finds ads ready, and a banner call it makes comes
        // after the replayed one and has the final say.
        Callbacks.Ads.RaiseAdsInitComplete();
    }

    // ---- the hub's events as the facade's public callbacks ----

    private static void OnBadsLoad(BadsLoadEvent e) => Callbacks.Ads.RaiseBannerADStartLoad(e.adUnitId);
    /// <summary>
    /// The record is dropped here: loaded, failed and closed callbacks carry no data, and only the
    /// start of a load passes on its ad unit id.
    /// </summary>
    private static void OnBadsLoaded(BadsLoadedEvent e) => Callbacks.Ads.RaiseBannerADLoaded();
    private static void OnIadsLoad(IadsLoadEvent e) => Callbacks.Ads.RaiseInterstitialADStartLoad(e.adUnitId);
    private static void OnIadsLoaded(IadsLoadedEvent e) => Callbacks.Ads.RaiseInterstitialADLoaded();
    private static void OnIadsFailed(IadsFailedEvent e) => Callbacks.Ads.RaiseInterstitialADFailed();
    private static void OnIadsClose(IadsCloseEvent e) => Callbacks.Ads.RaiseInterstitialADClosed();
    private static void OnRadsLoad(RadsLoadEvent e) => Callbacks.Ads.RaiseRewardedADStartLoad(e.adUnitId);
    private static void OnRadsLoaded(RadsLoadedEvent e) => Callbacks.Ads.RaiseRewardedADLoaded();
    private static void OnRadsFailed(RadsFailedEvent e) => Callbacks.Ads.RaiseRewardADFailed();
    private static void OnRadsClose(RadsCloseEvent e) => Callbacks.Ads.RaiseRewardADClosed();

    /// <summary>
    /// Call this once for each hub: a second call on the same one would raise every callback twice.
    /// Clicks, paid records and banner failures are not linked, so they have no public callback
    /// here.
    /// </summary>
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

    /// <summary>
    /// Dropping the hub also drops its subscriptions, so the next hub has to be linked again
    /// through SubscribeAdServiceEvents. It reads its state back from the preferences. The game's
    /// own handlers are not touched; Callbacks.Ads.Clear removes those.
    /// </summary>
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
            private static readonly Engine.Scene.WorldLocal<Action?> __OnAdsInitComplete = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// The explicit accessors are needed because the handlers live in a WorldLocal value,
            /// not in a field the compiler would supply for the event. The events below follow the
            /// same pattern.
            /// </summary>
            public static event Action? OnAdsInitComplete { add => __OnAdsInitComplete.Value += value; remove => __OnAdsInitComplete.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnBannerADStartLoad = new(() => default!, writableOutsideAWorld: true);
            public static event Action<string>? OnBannerADStartLoad { add => __OnBannerADStartLoad.Value += value; remove => __OnBannerADStartLoad.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnBannerADLoaded = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnBannerADLoaded { add => __OnBannerADLoaded.Value += value; remove => __OnBannerADLoaded.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnInterstitialADStartLoad = new(() => default!, writableOutsideAWorld: true);
            public static event Action<string>? OnInterstitialADStartLoad { add => __OnInterstitialADStartLoad.Value += value; remove => __OnInterstitialADStartLoad.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnInterstitialADLoaded = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnInterstitialADLoaded { add => __OnInterstitialADLoaded.Value += value; remove => __OnInterstitialADLoaded.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnInterstitialADFailed = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnInterstitialADFailed { add => __OnInterstitialADFailed.Value += value; remove => __OnInterstitialADFailed.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnInterstitialADClosed = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnInterstitialADClosed { add => __OnInterstitialADClosed.Value += value; remove => __OnInterstitialADClosed.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnRewardedADStartLoad = new(() => default!, writableOutsideAWorld: true);
            public static event Action<string>? OnRewardedADStartLoad { add => __OnRewardedADStartLoad.Value += value; remove => __OnRewardedADStartLoad.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnRewardedADLoaded = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnRewardedADLoaded { add => __OnRewardedADLoaded.Value += value; remove => __OnRewardedADLoaded.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnRewardADFailed = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnRewardADFailed { add => __OnRewardADFailed.Value += value; remove => __OnRewardADFailed.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnRewardADClosed = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnRewardADClosed { add => __OnRewardADClosed.Value += value; remove => __OnRewardADClosed.Value -= value; }

            /// <summary>
            /// Raise gets the handlers, null if nobody subscribed, and a lambda that casts a
            /// handler back to its own type to call it. The cast must match the event's declared
            /// type, since a mismatch would fail only at run time.
            /// </summary>
            internal static void RaiseAdsInitComplete() => Raise(__OnAdsInitComplete.Value, h => ((Action)h)());
            internal static void RaiseBannerADStartLoad(string unit) => Raise(__OnBannerADStartLoad.Value, h => ((Action<string>)h)(unit));
            internal static void RaiseBannerADLoaded() => Raise(__OnBannerADLoaded.Value, h => ((Action)h)());
            internal static void RaiseInterstitialADStartLoad(string unit) => Raise(__OnInterstitialADStartLoad.Value, h => ((Action<string>)h)(unit));
            internal static void RaiseInterstitialADLoaded() => Raise(__OnInterstitialADLoaded.Value, h => ((Action)h)());
            internal static void RaiseInterstitialADFailed() => Raise(__OnInterstitialADFailed.Value, h => ((Action)h)());
            internal static void RaiseInterstitialADClosed() => Raise(__OnInterstitialADClosed.Value, h => ((Action)h)());
            internal static void RaiseRewardedADStartLoad(string unit) => Raise(__OnRewardedADStartLoad.Value, h => ((Action<string>)h)(unit));
            internal static void RaiseRewardedADLoaded() => Raise(__OnRewardedADLoaded.Value, h => ((Action)h)());
            internal static void RaiseRewardADFailed() => Raise(__OnRewardADFailed.Value, h => ((Action)h)());
            internal static void RaiseRewardADClosed() => Raise(__OnRewardADClosed.Value, h => ((Action)h)());

            /// <summary>
            /// Each event above needs its line here: one left out would keep its old handlers after
            /// a clear.
            /// </summary>
            internal static void Clear()
            {
                __OnAdsInitComplete.Value = null; __OnBannerADStartLoad.Value = null; __OnBannerADLoaded.Value = null; __OnInterstitialADStartLoad.Value = null;
                __OnInterstitialADLoaded.Value = null; __OnInterstitialADFailed.Value = null; __OnInterstitialADClosed.Value = null; __OnRewardedADStartLoad.Value = null;
                __OnRewardedADLoaded.Value = null; __OnRewardADFailed.Value = null; __OnRewardADClosed.Value = null;
            }
        }
    }
}
