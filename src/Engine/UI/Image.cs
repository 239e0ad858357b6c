using System.Numerics;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a sprite (or a plain colour when it has none) over the node's rectangle.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var corners = Node.Rect.GetWorldCorners();
        var texture = Sprite?.Texture ?? Texture.White;
        var source = Sprite?.Region ?? texture.FullRegion;
        var color = Color with { A = Color.A * state.Alpha };
        renderer.DrawQuad(texture, source, corners, color, Material);
    }
}
