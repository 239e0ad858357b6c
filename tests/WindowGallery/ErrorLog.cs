using Engine.Logging;

namespace WindowGallery;

/// <summary>The error lines the game logs, so each window's stretch of the run can be checked for them.</summary>
public sealed class ErrorLog : ILogSink
{
    private readonly List<string> _errors = new();

    public int Count { get { lock (_errors) return _errors.Count; } }

    public IReadOnlyList<string> Since(int mark) { lock (_errors) return _errors.Skip(mark).ToList(); }

    public void Write(LogLevel level, string message)
    {
        // The debug panel's A/B-id lookup logs the thread it runs on at error level, on purpose, and so
        // does the ad policy when it first asks for the banner and the interstitials.
        if (level < LogLevel.Error || message.Contains("线程id: ", StringComparison.Ordinal)
            || message.StartsWith("[ADStrategyConfig] 请求", StringComparison.Ordinal)) return;
        lock (_errors) _errors.Add(message);
    }
}
