/*
 * Paints lists of simple items twice, once whole and once through a FrameCuller that may repair
 * only regions, and compares the resulting bytes. Grid is a small software renderer, and HeldGrid
 * adds the ability to keep its pixels and redo parts of them. Draw plays a list into either a
 * renderer or the culler, always as one BeginFrame to EndFrame pass, and AssertSamePixels compares
 * two grids afterwards. The tests also read the culler's LastRepaired after each frame: null means
 * the frame was drawn whole, an empty list that nothing changed, otherwise it holds the repaired
 * regions.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Text;
using Engine.Tests.Text;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// A renderer that keeps its last frame is only handed what changed. The proof that this is sound is
/// in the pixels: a grid painted by repairs must match one painted whole, frame after frame.
/// </summary>
public class FrameRepairTests
{
    private const int W = 64, H = 48;
    private static readonly Texture Solid = Texture.FromRgba("solid", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// Pixels as bytes, blended the way a window blends (source over, per byte), each draw filling the
    /// pixels whose centres lie inside its box, its clip and the region being repaired.
    /// </summary>
    private class Grid : IRenderer
    {
        /// <summary>
        /// Indexed by x, y and colour channel. No alpha is stored, since every frame starts from an
        /// opaque clear.
        /// </summary>
        public readonly byte[,,] Pixels = new byte[W, H, 3];
        /// <summary>
        /// Each entry is already cut by the ones beneath it, so the last entry alone is the clip in
        /// force.
        /// </summary>
        private readonly List<RectF> _clips = new();
        /// <summary>
        /// Null means painting is not limited to a region. RepairRegion sets it, and the next frame
        /// begun whole or EndFrame clears it.
        /// </summary>
        protected RectF? Region;
        /// <summary>
        /// Counts each draw that arrives, even one clipped away entirely. Clears go straight to
        /// Fill and are not counted.
        /// </summary>
        public int Draws;

        /// <summary>
        /// The size is ignored here: the grid always clears all W by H pixels. Alpha 255 makes the
        /// blend replace what was there, so nothing of the previous frame survives.
        /// </summary>
        public virtual void BeginFrame(int width, int height, Color4 clear)
        {
            Region = null;
            _clips.Clear();
            Draws = 0;
            Fill(new RectF(0, 0, W, H), clear, 255);
        }

        public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null)
        {
            // Reduces the corners to their bounding box, which is exact only for upright quads,
            // the kind Draw sends.
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            Paint(RectF.FromMinMax(min, max), color);
        }

        public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) => Paint(screenRect, color);

        /// <summary>
        /// Text becomes a solid box as wide as the font measures it, reaching from origin.Y -
        /// fontSize to origin.Y. A change of string therefore changes which pixels are covered.
        /// </summary>
        public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color) =>
            Paint(new RectF(origin.X, origin.Y - fontSize, font.MeasureWidth(text, fontSize, spacing), fontSize), color);

        public void PushClip(RectF screenRect) => _clips.Add(_clips.Count > 0 ? _clips[^1].Intersect(screenRect) : screenRect);
        public void PopClip() => _clips.RemoveAt(_clips.Count - 1);
        public virtual void EndFrame() => Assert.Empty(_clips);

        private void Paint(RectF box, Color4 color)
        {
            Draws++;
            if (_clips.Count > 0) box = box.Intersect(_clips[^1]);
            if (Region is { } r) box = box.Intersect(r);
            Fill(box, color, Byte(color.A));
        }

        /// <summary>
        /// Alpha is passed apart from the colour so that clears can force 255. With X 2.25 and XMax
        /// 3.5, pixel 2 (centre 2.5) is filled and pixel 3 (centre 3.5) is not.
        /// </summary>
        protected void Fill(RectF box, Color4 color, int alpha)
        {
            for (var x = 0; x < W; x++)
                for (var y = 0; y < H; y++)
                {
                    // Half-open, as rasterisers fill: a pixel on an edge between two boxes belongs to one of them.
                    if (x + 0.5f < box.X || x + 0.5f >= box.XMax || y + 0.5f < box.Y || y + 0.5f >= box.YMax) continue;
                    Blend(x, y, 0, color.R, alpha);
                    Blend(x, y, 1, color.G, alpha);
                    Blend(x, y, 2, color.B, alpha);
                }
        }

        /// <summary>
        /// Integer source-over, with 127 added to round to the nearest byte: 100 under 200 at alpha
        /// 128 gives (12700 + 25600 + 127) / 255 = 150. Each layer rounds again, so a repair
        /// matches only if it replays the same layers in the same order.
        /// </summary>
        private void Blend(int x, int y, int channel, float value, int alpha) =>
            Pixels[x, y, channel] = (byte)((Pixels[x, y, channel] * (255 - alpha) + Byte(value) * alpha + 127) / 255);

        private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
    }

    /// <summary>The grid that keeps its pixels between frames and repairs regions of them.</summary>
    private sealed class HeldGrid : Grid, IRetainedRenderer
    {
        /// <summary>
        /// _held turns true once a frame has ended and stays so. _inFrame is true between a begin
        /// and its EndFrame, when the pixels are incomplete.
        /// </summary>
        private bool _held, _inFrame;
        private int _width, _height;
        private Color4 _clear;
        public readonly List<RectF> Repaired = new();

        public override void BeginFrame(int width, int height, Color4 clear)
        {
            base.BeginFrame(width, height, clear);
            (_width, _height, _inFrame) = (width, height, true);
        }

        /// <summary>
        /// A kept frame can be repaired only when it is finished and was begun at this very size.
        /// </summary>
        public bool HoldsFrame(int width, int height) => _held && !_inFrame && width == _width && height == _height;

        /// <summary>
        /// Leaves the pixels alone, unlike BeginFrame. The clear colour is only stored, for
        /// RepairRegion to lay down region by region.
        /// </summary>
        public void BeginRepair(int width, int height, Color4 clear)
        {
            Assert.True(HoldsFrame(width, height));
            _inFrame = true;
            _clear = clear;
            Draws = 0;
            Repaired.Clear();
        }

        public void RepairRegion(RectF region)
        {
            Repaired.Add(region);
            // As a scissor box does, the region takes in every pixel it touches.
            Region = RectF.FromMinMax(new Vector2(MathF.Floor(region.X), MathF.Floor(region.Y)),
                new Vector2(MathF.Ceiling(region.XMax), MathF.Ceiling(region.YMax)));
            // The region goes back to the clear colour before its draws are replayed. Otherwise
            // translucent draws would blend over their own earlier result.
            Fill(Region.Value, _clear, 255);
        }

        /// <summary>
        /// The base call comes first, so a frame with an unpopped clip fails before it counts as
        /// held.
        /// </summary>
        public override void EndFrame() { base.EndFrame(); _held = true; _inFrame = false; Region = null; }
    }

    /// <summary>
    /// A null Clip means unclipped. For "text" the box width is unused, as the width comes from
    /// measuring Text.
    /// </summary>
    public sealed record Item(string Kind, RectF Box, Color4 Color, RectF? Clip = null, string Text = "");

    private static readonly FontFace Font = TestFonts.Latin;

    /// <summary>
    /// Width and height reach only BeginFrame. They don't scale or cut the items.
    /// </summary>
    private static void Draw(IRenderer r, IEnumerable<Item> items, Color4 clear, int width = W, int height = H)
    {
        r.BeginFrame(width, height, clear);
        foreach (var item in items)
        {
            if (item.Clip is { } clip) r.PushClip(clip);
            var b = item.Box;
            switch (item.Kind)
            {
                case "quad":
                    r.DrawQuad(Solid, Solid.FullRegion, [new(b.X, b.Y), new(b.X, b.YMax), new(b.XMax, b.YMax), new(b.XMax, b.Y)], item.Color);
                    break;
                case "rect":
                    r.DrawRoundedRect(b, 0, item.Color);
                    break;
                case "text":
                    // Passing YMax as the origin and the height as font size makes Grid's text box
                    // span exactly b.Y to b.YMax.
                    r.DrawText(Font, item.Text, new Vector2(b.X, b.YMax), b.Height, 0, 0, item.Color);
                    break;
            }
            if (item.Clip != null) r.PopClip();
        }
        r.EndFrame();
    }

    /// <summary>
    /// Compares bytes with no tolerance, which works because both grids share the same integer
    /// blending. Stops at the first pixel that differs.
    /// </summary>
    private static void AssertSamePixels(Grid expected, Grid actual, string when)
    {
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                for (var c = 0; c < 3; c++)
                    if (expected.Pixels[x, y, c] != actual.Pixels[x, y, c])
                        Assert.Fail($"{when}: pixel ({x},{y}) channel {c} is {actual.Pixels[x, y, c]}, drawn whole it is {expected.Pixels[x, y, c]}");
    }

    [Fact]
    public void Frames_repaired_from_the_one_before_match_frames_drawn_whole()
    {
        // The fixed seed gives the same sequence each run, so a failing frame number can be
        // reproduced. Adding or reordering random calls changes every later frame.
        var random = new Random(32);
        Color4 RandomColour() => new(random.Next(256) / 255f, random.Next(256) / 255f, random.Next(256) / 255f,
            new[] { 1f, 1f, 0.5f, 0.25f, 0f }[random.Next(5)]);
        // Quarter pixels: draws rarely sit on whole ones.
        RectF RandomBox() => new(random.Next(-32, W * 4) / 4f, random.Next(-32, H * 4) / 4f, random.Next(2, 120) / 4f, random.Next(2, 96) / 4f);
        // One item in four gets a clip, placed independently of its box, so it may cut the item
        // partly, wholly or not at all.
        Item RandomItem() => new(new[] { "quad", "quad", "rect", "text" }[random.Next(4)], RandomBox(), RandomColour(),
            random.Next(4) == 0 ? RandomBox() : null, new[] { "ab", "Wide text", "i" }[random.Next(3)]);

        var items = Enumerable.Range(0, 16).Select(_ => RandomItem()).ToList();
        // A backdrop over the whole screen, which the culler may turn into the clear colour.
        items.Insert(0, new Item("quad", new RectF(0, 0, W, H), new Color4(0.2f, 0.6f, 0.4f)));
        var clear = new Color4(0.1f, 0.1f, 0.1f);
        var whole = new Grid();
        var held = new HeldGrid();
        var culler = new FrameCuller(held);
        int repaired = 0, alike = 0;
        for (var frame = 0; frame < 1500; frame++)
        {
            // Most frames change one thing, as a drag or a tween does; some change nothing.
            var i = random.Next(1, items.Count);
            // Item 0, the backdrop, is never picked by i and changes only in case 7. The value 8
            // falls to the default and leaves the frame alike, as do cases 6 and 7 nine times in
            // ten.
            switch (random.Next(9))
            {
                case 0: items[i] = items[i] with { Box = items[i].Box with { X = items[i].Box.X + random.Next(-16, 17) / 4f } }; break;
                case 1: items[i] = items[i] with { Color = RandomColour() }; break;
                // Changes only the drawing order, which shows where the two items overlap. When i
                // is already the last index nothing changes.
                case 2: (items[i], items[^1]) = (items[^1], items[i]); break;
                case 3: items.Insert(random.Next(1, items.Count), RandomItem()); break;
                // Never goes below four items, so picking an index from 1 upwards stays valid.
                case 4: if (items.Count > 4) items.RemoveAt(i); break;
                case 5: items[i] = items[i] with { Clip = random.Next(2) == 0 ? null : RandomBox() }; break;
                case 6: if (random.Next(10) == 0) clear = RandomColour() with { A = 1 }; break;
                case 7: if (random.Next(10) == 0) items[0] = items[0] with { Color = RandomColour() with { A = 1 } }; break;
                default: break;
            }
            Draw(whole, items, clear);
            Draw(culler, items, clear);
            AssertSamePixels(whole, held, $"frame {frame}");
            // Frames drawn whole leave LastRepaired null and count towards neither total.
            if (culler.LastRepaired is { } regions) { if (regions.Count == 0) alike++; else repaired++; }
        }
        // The comparison proves something only if repairs were actually made.
        Assert.True(repaired > 100, $"{repaired} frames repaired");
        // The default case alone comes up about once in nine, some 167 of 1500 frames, so 20 is a
        // loose lower bound.
        Assert.True(alike > 20, $"{alike} frames alike");
    }

    /// <summary>
    /// Only the red patch depends on patchX, so two screens with different values differ in that
    /// one item. The backdrop is translucent, so the clear colour shows through it and matters to
    /// every repair.
    /// </summary>
    private static List<Item> Screen(float patchX) =>
    [
        new("quad", new RectF(0, 0, W, H), new Color4(0.2f, 0.6f, 0.4f, 0.5f)),
        new("text", new RectF(4, 30, 0, 8), Color4.White, Text: "Level 1"),
        new("quad", new RectF(patchX, 4, 6, 6), new Color4(1, 0, 0)),
        new("rect", new RectF(40, 20, 10, 10), new Color4(0, 0, 1)),
    ];

    [Fact]
    public void A_frame_alike_the_one_before_draws_nothing_and_a_moved_patch_redraws_only_around_it()
    {
        var held = new HeldGrid();
        var culler = new FrameCuller(held);
        Draw(culler, Screen(10), Color4.Black);
        // Nothing was held before the first frame, so it had to be drawn whole.
        Assert.Null(culler.LastRepaired);

        Draw(culler, Screen(10), Color4.Black);
        Assert.Equal([], culler.LastRepaired);
        Assert.Equal(0, held.Draws);

        Draw(culler, Screen(13), Color4.Black);
        // The patch covers x 10..16 before and 13..19 after, at y 4..10 both times. Joined and
        // grown by one pixel on each side that is 9..20 by 3..11, hence 11 wide and 8 high.
        var region = Assert.Single(culler.LastRepaired!);
        // The patch's old and new places (x 10..19), a pixel round, and nothing of the blue square or the text.
        Assert.Equal(new RectF(9, 3, 11, 8), region);
        Assert.Equal(2, held.Draws); // the translucent backdrop and the patch; the rest lies outside the region

        var whole = new Grid();
        // This grid never saw the patch at x 10, so any red left behind at x 10..13 in the held
        // one would show as a difference.
        Draw(whole, Screen(13), Color4.Black);
        AssertSamePixels(whole, held, "after the move");
    }

    /// <summary>
    /// Each row departs in one respect from the first frame, Screen(10) on black at W by H. The
    /// backdrop row alters an item that covers everything; the H - 1 row makes HoldsFrame return
    /// false.
    /// </summary>
    public static TheoryData<string, Action<List<Item>>, Color4, int, int> Whole => new()
    {
        { "a new clear colour", _ => { }, new Color4(0, 0, 0.5f), W, H },
        { "a change over most of the screen", s => s[0] = s[0] with { Color = new Color4(1, 1, 1, 0.3f) }, Color4.Black, W, H },
        { "a new screen size", _ => { }, Color4.Black, W, H - 1 },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public void A_frame_is_drawn_whole_after(string what, Action<List<Item>> change, Color4 clear, int width, int height)
    {
        var held = new HeldGrid();
        var culler = new FrameCuller(held);
        Draw(culler, Screen(10), Color4.Black);
        var screen = Screen(10);
        change(screen);
        Draw(culler, screen, clear, width, height);
        Assert.True(culler.LastRepaired == null, what);
        // And the frame after it, alike, is repaired again (with nothing).
        Draw(culler, screen, clear, width, height);
        Assert.True(culler.LastRepaired is [], what);
    }

    /// <summary>
    /// Patch i has the same place and colour whatever the count, so going from 10 to 300 only adds
    /// patches at the end and going back only removes them. Patch 33, for example, sits at (2, 2)
    /// with red 5/7.
    /// </summary>
    [Theory]
    [InlineData(10, 300)]
    [InlineData(300, 10)]
    [InlineData(300, 700)]
    [InlineData(700, 300)]
    public void Frames_of_very_different_draw_counts_follow_each_other(int first, int second)
    {
        // Small patches in rows; the count decides how far they reach.
        static List<Item> Patches(int count) =>
            [.. Enumerable.Range(0, count).Select(i => new Item("quad", new RectF(i % 32 * 2, i / 32 % 24 * 2, 2, 2), new Color4(i % 7 / 7f, 0.5f, 1, 0.5f)))];
        var held = new HeldGrid();
        var culler = new FrameCuller(held);
        var whole = new Grid();
        // Goes from one count to the other and back, then repeats the last count so that the final
        // frame is alike the one before.
        foreach (var count in new[] { first, second, first, first })
        {
            Draw(culler, Patches(count), Color4.Black);
            Draw(whole, Patches(count), Color4.Black);
            AssertSamePixels(whole, held, $"{count} draws");
        }
        Assert.Equal([], culler.LastRepaired);
    }

    [Fact]
    public void A_renderer_that_keeps_nothing_always_gets_the_whole_frame()
    {
        var recorder = new RecordingRenderer();
        var culler = new FrameCuller(recorder);
        Draw(culler, Screen(10), Color4.Black);
        Draw(culler, Screen(10), Color4.Black);
        Assert.Null(culler.LastRepaired);
        // All four items of Screen must arrive again although the second frame is identical. A
        // HeldGrid would have received none.
        Assert.Equal(4, recorder.LastFrame.Count(d => d.Kind is DrawKind.Quad or DrawKind.RoundedRect or DrawKind.Text));
    }
}
