using Engine.Tasks;
using Engine.Timing;
using Engine.Logging;

namespace Engine.Scene;

/// <summary>
/// One live scene: its root nodes, clock, main loop and frame systems. <see cref="Step"/> runs one
/// frame in the order given by <see cref="FramePhase"/>.
/// </summary>
public sealed class World
{
    private readonly List<Node> _roots = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(FramePhase Phase, int Order, IFrameSystem System)> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _atShutdown = new();

    public World()
    {
        Lifecycle = new Lifecycle(this);
        Waits = new Waits(this);
    }

    private static readonly AsyncLocal<World?> _current = new();

    /// <summary>
    /// The world of the game this code runs for; game code that has no node at hand reaches it here. It
    /// flows with the code that set it (a host sets its own when made) into the tasks and threads that
    /// code starts, and a world is current for the whole of its own frames, so two games on two threads
    /// never see each other's world.
    /// </summary>
    public static World? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    /// <summary>Makes this world current while <paramref name="action"/> runs, then puts the previous one back.</summary>
    internal void AsCurrent(Action action)
    {
        var previous = _current.Value;
        if (ReferenceEquals(previous, this)) { action(); return; }
        _current.Value = this;
        try { action(); }
        finally { _current.Value = previous; }
    }

    public GameTime Time { get; } = new();
    public MainLoop MainLoop { get; } = new();
    public Waits Waits { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Screen size in pixels, set by the host (the window size, or the headless size).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The safe area in screen pixels (y-up); the whole screen on a desktop unless set.</summary>
    public UI.RectF? SafeAreaOverride { get; set; }
    public UI.RectF SafeArea => SafeAreaOverride ?? new UI.RectF(0, 0, ScreenSize.X, ScreenSize.Y);

    public IReadOnlyList<Node> Roots => _roots;
    public int LiveComponentCount => Lifecycle.LiveCount;

    // ---- roots ----

    /// <summary>Makes <paramref name="node"/> (and its subtree) live as a root of this world.</summary>
    public Node AddRoot(Node node)
    {
        MainThreadCheck.Check(this, "The scene (" + node.Name + ")");
        if (node.Parent != null) node.SetParent(null);
        if (node.World == this && _roots.Contains(node)) return node;
        node.World?.RemoveRoot(node);
        _roots.Add(node);
        node.SetWorldRecursive(this);
        Lifecycle.RefreshSubtree(node);
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal void AddRootInternal(Node node, int index)
    {
        if (index < 0 || index > _roots.Count) _roots.Add(node); else _roots.Insert(index, node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);
    internal int RootIndex(Node node) => _roots.IndexOf(node);

    internal void SetRootIndex(Node node, int index)
    {
        if (!_roots.Remove(node)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    /// <summary>Finds a node by path from the roots ("Root/Canvas/Window").</summary>
    public Node? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
            if (r.Name == parts[0]) return parts.Length == 1 ? r : r.Find(parts[1]);
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world, inactive ones too when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---- services and systems ----

    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        _systems.Add((phase, order, system));
        _systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Per-world singletons of the platform layer (tween runner, input router, fonts, ...).</summary>
    public T GetService<T>() where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"World has no {typeof(T).Name}.");

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetOrAddService<T>(Func<World, T> factory) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = factory(this);
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>Runs once at the end of the current frame.</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    // ---- frame ----

    public void Step(double unscaledDelta)
    {
        // As AsCurrent, without a closure a frame: a host's own thread has its world current already.
        var previous = _current.Value;
        if (ReferenceEquals(previous, this)) { StepFrame(unscaledDelta); return; }
        _current.Value = this;
        try { StepFrame(unscaledDelta); }
        finally { _current.Value = previous; }
    }

    private void StepFrame(double unscaledDelta)
    {
        MainLoop.Run(() =>
        {
            Time.Advance(unscaledDelta);
            RunSystems(FramePhase.Input);
            Lifecycle.StartAndUpdate();
        });
        MainLoop.Drain(Time.Time, Time.UnscaledTime, Time.FrameCount);
        MainLoop.Run(() =>
        {
            RunSystems(FramePhase.AfterUpdate);
            Lifecycle.LateUpdate();
            RunSystems(FramePhase.Layout);
            ProcessDestroyQueue();
            RunSystems(FramePhase.EndOfFrame);
            RunEndOfFrame();
        });
    }

    private void RunSystems(FramePhase phase)
    {
        foreach (var s in _systems.ToArray())
        {
            if (s.Phase != phase) continue;
            try { s.System.Tick(this); }
            catch (Exception e) { Logger.Error($"[Scene] {s.System.GetType().Name} failed:", e); }
        }
    }

    private void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var actions = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var a in actions)
        {
            try { a(); } catch (Exception e) { Logger.Error("[Scene] end-of-frame action failed:", e); }
        }
    }

    internal void QueueDestroy(Node node) { if (!_destroyQueue.Contains(node)) _destroyQueue.Add(node); }
    internal void QueueDestroy(Component c) { if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c); }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                Lifecycle.DestroyComponent(c);
                c.Node.RemoveComponentInternal(c);
            }
            var nodes = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var n in nodes) n.DestroyNow();
        }
    }

    // ---- host notifications ----

    public void NotifyPause(bool paused) => AsCurrent(() => Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause"));
    public void NotifyFocus(bool focused) => AsCurrent(() => Lifecycle.Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus"));
    public void NotifyQuit() => AsCurrent(() => Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit"));

    /// <summary>
    /// Runs <paramref name="action"/> at the very end of <see cref="Shutdown"/>, after every object's
    /// destroy hook: what those hooks still write (a store, a log) is closed there. Actions run in the
    /// reverse order of registration.
    /// </summary>
    public void AtShutdown(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _atShutdown.Add(action);
    }

    /// <summary>
    /// Destroys every root, the newest first (what was made later may use what was made before it, as
    /// a window uses its manager), cancels pending waits, then runs what was left for the end
    /// (<see cref="AtShutdown"/>).
    /// </summary>
    public void Shutdown() => AsCurrent(ShutdownNow);

    private void ShutdownNow()
    {
        MainLoop.Run(() =>
        {
            var roots = _roots.ToArray();
            for (var i = roots.Length - 1; i >= 0; i--) roots[i].DestroyNow();
        });
        MainLoop.CancelAll();
        MainLoop.Drain(Time.Time, Time.UnscaledTime, Time.FrameCount);
        var last = _atShutdown.ToArray();
        _atShutdown.Clear();
        MainLoop.Run(() =>
        {
            for (var i = last.Length - 1; i >= 0; i--)
            {
                try { last[i](); }
                catch (Exception e) { Logger.Error("[Scene] a shutdown action failed:", e); }
            }
        });
    }
}
