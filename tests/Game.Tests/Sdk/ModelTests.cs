/*
 * Tests the SDK's saved model: when a change reaches the preferences and when it is flushed to
 * disk, the exact stored text, and what loading makes of damaged data. The in-memory preferences
 * show both sides, GetString giving the current text and Stored the last flushed one, and the
 * model's clock follows the host's stepped time.
 */
using Engine.Storage;
using PuzzleGame.Sdk;

namespace Game.Tests.Sdk;

public class ModelTests : SdkFixture
{
    /// <summary>
    /// The clock is a fixed date plus the host's unscaled time, so stepping the host also moves the
    /// three-second flush limit.
    /// </summary>
    private TuvoSDKModel NewModel(IPreferences? prefs = null) =>
        new(prefs ?? Prefs, () => new DateTime(2026, 1, 1).AddSeconds(Host.World.Time.UnscaledTime));

    [Fact]
    public void Changes_rewrite_the_key_at_once_but_flush_at_most_once_per_three_seconds_of_the_fixed_step()
    {
        var model = NewModel();
        model.BPlay = 1; // first change flushes at once: 1970 is long past
        Assert.Equal(1, model.FlushCount);
        Assert.Contains("\"b_play\":1", Prefs.Stored[TuvoSDKModel.PrefKey].String);

        Host.StepSeconds(1);
        model.BPlay = 2;
        Assert.Equal(1, model.FlushCount);
        Assert.Contains("\"b_play\":2", Prefs.GetString(TuvoSDKModel.PrefKey));
        Assert.Contains("\"b_play\":1", Prefs.Stored[TuvoSDKModel.PrefKey].String); // the disk copy lags

        // The flush was at 0 s. The change at 2.9 s is still too early, and the one at 3.1 s
        // flushes.
        Host.StepSeconds(1.9);
        model.BPlay = 3;
        Assert.Equal(1, model.FlushCount);
        Host.StepSeconds(0.2);
        model.BPlay = 4;
        Assert.Equal(2, model.FlushCount);
        Assert.Contains("\"b_play\":4", Prefs.Stored[TuvoSDKModel.PrefKey].String);

        // A forced save ignores the interval, although the last flush was at this same moment.
        model.Save(true);
        Assert.Equal(3, model.FlushCount);
    }

    [Fact]
    public void Stored_form_has_all_six_keys_in_order_and_reads_back_in_a_new_run()
    {
        var model = NewModel();
        model.UserId = "u1";
        model.BLevel = 12;
        model.IsNoAds = true;
        model.AddReceipt("r1", "coins_small", "com.game.coins1", false);

        // Compared as whole text, so a renamed, missing or reordered key fails.
        Assert.Equal("{\"uid\":\"u1\",\"b_level\":12,\"b_play\":0,\"no_ads\":true,\"debug_mode\":false,\"purchased\":"
            + "[{\"productName\":\"coins_small\",\"productId\":\"com.game.coins1\",\"receipt\":\"r1\",\"appleProductIsRestored\":false}]}",
            Prefs.GetString(TuvoSDKModel.PrefKey));

        model.Save(true);
        var again = NewModel(Prefs.Reopen());
        Assert.Equal("u1", again.UserId);
        Assert.Equal(12, again.BLevel);
        Assert.True(again.IsNoAds);
        Assert.True(again.IsIapUser);
        Assert.True(again.HasPurchasedProduct("r1"));
        // Receipts are matched with regard to case.
        Assert.False(again.HasPurchasedProduct("R1"));
    }

    [Fact]
    public void B_level_is_never_lowered_and_a_receipt_is_stored_once()
    {
        var model = NewModel();
        model.BLevel = 12;
        model.BLevel = 10;
        model.BLevel = 12;
        Assert.Equal(12, model.BLevel);
        Assert.Single(Lines, l => l.Contains("Set b_level [10] should not be less than original value [12]"));

        // The receipt text alone decides what is a duplicate: the second call differs in name and
        // id, yet the first entry stays.
        model.AddReceipt("same", "first", "id1", false);
        model.AddReceipt("same", "second", "id2", true);
        Assert.Single(model.Purchased);
        Assert.Equal("first", model.Purchased[0].productName);
    }

    /// <summary>
    /// Unreadable text gives the defaults. Unknown keys are ignored on loading and disappear with
    /// the next write, and repeated receipts shrink to one.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":\"x\",\"b_level\":3,\"extra_key\":42}", "x", 3)]
    [InlineData("not json at all", "", 0)]
    [InlineData("", "", 0)]
    [InlineData("{\"purchased\":[{\"receipt\":\"a\"},{\"receipt\":\"a\"}],\"b_level\":1}", "", 1)]
    public void Loading_tolerates_unknown_keys_bad_text_and_stored_duplicates(string stored, string uid, int bLevel)
    {
        Prefs.SetString(TuvoSDKModel.PrefKey, stored);
        var model = NewModel();
        Assert.Equal(uid, model.UserId);
        Assert.Equal(bLevel, model.BLevel);
        Assert.True(model.Purchased.Count <= 1);
        model.BPlay = 1;
        Assert.DoesNotContain("extra_key", Prefs.GetString(TuvoSDKModel.PrefKey));
    }
}
