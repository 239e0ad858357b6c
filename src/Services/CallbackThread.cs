using System.Collections.Concurrent;
using Engine.Logging;
using Engine.Hosting;
using Engine.Scene;

namespace Services;

/// <summary>
/// One background thread that delivers the stand-ins' answers in the order they were handed in, as an
/// outside SDK answers on a thread of its own. A throwing answer is logged and the next one runs.
/// Each answer runs in the context of the code that handed it in, so it belongs to that code's game
/// (its current world) whichever game made the thread.
/// </summary>
public sealed class CallbackThread : IDisposable
{
    private readonly BlockingCollection<(Action Action, ExecutionContext? Context)> _queue = new();
    private readonly Thread _thread;
    private int _running;

    public CallbackThread(string name = "Outside callbacks")
    {
        _thread = new Thread(Run) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>True on this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>Answers handed in and not yet finished.</summary>
    public bool Busy => _queue.Count > 0 || Volatile.Read(ref _running) > 0;

    /// <summary>Queues an answer; after <see cref="Dispose"/> it is dropped.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_queue.IsAddingCompleted) return;
        OutsideAnswers.Handed();
        try { _queue.Add((action, ExecutionContext.Capture())); }
        catch (InvalidOperationException) { OutsideAnswers.Delivered(); }
    }

    private void Run()
    {
        MainThreadCheck.MarkCallbackThread();
        foreach (var (action, context) in _queue.GetConsumingEnumerable())
        {
            Interlocked.Increment(ref _running);
            if (context == null) Deliver(action);
            else ExecutionContext.Run(context, static a => Deliver((Action)a!), action);
            Interlocked.Decrement(ref _running);
        }
    }

    /// <summary>Runs one answer and counts it delivered for the code that handed it in.</summary>
    private static void Deliver(Action action)
    {
        try { action(); }
        catch (Exception e) { Logger.Error("[Callbacks] an outside answer failed:", e); }
        finally { OutsideAnswers.Delivered(); }
    }

    public void Dispose() => _queue.CompleteAdding();
}
