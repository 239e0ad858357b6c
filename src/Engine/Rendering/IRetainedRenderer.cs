using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A renderer that keeps the pixels of the frame it drew last, so a frame that differs from it only in
/// places can be drawn by redrawing those places alone. Software-rasterised windows pay for every pixel
/// filled, so a frame in which a finger drags one patch costs a patch's pixels rather than a screen's.
/// </summary>
public interface IRetainedRenderer : IRenderer
{
    /// <summary>Whether the last frame drawn is held whole at this size, ready to be repaired.</summary>
    bool HoldsFrame(int width, int height);

    /// <summary>Starts a frame that keeps the held pixels except where <see cref="RepairRegion"/> says otherwise.</summary>
    void BeginRepair(int width, int height, Color4 clear);

    /// <summary>
    /// Clears <paramref name="region"/> (screen space) to the frame's clear colour and limits the draws
    /// that follow, until the next region or the end of the frame, to it. Clips pushed inside it are
    /// narrowed to it as well.
    /// </summary>
    void RepairRegion(RectF region);

    /// <summary>
    /// Ends a frame in which nothing differs from the held one, so the window may go on showing what it
    /// shows; a renderer that cannot leave a frame out presents it as a repair of no region.
    /// </summary>
    void KeepFrame(int width, int height, Color4 clear)
    {
        BeginRepair(width, height, clear);
        EndFrame();
    }
}
