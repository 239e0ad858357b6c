using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>
/// A remote record read through <see cref="PlayRemoteConfig"/> without a fetch hook of its own.
/// Records that must react to a completed fetch derive from <see cref="RemoteConfigBase{T}"/> instead.
/// </summary>
public abstract class PlayRemoteRecord : IRemoteConfigRecord
{
    [JsonIgnore] public abstract string RemoteKey { get; }

    public virtual void OnFetchComplete() { }
}

/// <summary>Reads a record by its type through the SDK's typed reader (its defaults while nothing was fetched).</summary>
public static class PlayRemoteConfig
{
    // Each record type's key, the same for every game: read from the games' threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> KeyOf = new();

    public static T Get<T>() where T : class, IRemoteConfigRecord, new()
    {
        var key = KeyOf.GetOrAdd(typeof(T), static _ => new T().RemoteKey);
        return TuvoSDKExtensions.GetRemoteConfig<T>(key) ?? new T();
    }
}
