using System.Diagnostics;

namespace Engine.Scene;

/// <summary>Game state was touched from a thread other than the main loop's.</summary>
public sealed class WrongThreadException(string message) : InvalidOperationException(message);

/// <summary>
/// A developer build's guard of the main-loop-only state (the scene, the event bus, the timers, the
/// window manager): touched from a worker thread, it throws at once with the caller's stack. For state
/// of a world, a worker is a pool thread or a thread that delivers outside callbacks
/// (<see cref="MarkCallbackThread"/>), unless it is the thread the world's main loop is bound to. State
/// that belongs to no world (the event bus, the timers) is checked on the callback threads only: a test
/// runner may run a test on a pool thread with no world at all.
/// </summary>
public static class MainThreadCheck
{
    [ThreadStatic] private static bool _callbackThread;

    /// <summary>Marks the calling thread as one that delivers the answers of outside services.</summary>
    public static void MarkCallbackThread() => _callbackThread = true;

    /// <summary>True on a thread that must hand its work to the main loop.</summary>
    public static bool OnWorkerThread(World? world)
    {
        if (world == null) return _callbackThread;
        if (!_callbackThread && !Thread.CurrentThread.IsThreadPoolThread) return false;
        return !world.MainLoop.IsMainThread;
    }

    /// <summary>Throws <see cref="WrongThreadException"/> when called off the main loop (developer builds only).</summary>
    [Conditional("DEBUG")]
    public static void Check(World? world, string what)
    {
        if (!OnWorkerThread(world)) return;
        var thread = Thread.CurrentThread;
        throw new WrongThreadException(what + " touched off the main loop, on thread " + thread.ManagedThreadId
            + (string.IsNullOrEmpty(thread.Name) ? "" : " (" + thread.Name + ")"));
    }
}
