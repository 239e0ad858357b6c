/*
 * Checks the game model from loading a level's patches to saving, restoring and naming its
 * archive. A model must be given its level by InitializeLevel before LoadAllPatches or LoadLevel
 * can work on it; LoadedModel returns one with its patches in place. Progress lives in two stores:
 * the archive file, and a short text such as "0/9" in local storage. The tests with damaged files
 * or impossible counters expect a fresh start rather than an exception.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class GameModelTests : PlayFixture
{
    /// <summary>
    /// Three stages of 4, 3 and 2 patches, 9 to place in all, and one automatic patch in stage 1.
    /// </summary>
    private static readonly string Db = PatchDb([4, 3, 2], 1);

    private static string[] Names(IEnumerable<APatch> patches) => patches.Select(p => p.name).ToArray();

    [Fact]
    public void FirstMainLineLevelKeepsFileOrderAndGroupsByStage()
    {
        var model = LoadedModel(1, Db);
        // Level 1 is not shuffled. The automatic patch and the finish patch are left out, because
        // the player does not place them.
        Assert.Equal(
            ["patch_1_1", "patch_1_2", "patch_1_3", "patch_1_4", "patch_2_1", "patch_2_2", "patch_2_3", "patch_3_1", "patch_3_2"],
            Names(model.GetOperablePatch()));
        Assert.Equal(3, model.GetStageCount());
        Assert.Equal(4, model.GetLineAllPatch(1)!.Count);
        Assert.Single(model.GetAutoAllPatch(1)!);
        // A stage without automatic patches gives null, not an empty list, so callers must check
        // for it.
        Assert.Null(model.GetAutoAllPatch(2));
        Assert.Equal("finish", model.GetFinishPatch().name);
        Assert.Equal((1, 3), model.GetStageProgress());
        // Loading alone already stores the progress text. Null as the level stands for the model's
        // own one.
        Assert.Equal("0/9", LocalStoreage.GetString(model.GetLevelProgressStringKey(null), ""));
    }

    [Fact]
    public void LaterLevelsShuffleByTheirNumberOnly()
    {
        var first = Names(LoadedModel(3, Db).GetOperablePatch());
        // The same level again, after others drew from the shared generator in between.
        _ = Random.Shared.Next();
        // Built by hand with the same level and data, so an equal order can come only from the
        // level number and not from a kept model.
        var model = new GameModel();
        Assert.True(model.InitializeLevel(MainPsd(3), StartMode.Continue, LevelType.MainLine));
        Assert.True(model.LoadAllPatches(Bundle(MainPsd(3), Db)));
        var again = Names(model.GetOperablePatch());
        var otherLevel = Names(LoadedModel(4, Db).GetOperablePatch());

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherLevel);
        // Sorted, both levels hold the same names, so shuffling neither loses nor repeats a patch;
        // the next check shows that the order did change.
        Assert.Equal(Names(LoadedModel(1, Db).GetOperablePatch()).Order(), first.Order());
        Assert.NotEqual(Names(LoadedModel(1, Db).GetOperablePatch()), first);
    }

    [Fact]
    public void ArchiveRoundTripsThroughTheDictionaryFormWithEmbeddedJson()
    {
        var model = LoadedModel(2, Db);
        // Two of stage 1's patches, matched by two steps and a complete count of 2, so the saved
        // counters agree with each other.
        var placed = model.GetStageAllPatch(1)!.Take(2).ToList();
        model.SetCurrentStage(2);
        model.AddTotalStep();
        model.AddTotalStep();
        model.AddCompletePatchCount(2);
        model.SaveLevel(placed);

        var file = model.GetArchiveFile(LevelType.MainLine);
        Assert.Equal(MainPsd(2) + "_3.pg", Path.GetFileName(file));
        Assert.Equal("pg", Path.GetFileName(Path.GetDirectoryName(file)));
        var text = File.ReadAllText(file);
        // The archive holds two parallel arrays in which values[i] belongs to keys[i]. Each value
        // is a string, even the numbers, and the patch list is JSON text inside a string, hence
        // the doubled escaping.
        Assert.StartsWith("{\"keys\":[\"level\",\"stage\",\"complete_patch_count\",\"total_step\",\"complete_patch\",\"active_props\"],\"values\":[\"2\",\"2\",\"2\",\"2\",\"{\\\"target\\\":[{\\\"name\\\":\\\"patch_1_1\\\"", text);
        Assert.Contains(",\"[]\"]}", text);
        Assert.Equal("2/9", model.GetLevelProgressTxt(null));
        // 2 of 9 patches is about 22.222 percent.
        Assert.Equal(2f / 9 * 100, model.GetLevelProgress(null), 3);

        var restored = new GameModel();
        Assert.True(restored.InitializeLevel(MainPsd(2), StartMode.Continue, LevelType.MainLine));
        var patches = restored.LoadLevel(LevelType.MainLine);
        // The same patches must come back in the order in which they were saved.
        Assert.Equal(placed, patches);
        Assert.Equal((2, 2, 2), (restored.GetCurrentStage(), restored.GetTotalStep(), restored.GetCompletePatchCount()));
        Assert.Empty(restored.GetActivePropsList());

        // Replay deletes the archive before anything is read.
        var replay = new GameModel();
        Assert.True(replay.InitializeLevel(MainPsd(2), StartMode.Replay, LevelType.MainLine));
        Assert.False(File.Exists(file));
        Assert.Null(replay.LoadLevel(LevelType.MainLine));
    }

    [Fact]
    public void SaveWithoutProgressWritesNothing()
    {
        var model = LoadedModel(2, Db);
        // Being in stage 1 with no patches and no steps does not count as progress, so there is
        // nothing to save.
        model.SetCurrentStage(1);
        model.SaveLevel([]);
        var file = model.GetArchiveFile(LevelType.MainLine);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// One placed patch, escaped once more than plain JSON because it goes inside a string value of
    /// the archive.
    /// </summary>
    private const string Patches = "{\\\"target\\\":[{\\\"name\\\":\\\"patch_1_1\\\",\\\"pos\\\":{\\\"x\\\":10.0,\\\"y\\\":1.0},\\\"stage\\\":1,\\\"sub_stage\\\":1,\\\"tag\\\":\\\"patch\\\"}]}";

    /// <summary>
    /// A number that cannot be read, such as stage "x", falls back to 0 and the rest is kept. A
    /// missing count, a repeated key or a broken patch list rejects the whole archive. Blank text
    /// counts as no archive.
    /// </summary>
    public static TheoryData<string, bool, int, int, int> Archives => new()
    {
        // text, patches returned, stage, complete count, props left
        { "not json at all", false, 0, 0, 0 },
        { "[1,2,3]", false, 0, 0, 0 },
        { "{\"keys\":[\"level\",\"stage\",\"complete_patch_count\",\"total_step\",\"complete_patch\"],\"values\":[\"2\",\"x\",\"1\",\"1\",\"" + Patches + "\"]}", true, 0, 1, 1 },
        { "{\"keys\":[\"level\",\"stage\",\"total_step\",\"complete_patch\"],\"values\":[\"2\",\"2\",\"1\",\"" + Patches + "\"]}", false, 0, 0, 0 },
        { "{\"keys\":[\"stage\",\"stage\",\"complete_patch_count\",\"total_step\",\"complete_patch\"],\"values\":[\"2\",\"2\",\"1\",\"1\",\"" + Patches + "\"]}", false, 0, 0, 0 },
        { "{\"keys\":[\"level\",\"stage\",\"complete_patch_count\",\"total_step\",\"complete_patch\"],\"values\":[\"2\",\"2\",\"1\",\"1\",\"{broken\"]}", false, 0, 0, 0 },
        { "   ", false, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void DamagedArchivesStartTheLevelFresh(string text, bool hasPatches, int stage, int count, int propsLeft)
    {
        var model = new GameModel();
        Assert.True(model.InitializeLevel(MainPsd(1), StartMode.Continue, LevelType.MainLine));
        var file = model.GetArchiveFile(LevelType.MainLine);
        File.WriteAllText(file, text);
        // Put in before loading, so the test can tell props that were left alone (1) from props
        // that were emptied (0).
        model.GetActivePropsList().Add(new ActivePropRecord { id = "kept" });

        var patches = model.LoadLevel(LevelType.MainLine);

        Assert.Equal(hasPatches, patches != null);
        Assert.Equal(stage, model.GetCurrentStage());
        Assert.Equal(count, model.GetCompletePatchCount());
        // An empty file or one without "active_props" leaves the props as they were; a damaged one empties them.
        Assert.Equal(propsLeft, model.GetActivePropsList().Count);
    }

    /// <summary>
    /// The level has 3 stages and 9 patches. Stage 99 does not exist, stage 4 means finished but 2
    /// steps cannot have placed 9 patches, 40 steps are more than 9, and a stage cannot be
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(4, 2)]
    [InlineData(2, 40)]
    [InlineData(-3, 0)]
    public void RestoredCountersThatCannotBelongToTheLevelAreReset(int stage, int totalStep)
    {
        var model = LoadedModel(2, Db);
        model.SetCurrentStage(stage);
        for (var i = 0; i < totalStep; i++) model.AddTotalStep();
        Assert.False(model.ValidateRestoredProgress());
        // All three counters go back to 0 together, so no half-restored state remains.
        Assert.Equal((0, 0, 0), (model.GetCurrentStage(), model.GetTotalStep(), model.GetCompletePatchCount()));
        Assert.False(model.IsCompleteByPatch());
    }

    [Fact]
    public void FinishedLevelArchiveIsKeptAsFinished()
    {
        var model = LoadedModel(2, Db);
        // Stage 4 is one past the last of three stages and marks a finished level; with 9 steps
        // for 9 patches it is accepted.
        model.SetCurrentStage(4);
        for (var i = 0; i < 9; i++) model.AddTotalStep();
        Assert.True(model.ValidateRestoredProgress());
        Assert.True(model.IsCompleteByPatch());
    }

    /// <summary>
    /// The prefix keeps the same picture apart when it appears in several lines; main line files
    /// have none.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Daily, "DAILY_")]
    [InlineData(LevelType.Story, "STORY_")]
    [InlineData(LevelType.Activity, "ACTIVITY_")]
    public void ArchiveAndProgressKeysCarryTheLinePrefix(LevelType type, string prefix)
    {
        var model = LoadedModel(1, Db);
        Assert.Equal(prefix + MainPsd(1) + "_3.pg", Path.GetFileName(model.GetArchiveFile(type)));
        var other = new ALevel { type = type, psdID = "10234", gameGeneration = "3" };
        // The key is built from prefix, picture id, generation and "_progress", for example
        // "DAILY_10234_3_progress".
        Assert.Equal(prefix + "10234_3_progress", model.GetLevelProgressKey(other));
        // This level type has no archive and no progress key; an empty string says so, and callers
        // must not use it as a path.
        Assert.Equal("", model.GetArchiveFile(LevelType.UA));
        Assert.Equal("", model.GetLevelProgressKey(new ALevel { type = LevelType.UA, psdID = "1" }));
    }

    [Fact]
    public void HidePatchLevelOfTheRecordDecidesThePerStageTray()
    {
        // Set before the model loads. Level 2 lies below the limit of 5 and shows only the current
        // stage's patches, while a line level of 0 leaves the lines visible.
        SetRemote<GamePlayConfig>("game_play_config", "{\"hide_patch_level\":5,\"hide_line_level\":0}");
        var model = LoadedModel(2, Db);
        Assert.True(model.IsShowCurrentPatche());
        Assert.False(model.IsHideLineWhenPatched());
        PuzzleGame.Sdk.TuvoSDKExtensions.ClearCache();
        Assert.False(LoadedModel(3, Db).IsShowCurrentPatche());
    }
}
