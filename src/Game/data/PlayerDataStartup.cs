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

    /// <summary>How often, in play time, the last good copy of the preferences database is made.</summary>
    public static readonly TimeSpan LastGoodCopyInterval = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Removes the temp files whole-file writes leave behind when the process is killed between writing
    /// and moving one into place, anywhere in the data folder; call it before anything writes there.
    /// </summary>
    public static int SweepStaleTemps(DataFolder data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var removed = AtomicFile.DeleteStaleTemps(data.Root, recursive: true);
        if (removed > 0) Engine.Logging.Logger.Recovery($"[Storage] removed {removed} temp file(s) that interrupted writes left in {data.Root}");
        return removed;
    }

    public static SqlitePreferences Install(World world, DataFolder data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        var store = new SqlitePreferences(data.File(SqlitePreferences.DefaultFileName));
        Install(world, store);
        // Besides the copy made at every clean close, so a run that never closes cleanly still leaves one.
        store.BackUpEvery(world, LastGoodCopyInterval);
        return store;
    }

    /// <summary>
    /// As above over a given store. The store is saved and closed (if it can be) as the last thing the
    /// world's teardown does, so what the other objects' destroy hooks write still reaches it.
    /// </summary>
    public static void Install(World world, CachedPreferences store)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        LocalStoreage.Preferences = store;
        store.Attach(world);
        var node = world.CreateRoot(LifecycleNodeName);
        node.AddComponent<PlayerDataLifecycle>();
        world.AtShutdown(() => Close(store));
    }

    private static void Close(CachedPreferences store)
    {
        store.Save();
        if (ReferenceEquals(LocalStoreage.Preferences, store)) LocalStoreage.Detach();
        (store as IDisposable)?.Dispose();
    }
}

/// <summary>
/// Records where the game ends normally: going to the background and quitting mark the run as ended
/// (and flush the store), coming back marks it running again. Nothing is marked before this run's
/// exit check has read what the previous run left, so an abnormal end is never overwritten unreported.
/// </summary>
public sealed class PlayerDataLifecycle : Component
{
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
}
