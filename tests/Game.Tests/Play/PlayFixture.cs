using Engine.Hosting;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Game.Tests.Shared;

namespace Game.Tests.Play;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A headless world, a memory preferences store, a temp cache folder and a small main line, with every
/// piece of process-wide state of play put back afterwards. A level "bundle" here is the map of asset
/// path to text the loader seam reads from.
/// </summary>
public abstract class PlayFixture : IDisposable
{
    protected readonly string TempRoot;
    protected readonly HeadlessHost Host;
    internal readonly ManualClock Clock = new();

    /// <summary>Ten main-line pictures, 20001 to 20010, in pool order.</summary>
    protected static readonly string MainLineDb =
        "[" + string.Join(",", Enumerable.Range(1, 10).Select(i => $"[\"{20000 + i}\",\"3\",\"1\",\"1\",\"hash{i}\",\"main\"]")) + "]";

    protected PlayFixture()
    {
        GameProcessState.Reset();
        TempRoot = Path.Combine(Path.GetTempPath(), "game-play-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempRoot);
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = TempRoot, Width = 540, Height = 960 });
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = new MemoryPreferences();
        PathTools.Initialize(TempRoot, TempRoot);
        Utility.SystemInfo = new Game.Tests.App.FakeSystemInfo();
        ConfigManager.Instance.InitMainlineDB(MainLineDb);
    }

    /// <summary>
    /// A picture with a background, <paramref name="perStage"/> patches (and their outlines) per
    /// stage, one auto patch on the stages listed, and the finished picture.
    /// </summary>
    internal static string PatchDb(int[] perStage, params int[] autoStages)
    {
        var o = new JObject { ["base"] = Entry(500, 500, "base", 0, 0) };
        for (var s = 1; s <= perStage.Length; s++)
        {
            for (var n = 1; n <= perStage[s - 1]; n++)
            {
                o[$"patch_{s}_{n}"] = Entry(10 * s, n, "patch", s, n);
                o[$"line_{s}_{n}"] = Entry(10 * s, n, "line", s, n);
            }
            if (autoStages.Contains(s)) o[$"auto_{s}_1"] = Entry(5, 5, "auto", s, 101);
        }
        o["finish"] = Entry(500, 500, "finish", 0, 0);
        return o.ToString();
    }

    private static JObject Entry(float x, float y, string tag, int stage, int sub) =>
        new() { ["pos"] = new JArray(x, y), ["tag"] = tag, ["stage"] = stage, ["sub_stage"] = sub };

    /// <summary>A level package holding only the patch database, loaded as the bundle loader hands it over.</summary>
    internal static CustomAssetBundle Bundle(string psdID, string patchDb) =>
        new(Engine.Assets.Bundle.Open(new Engine.Assets.BundleWriter("330_assets_bundles_levels_" + psdID + ".ab")
            .AddText(Versions.AssetsRoot + "/Levels/" + psdID + "/PatchDB.json", patchDb).ToArray()), "test");

    /// <summary>Puts a remote value in place as a completed fetch would have left it.</summary>
    internal static void SetRemote<T>(string key, string json) where T : class, new()
    {
        Assert.True(TuvoSDKExtensions.TryRead<T>(key, json, out var record));
        TuvoSDKExtensions.CacheData(key, record!);
    }

    /// <summary>A file the content builder shipped with the game.</summary>
    internal static string Shipped(string fileName) => Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles", fileName);

    /// <summary>The n-th main-line picture, assigned to the line as the n-th level.</summary>
    protected static string MainPsd(int n) => (20000 + n).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets the model up for a main-line level and loads its patches.</summary>
    internal static GameModel LoadedModel(int levelNumber, string patchDb, StartMode mode = StartMode.Continue)
    {
        for (var i = 1; i < levelNumber; i++) ConfigManager.Instance.GetLevel(i, LevelType.MainLine);
        var model = new GameModel();
        Assert.True(model.InitializeLevel(MainPsd(levelNumber), mode, LevelType.MainLine));
        Assert.Equal(levelNumber, model.GetCurrentLevel()!.level);
        Assert.True(model.LoadAllPatches(Bundle(MainPsd(levelNumber), patchDb)));
        return model;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(TempRoot, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
