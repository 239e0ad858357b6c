/*
 * Builds the node tree of the QA level browser in code and registers it, with the debug panel's
 * builder, under the paths the window table gives for their UIIDs. BuildDebugMainView creates the
 * window, then hands each node that UIDebugMainView needs straight to that component's fields, so
 * layout and behaviour are joined here and not by a later search. Row cells are the exception:
 * they are found by node name when a row is filled, so those names must match on both sides.
 * ScrollList is public because the list test scene uses it too.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Menu;

namespace PuzzleGame.Devtools;

/// <summary>The QA tools' window templates, built by code under their window-table paths.</summary>
public static class QaTemplates
{
    private static readonly Color4 Dark = Color4.FromBytes(0x2b, 0x2f, 0x3a);
    private static readonly Color4 Cell = Color4.FromBytes(0x3c, 0x42, 0x52);

    /// <summary>Only a developer build has the QA windows; a release build has no template, so no entry.</summary>
    public static void Register(TemplateRegistry registry)
    {
        if (!DeveloperBuild.Enabled) return;
        // The path from the window table is the key, so the template is found by the same path the
        // table holds for this UIID.
        registry.Register(Defines.Initialize()[UIID.UIDebugMainView].path, BuildDebugMainView, replace: true);
        registry.Register(Defines.Initialize()[UIID.UIDebugView].path, DebugViewTemplate.Build, replace: true);
    }

    public static Node BuildDebugMainView()
    {
        // The out value is the window's own component; its fields are filled as the nodes are
        // made, and UIDebugMainView skips the work for a field left null.
        var window = WindowArt.Window<UIDebugMainView>("UIDebugMainView", out var w);
        WindowArt.Stretched(window, "bg").AddComponent<Image>().Color = Dark;
        var root = WindowArt.Stretched(window, "root");

        var list = WindowArt.Stretched(root, "srlContent");
        // The list starts 40 below the root's top edge, the same offset the header gets further
        // down, so both begin at one height.
        list.Rect.OffsetMax = new Vector2(0, -40);
        var content = ScrollList(list, vertical: true);
        // With the pivot on the top edge a change of height grows the content downwards and leaves
        // its top where it was.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 10);
        var recycle = w.recycleView = list.AddComponent<RecycleView>();
        w.srlContentTrans = content;
        recycle.dir = (int)E_Direction.Vertical;
        recycle.Spacing = new Vector2(0, 20);

        // The list copies this row; the browser finds each copy's cells and their texts by name.
        var row = content.AddChild("row");
        // The row stretches over the content's width and has a fixed height of 620, which holds
        // cells 600 high with 20 to spare.
        row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect.SizeDelta = new Vector2(0, 620);
        // The two offsets put the cells 530 apart; at a width of 500 each, that leaves a gap of 30
        // between them.
        BuildCell(row, "pnl_left", -265);
        BuildCell(row, "pnl_right", 265);

        // The header floats over the list's first (empty) row.
        var top = w.pnlTopTrans = WindowArt.Child(root, "pnlTop", Vector2.Zero, new Vector2(0, 600));
        // Anchored across the top and 600 high, the header fits over one row of 620.
        // UIDebugMainView keeps row 0 blank for it while hasToper is set, so a taller header would
        // cover real levels.
        top.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        top.Rect.Pivot = new Vector2(0.5f, 1);
        top.Rect.AnchoredPosition = new Vector2(0, -40);
        WindowArt.Panel(top, Dark.WithAlpha(0.92f), 0);
        w.btnMain = Button(top, "btnMain", "qa_main", new Vector2(-432, -70), new Vector2(200, 100));
        w.btnUA = Button(top, "btnUA", "qa_ua", new Vector2(-216, -70), new Vector2(200, 100));
        w.btnStory = Button(top, "btnStory", "qa_story", new Vector2(0, -70), new Vector2(200, 100));
        w.btnDaily = Button(top, "btnDaily", "qa_daily", new Vector2(216, -70), new Vector2(200, 100));
        w.btnActivity = Button(top, "btnActivity", "qa_activity", new Vector2(432, -70), new Vector2(200, 100));
        w.btnAll = Button(top, "btnAll", "qa_all", new Vector2(-340, -190), new Vector2(300, 110));
        // This button and the next also give out their labels, because UIDebugMainView rewrites
        // both captions with level counts whenever the kind changes.
        w.btnChecked = Button(top, "btnChecked", "qa_accepted", new Vector2(0, -190), new Vector2(300, 110), out w.btnCheckedText);
        w.btnUnchecked = Button(top, "btnUnchecked", "qa_not_accepted", new Vector2(340, -190), new Vector2(300, 110), out w.btnUncheckedText);
        var field = WindowArt.Child(top, "ifPsdID", Vector2.Zero, new Vector2(480, 100));
        // The field is hung from the header's top centre like the buttons, so its y of -320 lines
        // up with the two enter buttons beside it.
        WindowArt.Anchor(field, new Vector2(0.5f, 1), new Vector2(-250, -320));
        WindowArt.Panel(field, Cell, 16);
        WindowArt.Text(field, "Text", "", 40, Color4.White, Vector2.Zero, new Vector2(440, 90));
        var input = w.ifPsdID = field.AddComponent<ConsoleInputField>();
        input.Placeholder = WindowArt.Caption("qa_psdid_hint");
        w.btnEnterPsdID = Button(top, "btnEnterPsdID", "qa_enter", new Vector2(130, -320), new Vector2(220, 100));
        w.btnEnterActivity = Button(top, "btnEnterActivity", "qa_activity", new Vector2(380, -320), new Vector2(240, 100));
        w.btnTop = Button(top, "btnTop", "qa_top", new Vector2(-430, -450), new Vector2(160, 100));
        w.btnDown = Button(top, "btnDown", "qa_end", new Vector2(-260, -450), new Vector2(160, 100));
        w.btnDelSave = Button(top, "btnDelSave", "qa_delete_saves", new Vector2(-30, -450), new Vector2(240, 100));
        w.btnSetting = Button(top, "btnSetting", "qa_settings", new Vector2(210, -450), new Vector2(220, 100));
        w.btnBack = Button(top, "btnBack", "qa_back", new Vector2(430, -450), new Vector2(200, 100));
        return window;
    }

    /// <summary>
    /// Makes <paramref name="list"/> a scroll view over a masked "Viewport" and returns its "Content",
    /// anchored to the top (and across the width when it scrolls up and down).
    /// </summary>
    public static Node ScrollList(Node list, bool vertical)
    {
        var viewport = WindowArt.Stretched(list, "Viewport");
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<EmptyImage>();
        var content = viewport.AddChild("Content");
        // A vertical list's content spans the viewport's width; a horizontal one is pinned to the
        // top left corner and needs its width and height set by size alone.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(vertical ? 1 : 0, 1));
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // Exactly one axis scrolls, and it must agree with the dir that the caller gives its
        // RecycleView.
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return content;
    }

    private static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size) =>
        Button(parent, name, caption, position, size, out _);

    /// <summary>
    /// The caption is a text key that WindowArt.Caption resolves, not the text itself. The button
    /// is made at zero and then anchored, so a position counts from the parent's top centre: (-432,
    /// -70) lies left of the middle and 70 below the top edge.
    /// </summary>
    private static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size, out Label label)
    {
        var button = WindowArt.Button(parent, name, WindowArt.Caption(caption), Vector2.Zero, size, Color4.White, WindowArt.Ink, out label);
        WindowArt.Anchor(button, new Vector2(0.5f, 1), position);
        return button;
    }

    /// <summary>
    /// Makes one level card. UIDebugMainView.LoadCell looks up the child names used here, and a
    /// renamed child would simply stay unfilled, because missing parts are skipped there without an
    /// error.
    /// </summary>
    private static void BuildCell(Node row, string name, float x)
    {
        var cell = WindowArt.Child(row, name, new Vector2(x, 0), new Vector2(500, 600));
        cell.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var panel = WindowArt.Skinned(cell, Cell, 24, WindowSkins.Card);
        // The whole card is the button. The picture, shade and badge panels below turn
        // RaycastTarget off so that they don't take the tap meant for it.
        cell.AddComponent<Button>().TargetGraphic = panel;
        var thumb = WindowArt.Child(cell, "img_thumbnail", new Vector2(0, 60), new Vector2(440, 400)).AddComponent<Image>();
        thumb.PreserveAspect = true;
        thumb.RaycastTarget = false;
        // The shade covers the full 500 by 600 card; LoadCell switches it off for each level it
        // shows.
        var locked = WindowArt.Child(cell, "img_lock_bg", Vector2.Zero, new Vector2(500, 600));
        WindowArt.Panel(locked, new Color4(0, 0, 0, 0.5f), 24).RaycastTarget = false;
        var badge = WindowArt.Child(cell, "img_progress", new Vector2(170, 230), new Vector2(130, 60));
        WindowArt.Panel(badge, WindowArt.Accent, 20).RaycastTarget = false;
        WindowArt.Text(badge, "txt_progress", "0%", 32, Color4.White, Vector2.Zero, new Vector2(120, 56));
        // The texts start empty and are filled per level. Of these, only txt_level stays visible
        // outside check mode; LoadCell hides the other four.
        WindowArt.Text(cell, "txt_level", "", 40, Color4.White, new Vector2(-170, 235), new Vector2(140, 56));
        WindowArt.Text(cell, "txt_psdid", "", 32, Color4.White, new Vector2(0, -175), new Vector2(460, 44));
        WindowArt.Text(cell, "txt_test", "", 36, Color4.White, new Vector2(-150, -225), new Vector2(180, 48));
        WindowArt.Text(cell, "txt_ab_size", "", 32, Color4.White, new Vector2(120, -225), new Vector2(220, 48));
        WindowArt.Text(cell, "txt_time", "", 26, Color4.White, new Vector2(0, -270), new Vector2(460, 40));
    }
}
