/*
 * Rewrites Hindi text so that a font with Kruti Dev character codes draws it correctly.
 * GetCorrectedHindiText first turns straight quotes into font codes, then moves the short i and
 * the reph from their written to their drawn places, and last swaps each letter group for its code
 * through two parallel tables. The moves must come before the tables, because they look for
 * Devanagari characters that the tables replace. The rich text fixer is a separate pair of calls
 * to be made around the conversion.
 */
using System.Text;

namespace PuzzleGame.App;

/// <summary>Runs before and after the Hindi conversion, so markup survives it.</summary>
public interface IHindiRichTextFixer
{
    string BeforeFix(string text);
    string Fix(string text);
}

/// <summary>Hides "&lt;color=" from the conversion behind "￥" and brings it back afterwards.</summary>
public sealed class DefaultRichTextFix : IHindiRichTextFixer
{
    /// <summary>
    /// The conversion table turns "=" into "¾", which would break the tag, while "￥" is not in the
    /// table and passes through. The text must hold no "￥" of its own, since Fix turns each one
    /// into "&lt;color=".
    /// </summary>
    public string BeforeFix(string text) => text.Replace("<color=", "￥", StringComparison.Ordinal);
    public string Fix(string text) => text.Replace("￥", "<color=", StringComparison.Ordinal);
}

/// <summary>Converts Unicode Devanagari into the character codes of the Kruti Dev 010 font.</summary>
public static class HindiCorrector
{
    private const string ShortI = "\u093F";
    private const string Virama = "\u094D";
    private const string Reph = "\u0930\u094D";
    private const string ClusterSigns = "ािीुूृेैोौं:ँॅ";

    /// <summary>
    /// Order matters twice. Longer groups stand before their parts: "क्ष" must be tried before
    /// "क्", or it would be split. Punctuation stands before the letters whose codes reuse it, and
    /// "-" before ".": "." becomes "-", which would turn into "&amp;" if the "-" row came later.
    /// </summary>
    public static readonly string[] hindi_letters =
    [
        "‘", "’", "“", "”", "(", ")", "{", "}", "=", "।", "?", "-", "µ", "॰", ",", ".", "् ",
        "०", "१", "२", "३", "४", "५", "६", "७", "८", "९",
        "x", ":", "ल्म",
        "ङ", "\u0929", "\u0931", "य\u093C", "\u095A", "\u095C", "\u095D", "\u0959्य", "\u0959्", "\u0959", "\u0958्य", "\u0958्", "\u0958",
        "फ\u093C्", "\u095E", "\u095B्य", "\u095B्", "\u095B",
        "त्त्", "त्त", "क्त", "दृ", "कृ", "ह्न", "ह्य", "हृ", "ह्म", "ह्र", "ह्", "द्द", "क्ष्", "क्ष", "त्र्", "त्र", "ज्ञ",
        "छ्य", "ट्य", "ठ्य", "ड्य", "ढ्य", "द्य", "द्व", "श्र", "ट्र", "ड्र", "ढ्र", "छ्र", "क्र", "फ्र", "द्र", "प्र", "ग्र", "रु", "रू", "्र",
        "ओ", "औ", "आ", "अ", "ई", "इ", "उ", "ऊ", "ऐ", "ए", "ऋ",
        "क्", "क", "ख्", "ख", "ग्", "ग", "घ्", "घ", "चै", "च्", "च", "छ", "ज्", "ज", "झ्", "झ", "ञ", "ट्ट", "ट्ठ", "ट", "ठ",
        "ड्ड", "ड्ढ", "ड", "ढ", "ण्", "ण", "त्", "त", "थ्", "थ", "द्ध", "द", "ध्", "ध", "न्", "न", "प्", "प", "फ्", "फ",
        "ब्", "ब", "भ्", "भ", "म्", "म", "य्", "य", "र", "ल्", "ल", "ळ", "व्", "व", "श्", "श", "ष्", "ष", "स्", "स", "ह",
        "ऑ", "ॉ", "ो", "ौ", "ा", "ी", "ु", "ू", "ृ", "े", "ै", "ं", "ँ", "ः", "ॅ", "ऽ",
        "्",
    ];

    /// <summary>
    /// Entry i is the code for hindi_letters[i], so a row added or removed in one array needs the
    /// same change at the same index in the other.
    /// </summary>
    public static readonly string[] replace_letters =
    [
        "^", "*", "Þ", "ß", "¼", "½", "¿", "À", "¾", "A", "\\", "&", "&", "Œ", "]", "-", "~ ",
        "å", "ƒ", "„", "…", "†", "‡", "ˆ", "‰", "Š", "‹",
        "Û", "%", "Ye",
        "³", "u+", "j+", ";+", "x+", "M+", "<+", "[+;", "[+", "[k+", "D+;", "D+", "d+",
        "¶+", "Q+", "T+;", "T+", "t+",
        "Ù", "Ùk", "Dr", "–", "—", "à", "á", "â", "ã", "ºz", "º", "í", "{", "{k", "«", "=", "K",
        "Nî", "Vî", "Bî", "Mî", "<î", "|", "}", "J", "Vª", "Mª", "<ªª", "Nª", "Ø", "Ý", "æ", "ç", "xz", "#", ":", "z",
        "vks", "vkS", "vk", "v", "bZ", "b", "m", "Å", ",s", ",", "_",
        "D", "d", "[", "[k", "X", "x", "?", "?k", "pkS", "P", "p", "N", "T", "t", "÷", ">", "¥", "ê", "ë", "V", "B",
        "ì", "ï", "M", "<", ".", ".k", "R", "r", "F", "Fk", ")", "n", "/", "/k", "U", "u", "I", "i", "¶", "Q",
        "C", "c", "H", "Hk", "E", "e", "¸", ";", "j", "Y", "y", "G", "O", "o", "'", "'k", "\"", "\"k", "L", "l", "g",
        "v‚", "‚", "ks", "kS", "k", "h", "q", "w", "`", "s", "S", "a", "¡", "%", "W", "·",
        "~",
    ];

    public static string ReplaceFirstOccurrence(string text, string old, string replacement)
    {
        var i = text.IndexOf(old, StringComparison.Ordinal);
        return i < 0 ? text : string.Concat(text.AsSpan(0, i), replacement, text.AsSpan(i + old.Length));
    }

    /// <summary>
    /// Worked example: "हिन्दी" becomes "fहन्दी" after MoveShortI, has no reph to move, and leaves
    /// the table as "fgUnh". Null gives an empty string, and characters without a table entry stay
    /// as they are.
    /// </summary>
    public static string GetCorrectedHindiText(string? input)
    {
        if (string.IsNullOrEmpty(input)) return input ?? "";
        var s = input;

        // Straight quotes alternate, the first becoming "^" and the second "*"; an odd last one
        // gets "^". This must precede the table, which writes "'" and the double quote as codes
        // for letters.
        while (s.Contains('\''))
        {
            s = ReplaceFirstOccurrence(s, "'", "^");
            s = ReplaceFirstOccurrence(s, "'", "*");
        }
        while (s.Contains('"'))
        {
            s = ReplaceFirstOccurrence(s, "\"", "ß");
            s = ReplaceFirstOccurrence(s, "\"", "Þ");
        }

        s = MoveShortI(s);
        // The padding gives MoveReph characters to look at behind the last letter; the same two
        // places are cut off again afterwards.
        s += "  ";
        s = MoveReph(s);
        s = s[..^2];

        for (var i = 0; i < hindi_letters.Length; i++)
        {
            var from = hindi_letters[i];
            var to = replace_letters[i];
            // A replacement never brings its own source back, so one pass over the text suffices.
            if (s.Contains(from, StringComparison.Ordinal)) s = s.Replace(from, to, StringComparison.Ordinal);
        }
        return s;
    }

    // The short i sign is written after its consonant but drawn before it, in front of a whole conjunct.
    private static string MoveShortI(string s)
    {
        var p = s.IndexOf(ShortI, StringComparison.Ordinal);
        while (p >= 0)
        {
            if (p > 0)
            {
                var c = s[p - 1].ToString();
                // Swaps the pair everywhere at once, "कि" to "fक", where "f" is the font's code
                // for the sign. The tables have no row for the sign itself. Each swap here and
                // below keeps the length, so p stays valid for the next search.
                s = s.Replace(c + ShortI, "f" + c, StringComparison.Ordinal);
                var joined = Virama + "f" + c;
                int at;
                // If a virama stands before the moved "f", the letter is joined to the one before
                // it, and the sign must go further left: "स्थि" is first "स्fथ", then "fस्थ".
                while ((at = s.IndexOf(joined, StringComparison.Ordinal)) > 0)
                {
                    var d = s[at - 1].ToString();
                    s = s.Replace(d + joined, "f" + d + Virama + c, StringComparison.Ordinal);
                }
            }
            // A sign with no letter before it (the text's first character) stays where it is.
            p = p + 1 < s.Length ? s.IndexOf(ShortI, p + 1, StringComparison.Ordinal) : -1;
        }
        return s;
    }

    // The reph (ra with virama) is written before its cluster but drawn after it, as "Z".
    private static string MoveReph(string s)
    {
        int p;
        // An upper bound on the passes, so the loop ends even if the replacements keep leaving a
        // reph behind.
        var guard = s.Length * 4 + 8;
        while ((p = s.IndexOf(Reph, StringComparison.Ordinal)) > 0 && guard-- > 0)
        {
            var start = p + 2;
            if (start >= s.Length) break;
            // The cluster is the letter after the reph, or letter, virama and letter when a virama
            // follows; the loop below adds the vowel signs attached to it. In "धर्म", p is 1 and
            // the cluster is just "म", which gives "धमZ".
            var end = p + 3 < s.Length && s[p + 3] == '\u094D' && p + 4 < s.Length ? p + 4 : p + 2;
            while (end + 1 < s.Length && ClusterSigns.Contains(s[end + 1])) end++;
            var cluster = s.Substring(start, end - start + 1);
            var next = s.Replace(Reph + cluster, cluster + "Z", StringComparison.Ordinal);
            if (next == s) break;
            s = next;
        }
        return s;
    }
}
