/*
 * Tests how the game chooses its language and prepares text for it: device culture or code to
 * language, Hindi text to font codes, a face for each label, and right-to-left reordering. The
 * language, the culture and font delegates and the terms are static, so process state is reset
 * before and after each test, and a test sets its delegates before the call that uses them. Label
 * tests also create a headless host, make its world current and attach a TextFontHelper beside the
 * label; where the label's text or face must follow new content, they step the host before reading
 * it.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.Audio;

// Runs with no game's world: the device culture, font lookup and language it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class LanguageTests : IDisposable
{
    public LanguageTests() => GameProcessState.Reset();

    public void Dispose()
    {
        GameProcessState.Reset();
        // The lookup is set again after the reset to one that finds nothing, so a lambda from a
        // test does not outlive it.
        FixFontAsset.FindFontFile = f => null;
    }

    /// <summary>
    /// The rows include cases that are not direct matches. fo-FO and gd-GB end in English, hr-HR
    /// gives Serbian, and es-US gives plain Spanish although the map has a separate SpanishUS
    /// entry. Both zh-TW and zh-HK give ChineseTW, while the script name zh-Hans gives Chinese.
    /// </summary>
    [Theory]
    [InlineData("en-US", ILLanguage.English, "en")]
    [InlineData("fo-FO", ILLanguage.English, "en")]
    [InlineData("fr-CA", ILLanguage.French, "fr-FR")]
    [InlineData("pt-BR", ILLanguage.Portuguese, "pt-PT")]
    [InlineData("es-US", ILLanguage.Spanish, "es-ES")]
    [InlineData("zh-CN", ILLanguage.Chinese, "zh-CN")]
    [InlineData("zh-Hans", ILLanguage.Chinese, "zh-CN")]
    [InlineData("zh-TW", ILLanguage.ChineseTW, "zh-TW")]
    [InlineData("zh-HK", ILLanguage.ChineseTW, "zh-TW")]
    [InlineData("hr-HR", ILLanguage.Serbian, "sr")]
    [InlineData("nb-NO", ILLanguage.Norwegian, "nb")]
    [InlineData("th-TH", ILLanguage.Thai, "th")]
    [InlineData("he-IL", ILLanguage.Hebrew, "he")]
    [InlineData("hi-IN", ILLanguage.Hindi, "hi")]
    [InlineData("sw-KE", ILLanguage.Swahili, "sw")]
    [InlineData("ka-GE", ILLanguage.Georgian, "ka")]
    [InlineData("gd-GB", ILLanguage.English, "en")]
    public void The_device_language_chooses_the_game_language(string culture, ILLanguage expected, string code)
    {
        ILUtil.DeviceCulture = () => CultureInfo.GetCultureInfo(culture);
        ILUtil.InitGameLanguage();
        Assert.Equal(expected, ILUtil.CurrentLanguage);
        Assert.Equal(code, LocalizationPackage.CurrentLanguageCode);
    }

    [Fact]
    public void Inside_the_editor_the_language_is_english()
    {
        // The device culture is Japanese on purpose: English can then come only from the editor
        // flag, not from the culture.
        ILUtil.IsEditor = true;
        ILUtil.DeviceCulture = () => CultureInfo.GetCultureInfo("ja-JP");
        ILUtil.InitGameLanguage();
        Assert.Equal(ILLanguage.English, ILUtil.CurrentLanguage);
    }

    /// <summary>
    /// Codes must match exactly, including case: zh-TW is taken but ZH-TW is refused, and hi-IN is
    /// not shortened to hi. A refused code, null and empty included, returns false and leaves the
    /// language at English.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", true, ILLanguage.ChineseTW)]
    [InlineData("hi", true, ILLanguage.Hindi)]
    [InlineData("zu", true, ILLanguage.Zulu)]
    [InlineData("", false, ILLanguage.English)]
    [InlineData(null, false, ILLanguage.English)]
    [InlineData("xx", false, ILLanguage.English)]
    [InlineData("ZH-TW", false, ILLanguage.English)]
    [InlineData("hi-IN", false, ILLanguage.English)]
    public void Changing_by_code_takes_only_codes_of_the_map(string? code, bool ok, ILLanguage after)
    {
        Assert.Equal(ok, ILUtil.ChangeLanguage(code));
        Assert.Equal(after, ILUtil.CurrentLanguage);
    }

    [Fact]
    public void The_map_has_76_languages_in_enumeration_order_with_unique_codes()
    {
        Assert.Equal(76, ILUtil.LanguageCodeMap.Count);
        // GetValues returns the members sorted by value, so this equality also proves that no
        // language is missing from the map. A new language needs its entry at the matching
        // position and a code of its own.
        Assert.Equal(Enum.GetValues<ILLanguage>(), ILUtil.LanguageCodeMap.Select(p => p.Key));
        Assert.Equal(76, ILUtil.LanguageCodeMap.Select(p => p.Value).Distinct().Count());
        Assert.Equal(("es-US", "ms-MY", "eu-ES"), (ILUtil.CodeOf(ILLanguage.SpanishUS), ILUtil.CodeOf(ILLanguage.MalayMalaysia), ILUtil.CodeOf(ILLanguage.Basque)));
    }

    [Theory]
    [InlineData("--language", "de-DE", "de-DE")]
    [InlineData("--language=ja", null, "ja")]
    [InlineData("--frames", "3", null)]
    public void The_command_line_can_name_the_device_language(string a, string? b, string? expected)
    {
        // A null b stands for the joined form, where name and value share one argument, as in
        // --language=ja. The --frames row checks that another option's value is not taken for a
        // language.
        var args = b == null ? new[] { a } : new[] { a, b };
        Assert.Equal(expected, LanguageSetup.LanguageOverride(args));
    }

    /// <summary>
    /// The results are in drawing order, not Unicode order. In किताब the vowel sign follows क in
    /// the input, but its f comes before the d of क in the result. In कर्म the र् before म becomes
    /// the Z at the end of deZ, yet at the start of a word, as in the last row, it is not moved. A
    /// vowel sign with no consonant before it stays as it is.
    /// </summary>
    [Theory]
    [InlineData("किताब", "fdrkc")]
    [InlineData("धर्म", "/keZ")]
    [InlineData("हिन्दी", "fgUnh")]
    [InlineData("नमस्ते", "ueLrs")]
    [InlineData("कर्म", "deZ")]
    [InlineData("स्थिति", "fLFkfr")]
    [InlineData("१२३", "ƒ„…")]
    [InlineData("'क'", "^d*")]
    [InlineData("ि", "ि")]
    [InlineData("िक", "िd")]
    [InlineData("र्म", "j~e")]
    public void Hindi_words_become_their_font_codes(string hindi, string expected) =>
        Assert.Equal(expected, HindiCorrector.GetCorrectedHindiText(hindi));

    [Fact]
    public void The_conversion_keeps_colour_tags_and_runs_once_per_new_content_of_a_label()
    {
        var fixer = new DefaultRichTextFix();
        // BeforeFix runs on the raw text and Fix on the converted text. The Latin letters inside
        // the tag must come through all three steps unchanged while क becomes d.
        Assert.Equal("<color=#ff0000>d</color>", fixer.Fix(HindiCorrector.GetCorrectedHindiText(fixer.BeforeFix("<color=#ff0000>क</color>"))));

        using var host = new HeadlessHost(new HostOptions { Headless = true });
        World.Current = host.World;
        FixFontAsset.FindFontFile = _ => null;
        ILUtil.ChangeLanguage(ILLanguage.Hindi);
        var node = host.World.CreateRoot("txt");
        var label = node.AddComponent<Label>();
        node.AddComponent<TextFontHelper>();
        // The legacy face is given after the helper is attached and before the host steps. It is
        // required for the conversion: Devanagari in another face keeps its Unicode text.
        label.Font = LegacyHindiFace();
        label.Text = "किताब";
        // Three steps leave time for a second conversion, so reading fdrkc afterwards shows that
        // the helper does not take its own result for new content. The assignment below is new
        // content and must be converted.
        host.Step(3);
        Assert.Equal("fdrkc", label.Text);
        label.Text = "धर्म";
        host.Step(2);
        Assert.Equal("/keZ", label.Text);
    }

    private static FontFace TestFace() => FontLibrary.Default;

    /// <summary>A face that stands for one in the Kruti Dev encoding: it has Latin glyphs only, as such a font does.</summary>
    private static FontFace LegacyHindiFace() => new("Kruti Dev 010", FontLibrary.Default.TtfData);

    [Fact]
    public void In_hindi_with_no_hindi_font_a_label_of_chinese_developer_text_gets_a_face_that_draws_it()
    {
        using var host = new HeadlessHost(new HostOptions { Headless = true });
        World.Current = host.World;
        FixFontAsset.FindFontFile = _ => null;
        ILUtil.ChangeLanguage(ILLanguage.Hindi);
        var node = host.World.CreateRoot("txt");
        var label = node.AddComponent<Label>();
        label.Text = "已验收关卡";
        node.AddComponent<TextFontHelper>();
        host.Step(2);
        // The check is made on whatever face the label ended up with, so the test does not depend
        // on which fallback is chosen.
        Assert.All(label.Text, c => Assert.True(label.Font.HasGlyph(c), label.Font.Name + " has no " + c));
        // The second text brings in a new character, digits and brackets, so the face has to suit
        // the new content too. The space is left out of the check because it draws nothing.
        label.Text = "未验收关卡 (2)";
        host.Step(2);
        Assert.All(label.Text.Where(c => c != ' '), c => Assert.True(label.Font.HasGlyph(c), label.Font.Name + " has no " + c));
    }

    [Theory]
    [InlineData("$0.99", true)]
    [InlineData("V1.0.0", true)]
    [InlineData("Level 12 (3/4)", true)]
    [InlineData("किताब", false)] // Hindi, drawn with a Unicode or the default face
    [InlineData("$0.99 किताब", false)]
    public void In_hindi_a_label_keeps_its_text_unless_it_holds_devanagari_drawn_with_the_legacy_face(string text, bool legacyFace)
    {
        using var host = new HeadlessHost(new HostOptions { Headless = true });
        World.Current = host.World;
        FixFontAsset.FindFontFile = _ => null;
        ILUtil.ChangeLanguage(ILLanguage.Hindi);
        var node = host.World.CreateRoot("txt");
        var label = node.AddComponent<Label>();
        node.AddComponent<TextFontHelper>();
        // Each row lacks one of the two conditions for conversion: the first three have the legacy
        // face but no Devanagari, the last two have Devanagari but not the legacy face.
        label.Font = legacyFace ? LegacyHindiFace() : TestFace();
        label.Text = text;
        host.Step(3);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_language_without_a_font_on_the_machine_keeps_the_default_and_a_found_one_is_applied()
    {
        using var host = new HeadlessHost(new HostOptions { Headless = true });
        World.Current = host.World;
        var cjk = FontLibrary.Default;
        FixFontAsset.FindFontFile = code => code == "ja" ? "ja.ttf" : null;
        // The loader ignores the name it is given, so no ja.ttf has to exist on disk.
        FixFontAsset.LoadFace = _ => cjk;
        ILUtil.ChangeLanguage(ILLanguage.Japanese);
        var node = host.World.CreateRoot("txt");
        var label = node.AddComponent<Label>();
        var helper = node.AddComponent<TextFontHelper>();
        // The host has not stepped yet, so the face must already be applied while the component is
        // being added.
        Assert.True(helper.FixSucceeded);
        Assert.Same(cjk, label.Font);

        ILUtil.ChangeLanguage(ILLanguage.English);
        // The lookup knows only ja, so after the change to English no fix information may remain
        // from Japanese.
        LocalizationSupporter.FixAll();
        Assert.Null(LocalizationSupporter.GetFixInfo(false));
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("he", true)]
    [InlineData("fa", true)]
    [InlineData("ur", true)]
    [InlineData("en", false)]
    [InlineData("hi", false)]
    public void Right_to_left_languages(string code, bool rtl)
    {
        // The change must be accepted first, or the answer below would describe the previous
        // language.
        Assert.True(ILUtil.ChangeLanguage(code));
        Assert.Equal(rtl, ILUtil.CurrentIsRTLLanguage());
    }

    /// <summary>
    /// Each line runs backwards as a whole, while a number or Latin run keeps its inner order: "2d
    /// 19h" moves from the end to the start as one piece, and 1,250 stays in the middle while the
    /// words around it change places. Lines are handled separately, so text after a newline stays
    /// after it. Brackets are mirrored as well as moved, so a pair still opens on the left, and {0}
    /// comes out whole.
    /// </summary>
    [Theory]
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]
    [InlineData("abc שלום", "םולש abc")]
    [InlineData("אב\nגד", "בא\nדג")]
    [InlineData("שלום 2d 19h", "2d 19h םולש")]
    [InlineData("שלום: $0.0152", "$0.0152 :םולש")]
    [InlineData("שלום 1,250 אב", "בא 1,250 םולש")]
    [InlineData("المستوى {0}", "{0} ىوتسملا")]
    [InlineData("مقبولة\n({0})", "ةلوبقم\n({0})")]
    [InlineData("אב (גד)", "(דג) בא")]
    public void The_right_to_left_fix_reverses_rtl_runs_mirrors_brackets_and_keeps_numbers_and_latin_words(string text, string visual) =>
        Assert.Equal(visual, LocalizationPackage.FixRTL(text));

    [Fact]
    public void A_fixed_arabic_level_term_still_takes_its_number()
    {
        LocalizationPackage.SetTerm("ar", "level", "المستوى {0}");
        Assert.True(ILUtil.ChangeLanguage("ar"));
        // Translate returns text that is already reordered, so the placeholder stands at the front
        // when Format fills it, and the result starts with the number. This works only because the
        // reordering leaves {0} intact.
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ILUtil.Translate("level"), 12);
        Assert.Contains("12", text);
        Assert.DoesNotContain("{", text);
        Assert.DoesNotContain("}", text);
        Assert.StartsWith("12 ", text);
    }

    [Fact]
    public void Translate_uses_the_current_language_and_fixes_right_to_left_text()
    {
        LocalizationPackage.SetTerm("en", "iap/sub_desc_redeemed_1", "Redeemed for {price}");
        LocalizationPackage.SetTerm("he", "hello", "שלום");
        // No language has been chosen yet, so the English term is used, and its named placeholder
        // {price} takes the 30.
        Assert.Equal("Redeemed for 30", ILConsts.GetRedeemedText(30));
        ILUtil.ChangeLanguage(ILLanguage.Hebrew);
        Assert.Equal("םולש", ILUtil.Translate("hello"));
        // A key without a term comes back as the key itself.
        Assert.Equal("missing", ILUtil.Translate("missing"));
    }

    [Fact]
    public void Platform_window_texts_fill_their_placeholders_before_right_to_left_reordering()
    {
        LocalizationPackage.SetTerm("ar", "ads_sim_network", "الشبكة: {0}");
        ILUtil.ChangeLanguage(ILLanguage.Arabic);
        var text = PuzzleGame.Sdk.SdkStartup.PlatformText().Get("ads_sim_network", "network: {0}", "Simulated");
        // Here the order is the opposite of the level term's: the placeholder is filled first and
        // the finished sentence is reordered once, so the inserted Latin word is part of the text
        // being reordered.
        Assert.Equal(LocalizationPackage.FixRTL("الشبكة: Simulated"), text);
    }
}
