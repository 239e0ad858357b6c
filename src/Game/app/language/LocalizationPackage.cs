using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace PuzzleGame.App;

/// <summary>
/// The localisation layer under the game's language code: the current language code, the translated
/// terms per language, which languages are written right to left, and the right-to-left fix of a text
/// for a renderer that lays glyphs out left to right.
/// </summary>
public static class LocalizationPackage
{
    private static readonly HashSet<string> RightToLeft = new(StringComparer.Ordinal) { "ar", "he", "fa", "ur" };
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, Dictionary<string, string>>> __terms = new(() => new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal), writableOutsideAWorld: true);
    private static Dictionary<string, Dictionary<string, string>> _terms { get => __terms.Value; set => __terms.Value = value; }

    private static readonly Engine.Scene.WorldLocal<string> __CurrentLanguageCode = new(() => "en", writableOutsideAWorld: true);
    public static string CurrentLanguageCode { get => __CurrentLanguageCode.Value; set => __CurrentLanguageCode.Value = value; }

    /// <summary>The languages that have texts, in the order the terms list them.</summary>
    public static IReadOnlyList<string> LanguageCodes => _terms.Keys.ToList();

    /// <summary>Replaces the terms with a text of the form {"en": {"term": "text", ...}, "fr": {...}}; false (and no change) when it does not read.</summary>
    public static bool LoadTerms(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            var read = JsonConvert.DeserializeObject<Dictionary<string, Dictionary<string, string>>>(json);
            if (read == null) return false;
            _terms = read.Where(kv => kv.Value != null).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
            return true;
        }
        catch (JsonException e)
        {
            Log.E("[Language] the terms do not read: " + e.Message);
            return false;
        }
    }

    public static void SetTerm(string code, string term, string text)
    {
        if (!_terms.TryGetValue(code, out var map)) _terms[code] = map = new Dictionary<string, string>(StringComparer.Ordinal);
        map[term] = text;
    }

    /// <summary>The language whose text stands in for a term the current language has no text for.</summary>
    public const string FallbackLanguageCode = "en";

    /// <summary>
    /// The term's text in the current language, right-to-left fixed when asked and needed; a language the
    /// terms do not cover (or a term it lacks) gets the English text rather than the bare term; null when
    /// neither has the term.
    /// </summary>
    public static string? Translate(string? term, bool fixRightToLeft)
    {
        if (string.IsNullOrEmpty(term)) return null;
        var code = CurrentLanguageCode;
        if (!TryText(code, term, out var text))
        {
            code = FallbackLanguageCode;
            if (!TryText(code, term, out text)) return null;
        }
        return fixRightToLeft && IsRightToLeft(code) ? FixRTL(text) : text;
    }

    private static bool TryText(string code, string term, out string text)
    {
        text = "";
        if (!_terms.TryGetValue(code, out var map) || !map.TryGetValue(term, out var found) || found == null) return false;
        text = found;
        return true;
    }

    public static bool IsRightToLeft(string? code)
    {
        if (string.IsNullOrEmpty(code)) return false;
        var dash = code.IndexOf('-');
        return RightToLeft.Contains(dash < 0 ? code : code[..dash]);
    }

    /// <summary>
    /// The text in visual order, line by line: right-to-left runs are reversed and the runs are laid
    /// out from the right, while runs of Latin letters and of digits keep their own reading order.
    /// </summary>
    public static string FixRTL(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = FixLine(lines[i]);
        return string.Join('\n', lines);
    }

    private static string FixLine(string line)
    {
        var runs = new List<(string Text, bool LeftToRight)>();
        var current = new StringBuilder();
        bool? ltr = null;
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) elements.Add((string)e.Current);
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            // A currency sign leads the number it stands before ("$0.99").
            var strongLtr = IsLeftToRight(element)
                || (CharUnicodeInfo.GetUnicodeCategory(element[0]) == UnicodeCategory.CurrencySymbol && i + 1 < elements.Count && char.IsDigit(elements[i + 1][0]));
            // Neutrals (blanks, punctuation) stay with the run they sit in, unless a digit or letter run ends
            // there; inside a left-to-right run ("0.25", "2d 19h") they keep it whole.
            if (ltr == null || strongLtr == ltr || (!strongLtr && !IsStrongRtl(element) && (ltr == false || NextStrongIsLeftToRight(elements, i))))
            {
                current.Append(element);
                ltr ??= strongLtr;
                continue;
            }
            runs.Add((current.ToString(), ltr.Value));
            current.Clear().Append(element);
            ltr = strongLtr;
        }
        if (current.Length > 0) runs.Add((current.ToString(), ltr ?? false));
        var sb = new StringBuilder(line.Length);
        for (var r = runs.Count - 1; r >= 0; r--)
        {
            var (t, isLtr) = runs[r];
            if (isLtr) sb.Append(t);
            else sb.Append(ReverseElements(t));
        }
        return sb.ToString();
    }

    private static bool NextStrongIsLeftToRight(List<string> elements, int from)
    {
        for (var i = from + 1; i < elements.Count; i++)
        {
            if (IsLeftToRight(elements[i])) return true;
            if (IsStrongRtl(elements[i])) return false;
        }
        return false;
    }

    private static bool IsLeftToRight(string element)
    {
        var c = element[0];
        return char.IsDigit(c) || (c < 0x0590 && char.IsLetter(c));
    }

    private static bool IsStrongRtl(string element)
    {
        var c = element[0];
        return c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC';
    }

    /// <summary>
    /// A right-to-left run turned into drawing order. Paired brackets are mirrored as they are drawn in
    /// such a run, so "({0})" stays a bracket pair and a format placeholder ("{0}") stays one.
    /// </summary>
    private static string ReverseElements(string s)
    {
        var parts = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) parts.Add(Mirrored((string)e.Current));
        parts.Reverse();
        return string.Concat(parts);
    }

    private static string Mirrored(string element) => element switch
    {
        "(" => ")", ")" => "(",
        "[" => "]", "]" => "[",
        "{" => "}", "}" => "{",
        "<" => ">", ">" => "<",
        "«" => "»", "»" => "«",
        _ => element,
    };

    internal static void Reset()
    {
        CurrentLanguageCode = "en";
        _terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
    }
}
