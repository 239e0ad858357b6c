/*
 * Checks that labels draw their text where the font's measurements say it should be, and that
 * transforms and alpha reach the draw calls. Wrapping, alignment and preferred sizes go through
 * Scene, which runs one frame of a headless host and, for drawn text, leaves it in the host's
 * recorder. Scale, mirroring and alpha use a label without a host, drawn by CapturingRenderer,
 * which keeps origin, rotation and spacing. Expected positions are computed from MeasureWidth and
 * BlockHeight, so the size and spacing passed there must match those set on the label.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Widgets;

public class LabelTests
{
    private static readonly FontFace Font = TestFonts.Latin;

    // A 540x960 screen; the label's box is 300x200 centred on it: x 120..420, y 380..580.
    private static (HeadlessHost Host, Label Label) Scene(string text, Alignment alignment = Alignment.UpperLeft)
    {
        // The host is handed to the caller, who has to dispose of it.
        var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var node = canvas.AddChild("label");
        node.Rect.SizeDelta = new Vector2(300, 200);
        var label = node.AddComponent(new Label { Font = Font, FontSize = 28, Text = text, Alignment = alignment, CharacterSpacing = 1.5f }) as Label;
        // Without this frame the recorder would hold no text to look at.
        host.Step();
        return (host, label!);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft)]
    [InlineData(Alignment.MiddleCenter)]
    [InlineData(Alignment.LowerRight)]
    public void What_is_drawn_sits_where_the_measurement_says(Alignment alignment)
    {
        // The colour tag splits a line into several draw calls, so the test can check that the
        // runs join up as if the line were drawn in one piece.
        var (host, label) = Scene("The quick <color=#FF8000>brown fox</color> jumps over the lazy dog again and again", alignment);
        using var _ = host;
        var drawn = host.Recorder.Texts.ToList();
        // Runs of one line share their top edge. Screen y grows upwards, so descending order lists
        // the lines from top to bottom, matching label.Layout.Lines.
        var lines = drawn.GroupBy(d => d.Bounds.YMax).OrderByDescending(g => g.Key).ToList();
        Assert.True(lines.Count > 1, "the text wraps in a 300-wide box");
        Assert.Equal(label.LineCount, lines.Count);

        for (var i = 0; i < lines.Count; i++)
        {
            var runs = lines[i].OrderBy(d => d.Bounds.X).ToList();
            var text = label.Layout.Lines[i].Text;
            var start = runs[0].Bounds.X;
            var last = runs[^1];
            // Where the last run ends, by measuring it from its own origin, is where the whole line ends by measuring the line.
            var endFromRuns = last.Bounds.X + Font.MeasureWidth(last.Text!, last.FontSize, 1.5f);
            var endFromLine = start + Font.MeasureWidth(text, 28, 1.5f);
            Assert.Equal(endFromLine, endFromRuns, 2);
            Assert.True(endFromLine - start <= 300.01f, $"line {i} '{text}' fits the box");
            var expectedStart = 120 + (300 - Font.MeasureWidth(text, 28, 1.5f)) * alignment.Horizontal();
            Assert.Equal(expectedStart, start, 2);
        }
        // This also needs both coloured words to stay on one line, as a wrap between them would
        // split the run. Hex 80 is 128, hence 128 / 255 for green.
        Assert.Contains(drawn, d => d.Text == "brown fox" && d.Color == new Color4(1, 128 / 255f, 0));
    }

    /// <summary>
    /// Taken from the enum, so a new alignment is tested too and must fit the column and row
    /// arithmetic of the test below.
    /// </summary>
    public static TheoryData<Alignment> AllAlignments => new(Enum.GetValues<Alignment>());

    [Theory]
    [MemberData(nameof(AllAlignments))]
    public void Alignment_places_the_first_line(Alignment alignment)
    {
        var (host, _) = Scene("ab\ncdef", alignment);
        using var _h = host;
        var first = host.Recorder.Texts.Single(t => t.Text == "ab");
        var second = host.Recorder.Texts.Single(t => t.Text == "cdef");
        var height = TextLayout.BlockHeight(2, 28, 1);
        var w = Font.MeasureWidth("ab", 28, 1.5f);
        // The enum runs row by row, three to a row: the remainder by 3 is the column and the
        // quotient the row. Value 5 gives column 2 and row 1, so the text ends at x 420 and its
        // block is centred on y 480.
        var expectedX = ((int)alignment % 3) switch { 0 => 120, 1 => 270 - w / 2, _ => 420 - w };
        var expectedTop = ((int)alignment / 3) switch { 0 => 580, 1 => 480 + height / 2, _ => 380 + height };
        Assert.Equal(expectedX, first.Bounds.X, 2);
        Assert.Equal(expectedTop, first.Bounds.YMax, 2);
        // The second line's top lies one font size, 28, below the first.
        Assert.Equal(expectedTop - 28, second.Bounds.YMax, 2);
    }

    [Fact]
    public void Scale_and_rotation_of_the_node_reach_the_draw_call()
    {
        var parent = new Node("p");
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        parent.Rect.LocalRotation = 90;
        var node = parent.AddChild("l");
        node.Rect.SizeDelta = new Vector2(300, 100);
        var label = (Label)node.AddComponent(new Label { Font = Font, FontSize = 20, Text = "Hi", CharacterSpacing = 2 });

        // No frame is stepped here: the draw itself has to pick up the parent's scale and
        // rotation.
        var call = Assert.Single(CapturingRenderer.Draw(label).Texts);
        Assert.Equal(40, call.FontSize, 3);
        Assert.Equal(4, call.Spacing, 3);
        Assert.Equal(90, call.Rotation, 3);
        // Local top-left (-150, 50), scaled by 2 and turned a quarter counter-clockwise.
        Assert.True(Vector2.Distance(new Vector2(-100, -300), call.Origin) < 0.01f, $"origin {call.Origin}");
    }

    /// <summary>
    /// Under a mirrored parent the text keeps the span of its box it takes, mirrored: left-aligned it
    /// ends at the box's right edge on screen, right-aligned it starts at the left. Its glyphs read as
    /// written from the span's left end, upright, never turned upside down.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft)]
    [InlineData(Alignment.UpperRight)]
    public void A_mirrored_text_reads_as_written_in_its_mirrored_span(Alignment alignment)
    {
        var parent = new Node("p");
        parent.Rect.LocalScale = new Vector3(-1, 1, 1);
        var node = parent.AddChild("l");
        node.Rect.SizeDelta = new Vector2(300, 100);
        var label = (Label)node.AddComponent(new Label { Font = Font, FontSize = 20, Text = "ab<color=#FF0000>cd</color>", CharacterSpacing = 2, Alignment = alignment });

        var calls = CapturingRenderer.Draw(label).Texts;
        var w = Font.MeasureWidth("abcd", 20, 2);
        // Left-aligned text takes x -150 to -150 + w in its box, which mirrors to 150 - w to 150.
        // Right-aligned text takes 150 - w to 150, which mirrors to -150 to -150 + w.
        var left = alignment == Alignment.UpperLeft ? 150 - w : -150;
        Assert.All(calls, c => Assert.Equal(0, c.Rotation, 3));
        var ab = calls.Single(c => c.Text == "ab");
        var cd = calls.Single(c => c.Text == "cd");
        Assert.True(Vector2.Distance(new Vector2(left, 50), ab.Origin) < 0.01f, $"ab at {ab.Origin}, expected x {left}");
        // A measured width has no spacing after its last glyph, so the gap of 2 between "b" and
        // "c" is added by hand.
        var second = left + Font.MeasureWidth("ab", 20, 2) + 2;
        Assert.True(Vector2.Distance(new Vector2(second, 50), cd.Origin) < 0.01f, $"cd at {cd.Origin}, expected x {second}");
    }

    [Fact]
    public void Alpha_of_the_groups_multiplies_every_run()
    {
        var node = new Node("l");
        node.Rect.SizeDelta = new Vector2(500, 100);
        var label = (Label)node.AddComponent(new Label { Font = Font, Text = "a<color=#00FF0080>b</color>", Color = new Color4(1, 1, 1, 0.5f) });
        var calls = CapturingRenderer.Draw(label, alpha: 0.5f).Texts;
        Assert.Equal(0.25f, calls.Single(c => c.Text == "a").Color.A, 3);
        // The tag's own alpha, hex 80 or 128 / 255, is multiplied by the label's 0.5 and the
        // group's 0.5 and replaces neither.
        Assert.Equal(128 / 255f * 0.25f, calls.Single(c => c.Text == "b").Color.A, 3);
    }

    [Fact]
    public void Preferred_sizes_come_from_the_same_metrics()
    {
        var (host, label) = Scene("one line\nand a much longer second line that wraps in the box");
        using var _ = host;
        // The preferred width is that of the longest line before wrapping, so it may exceed the
        // 300-wide box, while the preferred height below counts the lines after wrapping.
        Assert.Equal(Font.MeasureWidth("and a much longer second line that wraps in the box", 28, 1.5f), label.PreferredWidth, 2);
        Assert.True(label.LineCount >= 3);
        Assert.Equal(TextLayout.BlockHeight(label.LineCount, 28, 1), label.PreferredHeight, 2);
        Assert.Equal(1, label.CountLines("short", 300));
        // One unit more than a single word leaves no room for the space and the second word, so
        // that word moves down a line.
        Assert.Equal(2, label.CountLines("aaa aaa", Font.MeasureWidth("aaa", 28, 1.5f) + 1));
    }
}
