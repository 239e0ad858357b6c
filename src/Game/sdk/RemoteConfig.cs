/*
 * Keeps configuration values as text and serves them typed, taking a fetched or locally cached
 * value first, then a registered default, then the caller's fallback. RemoteConfigModel loads the
 * saved cache when it is built, so values can be read before any source is attached.
 * OnAppServicesReady then wraps the source in a service and starts a fetch. Fetch results and
 * change notices may arrive on other threads; the manager passes both through its main-thread
 * delegate before they touch the model, which has no locks. Each update is written back to the
 * preferences store.
 */
using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json;
using Services.RemoteConfig;

namespace PuzzleGame.Sdk;

/// <summary>
/// Default comes from the registered defaults, Local from the saved cache, Remote from an update in
/// this session, and None marks a key that was not found.
/// </summary>
public enum ValueSource { None = 0, Default = 1, Local = 2, Remote = 3 }

/// <summary>One remote value with where it came from and when it was updated.</summary>
public readonly record struct TuvoConfigValue(ValueSource Source, DateTime LastUpdated, string Value)
{
    public const string TAG = "[TuvoConfigValue]";

    public string AsString(string defaultValue = "") => string.IsNullOrEmpty(Value) ? defaultValue : Value;

    /// <summary>
    /// Integer style rejects decimals, so "12" gives 12 but "12.5" gives the default. Text too
    /// large for an int gives the default as well.
    /// </summary>
    public int AsInt(int defaultValue = 0) =>
        !string.IsNullOrEmpty(Value) && int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public long AsLong(long defaultValue = 0) =>
        !string.IsNullOrEmpty(Value) && long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The invariant culture makes "1.5" parse alike on every machine. A comma is not accepted, so
    /// "1,5" gives the default.
    /// </summary>
    public float AsFloat(float defaultValue = 0) =>
        !string.IsNullOrEmpty(Value) && float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public double AsDouble(double defaultValue = 0) =>
        !string.IsNullOrEmpty(Value) && double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// Letter case doesn't matter but spaces do: "On" is true, while " on" matches neither list and
    /// gives the default.
    /// </summary>
    public bool AsBool(bool defaultValue = false)
    {
        if (string.IsNullOrEmpty(Value)) return defaultValue;
        var lower = Value.ToLowerInvariant();
        if (RemoteConfigModel.BOOL_TRUE_PATTERNS.Contains(lower)) return true;
        if (RemoteConfigModel.BOOL_FALSE_PATTERNS.Contains(lower)) return false;
        return defaultValue;
    }

    /// <summary>
    /// The runtime type of the default picks the parser, so GetValue(5) goes through AsInt and also
    /// falls back to 5 on bad text.
    /// </summary>
    public T GetValue<T>(T defaultValue)
    {
        object? result = defaultValue switch
        {
            int d => AsInt(d),
            bool d => AsBool(d),
            string d => AsString(d),
            float d => AsFloat(d),
            long d => AsLong(d),
            double d => AsDouble(d),
            _ => null,
        };
        if (result is T typed) return typed;
        // A null string default matches no case above, so it ends here and gives the stored text,
        // or an empty string.
        if (typeof(T) == typeof(string)) return (T)(object)AsString("");
        SdkLog.E(string.Format(CultureInfo.InvariantCulture, "{0} 类型转换失败 '{1}' => {2}: {3}", TAG, Value, typeof(T).Name, "unsupported type"));
        return defaultValue;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Value: {0}, Source: {1}, LastUpdate: {2:yyyy-MM-dd HH:mm:ss}]", Value, Source, LastUpdated);
}

/// <summary>The stored form of the last fetched values: key → update time and text.</summary>
[Serializable]
public sealed class RemoteConfigLocalCache
{
    /// <summary>
    /// Saved as JSON through the preferences store, so renaming these fields would leave caches
    /// already saved unreadable.
    /// </summary>
    public Dictionary<string, CacheEntry> entries = new(20);

    [Serializable]
    public sealed class CacheEntry
    {
        public string LastUpdateTime = "";
        public string Value = "";
    }
}

/// <summary>
/// The defaults, the fetched values and their local cache in the preferences store
/// ("remote_config_local_cache"), so the last session's values are there before the first fetch ends.
/// </summary>
public sealed class RemoteConfigModel
{
    public const string LocalCacheKey = "remote_config_local_cache";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly DateTime EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly string[] BOOL_TRUE_PATTERNS = ["1", "true", "on", "yes"];
    public static readonly string[] BOOL_FALSE_PATTERNS = ["0", "false", "off", "no"];
    private const string TAG = "[RCModel]";

    private readonly Dictionary<string, object> _defaultValues;
    /// <summary>
    /// Holds values loaded from the saved cache together with those fetched later. An update
    /// replaces single keys, so a key missing from a fetch keeps its earlier value and source.
    /// </summary>
    private Dictionary<string, TuvoConfigValue> _cachedValues = new(StringComparer.Ordinal);
    private readonly IPreferences _prefs;
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Moves only in UpdateConfigValues. Loading the cache or updating a single value leaves it
    /// alone, so EPOCH means no batch update has happened in this session.
    /// </summary>
    private DateTime _lastUpdateSuccessTime = EPOCH;

    public RemoteConfigModel(IDictionary<string, object>? defaults, IPreferences prefs, Func<DateTime>? utcNow = null)
    {
        _defaultValues = defaults == null ? new(StringComparer.Ordinal) : new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        // Has to come after _prefs is set, since it reads the store at once.
        LoadLocalCache();
    }

    public DateTime LastUpdateSuccessTime => _lastUpdateSuccessTime;

    public IReadOnlyDictionary<string, TuvoConfigValue> CachedValues => _cachedValues;

    public void AddDefaultValues(IDictionary<string, object>? values)
    {
        if (values == null || values.Count == 0) return;
        foreach (var kv in values) _defaultValues[kv.Key] = kv.Value;
    }

    /// <summary>
    /// A cached entry wins over a registered default even when its text is empty. An unknown key
    /// returns false, yet still fills value with an empty, non-null text.
    /// </summary>
    public bool TryGetValue(string key, out TuvoConfigValue value)
    {
        if (_cachedValues.TryGetValue(key, out value)) return true;
        if (_defaultValues.TryGetValue(key, out var d))
        {
            value = new TuvoConfigValue(ValueSource.Default, EPOCH, DefaultText(d));
            return true;
        }
        value = new TuvoConfigValue(ValueSource.None, EPOCH, "");
        return false;
    }

    /// <summary>Writes every fetched value with one update time and saves the local cache once.</summary>
    public void UpdateConfigValues(IReadOnlyDictionary<string, string> values)
    {
        // The clock is read once so that the whole batch and the last-success time carry the same
        // moment.
        var time = _utcNow();
        foreach (var kv in values) _cachedValues[kv.Key] = new TuvoConfigValue(ValueSource.Remote, time, kv.Value ?? "");
        _lastUpdateSuccessTime = time;
        SaveLocalCache();
    }

    public void UpdateConfigValue(string key, string value, DateTime? time = null)
    {
        _cachedValues[key] = new TuvoConfigValue(ValueSource.Remote, time ?? _utcNow(), value ?? "");
        SaveLocalCache();
    }

    /// <summary>
    /// Writes defaults in a form the As methods can read back: 1.5 becomes "1.5" in any culture and
    /// true becomes "true". Objects that aren't formattable are stored as JSON.
    /// </summary>
    private static string DefaultText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonConvert.SerializeObject(value),
    };

    private void LoadLocalCache()
    {
        try
        {
            var text = _prefs.GetString(LocalCacheKey, "");
            if (string.IsNullOrEmpty(text))
            {
                SdkLog.I("[RCLocalCache] 本地无缓存数据");
                _cachedValues = new(StringComparer.Ordinal);
                return;
            }
            var cache = JsonParser.ToObject<RemoteConfigLocalCache>(text);
            var loaded = new Dictionary<string, TuvoConfigValue>(StringComparer.Ordinal);
            if (cache?.entries != null)
            {
                foreach (var (key, entry) in cache.entries)
                {
                    if (entry == null) continue;
                    // Saved times are read as UTC. An unreadable time becomes EPOCH, but the value
                    // itself is kept.
                    var time = DateTime.TryParseExact(entry.LastUpdateTime, TimeFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : EPOCH;
                    loaded[key] = new TuvoConfigValue(ValueSource.Local, time, entry.Value ?? "");
                }
            }
            // Assigned only after the whole cache has been read, so a parse failure leaves the
            // empty dictionary in place and not half of the entries.
            _cachedValues = loaded;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            SdkLog.E(TAG + " 加载缓存失败: " + e);
        }
    }

    private void SaveLocalCache()
    {
        try
        {
            // With nothing cached the method leaves before writing, so whatever is already in the
            // store stays there.
            if (_cachedValues.Count == 0)
            {
                SdkLog.W("[RCLocalCache] 配置数据为空,取消保存");
                return;
            }
            var cache = new RemoteConfigLocalCache();
            // Writes out the whole dictionary, not just the last change. Sources aren't saved, so
            // everything comes back as Local next time, and times lose their fractions of a
            // second.
            foreach (var (key, v) in _cachedValues)
                cache.entries[key] = new RemoteConfigLocalCache.CacheEntry
                {
                    LastUpdateTime = v.LastUpdated.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture),
                    Value = v.Value,
                };
            _prefs.SetString(LocalCacheKey, JsonParser.ToJson(cache));
            _prefs.Save();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            SdkLog.E(TAG + " 保存缓存失败: " + e);
        }
    }
}

/// <summary>
/// The remote-configuration instance of the app-services SDK, here over the desktop's remote value
/// source. Its answers may come on any thread; the manager moves them to the main thread.
/// </summary>
public sealed class AppServicesRemoteService
{
    private readonly IRemoteValueSource _source;
    private readonly TimeSpan _timeout;
    private readonly Action<IReadOnlyList<string>> _onConfigUpdateCallback;
    private const string TAG = "[Remote][AppServices]";

    public AppServicesRemoteService(IRemoteValueSource source, double fetchTimeoutSeconds, Action<IReadOnlyList<string>> onConfigUpdate)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _timeout = TimeSpan.FromSeconds(fetchTimeoutSeconds);
        _onConfigUpdateCallback = onConfigUpdate;
        // The source holds a reference to this object from here on, until Detach is called.
        _source.ValuesChanged += OnValuesChanged;
        IsInitialized = true;
    }

    public bool IsInitialized { get; }

    public string? GetCurrent(string key) => _source.GetCurrent(key);

    /// <summary>Whether a fetch answers by itself, with no server or reply to wait on.</summary>
    public bool AnswersByItself => _source.AnswersByItself;

    /// <summary>Fetches and activates every value; the result may complete on a worker thread.</summary>
    public async Task<RemoteValueFetch> FetchAsync()
    {
        SdkLog.I(TAG + " Start fetch");
        try
        {
            // Without the captured context the code after this may resume on a worker thread, so
            // it must not touch state meant for the main thread.
            var result = await _source.FetchAllAsync(_timeout).ConfigureAwait(false);
            if (!result.Success)
            {
                SdkLog.E(TAG + " fetch failed: " + result.Error);
                return result;
            }
            SdkLog.I(TAG + " active success");
            return result;
        }
        catch (Exception e)
        {
            // Exceptions become a failed result, so callers have one kind of failure to handle.
            SdkLog.E(TAG + " fetch error: " + e);
            return RemoteValueFetch.Failed(e.Message);
        }
    }

    /// <summary>
    /// Runs on whatever thread the source raises the event on; the callback given by the manager
    /// does the move to the main thread.
    /// </summary>
    private void OnValuesChanged(IReadOnlyList<string> keys)
    {
        SdkLog.I(TAG + " Active ConfigValue success, new value: " + string.Join(",", keys));
        _onConfigUpdateCallback(keys);
    }

    internal void Detach() => _source.ValuesChanged -= OnValuesChanged;
}

/// <summary>Every remote-configuration value of the system: defaults, fetched values and their local cache.</summary>
public sealed class RemoteConfigManager
{
    public const double DEFAULT_FETCH_TIMEOUT = 15.0;
    private const string TAG = "[Remote]";

    private readonly RemoteConfigModel _configModel;
    private readonly Action<bool>? _onFetchResultHandler;
    private readonly bool _isDebugMode;
    /// <summary>
    /// Fetch results and change notices are handed to this delegate, which keeps the model's plain
    /// dictionaries from being written on a worker thread.
    /// </summary>
    private readonly Action<Action> _toMainThread;
    private AppServicesRemoteService? _remoteService;
    private bool _isReady;

    public RemoteConfigManager(IDictionary<string, object>? defaults, Action<bool>? onFetchResult, bool isDebugMode,
        IPreferences prefs, Action<Action> toMainThread, Func<DateTime>? utcNow = null)
    {
        _configModel = new RemoteConfigModel(defaults, prefs, utcNow);
        _onFetchResultHandler = onFetchResult;
        _isDebugMode = isDebugMode;
        _toMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));
    }

    public bool IsReady => _isReady;
    public bool IsDebugMode => _isDebugMode;
    public RemoteConfigModel Model => _configModel;

    /// <summary>Creates the remote service over <paramref name="source"/>, marks the manager ready and starts the first fetch.</summary>
    public void OnAppServicesReady(IRemoteValueSource source)
    {
        // Without this, a second call would leave the old source still reporting its changes to
        // this manager.
        _remoteService?.Detach();
        _remoteService = new AppServicesRemoteService(source, DEFAULT_FETCH_TIMEOUT, keys => _toMainThread(() => OnConfigUpdated(keys)));
        // Must be set before the fetch below, which otherwise reports false and returns.
        _isReady = true;
        FetchAllAsync(_onFetchResultHandler);
    }

    /// <summary>
    /// Returns before the fetch ends; the outcome comes through the handler. When the manager isn't
    /// ready, the handler is called with false right here, before the method returns.
    /// </summary>
    public void FetchAllAsync(Action<bool>? handler)
    {
        if (!_isReady || _remoteService == null)
        {
            SdkLog.W(TAG + " RemoteConfig Not init");
            handler?.Invoke(false);
            return;
        }
        SdkLog.I(TAG + " Start FetchAll");
        var service = _remoteService;
        // A source that answers by itself does so on a worker thread: its answer is counted as on its way
        // until handed to the main loop, so a frame of fixed game time lets it arrive as a fast machine's
        // would. A fetch that waits on a server or a reply is not counted: no frame waits for it.
        var counted = service.AnswersByItself;
        if (counted) Engine.Hosting.OutsideAnswers.Handed();
        _ = service.FetchAsync().ContinueWith(t =>
        {
            try
            {
                // Reading t.Result on a faulted or cancelled task would throw and the handler
                // would not hear of it, so those cases are turned into a failed result first.
                var result = t.IsCompletedSuccessfully ? t.Result : RemoteValueFetch.Failed(t.Exception?.GetBaseException().Message ?? "cancelled");
                _toMainThread(() => OnFetched(result, handler));
            }
            finally
            {
                // In a finally so that each Handed call gets its Delivered even if the delegate
                // throws. It also comes after the hand-over, so the answer is not counted as
                // delivered while still on its way.
                if (counted) Engine.Hosting.OutsideAnswers.Delivered();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnFetched(RemoteValueFetch result, Action<bool>? handler)
    {
        if (result.Success)
        {
            // A successful fetch with no values changes nothing: there is no save and no new
            // last-success time, though the handler still gets true.
            if (result.Values.Count > 0) _configModel.UpdateConfigValues(result.Values);
            SdkLog.I(TAG + " FetchAllAsync success");
        }
        else
        {
            SdkLog.W(TAG + " FetchAllAsync failed");
        }
        // Called after the model is updated, so the handler can read the new values.
        handler?.Invoke(result.Success);
    }

    private void OnConfigUpdated(IReadOnlyList<string> keys)
    {
        try
        {
            var changed = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                // The notice carries only keys, so each value is asked from the source. One it
                // doesn't have is stored as empty text.
                var now = _remoteService?.GetCurrent(key) ?? "";
                _configModel.TryGetValue(key, out var old);
                SdkLog.I("Config[" + key + " -> " + old.Value + "] changed: " + now);
                changed[key] = now;
            }
            // The changes are gathered first so that they share one time and one save.
            if (changed.Count > 0) _configModel.UpdateConfigValues(changed);
        }
        catch (Exception e)
        {
            SdkLog.E("Handle remote value changed and get error:" + e);
        }
    }

    public void AddDefaultValues(IDictionary<string, object>? values) => _configModel.AddDefaultValues(values);

    public bool TryGetRemoteData(string key, out TuvoConfigValue value) => _configModel.TryGetValue(key, out value);

    /// <summary>
    /// Doesn't throw on an unknown key: the result then has source None and empty text.
    /// </summary>
    public TuvoConfigValue GetData(string key)
    {
        _configModel.TryGetValue(key, out var value);
        return value;
    }

    /// <summary>
    /// The typed getters also work before the manager is ready. The caller's fallback covers empty
    /// or unreadable text as well as missing keys: with a registered default of 5 but an empty
    /// cached value, GetIntValue(key, 7) gives 7, because the cached entry hides the 5.
    /// </summary>
    public string GetStringValue(string key, string defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsString(defaultValue) : defaultValue;
    public int GetIntValue(string key, int defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsInt(defaultValue) : defaultValue;
    public long GetLongValue(string key, long defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsLong(defaultValue) : defaultValue;
    public double GetDoubleValue(string key, double defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsDouble(defaultValue) : defaultValue;
    public float GetFloatValue(string key, float defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsFloat(defaultValue) : defaultValue;
    public bool GetBoolValue(string key, bool defaultValue) => _configModel.TryGetValue(key, out var v) ? v.AsBool(defaultValue) : defaultValue;

    /// <summary>
    /// Returns a copy, so changing it doesn't touch the model. Registered defaults aren't included,
    /// and before the manager is ready the result is empty even if the saved cache was loaded.
    /// </summary>
    public Dictionary<string, TuvoConfigValue> GetAllValues()
    {
        if (!_isReady)
        {
            SdkLog.W("RemoteConfigManager not initialized");
            return new Dictionary<string, TuvoConfigValue>();
        }
        return new Dictionary<string, TuvoConfigValue>(_configModel.CachedValues, StringComparer.Ordinal);
    }
}
