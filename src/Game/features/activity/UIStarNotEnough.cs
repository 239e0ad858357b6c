/*
 * Compares the price of a sub level with the player's stars and coins and shows what is short. The
 * coin pack is looked up before the first refresh; each refresh then reads the activity and level
 * from the window parameters, picks the texts and pictures, and shows the pack only when coins are
 * short. The pack's icon loads in the background under a token that is cancelled when the window
 * is destroyed. The window is left by closing it, by starting the purchase, or by going to the
 * main line, which also exits the activity.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

/// <summary>
/// Said when a tapped sub level of an activity map costs more than the player holds: what is missing
/// (stars, coins or both), a coin pack when coins are short, and the way back to the main line, where
/// stars are earned.
/// </summary>
public sealed class UIStarNotEnough : UIPopup
{
    public const string StarsTitleTerm = "Earn_Stars";
    public const string BothTitleTerm = "Earn_StarsCoins";
    public const string CoinsTitleTerm = "Earn_Coins";
    public const string StarsDesTerm = "star_not_enough";
    public const string BothDesTerm = "coinstar_not_enough";
    public const string CoinsDesTerm = "activity_coin_not_enough";
    public const string NothingTerm = "activity_level_tips_nothing";
    public const string ConfirmTerm = "activity_go_play";

    public Button? btnClose;
    public Button? btnConfirm;
    public Graphic? imgBtn;
    public Button? btnCloseBG;
    public Label? txtTitle, txtDes;
    public Node? objSingle;
    public Image? imgSingle;
    public Node? objDouble;
    public Sprite? spStar, spCoin;
    public Node? objGoodsNode;
    public Image? goodsIcon;
    public Label? rewardCount;
    public Button? btnBuy;
    public Label? goodsPrice;
    /// <summary>The confirm button's caption.</summary>
    public Label? confirmCaption;

    /// <summary>
    /// Tint of the confirm button while there is no next main line level: black at 30% opacity.
    /// </summary>
    private readonly Color4 _greyColor = new(0, 0, 0, 0.3f);
    // The confirm button's own colours (the "white" tint of a picture drawn in colour).
    private Color4 _btnColor = Color4.White;
    private AActivity? _curActivity;
    private ALevel? _aLevel;
    /// <summary>
    /// Serves both as the key that finds the pack in the coin products and as the name passed to
    /// the store, so the pack shown and the pack bought stay the same.
    /// </summary>
    private readonly string _goodsName = "coin3";
    private StoreData.GoodsConfigInfo? _goodsInfo;
    private CancellationTokenSource? _cancellationToken;

    public StoreData.GoodsConfigInfo? GoodsInfo => _goodsInfo;

    /// <summary>The pack icon load of the last refresh, when there was one.</summary>
    public Task? IconLoad { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Must be read before a refresh can grey the button, otherwise the grey would be kept as
        // its own colour and never undone.
        if (imgBtn != null) _btnColor = imgBtn.Color;
        spStar ??= WindowSkins.Get(WindowSkins.Star);
        spCoin ??= WindowSkins.Get(WindowSkins.Coin);
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellationToken = new CancellationTokenSource();
        // Stays null when there is no product list or no product of this name; the refresh then
        // hides the offer even if coins are short.
        _goodsInfo = StoreData.Instance.coinProducts?.FirstOrDefault(g => g.goodsName == _goodsName);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, Close, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, Close, WindowSound.BtnSound);
        AddButtonListenner(btnConfirm, GoToMainLine, WindowSound.BtnSound);
    }

    public override void BackFunc() => Close();

    protected override void OnRefresh()
    {
        var p = _param;
        // Both the activity and the level are needed to work out the price, so the window closes
        // when either is absent.
        if (p == null || p.Length < 2)
        {
            Close();
            return;
        }
        _curActivity = p[0] as AActivity;
        _aLevel = p[1] as ALevel;
        if (confirmCaption is { } ok) ok.Text = ILUtil.Translate(ConfirmTerm);

        // The grey is only a look: the button still takes taps, and GoToMainLine repeats this
        // check and answers with a toast.
        var hasNext = NextMainLineLevel() != null;
        if (imgBtn != null) imgBtn.Color = hasNext ? _btnColor : _greyColor;

        var (needStars, needCoins) = Activity.Instance.GetUnlockCast(_curActivity, _aLevel);
        var player = PlayerData.Instance;
        // Holding exactly the price is enough: 5 stars against 5 gives 0, not short, while 4
        // against 5 gives -1, short.
        var starsShort = player.UserStars.Value - needStars < 0;
        var coinsShort = player.UserCoins.Value - needCoins < 0;
        string title, des;
        if (starsShort && coinsShort)
        {
            objDouble?.SetActive(true);
            objSingle?.SetActive(false);
            (title, des) = (BothTitleTerm, BothDesTerm);
        }
        else if (starsShort)
        {
            ShowSingle(spStar);
            (title, des) = (StarsTitleTerm, StarsDesTerm);
        }
        else if (coinsShort)
        {
            ShowSingle(spCoin);
            (title, des) = (CoinsTitleTerm, CoinsDesTerm);
        }
        else (title, des) = (StarsTitleTerm, StarsDesTerm);
        if (txtDes != null) txtDes.Text = ILUtil.Translate(des);
        if (txtTitle != null) txtTitle.Text = ILUtil.Translate(title);

        if (coinsShort && _goodsInfo != null) ShowOffer(_goodsInfo);
        else objGoodsNode?.SetActive(false);
    }

    private void ShowSingle(Sprite? sprite)
    {
        objSingle?.SetActive(true);
        objDouble?.SetActive(false);
        // Without a sprite the image keeps the picture it already has.
        if (imgSingle != null && sprite != null) imgSingle.Sprite = sprite;
    }

    private void ShowOffer(StoreData.GoodsConfigInfo goods)
    {
        objGoodsNode?.SetActive(true);
        if (rewardCount != null) rewardCount.Text = (goods.itemCount?.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        if (goodsPrice != null) goodsPrice.Text = goods.PriceString;
        IconLoad = LoadIcon(goods.icon, _cancellationToken?.Token ?? CancellationToken.None);
        IconLoad.Forget("UIStarNotEnough icon");
        AddButtonListenner(btnBuy, Buy, WindowSound.BtnSound);
    }

    private async Task LoadIcon(string? path, CancellationToken token)
    {
        if (string.IsNullOrEmpty(path)) return;
        Sprite? sprite;
        try
        {
            // Only InvalidOperationException is handled below; a cancellation is not one, so it
            // ends the task and leaves the icon untouched.
            sprite = await AssetBundleManager.Instance.LoadAssetAsyncTask<Sprite>(path, _tag, token);
        }
        catch (InvalidOperationException e)
        {
            // The offer stays, with the template's coin picture.
            Log.W("[Activity] coin pack icon " + path + " did not load: " + e.Message);
            return;
        }
        // The window may have been destroyed during the await, so the icon is checked again before
        // it is written.
        if (sprite != null && goodsIcon is { IsDestroyed: false }) goodsIcon.Sprite = sprite;
    }

    private void Buy()
    {
        if (string.IsNullOrEmpty(_goodsName)) return;
        // The window closes once this call returns and does not look at the outcome of the
        // purchase.
        IAPManager.Instance.StoreBuy(_goodsName);
        Close();
    }

    /// <summary>
    /// The level after the highest one played, so 41 looks up 42; null means there is none to go
    /// to.
    /// </summary>
    private static ALevel? NextMainLineLevel() =>
        ConfigManager.Instance.GetLevel(PlayerData.Instance.GetPlayMaxLevel() + 1, LevelType.MainLine, "", false, 0);

    private void GoToMainLine()
    {
        // With no level to play, the window stays open and the player remains in the activity.
        if (NextMainLineLevel() == null)
        {
            UIManager.Instance.Show(UIID.UIToast, [NothingTerm]);
            return;
        }
        UIManager.Instance.Remove(UIID.UIActivityList);
        Activity.Instance.ExitActivity(true);
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cancelled before it is disposed, so that an icon load still running is told to stop.
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
    }
}
