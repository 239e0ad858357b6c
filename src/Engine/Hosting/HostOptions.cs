using System.Globalization;

namespace Engine.Hosting;

/// <summary>Command-line options shared by both hosts.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Headless { get; set; }
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before exiting (0: until closed). With a screenshot, the frame to capture.</summary>
    public int Frames { get; set; }

    /// <summary>
    /// Seconds of game time each window frame steps, as fast as the frames can be drawn, instead of the
    /// real time since the frame before (0). Each frame first lets outside answers already on their way
    /// arrive, as a headless frame does, so a run sees the pictures and answers of a real-time run in
    /// the same frames. For programs that picture the game, never for a player.
    /// </summary>
    public double FixedStep { get; set; }

    /// <summary>Options not known to the host, left for the game.</summary>
    public List<string> Extra { get; } = new();

    public const string Usage =
        "options: --data-dir DIR  --width W --height H  --headless  --screenshot FILE --frames N";

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value. {Usage}");
            int NextInt()
            {
                var v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n : throw new ArgumentException($"{a} needs a whole number, not '{v}'. {Usage}");
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--width": o.Width = Math.Max(64, NextInt()); break;
                case "--height": o.Height = Math.Max(64, NextInt()); break;
                case "--headless": o.Headless = true; break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": o.Frames = NextInt(); break;
                default: o.Extra.Add(a); break;
            }
        }
        return o;
    }
}
