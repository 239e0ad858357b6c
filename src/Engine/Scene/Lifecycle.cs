/*
 * Drives component hooks from the Created, EnabledNotified and Started flags kept on each
 * component. Refresh compares the wanted state with those flags and fires the hooks for the
 * difference, while StartAndUpdate and LateUpdate run over snapshots of the shared live list.
 * Leaving the world or being destroyed marks that list for compaction, which waits for the next
 * StartAndUpdate.
 */
using Engine.Logging;

namespace Engine.Scene;

/// <summary>Calls component hooks at the right moments and keeps the list of live components.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _live = new();
    private bool _compactNeeded;

    public Lifecycle(World world) => _world = world;

    public int LiveCount => _live.Count;

    public void ComponentAdded(Component c)
    {
        _live.Add(c);
        Refresh(c);
    }

    public void RefreshComponent(Component c) => Refresh(c);

    public void RefreshSubtree(Node node)
    {
        if (node.World != _world) return;
        foreach (var c in node.Components.ToArray()) Register(c);
        foreach (var child in node.Children.ToArray()) RefreshSubtree(child);
    }

    private void Register(Component c)
    {
        // A component on an inactive node stays uncreated yet may already be listed, so Contains
        // stops a repeated refresh from adding it again.
        if (!c.Created && !c.IsDestroyed && !_live.Contains(c) && c.Node.World == _world)
            _live.Add(c);
        Refresh(c);
    }

    private void Refresh(Component c)
    {
        if (c.IsDestroyed || c.Node.World != _world) return;
        var active = c.Node.ActiveInHierarchy;
        if (active && !c.Created)
        {
            // Set before the hook runs, so a refresh triggered inside OnCreate, or an OnCreate
            // that throws, does not cause a second call.
            c.Created = true;
            Invoke(c, static x => x.OnCreate(), "OnCreate");
        }
        // Worked out after OnCreate, because that hook may disable or destroy its own component,
        // and OnEnable must then be skipped.
        var wanted = active && c.Enabled && !c.IsDestroyed;
        if (wanted && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!wanted && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    public void LeaveWorld(Node node)
    {
        foreach (var c in node.Components)
            if (c.EnabledNotified) { c.EnabledNotified = false; Invoke(c, static x => x.OnDisable(), "OnDisable"); }
        foreach (var ch in node.Children) LeaveWorld(ch);
        _compactNeeded = true;
    }

    /// <summary>
    /// Descendants are destroyed first, so a parent's components get OnDestroy after those below
    /// them.
    /// </summary>
    public void DestroySubtree(Node node)
    {
        foreach (var ch in node.Children.ToArray()) DestroySubtree(ch);
        foreach (var c in node.Components.ToArray()) DestroyComponent(c);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified) { c.EnabledNotified = false; Invoke(c, static x => x.OnDisable(), "OnDisable"); }
        if (c.Created) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        _compactNeeded = true;
    }

    public void StartAndUpdate()
    {
        Compact();
        // Hooks may add components while this runs; those miss the snapshot and get OnStart on a
        // later call.
        var snapshot = _live.ToArray();
        foreach (var c in snapshot)
        {
            if (!c.Started && c.IsActiveAndEnabled && c.Node.World == _world)
            {
                c.Started = true;
                Invoke(c, static x => x.OnStart(), "OnStart");
            }
        }
        // A second loop, so eligible components have all had OnStart before the first OnUpdate;
        // state is checked again because an earlier hook may have disabled or destroyed this one.
        foreach (var c in snapshot)
            if (c.Started && c.IsActiveAndEnabled && c.Node.World == _world)
                Invoke(c, static x => x.OnUpdate(), "OnUpdate");
    }

    public void LateUpdate()
    {
        foreach (var c in _live.ToArray())
            if (c.Started && c.IsActiveAndEnabled && c.Node.World == _world)
                Invoke(c, static x => x.OnLateUpdate(), "OnLateUpdate");
    }

    public void Broadcast(Action<Component> hook, string name)
    {
        foreach (var c in _live.ToArray())
            if (c.Created && !c.IsDestroyed && c.Node.World == _world) Invoke(c, hook, name);
    }

    private void Compact()
    {
        if (!_compactNeeded) return;
        _live.RemoveAll(c => c.IsDestroyed || c.Node.World != _world);
        _compactNeeded = false;
    }

    private static void Invoke(Component c, Action<Component> hook, string name)
    {
        // Logging instead of rethrowing lets the remaining components run, and lets
        // DestroyComponent go on to set IsDestroyed.
        try { hook(c); }
        catch (Exception e) { Logger.Error($"[Scene] {name} of {c} failed:", e); }
    }
}
