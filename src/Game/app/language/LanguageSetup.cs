using System.Globalization;
using Engine.Assets;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>Captures the device language and loads the interface terms before the start-up chooses the language.</summary>
public static class LanguageSetup
{
    public const string LanguageOption = "--language";

    /// <summary>The shipped texts of the interface's own terms (toasts, buttons), per language code.</summary>
    public const string UiTermsPath = "Localization/UiTerms.json";

    /// <summary>
    /// Captures the device language now (the start-up sets the process culture to en-US before the
    /// language is chosen): the value after "--language" among <paramref name="args"/>, else the
    /// desktop's current UI culture.
    /// </summary>
    public static void Install(IReadOnlyList<string>? args = null)
    {
        var device = CultureInfo.CurrentUICulture;
        var given = LanguageOverride(args);
        if (given != null)
        {
            try { device = CultureInfo.GetCultureInfo(given); }
            catch (CultureNotFoundException) { Log.W("[Language] unknown --language " + given + "; using the desktop's language"); }
        }
        ILUtil.DeviceCulture = () => device;
        LoadUiTerms(BuiltInResources.Default);
    }

    /// <summary>Loads the shipped interface terms; without the file every term shows as itself.</summary>
    public static bool LoadUiTerms(BuiltInResources resources)
    {
        if (!resources.Exists(UiTermsPath))
        {
            Log.W("[Language] no " + UiTermsPath + " is shipped; interface terms show as themselves");
            return false;
        }
        return LocalizationPackage.LoadTerms(resources.ReadText(UiTermsPath));
    }

    public static string? LanguageOverride(IReadOnlyList<string>? args)
    {
        if (args == null) return null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == LanguageOption) return i + 1 < args.Count ? args[i + 1] : null;
            if (a.StartsWith(LanguageOption + "=", StringComparison.Ordinal)) return a[(LanguageOption.Length + 1)..];
        }
        return null;
    }
}
