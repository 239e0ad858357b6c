using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Daily;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Daily;

/// <summary>
/// The daily calendar and the awards gallery on the game as the desktop starts it, with the device's
/// clock set to a chosen day: opened from the main screen, paged, played, and read back.
/// </summary>
public sealed class CalendarRoadTests() : RoadGame("daily-road")
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static UIManager Ui => UIManager.Instance;

    private readonly Game.Tests.Ads.ScriptedAdNetwork _ads = new();

    private HeadlessHost Launch(DateTime today)
    {
        var clock = new FixedClock(new DateTimeOffset(today, TimeSpan.Zero));
        return LaunchGame(b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false, AdNetwork = _ads };
            b.Options = d => new GameStartOptions { Data = d, Clock = clock };
        });
    }

    private void Tap(Component control) => Tap(control.Node);

    /// <summary>The first launch opens level 1; it is won and the home button taken.</summary>
    private UIMainView Home() => GoHome(WinLevelOne());

    /// <summary>Taps the main screen's daily entry; today's welcome popup, which the calendar opens, is closed.</summary>
    private UIDaily OpenCalendar(UIMainView main)
    {
        Assert.True(_host!.StepUntil(() => ConfigManager.Instance.challengeConfigLoaded, 300));
        Tap(main.btnChallenge!);
        var daily = Ui.GetUI<UIDaily>(UIID.UIDaily);
        Assert.NotNull(daily);
        _host.Step(5);
        CloseWelcome();
        return daily!;
    }

    private void CloseWelcome()
    {
        var welcome = Ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack);
        if (welcome == null) return;
        _host!.Step(30);
        Tap(welcome.btnClose!);
        _host.Step(5);
    }

    private static Node Cell(UIDaily daily, int day)
    {
        var page = daily.Months[daily.GetCurrentPageIndex()];
        var content = daily.recycleView!.content!;
        var pageObj = Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Single(n => n.ActiveSelf && n.Name == daily.GetCurrentPageIndex().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var month = pageObj.GetComponent<ItemMonth>()!;
        return month.days[DailyCalendar.GridIndex(page.dt.Year, page.dt.Month, day)];
    }

    private static bool Shown(Node cell, string path) => cell.Find(path)!.ActiveSelf;

    [Fact]
    public void The_calendar_opens_on_today_past_days_need_an_ad_and_a_late_reward_unlocks_nothing()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var main = Home();
        var daily = OpenCalendar(main);

        // Fifteen pages, January 2023 to March 2024, open on March with today selected.
        Assert.Equal(15, daily.Months.Count);
        Assert.Equal(14, daily.GetCurrentPageIndex());
        Assert.Equal(15, daily.Months[14].selectIndex);
        Assert.Equal("March 2024", daily.txtDate!.Text);
        Assert.False(daily.btnRight!.Node.ActiveSelf);
        Assert.True(daily.btnLeft!.Node.ActiveSelf);

        // Opening the calendar gave today its picture (through today's welcome popup); today plays free.
        Assert.NotNull(ConfigManager.Instance.GetDailyLevelByDT("2024-3-15"));
        Assert.False(daily.imgAd!.ActiveSelf);
        var today = Cell(daily, 15);
        Assert.True(Shown(today, "Root/NormalSelect"));
        Assert.Equal("15", today.Find("Root/Day")!.GetComponent<Label>()!.Text);

        // Days still to come are greyed and cannot be picked.
        var later = Cell(daily, 16);
        Assert.False(later.GetComponent<Button>()!.Interactable);
        Assert.Equal(daily.colorDisable, later.Find("Root/Day")!.GetComponent<Label>()!.Color);

        // A past day with no picture yet: selecting it moves the frame and shows the ad mark.
        var tenth = Cell(daily, 10);
        Tap(tenth);
        Assert.Equal(10, daily.Months[14].selectIndex);
        Assert.True(Shown(tenth, "Root/NormalSelect"));
        Assert.False(Shown(today, "Root/NormalSelect"));
        Assert.True(daily.imgAd.ActiveSelf);

        // Play: the rewarded ad "PlayDaily" is shown; its reward unlocks the day for good and offers its picture.
        Assert.True(_host!.StepUntil(() => PuzzleGame.Ads.ADManager.Instance.IsRewardAdReady(), 1200), "no rewarded ad loaded:\n" + Recent());
        Tap(daily.btnPlay!);
        _host.StepSeconds(1.2);
        Assert.Contains((Services.Ads.AdFormat.Rewarded, "PlayDaily"), _ads.Shows);
        Assert.True(PlayerData.Instance.IsDailyUnlock("2024-3-10"));
        Assert.Equal(1, LocalStoreage.GetInt("DAILY_UNLOCKED_LEVELS_2024-3-10", 0));
        Assert.False(daily.imgAd.ActiveSelf);
        _host.Step(2);
        var offered = Ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack);
        Assert.NotNull(offered);
        Assert.Equal(ConfigManager.Instance.GetDailyLevelByDT("2024-3-10")!.psdID, offered!.Level!.psdID);
        CloseWelcome();
        // The unlocked day now plays without an ad.
        Assert.False(daily.imgAd.ActiveSelf);

        // Another past day: the ad is asked for, but the player leaves the calendar while it comes up.
        Tap(Cell(daily, 9));
        Assert.True(daily.imgAd.ActiveSelf);
        Assert.True(_host.StepUntil(() => PuzzleGame.Ads.ADManager.Instance.IsRewardAdReady(), 600));
        var shows = _ads.Shows.Count;
        var rewards = _log.Lines.Count(l => l.Message == "广告成功");
        Tap(daily.btnPlay!);
        Ui.Remove(UIID.UIDaily);
        Assert.Null(Ui.GetUI(UIID.UIDaily));
        _host.StepSeconds(1.2);
        // The ad played to its reward after the calendar had gone: nothing is unlocked and nothing starts.
        Assert.Equal(shows + 1, _ads.Shows.Count);
        Assert.Equal(rewards + 1, _log.Lines.Count(l => l.Message == "广告成功"));
        Assert.False(PlayerData.Instance.IsDailyUnlock("2024-3-9"));
        Assert.Equal(0, LocalStoreage.GetInt("DAILY_UNLOCKED_LEVELS_2024-3-9", 0));
        Assert.Null(ConfigManager.Instance.GetDailyLevelByDT("2024-3-9"));
        // The main screen, active again once the ad's overlay is gone, may invite to its next level; no daily picture starts.
        var lateOffer = Ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)?.Level;
        Assert.True(lateOffer == null || lateOffer.type != LevelType.Daily, "a daily picture was offered: " + lateOffer?.psdID);
    }

    [Fact]
    public void A_past_day_that_can_have_no_picture_asks_for_no_ad_and_says_coming_soon()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var main = Home();
        // Every picture left is given to a day of 2023 and passed there, so none is left for another day.
        var day = new DateTime(2023, 1, 1);
        for (; day.Year == 2023; day = day.AddDays(1))
        {
            var line = PlayerData.Instance.dailyPassLevels;
            var level = ConfigManager.Instance.GetLevel(line.Count == 0 ? 1 : line[^1].level + 1, LevelType.Daily, DailyCalendar.DayKey(day.Year, day.Month, day.Day));
            if (level == null) break;
            level.pass = true;
            PlayerData.Instance.SetDailyLocalLevelInfo(level);
        }
        Assert.True(day.Year == 2023, "the content has a picture for every day of 2023");
        var daily = OpenCalendar(main);
        Assert.True(_host!.StepUntil(() => PuzzleGame.Ads.ADManager.Instance.IsRewardAdReady(), 1200), "no rewarded ad loaded:\n" + Recent());

        var tenth = Cell(daily, 10);
        Tap(tenth);
        Assert.Equal(10, daily.Months[14].selectIndex);
        Assert.False(daily.imgAd!.ActiveSelf);
        var shows = _ads.Shows.Count;
        Tap(daily.btnPlay!);
        _host.StepSeconds(1.2);
        Assert.Equal(shows, _ads.Shows.Count);
        Assert.Equal("Coming_Soon", Ui.GetUI(UIID.UIToast)?.GetParam() is { Length: > 0 } p ? p[0] as string : null);
        Assert.False(PlayerData.Instance.IsDailyUnlock("2024-3-10"));
        Assert.Equal(0, LocalStoreage.GetInt("DAILY_UNLOCKED_LEVELS_2024-3-10", 0));
        Assert.Null(Ui.GetUI(UIID.UIWelcomeBack));
    }

    [Fact]
    public void The_calendars_pictures_found_among_the_shipped_files_log_no_path_error()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var daily = OpenCalendar(Home());
        _host!.StepSeconds(2);
        // The month pages' art is not in any bundle; it ships with the app and is found there.
        Assert.NotNull(daily.Months[14].selectObj);
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("资源路径错误", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragging_the_month_list_snaps_to_the_nearest_month()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var daily = OpenCalendar(Home());
        var list = daily.recycleView!.Node;
        var center = list.Rect.LocalToScreen(list.Rect.LocalRect.Center);
        var width = list.Rect.LocalToScreen(new System.Numerics.Vector2(list.Rect.LocalRect.XMax, 0)).X - center.X;

        // A drag to the right by most of a page lands on February.
        _host!.Drag(center, center + new System.Numerics.Vector2(width * 0.8f, 0));
        _host.StepSeconds(0.5);
        Assert.Equal(13, daily.GetCurrentPageIndex());
        Assert.Equal("February 2024", daily.txtDate!.Text);
        Assert.False(daily.pageView!.IsGliding);
        Assert.Equal(daily.pageView.Stops[13], daily.recycleView.scrollRect!.HorizontalNormalizedPosition, 3);
        // February's page was drawn when it came into view: its last day is selected.
        Assert.Equal(29, daily.Months[13].selectIndex);
        Assert.True(Shown(Cell(daily, 29), "Root/NormalSelect"));

        // A short drag back stays on February.
        _host.Drag(center, center - new System.Numerics.Vector2(width * 0.1f, 0));
        _host.StepSeconds(0.5);
        Assert.Equal(13, daily.GetCurrentPageIndex());
        Assert.True(daily.btnRight!.Node.ActiveSelf);
    }

    [Fact]
    public void The_month_pass_marks_every_unpassed_day_up_to_today_and_the_gallery_reads_the_months()
    {
        Launch(new DateTime(2024, 2, 10, 12, 0, 0));
        var main = Home();
        // Two scattered days of this month already passed: the 3rd and the 7th.
        foreach (var day in new[] { 3, 7 })
        {
            var key = DailyCalendar.DayKey(2024, 2, day);
            var line = PlayerData.Instance.dailyPassLevels;
            var level = ConfigManager.Instance.GetLevel(line.Count == 0 ? 1 : line[^1].level + 1, LevelType.Daily, key)!;
            level.pass = true;
            PlayerData.Instance.SetDailyLocalLevelInfo(level);
        }
        GameManager.Instance.IsQuickPatch = true;

        var daily = OpenCalendar(main);
        Assert.Equal("February 2024", daily.txtDate!.Text);
        Assert.Equal(2, daily.Months[13].passCount);
        Assert.True(Shown(Cell(daily, 3), "Root/Star"));
        Assert.False(Shown(Cell(daily, 3), "Root/Day"));

        // The QA pass: every day up to today ends passed, those after the scattered ones included; the calendar closes.
        var cheat = daily.btnCheat!;
        Assert.True(cheat.Node.ActiveInHierarchy);
        Tap(cheat);
        Assert.Null(Ui.GetUI(UIID.UIDaily));
        for (var day = 1; day <= 10; day++)
            Assert.True(ConfigManager.Instance.GetDailyLevelByDT(DailyCalendar.DayKey(2024, 2, day))?.pass == true, "day " + day + " is not passed");
        Assert.Null(ConfigManager.Instance.GetDailyLevelByDT("2024-2-11"));
        var stored = Utility.Json.Deserialize<ALevel>(LocalStoreage.GetString(PlayerData.StorageKeyOf(ConfigManager.Instance.GetDailyLevelByDT("2024-2-1")!), ""));
        Assert.True(stored!.pass);

        // Back in the calendar the month counts ten passed days; the trophy stays grey until the month's last day.
        main = Ui.GetUI<UIMainView>(UIID.UIMainView)!;
        _host!.Step(3);
        daily = OpenCalendar(main);
        Assert.Equal(10, daily.Months[13].passCount);
        Assert.True(Shown(Cell(daily, 1), "Root/Star"));

        // The gallery from the calendar's trophy button: 2024 (February, January), then 2023 (December to January).
        Tap(daily.btnTrophy!);
        var awards = Ui.GetUI<UIAwards>(UIID.UIAwards);
        Assert.NotNull(awards);
        _host.Step(3);
        Assert.Equal(AwardType.Daily, awards!.SelectedTab);
        Assert.Equal([2024, 2023], awards.pages.Select(p => p.year));
        Assert.Equal([2, 1], awards.pages[0].monthItems.Select(m => m.month));
        Assert.Equal(Enumerable.Range(1, 12).Reverse(), awards.pages[1].monthItems.Select(m => m.month));
        Assert.All(awards.pages.SelectMany(p => p.monthItems), m => Assert.False(m.completed));
        Assert.Equal("UI/Awards/Trophy_Grey_2.png", awards.pages[0].monthItems[0].GetTrophyPath());
        var view = awards.pages[0].itemAwardsPage!;
        Assert.True(view.trophyObjs[1].ActiveSelf);
        Assert.False(view.trophyObjs[2].ActiveSelf);
        var grey = view.trophyObjs[0].Find("ImgTrophy")!.GetComponent<Image>()!;
        Assert.Equal(0.3f, grey.Color.A, 3);
        Assert.True(_host.StepUntil(() => grey.Sprite != null, 60), "the trophy picture never arrived");
        Assert.Equal("February", view.trophyObjs[0].Find("TxtMonth")!.GetComponent<Label>()!.Text);
        Assert.Equal("2023", awards.pages[1].itemAwardsPage!.txtYear!.Text);

        // Tapping the trophy of November 2023 opens the calendar on that month.
        var november = awards.pages[1].itemAwardsPage!.trophyObjs[1];
        Tap(november);
        var shown = Ui.GetUI<UIDaily>(UIID.UIDaily)!;
        CloseWelcome();
        Assert.True(shown.Node.ActiveInHierarchy);
        Assert.Equal(new DateTime(2023, 11, 1), shown.Months[shown.GetCurrentPageIndex()].dt);
        Assert.Equal("November 2023", shown.txtDate!.Text);
    }

    [Fact]
    public void Todays_picture_played_from_the_calendar_shows_passed_when_the_calendar_opens_again()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var main = Home();
        Assert.True(_host!.StepUntil(() => ConfigManager.Instance.challengeConfigLoaded, 300));
        Tap(main.btnChallenge!);
        var daily = Ui.GetUI<UIDaily>(UIID.UIDaily)!;
        _host.Step(5);
        CloseWelcome();

        // Play: today is unlocked, so the welcome popup offers its picture; its play button starts it.
        Tap(daily.btnPlay!);
        var welcome = Ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)!;
        Assert.Equal(LevelType.Daily, welcome.LevelType);
        _host.Step(30);
        Tap(welcome.btnPlay!);
        UIGameView? view = null;
        Assert.True(_host.StepUntil(() => (view = Ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "today's picture did not open:\n" + Recent());
        Assert.True(_host.StepUntil(() => GameManager.Instance._canDragging, 600));
        PuzzleDriver.PlayToTheEnd(_host, view!);
        UIGameWin? win = null;
        // The daily win pays coins: its coin panel's plain continue leads home.
        Assert.True(_host.StepUntil(() => WinHome.Of(win = Ui.GetUI<UIGameWin>(UIID.UIGameWin)) != null, 900), "no way home:\n" + Recent());
        Tap(WinHome.Of(win)!);
        main = Ui.GetUI<UIMainView>(UIID.UIMainView)!;
        Assert.True(_host.StepUntil(() => main.Node.ActiveInHierarchy, 300));
        Assert.Null(Ui.GetUI(UIID.UIDaily));

        Assert.True(ConfigManager.Instance.GetDailyLevelByDT("2024-3-15")!.pass);
        Tap(main.btnChallenge!);
        daily = Ui.GetUI<UIDaily>(UIID.UIDaily)!;
        _host.Step(5);
        // Passed today: no welcome popup, a star in place of the number, the crowned frame.
        Assert.Null(Ui.GetUI(UIID.UIWelcomeBack));
        var cell = Cell(daily, 15);
        Assert.True(Shown(cell, "Root/Star"));
        Assert.True(Shown(cell, "Root/CrownSelect"));
        Assert.Equal(1, daily.Months[14].passCount);
    }

    [Fact]
    public void The_activity_tab_lists_completed_activities_earliest_first()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var main = Home();
        var activities = ConfigManager.Instance.GetActivityList()!;
        Assert.True(activities.Count >= 2, "the shipped content has " + activities.Count + " activities");

        Tap(main.btnCup!);
        var awards = Ui.GetUI<UIAwards>(UIID.UIAwards)!;
        Tap(awards.togActivity!);
        Assert.Equal(AwardType.Activity, awards.SelectedTab);
        Assert.True(awards.objActivityNone!.ActiveSelf);

        activities[0].isComplete = true;
        activities[0].completeStamp = 1_700_002_000;
        activities[0].completeTime = "2024.03.02";
        activities[1].isComplete = true;
        activities[1].completeStamp = 1_700_001_000;
        activities[1].completeTime = "2024.03.01";
        Tap(awards.togDaily!);
        Tap(awards.togActivity!);
        Assert.False(awards.objActivityNone.ActiveSelf);
        Assert.Equal([activities[1].psdId, activities[0].psdId], awards.ActivityData.Select(r => r.Id));
        Assert.Equal(PuzzleGame.Features.Activity.Instance.GetActivityName(activities[1].psdId), awards.ActivityData[0].Name);
        Assert.Equal("2024.03.01", awards.ActivityData[0].Time);
    }

    [Fact]
    public void The_story_tab_lists_completed_stories_newest_first_three_to_a_row()
    {
        Launch(new DateTime(2024, 3, 15, 12, 0, 0));
        var main = Home();
        var stories = ConfigManager.Instance.GetStoryList()!;
        Assert.True(stories.Count >= 3, "the shipped content has " + stories.Count + " stories");

        Tap(main.btnCup!);
        var awards = Ui.GetUI<UIAwards>(UIID.UIAwards)!;
        Assert.Equal(AwardType.Daily, awards.SelectedTab);
        Assert.True(awards.objDailyNode!.ActiveSelf);

        // Nothing completed yet: the Story tab shows its empty look.
        Tap(awards.togStory!);
        Assert.Equal(AwardType.Story, awards.SelectedTab);
        Assert.True(awards.objStoryNode!.ActiveSelf);
        Assert.False(awards.objDailyNode.ActiveSelf);
        Assert.True(awards.objNone!.ActiveSelf);
        Assert.Equal(awards._selectColor, awards.txtStory!.Color);
        Assert.Equal(awards._notSelectColor, awards.txtDaily!.Color);

        // Two stories completed at different times: one row, its right cell empty.
        void Complete(int i)
        {
            stories[i].SetComplete();
            stories[i].completeStamp = 1_700_000_000 + i * 1000;
            stories[i].completeTime = "2024.03.0" + (i + 1);
        }
        Complete(0);
        Complete(1);
        Tap(awards.togDaily!);
        Tap(awards.togStory!);
        Assert.False(awards.objNone.ActiveSelf);
        Assert.Equal([stories[1].id, stories[0].id], awards.StoryData.Select(r => r.Id));
        var content = awards.storySR!.Content!;
        Node Row(int r) => Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Single(n => n.ActiveSelf && n.Name == r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var row = Row(0);
        Assert.True(row.Find("pnl_left")!.ActiveSelf);
        Assert.True(row.Find("pnl_mid")!.ActiveSelf);
        Assert.False(row.Find("pnl_right")!.ActiveSelf);

        // The third: the newest leads the row, the oldest moves to its right end.
        Complete(2);
        Tap(awards.togDaily!);
        Tap(awards.togStory!);
        row = Row(0);
        Assert.All(new[] { "pnl_left", "pnl_mid", "pnl_right" }, n => Assert.True(row.Find(n)!.ActiveSelf));
        var newest = row.Find("pnl_left")!.GetComponent<ItemAwardsStory>()!;
        Assert.Equal(stories[2].id, newest.recordId);
        Assert.Equal("2024.03.03", newest.txtTime!.Text);
        Assert.Equal(PuzzleGame.Features.Story.StoryHelper.GetStoryName(stories[2].id), newest.txtName!.Text);
        Assert.Equal(stories[0].id, row.Find("pnl_right")!.GetComponent<ItemAwardsStory>()!.recordId);
        // The finished picture of the story's last level replaces the empty look when it arrives.
        Assert.True(_host!.StepUntil(() => newest.imgIcon!.Node.ActiveSelf, 300), "the story's picture never arrived:\n" + Recent());
        Assert.False(newest.objEmpty!.ActiveSelf);
    }
}
