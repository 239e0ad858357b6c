/*
 * Small helpers for the SDK and the game: lenient number parsing, list access, JSON in and out,
 * folder deletion, dictionary merging, and the calls that open a web page, the store review or a
 * feedback mail. The parsing and JSON helpers answer unusable text with a default or an empty
 * string instead of throwing. The page, review and mail calls reach the platform through
 * TuvoSDK.Environment, which SdkStartup.Install sets; while it is null they open nothing. The rest
 * is stateless apart from the replaceable random source in ListUtil.
 */
using System.Globalization;
using Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;

namespace PuzzleGame.Sdk;

public static class StringExtention
{
    public static bool IsNotNullAndEmpty(this string? s) => !string.IsNullOrEmpty(s);

    /// <summary>
    /// Text of white space alone counts as empty here, so "  " gives true, while IsNotNullAndEmpty
    /// also gives true for it.
    /// </summary>
    public static bool IsTrimNullOrEmpty(this string? s) => s == null || s.Trim().Length == 0;

    /// <summary>
    /// Surrounding spaces and a sign are accepted, so " -12 " gives -12; "1.5", "1,000", null and
    /// values beyond the int range give defaultValue.
    /// </summary>
    public static int ToInt(this string? s, int defaultValue) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on every machine: "1.5" gives 1.5 and
    /// "1e3" gives 1000, but "1,5" gives defaultValue.
    /// </summary>
    public static float ToFloat(this string? s, float defaultValue) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}

public static class EngineExtensions
{
    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);
}

public static class ListUtil
{
    /// <summary>
    /// The System prefix is needed because in an expression the bare name Random would find this
    /// class's own Random method.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Random> __Rng = new(() => System.Random.Shared, writableOutsideAWorld: true);
    /// <summary>The randomness of <see cref="Random{T}"/>; tests set a seeded one.</summary>
    public static Random Rng { get => __Rng.Value; set => __Rng.Value = value; }

    public static bool IsNullOrEmpty<T>(this IList<T>? list) => list == null || list.Count == 0;

    public static bool IsContainElement<T>(this IList<T>? list, T item) => list != null && list.Contains(item);

    /// <summary>
    /// For a value type the default looks like a real element: an empty list of int gives 0, as
    /// does a list ending in 0.
    /// </summary>
    public static T? LastOneOrDef<T>(this IList<T>? list) => list == null || list.Count == 0 ? default : list[^1];

    public static List<TOut> MapList<TIn, TOut>(this IEnumerable<TIn> list, Func<TIn, TOut> f) => list.Select(f).ToList();

    /// <summary>
    /// The second argument of f is the element's zero-based position.
    /// </summary>
    public static List<TOut> MapList<TIn, TOut>(this IEnumerable<TIn> list, Func<TIn, int, TOut> f) => list.Select(f).ToList();

    public static T? Random<T>(this IList<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            SdkLog.E("list is null or empty");
            return default;
        }
        // Next excludes its upper bound, so a list of 3 yields index 0, 1 or 2.
        return list[Rng.Next(list.Count)];
    }
}

/// <summary>The SDK's JSON reader and writer entry points.</summary>
public static class JsonParser
{
    /// <summary>
    /// Replace makes the reader build new collections instead of adding to those a constructor
    /// filled: a list preset to [1] and read from [2] becomes [2], not [1, 2].
    /// </summary>
    private static readonly JsonSerializerSettings ReplaceSettings = new() { ObjectCreationHandling = ObjectCreationHandling.Replace };

    /// <summary>
    /// A value that cannot be serialized is logged and gives "", which ToObject turns into the
    /// default. A null value gives the text "null", which ToObject also reads as the default.
    /// </summary>
    public static string ToJson(object? value)
    {
        try { return JsonConvert.SerializeObject(value); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            SdkLog.Exception(e);
            return "";
        }
    }

    public static T? ToObject<T>(string? json)
    {
        // Only objects and arrays pass this check, so a bare value such as 12 gives the default
        // even when T is int.
        if (!IsValidJson(json)) return default;
        try { return JsonConvert.DeserializeObject<T>(json!, ReplaceSettings); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            SdkLog.Exception(e);
            return default;
        }
    }

    /// <summary>
    /// Looks at the outer brackets only: "{oops}" passes, and it is the parser in ToObject that
    /// then throws and is caught.
    /// </summary>
    public static bool IsValidJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        var t = json.Trim();
        return (t.StartsWith('{') && t.EndsWith('}')) || (t.StartsWith('[') && t.EndsWith(']'));
    }
}

public static class FileUtil
{
    /// <summary>Deletes the folder and everything in it (files of every kind, sub-folders too).</summary>
    public static void DeleteDir(string path)
    {
        if (!Directory.Exists(path)) return;
        foreach (var file in Directory.GetFiles(path))
            if (!file.EndsWith(".meta", StringComparison.Ordinal)) File.Delete(file);
        // Sub-folders go first, each by the same steps.
        foreach (var dir in Directory.GetDirectories(path)) DeleteDir(dir);
        // The recursive delete also takes the .meta files that the loop above passed over.
        Directory.Delete(path, true);
    }
}

public static class SceneObjectExtension
{
    public static void Show(this Node node) => node.SetActive(true);
}

public static class PlainObjectExtension
{
    /// <summary>
    /// The pattern tests the reference itself, so an == operator defined by the value's type has no
    /// say.
    /// </summary>
    public static bool IsNull(this object? value) => value is null;
}

public static class TuvoSDKUtils
{
    /// <summary>
    /// Builds a new dictionary and leaves both inputs unchanged; null counts as empty. On a shared
    /// key the second wins: {a:1, b:2} with {b:3} gives {a:1, b:3}.
    /// </summary>
    public static Dictionary<TKey, TValue> MergeDictionary<TKey, TValue>(IDictionary<TKey, TValue>? first, IDictionary<TKey, TValue>? second)
        where TKey : notnull
    {
        var merged = new Dictionary<TKey, TValue>();
        if (first != null) foreach (var kv in first) merged[kv.Key] = kv.Value;
        if (second != null) foreach (var kv in second) merged[kv.Key] = kv.Value;
        return merged;
    }

    /// <summary>Keeps only the last four characters of an id or token, so a log line never carries it whole.</summary>
    public static string Mask(string? value) => Utility.MaskIdentifier(value);
}

/// <summary>The in-app web page: the desktop opens the address with its default handler.</summary>
public static class TuvoWebview
{
    /// <summary>
    /// Returns true only if the opener reports success; a refused address, or a missing environment
    /// or opener, gives false.
    /// </summary>
    public static bool OpenPage(string url)
    {
        SdkLog.I("---- Tuvo Open Url: " + url);
        // The scheme test keeps other absolute addresses, such as file: or mailto:, from reaching
        // the desktop's default handler.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            SdkLog.W("---- Tuvo Open Url refused (not http or https): " + url);
            return false;
        }
        return TuvoSDK.Environment?.UrlOpener?.Open(uri.AbsoluteUri) ?? false;
    }
}

public static class TuvoRating
{
    public static void ShowRating()
    {
        var review = TuvoSDK.Environment?.StoreReview;
        if (review == null)
        {
            SdkLog.W("---- no in-app review on this platform");
            return;
        }
        review.Launch(TuvoSDK.StoreUrl, result => SdkLog.I(string.Format(CultureInfo.InvariantCulture, "Google Review flow ends, result: {0}", result)));
    }

    /// <summary>The feedback mail link of <see cref="SetEmailFeedback"/>, with the empty title and body filled in.</summary>
    public static string BuildFeedbackLink(string address, string? title, string? body)
    {
        var product = TuvoSettings.Instance.ProductName;
        // Only null or empty text is replaced; a title of spaces is kept.
        if (string.IsNullOrEmpty(title)) title = "Some suggestions for improving " + product;
        if (string.IsNullOrEmpty(body))
        {
            var info = Utility.SystemInfo;
            var uid = VRXConfig.VRX_UID;
            body = "Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nGame: " + product
                + "\n\nModel: " + info.DeviceModel + "\n\nOS: " + info.OperatingSystem + "\n\nUserId: " + uid
                + "\n\nVersion: " + PuzzleGame.App.Game.Settings.AppVersion + "\n\n________";
        }
        // Title and body are escaped because a raw & or line break in them would break up the
        // link's query; the address goes in as given.
        return "mailto:" + address + "?subject=" + EngineExtension.EscapeURL(title) + "&body=" + EngineExtension.EscapeURL(body);
    }

    public static void SetEmailFeedback(string address, string? title, string? body)
    {
        var link = BuildFeedbackLink(address, title, body);
        // The link carries the user id: the log names only the address.
        SdkLog.I("Send Emailto: " + address);
        TuvoSDK.Environment?.UrlOpener?.Open(link);
    }
}

/// <summary>The SDK's build symbols.</summary>
public static class Tuvo
{
    public static class GameDefine
    {
        public const string MACRO_LOG = "ENABLE_LOG";
        public const string MACRO_DEBUG = "DEBUG";
        public const string MACRO_RELEASE = "RELEASE";
    }
}
