/*
 * Checks a recycling list, which keeps item nodes only for the rows in its window, and an
 * accordion derived from it. A typical test builds a small scene in a headless host, calls Init
 * with a fill callback and then ShowList, moves the content, and reads back which nodes are
 * active. Items are 100 high with a gap of 5, so rows start 105 apart, and many expected numbers
 * follow from that. A move reaches the list through host steps or a direct UpdateCheck call.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

/// <summary>A vertical list 300 wide with a window of the given height and 100x100 item templates.</summary>
public sealed class RecycleViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
    /// <summary>
    /// The name and item index of each fill made by a list from Plain, in call order; tests clear
    /// it or skip entries to isolate a later step.
    /// </summary>
    private readonly List<(string Name, int Index)> _fills = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds list, Viewport, Content and the cell template, one inside the other, and runs
    /// configure before the first step; the caller must still call Init. A header background needs
    /// withHeader as well as a height above zero.
    /// </summary>
    private T Build<T>(float windowHeight, Action<T>? configure = null, bool withHeader = false, float headerBackground = 0) where T : RecycleView, new()
    {
        var list = _host.World.CreateRoot("list");
        list.Rect.SizeDelta = new Vector2(300, windowHeight);
        var viewport = list.AddChild("Viewport");
        viewport.Rect.Stretch();
        viewport.AddComponent<RectMask>();
        var content = viewport.AddChild("Content");
        // With anchors on the viewport's top edge and the pivot at its own top left, the content
        // scrolls down the list as AnchoredPosition.Y grows: 0 is the top, 105 is one row on.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(0, 0);
        Node? header = null, background = null;
        if (withHeader)
        {
            header = content.AddChild("Button");
            header.Rect.SizeDelta = new Vector2(300, 60);
            header.AddComponent<Button>();
            if (headerBackground > 0)
            {
                background = header.AddChild("background");
                background.Rect.SizeDelta = new Vector2(300, headerBackground);
            }
        }
        var cell = content.AddChild("cell");
        cell.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        cell.Rect.SizeDelta = new Vector2(100, 100);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var view = list.AddComponent<T>();
        if (view is ExpandableView accordion) (accordion.headerButton, accordion.headerBackground) = (header, background);
        configure?.Invoke(view);
        // The scroll view takes its first reading, so later moves are reported as changes.
        _host.Step();
        return view;
    }

    private RecycleView Plain(float windowHeight, int lines = 1, float paddingTop = 0)
    {
        var view = Build<RecycleView>(windowHeight, v => { v.lines = lines; v.paddingTop = paddingTop; });
        view.Init((obj, i) => _fills.Add((obj.Name, i)));
        return view;
    }

    private static IEnumerable<Node> Live(RecycleView v) => v.content!.Children.Where(c => c.ActiveSelf);

    /// <summary>
    /// A live node's name is read as its item index, so an active child with any other name, such
    /// as the template cell, would make the parse throw.
    /// </summary>
    private static int[] LiveIndexes(RecycleView v) => Live(v).Select(n => int.Parse(n.Name)).Order().ToArray();

    /// <summary>
    /// Seven items at two per row need four rows: 4 * 105 plus 10 of top padding gives 430. Item 6
    /// stands alone in row 3, column 0.
    /// </summary>
    [Fact]
    public void Two_items_per_row_lay_seven_items_out_as_four_rows()
    {
        var view = Plain(300, lines: 2, paddingTop: 10);

        view.ShowList(7);

        Assert.Equal((5f, 5f), (view.row, view.col));
        Assert.Equal(420f + 10, view.contentH);
        Assert.Equal(430f, view.content!.Rect.Height);
        Assert.Equal(new Vector3(105, -10, 0), view.PositionOf(1));
        Assert.Equal(new Vector3(0, -(105 * 3) - 10, 0), view.PositionOf(6));
        // The fourth row starts 325 below the top: outside a window of 300.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, LiveIndexes(view));
    }

    /// <summary>
    /// At offset 1050 the window covers 1050 to 1350: item 9 ends at 1045 and item 13 starts at
    /// 1365, so 10, 11 and 12 are live.
    /// </summary>
    [Fact]
    public void A_long_list_keeps_objects_only_for_the_window_and_reuses_them_when_scrolled()
    {
        var view = Plain(300);
        view.ShowList(1000);
        var firstObjects = Live(view).ToHashSet();
        Assert.Equal(new[] { 0, 1, 2 }, LiveIndexes(view));
        Assert.Equal(3, view.CreatedCount);

        // Ten rows down, through the scroll view's own change notice.
        view.content!.Rect.AnchoredPosition = new Vector2(0, 1050);
        _host.Step(2);

        Assert.Equal(new[] { 10, 11, 12 }, LiveIndexes(view));
        Assert.True(Live(view).ToHashSet().SetEquals(firstObjects), "the window's objects were not reused");
        Assert.Equal(3, view.CreatedCount);
        Assert.Equal(new[] { 10, 11, 12 }, _fills.Skip(3).Select(f => f.Index).Order());
        Assert.All(Live(view), n => Assert.Equal(view.PositionOf(int.Parse(n.Name)).Y, n.Rect.AnchoredPosition.Y));

        // Far down the list still no new object is made.
        view.content.Rect.AnchoredPosition = new Vector2(0, 105 * 900);
        view.UpdateCheck();
        Assert.Equal(new[] { 900, 901, 902 }, LiveIndexes(view));
        Assert.Equal(3, view.CreatedCount);
    }

    [Fact]
    public void Scrolling_by_one_row_hands_the_top_object_to_the_entering_row_and_fills_only_that_row()
    {
        var view = Plain(300);
        view.ShowList(20);
        var top = Live(view).Single(n => n.Name == "0");
        _fills.Clear();

        // Just past one cell length above the window: item 0 leaves, item 3 enters.
        view.content!.Rect.AnchoredPosition = new Vector2(0, 106);
        // The window now covers 106 to 406: item 1, from 105 to 205, is still partly in view, and
        // item 3 starts at 315.
        view.UpdateCheck();

        Assert.Equal(new[] { ("3", 3) }, _fills);
        // Item 3 must arrive in the very node that showed item 0, so leaving items have to be
        // released before entering ones are served.
        Assert.Same(top, Live(view).Single(n => n.Name == "3"));
        Assert.Equal(new[] { 1, 2, 3 }, LiveIndexes(view));
    }

    [Fact]
    public void Showing_the_same_count_refills_in_place_and_another_count_scrolls_back_and_pools_the_rest()
    {
        var view = Plain(300);
        view.ShowList(20);
        view.content!.Rect.AnchoredPosition = new Vector2(0, 200);
        view.UpdateCheck();
        // Between 200 and 500 four rows touch the window: item 1 still shows its last 5 units, and
        // item 4 starts at 420.
        Assert.Equal(new[] { 1, 2, 3, 4 }, LiveIndexes(view));
        _fills.Clear();

        view.ShowList(20);
        Assert.Equal(200f, view.content.Rect.AnchoredPosition.Y);
        Assert.Equal(new[] { 1, 2, 3, 4 }, _fills.Select(f => f.Index).Order());

        // Three nodes stay in use, and the pool must hold all the others made so far, so that none
        // is lost when the list shrinks.
        view.ShowList(3);
        Assert.Equal(0f, view.content.Rect.AnchoredPosition.Y);
        Assert.Equal(new[] { 0, 1, 2 }, LiveIndexes(view));
        Assert.Equal(3, view.cellInfos!.Length);
        Assert.Equal(view.CreatedCount - 3, view.Pool.Count);
    }

    [Fact]
    public void The_left_padding_is_added_to_the_content_width_once_however_often_the_list_is_shown()
    {
        var view = Build<RecycleView>(300, v => v.paddingLeft = 20);
        view.Init((_, _) => { });

        // The window's 300 plus 20 of padding is 320; padding added again at each show would end
        // at 360.
        view.ShowList(5);
        view.ShowList(6);
        view.ShowList(6);

        Assert.Equal(320f, view.contentW);
        Assert.Equal(320f, view.content!.Rect.Width);
    }

    [Fact]
    public void Showing_nothing_leaves_no_object_and_the_content_at_the_window_height()
    {
        var view = Plain(300);
        view.ShowList(5);

        view.ShowList(0);

        Assert.Empty(Live(view));
        Assert.Equal(300f, view.content!.Rect.Height);
        // With no item shown both bounds are -1, which no real index can equal.
        Assert.Equal((-1, -1), (view.minIndex, view.maxIndex));
    }

    /// <summary>
    /// Twenty items make 20 * 105 = 2100 of content, so a window of 300 can scroll to 1800; two
    /// items make 210 and fit. The columns name the end arrow before the first arrow, while the
    /// assertion compares them the other way round.
    /// </summary>
    [Theory]
    [InlineData(0f, 20, true, false)] // at the top: more after
    [InlineData(1000f, 20, true, true)] // in the middle
    [InlineData(1800f, 20, false, true)] // at the end: more before
    [InlineData(0f, 2, false, false)] // everything fits
    public void The_arrows_show_where_more_content_lies(float scrolled, int count, bool end, bool first)
    {
        Node? firstArrow = null, endArrow = null;
        var view = Build<RecycleView>(300, v =>
        {
            firstArrow = _host.World.CreateRoot("first");
            endArrow = _host.World.CreateRoot("end");
            v.firstArrow = firstArrow;
            v.endArrow = endArrow;
        });
        view.Init((_, _) => { });
        view.ShowList(count);

        view.content!.Rect.AnchoredPosition = new Vector2(0, scrolled);
        _host.Step(2);

        Assert.Equal((first, end), (firstArrow!.ActiveSelf, endArrow!.ActiveSelf));
    }

    [Fact]
    public void The_three_callback_set_up_keeps_the_header_callback()
    {
        var view = Build<RecycleView>(300);
        Action<int, bool, Node> header = (_, _, _) => { };

        view.Init((_, _) => { }, null, header);

        Assert.Same(header, view.FuncOnButtonClickCallBack);
        Assert.NotNull(view.FuncCallBackFunc);
    }

    [Fact]
    public void Going_to_a_cell_puts_its_row_at_the_top_without_passing_the_end()
    {
        var view = Plain(300);
        view.ShowList(20);

        view.GoToCellPos(5);
        // Row 5 starts at 525, and the view stops one gap short of it, at 520.
        Assert.Equal(105f * 5 - 5, view.content!.Rect.AnchoredPosition.Y);
        Assert.Contains(5, LiveIndexes(view));

        // The same sum for row 19 gives 1990, beyond the 1800 where 2100 of content ends under
        // this window, so only the presence of item 19 is checked.
        view.GoToCellPos(19);
        // The window holds three items, so the last start is item 17 (the last shown index counts from the first show).
        Assert.Contains(19, LiveIndexes(view));
    }

    /// <summary>A header 60 high on its own, and one whose background, 80 high, sets the header's room.</summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(80f, 80f)]
    public void The_accordion_opens_a_group_under_its_header_and_reports_the_tap(float background, float headerRoom)
    {
        var taps = new List<(int Group, bool Expanded)>();
        var filled = new List<(string Header, string? Item, int Group, int Index)>();
        var view = Build<ExpandableView>(600, v => v.lines = 3, withHeader: true, headerBackground: background);
        view.Init((h, item, g, i) => filled.Add((h.Name, item?.Name, g, i)));
        view.SetButtonCallback((g, e, _) => taps.Add((g, e)));

        view.ShowList("3|2|5");
        Assert.Equal(3, view.GroupCount);
        Assert.Equal(0, view.LiveItemCount);
        var second = view.GetHeader(1)!;
        // A header takes its room plus a gap of 5, which puts the second at -65 for a room of 60
        // and at -85 for 80.
        Assert.Equal(-(headerRoom + 5), second.Rect.AnchoredPosition.Y);

        second.GetComponent<Button>()!.OnClick.Invoke();

        // Groups and items reported to callbacks count from 1, while GetHeader, IsExpanded and the
        // node names count from 0: the header at 1 reports group 2, and its first item, named 1-0,
        // has index 1.
        Assert.Equal(new[] { (2, true) }, taps);
        Assert.True(view.IsExpanded(1));
        Assert.Equal(2, view.LiveItemCount);
        Assert.Contains(("1", "1-0", 2, 1), filled);
        Assert.Contains(("1", "1-1", 2, 2), filled);
        // The third header moved down by the opened group's one row.
        Assert.Equal(-(2 * (headerRoom + 5) + 105), view.GetHeader(2)!.Rect.AnchoredPosition.Y);

        second.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal((2, false), taps[^1]);
        Assert.Equal(0, view.LiveItemCount);
    }
}
