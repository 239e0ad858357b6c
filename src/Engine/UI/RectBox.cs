using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The layout rectangle every node carries. Coordinates are y-up. A node's rectangle is placed in
/// its parent's rectangle by anchors (fractions of the parent), a pivot (fraction of itself), an
/// anchored position (pivot offset from the anchor reference point) and a size delta (size beyond
/// the anchor span). World space is screen pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class RectBox
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One;
    private float _rotation;
    private float _z;

    internal RectBox(Node node) => Node = node;

    public Node Node { get; }

    /// <summary>Raised when size or anchors change, so layout groups and fitters can react.</summary>
    public bool LayoutDirty { get; internal set; } = true;

    /// <summary>Bumped on every change that can move the rectangle on screen.</summary>
    public int Version { get; private set; }

    private RectBox? ParentRect => Node.Parent?.Rect;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Moved(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>Rotation about the screen normal, in degrees, counter-clockwise; any value (beyond 360 too).</summary>
    public float LocalRotation { get => _rotation; set { _rotation = value; Moved(); } }

    /// <summary>Depth kept for completeness; it never affects drawing order.</summary>
    public float LocalZ { get => _z; set => _z = value; }

    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; Changed(); }

    /// <summary>Anchors to all four edges of the parent with no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Changed();
    }

    private void Changed() { LayoutDirty = true; Version++; Node.Parent?.Rect.ChildChanged(); }
    private void Moved() { Version++; }
    private void ChildChanged() { LayoutDirty = true; }
    internal void MarkLayoutDirty() { LayoutDirty = true; Version++; }

    /// <summary>Size of the parent's rectangle; a root measures against a zero-size point unless a canvas sizes it.</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size) { _sizeDelta = size - ParentSize * (_anchorMax - _anchorMin); Changed(); }
    public void SetWidth(float w) => SetSize(new Vector2(w, Size.Y));
    public void SetHeight(float h) => SetSize(new Vector2(Size.X, h));

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Position of the pivot in the parent's space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set { _anchoredPosition = value - AnchorReference(); Moved(); }
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.LocalRect;
        var ps = new Vector2(pr.Width, pr.Height);
        return new Vector2(pr.X, pr.Y) + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Own space to world (screen) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Node.Parent; p != null; p = p.Parent) m *= p.Rect.LocalMatrix;
            return m;
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(_localScale.X, _localScale.Y);
            for (var p = Node.Parent; p != null; p = p.Parent) s *= new Vector2(p.Rect._localScale.X, p.Rect._localScale.Y);
            return s;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get { var p = Vector2.Transform(Vector2.Zero, WorldMatrix); return new Vector3(p, _z); }
        set
        {
            var parentWorld = Node.Parent?.Rect.WorldMatrix ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(parentWorld, out var inv)) return;
            LocalPosition = Vector2.Transform(new Vector2(value.X, value.Y), inv);
        }
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = LocalRect;
        var m = WorldMatrix;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        ];
    }

    /// <summary>Axis-aligned world bounds of the rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            var c = GetWorldCorners();
            float minX = c.Min(p => p.X), maxX = c.Max(p => p.X), minY = c.Min(p => p.Y), maxY = c.Max(p => p.Y);
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Screen point into this rectangle's own space (pivot-relative). False when the transform is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenToLocal(screen, out var local) && LocalRect.Contains(local);

    internal void CopyFrom(RectBox o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta;
        _localScale = o._localScale; _rotation = o._rotation; _z = o._z;
        LayoutDirty = true;
    }
}
