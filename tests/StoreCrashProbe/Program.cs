using Engine.Logging;
using Engine.Storage;

// Saves numbered batches of keys into the preferences store at args[0], forever, printing each save's
// number once it has been committed. The crash test kills this process at some moment and then checks
// that the store holds one whole batch, at least as new as the last number printed.
// With "--quit-road <database path>" it runs a headless host over the store until a signal asks it to quit.
if (args.Length == 2 && args[0] == QuitRoad.Option) return QuitRoad.Run(args[1]);
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe <database path> [keys per batch]");
    return 2;
}
var keys = args.Length > 1 ? int.Parse(args[1]) : Batch.DefaultKeys;
Logger.ClearSinks();
using var store = new SqlitePreferences(args[0]);
var first = store.GetInt(Batch.LastKey, 0) + 1;
for (var n = first; ; n++)
{
    Batch.Fill(store, n, keys);
    if (!store.TrySave())
    {
        Console.Error.WriteLine($"save {n} failed: {store.LastSaveError}");
        return 1;
    }
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}

/// <summary>What one save writes; the test reads it back with the same rules.</summary>
public static class Batch
{
    public const string LastKey = "last";
    public const int DefaultKeys = 200;

    public static void Fill(IPreferences store, int n, int keys)
    {
        for (var k = 0; k < keys; k++)
        {
            store.SetInt($"int{k}", n * 1000 + k);
            store.SetFloat($"float{k}", n + k / 256f);
            store.SetString($"text{k}", Text(n, k));
        }
        store.SetInt(LastKey, n);
    }

    public static string Text(int n, int k) => $"save {n} key {k} " + new string((char)('a' + (n + k) % 26), 150);
}

/// <summary>
/// A host whose one object writes to the store when the application pauses and when it is destroyed;
/// the store is closed as the host's last act. Prints "ready" once it runs, and "ended" after it quit.
/// </summary>
public static class QuitRoad
{
    public const string Option = "--quit-road";

    public static int Run(string db)
    {
        var host = new Engine.Hosting.HeadlessHost();
        var store = new SqlitePreferences(db);
        host.World.AtShutdown(store.Dispose);
        host.World.CreateRoot("writer").AddComponent<Writer>().Store = store;
        using (host.QuitOnTerminateSignals())
        {
            host.Step();
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            var deadline = DateTime.UtcNow.AddSeconds(60);   // a probe nobody signals ends by itself
            while (!host.QuitRequested && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(5);
            }
            host.Dispose();
        }
        Console.Out.WriteLine("ended");
        return 0;
    }

    private sealed class Writer : Engine.Scene.Component
    {
        public SqlitePreferences? Store;
        protected override void OnApplicationPause(bool paused) { if (paused) Store!.SetInt("paused", 1); }
        protected override void OnDestroy() => Store!.SetInt("destroyed", 1);
    }
}
