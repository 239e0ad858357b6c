/*
 * Runs the story list, unlock, section, completion and update windows inside a whole game launched
 * on a headless host. The constructor starts that game on a temp folder of its own and returns
 * once the first level is open; Dispose takes it all down again. In between, a test prepares
 * stories through StoryHelper and PlayerData, brings a window up with Open, or with Wait when the
 * game shows it by itself, and then taps nodes and reads the window's fields. Nothing moves unless
 * the host is stepped, so each action is followed by a number of frames or a StepUntil with a
 * frame limit. The game's state sits in process-wide singletons, which is why it is reset on both
 * sides of a test.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Story;

namespace Game.Tests.Story;

/// <summary>The story windows in the game started as the desktop starts it, over the shipped sample stories.</summary>
public sealed class StoryWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and
    /// coins or unlocked stories saved by one are not loaded by the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "story-windows-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;

    public StoryWindowTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        // Takes the data folder, so it stands after the folder is created and before the game is
        // launched on it.
        Game.Tests.Shared.EarlierAnswers.NotificationsAllowed(_root);
        Logger.AddSink(_log);
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var game = GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });
        // Start-up only advances while the host is stepped. The second wait matters as much as the
        // first: a new player is taken straight into the first level, so each test begins with
        // UIGameView open.
        Assert.True(_host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish");
        Assert.True(_host.StepUntil(() => UIManager.Instance.ContainsUI(UIID.UIGameView), 1200), "the first level did not open");
        // Without story content the tests below would fail on null stories and missing rows; this
        // stops them earlier, at the cause.
        Assert.NotEmpty(ConfigManager.Instance.GetStoryList()!);
    }

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        _host.Dispose();
        GameProcessState.Reset();
        // Comes after the host is disposed, since files still held open could make the delete
        // fail. An IOException is swallowed so that a leftover temp folder does not turn a passed
        // test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Evaluated on each use instead of being stored, so it gives whichever instance is current.
    /// </summary>
    private static UIManager Ui => UIManager.Instance;

    /// <summary>
    /// Clicks a screen point, the centre of the node's rectangle, and not the node itself, so the
    /// click goes through the game's pointer handling. The check turns a tap on a hidden button
    /// into a failure that names the node. The three frames let the handler's effects show before
    /// the next assertion.
    /// </summary>
    private void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        _host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        _host.Step(3);
    }

    /// <summary>
    /// Shows the window, polls until it is active in the hierarchy, then runs 30 more frames so its
    /// start and opening are behind it. Tests that look at the first frames of a window must call
    /// Show themselves.
    /// </summary>
    private T Open<T>(UIID id, params object?[] param) where T : UIBase
    {
        // A call without arguments arrives here as an empty array; the window is given null
        // instead.
        Ui.Show(id, param.Length == 0 ? null : param);
        T? window = null;
        Assert.True(_host.StepUntil(() => (window = Ui.GetUI<T>(id)) is { Node.ActiveInHierarchy: true }, 300), id + " did not open");
        _host.Step(30);
        return window!;
    }

    /// <summary>
    /// The same poll as Open without the Show, for a window that the game's own queues are expected
    /// to bring up.
    /// </summary>
    private T Wait<T>(UIID id) where T : UIBase
    {
        T? window = null;
        Assert.True(_host.StepUntil(() => (window = Ui.GetUI<T>(id)) is { Node.ActiveInHierarchy: true }, 300), id + " did not show");
        _host.Step(30);
        return window!;
    }

    /// <summary>
    /// Children without an ItemStory and inactive ones are passed over, so a hidden row that still
    /// carries the id is not returned. First throws when the story has no visible row. Look the row
    /// up again after a tab change or a scroll instead of keeping it.
    /// </summary>
    private static ItemStory RowOf(UIStoryMain main, string id) =>
        main.recycleView!.content!.Children.Select(c => c.GetComponent<ItemStory>()).First(i => i != null && i.Node.ActiveSelf && i.recordId == id)!;

    /// <summary>
    /// The steps build on each other: the unlocked tab is checked while story 1 is alone in it, and
    /// only then is story 2 bought.
    /// </summary>
    [Fact]
    public void The_list_unlocks_free_stories_and_buying_one_opens_its_levels()
    {
        using var errors = GameErrors.Watch();
        var main = Open<UIStoryMain>(UIID.UIStoryMain);

        // The free sample story was unlocked before the list was first filled: it leads with its free badge.
        Assert.Equal("1", main.StoryList[0].id);
        Assert.True(StoryHelper.IsUnlock("1"));
        var free = RowOf(main, "1");
        Assert.True(free.objFree!.ActiveSelf);
        Assert.False(free.objPrice!.ActiveSelf);
        // None of the story's four levels is passed yet.
        Assert.Equal("0/4", free.txtProgress!.Text);
        var locked = RowOf(main, "2");
        Assert.True(locked.objPrice!.ActiveSelf);
        Assert.Equal(StoryHelper.GetStoryPrice("2").ToString(), locked.txtPrice!.Text);
        // Each row is reported once when it first shows: the rows on screen at once, the rest when scrolled to.
        Assert.Equal(main.StoryList.Select(s => s.id).Take(main.TrackedStoryIds.Count), main.TrackedStoryIds);
        // Scrolls to one end and back. The way back shows the first rows a second time, which must
        // not report them again, and leaves story 2 within reach of the later tap.
        main.scrollRect!.VerticalNormalizedPosition = 0;
        _host.Step(5);
        main.scrollRect.VerticalNormalizedPosition = 1;
        _host.Step(5);
        // Sorting drops the order of the reports but keeps repeats, so a row reported twice would
        // make the lists differ in length.
        Assert.Equal(main.StoryList.Select(s => s.id).Order(), main.TrackedStoryIds.Order());

        // The unlocked tab holds only the free story.
        main.togUnlock!.IsOn = true;
        _host.Step(2);
        Assert.Equal(["1"], main.UnlockStoryList.Select(s => s.id));

        // A locked story: exactly its price unlocks it and leads into its levels with the toast.
        main.togAll!.IsOn = true;
        _host.Step(2);
        var price = StoryHelper.GetStoryPrice("2");
        // The balance is the smallest that can pay, and it makes the charge easy to check: price
        // minus price must leave 0.
        PlayerData.Instance.UserCoins = price;
        Tap(RowOf(main, "2").btnEnter!.Node);
        // No wait here: the popup has to exist within the three frames of the tap. The 30 frames
        // that follow let it settle before its button is tapped.
        var unlock = Ui.GetUI<UIUnlockStoryTips>(UIID.UIUnlockStoryTips);
        Assert.NotNull(unlock);
        _host.Step(30);
        Assert.Equal(price.ToString(), unlock!.txtPrice!.Text);
        Tap(unlock.btnUnlock!.Node);
        // Waits for both halves of the change, because the section may open before the popup has
        // gone.
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStorySection) != null && Ui.GetUI(UIID.UIUnlockStoryTips) == null, 120));
        Assert.Equal(0, PlayerData.Instance.UserCoins.Value);
        Assert.True(StoryHelper.IsUnlock("2"));
        Assert.True(Ui.ContainsUI(UIID.UIToast));
        Assert.Equal(["1", "2"], PlayerData.Instance.GetLocalStoryList().Select(s => s.id));
        // With no content server the covers stay as placeholders, quietly.
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void The_section_lays_levels_two_by_two_with_the_current_one_playable()
    {
        // The list window is not opened in this test, so the free story has to be unlocked by
        // hand.
        StoryHelper.UnlockFree();
        var story = StoryHelper.GetStoryById("1")!;
        Assert.Equal(4, story.levels.Count);
        // Passing the first level by hand does not move the current level; RefreshCurPsdId does,
        // to levels[1]. Both come before Open so that the section is laid out from the new state.
        story.levels[0].pass = true;
        story.RefreshCurPsdId();

        var section = Open<UIStorySection>(UIID.UIStorySection, "1");

        var rows = section.loopListView!.Rows;
        // One spacer row, then the four levels in pairs: 1 + 4 / 2 = 3.
        Assert.Equal(3, rows.Count);
        Assert.Equal(UIStorySection.SpaceTemplate, rows[0].Name);
        // Taking left before right in each row gives reading order, so cells[i] belongs to
        // levels[i]: cells 0 and 1 share the first row, 2 and 3 the second.
        var cells = rows.Skip(1).SelectMany(r => new[] { r.Find("pnl_left")!, r.Find("pnl_right")! }).Select(n => n.GetComponent<ItemStorySection>()!).ToList();
        Assert.Equal(story.levels.Select(l => l.psdID), cells.Select(c => c.recordId));
        // One cell for each look: passed shows neither lock nor play, current shows play, a later
        // one shows the lock, and the last carries the gift.
        Assert.False(cells[0].objLock!.ActiveSelf || cells[0].objPlay!.ActiveSelf);
        Assert.True(cells[1].objPlay!.ActiveSelf);
        Assert.True(cells[2].objLock!.ActiveSelf && !cells[2].objGift!.ActiveSelf);
        Assert.True(cells[3].objGift!.ActiveSelf);
        Assert.Equal(StoryHelper.GetStoryName("1"), section.txtName!.Text);

        // Back in a story whose first level is passed, the queue invites to the current level first.
        var welcome = Ui.GetUI<PuzzleGame.Menu.UIWelcomeCustom>(UIID.UIWelcomeBack);
        Assert.NotNull(welcome);
        Assert.Equal(story.levels[1].psdID, welcome!.Level!.psdID);
        Assert.True(section.pnlTouchMask!.ActiveSelf);
        Tap(welcome.btnClose!.Node);
        // The mask must be down as well as the popup gone, because the next taps go to the cells
        // beneath it.
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIWelcomeBack) == null && !section.pnlTouchMask.ActiveSelf, 60));

        // A locked level only says why; the current one opens the welcome popup for its picture.
        Tap(cells[2].btnPlay!.Node);
        Assert.Null(Ui.GetUI(UIID.UIWelcomeBack));
        Tap(cells[1].btnPlay!.Node);
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIWelcomeBack) != null, 60));
    }

    [Fact]
    public void A_one_level_story_shows_its_level_on_the_left_as_the_last_cell()
    {
        StoryHelper.UnlockFree();
        var story = StoryHelper.GetStoryById("1")!;
        // Removes 4 - 1 = 3 levels from index 1 on, in the loaded story object only, and then has
        // the current level worked out again for the shorter list.
        story.levels.RemoveRange(1, story.levels.Count - 1);
        story.RefreshCurPsdId();
        var section = Open<UIStorySection>(UIID.UIStorySection, "1");
        var rows = section.loopListView!.Rows;
        // The spacer plus one row: a single level still takes a whole row, with its right half
        // hidden. Being the only level it is also the last, hence the gift.
        Assert.Equal(2, rows.Count);
        Assert.False(rows[1].Find("pnl_right")!.ActiveSelf);
        Assert.True(rows[1].Find("pnl_left")!.GetComponent<ItemStorySection>()!.objGift!.ActiveSelf);
    }

    [Fact]
    public void Reward_coins_arriving_add_to_the_shown_count()
    {
        StoryHelper.UnlockFree();
        PlayerData.Instance.UserCoins = 12345;
        var section = Open<UIStorySection>(UIID.UIStorySection, "1");
        // 12345 / 1000 = 12.345, shown with two decimals as 12.35.
        Assert.Equal("12.35K", section.txtCoinCount!.Text);
        // The event carries the amount to add, not the new total, so the window must reach 12345 +
        // 20 = 12365 from the count it already shows.
        EventManager.Dispatch(GameDefine.Event.VIEW_COIN_ADD, new EventData<int>(20));
        Assert.Equal(PuzzleGame.Menu.CoinHelper.ConvertValue(12365), section.txtCoinCount.Text);
    }

    [Fact]
    public void The_completion_and_update_popups_end_their_tasks_and_confirm_sends_once()
    {
        StoryHelper.UnlockFree();
        var ended = new List<bool>();
        var task = new TaskEntity(GameDefine.Task.ACTION_MAIN_STORY_COMPLETE, null);
        // Execute hands over the callback that runs when the task ends. Collecting its values in a
        // list lets [false] prove both the result and that the task ended once.
        task.Execute(ended.Add);
        StoryHelper.SetCompleteTipsStoryId("1");
        StoryHelper.CheckPopCompleteTips(task);
        // The pending id is used up at once, while the popup itself may take some frames to
        // appear.
        Assert.Null(StoryHelper.PendingCompleteStoryId);
        UIStoryCompleteTips? complete = null;
        Assert.True(_host.StepUntil(() => (complete = Ui.GetUI<UIStoryCompleteTips>(UIID.UIStoryCompleteTips)) != null, 120));
        _host.Step(10);
        Assert.Equal("1", complete!.StoryId);
        // The window's sequence is still running after ten frames, so the tap below also shows
        // that the popup can be closed in the middle of it.
        Assert.True(complete.Sequence is { IsComplete: false });
        Tap(complete.btnClose!.Node);
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStoryCompleteTips) == null, 30));
        Assert.Equal([false], ended);

        var sent = new List<string?>();
        // A payload of another type is recorded as null, so it would fail the comparison below
        // instead of going unnoticed.
        EventManager.AddListenner(GameDefine.Event.MAIN_STORY_ICON_ANIM, d => sent.Add((d as EventData<string>)?.Data));
        var updateTask = new TaskEntity(GameDefine.Task.ACTION_MAIN_STORY_UPDATED, "2");
        var updateEnded = new List<bool>();
        updateTask.Execute(updateEnded.Add);
        var update = Open<UIStoryUpdateTips>(UIID.UIStoryUpdateTips, "2", updateTask);
        Assert.Equal("2", update.StoryId);
        // Invoked directly, with no frame in between, because a second pointer tap might find the
        // window already gone. The event must still be sent once and the task ended once.
        update.btnConfirm!.OnClick.Invoke();
        update.btnConfirm.OnClick.Invoke();
        _host.Step(3);
        Assert.Equal(["2"], sent);
        Assert.Null(Ui.GetUI(UIID.UIStoryUpdateTips));
        Assert.Equal([false], updateEnded);
    }

    [Fact]
    public void A_won_level_keeps_its_unpassed_look_until_the_pass_animation_reaches_it()
    {
        StoryHelper.UnlockFree();
        var story = StoryHelper.GetStoryById("1")!;
        var won = story.levels[0];
        StoryHelper.SetFirstEnterStory("1");
        // What a win leaves behind: the level stored as passed and the pass queued for the story screen.
        won.pass = true;
        PlayerData.Instance.SetStoryLocalLevelInfo(won, true);
        // Queued before the section is shown, so the window finds the pass waiting and starts its
        // animation with this level.
        TaskMgr.Instance.StoryTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_UNLOCK_NEXT, won.psdID);

        // Open is not used because its 30 extra frames would run into the animation; the look
        // before it has to be read within the first frames.
        Ui.Show(UIID.UIStorySection, ["1"]);
        UIStorySection? section = null;
        Assert.True(_host.StepUntil(() => (section = Ui.GetUI<UIStorySection>(UIID.UIStorySection)) != null, 120));
        _host.Step(2);
        Assert.Equal(won.psdID, section!.AnimPsdId);
        var first = section.loopListView!.Rows[1].Find("pnl_left")!.GetComponent<ItemStorySection>()!;
        // The level is already stored as passed, yet its icon keeps the section's oldMat colour
        // until the animation gets there.
        Assert.Equal(section.oldMat, first.imgIcon!.Color);
        Assert.True(section.pnlTouchMask!.ActiveSelf && section.objCompleteAnimNode!.ActiveSelf);

        // After 1.2 s the pass has been played and the unlock effect is on; another 2.1 s, 3.3 s
        // in all, sees that effect switched off.
        _host.StepSeconds(1.2);
        Assert.Null(section.AnimPsdId);
        Assert.Equal(Color4.White, first.imgIcon.Color);
        Assert.True(section.fxUnlock!.ActiveSelf);
        Assert.False(section.objCompleteAnimNode.ActiveSelf);
        _host.StepSeconds(2.1);
        Assert.False(section.fxUnlock.ActiveSelf);
        // The welcome to the next level follows once the pass has played.
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIWelcomeBack) != null, 120));
        Assert.Equal(story.levels[1].psdID, Ui.GetUI<PuzzleGame.Menu.UIWelcomeCustom>(UIID.UIWelcomeBack)!.Level!.psdID);
    }

    [Fact]
    public void Finished_stories_go_last_in_both_tabs_and_an_empty_unlocked_tab_says_so()
    {
        var main = Open<UIStoryMain>(UIID.UIStoryMain);
        // Only the free story is unlocked; with it taken back the unlocked tab is empty.
        var free = StoryHelper.GetStoryById("1")!;
        // An unlock is held in two places, the flag on the story and the player's local list, and
        // both are taken back.
        free.unlock = false;
        PlayerData.Instance.GetLocalStoryList().Clear();
        main.togUnlock!.IsOn = true;
        _host.Step(2);
        Assert.Empty(main.UnlockStoryList);
        Assert.True(main.objNone!.ActiveSelf);
        Assert.False(main.recycleView!.Node.ActiveSelf);

        PlayerData.Instance.UserCoins = 10000;
        StoryHelper.UnlockStory("2");
        StoryHelper.UnlockStory("3");
        StoryHelper.GetStoryById("2")!.complete = true;
        // The window is already open, so it is told to rebuild its lists from the changed stories.
        EventManager.Dispatch(GameDefine.Event.REFRESH_STORY_DATA);
        _host.Step(2);
        // Story 2 was unlocked first and still comes after story 3, because it is complete.
        Assert.Equal(["3", "2"], main.UnlockStoryList.Select(s => s.id));
        Assert.Equal("2", main.StoryList[^1].id);
        Assert.False(main.objNone.ActiveSelf);
    }

    [Fact]
    public void The_QA_pass_all_passes_every_level_and_closes_the_section()
    {
        StoryHelper.UnlockFree();
        // Set before the section opens, which is when the cheat button is expected to be visible.
        PuzzleGame.Play.GameManager.Instance.IsQuickPatch = true;
        var section = Open<UIStorySection>(UIID.UIStorySection, "1");
        Assert.True(section.btnCheat!.Node.ActiveSelf);
        Tap(section.btnCheat.Node);
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStorySection) == null, 60));
        var story = StoryHelper.GetStoryById("1")!;
        // Checks the flag on each level and the player's own record, since the pass has to reach
        // both.
        Assert.True(story.levels.TrueForAll(l => l.pass && PlayerData.Instance.IsPass(l)));
        Assert.True(story.complete);
        // The completion popup waits for the story screen's queue.
        Assert.Equal("1", StoryHelper.PendingCompleteStoryId);
    }

    [Fact]
    public void The_main_screen_opens_the_feature_at_its_level_and_announces_a_story()
    {
        using var errors = GameErrors.Watch();
        var player = PlayerData.Instance;
        player.SetFirstEnterGame();
        // The reached level is recorded before the level window is removed, so the main screen
        // finds it when it appears.
        player.UpdatePlayMaxLevel(7, LevelType.MainLine);
        // Leaving the level with no window left brings the main screen.
        Ui.Remove(UIID.UIGameView);
        PuzzleGame.Menu.UIMainView? main = null;
        Assert.True(_host.StepUntil(() => (main = Ui.GetUI<PuzzleGame.Menu.UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 120));
        // The activity unlock show of this level plays first, then the stories' own.
        Assert.True(_host.StepUntil(() => StoryHelper.IsStoryUnlock(), UnlockShows.Frames), "the unlock task did not run");
        UnlockShows.Settle(_host);
        // The show ended in the story entry, which now reads as open.
        Assert.False(main!.imgStoryLock!.Node.ActiveSelf);
        Assert.True(main.objStoryTxt!.ActiveSelf);
        Assert.Null(main.imgStoryIcon!.Material);
        // The stories present when the feature opens are never announced as new.
        Assert.Null(StoryHelper.SetAllNewStory(false));

        // An announcement queued late reaches its popup through the restart event.
        TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_UPDATED, "3");
        EventManager.Dispatch(GameDefine.Event.MAIN_TASK_QUEUE_RESTART);
        var update = Wait<UIStoryUpdateTips>(UIID.UIStoryUpdateTips);
        Assert.Equal("3", update.StoryId);
        Tap(update.btnConfirm!.Node);
        // Confirming has to end the task as well as close the popup, or the queue would stay
        // unfinished.
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStoryUpdateTips) == null && TaskMgr.Instance.MainViewTaskQueue.IsFinish, 60));

        Tap(main!.btnStory!.Node);
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStoryMain) != null, 120), "the story button did not open the list");
        // Past its fallback wait the ad policy notes its first banner and interstitial requests at the error level.
        var unexpected = errors.Errors.Where(e => !e.StartsWith("[ADStrategyConfig] 请求", StringComparison.Ordinal)).ToList();
        Assert.True(unexpected.Count == 0, string.Join(" | ", unexpected.Take(5)));
    }
}
