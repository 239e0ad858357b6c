/*
 * Arranges the active children of a UI node in a row, a column or a grid, and reports how much
 * room that arrangement needs. A rebuild runs four sweeps over a subtree: ComputeHorizontal
 * children first, SetHorizontal parents first, then the same pair for the vertical axis. The
 * compute step gathers the children and stores totals per axis. The set step reads that list and
 * those totals, so it must follow the compute step of its own axis. Heights come after widths
 * because a grid without a fixed count derives its rows from the width it was given.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

internal static class LayoutMath
{
    /// <summary>
    /// Differences below this count as no change, so a repeated pass over an unchanged layout
    /// writes nothing to the rectangles.
    /// </summary>
    public const float Tolerance = 0.001f;

    /// <summary>
    /// Axis 0 is X (widths) and any other value is Y (heights); the per-axis arrays and methods
    /// here follow the same numbering.
    /// </summary>
    public static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
    public static bool Near(float a, float b) => MathF.Abs(a - b) < Tolerance;

    /// <summary>Clamps with the minimum winning when the bounds cross (a child larger than the room it gets).</summary>
    public static float ClampMinFirst(float value, float min, float max) => value < min ? min : value > max ? max : value;
}

/// <summary>
/// Base of the groups that place their active children. Children are anchored to the group's top-left
/// corner; positions are measured right and down from there, inside the padding.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource, ILayoutController
{
    private Insets _padding;
    private Alignment _alignment = Alignment.UpperLeft;
    /// <summary>
    /// Indexed by axis and written through SetTotals. They hold the results of the last compute
    /// pass and include the padding, so they are stale between a property change and the next
    /// rebuild.
    /// </summary>
    protected float[] TotalMin = new float[2], TotalPreferred = new float[2], TotalFlexible = new float[2];
    /// <summary>
    /// Refilled by each compute call and read by the following Place, which therefore works on the
    /// children as they were when last collected.
    /// </summary>
    protected List<RectBox> Children = new();

    /// <summary>
    /// Assigning asks for a new layout even when the value is unchanged, as the setter does not
    /// compare.
    /// </summary>
    public Insets Padding { get => _padding; set { _padding = value; MarkDirty(); } }
    public Alignment ChildAlignment { get => _alignment; set { _alignment = value; MarkDirty(); } }

    public float MinWidth => TotalMin[0];
    public float PreferredWidth => TotalPreferred[0];
    public float FlexibleWidth => TotalFlexible[0];
    public float MinHeight => TotalMin[1];
    public float PreferredHeight => TotalPreferred[1];
    public float FlexibleHeight => TotalFlexible[1];
    /// <summary>
    /// Ranks below the default priority 1 of a LayoutElement, so an element on the same node
    /// overrides this group's sizes. Where the element's value is negative it is skipped and the
    /// group's total is used.
    /// </summary>
    public int LayoutPriority => 0;

    public void MarkDirty() => Node?.Rect.MarkLayoutDirty();

    public virtual void ComputeHorizontal() { CollectChildren(); Compute(0); }
    public virtual void ComputeVertical() { CollectChildren(); Compute(1); }
    public virtual void SetHorizontal() => Place(0);
    public virtual void SetVertical() => Place(1);

    protected abstract void Compute(int axis);
    protected abstract void Place(int axis);

    /// <summary>The children this group lays out: active, not destroyed, not ignoring layout; in sibling order.</summary>
    protected void CollectChildren()
    {
        // Both compute calls collect again, so the list must be emptied first or every child would
        // appear twice after the vertical one.
        Children.Clear();
        foreach (var child in Node.Children)
            if (child.ActiveSelf && !child.IsDestroyed && !LayoutSizes.Ignored(child)) Children.Add(child.Rect);
    }

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        TotalMin[axis] = min;
        // Keeps preferred at or above minimum, so the interpolation between the two in
        // LinearLayout.Place never divides by a negative range.
        TotalPreferred[axis] = MathF.Max(min, preferred);
        TotalFlexible[axis] = flexible;
    }

    /// <summary>Offset from the top-left padding edge at which content of <paramref name="required"/> size starts, by the alignment.</summary>
    protected float StartOffset(int axis, float required)
    {
        var available = LayoutMath.Axis(Node.Rect.Size, axis);
        // Negative when the content is larger than the room; the overflow is then shared out by
        // the alignment, all of it past the far edge for an upper or left one.
        var surplus = available - required - Padding.OnAxis(axis);
        // The result already contains the leading padding, so it is measured from the rectangle's
        // corner and can go straight to SetChild. With size 300, padding 10 on both sides and 200
        // required, the surplus is 80 and a centred start is 10 + 40 = 50.
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * ChildAlignment.OnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> (right/down from the top-left corner) with an optional size on one axis.</summary>
    protected static void SetChild(RectBox rect, int axis, float pos, float? size = null)
    {
        var up = new Vector2(0, 1);
        if (rect.AnchorMin != up || rect.AnchorMax != up)
        {
            // The size must be read before the anchors move. Once both anchors meet in one point
            // SizeDelta is the size itself, so writing the saved value back keeps the child as
            // large as it was.
            var keep = rect.Size;
            rect.SetAnchors(up, up);
            rect.SizeDelta = keep;
        }
        var sd = rect.SizeDelta;
        if (size is { } s && !LayoutMath.Near(LayoutMath.Axis(sd, axis), s))
        {
            sd = LayoutMath.With(sd, axis, s);
            rect.SizeDelta = sd;
        }
        // Turns an edge distance into a pivot position. At pos 10 with pivot 0.5, a width of 100
        // gives X = 60 and a height of 40 gives Y = -30; Y is negated because it grows upwards
        // while pos is measured down.
        var target = axis == 0 ? pos + sd.X * rect.Pivot.X : -pos - sd.Y * (1 - rect.Pivot.Y);
        var ap = rect.AnchoredPosition;
        if (!LayoutMath.Near(LayoutMath.Axis(ap, axis), target)) rect.AnchoredPosition = LayoutMath.With(ap, axis, target);
    }

    /// <summary>
    /// Sets both axes at once and leaves the position alone. The old size need not be saved before
    /// anchoring, because the given size replaces it.
    /// </summary>
    protected static void SetChildSize(RectBox rect, Vector2 size)
    {
        var up = new Vector2(0, 1);
        if (rect.AnchorMin != up || rect.AnchorMax != up) rect.SetAnchors(up, up);
        if (!LayoutMath.Near(rect.SizeDelta.X, size.X) || !LayoutMath.Near(rect.SizeDelta.Y, size.Y)) rect.SizeDelta = size;
    }

    protected internal override Component CloneComponent()
    {
        // The copy gets its own arrays and list, so its layout passes cannot overwrite the totals
        // or children of the group it was cloned from.
        var copy = (LayoutGroup)base.CloneComponent();
        copy.TotalMin = new float[2]; copy.TotalPreferred = new float[2]; copy.TotalFlexible = new float[2];
        copy.Children = new List<RectBox>();
        return copy;
    }

    /// <summary>
    /// Makes sure the world has the system that runs the layout each frame; without it the dirty
    /// mark would have no reader.
    /// </summary>
    protected internal override void OnEnable() { LayoutSystem.EnsureInstalled(World); MarkDirty(); }
    protected internal override void OnDisable() => MarkDirty();
}

/// <summary>Children in one row (horizontal) or one column (vertical), with spacing between them.</summary>
public abstract class LinearLayout : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// With these defaults children keep their own size but are spread over equal shares of the
    /// spare room, since expanding affects the slot even when the group does not control the size.
    /// </summary>
    private bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true;

    protected LinearLayout(bool vertical) => IsVertical = vertical;

    public bool IsVertical { get; }
    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    /// <summary>When set the group sizes its children along that axis; otherwise it only moves them.</summary>
    public bool ControlChildWidth { get => _controlWidth; set { _controlWidth = value; MarkDirty(); } }
    public bool ControlChildHeight { get => _controlHeight; set { _controlHeight = value; MarkDirty(); } }

    /// <summary>When set every child counts as at least 1 flexible along that axis, sharing the spare room.</summary>
    public bool ForceExpandWidth { get => _expandWidth; set { _expandWidth = value; MarkDirty(); } }
    public bool ForceExpandHeight { get => _expandHeight; set { _expandHeight = value; MarkDirty(); } }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;
    /// <summary>
    /// True when the axis runs across the line of children: heights for a row, widths for a column.
    /// </summary>
    private bool Across(int axis) => IsVertical ^ (axis == 1);

    private (float Min, float Preferred, float Flexible) ChildSizes(RectBox child, int axis)
    {
        float min, preferred, flexible;
        if (!Controls(axis))
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // a shortage of room never shrinks its slot.
            min = LayoutMath.Axis(child.Size, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutSizes.Min(child.Node, axis);
            preferred = LayoutSizes.Preferred(child.Node, axis);
            flexible = LayoutSizes.Flexible(child.Node, axis);
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    protected override void Compute(int axis)
    {
        var padding = Padding.OnAxis(axis);
        float min = padding, preferred = padding, flexible = 0;
        var across = Across(axis);
        foreach (var child in Children)
        {
            var c = ChildSizes(child, axis);
            if (across)
            {
                // Across the line the largest child decides, not the sum.
                min = MathF.Max(c.Min + padding, min);
                preferred = MathF.Max(c.Preferred + padding, preferred);
                flexible = MathF.Max(c.Flexible, flexible);
            }
            else
            {
                min += c.Min + _spacing;
                preferred += c.Preferred + _spacing;
                flexible += c.Flexible;
            }
        }
        // The loop adds one spacing per child, but n children have n - 1 gaps. Three children of
        // 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
        if (!across && Children.Count > 0) { min -= _spacing; preferred -= _spacing; }
        SetTotals(axis, min, preferred, flexible);
    }

    protected override void Place(int axis)
    {
        var size = LayoutMath.Axis(Node.Rect.Size, axis);
        var alignment = ChildAlignment.OnAxis(axis);
        if (Across(axis))
        {
            var inner = size - Padding.OnAxis(axis);
            foreach (var child in Children)
            {
                var c = ChildSizes(child, axis);
                // A flexible child fills the inner room, since the bound is then the whole size;
                // otherwise it stops at its preferred size. With 100 of inner room, minimum 20 and
                // preferred 60, it gets 60. A minimum above the room wins and the child overflows.
                var required = LayoutMath.ClampMinFirst(inner, c.Min, c.Flexible > 0 ? size : c.Preferred);
                var start = StartOffset(axis, required);
                if (Controls(axis)) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + (required - LayoutMath.Axis(child.Size, axis)) * alignment);
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var perFlexible = 0f;
        // The totals include padding, so they compare directly with the full size. At size 300,
        // preferred 200 and total flexible 2, each flexible unit is worth 50.
        var surplus = size - TotalPreferred[axis];
        if (surplus > 0)
        {
            // Nothing can take up the spare room, so the whole line is moved by the alignment.
            // Padding is removed from the total because StartOffset subtracts it again.
            if (TotalFlexible[axis] == 0) pos = StartOffset(axis, TotalPreferred[axis] - Padding.OnAxis(axis));
            else perFlexible = surplus / TotalFlexible[axis];
        }
        // How far children grow from minimum towards preferred: 0.5 at size 150 between totals 100
        // and 200. Below the minimum it stays 0 and the line overflows; equal totals skip the
        // division by zero.
        var minToPreferred = 0f;
        if (TotalMin[axis] != TotalPreferred[axis])
            minToPreferred = Math.Clamp((size - TotalMin[axis]) / (TotalPreferred[axis] - TotalMin[axis]), 0, 1);
        foreach (var child in Children)
        {
            var c = ChildSizes(child, axis);
            var childSize = c.Min + (c.Preferred - c.Min) * minToPreferred + c.Flexible * perFlexible;
            // The child keeps its size and is aligned inside its slot: a 50 wide child centred in
            // a slot of 80 moves in by 15.
            if (Controls(axis)) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + (childSize - LayoutMath.Axis(child.Size, axis)) * alignment);
            // Advances by the slot, not by the child's actual size, so the next child starts where
            // the computed share ends.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() : base(vertical: false) { }
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() : base(vertical: true) { }
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; MarkDirty(); } }
    public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; MarkDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }

    /// <summary>Columns or rows for a fixed constraint; values below 1 count as 1.</summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = value; MarkDirty(); } }

    /// <summary>
    /// The lower bound is applied on reading, so ConstraintCount still returns the value that was
    /// assigned.
    /// </summary>
    private int Fixed => Math.Max(1, _constraintCount);

    protected override void Compute(int axis)
    {
        var count = Children.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = Fixed;
            else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = CeilDiv(count, Fixed);
            else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); }
            // Without a fixed count the grid can shrink to one column but prefers a roughly square
            // shape, 4 columns for 10 children. The flexible size of -1 means no opinion and is
            // skipped when sizes are read.
            SetTotals(0, Span(0, minColumns), Span(0, preferredColumns), -1);
            return;
        }
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = CeilDiv(count, Fixed);
        else if (_constraint == GridConstraint.FixedRowCount) rows = Fixed;
        else rows = CeilDiv(count, FitCount(0));
        var space = Span(1, rows);
        SetTotals(1, space, space, -1);
    }

    /// <summary>
    /// Room for a number of cells with gaps only between them: 3 cells of 100 with spacing 10 and
    /// padding 20 need 20 + 330 - 10 = 340.
    /// </summary>
    private float Span(int axis, int cells) =>
        Padding.OnAxis(axis) + (LayoutMath.Axis(_cellSize, axis) + LayoutMath.Axis(_spacing, axis)) * cells - LayoutMath.Axis(_spacing, axis);

    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    /// <summary>Cells that fit across one axis of the current rectangle, at least 1.</summary>
    private int FitCount(int axis)
    {
        var step = LayoutMath.Axis(_cellSize, axis) + LayoutMath.Axis(_spacing, axis);
        if (step <= 0) return int.MaxValue;
        // One spacing is added because the last cell needs no gap after it, and the small extra
        // absorbs rounding. A width of 340 from the example in Span gives 330 / 110 = 3 cells;
        // without the added spacing it would give 2.
        var room = LayoutMath.Axis(Node.Rect.Size, axis) - Padding.OnAxis(axis) + LayoutMath.Axis(_spacing, axis) + 0.001f;
        return Math.Max(1, (int)MathF.Floor(room / step));
    }

    protected override void Place(int axis)
    {
        // Sizes go in the horizontal pass; positions need both counts and go in the vertical one.
        if (axis == 0)
        {
            foreach (var child in Children) SetChildSize(child, _cellSize);
            return;
        }
        var count = Children.Count;
        // The clamps below have a lower bound of 1 and would throw with an upper bound of 0.
        if (count == 0) return;
        int columns, rows;
        if (_constraint == GridConstraint.FixedColumnCount) { columns = Fixed; rows = CeilDiv(count, columns); }
        else if (_constraint == GridConstraint.FixedRowCount) { rows = Fixed; columns = CeilDiv(count, rows); }
        else { columns = FitCount(0); rows = FitCount(1); }

        // The used counts are limited by the number of children, so two children in a grid with
        // room for five columns are aligned as a block two columns wide.
        int perMainAxis, actualColumns, actualRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = Math.Max(1, columns);
            actualColumns = Math.Clamp(columns, 1, count);
            actualRows = Math.Clamp(rows, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            perMainAxis = Math.Max(1, rows);
            actualRows = Math.Clamp(rows, 1, count);
            actualColumns = Math.Clamp(columns, 1, CeilDiv(count, perMainAxis));
        }
        var required = new Vector2(actualColumns * _cellSize.X + (actualColumns - 1) * _spacing.X,
            actualRows * _cellSize.Y + (actualRows - 1) * _spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        var flipX = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var flipY = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < count; i++)
        {
            int x, y;
            // With 3 cells per row, child 4 lands at x = 1, y = 1; with a vertical start axis the
            // roles of remainder and quotient swap.
            if (_startAxis == GridAxis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Mirrors within the used columns, so in a grid of 3 the first child goes to column 2
            // and the block itself stays where the alignment put it.
            if (flipX) x = actualColumns - 1 - x;
            if (flipY) y = actualRows - 1 - y;
            // The cell size is passed again so that a child resized since the horizontal pass, for
            // example by its own fitter, is back at cell size before its pivot position is worked
            // out.
            SetChild(Children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChild(Children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
