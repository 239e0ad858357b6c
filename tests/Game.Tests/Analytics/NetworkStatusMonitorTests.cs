/*
 * Drives the network status monitor with a hand-switched transport watcher and a settable date,
 * and checks the statuses and offline reports it hands to its callbacks. Start builds the monitor
 * on the fixture's host; a test then switches transports and steps the host past or short of the
 * four-second limit. Two clocks are in play: stepping the host runs the offline wait, while _now
 * decides the UTC day.
 */
using PuzzleGame.Sdk;
using Services.Analytics;

namespace Game.Tests.Analytics;

/// <summary>A watcher the test switches by hand.</summary>
internal sealed class HandWatcher(bool startsOk = true) : ITransportWatcher
{
    public IReadOnlyList<string> CurrentTransports { get; private set; } = ["wifi"];
    public event Action<IReadOnlyList<string>>? TransportsChanged;
    /// <summary>
    /// Answers at once, inside the call, so a failed start is known without any stepping.
    /// </summary>
    public void Start(Action<bool> onStarted) => onStarted(startsOk);

    public void Set(params string[] transports)
    {
        // The property is set before the event is raised, so a handler that reads it sees the new
        // transports.
        CurrentTransports = transports;
        TransportsChanged?.Invoke(transports);
    }
}

public sealed class NetworkStatusMonitorTests : AnalyticsFixture
{
    private DateTime _now = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly HandWatcher _watcher = new();
    private readonly List<string> _statuses = new();
    private readonly List<string> _offline = new();

    private NetworkStatusMonitor Start()
    {
        NetworkStatusMonitor monitor = null!;
        Host.Run(() => monitor = new NetworkStatusMonitor(_statuses.Add, _offline.Add, _watcher, Prefs, () => _now, World));
        Host.StepSeconds(0.2);
        return monitor;
    }

    /// <summary>
    /// A VPN alone counts as offline, and only adds a suffix to a real transport. With both mobile
    /// and wifi present, wifi wins.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "none")]
    [InlineData(new[] { "vpn" }, "none")]
    [InlineData(new[] { "wifi" }, "wifi")]
    [InlineData(new[] { "vpn", "wifi" }, "wifi-vpn")]
    [InlineData(new[] { "mobile" }, "mobile")]
    [InlineData(new[] { "mobile", "vpn" }, "mobile-vpn")]
    [InlineData(new[] { "mobile", "wifi" }, "wifi")]
    public void Transports_become_a_status(string[] transports, string status) => Assert.Equal(status, NetworkStatusMonitor.StatusOf(transports));

    [Fact]
    public void Staying_offline_four_seconds_reports_once_a_utc_day_with_where_it_came_from()
    {
        var monitor = Start();
        Assert.Equal("wifi", monitor.CurrentNetworkStatus);
        Assert.Empty(_statuses);

        Host.Run(() => _watcher.Set("vpn"));
        Host.Step();
        Assert.Equal(["none"], _statuses);
        // 3.8 seconds stay under the limit and the next 0.4 bring the total to about 4.2, so the
        // report must fall between the two checks.
        Host.StepSeconds(3.8);
        Assert.Empty(_offline);
        Host.StepSeconds(0.4);
        // The report carries the status held before the loss, not "none".
        Assert.Equal(["wifi"], _offline);
        Assert.Equal("none", monitor.OfflineOrigin);

        // Back online and offline again the same day: no second report.
        Host.Run(() => _watcher.Set("mobile"));
        Host.Step();
        Host.Run(() => _watcher.Set());
        Host.StepSeconds(4.5);
        Assert.Single(_offline);

        // Only the date moves here; the monitor reads _now through the lambda it was given, so the
        // next loss falls on a new UTC day.
        _now = _now.AddDays(1);
        Host.Run(() => _watcher.Set("wifi"));
        Host.Step();
        Host.Run(() => _watcher.Set());
        Host.StepSeconds(4.5);
        Assert.Equal(["wifi", "wifi"], _offline);
        Assert.StartsWith("none|", Prefs.GetString(NetworkStatusMonitor.SaveKey));
    }

    [Fact]
    public void Coming_back_within_four_seconds_reports_nothing()
    {
        Start();
        Host.Run(() => _watcher.Set());
        Host.StepSeconds(2);
        Host.Run(() => _watcher.Set("wifi"));
        // Seven seconds after the loss in all, so a wait that the reconnection had not cancelled
        // would have reported by now.
        Host.StepSeconds(5);
        Assert.Empty(_offline);
    }

    [Fact]
    public void A_watcher_that_fails_to_start_leaves_the_status_unset()
    {
        NetworkStatusMonitor monitor = null!;
        Host.Run(() => monitor = new NetworkStatusMonitor(_statuses.Add, _offline.Add, new HandWatcher(false), Prefs, () => _now, World));
        Host.StepSeconds(0.5);
        Assert.Equal("not_set", monitor.CurrentNetworkStatus);
        Assert.Contains(Lines, l => l.Contains("[NET] --- init watcher failed"));
    }
}
