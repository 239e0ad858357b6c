using Newtonsoft.Json;
using PuzzleGame.Sdk;

namespace PuzzleGame.App;

/// <summary>What the registration needs of any record, whatever its type.</summary>
public interface IRemoteConfigRecord
{
    string RemoteKey { get; }
}

/// <summary>
/// Base of every remote-configuration record. A new record listens for fetch results; after a
/// successful one it reads its key's text into a fresh record (which listens in its place), caches
/// that, and runs its hook. A text that does not read keeps the cached record and keeps listening.
/// </summary>
public abstract class RemoteConfigBase<T> : IRemoteConfigRecord where T : class, new()
{
    protected RemoteConfigBase()
    {
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += FetchComplete;
    }

    [JsonIgnore]
    public abstract string RemoteKey { get; }

    public abstract void OnFetchComplete();

    public void FetchComplete(bool success)
    {
        Log.I("RemoteConfig FetchComplete: {0}, {1}", GetType().FullName, success);
        if (!success) return;
        var key = RemoteKey;
        var text = TuvoSDK.GetRemoteString(key, "");
        if (string.IsNullOrEmpty(text)) return;

        // Read before letting go of the subscription: a bad text must not leave the key without a listener.
        if (!TuvoSDKExtensions.TryRead<T>(key, text, out var fresh))
        {
            DropFresh(fresh);
            return;
        }
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete -= FetchComplete;
        TuvoSDKExtensions.CacheData(key, fresh!);
        OnFetchComplete();
    }

    private static void DropFresh(T? fresh)
    {
        // A record made by a failed read already subscribed itself in its constructor; it never becomes the cached one.
        if (fresh is RemoteConfigBase<T> r) TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete -= r.FetchComplete;
    }
}
