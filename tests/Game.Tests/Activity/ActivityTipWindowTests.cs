/*
 * Runs the activity tip popups through a real task queue and checks what they show and how they
 * end their task. The constructor listens for the queue's fire event, notes each action in _fired
 * and opens the window that belongs to it, handing over the task so that the window can finish it.
 * Run puts a welcome-back task behind the tip: if that action turns up in _fired, the tip let the
 * queue go on. If the tip ends the run instead, the action is missing and _runEnded is set. The
 * completion tip is opened directly, without a queue.
 */
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using T = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Activity;

/// <summary>The tip popups as the main screen's queue runs them: what they show, and how they end their task.</summary>
public sealed class ActivityTipWindowTests : ActivityFixture
{
    /// <summary>
    /// The window closes at 00:00 on 15 March, so 14 March is its last full day.
    /// </summary>
    private static readonly ActivityRow March = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 15));
    /// <summary>
    /// Action names in the order the queue fired them; the tests compare the whole list, so an
    /// extra or missing popup shows up.
    /// </summary>
    private readonly List<string> _fired = new();
    private readonly TaskQueue _queue;
    private bool _runEnded;

    public ActivityTipWindowTests()
    {
        _queue = new TaskQueue(() => _runEnded = true);
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, d =>
        {
            // The event carries three values: the action name, the task's parameter and the task
            // entity itself.
            var p = ((EventData<object?[]>)d!).Data;
            var action = (string)p[0]!;
            _fired.Add(action);
            var window = action switch
            {
                T.ACTION_MAIN_ACTIVITY_START => UIID.UIActivityStartTips,
                T.ACTION_MAIN_ACTIVITY_WILL_END => UIID.UIActivityWillEndTips,
                T.ACTION_MAIN_ACTIVITY_END => UIID.UIActivityEndTips,
                _ => (UIID?)null,
            };
            // A tip window receives the parameter and its task. Other actions have no window here,
            // so their task is completed at once; left open, it would hold up the queue.
            if (window is { } id) UIManager.Instance.Show(id, [p[1], p[2]]);
            else ((TaskEntity)p[2]!).Complete(false);
        });
    }

    /// <summary>Runs a queue holding the tip and, after it, another popup that only comes when the tip lets the run go on.</summary>
    private TWindow Run<TWindow>(string action, object? param, UIID id) where TWindow : UIBase
    {
        // Both tasks go in before Execute, so the follower is already waiting when the tip closes.
        // The 30 frames give the window time to open, and a tip that closed itself in that time
        // ends in the exception.
        _queue.AddTask(action, param);
        _queue.AddTask(T.ACTION_MAIN_WELCOME_BACK, null);
        _queue.Execute();
        Step(30);
        return UIManager.Instance.GetUI<TWindow>(id) ?? throw new InvalidOperationException("no " + id);
    }

    private static Label TextOf(Node? node) => node!.FindDeep("txt")!.GetComponent<Label>()!;

    private void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        // Clicks the middle of the node in screen coordinates, so the tap travels through the
        // input handling like a player's would; the frames after it let the window close.
        Host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        Step(3);
    }

    [Fact]
    public void The_start_tip_shows_the_current_activity_with_its_countdown_and_closing_lets_the_queue_go_on()
    {
        At(Utc(2026, 3, 14, 23, 0, 0));
        Load(March);
        Schedule.RefreshCurActivity();
        // The parameter is deliberately outdated: the window must show the schedule's current
        // activity and not the one the task was queued with.
        var tips = Run<UIActivityStartTips>(T.ACTION_MAIN_ACTIVITY_START, new AActivity { psdId = "stale" }, UIID.UIActivityStartTips);

        Assert.Equal("90001", tips.Shown!.psdId);
        Assert.Equal(Schedule.GetActivityName("90001"), tips.txtTitle!.Text);
        // About an hour is left and the seconds run on while frames are stepped, so only the
        // length of the clock form is fixed. The exact text is compared with the live countdown.
        Assert.Equal("25:00:00".Length, tips.txtTime!.Text.Length);
        Assert.Equal(PuzzleGame.Features.Activity.ConvertTime(Schedule.CurTime), tips.txtTime.Text);
        Assert.Equal("Play", TextOf(tips.btnStart!.Node).Text);

        // On the last day each second shown turns the clock hand a quarter.
        var turn = tips.trTimeArrow!.Rect.LocalRotation;
        // Setting the countdown updates text and clock hand at once, with no frame in between.
        Schedule.CurTime = 3599;
        Assert.Equal("00:59:59", tips.txtTime.Text);
        Assert.Equal(turn - 90, tips.trTimeArrow.Rect.LocalRotation);

        Tap(tips.btnClose!.Node);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityStartTips));
        Assert.Equal([T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MAIN_WELCOME_BACK], _fired);
    }

    [Fact]
    public void Entering_from_the_start_tip_opens_the_map_run_and_ends_the_queue_run()
    {
        At(Utc(2026, 3, 12));
        Load(March);
        Schedule.RefreshCurActivity();
        var tips = Run<UIActivityStartTips>(T.ACTION_MAIN_ACTIVITY_START, Schedule.MainEntryActivity, UIID.UIActivityStartTips);
        Step(30);

        Tap(tips.btnStart!.Node);

        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityStartTips));
        // The map run starts with its loading screen (this fixture ships no map bundle to go on with).
        Assert.Contains(LogSink.Lines, l => l.Message == "展示界面ID " + UIID.UIGameEnterLoading);
        Assert.True(Player.LocalContainsActivity(Activity("90001")));
        // The run is over and welcome-back never fired: a player who enters the activity must not
        // get further main-screen popups on top of it.
        Assert.True(_runEnded);
        Assert.Equal([T.ACTION_MAIN_ACTIVITY_START], _fired);
    }

    [Fact]
    public void A_start_tip_that_finds_no_current_activity_closes_at_once_and_the_queue_goes_on()
    {
        At(Utc(2026, 6, 1));
        Load(March);
        Schedule.RefreshCurActivity();
        // Queued by hand because Run throws when no window is left, which is the expected outcome
        // here. In June nothing is current, so the id in the parameter does not help.
        _queue.AddTask(T.ACTION_MAIN_ACTIVITY_START, new AActivity { psdId = "90001" });
        _queue.AddTask(T.ACTION_MAIN_WELCOME_BACK, null);
        _queue.Execute();
        Step(10);

        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityStartTips));
        Assert.Equal([T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MAIN_WELCOME_BACK], _fired);
    }

    [Fact]
    public void The_will_end_tip_pops_its_bubble_and_hides_it_after_three_seconds()
    {
        At(Utc(2026, 3, 13, 12, 0, 0));
        Load(March);
        Schedule.RefreshCurActivity();
        var tips = Run<UIActivityWillEndTips>(T.ACTION_MAIN_ACTIVITY_WILL_END, Schedule.MainEntryActivity, UIID.UIActivityWillEndTips);

        Assert.True(tips.objTips!.ActiveSelf);
        Assert.Equal("Hurry! This event ends soon.", tips.txtTips!.Text);
        // From noon on 13 March to midnight before the 15th are 36 hours.
        Assert.Equal("1d 12h", tips.txtTime!.Text);
        Host.StepSeconds(1);
        // After a second the pop animation has settled at full size; 2.2 seconds later the
        // bubble's three seconds are over.
        Assert.Equal(1f, tips.objTips.Rect.LocalScale.X, 3);
        Host.StepSeconds(2.2);
        Assert.False(tips.objTips.ActiveSelf);

        // The back key has to finish the task just as a button does, or the queue would stand
        // still.
        Host.Key(Engine.Input.KeyCode.Escape);
        Step(3);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityWillEndTips));
        Assert.Contains(T.ACTION_MAIN_WELCOME_BACK, _fired);
    }

    [Fact]
    public void The_end_tip_closes_from_any_button_and_lets_the_queue_go_on()
    {
        At(Utc(2026, 3, 20));
        Load(March);
        var tips = Run<UIActivityEndTips>(T.ACTION_MAIN_ACTIVITY_END, Activity("90001"), UIID.UIActivityEndTips);
        Assert.Equal("Event over", tips.txtTitle!.Text);
        Assert.Equal("OK", TextOf(tips.btnConfirm!.Node).Text);
        Tap(tips.btnConfirm.Node);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityEndTips));
        Assert.Equal([T.ACTION_MAIN_ACTIVITY_END, T.ACTION_MAIN_WELCOME_BACK], _fired);
    }

    [Fact]
    public void The_completion_tip_reveals_its_parts_and_points_to_the_list_when_closed()
    {
        At(Utc(2026, 3, 12));
        Load(March);
        var hinted = 0;
        EventManager.AddListenner(GameDefine.Event.SHOW_ACTIVITY_LIST_TIPS, _ => hinted++);
        UIManager.Instance.Show(UIID.UIActivityCompleteTips, [Activity("90001")]);
        Step(3);
        var tips = UIManager.Instance.GetUI<UIActivityCompleteTips>(UIID.UIActivityCompleteTips)!;
        // Three frames in, the reveal has barely begun: the middle part is hidden and the
        // background fully transparent. The values after three seconds are its end state.
        Assert.False(tips.objMid!.ActiveSelf);
        Assert.True(tips.objEmpty!.ActiveSelf);
        Assert.Equal(0f, tips.bg!.Alpha);
        // The effect draws between the window and its middle part.
        Assert.Equal(tips.csFx!.SortOrder + 1, tips.csMid!.SortOrder);

        Host.StepSeconds(3);
        Assert.True(tips.objMid.ActiveSelf);
        Assert.True(tips.fx!.ActiveSelf);
        Assert.Equal(0.92f, tips.bg.Alpha, 2);
        Assert.Equal(0.6f, tips.txtContinue!.Alpha, 2);
        Assert.Equal("Event complete!", tips.txtTitle!.Text);

        Tap(tips.btnClose!.Node);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityCompleteTips));
        // Exactly one hint is expected, and it comes with closing the window.
        Assert.Equal(1, hinted);
    }
}
