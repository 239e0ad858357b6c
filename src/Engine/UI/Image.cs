using System.Numerics;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageMode { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour when it has none) over the node's rectangle: whole, nine-sliced
/// by the sprite's border, or partly filled. Flips mirror the picture inside the rectangle.
/// </summary>
public class Image : Graphic, ILayoutSource
{
    private Sprite? _sprite;
    private float _fillAmount = 1;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; Node?.Rect.MarkLayoutDirty(); }
    }

    public ImageMode Mode { get; set; } = ImageMode.Simple;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images), placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
    /// 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Share shown, clamped to 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Segments per quarter turn of a radial fill.</summary>
    public int RadialSegments { get; set; } = 8;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Scales the sprite's border on screen (nine-slice), e.g. 2 halves the border's size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Sizes the rectangle to the sprite's pixel size (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Node.Rect.SetSize(new Vector2(_sprite.Width, _sprite.Height));
    }

    float ILayoutSource.MinWidth => 0;
    float ILayoutSource.PreferredWidth => _sprite?.Width ?? 0;
    float ILayoutSource.FlexibleWidth => -1;
    float ILayoutSource.MinHeight => 0;
    float ILayoutSource.PreferredHeight => _sprite?.Height ?? 0;
    float ILayoutSource.FlexibleHeight => -1;
    int ILayoutSource.LayoutPriority => 0;

    public override bool HitTest(Vector2 screen) =>
        Node.Rect.ScreenToLocal(screen, out var local) && DrawRect().Contains(local);

    public override void CollectTextures(ICollection<Texture> into)
    {
        base.CollectTextures(into);
        if (_sprite != null) into.Add(_sprite.Texture);
    }

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var texture = _sprite?.Texture ?? Texture.White;
        var source = _sprite?.Region ?? texture.FullRegion;
        var color = Color with { A = Color.A * state.Alpha };
        var m = Node.Rect.WorldMatrix;
        var rect = DrawRect();
        if (rect.Width <= 0 || rect.Height <= 0) return;

        switch (Mode)
        {
            case ImageMode.Sliced when _sprite is { Border.IsZero: false }:
                DrawSliced(renderer, texture, source, rect, m, color);
                break;
            case ImageMode.Filled:
                DrawFilled(renderer, texture, source, rect, m, color);
                break;
            default:
                Quad(renderer, texture, source, rect, m, color);
                break;
        }
    }

    /// <summary>The local rectangle drawn into: the node's, narrowed to the sprite's proportions when preserving aspect.</summary>
    public RectF DrawRect()
    {
        var r = Node.Rect.LocalRect;
        if (!PreserveAspect || Mode == ImageMode.Sliced || _sprite is not { Width: > 0, Height: > 0 } || r.Width <= 0 || r.Height <= 0)
            return r;
        var aspect = _sprite.Width / _sprite.Height;
        var pivot = Node.Rect.Pivot;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * pivot.X, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * pivot.Y, Height = h };
    }

    private void DrawSliced(IRenderer renderer, Texture texture, RectF source, RectF rect, Matrix3x2 m, Color4 color)
    {
        var b = _sprite!.Border;
        var unit = PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1;
        float left = b.Left / unit, right = b.Right / unit, bottom = b.Bottom / unit, top = b.Top / unit;
        // A box smaller than its borders shrinks them in proportion instead of turning them inside out.
        if (left + right > rect.Width && left + right > 0) { var k = rect.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > rect.Height && bottom + top > 0) { var k = rect.Height / (bottom + top); bottom *= k; top *= k; }

        // Columns and rows in local space (y-up) and in texture space (y-down, top row first).
        float[] xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        float[] us = [source.X, source.X + b.Left, source.XMax - b.Right, source.XMax];
        float[] vs = [source.YMax, source.YMax - b.Bottom, source.Y + b.Top, source.Y];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var src = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            if (local.Width <= 0 || local.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
            // A mirrored box also swaps which side each border sits on.
            if (FlipX) local = local with { X = rect.X + rect.XMax - local.XMax };
            if (FlipY) local = local with { Y = rect.Y + rect.YMax - local.YMax };
            Quad(renderer, texture, src, local, m, color);
        }
    }

    private void DrawFilled(IRenderer renderer, Texture texture, RectF source, RectF rect, Matrix3x2 m, Color4 color)
    {
        var amount = _fillAmount;
        if (amount <= 0) return;
        if (FillMethod == FillMethod.Radial360) { DrawRadial(renderer, texture, source, rect, m, color, amount); return; }

        var fromEnd = FillOrigin == 1;
        // Fill directions are in what the viewer sees, so a flipped picture is cut from the mirrored side.
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var local = rect with { X = fromEnd ? rect.XMax - w : rect.X, Width = w };
            var sw = source.Width * amount;
            var fromRightInTexture = fromEnd != FlipX;
            var src = source with { X = fromRightInTexture ? source.XMax - sw : source.X, Width = sw };
            Quad(renderer, texture, src, local, m, color);
        }
        else
        {
            var h = rect.Height * amount;
            var local = rect with { Y = fromEnd ? rect.YMax - h : rect.Y, Height = h };
            var sh = source.Height * amount;
            // Texture rows run downwards: the picture's bottom is the region's last rows.
            var fromTopInTexture = fromEnd != FlipY;
            var src = source with { Y = fromTopInTexture ? source.Y : source.YMax - sh, Height = sh };
            Quad(renderer, texture, src, local, m, color);
        }
    }

    /// <summary>
    /// A pie around the centre, swept from the origin side: drawn as thin wedges, each a quad with two
    /// corners at the centre, textured by the part of the picture its triangle covers.
    /// </summary>
    private void DrawRadial(IRenderer renderer, Texture texture, RectF source, RectF rect, Matrix3x2 m, Color4 color, float amount)
    {
        var centre = rect.Center;
        var startAngle = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var direction = FillClockwise ? -1f : 1f;
        var segments = Math.Max(1, RadialSegments) * 4;
        var sweep = 360f * amount;
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        // Sweep offsets (degrees from the start) at which a wedge ends: even steps, plus the box's corners,
        // so no wedge spans a corner and cuts it off.
        var cuts = new List<float>();
        for (var i = 1; i <= steps; i++) cuts.Add(sweep * i / steps);
        var half = rect.Size / 2;
        foreach (var corner in new[] { new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y) })
        {
            var angle = MathF.Atan2(corner.Y, corner.X) * 180f / MathF.PI;
            var offset = ((angle - startAngle) * direction % 360 + 360) % 360;
            if (offset > 0 && offset < sweep) cuts.Add(offset);
        }
        cuts.Sort();
        var previous = 0f;
        foreach (var cut in cuts)
        {
            if (cut - previous < 1e-3f) continue;
            var p0 = EdgePoint(rect, centre, startAngle + direction * previous);
            var p1 = EdgePoint(rect, centre, startAngle + direction * cut);
            previous = cut;
            var bounds = RectF.FromMinMax(Vector2.Min(centre, Vector2.Min(p0, p1)), Vector2.Max(centre, Vector2.Max(p0, p1)));
            if (bounds.Width <= 0 && bounds.Height <= 0) continue;
            var src = SourceOf(bounds, rect, source);
            Span<Vector2> corners = [Vector2.Transform(centre, m), Vector2.Transform(p0, m), Vector2.Transform(p1, m), Vector2.Transform(centre, m)];
            renderer.DrawQuad(texture, src, corners, color, Material);
        }
    }

    private static Vector2 EdgePoint(RectF rect, Vector2 centre, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var half = rect.Size / 2;
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    /// <summary>The texture region under a local sub-rectangle of the drawn rectangle, honouring flips.</summary>
    private RectF SourceOf(RectF local, RectF rect, RectF source)
    {
        var u0 = (local.X - rect.X) / rect.Width;
        var u1 = (local.XMax - rect.X) / rect.Width;
        var v0 = (rect.YMax - local.YMax) / rect.Height;
        var v1 = (rect.YMax - local.Y) / rect.Height;
        if (FlipX) (u0, u1) = (1 - u1, 1 - u0);
        if (FlipY) (v0, v1) = (1 - v1, 1 - v0);
        return new RectF(source.X + u0 * source.Width, source.Y + v0 * source.Height, (u1 - u0) * source.Width, (v1 - v0) * source.Height);
    }

    /// <summary>One textured quad over a local rectangle. Flips swap the corners the region's edges land on.</summary>
    private void Quad(IRenderer renderer, Texture texture, RectF source, RectF local, Matrix3x2 m, Color4 color)
    {
        var bl = new Vector2(local.X, local.Y);
        var tl = new Vector2(local.X, local.YMax);
        var tr = new Vector2(local.XMax, local.YMax);
        var br = new Vector2(local.XMax, local.Y);
        if (FlipX) { (bl, br) = (br, bl); (tl, tr) = (tr, tl); }
        if (FlipY) { (bl, tl) = (tl, bl); (br, tr) = (tr, br); }
        Span<Vector2> corners = [Vector2.Transform(bl, m), Vector2.Transform(tl, m), Vector2.Transform(tr, m), Vector2.Transform(br, m)];
        renderer.DrawQuad(texture, source, corners, color, Material);
    }
}
