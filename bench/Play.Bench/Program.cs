using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.PlayUi;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

// The puzzle screen's two costs, headless, each with its floor and the ratio, in one warm run:
//  1. level start, for shipped levels: from GameManager.StartGame to the first interactive frame (tray
//     filled, drag gate open), against the floor of as many frames of the same screen at rest plus
//     loading its package alone. The screens' own timings (loading bar, entry animations) take the
//     same number of frames on both sides, so the ratio is the start's own work;
//  2. a frame while a patch is dragged, at several patch counts, against a frame of the same screen
//     with the finger still; and how the drag frame grows against the patch count.
// Headless textures keep their PNG bytes (the window decodes them; see Window.Bench).
// Usage: Play.Bench [--patches 50,300,1000] [--levels smallest,largest|psdID,...] [--frames 600] [--warmup 300] [--starts 5]
var inv = CultureInfo.InvariantCulture;
string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
var patchCounts = Arg("--patches", "50,300,1000").Split(',').Select(s => int.Parse(s, inv)).ToArray();
var levelChoice = Arg("--levels", "smallest,largest").Split(',');
var frames = int.Parse(Arg("--frames", "600"), inv);
var warmUp = int.Parse(Arg("--warmup", "300"), inv);
var starts = int.Parse(Arg("--starts", "5"), inv);
var data = Path.Combine(Path.GetTempPath(), "play-bench-" + Guid.NewGuid().ToString("N"));

// A player who allowed notifications before: the first start's permission dialog would take the presses timed below.
Directory.CreateDirectory(data);
File.WriteAllText(Path.Combine(data, Services.Notifications.DesktopNotificationPlatform.AnswerFileName), Services.Notifications.DesktopNotificationPlatform.Granted);
using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = data, Width = 1080, Height = 1920 });
GameComposition.Launch(host, new DataFolder(data));
Logger.MinLevel = LogLevel.Error;

UIGameView? Screen() => UIManager.HasInstance ? UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView) : null;
bool Interactive() => Screen() is { OriginPatchObjs.Count: > 0 } && GameManager.Instance._canDragging;
// The first launch opens level 1 by itself; let it settle, then leave it so each start below is a fresh one.
if (!PuzzleDriver.StepUntil(host, Interactive, 1800)) { Console.Error.WriteLine("the first level never became playable"); return 1; }

double Median(IEnumerable<double> v) { var a = v.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
double[] TimeFrames(int n, Action? before = null)
{
    var times = new double[n];
    var clock = new Stopwatch();
    for (var i = 0; i < n; i++)
    {
        before?.Invoke();
        clock.Restart();
        host.StepFrame(PuzzleDriver.Step);
        times[i] = clock.Elapsed.TotalMilliseconds;
    }
    return times;
}

// ---- 1. level start ----
var packages = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "330_assets_bundles_levels_*.ab")
    .Select(path =>
    {
        using var b = Bundle.Open(path);
        var psd = b.AssetPaths.Select(p => p.Split('/')).First(p => p.Length > 4 && p[2] == "Levels")[3];
        return (Path: path, Psd: psd, Patches: b.AssetPaths.Count(p => p.Contains("/Atlas/", StringComparison.Ordinal)));
    })
    .Where(p => ConfigManager.Instance.GetLevel(p.Psd, LevelType.MainLine) != null)
    .OrderBy(p => p.Patches).ThenBy(p => p.Psd, StringComparer.Ordinal).ToList();
var chosen = levelChoice.Select(c => c switch
{
    "smallest" => packages[0],
    "largest" => packages[^1],
    _ => packages.Single(p => p.Psd == c),
}).Distinct().ToList();

double LoadAlone(string path)
{
    var clock = Stopwatch.StartNew();
    using var bundle = Bundle.Open(path);
    foreach (var p in bundle.AssetPaths)
        if (p.EndsWith(".png", StringComparison.Ordinal)) bundle.LoadTexture(p); else bundle.LoadText(p);
    return clock.Elapsed.TotalMilliseconds;
}

foreach (var level in chosen)
{
    var startMs = new List<double>();
    var floorMs = new List<double>();
    var startFrames = 0;
    for (var i = 0; i < starts + 1; i++) // the first round warms up and is not counted
    {
        host.Run(() => GameManager.Instance.ExitGame(false, false));
        PuzzleDriver.Frames(host, 5);
        var clock = Stopwatch.StartNew();
        var n = 0;
        host.Run(() => GameManager.Instance.StartGame(level.Psd, StartMode.Replay, LevelType.MainLine));
        while (n < 3000 && !Interactive()) { host.StepFrame(PuzzleDriver.Step); n++; }
        var elapsed = clock.Elapsed.TotalMilliseconds;
        if (!Interactive()) { Console.Error.WriteLine($"level {level.Psd} did not become playable in {n} frames"); return 1; }
        // The floor: as many frames of the same screen at rest, and the package loaded on its own.
        var rest = TimeFrames(n).Sum() + LoadAlone(level.Path);
        if (i == 0) continue;
        startMs.Add(elapsed);
        floorMs.Add(rest);
        startFrames = n;
    }
    var s = Median(startMs);
    var f = Median(floorMs);
    Console.WriteLine(string.Format(inv,
        "level start {0} ({1} patches, {2} frames of the screens' own timings): {3:F1} ms; floor {4:F1} ms (those frames at rest + the package alone); ratio {5:F2}x, median of {6}",
        level.Psd, level.Patches, startFrames, s, f, s / f, starts));
}

// ---- 2. dragging at several patch counts ----
var dragMeans = new List<(int Patches, double Mean)>();
foreach (var count in patchCounts)
{
    host.Run(() => GameManager.Instance.ExitGame(false, false));
    PuzzleDriver.Frames(host, 5);
    var stages = Enumerable.Range(0, (count + 19) / 20).Select(i => Math.Min(20, count - i * 20)).ToArray();
    host.Run(() =>
    {
        var level = ConfigManager.Instance.GetLevel(3, LevelType.MainLine)!;
        var model = GameManager.Instance.GetModel();
        model.InitializeLevel(level.psdID!, StartMode.Replay, LevelType.MainLine);
        var cab = LevelPackageMaker.Build(level.psdID!, stages);
        model.LoadAllPatches(cab);
        UIManager.Instance.Show(UIID.UIGameView, [cab, level.level]);
    });
    if (!PuzzleDriver.StepUntil(host, Interactive, 1800))
    {
        Console.Error.WriteLine($"the {count}-patch level did not open: screen {Screen() != null}, tray {Screen()?.OriginPatchObjs.Count}");
        return 1;
    }
    var view = Screen()!;
    PuzzleDriver.Frames(host, 120); // the hint and the tray settle
    var rest = TimeFrames(warmUp + frames).Skip(warmUp).ToArray();

    var node = view.OriginPatchObjs[0];
    var press = new Vector2(node.Rect.Position.X, node.Rect.Position.Y);
    host.Input.Push(new RawPointerEvent(RawPointerKind.Down, press));
    host.StepFrame(PuzzleDriver.Step);
    for (var i = 1; i <= 6; i++) { host.Input.Push(new RawPointerEvent(RawPointerKind.Move, press + new Vector2(0, 12 * i))); host.StepFrame(PuzzleDriver.Step); }
    if (node.GetComponent<Patche>()!.state != 1) { Console.Error.WriteLine("the patch did not lift"); return 1; }
    var step = 0;
    // A wandering finger in the picture's lower half, never near the patch's place.
    var drag = TimeFrames(warmUp + frames, () =>
    {
        var at = new Vector2(540 + 300 * MathF.Sin(step * 0.05f), 900 + 100 * MathF.Cos(step * 0.07f));
        step++;
        host.Input.Push(new RawPointerEvent(RawPointerKind.Move, at));
    }).Skip(warmUp).ToArray();
    host.Input.Push(new RawPointerEvent(RawPointerKind.Up, press));
    host.StepFrame(PuzzleDriver.Step);

    Array.Sort(drag);
    var mean = drag.Average();
    var restMean = rest.Average();
    dragMeans.Add((count, mean));
    Console.WriteLine(string.Format(inv,
        "drag frame, {0} patches ({1} in the tray, {2} draws): mean {3:F3} ms, p95 {4:F3} ms; floor (same screen, finger still) {5:F3} ms; ratio {6:F2}x over {7} frames after {8} warm-up",
        count, view.OriginPatchObjs.Count, host.Recorder.LastFrame.Count, mean, drag[(int)(drag.Length * 0.95)], restMean, mean / restMean, frames, warmUp));
}
if (dragMeans.Count > 1)
{
    var (p0, m0) = dragMeans[0];
    foreach (var (p, m) in dragMeans.Skip(1))
        Console.WriteLine(string.Format(inv, "drag frame growth {0} -> {1} patches: {2:F2}x the time for {3:F2}x the patches", p0, p, m / m0, (double)p / p0));
}
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
