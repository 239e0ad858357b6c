/*
 * Checks when tweens start, advance, finish and call back, by stepping a headless host frame by
 * frame and reading the float that a tween writes. Each test builds its own Fixture, so the world,
 * the runner and the value are not shared between tests. Time passes only inside Step, so a test
 * changes state between steps and then asserts on it. Durations turn into frame counts at 1/60 s:
 * a tween of one second takes 60 steps. Checks at the end of a tween are mostly exact, while
 * values on the way get a tolerance for float rounding.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>A float the tweens write into, with the runner of a fresh headless host (fixed 1/60 s step).</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public float Value;
        /// <summary>
        /// Looked up through the host's world, so tweens made here advance when that host is
        /// stepped.
        /// </summary>
        public TweenRunner Runner => TweenRunner.Of(Host.World);
        /// <summary>
        /// Linear ease makes expected values simple: start plus the distance times elapsed over
        /// duration, so 15 frames of a one-second tween from 0 to 10 give 2.5. The cast restores
        /// the typed tween that SetEase's return type hides.
        /// </summary>
        public ValueTween<float> To(float end, float duration) =>
            (ValueTween<float>)Runner.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Linear_tween_is_half_way_at_half_time_and_exactly_at_the_end_when_it_completes()
    {
        using var f = new Fixture();
        var completed = 0;
        var tween = f.To(10f, 1f).OnComplete(() => completed++);

        f.Host.Step(30);
        Assert.Equal(5f, f.Value, 3);
        Assert.True(tween.IsPlaying);

        // Frame 59 of 60: the value is near 9.83 and the tween must still be active.
        f.Host.Step(29);
        Assert.True(tween.IsActive);
        Assert.NotEqual(10f, f.Value);

        // The 60th step. The comparison has no tolerance, so the end value itself must be written,
        // not a sum of rounded steps.
        f.Host.Step();
        Assert.Equal(10f, f.Value);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);

        f.Value = 3f;
        f.Host.Step(5);
        Assert.Equal(3f, f.Value);   // a finished tween writes nothing more
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        using var f = new Fixture();
        f.Value = 100f;
        var tween = f.To(0f, 1f).SetDelay(0.5f);

        // The delay is 30 frames, so after 29 the tween has one frame left to wait and must not
        // have written.
        f.Host.Step(29);
        Assert.Equal(100f, f.Value);
        f.Value = 20f;                 // changed during the delay: the tween starts from here
        // One step ends the delay and 30 more play half of the second, so going from 20 to 0 gives
        // 10. Had the start been read at creation, the value would be 50.
        f.Host.Step(1 + 30);
        Assert.Equal(20f, ((ValueTween<float>)tween).StartValue);
        Assert.Equal(10f, f.Value, 3);
        f.Host.Step(30);
        Assert.Equal(0f, f.Value);
        Assert.False(tween.IsActive);
    }

    private sealed class Starter : Engine.Scene.Component
    {
        public Func<Tween>? Make;
        public Tween? Made;
        protected internal override void OnUpdate()
        {
            // Made doubles as the guard: once a tween exists, later updates leave it alone, so the
            // test follows a single tween.
            if (Made == null && Make != null) Made = Make();
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_from_the_next_frame()
    {
        using var f = new Fixture();
        float fromUpdate = 0f, fromCallback = 0f;
        // One made in a component's update (before the runner's pass), one from a callback inside the pass:
        // neither may take the frame's step it was made in.
        var starter = f.Host.World.CreateRoot("starter").AddComponent<Starter>();
        // Two frames long, so one counted step shows as exactly one half.
        starter.Make = () => f.Runner.To(() => fromUpdate, v => fromUpdate = v, 1f, 2f / 60f).SetEase(Ease.Linear);
        Tween? inner = null;
        // This outer tween lasts a single frame, so its completion callback runs within the first
        // step and creates the inner tween there.
        f.To(1f, 1f / 60f).OnComplete(() =>
            inner = f.Runner.To(() => fromCallback, v => fromCallback = v, 1f, 2f / 60f).SetEase(Ease.Linear));
        f.Host.Step();
        Assert.NotNull(inner);
        Assert.NotNull(starter.Made);
        // Had either tween taken the step it was made in, it would already stand at 0.5.
        Assert.Equal((0f, 0f), (fromUpdate, fromCallback));
        f.Host.Step();
        Assert.Equal(0.5f, fromUpdate, 4);
        Assert.Equal(0.5f, fromCallback, 4);
        f.Host.Step();
        Assert.Equal((1f, 1f), (fromUpdate, fromCallback));
    }

    [Theory]
    [InlineData(false, 0f)]   // scaled: time scale 0 holds it
    [InlineData(true, 1f)]    // unscaled: real time runs on
    public void Time_scale_zero_freezes_scaled_tweens_only(bool unscaled, float expected)
    {
        using var f = new Fixture();
        f.Host.World.Time.TimeScale = 0;
        var tween = f.To(1f, 0.5f).SetUnscaled(unscaled);
        f.Host.Step(30);
        Assert.Equal(expected, f.Value);
        // After 30 frames the unscaled tween has used up its 0.5 s and is over, while the scaled
        // one has not moved and stays active.
        Assert.Equal(!unscaled, tween.IsActive);
    }

    [Fact]
    public void Time_scale_two_plays_a_scaled_tween_twice_as_fast()
    {
        using var f = new Fixture();
        f.Host.World.Time.TimeScale = 2;
        var tween = f.To(1f, 1f);
        // 30 frames at double speed are 30 × 2/60 = 1 s of scaled time, the whole duration.
        f.Host.Step(30);
        Assert.Equal(1f, f.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_end_where_the_last_pass_ends()
    {
        using var f = new Fixture();
        // Three passes of 30 frames each: up during frames 1 to 30, down during 31 to 60, up again
        // during 61 to 90.
        var tween = f.To(1f, 0.5f).SetLoops(3, LoopMode.Yoyo);
        var seen = new List<float>();
        tween.OnUpdate(() => seen.Add(f.Value));

        f.Host.Step(15);
        Assert.Equal(0.5f, f.Value, 3);          // first pass, forwards
        f.Host.Step(30);
        Assert.Equal(0.5f, f.Value, 3);          // second pass, backwards at its middle
        // Skips the 30 updates of the first pass. What remains comes from frames 31 to 45, where
        // each value must be lower than the one before.
        var back = seen.Skip(30).ToArray();
        Assert.True(back.Zip(back.Skip(1)).All(p => p.Second < p.First));
        f.Host.Step(15);
        Assert.Equal(0f, f.Value, 4);            // back at the start when the second pass ends
        f.Host.Step(30);
        Assert.Equal(1f, f.Value);               // odd number of passes ends at the end
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_pass()
    {
        using var f = new Fixture();
        var tween = f.To(1f, 0.5f).SetLoops(2);
        // 33 frames are 0.55 s. The first pass uses 0.5 s, and the remaining 0.05 s of 0.5 s is a
        // tenth of the way. The time left over at a pass end must therefore carry into the next
        // pass.
        f.Host.Step(33);
        Assert.Equal(0.1f, f.Value, 3);          // 0.05 s into the second pass
        f.Host.Step(27);
        Assert.Equal(1f, f.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_never_complete()
    {
        using var f = new Fixture();
        var completes = 0;
        var kills = 0;
        var tween = f.To(1f, 0.25f).SetLoops(-1).OnComplete(() => completes++).OnKill(() => kills++);
        // Ten seconds, or 40 passes of 15 frames, without completing.
        f.Host.Step(600);
        Assert.True(tween.IsPlaying);
        var frozen = f.Value;
        tween.Kill();
        // Seven frames is not a whole number of 15-frame passes, so a tween that was still running
        // would show a different value.
        f.Host.Step(7);
        Assert.Equal(frozen, f.Value);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);

        // Completing an endless tween finishes the pass it is in.
        var other = 0f;
        var endless = f.Runner.To(() => other, v => other = v, 4f, 0.25f).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => completes++);
        f.Host.Step(20);                         // into the second, backward pass
        endless.Complete();
        // The second yoyo pass runs from 4 back to 0, so finishing it lands on the start value and
        // not on the tween's end value.
        Assert.Equal(0f, other);
        Assert.Equal(1, completes);
        Assert.True(endless.IsComplete);
        Assert.False(endless.IsActive);
    }

    /// <summary>
    /// The kill comes after 15 of 60 frames, where the value is 2.5. With complete set, the end
    /// value is written first and the callbacks follow in the order update, complete, kill; without
    /// it only kill is called.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0, "kill")]
    [InlineData(true, 10f, 1, "update,complete,kill")]
    public void Kill_leaves_the_value_where_it_is_unless_asked_to_complete(bool complete, float expected,
        int completions, string order)
    {
        using var f = new Fixture();
        var calls = new List<string>();
        var tween = f.To(10f, 1f);
        f.Host.Step(15);
        // Attached after the steps, so the list holds only what Kill itself calls and no updates
        // from the 15 frames before.
        tween.OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        tween.Kill(complete);
        Assert.Equal(expected, f.Value, 3);
        Assert.Equal(completions, calls.Count(c => c == "complete"));
        Assert.Equal(order, string.Join(",", calls));
        Assert.False(tween.IsActive);

        tween.Kill(true);                        // a dead tween ignores further control
        tween.Complete();
        Assert.Equal(order, string.Join(",", calls));
    }

    [Fact]
    public void Complete_from_the_tweens_own_update_callback_takes_effect_after_the_step()
    {
        using var f = new Fixture();
        var completes = 0;
        ValueTween<float> tween = null!;
        tween = f.To(10f, 1f);
        // The condition first holds around frame 25, well before the end. It holds again at the
        // final value 10, so a further update during completion asks for completion once more, yet
        // the count must stay at one.
        tween.OnUpdate(() => { if (f.Value > 4f) tween.Complete(); }).OnComplete(() => completes++);
        f.Host.Step(30);
        Assert.Equal(10f, f.Value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Paused_tween_holds_and_plays_on_from_where_it_was()
    {
        using var f = new Fixture();
        var tween = f.To(1f, 1f);
        f.Host.Step(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Longer than the 45 frames the tween has left, so one that kept counting while paused
        // would have finished.
        f.Host.Step(100);
        Assert.Equal(0.25f, f.Value, 3);
        tween.Play();
        f.Host.Step(15);
        Assert.Equal(0.5f, f.Value, 3);
    }

    [Fact]
    public void Curve_ease_shapes_the_progress()
    {
        using var f = new Fixture();
        // Up to the end in the first half, then back to the middle.
        f.To(10f, 1f).SetEase(Curve.Linear((0f, 0f), (0.5f, 1f), (1f, 0.5f)));
        // Halfway the curve gives 1, so the value is the full 10. At the end the curve gives 0.5,
        // so the tween finishes on 5: the curve's last point decides the final value.
        f.Host.Step(30);
        Assert.Equal(10f, f.Value, 3);
        f.Host.Step(30);
        Assert.Equal(5f, f.Value, 3);
    }

    [Fact]
    public void Relative_tween_ends_at_start_plus_the_amount()
    {
        using var f = new Fixture();
        f.Value = 30f;
        // The end is 30 - 360 = -330, and halfway through a pass the value is 30 - 180 = -150.
        f.To(-360f, 1f).SetRelative().SetLoops(2);
        f.Host.Step(30);
        Assert.Equal(-150f, f.Value, 2);
        // These 90 frames finish the first pass and play the whole second one. Each pass starts
        // from 30 again; if the amounts added up, the result would be -690.
        f.Host.Step(90);
        Assert.Equal(-330f, f.Value);
    }

    [Fact]
    public void Awaiting_completion_resumes_on_the_main_loop_after_the_tween_completes()
    {
        using var f = new Fixture();
        var mainThread = Environment.CurrentManagedThreadId;
        var tween = f.To(1f, 0.5f);
        float seenAtResume = -1f;
        int? resumedOn = null;
        Task flow = null!;
        // Started through the host so that the await captures the main loop's context and resumes
        // there, not on a pool thread.
        f.Host.Run(() => flow = Flow());

        async Task Flow()
        {
            await tween.AwaitCompletion();
            seenAtResume = f.Value;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        f.Host.Step(30);
        Assert.False(flow.IsCompleted);          // continuation is queued for the next frame's drain
        f.Host.Step();
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(1f, seenAtResume);
        Assert.Equal(mainThread, resumedOn);
        // Asking after the end gives a task that is already complete, so late awaiters do not
        // hang.
        Assert.True(tween.AwaitCompletion().IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaiting_a_tween_killed_before_its_end_is_cancelled()
    {
        using var f = new Fixture();
        var tween = f.To(1f, 1f);
        var reachedEnd = false;
        Task flow = null!;
        f.Host.Run(() => flow = Flow());

        async Task Flow()
        {
            await tween.AwaitCompletion();
            reachedEnd = true;
        }

        f.Host.Step(10);
        tween.Kill();
        f.Host.Step(2);
        // The await throws a cancellation exception, and an async method that lets one escape ends
        // as cancelled, not as faulted.
        Assert.True(flow.IsCanceled);
        Assert.False(reachedEnd);
        Assert.True(tween.AwaitCompletion().IsCanceled);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_plays_on_but_a_failing_setter_kills_it()
    {
        using var f = new Fixture();
        var sink = new ListSink();
        // The logger is static and shared with the other tests, so the sink has to come off again
        // in the finally block, even when an assert fails.
        Logger.AddSink(sink);
        try
        {
            var loud = f.To(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
            var calls = 0;
            // The setter throws on its third call. The count staying at 3 over the remaining
            // frames shows that the tween was killed there.
            var broken = f.Runner.To(() => 0f, _ => { if (++calls == 3) throw new InvalidOperationException("gone"); }, 1f, 1f);

            f.Host.Step(30);
            Assert.Equal(1f, f.Value);
            Assert.True(loud.IsComplete);
            Assert.False(broken.IsActive);
            Assert.False(broken.IsComplete);
            Assert.Equal(3, calls);
            var lines = sink.Snapshot();
            // Searches for the texts instead of counting lines, because tests running in parallel
            // can write to this sink too.
            Assert.Contains(lines, l => l.Contains("boom"));
            Assert.Contains(lines, l => l.Contains("gone"));
        }
        finally { Logger.RemoveSink(sink); }
    }

    private sealed class ListSink : ILogSink
    {
        // Tests of other classes run at the same time and log through the same logger, from their own threads.
        private readonly List<string> _lines = new();
        public void Write(LogLevel level, string message) { lock (_lines) _lines.Add(message); }
        /// <summary>
        /// Copies under the lock, so the asserts walk an array that no writer can change meanwhile.
        /// </summary>
        public string[] Snapshot() { lock (_lines) return _lines.ToArray(); }
    }
}
