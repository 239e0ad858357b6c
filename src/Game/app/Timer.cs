using System.Collections;

namespace PuzzleGame.App;

/// <summary>
/// Timeouts, intervals and next-frame waits on the main loop, each known by an id (1, 2, 3, ...;
/// never reused) that its owner keeps to stop it. Game time drives them, so time scale 0 holds them.
/// </summary>
public sealed class Timer : Singleton<Timer>
{
    private int id;
    private readonly Dictionary<int, RoutineHandle> timerMap = new();

    public int SetTimeout(float seconds, Action? action) => Create(myId => TimeoutRoutine(myId, seconds, action));

    public int SetInterval(float seconds, Action? action) => SetInterval(new WaitSeconds(seconds), action);

    public int SetInterval(WaitSeconds wait, Action? action) => Create(myId => IntervalRoutine(myId, wait, action));

    public int WaitFrame(Action? action) => Create(myId => FrameRoutine(myId, action));

    public void Stop(int timerId)
    {
        Engine.Scene.MainThreadCheck.Check(null, "Timer");
        if (!timerMap.Remove(timerId, out var handle)) return;
        Coroutiner.Stop(handle);
    }

    /// <summary>
    /// Completes <paramref name="seconds"/> after the call. Cancelling the token stops the timer and the
    /// task then never completes: the code after the await is abandoned, neither run nor failed.
    /// </summary>
    public Task SetTimeoutAsync(float seconds, CancellationToken? token = null) =>
        Await(done => SetTimeout(seconds, done), token);

    public Task WaitFrameAsync(CancellationToken? token = null) => Await(WaitFrame, token);

    public bool IsRunning(int timerId) => timerMap.ContainsKey(timerId);

    private async Task Await(Func<Action, int> start, CancellationToken? token)
    {
        var source = new TaskCompletionSource();
        var timerId = start(() => source.TrySetResult());
        CancellationTokenRegistration registration = default;
        if (token is { } t) registration = t.Register(() => Stop(timerId));
        await source.Task;
        await registration.DisposeAsync();
    }

    private int Create(Func<int, IEnumerator> routine)
    {
        Engine.Scene.MainThreadCheck.Check(null, "Timer");
        var myId = ++id;
        var handle = Coroutiner.Start(routine(myId));
        if (handle.IsRunning) timerMap[myId] = handle;
        return myId;
    }

    private IEnumerator TimeoutRoutine(int myId, float seconds, Action? action)
    {
        yield return new WaitSeconds(seconds);
        if (!timerMap.Remove(myId)) yield break;
        action?.Invoke();
    }

    private IEnumerator FrameRoutine(int myId, Action? action)
    {
        yield return null;
        if (!timerMap.Remove(myId)) yield break;
        action?.Invoke();
    }

    private IEnumerator IntervalRoutine(int myId, WaitSeconds wait, Action? action)
    {
        while (true)
        {
            yield return wait;
            if (!timerMap.ContainsKey(myId)) yield break;
            try { action?.Invoke(); }
            catch
            {
                // The routine ends with the exception; its id must not look live afterwards.
                timerMap.Remove(myId);
                throw;
            }
        }
    }
}
