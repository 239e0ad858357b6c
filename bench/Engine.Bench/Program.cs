using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

// A headless frame of a busy screen (images nudged every frame, lines of text rewritten every frame),
// stepped and drawn, against the floor of issuing the very same draw calls to the same kind of
// renderer with nothing computed: the ratio is what the scene (update, layout, traversal, culling)
// adds on top of the draws it makes. Measured after tiered compilation has settled.
// Usage: Engine.Bench [frames] [images] [texts]
var inv = CultureInfo.InvariantCulture;
var frames = args.Length > 0 ? int.Parse(args[0], inv) : 2000;
var images = args.Length > 1 ? int.Parse(args[1], inv) : 300;
var texts = args.Length > 2 ? int.Parse(args[2], inv) : 50;

using var host = new HeadlessHost(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
BusyScreen.Build(host.World, images, texts);

// Warm: keep stepping until no method has been compiled for a second (tier-up is done), at least 2 s.
var settle = Stopwatch.StartNew();
var lastCount = System.Runtime.JitInfo.GetCompiledMethodCount();
var lastChange = settle.Elapsed;
while (settle.Elapsed.TotalSeconds < 30)
{
    host.Step(50);
    var count = System.Runtime.JitInfo.GetCompiledMethodCount();
    if (count != lastCount) { lastCount = count; lastChange = settle.Elapsed; }
    else if (settle.Elapsed.TotalSeconds >= 2 && (settle.Elapsed - lastChange).TotalSeconds >= 1) break;
}

var draws = host.Recorder.LastFrame.ToArray();
var replay = Replay.From(draws, FontLibrary.Default);
var floorRenderer = new RecordingRenderer();
for (var i = 0; i < 200; i++) replay.Draw(floorRenderer, host.World.ScreenSize);

var game = new double[frames];
var floor = new double[frames];
var clock = new Stopwatch();
for (var i = 0; i < frames; i++)
{
    clock.Restart();
    host.Step();
    game[i] = clock.Elapsed.TotalMilliseconds;
    clock.Restart();
    replay.Draw(floorRenderer, host.World.ScreenSize);
    floor[i] = clock.Elapsed.TotalMilliseconds;
}

Array.Sort(game);
Array.Sort(floor);
double At(double[] t, double q) => t[Math.Min(t.Length - 1, (int)Math.Ceiling(q * t.Length) - 1)];
Console.WriteLine(string.Format(inv,
    "frame ({0} images, {1} texts, {2} draws): mean {3:F3} ms, p50 {4:F3}, p95 {5:F3}; floor (the same draws issued alone) mean {6:F3} ms, p50 {7:F3}; ratio {8:F2}x (p50 {9:F2}x) over {10} frames, warmed {11:F1} s",
    images, texts, draws.Length, game.Average(), At(game, 0.5), At(game, 0.95), floor.Average(), At(floor, 0.5),
    game.Average() / floor.Average(), At(game, 0.5) / At(floor, 0.5), frames, settle.Elapsed.TotalSeconds));

/// <summary>A frame's recorded draws, issued again as they stand.</summary>
internal sealed class Replay
{
    private readonly List<Action<IRenderer>> _calls = new();

    public static Replay From(IEnumerable<DrawRecord> draws, FontFace font)
    {
        var r = new Replay();
        foreach (var d in draws)
        {
            var b = d.Bounds;
            switch (d.Kind)
            {
                case DrawKind.Quad:
                    var corners = new[] { new Vector2(b.X, b.Y), new Vector2(b.X, b.YMax), new Vector2(b.XMax, b.YMax), new Vector2(b.XMax, b.Y) };
                    var color = d.Color;
                    r._calls.Add(x => x.DrawQuad(Texture.White, Texture.White.FullRegion, corners, color));
                    break;
                case DrawKind.Text:
                    var text = d.Text!;
                    var size = d.FontSize;
                    var at = new Vector2(b.X, b.YMax);
                    var c = d.Color;
                    r._calls.Add(x => x.DrawText(font, text, at, size, 0, 0, c));
                    break;
                case DrawKind.RoundedRect:
                    var rc = d.Color;
                    r._calls.Add(x => x.DrawRoundedRect(b, 4, rc));
                    break;
                case DrawKind.PushClip:
                    r._calls.Add(x => x.PushClip(b));
                    break;
                case DrawKind.PopClip:
                    r._calls.Add(x => x.PopClip());
                    break;
            }
        }
        return r;
    }

    public void Draw(IRenderer renderer, Vector2 screen)
    {
        renderer.BeginFrame((int)screen.X, (int)screen.Y, Color4.Black);
        foreach (var call in _calls) call(renderer);
        renderer.EndFrame();
    }
}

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
