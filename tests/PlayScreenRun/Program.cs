/*
 * Drives the real game in a window through PuzzleDriver, saving screenshots on the way. Main first
 * wins level 1, then builds a level of three stages and opens it to catch the stage dots, the
 * spark and the praise banner. Each phase steps the host until a condition holds or a frame limit
 * runs out; where the run cannot go on, Fail prints the reason and gives exit code 1. A screenshot
 * that cannot be saved ends the run with an exception instead.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>
/// Usage: PlayScreenRun &lt;output folder&gt; [width height]. Plays level 1 in a window and writes
/// puzzle.png (the level open), dragging.png (a patch in the air), placed.png (a patch placed) and win.png
/// (the level-complete screen). Exits 1 when the level is not won.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = Path.GetFullPath(args.Length > 0 ? args[0] : "play-shots");
        // A size counts only when both numbers are given; a width alone leaves 540 by 960.
        var width = args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
        var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
        Directory.CreateDirectory(output);
        // A new folder for each run, so no saved progress can change which level opens.
        var data = Path.Combine(Path.GetTempPath(), "play-screen-run-" + Guid.NewGuid().ToString("N"));
        using var host = new WindowHost(new HostOptions { DataDir = data, Width = width, Height = height }, "Puzzle screen");
        GameComposition.Launch(host, new DataFolder(data));
        PlayTemplates.Register(TemplateRegistry.Of(host.World));

        UIGameView? view = null;
        // Also stores what it finds in view, so after a wait on Open succeeds, view holds the
        // puzzle screen.
        bool Open() => (view = UIManager.HasInstance ? UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView) : null) != null;
        // Either the screen itself or a loaded level bundle ends this wait. With only the bundle
        // there, the game gets 120 more steps to open the screen; after that it is opened here
        // with that bundle as level 1, and the loading view is removed once it shows.
        if (!PuzzleDriver.StepUntil(host, () => Open() || GameManager.Instance.GetCustomAssetBundle() != null, 1200)) return Fail("no level bundle");
        if (!PuzzleDriver.StepUntil(host, Open, 120))
        {
            var ui = UIManager.Instance;
            ui.Show(UIID.UIGameView, [GameManager.Instance.GetCustomAssetBundle(), 1], _ => ui.Remove(UIID.UIGameEnterLoading));
            if (!PuzzleDriver.StepUntil(host, Open, 120)) return Fail("no puzzle screen");
        }
        PuzzleDriver.StepUntil(host, () => GameManager.Instance._canDragging, 600);
        PuzzleDriver.Frames(host, 30);
        Capture(host, output, "puzzle.png");

        var first = PuzzleDriver.PlayOne(host, view!, () => Capture(host, output, "dragging.png"));
        if (first == null) return Fail("nothing to place");
        PuzzleDriver.Frames(host, 150);
        Capture(host, output, "placed.png");
        PuzzleDriver.PlayToTheEnd(host, view!);
        if (!PuzzleDriver.StepUntil(host, () => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 600)) return Fail("level not won");
        PuzzleDriver.Frames(host, 300);
        Capture(host, output, "win.png");
        Console.WriteLine("won level 1");

        // A level of three stages (made here) for the stage dots, the spark and the praise banner.
        UIGameView? staged = null;
        host.Run(() =>
        {
            UIManager.Instance.Remove(UIID.UIGameWin);
            GameManager.Instance.ExitGame(false, false);
            ALevel level = null!;
            // Only the last level fetched, number 3, is used below.
            for (var n = 1; n <= 3; n++) level = ConfigManager.Instance.GetLevel(n, LevelType.MainLine)!;
            var model = GameManager.Instance.GetModel();
            model.InitializeLevel(level.psdID!, StartMode.Replay, LevelType.MainLine);
            var cab = LevelPackageMaker.Build(level.psdID!, [3, 3, 2]);
            model.LoadAllPatches(cab);
            UIManager.Instance.Show(UIID.UIGameView, [cab, level.level], w => staged = (UIGameView)w);
        });
        // The variable staged is filled by the callback of Show, so it is null at first, and the
        // pattern counts that as not ready.
        if (!PuzzleDriver.StepUntil(host, () => staged is { OriginPatchObjs.Count: > 0 } && GameManager.Instance._canDragging, 900)) return Fail("no three-stage level");
        Capture(host, output, "stages.png");
        // Three placements, as many as the first entry of [3, 3, 2], to bring the first stage to
        // its end.
        for (var i = 0; i < 3; i++) PuzzleDriver.PlayOne(host, staged!);
        // The spark and the banner are optional: if one does not appear in time, its picture is
        // left out and the run still succeeds.
        if (PuzzleDriver.StepUntil(host, () => staged!.obj_stageEndFx!.ActiveSelf, 200)) { PuzzleDriver.Frames(host, 12); Capture(host, output, "spark.png"); }
        if (PuzzleDriver.StepUntil(host, () => staged!.objGameTips!.ActiveSelf, 300)) { PuzzleDriver.Frames(host, 20); Capture(host, output, "praise.png"); }
        Console.WriteLine("screenshots in " + output);
        // The host is open until Main returns and may still hold files in this folder, so a failed
        // deletion is ignored and does not change the exit code.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The request only takes effect in the frame stepped after it, so LastCapture is read after
    /// that step. A missing or unsaved capture throws.
    /// </summary>
    private static void Capture(WindowHost host, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        host.Window.RequestCapture(path);
        host.StepFrame(PuzzleDriver.Step);
        if (host.Window.LastCapture is not { Saved: true } r) throw new IOException("screenshot " + path + " not saved: " + host.Window.LastCapture?.Error);
        Console.WriteLine("saved " + r.Path);
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("play run failed: " + why);
        return 1;
    }
}
