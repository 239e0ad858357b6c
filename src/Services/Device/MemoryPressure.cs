namespace Services.Device;

/// <summary>
/// The desktop's low-memory signal: raised once each time the machine's memory load crosses the
/// runtime's high-load threshold, and again only after it has dropped below it.
/// </summary>
public sealed class MemoryPressure
{
    private readonly Func<(long Load, long HighThreshold)> _read;
    private bool _high;

    public MemoryPressure(Func<(long Load, long HighThreshold)>? read = null)
    {
        _read = read ?? (() =>
        {
            var info = GC.GetGCMemoryInfo();
            return (info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
        });
    }

    public event Action? LowMemory;

    /// <summary>Looks at the memory load; raises <see cref="LowMemory"/> on a rising crossing.</summary>
    public void Poll()
    {
        var (load, high) = _read();
        var nowHigh = high > 0 && load >= high;
        if (nowHigh && !_high) LowMemory?.Invoke();
        _high = nowHigh;
    }
}
