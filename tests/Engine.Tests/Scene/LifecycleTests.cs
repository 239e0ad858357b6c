/*
 * Checks when component hooks run as nodes join a world, change state, pause and quit, and how
 * nodes are cloned, found and moved. Most tests build nodes with a Probe, advance a HeadlessHost
 * frame by frame with Step, and compare the hooks the probe logged. Probe.Shared is static and
 * collects calls across probes, so a test that sets it must put it back to null in a finally
 * block. Spawner and Holder are small components for adding during an update and for references
 * that a clone must follow.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// This probe's own hooks, in order and without its Id.
        /// </summary>
        public readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// When set, every probe also logs here, which gives the order between components that the
        /// separate Calls lists can't show.
        /// </summary>
        public static List<string>? Shared;
        /// <summary>
        /// Id is read as the hook runs, so hooks that fire before Id is assigned are logged with an
        /// empty one.
        /// </summary>
        private void Log(string hook) { Calls.Add(hook); Shared?.Add(Id + "." + hook); }
        protected internal override void OnCreate() => Log("create");
        protected internal override void OnEnable() => Log("enable");
        protected internal override void OnStart() => Log("start");
        protected internal override void OnUpdate() => Log("update");
        protected internal override void OnLateUpdate() => Log("late");
        protected internal override void OnDisable() => Log("disable");
        protected internal override void OnDestroy() => Log("destroy");
        protected internal override void OnApplicationPause(bool paused) => Log(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => Log("quit");
    }

    /// <summary>
    /// The full list of hooks for each scenario. In "destroyed" the second update and late belong
    /// to the frame after Destroy was called, since teardown waits for that frame's end. A node
    /// that was never active gets no hooks at all, not even destroy.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "live", ["create", "enable", "start", "update", "late"] },
        { "inactive-then-activated", ["create", "enable", "start", "update", "late"] },
        { "deactivated", ["create", "enable", "start", "update", "late", "disable"] },
        { "destroyed", ["create", "enable", "start", "update", "late", "update", "late", "disable", "destroy"] },
        { "disabled-component", ["create"] },
        { "never-activated-destroyed", [] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_documented_order(string scenario, string[] expected)
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        // The node is in no world yet, so no hook runs here. That lets a scenario deactivate the
        // node or disable the probe before anything is logged.
        var probe = node.AddComponent<Probe>();
        switch (scenario)
        {
            case "live":
                host.World.AddRoot(node);
                host.Step();
                break;
            case "inactive-then-activated":
                node.SetActive(false);
                host.World.AddRoot(node);
                host.Step();
                // While its node is inactive the component isn't even created; all five hooks wait
                // for activation.
                Assert.Empty(probe.Calls);
                node.SetActive(true);
                host.Step();
                break;
            case "deactivated":
                host.World.AddRoot(node);
                host.Step();
                node.SetActive(false);
                host.Step();
                break;
            case "destroyed":
                host.World.AddRoot(node);
                host.Step();
                node.Destroy();
                Assert.DoesNotContain("destroy", probe.Calls); // only at the end of the frame
                host.Step();
                break;
            case "disabled-component":
                probe.Enabled = false;
                host.World.AddRoot(node);
                // Several frames, to show that start and update don't arrive later either.
                host.Step(3);
                break;
            case "never-activated-destroyed":
                node.SetActive(false);
                host.World.AddRoot(node);
                host.Step();
                node.Destroy();
                host.Step();
                break;
        }
        Assert.Equal(expected, probe.Calls.Take(expected.Length));
        // Together with the prefix check above this demands an exact match, so an extra hook at
        // the end fails too.
        Assert.Equal(expected.Length, probe.Calls.Count);
    }

    [Fact]
    public void Start_runs_for_every_component_before_any_update_and_children_follow_tree_order()
    {
        var order = new List<string>();
        Probe.Shared = order;
        try
        {
            using var host = new HeadlessHost();
            var root = host.World.CreateRoot("root");
            // Id is set in the initialiser, before the component is added, so even its first hooks
            // carry the name.
            root.AddComponent(new Probe { Id = "a" });
            root.AddChild("child").AddComponent(new Probe { Id = "b" });
            host.Step();
            // The other hooks are dropped, leaving their order intact: both starts must come
            // before the first update, parent before child.
            var firstFrame = order.Where(s => s.EndsWith(".start") || s.EndsWith(".update")).ToList();
            Assert.Equal(["a.start", "b.start", "a.update", "b.update"], firstFrame);
        }
        finally { Probe.Shared = null; }
    }

    /// <summary>
    /// A component added mid-frame is created and enabled at once, but start, update and even that
    /// frame's late update wait for the next Step.
    /// </summary>
    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateRoot("root");
        Probe? late = null;
        root.AddComponent(new Spawner(() => late = root.AddComponent<Probe>()));
        host.Step();
        Assert.NotNull(late);
        Assert.Equal(["create", "enable"], late!.Calls);
        host.Step();
        Assert.Equal(["create", "enable", "start", "update", "late"], late.Calls);
    }

    /// <summary>
    /// Spawns once only. Without _done the second Step would add another probe and point the test's
    /// variable at it, and that one would have no start yet.
    /// </summary>
    private sealed class Spawner(Action spawn) : Component
    {
        private bool _done;
        protected internal override void OnUpdate() { if (!_done) { _done = true; spawn(); } }
    }

    [Fact]
    public void Pause_and_quit_reach_created_components_only()
    {
        // Not a using declaration, because Dispose is the step under test and must run before the
        // asserts.
        var host = new HeadlessHost();
        var live = host.World.CreateRoot("live").AddComponent<Probe>();
        var dormant = new Node("dormant");
        dormant.SetActive(false);
        host.World.AddRoot(dormant);
        var sleeping = dormant.AddComponent<Probe>();
        host.Step();
        host.SetPaused(true);
        host.SetPaused(false);
        host.Dispose();
        // Quitting goes to the background first.
        Assert.Equal(["pause", "resume", "pause", "quit"], live.Calls.Where(c => c is "pause" or "resume" or "quit"));
        // Its node stayed inactive, so the probe was never created and neither pause nor quit may
        // reach it.
        Assert.Empty(sleeping.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_pauses_once_tears_down_the_newest_root_first_and_ends_with_the_shutdown_actions(bool pausedBefore)
    {
        var calls = new List<string>();
        Probe.Shared = calls;
        try
        {
            var host = new HeadlessHost();
            // Id is assigned after the component was added to a live root, so earlier hooks may
            // lack it. The Clear below drops them.
            host.World.CreateRoot("a").AddComponent<Probe>().Id = "older";
            host.World.CreateRoot("b").AddComponent<Probe>().Id = "newer";
            host.World.AtShutdown(() => calls.Add("registered first"));
            // Registered between two others to show that a failing action neither stops the rest
            // nor escapes from Dispose.
            host.World.AtShutdown(() => throw new InvalidOperationException("a failing shutdown action"));
            host.World.AtShutdown(() => calls.Add("registered last"));
            host.Step();
            if (pausedBefore) host.SetPaused(true);
            // Drops the start-up hooks and any pause made above, leaving only what Dispose causes.
            calls.Clear();
            host.Dispose();
            // The second call must add nothing to the list.
            host.Dispose();
            string[] pause = pausedBefore ? [] : ["older.pause", "newer.pause"];
            // Pause and quit go through the roots oldest first, while teardown goes newest first
            // and finishes one root before the next. Shutdown actions run last, in reverse order
            // of registration.
            Assert.Equal([.. pause, "older.quit", "newer.quit", "newer.disable", "newer.destroy", "older.disable", "older.destroy",
                "registered last", "registered first"], calls);
        }
        finally { Probe.Shared = null; }
    }

    [Fact]
    public void Clone_copies_subtree_and_remaps_internal_references()
    {
        using var host = new HeadlessHost();
        var template = new Node("cell");
        var label = template.AddChild("label");
        var holder = template.AddComponent<Holder>();
        holder.Target = label;
        holder.Outside = template; // a reference to the root is inside the subtree too
        // Gives the copy a state other than the default to carry over.
        label.SetActive(false);

        var parent = host.World.CreateRoot("list");
        var copy = template.Clone(parent);

        Assert.NotSame(template, copy);
        var copyHolder = copy.GetComponent<Holder>()!;
        // The copied reference must lead to the copy's own label, not to the template's.
        Assert.Same(copy.Find("label"), copyHolder.Target);
        Assert.Same(copy, copyHolder.Outside);
        Assert.False(copy.Find("label")!.ActiveSelf);
        Assert.Same(parent, copy.Parent);
        // The template was never in a world, so the copy gets its world from the parent it was
        // cloned under.
        Assert.Same(host.World, copy.Find("label")!.World);
    }

    private sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
        /// <summary>
        /// Each node field has to be passed through the map and stored again. One left out would
        /// still point into the template.
        /// </summary>
        protected internal override void RemapReferences(CloneMap map)
        {
            Target = map.Remap(Target);
            Outside = map.Remap(Outside);
        }
    }

    /// <summary>
    /// World paths begin with the root's name, whereas Node.Find begins at the node's children. A
    /// path with no match gives null.
    /// </summary>
    [Fact]
    public void Find_by_path_includes_inactive_and_reparenting_keeps_world_position()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateRoot("root");
        var a = root.AddChild("a");
        var b = a.AddChild("b");
        a.SetActive(false);
        Assert.Same(b, host.World.Find("root/a/b"));
        Assert.Null(root.Find("a/missing"));

        a.SetActive(true);
        a.Rect.AnchoredPosition = new Vector2(100, 50);
        b.Rect.AnchoredPosition = new Vector2(10, 10);
        var before = b.Rect.Position;
        // b leaves the parent that was offset by (100, 50), so its own offset has to change for
        // its world position to stay put. The checks below allow for float error at three
        // decimals.
        b.SetParent(root, keepWorldPosition: true);
        Assert.Equal(before.X, b.Rect.Position.X, 3);
        Assert.Equal(before.Y, b.Rect.Position.Y, 3);
        // b is now a child of root, so this would make a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }
}
