using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features;

/// <summary>
/// One open activity map run, owned by <see cref="Activity.CombatContext"/>. This is the part of the
/// run the schedule relies on: which activity it plays, whether its start-up finished, whether it
/// was entered from the activity list, and closing it again. The map itself is the map screen's.
/// </summary>
public sealed class ActivityCombatContext
{
    private readonly CancellationTokenSource _cancellation = new();
    private bool _disposed;

    private ActivityCombatContext(AActivity activity) => CurActivity = activity;

    public AActivity CurActivity { get; }

    public bool inited { get; private set; }

    public bool IsFromList { get; set; }

    public int curStage
    {
        get => Activity.Instance.GetActivityCurStage(CurActivity.psdId ?? "");
        set => Activity.Instance.SaveActivityCurStage(CurActivity.psdId ?? "", value);
    }

    public CancellationToken Token => _cancellation.Token;

    public static ActivityCombatContext Create(AActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return new ActivityCombatContext(activity);
    }

    /// <summary>Marks the run started and opens the map window through the window manager.</summary>
    public Task StartUp()
    {
        if (_disposed) return Task.CompletedTask;
        Activity.Instance.CurActivityId = CurActivity.psdId ?? "";
        inited = true;
        UIManager.Instance.Show(UIID.UIActivityMain, [IsFromList]);
        return Task.CompletedTask;
    }

    /// <summary>Ends the run: pending work stops, its windows close, and a run entered from the list goes back to the list.</summary>
    public void Dispose(bool isWillGoToMain)
    {
        if (_disposed) return;
        _disposed = true;
        _cancellation.Cancel();
        Log.I("保存活动数据");
        var ui = UIManager.Instance;
        if (IsFromList && !isWillGoToMain) ui.Show(UIID.UIActivityList);
        ui.Remove(UIID.UIActivityMain);
        ui.Remove(UIID.UIActivityGuide);
        if (!isWillGoToMain)
        {
            ui.Remove(UIID.UILoading);
            ui.Remove(UIID.UIStarNotEnough);
        }
        _cancellation.Dispose();
    }
}
