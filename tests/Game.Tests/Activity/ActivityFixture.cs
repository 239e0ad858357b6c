using System.Globalization;
using Engine.Assets;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using Game.Tests.Shared;

namespace Game.Tests.Activity;

/// <summary>A clock the test moves by hand; local time is UTC.</summary>
internal sealed class ActivityClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>One activity of a test database: its yearly window (UTC) and its stages of sub levels.</summary>
internal sealed record ActivityRow(string PsdId, DateTime Start, DateTime End)
{
    public string? StartImage { get; init; } = "start" ;
    /// <summary>
    /// Stages in order; each a list of (level key, psdID, stars, coins). By default two stages whose
    /// pictures are the activity's own (no two activities share a picture): 90001 has 100001 to 100003.
    /// </summary>
    public List<List<(string Key, string PsdId, int Stars, int Coins)>>? Stages { get; init; }

    public List<List<(string Key, string PsdId, int Stars, int Coins)>> StagesOrDefault()
    {
        if (Stages != null) return Stages;
        var first = 100000 + (int.Parse(PsdId, CultureInfo.InvariantCulture) - 90001) * 20;
        string P(int k) => (first + k).ToString(CultureInfo.InvariantCulture);
        return [[("1", P(1), 30, 0), ("2", P(2), 40, 5)], [("1", P(3), 50, 10)]];
    }
}

/// <summary>
/// A headless 1080x1920 host with the window manager and the activity templates, fresh save data over
/// a memory store, and a clock standing at <see cref="Clock"/>. Activities come from a database the
/// test writes.
/// </summary>
public abstract class ActivityFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    internal readonly ActivityClock Clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));
    protected readonly MemoryLogSink LogSink = new();
    protected MemoryPreferences Store = new();
    protected readonly List<string> Fired = new();

    protected ActivityFixture()
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
        Logger.AddSink(LogSink);
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = Store;
        PlayerData.Instance.Initialize();
        UIManager.Instance.Initialize();
        PuzzleGame.Features.Activity.Instance.Initialize();
        LanguageSetup.LoadUiTerms(BuiltInResources.Default);
        ActivityTemplates.Register(TemplateRegistry.Of(Host.World));
        foreach (var e in new[]
                 {
                     GameDefine.Event.CUR_ACTIVITY_CHANGE, GameDefine.Event.NO_ACTIVE_ACTIVITY, GameDefine.Event.PLAY_ACTIVITY_RED_POINT_UPDATE,
                     GameDefine.Event.MAIN_TASK_QUEUE_RESTART, GameDefine.Event.ACTIVITY_PREVIEW_END,
                 })
        {
            var name = e;
            EventManager.AddListenner(name, _ => Fired.Add(name));
        }
    }

    protected static PlayerData Player => PlayerData.Instance;
    protected static ConfigManager Config => ConfigManager.Instance;
    protected static PuzzleGame.Features.Activity Schedule => PuzzleGame.Features.Activity.Instance;
    protected static TaskQueue MainQueue => TaskMgr.Instance.MainViewTaskQueue;

    protected static DateTime Utc(int year, int month, int day, int hour = 0, int minute = 0, int second = 0) =>
        new(year, month, day, hour, minute, second, DateTimeKind.Utc);

    internal void At(DateTime utc) => Clock.Now = new DateTimeOffset(utc, TimeSpan.Zero);

    protected static long Unix(DateTime utc) => new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeSeconds();

    internal static JObject Row(ActivityRow a)
    {
        var levels = new JObject();
        var stages = a.StagesOrDefault();
        for (var s = 0; s < stages.Count; s++)
        {
            var stage = new JObject();
            foreach (var (key, psd, stars, coins) in stages[s])
                stage[key] = new JArray(psd, "1", "1", "1", "h" + psd, stars, 2, coins);
            levels[(s + 1).ToString(CultureInfo.InvariantCulture)] = stage;
        }
        var o = new JObject
        {
            ["main_info"] = new JArray(a.PsdId, "1", "1", "1", "hash" + a.PsdId),
            ["start_stamp"] = Unix(a.Start),
            ["end_stamp"] = Unix(a.End),
            ["cover_img"] = "cover" + a.PsdId,
            ["cover_generation"] = "1",
            ["levels"] = levels,
        };
        if (a.StartImage != null)
        {
            o["start_img"] = a.StartImage + a.PsdId;
            o["start_img_generation"] = "1";
        }
        return o;
    }

    internal static string Db(params ActivityRow[] rows) => new JArray(rows.Select(Row)).ToString();

    internal void Load(params ActivityRow[] rows) => Config.InitActivityDB(Db(rows));

    protected static AActivity Activity(string psdId) => Config.GetActivityDic()![psdId];

    protected IEnumerable<string> Queued(string action)
    {
        var found = new List<string>();
        while (MainQueue.SearchTask(action) is { } t)
        {
            found.Add(((AActivity)t.GetParam()!).psdId!);
            t.Expired();
        }
        return found;
    }

    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds, waiting in real time for what a loopback server does.</summary>
    protected bool Until(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Moves the clock and runs the same span of game time, so the timers see it too.</summary>
    internal void Advance(double seconds)
    {
        Clock.Now += TimeSpan.FromSeconds(seconds);
        Host.StepSeconds(seconds);
    }

    protected virtual void Cleanup() { }

    public void Dispose()
    {
        Cleanup();
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
