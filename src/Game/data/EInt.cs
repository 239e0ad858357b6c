using System.Globalization;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// A 32-bit integer kept with its bytes out of their natural order, in memory and in its stored text,
/// so the balances are not found by a plain search of memory or of the preferences file.
/// Held order: b0, b2, b1, b3 (b0 the least significant byte).
/// </summary>
public sealed class EInt
{
    // Position in _values of b0, b1, b2, b3.
    private static readonly int[] HeldAt = [0, 2, 1, 3];

    private readonly byte[] _values = new byte[4];

    public EInt() { }

    public EInt(int value) => Value = value;

    /// <summary>Takes the four bytes as held bytes, in held order.</summary>
    public EInt(byte h0, byte h1, byte h2, byte h3)
    {
        _values[0] = h0;
        _values[1] = h1;
        _values[2] = h2;
        _values[3] = h3;
    }

    public int Value
    {
        get
        {
            uint v = 0;
            for (var b = 0; b < 4; b++) v |= (uint)_values[HeldAt[b]] << (8 * b);
            return unchecked((int)v);
        }
        set
        {
            var v = unchecked((uint)value);
            for (var b = 0; b < 4; b++) _values[HeldAt[b]] = (byte)(v >> (8 * b));
        }
    }

    public static implicit operator EInt(int value) => new(value);

    public static EInt operator +(EInt a, EInt b) => new(unchecked(a.Value + b.Value));
    public static EInt operator -(EInt a, EInt b) => new(unchecked(a.Value - b.Value));
    public static EInt operator *(EInt a, EInt b) => new(unchecked(a.Value * b.Value));

    public static EInt operator /(EInt a, EInt b)
    {
        int x = a.Value, y = b.Value;
        if (y == 0) return new EInt(0);
        if (y == -1) return new EInt(unchecked(-x));
        return new EInt(x / y);
    }

    public static EInt operator ++(EInt a)
    {
        a.Value = unchecked(a.Value + 1);
        return a;
    }

    public static EInt operator --(EInt a)
    {
        a.Value = unchecked(a.Value - 1);
        return a;
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public override bool Equals(object? obj) => obj switch
    {
        EInt other => other.Value == Value,
        int i => i == Value,
        _ => false,
    };

    // Never used as a map key; the override only keeps Equals and GetHashCode consistent.
    public override int GetHashCode() => Value;

    public string Serialize() =>
        string.Join('|', _values.Select(b => b.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The stored form back; a text that does not read gives 0, logged with <paramref name="key"/> when it is given.</summary>
    public static EInt Deserialize(string? text, string? key = null)
    {
        var of = key == null ? "" : " " + key;
        if (string.IsNullOrEmpty(text))
        {
            Log.E("[EInt] 反序列化失败{0}, str is null or empty", of);
            return new EInt();
        }
        var pieces = text.Split('|');
        if (pieces.Length != 4)
        {
            Log.E("[EInt] 反序列化失败{0}, strs长度不等于4, 长度：{1}", of, pieces.Length);
            return new EInt();
        }
        var bytes = new byte[4];
        for (var i = 0; i < 4; i++)
        {
            if (!byte.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out bytes[i]))
            {
                Log.E("[EInt] 反序列化失败{0}: {1}", of, "'" + pieces[i] + "' is not a number from 0 to 255");
                return new EInt();
            }
        }
        return new EInt(bytes[0], bytes[1], bytes[2], bytes[3]);
    }
}
