/*
 * Holds the player's SDK state in memory and mirrors it to a preferences store as JSON.
 * Preferences must be set before the first use of Instance, which builds the model; the
 * constructor then loads the stored record. Property setters and AddReceipt change a field and
 * call Save(false), which serialises the whole state through TuvoSDKSerializedModel. Changing a
 * field without Save leaves the store behind until the next save.
 */
using Engine.Storage;
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

[Serializable]
public sealed class PurchasedProduct
{
    public string productName = "";
    public string productId = "";
    public string receipt = "";
    public bool appleProductIsRestored;
}

/// <summary>The stored form of the SDK's state, one compact JSON object.</summary>
[Serializable]
public sealed class TuvoSDKSerializedModel
{
    /// <summary>
    /// The quoted names are the stored format. Renaming one makes existing saves read that field as
    /// its default, because the old key no longer matches.
    /// </summary>
    [JsonProperty("uid", Order = 1)] public string uid = "";
    [JsonProperty("b_level", Order = 2)] public int b_level;
    [JsonProperty("b_play", Order = 3)] public int b_play;
    [JsonProperty("no_ads", Order = 4)] public bool no_ads;
    [JsonProperty("debug_mode", Order = 5)] public bool debug_mode;
    [JsonProperty("purchased", Order = 6)] public List<PurchasedProduct> purchased = new(10);
}

/// <summary>The current run's start time and how long the installation id took to arrive.</summary>
public sealed class TuvoSDKSessionInfo
{
    public DateTime startTime;
    public double boostDuration;
}

/// <summary>
/// The services layer's own persisted record under "com.tuvo.sdk.model.save" (unprefixed). Every
/// change rewrites the key at once; the flush of the store to disk is throttled to one per 3 seconds,
/// and forced at pause, focus loss and quit.
/// </summary>
public sealed class TuvoSDKModel
{
    public const string PrefKey = "com.tuvo.sdk.model.save";
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(3);

    private static readonly Engine.Scene.WorldLocal<TuvoSDKModel?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoSDKModel? _instance { get => __instance.Value; set => __instance.Value = value; }
    /// <summary>
    /// Guards both creation and reset of the instance.
    /// </summary>
    private static readonly object _instanceLock = new();

    private readonly IPreferences _prefs;
    private readonly Func<DateTime> _now;
    /// <summary>
    /// Starting at 1970 puts the first save far beyond FlushInterval, so it flushes at once.
    /// </summary>
    private DateTime _lastSavedTime = new(1970, 1, 1);
    private bool _noAds;
    private int _bLevel;
    private int _bPlay;
    private string _uid = "";
    private bool _debugMode;
    private List<PurchasedProduct> _purchased = new(10);

    private static readonly Engine.Scene.WorldLocal<IPreferences?> __Preferences = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The store the model lives in; the SDK's wiring sets it before first use.</summary>
    public static IPreferences? Preferences { get => __Preferences.Value; set => __Preferences.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<DateTime>?> __Clock = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The local clock of the flush throttle; tests drive it from the fixed step.</summary>
    public static Func<DateTime>? Clock { get => __Clock.Value; set => __Clock.Value = value; }

    public static TuvoSDKModel Instance
    {
        get
        {
            if (_instance != null) return _instance;
            // The second check, by ??=, runs under the lock: a thread that waited here gets the
            // instance the first one built. If Preferences is missing, the throw leaves the
            // instance unset and a later call can succeed.
            lock (_instanceLock)
                return _instance ??= new TuvoSDKModel(
                    Preferences ?? throw new InvalidOperationException("TuvoSDKModel needs a preferences store."),
                    Clock ?? (() => PuzzleGame.App.Utility.Time.Now));
        }
    }

    /// <summary>
    /// The next read of Instance loads from the store again; callers that kept the old model still
    /// hold it.
    /// </summary>
    internal static void ResetInstance()
    {
        lock (_instanceLock) _instance = null;
    }

    public TuvoSDKModel(IPreferences prefs, Func<DateTime> now)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _now = now ?? throw new ArgumentNullException(nameof(now));
        Load();
    }

    /// <summary>How many times the store was flushed to disk by this model.</summary>
    public int FlushCount { get; private set; }

    public int BLevel
    {
        get => _bLevel;
        set
        {
            // The level only moves up through this setter: with 5 held, 4 is logged and dropped,
            // while 5 or 6 is taken and saved.
            if (value < _bLevel)
            {
                SdkLog.W(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[SDK] :: Set b_level [{0}] should not be less than original value [{1}]", value, _bLevel));
                return;
            }
            _bLevel = value;
            Save(false);
        }
    }

    public int BPlay { get => _bPlay; set { _bPlay = value; Save(false); } }
    public string UserId { get => _uid; set { _uid = value ?? ""; Save(false); } }
    public bool IsNoAds { get => _noAds; set { _noAds = value; Save(false); } }
    public bool IsDebugMode { get => _debugMode; set { _debugMode = value; Save(false); } }
    public bool IsIapUser => _purchased.Count > 0;
    public IReadOnlyList<PurchasedProduct> Purchased => _purchased;

    public bool HasPurchasedProduct(string receipt)
    {
        if (_purchased.Count == 0) return false;
        return _purchased.Any(p => string.Equals(p.receipt, receipt, StringComparison.Ordinal));
    }

    public void AddReceipt(string receipt, string productName, string productId, bool appleProductIsRestored)
    {
        // The receipt alone identifies a purchase, so a known receipt is ignored even when the
        // product name or id differs.
        if (HasPurchasedProduct(receipt)) return;
        _purchased.Add(new PurchasedProduct
        {
            receipt = receipt, productName = productName, productId = productId, appleProductIsRestored = appleProductIsRestored,
        });
        Save(false);
    }

    /// <summary>
    /// The key is set on each call, and only the flush is throttled. After a flush at 10.0 s, an
    /// unforced save at 12.0 s returns early, and one at 13.0 s flushes because 3 s is not less
    /// than the interval.
    /// </summary>
    public void Save(bool force)
    {
        var record = new TuvoSDKSerializedModel
        {
            uid = _uid, b_level = _bLevel, b_play = _bPlay, no_ads = _noAds, debug_mode = _debugMode, purchased = _purchased,
        };
        var text = JsonConvert.SerializeObject(record);
        if (!string.IsNullOrEmpty(text)) _prefs.SetString(PrefKey, text);
        var now = _now();
        // A skipped flush is not scheduled for later; it waits for the next save that passes this
        // test or is forced. The time stays unchanged here, so the interval runs from the last
        // real flush.
        if (!force && now - _lastSavedTime < FlushInterval) return;
        _lastSavedTime = now;
        _prefs.Save();
        FlushCount++;
    }

    /// <summary>
    /// Removes only the stored key. The fields in memory stay, and the next Save writes the key
    /// again.
    /// </summary>
    public void ClearData() => _prefs.DeleteKey(PrefKey);

    private void Load()
    {
        var record = new TuvoSDKSerializedModel();
        var text = _prefs.HasKey(PrefKey) ? _prefs.GetString(PrefKey, "") : "";
        if (!string.IsNullOrEmpty(text))
        {
            // The text "null" deserialises to null without an exception, hence the fallback to a
            // default record.
            try { record = JsonConvert.DeserializeObject<TuvoSDKSerializedModel>(text) ?? new TuvoSDKSerializedModel(); }
            catch (JsonException e)
            {
                SdkLog.E("[SDK] :: stored state does not read, starting from defaults: " + e.Message);
                record = new TuvoSDKSerializedModel();
            }
        }
        // Assigns the fields directly, because the property setters would save during loading. An
        // explicit null in the JSON overrides the record's initialiser, so uid and the list are
        // checked again.
        _uid = record.uid ?? "";
        _noAds = record.no_ads;
        _bLevel = record.b_level;
        _bPlay = record.b_play;
        _purchased = record.purchased ?? new List<PurchasedProduct>(10);
        // Receipts are unique in memory even when an older build stored a duplicate.
        _purchased = _purchased.Where(p => p != null).GroupBy(p => p.receipt, StringComparer.Ordinal).Select(g => g.First()).ToList();
        _debugMode = record.debug_mode;
    }
}
