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
/// store and a main line of pictures "p1".."pN". Picture loads answer at once with a "bundle" that is the
/// bundle's name, unless the test holds them; a sprite is named by its asset path and bundle.
/// </summary>
public abstract class MenuFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    internal readonly MenuClock Clock = new();
    protected readonly MemoryLogSink LogSink = new();
    private readonly List<(string Name, Dictionary<string, object>? Data)> _gameEvents = new();
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "menu-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ReportedEvents _reports;

    /// <summary>The events of the window code and those reported through the services SDK.</summary>
    protected List<(string Name, Dictionary<string, object>? Data)> Events =>
        _gameEvents.Concat(_reports.All.Select(e => (e.Name, (Dictionary<string, object>?)e.Data.ToDictionary(p => p.Key, p => (object)p.Value)))).ToList();
    protected readonly List<string> Toasts = new();
    protected bool HoldLoads;
    protected readonly List<(string Bundle, TaskCompletionSource<object?> Answer)> HeldLoads = new();
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    protected MenuFixture(int levels = 40)
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
        Logger.AddSink(LogSink);
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = new MemoryPreferences();
        DataSeams.IsVPNOrProxy = () => false;
        GameSeams.LogEvent = (name, data) => _gameEvents.Add((name, data));
        Directory.CreateDirectory(_dataRoot);
        _reports = ReportedEvents.Start(Host.World, new DataFolder(_dataRoot));
        MenuSeams.LoadBundle = (name, _, _, _) =>
        {
            if (!HoldLoads) return Task.FromResult<object?>(name);
            var answer = new TaskCompletionSource<object?>();
            HeldLoads.Add((name, answer));
            return answer.Task;
        };
        MenuSeams.LoadSprite = (path, bundle, _) => SpriteOf(path, bundle);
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

    /// <summary>The sprite a load of <paramref name="path"/> from <paramref name="bundle"/> gives; the same object every time.</summary>
    protected Sprite SpriteOf(string path, object? bundle)
    {
        var key = path + "@" + bundle;
        if (!_sprites.TryGetValue(key, out var s)) _sprites[key] = s = new Sprite(Texture.White, name: key);
        return s;
    }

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
