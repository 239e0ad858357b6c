/*
 * Composes a layered scene from random draws. Generate lists the background back to front, then
 * fills each stage with pieces: LeastOverlapping asks Place for spots, builds the piece there with
 * a maker and keeps the least covered try. Once the pieces are down, PlaceRole checks the
 * character against a CoverMap of them and may move it. Nearly all draws come from one shared
 * SeededRandom, so adding, removing or reordering a draw changes everything generated after it.
 */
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
    /// <summary>
    /// Builds one piece at (x, y) with scale s, where the numbers in the makers are pixels at s =
    /// 1. For most ground pieces y is the foot and the shapes rise above it; flying pieces are
    /// built around the point. Shapes are listed back to front.
    /// </summary>
    private delegate List<Shape> Maker(SeededRandom r, float x, float y, float s, Look look);

    /// <summary>
    /// Place compares the Kind text to choose sky or ground, so a renamed kind can land in the
    /// wrong half. The order of entries is part of what a seed produces.
    /// </summary>
    private static readonly (string Kind, Maker Make)[] Large =
    [
        ("house", House), ("tree", Tree), ("tower", Tower), ("bush", Bush), ("pond", Pond), ("fence", Fence), ("windmill", Windmill),
    ];
    private static readonly (string Kind, Maker Make)[] Medium =
    [
        ("cat", Cat), ("bird", Bird), ("balloon", Balloon), ("cloud", Cloud), ("mushroom", Mushroom), ("kite", Kite), ("tree", Tree),
        ("sheep", Sheep), ("rock", Rock),
    ];
    /// <summary>
    /// Flower is listed twice and so holds two of the seven entries.
    /// </summary>
    private static readonly (string Kind, Maker Make)[] Small =
    [
        ("flower", Flower), ("butterfly", Butterfly), ("star", Sparkle), ("mushroom", Mushroom), ("bird", Bird), ("flower", Flower),
        ("lamp", Lamp),
    ];

    /// <summary>How many places a piece is tried in; it takes the one where it overlaps least what is already placed.</summary>
    public const int PlacementTries = 6;

    /// <summary>A role covered by more than this share of its box is moved to where the pieces cover it least.</summary>
    public const float RoleCoverAllowed = 0.2f;

    /// <summary>
    /// Multiplies the area a piece shares with the character: a tenth of the piece's box over the
    /// character adds 0.4 to its score, where the same area over another piece adds 0.1.
    /// </summary>
    private const float RoleOverlapWeight = 4;

    /// <param name="stagePatches">Number of player-placed pieces in each stage, stage 1 first.</param>
    /// <param name="stageAutos">Number of pieces placed by the game at the end of each stage.</param>
    public static Scene Generate(SeededRandom r, int width, int height, IReadOnlyList<int> stagePatches, IReadOnlyList<int> stageAutos, bool withRole,
        Look? look = null, Layout layout = Layout.Field)
    {
        look ??= Look.All[0];
        // y grows downwards, so a smaller share means a higher horizon: at height 1000 it lies at
        // 400 to 460 for HighHorizon and at 520 to 600 otherwise.
        var horizon = height * (layout == Layout.HighHorizon ? r.Range(0.4f, 0.46f) : r.Range(0.52f, 0.6f));
        var sky = r.Pick(look.Skies);
        var ground = r.Pick(look.Grounds);
        // Later shapes hide earlier ones. The sky runs 40 pixels past the horizon, and the ground
        // rectangle added further down covers that strip.
        var background = new List<Shape>
        {
            new(Rect(0, 0, width, horizon + 40), Palette.Lighter(sky, 0.1f), Palette.Lighter(sky, 0.6f)),
            new(Circle(r.Range(width * 0.15f, width * 0.85f), r.Range(height * 0.1f, height * 0.25f), r.Range(45, 70)), look.Sun, Palette.Lighter(look.Sun, 0.4f)),
        };
        // A scene of three stages or more gets depth behind its pieces: far hills, a tree line, clouds and a path.
        var rich = stagePatches.Count >= 3;
        if (rich)
        {
            // Each cloud is three plain circles whose offsets and radii all scale with k, so it
            // keeps its form at any size.
            for (var i = 0; i < 2; i++)
            {
                var x = r.Range(width * 0.1f, width * 0.9f);
                var y = r.Range(height * 0.08f, horizon * 0.45f);
                var k = r.Range(0.7f, 1.1f);
                background.Add(new(Circle(x - 36 * k, y + 6 * k, 26 * k), Palette.Lighter(sky, 0.8f)));
                background.Add(new(Circle(x, y - 6 * k, 36 * k), Palette.Lighter(sky, 0.8f)));
                background.Add(new(Circle(x + 38 * k, y + 6 * k, 24 * k), Palette.Lighter(sky, 0.8f)));
            }
            // The base is 30 above the horizon and the colour is lightened, so this ridge looks
            // further away than the darker hills drawn over its foot below.
            background.Add(new(Hill(r, width, horizon - 30, 110), Palette.Lighter(Palette.Darker(ground, 0.8f), 0.45f)));
        }
        if (layout == Layout.Valley)
        {
            // Two slopes closing in from the sides.
            var slope = Palette.Darker(ground, 0.82f);
            // Each slope falls from 120 to 200 above the horizon at the picture's edge to just
            // below it further in. The left one ends by 42% of the width and the right one starts
            // at 58% or later, so a gap of at least 16% stays open.
            background.Add(new(Poly((0, horizon - r.Range(120, 200)), (width * r.Range(0.3f, 0.42f), horizon + 10), (0, horizon + 40)), slope));
            background.Add(new(Poly((width, horizon - r.Range(120, 200)), (width * r.Range(0.58f, 0.7f), horizon + 10), (width, horizon + 40)), slope));
        }
        background.Add(new(Hill(r, width, horizon, 70), Palette.Darker(ground, 0.9f)));
        if (rich)
        {
            var line = Palette.Lighter(Palette.Darker(r.Pick(look.Leaves), 0.8f), 0.3f);
            // Starts near the left edge and runs past the right one, so the row spans the picture.
            // Centres are at most 20 above the horizon and half heights at least 26, so each oval
            // reaches below the horizon, where the ground hides its foot.
            for (var x = r.Range(-20, 20); x < width + 30; x += r.Range(38, 64))
                background.Add(new(Oval(x, horizon - r.Range(6, 20), r.Range(22, 34), r.Range(26, 40)), line));
        }
        // Covers the lower ends of the sky, hills, slopes and tree line, so those must be added
        // before it. Water and path lie on the ground and must come after.
        background.Add(new(Rect(0, horizon, width, height - horizon), ground, Palette.Darker(ground, 0.85f)));
        if (layout == Layout.Lake)
        {
            // Water along the horizon, with a light ripple.
            var top = horizon + r.Range(20, 50);
            // The water cannot rise above the horizon: its centre is at least 20 + 40 below it and
            // its half height is at most 60.
            background.Add(new(Oval(width * r.Range(0.4f, 0.6f), top + 40, width * r.Range(0.45f, 0.6f), r.Range(40, 60)), Palette.Blue, Palette.BlueDark));
            background.Add(new(Oval(width * r.Range(0.3f, 0.7f), top + 30, r.Range(60, 120), 6), Palette.Lighter(Palette.Blue, 0.6f)));
        }
        // Added after the lake, so the path runs over the water where they meet.
        if (rich) background.Add(new(Path(r, width, height, horizon), Palette.Lighter(Palette.Wood, 0.55f), Palette.Lighter(Palette.Wood, 0.35f)));

        var elements = new List<SceneElement>();
        var stages = stagePatches.Count;
        // The character is put down first, so that the pieces are tried away from it.
        var furSeed = r.NextUInt64();
        // PlaceRole calls this for many spots. A new generator from the same seed gives the same
        // fur each time, and the number of spots tried takes no draws from r.
        SceneElement MakeRole(float x, float y, float s) => new("cat", 0, ElementRole.Role, Cat(new SeededRandom(furSeed), x, y, s * 1.2f, look));
        // Kept out of elements until the pieces are placed, so LeastOverlapping receives it
        // separately and can weigh it more heavily.
        SceneElement? role = null;
        if (withRole)
        {
            var (x, y, s) = Place(r, "cat", width, height, horizon);
            role = MakeRole(x, y, s);
        }
        for (var stage = 1; stage <= stages; stage++)
        {
            // Four stages use Large, Medium, Medium, Small; two use Large, then Small. A single
            // stage mixes Large and Medium, since it would otherwise have only one size of piece.
            var pool = stages == 1 ? Large.Concat(Medium).ToArray()
                : stage == 1 ? Large
                : stage == stages ? Small
                : Medium;
            for (var i = 0; i < stagePatches[stage - 1]; i++)
            {
                var (kind, make) = r.Pick(pool);
                // Passing elements lets a piece avoid those of earlier stages as well as its own,
                // including their grass.
                elements.Add(LeastOverlapping(r, elements, role, kind, stage, make, width, height, horizon, look));
            }
            // stageAutos may be shorter than stagePatches; stages past its end get no grass.
            var autos = stage - 1 < stageAutos.Count ? stageAutos[stage - 1] : 0;
            for (var i = 0; i < autos; i++)
            {
                // Grass goes wherever the draw puts it, without an overlap test, but pieces of
                // later stages are still scored against it.
                var x = r.Range(40, width - 40);
                var y = r.Range(horizon + 30, height - 20);
                elements.Add(new SceneElement("grass", stage, ElementRole.Auto, Grass(r, x, y, r.Range(0.8f, 1.3f), look)));
            }
        }
        // Must wait until all pieces and grass are in elements, because the choice depends on what
        // finally covers the character. Inserting it earlier would also make it count as cover
        // over itself.
        if (withRole)
        {
            // Drawn right after the background, under every placed piece, so it stands where the pieces leave it seen.
            elements.Insert(0, PlaceRole(role!, MakeRole, elements, width, height, horizon));
        }
        return new Scene(width, height, background, elements);
    }

    /// <summary>Tries a piece in a few places and keeps the one that covers least of the pieces already placed.</summary>
    private static SceneElement LeastOverlapping(SeededRandom r, List<SceneElement> placed, SceneElement? role, string kind, int stage, Maker make, int width, int height, float horizon, Look look)
    {
        // The first try always beats float.MaxValue, so best is set as long as PlacementTries is
        // at least 1.
        SceneElement? best = null;
        var bestOverlap = float.MaxValue;
        // Taken once, because the placed pieces do not change between tries.
        var bounds = placed.Select(e => e.Bounds).ToList();
        for (var t = 0; t < PlacementTries; t++)
        {
            var (x, y, s) = Place(r, kind, width, height, horizon);
            // Rejected tries draw from r too, so changing PlacementTries changes the rest of the
            // scene.
            var e = new SceneElement(kind, stage, ElementRole.Patch, make(r, x, y, s, look));
            var b = e.Bounds;
            // At least 1, so that an empty box does not divide by zero.
            var area = Math.Max(1, b.Width * b.Height);
            var overlap = 0f;
            foreach (var o in bounds)
            {
                // Overlaps are summed piece by piece, so a spot under two pieces counts twice and
                // the score can pass 1. Crowded places are avoided more strongly that way.
                var i = SKRect.Intersect(b, o);
                if (!i.IsEmpty) overlap += i.Width * i.Height;
            }
            if (role != null)
            {
                // Covering the character costs more than covering a piece: it has no place of its own to be seen from.
                var i = SKRect.Intersect(b, role.Bounds);
                if (!i.IsEmpty) overlap += RoleOverlapWeight * i.Width * i.Height;
            }
            // Part of a piece outside the picture counts as covered, so pieces keep inside.
            var inside = SKRect.Intersect(b, new SKRect(0, 0, width, height));
            // Worked example: a 100 by 100 box with 2,000 square pixels over pieces, 500 over the
            // character and 1,000 outside scores (2,000 + 4 * 500 + 1,000) / 10,000 = 0.5.
            // Dividing by the area lets tries of different size be compared.
            overlap += area - (inside.IsEmpty ? 0 : inside.Width * inside.Height);
            overlap /= area;
            // Strictly less, so the earliest of equal tries is kept.
            if (overlap < bestOverlap) { bestOverlap = overlap; best = e; }
        }
        return best!;
    }

    /// <summary>
    /// The scene's character: where first put it is covered by the pieces over it by more than
    /// <see cref="RoleCoverAllowed"/> of its box, it moves to the spot on the ground they cover least.
    /// </summary>
    private static SceneElement PlaceRole(SceneElement first, Func<float, float, float, SceneElement> make, List<SceneElement> pieces, int width, int height, float horizon)
    {
        // Built from the pieces alone; the character is not among them yet.
        var cover = CoverMap.Of(pieces, width, height);
        var best = first;
        var bestCover = cover.Covered(first.Bounds);
        // A first spot that is seen well enough is kept, even if a freer one exists.
        if (bestCover <= RoleCoverAllowed) return first;
        // Scans a fixed grid from just below the horizon towards the foot, without random draws.
        for (var y = horizon + 40; y <= height * 0.95f; y += 30)
        {
            // The same growth with distance as in Place, but without its random variation, so the
            // character's size depends only on its row.
            var depth = 0.75f + 0.5f * (y - horizon) / Math.Max(1, height - horizon);
            // The cat reaches 74 units to the right of x but 58 to the left, and this range leaves
            // more room on the right.
            for (var x = width * 0.12f; x <= width * 0.82f; x += 25)
            {
                var e = make(x, y, depth);
                var c = cover.Covered(e.Bounds);
                // The small margin ignores rounding noise, so on a tie the earlier spot stays: the
                // first one, then the higher row, then the one further left.
                if (c < bestCover - 1e-4f) { bestCover = c; best = e; }
            }
        }
        return best;
    }

    /// <summary>
    /// Returns where a piece of this kind goes and its scale.
    /// </summary>
    private static (float X, float Y, float S) Place(SeededRandom r, string kind, int width, int height, float horizon)
    {
        // Only a star takes the extra chance draw, because the test stops before it for other
        // kinds.
        var inSky = kind is "bird" or "balloon" or "cloud" or "kite" or "butterfly" || (kind == "star" && r.Chance(0.6));
        var x = r.Range(width * 0.1f, width * 0.9f);
        // The sky range ends 80 above the horizon and needs a tall enough picture to stay in
        // order: with the horizon at 40%, its ends meet at height 250, where both are 20.
        var y = inSky ? r.Range(height * 0.08f, horizon - 80) : r.Range(horizon + 10, height * 0.95f);
        // Things nearer the bottom are nearer the viewer, so a little larger.
        var depth = inSky ? 1f : 0.75f + 0.5f * (y - horizon) / Math.Max(1, height - horizon);
        // With the horizon at 600 of 1000, y = 800 gives depth 0.75 + 0.5 * 200 / 400 = 1, then
        // varied by up to 15% either way.
        return (x, y, depth * r.Range(0.85f, 1.15f));
    }

    // ---- primitives ----

    private static SKPath Rect(float x, float y, float w, float h) { var p = new SKPath(); p.AddRect(SKRect.Create(x, y, w, h)); return p; }
    /// <summary>
    /// Takes the top left corner and size, as Rect does. The new path goes to the Shape built from
    /// it and is still read later by CoverMap, so it must not be disposed here.
    /// </summary>
    private static SKPath RoundRect(float x, float y, float w, float h, float rad) { var p = new SKPath(); p.AddRoundRect(SKRect.Create(x, y, w, h), rad, rad); return p; }
    private static SKPath Circle(float x, float y, float rad) { var p = new SKPath(); p.AddCircle(x, y, rad); return p; }
    /// <summary>
    /// Takes the centre and the two radii, so the oval is 2 * rx wide and 2 * ry high.
    /// </summary>
    private static SKPath Oval(float x, float y, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p; }

    /// <summary>
    /// Joins the points in the given order and closes the outline. At least one point is required,
    /// as the first is read directly.
    /// </summary>
    private static SKPath Poly(params (float X, float Y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].X, pts[0].Y);
        foreach (var (x, y) in pts.Skip(1)) p.LineTo(x, y);
        p.Close();
        return p;
    }

    /// <summary>
    /// Draws a row of humps, each from x0 to x1, closed by a flat base 40 below the horizon.
    /// Neighbouring humps share an end point, so the outline has no breaks.
    /// </summary>
    private static SKPath Hill(SeededRandom r, float width, float horizon, float rise)
    {
        var p = new SKPath();
        p.MoveTo(0, horizon + 10);
        var peaks = r.Next(2, 4);
        for (var i = 0; i < peaks; i++)
        {
            var x0 = width * i / peaks;
            var x1 = width * (i + 1) / peaks;
            // The control point pulls the curve only half way: with rise 70 and factor 1 it lies
            // 70 above the horizon, the ends lie 10 below, and the crest comes out 30 above.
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
        // The foot is 28% of the width across and the far end 16 pixels, so at width 1000 the path
        // narrows from 280 to 16.
        var bottom = r.Range(width * 0.3f, width * 0.7f);
        var top = r.Range(width * 0.35f, width * 0.65f);
        var bend = r.Range(-width * 0.25f, width * 0.25f);
        var p = new SKPath();
        p.MoveTo(bottom - width * 0.14f, height);
        // Goes up the left side, and the second curve comes back down the right. Both use the same
        // bend, weakened to 0.4 near the horizon, so the two sides turn together.
        p.CubicTo(bottom - width * 0.1f + bend, height * 0.85f, top - 30 + bend * 0.4f, horizon + 60, top - 8, horizon + 4);
        p.LineTo(top + 8, horizon + 4);
        p.CubicTo(top + 30 + bend * 0.4f, horizon + 60, bottom + width * 0.1f + bend, height * 0.85f, bottom + width * 0.14f, height);
        p.Close();
        return p;
    }

    /// <summary>
    /// Gives a shape an outline in a darker tone of its own fill. The width stays 3 whatever the
    /// piece's scale, so near and far pieces have equal lines.
    /// </summary>
    private static Shape Edge(SKPath path, SKColor fill, SKColor? to = null) => new(path, fill, to, Palette.Darker(fill, 0.6f), 3);

    // ---- large ----

    private static List<Shape> House(SeededRandom r, float x, float y, float s, Look look)
    {
        // The walls stand on y and the roof rises another 80 units above them.
        var w = 150 * s; var h = 110 * s;
        var wall = r.Pick(Palette.Walls); var roof = r.Pick(Palette.Roofs);
        var left = x - w / 2; var top = y - h;
        var list = new List<Shape>
        {
            Edge(Rect(left, top, w, h), wall),
            Edge(Poly((left - 14 * s, top + 4), (x, top - 80 * s), (left + w + 14 * s, top + 4)), roof, Palette.Darker(roof, 0.85f)),
            Edge(RoundRect(x - 18 * s, y - 55 * s, 36 * s, 55 * s, 6 * s), Palette.Wood),
        };
        // Both windows sit 16 units in from their wall: at s = 1 they span 16 to 46 and 104 to 134
        // of the 150, clear of the door at 57 to 93.
        foreach (var wx in new[] { left + 16 * s, left + w - 46 * s })
            list.Add(Edge(RoundRect(wx, top + 22 * s, 30 * s, 28 * s, 4 * s), Palette.Lighter(Palette.Blue, 0.5f)));
        return list;
    }

    /// <summary>
    /// The corner radii of window and door are half their widths, which makes their ends fully
    /// round.
    /// </summary>
    private static List<Shape> Tower(SeededRandom r, float x, float y, float s, Look look)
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

    private static List<Shape> Tree(SeededRandom r, float x, float y, float s, Look look)
    {
        var leaf = r.Pick(look.Leaves);
        // Varies the crown on top of the scale. The leaf circles are all placed from it, and the
        // main one reaches 0.4 * crown below the trunk's top, so the joint stays hidden at any
        // size.
        var crown = 62 * s * r.Range(0.9f, 1.2f);
        return
        [
            Edge(Rect(x - 11 * s, y - 95 * s, 22 * s, 95 * s), Palette.Wood),
            Edge(Circle(x, y - 95 * s - crown * 0.6f, crown), leaf, Palette.Darker(leaf, 0.85f)),
            Edge(Circle(x - crown * 0.7f, y - 95 * s - crown * 0.1f, crown * 0.6f), Palette.Lighter(leaf, 0.15f)),
            Edge(Circle(x + crown * 0.7f, y - 95 * s - crown * 0.15f, crown * 0.55f), Palette.Lighter(leaf, 0.1f)),
        ];
    }

    private static List<Shape> Bush(SeededRandom r, float x, float y, float s, Look look)
    {
        var leaf = r.Pick(look.Leaves);
        var list = new List<Shape>();
        // The middle circle is raised by 14 units and overlaps the left one; the right one then
        // overlaps the middle.
        for (var i = -1; i <= 1; i++)
            list.Add(Edge(Circle(x + i * 34 * s, y - 28 * s - (i == 0 ? 14 * s : 0), 36 * s), i == 0 ? leaf : Palette.Darker(leaf, 0.9f)));
        // The bloom colour is drawn only when there is a bloom, so bushes differ in how many draws
        // they use.
        if (r.Chance(0.6))
            list.Add(new Shape(Circle(x + 8 * s, y - 52 * s, 7 * s), r.Pick(Palette.Blooms)));
        return list;
    }

    /// <summary>
    /// Here y is the middle of the water, not a foot line. r and look are taken only to fit Maker.
    /// </summary>
    private static List<Shape> Pond(SeededRandom r, float x, float y, float s, Look look) =>
    [
        Edge(Oval(x, y, 110 * s, 34 * s), Palette.Blue, Palette.BlueDark),
        new(Oval(x - 30 * s, y - 8 * s, 32 * s, 7 * s), Palette.Lighter(Palette.Blue, 0.6f)),
    ];

    private static List<Shape> Fence(SeededRandom r, float x, float y, float s, Look look)
    {
        var list = new List<Shape> { Edge(Rect(x - 100 * s, y - 46 * s, 200 * s, 12 * s), Palette.Cream) };
        for (var i = 0; i < 5; i++)
        {
            // Posts start at -92, -46, 0, 46 and 92 units from x and are added after the rail, so
            // they stand in front of it.
            var px = x - 92 * s + i * 46 * s;
            list.Add(Edge(Poly((px, y), (px, y - 66 * s), (px + 10 * s, y - 78 * s), (px + 20 * s, y - 66 * s), (px + 20 * s, y)), Palette.Cream));
        }
        return list;
    }

    // ---- medium ----

    private static List<Shape> Cat(SeededRandom r, float x, float y, float s, Look look)
    {
        // The only draw in this maker, which is how MakeRole repeats the same cat from one seed.
        // Ears come before the head so that it covers their lower ends.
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

    private static List<Shape> Bird(SeededRandom r, float x, float y, float s, Look look)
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

    private static List<Shape> Balloon(SeededRandom r, float x, float y, float s, Look look)
    {
        var c = r.Pick(new[] { Palette.Red, Palette.Blue, Palette.Gold, Palette.Purple, Palette.Green });
        // An open line starting at the balloon's lowest point. Its fill is transparent, so only
        // the stroke shows and CoverMap leaves it out.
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

    /// <summary>
    /// The last shape has no outline and hides the inner lines of the three circles, which joins
    /// them into one cloud with a flat base.
    /// </summary>
    private static List<Shape> Cloud(SeededRandom r, float x, float y, float s, Look look) =>
    [
        new(Circle(x - 40 * s, y + 8 * s, 30 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(Circle(x, y - 8 * s, 42 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(Circle(x + 44 * s, y + 8 * s, 28 * s), SKColors.White, null, Palette.Lighter(Palette.Blue, 0.4f), 3),
        new(RoundRect(x - 70 * s, y + 4 * s, 140 * s, 34 * s, 17 * s), SKColors.White),
    ];

    private static List<Shape> Mushroom(SeededRandom r, float x, float y, float s, Look look)
    {
        // The cap's lower edge lies 4 units below the top of the stem and is drawn over it, so no
        // gap shows.
        var cap = r.Chance(0.5) ? Palette.Red : Palette.Purple;
        return
        [
            Edge(RoundRect(x - 12 * s, y - 40 * s, 24 * s, 40 * s, 8 * s), Palette.Cream),
            Edge(Poly((x - 40 * s, y - 36 * s), (x - 30 * s, y - 62 * s), (x, y - 74 * s), (x + 30 * s, y - 62 * s), (x + 40 * s, y - 36 * s)), cap),
            new(Circle(x - 14 * s, y - 54 * s, 6 * s), SKColors.White),
            new(Circle(x + 14 * s, y - 50 * s, 5 * s), SKColors.White),
        ];
    }

    private static List<Shape> Kite(SeededRandom r, float x, float y, float s, Look look)
    {
        var c = r.Pick(Palette.Roofs);
        // Like the balloon's string, a stroke with no fill, hanging from the kite's lower tip.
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

    private static List<Shape> Windmill(SeededRandom r, float x, float y, float s, Look look)
    {
        var wall = r.Pick(Palette.Walls);
        var list = new List<Shape>
        {
            Edge(Poly((x - 36 * s, y), (x - 22 * s, y - 170 * s), (x + 22 * s, y - 170 * s), (x + 36 * s, y)), wall, Palette.Darker(wall, 0.9f)),
            Edge(Poly((x - 28 * s, y - 168 * s), (x, y - 200 * s), (x + 28 * s, y - 168 * s)), r.Pick(Palette.Roofs)),
            Edge(RoundRect(x - 12 * s, y - 44 * s, 24 * s, 44 * s, 10 * s), Palette.Wood),
        };
        // A quarter turn covers every position, since four sails at right angles look the same
        // after it.
        var turn = r.Range(0, MathF.PI / 2);
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI / 2;
            var (cx, cy) = (x, y - 150 * s);
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            // The sail's direction turned by 90 degrees, used to give it width.
            var (nx, ny) = (-dy, dx);
            // For a = 0 and s = 1 the corners from the hub are (0, 4), (110, 4), (110, 24) and
            // (30, 24): a sail on one side of its arm, cut slantwise near the hub.
            list.Add(Edge(Poly((cx + nx * 4 * s, cy + ny * 4 * s), (cx + dx * 110 * s + nx * 4 * s, cy + dy * 110 * s + ny * 4 * s),
                (cx + dx * 110 * s + nx * 24 * s, cy + dy * 110 * s + ny * 24 * s), (cx + dx * 30 * s + nx * 24 * s, cy + dy * 30 * s + ny * 24 * s)), Palette.Cream));
        }
        // Added last to cover the point where the sails meet.
        list.Add(Edge(Circle(x, y - 150 * s, 10 * s), Palette.WoodDark));
        return list;
    }

    private static List<Shape> Sheep(SeededRandom r, float x, float y, float s, Look look)
    {
        var list = new List<Shape>
        {
            Edge(RoundRect(x - 26 * s, y - 22 * s, 9 * s, 22 * s, 4 * s), Palette.Ink),
            Edge(RoundRect(x + 16 * s, y - 22 * s, 9 * s, 22 * s, 4 * s), Palette.Ink),
        };
        // Wool circles stand 14 units apart with every second one raised by 8, for a bumpy back.
        // They come after the legs and cover their tops.
        for (var i = 0; i < 5; i++)
            list.Add(Edge(Circle(x - 28 * s + i * 14 * s, y - 40 * s - (i % 2) * 8 * s, 20 * s), SKColors.White, Palette.Lighter(Palette.Grey, 0.6f)));
        list.Add(Edge(Oval(x + 42 * s, y - 44 * s, 14 * s, 17 * s), Palette.Ink));
        list.Add(new(Circle(x + 46 * s, y - 48 * s, 3 * s), SKColors.White));
        return list;
    }

    private static List<Shape> Rock(SeededRandom r, float x, float y, float s, Look look)
    {
        // Nothing is drawn at random here, so rocks differ only in place and scale.
        var c = Palette.Grey;
        return
        [
            Edge(Poly((x - 50 * s, y), (x - 38 * s, y - 36 * s), (x - 6 * s, y - 52 * s), (x + 30 * s, y - 40 * s), (x + 48 * s, y)), c, Palette.Darker(c, 0.85f)),
            Edge(Poly((x + 20 * s, y), (x + 34 * s, y - 22 * s), (x + 58 * s, y - 18 * s), (x + 66 * s, y)), Palette.Darker(c, 0.92f)),
            new(Poly((x - 30 * s, y - 30 * s), (x - 8 * s, y - 44 * s), (x + 4 * s, y - 38 * s), (x - 20 * s, y - 26 * s)), Palette.Lighter(c, 0.5f)),
        ];
    }

    // ---- small ----

    private static List<Shape> Lamp(SeededRandom r, float x, float y, float s, Look look) =>
    [
        Edge(Rect(x - 3 * s, y - 90 * s, 6 * s, 90 * s), Palette.Ink),
        Edge(Poly((x - 14 * s, y - 92 * s), (x - 10 * s, y - 116 * s), (x + 10 * s, y - 116 * s), (x + 14 * s, y - 92 * s)), Palette.Lighter(Palette.Gold, 0.4f)),
        Edge(Poly((x - 16 * s, y - 116 * s), (x, y - 126 * s), (x + 16 * s, y - 116 * s)), Palette.Ink),
    ];

    private static List<Shape> Flower(SeededRandom r, float x, float y, float s, Look look)
    {
        var c = r.Pick(Palette.Blooms);
        var list = new List<Shape> { new(Rect(x - 2 * s, y - 40 * s, 4 * s, 40 * s), Palette.GreenDark) };
        for (var i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart. Their centres are about 13 units from each other and
            // their radius is 9, so they overlap into a ring, and the gold middle closes its
            // centre.
            var a = i * MathF.PI * 2 / 5;
            list.Add(Edge(Circle(x + MathF.Cos(a) * 11 * s, y - 44 * s + MathF.Sin(a) * 11 * s, 9 * s), c));
        }
        list.Add(new Shape(Circle(x, y - 44 * s, 7 * s), Palette.Gold));
        return list;
    }

    private static List<Shape> Butterfly(SeededRandom r, float x, float y, float s, Look look)
    {
        var c = r.Pick(Palette.Blooms);
        // The upper wings meet at x and the lower ones leave a narrow gap; the body comes last and
        // covers both.
        return
        [
            Edge(Oval(x - 14 * s, y - 8 * s, 14 * s, 12 * s), c),
            Edge(Oval(x + 14 * s, y - 8 * s, 14 * s, 12 * s), c),
            Edge(Oval(x - 10 * s, y + 10 * s, 9 * s, 8 * s), Palette.Darker(c, 0.9f)),
            Edge(Oval(x + 10 * s, y + 10 * s, 9 * s, 8 * s), Palette.Darker(c, 0.9f)),
            new(RoundRect(x - 3 * s, y - 16 * s, 6 * s, 32 * s, 3 * s), Palette.Ink),
        ];
    }

    private static List<Shape> Sparkle(SeededRandom r, float x, float y, float s, Look look)
    {
        var pts = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, with radii 24 and 10 in turn, make a five-pointed star.
            // Starting at -90 degrees puts the first tip straight up, since y grows downwards.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = (i % 2 == 0 ? 24 : 10) * s;
            pts[i] = (x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
        }
        return [Edge(Poly(pts), Palette.Gold, Palette.GoldDark)];
    }

    private static List<Shape> Grass(SeededRandom r, float x, float y, float s, Look look)
    {
        // Tufts have no outlines and a fixed colour. They are in none of the pools and come only
        // from the automatic pieces.
        var c = Palette.GreenDark;
        return
        [
            new(Poly((x - 14 * s, y), (x - 10 * s, y - 22 * s), (x - 4 * s, y)), c),
            new(Poly((x - 5 * s, y), (x, y - 30 * s), (x + 5 * s, y)), Palette.Darker(c, 0.9f)),
            new(Poly((x + 4 * s, y), (x + 11 * s, y - 20 * s), (x + 14 * s, y)), c),
        ];
    }
}

/// <summary>Which parts of a picture a set of elements covers, at a quarter of its size, for quick box queries.</summary>
public sealed class CoverMap
{
    /// <summary>
    /// One cell stands for 4 by 4 picture pixels; answers are exact only to that grid.
    /// </summary>
    private const int Scale = 4;
    private readonly int _w, _h;
    /// <summary>
    /// Holds one extra row and column of zeros at the top and left, so Covered can look up a box
    /// touching those edges without a special case.
    /// </summary>
    private readonly int[] _sum;

    private CoverMap(int w, int h, int[] sum) { _w = w; _h = h; _sum = sum; }

    public static CoverMap Of(IEnumerable<SceneElement> elements, int width, int height)
    {
        // Rounded up so that a partial strip still gets a cell: width 1001 gives 251.
        var w = (width + Scale - 1) / Scale;
        var h = (height + Scale - 1) / Scale;
        using var mask = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var c = new SKCanvas(mask))
        {
            c.Clear(SKColors.Transparent);
            // Lets the paths be drawn in picture coordinates onto the smaller mask.
            c.Scale(1f / Scale);
            // Without smoothing a cell is either fully set or empty, which suits the threshold
            // below.
            using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = false };
            // Only fills are drawn, so outlines do not count as cover, and neither do shapes with
            // a transparent fill.
            foreach (var e in elements)
                foreach (var s in e.Shapes)
                    if (s.Fill.Alpha > 0) c.DrawPath(s.Path, paint);
        }
        var bytes = mask.Bytes;
        // Rows can be padded, so the index below steps by this and not by w.
        var rowBytes = mask.RowBytes;
        // A summed-area table: _sum[(y)*(w+1)+x] counts the covered cells above and left of (x, y).
        var sum = new int[(w + 1) * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            // Counts the covered cells of this row so far; adding the entry above gives the whole
            // rectangle. A mask of rows 1 0 and 1 1 yields 1 1 and 2 3.
            var run = 0;
            for (var x = 0; x < w; x++)
            {
                if (bytes[y * rowBytes + x] > 127) run++;
                sum[(y + 1) * (w + 1) + x + 1] = sum[y * (w + 1) + x + 1] + run;
            }
        }
        return new CoverMap(w, h, sum);
    }

    /// <summary>The share of the box (in picture pixels) that is covered; what lies outside the picture counts as covered.</summary>
    public float Covered(SKRect box)
    {
        // Rounds outwards, so partly touched cells belong to the box: 10 to 21 pixels becomes
        // cells 2 up to, but not including, 6.
        var x0 = (int)MathF.Floor(box.Left / Scale);
        var y0 = (int)MathF.Floor(box.Top / Scale);
        var x1 = (int)MathF.Ceiling(box.Right / Scale);
        var y1 = (int)MathF.Ceiling(box.Bottom / Scale);
        // Counts the cells of the whole box, also those outside the picture, and is at least 1 to
        // keep the division valid.
        var all = Math.Max(1, (x1 - x0) * (y1 - y0));
        var cx0 = Math.Clamp(x0, 0, _w); var cx1 = Math.Clamp(x1, 0, _w);
        var cy0 = Math.Clamp(y0, 0, _h); var cy1 = Math.Clamp(y1, 0, _h);
        var inside = (cx1 - cx0) * (cy1 - cy0);
        // The table entry at the lower right, minus the parts above and to the left, plus the
        // corner both of those removed, gives the count in four lookups however large the box is.
        var covered = inside <= 0 ? 0 : _sum[cy1 * (_w + 1) + cx1] - _sum[cy0 * (_w + 1) + cx1] - _sum[cy1 * (_w + 1) + cx0] + _sum[cy0 * (_w + 1) + cx0];
        // A box of 20 cells with 15 inside and 3 of them covered gives (3 + 20 - 15) / 20 = 0.4.
        // One wholly outside gives 1, which keeps PlaceRole from choosing it.
        return (float)(covered + all - Math.Max(0, inside)) / all;
    }
}
