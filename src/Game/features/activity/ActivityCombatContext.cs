using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features;

/// <summary>
/// One open activity map run, owned by <see cref="Activity.CombatContext"/>: it loads the map's
/// bundles and piece database, restores and saves the map's progress, answers which pieces belong on
/// the map for the current stage, counts placed pieces, advances stages and keeps the bookkeeping of
/// the piece views the map screen has placed.
/// </summary>
public sealed partial class ActivityCombatContext
{
    private CancellationTokenSource? _cancellation = new();
    private bool _disposed;
    private Action<float>? _onProgress;
    private Action? _onComplete;
    private bool _isFromList;
    private int _curStage = 1;
    private int _curStepInStage;
    private int _completePatchCount;
    private bool _inited;

    private ActivityCombatContext(AActivity activity) => CurActivity = activity;

    public AActivity CurActivity { get; }
    public CustomAssetBundle? LevelAB { get; private set; }
    public CustomAssetBundle? BgmAB { get; private set; }
    public Dictionary<int, CustomAssetBundle> BgmStageAB { get; } = new();
    public CustomAssetBundle? SceneFxAB { get; private set; }
    public Dictionary<StageEffectItem, CustomAssetBundle> StageFxABs { get; } = new();

    private string PsdId => CurActivity.psdId ?? "";

    public bool inited => _inited;

    public bool IsInited() => _inited;

    public bool IsFromList
    {
        get => _isFromList;
        set
        {
            _isFromList = value;
            EventManager.Dispatch(Ev.REFRESH_ACTIVITY_LIST_ENTRY);
        }
    }

    /// <summary>The current stage; every change is stored for the schedule and the list.</summary>
    public int CurStage
    {
        get => _curStage;
        set
        {
            _curStage = value;
            Activity.Instance.SaveActivityCurStage(PsdId, value);
        }
    }

    public int curStage { get => CurStage; set => CurStage = value; }

    public CancellationToken Token => _cancellation?.Token ?? new CancellationToken(true);

    public static ActivityCombatContext Create(AActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return new ActivityCombatContext(activity);
    }

    /// <summary>
    /// Loading screen, bundles, piece database, saved progress; then the map opens once the bar is
    /// full. A run whose loading failed is left and never marked started. True when started.
    /// </summary>
    public async Task<bool> StartUp()
    {
        if (_disposed) return false;
        var ui = UIManager.Instance;
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ui.Show(UIID.UIGameEnterLoading, [LoadingType.Percent], window =>
        {
            if (window is UILoading bar)
            {
                _onProgress = p => { if (!bar.IsDestroyed) bar.SetProgress(p); };
                _onComplete = () => { if (!bar.IsDestroyed) bar.SetCompleted(); };
                bar.OnAnimComplete = () => ui.Show(UIID.UIActivityMain, [], _ => ui.Remove(UIID.UIGameEnterLoading));
            }
            opened.TrySetResult();
        });
        await opened.Task;
        // The loading window resets its bar on its first refresh; asking before that would leave it at 0.
        await PuzzleGame.App.Timer.Instance.WaitFrameAsync(Token);
        await PuzzleGame.App.Timer.Instance.WaitFrameAsync(Token);
        if (_disposed) return false;

        if (!await LoadActivityAB() || _disposed)
        {
            if (!_disposed) Activity.Instance.ExitActivity(false);
            return false;
        }
        if (!LoadLevelPatch())
        {
            ui.Remove(UIID.UIGameEnterLoading);
            Activity.Instance.ExitActivity(false);
            return false;
        }
        LoadActivityData();
        _onProgress?.Invoke(1);
        _onComplete?.Invoke();
        Activity.Instance.CurActivityId = PsdId;
        _inited = true;
        return true;
    }

    /// <summary>Ends the run: pending loads stop, the progress is saved, its windows close, and a run entered from the list goes back to the list.</summary>
    public void Dispose(bool isWillGoToMain)
    {
        if (_disposed) return;
        _disposed = true;
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        SaveActivity();
        var ui = UIManager.Instance;
        if (IsFromList && !isWillGoToMain) ui.Show(UIID.UIActivityList);
        ui.Remove(UIID.UIActivityMain);
        ui.Remove(UIID.UIActivityGuide);
        if (!isWillGoToMain)
        {
            ui.Remove(UIID.UIGameEnterLoading);
            ui.Remove(UIID.UIStarNotEnough);
        }
    }

    /// <summary>Opens the level-start popup of a sub level, from which it is played as a normal puzzle.</summary>
    public void StartSubLevel(ALevel level) =>
        UIManager.Instance.Show(UIID.UIWelcomeBack, [level.psdID, LevelType.Activity, false]);
}
