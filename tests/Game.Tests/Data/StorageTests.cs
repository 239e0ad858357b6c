/*
 * Checks the two lowest layers of the saved data: LocalStoreage, which puts the player prefix
 * before its keys, and EInt, the integer object held as four separate bytes. The storage tests
 * write through one side and read through the other, comparing LocalStoreage with the Store
 * beneath it. The EInt tests pin the stored text, the handling of malformed text and the
 * arithmetic, since saved values stay readable only while the byte order is unchanged.
 */
using PuzzleGame.Data;

namespace Game.Tests.Data;

public sealed class LocalStoreageTests : DataFixture
{
    /// <summary>
    /// The prefix is added without looking at the key, so a key that already starts with "0_" gets
    /// it twice: "0_X" is stored as "0_0_X".
    /// </summary>
    [Theory]
    [InlineData("PLAYED_COUNT", "0_PLAYED_COUNT")]
    [InlineData("USER_COINS", "0_USER_COINS")]
    [InlineData("", "0_")]
    [InlineData("0_X", "0_0_X")]
    public void Every_key_goes_behind_the_player_id(string key, string stored)
    {
        LocalStoreage.SetString(key, "v");
        Assert.Equal("v", Store.GetString(stored, "<absent>"));
        if (key.Length > 0) Assert.False(Store.HasKey(key));
        Assert.Equal("v", LocalStoreage.GetString(key, "d"));
    }

    [Fact]
    public void Each_kind_round_trips_and_absent_keys_give_the_default()
    {
        LocalStoreage.SetInt("I", 5);
        LocalStoreage.SetFloat("F", 1.5f);
        LocalStoreage.SetString("S", "text");

        Assert.Equal(5, Store.GetInt("0_I"));
        Assert.Equal(5, LocalStoreage.GetInt("I", 0));
        Assert.Equal(1.5f, LocalStoreage.GetFloat("F", 0));
        Assert.Equal("text", LocalStoreage.GetString("S", ""));
        Assert.Equal("", LocalStoreage.GetString("NEVER", ""));
        Assert.Equal(-99, LocalStoreage.GetInt("NEVER", -99));
        LocalStoreage.DeleteKey("I");
        Assert.Equal(-1, LocalStoreage.GetInt("I", -1));
    }

    [Fact]
    public void DeleteAll_removes_prefixed_and_unprefixed_keys()
    {
        LocalStoreage.SetInt("A", 1);
        // These two keys go directly into Store, without the prefix, to show that DeleteAll is not
        // limited to prefixed ones.
        Store.SetString("com.tuvo.sdk.model.save", "{}");
        Store.SetInt(ConfigManager.MainlineOldCountKey, 9);

        LocalStoreage.DeleteAll();
        // Saving comes before the checks because they cover the saved contents in Stored as well
        // as the live Keys.
        LocalStoreage.Save();

        Assert.Empty(Store.Keys);
        Assert.Empty(Store.Stored);
        Assert.Equal(7, LocalStoreage.GetInt("A", 7));
    }
}

public sealed class EIntTests : DataFixture
{
    /// <summary>
    /// The text holds the lowest byte, then bits 16 to 23, then bits 8 to 15, then the top byte.
    /// 0x01020304 has the bytes 4, 3, 2, 1 from the bottom up and so gives "4|2|3|1".
    /// </summary>
    [Theory]
    [InlineData(0, "0|0|0|0")]
    [InlineData(-1, "255|255|255|255")]
    [InlineData(1, "1|0|0|0")]
    [InlineData(256, "0|0|1|0")]          // b1 is held third
    [InlineData(65536, "0|1|0|0")]        // b2 is held second
    [InlineData(0x01020304, "4|2|3|1")]
    [InlineData(int.MinValue, "0|0|0|128")]
    public void Stored_text_lists_the_held_bytes_in_held_order(int value, string text)
    {
        Assert.Equal(text, new EInt(value).Serialize());
        Assert.Equal(value, EInt.Deserialize(text).Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(123456789)]
    [InlineData(-987654321)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Values_round_trip_through_the_stored_text(int value)
    {
        EInt e = value;
        Assert.Equal(value, e.Value);
        Assert.Equal(value, EInt.Deserialize(e.Serialize()).Value);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), e.ToString());
    }

    /// <summary>
    /// Text that is not exactly four plain byte values gives 0 and a logged error instead of an
    /// exception. A trailing separator counts as one more part, so "1|2|3|4|" has length 5; 256 is
    /// too large for a byte, and spaces or signs are refused.
    /// </summary>
    [Theory]
    [InlineData(null, "str is null or empty")]
    [InlineData("", "str is null or empty")]
    [InlineData("1|2|3", "长度：3")]
    [InlineData("1|2|3|4|", "长度：5")]
    [InlineData("1|2|3|256", "反序列化失败: ")]
    [InlineData("a|0|0|0", "反序列化失败: ")]
    [InlineData(" 1|0|0|0", "反序列化失败: ")]
    [InlineData("-1|0|0|0", "反序列化失败: ")]
    [InlineData("||||", "长度：5")]
    public void Malformed_text_gives_zero_with_an_error(string? text, string error)
    {
        Assert.Equal(0, EInt.Deserialize(text).Value);
        Assert.Contains(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("[EInt]") && l.Message.Contains(error));
    }

    [Fact]
    public void Increment_changes_the_shared_object_while_plus_makes_a_new_one()
    {
        var a = new EInt(5);
        var holder = a;
        var sum = a + new EInt(3);
        Assert.Equal(5, a.Value);
        Assert.Equal(8, sum.Value);

        // The operator changes the operand and returns that same object, so the other variable
        // holding it sees 6 as well. Code that shares an EInt must expect this.
        a++;
        Assert.Equal(6, holder.Value);
        Assert.Same(holder, a);
        a--;
        Assert.Equal(5, holder.Value);
    }

    /// <summary>
    /// Dividing by zero yields 0, and int.MinValue / -1, which plain C# division answers with an
    /// exception, yields int.MinValue. Other quotients are cut toward zero, so -7 / 2 is -3.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(-7, 2, -3)]
    [InlineData(7, 0, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Division_truncates_and_never_throws(int a, int b, int q) =>
        Assert.Equal(q, (new EInt(a) / new EInt(b)).Value);

    [Fact]
    public void Arithmetic_wraps_and_equality_takes_ints_and_protected_ints()
    {
        Assert.Equal(int.MinValue, (new EInt(int.MaxValue) + 1).Value);
        Assert.Equal(int.MaxValue, (new EInt(int.MinValue) - 1).Value);
        // Twice int.MaxValue is 4294967294, which wraps to -2 in 32 bits.
        Assert.Equal(-2, (new EInt(int.MaxValue) * 2).Value);
        Assert.True(new EInt(4).Equals(4));
        Assert.True(new EInt(4).Equals(new EInt(4)));
        Assert.False(new EInt(4).Equals(5));
        Assert.False(new EInt(4).Equals(null));
        Assert.False(new EInt(4).Equals("4"));
    }
}
