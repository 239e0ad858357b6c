using Engine.Audio.Raylib;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Desktop;

public static class Program
{
    public const string Title = "Puzzle Game";

    /// <summary>Plays the opening level to the win by itself and exits 0 only if it was won.</summary>
    public const string AutoplayOption = "--autoplay";

    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        var autoplay = options.Extra.Remove(AutoplayOption);
        if (options.Extra.Count > 0)
            return BadUsage($"unknown option {options.Extra[0]}. {HostOptions.Usage}  {AutoplayOption}");
        if (options.Headless && options.ScreenshotPath != null)
            return BadUsage("--screenshot needs the window; it cannot be combined with --headless.");

        // With --autoplay the screenshot is of the level-complete screen, taken when the run ends.
        var autoplayShot = autoplay ? options.ScreenshotPath : null;
        if (autoplay) options.ScreenshotPath = null;

        StartupWarmup.Start();
        var fileLog = OpenFileLog(options);
        try { return options.Headless ? RunHeadless(options, autoplay) : RunWindow(options, autoplay, autoplayShot); }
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

    private static int RunHeadless(HostOptions options, bool autoplay)
    {
        using var host = new HeadlessHost(options);
        StartGame(host, options);
        if (autoplay)
        {
            var driver = Autoplay.Attach(host, null, null, null);
            host.StepUntil(() => driver.Finished, Autoplay.FrameLimit + 1);
            return driver.Won ? 0 : 1;
        }
        host.Step(Math.Max(1, options.Frames));
        Console.WriteLine($"headless: {host.Recorder.FramesRendered} frames, {host.Recorder.LastFrame.Count} draws in the last");
        return 0;
    }

    private static int RunWindow(HostOptions options, bool autoplay, string? autoplayShot)
    {
        try
        {
            using var host = new WindowHost(options, Title);
            host.Attach(new AudioDeviceAttachment());
            StartGame(host, options);
            Autoplay? driver = autoplay
                ? Autoplay.Attach(host, autoplayShot, host.Window.RequestCapture, () => host.Window.LastCapture is { Saved: true })
                : null;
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

    /// <summary>Both hosts start the game the same way, on the data folder the options name.</summary>
    private static void StartGame(Host host, HostOptions options)
    {
        PuzzleGame.GameComposition.Launch(host, DataFolder.FromOptions(options, PuzzleGame.GameComposition.AppName));
        StartupMarks.Attach(host.World);
    }

    private static int BadUsage(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
