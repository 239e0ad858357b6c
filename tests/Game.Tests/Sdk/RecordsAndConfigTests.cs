/*
 * Checks how default configuration records are registered and how configuration text is read,
 * without calling TuvoSDK.Init. RegistrationTests runs RegisterConfig on the fixture's main loop
 * and compares the keys and JSON left in DefaultRemoteData, then tries the welcome popup rules
 * against a fresh preferences store. ServicesConfigTests needs no host: it passes small JSON texts
 * to TuvoServicesConfig.Parse, fills ad and app settings directly, and ends by parsing the
 * tuvo_services.json kept in the source tree.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace Game.Tests.Sdk;

public class RegistrationTests : SdkFixture
{
    [Fact]
    public void Registration_writes_each_built_records_defaults_in_the_row_order_and_leaves_the_rest_to_their_owners()
    {
        var config = TuvoSDKInitConfig.Builder().Build();
        Host.Run(() => RemoteConfigRegistry.RegisterConfig(config));

        Assert.Equal(25, RemoteConfigRegistry.Rows.Count);
        Assert.Equal(Enumerable.Range(1, 25), RemoteConfigRegistry.Rows.Select(r => r.Order));
        // The keys are compared as a sequence, so a moved row fails here just as a missing or
        // renamed one does. A new record needs its key at the matching place in this list and a
        // higher count above.
        Assert.Equal(["ab_main_image_config", PuzzleGame.Features.ActivityPreviewConfig.GetKey(), PuzzleGame.Features.ActivityTipsConfig.Key, ADMuteConfig.KEY, ADStrategyConfig.KEY, ZQCDNConfig.Key, "zq_rating_config", CoinConfig.Key, ContinueStyleConfig.Key, FreeTipsByTopic.Key, "function_unlock_config",
                GamePlayConfig.Key, "game_tips_anim_config", new GatewayConfig().RemoteKey, GoodsConfig.Key, GuideConfig.Key, HintCountLevelConfig.Key, "lowmemory_config", "low_memory_quit_clean",
                PuzzleGame.Play.LuckyRewardConfig.Key, "patch_effect_config", "story_tips_config", "welcome_rule_config", PuzzleGame.Features.Mission.MissionRemoteConfig.Key, "fake_story_update_config"],
            config.DefaultRemoteData.Keys);
        var unlock = JObject.Parse((string)config.DefaultRemoteData["function_unlock_config"]);
        Assert.Equal(5, (int)unlock["activity_unlock"]!);
        Assert.Equal(7, (int)unlock["story_unlock"]!);
        // The JObject indexer gives null only when the property is absent (a JSON null would come
        // back as a token), so this proves that RemoteKey is not serialized with the record's
        // data.
        Assert.Null(unlock["RemoteKey"]);
        var rating = JObject.Parse((string)config.DefaultRemoteData["zq_rating_config"]);
        Assert.Equal([5, 3, 3], rating["duration_list"]!.Values<int>());
        Assert.Equal([4, 5, 5], rating["days_duration_list"]!.Values<int>());
        var tips = JObject.Parse((string)config.DefaultRemoteData["activity_tips_config"]);
        Assert.Equal((3, 2, 4), ((int)tips["activity_will_end_time"]!, (int)tips["activity_opening_pre_time"]!, (int)tips["activity_opening_last_time"]!));
        Assert.Empty(RemoteConfigRegistry.MissingRecords);
        // The class each row names is the class its maker makes (the start-up warms the names' contracts).
        Assert.All(RemoteConfigRegistry.Rows, r => Assert.Equal(r.RecordType, r.Make!().GetType()));
    }

    /// <summary>
    /// For Main, level 5 pops up even under NeverTrigger, while from level 6 the rule decides.
    /// OnceTrigger holds until the popup has been closed once, and AlwaysTrigger ignores the
    /// closing. An undefined popup type or rule gives false, even at level 0.
    /// </summary>
    [Theory]
    [InlineData(InitiativePopupType.Main, 5, WelcomeRuleType.NeverTrigger, false, true)]
    [InlineData(InitiativePopupType.Main, 6, WelcomeRuleType.NeverTrigger, false, false)]
    [InlineData(InitiativePopupType.Main, 6, WelcomeRuleType.OnceTrigger, false, true)]
    [InlineData(InitiativePopupType.Main, 6, WelcomeRuleType.OnceTrigger, true, false)]
    [InlineData(InitiativePopupType.Daily, int.MaxValue, WelcomeRuleType.AlwaysTrigger, true, true)]
    [InlineData(InitiativePopupType.Story, int.MaxValue, WelcomeRuleType.OnceTrigger, true, false)]
    [InlineData((InitiativePopupType)3, 0, WelcomeRuleType.AlwaysTrigger, false, false)]
    [InlineData(InitiativePopupType.Daily, 0, (WelcomeRuleType)9, false, false)]
    public void Welcome_back_popup_rules(InitiativePopupType type, int level, WelcomeRuleType rule, bool closedOnce, bool expected)
    {
        // Each case gets its own empty store before Initialize, so a popup closed in an earlier
        // case cannot count as closed here.
        Engine.Storage.MemoryPreferences store = new();
        LocalStoreage.Preferences = store;
        PlayerData.Instance.Initialize();
        if (closedOnce)
        {
            if (type == InitiativePopupType.Main) PlayerData.Instance.SetCloseWelcome();
            if (type == InitiativePopupType.Story) PlayerData.Instance.SetStoryCloseWelcome();
            if (type == InitiativePopupType.Daily) PlayerData.Instance.SetDailyCloseWelcome();
        }
        // The three fields carry the same rule, so the expected result turns on the type, the
        // level and the close flag alone.
        var c = new WelcomeBackConfig { data = rule, story_data = rule, daily_data = rule };
        Assert.Equal(expected, c.IsPopup(type, level));
    }
}

public class ServicesConfigTests
{
    /// <summary>
    /// Mode 1 is the result when the parameter is missing or out of range (7), and 2 is taken as
    /// given. In the second case tch_020 is present with 0.5 and the result is 2 although
    /// tch_fb_mode says 1.
    /// </summary>
    [Theory]
    [InlineData("{}", 1)]
    [InlineData("{\"parameters\":{\"tch_020\":0.5,\"tch_fb_mode\":1}}", 2)]
    [InlineData("{\"parameters\":{\"tch_fb_mode\":7}}", 1)]
    [InlineData("{\"parameters\":{\"tch_fb_mode\":2}}", 2)]
    public void Social_mirror_mode(string json, int mode) => Assert.Equal(mode, TuvoServicesConfig.Parse(json)!.GetTchSocialMode());

    /// <summary>
    /// Both conditions must hold: an empty product list turns purchases off despite the switch, and
    /// a missing app_settings counts as the switch being off.
    /// </summary>
    [Theory]
    [InlineData("{\"app_settings\":{\"enable_iap\":true},\"products\":[]}", false)]
    [InlineData("{\"app_settings\":{\"enable_iap\":true},\"products\":[\"coins,consumable\"]}", true)]
    [InlineData("{\"products\":[\"coins,consumable\"]}", false)]
    public void Purchases_need_the_switch_and_products(string json, bool enabled) =>
        Assert.Equal(enabled, TuvoServicesConfig.Parse(json)!.IsIAPEnabled);

    [Fact]
    public void Absent_parts_fall_back_and_unreadable_text_gives_no_configuration()
    {
        var c = TuvoServicesConfig.Parse("{\"version\":3}")!;
        Assert.Equal("", c.AppBundleId);
        Assert.Equal("", c.GetCdnHost());
        Assert.False(c.GetUsingUUID());
        Assert.Empty(c.GetUrlSchemaList());
        Assert.Null(TuvoServicesConfig.Parse("{not json"));
        Assert.Null(TuvoServicesConfig.Parse(""));
        // The bool picks the platform's list: true reads max_ids_android here, false reads
        // amazon_ids_ios below. Two ids are too few for Max, so the call fails and hands out three
        // empty strings, not the two it found.
        Assert.False(new TuvoAdSettings { max_ids_android = ["b", "i"] }.TryGetUnitIds(AdNetwork.Max, true, out var ids));
        Assert.Equal(["", "", ""], ids);
        // Amazon takes four ids, so the fifth, "x", is dropped and the call still succeeds.
        Assert.True(new TuvoAdSettings { amazon_ids_ios = ["app", "b", "i", "r", "x"] }.TryGetUnitIds(AdNetwork.Amazon, false, out ids));
        Assert.Equal(["app", "b", "i", "r"], ids);
    }

    [Fact]
    public void Settings_take_non_empty_values_and_skip_short_event_rows()
    {
        var s = new TuvoSettings();
        // Read before the update so the check below compares with whatever value the settings
        // start with, which the empty and null arguments must not overwrite.
        var email = s.SupportEmail;
        s.UpdateAppSettings("b.id", "", "", "https://p", null, "https://store", "", true, "cdn.example");
        // A row needs three comma-separated parts, with the Android token second. "short,row" has
        // two and is skipped without an error, so one event remains.
        s.UpdateAttributionEvents(["level_end,tokA,tokI", "short,row"]);
        s.UpdateAttributionTokens("", "ios");

        Assert.Equal(email, s.SupportEmail);
        Assert.Equal("b.id", s.VRXSetting.bundleId);
        Assert.Equal("https://p", s.PriacyUrl);
        Assert.True(s.UsingUUID());
        Assert.Equal("cdn.example", s.CdnHost());
        Assert.Single(s.AnalyticsSetting.attributionEventList);
        Assert.Equal("tokA", s.AnalyticsSetting.attributionEventList[0].AndroidToken);
        Assert.Equal("", s.AttributionSetting.androidAppToken);
        Assert.Equal("ios", s.AttributionSetting.iOSAppToken);
    }

    [Fact]
    public void Shipped_services_resource_reads_as_a_configuration()
    {
        // Climbs from the test binaries' folder to the one holding the solution file, so the test
        // reads the resource in the source tree. If no parent has it, root ends as null and the
        // assertion below reports that.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "PuzzleGame.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var path = Path.Combine(root!.FullName, "src", "Game", "sdk", "Resources", "tuvo_services.json");
        var c = TuvoServicesConfig.Parse(File.ReadAllText(path));
        Assert.NotNull(c);
        Assert.NotNull(c!.app_settings);
    }
}
