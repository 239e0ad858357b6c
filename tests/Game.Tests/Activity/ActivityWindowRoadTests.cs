/*
 * Plays the activity windows end to end on a launched headless game, tapping real buttons and
 * stepping the host until the expected window is up. Launch brings the game to its main screen,
 * OpenMap continues from there into the activity map, and OpenGift puts the stage gift popup on
 * top of that map, so each helper needs the one before it to have run. The scripted network
 * decides whether an ad loads and how it plays out, and a test changes its Fill or Script before
 * the step that should feel it. Launch also registers the listeners that fill the shared event
 * list. The tests then compare prop counts, gift state, events and open windows with what was true
 * before the action.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Ads;
using Game.Tests.Shared;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;
using Services.Ads;
using Step = Game.Tests.Ads.ScriptedAdNetwork.Step;

namespace Game.Tests.Activity;

/// <summary>
/// The activity windows on the game as the desktop starts it, on 12 March while the shipped spring
/// activity runs, with the scripted ad network: the list from the main screen, the star shortage from
/// an entry of the map, and the last stage's gift with its rewarded ad paid, refused and waited for.
/// </summary>
public sealed class ActivityWindowRoadTests() : RoadGame("activity-windows")
{
    /// <summary>
    /// The id the list must show as its current activity under the pinned clock.
    /// </summary>
    private const string Spring = "90001";
    private const int GiftStage = 3;

    /// <summary>
    /// Handed to the game as its clock, so which activity runs does not depend on the day the tests
    /// are run.
    /// </summary>
    private readonly ActivityClock _clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));
    private readonly ScriptedAdNetwork _network = new();
    /// <summary>
    /// Event names in the order they arrive, limited to the two gift events Launch listens for. One
    /// test compares the whole list, so listening for another event there would change its expected
    /// value.
    /// </summary>
    private readonly List<string> _events = new();

    private static UIManager Ui => UIManager.Instance;
    private static PuzzleGame.Features.Activity Schedule => PuzzleGame.Features.Activity.Instance;
    /// <summary>
    /// Usable only once LaunchGame has run, which is why the tests reach it through Launch or
    /// OpenMap.
    /// </summary>
    private HeadlessHost Host => _host!;

    /// <summary>Starts the game past its first level and its main-screen popups, with the activities unlocked.</summary>
    private UIMainView Launch(int stars = 10)
    {
        // Written ahead of LaunchGame, because the starting game must already find the flag in its
        // save.
        SaveBeforeLaunch(("FIRST_ENTER_GAME", 1));
        LaunchGame(b =>
        {
            b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = _network };
            b.Options = d => new GameStartOptions { Data = d, Clock = _clock };
        });
        UIMainView? main = null;
        // The condition stores the view it tests, so after the wait main is the very instance that
        // was found active.
        Assert.True(Host.StepUntil(() => (main = Ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400), "no main screen:\n" + Recent());
        // Unlocking and the main screen's task queue both have to finish, and tips popups may come
        // up meanwhile. Each pass closes those it finds and advances one step, for at most 600
        // passes.
        for (var i = 0; i < 600 && !(Schedule.IsUnlock() && TaskMgr.Instance.MainViewTaskQueue.IsFinish); i++)
        {
            // A popup that is not open, or whose close button is still inactive, is passed over
            // and looked at again on the next pass.
            foreach (var id in new[] { UIID.UIActivityStartTips, UIID.UIStoryUpdateTips })
                if (Ui.GetUI(id)?.Node.FindDeep("btnClose") is { ActiveInHierarchy: true } close) Tap(close);
            Host.Step(1);
        }
        Assert.True(Schedule.IsUnlock(), "the activities did not unlock:\n" + Recent());
        // The loop's condition does not look at windows, so it can end with this popup still up,
        // where it would be in the way of later taps.
        Ui.Remove(UIID.UIStoryUpdateTips);
        Host.Step(10);
        // Set after the launch, so the balance is exactly the number the test asked for, whatever
        // the start of the game left.
        PlayerData.Instance.UserStars = new EInt(stars);
        foreach (var e in new[] { GameDefine.Event.GET_GIFT_FX, GameDefine.Event.ACTIVITY_GIFT_CLOSE })
        {
            var name = e;
            EventManager.AddListenner(name, _ => _events.Add(name));
        }
        return main!;
    }

    /// <summary>
    /// Waits in two stages: first for the map window and its data, then for the opening tasks that
    /// block touches. Callers may use CombatContext and tap entries as soon as it returns.
    /// </summary>
    private UIActivityMain WaitForMap()
    {
        UIActivityMain? map = null;
        // An active window is not enough: the loading screen must be gone and the context must
        // hold at least one complete view, since tests look their entries up there.
        Assert.True(Host.StepUntil(() => (map = Ui.GetUI<UIActivityMain>(UIID.UIActivityMain)) is { Node.ActiveInHierarchy: true }
            && Ui.GetUI(UIID.UIGameEnterLoading) == null && Schedule.CombatContext is { } c && c.IsInited() && c.CompleteViews.Count > 0, 1200),
            "the map did not open:\n" + Recent());
        // The map's opening tasks run behind its touch mask; a tap waits for them. The first map opened
        // explains itself once: the player reads the guide and taps its button.
        Assert.True(Host.StepUntil(() =>
        {
            if (Ui.GetUI<UIActivityGuide>(UIID.UIActivityGuide) is { } guide)
            {
                // The button is tapped only after the guide's sequence has completed. Returning
                // false keeps the wait going while the guide is open, so the queue and the mask
                // are judged only once it has gone.
                if (guide.Sequence is { IsComplete: true } && guide.btnContinue is { Node.ActiveInHierarchy: true } ok) Tap(ok.Node);
                return false;
            }
            // Both are needed: with the queue finished but the mask still active, a tap would land
            // on the mask.
            return TaskMgr.Instance.ActivityTaskQueue.IsFinish && !map!.pnlTouchMask!.ActiveSelf;
        }, 600), "the map's opening tasks did not end:\n" + Recent());
        return map!;
    }

    /// <summary>
    /// Goes from the main screen straight into the map through the start button, without passing
    /// through the list.
    /// </summary>
    private UIActivityMain OpenMap(int stars = 10)
    {
        var main = Launch(stars);
        // On the game's main loop, as a press in a frame is: the entry's loading awaits resume there.
        Host.Run(() => main.btnActivityStart!.OnClick.Invoke());
        return WaitForMap();
    }

    /// <summary>
    /// Walks main screen, list, map, list and main screen in turn, checking at the steps between
    /// that the window left behind is really gone.
    /// </summary>
    [Fact]
    public void The_activity_button_opens_the_list_whose_running_row_enters_the_map_and_leaving_the_map_comes_back_to_it()
    {
        // Watching begins before the launch, so errors from the start of the game also count in
        // the last assertion.
        using var errors = GameErrors.Watch();
        var main = Launch();
        Tap(main.btnActivity!.Node);
        UIActivityList? list = null;
        Assert.True(Host.StepUntil(() => (list = Ui.GetUI<UIActivityList>(UIID.UIActivityList)) is { Node.ActiveInHierarchy: true }, 120), "no list:\n" + Recent());
        Assert.Null(Ui.GetUI(UIID.UIMainView));
        Assert.Equal(Spring, list!.CurActivity?.psdId);
        Assert.Equal(Schedule.GetActivityName(Spring), list.curCell!.txtName!.Text);
        Assert.Equal(PuzzleGame.Features.Activity.ConvertTime(Schedule.CurTime), list.curCell.txtTime!.Text);
        // The invariant culture keeps the expected digits independent of the machine's settings.
        // With the default launch this is "10".
        Assert.Equal(PlayerData.Instance.UserStars.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), list.txtStarCount!.Text);

        Tap(list.curCell.btnPlay!.Node);
        WaitForMap();
        Assert.Null(Ui.GetUI(UIID.UIActivityList));
        Assert.True(Schedule.CombatContext!.IsFromList);

        // Left without heading for the main screen, a map entered from the list gives the list back.
        Schedule.ExitActivity(false);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIActivityList) is { Node.ActiveInHierarchy: true }, 120), "the list did not come back:\n" + Recent());
        Tap(Ui.GetUI<UIActivityList>(UIID.UIActivityList)!.btnBack!.Node);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIMainView) is { Node.ActiveInHierarchy: true }, 120), "back did not lead home");
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    /// <summary>
    /// One star is less than the entry costs, so the tap must open the popup instead of the level
    /// and leave the balance at 1.
    /// </summary>
    [Fact]
    public void A_short_of_stars_entry_opens_the_shortage_popup_whose_confirm_leaves_the_map_for_the_main_line()
    {
        OpenMap(stars: 1);
        var entry = Schedule.CombatContext!.CompleteViews.Single(v => v.Patch.name == "entry_1_1");
        Tap(entry.imgBody!);
        UIStarNotEnough? popup = null;
        Assert.True(Host.StepUntil(() => (popup = Ui.GetUI<UIStarNotEnough>(UIID.UIStarNotEnough)) is { Node.ActiveInHierarchy: true }, 120), "no popup:\n" + Recent());
        Assert.Equal(ILUtil.Translate(UIStarNotEnough.StarsTitleTerm), popup!.txtTitle!.Text);
        // Only stars are missing here, so the part that sells coins stays hidden.
        Assert.False(popup.objGoodsNode!.ActiveSelf);
        Assert.Equal(1, PlayerData.Instance.UserStars.Value);

        Host.StepSeconds(0.5);
        Tap(popup.btnConfirm!.Node);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIMainView) is { Node.ActiveInHierarchy: true }, 300), "the main screen did not come back:\n" + Recent());
        // Confirming ends the activity as a whole: the context is dropped and both the map and the
        // popup are removed.
        Assert.Null(Schedule.CombatContext);
        Assert.Null(Ui.GetUI(UIID.UIActivityMain));
        Assert.Null(Ui.GetUI(UIID.UIStarNotEnough));
        // Going to the main line is not going back to the list.
        Assert.Null(Ui.GetUI(UIID.UIActivityList));
    }

    /// <summary>
    /// Shows the popup directly with a hand-made level, so no map is needed. The purchase is
    /// followed only until the store's loading window names the product.
    /// </summary>
    [Fact]
    public void Short_of_coins_on_a_past_activity_the_popup_sells_the_coin_pack()
    {
        Launch(stars: 100);
        // The popup is compared with the store's pack further down, so the product has to be there
        // before the popup opens.
        Assert.True(Host.StepUntil(() => IAPManager.Instance.HasProduct("coin3"), 600), "the store has no coin pack:\n" + Recent());
        var past = ConfigManager.Instance.GetActivityDic()!["90003"];
        // Marks the activity as already opened, which makes the popup treat it as a past one and
        // ask for coins as well as stars.
        past.alreadyOpened = true;
        // The coin price is the current balance plus one, so the player is exactly one coin short
        // whatever the launch gave. The 100 stars cover the price of 5, which leaves coins as the
        // only shortage.
        var level = new ALevel { psdID = "sample", type = LevelType.Activity, unlockStar = 5, unlockCoin = PlayerData.Instance.UserCoins.Value + 1 };
        Ui.Show(UIID.UIStarNotEnough, [past, level]);
        Host.StepSeconds(0.5);
        var popup = Ui.GetUI<UIStarNotEnough>(UIID.UIStarNotEnough)!;
        Assert.Equal(ILUtil.Translate(UIStarNotEnough.CoinsTitleTerm), popup.txtTitle!.Text);
        var pack = StoreData.Instance.coinProducts.Single(g => g.goodsName == "coin3");
        Assert.Equal((pack.itemCount?.Value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.rewardCount!.Text);
        // Checked before the comparison, because two empty prices would also be equal.
        Assert.False(string.IsNullOrEmpty(popup.goodsPrice!.Text));
        Assert.Equal(pack.PriceString, popup.goodsPrice.Text);

        Tap(popup.btnBuy!.Node);
        Host.Step(5);
        Assert.Null(Ui.GetUI(UIID.UIStarNotEnough));
        Assert.True(Host.StepUntil(() => Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading) is { ProductName: "coin3" }, 120), "no purchase started:\n" + Recent());
    }

    // ---- the stage gift ----

    private (UIActivityGift Gift, Func<bool?> Ended) OpenGift()
    {
        // Needs an open map, since the activity is taken from its context. Returns the popup
        // together with a way to read how its task ended.
        var activity = Schedule.CombatContext!.CurActivity;
        // What the map does before it opens the gift: the stage's gift waits, and its hints are paid.
        Schedule.AddWaitClaimGift(activity, GiftStage);
        // The first payment gives 2 hints. Tests take their prop counts before calling this
        // method, so they expect those 2 on top even when the ad never pays.
        Assert.Equal(2, Schedule.PayStageGiftHints(activity, GiftStage));
        // Stays null until the task calls back, which tells a task that is still open from one
        // that ended with false.
        bool? ended = null;
        var task = new TaskEntity("GIFT_PROBE", GiftStage);
        task.Execute(b => ended = b);
        Ui.Show(UIID.UIActivityGift, [GiftStage, task]);
        UIActivityGift? gift = null;
        // The wait is for the claim button and not just for the window, as the popup can exist
        // before its buttons are active.
        Assert.True(Host.StepUntil(() => (gift = Ui.GetUI<UIActivityGift>(UIID.UIActivityGift)) is { btnClaim.Node.ActiveInHierarchy: true }, 300),
            "the gift did not open to its buttons:\n" + Recent());
        Host.StepSeconds(0.2);
        // A function is returned instead of the value, because the task ends only later, when the
        // popup closes.
        return (gift!, () => ended);
    }

    /// <summary>
    /// A snapshot that tests compare as one tuple. The order is hints, magic, regroup, while the
    /// gift's own counts are compared as hints, regroup, magic.
    /// </summary>
    private (int Hints, int Magic, int Regroup) Props()
    {
        var p = PlayerData.Instance;
        return (p.GetPropsCount(GameDefine.Props.HINT_ID), p.GetPropsCount(GameDefine.Props.MAGIC_ID), p.GetPropsCount(GameDefine.Props.REGROUP_ID));
    }

    /// <summary>
    /// Looks for the format and the gift's category together in the network's record. It polls
    /// because the ad is not shown at the moment of the tap.
    /// </summary>
    private void AssertAdShown() =>
        Assert.True(Host.StepUntil(() => _network.Shows.Contains((AdFormat.Rewarded, UIActivityGift.AdCategory)), 300), "no rewarded ad shown:\n" + Recent());

    private void WaitClosed(string why) =>
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIActivityGift) == null, 600), why + ":\n" + Recent());

    /// <summary>
    /// Two queries answer for the same gift, and they must agree: both true while it waits, both
    /// false once it is claimed.
    /// </summary>
    private void AssertWaiting(bool waiting)
    {
        var activity = Schedule.CombatContext!.CurActivity;
        Assert.Equal(waiting, Schedule.CanClaimStageGift(activity, GiftStage));
        Assert.Equal(waiting, Schedule.HasWaitClaimGift(activity, GiftStage));
    }

    /// <summary>
    /// The paid road: the ad is ready before the claim, so the tap leads to the ad without a
    /// waiting window. The counts are taken before OpenGift and therefore include its 2 hints in
    /// the expected sum.
    /// </summary>
    [Fact]
    public void The_gift_pays_its_regroup_and_magic_when_the_ad_pays_and_is_then_claimed()
    {
        using var errors = GameErrors.Watch();
        OpenMap();
        Assert.True(Host.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 1200), "no rewarded ad:\n" + Recent());
        var before = Props();
        var (gift, ended) = OpenGift();
        Assert.Equal((2, 1, 1), (gift.HintCount, gift.RegroupCount, gift.MagicCount));
        Assert.Equal(before.Hints + 2, Props().Hints);
        Assert.Equal("+2", gift.txtCountItem1!.Text);
        AssertWaiting(true);

        Tap(gift.btnClaim!.Node);
        AssertAdShown();
        WaitClosed("the gift did not close after the ad");
        Assert.Equal((before.Hints + 2, before.Magic + 1, before.Regroup + 1), Props());
        AssertWaiting(false);
        // Assert.False also fails on null, so this proves that the task did end, and with false.
        Assert.False(ended());
        // Comparing the whole list fixes the order and shows that each event came once.
        Assert.Equal([GameDefine.Event.GET_GIFT_FX, GameDefine.Event.ACTIVITY_GIFT_CLOSE], _events);
        // The hints of a claimed gift are never paid again.
        Assert.Equal(0, Schedule.PayStageGiftHints(Schedule.CombatContext!.CurActivity, GiftStage));
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    /// <summary>
    /// The first two values run with an ad ready. The last two need a claim that finds none, and
    /// differ in whether the popup or only the wait is given up.
    /// </summary>
    public enum Leaving { Continue, AdClosedEarly, PopupClosedWhileWaiting, WaitCancelled }

    [Theory]
    [InlineData(Leaving.Continue)]
    [InlineData(Leaving.AdClosedEarly)]
    [InlineData(Leaving.PopupClosedWhileWaiting)]
    [InlineData(Leaving.WaitCancelled)]
    public void A_gift_left_before_the_ad_pays_keeps_its_regroup_and_magic_waiting(Leaving leaving)
    {
        // Set before the game starts, since an ad loaded during the launch would be ready at the
        // claim and there would be no wait to interrupt.
        _network.Fill = leaving is not (Leaving.PopupClosedWhileWaiting or Leaving.WaitCancelled);
        OpenMap();
        if (_network.Fill) Assert.True(Host.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 1200), "no rewarded ad:\n" + Recent());
        var before = Props();
        var (gift, ended) = OpenGift();
        switch (leaving)
        {
            case Leaving.Continue:
                // The popup has two continue buttons, and IsNew tells which of them is in use.
                Tap((gift.IsNew ? gift.btnContinueNew : gift.btnContinue)!.Node);
                break;
            case Leaving.AdClosedEarly:
                // The script has no Reward step between showing and hiding, so the ad closes
                // without paying.
                _network.Script = [Step.Displayed, Step.Hidden];
                Tap(gift.btnClaim!.Node);
                break;
            default:
                Tap(gift.btnClaim!.Node);
                var wait = Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading);
                Assert.Equal(UIStoreLoading.StoreLoadingType.RewardAD, wait?.Type);
                Assert.True(gift.IsWaitingForAd);
                if (leaving == Leaving.PopupClosedWhileWaiting)
                {
                    // The gift goes first, while the claim is still waiting, and the loading
                    // window after it. The ad that loads later must then find nobody waiting.
                    Ui.Remove(UIID.UIActivityGift);
                    Ui.Remove(UIID.UIStoreLoading);
                }
                else
                {
                    // Steps half a second past the cancel delay before tapping the cancel button.
                    Host.StepSeconds(UIStoreLoading.CancelDelay + 0.5);
                    Tap(wait!.btnCancel!);
                    Assert.False(gift.IsWaitingForAd);
                }
                // An ad that loads afterwards is not shown.
                _network.Fill = true;
                ADManager.Instance.RequestRewardedAD();
                Host.Step(10);
                Assert.DoesNotContain(_network.Shows, s => s.Format == AdFormat.Rewarded);
                if (leaving == Leaving.WaitCancelled)
                {
                    // The popup kept its buttons; the player goes on without the ad.
                    Tap((gift.IsNew ? gift.btnContinueNew : gift.btnContinue)!.Node);
                }
                break;
        }
        WaitClosed("the gift did not close");
        // Only the 2 hints from OpenGift have arrived. Magic and regroup stand where they were.
        Assert.Equal((before.Hints + 2, before.Magic, before.Regroup), Props());
        AssertWaiting(true);
        Assert.False(ended());
        // Checks just the closing event, and so leaves open whether GET_GIFT_FX came too.
        Assert.Contains(GameDefine.Event.ACTIVITY_GIFT_CLOSE, _events);
        // Offered again, the gift does not pay its hints twice.
        Assert.Equal(0, Schedule.PayStageGiftHints(Schedule.CombatContext!.CurActivity, GiftStage));
    }

    /// <summary>
    /// Covers the wait that succeeds: a single tap on claim is enough, and the later load carries
    /// on to the ad and the reward.
    /// </summary>
    [Fact]
    public void A_claim_with_no_ad_ready_waits_and_shows_the_ad_once_it_has_loaded()
    {
        _network.Fill = false;
        OpenMap();
        var before = Props();
        var (gift, _) = OpenGift();
        Tap(gift.btnClaim!.Node);
        Assert.NotNull(Ui.GetUI(UIID.UIStoreLoading));
        // Filling has to be allowed before the request, otherwise the request would find no ad and
        // the wait would go on.
        _network.Fill = true;
        ADManager.Instance.RequestRewardedAD();
        Host.Step(3);
        Assert.Null(Ui.GetUI(UIID.UIStoreLoading));
        AssertAdShown();
        WaitClosed("the gift did not close after the ad");
        Assert.Equal((before.Hints + 2, before.Magic + 1, before.Regroup + 1), Props());
        AssertWaiting(false);
    }
}
