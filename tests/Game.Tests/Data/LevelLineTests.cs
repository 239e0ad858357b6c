/*
 * Checks how PlayerData keeps the main and daily lines, the passes, the per-level counters and the
 * rating prompt, and how ConfigManager reads the lines back. A line lives in the store as a list
 * of record names plus one JSON record per level; the list gives the order, and InitMainlineDB
 * joins both with the database rows. The fixture supplies a fresh store and a clock fixed at
 * 2024-3-7, and the constructors run Player.Initialize before the test body. Keys passed to
 * LocalStoreage lack the player prefix, while those passed to Store spell out 0_.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Data;

public sealed class LevelLineTests : DataFixture
{
    public LevelLineTests() => Player.Initialize();

    private static ALevel Level(string psdID, LevelType type) => new() { psdID = psdID, type = type, gameGeneration = "1" };

    [Fact]
    public void A_main_line_record_is_written_once_and_never_rewritten()
    {
        var level = Level("10001", LevelType.MainLine);
        Player.SetMainLocalLevelInfo(level);
        var first = StoredString("MainLine_PSDID_10001_Pass");
        // The second call meets a record name that is already listed, so it logs a line and leaves
        // the record alone; the changed pass value does not reach the store.
        level.pass = true;
        Player.SetMainLocalLevelInfo(level);

        Assert.Equal(first, StoredString("MainLine_PSDID_10001_Pass"));
        Assert.Equal("[\"MainLine_PSDID_10001_Pass\"]", StoredString("MAIN_LOCAL_LEVELS_NAMES_KEY"));
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("已经存在该关卡：10001"));
    }

    [Fact]
    public void A_daily_record_is_rewritten_with_the_level_state_but_listed_once()
    {
        var level = Level("10003", LevelType.Daily);
        level.dateTime = "2024-3-7";
        Player.SetDailyLocalLevelInfo(level);
        // Unlike the main line, the daily line overwrites its record, so the pass value arrives in
        // the store while the name list still holds one entry.
        level.pass = true;
        Player.SetDailyLocalLevelInfo(level);

        Assert.Contains("\"pass\":true", StoredString("Daily_PSDID_10003_Pass"));
        Assert.Equal("[\"Daily_PSDID_10003_Pass\"]", StoredString("DAILY_LOCAL_LEVELS_NAMES_KEY"));
        Assert.Same(level, Config.GetDailyLevelByDT("2024-3-7"));
    }

    [Fact]
    public void The_stored_record_has_one_member_per_field_with_the_type_as_its_number()
    {
        Player.SetMainLocalLevelInfo(Level("7", LevelType.MainLine));
        var json = Newtonsoft.Json.Linq.JObject.Parse(StoredString("MainLine_PSDID_7_Pass"));
        // LevelType.MainLine is stored as 1; animType 2 is ALevel's default, since the helper does
        // not set it.
        Assert.Equal(1, (int)json["type"]!);
        Assert.Equal(2, (int)json["animType"]!);
        // Sorting keeps the check independent of property order. Adding or renaming a serialized
        // field changes the format of the saves and fails here.
        Assert.Equal(
            new[] { "animType", "dateTime", "gameGeneration", "gameHash", "level", "pass", "psdID", "tags", "thumbnailBadGeneration", "thumbnailFinishGeneration", "type", "unlockCoin", "unlockStar" },
            json.Properties().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_or_damaged_main_line_record_keeps_its_place_and_is_rebuilt_from_the_database()
    {
        Player.SetMainLocalLevelInfo(Level("1", LevelType.MainLine));
        Player.SetMainLocalLevelInfo(Level("2", LevelType.MainLine));
        Player.SetMainLocalLevelInfo(Level("3", LevelType.MainLine));
        // One record vanishes and one is cut off, while the name list still names all three:
        // places 2 and 3 stay known and just their content is lost.
        LocalStoreage.DeleteKey("MainLine_PSDID_2_Pass");
        LocalStoreage.SetString("MainLine_PSDID_3_Pass", "{broken");

        Config.InitMainlineDB(Db("1", "2", "3=daily", "4"));
        Config.InitMainlineDB(Db("1", "2", "3=daily", "4"));    // a second load of the database, as the CDN's copy does

        // Level numbers are positions in the name list, so the rebuilt levels keep 2 and 3.
        // Picture 4 was not placed and stays in the pool.
        Assert.Equal(new[] { ("1", 1), ("2", 2), ("3", 3) }, Config.GetMainLineDB().Select(l => (l.psdID!, l.level)));
        Assert.Equal("4", Ids(Config.GetLevelsPool()));
        Assert.Equal(3, Player.mainPassLevelNames.Count);
        // Stored again from the database row, so the next start reads it whole.
        foreach (var id in new[] { "2", "3" })
        {
            // Rebuilding takes the type from the line and the other fields from the row: picture 3
            // is tagged daily in the database but stays a main-line level.
            var rebuilt = Newtonsoft.Json.JsonConvert.DeserializeObject<ALevel>(StoredString($"MainLine_PSDID_{id}_Pass"))!;
            Assert.Equal((id, LevelType.MainLine, "hash" + id), (rebuilt.psdID, rebuilt.type, rebuilt.gameHash));
        }
        Assert.Equal("daily", Config.GetLevel(3, LevelType.MainLine)!.tags);
        // Each damaged record is logged once however often the line is read.
        Assert.Single(LogSink.Lines, l => l.Message.Contains("MainLine_PSDID_2_Pass is missing"));
        Assert.Single(LogSink.Lines, l => l.Message.Contains("MainLine_PSDID_3_Pass could not be read"));

        // Placing the next picture appends it once, after the three.
        var next = Config.GetLevelsPool()[0];
        // A pool level has type None until it is placed, and the record name starts with the type,
        // so the type is set first.
        next.type = LevelType.MainLine;
        Player.SetMainLocalLevelInfo(next);
        Assert.Equal("[\"MainLine_PSDID_1_Pass\",\"MainLine_PSDID_2_Pass\",\"MainLine_PSDID_3_Pass\",\"MainLine_PSDID_4_Pass\"]",
            StoredString("MAIN_LOCAL_LEVELS_NAMES_KEY"));
    }

    [Fact]
    public void A_damaged_daily_record_leaves_the_daily_line_but_its_picture_stays_out_of_the_pool()
    {
        var played = Level("5", LevelType.Daily);
        played.dateTime = "2024-3-6";
        Player.SetDailyLocalLevelInfo(played);
        var kept = Level("6", LevelType.Daily);
        kept.dateTime = "2024-3-7";
        Player.SetDailyLocalLevelInfo(kept);
        LocalStoreage.SetString("Daily_PSDID_5_Pass", "[]x");

        // Picture 5 is missing from both results: its record cannot be read, so it has no place in
        // the daily line, yet its listed name still marks it as used. Without that it could be
        // handed out a second time.
        Config.InitMainlineDB(Db("5=daily", "6=daily", "7=daily"));

        Assert.Equal("6", Ids(Config.GetDailyLevelsDBList()));
        Assert.Equal("7", Ids(Config.GetLevelsPool()));
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("Daily_PSDID_5_Pass could not be read"));
    }

    [Fact]
    public void In_check_mode_neither_line_is_written()
    {
        PuzzleGame.Play.GameManager.Instance.IsCheckMode = true;
        Player.SetMainLocalLevelInfo(Level("1", LevelType.MainLine));
        Player.SetDailyLocalLevelInfo(Level("2", LevelType.Daily));
        Assert.Empty(Player.mainPassLevels);
        Assert.Empty(Player.dailyPassLevels);
        // The list key has to be absent, not merely empty: check mode leaves the store untouched.
        Assert.Equal("<absent>", StoredString("MAIN_LOCAL_LEVELS_NAMES_KEY"));
    }

    [Theory]
    [InlineData(5, LevelType.Daily, 7, 7)]
    [InlineData(3, LevelType.MainLine, 7, 7)]
    [InlineData(8, LevelType.MainLine, 7, 8)]
    [InlineData(9, LevelType.Story, 7, 7)]
    public void The_maximum_level_only_rises_and_only_on_the_main_line(int level, LevelType type, int before, int after)
    {
        Player.UpdatePlayMaxLevel(before, LevelType.MainLine);
        Player.UpdatePlayMaxLevel(level, type);
        Assert.Equal(after, Player.GetPlayMaxLevel());
        Assert.Equal(after, StoredInt("PLAY_MAX_LEVEL"));
    }

    [Fact]
    public void The_first_main_line_win_sends_the_hint_event_once()
    {
        // Level 1 is reported twice and level 2 once, but just the first call sends the event. Its
        // level name is no_start, the answer GetLastPsdId gives while no level has been played.
        Player.UpdatePlayMaxLevel(1, LevelType.MainLine);
        Player.UpdatePlayMaxLevel(1, LevelType.MainLine);
        Player.UpdatePlayMaxLevel(2, LevelType.MainLine);
        var events = Analytics.Named("earn_virtual_currency")
            .Select(p => p["virtual_currency_name"] + ":" + p["item_category"] + ":" + p["level_name"]);
        Assert.Equal(new[] { "hint:init:no_start" }, events);
    }

    [Fact]
    public void Passes_are_told_apart_by_type()
    {
        // The pass key joins type and psdID, so picture 5 can be passed on two lines at once; the
        // repeated daily pass adds nothing.
        Player.AddPassPSDID(Level("5", LevelType.MainLine));
        Player.AddPassPSDID(Level("5", LevelType.Daily));
        Player.AddPassPSDID(Level("5", LevelType.Daily));
        Assert.Equal(new[] { "MainLine_PSDID_5", "Daily_PSDID_5" }, Player.GetPassPSDIDs());
        Assert.False(Player.IsPass(Level("5", LevelType.Story)));
    }

    /// <summary>
    /// The stored form is the psdID, a bar and the type number: 10002|2 reads back as picture
    /// 10002. A text without a bar, or with a type that is no number, gives null.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("10001", null)]
    [InlineData("|1", "")]
    [InlineData("10002|2", "10002")]
    [InlineData("10002|x", null)]
    public void The_level_in_play_reads_back_or_is_null(string stored, string? psdID)
    {
        Store.SetString("0_PLAYING_PSD_ID", stored);
        // Drops the constructor's instance so that a new one has to read the text just written to
        // the store.
        PlayerData.ResetInstance();
        Assert.Equal(psdID, Player.GetPlayingPSDID()?.psdID);
    }

    [Fact]
    public void Per_level_counters_add_up_and_reset()
    {
        Assert.Equal("no_start", Player.GetLastPsdId());
        Player.SetLevelDuration("p", 30);
        Player.SetLevelDuration("p", 30);
        Assert.Equal(60, Player.GetLevelDuration("p"));
        // A negative duration clears the counter instead of being added: 60 with -1 gives 0, not
        // 59.
        Player.SetLevelDuration("p", -1);
        Assert.Equal(0, Player.GetLevelDuration("p"));
        Player.SetLevelDuration("p", -7);
        Assert.Equal(0, Player.GetLevelDuration("p"));

        Player.AddLevelPlayCount("p");
        Player.AddLevelPlayCount("p");
        Assert.Equal(2, Player.GetLevelPlayCount("p"));
        Player.AddLevelContinueDuration("p", 12);
        Player.DeleteLevelContinueDuration("p");
        Assert.Equal(0, Player.GetLevelContinueDuration("p"));
        // Deleting removes the key itself instead of storing a 0, and the getter answers 0 for the
        // absent key.
        Assert.False(Store.HasKey("0_LEVEL_CONTINUE_DURATION_KEY_p"));
    }

    [Fact]
    public void Today_is_unlocked_and_other_days_only_once_set()
    {
        // The fixture's clock stands at 2024-3-7, which makes that date today; dates are written
        // without leading zeros.
        Assert.True(Player.IsDailyUnlock("2024-3-7"));
        Assert.False(Player.IsDailyUnlock("2024-3-6"));
        Player.SetDailyUnlock("2024-3-6");
        Assert.True(Player.IsDailyUnlock("2024-3-6"));
        Restart();
        Assert.True(Player.IsDailyUnlock("2024-3-6"));
    }

    /// <summary>
    /// The text is year-month-day-count. A well-formed text with today's date keeps its count of 3;
    /// another day, too few parts or parts that are no numbers give 0, and the refresh writes
    /// today's text back.
    /// </summary>
    [Theory]
    [InlineData("2024-3-7-3", 3, "2024-3-7-3")]
    [InlineData("2024-3-8-3", 0, "2024-3-7-0")]      // the clock moved back
    [InlineData("2024-3-6-3", 0, "2024-3-7-0")]
    [InlineData("2024-3", 0, "2024-3-7-0")]
    [InlineData("a-b-c-d", 0, "2024-3-7-0")]
    public void The_missed_claims_count_belongs_to_today(string stored, int count, string after)
    {
        Store.SetString("0_DAY_TEN_TIMES_FAIL", stored);
        Player.RefreshDayTenFailTimes();
        Assert.Equal(count, Player.GetDayTenFailTimes());
        Assert.Equal(after, StoredString("DAY_TEN_TIMES_FAIL"));
    }
}

/// <summary>
/// Covers GetRateType, whose answer 0 means no prompt. Type 2 follows a first rating of 4 or 5.
/// Type 1 follows enough levels or days after a lower one, which at the start is the one-star seed
/// record that Initialize adds.
/// </summary>
public sealed class RatingTests : DataFixture
{
    public RatingTests() => Player.Initialize();

    /// <summary>
    /// Each rating is stored with the maximum level of that moment, here 0, so the level set
    /// afterwards equals the number of levels since the rating.
    /// </summary>
    private void Rate(params int[] stars)
    {
        foreach (var s in stars) Player.AddRateLocalData(s, Player.GetPlayMaxLevel());
    }

    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new int[0], 5, 1)]
    [InlineData(new[] { 5 }, 0, 2)]
    [InlineData(new[] { 4, 5, 5 }, 0, 2)]
    [InlineData(new[] { 3, 4 }, 0, 0)]
    [InlineData(new[] { 3 }, 3, 1)] // after an answer, the next popup needs three levels
    [InlineData(new[] { 3 }, 2, 0)]
    [InlineData(new[] { 5, 3 }, 0, 2)] // the first answer alone decides
    public void The_prompt_follows_the_ratings_and_the_levels_since(int[] ratings, int levelsAfter, int type)
    {
        Rate(ratings);
        Player.UpdatePlayMaxLevel(levelsAfter, LevelType.MainLine);
        Assert.Equal(type, Player.GetRateType());
    }

    [Fact]
    public void After_four_local_days_the_seed_record_prompts()
    {
        // The seed record is dated by the fixture's clock at Initialize, so three days are too few
        // and the fourth turns the answer to 1.
        Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(0, Player.GetRateType());
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, Player.GetRateType());
    }

    [Fact]
    public void An_empty_remote_list_gives_no_rule_instead_of_failing()
    {
        // With both lists empty, neither 50 levels nor 100 days can match a rule, so the answer is
        // 0. The second config gains a level step of 2 and still has no day step; the same
        // progress then prompts.
        PuzzleGame.Sdk.TuvoSDKExtensions.CacheData("zq_rating_config", new ZQRatingConfig { duration_list = [], days_duration_list = [] });
        Player.UpdatePlayMaxLevel(50, LevelType.MainLine);
        Clock.Advance(TimeSpan.FromDays(100));
        Assert.Equal(0, Player.GetRateType());

        PuzzleGame.Sdk.TuvoSDKExtensions.CacheData("zq_rating_config", new ZQRatingConfig { duration_list = [2], days_duration_list = [] });
        Assert.Equal(1, Player.GetRateType());
    }

    [Fact]
    public void A_launched_review_stops_every_prompt()
    {
        // A rating of 5 alone would give type 2; the review flag overrides it.
        Rate(5);
        Player.SetInAppReviewSuccess(true);
        Assert.Equal(0, Player.GetRateType());
    }
}
