/*
 * Drives the static SDK facade and the game's analytics wrapper, and checks what arrives in the
 * report of the app-services backend. The constructor starts the analytics core, marks app
 * services as ready and gives the player known save data. Each test then makes its calls and reads
 * them back through Sent(). TuvoSDK itself is not started here, which is what the test of the
 * guarded calls relies on. xUnit builds a new instance for each test case, so a report holds the
 * events of one case only.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

public class FacadeAndWrapperTests : AnalyticsFixture
{
    public FacadeAndWrapperTests()
    {
        A.Init();
        MakeAppServicesReady();
        // The wrapper reads the player's save data: 120 coins, 9 stars, last started picture 10007, 3 levels played.
        LocalStoreage.Preferences = new Engine.Storage.MemoryPreferences();
        // Played replaces the PlayerData instance and carries only the coins over by hand, so it
        // runs before the coins, stars and picture id are set.
        Played(3);
        PlayerData.Instance.UserCoins = 120;
        PlayerData.Instance.UserStars = 9;
        PlayerData.Instance.SetLastPsdId("10007");
    }

    /// <summary>
    /// Writes the count straight to the store, then drops the PlayerData singleton and initializes
    /// a new one, so that the count is read from the store as it would be at a game start.
    /// </summary>
    private static void Played(int count)
    {
        LocalStoreage.SetInt("PLAYED_COUNT", count);
        // The coins are taken from the old instance before the reset and written back at the end,
        // so a test that calls this again keeps its balance of 120.
        var coins = PlayerData.Instance.UserCoins;
        PlayerData.ResetInstance();
        PlayerData.Instance.Initialize();
        PlayerData.Instance.UserCoins = coins;
    }

    /// <summary>
    /// Steps the host once, then gives the app-services events in report order. Nothing is cleared,
    /// so a second call would return the earlier events again. An event without parameters gets an
    /// empty object, which lets a test look up a key without a null check.
    /// </summary>
    private List<(string Name, JObject Params)> Sent()
    {
        Host.Step();
        return EventsOf(Backends.AppServices.Report).Select(r => ((string)r["name"]!, r["params"] as JObject ?? new JObject())).ToList();
    }

    [Fact]
    public void Sign_in_reward_with_no_coins_sends_one_earn_per_prop_only()
    {
        // The coin amount is 0, so no coin event is expected. Each prop gives an event of its own
        // with value 1 and balance 0.
        TuvoSDK.LogEarnVirtualCurrencyBySign("coin", 0, 50, ["hint", "magic"]);
        var sent = Sent();
        Assert.Equal(["hint", "magic"], sent.Select(s => (string)s.Params["virtual_currency_name"]!));
        Assert.All(sent, s =>
        {
            Assert.Equal("earn_virtual_currency", s.Name);
            Assert.Equal(1, (long)s.Params["value"]!);
            Assert.Equal(0, (long)s.Params["balance"]!);
            Assert.Equal("reward", (string)s.Params["item_category"]!);
            Assert.Equal("sign", (string)s.Params["item_name"]!);
        });
    }

    [Fact]
    public void Spending_on_two_props_sends_two_spends_with_the_full_value_and_balance()
    {
        TuvoSDK.LogSpendVirtualCurrencyWithProps("coin", 30, 70, ["hint", "magic"]);
        // With null props the call adds nothing, so the two events below both come from the first
        // call. Its 30 is repeated for each prop, not split into 15 and 15.
        TuvoSDK.LogSpendVirtualCurrencyWithProps("coin", 30, 70, null);
        var sent = Sent();
        Assert.Equal(["hint", "magic"], sent.Select(s => (string)s.Params["item_name"]!));
        Assert.All(sent, s => Assert.Equal((30L, 70L), ((long)s.Params["value"]!, (long)s.Params["balance"]!)));
    }

    [Fact]
    public void Predefined_event_names_and_optional_parameters()
    {
        TuvoSDK.LogTutorialImp(3);
        // The two calls differ only in the last argument: an empty text leaves item_name out of
        // the event, while "main" is sent.
        TuvoSDK.LogNotiPermImp(1, 2, 0, "start", "dialog", "");
        TuvoSDK.LogNotiPermImp(1, 2, 0, "start", "dialog", "main");
        // The entry from the extra dictionary is what arrives under "type", beside the "granted"
        // of the call itself.
        TuvoSDK.LogAttReguideResult("t", "ok", "granted", 1, 2, new Dictionary<string, object> { ["type"] = "extra" });
        var sent = Sent();
        Assert.Equal(["tutorial_3_imp", "noti_perm_imp", "noti_perm_imp", "att_reguide_result"], sent.Select(s => s.Name));
        Assert.Null(sent[1].Params["item_name"]);
        Assert.Equal("main", (string)sent[2].Params["item_name"]!);
        Assert.Equal(("extra", "granted"), ((string)sent[3].Params["type"]!, (string)sent[3].Params["item_category"]!));
    }

    [Fact]
    public void Guarded_calls_before_the_start_only_log()
    {
        // The constructor started only the analytics core, so these calls stop at their guard:
        // each leaves no event, and the exception leaves no crash record either.
        TuvoSDK.SetScreen("UIMainView", "x");
        TuvoSDK.LogLevelStart(1, "play", "main", "n", "", false);
        TuvoSDK.CrashException(new InvalidOperationException("boom"));
        TuvoSDK.LogHpPoints("fight", 5, 9, 4);
        Assert.Empty(Sent());
        Assert.Contains(Lines, l => l.Contains(":: SetScreen UIMainView can not be set before SDK init!"));
        Assert.Contains(Lines, l => l.Contains("[Tuvo] :: LogLevelStart 1 :: Please call <TuvoSDK.Start()> first"));
        Assert.Contains(Lines, l => l.Contains("[Tuvo] :: LogHpPoints 5 :: Please call <TuvoSDK.Start()> first, before you call <LogHpChanged>."));
        Assert.Empty(Backends.Crash.Report.Records);
    }

    [Fact]
    public void Consuming_coins_without_a_picture_names_the_last_started_one()
    {
        // An empty picture id falls back to 10007, the last started one set in the constructor;
        // 20001 is sent as given. Both events carry the balance 120, because reporting a purchase
        // does not itself take coins.
        ZQGameAnalytics.ConsumeCoinEvent(ZQGameAnalytics.ConsumeCoinSources.BuyHintStore, 30, "");
        ZQGameAnalytics.ConsumeCoinEvent(ZQGameAnalytics.ConsumeCoinSources.UnlockStory, 10, "20001");
        var sent = Sent();
        Assert.Equal(["10007", "20001"], sent.Select(s => (string)s.Params["level_name"]!));
        Assert.All(sent, s => Assert.Equal(120, (long)s.Params["balance"]!));
    }

    /// <summary>
    /// A null currency means that the prop id has no event name, so nothing may be sent for it.
    /// </summary>
    [Theory]
    [InlineData("1001", "hint")]
    [InlineData("1002", "magic")]
    [InlineData("1003", "regroup")]
    [InlineData("1004", null)]
    public void Prop_earns_by_prop_id(string propId, string? currency)
    {
        PlayerData.Instance.AddPropsCount(propId, 3);
        // The expected balance is read back after the add, so the test does not depend on how many
        // props a new player starts with.
        var balance = PlayerData.Instance.GetPropsCount(propId);
        ZQGameAnalytics.AddPropsEvent(propId, "coin", 2, "10001", "store");
        var sent = Sent();
        if (currency == null)
        {
            Assert.Empty(sent);
            return;
        }
        var p = Assert.Single(sent).Params;
        Assert.Equal(currency, (string)p["virtual_currency_name"]!);
        Assert.Equal(balance, (long)p["balance"]!);
        Assert.Equal("coin", (string)p["item_category"]!);
    }

    /// <summary>
    /// Continue wins over replay: the last row sets both flags and expects "continue".
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "play")]
    [InlineData(true, false, false, "replay")]
    [InlineData(true, true, false, "continue")]
    public void Level_start_names_how_the_level_was_started(bool replay, bool isContinue, bool unused, string startType)
    {
        _ = unused;
        ZQGameAnalytics.LevelStart("main", "10001", "MainLine_PSDID_10001", 1, replay, isContinue, 2);
        var p = Assert.Single(Sent()).Params;
        Assert.Equal(startType, (string)p["start_type"]!);
        Assert.Equal(2, (long)p["play_count"]!);
        Assert.Equal("10001", (string)p["item_id"]!);
    }

    /// <summary>
    /// The success event needs the played count to equal the configured number exactly: 10 of 10
    /// sends level_end_success_10, while 11 has passed it and sends only level_end.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10, 10, "success", "level_end_success_10")]
    [InlineData(false, false, 10, 11, "success", null)]
    [InlineData(true, false, 10, 3, "exit", null)]
    [InlineData(false, true, 10, 3, "success", null)]
    public void Level_end_and_its_success_event(bool exit, bool vpn, int successNum, int played, string result, string? successEvent)
    {
        TuvoSettings.Instance.AnalyticsSetting.levelEndSuccessNum = successNum;
        Played(played);
        ZQGameAnalytics.LevelEnd("main", "10001", "MainLine_PSDID_10001", 1, exit, 5000, 12, false, 9000, vpn);
        var sent = Sent();
        Assert.Equal("level_end", sent[0].Name);
        Assert.Equal(result, (string)sent[0].Params["result"]!);
        Assert.Equal(0, (long)sent[0].Params["revive"]!);
        Assert.Equal(9000, (long)sent[0].Params["level_duration"]!);
        // When nothing follows level_end, the default tuple has a null name, which matches a null
        // expectation. SingleOrDefault throws if more than one event follows.
        Assert.Equal(successEvent, sent.Skip(1).SingleOrDefault().Name);
        if (successEvent != null) Assert.Equal(played, (long)sent[1].Params["level"]!);
    }

    /// <summary>
    /// Both conditions must hold: main-line level 3 is past the limit of 2, and daily level 1 is
    /// below it but of the wrong type.
    /// </summary>
    [Theory]
    [InlineData(LevelType.MainLine, 2, true)]
    [InlineData(LevelType.MainLine, 3, false)]
    [InlineData(LevelType.Daily, 1, false)]
    public void Drag_events_only_for_early_main_line_levels(LevelType type, int number, bool sent)
    {
        ZQGameAnalytics.DragSuccessEvent(new ALevel { type = type, level = number, psdID = "p" }, 4);
        var events = Sent();
        Assert.Equal(sent, events.Count == 1);
        // The level travels as the text "2", while the drag count stays a number.
        if (sent) Assert.Equal(("patch_drag_success", "2", 4L), (events[0].Name, (string)events[0].Params["level"]!, (long)events[0].Params["num"]!));
    }

    /// <summary>
    /// Missing values are replaced, not dropped: a null picture id becomes "-999" and a null text
    /// becomes "is_null".
    /// </summary>
    [Theory]
    [InlineData(null, null, "-999", "is_null")]
    [InlineData("10001", "short", "10001", "short")]
    public void Level_start_exception_texts(string? psd, string? text, string psdSent, string textSent)
    {
        ZQGameAnalytics.LevelStartException(psd, text);
        var p = Assert.Single(Sent()).Params;
        Assert.Equal((psdSent, textSent), ((string)p["psdID"]!, (string)p["exception"]!));
    }

    [Fact]
    public void A_long_level_start_exception_is_cut_to_two_hundred_characters()
    {
        ZQGameAnalytics.LevelStartException("1", new string('x', 250));
        Assert.Equal(200, ((string)Assert.Single(Sent()).Params["exception"]!).Length);
    }
}
