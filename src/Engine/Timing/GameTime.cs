namespace Engine.Timing;

/// <summary>
/// Frame time of one world. Scaled time follows <see cref="TimeScale"/> (0 freezes it);
/// unscaled time always runs. The host feeds the real or the fixed frame delta.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest scaled step of one frame, so a stall does not make everything jump.</summary>
    public const double MaxScaledDelta = 1.0 / 3.0;

    private double _timeScale = 1;

    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>The frame rate the window host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float Delta => (float)DeltaTime;
    public float UnscaledDelta => (float)UnscaledDeltaTime;

    internal void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaxScaledDelta) * _timeScale;
        Time += DeltaTime;
    }
}
