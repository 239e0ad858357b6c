/*
 * Answers requests for bundles and assets with callbacks or tasks. An asset request gets its
 * bundle list from Versions, asks for each of those bundles, waits until all have answered and
 * then reads the asset from the last one. A bundle request is met from the loaded handles, joined
 * to a load in flight, or passed to DownLoadAssetBundle. LoadAssetBundleFromLocal checks,
 * deciphers and opens a stored file, and records the stream and path that CloseStream and
 * DiscardDamaged look up later. The dictionaries are plain and no lock guards them, so calls and
 * callbacks must not overlap on several threads.
 */
using System.Diagnostics;
using Engine.Assets;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// Loads bundles by name and assets by path for a tag, shares one load among every request for the
/// same bundle or path, and keeps each loaded bundle as a tagged handle released with its last tag.
/// </summary>
public sealed class AssetBundleManager : Singleton<AssetBundleManager>
{
    /// <summary>
    /// VerifyLevelPackage finds this text in a file name and reads the level id that follows it; a
    /// name without it is not checked.
    /// </summary>
    public const string LevelPrefix = "330_assets_bundles_levels_";
    public const string LoadFailedMessage = "加载ab失败";
    public const string AssetLoadFailedMessage = "异步加载失败";

    /// <summary>
    /// The waiters of one load in flight. Bundle loads pass null as the asset, while asset loads
    /// pass both the asset and the handle it came from.
    /// </summary>
    public sealed class Callbacks
    {
        public Action<object?, CustomAssetBundle?>? onSuccess;
        public Action? onError;
    }

    /// <summary>
    /// Keyed by the name the bundle was requested under. An entry can hold a handle that is no
    /// longer loaded, so readers test IsLoaded before using it.
    /// </summary>
    public readonly Dictionary<string, CustomAssetBundle> abname2CABObjdic = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps an asset path to the bundle it was last read from. Entries can outlive their bundle, so
    /// a hit counts only when the name is also found in abname2CABObjdic.
    /// </summary>
    public readonly Dictionary<string, string> path2ABNameDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds bundle names and asset paths side by side. A key must leave when its load ends, or
    /// later requests would join a load that has already answered.
    /// </summary>
    public readonly Dictionary<string, Callbacks> loading = new(StringComparer.Ordinal);
    /// <summary>
    /// Owns the deciphered streams, which are opened with leaveOpen and so are not closed by their
    /// bundle. Bundles are compared by reference, here and in ab2path.
    /// </summary>
    private readonly Dictionary<Bundle, Stream> ab2stream = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Bundle, string> ab2path = new(ReferenceEqualityComparer.Instance);

    /// <summary>What a damaged copy's file name is given when it is moved aside.</summary>
    public const string DamagedSuffix = ".damaged";

    private static readonly Engine.Scene.WorldLocal<Func<long>> __Ticks = new(() => Stopwatch.GetTimestamp, writableOutsideAWorld: true);
    /// <summary>The clock of the time-cost logs; tests leave it as it is.</summary>
    public static Func<long> Ticks { get => __Ticks.Value; set => __Ticks.Value = value; }

    /// <summary>
    /// Goes through _live, which the constructor sets, so nothing is unloaded when no manager was
    /// made. The unload comes before the instance is dropped, while its dictionaries can still be
    /// reached.
    /// </summary>
    internal static void ResetState()
    {
        _live?.UnloadAll();
        _live = null;
        ResetInstance();
        DownLoadAssetBundle.ResetInstanceState();
    }

    private static readonly Engine.Scene.WorldLocal<AssetBundleManager?> __live = new(() => default!, writableOutsideAWorld: true);
    private static AssetBundleManager? _live { get => __live.Value; set => __live.Value = value; }

    public AssetBundleManager() => _live = this;

    private void UnloadAll()
    {
        // Walks a copy, so the loop holds even if unloading a handle changes the dictionary. The
        // streams are disposed only after this, because bundles read from them.
        foreach (var h in abname2CABObjdic.Values.ToList()) h.Unload(true);
        abname2CABObjdic.Clear();
        path2ABNameDic.Clear();
        loading.Clear();
        foreach (var s in ab2stream.Values) s.Dispose();
        ab2stream.Clear();
        ab2path.Clear();
    }

    /// <summary>
    /// When true, bundle requests complete at once with a null handle and asset loads give null, so
    /// callers need a source of their own.
    /// </summary>
    private static bool EditorMode => Game.IsEditor && Game.Settings.ResourceMode == ResourceMode.Editor;

    // ---- A. bundle requests ----

    public void GetAssetBundleAsync(VersionBundleInfo info, Action<CustomAssetBundle?> onComplete, Action<float>? onProgress,
        Action onError, string tag, string? host) =>
        GetAssetBundleAsync(info.nameWithAppendHash, info, onComplete, onProgress, onError, tag, host);

    /// <summary>
    /// Tries four cases in order: editor mode, already loaded, already loading, new load. The tag
    /// reaches the handle before onComplete runs in each case that has a handle. Progress is
    /// reported to the caller that starts the load, or as 1 when there is nothing to wait for; a
    /// caller that joins gets none.
    /// </summary>
    public void GetAssetBundleAsync(string name, VersionBundleInfo? info, Action<CustomAssetBundle?> onComplete, Action<float>? onProgress,
        Action onError, string tag, string? host)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ArgumentNullException.ThrowIfNull(onError);
        if (EditorMode)
        {
            onProgress?.Invoke(1);
            onComplete(null);
            return;
        }
        // A stored handle that is no longer loaded falls through to a new load, whose handle then
        // replaces it under the same name.
        if (abname2CABObjdic.TryGetValue(name, out var loaded) && loaded.IsLoaded)
        {
            loaded.AddTag(tag);
            onProgress?.Invoke(1);
            onComplete(loaded);
            return;
        }
        if (loading.TryGetValue(name, out var joined))
        {
            // The first caller's tag goes in through the handle's constructor, so a joining caller
            // has to add its own, or the bundle could be released while it is still in use.
            joined.onSuccess += (_, h) =>
            {
                h?.AddTag(tag);
                onComplete(h);
            };
            joined.onError += onError;
            return;
        }
        var entry = new Callbacks();
        entry.onSuccess += (_, h) => onComplete(h);
        entry.onError += onError;
        // Registered before the load starts, so a load that answers at once still finds its entry
        // to remove and leaves no stale key behind.
        loading[name] = entry;
        DownLoadAssetBundle.Instance.LoadAssetBundleAsync(name, info, bundle =>
        {
            var handle = new CustomAssetBundle(bundle, tag);
            // Stored before the callbacks run, so a callback that asks for the same name gets this
            // handle from the loaded case instead of joining the finished entry.
            abname2CABObjdic[name] = handle;
            entry.onSuccess?.Invoke(null, handle);
            loading.Remove(name);
        }, onProgress, () =>
        {
            // Removed before the error callbacks, so one that retries the same name starts a new
            // load rather than joining the failed one.
            loading.Remove(name);
            entry.onError?.Invoke();
        }, host);
    }

    /// <summary>
    /// The awaitable form. A failure completes it with <see cref="LoadFailedMessage"/>; a cancelled
    /// token completes it as cancelled (at once, or when the handle arrives), so an awaiting caller
    /// always goes on.
    /// </summary>
    public Task<CustomAssetBundle?> GetAssetBundleAsyncTask(string name, VersionBundleInfo? info, Action<float>? onProgress, string tag,
        string? host, CancellationToken token = default)
    {
        // Continuations run asynchronously, so the awaiting code does not run inside the loader's
        // callback and cannot hold up the other waiters.
        var tcs = new TaskCompletionSource<CustomAssetBundle?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancelling ends the wait, not the load: the bundle still arrives and is kept under its
        // tag. With a token that is already cancelled, Register calls back at once and the load is
        // started all the same. The TrySet calls let the first outcome win.
        var registration = token.CanBeCanceled
            ? token.Register(() =>
            {
                if (tcs.TrySetCanceled(token)) Log.W("异步加载取消");
            })
            : default;
        GetAssetBundleAsync(name, info, h =>
        {
            registration.Dispose();
            if (token.IsCancellationRequested)
            {
                if (tcs.TrySetCanceled(token)) Log.W("异步加载取消");
                return;
            }
            tcs.TrySetResult(h);
        }, onProgress, () =>
        {
            registration.Dispose();
            tcs.TrySetException(new InvalidOperationException(LoadFailedMessage));
        }, tag, host);
        return tcs.Task;
    }

    // ---- D. asset requests ----

    public T? LoadAsset<T>(string path, CustomAssetBundle? handle, string tag) where T : class
    {
        if (EditorMode) return null;
        var full = Versions.AssetsRoot + "/" + path;
        if (handle != null)
        {
            // The tag is added even if the asset then turns out to be missing, so the bundle stays
            // held until that tag is unloaded.
            handle.AddTag(tag);
            return handle.LoadAsset<T>(full);
        }
        // Without a handle the asset comes from ResourceLoader, which is given the path without
        // its extension. With suffix "json", "Config/ActivityDB.json" loses 4 + 1 characters and
        // becomes "Config/ActivityDB".
        var suffix = PathTools.GetSuffix(path);
        var tmp = path.EndsWith("." + suffix, StringComparison.Ordinal) ? path[..^(suffix.Length + 1)] : path;
        Log.I("tmp = " + tmp);
        return ResourceLoader.Instance.Load<T>(tmp);
    }

    /// <summary>
    /// Answers at once in editor mode or when the path's bundle is known and loaded, joins a load
    /// of the same path, or else starts one. The error callback is optional.
    /// </summary>
    public void LoadAssetAsync<T>(string path, Action<T?> complete, Action? error, string tag) where T : class
    {
        ArgumentNullException.ThrowIfNull(complete);
        if (EditorMode)
        {
            complete(LoadAsset<T>(path, null, ""));
            return;
        }
        if (path2ABNameDic.TryGetValue(path, out var bundleName) && abname2CABObjdic.TryGetValue(bundleName, out var known) && known.IsLoaded)
        {
            complete(LoadAsset<T>(path, known, tag));
            return;
        }
        if (loading.TryGetValue(path, out var joined))
        {
            // The shared load reads the asset as the first caller's type, so a joining caller that
            // asks for an incompatible type receives null.
            joined.onSuccess += (asset, _) => complete(asset as T);
            if (error != null) joined.onError += error;
            return;
        }
        var entry = new Callbacks();
        entry.onSuccess += (asset, _) => complete(asset as T);
        if (error != null) entry.onError += error;
        loading[path] = entry;

        // Frees the path before telling the waiters, so an error callback may request it again.
        void Fail()
        {
            loading.Remove(path);
            entry.onError?.Invoke();
        }

        // A caller with a road of its own for a missing asset says so itself when that one fails too.
        var bundles = Versions.GetBundleNames(Versions.GetManifestAssetInfo(path, quiet: error != null));
        // With no bundles the loop below would make no request, Report would never run and the
        // waiters would hear nothing, so this fails here.
        if (bundles.Count == 0)
        {
            Fail();
            return;
        }
        // Report acts only when each bundle has answered, so the waiters are told once. With 3
        // bundles, 1 failure and 2 successes, the first two calls return and the third calls Fail.
        int failures = 0, successes = 0;
        void Report()
        {
            if (failures + successes < bundles.Count) return;
            if (failures > 0)
            {
                Fail();
                return;
            }
            var last = bundles[^1].nameWithAppendHash;
            // Looked up again because the last bundle may have been released by its tag while the
            // others were still loading.
            if (!abname2CABObjdic.TryGetValue(last, out var handle) || !handle.IsLoaded)
            {
                Fail();
                return;
            }
            path2ABNameDic[path] = last;
            T? asset;
            // An unreadable asset condemns the whole bundle copy: DiscardDamaged drops it along
            // with the path entry just written. Other exception types pass through to the caller.
            try { asset = LoadAsset<T>(path, handle, tag); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                DiscardDamaged(handle, "its asset " + path + " does not read: " + e.Message);
                Fail();
                return;
            }
            loading.Remove(path);
            entry.onSuccess?.Invoke(asset, handle);
        }
        // Bundles already loaded answer inside this loop. That cannot end the request early, since
        // Report compares against the full count, and each bundle gets the same tag.
        foreach (var b in bundles)
        {
            GetAssetBundleAsync(b, _ =>
            {
                successes++;
                Report();
            }, null, () =>
            {
                failures++;
                Log.I("下载失败文件 path = {0} 失败次数: {1} 成功次数: {2} 总量: {3}", path, failures, successes, bundles.Count);
                Report();
            }, tag, null);
        }
    }

    public Task<T?> LoadAssetAsyncTask<T>(string path, string tag, CancellationToken token = default) where T : class
    {
        var tcs = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = token.CanBeCanceled
            ? token.Register(() =>
            {
                if (tcs.TrySetCanceled(token)) Log.W("异步加载取消");
            })
            : default;
        LoadAssetAsync<T>(path, asset =>
        {
            registration.Dispose();
            // A null asset still completes the task normally, with null; only the error callback
            // makes it fail.
            if (token.IsCancellationRequested) tcs.TrySetCanceled(token);
            else tcs.TrySetResult(asset);
        }, () =>
        {
            registration.Dispose();
            tcs.TrySetException(new InvalidOperationException(AssetLoadFailedMessage));
        }, tag);
        return tcs.Task;
    }

    // ---- E. release ----

    public void UnloadByTag(string tag)
    {
        // Names are gathered first and dropped after the walk. Their path2ABNameDic entries stay,
        // which is harmless because LoadAssetAsync looks the bundle up again before using one.
        var released = new List<string>();
        foreach (var (name, handle) in abname2CABObjdic.ToList())
        {
            if (!handle.GetTag().Contains(tag)) continue;
            if (handle.RemoveTag(tag)) released.Add(name);
        }
        foreach (var name in released) abname2CABObjdic.Remove(name);
    }

    /// <summary>
    /// A bundle opened straight from its file has a path entry but no stream, hence the early
    /// return.
    /// </summary>
    public void CloseStream(Bundle bundle)
    {
        ab2path.Remove(bundle);
        if (!ab2stream.Remove(bundle, out var stream)) return;
        stream.Dispose();
    }

    // ---- damaged copies ----

    /// <summary>
    /// Forgets a loaded bundle that failed a check after it was opened (an asset's checksum, data that
    /// do not parse, values play cannot use) and moves its file aside, so the next request takes the
    /// shipped copy or a fresh download instead of failing on the same file at every start.
    /// </summary>
    public void DiscardDamaged(CustomAssetBundle? handle, string reason)
    {
        if (handle == null) return;
        var bundle = handle.Bundle;
        // The path is looked up before the unload, because CloseStream forgets it. The file is
        // moved only after the bundle has been unloaded.
        var file = bundle != null && ab2path.TryGetValue(bundle, out var p) ? p : null;
        // Matches by reference, so the handle is found under whatever key it was stored. Asset
        // paths that point to those keys go too, so their next request makes a full load.
        var names = abname2CABObjdic.Where(kv => ReferenceEquals(kv.Value, handle)).Select(kv => kv.Key).ToList();
        foreach (var name in names) abname2CABObjdic.Remove(name);
        foreach (var asset in path2ABNameDic.Where(kv => names.Contains(kv.Value)).Select(kv => kv.Key).ToList()) path2ABNameDic.Remove(asset);
        handle.Unload(true);
        if (file != null) MoveAside(file, handle.Name + " " + reason);
        else Log.E("[Bundles] {0} {1}; it is dropped and fetched again on the next request", handle.Name, reason);
    }

    /// <summary><see cref="DiscardDamaged"/> for the bundle an asset was last loaded from; false when none is known.</summary>
    public bool DiscardDamagedCopyOf(string assetPath, string reason)
    {
        if (!path2ABNameDic.TryGetValue(assetPath, out var name) || !abname2CABObjdic.TryGetValue(name, out var handle)) return false;
        DiscardDamaged(handle, reason);
        return true;
    }

    /// <summary>Renames a damaged file to its name with <see cref="DamagedSuffix"/>, replacing an older damaged copy; deletes it when that fails.</summary>
    public static void MoveAside(string path, string reason)
    {
        if (!File.Exists(path)) return;
        var aside = path + DamagedSuffix;
        if (Utility.Files.RenameFile(path, aside))
            Log.E("[Bundles] {0}: the copy {1} is moved aside to {2}; the shipped copy or a fresh download is used in its place", reason, path, aside);
        else
        {
            Utility.Files.DeleteFile(path);
            Log.E("[Bundles] {0}: the copy {1} is deleted; the shipped copy or a fresh download is used in its place", reason, path);
        }
    }

    /// <summary>Drops the loaded bundle of the same base name (another generation); its loaded assets stay usable.</summary>
    public void CheckDumplicate(string name)
    {
        // For "a.ab?generation=7" the stem is "a.ab", and the first key containing it is dropped,
        // whatever its generation. A name without a generation is ignored. The loop ends right
        // after the removal.
        var q = name.IndexOf("?generation=", StringComparison.Ordinal);
        if (q < 0) return;
        var stem = name[..q];
        foreach (var (key, handle) in abname2CABObjdic)
        {
            if (!key.Contains(stem, StringComparison.Ordinal)) continue;
            handle.Unload(false);
            abname2CABObjdic.Remove(key);
            return;
        }
    }

    // ---- C. file to bundle ----

    /// <summary>
    /// Why a level package at <paramref name="path"/> must not be loaded, or null. Only level packages
    /// are checked, only when the content is enciphered, and not the first main-line or daily level or
    /// a built-in copy; the MD5 is that of the stored file.
    /// </summary>
    public static string? VerifyLevelPackage(string path, bool builtIn, string? fileNameForId = null)
    {
        if (Encryption.EncryptAgs.mode == EncryptMode.None) return null;
        var fileName = Path.GetFileName(fileNameForId ?? path);
        var at = fileName.IndexOf(LevelPrefix, StringComparison.Ordinal);
        if (at < 0) return null;
        // The id runs up to the next "_" or ".", so "1234_x.ab" gives "1234"; with neither, the
        // whole rest is the id.
        var rest = fileName[(at + LevelPrefix.Length)..];
        var end = rest.IndexOfAny(['_', '.']);
        var psdId = end < 0 ? rest : rest[..end];
        var started = Ticks();
        // Ids from 90000 to 99999 are activity pictures, whose hash comes from the activity tables
        // and is compared even for a built-in copy. Other ids, such as 89999, are looked up as
        // levels. An id found in neither place has no hash to compare, so it is logged and null is
        // returned.
        if (int.TryParse(psdId, out var n) && n is >= 90000 and <= 99999)
        {
            var activity = ConfigManager.Instance.GetActivityMapLevel(psdId);
            if (activity == null)
            {
                Log.E("不存在活动");
                return null;
            }
            return CompareHash(path, activity.gameHash, started, "activity hash 校验问题");
        }
        var level = ConfigManager.Instance.GetLevel(psdId, LevelType.None, "", readOnly: true);
        if (level == null)
        {
            Log.E("不存在关卡");
            return null;
        }
        // "or" belongs to the type pattern, so level 1 is required for both types: a daily level 1
        // is exempt, a daily level 2 is checked.
        if (level.level == 1 && level.type is LevelType.MainLine or LevelType.Daily) return null;
        if (builtIn) return null;
        return CompareHash(path, level.gameHash, started, "hash 校验问题");
    }

    /// <summary>
    /// Returns null on a match and the message otherwise. An empty expected hash counts as a
    /// mismatch, and letter case matters. The time logged runs from before the caller's config
    /// lookup.
    /// </summary>
    private static string? CompareHash(string path, string? expected, long started, string message)
    {
        Log.I("abPath = " + path);
        var computed = Utility.Verifier.ComputeHash(path);
        Log.I("Hash Cast : {0}", Stopwatch.GetElapsedTime(started, Ticks()).TotalSeconds);
        if (!string.IsNullOrEmpty(expected) && string.Equals(computed, expected, StringComparison.Ordinal)) return null;
        Log.I(message.StartsWith("activity", StringComparison.Ordinal)
            ? "activity hash 校验问题 gameHash = " + expected + "   hash = " + computed
            : "hash 校验问题 gameHash = " + expected + "   hash = " + computed);
        return message;
    }

    /// <summary>Turns a cached or packaged file into a loaded bundle; a file that fails is deleted.</summary>
    public Task LoadAssetBundleFromLocal(string path, bool builtIn, Action<Bundle> complete, Action error)
    {
        // Calls exactly one of complete or error before it returns a finished task. A failing file
        // goes through MoveAside, so it is renamed, and deleted only if that fails.
        var fileName = Path.GetFileName(path);
        var g = fileName.IndexOf("_generation=", StringComparison.Ordinal);
        if (g >= 0)
        {
            var rest = fileName[(g + "_generation=".Length)..];
            if (rest.EndsWith(".ab", StringComparison.Ordinal)) rest = rest[..^3];
            // Rebuilds the request form of the name: "x_generation=12.ab" becomes
            // "x.ab?generation=12". This runs before the open, so an already loaded copy of the
            // same bundle is unloaded first.
            CheckDumplicate(fileName[..g] + ".ab" + "?generation=" + rest);
        }

        var mode = Encryption.EncryptAgs.mode;
        if (mode == EncryptMode.None)
        {
            Bundle? plain = null;
            var why = "no bundle in the file";
            try { plain = Bundle.Open(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.I("Failed to load AssetBundle!   " + path + " " + e.Message);
                why = e.Message;
            }
            if (plain == null)
            {
                MoveAside(path, fileName + " does not open (" + why + ")");
                error();
            }
            else
            {
                // Recorded before complete, so a callback that finds the content damaged can
                // already have this file moved aside.
                ab2path[plain] = path;
                complete(plain);
            }
            return Task.CompletedTask;
        }

        Log.I("abPath = " + path + " mode = " + mode);
        Stream? stream = null;
        string? failure;
        try
        {
            // The hash is that of the stored file, so the check comes before deciphering, and a
            // package that fails is never deciphered.
            failure = VerifyLevelPackage(path, builtIn);
            if (failure == null)
            {
                var started = Ticks();
                stream = Encryption.DecryptStream(path, mode);
                Log.I("DecryptStream Cast : {0}", Stopwatch.GetElapsedTime(started, Ticks()).TotalSeconds);
                if (stream == null) failure = "stream is null";
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            failure = e.ToString();
        }
        if (failure != null)
        {
            PuzzleGame.Sdk.ZQGameAnalytics.LevelStartException(path, failure);
            Log.I("Failed to load AssetBundle!   " + path);
            stream?.Dispose();
            // A caught exception is kept with its whole stack trace, so only its first line goes
            // into the reason.
            MoveAside(path, fileName + " fails its check: " + failure.Split('\n')[0]);
            error();
            return Task.CompletedTask;
        }

        Bundle? bundle = null;
        var notOpened = "no bundle in the file";
        // leaveOpen keeps the stream in this class's hands: it must live as long as the bundle,
        // and when opening fails it is disposed here by hand.
        try { bundle = Bundle.Open(stream!, fileName, leaveOpen: true); }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Log.I("Failed to load AssetBundle!   " + path + " " + e.Message);
            notOpened = e.Message;
        }
        if (bundle == null)
        {
            stream!.Dispose();
            MoveAside(path, fileName + " does not open (" + notOpened + ")");
            error();
            return Task.CompletedTask;
        }
        Log.I("Success to load AssetBundle!   " + path);
        ab2stream[bundle] = stream!;
        ab2path[bundle] = path;
        complete(bundle);
        return Task.CompletedTask;
    }
}
