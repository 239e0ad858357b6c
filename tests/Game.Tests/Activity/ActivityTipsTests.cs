/*
 * Checks when each activity tip is queued or marked as seen, and how its picture gets onto the
 * device first. The constructor gives every test its own download folder and unlocks the feature;
 * Cleanup removes the folder. A test sets the clock, loads rows, usually puts a picture into the
 * cache and then calls one of the CheckAll methods. The outcome is read from the queued tasks and
 * from the stored keys, which hold the year for the start tip and the day for the reminders. Two
 * tests leave the picture out of the cache, once with a local content server and once with none.
 */
using Game.Tests.Bundles;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Activity;

/// <summary>When the start, opening, will-end and end tips come, and how their pictures are brought in first.</summary>
public sealed class ActivityTipsTests : ActivityFixture
{
    // 10 March to 20 March (UTC), every year.
    private static readonly ActivityRow Ten = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 20));
    /// <summary>
    /// A fresh name for each test instance, so that no picture cached by one test can satisfy
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "activity-tips-" + Guid.NewGuid().ToString("N"));

    public ActivityTipsTests()
    {
        // Must come before any save path is asked for, since Cached and the schedule both find
        // pictures through PathTools.
        PathTools.Initialize(_data, _data);
        Schedule.SetUnlock();
    }

    protected override void Cleanup()
    {
        // A folder that is missing or still in use must not fail a test that has already passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Puts a tip picture bundle into the download cache, as an earlier load would have.</summary>
    private static string Cached(string? bundle, string content = "cached")
    {
        // The text is no real bundle; for queueing a tip it is enough that the file exists under
        // the bundle's name.
        var path = PathTools.GetSavePath(bundle!);
        File.WriteAllText(path, content);
        return path;
    }

    private static AActivity Record(DateTime start, DateTime end) => new() { psdId = "90001", startStamp = Unix(start), endStamp = Unix(end) };

    // (pre, last, will_end, now) → opening allowed, will-end allowed; the window is 10 March to 20 March.
    [Theory]
    [InlineData(2, 4, 3, "03-10 23:59:59", false, false)]
    [InlineData(2, 4, 3, "03-11 00:00:00", true, false)]
    [InlineData(2, 4, 3, "03-17 00:00:00", true, false)]
    [InlineData(2, 4, 3, "03-17 00:00:01", false, true)]
    [InlineData(2, 4, 3, "03-19 23:59:59", false, true)]
    [InlineData(0, 0, 3, "03-10 00:00:00", true, false)]
    [InlineData(1, 1, 3, "03-10 00:00:00", true, false)]
    [InlineData(0, 0, 3, "03-20 00:00:00", true, true)]
    [InlineData(1, 1, 3, "03-20 00:00:00", true, true)]
    [InlineData(2, 4, 0, "03-19 23:59:59", false, false)]
    public void The_opening_and_will_end_days_follow_the_remote_record(int pre, int last, int willEnd, string now, bool opening, bool willEndDue)
    {
        // With pre 2 the opening days begin one day after the start, on 11 March; with last 4 they
        // stop three days before the end, on 17 March at 00:00:00, that second included. Values 0
        // and 1 both mean no shift. The will-end days begin just after the end minus will_end
        // days, so 17 March 00:00:00 is still out and one second later is in.
        var config = new ActivityTipsConfig { activity_opening_pre_time = pre, activity_opening_last_time = last, activity_will_end_time = willEnd };
        var at = DateTime.SpecifyKind(DateTime.ParseExact("2026-" + now, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var a = Record(Utc(2019, 3, 10), Utc(2019, 3, 20));
        Assert.Equal(opening, config.CheckOpeningTimeCondition(a, at));
        Assert.Equal(willEndDue, config.CheckWillEndTimeCondition(a, at));
    }

    [Fact]
    public void The_start_tip_is_queued_once_a_utc_year_after_its_picture_is_on_the_device()
    {
        At(Utc(2026, 3, 12));
        Load(Ten);
        var a = Activity("90001");
        // The tip is queued only with its picture on the device, so the file is put there before
        // the check.
        Cached(a.StartBGABName());

        Schedule.CheckAllOpenTips();
        Assert.Equal(["90001"], Queued(T.ACTION_MAIN_ACTIVITY_START));
        Assert.Equal(1, Store.GetInt("0_TIPS_NOTIFY_KEY_90001_2026", 0));
        Assert.Contains(GameDefine.Event.MAIN_TASK_QUEUE_RESTART, Fired);

        // The year key is set by now, so a second check on the same data adds nothing.
        Schedule.CheckAllOpenTips();
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));

        // The next year's window has a key of its own.
        At(Utc(2027, 3, 12));
        Schedule.CheckAllOpenTips();
        Assert.Equal(["90001"], Queued(T.ACTION_MAIN_ACTIVITY_START));
    }

    [Fact]
    public void No_tip_comes_while_the_feature_is_locked_or_without_a_start_picture()
    {
        At(Utc(2026, 3, 12));
        Load(Ten with { StartImage = null });
        Schedule.CheckAllOpenTips();
        Schedule.CheckAllOpeningTips();
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));
        // Without a picture the tip is not marked as seen either, so it can still come once there
        // is one.
        Assert.True(Schedule.GetCanNotify(Activity("90001"), false));

        Store.SetInt("0_" + PuzzleGame.Features.Activity.UnlockKey, 0);
        // The constructor unlocked the feature, so the stored 0 is read only by a new instance.
        // That instance starts without rows, which is why they are loaded again.
        PuzzleGame.Features.Activity.ResetInstance();
        Schedule.InitUnlock();
        Load(Ten);
        // Both pictures are in place, so only the lock can explain the empty queues below.
        Cached(Activity("90001").StartBGABName());
        Cached(Activity("90001").WillEndBGABName());
        Schedule.CheckAllOpenTips();
        Schedule.CheckAllOpeningTips();
        At(Utc(2026, 3, 19));
        Schedule.CheckAllWillEndTips();
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_WILL_END));
    }

    [Fact]
    public void The_opening_reminder_comes_once_a_utc_day_and_not_for_a_complete_activity()
    {
        At(Utc(2026, 3, 12, 8, 0, 0));
        Load(Ten);
        var a = Activity("90001");
        Cached(a.StartBGABName());

        Schedule.CheckAllOpeningTips();
        Assert.Equal(["90001"], Queued(T.ACTION_MAIN_ACTIVITY_START));
        Assert.Equal(1, Store.GetInt("0_TIPS_OPENING_NOTIFY_KEY_90001_26-03-12", 0));
        // Fifteen hours later but the same UTC day, so the key 26-03-12 still blocks; half an hour
        // past midnight the next key is free.
        At(Utc(2026, 3, 12, 23, 0, 0));
        Schedule.CheckAllOpeningTips();
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));

        At(Utc(2026, 3, 13, 0, 30, 0));
        Schedule.CheckAllOpeningTips();
        Assert.Equal(["90001"], Queued(T.ACTION_MAIN_ACTIVITY_START));

        a.isComplete = true;
        // A new day with no key yet, so only the completed state can hold the reminder back.
        At(Utc(2026, 3, 14));
        Schedule.CheckAllOpeningTips();
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));
    }

    [Fact]
    public void The_will_end_reminder_goes_to_the_first_qualifying_activity_only()
    {
        At(Utc(2026, 3, 18));
        Load(Ten, new ActivityRow("90002", Utc(2019, 3, 1), Utc(2019, 3, 19)), new ActivityRow("90003", Utc(2019, 3, 5), Utc(2019, 3, 19)));
        // List order: 90001 (latest start), 90003, 90002. 90001 ends on the 20th: inside its last three days too.
        Activity("90001").isComplete = true;
        foreach (var psd in new[] { "90001", "90002", "90003" }) Cached(Activity(psd).WillEndBGABName());

        // All three are in their last days. 90001 is skipped as complete, so 90003 is next in list
        // order; the others must wait, since one check queues one reminder.
        Schedule.CheckAllWillEndTips();
        Assert.Equal(["90003"], Queued(T.ACTION_MAIN_ACTIVITY_WILL_END));
        Assert.Equal(1, Store.GetInt("0_TIPS_WILL_END_NOTIFY_KEY90003_26-03-18", 0));

        // 90003 has its key for today, so the next check passes it and reaches 90002.
        Schedule.CheckAllWillEndTips();
        Assert.Equal(["90002"], Queued(T.ACTION_MAIN_ACTIVITY_WILL_END));
    }

    [Fact]
    public void The_end_is_noted_for_an_activity_in_history_whose_start_tip_was_shown_this_year()
    {
        At(Utc(2026, 3, 25));
        Load(Ten, new ActivityRow("90002", Utc(2019, 3, 1), Utc(2019, 3, 5)));
        Activity("90001").alreadyOpened = true;
        Activity("90002").alreadyOpened = true;
        // Both are over and in history, but neither start tip was shown this year, so there is no
        // end to note.
        Schedule.CheckAllEndTips();
        Assert.True(Schedule.GetCanNotify(Activity("90001"), true));

        // Marks the start tip of 90002 as shown; the check that follows then notes the end for
        // this one alone.
        Schedule.SetAlreadyNotify(Activity("90002"), false);
        Schedule.CheckAllEndTips();
        Assert.True(Schedule.GetCanNotify(Activity("90001"), true));
        Assert.False(Schedule.GetCanNotify(Activity("90002"), true));
        // The end is only marked as seen; no popup is queued for it.
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_END));
    }

    [Fact]
    public void A_picture_is_fetched_from_the_content_server_once_and_a_failed_one_waits_before_it_is_tried_again()
    {
        using var cdn = new LoopbackCdn();
        Player.SeZQCDNConfig("{\"cdn\":\"" + cdn.Root + "\"}");
        At(Utc(2026, 3, 12));
        // Everything runs on the main loop, as in the game: the fetch's completion comes back there.
        Host.Run(() => Load(Ten, new ActivityRow("90002", Utc(2019, 3, 1), Utc(2019, 3, 31))));
        var a = Activity("90001");
        var served = "/Android/Bundles/Content/332_assets_bundles_storytextures_story_coverstart90001_png.ab";
        Assert.StartsWith(served[1..].Split('/')[^1], a.StartBGABName());

        // Not on the server yet: the failure is logged and nothing is marked.
        Host.Run(Schedule.CheckAllOpenTips);
        Assert.True(Until(() => LogSink.Contains("活动弹窗预下载失败 abName = " + a.StartBGABName())));
        // The count is kept rather than fixed, because later steps only need to know whether it
        // has grown.
        var hits = cdn.Hits(served);
        Assert.True(hits > 0);
        Assert.True(Schedule.GetCanNotify(a, false));

        // Refreshes right after do not fetch it again.
        cdn.Put(served, "picture"u8.ToArray());
        Host.Run(Schedule.CheckAllOpenTips);
        // The condition is never met, so this simply lets time pass in which an unwanted fetch
        // could reach the server.
        Until(() => false, 0.3);
        Assert.Equal(hits, cdn.Hits(served));
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));

        // After the wait it is fetched, cached and the tip queued.
        Advance(PuzzleGame.Features.Activity.PreDownloadBackOff.TotalSeconds + 1);
        Host.Run(Schedule.CheckAllOpenTips);
        Assert.True(Until(() => MainQueue.SearchTask(T.ACTION_MAIN_ACTIVITY_START) != null), string.Join("\n", LogSink.Lines.TakeLast(15).Select(l => l.Message)));
        Assert.Equal("picture", File.ReadAllText(PathTools.GetSavePath(a.StartBGABName()!)));

        // A copy already in the cache is used as it is, never fetched over.
        var other = Activity("90002");
        Schedule.SetAlreadyNotify(a, false);
        var cached = Cached(other.WillEndBGABName(), "verified copy");
        // 90002 ends on 31 March and is in its last days, while 90001 has been over since the
        // 20th.
        At(Utc(2026, 3, 29));
        Schedule.CheckAllWillEndTips();
        Assert.Equal(["90002"], Queued(T.ACTION_MAIN_ACTIVITY_WILL_END));
        // The cached text is unchanged and the server saw no request for this picture, so the copy
        // was neither replaced nor checked against it.
        Assert.Equal("verified copy", File.ReadAllText(cached));
        Assert.Equal(0, cdn.Hits("/Android/Bundles/Content/332_assets_bundles_storytextures_story_coveractivity_willend_90002_png.ab"));
    }

    [Fact]
    public void Without_a_content_server_a_missing_picture_is_not_asked_for_and_logs_no_error()
    {
        At(Utc(2026, 3, 12));
        Load(Ten);
        Schedule.CheckAllOpenTips();
        // A few frames for a late error or task to appear before the absence of both is checked.
        Host.Step(5);
        Assert.Empty(Queued(T.ACTION_MAIN_ACTIVITY_START));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }
}
