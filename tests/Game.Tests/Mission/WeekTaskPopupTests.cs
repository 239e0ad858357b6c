/*
 * Opens the week-task popup by the queued intro task or by a tap on the main screen's bar, and the
 * reward bubble from the popup's list or from the main screen. OpenFromBar covers the bar route
 * and expects the feature to be open already. Taps act at once, while opening a popup takes
 * frames, so tests step the host before they look for it. The tests follow the popup between its
 * Intro and List states and check that closing it, or the end of the run, leaves the main screen
 * in order.
 */
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Menu;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Mission;

/// <summary>The week-task popup and its bubble, opened the ways the main screen opens them.</summary>
public sealed class WeekTaskPopupTests : MissionFixture
{
    private WeekTaskPopup? Popup => Ui.GetUI<WeekTaskPopup>(UIID.WeekTaskPopup);

    /// <summary>
    /// Call OpenFeature first. The three extra steps let the popup do its first refresh, which
    /// fills its content and sends its report.
    /// </summary>
    private WeekTaskPopup OpenFromBar()
    {
        var main = OpenMain();
        Tap(main.btnMissionEnter!.Node);
        Assert.True(Host.StepUntil(() => Popup != null, 60), "the popup did not open");
        Host.Step(3);
        return Popup!;
    }

    [Fact]
    public void The_daily_intro_opens_on_the_main_screen_and_closing_it_lets_the_queue_go_on()
    {
        Passed(30, 31);
        Unlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        // The run's "Unlock" intro is replaced by the day's one, queued when the main screen refreshes.
        OpenMain();
        // The story and activity unlock shows of this level play ahead of it.
        Assert.True(Host.StepUntil(() => Popup != null, Game.Tests.Shared.UnlockShows.Frames));
        // It reports on its first refresh.
        Host.Step(3);
        var popup = Popup!;
        Assert.Equal(WeekTaskPopupState.Intro, popup.State);
        // The functionType parameter tells how the intro was opened: "Everyday" from the daily
        // task here, "BarClick" after a tap on the bar.
        Assert.Equal("Everyday", EventParam("WEEKLY_TASK_INTRO_SHOW", "functionType"));
        Assert.Equal("FourDay", EventParam("WEEKLY_TASK_INTRO_SHOW", "taskType"));
        Assert.Equal("0/50", popup.missionNode1!.txtProgress!.Text);
        Assert.Equal("1", popup.txtPrize!.Text);
        // The 50 put into the text is the piece target of the first stage, the same number as in
        // "0/50".
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ILUtil.Translate("tasks_popup_text"), 50), popup.txtIntroDes!.Text);
        // One tap is enough here: an intro that came from the queue has no list to go back to.
        // Closing it must also complete the task, or later tasks would not get their turn.
        Tap(popup.btnClose!.Node);
        Assert.Null(Popup);
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsFinish);
    }

    [Fact]
    public void A_stale_intro_completes_without_a_popup()
    {
        OpenFeature();
        var old = Missions.CurMissionData!;
        // The task carries the mission object itself. The refresh below replaces that object, so
        // by the time the queue runs, the task points to a run that is no longer current.
        TaskMgr.Instance.MainViewTaskQueue.AddTask(T.ACTION_MISSION_INTRO, new object[] { old, "Unlock" });
        Missions.RefreshMissionData();
        // Checks the setup: if the refresh kept the same object, the task would not be stale and
        // the test would prove nothing.
        Assert.NotSame(old, Missions.CurMissionData);
        OpenMain();
        Host.Step(10);
        Assert.Null(Popup);
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsFinish);
    }

    [Fact]
    public void Play_opens_the_next_main_line_level_through_its_invitation()
    {
        OpenFeature();
        // Nothing has been counted yet and the bar opens the intro; in the list test, with 60
        // pieces counted, the same tap opens the list.
        var popup = OpenFromBar();
        Assert.Equal(WeekTaskPopupState.Intro, popup.State);
        Assert.Equal("BarClick", EventParam("WEEKLY_TASK_INTRO_SHOW", "functionType"));
        Tap(popup.btnPlay!.Node);
        // The popup is gone as soon as the tap returns, while the level's invitation may take up
        // to 60 steps to appear.
        Assert.Null(Popup);
        Assert.Equal("BarClick", EventParam("WEEKLY_TASK_INTRO_PLAY", "functionType"));
        Assert.True(Host.StepUntil(() => Welcome() != null, 60));
        // The first parameter of the invitation is the picture id of the level to play, here level
        // 31.
        Assert.Equal(Config.GetLevel(31, LevelType.MainLine)!.psdID, Welcome()!.GetParam()![0]);
    }

    [Fact]
    public void The_list_shows_the_ladder_with_marks_and_a_tapped_reward_opens_a_bubble_that_the_next_touch_closes()
    {
        OpenFeature();
        // 60 pieces finish the stage of 50 and leave 10 of 100 in the second, which gives one
        // done, one current and one locked cell.
        Missions.AddPuzzle(60, false, LevelType.None);
        // Without this the main screen's queue would play the count and open the reward screen in
        // the way of the popup.
        TaskMgr.Instance.MainViewTaskQueue.RemoveTask(T.ACTION_MISSION_ANIM);
        var popup = OpenFromBar();
        Assert.Equal(WeekTaskPopupState.List, popup.State);
        var items = popup.loopListView!.Items;
        // Blank items pad both ends of the list, so the three stages sit at indexes 1 to 3.
        Assert.Equal(["ItemBlank", "Cell", "Cell", "Cell", "ItemBlank"], items.Select(i => i.Name));
        // Reads the node's own active flag and ignores its parents. A name that does not exist in
        // the cell throws instead of counting as hidden.
        bool Shown(int i, string name) => items[i].FindDeep(name)!.ActiveSelf;
        Assert.True(Shown(1, "img_reward_complete"));
        Assert.False(Shown(1, "img_reward"));
        Assert.True(Shown(2, "pnl_cur_effect"));
        Assert.False(Shown(2, "img_lock"));
        Assert.True(Shown(3, "img_lock"));
        Assert.True(Shown(1, "pnl_first") && Shown(2, "pnl_mid") && Shown(3, "pnl_last"));
        Assert.Equal("10/100", popup.missionNode2!.txtProgress!.Text);

        // The chest stage's bubble lists the chest's three contents.
        Tap(items[3].FindDeep("img_bg"));
        var tips = popup.pnlTips!;
        Assert.True(tips.IsShow);
        // The bubble has two layouts: pnl_item lists the contents of a chest, pnl_toast shows a
        // plain text for an ordinary reward.
        Assert.True(tips.Node.FindDeep("pnl_item")!.ActiveSelf);
        Assert.False(tips.Node.FindDeep("pnl_toast")!.ActiveSelf);
        Assert.Equal(3, tips.Node.FindDeep("pnl_contrainer")!.ChildCount);
        Assert.All(tips.Node.FindDeep("pnl_contrainer")!.Children, c => Assert.Equal(0.32f, c.Rect.LocalScale.X));
        // The next touch anywhere closes it, also one on the bubble itself.
        Tap(tips.Node);
        Assert.False(tips.IsShow);
        Assert.False(tips.Node.ActiveSelf);

        // A second opening rebuilds the chest's icons rather than adding to them.
        Tap(items[2].FindDeep("img_bg"));
        var toast = tips.Node.FindDeep("pnl_toast")!;
        Assert.True(toast.ActiveSelf);
        Assert.Equal(ILUtil.Translate("tasks_tips_reward"), toast.GetComponentInChildren<Label>()!.Text);
        Assert.True(toast.GetComponentInChildren<Label>()!.Node.ActiveInHierarchy);
        // This tap on the background is the next touch that closes the text bubble, so the tap
        // after it opens a new one.
        Tap(popup.btnCloseBg!.Node);
        Tap(items[3].FindDeep("img_bg"));
        // Still 3 icons on the second opening; adding to the old ones would give 6.
        Assert.Equal(3, tips.Node.FindDeep("pnl_contrainer")!.ChildCount);

        // Intro from the list, and Close goes back to the list first.
        Tap(popup.btnIntro!.Node);
        // Taps whichever button leads back: the intro button if it is still visible, otherwise
        // Close. Both ways must end in the List state.
        Tap(popup.btnIntro.Node.ActiveInHierarchy ? popup.btnIntro.Node : popup.btnClose!.Node);
        Assert.Equal(WeekTaskPopupState.List, popup.State);
        Tap(popup.btnClose!.Node);
        Assert.Null(Popup);
    }

    [Fact]
    public void The_main_screen_bubble_shows_the_current_reward_and_closes_on_the_next_touch_only()
    {
        OpenFeature();
        var main = OpenMain();
        Tap(main.btnMissionReward!.Node);
        var tips = main.Node.FindDeep(UIMainView.MissionTips)!.GetComponent<UIItemMainTips>()!;
        Assert.True(tips.IsShow);
        Assert.True(tips.Node.FindDeep("pnl_toast")!.ActiveSelf);
        // Five frames without a touch show that the tap that opened the bubble does not also close
        // it.
        Host.Step(5);
        Assert.True(tips.IsShow);
        // The coin label has nothing to do with the bubble, so this shows that a touch elsewhere
        // closes it.
        Tap(main.txtCoin!.Node);
        Assert.False(tips.IsShow);
    }

    [Fact]
    public void The_end_of_the_run_closes_the_popup()
    {
        // Set before the feature opens, so the popup comes up with only seconds of the run left.
        Clock.Now = new DateTimeOffset(2026, 1, 8, 22, 59, 57, TimeSpan.Zero);
        OpenFeature();
        var popup = OpenFromBar();
        Assert.False(popup.IsClosed);
        // The wall clock and the game's frames move on together to one second past the run's end.
        Clock.Now = new DateTimeOffset(2026, 1, 8, 23, 0, 0, TimeSpan.Zero);
        // Stepping frames does not stand in for the wall clock, so the clock is set by hand above
        // and the frames then cover the same three seconds and a little more.
        Host.StepSeconds(3.2);
        Assert.True(popup.IsClosed);
        Assert.Null(Missions.CurMissionData);
        // With the run over, the main screen must also hide its way into the feature.
        Assert.False(Ui.GetUI<UIMainView>(UIID.UIMainView)!.objMissionEntry!.ActiveSelf);
    }
}
