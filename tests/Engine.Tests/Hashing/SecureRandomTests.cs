/*
 * Tests `SecureRandom` by drawing large samples and checking their range, coverage and variety,
 * along with its refusal of bad arguments. The draws cannot be seeded or repeated here, so sample
 * sizes are chosen to make a chance failure negligible.
 */
using Engine.Hashing;

namespace Engine.Tests.Hashing;

public class SecureRandomTests
{
    [Theory]
    [InlineData(1, 255)]
    [InlineData(-3, 4)]
    [InlineData(0, 2)]
    public void Draws_every_value_of_a_range_and_none_outside_it(int from, int to)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 20_000; i++)
        {
            var value = SecureRandom.GetInt32(from, to);
            Assert.InRange(value, from, to - 1);
            seen.Add(value);
        }
        // The upper bound is exclusive. The widest range has 254 values, which 20,000 draws hit
        // about 79 times each on average, so a missing value points to a fault and not to luck.
        Assert.Equal(to - from, seen.Count);
    }

    [Fact]
    public void Fills_whole_buffers_that_differ_between_draws()
    {
        var a = SecureRandom.GetBytes(4096);
        var b = SecureRandom.GetBytes(4096);
        Assert.NotEqual(a, b);
        // A buffer left partly unfilled would keep a run of zeros at its end.
        Assert.Contains(a.AsSpan(4000).ToArray(), x => x != 0);
        Assert.Empty(SecureRandom.GetBytes(0));
    }

    [Fact]
    public void Strings_use_only_the_given_characters()
    {
        var text = SecureRandom.GetString("xyz", 300);
        Assert.Equal(300, text.Length);
        Assert.All(text, c => Assert.Contains(c, "xyz"));
        Assert.Equal(3, text.Distinct().Count());
    }

    [Fact]
    public void Refuses_empty_ranges_and_choices()
    {
        // `Assert.Throws` demands the exact type, so a derived exception such as
        // `ArgumentOutOfRangeException` would fail the first two checks.
        Assert.Throws<ArgumentException>(() => SecureRandom.GetInt32(5, 5));
        Assert.Throws<ArgumentException>(() => SecureRandom.GetString("", 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.GetBytes(-1));
    }
}
