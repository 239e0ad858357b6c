namespace Engine.Hosting;

/// <summary>
/// Answers from outside the game that a thread of their own has been handed and not yet delivered (an
/// SDK answering on its own thread). A headless frame lets those already handed in arrive before it
/// steps, for a short while of wall-clock time and no game time, so headless runs see them in the frame
/// a fast machine would, whatever else the machine is doing. The window runs on real time and never waits.
/// </summary>
public static class OutsideAnswers
{
    /// <summary>How long one frame waits at most for answers still on their way.</summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(100);

    private static int _pending;

    /// <summary>An answer was handed to its thread.</summary>
    public static void Handed() => Interlocked.Increment(ref _pending);

    /// <summary>That answer has run (or was dropped).</summary>
    public static void Delivered() => Interlocked.Decrement(ref _pending);

    public static bool Pending => Volatile.Read(ref _pending) > 0;

    /// <summary>Waits until no answer is on its way, or <paramref name="limit"/> has passed.</summary>
    public static void WaitDelivered(TimeSpan limit)
    {
        if (!Pending) return;
        var until = DateTime.UtcNow + limit;
        var spin = new SpinWait();
        while (Pending && DateTime.UtcNow < until) spin.SpinOnce(sleep1Threshold: 20);
    }
}
