/*
 * Checks the quads an image draws when sliced, filled, aspect-preserving or flipped, and the size
 * it takes from its sprite. Make builds the image on a node of its own, a test sets the mode, and
 * CapturingRenderer.Draw returns the quads to compare. Box coordinates grow upwards while texture
 * rows count downwards, so the bottom of a box pairs with the highest rows of the source region.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Widgets;

public class ImageTests
{
    /// <summary>
    /// Four bytes a pixel, all zero, as the tests look at geometry alone. The expected regions and
    /// the full texture area of 2048 depend on the 64x32 size.
    /// </summary>
    private static readonly Texture Art = Texture.FromRgba("art", 64, 32, new byte[64 * 32 * 4]);

    /// <summary>An image on a lone 200x100 node: local space equals screen space, the rectangle spans (-100,-50)..(100,50).</summary>
    private static Image Make(Sprite? sprite, Vector2? size = null)
    {
        var node = new Node("img");
        node.Rect.SizeDelta = size ?? new Vector2(200, 100);
        return (Image)node.AddComponent(new Image { Sprite = sprite });
    }

    /// <summary>
    /// The result is the same in whatever order the corners come, so a flip does not show here; the
    /// flip test compares the raw corners instead.
    /// </summary>
    private static RectF Bounds(Vector2[] c) =>
        RectF.FromMinMax(new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));

    /// <summary>
    /// Right for upright rectangles only; the wedges of a radial fill are measured by WedgeArea.
    /// </summary>
    private static float Area(Vector2[] c) => Bounds(c).Width * Bounds(c).Height;

    /// <summary>
    /// The columns are name, border (left, bottom, right, top), box size, number of quads and
    /// texture area used. The count is the non-empty columns times the non-empty rows: left and
    /// right borders alone give 3 x 1, a top border alone 1 x 2. In the narrow box two columns by
    /// three rows leave 6, and the lost middle column is 64 - 16 - 16 = 32 texels wide and 32 high.
    /// </summary>
    public static TheoryData<string, Border, Vector2, int, float> SliceCases => new()
    {
        { "all four borders", new Border(8, 8, 8, 8), new(200, 100), 9, 2048 },
        { "left and right only", new Border(8, 0, 8, 0), new(200, 100), 3, 2048 },
        { "top only", new Border(0, 0, 0, 8), new(200, 100), 2, 2048 },
        { "no border draws whole", new Border(0, 0, 0, 0), new(200, 100), 1, 2048 },
        // The borders shrink to share the 20 units; the picture's middle column has no room left.
        { "box narrower than its borders", new Border(16, 8, 16, 8), new(20, 100), 6, 2048 - 32 * 32 },
    };

    [Theory]
    [MemberData(nameof(SliceCases))]
    public void Nine_slice_draws_a_quad_per_non_empty_piece_covering_the_box(string name, Border border, Vector2 size, int quads, float textureArea)
    {
        var image = Make(new Sprite(Art, border: border), size);
        image.Mode = ImageMode.Sliced;
        var drawn = CapturingRenderer.Draw(image).Quads;
        Assert.True(drawn.Count == quads, $"{name}: {drawn.Count} quads");
        // The pieces' areas must add up to the box, 200 x 100 = 20000 in the first case, however
        // the borders divide it.
        Assert.Equal(size.X * size.Y, drawn.Sum(q => Area(q.Corners)), 2);
        Assert.Equal(textureArea, drawn.Sum(q => q.Source.Width * q.Source.Height), 2);
    }

    [Fact]
    public void Nine_slice_corners_keep_their_pixel_size()
    {
        // Four different border widths, so that a mix-up of two sides changes the expected
        // rectangles.
        var image = Make(new Sprite(Art, border: new Border(8, 4, 12, 6)));
        image.Mode = ImageMode.Sliced;
        var drawn = CapturingRenderer.Draw(image).Quads;
        // Bottom-left piece: 8 wide, 4 high, from the texture's bottom-left (rows run downwards).
        var bottomLeft = drawn.Single(q => Bounds(q.Corners).X == -100 && Bounds(q.Corners).Y == -50);
        Assert.Equal(new RectF(-100, -50, 8, 4), Bounds(bottomLeft.Corners));
        // The bottom 4 rows of a 32-row texture start at row 32 - 4 = 28.
        Assert.Equal(new RectF(0, 28, 8, 4), bottomLeft.Source);
        // The piece is 12 wide and 6 high, so it starts at (100 - 12, 50 - 6) = (88, 44) in the
        // box and at column 64 - 12 = 52, row 0 in the texture.
        var topRight = drawn.Single(q => Bounds(q.Corners).XMax == 100 && Bounds(q.Corners).YMax == 50);
        Assert.Equal(new RectF(88, 44, 12, 6), Bounds(topRight.Corners));
        Assert.Equal(new RectF(52, 0, 12, 6), topRight.Source);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, 1 from the right or the top. A quarter from the
    /// right keeps 200 x 0.25 = 50 units starting at x 50, and 64 x 0.25 = 16 texels starting at
    /// column 48. A half from the bottom takes rows 16 to 32, the lower half of the picture.
    /// </summary>
    public static TheoryData<FillMethod, int, float, RectF, RectF> FillCases => new()
    {
        // method, origin, amount, drawn local rect, texture region (64x32, rows from the top)
        { FillMethod.Horizontal, 0, 0.25f, new RectF(-100, -50, 50, 100), new RectF(0, 0, 16, 32) },
        { FillMethod.Horizontal, 1, 0.25f, new RectF(50, -50, 50, 100), new RectF(48, 0, 16, 32) },
        { FillMethod.Vertical, 0, 0.5f, new RectF(-100, -50, 200, 50), new RectF(0, 16, 64, 16) },
        { FillMethod.Vertical, 1, 0.25f, new RectF(-100, 25, 200, 25), new RectF(0, 0, 64, 8) },
        { FillMethod.Horizontal, 0, 1f, new RectF(-100, -50, 200, 100), new RectF(0, 0, 64, 32) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Linear_fill_crops_the_box_and_the_picture_alike(FillMethod method, int origin, float amount, RectF local, RectF source)
    {
        var image = Make(new Sprite(Art));
        image.Mode = ImageMode.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var quad = Assert.Single(CapturingRenderer.Draw(image).Quads);
        Assert.Equal(local, Bounds(quad.Corners));
        Assert.Equal(source, quad.Source);
    }

    /// <summary>
    /// NaN has a case of its own because it compares false with every number, so a test such as
    /// amount &lt;= 0 would not catch it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_at_no_fill(float amount)
    {
        var image = Make(new Sprite(Art));
        image.Mode = ImageMode.Filled;
        image.FillAmount = amount;
        Assert.Empty(CapturingRenderer.Draw(image).Quads);
    }

    [Fact]
    public void Radial_fill_sweeps_from_the_origin_side()
    {
        var image = Make(null, new Vector2(100, 100));
        image.Mode = ImageMode.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillAmount = 0.5f;
        var half = CapturingRenderer.Draw(image).Quads;
        Assert.NotEmpty(half);
        // Clockwise from the bottom, half a turn covers the left half only.
        Assert.All(half, q => Assert.All(q.Corners, p => Assert.True(p.X <= 0.01f, $"corner {p}")));

        // Half of the 100 x 100 box.
        Assert.Equal(5000, half.Sum(WedgeArea), 1);

        // The wedges meet the box's corners exactly instead of cutting them off, even when the
        // even steps (30 degrees here) fall beside the corners (at 45 degrees off the axes).
        image.RadialSegments = 3;
        // On a square, lines at 45 degree steps from the centre cut eight triangles of 50 x 50 / 2
        // = 1250, so 0.625 of a turn is five of them, 6250. At other angles the area would not
        // follow the amount so simply.
        foreach (var amount in new[] { 1f, 0.625f, 0.875f }) // whole eighths of a turn: area in proportion on a square
        {
            image.FillAmount = amount;
            Assert.Equal(10000 * amount, CapturingRenderer.Draw(image).Quads.Sum(WedgeArea), 1);
        }
    }

    // A wedge is a quad with its first and last corner on the centre: its area is its triangle's.
    private static float WedgeArea(CapturingRenderer.QuadCall q)
    {
        // Half the cross product of the two edges leaving the centre; Abs makes the winding
        // irrelevant. With the centre at (0, 0), a at (0, -50) and b at (-50, -50) it gives |0 -
        // 2500| / 2 = 1250.
        var (c, a, b) = (q.Corners[0], q.Corners[1], q.Corners[2]);
        return MathF.Abs((a.X - c.X) * (b.Y - c.Y) - (a.Y - c.Y) * (b.X - c.X)) / 2;
    }

    [Fact]
    public void Preserve_aspect_narrows_the_drawn_box_and_the_hit_area()
    {
        // A square region in a 200x100 box: the height limits the scale to 100 / 32, so the
        // picture is 100x100 and centred, x from -50 to 50. The point at x -80 is thus inside the
        // node's rectangle but outside the picture.
        var image = Make(new Sprite(Art, new RectF(0, 0, 32, 32)));
        image.PreserveAspect = true;
        var quad = Assert.Single(CapturingRenderer.Draw(image).Quads);
        Assert.Equal(new RectF(-50, -50, 100, 100), Bounds(quad.Corners));
        Assert.True(image.HitTest(new Vector2(0, 0)));
        Assert.False(image.HitTest(new Vector2(-80, 0)), "the letterbox beside the picture is not the picture");
    }

    [Fact]
    public void Flips_swap_where_the_region_edges_land()
    {
        var image = Make(new Sprite(Art));
        var plain = Assert.Single(CapturingRenderer.Draw(image).Quads).Corners;
        Assert.Equal(new Vector2(-100, -50), plain[0]);

        image.FlipX = true;
        var x = Assert.Single(CapturingRenderer.Draw(image).Quads).Corners;
        // An index stays tied to its corner of the texture region, so a flip moves the positions:
        // index 0 goes from (-100, -50) to (100, -50).
        Assert.Equal([new(100, -50), new(100, 50), new(-100, 50), new(-100, -50)], x);

        // Switched off again so that the next corners show the vertical flip alone.
        image.FlipX = false;
        image.FlipY = true;
        var y = Assert.Single(CapturingRenderer.Draw(image).Quads).Corners;
        Assert.Equal([new(-100, 50), new(-100, -50), new(100, -50), new(100, 50)], y);
    }

    [Fact]
    public void Native_size_is_the_sprite_region()
    {
        var image = Make(new Sprite(Art, new RectF(4, 4, 40, 20)));
        // The anchors stretch over a 500x500 parent, so the node's size is tied to the parent's.
        // SetNativeSize must still arrive at 40x20, and without touching the anchors.
        image.Node.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        var parent = new Node("parent");
        parent.Rect.SizeDelta = new Vector2(500, 500);
        image.Node.SetParent(parent);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), image.Node.Rect.Size);
        Assert.Equal(Vector2.Zero, image.Node.Rect.AnchorMin);
        Assert.Equal(Vector2.One, image.Node.Rect.AnchorMax);
    }
}
