using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Controls;

public enum ScrollMovement
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges against a growing resistance and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport (which clips it with a <see cref="RectMask"/>) by
/// dragging and the wheel, with inertia and elastic edges. The content must be a direct child of the
/// viewport so that viewport units and the content's anchored position agree. Motion is computed on
/// unscaled time, so a paused game still scrolls.
/// <para>Game code may forward a drag it receives to <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and
/// <see cref="OnEndDrag"/>; a disabled scroll view ignores them, and disabling it ends a drag in progress.</para>
/// </summary>
public class ScrollView : Component, IDragPrepareHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IScrollWheelHandler
{
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private RectF? _prevView, _prevContent;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public Node? Content { get; set; }

    /// <summary>The clipping window; the scroll view's own node when null.</summary>
    public Node? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic edge takes (roughly) to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content units per second, along the enabled axes.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised after a frame in which the content or the viewport moved or changed size, with the normalized position.</summary>
    public ControlEvent<Vector2> OnValueChanged { get; private set; } = new();

    public ControlEvent<PointerEventData> DragStarted { get; private set; } = new();
    public ControlEvent<PointerEventData> Dragged { get; private set; } = new();
    public ControlEvent<PointerEventData> DragEnded { get; private set; } = new();

    private RectBox ViewRect => (Viewport ?? Node).Rect;

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- normalized position ----

    /// <summary>0 shows the content's left edge, 1 its right edge; 0 when the content is not wider than the viewport.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge; 0 when the content is not taller than the viewport.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    private float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var content)) return 0;
        var hidden = Size(content, axis) - Size(view, axis);
        if (hidden <= 0) return 0;
        return (Min(view, axis) - Min(content, axis)) / hidden;
    }

    private void SetNormalized(int axis, float t)
    {
        if (!float.IsFinite(t) || Content == null || !TryGetBounds(out var view, out var content)) return;
        var hidden = Size(content, axis) - Size(view, axis);
        if (hidden <= 0) return;
        var shift = Min(view, axis) - t * hidden - Min(content, axis);
        var pos = Content.Rect.AnchoredPosition;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        Content.Rect.AnchoredPosition = pos;
    }

    // ---- pointer ----

    public virtual void OnDragPrepare(PointerEventData e)
    {
        if (IsActiveAndEnabled) Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.ScreenToLocal(e.Position, out _pointerStartLocal)) return;
        _contentStart = Content.Rect.AnchoredPosition;
        Velocity = Vector2.Zero;
        IsDragging = true;
        DragStarted.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || !IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        var current = Content.Rect.AnchoredPosition;
        var pos = _contentStart + (local - _pointerStartLocal);
        if (TryGetBounds(out var view, out var content) && Movement != ScrollMovement.Unrestricted)
        {
            var offset = CalculateOffset(view, content, Masked(pos, current) - current);
            pos += offset;
            if (Movement == ScrollMovement.Elastic)
            {
                if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
                if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        MoveContentTo(pos);
        Dragged.Invoke(e);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        DragEnded.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || !float.IsFinite(e.ScrollDelta)) return;
        var d = e.ScrollDelta * ScrollSensitivity;
        var current = Content.Rect.AnchoredPosition;
        var pos = current;
        // Wheel away from the user shows what is above (or, in a sideways list, what comes before).
        if (Vertical) pos.Y -= d;
        else if (Horizontal) pos.X += d;
        if (Movement != ScrollMovement.Unrestricted && TryGetBounds(out var view, out var content))
            pos += CalculateOffset(view, content, pos - current);
        Velocity = Vector2.Zero;
        MoveContentTo(pos);
    }

    // ---- frame ----

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null || Content.IsDestroyed || !TryGetBounds(out var view, out var content)) return;
        var dt = World?.Time.UnscaledDelta ?? 0f;
        var pos = Content.Rect.AnchoredPosition;

        if (dt > 0 && !IsDragging)
        {
            var offset = CalculateOffset(view, content, Vector2.Zero);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var v = Velocity;
                for (var axis = 0; axis < 2; axis++)
                {
                    if (!AxisEnabled(axis)) { Set(ref v, axis, 0); continue; }
                    var off = Get(offset, axis);
                    if (Movement == ScrollMovement.Elastic && off != 0)
                    {
                        var speed = Get(v, axis);
                        var p = Get(pos, axis);
                        var target = p + off;
                        var np = MathF.Abs(off) < 0.01f ? target : SmoothDamp(p, target, ref speed, MathF.Max(Elasticity, 0.0001f), dt);
                        if (np == target) speed = 0;
                        Set(ref pos, axis, np);
                        Set(ref v, axis, speed);
                    }
                    else if (Inertia)
                    {
                        var speed = Get(v, axis) * MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        Set(ref v, axis, speed);
                        Set(ref pos, axis, Get(pos, axis) + speed * dt);
                    }
                    else Set(ref v, axis, 0);
                }
                if (Movement == ScrollMovement.Clamped)
                    pos += CalculateOffset(view, content, pos - Content.Rect.AnchoredPosition);
                Velocity = v;
                MoveContentTo(pos);
                pos = Content.Rect.AnchoredPosition;
            }
        }

        if (dt > 0 && IsDragging && Inertia && _hasPrev)
        {
            var frameVelocity = (pos - _prevPosition) / dt;
            Velocity = Masked(Vector2.Lerp(Velocity, frameVelocity, MathF.Min(dt * 10, 1)), Vector2.Zero);
        }

        TryGetBounds(out view, out content);
        if (!_hasPrev || _prevView != view || _prevContent != content || _prevPosition != pos)
        {
            var notify = _hasPrev;
            _prevView = view;
            _prevContent = content;
            _prevPosition = pos;
            _hasPrev = true;
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    // ---- geometry ----

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>Keeps the disabled axes of <paramref name="pos"/> at <paramref name="keep"/>.</summary>
    private Vector2 Masked(Vector2 pos, Vector2 keep) => new(Horizontal ? pos.X : keep.X, Vertical ? pos.Y : keep.Y);

    private void MoveContentTo(Vector2 pos)
    {
        if (Content == null) return;
        var current = Content.Rect.AnchoredPosition;
        pos = Masked(pos, current);
        if (pos != current) Content.Rect.AnchoredPosition = pos;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's own space.</summary>
    private bool TryGetBounds(out RectF view, out RectF content)
    {
        view = ViewRect.LocalRect;
        content = default;
        if (Content == null || Content.IsDestroyed) return false;
        var inv = ViewRect;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in Content.Rect.GetWorldCorners())
        {
            if (!inv.ScreenToLocal(corner, out var l)) return false;
            minX = MathF.Min(minX, l.X); maxX = MathF.Max(maxX, l.X);
            minY = MathF.Min(minY, l.Y); maxY = MathF.Max(maxY, l.Y);
        }
        content = new RectF(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    /// <summary>
    /// How far the content, moved by <paramref name="delta"/>, must shift to sit inside the viewport.
    /// Content smaller than the viewport counts as viewport-sized around its pivot, so it rests at the
    /// side its pivot names.
    /// </summary>
    private Vector2 CalculateOffset(RectF view, RectF content, Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var pivot = Content.Rect.Pivot;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.X, view.XMax, content.X + delta.X, content.XMax + delta.X, pivot.X);
        if (Vertical) offset.Y = AxisOffset(view.Y, view.YMax, content.Y + delta.Y, content.YMax + delta.Y, pivot.Y);
        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max, float pivot)
    {
        var excess = (viewMax - viewMin) - (max - min);
        if (excess > 0) { min -= excess * pivot; max += excess * (1 - pivot); }
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0;
    }

    /// <summary>The part of an overstretch that is still shown: it grows ever more slowly and never exceeds the view size.</summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that never overshoots it.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private static float Size(RectF r, int axis) => axis == 0 ? r.Width : r.Height;
    private static float Min(RectF r, int axis) => axis == 0 ? r.X : r.Y;
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    // ---- clones ----

    protected internal override Component CloneComponent()
    {
        var copy = (ScrollView)base.CloneComponent();
        copy.OnValueChanged = OnValueChanged.CopyForClone();
        copy.DragStarted = DragStarted.CopyForClone();
        copy.Dragged = Dragged.CopyForClone();
        copy.DragEnded = DragEnded.CopyForClone();
        copy.IsDragging = false;
        copy.Velocity = Vector2.Zero;
        copy._hasPrev = false;
        return copy;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        Content = map.Remap(Content);
        Viewport = map.Remap(Viewport);
        OnValueChanged.RemapTargets(map);
        DragStarted.RemapTargets(map);
        Dragged.RemapTargets(map);
        DragEnded.RemapTargets(map);
    }
}
