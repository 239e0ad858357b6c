/*
 * Checks the order in which FontLocator looks for a font file and what FontLibrary does with the
 * answer. Most tests build a locator through Isolated, which swaps the environment, fontconfig,
 * the known files and the search folders for stubs, and point it at empty or one-byte files made
 * by Touch in a Scratch folder. Locate throws when nothing is found, while TryLocate gives null. A
 * few tests use the real machine instead and need a Latin font installed there.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class FontLocatorTests
{
    /// <summary>
    /// Each source stays silent unless a test supplies it: no known files, no variable, a
    /// fontconfig that answers null. A result can therefore come only from the arguments or from
    /// the given folder. Leaving KnownLatinFiles at its default would let an installed font of the
    /// machine answer first.
    /// </summary>
    private static FontLocator Isolated(string folder, string? env = null, Func<string[], string?>? fc = null, string? configured = null,
        string[]? known = null) => new()
    {
        KnownLatinFiles = known ?? [],
        ReadEnvironment = name => name == FontLocator.EnvironmentVariable ? env : null,
        RunFontConfig = fc ?? (_ => null),
        SearchFolders = [folder],
        ConfiguredPath = configured,
    };

    [Fact]
    public void A_setting_wins_over_the_environment_which_wins_over_the_system()
    {
        using var dir = new Scratch();
        var setting = Touch(dir.Path, "setting.ttf");
        var env = Touch(dir.Path, "env.ttf");
        var system = Touch(dir.Path, "system.ttf");
        // Answers every query with the same file, so the fontconfig step succeeds whenever the
        // locator reaches it.
        string? Fc(string[] _) => system;

        Assert.Equal(setting, Isolated(dir.Path, env, Fc, setting).Locate());
        Assert.Equal(env, Isolated(dir.Path, env, Fc).Locate());
        Assert.Equal(system, Isolated(dir.Path, null, Fc).Locate());
        // A path that does not exist is passed over rather than handed to the loader.
        Assert.Equal(system, Isolated(dir.Path, Path.Combine(dir.Path, "missing.ttf"), Fc).Locate());
    }

    [Fact]
    public void A_known_latin_file_is_taken_without_asking_fontconfig_and_a_missing_one_falls_through()
    {
        using var dir = new Scratch();
        var known = Touch(dir.Path, "Known.ttf");
        var system = Touch(dir.Path, "system.ttf");
        var asked = new List<string>();
        // Records the program name, the first argument, so the test can tell whether fontconfig
        // was asked and by which command.
        string? Fc(string[] args) { asked.Add(args[0]); return system; }
        var missing = Path.Combine(dir.Path, "missing.ttf");

        Assert.Equal(known, Isolated(dir.Path, fc: Fc, known: [missing, known]).Locate(FontScript.Latin));
        Assert.Empty(asked);
        // The environment still wins over a known file.
        var env = Touch(dir.Path, "env.ttf");
        Assert.Equal(env, Isolated(dir.Path, env, Fc, known: [known]).Locate(FontScript.Latin));

        Assert.Equal(system, Isolated(dir.Path, fc: Fc, known: [missing]).Locate(FontScript.Latin));
        // The single entry comes from the lookup just above; the two earlier ones were answered
        // before fontconfig was reached.
        Assert.Equal(["fc-match"], asked);
        // Known Latin files are no answer for CJK text.
        Assert.Null(Isolated(dir.Path, fc: _ => "", known: [known]).TryLocate(FontScript.Cjk));
    }

    [Fact]
    public void On_this_machine_the_known_file_is_the_one_fontconfig_answers()
    {
        // An empty known list forces the search past that step, which gives the other side of the
        // comparison.
        var fromFontConfig = new FontLocator { ReadEnvironment = _ => null, KnownLatinFiles = [] }.TryLocate(FontScript.Latin);
        var known = new FontLocator { ReadEnvironment = _ => null }.TryLocate(FontScript.Latin);
        Assert.NotNull(known);
        // Only comparable where fontconfig finds the same family the known files hold.
        if (fromFontConfig != null && Path.GetFileName(fromFontConfig) == "DejaVuSans.ttf")
            Assert.Equal(Path.GetFullPath(fromFontConfig), Path.GetFullPath(known));
    }

    [Fact]
    public void Without_fontconfig_any_ttf_under_the_font_folders_serves_latin()
    {
        using var dir = new Scratch();
        Directory.CreateDirectory(Path.Combine(dir.Path, "b"));
        var file = Touch(Path.Combine(dir.Path, "b"), "Some.ttf");
        // A file with another extension lies beside the subfolder, so the search must go by
        // extension and must also descend into "b" to succeed.
        Touch(dir.Path, "notes.txt");
        Assert.Equal(file, Isolated(dir.Path).Locate(FontScript.Latin));
    }

    [Fact]
    public void Cjk_takes_only_a_font_that_claims_the_language()
    {
        using var dir = new Scratch();
        // A web font is no file the glyph loader reads; a collection is (through its first face).
        var web = Touch(dir.Path, "a.woff2");
        var collection = Touch(dir.Path, "z.ttc");
        // Replies only to the fc-list query for zh-cn and lists the web font first. Taking the
        // first line unchecked would return a.woff2, so getting z.ttc proves that the list is
        // filtered.
        string? Fc(string[] args) => args[0] == "fc-list" && args[1] == ":lang=zh-cn" ? $"{web}\n{collection}\n" : "";
        Assert.Equal(collection, Isolated(dir.Path, fc: Fc).Locate(FontScript.Cjk));

        // No language match: no CJK font, even though a Latin .ttf lies in the folder.
        Assert.Null(Isolated(dir.Path, fc: _ => "").TryLocate(FontScript.Cjk));
    }

    [Fact]
    public void Nothing_found_is_a_clear_error_naming_the_variable()
    {
        using var dir = new Scratch();
        var e = Assert.Throws<FileNotFoundException>(() => Isolated(dir.Path).Locate());
        Assert.Contains(FontLocator.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void A_machine_without_a_cjk_font_draws_that_text_with_the_latin_face_and_says_so()
    {
        using var dir = new Scratch();
        // The face is really loaded here, which a one-byte file from Touch could not survive, so
        // the path has to come from the machine.
        var latin = new FontLocator().Locate(FontScript.Latin);
        var locator = Isolated(dir.Path, fc: _ => "", known: [latin]);
        var log = new Engine.Logging.MemoryLogSink();
        Engine.Logging.Logger.AddSink(log);
        try
        {
            var face = FontLibrary.Resolve(locator, FontScript.Cjk);
            // Assert.Same compares references: loading the same path twice must give the one
            // shared face, not an equal copy.
            Assert.Same(FontLibrary.Load(latin), face);
            Assert.Contains(log.Lines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("no font for Cjk text"));
        }
        finally { Engine.Logging.Logger.RemoveSink(log); }
        // With no Latin face either, the error says what to do.
        Assert.Throws<FileNotFoundException>(() => FontLibrary.Resolve(Isolated(dir.Path, fc: _ => ""), FontScript.Cjk));
    }

    [Fact]
    public void The_real_system_has_a_latin_font()
    {
        var path = new FontLocator { ReadEnvironment = _ => null }.Locate();
        Assert.True(File.Exists(path), path);
        Assert.True(FontFace.FromFile(path).MeasureWidth("abc", 20) > 0);
    }

    private sealed class Scratch : IDisposable
    {
        /// <summary>
        /// Inside this class Path means this property, which hides System.IO.Path; the tests
        /// outside it use the static class under the same name.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("font-locator-").FullName;
        /// <summary>
        /// A file still held open raises IOException, which is swallowed so that cleanup cannot
        /// fail a test that passed. Other exception types still come through.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    private static string Touch(string folder, string name)
    {
        var p = Path.Combine(folder, name);
        // One zero byte is enough for a file to exist, but it is not a font: use these paths for
        // locating only, never for loading.
        File.WriteAllBytes(p, [0]);
        return p;
    }
}
