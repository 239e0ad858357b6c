/*
 * Keeps the recent ad reports per format and turns them into the text of the monitor bubble. Init
 * sets up the model, the view and the subscriptions and has to run first. After that a report
 * enters through AddBannerInfo, AddInterInfo or AddRewardInfo and goes to Add; OnStatueChanged
 * then rebuilds the text, updates the load counters and pushes the text to the view. Showing or
 * hiding the bubble comes back through OnMonitorEnable, so the history has gaps for times when it
 * was hidden again. After Init, this class refreshes the text only when a report arrives.
 */
using System.Globalization;
using System.Text;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>
/// Follows the ad service's reports for the monitor: the last 20 per format, the latest one of each,
/// and the monitor's colour-tagged text with the two ad-revenue sums under it.
/// </summary>
public sealed partial class AdStatusPresenter
{
    public const string K_ADS_STATUS_NODE = "ads_status";
    public const string LoadingText = "ads is on loading...";

    private Queue<AdStatusInfo> _bannerInfos = new();
    private Queue<AdStatusInfo> _interInfos = new();
    private Queue<AdStatusInfo> _rewardInfos = new();
    /// <summary>
    /// Latest report per format, null until the first one; Block prints null as a red "not ready".
    /// </summary>
    private AdStatusInfo? _curBadsInfo, _curIadsInfo, _curRadsInfo;
    private StringBuilder? _infoBuff;
    private AdStatusMonitorView? _monitorView;
    private AdStatusModel? _model;
    private Action? _onMonitorClickedHandler;

    public AdStatusModel? Model => _model;
    public AdStatusMonitorView? View => _monitorView;
    public IReadOnlyCollection<AdStatusInfo> BannerInfos => _bannerInfos;
    public IReadOnlyCollection<AdStatusInfo> InterInfos => _interInfos;
    public IReadOnlyCollection<AdStatusInfo> RewardInfos => _rewardInfos;

    public void Init(AdStatusMonitorView? view, Action? onClicked)
    {
        _onMonitorClickedHandler = onClicked;
        _model = new AdStatusModel();
        _monitorView = view ?? LoadDebuggerRoot();
        if (_monitorView != null)
        {
            _monitorView.OnUpdateInfo(LoadingText);
            // Deactivated before this presenter's OnEnableHandler is assigned, so the change does
            // not reach OnMonitorEnable. InitAdsAssets then subscribes even though the bubble is
            // hidden.
            _monitorView.Active = false;
            _monitorView.OnEnableHandler = OnMonitorEnable;
            _monitorView.OnClickHandler = OnMonitorClicked;
        }
        InitAdsAssets();
    }

    /// <summary>
    /// Finds the bubble by its node name. Null when there is no debugger view; the presenter then
    /// records reports without showing them.
    /// </summary>
    private static AdStatusMonitorView? LoadDebuggerRoot() =>
        DebuggerViewRoot.Instance?.Node.PartAt<AdStatusMonitorView>(K_ADS_STATUS_NODE);

    private void InitAdsAssets()
    {
        RemoveCallbacks();
        AddCallbacks();
        _bannerInfos = new Queue<AdStatusInfo>(AdStatusConsts.MaxInfoCount);
        _interInfos = new Queue<AdStatusInfo>(AdStatusConsts.MaxInfoCount);
        _rewardInfos = new Queue<AdStatusInfo>(AdStatusConsts.MaxInfoCount);
    }

    // Shown: follow the reports again; hidden after having been shown: stop following.
    private void OnMonitorEnable(bool enabled)
    {
        // Removing in both cases keeps a single subscription: Init has already subscribed when the
        // bubble is first shown.
        RemoveCallbacks();
        if (enabled) AddCallbacks();
    }

    private void OnMonitorClicked() => _onMonitorClickedHandler?.Invoke();

    public void ShowMonitor() { if (_monitorView != null) _monitorView.Active = true; }
    public void HideMonitor() { if (_monitorView != null) _monitorView.Active = false; }

    // ---- reports ----

    public void AddBannerInfo(AdStatusInfo? info) => Add(_bannerInfos, info, ref _curBadsInfo);
    public void AddInterInfo(AdStatusInfo? info) => Add(_interInfos, info, ref _curIadsInfo);
    public void AddRewardInfo(AdStatusInfo? info) => Add(_rewardInfos, info, ref _curRadsInfo);

    /// <summary>
    /// Common path of the three formats; a null report is dropped. The oldest entries leave before
    /// the new one enters, so a queue stays within MaxInfoCount: the 21st report pushes out the
    /// first. The ref parameter sets the matching latest-report field, which must happen before
    /// OnStatueChanged because the text is built from those fields.
    /// </summary>
    private void Add(Queue<AdStatusInfo> queue, AdStatusInfo? info, ref AdStatusInfo? current)
    {
        if (info == null) return;
        while (queue.Count >= AdStatusConsts.MaxInfoCount) queue.Dequeue();
        queue.Enqueue(info);
        current = info;
        OnStatueChanged(info);
    }

    private void OnStatueChanged(AdStatusInfo info)
    {
        if (_model != null) _model.monitorInfo = CreateMonitorInfo();
        // Counts finished loads only, Loaded as a success and Failed as a failure. Other states
        // such as Paid or Clicked change the text but no counter.
        if (_model != null && info.status is AdStatusType.Loaded or AdStatusType.Failed)
        {
            var success = info.status == AdStatusType.Loaded;
            switch (info.adType)
            {
                case AdType.Banner: _model.AddBannerCount(success); break;
                case AdType.Interstitial: _model.AddInterCount(success); break;
                case AdType.Rewarded: _model.AddRewardCount(success); break;
            }
        }
        UpdateView();
    }

    private void UpdateView()
    {
        if (_model != null) _monitorView?.OnUpdateInfo(_model.monitorInfo);
    }

    public static string ColoredText(string text, string color) => "<color=#" + color + ">" + text + "</color>";

    private string CreateMonitorInfo()
    {
        var state = ReadAdService();
        // Replaces the whole text, so reports already received are not displayed while the service
        // is not ready.
        if (!state.Ready) return ColoredText("AdService not initialized...", AdStatusConsts.ColorRed);
        // One builder is reused between calls, so it must be cleared before the blocks are
        // appended.
        var b = _infoBuff ??= new StringBuilder();
        b.Clear();
        Block(b, "BADS: ", AdType.Banner, _curBadsInfo);
        Block(b, "IADS: ", AdType.Interstitial, _curIadsInfo);
        Block(b, "RADS: ", AdType.Rewarded, _curRadsInfo);
        // G8 keeps eight significant digits: 0.0123456789 is printed as 0.012345679.
        b.AppendFormat(CultureInfo.InvariantCulture, "\n Tch-001: <color=cyan>{0:G8}</color>", state.Tch001);
        b.AppendFormat(CultureInfo.InvariantCulture, "\n Tch-020: <color=cyan>{0:G8}</color>", state.Tch02);
        return b.ToString();
    }

    /// <summary>
    /// Appends one format's section. Each branch ends with a line break, so the next prefix starts
    /// on a line of its own.
    /// </summary>
    private static void Block(StringBuilder b, string prefix, AdType type, AdStatusInfo? info)
    {
        var c = CultureInfo.InvariantCulture;
        if (info == null)
        {
            b.Append(prefix).Append(ColoredText("not ready", AdStatusConsts.ColorRed)).Append('\n');
            return;
        }
        switch (info.status)
        {
            case AdStatusType.NotReady:
                b.Append(prefix).Append(ColoredText("not ready", AdStatusConsts.ColorGray)).Append("\n\t")
                    .Append(ColoredText("---", AdStatusConsts.ColorGray)).Append('\n');
                break;
            case AdStatusType.Loading:
                b.Append(prefix).Append(ColoredText("loading...", AdStatusConsts.ColorYellow)).Append("\n\tadId: ").Append(info.adUnitId).Append('\n');
                break;
            case AdStatusType.Loaded:
                b.Append(prefix).Append(ColoredText("loaded", AdStatusConsts.ColorGreen)).Append("\n\tnetwork: ").Append(info.network)
                    .Append("\n\twaterfall: ").Append(info.waterfall).Append('\n');
                break;
            case AdStatusType.Failed:
                // The prefix becomes part of the format string, so it must not contain braces.
                b.AppendFormat(c, prefix + "{0}\n\terrorCode: {1}\n", ColoredText("failed", AdStatusConsts.ColorRed), info.errorCode);
                break;
            // Has to stand before the general Paid case, which would otherwise cover it. A
            // banner's payment is shown as "display" together with its network.
            case AdStatusType.Paid when type == AdType.Banner:
                b.AppendFormat(c, "BADS: {0}\n\tnetwork: {1}\n\trevenue: {2}\n", ColoredText("display", AdStatusConsts.ColorGreen), info.network, info.revenue);
                break;
            case AdStatusType.Paid:
                b.AppendFormat(c, prefix + "{0}\n\trevenue: {1}\n", ColoredText("paid", AdStatusConsts.ColorGreen), info.revenue);
                break;
            // Closed and Clicked end up here: a closed interstitial reads "IADS: waiting" with
            // "status: Closed" below it.
            default:
                b.Append(prefix).Append(ColoredText("waiting", AdStatusConsts.ColorGray)).Append("\n\tstatus: ")
                    .Append(ColoredText(info.status.ToString(), AdStatusConsts.ColorYellow)).Append('\n');
                break;
        }
    }
}
