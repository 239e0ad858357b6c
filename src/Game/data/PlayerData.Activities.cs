/*
 * Keeps the entered activities in a list, which is the form that gets stored, and in a map by
 * psdId that answers lookups; both hold the same objects. InitLocalActivityData rebuilds the two
 * from the local store, and AddActivityData extends both and saves the list. Level records are
 * written separately, under a key of their own.
 */
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>The activities the player has entered and their sub levels.</summary>
public sealed partial class PlayerData
{
    private List<AActivity> _localActivityList = new();
    private Dictionary<string, AActivity> _localActivityDic = new(StringComparer.Ordinal);

    /// <summary>The stored entered activities; a repeated psdId keeps both in the list and the later in the map.</summary>
    public void InitLocalActivityData()
    {
        _localActivityDic = new Dictionary<string, AActivity>(StringComparer.Ordinal);
        _localActivityList = ParseStored(LocalStoreage.GetString("LOCAL_LIMIT_ACTIVITY_KEY", ""), "LOCAL_LIMIT_ACTIVITY_KEY", () => new List<AActivity>());
        _localActivityList.RemoveAll(a => a == null);
        foreach (var a in _localActivityList)
        {
            // A stored record without its members reads back with empty containers, never nulls.
            a.bgmStage ??= new();
            a.bgmStageGeneration ??= new();
            a.levelKeyDic ??= new();
            if (a.psdId != null) _localActivityDic[a.psdId] = a;
        }
        // Runs after the loop above, so each activity has its containers before its keys are
        // turned into levels.
        foreach (var a in _localActivityList) a.Keys2Levels();
    }

    /// <summary>
    /// Hands out the live list: a change made through it reaches neither the map nor the store by
    /// itself.
    /// </summary>
    public List<AActivity> GetLocalActivityList() => _localActivityList;
    public Dictionary<string, AActivity> GetLocalActivityDic() => _localActivityDic;

    public bool LocalContainsActivity(AActivity activity) => activity?.psdId != null && _localActivityDic.ContainsKey(activity.psdId);

    public void AddActivityData(AActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        // An activity without a psdId is refused like a duplicate, because the map could not hold
        // it.
        if (activity.psdId == null || _localActivityDic.ContainsKey(activity.psdId))
        {
            Log.E("已存在Activity: " + activity.psdId);
            return;
        }
        activity.SaveAllLevels();
        _localActivityList.Add(activity);
        _localActivityDic[activity.psdId] = activity;
        SaveActivityData();
    }

    public void SaveActivityData()
    {
        var text = Utility.Json.Serialize(_localActivityList);
        if (string.IsNullOrEmpty(text)) return;
        LocalStoreage.SetString("LOCAL_LIMIT_ACTIVITY_KEY", text);
    }

    /// <summary>
    /// Stores one level without rewriting the activity list; null and levels of other types are
    /// ignored.
    /// </summary>
    public void SetActivityLocalLevelInfo(ALevel aLevel)
    {
        if (aLevel == null || aLevel.type != LevelType.Activity) return;
        LocalStoreage.SetString(AActivity.GetLevelStorageKey(aLevel), Utility.Json.Serialize(aLevel));
    }
}
