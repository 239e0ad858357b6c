/*
 * Covers the small building blocks of the foundation: singletons that live as scene components,
 * plain singletons, the pool of scene objects and the tag-counted Ref. Singletons belong to the
 * game whose world is current, so several tests run a second HeadlessHost next to the first and
 * compare what each sees. Work on the scene goes through Host.Run, and Host.Step advances a frame
 * where a result may arrive late. The pool tests call MakePool before anything else, since it
 * fills the fields they use.
 */
using Engine.Scene;
using PuzzleGame.App;

namespace Game.Tests.App;

public class ComponentSingletonTests : AppFixture
{
    private sealed class Manager : ComponentSingleton<Manager>
    {
        public int Created;
        protected override void OnCreate() { base.OnCreate(); Created++; }
        /// <summary>
        /// Gives the test class a way to reach ResetInstance from outside the singleton.
        /// </summary>
        public static void Forget() => ResetInstance();
    }

    /// <summary>
    /// Runs before each test, after the fixture's own constructor, so no test starts with an
    /// instance left by another.
    /// </summary>
    public ComponentSingletonTests() => Manager.Forget();

    [Fact]
    public void Reading_the_instance_makes_exactly_one_object_named_after_the_type()
    {
        Manager first = null!, second = null!;
        Host.Run(() => { first = Manager.Instance; second = Manager.Instance; });

        Assert.Same(first, second);
        Assert.Single(Host.World.Roots, r => r.Name == nameof(Manager));
    }

    [Fact]
    public void A_second_copy_removes_its_own_object_the_moment_it_is_created()
    {
        Node copy = null!;
        Manager original = null!;
        Host.Run(() =>
        {
            // The first component claims the instance. Adding the second must destroy its own node
            // at once, which is why no frame is stepped before the checks.
            original = Host.World.CreateRoot("Scene").AddComponent<Manager>();
            copy = Host.World.CreateRoot("Loaded");
            copy.AddComponent<Manager>();
        });

        Assert.True(copy.IsDestroyed);
        Assert.Same(original, Manager.Instance);
    }

    [Fact]
    public void An_instance_whose_object_was_destroyed_is_replaced()
    {
        Manager first = null!, second = null!;
        Host.Run(() => first = Manager.Instance);
        // The singleton still refers to this component, so the next read has to notice that it is
        // destroyed and make a new one.
        first.Node.DestroyNow();
        Host.Run(() => second = Manager.Instance);

        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Each_game_has_its_own_instance_and_a_second_game_keeps_the_copy_it_makes()
    {
        Manager mine = null!;
        Host.Run(() => mine = Manager.Instance);
        // LongRunning asks for a separate thread, so the second game is set up away from the one
        // this test runs in. Reading Result waits for it to finish.
        var other = Task.Factory.StartNew(() =>
        {
            using var second = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
            Manager theirs = null!, again = null!;
            second.Run(() =>
            {
                theirs = second.World.CreateRoot("Scene").AddComponent<Manager>();
                again = Manager.Instance;
            });
            // Destroyed and HasOne are evaluated here, while the second host still exists; the
            // using disposes it as the lambda returns.
            return (Theirs: theirs, Again: again, Destroyed: theirs.Node.IsDestroyed, HasOne: Manager.HasInstance);
        }, TaskCreationOptions.LongRunning).Result;

        Assert.False(other.Destroyed);
        Assert.Same(other.Theirs, other.Again);
        Assert.NotSame(mine, other.Theirs);
        Assert.True(other.HasOne);
        Host.Run(() => Assert.Same(mine, Manager.Instance));
    }
}

// Makes singletons with no game's world: each is the process's one instance, which another such test's reset removes.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public class SingletonTests
{
    private sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Static, so the count outlives a single test and has to be set to zero before it is
        /// checked.
        /// </summary>
        public static int Made;
        public Plain() => Made++;
    }

    private sealed class Failing : Singleton<Failing>
    {
        /// <summary>
        /// While true, the constructor throws; the test switches it off between two reads to show
        /// that a failure is not remembered.
        /// </summary>
        public static bool Fail = true;
        public Failing() { if (Fail) throw new InvalidOperationException("not yet"); }
    }

    [Fact]
    public void One_instance_however_many_threads_race_for_it()
    {
        // An instance left by another test would be handed out without a constructor call and
        // leave the count at 0.
        Plain.ResetInstance();
        Plain.Made = 0;
        var seen = new Plain[16];
        Parallel.For(0, seen.Length, i => seen[i] = Plain.Instance);

        Assert.Equal(1, Plain.Made);
        Assert.All(seen, p => Assert.Same(seen[0], p));
    }

    [Fact]
    public void Each_game_has_its_own_instance_and_code_with_no_game_shares_one()
    {
        using var first = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
        // Creating a host makes its world current, so this read outside Run already belongs to the
        // first game.
        var ofFirst = Plain.Instance;
        Plain ofSecond = null!;
        using (var second = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true }))
            ofSecond = Plain.Instance;
        // Run brings back the first game's world, although the second host was created since.
        first.Run(() => Assert.Same(ofFirst, Plain.Instance));
        Assert.NotSame(ofFirst, ofSecond);
        // With no current world, reads share one instance, even when the second comes from another
        // task.
        Engine.Scene.World.Current = null;
        var ofNone = Plain.Instance;
        Assert.Same(ofNone, Task.Run(() => Plain.Instance).Result);
        Assert.NotSame(ofFirst, ofNone);
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_and_the_next_read_tries_again()
    {
        Failing.ResetInstance();
        // Assert.Throws accepts only this exact type, so an exception wrapped on its way out of
        // the singleton would fail the test.
        Assert.Throws<InvalidOperationException>(() => Failing.Instance);
        Failing.Fail = false;
        Assert.NotNull(Failing.Instance);
    }
}

public class SceneObjectPoolTests : AppFixture
{
    private Node _template = null!;
    private Node _parent = null!;
    private SceneObjectPool _pool = null!;

    /// <summary>
    /// Capacity limits how many idle objects are kept, not how many can be handed out. With preload
    /// the cache is filled to capacity up front.
    /// </summary>
    private void MakePool(int capacity, bool preload = false) => Host.Run(() =>
    {
        _template = new Node("Patch");
        _parent = Host.World.CreateRoot("Tray");
        _pool = SceneObjectPool.CreatePool(_template, capacity, preload);
    });

    [Fact]
    public void The_pool_root_is_hidden_and_named_after_the_template()
    {
        MakePool(3, preload: true);

        Assert.Equal("Patch [Pool]", _pool.Root!.Name);
        Assert.False(_pool.Root.ActiveSelf);
        Assert.Equal(3, _pool.CachedCount);
        Assert.Equal(3, _pool.Root.ChildCount);
    }

    [Fact]
    public void Recycle_all_with_capacity_2_caches_two_and_destroys_the_third()
    {
        MakePool(2);
        var objs = new List<Node>();
        Host.Run(() => { for (var i = 0; i < 3; i++) objs.Add(_pool.GetObj(_parent, false)); });

        Host.Run(_pool.RecycleAll);
        // The frame gives a destruction that waits for the end of a frame time to happen before
        // the objects are counted.
        Host.Step();

        // Three objects come back to a cache of two: two end up under the hidden root and the
        // third is destroyed.
        Assert.Equal(2, _pool.CachedCount);
        Assert.Equal(0, _pool.ActiveCount);
        Assert.Equal(1, objs.Count(o => o.IsDestroyed));
        Assert.All(objs.Where(o => !o.IsDestroyed), o => Assert.Same(_pool.Root, o.Parent));
    }

    [Fact]
    public void Recycling_an_object_already_cached_into_a_full_cache_refuses_without_destroying_it()
    {
        MakePool(1);
        Node obj = null!;
        Host.Run(() =>
        {
            obj = _pool.GetObj(_parent, false);
            Assert.True(_pool.RecycleObj(obj));
            // The cache of one is full with this very object. Destroying it as surplus would leave
            // a dead node in the cache, so the second call only returns false.
            Assert.False(_pool.RecycleObj(obj));
        });
        Host.Step();

        Assert.False(obj.IsDestroyed);
        Assert.False(_pool.RecycleObj(null));
    }

    [Fact]
    public void A_cached_object_destroyed_elsewhere_is_dropped_and_a_fresh_clone_handed_out()
    {
        MakePool(4);
        Node first = null!, handed = null!;
        var inits = 0;
        Host.Run(() =>
        {
            // The hook runs for each fresh clone. It counts the first object and the one replacing
            // it, which gives 2.
            _pool.OnInit(_ => inits++);
            first = _pool.GetObj(_parent, false);
            first.Rect.LocalScale = new Vector3(3, 3, 1);
            _pool.RecycleObj(first);
            // The node dies while the cache still holds it. The next GetObj must discard that
            // entry, leaving the cache empty, and clone the template again.
            first.DestroyNow();
            handed = _pool.GetObj(_parent, false);
        });

        Assert.NotSame(first, handed);
        Assert.Equal(0, _pool.CachedCount);
        Assert.Same(_parent, handed.Parent);
        Assert.True(handed.ActiveInHierarchy);
        Assert.Equal(Vector3.One, handed.Rect.LocalScale);
        Assert.Equal(2, inits);
    }

    [Fact]
    public void A_reused_object_comes_back_active_at_unit_scale_through_the_hooks()
    {
        MakePool(4);
        var recycled = new List<Node>();
        Node first = null!, again = null!;
        Host.Run(() =>
        {
            _pool.OnRecycle(recycled.Add);
            first = _pool.GetObj(_parent, false);
            // Switching the object off and scaling it to 2 leaves it in a state the pool has to
            // undo before handing it out again.
            first.SetActive(false);
            first.Rect.LocalScale = new Vector3(2, 2, 1);
            _pool.RecycleObj(first);
            again = _pool.GetObj(_parent, false);
        });

        Assert.Same(first, again);
        Assert.Equal([first], recycled);
        Assert.True(again.ActiveSelf);
        Assert.Equal(Vector3.One, again.Rect.LocalScale);
    }
}

public class RefTests
{
    private sealed class Held : Ref
    {
        public int Released;
        protected override void RefDestroy() => Released++;
    }

    [Fact]
    public void The_last_tag_removed_releases_once()
    {
        var held = new Held();
        held.AddTag("UIGameView");
        // Tags form a set: UIGameView added twice is listed once, and one removal takes it away.
        held.AddTag("UIGameView");
        held.AddTag("");
        held.AddTag("GameManager");
        Assert.Equal(["UIGameView", "GameManager"], held.GetTag());

        Assert.False(held.RemoveTag(""));
        Assert.False(held.RemoveTag("UIGameView"));
        Assert.Equal(0, held.Released);
        // RemoveTag returns true only when it takes the last tag, and that is when RefDestroy
        // runs. UIGameView returned false because GameManager was still held.
        Assert.True(held.RemoveTag("GameManager"));
        Assert.Equal(1, held.Released);
    }
}
