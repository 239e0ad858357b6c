/*
 * Runs a repeating countdown as an async loop on a world's main loop. Start resets the counters,
 * makes a new cancellation token and hands RunLoop to the loop; Stop clears isRunning and cancels
 * the token. RunLoop checks isRunning after its callbacks, so a callback may stop the timer.
 */
using Engine.Scene;

namespace PuzzleGame.Sdk;

/// <summary>
/// A cancellable timer on the main loop: ticks every 100 ms of game time with the elapsed time of the
/// current period, repeats a fixed number of periods, then completes. <see cref="Stop"/> ends it
/// without the complete call.
/// </summary>
public sealed class TuvoTimer
{
    /// <summary>
    /// Elapsed time grows by this fixed step, so periods round up to it: a duration of 250 ticks at
    /// 100, 200 and 300.
    /// </summary>
    public const int TickMilliseconds = 100;

    private readonly int durationMilliseconds;
    private readonly int repeatCount;
    private readonly Action<int>? onTimerTick;
    private readonly Action? onTimerComplete;
    private readonly Action? onRepeat;
    private readonly World? _world;
    private volatile bool isRunning;
    private volatile int elapsedMilliseconds;
    private volatile int currentRepeatCount;
    private CancellationTokenSource? _cancel;

    public TuvoTimer(int durationMilliseconds, int repeatCount, Action<int>? onTimerTick, Action? onTimerComplete, Action? onRepeat, World? world = null)
    {
        this.durationMilliseconds = durationMilliseconds;
        this.repeatCount = repeatCount;
        this.onTimerTick = onTimerTick;
        this.onTimerComplete = onTimerComplete;
        this.onRepeat = onRepeat;
        _world = world;
    }

    public bool IsRunning => isRunning;
    public int ElapsedMilliseconds => elapsedMilliseconds;
    public int CurrentRepeatCount => currentRepeatCount;

    public void Start()
    {
        if (isRunning) return;
        // Resolved before any state changes, so a missing world leaves the timer stopped and
        // startable.
        var world = _world ?? World.Current ?? throw new InvalidOperationException("TuvoTimer needs a running world.");
        elapsedMilliseconds = 0;
        currentRepeatCount = 0;
        isRunning = true;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        world.MainLoop.Run(() => _ = RunLoop(world, token));
    }

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        _cancel?.Cancel();
    }

    private async Task RunLoop(World world, CancellationToken token)
    {
        try
        {
            while (currentRepeatCount < repeatCount && isRunning)
            {
                while (elapsedMilliseconds < durationMilliseconds && isRunning)
                {
                    await world.Waits.Seconds(TickMilliseconds / 1000.0, token);
                    elapsedMilliseconds += TickMilliseconds;
                    onTimerTick?.Invoke(elapsedMilliseconds);
                }
                if (!isRunning) break;
                // Runs after each period, the last included, before the counters move: with
                // repeatCount 3 it sees CurrentRepeatCount 0, 1 and 2.
                onRepeat?.Invoke();
                elapsedMilliseconds = 0;
                currentRepeatCount += 1;
            }
            // Checked again because onRepeat may have called Stop. IsRunning is still true during
            // the complete call, so a Start from inside it returns without effect.
            if (isRunning) onTimerComplete?.Invoke();
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { SdkLog.Exception(e); }
        finally
        {
            // A later Start owns a new token; only this run's end clears the flag.
            if (!token.IsCancellationRequested) isRunning = false;
        }
    }
}
