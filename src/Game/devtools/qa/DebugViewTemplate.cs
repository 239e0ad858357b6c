/*
 * Builds the debug panel's whole node tree in code and hands its nodes, labels and fields to the
 * UIDebugView component that the window is created with. Build lays the tools out from top to
 * bottom through one running offset, y, which the row helpers take by reference and move on, so
 * the order of the calls is the order on screen. The overlays follow as later children of the same
 * root, with the code pad last. Apart from the header-bidding overlay, which attaches its own
 * click listeners, the code here only places the controls and stores references to them.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>
/// The debug panel's layout: a header, the scrolling list of tools, and the overlays over it (the
/// language list, the user properties, the header-bidding tests, the tester choice and, on top, the
/// code pad that covers the panel until an access code is typed).
/// </summary>
public static class DebugViewTemplate
{
    private static readonly Color4 Dark = Color4.FromBytes(0x2b, 0x2f, 0x3a);
    private static readonly Color4 Field = Color4.FromBytes(0x3c, 0x42, 0x52);
    private static readonly Color4 Tool = Color4.FromBytes(0xe8, 0xec, 0xf4);
    /// <summary>
    /// Controls on a row are RowHeight - 10 = 110 high and Place adds a gap of 16, so rows really
    /// repeat every 126 units, not every 120.
    /// </summary>
    private const float RowHeight = 120;
    /// <summary>
    /// Serves both as the header's height and as the amount ToolList cuts from the top of the list,
    /// so the two stay flush when it changes.
    /// </summary>
    private const float Top = 200;

    /// <summary>
    /// Returns the window node; w, its UIDebugView, receives the references along the way. A
    /// control left unassigned here stays unset on the view, so a new tool needs its field filled
    /// as well as its row placed.
    /// </summary>
    public static Node Build()
    {
        var window = WindowArt.Window<UIDebugView>("UIDebugView", out var w);
        WindowArt.Stretched(window, "bg").AddComponent<Image>().Color = Dark;
        var root = WindowArt.Stretched(window, "root");

        var header = TopChild(root, "header", 0, new Vector2(1080, Top));
        // The two texts span -500 to 140 across the 1080-wide header and the close button spans
        // 380 to 500, so a long uid has room before it would reach the button.
        WindowArt.Text(header, "txtTitle", "debug_title", 56, Color4.White, new Vector2(-180, 40), new Vector2(640, 80), Alignment.MiddleLeft);
        w.txtUid = WindowArt.Text(header, "txtUid", "", 34, Color4.White, new Vector2(-180, -40), new Vector2(640, 60), Alignment.MiddleLeft);
        w.btnClose = WindowArt.IconButton(header, "btnClose", WindowSkins.Close, new Vector2(440, 0), new Vector2(120, 120), WindowArt.Accent, "X");

        var content = ToolList(root);
        // The cursor is the distance from the content's top edge to the next row, starting with a
        // margin of 20. The first wide button sits at 20, the second at 146, the tips at 272 and
        // the first pair at 388.
        var y = 20f;
        w.btnPushToken = Wide(content, ref y, "btnPushToken", "Push Token: ", out w.btnPushTokenText);
        w.btnABID = Wide(content, ref y, "btnABID", "AB_ID: ", out w.btnABIDText);
        var tips = w.txtMaxTips = WindowArt.Text(content, "txtMaxTips", "", 36, Color4.White, Vector2.Zero, new Vector2(1000, 100));
        ToolFont(tips);
        // Place does not resize the node, so the height given here has to match the 100 the label
        // was created with, or the next row would overlap it or leave a hole.
        Place(tips.Node, 0, ref y, 100);
        (w.btnCheckMode, w.btnCheat) = Pair(content, ref y, "btnCheckMode", "debug_check_mode", "btnCheat", "debug_quick_patch");
        (w.btnAddTips, w.btnRemoveAD) = Pair(content, ref y, "btnAddTips", "debug_add_hints", "btnRemoveAD", "debug_remove_ads");
        (w.btnHideLine, w.btnHidePatch) = Pair(content, ref y, "btnHideLine", "debug_hide_line", "btnHidePatch", "debug_hide_patch");
        (w.btnChangeLan, w.btnChangeQuality) = Pair(content, ref y, "btnChangeLan", "debug_language", "btnChangeQuality", "debug_quality");
        (w.btnAutoPlay, w.btnChangeMode) = Pair(content, ref y, "btnAutoPlay", "debug_auto_play", "btnChangeMode", "debug_memory");
        (w.btnDebugConfig, w.btnQARelease) = Pair(content, ref y, "btnDebugConfig", "debug_gateway_debug", "btnQARelease", "debug_gateway_qa");
        (w.btnPullMainLineDB, w.btnInfoPnl) = Pair(content, ref y, "btnPullMainLineDB", "debug_pull_db", "btnInfoPnl", "debug_info");
        (w.btnUserProperties, w.btnHbTest) = Pair(content, ref y, "btnUserProperties", "debug_properties", "btnHbTest", "debug_hb_test");
        (w.btnMidDebugger, w.btnMaxad) = Pair(content, ref y, "btnMidDebugger", "debug_sdk_debugger", "btnMaxad", "debug_mediation");
        (w.btnOptionsPanel, w.btnRating) = Pair(content, ref y, "btnOptionsPanel", "debug_options", "btnRating", "debug_rating");
        (w.btnUnloadUnusedAssets, w.btnResolutionSave) = Pair(content, ref y, "btnUnloadUnusedAssets", "debug_unload", "btnResolutionSave", "debug_resolution",
            out w.btnResolutionSaveText);
        // Its caption becomes the tool's own message, "保存{0}/{1}".
        ToolFont(w.btnResolutionSaveText);
        // This field has no button of its own on the row; btnResolutionSave stands at the right of
        // the row just above it.
        w.resolutionInput = InputRow(content, ref y, "resolutionInput", "debug_hint_resolution", null, null).Field;
        (w.levelInputField, w.btnEnterLevel) = InputRow(content, ref y, "levelInputField", "debug_hint_psdid", "btnEnterLevel", "debug_enter_level");
        (w.maxLevelIF, w.btnMaxLevelOK) = InputRow(content, ref y, "maxLevelIF", "debug_hint_number", "btnMaxLevelOK", "debug_pass");
        w.btnMaxLevelOkDownload = Wide(content, ref y, "btnMaxLevelOkDownload", "debug_pass_download", out _);
        (w.coinInput, w.btnCoinSave) = InputRow(content, ref y, "coinInput", "debug_hint_number", "btnCoinSave", "debug_coins");
        (w.starInput, w.btnStarSave) = InputRow(content, ref y, "starInput", "debug_hint_number", "btnStarSave", "debug_stars");
        (w.puzzleInput, w.btnPuzzleSave) = InputRow(content, ref y, "puzzleInput", "debug_hint_number", "btnPuzzleSave", "debug_puzzles");
        (w.delMaxLevel, w.btnDelSave) = InputRow(content, ref y, "delMaxLevel", "debug_hint_number", "btnDelSave", "debug_del_max");
        (w.scaleInput, w.btnScaleSave) = InputRow(content, ref y, "scaleInput", "debug_hint_speed", "btnScaleSave", "debug_zoom");
        (w.testStorgeInput, w.btnTestSave) = InputRow(content, ref y, "testStorgeInput", "debug_hint_count", "btnTestSave", "debug_benchmark");
        // Must come after the last row, because y is only then the full height of the list; a row
        // placed later would lie beyond the scrolled area. The extra 40 is the bottom margin, on
        // top of the 16 that Place left after the last row.
        content.Rect.SizeDelta = new Vector2(0, y + 40);

        // Each overlay is added over the list and over the ones before it, so the code pad has to
        // stay last: an overlay built after it would be drawn above it and no longer be covered.
        BuildLanguageList(root, w);
        BuildProperties(root, w);
        BuildHeaderBidding(root, w);
        BuildTesterChoice(root, w);
        BuildCodePad(root, w);
        return window;
    }

    /// <summary>
    /// A label that shows the tools' own messages, which are Chinese whatever the language: it keeps the
    /// face that covers Chinese and Latin alike instead of taking the language's.
    /// </summary>
    public static void ToolFont(Label label)
    {
        // The helper goes before the face is set, so that it is no longer there to put the
        // language's font back over the one chosen here. A label without a helper just gets the
        // font.
        if (label.Node.GetComponent<TextFontHelper>() is { } helper) label.Node.DestroyComponent(helper);
        label.Font = DebuggerTemplates.Font;
    }

    // ---- the list of tools ----

    private static Node TopChild(Node parent, string name, float y, Vector2 size)
    {
        // Child gives the node its size; the anchors and pivot are then moved to the parent's top
        // centre, so that y counts downwards from the top edge and the node keeps its place
        // whatever the parent's height.
        var node = WindowArt.Child(parent, name, Vector2.Zero, size);
        node.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        node.Rect.Pivot = new Vector2(0.5f, 1);
        node.Rect.AnchoredPosition = new Vector2(0, -y);
        return node;
    }

    /// <summary>
    /// Stretches the list over the root, lowers its top edge by the header's height and returns the
    /// scrolled content node, which is the parent of every tool row.
    /// </summary>
    private static Node ToolList(Node root)
    {
        var list = WindowArt.Stretched(root, "srlTools");
        list.Rect.OffsetMax = new Vector2(0, -Top);
        var content = QaTemplates.ScrollList(list, vertical: true);
        // With the pivot on its top edge, the content grows downwards when Build sets its height
        // at the end, and the first rows stay at the top.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        return content;
    }

    /// <summary>
    /// Hangs a node from the parent's top centre at the cursor and then moves the cursor past it.
    /// Position y is negated because the layout's y axis points up. With y = 20 and height 110 the
    /// node lands at -20 and y becomes 146.
    /// </summary>
    private static void Place(Node node, float x, ref float y, float height)
    {
        node.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        node.Rect.Pivot = new Vector2(0.5f, 1);
        node.Rect.AnchoredPosition = new Vector2(x, -y);
        y += height + 16;
    }

    private static Node ToolButton(Node parent, string name, string caption, Vector2 size) => ToolButton(parent, name, caption, size, out _);

    /// <summary>
    /// The button is created at the origin on purpose: its final position comes from the Place call
    /// that each caller makes next.
    /// </summary>
    private static Node ToolButton(Node parent, string name, string caption, Vector2 size, out Label label) =>
        WindowArt.Button(parent, name, caption, Vector2.Zero, size, Tool, WindowArt.Ink, out label);

    /// <summary>
    /// One button across the full 1000 units of a row. The label comes back to the caller so that
    /// its text can be changed later, as with the push token and the AB_ID.
    /// </summary>
    private static Node Wide(Node content, ref float y, string name, string caption, out Label label)
    {
        var button = ToolButton(content, name, caption, new Vector2(1000, RowHeight - 10), out label);
        Place(button, 0, ref y, RowHeight - 10);
        return button;
    }

    /// <summary>Two tool buttons side by side on one row.</summary>
    private static (Node Left, Node Right) Pair(Node content, ref float y, string left, string leftCaption, string right, string rightCaption) =>
        Pair(content, ref y, left, leftCaption, right, rightCaption, out _);

    private static (Node Left, Node Right) Pair(Node content, ref float y, string left, string leftCaption, string right, string rightCaption,
        out Label rightLabel)
    {
        // The left button advances only this copy of the cursor, so the right one still starts
        // from the same y and is the one that moves the row on. Passing y to both would set the
        // right button one row lower. At 490 wide and offsets of -255 and 255, they cover -500 to
        // -10 and 10 to 500.
        var row = y;
        var a = ToolButton(content, left, leftCaption, new Vector2(490, RowHeight - 10));
        Place(a, -255, ref row, RowHeight - 10);
        var b = ToolButton(content, right, rightCaption, new Vector2(490, RowHeight - 10), out rightLabel);
        Place(b, 255, ref y, RowHeight - 10);
        return (a, b);
    }

    /// <summary>A text field on a row, with the button that applies it beside it when there is one.</summary>
    private static (ConsoleInputField Field, Node? Button) InputRow(Node content, ref float y, string field, string hint, string? button, string? caption)
    {
        // Without a button the field takes the full 1000 units. With one it covers -500 to 60 and
        // the button 80 to 500, the same outer edges as the other rows. The button name and its
        // caption go together: a name with a null caption would pass null on as the caption.
        var input = Input(content, field, hint, new Vector2(button == null ? 1000 : 560, RowHeight - 10));
        var row = y;
        Place(input, button == null ? 0 : -220, ref row, RowHeight - 10);
        Node? apply = null;
        // The cursor must move exactly once per row: the button moves it when there is one,
        // otherwise the field's advance, kept in row, is copied back.
        if (button != null) Place(apply = ToolButton(content, button, caption!, new Vector2(420, RowHeight - 10)), 290, ref y, RowHeight - 10);
        else y = row;
        return (input.GetComponent<ConsoleInputField>()!, apply);
    }

    /// <summary>A one-line text field; a tap gives it the keyboard.</summary>
    public static Node Input(Node parent, string name, string hint, Vector2 size)
    {
        var field = WindowArt.Child(parent, name, Vector2.Zero, size);
        WindowArt.Panel(field, Field, 16);
        // The text box is 40 narrower and 10 lower than the field, which leaves a margin of 20 at
        // each side and 5 above and below.
        WindowArt.Text(field, "Text", "", 40, Color4.White, Vector2.Zero, size - new Vector2(40, 10));
        field.AddComponent<ConsoleInputField>().Placeholder = WindowArt.Caption(hint);
        return field;
    }

    // ---- overlays ----

    /// <summary>A full-screen overlay (hidden at first) with a card in the middle and its title.</summary>
    private static Node Overlay(Node root, string name, string title, Vector2 card, bool shown = false)
    {
        // The return value is the card, for adding content, while showing and hiding works on the
        // overlay; callers therefore store card.Parent. No caller here passes shown, so each
        // overlay built this way starts hidden.
        var overlay = WindowArt.Stretched(root, name);
        WindowArt.Panel(overlay, WindowArt.Shade, 0);
        var panel = WindowArt.Child(overlay, "card", Vector2.Zero, card);
        WindowArt.Skinned(panel, Dark, 40, WindowSkins.Card);
        WindowArt.Text(panel, "txtTitle", title, 48, Color4.White, new Vector2(0, card.Y / 2 - 70), new Vector2(card.X - 200, 80));
        overlay.SetActive(shown);
        return panel;
    }

    private static void BuildLanguageList(Node root, UIDebugView w)
    {
        var card = Overlay(root, "changeNode", "debug_languages", new Vector2(800, 1000));
        w.changeNode = card.Parent;
        // The rows area is 760 high. With rows of 110 and gaps of 16, six rows take 740, so a
        // seventh passes its lower edge.
        var rows = w.languageRows = WindowArt.Child(WindowArt.Child(card, "SC", new Vector2(0, -40), new Vector2(700, 760)), "Node", Vector2.Zero, new Vector2(700, 760));
        var layout = rows.AddComponent<VerticalLayout>();
        layout.Spacing = 16;
        layout.ControlChildWidth = true;
        // The layout sets the width of a row but leaves its height alone, so each copy keeps the
        // 110 of the template row.
        layout.ControlChildHeight = false;
        layout.ForceExpandWidth = true;
        layout.ForceExpandHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;
        // The list copies this row for each language and finds its caption by name.
        WindowArt.Button(rows, "row", "", Vector2.Zero, new Vector2(700, 110), Tool, WindowArt.Ink, out _, "Text");
        w.btnLanClose = WindowArt.Button(card, "btnLanClose", "debug_close", new Vector2(0, -450), new Vector2(320, 100), WindowArt.Accent, Color4.White);
    }

    private static void BuildProperties(Node root, UIDebugView w)
    {
        var card = Overlay(root, "propertiesPnl", "debug_properties", new Vector2(900, 900));
        w.propertiesPnl = card.Parent!;
        // The panel component sits on the overlay, not on the card, so it lives on the node that
        // is switched on and off. It has references of its own, and its btnClose is the Button
        // component, whereas the view's close buttons are stored as nodes.
        var panel = w.propertiesPnl.AddComponent<UIDebugViewPropertiesPanel>();
        var content = panel.contentNode = WindowArt.Child(card, "contentNode", new Vector2(0, -20), new Vector2(800, 600));
        // The page's own messages are Chinese whatever the language.
        ToolFont(panel.txtContent = WindowArt.Text(content, "txtContent", "", 40, Color4.White, Vector2.Zero, new Vector2(800, 100)));
        var item = WindowArt.Text(content, "item", "", 36, Color4.White, new Vector2(0, -120), new Vector2(800, 80));
        ToolFont(item);
        panel.itemTemplate = item.Node;
        panel.btnClose = WindowArt.Button(card, "btnClose", "debug_close", new Vector2(0, -380), new Vector2(320, 100), WindowArt.Accent, Color4.White)
            .GetComponent<Button>();
    }

    private static void BuildHeaderBidding(Node root, UIDebugView w)
    {
        var card = Overlay(root, "hbTestPanel", "debug_hb_test", new Vector2(900, 1000));
        var panel = w.hbTestPanel = card.Parent!;
        string[] formats = ["banner", "interstitial", "rewarded"];
        for (var i = 0; i < formats.Length; i++)
        {
            // The listener below captures this local, which is new in each pass. Capturing i
            // instead would share one variable that has reached 3 by the time of a click, past the
            // end of the array.
            var format = formats[i];
            // The request buttons are placeholders of the test page; the log buttons only name their format.
            WindowArt.Button(card, "btnHb_" + format, "debug_hb_" + format, new Vector2(-210, 250 - i * 150), new Vector2(380, 110), Tool, WindowArt.Ink);
            var log = WindowArt.Button(card, "btnHbLog_" + format, "debug_hb_log", new Vector2(210, 250 - i * 150), new Vector2(380, 110), Tool, WindowArt.Ink);
            log.GetComponent<Button>()!.OnClick.AddListener(() => Log.I("[Debug] header bidding test: " + format));
        }
        var close = WindowArt.Button(card, "btnHbClose", "debug_close", new Vector2(0, -420), new Vector2(320, 100), WindowArt.Accent, Color4.White);
        // This overlay closes itself: the button is not stored on the view, and the listener hides
        // the whole overlay, shade included, not just the card.
        close.GetComponent<Button>()!.OnClick.AddListener(() => panel.SetActive(false));
    }

    private static void BuildTesterChoice(Node root, UIDebugView w)
    {
        // The tester list is read once, while the panel is built, so a later change to it shows
        // only in a newly built panel.
        var testers = QaToolSettings.Current.Operators;
        // Card and list grow by 130 per tester, and the fixed 420 leaves room for the title and
        // the close button. Three testers give a card of 810 and a list of 390; with none the loop
        // adds nothing and the card is 420 high.
        var card = Overlay(root, "operatorChoice", "debug_testers", new Vector2(800, 420 + testers.Count * 130));
        w.operatorChoice = card.Parent;
        var list = WindowArt.Child(card, "list", new Vector2(0, 20), new Vector2(700, testers.Count * 130));
        for (var i = 0; i < testers.Count; i++)
        {
            // The offset centres the column on the list: three testers stand at 130, 0 and -130,
            // and a single one at 0.
            var button = WindowArt.Button(list, testers[i], "", new Vector2(0, (testers.Count - 1) * 65 - i * 130), new Vector2(600, 110), Tool, WindowArt.Ink,
                out var name);
            // The tester's name is shown as it is, not looked up as a term.
            name.Text = testers[i];
            // Buttons are added in the order of Operators, and each node also carries the tester's
            // name, so either can tell which tester was tapped.
            w.OperatorObjs.Add(button);
        }
        // Placed from the card's own height, 90 above its lower edge, so it follows the card as
        // the number of testers changes; for 810 that is -315.
        w.btnOperatorChoiceClose = WindowArt.Button(card, "btnOperatorChoiceClose", "debug_close", new Vector2(0, -(card.Rect.SizeDelta.Y / 2) + 90), new Vector2(320, 100),
            WindowArt.Accent, Color4.White);
    }

    private static void BuildCodePad(Node root, UIDebugView w)
    {
        // Built without Overlay, so it gets no card and is not switched off here, unlike the other
        // overlays. Its background is the opaque Dark rather than the shade, which keeps the tools
        // beneath it out of sight.
        var pad = w.pnlPW = WindowArt.Stretched(root, "pnlPW");
        WindowArt.Panel(pad, Dark, 0);
        WindowArt.Text(pad, "txtPadTitle", "debug_code_title", 52, Color4.White, new Vector2(0, 620), new Vector2(900, 90));
        var display = WindowArt.Child(pad, "display", new Vector2(0, 480), new Vector2(600, 130));
        WindowArt.Panel(display, Field, 20);
        w.txtPW = WindowArt.Text(display, "txtPW", "", 72, Color4.White, Vector2.Zero, new Vector2(560, 120));
        for (var digit = 1; digit <= 9; digit++)
        {
            // Digits fill three columns from the left, with 1 to 3 on the top row. For 5, col and
            // row are both 1, which gives the position (0, 30); 9 gives (260, -190).
            int col = (digit - 1) % 3, row = (digit - 1) / 3;
            // The array is indexed by the digit itself, not by the place on the pad, so it needs
            // ten entries and 0 goes into the first.
            w.numKeys[digit] = Key(pad, "num" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-260 + col * 260, 250 - row * 220));
        }
        // The bottom row continues the grid at 250 - 3 * 220 = -410, with 0 in the middle column
        // between the two word keys.
        w.btnDelete = Word(pad, "btnDelete", "debug_delete", new Vector2(-260, -410), WindowArt.Quiet);
        w.numKeys[0] = Key(pad, "num0", "0", new Vector2(0, -410));
        w.btnPadClose = Word(pad, "btnPadClose", "debug_close", new Vector2(260, -410), WindowArt.Accent);
    }

    // A word on a digit-sized key is set smaller than the digits.
    private static Node Word(Node pad, string name, string caption, Vector2 position, Color4 color)
    {
        var key = WindowArt.Button(pad, name, caption, position, new Vector2(220, 190), color, Color4.White, out var label);
        label.FontSize = 44;
        // The caption is looked up as a term, so its length can differ by language; shrinking
        // keeps a longer word within the 220-wide key.
        label.ShrinkToFit = true;
        return key;
    }

    private static Node Key(Node pad, string name, string caption, Vector2 position) =>
        WindowArt.Button(pad, name, caption, position, new Vector2(220, 190), Tool, WindowArt.Ink);
}
