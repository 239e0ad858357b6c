using Engine.Scene;

namespace Engine.UI;

/// <summary>Where content sits in a box: three rows (upper, middle, lower) by three columns (left, center, right).</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for center, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower: measured downwards from the top.</summary>
    public static float FromTop(this Alignment a) => (int)a / 3 * 0.5f;

    /// <summary>Along axis 0 (from the left) or axis 1 (from the top).</summary>
    public static float OnAxis(this Alignment a, int axis) => axis == 0 ? a.Horizontal() : a.FromTop();
}

/// <summary>Inner margins of a layout box, in layout units.</summary>
public readonly record struct Insets(float Left, float Right, float Top, float Bottom)
{
    public static Insets All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public float OnAxis(int axis) => axis == 0 ? Horizontal : Vertical;
}

/// <summary>
/// Something that has a size opinion for the layout: minimum, preferred and flexible size per axis
/// (a negative value means "no opinion"). Among the sources on one node the highest priority wins.
/// </summary>
public interface ILayoutSource
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Called children first before widths are read (groups total their children here).</summary>
    void ComputeHorizontal() { }

    /// <summary>Called children first before heights are read, after every width has been set.</summary>
    void ComputeVertical() { }
}

/// <summary>Something that sets rectangle sizes or positions: its own (fitters) or its children's (groups).</summary>
public interface ILayoutController
{
    void SetHorizontal();
    void SetVertical();
}

/// <summary>Reads a node's layout sizes from its sources.</summary>
public static class LayoutSizes
{
    public static float Min(Node node, int axis) => Read(node, axis, 0, 0);

    /// <summary>Never below the minimum.</summary>
    public static float Preferred(Node node, int axis) => MathF.Max(Min(node, axis), Read(node, axis, 1, 0));

    public static float Flexible(Node node, int axis) => Read(node, axis, 2, 0);

    /// <summary>True when an enabled layout element asks its parent's group to leave it alone.</summary>
    public static bool Ignored(Node node)
    {
        foreach (var c in node.Components)
            if (c is LayoutElement { Enabled: true, IsDestroyed: false, IgnoreLayout: true }) return true;
        return false;
    }

    private static float Read(Node node, int axis, int which, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        foreach (var c in node.Components)
        {
            if (c is not ILayoutSource src || !c.Enabled || c.IsDestroyed) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            var v = (axis, which) switch
            {
                (0, 0) => src.MinWidth, (0, 1) => src.PreferredWidth, (0, _) => src.FlexibleWidth,
                (_, 0) => src.MinHeight, (_, 1) => src.PreferredHeight, _ => src.FlexibleHeight,
            };
            if (v < 0 || float.IsNaN(v)) continue;
            if (src.LayoutPriority > priority) { priority = src.LayoutPriority; value = v; }
            else if (src.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}
