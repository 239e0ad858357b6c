/*
 * Base for content tests: it points paths, clock, preferences and settings at per-test values over
 * a temp folder, and puts settings and process state back in Dispose. A test calls ShipBuiltIn to
 * pack the shipped databases, may add downloaded copies with Cache, and then runs LoadAllAsync or
 * single loads. Restart imitates a second run by keeping only what was saved. StoryDb and
 * ActivityDb build small database texts from a few ids.
 */
using Engine.Assets;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.Bundles;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Game.Tests.Shared;

namespace Game.Tests.Content;

/// <summary>
/// Fresh save data, content holder and cache over a temp folder per test, with a shipped-files
/// folder whose config bundle a test fills; every piece of process-wide state is put back afterwards.
/// </summary>
public abstract class ContentFixture : IDisposable
{
    /// <summary>
    /// A fixed time, so whether an activity is running doesn't depend on the day the tests are run.
    /// </summary>
    internal readonly ManualClock Clock = new(new DateTimeOffset(2024, 3, 7, 12, 0, 0, TimeSpan.Zero));
    protected readonly MemoryLogSink LogSink = new();
    /// <summary>
    /// Replaced by Restart, so a test should read this field again afterwards and not hold on to
    /// the old store.
    /// </summary>
    protected MemoryPreferences Store = new();
    /// <summary>
    /// Names of the two configuration events in the order they were raised.
    /// </summary>
    protected readonly List<string> Events = new();
    protected readonly string TempRoot;
    protected readonly string PackagedRoot;
    /// <summary>
    /// The settings object is shared by the process, so the values a test may change are kept here
    /// for Dispose.
    /// </summary>
    private readonly (string? Url, string Main, string Story, string Activity, string Language, string WeekTask, string Build, BuildMode Mode) _settings;

    /// <summary>The running game's world: what the loaded databases start (the week tasks' timers) runs on its main loop.</summary>
    protected readonly Engine.Hosting.HeadlessHost Host;

    protected ContentFixture()
    {
        GameProcessState.Reset();
        Host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
        TempRoot = Path.Combine(Path.GetTempPath(), "game-content-tests-" + Guid.NewGuid().ToString("N"));
        PackagedRoot = Path.Combine(TempRoot, "Packaged");
        Directory.CreateDirectory(Path.Combine(PackagedRoot, "Bundles"));
        // Downloaded data and shipped files get separate folders, so a test can tell which copy a
        // load used.
        PathTools.Initialize(Path.Combine(TempRoot, "Data"), PackagedRoot);
        Utility.Files.StreamingAssetsRoot = PackagedRoot;
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = Store;
        var s = PuzzleGame.App.Game.Settings;
        _settings = (s.DownloadURL, s.MainLineDBGeneration, s.StoryDBGeneration, s.ActivityDBGeneration, s.LanguageDBGeneration, s.WeekTaskDBGeneration, s.AppBuildCode, s.GameMode);
        // Every database is at generation "1", so a copy written by Cache with "1" is at the
        // current address and one with another generation is not.
        s.MainLineDBGeneration = s.StoryDBGeneration = s.ActivityDBGeneration = s.LanguageDBGeneration = s.WeekTaskDBGeneration = "1";
        s.GameMode = BuildMode.Release;
        foreach (var e in new[] { GameDefine.Event.MAIN_CONFIG_UPDATE, GameDefine.Event.ACTIVITY_CONFIG_UPDATE_SUCCESS })
            EventManager.AddListenner(e, _ => Events.Add(e));
        Logger.AddSink(LogSink);
    }

    protected static PlayerData Player => PlayerData.Instance;
    protected static ConfigManager Config => ConfigManager.Instance;

    /// <summary>
    /// Saved keys carry the "0_" prefix. The marker tells a key that was never stored from one
    /// stored as an empty string.
    /// </summary>
    protected string StoredString(string key) => Store.GetString("0_" + key, "<absent>");

    /// <summary>A fresh run over what was saved: new singletons, the record read again.</summary>
    protected void Restart()
    {
        // The order matters: the store is saved before it is reopened, and the new store is in
        // place before the player's record is read. The databases are not loaded again here; a
        // test does that itself.
        Store.Save();
        Store = Store.Reopen();
        PlayerData.ResetInstance();
        ConfigManager.ResetInstance();
        LocalStoreage.Preferences = Store;
        Player.Initialize();
    }

    // ---- the shipped config bundle ----

    /// <summary>The databases every fixture ships unless a test gives its own.</summary>
    protected static readonly Dictionary<string, string> BuiltIn = new()
    {
        ["MainLineDB.json"] = """[["10001","1","1","1","h1",""],["10002","1","1","1","h2",""]]""",
        ["StoryDB.json"] = StoryDb(("s-builtin", "50001")),
        ["ActivityDB.json"] = ActivityDb(("90001", 1700000000)),
        ["LanguageDB.json"] = """{"Key":["title"],"data":{"en":["Built-in"]}}""",
        ["WeekTaskDB.json"] = """[{"id":1,"goal":10,"level":1,"type":1,"rewards":[{"item_id":10001,"type":1,"value":50}]}]""",
    };

    /// <summary>Packs the config bundle (the built-in copies, overridden by <paramref name="overrides"/>) with its version file and manifest.</summary>
    protected void ShipBuiltIn(Dictionary<string, string>? overrides = null)
    {
        // A copy, so overrides never reach the shared dictionary. An override with a known name
        // replaces that database, and a new name adds a file.
        var files = new Dictionary<string, string>(BuiltIn);
        foreach (var (k, v) in overrides ?? new()) files[k] = v;
        var writer = new BundleWriter("100_config");
        foreach (var (name, text) in files) writer.AddText("Assets/Bundles/Config/" + name, text);
        var bytes = writer.ToArray();
        // The hash is part of the bundle's file name and is repeated in the manifest and the
        // version file; the three have to agree for the bundle to be found.
        var hash = Utility.Verifier.ComputeHash(bytes);
        File.WriteAllBytes(Path.Combine(PackagedRoot, "Bundles", $"100_config_{hash}.ab"), bytes);
        // Ids follow the order of the files; dir 0 and bundle 0 refer to the single folder and
        // single bundle listed below.
        var assets = new JArray(files.Keys.Select((n, i) => new JObject { ["id"] = i, ["dir"] = 0, ["name"] = n, ["dependencies"] = new JArray(), ["bundle"] = 0 }));
        var manifest = new JObject
        {
            ["version"] = "v", ["bundleExtension"] = ".ab", ["dirs"] = new JArray("Assets/Bundles/Config"), ["assets"] = assets,
            ["bundles"] = new JArray(new JObject { ["id"] = 0, ["name"] = "100_config", ["size"] = bytes.Length, ["hash"] = hash, ["dependencies"] = new JArray(), ["isRaw"] = false }),
        }.ToString();
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", "manifest_t.json"), manifest);
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", "versions.json"), new JObject
        {
            ["appVersion"] = "1.0.0", ["resVersion"] = 1, ["timestamp"] = 0,
            ["data"] = new JArray(new JObject { ["name"] = "manifest", ["file"] = "manifest_t.json", ["size"] = manifest.Length, ["hash"] = "x" }),
            ["buildinAssets"] = new JArray($"100_config_{hash}.ab"),
        }.ToString());
        // Comes last, once the bundle, manifest and version file have been written.
        Versions.Initialize(ResourceMode.Simulation);
    }

    /// <summary>Writes a cached CDN copy of a database at the cache path of its address for a generation.</summary>
    protected string Cache(string fileName, string generation, string text)
    {
        // The generation is part of the address, so each generation has its own cache path.
        var path = PathTools.GetSavePath("https://cdn.example/x/" + fileName + "?generation=" + generation);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A story is a positional array, so the order of its values matters. Its "DEFAULT" entry is
    /// JSON inside a string, not a nested object.
    /// </summary>
    protected static string StoryDb(params (string Id, string PsdId)[] stories) =>
        new JArray(stories.Select(s => new JArray(s.Id, new JArray { new JArray(s.PsdId, "1", "1", "1", "h" + s.PsdId) },
            """{"DEFAULT":100}""", "1", s.PsdId, "US", "cover" + s.Id))).ToString();

    /// <summary>
    /// An activity lasts five days, 432,000 seconds. The built-in one starts at 1700000000, in
    /// November 2023, and so is over by the fixture's clock. The id of its one level swaps the
    /// first digit for 1 and adds a 1: "90001" gives "100011".
    /// </summary>
    protected static string ActivityDb(params (string PsdId, long Start)[] activities) =>
        new JArray(activities.Select(a => new JObject
        {
            ["main_info"] = new JArray(a.PsdId, "1", "1", "1", "h" + a.PsdId),
            ["start_stamp"] = a.Start,
            ["end_stamp"] = a.Start + 86400 * 5,
            ["levels"] = new JObject { ["1"] = new JObject { ["1"] = new JArray("1" + a.PsdId[1..] + "1", "1", "1", "1", "h", 0) } },
        })).ToString();

    /// <summary>Runs the five loads one after another, as the start-up does.</summary>
    protected static async Task LoadAllAsync()
    {
        var c = Config;
        // Each load has 30 seconds of real time, so one that never completes fails with a timeout
        // instead of hanging the run.
        await c.LoadMainLineDBAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await c.LoadStoryDBAsync("local").WaitAsync(TimeSpan.FromSeconds(30));
        await c.LoadActivityDBAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await c.LoadLanguageDBAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await c.LoadMissionDBAsync("local").WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// An override has to call this one, or the changed settings and the log sink stay behind for
    /// the next test.
    /// </summary>
    public virtual void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        var s = PuzzleGame.App.Game.Settings;
        (s.DownloadURL, s.MainLineDBGeneration, s.StoryDBGeneration, s.ActivityDBGeneration, s.LanguageDBGeneration, s.WeekTaskDBGeneration, s.AppBuildCode, s.GameMode) = _settings;
        GameProcessState.Reset();
        // Deleting is best effort: a file still held open leaves the folder behind but doesn't
        // fail the test.
        try { Directory.Delete(TempRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
