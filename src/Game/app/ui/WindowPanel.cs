using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

/// <summary>
/// A window's panel or button face over the node's rectangle: a nine-slice skin tinted by the panel's
/// colour, its corners as large as <see cref="Radius"/>; a plain rounded rectangle when no skin is set.
/// </summary>
public sealed class WindowPanel : Graphic
{
    /// <summary>Corner radius in layout units.</summary>
    public float Radius { get; set; } = 24;

    /// <summary>The nine-slice picture drawn instead of the plain shape.</summary>
    public Sprite? Skin { get; set; }

    public override void CollectTextures(ICollection<Texture> into)
    {
        base.CollectTextures(into);
        if (Skin != null) into.Add(Skin.Texture);
    }

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var bounds = Node.Rect.WorldBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var color = Color with { A = Color.A * state.Alpha };
        if (Skin is { Border.IsZero: false } skin)
        {
            DrawSkin(renderer, skin, color);
            return;
        }
        var scale = Node.Rect.LossyScale;
        var radius = MathF.Min(Radius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Min(bounds.Width, bounds.Height) / 2);
        renderer.DrawRoundedRect(bounds, radius, color);
    }

    private void DrawSkin(IRenderer renderer, Sprite skin, Color4 color)
    {
        var rect = Node.Rect.LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var b = skin.Border;
        var source = skin.Region;
        // The skin's corner arc spans most of its border; the border is sized so the arc matches the radius.
        var unit = Radius > 0 ? WindowSkins.SkinBorder / (Radius * 1.15f) : 1;
        float left = b.Left / unit, right = b.Right / unit, bottom = b.Bottom / unit, top = b.Top / unit;
        if (left + right > rect.Width) { var k = rect.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > rect.Height) { var k = rect.Height / (bottom + top); bottom *= k; top *= k; }
        float[] xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        float[] us = [source.X, source.X + b.Left, source.XMax - b.Right, source.XMax];
        float[] vs = [source.YMax, source.YMax - b.Bottom, source.Y + b.Top, source.Y];
        var m = Node.Rect.WorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var src = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            if (local.Width <= 0 || local.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
            corners[0] = Vector2.Transform(new Vector2(local.X, local.Y), m);
            corners[1] = Vector2.Transform(new Vector2(local.X, local.YMax), m);
            corners[2] = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
            corners[3] = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
            renderer.DrawQuad(skin.Texture, src, corners, color, Material);
        }
    }
}
