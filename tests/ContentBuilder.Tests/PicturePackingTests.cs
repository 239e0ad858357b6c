/*
 * Checks how PalettePng turns drawings into palette PNGs, and whether the pictures in the built
 * bundles are whole and look as their stage requires. The palette tests draw in memory, encode,
 * decode again with Skia and compare pixels, so they need no build. A palette is used either
 * through EncodeAlone for one picture, or by adding all pictures that share it before the first
 * Encode. The shipped-picture tests take the shared build instead, reading bundles from disk for
 * the general check and from the build result for the activity maps.
 */
using ContentBuilder.Art;
using ContentBuilder.Features;
using ContentBuilder.Output;
using Engine.Assets;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace ContentBuilder.Tests;

/// <summary>The palette pictures: what they keep of the drawing, and that every shipped picture opens.</summary>
public sealed class PalettePngTests
{
    /// <summary>
    /// At 300 by 200 the opaque sky ends at row 120, the disc spans rows 90 to 190 and the veil
    /// ends at row 100, wholly on the sky. Soft alpha therefore appears only on the disc's rim
    /// below the sky, beside fully opaque and fully clear areas. The caller owns the bitmap and
    /// must dispose it.
    /// </summary>
    private static SKBitmap Gradient(int w, int h) => PalettePng.Draw(w, h, c =>
    {
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [SKColors.Navy, SKColors.Orange, SKColors.White], null, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, w, h * 0.6f, sky);
        using var disc = new SKPaint { IsAntialias = true, Color = new SKColor(0x20, 0xA0, 0x40) };
        c.DrawCircle(w * 0.5f, h * 0.7f, h * 0.25f, disc);
        using var veil = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x00, 0x80, 0x60) };
        c.DrawCircle(w * 0.3f, h * 0.3f, h * 0.2f, veil);
    });

    public static TheoryData<string, int, int, int> Pictures() => new()
    {
        // name, width, height, palette entries
        { "two colours", 7, 5, 256 },
        { "gradient with soft edges", 300, 200, 256 },
        { "gradient, few entries", 300, 200, 24 },
        { "one row", 513, 1, 256 },
    };

    /// <summary>
    /// The name picks the drawing, so renaming the "two colours" row would switch it to the
    /// gradient. The red half has no antialiasing, so its edge at 3.5 of 7 columns leaves each
    /// pixel either red or clear.
    /// </summary>
    private static SKBitmap Make(string name, int w, int h) => name == "two colours"
        ? PalettePng.Draw(w, h, c => { using var p = new SKPaint { Color = SKColors.Red }; c.DrawRect(0, 0, w / 2f, h, p); })
        : Gradient(w, h);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_palette_picture_keeps_size_opacity_and_colour_near_the_drawing(string name, int w, int h, int entries)
    {
        using var drawn = Make(name, w, h);
        var png = PalettePng.EncodeAlone(drawn, entries);
        Assert.Null(PngCheck.Problem(png));
        // The PNG signature takes 8 bytes, the header chunk's length and type 8, width and height
        // 8 and the bit depth 1, which puts the colour type at offset 25.
        Assert.Equal(3, png[25]); // palette colour type
        using var back = SKBitmap.Decode(png);
        Assert.Equal((w, h), (back.Width, back.Height));
        var worst = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = drawn.GetPixel(x, y);
                var b = back.GetPixel(x, y);
                // Opaque stays opaque and clear stays clear: a piece's edge never turns into a hole or a halo.
                Assert.Equal(a.Alpha == 255, b.Alpha == 255);
                // With the line above, this also keeps a half-transparent pixel between the two
                // extremes, though its exact alpha may shift.
                Assert.Equal(a.Alpha == 0, b.Alpha == 0);
                // The limit of 48 below is on the sum of three channels, 16 for each. Drawings
                // with fewer entries are held only to size and opacity.
                if (a.Alpha == 255) worst = Math.Max(worst, Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue));
            }
        // With a full palette no opaque colour is off by more than about 16 in each channel.
        if (entries == 256) Assert.True(worst <= 48, $"{name}: an opaque colour is off by {worst}");
    }

    [Fact]
    public void Pictures_sharing_a_palette_give_a_colour_the_same_value_in_each()
    {
        // A piece cut from a scene and the whole scene: where they hold the same colour they show the same colour.
        using var scene = Gradient(240, 160);
        // The source area, 70 to 170 by 90 to 150, is as large as the target, so pixels are copied
        // without scaling and no mixed colours arise.
        using var piece = PalettePng.Draw(100, 60, c =>
        {
            using var image = SKImage.FromBitmap(scene);
            c.DrawImage(image, new SKRect(70, 90, 170, 150), new SKRect(0, 0, 100, 60));
        });
        var palette = new PalettePng();
        // Both pictures go in before either is encoded, since the palette has to be chosen for all
        // of them together.
        palette.Add(scene);
        palette.Add(piece);
        using var a = SKBitmap.Decode(palette.Encode(scene));
        using var b = SKBitmap.Decode(palette.Encode(piece));
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 100; x++)
                Assert.Equal(a.GetPixel(70 + x, 90 + y), b.GetPixel(x, y));
        // The first Encode closes the palette. A later Add must throw, as pictures already written
        // could not follow a changed palette.
        Assert.Throws<InvalidOperationException>(() => palette.Add(piece));
    }
}

[Collection(BuildCollection.Name)]
public sealed class ShippedPicturesTests(BuildFixture build)
{
    [Fact]
    public void Every_picture_of_every_shipped_bundle_is_a_whole_png_that_decodes_to_its_size()
    {
        var folder = Path.Combine(build.Options.BuiltInRoot!, "Bundles");
        var pictures = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.ab"))
        {
            using var bundle = Bundle.Open(File.ReadAllBytes(file));
            // Bundles hold other assets too, such as the JSON databases, so only texture entries
            // are checked as PNGs.
            foreach (var path in bundle.AssetPaths.Where(p => bundle.FindEntry(p)!.Kind == AssetKind.Texture))
            {
                var png = bundle.LoadBytes(path);
                Assert.True(PngCheck.Problem(png) == null, $"{Path.GetFileName(file)}: {path}: {PngCheck.Problem(png)}");
                // The size is read from the bytes without Skia and then compared with the decoded
                // bitmap, so two separate readers must agree.
                var size = Texture.ReadPngSize(png);
                using var decoded = SKBitmap.Decode(png);
                // SKBitmap.Decode reports unreadable data by returning null, not by throwing.
                Assert.True(decoded != null, $"{path} does not decode");
                Assert.Equal(size, (decoded!.Width, decoded.Height));
                pictures++;
            }
        }
        // An empty folder would pass the loops without a single check, so a minimum count is
        // required.
        Assert.True(pictures > 10_000, $"{pictures} pictures");
    }

    [Fact]
    public void Each_stage_background_of_an_activity_map_covers_the_whole_map_in_bloom_below_and_mist_above()
    {
        // The plan is made again from the build's own seed, so that its ids and stage counts match
        // the packages in the build result.
        foreach (var activity in FeaturePlan.Activities(build.Options.Seed))
        {
            var stages = activity.Stages.Count;
            using var bundle = Bundle.Open(build.Result.Features.CdnFiles[ContentNames.Level(activity.PsdId)]);
            var folder = ContentNames.LevelFolder(activity.PsdId);
            var db = JObject.Parse(bundle.LoadText(folder + "/PatchDB.json"));
            var (w, h) = ((int)db["info"]!["width"]!, (int)db["info"]!["height"]!);
            // ToList decodes each background once. A lazy sequence would decode anew on each pass,
            // and the finally block would dispose other bitmaps than those compared. The list
            // counts from 0, so bases[0] is base_1.
            var bases = Enumerable.Range(1, stages).Select(s => SKBitmap.Decode(bundle.LoadBytes($"{folder}/Texture/base_{s}.png"))).ToList();
            try
            {
                foreach (var b in bases)
                {
                    Assert.Equal((w, h), (b.Width, b.Height));
                    for (var y = 0; y < h; y += 50)
                        for (var x = 0; x < w; x += 50)
                            Assert.Equal(255, b.GetPixel(x, y).Alpha);
                }
                // Band 1 (at the foot) changes once its stage is done; the top band is misted until its stage comes.
                int Differs(SKBitmap a, SKBitmap b, int band)
                {
                    var n = 0;
                    // Bands count from the foot while rows count from the top. With bands 400 high
                    // on a map of 1200, band 1 starts at row 800 and band 3 at row 0.
                    var top = h - band * ActivityMap.BandHeight;
                    for (var y = top; y < top + ActivityMap.BandHeight; y += 8)
                        for (var x = 0; x < w; x += 8)
                            if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
                    return n;
                }
                // Compares the map during stage 1 with the map during stage 2, so an activity
                // needs at least two stages.
                Assert.True(Differs(bases[0], bases[1], 1) > 100, $"{activity.PsdId}: the first band is the same once finished");
                Assert.True(Differs(bases[0], bases[^1], stages) > 1000, $"{activity.PsdId}: the last band is not misted before its stage");
                // A difference alone could be any change; the mist must also make the top band
                // lighter in the first background than in the last.
                Assert.True(Brightness(bases[0], h - stages * ActivityMap.BandHeight) > Brightness(bases[^1], h - stages * ActivityMap.BandHeight));
            }
            finally
            {
                foreach (var b in bases) b.Dispose();
            }
        }
    }

    /// <summary>
    /// Averages the sum of the three channels over a grid, giving 0 for black and 765 for white.
    /// Only the order of two results matters to the caller.
    /// </summary>
    private static double Brightness(SKBitmap b, int top)
    {
        double sum = 0;
        var n = 0;
        for (var y = top; y < top + ActivityMap.BandHeight; y += 10)
            for (var x = 0; x < b.Width; x += 10)
            {
                var c = b.GetPixel(x, y);
                sum += c.Red + c.Green + c.Blue;
                n++;
            }
        return sum / n;
    }
}
