/*
 * Keeps the scene tree: parent and child links, active flags, component lists and the world a node
 * belongs to. SetParent does the relinking, and when the world changes it passes the new one down
 * the subtree before asking that world's Lifecycle to refresh it. Edits to a live node go through
 * MainThreadCheck first in SetActive, SetParent, AddComponent and the destroy methods for nodes.
 * Destruction of live objects is normally queued on the World and carried out late in its frame,
 * while detached ones go at once. Cloning builds a detached copy, remaps references inside it, and
 * only then attaches it.
 */
using Engine.UI;

namespace Engine.Scene;

/// <summary>
/// A scene object: a named node in a tree with ordered children, an active flag, a layout
/// rectangle and components. A node is live once it belongs to a <see cref="World"/>;
/// detached nodes run no hooks.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Node(string name = "Node")
    {
        Name = name;
        Rect = new RectBox(this);
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, not a copy: adding or removing children while enumerating it makes
    /// the enumerator throw, so copy it first if the loop edits the tree.
    /// </summary>
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public RectBox Rect { get; }
    public World? World { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Free-form tag for grouping (the game uses it for layer names and markers).</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root, so one inactive ancestor is enough to give false. Checking only this
    /// node's IsDestroyed suffices because MarkDestroyed flags a whole subtree.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>
    /// Built on each call by recursing to the root. Siblings may share a name, so a path need not
    /// be unique.
    /// </summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public void SetActive(bool active)
    {
        if (World != null) MainThreadCheck.Check(World, "The scene (" + Name + ")");
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Runs only when the flag really changed; a detached node just stores it, and SetParent or
        // World.AddRoot refreshes the subtree when it goes live.
        World?.Lifecycle.RefreshSubtree(this);
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        // Position among the parent's children, or among the world's roots when there is no
        // parent; a detached node without a parent gives 0.
        get => Parent?._children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;
        set
        {
            if (Parent != null)
            {
                var list = Parent._children;
                list.Remove(this);
                // The clamp uses the count after removal. With children A, B, C, setting A to
                // int.MaxValue leaves B, C, clamps to 2 and gives B, C, A.
                list.Insert(Math.Clamp(value, 0, list.Count), this);
                Parent.Rect.MarkLayoutDirty();
            }
            else World?.SetRootIndex(this, value);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root of the same world).
    /// With <paramref name="keepWorldPosition"/> the node stays where it is on screen.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Path}' under its own subtree.");
        // A detached node has no world yet, so the world it is about to join is checked instead.
        if ((World ?? parent?.World) is { } world) MainThreadCheck.Check(world, "The scene (" + Name + ")");
        System.Numerics.Vector3 worldPos = default;
        // Must be read before unlinking, since it is written back under the new parent once the
        // links and world are settled.
        if (keepWorldPosition) worldPos = Rect.Position;

        var oldWorld = World;
        if (Parent != null) { Parent._children.Remove(this); Parent.Rect.MarkLayoutDirty(); }
        else oldWorld?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            // The index counts after this node has left its old place, which matters when the
            // parent stays the same. The default of -1, or an index past the end, appends.
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.Rect.MarkLayoutDirty();
        }
        // A null parent keeps the old world, making the node a root there; a detached parent gives
        // null, so the subtree leaves its world.
        var newWorld = parent?.World ?? (parent == null ? oldWorld : null);
        if (parent == null && oldWorld != null) oldWorld.AddRootInternal(this, index);

        if (!ReferenceEquals(oldWorld, newWorld))
        {
            // Told before World is overwritten, while the subtree still points at the world it is
            // leaving.
            oldWorld?.Lifecycle.LeaveWorld(this);
            if (newWorld != null) SetWorldRecursive(newWorld);
            else SetWorldRecursive(null);
        }
        Rect.MarkLayoutDirty();
        if (keepWorldPosition) Rect.Position = worldPos;
        World?.Lifecycle.RefreshSubtree(this);
    }

    /// <summary>
    /// Only sets the property and runs no hooks; callers do the Lifecycle work around it.
    /// </summary>
    internal void SetWorldRecursive(World? world)
    {
        World = world;
        foreach (var c in _children) c.SetWorldRecursive(world);
    }

    public bool IsDescendantOf(Node other)
    {
        for (var n = Parent; n != null; n = n.Parent)
            if (n == other) return true;
        return false;
    }

    public Node AddChild(string name)
    {
        var n = new Node(name);
        n.SetParent(this);
        return n;
    }

    /// <summary>Finds a descendant by a slash-separated name path ("Top/Title/Label"). Inactive nodes are found too.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            // The first child with the name wins and there is no backtracking: if two children are
            // called "Top" and only the second holds "Title", "Top/Title" gives null. An empty
            // path returns this node.
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/>, but a missing node is an error naming the path.</summary>
    public Node Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"'{Path}' has no child '{path}'.");

    /// <summary>Depth-first search of the subtree (this node included) for a node with the given name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null && component.Node != this)
            throw new InvalidOperationException("Component already belongs to another node.");
        if (World != null) MainThreadCheck.Check(World, "The scene (" + Name + ")");
        component.Node = this;
        _components.Add(component);
        World?.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive ancestor above the starting node also ends the search, as the test covers
        // the whole chain upwards.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in _children) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this node itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        // Queueing does not set IsDestroyed, so GetComponent can still return the component until
        // the world works through its queue. A detached node has no queue and unlinks it at once,
        // without hooks.
        if (World != null) World.QueueDestroy(c);
        else { c.IsDestroyed = true; _components.Remove(c); }
    }

    // ---- clone and destroy ----

    /// <summary>Deep copy of this subtree (components included) placed under <paramref name="parent"/>.</summary>
    public Node Clone(Node? parent = null)
    {
        var map = new CloneMap();
        var copy = CloneDetached(map);
        // A second pass, because a component may refer to a node copied later; by now the map
        // holds every pair. Attaching comes after it, so the copy goes live with its references
        // already remapped.
        foreach (var (orig, cl) in EnumerateComponentPairs(this, copy))
            cl.RemapReferences(map);
        if (parent != null) copy.SetParent(parent);
        return copy;
    }

    private Node CloneDetached(CloneMap map)
    {
        var copy = new Node(Name) { _activeSelf = _activeSelf, Tag = Tag };
        map.Add(this, copy);
        copy.Rect.CopyFrom(Rect);
        map.Add(Rect, copy.Rect);
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneComponent();
            cc.Node = copy;
            copy._components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in _children)
        {
            var cc = child.CloneDetached(map);
            // Linked directly instead of through SetParent, as the copy has no world to notify
            // yet.
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    private static IEnumerable<(Component, Component)> EnumerateComponentPairs(Node a, Node b)
    {
        // Applies the same filter as CloneDetached so indexes line up: with X destroyed, X, Y, Z
        // was copied as Y', Z', and the pairs are Y with Y' and Z with Z'.
        var ac = a._components.Where(c => !c.IsDestroyed).ToList();
        for (var i = 0; i < ac.Count; i++) yield return (ac[i], b._components[i]);
        for (var i = 0; i < a._children.Count; i++)
            foreach (var p in EnumerateComponentPairs(a._children[i], b._children[i])) yield return p;
    }

    /// <summary>Destroys this subtree at the end of the current frame (immediately when detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (World != null) MainThreadCheck.Check(World, "The scene (" + Name + ")");
        // The node stays in the tree with IsDestroyed false until the queue runs, after the Layout
        // systems; queueing it twice has no further effect.
        if (World != null) World.QueueDestroy(this);
        else DestroyNow();
    }

    /// <summary>Destroys this subtree now: disable and destroy hooks run, then it leaves its parent.</summary>
    public void DestroyNow()
    {
        // Also covers a parent and its child queued in the same frame: destroying the parent flags
        // the child, whose own turn then ends here.
        if (IsDestroyed) return;
        if (World != null) MainThreadCheck.Check(World, "The scene (" + Name + ")");
        // The order matters: Lifecycle runs while parent, world and flags are intact, and World is
        // cleared last because RemoveRoot is reached through it.
        World?.Lifecycle.DestroySubtree(this);
        MarkDestroyed(this);
        if (Parent != null) { Parent._children.Remove(this); Parent.Rect.MarkLayoutDirty(); Parent = null; }
        else World?.RemoveRoot(this);
        SetWorldRecursive(null);
    }

    private static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var c in n._components) c.IsDestroyed = true;
        foreach (var ch in n._children) MarkDestroyed(ch);
    }

    public override string ToString() => Path;
}
