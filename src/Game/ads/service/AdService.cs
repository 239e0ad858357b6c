/*
 * Keeps the single ad hub, its link to the mediation adapter and the path that events take through
 * it. StartService must supply the adapter first; until then requests do nothing and readiness
 * queries answer false. Requests with callbacks store them in fields that the observer half of the
 * class reads when the outcome arrives. Revenue is added to two persistent sums, each reported and
 * reset once it reaches its threshold. Work meant for the game goes through OnMainThread, which
 * also catches and logs its exceptions.
 */
using System.Drawing;
using System.Globalization;
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>
/// The services layer's ad hub between the facade and the one mediation adapter. Requests go down to
/// the adapter; every outcome comes up as an event record, which the hub reports to analytics (unless
/// its name is blocked), sums when it carries revenue, and hands on the main loop to its subscribers
/// and to the reward and close callbacks of the last show.
/// </summary>
public sealed partial class AdService : IAdEventObserver
{
    public const string TAG = "[Ads]";

    private static readonly Engine.Scene.WorldLocal<AdService?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static AdService? _instance { get => __instance.Value; set => __instance.Value = value; }

    private AdsModel? _model;
    private HashSet<string> _blockedEvents = new(StringComparer.Ordinal);
    private IAdManager? _adManager;
    private bool? _invokeEventOnMainThread;

    /// <summary>
    /// Each show overwrites these, also with null, and they are not cleared after use.
    /// </summary>
    private Action? _customIadsCloseHandler;
    private Action? _customRadsRewardedHandler;
    private Action? _customRadsCloseHandler;

    private AdService()
    {
        _model = AdsModel.Create();
    }

    /// <summary>
    /// The first read builds the hub, which loads the stored ad state and throws
    /// InvalidOperationException when no world is running. HasInstance tests for the hub without
    /// building it.
    /// </summary>
    public static AdService Instance => _instance ??= new AdService();

    public static bool HasInstance => _instance != null;

    // ---- start ----

    public void StartService(IAdManager? adManager, ISet<string>? blockedEvents, bool? invokeEventOnMainThread = null)
    {
        _adManager = adManager;
        // The set is copied, so later changes to the caller's set have no effect here. Matching is
        // ordinal: "Ad_Impression" would not block "ad_impression".
        _blockedEvents = blockedEvents == null ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(blockedEvents, StringComparer.Ordinal);
        _invokeEventOnMainThread = invokeEventOnMainThread;
    }

    public IAdManager? Adapter => _adManager;

    // ---- state ----

    public AdsModel Model => _model ??= AdsModel.Create();

    public double Tch001Value
    {
        get => Model.TchAD001RevValue;
        set => Model.TchAD001RevValue = value;
    }

    public double Tch02Value
    {
        get => Model.TchAD02RevValue;
        set => Model.TchAD02RevValue = value;
    }

    /// <summary>
    /// Adds to the running sum instead of replacing it, so it can also trigger the threshold
    /// report; the Tch001Value setter writes the sum directly and reports nothing.
    /// </summary>
    public void SetTch001Revenue(double value) => AddAdsTch001Revenue(value);
    public void SetTch02Revenue(double value) => AddAdsTch02Revenue(value);

    // ---- requests ----

    public bool IsReady() => _adManager != null && _adManager.IsReady();
    public bool IsInterstitialReady() => _adManager?.IsInterstitialReady() ?? false;
    public bool IsRewardedReady() => _adManager?.IsRewardedReady() ?? false;
    public bool IsBannerVisible() => _adManager?.IsBannerVisible() ?? false;

    public void ShowBanner(string placement)
    {
        if (IsReady()) _adManager!.ShowBanner(placement ?? "");
    }

    public void HideBanner()
    {
        if (IsReady()) _adManager!.HideBanner();
    }

    public RectangleF GetBannerLayout() => IsReady() ? _adManager!.GetBannerLayout() : RectangleF.Empty;

    public void LoadInterstitial()
    {
        SdkLog.I(TAG + " Services: LoadInterstitialAd");
        _adManager?.LoadInterstitial();
    }

    public void ShowInterstitial(string placement, Action? onCloseHandler)
    {
        // Stored before the request goes down, so the callback is in place even if the adapter
        // reports the outcome before this call returns.
        _customIadsCloseHandler = onCloseHandler;
        _adManager?.ShowInterstitial(placement ?? "");
    }

    public void LoadRewarded()
    {
        SdkLog.I(TAG + " Services: LoadRewarded");
        _adManager?.LoadRewarded();
    }

    public void ShowRewarded(string placement, Action? onRewardedHandler, Action? onCloseHandler)
    {
        _customRadsRewardedHandler = onRewardedHandler;
        _customRadsCloseHandler = onCloseHandler;
        _adManager?.ShowRewarded(placement ?? "");
    }

    public void EnableNoAds()
    {
        // The stored flag makes repeated calls do nothing, so the adapter is told only when the
        // flag goes from false to true.
        if (Model.BuyNoAds) return;
        Model.BuyNoAds = true;
        _adManager?.EnableNoAds();
    }

    public void SetAppPause(bool paused) => _adManager?.SetAppPause(paused);

    public string GetMediationLogTag() => _adManager?.GetLogTag() ?? "";

    public void ShowMaxMediationDebugger()
    {
        // A missing adapter, or one without debugging screens, fails the type test and nothing
        // happens.
        if (_adManager is IMaxDebugger debugger) debugger.ShowMediationDebugger();
    }

    public void ShowMaxCreativeDebugger()
    {
        if (_adManager is IMaxDebugger debugger) debugger.ShowCreativeDebugger();
    }

    // ---- reporting ----

    private void ReportAdEvent(ITrackingEvent record)
    {
        if (_blockedEvents.Contains(record.EventName))
        {
            SdkLog.W(TAG + " --- event is blocked: " + record.EventName);
            return;
        }
        Analytics.TrackEvent(record);
    }

    private void ReportAdPaidEvent(AbstractAdPaidEvent record)
    {
        ReportAdEvent(record);
        // One payment is tracked twice, as its own record and as an impression, and each name is
        // checked against the block list separately. Blocking either does not keep the revenue out
        // of the sums.
        ReportAdEvent(record.ToAdImpressionEvent());
        AddAdsTch001Revenue(record.value);
        AddAdsTch02Revenue(record.value);
        if (record.adSource.Contains("facebook", StringComparison.OrdinalIgnoreCase))
            Model.PreviousFBAdRevenueDate = Utility.Time.Clock.GetUtcNow().UtcDateTime;
    }

    // The read, add and reset of a sum run as one step, so two revenues on two threads never lose one.
    private readonly object _sumGate = new();

    public void AddAdsTch001Revenue(double revenue)
    {
        double sum;
        lock (_sumGate)
        {
            sum = Model.TchAD001RevValue + revenue;
            Model.TchAD001RevValue = sum;
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- [Tch] <tch_ad_rev_roas_001> with value: {1}", TAG, sum));
            // Reaching the threshold exactly counts. The whole sum is reported and nothing is
            // carried over: with a threshold of 10, a sum of 8 plus a revenue of 5 reports 13 and
            // restarts at 0. The report itself is made after the lock is released.
            if (sum < Analytics.TCH_001_VALUE) return;
            Model.TchAD001RevValue = 0;
        }
        Analytics.Tch001ADRev(sum, _adManager?.GetMediationName() ?? "");
    }

    public void AddAdsTch02Revenue(double revenue)
    {
        double sum;
        lock (_sumGate)
        {
            sum = Model.TchAD02RevValue + revenue;
            Model.TchAD02RevValue = sum;
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- [Tch] <tch_ad_rev_roas_02> with value: {1}", TAG, sum));
            // The same rule as for the first sum, with its own threshold and stored value; each
            // revenue counts in full towards both sums.
            if (sum < Analytics.TCH_02_VALUE) return;
            Model.TchAD02RevValue = 0;
        }
        Analytics.Tch02ADRev(sum, _adManager?.GetMediationName() ?? "");
    }

    // ---- forwarding ----

    /// <summary>Runs the step on the main loop: at once when called there, else at its next turn.</summary>
    private static void OnMainThread(Action step)
    {
        void Guarded()
        {
            try { step(); }
            catch (Exception e) { Log.E(TAG + " an ad event handler failed: " + e); }
        }
        // The facade's world is preferred, and the current world is used when the facade has none.
        // Without any loop the step runs at once on the calling thread instead of being lost.
        var loop = (TuvoSDK.HasInstance ? TuvoSDK.Instance.World : null)?.MainLoop ?? World.Current?.MainLoop;
        if (loop == null || loop.IsMainThread) Guarded();
        else loop.Post(_ => Guarded(), null);
    }

    private static void Forward<T>(Action<T>? subscribers, T record)
    {
        // Delegates are immutable, so a posted event reaches those subscribed when it arrived,
        // whatever is added or removed before the loop's turn.
        if (subscribers == null) return;
        OnMainThread(() => InvokeEach(subscribers, record));
    }

    // One subscriber that throws does not keep the others from hearing the event.
    private static void InvokeEach<T>(Action<T>? subscribers, T record)
    {
        if (subscribers == null) return;
        foreach (var handler in subscribers.GetInvocationList())
        {
            try { ((Action<T>)handler)(record); }
            catch (Exception e) { Log.E(TAG + " an ad event subscriber failed: " + e); }
        }
    }

    /// <summary>Forgets the hub (tests start each run from a fresh process state).</summary>
    internal static void ResetInstance() => _instance = null;
}
