using System.Globalization;
using Engine.Assets;
using Engine.Tasks;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features;

/// <summary>
/// What outlives a map run: opened sub levels and their price, map progress and stage, stage gifts,
/// the first-visit and guide flags; and the road into and out of a run.
/// </summary>
public sealed partial class Activity
{
    // ---- red point ----

    public bool HasRedPoint() => _hasRedPoint;

    /// <summary>
    /// On while the current activity's current stage has a sub level that is neither opened nor passed
    /// and that the player can pay for now.
    /// </summary>
    public void CalRedPoint()
    {
        var before = _hasRedPoint;
        _hasRedPoint = false;
        if (List == null) return;
        var current = MainEntryActivity;
        if (current is { isComplete: false })
        {
            var stage = GetActivityCurStage(current.psdId ?? "").ToString(CultureInfo.InvariantCulture);
            var levels = current.GetAllLevelsByStage(stage);
            if (levels != null)
                _hasRedPoint = levels.Values.Any(l => !IsLevelUnlock(l) && !IsPassed(l) && CanUnlock(current, l));
        }
        if (before != _hasRedPoint) EventManager.Dispatch(Ev.PLAY_ACTIVITY_RED_POINT_UPDATE);
        Log.I("HasRedPoint = {0}", _hasRedPoint);
    }

    private static bool IsPassed(ALevel level) => level.pass || PlayerData.Instance.IsPass(level);

    // ---- prices ----

    /// <summary>(stars, coins) a sub level costs: stars while the activity runs, stars and coins once it is in history.</summary>
    public (int Stars, int Coins) GetUnlockCast(AActivity? activity, ALevel? level)
    {
        if (activity == null || level == null) return (0, 0);
        if (activity.IsActive()) return (level.unlockStar, 0);
        if (activity.alreadyOpened) return (level.unlockStar, level.unlockCoin);
        return (0, 0);
    }

    public bool CanUnlock(AActivity? activity, ALevel? level)
    {
        if (activity == null || level == null) return false;
        var player = PlayerData.Instance;
        var stars = player.UserStars.Value;
        if (activity.IsActive()) return stars >= level.unlockStar;
        return activity.alreadyOpened && stars >= level.unlockStar && player.UserCoins.Value >= level.unlockCoin;
    }

    private static string LevelUnlockKey(ALevel level) => "ACTIVITY_LEVEL_UNLOCK_KEY_" + level.psdID;

    public bool IsLevelUnlock(ALevel? level) => level != null && LocalStoreage.GetInt(LevelUnlockKey(level), 0) == 1;

    /// <summary>Marks the sub level opened; the map charges its price before.</summary>
    public void UnlockLevel(ALevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        LocalStoreage.SetInt(LevelUnlockKey(level), 1);
        CalRedPoint();
    }

    // ---- per-activity values ----

    /// <summary>The map screen opened for the activity: it is kept in the player's list from now on.</summary>
    public void UnlockActivity(AActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        activity.isUnlock = true;
        var player = PlayerData.Instance;
        if (player.LocalContainsActivity(activity)) player.SaveActivityData();
        else player.AddActivityData(activity);
    }

    public void SaveActivityProgress(int curCount, int totalCount, string psdId)
    {
        LocalStoreage.SetInt("ACTIVITY_PROGRESS_CUR_KEY" + psdId, curCount);
        LocalStoreage.SetInt("ACTIVITY_PROGRESS_TOTAL_KEY" + psdId, totalCount);
    }

    public (int Cur, int Total) GetActivityProgress(string psdId) =>
        (LocalStoreage.GetInt("ACTIVITY_PROGRESS_CUR_KEY" + psdId, -1), LocalStoreage.GetInt("ACTIVITY_PROGRESS_TOTAL_KEY" + psdId, -1));

    public int GetActivityCurStage(string psdId) => LocalStoreage.GetInt("ACTIVITY_PSD_CURSTAGE_" + psdId, 1);

    public void SaveActivityCurStage(string psdId, int stage) => LocalStoreage.SetInt("ACTIVITY_PSD_CURSTAGE_" + psdId, stage);

    private static string GiftKey(AActivity a, int stage) => a.psdId + "_" + stage.ToString(CultureInfo.InvariantCulture) + "_gift";

    private static string WaitGiftKey(AActivity a, int stage) => a.psdId + "_" + stage.ToString(CultureInfo.InvariantCulture) + "_wait_gift";

    public bool CanClaimStageGift(AActivity activity, int stage) => LocalStoreage.GetInt(GiftKey(activity, stage), 0) != 1;

    public void SetClaimStageGift(AActivity activity, int stage) => LocalStoreage.SetInt(GiftKey(activity, stage), 1);

    public void AddWaitClaimGift(AActivity activity, int stage)
    {
        if (CanClaimStageGift(activity, stage)) LocalStoreage.SetInt(WaitGiftKey(activity, stage), 1);
    }

    public void RemoveWaitClaimGift(AActivity activity, int stage) => LocalStoreage.SetInt(WaitGiftKey(activity, stage), 0);

    public bool HasWaitClaimGift(AActivity activity, int stage) => LocalStoreage.GetInt(WaitGiftKey(activity, stage), 0) == 1;

    public bool CanPopGuide() => LocalStoreage.GetInt("ACTIVITY_POP_GUIDE_KEY", 0) != 1;

    public void SetPopGuide() => LocalStoreage.SetInt("ACTIVITY_POP_GUIDE_KEY", 1);

    public bool IsFirstEnterActivity() => LocalStoreage.GetInt("ACTIVITY_FIRST_ENTER", 0) != 1;

    public void SetFirstEnterActivity() => LocalStoreage.SetInt("ACTIVITY_FIRST_ENTER", 1);

    // ---- map runs and files ----

    /// <summary>
    /// Opens the map of <paramref name="activity"/>: the running map of the same activity is shown again
    /// (once its start-up finished); another running map is closed first. A missing activity, or a
    /// complete one not entered from the list, opens the activity list instead.
    /// </summary>
    public void EnterActivity(AActivity? activity, bool fromList)
    {
        if (activity == null || (activity.isComplete && !fromList))
        {
            UIManager.Instance.Show(UIID.UIActivityList);
            return;
        }
        var player = PlayerData.Instance;
        if (!player.LocalContainsActivity(activity)) player.AddActivityData(activity);
        if (CombatContext != null)
        {
            if (CombatContext.CurActivity.psdId == activity.psdId)
            {
                if (CombatContext.inited) UIManager.Instance.Show(UIID.UIActivityMain, [fromList]);
                CombatContext.IsFromList = fromList;
                return;
            }
            CombatContext.Dispose(false);
            CombatContext = null;
        }
        var run = ActivityCombatContext.Create(activity);
        CombatContext = run;
        run.IsFromList = fromList;
        run.StartUp().Forget("activity map " + activity.psdId);
    }

    public void ExitActivity(bool isWillGoToMain)
    {
        var run = CombatContext;
        CombatContext = null;
        run?.Dispose(isWillGoToMain);
    }

    public static string GetArchiveFile(AActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return PathTools.GetSavePath("ACTIVITY_" + activity.psdId + "_" + activity.activityGeneration + ".pg", "");
    }

    public static string GetLevelStorageKey(ALevel level) => AActivity.GetLevelStorageKey(level);

    public static bool IsActivityByPsdId(string? psdId) => PsdIdRanges.IsActivitySubLevel(psdId);

    public static bool IsActivityBigLevel(string? psdId) => PsdIdRanges.IsActivityMap(psdId);

    /// <summary>
    /// The sub level to fetch ahead after <paramref name="level"/> starts: the first not yet opened sub
    /// level of the stage that holds it, in the player's stored activities; null when none.
    /// </summary>
    public ALevel? GetNextDownload(ALevel? level)
    {
        if (level?.psdID == null) return null;
        var player = PlayerData.Instance;
        string? psdId = null, stageKey = null;
        foreach (var a in player.GetLocalActivityList())
            foreach (var (stage, levels) in a.levelData)
                foreach (var sub in levels.Values)
                    if (sub.psdID == level.psdID) (psdId, stageKey) = (a.psdId, stage);
        if (string.IsNullOrEmpty(psdId) || string.IsNullOrEmpty(stageKey)) return null;
        if (!player.GetLocalActivityDic().TryGetValue(psdId, out var activity)) return null;
        if (!activity.levelData.TryGetValue(stageKey, out var stageLevels)) return null;
        return stageLevels.Values.FirstOrDefault(l => !IsLevelUnlock(l));
    }

    // ---- pictures ----

    /// <summary>
    /// The cover of an activity of the activity table, loaded under <paramref name="tag"/>; null for an
    /// empty or unknown id, or when the cover is neither on the device nor on a content server.
    /// </summary>
    public async Task<Sprite?> GetCover(string? activityId, string tag, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(activityId)) return null;
        if (ConfigManager.Instance.GetActivityDic() is not { } table || !table.TryGetValue(activityId, out var activity))
        {
            Log.E("不存在该活动：" + activityId);
            return null;
        }
        return await ActivityPictures.LoadAsync(activity.CoverABName(), "StoryTextures/story_cover" + activity.coverImg + ".png", tag, cancellationToken);
    }
}
