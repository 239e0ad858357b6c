using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>
/// Plays a puzzle screen the way a player does: presses a tray patch of the current stage, pulls it up
/// out of the tray and drags it onto its place. Works on any host, one fixed step per frame.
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
        var run = PlayUiSeams.LevelRun!;
        if (!StepUntil(host, () => view.IsClosed || run._isGameWin || (run._canDragging && CurrentStagePatch(view, run) != null), 900)) return null;
        if (view.IsClosed || run._isGameWin) return null;
        var node = CurrentStagePatch(view, run)!;
        BringIntoView(host, view, node);
        if (!DragHome(host, view, node, midDrag)) throw new InvalidOperationException("patch " + node.Name + " did not snap");
        return node.Name;
    }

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

    private static Node? CurrentStagePatch(UIGameView view, IPuzzleLevelRun run) =>
        view.OriginPatchObjs.FirstOrDefault(n => n.GetComponent<Patche>()!.GetData().stage == run._currStage);

    /// <summary>Scrolls the tray so the patch's slot is on screen, as a player would before pressing it.</summary>
    private static void BringIntoView(Host host, UIGameView view, Node node)
    {
        var content = view.patchesPool.Parent!;
        var slot = UIGameView.SlotPosition(view.OriginPatchObjs.IndexOf(node), view.MaxPatchSize).X;
        content.Rect.AnchoredPosition = content.Rect.AnchoredPosition with { X = Math.Min(0, 300 - slot) };
        Frames(host, 36);
    }

    private static void Pointer(Host host, RawPointerKind kind, Vector2 at)
    {
        host.Input.Push(new RawPointerEvent(kind, at));
        host.StepFrame(Step);
    }

    private static bool DragHome(Host host, UIGameView view, Node node, Action? midDrag)
    {
        var patche = node.GetComponent<Patche>()!;
        var press = new Vector2(node.Rect.Position.X, node.Rect.Position.Y);
        // Screen pixels per layout unit: the lift needs more than 50 pixels of upward movement.
        var unit = view.puzzleBaseImg.Rect.LossyScale.Y;
        var lift = new Vector2(0, MathF.Max(60, 60 * unit));
        Pointer(host, RawPointerKind.Down, press);
        for (var i = 1; i <= 6; i++) Pointer(host, RawPointerKind.Move, press + lift * i / 6);
        if (patche.state != 1) { Pointer(host, RawPointerKind.Up, press + lift); return false; }

        // Where the finger must go for the amplified follow to bring the patch onto its place.
        var basis = view.puzzleBaseImg.Rect;
        basis.ScreenToLocal(press + lift, out var origin);
        var target = patche.GetConvertedTargetPos();
        var finger = new Vector2(
            origin.X + (target.X - origin.X) / patche.dragDXScale,
            origin.Y + (target.Y - origin.Y - patche.SizeDelta.Y / 2 - view.PlayConfig.patch_offset) / patche.dragDYScale);
        var screenFinger = basis.LocalToScreen(finger);
        var from = press + lift;
        for (var i = 1; i <= 12 && patche.state == 1; i++)
        {
            Pointer(host, RawPointerKind.Move, Vector2.Lerp(from, screenFinger, i / 12f * 0.7f));
            if (i == 6) midDrag?.Invoke();
        }
        for (var i = 1; i <= 6 && patche.state == 1; i++) Pointer(host, RawPointerKind.Move, Vector2.Lerp(from, screenFinger, 0.7f + 0.3f * i / 6));
        Pointer(host, RawPointerKind.Up, screenFinger);
        return patche.isMatch;
    }
}
