using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Ads;
using Game.Tests.Shared;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Step = Game.Tests.Ads.ScriptedAdNetwork.Step;

namespace Game.Tests.PlayUi;

/// <summary>
/// The coin panel after level 1 on the game as the desktop starts it, with a scripted ad network: the
/// claim under the slider, the lucky rule, the rewarded ad or the wait for one, and the way home.
/// </summary>
public sealed class CoinPanelRoadTests() : RoadGame("coin-panel")
{
    private readonly ScriptedAdNetwork _network = new();

    private static UIManager Ui => UIManager.Instance;

    private UIGameWin WinLevelOne()
    {
        var host = LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = _network });
        var game = _game!;
        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish:\n" + Recent(25));
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = Ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 1200), "level 1 did not open");
        Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600));
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = Ui.GetUI<UIGameWin>(UIID.UIGameWin)) is { Phase: "coins" }, 900), "no coin panel:\n" + Recent(25));
        host.StepSeconds(0.6);
        Assert.True(win!.btnRewardClaim!.ActiveInHierarchy);
        return win;
    }

    /// <summary>
    /// Level 1 won; the level-complete screen as soon as its coin panel starts to come, its buttons still
    /// growing from nothing.
    /// </summary>
    private UIGameWin WinLevelOneUntilTheCoinPanelComes()
    {
        var host = LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = _network });
        Assert.True(host.StepUntil(() => _game!.StartupCompleted, 1200), "start-up did not finish:\n" + Recent(25));
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = Ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 1200), "level 1 did not open");
        Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600));
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = Ui.GetUI<UIGameWin>(UIID.UIGameWin)) is { Phase: "coins" }, 900), "no coin panel:\n" + Recent(25));
        return win!;
    }

    /// <summary>A button tapped while the panel's buttons grow into place takes nothing; once they stand, a tap is taken.</summary>
    [Theory]
    [InlineData("claim")]
    [InlineData("continue")]
    public void The_coin_panel_buttons_take_no_tap_until_they_have_popped_up(string which)
    {
        var win = WinLevelOneUntilTheCoinPanelComes();
        Assert.True(_host!.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 600), "no rewarded ad loaded");
        _network.Script = [Step.Displayed, Step.Reward, Step.Hidden];
        var cont = win.btnRewardContinue!.ActiveSelf ? win.btnRewardContinue : win.btnRewardContinueOld!;
        var button = which == "claim" ? win.btnRewardClaim! : cont;
        var taps = 0;
        // Tapped on every frame from when it is half grown until the panel's last button, the continue, stands.
        for (var i = 0; i < 120 && cont.Rect.LocalScale.X < 0.999f; i++)
        {
            if (button.Rect.LocalScale.X >= 0.5f)
            {
                _host.Click(button.Rect.LocalToScreen(button.Rect.LocalRect.Center));
                taps++;
            }
            _host.Step(1);
        }
        Assert.True(taps > 0, "the button was never seen growing");
        _host.Step(2);
        Assert.Empty(_network.Shows);
        Assert.Equal("coins", win.Phase);
        Assert.True(win.btnRewardClaim!.ActiveSelf);
        Assert.Null(Ui.GetUI(UIID.UIMainView));

        Tap(button);
        // A claim puts the panel's buttons away at once; a continue goes home.
        if (which == "claim") Assert.False(win.btnRewardClaim.ActiveSelf);
        Assert.True(_host.StepUntil(() => Ui.ContainsUI(UIID.UIMainView), 1800), "never went home:\n" + Recent(25));
    }

    /// <summary>
    /// Every text of the level-complete screen reads as written once its star panel and then its coin
    /// panel have grown into place: none is left mirrored (a right-to-left window mirrors its root and
    /// turns each text back; a grow animation on a text's own object must keep that turn, or the text is
    /// drawn upside down above its box), and each fits its box.
    /// </summary>
    [Theory]
    [InlineData("ar")]
    [InlineData("en")]
    [InlineData("ja")]
    public void Every_text_of_the_level_complete_screen_reads_as_written_inside_its_box(string language)
    {
        var host = LaunchGame(b =>
        {
            b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = _network };
            b.DeviceLanguage = language;
        });
        Assert.True(host.StepUntil(() => _game!.StartupCompleted, 1200), "start-up did not finish:\n" + Recent(25));
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = Ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 1200), "level 1 did not open");
        Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600));
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = Ui.GetUI<UIGameWin>(UIID.UIGameWin)) is { Phase: "stars" }, 900), "no star panel:\n" + Recent(25));
        Assert.Equal(language == "ar", win!.GetComponent<ReverseRoot>()!.IsReversed);
        host.StepSeconds(1);
        Assert.True(win.txtStarTitle!.ActiveInHierarchy);
        AssertTextsReadAsWritten(win, win.txtStarTitle);
        Assert.True(host.StepUntil(() => win.Phase == "coins", 900), "no coin panel:\n" + Recent(25));
        host.StepSeconds(1);
        AssertTextsReadAsWritten(win, win.objTitle!);
    }

    private static void AssertTextsReadAsWritten(UIGameWin win, Node expected)
    {
        var labels = win.Node.GetComponentsInChildren<Engine.UI.Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.Contains(labels, l => l.Node == expected);
        foreach (var label in labels)
        {
            Assert.True(label.Node.Rect.WorldMatrix.M11 > 0, $"{label.Node.Path} (\"{label.Text}\") is drawn mirrored");
            var block = label.Layout;
            var size = label.Node.Rect.Size;
            Assert.True(block.Width <= size.X + 0.5f && block.Height <= size.Y + 0.5f,
                $"{label.Node.Path} (\"{label.Text}\") takes {block.Width} x {block.Height} in a box of {size.X} x {size.Y}");
        }
    }

    /// <summary>The claim as the slider passes <paramref name="value"/>.</summary>
    private void ClaimAt(UIGameWin win, float value) => _host!.Run(() =>
    {
        win.slider!.GetComponent<Engine.UI.Controls.Slider>()!.SetValueWithoutNotify(value);
        win.btnRewardClaim!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke();
    });

    /// <summary>The day's first miss is lucky; after it, claims are paid as claimed.</summary>
    private void SpendTheDaysLuckyClaim() => _host!.Run(() => { PlayerData.Instance.AddDayTenFailTimes(); PlayerData.Instance.AddTotalFailTimes(); });

    private static int Coins => PlayerData.Instance.UserCoins.Value;

    [Theory]
    [InlineData(0.5f, 0.499f, false, 10, 0)]   // x10: nothing missed, the lucky rule not asked
    [InlineData(0.05f, 0.048f, true, 10, 1)]   // x4 on the day's first claim: lucky, paid as x10
    public void A_rewarded_claim_pays_the_multiplied_coins_and_goes_home(float value, float centre, bool lucky, int paidMult, int misses)
    {
        var win = WinLevelOne();
        Assert.True(_host!.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 600), "no rewarded ad loaded");
        _network.Script = [Step.Displayed, Step.Reward, Step.Hidden];
        var before = Coins;
        var coins = CoinConfig.Current.main_level_drop;
        ClaimAt(win, value);
        Assert.Equal(centre, win.SliderValue, 3);
        _host.StepSeconds(lucky ? 15 : 2);
        Assert.Equal(lucky, win.HasLucky);
        Assert.Contains(_network.Shows, s => s.Placement == UIGameWin.RewardCategory);
        Assert.Equal(before + (paidMult - 1) * coins, Coins);
        Assert.Equal(misses, PlayerData.Instance.GetDayTenFailTimes());
        Assert.Equal(misses, PlayerData.Instance.GetTotalFailTimes());
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIGameWin) == null && Ui.ContainsUI(UIID.UIMainView), 600), "never went home:\n" + Recent(25));
    }

    [Fact]
    public void The_lucky_claim_shows_three_arrows_that_blink_towards_the_x10_three_times_and_rest()
    {
        var win = WinLevelOne();
        Assert.True(_host!.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 600), "no rewarded ad loaded");
        _network.Script = [Step.Displayed, Step.Reward, Step.Hidden];
        ClaimAt(win, 0.05f);
        Assert.True(_host.StepUntil(() => win.objRewardArrow!.ActiveInHierarchy, 900), "the reward arrows never showed:\n" + Recent(25));
        var blink = win.objRewardArrow!.GetComponent<RewardArrowAnim>()!;
        // Right to left: img1 nearest the x10, img3 nearest the landed multiplier.
        Assert.True(blink.img1!.Node.Rect.AnchoredPosition.X > blink.img2!.Node.Rect.AnchoredPosition.X);
        Assert.True(blink.img2.Node.Rect.AnchoredPosition.X > blink.img3!.Node.Rect.AnchoredPosition.X);
        (float, float, float) Alphas() => (blink.img1.Alpha, blink.img2.Alpha, blink.img3.Alpha);

        // Looked at halfway between the ticks of 0.2 s.
        _host.StepSeconds(0.1);
        var seen = new List<(float, float, float)> { Alphas() };
        for (var tick = 0; tick < 4; tick++)
        {
            _host.StepSeconds(0.2);
            seen.Add(Alphas());
        }

        // The brightest arrow moves one place towards the x10 on each tick, three ticks, then stands.
        Assert.Equal([(1f, 0.7f, 0.4f), (0.7f, 0.4f, 1f), (0.4f, 1f, 0.7f), (1f, 0.7f, 0.4f), (1f, 0.7f, 0.4f)], seen);
        Assert.False(blink.IsRunning);
        Assert.True(_host.StepUntil(() => !win.objRewardArrow.ActiveInHierarchy, 300), "the reward arrows stayed");
    }

    [Fact]
    public void An_ad_closed_before_its_reward_pays_nothing_and_its_claim_still_uses_up_the_days_lucky_one()
    {
        var win = WinLevelOne();
        Assert.True(_host!.StepUntil(() => ADManager.Instance.IsRewardAdReady(), 600));
        _network.Script = [Step.Displayed, Step.Hidden];
        var before = Coins;
        ClaimAt(win, 0.05f);
        _host.StepSeconds(15);
        Assert.True(win.HasLucky);
        Assert.Equal(before, Coins);
        // The miss was counted at the claim: a second miss today would not be lucky.
        Assert.Equal(1, PlayerData.Instance.GetDayTenFailTimes());
        Assert.Equal(1, PlayerData.Instance.GetTotalFailTimes());
        PlayerData.Instance.AddDayTenFailTimes();
        Assert.False(LuckyRewardConfig.Current.IsLuckyReward());
        Assert.True(_host.StepUntil(() => Ui.ContainsUI(UIID.UIMainView), 600));
    }

    [Fact]
    public void Without_a_loaded_ad_the_wait_popup_offers_cancel_which_leaves_only_continue()
    {
        _network.Fill = false;
        var win = WinLevelOne();
        Assert.False(ADManager.Instance.IsRewardAdReady());
        SpendTheDaysLuckyClaim();
        ClaimAt(win, 0.8f);
        UIStoreLoading? wait = null;
        Assert.True(_host!.StepUntil(() => (wait = Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading)) is { Type: not UIStoreLoading.StoreLoadingType.None }, 120), "no wait popup:\n" + Recent(25));
        Assert.Equal(UIStoreLoading.StoreLoadingType.RewardAD, wait!.Type);
        Assert.False(wait.objCancelNode!.ActiveSelf);
        _host.StepSeconds(5.1);
        Assert.True(wait.objCancelNode!.ActiveSelf);
        _host.Click(wait.btnCancel!.Rect.LocalToScreen(wait.btnCancel.Rect.LocalRect.Center));
        _host.Step(3);
        Assert.Null(Ui.GetUI(UIID.UIStoreLoading));
        var cont = WinHome.Of(win);
        Assert.NotNull(cont);
        Assert.False(win.btnRewardClaim!.ActiveSelf);
        // An ad that loads after the cancel is not shown.
        _network.Fill = true;
        _host.Run(() => ADManager.Instance.RequestRewardedAD());
        _host.StepSeconds(2);
        Assert.DoesNotContain(_network.Shows, s => s.Placement == UIGameWin.RewardCategory);
        var before = Coins;
        _host.Click(cont!.Rect.LocalToScreen(cont.Rect.LocalRect.Center));
        Assert.True(_host.StepUntil(() => Ui.ContainsUI(UIID.UIMainView), 300));
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void A_wait_that_gets_its_ad_shows_it_and_pays_the_claimed_band()
    {
        _network.Fill = false;
        var win = WinLevelOne();
        SpendTheDaysLuckyClaim();
        ClaimAt(win, 0.2f);
        Assert.True(_host!.StepUntil(() => Ui.GetUI<UIStoreLoading>(UIID.UIStoreLoading) is { Type: UIStoreLoading.StoreLoadingType.RewardAD }, 120));
        var before = Coins;
        _network.Fill = true;
        _network.Script = [Step.Displayed, Step.Reward, Step.Hidden];
        _host.Run(() => ADManager.Instance.RequestRewardedAD());
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIStoreLoading) == null, 600), "the wait never ended:\n" + Recent(25));
        _host.StepSeconds(1);
        Assert.Equal(before + 5 * CoinConfig.Current.main_level_drop, Coins);
        Assert.True(_host.StepUntil(() => Ui.ContainsUI(UIID.UIMainView), 600));
    }
}
