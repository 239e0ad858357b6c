/*
 * Groups the piece database by kind and stage, answers queries about the current stage, and
 * records what has been placed. LoadLevelPatch fills the groups from the level bundle, so it runs
 * after the bundles are loaded and before saved progress is restored. From then on
 * AddCompletePatch moves the step and map counters, the completion checks compare placed pieces or
 * steps with the stage's group, and EnterNextStage advances the stage or finishes the map. The
 * placed list and its name index describe the same pieces and must change together.
 */
using System.Numerics;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features;

/// <summary>The map's pieces: which belong on the map now, which are placed, and the stages they make.</summary>
public sealed partial class ActivityCombatContext
{
    private Dictionary<string, PatchData> _allPatch = new(StringComparer.Ordinal);
    private Dictionary<string, List<PatchData>> _allBasePatch = new(StringComparer.Ordinal);
    private Dictionary<int, List<PatchData>> _allOpPatch = new();
    private Dictionary<int, List<PatchData>> _allAutoPatch = new();
    /// <summary>
    /// Placing order lives in the list, which is what gets saved; the dictionary beside it answers
    /// lookups by name.
    /// </summary>
    private List<PatchData> _allCompletePatch = new();
    private Dictionary<string, PatchData> _allCompletePatchDic = new(StringComparer.Ordinal);
    private Dictionary<string, List<PatchData>>? _allSubPatch;
    private Dictionary<string, List<PatchData>>? _allSubBad;

    public string PatchDbPath => "Levels/" + PsdId + "/PatchDB.json";

    /// <summary>Reads the piece database out of the level bundle and groups it; false when it is missing or does not read.</summary>
    public bool LoadLevelPatch()
    {
        var text = AssetBundleManager.Instance.LoadAsset<string>(PatchDbPath, LevelAB, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.E("加载PatchDB失败");
            return false;
        }
        // Only a FormatException counts as an unreadable database; other exceptions pass to the
        // caller.
        try { SetPatches(ConfigManager.Instance.ParseActivityPatches(text)); }
        catch (FormatException e)
        {
            Log.E("加载PatchDB失败: " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>Groups a parsed database by kind and stage, keeping database order.</summary>
    public void SetPatches(Dictionary<string, PatchData> patches)
    {
        // The groups are rebuilt from nothing, but the placed pieces are left alone. The base test
        // stands apart from the else chain, in which the first matching kind wins. Database order
        // matters because GetNextPatch takes the first unplaced piece.
        _allPatch = patches;
        _allBasePatch = new(StringComparer.Ordinal);
        _allOpPatch = new();
        _allAutoPatch = new();
        _allSubPatch = new(StringComparer.Ordinal);
        _allSubBad = new(StringComparer.Ordinal);
        foreach (var p in patches.Values)
        {
            if (p.IsBase()) Add(_allBasePatch, "base_" + p.stage, p);
            if (p.IsPatch()) Add(_allOpPatch, p.stage, p);
            else if (p.IsSubPatch()) Add(_allSubPatch, p.parent ?? "", p);
            else if (p.IsSubBad()) Add(_allSubBad, p.parent ?? "", p);
            else if (p.IsAuto()) Add(_allAutoPatch, p.stage, p);
        }
    }

    private static void Add<TKey>(Dictionary<TKey, List<PatchData>> map, TKey key, PatchData p) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<PatchData>();
        list.Add(p);
    }

    public IEnumerable<PatchData> AllPatches => _allPatch.Values;

    /// <summary>
    /// Falls back to the nearest earlier stage that has base pieces: at stage 4, with bases for 1
    /// and 3, it returns those of 3.
    /// </summary>
    public List<PatchData>? GetCurBasePatches()
    {
        if (CurStage <= 0)
        {
            Log.E("curStage异常");
            return null;
        }
        for (var s = CurStage; s >= 1; s--)
            if (_allBasePatch.TryGetValue("base_" + s, out var list)) return list;
        Log.E("不存在base图");
        return null;
    }

    public PatchData? GetCurRolePatch(bool isRecover)
    {
        // Stage 3 asks for role_2; once the map is complete the same stage asks for role_3.
        // Without recovery only that exact name counts, so null means no role piece for this
        // point; recovery walks back as far as role_-1 to find the latest one.
        var k = CurStage - 1 + (CurActivity.isComplete ? 1 : 0);
        if (!isRecover) return _allPatch.GetValueOrDefault("role_" + k);
        for (var i = k; i >= -1; i--)
            if (_allPatch.TryGetValue("role_" + i, out var role)) return role;
        return null;
    }

    public List<PatchData> GetCurBadPatches() => _allPatch.Values.Where(p => p.IsBad() && p.stage >= CurStage).ToList();

    public List<PatchData> GetCurEntryPatch()
    {
        var result = new List<PatchData>();
        foreach (var p in _allPatch.Values)
        {
            // An entry stays listed until its sub level is passed; one without a configured sub
            // level is logged and left out.
            if (!p.IsEntry() || p.stage != CurStage) continue;
            var level = SubLevelOf(p);
            if (level == null)
            {
                Log.E("配置错误: " + p.name);
                continue;
            }
            if (!PlayerData.Instance.IsPass(level)) result.Add(p);
        }
        return result;
    }

    public ALevel? SubLevelOf(PatchData p) =>
        CurActivity.GetSubLevel(p.stage.ToString(System.Globalization.CultureInfo.InvariantCulture),
            p.sub_stage.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public List<PatchData>? GetCurAutoPatch(int stage) => _allAutoPatch.GetValueOrDefault(stage);

    public List<PatchData>? GetSubBads(PatchData? bad) => Children(bad, _allSubBad, p => p.IsBad(), "不是Bad类型");

    public List<PatchData>? GetSubPatchs(PatchData? patch) => Children(patch, _allSubPatch, p => p.IsPatch(), "不是Patch类型");

    /// <summary>
    /// Null has two meanings: a logged misuse (no piece, wrong kind, database not grouped) or,
    /// without a log, a piece that has no children.
    /// </summary>
    private static List<PatchData>? Children(PatchData? p, Dictionary<string, List<PatchData>>? map, Func<PatchData, bool> kind, string wrongKind)
    {
        if (p == null) { Log.E("patchData为空"); return null; }
        if (!kind(p)) { Log.E(wrongKind); return null; }
        if (map == null) { Log.E("数据为空"); return null; }
        return map.GetValueOrDefault(p.name ?? "");
    }

    /// <summary>
    /// Null when every piece of the stage is placed, or when the stage has none.
    /// </summary>
    public PatchData? GetNextPatch() =>
        _allOpPatch.GetValueOrDefault(CurStage)?.FirstOrDefault(p => !_allCompletePatchDic.ContainsKey(p.name ?? ""));

    /// <summary>
    /// Hands out the live list, not a copy, so changing it would alter what is saved and bypass the
    /// name index.
    /// </summary>
    public List<PatchData> GetRecoverPatch() => _allCompletePatch;

    public bool IsPlaced(PatchData p) => _allCompletePatchDic.ContainsKey(p.name ?? "");

    public PatchData? GetPatchDataByName(string? name)
    {
        if (name != null && _allPatch.TryGetValue(name, out var p)) return p;
        Log.E("不存在PatchData: " + name);
        return null;
    }

    public (float Width, float Height) GetMapSize()
    {
        if (_allPatch.TryGetValue(ConfigManager.MapInfoName, out var info)) return (info.mapWidth, info.mapHeight);
        Log.E("不存在map info");
        return (0, 0);
    }

    /// <summary>Where a piece's target lies in the map node's own space: its position from the lower-left corner less the node's pivot offset.</summary>
    public static Vector2 GetLocalPos(PatchData p, Vector2 mapSize, Vector2 pivot) =>
        new(p.pos.x - mapSize.X * pivot.X, p.pos.y - mapSize.Y * pivot.Y);

    /// <summary>
    /// Counts stages that have pieces, not the highest number. EnterNextStage compares it with
    /// CurStage, so stages need to be numbered from 1 without gaps.
    /// </summary>
    public int GetTotalStage() => _allOpPatch.Count;

    /// <summary>
    /// Two of five placed gives 0.4 and "2/5"; a stage without pieces gives 0 and "0/0" instead of
    /// dividing by zero.
    /// </summary>
    public (float Value, string Text) GetProgressVal(int stage)
    {
        var list = _allOpPatch.GetValueOrDefault(stage) ?? [];
        var placed = list.Count(IsPlaced);
        return (list.Count == 0 ? 0f : (float)placed / list.Count, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", placed, list.Count));
    }

    public bool IsCompleteCurStage() => (_allOpPatch.GetValueOrDefault(CurStage) ?? []).All(IsPlaced);

    /// <summary>
    /// Goes by the step counter, so SetCurrentStep can change the answer, and a stage without
    /// pieces is not complete. IsCompleteCurStage looks up the pieces themselves and is true for an
    /// empty stage.
    /// </summary>
    public bool CheckStageComplete() =>
        _allOpPatch.TryGetValue(CurStage, out var list) && list.Count > 0 && _curStepInStage >= list.Count;

    /// <summary>
    /// Ask before the piece is recorded, since a placed one gives false. The entry is found by
    /// name: patch_2_1 looks for entry_2_1, and without it no effect plays.
    /// </summary>
    public (bool Play, PatchData? Entry) IsPlayStageRewardFx(PatchData p)
    {
        if (!p.IsPatch() || IsPlaced(p) || p.name == null) return (false, null);
        return _allPatch.TryGetValue(p.name.Replace("patch", "entry", StringComparison.Ordinal), out var entry) ? (true, entry) : (false, null);
    }

    public int GetCurrentStep() => _curStepInStage;

    public void SetCurrentStep(int step) => _curStepInStage = step;

    public int CompletePatchCount => _completePatchCount;

    /// <summary>Records a placed piece once; a "patch" piece also counts a step of its stage and of the map.</summary>
    public void AddCompletePatch(PatchData p)
    {
        // The early return keeps a repeated call from counting twice. The piece is recorded before
        // the count changes, so listeners to the progress event already see it as placed. The step
        // goes to the current stage without a look at p.stage, so callers should pass pieces of
        // that stage.
        if (p.name == null || _allCompletePatchDic.ContainsKey(p.name)) return;
        _allCompletePatchDic[p.name] = p;
        _allCompletePatch.Add(p);
        if (!p.IsPatch()) return;
        _curStepInStage++;
        AddCompletePatchCount(1);
    }

    /// <summary>
    /// Moves only the map-wide count, not the step. The total covers all stages, and progress is
    /// stored before the event, so listeners can read the new values.
    /// </summary>
    public void AddCompletePatchCount(int count)
    {
        _completePatchCount += count;
        var total = _allOpPatch.Values.Sum(l => l.Count);
        Activity.Instance.SaveActivityProgress(_completePatchCount, total, PsdId);
        EventManager.Dispatch(Ev.REFRESH_ACTIVITY_PROGRESS);
    }

    /// <summary>The current stage is finished: on to the next one, or the whole map is complete after the last.</summary>
    public void EnterNextStage(bool checkCurGift)
    {
        // Does not check that the stage is finished; the caller must.
        var schedule = Activity.Instance;
        if (CurStage < GetTotalStage())
        {
            // The gift belongs to the stage being left, so it is queued before CurStage moves on.
            schedule.AddWaitClaimGift(CurActivity, CurStage);
            CurStage += 1;
            _curStepInStage = 0;
            schedule.CalRedPoint();
            EventManager.Dispatch(Ev.ENTER_NEXT_ACTIVITY_STAGE, new EventData<bool>(checkCurGift));
            return;
        }
        // CurStage stays on the last stage, so this flag is what keeps a second call from
        // completing the map and queuing its gift again. It is set before the event, so
        // GetCurRolePatch already picks the final role for listeners.
        if (CurActivity.isComplete) return;
        CurActivity.isComplete = true;
        CurActivity.SetComplete();
        schedule.CalRedPoint();
        PlayerData.Instance.SaveActivityData();
        AudioManager.Instance.PlaySoundEffect(SoundType.StageWin);
        schedule.AddWaitClaimGift(CurActivity, CurStage);
        EventManager.Dispatch(Ev.COMPLETE_ACTIVITY_MAP, new EventData<bool>(checkCurGift));
    }
}
