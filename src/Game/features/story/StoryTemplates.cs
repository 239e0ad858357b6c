/*
 * Builds the node trees of the five story windows in code and files each builder under a prefab
 * path. Register hands over the Build methods; each one, when called, creates a window node with
 * its component, hangs the parts below it and stores in the component's fields the parts it works
 * with. StoryRow and LevelCell assign no such fields, so node names and tree position are the link
 * to their parts. The private methods at the end make the repeated pieces. Many parts start
 * inactive or at zero alpha, and other code must bring them up.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Menu;
using EmptyImage = PuzzleGame.Play.EmptyImage;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Features.Story;

/// <summary>The code-built templates of the story list, the story section and the three story popups.</summary>
public static class StoryTemplates
{
    /// <summary>
    /// These paths are the keys the builders are registered under, so a window is found only by the
    /// same string.
    /// </summary>
    public const string MainPath = Defines.PrefabRoot + "Story/UIStoryMain.prefab";
    public const string SectionPath = Defines.PrefabRoot + "Story/UIStorySection.prefab";
    public const string UnlockPath = Defines.PrefabRoot + "Story/UIUnlockStoryTips.prefab";
    public const string CompletePath = Defines.PrefabRoot + "Story/UIStoryCompleteTips.prefab";
    public const string UpdatePath = Defines.PrefabRoot + "Story/UIStoryUpdateTips.prefab";

    private static readonly Color4 Red = new(0.86f, 0.30f, 0.30f);

    /// <summary>
    /// Passes the builders as method references rather than finished nodes, so a builder can be run
    /// for each window that is wanted. A new window needs its path, its Build method and a line
    /// here.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(MainPath, BuildMain, replace: true);
        registry.Register(SectionPath, BuildSection, replace: true);
        registry.Register(UnlockPath, BuildUnlock, replace: true);
        registry.Register(CompletePath, BuildComplete, replace: true);
        registry.Register(UpdatePath, BuildUpdate, replace: true);
    }

    // ---- the story list ----

    public static Node BuildMain()
    {
        var window = WindowArt.Window<UIStoryMain>("UIStoryMain", out var w);
        WindowArt.Stretched(window, "bg").AddComponent<Image>().Color = Sky;
        var root = WindowArt.Stretched(window, "root");
        // Header returns its parts as a tuple because the fields to fill belong to a different
        // component in each screen; the next line spreads them over this window's fields.
        var header = Header(root, "Stories");
        (w.btnBack, w.txtTitle, w.txtCoinCount, w.btnStore) = (header.Back, header.Title, header.Coins, header.Store);

        // The strip is 900 wide and each tab 430, placed at -225 and 225: they cover -440 to -10
        // and 10 to 440, which leaves 20 between them and 10 at either end. Change the three
        // widths and offsets together.
        var tabs = WindowArt.Anchored(root, "tabs", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(900, 110));
        WindowArt.Panel(tabs, Color4.FromBytes(0xe2, 0xd8, 0xef), 55).RaycastTarget = false;
        // Both tabs join this one group, which ties their states together, so exactly one of them
        // is built switched on.
        var group = tabs.AddComponent<ToggleGroup>();
        (w.togAll, w.txtAllLabel) = Tab(tabs, "togAll", "txtAllLabel", "All", -225, group, on: true);
        (w.togUnlock, w.txtUnlockLabel) = Tab(tabs, "togUnlock", "txtUnlockLabel", "Unlocked", 225, group, on: false);
        w.objLine = Line(root, -320);

        var list = WindowArt.Anchored(root, "recycleView", new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(960, 1500));
        var (scroll, content) = WindowArt.VerticalScroller(list);
        // This row is the pattern cell given to the RecycleView below, not a story of its own. It
        // is anchored to the top left corner of the content, so its position is counted from
        // there.
        var row = WindowArt.Child(content, "ItemStory", Vector2.Zero, new Vector2(960, 300));
        row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        StoryRow(row);
        var view = w.recycleView = list.AddComponent<RecycleView>();
        // The cell has to be complete, with its ItemStory, by the time the view makes rows from
        // it; StoryRow has already run at this point.
        view.cell = row;
        view.Spacing = new Vector2(0, 24);
        w.scrollRect = scroll;
        w.content = content;

        // The message for an empty list is built inactive, so the window must switch it on when
        // there is nothing to show and off again when there is.
        var none = w.objNone = WindowArt.Anchored(root, "objNone", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(800, 200));
        WindowArt.Text(none, "txt", "No stories yet", 48, WindowArt.Ink, Vector2.Zero, new Vector2(800, 200));
        none.SetActive(false);
        return window;
    }

    /// <summary>
    /// Fills the pattern row of the story list. Nothing here hands the parts to ItemStory, so
    /// renaming or moving a node also means changing the code that looks it up.
    /// </summary>
    private static void StoryRow(Node item)
    {
        // The list moves the row's pivot to its corner; the parts hang from a centred inner node.
        var row = WindowArt.Stretched(item, "root");
        WindowArt.Panel(row, WindowArt.Card, 36).RaycastTarget = false;
        var icon = Picture(row, "imgIcon", new Vector2(-300, 0), new Vector2(320, 260));
        icon.Sprite = MenuTemplates.EmptySprite;
        var name = WindowArt.Text(row, "txtName", "", 46, WindowArt.Ink, new Vector2(150, 80), new Vector2(540, 70), Alignment.MiddleLeft);
        // A story name wider than the 540 box runs on past its edge instead of wrapping to a
        // second line.
        name.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        // The bar ends at 60 + 220 = 280, which is where the box of the count begins: 340 - 60 =
        // 280. Widening one means moving the other.
        var slider = WindowArt.Child(row, "sldProgress", new Vector2(60, -10), new Vector2(440, 30));
        WindowArt.ProgressBar(slider, Grey, Green, 15);
        WindowArt.Text(row, "txtProgress", "0/0", 36, WindowArt.Ink, new Vector2(340, -10), new Vector2(120, 50));
        var price = WindowArt.Child(row, "objPrice", new Vector2(120, -85), new Vector2(260, 70));
        // The last number is half the height, 35 of 70. The tabs, badges and coin bars keep the
        // same ratio, so change both when resizing one of them.
        WindowArt.Panel(price, Gold, 35).RaycastTarget = false;
        var coin = WindowArt.Child(price, "imgCoin", new Vector2(-90, 0), new Vector2(50, 50));
        WindowArt.Icon(coin, WindowSkins.Coin, Gold);
        WindowArt.Text(price, "txtPrice", "0", 40, WindowArt.Ink, new Vector2(25, 0), new Vector2(180, 60));
        // Badge leaves all three inactive; the code that fills the row picks which to show.
        Badge(row, "objFree", "FREE", Green, new Vector2(-400, 110));
        Badge(row, "objNew", "NEW", Red, new Vector2(-210, 110));
        Badge(row, "objComplete", "DONE", Purple, new Vector2(380, -85));
        // Shares the centre of the story picture, (-300, 0), and is added after it so that it lies
        // over the picture. It starts hidden, unlike the lock in LevelCell.
        var lockMark = Picture(row, "objLock", new Vector2(-300, 0), new Vector2(90, 90));
        lockMark.Sprite = MenuTemplates.LockSprite;
        lockMark.Node.SetActive(false);
        var enter = WindowArt.Stretched(row, "btnEnter");
        // The button covers the whole row and uses EmptyImage as the graphic that takes the tap.
        // The row's panels and pictures have RaycastTarget off so that they don't catch the tap
        // first.
        enter.AddComponent<Button>().TargetGraphic = enter.AddComponent<EmptyImage>();
        item.AddComponent<ItemStory>();
    }

    // ---- the story section ----

    public static Node BuildSection()
    {
        var window = WindowArt.Window<UIStorySection>("UIStorySection", out var w);
        WindowArt.Stretched(window, "bgColor").AddComponent<Image>().Color = Sky;
        var bg = w.imgBg = WindowArt.Stretched(window, "imgBg").AddComponent<Image>();
        // White at a quarter opacity leaves the picture's own colours alone but lets the Sky layer
        // behind it show through.
        bg.Color = new Color4(1, 1, 1, 0.25f);
        bg.RaycastTarget = false;
        var root = WindowArt.Stretched(window, "root");
        // The title node is called "txtName" here instead of the default "txtTitle", and its
        // caption stays empty until the window sets the story's name.
        var header = Header(root, "", "txtName");
        (w.btnBack, w.txtName, w.txtCoinCount, w.btnStore, w.transCoinPos) = (header.Back, header.Title, header.Coins, header.Store, header.CoinPos);
        header.Title.FontSize = 50;
        w.objLine = Line(root, -210);

        var list = WindowArt.Anchored(root, "loopListView", new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1000, 1620));
        var (scroll, content) = WindowArt.VerticalScroller(list);
        var loop = w.loopListView = list.AddComponent<StoryLoopListView>();
        // Scroll must be set before any row is asked for, since NewListItem clones its templates
        // into Scroll.Content.
        loop.Scroll = w.scrollRect = scroll;
        w.content = content;
        // AddTemplate files a template under its node name and deactivates it, so the constant
        // used here must be the one later passed to NewListItem. The space row is a plain 40-high
        // gap.
        var space = WindowArt.Child(content, UIStorySection.SpaceTemplate, Vector2.Zero, new Vector2(1000, 40));
        loop.AddTemplate(space);
        // One row holds two levels. The cells are 460 wide at -250 and 250, so they cover -480 to
        // -20 and 20 to 480. With the list's default spacing of 20, a 620-high row puts the next
        // one 640 further down.
        var cell = WindowArt.Child(content, UIStorySection.CellTemplate, Vector2.Zero, new Vector2(1000, 620));
        LevelCell(cell, "pnl_left", -250);
        LevelCell(cell, "pnl_right", 250);
        loop.AddTemplate(cell);

        var cheat = WindowArt.Button(root, "btnCheat", "Pass all", Vector2.Zero, new Vector2(240, 90), Red, Color4.White);
        w.btnCheat = cheat.GetComponent<Button>();
        // The button is made at the centre and then tied to the bottom right corner, so it follows
        // that corner on other screen sizes. It stays inactive until other code shows it.
        WindowArt.Anchor(cheat, new Vector2(1, 0), new Vector2(-150, 80));
        cheat.SetActive(false);

        // The overlay for the pass animation is hidden on two levels: activating it brings up the
        // empty card, while the picture on top has to be activated separately, once it has a
        // sprite to show.
        var overlay = w.objCompleteAnimNode = WindowArt.Stretched(root, "objCompleteAnimNode");
        var iconNode = w.objCompleteIconNode = WindowArt.Child(overlay, "IconNode", Vector2.Zero, new Vector2(440, 560));
        w.objCompleteEmpty = WindowArt.Stretched(iconNode, "objCompleteEmpty");
        WindowArt.Panel(w.objCompleteEmpty, Color4.FromBytes(0xe4, 0xde, 0xea), 30).RaycastTarget = false;
        w.imgCompleteIcon = Picture(iconNode, "imgCompleteIcon", Vector2.Zero, new Vector2(440, 560));
        w.imgCompleteIcon.Node.SetActive(false);
        overlay.SetActive(false);

        var fx = w.fxUnlock = WindowArt.Child(root, "fxUnlock", Vector2.Zero, new Vector2(260, 260));
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Color = Gold;
        // Inactive from the start, so the effect doesn't show before a level is unlocked.
        fx.SetActive(false);

        // Added last so that it lies over the header and the list. While active, its EmptyImage
        // takes the taps meant for them, and with no button on it nothing happens; code that
        // switches it on must also switch it off.
        var mask = w.pnlTouchMask = WindowArt.Stretched(root, "pnlTouchMask");
        mask.AddComponent<EmptyImage>();
        mask.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds one level card, centred at x within its row. The name tells the left card from the
    /// right, while the nodes inside have the same names in both, so look them up from the card and
    /// not from the row.
    /// </summary>
    private static void LevelCell(Node row, string name, float x)
    {
        var cell = WindowArt.Child(row, name, new Vector2(x, 0), new Vector2(460, 600));
        WindowArt.Panel(cell, WindowArt.Card, 30).RaycastTarget = false;
        // The frame sits 10 above the card's middle: it reaches from -270 to 290 in a card of -300
        // to 300, leaving 30 below and 10 above.
        var frame = WindowArt.Child(cell, "Img_Sd", new Vector2(0, 10), new Vector2(420, 560));
        var empty = WindowArt.Stretched(frame, "objEmpty");
        WindowArt.Panel(empty, Color4.FromBytes(0xe4, 0xde, 0xea), 24).RaycastTarget = false;
        var image = Picture(frame, "Image", Vector2.Zero, new Vector2(420, 560));
        // Renaming the picture frees the name "Image" for the marker node added below. Without it
        // two siblings would share that name, and a lookup by path could return either.
        image.Node.Name = "imgIcon";
        image.Sprite = MenuTemplates.EmptySprite;
        // The pass animation flies to "Img_Sd/Image"; it is the picture's own spot.
        WindowArt.Child(frame, "Image", Vector2.Zero, new Vector2(10, 10));
        // The lock, the play mark and the progress label are left active, and just the gift badge
        // starts hidden. Code that fills a card must therefore set each of them, or a level would
        // show them all at once.
        var lockMark = Picture(cell, "objLock", Vector2.Zero, new Vector2(120, 120));
        lockMark.Sprite = MenuTemplates.LockSprite;
        var play = WindowArt.Child(cell, "objPlay", new Vector2(0, -40), new Vector2(200, 200));
        WindowArt.Panel(play, Green, 100).RaycastTarget = false;
        WindowArt.Text(play, "txt", "▶", 90, Color4.White, Vector2.Zero, new Vector2(200, 200));
        var progress = WindowArt.Child(cell, "objProgress", new Vector2(0, 230), new Vector2(160, 64));
        WindowArt.Panel(progress, Gold, 32).RaycastTarget = false;
        WindowArt.Text(progress, "txtProgress", "0%", 36, WindowArt.Ink, Vector2.Zero, new Vector2(160, 64));
        Badge(cell, "objGift", "GIFT", Red, new Vector2(150, -250));
        var button = WindowArt.Stretched(cell, "btnPlay");
        button.AddComponent<Button>().TargetGraphic = button.AddComponent<EmptyImage>();
        cell.AddComponent<ItemStorySection>();
    }

    // ---- the unlock popup ----

    public static Node BuildUnlock()
    {
        var window = WindowArt.Window<UIUnlockStoryTips>("UIUnlockStoryTips", out var w);
        w.btnCloseBG = Shade(window, "btnCloseBG");
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", new Vector2(0, 0), new Vector2(900, 1100));
        // This panel keeps its RaycastTarget, unlike the decorative ones, so a tap on the card
        // stops here and doesn't fall through to the btnCloseBG button behind it.
        WindowArt.Panel(card, WindowArt.Card, 48);
        w.txtTitle = WindowArt.Text(card, "txtTitle", "", 56, WindowArt.Ink, new Vector2(0, 470), new Vector2(700, 90));
        // The same button goes into two fields, CloseButton and btnClose; keep them equal if it is
        // replaced.
        w.CloseButton = w.btnClose = CloseButton(card, new Vector2(390, 490));
        var icon = w.imgIcon = Picture(card, "imgIcon", new Vector2(0, 120), new Vector2(760, 430));
        icon.Sprite = MenuTemplates.EmptySprite;
        // The caption label comes back through the out argument, so the window can change the
        // button's text later.
        var unlock = WindowArt.Button(card, "btnUnlock", "Unlock", new Vector2(0, -300), new Vector2(560, 150), Green, Color4.White, out w.txtUnlock);
        w.btnUnlock = unlock.GetComponent<Button>();
        var price = WindowArt.Child(card, "objPrice", new Vector2(0, -170), new Vector2(300, 80));
        WindowArt.Panel(price, Gold, 40).RaycastTarget = false;
        w.txtPrice = WindowArt.Text(price, "txtPrice", "0", 44, WindowArt.Ink, new Vector2(20, 0), new Vector2(200, 70));
        WindowArt.IconChild(price, "imgCoin", WindowSkins.Coin, new Vector2(-105, 0), new Vector2(56, 56), Gold);

        // This popup has no Header, but its coin bar sits at the same offset from the top centre
        // as the one there: Header's -110 down and 330 across. Move both together, or the coins
        // appear to jump when the popup opens.
        var bar = WindowArt.Anchored(root, "coinBar", new Vector2(0.5f, 1), new Vector2(330, -110), new Vector2(360, 100));
        WindowArt.Panel(bar, WindowArt.Card, 50).RaycastTarget = false;
        WindowArt.IconChild(bar, "imgCoin", WindowSkins.Coin, new Vector2(-130, 0), new Vector2(70, 70), Gold);
        w.txtCoinCount = WindowArt.Text(bar, "txtCoinCount", "0", 44, WindowArt.Ink, new Vector2(10, 0), new Vector2(180, 80));
        w.btnStore = WindowArt.Button(bar, "btnStore", "+", new Vector2(135, 0), new Vector2(80, 80), Green, Color4.White).GetComponent<Button>();
        return window;
    }

    // ---- the completion popup ----

    public static Node BuildComplete()
    {
        var window = WindowArt.Window<UIStoryCompleteTips>("UIStoryCompleteTips", out var w);
        // UIStoryCompleteTips needs canvases on the window, on objMid and on the effect to stack
        // them; where one is missing, it skips that part of the ordering.
        window.AddComponent<Canvas>();
        var bg = w.bg = WindowArt.Stretched(window, "bg").AddComponent<Image>();
        bg.Color = new Color4(0.1f, 0.07f, 0.16f, 1);
        // Zero alpha here and on the labels, and the odd scales of title and middle block, are the
        // starting pose of the animation in UIStoryCompleteTips. Nothing there sets these values
        // first, so changing one changes how the animation begins.
        bg.Alpha = 0;
        var root = WindowArt.Stretched(window, "root");
        var title = w.txtTitle = WindowArt.Text(root, "txtTitle", "Story complete!", 80, Gold, new Vector2(0, 700), new Vector2(1000, 140));
        title.Alpha = 0;
        title.Node.Rect.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var des = w.txtDes = WindowArt.Text(root, "txtDes", "", 48, Color4.White, new Vector2(0, 590), new Vector2(900, 80));
        des.Alpha = 0;
        var mid = w.objMid = WindowArt.Child(root, "objMid", new Vector2(0, 0), new Vector2(700, 900));
        mid.AddComponent<Canvas>();
        (w.cgMid = mid.AddComponent<AlphaGroup>()).Alpha = 0;
        WindowArt.Panel(mid, WindowArt.Card, 36).RaycastTarget = false;
        w.objEmpty = WindowArt.Child(mid, "objEmpty", Vector2.Zero, new Vector2(640, 840));
        WindowArt.Panel(w.objEmpty, Color4.FromBytes(0xe4, 0xde, 0xea), 24).RaycastTarget = false;
        w.imgIcon = Picture(mid, "imgIcon", Vector2.Zero, new Vector2(640, 840));
        mid.Rect.LocalScale = new Vector3(0.6f, 0.6f, 1);
        mid.SetActive(false);
        var fx = WindowArt.Child(root, "ps", new Vector2(0, 200), new Vector2(1000, 1000));
        fx.AddComponent<Canvas>();
        (w.ps = fx.AddComponent<ParticleEmitter>()).Color = Gold;
        fx.SetActive(false);
        var cont = w.txtContinue = WindowArt.Text(root, "txtContinue", "Tap to continue", 44, Color4.White, new Vector2(0, -650), new Vector2(900, 80));
        cont.Alpha = 0;
        // The close button fills the screen and is active from the start, so a tap doesn't have to
        // wait for the "Tap to continue" text.
        var close = WindowArt.Stretched(root, "btnClose");
        (w.btnClose = close.AddComponent<Button>()).TargetGraphic = close.AddComponent<EmptyImage>();
        return window;
    }

    // ---- the update popup ----

    public static Node BuildUpdate()
    {
        var window = WindowArt.Window<UIStoryUpdateTips>("UIStoryUpdateTips", out var w);
        w.btnCloseBG = Shade(window, "btnCloseBG");
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(900, 1000));
        WindowArt.Panel(card, WindowArt.Card, 48);
        w.txtTitle = WindowArt.Text(card, "txtTitle", "New story!", 60, Purple, new Vector2(0, 420), new Vector2(700, 90));
        w.CloseButton = w.btnClose = CloseButton(card, new Vector2(390, 440));
        // Placeholder and picture share this 760 by 430 frame, so swapping one for the other moves
        // nothing. The picture starts inactive and the placeholder is what shows until then.
        var frame = WindowArt.Child(card, "frame", new Vector2(0, 60), new Vector2(760, 430));
        w.objEmpty = WindowArt.Stretched(frame, "objEmpty");
        WindowArt.Panel(w.objEmpty, Color4.FromBytes(0xe4, 0xde, 0xea), 24).RaycastTarget = false;
        w.imgIcon = Picture(frame, "imgIcon", Vector2.Zero, new Vector2(760, 430));
        w.imgIcon.Node.SetActive(false);
        w.txtName = WindowArt.Text(card, "txtName", "", 48, WindowArt.Ink, new Vector2(0, -220), new Vector2(760, 80));
        w.btnConfirm = WindowArt.Button(card, "btnConfirm", "Have a look", new Vector2(0, -370), new Vector2(560, 140), Green, Color4.White).GetComponent<Button>();
        return window;
    }

    // ---- pieces ----

    /// <summary>The title bar of the two story screens: back, the title, the coins (where won coins land) and the store.</summary>
    private static (Button Back, Label Title, Node CoinPos, Label Coins, Button Store) Header(Node root, string caption, string titleName = "txtTitle")
    {
        var header = WindowArt.Anchored(root, "header", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1080, 170));
        var back = WindowArt.Button(header, "btnBack", "<", new Vector2(-440, 0), new Vector2(120, 120), Purple, Color4.White, out var backCaption);
        backCaption.FontSize = 64;
        var title = WindowArt.Text(header, titleName, caption, 60, WindowArt.Ink, new Vector2(-60, 0), new Vector2(520, 100));
        var coins = WindowArt.Child(header, "coinBar", new Vector2(330, 0), new Vector2(360, 100));
        WindowArt.Panel(coins, WindowArt.Card, 50).RaycastTarget = false;
        // This node is both the coin picture and the returned CoinPos, so moving the picture also
        // moves the point where coins land.
        var coin = WindowArt.Child(coins, "transCoinPos", new Vector2(-130, 0), new Vector2(70, 70));
        WindowArt.Icon(coin, WindowSkins.Coin, Gold);
        var count = WindowArt.Text(coins, "txtCoinCount", "0", 44, WindowArt.Ink, new Vector2(10, 0), new Vector2(180, 80));
        var store = WindowArt.Button(coins, "btnStore", "+", new Vector2(135, 0), new Vector2(80, 80), Green, Color4.White);
        // The exclamation marks only quiet the compiler: a node without a Button would put null
        // into the window's field.
        return (back.GetComponent<Button>()!, title, coin, count, store.GetComponent<Button>()!);
    }

    /// <summary>
    /// The Checkmark is a full-size purple panel over a back of the same colour as the strip, so
    /// the tab that is off blends into the strip and the one that is on stands out. The label is
    /// added last to stay readable above both.
    /// </summary>
    private static (Toggle Toggle, Label Label) Tab(Node tabs, string name, string labelName, string caption, float x, ToggleGroup group, bool on)
    {
        var node = WindowArt.Child(tabs, name, new Vector2(x, 0), new Vector2(430, 96));
        var back = WindowArt.Panel(node, Color4.FromBytes(0xe2, 0xd8, 0xef), 48);
        var check = WindowArt.Stretched(node, "Checkmark");
        var mark = WindowArt.Panel(check, Purple, 48);
        mark.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Checkmark = mark;
        toggle.Group = group;
        // Sets the first state without raising the change event, so no tab handler runs during the
        // build.
        toggle.SetIsOnWithoutNotify(on);
        return (toggle, WindowArt.Text(node, labelName, caption, 44, Color4.White, Vector2.Zero, new Vector2(430, 96)));
    }

    /// <summary>
    /// Returns the thin rule inactive; y counts down from the top edge, below the tabs on the list
    /// (-320) and below the header in a section (-210).
    /// </summary>
    private static Node Line(Node root, float y)
    {
        var line = WindowArt.Anchored(root, "objLine", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(1080, 6));
        WindowArt.Panel(line, Color4.FromBytes(0xcf, 0xc3, 0xdf), 3).RaycastTarget = false;
        line.SetActive(false);
        return line;
    }

    private static void Badge(Node parent, string name, string caption, Color4 color, Vector2 position)
    {
        var badge = WindowArt.Child(parent, name, position, new Vector2(150, 56));
        WindowArt.Panel(badge, color, 28).RaycastTarget = false;
        WindowArt.Text(badge, "txt", caption, 32, Color4.White, Vector2.Zero, new Vector2(150, 56));
        badge.SetActive(false);
    }

    /// <summary>
    /// The dark layer is itself the button's graphic, so its RaycastTarget must stay on, both to
    /// take the tap and to keep it from the screen behind.
    /// </summary>
    private static Button Shade(Node window, string name)
    {
        var shade = WindowArt.Stretched(window, name);
        var panel = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var button = shade.AddComponent<Button>();
        button.TargetGraphic = panel;
        return button;
    }

    private static Button CloseButton(Node card, Vector2 position)
    {
        var close = WindowArt.Button(card, "btnClose", "X", position, new Vector2(90, 90), WindowArt.Quiet, Color4.White, out var caption);
        caption.FontSize = 44;
        return close.GetComponent<Button>()!;
    }

    /// <summary>
    /// Pictures let taps through and keep their sprite's proportions: a square sprite in a 760 by
    /// 430 box is drawn 430 by 430.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }
}
