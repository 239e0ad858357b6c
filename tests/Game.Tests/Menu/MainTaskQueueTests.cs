/*
 * Drives the main screen's task queue frame by frame on the headless host and checks what each
 * task shows and when it hands over. A test seeds the player, puts tasks in the shared queue,
 * often attaches a fire log, and opens the screen, which starts the queue; tasks added to an idle,
 * already open screen get an explicit Execute. A task fires only once the one before it has
 * completed, so the gap between two fire times is how long the first one held the queue. The
 * welcome popup often goes last, and its arrival marks the end of the task under test.
 */
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Menu;
using An = PuzzleGame.App.GameDefine.Analytics;
using TaskName = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Menu;

/// <summary>The main screen performing its queue: order, timing, the touch mask and the coin count-up.</summary>
public sealed class MainTaskQueueTests : MenuFixture
{
    /// <summary>
    /// The same singleton queue the screen runs, which is why tasks added before OpenMain are
    /// picked up when it opens.
    /// </summary>
    private static TaskQueue MainQueue => TaskMgr.Instance.MainViewTaskQueue;

    /// <summary>
    /// World time in seconds; it moves only as the host is stepped, so measured durations do not
    /// depend on the speed of the machine.
    /// </summary>
    private double Now => Host.World.Time.UnscaledTime;

    /// <summary>Every fired task with the time it fired and whether the touch mask was up right after.</summary>
    private sealed class FireLog
    {
        /// <summary>
        /// Kept in firing order; At is in the seconds of the clock handed to Watch.
        /// </summary>
        public readonly List<(string Action, double At)> Fired = new();
    }

    /// <summary>
    /// Has to be called before the queue starts, because a task fired earlier leaves no entry.
    /// </summary>
    private FireLog Watch(Func<double> now)
    {
        var log = new FireLog();
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, d =>
        {
            // The list pattern needs a string as the first element and ignores whatever follows
            // it; events of another shape are skipped.
            if (d is EventData<object?[]> { Data: [string action, ..] }) log.Fired.Add((action, now()));
        });
        return log;
    }

    private void StepSeconds(double seconds)
    {
        // Whole frames are stepped, so the wait can overshoot by up to one frame; zero or negative
        // seconds step nothing.
        var until = Now + seconds;
        while (Now < until) Host.Step();
    }

    [Fact]
    public void After_a_win_the_queue_runs_stars_coins_picture_banner_and_welcome_one_at_a_time()
    {
        Passed(3, line: 3);
        // Set before the screen opens, so that the carousel is built with the won level still in
        // front; the flight task clears it.
        UIMainView.IsMainLineRewardAnim = true;
        // The balance already includes the reward: 1000 from before plus the 95 that the coin task
        // counts up.
        Player.UserCoins = 1095;
        // The five tasks go in back to front. Firing in the expected order therefore shows that
        // the queue ranks them itself and does not follow insertion.
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_UPDATED, 2);
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, new object?[] { "bundle", "p3" });
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 95);
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_STAR_ANIM, 3);
        var fired = Watch(() => Now);

        var main = OpenMain();
        // A banner is still to come behind the rewards, so the screen is masked from the first task on.
        Assert.True(main.pnlTouchMask!.ActiveSelf);
        // OpenMain has stepped three frames by now, and Single proves that the other four tasks
        // are still waiting behind the stars.
        Assert.Equal(TaskName.ACTION_MAIN_MAIN_STAR_ANIM, fired.Fired.Single().Action);

        // The won cell's copy flies at the cell's size, not stretched over the screen it now sits in.
        Engine.Scene.Node? copy = null;
        Assert.True(Host.StepUntil(() => (copy = main.root!.Children.FirstOrDefault(c => c.Name == "root")) != null, 600), "the won cell never flew");
        Assert.Equal(new System.Numerics.Vector2(MenuTemplates.CellWidth, MenuTemplates.CellHeight), copy!.Rect.Size);

        Assert.True(Host.StepUntil(() => main.objUpdateNode!.ActiveSelf, 900),
            "the new-levels banner never came: " + string.Join(",", fired.Fired.Select(f => f.Action)));
        Assert.Equal(new[] { TaskName.ACTION_MAIN_MAIN_STAR_ANIM, TaskName.ACTION_MAIN_MAIN_COIN_ANIM, TaskName.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, TaskName.ACTION_MAIN_MAIN_UPDATED },
            fired.Fired.Select(f => f.Action));
        // Stars end 3 x 0.6 - 0.05 s after they start, coins 9 x 0.04 + 0.4 s after theirs.
        Assert.InRange(fired.Fired[1].At - fired.Fired[0].At, 1.75, 1.85);
        Assert.False(UIMainView.IsMainLineRewardAnim, "the won level still leads the carousel");
        // With the flag cleared the carousel starts at the next level, p4, since three are passed.
        Assert.Equal("p4", main.MainLineLevels[0].psdID);

        StepSeconds(0.3); // the banner's scale-in, after which its button is wired
        // The banner's task lasts until the player closes it, so without this click the welcome
        // back would not fire.
        main.btnUpdateClose!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => Welcome() != null, 600), "the welcome back never came");
        Assert.Equal(TaskName.ACTION_MAIN_WELCOME_BACK, fired.Fired[^1].Action);
        Assert.False(main.objUpdateNode!.ActiveSelf);
        // The mask may be down only if the run is already over; while tasks remain it has to stay
        // up.
        Assert.True(main.pnlTouchMask.ActiveSelf || !MainQueue.IsRunning);
        Assert.Equal(1095, main.ShownCoins);

        Host.Step(3);
        Welcome()!.btnClose!.OnClick.Invoke();
        // Closing the popup is what completes the welcome task, the last of the run.
        Assert.True(Host.StepUntil(() => !MainQueue.IsRunning, 120), "the run did not end with the popup");
        Assert.False(main.pnlTouchMask.ActiveSelf);
        Assert.Equal(1, EventCount(An.UIMAINVIEW_STEP_ONTASK_END));
        // One step event per task, five in all, against a single end event for the whole run.
        Assert.Equal(5, EventCount(An.UIMAINVIEW_STEP_ONTASK));
    }

    [Fact]
    public void Rewards_and_the_welcome_back_alone_never_mask_the_screen()
    {
        Passed(3, line: 3);
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 20);
        var main = OpenMain();
        var masked = false;
        // The mask is sampled inside the predicate, once per check, and or-ed together, so a mask
        // that came up for a moment and went down again is still caught.
        Assert.True(Host.StepUntil(() => { masked |= main.pnlTouchMask!.ActiveSelf; return Welcome() != null; }, 300));
        Assert.False(masked);
    }

    // coins won, coins that fly, seconds until the task completes
    [Theory]
    [InlineData(95, 9, 0.76)]
    [InlineData(5, 0, 0.4)]
    [InlineData(300, 30, 1.6)]
    public void A_coin_reward_flies_one_coin_per_ten_and_counts_the_counter_up_to_the_total(int won, int flying, double taskSeconds)
    {
        Passed(3);
        // The counter has to start at 1000 whatever was won, because the screen holds back the
        // queued amount from this balance.
        Player.UserCoins = 1000 + won;
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, won);
        var fired = Watch(() => Now);
        var main = OpenMain();
        var start = fired.Fired.Single().At;
        Assert.Equal("+" + won, main.txtCoinTips!.Text);
        Assert.Equal(1000, main.ShownCoins);

        var seen = new List<int>();
        var flew = new HashSet<Engine.Scene.Node>();
        var finishedAt = -1.0;
        // Added while the coins are running, so the popup can only open when the coin task
        // completes. For 95 coins that is 9 x 0.04 + 0.4 = 0.76 s; for 5 no coin flies and 0.4 s
        // remain.
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        // The window outlasts the task on purpose: 300 coins give 0.8 + 30 x 0.1 + 1.5 = 5.3 s
        // against a task of 1.6 s, so coins still in the air and the count-up can finish after the
        // queue has moved on.
        while (Now - start < 0.8 + flying * 0.1 + 1.5)
        {
            Host.Step();
            seen.Add(main.ShownCoins);
            // A set, because a coin stays active over many frames and must count once.
            foreach (var c in main.animNode!.Children) if (c.ActiveSelf) flew.Add(c);
            // Only the first sighting is kept. If the popup never came, -1 would stay and the
            // range check below would fail.
            if (finishedAt < 0 && Welcome() != null) finishedAt = Now;
        }
        Assert.Equal(flying, flew.Count);
        // The counter never runs backwards and ends on the full balance.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1000 + won, seen[^1]);
        Assert.Equal(CoinHelper.ConvertValue(1000 + won), main.txtCoin!.Text);
        Assert.InRange(finishedAt - start, taskSeconds - 0.05, taskSeconds + 0.1);
        Assert.Equal(taskSeconds, UIMainView.CoinTaskSeconds(won), 3);
    }

    // coin index, its start delay: a stagger per coin plus one per group of five (none from the sixth group)
    [Theory]
    [InlineData(0, 0.1)]
    [InlineData(24, 24 * 0.05 + 0.1 + 0.2)]
    [InlineData(25, 25 * 0.05 + 0.1)]
    [InlineData(29, 29 * 0.05 + 0.1)]
    public void Coin_start_delays_follow_their_group(int coin, double delay) =>
        Assert.Equal(delay, UIMainView.CoinDelay(coin), 4);

    [Fact]
    public void A_main_line_flight_with_no_carousel_item_completes_its_task_so_the_queue_goes_on()
    {
        Passed(3);
        var main = OpenMain();
        // Taking the list away after opening leaves the flight without a carousel item to start
        // from.
        main.galleryLoopList = null;
        UIMainView.IsMainLineRewardAnim = true;
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, new object?[] { "bundle", "p3" });
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        // The run at opening found nothing to do, so the tasks added since need a start of their
        // own.
        MainQueue.Execute();

        Assert.True(Host.StepUntil(() => Welcome() != null, 120), "the queue stalled behind the flight");
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("item1 is null!"));
        Assert.False(UIMainView.IsMainLineRewardAnim);
    }

    [Fact]
    public void Opening_the_level_loading_window_brings_running_rewards_to_their_end()
    {
        Passed(3);
        Player.UserCoins = 1200;
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 200);
        var main = OpenMain();
        Host.Step(5);
        // Only a few frames in, the counter still stands at 1200 - 200; the jump to 1200 below is
        // thus the work of DisposeAnim and not of the animation.
        Assert.Equal(1000, main.ShownCoins);

        // Called directly in place of opening the loading window; the end state must be there at
        // once, with no frame stepped.
        main.DisposeAnim();

        Assert.Equal(1200, main.ShownCoins);
        Assert.False(main.objCoinAnimNode!.ActiveSelf);
        Assert.Equal(1, EventCount(An.UIMAINVIEW_STEP_COIN_ANIM));
    }

    [Fact]
    public void A_daily_win_flies_its_finished_picture_to_the_history_button()
    {
        Passed(3);
        // The bundle name matches one that the fixture put in the cache for p2, so the picture
        // loads without a download. IsMainLineRewardAnim is left unset, which sends the flight
        // along the path that uses objMainAnimNode.
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_THUMBNAIL_ANIM,
            new object?[] { "331_assets_bundles_textures_thumbnail_p2_finish_png.ab?generation=1", "p2" });
        var main = OpenMain();
        Assert.True(main.objMainAnimNode!.ActiveSelf);
        Assert.True(Host.StepUntil(() => main.imgMainAnimIcon!.Node.ActiveSelf, 60), "the finished picture never showed");
        AssertPicture(UIItemCell.FinishPath("p2"), main.imgMainAnimIcon!.Sprite);
        Assert.True(Host.StepUntil(() => !MainQueue.IsRunning, 300));
        Assert.Equal(1, EventCount(An.UIMAINVIEW_STEP_THUM_ANIM));
        // The queue is released before the flight's node is hidden, hence the extra frames.
        Host.Step(30);
        Assert.False(main.objMainAnimNode.ActiveSelf);
    }

    // unlock task, the caption the show names the feature with, how long it holds the queue
    [Theory]
    [InlineData(TaskName.ACTION_MAIN_STORY_UNLOCK, "Stories", 5.1)]
    [InlineData(TaskName.ACTION_MAIN_ACTIVITY_UNLOCK, "Event", 5.7)]
    public void An_unlock_task_plays_its_show_and_holds_the_queue_until_the_entry_has_opened(string action, string term, double seconds)
    {
        Passed(3);
        var main = OpenMain();
        // Picks the story or the activity set of controls, so both cases run through the same
        // checks.
        var story = action == TaskName.ACTION_MAIN_STORY_UNLOCK;
        var padlock = story ? main.imgStoryLock! : main.imgActivityLock!;
        var caption = story ? main.objStoryTxt! : main.objActivityTxt!;
        var icon = story ? main.imgStoryIcon! : main.ActivityIcon!;
        Assert.True(padlock.Node.ActiveSelf);
        Assert.False(caption.ActiveSelf);
        // The locked look comes from this material on the icon; once the entry has opened the icon
        // has none.
        Assert.Same(main.photoMaterial, icon.Material);

        MainQueue.AddTask(action, null);
        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        var fired = Watch(() => Now);
        MainQueue.Execute();
        Host.Step(3);
        Assert.True(main.objFuncNode!.ActiveSelf);
        Assert.Equal(ILUtil.Translate(term), main.i2Des2!.Text);
        // The feature itself is unlocked as soon as the show starts; only the entry's look lags
        // behind until the show ends.
        Assert.True(story ? PuzzleGame.Features.Story.StoryHelper.isUnlock : PuzzleGame.Features.Activity.Instance.IsUnlock());

        // Half way the entry still looks locked and the task behind the show waits.
        StepSeconds(seconds / 2);
        Assert.Null(Welcome());
        Assert.True(padlock.Node.ActiveSelf);

        Assert.True(Host.StepUntil(() => Welcome() != null, 600), "the queue never went on after the show");
        Assert.Equal(new[] { action, TaskName.ACTION_MAIN_WELCOME_BACK }, fired.Fired.Select(f => f.Action));
        // The welcome fires when the show completes, so the gap is the show's length, such as 5.1
        // s for the story.
        Assert.InRange(fired.Fired[1].At - fired.Fired[0].At, seconds - 0.05, seconds + 0.1);
        Assert.False(main.objFuncNode.ActiveSelf);
        Assert.False(padlock.Node.ActiveSelf);
        // The padlock gets its opened sprite before it is hidden, and that sprite stays on it.
        Assert.Same(main.unlockSprite, padlock.Sprite);
        Assert.True(caption.ActiveSelf);
        Assert.Null(icon.Material);
        Assert.Equal(System.Numerics.Vector3.One, padlock.Node.Parent!.Rect.LocalScale);
    }

    [Fact]
    public void A_new_storys_picture_flies_into_the_opened_story_entry()
    {
        Passed(3);
        var main = OpenMain();
        MainQueue.AddTask(TaskName.ACTION_MAIN_STORY_UNLOCK, null);
        MainQueue.Execute();
        // The entry has to be open before a picture can fly into it, so the unlock show is played
        // out first.
        Game.Tests.Shared.UnlockShows.Settle(Host);

        EventManager.Dispatch(GameDefine.Event.MAIN_STORY_ICON_ANIM, new EventData<string>(""));
        Assert.False(main.objStoryAnimNode!.ActiveSelf);
        EventManager.Dispatch(GameDefine.Event.MAIN_STORY_ICON_ANIM, new EventData<string>("story1"));
        // The flight starts within the dispatch itself, as no frame is stepped in between.
        Assert.True(main.objStoryAnimNode.ActiveSelf);
        StepSeconds(2);
        Assert.False(main.objStoryAnimNode.ActiveSelf);
        Assert.Equal(1, EventCount(An.UIMAINVIEW_STEP_STORY_THUM_ANIM));
        Assert.Equal(System.Numerics.Vector3.One, main.imgStoryIcon!.Node.Rect.LocalScale);
    }

    [Fact]
    public void A_main_screen_removed_in_the_middle_of_a_task_leaves_the_queue_free_for_the_next_one()
    {
        Passed(3);
        Player.UserCoins = 1300;
        // A reward of 300 holds the queue for 1.6 s, so the screen is removed well before the task
        // could complete by itself.
        MainQueue.AddTask(TaskName.ACTION_MAIN_MAIN_COIN_ANIM, 300);
        OpenMain();
        Assert.True(MainQueue.IsRunning);

        Ui.Remove(UIID.UIMainView);
        Host.Step(3);
        // The task's owner is gone and can no longer complete it; a queue left running here would
        // block the tasks of the next screen.
        Assert.False(MainQueue.IsRunning);

        MainQueue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { "p4", LevelType.MainLine, true });
        OpenMain();
        MainQueue.Execute();
        Assert.True(Host.StepUntil(() => Welcome() != null, 600), "the next main screen never ran its queue");
    }
}
