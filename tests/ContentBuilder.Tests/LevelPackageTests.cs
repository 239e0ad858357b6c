/*
 * Checks the level packages, the level plan and the level pictures that one shared build has
 * produced. The package tests open a level's bundle, read its database through PatchDb and find
 * each entry's picture through PictureOf, so data and pictures are compared as a pair. The plan
 * tests read only recipes or main-line rows, and the last tests decode PNGs straight from the
 * build result. A position is a picture's centre with y counted from the bottom, while bitmap rows
 * count from the top, so comparisons with the finished picture flip y with H first.
 */
using ContentBuilder.Levels;
using ContentBuilder.Output;
using Engine.Assets;
using Newtonsoft.Json.Linq;
using PuzzleGame.Play;
using SkiaSharp;

namespace ContentBuilder.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. They read the same build result, so a
/// test here must not change it.
/// </summary>
[Collection(BuildCollection.Name)]
public sealed class LevelPackageTests(BuildFixture build)
{
    private const int W = PuzzleArt.PictureWidth;
    private const int H = PuzzleArt.PictureHeight;

    /// <summary>
    /// JObject keeps the properties in file order, and the test that looks for the topmost piece
    /// depends on that.
    /// </summary>
    private static JObject PatchDb(Bundle b, string psdId) =>
        JObject.Parse(b.LoadText(ContentNames.LevelFolder(psdId) + "/PatchDB.json"));

    /// <summary>The picture file an entry of the patch database is shown with, as the puzzle screen builds the path.</summary>
    private static string PictureOf(string psdId, string name, JObject entry)
    {
        var folder = ContentNames.LevelFolder(psdId);
        // A role has one picture per sub-stage: "role_0" with sub_stage 1 is role_0_1.png. Tags
        // not named here, such as "patch" and "auto", fall through to the Atlas folder, so an
        // entry with a new tag is looked for there.
        return (string)entry["tag"]! switch
        {
            "base" or "finish" => $"{folder}/Texture/{name}.png",
            "role" => $"{folder}/Texture/{name}_{(int)entry["sub_stage"]!}.png",
            "line" => $"{folder}/Lines/{name}.png",
            _ => $"{folder}/Atlas/{name}.png",
        };
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(149)]
    [InlineData(150)]
    public void Every_entry_has_its_picture_inside_the_picture_area(int index)
    {
        var level = build.Result.Levels[index];
        using var bundle = Bundle.Open(level.Package);
        var db = PatchDb(bundle, level.Recipe.PsdId);

        // The loop takes in "base" and "finish" as well as the pieces, so they need a pos and a
        // tag too.
        foreach (var (name, token) in db)
        {
            var entry = (JObject)token!;
            var picture = PictureOf(level.Recipe.PsdId, name, entry);
            Assert.True(bundle.Contains(picture), $"{name}: no picture {picture}");
            var tex = bundle.LoadTexture(picture);
            var x = (float)entry["pos"]![0]!;
            var y = (float)entry["pos"]![1]!;
            // Half a picture's size is taken off the centre to get its edge. The half pixel of
            // slack admits odd sizes: a picture 41 wide centred at 20 starts at -0.5 and still
            // passes.
            Assert.InRange(x - tex.Width / 2f, -0.5f, W);
            Assert.InRange(x + tex.Width / 2f, 0, W + 0.5f);
            Assert.InRange(y - tex.Height / 2f, -0.5f, H);
            Assert.InRange(y + tex.Height / 2f, 0, H + 0.5f);
        }
        // The loop only asks that pictures fit inside the area; the base must fill it exactly.
        Assert.Equal(new[] { W, H }, new[] { bundle.LoadTexture(PictureOf(level.Recipe.PsdId, "base", (JObject)db["base"]!)).Width, bundle.LoadTexture(PictureOf(level.Recipe.PsdId, "base", (JObject)db["base"]!)).Height });
        Assert.Equal("finish", (string)db["finish"]!["tag"]!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Stages_hold_the_planned_pieces_each_with_its_outline(int index)
    {
        var level = build.Result.Levels[index];
        using var bundle = Bundle.Open(level.Package);
        var db = PatchDb(bundle, level.Recipe.PsdId);
        var patches = db.Properties().Where(p => (string)p.Value["tag"]! == "patch").ToList();

        // Stages count from 1 in the database but from 0 in the recipe. A recipe of [3, 4] needs
        // three patches with stage 1 and four with stage 2.
        for (var s = 1; s <= level.Recipe.StagePatches.Length; s++)
            Assert.Equal(level.Recipe.StagePatches[s - 1], patches.Count(p => (int)p.Value["stage"]! == s));
        foreach (var p in patches)
        {
            // Without "patch" in the name the Replace below would change nothing, and the lookup
            // would return the piece itself instead of its outline.
            Assert.Contains("patch_", p.Name);
            // The screen hides a placed piece's outline by this very renaming.
            var line = db[p.Name.Replace("patch", "line")];
            Assert.NotNull(line);
            Assert.Equal("line", (string)line!["tag"]!);
            Assert.Equal((int)p.Value["stage"]!, (int)line["stage"]!);
            // Comparing the JSON text covers both coordinates at once, and it is strict about
            // form: 1 and 1.0 would differ.
            Assert.Equal(p.Value["pos"]!.ToString(), line["pos"]!.ToString());
        }
        // A missing key reads as null, so this fails both when a planned role is absent and when
        // an unplanned one is present.
        Assert.Equal(level.Recipe.WithRole, db["role_0"] != null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(120)]
    [InlineData(180)]
    public void A_piece_at_its_pos_lands_on_its_own_pixels_of_the_finished_picture(int index)
    {
        // The last piece drawn is on top in the finished picture, so wherever it is opaque the two agree;
        // a y measured from the top instead of the bottom would land it elsewhere.
        var level = build.Result.Levels[index];
        using var bundle = Bundle.Open(level.Package);
        var db = PatchDb(bundle, level.Recipe.PsdId);
        // The order of entries in the database is taken as the drawing order, so the last patch or
        // auto entry is the one nothing else covers.
        var top = db.Properties().Last(p => (string)p.Value["tag"]! is "patch" or "auto");
        using var piece = SKBitmap.Decode(bundle.LoadBytes(PictureOf(level.Recipe.PsdId, top.Name, (JObject)top.Value)));
        using var finish = SKBitmap.Decode(bundle.LoadBytes(ContentNames.LevelFolder(level.Recipe.PsdId) + "/Texture/finish.png"));
        var x = (float)top.Value["pos"]![0]!;
        var y = (float)top.Value["pos"]![1]!;
        var left = (int)MathF.Round(x - piece.Width / 2f);
        // H - y turns the centre into a row counted from the top, and half the height leads to the
        // first row. If H were 1000, a piece 100 high at y 300 would start at row 650.
        var topRow = (int)MathF.Round(H - y - piece.Height / 2f);

        var compared = 0;
        for (var py = 0; py < piece.Height; py += 3)
        {
            for (var px = 0; px < piece.Width; px += 3)
            {
                var c = piece.GetPixel(px, py);
                // A half-transparent pixel is blended with what lies under it in the finished
                // picture, so only fully opaque ones can be expected to match exactly.
                if (c.Alpha != 255) continue;
                Assert.Equal(c, finish.GetPixel(left + px, topRow + py));
                compared++;
            }
        }
        // Guards against an empty success: a piece with hardly any opaque pixels would otherwise
        // pass with nothing compared.
        Assert.True(compared > 10, $"only {compared} opaque pixels in {top.Name}");
    }

    [Fact]
    public void The_main_line_plan_has_what_the_early_game_needs_and_grows_after_it()
    {
        // A recipe without tags belongs to the main line; the daily pictures carry one.
        var plan = build.Result.Levels.Select(l => l.Recipe).Where(l => l.Tags.Length == 0).ToList();
        Assert.True(plan.Count >= 150, $"{plan.Count} main-line levels");
        Assert.Single(plan[0].StagePatches);
        Assert.InRange(plan[0].OperableCount, 2, 5);
        Assert.Contains(plan.Take(5), l => l.StagePatches.Length == 3);
        Assert.All(plan.SelectMany(l => l.StagePatches), n => Assert.InRange(n, LevelPlan.MinStagePatches, LevelPlan.MaxStagePatches));
        // The id alone is passed to find a level's folder, so two levels must not share one.
        Assert.Equal(plan.Count, plan.Select(l => l.PsdId).Distinct().Count());
        // After the opening, every level is a richer scene of several stages, and the later ones are larger.
        var rich = plan.Skip(8).ToList();
        Assert.All(rich, l =>
        {
            Assert.InRange(l.StagePatches.Length, LevelPlan.RichStageCount.Min, LevelPlan.RichStageCount.Max);
            // The lower bound gives way by the jitter but the upper one does not, so jitter must
            // not carry a level past the last planned count.
            Assert.InRange(l.OperableCount, LevelPlan.RichPatches.First - LevelPlan.RichPatchesJitter, LevelPlan.RichPatches.Last);
        });
        // Averaging twenty levels at each end keeps the jitter of single levels from deciding the
        // result.
        Assert.True(rich.TakeLast(20).Average(l => l.OperableCount) > 2 * rich.Take(20).Average(l => l.OperableCount));
        // The range checks above would also pass if no level came near the top; this line and the
        // next demand that the largest sizes are reached.
        Assert.Contains(rich, l => l.OperableCount >= LevelPlan.RichPatches.Last - LevelPlan.RichPatchesJitter);
        Assert.Contains(rich, l => l.StagePatches.Length == LevelPlan.RichStageCount.Max);
    }

    [Fact]
    public void The_daily_pictures_come_after_the_main_line_tagged_for_the_calendar_alone()
    {
        // Column 0 of a row is the id and column 5 the comma-separated tags. Dropping empty
        // entries matters: an untagged row would otherwise yield one empty tag and fail the
        // Assert.Empty below.
        var rows = JArray.Parse(build.Result.MainLineDb).Select(r => (Psd: (string)r[0]!, Tags: ((string)r[5]!).Split(',', StringSplitOptions.RemoveEmptyEntries))).ToList();
        var firstDaily = rows.FindIndex(r => r.Tags.Contains(PuzzleGame.Data.ConfigManager.DailyTag));
        // FindIndex gives -1 when no row is daily, which fails here before it is used to slice the
        // rows.
        Assert.True(firstDaily >= 150, $"the first daily picture is row {firstDaily}");
        // Together with the next line this makes two unbroken blocks, with no daily row among the
        // main line and no untagged row after the first daily one.
        Assert.All(rows.Skip(firstDaily), r => Assert.Contains(PuzzleGame.Data.ConfigManager.DailyTag, r.Tags));
        Assert.All(rows.Take(firstDaily), r => Assert.Empty(r.Tags));
        Assert.True(rows.Count - firstDaily >= 90, $"{rows.Count - firstDaily} daily pictures");
        Assert.Equal(LevelPlan.FirstDailyPsdId.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[firstDaily].Psd);
    }

    public static TheoryData<string> Lines() => new() { "main", "daily" };

    [Theory]
    [MemberData(nameof(Lines))]
    public void No_picture_has_the_look_or_the_layout_of_the_one_before_and_every_look_and_layout_is_used(string line)
    {
        // Comparing two booleans picks the tagged levels for "daily" and the untagged ones for any
        // other word.
        var plan = build.Result.Levels.Select(l => l.Recipe).Where(l => (l.Tags.Length > 0) == (line == "daily")).ToList();
        for (var i = 1; i < plan.Count; i++)
        {
            Assert.NotEqual(plan[i - 1].Look, plan[i].Look);
            Assert.NotEqual(plan[i - 1].Layout, plan[i].Layout);
        }
        // Look is an index into Look.All. The sorted distinct values must be exactly 0 to the
        // length minus one, so an unused look and an index out of range both fail.
        Assert.Equal(Enumerable.Range(0, ContentBuilder.Scenes.Look.All.Length), plan.Select(l => l.Look).Distinct().Order());
        Assert.Equal(Enum.GetValues<ContentBuilder.Scenes.Layout>(), plan.Select(l => l.Layout).Distinct().Order());
    }

    [Fact]
    public void Two_pictures_in_a_row_differ_in_their_ground_and_sky()
    {
        // The look is seen: the colour at the foot and at the top of one base picture is not that of the one before.
        byte[] Base(int i) => build.Result.Levels[i].Pictures.Pictures.Single(p => p.RelativePath == "Texture/base.png").Png;
        // The first pair is indexes 8 and 9, both past the opening eight levels. The message
        // counts from 1, hence i and i + 1 for indexes i - 1 and i.
        for (var i = 9; i < 30; i++)
        {
            using var a = SKBitmap.Decode(Base(i - 1));
            using var b = SKBitmap.Decode(Base(i));
            // One point near the top left stands for the sky and one near the bottom right for the
            // ground. A pair may share one of them, but not both.
            var same = new[] { (5, 5), (W - 5, H - 5) }.Count(p => Near(a.GetPixel(p.Item1, p.Item2), b.GetPixel(p.Item1, p.Item2)));
            Assert.True(same < 2, $"levels {i} and {i + 1} share sky and ground");
        }
        // The channel differences are summed: 4 + 4 + 3 = 11 counts as near, 4 + 4 + 4 = 12 does
        // not.
        static bool Near(SKColor x, SKColor y) => Math.Abs(x.Red - y.Red) + Math.Abs(x.Green - y.Green) + Math.Abs(x.Blue - y.Blue) < 12;
    }

    [Fact]
    public void The_character_of_a_level_stays_mostly_in_view_in_its_finished_picture()
    {
        // The character is drawn under every piece: the pieces must leave most of it to be seen (level 5's
        // cat was once hidden behind a house with a fence across it).
        var worst = (Share: 1f, Psd: "");
        // Shares are added in the order of the levels that have a role; the lookup of the fifth
        // level at the end relies on that.
        var seen = new List<float>();
        foreach (var level in build.Result.Levels.Where(l => l.Recipe.WithRole))
        {
            var pictures = level.Pictures.Pictures.ToDictionary(p => p.RelativePath, p => p.Png);
            var role = level.Pictures.Patches.Single(p => p.Tag == "role");
            using var cat = SKBitmap.Decode(pictures["Texture/role_0_1.png"]);
            using var finish = SKBitmap.Decode(pictures["Texture/finish.png"]);
            var left = (int)MathF.Round(role.X - cat.Width / 2f);
            var top = (int)MathF.Round(H - role.Y - cat.Height / 2f);
            int opaque = 0, shown = 0;
            for (var y = 0; y < cat.Height; y += 2)
                for (var x = 0; x < cat.Width; x += 2)
                {
                    var c = cat.GetPixel(x, y);
                    if (c.Alpha != 255) continue;
                    opaque++;
                    if (c == finish.GetPixel(left + x, top + y)) shown++;
                }
            // The cast keeps the fraction; dividing two integers would give 0 for any partly
            // covered character.
            var share = shown / (float)opaque;
            seen.Add(share);
            if (share < worst.Share) worst = (share, level.Recipe.PsdId);
        }
        Assert.True(seen.Count > 100);
        // Every level gets twice the allowed cover as its limit. With an allowance of 0.1, each
        // must show 80% of its character and the fifth level 90%.
        Assert.True(worst.Share >= 1 - 2 * ContentBuilder.Scenes.SceneGenerator.RoleCoverAllowed, $"level {worst.Psd} shows {worst.Share:P0} of its character; below 80%: {seen.Count(x => x < 0.8f)} of {seen.Count}");
        var fifth = build.Result.Levels[4];
        // The same filter as in the loop turns the level's place among all levels into its place
        // in the list of shares. If the fifth level had no role, IndexOf would give -1 and the
        // indexer would throw.
        Assert.True(seen[build.Result.Levels.Where(l => l.Recipe.WithRole).ToList().IndexOf(fifth)] >= 1 - ContentBuilder.Scenes.SceneGenerator.RoleCoverAllowed);
    }

    [Fact]
    public void A_rich_scene_draws_depth_behind_its_pieces_that_an_opening_scene_does_not()
    {
        // The backdrop of a three-stage-or-more level (far hills, a tree line, clouds, a path) is in its base picture.
        var opening = build.Result.Levels[0].Pictures.Pictures.Single(p => p.RelativePath == "Texture/base.png").Png;
        var rich = build.Result.Levels.First(l => l.Recipe.StagePatches.Length >= 3 && l.Recipe.Layout == ContentBuilder.Scenes.Layout.Field && l.Recipe.PsdId != "10003").Pictures.Pictures.Single(p => p.RelativePath == "Texture/base.png").Png;
        Assert.True(Edges(rich) > 2 * Edges(opening), $"the rich level's backdrop ({Edges(rich)} edges) is as plain as the opening one ({Edges(opening)})");
    }

    /// <summary>Pixels that differ sharply from their right neighbour: outlines, not gradients.</summary>
    private static int Edges(byte[] png)
    {
        using var bmp = SkiaSharp.SKBitmap.Decode(png);
        var edges = 0;
        for (var y = 0; y < bmp.Height; y += 3)
            for (var x = 0; x + 1 < bmp.Width; x++)
            {
                var a = bmp.GetPixel(x, y);
                var b = bmp.GetPixel(x + 1, y);
                // The summed difference must exceed 30, which a smooth gradient stays under from
                // one pixel to the next. Only neighbours in a row are compared, so a level
                // horizontal line adds nothing.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 30) edges++;
            }
        return edges;
    }
}
