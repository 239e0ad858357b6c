using Engine.Storage;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// Names every file of the writable cache from the file's name or web address alone, so a downloader
/// and a later reader that start from the same address meet at the same file. Names come from
/// databases and remote records, so every piece that becomes part of a path passes the safe-name check
/// and the result must lie under the cache root; anything else is refused with
/// <see cref="ArgumentException"/> before a file is touched.
/// </summary>
public static class PathTools
{
    public const string CacheFolderName = "Cache";

    private static readonly Engine.Scene.WorldLocal<string> __tempPath = new(() => "", writableOutsideAWorld: true);
    private static string _tempPath { get => __tempPath.Value; set => __tempPath.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __streamPath = new(() => "", writableOutsideAWorld: true);
    private static string _streamPath { get => __streamPath.Value; set => __streamPath.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __packagedRoot = new(() => "", writableOutsideAWorld: true);
    private static string _packagedRoot { get => __packagedRoot.Value; set => __packagedRoot.Value = value; }

    public static readonly string[] sufTypes = ["png", "jpg", "apk", "mp3", "ogg", "txt", "json"];

    /// <summary>The cache root ("&lt;persistent data&gt;/Cache"); empty until <see cref="Initialize()"/>.</summary>
    public static string CacheRoot => _tempPath;

    public static string StreamPath => _streamPath;

    /// <summary>The application's shipped files (the folder that holds "Bundles/").</summary>
    public static string PackagedRoot => _packagedRoot.Length > 0 ? _packagedRoot : Utility.Files.StreamingAssetsRoot;

    /// <summary>Prepares the cache under the game's data folder and the shipped files beside the executable.</summary>
    public static void Initialize()
    {
        var persistent = Game.HasInstance
            ? Path.GetDirectoryName(Path.GetFullPath(Game.Instance.CacheRoot)) ?? Path.GetTempPath()
            : Path.Combine(Path.GetTempPath(), "PuzzleGame");
        Initialize(persistent, Utility.Files.StreamingAssetsRoot);
    }

    public static void Initialize(string persistentDataPath, string packagedAssetsPath)
    {
        _tempPath = Path.Combine(Path.GetFullPath(persistentDataPath), CacheFolderName);
        CreatePath(_tempPath);
        _packagedRoot = Path.GetFullPath(packagedAssetsPath);
        _streamPath = Path.Combine(_packagedRoot, CacheFolderName);
    }

    /// <summary>Forgets the roots (tests start from an uninitialised state).</summary>
    internal static void Reset()
    {
        _tempPath = _streamPath = _packagedRoot = "";
    }

    private static void CreatePath(string path)
    {
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.E("创建路径失败：" + path);
        }
    }

    private static string BeforeQuery(string address)
    {
        var q = address.IndexOf('?');
        return q < 0 ? address : address[..q];
    }

    private static string LastSegment(string path)
    {
        var cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return path[(cut + 1)..];
    }

    /// <summary>The extension of the address's file name (after its last "."), the whole name when it has none.</summary>
    private static string Extension(string address)
    {
        var name = LastSegment(BeforeQuery(address));
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    /// <summary>The cache sub-folder of an address: the first table entry found inside its extension, else the extension.</summary>
    public static string GetSuffix(string address)
    {
        var ext = Extension(address ?? "");
        foreach (var s in sufTypes)
            if (ext.Contains(s, StringComparison.Ordinal)) return s;
        return ext;
    }

    /// <summary>
    /// The stem of an address: its file name (after the last "/", before any query) without the last
    /// extension. Dots before the extension stay in the stem, so "x/a.b.json" and "b.json" are two files.
    /// </summary>
    public static string GetFileName(string address)
    {
        var name = LastSegment(BeforeQuery(address ?? ""));
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>
    /// The cache path of a file: "&lt;root&gt;/&lt;suffix&gt;/&lt;stem&gt;[_&lt;fix&gt;&lt;query&gt;].&lt;extension&gt;".
    /// The first query piece ("generation=7") joins <paramref name="fix"/>. The file keeps its own
    /// extension, so "a.pngx" (folder "png") never meets "a.png".
    /// </summary>
    public static string GetSavePath(string name, string fix = "")
    {
        ArgumentNullException.ThrowIfNull(name);
        fix ??= "";
        var q = name.IndexOf('?');
        if (q >= 0)
        {
            var rest = name[(q + 1)..];
            var next = rest.IndexOf('?');
            fix += next < 0 ? rest : rest[..next];
        }
        var suffix = GetSuffix(name);
        var ext = Extension(name);
        var stem = GetFileName(name);
        if (fix.Length > 0) stem += "_" + fix;
        var file = LastSegment(BeforeQuery(name)).Contains('.') ? stem + "." + ext : stem;
        SafeName.Require(suffix, "cache folder");
        SafeName.Require(file, "cache file name");
        var root = _tempPath.Length > 0 ? _tempPath : Path.GetFullPath(CacheFolderName);
        var folder = SafePath.Combine(root, suffix);
        CreatePath(folder);
        return SafePath.Combine(root, suffix + "/" + file);
    }

    /// <summary>True when <paramref name="name"/> has a cache path (the same checks as <see cref="GetSavePath"/>).</summary>
    public static bool TryGetSavePath(string? name, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            path = GetSavePath(name);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.E("Unsafe cache name refused: " + e.Message);
            return false;
        }
    }

    public static string GetLoadPath(string address) => "file://" + GetSavePath(address, "");

    /// <summary>The shipped copy of a bundle: "&lt;packaged&gt;/Bundles/&lt;name&gt;"; the name must be a safe file name.</summary>
    public static string GetInStreamPath(string name) =>
        SafePath.Combine(PackagedRoot, "Bundles/" + SafeName.Require(name, "bundle name"));

    public static string GetAssetOutPath(int buildTarget) => buildTarget switch
    {
        5 or 13 => StreamPath + "/Android/",
        9 => StreamPath + "/IOS/",
        _ => "",
    };
}
