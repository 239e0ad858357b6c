using Engine.Logging;

namespace Game.Tests.Shared;

/// <summary>
/// Collects the error lines the game logs on the thread that steps its host. Earlier tests can leave
/// work behind on pool threads (a loopback server's listener task finalised late, a fetch to a server
/// already gone); whatever reaches the process-wide log from there is not this run's and is left out.
/// </summary>
public sealed class GameErrors : ILogSink, IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _errors = new();

    private GameErrors() { }

    /// <summary>Starts collecting on the calling thread, which must be the one that steps the host.</summary>
    public static GameErrors Watch()
    {
        var sink = new GameErrors();
        // In the test's log scope (given here when the test has none yet), so other tests' lines stay out.
        Logger.EnsureScope();
        Logger.AddSink(sink);
        return sink;
    }

    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToList(); } }

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Error || Environment.CurrentManagedThreadId != _thread) return;
        lock (_errors) _errors.Add(message);
    }

    public void Dispose() => Logger.RemoveSink(this);
}
