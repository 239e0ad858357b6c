/*
 * Hands out clones of a template node and takes them back for reuse. CreatePool builds the hidden
 * root and can fill the cache; GetObj moves a node from _cacheDic to _activeObj, cloning when
 * nothing is idle, and RecycleObj moves it back or destroys it when the cache is full. Both
 * dictionaries are keyed by IdOf, so a node has the same key in either. RecycleObj checks the
 * capacity against idle nodes only; GetObj has no upper limit.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Scene objects cloned from one template and reused: idle ones wait under the pool's hidden root,
/// handed-out ones belong to their caller until recycled.
/// </summary>
public sealed class SceneObjectPool
{
    /// <summary>
    /// Weak keys let a dropped node be collected, and the table matches them by reference, so a
    /// node's own Equals is not consulted.
    /// </summary>
    private static readonly ConditionalWeakTable<Node, StrongBox<int>> Ids = new();
    private static int _nextId;

    private int _capacity = 10;
    private Node _template = null!;
    private Node? _root;
    private Dictionary<int, Node> _cacheDic = new();
    private readonly Dictionary<int, Node> _activeObj = new();
    private readonly List<Node> _tmpList = new();
    private Action<Node>? _onInit;
    private Action<Node>? _onRecycle;

    public int Capacity => _capacity;
    public int CachedCount => _cacheDic.Count;
    public int ActiveCount => _activeObj.Count;
    public Node? Root => _root;

    /// <summary>A key unique per live object (the pool never compares objects by value).</summary>
    internal static int IdOf(Node node) =>
        Ids.GetValue(node, _ => new StrongBox<int>(Interlocked.Increment(ref _nextId))).Value;

    public static SceneObjectPool CreatePool(Node template, int capacity, bool isPreLoad)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = template.World ?? World.Current ?? throw new InvalidOperationException("A pool needs a running world.");
        var pool = new SceneObjectPool
        {
            _template = template,
            _capacity = capacity,
            _cacheDic = new Dictionary<int, Node>(Math.Max(0, capacity)),
        };
        pool._root = world.CreateRoot(template.Name + " [Pool]");
        pool._root.SetActive(false);
        if (isPreLoad) pool.PreLoad(true);
        return pool;
    }

    public void PreLoad(bool worldPositionStays)
    {
        for (var i = 0; i < _capacity; i++)
        {
            var clone = _template.Clone();
            clone.SetParent(_root, worldPositionStays);
            _cacheDic[IdOf(clone)] = clone;
        }
    }

    public void OnInit(Action<Node>? callback) => _onInit = callback;
    public void OnRecycle(Action<Node>? callback) => _onRecycle = callback;

    public Node GetObj(Node? parent, bool worldPositionStays)
    {
        Node obj;
        if (_cacheDic.Count == 0) obj = _template.Clone();
        else
        {
            var first = _cacheDic.First();
            _cacheDic.Remove(first.Key);
            // A cached node may have been destroyed while idle; it is dropped and one fresh clone
            // takes its place, without trying the next idle entry.
            obj = first.Value.IsDestroyed ? _template.Clone() : first.Value;
        }
        _activeObj[IdOf(obj)] = obj;
        if (parent != null) obj.SetParent(parent, worldPositionStays);
        else if (obj.World == null) (_root?.World ?? World.Current)?.AddRoot(obj);
        else obj.SetParent(null, worldPositionStays);
        if (!obj.ActiveSelf) obj.SetActive(true);
        obj.Rect.LocalScale = Vector3.One;
        // Runs last, once the node is parented, active and at scale 1, so the callback can
        // override those settings.
        _onInit?.Invoke(obj);
        return obj;
    }

    public bool RecycleObj(Node? obj)
    {
        if (obj == null || obj.IsDestroyed) return false;
        var key = IdOf(obj);
        _activeObj.Remove(key);
        // With capacity 10 and 10 idle, an 11th node is destroyed and the result is false; the
        // ContainsKey test spares a node that is already idle in the cache.
        if (_cacheDic.Count >= _capacity)
        {
            if (!_cacheDic.ContainsKey(key)) obj.Destroy();
            return false;
        }
        _onRecycle?.Invoke(obj);
        _cacheDic[key] = obj;
        obj.SetParent(_root, true);
        return true;
    }

    public void RecycleAll()
    {
        _tmpList.Clear();
        // Works on a snapshot, because RecycleObj removes entries from _activeObj as the loop
        // runs.
        _tmpList.AddRange(_activeObj.Values);
        foreach (var obj in _tmpList)
            if (!RecycleObj(obj)) break;
        _activeObj.Clear();
        _tmpList.Clear();
    }

    public void Destroy()
    {
        if (_root != null && !_root.IsDestroyed) _root.Destroy();
        _cacheDic.Clear();
    }
}
