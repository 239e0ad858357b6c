/*
 * Checks how BuiltInResources reads, lists and limits paths, using a real folder on disk. The
 * constructor builds a small resource tree inside a temporary directory, puts one more file beside
 * that tree, and opens the tree last. xUnit creates a new instance for each test case, so no case
 * sees another's files, and Dispose removes the whole directory afterwards.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("builtin-tests-").FullName;
    private readonly BuiltInResources _res;

    public BuiltInResourcesTests()
    {
        var root = Path.Combine(_parent, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Bundles"));
        Directory.CreateDirectory(Path.Combine(root, "Data", "json"));
        File.WriteAllText(Path.Combine(root, "version.txt"), "7");
        File.WriteAllText(Path.Combine(root, "Data", "json", "levels.json"), "[1,2]");
        File.WriteAllText(Path.Combine(root, "Data", "readme.txt"), "hi");
        File.WriteAllBytes(Path.Combine(root, "Bundles", "ui.ab"), new BundleWriter("ui").AddText("a.txt", "inside").ToArray());
        // Lies next to the resource root, so a path that climbs one level points at a file that
        // exists; a refusal then cannot be confused with a missing file.
        File.WriteAllText(Path.Combine(_parent, "secret.txt"), "outside");
        _res = new BuiltInResources(root);
    }

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    [Fact]
    public void Shipped_files_are_read_listed_and_opened_by_relative_path()
    {
        Assert.True(_res.Exists("Data/json/levels.json"));
        Assert.False(_res.Exists("Data/json"));
        Assert.True(_res.FolderExists("Data/json"));
        Assert.Equal("[1,2]", _res.ReadText("Data/json/levels.json"));
        Assert.Equal("7"u8.ToArray(), _res.ReadBytes("version.txt"));

        // Results are in sorted order with forward slashes, and stay relative to the root even
        // when a subfolder is listed. An unknown folder gives an empty list, not an error.
        Assert.Equal(["Bundles/ui.ab", "Data/json/levels.json", "Data/readme.txt", "version.txt"], _res.List());
        Assert.Equal(["Data/json/levels.json", "Data/readme.txt"], _res.List("Data"));
        Assert.Equal(["Data/readme.txt"], _res.List("Data/", recursive: false));
        Assert.Empty(_res.List("Nope"));

        using var bundle = _res.OpenBundle("Bundles/ui.ab");
        Assert.Equal("inside", bundle.LoadText("a.txt"));
    }

    [Fact]
    public void A_missing_resource_is_reported_as_missing_not_as_empty()
    {
        Assert.False(_res.Exists("Data/none.json"));
        var e = Assert.Throws<FileNotFoundException>(() => _res.ReadText("Data/none.json"));
        Assert.Contains("Data/none.json", e.Message);
    }

    /// <summary>
    /// Refusal depends on the form of the path, not on where it leads: "Data/.." and
    /// "./version.txt" stay within the root and are still refused. Exists answers false for them,
    /// while the reading calls throw.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Data/../../secret.txt")]
    [InlineData("Data/..")]
    [InlineData("..")]
    [InlineData("./version.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret.txt")]
    [InlineData("Data\\..\\..\\secret.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Data//readme.txt")]
    [InlineData("")]
    [InlineData("version.txt\0.png")]
    public void Paths_that_could_leave_the_folder_are_refused(string path)
    {
        Assert.False(_res.Exists(path));
        Assert.Throws<ArgumentException>(() => _res.ReadText(path));
        Assert.Throws<ArgumentException>(() => _res.GetFullPath(path));
        if (path.Length > 0) Assert.Throws<ArgumentException>(() => _res.List(path));
    }

    [Fact]
    public void The_absolute_path_of_a_resource_lies_inside_the_folder()
    {
        var full = _res.GetFullPath("Data/json/levels.json");
        // The separator is part of the prefix, so a sibling folder such as "Resources2" would not
        // pass.
        Assert.StartsWith(_res.Root + Path.DirectorySeparatorChar, full);
        Assert.True(File.Exists(full));
    }
}
