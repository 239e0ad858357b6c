/*
 * Checks how TextLayout breaks, measures, colours, shapes, truncates and shrinks text, and which
 * tags RichText strips. Tests lay text out in a Box and compare the lines, runs and widths of the
 * resulting block with W, which measures the same font at the same size. Expected widths are thus
 * computed from the installed face and not written down as numbers. Right-to-left text is passed
 * in drawing order, and Drawn turns reading order into it.
 */
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// Loaded once for the class. On a machine with no Latin font this initializer throws, and
    /// every test here fails with a type initialization error.
    /// </summary>
    private static readonly FontFace Font = TestFonts.Latin;
    private const float Size = 32;

    /// <summary>
    /// The default height of 1000 is far more than the short texts need, so only the width matters
    /// unless a test says otherwise.
    /// </summary>
    private static TextSettings Box(float width, float height = 1000, HorizontalOverflow h = HorizontalOverflow.Wrap) =>
        new(Font, Size, width, height, h);

    private static float W(string s) => Font.MeasureWidth(s, Size);

    /// <summary>
    /// The third column is a text whose measured width becomes the box width, so the cases hold
    /// whatever the font's metrics are. In the right-to-left case the box fits two words: the line
    /// is filled from the right end, giving "aaa" with the Hebrew letter first and "ccc bbb"
    /// second.
    /// </summary>
    public static TheoryData<string, string, string, string[]> WrapCases => new()
    {
        // name, text, box width as a text that must just fit, expected lines
        { "words two to a line", "aaa bbb ccc", "aaa bbb", ["aaa bbb", "ccc"] },
        { "everything fits", "aaa bbb ccc", "aaa bbb ccc", ["aaa bbb ccc"] },
        { "explicit break kept", "aaa\nbbb ccc", "aaa bbb ccc", ["aaa", "bbb ccc"] },
        { "long word broken at the char that overflows", "abcdefgh ij", "abcd", ["abcd", "efgh", "ij"] },
        { "spaces at a break hang and vanish", "aaa    bbb", "bbb", ["aaa", "bbb"] },
        { "CJK breaks between any two characters", "\u4e2d\u6587\u5b57\u7b26\u6d4b\u8bd5", "???", ["???", "???"] },
        { "CJK then a latin word keeps the word whole", "\u4e2d\u6587 hello", "?? hel", ["??", "hello"] },
        { "Thai without spaces breaks by character", "\u0e01\u0e02\u0e03\u0e04", "??", ["??", "??"] },
        // Right-to-left text comes in drawing order: its first word is the right-most, and the first line holds it.
        { "right-to-left breaks from its reading start at the right", "ccc bbb aaa \u05d0", "aaa bbb", ["aaa \u05d0", "ccc bbb"] },
        { "right-to-left that fits stays one line", "ccc bbb aaa \u05d0", "ccc bbb aaa \u05d0", ["ccc bbb aaa \u05d0"] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrapping(string name, string text, string fitting, string[] expected)
    {
        // The half unit absorbs rounding in the width sum and is far too narrow to let another
        // character in.
        var block = TextLayout.Layout(text, Box(W(fitting) + 0.5f));
        Assert.True(expected.SequenceEqual(block.Lines.Select(l => l.Text)),
            $"{name}: got [{string.Join(" | ", block.Lines.Select(l => l.Text))}]");
        // A line's width covers only the text it shows, so spaces that vanished at a break must
        // not be counted.
        foreach (var line in block.Lines) Assert.Equal(W(line.Text), line.Width, 3);
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_box()
    {
        var block = TextLayout.Layout("aaa bbb ccc", Box(10, h: HorizontalOverflow.Overflow));
        Assert.Single(block.Lines);
        Assert.Equal(W("aaa bbb ccc"), block.Width, 3);
    }

    [Fact]
    public void A_glyph_wider_than_the_box_still_moves_on()
    {
        // No W fits in one unit, so each line has to take at least one character anyway; without
        // that minimum the layout could not advance through the text.
        var block = TextLayout.Layout("WWW", Box(1));
        Assert.Equal(["W", "W", "W"], block.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Colour_tags_are_stripped_for_measuring_and_become_runs()
    {
        // The second tag has eight hex digits, the last pair being alpha: 80 is 128, hence 128/255
        // below. Text outside a tag carries a null colour, not a default one.
        var block = TextLayout.Layout("ab<color=#FF0000>cd</color>ef <color=#00ff0080>g</color>", Box(10_000) with { CharacterSpacing = 2 });
        var line = Assert.Single(block.Lines);
        Assert.Equal("abcdef g", line.Text);
        Assert.Equal(Font.MeasureWidth("abcdef g", Size, 2), line.Width, 3);
        Assert.Equal(["ab", "cd", "ef ", "g"], line.Runs.Select(r => r.Text));
        Assert.Equal([null, new Color4(1, 0, 0), null, new Color4(0, 1, 0, 128 / 255f)], line.Runs.Select(r => r.Color));
        // Each run starts where the text before it ends, plus one spacing.
        Assert.Equal(Font.MeasureWidth("ab", Size, 2) + 2, line.Runs[1].X, 3);
        // MeasureWidth counts spacing between characters but not after the last one, so the gap
        // before the next run is added by hand.
        Assert.Equal(Font.MeasureWidth("abcdef ", Size, 2) + 2, line.Runs[3].X, 3);
    }

    // Arabic comes in drawing order (its reading order reversed), as the game hands right-to-left text over.
    private static string Drawn(string reading) => new(reading.Reverse().ToArray());

    /// <summary>
    /// Lam followed by alef becomes one glyph, so a result may be shorter than its input: the six
    /// letters of the second word in the "two words" case give five glyphs. In the last case dal
    /// does not join to the letter after it, so the final beh stays isolated.
    /// </summary>
    public static TheoryData<string, string, string> JoiningCases => new()
    {
        // name, text as read, the glyphs expected as read
        { "a lone letter is isolated", "\u0628", "\uFE8F" },
        { "two words: dad-alef-ain-feh, ain-meem-lam-alef-teh-kaf",
            "\u0636\u0627\u0639\u0641 \u0639\u0645\u0644\u0627\u062A\u0643",
            "\uFEBF\uFE8E\uFECB\uFED2 \uFECB\uFEE4\uFEFC\uFE97\uFEDA" },
        { "lam-alef alone is the isolated ligature; a vowel sign keeps reh joined to kaf",
            "\u0644\u0627\u060C \u0634\u0643\u0631\u064B\u0627",
            "\uFEFB\u060C \uFEB7\uFEDC\uFEAE\u064B\uFE8D" },
        { "digits and Latin letters do not join", "\u0628" + "12" + "\u0628", "\uFE8F" + "12" + "\uFE8F" },
        { "a letter that joins only to the right ends a join", "\u0628\u062F\u0628", "\uFE91\uFEAA\uFE8F" },
    };

    [Theory]
    [MemberData(nameof(JoiningCases))]
    public void Arabic_letters_are_drawn_joined_and_measured_as_drawn(string name, string reading, string joined)
    {
        var block = TextLayout.Layout(Drawn(reading), Box(10_000));
        var line = Assert.Single(block.Lines);
        Assert.True(Drawn(joined) == line.Text, $"{name}: got {string.Join(" ", line.Text.Select(c => ((int)c).ToString("X4")))}");
        // The width must be that of the joined forms, since those are what is drawn; the letters
        // handed in can have other widths.
        Assert.Equal(W(Drawn(joined)), line.Width, 3);
    }

    [Fact]
    public void Joined_arabic_breaks_at_its_words_from_the_right_and_keeps_its_colours()
    {
        // "Multiply your coins", its second word coloured: two lines in a box one word wide, the first word first.
        var text = "<color=#FF0000>" + Drawn("\u0639\u0645\u0644\u0627\u062A\u0643") + "</color> " + Drawn("\u0636\u0627\u0639\u0641");
        // The coloured word stands first in the string but is read last, because the string is in
        // drawing order. It therefore belongs on the second line.
        var first = Drawn("\uFEBF\uFE8E\uFECB\uFED2");
        var second = Drawn("\uFECB\uFEE4\uFEFC\uFE97\uFEDA");
        // The wider word sets the box, so either word fits alone, but both with the space between
        // them do not.
        var block = TextLayout.Layout(text, Box(MathF.Max(W(first), W(second)) + 0.5f));
        Assert.Equal([first, second], block.Lines.Select(l => l.Text));
        // A single run shows that shaping kept the colour on the whole word, although lam and alef
        // merged into one glyph.
        Assert.Equal(new Color4(1, 0, 0), Assert.Single(block.Lines[1].Runs).Color);
        Assert.Null(Assert.Single(block.Lines[0].Runs).Color);
    }

    /// <summary>
    /// A colour is accepted as a known name or as six hex digits with or without the hash; five
    /// digits or an unknown name leave the tag visible. An opening tag needs no closing one, but a
    /// lone closing colour tag stays as text. Size tags differ: the closing one is dropped even
    /// where its opening tag was kept.
    /// </summary>
    [Theory]
    [InlineData("<color=reddish>x</color>", "<color=reddish>x</color>")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("a</color>b", "a</color>b")]
    [InlineData("<color=#000000>open", "open")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=cyan>0</color>", "0")]
    [InlineData("<color=88ff00>yes</color>", "yes")]
    [InlineData("<color=88ff0>x", "<color=88ff0>x")]
    [InlineData("key\n<size=10><color=yellow>Local</color></size>", "key\nLocal")]
    [InlineData("<size=big>x</size>", "<size=big>x")]
    public void Only_well_formed_colour_tags_are_markup(string text, string shown) =>
        Assert.Equal(shown, RichText.Strip(text));

    [Fact]
    public void Truncation_keeps_only_whole_lines_inside_the_box()
    {
        // The box is two line boxes high plus half a unit. Both calls below replace its width with
        // one that holds a single word, so four words make four lines and only two of them fit.
        var settings = Box(W("aaa") + 1, TextLayout.BlockHeight(2, Size, 1) + 0.5f) with { Vertical = VerticalOverflow.Truncate };
        var block = TextLayout.Layout("aaa aab aac aad", settings with { BoxWidth = W("aad") + 1 });
        Assert.Equal(["aaa", "aab"], block.Lines.Select(l => l.Text));
        // CountLines reports the lines the text needs and ignores truncation, hence four here
        // against two above.
        Assert.Equal(4, TextLayout.CountLines("aaa aab aac aad", settings with { BoxWidth = W("aad") + 1 }));
    }

    [Fact]
    public void Shrink_to_fit_picks_the_largest_size_that_fits()
    {
        // Without wrapping, only a smaller size can bring the word into 150 units. The upper bound
        // of 59 below proves that it did shrink from 60.
        var settings = new TextSettings(Font, 60, 150, 40, HorizontalOverflow.Overflow, ShrinkToFit: true, MinFontSize: 8);
        var block = TextLayout.Layout("Shrinking", settings);
        Assert.InRange(block.FontSize, 8, 59);
        Assert.True(Font.MeasureWidth("Shrinking", block.FontSize) <= 150 + 0.01f);
        Assert.True(Font.MeasureWidth("Shrinking", block.FontSize + 1) > 150, "one size larger would not fit");

        var tiny = TextLayout.Layout("Shrinking", settings with { BoxWidth = 1 });
        // The minimum size wins over fitting: the word is still wider than one unit at size 8 and
        // is laid out all the same.
        Assert.Equal(8, tiny.FontSize);
    }

    /// <summary>
    /// Spacing scales only the advances between lines, not the first line box: three lines at 1.5
    /// give 32 + 2 × 48 = 128. Zero lines give zero, not one box.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 32)]
    [InlineData(3, 1, 96)]
    [InlineData(3, 1.5f, 32 + 2 * 48)]
    public void Block_height_is_one_line_box_plus_the_line_advances(int lines, float spacing, float expected) =>
        Assert.Equal(expected, TextLayout.BlockHeight(lines, Size, spacing), 3);
}
