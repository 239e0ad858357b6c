namespace PuzzleGame.Sdk;

public enum UpdaterState { Prepare = 0, Running = 1, Pause = 2, Kill = 3 }

/// <summary>A participant of the SDK's per-frame pass.</summary>
public interface IUpdater
{
    UpdaterState State { get; }
    void Start();
    void OnUpdate();
}

/// <summary>
/// The hand-over point from other threads to the main thread: any thread adds actions, the main thread
/// runs them once per frame in the order they were added. An action added during a drain runs in the
/// same drain. A throwing action is logged and the drain goes on with the next one.
/// </summary>
public sealed class ThreadHandler : IUpdater
{
    private readonly object _lock = new();
    private Queue<Action>? _actions;
    private UpdaterState _state = UpdaterState.Prepare;

    public Queue<Action> Actions
    {
        get { lock (_lock) return _actions ??= new Queue<Action>(10); }
    }

    public UpdaterState State => _state;

    public int Count { get { lock (_lock) return _actions?.Count ?? 0; } }

    public void Start() => _state = UpdaterState.Running;

    public void AddAction(Action? action)
    {
        if (action == null) return;
        lock (_lock) (_actions ??= new Queue<Action>(10)).Enqueue(action);
    }

    public void OnUpdate()
    {
        while (true)
        {
            Action next;
            lock (_lock)
            {
                if (_actions == null || _actions.Count == 0) return;
                next = _actions.Dequeue();
            }
            // Invoked outside the lock, so an action may add actions without blocking.
            try { next(); }
            catch (Exception e) { TuvoSDK.LogEx(e); }
        }
    }
}
