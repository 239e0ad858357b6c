/*
 * Plays a count of puzzle pieces through the main screen's task queue and checks the reward screen
 * it opens. Tests start with OpenAfterCount, then step frames until the screen reaches a named
 * Phase or is gone from the UI. The constructor's listeners write the hide, coin and star events
 * to one shared list, so a test can check what was announced and in what order. A test keeps its
 * own reference to the screen, because the final texts are read after the UI has dropped it.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Menu;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace Game.Tests.Mission;

/// <summary>The reward screen played from the main screen's task queue after a count, as the player sees it.</summary>
public sealed class MissionRewardScreenTests : MissionFixture
{
    /// <summary>
    /// Events as text, in order of arrival, such as "coin 100". xUnit builds a new instance of the
    /// class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _bus = new();

    public MissionRewardScreenTests()
    {
        // The cast fixes the payload type of each event: a bool for the hide event, an int for
        // coins and stars. A payload of another type throws inside the listener.
        EventManager.AddListenner(Ev.HIDE_MISSION_PROGRESS, d => _bus.Add("hide " + ((EventData<bool>)d!).Data));
        EventManager.AddListenner(Ev.VIEW_COIN_ADD, d => _bus.Add("coin " + ((EventData<int>)d!).Data));
        EventManager.AddListenner(Ev.VIEW_STAR_ADD, d => _bus.Add("star " + ((EventData<int>)d!).Data));
    }

    /// <summary>
    /// Looked up again on each read, so null serves as the sign both that the screen has not opened
    /// yet and that it has closed.
    /// </summary>
    private UIMissionReward? Screen => Ui.GetUI<UIMissionReward>(UIID.UIMissionReward);

    /// <summary>
    /// The pieces are added before the main screen opens, so the count is already waiting when that
    /// screen's queue runs. Fails if 120 steps pass without the reward screen.
    /// </summary>
    private UIMissionReward OpenAfterCount(int pieces, bool buff = false)
    {
        OpenFeature();
        Missions.AddPuzzle(pieces, buff, LevelType.MainLine);
        OpenMain();
        Assert.True(Host.StepUntil(() => Screen != null, 120), "the reward screen did not open");
        Assert.Equal(UIMissionRewardType.Main, Screen!.Host);
        return Screen;
    }

    [Fact]
    public void A_count_that_finishes_no_stage_fills_the_bar_and_closes_by_itself()
    {
        // The first stage needs 50 pieces, so 20 finish nothing and the bar ends at 20 / 50 = 0.4.
        var screen = OpenAfterCount(20);
        Assert.Empty(screen.FinishedStages);
        // The bar starts from the old count, although the 20 pieces are already added.
        Assert.Equal("0/50", screen.txtProgress!.Text);
        Assert.True(Host.StepUntil(() => Screen == null, 600), "the screen never closed: " + screen.Phase);
        Assert.Equal(0.4f, screen.sldProgress!.Value, 2);
        Assert.Equal("20/50", screen.txtProgress.Text);
        // The whole list is compared, so a coin or star event for an unfinished stage would fail
        // here.
        Assert.Equal(["hide True", "hide False"], _bus);
        // The task is done, so the main screen's queue went on to its end.
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsFinish);
        // The animation belongs to the main queue here; a copy left in the story queue would be
        // waiting to play the same count there.
        Assert.Null(TaskMgr.Instance.StoryTaskQueue.SearchTask(GameDefine.Task.ACTION_MISSION_ANIM));
    }

    [Fact]
    public void The_main_screens_bar_shows_the_count_before_its_animation_and_the_new_count_once_the_screen_closes()
    {
        var screen = OpenAfterCount(20);
        var main = Ui.GetUI<UIMainView>(UIID.UIMainView)!;
        // Set up while the count's animation still waited in the queue; hidden while the screen plays it.
        Assert.Equal("0/50", main.txtMissionProgress!.Text);
        Assert.Equal(0f, main.cgMissionNode!.Alpha);

        Assert.True(Host.StepUntil(() => Screen == null, 600), "the screen never closed: " + screen.Phase);
        Assert.Equal("20/50", main.txtMissionProgress.Text);
        Assert.Equal(0.4f, main.sldMissionProgress!.Value, 3);
        Assert.Equal(1f, main.cgMissionNode.Alpha);
        Assert.True(main.timeNode!.IsTicking);
        // The countdown reads one second less than the plain difference: an end 100 seconds ahead
        // shows as 99.
        Assert.Equal(Missions.CurMissionData!.missionEndTime - Utility.Time.Timestamp - 1, main.timeNode.TimeLeft);
    }

    [Fact]
    public void One_finished_stage_shows_its_reward_and_its_coins_fly_to_the_counter_on_claim()
    {
        // Read before the count, because finishing the stage pays the reward at once and a later
        // reading would include it.
        var coins = Player.UserCoins.Value;
        // 60 pieces finish the first stage of 50 and carry 10 into the next stage of 100, hence
        // "10/100" at the end.
        var screen = OpenAfterCount(60);
        var main = Ui.GetUI<UIMainView>(UIID.UIMainView)!;
        // The 100 coins are paid but held back on the counter until they arrive.
        Assert.Equal(coins, main.ShownCoins);
        // The phase alone does not show that the button can be tapped, so the wait also asks for
        // it to be active and almost at full scale.
        Assert.True(Host.StepUntil(() => screen.Phase == "panel" && screen.btnClaimNew!.Node.ActiveInHierarchy
            && screen.btnClaimNew.Node.Rect.LocalScale.X > 0.99f, 600), "no reward panel: " + screen.Phase);
        Assert.Equal(ILUtil.Translate(UIMissionReward.RewardsTitle), screen.i2RewardTitle!.Text);
        Tap(screen.btnClaimNew!.Node);
        // The coin event marks the arrival, and only then may the counter move from the old total
        // to 100 more.
        Assert.True(Host.StepUntil(() => _bus.Contains("coin 100"), 120));
        Assert.Equal(coins + 100, main.ShownCoins);
        // The next stage's reward grows in, flies back into the bar, and the bar shows the new progress.
        Assert.True(Host.StepUntil(() => Screen == null, 600), "the screen never closed: " + screen.Phase);
        Assert.Equal("10/100", screen.txtProgress!.Text);
        Assert.Equal("hide False", _bus[^1]);
    }

    [Fact]
    public void Three_finished_stages_show_the_panel_then_the_chest_then_close()
    {
        // 300 pieces cover the stages of 50 and 100, and the 150 left are enough for the third, so
        // the whole ladder is finished in one count.
        var screen = OpenAfterCount(300);
        Assert.Equal(3, screen.FinishedStages.Count);
        // The three stages split into two plain rewards, claimed together on the panel, and one
        // chest, which has its own phase after it.
        Assert.Equal(2, screen.NormalRewards.Count);
        Assert.Single(screen.ChestRewards);
        Assert.True(Host.StepUntil(() => screen.Phase == "panel" && screen.btnClaimNew!.Node.Rect.LocalScale.X > 0.99f, 900), screen.Phase);
        // The run is complete, so the panel's title is the grand one.
        Assert.Equal(ILUtil.Translate(UIMissionReward.GrandTitle), screen.i2RewardTitle!.Text);
        // Guards the check above: if both titles translated to the same text, that check could not
        // tell them apart.
        Assert.NotEqual(ILUtil.Translate(UIMissionReward.RewardsTitle), screen.i2RewardTitle.Text);
        Tap(screen.btnClaimNew!.Node);
        Assert.True(Host.StepUntil(() => screen.Phase == "chest", 300), screen.Phase);
        // A single chest uses this node; the layout for two chests must stay hidden.
        Assert.True(screen.transOtherChestNode!.ActiveSelf);
        Assert.False(screen.transTwoChestNode!.ActiveSelf);
        // Opening and claiming are separate taps, with half a second of frames between them for
        // the opening to play.
        Tap(screen.btnOpenChestNew!.Node);
        Host.StepSeconds(0.5);
        Tap(screen.btnClaimChestNew!.Node);
        Assert.True(Host.StepUntil(() => Screen == null, 300), screen.Phase);
        // Looks for each payment on its own, so neither their order nor other events between them
        // matter here.
        Assert.Contains("coin 100", _bus);
        Assert.Contains("coin 200", _bus);
        Assert.Contains("star 5", _bus);
    }

    [Fact]
    public void Under_the_double_buff_the_count_shows_half_then_the_whole_in_green()
    {
        // The 40 passed in is the total with the buff already applied, so the screen starts from
        // half of it, 20, and then switches to 40.
        var screen = OpenAfterCount(40, buff: true);
        Assert.Equal("20", screen.txtPuzzleCount!.Text);
        Assert.True(Host.StepUntil(() => screen.txtPuzzleCount.Text == "40", 300));
        Assert.Equal(UIMissionReward.DoubleColor.R, screen.txtPuzzleCount.Color.R);
    }

    [Fact]
    public void Closing_the_screen_mid_animation_stops_everything_it_started()
    {
        // Starts watching before the screen opens, so errors from opening, from removal and from
        // the frames after it are all collected.
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var screen = OpenAfterCount(60);
        Host.StepSeconds(0.5);
        // Removed half a second in, while the count still plays. The five seconds that follow give
        // any leftover animation time to touch the closed screen and raise an error.
        Ui.Remove(UIID.UIMissionReward);
        Host.StepSeconds(5);
        Assert.Null(Screen);
        Assert.True(screen.IsClosed);
        Assert.Empty(errors.Errors);
        // Removal still has to send the closing "hide False" and complete the task; otherwise the
        // main bar would stay hidden and the queue would wait on a screen that is gone.
        Assert.Equal(["hide True", "hide False"], _bus);
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsFinish);
    }
}
