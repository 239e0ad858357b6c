using System.Globalization;
using Engine.Logging;
using EngineLevel = Engine.Logging.LogLevel;

namespace PuzzleGame.Sdk;

/// <summary>
/// The SDK's log: a process-wide level, "[tag]::text" lines, and a copy of every line that passes
/// into one file of the run in the data folder's "Log" folder. The game's own <c>Log</c> writes
/// through the same process logger, so its lines reach the file too and obey the same level.
/// </summary>
public static class SdkLog
{
    public enum LogLevel { None = 0, Exception = 1, Error = 2, Warning = 3, Info = 4, Max = 5 }

#if DEBUG
    private static LogLevel _logLevel = LogLevel.Max;
#else
    private static LogLevel _logLevel = LogLevel.Error;
#endif

    private static SdkLogFile? _file;

    /// <summary>The level a line needs to be written at all; setting it also sets the process logger's floor.</summary>
    public static LogLevel Level
    {
        get => _logLevel;
        set
        {
            _logLevel = value;
            Logger.MinLevel = ToEngine(value);
        }
    }

    /// <summary>Whether lines are copied to the run's file (when one was started).</summary>
    public static bool LogFile { get; set; } = true;

    public const int LogFilePersistentDays = 3;

    /// <summary>The file sink of this run, once <see cref="StartFile"/> ran.</summary>
    public static SdkLogFile? File => _file;

    /// <summary>
    /// Starts the run's file under <paramref name="persistentRoot"/>/Log (created on the first line)
    /// and removes files of earlier runs that are three days old or older. Idempotent per run.
    /// </summary>
    public static SdkLogFile StartFile(string persistentRoot, TimeProvider? clock = null)
    {
        if (_file != null) return _file;
        var file = new SdkLogFile(Path.Combine(persistentRoot, "Log"), clock ?? TimeProvider.System, () => LogFile);
        file.CleanUp();
        _file = file;
        Logger.AddSink(file);
        Logger.MinLevel = ToEngine(_logLevel);
        return file;
    }

    /// <summary>Detaches and closes the run's file (tests, or a host that shuts down).</summary>
    public static void StopFile()
    {
        var file = Interlocked.Exchange(ref _file, null);
        if (file == null) return;
        Logger.RemoveSink(file);
        file.Dispose();
    }

    /// <summary>The text of one line: the message formatted with the arguments, "[tag]::" in front when there is a tag.</summary>
    public static string Line(object? message, string? tag, params object?[]? args)
    {
        var text = message?.ToString() ?? "";
        if (args is { Length: > 0 })
        {
            try { text = string.Format(CultureInfo.InvariantCulture, text, args); }
            catch (FormatException) { text = text + " " + string.Join(", ", args); }
        }
        return string.IsNullOrEmpty(tag) ? text : "[" + tag + "]::" + text;
    }

    public static void I(object? message, string? tag = null, params object?[]? args) => Write(LogLevel.Info, message, tag, args);
    public static void W(object? message, string? tag = null, params object?[]? args) => Write(LogLevel.Warning, message, tag, args);
    public static void E(object? message, string? tag = null, params object?[]? args) => Write(LogLevel.Error, message, tag, args);

    /// <summary>
    /// A warning of something the game recovered from by itself (a replaced cache copy, a repeated row,
    /// a receipt credited before). Written like <see cref="W"/>; where the level drops warnings it still
    /// goes to the run's file, because a player's log is where a support question starts.
    /// </summary>
    public static void Recovery(object? message, string? tag = null, params object?[]? args)
    {
        // Every sink (the run's file, the desktop's log, the console), whatever the level lets through.
        if (_logLevel >= LogLevel.Error) Logger.Recovery(Line(message, tag, args));
    }

    public static void Exception(Exception? e)
    {
        if (e == null || _logLevel < LogLevel.Exception) return;
        Logger.Write(EngineLevel.Error, e.ToString());
    }

    private static void Write(LogLevel level, object? message, string? tag, object?[]? args)
    {
        if (_logLevel < level) return;
        var engine = level switch { LogLevel.Info => EngineLevel.Info, LogLevel.Warning => EngineLevel.Warning, _ => EngineLevel.Error };
        Logger.Write(engine, Line(message, tag, args));
    }

    private static EngineLevel ToEngine(LogLevel level) => level switch
    {
        LogLevel.Max => EngineLevel.Debug,
        LogLevel.Info => EngineLevel.Info,
        LogLevel.Warning => EngineLevel.Warning,
        LogLevel.Error or LogLevel.Exception => EngineLevel.Error,
        _ => EngineLevel.None,
    };
}

/// <summary>Object log operations: the object's type name is the tag.</summary>
public static class LogExtension
{
    public static void Log(this object self, object? message, params object?[]? args) => SdkLog.I(message, self.GetType().Name, args);
    public static void LogWarning(this object self, object? message, params object?[]? args) => SdkLog.W(message, self.GetType().Name, args);
    public static void LogError(this object self, object? message, params object?[]? args) => SdkLog.E(message, self.GetType().Name, args);
}

/// <summary>
/// The run's log file: named by the local start time ("yyyyMMddTHHmmss.log"), opened on the first
/// line, appended under one lock so lines of different threads never interleave. A write failure
/// turns the file off for the run and is reported once to the other log sinks.
/// </summary>
public sealed class SdkLogFile : ILogSink, IDisposable
{
    public const string NameFormat = "yyyyMMddTHHmmss";

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly Func<bool> _enabled;
    private StreamWriter? _writer;
    private bool _failed;
    private bool _disposed;

    internal SdkLogFile(string folder, TimeProvider clock, Func<bool> enabled)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        _clock = clock;
        _enabled = enabled;
        Path = System.IO.Path.Combine(Folder, clock.GetLocalNow().ToString(NameFormat, CultureInfo.InvariantCulture) + ".log");
    }

    public string Folder { get; }
    public string Path { get; }

    public void Write(Engine.Logging.LogLevel level, string message)
    {
        if (!_enabled()) return;
        Exception? failure = null;
        lock (_gate)
        {
            if (_failed || _disposed) return;
            try
            {
                if (_writer == null)
                {
                    Directory.CreateDirectory(Folder);
                    var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
                }
                _writer.WriteLine(message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                failure = e;
            }
        }
        // Outside the lock, and after turning the file off, so reporting cannot come back here.
        if (failure != null) Logger.Error("LogToCache() " + failure);
    }

    /// <summary>Deletes files named by a start time three or more whole days before now; other names are kept.</summary>
    public int CleanUp()
    {
        var deleted = 0;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            var now = _clock.GetLocalNow().DateTime;
            foreach (var file in Directory.GetFiles(Folder))
            {
                var name = System.IO.Path.GetFileNameWithoutExtension(file);
                if (!DateTime.TryParseExact(name, NameFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var made)) continue;
                if (now - made < TimeSpan.FromDays(SdkLog.LogFilePersistentDays)) continue;
                System.IO.File.Delete(file);
                deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("删除过期日志文件失败 " + e.Message);
        }
        return deleted;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }
}
