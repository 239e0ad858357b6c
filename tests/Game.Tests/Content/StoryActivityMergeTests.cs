/*
 * Checks how stories and activities from a database are merged with what the player has already
 * stored. Small builders (Story, Db, Activity) make database texts; a test applies one, stores
 * some progress, calls Restart to drop what is in memory, and applies a changed database. The
 * stored definition is expected to win, apart from a few values that are filled in later. Other
 * tests write raw records to Store to try damaged data, pin down the stored form, or check the
 * time arithmetic of activity windows.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Content;

public sealed class StoryActivityMergeTests : ContentFixture
{
    public StoryActivityMergeTests() => Player.Initialize();

    /// <summary>
    /// Builds a story as an array in which position decides the meaning. Prices are a string that
    /// itself contains JSON, not a nested object. At least one psdId is needed, because the first
    /// is also used on its own.
    /// </summary>
    private static string Story(string id, string tag, params string[] psdIds) =>
        new JArray(id, new JArray(psdIds.Select(p => new JArray(p, "1", "1", "1", "h" + p))), """{"DEFAULT":10}""", "1", psdIds[0], tag, "c" + id).ToString();

    private static string Db(params string[] stories) => "[" + string.Join(",", stories) + "]";

    /// <summary>
    /// One letter per level, P for passed. The rows fit this rule: the first unpassed level
    /// directly after a passed one, or the first level if none is passed. So "PNP" gives b although
    /// c is passed, while "NPP" gives null although a is not.
    /// </summary>
    [Theory]
    [InlineData("NNN", "a")]
    [InlineData("PNN", "b")]
    [InlineData("PPN", "c")]
    [InlineData("PPP", null)]
    [InlineData("PNP", "b")]
    [InlineData("NPP", null)]
    [InlineData("", null)]
    public void The_current_story_level_follows_the_last_passed_one(string passes, string? expected)
    {
        // Names the levels a, b, c by position, so the expected letter can be read straight off
        // the pattern.
        var levels = passes.Select((c, i) => new ALevel { psdID = ((char)('a' + i)).ToString(), pass = c == 'P' }).ToList();
        Assert.Equal(expected, AStory.CurrentLevelOf(levels)?.psdID);
    }

    [Fact]
    public void An_unlocked_story_keeps_its_stored_definition_and_comes_before_the_locked_ones()
    {
        Config.InitStoryDB(Db(Story("1", "FR", "50001"), Story("2", "US", "50002", "50003")), "local");
        var two = Config.GetStoryDic()!["2"];
        two.unlock = true;
        two.levels[0].pass = true;
        // Levels and story are stored separately: this saves the levels, AddStoryData below the
        // story record. The restart needs both.
        two.SaveAllLevels();
        Player.AddStoryData(two);

        Restart();
        // The database now changes story 2 and adds two stories.
        Config.InitStoryDB(Db(Story("1", "FR", "50001"), Story("2", "US", "50009"), Story("3", "DE", "50004"), Story("4", "Fr", "50005")), "local");

        var list = Config.GetStoryList()!;
        // The unlocked story 2 comes first, although the database lists it second.
        Assert.Equal(["2", "1", "3", "4"], list.Select(s => s.id));
        Assert.True(list[0].unlock);
        // The stored levels stay; the 50009 that the database now gives story 2 is not taken over.
        Assert.Equal(["50002", "50003"], list[0].levels.Select(l => l.psdID));
        // 50002 was stored as passed, so the current level is the one after it.
        Assert.Equal("50003", list[0].curALevelPsdId);
        Assert.Equal(2, Config.GetStoryLevel("50003").level);
        // An unknown level comes back as an object of type None, not as null, and the miss is
        // logged.
        Assert.Equal(LevelType.None, Config.GetStoryLevel("50009").type);
        Assert.True(LogSink.Contains("不存在该关卡"));
    }

    [Fact]
    public void A_start_up_story_database_after_a_downloaded_one_changes_nothing()
    {
        Config.InitStoryDB(Db(Story("9", "US", "50009")), "gateway");
        Events.Clear();
        Config.InitStoryDB(Db(Story("1", "US", "50001")), "local");
        Assert.Equal(["9"], Config.GetStoryList()!.Select(s => s.id));
        // No event either: listeners must not refresh for a database that was turned down.
        Assert.Empty(Events);
    }

    [Fact]
    public void A_stored_story_level_that_is_missing_or_unreadable_is_left_out()
    {
        // Of the three keys k1 is readable, k2 has no record and k3 is not JSON. Keys written
        // straight to Store carry the prefix "0_", which calls to StoredString leave off.
        Store.SetString("0_LOCAL_STORY_KEY", """[{"id":"5","levelStorageKeys":["k1","k2","k3"],"levels":[{"psdID":"x"}],"unlock":false}]""");
        Store.SetString("0_k1", """{"psdID":"50001","type":3,"pass":true}""");
        Store.SetString("0_k3", "{not json");

        Player.InitLocalStoryData();

        var story = Assert.Single(Player.GetLocalStoryList());
        // Stored as false, yet read back as true: a story in the local list counts as unlocked.
        Assert.True(story.unlock);
        // Levels are read through their storage keys, so the inline level "x" is ignored.
        Assert.Equal(["50001"], story.levels.Select(l => l.psdID));
        // The key list stays complete, even for the levels that could not be read.
        Assert.Equal(["k1", "k2", "k3"], story.levelStorageKeys);
        Assert.True(LogSink.Contains("关卡数据缺失"));
    }

    [Fact]
    public void The_stored_story_form_holds_exactly_its_eleven_members()
    {
        var story = new AStory { id = "1", levels = [new ALevel { psdID = "50001", type = LevelType.Story }], unlock = true, curALevelPsdId = "50001" };
        // Fills levelStorageKeys from the levels, as the levels themselves are not part of the
        // stored story.
        story.Levels2Keys();
        Player.AddStoryData(story);
        var stored = JArray.Parse(StoredString("LOCAL_STORY_KEY"))[0] as JObject;
        // Names and order are both compared. The levels, the unlock flag and the current level are
        // absent, so they have to be rebuilt when the story is read.
        Assert.Equal(["id", "prices", "tag", "coverGeneration", "thumbGeneration", "popPsdId", "coverName", "levelStorageKeys", "complete", "completeTime", "completeStamp"],
            stored!.Properties().Select(p => p.Name));
    }

    [Fact]
    public void Winning_a_story_last_level_twice_stamps_it_twice()
    {
        Config.InitStoryDB(Db(Story("3", "US", "50001", "50002")), "local");
        var story = Config.GetStoryDic()!["3"];
        story.unlock = true;
        Player.AddStoryData(story);

        var last = story.levels[1];
        // The first level stays unpassed; winning the last one is enough to complete the story.
        last.pass = true;
        Player.SetStoryLocalLevelInfo(last, true);
        var firstStamp = story.completeStamp;
        Clock.Advance(TimeSpan.FromDays(2));
        Player.SetStoryLocalLevelInfo(last, true);

        // The second win moves the stamp on by two days, 2 * 86400 = 172800 seconds, and does not
        // keep the first one.
        Assert.Equal(firstStamp + 2 * 86400, story.completeStamp);
        Assert.Equal("2024.03.09", story.completeTime);
        Assert.Contains("\"complete\":true", StoredString("LOCAL_STORY_KEY"));
        Assert.Contains("\"pass\":true", StoredString("Story_PSDID_50002_Story_Unlock"));

        // A level of another line is not a story level.
        Player.SetStoryLocalLevelInfo(new ALevel { psdID = "10001", type = LevelType.MainLine }, true);
        // StoredString answers "<absent>" for a key that does not exist, so nothing was written
        // for the main-line level.
        Assert.Equal("<absent>", StoredString("MainLine_PSDID_10001_Story_Unlock"));
    }

    /// <summary>
    /// Builds an activity with one stage and one sub level, whose id is made from the activity's:
    /// 90002 gives "1" + "0002" + "1" = "100021". Optional sections are left out unless given, so a
    /// test can tell an absent list from an empty one.
    /// </summary>
    private static JObject Activity(string psdId, long start, JToken? rewards = null, JToken? effects = null, int? lockType = null)
    {
        var o = new JObject
        {
            ["main_info"] = new JArray(psdId, "1", "1", "1", "h"),
            ["start_stamp"] = start,
            ["end_stamp"] = start + 100,
            ["levels"] = new JObject { ["1"] = new JObject { ["1"] = new JArray("1" + psdId[1..] + "1", "1", "1", "1", "h", 2) } },
        };
        if (rewards != null) o["stage_rewards"] = rewards;
        if (effects != null) o["stage_effect"] = effects;
        if (lockType != null) o["lock_type"] = lockType;
        return o;
    }

    /// <summary>
    /// Stores an activity as if the player had entered it. The local list is read again first, so
    /// activities entered earlier are kept.
    /// </summary>
    private void Enter(JObject activity)
    {
        var parsed = ConfigManager.ParseActivityDB(new JArray(activity).ToString());
        Player.InitLocalActivityData();
        Player.AddActivityData(parsed[0]);
    }

    [Fact]
    public void Stored_activities_keep_their_definition_apart_from_the_two_completions()
    {
        var dbRewards = JArray.Parse("""[{"stage":1,"reward":[{"id":"1002","num":"3"}]}]""");
        var effects = JArray.Parse("""[{"name":"Snow","generation":"1","active_stages":[1]}]""");
        // The three differ in what they store: 90002 and 90008 have no rewards, 90005 has an empty
        // list.
        Enter(Activity("90002", 100, lockType: 1));
        Enter(Activity("90008", 300));
        Enter(Activity("90005", 200, rewards: new JArray()));
        var storedBefore = StoredString("LOCAL_LIMIT_ACTIVITY_KEY");

        Restart();
        Config.InitActivityDB(new JArray(
            Activity("90002", 999),
            Activity("90008", 300, rewards: dbRewards, effects: effects),
            Activity("90005", 200, rewards: new JArray()),
            Activity("90007", 500)).ToString());

        var dic = Config.GetActivityDic()!;
        // The stored start of 100 stays, although the database now says 999.
        Assert.Equal(100, dic["90002"].startStamp);
        // The lock type does change: entered as 1, it reads 2 after the restart.
        Assert.Equal(2, dic["90002"].lockType);
        // No rewards in the database: the six default gifts of a hint, a regroup and a magic prop each.
        Assert.Equal([1, 2, 3, 4, 5, 6], dic["90002"].stageRewards!.Select(r => r.stage));
        Assert.Equal(["1001", "1003", "1002"], dic["90002"].stageRewards![0].reward!.Select(e => e.id));
        // Stored without rewards, so those of the database are filled in, and its effects
        // likewise.
        Assert.Equal("3", dic["90008"].stageRewards![0].reward![0].num);
        Assert.Equal("Snow", dic["90008"].stageEffects![0].name);
        // An empty list counts as given and does not get the six default gifts.
        Assert.Empty(dic["90005"].stageRewards!);
        // In this order the starts are 500, 300, 200 and 100, so 90002 is placed by its stored
        // start and not by the database's 999.
        Assert.Equal(["90007", "90008", "90005", "90002"], Config.GetActivityList()!.Select(a => a.psdId));
        // Sub levels of stored activities come from their stored records.
        Assert.Equal(2, Config.GetActivityLevel("100021").unlockStar);
        // Rewards and effects taken from the database are written back to the player's record.
        Assert.NotEqual(storedBefore, StoredString("LOCAL_LIMIT_ACTIVITY_KEY"));
        Assert.Contains("Snow", StoredString("LOCAL_LIMIT_ACTIVITY_KEY"));
    }

    [Fact]
    public void Default_stage_gifts_alone_are_not_written_back()
    {
        Enter(Activity("90003", 100));
        var before = StoredString("LOCAL_LIMIT_ACTIVITY_KEY");
        Restart();
        Config.InitActivityDB(new JArray(Activity("90003", 100)).ToString());
        Assert.Equal(6, Config.GetActivityDic()!["90003"].stageRewards!.Count);
        // Defaults can be filled in again at each start, so they must not cause a write.
        Assert.Equal(before, StoredString("LOCAL_LIMIT_ACTIVITY_KEY"));
    }

    [Fact]
    public void An_activity_entered_twice_is_refused_and_a_stored_duplicate_keeps_both()
    {
        Enter(Activity("90003", 100));
        var before = StoredString("LOCAL_LIMIT_ACTIVITY_KEY");
        // The same id with another start, 700, is refused and leaves the stored record as it was.
        Player.AddActivityData(ConfigManager.ParseActivityDB(new JArray(Activity("90003", 700)).ToString())[0]);
        Assert.Equal(before, StoredString("LOCAL_LIMIT_ACTIVITY_KEY"));
        Assert.True(LogSink.Contains("已存在Activity: 90003"));

        Store.SetString("0_LOCAL_LIMIT_ACTIVITY_KEY", """[{"psdId":"90003","startStamp":1},{"psdId":"90003","startStamp":2}]""");
        Player.InitLocalActivityData();
        Assert.Equal(2, Player.GetLocalActivityList().Count);
        // The list keeps both records, but the dictionary has one place per id and the later
        // record takes it.
        Assert.Equal(2, Player.GetLocalActivityDic()["90003"].startStamp);
    }

    /// <summary>
    /// In the first row the time lies inside the window. In the second the window of 2024 is over,
    /// so that of 2025 is shown, too far off to count as coming. In the third it starts in two
    /// hours and does count.
    /// </summary>
    [Theory]
    [InlineData("2024-03-12T00:00:00Z", "2024-03-10T00:00:00Z", "2024-03-15T23:59:59Z", true, false)]
    [InlineData("2024-03-20T00:00:00Z", "2025-03-10T00:00:00Z", "2025-03-15T23:59:59Z", false, false)]
    [InlineData("2024-03-09T22:00:00Z", "2024-03-10T00:00:00Z", "2024-03-15T23:59:59Z", false, true)]
    public void A_yearly_window_is_projected_onto_the_current_year(string now, string start, string end, bool active, bool coming)
    {
        // The database gives the window of another year; only its calendar fields count.
        var a = new AActivity
        {
            startStamp = new DateTimeOffset(2021, 3, 10, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(),
            endStamp = new DateTimeOffset(2021, 3, 15, 23, 59, 59, TimeSpan.Zero).ToUnixTimeSeconds(),
        };
        var t = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        Assert.Equal((Unix(start), Unix(end)), a.ShowWindow(t));
        Assert.Equal((active, coming), (a.IsActiveAt(t), a.IsWillActiveAt(t)));
    }

    /// <summary>
    /// The window runs from 20 December to 5 January. Putting both dates into one year would place
    /// the end before the start, so they move together: 2 January 2024 belongs to the window begun
    /// in 2023, 10 January already sees the next one.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02T00:00:00Z", "2023-12-20T00:00:00Z", "2024-01-05T00:00:00Z", true)]
    [InlineData("2024-01-10T00:00:00Z", "2024-12-20T00:00:00Z", "2025-01-05T00:00:00Z", false)]
    [InlineData("2024-12-25T00:00:00Z", "2024-12-20T00:00:00Z", "2025-01-05T00:00:00Z", true)]
    public void A_window_across_new_year_is_projected_as_one(string now, string start, string end, bool active)
    {
        var a = new AActivity
        {
            startStamp = new DateTimeOffset(2020, 12, 20, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(),
            endStamp = new DateTimeOffset(2021, 1, 5, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(),
        };
        var t = Unix(now);
        Assert.Equal((Unix(start), Unix(end)), a.ShowWindow(t));
        Assert.Equal(active, a.IsActiveAt(t));
    }

    /// <summary>
    /// The trailing Z fixes the time as UTC, so the result does not depend on the machine's time
    /// zone.
    /// </summary>
    private static long Unix(string iso) => DateTimeOffset.Parse(iso, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
}
