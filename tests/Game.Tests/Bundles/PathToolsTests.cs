/*
 * Checks how PathTools turns an address into a file in the cache and which names it refuses. The
 * folder comes from the suffix, the name from the last part of the address, and a query is joined
 * to the name before the extension. The tests compare whole paths under CacheRoot, then check that
 * different names stay apart, that a load path leads back to its file and that packaged paths
 * can't leave their folder.
 */
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class PathToolsTests : BundleTestBase
{
    /// <summary>
    /// For 332_cover.ab?timestamp=1700000000?x=1 the folder is ab, the first query goes in before
    /// the extension and the part from the second question mark on is dropped. The name a.pngx
    /// keeps its own extension although its folder is png.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/Android/Bundles/Content/MainLineDB.json?generation=7", "json/MainLineDB_generation=7.json")]
    [InlineData("330_assets_bundles_levels_12.ab?generation=3", "ab/330_assets_bundles_levels_12_generation=3.ab")]
    [InlineData("https://cdn.example/Android/Bundles/Base/3.1/330_assets_bundles_levels_12.ab?generation=3", "ab/330_assets_bundles_levels_12_generation=3.ab")]
    [InlineData("versions.json", "json/versions.json")]
    [InlineData("a.pg", "pg/a.pg")]
    [InlineData("MainLineDB.json?generation=1.0.0", "json/MainLineDB_generation=1.0.0.json")]
    [InlineData("b.ab", "ab/b.ab")]
    [InlineData("a.pngx", "png/a.pngx")]
    [InlineData("x/a.b.json", "json/a.b.json")]
    [InlineData("https://cdn.example/Base/v1/101_art_common_0123abcd.ab", "ab/101_art_common_0123abcd.ab")]
    [InlineData("332_cover.ab?timestamp=1700000000?x=1", "ab/332_cover_timestamp=1700000000.ab")]
    public void Cache_names_follow_the_address(string address, string expected)
    {
        var path = PathTools.GetSavePath(address, "");
        Assert.Equal(Path.Combine(CacheRoot, expected.Replace('/', Path.DirectorySeparatorChar)), path);
        // GetSavePath also creates the folder, so a caller can write to the path at once.
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
    }

    /// <summary>
    /// The match ignores case but returns the address's own spelling, so PNG stays PNG. Dots in the
    /// query don't count: generation=a.b still gives ab.
    /// </summary>
    [Theory]
    [InlineData("MainLineDB.json", "json")]
    [InlineData("a.PNG", "PNG")]
    [InlineData("a.pngx", "png")]
    [InlineData("x.ab?generation=a.b", "ab")]
    [InlineData("x.pg", "pg")]
    public void Suffix_is_the_first_table_entry_inside_the_extension(string address, string suffix) =>
        Assert.Equal(suffix, PathTools.GetSuffix(address));

    [Theory]
    [InlineData("330_assets_bundles_levels_1.ab?generation=../../etc")]
    [InlineData("330_assets_bundles_levels_1.ab?generation=a/b")]
    [InlineData("330_assets_bundles_levels_1.ab?generation=C:x")]
    [InlineData("330_assets_bundles_levels_1.ab?generation=a\\b")]
    [InlineData("..ab")]
    [InlineData("x.ab?generation=1&y=2")]
    [InlineData("x.ab?generation=\u0000")]
    [InlineData("https://cdn.example/ev il.ab")]
    public void Unsafe_names_and_generations_are_refused(string address)
    {
        Assert.Throws<ArgumentException>(() => PathTools.GetSavePath(address, ""));
        // The Try form refuses the same addresses by returning false, for callers that can't
        // handle an exception.
        Assert.False(PathTools.TryGetSavePath(address, out _));
        // A refusal must not leave anything behind either: no file or folder may appear outside
        // the data and packaged folders.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(TempRoot, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(Path.Combine(TempRoot, "Data"), StringComparison.Ordinal) && !f.StartsWith(PackagedRoot, StringComparison.Ordinal));
    }

    /// <summary>
    /// These pairs would collide if a name were cut at the wrong dot, its extension shortened to
    /// the table entry or its generation ignored.
    /// </summary>
    [Theory]
    [InlineData("x/a.b.json", "b.json")]
    [InlineData("a.pngx", "a.png")]
    [InlineData("MainLineDB.json?generation=1.0", "MainLineDB.json?generation=1.0.0")]
    [InlineData("level_1.ab?generation=2", "level_1.ab?generation=3")]
    public void Different_names_never_share_a_cache_file(string a, string b) =>
        Assert.NotEqual(PathTools.GetSavePath(a), PathTools.GetSavePath(b));

    [Fact]
    public void Same_address_twice_gives_one_path_and_load_path_maps_back()
    {
        const string address = "https://cdn.example/Bundles/Content/330_assets_bundles_levels_5.ab?generation=2";
        var first = PathTools.GetSavePath(address);
        Assert.Equal(first, PathTools.GetSavePath(address));
        Assert.Single(Directory.GetDirectories(CacheRoot));
        var load = PathTools.GetLoadPath(address);
        Assert.Equal("file://" + first, load);
        // The load path has no query left, since the generation is already in the file name, and
        // must still map to the same file.
        Assert.Equal(first, PathTools.GetSavePath(load));
    }

    [Fact]
    public void Packaged_path_lies_under_the_shipped_bundles_and_refuses_escapes()
    {
        Assert.Equal(Path.Combine(PackagedRoot, "Bundles", "a_generation=1.ab"), PathTools.GetInStreamPath("a_generation=1.ab"));
        // A path that climbs out is refused with an exception, not shortened to a valid one.
        Assert.Throws<ArgumentException>(() => PathTools.GetInStreamPath("../a.ab"));
        Assert.Equal(Path.Combine(PackagedRoot, "Cache"), PathTools.StreamPath);
        Assert.EndsWith("/Android/", PathTools.GetAssetOutPath(13));
        Assert.Equal("", PathTools.GetAssetOutPath(2));
    }
}
