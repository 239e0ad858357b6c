using System.Diagnostics;
using Engine.Logging;

namespace Engine.Text;

/// <summary>Writing systems that need a font of their own.</summary>
public enum FontScript { Latin, Cjk }

/// <summary>
/// Finds a TrueType font file on this machine for a script: the PUZZLE_FONT environment variable (or a
/// configured path) first, then the files where the usual Linux layouts put the Latin face, then
/// fontconfig, then any .ttf under the system font folders.
/// </summary>
public sealed class FontLocator
{
    public const string EnvironmentVariable = "PUZZLE_FONT";

    private static readonly string[] DefaultFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "C:\\Windows\\Fonts", "/System/Library/Fonts", "/Library/Fonts"];

    /// <summary>A font path given by a setting; wins over the environment and the system.</summary>
    public string? ConfiguredPath { get; init; }

    /// <summary>How environment variables are read (tests replace it).</summary>
    public Func<string, string?> ReadEnvironment { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Runs fontconfig with the given arguments and returns its output, or null when it is not there.</summary>
    public Func<string[], string?> RunFontConfig { get; init; } = RunProcess;

    public IReadOnlyList<string> SearchFolders { get; init; } = DefaultFolders;

    // Where Debian, Fedora (old and new), Arch and openSUSE install the face fontconfig answers for
    // Latin text. Finding it here spares starting fc-match, whose child process costs more memory and
    // time than the look-up itself.
    private static readonly string[] DefaultLatinFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/DejaVuSans.ttf",
    ];

    /// <summary>Files tried for Latin text before fontconfig is asked; the first that exists wins.</summary>
    public IReadOnlyList<string> KnownLatinFiles { get; init; } = DefaultLatinFiles;

    /// <summary>The font file for <paramref name="script"/>, or a clear error naming what was tried.</summary>
    public string Locate(FontScript script = FontScript.Latin) =>
        TryLocate(script) ?? throw new FileNotFoundException(
            $"No TrueType font found for {script} text: set {EnvironmentVariable} to a .ttf file, or install one " +
            $"(fontconfig found none and there is no .ttf under {string.Join(", ", SearchFolders)}).");

    public string? TryLocate(FontScript script = FontScript.Latin)
    {
        if (Usable(ConfiguredPath)) return ConfiguredPath;
        var fromEnv = ReadEnvironment(EnvironmentVariable);
        if (Usable(fromEnv)) return fromEnv;
        if (script == FontScript.Latin && KnownLatinFiles.FirstOrDefault(Usable) is { } known) return known;
        return FromFontConfig(script) ?? (script == FontScript.Latin ? AnyTtf() : null);
    }

    private string? FromFontConfig(FontScript script)
    {
        if (script == FontScript.Latin)
        {
            var match = RunFontConfig(["fc-match", "--format=%{file}", "DejaVu Sans:lang=en"])?.Trim();
            return IsTrueType(match) && Usable(match) ? match : null;
        }
        // fc-match always answers with something; only a font that claims the language will do.
        foreach (var lang in new[] { "zh-cn", "ja", "ko", "zh-tw" })
        {
            var list = RunFontConfig(["fc-list", $":lang={lang}", "--format=%{file}\\n"]);
            if (list == null) return null;
            var file = list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(f => IsTrueType(f) && Usable(f)).Order(StringComparer.Ordinal).FirstOrDefault();
            if (file != null) return file;
        }
        return null;
    }

    private string? AnyTtf()
    {
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var file = Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories)
                    .Order(StringComparer.Ordinal).FirstOrDefault();
                if (file != null) return file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    // Raylib's loader reads TrueType outlines; collections and CFF-only files are skipped.
    private static bool IsTrueType(string? path) =>
        path != null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                         || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private static bool Usable(string? path) => !string.IsNullOrWhiteSpace(path) && File.Exists(path);

    private static string? RunProcess(string[] command)
    {
        try
        {
            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>
/// Process-wide cache of font faces by file and base size, so every label of every world shares one
/// set of metrics (and the window one atlas) per font.
/// </summary>
public static class FontLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Path, int BaseSize), FontFace> Faces = new();
    private static readonly Dictionary<FontScript, FontFace> ByScript = new();
    private static FontLocator _locator = new();

    /// <summary>Where faces for scripts come from; replacing it forgets the faces already chosen per script.</summary>
    public static FontLocator Locator
    {
        get { lock (Gate) return _locator; }
        set { lock (Gate) { _locator = value; ByScript.Clear(); } }
    }

    public static FontFace Load(string path, int baseSize = 64)
    {
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (Faces.TryGetValue((full, baseSize), out var face)) return face;
            face = FontFace.FromFile(full, baseSize);
            Faces[(full, baseSize)] = face;
            return face;
        }
    }

    /// <summary>The face for a script, located once and then cached.</summary>
    public static FontFace ForScript(FontScript script)
    {
        lock (Gate)
        {
            if (ByScript.TryGetValue(script, out var face)) return face;
            face = Resolve(_locator, script);
            ByScript[script] = face;
            return face;
        }
    }

    /// <summary>
    /// The face <paramref name="locator"/> finds for <paramref name="script"/>. A script with no font of
    /// its own on this machine is drawn with the Latin face (its characters then show as "?"), which is
    /// said once, as the face is cached; only a machine with no Latin face at all is an error.
    /// </summary>
    internal static FontFace Resolve(FontLocator locator, FontScript script)
    {
        if (locator.TryLocate(script) is { } path) return Load(path);
        if (script == FontScript.Latin) return Load(locator.Locate(script));
        var latin = Load(locator.Locate(FontScript.Latin));
        Logger.Warning($"[Fonts] no font for {script} text on this machine: it is drawn with the Latin face, its characters as \"?\". " +
            $"Install one (fc-list :lang=ja lists them) or set {FontLocator.EnvironmentVariable}.");
        return latin;
    }

    /// <summary>What a label without a font of its own uses.</summary>
    public static FontFace Default => ForScript(FontScript.Latin);

    /// <summary>Sets the face a script uses (a font from the game's own assets, or a test's).</summary>
    public static void SetForScript(FontScript script, FontFace face)
    {
        lock (Gate) ByScript[script] = face;
    }
}
