using ContentBuilder.Features;
using ContentBuilder.Levels;
using ContentBuilder.Ui;
using Engine.Assets;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace ContentBuilder.Output;

public sealed record BuildOptions
{
    public int Seed { get; init; } = 20240601;
    public int LevelCount { get; init; } = 150;
    /// <summary>How many pictures the daily calendar gets of its own, after the main line.</summary>
    public int DailyCount { get; init; } = 100;
    /// <summary>Where the CDN tree goes ("&lt;out&gt;/&lt;platform&gt;/Bundles/Content" and ".../Base/&lt;hot-update version&gt;").</summary>
    public string? CdnRoot { get; init; }
    /// <summary>The app's shipped-files folder to refresh (packaged bundles under "Bundles/", built-in art under "UI/").</summary>
    public string? BuiltInRoot { get; init; }
    public GameSettings Settings { get; init; } = new();
    public string Platform { get; init; } = "Android";
    /// <summary>
    /// How many of the first main-line levels ship packaged (their package and thumbnails). The desktop
    /// has no content server by default, so every level ships and the whole main line plays offline.
    /// </summary>
    public int PackagedLevels { get; init; } = int.MaxValue;
    public int PackagedThumbnails { get; init; } = int.MaxValue;
    public string LevelGeneration { get; init; } = "1";
    public long Timestamp { get; init; }
}

/// <summary>What one level became: its database row and its stored bundles.</summary>
public sealed record LevelOutput(LevelRecipe Recipe, string Generation, byte[] Package, byte[] BadThumbnail, byte[] FinishThumbnail, string GameHash, LevelPictures Pictures);

public sealed record BuildResult(IReadOnlyList<LevelOutput> Levels, string MainLineDb, string VersionsJson, string ManifestFile, string ManifestJson, IReadOnlyList<ManifestBundle> Bundles, IReadOnlyDictionary<string, byte[]> BuiltInArt)
{
    /// <summary>The story, activity, language and week-task databases and the bundles they name.</summary>
    public FeatureOutput Features { get; init; } = null!;

    /// <summary>The covers of the main-line levels whose invitation shows one, as the CDN stores them (file name to bytes).</summary>
    public IReadOnlyDictionary<string, byte[]> LevelCovers { get; init; } = new Dictionary<string, byte[]>();

    /// <summary>Every story, activity and cover bundle under its packaged name, as the app ships it.</summary>
    public IReadOnlyDictionary<string, byte[]> PackagedFeatures { get; init; } = new Dictionary<string, byte[]>();
}

/// <summary>Builds the whole sample content and writes it to the CDN tree and the app's shipped files.</summary>
public static class ContentBuild
{
    public static EncryptAgs Cipher(BuildOptions o) => o.Settings.EncryptAgs ?? new EncryptAgs();

    public static BuildResult Run(BuildOptions o)
    {
        var args = Cipher(o);
        var plan = LevelPlan.Build(o.Seed, o.LevelCount).Concat(LevelPlan.Dailies(o.Seed, o.DailyCount)).ToList();
        // Each level draws from its own seeded generator, so they can be drawn at the same time and come out the same.
        var levels = plan.AsParallel().AsOrdered().Select(recipe => BuildLevel(recipe, o, args)).ToList();

        var mainLine = new JArray(levels.Select(l => new JArray(l.Recipe.PsdId, l.Generation, l.Generation, l.Generation, l.GameHash, l.Recipe.Tags)));
        var mainLineDb = mainLine.ToString(Formatting.Indented);

        var features = FeatureContent.Build(o.Seed, args);
        var covers = MainLineCovers(levels, args);
        var (bundles, deps) = BuildManifestBundles(o, args, mainLineDb, features);
        var manifestJson = Manifest.Write(bundles, deps, o.Settings.HotupdateVersion);
        var manifestBytes = Utf8(manifestJson);
        var manifestFile = "manifest_" + Utility.Verifier.ComputeHash(manifestBytes) + ".json";

        var builtInNames = new List<string>();
        builtInNames.AddRange(bundles.Select(b => b.NameWithAppendHash));
        foreach (var l in levels.Take(o.PackagedLevels))
            builtInNames.Add(ContentNames.Packaged(ContentNames.Level(l.Recipe.PsdId), l.Generation));
        foreach (var l in levels.Take(o.PackagedThumbnails))
        {
            builtInNames.Add(ContentNames.Packaged(ContentNames.ThumbnailBad(l.Recipe.PsdId), l.Generation));
            builtInNames.Add(ContentNames.Packaged(ContentNames.ThumbnailFinish(l.Recipe.PsdId), l.Generation));
        }
        // Stories, activities and the covers of the first levels ship too, so the whole game plays offline.
        var packagedFeatures = PackagedFeatures(features, covers);
        builtInNames.AddRange(packagedFeatures.Keys);
        var versions = new JObject
        {
            ["appVersion"] = o.Settings.AppVersion,
            ["resVersion"] = 1,
            ["timestamp"] = o.Timestamp,
            ["data"] = new JArray(new JObject
            {
                ["name"] = "manifest",
                ["file"] = manifestFile,
                ["size"] = manifestBytes.Length,
                ["hash"] = Utility.Verifier.ComputeHash(manifestBytes),
            }),
            ["buildinAssets"] = new JArray(builtInNames),
        }.ToString(Formatting.Indented);

        var art = BuiltInArt(o.Seed);
        var result = new BuildResult(levels, mainLineDb, versions, manifestFile, manifestJson, bundles, art)
        {
            Features = features, LevelCovers = covers, PackagedFeatures = packagedFeatures,
        };
        if (o.CdnRoot != null) WriteCdn(o, result);
        if (o.BuiltInRoot != null) WriteBuiltIn(o, result);
        return result;
    }

    private static LevelOutput BuildLevel(LevelRecipe recipe, BuildOptions o, EncryptAgs args)
    {
        var pictures = LevelPictures.Draw(recipe, o.Seed, PuzzleArt.PictureWidth, PuzzleArt.PictureHeight);
        var folder = ContentNames.LevelFolder(recipe.PsdId);
        var package = new BundleWriter(ContentNames.Level(recipe.PsdId));
        package.AddText(folder + "/PatchDB.json", pictures.PatchDbJson());
        foreach (var p in pictures.Pictures) package.AddTexture(folder + "/" + p.RelativePath, p.Png);
        var stored = PackageCipher.Encipher(package.ToArray(), args);

        var bad = PackageCipher.Encipher(new BundleWriter(ContentNames.ThumbnailBad(recipe.PsdId))
            .AddTexture(ContentNames.ThumbnailBadAsset(recipe.PsdId), pictures.BadThumbnail).ToArray(), args);
        var finish = PackageCipher.Encipher(new BundleWriter(ContentNames.ThumbnailFinish(recipe.PsdId))
            .AddTexture(ContentNames.ThumbnailFinishAsset(recipe.PsdId), pictures.FinishThumbnail).ToArray(), args);
        // The level record's hash is that of the file as stored, enciphered or not.
        return new LevelOutput(recipe, o.LevelGeneration, stored, bad, finish, Utility.Verifier.ComputeHash(stored), pictures);
    }

    /// <summary>Main-line levels 2 to 5 invite with a cover of their own instead of the finished picture.</summary>
    public static readonly (int First, int Last) CoveredLevels = (2, 5);

    public const int LevelCoverSize = 384;

    private static SortedDictionary<string, byte[]> MainLineCovers(IReadOnlyList<LevelOutput> levels, EncryptAgs args)
    {
        var covers = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (var n = CoveredLevels.First; n <= Math.Min(CoveredLevels.Last, levels.Count); n++)
        {
            var psd = levels[n - 1].Recipe.PsdId;
            var name = ContentNames.Cover(psd);
            var plain = new BundleWriter(name[..^3]).AddTexture(ContentNames.CoverAsset(psd), levels[n - 1].Pictures.Cover(LevelCoverSize)).ToArray();
            covers[name] = PackageCipher.Encipher(plain, args);
        }
        return covers;
    }

    private static SortedDictionary<string, byte[]> PackagedFeatures(FeatureOutput features, IReadOnlyDictionary<string, byte[]> covers)
    {
        var packaged = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, data) in features.CdnFiles)
            if (name.EndsWith(".ab", StringComparison.Ordinal)) packaged[ContentNames.Packaged(name, FeaturePlan.Generation)] = data;
        // The invitation asks for a level's cover with no generation, so it ships under the very name asked for.
        foreach (var (name, data) in covers) packaged[name] = data;
        return packaged;
    }

    private static (List<ManifestBundle>, Dictionary<string, string[]>) BuildManifestBundles(BuildOptions o, EncryptAgs args, string mainLineDb, FeatureOutput features)
    {
        var digit = PackageCipher.ModeDigit(args.mode);
        var list = new List<ManifestBundle>();
        var deps = new Dictionary<string, string[]>(StringComparer.Ordinal);

        ManifestBundle Pack(string name, IEnumerable<(string Path, byte[] Data, bool Png)> assets, List<int> bundleDeps)
        {
            var w = new BundleWriter(name);
            var paths = new List<string>();
            foreach (var (path, data, png) in assets)
            {
                if (png) w.AddTexture(path, data); else w.Add(path, AssetKind.Text, data);
                paths.Add(path);
            }
            var plain = w.ToArray();
            var b = new ManifestBundle(name, PackageCipher.Encipher(plain, args), Utility.Verifier.ComputeHash(plain), paths, bundleDeps);
            list.Add(b);
            return b;
        }

        const string config = Manifest.AssetRoot + "/Config/";
        Pack($"1{digit}0_config", [
            (config + "MainLineDB.json", Utf8(mainLineDb), false),
            (config + "StoryDB.json", Utf8(features.StoryDb), false),
            (config + "ActivityDB.json", Utf8(features.ActivityDb), false),
            (config + "LanguageDB.json", Utf8(features.LanguageDb), false),
            (config + "WeekTaskDB.json", Utf8(features.WeekTaskDb), false),
        ], []);

        var common = UiCatalogue.CommonArt();
        Pack($"1{digit}1_art_common", common.Select(a => (Manifest.AssetRoot + "/Art/Common/" + a.Key, a.Value, true)), []);
        var commonId = list.Count - 1;
        var commonPaths = common.Keys.Select(k => Manifest.AssetRoot + "/Art/Common/" + k).ToArray();

        foreach (var window in UiCatalogue.WindowPaths)
        {
            var prefab = Manifest.AssetRoot + "/" + window;
            var stem = window["Prefabs/UI/".Length..^".prefab".Length];
            var folder = Manifest.AssetRoot + "/Art/" + stem;
            var own = UiCatalogue.WindowArt(window, o.Seed);
            var assets = new List<(string, byte[], bool)> { (prefab, Utf8(new JObject { ["template"] = window, ["art"] = folder }.ToString(Formatting.None)), false) };
            assets.AddRange(own.Select(a => (folder + "/" + a.Key, a.Value, true)));
            var name = $"1{digit}2_" + stem.Replace('/', '_').ToLowerInvariant();
            Pack(name, assets, [commonId]);
            // Loading a window's template brings in the common art with it.
            deps[prefab] = commonPaths.Take(1).ToArray();
        }
        list.Add(ContentBuilder.Audio.SoundContent.Bundle($"1{digit}3_audio", args));
        return (list, deps);
    }

    private static Dictionary<string, byte[]> BuiltInArt(int seed) => UiCatalogue.BuiltInArt(seed);

    // ---- writing ----

    private static void WriteCdn(BuildOptions o, BuildResult r)
    {
        var platform = SafeName.Require(o.Platform, "platform");
        var content = Path.Combine(o.CdnRoot!, platform, "Bundles", "Content");
        var base_ = Path.Combine(o.CdnRoot!, platform, "Bundles", "Base", SafeName.Require(o.Settings.HotupdateVersion, "hot-update version"));
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(base_);
        Write(content, "MainLineDB.json", Utf8(r.MainLineDb));
        Write(content, "StoryDB.json", Utf8(r.Features.StoryDb));
        Write(content, "ActivityDB.json", Utf8(r.Features.ActivityDb));
        Write(content, "LanguageDB.json", Utf8(r.Features.LanguageDb));
        Write(content, "WeekTaskDB.json", Utf8(r.Features.WeekTaskDb));
        foreach (var (name, data) in r.Features.CdnFiles) Write(content, name, data);
        foreach (var (name, data) in r.LevelCovers) Write(content, name, data);
        foreach (var l in r.Levels)
        {
            Write(content, ContentNames.Level(l.Recipe.PsdId), l.Package);
            Write(content, ContentNames.ThumbnailBad(l.Recipe.PsdId), l.BadThumbnail);
            Write(content, ContentNames.ThumbnailFinish(l.Recipe.PsdId), l.FinishThumbnail);
        }
        Write(base_, "versions.json", Utf8(r.VersionsJson));
        Write(base_, r.ManifestFile, Utf8(r.ManifestJson));
        foreach (var b in r.Bundles) Write(base_, b.NameWithAppendHash, b.Stored);
    }

    /// <summary>Folders of the shipped files that the builder owns; they are emptied before each write so no stale file survives.</summary>
    public static readonly string[] BuiltInFolders = ["Bundles", "UI"];

    private static void WriteBuiltIn(BuildOptions o, BuildResult r)
    {
        var root = o.BuiltInRoot!;
        foreach (var f in BuiltInFolders)
        {
            var dir = Path.Combine(root, f);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        var bundles = Path.Combine(root, "Bundles");
        Write(bundles, "versions.json", Utf8(r.VersionsJson));
        Write(bundles, r.ManifestFile, Utf8(r.ManifestJson));
        foreach (var b in r.Bundles) Write(bundles, b.NameWithAppendHash, b.Stored);
        foreach (var l in r.Levels.Take(o.PackagedLevels))
            Write(bundles, ContentNames.Packaged(ContentNames.Level(l.Recipe.PsdId), l.Generation), l.Package);
        foreach (var l in r.Levels.Take(o.PackagedThumbnails))
        {
            Write(bundles, ContentNames.Packaged(ContentNames.ThumbnailBad(l.Recipe.PsdId), l.Generation), l.BadThumbnail);
            Write(bundles, ContentNames.Packaged(ContentNames.ThumbnailFinish(l.Recipe.PsdId), l.Generation), l.FinishThumbnail);
        }
        foreach (var (name, data) in r.PackagedFeatures) Write(bundles, name, data);
        foreach (var (path, png) in r.BuiltInArt)
            AtomicFile.WriteAllBytes(SafePath.Combine(root, path), png);
    }

    private static void Write(string folder, string name, byte[] data) =>
        AtomicFile.WriteAllBytes(SafePath.Combine(folder, name), data);

    private static byte[] Utf8(string s) => new System.Text.UTF8Encoding(false).GetBytes(s);
}
