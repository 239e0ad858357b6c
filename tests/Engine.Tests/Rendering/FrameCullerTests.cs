/*
 * Checks which draw calls a frame culler passes on to the renderer behind it and which it drops,
 * cuts into bands or turns into the clear colour. The first class feeds quads, clips and text
 * through a small Frame helper that tags each quad by colour, then reads what a recording renderer
 * kept. The second uses its own renderer to compare source rectangles and corners of a backdrop
 * split around a cover. Results are read after EndFrame, because a later draw can still hide an
 * earlier one.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Assets;
using Engine.Tests.Text;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class FrameCullerTests
{
    private static readonly Color4 Clear = new(0.1f, 0.2f, 0.3f);
    /// <summary>
    /// All 16 bytes are 255, so it is opaque like Texture.White, yet it counts as a picture and not
    /// as a plain colour. Several tests turn on that difference.
    /// </summary>
    private static readonly Texture Picture = Texture.FromRgba("picture", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    /// <summary>
    /// Two pixels, the second with alpha 0: a single see-through pixel must stop a texture from
    /// counting as a cover.
    /// </summary>
    private static readonly Texture Cutout = Texture.FromRgba("cutout", 2, 1, [9, 9, 9, 255, 9, 9, 9, 0]);

    private sealed class Frame
    {
        public readonly RecordingRenderer Recorder = new();
        public readonly FrameCuller Culler;
        /// <summary>
        /// The frame is open as soon as the object exists: 200 wide, 100 high, y upwards.
        /// </summary>
        public Frame() { Culler = new FrameCuller(Recorder); Culler.BeginFrame(200, 100, Clear); }

        public Frame Quad(string name, float x, float y, float w, float h, float alpha = 1, Texture? texture = null, float turn = 0)
        {
            // An explicit texture wins; otherwise a name starting with "tex" draws the picture and
            // any other name plain white.
            var t = texture ?? (name.StartsWith("tex", StringComparison.Ordinal) ? Picture : Texture.White);
            var c = new Vector2(x + w / 2, y + h / 2);
            // The turn is in radians about the quad's centre; 0 leaves the corners where they are.
            var m = Matrix3x2.CreateRotation(turn, c);
            // Corners run lower left, upper left, upper right, lower right. FrameCullerSplitTests
            // relies on the same order.
            Span<Vector2> corners = [Vector2.Transform(new(x, y), m), Vector2.Transform(new(x, y + h), m), Vector2.Transform(new(x + w, y + h), m), Vector2.Transform(new(x + w, y), m)];
            // Red carries which draw this is, so the kept ones can be named afterwards.
            Culler.DrawQuad(t, t.FullRegion, corners, new Color4(Names.Count / 100f, 1, 1, alpha));
            // Added after the draw, so the draw's red is its own index: 0 for the first, 0.01 for
            // the second.
            Names.Add(name);
            return this;
        }

        public readonly List<string> Names = new();

        /// <summary>
        /// Turns red back into an index: 0.03 * 100 rounds to 3, the fourth name. A quad cut into
        /// bands gives its name once per band, as each keeps the colour. Call End first.
        /// </summary>
        public IEnumerable<string> Drawn() =>
            Recorder.LastFrame.Where(d => d.Kind == DrawKind.Quad).Select(d => Names[(int)MathF.Round(d.Color.R * 100)]);

        public IReadOnlyList<DrawRecord> End() { Culler.EndFrame(); return Recorder.LastFrame; }
    }

    /// <summary>
    /// The edge cases matter most: a quad starting exactly at x = 200 only touches the screen and
    /// is dropped, while one of alpha 0.01 still shows and is kept.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool> Lone => new()
    {
        // name, x, y, w, h, alpha, drawn
        { "inside", 10, 10, 50, 50, 1f, true },
        { "half off the left", -30, 10, 50, 50, 1f, true },
        { "off the right", 200, 10, 50, 50, 1f, false },
        { "below the screen", 10, -60, 50, 50, 1f, false },
        { "above the screen", 10, 100.5f, 50, 50, 1f, false },
        { "clear", 10, 10, 50, 50, 0f, false },
        { "faint but there", 10, 10, 50, 50, 0.01f, true },
        { "no area", 10, 10, 0, 50, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Lone))]
    public void A_draw_is_passed_on_only_where_it_can_show(string name, float x, float y, float w, float h, float alpha, bool drawn)
    {
        var f = new Frame().Quad("tex" + name, x, y, w, h, alpha);
        Assert.Equal(drawn ? 1 : 0, f.End().Count);
    }

    [Fact]
    public void Draws_under_a_later_opaque_rectangle_are_dropped_and_the_rest_keep_their_order()
    {
        var f = new Frame()
            .Quad("texunder", 20, 20, 40, 40)            // inside the picture below: hidden
            .Quad("texpartly", 90, 20, 40, 40)           // sticks out of it: kept
            .Quad("faint", 0, 0, 200, 100, 0.7f)         // translucent, mostly under the picture: only the bands around it
            .Quad("texcover", 10, 10, 100, 80)           // opaque picture
            .Quad("texontop", 30, 30, 10, 10);           // after it: kept
        f.End();
        // The cover spans 10 to 110 across and 10 to 90 up, inside the full-screen "faint", so
        // strips remain on all four sides and the name appears four times. They stay in the place
        // of the original draw, before the cover.
        Assert.Equal(["texpartly", "faint", "faint", "faint", "faint", "texcover", "texontop"], f.Drawn());
    }

    /// <summary>
    /// Each row breaks one condition for a cover: full alpha, no see-through pixel, or edges along
    /// the axes. A null texture stands for plain white.
    /// </summary>
    public static TheoryData<string, Texture?, float, float> NotCovering => new()
    {
        { "a translucent cover", null, 0.99f, 0 },
        { "a cover with a see-through pixel", Cutout, 1f, 0 },
        { "a turned cover", null, 1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(NotCovering))]
    public void What_only_looks_like_a_cover_hides_nothing(string why, Texture? cover, float alpha, float turn)
    {
        var draws = new Frame()
            .Quad("texunder", 40, 40, 10, 10)
            .Quad("cover", 10, 10, 100, 80, alpha, cover ?? Texture.White, turn)
            .End();
        // The small quad lies under the cover in all three rows, even the turned one, and both
        // draws must arrive whole.
        Assert.True(draws.Count == 2, why);
    }

    [Fact]
    public void A_picture_whose_opacity_is_not_known_yet_hides_nothing_until_it_is()
    {
        // A texture made from PNG bytes starts with its opacity unknown, which has to be treated
        // as see-through: drawing too much is harmless, dropping a visible quad is not.
        var png = Texture.FromPng("png", TestPng.Make(4, 4));
        Frame Draw() => new Frame().Quad("texunder", 40, 40, 10, 10).Quad("cover", 10, 10, 100, 80, texture: png);
        var before = Draw();
        before.End();
        Assert.Equal(["texunder", "cover"], before.Drawn());
        // The texture object is told, not the culler, so the next frame benefits without any other
        // change.
        png.NoteDecodedOpacity(true);
        var after = Draw();
        after.End();
        Assert.Equal(["cover"], after.Drawn());
    }

    [Fact]
    public void A_cover_hides_only_what_lies_inside_its_own_clip()
    {
        var f = new Frame().Quad("texunder", 20, 20, 40, 40);
        // The clip cuts the cover to x 0 to 30, while the quad below reaches x = 60. Judged by its
        // unclipped 200x100 size, the cover would wrongly hide it.
        f.Culler.PushClip(new RectF(0, 0, 30, 100));
        f.Quad("texcover", 0, 0, 200, 100);
        f.Culler.PopClip();
        f.End();
        Assert.Equal(["texunder", "texcover"], f.Drawn());
    }

    [Fact]
    public void A_first_plain_colour_over_the_whole_screen_becomes_the_clear_colour()
    {
        // Reaches 5 units past each side, so covering the screen is enough and an exact fit is not
        // needed.
        var f = new Frame().Quad("backdrop", -5, -5, 210, 110, texture: Texture.White).Quad("texpicture", 10, 10, 20, 20);
        Assert.Equal(["picture"], f.End().Select(d => d.TextureName));
        // The first quad has red 0, which makes its colour (0, 1, 1).
        Assert.Equal(new Color4(0, 1, 1), f.Recorder.ClearColor);
        Assert.Equal(1f, f.Recorder.ClearColor.A);

        // Not plain (a picture), not the whole screen, or not opaque: drawn as it is, on the given clear colour.
        foreach (var frame in new[]
                 {
                     new Frame().Quad("texbackdrop", 0, 0, 200, 100),
                     new Frame().Quad("backdrop", 0, 0, 200, 99),
                     new Frame().Quad("backdrop", 0, 0, 200, 100, 0.5f),
                 })
        {
            // The quad itself must arrive as well as leave the clear colour alone. In the second
            // frame one uncovered row out of 100 is enough to rule it out.
            Assert.Contains(frame.End(), d => d.Bounds.Width >= 200);
            Assert.Equal(Clear, frame.Recorder.ClearColor);
        }
    }

    [Fact]
    public void Clips_with_nothing_drawn_inside_are_left_out_and_the_rest_stay_balanced()
    {
        var f = new Frame();
        // The only quad in here lies outside the clip and the nested clip is empty, so neither
        // push may reach the renderer, nor their pops.
        f.Culler.PushClip(new RectF(0, 0, 50, 50));
        f.Quad("texoutside", 60, 60, 10, 10);   // clipped away
        f.Culler.PushClip(new RectF(0, 0, 20, 20));
        f.Culler.PopClip();
        f.Culler.PopClip();
        f.Culler.PushClip(new RectF(100, 0, 100, 100));
        f.Culler.PushClip(new RectF(100, 0, 50, 50));
        f.Quad("texinside", 110, 10, 10, 10);
        f.Culler.PopClip();
        // Outside the inner clip but inside the outer one, so it is kept only if the inner pop has
        // taken effect by now.
        f.Quad("texoutofinner", 160, 60, 10, 10);
        f.Culler.PopClip();
        var kinds = f.End().Select(d => d.Kind).ToArray();
        Assert.Equal([DrawKind.PushClip, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad, DrawKind.PopClip], kinds);
        // Counts the one dropped quad; the clips left out are not included.
        Assert.Equal(1, f.Culler.LastCulled);
    }

    [Fact]
    public void Lines_of_text_outside_the_clip_are_dropped_and_those_reaching_in_are_kept()
    {
        var font = TestFonts.Latin;
        var f = new Frame();
        f.Culler.PushClip(new RectF(50, 0, 100, 100));
        // Measured rather than written as a number, so the lines end exactly 1 unit before and 5
        // units past the clip's left edge, whatever the font's widths.
        var wide = font.MeasureWidth("Hello", 20);
        f.Culler.DrawText(font, "Hello", new Vector2(50 - wide - 1, 50), 20, 0, 0, Color4.White);   // ends left of the clip
        f.Culler.DrawText(font, "Hello", new Vector2(50 - wide + 5, 50), 20, 0, 0, Color4.White);   // its end shows
        f.Culler.DrawText(font, "Hello", new Vector2(60, 130), 20, 0, 0, Color4.White);             // above the screen
        f.Culler.DrawText(font, "Hello", new Vector2(160, 50), 20, 0, 0, Color4.White);             // right of the clip
        f.Culler.DrawText(font, "Hello", new Vector2(160, 50), 20, 0, 45, Color4.White);            // turned: kept
        f.Culler.PopClip();
        // The line reaching in and the turned one. The turned line has the same origin as the
        // dropped line before it, so the rotation alone is what keeps it.
        Assert.Equal(2, f.End().Count(d => d.Kind == DrawKind.Text));
    }

    [Fact]
    public void A_host_frame_draws_a_scene_through_the_culler()
    {
        using var host = new HeadlessHost(new HostOptions { Headless = true, Width = 200, Height = 100 });
        var root = host.World.CreateRoot("Screen");
        root.AddComponent<Canvas>();
        var backdrop = root.AddChild("Backdrop");
        // Anchors at opposite corners with no extra size stretch the node over the whole screen,
        // as the clear colour rule needs.
        backdrop.Rect.AnchorMin = Vector2.Zero;
        backdrop.Rect.AnchorMax = Vector2.One;
        backdrop.Rect.SizeDelta = Vector2.Zero;
        backdrop.AddComponent<Image>().Color = new Color4(0.5f, 0.4f, 0.3f);
        var hidden = root.AddChild("Hidden");
        hidden.Rect.SizeDelta = new Vector2(20, 20);
        hidden.AddComponent<Image>().Color = Color4.Clear;
        var shown = root.AddChild("Shown");
        shown.Rect.SizeDelta = new Vector2(20, 20);
        shown.AddComponent<Image>().Sprite = new Sprite(Picture, Picture.FullRegion);
        host.Step();
        Assert.Equal(["picture"], host.Recorder.LastFrame.Select(d => d.TextureName));
        Assert.Equal(new Color4(0.5f, 0.4f, 0.3f), host.Recorder.ClearColor);
        // Of three images one is drawn. The transparent one counts as culled, and so does the
        // backdrop that became the clear colour.
        Assert.Equal(2, host.Culler.LastCulled);
    }
}

public class FrameCullerSplitTests
{
    /// <summary>
    /// Keeps the source rectangle and the corners of each quad, which show whether a cut band still
    /// samples the right part of its texture. The other calls do nothing, and corners are copied
    /// because a span cannot be stored.
    /// </summary>
    private sealed class Quads : IRenderer
    {
        public readonly List<(string Texture, RectF Source, Vector2[] Corners)> Drawn = new();
        public void BeginFrame(int width, int height, Color4 clear) => Drawn.Clear();
        public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null) =>
            Drawn.Add((texture.Name, source, corners.ToArray()));
        public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) { }
        public void DrawText(Engine.Text.FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color) { }
        public void PushClip(RectF screenRect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    /// <summary>
    /// Opaque, and 400x200 like the frame, so one source pixel is one screen unit and both can be
    /// compared directly.
    /// </summary>
    private static readonly Texture Backdrop = Texture.FromRgba("backdrop", 400, 200, Enumerable.Repeat((byte)255, 400 * 200 * 4).ToArray());

    private static List<(string Texture, RectF Source, Vector2[] Corners)> Frame(bool mirrored, Texture cover)
    {
        var quads = new Quads();
        var culler = new FrameCuller(quads);
        culler.BeginFrame(400, 200, Color4.Black);
        Vector2 bl = new(0, 0), tl = new(0, 200), tr = new(400, 200), br = new(400, 0);
        // Mirroring swaps left and right corners but keeps the full source, so the picture's left
        // edge lands on the right of the screen.
        Span<Vector2> corners = mirrored ? [br, tr, tl, bl] : [bl, tl, tr, br];
        culler.DrawQuad(Backdrop, Backdrop.FullRegion, corners, Color4.White);
        // The cover: the screen's middle, x 100..300, y 50..150.
        culler.DrawQuad(cover, cover.FullRegion, [new(100, 50), new(100, 150), new(300, 150), new(300, 50)], Color4.White);
        culler.EndFrame();
        return quads.Drawn;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backdrop_mostly_under_an_opaque_picture_is_drawn_as_the_bands_around_it(bool mirrored)
    {
        var drawn = Frame(mirrored, Texture.White);
        var pieces = drawn.Where(d => d.Texture == "backdrop").ToList();
        // The cover touches no screen edge, so a strip is left on each side of it.
        Assert.Equal(4, pieces.Count);
        Assert.Equal("white", drawn[^1].Texture);
        // Together the bands cover the screen less the cover, once.
        Assert.Equal(400 * 200 - 200 * 100, pieces.Sum(p => (p.Corners.Max(c => c.X) - p.Corners.Min(c => c.X)) * (p.Corners.Max(c => c.Y) - p.Corners.Min(c => c.Y))), 1);
        // Each band shows the part of the picture that lands there: the texture is twice the screen
        // across and as tall, its rows counted from the top.
        foreach (var (_, source, corners) in pieces)
        {
            var minX = corners.Min(c => c.X); var maxX = corners.Max(c => c.X);
            var minY = corners.Min(c => c.Y); var maxY = corners.Max(c => c.Y);
            // Mirrored, a band over x 0 to 100 shows source columns 300 to 400: 400 - 100 = 300.
            var expectedX = mirrored ? 400 - maxX : minX;
            Assert.Equal(expectedX, source.X, 2);
            Assert.Equal(maxX - minX, source.Width, 2);
            // Screen y grows upwards and source rows downwards, so a band whose top is at y = 200
            // starts at row 0.
            Assert.Equal(200 - maxY, source.Y, 2);
            Assert.Equal(maxY - minY, source.Height, 2);
            // Mirroring stays: the corner the renderer takes as the source's left edge is on the right.
            Assert.Equal(mirrored, corners[0].X > corners[3].X);
        }
    }

    [Fact]
    public void Nothing_is_cut_under_a_cover_that_may_be_see_through_or_too_small()
    {
        var translucent = Texture.FromRgba("glass", 1, 1, [255, 255, 255, 10]);
        // Exactly one backdrop quad means it was neither dropped nor split.
        Assert.Single(Frame(false, translucent), d => d.Texture == "backdrop");
        var quads = new Quads();
        var culler = new FrameCuller(quads);
        culler.BeginFrame(400, 200, Color4.Black);
        culler.DrawQuad(Backdrop, Backdrop.FullRegion, [new(0, 0), new(0, 200), new(400, 200), new(400, 0)], Color4.White);
        // Opaque but only 10x10, 100 of the backdrop's 80,000 square units, which is too little to
        // be worth turning one quad into four.
        culler.DrawQuad(Texture.White, Texture.White.FullRegion, [new(10, 10), new(10, 20), new(20, 20), new(20, 10)], Color4.White);
        culler.EndFrame();
        Assert.Single(quads.Drawn, d => d.Texture == "backdrop");
    }
}
