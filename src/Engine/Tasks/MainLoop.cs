using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context. Continuations posted from any thread are queued and
/// run once per frame by <see cref="Drain"/>, so every awaited task resumes on the main loop.
/// Work posted while draining runs in the next frame, which keeps a frame bounded.
/// </summary>
public sealed class MainLoop : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly List<PendingWait> _waits = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of continuations waiting for the next drain.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Binds the loop to the calling thread (the host does this on the thread that steps frames).</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs code with this loop installed as the current context (for starting tasks from tests and hosts).</summary>
    public void Run(Action action)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try { action(); }
        finally { SetSynchronizationContext(previous); }
    }

    /// <summary>Resolves waits whose condition holds, then runs the continuations queued before this call.</summary>
    internal void Drain(double scaledTime, double unscaledTime, long frame)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            ResolveWaits(scaledTime, unscaledTime, frame);
            var count = _queue.Count;
            for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { Logger.Error("[Task] continuation failed:", e); }
            }
        }
        finally { SetSynchronizationContext(previous); }
    }

    internal void AddWait(PendingWait wait)
    {
        if (!IsMainThread) { Post(_ => _waits.Add(wait), null); return; }
        _waits.Add(wait);
    }

    private void ResolveWaits(double scaledTime, double unscaledTime, long frame)
    {
        if (_waits.Count == 0) return;
        // Snapshot: waits added by resolved continuations are looked at next frame.
        var snapshot = _waits.ToArray();
        foreach (var w in snapshot)
        {
            bool done;
            try { done = w.IsDone(scaledTime, unscaledTime, frame); }
            catch (Exception e) { _waits.Remove(w); w.Fail(e); continue; }
            if (done) { _waits.Remove(w); w.Complete(); }
            else if (w.Token.IsCancellationRequested) { _waits.Remove(w); w.Cancel(); }
        }
    }

    /// <summary>Cancels every pending wait (world shutdown).</summary>
    internal void CancelAll()
    {
        foreach (var w in _waits.ToArray()) w.Cancel();
        _waits.Clear();
    }

    public int PendingWaitCount => _waits.Count;
}

internal sealed class PendingWait
{
    private readonly Func<double, double, long, bool> _isDone;
    private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PendingWait(Func<double, double, long, bool> isDone, CancellationToken token)
    {
        _isDone = isDone;
        Token = token;
    }

    public CancellationToken Token { get; }
    public Task Task => _tcs.Task;
    public bool IsDone(double t, double u, long f) => _isDone(t, u, f);
    public void Complete() => _tcs.TrySetResult();
    public void Cancel() => _tcs.TrySetCanceled(Token);
    public void Fail(Exception e) => _tcs.TrySetException(e);
}
