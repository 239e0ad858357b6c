using System.Runtime.CompilerServices;

namespace Engine.Scene;

/// <summary>
/// A value every world keeps for itself, for code that has no node at hand: it reads and writes the
/// value of the world it runs for (<see cref="World.Current"/>), so two games never see each other's,
/// and a value set for one game ends with its world. With no current world there is one value for the
/// process: it can be read (the initial value), and written only when <c>writableOutsideAWorld</c>
/// is set (code that runs with no game, as a tool does); otherwise such a write throws, since it would
/// outlive every game. <see cref="WorldLocals.ResetProcessValues"/> puts every process value back.
/// </summary>
public sealed class WorldLocal<T>
{
    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private readonly Func<T> _initial;
    private readonly bool _writableOutside;
    private readonly ConditionalWeakTable<World, Box> _values = new();
    private readonly object _outsideLock = new();
    private Box? _outside;

    public WorldLocal(Func<T> initial, bool writableOutsideAWorld = false)
    {
        ArgumentNullException.ThrowIfNull(initial);
        _initial = initial;
        _writableOutside = writableOutsideAWorld;
        if (writableOutsideAWorld) WorldLocals.Add(ResetOutside);
    }

    /// <summary>The current world's value (the process's one when no world is current).</summary>
    public T Value
    {
        get => Current().Value;
        set
        {
            var world = World.Current;
            if (world == null && !_writableOutside)
                throw new InvalidOperationException($"A {typeof(T).Name} set with no world running would outlive every game; set it for a world.");
            (world == null ? Outside() : BoxOf(world)).Value = value;
        }
    }

    /// <summary>The value of <paramref name="world"/>.</summary>
    public T Of(World world) => BoxOf(world).Value;

    /// <summary>Sets the value of <paramref name="world"/>, whichever world is current.</summary>
    public void Set(World world, T value) => BoxOf(world).Value = value;

    /// <summary>Puts the value back to its initial one: the current world's, or the process's with none current.</summary>
    public void Reset()
    {
        var world = World.Current;
        if (world != null) BoxOf(world).Value = _initial();
        else lock (_outsideLock) _outside = null;
    }

    private void ResetOutside()
    {
        lock (_outsideLock) _outside = null;
    }

    private Box Current() => World.Current is { } world ? BoxOf(world) : Outside();

    private Box BoxOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return _values.GetValue(world, _ => new Box(_initial()));
    }

    private Box Outside()
    {
        var box = Volatile.Read(ref _outside);
        if (box != null) return box;
        lock (_outsideLock) return _outside ??= new Box(_initial());
    }
}

/// <summary>The process values of the world-local values that may be written with no world current.</summary>
public static class WorldLocals
{
    private static readonly object Lock = new();
    private static readonly List<Action> Resets = new();

    internal static void Add(Action reset)
    {
        lock (Lock) Resets.Add(reset);
    }

    /// <summary>Puts back every value read and written with no world current, as a fresh process has them.</summary>
    public static void ResetProcessValues()
    {
        Action[] all;
        lock (Lock) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
