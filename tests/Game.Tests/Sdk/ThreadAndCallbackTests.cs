using Engine.Scene;
using PuzzleGame.Sdk;

namespace Game.Tests.Sdk;

public class ThreadHandlerTests : SdkFixture
{
    [Fact]
    public void Actions_from_many_worker_threads_all_run_once_on_the_main_thread_in_each_threads_order()
    {
        var handler = new ThreadHandler();
        handler.Start();
        var ran = new List<(int Thread, int Seq, int RanOn)>();
        const int threads = 8, each = 250;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < each; i++)
            {
                var seq = i;
                handler.AddAction(() => ran.Add((t, seq, System.Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The main thread drains while the workers are still adding.
        while (workers.Any(w => w.IsAlive)) handler.OnUpdate();
        workers.ForEach(w => w.Join());
        handler.OnUpdate();

        Assert.Equal(threads * each, ran.Count);
        Assert.All(ran, r => Assert.Equal(System.Environment.CurrentManagedThreadId, r.RanOn));
        foreach (var g in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, each), g.Select(r => r.Seq));
    }

    [Fact]
    public void Null_is_ignored_an_added_action_runs_in_the_same_drain_and_a_throwing_one_does_not_stop_the_rest()
    {
        var handler = new ThreadHandler();
        handler.Start();
        var ran = new List<string>();
        handler.AddAction(null);
        Assert.Equal(0, handler.Count);
        handler.AddAction(() => { ran.Add("a"); handler.AddAction(() => ran.Add("added during drain")); });
        handler.AddAction(() => throw new InvalidOperationException("boom"));
        handler.AddAction(() => ran.Add("after the throw"));

        handler.OnUpdate();

        Assert.Equal(["a", "after the throw", "added during drain"], ran);
        Assert.Equal(0, handler.Count);
        Assert.Contains(Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Actions_queued_before_the_sdk_starts_its_handler_are_dropped_and_after_run_next_frame()
    {
        TuvoSDK.RunOnMainThread(() => throw new InvalidOperationException("no queue yet, must not run"));
        StartSdk();
        var ran = false;
        TuvoSDK.RunOnMainThread(() => ran = true);
        Assert.False(ran);
        Host.Step();
        Assert.True(ran);
    }
}

public class CallbackTests : SdkFixture
{
    [Fact]
    public void Handlers_run_in_subscription_order_and_one_that_throws_does_not_silence_the_rest()
    {
        var heard = new List<string>();
        TuvoSDK.Callbacks.App.OnAppPaused += p => heard.Add("first " + p);
        TuvoSDK.Callbacks.App.OnAppPaused += _ => throw new InvalidOperationException("handler broke");
        TuvoSDK.Callbacks.App.OnAppPaused += p => heard.Add("third " + p);

        StartSdk();
        Host.SetPaused(true);

        Assert.Equal(["first True", "third True"], heard);
        Assert.Contains(Lines, l => l.Contains("handler broke"));
    }

    private int _calls;
    private void Count(bool _) => _calls++;

    [Fact]
    public void Double_subscription_runs_twice_and_a_fresh_equal_handler_unsubscribes_one()
    {
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += Count;
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += Count;
        TuvoSDK.Callbacks.Remote.RaiseRemoteFetchComplete(true);
        Assert.Equal(2, _calls);

        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete -= new Action<bool>(Count);
        TuvoSDK.Callbacks.Remote.RaiseRemoteFetchComplete(true);
        Assert.Equal(3, _calls);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_during_a_raise_runs_once_and_not_at_the_next()
    {
        var calls = 0;
        Action<bool>? self = null;
        self = _ => { calls++; TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete -= self; };
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += self;

        TuvoSDK.Callbacks.Remote.RaiseRemoteFetchComplete(true);
        TuvoSDK.Callbacks.Remote.RaiseRemoteFetchComplete(true);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Focus_loss_and_pause_raise_paused_true_and_force_a_flush_while_regaining_focus_does_not()
    {
        var heard = new List<bool>();
        TuvoSDK.Callbacks.App.OnAppPaused += heard.Add;
        var quit = 0;
        TuvoSDK.Callbacks.App.OnAppQuit += () => quit++;
        StartSdk();
        var model = TuvoSDK.Model;

        Host.SetFocus(false);
        Assert.Equal(1, model.FlushCount);
        Host.SetFocus(true);
        Assert.Equal(1, model.FlushCount);
        Host.SetPaused(true);
        Assert.Equal(2, model.FlushCount); // forced, although the last flush was this very frame
        Host.Run(World.NotifyQuit);

        Assert.Equal([true, false, true], heard);
        Assert.Equal(1, quit);
        Assert.Equal(3, model.FlushCount);
        Assert.True(Prefs.Stored.ContainsKey(TuvoSDKModel.PrefKey));
    }
}

/// <summary>Outside answers from another thread: how they reach the main loop, and the developer build's guard when they don't.</summary>
public class MainThreadHandOffTests : SdkFixture
{
    private readonly Services.CallbackThread _callbacks = new("hand-off test");

    public override void Dispose()
    {
        _callbacks.Dispose();
        base.Dispose();
    }

    /// <summary>Runs <paramref name="action"/> on the callback thread and gives back what it threw.</summary>
    private Exception? OnCallbackThread(Action action)
    {
        Exception? thrown = null;
        using var done = new ManualResetEventSlim();
        _callbacks.Post(() =>
        {
            try { action(); }
            catch (Exception e) { thrown = e; }
            finally { done.Set(); }
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the callback thread never ran the action");
        return thrown;
    }

    [Fact]
    public void Answers_from_the_callback_thread_run_on_the_main_loop_at_the_next_frame_in_order_and_at_once_on_the_main_loop()
    {
        StartSdk();
        var main = System.Environment.CurrentManagedThreadId;
        var ran = new List<(int Seq, int Thread)>();
        Assert.Null(OnCallbackThread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                var seq = i;
                TuvoSDK.ToMainThread(() => ran.Add((seq, System.Environment.CurrentManagedThreadId)));
            }
        }));
        Assert.Empty(ran);
        Host.Step();
        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Seq));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));

        var atOnce = false;
        Host.Run(() => TuvoSDK.ToMainThread(() => atOnce = true));
        Assert.True(atOnce);
    }

    [Fact]
    public void An_answer_from_another_thread_before_the_sdk_has_its_queue_waits_on_the_main_loop()
    {
        var ran = 0;
        Assert.Null(OnCallbackThread(() => TuvoSDK.ToMainThread(() => ran = System.Environment.CurrentManagedThreadId)));
        Assert.Equal(0, ran);
        Host.Step();
        Assert.Equal(System.Environment.CurrentManagedThreadId, ran);
    }

#if DEBUG
    /// <summary>What is touched, and whether a pool thread is caught too (state of no world is guarded on callback threads only).</summary>
    public static TheoryData<string, bool> Touches => new()
    {
        { "scene: new root", true }, { "scene: hide a node", true }, { "scene: destroy a node", true },
        { "event bus", false }, { "timer", false }, { "window manager", true },
    };

    private static void Touch(string what, Node node)
    {
        switch (what)
        {
            case "scene: new root": node.World!.CreateRoot("from a worker"); break;
            case "scene: hide a node": node.SetActive(false); break;
            case "scene: destroy a node": node.Destroy(); break;
            case "event bus": PuzzleGame.App.EventManager.Dispatch("probe"); break;
            case "timer": PuzzleGame.App.Timer.Instance.SetTimeout(1, null); break;
            case "window manager": PuzzleGame.App.UIManager.Instance.Remove(PuzzleGame.App.UIID.UIToast); break;
            default: throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_developer_build_throws_when_game_state_is_touched_from_the_callback_thread_or_the_pool_and_not_on_the_main_loop(string what, bool pool)
    {
        var node = World.CreateRoot("probe");
        Host.Run(() => PuzzleGame.App.UIManager.Instance.Initialize());

        var fromCallback = OnCallbackThread(() => Touch(what, node));
        var wrong = Assert.IsType<Engine.Scene.WrongThreadException>(fromCallback);
        Assert.Contains("hand-off test", wrong.Message);
        Assert.Contains(nameof(Touch), wrong.StackTrace);
        if (pool)
        {
            Exception? fromPool = null;
            using (var done = new ManualResetEventSlim())
            {
                ThreadPool.QueueUserWorkItem(_ => { fromPool = Record.Exception(() => Touch(what, node)); done.Set(); });
                Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
            }
            Assert.IsType<Engine.Scene.WrongThreadException>(fromPool);
        }

        Host.Run(() => Touch(what, node));
    }
#endif
}
