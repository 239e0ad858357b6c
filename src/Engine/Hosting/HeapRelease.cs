using Engine.Scene;

namespace Engine.Hosting;

/// <summary>
/// Gives the managed heap's free space back to the system at a moment when a screen change lets the game
/// stand still for a frame (a loading bar that is full). The collector otherwise keeps what a start or a
/// load allocated committed for later allocations, several megabytes over what is live. The window host
/// offers it; a headless run, where many games share one test process, has none, so there such a moment
/// costs nothing.
/// </summary>
public sealed class HeapRelease
{
    /// <summary>
    /// Collects what nothing refers to, compacts what is left and returns the free space, then lets go of
    /// the program file's pages the start read (<see cref="ImagePages"/>): a pause of a few milliseconds.
    /// </summary>
    public void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ImagePages.Release();
    }

    /// <summary>Releases through <paramref name="world"/>'s host, when it offers it.</summary>
    public static void AtScreenChange(World? world) => world?.TryGetService<HeapRelease>()?.Now();
}
