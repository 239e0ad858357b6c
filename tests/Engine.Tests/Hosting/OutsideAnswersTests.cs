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
            host.World.MainLoop.Post(_ => answered = true, null);
            OutsideAnswers.Delivered();
        });
        thread.Start();
        handedIn.Wait();

        host.Step();
        var seenInFrame = answered;
        thread.Join();

        Assert.True(seenInFrame, "the frame stepped before the answer handed in had arrived");
        Assert.False(OutsideAnswers.Pending);
    }
}
