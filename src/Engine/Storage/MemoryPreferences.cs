namespace Engine.Storage;

/// <summary>
/// Preferences that live in memory only. <see cref="Stored"/> holds what the last save made "durable",
/// so a test can drop the instance and <see cref="Reopen"/> to see what a crash would have kept.
/// </summary>
public sealed class MemoryPreferences : CachedPreferences
{
    private readonly Dictionary<string, PreferenceValue> _stored;

    public MemoryPreferences() : this(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)) { }

    private MemoryPreferences(Dictionary<string, PreferenceValue> stored)
    {
        _stored = stored;
        Load(stored);
    }

    /// <summary>Number of saves that wrote something.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A fault to raise on the next save (then cleared), to test callers' handling of a failed write.</summary>
    public Exception? FailNextSave { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Stored { get { lock (Gate) return new Dictionary<string, PreferenceValue>(_stored); } }

    /// <summary>A new store holding only what was saved, like a restart after a crash.</summary>
    public MemoryPreferences Reopen()
    {
        lock (Gate) return new MemoryPreferences(new Dictionary<string, PreferenceValue>(_stored, StringComparer.Ordinal));
    }

    protected override void Persist(bool clearAll, IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        if (FailNextSave is { } fault)
        {
            FailNextSave = null;
            throw fault;
        }
        if (clearAll) _stored.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is { } value) _stored[k] = value; else _stored.Remove(k);
        }
        SaveCount++;
    }
}
