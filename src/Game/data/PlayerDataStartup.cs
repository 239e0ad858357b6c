using Engine.Scene;
using Engine.Storage;

namespace PuzzleGame.Data;

/// <summary>
/// Connects the save data to a running world: opens the preferences store of the data folder (saved
/// at the end of every frame that changed it) and adds the object that records a normal end.
/// Call it after the host's world exists and before the first frame, when the road runs.
/// </summary>
public static class PlayerDataStartup
{
    public const string LifecycleNodeName = "PlayerDataLifecycle";

    public static SqlitePreferences Install(World world, DataFolder data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        var store = new SqlitePreferences(data.File(SqlitePreferences.DefaultFileName));
        Install(world, store);
        return store;
    }

    /// <summary>As above over a given store; the store is closed when the world tears down, if it can be.</summary>
    public static void Install(World world, CachedPreferences store)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        LocalStoreage.Preferences = store;
        store.Attach(world);
        var node = world.CreateRoot(LifecycleNodeName);
        node.AddComponent<PlayerDataLifecycle>().Store = store;
    }
}

/// <summary>
/// Records where the game ends normally: going to the background and quitting mark the run as ended
/// (and flush the store), coming back marks it running again. Nothing is marked before this run's
/// exit check has read what the previous run left, so an abnormal end is never overwritten unreported.
/// </summary>
public sealed class PlayerDataLifecycle : Component
{
    internal CachedPreferences? Store { get; set; }

    protected override void OnApplicationPause(bool paused)
    {
        if (!PlayerData.Instance.NormalExitChecked) return;
        PlayerData.Instance.SetNormalExit(paused);
        if (paused) LocalStoreage.Save();
    }

    protected override void OnApplicationQuit()
    {
        if (PlayerData.Instance.NormalExitChecked) PlayerData.Instance.SetNormalExit(true);
        LocalStoreage.Save();
    }

    protected override void OnDestroy()
    {
        if (Store == null) return;
        Store.Save();
        if (ReferenceEquals(LocalStoreage.Preferences, Store)) LocalStoreage.Detach();
        (Store as IDisposable)?.Dispose();
        Store = null;
    }
}
