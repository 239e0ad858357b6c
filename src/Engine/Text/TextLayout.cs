using System.Text;
using Engine.UI;

namespace Engine.Text;

/// <summary>What happens to text wider than its box.</summary>
public enum HorizontalOverflow { Wrap, Overflow }

/// <summary>What happens to lines below the bottom of the box.</summary>
public enum VerticalOverflow { Truncate, Overflow }

/// <summary>Everything that decides how a text breaks into lines and how big it is.</summary>
public readonly record struct TextSettings(
    FontFace Font,
    float FontSize,
    float BoxWidth,
    float BoxHeight,
    HorizontalOverflow Horizontal = HorizontalOverflow.Wrap,
    VerticalOverflow Vertical = VerticalOverflow.Overflow,
    float CharacterSpacing = 0,
    float LineSpacing = 1,
    bool RichText = true,
    bool ShrinkToFit = false,
    float MinFontSize = 10);

/// <summary>A stretch of one line drawn in one colour; <see cref="X"/> is its offset from the line's start.</summary>
public readonly record struct TextRun(string Text, float X, Color4? Color);

/// <summary>One laid-out line: its visible text (colour tags removed), width and colour runs.</summary>
public sealed record TextLine(string Text, float Width, IReadOnlyList<TextRun> Runs);

/// <summary>The result of laying out a text: lines top to bottom at the font size actually used.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float FontSize, float LineAdvance, float Width, float Height)
{
    public int LineCount => Lines.Count;
}

/// <summary>
/// Breaks text into lines with the font's own metrics: at spaces for words, and between any two
/// characters of scripts written without spaces (CJK, kana, Hangul, Thai). A word longer than the
/// box is broken at the character that no longer fits. Spaces at a soft break hang past the edge.
/// A paragraph holding right-to-left letters is taken to be in drawing order and is broken from its
/// right end, where it is read from; its Arabic letters are joined (<see cref="ArabicJoining"/>) before
/// anything is measured, so widths and breaks are those of the joined forms that are drawn.
/// </summary>
public static class TextLayout
{
    private const float Epsilon = 0.01f;

    public static TextBlock Layout(string? text, in TextSettings s)
    {
        var styled = ArabicJoining.Join(RichText.Parse(text ?? "", s.RichText), s.Font);
        var size = MathF.Max(0, s.FontSize);
        if (!s.ShrinkToFit) return LayoutAt(styled, s, size, truncate: true);

        // Largest whole size (down to the minimum) whose block fits the box on both axes.
        var min = Math.Clamp(MathF.Floor(s.MinFontSize), 1, MathF.Max(1, MathF.Floor(size)));
        var best = LayoutAt(styled, s, min, truncate: true);
        int lo = (int)min + 1, hi = (int)MathF.Floor(size);
        if (Fits(LayoutAt(styled, s, size, truncate: false), s)) return LayoutAt(styled, s, size, truncate: true);
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = LayoutAt(styled, s, mid, truncate: false);
            if (Fits(candidate, s)) { best = LayoutAt(styled, s, mid, truncate: true); lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(TextBlock b, in TextSettings s) =>
        b.Height <= s.BoxHeight + Epsilon && b.Width <= s.BoxWidth + Epsilon;

    /// <summary>Lines the text takes in a box of the settings' width, ignoring the box's height.</summary>
    public static int CountLines(string? text, in TextSettings s) =>
        Layout(text, s with { Vertical = VerticalOverflow.Overflow, ShrinkToFit = false }).LineCount;

    /// <summary>Height of <paramref name="lines"/> lines: one line box, then one line advance per further line.</summary>
    public static float BlockHeight(int lines, float fontSize, float lineSpacing) =>
        lines <= 0 ? 0 : fontSize + (lines - 1) * fontSize * lineSpacing;

    private static TextBlock LayoutAt(StyledText styled, in TextSettings s, float fontSize, bool truncate)
    {
        var font = s.Font;
        var cps = styled.Codepoints;
        font.EnsureGlyphs(RichText.ToText(cps));
        var shown = new int[cps.Length];
        for (var i = 0; i < cps.Length; i++) shown[i] = cps[i] == '\n' ? '\n' : font.Displayed(cps[i]);

        var scale = fontSize / font.BaseSize;
        var spacing = s.CharacterSpacing;
        var wrap = s.Horizontal == HorizontalOverflow.Wrap;
        var ranges = new List<(int Start, int End)>();

        var paragraphStart = 0;
        for (var p = 0; p <= cps.Length; p++)
        {
            if (p < cps.Length && cps[p] != '\n') continue;
            if (wrap && HoldsRightToLeft(cps, paragraphStart, p)) BreakFromTheRight(font, cps, shown, paragraphStart, p, scale, spacing, s.BoxWidth, ranges);
            else if (wrap) BreakParagraph(font, cps, shown, paragraphStart, p, scale, spacing, s.BoxWidth, ranges);
            else ranges.Add((paragraphStart, p));
            paragraphStart = p + 1;
        }

        var advance = fontSize * s.LineSpacing;
        var keep = ranges.Count;
        if (truncate && s.Vertical == VerticalOverflow.Truncate)
        {
            keep = 0;
            while (keep < ranges.Count && BlockHeight(keep + 1, fontSize, s.LineSpacing) <= s.BoxHeight + Epsilon) keep++;
        }

        var lines = new List<TextLine>(keep);
        float widest = 0;
        for (var l = 0; l < keep; l++)
        {
            var line = BuildLine(font, shown, styled.Colors, ranges[l].Start, ranges[l].End, scale, spacing);
            widest = MathF.Max(widest, line.Width);
            lines.Add(line);
        }
        // The unshortened height tells shrink-to-fit whether every line fits.
        var height = BlockHeight(truncate ? lines.Count : ranges.Count, fontSize, s.LineSpacing);
        if (!truncate)
            for (var l = keep; l < ranges.Count; l++)
                widest = MathF.Max(widest, Width(font, shown, ranges[l].Start, ranges[l].End, scale, spacing));
        return new TextBlock(lines, fontSize, advance, widest, height);
    }

    private static void BreakParagraph(FontFace font, int[] cps, int[] shown, int start, int end, float scale, float spacing,
        float maxWidth, List<(int, int)> ranges)
    {
        var lineStart = start;
        var i = start;
        float advance = 0;
        var count = 0;
        var lastBreak = -1;
        while (i < end)
        {
            var cp = cps[i];
            var space = IsSpace(cp);
            var glyph = font.Glyph(shown[i]).Advance;
            if (!space && count > 0 && (advance + glyph) * scale + count * spacing > maxWidth + Epsilon)
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                if (BreaksAnywhere(cp) || BreaksAnywhere(cps[i - 1])) breakAt = Math.Max(breakAt, i);
                ranges.Add((lineStart, TrimEnd(cps, lineStart, breakAt)));
                lineStart = breakAt;
                while (lineStart < end && IsSpace(cps[lineStart])) lineStart++;
                i = lineStart; advance = 0; count = 0; lastBreak = -1;
                continue;
            }
            if (space || BreaksAnywhere(cp)) lastBreak = i + 1;
            advance += glyph;
            count++;
            i++;
        }
        ranges.Add((lineStart, end));
    }

    /// <summary>
    /// A paragraph of right-to-left text comes in drawing order, its reading start at the right end.
    /// It is broken as read: from its end backwards, so the first line holds the first words and each
    /// line is still the paragraph's own stretch in drawing order.
    /// </summary>
    private static void BreakFromTheRight(FontFace font, int[] cps, int[] shown, int start, int end, float scale, float spacing,
        float maxWidth, List<(int, int)> ranges)
    {
        var n = end - start;
        var readCps = new int[n];
        var readShown = new int[n];
        for (var k = 0; k < n; k++)
        {
            readCps[k] = cps[end - 1 - k];
            readShown[k] = shown[end - 1 - k];
        }
        var read = new List<(int Start, int End)>();
        BreakParagraph(font, readCps, readShown, 0, n, scale, spacing, maxWidth, read);
        foreach (var (a, b) in read) ranges.Add((end - b, end - a));
    }

    private static bool HoldsRightToLeft(int[] cps, int start, int end)
    {
        for (var i = start; i < end; i++)
            if (cps[i] is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFC) return true;
        return false;
    }

    private static int TrimEnd(int[] cps, int start, int end)
    {
        while (end > start && IsSpace(cps[end - 1])) end--;
        return end;
    }

    private static float Width(FontFace font, int[] shown, int start, int end, float scale, float spacing)
    {
        float advance = 0;
        for (var i = start; i < end; i++) advance += font.Glyph(shown[i]).Advance;
        return end > start ? advance * scale + (end - start - 1) * spacing : 0;
    }

    private static TextLine BuildLine(FontFace font, int[] shown, Color4?[] colors, int start, int end, float scale, float spacing)
    {
        var runs = new List<TextRun>();
        var all = new StringBuilder();
        var run = new StringBuilder();
        float advance = 0, runX = 0;
        var runColor = start < end ? colors[start] : null;
        for (var i = start; i < end; i++)
        {
            if (colors[i] != runColor && run.Length > 0)
            {
                AddRun(runs, run.ToString(), runX, runColor);
                run.Clear();
            }
            if (run.Length == 0) { runX = advance * scale + (i - start) * spacing; runColor = colors[i]; }
            var text = char.ConvertFromUtf32(shown[i]);
            run.Append(text);
            all.Append(text);
            advance += font.Glyph(shown[i]).Advance;
        }
        if (run.Length > 0) AddRun(runs, run.ToString(), runX, runColor);
        var width = end > start ? advance * scale + (end - start - 1) * spacing : 0;
        return new TextLine(all.ToString(), width, runs);
    }

    // A run of nothing but spaces draws nothing; leaving it out keeps the draw list to visible text.
    private static void AddRun(List<TextRun> runs, string text, float x, Color4? color)
    {
        if (text.All(c => c == ' ' || c == '\t' || c == '\u3000')) return;
        runs.Add(new TextRun(text, x, color));
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Characters of scripts written without spaces between words: a line may break on either side of them.</summary>
    public static bool BreaksAnywhere(int cp) =>
        cp is >= 0x0E00 and <= 0x0E7F       // Thai
            or >= 0x2E80 and <= 0x2FDF      // CJK radicals
            or >= 0x3000 and <= 0x30FF      // CJK punctuation, kana
            or >= 0x3100 and <= 0x31FF      // bopomofo, kana extensions
            or >= 0x3400 and <= 0x4DBF      // CJK extension A
            or >= 0x4E00 and <= 0x9FFF      // CJK unified
            or >= 0xAC00 and <= 0xD7AF      // Hangul syllables
            or >= 0xF900 and <= 0xFAFF      // CJK compatibility
            or >= 0xFF00 and <= 0xFFEF      // full- and half-width forms
            or >= 0x20000 and <= 0x2FFFF;   // CJK extensions
}

/// <summary>Text with its colour tags resolved: one codepoint per entry and the colour it is drawn in (null: the label's).</summary>
public sealed record StyledText(int[] Codepoints, Color4?[] Colors)
{
    public string Plain => RichText.ToText(Codepoints);
}

/// <summary>
/// The one markup labels understand: <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=#RRGGBBAA&gt;</c> up to
/// <c>&lt;/color&gt;</c>, nestable (also the hex digits without "#" and a few colour names); size tags
/// (<c>&lt;size=N&gt;</c> ... <c>&lt;/size&gt;</c>) are dropped and the size kept. Anything else that
/// looks like a tag is shown as typed.
/// </summary>
public static class RichText
{
    public static StyledText Parse(string text, bool enabled = true)
    {
        var cps = new List<int>(text.Length);
        var colors = new List<Color4?>(text.Length);
        var stack = new Stack<Color4>();
        var i = 0;
        while (i < text.Length)
        {
            if (enabled && text[i] == '<')
            {
                if (TryOpen(text, i, out var color, out var length)) { stack.Push(color); i += length; continue; }
                if (stack.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0) { stack.Pop(); i += 8; continue; }
                if (TrySize(text, i, out var sizeLength)) { i += sizeLength; continue; }
            }
            if (text[i] == '\r') { i++; continue; }
            var rune = System.Text.Rune.TryGetRuneAt(text, i, out var r) ? r : System.Text.Rune.ReplacementChar;
            cps.Add(rune.Value);
            colors.Add(stack.Count > 0 ? stack.Peek() : null);
            i += System.Text.Rune.TryGetRuneAt(text, i, out _) ? rune.Utf16SequenceLength : 1;
        }
        return new StyledText(cps.ToArray(), colors.ToArray());
    }

    /// <summary>The text as it reads on screen: colour tags removed.</summary>
    public static string Strip(string text) => Parse(text).Plain;

    private static bool TryOpen(string text, int at, out Color4 color, out int length)
    {
        color = default; length = 0;
        const string head = "<color=";
        if (string.CompareOrdinal(text, at, head, 0, head.Length) != 0) return false;
        var close = text.IndexOf('>', at + head.Length);
        if (close < 0) return false;
        var value = text.Substring(at + head.Length, close - at - head.Length).Trim('"', '\'');
        if (Named.TryGetValue(value, out color)) { length = close - at + 1; return true; }
        if (!value.StartsWith('#') && value.Length is 6 or 8 && value.All(Uri.IsHexDigit)) value = "#" + value;
        if (!value.StartsWith('#') || !Color4.TryParseHex(value, out color)) return false;
        length = close - at + 1;
        return true;
    }

    private static readonly Dictionary<string, Color4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new Color4(1, 1, 1), ["black"] = new Color4(0, 0, 0), ["red"] = new Color4(1, 0, 0),
        ["green"] = new Color4(0, 0.5f, 0), ["blue"] = new Color4(0, 0, 1), ["yellow"] = new Color4(1, 0.92f, 0.016f),
        ["cyan"] = new Color4(0, 1, 1), ["grey"] = new Color4(0.5f, 0.5f, 0.5f), ["gray"] = new Color4(0.5f, 0.5f, 0.5f),
        ["orange"] = new Color4(1, 0.65f, 0),
    };

    private static bool TrySize(string text, int at, out int length)
    {
        length = 0;
        if (string.CompareOrdinal(text, at, "</size>", 0, 7) == 0) { length = 7; return true; }
        const string head = "<size=";
        if (string.CompareOrdinal(text, at, head, 0, head.Length) != 0) return false;
        var close = text.IndexOf('>', at + head.Length);
        if (close < 0 || !float.TryParse(text.AsSpan(at + head.Length, close - at - head.Length), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out _)) return false;
        length = close - at + 1;
        return true;
    }

    internal static string ToText(int[] cps)
    {
        var sb = new StringBuilder(cps.Length);
        foreach (var c in cps) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}
