using System.Numerics;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Ev = PuzzleGame.App.GameDefine.Event;
using Tk = PuzzleGame.App.GameDefine.Task;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Features;

/// <summary>
/// The map's animated sequences: a won sub level's picture placed, the stage reward flying to the
/// gift, the progress bar catching up, the stage gift claimed, the next stage built, the map completed,
/// the tour of a first visit and the star and coin fly-ins of an entry's payment.
/// </summary>
public sealed partial class UIActivityMain
{
    /// <summary>Design units per world unit of the effect speeds: the screen is ten world units tall.</summary>
    public const float WorldUnit = 192f;

    /// <summary>Above this the bar counts as full.</summary>
    private const float FullBar = 0.99f;

    private float _speed = 7;
    private float _fxSpeed = 8;
    private int _delayTimerId = -1, _timerId = -1, _coinAnimTimerId = -1, _fxTimeId = -1;
    private bool _alreadyClaimWait;
    private bool _showActivityCompleteTips;
    private TaskEntity? _taskEntity;
    private Tween? _roamTween;

    /// <summary>The activity-queue task whose end waits for the progress bar, or null.</summary>
    public TaskEntity? HeldTask => _taskEntity;

    public bool ShowActivityCompleteTips => _showActivityCompleteTips;

    // ---- the queue ----

    private void OnTask(IEventData? data)
    {
        if (data is not EventData<object?[]> { Data: [string action, var param, TaskEntity task] }) return;
        if (TaskMgr.Instance.ActivityTaskQueue.Current != task) return;
        pnlTouchMask?.SetActive(true);
        switch (action)
        {
            case Tk.ACTION_MISSION_ANIM:
                Mission.MissionMgr.Instance.RunMissionAction(TaskMgr.Instance.ActivityTaskQueue, task);
                break;
            case Tk.ACTION_ACTIVITY_PUZZLE_ANIM:
                CheckLevelComplete(task);
                break;
            case Tk.ACTION_ACTIVITY_STAGE_REWARD:
                ClaimStageReward(param is int stage ? stage : 0, task);
                break;
            case Tk.ACTION_ACTIVITY_GUIDE:
                UIManager.Instance.Show(UIID.UIActivityGuide, [task]);
                break;
            case Tk.ACTION_ACTIVITY_ROAM:
                Roam(task);
                break;
            case Tk.ACTION_ACTIVITY_WELCOME:
                UIManager.Instance.Show(UIID.UIWelcomeBack, [param as string, LevelType.Activity, false, task]);
                break;
            default:
                pnlTouchMask?.SetActive(false);
                task.Complete(false);
                break;
        }
    }

    private void OnQueueFinish(IEventData? _) => pnlTouchMask?.SetActive(false);

    // ---- a won sub level's picture ----

    /// <summary>Places the pictures of the current stage's passed sub levels that are not on the map yet; their entries come down.</summary>
    public void CheckLevelComplete(TaskEntity? task) => CheckLevelCompleteInner(task, Token).Forget("activity map placement");

    private async Task CheckLevelCompleteInner(TaskEntity? task, CancellationToken token)
    {
        var context = _context;
        var activity = _curActivity;
        if (context == null || activity == null || activity.isComplete)
        {
            task?.Complete(false);
            return;
        }
        _taskEntity = task;
        var stage = context.CurStage;
        var queued = new List<PatchData>();
        foreach (var (key, level) in activity.GetAllLevelsByStage(stage.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? [])
        {
            if (!level.pass) continue;
            var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "patch_{0}_{1}", stage, key);
            if (!context.IsLoad(name) && context.GetPatchDataByName(name) is { } patch) queued.Add(patch);
            context.HideEntry(string.Format(System.Globalization.CultureInfo.InvariantCulture, "entry_{0}_{1}", stage, key));
        }
        await Timer.Instance.SetTimeoutAsync(0.5f, token);
        // A piece without its entry sends no reward effect, so nothing would bring the bar up to it.
        var rewarded = queued.Count(p => context.IsPlayStageRewardFx(p).Play);
        foreach (var patch in queued)
        {
            LoadPatch(patch, true);
            LoadSubPatchsView(patch, true);
        }
        if (queued.Count == 0)
        {
            CompleteHeldTask();
            return;
        }
        if (rewarded == 0) RefreshProgress(stage, null);
    }

    private void CompleteHeldTask()
    {
        var task = _taskEntity;
        _taskEntity = null;
        task?.Complete(false);
    }

    // ---- the stage reward and the progress bar ----

    /// <summary>The reward flies from the placed piece's entry to the gift; on arrival the bar catches up and the entries open again.</summary>
    private void PlayRewardFx(IEventData? data)
    {
        if (data is not EventData<Vector2> { Data: var from } || rewardFx == null || endPos == null || _context == null) return;
        rewardFx.KillTweens();
        rewardFx.SetActive(false);
        rewardFx.Rect.Position = new Vector3(from, 0);
        rewardFx.SetActive(true);
        var stage = _context.CurStage;
        var to = endPos.Rect.Position;
        rewardFx.MoveTo(to, FlightTime(from, new Vector2(to.X, to.Y), _speed)).SetEase(Ease.Linear).OnComplete(() =>
        {
            AudioManager.Instance.PlaySoundEffect(SoundType.ActivityProgress);
            VibrationManager.Instance.Haptic(HapticType.LightImpact);
            if (objGift != null)
            {
                objGift.KillTweens();
                var sq = TweenRunner.Of(World!).Sequence();
                sq.Append(objGift.ScaleTo(1.1f, 0.3f)).Append(objGift.ScaleTo(0.9f, 0.1f)).Append(objGift.ScaleTo(1f, 0.1f));
                sq.SetTarget(objGift);
            }
            rewardFx.SetActive(false);
            RefreshProgress(stage, () => LockPatchEntry = false);
        });
    }

    /// <summary>Seconds a flight takes at <paramref name="speed"/> world units per second.</summary>
    private float FlightTime(Vector2 fromScreen, Vector2 toScreen, float speed)
    {
        if (!Node.Rect.ScreenToLocal(fromScreen, out var a) || !Node.Rect.ScreenToLocal(toScreen, out var b)) return 0;
        return Vector2.Distance(a, b) / (speed * WorldUnit);
    }

    public void RefreshProgress(int stage, Action? callback)
    {
        if (_context == null) return;
        var (value, text) = _context.GetProgressVal(stage);
        SetProgress(stage, true, value, text, callback);
    }

    /// <summary>
    /// The bar and its text. Animated, the bar takes 0.8 s; a bar that fills up runs back to the current
    /// stage's progress (once: that run does not follow up again) and queues the filled stage's gift.
    /// </summary>
    public void SetProgress(int stage, bool hasAnim, float value, string text, Action? callback = null) =>
        SetProgress(stage, hasAnim, value, text, callback, followUp: true);

    private void SetProgress(int stage, bool hasAnim, float value, string text, Action? callback, bool followUp)
    {
        if (txtProgress != null) txtProgress.Text = text;
        if (sldProgress == null)
        {
            callback?.Invoke();
            return;
        }
        sldProgress.KillTweens();
        if (!hasAnim)
        {
            sldProgress.Value = value;
            callback?.Invoke();
            return;
        }
        var bar = sldProgress;
        TweenRunner.Of(World!).To(() => bar.Value, v => bar.Value = v, value, 0.8f).SetTarget(bar)
            .OnComplete(() => OnProgressEnd(stage, followUp, callback));
    }

    private void OnProgressEnd(int stage, bool followUp, Action? callback)
    {
        if (sldProgress != null && sldProgress.Value > FullBar)
        {
            if (_isClose) return;
            if (followUp && _context != null)
            {
                RefreshStageDot();
                var current = _context.CurStage;
                var (value, text) = _context.GetProgressVal(current);
                // A completed map stays full; only a new stage's bar runs back.
                if (value <= FullBar) SetProgress(current, true, value, text, null, followUp: false);
                TaskMgr.Instance.ActivityTaskQueue.AddTask(Tk.ACTION_ACTIVITY_STAGE_REWARD, stage);
            }
        }
        CompleteHeldTask();
        callback?.Invoke();
    }

    // ---- the stage gift ----

    /// <summary>
    /// Pays a finished stage's hints and opens its gift, which counts as claimed once it is paid; a stage
    /// without a gift is claimed at once; a gift already claimed only ends the task.
    /// </summary>
    public void ClaimStageReward(int stage, TaskEntity? task)
    {
        var activity = _curActivity;
        var schedule = Activity.Instance;
        if (activity != null && schedule.CanClaimStageGift(activity, stage))
        {
            if (activity.HasStageReward(stage))
            {
                schedule.PayStageGiftHints(activity, stage);
                UIManager.Instance.Show(UIID.UIActivityGift, [stage, task]);
                return;
            }
            schedule.SettleStageGift(activity, stage);
            if (activity.isComplete) EventManager.Dispatch(Ev.ACTIVITY_GIFT_CLOSE);
        }
        task?.Complete(false);
    }

    /// <summary>A finished stage's gift left unclaimed last time is queued again, once per window.</summary>
    public void CheckPreWaitGift()
    {
        if (_alreadyClaimWait || _context == null || _curActivity == null) return;
        _alreadyClaimWait = true;
        var stage = _curActivity.isComplete ? _context.CurStage : _context.CurStage - 1;
        if (stage > 0 && Activity.Instance.HasWaitClaimGift(_curActivity, stage))
            TaskMgr.Instance.ActivityTaskQueue.AddTask(Tk.ACTION_ACTIVITY_STAGE_REWARD, stage);
    }

    private void OnGiftClose(IEventData? _)
    {
        if (!_showActivityCompleteTips || _curActivity == null) return;
        _showActivityCompleteTips = false;
        UIManager.Instance.Show(UIID.UIActivityCompleteTips, [_curActivity]);
    }

    private void OnPlayGiftFx(IEventData? _)
    {
        if (giftFx == null) return;
        StopTimer(ref _fxTimeId);
        giftFx.SetActive(false);
        giftFx.SetActive(true);
        _fxTimeId = Timer.Instance.SetTimeout(1f, () =>
        {
            _fxTimeId = -1;
            if (!giftFx.IsDestroyed) giftFx.SetActive(false);
        });
    }

    // ---- next stage and completion ----

    private void EnterNextStage(IEventData? _) => EnterNextStageInner(Token).Forget("activity next stage");

    private async Task EnterNextStageInner(CancellationToken token)
    {
        var context = _context;
        if (context == null) return;
        AudioManager.Instance.PlaySoundEffect(SoundType.StageWin);
        var stage = context.CurStage;
        var autos = context.GetCurAutoPatch(stage - 1) ?? [];
        foreach (var auto in autos) LoadPatch(auto, true);
        var role = LoadPatch(context.GetCurRolePatch(false), true);
        if (role != null) context.HideRole(role, true);
        if (autos.Count > 0 || role != null) await Timer.Instance.SetTimeoutAsync(1f, token);

        var bases = (context.GetCurBasePatches() ?? []).Select(p => LoadPatch(p, true)).OfType<PatchView>().ToList();
        context.HideOldBase((stage, bases));
        if (bases.Count > 0) await Timer.Instance.SetTimeoutAsync(1f, token);

        foreach (var entry in context.GetCurEntryPatch()) LoadPatch(entry, true);
        RefreshStageEffect();
        AudioManager.Instance.PlayActivityBGMInner();
    }

    private void OnCompleteActivity(IEventData? _) => OnCompleteActivityInner(Token).Forget("activity completion");

    private async Task OnCompleteActivityInner(CancellationToken token)
    {
        var context = _context;
        if (context == null) return;
        var autos = context.GetCurAutoPatch(context.CurStage) ?? [];
        foreach (var auto in autos) LoadPatch(auto, true);
        var role = LoadPatch(context.GetCurRolePatch(false), true);
        if (role != null) context.HideRole(role, true);
        if (autos.Count > 0) await Timer.Instance.SetTimeoutAsync(0.65f, token);
        RefreshStageEffect();
        CheckWinFx();
        _showActivityCompleteTips = true;
    }

    /// <summary>Queues the map's guide once ever, while the activity can be played.</summary>
    public void CheckPopGuide()
    {
        var schedule = Activity.Instance;
        if (_curActivity == null || !_curActivity.CanPlay() || !schedule.CanPopGuide()) return;
        TaskMgr.Instance.ActivityTaskQueue.AddTask(Tk.ACTION_ACTIVITY_GUIDE, null);
        schedule.SetPopGuide();
    }

    // ---- first visit ----

    /// <summary>The very first map visit of an active activity tours the map and offers the first free sub levels.</summary>
    public void CheckFirstEnterActivity()
    {
        var schedule = Activity.Instance;
        if (_context == null || _curActivity == null || !schedule.IsFirstEnterActivity() || !_curActivity.IsActive()) return;
        if (_context.CurStage == 1 && _curActivity.GetAllLevelsByStage("1") is { Count: > 0 } levels)
        {
            foreach (var level in levels.Values)
            {
                if (level.pass || level.unlockStar != 0) continue;
                if (srPuzzle != null) srPuzzle.HorizontalNormalizedPosition = 0;
                var queue = TaskMgr.Instance.ActivityTaskQueue;
                queue.AddTask(Tk.ACTION_ACTIVITY_ROAM, null);
                queue.AddTask(Tk.ACTION_ACTIVITY_WELCOME, level.psdID);
            }
        }
        schedule.SetFirstEnterActivity();
    }

    /// <summary>Pans the map from its left end to its right end, then settles in the middle.</summary>
    public void Roam(TaskEntity? task)
    {
        var scroll = srPuzzle;
        if (scroll == null)
        {
            task?.Complete(false);
            return;
        }
        scroll.HorizontalNormalizedPosition = 0;
        StopGotoMap();
        _roamTween?.Kill();
        var start = scroll.HorizontalNormalizedPosition;
        var duration = (1 - start) * MathF.Max(0, _mapWidth * MapScale - _srRect.Width) / _gotoSpeed;
        _roamTween = TweenRunner.Of(World!).To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, 1, duration)
            .SetEase(Ease.Linear).SetTarget(scroll).OnComplete(() =>
            {
                StopTimer(ref _delayTimerId);
                _delayTimerId = Timer.Instance.SetTimeout(0.2f, () =>
                {
                    _delayTimerId = -1;
                    scroll.HorizontalNormalizedPosition = 0.5f;
                    task?.Complete(false);
                });
            });
    }

    // ---- fly-ins ----

    /// <summary>A star flies from the star counter to <paramref name="target"/> (a screen point); <paramref name="callback"/> runs on arrival.</summary>
    public void PlayStarAnim(Action? callback, Vector2 target) => FlyIn(fx, fxStar, startP, callback, target, coin: false);

    public void PlayCoinAnim(Action? callback, Vector2 target) => FlyIn(fxCoinNode, fxCoin, startCoinP, callback, target, coin: true);

    private void FlyIn(Node? node, Node? picture, Node? start, Action? callback, Vector2 target, bool coin)
    {
        if (node == null || start == null)
        {
            callback?.Invoke();
            return;
        }
        node.KillTweens();
        node.Rect.Position = start.Rect.Position;
        node.SetActive(true);
        picture?.SetActive(true);
        var from = new Vector2(start.Rect.Position.X, start.Rect.Position.Y);
        node.MoveTo(new Vector3(target, 0), FlightTime(from, target, _fxSpeed)).SetEase(Ease.Linear).OnComplete(() =>
        {
            callback?.Invoke();
            picture?.SetActive(false);
            VibrationManager.Instance.Haptic(HapticType.LightImpact);
            if (coin)
            {
                StopTimer(ref _coinAnimTimerId);
                _coinAnimTimerId = Timer.Instance.SetTimeout(0.2f, () => { _coinAnimTimerId = -1; node.SetActive(false); });
            }
            else
            {
                StopTimer(ref _timerId);
                _timerId = Timer.Instance.SetTimeout(0.2f, () => { _timerId = -1; node.SetActive(false); });
            }
        });
    }

    // ---- debug ----

    /// <summary>Wins the next sub level of the stage at once and places its picture, as coming back from its win would.</summary>
    public void AutoMatch()
    {
        if (_context == null || _curActivity == null) return;
        var next = _context.GetNextPatch();
        if (next == null || _context.SubLevelOf(next) is not { } level || level.pass) return;
        Activity.Instance.UnlockLevel(level);
        level.pass = true;
        var player = PlayerData.Instance;
        player.AddPassPSDID(level);
        player.SetStoryLocalLevelInfo(level, true);
        player.SetActivityLocalLevelInfo(level);
        CheckLevelComplete(null);
    }
}
