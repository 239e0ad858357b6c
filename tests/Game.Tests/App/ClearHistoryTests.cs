using Engine.Logging;
using PuzzleGame.App;

namespace Game.Tests.App;

/// <summary>The disk clean-up on a temp cache folder filled with the bundle files of made-up levels.</summary>
public class ClearHistoryTests : AppFixture
{
    private readonly PuzzleGame.App.Game _game;
    private readonly string _cache;

    public ClearHistoryTests()
    {
        _game = StartGame();
        Host.Step();
        _cache = _game.CacheRoot;
        // The cache naming: the part before "?" plus the query as "_generation=<g>", under "ab/".
        GameSeams.GetSavePath = name =>
        {
            var q = name.IndexOf('?');
            var stem = q < 0 ? name : name[..q];
            var query = q < 0 ? "" : "_" + name[(q + 1)..];
            return Path.Combine(_cache, "ab", Path.GetFileNameWithoutExtension(stem) + query + Path.GetExtension(stem));
        };
    }

    private static ALevel Level(int n, bool pass = true) => new()
    {
        level = n, psdID = (1000 + n).ToString(), gameGeneration = "1", thumbnailBadGeneration = "1",
        thumbnailFinishGeneration = "1", pass = pass,
    };

    private string GameFile(ALevel l) => GameSeams.GetSavePath!(l.GameABName());
    private string ThumbFile(ALevel l) => GameSeams.GetSavePath!(l.ThumbanilBadABName());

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

    private List<int> Remaining(IEnumerable<ALevel> levels) => levels.Where(l => File.Exists(GameFile(l))).Select(l => l.level).ToList();

    [Theory]
    [InlineData(12, 10, 2)]
    [InlineData(10, 10, 0)]
    [InlineData(3, 10, 0)]
    [InlineData(8, 5, 3)]
    [InlineData(5, 5, 0)]
    public void The_newest_entries_of_a_line_stay(int count, int keep, int deleted)
    {
        var list = Levels(count);
        if (keep == 10) GameSeams.MainlineDBList = () => list; else GameSeams.DailyLevelsDBList = () => list;

        _game.ClearHistory();

        Assert.Equal(Enumerable.Range(deleted + 1, count - deleted), Remaining(list));
        Assert.Equal(count - deleted, list.Count(l => File.Exists(ThumbFile(l))));
    }

    [Fact]
    public void A_line_stops_at_its_first_missing_file()
    {
        var list = Levels(15);
        File.Delete(GameFile(list[3])); // level 4 missing: the walk back stops after deleting level 5
        GameSeams.MainlineDBList = () => list;

        _game.ClearHistory();

        Assert.Equal([1, 2, 3, .. Enumerable.Range(6, 10)], Remaining(list));
    }

    [Fact]
    public void A_story_keeps_its_last_two_passed_levels()
    {
        var story = Levels(5);
        story.Insert(3, Level(99, pass: false));
        Touch(story[3]);
        GameSeams.LocalStoryLevels = () => [story];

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
        var next = Levels(6, withFiles: false).Select(l => { l.psdID = "2" + l.psdID; return l; }).ToList();
        foreach (var l in next) Touch(l);
        GameSeams.LocalStoryLevels = () => [null, story, next];

        _game.ClearHistory();

        Assert.Equal([1, 4, 5], Remaining(story));
        Assert.Equal([5, 6], Remaining(next));
        Assert.True(LogSink.Contains("连续两次删除失败，跳过该本故事集"));
    }

    [Fact]
    public void An_activity_ends_at_its_first_failure()
    {
        var activity = Levels(4);
        File.Delete(GameFile(activity[1]));
        GameSeams.LocalActivityLevels = () => [activity];

        _game.ClearHistory();

        Assert.Equal([3, 4], Remaining(activity));
        Assert.True(LogSink.Contains("活动删除失败，跳过该活动"));
    }

    [Fact]
    public void The_count_cap_runs_across_the_groups_and_ends_the_whole_clean_up()
    {
        GameSeams.IsOpenDevMode = () => true;
        GameSeams.LocalStoreageGetInt = (key, d) => key == "DEBUG_DEL_MAX" ? 4 : d;
        var main = Levels(13);
        var daily = Levels(8, withFiles: false).Select(l => { l.psdID = "3" + l.psdID; return l; }).ToList();
        foreach (var l in daily) Touch(l);
        GameSeams.MainlineDBList = () => main;
        GameSeams.DailyLevelsDBList = () => daily;

        _game.ClearHistory();

        Assert.Equal(Enumerable.Range(4, 10), Remaining(main));
        Assert.Equal([1, 2, 4, 5, 6, 7, 8], Remaining(daily));
        Assert.True(LogSink.Contains("最大删除数量: 4"));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "达到最大删除数量");
    }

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
        var outside = Path.Combine(TempRoot, "elsewhere.ab");
        File.WriteAllText(outside, "keep me");
        GameSeams.GetSavePath = _ => outside;

        Assert.False(_game.DeleteLevelRes(Level(1), true));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void A_deletion_error_counts_as_a_failure_and_is_logged()
    {
        GameSeams.GetSavePath = _ => throw new IOException("disk gone");

        Assert.False(_game.DeleteLevelRes(Level(1), false));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "disk gone");
    }
}
