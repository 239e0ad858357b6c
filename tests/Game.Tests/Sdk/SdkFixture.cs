using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.AppServices;
using Services.RemoteConfig;
using Game.Tests.Shared;

namespace Game.Tests.Sdk;

/// <summary>A remote value source the test answers by hand: each fetch waits for the test's reply.</summary>
internal sealed class ScriptedRemoteSource : IRemoteValueSource
{
    private readonly Queue<TaskCompletionSource<RemoteValueFetch>> _pending = new();
    private readonly Dictionary<string, string> _current = new(StringComparer.Ordinal);

    /// <summary>When set, every fetch answers at once with this (called with the fetch's number, from 1).</summary>
    public Func<int, RemoteValueFetch>? AutoAnswer { get; set; }

    /// <summary>Whether the SDK may take the fetches as answering by themselves (a frame then waits for them).</summary>
    public bool AnswersByItself { get; set; }

    public int FetchCount { get; private set; }
    public List<double> FetchTimes { get; } = new();
    public int PendingCount => _pending.Count;

    public event Action<IReadOnlyList<string>>? ValuesChanged;

    public Task<RemoteValueFetch> FetchAllAsync(TimeSpan timeout, CancellationToken cancellation = default)
    {
        FetchCount++;
        FetchTimes.Add(World.Current?.Time.Time ?? 0);
        if (AutoAnswer != null) return Task.FromResult(Remember(AutoAnswer(FetchCount)));
        var tcs = new TaskCompletionSource<RemoteValueFetch>();
        _pending.Enqueue(tcs);
        return tcs.Task;
    }

    /// <summary>
    /// Answers the oldest waiting fetch on the calling thread, outside its synchronisation context, the
    /// way a worker thread answers; the SDK's hand-over then happens before this returns.
    /// </summary>
    public void Answer(RemoteValueFetch result)
    {
        var saved = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { _pending.Dequeue().SetResult(Remember(result)); }
        finally { SynchronizationContext.SetSynchronizationContext(saved); }
    }

    public void Succeed(params (string Key, string Value)[] values) =>
        Answer(RemoteValueFetch.Ok(values.ToDictionary(v => v.Key, v => v.Value)));

    public void Change(string key, string value)
    {
        _current[key] = value;
        ValuesChanged?.Invoke([key]);
    }

    public string? GetCurrent(string key) => _current.TryGetValue(key, out var v) ? v : null;

    private RemoteValueFetch Remember(RemoteValueFetch r)
    {
        if (r.Success) foreach (var kv in r.Values) _current[kv.Key] = kv.Value;
        return r;
    }
}

/// <summary>
/// A headless host with the SDK's process-wide state reset before and after each test, a memory
/// preferences store, a scripted remote source and the app-services stand-in on the fixed step.
/// </summary>
public abstract class SdkFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly MemoryLogSink LogSink = new();
    protected readonly MemoryPreferences Prefs = new();
    internal readonly ScriptedRemoteSource Source = new();
    protected readonly AppServicesStandIn AppServices;
    protected readonly string TempRoot;

    protected SdkFixture()
    {
        GameProcessState.Reset();
        TempRoot = Path.Combine(Path.GetTempPath(), "game-sdk-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempRoot);
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = TempRoot, Width = 540, Height = 960 });
        World.Current = Host.World;
        Logger.AddSink(LogSink);
        AppServices = new AppServicesStandIn(Host.World, new DataFolder(TempRoot)) { CheckDelay = TimeSpan.FromSeconds(0.5) };
        // The flush throttle reads the fixed step, not the wall clock.
        TuvoSDKModel.Clock = () => new DateTime(2026, 1, 1).AddSeconds(Host.World.Time.UnscaledTime);
    }

    protected World World => Host.World;

    protected SdkEnvironment MakeEnvironment(Func<string?>? servicesResource = null) => new()
    {
        Preferences = Prefs,
        AppServices = AppServices,
        RemoteSource = Source,
        ServicesResource = servicesResource,
        UtcNow = () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(Host.World.Time.UnscaledTime),
    };

    /// <summary>Starts the SDK with the fixture's environment on the main loop; returns what onComplete said.</summary>
    protected bool? StartSdk(TuvoSDKInitConfig? config = null, Func<string?>? servicesResource = null)
    {
        TuvoSDK.Environment = MakeEnvironment(servicesResource);
        bool? result = null;
        Host.Run(() => TuvoSDK.Init(config ?? TuvoSDKInitConfig.Builder().Build(), ok => result = ok));
        return result;
    }

    /// <summary>Steps until the dependency check answered and the first fetch is waiting for the test.</summary>
    protected void StepToFirstFetch()
    {
        Assert.True(Host.StepUntil(() => Source.FetchCount > 0, 120), "the first fetch never started");
    }

    protected IEnumerable<string> Lines => LogSink.Lines.Select(l => l.Message);

    public virtual void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        World.Current = null;
        try { Directory.Delete(TempRoot, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
