/*
 * Pins the conversions from y-up screen coordinates and float colours to what a window with its
 * origin at the top left needs. Each test passes fixed input to one WindowSpace function and
 * compares the result with values worked out by hand. The tests share no changing state, so they
 * can run in any order.
 */
using Engine.Rendering.Raylib;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class WindowSpaceTests
{
    /// <summary>
    /// The top row is 100 - YMax. In the fractional case, x 10.5..20.5 widens to 10..21 and rows
    /// 69.5..79.5 to 69..80, so both sides are 11. Outside the window the box collapses to zero
    /// width at the edge, x 200.
    /// </summary>
    public static TheoryData<string, RectF, PixelBox> ScissorCases => new()
    {
        { "whole pixels", new RectF(10, 20, 100, 50), new PixelBox(10, 30, 100, 50) },
        { "fractions grow outwards", new RectF(10.5f, 20.5f, 10, 10), new PixelBox(10, 69, 11, 11) },
        { "limited to the window", new RectF(-20, -20, 60, 200), new PixelBox(0, 0, 40, 100) },
        { "fully outside is empty", new RectF(500, 10, 20, 20), new PixelBox(200, 70, 0, 20) },
    };

    [Theory]
    [MemberData(nameof(ScissorCases))]
    public void Clip_rectangles_become_top_left_scissor_boxes(string name, RectF clip, PixelBox expected)
    {
        // 200x100 window: y-up 20..70 is rows 30..80 counted from the top.
        var box = WindowSpace.ToScissor(clip, 200, 100);
        Assert.True(expected == box, $"{name}: {box}");
    }

    [Fact]
    public void Quad_vertices_keep_source_orientation_under_rotation_and_mirroring()
    {
        // A 64x32 texture; the region is its right half. Window height 100.
        var source = new RectF(32, 0, 32, 32);
        Span<QuadVertex> v = stackalloc QuadVertex[4];

        // Corners run bottom-left, top-left, top-right, bottom-right in y-up space, while the
        // vertices start at the top left. So v[0] comes from corner 1, with y 100 - 10 = 90, and
        // v[1] from corner 0.
        Vector2[] upright = [new(0, 0), new(0, 10), new(10, 10), new(10, 0)];
        WindowSpace.QuadVertices(upright, source, 64, 32, 100, v);
        Assert.Equal(new QuadVertex(new(0, 90), new(0.5f, 0)), v[0]);   // top-left shows the region's top-left
        Assert.Equal(new QuadVertex(new(0, 100), new(0.5f, 1)), v[1]);
        Assert.Equal(new QuadVertex(new(10, 100), new(1, 1)), v[2]);
        Assert.Equal(new QuadVertex(new(10, 90), new(1, 0)), v[3]);

        // Mirrored horizontally (scale x -1): the left corners are now on the right, texels follow them.
        Vector2[] mirrored = [new(10, 0), new(10, 10), new(0, 10), new(0, 0)];
        WindowSpace.QuadVertices(mirrored, source, 64, 32, 100, v);
        Assert.Equal(new QuadVertex(new(10, 90), new(0.5f, 0)), v[0]);
        Assert.Equal(new QuadVertex(new(0, 90), new(1, 0)), v[3]);

        // Turned 90 degrees counter-clockwise about the origin: the image's top now faces left.
        Vector2[] turned = [new(0, 0), new(-10, 0), new(-10, 10), new(0, 10)];
        WindowSpace.QuadVertices(turned, source, 64, 32, 100, v);
        Assert.Equal(new Vector2(-10, 100), v[0].Position);
        Assert.Equal(new Vector2(0.5f, 0), v[0].Uv);
    }

    /// <summary>
    /// The share is radius / (short side / 2), kept within 0..1: 10 / 20 = 0.5, while 50 / 20 = 2.5
    /// becomes 1. A zero side and NaN must give 0.
    /// </summary>
    public static TheoryData<RectF, float, float> RoundnessCases => new()
    {
        { new RectF(0, 0, 100, 40), 10, 0.5f },
        { new RectF(0, 0, 100, 40), 50, 1f },     // larger than half the short side: fully round ends
        { new RectF(0, 0, 100, 40), -3, 0f },
        { new RectF(0, 0, 100, 0), 10, 0f },
        { new RectF(0, 0, 100, 40), float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(RoundnessCases))]
    public void Radius_becomes_a_share_of_half_the_short_side(RectF rect, float radius, float expected) =>
        Assert.Equal(expected, WindowSpace.Roundness(rect, radius), 4);

    /// <summary>
    /// 0.5 * 255 = 127.5 rounds up to 128. NaN needs its own care, since Math.Clamp passes it
    /// through, and must end as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 1.5f, 0, 128, 255, 255)]
    [InlineData(-1f, float.NaN, 2f, 0f, 0, 0, 255, 0)]
    public void Colours_clamp_to_bytes(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea) =>
        Assert.Equal((er, eg, eb, ea), WindowSpace.ToBytes(new Color4(r, g, b, a)));
}
