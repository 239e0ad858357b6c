/*
 * Checks the shop and the coin rules behind it: goods lists and prices, the first-purchase bonus,
 * level drops and the short form of coin amounts. Tests first put JSON records in place with
 * SetRemote where they need them, then call StoreData.Initialize, which builds the goods from
 * those records. Purchases are not called directly but dispatched as PURCHASE_OVER events, and
 * their effect is read from PlayerData's coins and from a count of REFRESH_STORE_DATA events.
 */
using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace Game.Tests.Play;

public class StoreDataTests : PlayFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the count starts at zero every time.
    /// </summary>
    private int _refreshes;

    public StoreDataTests() => EventManager.AddListenner(GameDefine.Event.REFRESH_STORE_DATA, _ => _refreshes++);

    /// <summary>
    /// The payload is positional: the success flag first, then the product name.
    /// </summary>
    private static void Purchase(bool success, string product) =>
        EventManager.Dispatch(GameDefine.Event.PURCHASE_OVER, new EventData<object[]>([success, product]));

    [Fact]
    public void DefaultsGiveSixPacksSortedAndPropsAtTheirCoinPrice()
    {
        var store = StoreData.Instance;
        store.Initialize();
        Assert.Equal([400, 2000, 4000, 8000, 20000, 40000], store.coinProducts.Select(g => g.itemCount!.Value));
        Assert.All(store.coinProducts, g => Assert.Equal(("", 0, 0), (g.bonusDes, g.goodsTag, g.firstRecharge)));
        // The props come in display order, not id order: 1003 stands before 1002.
        Assert.Equal(["1001", "1003", "1002"], store.propsProducts.Select(g => g.goodsName));
        Assert.All(store.propsProducts, g => Assert.Equal("100", g.PriceString));
        Assert.Null(store.GetGoodsConfigInfo("RemoveAds"));
    }

    [Fact]
    public void RemoteRowsChangeOnlyTheGoodsTheyNameAndCoinConfigSetsPropPrices()
    {
        // The row for "nope" names no known goods and must be passed over without breaking the
        // rows around it.
        SetRemote<GoodsConfig>("goods_config", "{\"data\":[{\"goods_name\":\"coin2\",\"reward_count\":2500,\"bonus\":\"25%\",\"goods_tag\":1,\"first_recharge\":10}," +
                                 "{\"goods_name\":\"nope\",\"reward_count\":1},{\"goods_name\":\"1001\",\"price\":50}]}");
        SetRemote<CoinConfig>("coin_config", "{\"game_hint_price\":70}");
        var store = StoreData.Instance;
        store.Initialize();
        var coin2 = store.GetGoodsConfigInfo("coin2")!;
        // The bonus text is built from the row: "25%" becomes "25% Bonus".
        Assert.Equal((2500, "25% Bonus", 1, 10), (coin2.itemCount!.Value, coin2.bonusDes, coin2.goodsTag, coin2.firstRecharge));
        // The remote list stands in for the default list, so coin1, which has no row in it, is
        // left without a count.
        Assert.Null(store.GetGoodsConfigInfo("coin1")!.itemCount);
        // The goods row says 50, but a prop takes its price from coin_config, so game_hint_price
        // wins with 70. Prop 1002 has no override and stays at 100.
        Assert.Equal(70, store.GetGoodsConfigInfo("1001")!.price);
        Assert.Equal(100, store.GetGoodsConfigInfo("1002")!.price);
    }

    /// <summary>
    /// A half goes to the even neighbour: 1% of 250 is 2.5 and gives 2, while 1% of 350 is 3.5 and
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(250, 1, 2)]
    [InlineData(350, 1, 4)]
    [InlineData(4000, 25, 1000)]
    [InlineData(2000, 10, 200)]
    [InlineData(150, 1, 2)]
    [InlineData(0, 50, 0)]
    public void FirstPurchaseBonusRoundsHalvesToEven(int count, int percent, int bonus) =>
        Assert.Equal(bonus, StoreData.FirstRechargeBonus(count, percent));

    [Fact]
    public void FirstPurchaseCreditsTheBonusOnceAndFailuresCreditNothing()
    {
        SetRemote<GoodsConfig>("goods_config", "{\"data\":[{\"goods_name\":\"coin2\",\"reward_count\":2000,\"first_recharge\":10}]}");
        var store = StoreData.Instance;
        store.Initialize();
        var player = PlayerData.Instance;
        var start = player.UserCoins.Value;

        // Four events that must change nothing: a failed purchase, a payload without a product, a
        // payload of another type, and a product that carries no coins. None of them may ask for a
        // store refresh either.
        Purchase(false, "coin2");
        EventManager.Dispatch(GameDefine.Event.PURCHASE_OVER, new EventData<object[]>([true]));
        EventManager.Dispatch(GameDefine.Event.PURCHASE_OVER, new EventData<string>("coin2"));
        Purchase(true, "RemoveAds");
        Assert.Equal(start, player.UserCoins.Value);
        Assert.Equal(0, _refreshes);

        Purchase(true, "coin2");
        // 2000 coins plus the 10% first-purchase bonus of 200. The stored flag then keeps the
        // second purchase at a plain 2000, which makes 4200 in all.
        Assert.Equal(start + 2200, player.UserCoins.Value);
        Assert.Equal(1, LocalStoreage.GetInt("FIRST_RECHARGE_coin2", 0));
        Purchase(true, "coin2");
        Assert.Equal(start + 4200, player.UserCoins.Value);
        Purchase(true, "1001");
        Assert.Equal(start + 4200, player.UserCoins.Value);
        // The two coin packs and the prop each raise one refresh, though the prop adds no coins.
        Assert.Equal(3, _refreshes);
        Assert.False(store.HasFirstRecharge(""));
    }

    [Theory]
    [InlineData(LevelType.MainLine, 20, 1)]
    [InlineData(LevelType.Daily, 20, 1)]
    [InlineData(LevelType.Story, 0, 0)]
    [InlineData(LevelType.Activity, 7, 0)]
    [InlineData(LevelType.UA, 0, 0)]
    [InlineData(LevelType.None, 0, 0)]
    public void DropFollowsTheLine(LevelType type, int coins, int stars)
    {
        // Only the activity drop is set here; the 20 coins and 1 star of the other rows are
        // defaults that survive a partial record.
        SetRemote<CoinConfig>("coin_config", "{\"limit_level_drop\":7}");
        var drop = CoinConfig.Current.GetDrop(type);
        Assert.Equal((coins, stars), (drop.coinCount, drop.starCount));
    }

    [Fact]
    public void CoinConfigListReplacesTheDefaultWholeAndPricesByPropId()
    {
        SetRemote<CoinConfig>("coin_config", "{\"mult_reward\":[2,3],\"game_magic_count\":4}");
        var config = CoinConfig.Current;
        // Reading into a list that already holds the defaults could append to it; the result must
        // be 2 and 3 alone.
        Assert.Equal([2, 3], config.mult_reward);
        // An unknown prop id gives 0 rather than an exception, and so does the empty id for the
        // price below.
        Assert.Equal((4, 1, 0), (config.GetPropsCount("1002"), config.GetPropsCount("1001"), config.GetPropsCount("9")));
        Assert.Equal((100, 0), (config.GetPropsPrice("1003"), config.GetPropsPrice("")));
    }

    /// <summary>
    /// The unit is chosen before rounding: 9999999 is still below ten million, so it is divided by
    /// 1000 and 9999.999 is written as 10000.00K.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10.00K")]
    [InlineData(12500, "12.50K")]
    [InlineData(9999999, "10000.00K")]
    [InlineData(10000000, "10.00M")]
    [InlineData(123456789, "123.46M")]
    public void ConvertValueShortensThousandsAndMillions(int value, string text)
    {
        // The decimal sign follows the current culture, so it is fixed for the call and put back
        // even when the assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal(text, CoinHelper.ConvertValue(value)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void RegisteredDefaultsCarryTheRecordsOfPlayAndTheStore()
    {
        var options = PuzzleGame.Sdk.TuvoSDKInitConfig.Builder().Build();
        RemoteConfigRegistry.RegisterConfig(options);
        var defaults = options.DefaultRemoteData;
        // The defaults are held as JSON text, so these checks also depend on there being no space
        // after the colon.
        Assert.Contains("\"main_level_drop\":20", (string)defaults["coin_config"]);
        Assert.Contains("\"reward_count\":40000", (string)defaults["goods_config"]);
        Assert.Contains("\"hide_line_level\":99999", (string)defaults["game_play_config"]);
        Assert.Contains("\"is_new\":true", (string)defaults["continue_style"]);
    }
}
