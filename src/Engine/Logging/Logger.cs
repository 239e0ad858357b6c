namespace Engine.Logging;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one log facade of the process. Lines below <see cref="MinLevel"/> are dropped; each sink sees
/// every other line, unless it was added inside a log scope (<see cref="EnsureScope"/>): such a sink
/// hears only the lines of code in its scope (and of the tasks and threads that code started), not
/// those of another scope or of code in none (a finalizer's, a thread older than the scope), so runs
/// side by side in one process keep their lines apart.
/// Sinks must not throw; a failing sink is removed so logging can never crash the game.
/// </summary>
public static class Logger
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<object?> Scope = new();
    private static (ILogSink Sink, object? Scope)[] _sinks = [(new ConsoleLogSink(), null)];

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Gives the calling code (and what it starts from now on) a log scope of its own, unless it has one.</summary>
    public static void EnsureScope() => Scope.Value ??= new object();

    public static void AddSink(ILogSink sink) { lock (Gate) _sinks = [.. _sinks, (sink, Scope.Value)]; }
    public static void RemoveSink(ILogSink sink) { lock (Gate) _sinks = _sinks.Where(s => s.Sink != sink).ToArray(); }
    public static void ClearSinks() { lock (Gate) _sinks = []; }
    public static IReadOnlyList<ILogSink> Sinks => _sinks.Select(s => s.Sink).ToArray();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception ex) => Write(LogLevel.Error, message + " " + ex);

    /// <summary>
    /// A warning of something recovered from (damaged data set aside, a copy restored): written to every
    /// sink whatever <see cref="MinLevel"/>, because a player's log is where a support question starts.
    /// </summary>
    public static void Recovery(string message) => WriteToSinks(LogLevel.Warning, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel || level == LogLevel.None) return;
        WriteToSinks(level, message);
    }

    private static void WriteToSinks(LogLevel level, string message)
    {
        var scope = Scope.Value;
        foreach (var (sink, sinkScope) in _sinks)
        {
            if (sinkScope != null && !ReferenceEquals(sinkScope, scope)) continue;
            try { sink.Write(level, message); }
            catch { RemoveSink(sink); }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {message}";
        if (level >= LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "D", LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E",
    };
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToList(); } }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment));
}
