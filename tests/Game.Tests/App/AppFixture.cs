using System.Net.NetworkInformation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame.App;
using Services.Device;
using Game.Tests.Shared;

namespace Game.Tests.App;

/// <summary>Fixed device answers, so a test decides what the machine says.</summary>
internal sealed class FakeSystemInfo : ISystemInfo
{
    public string PlatformName { get; set; } = "Android";
    public int SystemVersion { get; set; } = 34;
    public long FreeMB { get; set; } = 10_000;
    public bool Vpn { get; set; }
    /// <summary>Answers the VPN check in place of <see cref="Vpn"/> when set (a test may count the asks or throw).</summary>
    public Func<bool>? VpnAnswer { get; set; }
    public string DeviceId { get; set; } = "0123456789abcdef";
    public long SystemMemoryMB { get; set; } = 8192;
    public string DeviceModel => "Test model";
    public string OperatingSystem => "Test OS";
    public bool Reachable { get; set; } = true;
    public string RegionCode { get; set; } = "US";
    public long FreeDiskSpaceMB() => FreeMB;
    public bool IsVpnActive() => VpnAnswer?.Invoke() ?? Vpn;
    public bool NetworkReachable() => Reachable;
}

/// <summary>
/// A fresh headless host and temp data folder per test, with every piece of process-wide state of
/// the foundation (seams, event bus, singletons, clock) put back afterwards.
/// </summary>
public abstract class AppFixture : IDisposable
{
    protected readonly string TempRoot;
    protected readonly HeadlessHost Host;
    protected readonly MemoryLogSink LogSink = new();
    internal readonly FakeSystemInfo Device = new();

    protected AppFixture()
    {
        GameProcessState.Reset();
        TempRoot = Path.Combine(Path.GetTempPath(), "game-app-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempRoot);
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = TempRoot, Width = 540, Height = 960 });
        Logger.AddSink(LogSink);
        Utility.SystemInfo = Device;
    }

    protected DataFolder Data => new(TempRoot);

    /// <summary>The remote value source of the start: every fetch answers at once with no values unless a test scripts it.</summary>
    internal readonly Game.Tests.Sdk.ScriptedRemoteSource Remote = new() { AutoAnswer = _ => Services.RemoteConfig.RemoteValueFetch.Ok(new Dictionary<string, string>()) };

    /// <summary>Starts the game as the desktop does, on the host with the fake device; the road runs in the next frame.</summary>
    protected PuzzleGame.App.Game StartGame(Action<int, int>? applyResolution = null, MemoryPressure? memory = null, string? resourcesRoot = null) =>
        PuzzleGame.GameComposition.Launch(Host, Data, b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions
            {
                LogToFile = false,
                DependencyCheckDelay = TimeSpan.Zero,
                RemoteSource = Remote,
                UrlOpener = UrlOpener,
            };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions
            {
                Data = d,
                ResourcesRoot = resourcesRoot,
                SystemInfo = Device,
                ApplyResolution = applyResolution,
                MemorySignal = memory ?? new MemoryPressure(() => (0, 100)),
                Haptics = Haptics,
                Vibration = Vibration,
            };
        });

    internal readonly RecordingUrlOpener UrlOpener = new();

    /// <summary>The haptics the game is started with.</summary>
    internal readonly RecordedHaptics Haptics = new();

    /// <summary>The device's vibration handler the game is started with; the desktop's when null.</summary>
    internal PuzzleGame.Sdk.IVibrationLib? Vibration;

    /// <summary>Steps until the services report ready and the start's first remote fetch has answered.</summary>
    protected void ServicesReady()
    {
        Assert.True(Host.StepUntil(() => PuzzleGame.Sdk.TuvoSDK.IsAppServicesReady && Remote.FetchCount > 0, 600), "the services never became ready");
        Host.Step(2);
    }

    public void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(TempRoot, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A network interface with the name, kind and state a test gives it.</summary>
internal sealed class FakeInterface(string name, NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
{
    public override string Name => name;
    public override NetworkInterfaceType NetworkInterfaceType => type;
    public override OperationalStatus OperationalStatus => status;
}
