using System.Collections;
using Engine.Timing;

namespace PuzzleGame.App;

/// <summary>Yielded by a routine: resume after this many seconds of game time (time scale applies).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after this many frames.</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>Yielded by a routine: resume on the first frame the condition holds.</summary>
public sealed class WaitWhileFalse(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A started routine; pass it to Stop.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(IEnumerator routine) => Routine = routine;
    internal IEnumerator Routine { get; }
    internal double Deadline;
    internal long ResumeFrame;
    internal long StartedFrame;
    internal Func<bool>? Condition;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines (iterators yielding waits) across frames. A routine runs at once up to its first
/// wait; a wait never resolves in the frame it began, so a zero wait resumes on the next frame.
/// A routine that throws ends there and is logged; the others go on.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();

    public int Count => _running.Count;

    public RoutineHandle Start(IEnumerator routine, GameTime time)
    {
        var handle = new RoutineHandle(routine);
        _running.Add(handle);
        Advance(handle, time);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle == null) return;
        handle.IsRunning = false;
        _running.Remove(handle);
    }

    public void Stop(IEnumerator? routine)
    {
        if (routine == null) return;
        foreach (var h in _running.ToArray())
            if (ReferenceEquals(h.Routine, routine)) Stop(h);
    }

    public void StopAll()
    {
        foreach (var h in _running) h.IsRunning = false;
        _running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame.</summary>
    public void Tick(GameTime time)
    {
        if (_running.Count == 0) return;
        foreach (var h in _running.ToArray())
        {
            if (!h.IsRunning || !IsDue(h, time)) continue;
            Advance(h, time);
        }
    }

    private static bool IsDue(RoutineHandle h, GameTime time)
    {
        if (time.FrameCount <= h.StartedFrame) return false;
        if (h.Condition != null) return h.Condition();
        return time.FrameCount >= h.ResumeFrame && time.Time >= h.Deadline - 1e-9;
    }

    private void Advance(RoutineHandle h, GameTime time)
    {
        bool more;
        try { more = h.Routine.MoveNext(); }
        catch (Exception e)
        {
            Log.E("Routine failed: " + e);
            more = false;
        }
        if (!h.IsRunning) return;
        if (!more)
        {
            h.IsRunning = false;
            _running.Remove(h);
            return;
        }
        h.StartedFrame = time.FrameCount;
        h.Condition = null;
        h.Deadline = double.NegativeInfinity;
        h.ResumeFrame = 0;
        switch (h.Routine.Current)
        {
            // A float period read as its decimal value: 0.1f widened as is would be a hair over 0.1 and
            // end the wait a frame late against the double clock.
            case WaitSeconds s: h.Deadline = time.Time + (double)(decimal)s.Seconds; break;
            case WaitFrames f: h.ResumeFrame = time.FrameCount + f.Frames; break;
            case WaitWhileFalse c: h.Condition = c.Condition; break;
        }
    }
}
