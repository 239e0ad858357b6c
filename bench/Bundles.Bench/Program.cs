using System.Diagnostics;
using System.Globalization;
using Engine.Assets;
using Engine.Logging;
using PuzzleGame.App;
using PuzzleGame.Data;

// Loading a level package from the cache (read, MD5 check, decipher, unpack, texture decode) against
// the floor of reading the same file and decoding the same PNGs alone, as a ratio in one run.
// Usage: Bundles.Bench [iterations] [warm-up iterations]
var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var warmUp = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
Logger.MinLevel = LogLevel.Error;

var work = Path.Combine(Path.GetTempPath(), "bundles-bench-" + Guid.NewGuid().ToString("N"));
try
{
    PathTools.Initialize(work, Path.Combine(work, "Packaged"));
    var plain = LevelSource.Read(out var psdId);
    var args2 = new EncryptAgs { mode = EncryptMode.HTXOR };
    Encryption.EncryptAgs = args2;
    var stored = Encryption.EncryptBytes(plain, args2, EncryptMode.None);
    var name = $"330_assets_bundles_levels_{psdId}.ab?generation=1";
    var path = PathTools.GetSavePath(name);
    File.WriteAllBytes(path, stored);
    // The package is checked against its level's hash in the level pool, as in the game.
    LocalStoreage.Preferences = new Engine.Storage.MemoryPreferences();
    PlayerData.Instance.Initialize();
    ConfigManager.Instance.InitMainlineDB($"[[\"{psdId}\",\"1\",\"1\",\"1\",\"{Utility.Verifier.ComputeHash(stored)}\",\"\"]]");

    string[] texturePaths;
    byte[][] pngs;
    using (var probe = Bundle.Open(plain))
    {
        texturePaths = probe.Entries.Where(e => e.Kind == AssetKind.Texture).Select(e => e.Path).ToArray();
        pngs = texturePaths.Select(p => probe.LoadBytes(p)).ToArray();
    }

    var mgr = AssetBundleManager.Instance;
    int LoadPackage()
    {
        Bundle? loaded = null;
        mgr.LoadAssetBundleFromLocal(path, false, b => loaded = b, () => throw new InvalidOperationException("the package did not load")).Wait();
        var sum = 0;
        foreach (var p in texturePaths) sum += loaded!.LoadTexture(p).Width;
        sum += loaded!.LoadText($"Assets/Bundles/Levels/{psdId}/PatchDB.json").Length;
        loaded.Unload(true);
        mgr.CloseStream(loaded);
        return sum;
    }

    int Floor()
    {
        var bytes = File.ReadAllBytes(path);
        var sum = bytes.Length & 1;
        for (var i = 0; i < pngs.Length; i++) sum += Texture.FromPng(texturePaths[i], pngs[i]).Width;
        return sum;
    }

    double Measure(Func<int> run, int n)
    {
        var clock = Stopwatch.StartNew();
        var sink = 0;
        for (var i = 0; i < n; i++) sink += run();
        GC.KeepAlive(sink);
        return clock.Elapsed.TotalMilliseconds / n;
    }

    Measure(LoadPackage, warmUp);
    Measure(Floor, warmUp);
    var load = Measure(LoadPackage, iterations);
    var floor = Measure(Floor, iterations);
    Console.WriteLine(FormattableString.Invariant(
        $"level package {psdId} ({stored.Length} bytes, {texturePaths.Length} textures, HTXOR): load {load:F3} ms, floor {floor:F3} ms, ratio {load / floor:F2} over {iterations} runs"));
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}

internal static class LevelSource
{
    /// <summary>The first level package shipped with the app (the builder's output), in its stored form.</summary>
    public static byte[] Read(out string psdId)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles");
        var file = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "330_assets_bundles_levels_*.ab").Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file == null) throw new FileNotFoundException("No shipped level package under " + folder + "; build the app's content first.");
        var fileName = Path.GetFileName(file);
        var rest = fileName["330_assets_bundles_levels_".Length..];
        psdId = rest[..rest.IndexOfAny(['_', '.'])];
        var bytes = File.ReadAllBytes(file);
        // The shipped copy follows the build settings' cipher; the bench wants the plain bundle.
        return Encryption.Decrypt(bytes, Game.Settings.EncryptAgs ?? new EncryptAgs(), EncryptMode.None);
    }
}
