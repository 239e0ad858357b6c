/*
 * Checks the activity schedule against a clock that the tests move by hand. Each test that depends
 * on dates sets the time with At, loads activity rows with Load and then changes the player's or
 * an activity's state. It reads the result from the schedule itself, from the stored keys, from
 * the main queue or from the fired events. Where a test needs a current activity at a set moment
 * it calls RefreshCurActivity first, while the countdown tests let Advance run the clock on.
 * Stored keys are read with the prefix "0_", which the schedule's own key names do not carry.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Activity;

/// <summary>The feature unlock, the current activity and its countdown, history, prices and the red point.</summary>
public sealed class ActivityScheduleTests : ActivityFixture
{
    /// <summary>
    /// Rows are dated 2019 but the tests run in 2026 and 2027: a window comes back every year on
    /// the same month and day.
    /// </summary>
    private static readonly ActivityRow March = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 15, 23, 59, 59));
    /// <summary>
    /// Starts before March and ends after it, so both run on 12 March and only the start dates can
    /// decide between them.
    /// </summary>
    private static readonly ActivityRow Spring = new("90002", Utc(2019, 3, 1), Utc(2019, 3, 31));

    [Fact]
    public void A_new_player_is_locked_until_the_unlock_level_and_the_unlock_is_queued_once()
    {
        Schedule.InitUnlock();
        Assert.False(Schedule.IsUnlock());
        // The default of -9 tells a stored 0 from a missing key, so this shows that the locked
        // state was really written.
        Assert.Equal(0, Store.GetInt("0_" + PuzzleGame.Features.Activity.UnlockKey, -9));

        // Level 4 is one below the unlock level of 5, so the check must queue nothing yet.
        Player.UpdatePlayMaxLevel(4, LevelType.MainLine);
        Schedule.CheckUnlock();
        Assert.Null(MainQueue.SearchTask(T.ACTION_MAIN_ACTIVITY_UNLOCK));

        Player.UpdatePlayMaxLevel(5, LevelType.MainLine);
        Schedule.CheckUnlock();
        Schedule.CheckUnlock();
        var unlock = MainQueue.SearchTask(T.ACTION_MAIN_ACTIVITY_UNLOCK);
        Assert.NotNull(unlock);
        // Expiring the task takes it out of the search. Had the second CheckUnlock queued a
        // duplicate, the next search would still find one.
        unlock!.Expired();
        Assert.Null(MainQueue.SearchTask(T.ACTION_MAIN_ACTIVITY_UNLOCK));

        Schedule.SetUnlock();
        Assert.True(Schedule.IsUnlock());
        Assert.Equal(1, Store.GetInt("0_" + PuzzleGame.Features.Activity.UnlockKey, -9));
    }

    [Fact]
    public void A_player_from_before_the_feature_existed_is_unlocked_at_once()
    {
        // A save from before the feature existed has no unlock key at all.
        Store.DeleteKey("0_" + PuzzleGame.Features.Activity.UnlockKey);
        // With the key gone and the first entry already recorded, InitUnlock stores 1 straight
        // away; the new player in the test above gets a 0 instead.
        Player.SetFirstEnterGame();
        Schedule.InitUnlock();
        Assert.True(Schedule.IsUnlock());
        Assert.Equal(1, Store.GetInt("0_" + PuzzleGame.Features.Activity.UnlockKey, -9));
    }

    [Fact]
    public void Unlocking_while_an_activity_runs_marks_its_tips_as_seen()
    {
        At(Utc(2026, 3, 12));
        Load(March);
        Schedule.SetUnlock();
        Schedule.SetAllNotify();
        // The second argument picks the tip: false asks about the start tip, true about the end
        // tip. Both must be marked, or the player would get old news right after unlocking.
        Assert.False(Schedule.GetCanNotify(Activity("90001"), false));
        Assert.False(Schedule.GetCanNotify(Activity("90001"), true));
        Assert.Equal(1, Store.GetInt("0_TIPS_NOTIFY_KEY_90001_2026", 0));
    }

    [Fact]
    public void Of_two_running_activities_the_later_one_is_current_and_an_opened_other_moves_into_history()
    {
        At(Utc(2026, 3, 12));
        Load(Spring, March);
        var spring = Activity("90002");
        // Opening the activity matters here: only an opened one moves into history when another
        // becomes current.
        Schedule.UnlockActivity(spring);

        Schedule.RefreshCurActivity();

        Assert.Equal("90001", Schedule.MainEntryActivity!.psdId);
        Assert.True(spring.alreadyOpened);
        // Looks into the stored text as well, because history has to outlive the running game and
        // not just be set on the object.
        Assert.Contains("\"alreadyOpened\":true", Store.GetString("0_LOCAL_LIMIT_ACTIVITY_KEY", ""));
        // From 12 March 00:00:00 to 15 March 23:59:59 is three days and 86399 seconds, so the
        // countdown starts at 345599.
        Assert.Equal(Unix(Utc(2026, 3, 15, 23, 59, 59)) - Unix(Utc(2026, 3, 12)), Schedule.CurTime);
        Assert.Contains(GameDefine.Event.CUR_ACTIVITY_CHANGE, Fired);
    }

    [Fact]
    public void When_the_countdown_runs_out_an_opened_activity_goes_into_history_and_a_never_opened_one_comes_back_next_year()
    {
        At(Utc(2026, 3, 15, 23, 59, 57));
        // 90003 has the very same window but is never opened, so that flag is the only difference
        // in what happens to the two at the end.
        Load(March, new ActivityRow("90003", Utc(2019, 3, 10), Utc(2019, 3, 15, 23, 59, 59)));
        Schedule.UnlockActivity(Activity("90001"));
        Schedule.RefreshCurActivity();
        Assert.Equal("90001", Schedule.MainEntryActivity!.psdId);
        Assert.Equal(2, Schedule.CurTime);

        Advance(1.01);
        Assert.Equal(1, Schedule.CurTime);
        Advance(1);
        Assert.Equal(0, Schedule.CurTime);
        // The countdown has already shown 0; one more second passes before the activity is
        // expected to be gone.
        Advance(1);

        Assert.Null(Schedule.MainEntryActivity);
        Assert.Contains(GameDefine.Event.NO_ACTIVE_ACTIVITY, Fired);
        Assert.True(Activity("90001").alreadyOpened);
        Assert.False(Activity("90003").alreadyOpened);

        // Inside next year's window 90001 stays out because it is in history, which leaves the
        // place to 90003.
        At(Utc(2027, 3, 11));
        Schedule.RefreshCurActivity();
        Assert.Equal("90003", Schedule.MainEntryActivity!.psdId);
    }

    [Theory]
    [InlineData(3 * 3600, true)]
    [InlineData(6 * 3600, false)]
    public void An_activity_starting_within_five_hours_becomes_current_three_seconds_after_its_start(int secondsAhead, bool becomesCurrent)
    {
        At(Utc(2026, 3, 10).AddSeconds(-secondsAhead));
        Load(March);
        Assert.Null(Schedule.MainEntryActivity);

        Host.FixedStep = 0.25; // hours of game time in fewer frames (a frame counts at most a third of a second)
        // Ends 2.5 seconds after the start. For three hours ahead that is 10802.5 seconds of game
        // time, still short of the three-second delay; the next second passes it.
        Advance(secondsAhead + 2.5);
        Assert.Null(Schedule.MainEntryActivity);
        Advance(1);
        // In the six-hour case there is still no current activity, so the comparison gives false,
        // which is the expected value.
        Assert.Equal(becomesCurrent, Schedule.MainEntryActivity?.psdId == "90001");
    }

    // (running or in history, stars, coins) → price and whether it can be paid; level 100002 costs 40 stars and 5 coins.
    [Theory]
    [InlineData("active", 40, 0, 40, 0, true)]
    [InlineData("active", 39, 99, 40, 0, false)]
    [InlineData("history", 40, 5, 40, 5, true)]
    [InlineData("history", 40, 4, 40, 5, false)]
    [InlineData("coming", 99, 99, 0, 0, false)]
    public void A_sub_level_costs_stars_while_running_and_also_coins_in_history(string state, int stars, int coins, int priceStars, int priceCoins, bool canPay)
    {
        // On 1 April the March window is over and the activity is not in history, so it is neither
        // running nor replayable. Its price is then (0, 0), yet CanUnlock refuses: a zero price
        // does not mean free.
        At(state == "coming" ? Utc(2026, 4, 1) : Utc(2026, 3, 12));
        Load(March);
        var a = Activity("90001");
        // The clock stays inside the window, so the flag alone switches the price from stars to
        // stars and coins.
        a.alreadyOpened = state == "history";
        Player.UserStars = stars;
        Player.UserCoins = coins;
        var level = a.GetSubLevel("1", "2")!;
        Assert.Equal((priceStars, priceCoins), Schedule.GetUnlockCast(a, level));
        Assert.Equal(canPay, Schedule.CanUnlock(a, level));
        Assert.Equal((0, 0), Schedule.GetUnlockCast(a, null));
        Assert.False(Schedule.CanUnlock(null, level));
    }

    [Fact]
    public void The_red_point_shows_for_an_affordable_closed_sub_level_of_the_current_stage_and_not_for_a_passed_one()
    {
        At(Utc(2026, 3, 12));
        Load(new ActivityRow("90001", Utc(2019, 3, 10), Utc(2019, 3, 15)) { Stages = [[("1", "100001", 30, 0)], [("1", "100003", 10, 0)]] });
        // 29 stars would pay for stage two's level at 10 but not for stage one's at 30. The point
        // stays off because only the current stage counts.
        Player.UserStars = 29;
        Schedule.RefreshCurActivity();
        Assert.False(Schedule.HasRedPoint());

        // Emptied so that the single event expected below can come only from this recalculation.
        Fired.Clear();
        Player.UserStars = 30;
        Schedule.CalRedPoint();
        Assert.True(Schedule.HasRedPoint());
        Assert.Single(Fired, GameDefine.Event.PLAY_ACTIVITY_RED_POINT_UPDATE);

        // Passed without having been paid for (a replayed or restored level): nothing is left to open.
        var level = Activity("90001").GetSubLevel("1", "1")!;
        Player.AddPassPSDID(level);
        Schedule.CalRedPoint();
        Assert.False(Schedule.HasRedPoint());

        Player.UserStars = 100;
        Schedule.SaveActivityCurStage("90001", 2);
        Schedule.CalRedPoint();
        Assert.True(Schedule.HasRedPoint());
        // No CalRedPoint follows: unlocking the last closed level must put the point out by
        // itself.
        Schedule.UnlockLevel(Activity("90001").GetSubLevel("2", "1")!);
        Assert.False(Schedule.HasRedPoint());
    }

    [Fact]
    public void The_next_download_is_the_first_closed_sub_level_of_the_played_stage()
    {
        At(Utc(2026, 3, 12));
        Load(new ActivityRow("90001", Utc(2019, 3, 10), Utc(2019, 3, 15))
        {
            Stages = [[("1", "100001", 1, 0), ("2", "100002", 1, 0), ("3", "100004", 1, 0)], [("1", "100003", 1, 0), ("2", "100005", 1, 0)]],
        });
        var a = Activity("90001");
        // Nothing is offered until the player's data holds the activity, which AddActivityData
        // does next.
        Assert.Null(Schedule.GetNextDownload(a.GetSubLevel("1", "1")));
        Player.AddActivityData(a);

        Schedule.UnlockLevel(a.GetSubLevel("1", "1")!);
        Assert.Equal("100002", Schedule.GetNextDownload(a.GetSubLevel("1", "1"))!.psdID);
        Schedule.UnlockLevel(a.GetSubLevel("2", "1")!);
        Schedule.UnlockLevel(a.GetSubLevel("2", "2")!);
        // Both levels of stage two are open now. The answer is null although 100002 and 100004 in
        // stage one are still closed, so the search does not leave the played stage.
        Assert.Null(Schedule.GetNextDownload(a.GetSubLevel("2", "2")));
        Assert.Null(Schedule.GetNextDownload(new ALevel { psdID = "100099" }));
    }

    [Fact]
    public void Stage_gift_keys_and_a_wait_that_comes_after_the_claim()
    {
        // No row is loaded: the gift keys are built from just the activity's id and the stage
        // number.
        var a = new AActivity { psdId = "90003" };
        Schedule.AddWaitClaimGift(a, 2);
        Assert.Equal(1, Store.GetInt("0_90003_2_wait_gift", 0));
        Assert.True(Schedule.HasWaitClaimGift(a, 2));
        Schedule.RemoveWaitClaimGift(a, 2);
        Schedule.SetClaimStageGift(a, 2);
        Assert.Equal(1, Store.GetInt("0_90003_2_gift", 0));
        Assert.False(Schedule.CanClaimStageGift(a, 2));
        // A wait noted after the claim must not count, or the same gift would be offered twice.
        Schedule.AddWaitClaimGift(a, 2);
        Assert.False(Schedule.HasWaitClaimGift(a, 2));
    }

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, and the day form drops the last two.
    /// Exactly 86400 still reads as a clock, and negative values are held at zero.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 01h")]
    [InlineData(86400, "24:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Countdown_text(long seconds, string text) => Assert.Equal(text, PuzzleGame.Features.Activity.ConvertTime(seconds));

    /// <summary>
    /// Shows one unit, rounded down: 200000 seconds are about 2.3 days, so "2d". Anything under a
    /// minute is raised to "1m".
    /// </summary>
    [Theory]
    [InlineData(200000, "2d")]
    [InlineData(7300, "2h")]
    [InlineData(30, "1m")]
    [InlineData(0, "1m")]
    public void Preview_text(long seconds, string text) => Assert.Equal(text, PuzzleGame.Features.Activity.ConvertPreviewTime(seconds));

    [Fact]
    public void Entering_stores_the_activity_and_a_complete_one_from_the_main_screen_goes_to_the_list()
    {
        At(Utc(2026, 3, 12));
        Load(March);
        var a = Activity("90001");
        Schedule.EnterActivity(a, false);
        Assert.True(Player.LocalContainsActivity(a));
        var run = Schedule.CombatContext;
        Assert.Equal("90001", run?.CurActivity.psdId);
        Assert.False(run!.IsFromList);

        // The same activity again: no second run.
        Schedule.EnterActivity(a, true);
        // Entering again keeps the run but takes over the new from-list flag.
        Assert.Same(run, Schedule.CombatContext);
        Assert.True(run!.IsFromList);

        // The run has to be closed first, otherwise the null check after the next entry would meet
        // the old one.
        Schedule.ExitActivity(true);
        Assert.Null(Schedule.CombatContext);

        a.isComplete = true;
        Schedule.EnterActivity(a, false);
        Assert.Null(Schedule.CombatContext);
        Step(3);
        // Either the window is open or the log shows that opening it was tried; both prove that
        // the player was sent to the list.
        Assert.True(UIManager.Instance.ContainsUI(UIID.UIActivityList) || LogSink.Contains("UIActivityList could not be opened"));
    }

    [Fact]
    public void An_activity_level_is_reported_under_its_activity_with_its_place_in_the_played_list()
    {
        At(Utc(2026, 3, 12));
        Load(March, Spring with { Stages = [[("1", "100009", 1, 0)]] });
        var levels = Activity("90001").AllLevels().ToList();
        // The second level is asked for first and gets place 1, the first level then gets 2, and
        // asking again changes nothing. The place is the order of first report, counted separately
        // for each activity, not the index in the content.
        Assert.Equal(("Activity_90001", 1), Config.ActivityLevelReport(levels[1]));
        Assert.Equal(("Activity_90001", 2), Config.ActivityLevelReport(levels[0]));
        Assert.Equal(("Activity_90001", 1), Config.ActivityLevelReport(levels[1]));
        Assert.Equal(("Activity_90002", 1), Config.ActivityLevelReport(Activity("90002").GetSubLevel("1", "1")!));
        Assert.Equal(("Activity", 1), Config.ActivityLevelReport(new ALevel { psdID = "149999", type = LevelType.Activity }));
    }
}
