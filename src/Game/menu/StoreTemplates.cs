/*
 * Builds the node trees of the store window and its three popups in code and registers a builder
 * for each under its path. A builder creates the window with WindowArt, which also hands back the
 * window component, then adds children from the outside in and stores the nodes, labels and groups
 * the window works with in that component's fields. Smaller helpers build the repeated or
 * self-contained pieces, such as the coin counter and the goods cells. The trees hold starting
 * captions and states only; these methods attach no click handlers.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Menu;

/// <summary>The code-built templates of the store and its three popups.</summary>
public static class StoreTemplates
{
    /// <summary>
    /// These paths are the registry keys; the trees behind them come from the Build methods below,
    /// not from a prefab file.
    /// </summary>
    public const string StorePath = Defines.PrefabRoot + "Store/UIStore.prefab";
    public const string LoadingPath = Defines.PrefabRoot + "StoreLoading/UIStoreLoading.prefab";
    public const string TipsPath = Defines.PrefabRoot + "StoreTips/UIStoreTips.prefab";
    public const string HintTipsPath = Defines.PrefabRoot + "Store/UIStoreHintTips.prefab";

    private static readonly Color4 Red = new(0.85f, 0.32f, 0.30f);

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(StorePath, BuildStore, replace: true);
        registry.Register(LoadingPath, BuildLoading, replace: true);
        registry.Register(TipsPath, BuildTips, replace: true);
        registry.Register(HintTipsPath, BuildHintTips, replace: true);
    }

    /// <summary>
    /// Adds an image without a sprite; the caller sets one or leaves the slot to be filled later.
    /// With the aspect kept, the size is a box the picture fits into, and raycasts are off so that
    /// it does not take presses meant for a button around it.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The label goes out separately because the windows store its node; the bar is returned for
    /// BuildTips, which derives the coin flight's end point from it. Moving the icon from x −110
    /// means changing that offset in BuildTips too.
    /// </summary>
    private static Node CoinCounter(Node parent, Vector2 position, out Label count)
    {
        var node = WindowArt.Child(parent, "objCoin", position, new Vector2(300, 90));
        WindowArt.Skinned(node, Purple, 45, WindowSkins.Bar).RaycastTarget = false;
        WindowArt.IconChild(node, "imgCoin", WindowSkins.Coin, new Vector2(-110, 0), new Vector2(80, 80), Gold);
        count = WindowArt.Text(node, "txtCoinCount", "0", 44, Color4.White, new Vector2(30, 0), new Vector2(200, 80));
        return node;
    }

    // ---- the store ----

    public static Node BuildStore()
    {
        var window = WindowArt.Window<UIStore>("UIStore", out var w);
        // The backdrop covers the whole window and takes raycasts, so presses beside the controls
        // do not reach what lies behind; the cards and bars on top switch theirs off.
        WindowArt.Panel(WindowArt.Stretched(window, "bg"), Lilac, 0).RaycastTarget = true;
        var root = WindowArt.Stretched(window, "root");
        var top = WindowArt.Child(root, "top", Vector2.Zero, new Vector2(1080, 160));
        WindowArt.Anchor(top, new Vector2(0.5f, 1), new Vector2(0, -110));
        w.btnClose = WindowArt.IconButton(top, "btnClose", WindowSkins.Back, new Vector2(-450, 0), new Vector2(110, 110), Purple, "<");
        WindowArt.Text(top, "txtTitle", "Store", 64, WindowArt.Ink, Vector2.Zero, new Vector2(500, 100));
        CoinCounter(top, new Vector2(340, 0), out var coinCount);
        w.txtCoinCount = coinCount.Node;

        var srNode = w.sr = WindowArt.Child(root, "sr", new Vector2(0, -90), new Vector2(1000, 1560));
        // The blocks in the content are placed by hand, anchored to its top centre, so a negative
        // y is a distance down from the top. Measured from their middles, remove-ads spans 15 to
        // 185, the coin header 200 to 280, the packs 280 to 960, the props header 970 to 1050 and
        // the props 1060 to 1400. A taller block means moving those below it.
        var (scroll, content) = WindowArt.VerticalScroller(srNode, 1900);
        scroll.Movement = ScrollMovement.Clamped;

        // Remove ads
        var removeAds = w.objRemoveAds = WindowArt.Child(content, "objRemoveAds", new Vector2(0, -100), new Vector2(960, 170));
        removeAds.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        WindowArt.Skinned(removeAds, Color4.White, 36, WindowSkins.Card).RaycastTarget = false;
        WindowArt.Text(removeAds, "txtRemoveAds", "Remove ads", 48, WindowArt.Ink, new Vector2(-150, 0), new Vector2(560, 100), Alignment.MiddleLeft);
        w.btnRemoveAD = WindowArt.Button(removeAds, "btnRemoveAD", "", new Vector2(300, 0), new Vector2(280, 110), Green, Color4.White,
            out var price, "txtPrice");
        w.txtPrice = price.Node;

        // Coin packs
        var coinHeader = WindowArt.Child(content, "coinHeader", new Vector2(0, -240), new Vector2(960, 80));
        coinHeader.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        WindowArt.Text(coinHeader, "txtCoins", "Coins", 48, WindowArt.Ink, new Vector2(-300, 0), new Vector2(360, 80), Alignment.MiddleLeft);
        w.btnCoinTips = WindowArt.Button(coinHeader, "btnCoinTips", "?", new Vector2(430, 0), new Vector2(76, 76), Purple, Color4.White);
        var coins = w.coinContent = WindowArt.Child(content, "coinContent", new Vector2(0, -620), new Vector2(960, 680));
        coins.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Three 300-wide cells and two gaps of 20 take 940 of the 960 width, so a fourth wraps to
        // the next row. Two rows of 330 plus one gap are exactly the 680 height, which fits the
        // six packs of StoreData.
        var grid = coins.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 330);
        grid.Spacing = new Vector2(20, 20);
        grid.ChildAlignment = Alignment.UpperCenter;
        CoinPack(coins);

        // Props
        var propsHeader = WindowArt.Child(content, "propsHeader", new Vector2(0, -1010), new Vector2(960, 80));
        propsHeader.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        WindowArt.Text(propsHeader, "txtProps", "Props", 48, WindowArt.Ink, new Vector2(-300, 0), new Vector2(360, 80), Alignment.MiddleLeft);
        w.btnHintTips = WindowArt.Button(propsHeader, "btnHintTips", "?", new Vector2(430, 0), new Vector2(76, 76), Purple, Color4.White);
        var props = w.propsContent = WindowArt.Child(content, "propsContent", new Vector2(0, -1230), new Vector2(960, 340));
        props.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var propsGrid = props.AddComponent<GridLayout>();
        propsGrid.CellSize = new Vector2(300, 330);
        propsGrid.Spacing = new Vector2(20, 20);
        propsGrid.ChildAlignment = Alignment.UpperCenter;
        PropItem(props);

        var mask = w.objMask = WindowArt.Stretched(root, "objMask");
        // The button needs a graphic to receive presses, and EmptyImage serves as one here. The
        // mask covers the whole root, so it starts inactive; left active, it would take the
        // presses meant for the store.
        mask.AddComponent<Button>().TargetGraphic = mask.AddComponent<PuzzleGame.Play.EmptyImage>();
        mask.SetActive(false);
        // The bubbles are children of root, not of the scrolled content, so they stay put while
        // the list moves. The out arguments write straight into the window, which requires those
        // members to be fields; properties would not compile.
        w.objCoinTips = TipsBubble(root, "objCoinTips", new Vector2(0, 420), out w.coinLikeToast, out w.coinTipsText);
        w.objHintTips = TipsBubble(root, "objHintTips", new Vector2(0, -60), out w.hintLikeToast, out w.hintTipsText);
        return window;
    }

    private static Node TipsBubble(Node parent, string name, Vector2 position, out ContentSizeFitterLikeToast fitter, out Label message)
    {
        var bubble = WindowArt.Child(parent, name, position, new Vector2(800, 200));
        WindowArt.Skinned(bubble, Bubble, 30, WindowSkins.Card).RaycastTarget = false;
        var text = message = WindowArt.Text(bubble, "txt_message", "", 38, WindowArt.Ink, Vector2.Zero, new Vector2(740, 170));
        text.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        fitter = bubble.AddComponent<ContentSizeFitterLikeToast>();
        // The 740 matches the width of the label above, where the text wraps; change the two
        // together.
        fitter._extents = new Vector2(740, 200);
        bubble.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// Builds one cell at the size of the grid's cells. The window gets no field for its parts,
    /// which leaves node names such as Txt_GoodsCount and Txt_Price as the handles for filling it,
    /// so renaming one can break a lookup.
    /// </summary>
    private static void CoinPack(Node parent)
    {
        var item = WindowArt.Child(parent, "item", Vector2.Zero, new Vector2(300, 330));
        WindowArt.Skinned(item, Color4.White, 32, WindowSkins.Card).RaycastTarget = false;
        Picture(item, "Img_Icon", new Vector2(0, 60), new Vector2(150, 150)).Sprite = WindowSkins.Get(WindowSkins.Coin);
        var count = WindowArt.Child(item, "ObjCount", new Vector2(0, -40), new Vector2(260, 60));
        WindowArt.Text(count, "Txt_GoodsCount", "0", 44, WindowArt.Ink, Vector2.Zero, new Vector2(260, 60));
        WindowArt.Button(item, "Btn_Buy", "", new Vector2(0, -115), new Vector2(240, 80), Green, Color4.White, out _, "Txt_Price");
        WindowArt.Text(item, "Txt_Bonus", "", 28, Red, new Vector2(0, 140), new Vector2(260, 40));
        var tag = Picture(item, "Img_tag", new Vector2(-100, 130), new Vector2(110, 60));
        tag.Color = Gold;
        // Badge and text sit under one node, so a single SetActive shows or hides both. Its right
        // edge, 90 + 60, lies on the cell's edge at 150.
        var first = WindowArt.Child(item, "firstBuyNode", new Vector2(90, 130), new Vector2(120, 56));
        WindowArt.Panel(first, Red, 28).RaycastTarget = false;
        WindowArt.Text(first, "txt_extra", "", 30, Color4.White, Vector2.Zero, new Vector2(120, 56));
        first.SetActive(false);
    }

    private static void PropItem(Node parent)
    {
        var item = WindowArt.Child(parent, "item", Vector2.Zero, new Vector2(300, 330));
        WindowArt.Skinned(item, Color4.White, 32, WindowSkins.Card).RaycastTarget = false;
        // No sprite is set, since the icon depends on which prop the cell shows, unlike the coin
        // picture in CoinPack.
        Picture(item, "Img_Icon", new Vector2(0, 25), new Vector2(130, 130));
        WindowArt.Text(item, "txt_name", "", 40, WindowArt.Ink, new Vector2(0, 125), new Vector2(260, 50));
        var buy = WindowArt.BareButton(item, "Btn_Buy", new Vector2(0, -110), new Vector2(240, 80), Gold);
        var contentNode = WindowArt.Stretched(buy, "Content");
        WindowArt.IconChild(contentNode, "imgCoin", WindowSkins.Coin, new Vector2(-60, 0), new Vector2(56, 56), Gold);
        WindowArt.Text(contentNode, "Txt_Price", "", 36, WindowArt.Ink, new Vector2(30, 0), new Vector2(140, 70));
    }

    // ---- the purchase wait ----

    public static Node BuildLoading()
    {
        var window = WindowArt.Window<UIStoreLoading>("UIStoreLoading", out var w);
        var bg = w.imgBG = WindowArt.Stretched(window, "imgBG");
        // Darkens what is behind with black at 80 per cent. Unlike the shades of the other two
        // popups it carries no button, so it offers no tap to close.
        bg.AddComponent<Image>().Color = new Color4(0, 0, 0, 0.8f);
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(640, 520));
        WindowArt.Skinned(card, WindowArt.Card, 40, WindowSkins.Card).RaycastTarget = false;
        // The waiting, success and failure badges share one spot and size, and all three leave
        // this method active; which of them shows is left to the window.
        var loading = w.objLoading = WindowArt.Child(card, "objLoading", new Vector2(0, 90), new Vector2(160, 160));
        WindowArt.Panel(loading, Purple, 80).RaycastTarget = false;
        var success = w.objSuccess = WindowArt.Child(card, "objSuccess", new Vector2(0, 90), new Vector2(160, 160));
        WindowArt.Panel(success, Green, 80).RaycastTarget = false;
        WindowArt.Text(success, "mark", "OK", 60, Color4.White, Vector2.Zero, new Vector2(160, 160));
        var failed = w.objFailed = WindowArt.Child(card, "objFailed", new Vector2(0, 90), new Vector2(160, 160));
        WindowArt.Panel(failed, Red, 80).RaycastTarget = false;
        WindowArt.Text(failed, "mark", "X", 70, Color4.White, Vector2.Zero, new Vector2(160, 160));
        w.txtContent = WindowArt.Text(card, "txtContent", "", 44, WindowArt.Ink, new Vector2(0, -60), new Vector2(560, 80)).Node;
        var des = WindowArt.Text(card, "objDes", "store_loading_long", 38, WindowArt.Ink, new Vector2(0, 60), new Vector2(560, 200));
        des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        w.objDes = des.Node;
        var cancel = w.objCancelNode = WindowArt.Child(card, "objCancelNode", new Vector2(0, -180), new Vector2(320, 100));
        w.btnCancel = WindowArt.Button(cancel, "btnCancel", "Cancel", Vector2.Zero, new Vector2(320, 100), WindowArt.Quiet, Color4.White);
        return window;
    }

    // ---- purchase success ----

    public static Node BuildTips()
    {
        var window = WindowArt.Window<UIStoreTips>("UIStoreTips", out var w);
        var shade = w.btnCloseBG = WindowArt.Stretched(window, "btnCloseBG");
        shade.AddComponent<Button>().TargetGraphic = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");
        var tips = w.objTips = WindowArt.Child(root, "objTips", new Vector2(0, -200), new Vector2(800, 700));
        // Two alpha groups are nested: this one on the popup card, the other on the stretched
        // child that holds the visible parts. The counter, the rising text and the flying coins
        // hang from root, outside both, so fading the card leaves them visible.
        w.canvasGroup = tips.AddComponent<AlphaGroup>();
        var groupNode = WindowArt.Stretched(tips, "canvasGroupNode");
        w.canvasGroupNode = groupNode.AddComponent<AlphaGroup>();
        WindowArt.Skinned(groupNode, WindowArt.Card, 48, WindowSkins.Card).RaycastTarget = false;
        WindowArt.Text(groupNode, "txtTitle", "purchase_succeeded", 56, WindowArt.Ink, new Vector2(0, 260), new Vector2(700, 90));
        WindowArt.IconChild(groupNode, "imgCoins", WindowSkins.Coin, new Vector2(0, 60), new Vector2(220, 220), Gold);
        w.btnContinue = WindowArt.Button(groupNode, "btnContinue", "Continue", new Vector2(0, -220), new Vector2(440, 130), Green, Color4.White);
        w.btnClose = WindowArt.IconButton(groupNode, "btnClose", WindowSkins.Close, new Vector2(350, 300), new Vector2(90, 90), WindowArt.Quiet, "X");
        var counter = CoinCounter(root, new Vector2(340, 850), out var coinCount);
        w.txtCoinCount = coinCount.Node;
        // Starts at y 0, which gives StoreCoinFlight.RiseText its way up to 200.
        w.txtCoinTips = WindowArt.Text(root, "txtCoinTips", "+0", 56, Gold, new Vector2(0, 0), new Vector2(400, 90)).Node;
        // The landing point is the coin icon in the counter: 340 − 110 = 230, at y 850. It must be
        // a sibling of animNode, because StoreCoinFlight.Fly subtracts their local positions.
        w.endPos = WindowArt.Child(root, "endPos", counter.Rect.AnchoredPosition + new Vector2(-110, 0), new Vector2(10, 10));
        var anim = w.animNode = WindowArt.Child(root, "animNode", Vector2.Zero, new Vector2(10, 10));
        // Fly clones the first child of animNode and returns early when there is none, so this
        // coin has to stay. It is inactive until a flight starts.
        WindowArt.IconChild(anim, "coin", WindowSkins.Coin, Vector2.Zero, new Vector2(80, 80), Gold).SetActive(false);
        anim.SetActive(false);
        return window;
    }

    // ---- buying props for coins ----

    public static Node BuildHintTips()
    {
        var window = WindowArt.Window<UIStoreHintTips>("UIStoreHintTips", out var w);
        var shade = w.btnCloseBG = WindowArt.Stretched(window, "btnCloseBG");
        shade.AddComponent<Button>().TargetGraphic = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");
        // The coin and prop counters have an alpha group each, starting at 0: they are active but
        // invisible until their group is raised, and can fade separately.
        var coinNode = WindowArt.Stretched(root, "CoinNode");
        (w.coinNodeGroup = coinNode.AddComponent<AlphaGroup>()).Alpha = 0;
        CoinCounter(coinNode, new Vector2(340, 850), out var coinCount);
        w.txtCoinCount = coinCount.Node;
        var propsNode = WindowArt.Stretched(root, "PropsNode");
        (w.propsNodeGroup = propsNode.AddComponent<AlphaGroup>()).Alpha = 0;
        var propsCounter = WindowArt.Child(propsNode, "objProps", new Vector2(40, 850), new Vector2(260, 90));
        WindowArt.Skinned(propsCounter, Purple, 45, WindowSkins.Bar).RaycastTarget = false;
        w.imgPropsIcon = Picture(propsCounter, "imgPropsIcon", new Vector2(-90, 0), new Vector2(80, 80)).Node;
        w.txtPropsCount = WindowArt.Text(propsCounter, "txtPropsCount", "0", 44, Color4.White, new Vector2(30, 0), new Vector2(180, 80)).Node;

        var card = WindowArt.Child(root, "canvasGroupNode", new Vector2(0, 0), new Vector2(860, 900));
        w.canvasGroupNode = card.AddComponent<AlphaGroup>();
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card).RaycastTarget = false;
        w.txtTitle = WindowArt.Text(card, "txtTitle", "Hint", 60, WindowArt.Ink, new Vector2(0, 370), new Vector2(600, 90)).Node;
        w.btnClose = WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(370, 370), new Vector2(90, 90), WindowArt.Quiet, "X");
        w.CloseButton = w.btnClose.GetComponent<Button>();
        w.imgIcon = Picture(card, "imgIcon", new Vector2(0, 150), new Vector2(260, 260)).Node;
        w.imgPropsTips = Picture(card, "imgPropsTips", new Vector2(130, 60), new Vector2(70, 70)).Node;
        // btnMinus and imgMinus are the same node, so hiding or moving one does so to the other;
        // the same goes for the add pair. The long-press trigger sits beside the button, so one
        // node serves both tap and hold.
        var minus = w.btnMinus = w.imgMinus = WindowArt.Button(card, "btnMinus", "-", new Vector2(-250, -80), new Vector2(120, 120), Purple, Color4.White);
        w.etMinus = minus.AddComponent<LongPressEventTrigger>();
        var add = w.btnAdd = w.imgAdd = WindowArt.Button(card, "btnAdd", "+", new Vector2(250, -80), new Vector2(120, 120), Purple, Color4.White);
        w.etAdd = add.AddComponent<LongPressEventTrigger>();
        var countBox = WindowArt.Child(card, "countBox", new Vector2(0, -80), new Vector2(260, 110));
        WindowArt.Panel(countBox, Lilac, 30).RaycastTarget = false;
        w.txtCount = WindowArt.Text(countBox, "txtCount", "1", 60, WindowArt.Ink, Vector2.Zero, new Vector2(260, 110)).Node;
        var buy = w.btnBuy = WindowArt.BareButton(card, "btnBuy", new Vector2(0, -300), new Vector2(440, 140), Green);
        WindowArt.IconChild(buy, "imgCoin", WindowSkins.Coin, new Vector2(-90, 0), new Vector2(80, 80), Gold);
        w.txtBuyCoin = WindowArt.Text(buy, "txtBuyCoin", "0", 56, Color4.White, new Vector2(40, 0), new Vector2(220, 110)).Node;

        w.txtHintTips = WindowArt.Text(root, "txtHintTips", "+0", 56, Gold, Vector2.Zero, new Vector2(400, 90)).Node;
        // propsCounter lies in PropsNode and endPos in root. The position can be carried over
        // because PropsNode is stretched over root; x is 40 − 90 = −50, the middle of the props
        // icon.
        w.endPos = WindowArt.Child(root, "endPos", propsCounter.Rect.AnchoredPosition + new Vector2(-90, 0), new Vector2(10, 10));
        var anim = w.animNode = WindowArt.Child(root, "animNode", Vector2.Zero, new Vector2(10, 10));
        // The picture that the flight copies; its sprite is left open because the prop being
        // bought varies.
        Picture(anim, "prop", Vector2.Zero, new Vector2(90, 90)).Node.SetActive(false);
        anim.SetActive(false);
        return window;
    }
}
