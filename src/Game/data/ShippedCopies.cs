using System.Collections.Concurrent;
using Engine.Storage;
using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The shipped files the start copies into the cache before its first frame (the version file, the
/// manifest it names, the bundles holding the sound table and the content databases), copied on pool
/// threads from the moment the cache's place is known, so their writes and flushes to the disk overlap
/// the rest of the start instead of holding up the main thread one after the other. Each copy is the
/// same whole-file write as the main thread's own (a temp file, flushed, then moved into place), so a
/// crash leaves the old file or the new one.
/// Whoever reads, replaces or deletes one of those files first waits for its copy
/// (<see cref="Wait"/>), so no copy lands after a later write to the same path; a copy that failed is
/// made again by its reader, which reports the failure.
/// </summary>
public static class ShippedCopies
{
    // The copies under way, by full destination path, each true when it put the shipped file there.
    private static readonly ConcurrentDictionary<string, Task<bool>> Copies = new(StringComparer.Ordinal);
    // The planning of the copies, by cache folder: which files it copies is known when it ends.
    private static readonly ConcurrentDictionary<string, Task> Plans = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts the copies for a start-up whose first frame reads <paramref name="assetPaths"/> from the
    /// shipped bundles. The cache must be in place (<see cref="PathTools.Initialize()"/>); files the
    /// start would not copy (a manifest or bundle already in the cache) are left alone.
    /// </summary>
    public static void Begin(IReadOnlyList<string> assetPaths)
    {
        var root = PathTools.CacheRoot;
        if (root.Length == 0) return;
        var shipped = Utility.Files.StreamingAssetsRoot;
        var versions = PathTools.GetSavePath(Versions.Filename, "");
        // Resolved here, on the calling thread: the cache paths belong to this game.
        string? Cached(string name) => PathTools.TryGetSavePath(name, out var p) ? p : null;
        Plans[root] = Task.Run(() => Plan(shipped, versions, assetPaths, Cached));
    }

    private static void Plan(string shipped, string versionsPath, IReadOnlyList<string> assetPaths, Func<string, string?> cached)
    {
        try
        {
            var versionsBytes = Engine.Storage.AtomicFile.ReadAllBytes(Engine.Storage.SafePath.Combine(shipped, "Bundles/" + Versions.Filename));
            Start(versionsPath, versionsBytes);
            var info = JsonConvert.DeserializeObject<VersionInfo>(System.Text.Encoding.UTF8.GetString(versionsBytes));
            var manifestName = info?.data is { Count: > 0 } data ? data[0]?.file : null;
            if (manifestName is not { Length: > 0 } || !SafeName.IsValid(manifestName)) return;
            var manifestPath = cached(manifestName);
            if (manifestPath == null) return;
            var manifestBytes = Engine.Storage.AtomicFile.ReadAllBytes(Engine.Storage.SafePath.Combine(shipped, "Bundles/" + manifestName));
            if (!File.Exists(manifestPath)) Start(manifestPath, manifestBytes);
            var manifest = JsonConvert.DeserializeObject<ManifestInfo>(System.Text.Encoding.UTF8.GetString(manifestBytes));
            foreach (var name in BundlesOf(manifest, assetPaths))
            {
                if (info?.buildinAssets?.Contains(name) != true || !SafeName.IsValid(name)) continue;
                if (cached(name) is not { } path || File.Exists(path)) continue;
                var source = Engine.Storage.SafePath.Combine(shipped, "Bundles/" + name);
                Copies[Path.GetFullPath(path)] = Task.Run(() => Copy(source, path));
            }
        }
        catch (Exception)
        {
            // Only time is lost: whatever was not copied, its reader copies and reports why it cannot.
        }
    }

    private static void Start(string path, byte[] bytes)
    {
        // A later start finds the version file it copied last time; the same bytes need no new write.
        if (SameBytes(path, bytes)) Copies[Path.GetFullPath(path)] = Task.FromResult(true);
        else Copies[Path.GetFullPath(path)] = Task.Run(() => Write(path, bytes));
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length == bytes.Length && Engine.Storage.AtomicFile.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    private static bool Copy(string source, string path)
    {
        try { return Write(path, Engine.Storage.AtomicFile.ReadAllBytes(source)); }
        catch (Exception) { return false; }
    }

    private static bool Write(string path, byte[] bytes)
    {
        try
        {
            Engine.Storage.AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>The names of the bundles that hold <paramref name="assetPaths"/> and what they depend on, in the manifest's order of need.</summary>
    internal static List<string> BundlesOf(ManifestInfo? manifest, IReadOnlyList<string> assetPaths)
    {
        var names = new List<string>();
        if (manifest?.assets == null || manifest.bundles == null) return names;
        var wanted = new HashSet<string>(assetPaths.Select(p => Versions.AssetsRoot + "/" + p), StringComparer.Ordinal);
        foreach (var asset in manifest.assets)
        {
            var dir = manifest.dirs != null && asset.dir >= 0 && asset.dir < manifest.dirs.Count ? manifest.dirs[asset.dir] : "";
            if (!wanted.Contains(dir + "/" + asset.name)) continue;
            foreach (var a in (asset.dependencies ?? []).Append(asset.id))
            {
                if (a < 0 || a >= manifest.assets.Count) continue;
                var b = manifest.assets[a].bundle;
                if (b < 0 || b >= manifest.bundles.Count) continue;
                var name = manifest.bundles[b].nameWithAppendHash;
                if (!names.Contains(name)) names.Add(name);
            }
        }
        return names;
    }

    /// <summary>
    /// Waits for the copy to <paramref name="path"/>, when one was started, and forgets it: true when it
    /// put the shipped file there. Call it before reading, replacing or deleting a file the start copies.
    /// </summary>
    public static bool Wait(string path)
    {
        if (Plans.IsEmpty) return false;
        if (Plans.TryGetValue(PathTools.CacheRoot, out var plan)) plan.Wait();
        return Copies.TryRemove(Path.GetFullPath(path), out var copy) && copy.Result;
    }
}
