/*
 * Tests how a headless frame waits for answers that come from other threads.
 * `OutsideAnswers.Handed` announces an answer and `Delivered` settles it; in between, `Pending` is
 * true for the game that was current at the announcement, and that game's `Step` holds back. One
 * test checks that the wait happens, the other that it does not spread to a second game.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class OutsideAnswersTests
{
    [Fact]
    public void A_headless_frame_sees_an_answer_handed_to_its_thread_before_the_frame()
    {
        using var host = new HeadlessHost();
        var answered = false;
        using var handedIn = new ManualResetEventSlim();
        OutsideAnswers.Handed();
        var thread = new Thread(() =>
        {
            handedIn.Set();
            // A thread that is slow to be scheduled, as on a busy machine.
            Thread.Sleep(40);
            // The post must come before `Delivered`. The other way round, the frame could stop
            // waiting while its main loop still had nothing queued.
            host.World.MainLoop.Post(_ => answered = true, null);
            OutsideAnswers.Delivered();
        });
        thread.Start();
        // Makes sure the thread is running before the frame starts, so the delay that the frame
        // has to bridge is the sleep.
        handedIn.Wait();

        host.Step();
        // Read before the join, so that it shows what this one frame saw.
        var seenInFrame = answered;
        thread.Join();

        Assert.True(seenInFrame, "the frame stepped before the answer handed in had arrived");
        Assert.False(OutsideAnswers.Pending);
    }

    [Fact]
    public void A_frame_does_not_wait_for_an_answer_another_game_is_waiting_for()
    {
        using var other = new HeadlessHost();
        // `other` is the current game at this point, so the answer is booked to it and not to the
        // host created below.
        OutsideAnswers.Handed();
        try
        {
            using var host = new HeadlessHost();
            Assert.False(OutsideAnswers.Pending);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < 10; i++) host.Step();
            // Ten frames that each waited out the other game's answer would take a second.
            Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(500), $"ten frames took {clock.Elapsed.TotalMilliseconds} ms");
            other.Run(() => Assert.True(OutsideAnswers.Pending));
        }
        finally
        {
            // Settled inside `other`, whose answer it is, and in `finally` so that a failed check
            // does not leave it pending for later tests.
            other.Run(OutsideAnswers.Delivered);
        }
        Assert.False(OutsideAnswers.Pending);
    }
}
