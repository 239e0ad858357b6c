/*
 * Turns a pointer position along a track into a number and shows that number through the anchors
 * of two nodes. Pointer handlers convert the screen point to a fraction, NormalizedValue maps it
 * onto the range, and Set clamps, rounds, stores, redraws and finally raises the event. Changing a
 * bound or the whole-number mode also goes through Set, so the stored value adapts at once.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Controls;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// its track. The fill rectangle stretches from the start to the value; the handle sits at the value.
/// The track is the fill's parent (or the handle's parent, or the slider itself).
/// </summary>
public class Slider : InteractiveControl, IPointerPressHandler, IPointerReleaseHandler, IDragMoveHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>
    /// Assigning a node does not move it; its anchors are written at the next UpdateVisuals, for
    /// instance from OnEnable.
    /// </summary>
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    private SliderDirection _direction = SliderDirection.LeftToRight;

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public ControlEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set { if (float.IsFinite(value)) { _min = value; Set(_value, notify: true); } }
    }

    public float MaxValue
    {
        get => _max;
        // Lowering the maximum from 1 to 0.5 turns a stored 0.8 into 0.5 and raises the event;
        // raising it again does not bring 0.8 back.
        set { if (float.IsFinite(value)) { _max = value; Set(_value, notify: true); } }
    }

    /// <summary>Rounds the value to whole numbers (halves away from zero).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as a fraction from the start of the track (0 when min equals max).</summary>
    public float NormalizedValue
    {
        get
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            return hi - lo <= 0 ? 0 : (_value - lo) / (hi - lo);
        }
        set
        {
            // Without this check an infinite fraction would clamp to an end of the range and be
            // accepted.
            if (!float.IsFinite(value)) return;
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            Value = lo + (hi - lo) * Math.Clamp(value, 0, 1);
        }
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        // Min above max is taken as the same range; clamping must not throw on it.
        var v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Compared after clamping and rounding, so with whole numbers a drag from 3.2 to 3.4
        // stores 3 both times and raises nothing.
        var changed = v != _value;
        _value = v;
        // Needed even when the value is unchanged: 5 in 0..10 sits at 0.5, but at 0.25 once the
        // maximum is 20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        // Measured from the left or bottom edge. Right to left, a fraction of 0.25 gives 0.75, and
        // the fill spans 0.75 to 1.
        var along = Reversed ? 1 - t : t;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var r = fill.Rect;
            if (Vertical) r.SetAnchors(new Vector2(0, Reversed ? along : 0), new Vector2(1, Reversed ? 1 : along));
            else r.SetAnchors(new Vector2(Reversed ? along : 0, 0), new Vector2(Reversed ? 1 : along, 1));
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            var r = handle.Rect;
            if (Vertical) r.SetAnchors(new Vector2(0, along), new Vector2(1, along));
            else r.SetAnchors(new Vector2(along, 0), new Vector2(along, 1));
        }
    }

    private RectBox Track => (FillRect?.Parent ?? HandleRect?.Parent ?? Node).Rect;

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.LocalRect;
        // The rectangle's own origin is subtracted first: with X -50 and width 200, local X 100
        // gives 0.75, which a reversed slider stores as 0.25.
        var t = Vertical
            ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0)
            : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        // A drag beyond either end of the track holds the value at that end.
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        SetPressed(true);
        SetFromPointer(e.Position);
    }

    /// <summary>
    /// Not guarded by IsInteractable, so a control disabled while held still loses its pressed
    /// state.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override Component CloneComponent()
    {
        var copy = (Slider)base.CloneComponent();
        // The copy needs a separate event, because RemapReferences later redirects its targets.
        copy.OnValueChanged = OnValueChanged.CopyForClone();
        return copy;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        FillRect = map.Remap(FillRect);
        HandleRect = map.Remap(HandleRect);
        OnValueChanged.RemapTargets(map);
    }
}
