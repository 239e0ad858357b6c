/*
 * Runs the content build once and gives the tests its options, its result and the paths of the
 * trees it wrote. The constructor goes in a fixed order: the repository is found, the settings are
 * read from it, then the build runs into a folder named with a new GUID, so parallel test runs do
 * not collide. xunit creates the fixture for the collection named below, passes it to the test
 * classes marked with that name and disposes it after their last test.
 */
using ContentBuilder.Output;
using PuzzleGame.App;

namespace ContentBuilder.Tests;

/// <summary>One full build of the shipped content (CDN tree and shipped files) into a temp folder, shared by the tests.</summary>
public sealed class BuildFixture : IDisposable
{
    public BuildFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-build-" + Guid.NewGuid().ToString("N"));
        RepoRoot = FindRepoRoot();
        Settings = ReadSettings();
        Options = new BuildOptions
        {
            CdnRoot = Path.Combine(Root, "cdn"),
            BuiltInRoot = Path.Combine(Root, "builtin"),
            Settings = Settings,
        };
        Result = ContentBuild.Run(Options);
    }

    public string Root { get; }
    public string RepoRoot { get; }
    public GameSettings Settings { get; }
    public BuildOptions Options { get; }
    public BuildResult Result { get; }

    /// <summary>The game's shipped settings, which the builds read.</summary>
    public static GameSettings ReadSettings() =>
        GameSettings.Parse(File.ReadAllText(Path.Combine(FindRepoRoot(), "src", "Game", "app", "Resources", "GameSettings.json")));
    public string CommittedBuiltIn => Path.Combine(RepoRoot, "src", "Game", "Resources");
    public string ContentFolder => Path.Combine(Options.CdnRoot!, "Android", "Bundles", "Content");
    public string BaseFolder => Path.Combine(Options.CdnRoot!, "Android", "Bundles", "Base", Settings.HotupdateVersion);

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries to the nearest parent that holds the solution file, so the
        // working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleGame.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (PuzzleGame.sln) is not above the test folder.");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is in use stays behind instead of failing
        // the run.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class BuildCollection : ICollectionFixture<BuildFixture>
{
    public const string Name = "content build";
}
