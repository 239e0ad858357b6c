using System.Globalization;
using Engine.Tasks;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Features;

/// <summary>
/// The yearly activities as the player meets them: which one is current and how long it still runs,
/// when the next begins, which have moved into history, the feature unlock, and the one entry into and
/// exit from an activity map run. The clock is UTC Unix seconds throughout, computed in 64 bits.
/// </summary>
public sealed partial class Activity : Singleton<Activity>
{
    public const float PATCH_ENLARGE_DUR = 0.4f;
    public const float PATCH_NARROW_DUR = 0.15f;
    public const float PATCH_NARROW_DUR2 = 0.1f;
    public const float BASE_EFFECT_DUR = 1.0f;
    public const float BASE_EFFECT_DIS_DUR = 0.3f;

    /// <summary>The will-start timer fires this long after the window opens, so the projection sees it open.</summary>
    private const long WillStartMargin = 3;

    private AActivity? _mainEntryActivity;
    private int _timerId = -1;
    private long _curTime;
    private bool _hasRedPoint;
    private int _previewEndTimerId = -1;
    private int _previewCheckTimerId = -1;
    private bool _isUnlock;
    private int _willTimer = -1;

    public ActivityCombatContext? CombatContext { get; set; }

    public float zoomSpeed = 0.0005f;

    /// <summary>The psd id of the map run whose start-up last finished.</summary>
    public string CurActivityId { get; set; } = "";

    /// <summary>The current activity; every assignment is announced, also of the same value.</summary>
    public AActivity? MainEntryActivity
    {
        get => _mainEntryActivity;
        set
        {
            _mainEntryActivity = value;
            EventManager.Dispatch(Ev.CUR_ACTIVITY_CHANGE);
        }
    }

    /// <summary>Seconds left in the current activity's window; every assignment is announced.</summary>
    public long CurTime
    {
        get => _curTime;
        set
        {
            _curTime = value;
            EventManager.Dispatch(Ev.ACTIVITY_CUR_TIME_UPDATE);
        }
    }

    private static long Now => Utility.Time.Timestamp;

    private static DateTime UtcNow => Utility.Time.Clock.GetUtcNow().UtcDateTime;

    private static List<AActivity>? List => ConfigManager.Instance.GetActivityList();

    // ---- lifecycle ----

    public void Initialize()
    {
        if (AudioManager.HasInstance) AudioManager.Instance.ActivityMusic = this;
        EventManager.RemoveListenner(Ev.ACTIVITY_CONFIG_UPDATE_SUCCESS, RefreshConfig);
        EventManager.AddListenner(Ev.ACTIVITY_CONFIG_UPDATE_SUCCESS, RefreshConfig);
    }

    public void OnDestroy()
    {
        StopTimer(ref _willTimer);
        StopTimer(ref _previewEndTimerId);
        StopTimer(ref _previewCheckTimerId);
        StopTimer();
        EventManager.RemoveListenner(Ev.ACTIVITY_CONFIG_UPDATE_SUCCESS, RefreshConfig);
    }

    public void RefreshConfig(IEventData? eventData)
    {
        Log.I("活动配置更新...");
        SetNotOpenedActivityTimer();
        RefreshCurActivity();
    }

    /// <summary>Arms a one-shot timer for the first activity that opens within the next five hours.</summary>
    public void SetNotOpenedActivityTimer()
    {
        var list = List;
        if (list == null) return;
        var now = Now;
        var next = list.Find(a => a.IsWillActiveAt(now));
        StopTimer(ref _willTimer);
        if (next == null) return;
        float wait = next.ShowWindow(now).Start - now + WillStartMargin;
        _willTimer = Timer.Instance.SetTimeout(wait, RefreshCurActivity);
    }

    public void RefreshCurActivity()
    {
        var list = List;
        if (list == null) return;
        var now = Now;
        MainEntryActivity = list.Find(a => a.IsActiveAt(now));
        TrySetOpened(MainEntryActivity);
        StopTimer();
        var current = MainEntryActivity;
        if (current != null)
        {
            CheckAllOpenTips();
            CurTime = Math.Max(0, current.ShowWindow(now).End - now);
            _timerId = Timer.Instance.SetInterval(1f, CountDown);
        }
        else
        {
            EventManager.Dispatch(Ev.NO_ACTIVE_ACTIVITY);
        }
        CalRedPoint();
    }

    private void CountDown()
    {
        if (CurTime > 0)
        {
            CurTime -= 1;
            return;
        }
        CheckAllEndTips();
        RefreshCurActivity();
    }

    /// <summary>An activity whose map the player opened moves into history once it is no longer the current one.</summary>
    public void TrySetOpened(AActivity? current)
    {
        var list = List;
        if (list == null) return;
        var changed = false;
        foreach (var a in list)
        {
            if (ReferenceEquals(a, current) || a.alreadyOpened || !a.isUnlock) continue;
            a.alreadyOpened = true;
            changed = true;
        }
        if (changed) PlayerData.Instance.SaveActivityData();
    }

    public void StopTimer() => StopTimer(ref _timerId);

    private static void StopTimer(ref int id)
    {
        if (id == -1) return;
        Timer.Instance.Stop(id);
        id = -1;
    }

    // ---- previews ----

    public void CheckPreviewEnd()
    {
        StopTimer(ref _previewEndTimerId);
        StopTimer(ref _previewCheckTimerId);
        var item = ActivityPreviewConfig.Current.GetActiveConfig();
        if (item == null) return;
        _previewEndTimerId = Timer.Instance.SetTimeout(Math.Max(0, item.end_stamp - Now + 10), () =>
        {
            _previewEndTimerId = -1;
            EventManager.Dispatch(Ev.ACTIVITY_PREVIEW_END);
            CheckPreviewEnd();
        });
        _previewCheckTimerId = Timer.Instance.SetInterval(30f, () => EventManager.Dispatch(Ev.ACTIVITY_PREVIEW_CHECK_TIME));
    }

    // ---- feature unlock ----

    public const string UnlockKey = "ACTIVITY_IS_UNLOCK_KEY";

    public void InitUnlock()
    {
        var value = LocalStoreage.GetInt(UnlockKey, -1);
        _isUnlock = value == 1;
        if (value != -1) return;
        if (PlayerData.Instance.IsFirstEnterGame()) LocalStoreage.SetInt(UnlockKey, 0);
        else SetUnlock();
    }

    public bool IsUnlock() => _isUnlock;

    public void SetUnlock()
    {
        _isUnlock = true;
        LocalStoreage.SetInt(UnlockKey, 1);
    }

    /// <summary>Queues the unlock animation once the player's highest level reaches the remote unlock level.</summary>
    public void CheckUnlock()
    {
        if (_isUnlock) return;
        var unlockLevel = Sdk.TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")?.activity_unlock ?? 5;
        if (PlayerData.Instance.GetPlayMaxLevel() < unlockLevel) return;
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.SearchTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_UNLOCK) != null) return;
        queue.AddTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_UNLOCK, null);
    }

    /// <summary>A player who unlocks the feature while activities run gets no back-log of their tips.</summary>
    public void SetAllNotify()
    {
        var list = List;
        if (list == null) return;
        foreach (var a in list)
        {
            if (!a.alreadyOpened && !a.IsActive()) continue;
            if (GetCanNotify(a, false)) SetAlreadyNotify(a, false);
            if (GetCanNotify(a, true)) SetAlreadyNotify(a, true);
        }
    }

    // ---- texts ----

    /// <summary>"1d 01h" above a day, else "hh:mm:ss" (a whole day shows as 24:00:00).</summary>
    public static string ConvertTime(long seconds) => Utility.Countdown(seconds);

    public static string ConvertPreviewTime(long seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds / 86400 >= 1) return string.Format(CultureInfo.InvariantCulture, "{0}d", seconds / 86400);
        if (seconds / 3600 >= 1) return string.Format(CultureInfo.InvariantCulture, "{0}h", seconds / 3600);
        return string.Format(CultureInfo.InvariantCulture, "{0}m", Math.Max(1, seconds / 60));
    }

    public string GetActivityName(string? activityId)
    {
        if (string.IsNullOrEmpty(activityId))
        {
            Log.E("activityId is null");
            return "";
        }
        return ConfigManager.Instance.GetLanValue("Activity_Name_" + activityId);
    }

    /// <summary>The completed activities, earliest completion first.</summary>
    public List<AActivity> GetCompleteActivity() =>
        (List ?? []).Where(a => a.isComplete).OrderBy(a => a.completeStamp).ToList();
}
