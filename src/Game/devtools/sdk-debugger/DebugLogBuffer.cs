using Engine.Logging;

namespace PuzzleGame.Devtools;

/// <summary>The console's log: the latest lines of the process log in a ring of fixed size.</summary>
public sealed class DebugLogBuffer : ILogSink
{
    public const int DefaultCapacity = 1000;

    public readonly record struct Entry(LogLevel Level, string Message);

    private readonly Entry[] _ring;
    private readonly object _gate = new();
    private int _start, _count;

    public DebugLogBuffer(int capacity = DefaultCapacity) => _ring = new Entry[Math.Max(1, capacity)];

    public int Capacity => _ring.Length;
    public int Count { get { lock (_gate) return _count; } }

    /// <summary>Grows by one at every line; the view redraws when it changed.</summary>
    public long Version { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var at = (_start + _count) % _ring.Length;
            _ring[at] = new Entry(level, message ?? "");
            if (_count < _ring.Length) _count++;
            else _start = (_start + 1) % _ring.Length;
            Version++;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _start = 0;
            _count = 0;
            Version++;
        }
    }

    /// <summary>The lines containing <paramref name="filter"/> (ignoring case; all when empty), oldest first.</summary>
    public List<Entry> Lines(string? filter = null)
    {
        lock (_gate)
        {
            var list = new List<Entry>(_count);
            for (var i = 0; i < _count; i++)
            {
                var e = _ring[(_start + i) % _ring.Length];
                if (string.IsNullOrEmpty(filter) || e.Message.Contains(filter, StringComparison.OrdinalIgnoreCase)) list.Add(e);
            }
            return list;
        }
    }
}
