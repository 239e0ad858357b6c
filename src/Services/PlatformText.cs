using Engine.Text;

namespace Services;

/// <summary>
/// How the platform's own windows (simulated ads, consent form, permission dialog) word and draw their
/// texts: the game's translation of a term and the font of its language. Untranslated terms show as the
/// English text given with them.
/// </summary>
public sealed class PlatformText
{
    public static readonly PlatformText English = new();

    /// <summary>The text of a term as written (placeholders intact), or null when the language has none.</summary>
    public Func<string, string?> Translate { get; init; } = _ => null;

    /// <summary>
    /// Puts a finished text into drawing order (right-to-left languages are reordered). It runs after the
    /// placeholders are filled: reordering first would turn "{0}" into "}0{" and break the format.
    /// </summary>
    public Func<string, string> Display { get; init; } = text => text;

    /// <summary>The font of the current language, or null for the default one.</summary>
    public Func<FontFace?> Font { get; init; } = () => null;

    public string Get(string term, string english, params object[] args)
    {
        var text = Translate(term);
        if (string.IsNullOrEmpty(text)) text = english;
        return Display(args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args));
    }
}
