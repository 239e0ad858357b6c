/*
 * Lays out an activity map as a list of pieces, each with a box on the map and a delegate that
 * paints it, and turns that list into three outputs. The constructor settles positions and names
 * but paints nothing. PatchDbJson writes the boxes as positions, Pictures renders each piece to
 * its own PNG, and Thumbnail paints a selection of pieces onto one canvas. Boxes are in canvas
 * pixels with y growing downward; PatchDbJson converts them to y up. Generators are keyed by seed,
 * map id and part, so extra draws for one part do not shift another.
 */
using System.Globalization;
using ContentBuilder.Art;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace ContentBuilder.Features;

/// <summary>One piece of an activity map: where it goes (centre, map units from the lower-left corner, y up) and what it shows.</summary>
public sealed record MapPiece(string Name, string Tag, int Stage, int SubStage, string? Parent, SKRectI Box, string PicturePath, Action<SKCanvas> Paint);

/// <summary>
/// An activity map: one band per stage from the bottom up, each with its background, the damaged look
/// of every sub level's plot, the picture placed when that sub level is won and its entry button, a
/// decoration placed when the stage is finished, and one character picture per number of finished stages.
/// </summary>
public sealed class ActivityMap
{
    public const int Width = 1080;
    public const int BandHeight = 800;
    /// <summary>
    /// Sides of the square plot and entry boxes. Painters draw in pixels local to their box, so
    /// literals in the fence, tree and character painters go with the literal box sizes beside them
    /// and have to change together.
    /// </summary>
    private const int Plot = 240;
    private const int Entry = 120;

    public ActivityMap(string psdId, IReadOnlyList<int> subLevelsPerStage, int seed)
    {
        PsdId = psdId;
        // Set before the loops, which measure bands from the bottom edge: three stages give 2400,
        // so stage 1 starts at y 1600 and stage 3 at y 0.
        Height = BandHeight * subLevelsPerStage.Count;
        var r = SeededRandom.For(seed, "map:" + psdId);
        var pieces = new List<MapPiece>();
        // Picked once, so the character keeps its colour in each of its pictures. The pick comes
        // before the band colours in the sequence of r, so a draw added ahead of it shifts them
        // all.
        var roleColour = r.Pick(Palette.Furs);
        // ToList draws the colours now. A lazy query would pull new ones from r at each
        // enumeration, and the backgrounds would disagree about the same band.
        var bands = Enumerable.Range(1, subLevelsPerStage.Count).Select(b => (Sky: r.Pick(Palette.Skies), Ground: r.Pick(Palette.Grounds))).ToList();
        for (var s = 1; s <= subLevelsPerStage.Count; s++)
        {
            // A for variable is shared by all iterations, and the painters run after the loop has
            // ended, so they need this per-iteration copy.
            var stage = s;
            var bandTop = Height - stage * BandHeight;
            // Only the current stage's background shows, so each covers the whole map: the stages done
            // in bloom, this stage as it is, the stages still to come under a mist.
            pieces.Add(new($"base_{stage}", "base", stage, 0, null, new SKRectI(0, 0, Width, Height), $"Texture/base_{stage}.png",
                c => Background(c, bands, stage, seed, psdId)));
            var count = subLevelsPerStage[stage - 1];
            for (var k = 1; k <= count; k++)
            {
                // Centres the plot in an equal share of the width: three sub levels give 180, 540
                // and 900. Up to four plots fit side by side, since 1080 / 4 = 270 is wider than a
                // plot. A stage with no sub levels skips the loop, so there is no division by
                // zero.
                var cx = (int)((k - 0.5f) * Width / count);
                // Staggers neighbours: odd plots sit 40 above the middle of the band, even ones 80
                // below it. The lowest entry button then ends 660 down the 800-high band.
                var cy = bandTop + BandHeight / 2 + (k % 2 == 0 ? 80 : -40);
                var box = new SKRectI(cx - Plot / 2, cy - Plot / 2, cx + Plot / 2, cy + Plot / 2);
                var houseSeed = SeededRandom.For(seed, $"map:{psdId}:{stage}:{k}");
                var wall = houseSeed.Pick(Palette.Walls);
                pieces.Add(new($"bad_{stage}_{k}", "bad", stage, k, null, box, $"Atlas/bad_{stage}_{k}.png", c =>
                {
                    using var p = new SKPaint { IsAntialias = true, Color = Palette.Grey.WithAlpha(0xC0) };
                    // Covers the lower part of the plot with an 8 pixel margin: y from 96 to 232
                    // in the 240 box.
                    c.DrawRoundRect(8, Plot * 0.4f, Plot - 16, Plot * 0.6f - 8, 18, 18, p);
                }));
                var colours = SeededRandom.For(seed, $"map:{psdId}:{stage}:{k}:paint");
                pieces.Add(new($"patch_{stage}_{k}", "patch", stage, k, null, box, $"Atlas/patch_{stage}_{k}.png",
                    c => FeatureArt.House(c, colours, new SKRect(4, 4, Plot - 4, Plot - 4))));
                // The first plot of the map alone gets a side piece in both looks. Each names its
                // parent, which is added before it, yet its box stays in map coordinates and is
                // not relative to the parent.
                if (stage == 1 && k == 1)
                {
                    var side = new SKRectI(box.Right, box.Bottom - 100, box.Right + 90, box.Bottom);
                    pieces.Add(new($"sbad_{stage}_{k}", "sbad", stage, k, $"bad_{stage}_{k}", side, $"Atlas/sbad_{stage}_{k}.png", c =>
                    {
                        using var p = new SKPaint { IsAntialias = true, Color = Palette.GreyDark.WithAlpha(0xA0) };
                        c.DrawRect(4, 20, 82, 76, p);
                    }));
                    pieces.Add(new($"fence_{stage}_{k}", "spatch", stage, k, $"patch_{stage}_{k}", side, $"Atlas/fence_{stage}_{k}.png", c =>
                    {
                        using var p = new SKPaint { IsAntialias = true, Color = Palette.Wood };
                        for (var x = 6; x < 90; x += 20) c.DrawRect(x, 20, 10, 76, p);
                        c.DrawRect(0, 44, 90, 10, p);
                    }));
                }
                // Centred on the bottom edge of the plot, so half of the button overlaps the plot
                // and half hangs below it.
                var entryBox = new SKRectI(cx - Entry / 2, box.Bottom - Entry / 2, cx + Entry / 2, box.Bottom + Entry / 2);
                pieces.Add(new($"entry_{stage}_{k}", "entry", stage, k, null, entryBox, $"Entry/entry_{stage}_{k}.png", c =>
                {
                    using var ring = new SKPaint { IsAntialias = true, Color = Palette.GoldDark };
                    using var face = new SKPaint { IsAntialias = true, Color = wall };
                    c.DrawCircle(Entry / 2f, Entry / 2f, Entry / 2f - 2, ring);
                    c.DrawCircle(Entry / 2f, Entry / 2f, Entry / 2f - 12, face);
                    FeatureArt.Star(c, Entry / 2f, Entry / 2f, Entry * 0.3f, Palette.Gold);
                }));
            }
            var treeBox = new SKRectI(40, bandTop + 60, 200, bandTop + 300);
            var treeSeed = SeededRandom.For(seed, $"map:{psdId}:{stage}:tree");
            // Sub stage 101 keeps the decoration apart from the sub levels, which count from 1.
            pieces.Add(new($"auto_{stage}_1", "auto", stage, 100 + 1, null, treeBox, $"Atlas/auto_{stage}_1.png",
                c => FeatureArt.Tree(c, treeSeed, 80, 236, 220)));
        }
        // Runs from 0 to the number of stages inclusive, so three stages give four character
        // pictures, from nothing finished to everything finished.
        for (var k = 0; k <= subLevelsPerStage.Count; k++)
        {
            var finished = k;
            // Places the character in the band being worked on, one above the finished ones. Min
            // keeps it in the top band once all are done: with three stages, both 2 and 3 finished
            // give band 3.
            var band = Math.Min(finished + 1, subLevelsPerStage.Count);
            var top = Height - band * BandHeight + 40;
            var box = new SKRectI(Width - 220, top, Width - 60, top + 220);
            pieces.Add(new($"role_{finished}", "role", finished, 1, null, box, $"Texture/role_{finished}_1.png", c =>
            {
                using var body = new SKPaint { IsAntialias = true, Color = roleColour };
                using var eye = new SKPaint { IsAntialias = true, Color = Palette.Ink };
                c.DrawOval(80, 140, 60, 70, body);
                c.DrawCircle(80, 60, 45, body);
                c.DrawCircle(66, 55, 6, eye);
                c.DrawCircle(94, 55, 6, eye);
                for (var i = 0; i < finished; i++) FeatureArt.Star(c, 30 + i * 34, 200, 14, Palette.Gold);
            }));
        }
        Pieces = pieces;
    }

    /// <summary>
    /// Paints the whole map as seen while the given stage is current. It reads Height and the band
    /// colours when the painter runs, not when the piece is created.
    /// </summary>
    private void Background(SKCanvas c, List<(SKColor Sky, SKColor Ground)> bands, int stage, int seed, string psdId)
    {
        for (var b = 1; b <= bands.Count; b++)
        {
            var top = Height - b * BandHeight;
            using (var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + BandHeight), [bands[b - 1].Sky, bands[b - 1].Ground], null, SKShaderTileMode.Clamp) })
                c.DrawRect(0, top, Width, BandHeight, p);
            if (b < stage)
            {
                // Keyed by the band and not by the current stage, so a finished band keeps the
                // same flowers in each later background.
                var flowers = SeededRandom.For(seed, $"map:{psdId}:flowers:{b}");
                for (var i = 0; i < 40; i++)
                {
                    // The margins keep a flower, which reaches 13 pixels from its centre, inside
                    // its band: the lowest centre is 784 down, so petals end at 797 of 800.
                    var (x, y) = (flowers.Range(20, Width - 20), top + flowers.Range(BandHeight * 0.45f, BandHeight - 16));
                    using var petal = new SKPaint { IsAntialias = true, Color = flowers.Pick(Palette.Blooms) };
                    for (var k = 0; k < 5; k++)
                    {
                        var a = k * MathF.PI * 2 / 5;
                        c.DrawCircle(x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, 6, petal);
                    }
                    using var heart = new SKPaint { IsAntialias = true, Color = Palette.Gold };
                    c.DrawCircle(x, y, 4, heart);
                }
            }
            else if (b > stage)
            {
                using var mist = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x90) };
                c.DrawRect(0, top, Width, BandHeight, mist);
            }
        }
    }

    public string PsdId { get; }
    public int Height { get; }
    public IReadOnlyList<MapPiece> Pieces { get; }

    /// <summary>The map's patch database: "info" with the map size, then every piece in drawing order.</summary>
    public string PatchDbJson()
    {
        var root = new JObject { ["info"] = new JObject { ["width"] = Width, ["height"] = Height } };
        foreach (var p in Pieces)
        {
            // The position is the centre of the box, measured from the bottom. With three stages
            // of three sub levels, plot 1 of stage 1 spans y 1840 to 2080, so its centre 1960
            // becomes 2400 - 1960 = 440, and x is 180.
            var entry = new JObject
            {
                ["pos"] = new JArray(p.Box.MidX, Height - p.Box.MidY),
                ["tag"] = p.Tag,
                ["stage"] = p.Stage.ToString(CultureInfo.InvariantCulture),
                ["sub_stage"] = p.SubStage.ToString(CultureInfo.InvariantCulture),
            };
            if (p.Parent != null) entry["parent"] = p.Parent;
            root[p.Name] = entry;
        }
        return root.ToString(Formatting.Indented);
    }

    /// <summary>Every picture of the map, sharing one palette like the pictures of a level.</summary>
    public IEnumerable<(string Path, byte[] Png)> Pictures()
    {
        // Three passes in a fixed order: draw everything, let the palette see each bitmap, then
        // encode. Encoding a bitmap before the others were added would use a palette that lacks
        // their colours.
        var drawn = Pieces.Select(p => (p.PicturePath, Bitmap: PalettePng.Draw(p.Box.Width, p.Box.Height, p.Paint))).ToList();
        var palette = new PalettePng();
        foreach (var (_, bitmap) in drawn) palette.Add(bitmap);
        // ToList makes the encoding happen here; left lazy, it would run after the bitmaps are
        // disposed.
        var list = drawn.Select(d => (d.PicturePath, palette.Encode(d.Bitmap))).ToList();
        foreach (var (_, bitmap) in drawn) bitmap.Dispose();
        return list;
    }

    /// <summary>The whole map as the player finishes it, or with only the damaged plots (the unfinished look).</summary>
    public byte[] Thumbnail(bool finished) => FeatureArt.Thumbnail(Width, Height, c =>
    {
        foreach (var p in Pieces)
        {
            // There is one base per stage, so counting them gives the last stage number, which is
            // also the Stage of the last character picture. Entry buttons fall through to the
            // default and stay out of both looks.
            var show = p.Tag switch
            {
                "base" => p.Stage == (finished ? Pieces.Count(x => x.Tag == "base") : 1),
                "patch" or "spatch" or "auto" => finished,
                "bad" or "sbad" => !finished,
                "role" => p.Stage == (finished ? Pieces.Count(x => x.Tag == "base") : 0),
                _ => false,
            };
            if (!show) continue;
            c.Save();
            // Painters draw from (0, 0), so the canvas is moved to the corner of the box; Save and
            // Restore stop the offsets from adding up.
            c.Translate(p.Box.Left, p.Box.Top);
            p.Paint(c);
            c.Restore();
        }
    });
}
