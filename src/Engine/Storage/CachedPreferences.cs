using Engine.Scene;

namespace Engine.Storage;

/// <summary>The kind of a stored preference value; the numbers are the ones kept on disk.</summary>
public enum PreferenceKind { Int = 0, Float = 1, String = 2 }

/// <summary>One stored value with its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}

/// <summary>
/// The in-memory side shared by every preferences store: typed values, reads from memory, and the set
/// of changes since the last save. A derived store decides how <see cref="Persist"/> makes them durable.
/// Reading a key as another kind than it holds gives the default, as a missing key does.
/// </summary>
public abstract class CachedPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    // Key -> new value, or null for a deletion; applied in one batch by Save.
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);
    private bool _clearAll;
    private int _holds;
    private Exception? _lastSaveError;
    private string? _lastLoggedError;

    protected readonly object Gate = new();

    /// <summary>True when there are changes not yet saved.</summary>
    public bool HasUnsavedChanges { get { lock (Gate) return _clearAll || _pending.Count > 0; } }

    public int Count { get { lock (Gate) return _values.Count; } }

    public IReadOnlyList<string> Keys { get { lock (Gate) return _values.Keys.ToList(); } }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>A null value is kept as the empty text.</summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (!_values.Remove(key)) return;
            _pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            _values.Clear();
            _pending.Clear();
            _clearAll = true;
        }
    }

    /// <summary>The error of the last save that failed; null once a save succeeds.</summary>
    public Exception? LastSaveError { get { lock (Gate) return _lastSaveError; } }

    /// <summary>
    /// Writes every change since the last save in one step. A failed write is logged (once per distinct
    /// error, so a full disk does not flood the log) and the changes stay pending for the next save.
    /// </summary>
    public void Save()
    {
        if (TrySave()) return;
        var error = LastSaveError!;
        lock (Gate)
        {
            if (error.Message == _lastLoggedError) return;
            _lastLoggedError = error.Message;
        }
        Logging.Logger.Error("[Storage] saving preferences failed; the changes are kept for the next save:", error);
    }

    /// <summary>
    /// Keeps every save (asked for or at a frame's end) from writing until the result is disposed, so
    /// changes that belong together become durable in one save, or not at all. Holds nest; the caller
    /// saves once the last one is released.
    /// </summary>
    public IDisposable HoldSaves()
    {
        lock (Gate) _holds++;
        return new SaveHold(this);
    }

    /// <summary>True while a <see cref="HoldSaves"/> is in force.</summary>
    public bool SavesHeld { get { lock (Gate) return _holds > 0; } }

    private sealed class SaveHold(CachedPreferences store) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            lock (store.Gate) store._holds--;
        }
    }

    /// <summary>
    /// As <see cref="Save"/>, but tells the caller: false when the write failed (see <see cref="LastSaveError"/>).
    /// While saves are held nothing is written and the answer is true: the changes wait for the holder's save.
    /// </summary>
    public bool TrySave()
    {
        lock (Gate)
        {
            if (_holds > 0) return true;
            if (!_clearAll && _pending.Count == 0) return true;
            try
            {
                Persist(_clearAll, _pending);
            }
            catch (Exception e)
            {
                _lastSaveError = e;
                return false;
            }
            _pending.Clear();
            _clearAll = false;
            _lastSaveError = null;
            _lastLoggedError = null;
            return true;
        }
    }

    /// <summary>Saves at the end of every frame that changed something, so a crash loses at most that frame.</summary>
    public void Attach(World world) => world.AddSystem(FramePhase.EndOfFrame, new FlushAtFrameEnd(this), order: 1000);

    /// <summary>
    /// Makes the batch durable as one unit: first all keys removed when <paramref name="clearAll"/>,
    /// then each change (null: delete the key). Throws when it could not, leaving the old state whole.
    /// </summary>
    protected abstract void Persist(bool clearAll, IReadOnlyDictionary<string, PreferenceValue?> changes);

    /// <summary>Fills the cache from what is stored (at open).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> stored)
    {
        lock (Gate)
            foreach (var (k, v) in stored) _values[k] = v;
    }

    private bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return _values.TryGetValue(key, out value);
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _values[key] = value;
            _pending[key] = value;
        }
    }

    private sealed class FlushAtFrameEnd(CachedPreferences store) : IFrameSystem
    {
        public void Tick(World world)
        {
            if (store.HasUnsavedChanges) store.Save();
        }
    }
}
