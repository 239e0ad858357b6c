using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame;
using WindowGallery;

// Opens, in a real window, every window of the window table that has a template, over the main screen
// with sample state, and saves each as <out>/<window>.png. Exits 1 when a window fails to open, logs an
// error or draws nothing of its own; 2 on a bad option.
// With --language the game runs in that language (the desktop's own otherwise).
// Usage: WindowGallery --out DIR [--data-dir DIR] [--language CODE]
string? outDir = null, dataDir = null, language = null;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    try
    {
        switch (args[i])
        {
            case "--out": outDir = Path.GetFullPath(Value()); break;
            case "--data-dir": dataDir = Path.GetFullPath(Value()); break;
            case "--language": language = Value(); break;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message + ". Usage: WindowGallery --out DIR [--data-dir DIR] [--language CODE]");
        return 2;
    }
}

if (outDir == null)
{
    Console.Error.WriteLine("Usage: WindowGallery --out DIR [--data-dir DIR] [--language CODE]");
    return 2;
}
Directory.CreateDirectory(outDir);
var ownData = dataDir == null;
dataDir ??= Path.Combine(Path.GetTempPath(), "window-gallery-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);

var log = new ErrorLog();
Logger.AddSink(log);
try
{
    // Each frame steps a sixtieth of a second of game time as soon as the one before is drawn: every
    // window is pictured at the moment of its opening a real-time run would picture it, in less time.
    using var host = new WindowHost(new HostOptions { DataDir = dataDir, Width = 540, Height = 960, FixedStep = Gallery.FrameStep }, "window gallery");
    // As the window runs it: outside answers on a callback thread, and a banner that always fills (full-screen
    // ads never answer, so none covers a window being drawn).
    using var callbacks = new Services.CallbackThread("Gallery callbacks");
    var network = new Services.Ads.SimulatedAdNetwork(host.World, new Services.Ads.SimulatedAdSettings
    {
        FillRate = 1, CallbacksOnWorkerThread = true, Callbacks = callbacks, Text = PuzzleGame.Sdk.SdkStartup.PlatformText(),
    });
    foreach (var format in new[] { Services.Ads.AdFormat.Interstitial, Services.Ads.AdFormat.Rewarded })
        network.Script(format, Enumerable.Repeat(Services.Ads.SimulatedAdOutcome.Silent, 10000).ToArray());
    GameComposition.Launch(host, new DataFolder(dataDir), b =>
    {
        b.DeviceLanguage = language;
        b.OutsideCallbacks = callbacks;
        b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { AdNetwork = network };
    });
    var gallery = new Gallery(host, outDir, log);
    host.World.AddSystem(Engine.Scene.FramePhase.AfterUpdate, gallery, 0);
    host.RunUntilQuit();
    foreach (var line in gallery.Report) Console.WriteLine(line);
    if (gallery.Failures.Count > 0)
    {
        foreach (var f in gallery.Failures) Console.Error.WriteLine("FAILED " + f);
        return 1;
    }
    Console.WriteLine($"window gallery: {gallery.Saved.Count} windows saved to {outDir}");
    return 0;
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
finally
{
    Logger.RemoveSink(log);
    if (ownData) try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
