/*
 * Checks the positions and sizes that layout groups, grids and content fitters give to rectangles.
 * Tests of the placement arithmetic build a tree with Container, add a group, run
 * LayoutRebuild.Now on it and read the result through Placement. Tests of what happens from frame
 * to frame use a HeadlessHost with a canvas instead, and need host.Step after a change before they
 * read sizes. The group must be on the node before the rebuild, and its children sized, because
 * the expected numbers come from that single pass.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Tests.Text;
using Engine.UI;

namespace Engine.Tests.Widgets;

public class LayoutTests
{
    /// <summary>A 400x100 container (pivot centred, like every fresh rectangle) with children of the given sizes.</summary>
    private static (Node Container, Node[] Children) Container(Vector2 size, params Vector2[] children)
    {
        var container = new Node("container");
        container.Rect.SizeDelta = size;
        // Select is lazy, so the ToArray at the end is what creates the children, and does so just
        // once. Handing out the bare query would add new children each time it was walked.
        var nodes = children.Select((s, i) =>
        {
            var c = container.AddChild("c" + i);
            c.Rect.SizeDelta = s;
            return c;
        }).ToArray();
        return (container, nodes);
    }

    /// <summary>A child's left edge and top edge measured right and down from the container's top-left corner, and its size.</summary>
    private static (float Left, float Top, float Width, float Height) Placement(Node container, Node child)
    {
        // LocalPosition is where the child's pivot lies, so pivot times size is taken off to reach
        // its lower-left corner. In a centred 400x100 container, a centred 50x30 child at (-165,
        // 30) has its corner at (-190, 15), which gives left -190 + 200 = 10 and top 50 - 45 = 5.
        var parent = container.Rect.LocalRect;
        var r = child.Rect;
        var min = r.LocalPosition - r.Pivot * r.Size;
        return (min.X - parent.X, parent.YMax - (min.Y + r.Size.Y), r.Size.X, r.Size.Y);
    }

    /// <summary>
    /// With 10 padding on both sides and two gaps of 10, the children share 400 - 20 - 20 = 360.
    /// Packed children take 170 with their gaps, so they start at 390 - 170 = 220 on the right or
    /// 10 + (380 - 170) / 2 = 115 in the centre. Expanded cells are 120 wide, and a 50-wide child
    /// centred in one moves in by 35. In the last case the preferred widths add up to 240, and the
    /// remaining 120 gives 40 more to each child.
    /// </summary>
    public static TheoryData<string, bool, bool, Alignment, float[], float[], float[]> HorizontalCases => new()
    {
        // name, control width, force expand width, alignment, preferred widths (-1: none), expected lefts, expected widths
        { "packed from the left", false, false, Alignment.UpperLeft, [-1, -1, -1], [10, 70, 130], [50, 50, 50] },
        { "packed to the right", false, false, Alignment.UpperRight, [-1, -1, -1], [220, 280, 340], [50, 50, 50] },
        { "centred", false, false, Alignment.MiddleCenter, [-1, -1, -1], [115, 175, 235], [50, 50, 50] },
        { "expanded cells, sizes kept", false, true, Alignment.UpperLeft, [-1, -1, -1], [10, 140, 270], [50, 50, 50] },
        { "expanded cells, children centred in them", false, true, Alignment.UpperCenter, [-1, -1, -1], [45, 175, 305], [50, 50, 50] },
        { "controlled and expanded share the room", true, true, Alignment.UpperLeft, [-1, -1, -1], [10, 140, 270], [120, 120, 120] },
        { "controlled to preferred", true, false, Alignment.UpperLeft, [60, 80, 100], [10, 80, 170], [60, 80, 100] },
        { "controlled preferred plus expansion", true, true, Alignment.UpperLeft, [60, 80, 100], [10, 120, 250], [100, 120, 140] },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_layout_places_children(string name, bool control, bool expand, Alignment alignment,
        float[] preferred, float[] lefts, float[] widths)
    {
        var (container, children) = Container(new(400, 100), new(50, 30), new(50, 30), new(50, 30));
        // A width of -1 adds no LayoutElement, so that child states no preferred width.
        for (var i = 0; i < children.Length; i++)
            if (preferred[i] >= 0) children[i].AddComponent(new LayoutElement { PreferredWidth = preferred[i] });
        container.AddComponent(new HorizontalLayout
        {
            Padding = new Insets(10, 10, 5, 5), Spacing = 10, ChildAlignment = alignment,
            ControlChildWidth = control, ForceExpandWidth = expand, ForceExpandHeight = false,
        });
        LayoutRebuild.Now(container.Rect);
        // Left and width are compared here; the vertical axis has tests of its own.
        for (var i = 0; i < children.Length; i++)
        {
            var p = Placement(container, children[i]);
            Assert.True(MathF.Abs(p.Left - lefts[i]) < 0.01f && MathF.Abs(p.Width - widths[i]) < 0.01f,
                $"{name}: child {i} at {p.Left} width {p.Width}, expected {lefts[i]} width {widths[i]}");
        }
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 5)]
    [InlineData(Alignment.LowerLeft, -65)] // bottom on the lower padding, overflowing upwards
    public void A_child_taller_than_the_row_keeps_its_size(Alignment alignment, float top)
    {
        // Padding of 5 above and below leaves 30 for a child 100 high. Aligned to the top it
        // starts at 5 and runs out below; aligned to the bottom it ends at 40 - 5 = 35, so its top
        // is at 35 - 100 = -65.
        var (container, children) = Container(new(400, 40), new Vector2(50, 100));
        container.AddComponent(new HorizontalLayout { Padding = new Insets(0, 0, 5, 5), ChildAlignment = alignment, ControlChildHeight = false, ForceExpandHeight = true });
        LayoutRebuild.Now(container.Rect);
        var p = Placement(container, children[0]);
        Assert.Equal((top, 100f), (p.Top, p.Height));
    }

    [Fact]
    public void Vertical_layout_stacks_down_and_fills_across_when_asked()
    {
        var (container, children) = Container(new(300, 400), new(50, 40), new(70, 60), new(90, 20));
        container.AddComponent(new VerticalLayout
        {
            Padding = new Insets(5, 15, 10, 0), Spacing = 4, ControlChildWidth = true, ForceExpandWidth = true,
            ControlChildHeight = false, ForceExpandHeight = false,
        });
        LayoutRebuild.Now(container.Rect);
        var tops = children.Select(c => Placement(container, c).Top).ToArray();
        // A top is the previous top plus that child's height and the spacing: 10, then 10 + 40 + 4
        // = 54, then 54 + 60 + 4 = 118.
        Assert.Equal([10f, 54f, 118f], tops);
        // The insets run left, right, top, bottom, so the width is 300 - 5 - 15 = 280 and replaces
        // the children's own 50, 70 and 90.
        Assert.All(children, c => Assert.Equal((5f, 280f), (Placement(container, c).Left, Placement(container, c).Width)));
        Assert.Equal(new[] { 40f, 60f, 20f }, children.Select(c => c.Rect.Size.Y));
        var group = container.GetComponent<VerticalLayout>()!;
        // Top padding, the three heights and the two gaps between them; the bottom padding is 0.
        // The container's own height of 400 plays no part.
        Assert.Equal(10 + 40 + 4 + 60 + 4 + 20, group.PreferredHeight, 3);
    }

    /// <summary>
    /// The pairs are the left and top of each cell, in child order. Three cells need 3 x 100 + 2 x
    /// 10 = 320 of the 400, a fourth would need 430. The start corner changes the order inside the
    /// block of cells, while the block itself stays at the grid's upper left: from the lower left,
    /// the first cell is at top 120, the third row, and not at the foot of the 300-high grid.
    /// </summary>
    public static TheoryData<string, GridConstraint, int, GridCorner, GridAxis, (float, float)[]> GridCases => new()
    {
        // five 100x50 cells, spacing 10, in a 400-wide grid
        { "flexible fits three a row", GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal,
            [(0, 0), (110, 0), (220, 0), (0, 60), (110, 60)] },
        { "two columns", GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal,
            [(0, 0), (110, 0), (0, 60), (110, 60), (0, 120)] },
        { "two columns from the upper right", GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, GridAxis.Horizontal,
            [(110, 0), (0, 0), (110, 60), (0, 60), (110, 120)] },
        { "two columns from the lower left", GridConstraint.FixedColumnCount, 2, GridCorner.LowerLeft, GridAxis.Horizontal,
            [(0, 120), (110, 120), (0, 60), (110, 60), (0, 0)] },
        { "two rows filled column by column", GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical,
            [(0, 0), (0, 60), (110, 0), (110, 60), (220, 0)] },
        { "a count below one counts as one", GridConstraint.FixedColumnCount, 0, GridCorner.UpperLeft, GridAxis.Horizontal,
            [(0, 0), (0, 60), (0, 120), (0, 180), (0, 240)] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells(string name, GridConstraint constraint, int count, GridCorner corner, GridAxis axis, (float, float)[] expected)
    {
        // The children start at 10x10, so a final 100x50 shows that the grid set their size. There
        // are five because the loop below reads one expected pair for each child.
        var (container, children) = Container(new(400, 300), Enumerable.Repeat(new Vector2(10, 10), 5).ToArray());
        container.AddComponent(new GridLayout
        {
            CellSize = new(100, 50), Spacing = new(10, 10), Constraint = constraint, ConstraintCount = count,
            StartCorner = corner, StartAxis = axis,
        });
        LayoutRebuild.Now(container.Rect);
        for (var i = 0; i < children.Length; i++)
        {
            var p = Placement(container, children[i]);
            Assert.True(MathF.Abs(p.Left - expected[i].Item1) < 0.01f && MathF.Abs(p.Top - expected[i].Item2) < 0.01f && p.Width == 100 && p.Height == 50,
                $"{name}: cell {i} at ({p.Left}, {p.Top}) {p.Width}x{p.Height}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Inactive_and_ignoring_children_are_skipped()
    {
        var (container, c) = Container(new(400, 100), new(50, 30), new(50, 30), new(50, 30), new(50, 30));
        c[1].SetActive(false);
        c[2].AddComponent(new LayoutElement { IgnoreLayout = true });
        // A position the row would not hand out, so a layout that moved this child would be
        // noticed.
        c[2].Rect.AnchoredPosition = new Vector2(-123, 7);
        container.AddComponent(new HorizontalLayout { Spacing = 10, ForceExpandWidth = false });
        LayoutRebuild.Now(container.Rect);
        Assert.Equal(0, Placement(container, c[0]).Left);
        // 50 + 10: the two skipped children take up neither width nor spacing.
        Assert.Equal(60, Placement(container, c[3]).Left);
        Assert.Equal(new Vector2(-123, 7), c[2].Rect.AnchoredPosition);
    }

    [Fact]
    public void The_frame_layout_follows_children_switched_on_and_text_changes()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var row = canvas.AddChild("row");
        row.Rect.SizeDelta = new Vector2(500, 60);
        row.AddComponent(new HorizontalLayout { Spacing = 10, ForceExpandWidth = false, ControlChildWidth = true });
        var label = (Label)row.AddChild("label").AddComponent(new Label { Font = TestFonts.Latin, FontSize = 24, Text = "Hi" });
        var icon = row.AddChild("icon");
        icon.AddComponent(new LayoutElement { PreferredWidth = 40 });
        // Switched off for the first frame, so the row begins with the label as its one active
        // child.
        icon.SetActive(false);
        host.Step();
        Assert.Equal(label.PreferredWidth, label.Rect.Size.X, 2);

        // Nothing asks for a rebuild here; the next frame has to notice both the new text and the
        // child switched on.
        label.Text = "A longer greeting";
        icon.SetActive(true);
        host.Step();
        Assert.Equal(label.PreferredWidth, label.Rect.Size.X, 2);
        // The icon follows the label's new width and one gap of 10, which fails if the row still
        // uses the width of "Hi".
        Assert.Equal(label.PreferredWidth + 10, Placement(row, icon).Left, 2);
    }

    [Fact]
    public void Fitter_sizes_a_label_and_a_group_to_their_content()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var box = canvas.AddChild("box");
        // With overflow the text does not wrap at the box's width, so the fitter gets a single
        // line, 30 high at this font size.
        var label = (Label)box.AddComponent(new Label { Font = TestFonts.Latin, FontSize = 30, Text = "Fit me", HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow });
        box.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });

        var column = canvas.AddChild("column");
        // The height of 10 is too small for the content on purpose, and the width of 200 must
        // survive, since the fitter below is set for the vertical axis alone.
        column.Rect.SizeDelta = new Vector2(200, 10);
        column.AddComponent(new VerticalLayout { Padding = new Insets(0, 0, 8, 8), Spacing = 5, ForceExpandHeight = false });
        column.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        foreach (var h in new[] { 30f, 50f }) column.AddChild("item").Rect.SizeDelta = new Vector2(100, h);
        host.Step();

        Assert.Equal(new Vector2(label.PreferredWidth, 30), box.Rect.Size);
        // Padding, two items and one gap: 101.
        Assert.Equal(8 + 30 + 5 + 50 + 8, column.Rect.Size.Y, 3);
        Assert.Equal(200, column.Rect.Size.X);

        label.Text = "Fit me, a little wider";
        // A third item adds its 20 and another gap of 5, which takes the column from 101 to 126.
        column.AddChild("item").Rect.SizeDelta = new Vector2(100, 20);
        host.Step();
        Assert.Equal(label.PreferredWidth, box.Rect.Size.X, 3);
        Assert.Equal(8 + 30 + 5 + 50 + 5 + 20 + 8, column.Rect.Size.Y, 3);
    }

    [Fact]
    public void A_group_places_its_children_in_the_size_its_own_fitter_gives_in_the_same_pass()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.AddChild("panel");
        // Far too small: the side padding of 20 + 20 would leave the text 10 units. A group that
        // placed its child before the fitter resized the panel would give the label that width.
        panel.Rect.SizeDelta = new Vector2(50, 20);
        // The group comes first on the node, as in a panel built group-then-fitter.
        panel.AddComponent(new HorizontalLayout { Padding = new Insets(20, 20, 10, 10), ControlChildWidth = true, ControlChildHeight = true, ForceExpandWidth = false, ForceExpandHeight = false });
        panel.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });
        var text = panel.AddChild("text");
        var label = (Label)text.AddComponent(new Label { Font = TestFonts.Latin, FontSize = 30, Text = "A message that is wide" });
        host.Step();

        // The panel is the text's preferred width plus 20 of padding on either side.
        Assert.Equal(label.PreferredWidth + 40, panel.Rect.Size.X, 2);
        Assert.Equal(label.PreferredWidth, text.Rect.Size.X, 2);
        Assert.Equal(20, Placement(panel, text).Left, 2);
    }

    /// <summary>
    /// Counts the runs of the size hook and changes its own size from inside it, to show that the
    /// hook may do so without looping.
    /// </summary>
    private sealed class CappedElement : LayoutElement
    {
        public int Calls;
        protected internal override void OnRectSizeChanged()
        {
            Calls++;
            // SetWidth changes the size again, which may run the hook once more. At exactly 120
            // the comparison is false, so the resizing stops there.
            if (Rect.Size.X > 120) Rect.SetWidth(120);
        }
    }

    [Fact]
    public void Size_change_hook_runs_when_the_rectangle_changes_size()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var node = canvas.AddChild("capped");
        node.Rect.SizeDelta = new Vector2(100, 40);
        var element = (CappedElement)node.AddComponent(new CappedElement());
        host.Step();
        // The first layout counts as a size change, even though 100 is under the cap.
        Assert.Equal(1, element.Calls);
        // Three more frames with the same size must not run the hook again.
        host.Step(3);
        Assert.Equal(1, element.Calls);
        node.Rect.SizeDelta = new Vector2(300, 40);
        host.Step();
        Assert.Equal(120, node.Rect.Size.X);
        // One run for the new width of 300 on top of the first, and possibly one more for the cut
        // back to 120.
        Assert.InRange(element.Calls, 2, 3);
    }

    [Fact]
    public void A_cloned_group_lays_out_its_own_children()
    {
        var (container, _) = Container(new(400, 100), new(50, 30), new(50, 30));
        container.AddComponent(new HorizontalLayout { Spacing = 10, ForceExpandWidth = false });
        LayoutRebuild.Now(container.Rect);
        // Cloned after a layout has run, so that children the group remembered from that pass
        // would show up as a fault in the copy.
        var copy = container.Clone();
        copy.AddChild("extra").Rect.SizeDelta = new Vector2(50, 30);
        LayoutRebuild.Now(copy.Rect);
        // Laid out again after the copy, to show that the extra child had no effect on the
        // original.
        LayoutRebuild.Now(container.Rect);
        // The third child comes after two widths of 50 and two gaps of 10. This can only come out
        // right if the cloned group works on the copy's children.
        Assert.Equal(120, Placement(copy, copy.Children[2]).Left);
        Assert.Equal(2, container.ChildCount);
        Assert.Equal(60, Placement(container, container.Children[1]).Left);
    }
}
