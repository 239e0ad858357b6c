using Engine.Hosting;

namespace Engine.Storage;

/// <summary>The desktop family whose conventions decide where per-user data lives.</summary>
public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// The per-user folder where the game keeps everything it writes (preferences, logs, cache). It is
/// created when first used; sub-folders are named with <see cref="SafeName"/>-checked names only.
/// </summary>
public sealed class DataFolder
{
    public const string CacheFolderName = "Cache";

    public DataFolder(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("A data folder needs a path.", nameof(root));
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The folder itself (fully resolved); <see cref="EnsureRoot"/> creates it.</summary>
    public string Root { get; }

    /// <summary>The cache root, created on demand.</summary>
    public string Cache => Folder(CacheFolderName);

    /// <summary>The data folder of this run: <c>--data-dir</c> when given, else the user's default for <paramref name="appName"/>.</summary>
    public static DataFolder FromOptions(HostOptions options, string appName) =>
        new(string.IsNullOrWhiteSpace(options.DataDir) ? DefaultRoot(appName) : options.DataDir);

    /// <summary>The default for the running system.</summary>
    public static string DefaultRoot(string appName) =>
        DefaultRoot(appName, CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The default for a given platform, environment and home folder: XDG_DATA_HOME (or ~/.local/share)
    /// on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS; then the app's folder.
    /// </summary>
    public static string DefaultRoot(string appName, DesktopPlatform platform, Func<string, string?> environment, string home)
    {
        SafeName.Require(appName, nameof(appName));
        string Home() => string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException("No home folder to put the data folder in; pass --data-dir.")
            : home;
        string baseDir;
        switch (platform)
        {
            case DesktopPlatform.Windows:
                var local = environment("LOCALAPPDATA");
                baseDir = IsAbsolute(local) ? local! : Path.Combine(Home(), "AppData", "Local");
                break;
            case DesktopPlatform.MacOS:
                baseDir = Path.Combine(Home(), "Library", "Application Support");
                break;
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                baseDir = IsAbsolute(xdg) ? xdg! : Path.Combine(Home(), ".local", "share");
                break;
        }
        return Path.Combine(baseDir, appName);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    public static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>Creates the folder when it is missing and returns it.</summary>
    public string EnsureRoot()
    {
        Directory.CreateDirectory(Root);
        return Root;
    }

    /// <summary>A sub-folder ("Cache/json" as parts "Cache", "json"), created on demand.</summary>
    public string Folder(params string[] parts)
    {
        if (parts.Length == 0) return EnsureRoot();
        var path = SafePath.Combine(Root, string.Join('/', parts));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The path of a file under the folder ("prefs.db", or "Cache/json/a.json"); its folder is created, the file is not.</summary>
    public string File(string relative)
    {
        var path = SafePath.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public override string ToString() => Root;
}
