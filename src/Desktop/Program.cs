using Engine.Audio.Raylib;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Desktop;

public static class Program
{
    public const string Title = "Puzzle Game";

    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e) { return BadUsage(e.Message); }
        if (options.Extra.Count > 0)
            return BadUsage($"unknown option {options.Extra[0]}. {HostOptions.Usage}");
        if (options.Headless && options.ScreenshotPath != null)
            return BadUsage("--screenshot needs the window; it cannot be combined with --headless.");

        var fileLog = OpenFileLog(options);
        try { return options.Headless ? RunHeadless(options) : RunWindow(options); }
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

    private static int RunHeadless(HostOptions options)
    {
        using var host = new HeadlessHost(options);
        StartGame(host, options);
        host.Step(Math.Max(1, options.Frames));
        Console.WriteLine($"headless: {host.Recorder.FramesRendered} frames, {host.Recorder.LastFrame.Count} draws in the last");
        return 0;
    }

    private static int RunWindow(HostOptions options)
    {
        try
        {
            using var host = new WindowHost(options, Title);
            host.Attach(new AudioDeviceAttachment());
            StartGame(host, options);
            host.RunUntilQuit();
            return 0;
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
    private static void StartGame(Host host, HostOptions options) =>
        PuzzleGame.GameComposition.Launch(host, DataFolder.FromOptions(options, PuzzleGame.GameComposition.AppName));

    private static int BadUsage(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
