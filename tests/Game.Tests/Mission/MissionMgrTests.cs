/*
 * Checks the week-task manager against the fixture's small stage table and a clock the tests set.
 * A run exists only once the feature is unlocked and a table is loaded, so tests call Unlock and
 * InitMissionDB before AddPuzzle, which raises the count, finishes stages, pays rewards, saves the
 * run and queues animations. Results are read from the manager, the save store, the task queues
 * and the recorded events. Other tests cover the windows of the week, restarts and expiry, refused
 * tables, and the texts and icons of rewards.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Play;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Mission;

public sealed class MissionMgrTests : MissionFixture
{
    // 5 January 2026 is a Monday.
    [Theory]
    [InlineData("2026-01-05T00:00:00", MissionType.FourDay)]
    [InlineData("2026-01-08T22:59:59", MissionType.FourDay)]
    [InlineData("2026-01-08T23:00:00", MissionType.None)]
    [InlineData("2026-01-08T23:59:59", MissionType.None)]
    [InlineData("2026-01-09T00:00:00", MissionType.ThreeDay)]
    [InlineData("2026-01-10T23:59:59", MissionType.ThreeDay)]
    [InlineData("2026-01-11T12:00:00", MissionType.ThreeDay)]
    [InlineData("2026-01-11T22:59:59", MissionType.ThreeDay)]
    [InlineData("2026-01-11T23:00:00", MissionType.None)]
    [InlineData("2026-01-04T23:30:00", MissionType.None)]
    public void The_week_holds_a_four_day_and_a_three_day_window(string utc, MissionType expected)
    {
        // Without the unlock every window reads None. The rows above set the limits: Monday 00:00
        // up to Thursday 23:00, then Friday 00:00 up to Sunday 23:00, with the last hour of each
        // belonging to no window.
        Unlock();
        // The added Z makes the time UTC, so the result does not depend on the machine's time
        // zone.
        Clock.Now = DateTimeOffset.Parse(utc + "Z", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, MissionRemoteConfig.Current.GetActiveMission());
    }

    [Fact]
    public void Before_the_unlock_no_window_is_open_and_no_run_starts()
    {
        // The table is loaded while the feature is still locked, so the later unlock alone must be
        // enough to start the run.
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        Assert.Equal(MissionType.None, MissionRemoteConfig.Current.GetActiveMission());
        Assert.Null(Missions.CurMissionData);

        Missions.SetUnlockMission();
        var run = Assert.IsType<MissionData>(Missions.CurMissionData);
        Assert.Equal(MissionType.FourDay, Missions.CurMissionType);
        // totalGoal is a running sum in level order: goals 50, 100 and 150 become 50, 150 and 300,
        // although the table lists level 3 before level 2.
        Assert.Equal([50, 150, 300], run.data.Select(s => s.totalGoal));
        Assert.All(run.data, s => Assert.Equal(MissionState.Unfinished, s.state));
        Assert.Equal(0, run.puzzleCount);
        var intro = TaskMgr.Instance.MainViewTaskQueue.SearchTask(T.ACTION_MISSION_INTRO);
        // The intro task carries the run itself and the reason it is shown, here the unlock.
        Assert.Equal([run, MissionMgr.IntroUnlock], (object[])intro!.GetParam()!);
        Assert.Equal("1", EventParam("WEEKLY_TASK_ITEM_START", "level"));
    }

    [Theory]
    [InlineData("2026-01-05T10:00:00", "2026-01-05T00:00:00", "2026-01-08T22:59:59")]
    [InlineData("2026-01-08T22:59:59", "2026-01-05T00:00:00", "2026-01-08T22:59:59")]
    [InlineData("2026-01-11T12:00:00", "2026-01-09T00:00:00", "2026-01-11T22:59:59")]
    [InlineData("2026-01-09T00:00:00", "2026-01-09T00:00:00", "2026-01-11T22:59:59")]
    public void A_run_keeps_the_window_it_started_in(string now, string start, string end)
    {
        Unlock();
        Clock.Now = DateTimeOffset.Parse(now + "Z", System.Globalization.CultureInfo.InvariantCulture);
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        var run = Missions.CurMissionData!;
        // The start is that of the window, not the moment the run began: one opened on Monday at
        // 10:00 still starts at 00:00. The end is the last second that belongs to the window.
        Assert.Equal(Unix(DateTimeOffset.Parse(start + "Z", System.Globalization.CultureInfo.InvariantCulture)), run.missionStartTime);
        Assert.Equal(Unix(DateTimeOffset.Parse(end + "Z", System.Globalization.CultureInfo.InvariantCulture)), run.missionEndTime);
    }

    [Fact]
    public void A_count_finishes_every_stage_it_reaches_pays_at_once_and_reports_in_order()
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        // 40 pieces stay below the first goal of 50, so nothing is paid yet and the balances read
        // next are a true baseline.
        Missions.AddPuzzle(40, false, LevelType.None);
        var coins = Player.UserCoins.Value;
        var hints = Player.GetTipsCount();

        Missions.AddPuzzle(120, false, LevelType.MainLine);

        var run = Missions.CurMissionData!;
        Assert.Equal(160, run.puzzleCount);
        Assert.Equal([MissionState.Finished, MissionState.Finished, MissionState.Unfinished], run.data.Select(s => s.state));
        // 40 + 120 = 160 passes the goals 50 and 150 but not 300. Progress is counted within the
        // open stage: 160 - 150 = 10 of its 150.
        Assert.Equal((10, 150), run.GetCurProgress());
        // Stage 1 pays 100 coins and stage 2 pays 2 hints, both within the AddPuzzle call.
        Assert.Equal(coins + 100, Player.UserCoins.Value);
        Assert.Equal(hints + 2, Player.GetTipsCount());
        // Skip drops the START1 sent when the run began. Index 17 cuts off "WEEKLY_TASK_ITEM_",
        // leaving the step's name joined to its level.
        var stageEvents = Events.Where(e => e.Name.StartsWith("WEEKLY_TASK_ITEM", StringComparison.Ordinal)).Skip(1)
            .Select(e => e.Name[17..] + e.Data!["level"]).ToList();
        Assert.Equal(["COMPLETE1", "START2", "COMPLETE2", "START3"], stageEvents);
        Assert.Equal("MainLine", EventParam("WEEKLY_TASK_PUZZLE_SOURCE", "source"));
        // The count ended in stage 3, yet the event names stage 1, the one that was open when the
        // pieces were added.
        Assert.Equal("1", EventParam("WEEKLY_TASK_PUZZLE_SOURCE", "mission_stage"));
        // The coins of the latest count are held back until they fly in.
        Assert.Equal((100, 0), Missions.GetMissionCoinAndStarCount());
    }

    [Theory]
    [InlineData(false, 120, 120)]
    [InlineData(true, 240, 240)]
    public void The_level_win_counts_placed_pieces_doubled_under_the_buff(bool buff, int added, int stored)
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        // The count passed in is already doubled under the buff: 240 is stored as 240, not 480,
        // and the flag is only kept beside it.
        Missions.AddPuzzle(added, buff, LevelType.Daily);
        // Parsed back from the save store and not taken from the live run, which proves that
        // AddPuzzle has written it.
        var saved = MissionData.FromJson(LocalStoreage.GetString(MissionMgr.FOUR_MISSION_DB_KEY, ""))!;
        Assert.Equal(stored, saved.lastAddPuzzleCount);
        Assert.Equal(buff, saved.lastHasBuff);
        // The animation plays between two snapshots, the run before the count and the run after
        // it.
        Assert.Equal(added, Missions.CurMissionDataAnim!.puzzleCount);
        Assert.Equal(0, Missions.LastMissionDataAnim!.puzzleCount);
        Assert.NotNull(TaskMgr.Instance.StoryTaskQueue.SearchTask(T.ACTION_MISSION_ANIM));
    }

    [Theory]
    [InlineData(10001, 1, 50, "coins", 50)]
    [InlineData(10002, 1, 4, "stars", 4)]
    [InlineData(10003, 1, 3, "hints", 3)]
    [InlineData(10003, 2, 30, "hintBuff", 1800)]
    [InlineData(10004, 2, 90, "magicBuff", 5400)]
    [InlineData(10005, 2, 1, "regroupBuff", 60)]
    [InlineData(10007, 1, 15, "double", 900)]
    [InlineData(10006, 1, 9, "coins", 0)]
    public void Each_reward_kind_is_paid_as_its_kind(int id, int type, int value, string what, long expected)
    {
        // Rewards are measured as a difference, so what the player already owns does not matter.
        // Timed rewards are given in minutes and measured in seconds: 30 gives 1800. Item 10007 is
        // timed even with type 1, and 10006 must add no coins.
        var before = Measure(what);
        Missions.AddRewardItem(new MissionRewardItem { item_id = id, type = (MissionRewardType)type, value = value });
        Assert.Equal(expected, Measure(what) - before);
    }

    private long Measure(string what)
    {
        // Seconds from the test clock's present to the buff's end, or 0 without the buff.
        long BuffLeft(BuffType t) => BuffMgr.Instance.GetBuff(t) is { } b ? b.endStamp - Unix(Clock.Now) : 0;
        return what switch
        {
            "coins" => Player.UserCoins.Value,
            "stars" => Player.UserStars.Value,
            "hints" => Player.GetTipsCount(),
            "hintBuff" => BuffLeft(BuffType.UnlimitedUseHint),
            "magicBuff" => BuffLeft(BuffType.UnlimitedUseMagic),
            "regroupBuff" => BuffLeft(BuffType.UnlimitedUseRegroup),
            "double" => BuffLeft(BuffType.DoublePuzzle),
            _ => throw new ArgumentException(what),
        };
    }

    [Fact]
    public void A_chest_pays_its_contents_and_the_hold_back_counts_its_coins_and_stars()
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        var coins = Player.UserCoins.Value;
        var stars = Player.UserStars.Value;
        // 300 is the sum of all three goals, so one call completes the run. The coins are stage
        // 1's 100 plus the chest's 200, while the 5 stars and the double-piece buff come from the
        // chest alone.
        Missions.AddPuzzle(300, false, LevelType.None);
        Assert.True(Missions.CurMissionData!.IsComplete());
        Assert.Equal(coins + 300, Player.UserCoins.Value);
        Assert.Equal(stars + 5, Player.UserStars.Value);
        Assert.True(BuffMgr.Instance.HasBuff(BuffType.DoublePuzzle));
        Assert.Equal((300, 5), Missions.GetMissionCoinAndStarCount());

        // A complete run keeps counting but queues no more animations.
        TaskMgr.Instance.MainViewTaskQueue.RemoveTask(T.ACTION_MISSION_ANIM);
        Missions.AddPuzzle(10, false, LevelType.None);
        Assert.Equal(310, Missions.CurMissionData!.puzzleCount);
        Assert.Null(TaskMgr.Instance.MainViewTaskQueue.SearchTask(T.ACTION_MISSION_ANIM));
        // The held-back amounts belong to the latest count only; one that finishes no stage puts
        // them back to zero.
        Assert.Equal((0, 0), Missions.GetMissionCoinAndStarCount());
    }

    [Fact]
    public void A_run_survives_a_restart_and_expires_at_the_end_of_its_window()
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        Missions.AddPuzzle(70, false, LevelType.None);

        // The window's last second still belongs to it, so the run must come back from the save
        // with its 70 pieces.
        Clock.Now = new DateTimeOffset(2026, 1, 8, 22, 59, 59, TimeSpan.Zero);
        Restart();
        Assert.Equal(MissionType.FourDay, Missions.CurMissionType);
        Assert.Equal(70, Missions.CurMissionData!.puzzleCount);
        // The snapshots a closed app never showed are queued again.
        Assert.NotNull(TaskMgr.Instance.MainViewTaskQueue.SearchTask(T.ACTION_MISSION_ANIM));

        // One second past the end the end timer finds the run expired and no window is open.
        Clock.Now = Clock.Now.AddSeconds(1);
        // The end timer runs only as the host steps, so moving the clock is not enough; 1.1
        // seconds leaves room for a one-second tick.
        Host.StepSeconds(1.1);
        Assert.Null(Missions.CurMissionData);
        Assert.Equal(MissionType.None, Missions.CurMissionType);
        // The saved run goes too, otherwise a restart could load the expired run again.
        Assert.Equal("", LocalStoreage.GetString(MissionMgr.FOUR_MISSION_DB_KEY, ""));

        // A restart in the three-day window starts a fresh three-day run.
        Clock.Now = new DateTimeOffset(2026, 1, 9, 0, 0, 1, TimeSpan.Zero);
        Restart();
        Assert.Equal(MissionType.ThreeDay, Missions.CurMissionType);
        Assert.Equal(0, Missions.CurMissionData!.puzzleCount);
        Assert.Equal(Unix(new DateTimeOffset(2026, 1, 11, 22, 59, 59, TimeSpan.Zero)), Missions.CurMissionData.missionEndTime);
    }

    [Fact]
    public void The_daily_intro_is_queued_once_per_utc_day_while_the_first_stage_is_open()
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        // Month and day are written without leading zeros.
        Assert.Equal("2026-1-5", MissionMgr.TodayKey());
        // The first call queues the intro and marks the day, which is why the second one answers
        // false.
        Assert.True(Missions.CheckPopupMission());
        Assert.False(Missions.CheckPopupMission());
        Clock.Now = Clock.Now.AddDays(1);
        // On the new day the mark no longer holds the intro back, but 50 pieces finish the first
        // stage, and that alone must stop it.
        Missions.AddPuzzle(50, false, LevelType.None);
        Assert.False(Missions.CheckPopupMission());
    }

    [Fact]
    public void A_gateway_table_is_not_replaced_by_the_built_in_one_and_bad_rows_are_left_out()
    {
        Missions.InitMissionDB("""[{"id":9,"goal":5,"level":1,"type":1,"rewards":null}]""", MissionMgr.FromGateway);
        // The built-in table comes second and is ignored, so id 9 stays. A row whose rewards are
        // null is still accepted.
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        Assert.Equal([9], Missions.GetConfiguredMission(MissionType.FourDay).data.Select(s => s.id));
        // Broken JSON throws to the caller; a later gateway table still replaces the earlier one.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => Missions.InitMissionDB("[{", MissionMgr.FromGateway));
        Missions.InitMissionDB(TableJson, MissionMgr.FromGateway);
        // Stages are ordered by level, so id 2 comes before id 3 despite the table's order. Row 6
        // has type 7, which matches neither run, and is in neither list.
        Assert.Equal([1, 2, 3], Missions.GetConfiguredMission(MissionType.FourDay).data.Select(s => s.id));
        Assert.Equal([4, 5], Missions.GetConfiguredMission(MissionType.ThreeDay).data.Select(s => s.id));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""[{"id":4,"goal":10,"level":1,"type":2,"rewards":[]}]""")]
    [InlineData("[]")]
    public void A_table_without_four_day_stages_is_refused_and_the_loaded_one_kept(string table)
    {
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        var stored = LocalStoreage.GetString("FOUR_MISSION_DB_KEY", "");

        // Each refused table is valid JSON without four-day stages, or no text at all. The check
        // must come before anything is replaced, since the table, the running stages and the saved
        // run are all compared with their earlier state below.
        Assert.Throws<FormatException>(() => Missions.InitMissionDB(table, MissionMgr.FromGateway));
        Assert.Throws<FormatException>(() => Missions.InitMissionDB(null, MissionMgr.FromGateway));

        Assert.Equal([1, 2, 3], Missions.GetConfiguredMission(MissionType.FourDay).data.Select(s => s.id));
        Assert.Equal([50, 150, 300], Missions.CurMissionData!.data.Select(s => s.totalGoal));
        Assert.Equal(stored, LocalStoreage.GetString("FOUR_MISSION_DB_KEY", ""));
    }

    [Fact]
    public void A_run_without_stages_answers_without_indexing_or_dividing()
    {
        Unlock();
        // Four-day stages only, in the three-day part of the week.
        Clock.Now = DateTimeOffset.Parse("2026-01-09T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture);
        // The only stage is a four-day one while the three-day window is open, so a run starts
        // with an empty stage list.
        Missions.InitMissionDB("""[{"id":4,"goal":10,"level":1,"type":1,"rewards":[]}]""", MissionMgr.FromLocal);
        Assert.Equal(MissionType.ThreeDay, Missions.CurMissionType);
        var run = Missions.CurMissionData!;
        Assert.Empty(run.data);
        Assert.Equal((0, 0), run.GetCurProgress());
        Assert.Null(run.GetCurMissionConfigItem());
        Assert.Equal(0, run.GetTotalPuzzleCount());
        // With no stage there is no goal to divide by, so the fraction has to be answered as 0.
        Assert.Equal(0f, run.GetCurFraction());
        Assert.False(Missions.CheckPopupMission());
        Missions.AddPuzzle(5, false, LevelType.MainLine);
        // Adding pieces must still work without an open stage, and the event then reports stage 0.
        Assert.Equal("0", EventParam("WEEKLY_TASK_PUZZLE_SOURCE", "mission_stage"));
    }

    /// <summary>
    /// Type 2 values are minutes: 45 stays "45m", 120 becomes "2h" and 90 becomes "1.5h". Type 1 is
    /// a plain count with an x before it, and item 10008 has no amount text.
    /// </summary>
    [Theory]
    [InlineData(10003, 2, 45, "45m")]
    [InlineData(10003, 2, 120, "2h")]
    [InlineData(10003, 2, 90, "1.5h")]
    [InlineData(10003, 1, 3, "x3")]
    [InlineData(10008, 1, 1, "")]
    public void Reward_amounts_read_as_counts_minutes_or_hours(int id, int type, int value, string text) =>
        Assert.Equal(text, Missions.GetMissionRewardNumText(new MissionRewardItem { item_id = id, type = (MissionRewardType)type, value = value }));

    /// <summary>
    /// The coin icon depends on the amount: up to 100 the first, from 101 to 400 the second, above
    /// that the third. An unknown item id gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData(10001, 100, "UI/ItemIcon/icon_coin1.png")]
    [InlineData(10001, 101, "UI/ItemIcon/icon_coin2.png")]
    [InlineData(10001, 400, "UI/ItemIcon/icon_coin2.png")]
    [InlineData(10001, 401, "UI/ItemIcon/icon_coin3.png")]
    [InlineData(10010, 1, "UI/ItemIcon/levelbox_close_3.png")]
    [InlineData(12345, 1, null)]
    public void Reward_icons_follow_the_item_table(int id, int value, string? path) =>
        Assert.Equal(path, Missions.GetMissionRewardIconPath(new MissionRewardItem { item_id = id, type = MissionRewardType.CountType, value = value }));

    /// <summary>
    /// Days appear only above 86400 seconds: 90000 is one day and 3600 seconds, so "1d 01h", while
    /// exactly one day still reads "24:00:00". Below that it is hours, minutes and seconds, so 3661
    /// reads "01:01:01".
    /// </summary>
    [Theory]
    [InlineData(90000, "1d 01h")]
    [InlineData(86400, "24:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(0, "00:00:00")]
    public void The_countdown_reads_days_and_hours_above_a_day(long seconds, string text) =>
        Assert.Equal(text, MissionTimeNode.ConvertTime(seconds));
}
