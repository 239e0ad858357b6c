/*
 * Launches the whole game headless through GameComposition on a temporary data folder and checks
 * what a start opens, writes and leaves alone. Tests step frames by hand on a HeadlessHost, then
 * inspect the UI, the log or the files under the folder. Game state is process-wide, so
 * GameProcessState.Reset runs before a launch that must behave like a new process, while the data
 * folder is kept between launches within one test.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.Composition;

/// <summary>The whole start-up road as the desktop runs it, headless, on a fresh data folder.</summary>
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty folder of its own and a
    /// true first launch.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-launch-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public LaunchTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
    }

    [Fact]
    public void First_launch_runs_the_road_to_its_end_and_opens_the_first_level()
    {
        // Watching starts before the host exists, so errors raised during composition count too.
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        var game = GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });

        // Arguments are evaluated left to right, so Errors() gathers its lines after the frames
        // have run. The limit is counted in frames, not in seconds.
        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish: " + Errors());
        Assert.True(host.StepUntil(() => UIManager.Instance.ContainsUI(UIID.UIGameView), 1200),
            "the first level did not open: " + Errors());
        host.Step(180); // the first stage sets up and the next level would be fetched ahead
        // An offline desktop with no content server runs on the shipped content without a single error.
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void A_first_launch_writes_the_built_in_store_catalogue_to_be_edited_and_a_later_launch_keeps_the_edited_one()
    {
        var path = Path.Combine(_root, Services.Purchases.StoreCatalogue.DefaultFileName);
        // Acts as one run of the program: the reset drops the previous run's state while the files
        // in _root stay. The text is read before the host is disposed.
        string Launch()
        {
            GameProcessState.Reset();
            using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
            GameComposition.Launch(host, new DataFolder(_root), b =>
            {
                b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
                b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            });
            host.Step(3);
            Assert.True(File.Exists(path), "no store catalogue after three frames: " + Errors());
            return File.ReadAllText(path);
        }

        var written = Services.Purchases.StoreCatalogue.Parse(Launch());
        var builtIn = PuzzleGame.Sdk.PurchaseSetup.BuiltInCatalogue();
        Assert.Equal(builtIn.Products.Select(p => (p.Id, p.Price, p.Kind)), written.Products.Select(p => (p.Id, p.Price, p.Kind)));

        // The second launch is compared as raw text, so even parsing the file and writing it back
        // in another format would fail.
        var edited = "{\"products\":[{\"id\":\"com.puzzlegame.coin1\",\"title\":\"Coins\",\"price\":5.5,\"currency\":\"USD\",\"kind\":\"consumable\"}]}";
        File.WriteAllText(path, edited);
        Assert.Equal(edited, Launch());
    }

    [Fact]
    public void A_launch_puts_the_shipped_files_it_reads_in_the_cache_whole_and_rewrites_the_version_file_only_when_it_differs()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles");
        var cache = Path.Combine(_root, "Cache");
        var versions = Path.Combine(cache, "json", "versions.json");
        // One frame is enough for the copies this test looks at. The temp-file check runs inside
        // each launch, while the host is still alive, so no half-written file may be left after
        // that frame.
        void Launch()
        {
            GameProcessState.Reset();
            using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
            GameComposition.Launch(host, new DataFolder(_root), b =>
            {
                b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
                b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            });
            host.Step(1);
            Assert.Empty(Directory.GetFiles(_root, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories));
        }

        Launch();
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "versions.json")), File.ReadAllBytes(versions));
        var copied = Directory.GetFiles(Path.Combine(cache, "ab"), "*.ab").Select(Path.GetFileName).ToList();
        // The sound table's and the content databases' bundles are read in the first frame.
        Assert.Contains(copied, n => n!.StartsWith("103_audio_", StringComparison.Ordinal));
        Assert.Contains(copied, n => n!.StartsWith("100_config_", StringComparison.Ordinal));
        // Each cached copy is compared byte by byte with the shipped file of the same name, so a
        // truncated or altered copy fails with its path.
        foreach (var file in Directory.GetFiles(Path.Combine(cache, "json"), "manifest_*.json").Concat(Directory.GetFiles(Path.Combine(cache, "ab"), "*.ab")))
            Assert.True(File.ReadAllBytes(Path.Combine(shipped, Path.GetFileName(file))).AsSpan().SequenceEqual(File.ReadAllBytes(file)), file + " is not the shipped file");

        // The old write time is the probe: rewriting the file, even with identical bytes, would
        // move it away from 2001. The launch after that plants different content and expects the
        // shipped bytes back.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(versions, old);
        Launch();
        Assert.Equal(old, File.GetLastWriteTimeUtc(versions));

        File.WriteAllText(versions, "{\"appVersion\":\"0.0.1\",\"data\":[]}");
        Launch();
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "versions.json")), File.ReadAllBytes(versions));
    }

    /// <summary>
    /// Only the first 12 warnings or worse are joined, which keeps the earliest causes and a
    /// readable failure message.
    /// </summary>
    private string Errors() => string.Join(" | ", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).Take(12));

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        GameProcessState.Reset();
        // A file that is still held open must not fail a finished test, so an IOException leaves
        // the folder behind; other exceptions still surface.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
