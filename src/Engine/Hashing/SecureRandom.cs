using System.Security.Cryptography;

namespace Engine.Hashing;

/// <summary>
/// Unpredictable bytes for keys, tokens and ids, from the kernel's generator on Linux (the source the
/// system's crypto library seeds from), which spares loading that library for them; elsewhere from the
/// framework's generator.
/// </summary>
public static class SecureRandom
{
    private const string KernelSource = "/dev/urandom";

    public static void Fill(Span<byte> destination)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomNumberGenerator.Fill(destination);
            return;
        }
        using var source = File.OpenHandle(KernelSource, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        while (destination.Length > 0)
        {
            var read = RandomAccess.Read(source, destination, 0);
            if (read <= 0) throw new IOException($"{KernelSource} gave no bytes.");
            destination = destination[read..];
        }
    }

    public static byte[] GetBytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A uniformly drawn integer from <paramref name="fromInclusive"/> up to, not including, <paramref name="toExclusive"/>.</summary>
    public static int GetInt32(int fromInclusive, int toExclusive)
    {
        if (fromInclusive >= toExclusive) throw new ArgumentException("The range is empty.", nameof(toExclusive));
        var range = (uint)(toExclusive - fromInclusive);
        return (int)(fromInclusive + Uniform(NextDraw(), range));
    }

    /// <summary><paramref name="length"/> characters, each drawn uniformly from <paramref name="choices"/>.</summary>
    public static string GetString(ReadOnlySpan<char> choices, int length)
    {
        if (choices.IsEmpty) throw new ArgumentException("There is nothing to choose from.", nameof(choices));
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        // One read for every character's draw; a draw thrown back is drawn again on its own.
        var draws = GetBytes(length * 4);
        var chars = new char[length];
        for (var i = 0; i < length; i++)
            chars[i] = choices[(int)Uniform(BitConverter.ToUInt32(draws, i * 4), (uint)choices.Length)];
        return new string(chars);
    }

    private static uint NextDraw()
    {
        Span<byte> bytes = stackalloc byte[4];
        Fill(bytes);
        return BitConverter.ToUInt32(bytes);
    }

    /// <summary>
    /// The draw reduced to the range; draws past the largest multiple of the range are thrown back and
    /// drawn again, so every value is equally likely.
    /// </summary>
    private static uint Uniform(uint draw, uint range)
    {
        var limit = uint.MaxValue - uint.MaxValue % range;
        while (draw >= limit) draw = NextDraw();
        return draw % range;
    }
}
