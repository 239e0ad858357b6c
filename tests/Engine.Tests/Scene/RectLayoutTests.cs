/*
 * Checks how a node's Rect turns anchors, pivot, offsets, scale and rotation into a size and world
 * points, and how a canvas scaler fits the screen. The tables feed the theories one row at a time,
 * with expected values worked out by hand. The layout and transform tests build bare nodes and
 * read the result straight after setting properties, with no host or frame. The scaler test needs
 * a headless host, because it reads the scale after a step. World points are compared through
 * AssertNear, which allows for float rounding.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Scene;

public class RectLayoutTests
{
    // Parent 400x200 with its pivot at the centre, placed at the origin.
    private static (Node Parent, Node Child) Pair()
    {
        var parent = new Node("parent");
        parent.Rect.SizeDelta = new Vector2(400, 200);
        var child = parent.AddChild("child");
        return (parent, child);
    }

    /// <summary>
    /// The parent covers x -200..200 and y -100..100, so the anchors pick points in that range. For
    /// the top stretch bar, both anchors lie on the top edge at y = 100, the pivot sits at the
    /// bar's top and the position lowers it by 10. The bar therefore runs from y = 90 down to 60,
    /// and its width is the anchor span of 400 plus a size delta of 0.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPos, sizeDelta, expected size, expected world min corner
        { "centred point anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(100, 50), new(-50, -25) },
        { "bottom-left corner pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40), new(30, 40), new(-190, -80) },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(380, 180), new(-190, -90) },
        { "top stretch bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new(400, 30), new(-200, 60) },
        { "right edge, pivot right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(50, 50), new(50, 50), new(150, -25) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 sizeDelta, Vector2 size, Vector2 worldMin)
    {
        var (_, child) = Pair();
        child.Rect.SetAnchors(aMin, aMax);
        child.Rect.Pivot = pivot;
        child.Rect.AnchoredPosition = pos;
        child.Rect.SizeDelta = sizeDelta;
        Assert.True(child.Rect.Size == size, $"{name}: size {child.Rect.Size}");
        var corners = child.Rect.GetWorldCorners();
        // Corner 0 is the minimum corner and corner 2 the one diagonally opposite, so these two
        // fix the whole unrotated rectangle.
        AssertNear(worldMin, corners[0], name);
        AssertNear(worldMin + size, corners[2], name);
    }

    [Fact]
    public void Offsets_round_trip_and_keep_the_opposite_corner()
    {
        var (_, child) = Pair();
        child.Rect.Stretch();
        // OffsetMin is set first and must still read (10, 20) after OffsetMax is set. The size
        // then comes from both insets: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        child.Rect.OffsetMin = new Vector2(10, 20);
        child.Rect.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), child.Rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.Rect.OffsetMax);
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);
    }

    /// <summary>
    /// The local point is scaled, then rotated, then moved by (100,100). With scale (-1,1) the
    /// point (10,5) becomes (-10,5) and lands on (90,105). A positive angle turns
    /// counter-clockwise, so 90 degrees takes (10,0) to (0,10), and 450 must give the same result.
    /// </summary>
    public static TheoryData<Vector3, float, Vector2, Vector2> TransformCases => new()
    {
        // parent scale, parent rotation, child local point, expected world point (parent at (100,100))
        { new(2, 2, 1), 0, new(10, 0), new(120, 100) },
        { new(1, 1, 1), 90, new(10, 0), new(100, 110) },
        { new(-1, 1, 1), 0, new(10, 5), new(90, 105) },
        { new(-1, -1, 1), 0, new(10, 5), new(90, 95) },
        { new(1, 1, 1), 450, new(10, 0), new(100, 110) },
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Scale_rotation_and_negative_scale_compose(Vector3 scale, float rotation, Vector2 local, Vector2 expected)
    {
        var parent = new Node("p");
        parent.Rect.AnchoredPosition = new Vector2(100, 100);
        parent.Rect.LocalScale = scale;
        parent.Rect.LocalRotation = rotation;
        var child = parent.AddChild("c");
        child.Rect.LocalPosition = local;
        AssertNear(expected, new Vector2(child.Rect.Position.X, child.Rect.Position.Y), "world");

        // There is no canvas here, so the expected world point also serves as the screen point. It
        // is the child's own origin and must map back to local zero, even under a mirrored parent.
        Assert.True(child.Rect.ScreenToLocal(expected, out var back));
        AssertNear(Vector2.Zero, back, "screen to local");
        AssertNear(expected, child.Rect.LocalToScreen(Vector2.Zero), "local to screen");
    }

    /// <summary>
    /// The expected factors correspond to a 1080x1920 design. The last row has a width ratio of 2
    /// and a height ratio of 1; a match of 0.5 blends them geometrically, giving the square root of
    /// 2 and not the average 1.5.
    /// </summary>
    public static TheoryData<int, int, float, float> ScalerCases => new()
    {
        // screen, match, expected scale factor
        { 540, 960, 0, 0.5f },
        { 540, 960, 1, 0.5f },
        { 1080, 1080, 0, 1f },       // match width: wider than design keeps width
        { 1080, 1080, 1, 0.5625f },  // match height
        { 2160, 1920, 0.5f, 1.41421356f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Canvas_scaler_fits_the_design_resolution(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(new HostOptions { Width = w, Height = h });
        var root = host.World.CreateRoot("canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent(new CanvasScaler { MatchWidthOrHeight = match });
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The root's corners come out in screen pixels, not design units, so the far corner is (w,
        // h) whatever the scale factor is.
        var c = root.Rect.GetWorldCorners();
        AssertNear(Vector2.Zero, c[0], "canvas covers the screen from the origin");
        AssertNear(new Vector2(w, h), c[2], "to the far corner");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        // A NaN distance fails too, since comparing NaN with < is false.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }
}
