/*
 * Checks an activity's record without launching the game: when its yearly window falls, how
 * activities sort, how completion is stamped, and how stored sub levels survive a restart. The
 * date tests build a bare activity with Window, set the clock with At, and read the shown window
 * and the active state, both of which depend on that clock. The restart test has a fixed order:
 * save and reopen the store, reset the game's state, then load the database again, so that nothing
 * in memory can hide a lost copy.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Activity;

/// <summary>The yearly window of an activity, its bounds, its order, and its sub levels across a restart.</summary>
public sealed class ActivityRecordTests : ActivityFixture
{
    private static AActivity Window(DateTime start, DateTime end) =>
        new() { psdId = "90001", startStamp = Unix(start), endStamp = Unix(end) };

    // The database gives some year; only month, day and time (and the year difference) count.
    [Theory]
    // 10 March 00:00:00 to 15 March 23:59:59
    [InlineData("2026-03-12 00:00:00", "2026-03-10 00:00:00", "2026-03-15 23:59:59", true)]
    [InlineData("2026-03-20 00:00:00", "2027-03-10 00:00:00", "2027-03-15 23:59:59", false)]
    [InlineData("2026-03-09 22:00:00", "2026-03-10 00:00:00", "2026-03-15 23:59:59", false)]
    [InlineData("2026-03-10 00:00:00", "2026-03-10 00:00:00", "2026-03-15 23:59:59", true)]
    [InlineData("2026-03-15 23:59:59", "2026-03-10 00:00:00", "2026-03-15 23:59:59", true)]
    [InlineData("2026-03-16 00:00:00", "2027-03-10 00:00:00", "2027-03-15 23:59:59", false)]
    public void A_window_within_one_year_is_this_years_until_it_has_passed(string now, string start, string end, bool active)
    {
        // Both bounds are inclusive. On 20 March 2026 this year's window is over, so 2027's is
        // given; on 9 March it is still 2026's, only not active yet.
        var a = Window(Utc(2019, 3, 10), Utc(2019, 3, 15, 23, 59, 59));
        At(Parse(now));
        Assert.Equal((Unix(Parse(start)), Unix(Parse(end))), a.GetShowStartEndTS());
        Assert.Equal(active, a.IsActive());
    }

    // 20 December to 5 January: the window that began last year is tried first.
    [Theory]
    [InlineData("2026-01-02 12:00:00", "2025-12-20 00:00:00", "2026-01-05 00:00:00", true)]
    [InlineData("2026-01-10 12:00:00", "2026-12-20 00:00:00", "2027-01-05 00:00:00", false)]
    [InlineData("2026-12-25 12:00:00", "2026-12-20 00:00:00", "2027-01-05 00:00:00", true)]
    [InlineData("2026-12-31 23:59:59", "2026-12-20 00:00:00", "2027-01-05 00:00:00", true)]
    [InlineData("2027-01-05 00:00:00", "2026-12-20 00:00:00", "2027-01-05 00:00:00", true)]
    public void A_window_across_new_year_spans_the_two_years(string now, string start, string end, bool active)
    {
        // The end lies one year after the start, and that difference is kept. On 2 January 2026
        // the window begun in December 2025 is still open; on 10 January it has passed, so the
        // next one starts in December 2026.
        var a = Window(Utc(2020, 12, 20), Utc(2021, 1, 5));
        At(Parse(now));
        Assert.Equal((Unix(Parse(start)), Unix(Parse(end))), a.GetShowStartEndTS());
        Assert.Equal(active, a.IsActive());
    }

    // A window given on 29 February falls on the 28th in a common year, and on the 29th in a leap year.
    [Theory]
    [InlineData("2026-02-28 12:00:00", "2026-02-28 00:00:00", "2026-03-02 00:00:00", true)]
    [InlineData("2027-03-05 00:00:00", "2028-02-29 00:00:00", "2028-03-02 00:00:00", false)]
    [InlineData("2028-02-29 06:00:00", "2028-02-29 00:00:00", "2028-03-02 00:00:00", true)]
    public void The_twenty_ninth_of_february_is_kept_where_the_year_has_it(string now, string start, string end, bool active)
    {
        // On 5 March 2027 that year's window is over, and the next falls in a leap year, so it
        // starts on the 29th again.
        var a = Window(Utc(2024, 2, 29), Utc(2024, 3, 2));
        At(Parse(now));
        Assert.Equal((Unix(Parse(start)), Unix(Parse(end))), a.GetShowStartEndTS());
        Assert.Equal(active, a.IsActive());
    }

    /// <summary>
    /// Five hours are 18000 seconds, and that bound is included. At 0 the window has begun, so the
    /// activity is no longer only about to start.
    /// </summary>
    [Theory]
    [InlineData(18000, true)]
    [InlineData(18001, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7200, true)]
    public void An_activity_is_about_to_start_from_five_hours_to_one_second_before(int secondsAhead, bool willActive)
    {
        var a = Window(Utc(2019, 3, 10), Utc(2019, 3, 15, 23, 59, 59));
        At(Utc(2026, 3, 10).AddSeconds(-secondsAhead));
        Assert.Equal(willActive, a.IsWillActive());
    }

    [Fact]
    public void An_activity_in_history_is_neither_active_nor_coming_but_can_be_played()
    {
        var a = Window(Utc(2019, 3, 10), Utc(2019, 3, 15));
        a.alreadyOpened = true;
        // The two times lie inside the window and two hours before it, where the dates alone would
        // make the activity active or coming; alreadyOpened overrides both.
        foreach (var now in new[] { Utc(2026, 3, 12), Utc(2026, 3, 9, 22, 0, 0) })
        {
            At(now);
            Assert.False(a.IsActive());
            Assert.False(a.IsWillActive());
            Assert.True(a.CanPlay());
        }
    }

    [Fact]
    public void The_window_is_worked_out_past_2038()
    {
        // Seconds since 1970 pass the range of a signed 32-bit number in 2038, so these stamps
        // need a wider type.
        var a = Window(Utc(2019, 3, 10), Utc(2019, 3, 15));
        At(Utc(2040, 3, 12));
        Assert.True(a.IsActive());
        Assert.Equal(Unix(Utc(2040, 3, 10)), a.GetShowStartEndTS().Start);
    }

    [Fact]
    public void Activities_sort_latest_database_start_first_and_equal_starts_by_psd_id()
    {
        var list = new List<AActivity>
        {
            new() { psdId = "90010", startStamp = 100 }, new() { psdId = "90002", startStamp = 50 },
            new() { psdId = "90003", startStamp = 100 }, new() { psdId = "90001", startStamp = 200 },
        };
        list.Sort((x, y) => x.CompareTo(y));
        // Start 200 comes first, then the two at 100 by psdId, then 50. Against null the result is
        // -1, so an activity sorts ahead of it.
        Assert.Equal(["90001", "90003", "90010", "90002"], list.Select(a => a.psdId));
        Assert.Equal(-1, list[0].CompareTo(null));
    }

    [Fact]
    public void A_stored_sub_level_whose_copy_is_lost_is_rebuilt_from_the_database_and_keeps_its_pass()
    {
        var row = new ActivityRow("90001", Utc(2019, 3, 10), Utc(2019, 3, 15));
        Load(row);
        var a = Activity("90001");
        Player.AddActivityData(a);
        var won = a.GetSubLevel("1", "1")!;
        won.pass = true;
        // The pass is recorded under the psdID as well as in the sub level's own copy, so it can
        // be restored when that copy is deleted below.
        Player.AddPassPSDID(won);
        Player.SetActivityLocalLevelInfo(won);
        // Both copies of stage 1 are lost, one missing, one damaged.
        Store.DeleteKey("0_" + AActivity.GetLevelStorageKey(won));
        Store.SetString("0_" + AActivity.GetLevelStorageKey(a.GetSubLevel("1", "2")!), "{not json");
        Store.Save();

        // The store is reopened after Save, so the game reads what was written and not what was in
        // memory.
        Store = Store.Reopen();
        GameProcessStateRestart();
        Load(row);

        var back = Activity("90001");
        Assert.Equal(["1", "2"], back.GetAllLevelsByStage("1")!.Keys);
        Assert.True(back.GetSubLevel("1", "1")!.pass);
        Assert.False(back.GetSubLevel("1", "2")!.pass);
        Assert.Equal("100002", back.GetSubLevel("1", "2")!.psdID);
        Assert.True(LogSink.Contains("关卡数据缺失"));
        // The rebuilt copy is stored again, so the next start reads it as it is.
        Assert.Contains("100002", Store.GetString("0_" + AActivity.GetLevelStorageKey(back.GetSubLevel("1", "2")!), ""));
    }

    [Fact]
    public void Completion_is_stamped_in_the_game_clock_and_dated_locally()
    {
        // Half an hour before midnight, so a date worked out an hour ahead of UTC would come out
        // as the 13th.
        At(Utc(2026, 3, 12, 23, 30, 0));
        var a = Window(Utc(2019, 3, 10), Utc(2019, 3, 15));
        a.SetComplete();
        Assert.Equal(Unix(Utc(2026, 3, 12, 23, 30, 0)), a.completeStamp);
        Assert.Equal("2026.03.12", a.completeTime);
    }

    /// <summary>
    /// Drops the player and configuration singletons, then points the game's storage at the
    /// reopened Store before Initialize reads from it. In another order the player would be filled
    /// from the old store.
    /// </summary>
    private void GameProcessStateRestart()
    {
        PlayerData.ResetInstance();
        ConfigManager.ResetInstance();
        LocalStoreage.Preferences = Store;
        Player.Initialize();
    }

    /// <summary>
    /// ParseExact leaves the kind unspecified, which a conversion may take for local time; marking
    /// it UTC keeps the expected stamps the same on every machine.
    /// </summary>
    private static DateTime Parse(string s) =>
        DateTime.SpecifyKind(DateTime.ParseExact(s, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
}
