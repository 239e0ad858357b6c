using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using Services.Purchases;

namespace PuzzleGame.Sdk;

/// <summary>What every purchase service shares: its log tag, the default category and the store it talks to.</summary>
public abstract class IAPServiceBase
{
    public const string TAG = "[IAP]";
    public const string DefaultCategory = "Store";
    public static readonly DateTime DefaultSubscriptionDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly Engine.Scene.WorldLocal<IPurchaseStore?> __Store = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The store of this platform; the desktop's simulated store once the purchases are installed.</summary>
    public static IPurchaseStore? Store { get => __Store.Value; set => __Store.Value = value; }

    private static readonly Engine.Scene.WorldLocal<IPreferences?> __Preferences = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Where the purchase model is kept; the SDK's preferences store.</summary>
    public static IPreferences? Preferences { get => __Preferences.Value; set => __Preferences.Value = value; }
}

/// <summary>
/// The purchase service over the platform's store: registers the products of the table, buys and
/// restores them, keeps the purchase model, reports the purchase analytics and raises the events the
/// facade turns into the game's purchase callbacks.
/// </summary>
public abstract class IAPServiceBase<T> : IAPServiceBase, IStoreObserver where T : IAPServiceBase<T>, new()
{
    private static readonly Engine.Scene.WorldLocal<T?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static T? _instance { get => __instance.Value; set => __instance.Value = value; }
    private static readonly object _lock = new();

    private IPurchaseStore? _store;
    private readonly Dictionary<string, ProductInfo> _products = new(StringComparer.Ordinal);
    private readonly List<string> _productNameList = new();
    private ProductInfo? _curProductInfo;
    private string _curProductCategory = "";
    private IAPModel _model = new();
    private string _appBundleId = "";
    private string _idfv = "";
    private string _uid = "";
    private string _uuid = "";
    private bool _showLog;

    public event Action<bool>? OnInitResult;
    public event Action<bool, string>? OnRestored;
    public event Action<string>? OnBuyStart;
    public event Action<string, bool>? OnBuyEnd;
    public event Action<string, string>? OnBuyFailed;
    public event Action<string, string, bool>? OnGetProductReceipt;

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            lock (_lock) return _instance ??= new T();
        }
    }

    internal static void ResetInstance()
    {
        lock (_lock) _instance = null;
    }

    public bool IsInitialized { get; private set; }
    public IReadOnlyDictionary<string, ProductInfo> Products => _products;
    public string CurrentBuyingProductId => _curProductInfo?.Id ?? "";
    public int PurchaseCount => _model.buyCount;
    public bool IsFirstIAP => _model.buyCount <= 0;
    public IAPModel Model => _model;
    /// <summary>The debug flag the service was started with.</summary>
    public bool ShowLog => _showLog;

    internal string UserId => _uid;
    internal string UserUuid => _uuid;
    public void SetUID(string? uid) => _uid = uid ?? "";
    public void SetUUID(string? uuid) => _uuid = uuid ?? "";

    // ---- start ----

    public void Initialize(string? uid, string? appBundleId, string? idfv, bool showLog)
    {
        _uid = uid ?? "";
        _appBundleId = appBundleId ?? "";
        _idfv = idfv ?? "";
        _showLog = showLog;
        _model = IAPModel.Load(Preferences);
        _products.Clear();
        _productNameList.Clear();
        var requests = new List<(string, StoreProductKind)>();
        foreach (var row in TuvoProducts.Rows)
        {
            if (string.IsNullOrEmpty(row.ProductName) || _products.ContainsKey(row.ProductName)) continue;
            _products[row.ProductName] = new ProductInfo(row);
            _productNameList.Add(row.ProductName);
            requests.Add((row.GooglePlayProductId, row.Type switch
            {
                ProductType.NonConsumable => StoreProductKind.NonConsumable,
                ProductType.Subscription => StoreProductKind.Subscription,
                _ => StoreProductKind.Consumable,
            }));
        }
        _store = Store;
        if (_store == null)
        {
            OnStoreConnectFailed("NoStore");
            return;
        }
        _store.Connect(requests, new MainThreadStoreObserver(this));
    }

    public void OnStoreConnected(IReadOnlyList<StoreProduct> products)
    {
        if (string.IsNullOrEmpty(_uuid)) _uuid = DeriveUuid(_uid);
        LogI("--- IAP Initialized Success. With UID: " + TuvoSDKUtils.Mask(_uid) + " UUID: " + TuvoSDKUtils.Mask(_uuid)
             + " DeviceId: " + TuvoSDKUtils.Mask(Utility.DeviceUniqueIdentifier()));
        foreach (var info in _products.Values) info.StoreProduct = _store?.GetProduct(info.Id);
        IsInitialized = true;
        OnInitResult?.Invoke(true);
    }

    public void OnStoreConnectFailed(string reason)
    {
        LogE(string.Format(CultureInfo.InvariantCulture, "--- IAP Initialized Fail: {0}", reason));
        IsInitialized = false;
        OnInitResult?.Invoke(false);
    }

    /// <summary>The identity records' UUID of the user id when none was given.</summary>
    private static string DeriveUuid(string uid) => string.IsNullOrEmpty(uid) ? "" : VRXConfig.GenUUID(uid);

    // ---- lookups ----

    public ProductInfo? GetInfo(string? productName) => productName != null && _products.TryGetValue(productName, out var p) ? p : null;

    public ProductInfo? GetInfoById(string? productId) =>
        string.IsNullOrEmpty(productId) ? null : _products.Values.FirstOrDefault(p => p.Id == productId);

    public List<ProductInfo> GetAllProductInfos() => _productNameList.Select(n => _products[n]).ToList();

    private static ProductSetting? SettingRow(string? name) => TuvoProducts.Rows.FirstOrDefault(r => r.ProductName == name);

    public double GetProductPrice(string productName) => GetInfo(productName)?.Price ?? SettingRow(productName)?.Price ?? 0;

    public string GetProductPriceString(string productName) =>
        GetProductPrice(productName).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The store's own price text once it is known, else the currency code and the table's price.</summary>
    public string GetLocalizedPriceString(string productName)
    {
        var info = GetInfo(productName);
        if (info?.StoreProduct is { Available: true, LocalizedPrice.Length: > 0 } p) return p.LocalizedPrice;
        if (info != null) return info.LocalizedPriceString;
        var row = SettingRow(productName);
        return row == null ? "" : string.Format(CultureInfo.InvariantCulture, "${0}", row.Price);
    }

    public bool IsProductHasReceipt(string productName) =>
        GetInfo(productName) is { } info && (_store?.GetProduct(info.Id)?.HasReceipt ?? false);

    // ---- subscriptions (the desktop store's subscription rows carry no renewal data) ----

    private bool IsOwnedSubscription(string name) => GetInfo(name) is { Setting.Type: ProductType.Subscription } i && IsProductHasReceipt(i.Name);
    public bool IsSubscriptionFreeTrail(string productName) => false;
    public bool IsSubscriptionCancelled(string productName) => false;
    public bool IsSubscriptionAvailable(string productName) => IsOwnedSubscription(productName);
    public bool IsSubscriptionExpired(string productName) => false;
    public bool IsSubscriptionAutoRenewing(string productName) => IsOwnedSubscription(productName);
    public bool IsSubscriptionIntroductoryPricePeriod(string productName) => false;
    public DateTime GetSubscriptionExpireDate(string productName) => DefaultSubscriptionDate;
    public DateTime GetSubscriptionPurchaseDate(string productName) => DefaultSubscriptionDate;
    public DateTime GetSubscriptionCancelDate(string productName) => DefaultSubscriptionDate;
    public TimeSpan GetSubscriptionRemainingTime(string productName) => TimeSpan.Zero;
    public TimeSpan GetSubscriptionIntroductoryPricePeriod(string productName) => TimeSpan.Zero;
    public TimeSpan GetSubscriptionFreeTrialPeriod(string productName) => TimeSpan.Zero;
    public string GetSubscriptionInfoJsonString(string productName) => "";

    // ---- buy ----

    public IAPServiceBase<T> Buy(string productName, string? category)
    {
        if (!IsInitialized || _store == null)
        {
            LogE("Buy FAIL. Not initialized.");
            OnBuyEnd?.Invoke(productName, false);
            return this;
        }
        var info = GetInfo(productName);
        if (info == null)
        {
            LogE("Buy FAIL. No product with name: " + productName);
            OnBuyEnd?.Invoke(productName, false);
            return this;
        }
        if (_store.GetProduct(info.Id) is not { Available: true })
        {
            LogE("Can't find product by name: " + productName + ", pay canceled.");
            OnPurchaseOver(false, productName);
            OnBuyEnd?.Invoke(productName, false);
            return this;
        }
        _store.Buy(info.Id);
        _curProductInfo = info;
        _curProductCategory = string.IsNullOrEmpty(category) ? info.Category : category;
        OnBuyStart?.Invoke(productName);
        return this;
    }

    public void Restore()
    {
        if (_store == null)
        {
            LogE("--- Restore: no store");
            OnRestored?.Invoke(false, "NoStore");
            return;
        }
        _store.Restore((success, message) => TuvoSDK.ToMainThread(() =>
        {
            LogI(string.Format(CultureInfo.InvariantCulture, "--- Restore complete: {0}: msg:{1}", success, message));
            OnRestored?.Invoke(success, message);
        }));
    }

    public void ClearData() => _model.ClearData();

    /// <summary>Runs when a purchase ends, before the end is raised; empty here.</summary>
    protected virtual void OnPurchaseOver(bool success, string productName) { }

    // ---- store answers ----

    public void OnPurchaseDelivered(StoreTransaction t)
    {
        // A receipt already credited comes back when the app stopped between crediting and completing:
        // the store is told it is done, and the player gets it once.
        if (t.Receipt != null && TuvoSDKModel.Preferences != null && TuvoSDKModel.Instance.HasPurchasedProduct(t.Receipt))
        {
            SdkLog.Recovery(TAG + " --- receipt of " + t.ProductId + " was credited before; completing it without crediting again");
            _store?.Complete(t.TransactionId);
            return;
        }

        var info = GetInfoById(t.ProductId);
        if (info == null)
        {
            var message = TAG + " ---  Purchased end, but can't find ProductInfo with ID: " + t.ProductId;
            LogE(message);
            Analytics.LogCrashReport(message, false);
            // Not completed at the store: the player has paid and got nothing, so the purchase stays
            // pending and comes back at the next start, when a newer product table may know it.
            EndPurchase("", false);
            return;
        }

        // The receipt, the credit and the purchase count are saved together, and the store hears the
        // purchase is done only once that save is on disk: a stop at any point before it leaves the
        // purchase pending with nothing credited, and the next start delivers it again.
        var stores = StoresOfThePurchase();
        var holds = stores.Select(p => p.HoldSaves()).ToList();
        try { Credit(t, info); }
        finally { foreach (var hold in holds) hold.Dispose(); }
        var saved = true;
        foreach (var store in stores) saved &= store.TrySave();
        if (!saved)
        {
            LogE(TAG + " --- the credit of " + t.ProductId + " could not be saved; the purchase stays pending for the next start");
            return;
        }
        _store?.Complete(t.TransactionId);
    }

    /// <summary>The stores the receipt, the coins and the purchase count are written to (one in the game).</summary>
    private static List<CachedPreferences> StoresOfThePurchase()
    {
        var stores = new List<CachedPreferences>();
        foreach (var p in new[] { TuvoSDKModel.Preferences, Preferences, PuzzleGame.Data.LocalStoreage.Preferences })
            if (p is CachedPreferences c && !stores.Contains(c)) stores.Add(c);
        return stores;
    }

    private void Credit(StoreTransaction t, ProductInfo info)
    {
        _model.isIapUser = true;
        Analytics.SetIsIapUser(true);
        LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- OnPurchaseSuccess :: purchase count: {1}  productName: {2}", TAG, _model.buyCount, info.Name));

        var ofThisRun = _curProductInfo != null && _curProductInfo.Id == t.ProductId && !t.Restored;
        if (ofThisRun) ReportPurchase(info, t);
        if (_model.buyCount <= 0) Analytics.FirstIAP(info.Id, info.Price, info.CurrencyCode);
        Analytics.ProductIAP(info.Id, info.Price, info.CurrencyCode);

        if (string.IsNullOrEmpty(t.Receipt))
        {
            const string message = TAG + " ---  Purchased product is null or has no receipt!!";
            LogE(message);
            Analytics.LogCrashReport(message, false);
        }
        else
        {
            OnGetProductReceipt?.Invoke(t.ProductId, t.Receipt, t.Restored);
        }
        _model.SetBuyCount(_model.buyCount + 1);
        EndPurchase(info.Name, true);
    }

    private void ReportPurchase(ProductInfo info, StoreTransaction t)
    {
        string orderId = "", token = "";
        try
        {
            var payload = JObject.Parse(JObject.Parse(t.Receipt ?? "{}").Value<string>("Payload") ?? "{}");
            orderId = payload.Value<string>("orderId") ?? "";
            token = payload.Value<string>("purchaseToken") ?? "";
        }
        catch (Newtonsoft.Json.JsonException) { }
        var record = new PurchaseRecord
        {
            productId = info.Id, orderId = orderId, isSubscription = info.Setting.Type == ProductType.Subscription,
            transTs = t.PurchasedAt.ToString(CultureInfo.InvariantCulture), scene = _curProductCategory, price = info.Price,
            currency = info.CurrencyCode, isFree = info.IsFree, purchaseToken = token,
        };
        // The desktop store sells in US dollars and every purchase on it is a test purchase.
        Analytics.ReportIAPSuccessEvent(record, info.Price, true);
    }

    public void OnPurchaseFailed(string productId, string reason)
    {
        var name = GetInfoById(productId)?.Name ?? _curProductInfo?.Name ?? productId;
        Analytics.IAPRetFalse(_curProductCategory, productId, reason);
        LogE(TAG + " --- OnPurchaseFailed :: Reason = " + reason);
        OnPurchaseOver(false, name);
        // The reason goes first, so a listener of the end already knows whether the player backed out.
        OnBuyFailed?.Invoke(name, reason);
        OnBuyEnd?.Invoke(name, false);
        ClearCurrent();
    }

    private void EndPurchase(string name, bool result)
    {
        LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- Call OnBuyEnd [{1}] :: {2}", TAG, name, result));
        OnBuyEnd?.Invoke(name, result);
        OnPurchaseOver(result, name);
        ClearCurrent();
    }

    private void ClearCurrent()
    {
        _curProductInfo = null;
        _curProductCategory = "";
    }

    private static void LogI(string message) => SdkLog.I(message);
    private static void LogW(string message) => SdkLog.W(message);
    private static void LogE(string message) => SdkLog.E(message);
}

/// <summary>The SDK's purchase service.</summary>
public sealed class TuvoIAP : IAPServiceBase<TuvoIAP>
{
    protected override void OnPurchaseOver(bool success, string productName) { }
}
