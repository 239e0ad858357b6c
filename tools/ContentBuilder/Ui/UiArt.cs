/*
 * Renders interface pictures in code and returns them as encoded image bytes. Apart from the
 * noise, each public method hands Png.Draw a size and a callback, and the callback paints with the
 * private helpers at the end of the class. Painting order makes the look: the shadow goes first,
 * then the fill, then the rim, then the highlight or details, and a later call covers an earlier
 * one. Nothing is kept between calls, so a result depends on the arguments, the palette and the
 * constants here. Many positions are fractions of the size, but shadow offsets, blurs and several
 * rim widths are fixed pixels and weigh more on small pictures.
 */
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Ui;

/// <summary>
/// The interface art, drawn in one style: the palette's colours, rounded shapes with a darker rim,
/// a light top highlight and a soft drop shadow under each piece.
/// </summary>
public static class UiArt
{
    /// <summary>A rounded panel; nine-slice friendly (the corners sit inside a 48 px border).</summary>
    public static byte[] Panel(SKColor fill, SKColor edge, int w = 256, int h = 256) =>
        Png.Draw(w, h, c =>
        {
            // The bottom margin (14) is larger than the top one (6) because SoftShadow shifts its
            // copy down by 6 and then blurs it; a smaller margin would cut the shadow off at the
            // picture's edge.
            var body = new SKRect(10, 6, w - 10, h - 14);
            SoftShadow(c, body, 36);
            Rounded(c, body, 36, fill, edge, 5);
        });

    public static byte[] Button(SKColor fill, SKColor dark, int w = 320, int h = 128) =>
        Png.Draw(w, h, c =>
        {
            // At the default height of 128 the body runs from y 6 to 110, so it is 104 high, and
            // the radius of half that, 52, makes the ends full half circles.
            var body = new SKRect(8, 6, w - 8, h - 18);
            SoftShadow(c, body, body.Height / 2);
            // The dark slab sits lower than the face and must be painted before it. Only its
            // bottom 8 px stay visible, which gives the button its thickness.
            using (var under = new SKPaint { IsAntialias = true, Color = dark })
                c.DrawRoundRect(new SKRect(body.Left, body.Top + 10, body.Right, body.Bottom + 8), body.Height / 2, body.Height / 2, under);
            Rounded(c, body, body.Height / 2, fill, dark, 4);
            Highlight(c, body, body.Height / 2);
        });

    public static byte[] Coin(int size = 128, int stack = 1) =>
        Png.Draw(size, size, c =>
        {
            // Several coins need a smaller radius to fit. With three, the outer coins reach 0.28 *
            // (0.7 + 1) = 0.476 of the size from the centre, just inside the half; a fourth would
            // reach 0.574 and be cut off.
            var r = size * (stack == 1 ? 0.36f : 0.28f);
            // Counts down so that coin 0, the leftmost, is painted last and lies on top of its
            // neighbours.
            for (var i = stack - 1; i >= 0; i--)
            {
                // Spreads the coins evenly around the middle, 0.7 of a radius apart. For size 128
                // and stack 3, r is 35.84 and the centres fall at about 38.9, 64 and 89.1.
                var cx = size / 2f + (i - (stack - 1) / 2f) * r * 0.7f;
                // Odd coins drop by 0.3 of a radius, so a stack of three has its middle coin
                // lower; a single coin stays centred.
                var cy = size / 2f + (stack == 1 ? 0 : (i % 2) * r * 0.3f);
                Disc(c, cx, cy, r, Palette.Gold, Palette.GoldDark);
                using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.12f, Color = Palette.GoldDark };
                c.DrawCircle(cx, cy, r * 0.62f, inner);
            }
        });

    public static byte[] Star(SKColor fill, SKColor dark, int size = 128) =>
        Png.Draw(size, size, c => StarShape(c, size / 2f, size / 2f + 2, size * 0.42f, fill, dark));

    public static byte[] Hint(SKColor back, SKColor dark, int size = 128) =>
        Png.Draw(size, size, c =>
        {
            Disc(c, size / 2f, size / 2f, size * 0.44f, back, dark);
            // A light bulb.
            Disc(c, size / 2f, size * 0.44f, size * 0.2f, Palette.Gold, Palette.GoldDark);
            using var p = new SKPaint { IsAntialias = true, Color = Palette.Cream };
            // The bulb's base starts at 0.6 of the height while the glass ends at 0.64, so
            // painting it second covers the bottom of the glass and joins the two.
            c.DrawRoundRect(new SKRect(size * 0.42f, size * 0.6f, size * 0.58f, size * 0.72f), 4, 4, p);
        });

    public static byte[] Magic(SKColor back, SKColor dark, int size = 128) =>
        Png.Draw(size, size, c =>
        {
            Disc(c, size / 2f, size / 2f, size * 0.44f, back, dark);
            using var wand = new SKPaint { IsAntialias = true, Color = Palette.Ink, StrokeWidth = size * 0.07f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
            c.DrawLine(size * 0.33f, size * 0.7f, size * 0.6f, size * 0.42f, wand);
            // Painted after the wand so that the star hides the wand's upper end: that end lies
            // about 0.064 of the size from the star's centre, within its inner radius of 0.072.
            StarShape(c, size * 0.64f, size * 0.37f, size * 0.16f, Palette.Gold, Palette.GoldDark);
        });

    public static byte[] Regroup(SKColor back, SKColor dark, int size = 128) =>
        Png.Draw(size, size, c =>
        {
            Disc(c, size / 2f, size / 2f, size * 0.44f, back, dark);
            using var arrow = new SKPaint { IsAntialias = true, Color = Palette.Cream, StrokeWidth = size * 0.07f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
            var box = new SKRect(size * 0.3f, size * 0.3f, size * 0.7f, size * 0.7f);
            // Skia measures angles clockwise from the right-hand side. This arc runs over the top
            // from 200 to 340 degrees and the next under the bottom from 20 to 160, leaving a 40
            // degree gap on either side for the arrowheads.
            c.DrawArc(box, 200, 140, false, arrow);
            c.DrawArc(box, 20, 140, false, arrow);
            using var head = new SKPaint { IsAntialias = true, Color = Palette.Cream };
            c.DrawPath(Triangle(size * 0.7f, size * 0.42f, size * 0.09f), head);
            // The negative size flips the triangle to point up, at the end of the lower arc; the
            // one before points down at the end of the upper arc, so both show clockwise motion.
            c.DrawPath(Triangle(size * 0.3f, size * 0.58f, -size * 0.09f), head);
        });

    public static byte[] Chest(int level, int size = 160) =>
        Png.Draw(size, size, c =>
        {
            // Levels 1 and 2 have their own colours; any other number, not just 3, falls through
            // to purple.
            var (fill, dark) = level switch { 1 => (Palette.Wood, Palette.WoodDark), 2 => (Palette.Blue, Palette.BlueDark), _ => (Palette.Purple, Palette.PurpleDark) };
            var body = new SKRect(size * 0.14f, size * 0.42f, size * 0.86f, size * 0.84f);
            SoftShadow(c, body, 10);
            Rounded(c, body, 10, fill, dark, 4);
            // The lid reaches down to 0.46 and the body starts at 0.42, so the lid has to be
            // painted after the body to cover its top rim. The latch comes last because it
            // straddles the seam.
            Rounded(c, new SKRect(size * 0.12f, size * 0.24f, size * 0.88f, size * 0.46f), 18, Palette.Lighter(fill, 0.15f), dark, 4);
            Rounded(c, new SKRect(size * 0.44f, size * 0.38f, size * 0.56f, size * 0.56f), 4, Palette.Gold, Palette.GoldDark, 3);
        });

    public static byte[] Lock(int size = 128) =>
        Png.Draw(size, size, c =>
        {
            using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.09f, Color = Palette.GreyDark };
            c.DrawArc(new SKRect(size * 0.3f, size * 0.16f, size * 0.7f, size * 0.58f), 180, 180, false, shackle);
            var body = new SKRect(size * 0.22f, size * 0.42f, size * 0.78f, size * 0.86f);
            SoftShadow(c, body, 12);
            Rounded(c, body, 12, Palette.Gold, Palette.GoldDark, 4);
            Disc(c, size / 2f, size * 0.62f, size * 0.06f, Palette.Ink, Palette.Ink);
        });

    public static byte[] Dot(SKColor fill, SKColor dark, int size = 48, bool ring = false) =>
        Png.Draw(size, size, c =>
        {
            Disc(c, size / 2f, size / 2f, size * 0.36f, fill, dark);
            if (ring)
            {
                // The ring lies outside the disc. At size 48 its outer edge is 22.08 + 1.5 = 23.58
                // px from the centre, barely inside the 24 available, so a wider stroke or larger
                // radius would be clipped.
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Cream };
                c.DrawCircle(size / 2f, size / 2f, size * 0.46f, p);
            }
        });

    public static byte[] Finger(int size = 160) =>
        Png.Draw(size, size, c =>
        {
            var palm = new SKRect(size * 0.3f, size * 0.45f, size * 0.78f, size * 0.9f);
            SoftShadow(c, palm, 24);
            // The radius is half the finger's width, which rounds the tip fully. The palm is
            // painted afterwards and hides the finger's lower end, so the two read as one hand.
            Rounded(c, new SKRect(size * 0.36f, size * 0.08f, size * 0.52f, size * 0.6f), size * 0.08f, SKColors.White, Palette.Ink, 4);
            Rounded(c, palm, 24, SKColors.White, Palette.Ink, 4);
        });

    public static byte[] Banner(SKColor fill, SKColor dark, int w = 640, int h = 200) =>
        Png.Draw(w, h, c =>
        {
            var body = new SKRect(w * 0.12f, h * 0.2f, w * 0.88f, h * 0.72f);
            // The tails go first because the body covers their inner ends: the left one extends to
            // 0.16 of the width and the body begins at 0.12.
            using (var tail = new SKPaint { IsAntialias = true, Color = dark })
            {
                c.DrawPath(Ribbon(w * 0.02f, h * 0.32f, w * 0.16f, h * 0.84f, true), tail);
                c.DrawPath(Ribbon(w * 0.84f, h * 0.32f, w * 0.98f, h * 0.84f, false), tail);
            }
            SoftShadow(c, body, 18);
            Rounded(c, body, 18, fill, dark, 5);
            Highlight(c, body, 18);
        });

    public static byte[] Trophy(int month, bool grey, int size = 192) =>
        Png.Draw(size, size, c =>
        {
            // Months are 1 to 12, and each moves the hue by 30 degrees: month 1 gives 0, month 5
            // gives 120, month 12 gives 330. The grey variant ignores the hue.
            var hue = (month - 1) / 12f * 360f;
            var fill = grey ? Palette.Grey : SKColor.FromHsv(hue, 55, 100);
            var dark = grey ? Palette.GreyDark : SKColor.FromHsv(hue, 70, 75);
            var cup = new SKPath();
            cup.MoveTo(size * 0.26f, size * 0.18f);
            cup.LineTo(size * 0.74f, size * 0.18f);
            cup.QuadTo(size * 0.74f, size * 0.6f, size * 0.5f, size * 0.62f);
            cup.QuadTo(size * 0.26f, size * 0.6f, size * 0.26f, size * 0.18f);
            cup.Close();
            using (var handles = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.05f, Color = dark })
            {
                // Sweeping 180 degrees from 90 goes from the bottom through the left to the top;
                // the second handle starts at 270 and goes through the right, so both bulge
                // outwards.
                c.DrawArc(new SKRect(size * 0.14f, size * 0.22f, size * 0.34f, size * 0.44f), 90, 180, false, handles);
                c.DrawArc(new SKRect(size * 0.66f, size * 0.22f, size * 0.86f, size * 0.44f), 270, 180, false, handles);
            }
            using (var f = new SKPaint { IsAntialias = true, Color = fill }) c.DrawPath(cup, f);
            using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = dark }) c.DrawPath(cup, e);
            Rounded(c, new SKRect(size * 0.44f, size * 0.6f, size * 0.56f, size * 0.74f), 3, fill, dark, 3);
            // The base uses the dark colour as its fill, so its rim needs a still darker one. It
            // spans 0.3 to 0.7 of the width, which holds the four pips of months 10 to 12, at 0.38
            // to 0.62.
            Rounded(c, new SKRect(size * 0.3f, size * 0.74f, size * 0.7f, size * 0.86f), 8, dark, Palette.Darker(dark, 0.8f), 3);
            // Month marks on the base: one pip per quarter of the year passed.
            for (var i = 0; i < (month + 2) / 3; i++)
                Disc(c, size * (0.38f + i * 0.08f), size * 0.8f, size * 0.018f, Palette.Cream, Palette.Cream);
        });

    /// <summary>The dissolve noise: smooth value noise in the grey channels, tiling, from the seed.</summary>
    public static byte[] Noise(int seed, int size = 256)
    {
        var r = SeededRandom.For(seed, "noise");
        const int cells = 16;
        var grid = new float[cells, cells];
        // The loop order fixes which random number lands in which cell; swapping the loops would
        // change the picture for a given seed.
        for (var y = 0; y < cells; y++)
            for (var x = 0; x < cells; x++) grid[x, y] = (float)r.NextDouble();
        using var bmp = Png.NewBitmap(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float v = 0, amp = 0.6f, total = 0;
                // Adds three layers, at 1, 2 and 4 times the grid's frequency, with weights 0.6,
                // 0.3 and 0.15. Dividing by their sum, 1.05, brings the result back to the 0 to 1
                // range.
                for (var octave = 1; octave <= 4; octave *= 2)
                {
                    // Across the full width the coordinate grows by octave * 16, a whole number of
                    // grid repeats, so the right edge meets the left without a seam. A fractional
                    // frequency step would break the tiling.
                    v += amp * Sample(grid, cells, x * octave * cells / (float)size, y * octave * cells / (float)size);
                    total += amp;
                    amp *= 0.5f;
                }
                var g = (byte)Math.Clamp((int)(v / total * 255), 0, 255);
                bmp.SetPixel(x, y, new SKColor(g, g, g, 255));
            }
        }
        return Png.Encode(bmp);
    }

    private static float Sample(float[,] grid, int cells, float fx, float fy)
    {
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        // Smoothstep easing: the slope is zero at both ends of a cell, which hides creases along
        // the grid lines. For example 0.25 becomes 0.156, while 0, 0.5 and 1 stay put.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        // Wraps indices in both directions: 16 becomes 0, and -1 becomes 15, where a plain
        // remainder would stay negative and fall outside the array.
        float G(int x, int y) => grid[((x % cells) + cells) % cells, ((y % cells) + cells) % cells];
        var a = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * tx;
        var b = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    // ---- shared strokes of the style ----

    private static void SoftShadow(SKCanvas c, SKRect body, float radius)
    {
        // Call this before painting the piece itself, or the shadow will darken it.
        using var p = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        var r = body; r.Offset(0, 6);
        c.DrawRoundRect(r, radius, radius, p);
    }

    private static void Rounded(SKCanvas c, SKRect body, float radius, SKColor fill, SKColor edge, float edgeWidth)
    {
        using var f = new SKPaint { IsAntialias = true, Color = fill };
        c.DrawRoundRect(body, radius, radius, f);
        // The stroke is centred on the outline, so half of edgeWidth falls outside body; callers
        // must leave that much room.
        using var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = edgeWidth, Color = edge };
        c.DrawRoundRect(body, radius, radius, e);
    }

    private static void Highlight(SKCanvas c, SKRect body, float radius)
    {
        using var h = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) };
        // Covers just the upper half, inset from the rim, in translucent white, so it has to
        // follow Rounded. Radii too large for this strip are scaled down by Skia: on a default
        // button 41.6 shrinks to 23, half the strip's height of 46.
        var top = new SKRect(body.Left + 8, body.Top + 6, body.Right - 8, body.MidY);
        c.DrawRoundRect(top, radius * 0.8f, radius * 0.8f, h);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor fill, SKColor dark)
    {
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawCircle(x, y + 4, r, s);
        using (var f = new SKPaint { IsAntialias = true, Color = fill }) c.DrawCircle(x, y, r, f);
        // The rim is a tenth of the radius but at least 2 px, so that tiny discs keep a visible
        // edge.
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r * 0.1f), Color = dark }) c.DrawCircle(x, y, r, e);
    }

    private static void StarShape(SKCanvas c, float x, float y, float r, SKColor fill, SKColor dark)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, starting straight up because y grows downwards. Even
            // points lie on the outer radius and odd ones at 0.45 of it, which forms the five
            // tips.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? r : r * 0.45f;
            var pt = new SKPoint(x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        // The shift applies to the shadow alone; without the Restore, the fill and rim would move
        // down with it and hide it.
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        { c.Save(); c.Translate(0, 4); c.DrawPath(p, s); c.Restore(); }
        using (var f = new SKPaint { IsAntialias = true, Color = fill }) c.DrawPath(p, f);
        using var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r * 0.08f), StrokeJoin = SKStrokeJoin.Round, Color = dark };
        c.DrawPath(p, e);
    }

    private static SKPath Triangle(float x, float y, float s)
    {
        var p = new SKPath();
        // The point (x, y) is the middle of the base, not the centre. The tip lies 1.2 * s below
        // it, or above it when s is negative.
        p.MoveTo(x - s, y); p.LineTo(x + s, y); p.LineTo(x, y + s * 1.2f); p.Close();
        return p;
    }

    private static SKPath Ribbon(float l, float t, float r, float b, bool left)
    {
        var p = new SKPath();
        var notch = left ? l + (r - l) * 0.35f : r - (r - l) * 0.35f;
        p.MoveTo(l, t); p.LineTo(r, t); p.LineTo(left ? r : notch, b); p.LineTo(left ? notch : r, (t + b) / 2 + (b - t) * 0.1f);
        p.LineTo(left ? l : l, b); p.Close();
        return p;
    }
}
