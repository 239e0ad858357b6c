using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Output;

/// <summary>One bundle listed in the manifest: its name, the assets it holds and its stored bytes.</summary>
public sealed class ManifestBundle
{
    public ManifestBundle(string name, byte[] stored, string hash, List<string> assetPaths, List<int> dependencies)
    {
        Name = name; Stored = stored; Hash = hash; AssetPaths = assetPaths; Dependencies = dependencies;
    }

    public string Name { get; }
    public byte[] Stored { get; }
    /// <summary>MD5 of the deciphered bundle: what a verified download of it compares.</summary>
    public string Hash { get; }
    public List<string> AssetPaths { get; }
    public List<int> Dependencies { get; }
    public string NameWithAppendHash => Name + "_" + Hash + ".ab";
}

/// <summary>
/// Writes the manifest: every asset path (folder and file name) with its bundle and the assets it
/// depends on, and every bundle with its size and hash.
/// </summary>
public static class Manifest
{
    public const string AssetRoot = "Assets/Bundles";

    /// <param name="assetDependencies">Asset path to the asset paths it needs loaded with it.</param>
    public static string Write(IReadOnlyList<ManifestBundle> bundles, IReadOnlyDictionary<string, string[]> assetDependencies, string version)
    {
        var dirs = new List<string>();
        var dirIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var assetIds = new Dictionary<string, int>(StringComparer.Ordinal);
        var assets = new JArray();
        var ordered = new List<(string Path, int Bundle)>();
        for (var b = 0; b < bundles.Count; b++)
            foreach (var path in bundles[b].AssetPaths) ordered.Add((path, b));
        foreach (var (path, _) in ordered)
        {
            if (!assetIds.TryAdd(path, assetIds.Count)) throw new InvalidOperationException($"Asset '{path}' is in two bundles.");
        }
        foreach (var (path, bundle) in ordered)
        {
            var slash = path.LastIndexOf('/');
            var dir = path[..slash];
            if (!dirIndex.TryGetValue(dir, out var d)) { d = dirs.Count; dirs.Add(dir); dirIndex[dir] = d; }
            var deps = assetDependencies.TryGetValue(path, out var list)
                ? new JArray(list.Select(p => assetIds.TryGetValue(p, out var id) ? id : throw new InvalidOperationException($"Asset '{path}' depends on unknown '{p}'.")))
                : new JArray();
            assets.Add(new JObject
            {
                ["id"] = assetIds[path],
                ["dir"] = d,
                ["name"] = path[(slash + 1)..],
                ["dependencies"] = deps,
                ["bundle"] = bundle,
            });
        }
        var bundleArray = new JArray();
        for (var b = 0; b < bundles.Count; b++)
        {
            bundleArray.Add(new JObject
            {
                ["id"] = b,
                ["name"] = bundles[b].Name,
                ["size"] = bundles[b].Stored.Length,
                ["hash"] = bundles[b].Hash,
                ["dependencies"] = new JArray(bundles[b].Dependencies),
                ["isRaw"] = false,
            });
        }
        var root = new JObject
        {
            ["version"] = version,
            ["bundleExtension"] = ".ab",
            ["dirs"] = new JArray(dirs),
            ["assets"] = assets,
            ["bundles"] = bundleArray,
        };
        return root.ToString(Formatting.Indented);
    }
}
