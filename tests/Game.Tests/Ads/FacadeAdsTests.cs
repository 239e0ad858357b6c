/*
 * Calls the static facade before and after StartAds, with a scripted network recording which loads
 * and shows get through. Before readiness a banner request is only remembered, and it is applied
 * once ads are ready. Afterwards the tests look at the order of the public callbacks, a show with
 * nothing loaded, the ad-removal flag and the wait that follows the consent flow.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The facade's ad requests behind the readiness gate, the pending banner action and the public callbacks.</summary>
public sealed class FacadeAdsTests : AdsFixture
{
    [Theory]
    [InlineData(new[] { 1, -1 }, false)]
    [InlineData(new[] { -1, 1 }, true)]
    [InlineData(new[] { 1 }, true)]
    public void The_last_banner_request_before_readiness_is_applied_when_ads_are_ready(int[] requests, bool shown)
    {
        // In the data 1 is a show and -1 a hide. Only the latest request is kept: show then hide
        // ends hidden, hide then show ends visible.
        foreach (var r in requests)
            if (r == 1) TuvoSDK.ShowBanner("x");
            else TuvoSDK.HideBanner();
        Assert.Contains(Lines, l => l.Contains("[SDK] Ads is not ready. Call <TuvoSDk.StartAdService> first."));
        Assert.True(TuvoSDK.GetBannerLayout().IsEmpty);

        StartAds();
        Assert.True(TuvoSDK.IsAdsReady());
        Assert.Equal(shown, TuvoSDK.IsBannerVisible());
        // The banner is recorded with an empty text and not with the "x" given to the early
        // request.
        if (shown) Assert.Contains((AdFormat.Banner, ""), Network.Shows);
    }

    [Fact]
    public void Ads_ready_raises_the_callbacks_and_loads_both_full_screen_formats()
    {
        var raised = new List<string>();
        // The listeners must be in place before StartAds, because the loads and the init callback
        // are all raised during it.
        TuvoSDK.Callbacks.Ads.OnAdsInitComplete += () => raised.Add("init");
        TuvoSDK.Callbacks.Ads.OnInterstitialADLoaded += () => raised.Add("inter loaded");
        TuvoSDK.Callbacks.Ads.OnRewardedADLoaded += () => raised.Add("rewarded loaded");
        TuvoSDK.Callbacks.Ads.OnRewardedADStartLoad += unit => raised.Add("rewarded load " + unit);
        StartAds();
        // The first loads are asked for before readiness is told.
        Assert.Equal(["inter loaded", "rewarded load unit-Rewarded", "rewarded loaded", "init"], raised);
        Assert.True(TuvoSDK.IsInterstitialAdReady() && TuvoSDK.IsRewardAdReady());
    }

    [Fact]
    public void A_show_of_an_ad_that_is_not_loaded_logs_and_loads_instead_of_calling_back()
    {
        // Set before the start so that the first load already comes back empty and no rewarded ad
        // is ready when the show is asked for.
        Network.Fill = false;
        StartAds();
        var called = false;
        Host.Run(() => TuvoSDK.ShowRewardAd("p", () => called = true, () => called = true));
        Assert.Contains(Lines, l => l.Contains("RewardAd is not ready. Call <TuvoSDk.LoadRewardAd> again."));
        Assert.False(called);
        // One load comes from the start and the other from the refused show, which asks again
        // instead of running either callback.
        Assert.Equal(2, Network.Loads.Count(f => f == AdFormat.Rewarded));
        Assert.Empty(Network.Shows);
    }

    [Fact]
    public void Buying_ad_removal_saves_the_flag_and_only_true_reaches_the_hub()
    {
        StartAds();
        // Both copies of the flag are checked after each call: the one in the saved model and the
        // one the ad hub uses.
        TuvoSDK.SetBuyNoAds(false);
        Assert.False(TuvoSDKModel.Instance.IsNoAds);
        Assert.False(AdService.Instance.Model.BuyNoAds);
        TuvoSDK.SetBuyNoAds(true);
        Assert.True(TuvoSDKModel.Instance.IsNoAds);
        Assert.True(AdService.Instance.Model.BuyNoAds);
    }

    [Fact]
    public void The_ad_service_starts_once_after_the_consent_wait()
    {
        // The flow is started twice on purpose. Nothing is ready at 0.9 seconds, ads are ready at
        // 1.1, and the further second leaves time for a second wait to fire, so the single log
        // line shows that the repeat started nothing.
        Host.Run(() => TuvoSDK.Instance.StartConsentFlow());
        Host.Run(() => TuvoSDK.Instance.StartConsentFlow());
        Host.StepSeconds(0.9);
        Assert.False(TuvoSDK.IsAdsReady());
        Host.StepSeconds(0.2);
        Assert.True(TuvoSDK.IsAdsReady());
        Host.StepSeconds(1);
        Assert.Single(Lines, l => l.EndsWith("--- StartAdService ---", StringComparison.Ordinal));
    }
}
