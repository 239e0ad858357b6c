using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// Frames drawn in a real window the way the game draws them (through the culler, into the renderer that
// keeps its last frame and repairs it), each read back from the window and held against the pixels it
// must show: upright, nothing stale where something moved away, clips where they were set, and a frame
// with nothing changed still showing the whole picture. Exits 1 on the first frame that is wrong.
// Usage: WindowFrames [folder for the captures]
var folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(Path.GetTempPath(), "window-frames-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);

const int W = 160, H = 120;
var background = new Color4(0.2f, 0.2f, 0.2f);
var red = new Color4(1, 0, 0);
var blue = new Color4(0, 0, 1);
var green = new Color4(0, 1, 0);

Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.InitWindow(W, H, "window frames");
if (!Rl.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened");
    return 1;
}
var failures = new List<string>();
using (var renderer = new RaylibRenderer())
{
    var culler = new FrameCuller(renderer);
    var frame = 0;

    // One frame of quads (screen space, y up) with an optional clip around the last; returns the capture.
    string Draw(string name, params (RectF Box, Color4 Colour, RectF? Clip)[] quads)
    {
        var path = Path.Combine(folder, $"{++frame:00}-{name}.png");
        renderer.RequestCapture(path);
        Frame(quads);
        if (renderer.LastCapture is not { Saved: true } shot) throw new IOException($"frame {name} was not captured: {renderer.LastCapture?.Error}");
        return shot.Path;
    }

    // One frame as the window loop draws it, with no screenshot asked for.
    void Frame(params (RectF Box, Color4 Colour, RectF? Clip)[] quads)
    {
        culler.BeginFrame(W, H, background);
        foreach (var (box, colour, clip) in quads)
        {
            if (clip is { } c) culler.PushClip(c);
            ReadOnlySpan<Vector2> corners = [new(box.X, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax), new(box.XMax, box.Y)];
            culler.DrawQuad(Texture.White, new RectF(0, 0, 1, 1), corners, colour);
            if (clip != null) culler.PopClip();
        }
        culler.EndFrame();
    }

    // Window pixels are read top-down; the checks name points in screen space (y up) like the draws.
    void Expect(string path, string what, bool repair, params (float X, float Y, Color4 Colour)[] points)
    {
        var image = Rl.LoadImage(path);
        try
        {
            foreach (var (x, y, colour) in points)
            {
                var got = Rl.GetImageColor(image, (int)x, H - 1 - (int)y);
                var (r, g, b, _) = WindowSpace.ToBytes(colour);
                if (Math.Abs(got.R - r) > 2 || Math.Abs(got.G - g) > 2 || Math.Abs(got.B - b) > 2)
                    failures.Add($"{Path.GetFileName(path)} ({what}): at ({x}, {y}) expected {r},{g},{b}, got {got.R},{got.G},{got.B}");
            }
        }
        finally { Rl.UnloadImage(image); }
        var repaired = culler.LastRepaired;
        // Otherwise the kept frame's own road is not what was checked.
        if (repair && repaired is not { Count: > 0 })
            failures.Add($"{Path.GetFileName(path)} ({what}): expected a repaired frame, got {(repaired == null ? "a whole one" : "none redrawn")}");
    }

    var topLeft = new RectF(10, 80, 30, 30);
    var bottomRight = new RectF(120, 10, 30, 30);
    var topHalf = new RectF(0, H / 2f, W, H / 2f);

    // The first frame goes to the window itself, the second into the kept frame: both drawn whole.
    foreach (var name in new[] { "first", "kept" })
        Expect(Draw(name, (topLeft, red, null)), "red square top left", false,
            (25, 95, red), (135, 25, background), (25, 25, background), (135, 95, background));

    // The square moves: only where it was and where it is are redrawn.
    Expect(Draw("moved", (bottomRight, red, null)), "red square moved to bottom right", true,
        (135, 25, red), (25, 95, background), (80, 60, background));

    // Nothing changes: the window still shows the whole picture.
    var same = Draw("same", (bottomRight, red, null));
    Expect(same, "nothing changed", false, (135, 25, red), (25, 95, background));
    if (culler.LastRepaired is not { Count: 0 }) failures.Add($"{Path.GetFileName(same)}: an unchanged frame was redrawn");

    // With no screenshot waiting, an unchanged frame is presented again once the held frame has gone
    // unpresented for a while, and otherwise not at all; a screenshot of it is still whole.
    var kept = renderer.FramesKept;
    Thread.Sleep(RaylibRenderer.RepresentAfter + TimeSpan.FromMilliseconds(20));
    Frame((bottomRight, red, null));
    if (renderer.FramesKept != kept) failures.Add($"the held frame was not presented again after {RaylibRenderer.RepresentAfter.TotalMilliseconds} ms");
    Frame((bottomRight, red, null));
    if (renderer.FramesKept != kept + 1) failures.Add("an unchanged frame with no screenshot waiting was presented");
    Expect(Draw("same-again", (bottomRight, red, null)), "nothing changed, a frame left out before it", false, (135, 25, red), (25, 95, background));
    if (renderer.FramesKept != kept + 1) failures.Add("a screenshot of an unchanged frame was taken from a frame not presented");

    // A screen-wide quad clipped to the top half, added in a repair: the clip holds inside the kept frame.
    Expect(Draw("clipped", (bottomRight, red, null), (new RectF(0, 0, W, H), blue, topHalf)), "blue over the top half only", true,
        (5, 115, blue), (155, 65, blue), (5, 55, background), (135, 25, red));

    // A small green square repaired inside the blue: the rest of the blue and the red stay as they were.
    Expect(Draw("inside", (bottomRight, red, null), (new RectF(0, 0, W, H), blue, topHalf), (new RectF(70, 90, 10, 10), green, null)),
        "green square on the blue", true,
        (75, 95, green), (5, 115, blue), (60, 95, blue), (5, 55, background), (135, 25, red));
}

// A window's first frame, whose pictures and glyphs were decoded on another thread before it was drawn,
// shows exactly what the same frame shows when the draw decodes them itself.
{
    using var scene = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true, Width = W, Height = H });
    var canvas = scene.World.CreateRoot("canvas");
    canvas.AddComponent<Canvas>();
    var rgba = new byte[W / 2 * (H / 2) * 4];
    for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i % 251), (byte)(i / 4 % 97 * 2), 180, (byte)(128 + i % 127));
    var picture = Texture.FromPng("gradient", TextureEncoding.Encode(Texture.FromRgba("gradient", W / 2, H / 2, rgba), ImageFileFormat.Png));
    var image = canvas.AddChild("picture");
    image.Rect.SizeDelta = new Vector2(W * 0.8f, H * 0.8f);
    image.AddComponent(new Engine.UI.Image { Sprite = new Sprite(picture) });
    var face = Engine.Text.FontFace.FromFile(new Engine.Text.FontLocator().Locate(Engine.Text.FontScript.Latin), 32);
    var label = canvas.AddChild("label");
    label.Rect.SizeDelta = new Vector2(W, 40);
    label.AddComponent(new Label { Font = face, FontSize = 24, Text = "0.00%", Color = new Color4(1, 1, 1) });
    scene.Step();

    string FirstFrame(string name, bool ahead)
    {
        using var window = new RaylibRenderer();
        if (ahead)
        {
            Task.Run(() => window.DecodeAhead(scene.World)).Wait();
            if (window.DecodedAheadCount != 1) failures.Add($"{name}: {window.DecodedAheadCount} pictures decoded ahead, not the one drawn");
        }
        var path = Path.Combine(folder, $"{name}.png");
        window.RequestCapture(path);
        Engine.Rendering.SceneRenderer.Render(scene.World, new FrameCuller(window));
        if (window.LastCapture is not { Saved: true } shot) throw new IOException($"frame {name} was not captured: {window.LastCapture?.Error}");
        if (window.DecodedAheadCount != 0) failures.Add($"{name}: pictures decoded ahead are still held after the frame");
        Engine.Rendering.Raylib.RaylibFonts.Release(face);
        return shot.Path;
    }

    var plain = Rl.LoadImage(FirstFrame("first-decoded-in-the-draw", ahead: false));
    var early = Rl.LoadImage(FirstFrame("first-decoded-ahead", ahead: true));
    try
    {
        var differ = 0;
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
            if (!Rl.GetImageColor(plain, x, y).Equals(Rl.GetImageColor(early, x, y))) differ++;
        if (differ > 0) failures.Add($"the first frame decoded ahead differs from the one decoded in the draw in {differ} pixels");
        // Both must show the picture and the text at all, or the comparison says nothing.
        if (Rl.GetImageColor(plain, W / 2, H / 2).Equals(Rl.GetImageColor(plain, 2, 2))) failures.Add("the first frame shows no picture in the middle");
    }
    finally
    {
        Rl.UnloadImage(plain);
        Rl.UnloadImage(early);
    }
}
Rl.CloseWindow();

foreach (var f in failures) Console.Error.WriteLine("FAILED " + f);
if (failures.Count > 0) return 1;
Console.WriteLine($"window frames: every frame as drawn ({folder})");
return 0;
