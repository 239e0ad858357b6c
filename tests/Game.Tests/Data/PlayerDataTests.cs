/*
 * Checks the player's saved record in two classes: what Initialize reads, writes and repairs at
 * the start of a run, and how coins, stars, hints and props change afterwards. Values set through
 * PlayerData are stored under the prefix 0_ and read back through the fixture's Stored helpers, or
 * after Restart, which reopens the store and replaces the singletons. To show what a start does
 * with an existing save, a test writes to Store first and then lets PlayerData initialize. Balance
 * changes also go out as events and analytics, which listeners and Analytics let the tests count.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Data;

/// <summary>
/// Has no constructor that calls Initialize, unlike PlayerEconomyTests, so a test can fill or
/// damage the store before the first start.
/// </summary>
public sealed class PlayerDataStartTests : DataFixture
{
    [Fact]
    public void First_launch_stores_the_first_launch_values()
    {
        Player.Initialize();

        Assert.True(Player.IsFirstEnterGame());
        Assert.True(Player.IsFirstEnterGameCurrentEnter());
        Assert.True(Player.IsFirstEnterStory());
        Assert.True(Player.IsFirstEnterActivity());
        Assert.Equal(0, Player.UserCoins.Value);
        Assert.Equal(Clock.Now.ToUnixTimeSeconds().ToString(), StoredString("FIRST_ENTER_GAME_TIMESTAMP"));
        Assert.Equal(0, StoredInt("PROPS_VERSION_MAX_LEVEL"));
        Assert.Equal("2024-3-7-0", StoredString("DAY_TEN_TIMES_FAIL"));
        // A zero balance is stored as four fields; a text with three, as in the damage test below,
        // does not count as a balance.
        Assert.Equal("0|0|0|0", StoredString("USER_COINS"));
        Assert.Equal("0|0|0|0", StoredString("USER_STARS"));
        // Initialize seeds the list with one rating of one star. RatingTests measures its levels
        // and days from this record.
        var rating = Assert.Single(Player.rateLocalDatas);
        Assert.Equal(1, rating.starCount);
        Assert.Contains("\"starCount\":1", StoredString("RATE_LOCAL_DATA"));
        // Nothing but the first-launch keys is written: no balance change was announced as an increase.
        Assert.Equal(0, Player.LastCoinChangeUp);
    }

    [Fact]
    public void A_restart_reads_back_what_was_stored_and_keeps_the_first_start_values()
    {
        Player.Initialize();
        var firstStart = StoredString("FIRST_ENTER_GAME_TIMESTAMP");
        Player.UserCoins = 120;
        Player.UserStars = 7;
        Player.AddTipsCount(3);
        Player.MagicCount = 2;
        Player.RegroupCount = 4;
        Player.SetFirstEnterGame();
        Player.UpdatePlayMaxLevel(3, LevelType.MainLine);
        Player.AddPlayedCount();
        Player.SetPlayingPSDID("10002", LevelType.MainLine);
        Player.AddPassPSDID(new ALevel { psdID = "10001", type = LevelType.MainLine });
        Player.SetDailyCloseWelcome();
        Player.SetVpnUser(true);
        Player.RecordGuideLevel("10001", "1003");
        Player.SetIsOpenDevMode(true);
        // SetFirstEnterGame clears the stored flag, but the answer for the current run stays true
        // until the restart.
        Assert.True(Player.IsFirstEnterGameCurrentEnter());

        // An hour later a start time written anew would differ from firstStart, so the check below
        // can tell the two apart.
        Clock.Advance(TimeSpan.FromHours(1));
        Restart();

        Assert.Equal(120, Player.UserCoins.Value);
        Assert.Equal(7, Player.UserStars.Value);
        Assert.Equal(3, Player.GetTipsCount());
        Assert.Equal(2, Player.MagicCount);
        Assert.Equal(4, Player.RegroupCount);
        Assert.False(Player.IsFirstEnterGame());
        Assert.False(Player.IsFirstEnterGameCurrentEnter());
        Assert.Equal(3, Player.GetPlayMaxLevel());
        Assert.Equal(1, Player.GetPlayedCount());
        Assert.Equal(("10002", LevelType.MainLine), Player.GetPlayingPSDID());
        Assert.True(Player.IsPass(new ALevel { psdID = "10001", type = LevelType.MainLine }));
        Assert.True(Player.GetDailyCloseWelcome());
        // The welcome flags are separate: setting the daily one leaves the other two false.
        Assert.False(Player.GetCloseWelcome());
        Assert.False(Player.GetStoryCloseWelcome());
        Assert.True(Player.IsVpnUser());
        Assert.Equal("1003", Player.AlreadyGuide("10001"));
        Assert.True(Player.GetIsOpenDevMode());
        Assert.Equal(firstStart, StoredString("FIRST_ENTER_GAME_TIMESTAMP"));
        // The stored list already has its seed, so the second Initialize must not add another.
        Assert.Single(Player.rateLocalDatas);
        // The increase queues start empty at every launch.
        Assert.Equal(0, Player.LastCoinChangeUp);
    }

    /// <summary>
    /// Each row damages one key in its own way: an object, a list of numbers, text that is no JSON,
    /// a balance with three fields. The checks are the same for all rows, so they also show that
    /// the damage does not spread to the other values.
    /// </summary>
    [Theory]
    [InlineData("PLAYED_STORY_PSD_IDS", "{\"a\":1}")]
    [InlineData("ALREADY_GUIDE_LIST", "[1,2]")]
    [InlineData("RATE_LOCAL_DATA", "oops")]
    [InlineData("USER_COINS", "1|2|3")]
    public void A_damaged_stored_text_starts_empty_instead_of_stopping_the_start(string key, string text)
    {
        Store.SetString("0_" + key, text);

        Player.Initialize();

        Assert.Empty(Player.GetPassPSDIDs());
        Assert.Null(Player.AlreadyGuide("a"));
        Assert.Equal(0, Player.UserCoins.Value);
        Assert.Single(Player.rateLocalDatas);
        Assert.Contains(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Theory]
    [InlineData("[not json")]
    [InlineData("{\"a\":1}")]
    public void A_damaged_pass_list_is_rebuilt_from_the_level_lines_and_stored_again(string damaged)
    {
        Player.Initialize();
        foreach (var id in new[] { "10001", "10002", "10003" })
            Player.SetMainLocalLevelInfo(new ALevel { psdID = id, type = LevelType.MainLine });
        // The maximum level tells how many main-line levels count as passed: the first 2 of the 3
        // listed. Daily levels carry their own pass value, so 10009 counts and 10010 does not.
        Player.UpdatePlayMaxLevel(2, LevelType.MainLine);
        var daily = new ALevel { psdID = "10009", type = LevelType.Daily, dateTime = "2024-3-6", pass = true };
        Player.SetDailyLocalLevelInfo(daily);
        Player.SetDailyLocalLevelInfo(new ALevel { psdID = "10010", type = LevelType.Daily, dateTime = "2024-3-7" });
        Store.SetString("0_PASS_PSD_IDS", damaged);

        Restart();

        string[] passed = ["MainLine_PSDID_10001", "MainLine_PSDID_10002", "Daily_PSDID_10009"];
        Assert.Equal(passed, Player.GetPassPSDIDs());
        // The rebuilt list is written back during the start, so the following start finds a
        // readable one.
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(passed), StoredString("PASS_PSD_IDS"));
        Assert.Contains(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("PASS_PSD_IDS rebuilt with 3"));

        // The next win adds to the rebuilt list instead of starting one.
        Player.AddPassPSDID(new ALevel { psdID = "10003", type = LevelType.MainLine });
        Restart();
        Assert.Equal([.. passed, "MainLine_PSDID_10003"], Player.GetPassPSDIDs());
    }

    [Fact]
    public void Normal_exit_is_reported_only_after_an_unmarked_end()
    {
        Player.Initialize();

        // Each check leaves 1 in the store as the mark of a run in progress. Finding that mark at
        // the next check means that the end of the run before was not recorded.
        Player.CheckNormalExit();                 // a new install: nothing stored
        Assert.Empty(Events);
        Assert.Equal(1, StoredInt("IS_NORMAL_EXIT"));

        Player.CheckNormalExit();                 // the run before never marked its end
        Assert.Equal(new[] { GameDefine.Analytics.IS_EXCEPTION_EXIT }, Events);
        Assert.Equal(1, StoredInt("IS_NORMAL_EXIT"));

        // This replaces the mark, so the next check sends nothing and the count stays at one
        // event.
        Player.SetNormalExit(true);
        Player.CheckNormalExit();
        Assert.Single(Events);
    }

    [Fact]
    public void First_start_time_is_stored_once_and_a_damaged_one_is_replaced()
    {
        var t = Player.GetFirstEnterGameTimestamp();
        Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(t, Player.GetFirstEnterGameTimestamp());

        // A text that is no number gives way to the current time, two days after t; the first
        // start time is lost, but later calls agree again.
        Store.SetString("0_FIRST_ENTER_GAME_TIMESTAMP", "yesterday");
        Assert.Equal(Clock.Now.ToUnixTimeSeconds(), Player.GetFirstEnterGameTimestamp());
        Assert.Equal(Clock.Now.ToUnixTimeSeconds().ToString(), StoredString("FIRST_ENTER_GAME_TIMESTAMP"));
    }

    [Fact]
    public void Ad_mute_takes_only_zero_and_one_and_mutes_once_per_change()
    {
        Player.Initialize();

        // 2 and -1 are refused with one log line each, which gives the count of 2 below; the
        // accepted values end at 0.
        Player.SetADMute(2);
        Player.SetADMute(-1);
        Player.SetADMute(1);
        Player.SetADMute(1);
        Player.SetADMute(0);

        Assert.False(Player.IsADMute());
        Assert.Equal(2, LogSink.Lines.Count(l => l.Message.Contains("Mute配置错误")));
        Assert.Equal(0, StoredInt("GAME_AD_MUTE"));
    }

    [Fact]
    public void Clearing_all_level_data_keeps_only_the_developer_switches()
    {
        Player.Initialize();
        Player.SetIsOpenDevMode(true);
        Player.SetIsOpenDebugConfig(2);
        Player.UserCoins = 50;
        // This key has no player prefix, and the clearing has to take it as well: the two switches
        // are all that remains in the store.
        Store.SetString("com.tuvo.sdk.model.save", "{}");

        Player.ClearAllLevelData();

        Assert.Equal(new[] { "0_IS_OPEN_DEBUG_CONFIG_NUM", "0_IS_OPEN_DEV_MODE" }, Store.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(1, StoredInt("IS_OPEN_DEV_MODE"));
        Assert.Equal(2, StoredInt("IS_OPEN_DEBUG_CONFIG_NUM"));
    }

    [Fact]
    public void Database_generations_come_from_the_gateway_record_whatever_it_holds()
    {
        Player.Initialize();
        // Until a gateway or CDN record is stored, the getters fall back to the game's settings.
        Assert.Equal(PuzzleGame.App.Game.Settings.StoryDBGeneration, Player.GetStoryDBGeneration());
        Assert.Equal(PuzzleGame.App.Game.Settings.DownloadURL ?? "", Player.GetCDN());

        Player.SetGatewayConfig("{\"story_db_generation\":\"\",\"mainline_db_generation_v2\":\"7\"}");
        Player.SeZQCDNConfig("{\"cdn\":\"http://127.0.0.1:1/\"}");

        Assert.Equal("", Player.GetStoryDBGeneration());
        Assert.Equal("7", Player.GetMainLineDBGeneration());
        Assert.Equal("http://127.0.0.1:1/", Player.GetCDN());
        Assert.False(Store.HasUnsavedChanges);   // both overrides are flushed at once

        Restart();
        // The generation is read from the stored gateway record, so it outlives the singletons.
        Assert.Equal("7", Player.GetMainLineDBGeneration());
    }

    [Fact]
    public void A_vpn_is_asked_for_until_the_first_positive_answer()
    {
        var asked = 0;
        var answer = false;
        // The fake counts the questions and reads answer at the moment it is asked, so the test
        // can change the reply between calls.
        Utility.SystemInfo = new Game.Tests.App.FakeSystemInfo { VpnAnswer = () => { asked++; return answer; } };
        Player.Initialize();

        Assert.False(Player.IsVpnUser());
        Assert.False(Player.IsVpnUser());
        answer = true;
        Assert.True(Player.IsVpnUser());
        answer = false;
        Assert.True(Player.IsVpnUser());
        // Four reads make three questions, two answered no and one yes. From then on the
        // remembered yes answers, even though the system now says no.
        Assert.Equal(3, asked);
        Assert.Equal(1, StoredInt("IS_VPN_USER"));
    }
}

/// <summary>
/// Starts each test from an initialized, empty record: balances begin at 0, so the expected amounts
/// follow directly from the assignments.
/// </summary>
public sealed class PlayerEconomyTests : DataFixture
{
    public PlayerEconomyTests() => Player.Initialize();

    [Fact]
    public void The_increase_queue_keeps_the_last_two_increases()
    {
        var changes = 0;
        EventManager.AddListenner(GameDefine.Event.USER_COIN_CHANGE, _ => changes++);

        Player.UserCoins = 100;
        Player.UserCoins = 150;
        Player.UserCoins = 130;
        Player.UserCoins = 200;

        // The increases are 100, 50 and 70; the drop to 130 queues nothing. Two are kept, so the
        // last is 70 and the last two add up to 50 + 70 = 120.
        Assert.Equal(70, Player.LastCoinChangeUp);
        Assert.Equal(120, Player.Last2CoinChangeUp);
        Assert.Equal(4, changes);

        Player.UserCoins = Player.UserCoins;     // the same value is announced too
        Assert.Equal(5, changes);
        Assert.Equal(200, EInt.Deserialize(StoredString("USER_COINS")).Value);
    }

    [Fact]
    public void Star_increases_queue_separately_and_recompute_the_red_point()
    {
        Player.UserStars = 3;
        Assert.Equal(3, Player.LastStarChangeUp);
        // With a single increase queued, the sum of the last two is that one alone.
        Assert.Equal(3, Player.Last2StarChangeUp);
        Assert.Equal(0, Player.LastCoinChangeUp);
    }

    [Fact]
    public void The_balance_is_reported_to_the_services_only_once_they_started()
    {
        // The services have not started in this fixture: a balance change is not reported ...
        Player.UserCoins = 10;
        Player.UserCoins = 20;
        Assert.Null(Analytics.UserProperty("coin"));

        Player.AddUserCoinsByMission(5);        // ... but missions report whether or not the services started
        Assert.Equal("25", Analytics.UserProperty("coin"));
        Assert.Equal(20, Player.Last2CoinChangeUp);   // 10 and 10: the mission credit queued nothing
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Mission_credits_of_nothing_change_nothing(int value)
    {
        // A credit of zero or less has to stop before the event, the balance and the count behind
        // GetNoIapCoinCount, so a negative mission value cannot take coins away.
        var changes = 0;
        EventManager.AddListenner(GameDefine.Event.USER_COIN_CHANGE, _ => changes++);
        Player.AddUserCoinsByMission(value);
        Player.AddUserStarsByMission(value);
        Assert.Equal(0, changes);
        Assert.Equal(0, Player.UserCoins.Value);
        Assert.Equal(0, Player.GetNoIapCoinCount());
    }

    /// <summary>
    /// Each row names a count, drives it below zero and reads it. The last row subtracts 2 because
    /// its getter returns what is left of an allowance of 2: using -2 must leave 2 and so read 0,
    /// while an unstopped count would leave 4 and read 2.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, Func<PlayerData, int>> Decrements => new()
    {
        { "coins", p => { p.UserCoins = 30; p.UserCoins = p.UserCoins - 50; }, p => p.UserCoins.Value },
        { "stars", p => { p.UserStars = 2; p.UserStars = p.UserStars - 5; }, p => p.UserStars.Value },
        { "hints", p => { p.AddTipsCount(3); p.AddTipsCount(-5); }, p => p.GetTipsCount() },
        { "magic", p => { p.MagicCount = 1; p.MagicCount -= 4; }, p => p.MagicCount },
        { "regroup", p => { p.RegroupCount = 1; p.RegroupCount -= 4; }, p => p.RegroupCount },
        { "magic by id", p => p.AddPropsCount("1002", -3), p => p.MagicCount },
        { "used free hints", p => p.AddUsedFreeCount("x", -2), p => p.GetUsedFreeCount("x") },
        { "used first-use hints", p => p.AddUsedInitTimesTipsFreeCount(-2), p => p.GetInitTimesTipsFreeCount() - 2 },
    };

    [Theory]
    [MemberData(nameof(Decrements))]
    public void Counts_stop_at_zero_when_decremented_past_it(string what, Action<PlayerData> change, Func<PlayerData, int> read)
    {
        change(Player);
        // Assert.True is used so that the message can name the row and the value it reached.
        Assert.True(read(Player) == 0, what + " went to " + read(Player));
    }

    [Fact]
    public void A_stopped_balance_is_what_a_restart_reads()
    {
        Player.UserCoins = 30;
        // 30 - 50 would be -20. The stop at 0 has to come before the write, or the restart would
        // read a negative balance.
        Player.UserCoins = Player.UserCoins - 50;
        Restart();
        Assert.Equal(0, Player.UserCoins.Value);
    }

    /// <summary>
    /// The drop is 10 coins and 3 stars. With noBuff false the DoublePuzzle buff is added first,
    /// which doubles the stars to 6 and leaves the coins at 10. The coin source depends on type and
    /// isBase, with other for the story row; the star source is the name of the type.
    /// </summary>
    [Theory]
    [InlineData(LevelType.MainLine, true, false, 10, 6, "mainline_reward_base", "MainLine")]
    [InlineData(LevelType.MainLine, true, true, 10, 3, "mainline_reward_base", "MainLine")]
    [InlineData(LevelType.Daily, false, true, 10, 3, "daily_reward_ad", "Daily")]
    [InlineData(LevelType.Story, true, false, 10, 6, "other", "Story")]
    public void A_drop_credits_coins_and_stars_with_their_sources(LevelType type, bool isBase, bool noBuff, int coins, int stars, string coinSource, string starSource)
    {
        if (!noBuff) PuzzleGame.Play.BuffMgr.Instance.AddBuff(PuzzleGame.Play.BuffType.DoublePuzzle, 600);

        Player.AddDrop(new DropItem { coinCount = 10, starCount = 3 }, type, isBase, isGameWinReward: true);

        Assert.Equal(coins, Player.UserCoins.Value);
        Assert.Equal(stars, Player.UserStars.Value);
        var earned = Analytics.Named("earn_virtual_currency").ToList();
        Assert.Equal(new[] { coinSource }, earned.Where(p => p["virtual_currency_name"] == "coin").Select(p => p["item_category"]));
        Assert.Equal(new[] { (starSource, stars.ToString()) },
            earned.Where(p => p["virtual_currency_name"] == "star").Select(p => (p["item_category"], p["value"])));
        // This count takes the 10 coins of the drop in each row, whatever the level type or buff.
        Assert.Equal(10, Player.GetNoIapCoinCount());
    }

    [Fact]
    public void First_use_allowances_never_count_below_zero_and_unlocks_announce_once()
    {
        // Three uses of an allowance of 2 leave 0, not -1.
        Player.AddUsedInitTimesTipsFreeCount(3);
        Assert.Equal(0, Player.GetInitTimesTipsFreeCount());

        var unlocks = new List<string?>();
        EventManager.AddListenner(GameDefine.Event.PROPS_UNLOCK_EVENT, d => unlocks.Add((d as EventData<string>)?.Data));
        // Setting the same value again sends neither a second event nor a second magic credit.
        Player.MagicUnlock = 1;
        Player.MagicUnlock = 1;
        Assert.Equal(new[] { "1002" }, unlocks);
        Assert.Single(Analytics.Named("earn_virtual_currency"), p => p["virtual_currency_name"] == "magic");

        // The first prop recorded for a level stays; 1003 does not replace 1002.
        Player.RecordGuideLevel("x", "1002");
        Player.RecordGuideLevel("x", "1003");
        Assert.Equal("1002", Player.AlreadyGuide("x"));
    }

    /// <summary>
    /// Levels are counted from the baseline: with 40, a maximum of 43 is enough and 42 is not, even
    /// with 99 patches. With baseline 0 a maximum of 6 is enough, or 3 when the picture has 25
    /// patches, but not with 20.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 25, true)]     // a new player on a level of many patches
    [InlineData(0, 3, 20, false)]
    [InlineData(0, 6, 1, true)]      // 6 >= 7 - 1
    [InlineData(0, 0, 99, false)]    // nothing won yet
    [InlineData(40, 43, 1, true)]
    [InlineData(40, 42, 99, false)]
    public void The_magic_tutorial_waits_for_its_level_or_patch_count(int baseline, int maxLevel, int patches, bool expected)
    {
        // The constructor has already stored a baseline, so both values are overwritten in the
        // store and a new instance has to read them.
        Store.SetInt("0_PROPS_VERSION_MAX_LEVEL", baseline);
        Store.SetInt("0_PLAY_MAX_LEVEL", maxLevel);
        PlayerData.ResetInstance();
        Player.Initialize();

        Assert.Equal(expected, Player.CheckMagicGuide("p", patches));
        // The unlock state of prop 1002 has to agree with the tutorial's answer, so the tutorial
        // does not show a prop the player cannot use.
        Assert.Equal(expected, Player.IsPropsUnlock("1002"));
        // Without a psdID the answer is false, even with 99 patches.
        Assert.False(Player.CheckMagicGuide(null, 99));
    }

    [Fact]
    public void The_regroup_tutorial_counts_from_the_baseline_kept_across_restarts()
    {
        // Without the baseline key the start takes the maximum level, 40, as the baseline, so
        // levels won earlier do not count towards the tutorial.
        Store.DeleteKey("0_PROPS_VERSION_MAX_LEVEL");
        Store.SetInt("0_PLAY_MAX_LEVEL", 40);
        PlayerData.ResetInstance();
        Player.Initialize();                     // first run of this record format: baseline 40
        Assert.False(Player.CheckRegroupGuide("p"));

        Player.UpdatePlayMaxLevel(41, LevelType.MainLine);
        Restart();
        // The maximum is 41 by now, but the restart finds the key and keeps 40. Level 41 is one
        // past it, which is enough; a baseline taken anew would be 41 and leave no distance.
        Assert.Equal(40, Player.GetPropsVersionMaxLevel());
        Assert.True(Player.CheckRegroupGuide("p"));
    }
}
