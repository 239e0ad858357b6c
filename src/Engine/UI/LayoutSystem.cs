using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Runs the layout once per frame in the layout phase: every subtree driven by groups or fitters whose
/// rectangles changed (or whose set of active children changed) is rebuilt, widths first, then heights.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private readonly Dictionary<Node, int> _signatures = new();
    private readonly HashSet<Node> _seen = new();

    public static void EnsureInstalled(World? world) => world?.GetOrAddService(Install);

    private static LayoutSystem Install(World world)
    {
        var system = new LayoutSystem();
        world.AddSystem(FramePhase.Layout, system);
        return system;
    }

    public void Tick(World world)
    {
        _seen.Clear();
        foreach (var root in world.Roots.ToArray()) Visit(root);
        foreach (var gone in _signatures.Keys.Where(n => !_seen.Contains(n)).ToArray()) _signatures.Remove(gone);
        foreach (var root in world.Roots) ClearDirty(root);
    }

    private void Visit(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (HasController(node) && !DrivenByParent(node))
        {
            _seen.Add(node);
            var signature = Signature(node, out var dirty);
            if (dirty || !_signatures.TryGetValue(node, out var old) || old != signature)
            {
                // One broken layout must not stop the others, nor be retried every frame until something changes.
                try { LayoutRebuild.Run(node); }
                catch (Exception e) { Logger.Error($"[Layout] rebuilding '{node.Path}' failed:", e); }
                _signatures[node] = Signature(node, out _);
            }
            return;
        }
        LayoutRebuild.NotifySizes(node);
        foreach (var child in node.Children.ToArray()) Visit(child);
    }

    internal static bool HasController(Node node)
    {
        foreach (var c in node.Components)
            if (c is ILayoutController && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    internal static bool DrivenByParent(Node node)
    {
        if (node.Parent == null) return false;
        foreach (var c in node.Parent.Components)
            if (c is LayoutGroup && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    // What the dirty flags do not see: children switched on or off, and sizes set from outside.
    private static int Signature(Node node, out bool dirty)
    {
        var hash = new HashCode();
        dirty = false;
        var stack = new Stack<Node>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            hash.Add(n.ActiveSelf);
            hash.Add(n.ChildCount);
            if (!n.ActiveSelf) continue;
            if (n.Rect.LayoutDirty) dirty = true;
            hash.Add(n.Rect.Size);
            foreach (var c in n.Children) stack.Push(c);
        }
        return hash.ToHashCode();
    }

    private static void ClearDirty(Node node)
    {
        node.Rect.LayoutDirty = false;
        foreach (var c in node.Children) ClearDirty(c);
    }
}

/// <summary>Layout on demand, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuild
{
    /// <summary>Lays out the subtree that drives <paramref name="rect"/> now, instead of at the end of the frame.</summary>
    public static void Now(RectBox rect)
    {
        var root = rect.Node;
        while (root.Parent != null && LayoutSystem.DrivenByParent(root)) root = root.Parent;
        Run(root);
    }

    internal static void Run(Node root)
    {
        var order = new List<Node>();
        Collect(root, order);
        for (var i = order.Count - 1; i >= 0; i--) Each<ILayoutSource>(order[i], s => s.ComputeHorizontal());
        foreach (var n in order) Control(n, c => c.SetHorizontal());
        for (var i = order.Count - 1; i >= 0; i--) Each<ILayoutSource>(order[i], s => s.ComputeVertical());
        foreach (var n in order) Control(n, c => c.SetVertical());
        foreach (var n in order) NotifySizes(n);
    }

    private static void Collect(Node node, List<Node> order)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        order.Add(node);
        foreach (var c in node.Children) Collect(c, order);
    }

    /// <summary>
    /// A node that sizes itself (a fitter) is sized before a group on it places the children, so the
    /// group lays them out in the node's new size rather than the one it had before this pass.
    /// </summary>
    private static void Control(Node node, Action<ILayoutController> action)
    {
        var controllers = node.Components.ToArray();
        foreach (var c in controllers)
            if (c is ContentSizeFitter f && f.Enabled && !f.IsDestroyed) action(f);
        foreach (var c in controllers)
            if (c is ILayoutController t and not ContentSizeFitter && c.Enabled && !c.IsDestroyed) action(t);
    }

    private static void Each<T>(Node node, Action<T> action) where T : class
    {
        foreach (var c in node.Components.ToArray())
            if (c is T t && c.Enabled && !c.IsDestroyed) action(t);
    }

    internal static void NotifySizes(Node node)
    {
        var size = node.Rect.Size;
        foreach (var c in node.Components.ToArray())
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is LayoutElement e && e.LastSeenSize != size) { e.LastSeenSize = size; e.OnRectSizeChanged(); }
            else if (c is ContentSizeFitter f && f.LastSeenSize != size) { f.LastSeenSize = size; f.OnRectSizeChanged(); }
        }
    }
}
