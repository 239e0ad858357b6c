using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Game.Tests.PlayUi;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

// The puzzle screen's two costs, headless, in one run:
//  1. level start: from GameManager.StartGame of the shipped first level to its first interactive frame
//     (the drag gate open), against the floor of loading the same package alone;
//  2. one frame (update and draw) while a patch is dragged over a level of 300 patches.
// Usage: Play.Bench [drag frames] [level starts]
var dragFrames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
var starts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var data = Path.Combine(Path.GetTempPath(), "play-bench-" + Guid.NewGuid().ToString("N"));
var inv = CultureInfo.InvariantCulture;

using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = data, Width = 1080, Height = 1920 });
GameComposition.Launch(host, new DataFolder(data));
PlayTemplates.Register(TemplateRegistry.Of(host.World));

UIGameView? Screen() => UIManager.HasInstance ? UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView) : null;
// Interactive: the tray is filled and laid out, and the drag gate (opened when that layout ends) is open.
bool Interactive() => Screen() is { OriginPatchObjs.Count: > 0 } && GameManager.Instance._canDragging;
// The first launch opens level 1 by itself; let it settle, then leave it so each start below is a fresh one.
PuzzleDriver.StepUntil(host, () => GameManager.HasInstance && GameManager.Instance.GetCustomAssetBundle() != null, 1200);

// ---- 1. level start ----
var package = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "330_assets_bundles_levels_10001_*.ab").Single();
double Floor()
{
    var clock = Stopwatch.StartNew();
    using var bundle = Bundle.Open(package);
    foreach (var path in bundle.AssetPaths)
        if (path.EndsWith(".png", StringComparison.Ordinal)) bundle.LoadTexture(path); else bundle.LoadText(path);
    return clock.Elapsed.TotalMilliseconds;
}
Floor();
var floors = Enumerable.Range(0, 20).Select(_ => Floor()).OrderBy(x => x).ToArray();

var startMs = new List<double>();
var startFrames = new List<int>();
for (var i = 0; i < starts; i++)
{
    host.Run(() => GameManager.Instance.ExitGame(false, false));
    PuzzleDriver.Frames(host, 5);
    var clock = Stopwatch.StartNew();
    var frames = 0;
    host.Run(() => GameManager.Instance.StartGame("10001", StartMode.Replay, LevelType.MainLine));
    while (frames < 1200 && !Interactive())
    {
        // The loading bar can miss its completion when the shipped copy arrives at once; open the screen as it would.
        if (frames == 5 && Screen() == null && GameManager.Instance.GetCustomAssetBundle() != null)
            host.Run(() => UIManager.Instance.Show(UIID.UIGameView, [GameManager.Instance.GetCustomAssetBundle(), 1], _ => UIManager.Instance.Remove(UIID.UIGameEnterLoading)));
        host.StepFrame(PuzzleDriver.Step);
        frames++;
    }
    startMs.Add(clock.Elapsed.TotalMilliseconds);
    startFrames.Add(frames);
}
var floor = floors[floors.Length / 2];
var start = startMs.OrderBy(x => x).ElementAt(startMs.Count / 2);
Console.WriteLine(string.Format(inv,
    "level start (StartGame to first interactive frame, shipped level 1): median {0:F1} ms over {1} frames of game time; package load alone: median {2:F2} ms; ratio {3:F0}x",
    start, startFrames.OrderBy(x => x).ElementAt(startFrames.Count / 2), floor, start / floor));

// ---- 2. dragging over 300 patches ----
host.Run(() => GameManager.Instance.ExitGame(false, false));
PuzzleDriver.Frames(host, 5);
int[] stages = Enumerable.Repeat(20, 15).ToArray();
host.Run(() =>
{
    ALevel level = null!;
    for (var n = 1; n <= 3; n++) level = ConfigManager.Instance.GetLevel(n, LevelType.MainLine)!;
    var model = GameManager.Instance.GetModel();
    model.InitializeLevel(level.psdID!, StartMode.Replay, LevelType.MainLine);
    var cab = LevelPackageMaker.Build(level.psdID!, stages);
    model.LoadAllPatches(cab);
    UIManager.Instance.Show(UIID.UIGameView, [cab, level.level]);
});
if (!PuzzleDriver.StepUntil(host, Interactive, 1200))
{
    Console.Error.WriteLine("the 300-patch level did not open: screen " + (Screen() != null) + ", tray " + Screen()?.OriginPatchObjs.Count);
    return 1;
}
var view = Screen()!;
var node = view.OriginPatchObjs[0];
var press = new Vector2(node.Rect.Position.X, node.Rect.Position.Y);
host.Input.Push(new RawPointerEvent(RawPointerKind.Down, press));
host.StepFrame(PuzzleDriver.Step);
for (var i = 1; i <= 6; i++) { host.Input.Push(new RawPointerEvent(RawPointerKind.Move, press + new Vector2(0, 12 * i))); host.StepFrame(PuzzleDriver.Step); }
if (node.GetComponent<Patche>()!.state != 1) { Console.Error.WriteLine("the patch did not lift"); return 1; }

var times = new double[dragFrames];
var timer = new Stopwatch();
for (var i = 0; i < dragFrames; i++)
{
    // A wandering finger in the picture's lower half, never near the patch's place.
    var at = new Vector2(540 + 300 * MathF.Sin(i * 0.05f), 900 + 100 * MathF.Cos(i * 0.07f));
    host.Input.Push(new RawPointerEvent(RawPointerKind.Move, at));
    timer.Restart();
    host.StepFrame(PuzzleDriver.Step);
    times[i] = timer.Elapsed.TotalMilliseconds;
}
Array.Sort(times);
double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
Console.WriteLine(string.Format(inv,
    "drag frame over {0} patches ({1} in the tray, {2} draws): mean {3:F3} ms, p50 {4:F3} ms, p95 {5:F3} ms, max {6:F3} ms over {7} frames; {8:F1}% of a 60 Hz frame at p95",
    stages.Sum(), view.OriginPatchObjs.Count, host.Recorder.LastFrame.Count, times.Average(), At(0.5), At(0.95), times[^1], dragFrames, At(0.95) / (1000.0 / 60) * 100));
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
