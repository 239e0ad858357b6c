using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Turns the host's raw pointer events into handler calls on the scene: press, release, click,
/// hover enter and exit, drag (with a movement threshold and hand-off to an ancestor when the
/// pressed node declines) and the wheel. Install once per world with
/// <c>world.GetOrAddService(PointerRouter.Install)</c>; it drains the host's input queue at the start
/// of every frame, so keys become pollable through <see cref="Keyboard"/> as well.
/// </summary>
public sealed class PointerRouter : IFrameSystem
{
    private readonly World _world;
    private readonly RawInputQueue _queue;
    private readonly Dictionary<int, PointerState> _pointers = new();
    private float _dragThreshold = 10f;

    private sealed class PointerState
    {
        public PointerState(int id) => Data = new PointerEventData(id);
        public readonly PointerEventData Data;
        public bool HasPosition;
        public Node? DownNode, ReleaseNode, ClickNode, DragCandidate;
        public bool EligibleForClick, DragRefused;
        public Node? LastClickNode;
        public double LastClickTime = double.NegativeInfinity;
    }

    private PointerRouter(World world)
    {
        _world = world;
        _queue = world.GetOrAddService(_ => new RawInputQueue());
    }

    /// <summary>Creates the router and ticks it in the input phase, after canvases are fitted to the screen.</summary>
    public static PointerRouter Install(World world)
    {
        var router = new PointerRouter(world);
        world.AddSystem(FramePhase.Input, router, order: -50);
        return router;
    }

    /// <summary>How far (screen pixels) the pointer must move from the press point before a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = float.IsFinite(value) && value >= 0 ? value : _dragThreshold;
    }

    /// <summary>Longest gap (unscaled seconds) between clicks on one handler that still counts them together.</summary>
    public double MultiClickInterval { get; set; } = 0.3;

    /// <summary>When false, only the first pointer pressed is followed; others are ignored until it lifts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>True while any pointer (a mouse button, a finger) is held down.</summary>
    public bool IsPointerDown
    {
        get
        {
            foreach (var p in _pointers.Values) if (p.Data.IsPressed) return true;
            return false;
        }
    }

    /// <summary>Presses of any pointer since the router started; a change tells that a touch began, however short.</summary>
    public long PressCount { get; private set; }

    /// <summary>Where the pointer last reported was.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The state of a pointer the router has seen, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    public PointerHit? Raycast(Vector2 screen) => UiRaycast.Raycast(_world, screen);

    public void Tick(World world)
    {
        foreach (var e in _queue.BeginFrame()) Process(e);
    }

    private void Process(RawPointerEvent raw)
    {
        if (!float.IsFinite(raw.Position.X) || !float.IsFinite(raw.Position.Y)) return;
        if (!MultiTouchEnabled && IgnoredAsExtraTouch(raw.PointerId)) return;
        if (!_pointers.TryGetValue(raw.PointerId, out var p))
            _pointers[raw.PointerId] = p = new PointerState(raw.PointerId);
        PointerPosition = raw.Position;

        switch (raw.Kind)
        {
            case RawPointerKind.Down:
                if (p.Data.IsPressed) Release(p); // a lost up: finish the old gesture first
                Move(p, raw.Position, allowDrag: false);
                Press(p);
                break;
            case RawPointerKind.Move:
                Move(p, raw.Position, allowDrag: true);
                break;
            case RawPointerKind.Up:
                if (!p.Data.IsPressed) { Move(p, raw.Position, allowDrag: false); break; }
                // The last stretch of movement still counts as drag before the release.
                if (!p.HasPosition || raw.Position != p.Data.Position) Move(p, raw.Position, allowDrag: true);
                else Refresh(p); // the scene may have changed under a still pointer (a popup opened)
                Release(p);
                break;
            case RawPointerKind.Scroll:
                if (!p.HasPosition || raw.Position != p.Data.Position) Move(p, raw.Position, allowDrag: true);
                else Refresh(p);
                if (float.IsFinite(raw.ScrollDelta) && raw.ScrollDelta != 0) Scroll(p, raw.ScrollDelta);
                break;
        }
    }

    private bool IgnoredAsExtraTouch(int id)
    {
        foreach (var (otherId, other) in _pointers)
            if (otherId != id && other.Data.IsPressed) return true;
        return false;
    }

    private void Move(PointerState p, Vector2 position, bool allowDrag)
    {
        var d = p.Data;
        d.Delta = p.HasPosition ? position - d.Position : Vector2.Zero;
        d.Position = position;
        p.HasPosition = true;
        d.Hit = UiRaycast.Raycast(_world, position);
        UpdateHover(d, d.Hit?.Node);
        if (allowDrag && d.IsPressed) ProcessDrag(p);
    }

    private void Refresh(PointerState p)
    {
        p.Data.Delta = Vector2.Zero;
        p.Data.Hit = UiRaycast.Raycast(_world, p.Data.Position);
        UpdateHover(p.Data, p.Data.Hit?.Node);
    }

    private void ProcessDrag(PointerState p)
    {
        var d = p.Data;
        if (!d.IsDragging && !p.DragRefused && p.DragCandidate != null
            && Vector2.DistanceSquared(d.Position, d.PressPosition) > _dragThreshold * _dragThreshold)
            BeginDrag(p);
        if (d.IsDragging && d.Delta != Vector2.Zero && d.PointerDrag != null)
            Send<IDragMoveHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void BeginDrag(PointerState p)
    {
        var d = p.Data;
        for (var node = p.DragCandidate; node != null; node = FindDragNode(node.Parent))
        {
            d.PointerDrag = node;
            d.Declined = false;
            d.InBeginDrag = true;
            try { Send<IDragBeginHandler>(node, d, static (h, e) => h.OnBeginDrag(e)); }
            finally { d.InBeginDrag = false; }
            if (d.Declined) continue;
            d.IsDragging = true;
            p.EligibleForClick = false;
            return;
        }
        d.Declined = false;
        d.PointerDrag = null;
        p.DragRefused = true;
    }

    private void Press(PointerState p)
    {
        var d = p.Data;
        PressCount++;
        d.IsPressed = true;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.PressHit = d.Hit;
        d.IsDragging = false;
        d.PointerDrag = null;
        p.EligibleForClick = true;
        p.DragRefused = false;

        var hitNode = d.Hit?.Node;
        p.ClickNode = FindHandlerNode<IPointerTapHandler>(hitNode);
        p.ReleaseNode = FindHandlerNode<IPointerReleaseHandler>(hitNode);
        p.DragCandidate = FindDragNode(hitNode);
        p.DownNode = FindHandlerNode<IPointerPressHandler>(hitNode);
        d.PressedNode = p.DownNode ?? p.ClickNode;

        if (p.DownNode != null) Send<IPointerPressHandler>(p.DownNode, d, static (h, e) => h.OnPointerDown(e));
        for (var n = p.DragCandidate; n != null; n = FindDragNode(n.Parent))
            Send<IDragPrepareHandler>(n, d, static (h, e) => h.OnDragPrepare(e));
    }

    private void Release(PointerState p)
    {
        var d = p.Data;
        d.IsPressed = false;
        if (p.ReleaseNode != null) Send<IPointerReleaseHandler>(p.ReleaseNode, d, static (h, e) => h.OnPointerUp(e));

        var clickNow = FindHandlerNode<IPointerTapHandler>(d.Hit?.Node);
        if (p.EligibleForClick && p.ClickNode != null && clickNow == p.ClickNode)
        {
            var now = _world.Time.UnscaledTime;
            d.ClickCount = p.LastClickNode == p.ClickNode && now - p.LastClickTime <= MultiClickInterval ? d.ClickCount + 1 : 1;
            p.LastClickNode = p.ClickNode;
            p.LastClickTime = now;
            Send<IPointerTapHandler>(p.ClickNode, d, static (h, e) => h.OnPointerClick(e));
        }

        if (d.IsDragging && d.PointerDrag != null)
            Send<IDragEndHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));

        d.IsDragging = false;
        d.PointerDrag = null;
        d.PressedNode = null;
        p.DownNode = p.ReleaseNode = p.ClickNode = p.DragCandidate = null;
        p.EligibleForClick = false;
    }

    private void Scroll(PointerState p, float notches)
    {
        var d = p.Data;
        d.ScrollDelta = notches;
        var target = FindHandlerNode<IScrollWheelHandler>(d.Hit?.Node);
        if (target != null) Send<IScrollWheelHandler>(target, d, static (h, e) => h.OnScroll(e));
        d.ScrollDelta = 0;
    }

    /// <summary>Sends exit to the nodes the pointer left and enter to those it reached, sharing ancestors untouched.</summary>
    private static void UpdateHover(PointerEventData d, Node? now)
    {
        var before = d.HoveredNode;
        if (before == now) return;
        d.HoveredNode = now;
        for (var n = before; n != null; n = n.Parent)
        {
            if (now != null && (n == now || now.IsDescendantOf(n))) break;
            Send<IPointerHoverHandler>(n, d, static (h, e) => h.OnPointerExit(e));
        }
        for (var n = now; n != null; n = n.Parent)
        {
            if (before != null && (n == before || before.IsDescendantOf(n))) break;
            Send<IPointerHoverHandler>(n, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static Node? FindHandlerNode<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    /// <summary>The nearest node from <paramref name="from"/> upwards that takes part in drags.</summary>
    private static Node? FindDragNode(Node? from)
    {
        for (var n = from; n != null; n = n.Parent)
            if (HasHandler<IDragBeginHandler>(n) || HasHandler<IDragMoveHandler>(n) || HasHandler<IDragEndHandler>(n))
                return n;
        return null;
    }

    private static bool HasHandler<T>(Node n) where T : class
    {
        foreach (var c in n.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(Node node, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        e.ResetUsed();
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { Logger.Error($"[Input] {typeof(T).Name} of {c} failed:", ex); }
            if (e.Used) break;
        }
    }
}
