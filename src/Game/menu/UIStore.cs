/*
 * Runs the store window, filling two scrolling lists from StoreData and starting purchases through
 * IAPManager. Each refresh redraws both lists by reusing row nodes, and each row is filled by its
 * own task, which sets texts at once, waits for its pictures and binds the buy button last. Those
 * tasks share one cancellation token, cancelled in OnDestroy, and check after waiting whether the
 * window is gone. Balance, product and ad-removal changes arrive as events, subscribed in AddEvent
 * and dropped in OnDestroy.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>
/// The store: coin packs sold for money, props sold for coins, the remove-ads offer, the coin counter
/// and the two explanation bubbles.
/// </summary>
public sealed class UIStore : UIBase
{
    /// <summary>
    /// Names this window in the IAP impression, click and close logs, so the three can be matched.
    /// </summary>
    public const string FromUI = "UIStore";
    public const string LabelValue = "UI/Store/label_value.png";
    public const string LabelPopular = "UI/Store/label_popular.png";

    public Node? btnClose, btnCoinTips, objCoinTips, btnHintTips, objHintTips, objMask, sr, objRemoveAds, btnRemoveAD, txtPrice;
    public Node? coinContent, propsContent, txtCoinCount;
    public ContentSizeFitterLikeToast? coinLikeToast, hintLikeToast;
    /// <summary>The texts of the two explanation bubbles.</summary>
    public Label? coinTipsText, hintTipsText;
    /// <summary>
    /// Created by the first picture load through Token; null until then and again after OnDestroy.
    /// </summary>
    private CancellationTokenSource? _token;
    /// <summary>
    /// Taken from the first window parameter and run by BackFunc; null when the opener passed no
    /// Action.
    /// </summary>
    private Action? _closeCallback;

    /// <summary>Fills still loading their pictures (tests wait for them).</summary>
    public int PendingFills { get; private set; }
    /// <summary>
    /// Read back from the counter's label, so it is the converted text and not the raw balance;
    /// empty when the label is missing.
    /// </summary>
    public string CoinText => txtCoinCount?.GetComponent<Label>()?.Text ?? "";

    private CancellationToken Token => (_token ??= new CancellationTokenSource()).Token;

    protected override void OnStart()
    {
        base.OnStart();
        TuvoSDK.LogIAPImp(FromUI);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnCoinTips, OnCoinTips, WindowSound.BtnSound);
        AddButtonListenner(btnHintTips, OnHintTips, WindowSound.BtnSound);
        AddButtonListenner(objMask, OnTipsMask, WindowSound.BtnSound);
        AddButtonListenner(btnRemoveAD, OnRemoveAD, WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.REMOVED_ADS, OnEventRemoveAds);
        EventManager.AddListenner(GameDefine.Event.REFRESH_SOTRE_COIN_COUNT, OnEventChangeCoin);
        EventManager.AddListenner(GameDefine.Event.OPEN_STORE_TIPS, OnOpenStoreTips);
        EventManager.AddListenner(GameDefine.Event.REFRESH_STORE_DATA, OnRefreshStoreData);
    }

    protected override void OnRefresh()
    {
        var p = GetParam();
        // A refresh without parameters keeps the callback from the earlier show; a first parameter
        // of another type clears it.
        if (p is { Length: > 0 }) _closeCallback = p[0] as Action;
        ShowRemoveAds(!PlayerData.Instance.IsRemovedAds());
        SetText(txtPrice, IAPManager.Instance.GetProductPriceString(GameDefine.IAP.REMOVE_ADS));
        RefreshCoinView();
        RefreshHintView();
        OnEventChangeCoin(null);
    }

    public override void BackFunc()
    {
        // The callback runs while the window is still registered with UIManager; the removal
        // follows it.
        _closeCallback?.Invoke();
        UIManager.Instance.Remove(this);
    }

    public void RefreshCoinView() => Redraw(coinContent, StoreData.Instance.coinProducts, SetGoodsItem);

    public void RefreshHintView() => Redraw(propsContent, StoreData.Instance.propsProducts, SetPropsItem);

    /// <summary>
    /// Child 0 is the template for further rows, so a container without children cannot be filled.
    /// With 2 children and 3 products, rows 0 and 1 are reused and the third is cloned from child
    /// 0.
    /// </summary>
    private void Redraw(Node? content, List<StoreData.GoodsConfigInfo> products, Func<Node, StoreData.GoodsConfigInfo, Task> fill)
    {
        if (content == null || content.ChildCount == 0) return;
        // Hiding all rows first leaves the surplus ones hidden when the product list has become
        // shorter.
        foreach (var child in content.Children) child.SetActive(false);
        for (var i = 0; i < products.Count; i++)
        {
            var item = content.ChildCount > i ? content.GetChild(i) : content.GetChild(0).Clone(content);
            item.SetActive(true);
            // Not awaited: each fill runs up to its first unfinished picture load, then the loop
            // moves on, so a slow picture holds up no other row.
            _ = fill(item, products[i]);
        }
    }

    /// <summary>
    /// Fills one coin pack row. Texts and tags are set before the first await; pictures and the buy
    /// button follow.
    /// </summary>
    public async Task SetGoodsItem(Node item, StoreData.GoodsConfigInfo entry)
    {
        PendingFills++;
        try
        {
            var bonus = item.Part("Txt_Bonus");
            bonus?.SetActive(!string.IsNullOrEmpty(entry.bonusDes));
            SetText(bonus, entry.bonusDes);
            // Only started here and awaited further down, so the texts show at once and the label
            // picture can load alongside.
            var icon = LoadSprite(entry.icon);
            SetText(item.PartAt("ObjCount/Txt_GoodsCount"), StoreData.GoodsConfigInfo.Count(entry).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var buy = item.PartAt("Btn_Buy");
            SetText(buy?.PartAt("Txt_Price"), entry.PriceString);
            var tag = item.PartAt("Img_tag");
            var first = item.PartAt("firstBuyNode");
            Task<Sprite?>? label = null;
            // A first-purchase offer takes the place of the goods tag: the two nodes are never
            // switched on together. Rows are reused, so both branches set both nodes.
            if (entry.firstRecharge > 0 && StoreData.Instance.HasFirstRecharge(entry.goodsName))
            {
                tag?.SetActive(false);
                first?.SetActive(true);
                var extra = StoreData.FirstRechargeBonus(StoreData.GoodsConfigInfo.Count(entry), entry.firstRecharge);
                SetText(first?.PartAt("txt_extra"), "+" + extra.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                first?.SetActive(false);
                // A tag other than these two gives no path, which hides the tag node and loads
                // nothing.
                var path = (StoreData.GoodsTag)entry.goodsTag switch
                {
                    StoreData.GoodsTag.Best => LabelValue,
                    StoreData.GoodsTag.Most => LabelPopular,
                    _ => null,
                };
                tag?.SetActive(path != null);
                if (path != null) label = LoadSprite(path);
            }
            SetSprite(item.PartAt("Img_Icon"), await icon);
            if (label != null) SetSprite(tag, await label);
            // The window can close during the awaits above; the finally block still lowers the
            // count on this return.
            if (IsWindowGone) return;
            // Bound whether or not the pictures arrived: a missing picture never leaves a pack unsellable.
            var button = buy?.GetComponent<Button>();
            if (button != null)
            {
                // A reused row still carries the listener of its previous fill; without this, one
                // tap would also buy the earlier pack.
                button.OnClick.RemoveAllListeners();
                AddButtonListenner(button, () => BuyCoinPack(entry), WindowSound.BtnSound);
            }
        }
        finally { PendingFills--; }
    }

    private static void BuyCoinPack(StoreData.GoodsConfigInfo entry)
    {
        // Only packs priced in money go to the IAP store; any other cost type ends here.
        if (entry.costType != StoreData.CostType.Dollar) return;
        // The click is logged only for a product IAPManager knows, but the purchase is requested
        // either way.
        if (IAPManager.Instance.GetInfo(entry.goodsName) != null) TuvoSDK.LogIAPClick(FromUI, entry.goodsName, "", "");
        IAPManager.Instance.StoreBuy(entry.goodsName);
    }

    /// <summary>
    /// Works like SetGoodsItem, but the button spends coins and so leads to a further window
    /// instead of the IAP store.
    /// </summary>
    public async Task SetPropsItem(Node item, StoreData.GoodsConfigInfo entry)
    {
        PendingFills++;
        try
        {
            var icon = LoadSprite(entry.icon);
            var buy = item.PartAt("Btn_Buy");
            SetText(buy?.PartAt("Content/Txt_Price"), entry.PriceString);
            SetText(item.PartAt("txt_name"), ILUtil.Translate(PuzzleGame.Play.PropsMgr.GetGamePropsTitle(entry.goodsName)));
            // Read once per fill and captured by the button, whereas the balance is read at each
            // tap. A changed price therefore needs a new fill.
            var price = CoinConfig.Current.GetPropsPrice(entry.goodsName);
            // When the bundle gives no picture, the prop's window skin is used instead.
            SetSprite(item.PartAt("Img_Icon"), await icon ?? WindowSkins.Get(StoreProps.Icon(entry.goodsName)));
            if (IsWindowGone) return;
            var button = buy?.GetComponent<Button>();
            if (button == null) return;
            button.OnClick.RemoveAllListeners();
            var name = entry.goodsName;
            AddButtonListenner(button, () =>
            {
                // A balance equal to the price is enough: with a price of 100, 99 coins give the
                // toast and 100 open the next window.
                if (PlayerData.Instance.UserCoins.Value < price) UIManager.Instance.Show(UIID.UIToast, ["coin_not_enough"]);
                else UIManager.Instance.Show(UIID.UIStoreHintTips, [name]);
            }, WindowSound.BtnSound);
        }
        finally { PendingFills--; }
    }

    /// <summary>A store picture from its bundle; null when no bundle holds it or the store closed meanwhile.</summary>
    private async Task<Sprite?> LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            // Carries the window's token, so closing the store cancels the load, which then ends
            // in the catch below.
            return await AssetBundleManager.Instance.LoadAssetAsyncTask<Sprite>(path, GetTag(), Token);
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException)
        {
            return null;
        }
    }

    private static void SetSprite(Node? node, Sprite? sprite)
    {
        // A null sprite keeps the picture already there. The destroyed check matters because
        // callers get here after an await, before they test whether the window is gone.
        var image = node?.GetComponent<Image>();
        if (image != null && sprite != null && !image.IsDestroyed) image.Sprite = sprite;
    }

    private static void SetText(Node? node, string text)
    {
        var label = node?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    public void OnCoinTips() => ToggleTips(objCoinTips, coinLikeToast, coinTipsText, "coin_tips");

    public void OnHintTips() => ToggleTips(objHintTips, hintLikeToast, hintTipsText, "props_tips");

    /// <summary>
    /// Opens a closed bubble or closes an open one. Text, mask and position are prepared only on
    /// the way to opening.
    /// </summary>
    private void ToggleTips(Node? bubble, ContentSizeFitterLikeToast? fitter, Label? message, string term)
    {
        if (bubble == null) return;
        if (!bubble.ActiveSelf)
        {
            // The text is filled once, on the first opening, and the fitter is refreshed only then
            // because the size depends on it.
            if (message != null && string.IsNullOrEmpty(message.Text))
            {
                message.Text = ILUtil.Translate(term);
                fitter?.Refresh();
            }
            objMask?.SetActive(true);
            PlaceUnder(bubble, bubble == objCoinTips ? btnCoinTips : btnHintTips);
        }
        bubble.SetActive(!bubble.ActiveSelf);
    }

    /// <summary>Puts a tip just under its "?" button, wherever the list has scrolled, so it covers no heading.</summary>
    private static void PlaceUnder(Node bubble, Node? button)
    {
        var parent = bubble.Parent;
        if (button == null || parent == null) return;
        // Finds the button's lowest edge in the parent's coordinates; MaxValue left over means no
        // corner could be converted, and the bubble stays where it was.
        var bottom = float.MaxValue;
        foreach (var corner in button.Rect.GetWorldCorners())
            if (parent.Rect.ScreenToLocal(corner, out var local)) bottom = MathF.Min(bottom, local.Y);
        if (bottom == float.MaxValue) return;
        const float gap = 12;
        var r = bubble.Rect;
        // Sets the pivot so that the top edge lies the gap below the button. With bottom 100,
        // height 80 and pivot 0.5, Y is 100 - 12 - 40 = 48, which puts the top at 88.
        r.LocalPosition = new System.Numerics.Vector2(r.LocalPosition.X, bottom - gap - r.Size.Y * (1 - r.Pivot.Y));
    }

    /// <summary>
    /// One mask serves both bubbles, so a tap on it closes whichever is open.
    /// </summary>
    public void OnTipsMask()
    {
        objMask?.SetActive(false);
        objCoinTips?.SetActive(false);
        objHintTips?.SetActive(false);
    }

    public void OnRemoveAD()
    {
        TuvoSDK.LogEvent(GameDefine.Analytics.REMOVE_ADS_CLICK, null);
        IAPManager.Instance.RemoveAds();
    }

    public void OnEventRemoveAds(IEventData? _) => ShowRemoveAds(!PlayerData.Instance.IsRemovedAds());

    /// <summary>
    /// The other parts with their Y as found on the first ShowRemoveAds call, before any shift.
    /// Parts added to the list later are not moved.
    /// </summary>
    private List<(Node Part, float Y)>? _stackedParts;
    private float _removeAdsBand;

    /// <summary>
    /// Shows or hides the Remove Ads row; the parts below it move up into its place while it is hidden,
    /// so no empty band stays at the top of the list.
    /// </summary>
    private void ShowRemoveAds(bool shown)
    {
        if (objRemoveAds == null) return;
        objRemoveAds.SetActive(shown);
        var content = objRemoveAds.Parent;
        if (content == null) return;
        if (_stackedParts == null)
        {
            _stackedParts = content.Children.Where(c => c != objRemoveAds).Select(c => (c, c.Rect.AnchoredPosition.Y)).ToList();
            if (_stackedParts.Count == 0) return;
            // From the row's top to the top of the first part under it.
            static float Top(Node n) => n.Rect.AnchoredPosition.Y + n.Rect.Size.Y * (1 - n.Rect.Pivot.Y);
            // The height the row takes up, including the space under it: with the row's top at 0
            // and the next part's top at -120, the band is 120.
            _removeAdsBand = Top(objRemoveAds) - _stackedParts.Max(p => Top(p.Part));
        }
        var shift = shown ? 0 : _removeAdsBand;
        // Counts from the stored Y and not the current one, so repeated calls do not add up: a
        // part at -200 with a band of 120 goes to -80 when hidden and back to -200 when shown.
        foreach (var (part, y) in _stackedParts)
            if (!part.IsDestroyed) part.Rect.AnchoredPosition = part.Rect.AnchoredPosition with { Y = y + shift };
    }

    public void OnEventChangeCoin(IEventData? _) => SetText(txtCoinCount, CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value));

    public void OnOpenStoreTips(IEventData? _) => UIManager.Instance.Show(UIID.UIStoreTips);

    /// <summary>
    /// New product data may change the number of rows as well as their contents, so both lists are
    /// redrawn and their buttons bound again.
    /// </summary>
    public void OnRefreshStoreData(IEventData? _)
    {
        RefreshCoinView();
        RefreshHintView();
    }

    protected override void OnDestroy()
    {
        TuvoSDK.LogIAPClose(FromUI);
        // Cancelled before it is disposed, so that loads still running are told to stop.
        _token?.Cancel();
        _token?.Dispose();
        _token = null;
        // Each listener added in AddEvent needs its counterpart here, or EventManager would go on
        // calling a destroyed window.
        EventManager.RemoveListenner(GameDefine.Event.REMOVED_ADS, OnEventRemoveAds);
        EventManager.RemoveListenner(GameDefine.Event.REFRESH_SOTRE_COIN_COUNT, OnEventChangeCoin);
        EventManager.RemoveListenner(GameDefine.Event.OPEN_STORE_TIPS, OnOpenStoreTips);
        EventManager.RemoveListenner(GameDefine.Event.REFRESH_STORE_DATA, OnRefreshStoreData);
        sr?.GetComponent<ScrollView>()?.OnValueChanged.RemoveAllListeners();
    }
}
