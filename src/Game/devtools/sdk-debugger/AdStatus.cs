/*
 * Creates and holds a single AdStatusPresenter and passes show and hide requests to it. Install
 * takes effect once; ShowMonitor and HideMonitor call it with null arguments if nothing was
 * installed yet, and ResetProcessState makes a new Install possible.
 */
namespace PuzzleGame.Devtools;

/// <summary>Installs the one ad status presenter of the process.</summary>
public static class AdStatus
{
    private static readonly Engine.Scene.WorldLocal<AdStatusPresenter?> __adp = new(() => default!, writableOutsideAWorld: true);
    private static AdStatusPresenter? _adp { get => __adp.Value; set => __adp.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __inited = new(() => default!, writableOutsideAWorld: true);
    private static bool _inited { get => __inited.Value; set => __inited.Value = value; }

    public static AdStatusPresenter? Presenter => _adp;

    public static void Install(AdStatusMonitorView? view, Action? onMonitorClicked)
    {
        // The first call decides the view and the click callback; later calls return here until
        // ResetProcessState.
        if (_inited) return;
        _inited = true;
        _adp = new AdStatusPresenter();
        _adp.Init(view, onMonitorClicked);
    }

    public static void ShowMonitor()
    {
        if (!_inited) Install(null, null);
        _adp?.ShowMonitor();
    }

    public static void HideMonitor()
    {
        if (!_inited) Install(null, null);
        _adp?.HideMonitor();
    }

    internal static void ResetProcessState()
    {
        // Unsubscribes before the reference is dropped, or the service's events would keep calling
        // the old presenter.
        _adp?.RemoveCallbacks();
        _adp = null;
        _inited = false;
    }
}
