using Engine.Logging;

namespace Game.Tests.Shared;

/// <summary>
/// The error lines a run of the game logged. A test's loopback HTTP server can leave a failed task of
/// the framework's listener behind when it closes; it is reported whenever the collector finalises it,
/// which may be during a later test, so those lines are not the game's and are left out.
/// </summary>
public static class GameErrors
{
    public static List<string> Of(MemoryLogSink log) =>
        log.Lines
            .Where(l => l.Level == LogLevel.Error && !IsListenerLeftover(l.Message))
            .Select(l => l.Message)
            .ToList();

    private static bool IsListenerLeftover(string message) =>
        message.StartsWith("[Task] unobserved task failure", StringComparison.Ordinal) &&
        message.Contains("System.Net.HttpListener", StringComparison.Ordinal);
}
