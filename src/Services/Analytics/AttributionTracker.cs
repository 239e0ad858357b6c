using Engine.Storage;

namespace Services.Analytics;

/// <summary>Where an install came from: the network that brought it and its campaign.</summary>
public sealed record InstallAttribution(string Network, string Campaign);

/// <summary>
/// The desktop's stand-in of the install-attribution SDK. It starts with an app token, then keeps a
/// device id of its own (made once and kept in the data folder) and a fixed advertising id; events,
/// ad revenue and purchases it is given are recorded to its report file. Before a start every send
/// is refused and counted.
/// </summary>
public sealed class AttributionTracker
{
    public const string FileName = "analytics_attribution.jsonl";
    public const string DeviceIdFile = "attribution_device_id";
    public const string Version = "desktop-1.0";

    private readonly ReportFile _report;
    private readonly DataFolder? _data;
    private readonly Dictionary<string, string> _globalCallbackParameters = new(StringComparer.Ordinal);
    private string? _deviceId;

    public AttributionTracker(ReportFile report, DataFolder? data = null)
    {
        _report = report ?? throw new ArgumentNullException(nameof(report));
        _data = data;
    }

    public ReportFile Report => _report;
    public bool IsStarted { get; private set; }
    public string AppToken { get; private set; } = "";
    public string SocialAppId { get; private set; } = "";
    public int RefusedCalls { get; private set; }
    public IReadOnlyDictionary<string, string> GlobalCallbackParameters => _globalCallbackParameters;

    /// <summary>The desktop has no advertising id service: a fixed documented text.</summary>
    public string AdvertisingId { get; set; } = "desktop-no-advertising-id";

    public void AddGlobalCallbackParameter(string key, string value) => _globalCallbackParameters[key] = value ?? "";

    /// <summary>Starts the tracker; false for an empty token (nothing starts).</summary>
    public bool Start(string appToken, string? socialAppId, bool verboseLogs)
    {
        if (string.IsNullOrEmpty(appToken)) return false;
        AppToken = appToken;
        SocialAppId = socialAppId ?? "";
        IsStarted = true;
        // The token is a build identifier rather than a secret, but the report names only its length.
        _report.Append("start", ReportMembers.Of(("token_length", appToken.Length), ("verbose", verboseLogs),
            ("callback_params", _globalCallbackParameters.ToDictionary(kv => kv.Key, kv => ReportMembers.MaskId(kv.Value)))));
        return true;
    }

    /// <summary>The tracker's device id once started, else null.</summary>
    public string? GetDeviceId()
    {
        if (!IsStarted) return null;
        if (_deviceId != null) return _deviceId;
        if (_data != null)
        {
            var path = _data.File(DeviceIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var stored = AtomicFile.ReadAllText(path).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return _deviceId = stored;
                }
            }
            catch (IOException) { }
            var made = Guid.NewGuid().ToString("N");
            try { AtomicFile.WriteAllText(path, made); } catch (IOException) { }
            return _deviceId = made;
        }
        return _deviceId = Guid.NewGuid().ToString("N");
    }

    /// <summary>
    /// The install's attribution. A desktop install is never brought by an ad network, so it is the
    /// organic one, known from the first launch on, before and after the start alike.
    /// </summary>
    public InstallAttribution GetAttribution() => new("Organic", "organic");

    public bool TrackEvent(string eventToken, IReadOnlyDictionary<string, string>? parameters, double? revenue = null, string? currency = null)
    {
        if (!Accept()) return false;
        _report.Append("event", ReportMembers.Of(("token", eventToken), ("params", parameters), ("revenue", revenue), ("currency", currency)));
        return true;
    }

    public bool TrackAdRevenue(string source, double revenue, string currency, int? impressions, string? network, string? unit, string? placement,
        IReadOnlyDictionary<string, string>? callbackParameters, IReadOnlyDictionary<string, string>? partnerParameters)
    {
        if (!Accept()) return false;
        _report.Append("ad_revenue", ReportMembers.Of(("source", source), ("revenue", revenue), ("currency", currency),
            ("impressions", impressions), ("network", network), ("unit", unit), ("placement", placement),
            ("callback_params", callbackParameters), ("partner_params", partnerParameters)));
        return true;
    }

    /// <summary>A partner-sharing record with granular options of one partner; the tracker keeps it even before its start, as consent must not be lost.</summary>
    public void TrackThirdPartySharing(string partner, IReadOnlyDictionary<string, string> options)
    {
        SharingReports++;
        _report.Append("third_party_sharing", ReportMembers.Of(("partner", partner), ("options", options)));
    }

    public int SharingReports { get; private set; }

    private bool Accept()
    {
        if (IsStarted) return true;
        RefusedCalls++;
        return false;
    }
}
