/*
 * Guards the content in the repository's Resources folder by loading it through the real loaders
 * and checking the rules the game relies on. The constructor redirects the fixture from its
 * temporary shipped files to that folder, while anything written still goes to the temporary root.
 * Each test calls LoadAllAsync first and then examines stories, levels, activities, texts, week
 * tasks or the bundles they refer to. A failure here usually calls for a change in the data, not
 * in the code.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Content;

/// <summary>The databases the app ships, read through the same loaders and parsers as at start-up.</summary>
public sealed class ShippedContentTests : ContentFixture
{
    /// <summary>
    /// The paths are set before Versions and Player are initialized, so that both start from the
    /// redirected folders.
    /// </summary>
    public ShippedContentTests()
    {
        var resources = Path.Combine(RepoRoot(), "src", "Game", "Resources");
        PathTools.Initialize(Path.Combine(TempRoot, "Data"), resources);
        Utility.Files.StreamingAssetsRoot = resources;
        Versions.Initialize(ResourceMode.Simulation);
        Player.Initialize();
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds PuzzleGame.sln. Parent is null at the top
    /// of the drive, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleGame.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root is not above the test folder.");
    }

    [Fact]
    public async Task Six_stories_of_four_to_eight_levels_one_of_them_free_with_prices_by_region()
    {
        await LoadAllAsync();

        var stories = Config.GetStoryList()!;
        Assert.True(stories.Count >= 6, $"{stories.Count} stories");
        Assert.All(stories, s => Assert.InRange(s.levels.Count, 4, 8));
        // Checked before the free story is looked for, because indexing a missing "DEFAULT" would
        // throw instead of naming the story at fault.
        Assert.All(stories, s => Assert.True(s.prices!.ContainsKey("DEFAULT"), s.id));
        // Free means a default price of 0, and exactly one story may have it.
        Assert.Single(stories, s => s.prices!["DEFAULT"] == 0);
        Assert.Contains(stories, s => s.prices!.Count > 1);
        Assert.All(stories.SelectMany(s => s.levels), l => Assert.True(PsdIdRanges.IsStory(l.psdID!), l.psdID));
        // The checks above see only entries that made it into the lists, so the log is searched
        // for dropped ones.
        Assert.False(LogSink.Contains("left out"));
    }

    [Fact]
    public async Task The_main_line_and_the_daily_calendar_each_hand_out_pictures_of_their_own()
    {
        await LoadAllAsync();
        var main = Enumerable.Range(1, 150).Select(n => Config.GetLevel(n, LevelType.MainLine)).ToList();
        var day = new DateTime(2026, 3, 1);
        // Covers the 90 days before 1 March 2026, from 2026-02-28 back to 2025-12-01. The
        // invariant culture keeps the date text the same on machines with another calendar.
        var daily = Enumerable.Range(1, 90).Select(n => Config.GetLevel(n, LevelType.Daily, day.AddDays(-n).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))).ToList();

        // Nulls are ruled out first, as the checks that follow read each level's tags and psdID
        // without testing.
        Assert.All(main, l => Assert.NotNull(l));
        Assert.All(daily, l => Assert.NotNull(l));
        Assert.All(main, l => Assert.DoesNotContain(ConfigManager.DailyTag, l!.tags!, StringComparison.Ordinal));
        Assert.All(daily, l => Assert.Contains(ConfigManager.DailyTag, l!.tags!, StringComparison.Ordinal));
        // No picture may appear in both lines; the two counts after it rule out repeats within one
        // line.
        Assert.Empty(main.Select(l => l!.psdID).Intersect(daily.Select(l => l!.psdID)));
        Assert.Equal(main.Count, main.Select(l => l!.psdID).Distinct().Count());
        Assert.Equal(daily.Count, daily.Select(l => l!.psdID).Distinct().Count());
        // Enough main line after the level where missions open, and pictures left for the calendar beyond 90 days.
        Assert.True(main.Count - new PuzzleGame.Features.Mission.MissionRemoteConfig().unlockLevel >= 100);
        Assert.NotEmpty(Config.GetDailyLevelsPool());
    }

    [Fact]
    public async Task Two_activities_of_which_one_is_live_and_the_other_coming_at_any_date()
    {
        await LoadAllAsync();

        var activities = Config.GetActivityList()!;
        Assert.Equal(2, activities.Count);
        // Steps of 37 hours move the time of day by 13 hours each, so the 237 samples of the year
        // fall on every hour and not just on midnight.
        for (var day = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero); day.Year == 2026; day = day.AddHours(37))
        {
            var now = day.ToUnixTimeSeconds();
            var live = activities.Where(a => a.IsActiveAt(now)).ToList();
            Assert.True(live.Count == 1, day.ToString("u"));
            // With two activities and one of them live, Single returns the remaining one.
            var other = activities.Single(a => a != live[0]);
            // Windows repeat every year, so an activity that is over must already show its next
            // window, with a start still ahead.
            Assert.True(other.ShowWindow(now).Start > now, day.ToString("u"));
        }
        foreach (var a in activities)
        {
            Assert.True(a.levelData.Count >= 2);
            Assert.All(a.AllLevels(), l => Assert.True(PsdIdRanges.IsActivitySubLevel(l.psdID!), l.psdID));
            // Stages are numbered from 1, so the range runs from 1 to the number of stages.
            Assert.All(Enumerable.Range(1, a.levelData.Count), stage => Assert.True(a.HasStageReward(stage)));
            Assert.NotNull(a.BGMPath(1));
            // The ?. chain makes a missing or empty effect list end in null, which fails the check
            // just like a missing bundle name.
            Assert.NotNull(a.StageEffectsOrEmpty().FirstOrDefault()?.StageEffectABName());
        }
        // The three forms of a sub level's array: six, seven and eight values.
        var all = activities.SelectMany(a => a.AllLevels()).ToList();
        Assert.Contains(all, l => l.animType == 1);
        Assert.Contains(all, l => l.unlockCoin > 0);
    }

    [Fact]
    public async Task Every_story_and_activity_name_has_a_text_in_english_arabic_and_japanese()
    {
        await LoadAllAsync();
        // Text keys are built from a prefix and the id; an id of "5" would need the entry
        // "Story_Name_5".
        var keys = Config.GetStoryList()!.Select(s => "Story_Name_" + s.id)
            .Concat(Config.GetActivityList()!.Select(a => "Activity_Name_" + a.psdId)).ToList();
        foreach (var language in new[] { "en", "ar", "ja" })
        {
            LocalizationPackage.CurrentLanguageCode = language;
            // The table is read again after each change of language, since the texts loaded before
            // belong to the previous one.
            await Config.LoadLanguageDBAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // GetLanValue returns the key itself when there is no entry, so a different result
            // proves that a text exists.
            foreach (var key in keys) Assert.NotEqual(key, Config.GetLanValue(key));
        }
        Assert.False(LogSink.Contains("语言表不存在该value"));
        // Japanese is the last language loaded. Hiragana begins at U+3040, so a name without any
        // character from there on would be a Latin text filed under "ja".
        Assert.Contains(Config.GetLanValue(keys[0]), c => c >= '\u3040');
    }

    /// <summary>Every bundle the databases make the game ask for, with what asks for it.</summary>
    private static IEnumerable<(string Asker, string? Bundle)> BundlesAskedFor()
    {
        // Each level asks for three bundles. The label says who asks, so that the failure message
        // points to the row in the database.
        static IEnumerable<(string, string?)> Level(string asker, ALevel l) =>
        [
            (asker + " " + l.psdID + " package", l.GameABName()),
            (asker + " " + l.psdID + " unfinished thumbnail", l.ThumbanilBadABName()),
            (asker + " " + l.psdID + " finished thumbnail", l.ThumbanilFinishABName()),
        ];
        foreach (var l in Config.GetMainLineDB()) foreach (var b in Level("main line", l)) yield return b;
        foreach (var l in Config.GetDailyLevelsDBList()) foreach (var b in Level("daily", l)) yield return b;
        foreach (var s in Config.GetStoryList()!)
        {
            yield return ("story " + s.id + " cover", s.CoverABName());
            yield return ("story " + s.id + " thumbnail", s.ThumbABName());
            foreach (var l in s.levels) foreach (var b in Level("story " + s.id, l)) yield return b;
        }
        foreach (var a in Config.GetActivityList()!)
        {
            var id = "activity " + a.psdId;
            yield return (id + " map package", a.ActivityABName());
            yield return (id + " main-screen icon", a.MainIconABName());
            yield return (id + " finished picture", a.FinishABName());
            yield return (id + " cover", a.CoverABName());
            yield return (id + " start tip", a.StartBGABName());
            yield return (id + " will-end tip", a.WillEndBGABName());
            // A scene effect is optional and is skipped when absent. The other names are passed on
            // even when null, so that the test reports them as "no name".
            if (a.SceneEffectABName() is { } scene) yield return (id + " scene effect", scene);
            foreach (var e in a.StageEffectsOrEmpty()) yield return (id + " stage effect " + e.name, e.StageEffectABName());
            for (var stage = 1; stage <= a.levelData.Count; stage++) yield return (id + " music of stage " + stage, a.BGMABName(stage));
            foreach (var l in a.AllLevels()) foreach (var b in Level(id, l)) yield return b;
        }
    }

    [Fact]
    public async Task Every_bundle_the_databases_ask_for_is_served_by_a_shipped_file()
    {
        await LoadAllAsync();
        var asked = BundlesAskedFor().ToList();
        // Makes sure the list reached the activities; an empty or shortened one would otherwise
        // pass unnoticed.
        Assert.Contains(asked, b => b.Asker.EndsWith("will-end tip", StringComparison.Ordinal));
        // An empty shipped name means that no shipped file is known for the bundle. The misses are
        // collected first, so one run reports them all.
        var missing = asked.Where(b => b.Bundle == null || Versions.GetShippedName(b.Bundle).Length == 0)
            .Select(b => b.Asker + ": " + (b.Bundle ?? "no name")).ToList();
        Assert.True(missing.Count == 0, "no shipped file for\n" + string.Join("\n", missing));
        // The name lookup alone does not show that the file is on disk, so this second pass checks
        // it. No bundle is null any more at this point.
        foreach (var (_, bundle) in asked)
            Assert.True(File.Exists(PathTools.GetInStreamPath(Versions.GetShippedName(bundle))), bundle);
    }

    [Fact]
    public async Task Week_tasks_hold_rows_of_both_missions_with_chests_of_two_to_four_rewards()
    {
        await LoadAllAsync();
        var rows = JArray.Parse(Config.MissionDB!.Value.Text);
        foreach (var type in new[] { 1, 2 })
        {
            var mission = rows.Where(r => (int)r["type"]! == type).ToList();
            // Levels must run from 1 without gaps or repeats: three rows have to carry 1, 2 and 3,
            // in whatever order they are listed.
            Assert.Equal(Enumerable.Range(1, mission.Count), mission.Select(r => (int)r["level"]!).Order());
            Assert.All(mission, r => Assert.True((int)r["goal"]! > 0));
        }
        // Rewards with item ids 10008 to 10010 are the ones treated as chests.
        var chests = rows.SelectMany(r => r["rewards"]!).Where(r => (int)r["item_id"]! is >= 10008 and <= 10010).ToList();
        // Assert.All accepts an empty list, so this line is what makes the size check mean
        // something.
        Assert.NotEmpty(chests);
        Assert.All(chests, c => Assert.InRange(((JArray)c["chest_rewards"]!).Count, 2, 4));
        // This type belongs to the reward, not to the row, whose own type was used above to tell
        // the missions apart.
        Assert.Contains(rows.SelectMany(r => r["rewards"]!), r => (int)r["type"]! == 2);
    }
}

internal static class ActivityTestExtensions
{
    /// <summary>
    /// Turns a missing effect list into an empty one, so callers can loop without a null check.
    /// </summary>
    public static IEnumerable<StageEffectItem> StageEffectsOrEmpty(this AActivity a) => a.stageEffects ?? [];
}
