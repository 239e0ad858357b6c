/*
 * Tracks the connection type and reports a lasting loss of it. Each transport list goes through
 * StatusOf into SetStatus, which starts the offline timer on "none" and otherwise stores the type
 * as the origin and stops the timer. When the timer completes, OnOfflineCheckComplete reports the
 * origin unless the report date is already today. A separate wait runs to UTC midnight, clears
 * that date and arms itself again. Origin and date are saved together as one preference string,
 * which the constructor loads before the watcher starts.
 */
using System.Globalization;
using Engine.Storage;
using Services.Analytics;

namespace PuzzleGame.Sdk;

/// <summary>
/// Turns the connectivity watcher's transport lists into a status ("none", "mobile", "wifi", "vpn",
/// "wifi-vpn", "mobile-vpn"), and reports the first time in a UTC day that the device stayed offline
/// for four seconds, with the status it came from.
/// </summary>
public sealed class NetworkStatusMonitor
{
    public const string TAG = "[NET]";
    public const string SaveKey = "tuvo_network_monitor_data";
    public const int OfflineCheckMilliseconds = 4000;

    private readonly Action<string>? _onNetworkStatusChanged;
    private readonly Action<string>? _onFirstOfflineToday;
    private readonly ITransportWatcher _watcher;
    private readonly IPreferences _prefs;
    private readonly Func<DateTime> _utcNow;
    private readonly TuvoTimer _userOfflineCheckTimer;
    /// <summary>
    /// Holds the status from before the loss: wifi then "none" leaves "wifi" here until the four
    /// seconds are over, and only then "none".
    /// </summary>
    private string _origin = "none";
    /// <summary>
    /// The epoch stands for "not reported yet", since it differs from the current day.
    /// </summary>
    private DateTime _reportDate = DateTime.UnixEpoch;
    private CancellationTokenSource? _dayCheck;

    public NetworkStatusMonitor(Action<string>? onNetworkStatusChanged, Action<string>? onFirstOfflineToday, ITransportWatcher watcher,
        IPreferences prefs, Func<DateTime>? utcNow = null, Engine.Scene.World? world = null)
    {
        _onNetworkStatusChanged = onNetworkStatusChanged;
        _onFirstOfflineToday = onFirstOfflineToday;
        _watcher = watcher ?? throw new ArgumentNullException(nameof(watcher));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        World = world ?? Engine.Scene.World.Current ?? throw new InvalidOperationException("the monitor needs a running world");
        Load();
        _userOfflineCheckTimer = new TuvoTimer(OfflineCheckMilliseconds, 1, null, OnOfflineCheckComplete, null, World);
        // The saved state and the timer must exist before this call, because the start callback
        // reaches both through SetStatus.
        _watcher.Start(ok => World.MainLoop.Run(() => _ = WatcherStarted(ok)));
    }

    private Engine.Scene.World World { get; }

    /// <summary>
    /// Stays "not_set" until the watcher has started, so IsUserOffline is false until then.
    /// </summary>
    public string CurrentNetworkStatus { get; private set; } = "not_set";
    public string OfflineOrigin => _origin;
    public DateTime LastReportDate => _reportDate;

    public string GetNetworkStatus() => CurrentNetworkStatus;
    public bool IsUserOffline() => CurrentNetworkStatus == "none";

    /// <summary>
    /// Wifi wins over mobile, and vpn only adds a suffix: vpn, mobile and wifi together give
    /// "wifi-vpn".
    /// </summary>
    public static string StatusOf(IReadOnlyList<string> transports)
    {
        var vpn = transports.Contains("vpn");
        if (transports.Contains("wifi")) return vpn ? "wifi-vpn" : "wifi";
        if (transports.Contains("mobile")) return vpn ? "mobile-vpn" : "mobile";
        return "none";
    }

    private async Task WatcherStarted(bool ok)
    {
        try { await World.Waits.Seconds(0.1); }
        catch (OperationCanceledException) { return; }
        if (!ok)
        {
            SdkLog.E(TAG + " --- init watcher failed");
            return;
        }
        _watcher.TransportsChanged += list => World.MainLoop.Post(_ => OnTransports(list), null);
        // Reads the state at start without calling the status callback, which OnTransports alone
        // invokes.
        SetStatus(StatusOf(_watcher.CurrentTransports));
        ArmDayCheck();
    }

    private void OnTransports(IReadOnlyList<string> transports)
    {
        var status = StatusOf(transports);
        SetStatus(status);
        // Invoked after SetStatus, so a subscriber reading CurrentNetworkStatus sees the new
        // value.
        _onNetworkStatusChanged?.Invoke(status);
    }

    private void SetStatus(string status)
    {
        SdkLog.I(TAG + " --- Network status changed:" + status);
        if (status == "none")
        {
            SdkLog.I(TAG + " --- Check if user offline");
            _userOfflineCheckTimer.Start();
        }
        else
        {
            SetOrigin(status);
            // Stopping here is what keeps a drop shorter than four seconds from being reported.
            _userOfflineCheckTimer.Stop();
        }
        CurrentNetworkStatus = status;
        SdkLog.I(TAG + " --- Network status updated :" + status);
    }

    private void OnOfflineCheckComplete()
    {
        SdkLog.I(TAG + " --- Try set user offline from network status: " + _origin);
        var now = _utcNow();
        if (_reportDate.DayOfYear != now.DayOfYear || _reportDate.Year != now.Year)
        {
            SdkLog.I(TAG + " --- Report Offline: " + _origin);
            _onFirstOfflineToday?.Invoke(_origin);
            // Set after the callback, so a callback that throws leaves the day open for another
            // report.
            _reportDate = now;
            Save();
        }
        SetOrigin("none");
    }

    private void ArmDayCheck()
    {
        _dayCheck?.Cancel();
        var cancel = _dayCheck = new CancellationTokenSource();
        var now = _utcNow();
        // At 22:30 UTC this gives 5400 seconds.
        var seconds = (now.Date.AddHours(24) - now).TotalSeconds;
        World.MainLoop.Run(() => _ = DayChange(seconds, cancel.Token));
    }

    private async Task DayChange(double seconds, CancellationToken cancel)
    {
        try { await World.Waits.SecondsUnscaled(seconds, cancel); }
        catch (OperationCanceledException) { return; }
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- Reset offline trigger data at {1}", TAG, _utcNow()));
        _reportDate = DateTime.UnixEpoch;
        _origin = CurrentNetworkStatus;
        Save();
        // A device still offline at midnight starts the timer again here and is reported for the
        // new day with origin "none".
        SetStatus(StatusOf(_watcher.CurrentTransports));
        ArmDayCheck();
    }

    private void SetOrigin(string origin)
    {
        if (_origin == origin) return;
        _origin = origin;
        Save();
    }

    private void Load()
    {
        var text = _prefs.GetString(SaveKey, "");
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split('|');
        // Text without exactly two parts and a readable date leaves the defaults in place.
        if (parts.Length == 2 && DateTime.TryParse(parts[1], CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            _origin = parts[0];
            _reportDate = date;
        }
        else SdkLog.W(TAG + " --- saved monitor data does not read: " + text);
    }

    private void Save()
    {
        // The "g" format drops the seconds, which is enough because only day and year are
        // compared.
        _prefs.SetString(SaveKey, string.Format(CultureInfo.InvariantCulture, "{0}|{1:g}", _origin, _reportDate));
        _prefs.Save();
    }

    public void Stop()
    {
        _dayCheck?.Cancel();
        _userOfflineCheckTimer.Stop();
        (_watcher as IDisposable)?.Dispose();
    }
}
