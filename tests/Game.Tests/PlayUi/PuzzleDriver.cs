using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>
/// Plays a puzzle screen the way a player does, synchronously on a host: the gestures of
/// <see cref="PuzzleAutoPlayer"/>, one pointer event per frame, checked after each.
/// </summary>
internal static class PuzzleDriver
{
    public const double Step = 1.0 / 60;

    public static int PlayToTheEnd(Host host, UIGameView view, int maxPatches = 400, Action<int>? afterEach = null)
    {
        var placed = 0;
        while (placed < maxPatches && PlayOne(host, view) != null)
        {
            placed++;
            afterEach?.Invoke(placed);
        }
        return placed;
    }

    /// <summary>Places one patch of the current stage; the name of the placed patch, or null when none is left.</summary>
    public static string? PlayOne(Host host, UIGameView view, Action? midDrag = null)
    {
        var run = GameManager.Instance;
        Node node;
        while (true)
        {
            // A player waits while an ad, the waiting window before it, or a prop tutorial covers the screen.
            if (!StepUntil(host, () => view.IsClosed || run.IsGameWin()
                    || (run._canDragging && CurrentStagePatch(view, run) != null && !Covered() && !AnsweringPrompt(host) && !DismissingGuide(host)), 900))
                return null;
            if (view.IsClosed || run.IsGameWin()) return null;
            node = CurrentStagePatch(view, run)!;
            PuzzleAutoPlayer.BringIntoView(view, node);
            Frames(host, 36);
            if (!Covered()) break;
        }
        var gesture = PuzzleAutoPlayer.PlanDrag(view, node);
        for (var i = 0; i < gesture.Count; i++)
        {
            host.Input.Push(gesture[i]);
            host.StepFrame(Step);
            if (i == 7 && node.GetComponent<Patche>()!.state != 1 && PuzzleAutoPlayer.PlatformPrompt(host.World) != null)
            {
                // A first-start prompt came up under the finger: let go, answer it, and try the patch again.
                host.Input.Push(gesture[^1]);
                Frames(host, 10);
                return PlayOne(host, view, midDrag);
            }
            if (i == 7 && node.GetComponent<Patche>()!.state != 1) throw new InvalidOperationException("patch " + node.Name + " did not lift; on top: "
                + UiRaycast.Raycast(host.World, node.Rect.LocalToScreen(node.Rect.LocalRect.Center))?.Graphic.Node.Path + "; windows: "
                + string.Join(",", host.World.Roots.Select(r => r.Name)));
            if (i == 16) midDrag?.Invoke();
        }
        if (!node.GetComponent<Patche>()!.isMatch) throw new InvalidOperationException("patch " + node.Name + " did not snap");
        return node.Name;
    }

    /// <summary>True while a prop tutorial covers the screen; taps its skip (or last-step) button when it shows one.</summary>
    public static bool DismissingGuide(Host host)
    {
        if (!GuideMgr.Instance.HasGuide()) return false;
        if (PuzzleAutoPlayer.GuideButton() is { } button)
            foreach (var e in PuzzleAutoPlayer.PlanClick(button))
            {
                host.Input.Push(e);
                host.StepFrame(Step);
            }
        return true;
    }

    /// <summary>True while a platform prompt of the first start shows; answers it as a new player does (<see cref="PuzzleAutoPlayer.PlatformPrompt"/>).</summary>
    public static bool AnsweringPrompt(Host host)
    {
        if (PuzzleAutoPlayer.PlatformPrompt(host.World) is not { } button) return false;
        foreach (var e in PuzzleAutoPlayer.PlanClick(button))
        {
            host.Input.Push(e);
            host.StepFrame(Step);
        }
        return true;
    }

    private static bool Covered() =>
        PuzzleGame.App.UIManager.Instance.GetUI(PuzzleGame.App.UIID.UILoading) != null || PuzzleGame.Ads.ADManager.Instance.IsShowing;

    public static bool StepUntil(Host host, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.StepFrame(Step);
        }
        return condition();
    }

    public static void Frames(Host host, int n) { for (var i = 0; i < n; i++) host.StepFrame(Step); }

    private static Node? CurrentStagePatch(UIGameView view, GameManager run) =>
        view.OriginPatchObjs.FirstOrDefault(n => n.GetComponent<Patche>()!.GetData().stage == run.GetModel().GetCurrentStage());
}
