/*
 * Builds ad tracking records straight from their constructors and checks what they would hand to
 * the analytics backends, with no service, host or network involved. A table-driven test covers
 * the shared contract of name, ordered keys, backend switches and priority. The remaining tests
 * cover values that depend on the input: empty text, numeric error codes, and the chain from a
 * paid record to an impression record to its attribution form. No state is shared, so the tests
 * can run in any order.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;

namespace Game.Tests.Ads;

/// <summary>What each ad record sends: names, data keys in order, the "not_set" rules and the backends.</summary>
public sealed class AdEventRecordTests
{
    /// <summary>
    /// A row holds the record, its expected event name and its expected keys in sending order. An
    /// optional key depends on its argument: the rewarded row passes an empty last argument and
    /// expects no review_creative_id, while the banner paid row passes "rv" and expects that key
    /// last.
    /// </summary>
    public static TheoryData<ITrackingEvent, string, string[]> Records => new()
    {
        { new BadsLoadEvent("u", "p"), "bads_load", ["item_name", "item_category"] },
        { new BadsImpEvent("u", "p"), "bads_imp", ["item_name", "item_category"] },
        { new BadsClickEvent("u", "p"), "bads_clk", ["item_name", "item_category"] },
        { new RadsFirstRewardedEvent("u", "p"), "first_rads_rewarded", ["item_name", "item_category"] },
        { new IadsLoadedEvent("u", "p", 12, "src", "np", "wf"), "iads_loaded", ["item_name", "item_category", "duration"] },
        { new RadsFailedEvent("u", "p", 204, 3, "wf"), "rads_failed", ["item_name", "item_category", "error_code", "duration"] },
        { new IadsImpEvent("u", "src", "ap", "cr", "p", "MAX", "rv"), "iads_imp",
            ["ad_platform", "ad_source", "ad_unit_name", "ad_placement", "ad_creative_id", "item_category", "review_creative_id"] },
        { new RadsRewardedEvent("u", "USD", "src", "ap", "cr", "p", 0.1, "MAX", ""), "rads_rewarded",
            ["value", "currency", "ad_platform", "ad_source", "ad_unit_name", "ad_placement", "ad_creative_id", "item_category"] },
        { new IadsCloseEvent("u", "p", 30), "iads_close", ["item_category", "duration"] },
        { new BadsPaidEvent("u", "USD", "src", "ap", "cr", "BANNER", "p", 0.1, "MAX", "rv"), "bads_paid",
            ["value", "currency", "ad_platform", "ad_source", "ad_unit_name", "ad_placement", "ad_creative_id", "item_category", "review_creative_id"] },
        { new BadsHideEvent(2, 1), "bads_hide", ["loaded_times", "failed_times"] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_send_their_name_and_data_in_order(ITrackingEvent record, string name, string[] keys)
    {
        Assert.Equal(name, record.EventName);
        Assert.Equal(keys, record.Data!.Keys);
        // The two asserts pin four switches: the && needs both of its backends on, and the ||
        // under Assert.False needs both of its backends off.
        Assert.True(record.Setting!.EnableAppServicesAnalytics && record.Setting.EnableTuvoAnalytics);
        Assert.False(record.Setting.EnableAttributionAnalytics || record.Setting.EnableSocialAnalytics);
        Assert.Equal((int)EventPriority.Default, record.Priority);
    }

    [Fact]
    public void A_click_with_empty_placements_sends_not_set_but_a_revenue_record_sends_them_empty()
    {
        // The three empty arguments in a row are placement, creative id and category, and the
        // click record replaces them with "not_set". The paid record below keeps its empty
        // placement and category as they are, but leaves the review id out altogether when it is
        // empty.
        var click = new IadsClickEvent("u", "USD", "src", "", "", "", 0.1, "MAX", "");
        Assert.Equal(("not_set", "not_set", "not_set"), (click.Data!["ad_placement"], click.Data["ad_creative_id"], click.Data["item_category"]));
        var paid = new IadsPaidEvent("u", "USD", "src", "", "", "INTER", "", 0.1, "MAX", "");
        Assert.Equal(("", ""), (paid.Data!["ad_placement"], paid.Data["item_category"]));
        Assert.False(paid.Data.ContainsKey("review_creative_id"));
    }

    [Theory]
    [InlineData(204, "204")]
    [InlineData(-1009, "-1009")]
    public void A_failed_load_sends_its_code_as_decimal_text(int code, string text) =>
        Assert.Equal(text, new IadsFailedEvent("u", "p", code, 0, "wf").Data!["error_code"]);

    [Fact]
    public void A_revenue_record_yields_the_impression_record_and_the_attribution_form()
    {
        // Currency and placement are left empty on purpose. The conversions must fill them in,
        // giving "not_set" for the placement in the impression and "USD" for the currency in the
        // attribution form.
        var paid = new RadsPaidEvent("unit", "", "AppLovin", "", "cr", "REWARDED", "Level_Reward", 0.25, "MAX", "");
        var impression = paid.ToAdImpressionEvent();
        Assert.Equal("ad_impression", impression.EventName);
        Assert.Equal(["value", "currency", "ad_platform", "ad_source", "ad_format", "ad_unit_name", "ad_placement", "ad_creative_id"], impression.Data!.Keys);
        Assert.Equal("not_set", impression.Data["ad_placement"]);
        Assert.Equal((int)EventPriority.Emergence, impression.Priority);
        Assert.True(impression.Setting!.EnableAttributionAnalytics && impression.Setting.EnableAppServicesAnalytics && impression.Setting.EnableTuvoAnalytics);
        Assert.False(impression.Setting.EnableSocialAnalytics);

        var adjust = impression.ToAdjustAdImpressionEvent();
        Assert.Equal("USD", adjust.currency);
        Assert.Equal(["value", "currency", "adSource", "adUnitId", "adPlacement", "adPlatform", "adFormat", "adCreativeId"], adjust.ToDictionary().Keys);
        // The text form has its own order, platform before source and unit, unlike the dictionary
        // keys checked above. Lines are joined by a bare \n with none at the end.
        Assert.Equal("eventName: ad_impression\nvalue: 0.25\ncurrency: USD\nadPlatform: MAX\nadSource: AppLovin\nadFormat: REWARDED\n"
            + "adUnitId: unit\nadPlacement: not_set\nadCreativeId: cr", adjust.ToString());
    }
}
