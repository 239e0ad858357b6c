/*
 * Runs the game's disk clean-up and checks which bundle and thumbnail files survive. The
 * constructor starts a game and empties the level lists; a test then writes files for made-up
 * levels, adds those levels to the main line, daily line, stories or activities, and calls
 * ClearHistory. Lists run from oldest to newest, and how many entries stay and when a walk stops
 * differ by group. The last tests call DeleteLevelRes directly to check its refusals and its
 * return value.
 */
using Engine.Logging;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.App;

/// <summary>
/// The disk clean-up of a started game over its cache folder, filled with the bundle files of made-up
/// levels that the test puts on the game's own lines and into the player's stories and activities.
/// </summary>
public class ClearHistoryTests : AppFixture
{
    private readonly PuzzleGame.App.Game _game;

    public ClearHistoryTests()
    {
        _game = StartGame();
        // Start-up must finish first, since it fills the lists cleared below and could otherwise
        // add levels during a test.
        Assert.True(Host.StepUntil(() => _game.StartupCompleted, 1200));
        // The first launch placed level 1; the tests start from empty lines.
        ConfigManager.Instance.GetMainLineDB().Clear();
        ConfigManager.Instance.GetDailyLevelsDBList().Clear();
        PlayerData.Instance.GetLocalStoryList().Clear();
        PlayerData.Instance.GetLocalActivityList().Clear();
    }

    /// <summary>
    /// This is the game's own list and not a copy, so what a test adds is what ClearHistory sees.
    /// </summary>
    private static List<ALevel> MainLine => ConfigManager.Instance.GetMainLineDB();
    private static List<ALevel> DailyLine => ConfigManager.Instance.GetDailyLevelsDBList();

    /// <summary>
    /// The id comes from the current count, which keeps ids distinct; null levels become an empty
    /// story.
    /// </summary>
    private static void AddStory(List<ALevel>? levels) =>
        PlayerData.Instance.GetLocalStoryList().Add(new AStory { id = "s" + PlayerData.Instance.GetLocalStoryList().Count, levels = levels ?? [] });

    /// <summary>
    /// Keys are two-digit positions, 00, 01 and so on, under the single group 1.
    /// </summary>
    private static void AddActivity(List<ALevel> levels) => PlayerData.Instance.GetLocalActivityList().Add(new AActivity
    {
        levelData = new() { ["1"] = levels.Select((l, i) => (i.ToString("D2"), l)).ToDictionary(x => x.Item1, x => x.l) },
    });

    /// <summary>
    /// File names derive from psdID, so level 1 gets 1001. Two lists built here with the same
    /// numbers would share files, which is why some tests prefix the psdID.
    /// </summary>
    private static ALevel Level(int n, bool pass = true) => new()
    {
        level = n, psdID = (1000 + n).ToString(), gameGeneration = "1", thumbnailBadGeneration = "1",
        thumbnailFinishGeneration = "1", pass = pass,
    };

    private static string GameFile(ALevel l) => PathTools.GetSavePath(l.GameABName(), "");
    private static string ThumbFile(ALevel l) => PathTools.GetSavePath(l.ThumbanilBadABName(), "");

    private List<ALevel> Levels(int count, bool withFiles = true, bool withThumbs = true)
    {
        var list = Enumerable.Range(1, count).Select(n => Level(n)).ToList();
        if (withFiles) foreach (var l in list) Touch(l, withThumbs);
        return list;
    }

    private void Touch(ALevel l, bool withThumbs = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile(l))!);
        File.WriteAllText(GameFile(l), "bundle");
        if (withThumbs) File.WriteAllText(ThumbFile(l), "thumb");
    }

    /// <summary>
    /// Looks at the game bundle alone; thumbnails are checked separately.
    /// </summary>
    private List<int> Remaining(IEnumerable<ALevel> levels) => levels.Where(l => File.Exists(GameFile(l))).Select(l => l.level).ToList();

    /// <summary>
    /// A keep of 10 selects the main line and 5 the daily line. With 12 main levels, 1 and 2 go;
    /// with 8 daily levels, 1 to 3 go.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 2)]
    [InlineData(10, 10, 0)]
    [InlineData(3, 10, 0)]
    [InlineData(8, 5, 3)]
    [InlineData(5, 5, 0)]
    public void The_newest_entries_of_a_line_stay(int count, int keep, int deleted)
    {
        var list = Levels(count);
        (keep == 10 ? MainLine : DailyLine).AddRange(list);

        _game.ClearHistory();

        Assert.Equal(Enumerable.Range(deleted + 1, count - deleted), Remaining(list));
        Assert.Equal(count - deleted, list.Count(l => File.Exists(ThumbFile(l))));
    }

    [Fact]
    public void A_line_stops_at_its_first_missing_file()
    {
        var list = Levels(15);
        File.Delete(GameFile(list[3])); // level 4 missing: the walk back stops after deleting level 5
        MainLine.AddRange(list);

        _game.ClearHistory();

        // Levels 6 to 15 are the ten kept. The walk starts at 5, deletes it, fails at 4 and never
        // reaches 1 to 3.
        Assert.Equal([1, 2, 3, .. Enumerable.Range(6, 10)], Remaining(list));
    }

    /// <summary>
    /// Level 99 sits between 3 and 4 but is not passed, so it is neither deleted nor counted. Of
    /// the passed levels 4 and 5 stay, and 1 to 3 go.
    /// </summary>
    [Fact]
    public void A_story_keeps_its_last_two_passed_levels()
    {
        var story = Levels(5);
        story.Insert(3, Level(99, pass: false));
        Touch(story[3]);
        AddStory(story);

        _game.ClearHistory();

        Assert.Equal([99, 4, 5], Remaining(story));
        Assert.All(story, l => Assert.True(File.Exists(ThumbFile(l)))); // story deletions leave thumbnails
    }

    [Fact]
    public void A_story_is_skipped_after_two_failed_deletions_in_a_row()
    {
        var story = Levels(5);
        File.Delete(GameFile(story[2]));
        File.Delete(GameFile(story[1]));
        // Files are written after the psdID changes, because the id decides their names. Without
        // the new prefix this story would share files with the one before.
        var next = Levels(6, withFiles: false).Select(l => { l.psdID = "2" + l.psdID; return l; }).ToList();
        foreach (var l in next) Touch(l);
        AddStory(null);
        AddStory(story);
        AddStory(next);

        _game.ClearHistory();

        // The walk back fails at 3 and again at 2, so level 1 is left alone. The next story is
        // still cleaned: of its six levels, 5 and 6 stay.
        Assert.Equal([1, 4, 5], Remaining(story));
        Assert.Equal([5, 6], Remaining(next));
        Assert.True(LogSink.Contains("连续两次删除失败，跳过该本故事集"));
    }

    /// <summary>
    /// An activity is walked from its front and keeps no newest entries. Level 1 is deleted, level
    /// 2 has no file, and so 3 and 4 remain.
    /// </summary>
    [Fact]
    public void An_activity_ends_at_its_first_failure()
    {
        var activity = Levels(4);
        File.Delete(GameFile(activity[1]));
        AddActivity(activity);

        _game.ClearHistory();

        Assert.Equal([3, 4], Remaining(activity));
        Assert.True(LogSink.Contains("活动删除失败，跳过该活动"));
    }

    [Fact]
    public void The_count_cap_runs_across_the_groups_and_ends_the_whole_clean_up()
    {
        PlayerData.Instance.SetIsOpenDevMode(true);
        // Lowers the cap to 4 so that it is reached partway through the second group.
        LocalStoreage.SetInt("DEBUG_DEL_MAX", 4);
        var main = Levels(13);
        var daily = Levels(8, withFiles: false).Select(l => { l.psdID = "3" + l.psdID; return l; }).ToList();
        foreach (var l in daily) Touch(l);
        MainLine.AddRange(main);
        DailyLine.AddRange(daily);

        _game.ClearHistory();

        // The main line uses three of the four deletions on levels 3, 2 and 1. The daily line gets
        // the last one for its level 3, and its levels 2 and 1 stay although they are past the
        // five kept.
        Assert.Equal(Enumerable.Range(4, 10), Remaining(main));
        Assert.Equal([1, 2, 4, 5, 6, 7, 8], Remaining(daily));
        Assert.True(LogSink.Contains("最大删除数量: 4"));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "达到最大删除数量");
    }

    /// <summary>
    /// Path steps are tried in the psdID and in the generation, since both go into file names. A
    /// space and an empty id are refused as well.
    /// </summary>
    public static TheoryData<string, string> UnsafeLevels => new()
    {
        { "../../outside", "1" },
        { "12/../../x", "1" },
        { "12", "../../../x" },
        { "a b", "1" },
        { "", "1" },
    };

    [Theory]
    [MemberData(nameof(UnsafeLevels))]
    public void Names_from_downloaded_content_that_would_leave_the_cache_are_refused(string psdID, string generation)
    {
        var victim = Path.Combine(TempRoot, "victim.ab");
        File.WriteAllText(victim, "keep me");
        var level = new ALevel { psdID = psdID, gameGeneration = generation, pass = true };

        Assert.False(_game.DeleteLevelRes(level, true));
        Assert.True(File.Exists(victim));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unsafe"));
    }

    [Fact]
    public void A_save_path_outside_the_cache_folder_is_refused()
    {
        var level = Level(1);
        Touch(level);
        // Moves the permitted folder while the save paths still point at the old one. The names
        // are well formed here, so it is the check on the full path that refuses.
        _game.CacheRoot = Path.Combine(TempRoot, "another-cache");

        Assert.False(_game.DeleteLevelRes(level, true));
        Assert.True(File.Exists(GameFile(level)));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("outside the cache folder"));
    }

    [Fact]
    public void Without_its_game_bundle_a_level_counts_as_not_deleted_though_its_thumbnails_go()
    {
        var level = Level(1);
        Touch(level);
        File.Delete(GameFile(level));

        // The result depends on the game bundle alone, so false does not mean that nothing was
        // removed. The walks above treat such a level as a failed deletion.
        Assert.False(_game.DeleteLevelRes(level, true));
        Assert.False(File.Exists(ThumbFile(level)));
    }
}
