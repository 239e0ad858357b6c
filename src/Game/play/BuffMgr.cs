/*
 * Keeps the player's timed buffs and, per psdId, a mark that an unlimited buff's use has been
 * spent. The list is read from local storage on creation; granting or removing a buff changes it
 * in memory and raises a dirty flag. The frame update drops expired buffs and then writes the list
 * once if the flag is up, so several changes in a frame cost one write. The spent marks bypass the
 * list and go straight to storage.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Play;

public enum BuffType
{
    /// <summary>
    /// The numbers are stored in the buff list's JSON and the names form part of the spent-mark
    /// keys, so changing either one loses touch with data already saved.
    /// </summary>
    None = 0,
    DoublePuzzle = 1,
    UnlimitedUseHint = 2,
    UnlimitedUseMagic = 3,
    UnlimitedUseRegroup = 4,
}

[Serializable]
public sealed class Buff
{
    [JsonProperty(Order = 1)] public BuffType type;
    /// <summary>
    /// Last timestamp at which the buff still counts, on the same scale as Utility.Time.Timestamp.
    /// </summary>
    [JsonProperty(Order = 2)] public long endStamp;
}

/// <summary>
/// The timed advantages the player holds: at most one buff per type, extended when granted again,
/// expiring by themselves (checked every frame) and stored under "LOCAL_BUFF_KEY".
/// </summary>
public sealed class BuffMgr : ComponentSingleton<BuffMgr>
{
    private List<Buff> _buffs = new();
    public const string LOCAL_BUFF_KEY = "LOCAL_BUFF_KEY";
    private bool _isDirty;
    public const string UNLIMITED_BUFF_KEY = "UNLIMITED_BUFF_KEY";

    public IReadOnlyList<Buff> Buffs => _buffs;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Node.IsDestroyed) return;
        LoadBuff();
    }

    protected override void OnUpdate()
    {
        var t = Utility.Time.Timestamp;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _buffs.Count - 1; i >= 0; i--)
        {
            var buff = _buffs[i];
            // The end itself is included: a buff with endStamp 100 is held at 100 and removed at
            // 101.
            if (buff.endStamp >= t) continue;
            _buffs.RemoveAt(i);
            // The removal is stored too, so an expired buff is not announced again after a restart.
            _isDirty = true;
            EventManager.Dispatch(GameDefine.Event.BUFF_REMOVE, new EventData<BuffType>(buff.type));
        }
        if (_isDirty) SaveBuff();
    }

    protected override void OnDestroy() => _buffs = new List<Buff>();

    private void LoadBuff()
    {
        var text = LocalStoreage.GetString(LOCAL_BUFF_KEY, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            _buffs = JsonConvert.DeserializeObject<List<Buff>>(text) ?? new List<Buff>();
            // The loops over the list read fields without a null check, so null entries must go
            // here.
            _buffs.RemoveAll(b => b == null);
        }
        catch (JsonException e)
        {
            Log.E("[Buff] stored buffs unreadable, starting empty: " + e.Message);
            _buffs = new List<Buff>();
        }
    }

    /// <summary>
    /// Does not look at the time: an expired buff is still returned until the next update removes
    /// it.
    /// </summary>
    public Buff? GetBuff(BuffType buffType)
    {
        foreach (var b in _buffs)
            if (b.type == buffType) return b;
        return null;
    }

    public bool HasBuff(BuffType buffType) => GetBuff(buffType) != null;

    /// <summary>Grants <paramref name="duration"/> seconds; a running buff of the type is extended from its old end.</summary>
    public void AddBuff(BuffType buffType, long duration)
    {
        var held = GetBuff(buffType);
        // With an end of 1000, adding 600 gives 1600 whatever the time is now; only a new buff
        // counts from the present.
        if (held != null) held.endStamp += duration;
        else _buffs.Add(new Buff { type = buffType, endStamp = Utility.Time.Timestamp + duration });
        _isDirty = true;
    }

    public void RemoveBuff(BuffType type)
    {
        var held = GetBuff(type);
        if (held == null) return;
        _buffs.Remove(held);
        _isDirty = true;
    }

    public void SaveBuff()
    {
        LocalStoreage.SetString(LOCAL_BUFF_KEY, JsonConvert.SerializeObject(_buffs));
        _isDirty = false;
    }

    private static bool IsUnlimited(BuffType t) =>
        t is BuffType.UnlimitedUseHint or BuffType.UnlimitedUseMagic or BuffType.UnlimitedUseRegroup;

    /// <summary>
    /// For psdId "p7" and UnlimitedUseHint this gives "UNLIMITED_BUFF_KEY_p7_UnlimitedUseHint".
    /// </summary>
    public static string UnlimitedKeyOf(string psdId, BuffType buffType) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", UNLIMITED_BUFF_KEY, psdId, buffType);

    /// <summary>
    /// Types without an unlimited use count as already used, so a caller never finds a free use to
    /// offer for them.
    /// </summary>
    public bool IsUsedUnlimitedBuff(string psdId, BuffType buffType) =>
        !IsUnlimited(buffType) || LocalStoreage.GetInt(UnlimitedKeyOf(psdId, buffType), 0) == 1;

    public void SetUsedUnlimitedBuff(string psdId, BuffType buffType)
    {
        if (!IsUnlimited(buffType)) return;
        LocalStoreage.SetInt(UnlimitedKeyOf(psdId, buffType), 1);
    }

    /// <summary>The prop id whose free use an unlimited buff gives ("" for the others).</summary>
    public static string PropsIdOf(BuffType t) => t switch
    {
        BuffType.UnlimitedUseHint => GameDefine.Props.HINT_ID,
        BuffType.UnlimitedUseMagic => GameDefine.Props.MAGIC_ID,
        BuffType.UnlimitedUseRegroup => GameDefine.Props.REGROUP_ID,
        _ => "",
    };

    public void DebugInfo()
    {
        var sb = new StringBuilder();
        foreach (var b in _buffs)
            sb.Append(b.type).Append('/').Append(Utility.Time.GetDateTime(b.endStamp).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        Log.E(sb.ToString());
    }
}
