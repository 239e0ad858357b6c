/*
 * Chooses the game's language, keeps it, and passes translation requests to LocalizationPackage.
 * At start-up InitGameLanguage takes the device culture through ToDeviceLanguage and
 * FromDeviceLanguage; a culture those do not recognise is matched by its two-letter code instead,
 * and English is the last resort. Each choice ends in ChangeLanguage, which sets the enum value
 * here and the language code in the package together, so that translations follow the choice.
 */
using System.Globalization;

namespace PuzzleGame.App;

/// <summary>
/// The numbers are positions in the code list of BuildMap, so they must run from 0 without gaps and
/// in the same order as that list.
/// </summary>
public enum ILLanguage
{
    English = 0, Chinese = 1, ChineseTW = 2, Japanese = 3, Korean = 4, French = 5, German = 6, Russian = 7, Italian = 8,
    Portuguese = 9, Spanish = 10, Dutch = 11, Vietnamese = 12, Turkish = 13, Indonesian = 14, Polish = 15, Malay = 16, Thai = 17,
    Greek = 18, Arabic = 19, Hebrew = 20, Swedish = 21, Danish = 22, Finnish = 23, Icelandic = 24, Afrikaans = 25, Albanian = 26,
    Amharic = 27, Armenian = 28, Azerbaijani = 29, Bangla = 30, Basque = 31, Belarusian = 32, Bulgarian = 33, Burmese = 34,
    Catalan = 35, ChineseHK = 36, Croatian = 37, Czech = 38, Estonian = 39, FrenchCA = 40, Galician = 41, Georgian = 42,
    Gujarati = 43, Hindi = 44, Hungarian = 45, Kannada = 46, Kazakh = 47, Khmer = 48, Kyrgyz = 49, Lao = 50, Latvian = 51,
    Lithuanian = 52, Macedonian = 53, MalayMalaysia = 54, Malayalam = 55, Marathi = 56, Mongolian = 57, Nepali = 58,
    Norwegian = 59, Persian = 60, PortugueseBR = 61, Punjabi = 62, Romanian = 63, Serbian = 64, Sinhala = 65, Slovak = 66,
    Slovenian = 67, SpanishUS = 68, Swahili = 69, Tagalog = 70, Tamil = 71, Telugu = 72, Ukrainian = 73, Urdu = 74, Zulu = 75,
}

/// <summary>The system languages a device reports, as the platform names them.</summary>
public enum DeviceLanguage
{
    /// <summary>
    /// FromDeviceLanguage matches most of these to ILLanguage by their spelling, so a name changed
    /// in just one of the two enums would quietly fall back to English.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, ChineseSimplified, ChineseTraditional, Czech, Danish,
    Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, Unknown,
}

/// <summary>The game's 76 languages with their codes, the choice at start-up, switching and translating.</summary>
public static class ILUtil
{
    /// <summary>
    /// Kept as a list because ChangeLanguage and SetUnknownLanguage search it from the front by
    /// code; Codes serves the opposite lookup.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<ILLanguage, string>> LanguageCodeMap = BuildMap();

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// LanguageCodeMap, which it reads.
    /// </summary>
    private static readonly Dictionary<ILLanguage, string> Codes = LanguageCodeMap.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Has a private setter because the package's language code must change with it; callers go
    /// through ChangeLanguage.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<ILLanguage> __CurrentLanguage = new(() => ILLanguage.English, writableOutsideAWorld: true);
    public static ILLanguage CurrentLanguage { get => __CurrentLanguage.Value; private set => __CurrentLanguage.Value = value; }

    /// <summary>
    /// The outer lambda makes the starting value and the inner one is that value: a function, so
    /// the culture is read at each call and not once when the field is set up.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Func<CultureInfo>> __DeviceCulture = new(() => () => CultureInfo.CurrentUICulture, writableOutsideAWorld: true);
    /// <summary>The device's language as the device-information answer gives it (the desktop's UI culture unless overridden).</summary>
    public static Func<CultureInfo> DeviceCulture { get => __DeviceCulture.Value; set => __DeviceCulture.Value = value; }

    private static readonly Engine.Scene.WorldLocal<bool> __IsEditor = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Whether the game runs inside the editor (it never does on the desktop).</summary>
    public static bool IsEditor { get => __IsEditor.Value; set => __IsEditor.Value = value; }

    private static IReadOnlyList<KeyValuePair<ILLanguage, string>> BuildMap()
    {
        string[] codes =
        [
            "en", "zh-CN", "zh-TW", "ja", "ko", "fr-FR", "de-DE", "ru", "it-IT", "pt-PT", "es-ES", "nl-NL", "vi", "tr", "id", "pl", "ms",
            "th", "el", "ar", "he", "sv-SE", "da", "fi", "is", "af", "sq", "am", "hy", "az", "bn", "eu-ES", "be", "bg", "my", "ca",
            "zh-HK", "hr", "cs", "et", "fr-CA", "gl-ES", "ka", "gu", "hi", "hu", "kn", "kk", "km", "ky", "lo", "lv", "lt", "mk", "ms-MY",
            "ml", "mr", "mn", "ne", "nb", "fa", "pt-BR", "pa", "ro", "sr", "si", "sk", "sl", "es-US", "sw", "tl", "ta", "te", "uk", "ur", "zu",
        ];
        // The index becomes the enum value: "hi" is at position 44 and so belongs to Hindi = 44. A
        // code inserted in the middle would shift the languages after it.
        return codes.Select((c, i) => new KeyValuePair<ILLanguage, string>((ILLanguage)i, c)).ToList();
    }

    /// <summary>
    /// A number outside the enum has no entry and gets the English code instead of an exception.
    /// </summary>
    public static string CodeOf(ILLanguage language) => Codes.TryGetValue(language, out var c) ? c : "en";

    /// <summary>The platform's name for the system language of a culture.</summary>
    public static DeviceLanguage ToDeviceLanguage(CultureInfo? culture)
    {
        // The invariant culture has an empty name and counts as unknown, like null.
        if (culture == null || culture.Name.Length == 0) return DeviceLanguage.Unknown;
        var name = culture.Name;
        var two = culture.TwoLetterISOLanguageName;
        if (two == "zh")
        {
            // Chinese is the one language split by script or region, and the script is tested in
            // the whole name: "zh-Hant-HK" and "zh-HK" are traditional, while "zh-Hans-HK" passes
            // this test and is caught as simplified by the next. A plain "zh" is neither and stays
            // Chinese.
            if (name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO") return DeviceLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG") return DeviceLanguage.ChineseSimplified;
            return DeviceLanguage.Chinese;
        }
        // Just the two-letter code counts here, so the region is dropped: pt-BR gives Portuguese,
        // which FromDeviceLanguage turns into the game's Portuguese and not PortugueseBR.
        return two switch
        {
            "af" => DeviceLanguage.Afrikaans, "ar" => DeviceLanguage.Arabic, "eu" => DeviceLanguage.Basque, "be" => DeviceLanguage.Belarusian,
            "bg" => DeviceLanguage.Bulgarian, "ca" => DeviceLanguage.Catalan, "cs" => DeviceLanguage.Czech, "da" => DeviceLanguage.Danish,
            "nl" => DeviceLanguage.Dutch, "en" => DeviceLanguage.English, "et" => DeviceLanguage.Estonian, "fo" => DeviceLanguage.Faroese,
            "fi" => DeviceLanguage.Finnish, "fr" => DeviceLanguage.French, "de" => DeviceLanguage.German, "el" => DeviceLanguage.Greek,
            "he" => DeviceLanguage.Hebrew, "hu" => DeviceLanguage.Hungarian, "is" => DeviceLanguage.Icelandic, "id" => DeviceLanguage.Indonesian,
            "it" => DeviceLanguage.Italian, "ja" => DeviceLanguage.Japanese, "ko" => DeviceLanguage.Korean, "lv" => DeviceLanguage.Latvian,
            "lt" => DeviceLanguage.Lithuanian, "nb" or "nn" or "no" => DeviceLanguage.Norwegian, "pl" => DeviceLanguage.Polish,
            "pt" => DeviceLanguage.Portuguese, "ro" => DeviceLanguage.Romanian, "ru" => DeviceLanguage.Russian,
            "sr" or "hr" or "bs" => DeviceLanguage.SerboCroatian, "sk" => DeviceLanguage.Slovak, "sl" => DeviceLanguage.Slovenian,
            "es" => DeviceLanguage.Spanish, "sv" => DeviceLanguage.Swedish, "th" => DeviceLanguage.Thai, "tr" => DeviceLanguage.Turkish,
            "uk" => DeviceLanguage.Ukrainian, "vi" => DeviceLanguage.Vietnamese,
            _ => DeviceLanguage.Unknown,
        };
    }

    /// <summary>The game language of a device language; null for an unrecognised one (then the reported code decides).</summary>
    public static ILLanguage? FromDeviceLanguage(DeviceLanguage language) => language switch
    {
        DeviceLanguage.Unknown => null,
        DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified => ILLanguage.Chinese,
        DeviceLanguage.ChineseTraditional => ILLanguage.ChineseTW,
        DeviceLanguage.SerboCroatian => ILLanguage.Serbian,
        DeviceLanguage.English or DeviceLanguage.Faroese => ILLanguage.English,
        _ => Enum.TryParse<ILLanguage>(language.ToString(), out var same) ? same : ILLanguage.English,
    };

    public static void InitGameLanguage()
    {
        // In the editor the device culture is not consulted, so the language there does not depend
        // on the machine.
        if (IsEditor)
        {
            ChangeLanguage(ILLanguage.English);
            return;
        }
        var culture = DeviceCulture();
        var chosen = FromDeviceLanguage(ToDeviceLanguage(culture));
        // Null means the device enum has no name for the language, though the game may still have
        // it: hi-IN ends up as Unknown, and its code "hi" then finds Hindi.
        if (chosen == null)
        {
            SetUnknownLanguage(culture);
            return;
        }
        ChangeLanguage(chosen.Value);
    }

    /// <summary>The device-information answer for the language: the culture's language code ("hi" for hi-IN).</summary>
    public static string ReportedLanguageCode(CultureInfo culture) => culture.TwoLetterISOLanguageName;

    public static void SetUnknownLanguage(CultureInfo culture)
    {
        var reported = ReportedLanguageCode(culture);
        // With no match FirstOrDefault returns an empty pair whose Value is null, so the
        // comparison on the next line tells a real match from none. The invariant culture reports
        // "iv", which is not in the map, and gets English.
        var match = LanguageCodeMap.FirstOrDefault(p => p.Value == reported);
        ChangeLanguage(match.Value == reported ? match.Key : ILLanguage.English);
    }

    public static void ChangeLanguage(ILLanguage language)
    {
        // Both values are written here so that they cannot drift apart: Translate and
        // CurrentIsRTLLanguage depend on the package's code, not on CurrentLanguage.
        CurrentLanguage = language;
        LocalizationPackage.CurrentLanguageCode = CodeOf(language);
    }

    /// <summary>
    /// Returns false and leaves the language as it was when the code is null, empty or not in the
    /// map. The match is exact, case included: "zh-CN" is found, "zh-cn" is not.
    /// </summary>
    public static bool ChangeLanguage(string? code)
    {
        if (string.IsNullOrEmpty(code)) return false;
        foreach (var (language, c) in LanguageCodeMap)
        {
            if (!string.Equals(c, code, StringComparison.Ordinal)) continue;
            ChangeLanguage(language);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A term the package answers with null comes back as its own key, so callers get a text to
    /// show in either case.
    /// </summary>
    public static string Translate(string termKey) => LocalizationPackage.Translate(termKey, fixRightToLeft: true) ?? termKey;

    public static bool CurrentIsRTLLanguage() => LocalizationPackage.IsRightToLeft(LocalizationPackage.CurrentLanguageCode);

    /// <summary>
    /// Sets CurrentLanguage directly and not through ChangeLanguage, leaving the package's state to
    /// its own Reset.
    /// </summary>
    internal static void Reset()
    {
        CurrentLanguage = ILLanguage.English;
        DeviceCulture = () => CultureInfo.CurrentUICulture;
        IsEditor = false;
        LocalizationPackage.Reset();
    }
}

/// <summary>Term keys of a few texts.</summary>
public static class ILConsts
{
    public const string RemovePopAD = "iap/remove_ad";
    public const string RemovePopADTip = "iap/remove_ad_tip";
    public const string RemoveAllAD = "iap/remove_ad_all";
    public const string RemoveAllADTip = "iap/remove_ad_all_tip";
    public const string EventsTitle = "events_title";
    public const string EventsCopywriting = "events_copywriting";
    public const string EventsExplain1 = "events_explain1";
    public const string EventsExplain2 = "events_explain2";
    public const string EventsExplain2_end = "events_explain2_end";
    public const string EventsExplain2_end1 = "events_explain2_end1";

    /// <summary>
    /// Fills the translated text's "{price}" with the plain invariant number, so 1200 appears as
    /// "1200" without separators in each language. If the term has no translation, Translate
    /// returns the key, which holds no placeholder and is returned unchanged.
    /// </summary>
    public static string GetRedeemedText(int cost) =>
        ILUtil.Translate("iap/sub_desc_redeemed_1").Replace("{price}", cost.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
