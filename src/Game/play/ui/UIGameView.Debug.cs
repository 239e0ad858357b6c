using System.Numerics;
using Engine.Scene;

namespace PuzzleGame.Play;

/// <summary>The developer aids of the puzzle screen: drag the next patch into place by itself, or finish the level at once.</summary>
public sealed partial class UIGameView
{
    /// <summary>Drags the next uncompleted patch out of the tray onto its place; the patch's own snap test places it.</summary>
    public void BtnDebugDragCallback()
    {
        var run = Run;
        if (run == null || _isClose) return;
        var patch = run.GetOneUnCompletePatch(false);
        if (!patch.isValid()) return;
        Node? obj = null;
        Patche? patche = null;
        foreach (var o in OriginPatchObjs)
        {
            var p = o.GetComponent<Patche>();
            if (p != null && p.GetData() == patch) { obj = o; patche = p; break; }
        }
        if (obj == null || patche == null) return;

        sr?.StopMovement();
        var content = patchesPool.Parent;
        if (content != null)
        {
            var x = MathF.Min(MathF.Floor(Node.Rect.LocalRect.Width / 2) - obj.Rect.LocalPosition.X, 0);
            var width = content.Rect.SizeDelta.X;
            if (width > 0) x = MathF.Max(x, -width);
            content.Rect.LocalPosition = content.Rect.LocalPosition with { X = x };
        }

        // The same parent a patch lifted by hand goes to, where its snap test measures.
        obj.SetParent(puzzleWhole, true);
        OriginPatchObjs.Remove(obj);
        patche.SetState(1);
        Tweens.Scale(patche.imgBody, 1f, 0.2f);
        Tweens.KillOf(obj, complete: true);
        var target = patche.GetConvertedTargetPos();
        Tweens.MoveLocal(obj, new Vector2(target.X, target.Y), 0.2f);
        SortPatches(true, null, true, 0);
    }

    /// <summary>Finishes the level at once, as when its last stage is done.</summary>
    public void BtnDebugCompCallback() => _ = Run?.CompletePage();
}
