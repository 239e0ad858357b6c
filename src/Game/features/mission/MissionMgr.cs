/*
 * Turns a stage table, weekly UTC windows and stored JSON into one running task ladder.
 * InitMissionDB fills the configured ladders, then RefreshMissionData restores the stored run or
 * starts one through StartMission, and sets timers that call it again at the next change.
 * AddPuzzle counts into the run, stores it and keeps a before and after pair, which QueueAnimation
 * announces to three task queues and RunMissionAction hands to the reward screen. The live records
 * are re-read from local storage on a refresh, so a change to a run has to be stored before the
 * next one.
 */
using System.Globalization;
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Item = PuzzleGame.App.GameDefine.Item;
using Task = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Features.Mission;

/// <summary>
/// The one owner of the week tasks: the stage table, the live run of the current part of the week (started,
/// stored, restored and expired on its UTC window), the count of pieces, the rewards, and the popups and
/// reward animations it queues for the screens.
/// </summary>
public sealed class MissionMgr : Singleton<MissionMgr>
{
    /// <summary>
    /// The live run of each type is stored as JSON under its own key, which KeyOf picks; with a
    /// renamed key, runs already stored would no longer be found.
    /// </summary>
    public const string FOUR_MISSION_DB_KEY = "FOUR_MISSION_DB_KEY";
    public const string THREE_MISSION_DB_KEY = "THREE_MISSION_DB_KEY";
    /// <summary>
    /// The copies of the run before and after the latest count, stored so that a reward animation
    /// not yet shown survives a restart.
    /// </summary>
    public const string LAST_MISSION_ANIM_KEY = "LAST_MISSION_ANIM_KEY";
    public const string CUR_MISSION_ANIM_KEY = "CUR_MISSION_ANIM_KEY";
    /// <summary>
    /// Holds 1 once the feature is unlocked; a missing value reads as 0, which counts as locked.
    /// </summary>
    public const string MISSION_UNLOCK = "MISSION_UNLOCK";
    /// <summary>
    /// The two sources of a stage table; InitMissionDB compares them to decide which table wins.
    /// </summary>
    public const string FromLocal = "local";
    public const string FromGateway = "gateway";
    /// <summary>
    /// Second argument of an intro task: the first value when StartMission queues it for a new run,
    /// the other when CheckPopupMission queues it for the day.
    /// </summary>
    public const string IntroUnlock = "Unlock";
    public const string IntroEveryday = "Everyday";

    /// <summary>
    /// The configured ladders. StartMission clones stages out of them, so a newly loaded table
    /// leaves a stored run as it is and takes effect with the next run.
    /// </summary>
    private MissionData _fourDayMissionData = new();
    private MissionData _threeDayMissionData = new();
    /// <summary>
    /// The live records, one for each type; _curMissionType tells which of them CurMissionData
    /// returns.
    /// </summary>
    private MissionData _localFourDayMissionData = new();
    private MissionData _localThreeDayMissionData = new();
    /// <summary>
    /// An id of -1 means that no timer is pending. Each callback resets its own id before
    /// refreshing, so StopTimer does not try to stop a timer that has already fired.
    /// </summary>
    private int _curMissionEndTimerId = -1;
    private int _nextMissionStartTimerId = -1;
    private MissionData? _lastMissionDataAnim;
    private MissionData? _curMissionDataAnim;
    private MissionType _curMissionType = MissionType.None;
    private string _loadedStoryFrom = FromLocal;

    // ---- the current run ----

    public MissionData? CurMissionData => _curMissionType switch
    {
        MissionType.ThreeDay => _localThreeDayMissionData,
        MissionType.FourDay => _localFourDayMissionData,
        _ => null,
    };

    /// <summary>Leaving a type clears that type's live record and its stored key.</summary>
    public MissionType CurMissionType
    {
        get => _curMissionType;
        private set
        {
            // A refresh sets the same type again while a run goes on; without this return it would
            // delete the run it has just restored.
            if (value == _curMissionType) return;
            // Runs before the assignment, because it is the type being left whose record and key
            // have to go.
            ClearLocalMissionData(_curMissionType);
            _curMissionType = value;
        }
    }

    public MissionData? LastMissionDataAnim => _lastMissionDataAnim;
    public MissionData? CurMissionDataAnim => _curMissionDataAnim;
    public int CurMissionEndTimerId => _curMissionEndTimerId;
    public int NextMissionStartTimerId => _nextMissionStartTimerId;
    public string LoadedFrom => _loadedStoryFrom;

    /// <summary>The configured ladder of a type (from the database).</summary>
    public MissionData GetConfiguredMission(MissionType type) => type == MissionType.ThreeDay ? _threeDayMissionData : _fourDayMissionData;

    public MissionConfigItem? GetCurMissionConfigItem() => CurMissionData?.GetCurMissionConfigItem();

    // ---- start-up and database ----

    public void Initialize() => LoadAnimData();

    /// <summary>
    /// Reloads the pair saved by AddPuzzle. Both halves are needed to play the animation, so it is
    /// queued only when both could be read.
    /// </summary>
    private void LoadAnimData()
    {
        _lastMissionDataAnim = MissionData.FromJson(LocalStoreage.GetString(LAST_MISSION_ANIM_KEY, ""));
        _curMissionDataAnim = MissionData.FromJson(LocalStoreage.GetString(CUR_MISSION_ANIM_KEY, ""));
        if (_lastMissionDataAnim != null && _curMissionDataAnim != null) QueueAnimation();
    }

    /// <summary>Loads the stage table; a content-delivery copy already loaded wins over the built-in one.</summary>
    public void InitMissionDB(string? ta, string from)
    {
        // Local after gateway is ignored, while gateway after local, or a second table from the
        // same source, replaces what is loaded.
        if (_loadedStoryFrom == FromGateway && from == FromLocal) return;
        // A table that cannot be used raises to the loader, which sets a cached copy aside and falls
        // back to the built-in one: malformed JSON, no text, a null table, or one without the four-day
        // stages every week starts with (a run of no stages would be stored).
        if (string.IsNullOrWhiteSpace(ta)) throw new FormatException("the week-task table is empty");
        var rows = JsonConvert.DeserializeObject<List<MissionConfigItem>>(ta)
            ?? throw new FormatException("the week-task table is null");
        if (!rows.Exists(r => r?.type == MissionType.FourDay)) throw new FormatException("the week-task table has no four-day stages");
        // The ladders and their source change only after the checks above have passed, so a
        // rejected table leaves the former ones in place.
        _loadedStoryFrom = from;
        _fourDayMissionData.data.Clear();
        _threeDayMissionData.data.Clear();
        foreach (var row in rows)
        {
            // A null entry in the table is skipped, and a row of another type lands in neither
            // ladder.
            if (row == null) continue;
            if (row.type == MissionType.FourDay) _fourDayMissionData.data.Add(row);
            else if (row.type == MissionType.ThreeDay) _threeDayMissionData.data.Add(row);
        }
        // StartMission adds up the goals in list order, so both ladders are sorted before the
        // refresh below can start a run.
        _fourDayMissionData.SortData();
        _threeDayMissionData.SortData();
        RefreshMissionData();
    }

    // ---- unlock ----

    public bool IsUnlockMission() => LocalStoreage.GetInt(MISSION_UNLOCK, 0) == 1;

    public void SetUnlockMission()
    {
        // The flag is stored first: the refresh reads it through the window check, which reports
        // no active mission while the feature is locked.
        LocalStoreage.SetInt(MISSION_UNLOCK, 1);
        RefreshMissionData();
    }

    // ---- the run's lifecycle ----

    /// <summary>Expires, restores or starts the current run, sets both timers and tells the screens.</summary>
    public void RefreshMissionData()
    {
        // Storage is the source of truth here: both records are emptied, and the live one is read
        // again below. A count that was not stored would be lost.
        _localFourDayMissionData.data.Clear();
        _localThreeDayMissionData.data.Clear();
        var live = ClearExpiredLocalMissionData();
        if (live is MissionType.FourDay or MissionType.ThreeDay)
        {
            // The record is put in place before the type is set. A change of type clears only the
            // record of the type being left, so the restored one keeps its stages.
            var stored = MissionData.FromJson(LocalStoreage.GetString(KeyOf(live), "")) ?? new MissionData();
            if (live == MissionType.FourDay) _localFourDayMissionData = stored;
            else _localThreeDayMissionData = stored;
            CurMissionType = live;
        }
        else
        {
            // Reached when no stored run is live. A new run starts only if its window is open now
            // and the feature is unlocked; otherwise the type falls back to None.
            var config = MissionRemoteConfig.Current;
            var active = config.GetActiveMission();
            if (active is MissionType.FourDay or MissionType.ThreeDay) StartMission(active, config);
            else CurMissionType = MissionType.None;
        }

        // Timers from an earlier refresh are dropped first, so repeated refreshes never leave two
        // pairs running.
        StopTimer();
        if (CurMissionData is { } run)
        {
            // The extra second lets the timer fire after the end, since the window still includes
            // its last second. With the end at 1000 and now at 990, the delay is 11; a run already
            // past its end gets no timer.
            var delay = run.missionEndTime - Utility.Time.Timestamp + 1;
            if (delay > 0)
                _curMissionEndTimerId = App.Timer.Instance.SetTimeout(delay, () =>
                {
                    _curMissionEndTimerId = -1;
                    // The popup shows the run that has just ended, so it is removed before the
                    // refresh replaces or clears that run.
                    UIManager.Instance.Remove(UIID.WeekTaskPopup);
                    RefreshMissionData();
                });
        }
        // Set even when no run is live, so a window that opens while the game is running starts
        // its mission without outside help. The added second puts the check just past the opening.
        _nextMissionStartTimerId = App.Timer.Instance.SetTimeout(GetNextMissionOpenDuration() + 1, () =>
        {
            _nextMissionStartTimerId = -1;
            RefreshMissionData();
        });
        // Sent last, so listeners find the run, its type and both timers already settled.
        EventManager.Dispatch(GameDefine.Event.MISSION_DATA_REFRESH);
    }

    /// <summary>
    /// Builds a fresh run from the configured ladder, makes it current, stores it and queues its
    /// intro.
    /// </summary>
    private void StartMission(MissionType type, MissionRemoteConfig config)
    {
        var run = new MissionData();
        var sum = 0;
        foreach (var configured in GetConfiguredMission(type).data)
        {
            // Works on a copy, because state and total goal belong to this run and must not leak
            // into the configured ladder.
            var stage = configured.Clone();
            sum += stage.goal;
            // The goal of a stage counted from the start of the run: goals of 10, 20 and 30 give
            // totals of 10, 30 and 60.
            stage.totalGoal = sum;
            stage.state = MissionState.Unfinished;
            run.data.Add(stage);
        }
        // Gives the run its own times from the window of its type; the end timer reads
        // missionEndTime from there, and IsExpired later decides whether the stored run may be
        // restored.
        run.SetMissionTime(type == MissionType.FourDay ? config.fourDayMissionTime : config.threeDayMissionTime);
        run.puzzleCount = 0;
        // The type changes first: leaving the old type clears its record, which must not be the new one.
        CurMissionType = type;
        if (type == MissionType.FourDay) _localFourDayMissionData = run;
        else _localThreeDayMissionData = run;
        // Stored at once, so a restart before the first count resumes this run and does not start
        // another.
        LocalStoreage.SetString(KeyOf(type), run.ToJson());
        TuvoSDK.LogEvent("WEEKLY_TASK_ITEM_START", new Dictionary<string, object> { ["type"] = type.ToString(), ["level"] = "1" });
        TaskMgr.Instance.MainViewTaskQueue.AddTask(Task.ACTION_MISSION_INTRO, new object[] { run, IntroUnlock });
    }

    /// <summary>The type of a stored run that is still live; expired (and unreadable) runs are deleted.</summary>
    public MissionType ClearExpiredLocalMissionData()
    {
        // Checked before the three-day return below, so an expired four-day run is deleted even
        // when a three-day run is live. If both are live, the three-day run wins.
        var fourLive = IsStoredRunLive(MissionType.FourDay);
        if (IsStoredRunLive(MissionType.ThreeDay)) return MissionType.ThreeDay;
        return fourLive ? MissionType.FourDay : MissionType.None;
    }

    /// <summary>
    /// An empty slot is simply not live. A text that gives no run, or an expired one, is also
    /// removed from storage, so the next refresh finds the slot empty.
    /// </summary>
    private bool IsStoredRunLive(MissionType type)
    {
        var text = LocalStoreage.GetString(KeyOf(type), "");
        if (string.IsNullOrEmpty(text)) return false;
        var stored = MissionData.FromJson(text);
        if (stored != null && !stored.IsExpired()) return true;
        Log.E("过期删除任务数据 type: " + type);
        ClearLocalMissionData(type);
        return false;
    }

    /// <summary>
    /// Empties the live list in place and deletes the stored text, so memory and storage lose the
    /// run together.
    /// </summary>
    public void ClearLocalMissionData(MissionType type)
    {
        switch (type)
        {
            case MissionType.FourDay: _localFourDayMissionData.data.Clear(); break;
            case MissionType.ThreeDay: _localThreeDayMissionData.data.Clear(); break;
            // None has to leave here: KeyOf maps everything except ThreeDay to the four-day key,
            // so going on would delete the four-day run.
            default: return;
        }
        LocalStoreage.DeleteKey(KeyOf(type));
    }

    /// <summary>
    /// Meant for the two real types only, since None would give the four-day key.
    /// </summary>
    private static string KeyOf(MissionType type) => type == MissionType.ThreeDay ? THREE_MISSION_DB_KEY : FOUR_MISSION_DB_KEY;

    public void StopTimer()
    {
        if (_curMissionEndTimerId != -1) App.Timer.Instance.Stop(_curMissionEndTimerId);
        if (_nextMissionStartTimerId != -1) App.Timer.Instance.Stop(_nextMissionStartTimerId);
        _curMissionEndTimerId = -1;
        _nextMissionStartTimerId = -1;
    }

    /// <summary>Seconds from now to the window's next start; 0 at the very start second.</summary>
    public static long GetMissionDuration(MissionTimeConfig window)
    {
        var cur = MissionTimeConfig.WeekOffset(Utility.Time.GetDateTime(Utility.Time.Timestamp));
        // Moves the start on by whole weeks until it is no longer in the past, so the result is
        // not negative. An hour before the opening gives 3600; one second after it gives a week
        // less one second.
        var (start, _) = window.ConvertSpan();
        while (cur > start) start += MissionTimeConfig.Week;
        return (long)(start - cur).TotalSeconds;
    }

    /// <summary>
    /// The nearer of the two openings, whichever mission it belongs to. RefreshMissionData works
    /// out which one is active once the timer fires.
    /// </summary>
    public static long GetNextMissionOpenDuration()
    {
        var config = MissionRemoteConfig.Current;
        return Math.Min(GetMissionDuration(config.fourDayMissionTime), GetMissionDuration(config.threeDayMissionTime));
    }

    // ---- counting ----

    public void AddPuzzle(int puzzleCount, bool hasDoubleBuff, LevelType levelType)
    {
        var run = CurMissionData;
        if (run == null)
        {
            Log.E("不存在开启任务");
            return;
        }
        // Read before counting, because this very count may finish the last stage and that still
        // deserves its animation.
        var wasComplete = run.IsComplete();
        // A count with level type None is added like the others but leaves no source event.
        if (levelType != LevelType.None)
        {
            TuvoSDK.LogEvent("WEEKLY_TASK_PUZZLE_SOURCE", new Dictionary<string, object>
            {
                ["source"] = levelType.ToString(),
                ["puzzle_count"] = puzzleCount,
                ["double_buff"] = hasDoubleBuff,
                ["mission_type"] = _curMissionType.ToString(),
                ["mission_stage"] = run.GetCurMissionConfigItem()?.level ?? 0,
            });
        }
        // Clones freeze the run before and after the count, since the live run is changed in place
        // between them and by later counts.
        _lastMissionDataAnim = run.Clone();
        run.AddPuzzleCount(puzzleCount, hasDoubleBuff);
        _curMissionDataAnim = run.Clone();
        // _curMissionType cannot be None here, as CurMissionData would have been null, so KeyOf
        // gives the key of this run.
        LocalStoreage.SetString(KeyOf(_curMissionType), run.ToJson());
        LocalStoreage.SetString(LAST_MISSION_ANIM_KEY, _lastMissionDataAnim.ToJson());
        LocalStoreage.SetString(CUR_MISSION_ANIM_KEY, _curMissionDataAnim.ToJson());
        // A run that was complete before this count has no stage left to show, so nothing is
        // queued for it.
        if (!wasComplete) QueueAnimation();
    }

    /// <summary>
    /// Without a live run this logs an error and returns 0, which looks the same as a run with no
    /// pieces yet.
    /// </summary>
    public int GetPuzzleCount()
    {
        var run = CurMissionData;
        if (run != null) return run.puzzleCount;
        Log.E("不存在开启任务");
        return 0;
    }

    /// <summary>
    /// Offers the animation to all three hosts, as it is not known which one runs its queue first;
    /// RunMissionAction withdraws it from the other two.
    /// </summary>
    private static void QueueAnimation()
    {
        var tasks = TaskMgr.Instance;
        tasks.MainViewTaskQueue.AddTask(Task.ACTION_MISSION_ANIM, null);
        tasks.ActivityTaskQueue.AddTask(Task.ACTION_MISSION_ANIM, null);
        tasks.StoryTaskQueue.AddTask(Task.ACTION_MISSION_ANIM, null);
    }

    internal static void LogStageEvent(string name, MissionConfigItem stage) =>
        TuvoSDK.LogEvent(name, new Dictionary<string, object>
        {
            ["type"] = stage.type.ToString(),
            ["level"] = stage.level.ToString(CultureInfo.InvariantCulture),
        });

    // ---- rewards ----

    public void AddRewardItem(MissionRewardItem item)
    {
        // Pays one plain reward. A chest id matches no case and pays nothing, so a chest's
        // contents have to be passed in one by one; a puzzle reward is only logged.
        var player = PlayerData.Instance;
        switch (item.item_id)
        {
            case Item.COIN: player.AddUserCoinsByMission(item.value); break;
            case Item.STAR: player.AddUserStarsByMission(item.value); break;
            case Item.HINT: AddProp(item, "1001", BuffType.UnlimitedUseHint); break;
            case Item.MAGIC: AddProp(item, "1002", BuffType.UnlimitedUseMagic); break;
            case Item.REGROUP: AddProp(item, "1003", BuffType.UnlimitedUseRegroup); break;
            case Item.PUZZLE: Log.E("不应该到此处"); break;
            // The value is in minutes and is multiplied by 60 for the buff; 60L makes the product
            // 64-bit, so a large value cannot overflow an int.
            case Item.DOUBLE: BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, item.value * 60L); break;
        }
    }

    /// <summary>
    /// A counted reward adds props and reports them to analytics; a timed one adds the
    /// unlimited-use buff for value minutes, so 30 becomes 1800. Other reward types add nothing.
    /// </summary>
    private static void AddProp(MissionRewardItem item, string propId, BuffType buff)
    {
        if (item.type == MissionRewardType.CountType)
        {
            PlayerData.Instance.AddPropsCount(propId, item.value);
            ZQGameAnalytics.AddPropsEvent(propId, "mission_reward", item.value, PlayerData.Instance.GetLastPsdId(), "mission_reward");
        }
        else if (item.type == MissionRewardType.TimeType) BuffMgr.Instance.AddBuff(buff, item.value * 60L);
    }

    /// <summary>The coins and stars paid by the latest count whose fly-in is still to be shown.</summary>
    public (int Coins, int Stars) GetMissionCoinAndStarCount()
    {
        // The pair is cleared when the reward screen opens, so from then on this returns zeros.
        if (_lastMissionDataAnim == null || _curMissionDataAnim == null) return (0, 0);
        int coins = 0, stars = 0;
        // Stages are compared by index, so the shorter list sets the limit.
        var count = Math.Min(_lastMissionDataAnim.data.Count, _curMissionDataAnim.data.Count);
        for (var i = 0; i < count; i++)
        {
            // Only a stage that went from unfinished to finished within this pair counts; one that
            // was finished earlier is skipped.
            if (_lastMissionDataAnim.data[i].state != MissionState.Unfinished || _curMissionDataAnim.data[i].state != MissionState.Finished) continue;
            var stage = _curMissionDataAnim.data[i];
            // Only the first reward of a stage is counted, or the contents when that stage is a
            // chest. A chest holding 50 coins and 2 stars adds 50 and 2; a stage without rewards
            // adds nothing.
            IEnumerable<MissionRewardItem> paid = stage.IsChest()
                ? stage.GetRewards()?[0].chest_rewards ?? []
                : stage.GetRewards() is { } rewards ? [rewards[0]] : [];
            foreach (var reward in paid)
            {
                if (reward == null) continue;
                if (reward.item_id == Item.COIN) coins += reward.value;
                else if (reward.item_id == Item.STAR) stars += reward.value;
            }
        }
        return (coins, stars);
    }

    // ---- the popups ----

    /// <summary>Queues the daily intro once per UTC day while the run's first stage is open.</summary>
    public bool CheckPopupMission()
    {
        var run = CurMissionData;
        if (run == null || run.data.Count == 0 || run.data[0].state == MissionState.Finished) return false;
        var key = TodayKey();
        // The date itself is the storage key, so a new UTC day finds no value and the intro may be
        // queued again.
        if (LocalStoreage.GetInt(key, 0) == 1) return false;
        TaskMgr.Instance.MainViewTaskQueue.AddTask(Task.ACTION_MISSION_INTRO, new object[] { run, IntroEveryday });
        LocalStoreage.SetInt(key, 1);
        return true;
    }

    /// <summary>The UTC date as year-month-day without leading zeros.</summary>
    public static string TodayKey()
    {
        // Must give the same text all day, since CheckPopupMission uses it as a key; the invariant
        // culture keeps device settings out of it.
        var d = Utility.Time.GetDateTime(Utility.Time.Timestamp);
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", d.Year, d.Month, d.Day);
    }

    /// <summary>Opens the reward screen for the queued animation on whichever host reached it first.</summary>
    public void RunMissionAction(TaskQueue taskQueue, TaskEntity entity)
    {
        var tasks = TaskMgr.Instance;
        UIMissionRewardType host;
        // The queue is recognised by reference. The same action is taken off the other two queues,
        // so one count is not animated again on another host.
        if (taskQueue == tasks.MainViewTaskQueue)
        {
            host = UIMissionRewardType.Main;
            tasks.ActivityTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
            tasks.StoryTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
        }
        else if (taskQueue == tasks.ActivityTaskQueue)
        {
            host = UIMissionRewardType.Activity;
            tasks.MainViewTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
            tasks.StoryTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
        }
        else if (taskQueue == tasks.StoryTaskQueue)
        {
            host = UIMissionRewardType.Story;
            tasks.MainViewTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
            tasks.ActivityTaskQueue.RemoveTask(Task.ACTION_MISSION_ANIM);
        }
        else host = UIMissionRewardType.Main;

        // With no pair left there is nothing to show, so the entity is completed with false here.
        // Otherwise the entity goes to the screen along with the pair.
        if (_lastMissionDataAnim == null || _curMissionDataAnim == null)
        {
            entity.Complete(false);
            return;
        }
        UIManager.Instance.Show(UIID.UIMissionReward, [_lastMissionDataAnim, _curMissionDataAnim, host, entity]);
        // The screen already holds its own references to the pair. Clearing the fields and the
        // keys keeps a restart from queuing the same animation again.
        _lastMissionDataAnim = null;
        _curMissionDataAnim = null;
        LocalStoreage.DeleteKey(LAST_MISSION_ANIM_KEY);
        LocalStoreage.DeleteKey(CUR_MISSION_ANIM_KEY);
    }

    // ---- texts and icons ----

    public string GetMissionRewardNumText(MissionRewardItem? item)
    {
        // Counts read as "x3". Timed values are minutes: 45 gives "45m", 120 gives "2h" and 90
        // gives "1.5h". Null and chests give an empty text.
        if (item == null || item.IsChest()) return "";
        if (item.type == MissionRewardType.CountType) return string.Format(CultureInfo.InvariantCulture, "x{0}", item.value);
        if (item.value < 60) return string.Format(CultureInfo.InvariantCulture, "{0}m", item.value);
        if (item.value % 60 == 0) return string.Format(CultureInfo.InvariantCulture, "{0}h", item.value / 60);
        // Rounded to one decimal, so 100 minutes reads "1.7h"; dividing by 60.0 keeps the fraction
        // that integer division would drop.
        return string.Format(CultureInfo.InvariantCulture, "{0:F1}h", item.value / 60.0);
    }

    public string? GetMissionRewardIconPath(MissionRewardItem? item)
    {
        if (item == null) return null;
        // For hints, magic and regroup, a counted reward takes the green icon and a timed one the
        // red.
        var count = item.type == MissionRewardType.CountType;
        switch (item.item_id)
        {
            case Item.COIN:
                // Coins have three sizes with inclusive limits: 100 still takes the first picture,
                // 101 to 400 the second, and 401 upwards the third.
                return item.value <= 100 ? "UI/ItemIcon/icon_coin1.png" : item.value <= 400 ? "UI/ItemIcon/icon_coin2.png" : "UI/ItemIcon/icon_coin3.png";
            case Item.STAR: return "UI/ItemIcon/icon_star_green.png";
            case Item.HINT: return count ? "UI/ItemIcon/icon_hint_green.png" : "UI/ItemIcon/icon_hint_red.png";
            case Item.MAGIC: return count ? "UI/ItemIcon/icon_magic_green.png" : "UI/ItemIcon/icon_magic_red.png";
            case Item.REGROUP: return count ? "UI/ItemIcon/icon_regroup_green.png" : "UI/ItemIcon/icon_regroup_red.png";
            case Item.PUZZLE: return "UI/ItemIcon/icon_jigsaw.png";
            case Item.DOUBLE: return "UI/ItemIcon/icon_double_icon_double_green.png";
            case Item.CHEST1: return "UI/ItemIcon/levelbox_close_1.png";
            case Item.CHEST2: return "UI/ItemIcon/levelbox_close_2.png";
            case Item.CHEST3: return "UI/ItemIcon/levelbox_close_3.png";
            default:
                // An unknown id is logged and gives null, on which MissionIcons.SetImage returns
                // without touching the image.
                Log.E("TaskRewardIconHelper.GetIconPath: 未知的任务奖励类型");
                return null;
        }
    }
}
