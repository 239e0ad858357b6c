using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips drawing and hit-testing of its subtree to the node's rectangle (axis-aligned screen bounds).</summary>
public sealed class RectMask : Component
{
    public RectF ScreenClip => Node.Rect.WorldBounds;
}
