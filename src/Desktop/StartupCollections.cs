using System.Runtime;

namespace Desktop;

/// <summary>
/// The start allocates about 17 MB before its first frame (the JSON library's contracts, the content
/// databases, the shipped settings), and the collector, held to a small youngest generation for the
/// sake of the memory a level holds, would stop every thread three or four times on the way to look
/// through what is nearly all still in use. Without a window no collection runs from the program's first
/// line to the end of the first frame; the collector then runs as usual and finds the start's garbage.
/// </summary>
internal static class StartupCollections
{
    /// <summary>More than the start allocates, with room for a slower machine's or another locale's start; past it the collector runs as usual.</summary>
    private const long Budget = 48L * 1024 * 1024;

    /// <summary>Whether collections are held now.</summary>
    public static bool Held => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    public static void Hold()
    {
        try { GC.TryStartNoGCRegion(Budget); }
        catch (ArgumentOutOfRangeException) { } // a collector with smaller generations: it collects as usual
        catch (InvalidOperationException) { }
    }

    /// <summary>Ends the hold, if it still stands (an allocation past the budget ends it by itself).</summary>
    public static void Release()
    {
        if (!Held) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
