/*
 * Holds the props in two views of the same entities: a dictionary for lookup by id and a list
 * sorted by falling priority. Initialize fills both through Add and must run before a lookup can
 * succeed. TryUse resolves the id and hands the payment and state work to the entity. The static
 * methods map an id to its texts and icon without touching that state.
 */
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>The three props of the puzzle screen, by id and by priority (highest first); they live for the whole process.</summary>
public sealed class PropsMgr : Singleton<PropsMgr>
{
    private readonly Dictionary<string, PropsEntity> _props = new(StringComparer.Ordinal);
    private readonly List<PropsEntity> _list = new();

    public IReadOnlyList<PropsEntity> List => _list;

    public void Initialize()
    {
        _props.Clear();
        _list.Clear();
        // The hint ends by event, so its durationStage of -1 is not read; under DurationStage a
        // negative value would make TryUse fail.
        Add(new PropsEntity { id = GameDefine.Props.HINT_ID, name = "Hint", type = PropsType.Normal, endType = PropsEndType.Event, priority = 100, durationStage = -1 });
        Add(new PropsEntity { id = GameDefine.Props.MAGIC_ID, name = "Magic", type = PropsType.Toggle, endType = PropsEndType.DurationStage, priority = 300, durationStage = 1 });
        Add(new PropsEntity { id = GameDefine.Props.REGROUP_ID, name = "Regroup", type = PropsType.Normal, endType = PropsEndType.DurationStage, priority = 200, durationStage = 1 });
    }

    private void Add(PropsEntity entity)
    {
        _props[entity.id] = entity;
        // Inserts before the first lower priority, so equal ones keep the order they were added
        // in. Adding 100, 300, 200 gives 300, then 200 between them: Magic, Regroup, Hint.
        var at = _list.FindIndex(e => e.priority < entity.priority);
        if (at < 0) _list.Add(entity);
        else _list.Insert(at, entity);
    }

    public bool TryUse(string? id, UIGameView? uiGameView, bool free, bool recover, bool isPropsBuff)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.E("道具ID为空");
            return false;
        }
        if (!_props.TryGetValue(id, out var entity))
        {
            Log.E("不存在该道具: " + id);
            return false;
        }
        return entity.TryUse(uiGameView, free, recover, isPropsBuff);
    }

    public PropsEntity? GetProps(string? id) => id != null && _props.TryGetValue(id, out var e) ? e : null;

    /// <summary>
    /// Paused props count as active too. The result is a fresh list, so disposing its entries does
    /// not disturb the iteration.
    /// </summary>
    public List<PropsEntity> GetActiveProps() => _list.Where(e => e.state != PropsState.None).ToList();

    public void DisposeAll()
    {
        // Passing true releases without PROPS_DISPOSED, so the buttons are not refreshed by this
        // call.
        foreach (var e in _list) e.Dispose(true);
    }

    public static string GetGamePropsTitle(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => "Hint",
        GameDefine.Props.MAGIC_ID => "Magic",
        GameDefine.Props.REGROUP_ID => "Regroup",
        _ => "",
    };

    public static string GetGamePropsDes(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => "hint_game_des",
        GameDefine.Props.MAGIC_ID => "magic_game_des",
        GameDefine.Props.REGROUP_ID => "regroup_game_des",
        _ => "",
    };

    public static string GetGamePropsIcon(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => "UI/Textures/icon_hint.png",
        GameDefine.Props.MAGIC_ID => "UI/Textures/icon_magic.png",
        GameDefine.Props.REGROUP_ID => "UI/Textures/icon_regroup.png",
        _ => "",
    };

    public static string GetGuidePropsTitle(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => "Hint_1",
        GameDefine.Props.MAGIC_ID => "magic_1",
        GameDefine.Props.REGROUP_ID => "Regroup_1",
        _ => "",
    };
}
