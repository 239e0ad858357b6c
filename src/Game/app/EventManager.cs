namespace PuzzleGame.App;

public delegate void MyEventHandler(IEventData? data);

public interface IEventData
{
    string Name { get; }
    object? Sender { get; }
}

public class BaseIEventData : IEventData
{
    public BaseIEventData() { }
    public BaseIEventData(object? sender) => Sender = sender;

    public virtual string Name => GetType().FullName ?? GetType().Name;
    public virtual object? Sender { get; }
}

public class EventData<T> : BaseIEventData
{
    private readonly T _data;

    public EventData(T data) => _data = data;
    public EventData(T data, object? sender) : base(sender) => _data = data;

    public T Data => _data;
}

/// <summary>
/// The string-keyed, synchronous event bus. Each name's chain is an immutable array replaced on
/// every change, so a running dispatch always finishes the chain it started with. Each game has its
/// own bus (kept in its world); code that runs with no game shares one.
/// </summary>
public sealed class EventManager
{
    private static readonly Engine.Scene.WorldLocal<EventManager> _bus = new(() => new EventManager(), writableOutsideAWorld: true);
    private static EventManager _instance => _bus.Value;
    private readonly Dictionary<string, MyEventHandler[]> _handlerDict = new(StringComparer.Ordinal);

    private EventManager() { }

    public static void AddListenner(string eventName, MyEventHandler? handler)
    {
        if (handler == null) return;
        Engine.Scene.MainThreadCheck.Check(null, "EventManager");
        var dict = _instance._handlerDict;
        dict[eventName] = dict.TryGetValue(eventName, out var chain) ? [.. chain, handler] : [handler];
    }

    public static void RemoveListenner(string eventName, MyEventHandler? handler)
    {
        if (handler == null) return;
        Engine.Scene.MainThreadCheck.Check(null, "EventManager");
        var dict = _instance._handlerDict;
        if (!dict.TryGetValue(eventName, out var chain)) return;
        var at = Array.LastIndexOf(chain, handler);
        if (at < 0) return;
        var next = new MyEventHandler[chain.Length - 1];
        Array.Copy(chain, 0, next, 0, at);
        Array.Copy(chain, at + 1, next, at, chain.Length - at - 1);
        dict[eventName] = next;
    }

    public static void Dispatch(string eventName) => Dispatch(eventName, null);

    public static void Dispatch(string eventName, IEventData? data)
    {
        Engine.Scene.MainThreadCheck.Check(null, "EventManager");
        if (!_instance._handlerDict.TryGetValue(eventName, out var chain)) return;
        foreach (var handler in chain) handler(data);
    }

    public static void ClearEvent(string eventName) => _instance._handlerDict.Remove(eventName);

    public static void Clear() => _instance._handlerDict.Clear();

    /// <summary>Handlers currently chained under a name (for diagnostics and tests).</summary>
    public static int ListenerCount(string eventName) =>
        _instance._handlerDict.TryGetValue(eventName, out var chain) ? chain.Length : 0;
}
