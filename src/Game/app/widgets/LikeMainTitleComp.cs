/*
 * Places a title by the window's proportions each time Check is called; it does not follow later
 * size changes by itself. Both markers are converted into root's local space, and their middle,
 * raised by 30, becomes the title's local height.
 */
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>A title shown midway between two markers on screens at least twice as tall as wide, hidden on wider ones.</summary>
public sealed class LikeMainTitleComp : Component
{
    public Node? root;
    public Node? topTarget;
    public Node? bottomTarget;

    public void Check(UIBase uiBase)
    {
        var frame = uiBase.root;
        if (frame == null || root == null || topTarget == null || bottomTarget == null) return;
        var width = frame.Rect.Width;
        var height = frame.Rect.Height;
        // 1080 by 2160 gives exactly 0.5 and shows the title; 1080 by 1920 gives 0.5625 and hides
        // it. A zero height skips the division and hides it too.
        if (height > 0 && width / height <= 0.5f)
        {
            var top = LocalY(topTarget);
            var bottom = LocalY(bottomTarget);
            Node.SetActive(true);
            Node.Rect.LocalPosition = Node.Rect.LocalPosition with { Y = (top + bottom) * 0.5f + 30 };
        }
        else Node.SetActive(false);
    }

    private float LocalY(Node target)
    {
        var world = target.Rect.Position;
        return root!.Rect.ScreenToLocal(new System.Numerics.Vector2(world.X, world.Y), out var local) ? local.Y : 0;
    }

    protected override void RemapReferences(CloneMap map)
    {
        root = map.Remap(root);
        topTarget = map.Remap(topTarget);
        bottomTarget = map.Remap(bottomTarget);
    }
}
