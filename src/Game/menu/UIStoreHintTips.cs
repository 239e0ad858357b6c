/*
 * Sells a prop for coins, with the prop's name taken from the first popup parameter. OnBeforStart
 * turns that name into a price and an icon, and from then on changes of the number go through the
 * Count setter, which redraws the count, the total and the button states together. OnBtnBuy takes
 * the coins, adds the props to the player and logs the purchase, then hands over to PlayCoinAnim.
 * While that animation runs, _isPlayAnim blocks plus, minus, buy and close, and a timer ends the
 * popup.
 */
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>Buys a chosen number of one prop for coins: plus and minus (held down they repeat), the most the coins afford, buy.</summary>
public sealed class UIStoreHintTips : UIPopup
{
    public const float hintInitScale = 0.3f;

    public Node? btnClose, btnCloseBG, btnMinus, btnAdd, btnBuy, txtCount, txtBuyCoin, txtCoinCount, txtPropsCount, txtHintTips;
    public Node? imgIcon, imgPropsIcon, imgPropsTips, imgAdd, imgMinus, txtTitle, animNode, endPos;
    public LongPressEventTrigger? etAdd, etMinus;
    public AlphaGroup? canvasGroupNode;
    /// <summary>The coin and prop counters, faded in once the popup has opened.</summary>
    public AlphaGroup? coinNodeGroup, propsNodeGroup;

    private int _count, _price;
    private string _goodsName = "";
    /// <summary>
    /// Set by PlayCoinAnim and cleared in OnBeforStart; the button handlers return early while it
    /// is true, so one opening cannot buy twice.
    /// </summary>
    private bool _isPlayAnim;
    private int _animHintNum = 10;
    /// <summary>
    /// Id of the closing timer, or -1 when none is pending.
    /// </summary>
    private int _timerId = -1;

    public string GoodsName => _goodsName;
    public int Price => _price;
    public bool IsPlayingAnim => _isPlayAnim;

    private PlayTweens Tweens => PlayTweens.Of(World!);

    protected override void OnCreate()
    {
        base.OnCreate();
        txtHintTips?.SetActive(false);
    }

    /// <summary>The chosen count; setting it redraws the count, the total price and the plus and minus states.</summary>
    public int Count
    {
        get => _count;
        set
        {
            // Uses _price for the total and the limit, so the price has to be read before Count is
            // assigned. The value is stored as given; the callers keep it at 1 or more.
            _count = value;
            SetText(txtCount, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Widened to long before multiplying, so a large count times the price does not wrap
            // around.
            SetText(txtBuyCoin, ((long)value * _price).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Grey changes the colour alone and leaves the button clickable, which is why OnBtnAdd
            // and OnBtnMinus check the limits themselves.
            SetGrey(imgMinus, value < 2);
            SetGrey(imgAdd, value >= GetMaxCount());
        }
    }

    private static void SetText(Node? node, string text)
    {
        var label = node?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    // The grey pictures of plus and minus: the same button, faded.
    private static void SetGrey(Node? node, bool grey)
    {
        var g = node?.GetComponent<Graphic>();
        if (g != null) g.Color = g.Color with { A = grey ? 0.45f : 1f };
    }

    protected override void OnBeforStart()
    {
        var p = GetParam();
        _goodsName = p is { Length: > 0 } && p[0] is string name ? name : "";
        _shieldCloseAnim = true;
        _price = CoinConfig.Current.GetPropsPrice(_goodsName);
        _isPlayAnim = false;
        var icon = WindowSkins.Get(StoreProps.Icon(_goodsName));
        // The flying node's first child gets the same icon; a missing or childless animNode yields
        // null and is skipped. Without an icon the images keep the sprite they have.
        foreach (var n in new[] { imgIcon, imgPropsIcon, imgPropsTips, animNode is { ChildCount: > 0 } a ? a.GetChild(0) : null })
        {
            var image = n?.GetComponent<Image>();
            if (image != null && icon != null) image.Sprite = icon;
        }
        SetText(txtTitle, ILUtil.Translate(PuzzleGame.Play.PropsMgr.GetGamePropsTitle(_goodsName)));
        // Comes after the price lookup, because the setter multiplies by _price.
        Count = 1;
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnBtnClose, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, OnBtnClose, WindowSound.BtnSound);
        AddButtonListenner(btnAdd, OnBtnAdd, WindowSound.BtnSound);
        AddButtonListenner(btnMinus, OnBtnMinus, WindowSound.BtnSound);
        AddButtonListenner(btnBuy, OnBtnBuy, WindowSound.BtnSound);
        etAdd?.AddLongPressEvent(OnAddLongPress);
        etMinus?.AddLongPressEvent(OnMinusLongPress);
        EventManager.AddListenner(GameDefine.Event.USER_COIN_CHANGE, RefreshCoin);
    }

    protected override void OnRefresh()
    {
        // Read again so that the total and the plus limit drawn below follow the current price.
        _price = CoinConfig.Current.GetPropsPrice(_goodsName);
        RefreshCoin(null);
        OnEventChangeHint(null);
        Count = _count < 1 ? 1 : _count;
    }

    protected override void OnOpenAnimComplete()
    {
        base.OnOpenAnimComplete();
        foreach (var group in new[] { coinNodeGroup, propsNodeGroup })
            if (group != null) Tweens.Alpha(group, 1, 0.1f);
    }

    /// <summary>How many the player's coins pay for; none when the prop has no price (nothing to divide by).</summary>
    public static int GetMaxCount(int coins, int price)
    {
        // The buy handler also refuses a total of zero, so an unpriced prop cannot be had for
        // nothing.
        if (price <= 0) return 0;
        // Rounded down to whole props: 250 coins at a price of 100 give 2.
        var max = MathF.Floor((float)coins / price);
        // As a float, int.MaxValue rounds up to 2147483648, which no int can hold; with that many
        // coins at price 1 the cap is returned instead of an overflowing cast.
        return max >= int.MaxValue ? int.MaxValue : (int)max;
    }

    public int GetMaxCount() => GetMaxCount(PlayerData.Instance.UserCoins.Value, _price);

    public void OnBtnAdd()
    {
        if (_isPlayAnim) return;
        // Count starts at 1 even when the coins pay for none, so the limit can be below the
        // current count; plus then shows the toast and changes nothing.
        if (_count < GetMaxCount()) Count = _count + 1;
        else UIManager.Instance.Show(UIID.UIToast, ["coin_not_enough"]);
    }

    public void OnBtnMinus()
    {
        if (_isPlayAnim) return;
        Count = Math.Max(1, _count - 1);
    }

    /// <summary>
    /// Repeats go through the click handler, so a held button obeys the same limit and animation
    /// lock as a tap.
    /// </summary>
    public void OnAddLongPress() => OnBtnAdd();

    public void OnMinusLongPress() => OnBtnMinus();

    public void OnBtnBuy()
    {
        if (_isPlayAnim) return;
        var total = (long)_price * _count;
        if (total <= 0) return;
        var player = PlayerData.Instance;
        // Checked here although plus is limited, since the starting count of 1 may already cost
        // more than the player has.
        if (player.UserCoins.Value < total)
        {
            UIManager.Instance.Show(UIID.UIToast, ["coin_not_enough"]);
            return;
        }
        // The cast loses nothing: the check above keeps total at or below the balance, which is an
        // int.
        player.UserCoins = new EInt(player.UserCoins.Value - (int)total);
        string source;
        switch (_goodsName)
        {
            case GameDefine.Props.HINT_ID: player.AddTipsCount(_count); source = ZQGameAnalytics.ConsumeCoinSources.BuyHintStore; break;
            case GameDefine.Props.MAGIC_ID: player.MagicCount += _count; source = ZQGameAnalytics.ConsumeCoinSources.BuyMagicStore; break;
            case GameDefine.Props.REGROUP_ID: player.RegroupCount += _count; source = ZQGameAnalytics.ConsumeCoinSources.BuyRegroupStore; break;
            default: return;
        }
        ZQGameAnalytics.ConsumeCoinEvent(source, (int)total, null);
        ZQGameAnalytics.AddPropsEvent(_goodsName, "coin", _count, player.GetLastPsdId(), "store");
        EventManager.Dispatch(GameDefine.Event.REFRESH_SOTRE_COIN_COUNT);
        // Has to follow the stock change above, because the animation works out the old stock from
        // the new one.
        PlayCoinAnim();
    }

    public void OnBtnClose()
    {
        if (_isPlayAnim) return;
        Close();
    }

    /// <summary>
    /// Assigning Count to itself keeps the number but redraws the plus state against the new
    /// balance. Before the first count is set there is nothing to redraw.
    /// </summary>
    public void RefreshCoin(IEventData? _)
    {
        SetText(txtCoinCount, CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value));
        if (_count >= 1) Count = _count;
    }

    public void OnEventChangeHint(IEventData? _) =>
        SetText(txtPropsCount, PlayerData.Instance.GetPropsCount(_goodsName).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void PlayCoinAnim()
    {
        if (_isPlayAnim) return;
        _isPlayAnim = true;
        // Limits the flight to 10 steps: buying 25 animates with 10, while the rising text still
        // says +25.
        _animHintNum = Math.Min(_count, 10);
        if (canvasGroupNode != null) Tweens.Alpha(canvasGroupNode, 0, 0.2f);
        StoreCoinFlight.RiseText(Tweens, txtHintTips, "+" + _count);
        // The purchase is already in this number, so the count-up starts at now - _count: 3 held
        // and 2 bought gives now = 5 and runs from 3 to 5.
        var now = PlayerData.Instance.GetPropsCount(_goodsName);
        StoreCoinFlight.CountUp(Tweens, txtPropsCount?.GetComponent<Label>(), now - _count, now, _animHintNum,
            v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StoreCoinFlight.Fly(Tweens, animNode, endPos, _animHintNum, hintInitScale);
        // The wait grows with the flight: 1 prop closes after 1.25 s, 10 or more after 1.7 s. The
        // id is reset first, so OnDestroy does not stop a timer that has already fired.
        _timerId = Timer.Instance.SetTimeout(_animHintNum * 0.05f + 1.2f, () => { _timerId = -1; Close(); });
    }

    protected override void OnDestroy()
    {
        // Pairs with AddEvent; left registered, a coin change would still call into the destroyed
        // popup.
        EventManager.RemoveListenner(GameDefine.Event.USER_COIN_CHANGE, RefreshCoin);
        if (_timerId != -1 && Coroutiner.HasInstance) Timer.Instance.Stop(_timerId);
        _timerId = -1;
        base.OnDestroy();
    }
}
