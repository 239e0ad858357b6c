/*
 * Checks how async game code waits on the main loop and how its failures surface. Each test hands
 * work to a HeadlessHost through Run and then moves the loop by hand with Step, so waits end at a
 * known step and not by the clock. Results come back through captured locals, which are read
 * between steps.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public class MainLoopTests
{
    [Fact]
    public void Work_from_a_worker_thread_continues_on_the_main_loop()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var signal = new TaskCompletionSource();
        int? workerThread = null, continuedOn = null;
        host.Run(() => Flow().Forget("test"));

        async Task Flow()
        {
            await signal.Task.ConfigureAwait(false);   // resumes on the worker that completes it
            workerThread = Environment.CurrentManagedThreadId;
            await host.World.Waits.ToMainThread();
            continuedOn = Environment.CurrentManagedThreadId;
        }

        // SetResult runs the waiting continuation inline on this thread, because the source was
        // made without RunContinuationsAsynchronously. Once Join returns, workerThread is
        // therefore set and the hop to the main loop is already queued.
        var worker = new Thread(() => signal.SetResult());
        worker.Start();
        worker.Join();
        Assert.NotEqual(mainThread, workerThread);
        Assert.Null(continuedOn);                      // queued, not run on the worker
        host.Step();
        Assert.Equal(mainThread, continuedOn);
    }

    [Fact]
    public void Scaled_delays_hold_while_time_scale_is_zero_and_frame_waits_count_frames()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Task? seconds = null, unscaled = null, frames = null;
        host.Run(() =>
        {
            seconds = w.Waits.Seconds(0.5);
            unscaled = w.Waits.SecondsUnscaled(0.5);
            frames = w.Waits.Frames(3);
        });
        w.Time.TimeScale = 0;
        host.Step(3);
        Assert.True(frames!.IsCompleted);
        // With the 3 steps before, 43 steps pass at scale 0. They must add nothing to the scaled
        // wait, so the 31 steps below have to cover its 0.5 s alone.
        host.Step(40);
        Assert.True(unscaled!.IsCompleted);
        Assert.False(seconds!.IsCompleted);
        w.Time.TimeScale = 1;
        host.Step(31);
        Assert.True(seconds.IsCompleted);
    }

    [Fact]
    public void Cancelled_wait_ends_as_cancelled_and_the_code_after_it_does_not_run()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var after = false;
        Task? flow = null;
        host.Run(() => flow = Flow());

        async Task Flow()
        {
            await host.World.Waits.Seconds(10, cts.Token);
            after = true;
        }

        host.Step(2);
        cts.Cancel();
        host.Step(2);
        // The await throws OperationCanceledException, which ends an async method's task as
        // cancelled, not faulted, and skips the assignment after it.
        Assert.True(flow!.IsCanceled);
        Assert.False(after);
    }

    [Fact]
    public void A_failure_in_an_unawaited_task_is_logged_not_lost()
    {
        var sink = new MemoryLogSink();
        Logger.AddSink(sink);
        try
        {
            using var host = new HeadlessHost();
            host.Run(() => Boom().Forget("boom-flow"));
            async Task Boom()
            {
                // Waiting a frame first makes the throw happen inside a later Step, where no
                // caller is left to catch it.
                await host.World.Waits.NextFrame();
                throw new InvalidOperationException("kaput");
            }
            host.Step(3);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom-flow") && l.Message.Contains("kaput"));
        }
        finally { Logger.RemoveSink(sink); }
    }
}
