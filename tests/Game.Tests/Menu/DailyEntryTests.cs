using PuzzleGame.App;
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

/// <summary>The daily entry of the main screen: its date, done mark, wiggle and the layout by screen shape.</summary>
public sealed class DailyEntryTests : MenuFixture
{
    public DailyEntryTests()
    {
        Assert.True(LanguageSetup.LoadUiTerms(Engine.Assets.BuiltInResources.Default));
        LocalizationPackage.CurrentLanguageCode = "en";
    }

    [Fact]
    public void The_daily_key_and_banner_read_the_local_date_without_leading_zeros()
    {
        var date = new DateTime(2024, 3, 7);
        Assert.Equal("2024-3-7", UIMainView.DailyKey(date));
        Assert.Equal("March 7,2024", UIMainView.DailyBannerText(date, done: false));
        Assert.Equal("Completed!", UIMainView.DailyBannerText(date, done: true));
    }

    [Fact]
    public void The_entry_shows_the_day_and_month_and_wiggles_every_ten_seconds()
    {
        Clock.Now = new DateTimeOffset(2026, 3, 7, 9, 0, 0, TimeSpan.Zero);
        Passed(3);
        var main = OpenMain();
        Assert.Equal("7", main.txtDailyDay!.Text);
        Assert.Equal("March", main.txtDays!.Text);
        Assert.False(main.objDailyComplete!.ActiveSelf);
        Assert.NotEqual(-1, main.DailyTimer);

        var button = main.btnChallenge!.Node;
        Host.StepSeconds(10.05);
        // The wiggle starts from nothing and a quarter turn back.
        Assert.True(button.Rect.LocalScale.X < 1 && button.Rect.LocalRotation < 0);
        Host.StepSeconds(0.5);
        Assert.Equal(1f, button.Rect.LocalScale.X, 3);
        Assert.Equal(0f, button.Rect.LocalRotation, 3);
    }

    // screen size, whether the tall banner replaces the daily button
    [Theory]
    [InlineData(1080, 2400, true)]
    [InlineData(1080, 2198, true)]
    [InlineData(1080, 2160, false)]
    [InlineData(1080, 1920, false)]
    public void Tall_screens_take_the_daily_banner(int width, int height, bool banner)
    {
        Passed(3);
        Host.Resize(width, height);
        Host.Step(2);
        var main = OpenMain();
        Host.Step(3);
        Assert.Equal(banner, main.objDailyNode!.ActiveSelf);
        Assert.Equal(!banner, main.btnChallenge!.Node.ActiveSelf);
        var text = main.objDailyNode.Find("Daily/txt_dailyTime")!.GetComponent<Engine.UI.Label>()!.Text;
        Assert.Equal(UIMainView.DailyBannerText(Clock.Now.DateTime, done: false), text);
        if (banner)
        {
            // The banner fills the band between the top bar and the carousel.
            var layout = main.objLayoutVer!.Rect;
            Assert.True(layout.Height > 0);
        }
    }
}
