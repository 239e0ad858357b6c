using Engine.Scene;

namespace Engine.Tasks;

/// <summary>
/// Awaitable waits measured by a world's clock. Each resolves at the start of a frame's task drain,
/// so the code after the await runs on the main loop.
/// </summary>
public sealed class Waits
{
    private readonly World _world;

    internal Waits(World world) => _world = world;

    /// <summary>Waits this many seconds of scaled game time (time scale 0 holds it).</summary>
    public Task Seconds(double seconds, CancellationToken token = default)
    {
        var end = _world.Time.Time + seconds;
        return Add((t, _, _) => t >= end - 1e-9, token);
    }

    /// <summary>Waits this many seconds of real (unscaled) time.</summary>
    public Task SecondsUnscaled(double seconds, CancellationToken token = default)
    {
        var end = _world.Time.UnscaledTime + seconds;
        return Add((_, u, _) => u >= end - 1e-9, token);
    }

    /// <summary>Waits until <paramref name="frames"/> more frames have started.</summary>
    public Task Frames(int frames, CancellationToken token = default)
    {
        var end = _world.Time.FrameCount + Math.Max(1, frames);
        return Add((_, _, f) => f >= end, token);
    }

    public Task NextFrame(CancellationToken token = default) => Frames(1, token);

    /// <summary>Checks <paramref name="condition"/> once per frame until it holds.</summary>
    public Task Until(Func<bool> condition, CancellationToken token = default) =>
        Add((_, _, _) => condition(), token);

    public Task While(Func<bool> condition, CancellationToken token = default) =>
        Add((_, _, _) => !condition(), token);

    /// <summary>Awaiting this from a worker thread continues on the main loop.</summary>
    public MainThreadAwaitable ToMainThread() => new(_world.MainLoop);

    private Task Add(Func<double, double, long, bool> isDone, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var wait = new PendingWait(isDone, token);
        _world.MainLoop.AddWait(wait);
        return wait.Task;
    }
}

/// <summary>Awaitable switch to the main loop; already on it, it continues at once.</summary>
public readonly struct MainThreadAwaitable(MainLoop loop)
{
    public Awaiter GetAwaiter() => new(loop);

    public readonly struct Awaiter(MainLoop loop) : System.Runtime.CompilerServices.INotifyCompletion
    {
        public bool IsCompleted => loop.IsMainThread && SynchronizationContext.Current == loop;
        public void OnCompleted(Action continuation) => loop.Post(_ => continuation(), null);
        public void GetResult() { }
    }
}
