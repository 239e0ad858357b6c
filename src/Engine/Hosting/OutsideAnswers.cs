using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Hosting;

/// <summary>
/// Answers from outside the game that a thread of their own has been handed and not yet delivered (an
/// SDK answering on its own thread), counted for the game that handed them in (the current world of
/// the code that did). A headless frame lets those of its own world already handed in arrive before it
/// steps, for a short while of wall-clock time and no game time, so headless runs see them in the frame
/// a fast machine would, whatever else the machine is doing. So does a window frame of fixed game time;
/// a window on real time never waits.
/// </summary>
public static class OutsideAnswers
{
    /// <summary>How long one frame waits at most for answers still on their way.</summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(100);

    private sealed class Count
    {
        public int Value;
    }

    private static readonly ConditionalWeakTable<World, Count> ByWorld = new();
    private static readonly Count OfNoWorld = new();

    private static Count Of(World? world) => world == null ? OfNoWorld : ByWorld.GetValue(world, _ => new Count());

    /// <summary>An answer was handed to its thread (by code of the current world).</summary>
    public static void Handed() => Interlocked.Increment(ref Of(World.Current).Value);

    /// <summary>That answer has run (or was dropped); called in the context of the code that handed it in.</summary>
    public static void Delivered() => Interlocked.Decrement(ref Of(World.Current).Value);

    /// <summary>True while an answer of the current world (or of code with no world) is on its way.</summary>
    public static bool Pending => PendingFor(World.Current);

    private static bool PendingFor(World? world) =>
        Volatile.Read(ref Of(world).Value) > 0 || (world != null && Volatile.Read(ref OfNoWorld.Value) > 0);

    /// <summary>Waits until no answer of <paramref name="world"/> is on its way, or <paramref name="limit"/> has passed.</summary>
    public static void WaitDelivered(TimeSpan limit, World? world = null)
    {
        world ??= World.Current;
        if (!PendingFor(world)) return;
        var until = DateTime.UtcNow + limit;
        var spin = new SpinWait();
        while (PendingFor(world) && DateTime.UtcNow < until) spin.SpinOnce(sleep1Threshold: 20);
    }
}
