/*
 * Records the quads and texts a widget draws, so that tests can compare exact corners, texture
 * regions, origins and colours. Draw renders one graphic into a fresh instance and returns it,
 * with the calls waiting in Quads and Texts in the order they were made. Rounded rectangles and
 * clips leave no trace.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Widgets;

/// <summary>Keeps every argument of every draw, for checks the recording renderer's summary cannot make.</summary>
internal sealed class CapturingRenderer : IRenderer
{
    public sealed record QuadCall(Texture Texture, RectF Source, Vector2[] Corners, Color4 Color, MaterialParams? Material);
    public sealed record TextCall(string Text, Vector2 Origin, float FontSize, float Spacing, float Rotation, Color4 Color);

    public List<QuadCall> Quads { get; } = new();
    public List<TextCall> Texts { get; } = new();

    public void BeginFrame(int width, int height, Color4 clear) { Quads.Clear(); Texts.Clear(); }
    /// <summary>
    /// The corners come as a span, which a record cannot hold as a property, so they are copied
    /// into an array.
    /// </summary>
    public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null) =>
        Quads.Add(new QuadCall(texture, source, corners.ToArray(), color, material));
    public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) { }
    /// <summary>
    /// The font is left out of the record.
    /// </summary>
    public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color) =>
        Texts.Add(new TextCall(text, origin, fontSize, spacing, rotation, color));
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
    public void EndFrame() { }

    public static CapturingRenderer Draw(Graphic g, float alpha = 1)
    {
        var r = new CapturingRenderer();
        g.Draw(r, new DrawState(alpha, null));
        return r;
    }
}
