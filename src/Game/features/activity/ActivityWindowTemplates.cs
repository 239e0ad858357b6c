/*
 * Builds four activity windows in code, namely the list, the guide, the star shortage popup and
 * the stage gift popup, and registers each builder under its prefab path. Each builder creates a
 * window with its component w, adds the nodes and stores the ones the window needs in w's fields.
 * The list gets its rows from Cell and its blocks from Block, which reports sizes to the vertical
 * layout; the others place their nodes by fixed offsets. Several nodes share one spot as
 * alternatives and start inactive, so the window has to switch on the ones that suit its state.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Menu;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Features;

/// <summary>The code-built templates of the activity list, the guide, the star shortage popup and the stage gift popup.</summary>
public static class ActivityWindowTemplates
{
    public const string ListPath = Defines.PrefabRoot + "Activity/UIActivityList.prefab";
    public const string GuidePath = Defines.PrefabRoot + "Activity/UIActivityGuide.prefab";
    public const string StarNotEnoughPath = Defines.PrefabRoot + "Activity/UIStarNotEnough.prefab";
    public const string GiftPath = Defines.PrefabRoot + "Activity/UIActivityGift.prefab";

    /// <summary>
    /// Each tint has two uses: Sky is the list's backdrop and the hint icon in the gift popup, Grey
    /// the track of a row's progress bar and the face of the gift popup's newer continue button.
    /// </summary>
    private static readonly Color4 Sky = Color4.FromBytes(0xdf, 0xee, 0xf7);
    private static readonly Color4 Grey = Color4.FromBytes(0xc9, 0xc1, 0xb8);

    /// <summary>
    /// Ties each path to its build method without running it. With replace: true an earlier builder
    /// under the same path gives way.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ListPath, BuildList, replace: true);
        registry.Register(GuidePath, BuildGuide, replace: true);
        registry.Register(StarNotEnoughPath, BuildStarNotEnough, replace: true);
        registry.Register(GiftPath, BuildGift, replace: true);
    }

    // ---- the list ----

    public static Node BuildList()
    {
        // The upper strips hang from the screen's top and stay put, while the rows scroll beneath
        // them. The strips are stacked by hand: header from 25 to 175 below the top, title from
        // 185 to 295, line from 297 to 303. Changing one means moving those after it.
        var window = WindowArt.Window<UIActivityList>("UIActivityList", out var w);
        var backdrop = WindowArt.Stretched(window, "bg");
        WindowArt.Panel(backdrop, Sky, 0).RaycastTarget = true;
        var root = WindowArt.Stretched(window, "root");

        var header = Top(root, "header", -100, 150);
        w.btnBack = WindowArt.IconButton(header, "btnBack", WindowSkins.Back, new Vector2(-450, 0), new Vector2(120, 120), Purple, "<").GetComponent<Button>();
        var stars = WindowArt.Child(header, "starBar", new Vector2(-170, 0), new Vector2(300, 96));
        WindowArt.Panel(stars, WindowArt.Card, 48).RaycastTarget = false;
        WindowArt.IconChild(stars, "imgStar", WindowSkins.Star, new Vector2(-110, 0), new Vector2(76, 76), Gold);
        w.txtStarCount = WindowArt.Text(stars, "txtStarCount", "0", 44, WindowArt.Ink, new Vector2(30, 0), new Vector2(200, 80));
        var coins = WindowArt.Child(header, "btnCoin", new Vector2(170, 0), new Vector2(320, 96));
        var coinPanel = WindowArt.Panel(coins, WindowArt.Card, 48);
        (w.btnCoin = coins.AddComponent<Button>()).TargetGraphic = coinPanel;
        WindowArt.IconChild(coins, "imgCoin", WindowSkins.Coin, new Vector2(-120, 0), new Vector2(76, 76), Gold);
        w.txtCoinCount = WindowArt.Text(coins, "txtCoinCount", "0", 44, WindowArt.Ink, new Vector2(10, 0), new Vector2(170, 80));
        WindowArt.IconChild(coins, "imgPlus", WindowSkins.Plus, new Vector2(122, 0), new Vector2(64, 64), Green);
        w.btnAward = WindowArt.IconButton(header, "btnAward", WindowSkins.Trophy, new Vector2(450, 0), new Vector2(120, 120), Gold, "A").GetComponent<Button>();
        var title = Top(root, "titleBar", -240, 110);
        (w.txtTitle = WindowArt.Text(title, "txtTitle", "", 64, Purple, Vector2.Zero, new Vector2(900, 110))).ShrinkToFit = true;
        var line = w.objLine = Top(root, "objLine", -300, 6);
        WindowArt.Panel(line, Color4.FromBytes(0xb9, 0xcc, 0xdb), 3).RaycastTarget = false;
        // Starts hidden although the scroll area below already leaves room for it, so showing it
        // moves nothing.
        line.SetActive(false);

        var list = WindowArt.Stretched(root, "scrollRect");
        // Begins right under the line, whose lower edge is at 303, and ends 30 above the bottom of
        // the screen.
        list.Rect.OffsetMax = new Vector2(0, -304);
        list.Rect.OffsetMin = new Vector2(0, 30);
        var (scroll, content) = WindowArt.VerticalScroller(list);
        w.scrollRect = scroll;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 24;
        layout.Padding = new Insets(0, 0, 20, 40);
        // The layout positions the blocks but leaves their sizes alone, so headings of 70, lines
        // of 6 and rows of 320 can share one column.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;
        // Sets the content's height from what the layout asks for; two rows with their gap need
        // 320 + 24 + 320 = 664 before padding. Without it the content would not grow with the rows
        // and the scroll range would be wrong.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The order of the next calls is the order on screen, as the layout stacks children as
        // they were added: current heading, current row, line, history heading, history row.
        w.objCurTitle = Heading(content, "objCurTitle", out w.curTitleCaption);
        var cur = Cell(content, "curCell");
        // The current row is kept as its view component, while the history row further down is
        // kept as a bare node.
        w.curCell = cur.GetComponent<ItemActivityView>();
        cur.SetActive(false);
        var curLine = w.objCurLine = Block(content, "objCurLine", new Vector2(960, 6));
        WindowArt.Panel(curLine, Color4.FromBytes(0xb9, 0xcc, 0xdb), 3).RaycastTarget = false;
        w.objHisTitle = Heading(content, "objHisTitle", out w.hisTitleCaption);
        // The last child of the content, so rows added later come after it, under the history
        // heading. It is inactive and takes no space in the column.
        w.cell = Cell(content, "cell");
        w.cell.SetActive(false);

        // Placed under root and not in the scrolling content, so the notice for an empty list
        // stays in the middle of the screen and outside the layout.
        var none = w.objNone = WindowArt.Child(root, "objNone", new Vector2(0, 60), new Vector2(900, 500));
        WindowArt.IconChild(none, "imgFlag", WindowSkins.Flag, new Vector2(0, 110), new Vector2(220, 220), Purple);
        var noneText = w.noneCaption = WindowArt.Text(none, "txt", "", 46, WindowArt.Ink, new Vector2(0, -110), new Vector2(860, 160));
        noneText.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        none.SetActive(false);
        return window;
    }

    /// <summary>
    /// A strip 1080 wide around the screen's top centre. A negative y goes down from the edge to
    /// the strip's middle: -100 with a height of 150 covers 25 to 175.
    /// </summary>
    private static Node Top(Node root, string name, float y, float height)
    {
        var node = root.AddChild(name);
        WindowArt.Anchor(node, new Vector2(0.5f, 1), new Vector2(0, y));
        node.Rect.SizeDelta = new Vector2(1080, height);
        return node;
    }

    /// <summary>A child the list lays out at its own size.</summary>
    private static Node Block(Node parent, string name, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, Vector2.Zero, size);
        var element = node.AddComponent<LayoutElement>();
        // Repeats the rect's size as the preferred size, so the height the fitter adds up matches
        // what is drawn.
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        return node;
    }

    private static Node Heading(Node content, string name, out Label caption)
    {
        var node = Block(content, name, new Vector2(960, 70));
        caption = WindowArt.Text(node, "txt", "", 44, Purple, Vector2.Zero, new Vector2(960, 70), Alignment.MiddleLeft);
        return node;
    }

    /// <summary>One activity row: cover, name, progress, completion badge, countdown and play button over a tap area.</summary>
    private static Node Cell(Node content, string name)
    {
        var cell = Block(content, name, new Vector2(960, 320));
        WindowArt.Skinned(cell, WindowArt.Card, 36, WindowSkins.Card).RaycastTarget = false;
        // The tap area covers the whole row and is added before the row's content, so the play
        // button built later gets its own taps. The panels and the cover ignore raycasts and let
        // theirs through to this button.
        var enter = WindowArt.Stretched(cell, "btnEnter");
        enter.AddComponent<Button>().TargetGraphic = enter.AddComponent<EmptyImage>();

        var frame = WindowArt.Child(cell, "frame", new Vector2(-300, 0), new Vector2(300, 280));
        WindowArt.Panel(frame, Frame, 24).RaycastTarget = false;
        var icon = WindowArt.Child(frame, "imgIcon", Vector2.Zero, new Vector2(280, 260)).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Gives the cover a sprite until the activity's own picture is set.
        icon.Sprite = MenuTemplates.EmptySprite;

        var txtName = WindowArt.Text(cell, "txtName", "", 48, WindowArt.Ink, new Vector2(150, 95), new Vector2(560, 80), Alignment.MiddleLeft);
        txtName.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        var slider = WindowArt.Child(cell, "sldProgress", new Vector2(100, 10), new Vector2(460, 34));
        // The radius of 17 is half the bar's height of 34, which rounds its ends fully.
        WindowArt.ProgressBar(slider, Grey, Green, 17);
        WindowArt.Text(cell, "txtProgress", "", 36, WindowArt.Ink, new Vector2(390, 10), new Vector2(120, 50));

        // Completion badge, price, countdown and play button compete for the lower strip of the
        // row. The badge spans x from 0 to 300 and the price 50 to 250, while the countdown takes
        // -90 to 170 and the play button 220 to 440. Countdown and play button fit side by side;
        // the badge or the price would overlap both. They all start hidden.
        var complete = WindowArt.Child(cell, "objComplete", new Vector2(150, -90), new Vector2(300, 80));
        WindowArt.Panel(complete, Gold, 40).RaycastTarget = false;
        WindowArt.IconChild(complete, "imgTrophy", WindowSkins.Trophy, new Vector2(-110, 0), new Vector2(64, 64), Gold);
        WindowArt.Text(complete, "txt", WindowArt.Caption(UIActivityList.CompleteTerm), 34, WindowArt.Ink, new Vector2(30, 0), new Vector2(210, 70)).ShrinkToFit = true;
        complete.SetActive(false);

        var price = WindowArt.Child(cell, "objPrice", new Vector2(150, -90), new Vector2(200, 70));
        WindowArt.Panel(price, Gold, 35).RaycastTarget = false;
        WindowArt.Text(price, "txtPrice", "", 34, WindowArt.Ink, Vector2.Zero, new Vector2(180, 60));
        price.SetActive(false);

        var time = WindowArt.Child(cell, "objTimeNode", new Vector2(40, -90), new Vector2(260, 70));
        WindowArt.Panel(time, WindowArt.Ink, 35).RaycastTarget = false;
        var face = WindowArt.Child(time, "clock", new Vector2(-95, 0), new Vector2(54, 54));
        WindowArt.Panel(face, Color4.White, 27).RaycastTarget = false;
        var arrow = WindowArt.Child(face, "trTimeArrow", Vector2.Zero, new Vector2(6, 24));
        // The hand turns around its lower end, which lies in the centre of the clock face.
        arrow.Rect.Pivot = new Vector2(0.5f, 0);
        WindowArt.Panel(arrow, WindowArt.Ink, 3).RaycastTarget = false;
        WindowArt.Text(time, "txtTime", "", 34, Gold, new Vector2(30, 0), new Vector2(180, 60)).ShrinkToFit = true;
        time.SetActive(false);

        var play = WindowArt.Button(cell, "btnPlay", WindowArt.Caption(UIActivityList.PlayTerm), new Vector2(330, -90), new Vector2(220, 90), Green, Color4.White);
        play.SetActive(false);
        // Added last and given no fields, unlike the windows here, whose fields are filled one by
        // one. Whatever the view looks up when it is attached finds a finished row. Renaming or
        // moving a child needs a look at the view too.
        cell.AddComponent<ItemActivityView>();
        return cell;
    }

    // ---- the guide ----

    public static Node BuildGuide()
    {
        // Three steps stacked on a card, with arrows between them and a continue button at the
        // bottom. The texts start empty; the pictures start with general icons and are handed over
        // as images, so the window can swap them.
        var window = WindowArt.Window<UIActivityGuide>("UIActivityGuide", out var w);
        var shade = WindowArt.Stretched(window, "bg");
        WindowArt.Panel(shade, WindowArt.Shade, 0).RaycastTarget = true;
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(940, 1500));
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        var title = w.txtTitle = WindowArt.Text(card, "txtTitle", "", 60, Purple, new Vector2(0, 640), new Vector2(820, 110));
        title.ShrinkToFit = true;

        (string Icon, Color4 Tint)[] pictures = [(WindowSkins.Star, Gold), (WindowSkins.Album, Purple), (WindowSkins.Gift, Gold)];
        for (var i = 0; i < 3; i++)
        {
            // Puts the steps at 380, -10 and -400. Each is 260 high, which leaves a gap of 130
            // between neighbours for the arrow.
            var y = 380 - i * 390;
            var step = WindowArt.Child(card, "step" + (i + 1), new Vector2(0, y), new Vector2(840, 260));
            WindowArt.Panel(step, Frame, 32).RaycastTarget = false;
            var picture = WindowArt.IconChild(step, "imgImg" + (i + 1), pictures[i].Icon, new Vector2(-290, 0), new Vector2(200, 200), pictures[i].Tint);
            var des = WindowArt.Text(step, "txtDes" + (i + 1), "", 40, WindowArt.Ink, new Vector2(110, 0), new Vector2(560, 230), Alignment.MiddleLeft);
            des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
            // Stores picture and text in the numbered fields, which count from one while i counts
            // from zero. The default case serves i = 2, so a fourth step would overwrite the third
            // one's fields.
            switch (i)
            {
                case 0: (w.imgImg1, w.txtDes1) = (picture.GetComponent<Image>(), des); break;
                case 1: (w.imgImg2, w.txtDes2) = (picture.GetComponent<Image>(), des); break;
                default: (w.imgImg3, w.txtDes3) = (picture.GetComponent<Image>(), des); break;
            }
            // The arrow leads to the next step, so the last step has none.
            if (i < 2)
            {
                // Half the step distance of 390 is 195, which centres the arrow in the gap: 185
                // after the first step and -205 after the second. Its 90 units leave 20 free above
                // and below.
                var arrow = WindowArt.IconChild(card, "imgArrow" + (i + 1), WindowSkins.Back, new Vector2(-290, y - 195), new Vector2(90, 90), Purple);
                // Turns the sideways back arrow so that it runs along the column of steps.
                arrow.Rect.LocalRotation = 90;
                if (i == 0) w.imgArrow1 = arrow.GetComponent<Image>();
                else w.imgArrow2 = arrow.GetComponent<Image>();
            }
        }

        var buttons = WindowArt.Child(card, "cg", new Vector2(0, -640), new Vector2(600, 140));
        // The group sits on a node around the button, so the button can be faded as a whole,
        // caption included.
        w.cg = buttons.AddComponent<AlphaGroup>();
        w.btnContinue = WindowArt.Button(buttons, "btnContinue", WindowArt.Caption(UIActivityGuide.ContinueTerm), Vector2.Zero, new Vector2(520, 130), Green,
            Color4.White, out w.continueCaption).GetComponent<Button>();
        return window;
    }

    // ---- the star shortage popup ----

    public static Node BuildStarNotEnough()
    {
        // A popup with one message and two possible actions, buying the offered goods or
        // confirming. The goods row is optional and starts hidden; confirm button, title and text
        // are there from the start.
        var window = WindowArt.Window<UIStarNotEnough>("UIStarNotEnough", out var w);
        var shade = WindowArt.Stretched(window, "btnCloseBG");
        (w.btnCloseBG = shade.AddComponent<Button>()).TargetGraphic = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(900, 1180));
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        (w.txtTitle = WindowArt.Text(card, "txtTitle", "", 58, Purple, new Vector2(0, 500), new Vector2(700, 100))).ShrinkToFit = true;
        // Lies 50 in from the right and upper edges of the card, worked out by hand from its size
        // of 900 by 1180. Resizing the card does not move it.
        w.CloseButton = w.btnClose = WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(400, 540), new Vector2(100, 100), WindowArt.Accent, "X")
            .GetComponent<Button>();

        // One picture or the star and coin pair, both built at the same place and both hidden.
        // Show one of them, or they overlap.
        var single = w.objSingle = WindowArt.Child(card, "objSingle", new Vector2(0, 280), new Vector2(260, 260));
        var singleImage = single.AddChild("imgSingle");
        singleImage.Rect.Stretch();
        var picture = w.imgSingle = singleImage.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // The star is only the first content; the image goes to the window, which can set another
        // sprite.
        picture.Sprite = WindowSkins.Get(WindowSkins.Star);
        single.SetActive(false);
        // The two icons are 220 wide at -110 and 110, so they meet in the middle and fill 440 of
        // the 460 units.
        var both = w.objDouble = WindowArt.Child(card, "objDouble", new Vector2(0, 280), new Vector2(460, 260));
        WindowArt.IconChild(both, "imgStar", WindowSkins.Star, new Vector2(-110, 0), new Vector2(220, 220), Gold);
        WindowArt.IconChild(both, "imgCoin", WindowSkins.Coin, new Vector2(110, 0), new Vector2(220, 220), Gold);
        both.SetActive(false);

        var des = w.txtDes = WindowArt.Text(card, "txtDes", "", 40, WindowArt.Ink, new Vector2(0, 60), new Vector2(780, 160));
        des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;

        var goods = w.objGoodsNode = WindowArt.Child(card, "objGoodsNode", new Vector2(0, -190), new Vector2(780, 200));
        WindowArt.Panel(goods, Frame, 32).RaycastTarget = false;
        var goodsIcon = w.goodsIcon = WindowArt.Child(goods, "goodsIcon", new Vector2(-290, 0), new Vector2(150, 150)).AddComponent<Image>();
        goodsIcon.PreserveAspect = true;
        goodsIcon.RaycastTarget = false;
        goodsIcon.Sprite = WindowSkins.Get(WindowSkins.Coin);
        w.rewardCount = WindowArt.Text(goods, "rewardCount", "", 54, WindowArt.Ink, new Vector2(-60, 0), new Vector2(260, 100));
        // The button starts without a caption, and its label goes to w.goodsPrice under that node
        // name, so the price is written straight onto the button.
        var buy = WindowArt.Button(goods, "btnBuy", "", new Vector2(230, 0), new Vector2(260, 110), Gold, WindowArt.Ink, out w.goodsPrice, "goodsPrice");
        w.btnBuy = buy.GetComponent<Button>();
        goods.SetActive(false);

        var confirm = WindowArt.Button(card, "btnConfirm", WindowArt.Caption(UIStarNotEnough.ConfirmTerm), new Vector2(0, -440), new Vector2(560, 140), Green,
            Color4.White, out w.confirmCaption);
        w.btnConfirm = confirm.GetComponent<Button>();
        // Asks for the base type Graphic, so it finds the button's face whatever kind of graphic
        // the button helper put there.
        w.imgBtn = confirm.GetComponent<Graphic>();
        return window;
    }

    // ---- the stage gift popup ----

    public static Node BuildGift()
    {
        // Prepares an opening scene in which a closed box gives way to an open one and three items
        // go to their places below. Only the start state is built; the box, the items and their
        // target markers are handed over separately for the window to move.
        var window = WindowArt.Window<UIActivityGift>("UIActivityGift", out var w);
        var bg = w.imgBg = WindowArt.Stretched(window, "imgBg").AddComponent<Image>();
        bg.Color = new Color4(0.08f, 0.05f, 0.14f, 0.85f);
        var root = WindowArt.Stretched(window, "root");

        var title = w.titleCaption = WindowArt.Text(root, "objTitle", "", 80, Gold, new Vector2(0, 620), new Vector2(960, 140));
        title.ShrinkToFit = true;
        // The title is kept twice, as a label for its text and as a node for moving or hiding it.
        w.objTitle = title.Node;

        var fx = w.fx = WindowArt.Child(root, "fx", new Vector2(0, 200), new Vector2(700, 700));
        var particles = fx.AddComponent<ParticleEmitter>();
        // At 24 a second and 1.8 seconds of life at most, about 43 particles exist together, under
        // the cap of 80.
        particles.EmissionRate = 24;
        particles.Lifetime = new FloatRange(1f, 1.8f);
        particles.StartSpeed = new FloatRange(80, 220);
        particles.StartSize = new FloatRange(12, 26);
        particles.Spread = 180;
        particles.StartColor = Gold;
        particles.EndColor = new Color4(1, 1, 1, 0);
        particles.MaxParticles = 80;

        // The closed and the open box share the spot at (0, 200). Only the closed one is visible
        // at first; opening means hiding one and showing the other.
        var closed = WindowArt.IconChild(root, "imgCloseBox", WindowSkins.Gift, new Vector2(0, 200), new Vector2(420, 420), Gold);
        w.imgCloseBox = closed.GetComponent<Image>();
        var open = w.transOpenBox = WindowArt.Child(root, "transOpenBox", new Vector2(0, 200), new Vector2(420, 420));
        // A soft light out of the opened box.
        var glow = w.imgOpen = WindowArt.Panel(WindowArt.Child(open, "imgOpen", new Vector2(0, 20), new Vector2(480, 480)), new Color4(1, 0.9f, 0.55f, 0.35f), 240);
        glow.RaycastTarget = false;
        // Added after the glow, so the light lies behind the box and shines out around its edges.
        WindowArt.IconChild(open, "imgBox", WindowSkins.GiftOpen, new Vector2(0, -20), new Vector2(400, 400), Gold);
        open.SetActive(false);

        // The places are 300 apart and an item is 220 wide, which leaves 80 between neighbours.
        float[] xs = [-300, 0, 300];
        (string Icon, Color4 Tint)[] props = [(WindowSkins.Hint, Sky), (WindowSkins.Regroup, Green), (WindowSkins.Magic, Purple)];
        for (var i = 0; i < 3; i++)
        {
            // Node names count from one, so i = 0 gives pos1, transItem1 and txtCountItem1, in
            // line with the field names.
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The marker holds the item's final place, (-300, -180) for the first one. The item
            // itself starts at (0, 200), in the middle of the box, and has to be moved to the
            // marker.
            var pos = WindowArt.Child(root, "pos" + n, new Vector2(xs[i], -180), new Vector2(10, 10));
            var item = WindowArt.Child(root, "transItem" + n, new Vector2(0, 200), new Vector2(220, 220));
            // Lets the item fade as one, with its disc, icon, count and badge.
            item.AddComponent<AlphaGroup>();
            var anim = item.AddComponent<FloatAnimComp>();
            anim.radius = 12f;
            var disc = WindowArt.Child(item, "disc", Vector2.Zero, new Vector2(220, 220));
            WindowArt.Panel(disc, WindowArt.Card, 110).RaycastTarget = false;
            WindowArt.IconChild(item, "icon", props[i].Icon, Vector2.Zero, new Vector2(170, 170), props[i].Tint);
            var count = WindowArt.Text(item, "txtCountItem" + n, "", 52, Color4.White, new Vector2(0, -150), new Vector2(220, 70));
            // Each case fills the four fields of one item together, so marker, item, animation and
            // count keep the same number.
            switch (i)
            {
                case 0: (w.pos1, w.transItem1, w.anim1, w.txtCountItem1) = (pos, item, anim, count); break;
                case 1: (w.pos2, w.transItem2, w.anim2, w.txtCountItem2) = (pos, item, anim, count); break;
                default: (w.pos3, w.transItem3, w.anim3, w.txtCountItem3) = (pos, item, anim, count); break;
            }
            // The first item gets a badge with a count in its corner, the second and third a tag
            // with the ad caption. Hence there are fields objAD2 and objAD3 and none for the
            // first.
            if (i == 0)
            {
                var badge = WindowArt.Child(item, "hintBadge", new Vector2(80, 80), new Vector2(70, 70));
                WindowArt.Panel(badge, WindowArt.Accent, 35).RaycastTarget = false;
                w.txtHintCount = WindowArt.Text(badge, "txtHintCount", "", 36, Color4.White, Vector2.Zero, new Vector2(70, 70));
            }
            else
            {
                var ad = WindowArt.Child(item, "objAD" + n, new Vector2(75, 85), new Vector2(90, 56));
                WindowArt.Panel(ad, WindowArt.Accent, 28).RaycastTarget = false;
                if (i == 1) w.objAD2 = ad;
                else w.objAD3 = ad;
                WindowArt.Text(ad, "txt", WindowArt.Caption(UIActivityGift.AdTerm), 32, Color4.White, Vector2.Zero, new Vector2(90, 56));
            }
        }

        var claim = WindowArt.Button(root, "btnClaim", WindowArt.Caption(UIActivityGift.ClaimTerm), new Vector2(0, -460), new Vector2(560, 150), Green,
            Color4.White, out w.claimCaption);
        w.btnClaim = claim.GetComponent<Button>();
        // The group on the button fades face, caption and ad tag together; the tag is a child of
        // the button for that reason too.
        w.cgClaim = claim.AddComponent<AlphaGroup>();
        var claimAd = WindowArt.Child(claim, "ad", new Vector2(-210, 0), new Vector2(90, 56));
        claimAd.AddComponent<WindowPanel>().Color = WindowArt.Accent;
        WindowArt.Text(claimAd, "txt", WindowArt.Caption(UIActivityGift.AdTerm), 32, Color4.White, Vector2.Zero, new Vector2(90, 56));
        claim.SetActive(false);
        // A continue button without a face: the text is what shows, and the EmptyImage takes the
        // taps over 420 by 90 units.
        var continueOld = WindowArt.Child(root, "btnContinue", new Vector2(0, -640), new Vector2(420, 90));
        (w.btnContinue = continueOld.AddComponent<Button>()).TargetGraphic = continueOld.AddComponent<EmptyImage>();
        w.cgContinue = continueOld.AddComponent<AlphaGroup>();
        w.continueCaption = WindowArt.Text(continueOld, "txt", WindowArt.Caption(UIActivityGift.ContinueTerm), 42, Frame, Vector2.Zero, new Vector2(420, 90));
        continueOld.SetActive(false);
        // A second continue button with a visible face. It spans y from -710 to -590 and so lies
        // over the plain one at -685 to -595. Both start hidden, and only one should be shown at a
        // time.
        var continueNew = WindowArt.Button(root, "btnContinueNew", WindowArt.Caption(UIActivityGift.ContinueTerm), new Vector2(0, -650), new Vector2(440, 120), Grey,
            WindowArt.Ink, out w.continueNewCaption);
        w.btnContinueNew = continueNew.GetComponent<Button>();
        w.cgContinueNew = continueNew.AddComponent<AlphaGroup>();
        continueNew.SetActive(false);

        // An empty marker far below the centre, under the buttons, for the window to use as a
        // target. It draws nothing, so only its position matters.
        w.endPos = WindowArt.Child(root, "endPos", new Vector2(0, -900), new Vector2(10, 10));
        return window;
    }
}
