using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// The bare windows the game is held against by the window bench, which publishes this program native and
// starts it as a child, timing it to the lines it prints:
//   start              an empty window, to its first frame
//   frames SECONDS     an empty window at 60 fps for that long
//   textures PACKAGE   an empty window holding every picture of a level package, decoded and uploaded
const int Width = 540, Height = 960;
const string FirstFrame = "startup: first frame shown", Done = "floor: done";

switch (args.FirstOrDefault())
{
    case "start":
        Open();
        Frame();
        Console.Out.WriteLine(FirstFrame);
        Rl.CloseWindow();
        return 0;
    case "frames" when args.Length > 1:
        var seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        Open();
        Frame();
        Console.Out.WriteLine(FirstFrame);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        for (; clock.Elapsed.TotalSeconds < seconds; frames++) Frame();
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1} in {2:F3} s", Engine.Hosting.WindowHost.FramesShownMark, frames, clock.Elapsed.TotalSeconds));
        Rl.CloseWindow();
        return 0;
    case "textures" when args.Length > 1:
        Open();
        var textures = LoadLevel(args[1]);
        Frame(textures);
        Console.Out.WriteLine(FirstFrame);
        for (var i = 0; i < 30; i++) Frame(textures);
        Console.Out.WriteLine(Done);
        foreach (var t in textures) Rl.UnloadTexture(t);
        Rl.CloseWindow();
        return 0;
    default:
        Console.Error.WriteLine("usage: Window.Floors start | frames SECONDS | textures PACKAGE");
        return 2;
}

static void Open()
{
    Rl.SetTraceLogLevel(TraceLogLevel.Warning);
    Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
    Rl.InitWindow(Width, Height, "floor");
    Rl.SetTargetFPS(60);
}

static void Frame(List<Texture2D>? textures = null)
{
    Rl.BeginDrawing();
    Rl.ClearBackground(new Color(238, 230, 247, 255));
    if (textures != null)
        foreach (var t in textures) Rl.DrawTexture(t, 0, 0, Color.White);
    Rl.EndDrawing();
}

// Every picture of a level package, decoded and uploaded as the game's window would.
static unsafe List<Texture2D> LoadLevel(string path)
{
    using var bundle = Engine.Assets.Bundle.Open(path);
    var result = new List<Texture2D>();
    foreach (var entry in bundle.AssetPaths.Where(p => p.EndsWith(".png", StringComparison.Ordinal)))
    {
        var image = Rl.LoadImageFromMemory(".png", bundle.LoadBytes(entry));
        if (image.Data == null) continue;
        result.Add(Rl.LoadTextureFromImage(image));
        Rl.UnloadImage(image);
    }
    return result;
}
