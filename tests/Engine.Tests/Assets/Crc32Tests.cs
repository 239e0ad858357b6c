/*
 * Compares Crc32.Compute with a slow bitwise reference and with the well-known check value for
 * "123456789".
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public class Crc32Tests
{
    /// <summary>The polynomial taken a bit at a time: the definition the packages were written with.</summary>
    private static uint BitByBit(ReadOnlySpan<byte> data)
    {
        // An empty input skips the loop and gives ~0xFFFFFFFF = 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The lengths fall on and around 16 and 64, and 4099 is 64 * 64 + 3, a long run with a short
    /// tail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(4099)]
    public void Matches_the_polynomial_taken_bit_by_bit_at_every_block_edge(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(BitByBit(data), Crc32.Compute(data));
    }

    [Fact]
    public void Gives_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
}
