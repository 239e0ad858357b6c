/*
 * Feeds small in-memory patch databases to LevelPackageCheck.DatabaseProblem, which returns null
 * for a usable one and a reason text otherwise. Db builds a valid two-stage database and each
 * fault case lays one entry over it, so a refusal can be put down to that entry.
 */
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class LevelPackageCheckTests
{
    private static APatch P(string name, string tag, int stage, int sub = 1, float x = 10, float y = 10) =>
        new() { name = name, tag = tag, stage = stage, sub_stage = sub, pos = new PatchPos(x, y) };

    private static Dictionary<string, APatch> Db(params APatch[] extra)
    {
        var db = new[] { P("base", "base", 0, 0), P("patch_1_1", "patch", 1), P("line_1_1", "line", 1), P("patch_2_1", "patch", 2),
                         P("auto_2_1", "auto", 2, 102), P("role_1", "role", 0, 3), P("finish", "finish", 0, 0) }
            .ToDictionary(p => p.name!, StringComparer.Ordinal);
        // An entry with an existing name replaces the valid one, as the "base" case does; a new
        // name is added beside it.
        foreach (var p in extra) db[p.name!] = p;
        return db;
    }

    [Fact]
    public void A_well_formed_database_passes() => Assert.Null(LevelPackageCheck.DatabaseProblem(Db()));

    /// <summary>
    /// Each row holds a label, the changed entries and a fragment of the expected reason. With
    /// patch_4_1 added, stages 1, 2 and 4 have patches, so stage 3 is the gap; line_5_1 lies beyond
    /// stage 2, the last one with a patch.
    /// </summary>
    public static TheoryData<string, APatch[], string> Faults => new()
    {
        { "no background", [P("base", "patch", 1)], "base" },
        { "unknown tag", [P("patch_1_2", "sticker", 1)], "unknown tag" },
        { "patch before stage 1", [P("patch_1_1", "patch", 0)], "stage 0" },
        { "negative sub_stage", [P("patch_1_2", "patch", 1, -1)], "sub_stage" },
        { "a stage with no patch", [P("patch_4_1", "patch", 4)], "stage 3 has no patch" },
        { "outline after the last stage", [P("line_5_1", "line", 5)], "after the last stage" },
        { "role not named by a stage", [P("role_x", "role", 0)], "role_" },
        { "position not a number", [P("patch_1_2", "patch", 1, 1, float.NaN)], "position" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_database_play_cannot_use_is_refused_with_its_reason(string _, APatch[] change, string reason) =>
        Assert.Contains(reason, LevelPackageCheck.DatabaseProblem(Db(change)));

    [Fact]
    public void A_database_without_patches_is_refused() =>
        Assert.NotNull(LevelPackageCheck.DatabaseProblem(new Dictionary<string, APatch> { ["base"] = P("base", "base", 0, 0) }));
}
