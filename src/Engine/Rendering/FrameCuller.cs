using System.Numerics;
using Engine.Assets;
using Engine.Text;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Stands in front of a renderer for one frame at a time and passes on only what can show: a draw
/// that is fully transparent, lies outside the screen or its clip, or sits entirely under a later
/// opaque rectangle is dropped; a first draw that paints the whole screen in one opaque colour
/// becomes the frame's clear colour. Software-rendered windows pay for every blended pixel, so this
/// is most of a frame's fill cost on a busy screen. What is passed on is drawn in the same order
/// with the same arguments, so the picture does not change.
/// In front of a renderer that holds its last frame, a frame is compared with the one before and only
/// the places where they differ are redrawn; a frame alike throughout draws nothing at all.
/// </summary>
public sealed class FrameCuller : IRenderer
{
    private const float Eps = 1e-3f;
    private const float Invisible = 0.5f / 255; // rounds to alpha byte 0
    private const float Solid = 254.5f / 255;   // rounds to alpha byte 255

    /// <summary>How many of the largest opaque rectangles later in the frame each draw is tested against.</summary>
    private const int MaxOccluders = 8;

    private enum Op : byte { Quad, RoundedRect, Text, PushClip, PopClip }

    private struct Command
    {
        public Op Op;
        public bool Keep;
        public Texture? Texture;
        public RectF Source;
        public Vector2 C0, C1, C2, C3;
        public Color4 Color;
        public MaterialParams? Material;
        public RectF Rect;        // the rounded rect, or the clip pushed
        public float Radius;
        public FontFace? Font;
        public string? Text;
        public Vector2 Origin;
        public float FontSize, Spacing, Rotation;
        public RectF Visible;     // screen area the draw can touch, after its clip
        public RectF Clip;        // the clip in force for it
        public bool Occludes;     // an axis-aligned, solid, opaque-if-its-texture-is rectangle
        public RectF[]? Pieces;   // drawn as these parts of itself: the rest lies under an opaque rectangle
    }

    private struct Occluder
    {
        public RectF Region;
        public Texture? Texture; // null: a plain colour, opaque by itself
        public float Area;
    }

    private readonly IRenderer _inner;
    private Command[] _commands = new Command[256];
    private int _count;
    private readonly Occluder[] _occluders = new Occluder[MaxOccluders];
    private readonly List<int> _pendingClips = new();
    private readonly Stack<bool> _emittedClips = new();
    private readonly List<RectF> _clipStack = new();
    private int _width, _height;
    private Color4 _clear;
    private readonly FrameDamage _damage = new();

    public FrameCuller(IRenderer inner) => _inner = inner;

    /// <summary>Draws passed on in the last frame, and those dropped.</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    /// <summary>The regions the last frame was repaired in (none: it was alike the one before), or null when it was drawn whole.</summary>
    public IReadOnlyList<RectF>? LastRepaired { get; private set; }

    public void BeginFrame(int width, int height, Color4 clear)
    {
        _width = width;
        _height = height;
        _clear = clear;
        _count = 0;
    }

    public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null)
    {
        if (corners.Length < 4) return;
        ref var c = ref Add(Op.Quad);
        c.Texture = texture; c.Source = source; c.Color = color; c.Material = material;
        c.C0 = corners[0]; c.C1 = corners[1]; c.C2 = corners[2]; c.C3 = corners[3];
    }

    public void DrawRoundedRect(RectF screenRect, float radius, Color4 color)
    {
        ref var c = ref Add(Op.RoundedRect);
        c.Rect = screenRect; c.Radius = radius; c.Color = color;
    }

    public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color)
    {
        ref var c = ref Add(Op.Text);
        c.Font = font; c.Text = text; c.Origin = origin; c.FontSize = fontSize; c.Spacing = spacing; c.Rotation = rotation; c.Color = color;
    }

    public void PushClip(RectF screenRect) => Add(Op.PushClip).Rect = screenRect;
    public void PopClip() => Add(Op.PopClip);

    public void EndFrame()
    {
        MarkVisible();
        DropCovered();
        var clear = TakeBackdrop();
        var regions = _inner is IRetainedRenderer retained ? Damage(retained, clear) : null;
        LastRepaired = regions;
        if (regions != null) Repair((IRetainedRenderer)_inner, clear, regions);
        else Replay(clear);
        // Texts and textures of this frame must not be kept alive by the buffer until the next one.
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    private ref Command Add(Op op)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    /// <summary>Forwards: where each draw lands inside its clip and the screen; nothing there, or transparent, is dropped.</summary>
    private void MarkVisible()
    {
        _clipStack.Clear();
        var clip = new RectF(0, 0, _width, _height);
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.PushClip:
                    _clipStack.Add(clip);
                    clip = clip.Intersect(c.Rect);
                    c.Keep = true;
                    continue;
                case Op.PopClip:
                    if (_clipStack.Count > 0) { clip = _clipStack[^1]; _clipStack.RemoveAt(_clipStack.Count - 1); }
                    c.Keep = true;
                    continue;
            }
            c.Clip = clip;
            if (c.Color.A < Invisible || clip.Width <= 0 || clip.Height <= 0) continue;
            switch (c.Op)
            {
                case Op.Quad:
                    var bounds = RectF.FromMinMax(
                        Vector2.Min(Vector2.Min(c.C0, c.C1), Vector2.Min(c.C2, c.C3)),
                        Vector2.Max(Vector2.Max(c.C0, c.C1), Vector2.Max(c.C2, c.C3)));
                    c.Visible = bounds.Intersect(clip);
                    c.Keep = c.Visible.Width > 0 && c.Visible.Height > 0;
                    c.Occludes = c.Keep && c.Color.A >= Solid && c.Material == null && IsRectangle(c, bounds);
                    break;
                case Op.RoundedRect:
                    if (c.Rect.Width <= 0 || c.Rect.Height <= 0) break;
                    c.Visible = c.Rect.Intersect(clip);
                    c.Keep = c.Visible.Width > 0 && c.Visible.Height > 0;
                    c.Occludes = c.Keep && c.Color.A >= Solid && c.Radius <= 0;
                    break;
                case Op.Text:
                    c.Keep = !string.IsNullOrEmpty(c.Text) && c.FontSize > 0 && TextMayShow(c, clip);
                    break;
            }
        }
    }

    /// <summary>A quad whose corners are its bounding box's (unrotated, unskewed): same area as the box.</summary>
    private static bool IsRectangle(in Command c, RectF bounds)
    {
        var area = MathF.Abs((c.C0.X * c.C1.Y - c.C1.X * c.C0.Y) + (c.C1.X * c.C2.Y - c.C2.X * c.C1.Y)
                             + (c.C2.X * c.C3.Y - c.C3.X * c.C2.Y) + (c.C3.X * c.C0.Y - c.C0.X * c.C3.Y)) / 2;
        var box = bounds.Width * bounds.Height;
        return box > 0 && MathF.Abs(area - box) <= box * 1e-4f;
    }

    /// <summary>A line of text runs rightwards from its origin, one font size tall; turned text is always kept.</summary>
    private static bool TextMayShow(in Command c, RectF clip)
    {
        if (c.Rotation != 0) return true;
        var top = c.Origin.Y;
        var bottom = c.Origin.Y - c.FontSize;
        if (bottom >= clip.YMax || top <= clip.Y || c.Origin.X >= clip.XMax) return false;
        if (c.Origin.X >= clip.X) return true;
        return c.Origin.X + c.Font!.MeasureWidth(c.Text!, c.FontSize, c.Spacing) > clip.X;
    }

    /// <summary>
    /// Backwards: a draw whose visible area lies inside an opaque rectangle drawn after it cannot show.
    /// Only the largest few rectangles are kept, and a texture's opacity is only looked at once it
    /// would hide something.
    /// </summary>
    private void DropCovered()
    {
        var occluders = 0;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _commands[i];
            if (!c.Keep || c.Op is Op.PushClip or Op.PopClip or Op.Text) continue;
            for (var k = 0; k < occluders; k++)
            {
                ref var o = ref _occluders[k];
                if (!Inside(c.Visible, o.Region)) continue;
                if (o.Texture is { } t && !ReferenceEquals(t, Texture.White) && !t.IsOpaque)
                {
                    // Not opaque after all: it hides nothing, now or further back.
                    RemoveOccluder(k--, ref occluders);
                    continue;
                }
                c.Keep = false;
                break;
            }
            if (c.Keep && c.Op == Op.Quad) c.Pieces = UncoveredPieces(c, occluders);
            if (c.Keep && c.Occludes) AddOccluder(c, ref occluders);
        }
    }

    /// <summary>
    /// A large unturned quad that a later opaque rectangle covers in good part (a backdrop under the
    /// picture) is drawn as the up to four bands around that rectangle, each with its share of the
    /// source, so the covered pixels are not filled twice. Null when it is drawn whole.
    /// </summary>
    private RectF[]? UncoveredPieces(in Command c, int occluders)
    {
        var area = c.Visible.Width * c.Visible.Height;
        if (c.Material != null || area < MinSplitArea || !IsUpright(c)) return null;
        for (var k = 0; k < occluders; k++)
        {
            ref var o = ref _occluders[k];
            var overlap = c.Visible.Intersect(o.Region);
            if (overlap.Width * overlap.Height < area / 4) continue;
            if (o.Texture is { } t && !ReferenceEquals(t, Texture.White) && !t.IsOpaque) continue;
            var v = c.Visible;
            var pieces = new List<RectF>(4);
            void Add(float x0, float y0, float x1, float y1) { if (x1 - x0 > Eps && y1 - y0 > Eps) pieces.Add(new RectF(x0, y0, x1 - x0, y1 - y0)); }
            Add(v.X, v.Y, v.XMax, overlap.Y);                       // below
            Add(v.X, overlap.YMax, v.XMax, v.YMax);                 // above
            Add(v.X, overlap.Y, overlap.X, overlap.YMax);           // left
            Add(overlap.XMax, overlap.Y, v.XMax, overlap.YMax);     // right
            return pieces.ToArray();
        }
        return null;
    }

    private const float MinSplitArea = 128 * 128;

    /// <summary>Corners in the renderer's order with the first-to-last edge level and the first-to-second upright.</summary>
    private static bool IsUpright(in Command c) =>
        MathF.Abs(c.C0.Y - c.C3.Y) < Eps && MathF.Abs(c.C1.Y - c.C2.Y) < Eps &&
        MathF.Abs(c.C0.X - c.C1.X) < Eps && MathF.Abs(c.C3.X - c.C2.X) < Eps &&
        MathF.Abs(c.C3.X - c.C0.X) > Eps && MathF.Abs(c.C1.Y - c.C0.Y) > Eps;

    /// <summary>One part of an upright quad, with the part of the source that lands there (flips included).</summary>
    private void DrawPiece(in Command c, RectF piece)
    {
        Vector2 first = c.C0, second = c.C1, last = c.C3;
        var src = c.Source;
        // The piece's corners sit on the same sides as the quad's own (a mirrored quad keeps its mirroring).
        var x0 = first.X < last.X ? piece.X : piece.XMax;
        var x1 = first.X < last.X ? piece.XMax : piece.X;
        var y0 = first.Y < second.Y ? piece.Y : piece.YMax;
        var y1 = first.Y < second.Y ? piece.YMax : piece.Y;
        // Across the quad the source runs from its left at the first corner to its right at the last,
        // and from its bottom row at the first corner to its top row at the second.
        var u0 = src.X + src.Width * (x0 - first.X) / (last.X - first.X);
        var u1 = src.X + src.Width * (x1 - first.X) / (last.X - first.X);
        var vBottom = src.YMax - src.Height * (y0 - first.Y) / (second.Y - first.Y);
        var vTop = src.YMax - src.Height * (y1 - first.Y) / (second.Y - first.Y);
        var source = new RectF(u0, vTop, u1 - u0, vBottom - vTop);
        ReadOnlySpan<Vector2> corners = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        _inner.DrawQuad(c.Texture!, source, corners, c.Color, c.Material);
    }

    private void AddOccluder(in Command c, ref int count)
    {
        var region = c.Visible;
        var area = region.Width * region.Height;
        var at = count;
        if (count == MaxOccluders)
        {
            // Replace the smallest when this one is larger.
            var smallest = 0;
            for (var k = 1; k < count; k++) if (_occluders[k].Area < _occluders[smallest].Area) smallest = k;
            if (_occluders[smallest].Area >= area) return;
            at = smallest;
        }
        else count++;
        _occluders[at] = new Occluder { Region = region, Texture = c.Op == Op.Quad ? c.Texture : null, Area = area };
    }

    private void RemoveOccluder(int k, ref int count)
    {
        _occluders[k] = _occluders[count - 1];
        _occluders[--count] = default;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Eps && inner.Y >= outer.Y - Eps && inner.XMax <= outer.XMax + Eps && inner.YMax <= outer.YMax + Eps;

    /// <summary>The first thing drawn, when it is one opaque colour over the whole screen, is the clear colour instead.</summary>
    private Color4 TakeBackdrop()
    {
        var screen = new RectF(0, 0, _width, _height);
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (!c.Keep || c.Op is Op.PushClip or Op.PopClip) continue;
            var plain = c.Op == Op.RoundedRect || (c.Op == Op.Quad && ReferenceEquals(c.Texture, Texture.White));
            if (!plain || !c.Occludes || !Inside(screen, c.Visible)) return _clear;
            c.Keep = false;
            return c.Color with { A = 1 };
        }
        return _clear;
    }

    /// <summary>The kept draws as keys for the comparison with the frame before; null when this frame is drawn whole.</summary>
    private IReadOnlyList<RectF>? Damage(IRetainedRenderer retained, Color4 clear)
    {
        _damage.Begin();
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (!c.Keep || c.Op is Op.PushClip or Op.PopClip) continue;
            _damage.Add(new DrawKey((byte)c.Op, c.Texture, c.Source, c.C0, c.C1, c.C2, c.C3, c.Color, c.Material, c.Rect, c.Radius,
                c.Font, c.Text, c.Origin, c.FontSize, c.Spacing, c.Rotation, c.Clip, c.Visible, c.Texture?.Released ?? false));
        }
        return _damage.Compare(_width, _height, clear, retained.HoldsFrame(_width, _height));
    }

    /// <summary>Redraws, region by region, what of the kept draws reaches into each; the rest of the held frame stays.</summary>
    private void Repair(IRetainedRenderer retained, Color4 clear, IReadOnlyList<RectF> regions)
    {
        if (regions.Count == 0)
        {
            LastDrawn = LastCulled = 0;
            retained.KeepFrame(_width, _height, clear);
            return;
        }
        retained.BeginRepair(_width, _height, clear);
        int drawn = 0, culled = 0;
        foreach (var region in regions)
        {
            retained.RepairRegion(region);
            var (d, c) = ReplayDraws(region);
            drawn += d;
            culled += c;
        }
        LastDrawn = drawn;
        LastCulled = culled;
        retained.EndFrame();
    }

    /// <summary>Passes the kept draws on; a clip is only pushed once something inside it is drawn.</summary>
    private void Replay(Color4 clear)
    {
        _inner.BeginFrame(_width, _height, clear);
        (LastDrawn, LastCulled) = ReplayDraws(null);
        _inner.EndFrame();
    }

    /// <summary>The kept draws that reach into <paramref name="region"/> (all of them without one), in order.</summary>
    private (int Drawn, int Culled) ReplayDraws(RectF? region)
    {
        _pendingClips.Clear();
        _emittedClips.Clear();
        int drawn = 0, culled = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.PushClip:
                    _pendingClips.Add(i);
                    continue;
                case Op.PopClip:
                    if (_pendingClips.Count > 0) _pendingClips.RemoveAt(_pendingClips.Count - 1);
                    else if (_emittedClips.Count > 0) { _emittedClips.Pop(); _inner.PopClip(); }
                    continue;
            }
            if (!c.Keep || (region is { } r && !Reaches(c, r))) { culled++; continue; }
            foreach (var p in _pendingClips) { _inner.PushClip(_commands[p].Rect); _emittedClips.Push(true); }
            _pendingClips.Clear();
            drawn++;
            switch (c.Op)
            {
                case Op.Quad when c.Pieces != null:
                    foreach (var piece in c.Pieces) DrawPiece(c, piece);
                    break;
                case Op.Quad:
                    ReadOnlySpan<Vector2> corners = [c.C0, c.C1, c.C2, c.C3];
                    _inner.DrawQuad(c.Texture!, c.Source, corners, c.Color, c.Material);
                    break;
                case Op.RoundedRect:
                    _inner.DrawRoundedRect(c.Rect, c.Radius, c.Color);
                    break;
                case Op.Text:
                    _inner.DrawText(c.Font!, c.Text!, c.Origin, c.FontSize, c.Spacing, c.Rotation, c.Color);
                    break;
            }
        }
        while (_emittedClips.Count > 0) { _emittedClips.Pop(); _inner.PopClip(); }
        return (drawn, culled);
    }

    private static bool Reaches(in Command c, RectF region)
    {
        if (c.Op == Op.Text) return TextMayShow(c, c.Clip.Intersect(region));
        var v = c.Visible;
        return v.X < region.XMax && region.X < v.XMax && v.Y < region.YMax && region.Y < v.YMax;
    }
}
