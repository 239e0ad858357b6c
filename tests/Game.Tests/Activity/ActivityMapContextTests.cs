/*
 * Exercises the model behind an activity's map: which pieces the current stage asks for, what
 * placing a piece counts for, and how progress survives being saved and read back. The constructor
 * points PathTools at a fresh temporary folder and loads one activity of three stages with 2, 1
 * and 1 sub levels; NewContext then creates a context, gives it the pieces parsed from Db and, if
 * asked, restores the archive. The archive tests write a file, by SaveActivity or by hand, and
 * restore it into a new context. The last two theories check plain calculations: loading shares
 * and drawing order.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;

namespace Game.Tests.Activity;

/// <summary>The map run's model: piece queries by stage, placing and stages, the saved progress and its damaged forms.</summary>
public sealed class ActivityMapContextTests : ActivityFixture
{
    /// <summary>
    /// A new folder for each test instance, so an archive written by one test is not picked up by
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "activity-map-" + Guid.NewGuid().ToString("N"));

    public ActivityMapContextTests()
    {
        Directory.CreateDirectory(_data);
        PathTools.Initialize(_data, _data);
        Load(new ActivityRow("90001", Utc(2020, 3, 1), Utc(2020, 4, 30))
        {
            Stages = [[("1", "100001", 3, 0), ("2", "100002", 4, 0)], [("1", "100003", 5, 0)], [("1", "100004", 6, 0)]],
        });
    }

    protected override void Cleanup()
    {
        // A folder that is still in use may stay behind; an IOException here must not fail a test
        // that has passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    // Three stages; only stage 1 has a base; a role for k = 0 and k = 2.
    private const string Db = """
    {
      "info": { "width": 1000, "height": 2000 },
      "base_1": { "pos": [0, 0], "tag": "base", "stage": 1 },
      "role_0": { "pos": [10, 10], "tag": "role", "stage": 1 },
      "role_2": { "pos": [10, 10], "tag": "role", "stage": 3 },
      "bad_1_1": { "pos": [100, 100], "tag": "bad", "stage": 1, "sub_stage": 1 },
      "sbad_1_1": { "pos": [100, 100], "tag": "sbad", "stage": 1, "sub_stage": 1, "parent": "bad_1_1" },
      "bad_2_1": { "pos": [300, 300], "tag": "bad", "stage": 2, "sub_stage": 1 },
      "entry_1_1": { "pos": [100, 100], "tag": "entry", "stage": 1, "sub_stage": 1 },
      "entry_1_2": { "pos": [200, 200], "tag": "entry", "stage": 1, "sub_stage": 2 },
      "entry_1_9": { "pos": [200, 200], "tag": "entry", "stage": 1, "sub_stage": 9 },
      "entry_2_1": { "pos": [300, 300], "tag": "entry", "stage": 2, "sub_stage": 1 },
      "entry_3_1": { "pos": [400, 400], "tag": "entry", "stage": 3, "sub_stage": 1 },
      "patch_1_1": { "pos": [100, 100], "tag": "patch", "stage": 1, "sub_stage": 1 },
      "fence_1_1": { "pos": [110, 100], "tag": "spatch", "stage": 1, "sub_stage": 1, "parent": "patch_1_1" },
      "patch_1_2": { "pos": [200, 200], "tag": "patch", "stage": 1, "sub_stage": 2 },
      "patch_2_1": { "pos": [300, 300], "tag": "patch", "stage": 2, "sub_stage": 1 },
      "patch_3_1": { "pos": [400, 400], "tag": "patch", "stage": 3, "sub_stage": 1 },
      "auto_1_1": { "pos": [500, 500], "tag": "auto", "stage": 1, "sub_stage": 1 }
    }
    """;

    /// <summary>
    /// The pieces are set before the archive is read. Without restore the context starts at stage 1
    /// with nothing placed, even if an archive exists.
    /// </summary>
    private ActivityCombatContext NewContext(bool restore = false)
    {
        var context = ActivityCombatContext.Create(Activity("90001"));
        context.SetPatches(Config.ParseActivityPatches(Db));
        if (restore) context.LoadActivityData();
        return context;
    }

    private static PatchData P(ActivityCombatContext c, string name) => c.GetPatchDataByName(name)!;

    /// <summary>
    /// Turns a null list into an empty array, so where null itself is the expected answer the query
    /// is asserted directly.
    /// </summary>
    private static string[] Names(IEnumerable<PatchData>? list) => list?.Select(p => p.name!).ToArray() ?? [];

    [Fact]
    public void Piece_queries_follow_the_current_stage()
    {
        var c = NewContext();
        Assert.Equal(3, c.GetTotalStage());
        Assert.Equal((1000f, 2000f), c.GetMapSize());
        Assert.Equal(["base_1"], Names(c.GetCurBasePatches()));
        // Bad pieces are returned for the current stage and the later ones: both at stage 1, none
        // at stage 3.
        Assert.Equal(["bad_1_1", "bad_2_1"], Names(c.GetCurBadPatches()));
        // entry_1_9 has no sub level: never shown.
        Assert.Equal(["entry_1_1", "entry_1_2"], Names(c.GetCurEntryPatch()));
        Assert.Equal(["sbad_1_1"], Names(c.GetSubBads(P(c, "bad_1_1"))));
        Assert.Equal(["fence_1_1"], Names(c.GetSubPatchs(P(c, "patch_1_1"))));
        Assert.Null(c.GetSubPatchs(P(c, "bad_1_1")));
        Assert.Equal("patch_1_1", c.GetNextPatch()?.name);
        Assert.Equal("role_0", c.GetCurRolePatch(false)?.name);

        // Stage 3 has no base of its own (stage 1's stands) and the role of k = 2.
        c.CurStage = 3;
        // CurStage is set directly, with nothing placed, so these answers depend on the stage
        // alone.
        Assert.Equal(["base_1"], Names(c.GetCurBasePatches()));
        Assert.Equal("role_2", c.GetCurRolePatch(false)?.name);
        Assert.Equal(["entry_3_1"], Names(c.GetCurEntryPatch()));
        Assert.Empty(c.GetCurBadPatches());
        c.CurStage = 2;
        // The role's number is the stage less one, and there is no role_1. Passing false asks for
        // an exact match and gives null at stage 2; passing true falls back to the earlier role_0.
        Assert.Null(c.GetCurRolePatch(false));
        Assert.Equal("role_0", c.GetCurRolePatch(true)?.name);
        Assert.Equal(2, Schedule.GetActivityCurStage("90001"));
    }

    [Fact]
    public void A_passed_sub_level_takes_its_entry_off_the_map()
    {
        var c = NewContext();
        // The pass is recorded on the player after the context was created, so the entry query has
        // to look at it when called.
        Player.AddPassPSDID(Activity("90001").GetSubLevel("1", "1")!);
        Assert.Equal(["entry_1_2"], Names(c.GetCurEntryPatch()));
    }

    [Fact]
    public void Placing_counts_only_pictures_and_the_last_stage_completes_the_map_once()
    {
        var c = NewContext();
        var before = Schedule.GetActivityProgress("90001");
        var completed = 0;
        EventManager.AddListenner(GameDefine.Event.COMPLETE_ACTIVITY_MAP, _ => completed++);
        // The fence (spatch) and the auto piece can be placed but are not steps; only the patch
        // pieces further down move the step and the stored progress.
        c.AddCompletePatch(P(c, "fence_1_1"));
        c.AddCompletePatch(P(c, "auto_1_1"));
        Assert.Equal(0, c.GetCurrentStep());
        Assert.Equal(before, Schedule.GetActivityProgress("90001"));
        c.AddCompletePatch(P(c, "patch_1_1"));
        // Placing the same piece again must not count twice: the step stays at 1, and progress is
        // 1 of the 4 sub levels (2 + 1 + 1).
        c.AddCompletePatch(P(c, "patch_1_1"));
        Assert.Equal(1, c.GetCurrentStep());
        Assert.Equal((1, 4), Schedule.GetActivityProgress("90001"));
        Assert.Equal((0.5f, "1/2"), c.GetProgressVal(1));
        Assert.False(c.CheckStageComplete());
        // Asked before patch_1_2 is placed, because it is the piece that would fill stage 1; once
        // it is down the answer turns to false with no entry.
        Assert.Equal((true, P(c, "entry_1_2")), c.IsPlayStageRewardFx(P(c, "patch_1_2")));
        c.AddCompletePatch(P(c, "patch_1_2"));
        Assert.Equal((false, null), c.IsPlayStageRewardFx(P(c, "patch_1_2")));
        Assert.True(c.CheckStageComplete());

        // Moving on resets the step to 0, as steps are counted within a stage, and leaves the gift
        // of the finished stage waiting to be claimed.
        c.EnterNextStage(false);
        Assert.Equal(2, c.CurStage);
        Assert.Equal(0, c.GetCurrentStep());
        Assert.True(Schedule.HasWaitClaimGift(Activity("90001"), 1));
        c.AddCompletePatch(P(c, "patch_2_1"));
        c.EnterNextStage(false);
        c.AddCompletePatch(P(c, "patch_3_1"));
        c.EnterNextStage(true);
        // The repeated call at the last stage must neither move past stage 3 nor raise the
        // completion event again.
        c.EnterNextStage(true);
        Assert.Equal(3, c.CurStage);
        Assert.True(Activity("90001").isComplete);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_archive_round_trips_and_a_fresh_map_writes_none()
    {
        var c = NewContext();
        // With nothing placed neither saving nor disposing may leave a file behind.
        c.SaveActivity();
        c.Dispose(true);
        Assert.False(File.Exists(c.ArchivePath));
        c = NewContext();
        c.AddCompletePatch(P(c, "auto_1_1"));
        Assert.EndsWith("ACTIVITY_90001_1.pg", c.ArchivePath);

        c.AddCompletePatch(P(c, "patch_1_1"));
        c.AddCompletePatch(P(c, "fence_1_1"));
        c.AddCompletePatch(P(c, "patch_1_2"));
        c.EnterNextStage(false);
        c.AddCompletePatch(P(c, "patch_2_1"));
        c.SaveActivity();

        var back = NewContext(restore: true);
        Assert.Equal(2, back.CurStage);
        Assert.Equal(1, back.GetCurrentStep());
        // Five pieces are restored but three are counted: patch_1_1, patch_1_2 and patch_2_1. The
        // step is 1 because just one of them belongs to stage 2.
        Assert.Equal(3, back.CompletePatchCount);
        // Pieces come back in the order they were placed, including the auto piece and the fence,
        // which do not count as steps.
        Assert.Equal(["auto_1_1", "patch_1_1", "fence_1_1", "patch_1_2", "patch_2_1"], Names(back.GetRecoverPatch()));
        var fence = back.GetRecoverPatch()[2];
        Assert.Equal(("patch_1_1", 110f, 100f), (fence.parent, fence.pos.x, fence.pos.y));
        // A piece without a parent has to come back with null, not an empty string.
        Assert.Null(back.GetRecoverPatch()[0].parent);
        Assert.True(back.IsPlaced(P(back, "patch_1_1")));
    }

    /// <summary>
    /// Builds an archive by hand as two parallel arrays, where a key belongs to the value at the
    /// same index. A null stage or count leaves its key out. Names must have the form
    /// tag_stage_sub, since the fields are cut from them, and the piece list is stored as JSON text
    /// inside a string value.
    /// </summary>
    private static string Archive(string? stage, string? count, params string[] placed)
    {
        var target = new JArray(placed.Select(n =>
        {
            var parts = n.Split('_');
            return new JObject { ["name"] = n, ["pos"] = new JObject { ["x"] = 0, ["y"] = 0 }, ["stage"] = int.Parse(parts[1]), ["sub_stage"] = int.Parse(parts[2]), ["parent"] = "", ["tag"] = parts[0], ["mapWidth"] = 0, ["mapHeight"] = 0 };
        }));
        var keys = new JArray();
        var values = new JArray();
        if (stage != null) { keys.Add("stage"); values.Add(stage); }
        if (count != null) { keys.Add("complete_patch_count"); values.Add(count); }
        keys.Add("complete_patch");
        values.Add(new JObject { ["target"] = target }.ToString());
        return new JObject { ["keys"] = keys, ["values"] = values }.ToString();
    }

    // Damaged archives recount from the pieces they list: the map never waits for a step it already has.
    public static TheoryData<string, int, int, int> Archives => new()
    {
        { Archive("3", "4", "patch_1_1", "patch_1_2", "patch_3_1", "patch_2_1"), 3, 1, 4 },
        { Archive("2", "1", "patch_1_1"), 2, 0, 1 },
        { Archive("2", null, "patch_1_1", "patch_1_2", "patch_2_1"), 3, 0, 3 },
        { Archive("x", "3", "patch_1_1", "patch_1_2"), 2, 0, 2 },
        { Archive(null, "2", "patch_1_1"), 1, 1, 1 },
        { Archive("1", "zz", "patch_1_1", "patch_1_2", "patch_2_1", "patch_3_1"), 3, 1, 4 },
        { "{ not json", 1, 0, 0 },
        { "   ", 1, 0, 0 },
        { """{"keys":["stage"],"values":[]}""", 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void A_restored_archive_gives_stage_step_and_count(string text, int stage, int step, int count)
    {
        // The file has to be in place before the context is created with restore, which reads it
        // from this path.
        var path = PuzzleGame.Features.Activity.GetArchiveFile(Activity("90001"));
        File.WriteAllText(path, text);
        var c = NewContext(restore: true);
        // A stored stage stands when the count agrees with the pieces: stage 2 with one piece from
        // stage 1 gives stage 2, step 0. Otherwise the pieces decide: with patch_1_1, patch_1_2
        // and patch_2_1 and no count, stages 1 and 2 are full, giving stage 3, step 0. A full last
        // stage stays at 3 with step 1, and text that cannot be read gives a fresh map.
        Assert.Equal((stage, step, count), (c.CurStage, c.GetCurrentStep(), c.CompletePatchCount));
    }

    /// <summary>
    /// The expected values are 0.9 times a weight of 0.7 for the level and 0.1 for music, divided
    /// by the weights in use. Without effects that is 0.8, so the level gets 0.7875 and music
    /// 0.1125; with a scene effect and stage effects the divisor is 1.0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.63f / 0.8f, 0.09f / 0.8f)]
    [InlineData(true, 2, 0.63f / 1.0f, 0.09f / 1.0f)]
    public void The_loading_bar_is_shared_by_weights_and_stands_at_nine_tenths_when_all_is_loaded(bool scene, int effects, float level, float music)
    {
        var a = Activity("90001");
        a.bgmName = "theme";
        a.bgmGeneration = "1";
        // A second track beside the main theme, so the music share is split in two.
        a.bgmStage = new() { [2] = "rain" };
        a.sceneEffect = scene ? "petals" : null;
        // The generation is set even when the scene effect is null, and the effect must still take
        // no share: the name decides.
        a.sceneEffectGeneration = "1";
        a.stageEffects = Enumerable.Range(0, effects).Select(i => new StageEffectItem { name = "fx" + i, generation = "1" }).ToList();
        var s = ActivityLoadShares.Of(a);
        Assert.Equal(level, s.Level, 4);
        Assert.Equal(music / 2, s.EachMusic, 4);
        var all = s.Level + 2 * s.EachMusic + s.SceneEffect + effects * s.EachStageEffect;
        Assert.Equal(0.9f, all, 4);
    }

    /// <summary>
    /// The piece rows fit 10000 + 500 × stage + 2 × sub stage, less one for bad and sbad, so a bad
    /// piece sorts just under the patch of its sub level: 11005 against 11006. A role takes the
    /// current stage instead of its own: 10000 + 1500 + 4 = 11504. A base is 100 × stage + sub
    /// stage, an entry adds 100000 to that, and an unknown tag gives -1.
    /// </summary>
    [Theory]
    [InlineData("base", 2, 3, 1, 203)]
    [InlineData("bad", 2, 3, 1, 11005)]
    [InlineData("sbad", 1, 1, 1, 10501)]
    [InlineData("patch", 2, 3, 1, 11006)]
    [InlineData("spatch", 2, 3, 1, 11006)]
    [InlineData("auto", 1, 0, 1, 10500)]
    [InlineData("role", 1, 2, 3, 11504)]
    [InlineData("entry", 2, 3, 1, 100203)]
    [InlineData("finish", 2, 3, 1, -1)]
    public void Drawing_order_by_kind(string tag, int stage, int sub, int curStage, int order) =>
        Assert.Equal(order, PatchView.GetOrder(new PatchData { tag = tag, stage = stage, sub_stage = sub }, curStage));
}
