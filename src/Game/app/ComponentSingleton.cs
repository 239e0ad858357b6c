using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Base of the managers that live as a component on a scene object, one per game: the first component
/// of a type created in a world stays that world's; a later copy in the same world removes its own
/// object the moment it is created. <see cref="Instance"/> is the one of the caller's game.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    private static readonly WorldLocal<T?> _instance = new(() => null, writableOutsideAWorld: true);

    private static bool Alive(T? c) => c != null && !c.IsDestroyed && !c.Node.IsDestroyed && c.Node.World != null;

    public static T Instance
    {
        get
        {
            var current = _instance.Value;
            if (Alive(current)) return current!;
            var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running world.");
            _instance.Set(world, null);
            var found = world.FindFirst<T>();
            if (found != null && Alive(found)) _instance.Set(world, found);
            if (_instance.Of(world) == null)
            {
                var node = world.CreateRoot(typeof(T).Name);
                var created = node.AddComponent<T>();
                // A node added to a live world creates its components at once, which registers them.
                if (_instance.Of(world) == null) _instance.Set(world, created);
            }
            return _instance.Of(world)!;
        }
    }

    /// <summary>True when the caller's game has an instance registered and its object still exists.</summary>
    public static bool HasInstance => Alive(_instance.Value);

    protected override void OnCreate()
    {
        var world = Node.World;
        if (world == null) return;
        var registered = _instance.Of(world);
        if (registered != null && !ReferenceEquals(registered, this) && Alive(registered))
        {
            Node.DestroyNow();
            return;
        }
        _instance.Set(world, (T)this);
    }

    internal static void ResetInstance() => _instance.Reset();
}
