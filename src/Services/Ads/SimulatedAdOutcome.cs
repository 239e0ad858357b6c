namespace Services.Ads;

public enum SimulatedAdOutcomeKind
{
    /// <summary>The load succeeds after the delay with the given network, creative, revenue and waterfall.</summary>
    Loaded,

    /// <summary>The load fails after the delay with the given code.</summary>
    LoadFailed,

    /// <summary>The load succeeds, but the show fails with the given code.</summary>
    DisplayFailed,

    /// <summary>The load is never answered.</summary>
    NoAnswer,

    /// <summary>The load succeeds and the close of its show is reported twice.</summary>
    DoubleClose,
}

/// <summary>What the simulated network does with one load of a format: scripted by tests, drawn from the seeded generator otherwise.</summary>
public sealed record SimulatedAdOutcome(
    SimulatedAdOutcomeKind Kind,
    int DelayMs = 0,
    string Network = "SimNetwork",
    string CreativeId = "sim-creative",
    double Revenue = 0.005,
    string Waterfall = "default",
    int ErrorCode = AdError.NoFill)
{
    public static SimulatedAdOutcome Ok(int delayMs = 0, string network = "SimNetwork", string creativeId = "sim-creative",
        double revenue = 0.005, string waterfall = "default") =>
        new(SimulatedAdOutcomeKind.Loaded, delayMs, network, creativeId, revenue, waterfall);

    public static SimulatedAdOutcome Fail(int code = AdError.NoFill, int delayMs = 0) =>
        new(SimulatedAdOutcomeKind.LoadFailed, delayMs, ErrorCode: code);

    public static SimulatedAdOutcome FailDisplay(int code = AdError.DisplayFailed) =>
        new(SimulatedAdOutcomeKind.DisplayFailed, ErrorCode: code);

    public static readonly SimulatedAdOutcome Silent = new(SimulatedAdOutcomeKind.NoAnswer);

    public static SimulatedAdOutcome ClosedTwice(int delayMs = 0) => new(SimulatedAdOutcomeKind.DoubleClose, delayMs);
}

/// <summary>How the simulated network behaves when nothing is scripted.</summary>
public sealed class SimulatedAdSettings
{
    public int Seed { get; init; } = 7;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    public int MinLoadDelayMs { get; init; } = 200;
    public int MaxLoadDelayMs { get; init; } = 1500;

    /// <summary>Seconds the network takes to start.</summary>
    public double StartDelaySeconds { get; init; } = 0.5;

    /// <summary>The first this many starts report failure.</summary>
    public int FailFirstStarts { get; init; }

    /// <summary>Callbacks come from a worker thread, as a real mediation SDK's do: <see cref="Callbacks"/>, or a thread of the network's own.</summary>
    public bool CallbacksOnWorkerThread { get; init; }

    /// <summary>The thread the callbacks come from when <see cref="CallbacksOnWorkerThread"/> is set; one of the network's own when null.</summary>
    public CallbackThread? Callbacks { get; init; }

    /// <summary>A full-screen ad closes by itself when its countdown ends (unattended runs).</summary>
    public bool CloseByItself { get; init; }

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 5;

    /// <summary>Seconds a rewarded ad must be watched for its reward.</summary>
    public double RewardedSeconds { get; init; } = 15;

    /// <summary>Seconds between two banner refreshes while the banner shows.</summary>
    public double BannerRefreshSeconds { get; init; } = 30;

    /// <summary>How the ad windows word and draw their texts.</summary>
    public PlatformText Text { get; init; } = PlatformText.English;

    /// <summary>Whether the device is online; loads fail with -1009 while it is not.</summary>
    public Func<bool> IsOnline { get; init; } = () => true;

    /// <summary>Revenue per impression in US dollars, in the ranges real networks pay for each format.</summary>
    public static (double Min, double Max) RevenueRange(AdFormat format) => format switch
    {
        AdFormat.Banner => (0.0001, 0.001),
        AdFormat.Interstitial => (0.002, 0.02),
        _ => (0.005, 0.04),
    };
}
