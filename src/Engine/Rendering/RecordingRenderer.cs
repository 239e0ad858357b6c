using System.Numerics;
using Engine.Assets;
using Engine.Text;
using Engine.UI;

namespace Engine.Rendering;

public enum DrawKind { Quad, RoundedRect, Text, PushClip, PopClip }

/// <summary>One recorded draw call.</summary>
public sealed record DrawRecord(DrawKind Kind, string? TextureName, RectF Bounds, Color4 Color, string? Text = null,
    float FontSize = 0, MaterialParams? Material = null);

/// <summary>
/// The headless renderer: keeps the draw list of the last frame so tests can inspect it. It holds the
/// textures it has drawn as the window's renderer holds their GPU copies (from the first draw until the
/// texture is released or dropped), without decoding anything.
/// </summary>
public sealed class RecordingRenderer : IRenderer, IDecodedTextures
{
    private List<DrawRecord> _current = new();
    private Color4 _clear;
    private readonly HashSet<Texture> _held = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Texture> _onRelease;

    public RecordingRenderer() => _onRelease = Drop;

    public IReadOnlyCollection<Texture> Held => _held.ToArray();

    public void Drop(Texture texture)
    {
        texture.OnRelease -= _onRelease;
        _held.Remove(texture);
    }

    private void Hold(Texture texture)
    {
        if (texture.Released || !_held.Add(texture)) return;
        texture.OnRelease += _onRelease;
    }

    public IReadOnlyList<DrawRecord> LastFrame { get; private set; } = [];
    public int FramesRendered { get; private set; }
    public int ClipDepth { get; private set; }

    /// <summary>The colour the last frame was cleared to (the screen's backdrop when it is one plain colour).</summary>
    public Color4 ClearColor { get; private set; }

    public void BeginFrame(int width, int height, Color4 clear) { _current = new List<DrawRecord>(); ClipDepth = 0; _clear = clear; }

    public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        Hold(texture);
        if (material?.Noise is { } noise) Hold(noise);
        _current.Add(new DrawRecord(DrawKind.Quad, texture.Name, new RectF(minX, minY, maxX - minX, maxY - minY), color, Material: material));
    }

    public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) =>
        _current.Add(new DrawRecord(DrawKind.RoundedRect, null, screenRect, color));

    public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color) =>
        _current.Add(new DrawRecord(DrawKind.Text, font.Name, new RectF(origin.X, origin.Y - fontSize, 0, fontSize), color, text, fontSize));

    public void PushClip(RectF screenRect) { ClipDepth++; _current.Add(new DrawRecord(DrawKind.PushClip, null, screenRect, Color4.Clear)); }
    public void PopClip() { ClipDepth--; _current.Add(new DrawRecord(DrawKind.PopClip, null, default, Color4.Clear)); }

    public void EndFrame()
    {
        LastFrame = _current;
        ClearColor = _clear;
        FramesRendered++;
    }

    public IEnumerable<DrawRecord> Texts => LastFrame.Where(d => d.Kind == DrawKind.Text);
}
