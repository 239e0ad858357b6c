/*
 * Exercises the story feature through StoryHelper: regional prices, buying, catalogue order,
 * badges, the unlock gate and the announcement of new stories. Tests typically build catalogue
 * rows as JSON arrays, hand them to Config.InitStoryDB, act, and read the outcome back from
 * StoryHelper, the save store or the main-view task queue. The announcement tests also serve
 * thumbnails from a loopback server and wait for the download's thread before they look at the
 * queue. Device info, clock, random source, download URL and preferences are reached through
 * static members, so a test sets them before the load or call that depends on them.
 */
using Engine.Storage;
using Game.Tests.App;
using Game.Tests.Bundles;
using Game.Tests.Content;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Story;
using PuzzleGame.Sdk;

namespace Game.Tests.Story;

/// <summary>A clock at a fixed instant whose local time lies in a chosen zone.</summary>
internal sealed class ZonedClock(DateTimeOffset utc, TimeSpan offset) : TimeProvider
{
    /// <summary>
    /// The zone is a bare offset with no daylight-saving rules, so local time is exactly the UTC
    /// instant plus the offset on any date.
    /// </summary>
    private readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");
    public DateTimeOffset Now { get; set; } = utc;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => _zone;
}

/// <summary>A store that refuses to write one key, as a full disk or a broken value would.</summary>
internal sealed class RefusingPreferences(IPreferences inner, string refusedKey) : IPreferences
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value)
    {
        // Thrown before the inner store is touched, so the key's earlier value survives. Only
        // string writes can be refused; the key is compared whole, player prefix included.
        if (key == refusedKey) throw new IOException("no space left");
        inner.SetString(key, value);
    }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public void Save() => inner.Save();
}

public sealed class StoryHelperTests : ContentFixture
{
    /// <summary>
    /// Held in a field so that a test can change the region after the constructor has installed it.
    /// </summary>
    private readonly FakeSystemInfo _device = new();

    public StoryHelperTests()
    {
        Utility.SystemInfo = _device;
        Player.Initialize();
    }

    /// <summary>
    /// The row is positional: id, pictures, prices, "1", cover picture, region tag, "c" + id, "1".
    /// At least one picture id is needed, because the first doubles as the cover. Story("1", "",
    /// Price(300), "50001") gives ["1", [["50001","1","1","1","h50001"]], "{\"DEFAULT\":300}", "1",
    /// "50001", "", "c1", "1"].
    /// </summary>
    private static JArray Story(string id, string tag, string prices, params string[] psdIds) =>
        new(id, new JArray(psdIds.Select(p => new JArray(p, "1", "1", "1", "h" + p))), prices, "1", psdIds[0], tag, "c" + id, "1");

    /// <summary>
    /// Passing an object array makes every story one element of the outer array, so a single story
    /// still yields a list of one row and not the row itself.
    /// </summary>
    private static string Db(params JArray[] stories) => new JArray(stories.Cast<object>().ToArray()).ToString();

    /// <summary>
    /// Prices travel as JSON text inside a string cell, not as a nested object.
    /// </summary>
    private static string Price(int coins) => "{\"DEFAULT\":" + coins + "}";

    private void Load(params JArray[] stories) => Config.InitStoryDB(Db(stories), "gateway");

    private List<string?> Order() => Config.GetStoryList()!.Select(s => s.id).ToList();

    /// <summary>
    /// The rows pin three rules: region codes match whatever their case ("us" serves US, "gb" finds
    /// GB), -1 counts as no regional price and falls through to DEFAULT, and 0 is a real price, not
    /// a missing one.
    /// </summary>
    [Theory]
    [InlineData("US", """{"us":300,"DEFAULT":500}""", 300)]
    [InlineData("US", """{"US":-1,"DEFAULT":500}""", 500)]
    [InlineData("gb", """{"US":300,"GB":280,"DEFAULT":250}""", 280)]
    [InlineData("FR", """{"US":300,"GB":280,"DEFAULT":250}""", 250)]
    [InlineData("US", """{"DEFAULT":0}""", 0)]
    public void The_price_is_the_regional_one_unless_missing_or_minus_one(string region, string prices, int expected)
    {
        _device.RegionCode = region;
        Load(Story("1", "", prices, "50001"));
        Assert.Equal(expected, StoryHelper.GetStoryPrice("1"));
    }

    [Fact]
    public void The_region_falls_back_to_US_when_the_platform_has_none()
    {
        _device.RegionCode = "";
        Assert.Equal("US", StoryHelper.GetRegionCode());
    }

    /// <summary>
    /// The boundary case: 300 coins against a price of 300 must succeed and leave 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_stores_the_story_and_the_coins_together()
    {
        Load(Story("1", "", Price(300), "50001", "50002"));
        Player.UserCoins = 300;
        // The starting 300 is flushed here, so the 0 found after the reopen can only come from a
        // flush made by the purchase itself.
        Store.Save();
        var refreshed = 0;
        EventManager.AddListenner(GameDefine.Event.REFRESH_STORY_DATA, _ => refreshed++);

        StoryHelper.UnlockStory("1");

        Assert.Equal(0, Player.UserCoins.Value);
        Assert.True(StoryHelper.IsUnlock("1"));
        Assert.Equal(1, refreshed);
        // The unlock was flushed with the coins; a restart from disk sees both.
        Store = Store.Reopen();
        // Coins are saved as a serialized EInt, not as a plain integer, so the text has to be
        // deserialized before comparing.
        Assert.Equal(EInt.Deserialize(Store.GetString("0_USER_COINS", "")).Value, 0);
        Assert.Contains("\"id\":\"1\"", Store.GetString("0_LOCAL_STORY_KEY", ""));
        // Looks at the second picture to show that buying writes an unlock record for more than
        // the cover.
        Assert.Contains("50002", Store.GetString("0_Story_PSDID_50002_Story_Unlock", ""));
        Assert.Equal(1, Store.GetInt("0_UNLOCKED_STORY_COUNT", 0));
    }

    [Fact]
    public void One_coin_short_changes_nothing()
    {
        Load(Story("1", "", Price(300), "50001"));
        Player.UserCoins = 299;
        StoryHelper.UnlockStory("1");
        Assert.Equal(299, Player.UserCoins.Value);
        Assert.False(StoryHelper.IsUnlock("1"));
        Assert.Empty(Player.GetLocalStoryList());
        // The refusal is silent towards the caller, so the logged "not enough coins" line is what
        // shows why nothing happened.
        Assert.True(LogSink.Contains("金币不足"));
    }

    [Fact]
    public void A_story_that_cannot_be_stored_keeps_the_coins()
    {
        Load(Story("1", "", Price(300), "50001"));
        Player.UserCoins = 500;
        // Swapped in after the coins are set, so of the writes the purchase makes, the one for the
        // story list fails. UnlockStory has to handle that failure itself: an IOException escaping
        // from it would fail the test.
        LocalStoreage.Preferences = new RefusingPreferences(Store, "0_LOCAL_STORY_KEY");

        StoryHelper.UnlockStory("1");

        Assert.Equal(500, Player.UserCoins.Value);
        Assert.False(StoryHelper.IsUnlock("1"));
        Assert.Empty(Player.GetLocalStoryList());
        Assert.Equal(0, Player.GetUnlockedStoryCount());
    }

    [Fact]
    public void Bought_stories_lead_the_catalogue_in_buying_order_and_free_ones_join_them()
    {
        // Story 3 costs 0 and the others 10, so buying 4, 2 and 5 takes 100 coins down to 70 while
        // the free story costs nothing.
        Load(Story("1", "", Price(10), "50001"), Story("2", "", Price(10), "50002"), Story("3", "", Price(0), "50003"),
            Story("4", "", Price(10), "50004"), Story("5", "", Price(10), "50005"));
        Player.UserCoins = 100;

        StoryHelper.UnlockStory("4");
        StoryHelper.UnlockStory("2");
        // Owned stories come first in the order they were obtained (4, 2); the rest keep their
        // content order (1, 3, 5).
        Assert.Equal(["4", "2", "1", "3", "5"], Order());
        StoryHelper.UnlockFree();
        // The free story joins behind those already owned, ahead of story 1, so the free unlock
        // counts as one more acquisition in the sequence.
        Assert.Equal(["4", "2", "3", "1", "5"], Order());
        StoryHelper.UnlockStory("5");
        Assert.Equal(["4", "2", "3", "5", "1"], Order());
        Assert.Equal(70, Player.UserCoins.Value);

        // A restart rebuilds the same order from the stored list.
        Restart();
        Load(Story("1", "", Price(10), "50001"), Story("2", "", Price(10), "50002"), Story("3", "", Price(0), "50003"),
            Story("4", "", Price(10), "50004"), Story("5", "", Price(10), "50005"));
        Assert.Equal(["4", "2", "3", "5", "1"], Order());
    }

    [Fact]
    public void Region_stories_move_to_the_front_in_content_order()
    {
        _device.RegionCode = "FR";
        var stories = new List<AStory> { new() { id = "A", tag = "fr" }, new() { id = "B" }, new() { id = "C", tag = "FR" }, new() { id = "D" } };
        // Starts with a stale entry to prove that the sort rebuilds the index from nothing; "old"
        // must be gone afterwards.
        var index = new Dictionary<string, int> { ["old"] = 9 };
        StoryHelper.SortConfigByRegion(stories, index);
        // The list is reordered in place and stays stable within both groups: A and C match FR
        // whatever the case of their tag, then B and D follow as they stood.
        Assert.Equal(["A", "C", "B", "D"], stories.Select(s => s.id));
        Assert.Equal(new Dictionary<string, int> { ["A"] = 0, ["C"] = 1, ["B"] = 2, ["D"] = 3 }, index);
    }

    /// <summary>
    /// Ids compare as numbers: 205 beats 101, and 007 beats 3 yet is returned with its zeros. A
    /// non-numeric id such as X ranks below the numbers and is chosen once they have all been
    /// announced; null means nothing is left.
    /// </summary>
    [Theory]
    [InlineData("101,205,X", "", "205")]
    [InlineData("101,205,X", "101,205", "X")]
    [InlineData("101,205,X", "101,205,X", null)]
    [InlineData("007,3", "", "007")]
    public void The_announced_story_is_the_largest_numeric_id_as_the_catalogue_holds_it(string ids, string announced, string? expected)
    {
        Load(ids.Split(',').Select((id, i) => Story(id, "", Price(10), (50001 + i).ToString())).ToArray());
        // Empty entries are dropped because splitting "" would otherwise yield one empty id and
        // mark that as announced.
        foreach (var id in announced.Split(',', StringSplitOptions.RemoveEmptyEntries)) StoryHelper.SetNewStory(id);
        Assert.Equal(expected, StoryHelper.SetAllNewStory(false));
        // The call with true leaves no story to announce, so the query after it returns null.
        StoryHelper.SetAllNewStory(true);
        Assert.Null(StoryHelper.SetAllNewStory(false));
    }

    [Fact]
    public void Progress_completion_and_the_next_level()
    {
        Load(Story("1", "", Price(0), "50001", "50002", "50003"));
        var levels = StoryHelper.GetStoryLevels("1")!;
        // Set straight on the returned level: the list holds the catalogue's own objects, so
        // GetProgress sees 1 of 3 passed.
        levels[0].pass = true;
        Assert.Equal((1 / 3f, "1/3"), StoryHelper.GetProgress("1"));
        Assert.Equal("50002", StoryHelper.GetNextLevel(levels[0])!.psdID);
        Assert.Null(StoryHelper.GetNextLevel(levels[2]));
        Assert.False(StoryHelper.IsComplete("1"));
        Assert.Null(StoryHelper.GetProgress("nope"));
        Assert.True(LogSink.Contains("不存在该故事集：nope"));
        // Story pictures occupy ids 50000 to 89999, both ends included; text that is not a number
        // is simply not a story.
        Assert.True(StoryHelper.IsStoryByPsdId("50000") && StoryHelper.IsStoryByPsdId("89999"));
        Assert.False(StoryHelper.IsStoryByPsdId("49999") || StoryHelper.IsStoryByPsdId("90000") || StoryHelper.IsStoryByPsdId("x"));
    }

    [Fact]
    public void Badges_go_once_and_the_first_entry_into_the_list_clears_the_first_five()
    {
        Load(Enumerable.Range(1, 8).Select(i => Story(i.ToString(), "", Price(i == 8 ? 0 : 10), (50000 + i).ToString())).ToArray());
        StoryHelper.InitDefaultNew();
        // Eight stories in content order: the first five lose their "new" badge and 6 to 8 keep
        // it, which is why the main-screen badge is still lit below.
        Assert.Equal([false, false, false, false, false, true, true, true], Order().Select(StoryHelper.IsNew));
        Assert.True(StoryHelper.IsFree("8"));
        StoryHelper.SetFree("8");
        Assert.False(StoryHelper.IsFree("8"));
        // Story 1 costs 10, so it has no free badge even though nobody cleared one.
        Assert.False(StoryHelper.IsFree("1"));
        Assert.True(StoryHelper.IsNewMain());
        StoryHelper.SetAllNew();
        Assert.False(StoryHelper.IsNewMain());
    }

    /// <summary>
    /// A stored value of -1 stands for a missing key. Without the key the start-up writes 1 for a
    /// returning player and 0 for a new one; a key already holding 0 is kept, even for a returning
    /// player.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 0)]
    [InlineData(-1, true, 1)]
    [InlineData(0, true, 0)]
    public void The_gate_opens_at_once_for_a_returning_player_without_the_key(int stored, bool returning, int expected)
    {
        // The save data as the start-up finds it; its initialisation opens the gate or not.
        Store.DeleteKey("0_STORY_IS_UNLOCK_KEY");
        if (stored != -1) Store.SetInt("0_STORY_IS_UNLOCK_KEY", stored);
        if (returning) Store.SetInt("0_FIRST_ENTER_GAME", 1);
        // The reset precedes the restart, so the gate is worked out from the save data prepared
        // above and not from what this process already held.
        StoryHelper.ResetProcessState();
        Restart();
        // The default of -1 tells a key that was not written from a stored 0.
        Assert.Equal(expected, Store.GetInt("0_STORY_IS_UNLOCK_KEY", -1));
        Assert.Equal(expected == 1, StoryHelper.IsStoryUnlock());
    }

    /// <summary>
    /// The check runs twice on purpose: the second call must notice the task already queued, or the
    /// player would see the unlock show twice.
    /// </summary>
    [Fact]
    public void The_unlock_task_is_queued_once_from_the_unlock_level()
    {
        Player.UpdatePlayMaxLevel(7, LevelType.MainLine);
        StoryHelper.CheckUnlock();
        StoryHelper.CheckUnlock();
        Assert.Single(TaskMgr.Instance.MainViewTaskQueue.GetTasks(), t => t.GetAction() == GameDefine.Task.ACTION_MAIN_STORY_UNLOCK);
    }

    [Fact]
    public void The_completion_popup_task_ends_at_once_with_no_story_pending()
    {
        var entity = new TaskEntity(GameDefine.Task.ACTION_MAIN_STORY_COMPLETE, null);
        var ended = new List<bool>();
        // Execute comes first because it hands the task its end callback; the check then has to
        // report false exactly once, or the queue would stay held by a popup that does not appear.
        entity.Execute(ended.Add);
        StoryHelper.CheckPopCompleteTips(entity);
        Assert.Equal([false], ended);
    }

    [Fact]
    public void Completed_stories_sort_latest_first()
    {
        Load(Story("1", "", Price(0), "50001"), Story("2", "", Price(0), "50002"), Story("3", "", Price(0), "50003"));
        // The dictionary gives the catalogue's own story objects, so the stamps set here are what
        // the sort reads: 3000, 2000, 1000 gives 2, 3, 1.
        var dic = Config.GetStoryDic()!;
        (dic["1"].complete, dic["1"].completeStamp) = (true, 1000);
        (dic["2"].complete, dic["2"].completeStamp) = (true, 3000);
        (dic["3"].complete, dic["3"].completeStamp) = (true, 2000);
        Assert.Equal(["2", "3", "1"], StoryHelper.GetCompleteStory().Select(s => s.id));
    }

    [Fact]
    public void Tips_items_are_active_through_their_last_second()
    {
        // An end stamp equal to now is still active, while now - 1 is over. The third item is
        // active as well, so getting Spring shows that the earliest listed match wins.
        var now = Utility.Time.Timestamp;
        var config = new StoryTipsConfig
        {
            data =
            [
                new StoryTipsItem { start_stamp = now - 10, end_stamp = now - 1, folder = "old" },
                new StoryTipsItem { start_stamp = now - 10, end_stamp = now, folder = "Spring", generation = "4" },
                new StoryTipsItem { start_stamp = now - 5, end_stamp = now + 5, folder = "later" },
            ],
        };
        var active = config.GetActiveConfig()!;
        // The bundle name takes the folder in lower case with the generation as a query, while the
        // asset path keeps the folder's own case.
        Assert.Equal("333_assets_bundles_mainstorytextures_spring.ab?generation=4", active.ABName());
        Assert.Equal("MainStoryTextures/Spring/main_icon.png", active.GetAssetsPath());
    }
}

/// <summary>Real and simulated announcements: the local weekday, the UTC day, the remote switch and the thumbnail download.</summary>
public sealed class StoryAnnouncementTests : ContentFixture
{
    private readonly LoopbackCdn _cdn = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the setting,
    /// so Dispose can put the earlier value back.
    /// </summary>
    private readonly string? _url = PuzzleGame.App.Game.Settings.DownloadURL;

    public StoryAnnouncementTests()
    {
        Utility.SystemInfo = new FakeSystemInfo();
        PuzzleGame.App.Game.Settings.DownloadURL = _cdn.Root;
        Player.Initialize();
        // Announcements need the story feature open; with the gate closed a load would announce
        // nothing.
        StoryHelper.SetUnlock();
        // A fixed seed makes the pick of the simulated story repeatable from run to run.
        Utility.Random = new Random(3);
        EventManager.AddListenner(GameDefine.Event.MAIN_TASK_QUEUE_RESTART, _ => _restarted.Set());
    }

    public override void Dispose()
    {
        PuzzleGame.App.Game.Settings.DownloadURL = _url;
        _cdn.Dispose();
        base.Dispose();
    }

    private static JArray Story(string id, string psdId) =>
        new(id, new JArray { new JArray(psdId, "1", "1", "1", "h") }, """{"DEFAULT":10}""", "1", psdId, "", "c" + id, "1");

    private void Serve(params string[] ids)
    {
        // The path is built from the cover name "c" + id that the rows carry, so a change to that
        // cell must be made here too.
        foreach (var id in ids) _cdn.Put("/Android/Bundles/Content/332_assets_bundles_storytextures_story_coverc" + id + "_thumb_png.ab", [0x55, 1, 2]);
    }

    /// <summary>
    /// The announcement's task once the announcement has run to its end: its thumbnail arrives on the
    /// download's thread, which queues the task first and then marks the stories and the day, and last
    /// restarts the main queue; a check between the two would see the task before the marks.
    /// </summary>
    private TaskEntity? Announced(bool expectOne)
    {
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        // An expected announcement ends the wait as soon as the queue restarts, within 10 seconds
        // at most. Absence gives no signal, so it is judged after half a second. Wall-clock time
        // is used because the game's clock is frozen by the tests.
        var deadline = DateTime.UtcNow.AddSeconds(expectOne ? 10 : 0.5);
        while (DateTime.UtcNow < deadline && !_restarted.IsSet) Thread.Sleep(10);
        // Cleared so that the next call in the same test waits for its own announcement and not
        // for this one's signal.
        _restarted.Reset();
        return queue.SearchTask(GameDefine.Task.ACTION_MAIN_STORY_UPDATED);
    }

    /// <summary>
    /// Set by the queue-restart listener, possibly on the download's thread, and awaited by the
    /// test thread.
    /// </summary>
    private readonly ManualResetEventSlim _restarted = new();

    // 2024-03-06 was a Wednesday, 2024-03-04 a Monday.
    [Theory]
    [InlineData("2024-03-06T12:00:00Z", 0, true, false, false, "fake")]
    [InlineData("2024-03-04T12:00:00Z", 0, true, false, false, null)]
    [InlineData("2024-03-06T12:00:00Z", 0, false, false, false, null)]
    [InlineData("2024-03-06T12:00:00Z", 0, true, true, false, null)]
    [InlineData("2024-03-04T12:00:00Z", 0, true, true, true, "3")]
    [InlineData("2024-03-04T03:00:00Z", -5, true, false, false, "fake")] // Sunday evening locally, Monday in UTC
    public void Real_updates_come_any_day_simulated_ones_on_allowed_local_weekdays_once_per_UTC_day(
        string utc, int offsetHours, bool isOpen, bool announcedToday, bool newStory, string? expected)
    {
        var now = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        // The last row depends on the zone: 03:00 UTC on Monday less 5 hours is 22:00 on Sunday, a
        // day on which a simulated update is allowed.
        Utility.Time.Clock = new ZonedClock(now, TimeSpan.FromHours(offsetHours));
        TuvoSDKExtensions.CacheData(FakeStoryUpdateConfig.Key, new FakeStoryUpdateConfig { is_open = isOpen });
        // The day mark is keyed by the UTC date, not the local one; in the -5 row the two differ.
        if (announcedToday) Store.SetInt($"0_STORY_UPDATE_{now.UtcDateTime:yyyy-MM-dd}", 1);
        // Stories 1 and 2 count as announced already, so only an unmarked story 3 can be a real
        // update; with all three marked, just a simulated one is possible.
        foreach (var old in new[] { "1", "2" }) StoryHelper.SetNewStory(old);
        if (!newStory) StoryHelper.SetNewStory("3");
        // All thumbnails are available, so a missing announcement cannot be put down to a failed
        // download.
        Serve("1", "2", "3");

        LoadDb(Db(Story("1", "50001"), Story("2", "50002"), Story("3", "50003")));

        var task = Announced(expected != null);
        if (expected == null)
        {
            // No request for either old story's thumbnail means the decision not to simulate was
            // taken before any download of them began.
            Assert.Null(task);
            Assert.Equal(0, _cdn.Hits("/Android/Bundles/Content/332_assets_bundles_storytextures_story_coverc1_thumb_png.ab")
                + _cdn.Hits("/Android/Bundles/Content/332_assets_bundles_storytextures_story_coverc2_thumb_png.ab"));
            return;
        }
        Assert.NotNull(task);
        var id = (string)task!.GetParam()!;
        // A simulated announcement records its story in the fake list; a real one, story 3 here,
        // leaves that list empty and goes through on a Monday with the day already marked.
        if (expected == "fake") Assert.Equal(id, Assert.Single(StoryHelper.GetFakeStoryList()));
        else
        {
            Assert.Equal(expected, id);
            Assert.Empty(StoryHelper.GetFakeStoryList());
        }
        Assert.True(StoryHelper.IsCurUpdateOrFake());
        Assert.False(StoryHelper.IsNewStory("3"));
    }

    [Fact]
    public void A_second_load_the_same_day_announces_nothing_and_a_failed_download_marks_nothing()
    {
        Utility.Time.Clock = new ZonedClock(new DateTimeOffset(2024, 3, 6, 12, 0, 0, TimeSpan.Zero), TimeSpan.Zero);
        var db = Db(Story("1", "50001"), Story("2", "50002"));
        // Both stories are marked as announced, so whatever is announced below is a simulated
        // update, which the day mark can hold back.
        foreach (var id in new[] { "1", "2" }) StoryHelper.SetNewStory(id);

        // Nothing is served: the announcement is skipped and may be tried again.
        LoadDb(db);
        // Waiting for the failure line ensures the download has really been tried before its lack
        // of effect is checked.
        Assert.True(SpinUntil(() => LogSink.Contains("故事集预下载失败")));
        Assert.Null(Announced(false));
        Assert.False(StoryHelper.IsCurUpdateOrFake());

        Serve("1", "2");
        LoadDb(db);
        var first = Announced(true)!;
        // Expiring the first task keeps the search from finding it again, so a null after the next
        // load means that nothing new was queued.
        first.Expired();
        LoadDb(db);
        Assert.Null(Announced(false));

        // Presented again on a later day, it moves to the front without being repeated.
        var again = StoryHelper.GetFakeStoryList()[0];
        // Adding "other" first pushes the earlier story to second place, so its return to the
        // front is a real move.
        StoryHelper.SetFakeUpdateList("other");
        StoryHelper.SetFakeUpdateList(again);
        Assert.Equal([again, "other"], StoryHelper.GetFakeStoryList());
        Assert.Equal($"[\"{again}\",\"other\"]", Store.GetString("0_STORY_FAKE_UPDATE_LIST", ""));
    }

    [Fact]
    public void Without_a_content_server_only_a_thumbnail_on_the_device_is_announced()
    {
        PuzzleGame.App.Game.Settings.DownloadURL = "";
        Utility.Time.Clock = new ZonedClock(new DateTimeOffset(2024, 3, 6, 12, 0, 0, TimeSpan.Zero), TimeSpan.Zero);
        StoryHelper.SetNewStory("1");
        LoadDb(Db(Story("1", "50001"), Story("2", "50002")));
        Assert.Null(Announced(false));
        // With no server address the download is not attempted, so no failure is logged either.
        Assert.False(LogSink.Contains("故事集预下载失败"));

        // Story 2 gets announced as new once its thumbnail is in the cache.
        File.WriteAllBytes(PathTools.GetSavePath("332_assets_bundles_storytextures_story_coverc2_thumb_png.ab?generation=1"), [0x55]);
        LoadDb(Db(Story("1", "50001"), Story("2", "50002")));
        Assert.Equal("2", Announced(true)!.GetParam());
    }

    [Fact]
    public void A_closed_feature_announces_nothing_and_marks_nothing()
    {
        // Undoes the opening of the gate done in the constructor.
        StoryHelper.ResetProcessState();
        Serve("1");
        LoadDb(Db(Story("1", "50001")));
        Assert.Null(Announced(false));
        // The story stays unannounced, so it remains available for when the feature opens.
        Assert.True(StoryHelper.IsNewStory("1"));
    }

    private static bool SpinUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !done()) Thread.Sleep(10);
        // Asked once more after the loop, so a condition that comes true just at the deadline
        // still counts.
        return done();
    }

    private static string Db(params JArray[] stories) => new JArray(stories.Cast<object>().ToArray()).ToString();

    private static void LoadDb(string db) => Config.InitStoryDB(db, "gateway");
}
