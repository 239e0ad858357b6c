/*
 * Builds in code the node trees of two windows, the daily calendar and the awards gallery, and
 * hands their builders to the template registry under the prefab paths. BuildDaily and BuildAwards
 * each create a window with its component, lay out the children and store the parts in the
 * component's fields as they go. Repeating content is built as a single sample: a month page, a
 * year page or a row of three cells. Node names matter as much as the fields, because other code
 * finds parts by path, such as "Image/Days" in ItemMonth or "pnl_left" in UIAwards.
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

namespace PuzzleGame.Features.Daily;

/// <summary>The code-built templates of the daily calendar and the awards gallery.</summary>
public static class DailyTemplates
{
    public const string DailyPath = Defines.PrefabRoot + "Daily/UIDaily.prefab";
    public const string AwardsPath = Defines.PrefabRoot + "Awards/UIAwards.prefab";

    /// <summary>A month page is as wide as the calendar's view, so one page shows at a time.</summary>
    public const float PageWidth = 1000;
    /// <summary>
    /// Sets the height of the list's view and, less 30, of the card on a page. The page node itself
    /// stretches to its parent's height.
    /// </summary>
    public const float PageHeight = 1150;
    public const float DayCell = 120;
    /// <summary>
    /// The most cells a month can need with Sunday first: a 31-day month that starts on Saturday
    /// has 6 blank cells before it, and 6 + 31 = 37. At seven a row that takes six rows, the last
    /// with two cells.
    /// </summary>
    public const int DayCells = 37;
    /// <summary>
    /// One slot a month; BuildYearPage lays them out as three rows of four.
    /// </summary>
    public const int TrophySlots = 12;

    /// <summary>
    /// Indexed by grid column, so the order must match the Sunday-first day cells, and
    /// BuildMonthPage reads exactly seven entries.
    /// </summary>
    public static readonly string[] WeekdayTerms =
        ["Daily_Week_0", "Daily_Week_1", "Daily_Week_2", "Daily_Week_3", "Daily_Week_4", "Daily_Week_5", "Daily_Week_6"];

    /// <summary>
    /// Nothing is built here: the two builders are passed as delegates, keyed by the path a window
    /// is asked for.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(DailyPath, BuildDaily, replace: true);
        registry.Register(AwardsPath, BuildAwards, replace: true);
    }

    // ---- the calendar ----

    public static Node BuildDaily()
    {
        var window = WindowArt.Window<UIDaily>("UIDaily", out var w);
        var root = WindowArt.Backdrop(window, Sky);
        var daily = WindowArt.Stretched(root, "DailyChallenge");

        var back = WindowArt.IconButton(daily, "btnBack", WindowSkins.Back, Vector2.Zero, new Vector2(110, 110), Purple, "<");
        // Anchors run from (0, 0) at the bottom left to (1, 1) at the top right, so this puts the
        // button 90 right of and 90 below the top left corner.
        WindowArt.Anchor(back, new Vector2(0, 1), new Vector2(90, -90));
        w.btnBack = back.GetComponent<Button>();
        var trophy = WindowArt.IconButton(daily, "btnTrophy", WindowSkins.Trophy, Vector2.Zero, new Vector2(120, 120), Gold, "Awards");
        w.btnTrophy = trophy.GetComponent<Button>();
        WindowArt.Anchor(trophy, new Vector2(1, 1), new Vector2(-90, -90));

        var title = WindowArt.Top(daily, "title", 0, -250, new Vector2(1000, 120));
        w.txtDate = WindowArt.Text(title, "txtDate", "", 64, Ink, Vector2.Zero, new Vector2(640, 110));
        w.btnLeft = WindowArt.Button(title, "btnLeft", "<", new Vector2(-420, 0), new Vector2(120, 110), Purple, Color4.White).GetComponent<Button>();
        w.btnRight = WindowArt.Button(title, "btnRight", ">", new Vector2(420, 0), new Vector2(120, 110), Purple, Color4.White).GetComponent<Button>();

        (w.recycleView, w.pageView) = BuildMonthList(daily);

        var play = WindowArt.Button(daily, "btnPlay", "Play", Vector2.Zero, new Vector2(560, 150), Green, Color4.White);
        w.btnPlay = play.GetComponent<Button>();
        WindowArt.Anchor(play, new Vector2(0.5f, 0), new Vector2(0, 190));
        // The badge overlaps the play button, so its graphic is kept out of pointer hits and does
        // not take clicks meant for the button. It starts hidden.
        var ad = w.imgAd = WindowArt.Anchored(play, "imgAd", new Vector2(1, 1), new Vector2(-20, -10), new Vector2(120, 70));
        WindowArt.Skinned(ad, Gold, 35, WindowSkins.Button).RaycastTarget = false;
        WindowArt.Text(ad, "txt", "AD", 40, Ink, Vector2.Zero, new Vector2(120, 70));
        ad.SetActive(false);

        var cheat = WindowArt.Button(daily, "BtnCheat", "Pass month", Vector2.Zero, new Vector2(240, 90), Grey, Color4.White);
        WindowArt.Anchor(cheat, new Vector2(0, 0), new Vector2(150, 60));
        cheat.SetActive(false);
        w.btnCheat = cheat.GetComponent<Button>();
        return window;
    }

    /// <summary>
    /// Puts the scroll view, the RecycleView and the PageView on the same node, because PageView
    /// looks up its ScrollView with GetComponent on its own node.
    /// </summary>
    private static (RecycleView List, PageView Pages) BuildMonthList(Node parent)
    {
        var list = WindowArt.Anchored(parent, "recycleView", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(PageWidth, PageHeight));
        var (scroll, content) = WindowArt.Scroller(list, false, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), new Vector2(PageWidth, 0));
        // Clamping and no inertia leave the movement after a release to PageView, whose glide sets
        // the scroll position each frame and would otherwise compete with the scroll view.
        scroll.Movement = ScrollMovement.Clamped;
        scroll.Inertia = false;
        var recycle = list.AddComponent<RecycleView>();
        recycle.dir = (int)E_Direction.Horizontal;
        // With no spacing and pages as wide as the view, page i starts at exactly i * 1000, which
        // is what PageView's stops rely on to show one whole page.
        recycle.squareSpacing = 0;
        recycle.Spacing = Vector2.Zero;
        var pages = list.AddComponent<PageView>();
        // Makes PageView leave the content's size to the list. Its OnStart then only hooks the
        // drag events, and no drag or glide works until InitNotNormal has supplied the stops.
        pages.isNormal = false;
        // Counts the drag distance once more when choosing the page. With stops at 0, 0.5 and 1, a
        // drag from 0 to 0.15 is judged as 0.3, which is nearer to 0.5, so the next page wins.
        pages.sensitivity = 1;
        // The single page put in the content is the sample for the list's months.
        BuildMonthPage(content);
        return (recycle, pages);
    }

    /// <summary>
    /// Builds one month page with an ItemMonth whose trophy and day list are filled here. ItemMonth
    /// remaps both when the page is cloned, so a copy refers to its own nodes.
    /// </summary>
    public static Node BuildMonthPage(Node parent)
    {
        var page = parent.AddChild("page");
        // Anchored to the parent's left edge over its full height: the width comes from SizeDelta,
        // and the 0 there means no height beyond the parent's.
        page.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        page.Rect.Pivot = new Vector2(0, 1);
        page.Rect.SizeDelta = new Vector2(PageWidth, 0);
        var month = page.AddComponent<ItemMonth>();

        // The name "Image" is the first step of the path ItemMonth.DaysGrid looks up, and "Days"
        // below is the second.
        var card = WindowArt.Child(page, "Image", Vector2.Zero, new Vector2(PageWidth - 40, PageHeight - 30));
        card.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        WindowArt.Skinned(card, Cream, 48, WindowSkins.Card).RaycastTarget = false;

        var trophy = WindowArt.Top(card, "imgTrophy", 0, -110, new Vector2(170, 170));
        var trophyImage = trophy.AddComponent<Image>();
        trophyImage.PreserveAspect = true;
        trophyImage.RaycastTarget = false;
        month.imgTrophy = trophyImage;

        const float spacingX = 16;
        // Centres the seven labels over the grid columns. The step is 120 + 16 = 136, so the
        // labels stand at -408, -272, -136, 0, 136, 272 and 408, the same as the cell centres of
        // the 936 wide grid.
        for (var k = 0; k < 7; k++)
            WindowArt.Text(card, "week" + k, WeekdayTerms[k], 36, Purple,
                new Vector2(-3 * (DayCell + spacingX) + k * (DayCell + spacingX), 330), new Vector2(DayCell, 60));

        // Sized for the worst case of six rows. The width, 7 * 120 + 6 * 16 = 936, fits seven
        // cells and their gaps exactly.
        var days = WindowArt.Top(card, "Days", 0, -300, new Vector2(7 * DayCell + 6 * spacingX, 6 * DayCell + 5 * DailyCalendar.FiveRowSpacing));
        days.Rect.Pivot = new Vector2(0.5f, 1);
        var grid = days.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(DayCell, DayCell);
        grid.Spacing = new Vector2(spacingX, DailyCalendar.FiveRowSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;
        // Cells are added in index order, so days[i] is also the i-th cell of the grid.
        for (var i = 0; i < DayCells; i++) month.days.Add(BuildDayCell(days, i));
        return page;
    }

    /// <summary>
    /// Builds one day cell with all its possible states stacked under "Root". The selection marks,
    /// the star and both progress bars start inactive and the day text empty, so a fresh cell shows
    /// nothing until it is filled.
    /// </summary>
    private static Node BuildDayCell(Node grid, int index)
    {
        var cell = WindowArt.Child(grid, "day" + index, Vector2.Zero, new Vector2(DayCell, DayCell));
        // The hit graphic covers the whole cell and is the button's target, while the selection
        // panels below ignore pointer hits so that they do not cover it.
        var hit = cell.AddComponent<EmptyImage>();
        cell.AddComponent<Button>().TargetGraphic = hit;
        var root = WindowArt.Stretched(cell, "Root");
        var select = WindowArt.Stretched(root, "NormalSelect");
        WindowArt.Panel(select, Purple, DayCell / 2).RaycastTarget = false;
        select.SetActive(false);
        var crown = WindowArt.Stretched(root, "CrownSelect");
        WindowArt.Panel(crown, Gold, DayCell / 2).RaycastTarget = false;
        crown.SetActive(false);
        var star = WindowArt.Child(root, "Star", Vector2.Zero, new Vector2(86, 86));
        WindowArt.Icon(star, WindowSkins.Star, Gold);
        star.SetActive(false);
        WindowArt.Text(root, "Day", "", 50, Ink, new Vector2(0, 6), new Vector2(DayCell, 70));
        // Two bars share the same place and differ only in the ground colour, dark or light. Both
        // start hidden.
        var progress = WindowArt.Child(root, "ProgressNode", new Vector2(0, -40), new Vector2(80, 14));
        Bar(progress, "BGBlack", new Color4(0, 0, 0, 0.18f));
        Bar(progress, "BGWhite", new Color4(1, 1, 1, 0.85f));
        return cell;
    }

    /// <summary>
    /// Builds one progress bar: a ground panel with a green image over it that is filled from side
    /// to side, so progress is shown by the fill and not by resizing the node.
    /// </summary>
    private static void Bar(Node parent, string name, Color4 ground)
    {
        var node = WindowArt.Stretched(parent, name);
        WindowArt.Panel(node, ground, 7).RaycastTarget = false;
        var bar = WindowArt.Stretched(node, "Bar").AddComponent<Image>();
        bar.Mode = ImageMode.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = Green;
        bar.RaycastTarget = false;
        node.SetActive(false);
    }

    // ---- the awards gallery ----

    public static Node BuildAwards()
    {
        // Every part UIAwards works with is stored in w below. The scroll contents are not:
        // UIAwards.OnCreate reads them from the scroll views.
        var window = WindowArt.Window<UIAwards>("UIAwards", out var w);
        var root = WindowArt.Backdrop(window, Sky);
        var back = WindowArt.IconButton(root, "btnBack", WindowSkins.Back, Vector2.Zero, new Vector2(110, 110), Purple, "<");
        w.btnBack = back.GetComponent<Button>();
        WindowArt.Anchor(back, new Vector2(0, 1), new Vector2(90, -90));
        WindowArt.Text(WindowArt.Top(root, "title", 0, -90, new Vector2(700, 110)), "txtTitle", "Awards", 64, Ink, Vector2.Zero, new Vector2(700, 110));

        var tabs = WindowArt.Top(root, "tabs", 0, -240, new Vector2(960, 110));
        WindowArt.Skinned(tabs, Cream, 55, WindowSkins.Card).RaycastTarget = false;
        var group = tabs.AddComponent<ToggleGroup>();
        (string Toggle, string Label, string Caption)[] tabRow =
            [("togDaily", "txtDaily", "Daily"), ("togStory", "txtStory", "Stories"), ("togActivity", "txtActivity", "Events")];
        for (var i = 0; i < tabRow.Length; i++)
        {
            // Three tabs of 310 at x = -320, 0 and 320 leave gaps of 10 and fit the 960 wide
            // strip.
            var node = WindowArt.Child(tabs, tabRow[i].Toggle, new Vector2(-320 + i * 320, 0), new Vector2(310, 96));
            var hit = node.AddComponent<EmptyImage>();
            var on = WindowArt.Stretched(node, "on");
            var mark = WindowArt.Skinned(on, Purple, 48, WindowSkins.Button);
            mark.RaycastTarget = false;
            var label = WindowArt.Text(node, tabRow[i].Label, tabRow[i].Caption, 42, Ink, Vector2.Zero, new Vector2(300, 90));
            var toggle = node.AddComponent<Toggle>();
            // Ties each toggle and label to its own fields by position in tabRow, so reordering
            // the rows means reordering these cases; the default takes the third.
            switch (i)
            {
                case 0: (w.togDaily, w.txtDaily) = (toggle, label); break;
                case 1: (w.togStory, w.txtStory) = (toggle, label); break;
                default: (w.togActivity, w.txtActivity) = (toggle, label); break;
            }
            toggle.TargetGraphic = hit;
            toggle.Checkmark = mark;
            toggle.Group = group;
            // Daily starts as the selected tab. UIAwards.Tab sets the state again from the tab it
            // has opened.
            toggle.SetIsOnWithoutNotify(i == 0);
        }

        var daily = w.objDailyNode = Body(root, "objDailyNode");
        var dailyContent = ScrollArea(daily, "scrollRect", "dailyLine", out w.scrollRect, out w.dailyLine);
        // The layout only places the year pages and leaves their sizes alone, and the fitter grows
        // the content to match. Three pages of 950 with gaps of 24 come to 2898.
        var layout = dailyContent.AddComponent<VerticalLayout>();
        layout.Spacing = 24;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;
        dailyContent.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Must be the content's first child, because UIAwards takes child 0 as the template it
        // clones for each year.
        BuildYearPage(dailyContent);

        (w.objStoryNode, w.storySR, w.recycleView, w.storyLine, w.objNone) =
            BuildRecordTab(root, "objStoryNode", "storySR", "storyLine", "objNone", "Awards_No_Story");
        (w.objActivityNode, w.activitySR, w.activityRV, w.activityLine, w.objActivityNone) =
            BuildRecordTab(root, "objActivityNode", "activitySR", "activityLine", "objActivityNone", "Awards_No_Activity");
        return window;
    }

    /// <summary>
    /// The area all three tabs share: it fills the window except for 320 at the top, kept for the
    /// title and tabs, and 40 at the bottom.
    /// </summary>
    private static Node Body(Node root, string name)
    {
        var body = WindowArt.Stretched(root, name);
        body.Rect.OffsetMax = new Vector2(0, -320);
        body.Rect.OffsetMin = new Vector2(0, 40);
        return body;
    }

    /// <summary>A vertical scroll view filling <paramref name="body"/>, with its separator line along the top; returns its content.</summary>
    private static Node ScrollArea(Node body, string name, string line, out ScrollView scroll, out Node separator)
    {
        var area = WindowArt.Stretched(body, name);
        (scroll, var content) = WindowArt.VerticalScroller(area, 10);
        separator = body.AddChild(line);
        // Spans the middle 90 % of the width at the top edge. It stays hidden until
        // UIAwards.LineRule sees the content scrolled by more than 10.
        separator.Rect.SetAnchors(new Vector2(0.05f, 1), new Vector2(0.95f, 1));
        separator.Rect.SizeDelta = new Vector2(0, 4);
        WindowArt.Panel(separator, new Color4(0, 0, 0, 0.15f), 2).RaycastTarget = false;
        separator.SetActive(false);
        return content;
    }

    /// <summary>
    /// Builds one year page: the year label above a grid of month slots. It is the sample UIAwards
    /// clones, and ItemAwardsPage remaps its references in each copy.
    /// </summary>
    public static Node BuildYearPage(Node parent)
    {
        const float slotW = 230, slotH = 270;
        // 120 for the heading plus three rows of 270 and two gaps of 10 make 950. The vertical
        // layout does not size its children, so this height must be right by itself.
        var page = WindowArt.Child(parent, "page", Vector2.Zero, new Vector2(960, 120 + 3 * slotH + 2 * 10));
        var view = page.AddComponent<ItemAwardsPage>();
        view.rt = page;
        var divider = WindowArt.Top(page, "divider", 0, -4, new Vector2(900, 4));
        WindowArt.Panel(divider, new Color4(0, 0, 0, 0.15f), 2).RaycastTarget = false;
        view.txtYear = WindowArt.Text(page, "txtYear", "", 56, Purple, Vector2.Zero, new Vector2(400, 90));
        WindowArt.Anchor(view.txtYear.Node, new Vector2(0.5f, 1), new Vector2(0, -60));
        var slots = WindowArt.Top(page, "content", 0, -120, new Vector2(4 * slotW + 3 * 10, 3 * slotH + 2 * 10));
        slots.Rect.Pivot = new Vector2(0.5f, 1);
        var grid = slots.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(slotW, slotH);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        view.contentRT = slots;
        var list = new List<Node>();
        // The names "ImgTrophy" and "TxtMonth" inside each slot are the ones UIAwards.FillTrophy
        // looks up; a part it cannot find is skipped without an error.
        for (var k = 0; k < TrophySlots; k++)
        {
            var slot = WindowArt.Child(slots, "trophy" + k, Vector2.Zero, new Vector2(slotW, slotH));
            var hit = slot.AddComponent<EmptyImage>();
            slot.AddComponent<Button>().TargetGraphic = hit;
            var image = WindowArt.Child(slot, "ImgTrophy", new Vector2(0, 30), new Vector2(190, 190)).AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            WindowArt.Text(slot, "TxtMonth", "", 36, Ink, new Vector2(0, -105), new Vector2(slotW, 56));
            list.Add(slot);
        }
        // Kept in grid order, since UIAwards fills slot k with the k-th month item of the page.
        view.trophyObjs = list.ToArray();
        return page;
    }

    /// <summary>
    /// Builds the body the story and activity tabs have in common and returns its parts, so that
    /// each caller can store them in its own set of window fields.
    /// </summary>
    private static (Node Body, ScrollView Scroll, RecycleView Grid, Node Line, Node None) BuildRecordTab(Node root, string bodyName, string scrollName,
        string line, string noneName, string noneTerm)
    {
        const float cellW = 300, cellH = 420;
        var body = Body(root, bodyName);
        var content = ScrollArea(body, scrollName, line, out var scroll, out var separator);
        // The RecycleView sits on the scroll view's node and treats a whole row of three cells as
        // one list item.
        var grid = scroll.Node.AddComponent<RecycleView>();
        grid.dir = (int)E_Direction.Vertical;
        grid.Spacing = new Vector2(0, 20);
        grid.paddingTop = 20;

        var row = content.AddChild("row");
        row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect.SizeDelta = new Vector2(0, cellH);
        // UIAwards.FillRow finds the cells by these same names and skips any it does not find, so
        // a name changed only here would leave records out.
        string[] names = ["pnl_left", "pnl_mid", "pnl_right"];
        for (var k = 0; k < 3; k++)
        {
            // Places the cells at x = -330, 0 and 330, which gives gaps of 30 and a total width of
            // 960.
            var cell = WindowArt.Anchored(row, names[k], new Vector2(0.5f, 0.5f), new Vector2((k - 1) * (cellW + 30), 0), new Vector2(cellW, cellH));
            WindowArt.Skinned(cell, Cream, 30, WindowSkins.Card).RaycastTarget = false;
            var item = cell.AddComponent<ItemAwardsStory>();
            var icon = WindowArt.Child(cell, "imgIcon", new Vector2(0, 50), new Vector2(260, 260)).AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            item.imgIcon = icon;
            // Has the same place and size as the picture, because UIAwards shows one or the other:
            // this one until the picture has loaded.
            var empty = WindowArt.Child(cell, "objEmpty", new Vector2(0, 50), new Vector2(260, 260));
            WindowArt.Panel(empty, Grey, 20).RaycastTarget = false;
            item.objEmpty = empty;
            item.txtName = WindowArt.Text(cell, "txtName", "", 36, Ink, new Vector2(0, -125), new Vector2(280, 50));
            item.txtTime = WindowArt.Text(cell, "txtTime", "", 30, Purple, new Vector2(0, -175), new Vector2(280, 44));
        }

        // Covers the whole body with the message for an empty list. UIAwards.ShowRows shows it
        // when there are no rows.
        var none = WindowArt.Stretched(body, noneName);
        var text = WindowArt.Text(none, "txt", noneTerm, 44, Ink, Vector2.Zero, new Vector2(800, 200));
        text.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        none.SetActive(false);
        return (body, scroll, grid, separator, none);
    }
}
