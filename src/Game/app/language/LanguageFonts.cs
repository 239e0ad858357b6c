using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>The font of one language: the font of ordinary texts (and of mesh texts, which this build has none of).</summary>
public sealed class FixFontInfo
{
    public string code = "";
    public FontFace? font;
    public FontFace? fontAsset;
}

/// <summary>
/// The language fonts. On the desktop each item is a font found on this machine for the language's
/// script (fontconfig's fonts that claim the language); where none is found, the item keeps the
/// default font and says so in the log once.
/// </summary>
public sealed class FixFontAsset
{
    /// <summary>Languages whose script the default Latin font does not draw.</summary>
    public static readonly IReadOnlyList<string> ScriptLanguages =
    [
        "zh-CN", "zh-TW", "zh-HK", "ja", "ko", "th", "ar", "he", "fa", "ur", "hi", "mr", "ne", "bn", "gu", "pa", "kn", "ml", "ta", "te",
        "si", "my", "km", "lo", "ka", "am",
    ];

    public List<FixFontInfo> items = new();

    private static readonly Engine.Scene.WorldLocal<Func<string, string?>> __FindFontFile = new(() => SystemFontFile, writableOutsideAWorld: true);
    /// <summary>Finds a font file for a language code; null when the machine has none.</summary>
    public static Func<string, string?> FindFontFile { get => __FindFontFile.Value; set => __FindFontFile.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<string, FontFace>> __LoadFace = new(() => path => FontLibrary.Load(path), writableOutsideAWorld: true);
    /// <summary>Loads a font file into a face.</summary>
    public static Func<string, FontFace> LoadFace { get => __LoadFace.Value; set => __LoadFace.Value = value; }

    public static FixFontAsset Load()
    {
        var asset = new FixFontAsset();
        foreach (var code in ScriptLanguages) asset.items.Add(new FixFontInfo { code = code });
        return asset;
    }

    public FixFontInfo? Get(string? code)
    {
        var item = items.FirstOrDefault(i => i.code == code);
        if (item is { font: null }) Resolve(item);
        return item;
    }

    private static void Resolve(FixFontInfo item)
    {
        string? file = null;
        try { file = FindFontFile(item.code); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        if (file != null)
        {
            try
            {
                item.font = item.fontAsset = LoadFace(file);
                return;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
            {
                Log.W("[Language] font " + file + " for " + item.code + " does not load: " + e.Message);
            }
        }
        Log.W("[Language] no font on this machine for " + item.code + "; its texts use the default font");
        try { item.font = item.fontAsset = FontLibrary.Default; }
        catch (FileNotFoundException) { }
    }

    private static string? SystemFontFile(string code)
    {
        var lang = code.ToLowerInvariant();
        var output = new FontLocator().RunFontConfig(["fc-list", ":lang=" + lang, "--format=%{file}\\n"]);
        return output?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(f => (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                         || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) && File.Exists(f))
            // A regular sans face reads best; bold and serif faces only when nothing else is there.
            .OrderBy(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => Path.GetFileName(f).Contains("Serif", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }
}

/// <summary>
/// Beside a label: gives it the current language's font, and converts its text for Hindi once per new
/// content (the conversion's output would be converted again if it were run on it).
/// </summary>
public sealed class TextFontHelper : Component
{
    public const int NoText = 0, UiText = 1, MeshText = 2;

    public Label? text;
    public FontFace? originFont;
    public object? tmpText;
    public FontFace? originFontAsset;
    private bool _fixSuccess;
    private string? _converted;

    public int TextType => text != null ? UiText : tmpText != null ? MeshText : NoText;
    public bool FixSucceeded => _fixSuccess;

    protected override void OnCreate()
    {
        if (text == null)
        {
            text = Node.GetComponent<Label>();
            if (text != null)
            {
                try { originFont = text.Font; }
                catch (FileNotFoundException) { originFont = null; }
            }
        }
        if (!_fixSuccess) _fixSuccess = LocalizationSupporter.Fix(this, false);
    }

    protected override void OnEnable()
    {
        if (!_fixSuccess) _fixSuccess = LocalizationSupporter.Fix(this, false);
    }

    // Stands in for the label's change notification: a text set to something new is converted once.
    protected override void OnLateUpdate()
    {
        if (text == null || ReferenceEquals(text.Text, _converted) || text.Text == _converted) return;
        TextExtension.FixHindiText(text);
        _converted = text.Text;
        KeepDrawable();
    }

    public bool ApplyFont(FontFace? font)
    {
        if (font == null || text == null) return false;
        text.Font = font;
        KeepDrawable();
        return true;
    }

    /// <summary>
    /// A language's face that cannot draw the label's text (the developer tools' Chinese on a desktop with
    /// no font for the language) gives way to one that can, so the text never shows as "?".
    /// </summary>
    private void KeepDrawable()
    {
        if (text == null || string.IsNullOrEmpty(text.Text)) return;
        FontFace face;
        try { face = text.Font; }
        catch (FileNotFoundException) { return; }
        var drawable = TextExtension.DrawableFace(face, text.Text);
        if (!ReferenceEquals(drawable, face)) text.Font = drawable;
    }

    public bool ApplyFontAsset(FontFace? fontAsset) => false;

    public void FixFont(bool refresh)
    {
        if (refresh || !_fixSuccess) _fixSuccess = LocalizationSupporter.Fix(this, refresh);
    }
}

public static class TextExtension
{
    /// <summary>True when the text holds a Devanagari letter or sign.</summary>
    public static bool HasDevanagari(string? text)
    {
        foreach (var c in text ?? "")
            if (c is >= '\u0900' and <= '\u097F' || c is >= '\uA8E0' and <= '\uA8FF') return true;
        return false;
    }

    /// <summary>A face in the Kruti Dev encoding, which draws Devanagari from ordinary character codes ("Kruti Dev 010", "K010").</summary>
    public static bool IsLegacyHindiFace(Engine.Text.FontFace? face)
    {
        if (face == null) return false;
        var name = face.Name.Replace(" ", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        return name.Contains("krutidev", StringComparison.OrdinalIgnoreCase) || name.Equals("k010", StringComparison.OrdinalIgnoreCase);
    }

    private static Engine.Text.FontFace? CurrentFace(Label text)
    {
        try { return text.Font; }
        catch (FileNotFoundException) { return null; }
    }

    /// <summary>
    /// The face that draws <paramref name="text"/>: <paramref name="face"/> when it has every glyph,
    /// else the face that covers Chinese and Japanese as well as Latin (the developer tools' Chinese
    /// messages, a language's own name in its script).
    /// </summary>
    public static Engine.Text.FontFace DrawableFace(Engine.Text.FontFace face, string? text)
    {
        foreach (var c in text ?? "")
            if (!char.IsWhiteSpace(c) && !char.IsSurrogate(c) && !face.HasGlyph(c))
                return Engine.Text.FontLibrary.ForScript(Engine.Text.FontScript.Cjk);
        return face;
    }

    /// <summary>
    /// The Hindi conversion of a label's text. It turns Devanagari into the character codes of the Kruti Dev
    /// 010 font, so it runs only on text that holds Devanagari and is drawn with such a font: a Unicode
    /// Hindi font, or the default font where the machine has no Hindi font, draws the text as it is, and
    /// prices, versions and Latin text are never changed.
    /// </summary>
    public static void FixHindiText(Label? text)
    {
        if (text == null || LocalizationPackage.CurrentLanguageCode != "hi" || string.IsNullOrEmpty(text.Text)) return;
        if (!HasDevanagari(text.Text) || !IsLegacyHindiFace(CurrentFace(text))) return;
        var fixer = LocalizationSupporter.HindiRichTextFixer;
        text.Text = fixer.Fix(HindiCorrector.GetCorrectedHindiText(fixer.BeforeFix(text.Text)));
    }
}

/// <summary>The language-font lookups and fixes.</summary>
public static class LocalizationSupporter
{
    private static readonly Engine.Scene.WorldLocal<FixFontAsset?> __fixFontAsset = new(() => default!, writableOutsideAWorld: true);
    private static FixFontAsset? _fixFontAsset { get => __fixFontAsset.Value; set => __fixFontAsset.Value = value; }
    private static readonly Engine.Scene.WorldLocal<FixFontInfo?> __fixInfo = new(() => default!, writableOutsideAWorld: true);
    private static FixFontInfo? _fixInfo { get => __fixInfo.Value; set => __fixInfo.Value = value; }
    private static readonly Engine.Scene.WorldLocal<IHindiRichTextFixer?> __hindiRichTextFixer = new(() => default!, writableOutsideAWorld: true);
    private static IHindiRichTextFixer? _hindiRichTextFixer { get => __hindiRichTextFixer.Value; set => __hindiRichTextFixer.Value = value; }

    public static IHindiRichTextFixer HindiRichTextFixer
    {
        get => _hindiRichTextFixer ??= new DefaultRichTextFix();
        set => _hindiRichTextFixer = value;
    }

    public static FixFontInfo? FindFixInfoByLocalization() =>
        (_fixFontAsset ??= FixFontAsset.Load()).Get(LocalizationPackage.CurrentLanguageCode);

    public static FixFontInfo? GetFixInfo(bool refresh)
    {
        if (!refresh && _fixInfo != null) return _fixInfo;
        _fixInfo = FindFixInfoByLocalization();
        return _fixInfo;
    }

    public static bool Fix(TextFontHelper component, bool refresh)
    {
        var info = GetFixInfo(refresh);
        if (info != null)
            return component.TextType switch
            {
                TextFontHelper.UiText => component.ApplyFont(info.font),
                TextFontHelper.MeshText => component.ApplyFontAsset(info.fontAsset),
                _ => false,
            };
        if (!refresh) return false;
        return component.TextType switch
        {
            TextFontHelper.UiText => component.ApplyFont(component.originFont),
            TextFontHelper.MeshText => component.ApplyFontAsset(component.originFontAsset),
            _ => false,
        };
    }

    public static void FixAll()
    {
        var world = World.Current;
        if (world == null) return;
        foreach (var helper in world.FindAll<TextFontHelper>(includeInactive: true)) Fix(helper, true);
    }

    internal static void Reset()
    {
        _fixFontAsset = null;
        _fixInfo = null;
        _hindiRichTextFixer = null;
    }
}
