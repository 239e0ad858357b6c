using Engine.Logging;

namespace Engine.Tests.Scene;

public class LogScopeTests
{
    private static (MemoryLogSink Sink, Action<string> Log) ScopedRun()
    {
        // Each run is a flow of its own, as a test is: its scope, its sink, its lines.
        MemoryLogSink sink = null!;
        Action<string> log = null!;
        ExecutionContext.Run(ExecutionContext.Capture()!, _ =>
        {
            Logger.EnsureScope();
            sink = new MemoryLogSink();
            Logger.AddSink(sink);
            var context = ExecutionContext.Capture()!;
            log = line => ExecutionContext.Run(context, _ => Logger.Warning(line), null);
        }, null);
        return (sink, log);
    }

    [Fact]
    public void A_sink_added_in_a_scope_hears_only_its_own_scope_and_a_sink_added_in_none_hears_everything()
    {
        var a = ScopedRun();
        var b = ScopedRun();
        var unscoped = new MemoryLogSink();
        try
        {
            Logger.AddSink(unscoped);
            a.Log("from a");
            b.Log("from b");
            // A thread started with no context to flow has no scope: only the sink added in none hears it.
            var thread = new Thread(() => Logger.Warning("scope-less thread"));
            ExecutionContext.SuppressFlow();
            try { thread.Start(); } finally { ExecutionContext.RestoreFlow(); }
            thread.Join();

            Assert.Equal(["from a"], a.Sink.Lines.Select(l => l.Message).Where(Ours));
            Assert.Equal(["from b"], b.Sink.Lines.Select(l => l.Message).Where(Ours));
            Assert.Equal(["from a", "from b", "scope-less thread"], unscoped.Lines.Select(l => l.Message).Where(Ours));
        }
        finally
        {
            Logger.RemoveSink(a.Sink);
            Logger.RemoveSink(b.Sink);
            Logger.RemoveSink(unscoped);
        }
    }

    private static bool Ours(string line) => line is "from a" or "from b" or "scope-less thread";
}
