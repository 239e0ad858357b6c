using Engine.Tasks;

namespace Services.Analytics;

/// <summary>
/// The desktop's stand-in of the social-network SDK: initialised once, its init callback coming on
/// the main loop; app events and purchases it is given afterwards are recorded to its report file.
/// </summary>
public sealed class SocialNetwork
{
    public const string FileName = "analytics_social.jsonl";

    private readonly ReportFile _report;
    private readonly MainLoop? _mainLoop;
    private bool _initStarted;

    public SocialNetwork(ReportFile report, MainLoop? mainLoop = null)
    {
        _report = report ?? throw new ArgumentNullException(nameof(report));
        _mainLoop = mainLoop;
    }

    public ReportFile Report => _report;
    public bool IsInitialized { get; private set; }
    public bool AdvertiserIdCollection { get; private set; }
    public bool AutoLogAppEvents { get; private set; } = true;
    public int RefusedCalls { get; private set; }

    /// <summary>Initialises once; <paramref name="onInit"/> runs on the main loop (at once without one). A second call does nothing.</summary>
    public void Initialize(Action onInit)
    {
        ArgumentNullException.ThrowIfNull(onInit);
        if (_initStarted) return;
        _initStarted = true;
        void Done()
        {
            IsInitialized = true;
            _report.Append("init", ReportMembers.Of());
            onInit();
        }
        if (_mainLoop != null) _mainLoop.Post(_ => Done(), null);
        else Done();
    }

    public void ActivateApp() => _report.Append("activate", ReportMembers.Of());

    public void SetAdvertiserIdCollection(bool on) => AdvertiserIdCollection = on;

    public void SetAutoLogAppEvents(bool on) => AutoLogAppEvents = on;

    public bool LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Accept()) return false;
        _report.Append("app_event", ReportMembers.Of(("name", name), ("value", valueToSum), ("params", parameters)));
        return true;
    }

    public bool LogPurchase(double value, string currency, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Accept()) return false;
        _report.Append("purchase", ReportMembers.Of(("value", value), ("currency", currency), ("params", parameters)));
        return true;
    }

    private bool Accept()
    {
        if (IsInitialized) return true;
        RefusedCalls++;
        return false;
    }
}
