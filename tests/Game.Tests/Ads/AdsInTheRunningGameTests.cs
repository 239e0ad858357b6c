using Engine.Logging;
using Engine.Storage;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Ads;
using Step = Game.Tests.Ads.ScriptedAdNetwork.Step;

namespace Game.Tests.Ads;

/// <summary>
/// The game started as the desktop starts it, on a fresh data folder whose remote values open every ad
/// point at once and mute ads, with the scripted network as its ad network: the start gate, the mute,
/// the interstitials of level 1, and a rewarded ad closed twice.
/// </summary>
public sealed class AdsInTheRunningGameTests : RoadGame
{

    public AdsInTheRunningGameTests() : base("ads-running") => SdkLog.Level = SdkLog.LogLevel.Max;

    [Fact]
    public void Level_one_shows_its_interstitials_and_a_rewarded_ad_ends_once()
    {
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile), """
            {
              "ad_strategy_config": { "default_ad_strategy": "open", "strategy_config": { "open": { "unlock_inter": 0, "unlock_ban": 0, "type_0": [[0]] } } },
              "ad_mute": { "mute": 1, "reward_ad_reset_time": 1 }
            }
            """);
        var network = new ScriptedAdNetwork();
        var host = LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = network });
        var game = _game!;
        var adEnds = new List<bool>();
        EventManager.AddListenner(GameDefine.Event.AD_END, d => adEnds.Add(((EventData<bool>)d!).Data));

        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish:\n" + Recent(25));
        Assert.True(host.StepUntil(() => TuvoSDK.IsAdsReady() && ADManager.Instance.IsRequestedInterstitial, 1200), "ads never got ready:\n" + Recent(25));
        Assert.True(host.StepUntil(() => network.Muted, 600), "the remote mute never reached the ad network");
        // Requesting the banner and the interstitials is ordinary: an info line, never an error.
        var requests = _log.Lines.Where(l => l.Message.StartsWith("[ADStrategyConfig] 请求", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, requests.Count);
        Assert.All(requests, l => Assert.Equal(LogLevel.Info, l.Level));

        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) != null, 1200), "level 1 did not open");
        PuzzleDriver.PlayToTheEnd(host, view!);
        Assert.True(host.StepUntil(() => network.Shows.Any(s => s.Placement == "AUTO_GameWin_MainLine_End"), 900),
            "no level-end interstitial:\n" + Recent(25));
        host.StepSeconds(1.5);

        var interstitials = network.Shows.Where(s => s.Format == AdFormat.Interstitial).Select(s => s.Placement).ToList();
        Assert.Contains("AUTO_Gaming_MainLine_Start", interstitials);
        Assert.Equal(interstitials.Count, adEnds.Count(e => !e));
        Assert.False(ADManager.Instance.IsShowing);

        // A rewarded ad whose close is reported twice.
        network.Script = [Step.Displayed, Step.Revenue, Step.Reward, Step.Hidden, Step.Hidden];
        var calls = new List<string>();
        adEnds.Clear();
        host.Run(() => Assert.True(ADManager.Instance.ShowRewardedAD("Level_Reward", () => calls.Add("reward"), _ => calls.Add("fail"),
            () => calls.Add("dismiss"))));
        host.StepSeconds(1.1);
        Assert.Equal(["reward", "dismiss"], calls);
        Assert.Equal([true], adEnds);

        // Revenue went through the hub into the analytics files and the stored ad state.
        host.SetPaused(true);
        var appServices = File.ReadAllText(Path.Combine(_root, "Analytics", Services.Analytics.AppServicesAnalytics.FileName));
        Assert.Contains("\"rads_rewarded\"", appServices);
        Assert.Contains("\"first_rads_rewarded\"", appServices);
        Assert.Contains("\"tch_ad_rev_roas_001\"", appServices);
        var stored = PuzzleGame.Sdk.TuvoSDKModel.Preferences!.GetString(AdsModelStorage.StorageKey, "");
        Assert.Contains("\"hasFirstRadsReward\":true", stored);
    }

    private PuzzleGame.App.Game Launch(ScriptedAdNetwork network)
    {
        _host?.Dispose();
        GameProcessState.Reset();
        LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = network });
        return _game!;
    }

    [Fact]
    public void The_next_start_after_ad_removal_and_a_mute_keeps_ads_off_and_quiet_from_the_start()
    {
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile), """{ "ad_mute": { "mute": 1 } }""");
        var first = new ScriptedAdNetwork();
        var game = Launch(first);
        Assert.True(_host!.StepUntil(() => game.StartupCompleted && TuvoSDK.IsAdsReady() && first.Muted, 1200), "the first run never muted its ads:\n" + Recent(25));
        _host.Run(() => PlayerData.Instance.SetRemovedAds(true));
        _host.SetPaused(true);

        // The next start has no remote values: the mute and the ad removal come from the save data.
        File.Delete(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile));
        var second = new ScriptedAdNetwork();
        game = Launch(second);
        Assert.True(_host.StepUntil(() => second.Muted, 60), "the stored mute was not applied at the start");
        Assert.True(_host.StepUntil(() => game.StartupCompleted && TuvoSDK.IsAdsReady(), 1200), "ads never got ready:\n" + Recent(25));
        _host.StepSeconds(2);
        // The mediation's start turned its mute off, and the player's mute was put back at once.
        Assert.Contains(false, second.MuteCalls);
        Assert.True(second.Muted, string.Join(",", second.MuteCalls));
        Assert.True(TuvoSDKModel.Instance.IsNoAds);
        Assert.True(AdService.Instance.Model.BuyNoAds);
        Assert.DoesNotContain(second.Loads, f => f == AdFormat.Banner);
        Assert.False(ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, LevelType.MainLine, null, true));
        Assert.True(ADManager.Instance.IsRewardAdReady());
    }
}
