using System.Globalization;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>The QA tools' texts in the current language, filled in before they are laid out for a right-to-left script.</summary>
public static class QaTexts
{
    /// <summary>
    /// The term's text (<paramref name="fallback"/> when the language has none) with <paramref name="args"/>
    /// put in; reordered for a right-to-left language only once filled, so the "{0}" is not turned round.
    /// </summary>
    public static string Text(string key, string fallback, params object?[] args)
    {
        var text = LocalizationPackage.Translate(key, fixRightToLeft: false) ?? fallback;
        if (args.Length > 0) text = string.Format(CultureInfo.InvariantCulture, text, args);
        return ILUtil.CurrentIsRTLLanguage() ? LocalizationPackage.FixRTL(text) : text;
    }
}
