using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

// A headless frame of a busy screen: 300 images (each nudged every frame) and 50 lines of text,
// stepped and drawn into the recording renderer. Usage: Engine.Bench [frames] [warm-up frames]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
var warmUp = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;

using var host = new HeadlessHost();
BusyScreen.Build(host.World, images: 300, texts: 50);
host.Step(warmUp);

var times = new double[frames];
var clock = new Stopwatch();
for (var i = 0; i < frames; i++)
{
    clock.Restart();
    host.Step();
    times[i] = clock.Elapsed.TotalMilliseconds;
}

var draws = host.Recorder.LastFrame.Count;
Array.Sort(times);
var mean = times.Average();
double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"frame (300 images, 50 texts, {draws} draws): mean {mean:F3} ms, p50 {At(0.50):F3} ms, p95 {At(0.95):F3} ms, max {times[^1]:F3} ms over {frames} frames"));

internal static class BusyScreen
{
    public static void Build(World world, int images, int texts)
    {
        var root = world.CreateRoot("Bench");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var i = 0; i < images; i++)
        {
            var n = root.AddChild("Image" + i);
            n.Rect.SizeDelta = new Vector2(60, 60);
            n.Rect.AnchoredPosition = new Vector2(i % 15 * 70 - 490, i / 15 * 90 - 900);
            n.AddComponent<Image>().Color = new Color4(i % 7 / 7f, i % 5 / 5f, 0.5f);
            n.AddComponent<Drift>().Phase = i;
        }
        var font = FontLibrary.Default;
        for (var i = 0; i < texts; i++)
        {
            var n = root.AddChild("Text" + i);
            n.Rect.SizeDelta = new Vector2(800, 40);
            n.Rect.AnchoredPosition = new Vector2(0, i * 36 - 900);
            var label = n.AddComponent<Label>();
            label.Font = font;
            label.FontSize = 28;
            n.AddComponent<Counter>().Label = label;
        }
    }
}

/// <summary>Rewrites its label every frame, so text layout is measured again as a live score would be.</summary>
internal sealed class Counter : Component
{
    public Label? Label;
    protected override void OnUpdate()
    {
        if (Label != null) Label.Text = "Score " + World!.Time.FrameCount % 1000;
    }
}

/// <summary>Moves its node a little each frame, so layout and corners are recomputed as in a live screen.</summary>
internal sealed class Drift : Component
{
    public float Phase;
    protected override void OnUpdate() =>
        Rect.LocalRotation = MathF.Sin((float)World!.Time.Time + Phase) * 10;
}
