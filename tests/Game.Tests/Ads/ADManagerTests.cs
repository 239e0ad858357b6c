using Engine.Scene;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Ads;
using Step = Game.Tests.Ads.ScriptedAdNetwork.Step;

namespace Game.Tests.Ads;

/// <summary>A window whose banner wish the test sets.</summary>
public sealed class BannerWindow : UIBase
{
    /// <summary>
    /// Read again at each HasBanner call, so a test can change the wish on a window that already
    /// exists.
    /// </summary>
    public bool WantsBanner = true;
    public override bool HasBanner() => WantsBanner;
    protected override void AddEvent() { }
    protected override void OnRefresh() { }
}

/// <summary>
/// The placement policy on a headless host: the window manager with a main screen that wants the
/// banner and a level screen that does not, a player past every unlock level, and the ad service
/// started over the scripted network.
/// </summary>
public sealed class ADManagerTests : AdsFixture
{
    /// <summary>
    /// The payload of each AD_END: false after an interstitial, true after a rewarded ad that paid.
    /// </summary>
    private readonly List<bool> _adEnds = new();
    /// <summary>
    /// Dismiss and reward callbacks add their names here beside AD_END, so one comparison checks
    /// both order and number.
    /// </summary>
    private readonly List<string> _order = new();
    private readonly UIManager _ui;

    /// <summary>
    /// The templates must be registered before a window is shown, and the AD_END listener is in
    /// place before the ads start.
    /// </summary>
    public ADManagerTests()
    {
        var registry = Engine.Assets.TemplateRegistry.Of(World);
        // Registers a node factory under each window's configured path, so the window manager
        // opens these simple windows without loading the real prefabs.
        foreach (var (id, banner) in new[] { (UIID.UIMainView, true), (UIID.UIGameView, false) })
            registry.Register(Defines.Initialize()[id].path, () =>
            {
                var node = new Node(id.ToString());
                node.AddComponent<BannerWindow>().WantsBanner = banner;
                return node;
            });
        _ui = UIManager.Instance;
        _ui.Initialize();
        // Level 10 is past the unlock levels. Tests that need a locked banner replace the player
        // and go to level 4.
        PlayerData.Instance.UpdatePlayMaxLevel(10, LevelType.MainLine);
        EventManager.AddListenner(GameDefine.Event.AD_END, d =>
        {
            _adEnds.Add(((EventData<bool>)d!).Data);
            _order.Add("AD_END");
        });
        Host.Run(ADManager.Instance.Initialize);
        StartAds();
        // Zero stands for no recent ad, so the pause between ads does not refuse the first
        // interstitial of a test.
        ADManager.Instance.watchRewardADTimetamp = 0;
    }

    private static ADManager Ads => ADManager.Instance;

    private void Open(UIID id)
    {
        Host.Run(() => _ui.Show(id));
        Host.Step(2);
    }

    /// <summary>
    /// Payload 1 reports the ads as ready and 0 the services. Both go through the same event, so
    /// the payload alone tells them apart.
    /// </summary>
    private void Dispatch(int payload) => Host.Run(() => EventManager.Dispatch(GameDefine.Event.SDK_AD_INIT_COMPLETE, new EventData<int>(payload)));

    private int BannerShows => Network.Shows.Count(s => s.Format == AdFormat.Banner);

    // ---- start gate ----

    [Fact]
    public void Ads_ready_first_then_services_four_seconds_later_makes_the_requests_at_four_seconds_once()
    {
        // Ads alone make no request within four seconds, and the services arriving then trigger it
        // at once. Eight more seconds bring the total to 12, past the ten-second fallback, and the
        // single log line shows that it did not request again.
        Dispatch(1);
        Host.StepSeconds(4);
        Assert.False(Ads.IsRequestedBanner);
        Dispatch(0);
        Assert.True(Ads.IsRequestedBanner && Ads.IsRequestedInterstitial);
        Host.StepSeconds(8);
        Assert.Single(Lines, l => l.Contains("[ADStrategyConfig] 请求Banner广告"));
    }

    /// <summary>
    /// Neither payload 0 nor the unrelated 7 starts the ten-second wait, so nothing is requested
    /// even after 12 seconds.
    /// </summary>
    [Fact]
    public void Services_ready_alone_make_no_request()
    {
        Dispatch(0);
        Dispatch(7);
        Host.StepSeconds(12);
        Assert.False(Ads.IsRequestedBanner || Ads.IsRequestedInterstitial);
    }

    [Fact]
    public void With_only_ads_ready_the_requests_come_ten_seconds_later()
    {
        Dispatch(1);
        // Checks on both sides of the limit: 9.9 seconds is too early, and 0.2 more makes 10.1.
        Host.StepSeconds(9.9);
        Assert.False(Ads.IsRequestedBanner);
        Host.StepSeconds(0.2);
        Assert.True(Ads.IsRequestedBanner && Ads.IsRequestedInterstitial);
    }

    [Fact]
    public void The_puzzle_screen_asks_with_the_next_level_so_entering_the_unlock_level_requests_the_banner()
    {
        // A fresh player takes the place of the one the constructor brought to level 10.
        PlayerData.ResetInstance();
        PlayerData.Instance.UpdatePlayMaxLevel(4, LevelType.MainLine);
        // The argument is added to the reached level. With 0 the check is made for level 4, which
        // allows only the interstitial, and with 1 for level 5, which allows the banner as well.
        Ads.OnInitCompleteRequestAD(0);
        Assert.False(Ads.IsRequestedBanner);
        Assert.True(Ads.IsRequestedInterstitial);
        Ads.OnInitCompleteRequestAD(1);
        Assert.True(Ads.IsRequestedBanner);
    }

    // ---- banner ----

    [Fact]
    public void The_banner_follows_the_base_and_middle_windows_and_ignores_popups()
    {
        // The main screen wants the banner, so each later change comes from the window announced
        // after it.
        Open(UIID.UIMainView);
        Assert.True(Ads.IsBannerWanted);
        Assert.True(TuvoSDK.IsBannerVisible());

        // Built by hand and announced through the event alone, so only the order type in its
        // configuration decides whether its wish counts.
        var popup = new Node("probe-popup").AddComponent<BannerWindow>();
        popup.WantsBanner = false;
        popup.SetUIConfig(new UIConfig(OrderType.Popup, "Prefabs/UI/Probe/Popup.prefab"));
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.UI_OPENED, new EventData<UIBase>(popup)));
        Assert.True(TuvoSDK.IsBannerVisible());

        var middle = new Node("probe-middle").AddComponent<BannerWindow>();
        middle.WantsBanner = false;
        middle.SetUIConfig(new UIConfig(OrderType.Middle, "Prefabs/UI/Probe/Middle.prefab"));
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.UI_OPENED, new EventData<UIBase>(middle)));
        Assert.False(Ads.IsBannerWanted);
        Assert.False(TuvoSDK.IsBannerVisible());

        // The level screen does not want a banner either, so it must stay hidden after the change
        // of base window.
        Open(UIID.UIGameView);
        Assert.False(TuvoSDK.IsBannerVisible());
    }

    /// <summary>
    /// Without a window there is no wish to follow, so the refresh neither shows nor hides. Later
    /// the show line is expected twice, once from opening the main screen and once from the
    /// refresh.
    /// </summary>
    [Fact]
    public void Refresh_before_any_window_does_nothing_and_after_one_decides_again()
    {
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.REFRESH_BANNER));
        Assert.Equal(0, BannerShows);
        Assert.DoesNotContain(Lines, l => l.Contains("隐藏Banner广告"));
        Open(UIID.UIMainView);
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.REFRESH_BANNER));
        Assert.True(Ads.IsBannerWanted);
        Assert.Equal(2, Lines.Count(l => l.Contains("显示Banner广告")));
    }

    /// <summary>
    /// Removal stops banners and interstitials, while a rewarded ad, which the player asks for, can
    /// still be shown.
    /// </summary>
    [Fact]
    public void After_ad_removal_no_banner_shows_and_the_flag_is_left_as_it_was()
    {
        Host.Run(() => PlayerData.Instance.SetRemovedAds(true));
        Assert.False(Ads.IsBannerWanted);
        Open(UIID.UIMainView);
        Assert.False(Ads.IsBannerWanted);
        Assert.Equal(0, BannerShows);
        Assert.False(Ads.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, LevelType.MainLine, null, false));
        Assert.True(Ads.ShowRewardedAD("Level_Reward", null, null, null));
    }

    /// <summary>
    /// The window itself wants the banner, so it is the strategy at level 4 that says no, and the
    /// log line confirms that reason.
    /// </summary>
    [Fact]
    public void Below_the_banner_level_the_strategy_hides_it()
    {
        PlayerData.ResetInstance();
        PlayerData.Instance.UpdatePlayMaxLevel(4, LevelType.MainLine);
        Open(UIID.UIMainView);
        Assert.False(Ads.IsBannerWanted);
        Assert.Contains(Lines, l => l.Contains("未符合广告策略，不显示Banner广告"));
    }

    // ---- interstitial ----

    [Fact]
    public void An_interstitial_closed_twice_ends_once_dismissing_before_AD_END_and_the_banner_returns()
    {
        Open(UIID.UIMainView);
        // Hidden comes twice to show that a repeated close does not run the callbacks or AD_END
        // again.
        Network.Script = [Step.Displayed, Step.Revenue, Step.Hidden, Step.Hidden];
        var shown = false;
        Host.Run(() => shown = Ads.ShowAuto3MinInterstitiaAD("AUTO_GameWin_Story", AdPoint.LevelEnd, LevelType.Story, () => _order.Add("dismiss"), false));
        Assert.True(shown);
        // The call returns with only the loading window up. The ad itself starts about a second
        // later, so IsShowing is still false here.
        Assert.NotNull(_ui.GetUI(UIID.UILoading));
        Assert.False(Ads.IsShowing);
        Assert.Single(AppServicesEvents(GameDefine.Analytics.ADS_3_MIN_OPEN));

        Host.StepSeconds(1.05);
        // A level end adds "_End" to the category to form the placement name.
        Assert.Contains((AdFormat.Interstitial, "AUTO_GameWin_Story_End"), Network.Shows);
        Assert.Equal(["dismiss", "AD_END"], _order);
        Assert.Equal([false], _adEnds);
        Assert.False(Ads.IsShowing);
        Assert.Null(_ui.GetUI(UIID.UILoading));
        // The banner is not back at the moment the ad closes. It returns after roughly another
        // second.
        Assert.False(TuvoSDK.IsBannerVisible());
        // The precision of 0 compares the times rounded to whole numbers, which allows for
        // fractions of a step.
        Assert.Equal(Clock.Now, Ads.GetLastADShowTime(), 0);

        Host.StepSeconds(1.05);
        Assert.True(TuvoSDK.IsBannerVisible());
        Assert.Equal(["dismiss", "AD_END"], _order);
        Assert.Contains(Lines, l => l.Contains("SetScreen " + ADManager.ADS_SCREEN));
    }

    /// <summary>
    /// A level start adds "_Start" to the category, while a stage end and the welcome point pass it
    /// on unchanged.
    /// </summary>
    [Theory]
    [InlineData("AUTO_Gaming_Daily", AdPoint.LevelStart, "AUTO_Gaming_Daily_Start")]
    [InlineData("AUTO_Gaming_Daily", AdPoint.StageEnd, "AUTO_Gaming_Daily")]
    [InlineData("AUTO_ClickBackToMain", AdPoint.LevelStart, "AUTO_ClickBackToMain_Start")]
    [InlineData("AUTO_Welcome", AdPoint.Welcome, "AUTO_Welcome")]
    public void Ad_points_hand_their_category_to_the_facade(string category, AdPoint point, string placement)
    {
        Host.Run(() => Assert.True(Ads.ShowAuto3MinInterstitiaAD(category, point, LevelType.Daily, null, false)));
        Host.StepSeconds(1.05);
        Assert.Equal([(AdFormat.Interstitial, placement)], Network.Shows.Where(s => s.Format != AdFormat.Banner));
    }

    /// <summary>
    /// Covers two reasons to refuse, a recent ad and no ad ready. In both cases the caller gets
    /// false and has to go on by itself, since the dismiss action will not run.
    /// </summary>
    [Fact]
    public void Refused_interstitials_return_false_and_never_dismiss()
    {
        var dismissed = 0;
        // An ad 60 seconds ago is too recent, so the pause between ads refuses this one.
        ADManager.Instance.watchRewardADTimetamp = Clock.Now - 60;
        Assert.False(Ads.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, LevelType.MainLine, () => dismissed++, false));
        Assert.Contains(Lines, l => l.Contains("ShowAuto3MinInterAD category: AUTO_Welcome, adPoint: Welcome"));

        ADManager.Instance.watchRewardADTimetamp = 0;
        // Filling is stopped before the loaded ad is used up, otherwise a new one could take its
        // place.
        Network.Fill = false;
        Host.Run(() => Network.Show(AdFormat.Interstitial, "drain"));
        Assert.False(Ads.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, LevelType.MainLine, () => dismissed++, false));
        Assert.Contains(Lines, l => l.Contains("[AD CD] Int Ready = False"));
        // Longer than the loading second, so a dismiss that came late would still be counted.
        Host.StepSeconds(2);
        Assert.Equal(0, dismissed);
        Assert.Null(_ui.GetUI(UIID.UILoading));
    }

    /// <summary>
    /// After a failed display the dismiss action still runs, so the caller is not left waiting, but
    /// AD_END is not sent because no ad was shown.
    /// </summary>
    [Fact]
    public void An_interstitial_that_fails_to_display_ends_the_attempt_and_lets_the_caller_go_on()
    {
        Open(UIID.UIMainView);
        Network.Script = [Step.DisplayFailed];
        var dismissed = 0;
        Host.Run(() => Ads.ShowAuto3MinInterstitiaAD("AUTO_ClickBackToMain", AdPoint.LevelStart, LevelType.MainLine, () => dismissed++, false));
        Host.StepSeconds(1.05);
        Assert.False(Ads.IsShowing);
        Assert.Equal(1, dismissed);
        Assert.Empty(_adEnds);
        Host.StepSeconds(1.05);
        Assert.True(TuvoSDK.IsBannerVisible());
        // A later load failure outside any show changes nothing.
        Host.Run(() => AdService.Instance.OnEventIadsFailed(new IadsFailedEvent("unit", "", 204, 0, "")));
        Assert.Equal(1, dismissed);
    }

    /// <summary>
    /// Both ads are ready when asked for, and both are used up elsewhere before the loading second
    /// ends. The interstitial must then run its dismiss action and the rewarded ad its fail action.
    /// </summary>
    [Fact]
    public void An_ad_gone_during_the_loading_second_ends_the_attempt_instead_of_leaving_it_showing()
    {
        var dismissed = 0;
        string? failed = null;
        Host.Run(() => Assert.True(Ads.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, LevelType.MainLine, () => dismissed++, false)));
        // Adding 10 instead of 1 tells the two callbacks apart: the expected total of 1 means only
        // the interstitial's dismiss ran, while both together would give 11.
        Host.Run(() => Assert.True(Ads.ShowRewardedAD("PlayDaily", null, r => failed = r, () => dismissed += 10)));
        Network.Fill = false;
        Host.Run(() => { Network.Show(AdFormat.Interstitial, "elsewhere"); Network.Show(AdFormat.Rewarded, "elsewhere"); });
        _order.Clear();
        _adEnds.Clear();

        Host.StepSeconds(1.05);
        Assert.Equal(1, dismissed);
        Assert.Equal(ADManager.DisplayFailedReason, failed);
        Assert.False(Ads.IsShowing);
        Assert.Empty(_adEnds);
    }

    // ---- rewarded ----

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_rewarded_ad_closed_twice_rewards_then_ends_once_with_AD_END_before_dismiss(int resetTime, bool lastAdMoves)
    {
        // The configuration is cached before the show. With reset time 1, closing the ad moves the
        // last-ad time to now, and with 0 it keeps the 5 set on the next line.
        TuvoSDKExtensions.CacheData(ADMuteConfig.KEY, new ADMuteConfig { reward_ad_reset_time = resetTime });
        ADManager.Instance.watchRewardADTimetamp = 5;
        Network.Script = [Step.Displayed, Step.Revenue, Step.Reward, Step.Hidden, Step.Hidden];
        string? failed = null;
        Host.Run(() => Assert.True(Ads.ShowRewardedAD("Level_Reward", () => _order.Add("reward"), r => failed = r, () => _order.Add("dismiss"))));
        Assert.False(Ads.IsShowing);
        Host.StepSeconds(1.05);
        // Here AD_END comes before dismiss, the reverse of the order for an interstitial.
        Assert.Equal(["reward", "AD_END", "dismiss"], _order);
        Assert.Equal([true], _adEnds);
        Assert.Null(failed);
        Assert.False(Ads.IsShowing);
        Assert.Equal(lastAdMoves ? Clock.Now : 5, Ads.GetLastADShowTime(), 0);
    }

    /// <summary>
    /// Two shows in a row: one closed without a Reward step, which ends with AD_END and dismiss,
    /// and one that cannot be displayed, which calls only the fail action.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_closed_without_reward_only_dismisses_and_a_display_failure_calls_the_fail_action()
    {
        Network.Script = [Step.Displayed, Step.Hidden];
        Host.Run(() => Ads.ShowRewardedAD("PlayDaily", () => _order.Add("reward"), _ => _order.Add("fail"), () => _order.Add("dismiss")));
        Host.StepSeconds(1.05);
        Assert.Equal(["AD_END", "dismiss"], _order);

        _order.Clear();
        Network.Script = [Step.DisplayFailed];
        string? reason = null;
        Host.Run(() => Ads.ShowRewardedAD("Activity_Gift", () => _order.Add("reward"), r => reason = r, () => _order.Add("dismiss")));
        Host.StepSeconds(1.05);
        Assert.Equal(ADManager.DisplayFailedReason, reason);
        // AD_END is written into the same list, so an empty list rules it out together with reward
        // and dismiss.
        Assert.Empty(_order);
        Assert.False(Ads.IsShowing);
    }

    /// <summary>
    /// Once the loaded ad is used up with filling off, a show is refused without opening the
    /// loading window. A request with filling on then loads an ad and announces it exactly once.
    /// </summary>
    [Fact]
    public void No_rewarded_ad_ready_returns_false_and_a_load_request_announces_the_next_one()
    {
        Network.Fill = false;
        Host.Run(() => Network.Show(AdFormat.Rewarded, "drain"));
        Assert.False(Ads.IsRewardAdReady());
        Assert.False(Ads.ShowRewardedAD("Tips_Hint_MainLine", null, null, null));
        Assert.Null(_ui.GetUI(UIID.UILoading));

        var announced = 0;
        EventManager.AddListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, _ => announced++);
        Network.Fill = true;
        Host.Run(Ads.RequestRewardedAD);
        Assert.Equal(1, announced);
        Assert.True(Ads.IsRewardAdReady());
    }

    // ---- last-ad time at start ----

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 0, false)]
    public void The_game_start_resets_the_last_ad_time_on_a_first_launch_or_with_reset_cd(bool firstLaunch, int resetCd, bool reset)
    {
        // A player counts as new until this mark is set, so the first-launch case simply leaves it
        // out.
        if (!firstLaunch) PlayerData.Instance.SetFirstEnterGame();
        var config = new ADStrategyConfig();
        config.strategy_config["strategy_retention"].reset_cd = resetCd;
        // Cached before SetADTimestamp, which decides from this configuration and the first-launch
        // mark.
        TuvoSDKExtensions.CacheData(ADStrategyConfig.KEY, config);
        Ads.SetADTimestamp();
        // Either condition alone moves the time to now. With neither, it keeps the 0 from the
        // constructor.
        Assert.Equal(reset ? Clock.Now : 0, Ads.GetLastADShowTime(), 0);
    }
}
