/*
 * Walks the graphics collected from a world in order and draws them between one BeginFrame and one
 * EndFrame, popping the old clip and pushing the new one whenever the clip changes.
 */
using Engine.Scene;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>Draws a world's canvases through a renderer, back to front.</summary>
public static class SceneRenderer
{
    public static Color4 ClearColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    public static void Render(World world, IRenderer renderer)
    {
        var size = world.ScreenSize;
        renderer.BeginFrame((int)size.X, (int)size.Y, ClearColor);
        RectF? currentClip = null;
        foreach (var e in UiTraversal.Collect(world))
        {
            if (e.Alpha <= 0) continue;
            if (e.Clip != currentClip)
            {
                if (currentClip != null) renderer.PopClip();
                if (e.Clip is { } c) renderer.PushClip(c);
                currentClip = e.Clip;
            }
            // Tested after the clip switch, so an empty clip still gets its push and matching pop;
            // a null clip matches neither pattern and is drawn.
            if (e.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            e.Graphic.Draw(renderer, new DrawState(e.Alpha, e.Clip));
        }
        if (currentClip != null) renderer.PopClip();
        renderer.EndFrame();
    }
}
