/*
 * Shows simulated full-screen ads through the SDK's facade and operates their overlay with real
 * pointer clicks. Start sets up a network that always fills, puts it in the environment, installs
 * pointer routing and waits until both ad kinds are ready. The tests then step the clock to either
 * side of the countdown and check when closing, the reward and the callbacks happen. The last test
 * skips the facade and listens to a network directly, to sample the revenue of loaded ads.
 */
using Engine.Scene;
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>Full-screen simulated ads through the facade: the overlay takes all input, its countdown, close and reward.</summary>
public sealed class SimulatedAdOverlayTests : AdsFixture
{
    private SimulatedAdNetwork _net = null!;

    private void Start(bool closeByItself = false)
    {
        // Each load succeeds within 300 ms, so the single second stepped below is enough for both
        // formats to become ready.
        _net = new SimulatedAdNetwork(World, new SimulatedAdSettings { StartDelaySeconds = 0, MinLoadDelayMs = 100, MaxLoadDelayMs = 300, FillRate = 1,
            CloseByItself = closeByItself });
        // The environment must hold this network before StartAds runs, or the ads would start on
        // the fixture's one.
        TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, AdNetwork = _net };
        World.GetOrAddService(Engine.Input.PointerRouter.Install);
        StartAds();
        Host.StepSeconds(1);
        Assert.True(TuvoSDK.IsInterstitialAdReady() && TuvoSDK.IsRewardAdReady());
    }

    private void Tap(Node node)
    {
        // Clicks at the node's centre on screen, so whatever lies on top there gets the press, as
        // with a real pointer.
        Host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        Host.Step(2);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_and_can_be_closed_with_the_pointer_after_five_seconds()
    {
        Start();
        var closed = 0;
        Host.Run(() => TuvoSDK.ShowInterstitialAd("AUTO_Test", () => closed++));
        var overlay = _net.Overlay!;
        Assert.Equal(AdFormat.Interstitial, overlay.Format);
        Assert.False(overlay.CanClose);
        // The shade is what a pointer finds anywhere on screen: nothing under the ad can be touched.
        Tap(overlay.Node.Find("Shade")!);
        Host.StepSeconds(4.5);
        Assert.False(overlay.CanClose);
        // With about half a second left the text still says 1, so the remaining time is rounded
        // up.
        Assert.Equal("close in 1 s", overlay.CountdownText);
        Host.StepSeconds(0.6);
        Assert.True(overlay.CanClose);
        // Following the ad's link reports a click but leaves the overlay open, so Close can still
        // be tapped.
        Tap(overlay.Node.FindDeep("LearnMore")!);
        Tap(overlay.Node.Find("Close")!);
        Host.Step(2);
        // The countdown's end alone calls nothing back; the one call comes from the tap on Close.
        Assert.Equal(1, closed);
        Assert.Null(_net.Overlay);
        var names = AppServicesEvents();
        Assert.Contains("iads_imp", names);
        Assert.Contains("iads_clk", names);
        Assert.Contains("iads_close", names);
        // A new interstitial is loaded as soon as the last one closed.
        Host.StepSeconds(1);
        Assert.True(TuvoSDK.IsInterstitialAdReady());
    }

    [Fact]
    public void A_rewarded_ad_rewards_only_when_its_fifteen_seconds_are_over()
    {
        Start();
        var calls = new List<string>();
        Host.Run(() => TuvoSDK.ShowRewardAd("Level_Reward", () => calls.Add("reward"), () => calls.Add("close")));
        Host.StepSeconds(14.5);
        Assert.Empty(calls);
        // At 15.5 s the countdown is over and the reward is given while the ad is still open; the
        // close callback waits for the tap.
        Host.StepSeconds(1);
        Assert.Equal(["reward"], calls);
        Tap(_net.Overlay!.Node.Find("Close")!);
        Host.Step(2);
        Assert.Equal(["reward", "close"], calls);

        // Closed early: no reward.
        calls.Clear();
        // Gives the next rewarded ad time to load after the first one closed.
        Host.StepSeconds(1);
        Host.Run(() => TuvoSDK.ShowRewardAd("Level_Reward", () => calls.Add("reward"), () => calls.Add("close")));
        Host.StepSeconds(3);
        // Three seconds in, a rewarded ad can already be closed, at the price of the reward.
        Tap(_net.Overlay!.Node.Find("Close")!);
        Host.Step(2);
        Assert.Equal(["close"], calls);
    }

    [Fact]
    public void With_nobody_at_the_controls_an_ad_closes_by_itself_when_its_countdown_ends()
    {
        Start(closeByItself: true);
        var closed = 0;
        Host.Run(() => TuvoSDK.ShowInterstitialAd("AUTO_Test", () => closed++));
        // Half a second past the countdown, with no tap made.
        Host.StepSeconds(5.5);
        Assert.Equal(1, closed);
        Assert.Null(_net.Overlay);
        // The manager must also be told of the close, or it would go on believing that an ad is
        // up.
        Assert.False(ADManager.Instance.IsShowing);
    }

    [Fact]
    public void Revenue_per_impression_stays_in_each_format_s_range()
    {
        // A network of its own, with a fixed seed for repeatable revenues and delays of at most 1
        // ms, so two frames complete the loads.
        var net = new SimulatedAdNetwork(World, new SimulatedAdSettings { Seed = 3, StartDelaySeconds = 0, FillRate = 1, MinLoadDelayMs = 0, MaxLoadDelayMs = 1 });
        var revenues = new List<(AdFormat, double)>();
        var listener = new RevenueListener(revenues);
        net.Start(listener, _ => { });
        foreach (var format in new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded })
            for (var i = 0; i < 20; i++) net.Load(format, "u");
        Host.Step(2);
        // Three formats with twenty loads each; the count also keeps the range check below from
        // passing on an empty list.
        Assert.Equal(60, revenues.Count);
        foreach (var (format, revenue) in revenues)
        {
            var (min, max) = SimulatedAdSettings.RevenueRange(format);
            Assert.InRange(revenue, min, max);
        }
    }

    /// <summary>
    /// Revenue is already part of the ad when it loads, so that callback is enough and nothing has
    /// to be shown. The others are there only because the interface asks for them.
    /// </summary>
    private sealed class RevenueListener(List<(AdFormat, double)> revenues) : IAdNetworkListener
    {
        public void OnAdLoaded(AdFormat format, AdInfo ad, int latencyMs) => revenues.Add((format, ad.Revenue));
        public void OnAdLoadFailed(AdFormat format, string adUnitId, int errorCode, int latencyMs) { }
        public void OnAdDisplayed(AdFormat format, AdInfo ad) { }
        public void OnAdDisplayFailed(AdFormat format, AdInfo ad, int errorCode) { }
        public void OnAdClicked(AdFormat format, AdInfo ad) { }
        public void OnAdRevenuePaid(AdFormat format, AdInfo ad) { }
        public void OnAdHidden(AdFormat format, AdInfo ad) { }
        public void OnUserRewarded(AdInfo ad) { }
    }
}
