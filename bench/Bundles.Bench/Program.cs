using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Logging;
using PuzzleGame.App;
using PuzzleGame.Data;

// Loading a level package from the cache as the shipped game does (the shipped cipher and check
// settings, then every asset taken: textures, the patch database), against the floor of reading the
// same file whole and making the same assets from bytes already in memory, as a ratio in one warm
// run. Headless textures keep their PNG bytes: the decode is the window's (see Window.Bench).
// Usage: Bundles.Bench [iterations] [--levels smallest,largest|psdID,...]
var inv = CultureInfo.InvariantCulture;
var iterations = args.Length > 0 && int.TryParse(args[0], inv, out var n) ? n : 200;
var levelChoice = Array.IndexOf(args, "--levels") is var li and >= 0 && li + 1 < args.Length ? args[li + 1].Split(',') : ["smallest", "largest"];
Logger.MinLevel = LogLevel.Error;

var work = Path.Combine(Path.GetTempPath(), "bundles-bench-" + Guid.NewGuid().ToString("N"));
// A game's settings (its cipher among them) live in its world: the bench's world stands for one game.
Engine.Scene.World.Current = new Engine.Scene.World();
try
{
    PathTools.Initialize(work, Path.Combine(work, "Packaged"));
    // The shipped settings: the cipher the packages were built with (and so the check that goes with it).
    var settings = Game.Settings;
    Encryption.EncryptAgs = settings.EncryptAgs ?? new EncryptAgs();
    var mode = Encryption.EncryptAgs.mode;

    var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "330_assets_bundles_levels_*.ab")
        .Select(path =>
        {
            var stored = File.ReadAllBytes(path);
            using var probe = Bundle.Open(Encryption.Decrypt(stored, mode));
            var psd = probe.AssetPaths.Select(p => p.Split('/')).First(p => p.Length > 4 && p[2] == "Levels")[3];
            return (Path: path, Psd: psd, Stored: stored, Assets: probe.Entries.Select(e => (e.Path, e.Kind, Bytes: probe.LoadBytes(e.Path))).ToArray());
        })
        .OrderBy(p => p.Assets.Length).ThenBy(p => p.Psd, StringComparer.Ordinal).ToList();
    // A package is checked (when the cipher asks for it) against its level's hash in the level pool, as in the game.
    LocalStoreage.Preferences = new Engine.Storage.MemoryPreferences();
    PlayerData.Instance.Initialize();
    ConfigManager.Instance.InitMainlineDB("[" + string.Join(",", shipped.Select(p =>
        $"[\"{p.Psd}\",\"1\",\"1\",\"1\",\"{Utility.Verifier.ComputeHash(p.Stored)}\",\"\"]")) + "]");

    foreach (var choice in levelChoice)
    {
        var pkg = choice switch { "smallest" => shipped[0], "largest" => shipped[^1], _ => shipped.Single(p => p.Psd == choice) };
        var name = Path.GetFileName(pkg.Path);
        var path = PathTools.GetSavePath(name);
        File.WriteAllBytes(path, pkg.Stored);
        var mgr = AssetBundleManager.Instance;

        int LoadPackage()
        {
            Bundle? loaded = null;
            mgr.LoadAssetBundleFromLocal(path, false, b => loaded = b, () => throw new InvalidOperationException("the package did not load")).Wait();
            var sum = 0;
            foreach (var (p, kind, _) in pkg.Assets)
                sum += kind == AssetKind.Texture ? loaded!.LoadTexture(p).Width : kind == AssetKind.Text ? loaded!.LoadText(p).Length : loaded!.LoadBytes(p).Length;
            loaded!.Unload(true);
            mgr.CloseStream(loaded);
            return sum;
        }

        int Floor()
        {
            var sum = File.ReadAllBytes(path).Length & 1;
            foreach (var (p, kind, bytes) in pkg.Assets)
                sum += kind == AssetKind.Texture ? Texture.FromPng(p, bytes).Width : kind == AssetKind.Text ? Encoding.UTF8.GetString(bytes).Length : bytes.Length;
            return sum;
        }

        double Measure(Func<int> run, int count)
        {
            var times = new double[count];
            var clock = new Stopwatch();
            var sink = 0;
            for (var i = 0; i < count; i++) { clock.Restart(); sink += run(); times[i] = clock.Elapsed.TotalMilliseconds; }
            GC.KeepAlive(sink);
            Array.Sort(times);
            return times[count / 2];
        }

        // Warm both until tier-up is done, then alternate so a busy moment of the machine hits both.
        for (var i = 0; i < Math.Max(50, iterations / 2); i++) { LoadPackage(); Floor(); }
        var loads = new List<double>();
        var floors = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            loads.Add(Measure(LoadPackage, iterations / 5 + 1));
            floors.Add(Measure(Floor, iterations / 5 + 1));
        }
        var load = loads.Order().ElementAt(2);
        var floor = floors.Order().ElementAt(2);
        Console.WriteLine(string.Format(inv,
            "level package {0} ({1} bytes, {2} assets, cipher {3}): load {4:F3} ms, floor {5:F3} ms (file read whole, assets from memory), ratio {6:F2}x, medians over {7} runs",
            pkg.Psd, pkg.Stored.Length, pkg.Assets.Length, mode, load, floor, load / floor, iterations));
    }
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}
