using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Newtonsoft.Json;
using Services.Device;

namespace PuzzleGame.App;

/// <summary>The game's static helpers: platform queries, conversions, files, paths, clock and JSON.</summary>
public static partial class Utility
{
    private static readonly (double Size, string Name)[] ByteUnits =
    [
        (1073741824d, "GB"), (1048576d, "MB"), (1024d, "KB"), (1d, "B"),
    ];

    public const string bundlesDir = "Assets/Bundles";

    private static readonly WorldLocal<ISystemInfo> _systemInfo =
        new(() => new DesktopSystemInfo(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "PuzzleGame")), writableOutsideAWorld: true);
    private static readonly WorldLocal<Random> _random = new(() => new Random());

    /// <summary>
    /// The device answers of the platform (the desktop stand-in of the Android plug-ins), the running
    /// game's own: the start-up sets them from its options.
    /// </summary>
    public static ISystemInfo SystemInfo
    {
        get => _systemInfo.Value;
        set => _systemInfo.Value = value;
    }

    /// <summary>The running game's source of chance; the start-up hands in the one its host chose.</summary>
    public static Random Random
    {
        get => _random.Value;
        set => _random.Value = value;
    }

    public static string FormatBytes(long bytes)
    {
        if (bytes == 0) return "0 B";
        foreach (var (size, name) in ByteUnits)
            if (size <= bytes)
                return string.Format(CultureInfo.CurrentCulture, "{0:##.##} {1}", bytes / size, name);
        return "0 B";
    }

    /// <summary>"Android" on the desktop, which presents itself to the game as that platform.</summary>
    public static string GetPlatformName()
    {
        var name = SystemInfo.PlatformName;
        return name is "Editor" or "MacOSX" or "Windows" or "iOS" or "Android" or "WebGL" ? name : "Unsupported";
    }

    public static bool NetAvailable() => SystemInfo.NetworkReachable();

    /// <summary>A desktop reaches the network through its local network, wired or wireless.</summary>
    public static bool IsWifi() => NetAvailable();

    public enum BatteryStatus { Unknown = 0, Charging = 1, Discharging = 2, NotCharging = 3, Full = 4 }

    public static BatteryStatus GetBatteryStatus() => BatteryStatus.Unknown;

    public static float GetBatteryLevel() => 1f;

    public static string DeviceUniqueIdentifier() => SystemInfo.DeviceId;

    /// <summary>The device id as it may appear in a log line: only its last four characters.</summary>
    public static string MaskIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? new string('*', id.Length) : new string('*', id.Length - 4) + id[^4..];
    }

    public static bool IsRemote(string path) =>
        path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal)
        || path.StartsWith("file://", StringComparison.Ordinal) || path.StartsWith("ftp://", StringComparison.Ordinal)
        || path.StartsWith("jar:file://", StringComparison.Ordinal);

    public static string GetVersionIdentifier(string version1, string? version2, string prefix) =>
        string.IsNullOrEmpty(version2) ? prefix + version1 : prefix + version1 + "." + version2;

    public static string GetAssetPath(string path) =>
        path.StartsWith("Assets/", StringComparison.Ordinal) ? path : bundlesDir + "/" + path;

    public static string GetTreePath(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('.', names);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time (at the end of this frame for 0).</summary>
    public static void Destroy(Node? node, float delay = 0)
    {
        if (node == null || node.IsDestroyed) return;
        if (delay <= 0 || node.World == null) { node.Destroy(); return; }
        Timer.Instance.SetTimeout(delay, () => { if (!node.IsDestroyed) node.Destroy(); });
    }

    public static void DestroyChildren(Node node)
    {
        while (node.ChildCount > 0)
        {
            var child = node.GetChild(0);
            child.SetParent(null);
            child.DestroyNow();
        }
    }

    public static bool IsNearEqual(Vector3 start, Vector3 end) => Vector3.DistanceSquared(start, end) <= 0.000001f;

    /// <summary>The screen point in the parent rectangle's own coordinates (false when it cannot be mapped).</summary>
    public static bool ScreenPointToUILocalPoint(RectBox parent, Vector2 screenPoint, out Vector2 local) =>
        parent.ScreenToLocal(screenPoint, out local);

    /// <summary>
    /// Fills a new record from a JSON file. No file gives a new record. Malformed JSON keeps the file
    /// aside (renamed, so it can be looked at) and gives a record with nothing but its defaults.
    /// An error reading the file goes to the caller.
    /// </summary>
    public static T LoadFromJson<T>(string path) where T : new()
    {
        if (!File.Exists(path)) return new T();
        var text = Files.ReadWholeText(path);
        var record = new T();
        try
        {
            JsonConvert.PopulateObject(text, record!);
            return record;
        }
        catch (JsonException e)
        {
            var aside = path + ".bad-" + Time.Timestamp.ToString(CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.E("LoadFromJson could not keep the bad file aside: " + moveError.Message);
            }
            Log.E("LoadFromJson failed! path = " + path + " kept as " + aside + " with err = " + e.Message);
            return new T();
        }
    }
}

/// <summary>URL escaping of the feedback mail.</summary>
public static class EngineExtension
{
    public static string EscapeURL(string url) => System.Net.WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);
}
