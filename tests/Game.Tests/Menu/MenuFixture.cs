using System.Globalization;
using Engine.Assets;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Game.Tests.Shared;

namespace Game.Tests.Menu;

/// <summary>A clock the test moves by hand; local time is UTC.</summary>
internal sealed class MenuClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>
/// A headless 1080x1920 host with the window manager, the menu's templates, fresh save data over a memory
/// store and a main line of pictures "p1".."pN" whose thumbnail and cover bundles lie in the data folder's
/// cache, as downloaded ones would; a picture's sprite is named after its file.
/// </summary>
public abstract class MenuFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    internal readonly MenuClock Clock = new();
    protected readonly MemoryLogSink LogSink = new();
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "menu-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ReportedEvents _reports;

    /// <summary>The events reported through the services SDK, parameters as text.</summary>
    protected List<(string Name, Dictionary<string, object>? Data)> Events =>
        _reports.All.Select(e => (e.Name, (Dictionary<string, object>?)e.Data.ToDictionary(p => p.Key, p => (object)p.Value))).ToList();
    protected readonly List<string> Toasts = new();

    protected MenuFixture(int levels = 40)
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
        Logger.AddSink(LogSink);
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = new MemoryPreferences();
        Utility.SystemInfo = new Game.Tests.App.FakeSystemInfo();
        Directory.CreateDirectory(_dataRoot);
        _reports = ReportedEvents.Start(Host.World, new DataFolder(_dataRoot));
        PathTools.Initialize(_dataRoot, _dataRoot);
        for (var i = 1; i <= levels; i++) CachePictures("p" + i);
        PlayerData.Instance.Initialize();
        ConfigManager.Instance.InitMainlineDB(Db(levels));
        UIManager.Instance.Initialize();
        MenuModule.Register(Host.World);
        _ = GameManager.Instance;
        _ = BuffMgr.Instance;
    }

    /// <summary>A main-line database of <paramref name="count"/> pictures "p1".."pN" in pool order.</summary>
    protected static string Db(int count) =>
        "[" + string.Join(",", Enumerable.Range(1, count).Select(i => $"[\"p{i}\",\"1\",\"1\",\"1\",\"h{i}\",\"\"]")) + "]";

    protected static PlayerData Player => PlayerData.Instance;
    protected static ConfigManager Config => ConfigManager.Instance;
    protected static UIManager Ui => UIManager.Instance;

    /// <summary>A bundle of that name holding one picture, put in the cache as a downloaded one would be.</summary>
    protected static void Cache(string bundleName, params string[] assets)
    {
        Assert.True(PathTools.TryGetSavePath(bundleName, out var path));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var writer = new BundleWriter(bundleName);
        foreach (var asset in assets) writer.AddTexture(Versions.AssetsRoot + "/" + asset, Game.Tests.PlayUi.LevelPackageMaker.Png(4, 4, 200, 120, 60));
        File.WriteAllBytes(path, writer.ToArray());
    }

    /// <summary>The thumbnails (generation 1) and the story cover of a picture, put in the cache.</summary>
    private static void CachePictures(string psd)
    {
        Cache("331_assets_bundles_textures_thumbnail_" + psd + "_finish_png.ab?generation=1", UIItemCell.FinishPath(psd));
        Cache("331_assets_bundles_textures_thumbnail_" + psd + "_bad_png.ab?generation=1", UIItemCell.BadPath(psd));
        Cache("332_assets_bundles_storytextures_story_cover" + psd + "_png.ab", "StoryTextures/story_cover" + psd + ".png");
    }

    /// <summary>The image shows the picture of that file (a sprite is named after its file).</summary>
    protected static void AssertPicture(string path, Sprite? shown) =>
        Assert.Equal(Path.GetFileNameWithoutExtension(path), shown?.Name);

    /// <summary>A returning player who has passed <paramref name="passed"/> levels; the main line holds <paramref name="line"/> levels.</summary>
    protected static void Passed(int passed, int line = -1)
    {
        if (line < 0) line = passed;
        for (var n = 1; n <= line; n++) Assert.NotNull(Config.GetLevel(n, LevelType.MainLine));
        if (passed > 0) Player.UpdatePlayMaxLevel(passed, LevelType.MainLine);
        Player.SetFirstEnterGame();
    }

    protected UIMainView OpenMain()
    {
        Ui.Show(UIID.UIMainView);
        Host.Step(3);
        return Ui.GetUI<UIMainView>(UIID.UIMainView) ?? throw new InvalidOperationException("no main screen:\n" + string.Join("\n", LogSink.Lines.TakeLast(10)));
    }

    protected UIWelcomeCustom? Welcome() => Ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack);

    protected UIWelcomeCustom OpenWelcome(string psdID, LevelType type, bool isNormalWelcome, TaskEntity? task = null)
    {
        object?[] param = task == null ? [psdID, type, isNormalWelcome] : [psdID, type, isNormalWelcome, task];
        Ui.Show(UIID.UIWelcomeBack, param);
        Host.Step(3);
        return Welcome() ?? throw new InvalidOperationException("no welcome popup");
    }

    protected int EventCount(string name) => Events.Count(e => e.Name == name);

    protected string? EventParam(string name, string key) =>
        Events.LastOrDefault(e => e.Name == name).Data?.GetValueOrDefault(key)?.ToString();

    internal static void SetRemote<T>(string key, string json) where T : class, new()
    {
        Assert.True(TuvoSDKExtensions.TryRead<T>(key, json, out var record));
        TuvoSDKExtensions.CacheData(key, record!);
    }

    protected static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_dataRoot, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
