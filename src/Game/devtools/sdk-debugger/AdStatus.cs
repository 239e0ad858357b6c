namespace PuzzleGame.Devtools;

/// <summary>Installs the one ad status presenter of the process.</summary>
public static class AdStatus
{
    private static AdStatusPresenter? _adp;
    private static bool _inited;

    public static AdStatusPresenter? Presenter => _adp;

    public static void Install(AdStatusMonitorView? view, Action? onMonitorClicked)
    {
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
        _adp?.RemoveCallbacks();
        _adp = null;
        _inited = false;
    }
}
