/*
 * Checks how the address of the metadata service is reduced to a bare origin. One test feeds texts
 * to QaToolSettings.ParseHost; the other loads the game's own settings from the source tree, found
 * by walking up from the test output folder.
 */
using PuzzleGame.Devtools;

namespace Game.Tests.Devtools;

/// <summary>The address of the QA tools' metadata service: typed at the start, else the build setting.</summary>
public sealed class QaHostTests
{
    /// <summary>
    /// A trailing slash, outer blanks, upper case and the scheme's default port drop out, so http
    /// with port 80 loses the port while 5001 stays.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5001", "http://127.0.0.1:5001")]
    [InlineData("https://qa.example.com/", "https://qa.example.com")]
    [InlineData(" http://10.0.0.2:80 ", "http://10.0.0.2")]
    [InlineData("HTTP://Qa.Example:8080", "http://qa.example:8080")]
    [InlineData("http://127.0.0.1:5001/tuvo", null)]
    [InlineData("http://127.0.0.1:5001/?act=x", null)]
    [InlineData("http://127.0.0.1:5001/#top", null)]
    [InlineData("http://user:pw@127.0.0.1:5001", null)]
    [InlineData("ftp://127.0.0.1:5001", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("127.0.0.1:5001", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_an_http_or_https_host_and_port_is_taken(string? text, string? origin) =>
        Assert.Equal(origin, QaToolSettings.ParseHost(text));

    [Fact]
    public void The_shipped_build_setting_keeps_the_former_built_in_address_and_reads_as_a_host()
    {
        var shipped = PuzzleGame.App.GameSettings.Load(Path.Combine(RepoRoot(), "src", "Game", "app", "Resources"));
        Assert.Equal("http://192.168.1.100:5001", shipped.QaServiceHost);
        // The stored text must already be in reduced form: with a trailing slash it would differ
        // from its parsed value.
        Assert.Equal(QaToolSettings.ParseHost(shipped.QaServiceHost), shipped.QaServiceHost);
    }

    private static string RepoRoot()
    {
        // Parent is null at the file system root, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleGame.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root is not above the test folder.");
    }
}
