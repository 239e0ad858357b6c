using Engine.Assets;
using Engine.Audio;
using Engine.Storage;
using Engine.Tasks;
using Engine.Web;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// Fetches one resource from an address as text, a texture, a sprite, an audio clip or a bundle. What
/// arrives over HTTP is written into the cache at the address's cache path first (to a temp file,
/// moved into place whole), so a later fetch of the same address is served from the disk.
/// </summary>
public static class WebUtils
{
    public static readonly TimeSpan BundleTimeout = TimeSpan.FromSeconds(90);
    public static readonly TimeSpan OtherTimeout = TimeSpan.FromSeconds(30);

    /// <summary>A content request that receives nothing for this long fails (the limit restarts whenever bytes arrive).</summary>
    public static TimeSpan ContentStallLimit { get => _contentStallLimit.Value; set => _contentStallLimit.Value = value; }

    private static readonly Engine.Scene.WorldLocal<TimeSpan> _contentStallLimit = new(() => TimeSpan.FromSeconds(12), writableOutsideAWorld: true);
    private static readonly Engine.Scene.WorldLocal<TimeSpan> _contentWholeWait = new(() => TimeSpan.FromSeconds(60), writableOutsideAWorld: true);

    /// <summary>
    /// The longest wait for one piece of content, retries included: no new try starts unless it could
    /// still end, by <see cref="ContentStallLimit"/>, within this long of the first.
    /// </summary>
    public static TimeSpan ContentWholeWait { get => _contentWholeWait.Value; set => _contentWholeWait.Value = value; }

    /// <summary>True when a try started now, given up at the stall limit, would still end within the whole wait from <paramref name="firstTry"/>.</summary>
    internal static bool AnotherTryFits(DateTimeOffset firstTry) =>
        Utility.Time.Clock.GetUtcNow() + ContentStallLimit <= firstTry + ContentWholeWait;

    /// <summary>Uses the cached copy when there is one, then fetches.</summary>
    public static void Load<T>(string? url, string? savePath, Action<T>? completed, Action<float>? progress, Action? error) where T : class
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.E("WebUtils error: url is null!");
            error?.Invoke();
            return;
        }
        if (PathTools.TryGetSavePath(url, out var cached) && File.Exists(cached)) url = PathTools.GetLoadPath(url);
        DownLoadByWebRequest(url, savePath, completed, progress, error).Forget("WebUtils " + url);
    }

    /// <summary>The fetch routine; the returned task ends after delivery or the error handler.</summary>
    public static async Task DownLoadByWebRequest<T>(string url, string? savePath, Action<T>? completed, Action<float>? progress, Action? error)
        where T : class
    {
        var isBundle = typeof(T) == typeof(Bundle);
        string target;
        byte[]? body = null;
        if (!PathTools.TryGetSavePath(string.IsNullOrEmpty(savePath) ? url : savePath, out target))
        {
            error?.Invoke();
            return;
        }
        if (!string.IsNullOrEmpty(savePath)) target = Path.GetFullPath(savePath);

        if (url.StartsWith("file://", StringComparison.Ordinal))
        {
            // A local address is always one of our own cache files; it maps back onto the same path.
            if (!File.Exists(target))
            {
                Log.E("WebUtils: no cached file for " + url);
                error?.Invoke();
                return;
            }
            progress?.Invoke(1);
        }
        else
        {
            if (!HttpContentAccess.IsAllowedAddress(url))
            {
                Log.E("WebUtils: refused address (https only, http only for loopback) " + url);
                error?.Invoke();
                return;
            }
            var request = WebRequest.Get(url).WithTimeout(isBundle ? BundleTimeout : OtherTimeout).WithStallTimeout(ContentStallLimit);
            if (progress != null) request.WithProgress(new Progress<float>(p => { if (p < 1) progress(p); }));
            var result = await HttpContentAccess.Client.SendAsync(request);
            if (!result.IsSuccess)
            {
                Log.E("{0} {1}", result.Error, url);
                error?.Invoke();
                return;
            }
            progress?.Invoke(1);
            body = result.Bytes;
        }

        if (body != null && url.StartsWith("http", StringComparison.Ordinal))
        {
            Log.I("ab包存储：savePath = " + target);
            if (isBundle)
            {
                DeliverFetchedBundle(target, body, completed as Action<Bundle>, error);
                return;
            }
            try { AtomicFile.WriteAllBytes(target, body); }
            catch (IOException e)
            {
                Log.E(e);
                if (Game.HasInstance) Game.Instance.ClearHistory();
            }
            catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException)
            {
                Log.E(e);
            }
        }

        try
        {
            Deliver(target, completed, error);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.E("WebUtils delivery failed: " + e.Message);
            error?.Invoke();
        }
    }

    /// <summary>
    /// A bundle received over HTTP: the level package check runs on the temp file, and only a file that
    /// passes it is moved under its cache name and loaded as a downloaded (not built-in) copy.
    /// </summary>
    private static void DeliverFetchedBundle(string target, byte[] body, Action<Bundle>? completed, Action? error)
    {
        var temp = target + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
        try
        {
            File.WriteAllBytes(temp, body);
            var problem = AssetBundleManager.VerifyLevelPackage(temp, false, target);
            if (problem != null)
            {
                PuzzleGame.Sdk.ZQGameAnalytics.LevelStartException(target, problem);
                Log.I("webutil 加载ab包失败 " + target);
                error?.Invoke();
                return;
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (IOException e)
        {
            Log.E(e);
            if (Game.HasInstance) Game.Instance.ClearHistory();
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
        var exists = File.Exists(target);
        Log.I(string.Format("加载ab包: {0}-{1}", exists ? "True" : "False", target));
        if (!exists)
        {
            error?.Invoke();
            return;
        }
        AssetBundleManager.Instance.LoadAssetBundleFromLocal(target, false, b =>
        {
            Log.I("webutil 加载ab包成功 " + target);
            completed?.Invoke(b);
        }, () =>
        {
            Log.I("webutil 加载ab包失败 " + target);
            error?.Invoke();
        });
    }

    private static void Deliver<T>(string path, Action<T>? completed, Action? error) where T : class
    {
        object? value;
        var t = typeof(T);
        if (t == typeof(Bundle))
        {
            var exists = File.Exists(path);
            Log.I(string.Format("加载ab包: {0}-{1}", exists ? "True" : "False", path));
            if (!exists)
            {
                error?.Invoke();
                return;
            }
            AssetBundleManager.Instance.LoadAssetBundleFromLocal(path, false, b =>
            {
                Log.I("webutil 加载ab包成功 " + path);
                (completed as Action<Bundle>)?.Invoke(b);
            }, () =>
            {
                Log.I("webutil 加载ab包失败 " + path);
                error?.Invoke();
            });
            return;
        }
        if (!File.Exists(path))
        {
            error?.Invoke();
            return;
        }
        if (t == typeof(string)) value = Utility.Files.ReadStringFromFile(path);
        else if (t == typeof(Texture)) value = Texture.FromPng(Path.GetFileNameWithoutExtension(path), AtomicFile.ReadAllBytes(path));
        else if (t == typeof(Sprite)) value = new Sprite(Texture.FromPng(Path.GetFileNameWithoutExtension(path), AtomicFile.ReadAllBytes(path)));
        else if (t == typeof(AudioClip)) value = AudioClip.FromEncoded(Path.GetFileNameWithoutExtension(path), AtomicFile.ReadAllBytes(path));
        else throw new NotSupportedException($"WebUtils cannot deliver {t.Name}.");
        completed?.Invoke((T)value);
    }
}
