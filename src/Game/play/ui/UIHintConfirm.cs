/*
 * Runs the window that tops up one prop, whose id and game view arrive as window parameters.
 * OnRefresh copies them into fields with the configured price and count, and the buttons act on
 * those fields later. Buying takes the coins at once, while the ad route shows a ready ad or waits
 * through the loading window until one loads. Either route, once it succeeds, adds the same count
 * of props and dispatches GAME_BUY_PROPS_SUCCESS with the id and count.
 */
using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>Out of a prop: buy a pack for coins, earn one with a rewarded ad, or go to the store.</summary>
public sealed class UIHintConfirm : UIPopup
{
    public Node? btnClose, btnCloseBG, btnBuy, btnAD, btnStore;
    public Label? txtHintCount, txtPrice, txtCoinCount, i2Title, i2Des;
    public Image? imgIcon;
    private string _propsId = "";
    private UIGameView? _uiGameView;
    /// <summary>
    /// _price is for one unit: the label and the charge both use _price times _count, so a price of
    /// 50 and a count of 3 cost 150 coins.
    /// </summary>
    private int _price, _count;
    private string? _psdId, _eventItemName;
    /// <summary>
    /// Set in OnDestroy and not reset, so a late ad-loaded event can't show an ad for a window that
    /// is gone.
    /// </summary>
    private bool _isClose;
    private bool _waitingForAd;
    private CancellationTokenSource? _cancellation;

    public string PropsId => _propsId;

    protected override void OnBeforStart() => _cancellation = new CancellationTokenSource();

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnBtnClose, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, OnBtnClose, WindowSound.BtnSound);
        AddButtonListenner(btnBuy, OnBtnBuy, WindowSound.BtnSound);
        AddButtonListenner(btnAD, OnBtnAD, WindowSound.BtnSound);
        AddButtonListenner(btnStore, OnBtnStore, WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.USER_COIN_CHANGE, OnCoinChangeEvent);
    }

    protected override void OnRefresh()
    {
        var p = GetParam();
        // A missing or null first parameter leaves the id empty instead of throwing.
        _propsId = p is { Length: > 0 } ? p[0]?.ToString() ?? "" : "";
        _uiGameView = p is { Length: > 1 } && p[1] is UIGameView v ? v : null;
        var coins = CoinConfig.Current;
        _price = coins.GetPropsPrice(_propsId);
        _count = coins.GetPropsCount(_propsId);
        _psdId = _uiGameView?.GetPsdID();
        _eventItemName = _uiGameView?.GetEventItemName();
        if (txtPrice != null) txtPrice.Text = ((long)_price * _count).ToString(CultureInfo.InvariantCulture);
        if (txtHintCount != null) txtHintCount.Text = "+" + _count.ToString(CultureInfo.InvariantCulture);
        SetTerm(i2Title, PropsMgr.GetGamePropsTitle(_propsId));
        SetTerm(i2Des, PropsMgr.GetGamePropsDes(_propsId));
        if (imgIcon != null)
        {
            var sprite = IconOf(_propsId);
            imgIcon.Sprite = sprite;
            imgIcon.Enabled = sprite != null;
        }
        // The handler ignores its argument, so a direct call with null fills the coin label before
        // any change event comes.
        OnCoinChangeEvent(null);
    }

    // The prop icons ship with the windows' common art.
    private static Engine.Assets.Sprite? IconOf(string id) => id switch
    {
        GameDefine.Props.HINT_ID => WindowSkins.Get(WindowSkins.Hint),
        GameDefine.Props.MAGIC_ID => WindowSkins.Get(WindowSkins.Magic),
        GameDefine.Props.REGROUP_ID => WindowSkins.Get(WindowSkins.Regroup),
        _ => null,
    };

    /// <summary>
    /// Falls back to the term when its translation is null or empty, so the label isn't left blank.
    /// </summary>
    private static void SetTerm(Label? label, string term)
    {
        if (label == null) return;
        var text = ILUtil.Translate(term);
        label.Text = string.IsNullOrEmpty(text) ? term : text;
    }

    private void OnCoinChangeEvent(IEventData? data)
    {
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value);
    }

    public string GetRewardADCategory()
    {
        // The title term goes in as it is, not translated as in the title label. With no current
        // level, the category is the one for LevelType.None.
        var word = PropsMgr.GetGamePropsTitle(_propsId);
        var type = GameManager.Instance.GetModel().GetCurrentLevel()?.type ?? LevelType.None;
        return "Tips_" + word + "_" + GameManager.GetCategoryByLevelType(type);
    }

    public void OnBtnBuy()
    {
        // Multiplied as long, so a large price times count can't wrap to a negative int and pass
        // the coin check.
        var total = (long)_price * _count;
        var player = PlayerData.Instance;
        if (player.UserCoins.Value < total)
        {
            Close();
            UIManager.Instance.Show(UIID.UIStore);
            return;
        }
        // The coins go and the props arrive before GAME_BUY_PROPS_SUCCESS is dispatched, so its
        // listeners find the new balance and stock.
        player.UserCoins = player.UserCoins.Value - (int)total;
        player.AddPropsCount(_propsId, _count);
        ZQGameAnalytics.AddPropsEvent(_propsId, "coin", _count, _psdId ?? "", _eventItemName ?? "");
        Close();
        var source = _propsId switch
        {
            GameDefine.Props.HINT_ID => "buy_hint_game_view",
            GameDefine.Props.MAGIC_ID => "buy_magic_game_view",
            GameDefine.Props.REGROUP_ID => "buy_regroup_game_view",
            _ => null,
        };
        if (source != null) ZQGameAnalytics.ConsumeCoinEvent(source, (int)total, _psdId);
        EventManager.Dispatch(GameDefine.Event.GAME_BUY_PROPS_SUCCESS, new EventData<(string, int)>((_propsId, _count)));
    }

    public void OnBtnAD()
    {
        if (ADManager.Instance.IsRewardAdReady())
        {
            ShowRewarded();
            Close();
            return;
        }
        // No ad is requested here: the wait begins when StartWaiting is called. Both callbacks
        // have the same type, stop first and start second, so the compiler would not catch a swap.
        UIManager.Instance.Show(UIID.UIStoreLoading, [2, 0, "Watch_AD", (Action)StopWaiting, (Action)StartWaiting]);
    }

    private void StartWaiting()
    {
        // Each call requests an ad again, but the flag keeps the listener from being added a
        // second time.
        ADManager.Instance.RequestRewardedAD();
        if (_waitingForAd) return;
        _waitingForAd = true;
        EventManager.AddListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardLoaded);
    }

    /// <summary>
    /// OnDestroy calls this too, whether or not a wait is running, so the listener is removed
    /// without checking the flag.
    /// </summary>
    private void StopWaiting()
    {
        _waitingForAd = false;
        EventManager.RemoveListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardLoaded);
    }

    private void OnRewardLoaded(IEventData? data)
    {
        if (_isClose) return;
        ShowRewarded();
        Close();
        UIManager.Instance.Remove(UIID.UIStoreLoading);
    }

    /// <summary>Shows the ad; what it grants is fixed now, from the window as it is when the ad is asked for.</summary>
    private void ShowRewarded()
    {
        // Both callers close the window straight after this, so the callbacks use these copies and
        // not the fields.
        string id = _propsId, psd = _psdId ?? "", item = _eventItemName ?? "";
        var count = _count;
        var rewarded = false;
        ADManager.Instance.ShowRewardedAD(GetRewardADCategory(), () =>
        {
            rewarded = true;
            PlayerData.Instance.AddPropsCount(id, count);
            ZQGameAnalytics.AddPropsEvent(id, "rv", count, psd, item);
            Log.I("ShowRewardedAD rewardAction === called");
        }, message => Log.I("ShowRewardedAD failAction === called " + message), () =>
        {
            Log.I("ShowRewardedAD dismissAction === called");
            // The success event waits for the dismissal and goes out only if the reward callback
            // has run by then; otherwise dismissal just logs.
            if (rewarded) EventManager.Dispatch(GameDefine.Event.GAME_BUY_PROPS_SUCCESS, new EventData<(string, int)>((id, count)));
        });
    }

    /// <summary>
    /// Unlike OnBtnBuy, this doesn't close the window first: the callback handed to the store
    /// removes it.
    /// </summary>
    public void OnBtnStore() => UIManager.Instance.Show(UIID.UIStore, null, _ => UIManager.Instance.Remove(UIID.UIHintConfirm));

    public void OnBtnClose() => Close();

    protected override void OnDestroy()
    {
        _isClose = true;
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        EventManager.RemoveListenner(GameDefine.Event.USER_COIN_CHANGE, OnCoinChangeEvent);
        StopWaiting();
    }
}
