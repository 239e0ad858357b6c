using Engine.Assets;
using Engine.Tasks;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// Finds the file of a bundle (the cache, the packaged copy, a download) and loads it, with at most
/// 4 attempts per bundle; the attempt count is reset only by a success. No attempt starts that could
/// not end within the whole wait (<see cref="WebUtils.ContentWholeWait"/>) of the first.
/// </summary>
public sealed class DownLoadAssetBundle : Singleton<DownLoadAssetBundle>
{
    public readonly Dictionary<string, int> retryDic = new(StringComparer.Ordinal);
    // When the first of the current run of attempts at a bundle started.
    private readonly Dictionary<string, DateTimeOffset> _firstTry = new(StringComparer.Ordinal);

    internal static void ResetInstanceState() => ResetInstance();

    /// <summary>Whether the QA level checker runs (it never takes a packaged copy of another generation).</summary>
    private static bool IsCheckMode => PuzzleGame.Play.GameManager.HasInstance && PuzzleGame.Play.GameManager.Instance.IsCheckMode;

    public void LoadAssetBundleAsync(string name, VersionBundleInfo? info, Action<Bundle> onComplete, Action<float>? onProgress,
        Action onError, string? host)
    {
        retryDic[name] = retryDic.GetValueOrDefault(name) + 1;
        if (retryDic[name] == 1 || !_firstTry.ContainsKey(name)) _firstTry[name] = Utility.Time.Clock.GetUtcNow();

        void Succeeded(Bundle b)
        {
            retryDic[name] = 0;
            _firstTry.Remove(name);
            onComplete(b);
        }

        void Failed() => Retry(name, info, onComplete, onProgress, onError, host);

        if (!PathTools.TryGetSavePath(name, out var path))
        {
            // An unsafe name can never become a file: no attempt can succeed.
            retryDic[name] = GameDefine.MAX_DOWNLOAD_RETRY_TIME + 1;
            onError();
            return;
        }
        ShippedCopies.Wait(path);
        var exists = File.Exists(path);
        var builtIn = Versions.IsInStreamingAssets(name);

        if (builtIn && !exists)
        {
            Log.I("[Bundles] " + name + ": the shipped copy is used");
            if (Utility.Files.CopyStreamingAssetsFile("Bundles/" + name, path))
                AssetBundleManager.Instance.LoadAssetBundleFromLocal(path, true, Succeeded, Failed);
            else Failed();
            return;
        }

        if (!exists && !builtIn && Versions.GetDownloadMode(name) == DownloadMode.OVRuntime && !IsCheckMode)
        {
            var packaged = Versions.GetShippedName(name);
            if (packaged.Length > 0 && PathTools.TryGetSavePath(packaged, out var packagedCachePath))
            {
                // The packaged copy keeps its own generation's cache name: stored under the asked
                // generation it would fail that generation's check on every later load.
                var ok = File.Exists(packagedCachePath) || Utility.Files.CopyStreamingAssetsFile("Bundles/" + packaged, packagedCachePath);
                if (ok)
                {
                    AssetBundleManager.Instance.LoadAssetBundleFromLocal(packagedCachePath, true, Succeeded, Failed);
                    return;
                }
            }
        }

        if (exists)
        {
            AssetBundleManager.Instance.LoadAssetBundleFromLocal(path, builtIn, Succeeded, Failed);
            return;
        }

        if (info != null)
        {
            DownloadInfo request;
            try { request = Versions.GetDownloadInfo(info.nameWithAppendHash, info.hash, info.size, true); }
            catch (ArgumentException e)
            {
                Log.E("download refused: " + e.Message);
                Failed();
                return;
            }
            var download = Download.DownloadAsync(request,
                _ => AssetBundleManager.Instance.LoadAssetBundleFromLocal(PathTools.GetSavePath(info.nameWithAppendHash, ""), false, Succeeded, Failed),
                (_, p) => onProgress?.Invoke(p),
                _ => Failed());
            download.FirstTry ??= _firstTry[name];
            download.Start();
            return;
        }

        var root = host ?? JoinUrl(ZQCDNConfig.GetBaseDownloadRoot(), Versions.HotupdateFolder);
        var url = JoinUrl(root, name);
        Log.I("download url = " + url);
        WebUtils.DownLoadByWebRequest<Bundle>(url, "", b =>
        {
            Succeeded(b);
        }, p =>
        {
            onProgress?.Invoke(p);
            Log.I(name + " 下载进度：" + p);
        }, () =>
        {
            Failed();
            Log.I("下载失败：" + name);
        }).Forget("bundle fetch " + name);
    }

    private void Retry(string name, VersionBundleInfo? info, Action<Bundle> onComplete, Action<float>? onProgress, Action onError, string? host)
    {
        var count = retryDic.GetValueOrDefault(name);
        if (count > GameDefine.MAX_DOWNLOAD_RETRY_TIME)
        {
            Log.I("下载失败 达到最大现在次数：" + name);
            _firstTry.Remove(name);
            onError();
            return;
        }
        if (_firstTry.TryGetValue(name, out var first) && !WebUtils.AnotherTryFits(first))
        {
            Log.E("[Bundles] " + name + " given up: another try could not end within " + WebUtils.ContentWholeWait.TotalSeconds + " s of the first");
            _firstTry.Remove(name);
            onError();
            return;
        }
        Log.I("重试次数： " + count + " 下载失败 尝试重新下载" + name);
        LoadAssetBundleAsync(name, info, onComplete, onProgress, onError, host);
    }

    internal static string JoinUrl(string root, string name)
    {
        if (string.IsNullOrEmpty(root)) return name;
        if (string.IsNullOrEmpty(name)) return root;
        return root.TrimEnd('/') + "/" + name.TrimStart('/');
    }
}
