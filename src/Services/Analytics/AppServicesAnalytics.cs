namespace Services.Analytics;

/// <summary>
/// The desktop's stand-in of the app-services analytics: events, user properties, the user id and
/// the collection switches are recorded to its report file. It is ready once the app-services
/// dependency check passed (<see cref="MarkReady"/>); calls before that are refused and counted.
/// </summary>
public sealed class AppServicesAnalytics
{
    public const string FileName = "analytics_app_services.jsonl";

    private readonly ReportFile _report;

    public AppServicesAnalytics(ReportFile report) => _report = report ?? throw new ArgumentNullException(nameof(report));

    public ReportFile Report => _report;
    public bool IsReady { get; private set; }
    public bool CollectionEnabled { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public string UserId { get; private set; } = "";
    public int RefusedCalls { get; private set; }

    public void MarkReady() => IsReady = true;

    public void SetCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        _report.Append("collection", ReportMembers.Of(("enabled", enabled)));
    }

    /// <summary>The user's consent per type ("ad_storage", "analytics_storage", "ad_personalization", "ad_user_data"); kept before readiness too.</summary>
    public void SetConsent(IReadOnlyDictionary<string, bool> consent)
    {
        Consent = new Dictionary<string, bool>(consent);
        _report.Append("consent", ReportMembers.Of(("types", consent.ToDictionary(kv => kv.Key, kv => kv.Value ? "granted" : "denied"))));
    }

    public IReadOnlyDictionary<string, bool> Consent { get; private set; } = new Dictionary<string, bool>();

    public void SetSessionTimeout(TimeSpan timeout)
    {
        SessionTimeout = timeout;
        _report.Append("session_timeout", ReportMembers.Of(("seconds", timeout.TotalSeconds)));
    }

    /// <summary>An event with its parameters (strings, 64-bit integers or doubles); null parameters for a bare event.</summary>
    public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Accept()) return false;
        if (parameters != null)
            foreach (var (key, value) in parameters)
                if (value is not (string or long or double))
                    throw new ArgumentException("parameter " + key + " must be a string, a 64-bit integer or a double");
        _report.Append("event", ReportMembers.Of(("name", name), ("params", parameters)));
        return true;
    }

    public bool SetUserProperty(string key, string? value)
    {
        if (!Accept()) return false;
        _report.Append("user_property", ReportMembers.Of(("key", key), ("value", ReportMembers.PropertyValue(key, value))));
        return true;
    }

    public bool SetUserId(string id)
    {
        if (!Accept()) return false;
        UserId = id ?? "";
        _report.Append("user_id", ReportMembers.Of(("value", ReportMembers.MaskId(UserId))));
        return true;
    }

    private bool Accept()
    {
        if (IsReady) return true;
        RefusedCalls++;
        return false;
    }
}
