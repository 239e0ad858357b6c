using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Overrides the sizes a node reports to its parent's layout group. A negative value leaves that size
/// to the node's other sources (its text, its image, its own group).
/// </summary>
public class LayoutElement : Component, ILayoutSource
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;
    private int _priority = 1;
    internal Vector2? LastSeenSize;

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>When set, the parent's group neither places nor counts this node.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; MarkDirty(); } }

    public int LayoutPriority { get => _priority; set { _priority = value; MarkDirty(); } }

    protected void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    /// <summary>Asks the layout to run again for this node and its parent.</summary>
    public void MarkDirty()
    {
        if (Node == null) return;
        Node.Rect.MarkLayoutDirty();
        Node.Parent?.Rect.MarkLayoutDirty();
    }

    /// <summary>Runs after a layout pass in which this node's rectangle changed size (and after the first pass).</summary>
    protected internal virtual void OnRectSizeChanged() { }

    protected internal override void OnEnable() { LayoutSystem.EnsureInstalled(World); MarkDirty(); }
    protected internal override void OnDisable() => MarkDirty();
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content, per axis (the anchors are kept).</summary>
public class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontal, _vertical;
    internal Vector2? LastSeenSize;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; MarkDirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; MarkDirty(); } }

    public void MarkDirty() => Node?.Rect.MarkLayoutDirty();

    public virtual void SetHorizontal() => Fit(0, _horizontal);
    public virtual void SetVertical() => Fit(1, _vertical);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutSizes.Min(Node, axis) : LayoutSizes.Preferred(Node, axis);
        var r = Node.Rect;
        var current = r.Size;
        if (MathF.Abs((axis == 0 ? current.X : current.Y) - size) < LayoutMath.Tolerance) return;
        r.SetSize(axis == 0 ? new Vector2(size, current.Y) : new Vector2(current.X, size));
    }

    /// <summary>Runs after a layout pass in which this node's rectangle changed size (and after the first pass).</summary>
    protected internal virtual void OnRectSizeChanged() { }

    protected internal override void OnEnable() { LayoutSystem.EnsureInstalled(World); MarkDirty(); }
    protected internal override void OnDisable() => MarkDirty();
}
