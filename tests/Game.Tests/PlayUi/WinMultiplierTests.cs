/*
 * Checks two reward rules: which multiplier a slider position on the win screen gives, and when a
 * missed claim counts as lucky. The first class calls UIGameWin.GetMult with plain numbers. The
 * second works on the process-wide player record, with an in-memory store and a clock that the
 * test moves by hand, and puts the system clock back at the end.
 */
using Engine.Assets;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace Game.Tests.PlayUi;

public class WinMultiplierBandTests
{
    private static readonly int[] Defaults = [4, 6, 8, 10, 8, 6, 4];

    /// <summary>
    /// A band includes its lower edge: 0.0959 still reads the first, 0.096 the second. The centre
    /// is the middle of the band, (0.096 + 0.227) / 2 = 0.1615. The last band also includes 1, and
    /// values outside 0 to 1 give x1 with centre 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 0.048f)]
    [InlineData(0.05f, 4, 0.048f)]
    [InlineData(0.0959f, 4, 0.048f)]
    [InlineData(0.096f, 6, 0.1615f)]
    [InlineData(0.227f, 8, 0.299f)]
    [InlineData(0.5f, 10, 0.499f)]
    [InlineData(0.627f, 8, 0.7005f)]
    [InlineData(0.8f, 6, 0.8385f)]
    [InlineData(0.903f, 4, 0.9515f)]
    [InlineData(1f, 4, 0.9515f)]
    [InlineData(1.01f, 1, 0f)]
    [InlineData(-0.01f, 1, 0f)]
    public void Each_slider_value_reads_its_band(float value, int mult, float centre)
    {
        var (m, c) = UIGameWin.GetMult(value, Defaults);
        Assert.Equal(mult, m.Value);
        Assert.Equal(centre, c, 4);
    }

    [Fact]
    public void Fewer_than_seven_multipliers_read_x1_everywhere()
    {
        foreach (var v in new[] { 0f, 0.5f, 1f })
            Assert.Equal((1, 0f), (UIGameWin.GetMult(v, [4, 6, 8, 10, 8, 6]).Mult.Value, UIGameWin.GetMult(v, [4, 6, 8, 10, 8, 6]).Centre));
    }
}

// Runs with no game's world: the clock, store and player record it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public class LuckyRuleTests : IDisposable
{
    private DateTime _now = new(2026, 3, 1, 10, 0, 0);

    /// <summary>
    /// The clock is replaced before the daily counter is refreshed, so the counter belongs to the
    /// test's day and not to today.
    /// </summary>
    public LuckyRuleTests()
    {
        GameProcessState.Reset();
        LocalStoreage.Preferences = new Engine.Storage.MemoryPreferences();
        Utility.Time.Clock = new Clock(this);
        PlayerData.Instance.RefreshDayTenFailTimes();
    }

    public void Dispose()
    {
        Utility.Time.Clock = TimeProvider.System;
        GameProcessState.Reset();
    }

    /// <summary>
    /// Reads _now at each call, so changing the field moves the time at once. The UTC zone keeps
    /// the day's limit independent of the machine.
    /// </summary>
    private sealed class Clock(LuckyRuleTests owner) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(owner._now, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Period 0 looks up the day's count in data, period 1 the total; period 2 is never lucky here,
    /// even when both counts are listed.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 }, 1, 9, true)]
    [InlineData(0, new[] { 1 }, 2, 2, false)]
    [InlineData(1, new[] { 1, 5 }, 3, 5, true)]
    [InlineData(1, new[] { 1, 5 }, 1, 4, false)]
    [InlineData(2, new[] { 1 }, 1, 1, false)]
    public void The_rule_reads_the_day_or_the_total_counter(int period, int[] data, int day, int total, bool lucky) =>
        Assert.Equal(lucky, new LuckyRewardConfig { period_type = period, data = [.. data] }.IsLuckyReward(day, total));

    [Fact]
    public void The_first_missed_claim_of_each_day_is_lucky()
    {
        var rule = new LuckyRewardConfig();
        var player = PlayerData.Instance;
        // Nothing missed yet: no claim has been counted, none is lucky.
        Assert.False(rule.IsLuckyReward());
        player.AddDayTenFailTimes();
        player.AddTotalFailTimes();
        Assert.True(rule.IsLuckyReward());
        player.AddDayTenFailTimes();
        player.AddTotalFailTimes();
        Assert.False(rule.IsLuckyReward());
        // On the new day the refresh clears the daily count but not the total. The next miss is
        // therefore number 1 of the day and number 3 overall, which satisfies both rules checked
        // below.
        _now = _now.AddDays(1);
        player.RefreshDayTenFailTimes();
        player.AddDayTenFailTimes();
        player.AddTotalFailTimes();
        Assert.True(rule.IsLuckyReward());
        Assert.Equal(3, player.GetTotalFailTimes());
        Assert.True(new LuckyRewardConfig { period_type = 1, data = [3] }.IsLuckyReward());
    }
}
