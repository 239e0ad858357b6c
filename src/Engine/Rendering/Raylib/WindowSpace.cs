using System.Numerics;
using Engine.UI;

namespace Engine.Rendering.Raylib;

/// <summary>A scissor box in window pixels, top-left origin, y-down.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>One corner of a quad as the GPU gets it: window position (y-down) and texture coordinate.</summary>
public readonly record struct QuadVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Conversions between the scene's screen space (pixels, y-up, origin bottom-left) and the window's
/// (pixels, y-down, origin top-left). Kept free of native calls so the arithmetic can be checked headless.
/// </summary>
public static class WindowSpace
{
    public static Vector2 ToWindow(Vector2 screen, float windowHeight) => new(screen.X, windowHeight - screen.Y);

    public static Vector2 FromWindow(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>
    /// The scissor box covering <paramref name="clip"/>, grown outwards to whole pixels and limited to the
    /// window, so a clip never lets a pixel through that lies outside it on both sides of the flip.
    /// </summary>
    public static PixelBox ToScissor(RectF clip, int windowWidth, int windowHeight)
    {
        var left = Math.Clamp((int)MathF.Floor(clip.X), 0, windowWidth);
        var right = Math.Clamp((int)MathF.Ceiling(clip.XMax), 0, windowWidth);
        var top = Math.Clamp((int)MathF.Floor(windowHeight - clip.YMax), 0, windowHeight);
        var bottom = Math.Clamp((int)MathF.Ceiling(windowHeight - clip.Y), 0, windowHeight);
        return new PixelBox(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// The four vertices of a textured quad in the order the GPU batch expects (top-left, bottom-left,
    /// bottom-right, top-right of the source image). <paramref name="corners"/> are the scene's
    /// bottom-left, top-left, top-right, bottom-right; <paramref name="source"/> is in texture pixels from
    /// the top-left. Rotation and negative scale simply move the corners, so they need no special case.
    /// </summary>
    public static void QuadVertices(ReadOnlySpan<Vector2> corners, RectF source, int textureWidth, int textureHeight,
        float windowHeight, Span<QuadVertex> result)
    {
        if (corners.Length < 4) throw new ArgumentException("A quad needs four corners.", nameof(corners));
        if (result.Length < 4) throw new ArgumentException("Room for four vertices is needed.", nameof(result));
        float tw = Math.Max(1, textureWidth), th = Math.Max(1, textureHeight);
        var u0 = source.X / tw;
        var u1 = source.XMax / tw;
        var v0 = source.Y / th;          // top row of the region
        var v1 = source.YMax / th;       // bottom row
        result[0] = new QuadVertex(ToWindow(corners[1], windowHeight), new Vector2(u0, v0));
        result[1] = new QuadVertex(ToWindow(corners[0], windowHeight), new Vector2(u0, v1));
        result[2] = new QuadVertex(ToWindow(corners[3], windowHeight), new Vector2(u1, v1));
        result[3] = new QuadVertex(ToWindow(corners[2], windowHeight), new Vector2(u1, v0));
    }

    /// <summary>
    /// The rounded-rectangle call takes its radius as a share (0..1) of half the shorter side;
    /// a radius larger than that half makes the ends fully round rather than overlapping.
    /// </summary>
    public static float Roundness(RectF rect, float radius)
    {
        var half = MathF.Min(rect.Width, rect.Height) / 2;
        if (half <= 0 || radius <= 0 || float.IsNaN(radius)) return 0;
        return MathF.Min(1, radius / half);
    }

    /// <summary>A colour as bytes; out-of-range and NaN components are clamped instead of wrapping.</summary>
    public static (byte R, byte G, byte B, byte A) ToBytes(Color4 c) => (Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
