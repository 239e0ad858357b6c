/*
 * Checks text measuring and glyph lookup in FontFace, which need no window. Most cases share one
 * static Latin face, and since a face gains glyphs as it meets new text, the test that watches
 * this growth loads faces of its own. Widths are compared to three decimals, as they are sums of
 * floats.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class FontFaceTests
{
    private static readonly FontFace Font = TestFonts.Latin;

    [Fact]
    public void Metrics_load_without_a_window()
    {
        var a = Font.Glyph('A');
        Assert.True(a.AdvanceX > 0 && a.ImageWidth > 0, $"glyph metrics of 'A': {a}");
        Assert.True(Font.MeasureWidth("W", 64) > Font.MeasureWidth("i", 64), "a wide letter measures wider than a narrow one");
    }

    public static TheoryData<string, float, float> ScalingCases => new()
    {
        { "Hello", 32, 0 },
        { "Hello world", 20, 3 },
        { "iiii", 64, -1 },
        { "xy", 48, 5 },
    };

    [Theory]
    [MemberData(nameof(ScalingCases))]
    public void Width_scales_with_size_and_adds_spacing_between_glyphs(string text, float size, float spacing)
    {
        var plain = Font.MeasureWidth(text, size);
        Assert.Equal(plain * 2, Font.MeasureWidth(text, size * 2), 3);
        // Spacing goes between glyphs only: none before the first or after the last.
        Assert.Equal(plain + (text.Length - 1) * spacing, Font.MeasureWidth(text, size, spacing), 3);
        // Cutting off the last glyph must cost just its own width and one gap, so the width of a
        // prefix tells where the next glyph starts.
        Assert.Equal(Font.MeasureWidth(text, size, spacing),
            Font.MeasureWidth(text[..^1], size, spacing) + spacing + Font.MeasureWidth(text[^1..], size), 3);
    }

    /// <summary>A space of another width or a no-break space draws as a space in every face, never as the missing-glyph mark.</summary>
    [Theory]
    [InlineData(FontScript.Latin, 0xA0)]
    [InlineData(FontScript.Latin, 0x2007)]
    [InlineData(FontScript.Latin, 0x202F)]
    [InlineData(FontScript.Cjk, 0xA0)]
    [InlineData(FontScript.Cjk, 0x2007)]
    [InlineData(FontScript.Cjk, 0x202F)]
    public void Spaces_draw_as_spaces(FontScript script, int codepoint)
    {
        var face = script == FontScript.Latin ? Font : FontLibrary.ForScript(script);
        face.EnsureGlyphs(char.ConvertFromUtf32(codepoint));
        var shown = face.Displayed(codepoint);
        Assert.True(shown == codepoint || shown == ' ', $"U+{codepoint:X4} in {script} draws as U+{shown:X4}");
    }

    /// <summary>
    /// Counting gaps as length minus one would give -4 for empty text at spacing 4, so this case
    /// needs its own answer.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void Empty_text_measures_zero_even_with_spacing(float spacing) =>
        Assert.Equal(0, Font.MeasureWidth("", 32, spacing));

    [Fact]
    public void A_text_with_line_breaks_measures_its_widest_line()
    {
        var wide = Font.MeasureWidth("wide line here", 30, 1);
        Assert.Equal(wide, Font.MeasureWidth("short\nwide line here\nx", 30, 1), 3);
    }

    [Fact]
    public void New_codepoints_are_loaded_on_demand_and_mark_the_atlas_stale()
    {
        // A fresh face is needed because another test may already have loaded the letter into the
        // shared one. The null lookup keeps environment variables from swaying which font is
        // found.
        var face = FontFace.FromFile(new FontLocator { ReadEnvironment = _ => null }.Locate());
        Assert.DoesNotContain(0x00E9, face.Codepoints());
        var before = face.Version;
        var width = face.MeasureWidth("caf\u00e9", 40);
        Assert.Contains(0x00E9, face.Codepoints());
        Assert.True(face.Version > before, "adding a codepoint bumps the version the window atlas is checked against");
        Assert.True(width > face.MeasureWidth("caf", 40), "the new glyph has a real advance");

        var settled = face.Version;
        face.MeasureWidth("caf\u00e9 cafe", 40);
        // Text made only of loaded glyphs must leave the version alone, or the atlas would count
        // as stale for nothing.
        Assert.Equal(settled, face.Version);

        // Glyphs read one batch at a time have the metrics of glyphs read all together, as the atlas reads them.
        face.MeasureWidth("\u00f1\u00fc", 40);
        // This face reads in one batch, and in another order, what the first read in two. 'A'
        // stands for the glyphs present from the start.
        var together = FontFace.FromFile(new FontLocator { ReadEnvironment = _ => null }.Locate());
        together.EnsureGlyphs("\u00fc\u00f1\u00e9");
        foreach (var cp in new[] { 0x00E9, 0x00F1, 0x00FC, 'A' })
            Assert.Equal(together.Glyph(cp), face.Glyph(cp));
        Assert.Equal(together.Codepoints(), face.Codepoints());
    }

    [Fact]
    public void A_codepoint_the_font_lacks_is_shown_as_a_question_mark()
    {
        Assert.False(Font.HasGlyph(0x4E2D), "DejaVu Sans has no CJK ideographs");
        // Displayed only picks the substitute; HasGlyph still reports the ideograph as missing.
        Assert.Equal('?', Font.Displayed(0x4E2D));
        Assert.Equal('A', Font.Displayed('A'));
        Assert.True(Font.HasGlyph(0x200B), "a zero-width space is meant to be invisible, not replaced");
    }
}
