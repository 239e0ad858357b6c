using Engine.Hosting;

namespace Game.Tests.Shared;

/// <summary>
/// Waiting for an answer that comes on the network's time, not the frames': frames are stepped, with a
/// short sleep between them, until the answer is there or the wall-clock time runs out.
/// </summary>
internal static class ReplyWait
{
    public static bool StepUntilReply(this HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return done();
    }
}
