/*
 * Checks that a WorldLocal keeps a separate value for each World, and that World.Current decides
 * which value a plain read or write reaches. Tests that assign World.Current themselves save it
 * first and restore it in a finally block, so that a failed assertion does not leave their world
 * behind. The others build a HeadlessHost, which makes its own world current, and use Probe to
 * look at the current world from inside a frame.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class WorldLocalTests
{
    [Fact]
    public void Each_world_keeps_its_own_value_and_a_new_world_starts_from_the_initial_one()
    {
        var value = new WorldLocal<string>(() => "initial");
        var previous = World.Current;
        try
        {
            var a = new World();
            var b = new World();
            World.Current = a;
            value.Value = "a's";
            World.Current = b;
            Assert.Equal("initial", value.Value);
            value.Value = "b's";
            Assert.Equal(("a's", "b's"), (value.Of(a), value.Of(b)));
            World.Current = a;
            Assert.Equal("a's", value.Value);
            // Set and Of name the world explicitly, so b changes while a stays current and a's
            // value is untouched.
            value.Set(b, "set for b");
            Assert.Equal(("a's", "set for b"), (value.Value, value.Of(b)));
            // Reset reaches only the current world, a. It falls back to the factory's value while
            // b keeps its own.
            value.Reset();
            Assert.Equal(("initial", "set for b"), (value.Of(a), value.Of(b)));
            Assert.Equal("initial", value.Of(new World()));
        }
        finally { World.Current = previous; }
    }

    [Fact]
    public void With_no_world_the_value_is_read_but_written_only_where_allowed_and_put_back_on_reset()
    {
        var previous = World.Current;
        try
        {
            World.Current = null;
            var gameOnly = new WorldLocal<int>(() => 7);
            Assert.Equal(7, gameOnly.Value);
            var e = Assert.Throws<InvalidOperationException>(() => gameOnly.Value = 8);
            Assert.Contains("no world", e.Message);
            // The refused write must leave nothing behind, so the read still gives the factory's
            // 7.
            Assert.Equal(7, gameOnly.Value);

            var tool = new WorldLocal<int>(() => 1, writableOutsideAWorld: true);
            tool.Value = 2;
            Assert.Equal(2, tool.Value);
            var world = new World();
            // The 2 written with no world current belongs to the process. A world starts from the
            // factory's 1 and does not inherit it.
            Assert.Equal(1, tool.Of(world));
            WorldLocals.ResetProcessValues();
            Assert.Equal(1, tool.Value);
        }
        finally { World.Current = previous; }
    }

    [Fact]
    public async Task Two_games_on_two_threads_each_see_their_own_world_in_their_frames_and_their_tasks()
    {
        var value = new WorldLocal<string>(() => "none");
        // Lines the two runs up so that their frames overlap. The wait is bounded, so a run whose
        // partner never arrives goes on after ten seconds instead of hanging.
        using var start = new Barrier(2);

        (World Own, List<World?> Seen, string InTask) Run(string name) 
        {
            using var host = new HeadlessHost();
            // Building the host has already made its world current on this flow, so the name lands
            // in that world.
            value.Value = name;
            var seen = new List<World?>();
            var probe = host.World.CreateRoot("probe").AddComponent<Probe>();
            probe.Frame = () => seen.Add(World.Current);
            start.SignalAndWait(TimeSpan.FromSeconds(10));
            for (var i = 0; i < 20; i++) { host.Step(); Thread.Yield(); }
            var inTask = Task.Run(() => value.Value).Result;
            return (host.World, seen, inTask);
        }

        var one = Task.Factory.StartNew(() => Run("one"), TaskCreationOptions.LongRunning);
        var two = Task.Factory.StartNew(() => Run("two"), TaskCreationOptions.LongRunning);
        // WhenAll returns results in argument order, not in order of completion, so index 0 is the
        // run named "one".
        var results = await Task.WhenAll(one, two);
        for (var i = 0; i < 2; i++)
        {
            var (own, seen, inTask) = results[i];
            Assert.Equal(20, seen.Count);
            Assert.All(seen, w => Assert.Same(own, w));
            Assert.Equal(i == 0 ? "one" : "two", inTask);
        }
        Assert.NotSame(results[0].Own, results[1].Own);
    }

    [Fact]
    public void A_world_is_current_for_its_own_frame_whichever_world_the_caller_has_and_the_callers_comes_back()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        // The host built last owns the current world. Stepping the first one below therefore has
        // to switch worlds and then switch back.
        Assert.Same(second.World, World.Current);
        World? inFrame = null;
        first.World.CreateRoot("probe").AddComponent<Probe>().Frame = () => inFrame = World.Current;
        first.Step();
        Assert.Same(first.World, inFrame);
        Assert.Same(second.World, World.Current);
        World? inRun = null;
        first.Run(() => inRun = World.Current);
        Assert.Same(first.World, inRun);
        Assert.Same(second.World, World.Current);
    }

    private sealed class Probe : Component
    {
        public Action? Frame;
        /// <summary>
        /// Does nothing until a test assigns Frame, so the component can be added before its
        /// callback is known.
        /// </summary>
        protected internal override void OnUpdate() => Frame?.Invoke();
    }
}
