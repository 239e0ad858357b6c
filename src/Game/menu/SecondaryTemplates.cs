/*
 * Builds the node trees of four windows in code and registers the builders under prefab paths.
 * Each builder gets the window node and its component from WindowArt, adds the children, stores
 * the controls in the component's fields and returns the window node. History and settings share
 * Screen and ScrollArea, and rating reuses Card for its three panels. The builders set only the
 * starting look: captions, positions and which nodes begin hidden.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using EmptyImage = PuzzleGame.Play.EmptyImage;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Menu;

/// <summary>The code-built templates of the history, choice, settings and rating windows.</summary>
public static class SecondaryTemplates
{
    /// <summary>
    /// These paths serve as keys in Register; the tree behind each one comes from its builder
    /// method below.
    /// </summary>
    public const string HistoryPath = Defines.PrefabRoot + "History/UIHistory.prefab";
    public const string ChoicePath = Defines.PrefabRoot + "Main/UIChoice.prefab";
    public const string SettingsPath = Defines.PrefabRoot + "Settings/UISettings.prefab";
    public const string RatePath = Defines.PrefabRoot + "Rate/UIRateView.prefab";

    /// <summary>A history cell: the finished thumbnail's square with a card border, two to a row.</summary>
    public static readonly Vector2 HistoryCell = new(440, 440);

    /// <summary>
    /// Plain fill for full-screen windows, seen when there is no backdrop skin.
    /// </summary>
    private static readonly Color4 Backdrop = Color4.FromBytes(0xf3, 0xec, 0xfa);

    /// <summary>
    /// Hands over the builder methods without running them, so a window's nodes come into being
    /// when a builder is called.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(HistoryPath, BuildHistory, replace: true);
        registry.Register(ChoicePath, BuildChoice, replace: true);
        registry.Register(SettingsPath, BuildSettings, replace: true);
        registry.Register(RatePath, BuildRate, replace: true);
    }

    // ---- a full screen with a title bar and a back button ----

    private static Button B(Node node) => node.GetComponent<Button>()!;

    /// <summary>
    /// The caller gets the typed component and the close button through the out parameters and must
    /// store the button in its own field, since T is known here only as a UIBase.
    /// </summary>
    private static (Node Window, Node Root) Screen<T>(string name, string title, out T w, out Button close) where T : UIBase, new()
    {
        var window = WindowArt.Window<T>(name, out w);
        var bg = WindowArt.Stretched(window, "bg").AddComponent<Image>();
        bg.Color = Backdrop;
        // The tint goes back to white with a sprite, because the image colour multiplies the
        // sprite and the fill colour would stain it.
        if (WindowSkins.Get(WindowSkins.MainBackdrop) is { } backdrop) { bg.Sprite = backdrop; bg.Color = Color4.White; }
        var root = WindowArt.Stretched(window, "root");
        var bar = root.AddChild("title");
        bar.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so a width delta of 0 means full width, and the bar
        // hangs 180 down from the top. ScrollArea uses the same 180 for its top edge and its line,
        // so change them together.
        bar.Rect.SizeDelta = new Vector2(0, 180);
        WindowArt.Text(bar, "txtTitle", title, 64, WindowArt.Ink, Vector2.Zero, new Vector2(700, 100));
        var closeNode = WindowArt.IconButton(bar, "btnClose", WindowSkins.Back, Vector2.Zero, new Vector2(120, 110), Purple, "<");
        WindowArt.Anchor(closeNode, new Vector2(0, 0.5f), new Vector2(90, 0));
        close = B(closeNode);
        return (window, root);
    }

    /// <summary>A vertical scroll view under the title bar with its divider line and an empty content.</summary>
    private static (Node Scroll, Node Content) ScrollArea(Node root, out ScrollView scroll, out Node line)
    {
        // The scroll view sits on this outer node with the mask on its child. BuildHistory adds
        // RecycleView to the same node, where its Init looks for the ScrollView.
        var area = root.AddChild("scrollRect");
        area.Rect.Stretch();
        area.Rect.OffsetMax = new Vector2(0, -180);
        area.Rect.OffsetMin = new Vector2(0, 0);
        var viewport = WindowArt.Stretched(area, "Viewport");
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<EmptyImage>();
        var content = viewport.AddChild("content");
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // Anchored and pivoted at the top, so a taller content grows downwards and its first row
        // stays in place.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        scroll = area.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        line = root.AddChild("line");
        line.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        line.Rect.AnchoredPosition = new Vector2(0, -180);
        line.Rect.SizeDelta = new Vector2(0, 4);
        // Takes no input, so a drag that starts on the line is not caught by it.
        WindowArt.Panel(line, new Color4(0.42f, 0.30f, 0.62f, 0.35f), 0).RaycastTarget = false;
        // Starts hidden; the node goes out to the caller, which stores it in the window's line
        // field.
        line.SetActive(false);
        return (area, content);
    }

    // ---- history ----

    public static Node BuildHistory()
    {
        var (window, root) = Screen<UIHistory>("UIHistory", "History", out UIHistory w, out var close);
        w.btnClose = close;
        var (area, content) = ScrollArea(root, out w.scrollRect, out w.line);
        w.content = content;
        area.Name = "recycleView";
        // Only the layout inputs are set here, and they must be in place before RecycleView.Init
        // and ShowList read them.
        var view = w.recycleView = area.AddComponent<RecycleView>();
        // Rows are 440 high with a 36 gap, so each starts 476 below the one before: with the 30
        // padding, at -30, -506 and -982.
        view.Spacing = new Vector2(0, 36);
        view.paddingTop = 30;
        // Has to be the content's first child, because RecycleView takes child 0 as its template
        // when no cell is assigned. One recycled item is a whole row of two cells, so the view's
        // lines stays at 1.
        var row = content.AddChild("row");
        // A fixed top-left anchor pair, which RecycleView.SetAnchors accepts for a vertical list,
        // so the width of 1080 is kept.
        row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        row.Rect.SizeDelta = new Vector2(1080, HistoryCell.Y);
        // With 440 wide cells at -245 and 245, the left one spans -465 to -25 and the right one 25
        // to 465, leaving 50 between them and 75 at each side of the row.
        HistoryCellNode(row, "pnl_left", new Vector2(-245, 0));
        HistoryCellNode(row, "pnl_right", new Vector2(245, 0));

        // Shares the root with the scroll area and starts hidden; the window holds it in nodeNone
        // to show when there is nothing to list.
        var none = w.nodeNone = WindowArt.Child(root, "nodeNone", new Vector2(0, 80), new Vector2(800, 400));
        WindowArt.IconChild(none, "icon", WindowSkins.Album, new Vector2(0, 90), new Vector2(180, 180), Green);
        WindowArt.Text(none, "txt", "History_empty", 44, WindowArt.Ink, new Vector2(0, -90), new Vector2(800, 120))
            .HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        none.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds one tappable card. No reference to it is stored on the window, because RecycleView
    /// clones the row; code that fills a row has to reach the cells through that row's own node.
    /// </summary>
    private static void HistoryCellNode(Node row, string name, Vector2 position)
    {
        var cell = row.AddChild(name);
        WindowArt.Anchor(cell, new Vector2(0.5f, 0.5f), position);
        cell.Rect.SizeDelta = HistoryCell;
        var card = WindowArt.Skinned(cell, WindowArt.Card, 30, WindowSkins.Card);
        cell.AddComponent<Button>().TargetGraphic = card;
        // Both images are 400 square, 20 in from the card's edges. The thumbnail is added later
        // and so is drawn over the empty picture. Neither takes raycasts, which leaves taps to the
        // card's button.
        var empty = WindowArt.Child(cell, "img_empty", Vector2.Zero, HistoryCell - new Vector2(40, 40));
        empty.AddComponent<Image>().Sprite = MenuTemplates.EmptySprite;
        empty.GetComponent<Image>()!.RaycastTarget = false;
        var thumb = WindowArt.Child(cell, "img_thumbnail", Vector2.Zero, HistoryCell - new Vector2(40, 40));
        var image = thumb.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        thumb.AddComponent<Recorder>();
        thumb.AddComponent<KeepReverse>();
    }

    // ---- choice ----

    public static Node BuildChoice()
    {
        var window = WindowArt.Window<UIChoice>("UIChoice", out var w);
        // The dark shade is itself the cancel button. It is added before root, so the card lies
        // above it and the shade receives the taps beside the card.
        var shade = WindowArt.Stretched(window, "btnCancel");
        (w.btnCancel = shade.AddComponent<Button>()).TargetGraphic = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(860, 640));
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        WindowArt.Text(card, "txtTitle", "Choice_title", 56, WindowArt.Ink, new Vector2(0, 220), new Vector2(640, 90));
        // One button goes into two fields, CloseButton and btnClose. Centred at (370, 260) and 110
        // wide, it ends 5 inside the right and top edges of the 860 by 640 card.
        w.CloseButton = w.btnClose = B(WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(370, 260), new Vector2(110, 110), WindowArt.Quiet, "X"));
        w.btnView = B(WindowArt.Button(card, "btnView", "View", new Vector2(0, 40), new Vector2(560, 140), Blue, Color4.White));
        // The caption is handed out as well, so the window can change the label without searching
        // for the text node.
        w.btnReplay = B(WindowArt.Button(card, "btnReplay", "Restart", new Vector2(0, -150), new Vector2(560, 140), Green, Color4.White, out w.replayCaption));
        return window;
    }

    // ---- settings ----

    public static Node BuildSettings()
    {
        var (window, root) = Screen<UISettings>("UISettings", "Settings", out UISettings w, out var close);
        w.btnClose = close;
        var (_, content) = ScrollArea(root, out w.scrollRect, out w.line);
        w.content = content;
        // A starting height only: the fitter below takes the height from the stacked rows, so
        // hiding a row also shortens the scroll range.
        content.Rect.SizeDelta = new Vector2(0, 1500);
        // The rows stack, so a hidden row (remove ads once bought, the developer entry) leaves no gap.
        var rows = content.AddComponent<VerticalLayout>();
        rows.Spacing = 30;
        rows.Padding = new Insets(0, 0, 35, 35);
        rows.ChildAlignment = Alignment.UpperCenter;
        // Without forced expansion the rows keep their own sizes instead of sharing out spare
        // space.
        rows.ForceExpandWidth = rows.ForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Running position for the next row: Row reads it and then lowers it by 180, a row height
        // of 150 plus the 30 spacing. After the four rows it stands at -830, and the later nodes
        // are offset from there. The layout stacks children in the order they are created, so the
        // order of calls sets the order on screen.
        var y = -110f;
        Node Row(string name, string caption, string icon)
        {
            var row = WindowArt.Child(content, name, new Vector2(0, y), new Vector2(900, 150));
            row.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            WindowArt.Skinned(row, WindowArt.Card, 40, WindowSkins.Card).RaycastTarget = false;
            WindowArt.IconChild(row, "icon", icon, new Vector2(-370, 0), new Vector2(96, 96), Purple);
            WindowArt.Text(row, "txt", caption, 46, WindowArt.Ink, new Vector2(-60, 0), new Vector2(500, 80), Alignment.MiddleLeft);
            y -= 180;
            return row;
        }
        (Button Button, Node On, Node Off) Switch(string button, string caption, string icon, string on, string off)
        {
            var row = Row(button + "Row", caption, icon);
            var b = WindowArt.Child(row, button, new Vector2(330, 0), new Vector2(190, 96));
            // Fully transparent, but it is the button's target graphic and takes the taps; the
            // coloured faces have raycasts turned off.
            var face = WindowArt.Panel(b, new Color4(0, 0, 0, 0), 48);
            var control = b.AddComponent<Button>();
            control.TargetGraphic = face;
            var onNode = WindowArt.Stretched(b, on);
            WindowArt.Skinned(onNode, Green, 48, WindowSkins.Button).RaycastTarget = false;
            WindowArt.Text(onNode, "txt", "ON", 40, Color4.White, Vector2.Zero, new Vector2(190, 96));
            var offNode = WindowArt.Stretched(b, off);
            WindowArt.Skinned(offNode, Grey, 48, WindowSkins.Button).RaycastTarget = false;
            WindowArt.Text(offNode, "txt", "OFF", 40, Color4.White, Vector2.Zero, new Vector2(190, 96));
            offNode.SetActive(false);
            return (control, onNode, offNode);
        }
        (w.btnSound, w.objSoundOn, w.objSoundOff) = Switch("btnSound", "Sound", WindowSkins.Sound, "objSoundOn", "objSoundOff");
        (w.btnMusic, w.objMusicOn, w.objMusicOff) = Switch("btnMusic", "Music", WindowSkins.Music, "objMusicOn", "objMusicOff");
        (w.btnVibration, w.objVibrationOn, w.objVibrationOff) = Switch("btnVibration", "Vibration", WindowSkins.Vibration, "objVibrationOn", "objVibrationOff");

        // The field holds the whole row, not just the button, so hiding it lets the rows below
        // move up.
        var ads = w.objRemoveAds = Row("objRemoveAds", "Remove Ads", WindowSkins.NoAds);
        // The caption starts empty and is handed out as txtPrice, for the window to write the
        // price into.
        w.btnRemoveAds = B(WindowArt.Button(ads, "btnRemoveAds", "", new Vector2(310, 0), new Vector2(230, 96), Gold, WindowArt.Ink, out w.txtPrice, "txtPrice"));

        var links = WindowArt.Child(content, "links", new Vector2(0, y - 120), new Vector2(900, 400));
        links.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The links have a stack of their own, so hiding one of them closes the gap inside this
        // group too.
        var linkRows = links.AddComponent<VerticalLayout>();
        linkRows.Spacing = 30;
        linkRows.Padding = new Insets(0, 0, 20, 20);
        linkRows.ChildAlignment = Alignment.UpperCenter;
        linkRows.ForceExpandWidth = linkRows.ForceExpandHeight = false;
        w.btnContactUs = B(WindowArt.Button(links, "btnContactUs", "Contact us", new Vector2(0, 120), new Vector2(640, 110), Blue, Color4.White));
        w.btnPrivacy = B(WindowArt.Button(links, "btnPrivacy", "Privacy policy", new Vector2(0, 0), new Vector2(640, 100), WindowArt.Quiet, Color4.White));
        w.btnService = B(WindowArt.Button(links, "btnService", "Terms of service", new Vector2(0, -120), new Vector2(640, 100), WindowArt.Quiet, Color4.White));
        w._nodeRt = links;

        var version = w.txtVersion = WindowArt.Text(content, "txtVersion", "", 34, WindowArt.Ink, new Vector2(0, y - 400), new Vector2(900, 70));
        version.Node.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The text is also the button's target graphic, so it has to take raycasts for taps on the
        // version to register.
        version.RaycastTarget = true;
        (w.versionButton = version.Node.AddComponent<Button>()).TargetGraphic = version;
        var cheat = WindowArt.Button(content, "Cheat", "Developer", new Vector2(0, y - 500), new Vector2(400, 96), Purple, Color4.White);
        cheat.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Hidden at the start, so it takes no place in the stack until the window activates it.
        cheat.SetActive(false);
        w.Cheat = B(cheat);
        return window;
    }

    // ---- rating ----

    public static Node BuildRate()
    {
        var window = WindowArt.Window<UIRateView>("UIRateView", out var w);
        // Unlike the shade in BuildChoice, this one carries no button, so a tap beside the card
        // closes nothing by itself.
        WindowArt.Panel(WindowArt.Stretched(window, "mask"), WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");

        // Three cards lie on the same centre and only this one starts active; the window moves
        // between them by switching nodes on and off. Each close button sits at half the card
        // height minus 50: 330 for 760, 480 for 1060 and 260 for 620.
        var enter = w.pnlEnter = Card(root, "pnlEnter", 760);
        WindowArt.Text(enter, "txtTitle", "Rate_title", 54, WindowArt.Ink, new Vector2(0, 250), new Vector2(760, 90));
        WindowArt.Text(enter, "txtDes", "Rate_des", 40, WindowArt.Ink, new Vector2(0, 120), new Vector2(760, 140)).HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        // Stars 130 wide stand 150 apart, at -300, -150, 0, 150 and 300. Slot i holds star i + 1,
        // and the window must already own an array with at least five slots, since none is created
        // here.
        for (var i = 0; i < 5; i++)
            w.btnStars[i] = B(WindowArt.IconButton(enter, "btnStar" + (i + 1), WindowSkins.Star, new Vector2(-300 + i * 150, -80), new Vector2(130, 130), Gold,
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        w.btnCloseEnter = B(WindowArt.IconButton(enter, "btnCloseEnter", WindowSkins.Close, new Vector2(390, 330), new Vector2(110, 110), WindowArt.Quiet, "X"));

        var low = w.pnlStar1234 = Card(root, "pnlStar1234", 1060);
        // Two titles, and further down two descriptions, share one place. The first of each pair
        // starts visible and the second hidden, so a change of wording means switching both nodes
        // of a pair.
        w.objTitle1 = WindowArt.Text(low, "objTitle1", "Rate_low_title", 52, WindowArt.Ink, new Vector2(0, 420), new Vector2(760, 90)).Node;
        w.objTitle2 = WindowArt.Text(low, "objTitle2", "Rate_high_title", 52, WindowArt.Ink, new Vector2(0, 420), new Vector2(760, 90)).Node;
        w.objTitle2.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            var b = WindowArt.Child(low, "btnStar" + (i + 1) + "Panel2", new Vector2(-300 + i * 150, 280), new Vector2(130, 130));
            // Each star is a dim button with a lit star stretched over it. Showing the first three
            // entries of objsStarPanel2 and hiding the other two displays a rating of 3. The lit
            // stars start visible, so the window has to set them before the card is shown.
            var dim = WindowArt.Icon(b, WindowSkins.Star, Grey);
            dim.Color = new Color4(0.6f, 0.6f, 0.6f, 0.5f);
            // The dim star stays in place whether or not the lit one is shown, so it serves as the
            // tap target in both states.
            dim.RaycastTarget = true;
            (w.btnStarsPanel2[i] = b.AddComponent<Button>()).TargetGraphic = dim;
            var lit = w.objsStarPanel2[i] = WindowArt.Stretched(b, "objStarPanel2_" + (i + 1));
            WindowArt.Icon(lit, WindowSkins.Star, Gold);
        }
        var des1 = WindowArt.Text(low, "objDes1", "Rate_low_des", 38, WindowArt.Ink, new Vector2(0, 140), new Vector2(780, 120));
        des1.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        var des2 = WindowArt.Text(low, "objDes2", "Rate_high_des", 38, WindowArt.Ink, new Vector2(0, 140), new Vector2(780, 120));
        des2.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        des2.Node.SetActive(false);
        (w.objDes1, w.objDes2) = (des1.Node, des2.Node);
        var box = WindowArt.Child(low, "inputBox", new Vector2(0, -110), new Vector2(780, 260));
        WindowArt.Panel(box, Color4.White, 24).RaycastTarget = false;
        // Leaves a margin inside the white box of 20 at the sides and 15 at top and bottom, with
        // text starting in the upper left and wrapping.
        var input = w.inputField = WindowArt.Text(box, "inputField", "", 36, WindowArt.Ink, Vector2.Zero, new Vector2(740, 230), Alignment.UpperLeft);
        input.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        w.btnSubmit = B(WindowArt.Button(low, "btnSubmit", "Submit", new Vector2(0, -380), new Vector2(520, 130), Green, Color4.White));
        w.btnClose1234Star = B(WindowArt.IconButton(low, "btnClose1234Star", WindowSkins.Close, new Vector2(390, 480), new Vector2(110, 110), WindowArt.Quiet, "X"));
        low.SetActive(false);

        var thanks = w.pnlThanks = Card(root, "pnlThanks", 620);
        WindowArt.Text(thanks, "txtTitle", "Rate_thanks", 56, WindowArt.Ink, new Vector2(0, 150), new Vector2(760, 100));
        w.btnOkThanks = B(WindowArt.Button(thanks, "btnOkThanks", "OK", new Vector2(0, -140), new Vector2(480, 130), Green, Color4.White));
        w.btnCloseThanks = B(WindowArt.IconButton(thanks, "btnCloseThanks", WindowSkins.Close, new Vector2(390, 260), new Vector2(110, 110), WindowArt.Quiet, "X"));
        thanks.SetActive(false);
        return window;
    }

    /// <summary>
    /// The shared panel of the rating window: 900 wide, centred on root, with only the height
    /// varying. Positions inside a card are measured from its centre, so a new height means moving
    /// its children as well.
    /// </summary>
    private static Node Card(Node root, string name, float height)
    {
        var card = WindowArt.Child(root, name, Vector2.Zero, new Vector2(900, height));
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        return card;
    }
}
