using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>How a looping tween begins each pass after the first: from its start again, or backwards.</summary>
public enum LoopMode { Restart, Yoyo }

/// <summary>
/// A running value animation. It is advanced by its world's <see cref="TweenRunner"/> from the frame after
/// the one it was made in, waits <see cref="Delay"/> once, then plays <see cref="Loops"/> passes of
/// <see cref="Duration"/>. Start values are read when the delay is over, not when the tween is made.
/// A tween that completes fires <c>OnUpdate</c>, <c>OnComplete</c>, then <c>OnKill</c>; one that is killed
/// (by <see cref="Kill"/>, or because its target was destroyed) fires only <c>OnKill</c>.
/// A callback that throws is logged and the tween carries on; a getter or setter that throws kills it.
/// </summary>
public abstract class Tween
{
    // Completion is judged with a little slack: 60 frames of 1/60 s add up to a hair under one second.
    internal const double Slack = 1e-6;

    private readonly double _duration;
    private Action? _onComplete, _onUpdate, _onKill;
    private TaskCompletionSource? _done;
    private double _position;
    private int _renderedLoop;
    private bool _begun, _completedRun, _everCompleted, _seeking, _pendingComplete;

    private protected Tween(TweenRunner runner, double duration)
    {
        Runner = runner;
        _duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
        Ease = runner.DefaultEase;
        CreatedFrame = runner.World.Time.FrameCount;
        runner.Register(this);
    }

    public TweenRunner Runner { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public virtual double Duration => _duration;

    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    /// <summary>Advanced by real time, so a time scale of 0 does not hold it. Ignored inside a sequence,
    /// which carries its tweens on its own clock.</summary>
    public bool Unscaled { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>The curve used instead of <see cref="Ease"/>, read over times 0 to 1; null when an ease is set.</summary>
    public Curve? EaseCurve { get; private set; }

    /// <summary>What the tween animates. When it is a node or a component and gets destroyed, the tween
    /// is killed before it would touch it again.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence that plays this tween, or null for a tween the runner plays itself.</summary>
    public TweenSequence? Owner { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True once the tween has played to its end.</summary>
    public bool IsComplete => _everCompleted;

    /// <summary>Seconds played so far, the delay included.</summary>
    public double Elapsed => _position;

    internal long CreatedFrame { get; }
    internal bool HasBegun => _begun;
    internal bool HasAdvanced => _begun || _position > 0;

    /// <summary>Delay plus every pass; infinite for an endless tween.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Loops;

    // ---- settings ----

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        EaseCurve = null;
        return this;
    }

    public Tween SetEase(Curve curve)
    {
        EaseCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary><paramref name="count"/> passes (0 counts as 1, below 0 is endless).</summary>
    public Tween SetLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (count < 0 && Owner != null)
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever; the sequence would never end.");
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopMode = mode;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run once the tween has reached its end (inside a restarting sequence, at
    /// the end of every pass of the sequence).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Adds a callback run after every frame's new value has been applied.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Adds a callback run once when the tween stops for good, completed or not.</summary>
    public Tween OnKill(Action callback)
    {
        _onKill += callback;
        return this;
    }

    // ---- control ----

    /// <summary>Holds the tween where it is. Inside a sequence only the sequence can be paused.</summary>
    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and fires
    /// <c>OnComplete</c>; without, it stays where it is and <c>OnComplete</c> never fires.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        Die(false);
    }

    /// <summary>Jumps to the end, firing every callback on the way, and stops. An endless tween finishes the
    /// pass it is in. Called from the tween's own callback, it takes effect when the current step ends.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (_seeking) { _pendingComplete = true; return; }
        if (Loops >= 0)
        {
            SeekTo(Span, fire: true);
        }
        else
        {
            Guarded(() =>
            {
                if (IsTargetGone) { Die(false); return; }
                if (!_begun) { _begun = true; Begin(); }
                RenderPass(_renderedLoop, Duration, fire: true);
                if (IsActive) Invoke(_onUpdate, "update");
                if (IsActive) MarkCompleted(fire: true);
            });
        }
        // A nested tween completed by hand is done with; the sequence plays on without it.
        if (IsActive && Owner != null) Die(IsComplete);
    }

    /// <summary>
    /// A task that finishes when the tween completes. When the tween is killed without completing (by hand,
    /// or with its target or its sequence) the task is cancelled, so code awaiting it does not run on into a
    /// torn-down screen. Code that awaited on the main loop resumes on it.
    /// </summary>
    public Task AwaitCompletion()
    {
        if (_everCompleted) return Task.CompletedTask;
        if (!IsActive) return Task.FromCanceled(new CancellationToken(canceled: true));
        _done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _done.Task;
    }

    // ---- what each kind of tween does ----

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies progress <paramref name="eased"/> (0 at the start, 1 at the end, beyond for
    /// overshooting eases).</summary>
    protected abstract void Apply(float eased, bool fire);

    /// <summary>True when every pass must be played through (a sequence's callbacks), not only the last one.</summary>
    private protected virtual bool ReplaysEveryLoop => false;

    /// <summary>A restarting pass begins after the one just played to its end.</summary>
    private protected virtual void LoopRestarted() { }

    private protected virtual void OnDied() { }

    // ---- stepping ----

    internal bool IsTargetGone => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed || c.Node is null || c.Node.IsDestroyed,
        _ => false,
    };

    /// <summary>One frame of the runner.</summary>
    internal void Advance(double delta)
    {
        if (!IsActive) return;
        if (IsTargetGone) { Die(false); return; }
        SeekTo(_position + delta, fire: true);
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds from its start (delay included).
    /// Without <paramref name="fire"/> values change but no callback runs (a yoyo sequence going back).</summary>
    internal void SeekTo(double time, bool fire)
    {
        if (!IsActive) return;
        if (IsTargetGone) { Die(false); return; }
        _seeking = true;
        try { SeekCore(time, fire); }
        catch (Exception e)
        {
            Logger.Error($"[Tween] {Describe()} failed and was killed:", e);
            _seeking = false;
            Die(false);
        }
        finally { _seeking = false; }
        if (_pendingComplete && IsActive)
        {
            _pendingComplete = false;
            Complete();
        }
    }

    private void SeekCore(double time, bool fire)
    {
        var forward = time >= _position;
        _position = time;
        if (time < Delay - Slack)
        {
            if (_begun && !forward)
            {
                _renderedLoop = 0;
                _completedRun = false;
                RenderPass(0, 0, fire: false);
            }
            return;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!IsActive) return;
        }

        var t = Math.Max(0, time - Delay);
        var duration = Duration;
        var done = Loops >= 0 && t >= duration * Loops - Slack;
        int loop;
        double local;
        if (done) { loop = Loops - 1; local = duration; }
        else if (duration <= 0) { loop = 0; local = 0; }
        else
        {
            var whole = Math.Floor((t + 1e-9) / duration);
            loop = whole >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)whole;
            local = Math.Max(0, t - loop * duration);
        }

        if (ReplaysEveryLoop)
        {
            while (_renderedLoop < loop)
            {
                RenderPass(_renderedLoop, duration, fire);
                if (!IsActive) return;
                _renderedLoop++;
                if (LoopMode == LoopMode.Restart) LoopRestarted();
            }
        }
        _renderedLoop = loop;
        RenderPass(loop, local, fire);
        if (!IsActive) return;
        if (fire) Invoke(_onUpdate, "update");
        if (!IsActive) return;
        if (done)
        {
            if (!_completedRun) { _completedRun = true; MarkCompleted(fire); }
        }
        else _completedRun = false;
    }

    private void RenderPass(int loop, double local, bool fire)
    {
        var duration = Duration;
        var linear = duration > 0 ? (float)Math.Clamp(local / duration, 0, 1) : 1f;
        if (LoopMode == LoopMode.Yoyo && (loop & 1) == 1) linear = 1f - linear;
        var eased = EaseCurve?.Evaluate(linear) ?? Easing.Evaluate(Ease, linear);
        Apply(eased, fire);
    }

    private void MarkCompleted(bool fire)
    {
        _everCompleted = true;
        if (fire) Invoke(_onComplete, "complete");
        _done?.TrySetResult();
        if (Owner == null) Die(true);
    }

    /// <summary>Back to the first frame, ready to play again from the start (a restarting sequence's next pass).
    /// Start values read before are kept.</summary>
    internal virtual void Rewind()
    {
        if (!IsActive) return;
        _position = 0;
        _renderedLoop = 0;
        _completedRun = false;
        if (_begun) Guarded(() => RenderPass(0, 0, fire: false));
    }

    internal void Die(bool completed)
    {
        if (!IsActive) return;
        IsActive = false;
        if (completed || _everCompleted) _done?.TrySetResult();
        else _done?.TrySetCanceled();
        Invoke(_onKill, "kill");
        OnDied();
    }

    private void Guarded(Action body)
    {
        try { body(); }
        catch (Exception e)
        {
            Logger.Error($"[Tween] {Describe()} failed and was killed:", e);
            Die(false);
        }
    }

    private protected void Invoke(Action? callback, string which)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Logger.Error($"[Tween] {which} callback of {Describe()} failed:", e); }
    }

    private string Describe() => Target == null ? GetType().Name : $"{GetType().Name} on {Target}";
}
