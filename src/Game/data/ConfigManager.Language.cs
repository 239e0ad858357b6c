using Newtonsoft.Json.Linq;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>The texts of story and activity names in the current language, "en" where it has none.</summary>
public sealed partial class ConfigManager
{
    public const string LanguageDBAsset = "Config/LanguageDB.json";
    public const string FallbackLanguage = "en";

    private Dictionary<string, string> _lanMap = new(StringComparer.Ordinal);

    /// <summary>
    /// Applies the language database for the current language. The map is replaced only by a text that
    /// reads in full; otherwise the error is logged, the previous map stays, and
    /// <see cref="FormatException"/> tells the loader to fall back to the built-in copy.
    /// </summary>
    public void InitStoryLanguage(string? text)
    {
        try
        {
            _lanMap = ParseLanguageDB(text, LocalizationPackage.CurrentLanguageCode is { Length: > 0 } code ? code : "en");
        }
        catch (FormatException e)
        {
            Log.E("故事语言表解析出错：" + e.Message);
            throw;
        }
    }

    internal static Dictionary<string, string> ParseLanguageDB(string? text, string language)
    {
        var root = ContentJson.Object(text, "LanguageDB");
        if (root["Key"] is not JArray keys) throw new FormatException("LanguageDB has no Key array");
        if (root["data"] is not JObject data) throw new FormatException("LanguageDB has no data object");
        var texts = data[language] as JArray ?? data[FallbackLanguage] as JArray
            ?? throw new FormatException($"LanguageDB has no texts for '{language}' nor for '{FallbackLanguage}'");
        if (texts.Count > keys.Count) throw new FormatException($"LanguageDB has {texts.Count} texts for {keys.Count} keys");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < texts.Count; i++)
        {
            var key = ContentJson.RequiredText(keys[i], "LanguageDB key " + i);
            var value = ContentJson.Text(texts[i], "LanguageDB text " + i);
            if (value != null) map[key] = value;
        }
        return map;
    }

    public string GetLanValue(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.E("key is null");
            return "";
        }
        if (_lanMap.TryGetValue(key, out var value))
            return ILUtil.CurrentIsRTLLanguage() ? LocalizationPackage.FixRTL(value) : value;
        Log.E("语言表不存在该value，key: " + key);
        return key;
    }
}
