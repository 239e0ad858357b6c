namespace Engine.Text;

/// <summary>
/// Joins Arabic letters as they are written: each letter takes the form its neighbours call for
/// (isolated, final, initial or medial), and lam followed by alef becomes one ligature, drawn with the
/// presentation-form glyphs the font carries. A form the font lacks leaves the letter as it is.
/// Text comes in drawing order (a right-to-left run reversed), so the letter read before another is the
/// one drawn to its right. Marks (vowel signs) are passed over when neighbours are looked for.
/// </summary>
public static class ArabicJoining
{
    private enum Joins { None, Right, Dual, Causing }

    // Letter -> its isolated presentation form and how it joins; the final, initial and medial forms
    // follow the isolated one in that order (a right-joining letter has isolated and final only).
    private static readonly Dictionary<int, (int Isolated, Joins Joins)> Letters = new()
    {
        [0x0621] = (0xFE80, Joins.None),
        [0x0622] = (0xFE81, Joins.Right), [0x0623] = (0xFE83, Joins.Right), [0x0624] = (0xFE85, Joins.Right),
        [0x0625] = (0xFE87, Joins.Right), [0x0626] = (0xFE89, Joins.Dual), [0x0627] = (0xFE8D, Joins.Right),
        [0x0628] = (0xFE8F, Joins.Dual), [0x0629] = (0xFE93, Joins.Right), [0x062A] = (0xFE95, Joins.Dual),
        [0x062B] = (0xFE99, Joins.Dual), [0x062C] = (0xFE9D, Joins.Dual), [0x062D] = (0xFEA1, Joins.Dual),
        [0x062E] = (0xFEA5, Joins.Dual), [0x062F] = (0xFEA9, Joins.Right), [0x0630] = (0xFEAB, Joins.Right),
        [0x0631] = (0xFEAD, Joins.Right), [0x0632] = (0xFEAF, Joins.Right), [0x0633] = (0xFEB1, Joins.Dual),
        [0x0634] = (0xFEB5, Joins.Dual), [0x0635] = (0xFEB9, Joins.Dual), [0x0636] = (0xFEBD, Joins.Dual),
        [0x0637] = (0xFEC1, Joins.Dual), [0x0638] = (0xFEC5, Joins.Dual), [0x0639] = (0xFEC9, Joins.Dual),
        [0x063A] = (0xFECD, Joins.Dual), [0x0641] = (0xFED1, Joins.Dual), [0x0642] = (0xFED5, Joins.Dual),
        [0x0643] = (0xFED9, Joins.Dual), [0x0644] = (0xFEDD, Joins.Dual), [0x0645] = (0xFEE1, Joins.Dual),
        [0x0646] = (0xFEE5, Joins.Dual), [0x0647] = (0xFEE9, Joins.Dual), [0x0648] = (0xFEED, Joins.Right),
        [0x0649] = (0xFEEF, Joins.Right), [0x064A] = (0xFEF1, Joins.Dual),
        // Persian and Urdu letters of the Arabic script.
        [0x067E] = (0xFB56, Joins.Dual), [0x0686] = (0xFB7A, Joins.Dual), [0x0698] = (0xFB8A, Joins.Right),
        [0x06A9] = (0xFB8E, Joins.Dual), [0x06AF] = (0xFB92, Joins.Dual), [0x06CC] = (0xFBFC, Joins.Dual),
    };

    private const int Lam = 0x0644;

    // Alef -> the isolated form of its ligature with a lam before it (the final form follows).
    private static readonly Dictionary<int, int> LamAlef = new()
    {
        [0x0622] = 0xFEF5, [0x0623] = 0xFEF7, [0x0625] = 0xFEF9, [0x0627] = 0xFEFB,
    };

    private static Joins JoiningOf(int cp) =>
        Letters.TryGetValue(cp, out var l) ? l.Joins : cp is 0x0640 or 0x200D ? Joins.Causing : Joins.None;

    /// <summary>Vowel signs and other marks: they sit on a letter and do not break its joins.</summary>
    private static bool IsMark(int cp) =>
        cp is >= 0x0610 and <= 0x061A or >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06DC or >= 0x06DF and <= 0x06E4
            or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED;

    /// <summary>True when the text holds a letter this class joins.</summary>
    public static bool HoldsJoiningLetters(ReadOnlySpan<int> cps)
    {
        foreach (var c in cps)
            if (Letters.ContainsKey(c)) return true;
        return false;
    }

    /// <summary>
    /// The text with its Arabic letters joined, for <paramref name="font"/>. Colours follow their letters;
    /// a lam-alef ligature takes the lam's colour.
    /// </summary>
    public static StyledText Join(StyledText text, FontFace font)
    {
        var drawn = text.Codepoints;
        if (!HoldsJoiningLetters(drawn)) return text;
        // Read order: the drawing order reversed. Runs of other scripts come out reversed too, but they
        // never join, and the result is reversed back.
        var n = drawn.Length;
        var cps = new int[n];
        var colors = new Engine.UI.Color4?[n];
        for (var i = 0; i < n; i++) { cps[i] = drawn[n - 1 - i]; colors[i] = text.Colors[n - 1 - i]; }
        LoadForms(font, cps);

        var outCps = new List<int>(n);
        var outColors = new List<Engine.UI.Color4?>(n);
        for (var i = 0; i < n; i++)
        {
            var cp = cps[i];
            if (!Letters.TryGetValue(cp, out var letter)) { outCps.Add(cp); outColors.Add(colors[i]); continue; }
            var before = Neighbour(cps, i, -1);
            var joinsBefore = letter.Joins != Joins.None && before >= 0 && JoiningOf(cps[before]) is Joins.Dual or Joins.Causing;
            if (cp == Lam && i + 1 < n && LamAlef.TryGetValue(cps[i + 1], out var ligature) && font.HasGlyph(ligature + (joinsBefore ? 1 : 0)))
            {
                outCps.Add(ligature + (joinsBefore ? 1 : 0));
                outColors.Add(colors[i]);
                i++;
                continue;
            }
            var after = Neighbour(cps, i, +1);
            var joinsAfter = letter.Joins == Joins.Dual && after >= 0 && JoiningOf(cps[after]) != Joins.None;
            var form = letter.Isolated + (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            outCps.Add(font.HasGlyph(form) ? form : cp);
            outColors.Add(colors[i]);
        }
        outCps.Reverse();
        outColors.Reverse();
        return new StyledText(outCps.ToArray(), outColors.ToArray());
    }

    // The nearest letter or other non-mark before (step -1) or after (step +1) position i; -1 when none.
    private static int Neighbour(int[] cps, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < cps.Length; k += step)
            if (!IsMark(cps[k])) return k;
        return -1;
    }

    // Every form the text may need, loaded into the face in one go.
    private static void LoadForms(FontFace font, int[] cps)
    {
        var forms = new System.Text.StringBuilder();
        foreach (var cp in cps.Distinct())
        {
            if (Letters.TryGetValue(cp, out var l))
                for (var f = 0; f < (l.Joins == Joins.Dual ? 4 : l.Joins == Joins.Right ? 2 : 1); f++) forms.Append((char)(l.Isolated + f));
            if (LamAlef.TryGetValue(cp, out var lig)) forms.Append((char)lig).Append((char)(lig + 1));
        }
        font.EnsureGlyphs(forms.ToString());
    }
}
