using System.Globalization;
using Engine.Storage;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The one door of the game's own code to the preferences store: every key is put behind the player
/// id and an underscore ("0_USER_COINS"). The services layer and the level-count bookkeeping keep a few
/// keys of their own unprefixed and reach the store through <see cref="Preferences"/>.
/// </summary>
public static class LocalStoreage
{
    private static readonly Engine.Scene.WorldLocal<IPreferences?> __preferences = new(() => default!, writableOutsideAWorld: true);
    private static IPreferences? _preferences { get => __preferences.Value; set => __preferences.Value = value; }

    /// <summary>
    /// The store behind every call. Start-up hands in the SQLite store of the data folder; until then
    /// (tools, tests of other parts) a memory store stands in, so nothing is written to disk by accident.
    /// </summary>
    public static IPreferences Preferences
    {
        get
        {
            if (_preferences != null) return _preferences;
            Log.W("[LocalStoreage] no preferences store was attached; using one in memory, nothing will be kept");
            return _preferences = new MemoryPreferences();
        }
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the store (the next read starts a fresh memory store).</summary>
    internal static void Detach() => _preferences = null;

    public static string KeyOf(string key) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Game.PlayerID, key);

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(KeyOf(key), defaultValue);
    public static void SetInt(string key, int value) => Preferences.SetInt(KeyOf(key), value);
    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(KeyOf(key), defaultValue);
    public static void SetFloat(string key, float value) => Preferences.SetFloat(KeyOf(key), value);
    public static string GetString(string key, string defaultValue) => Preferences.GetString(KeyOf(key), defaultValue);
    public static void SetString(string key, string value) => Preferences.SetString(KeyOf(key), value);
    public static void DeleteKey(string key) => Preferences.DeleteKey(KeyOf(key));

    /// <summary>Removes every key of the store, the unprefixed ones of the services layer included.</summary>
    public static void DeleteAll() => Preferences.DeleteAll();

    public static void Save() => Preferences.Save();
}
