using Engine.Audio.Raylib;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Desktop;

public static class Program
{
    public const string Title = "Puzzle Game";

    /// <summary>Plays the opening level (or the psdID after it) to the win by itself and exits 0 only if it was won.</summary>
    public const string AutoplayOption = "--autoplay";

    public static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        // Without a window nothing else runs while the game starts; in the window the start's collections
        // fall in the window's own creation, and holding them there would only keep more memory.
        if (Array.IndexOf(args, "--headless") >= 0) StartupCollections.Hold();
        // First of all: the warm-ups need nothing from the command line, and a bad one only ends the run.
        StartupWarmup.Start();
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        var (autoplay, psdId) = TakeAutoplay(options.Extra);
        var language = TakeLanguage(options.Extra);
        try { _region = TakeRegion(options.Extra); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        string? testScene;
        try { testScene = TestSceneOption.Take(options.Extra); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        string? qaHost;
        try { qaHost = TakeQaHost(options.Extra); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        var qaLocal = options.Extra.Remove(QaLocalOption);
        if (qaLocal && qaHost != null) return BadUsage(QaLocalOption + " starts a service of its own; it cannot be combined with " + QaHostOption + ".");
        if (qaLocal && !PuzzleGame.Devtools.DeveloperBuild.Enabled) return BadUsage(QaLocalOption + " is for developer builds; a Release build has no QA tools.");
        var qaTools = qaHost != null || qaLocal ? new PuzzleGame.Devtools.QaToolSettings { MetaDataHost = qaHost, LocalService = qaLocal } : null;
        Services.Device.CommandLineSystemProperties sysprops;
        try { sysprops = Services.Device.CommandLineSystemProperties.Take(options.Extra); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        if (options.Extra.Count > 0)
            return BadUsage($"unknown option {options.Extra[0]}. {HostOptions.Usage}  {AutoplayOption} [psdID]  {PuzzleGame.App.LanguageSetup.LanguageOption} NAME  {Services.Consent.ConsentRegion.Option} CODE  {Services.Device.CommandLineSystemProperties.Option} key=value  {TestSceneOption.Option} NAME  {QaHostOption} URL  {QaLocalOption}");
        if (options.Headless && options.ScreenshotPath != null)
            return BadUsage("--screenshot needs the window; it cannot be combined with --headless.");

        // With --autoplay the screenshot is of the level-complete screen, taken when the run ends.
        var autoplayShot = autoplay ? options.ScreenshotPath : null;
        if (autoplay) options.ScreenshotPath = null;

        var fileLog = OpenFileLog(options);
        try { return options.Headless ? RunHeadless(options, autoplay, psdId, language, sysprops, testScene, qaTools) : RunWindow(options, autoplay, autoplayShot, psdId, language, sysprops, testScene, qaTools); }
        finally
        {
            if (fileLog != null) { Logger.RemoveSink(fileLog); fileLog.Dispose(); }
        }
    }

    /// <summary>The run's log goes to the data folder as well as the console, so a player can send it in.</summary>
    private static FileLogSink? OpenFileLog(HostOptions options)
    {
        try
        {
            var data = DataFolder.FromOptions(options, "PuzzleGame");
            var sink = new FileLogSink(data.File("Logs/desktop.log"));
            Logger.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
            return null;
        }
    }

    private static int RunHeadless(HostOptions options, bool autoplay, string? psdId, string? language, Services.Device.ISystemProperties sysprops, string? testScene, PuzzleGame.Devtools.QaToolSettings? qaTools)
    {
        using var host = new HeadlessHost(options);
        using var signals = host.QuitOnTerminateSignals();
        StartGame(host, options, language, sysprops, autoplay, testScene, qaTools);
        if (autoplay)
        {
            var driver = Autoplay.Attach(host, null, null, null, psdId);
            host.StepUntil(() => driver.Finished || host.QuitRequested, Autoplay.FrameLimit + 1);
            return driver.Won ? 0 : 1;
        }
        for (var i = Math.Max(1, options.Frames); i > 0 && !host.QuitRequested; i--) host.Step();
        Console.WriteLine($"headless: {host.Recorder.FramesRendered} frames, {host.Recorder.LastFrame.Count} draws in the last");
        return 0;
    }

    private static int RunWindow(HostOptions options, bool autoplay, string? autoplayShot, string? psdId, string? language, Services.Device.ISystemProperties sysprops,
        string? testScene, PuzzleGame.Devtools.QaToolSettings? qaTools)
    {
        try
        {
            // The game starts while the window opens; the sound device is there before the start plays
            // anything, and the scripted player before the first frame is stepped.
            Autoplay? driver = null;
            using var host = WindowHost.OpenWhile(options, Title, h =>
            {
                h.Attach(new AudioDeviceAttachment());
                StartGame(h, options, language, sysprops, autoplay, testScene, qaTools);
                if (autoplay) driver = Autoplay.Attach(h, autoplayShot, h.Window.RequestCapture, () => h.Window.LastCapture is { Saved: true }, psdId);
            });
            using var signals = host.QuitOnTerminateSignals();
            host.RunUntilQuit();
            return driver == null || driver.Won ? 0 : 1;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Both hosts start the game the same way, on the data folder the options name, with the simulated
    /// ad network. In the window its callbacks, and the store's, the consent form's, the notification
    /// dialog's and the app-services check's answers, come from one callback thread, as a phone's SDKs
    /// answer; the headless host keeps them on its frames so a run repeats. With nobody at the controls a full-screen
    /// ad closes by itself when its countdown ends.
    /// </summary>
    private static void StartGame(Host host, HostOptions options, string? language, Services.Device.ISystemProperties sysprops, bool autoplay, string? testScene,
        PuzzleGame.Devtools.QaToolSettings? qaTools)
    {
        var callbacks = options.Headless ? null : new Services.CallbackThread();
        if (StartupCollections.Held) host.World.AtEndOfFrame(StartupCollections.Release);
        PuzzleGame.GameComposition.Launch(host, DataFolder.FromOptions(options, PuzzleGame.GameComposition.AppName),
            b =>
            {
                b.DeviceLanguage = language;
                if (qaTools != null) b.QaTools = qaTools;
                b.OutsideCallbacks = callbacks;
                b.Sdk = new PuzzleGame.Sdk.SdkStartOptions
                {
                    SystemProperties = sysprops,
                    ConsentCountry = _region,
                    AdNetwork = new Services.Ads.SimulatedAdNetwork(host.World, new Services.Ads.SimulatedAdSettings
                    {
                        Seed = options.Headless ? 7 : Environment.TickCount,
                        CallbacksOnWorkerThread = callbacks != null,
                        Callbacks = callbacks,
                        CloseByItself = autoplay,
                        IsOnline = PuzzleGame.App.Utility.NetAvailable,
                        Text = PuzzleGame.Sdk.SdkStartup.PlatformText(),
                    }),
                };
            });
        StartupMarks.Attach(host.World);
        if (testScene != null) TestSceneOption.Attach(host.World, testScene);
    }

    /// <summary>Takes "--autoplay" and the psdID (or "daily") after it, if one follows, out of the extra options.</summary>
    private static (bool Autoplay, string? PsdId) TakeAutoplay(List<string> extra)
    {
        var at = extra.IndexOf(AutoplayOption);
        if (at < 0) return (false, null);
        extra.RemoveAt(at);
        if (at < extra.Count && extra[at] == Autoplay.TodaysDaily)
        {
            extra.RemoveAt(at);
            return (true, Autoplay.TodaysDaily);
        }
        // A psdID is a picture number; anything else after the option is left for the unknown-option check.
        if (at >= extra.Count || extra[at].Length is 0 or > 9 || !extra[at].All(char.IsAsciiDigit)) return (true, null);
        var psdId = extra[at];
        extra.RemoveAt(at);
        return (true, psdId);
    }

    /// <summary>Takes "--language NAME" (or "--language=NAME") out of the extra options: the device language to start in.</summary>
    private static string? TakeLanguage(List<string> extra)
    {
        var language = PuzzleGame.App.LanguageSetup.LanguageOverride(extra);
        var i = extra.FindIndex(a => a == PuzzleGame.App.LanguageSetup.LanguageOption || a.StartsWith(PuzzleGame.App.LanguageSetup.LanguageOption + "=", StringComparison.Ordinal));
        if (i < 0) return null;
        var count = extra[i] == PuzzleGame.App.LanguageSetup.LanguageOption && i + 1 < extra.Count ? 2 : 1;
        extra.RemoveRange(i, count);
        return language;
    }

    public const string QaHostOption = "--qa-host";

    /// <summary>Starts the loopback stand-in of the QA tools' metadata service (developer builds).</summary>
    public const string QaLocalOption = "--qa-local";

    /// <summary>Takes "--qa-host URL" out of the extra options: the QA tools' metadata service, http or https with a host and port only.</summary>
    private static string? TakeQaHost(List<string> extra)
    {
        var at = extra.IndexOf(QaHostOption);
        if (at < 0) return null;
        var text = at + 1 < extra.Count ? extra[at + 1] : null;
        var origin = PuzzleGame.Devtools.QaToolSettings.ParseHost(text)
            ?? throw new ArgumentException(QaHostOption + " needs an http or https address of a host and port, such as http://127.0.0.1:5001" + (text == null ? "" : "; not " + text));
        extra.RemoveRange(at, 2);
        return origin;
    }

    /// <summary>The country "--region" named for the consent form; the desktop locale's when null.</summary>
    private static string? _region;

    /// <summary>Takes "--region CODE" (or "--region=CODE") out of the extra options; a missing or unknown code throws.</summary>
    private static string? TakeRegion(List<string> extra)
    {
        var option = Services.Consent.ConsentRegion.Option;
        var i = extra.FindIndex(a => a == option || a.StartsWith(option + "=", StringComparison.Ordinal));
        if (i < 0) return null;
        string? code;
        if (extra[i] == option)
        {
            code = i + 1 < extra.Count ? extra[i + 1] : null;
            extra.RemoveRange(i, code == null ? 1 : 2);
        }
        else
        {
            code = extra[i][(option.Length + 1)..];
            extra.RemoveAt(i);
        }
        return Services.Consent.ConsentRegion.Parse(code);
    }

    private static int BadUsage(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
