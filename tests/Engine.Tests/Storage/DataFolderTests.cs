/*
 * Checks where DataFolder puts an application's data and that paths given to it stay inside its
 * root. The default location is computed from a platform, an environment lookup and a home path
 * that are passed in, so each desktop's rule can be tested on whatever system runs the tests. The
 * remaining tests use a temporary folder and look at the disk to see which folders were created,
 * and when.
 */
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// On Linux an absolute XDG path wins, while a relative one is ignored and the home default is
    /// used. Windows prefers LOCALAPPDATA and falls back to AppData/Local under the home. The macOS
    /// row sets both variables to show that neither is consulted.
    /// </summary>
    public static TheoryData<DesktopPlatform, string?, string?, string> Defaults()
    {
        var home = Path.Combine(Path.GetTempPath(), "home", "player");
        var elsewhere = Path.Combine(Path.GetTempPath(), "elsewhere");
        return new()
        {
            { DesktopPlatform.Linux, null, null, Path.Combine(home, ".local", "share", "Puzzle") },
            { DesktopPlatform.Linux, elsewhere, null, Path.Combine(elsewhere, "Puzzle") },
            { DesktopPlatform.Linux, "relative/dir", null, Path.Combine(home, ".local", "share", "Puzzle") },
            { DesktopPlatform.Linux, "", null, Path.Combine(home, ".local", "share", "Puzzle") },
            { DesktopPlatform.Windows, null, elsewhere, Path.Combine(elsewhere, "Puzzle") },
            { DesktopPlatform.Windows, null, null, Path.Combine(home, "AppData", "Local", "Puzzle") },
            { DesktopPlatform.MacOS, elsewhere, elsewhere, Path.Combine(home, "Library", "Application Support", "Puzzle") },
        };
    }

    [Theory, MemberData(nameof(Defaults))]
    public void The_default_follows_each_desktops_convention(DesktopPlatform platform, string? xdg, string? localAppData, string expected)
    {
        // Must be built exactly as in Defaults, since the expected paths there start from the same
        // home.
        var home = Path.Combine(Path.GetTempPath(), "home", "player");
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "LOCALAPPDATA" => localAppData, _ => null };
        Assert.Equal(expected, DataFolder.DefaultRoot("Puzzle", platform, Env, home));
    }

    [Fact]
    public void An_unsafe_app_name_or_missing_home_is_refused()
    {
        // The app name becomes a folder name, so one that climbs out with ".." is rejected before
        // a path is built from it.
        Assert.Throws<ArgumentException>(() => DataFolder.DefaultRoot("../x", DesktopPlatform.Linux, _ => null, "/home/p"));
        Assert.Throws<InvalidOperationException>(() => DataFolder.DefaultRoot("Puzzle", DesktopPlatform.Linux, _ => null, ""));
    }

    [Fact]
    public void The_data_dir_option_wins_and_folders_are_created_only_when_used()
    {
        var dir = Path.Combine(_temp.Path, "data");
        var options = HostOptions.Parse(new[] { "--data-dir", dir });
        var folder = DataFolder.FromOptions(options, "Puzzle");
        Assert.Equal(Path.GetFullPath(dir), folder.Root);
        // Working out the root touches nothing on disk. Folder creates the directory it returns,
        // while File below creates just the parent and leaves the file to its caller.
        Assert.False(Directory.Exists(dir));

        var json = folder.Folder(DataFolder.CacheFolderName, "json");
        Assert.Equal(Path.Combine(folder.Root, "Cache", "json"), json);
        Assert.True(Directory.Exists(json));
        Assert.Equal(Path.Combine(folder.Root, "Cache"), folder.Cache);

        var file = folder.File("logs/game.log");
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("a/../../b")]
    public void Paths_from_outside_cannot_leave_the_folder(string relative)
    {
        // The check has to work on the resolved path: "a/../../b" starts inside the root, but goes
        // down one level and up two, ending beside it.
        var folder = new DataFolder(Path.Combine(_temp.Path, "data"));
        Assert.Throws<ArgumentException>(() => folder.File(relative));
        Assert.Throws<ArgumentException>(() => folder.Folder(relative));
        // A refusal must come before a directory is created, so no folder may exist outside the
        // root afterwards.
        Assert.DoesNotContain(Directory.GetDirectories(_temp.Path, "*", SearchOption.AllDirectories), d => !d.StartsWith(folder.Root));
    }
}
