using PuzzleGame.App;

namespace Game.Tests.App;

public class ResolutionTests : AppFixture
{
    [Theory]
    [InlineData(1080, 2400, 1080, 2400)] // narrower than the design: the target is not narrower than the screen
    [InlineData(1440, 2560, 1080, 1920)]
    [InlineData(1440, 3120, 1080, 2340)]
    [InlineData(720, 1280, 720, 1280)]   // smaller than the design: kept
    [InlineData(1600, 2560, 1200, 1920)]
    [InlineData(2048, 2732, 1440, 1920)] // target width 1439 is made even upwards, still below the screen
    [InlineData(540, 960, 540, 960)]     // the desktop window's default
    [InlineData(721, 1281, 720, 1280)]   // odd sides kept from the screen are made even downwards, never above it
    [InlineData(1081, 1920, 1080, 1920)]
    [InlineData(3000, 1000, 3000, 1000)] // landscape: target width 5760 is wider, so kept
    public void Fits_the_design_size_and_never_raises(int w, int h, int expectedW, int expectedH)
    {
        var result = PuzzleGame.App.Game.ComputeResolution(w, h);

        Assert.Equal((expectedW, expectedH), result);
        Assert.True(result!.Value.Width <= w && result.Value.Height <= h);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1920)]
    [InlineData(1080, 0)]
    public void An_empty_screen_changes_nothing(int w, int h) =>
        Assert.Null(PuzzleGame.App.Game.ComputeResolution(w, h));

    [Fact]
    public void No_screen_size_is_ever_raised_or_left_odd()
    {
        for (var w = 300; w <= 2200; w += 37)
        for (var h = 500; h <= 3200; h += 53)
        {
            var (nw, nh) = PuzzleGame.App.Game.ComputeResolution(w, h)!.Value;
            Assert.True(nw <= w && nh <= h, $"{w}x{h} became {nw}x{nh}");
            Assert.True(nw % 2 == 0 && nh % 2 == 0, $"{w}x{h} became {nw}x{nh}");
        }
    }

    [Fact]
    public void The_start_up_applies_the_fitted_size_to_the_window()
    {
        Host.Resize(1441, 2561);
        (int, int)? applied = null;
        StartGame(applyResolution: (w, h) => applied = (w, h));

        Host.Step();

        Assert.Equal((1080, 1920), applied);
        Assert.True(LogSink.Contains("SetResolution old = 1441/2561, new = 1080/1920"));
    }
}
