/*
 * Static purchase surface over the TuvoIAP service. InitIAP connects the service's events to
 * private handlers, which update the state kept here and raise the outcomes again on
 * Callbacks.IAP. Readiness is false until the service reports a good init result, and buying or
 * restoring is passed to the service only while it is true. The result of a purchase goes to the
 * one stored callback first and then to the purchase-end event. Product info and subscription
 * queries go straight to the service.
 */
using PuzzleGame.App;

namespace PuzzleGame.Sdk;

/// <summary>The facade's purchase members: start, buy by name or id, restore, product and subscription queries.</summary>
public sealed partial class TuvoSDK
{
    /// <summary>
    /// Written from the service's init result and cleared by ResetPurchaseState, so an init that
    /// reports false takes readiness away again.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __IsIAPReady = new(() => default!, writableOutsideAWorld: true);
    public static bool IsIAPReady { get => __IsIAPReady.Value; private set => __IsIAPReady.Value = value; }

    /// <summary>
    /// One slot shared by all products: OnIAPBuyEnd hands each result to the callback stored at
    /// that moment, so a receiver should go by the product name it is given.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Action<string, bool>?> __InvokeOnPurchaseCallback = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The callback of the latest <see cref="Purchase(string, string, Action{string, bool}?)"/>; each call replaces it, also with null.</summary>
    public static Action<string, bool>? InvokeOnPurchaseCallback { get => __InvokeOnPurchaseCallback.Value; private set => __InvokeOnPurchaseCallback.Value = value; }

    /// <summary>
    /// Looked up at each use, so a call after ResetPurchaseState goes to whatever instance TuvoIAP
    /// then returns.
    /// </summary>
    private static TuvoIAP IAP => TuvoIAP.Instance;

    /// <summary>Starts the purchase service (the services-ready step "#4.3").</summary>
    public static void InitIAP(string uid, string appBundleId, string idfv)
    {
        // Each handler is removed before it is added, so a repeated InitIAP on the same service
        // keeps one subscription per event; otherwise a second start would report each purchase
        // twice. Removing a handler that is not attached does nothing.
        var service = IAP;
        service.OnInitResult -= OnIAPInitResult;
        service.OnRestored -= OnIAPRestored;
        service.OnBuyStart -= OnIAPBuyStart;
        service.OnBuyEnd -= OnIAPBuyEnd;
        service.OnBuyFailed -= OnIAPBuyFailed;
        service.OnGetProductReceipt -= OnIAPProductReceipt;
        service.OnInitResult += OnIAPInitResult;
        service.OnRestored += OnIAPRestored;
        service.OnBuyStart += OnIAPBuyStart;
        service.OnBuyEnd += OnIAPBuyEnd;
        service.OnBuyFailed += OnIAPBuyFailed;
        service.OnGetProductReceipt += OnIAPProductReceipt;
        // Raised before Initialize, so listeners hear of the start ahead of the result even if the
        // service answers within the call.
        Callbacks.IAP.RaiseIAPInitStart();
        var debug = TuvoSDKModel.Preferences != null && Model.IsDebugMode;
        service.Initialize(uid, appBundleId, idfv, debug);
    }

    /// <summary>The services-ready step's start of purchases with this installation's ids.</summary>
    public static void StartIAP()
    {
        // Model is read only when Preferences exist, the same guard InitIAP puts before the debug
        // flag; the start goes ahead either way.
        var uid = TuvoSDKModel.Preferences != null ? Model.UserId : "";
        InitIAP(uid, AppBundleId, Utility.DeviceUniqueIdentifier());
    }

    private static void OnIAPInitResult(bool result)
    {
        LogI(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IAP init result: {0}", result));
        // Set before the event is raised, so a listener may call Purchase from inside it and pass
        // the readiness check.
        IsIAPReady = result;
        Callbacks.IAP.RaiseIAPInitComplete(result);
    }

    private static void OnIAPBuyStart(string name) => Callbacks.IAP.RaisePurchaseStart(name);

    private static void OnIAPBuyEnd(string name, bool result)
    {
        var callback = InvokeOnPurchaseCallback;
        if (callback != null)
        {
            // An exception from the callback is logged and stops here, so the purchase-end event
            // below is still raised.
            try { callback(name, result); }
            catch (Exception e) { LogEx(e); }
        }
        Callbacks.IAP.RaisePurchaseEnd(name, result);
    }

    /// <summary>
    /// A failure raises only this event with its reason; the stored callback is called from
    /// OnIAPBuyEnd alone.
    /// </summary>
    private static void OnIAPBuyFailed(string name, string reason) => Callbacks.IAP.RaisePurchaseFailed(name, reason);
    private static void OnIAPRestored(bool result, string message) => Callbacks.IAP.RaiseIAPRestored(result, message);

    private static void OnIAPProductReceipt(string productId, string receipt, bool restored)
    {
        // Receipts arrive by store id but are stored with the product name too, so one whose id
        // the service does not know is dropped, as is one that comes while there are no
        // Preferences.
        var name = IAP.GetInfoById(productId)?.Name ?? "";
        if (string.IsNullOrEmpty(name) || TuvoSDKModel.Preferences == null) return;
        Model.AddReceipt(receipt, name, productId, restored);
    }

    public static void Purchase(string productName, Action<string, bool>? callback) => Purchase(productName, "", callback);

    public static void Purchase(string productName, string category, Action<string, bool>? callback)
    {
        // Stored before Buy, so an answer that comes within the call already finds the new
        // callback.
        InvokeOnPurchaseCallback = callback;
        if (IsIAPReady)
        {
            IAP.Buy(productName, category);
            return;
        }
        callback?.Invoke(productName, false);
        Engine.Logging.Logger.Warning("[Tuvo] --- Iap is not ready, can not purchase anything...");
    }

    /// <summary>
    /// Turns the store id into the product name that Purchase takes. False means nothing was
    /// started and the callback was neither stored nor called; true means only that the request was
    /// passed on, and the outcome follows through the callback.
    /// </summary>
    public static bool PurchaseById(string productId, string category, Action<string, bool>? callback)
    {
        var name = IAP.GetInfoById(productId)?.Name ?? "";
        if (!CheckIAPReady()) return false;
        if (string.IsNullOrEmpty(name)) return false;
        Purchase(name, category, callback);
        return true;
    }

    public static void Restore(Action<bool, string>? callback)
    {
        if (callback != null) Callbacks.IAP.OnIAPRestored += callback;
        if (IsIAPReady) IAP.Restore();
    }

    /// <summary>
    /// Logs an error on each call while purchases are not ready; IsIAPReady gives the same answer
    /// silently.
    /// </summary>
    public static bool CheckIAPReady()
    {
        if (!IsIAPReady) LogE("IAP is not ready, call <TuvoSDK.InitIAP> first.");
        return IsIAPReady;
    }

    public static ProductInfo? GetProductInfo(string productName) => IAP.GetInfo(productName);
    public static ProductInfo? GetProductInfoById(string productId) => IAP.GetInfoById(productId);
    public static List<ProductInfo>? GetAllProductInfos() => IAP.GetAllProductInfos();

    /// <summary>
    /// Reads the TuvoProducts rows and not the service, so it needs no readiness. The first row
    /// with exactly this name wins, and null means none matched.
    /// </summary>
    public static ProductSetting? GetProductSetting(string productName)
    {
        var rows = TuvoProducts.Rows;
        return rows.Count == 0 ? null : rows.FirstOrDefault(r => r.ProductName == productName);
    }

    public static ProductSetting? GetProductSettingById(string productId)
    {
        var rows = TuvoProducts.Rows;
        return rows.Count == 0 ? null : rows.FirstOrDefault(r => r.GooglePlayProductId == productId);
    }

    public static bool IsProductHasReceipt(string productName) => IAP.IsProductHasReceipt(productName);
    public static string GetProductLocalizedPriceString(string productName) => IAP.GetLocalizedPriceString(productName);

    /// <summary>
    /// The subscription queries pass their argument on without a readiness check, so the answer
    /// before init has finished is up to the service.
    /// </summary>
    public static bool IsSubscriptionCancelled(string n) => IAP.IsSubscriptionCancelled(n);
    public static bool IsSubscriptionAvailable(string n) => IAP.IsSubscriptionAvailable(n);
    public static bool IsSubscriptionExpired(string n) => IAP.IsSubscriptionExpired(n);
    public static bool IsSubscriptionFreeTrail(string n) => IAP.IsSubscriptionFreeTrail(n);
    public static bool IsSubscriptionAutoRenewing(string n) => IAP.IsSubscriptionAutoRenewing(n);
    public static bool IsSubscriptionIntroductoryPricePeriod(string n) => IAP.IsSubscriptionIntroductoryPricePeriod(n);
    public static DateTime GetSubscriptionExpireDate(string n) => IAP.GetSubscriptionExpireDate(n);
    public static DateTime GetSubscriptionPurchaseDate(string n) => IAP.GetSubscriptionPurchaseDate(n);
    public static DateTime GetSubscriptionCancelDate(string n) => IAP.GetSubscriptionCancelDate(n);
    public static TimeSpan GetSubscriptionRemainingTime(string n) => IAP.GetSubscriptionRemainingTime(n);
    public static TimeSpan GetSubscriptionIntroductoryPricePeriod(string n) => IAP.GetSubscriptionIntroductoryPricePeriod(n);
    public static TimeSpan GetSubscriptionFreeTrialPeriod(string n) => IAP.GetSubscriptionFreeTrialPeriod(n);
    public static string GetSubscriptionInfoJsonString(string n) => IAP.GetSubscriptionInfoJsonString(n);

    /// <summary>Forgets the purchase state of the process (tests run several starts in one process).</summary>
    internal static void ResetPurchaseState()
    {
        // After this a new start has to go through InitIAP, which connects the handlers to the
        // instance current by then.
        IsIAPReady = false;
        InvokeOnPurchaseCallback = null;
        TuvoIAP.ResetInstance();
    }
}
