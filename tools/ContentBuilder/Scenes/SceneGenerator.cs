using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Scenes;

/// <summary>
/// Draws a picture as vector shapes: a sky and ground behind everything, then the elements of each
/// stage, large ones first (buildings, trees), then animals and objects, then small details. The
/// same seed and plan always give the same scene.
/// </summary>
public static class SceneGenerator
{
    private delegate List<Shape> Maker(SeededRandom r, float x, float y, float s);

    private static readonly (string Kind, Maker Make)[] Large =
    [
        ("house", House), ("tree", Tree), ("tower", Tower), ("bush", Bush), ("pond", Pond), ("fence", Fence), ("windmill", Windmill),
    ];
    private static readonly (string Kind, Maker Make)[] Medium =
    [
        ("cat", Cat), ("bird", Bird), ("balloon", Balloon), ("cloud", Cloud), ("mushroom", Mushroom), ("kite", Kite), ("tree", Tree),
        ("sheep", Sheep), ("rock", Rock),
    ];
    private static readonly (string Kind, Maker Make)[] Small =
    [
        ("flower", Flower), ("butterfly", Butterfly), ("star", Sparkle), ("mushroom", Mushroom), ("bird", Bird), ("flower", Flower),
        ("lamp", Lamp),
    ];

    /// <param name="stagePatches">Number of player-placed pieces in each stage, stage 1 first.</param>
    /// <param name="stageAutos">Number of pieces placed by the game at the end of each stage.</param>
    public static Scene Generate(SeededRandom r, int width, int height, IReadOnlyList<int> stagePatches, IReadOnlyList<int> stageAutos, bool withRole)
    {
        var horizon = height * r.Range(0.52f, 0.62f);
        var sky = r.Pick(Palette.Skies);
        var ground = r.Pick(Palette.Grounds);
        var background = new List<Shape>
        {
            new(Rect(0, 0, width, horizon + 40), Palette.Lighter(sky, 0.1f), Palette.Lighter(sky, 0.6f)),
            new(Circle(r.Range(width * 0.15f, width * 0.85f), r.Range(height * 0.1f, height * 0.25f), r.Range(45, 70)), Palette.Gold, Palette.Lighter(Palette.Gold, 0.4f)),
        };
        // A scene of three stages or more gets depth behind its pieces: far hills, a tree line, clouds and a path.
        var rich = stagePatches.Count >= 3;
        if (rich)
        {
            for (var i = 0; i < 2; i++)
            {
                var x = r.Range(width * 0.1f, width * 0.9f);
                var y = r.Range(height * 0.08f, horizon * 0.45f);
                var k = r.Range(0.7f, 1.1f);
                background.Add(new(Circle(x - 36 * k, y + 6 * k, 26 * k), Palette.Lighter(sky, 0.8f)));
                background.Add(new(Circle(x, y - 6 * k, 36 * k), Palette.Lighter(sky, 0.8f)));
                background.Add(new(Circle(x + 38 * k, y + 6 * k, 24 * k), Palette.Lighter(sky, 0.8f)));
            }
            background.Add(new(Hill(r, width, horizon - 30, 110), Palette.Lighter(Palette.Darker(ground, 0.8f), 0.45f)));
        }
        background.Add(new(Hill(r, width, horizon, 70), Palette.Darker(ground, 0.9f)));
        if (rich)
        {
            var line = Palette.Lighter(Palette.Darker(r.Pick(Palette.Leaves), 0.8f), 0.3f);
            for (var x = r.Range(-20, 20); x < width + 30; x += r.Range(38, 64))
                background.Add(new(Oval(x, horizon - r.Range(6, 20), r.Range(22, 34), r.Range(26, 40)), line));
        }
        background.Add(new(Rect(0, horizon, width, height - horizon), ground, Palette.Darker(ground, 0.85f)));
        if (rich) background.Add(new(Path(r, width, height, horizon), Palette.Lighter(Palette.Wood, 0.55f), Palette.Lighter(Palette.Wood, 0.35f)));

        var elements = new List<SceneElement>();
        var stages = stagePatches.Count;
        for (var stage = 1; stage <= stages; stage++)
        {
            var pool = stages == 1 ? Large.Concat(Medium).ToArray()
                : stage == 1 ? Large
                : stage == stages ? Small
                : Medium;
            for (var i = 0; i < stagePatches[stage - 1]; i++)
            {
                var (kind, make) = r.Pick(pool);
                var (x, y, s) = Place(r, kind, width, height, horizon);
                elements.Add(new SceneElement(kind, stage, ElementRole.Patch, make(r, x, y, s)));
            }
            var autos = stage - 1 < stageAutos.Count ? stageAutos[stage - 1] : 0;
            for (var i = 0; i < autos; i++)
            {
                var x = r.Range(40, width - 40);
                var y = r.Range(horizon + 30, height - 20);
                elements.Add(new SceneElement("grass", stage, ElementRole.Auto, Grass(r, x, y, r.Range(0.8f, 1.3f))));
            }
        }
        if (withRole)
        {
            var (x, y, s) = Place(r, "cat", width, height, horizon);
            // Drawn right after the background, under every placed piece.
            elements.Insert(0, new SceneElement("cat", 0, ElementRole.Role, Cat(r, x, y, s * 1.2f)));
        }
        return new Scene(width, height, background, elements);
    }

    private static (float X, float Y, float S) Place(SeededRandom r, string kind, int width, int height, float horizon)
    {
        var inSky = kind is "bird" or "balloon" or "cloud" or "kite" or "butterfly" || (kind == "star" && r.Chance(0.6));
        var x = r.Range(width * 0.1f, width * 0.9f);
        var y = inSky ? r.Range(height * 0.08f, horizon - 80) : r.Range(horizon + 10, height * 0.95f);
        // Things nearer the bottom are nearer the viewer, so a little larger.
        var depth = inSky ? 1f : 0.75f + 0.5f * (y - horizon) / Math.Max(1, height - horizon);
        return (x, y, depth * r.Range(0.85f, 1.15f));
    }

    // ---- primitives ----

    private static SKPath Rect(float x, float y, float w, float h) { var p = new SKPath(); p.AddRect(SKRect.Create(x, y, w, h)); return p; }
    private static SKPath RoundRect(float x, float y, float w, float h, float rad) { var p = new SKPath(); p.AddRoundRect(SKRect.Create(x, y, w, h), rad, rad); return p; }
    private static SKPath Circle(float x, float y, float rad) { var p = new SKPath(); p.AddCircle(x, y, rad); return p; }
    private static SKPath Oval(float x, float y, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p; }

    private static SKPath Poly(params (float X, float Y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].X, pts[0].Y);
        foreach (var (x, y) in pts.Skip(1)) p.LineTo(x, y);
        p.Close();
        return p;
    }

    private static SKPath Hill(SeededRandom r, float width, float horizon, float rise)
    {
        var p = new SKPath();
        p.MoveTo(0, horizon + 10);
        var peaks = r.Next(2, 4);
        for (var i = 0; i < peaks; i++)
        {
            var x0 = width * i / peaks;
            var x1 = width * (i + 1) / peaks;
            p.QuadTo((x0 + x1) / 2, horizon - rise * r.Range(0.6f, 1.4f), x1, horizon + 10);
        }
        p.LineTo(width, horizon + 40);
        p.LineTo(0, horizon + 40);
        p.Close();
        return p;
    }

    /// <summary>A path winding from the foot of the picture to the horizon, narrowing with distance.</summary>
    private static SKPath Path(SeededRandom r, float width, float height, float horizon)
    {
        var bottom = r.Range(width * 0.3f, width * 0.7f);
        var top = r.Range(width * 0.35f, width * 0.65f);
        var bend = r.Range(-width * 0.25f, width * 0.25f);
        var p = new SKPath();
        p.MoveTo(bottom - width * 0.14f, height);
        p.CubicTo(bottom - width * 0.1f + bend, height * 0.85f, top - 30 + bend * 0.4f, horizon + 60, top - 8, horizon + 4);
        p.LineTo(top + 8, horizon + 4);
        p.CubicTo(top + 30 + bend * 0.4f, horizon + 60, bottom + width * 0.1f + bend, height * 0.85f, bottom + width * 0.14f, height);
        p.Close();
        return p;
    }

    private static Shape Edge(SKPath path, SKColor fill, SKColor? to = null) => new(path, fill, to, Palette.Darker(fill, 0.6f), 3);

    // ---- large ----

    private static List<Shape> House(SeededRandom r, float x, float y, float s)
    {
        var w = 150 * s; var h = 110 * s;
        var wall = r.Pick(Palette.Walls); var roof = r.Pick(Palette.Roofs);
        var left = x - w / 2; var top = y - h;
        var list = new List<Shape>
        {
            Edge(Rect(left, top, w, h), wall),
            Edge(Poly((left - 14 * s, top + 4), (x, top - 80 * s), (left + w + 14 * s, top + 4)), roof, Palette.Darker(roof, 0.85f)),
            Edge(RoundRect(x - 18 * s, y - 55 * s, 36 * s, 55 * s, 6 * s), Palette.Wood),
        };
        foreach (var wx in new[] { left + 16 * s, left + w - 46 * s })
            list.Add(Edge(RoundRect(wx, top + 22 * s, 30 * s, 28 * s, 4 * s), Palette.Lighter(Palette.Blue, 0.5f)));
        return list;
    }

    private static List<Shape> Tower(SeededRandom r, float x, float y, float s)
    {
        var w = 70 * s; var h = 210 * s;
        var wall = r.Pick(Palette.Walls); var roof = r.Pick(Palette.Roofs);
        return
        [
            Edge(Rect(x - w / 2, y - h, w, h), wall, Palette.Darker(wall, 0.9f)),
            Edge(Poly((x - w / 2 - 10 * s, y - h), (x, y - h - 90 * s), (x + w / 2 + 10 * s, y - h)), roof),
            Edge(RoundRect(x - 14 * s, y - h + 40 * s, 28 * s, 36 * s, 14 * s), Palette.Lighter(Palette.Blue, 0.5f)),
            Edge(RoundRect(x - 15 * s, y - 50 * s, 30 * s, 50 * s, 15 * s), Palette.Wood),
        ];
    }

    private static List<Shape> Tree(SeededRandom r, float x, float y, float s)
    {
        var leaf = r.Pick(Palette.Leaves);
        var crown = 62 * s * r.Range(0.9f, 1.2f);
        return
        [
            Edge(Rect(x - 11 * s, y - 95 * s, 22 * s, 95 * s), Palette.Wood),
            Edge(Circle(x, y - 95 * s - crown * 0.6f, crown), leaf, Palette.Darker(leaf, 0.85f)),
            Edge(Circle(x - crown * 0.7f, y - 95 * s - crown * 0.1f, crown * 0.6f), Palette.Lighter(leaf, 0.15f)),
            Edge(Circle(x + crown * 0.7f, y - 95 * s - crown * 0.15f, crown * 0.55f), Palette.Lighter(leaf, 0.1f)),
        ];
    }

    private static List<Shape> Bush(SeededRandom r, float x, float y, float s)
    {
        var leaf = r.Pick(Palette.Leaves);
        var list = new List<Shape>();
        for (var i = -1; i <= 1; i++)
            list.Add(Edge(Circle(x + i * 34 * s, y - 28 * s - (i == 0 ? 14 * s : 0), 36 * s), i == 0 ? leaf : Palette.Darker(leaf, 0.9f)));
        if (r.Chance(0.6))
            list.Add(new Shape(Circle(x + 8 * s, y - 52 * s, 7 * s), r.Pick(Palette.Blooms)));
        return list;
    }

    private static List<Shape> Pond(SeededRandom r, float x, float y, float s) =>
    [
        Edge(Oval(x, y, 110 * s, 34 * s), Palette.Blue, Palette.BlueDark),
        new(Oval(x - 30 * s, y - 8 * s, 32 * s, 7 * s), Palette.Lighter(Palette.Blue, 0.6f)),
    ];

    private static List<Shape> Fence(SeededRandom r, float x, float y, float s)
    {
        var list = new List<Shape> { Edge(Rect(x - 100 * s, y - 46 * s, 200 * s, 12 * s), Palette.Cream) };
        for (var i = 0; i < 5; i++)
        {
            var px = x - 92 * s + i * 46 * s;
            list.Add(Edge(Poly((px, y), (px, y - 66 * s), (px + 10 * s, y - 78 * s), (px + 20 * s, y - 66 * s), (px + 20 * s, y)), Palette.Cream));
        }
        return list;
    }

    // ---- medium ----

    private static List<Shape> Cat(SeededRandom r, float x, float y, float s)
    {
        var fur = r.Pick(Palette.Furs);
        return
        [
            Edge(Oval(x, y - 32 * s, 44 * s, 32 * s), fur),
            Edge(Poly((x + 22 * s, y - 70 * s), (x + 30 * s, y - 104 * s), (x + 44 * s, y - 78 * s)), fur),
            Edge(Poly((x + 50 * s, y - 78 * s), (x + 66 * s, y - 104 * s), (x + 70 * s, y - 70 * s)), fur),
            Edge(Circle(x + 46 * s, y - 62 * s, 28 * s), fur),
            new(Circle(x + 38 * s, y - 66 * s, 4 * s), Palette.Ink),
            new(Circle(x + 56 * s, y - 66 * s, 4 * s), Palette.Ink),
            Edge(Oval(x - 48 * s, y - 44 * s, 10 * s, 26 * s), Palette.Darker(fur, 0.9f)),
        ];
    }

    private static List<Shape> Bird(SeededRandom r, float x, float y, float s)
    {
        var c = r.Pick(Palette.Blooms);
        return
        [
            Edge(Oval(x, y, 26 * s, 18 * s), c),
            Edge(Poly((x - 4 * s, y - 4 * s), (x - 30 * s, y - 26 * s), (x + 8 * s, y - 10 * s)), Palette.Darker(c, 0.85f)),
            new(Poly((x + 24 * s, y - 4 * s), (x + 38 * s, y), (x + 24 * s, y + 4 * s)), Palette.GoldDark),
            new(Circle(x + 12 * s, y - 6 * s, 3 * s), Palette.Ink),
        ];
    }

    private static List<Shape> Balloon(SeededRandom r, float x, float y, float s)
    {
        var c = r.Pick(new[] { Palette.Red, Palette.Blue, Palette.Gold, Palette.Purple, Palette.Green });
        var string_ = new SKPath();
        string_.MoveTo(x, y + 44 * s);
        string_.QuadTo(x + 12 * s, y + 80 * s, x - 4 * s, y + 110 * s);
        return
        [
            new(string_, SKColors.Transparent, null, Palette.Ink, 2),
            Edge(Oval(x, y, 34 * s, 44 * s), c, Palette.Darker(c, 0.8f)),
            new(Oval(x - 12 * s, y - 16 * s, 7 * s, 12 * s), Palette.Lighter(c, 0.6f)),
        ];
    }

    private static List<Shape> Cloud(SeededRandom r, float x, float y, float s) =>
    [
        new(Circle(x - 40 * s, y + 8 * s, 30 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(Circle(x, y - 8 * s, 42 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(Circle(x + 44 * s, y + 8 * s, 28 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(RoundRect(x - 70 * s, y + 4 * s, 140 * s, 34 * s, 17 * s), SKColors.White),
    ];

    private static List<Shape> Mushroom(SeededRandom r, float x, float y, float s)
    {
        var cap = r.Chance(0.5) ? Palette.Red : Palette.Purple;
        return
        [
            Edge(RoundRect(x - 12 * s, y - 40 * s, 24 * s, 40 * s, 8 * s), Palette.Cream),
            Edge(Poly((x - 40 * s, y - 36 * s), (x - 30 * s, y - 62 * s), (x, y - 74 * s), (x + 30 * s, y - 62 * s), (x + 40 * s, y - 36 * s)), cap),
            new(Circle(x - 14 * s, y - 54 * s, 6 * s), SKColors.White),
            new(Circle(x + 14 * s, y - 50 * s, 5 * s), SKColors.White),
        ];
    }

    private static List<Shape> Kite(SeededRandom r, float x, float y, float s)
    {
        var c = r.Pick(Palette.Roofs);
        var tail = new SKPath();
        tail.MoveTo(x, y + 50 * s);
        tail.CubicTo(x - 20 * s, y + 80 * s, x + 20 * s, y + 100 * s, x - 6 * s, y + 130 * s);
        return
        [
            new(tail, SKColors.Transparent, null, Palette.Ink, 2),
            Edge(Poly((x, y - 50 * s), (x + 36 * s, y), (x, y + 50 * s), (x - 36 * s, y)), c),
            new(Poly((x, y - 50 * s), (x + 36 * s, y), (x, y)), Palette.Lighter(c, 0.4f)),
        ];
    }

    private static List<Shape> Windmill(SeededRandom r, float x, float y, float s)
    {
        var wall = r.Pick(Palette.Walls);
        var list = new List<Shape>
        {
            Edge(Poly((x - 36 * s, y), (x - 22 * s, y - 170 * s), (x + 22 * s, y - 170 * s), (x + 36 * s, y)), wall, Palette.Darker(wall, 0.9f)),
            Edge(Poly((x - 28 * s, y - 168 * s), (x, y - 200 * s), (x + 28 * s, y - 168 * s)), r.Pick(Palette.Roofs)),
            Edge(RoundRect(x - 12 * s, y - 44 * s, 24 * s, 44 * s, 10 * s), Palette.Wood),
        };
        var turn = r.Range(0, MathF.PI / 2);
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI / 2;
            var (cx, cy) = (x, y - 150 * s);
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            var (nx, ny) = (-dy, dx);
            list.Add(Edge(Poly((cx + nx * 4 * s, cy + ny * 4 * s), (cx + dx * 110 * s + nx * 4 * s, cy + dy * 110 * s + ny * 4 * s),
                (cx + dx * 110 * s + nx * 24 * s, cy + dy * 110 * s + ny * 24 * s), (cx + dx * 30 * s + nx * 24 * s, cy + dy * 30 * s + ny * 24 * s)), Palette.Cream));
        }
        list.Add(Edge(Circle(x, y - 150 * s, 10 * s), Palette.WoodDark));
        return list;
    }

    private static List<Shape> Sheep(SeededRandom r, float x, float y, float s)
    {
        var list = new List<Shape>
        {
            Edge(RoundRect(x - 26 * s, y - 22 * s, 9 * s, 22 * s, 4 * s), Palette.Ink),
            Edge(RoundRect(x + 16 * s, y - 22 * s, 9 * s, 22 * s, 4 * s), Palette.Ink),
        };
        for (var i = 0; i < 5; i++)
            list.Add(Edge(Circle(x - 28 * s + i * 14 * s, y - 40 * s - (i % 2) * 8 * s, 20 * s), SKColors.White, Palette.Lighter(Palette.Grey, 0.6f)));
        list.Add(Edge(Oval(x + 42 * s, y - 44 * s, 14 * s, 17 * s), Palette.Ink));
        list.Add(new(Circle(x + 46 * s, y - 48 * s, 3 * s), SKColors.White));
        return list;
    }

    private static List<Shape> Rock(SeededRandom r, float x, float y, float s)
    {
        var c = Palette.Grey;
        return
        [
            Edge(Poly((x - 50 * s, y), (x - 38 * s, y - 36 * s), (x - 6 * s, y - 52 * s), (x + 30 * s, y - 40 * s), (x + 48 * s, y)), c, Palette.Darker(c, 0.85f)),
            Edge(Poly((x + 20 * s, y), (x + 34 * s, y - 22 * s), (x + 58 * s, y - 18 * s), (x + 66 * s, y)), Palette.Darker(c, 0.92f)),
            new(Poly((x - 30 * s, y - 30 * s), (x - 8 * s, y - 44 * s), (x + 4 * s, y - 38 * s), (x - 20 * s, y - 26 * s)), Palette.Lighter(c, 0.5f)),
        ];
    }

    // ---- small ----

    private static List<Shape> Lamp(SeededRandom r, float x, float y, float s) =>
    [
        Edge(Rect(x - 3 * s, y - 90 * s, 6 * s, 90 * s), Palette.Ink),
        Edge(Poly((x - 14 * s, y - 92 * s), (x - 10 * s, y - 116 * s), (x + 10 * s, y - 116 * s), (x + 14 * s, y - 92 * s)), Palette.Lighter(Palette.Gold, 0.4f)),
        Edge(Poly((x - 16 * s, y - 116 * s), (x, y - 126 * s), (x + 16 * s, y - 116 * s)), Palette.Ink),
    ];

    private static List<Shape> Flower(SeededRandom r, float x, float y, float s)
    {
        var c = r.Pick(Palette.Blooms);
        var list = new List<Shape> { new(Rect(x - 2 * s, y - 40 * s, 4 * s, 40 * s), Palette.GreenDark) };
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            list.Add(Edge(Circle(x + MathF.Cos(a) * 11 * s, y - 44 * s + MathF.Sin(a) * 11 * s, 9 * s), c));
        }
        list.Add(new Shape(Circle(x, y - 44 * s, 7 * s), Palette.Gold));
        return list;
    }

    private static List<Shape> Butterfly(SeededRandom r, float x, float y, float s)
    {
        var c = r.Pick(Palette.Blooms);
        return
        [
            Edge(Oval(x - 14 * s, y - 8 * s, 14 * s, 12 * s), c),
            Edge(Oval(x + 14 * s, y - 8 * s, 14 * s, 12 * s), c),
            Edge(Oval(x - 10 * s, y + 10 * s, 9 * s, 8 * s), Palette.Darker(c, 0.9f)),
            Edge(Oval(x + 10 * s, y + 10 * s, 9 * s, 8 * s), Palette.Darker(c, 0.9f)),
            new(RoundRect(x - 3 * s, y - 16 * s, 6 * s, 32 * s, 3 * s), Palette.Ink),
        ];
    }

    private static List<Shape> Sparkle(SeededRandom r, float x, float y, float s)
    {
        var pts = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = (i % 2 == 0 ? 24 : 10) * s;
            pts[i] = (x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
        }
        return [Edge(Poly(pts), Palette.Gold, Palette.GoldDark)];
    }

    private static List<Shape> Grass(SeededRandom r, float x, float y, float s)
    {
        var c = Palette.GreenDark;
        return
        [
            new(Poly((x - 14 * s, y), (x - 10 * s, y - 22 * s), (x - 4 * s, y)), c),
            new(Poly((x - 5 * s, y), (x, y - 30 * s), (x + 5 * s, y)), Palette.Darker(c, 0.9f)),
            new(Poly((x + 4 * s, y), (x + 11 * s, y - 20 * s), (x + 14 * s, y)), c),
        ];
    }
}
