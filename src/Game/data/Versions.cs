using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The version file and the manifest, both taken from the packaged copies at every start, and the
/// answers the bundle manager needs from them: the bundles of an asset path, whether a bundle is
/// packaged, the download data of a manifest bundle.
/// </summary>
public static class Versions
{
    public const string Filename = "versions.json";
    public const string FilenameTemp = "versions_temp.json";
    public const string AssetsRoot = "Assets/Bundles";

    private static readonly Engine.Scene.WorldLocal<VersionInfo> __versionInfo = new(() => new VersionInfo(), writableOutsideAWorld: true);
    public static VersionInfo versionInfo { get => __versionInfo.Value; set => __versionInfo.Value = value; }
    private static readonly Engine.Scene.WorldLocal<ManifestInfo> __manifestInfo = new(() => new ManifestInfo(), writableOutsideAWorld: true);
    public static ManifestInfo manifestInfo { get => __manifestInfo.Value; set => __manifestInfo.Value = value; }
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, ManifestAssetInfo>> __manifestAssetInfoDic = new(() => new Dictionary<string, ManifestAssetInfo>(StringComparer.Ordinal), writableOutsideAWorld: true);
    public static Dictionary<string, ManifestAssetInfo> manifestAssetInfoDic => __manifestAssetInfoDic.Value;

    private static readonly Engine.Scene.WorldLocal<VerifyMode> _verifyMode = new(() => VerifyMode.Size, writableOutsideAWorld: true);

    /// <summary>How the running game checks a downloaded file; the start-up sets it from the build settings.</summary>
    public static VerifyMode VerifyMode { get => _verifyMode.Value; set => _verifyMode.Value = value; }

    public static string HotupdateFolder => Game.Settings.HotupdateVersion;

    internal static void Reset()
    {
        versionInfo = new VersionInfo();
        manifestInfo = new ManifestInfo();
        manifestAssetInfoDic.Clear();
        _verifyMode.Reset();
    }

    private static T? Read<T>(string text) where T : class
    {
        try { return string.IsNullOrWhiteSpace(text) ? null : JsonConvert.DeserializeObject<T>(text); }
        catch (JsonException e)
        {
            Log.E("Versions read failed: " + e.Message);
            return null;
        }
    }

    public static void Initialize() => Initialize(Game.Settings.ResourceMode);

    public static void Initialize(ResourceMode resourceMode)
    {
        var cached = PathTools.GetSavePath(Filename, "");
        // The start's early copy, when there is one, has put the shipped file there already.
        var copied = ShippedCopies.Wait(cached);
        if (!copied || resourceMode != ResourceMode.Simulation)
        {
            if (File.Exists(cached)) Utility.Files.DeleteFile(cached);
            if (resourceMode == ResourceMode.Simulation) Utility.Files.CopyStreamingAssetsFile("Bundles/" + Filename, cached);
        }
        if (!File.Exists(cached)) return;
        Load(cached);
    }

    /// <summary>Reads the version file at <paramref name="cached"/> and its manifest, falling back to the packaged copies where they lack what is needed.</summary>
    private static void Load(string cached)
    {

        versionInfo = Read<VersionInfo>(Utility.Files.ReadStringFromFile(cached)) ?? new VersionInfo();
        if (versionInfo.data is not { Count: > 0 } || versionInfo.data[0] == null)
            versionInfo = Read<VersionInfo>(Utility.Files.GetTextFromStreamingAssets("Bundles/" + Filename)) ?? new VersionInfo();
        var first = versionInfo.data is { Count: > 0 } ? versionInfo.data[0] : null;
        if (first?.file == null) return;

        if (!PathTools.TryGetSavePath(first.file, out var manifestPath)) return;
        ShippedCopies.Wait(manifestPath);
        if (!File.Exists(manifestPath)) Utility.Files.CopyStreamingAssetsFile("Bundles/" + first.file, manifestPath);
        if (File.Exists(manifestPath))
        {
            manifestInfo = Read<ManifestInfo>(Utility.Files.ReadStringFromFile(manifestPath)) ?? new ManifestInfo();
            if (manifestInfo.assets == null || manifestInfo.bundles == null)
                manifestInfo = Read<ManifestInfo>(Utility.Files.GetTextFromStreamingAssets("Bundles/" + first.file)) ?? new ManifestInfo();
        }

        manifestAssetInfoDic.Clear();
        foreach (var asset in manifestInfo.assets ?? [])
        {
            var dir = manifestInfo.dirs != null && asset.dir >= 0 && asset.dir < manifestInfo.dirs.Count ? manifestInfo.dirs[asset.dir] : "";
            manifestAssetInfoDic.Add(dir + "/" + asset.name, asset);
        }
    }

    /// <summary>
    /// The asset's manifest entries, its dependencies first; empty (and logged, unless
    /// <paramref name="quiet"/>: the caller has another road to try and tells itself) when the manifest
    /// names no such asset.
    /// </summary>
    public static List<ManifestAssetInfo> GetManifestAssetInfo(string path, bool quiet = false)
    {
        var fpath = AssetsRoot + "/" + path;
        var list = new List<ManifestAssetInfo>();
        if (!manifestAssetInfoDic.TryGetValue(fpath, out var asset))
        {
            if (!quiet) LogNotFound(path);
            return list;
        }
        return GetDependencies(asset.id, list);
    }

    /// <summary>Logs that no road found the asset at <paramref name="path"/>.</summary>
    public static void LogNotFound(string path) => Log.I("资源路径错误，无法查询到对应资源 fpath = " + AssetsRoot + "/" + path);

    public static List<ManifestAssetInfo> GetDependencies(int dependencieId, List<ManifestAssetInfo> li)
    {
        var assets = manifestInfo.assets;
        if (assets == null || dependencieId < 0 || dependencieId >= assets.Count) return li;
        var asset = assets[dependencieId];
        foreach (var d in asset.dependencies ?? [])
            if (d >= 0 && d < assets.Count) li.Add(assets[d]);
        li.Add(asset);
        return li;
    }

    public static List<VersionBundleInfo> GetBundleNames(List<ManifestAssetInfo> assets)
    {
        var result = new List<VersionBundleInfo>();
        var bundles = manifestInfo.bundles ?? [];
        foreach (var a in assets)
        {
            if (a.bundle < 0 || a.bundle >= bundles.Count) continue;
            var b = bundles[a.bundle];
            if (!result.Contains(b)) result.Add(b);
        }
        return result;
    }

    public static DownloadInfo GetDownloadInfo(string file, string? hash, long size, bool fastVerify) => new()
    {
        hash = fastVerify && VerifyMode == VerifyMode.Size ? null : hash,
        size = size,
        savePath = PathTools.GetSavePath(file, ""),
        url = Downloader.GetDownloadURL(file),
        verifyMode = VerifyMode,
        encryptMode = Encryption.EncryptAgs.mode,
    };

    public static bool IsInStreamingAssets(string abName) => versionInfo.buildinAssets?.Contains(abName) ?? false;

    public static DownloadMode GetDownloadMode(string bundleName) => new BundleManifest().ParseValues(bundleName).downloadMode;

    /// <summary>
    /// The shipped file that serves a bundle name, or "" when none does: the name itself; the name with
    /// its query folded in as the cache folds it ("a_png.ab?generation=1" ships as "a_png_generation=1.ab");
    /// and, for a bundle fetched at run time, when <paramref name="anyGeneration"/> holds, the shipped copy
    /// of whatever generation ships ("a_png.ab?timestamp=5" is served by "a_png_generation=1.ab").
    /// </summary>
    public static string GetShippedName(string? name, bool anyGeneration = true)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (IsInStreamingAssets(name)) return name;
        if (!PathTools.TryGetSavePath(name, out var path)) return "";
        var folded = Path.GetFileName(path);
        if (IsInStreamingAssets(folded)) return folded;
        if (!anyGeneration || GetDownloadMode(name) != DownloadMode.OVRuntime) return "";
        var q = name.IndexOf('?');
        var bare = q < 0 ? name : name[..q];
        if (!bare.EndsWith(".ab", StringComparison.Ordinal)) return "";
        var prefix = bare[..^3] + "_";
        return versionInfo.buildinAssets?.FirstOrDefault(n =>
            n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".ab", StringComparison.Ordinal)
            && !n[prefix.Length..^3].Contains('_', StringComparison.Ordinal)) ?? "";
    }

    /// <summary>Whether a bundle can be loaded with no download: it ships (<see cref="GetShippedName"/>) or a non-empty copy is in the cache.</summary>
    public static bool IsOnDevice(string? name)
    {
        if (GetShippedName(name).Length > 0) return true;
        return PathTools.TryGetSavePath(name, out var path) && File.Exists(path) && new FileInfo(path).Length > 0;
    }

    public static string GetBuildInAssetsName(string prefix) =>
        versionInfo.buildinAssets?.FirstOrDefault(n => n.Contains(prefix, StringComparison.Ordinal)) ?? "";

    // ---- update check ----

    /// <summary>Why an update check stopped: the fetch failed ("下载失败") or the app itself needs updating ("更新app").</summary>
    public sealed class UpdateStopped(string message) : Exception(message);

    public static Task CheckUpdate() => CheckUpdate(Game.Settings.ResourceMode);

    /// <summary>
    /// Fetches the hot-update folder's version file; a newer app version asks for the store, a newer
    /// resource version fetches its manifest and loads both for this run. The next start goes back to
    /// the packaged copies, as every start does. Nothing is thrown: a stop is logged.
    /// </summary>
    public static async Task CheckUpdate(ResourceMode resourceMode)
    {
        try
        {
            if (resourceMode != ResourceMode.Simulation) return;
            var tempPath = PathTools.GetSavePath(FilenameTemp, "");
            await Fetch(DownLoadAssetBundle.JoinUrl(DownLoadAssetBundle.JoinUrl(ZQCDNConfig.GetBaseDownloadRoot(), HotupdateFolder), Filename),
                tempPath, "version progress = ");

            var fetched = Read<VersionInfo>(Utility.Files.ReadStringFromFile(tempPath)) ?? new VersionInfo();
            var cached = PathTools.GetSavePath(Filename, "");
            if (CheckPicoVersion(versionInfo.appVersion ?? "0", fetched.appVersion ?? "0"))
            {
                Log.I("请前往商店更新app");
                File.Copy(tempPath, cached, true);
                throw new UpdateStopped("更新app");
            }
            if (versionInfo.resVersion >= fetched.resVersion) return;
            Log.I("请下载Manifest文件");
            var manifest = fetched.data is { Count: > 0 } && fetched.data[0]?.file is { Length: > 0 } file ? file : throw new UpdateStopped("下载失败");

            var url = DownLoadAssetBundle.JoinUrl(DownLoadAssetBundle.JoinUrl(ZQCDNConfig.GetBaseDownloadRoot(), HotupdateFolder), manifest);
            Log.I("DownloadManifestFile ======> start url = " + url);
            await Fetch(url, "", "manifest progress = ");
            Log.I("重新初始化 Initialize ");
            File.Copy(tempPath, cached, true);
            // Loaded as it stands: a full start-up load would first delete the version file just put there.
            Load(cached);
        }
        catch (Exception e) when (e is UpdateStopped or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.I("e.Message = " + e.Message);
        }
    }

    private static async Task Fetch(string url, string savePath, string progressLine)
    {
        if (!Utility.NetAvailable()) throw new UpdateStopped("下载失败");
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        await WebUtils.DownLoadByWebRequest<string>(url, savePath, _ => done.TrySetResult(true), p => Log.I(progressLine + p),
            () => done.TrySetResult(false));
        if (!await done.Task) throw new UpdateStopped("下载失败");
    }

    /// <summary>True when <paramref name="version"/> is newer than <paramref name="refPicoVersion"/> at the first position where they differ.</summary>
    public static bool CheckPicoVersion(string refPicoVersion, string version)
    {
        var a = refPicoVersion.Split('.');
        var b = version.Split('.');
        for (var i = 0; i < a.Length; i++)
        {
            var x = int.TryParse(a[i], out var xi) ? xi : 0;
            var y = i < b.Length && int.TryParse(b[i], out var yi) ? yi : 0;
            if (y > x) return true;
            if (y < x) return false;
        }
        return false;
    }
}
