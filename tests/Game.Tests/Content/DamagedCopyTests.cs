/*
 * Runs the whole game headless three times on one temporary data folder to prove that a damaged
 * cached bundle is replaced and the level still opens. A first run fills the cache, then Flip,
 * Truncate or Rewrite damages one cached file, and a second run must set that copy aside and end
 * with a sound one in its place. The third run, under an error watch, must stay quiet. The folder
 * and the log sink carry over between runs, while Run resets the process-wide game state around
 * each of them.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Game.Tests.Shared;

namespace Game.Tests.Content;

/// <summary>
/// Cached copies of shipped content damaged in the data folder between two runs: the next run moves the
/// copy aside, plays on the shipped copy, and the run after that has nothing left to complain about.
/// </summary>
public sealed class DamagedCopyTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each theory row, so the fresh GUID gives each
    /// damage case its own folder and no case sees another's cache.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "damaged-copy-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public DamagedCopyTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
    }

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>One run on the test's folder, up to the first level's open puzzle with its drag gate open.</summary>
    private void Run(Action<HeadlessHost>? whileOpen = null)
    {
        GameProcessState.Reset();
        var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        // The host is disposed even when an assertion in RunOn throws, and before the state is
        // reset, so the next run on the same folder starts with a new host.
        try { RunOn(host, whileOpen); }
        finally { host.Dispose(); }
        GameProcessState.Reset();
    }

    private void RunOn(HeadlessHost host, Action<HeadlessHost>? whileOpen)
    {
        var game = GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });
        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish: " + Recent());
        // Finished start-up is not enough: the level's own files must have been read, which shows
        // in the game view existing and dragging being allowed. The limit turns a hang into a
        // failure that carries the latest warnings.
        Assert.True(host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameView) != null && GameManager.Instance.CanDragging(), 1800),
            "the first level did not open for play: " + Recent());
        whileOpen?.Invoke(host);
    }

    private string Recent() => string.Join(" | ", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).TakeLast(12));

    /// <summary>
    /// Single throws unless exactly one file matches once copies set aside are filtered out. Called
    /// after the damaged run, it therefore also proves that one live copy is back.
    /// </summary>
    private string Cached(string pattern) =>
        Directory.GetFiles(_root, pattern, SearchOption.AllDirectories).Single(f => !f.EndsWith(AssetBundleManager.DamagedSuffix, StringComparison.Ordinal));

    /// <summary>The bundle at <paramref name="file"/> written again with one asset changed (valid checksums).</summary>
    private static void Rewrite(string file, string assetPath, Func<byte[], byte[]> change)
    {
        BundleWriter writer;
        using (var bundle = Bundle.Open(file))
        {
            writer = new BundleWriter(bundle.Name);
            // Each entry goes back under its own path and kind, and only the one at assetPath
            // passes through change. A path that matches no entry leaves the assets as they were.
            foreach (var e in bundle.Entries)
            {
                var bytes = bundle.LoadBytes(e.Path);
                if (e.Path == assetPath) bytes = change(bytes);
                switch (e.Kind)
                {
                    case AssetKind.Texture: writer.AddTexture(e.Path, bytes); break;
                    case AssetKind.Text: writer.AddText(e.Path, System.Text.Encoding.UTF8.GetString(bytes)); break;
                    case AssetKind.Audio: writer.AddAudio(e.Path, bytes); break;
                    default: writer.AddBytes(e.Path, bytes); break;
                }
            }
        }
        File.WriteAllBytes(file, writer.ToArray());
    }

    /// <summary>Flips a byte inside the stored asset, so its checksum fails when it is read.</summary>
    private static void Flip(string file, string assetPath)
    {
        byte[] asset;
        using (var bundle = Bundle.Open(file)) asset = bundle.LoadBytes(assetPath);
        var bytes = File.ReadAllBytes(file);
        // The asset is found by its first 48 bytes, or fewer if it is shorter, which works only
        // while the bundle stores it uncompressed; the assertion below guards that. With 48 bytes
        // the change lands 24 bytes past the match, and XOR with a non-zero value is sure to alter
        // the byte.
        var needle = asset.AsSpan(0, Math.Min(48, asset.Length));
        var at = bytes.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, "the asset is not stored as it reads");
        bytes[at + needle.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Cuts the file to half its length, as an interrupted copy would leave it.</summary>
    private static void Truncate(string file)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    private const string MainLineDb = Versions.AssetsRoot + "/" + ConfigManager.MainLineDBAsset;

    public static TheoryData<string> ConfigDamage => new() { "checksum", "parse", "truncated" };

    [Theory, MemberData(nameof(ConfigDamage))]
    public void A_damaged_cached_config_bundle_is_moved_aside_and_the_shipped_copy_used(string damage)
    {
        Run();
        var file = Cached("100_config_*.ab");
        // Two of the cases spoil the stored file itself. The last keeps valid checksums, so the
        // damage shows only when the text is parsed.
        if (damage == "checksum") Flip(file, MainLineDb);
        else if (damage == "truncated") Truncate(file);
        else Rewrite(file, MainLineDb, _ => System.Text.Encoding.UTF8.GetBytes("{ \"levels\": [ this is not json"));

        Run(); // the level opens: the main line was read from an intact copy
        Assert.True(File.Exists(file + AssetBundleManager.DamagedSuffix), "the damaged copy was not moved aside");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("moved aside"));
        using (var intact = Bundle.Open(Cached("100_config_*.ab"))) Assert.DoesNotContain("this is not json", intact.LoadText(MainLineDb));

        // The watch starts only now because the second run is expected to log an error.
        using var errors = GameErrors.Watch();
        Run();
        Assert.True(errors.Errors.Count == 0, "the third run still complains: " + string.Join(" | ", errors.Errors.Take(5)));
    }

    public static TheoryData<string> LevelDamage => new() { "checksum", "values", "picture", "truncated" };

    [Theory, MemberData(nameof(LevelDamage))]
    public void A_damaged_cached_level_package_is_moved_aside_and_the_level_plays_from_the_shipped_copy(string damage)
    {
        Run();
        var file = Cached("330_assets_bundles_levels_10001_*.ab");
        const string db = Versions.AssetsRoot + "/Levels/10001/PatchDB.json";
        switch (damage)
        {
            case "checksum":
                Flip(file, db);
                break;
            case "truncated":
                Truncate(file);
                break;
            case "values":
                // Parses, but its first patch belongs to no stage play can reach.
                Rewrite(file, db, b =>
                {
                    var json = Newtonsoft.Json.Linq.JObject.Parse(System.Text.Encoding.UTF8.GetString(b));
                    var patch = json.Properties().First(p => (string?)p.Value["tag"] == "patch");
                    patch.Value["stage"] = -3;
                    return System.Text.Encoding.UTF8.GetBytes(json.ToString());
                });
                break;
            case "picture":
                using (var bundle = Bundle.Open(file))
                {
                    // A picture of 1000 bytes becomes its first 500 plus its last 12, the length
                    // of PNG's closing IEND chunk. Both ends then look right and the bundle's
                    // checksums are valid, so it takes a look at the image data to notice the
                    // damage.
                    var picture = bundle.Entries.First(e => e.Kind == AssetKind.Texture && e.Path.Contains("/Atlas/")).Path;
                    // The header still reads; the image data stop halfway.
                    Rewrite(file, picture, png => png[..(png.Length / 2)].Concat(png[^12..]).ToArray());
                }
                break;
        }

        Run(host =>
        {
            var view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)!;
            // Checked while the game is still running: as many patch objects as the model counts
            // means the level was built from a complete database.
            Assert.Equal(GameManager.Instance.GetModel().GetTotalPatchCount(), view.OriginPatchObjs.Count);
        });
        Assert.True(File.Exists(file + AssetBundleManager.DamagedSuffix), "the damaged package was not moved aside: " + Recent());
        if (damage == "picture")
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not decode") && l.Message.Contains("10001"));
        var kept = Cached("330_assets_bundles_levels_10001_*.ab");
        using (var bundle = Bundle.Open(kept))
        {
            // Null means no problem was found, so the copy now in the cache is examined directly
            // and not just presumed good because the level opened.
            Assert.Null(LevelPackageCheck.DatabaseProblem(ConfigManager.Instance.ParsePatches(bundle.LoadText(db))));
            foreach (var e in bundle.Entries.Where(e => e.Kind == AssetKind.Texture)) Assert.Null(PngCheck.Problem(bundle.LoadBytes(e.Path)));
        }

        using var errors = GameErrors.Watch();
        Run();
        Assert.True(errors.Errors.Count == 0, "the third run still complains: " + string.Join(" | ", errors.Errors.Take(5)));
    }
}
