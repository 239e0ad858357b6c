/*
 * Plays the map's task queue through wins, stage gifts, the guide and the first visit. Win takes a
 * sub level from the entry tap back to the map, and WaitIdle then waits until the queue, the touch
 * mask and the held task are clear. A finished stage goes another way: its gift keeps the queue
 * busy, so WaitGiftRequested and LeaveGift come after Win, and WaitIdle only after those. Tests of
 * a map left earlier write the activity's archive before entry, so that the map is built from it.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Play;
using Ev = PuzzleGame.App.GameDefine.Event;
using Tk = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Activity;

/// <summary>
/// The map's sequences on the shipped spring activity (stages of 2, 3 and 2 sub levels, a hint for
/// stage 1, a regroup for stage 2, hint, magic and regroup for the last). Sub levels are won in the
/// developer mode whose puzzle screen has a button that completes the picture at once.
/// </summary>
public sealed class ActivityMapSequenceTests : ActivityMapGame
{
    /// <summary>
    /// Win relies on this flag, since it finishes each puzzle with the developer button. The
    /// default of 100 stars is there to pay for the entries the tests tap.
    /// </summary>
    private UIActivityMain OpenWithCheat(int stars = 100) => OpenMap(stars, beforeEntering: () => GameManager.Instance.IsQuickPatch = true);

    /// <summary>
    /// The player taps the entry, plays its sub level (completed by the developer button) and comes
    /// back from the level-complete screen; <paramref name="whilePlaying"/> runs while the puzzle is open.
    /// </summary>
    private void Win(UIActivityMain map, string entry, Action? whilePlaying = null)
    {
        var ui = UIManager.Instance;
        Tap(Entry(entry).imgBody!);
        PuzzleGame.Menu.UIWelcomeCustom? welcome = null;
        Assert.True(_host!.StepUntil(() => (welcome = ui.GetUI<PuzzleGame.Menu.UIWelcomeCustom>(UIID.UIWelcomeBack)) is { btnPlay.Node.ActiveInHierarchy: true }, 300), "no level-start popup for " + entry + ":\n" + Recent());
        _host.Step(40);
        Tap(welcome!.btnPlay!.Node);
        UIGameView? view = null;
        // The button can be visible before the puzzle takes input, so CanDragging must hold too
        // before it is tapped.
        Assert.True(_host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) is { btnDebugComp.ActiveInHierarchy: true } && GameManager.Instance.CanDragging(), 1200), "the sub level did not start:\n" + Recent());
        whilePlaying?.Invoke();
        Tap(view!.btnDebugComp!);
        // This condition also acts: whenever it is checked and the win screen offers its home
        // button, it taps it. It holds only when both the puzzle and the win screen are gone, so
        // the gap between the two cannot end the wait as long as one of them is open.
        Assert.True(_host.StepUntil(() =>
        {
            if (Shared.WinHome.Of(ui.GetUI<UIGameWin>(UIID.UIGameWin)) is { } home) Tap(home);
            return ui.GetUI(UIID.UIGameView) == null && ui.GetUI(UIID.UIGameWin) == null;
        }, 3000), "the sub level did not end on the map:\n" + Recent());
    }

    private static TaskQueue Queue => TaskMgr.Instance.ActivityTaskQueue;

    private void WaitIdle(UIActivityMain map, string what)
    {
        // All three must be clear at once. The mask can be up and a task can be held by the map
        // while the picture and the bar are still moving, so an idle queue alone would not show
        // that the map is ready for a tap.
        Assert.True(_host!.StepUntil(() => !Queue.IsRunning && !map.pnlTouchMask!.ActiveSelf && map.HeldTask == null, 900), what + " did not settle: running " + Queue.IsRunning + " mask " + map.pnlTouchMask!.ActiveSelf + " held " + map.HeldTask?.GetAction() + " current " + Queue.Current?.GetAction() + "\n" + Recent());
    }

    /// <summary>Waits for the stage gift of <paramref name="stage"/> to be asked for: the popup open with its stage, or at least requested from the window manager.</summary>
    private void WaitGiftRequested(int stage)
    {
        var ui = UIManager.Instance;
        // Counted before waiting, so a request for an earlier stage's gift is not taken for this
        // one.
        var before = Logged("展示界面ID " + UIID.UIActivityGift);
        // Three ways to succeed: the popup is open and no guide is in front; a new request was
        // logged since the count; or the request came before this call and the reward task is
        // still current. In the last case the count stays at, say, 1 and never exceeds "before",
        // so only the current task shows it. ReadGuide comes first so that it runs on each check
        // and closes a guide that is in the way.
        Assert.True(_host!.StepUntil(() => !ReadGuide() && ui.GetUI(UIID.UIActivityGift) != null || Logged("展示界面ID " + UIID.UIActivityGift) > before
            || Queue.Current?.GetAction() == Tk.ACTION_ACTIVITY_STAGE_REWARD && Logged("展示界面ID " + UIID.UIActivityGift) > 0, 900), "no gift for stage " + stage + ":\n" + Recent());
        // The popup's first parameter is the stage; it can be checked only where the popup was
        // built.
        if (ui.GetUI(UIID.UIActivityGift) is { } gift) Assert.Equal(stage, gift.GetParam()![0]);
        _host.Step(5);
    }

    /// <summary>The player leaves the gift popup; where the popup is not built, what its closing does (end its task, tell the map) stands in.</summary>
    private void LeaveGift()
    {
        var ui = UIManager.Instance;
        if (ui.GetUI(UIID.UIActivityGift) is { } gift) ui.Remove(gift);
        else
        {
            // Taken before the event goes out, so the task ended below is the one that was waiting
            // on the gift, even if a listener moves the queue on. With no current task only the
            // event is sent.
            var task = Queue.Current;
            EventManager.Dispatch(Ev.ACTIVITY_GIFT_CLOSE);
            task?.Complete(false);
        }
        _host!.Step(30);
    }

    [Fact]
    public void A_won_sub_level_is_placed_with_its_reward_effect_and_the_bar_catches_up_before_the_task_ends()
    {
        using var errors = Shared.GameErrors.Watch();
        var map = OpenWithCheat();
        Assert.Equal("AudioHotUpdate/spring_theme.mp3", AudioManager.Instance.PlayingMusicPath);
        Assert.False(OnMap("patch_1_1"));
        Win(map, "entry_1_1");
        // The task holds the queue behind the mask until the bar has caught up.
        Assert.True(_host!.StepUntil(() => map.HeldTask != null, 60), "no placement task");
        Assert.True(map.pnlTouchMask!.ActiveSelf);
        // The picture is placed early in the task, long before the task itself ends.
        _host.StepSeconds(0.6f);
        Assert.True(OnMap("patch_1_1") && OnMap("fence_1_1"), "the picture and its extra piece are placed");
        _host.StepSeconds(1);
        // After 1.6 seconds in all the picture has grown to full size, yet the task is still held,
        // because the bar has not caught up.
        Assert.Equal(1f, Context.CompleteViews.Single(v => v.Patch.name == "patch_1_1").imgBody!.Rect.LocalScale.X, 2);
        Assert.False(OnMap("entry_1_1"));
        Assert.False(OnMap("bad_1_1"));
        Assert.NotNull(map.HeldTask);
        WaitIdle(map, "the placement");
        Assert.Equal("1/2", map.txtProgress!.Text);
        // One of two sub levels is half the bar; the range leaves room for the end of the
        // animation.
        Assert.InRange(map.sldProgress!.Value, 0.49f, 0.51f);
        Assert.False(map.LockPatchEntry);
        Assert.Equal(1, Context.CurStage);
        // Stage 1 needs both its sub levels, so one win must not queue a stage gift.
        Assert.Null(Queue.SearchTask(Tk.ACTION_ACTIVITY_STAGE_REWARD));
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void Finishing_a_stage_pays_its_hints_asks_for_its_gift_and_builds_the_next_stage()
    {
        var map = OpenWithCheat();
        // Read before the first win, so the +1 below covers the whole stage and shows that the
        // hint is paid once.
        var hints = PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID);
        Win(map, "entry_1_1");
        WaitIdle(map, "the first placement");
        Win(map, "entry_1_2");
        // No WaitIdle after the second win: the gift's task stays in the queue until the gift is
        // left.
        WaitGiftRequested(1);
        Assert.Equal(hints + 1, PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID));
        // The gift counts as claimed as soon as it is asked for, so leaving the popup is not what
        // pays it.
        Assert.False(PuzzleGame.Features.Activity.Instance.CanClaimStageGift(Context.CurActivity, 1));
        Assert.False(PuzzleGame.Features.Activity.Instance.HasWaitClaimGift(Context.CurActivity, 1));
        // The bar filled for stage 1 and ran back to stage 2.
        Assert.Equal(2, Context.CurStage);
        Assert.Equal("0/3", map.txtProgress!.Text);
        _host!.StepSeconds(3);
        Assert.True(map.sldProgress!.Value < 0.01f);
        Assert.True(OnMap("role_1") && !OnMap("role_0"), "the character of one finished stage replaces the first");
        Assert.True(OnMap("auto_1_1"), "the first stage's decoration is placed");
        Assert.True(OnMap("base_2") && !OnMap("base_1"), "the second stage's background replaces the first");
        Assert.True(OnMap("entry_2_1") && OnMap("entry_2_2") && OnMap("entry_2_3"));
        // The second stage has music of its own.
        Assert.Equal("AudioHotUpdate/spring_rain.mp3", AudioManager.Instance.PlayingMusicPath);
        var dots = map.objDot!.Children.Where(d => d.ActiveSelf).ToList();
        // The dots stand for stages, not for the sub levels of stage 2, which are also three: none
        // of those is won yet, but the first dot is already marked complete.
        Assert.Equal(3, dots.Count);
        Assert.Equal([true, false, false], dots.Select(d => d.Find("comp")!.ActiveSelf));
        LeaveGift();
        WaitIdle(map, "the stage gift");
    }

    [Fact]
    public void The_last_stage_completes_the_map_once_and_its_full_bar_is_left_alone()
    {
        var map = OpenWithCheat();
        for (var stage = 1; stage <= 3; stage++)
        {
            // Taken from the data, so the loop follows the shipped stages: 2, 3 and 2 sub levels.
            var count = Context.CurActivity.GetAllLevelsByStage(stage.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Count;
            for (var i = 1; i <= count; i++)
            {
                // The new stage's entries zoom in before they can be tapped.
                if (i == 1) Assert.True(_host!.StepUntil(() => OnMap($"entry_{stage}_1") && Entry($"entry_{stage}_1").imgBody!.Rect.LocalScale.X > 0.99f, 600), $"stage {stage} has no entries");
                if (stage == 3 && i == 1)
                {
                    // The last stage lies above the screen: the player follows the up arrow there.
                    Assert.True(map.btnUp!.Node.ActiveInHierarchy, "no arrow towards the top of the map");
                    Tap(map.btnUp.Node);
                    _host!.StepSeconds(2);
                    Assert.True(map.srPuzzle!.VerticalNormalizedPosition > 0.99f);
                }
                Win(map, $"entry_{stage}_{i}");
                // Skipped after a stage's last sub level, where the gift keeps the queue from
                // settling; stage 2 waits after its first and second only.
                if (i < count) WaitIdle(map, $"stage {stage} placement {i}");
            }
            WaitGiftRequested(stage);
            // The last gift is left open, so the state between completion and its closing can be
            // checked first.
            if (stage < 3) LeaveGift();
        }
        Assert.True(Context.CurActivity.isComplete);
        Assert.True(map.objWinFx!.ActiveSelf);
        Assert.True(OnMap("role_3"));
        // The flag marks a completion popup still owed. Closing the gift opens the popup and
        // clears the flag, which is why the second close event at the end must not bring it back.
        Assert.True(map.ShowActivityCompleteTips);
        LeaveGift();
        Assert.True(_host!.StepUntil(() => UIManager.Instance.ContainsUI(UIID.UIActivityCompleteTips), 120), "no completion popup");
        Assert.False(map.ShowActivityCompleteTips);

        // A full bar on a completed map neither animates again nor keeps queuing the gift.
        _host.StepSeconds(4);
        Assert.True(map.sldProgress!.Value > 0.99f);
        // Expired tasks can remain in the list, so only live ones count.
        Assert.DoesNotContain(Queue.GetTasks(), t => !t.IsExpired() && t.GetAction() == Tk.ACTION_ACTIVITY_STAGE_REWARD);
        Assert.Null(map.HeldTask);
        UIManager.Instance.Remove(UIID.UIActivityCompleteTips);
        _host.Step(30);
        EventManager.Dispatch(Ev.ACTIVITY_GIFT_CLOSE);
        _host.Step(5);
        Assert.False(UIManager.Instance.ContainsUI(UIID.UIActivityCompleteTips));
    }

    [Fact]
    public void A_placed_picture_without_its_entry_still_ends_the_task()
    {
        // The entry piece is taken away in Win's callback, while the puzzle is open: earlier, Win
        // would have no entry to tap.
        var map = OpenWithCheat();
        // Content that breaks the naming: the first sub level's picture has no entry piece.
        Win(map, "entry_1_1", () => Context.SetPatches(Context.AllPatches.Where(p => p.name != "entry_1_1").ToDictionary(p => p.name!)));
        // Settling is the point here: the held task must end although there is no entry to run the
        // reward effect from.
        WaitIdle(map, "a placement with no reward effect");
        Assert.True(OnMap("patch_1_1"));
        Assert.Equal("1/2", map.txtProgress!.Text);
    }

    [Fact]
    public void A_stage_gift_left_waiting_is_claimed_when_the_map_opens_again()
    {
        // The map was left (the game closed) right after stage 1 was finished, before its gift was claimed.
        var hints = 0;
        // The opening tasks include the waiting gift, which would keep them from ending, so
        // OpenMap must not wait for them.
        OpenMap(0, waitForOpeningTasks: false, beforeEntering: () =>
        {
            var spring = ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90001");
            // Keys and values are parallel lists, and complete_patch is itself JSON held in a
            // string. This archive already stands at stage 2, with both pictures of stage 1
            // placed.
            File.WriteAllText(PuzzleGame.Features.Activity.GetArchiveFile(spring), """
                {"keys":["stage","complete_patch_count","complete_patch"],"values":["2","2",
                "{\"target\":[{\"name\":\"patch_1_1\",\"pos\":{\"x\":420,\"y\":2080},\"stage\":1,\"sub_stage\":1,\"parent\":\"\",\"tag\":\"patch\",\"mapWidth\":0,\"mapHeight\":0},{\"name\":\"patch_1_2\",\"pos\":{\"x\":810,\"y\":1960},\"stage\":1,\"sub_stage\":2,\"parent\":\"\",\"tag\":\"patch\",\"mapWidth\":0,\"mapHeight\":0}]}"]}
                """);
            // The archive does not hold the debt; this call records that stage 1's gift is still
            // unclaimed.
            PuzzleGame.Features.Activity.Instance.AddWaitClaimGift(spring, 1);
            hints = PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID);
        });
        Assert.Equal(2, Context.CurStage);
        WaitGiftRequested(1);
        Assert.Equal(hints + 1, PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID));
        Assert.False(PuzzleGame.Features.Activity.Instance.HasWaitClaimGift(Context.CurActivity, 1));
    }

    /// <summary>
    /// A complete JSON string with its quotes and escapes, so it can be put straight into the
    /// archive's list of values.
    /// </summary>
    private const string FirstStagePlaced = """
        "{\"target\":[{\"name\":\"patch_1_1\",\"pos\":{\"x\":420,\"y\":2080},\"stage\":1,\"sub_stage\":1,\"parent\":\"\",\"tag\":\"patch\",\"mapWidth\":0,\"mapHeight\":0},{\"name\":\"patch_1_2\",\"pos\":{\"x\":810,\"y\":1960},\"stage\":1,\"sub_stage\":2,\"parent\":\"\",\"tag\":\"patch\",\"mapWidth\":0,\"mapHeight\":0}]}"
        """;

    [Fact]
    public void A_map_left_with_its_stage_complete_moves_on_to_the_next_stage_while_it_is_built()
    {
        OpenMap(0, waitForOpeningTasks: false, beforeEntering: () =>
        {
            var spring = ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90001");
            // The stage is still 1 here although both its pictures are placed, so the map has to
            // notice the finished stage itself. The check for stage 2 follows with nothing played.
            File.WriteAllText(PuzzleGame.Features.Activity.GetArchiveFile(spring),
                "{\"keys\":[\"stage\",\"complete_patch_count\",\"complete_patch\"],\"values\":[\"1\",\"2\"," + FirstStagePlaced.Trim() + "]}");
        });
        Assert.Equal(2, Context.CurStage);
        Assert.True(OnMap("entry_2_1") && !OnMap("entry_1_1"));
        // The change of background and character takes time, unlike the stage number and the
        // entries checked above.
        _host!.StepSeconds(3);
        Assert.True(OnMap("base_2") && !OnMap("base_1"), "views: " + string.Join(",", Context.CompleteViews.Select(v => v.Patch.name)));
        Assert.True(OnMap("role_1") && !OnMap("role_0"));
    }

    [Fact]
    public void The_first_map_opened_brings_the_guide_with_its_task_once_ever()
    {
        // OpenMap must not wait for the opening tasks, as it would read and close the guide before
        // it can be checked.
        var map = OpenMap(100, waitForOpeningTasks: false);
        UIBase? guide = null;
        Assert.True(_host!.StepUntil(() => (guide = UIManager.Instance.GetUI(UIID.UIActivityGuide)) != null, 600), "no guide:\n" + Recent());
        // The guide is given the very task that is current, not a copy, so that it can end it.
        Assert.Same(Queue.Current, guide!.GetParam()![0]);
        Assert.Equal(Tk.ACTION_ACTIVITY_GUIDE, Queue.Current!.GetAction());
        // The guide counts as shown once it is open, not once it is read.
        Assert.False(PuzzleGame.Features.Activity.Instance.CanPopGuide());
        Assert.True(map.pnlTouchMask!.ActiveSelf);
        // Read and closed by its button, the guide lets the queue go on.
        Assert.True(_host.StepUntil(() => !ReadGuide(), 300), "the guide did not close");
        WaitIdle(map, "the guide");

        // Already shown: neither asking again nor opening the map again queues it.
        map.CheckPopGuide();
        UIManager.Instance.Show(UIID.UIActivityMain);
        _host.Step(30);
        Assert.DoesNotContain(Queue.GetTasks(), t => !t.IsExpired() && t.GetAction() == Tk.ACTION_ACTIVITY_GUIDE);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityGuide));
    }

    [Fact]
    public void A_guide_closed_before_it_started_still_ends_its_task()
    {
        var map = OpenMap(100, waitForOpeningTasks: false);
        var ui = UIManager.Instance;
        // Closed on the frame it is asked for, before its start has read its parameters.
        Assert.True(_host!.StepUntil(() => ui.ContainsUI(UIID.UIActivityGuide), 600), "no guide:\n" + Recent());
        // Kept so that the wait below can tell that the queue has moved past this task, whether to
        // another or to none.
        var task = Queue.Current;
        Assert.Equal(Tk.ACTION_ACTIVITY_GUIDE, task?.GetAction());
        _host.Run(() => ui.Remove(UIID.UIActivityGuide));
        Assert.True(_host.StepUntil(() => Queue.Current != task, 120), "the guide's task never ended: the map's queue hangs");
        WaitIdle(map, "the closed guide");
    }

    [Fact]
    public void A_first_visit_tours_the_map_and_offers_a_free_sub_level()
    {
        ALevel? free = null;
        // With no stars the player can afford only the sub level made free below. It is the second
        // one, so the offer cannot come from simply taking the first.
        var map = OpenMap(0, waitForOpeningTasks: false, beforeEntering: () =>
        {
            free = ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90001").GetSubLevel("1", "2")!;
            free.unlockStar = 0;
        });
        UIBase? welcome = null;
        // The guide comes ahead of the offer in the queue, so it has to be read on the way.
        Assert.True(_host!.StepUntil(() => !ReadGuide() && (welcome = UIManager.Instance.GetUI(UIID.UIWelcomeBack)) != null, 900), "no welcome popup:\n" + Recent());
        var param = welcome!.GetParam()!;
        Assert.Equal(free!.psdID, param[0]);
        Assert.Equal(LevelType.Activity, param[1]);
        // The popup carries the queue's task, and the mask stays up while that task is open.
        Assert.IsType<TaskEntity>(param[3]);
        Assert.True(map.pnlTouchMask!.ActiveSelf);
        Assert.False(PuzzleGame.Features.Activity.Instance.IsFirstEnterActivity());
    }
}
