using Engine.Assets;
using Newtonsoft.Json.Linq;
using Game.Tests.Shared;
using PuzzleGame.App;

namespace Game.Tests.Composition;

/// <summary>The interface terms the game ships: every language has every term, and formats keep their slot.</summary>
// Runs with no game's world: the terms and language it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class UiTermsTests : IDisposable
{
    public UiTermsTests() => GameProcessState.Reset();
    public void Dispose() => GameProcessState.Reset();

    [Fact]
    public void Every_shipped_language_has_every_term_and_the_formats_keep_their_slot()
    {
        var resources = BuiltInResources.Default;
        var table = JObject.Parse(resources.ReadText(LanguageSetup.UiTermsPath));
        var english = (JObject)table["en"]!;
        foreach (var (code, terms) in table)
        {
            var map = (JObject)terms!;
            Assert.Equal(english.Properties().Select(p => p.Name).OrderBy(n => n), map.Properties().Select(p => p.Name).OrderBy(n => n));
            foreach (var p in english.Properties().Where(p => ((string)p.Value!).Contains("{0}")))
                Assert.True(((string)map[p.Name]!).Contains("{0}"), $"{code}/{p.Name} lost its number slot");
        }
    }

    [Fact]
    public void Loaded_terms_translate_for_the_current_language()
    {
        Assert.True(LanguageSetup.LoadUiTerms(BuiltInResources.Default));
        LocalizationPackage.CurrentLanguageCode = "en";
        Assert.Equal("Level {0}", LocalizationPackage.Translate("level", fixRightToLeft: false));
        Assert.Null(LocalizationPackage.Translate("no such term", fixRightToLeft: false));
    }

    // A language the shipped terms do not cover (Hindi) reads the English text, never the bare term;
    // a covered one keeps its own, and a term no language has stays untranslated.
    [Theory]
    [InlineData("hi", "Rate_title", "Enjoying the game?")]
    [InlineData("hi", "level", "Level {0}")]
    [InlineData("ja", "Rate_title", "ゲームを楽しんでいますか？")]
    [InlineData("hi", "no such term", null)]
    public void A_language_without_a_term_reads_the_english_text(string code, string term, string? expected)
    {
        Assert.True(LanguageSetup.LoadUiTerms(BuiltInResources.Default));
        Assert.True(ILUtil.ChangeLanguage(code));
        Assert.Equal(expected, LocalizationPackage.Translate(term, fixRightToLeft: true));
        Assert.Equal(expected ?? term, ILUtil.Translate(term));
    }
}
