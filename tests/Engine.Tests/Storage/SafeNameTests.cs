/*
 * Pins down which file names and relative paths storage accepts. The accept and refuse tests send
 * a name through SafeName.IsValid and Require, and refusals through Problem too, so verdict,
 * exception and reason have to agree. The path tests give SafePath.Combine and TryCombine the same
 * input and expect one path from both, or an exception from the first and false with null from the
 * second.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SafeNameTests
{
    [Theory]
    [InlineData("versions.json")]
    [InlineData("MainLineDB_generation=1.0.0.json")]
    [InlineData("330_assets_bundles_levels_12_generation=3.ab")]
    [InlineData("a-b_c.D9")]
    [InlineData(".hidden")]
    [InlineData("CONSOLE.txt")] // only the exact device names are reserved
    public void Accepts_plain_file_names(string name)
    {
        Assert.True(SafeName.IsValid(name));
        Assert.Equal(name, SafeName.Require(name));
    }

    /// <summary>
    /// The second value is a fragment of the text from Problem. A forbidden character is named by
    /// its code point, so the colon in "C:" gives U+003A. Device names are refused in lower case
    /// and with an extension too.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData(".", "current folder")]
    [InlineData("..", "..")]
    [InlineData("a..b", "..")]
    [InlineData("a/b", "separator")]
    [InlineData("a\\b", "separator")]
    [InlineData("/etc", "separator")]
    [InlineData("C:", "U+003A")]
    [InlineData("name with space", "U+0020")]
    [InlineData("tab\there", "U+0009")]
    [InlineData("nul\0byte", "U+0000")]
    [InlineData("caf\u00e9", "U+00E9")]
    [InlineData("q?x=1", "U+003F")]
    [InlineData("trailing.", "ends with a dot")]
    [InlineData("NUL", "reserved")]
    [InlineData("con.json", "reserved")]
    [InlineData("lpt1", "reserved")]
    public void Refuses_names_that_could_escape_or_collide_and_says_why(string? name, string reason)
    {
        Assert.False(SafeName.IsValid(name));
        Assert.Contains(reason, SafeName.Problem(name));
        var e = Assert.Throws<ArgumentException>(() => SafeName.Require(name, "bundle name"));
        Assert.Contains("bundle name", e.Message);
    }

    [Theory]
    [InlineData(SafeName.MaxLength, true)]
    [InlineData(SafeName.MaxLength + 1, false)]
    public void Length_is_capped(int length, bool valid) =>
        Assert.Equal(valid, SafeName.IsValid(new string('a', length)));

    [Theory]
    [InlineData("a.json", "a.json")]
    [InlineData("json/MainLineDB.json", "json/MainLineDB.json")]
    [InlineData("Cache\\ab\\x.ab", "Cache/ab/x.ab")]
    public void Combine_joins_safe_parts_inside_the_root(string relative, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "root");
        // The root ends in a separator here and has none in the TryCombine call; both must give
        // the same path.
        var path = SafePath.Combine(root + Path.DirectorySeparatorChar, relative);
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), path);
        Assert.True(SafePath.TryCombine(root, relative, out var same));
        Assert.Equal(path, same);
    }

    /// <summary>
    /// Parts are judged as written, not after resolving: "a/./b" would stay inside the root and is
    /// still refused, as are the empty parts in "a//b" and "a/".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("a/b c")]
    public void Combine_refuses_anything_that_leaves_the_root_or_has_an_unsafe_part(string relative)
    {
        var root = Path.Combine(Path.GetTempPath(), "root");
        Assert.Throws<ArgumentException>(() => SafePath.Combine(root, relative));
        Assert.False(SafePath.TryCombine(root, relative, out var path));
        Assert.Null(path);
    }
}
