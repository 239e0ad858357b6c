using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Sdk;

/// <summary>
/// The game-side typed reader of remote values: a key's JSON text read into a record and kept, so
/// every later read of the key returns the same record until a successful fetch replaces it.
/// It answers from what the SDK holds at that moment and never waits for a fetch.
/// </summary>
public static class TuvoSDKExtensions
{
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, object>> __cacheRemoteData = new(() => new Dictionary<string, object>(StringComparer.Ordinal), writableOutsideAWorld: true);
    private static Dictionary<string, object> _cacheRemoteData => __cacheRemoteData.Value;

    public static T? GetRemoteConfig<T>(string key) where T : class, new()
    {
        if (_cacheRemoteData.TryGetValue(key, out var cached)) return cached as T;
        var text = TuvoSDK.GetRemoteString(key, "");
        // An empty or unreadable text still gives one record with the defaults, kept like any other:
        // reading the key again must not make (and subscribe) another record each time.
        if (string.IsNullOrEmpty(text))
        {
            var fresh = new T();
            CacheData(key, fresh);
            return fresh;
        }
        TryRead<T>(key, text, out var record);
        record ??= new T();
        CacheData(key, record);
        return record;
    }

    public static void CacheData(string key, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _cacheRemoteData[key] = record;
    }

    /// <summary>
    /// Reads <paramref name="text"/> into a new T with lists and nested records replacing the
    /// constructor's. False, with the reason logged, for text that does not read or reads as null.
    /// </summary>
    public static bool TryRead<T>(string key, string text, out T? record) where T : class, new()
    {
        try
        {
            record = Utility.Json.RemoteConfigDeserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.E("[Remote] value of " + key + " does not read as " + typeof(T).Name + ", keeping the earlier record: " + e.Message);
            record = null;
            return false;
        }
        if (record == null)
        {
            Log.W("[Remote] value of " + key + " is null, keeping the earlier record");
            return false;
        }
        return true;
    }

    internal static bool IsCached(string key) => _cacheRemoteData.ContainsKey(key);

    internal static void ClearCache() => _cacheRemoteData.Clear();
}
