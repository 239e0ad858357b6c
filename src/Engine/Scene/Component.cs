using Engine.UI;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Hooks run in this order over a component's life:
/// <c>OnCreate</c> (once, the first time its node is active in a live world),
/// <c>OnEnable</c> (each time it becomes active and enabled),
/// <c>OnStart</c> (once, before its first <c>OnUpdate</c>),
/// <c>OnUpdate</c> and <c>OnLateUpdate</c> (every frame while active and enabled),
/// <c>OnDisable</c> (each time it stops being active or enabled, and before destroy),
/// <c>OnDestroy</c> (once, if it was created).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;

    /// <summary>The layout rectangle of the owning node.</summary>
    public RectBox Rect => Node.Rect;

    public World? World => Node.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.World?.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True while the node is active in its hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && Node.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Host notifications, delivered to every created component.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Copy of this component for a cloned node. The default is a shallow field copy; references to
    /// nodes or components inside the cloned subtree are remapped by <see cref="RemapReferences"/>.
    /// </summary>
    protected internal virtual Component CloneComponent()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.Created = copy.Started = copy.EnabledNotified = false;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Called on a fresh clone so it can point at the cloned counterparts of what the original referenced.</summary>
    protected internal virtual void RemapReferences(CloneMap map) { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}@{Node?.Path}";
}
