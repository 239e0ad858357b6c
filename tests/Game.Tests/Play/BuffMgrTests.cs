/*
 * Checks how the buff keeper extends, expires, stores and reloads timed buffs, and how it
 * remembers the free use per picture. Time comes from the fixture's Clock, and expiry is noticed
 * only when the host steps a frame, so the tests move the clock and step the host separately.
 * Stored lists are written before BuffMgr.Instance is first used in a test, because the keeper
 * reads them when it is made.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class BuffMgrTests : PlayFixture
{
    /// <summary>
    /// Filled by the remove event, one entry per announcement, so a buff announced twice shows up
    /// twice.
    /// </summary>
    private readonly List<BuffType> _removed = new();

    public BuffMgrTests() =>
        EventManager.AddListenner(GameDefine.Event.BUFF_REMOVE, d => _removed.Add(((EventData<BuffType>)d!).Data));

    /// <summary>
    /// Unix seconds, the unit of endStamp.
    /// </summary>
    private long Now => Clock.Now.ToUnixTimeSeconds();

    /// <summary>Destroys the keeper and makes a new one that reads the stored list, as a restart does.</summary>
    private static BuffMgr Restart()
    {
        // The old node goes first, then the instance is reset, so the next access builds a keeper
        // that knows only what was stored.
        BuffMgr.Instance.Node.DestroyNow();
        BuffMgr.ResetInstance();
        return BuffMgr.Instance;
    }

    [Fact]
    public void AddingAgainExtendsFromTheOldEnd()
    {
        var buffs = BuffMgr.Instance;
        buffs.AddBuff(BuffType.DoublePuzzle, 10 * 60);
        Clock.Advance(TimeSpan.FromMinutes(0));
        buffs.AddBuff(BuffType.DoublePuzzle, 30 * 60);
        // 10 minutes and then 30 more end 40 minutes from now, in one entry; restarting the time
        // would give 30.
        Assert.Equal(Now + 40 * 60, buffs.GetBuff(BuffType.DoublePuzzle)!.endStamp);
        Assert.Single(buffs.Buffs);

        // A frame has to run before the stored text is compared.
        Host.Step();
        Assert.Equal($"[{{\"type\":1,\"endStamp\":{Now + 40 * 60}}}]", LocalStoreage.GetString(BuffMgr.LOCAL_BUFF_KEY, ""));
    }

    [Fact]
    public void ExpiryIsSeenOnTheNextFrameAnnouncedOnceAndStoredAsRemoved()
    {
        var buffs = BuffMgr.Instance;
        buffs.AddBuff(BuffType.UnlimitedUseHint, 60);
        buffs.AddBuff(BuffType.DoublePuzzle, 600);
        Host.Step();

        // One second past the hint buff's 60, while the other buff still has 539 seconds left.
        Clock.Advance(TimeSpan.FromSeconds(61));
        // Ended, but held until a frame has looked.
        Assert.True(buffs.HasBuff(BuffType.UnlimitedUseHint));
        Host.Step();
        Assert.False(buffs.HasBuff(BuffType.UnlimitedUseHint));
        Assert.Equal([BuffType.UnlimitedUseHint], _removed);
        Host.Step(3);
        Assert.Single(_removed);

        // If the ended buff were still in the store, the new keeper would announce it again and
        // _removed would hold two entries.
        var again = Restart();
        Host.Step();
        Assert.Single(_removed);
        Assert.True(again.HasBuff(BuffType.DoublePuzzle));
    }

    [Fact]
    public void BuffThatEndedWhileClosedGoesInTheFirstFrame()
    {
        // Type 3 ended five seconds ago and type 4 has 100 seconds left, so only the first may be
        // announced and dropped.
        LocalStoreage.SetString(BuffMgr.LOCAL_BUFF_KEY, $"[{{\"type\":3,\"endStamp\":{Now - 5}}},{{\"type\":4,\"endStamp\":{Now + 100}}}]");
        var buffs = BuffMgr.Instance;
        Host.Step();
        Assert.Equal([BuffType.UnlimitedUseMagic], _removed);
        Assert.True(buffs.HasBuff(BuffType.UnlimitedUseRegroup));
    }

    /// <summary>
    /// One text is not JSON at all; the other is valid JSON but an object where a list is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"type\":1}")]
    public void UnreadableStoreStartsEmpty(string stored)
    {
        LocalStoreage.SetString(BuffMgr.LOCAL_BUFF_KEY, stored);
        Assert.Empty(BuffMgr.Instance.Buffs);
    }

    /// <summary>
    /// The unlimited types start unused and keep a flag of 1 per picture. DoublePuzzle and None
    /// count as used from the start, so they give no free use, and marking DoublePuzzle stores
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(BuffType.UnlimitedUseHint, "UNLIMITED_BUFF_KEY_10234_UnlimitedUseHint", false)]
    [InlineData(BuffType.UnlimitedUseMagic, "UNLIMITED_BUFF_KEY_10234_UnlimitedUseMagic", false)]
    [InlineData(BuffType.DoublePuzzle, null, true)]
    [InlineData(BuffType.None, null, true)]
    public void OncePerPictureFreeUse(BuffType type, string? key, bool usedBefore)
    {
        var buffs = BuffMgr.Instance;
        Assert.Equal(usedBefore, buffs.IsUsedUnlimitedBuff("10234", type));
        buffs.SetUsedUnlimitedBuff("10234", type);
        Assert.True(buffs.IsUsedUnlimitedBuff("10234", type));
        if (key != null) Assert.Equal(1, LocalStoreage.GetInt(key, 0));
        Assert.Equal(0, LocalStoreage.GetInt(BuffMgr.UnlimitedKeyOf("10234", BuffType.DoublePuzzle), 0));
    }
}
