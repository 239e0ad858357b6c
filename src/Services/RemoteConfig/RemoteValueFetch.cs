namespace Services.RemoteConfig;

/// <summary>How one fetch of all remote values ended; on success the key → text map of every value the source holds.</summary>
public sealed class RemoteValueFetch
{
    private RemoteValueFetch(bool success, IReadOnlyDictionary<string, string> values, string? error, bool timedOut)
    {
        Success = success;
        Values = values;
        Error = error;
        TimedOut = timedOut;
    }

    public bool Success { get; }
    public IReadOnlyDictionary<string, string> Values { get; }
    public string? Error { get; }
    public bool TimedOut { get; }

    public static RemoteValueFetch Ok(IReadOnlyDictionary<string, string> values) => new(true, values, null, false);

    public static RemoteValueFetch Failed(string error, bool timedOut = false) =>
        new(false, new Dictionary<string, string>(), error, timedOut);
}

/// <summary>A source of remote-configuration values: fetch everything, and say which keys changed later on.</summary>
public interface IRemoteValueSource
{
    /// <summary>Fetches all values. Never throws for a source failure; the task may complete on any thread.</summary>
    Task<RemoteValueFetch> FetchAllAsync(TimeSpan timeout, CancellationToken cancellation = default);

    /// <summary>Raised (on any thread) with the keys whose text differs from the last fetch or check.</summary>
    event Action<IReadOnlyList<string>>? ValuesChanged;

    /// <summary>The text of the last successful fetch or check for the key, or null.</summary>
    string? GetCurrent(string key);

    /// <summary>
    /// Whether every fetch answers by itself and soon, with nothing outside the process to wait for (no
    /// network, no person): a headless frame may then wait for the answer as for any other already on its
    /// way. A source that waits on a server or on someone's reply says false, so no frame waits on it.
    /// </summary>
    bool AnswersByItself => false;
}
