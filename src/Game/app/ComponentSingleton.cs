using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Base of the managers that live as a component on a scene object. The first component of a type
/// to be created stays; a later copy removes its own object the moment it is created.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    private static T? _instance;

    private static bool Alive(T? c) => c != null && !c.IsDestroyed && !c.Node.IsDestroyed && c.Node.World != null;

    public static T Instance
    {
        get
        {
            if (Alive(_instance)) return _instance!;
            _instance = null;
            var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running world.");
            var found = world.FindFirst<T>();
            if (found != null && Alive(found)) _instance = found;
            if (_instance == null)
            {
                var node = world.CreateRoot(typeof(T).Name);
                var created = node.AddComponent<T>();
                // A node added to a live world creates its components at once, which registers them.
                _instance ??= created;
            }
            return _instance!;
        }
    }

    /// <summary>True when an instance is registered and its object still exists.</summary>
    public static bool HasInstance => Alive(_instance);

    protected override void OnCreate()
    {
        if (_instance != null && !ReferenceEquals(_instance, this) && Alive(_instance))
        {
            Node.DestroyNow();
            return;
        }
        _instance = (T)this;
    }

    internal static void ResetInstance() => _instance = null;
}
