/*
 * Fixes the rules of EventManager, a static registry that maps an event name to an ordered chain
 * of handlers. Handlers write their tag into the shared _calls list, and the tests compare that
 * list with the expected order. The main rule is that a running dispatch works on the chain as it
 * stood at the start, so handlers added or removed meanwhile count from the next dispatch on. The
 * others cover exceptions, duplicates, removal by equality, and payloads.
 */
using PuzzleGame.App;

namespace Game.Tests.App;

public class EventManagerTests : AppFixture
{
    private const string Name = "TEST_EVENT";
    private readonly List<string> _calls = new();

    /// <summary>
    /// Each call captures its own tag and so makes a delegate equal to no other. Use it for
    /// handlers that need not be removed later; removal needs an Owner.
    /// </summary>
    private MyEventHandler Recorder(string tag) => _ => _calls.Add(tag);

    // Handlers are compared by owner and method, so each tag needs its own owner.
    private sealed class Owner(string tag, List<string> calls)
    {
        public Action<IEventData?>? Extra;
        /// <summary>
        /// The tag is recorded before Extra runs, so a handler that throws still appears in the
        /// list.
        /// </summary>
        public void Handle(IEventData? data) { calls.Add(tag); Extra?.Invoke(data); }
    }

    /// <summary>
    /// Take the first row: A removes B while both are in the running chain, so B is still called
    /// and the first result is A,B. The second dispatch starts from the shortened chain and gives
    /// A.
    /// </summary>
    public static TheoryData<string, string, string> ReentrancyCases => new()
    {
        // scenario, calls of the first dispatch, calls of the second dispatch
        { "A removes B which comes later", "A,B", "A" },
        { "A adds C", "A,B", "A,B,C" },
        { "A removes itself", "A,B", "B" },
        { "A dispatches another name", "A,X,B", "A,X,B" },
        { "B throws", "A,B", "A,B" },
    };

    [Theory]
    [MemberData(nameof(ReentrancyCases))]
    public void A_running_dispatch_finishes_the_chain_it_started_with(string scenario, string first, string second)
    {
        var a = new Owner("A", _calls);
        var b = new Owner("B", _calls);
        var c = new Owner("C", _calls);
        var addedOnce = false;
        EventManager.AddListenner("OTHER", Recorder("X"));
        switch (scenario)
        {
            case "A removes B which comes later": a.Extra = _ => EventManager.RemoveListenner(Name, b.Handle); break;
            // Duplicates are kept by the registry, so without the flag each dispatch would
            // register C once more.
            case "A adds C": a.Extra = _ => { if (!addedOnce) { addedOnce = true; EventManager.AddListenner(Name, c.Handle); } }; break;
            case "A removes itself": a.Extra = _ => EventManager.RemoveListenner(Name, a.Handle); break;
            case "A dispatches another name": a.Extra = _ => EventManager.Dispatch("OTHER"); break;
            case "B throws": b.Extra = _ => throw new InvalidOperationException("boom"); break;
        }
        // Handlers run in the order they were added, so A has to be registered before B for the
        // expected strings to hold.
        EventManager.AddListenner(Name, a.Handle);
        EventManager.AddListenner(Name, b.Handle);

        Dispatch();
        // The text is built before the list is cleared, because both dispatches write to the same
        // list.
        var firstCalls = string.Join(",", _calls);
        _calls.Clear();
        Dispatch();

        Assert.Equal(first, firstCalls);
        Assert.Equal(second, string.Join(",", _calls));

        void Dispatch()
        {
            // The exception travels out of Dispatch to its caller. Catching it here lets the
            // second dispatch run and show that the chain survived the throw.
            if (scenario == "B throws")
                Assert.Throws<InvalidOperationException>(() => EventManager.Dispatch(Name));
            else
                EventManager.Dispatch(Name);
        }
    }

    [Fact]
    public void A_throwing_handler_stops_the_handlers_after_it()
    {
        var a = new Owner("A", _calls) { Extra = _ => throw new InvalidOperationException() };
        EventManager.AddListenner(Name, a.Handle);
        EventManager.AddListenner(Name, Recorder("B"));

        Assert.Throws<InvalidOperationException>(() => EventManager.Dispatch(Name));
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Duplicates_are_called_twice_and_removal_takes_the_last_occurrence()
    {
        var a = new Owner("A", _calls);
        var b = new Owner("B", _calls);
        EventManager.AddListenner(Name, a.Handle);
        EventManager.AddListenner(Name, b.Handle);
        EventManager.AddListenner(Name, a.Handle);

        EventManager.Dispatch(Name);
        Assert.Equal(["A", "B", "A"], _calls);

        _calls.Clear();
        // A new delegate over the same owner and method equals the registered one. Removing the
        // last match turns A,B,A into A,B; removing the first would leave B,A.
        EventManager.RemoveListenner(Name, new MyEventHandler(a.Handle));
        EventManager.Dispatch(Name);
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Removing_the_only_handler_or_clearing_leaves_nothing_to_call()
    {
        var a = new Owner("A", _calls);
        EventManager.AddListenner(Name, a.Handle);
        EventManager.AddListenner("OTHER", a.Handle);

        EventManager.RemoveListenner(Name, a.Handle);
        EventManager.Dispatch(Name);
        Assert.Empty(_calls);

        EventManager.ClearEvent("OTHER");
        EventManager.Dispatch("OTHER");
        Assert.Empty(_calls);
    }

    [Fact]
    public void Unknown_names_null_handlers_and_absent_handlers_change_nothing()
    {
        EventManager.Dispatch("NEVER_ADDED");
        EventManager.AddListenner(Name, null);
        EventManager.RemoveListenner(Name, null);
        EventManager.RemoveListenner("NEVER_ADDED", Recorder("X"));
        Assert.Equal(0, EventManager.ListenerCount(Name));

        var a = new Owner("A", _calls);
        EventManager.AddListenner(Name, a.Handle);
        // This owner has the same tag but is another object, so its handler matches nothing and
        // the registered one stays.
        EventManager.RemoveListenner(Name, new Owner("A", _calls).Handle);
        EventManager.Dispatch(Name);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Payloads_arrive_typed_and_a_bare_dispatch_passes_null()
    {
        // Starting from a non-null value makes the null check below prove that the handler ran.
        IEventData? seen = new BaseIEventData();
        EventManager.AddListenner(Name, d => seen = d);

        EventManager.Dispatch(Name);
        Assert.Null(seen);

        var sender = new object();
        EventManager.Dispatch(Name, new EventData<int>(7, sender));
        var typed = Assert.IsType<EventData<int>>(seen);
        Assert.Equal(7, typed.Data);
        Assert.Same(sender, typed.Sender);
        Assert.Equal(typeof(EventData<int>).FullName, typed.Name);
    }
}
