/*
 * Checks when timer callbacks run, by registering them on the game's timer inside Host.Run and
 * then moving the simulated world forward by frames or seconds. Nothing here waits on a real
 * clock: Host.Step and Host.StepSeconds are what make a timer due, so each test registers first,
 * steps next and asserts last. Callbacks report through captured locals such as counters and
 * lists. Ids and times are compared with fixed values, so a test relies on the fixture giving it a
 * timer and a clock that start afresh.
 */
using PuzzleGame.App;
using GameTimer = PuzzleGame.App.Timer;

namespace Game.Tests.App;

public class TimerTests : AppFixture
{
    /// <summary>
    /// World time rather than wall time. The interval test compares it directly with 1, 2 and 3
    /// seconds, which only works while the clock reads about zero at registration.
    /// </summary>
    private double Now => Host.World.Time.Time;

    [Fact]
    public void Ids_start_at_1_and_count_up_whatever_the_kind()
    {
        // The three kinds share one counter, so an id alone identifies a timer to Stop and
        // IsRunning. A null action is accepted and still uses up an id.
        Host.Run(() =>
        {
            Assert.Equal(1, GameTimer.Instance.SetTimeout(1, null));
            Assert.Equal(2, GameTimer.Instance.SetInterval(1, null));
            Assert.Equal(3, GameTimer.Instance.WaitFrame(null));
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_or_negative_timeout_runs_on_the_next_frame_not_inside_the_call(float seconds)
    {
        var runs = 0;
        Host.Run(() => GameTimer.Instance.SetTimeout(seconds, () => runs++));
        Assert.Equal(0, runs);

        // The first step must run the action, and the five after it must not, so a timeout of zero
        // never turns into a per-frame repeat.
        Host.Step();
        Assert.Equal(1, runs);
        Host.Step(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void An_interval_runs_each_period_until_stopped()
    {
        var times = new List<double>();
        var id = 0;
        Host.Run(() => id = GameTimer.Instance.SetInterval(1, () => times.Add(Now)));

        // The extra 0.05 seconds lets the third period complete despite frame rounding, while
        // staying far short of the fourth.
        Host.StepSeconds(3.05);
        Assert.Equal(3, times.Count);
        // For i = 0 the accepted range is 0.999999 to 1.05: the small lower margin absorbs
        // rounding, the upper one allows about three frames of delay at 60 frames a second.
        for (var i = 0; i < 3; i++) Assert.InRange(times[i], i + 1 - 1e-6, i + 1 + 0.05);

        GameTimer.Instance.Stop(id);
        Host.StepSeconds(3);
        Assert.Equal(3, times.Count);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.2f, 12)]
    [InlineData(0.05f, 3)]
    public void A_short_float_period_ends_on_the_frame_its_decimal_value_falls_on(float seconds, int frames)
    {
        // At 60 frames a second the period is a whole number of frames; the float's extra digits must not add one.
        var firedAt = new List<long>();
        // Frames are counted from this value, so the expected numbers don't depend on frames
        // already run.
        var start = Host.World.Time.FrameCount;
        Host.Run(() => GameTimer.Instance.SetInterval(seconds, () => firedAt.Add(Host.World.Time.FrameCount - start)));
        Host.Step(frames * 3);
        // 0.1f is really 0.10000000149, slightly more than six frames of 1/60 second, so a bare
        // comparison could slip to frame 7. The expected 6, 12, 18 also shows that the error
        // doesn't build up over periods.
        Assert.Equal(new long[] { frames, frames * 2, frames * 3 }, firedAt);
    }

    [Fact]
    public void An_interval_that_stops_itself_does_not_run_again()
    {
        var runs = 0;
        var id = 0;
        // The lambda reads the captured id when it runs, half a second later, by which time the
        // assignment has taken place.
        Host.Run(() => id = GameTimer.Instance.SetInterval(0.5f, () => { runs++; GameTimer.Instance.Stop(id); }));

        Host.StepSeconds(3);
        Assert.Equal(1, runs);
        Assert.False(GameTimer.Instance.IsRunning(id));
    }

    [Fact]
    public void A_stopped_timeout_never_runs_and_stopping_again_is_harmless()
    {
        var runs = 0;
        var id = 0;
        Host.Run(() => id = GameTimer.Instance.SetTimeout(1, () => runs++));
        Host.StepSeconds(0.5);

        GameTimer.Instance.Stop(id);
        GameTimer.Instance.Stop(id);
        // Only one timer was created, so 999 is an id that was never handed out. Stopping it must
        // be as quiet as stopping the same timer twice.
        GameTimer.Instance.Stop(999);
        Host.StepSeconds(2);

        Assert.Equal(0, runs);
    }

    [Fact]
    public void Time_scale_zero_holds_timers_and_restoring_it_lets_them_fire()
    {
        var runs = 0;
        Host.Run(() => GameTimer.Instance.SetTimeout(1, () => runs++));
        Host.World.Time.TimeScale = 0;

        // Five seconds at scale zero must add nothing to the one-second timeout, so it still needs
        // its whole second once the scale is back at 1.
        Host.StepSeconds(5);
        Assert.Equal(0, runs);

        Host.World.Time.TimeScale = 1;
        Host.StepSeconds(1.05);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_throwing_action_ends_only_its_own_timer()
    {
        var other = 0;
        var failing = 0;
        Host.Run(() =>
        {
            // Both timers have the same period and fall due together, so the exception is thrown
            // while the other timer also has work to do. In 2.05 seconds the healthy one must
            // reach 4 runs.
            failing = GameTimer.Instance.SetInterval(0.5f, () => throw new InvalidOperationException("boom"));
            GameTimer.Instance.SetInterval(0.5f, () => other++);
        });

        Host.StepSeconds(2.05);

        Assert.Equal(4, other);
        Assert.False(GameTimer.Instance.IsRunning(failing));
        Assert.True(LogSink.Contains("boom"));
    }

    [Fact]
    public void A_cancelled_async_timeout_never_resumes_its_awaiter_and_raises_nothing()
    {
        var resumed = false;
        var faulted = false;
        using var cts = new CancellationTokenSource();
        // Awaiting returns to Host.Run at its first await, which leaves the timeout pending. The
        // cancel at 0.5 seconds comes before the due time of 1 second.
        Host.Run(() => Awaiting(cts.Token));

        Host.StepSeconds(0.5);
        cts.Cancel();
        Host.StepSeconds(3);

        Assert.False(resumed);
        Assert.False(faulted);

        async void Awaiting(CancellationToken token)
        {
            try
            {
                // After a cancel this await neither completes nor throws, so code following it,
                // finally blocks included, does not run. Callers can't rely on it for cleanup.
                await GameTimer.Instance.SetTimeoutAsync(1, token);
                resumed = true;
            }
            catch (Exception) { faulted = true; }
        }
    }

    [Fact]
    public void An_async_timeout_resumes_on_the_main_loop_after_its_time()
    {
        double? resumedAt = null;
        var onMainLoop = false;
        Host.Run(() => Awaiting());

        // The two steps bracket the due time: 0.9 seconds is too early, 1.1 in total is enough.
        Host.StepSeconds(0.9);
        Assert.Null(resumedAt);
        Host.StepSeconds(0.2);

        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt!.Value, 1.0 - 1e-6, 1.05);
        Assert.True(onMainLoop);

        async void Awaiting()
        {
            await GameTimer.Instance.SetTimeoutAsync(1);
            resumedAt = Now;
            // Read after the await, so it shows the context on which the continuation runs, not
            // the one that started the wait.
            onMainLoop = SynchronizationContext.Current == Host.World.MainLoop;
        }
    }

    [Fact]
    public void A_frame_wait_runs_once_on_the_next_frame()
    {
        var frames = new List<long>();
        long started = 0;
        Host.Run(() =>
        {
            // Taken in the same Run as the wait, so the expected frame is exactly started + 1.
            // Three steps leave room for an unwanted second run to show.
            started = Host.World.Time.FrameCount;
            GameTimer.Instance.WaitFrame(() => frames.Add(Host.World.Time.FrameCount));
        });

        Host.Step(3);

        Assert.Equal([started + 1], frames);
    }
}
