/*
 * Drives the AdService singleton by feeding it ad events as a mediation adapter would, then checks
 * reports, sums, stored state and callbacks. Most tests call StartHub first, which leaves the hub
 * without an adapter; only the ad removal test builds a real adapter over the scripted network.
 * Events go in through Host.Run or from a worker thread, and AppServicesEvents steps the host one
 * frame before it reads the reports. The singleton, the preferences and the backend reports are
 * shared within a test, so reports from before a simulated restart are still counted after it.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The ad hub: reporting with the blocked names, the revenue sums, the first reward, the show callbacks and the main thread.</summary>
public sealed class AdServiceTests : AdsFixture
{
    private static BadsPaidEvent BannerRevenue(double value, string source = "AppLovin") =>
        new("unit", "USD", source, "np", "cr", "BANNER", "", value, "MAX", "");

    private static IadsPaidEvent InterRevenue(double value) => new("unit", "USD", "AppLovin", "np", "cr", "INTER", "p", value, "MAX", "");

    /// <summary>
    /// With a null adapter nothing loads or shows by itself, so a test sees only the events it
    /// raises. The blocked names come from TuvoSDK's own list, copied into a new set; the first
    /// test relies on that list holding bads_paid, and the sums test on it not holding iads_paid.
    /// </summary>
    private void StartHub() => AdService.Instance.StartService(null, new HashSet<string>(TuvoSDK.BlockedAdEvents));

    /// <summary>
    /// Blocking stops only the record's own report. The derived impression, the forwarded event,
    /// the attribution revenue and both sums must still happen, and 0.004 is small enough that
    /// neither sum reaches its threshold and empties.
    /// </summary>
    [Fact]
    public void A_blocked_banner_revenue_is_not_reported_but_gives_its_impression_and_both_sums()
    {
        StartHub();
        BadsPaidEvent? forwarded = null;
        AdService.Instance.OnBadsPaid += e => forwarded = e;
        Host.Run(() => AdService.Instance.OnEventBadsPaid(BannerRevenue(0.004)));

        var names = AppServicesEvents();
        Assert.DoesNotContain("bads_paid", names);
        Assert.Contains("ad_impression", names);
        Assert.NotNull(forwarded);
        Assert.Equal((0.004, 0.004), (AdService.Instance.Tch001Value, AdService.Instance.Tch02Value));
        Assert.Contains(Lines, l => l.Contains("[Ads] --- event is blocked: bads_paid"));
        Assert.Single(Backends.Attribution.Report.Records, r => (string?)r["kind"] == "ad_revenue");
    }

    /// <summary>
    /// In the first row 0.004 + 0.004 = 0.008 stays below the 001 threshold, and the third revenue
    /// makes 0.012, which is reported whole and empties that sum while the 02 sum keeps 0.012. A
    /// single 0.01 shows that reaching the 001 threshold exactly is enough, and 0.25 passes both at
    /// once.
    /// </summary>
    public static TheoryData<double[], int, int, double, double> Sums => new()
    {
        // revenues, 001 reports, 02 reports, 001 sum after, 02 sum after
        { [0.004, 0.004, 0.004], 1, 0, 0, 0.012 },
        { [0.25], 1, 1, 0, 0 },
        { [0.01], 1, 0, 0, 0.01 },
        { [0.009], 0, 0, 0.009, 0.009 },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Revenues_add_up_to_their_thresholds_and_each_sum_reports_whole_then_empties(double[] revenues, int reports001, int reports02,
        double after001, double after02)
    {
        StartHub();
        Host.Run(() => { foreach (var r in revenues) AdService.Instance.OnEventIadsPaid(InterRevenue(r)); });

        var t001 = AppServicesEvents("tch_ad_rev_roas_001");
        Assert.Equal(reports001, t001.Count);
        Assert.Equal(reports02, AppServicesEvents("tch_ad_rev_roas_02").Count);
        // The report is indexed only where one is expected. Sums of doubles are compared to six
        // decimals because repeated addition is not exact.
        if (reports001 == 1) Assert.Equal(revenues.Sum(), (double)t001[0]["params"]!["value"]!, 6);
        Assert.Equal(after001, AdService.Instance.Tch001Value, 6);
        Assert.Equal(after02, AdService.Instance.Tch02Value, 6);
        Assert.Equal(revenues.Length, AppServicesEvents("iads_paid").Count);
    }

    /// <summary>
    /// The first run leaves 0.006 in the sums, and the second adds 0.005, so the report must say
    /// 0.011. The 0.01 on the rewarded records must not count: only the paid events feed the sums,
    /// otherwise both totals would be higher.
    /// </summary>
    [Fact]
    public void Revenue_below_a_threshold_and_the_first_reward_carry_over_a_restart()
    {
        StartHub();
        Host.Run(() =>
        {
            AdService.Instance.OnEventIadsPaid(InterRevenue(0.006));
            AdService.Instance.OnEventRadsRewarded(new RadsRewardedEvent("unit", "USD", "src", "np", "cr", "Level_Reward", 0.01, "MAX", ""));
        });
        Assert.Single(AppServicesEvents("first_rads_rewarded"));
        // The pause has to come before the reset, because what the next instance reads must
        // already be in the store when this one is dropped.
        Host.SetPaused(true);

        // A new run of the app reads the stored record afresh.
        AdService.ResetInstance();
        StartHub();
        Host.Run(() =>
        {
            AdService.Instance.OnEventIadsPaid(InterRevenue(0.005));
            AdService.Instance.OnEventRadsRewarded(new RadsRewardedEvent("unit", "USD", "src", "np", "cr", "Level_Reward", 0.01, "MAX", ""));
        });
        var report = Assert.Single(AppServicesEvents("tch_ad_rev_roas_001"));
        Assert.Equal(0.011, (double)report["params"]!["value"]!, 6);
        // The backend report spans both runs, so a single entry here proves that the second run's
        // reward was not taken for a first one.
        Assert.Single(AppServicesEvents("first_rads_rewarded"));
        Assert.Equal(0.011, AdService.Instance.Tch02Value, 6);
    }

    /// <summary>
    /// The network name is found anywhere in the source and without regard to case, as
    /// "META_facebook_bidding" shows; an empty source stamps nothing.
    /// </summary>
    [Theory]
    [InlineData("Facebook", true)]
    [InlineData("META_facebook_bidding", true)]
    [InlineData("AppLovin", false)]
    [InlineData("", false)]
    public void Revenue_from_the_social_network_stamps_its_date(string source, bool stamped)
    {
        StartHub();
        Host.Run(() => AdService.Instance.OnEventBadsPaid(BannerRevenue(0.001, source)));
        // The fixture's clock sets the year compared here, so changing its start means changing
        // this number as well.
        Assert.Equal(stamped, AdService.Instance.Model.PreviousFBAdRevenueDate.Year == 2026);
    }

    [Fact]
    public void Ad_removal_is_saved_and_passed_to_the_adapter_once()
    {
        // This test needs a real adapter to see whether ad removal reaches it. The adapter works
        // over the fixture's scripted network, whose load list is what the banner check counts.
        var adapter = new MaxAdManager(AdService.Instance, new AdMediationProfile { bannerUnitId = "b", interstitialUnitId = "i", rewardedUnitId = "r" },
            null, false, Network, new SimulatedHeaderBidder(), new SimulatedHeaderBidder());
        AdService.Instance.StartService(adapter, null);
        Host.Run(adapter.CallMaxSdkInit);
        AdService.Instance.EnableNoAds();
        AdService.Instance.EnableNoAds();
        Assert.True(AdService.Instance.Model.BuyNoAds);
        Assert.Contains("\"buyNoAds\":true", Prefs.GetString(AdsModelStorage.StorageKey, ""));
        // Counted after the removal, so banner loads made while the adapter started do not matter;
        // only ShowBanner and the three frames after it could add one.
        var bannerLoads = Network.Loads.Count(f => f == AdFormat.Banner);
        AdService.Instance.ShowBanner("");
        Host.Step(3);
        Assert.Equal(bannerLoads, Network.Loads.Count(f => f == AdFormat.Banner));
        Assert.False(AdService.Instance.IsBannerVisible());
        // Rewarded ads stay on after ad removal.
        Assert.True(AdService.Instance.IsRewardedReady());
    }

    /// <summary>
    /// The hub keeps one close handler, and a later show replaces it, so "first" is never called.
    /// The close event carries placement "a" yet runs the handler given with "b", which shows that
    /// the placement does not choose the handler.
    /// </summary>
    [Fact]
    public void A_second_show_before_the_first_close_takes_over_the_close_handler()
    {
        StartHub();
        var closed = new List<string>();
        AdService.Instance.ShowInterstitial("a", () => closed.Add("first"));
        AdService.Instance.ShowInterstitial("b", () => closed.Add("second"));
        Host.Run(() => AdService.Instance.OnEventIadsClose(new IadsCloseEvent("unit", "a", 5)));
        Assert.Equal(["second"], closed);
    }

    [Fact]
    public void Events_from_the_mediation_thread_reach_subscribers_and_callbacks_on_the_main_loop()
    {
        StartHub();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();
        AdService.Instance.OnRadsClose += _ => seen.Add(("subscriber", Environment.CurrentManagedThreadId));
        // This subscriber throws before the next one is called, so the test also proves that one
        // failing handler stops neither the other subscribers nor the later events.
        AdService.Instance.OnRadsLoaded += _ => throw new InvalidOperationException("a subscriber that fails");
        AdService.Instance.OnRadsLoaded += _ => seen.Add(("second subscriber", Environment.CurrentManagedThreadId));
        AdService.Instance.ShowRewarded("p", () => seen.Add(("reward", Environment.CurrentManagedThreadId)),
            () => seen.Add(("close", Environment.CurrentManagedThreadId)));

        var mediation = new Thread(() =>
        {
            AdService.Instance.OnEventRadsLoaded(new RadsLoadedEvent("unit", "", 5, "src", "np", "wf"));
            AdService.Instance.OnEventRadsRewarded(new RadsRewardedEvent("unit", "USD", "src", "np", "cr", "p", 0.01, "MAX", ""));
            AdService.Instance.OnEventRadsClose(new RadsCloseEvent("unit", "p", 30));
        });
        mediation.Start();
        // Joining first means the three events have been handed over before the check. An empty
        // list then proves that they wait for the host's next frame rather than run on the worker
        // thread.
        mediation.Join();
        Assert.Empty(seen);

        Host.Step();
        // The order is part of the contract: events keep the order in which they were raised, and
        // for the close event the subscribers run before the callback given to ShowRewarded.
        Assert.Equal(["second subscriber", "reward", "subscriber", "close"], seen.Select(s => s.What));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        Assert.Single(AppServicesEvents("first_rads_rewarded"));
    }

    [Fact]
    public void Without_an_adapter_every_readiness_test_is_false_and_the_banner_rectangle_is_empty()
    {
        StartHub();
        Assert.False(AdService.Instance.IsReady() || AdService.Instance.IsInterstitialReady() || AdService.Instance.IsRewardedReady()
            || AdService.Instance.IsBannerVisible());
        Assert.True(AdService.Instance.GetBannerLayout().IsEmpty);
        Assert.Equal("", AdService.Instance.GetMediationLogTag());
    }
}
