using Engine.Logging;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Data;
using Game.Tests.Shared;

namespace Game.Tests.Data;

/// <summary>A clock that stands still until a test moves it; local time is UTC, so dates do not depend on the machine.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// Fresh save data and pool over a memory store for each test, with every piece of process-wide
/// state (singletons, seams, event bus, clock) put back afterwards.
/// </summary>
public abstract class DataFixture : IDisposable
{
    internal readonly ManualClock Clock = new(new DateTimeOffset(2024, 3, 7, 12, 0, 0, TimeSpan.Zero));
    protected readonly MemoryLogSink LogSink = new();
    protected MemoryPreferences Store = new();
    /// <summary>The live tasks of the main screen's queue, in queue order.</summary>
    protected static List<(string Name, object? Param)> Tasks =>
        TaskMgr.Instance.MainViewTaskQueue.GetTasks().Where(t => !t.IsExpired()).Select(t => (t.GetAction(), t.GetParam())).ToList();
    protected readonly Engine.Hosting.HeadlessHost Host;
    internal readonly ReportedEvents Analytics;

    /// <summary>The names of the events the save data reported to analytics, in order.</summary>
    protected List<string> Events => Analytics.Names;

    protected DataFixture()
    {
        GameProcessState.Reset();
        Host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
        Engine.Scene.World.Current = Host.World;
        Utility.Time.Clock = Clock;
        LocalStoreage.Preferences = Store;
        Analytics = ReportedEvents.Start(Host.World);
        Logger.AddSink(LogSink);
    }

    protected static PlayerData Player => PlayerData.Instance;
    protected static ConfigManager Config => ConfigManager.Instance;

    /// <summary>What a restart keeps: the saved store, fresh singletons, the record read again.</summary>
    protected void Restart()
    {
        Store.Save();
        Store = Store.Reopen();
        PlayerData.ResetInstance();
        ConfigManager.ResetInstance();
        LocalStoreage.Preferences = Store;
        Player.Initialize();
    }

    /// <summary>The stored value of a key the game writes with the player prefix.</summary>
    protected string StoredString(string key) => Store.GetString("0_" + key, "<absent>");
    protected int StoredInt(string key) => Store.GetInt("0_" + key, int.MinValue);

    /// <summary>A main-line database of psdIDs with their tags (a psdID may carry "=tags").</summary>
    protected static string Db(params string[] rows) =>
        "[" + string.Join(",", rows.Select(r =>
        {
            var parts = r.Split('=');
            var tags = parts.Length > 1 ? parts[1] : "";
            return $"[\"{parts[0]}\",\"1\",\"1\",\"1\",\"hash{parts[0]}\",\"{tags}\"]";
        })) + "]";

    protected static string Ids(IEnumerable<ALevel> levels) => string.Join(",", levels.Select(l => l.psdID));

    public void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        Analytics.Dispose();
        GC.SuppressFinalize(this);
    }
}
