/*
 * Checks the main screen from the outside: tests seed the save data, buffs or queue, open the
 * screen through the fixture, press its buttons or dispatch events, then read labels, windows and
 * reported events. What must be picked up at opening, such as progress, a held-back reward or the
 * welcome flag, is set before OpenMain; tasks added afterwards stay queued until something starts
 * the queue. TaskRecorder listens on the event bus for the tasks fired and has to exist before the
 * screen opens.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using An = PuzzleGame.App.GameDefine.Analytics;
using TaskName = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Menu;

/// <summary>Records the tasks the main screen's queue fires on the event bus.</summary>
internal sealed class TaskRecorder
{
    /// <summary>
    /// In firing order. Param is whatever the task was queued with and may be null.
    /// </summary>
    public readonly List<(string Action, object? Param, TaskEntity Task)> Fired = new();

    /// <summary>
    /// Subscribes on construction, so tasks fired before that are not recorded.
    /// </summary>
    public TaskRecorder() => EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, d =>
    {
        // Needs a string, any value including null, and a TaskEntity in that order; shorter arrays
        // or other types are passed over.
        if (d is EventData<object?[]> { Data: [string action, var param, TaskEntity task, ..] }) Fired.Add((action, param, task));
    });
}

public sealed class MainViewTests : MenuFixture
{
    private static TaskQueue MainQueue => TaskMgr.Instance.MainViewTaskQueue;

    // passed levels (the next is one more), buff held, whether the invitation opens
    [Theory]
    [InlineData(4, BuffType.None, true)] // level 5: one of the first five
    [InlineData(5, BuffType.None, false)] // level 6: straight into play
    [InlineData(39, BuffType.UnlimitedUseHint, true)]
    [InlineData(39, BuffType.DoublePuzzle, true)]
    [InlineData(39, BuffType.UnlimitedUseMagic, true)]
    [InlineData(39, BuffType.None, false)]
    public void The_start_button_invites_when_a_buff_is_held_or_the_level_is_below_six(int passed, BuffType buff, bool invites)
    {
        // The level on offer is one above the passed count: 4 gives level 5, which still invites,
        // and 5 gives level 6, which does not. With 39 passed it is level 40, where only a buff
        // brings the popup.
        Passed(passed);
        if (buff != BuffType.None) BuffMgr.Instance.AddBuff(buff, 600);
        var main = OpenMain();
        var next = main.CurrentMainLevel!;
        // Queued after opening, so it is still waiting when the button is pressed and the click
        // has to take it out of the queue.
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { next.psdID!, LevelType.MainLine, false });

        main.btnStart!.OnClick.Invoke();
        Host.Step(3);

        Assert.Equal(next.psdID, EventParam(An.START_GAME_BTN_CLICK, "psdID"));
        if (invites)
        {
            var popup = Welcome()!;
            Assert.Equal((next.psdID, LevelType.MainLine, false), (popup.Level!.psdID, popup.LevelType, popup.IsNormalWelcome));
            // The queued welcome does not come a second time.
            Assert.Null(MainQueue.SearchTask(TaskName.ACTION_MAIN_WELCOME_BACK));
            // With the popup open nothing has been continued or loaded yet; that is left to the
            // player's choice in it.
            Assert.Equal(0, EventCount(An.CONTINUE_GAME_BTN_CLICK));
            Assert.Equal(0, EventCount(An.GAME_RESOURCE_START_LOADING));
        }
        else
        {
            Assert.Null(Welcome());
            Assert.Equal(next.psdID, EventParam(An.CONTINUE_GAME_BTN_CLICK, "psdID"));
            Assert.Equal(next.psdID, EventParam(An.GAME_RESOURCE_START_LOADING, "psdID"));
            // The loading window is checked through its reported opening, which stays on record
            // even if the window has closed again by now.
            Assert.Contains(Events, e => e.Name == An.OPEN_UI && e.Data?["UIID"]?.ToString() == nameof(UIID.UIGameEnterLoading));
        }
    }

    [Theory]
    [InlineData(0f, "Level 12")]
    [InlineData(100f, "Level 12")]
    [InlineData(37.9f, "Level 12 - 37%")]
    [InlineData(99.99f, "Level 12 - 99%")]
    [InlineData(0.5f, "Level 12 - 0%")]
    public void The_start_title_shows_the_progress_only_while_the_level_is_partly_done(float progress, string title)
    {
        Passed(11);
        var level = Config.GetLevel(12, LevelType.MainLine)!;
        // Written under the model's own key before opening, because the title is built from the
        // stored value. The percentage is cut and not rounded: 37.9 gives 37 and 99.99 gives 99.
        // Only exactly 0 or 100 drops the suffix, so 0.5 still shows 0%.
        LocalStoreage.SetFloat(GameManager.Instance.GetModel().GetLevelProgressKey(level), progress);

        var main = OpenMain();

        Assert.Equal(title, main.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void With_no_level_left_the_title_and_the_button_say_coming_soon()
    {
        // The fixture's main line holds 40 levels, so passing all of them leaves no next one.
        Passed(40);
        var main = OpenMain();

        Assert.Null(main.CurrentMainLevel);
        Assert.Equal("Coming_Soon", main.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Engine.UI.Label>()!.Text);
        main.btnStart.OnClick.Invoke();
        Host.Step(2);
        Assert.Equal("Coming_Soon", Ui.GetUI<UIToast>(UIID.UIToast)!.Message);
        // The click is answered by the toast alone and is not reported as a game start.
        Assert.Equal(0, EventCount(An.START_GAME_BTN_CLICK));
    }

    // the parameter of the queued coin animation, the counter
    [Theory]
    [InlineData(200, "800")]
    [InlineData("two hundred", "1000")] // not an integer: nothing held back
    [InlineData(null, "1000")]
    [InlineData(-5, "1000")]
    public void A_full_refresh_holds_back_the_coins_still_to_be_animated(object? queued, string shown)
    {
        Passed(3);
        Player.UserCoins = 1000;
        // The refresh looks for this task in the queue, so it must be there before the screen
        // opens. Only a positive integer is taken off the balance: 1000 - 200 shows 800, while -5
        // would otherwise have raised the counter to 1005.
        if (queued != null) MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, queued);

        var main = OpenMain();

        Assert.Equal(shown, main.txtCoin!.Text);
    }

    [Fact]
    public void A_rise_while_the_counter_is_abbreviated_adds_to_the_number_it_stands_for()
    {
        Passed(3);
        // Large enough for ConvertValue to shorten the text, so the digits on screen no longer
        // carry the whole amount and the sum has to start from the number behind them.
        Player.UserCoins = 12300;
        var main = OpenMain();
        Assert.Equal(CoinHelper.ConvertValue(12300), main.txtCoin!.Text);

        // Raises the counter only; the player's balance stays at 12300 until it is set below.
        EventManager.Dispatch(GameDefine.Event.VIEW_COIN_ADD, new EventData<int>(50));

        Assert.Equal(CoinHelper.ConvertValue(12350), main.txtCoin.Text);
        Assert.Equal(12350, main.ShownCoins);
        // A coin change shows the player's balance again.
        Player.UserCoins = 500;
        Assert.Equal("500", main.txtCoin.Text);
    }

    [Fact]
    public void Becoming_active_after_a_win_queues_the_welcome_that_the_refresh_runs()
    {
        // Created before OpenMain, since the task is queued and fired while the screen opens.
        var tasks = new TaskRecorder();
        Passed(2);
        GameManager.Instance.IsShowMainWelcome = true;

        OpenMain();

        var fired = Assert.Single(tasks.Fired);
        Assert.Equal(TaskName.ACTION_MAIN_WELCOME_BACK, fired.Action);
        // Two levels are passed, so the welcome is for p3; the last value is the same
        // isNormalWelcome that the popup receives.
        Assert.Equal(new object[] { "p3", LevelType.MainLine, false }, (object[])fired.Param!);
        // The flag is used up by the opening, so coming back to the screen does not queue the
        // welcome again.
        Assert.False(GameManager.Instance.IsShowMainWelcome);
        Assert.True(PuzzleGame.App.Game.isEnterMainview);
    }

    [Fact]
    public void A_new_player_gets_no_welcome_and_no_queue_run()
    {
        // Passed is left out on purpose: it also marks the first entry into the game, and without
        // that mark the player counts as new.
        var tasks = new TaskRecorder();
        GameManager.Instance.IsShowMainWelcome = true;
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 10);

        OpenMain();

        // Neither the requested welcome nor the coin task already waiting may fire.
        Assert.Empty(tasks.Fired);
        Assert.False(MainQueue.IsRunning);
    }

    [Theory]
    [InlineData("btnSetting", UIID.UISettings)]
    [InlineData("btnHistory", UIID.UIHistory)]
    public void Settings_and_history_open_over_the_main_screen_and_close_back_to_it(string button, UIID window)
    {
        Passed(3);
        var main = OpenMain();
        main.Node.FindDeep(button)!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Host.Step(3);
        Assert.True(Ui.GetUI(window) is { Node.ActiveInHierarchy: true }, window + " did not open");
        // The main screen is hidden under the window but not removed, so closing the window can
        // bring the same instance back.
        Assert.False(main.Node.ActiveSelf);
        Ui.CloseTop();
        Host.Step(3);
        Assert.Null(Ui.GetUI(window));
        Assert.True(main.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("btnCup", UIID.UIAwards)]
    [InlineData("btnStore", UIID.UIStore)]
    [InlineData("btnChallenge", UIID.UIDaily)]
    public void Entry_buttons_open_their_windows_above_the_main_screen(string button, UIID window)
    {
        Passed(3);
        var main = OpenMain();

        main.Node.FindDeep(button)!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Host.Step(2);

        // The attempt to open is reported under the window's id, whatever becomes of the window.
        Assert.Contains(Events, e => e.Name == An.OPEN_UI && e.Data?["UIID"]?.ToString() == window.ToString());
        // Until its screen exists, the window manager says so and the main screen stays.
        Assert.Contains(LogSink.Lines, l => l.Message.Contains(window + " could not be opened"));
        Assert.NotNull(Ui.GetUI(UIID.UIMainView));
    }

    [Fact]
    public void The_store_button_opens_the_store_above_the_main_screen()
    {
        Passed(3);
        var main = OpenMain();
        main.Node.FindDeep("btnStore")!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIStore) != null, 60));
        Assert.NotNull(Ui.GetUI(UIID.UIMainView));
    }

    [Theory]
    [InlineData("btnStory", "story_unlock_des")]
    [InlineData("btnActivity", "event_unlock_des")]
    [InlineData("btnActivityStart", "event_unlock_des")]
    public void Locked_features_only_tell_so(string button, string term)
    {
        Passed(3);
        var main = OpenMain();

        main.Node.FindDeep(button)!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Host.Step(2);

        // The toast carries the bare term; both activity buttons lead to the same one.
        Assert.Equal(term, Ui.GetUI<UIToast>(UIID.UIToast)!.Message);
        Assert.NotNull(Ui.GetUI(UIID.UIMainView));
    }

    [Fact]
    public void Destroying_the_main_screen_expires_its_animations_and_welcome_but_keeps_the_popups_queued()
    {
        Passed(3);
        var main = OpenMain();
        // Added to a screen that is already open and idle, so none of the four tasks starts before
        // the removal.
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 10);
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_STAR_ANIM, 1);
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, null);
        MainQueue.AddTask(TaskName.ACTION_MISSION_INTRO, null);
        UIMainView.IsMainLineRewardAnim = true;
        // Long enough not to run out during the test; if it has stopped afterwards, the removal
        // stopped it.
        var timer = main.AddTimeout(30, () => { });
        // Taken while the screen is alive, since the check concerns the token that running work
        // would hold.
        var token = main.CancellationToken;

        Ui.Remove(UIID.UIMainView);

        Assert.True(main.IsDestroyed);
        Assert.False(UIMainView.IsMainLineRewardAnim);
        Assert.False(PuzzleGame.App.Timer.Instance.IsRunning(timer));
        Assert.True(token.IsCancellationRequested);
        // Expired tasks may still sit in the list, so they are filtered out by state and not
        // expected to be gone.
        var live = MainQueue.GetTasks().Where(t => !t.IsExpired()).Select(t => t.GetAction()).ToList();
        Assert.Equal(new[] { TaskName.ACTION_MISSION_INTRO }, live);
    }

    [Fact]
    public void The_double_puzzle_badge_follows_the_buff()
    {
        Passed(3);
        BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, 30);
        var main = OpenMain();
        Assert.True(main.objDouble!.ActiveSelf);

        // Buffs run on the fixture's clock, which stepping does not move. Jumping 60 seconds
        // passes the 30 granted, and the frames after it let the screen notice.
        Clock.Now += TimeSpan.FromSeconds(60);
        Host.Step(2);

        Assert.False(main.objDouble.ActiveSelf);
    }

    [Fact]
    public void New_main_line_content_refreshes_the_title_and_the_carousel()
    {
        // Drops the fixture's 40 levels so that a line of three, all passed, leaves nothing to
        // play. Config looks up the instance on each use and therefore follows the reset.
        ConfigManager.ResetInstance();
        Config.InitMainlineDB(Db(3));
        Passed(3);
        var main = OpenMain();
        Assert.Null(main.CurrentMainLevel);
        Assert.Empty(main.MainLineLevels);

        Config.InitMainlineDB(Db(10));
        // The event is what makes the open screen read the new line; the results are checked
        // without stepping a frame.
        EventManager.Dispatch(GameDefine.Event.MAIN_CONFIG_UPDATE);

        Assert.Equal("p4", main.CurrentMainLevel!.psdID);
        // Seven levels, p4 to p10, are now unplayed, but the carousel takes only five of them.
        Assert.Equal(5, main.MainLineLevels.Count);
        Assert.Equal(8, main.galleryLoopList!.loopListView!.Count);
    }
}
