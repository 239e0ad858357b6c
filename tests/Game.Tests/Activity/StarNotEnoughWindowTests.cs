/*
 * Checks what the star shortage popup shows for a running, a past and an idle activity under
 * different balances. The constructor registers the window templates, loads two activity rows,
 * sets the clock and leaves one known coin pack in the store. The theory then sets the balances,
 * opens the popup through the window manager and compares texts, picture and offer with one row of
 * Cases. A last test opens the popup with a parameter missing.
 */
using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;

namespace Game.Tests.Activity;

/// <summary>The star shortage popup: what it says is missing for each kind of activity and balance, and when it offers the coin pack.</summary>
public sealed class StarNotEnoughWindowTests : ActivityFixture
{
    /// <summary>
    /// The rows carry 2019 while the clock is set to 2026. March still counts as running on 12
    /// March because the day lies between the 10th and the 15th, whereas February's 1st to 3rd do
    /// not contain it.
    /// </summary>
    private static readonly ActivityRow March = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 15));
    private static readonly ActivityRow February = new("90002", Utc(2019, 2, 1), Utc(2019, 2, 3));

    public StarNotEnoughWindowTests()
    {
        ActivityWindowTemplates.Register(TemplateRegistry.Of(Host.World));
        Load(March, February);
        // The rows and the clock both have to be in place before the refresh, which picks the
        // current activity from them.
        At(Utc(2026, 3, 12, 12));
        Schedule.RefreshCurActivity();
        // Emptied first, so the pack added next is the only one and the popup must show its 4000
        // coins and its price of 7.
        StoreData.Instance.coinProducts.Clear();
        StoreData.Instance.coinProducts.Add(new StoreData.GoodsConfigInfo
        {
            goodsName = "coin3", itemType = StoreData.ItemType.Coin, itemCount = new EInt(4000), costType = StoreData.CostType.Coin, price = 7,
        });
    }

    /// <summary>
    /// Active is the March row as loaded, History the same row marked as already opened, and
    /// Neither the February row.
    /// </summary>
    public enum Kind { Active, History, Neither }

    /// <summary>
    /// Star and Coin share the single picture and differ in its sprite, Both uses the double one,
    /// and Untouched means neither is active.
    /// </summary>
    public enum Picture { Star, Coin, Both, Untouched }

    /// <summary>
    /// A running activity asks only for stars, so 20 of 30 stars with no coins names stars alone. A
    /// past one asks for both: 40 stars and 100 coins lack only coins, 10 and 100 lack both, and 10
    /// and 900 lack only stars.
    /// </summary>
    public static TheoryData<Kind, int, int, string, Picture, bool> Cases() => new()
    {
        // kind, stars held, coins held -> title, illustration, coin pack; the sub level costs 30 stars and 500 coins.
        { Kind.Active, 20, 0, "Earn_Stars", Picture.Star, false },
        { Kind.History, 40, 100, "Earn_Coins", Picture.Coin, true },
        { Kind.History, 10, 100, "Earn_StarsCoins", Picture.Both, true },
        { Kind.History, 10, 900, "Earn_Stars", Picture.Star, false },
        // Neither running nor played: nothing is asked, so nothing is short.
        { Kind.Neither, 0, 0, "Earn_Stars", Picture.Untouched, false },
    };

    /// <summary>
    /// Finds the description term from the title term, so a case has to name only the title.
    /// </summary>
    private static readonly Dictionary<string, string> DesOf = new()
    {
        ["Earn_Stars"] = "star_not_enough", ["Earn_Coins"] = "activity_coin_not_enough", ["Earn_StarsCoins"] = "coinstar_not_enough",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_popup_names_what_is_short_and_offers_coins_only_when_coins_are_short(Kind kind, int stars, int coins,
        string title, Picture picture, bool offer)
    {
        var activity = kind == Kind.Neither ? Activity("90002") : Activity("90001");
        if (kind == Kind.History) activity.alreadyOpened = true;
        // Both balances are set before the popup opens, as its texts and picture depend on them.
        Player.UserStars = new EInt(stars);
        Player.UserCoins = new EInt(coins);
        var level = new ALevel { psdID = "100001", type = LevelType.Activity, unlockStar = 30, unlockCoin = 500 };

        UIManager.Instance.Show(UIID.UIStarNotEnough, [activity, level]);
        Step(5);
        var popup = UIManager.Instance.GetUI<UIStarNotEnough>(UIID.UIStarNotEnough)!;

        Assert.Equal(ILUtil.Translate(title), popup.txtTitle!.Text);
        Assert.Equal(ILUtil.Translate(DesOf[title]), popup.txtDes!.Text);
        // The translation has to differ from its key. If the term were missing and came back as it
        // is, the comparison above could pass without a real text.
        Assert.NotEqual(title, popup.txtTitle.Text);
        var (single, both) = (popup.objSingle!.ActiveSelf, popup.objDouble!.ActiveSelf);
        switch (picture)
        {
            case Picture.Both: Assert.True(both && !single); break;
            case Picture.Untouched: Assert.False(both || single); break;
            default:
                Assert.True(single && !both);
                // Compares by reference, so an equal-looking copy of the sprite would not pass.
                Assert.Same(picture == Picture.Star ? popup.spStar : popup.spCoin, popup.imgSingle!.Sprite);
                break;
        }
        Assert.Equal(offer, popup.objGoodsNode!.ActiveSelf);
        if (offer)
        {
            Assert.Equal("4000", popup.rewardCount!.Text);
            Assert.Equal("7", popup.goodsPrice!.Text);
        }
        // Nothing was paid for looking.
        Assert.Equal(stars, Player.UserStars.Value);
        Assert.Equal(coins, Player.UserCoins.Value);
    }

    /// <summary>
    /// The activity is passed without a level. The popup must then be gone after five steps.
    /// </summary>
    [Fact]
    public void Opened_without_both_parameters_it_closes_itself()
    {
        UIManager.Instance.Show(UIID.UIStarNotEnough, [Activity("90001")]);
        Step(5);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIStarNotEnough));
    }
}
