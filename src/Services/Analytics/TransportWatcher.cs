using System.Net.NetworkInformation;

namespace Services.Analytics;

/// <summary>Reports which kinds of connection are up: "wifi", "mobile" and "vpn".</summary>
public interface ITransportWatcher
{
    /// <summary>Starts watching; <paramref name="onStarted"/> says whether that worked.</summary>
    void Start(Action<bool> onStarted);

    IReadOnlyList<string> CurrentTransports { get; }

    /// <summary>Raised with the new list whenever the watcher looks again.</summary>
    event Action<IReadOnlyList<string>>? TransportsChanged;
}

/// <summary>
/// The desktop's connectivity watcher: reads the machine's network interfaces. A desktop has no mobile
/// data, so an ethernet or wireless link counts as "wifi"; tunnel and point-to-point links count as "vpn".
/// It looks again whenever the system says the addresses or the availability changed.
/// </summary>
public sealed class DesktopTransportWatcher : ITransportWatcher, IDisposable
{
    private IReadOnlyList<string> _current = [];
    private bool _started;

    public IReadOnlyList<string> CurrentTransports => _current;

    public event Action<IReadOnlyList<string>>? TransportsChanged;

    public void Start(Action<bool> onStarted)
    {
        ArgumentNullException.ThrowIfNull(onStarted);
        try
        {
            _current = Read();
            if (!_started)
            {
                NetworkChange.NetworkAddressChanged += OnChanged;
                NetworkChange.NetworkAvailabilityChanged += OnAvailability;
                _started = true;
            }
            onStarted(true);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            onStarted(false);
        }
    }

    private void OnAvailability(object? sender, NetworkAvailabilityEventArgs e) => OnChanged(sender, EventArgs.Empty);

    private void OnChanged(object? sender, EventArgs e)
    {
        try { _current = Read(); }
        catch (NetworkInformationException) { return; }
        TransportsChanged?.Invoke(_current);
    }

    public static IReadOnlyList<string> Read()
    {
        var list = new List<string>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            var kind = nic.NetworkInterfaceType switch
            {
                NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet
                    or NetworkInterfaceType.FastEthernetT or NetworkInterfaceType.FastEthernetFx => "wifi",
                NetworkInterfaceType.Tunnel or NetworkInterfaceType.Ppp => "vpn",
                NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 => "mobile",
                _ => null,
            };
            if (kind == null && nic.Name.StartsWith("tun", StringComparison.Ordinal)) kind = "vpn";
            if (kind != null && !list.Contains(kind)) list.Add(kind);
        }
        return list;
    }

    public void Dispose()
    {
        if (!_started) return;
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailability;
        _started = false;
    }
}
