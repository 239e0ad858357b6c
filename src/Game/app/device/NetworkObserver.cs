using System.Net.NetworkInformation;
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>How the internet can be reached.</summary>
public enum InternetReachability { NotReachable = 0, ViaCarrierDataNetwork = 1, ViaLocalAreaNetwork = 2 }

public interface INetworkListener
{
    void OnReachablityChanged(InternetReachability reachability);
}

/// <summary>
/// Samples the internet reachability twice a second of the scene clock and tells its one listener when
/// it changes. The reading runs off the main thread (asking the system can take a while); its answer
/// is taken on the frame it is ready, so no frame waits for it.
/// </summary>
public sealed class NetworkObserver : Component
{
    private static readonly WorldLocal<INetworkListener?> _listener = new(() => null);
    private static readonly WorldLocal<Func<CancellationToken, Task<InternetReachability>>> _readReachability =
        new(() => token => Task.Run(DesktopReachability, token));

    /// <summary>The running game's one listener.</summary>
    public static INetworkListener? listener { get => _listener.Value; set => _listener.Value = value; }

    /// <summary>Reads the running game's reachability; the desktop's network interfaces unless replaced.</summary>
    public static Func<CancellationToken, Task<InternetReachability>> ReadReachability
    {
        get => _readReachability.Value;
        set => _readReachability.Value = value;
    }

    public InternetReachability m_Reachability;
    public float sampleTime = 0.5f;
    public float m_Time;
    public bool m_Running;
    private Task<InternetReachability>? _reading;
    private readonly CancellationTokenSource _stop = new();

    private float SceneClock => (float)(World?.Time.Time ?? 0);

    private bool _first;

    protected override void OnStart()
    {
        // The value at start is the baseline, not a change: it is taken without telling the listener.
        var read = ReadReachability(_stop.Token);
        if (read.IsCompletedSuccessfully) m_Reachability = read.Result;
        else { _reading = read; _first = true; }
        m_Time = SceneClock;
        m_Running = true;
    }

    protected override void OnUpdate()
    {
        if (_reading is { IsCompleted: true } done)
        {
            _reading = null;
            if (done.IsCompletedSuccessfully)
            {
                if (_first) m_Reachability = done.Result;
                else Take(done.Result);
            }
            _first = false;
        }
        if (!m_Running || SceneClock - m_Time < sampleTime) return;
        m_Time = SceneClock;
        if (_reading != null) return;
        var read = ReadReachability(_stop.Token);
        if (read.IsCompletedSuccessfully) Take(read.Result);
        else _reading = read;
    }

    private void Take(InternetReachability r)
    {
        if (r == m_Reachability) return;
        listener?.OnReachablityChanged(r);
        m_Reachability = r;
    }

    public void ReStart()
    {
        m_Time = SceneClock;
        m_Running = true;
    }

    public void Stop() => m_Running = false;

    protected override void OnDestroy() => _stop.Cancel();

    /// <summary>An interface that is up and not a loopback one: a mobile broadband one is the carrier's network.</summary>
    public static InternetReachability DesktopReachability()
    {
        try
        {
            var up = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .ToList();
            if (up.Count == 0) return InternetReachability.NotReachable;
            return up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                ? InternetReachability.ViaCarrierDataNetwork
                : InternetReachability.ViaLocalAreaNetwork;
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
    }
}
