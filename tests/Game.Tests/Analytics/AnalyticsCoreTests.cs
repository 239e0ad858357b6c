/*
 * Logs events through the SDK's facade and reads what reached each of four backends from their
 * report files. Each backend's driver buffers events until that backend is made ready, and a host
 * step then delivers them, so most tests initialise analytics, log, make a backend ready, step and
 * read. The tests cover order, buffer limits, routing, user ids, priorities and parameter
 * conversion. Others check the contents of built-in events and how often the delivery rate is
 * asked for.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;
using Services.Analytics;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

public class AnalyticsCoreTests : AnalyticsFixture
{
    public enum Backend { AppServices, Attribution, Social, Own }

    private ReportFile ReportOf(Backend b) => b switch
    {
        Backend.AppServices => Backends.AppServices.Report,
        Backend.Attribution => Backends.Attribution.Report,
        Backend.Social => Backends.Social.Report,
        _ => Backends.Own.Report,
    };

    /// <summary>The names a backend's report shows it was given, whatever its record kind for events.</summary>
    private List<string> Sent(Backend b) => b switch
    {
        Backend.Attribution => EventsOf(ReportOf(b)).Select(r => (string)r["token"]!).ToList(),
        Backend.Social => EventsOf(ReportOf(b), "app_event").Select(r => (string)r["name"]!).ToList(),
        _ => NamesOf(ReportOf(b)),
    };

    /// <summary>
    /// The attribution backend reports tokens instead of names, so its events need a token mapping
    /// before they can be recognised; the others are read by name.
    /// </summary>
    private void MakeReady(Backend b)
    {
        switch (b)
        {
            case Backend.AppServices: MakeAppServicesReady(); break;
            case Backend.Attribution: MakeAttributionReady(("e1", "tok1"), ("e2", "tok2"), ("e3", "tok3")); break;
            case Backend.Social: MakeSocialReady(); break;
            default: MakeOwnReady(); break;
        }
    }

    [Theory]
    [InlineData(Backend.AppServices)]
    [InlineData(Backend.Attribution)]
    [InlineData(Backend.Social)]
    [InlineData(Backend.Own)]
    public void Events_wait_for_their_backend_and_arrive_once_in_logging_order(Backend backend)
    {
        A.Init();
        // Logged with no backend ready, so each driver has to hold its own copy of the three
        // events.
        foreach (var name in new[] { "e1", "e2", "e3" }) TuvoSDK.LogEvent(name, new Dictionary<string, object> { ["n"] = 1 });
        Host.Step();
        Assert.Empty(Sent(backend));

        MakeReady(backend);
        Host.Step();
        var expected = backend == Backend.Attribution ? new[] { "tok1", "tok2", "tok3" } : new[] { "e1", "e2", "e3" };
        Assert.Equal(expected, Sent(backend));

        // Ready now: the next one goes straight through, and nothing is sent twice.
        TuvoSDK.LogEvent("e1");
        Host.Step();
        // The whole list is compared again, so a second delivery of the buffered events would show
        // up here.
        Assert.Equal(expected.Append(expected[0]), Sent(backend));
        // Making one backend ready must not release the others: their events are still waiting.
        foreach (var other in Enum.GetValues<Backend>().Where(o => o != backend)) Assert.Empty(Sent(other));
    }

    [Fact]
    public void An_event_for_app_services_only_is_never_buffered_elsewhere()
    {
        A.Init();
        // The setting is applied when the event is logged, so the other drivers never take it in,
        // not even to discard it later.
        TuvoSDK.LogEvent("only_app", null, EventSetting.AppServicesOnly());
        Assert.Equal(1, A.AppServicesDriver!.BufferedEventCount);
        Assert.Equal(0, A.TuvoDriver!.BufferedEventCount);
        Assert.Equal(0, A.AttributionDriver!.BufferedEventCount);
        Assert.Equal(0, A.SocialDriver!.BufferedEventCount);
    }

    [Fact]
    public void A_full_buffer_drops_its_oldest_events_and_counts_them()
    {
        A.Init();
        // Five events into three places: e1 and e2 are dropped and counted, and e3 to e5 are
        // delivered later in their order.
        A.AppServicesDriver!.MaxBufferedEvents = 3;
        for (var i = 1; i <= 5; i++) TuvoSDK.LogEvent("e" + i, null, EventSetting.AppServicesOnly());
        Assert.Equal(2, A.AppServicesDriver.DroppedEventCount);
        MakeAppServicesReady();
        Host.Step();
        Assert.Equal(["e3", "e4", "e5"], NamesOf(Backends.AppServices.Report));
    }

    [Fact]
    public void The_later_of_two_user_ids_set_before_the_own_client_is_ready_wins_everywhere()
    {
        A.Init();
        A.SetUid("first-0001");
        A.SetUid("second-0002");
        // Neither backend was ready when the ids were set, so the last one has to be kept and
        // handed over now.
        MakeOwnReady("second-0002");
        MakeAppServicesReady();
        Host.Step();
        Assert.Equal("second-0002", Backends.Own.Uid);
        Assert.Equal("second-0002", Backends.AppServices.UserId);
        var props = EventsOf(Backends.Own.Report, "user_property").Where(r => (string)r["key"]! == "user_id").Select(r => (string)r["value"]!);
        // Exactly one property is reported, and masked; the first id is not sent ahead of the
        // second.
        Assert.Equal([ReportMembers.MaskId("second-0002")], props);
        // The full ids must not appear in any report line, whatever its kind.
        Assert.DoesNotContain(Backends.Own.Report.Lines, l => l.Contains("second-0002") || l.Contains("first-0001"));
    }

    [Fact]
    public void Level_start_has_the_default_priority_until_the_services_ready_step_then_urgent()
    {
        A.Init();
        AnalyticRecordManager.Instance.InitRecorder(0);
        MakeAppServicesReady();
        TuvoSDK.LogEvent("level_start");
        // Changes the priority only for events logged from here on; the one already recorded keeps
        // its own.
        TuvoSDK.SetBuiltInEventPriorities();
        TuvoSDK.LogEvent("level_start");
        TuvoSDK.LogEvent("level_start", null, null, (int)EventPriority.High);
        TuvoSDK.LogEvent("other");
        var priorities = AnalyticRecordManager.Instance.Events(AnalyticSender.AppServices).Select(e => e.priority);
        // In logging order: 10 by default, 0 once the built-in priorities are set, 5 because a
        // priority given with the event wins over the built-in one, and 10 for a name without an
        // entry.
        Assert.Equal([10, 0, 5, 10], priorities);
        foreach (var name in TuvoSDK.EmergenceEvents) Assert.Equal(EventPriority.Emergence, TuvoSDK.GetEventPriority(name));
    }

    [Fact]
    public void Setting_priorities_for_a_list_skips_empty_and_null_names()
    {
        TuvoSDK.SetEventPriority(EventPriority.Low, ["a", "", null, "b"]);
        Assert.Equal(15, TuvoSDK.GetEventPriorityInt("a"));
        Assert.Equal(15, TuvoSDK.GetEventPriorityInt("b"));
        // The empty name was skipped, so it still reads as the default 10 and not as Low, which is
        // 15.
        Assert.Equal(10, TuvoSDK.GetEventPriorityInt(""));
    }

    /// <summary>
    /// An int widens to 64 bits, and float and decimal become double. Booleans turn into lower-case
    /// text, and other types, such as short or an enum, into their text. Equality here is typed, so
    /// 7 must come out as 7L.
    /// </summary>
    public static TheoryData<object, object> Conversions => new()
    {
        { "text", "text" },
        { true, "true" },
        { false, "false" },
        { 7, 7L },
        { 7L, 7L },
        { 1.5f, 1.5d },
        { 2.25d, 2.25d },
        { 3.5m, 3.5d },
        { (short)4, "4" },
        { LevelTypeForTest.Daily, "Daily" },
    };

    /// <summary>
    /// Exists only to give the conversion table an enum value, which is sent by its name.
    /// </summary>
    public enum LevelTypeForTest { Daily }

    [Theory]
    [MemberData(nameof(Conversions))]
    public void App_services_parameters_are_strings_64_bit_integers_or_doubles(object value, object expected)
    {
        var converted = AppServicesEventDriver.ConvertParameters(new Dictionary<string, object> { ["k"] = value });
        Assert.Equal(expected, converted["k"]);
    }

    [Fact]
    public void A_null_parameter_fails_the_event_on_app_services_only()
    {
        A.Init();
        MakeAppServicesReady();
        MakeOwnReady();
        // Both backends get the same event. The null breaks only the conversion for app services;
        // that error is caught and logged, and the own backend still receives the event.
        TuvoSDK.LogEvent("bad", new Dictionary<string, object> { ["k"] = null! }, EventSetting.AppServicesAndTuvo());
        Host.Step();
        Assert.Empty(NamesOf(Backends.AppServices.Report));
        Assert.Equal(["bad"], NamesOf(Backends.Own.Report));
        Assert.Contains(Lines, l => l.Contains("Catch Error"));
    }

    [Fact]
    public void Events_before_init_are_dropped_with_an_error()
    {
        TuvoSDK.LogEvent("early");
        Assert.Contains(Lines, l => l.Contains("Analytics not initialized"));
        // Initialising afterwards does not bring the early event back: it was never buffered, so
        // there is nothing to deliver.
        A.Init();
        MakeAppServicesReady();
        Host.Step();
        Assert.Empty(NamesOf(Backends.AppServices.Report));
    }

    [Theory]
    [InlineData("fail", "false")]
    [InlineData("success", "true")]
    [InlineData("exit", "false")]
    public void Level_end_says_success_only_for_a_success(string result, string success)
    {
        A.Init();
        MakeAppServicesReady();
        A.LogLevelEnd(3, result, "main", "MainLine_PSDID_1", "", 40, 7, null, null);
        Host.Step();
        var p = EventsOf(Backends.AppServices.Report).Single()["params"]!;
        Assert.Equal(success, (string)p["success"]!);
        Assert.Equal(result, (string)p["result"]!);
        Assert.Equal(7, (long)p["step"]!);
        // A key that is absent reads as null here, whereas a stored JSON null would be a token and
        // fail the check. Both fields must therefore be left out.
        Assert.Null(p["score"]);
        Assert.Null(p["item_id"]);
    }

    [Theory]
    [InlineData(5.0, true)]
    [InlineData(5.01, false)]
    public void First_threshold_revenue_above_five_dollars_becomes_an_audit(double value, bool reported)
    {
        A.Init();
        MakeAppServicesReady();
        // Exactly 5.0 still goes out as revenue; 5.01 is reported as an audit event instead of the
        // revenue event, not in addition to it.
        A.Tch001ADRev(value, "MAX");
        Host.Step();
        var names = NamesOf(Backends.AppServices.Report);
        Assert.Equal(reported ? ["tch_ad_rev_roas_001"] : ["dev_audit"], names);
    }

    [Fact]
    public void Delivery_rate_is_asked_at_most_every_two_minutes()
    {
        // The lambda below captures this variable, so moving it forward moves the clock that
        // analytics reads.
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        A.LocalNow = () => now;
        A.Init();
        MakeOwnReady();
        A.SetUserProperty("k", "1");
        now = now.AddSeconds(60);
        A.SetUserProperty("k", "2");
        // The first property asks for the rate and the one at 60 s is too early. At 121 s the two
        // minutes since the first request have passed, which makes two requests in all.
        now = now.AddSeconds(61);
        A.SetUserProperty("k", "3");
        Assert.Equal(2, EventsOf(Backends.Own.Report, "event_rate").Count);
    }
}
