/*
 * Tests `HeadlessHost.RunAlongside`, which runs its first delegate, the start, on another thread
 * while the second runs on the caller. During that time the start's thread acts as the world's
 * main thread; afterwards the caller takes the role back. The tests check that both sides overlap,
 * that culture and pending continuations cross over, and that failures surface on the caller after
 * the start has ended.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Tasks;

namespace Engine.Tests.Hosting;

public class RunAlongsideTests
{
    [Fact]
    public void The_start_runs_beside_the_caller_as_the_worlds_main_thread_and_hands_the_world_back()
    {
        using var host = new HeadlessHost();
        var caller = Environment.CurrentManagedThreadId;
        // The culture belongs to the thread, so it is put back in the `finally` block for whatever
        // runs on this thread next.
        var previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            using var startRunning = new ManualResetEventSlim();
            using var alongsideRunning = new ManualResetEventSlim();
            int? startThread = null, alongsideThread = null, continuedOn = null;
            bool startIsMain = false, startSawAlongside = false, alongsideSawStart = false;
            string? startCulture = null;

            host.RunAlongside(() =>
            {
                startThread = Environment.CurrentManagedThreadId;
                startIsMain = host.World.MainLoop.IsMainThread;
                startCulture = CultureInfo.CurrentCulture.Name;
                // Begins a wait on the start's thread that is still open when the start ends, so
                // its continuation has to move to the caller's thread with the world.
                host.Run(() => Continue().Forget("test"));
                startRunning.Set();
                // Each side signals and then waits for the other, so both waits succeed only if
                // the two overlap. Run one after the other, the first would time out after 30
                // seconds and return false, and the test would fail without hanging.
                startSawAlongside = alongsideRunning.Wait(TimeSpan.FromSeconds(30));
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            }, () =>
            {
                alongsideThread = Environment.CurrentManagedThreadId;
                alongsideRunning.Set();
                alongsideSawStart = startRunning.Wait(TimeSpan.FromSeconds(30));
            });

            async Task Continue()
            {
                await host.World.Waits.Frames(1);
                continuedOn = Environment.CurrentManagedThreadId;
            }

            Assert.True(startSawAlongside && alongsideSawStart, "the start and the caller's own work did not run at the same time");
            Assert.NotEqual(caller, startThread);
            Assert.True(startIsMain);
            Assert.Equal(caller, alongsideThread);
            Assert.Equal("fr-FR", startCulture);
            // Culture travels both ways: the start saw the caller's fr-FR, and the en-US it set
            // itself is now the caller's.
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.True(host.World.MainLoop.IsMainThread);
            // The wait needs a frame and none has run yet. The steps that follow run on the
            // caller, and so does the continuation.
            Assert.Null(continuedOn);
            host.Step(2);
            Assert.Equal(caller, continuedOn);
        }
        finally { CultureInfo.CurrentCulture = previousCulture; }
    }

    public static TheoryData<bool, bool, string> Failures => new()
    {
        { true, false, "start failed" },
        { false, true, "window failed" },
        // The caller's own failure is the one told; the start's is not lost by it running first.
        { true, true, "window failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_rethrown_on_the_caller_only_once_the_start_has_ended(bool startThrows, bool alongsideThrows, string expected)
    {
        using var host = new HeadlessHost();
        // Set in the start's `finally`, after its sleep. In the cases where the caller's side
        // throws, that happens at once, so finding this true shows that the exception was held
        // until the start was over.
        var startEnded = false;
        var error = Assert.Throws<InvalidOperationException>(() => host.RunAlongside(() =>
        {
            try
            {
                // Still busy when the caller's side fails.
                Thread.Sleep(50);
                if (startThrows) throw new InvalidOperationException("start failed");
            }
            finally { startEnded = true; }
        }, () =>
        {
            if (alongsideThrows) throw new InvalidOperationException("window failed");
        }));
        Assert.Equal(expected, error.Message);
        Assert.True(startEnded);
        Assert.True(host.World.MainLoop.IsMainThread);
        // One more frame shows that the world still works after a failed start.
        host.Step();
    }

    [Fact]
    public void A_start_failure_keeps_its_own_stack()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentException>(() => host.RunAlongside(ThrowFromStart, () => { }));
        // Rethrowing a caught exception with a plain `throw error` would restart its trace on the
        // caller and lose this method's name. The start is a named method so that there is a name
        // to look for.
        Assert.Contains(nameof(ThrowFromStart), error.StackTrace);
    }

    private static void ThrowFromStart() => throw new ArgumentException("bad start");
}
