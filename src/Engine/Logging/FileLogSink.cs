using System.Text;

namespace Engine.Logging;

/// <summary>
/// Appends log lines to a file (usually in the data folder), one line per message with its time and
/// level. Safe to write from any thread. When the file grows past <see cref="MaxBytes"/> it becomes
/// "&lt;name&gt;.1" (replacing the previous old file) and a new file is started, so the log keeps at
/// most about twice that size on the disk. Each line is flushed as written, so a crash keeps it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private FileStream? _stream;
    private bool _disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
    }

    public string Path { get; }
    public string OldPath => Path + ".1";
    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        var time = _clock.GetLocalNow();
        // Continuation lines (stack traces) are indented so every record starts at column 0 with its time.
        var text = (message ?? "").Replace("\r\n", "\n").Replace("\n", "\n    ");
        var bytes = Utf8NoBom.GetBytes($"{time:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Tag(level)} {text}\n");
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var stream = _stream ??= OpenForAppend();
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
            {
                Rotate();
                stream = _stream = OpenForAppend();
            }
            stream.Write(bytes);
            stream.Flush();
        }
    }

    private FileStream OpenForAppend() =>
        new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 4096);

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(Path, OldPath, overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
