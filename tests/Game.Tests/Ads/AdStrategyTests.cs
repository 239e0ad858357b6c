/*
 * Checks how ADStrategyConfig decides whether an ad may show: the player's campaign picks a
 * strategy, the highest level reached picks a row, and elapsed times are held against that row's
 * waits. Tests set up the inputs through UseRemote, Player and Clocks, then call the static
 * methods, which read the cached record, PlayerData, ADManager and GameManager. Without UseRemote
 * the built-in strategy applies. The clock moves with the host's frames, so Clocks should come
 * directly before the call that depends on it.
 */
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace Game.Tests.Ads;

/// <summary>The ad strategy record: which strategy a player gets, which row applies, and each ad point's cool-down.</summary>
public sealed class AdStrategyTests : AdsFixture
{
    /// <summary>A remote record whose "fast" strategy measures the stage-end's second test from the level's begin.</summary>
    private static ADStrategyConfig Remote() => new()
    {
        default_ad_strategy = "fast",
        campaign_strategy = new Dictionary<string, string> { ["summer_ua"] = "roi", ["blank"] = "" },
        strategy_config = new Dictionary<string, AdStrategyItem>
        {
            ["fast"] = new() { unlock_inter = 0, unlock_ban = 2, stage_total_type = 1, type_1 = [[1, 30, 60, 90, 30, 30]] },
            ["roi"] = new() { unlock_inter = 1, unlock_ban = 9, type_0 = [[1, 10, 10, 10, 10, 10], [10, 99, 99, 99, 99, 99], [5, 50, 50, 50, 50, 50]] },
        },
    };

    /// <summary>
    /// Stores the record under the key that the static methods read, so it takes effect on the next
    /// call without a fetch.
    /// </summary>
    private void UseRemote(ADStrategyConfig config) => TuvoSDKExtensions.CacheData(ADStrategyConfig.KEY, config);

    /// <summary>
    /// The level unlocks ads and selects the row; an empty campaign leads to the record's default
    /// strategy.
    /// </summary>
    private void Player(int maxLevel, string campaign = "")
    {
        PlayerData.Instance.UpdatePlayMaxLevel(maxLevel, LevelType.MainLine);
        PlayerData.Instance.SetUserCampaignInfo(campaign);
    }

    /// <summary>
    /// Turns durations into timestamps by counting back from the current second, so the rows can
    /// state "seconds ago". Both stage begin times get the same value, which makes the stage length
    /// the same whichever of them is read.
    /// </summary>
    private void Clocks(int sinceAd, int stageLasted, int levelLasted)
    {
        var now = Clock.Now;
        ADManager.Instance.watchRewardADTimetamp = now - sinceAd;
        var game = GameManager.Instance;
        // The times are set through reflection, and the cast to int is needed: SetValue does not
        // narrow a boxed long to an int property and would throw.
        typeof(GameManager).GetProperty(nameof(GameManager.LastStageBeginTime))!.SetValue(game, (int)(now - stageLasted));
        typeof(GameManager).GetProperty(nameof(GameManager.CurStageBeginTime))!.SetValue(game, (int)(now - stageLasted));
        typeof(GameManager).GetProperty(nameof(GameManager.GameBeginTime))!.SetValue(game, (int)(now - levelLasted));
    }

    /// <summary>
    /// After the level type, the numbers are highest level, seconds since the last ad, stage length
    /// and level length. A wait is over when the elapsed time equals it, hence the pairs such as
    /// 499 and 500. For "fast" at the stage end, a stage of 59 fails the 60 wait but a level of 90
    /// meets the second one, so the ad shows; with 59 and 89 both fail, and 100000 seconds since
    /// the last ad do not help. Daily finds no row in "fast", which has only type_1, so it shows
    /// nothing.
    /// </summary>
    [Theory]
    // Built-in "strategy_retention": nothing below level 3; 500 s at level 3, 120 s from level 4; activity levels their own table.
    [InlineData(false, LevelType.MainLine, 2, 100000, 0, 0, AdPoint.LevelStart, false)]
    [InlineData(false, LevelType.MainLine, 3, 499, 0, 0, AdPoint.LevelStart, false)]
    [InlineData(false, LevelType.MainLine, 3, 500, 0, 0, AdPoint.LevelStart, true)]
    [InlineData(false, LevelType.MainLine, 4, 119, 0, 0, AdPoint.LevelEnd, false)]
    [InlineData(false, LevelType.MainLine, 4, 120, 0, 0, AdPoint.Welcome, true)]
    [InlineData(false, LevelType.Daily, 4, 120, 0, 0, AdPoint.LevelStart, true)]
    [InlineData(false, LevelType.UA, 3, 120, 0, 0, AdPoint.LevelStart, false)]
    [InlineData(false, LevelType.None, 9, 120, 0, 0, AdPoint.LevelEnd, true)]
    [InlineData(false, LevelType.Activity, 3, 0, 0, 0, AdPoint.LevelEnd, true)]
    [InlineData(false, LevelType.Activity, 3, 119, 0, 0, AdPoint.Welcome, false)]
    [InlineData(false, LevelType.Activity, 3, 120, 0, 0, AdPoint.LevelStart, true)]
    // Stage end: a long enough stage passes at once; otherwise, with stage_total_type 0, the time since the last ad.
    [InlineData(false, LevelType.Story, 4, 0, 120, 0, AdPoint.StageEnd, true)]
    [InlineData(false, LevelType.Story, 4, 119, 119, 5000, AdPoint.StageEnd, false)]
    [InlineData(false, LevelType.Story, 4, 120, 10, 0, AdPoint.StageEnd, true)]
    // Remote "fast": type_1 from level 1, stage end measured from the level's begin.
    [InlineData(true, LevelType.MainLine, 0, 100000, 1000, 1000, AdPoint.LevelStart, false)]
    [InlineData(true, LevelType.MainLine, 1, 0, 60, 0, AdPoint.StageEnd, true)]
    [InlineData(true, LevelType.MainLine, 1, 0, 59, 90, AdPoint.StageEnd, true)]
    [InlineData(true, LevelType.MainLine, 1, 100000, 59, 89, AdPoint.StageEnd, false)]
    [InlineData(true, LevelType.MainLine, 1, 30, 0, 0, AdPoint.LevelEnd, true)]
    [InlineData(true, LevelType.Daily, 5, 100000, 0, 0, AdPoint.LevelStart, false)]
    public void Each_ad_point_waits_its_cool_down(bool remote, LevelType type, int maxLevel, int sinceAd, int stageLasted, int levelLasted,
        AdPoint point, bool shows)
    {
        if (remote) UseRemote(Remote());
        Player(maxLevel);
        Clocks(sinceAd, stageLasted, levelLasted);
        Assert.Equal(shows, ADStrategyConfig.CanShowAd(point, type));
    }

    /// <summary>
    /// The unlock_ban value tells the strategies apart, 9 for "roi" and 2 for "fast". A campaign
    /// mapped to an empty name falls back to the default just like one that is not listed.
    /// </summary>
    [Theory]
    [InlineData("summer_ua", "roi", 9)]
    [InlineData("blank", "fast", 2)]
    [InlineData("unknown", "fast", 2)]
    public void The_campaign_picks_the_strategy_and_falls_back_to_the_default(string campaign, string name, int unlockBanner)
    {
        UseRemote(Remote());
        Player(0, campaign);
        Assert.Equal(unlockBanner, ADStrategyConfig.GetStrategyItem().unlock_ban);
        // The strategy name reaches the backend only once the host has run a frame. The last
        // matching property is taken, since an earlier one may have been sent.
        Host.Step();
        var property = EventsOf(Backends.AppServices.Report, "user_property").Last(r => (string?)r["key"] == GameDefine.Analytics.AD_STRATEGY_NAME);
        Assert.Equal(name, (string)property["value"]!);
    }

    [Fact]
    public void A_record_without_the_named_strategies_uses_the_code_default_and_still_reports_the_chosen_name()
    {
        // The default names a strategy that the empty table cannot supply. The settings then come
        // from code, recognisable by unlock_inter 3, while the analytics property keeps the
        // configured name "gone".
        UseRemote(new ADStrategyConfig { default_ad_strategy = "gone", strategy_config = new Dictionary<string, AdStrategyItem>() });
        Player(0);
        Assert.True(ADStrategyConfig.CanShowBanner());
        Assert.Equal(3, ADStrategyConfig.GetStrategyItem().unlock_inter);
        Assert.Contains(Lines, l => l.Contains("[ADStrategyConfig]:配置不存在，使用代码默认配置"));
        Host.Step();
        Assert.Equal("gone", (string)EventsOf(Backends.AppServices.Report, "user_property").Last()["value"]!);
    }

    /// <summary>
    /// The "roi" rows start at levels 1, 10 and 5 in that order. At level 12 the scan from the end
    /// meets the 5 row first and stops, although the 10 row also fits, so the order of rows in a
    /// record decides the result. Level 0 fits none and gives null.
    /// </summary>
    [Fact]
    public void Rows_are_scanned_from_the_last_and_a_row_of_only_its_blevel_sets_no_wait()
    {
        var item = Remote().strategy_config["roi"];
        Assert.Equal([5, 50, 50, 50, 50, 50], ADStrategyConfig.GetItemConfig(LevelType.MainLine, 12, item));
        Assert.Null(ADStrategyConfig.GetItemConfig(LevelType.MainLine, 0, item));
        Assert.Contains(Lines, l => l.Contains("没有满足blevel条件的数组配置blevel: 0"));

        // A row with only its level has no wait values, and a missing wait must count as no wait,
        // not as an error or a refusal. All elapsed times are zero here, so any leftover wait
        // would fail the check.
        var bare = new AdStrategyItem { type_0 = [[7]] };
        Clocks(0, 0, 0);
        Assert.All(Enum.GetValues<AdPoint>(), p => Assert.True(ADStrategyConfig.CanShowAdInner(p, ADStrategyConfig.GetItemConfig(LevelType.Story, 7, bare), bare)));
        Assert.Null(ADStrategyConfig.GetItemConfig(LevelType.Story, 7, new AdStrategyItem()));
    }

    /// <summary>
    /// The second number is the stage end's second test and the last is the wait on the stage's own
    /// length. Built-in waits are 120 at level 4: 120 - 20 = 100 for those measured from the last
    /// ad, and 120 - 100 = 20 for the stage. Waits already over give 0, not a negative number.
    /// </summary>
    [Fact]
    public void The_remaining_cool_downs_count_down_from_the_last_ad_and_the_running_stage()
    {
        Player(4);
        Clocks(sinceAd: 20, stageLasted: 100, levelLasted: 300);
        Assert.Equal([100, 100, 100, 100, 20], ADStrategyConfig.GetCDInfo(LevelType.MainLine));
        Player(4);
        Clocks(sinceAd: 1000, stageLasted: 1000, levelLasted: 1000);
        Assert.Equal([0, 0, 0, 0, 0], ADStrategyConfig.GetCDInfo(LevelType.MainLine));
        UseRemote(Remote());
        Player(1);
        // With "fast" the second number is measured from the level's begin, 90 - 40 = 50, and the
        // last from the stage's, 60 - 10 = 50. The others are the full 30, as an ad has just been
        // shown.
        Clocks(sinceAd: 0, stageLasted: 10, levelLasted: 40);
        Assert.Equal([30, 50, 30, 30, 50], ADStrategyConfig.GetCDInfo(LevelType.MainLine));
    }

    /// <summary>
    /// The setting is compared with exactly 1, so 2 does not count as on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_reset_time_one_lets_a_reward_restart_the_cool_downs(int value, bool resets) =>
        Assert.Equal(resets, new ADMuteConfig { reward_ad_reset_time = value }.RewardADResetADTime());

    [Fact]
    public void A_fetched_mute_record_mutes_ads_and_a_fetched_strategy_asks_for_a_banner_decision()
    {
        TuvoSDKExtensions.CacheData(ADMuteConfig.KEY, new ADMuteConfig { mute = 1 });
        // The call is made on an empty instance, so the mute can only come from the cached record.
        // The record must therefore be cached before OnFetchComplete runs.
        new ADMuteConfig().OnFetchComplete();
        Assert.True(PlayerData.Instance.IsADMute());

        var refreshed = 0;
        // The listener has to be registered before OnFetchComplete, which raises the event during
        // the call; no host step comes between it and the count.
        EventManager.AddListenner(GameDefine.Event.REFRESH_BANNER, _ => refreshed++);
        UseRemote(Remote());
        new ADStrategyConfig().OnFetchComplete();
        Assert.Equal(1, refreshed);
        // The logged campaign map is the cached record's, since the instance that was called has
        // none of these entries.
        Assert.Contains(Lines, l => l.Contains("ADStrategyConfig => {\"summer_ua\":\"roi\",\"blank\":\"\"}"));
    }
}
