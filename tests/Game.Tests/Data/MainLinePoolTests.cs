/*
 * Checks how ConfigManager turns the main-line database into a pool of unplaced levels and hands
 * them out. InitMainlineDB parses the rows, leaves out pictures already on a stored line and keeps
 * the tagged ones in a daily pool as well. GetLevel by number places the next pool level on a line
 * and stores it through PlayerData; GetLevel by psdID searches the lines and the pool or goes to
 * the story and activity tables. A database has to be loaded before levels can be handed out, and
 * a later load replaces the pool but not the lines.
 */
using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Data;

public sealed class MainLinePoolTests : DataFixture
{
    public MainLinePoolTests() => Player.Initialize();

    /// <summary>
    /// Pictures 3, 5 and 8 carry the exact tag daily, 5 beside a second tag; 7 has it in another
    /// case and does not count. The expected lists in the tests rest on these positions.
    /// </summary>
    private static string Ten() => Db("1", "2", "3=daily", "4", "5=daily,new", "6", "7=Daily", "8=daily", "9", "10");

    [Fact]
    public void Levels_are_handed_out_in_database_order_and_stored()
    {
        Config.InitMainlineDB(Ten());

        // Asking for the number after the end of the line has a side effect: the pool's first
        // level is placed there, so the pool loses 1 and 2 and the record names gain them.
        var l1 = Config.GetLevel(1, LevelType.MainLine)!;
        var l2 = Config.GetLevel(2, LevelType.MainLine)!;

        Assert.Equal(("1", 1, LevelType.MainLine), (l1.psdID, l1.level, l1.type));
        Assert.Equal(("2", 2), (l2.psdID, l2.level));
        // A number already on the line returns the same instance and takes nothing more from the
        // pool.
        Assert.Same(l1, Config.GetLevel(1, LevelType.MainLine));
        Assert.Equal("3,4,5,6,7,8,9,10", Ids(Config.GetLevelsPool()));
        Assert.Equal(new[] { "MainLine_PSDID_1_Pass", "MainLine_PSDID_2_Pass" }, Player.mainPassLevelNames);
        Assert.Same(l1, Player.mainPassLevels[0]);
        Assert.True(Config.challengeConfigLoaded);
    }

    [Fact]
    public void Values_are_read_as_text_and_extra_values_ignored()
    {
        // A row is psdID, game generation, bad and finish thumbnail generations, hash and tags, in
        // that order. Numbers become text, so 1.5 reads as "1.5", and values after the sixth are
        // dropped. Level 0, type None and animType 2 mark a level not yet placed.
        Config.InitMainlineDB("[[10001, 2, 3, 4, \"h\", \"daily\", \"extra\", 9], [10002, 1.5, \"1\", \"1\", \"h\", \"\"]]");
        var pool = Config.GetLevelsPool();
        Assert.Equal(("10001", "2", "3", "4", "h", "daily", 0, LevelType.None, 2),
            (pool[0].psdID, pool[0].gameGeneration, pool[0].thumbnailBadGeneration, pool[0].thumbnailFinishGeneration, pool[0].gameHash, pool[0].tags, pool[0].level, pool[0].type, pool[0].animType));
        Assert.Equal("1.5", pool[1].gameGeneration);
        Assert.Equal("10001", Ids(Config.GetDailyLevelsPool()));
    }

    [Fact]
    public void A_preview_shows_the_next_pool_level_without_assigning_it_and_takes_it_off_the_daily_pool()
    {
        Config.InitMainlineDB(Db("1", "2", "3", "4", "5", "6", "7=daily", "8", "9", "10", "11", "12", "13", "14", "15"));
        for (var n = 1; n <= 5; n++) Config.GetLevel(n, LevelType.MainLine);

        var six = Config.GetLevel(6, LevelType.MainLine)!;
        // After six placed levels the pool starts at 7, and index 0 is that front. The preview
        // carries number 7 while the line stays at six entries. Picture 7 leaves the daily pool,
        // since a daily level could otherwise take the picture the main line already shows.
        var preview = Config.GetLevel(7, LevelType.MainLine, null, mainPreview: true, index: 0)!;

        Assert.Equal(("6", 6), (six.psdID, six.level));
        Assert.Equal(("7", 7), (preview.psdID, preview.level));
        Assert.Equal(6, Config.GetMainLineDB().Count);
        Assert.Equal("7", Config.GetLevelPoolFirst()!.psdID);
        Assert.Empty(Config.GetDailyLevelsPool());
        // Pictures 7 to 15 are nine levels with indices 0 to 8, so index 9 is past the end and
        // gives null.
        Assert.Null(Config.GetLevel(8, LevelType.MainLine, null, mainPreview: true, index: 9));
    }

    [Fact]
    public void The_daily_pool_serves_daily_levels_first_then_skips_the_previewed_front()
    {
        Config.InitMainlineDB(Ten());

        var d1 = Config.GetLevel(1, LevelType.Daily, "2024-3-7")!;
        var d2 = Config.GetLevel(2, LevelType.Daily, "2024-3-8")!;
        var d3 = Config.GetLevel(3, LevelType.Daily, "2024-3-9")!;

        // "Daily" in another case is not the tag.
        Assert.Equal("3,5,8", Ids(new[] { d1, d2, d3 }));
        Assert.Equal((3, LevelType.Daily, "2024-3-9"), (d3.level, d3.type, d3.dateTime));
        Assert.Same(d2, Config.GetDailyLevelByDT("2024-3-8"));
        Assert.Empty(Config.GetDailyLevelsPool());

        // No daily picture left: the pool level after the four previewed ones.
        var d4 = Config.GetLevel(4, LevelType.Daily, "2024-3-10")!;
        // The pool held 1, 2, 4, 6, 7, 9 and 10; skipping the first four leaves 7 as the next.
        Assert.Equal("7", d4.psdID);
        Assert.Equal("1,2,4,6,9,10", Ids(Config.GetLevelsPool()));
    }

    /// <summary>
    /// No row is tagged, so the daily pool is empty and the fallback skips the first four pool
    /// levels: of four nothing is left, of five picture 5 is.
    /// </summary>
    [Theory]
    [InlineData(4, null)]
    [InlineData(5, "5")]
    public void The_daily_fallback_needs_more_than_the_previewed_levels(int poolSize, string? expected)
    {
        Config.InitMainlineDB(Db(Enumerable.Range(1, poolSize).Select(i => i.ToString()).ToArray()));
        Assert.Equal(expected, Config.GetLevel(1, LevelType.Daily, "2024-3-7")?.psdID);
    }

    [Fact]
    public void Stored_lines_come_back_at_the_next_load_with_their_stored_fields()
    {
        Config.InitMainlineDB(Ten());
        Config.GetLevel(1, LevelType.MainLine);
        Config.GetLevel(2, LevelType.MainLine);
        Config.GetLevel(1, LevelType.Daily, "2024-3-7");
        Restart();

        // The new database moves picture 2 to the end, changes picture 1's generation and drops picture 3.
        Config.InitMainlineDB("[[\"1\",\"9\",\"9\",\"9\",\"new\",\"\"]," + Db("4", "2").Substring(1));

        // The stored name list fixes the order, 1 then 2, although the rows now come as 1, 4, 2.
        // Stored fields win too: picture 1 keeps generation 1 instead of 9, and picture 3 stays on
        // the daily line without a row.
        Assert.Equal("1,2", Ids(Config.GetMainLineDB()));
        Assert.Equal("1", Config.GetMainLineDB()[0].gameGeneration);
        Assert.Equal("3", Ids(Config.GetDailyLevelsDBList()));
        Assert.Equal("4", Ids(Config.GetLevelsPool()));
        Assert.Equal(new[] { 1, 2 }, Config.GetMainLineDB().Select(l => l.level));
        Assert.Equal("3", Config.GetDailyLevelByDT("2024-3-7")!.psdID);
        Assert.Same(Player.mainPassLevels[1], Config.GetLevel("2", LevelType.MainLine));
    }

    [Fact]
    public void A_repeated_psdID_is_kept_once_and_hands_out_without_failing()
    {
        // The first row of a psdID counts, so picture 1 keeps its untagged row and the daily pool
        // holds just 2. The repeat is logged and the load goes on, leaving three levels and null
        // for a fourth.
        Config.InitMainlineDB(Db("1", "2=daily", "1=daily", "3"));

        Assert.Equal("1,2,3", Ids(Config.GetLevelsPool()));
        Assert.Equal("2", Ids(Config.GetDailyLevelsPool()));
        Assert.Equal("1,2,3", string.Join(",", Enumerable.Range(1, 3).Select(n => Config.GetLevel(n, LevelType.MainLine)!.psdID)));
        Assert.Null(Config.GetLevel(4, LevelType.MainLine));
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("repeats psdID 1"));
    }

    [Fact]
    public void A_row_whose_psdID_cannot_be_a_file_name_is_left_out()
    {
        // The first row is dropped for its psdID, the second for its generation a/b, which is held
        // to the same rule; neither stops the load. Substring(1) removes Db's opening bracket so
        // that its row joins the list.
        Config.InitMainlineDB("[[\"../x\",\"1\",\"1\",\"1\",\"h\",\"daily\"],[\"2\",\"a/b\",\"1\",\"1\",\"h\",\"\"]," + Db("3").Substring(1));
        Assert.Equal("3", Ids(Config.GetLevelsPool()));
        Assert.Empty(Config.GetDailyLevelsPool());
    }

    /// <summary>
    /// The samples range from text that is no JSON and a root that is no array to bad rows: five
    /// values, a null psdID or null tags, a row or value of the wrong kind, a missing bracket.
    /// Several begin with a good row, so a load that applied rows while reading would show.
    /// </summary>
    public static TheoryData<string> DamagedDatabases => new()
    {
        "not json",
        "{\"a\":1}",
        "[[\"9\",\"1\",\"1\",\"1\",\"h\"]]",
        "[[\"9\",\"1\",\"1\",\"1\",\"h\",\"\"], [null,\"1\",\"1\",\"1\",\"h\",\"\"]]",
        "[[\"9\",\"1\",\"1\",\"1\",\"h\",null]]",
        "[[\"9\",\"1\",\"1\",\"1\",\"h\",\"\"], \"row\"]",
        "[[\"9\",{\"x\":1},\"1\",\"1\",\"h\",\"\"]]",
        "[[\"9\",\"1\",\"1\",\"1\",\"h\",\"\"]",
    };

    [Theory]
    [MemberData(nameof(DamagedDatabases))]
    public void A_damaged_database_fails_and_keeps_the_previous_pool(string damaged)
    {
        Config.InitMainlineDB(Ten());
        Config.GetLevel(1, LevelType.MainLine);
        var updates = 0;
        // Added after the good load, so the counter sees just the events of the damaged one.
        EventManager.AddListenner(GameDefine.Event.MAIN_CONFIG_UPDATE, _ => updates++);

        Assert.Throws<FormatException>(() => Config.InitMainlineDB(damaged));

        // The failed load must leave both pools, the line and the loaded flag alone, and handing
        // out goes on with picture 2. Parsing therefore has to finish before any of this state is
        // replaced.
        Assert.Equal("2,3,4,5,6,7,8,9,10", Ids(Config.GetLevelsPool()));
        Assert.Equal("3,5,8", Ids(Config.GetDailyLevelsPool()));
        Assert.Equal("1", Ids(Config.GetMainLineDB()));
        Assert.True(Config.challengeConfigLoaded);
        Assert.Equal(0, updates);
        Assert.Equal("2", Config.GetLevel(2, LevelType.MainLine)!.psdID);
    }

    [Fact]
    public void A_first_damaged_database_leaves_the_pool_unloaded()
    {
        // A number where a row array belongs. There is no earlier pool to keep, so the flag stays
        // false.
        Assert.Throws<FormatException>(() => Config.InitMainlineDB("[1]"));
        Assert.False(Config.challengeConfigLoaded);
        Assert.Empty(Config.GetLevelsPool());
    }

    /// <summary>
    /// None and UA have no line to place a level on, so a lookup by picture returns the level and
    /// leaves it in both pools, and a lookup by number gives null; the pool keeps its ten levels.
    /// </summary>
    [Theory]
    [InlineData(LevelType.None)]
    [InlineData(LevelType.UA)]
    public void A_lookup_by_picture_with_a_type_without_a_line_leaves_the_level_in_the_pool(LevelType type)
    {
        Config.InitMainlineDB(Ten());

        var level = Config.GetLevel("3", type)!;

        Assert.Equal("3", level.psdID);
        Assert.Contains(level, Config.GetLevelsPool());
        Assert.Contains(level, Config.GetDailyLevelsPool());
        Assert.Empty(Config.GetMainLineDB());
        Assert.Null(Config.GetLevel(1, type));
        Assert.Equal(10, Config.GetLevelsPool().Count);
    }

    [Fact]
    public void A_lookup_by_picture_assigns_unless_read_only_and_finds_line_levels_by_type()
    {
        Config.InitMainlineDB(Ten());

        // With readOnly the picture is found but not placed. The same call without it moves the
        // level to the line of its type, where it gets number 1 because the main line is empty.
        Assert.Contains(Config.GetLevel("4", LevelType.MainLine, null, readOnly: true)!, Config.GetLevelsPool());
        var main = Config.GetLevel("4", LevelType.MainLine)!;
        var daily = Config.GetLevel("5", LevelType.Daily, "2024-3-7")!;

        Assert.DoesNotContain(main, Config.GetLevelsPool());
        Assert.DoesNotContain(daily, Config.GetDailyLevelsPool());
        Assert.Equal((1, LevelType.MainLine), (main.level, main.type));
        Assert.Same(main, Config.GetLevel("4"));
        Assert.Same(daily, Config.GetLevel("5"));
        // Picture 5 is now on the daily line, so asking for it as main line gives null, while a
        // lookup without a type finds it.
        Assert.Null(Config.GetLevel("5", LevelType.MainLine));
        Assert.Null(Config.GetLevel("404"));
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("未找到 psd_id=404"));
    }

    /// <summary>
    /// The ranges include both ends: 50000 to 89999 goes to the story table, 100000 to 149999 to
    /// the activity table, the rest to the pool. The rows sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData("49999", false, "pool")]
    [InlineData("50000", false, "story")]
    [InlineData("89999", false, "story")]
    [InlineData("90000", false, "pool")]      // an activity's own map picture is looked up like the main line
    [InlineData("99999", false, "pool")]
    [InlineData("100000", false, "activity")]
    [InlineData("149999", false, "activity")]
    [InlineData("150000", false, "pool")]
    [InlineData("50000", true, "pool")]       // the QA check mode looks every picture up like the main line
    [InlineData("100000", true, "pool")]
    public void Number_ranges_route_a_picture(string psdID, bool checkMode, string route)
    {
        Config.InitMainlineDB(Db("49999", "50000", "89999", "90000", "99999", "100000", "149999", "150000"));
        PuzzleGame.Play.GameManager.Instance.IsCheckMode = checkMode;

        var found = Config.GetLevel(psdID, LevelType.None, null, readOnly: true)!;

        // No story or activity table is loaded: those routes end at their table's "no level" answer.
        Assert.Equal(route == "pool" ? psdID : null, found.psdID);
        // The comparison works both ways: the message has to be logged on its own route and
        // missing on the others.
        Assert.Equal(route == "story", LogSink.Contains("[ConfigManager] no story level for psd_id=" + psdID));
        Assert.Equal(route == "activity", LogSink.Contains("[ConfigManager] no activity level for psd_id=" + psdID));
    }

    /// <summary>
    /// The type decides before the number: picture 1 is in the pool, yet asked for as a story it
    /// goes to the story table and the pool keeps it. The answer is a level with a null psdID, so
    /// testing the level itself for null does not reveal the miss.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Story, "50000")]
    [InlineData(LevelType.Activity, "100000")]
    [InlineData(LevelType.Story, "1")]
    public void A_picture_missing_from_its_table_gives_a_default_level(LevelType type, string psdID)
    {
        Config.InitMainlineDB(Db("1"));
        var level = Config.GetLevel(psdID, type)!;
        Assert.Null(level.psdID);
        Assert.Contains(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        Assert.Single(Config.GetLevelsPool());
    }

    [Fact]
    public void New_levels_are_counted_against_the_acknowledged_total()
    {
        // The first load has no earlier total to compare with, so it stores 3 and queues no task.
        // The key carries no player prefix and is flushed at once.
        Config.InitMainlineDB(Db("1", "2", "3"));
        Assert.Empty(Tasks);
        Assert.Equal(3, Store.GetInt(ConfigManager.MainlineOldCountKey));
        Assert.False(Store.HasKey("0_" + ConfigManager.MainlineOldCountKey));
        Assert.False(Store.HasUnsavedChanges);

        Config.GetLevel(1, LevelType.MainLine);
        Config.InitMainlineDB(Db("1", "2", "3", "4", "5", "6"));
        // One level is placed and five are pooled, and both count: 6 minus the acknowledged 3
        // gives the parameter 3.
        Assert.Equal(new[] { (GameDefine.Task.ACTION_MAIN_MAIN_UPDATED, (object?)3) }, Tasks);

        ConfigManager.SetMainUpdateComp();
        TaskMgr.Instance.MainViewTaskQueue.GetTasks().Clear();
        // A smaller database queues nothing, and acknowledging it leaves the total at 6 instead of
        // lowering it to 2.
        Config.InitMainlineDB(Db("1", "2"));
        Assert.Empty(Tasks);
        ConfigManager.SetMainUpdateComp();
        Assert.Equal(6, Store.GetInt(ConfigManager.MainlineOldCountKey));
    }

    [Fact]
    public void A_load_announces_the_main_then_the_daily_update()
    {
        var order = new List<string>();
        // Recording the flag shows that it is already set when the first event goes out, so a
        // listener may ask for levels. The [] loaded here is a valid database without levels.
        EventManager.AddListenner(GameDefine.Event.MAIN_CONFIG_UPDATE, _ => order.Add("main:" + Config.challengeConfigLoaded));
        EventManager.AddListenner(GameDefine.Event.DAILY_CONFIG_UPDATE, _ => order.Add("daily"));
        Config.InitMainlineDB("[]");
        Assert.Equal(new[] { "main:True", "daily" }, order);
        Assert.Null(Config.GetLevel(1, LevelType.MainLine));
        Assert.Null(Config.GetDailyLevelPoolFirst());
    }

    /// <summary>
    /// A name has to split at its underscores into three parts: type, PSDID and id. A fourth part
    /// empties the result, and UA, which has no line, keeps its id but gives None.
    /// </summary>
    [Theory]
    [InlineData("MainLine_PSDID_123", "123", LevelType.MainLine)]
    [InlineData("Daily_PSDID_9", "9", LevelType.Daily)]
    [InlineData("Story_PSDID_50001", "50001", LevelType.Story)]
    [InlineData("Activity_PSDID_100001", "100001", LevelType.Activity)]
    [InlineData("UA_PSDID_1", "1", LevelType.None)]
    [InlineData("MainLine_PSDID_1_2", "", LevelType.None)]
    [InlineData("", "", LevelType.None)]
    public void A_level_name_splits_into_psdID_and_type(string name, string psdID, LevelType type) =>
        Assert.Equal((psdID, type), ConfigManager.GetPSDIDByLevelName(name));

    [Fact]
    public void The_shipped_database_builds_the_pool()
    {
        // Single fails the test when the build output holds no matching bundle, or more than one.
        var path = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "100_config_*.ab").Single();
        using var bundle = Bundle.Open(path);

        Config.InitMainlineDB(bundle);

        var pool = Config.GetLevelsPool();
        Assert.True(pool.Count >= 2);
        Assert.Equal("10001", pool[0].psdID);
        Assert.All(pool, l => Assert.Matches("^[0-9a-f]{32}$", l.gameHash));
        // The daily pool has to list the tagged levels in pool order, so the two sequences are
        // compared unsorted.
        Assert.Equal(pool.Where(l => l.tags!.Contains("daily")).Select(l => l.psdID), Config.GetDailyLevelsPool().Select(l => l.psdID));
        Assert.Equal("10001", Config.GetLevel(1, LevelType.MainLine)!.psdID);
    }
}
