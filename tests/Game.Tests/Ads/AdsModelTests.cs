/*
 * Drives the ad state record by setting properties on a model, moving the test clock through
 * Clock.Offset, and comparing the JSON text that lands in the preferences. AdsModel.Create reads
 * that same text back, so a test can plant a stored value first or create a second model to see
 * what was saved. Pausing the host or taking its focus away stands for the writes that ignore the
 * time limit.
 */
using System.Globalization;
using PuzzleGame.Ads;

namespace Game.Tests.Ads;

/// <summary>The ad state under "AdsModel": its stored form, the two-second write throttle and the forced writes.</summary>
public sealed class AdsModelTests : AdsFixture
{
    private string Stored => Prefs.GetString(AdsModelStorage.StorageKey, "");

    [Fact]
    public void A_change_within_two_seconds_waits_for_the_next_write_and_a_pause_forces_it()
    {
        var model = AdsModel.Create();
        model.TchAD001RevValue = 0.001;
        Assert.Contains("\"tchAd001Value\":0.001", Stored);

        // One second is still inside the two-second window, so 0.002 stays in memory and the
        // stored text keeps 0.001 until the pause.
        Clock.Offset += 1;
        model.TchAD001RevValue = 0.002;
        Assert.Contains("\"tchAd001Value\":0.001", Stored);

        Host.SetPaused(true);
        Assert.Contains("\"tchAd001Value\":0.002", Stored);
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(2.1, true)]
    public void An_unforced_write_needs_more_than_two_seconds(double later, bool written)
    {
        // The first change opens the window and the second falls at its edge: at exactly 2.0
        // seconds it is held back, at 2.1 it is written, so the limit itself does not count as
        // elapsed.
        var model = AdsModel.Create();
        model.BuyNoAds = true;
        Clock.Offset += later;
        model.HasFirstRadsReward = true;
        Assert.Equal(written, Stored.Contains("\"hasFirstRadsReward\":true"));
    }

    [Fact]
    public void Losing_focus_writes_and_the_stored_form_keeps_its_key_order()
    {
        var model = AdsModel.Create();
        model.BuyNoAds = true;
        Clock.Offset += 0.5;
        model.tchAd02Value = 0.15;
        Host.SetFocus(false);
        // The whole text is compared, so renaming, reordering or adding a key breaks this test.
        // The 0.15 set only half a second after the first change is present because losing focus
        // forces the write.
        Assert.Equal("{\"hasFirstRadsReward\":false,\"tchAd001Value\":0.0,\"tchAd02Value\":0.15,\"buyNoAds\":true,\"prevFbAdDate\":\"\"}", Stored);
        Assert.True(AdsModel.Create().BuyNoAds);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    public void Empty_or_unreadable_text_gives_the_defaults(string text)
    {
        Prefs.SetString(AdsModelStorage.StorageKey, text);
        var model = AdsModel.Create();
        Assert.Equal((false, 0.0, 0.0, false), (model.HasFirstRadsReward, model.TchAD001RevValue, model.TchAD02RevValue, model.BuyNoAds));
        Assert.Equal(new DateTime(1970, 1, 1), model.PreviousFBAdRevenueDate);
    }

    [Fact]
    public void The_revenue_date_keeps_minutes_and_text_that_is_no_date_reads_as_1970()
    {
        var model = AdsModel.Create();
        model.PreviousFBAdRevenueDate = new DateTime(2026, 2, 27, 13, 45, 31);
        // The date is held as text in the current culture's short "g" pattern, which has no
        // seconds, so 13:45:31 comes back as 13:45:00.
        Assert.Equal(new DateTime(2026, 2, 27, 13, 45, 0), model.PreviousFBAdRevenueDate);
        Assert.Equal(new DateTime(2026, 2, 27, 13, 45, 0).ToString("g", CultureInfo.CurrentCulture), model.prevFbAdDate);
        model.prevFbAdDate = "yesterday";
        Assert.Equal(new DateTime(1970, 1, 1), model.PreviousFBAdRevenueDate);
    }

    [Fact]
    public void Creating_the_record_makes_the_services_object_when_there_is_none()
    {
        Assert.Null(World.Find("TuvoSDK"));
        AdsModel.Create();
        var node = World.Find("TuvoSDK");
        Assert.NotNull(node?.GetComponent<AdsModelStorage>());
        AdsModel.Create();
        Assert.Single(World.Roots, r => r.Name == "TuvoSDK");
    }
}
