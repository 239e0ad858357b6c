/*
 * Paints simple shapes with SkiaSharp and encodes finished pictures as image bytes. Cover, Strip,
 * Icon and Thumbnail make their own bitmaps and return bytes, while Landscape, Tree, House and
 * Star paint on a canvas the caller owns and dispose only their own paints and paths. Colours and
 * positions come from the generator passed in or keyed by seed and name, so the order of the draws
 * is part of the result: adding or moving one changes what follows it.
 */
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Features;

/// <summary>The drawn pictures of stories and activities: covers, icons, backgrounds and the pieces of an activity map.</summary>
public static class FeatureArt
{
    public const int CoverWidth = 960;
    public const int CoverHeight = 540;
    public const int ThumbSize = 256;

    /// <summary>A landscape card: sky, hills and a few shapes, its colours picked by the seed and name.</summary>
    public static byte[] Cover(int seed, string name, int width = CoverWidth, int height = CoverHeight)
    {
        using var bitmap = PalettePng.Draw(width, height, c => Landscape(c, SeededRandom.For(seed, "cover:" + name), width, height));
        return PalettePng.EncodeAlone(bitmap);
    }

    /// <summary>A cover cut from a finished picture: its middle band, as wide as the picture, scaled to the cover.</summary>
    public static byte[] Strip(byte[] finishedPng, int width = CoverWidth, int height = CoverHeight)
    {
        using var full = Png.Decode(finishedPng);
        // Height of the source band with the proportions of the cover; the float cast keeps the
        // fraction. A 1080 x 1920 picture and a 960 x 540 cover give 607.5, starting at 656.25.
        // The picture must be at least as tall as the band for the cut to lie inside it.
        var bandHeight = full.Width * height / (float)width;
        var top = (full.Height - bandHeight) / 2;
        using var bitmap = PalettePng.Draw(width, height, c =>
        {
            using var image = SKImage.FromBitmap(full);
            c.DrawImage(image, new SKRect(0, top, full.Width, top + bandHeight), new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        });
        return PalettePng.EncodeAlone(bitmap);
    }

    public static byte[] Icon(int seed, string name, int size = 256) => Png.Draw(size, size, c =>
    {
        var r = SeededRandom.For(seed, "icon:" + name);
        using var ring = new SKPaint { IsAntialias = true, Color = r.Pick(Palette.Blooms) };
        using var face = new SKPaint { IsAntialias = true, Color = Palette.Cream };
        // The discs are painted from large to small, leaving a ring a tenth of the size wide: at
        // 256 the radii are about 118, 92 and, for the star, 67.
        c.DrawCircle(size / 2f, size / 2f, size * 0.46f, ring);
        c.DrawCircle(size / 2f, size / 2f, size * 0.36f, face);
        Star(c, size / 2f, size / 2f, size * 0.26f, r.Pick(Palette.Roofs));
    });

    public static void Landscape(SKCanvas c, SeededRandom r, int width, int height)
    {
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [r.Pick(Palette.Skies), Palette.Cream], null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, width, height, sky);
        for (var i = 0; i < 3; i++)
        {
            using var hill = new SKPaint { IsAntialias = true, Color = r.Pick(Palette.Grounds) };
            var cx = r.Range(0, width);
            // Each hill is centred lower than the one before and painted over it: at height 540
            // the centres are 459, 486 and 513.
            c.DrawOval(cx, height * (0.85f + 0.05f * i), width * r.Range(0.35f, 0.6f), height * r.Range(0.2f, 0.35f), hill);
        }
        using var sun = new SKPaint { IsAntialias = true, Color = Palette.Gold };
        // Stays clear of the hills although painted after them: its lower edge reaches at most
        // 0.38 of the height, while the highest hill top is at 0.85 - 0.35 = 0.50.
        c.DrawCircle(r.Range(width * 0.15f, width * 0.85f), height * r.Range(0.15f, 0.3f), Math.Min(width, height) * 0.08f, sun);
        // Arguments are evaluated left to right, so each tree draws x, foot and height, and then
        // its leaf colour inside Tree.
        for (var i = 0; i < 4; i++) Tree(c, r, r.Range(width * 0.05f, width * 0.95f), height * r.Range(0.62f, 0.78f), height * r.Range(0.12f, 0.2f));
    }

    /// <summary>
    /// The foot of the tree is at baseY and it grows upward. The crown spans 0.27 to 0.93 of h, so
    /// it hides the top of the trunk, which ends at 0.45.
    /// </summary>
    public static void Tree(SKCanvas c, SeededRandom r, float x, float baseY, float h)
    {
        using var trunk = new SKPaint { IsAntialias = true, Color = Palette.WoodDark };
        using var crown = new SKPaint { IsAntialias = true, Color = r.Pick(Palette.Leaves) };
        c.DrawRect(x - h * 0.06f, baseY - h * 0.45f, h * 0.12f, h * 0.45f, trunk);
        c.DrawCircle(x, baseY - h * 0.6f, h * 0.33f, crown);
    }

    public static void House(SKCanvas c, SeededRandom r, SKRect box)
    {
        using var wall = new SKPaint { IsAntialias = true, Color = r.Pick(Palette.Walls) };
        using var roof = new SKPaint { IsAntialias = true, Color = r.Pick(Palette.Roofs) };
        using var door = new SKPaint { IsAntialias = true, Color = Palette.WoodDark };
        // The walls are inset by 15% on both sides and start 42% down. The roof spans the full box
        // and rests on that same line, which makes the eaves overhang.
        var body = new SKRect(box.Left + box.Width * 0.15f, box.Top + box.Height * 0.42f, box.Right - box.Width * 0.15f, box.Bottom);
        c.DrawRect(body, wall);
        using var path = new SKPath();
        path.MoveTo(box.Left, body.Top);
        path.LineTo(box.MidX, box.Top);
        path.LineTo(box.Right, body.Top);
        path.Close();
        c.DrawPath(path, roof);
        c.DrawRect(box.MidX - box.Width * 0.08f, box.Bottom - box.Height * 0.28f, box.Width * 0.16f, box.Height * 0.28f, door);
    }

    public static void Star(SKCanvas c, float cx, float cy, float radius, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downward, and turns 36 degrees per step. Even points
            // lie on the full radius and odd ones on 0.45 of it, which gives five tips.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? radius : radius * 0.45f;
            var p = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    }

    /// <summary>A square thumbnail of a picture drawn at full size.</summary>
    public static byte[] Thumbnail(int width, int height, Action<SKCanvas> paint)
    {
        using var full = Png.NewBitmap(width, height);
        // The inner scope closes this canvas before the bitmap is read below.
        using (var c = new SKCanvas(full))
        {
            c.Clear(SKColors.Transparent);
            paint(c);
        }
        using var small = Png.NewBitmap(ThumbSize, ThumbSize);
        using (var c = new SKCanvas(small))
        {
            c.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(full);
            // Stretches the whole picture into the square without keeping its proportions: a 1080
            // x 2400 map is shrunk about 4 times across and 9 times down.
            c.DrawImage(image, new SKRect(0, 0, ThumbSize, ThumbSize), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return PalettePng.EncodeAlone(small);
    }
}
