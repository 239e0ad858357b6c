using System.Globalization;
using ContentBuilder.Art;
using ContentBuilder.Scenes;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace ContentBuilder.Levels;

/// <summary>One picture of a level package: its path below the level folder and its PNG bytes.</summary>
public sealed record LevelPicture(string RelativePath, byte[] Png);

/// <summary>One entry of a level's patch database.</summary>
public sealed record PatchRecord(string Name, float X, float Y, string Tag, int Stage, int SubStage);

/// <summary>Everything a level package holds before it is packed: the patch database and the pictures.</summary>
public sealed class LevelPictures
{
    public LevelPictures(List<PatchRecord> patches, List<LevelPicture> pictures, byte[] finishPng, byte[] badThumbnail, byte[] finishThumbnail, Scene scene)
    {
        Patches = patches; Pictures = pictures; FinishPng = finishPng; BadThumbnail = badThumbnail; FinishThumbnail = finishThumbnail; Scene = scene;
    }

    /// <summary>The scene the pictures were drawn from.</summary>
    public Scene Scene { get; }

    public List<PatchRecord> Patches { get; }
    public List<LevelPicture> Pictures { get; }
    public byte[] FinishPng { get; }
    public byte[] BadThumbnail { get; }
    public byte[] FinishThumbnail { get; }

    public const int ThumbnailSize = 256;
    /// <summary>A thumbnail is seen small: fewer colours keep it light.</summary>
    public const int ThumbnailColours = 96;
    private static readonly SKColor LineColor = new(0x3B, 0x2F, 0x4A, 0xC0);

    /// <summary>
    /// Draws the level's scene and cuts it: the background whole, each element to its own bounds. A
    /// piece's <c>pos</c> is the centre of its picture measured from the picture's lower-left corner, y up.
    /// </summary>
    public static LevelPictures Draw(LevelRecipe recipe, int seed, int width, int height)
    {
        var r = SeededRandom.For(seed, "level:" + recipe.PsdId);
        var scene = SceneGenerator.Generate(r, width, height, recipe.StagePatches, recipe.StageAutos, recipe.WithRole,
            Look.All[recipe.Look % Look.All.Length], recipe.Layout);
        var patches = new List<PatchRecord>();
        var drawn = new List<(string Path, SKBitmap Bitmap)>();
        var centre = (X: width / 2f, Y: height / 2f);

        drawn.Add(("Texture/base.png", PalettePng.Draw(width, height, c => { foreach (var s in scene.Background) s.Draw(c); })));
        patches.Add(new("base", centre.X, centre.Y, "base", 0, 0));

        var counters = new Dictionary<(string, int), int>();
        foreach (var e in scene.Elements)
        {
            var crop = CropOf(e, width, height, e.Role == ElementRole.Patch ? 4 : 2);
            var pos = (X: crop.Left + crop.Width / 2f, Y: height - (crop.Top + crop.Height / 2f));
            var picture = PalettePng.Draw(crop.Width, crop.Height, c => { c.Translate(-crop.Left, -crop.Top); e.Draw(c); });
            switch (e.Role)
            {
                case ElementRole.Role:
                {
                    // The role picture's file carries its sub stage, which is also its drawing slot above the background.
                    const int subStage = 1;
                    patches.Add(new("role_0", pos.X, pos.Y, "role", 0, subStage));
                    drawn.Add(($"Texture/role_0_{subStage}.png", picture));
                    break;
                }
                case ElementRole.Patch:
                {
                    var n = Next(counters, "patch", e.Stage);
                    var name = $"patch_{e.Stage}_{n}";
                    patches.Add(new(name, pos.X, pos.Y, "patch", e.Stage, n));
                    drawn.Add(($"Atlas/{name}.png", picture));
                    var line = $"line_{e.Stage}_{n}";
                    patches.Add(new(line, pos.X, pos.Y, "line", e.Stage, n));
                    drawn.Add(($"Lines/{line}.png", PalettePng.Draw(crop.Width, crop.Height, c =>
                    {
                        c.Translate(-crop.Left, -crop.Top);
                        foreach (var s in e.Shapes) s.DrawOutline(c, LineColor, 4);
                    })));
                    break;
                }
                case ElementRole.Auto:
                {
                    var n = Next(counters, "auto", e.Stage);
                    var name = $"auto_{e.Stage}_{n}";
                    patches.Add(new(name, pos.X, pos.Y, "auto", e.Stage, 100 + n));
                    drawn.Add(($"Atlas/{name}.png", picture));
                    break;
                }
            }
        }

        byte[] badThumb;
        byte[] finishThumb;
        var full = PalettePng.Draw(width, height, c =>
        {
            foreach (var s in scene.Background) s.Draw(c);
            foreach (var e in scene.Elements) e.Draw(c);
        });
        drawn.Add(("Texture/finish.png", full));
        patches.Add(new("finish", centre.X, centre.Y, "finish", 0, 0));
        finishThumb = Thumbnail(full, null);
        using (var bad = Png.NewBitmap(width, height))
        {
            // The unfinished thumbnail: the empty background with the outlines of what is still to place.
            using (var c = new SKCanvas(bad))
            {
                c.Clear(SKColors.Transparent);
                foreach (var s in scene.Background) s.Draw(c);
                using var veil = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x70) };
                c.DrawRect(0, 0, width, height, veil);
                foreach (var e in scene.Elements.Where(x => x.Role == ElementRole.Patch))
                    foreach (var s in e.Shapes) s.DrawOutline(c, LineColor, 6);
            }
            badThumb = Thumbnail(bad, null);
        }

        // One palette for every picture of the level, so a piece and the finished picture agree pixel for pixel.
        var palette = new PalettePng();
        foreach (var (_, bitmap) in drawn) palette.Add(bitmap);
        var pictures = new List<LevelPicture>(drawn.Count);
        foreach (var (path, bitmap) in drawn)
        {
            pictures.Add(new(path, palette.Encode(bitmap)));
            bitmap.Dispose();
        }
        return new LevelPictures(patches, pictures, pictures[^1].Png, badThumb, finishThumb, scene);
    }

    private static int Next(Dictionary<(string, int), int> counters, string kind, int stage)
    {
        var n = counters.GetValueOrDefault((kind, stage)) + 1;
        counters[(kind, stage)] = n;
        return n;
    }

    private static SKRectI CropOf(SceneElement e, int width, int height, int pad)
    {
        var b = e.Bounds;
        var left = Math.Clamp((int)MathF.Floor(b.Left) - pad, 0, width - 1);
        var top = Math.Clamp((int)MathF.Floor(b.Top) - pad, 0, height - 1);
        var right = Math.Clamp((int)MathF.Ceiling(b.Right) + pad, left + 1, width);
        var bottom = Math.Clamp((int)MathF.Ceiling(b.Bottom) + pad, top + 1, height);
        return new SKRectI(left, top, right, bottom);
    }

    private static byte[] Thumbnail(SKBitmap full, SKColor? tint)
    {
        using var small = Png.NewBitmap(ThumbnailSize, ThumbnailSize);
        using (var c = new SKCanvas(small))
        {
            c.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(full);
            c.DrawImage(image, new SKRect(0, 0, ThumbnailSize, ThumbnailSize), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            if (tint is { } t) { using var p = new SKPaint { Color = t }; c.DrawRect(0, 0, ThumbnailSize, ThumbnailSize, p); }
        }
        return PalettePng.EncodeAlone(small, ThumbnailColours);
    }

    /// <summary>The finished picture as a square cover of <paramref name="size"/> pixels.</summary>
    public byte[] Cover(int size)
    {
        using var full = SKBitmap.Decode(FinishPng);
        using var small = Png.NewBitmap(size, size);
        using (var c = new SKCanvas(small))
        {
            c.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(full);
            c.DrawImage(image, new SKRect(0, 0, size, size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return PalettePng.EncodeAlone(small);
    }

    /// <summary>The patch database text: one object per piece, in painting order.</summary>
    public string PatchDbJson()
    {
        var root = new JObject();
        foreach (var p in Patches)
        {
            root[p.Name] = new JObject
            {
                ["pos"] = new JArray(Round(p.X), Round(p.Y)),
                ["tag"] = p.Tag,
                ["stage"] = p.Stage,
                ["sub_stage"] = p.SubStage,
            };
        }
        return root.ToString(Formatting.Indented);
    }

    private static double Round(float v) => Math.Round(v * 2, MidpointRounding.AwayFromZero) / 2;

    public static string Describe(PatchRecord p) => string.Create(CultureInfo.InvariantCulture, $"{p.Name}@({p.X},{p.Y})");
}
