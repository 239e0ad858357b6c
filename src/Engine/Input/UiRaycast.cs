/*
 * Walks the entries collected from the world from last to first, so a later entry counts as lying
 * on top; both queries share one hit filter, and the single one stops at its first hit.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>A graphic found under a screen point; <see cref="Depth"/> 0 is the topmost.</summary>
public readonly record struct PointerHit(Graphic Graphic, Vector2 ScreenPosition, int SortOrder, bool Interactable, int Depth)
{
    public Node Node => Graphic.Node;
}

/// <summary>Finds the graphics under a screen point, topmost first, as the canvases draw them.</summary>
public static class UiRaycast
{
    public static PointerHit? Raycast(World world, Vector2 screen)
    {
        var entries = UiTraversal.Collect(world);
        for (var i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screen)) return ToHit(entries[i], screen, 0);
        return null;
    }

    public static List<PointerHit> RaycastAll(World world, Vector2 screen)
    {
        var entries = UiTraversal.Collect(world);
        var hits = new List<PointerHit>();
        // The count is read before the add, so misses use up no depth: the first hit gets 0, the
        // second 1.
        for (var i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screen)) hits.Add(ToHit(entries[i], screen, hits.Count));
        return hits;
    }

    /// <summary>
    /// Interactable is not tested here: a non-interactable graphic still hits and hides those below
    /// from Raycast, so callers must check the flag.
    /// </summary>
    private static bool Hits(in UiEntry e, Vector2 screen)
    {
        if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts) return false;
        if (e.Clip is { } clip && !clip.Contains(screen)) return false;
        return e.Graphic.HitTest(screen);
    }

    private static PointerHit ToHit(in UiEntry e, Vector2 screen, int depth) =>
        new(e.Graphic, screen, e.SortOrder, e.Interactable, depth);
}
