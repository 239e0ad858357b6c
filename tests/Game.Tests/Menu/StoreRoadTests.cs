/*
 * Plays the store's purchase paths inside a fully launched game. Each test calls OpenStore, which
 * starts the game, leaves level 1 and waits until the store's rows are filled; the test then taps
 * nodes and steps frames to let popups open, animate and close. Popups are looked up by id through
 * the UIManager singleton, while the real balance is read from PlayerData. The balance and the
 * counters on screen may change at different moments, so tests that buy check both. A purchase is
 * decided by the policy given to OpenStore or, with none, by answering the question popup.
 */
using Engine.Logging;
using Engine.Scene;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Purchases;

namespace Game.Tests.Menu;

/// <summary>The store on the game as the desktop starts it, with the simulated store deciding each purchase.</summary>
public sealed class StoreRoadTests() : RoadGame("store-road")
{
    private static UIManager Ui => UIManager.Instance;

    /// <summary>
    /// Launches, leaves level 1 for the main screen and opens the store with its button; the store decides
    /// each purchase by <paramref name="policy"/>, or with none by asking the player, as in the window.
    /// </summary>
    private UIStore OpenStore(params PurchaseDecision[] policy)
    {
        var host = LaunchGame(b =>
        {
            // With an empty policy Purchases stays unset, and the purchase question then appears
            // as a UIConfirm popup that the test must answer.
            if (policy.Length > 0) b.Purchases = new PurchaseOptions { Decider = new PolicyDecider(policy) };
        });
        Assert.True(host.StepUntil(() => Ui.GetUI(UIID.UIGameView) != null, 2400), "level 1 did not open:\n" + Recent());
        host.Step(30);
        GameManager.Instance.ExitGame(true, false);
        Ui.Show(UIID.UIMainView);
        UIMainView? main = null;
        // The predicate assigns main on each poll, so it holds the view from the last frame looked
        // at. It also waits for the puzzle view to be gone, because the main screen alone does not
        // show that level 1 has been left.
        Assert.True(host.StepUntil(() => (main = Ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true } && Ui.GetUI(UIID.UIGameView) == null, 600));
        host.Step(60);
        Tap(main!.btnStore!.Node);
        UIStore? store = null;
        // Rows are filled over several frames; without waiting for PendingFills to reach 0, the
        // row counts and labels read by the tests could be incomplete.
        Assert.True(host.StepUntil(() => (store = Ui.GetUI<UIStore>(UIID.UIStore)) != null && store.PendingFills == 0, 600), "no store:\n" + Recent());
        host.Step(5);
        return store!;
    }

    /// <summary>
    /// Counts shown children only, so a hidden child does not shift the index; an index past the
    /// last shown row throws.
    /// </summary>
    private static Node Item(Node? content, int index) => content!.Children.Where(c => c.ActiveSelf).ElementAt(index);

    /// <summary>
    /// The toast's message is its first show parameter. No toast, no parameters or a first
    /// parameter that is not a string all read as an empty term.
    /// </summary>
    private static string ToastTerm() => Ui.GetUI(UIID.UIToast)?.GetParam() is { Length: > 0 } p ? p[0] as string ?? "" : "";

    /// <summary>
    /// A missing node or label reads as empty text, so a check for non-empty text also fails when
    /// the label is absent.
    /// </summary>
    private static string Text(Node? node) => node?.GetComponent<Engine.UI.Label>()?.Text ?? "";

    [Fact]
    public void The_store_lists_every_pack_and_prop_of_the_catalogue_with_prices_and_a_pending_first_purchase_extra()
    {
        var store = OpenStore(PurchaseDecision.Approve);
        var packs = StoreData.Instance.coinProducts;
        Assert.Equal(packs.Count, store.coinContent!.Children.Count(c => c.ActiveSelf));
        Assert.Equal(StoreData.Instance.propsProducts.Count, store.propsContent!.Children.Count(c => c.ActiveSelf));
        for (var i = 0; i < packs.Count; i++)
        {
            // Shown rows are expected in catalogue order, so row i is compared with pack i.
            var item = Item(store.coinContent, i);
            Assert.Equal(packs[i].itemCount!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(item.Find("ObjCount")!.Find("Txt_GoodsCount")));
            Assert.False(string.IsNullOrEmpty(Text(item.Find("Btn_Buy")!.Find("Txt_Price"))), packs[i].goodsName + " has no price");
            // A positive firstRecharge must show the first-purchase node and hide the tag, so a
            // row never carries both at once.
            var first = packs[i].firstRecharge > 0;
            Assert.Equal(first, item.Find("firstBuyNode")!.ActiveSelf);
            if (first) Assert.False(item.Find("Img_tag")!.ActiveSelf);
        }
        Assert.Equal(CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value), store.CoinText);
    }

    public static TheoryData<string, bool> Policies => new()
    {
        { "approve", true },
        { "fail", false },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void Buying_a_coin_pack_ends_with_the_right_coins_and_popups(string policy, bool paid)
    {
        // Any name other than approve becomes a declined purchase, so a new policy row needs its
        // own mapping here.
        var decision = policy == "approve" ? PurchaseDecision.Approve : PurchaseDecision.Failed("declined");
        var store = OpenStore(decision);
        var pack = StoreData.Instance.coinProducts[0];
        var count = pack.itemCount!.Value;
        // The expected credit is worked out before the purchase, while the first-purchase extra is
        // still unused; a pack with no extra adds just its item count.
        var credit = count + (pack.firstRecharge > 0 ? StoreData.FirstRechargeBonus(count, pack.firstRecharge) : 0);
        var before = PlayerData.Instance.UserCoins.Value;
        Tap(Item(store.coinContent, 0).Find("Btn_Buy")!);
        UIStoreLoading? wait = null;
        // A popup that is absent or still Loading keeps the poll going, so this ends at the first
        // frame that shows a result.
        Assert.True(_host!.StepUntil(() => (wait = Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading)) is { State: not UIStoreLoading.LoadState.Loading }, 600),
            "the purchase never ended:\n" + Recent());
        Assert.Equal(paid ? UIStoreLoading.LoadState.Success : UIStoreLoading.LoadState.Failed, wait!.State);
        // The balance is already final while the result is still on show; a failed purchase must
        // leave it untouched.
        Assert.Equal(before + (paid ? credit : 0), PlayerData.Instance.UserCoins.Value);
        // The store's counter waits for the success popup to count up.
        Assert.Equal(CoinHelper.ConvertValue(before), store.CoinText);
        _host.StepSeconds(1.6);
        Assert.Null(Ui.GetUI(UIID.UIStoreLoading));
        var tips = Ui.GetUI<UIStoreTips>(UIID.UIStoreTips);
        // The loading popup closes by itself within 1.6 seconds, and only a paid purchase is
        // followed by the success popup.
        Assert.Equal(paid, tips != null);
        if (!paid) return;
        // A used first-purchase extra leaves the pack with its label instead.
        Assert.False(Item(store.coinContent, 0).Find("firstBuyNode")!.ActiveSelf);
        _host.Step(30);
        // The success popup still shows the old balance after 30 frames. The new one is checked
        // after Continue is tapped and the count-up has had 1.8 seconds to run.
        Assert.Equal(CoinHelper.ConvertValue(before), tips!.CoinText);
        Tap(tips.btnContinue!);
        _host.StepSeconds(1.8);
        Assert.Null(Ui.GetUI(UIID.UIStoreTips));
        Assert.Equal(CoinHelper.ConvertValue(before + credit), store.CoinText);
    }

    /// <summary>The ways a player backs out of the store's own question: its Cancel, the back key, or a store that answers cancel.</summary>
    public static TheoryData<string> BackingOut => new() { "cancel button", "escape", "store says cancel" };

    [Theory]
    [MemberData(nameof(BackingOut))]
    public void Backing_out_of_a_purchase_ends_its_wait_with_no_failure_and_no_coins(string how)
    {
        var store = how == "store says cancel" ? OpenStore(PurchaseDecision.Cancel) : OpenStore();
        var before = PlayerData.Instance.UserCoins.Value;
        var shown = new List<(UIStoreLoading.LoadState State, string Text)>();
        Tap(Item(store.coinContent, 0).Find("Btn_Buy")!);
        // A store that answers cancel by policy opens no question, so there is nothing to dismiss
        // in that case.
        if (how != "store says cancel")
        {
            UIConfirm? question = null;
            Assert.True(_host!.StepUntil(() => (question = Ui.GetUI<UIConfirm>(UIID.UIConfirm)) is { Node.ActiveInHierarchy: true }, 120), "the store asked nothing:\n" + Recent());
            _host.Step(30);
            if (how == "escape") _host.Key(Engine.Input.KeyCode.Escape);
            else Tap(question!.btnCancle!);
            _host.Step(3);
            Assert.Null(Ui.GetUI(UIID.UIConfirm));
        }
        // Samples the loading popup on each of 200 frames, so that a Failed or Success state shown
        // only briefly would still be caught. Looking just at the end would miss it, as the popup
        // has closed by then.
        for (var i = 0; i < 200; i++)
        {
            if (Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading) is { } wait) shown.Add((wait.State, wait.Content));
            _host!.Step(1);
        }
        Assert.Null(Ui.GetUI(UIID.UIStoreLoading));
        Assert.DoesNotContain(shown, s => s.State != UIStoreLoading.LoadState.Loading);
        Assert.Null(Ui.GetUI(UIID.UIStoreTips));
        Assert.Equal(before, PlayerData.Instance.UserCoins.Value);
        // The store is still there for another try.
        Assert.True(store.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Each_tip_opens_just_under_its_question_mark_and_the_parts_close_up_when_ads_are_removed()
    {
        var store = OpenStore(PurchaseDecision.Approve);
        foreach (var (button, bubble, heading) in new[] { (store.btnCoinTips!, store.objCoinTips!, "txtCoins"), (store.btnHintTips!, store.objHintTips!, "txtProps") })
        {
            Tap(button);
            Assert.True(bubble.ActiveSelf);
            var under = button.Rect.WorldBounds;
            var tip = bubble.Rect.WorldBounds;
            var title = store.Node.FindDeep(heading)!.Rect.WorldBounds;
            // World y grows upwards: the tip's top is just below the button's bottom, and below its heading.
            Assert.True(under.Y - tip.YMax is >= 0 and <= 40, $"{bubble.Name} at {tip}, its button at {under}");
            Assert.True(tip.YMax <= title.Y, $"the tip at {tip} covers its heading at {title}");
            store.OnTipsMask();
            _host!.Step(2);
        }

        var header = store.Node.FindDeep("coinHeader")!;
        // Measured before ads are removed, since the check is relative: the open store must hide
        // its ads part and move the heading up without being reopened.
        var before = header.Rect.WorldBounds.Y;
        PlayerData.Instance.SetRemovedAds(true);
        _host!.Step(3);
        Assert.False(store.objRemoveAds.ActiveSelf);
        Assert.True(header.Rect.WorldBounds.Y > before, "the coins heading stayed where it was");
    }

    [Fact]
    public void A_prop_opens_its_count_popup_which_buys_three_for_their_price()
    {
        var store = OpenStore(PurchaseDecision.Approve);
        PlayerData.Instance.UserCoins = new EInt(350);
        // FindIndex gives -1 when the catalogue has no hint prop, and Item then throws instead of
        // tapping another row.
        var hintIndex = StoreData.Instance.propsProducts.FindIndex(p => p.goodsName == GameDefine.Props.HINT_ID);
        Tap(Item(store.propsContent, hintIndex).Find("Btn_Buy")!);
        UIStoreHintTips? popup = null;
        Assert.True(_host!.StepUntil(() => (popup = Ui.GetUI<UIStoreHintTips>(UIID.UIStoreHintTips)) != null, 300));
        _host.Step(40);
        var price = popup!.Price;
        Assert.True(price > 0);
        var hints = PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID);
        // Whole-number division: at a price of 100, 350 coins afford 3 and the remaining 50 buy
        // nothing.
        var max = 350 / price;
        // One tap more than the limit makes sure that at least one is refused, which leaves the
        // count at max and raises the toast.
        for (var i = 0; i < max + 1; i++) Tap(popup.btnAdd!);
        Assert.Equal(max, popup.Count);
        Assert.Equal("coin_not_enough", ToastTerm());
        // More taps than the count can absorb, to show that it stops at 1 and not at 0.
        for (var i = 0; i < max + 2; i++) Tap(popup.btnMinus!);
        Assert.Equal(1, popup.Count);
        Tap(popup.btnAdd!);
        Tap(popup.btnAdd!);
        // Two additions from 1 give 3 unless the coins run out first; at a price of 150 max is 2,
        // so 2 is expected.
        var expected = Math.Min(3, max);
        Assert.Equal(expected, popup.Count);
        Tap(popup.btnBuy!);
        Assert.Equal(350 - expected * price, PlayerData.Instance.UserCoins.Value);
        Assert.Equal(hints + expected, PlayerData.Instance.GetPropsCount(GameDefine.Props.HINT_ID));
        // Unlike a coin pack, a prop purchase updates the store's counter straight away.
        Assert.Equal(CoinHelper.ConvertValue(350 - expected * price), store.CoinText);
        // The popup's closing time grows with the count bought: for 3 it is 0.15 + 1.2 seconds,
        // plus 0.1 as margin.
        _host.StepSeconds(expected * 0.05 + 1.2 + 0.1);
        Assert.Null(Ui.GetUI(UIID.UIStoreHintTips));
    }

    [Fact]
    public void Closing_the_store_runs_its_close_action_once()
    {
        var store = OpenStore(PurchaseDecision.Approve);
        var runs = 0;
        // Showing the store while it is open hands it a new close action. The close button is then
        // tapped through the earlier reference, so the test relies on the same instance staying in
        // use.
        Ui.Show(UIID.UIStore, [(Action)(() => runs++)]);
        _host!.Step(3);
        Tap(store.btnClose!);
        _host.Step(5);
        Assert.Equal(1, runs);
        Assert.Null(Ui.GetUI(UIID.UIStore));
    }
}
