/*
 * Checks the mediation's pure helpers and small objects directly, with no host, network or running
 * clock. Tables of inputs pin down the retry delay, colour parsing and segment values, including
 * empty, malformed and boundary input. The remaining tests cover the creative-id cache, the event
 * records, the unit-id list, the profile builder and the store address. Time-based cases pass in a
 * fixed moment as the present, so their results do not depend on when they run.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The mediation's small pieces: waits, colours, segments, the creative-id ring, event building and the profile's ids.</summary>
public sealed class MediationPiecesTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Zero and one retries both wait 2 s, then the wait is two to the power of the count: 5 gives
    /// 32 and 6 gives 64. A count of 40 stays at 64 and a negative one is taken as the lowest.
    /// </summary>
    [Theory]
    [InlineData(0, 2), InlineData(1, 2), InlineData(2, 4), InlineData(3, 8), InlineData(5, 32), InlineData(6, 64), InlineData(40, 64), InlineData(-3, 2)]
    public void The_retry_delay_doubles_up_to_64_seconds(int retries, int seconds) => Assert.Equal(seconds, MaxAdHelper.GetRetryDelaySeconds(retries));

    /// <summary>
    /// The digits form one number whose lowest byte is red. "1234567" is 0x01234567, so red is
    /// 0x67, green 0x45, blue 0x23 and alpha 0x01; "#FF0000" is therefore blue with zero alpha.
    /// Each # is dropped wherever it stands, and fewer than six digits give all zeros.
    /// </summary>
    [Theory]
    [InlineData("#000000", 0, 0, 0, 0)]
    [InlineData("#FF0000", 0, 0, 1, 0)]
    [InlineData("#0000FF", 1, 0, 0, 0)]
    [InlineData("#FF00FF00", 0, 1, 0, 1)]
    [InlineData("8000FF00", 0, 1, 0, 128 / 255f)]
    [InlineData("#0D000000", 0, 0, 0, 13 / 255f)]
    [InlineData("#0000000D", 13 / 255f, 0, 0, 0)]
    [InlineData("##FF#0000", 0, 0, 1, 0)]
    [InlineData("1234567", 0x67 / 255f, 0x45 / 255f, 0x23 / 255f, 0x01 / 255f)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData("#12345", 0, 0, 0, 0)]
    public void Colours_read_from_the_lowest_byte_up_red_green_blue_alpha(string? hex, float r, float g, float b, float a)
    {
        var c = MaxAdHelper.HexToColor(hex);
        // Channels are byte values divided by 255, so they are compared within a small tolerance
        // instead of exactly.
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A), (x, y) => Math.Abs(x.Item1 - y.Item1) < 1e-4 && Math.Abs(x.Item2 - y.Item2) < 1e-4
            && Math.Abs(x.Item3 - y.Item3) < 1e-4 && Math.Abs(x.Item4 - y.Item4) < 1e-4);
    }

    /// <summary>
    /// Non-hex letters, ten digits and a leading minus sign throw, unlike text that is merely too
    /// short, which gives zeros.
    /// </summary>
    [Theory]
    [InlineData("#GGHHII")]
    [InlineData("#1234567890")]
    [InlineData("-1234567")]
    public void Text_that_is_not_a_colour_of_at_most_eight_digits_is_a_format_error(string hex) =>
        Assert.Throws<FormatException>(() => MaxAdHelper.HexToColor(hex));

    /// <summary>
    /// "10203040" without its first two digits starts 20304. Seven characters give 0 although five
    /// would remain after the second, and letters among the five give 0 as well.
    /// </summary>
    [Theory]
    [InlineData("10203040", 20304), InlineData("1020304", 0), InlineData("", 0), InlineData("12abcde9", 0)]
    public void Build_numbers_take_five_digits_from_the_third(string build, int value) => Assert.Equal(value, MaxSegmentsManager.GetBuildNumber(build));

    /// <summary>
    /// "14.0.1" becomes 1401 and then 11401. Text that holds no number counts as 0, which leaves
    /// the bare 10000.
    /// </summary>
    [Theory]
    [InlineData("13", 10013), InlineData("12.1", 10121), InlineData("14.0.1", 11401), InlineData("", 10000), InlineData("beta", 10000)]
    public void Os_versions_drop_their_dots_and_add_10000(string os, int value) => Assert.Equal(value, MaxSegmentsManager.GetOSVersionInt(os));

    [Theory]
    [InlineData(0, 0), InlineData(7, 14), InlineData(30, 30), InlineData(31, 60), InlineData(200, 180), InlineData(-2, 0)]
    public void Lifetime_falls_in_the_first_bucket_at_least_its_days(int days, int bucket) =>
        Assert.Equal(bucket, MaxSegmentsManager.GetLTValue(Now.UtcDateTime.AddDays(-days).AddHours(-1), Now.UtcDateTime));

    [Theory]
    [InlineData("WIFI", 1), InlineData("mobile", 2), InlineData("mobile-vpn", 10), InlineData("cellular", 0), InlineData(null, 0)]
    public void Connections_map_to_their_segment_values(string? name, int value) => Assert.Equal(value, MaxSegmentsManager.GetConnectionValue(name));

    /// <summary>
    /// The limit is exclusive: exactly three days ago no longer counts.
    /// </summary>
    [Theory]
    [InlineData(2.9, 1), InlineData(3.0, 0), InlineData(20000, 0)]
    public void Recent_social_ad_revenue_counts_for_three_days(double daysAgo, int value) =>
        Assert.Equal(value, MaxSegmentsManager.GetFBAdRevenuePreviousValue(Now.UtcDateTime.AddDays(-daysAgo), Now.UtcDateTime));

    /// <summary>
    /// The number goes into the creative id, so different numbers are different cache keys; revenue
    /// can be varied alone to show that it is part of the key too.
    /// </summary>
    private static AdInfo Ad(int n, double revenue = 0.01) => new("unit", "net", "np", "cr" + n, revenue, "", "wf");

    [Fact]
    public void The_creative_id_ring_evicts_the_oldest_inserted_key_even_when_it_was_updated()
    {
        var cache = new MaxReviewCreativeIdCache(10);
        cache.AddOrUpdate(Ad(0), "first");
        // Updating replaces the value but leaves the key at its place in the eviction order.
        cache.AddOrUpdate(Ad(0), "updated");
        Assert.Equal("updated", cache.GetReviewedCreativeId(Ad(0)));
        // Keys 1 to 9 fill the ten places beside key 0; key 10 then pushes out key 0, the first
        // inserted.
        for (var i = 1; i <= 10; i++) cache.AddOrUpdate(Ad(i), "id" + i);
        Assert.Equal(10, cache.Count);
        Assert.Null(cache.GetReviewedCreativeId(Ad(0)));
        Assert.Equal("id1", cache.GetReviewedCreativeId(Ad(1)));
        Assert.Equal("id10", cache.GetReviewedCreativeId(Ad(10)));
        // The same creative with another revenue is a different key, so nothing is found.
        Assert.Null(cache.GetReviewedCreativeId(Ad(1, revenue: 0.02)));
    }

    [Fact]
    public void Event_records_fill_missing_texts_with_not_set_and_time_whole_milliseconds()
    {
        var start = Now.UtcDateTime.AddMilliseconds(-1234.9);
        var bare = new AdInfo("u", "", "", "", 0.5, "", "");
        // The fraction is cut off, not rounded: 1234.9 ms gives 1234.
        Assert.Equal(1234, MaxAdEventBundleFactory.GetEventDuration(start, Now.UtcDateTime));
        var banner = MaxAdEventBundleFactory.BuildBadsLoaded("u", null, start, bare);
        var inter = MaxAdEventBundleFactory.BuildIadsLoaded("u", null, start, bare);
        // The banner record keeps the ad's empty source as it is, while the interstitial record
        // replaces it with "not_set".
        Assert.Equal("", banner.adSource);
        Assert.Equal("not_set", inter.adSource);
        Assert.Equal("not_set", inter.placement);
        var failed = MaxAdEventBundleFactory.BuildIadsFailed("u", "Level_Reward", new AdError(204, "No Fill", null), start);
        Assert.Equal(204, failed.errorCode);
        Assert.Equal("Level_Reward", failed.placement);
        var paid = MaxAdEventBundleFactory.BuildRadsPaid("u", Ad(1), "p", "rc");
        Assert.Equal(("REWARDED", "np", "USD", "MAX"), (paid.adFormat, paid.adPlacement, paid.currency, paid.adPlatform));
    }

    /// <summary>
    /// Two ids are too few, so even the two that are there are not handed out; a fourth id is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "b", "i" }, "", "", "")]
    [InlineData(new[] { "b", "i", "r", "x" }, "b", "i", "r")]
    public void Short_unit_id_lists_give_no_ids_at_all(string[] ids, string banner, string inter, string rewarded)
    {
        new TuvoAdSettings { max_ids_android = ids.ToList() }.TryGetMaxUnitIds(out var b, out var i, out var r);
        Assert.Equal((banner, inter, rewarded), (b, i, r));
    }

    [Fact]
    public void The_builder_keeps_an_earlier_user_id_when_given_an_empty_one_and_prints_every_field()
    {
        // The background colour is not set here, so the #000000 expected in the printed text is
        // the profile's default.
        var profile = new AdInitConfigBuilder().SetUserId("user-1").SetUserId("").SetBannerUnitId("b").SetIsNoAds(true).Build();
        Assert.Equal("user-1", profile.uid);
        var text = profile.ToString();
        Assert.StartsWith("------ AdInitConfig ------", text);
        Assert.Contains("  bannerUnitId: b", text);
        Assert.Contains("  bannerBackColorHex: #000000", text);
        Assert.Contains("  isNoAds: True", text);
    }

    [Fact]
    public void A_store_address_that_is_not_a_uri_is_left_out_instead_of_failing()
    {
        var bidder = new SimulatedHeaderBidder();
        // The loader hands the address to the bidder while it is being constructed, so the bidder
        // is inspected and the loader itself is discarded.
        _ = new MaxCustomLoaderPubmatic(bidder, "not a uri");
        Assert.Null(bidder.StoreUrl);
        _ = new MaxCustomLoaderPubmatic(bidder, "https://store.example/app");
        Assert.Equal("https://store.example/app", bidder.StoreUrl!.ToString());
    }
}
