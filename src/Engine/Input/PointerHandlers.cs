namespace Engine.Input;

// Pointer handlers are components. The router finds, for each kind of event, the nearest node
// (the hit node or an ancestor) with an active component of that kind and delivers it there.

/// <summary>The pointer went down over this node or one of its descendants.</summary>
public interface IPointerPressHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down over this node was released (wherever it is now).</summary>
public interface IPointerReleaseHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up over the same handler, with no drag in between.</summary>
public interface IPointerTapHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved onto or off this node's subtree.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e) { }
    void OnPointerExit(PointerEventData e) { }
}

/// <summary>
/// Told at press time that a drag may follow, before the pointer has moved past the threshold:
/// the moment a coasting list stops. Sent to every node that could end up with the drag.
/// </summary>
public interface IDragPrepareHandler { void OnDragPrepare(PointerEventData e); }

/// <summary>The drag starts. A handler may call <see cref="PointerEventData.DeclineDrag"/> to pass it up.</summary>
public interface IDragBeginHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each pointer movement while this node owns the drag.</summary>
public interface IDragMoveHandler { void OnDrag(PointerEventData e); }

/// <summary>The pointer that dragged this node was released.</summary>
public interface IDragEndHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this node's subtree.</summary>
public interface IScrollWheelHandler { void OnScroll(PointerEventData e); }
