using System.Numerics;
using Engine.Assets;
using Engine.Text;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// What the scene draws with. Points are screen pixels, y-up, origin at the bottom-left.
/// Quads list their corners bottom-left, top-left, top-right, bottom-right; a source region is in
/// texture pixels from the top-left. Draw calls arrive in back-to-front order.
/// </summary>
public interface IRenderer
{
    void BeginFrame(int width, int height, Color4 clear);
    void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null);
    void DrawRoundedRect(RectF screenRect, float radius, Color4 color);

    /// <summary>One line of text; <paramref name="origin"/> is the line's top-left corner before rotation.</summary>
    void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color);
    void PushClip(RectF screenRect);
    void PopClip();
    void EndFrame();
}

/// <summary>Extra shader input of a draw (the dissolve reveal: a noise texture and a threshold).</summary>
public sealed record MaterialParams(string Shader, Texture? Noise, float Threshold, Color4 EdgeColor, float EdgeWidth);
