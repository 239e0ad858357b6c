/*
 * Checks that LoadUtils puts images and sounds on scene components, from the packaged folder or
 * from a web address. The constructor writes a one-pixel image, starts a headless host, makes its
 * world current and points the shared ResourceLoader at the packaged folder, in that order.
 * Shipped assets are set before the call returns, while a web image needs the host to be stepped
 * until its callback runs. Dispose undoes the shared state.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

/// <summary>Images and sounds set from the shipped files or from a web address.</summary>
// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class LoadUtilsTests : BundleTestBase
{
    private readonly LoopbackCdn _cdn = new();
    private readonly HeadlessHost _host;
    private readonly BuiltInResources _savedResources = ResourceLoader.Instance.Resources;

    public LoadUtilsTests()
    {
        Directory.CreateDirectory(Path.Combine(PackagedRoot, "UI"));
        File.WriteAllBytes(Path.Combine(PackagedRoot, "UI", "star.png"), Png1x1);
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = TempRoot });
        World.Current = _host.World;
        // The loader is the game's (the host's world's).
        ResourceLoader.Instance.Resources = new BuiltInResources(PackagedRoot);
    }

    public override void Dispose()
    {
        // Done while the host's world is still current, so that Instance is the loader the
        // constructor changed.
        ResourceLoader.Instance.Resources = _savedResources;
        _host.Dispose();
        World.Current = null;
        _cdn.Dispose();
        base.Dispose();
    }

    private Image NewImage() => _host.World.CreateRoot("img").AddComponent<Image>();

    /// <summary>
    /// The address is cut at its first dot, so UI/star.anything.else finds star.png. The error line
    /// for the missing moon also shows the address after the cut.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> ShippedImages => new()
    {
        // address, sprite set, error handler called, error line
        { "UI/star", "star", false, null },
        { "UI/star.png", "star", false, null },
        { "UI/star.anything.else", "star", false, null },
        { "UI/moon.png", null, true, "LoadUtils SetImage error: UI/moon" },
    };

    [Theory]
    [MemberData(nameof(ShippedImages))]
    public void A_shipped_image_is_set_by_its_path_before_the_first_dot(string address, string? sprite, bool failed, string? error)
    {
        var image = NewImage();
        int finished = 0, errors = 0;

        LoadUtils.SetImage(address, image, () => finished++, () => errors++);

        Assert.Equal(sprite, image.Sprite?.Name);
        // Exactly one of the two handlers runs, and it runs once.
        Assert.Equal((sprite != null ? 1 : 0, failed ? 1 : 0), (finished, errors));
        if (error != null) Assert.True(LogSink.Contains(error));
    }

    [Fact]
    public void Nothing_is_set_on_a_destroyed_image_or_from_an_empty_address()
    {
        var image = NewImage();
        var finished = 0;
        // The image is still alive here, so only the empty address can stop this call. The next
        // has no image, and the last has one whose node is gone; none may throw or report
        // completion.
        LoadUtils.SetImage("", image, () => finished++);
        LoadUtils.SetImage("UI/star", null, () => finished++);
        image.Node.DestroyNow();
        LoadUtils.SetImage("UI/star", image, () => finished++);

        Assert.Null(image.Sprite);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_web_image_arrives_through_the_cache_and_is_set()
    {
        _cdn.Put("/UI/sun.png", Png1x1);
        var image = NewImage();
        var finished = 0;

        LoadUtils.SetImage(_cdn.Root + "/UI/sun.png", image, () => finished++);

        var wait = System.Diagnostics.Stopwatch.StartNew();
        // Nothing else advances frames in this test, so the loop steps the host itself and gives
        // up after 30 seconds.
        while (finished == 0 && wait.Elapsed < TimeSpan.FromSeconds(30)) { _host.Step(); Thread.Sleep(5); }
        Assert.True(finished == 1, "the web image never arrived: " + string.Join("\n", LogSink.Lines.Select(l => l.Message)));
        Assert.NotNull(image.Sprite);
        // The file in the cache shows that the image went through the disk and not straight from
        // the response.
        Assert.True(File.Exists(PathTools.GetSavePath(_cdn.Root + "/UI/sun.png")));
    }

    /// <summary>
    /// The sheet star.png holds a sprite of its own name only. Asking for moon leaves the image
    /// empty and logs the path of the sheet.
    /// </summary>
    [Theory]
    [InlineData("star", true)]
    [InlineData("moon", false)]
    public void A_sheet_sprite_is_set_only_by_its_own_name(string name, bool set)
    {
        var image = NewImage();
        LoadUtils.SetChildImage(image, "UI/star", name);

        Assert.Equal(set, image.Sprite != null);
        Assert.Equal(!set, LogSink.Contains("SetChildImage url error:UI/star"));
    }

    [Fact]
    public void A_shipped_sound_is_set_and_played()
    {
        // 800 samples at 8000 Hz make 0.1 s of silence. The clip takes its name from the file name
        // without the extension.
        File.WriteAllBytes(Path.Combine(PackagedRoot, "UI", "ding.wav"), AudioClip.FromPcm("ding", 8000, 1, new short[800]).ToWav());
        var source = _host.World.CreateRoot("sound").AddComponent<SoundChannel>();

        LoadUtils.SetAudio("UI/ding.wav", source);

        Assert.Equal("ding", source.Clip?.Name);
        Assert.True(source.IsPlaying);
    }
}
