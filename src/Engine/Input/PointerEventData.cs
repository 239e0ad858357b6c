using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// The state of one pointer as handlers see it. One instance per pointer id lives as long as the
/// router, so a handler that keeps it sees it change with the next event.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Where the pointer is, in screen pixels (y-up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The node that took the press: its down handler, or failing that its click handler.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The node receiving this gesture's drag events (while a drag is being offered or runs).</summary>
    public Node? PointerDrag { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The topmost graphic under the pointer at this event, if any.</summary>
    public PointerHit? Hit { get; internal set; }

    /// <summary>The topmost graphic under the pointer when it went down.</summary>
    public PointerHit? PressHit { get; internal set; }

    /// <summary>The node the pointer is over (the hit graphic's node).</summary>
    public Node? HoveredNode { get; internal set; }

    /// <summary>1 for a single click, 2 for a double click on the same handler, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Wheel notches of a scroll event (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Set by a handler to stop the event reaching the other handlers on the same node.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    internal bool InBeginDrag;
    internal bool Declined;

    /// <summary>
    /// Called from <see cref="IDragBeginHandler.OnBeginDrag"/>: this node does not want the drag, so it
    /// goes to the nearest ancestor that handles drags (a scroll view), which receives begin, drag and
    /// end from then on. Outside a begin-drag call it has no effect.
    /// </summary>
    public void DeclineDrag()
    {
        if (InBeginDrag) Declined = true;
    }

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (delta {Delta}, pressed at {PressPosition}, drag {PointerDrag?.Path ?? "-"})";
}
