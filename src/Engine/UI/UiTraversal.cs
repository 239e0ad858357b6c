using Engine.Scene;

namespace Engine.UI;

/// <summary>One graphic in draw order with what its ancestors impose on it.</summary>
public readonly record struct UiEntry(Graphic Graphic, float Alpha, RectF? Clip, bool BlocksRaycasts, bool Interactable, int SortOrder);

/// <summary>
/// Orders a world's graphics back to front: sorted canvases by sort order (ties in tree order),
/// and inside each canvas by tree order. Drawing walks the list forwards, hit-testing backwards.
/// </summary>
public static class UiTraversal
{
    public static List<UiEntry> Collect(World world)
    {
        var result = new List<UiEntry>();
        var canvases = new List<(Canvas Canvas, int TreeIndex)>();
        var index = 0;
        foreach (var root in world.Roots)
            foreach (var c in root.GetComponentsInChildren<Canvas>())
                if (c.IsActiveAndEnabled && c.IsSortingRoot) canvases.Add((c, index++));
        canvases.Sort((a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder
            ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder)
            : a.TreeIndex.CompareTo(b.TreeIndex));

        foreach (var (canvas, _) in canvases)
        {
            var state = InheritedState(canvas.Node);
            Walk(canvas.Node, canvas, state, result, isBatchRoot: true);
        }
        return result;
    }

    private readonly record struct WalkState(float Alpha, RectF? Clip, bool Blocks, bool Interactable);

    /// <summary>What the ancestors above a sorted canvas impose (alpha groups and masks still apply).</summary>
    private static WalkState InheritedState(Node node)
    {
        var chain = new List<Node>();
        for (var n = node.Parent; n != null; n = n.Parent) chain.Add(n);
        chain.Reverse();
        var s = new WalkState(1, null, true, true);
        foreach (var n in chain) s = Apply(n, s);
        return s;
    }

    private static WalkState Apply(Node n, WalkState s)
    {
        foreach (var comp in n.Components)
        {
            if (!comp.Enabled || comp.IsDestroyed) continue;
            if (comp is AlphaGroup g)
            {
                s = g.IgnoreParentGroups
                    ? s with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts, Interactable = g.Interactable }
                    : s with { Alpha = s.Alpha * g.Alpha, Blocks = s.Blocks && g.BlocksRaycasts, Interactable = s.Interactable && g.Interactable };
            }
            else if (comp is RectMask m)
            {
                var clip = m.ScreenClip;
                s = s with { Clip = s.Clip is { } c ? c.Intersect(clip) : clip };
            }
        }
        return s;
    }

    private static void Walk(Node node, Canvas batch, WalkState state, List<UiEntry> result, bool isBatchRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (!isBatchRoot)
        {
            var nested = node.GetComponent<Canvas>();
            if (nested != null && nested.Enabled && nested.IsSortingRoot) return; // drawn in its own batch
        }
        state = Apply(node, state);
        foreach (var comp in node.Components)
        {
            if (comp is Graphic g && g.Enabled && !g.IsDestroyed)
                result.Add(new UiEntry(g, state.Alpha, state.Clip, state.Blocks, state.Interactable, batch.SortOrder));
        }
        foreach (var child in node.Children) Walk(child, batch, state, result, isBatchRoot: false);
    }
}
