/*
 * Exercises the SDK's analytics client, its upload agent, ad-revenue attribution and the social
 * service, and checks what arrives in the matching backend's report. Both test classes call
 * A.Init() in their constructor, because the tests then work on process-wide singletons such as
 * TuvoAnalytics.Instance and AttributionService.Instance. Time, network state, remote text and
 * scheduling are replaced through delegates on those singletons, so a test moves a local clock or
 * runs a scheduled action by hand. A typical test sets the delegates, starts the service, sends
 * events, steps the host and reads the report back as JSON. The batch test differs: it builds its
 * own agent and talks to a loopback HTTP server, so it has to wait in real time.
 */
using System.Diagnostics;
using Engine.Web;
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;
using Services.Analytics;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

public sealed class OwnClientTests : AnalyticsFixture
{
    private readonly List<Dictionary<string, object>> _audits = new();

    public OwnClientTests()
    {
        A.Init();
        MakeAppServicesReady();
        // Answers online whatever the machine's network is doing, so the audit counts do not
        // depend on where the tests run.
        TuvoAnalytics.Instance.IsOnline = () => true;
    }

    private List<JObject> Audits()
    {
        // Steps one frame before reading, so that work waiting for the main loop can reach the
        // report first.
        Host.Step();
        return EventsOf(Backends.AppServices.Report).Where(r => (string)r["name"]! == "dev_audit").Select(r => (JObject)r["params"]!).ToList();
    }

    /// <summary>
    /// An enabled remote list wins and gives Z. With the list disabled, absent or unparsable the
    /// row is B, even when C was saved by an earlier run.
    /// </summary>
    [Theory]
    [InlineData("{\"enable\":false,\"experiments\":[{\"groupId\":\"Z\",\"baseUrl\":\"https://z\"}]}", "", "B")]
    [InlineData("{\"enable\":true,\"experiments\":[{\"groupId\":\"Z\",\"baseUrl\":\"https://z\"}]}", "", "Z")]
    [InlineData("", "C", "B")]
    [InlineData("not json", "", "B")]
    public void The_experiment_row_is_chosen_and_its_group_saved(string remote, string saved, string group)
    {
        // The saved group and the remote text must both be in place before GetInitParams, which
        // makes the choice.
        Prefs.SetString(TuvoAnalytics.LocalExperimentGroupKey, saved);
        TuvoAnalytics.Instance.RemoteExperimentText = () => remote;
        var row = TuvoAnalytics.Instance.GetInitParams();
        Assert.Equal(group, row!.groupId);
        // The chosen group is written back, so in the third row the saved C is replaced by B.
        Assert.Equal(group, Prefs.GetString(TuvoAnalytics.LocalExperimentGroupKey));
    }

    /// <summary>
    /// Starts the client with fixed event counts. The wrapping agent has to be set before Init, so
    /// that the client starts on it and later reads the counts from it.
    /// </summary>
    private void StartClient(int total, int uploaded)
    {
        TuvoAnalytics.Instance.Agent = new FixedCountAgent(new AnalyticsAgentDesktop(Backends.Own), total, uploaded);
        TuvoAnalytics.Instance.Init("app", "info", "inst", "1.0", null, false);
    }

    /// <summary>
    /// With 70 of 100 uploaded nothing is audited, with 50 of 100 the failures are. With 0 of 40
    /// nothing is audited either, so a small total does not count as poor delivery. The rows do not
    /// show the exact limits.
    /// </summary>
    [Theory]
    [InlineData(100, 70, 0)]
    [InlineData(100, 50, 5)]
    [InlineData(40, 0, 0)]
    public void Upload_failures_are_audited_only_when_delivery_is_poor_at_most_five_times(int total, int uploaded, int reports)
    {
        StartClient(total, uploaded);
        // Seven failures are two more than the cap, so the middle row must stop at 5.
        for (var i = 0; i < 7; i++) TuvoAnalytics.Instance.Report((int)AnalyticsCode.UPLOAD_FAIL, "upload failed");
        Assert.Equal(reports, Audits().Count(a => (string)a["item_name"]! == "UPLOAD_FAIL"));
    }

    [Fact]
    public void Two_callbacks_within_five_minutes_send_one_audit_snapshot()
    {
        var now = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so assigning now later moves the
        // client's clock.
        TuvoAnalytics.Instance.UtcNow = () => now;
        StartClient(10, 10);
        TuvoAnalytics.Instance.Report((int)AnalyticsCode.EVENT_LOOKUP, "dns");
        now = now.AddMinutes(4);
        TuvoAnalytics.Instance.Report((int)AnalyticsCode.EVENT_LOOKUP, "dns");
        now = now.AddMinutes(2);
        TuvoAnalytics.Instance.Report((int)AnalyticsCode.EVENT_LOOKUP, "dns");
        var audits = Audits();
        // The calls come at 08:00, 08:04 and 08:06. The one at 08:04 adds no snapshot; the one at
        // 08:06 does, although the previous call was just two minutes earlier. The five minutes
        // therefore run from the last snapshot, not from the last callback. The ga_dns audits are
        // not held back, hence three.
        Assert.Equal(2, audits.Count(a => (string?)a["item_category"] == "analytics_audit"));
        Assert.Equal(3, audits.Count(a => (string?)a["item_category"] == "ga_dns"));
    }

    /// <summary>
    /// A text of 200 characters is cut and one of exactly 96 passes whole. An empty text is
    /// replaced by one of five characters, so err is not sent empty.
    /// </summary>
    [Theory]
    [InlineData(200, 96)]
    [InlineData(96, 96)]
    [InlineData(0, 5)]
    public void Audit_error_texts_are_cut_to_96_characters(int length, int sent)
    {
        var data = TuvoAnalytics.Instance.BuildDevAudit(14, new string('e', length), "", null);
        Assert.Equal(sent, ((string)data["err"]).Length);
        // Given an empty and a null last argument, the audit leaves the key out instead of sending
        // a blank category.
        Assert.False(data.ContainsKey("item_category"));
    }

    /// <summary>
    /// Three callbacks give two audits: code 1004 becomes session_active, the unknown action is
    /// dropped, and the JSON that breaks off is reported in the engine error category.
    /// </summary>
    [Fact]
    public void Error_callbacks_are_parsed_and_broken_ones_reported_as_engine_errors()
    {
        StartClient(10, 10);
        TuvoAnalytics.Instance.EnableErrorLog = true;
        TuvoSDKCallback.OnCallback("{\"action\":\"logger_error\",\"data\":{\"code\":1004,\"msg\":\"active\"}}");
        TuvoSDKCallback.OnCallback("{\"action\":\"something_else\",\"data\":{\"code\":1004,\"msg\":\"x\"}}");
        TuvoSDKCallback.OnCallback("{\"action\":\"logger_error\",\"data\":{\"code\":1003,\"msg\":\"cut here");
        // Snapshots are filtered out because a callback may send one beside its own audit, which
        // would upset the exact list below.
        var audits = Audits().Where(a => (string?)a["item_category"] != "analytics_audit").ToList();
        Assert.Equal(["session_active", TuvoAnalytics.EngineErrorCategory], audits.Select(a => (string)a["item_category"]!));
        // The message is recovered from the broken JSON and marked with a prefix, so the text
        // survives though parsing failed.
        Assert.Equal("JsonEX:cut here", (string)audits[1]["err"]!);
    }

    [Fact]
    public void Events_are_uploaded_in_batches_to_the_collector_and_a_failure_comes_back_as_an_error_callback()
    {
        using var collector = new LoopbackServer();
        // The answers are used in order: the first batch gets 200, the second 500.
        collector.Answer("collect", (200, "{}"), (500, "nope"));
        // With a batch size of 2, the second LogEvent completes a batch and brings about the
        // upload.
        var agent = new OwnAnalyticsAgent(new ReportFile(Path.Combine(Root, "own.jsonl")), new WebClient(), World.MainLoop) { BatchSize = 2 };
        agent.Init("app", "info", "id", false, collector.Root + "collect", "", true, false, "1");
        var messages = new List<string>();
        agent.SetEnableErrorLog(true);
        agent.InitCallback(messages.Add);
        agent.SetUid("u-1");
        agent.LogEvent("a", "{\"v\":1.5}", 10);
        agent.LogEvent("b", "", 0);
        Assert.True(collector.WaitForRequest(TimeSpan.FromSeconds(20)));
        var batch = JObject.Parse(collector.On("collect")[0].Body);
        Assert.Equal(["a", "b"], batch["events"]!.Select(e => (string)e["name"]!));
        Assert.Equal(1.5, (double)batch["events"]![0]!["data"]!["v"]!);
        Assert.Equal("u-1", (string)batch["uid"]!);
        // The collector having the request does not mean the agent has handled the answer yet, so
        // the uploaded count is polled for up to 20 seconds.
        var watch = Stopwatch.StartNew();
        while (agent.EventCountUploaded < 2 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(2);
        Assert.Equal(2, agent.EventCountUploaded);

        agent.LogEvent("c", "", 10);
        agent.LogEvent("d", "", 10);
        Assert.True(collector.WaitForRequest(TimeSpan.FromSeconds(20)));
        watch.Restart();
        // The error callback comes through the main loop the agent was given, so the host must be
        // stepped while waiting; sleeping alone would time out.
        while (messages.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(20)) { Host.Step(); Thread.Sleep(2); }
        var error = JObject.Parse(Assert.Single(messages));
        Assert.Equal(OwnAnalyticsAgent.UploadFailCode, (int)error["data"]!["code"]!);
        // The server's response body must not leak into the callback message.
        Assert.DoesNotContain("nope", messages[0]);
        // The failed batch, c and d, stays pending instead of being lost.
        Assert.Equal(2, agent.PendingCount);
        agent.Dispose();
    }

    /// <summary>
    /// German culture writes 1.5 as 1,5, which would break the JSON. Null data gives an empty
    /// string, not the word null.
    /// </summary>
    [Fact]
    public void Event_data_is_written_with_a_decimal_point_whatever_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("{\"v\":1.5}", TuvoAnalytics.ToJson(new Dictionary<string, object> { ["v"] = 1.5 }));
            // The culture belongs to the thread, which later tests may share, so the finally block
            // puts it back.
            Assert.Equal("", TuvoAnalytics.ToJson(null));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>The desktop agent with the library's event counts fixed by the test.</summary>
    private sealed class FixedCountAgent(IAnalyticsAgent inner, int total, int uploaded) : IAnalyticsAgent
    {
        public void Init(string a, string b, string c, bool d, string e, string f, bool g, bool h, string i) => inner.Init(a, b, c, d, e, f, g, h, i);
        public void SetScreen(string s) => inner.SetScreen(s);
        public void SetAdId(string id) => inner.SetAdId(id);
        public void SetUserProperty(string k, string v) => inner.SetUserProperty(k, v);
        public void SetInstallationId(string id) => inner.SetInstallationId(id);
        public void SetAttributionId(string id) => inner.SetAttributionId(id);
        public void SetDeviceId(string id) => inner.SetDeviceId(id);
        public void SetUid(string id) => inner.SetUid(id);
        public bool IsDebug() => false;
        public bool EnableErrorLog { get => inner.EnableErrorLog; set => inner.EnableErrorLog = value; }
        public void LogEvent(string n, string j, int p) => inner.LogEvent(n, j, p);
        public void ReportEventSuccessRate() => inner.ReportEventSuccessRate();
        public void InitCallback(string o, string m) => inner.InitCallback(o, m);
        /// <summary>
        /// These two counts replace the inner agent's and decide whether delivery counts as poor.
        /// The audit snapshot still comes from the inner agent, so it does not reflect them.
        /// </summary>
        public int GetEventCountTotal() => total;
        public int GetEventCountUploaded() => uploaded;
        public string GetAuditSnapshot() => inner.GetAuditSnapshot();
    }
}

public sealed class AttributionAndSocialTests : AnalyticsFixture
{
    /// <summary>
    /// The service's clock, starting at 10:00; tests move it by assigning this field.
    /// </summary>
    private DateTime _now = new(2026, 4, 1, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Scheduled actions are recorded here instead of being timed. A test checks the delay, runs
    /// the action itself, or looks at the handle to see whether it was cancelled.
    /// </summary>
    private readonly List<(double Seconds, Action Action, Handle Handle)> _scheduled = new();

    private sealed class Handle : IDisposable
    {
        public bool Cancelled;
        public void Dispose() => Cancelled = true;
    }

    public AttributionAndSocialTests()
    {
        A.Init();
        VRXConfig.UtcNow = () => _now.AddMinutes(-10);
        // The discarded read matters: it makes the first-open time be taken from the 09:50 clock
        // now, before a test moves _now. The delays expected below count from that time.
        _ = VRXConfig.FIRST_OPEN_TIME;
        var service = AttributionService.Instance;
        service.UtcNow = () => _now;
        service.Schedule = (seconds, action) =>
        {
            var h = new Handle();
            _scheduled.Add((seconds, action, h));
            return h;
        };
    }

    private List<JObject> Revenue()
    {
        Host.Step();
        return EventsOf(Backends.Attribution.Report, "ad_revenue");
    }

    private static AdImpressionEvent Impression(double value, string platform = "MAX") => new(value, platform, "net", "unit-1", "place", "banner");

    /// <summary>
    /// Impressions inside the window are summed instead of sent, and the scheduled action later
    /// sends them as one event.
    /// </summary>
    [Fact]
    public void New_installations_accumulate_ad_revenue_until_the_window_ends()
    {
        AttributionService.Instance.Start("app-token", "", "inst", "dev", true, 0, null, null, null, false);
        AttributionService.Instance.TrackAdEvent(Impression(0.02));
        AttributionService.Instance.TrackAdEvent(Impression(0.03));
        Assert.Empty(Revenue());
        Assert.Equal(2, AttributionService.Instance.RevenueModel.impressionCount);
        // The running sum is also stored in the preferences, not just held in memory.
        Assert.Contains("\"impressionCount\":2", Prefs.GetString(AttributionService.ModelKey));

        var (seconds, report, _) = Assert.Single(_scheduled);
        // The first open lies 10 minutes back, so the remaining 20 minutes fit a window of 30. The
        // last argument is the precision in decimals.
        Assert.Equal(20 * 60, seconds, 3);
        _now = _now.AddMinutes(20);
        report();
        var sent = Assert.Single(Revenue());
        // 0.02 and 0.03 arrive as one event of 0.05 with 2 impressions. The rounding absorbs
        // binary floating-point error.
        Assert.Equal(("accumulated", 0.05, 2), ((string)sent["source"]!, Math.Round((double)sent["revenue"]!, 6), (int)sent["impressions"]!));
        // Reporting resets the sum but leaves a report date in the model.
        Assert.Equal(0, AttributionService.Instance.RevenueModel.impressionCount);
        Assert.NotEqual("", AttributionService.Instance.RevenueModel.reportDate);
    }

    [Fact]
    public void A_shorter_window_reports_the_accumulation_at_once_and_stops_the_pending_report()
    {
        AttributionService.Instance.Start("app-token", "", "inst", "dev", true, 0, null, null, null, false);
        AttributionService.Instance.TrackAdEvent(Impression(0.5));
        // Five minutes from the 09:50 first open ended at 09:55, before the clock's 10:00. The
        // held 0.5 is therefore sent at once and the pending report cancelled, or it would fire
        // later for a window already closed.
        AttributionService.Instance.SetAdRevDelayMinutes(5, DelayMinutesSource.RemoteConfig);
        Assert.True(_scheduled[0].Handle.Cancelled);
        Assert.Single(Revenue());

        // With the window over, an impression goes out by itself. Last() is needed because the
        // report also holds the accumulated event.
        AttributionService.Instance.TrackAdEvent(Impression(0.25, "OTHER"));
        var live = Revenue().Last();
        Assert.Equal("ironsource_sdk", (string)live["source"]!);
        Assert.Equal("remote_config", (string)live["callback_params"]!["delay_minutes_source"]!);
        Assert.Equal("banner", (string)live["partner_params"]!["ad_format"]!);
    }

    [Fact]
    public void An_empty_accumulation_sends_nothing_and_warns()
    {
        AttributionService.Instance.Start("app-token", "", "inst", "dev", false, 0, null, null, null, false);
        AttributionService.Instance.ReportAccumulatedAdRevenue();
        Assert.Empty(Revenue());
        Assert.Contains(Lines, l => l.Contains("Report Accumulated AdRevenue but no data exists, Failed!"));
    }

    [Theory]
    [InlineData("MAX", "applovin_max_sdk")]
    [InlineData("IRON", "ironsource_sdk")]
    public void The_revenue_source_follows_the_ad_platform(string platform, string source)
    {
        AttributionService.Instance.Start("app-token", "", "inst", "dev", false, 0, null, null, null, false);
        // The start is not marked as a new installation, so the impression is sent without a
        // window and its source can be read directly.
        AttributionService.Instance.TrackAdEvent(Impression(0.1, platform));
        Assert.Equal(source, (string)Assert.Single(Revenue())["source"]!);
    }

    [Fact]
    public void Without_a_token_attribution_never_starts_and_keeps_its_events()
    {
        string? id = null;
        AttributionService.Instance.Start("", "", "inst", "dev", false, 0, x => id = x, null, null, false);
        // Six seconds is longer than the five after which the device id would arrive, so a null id
        // shows that nothing started.
        Host.StepSeconds(6);
        Assert.Null(id);
        Assert.False(Backends.Attribution.IsStarted);
        TuvoSDK.LogEvent("e");
        // The event waits in the driver's buffer instead of being dropped.
        Assert.Equal(1, A.AttributionDriver!.BufferedEventCount);
    }

    [Fact]
    public void The_attribution_device_id_arrives_five_seconds_after_the_start()
    {
        TuvoSDK.Environment = null;
        string? id = null;
        Host.Run(() => _ = TuvoSDK.Instance);
        AttributionService.Instance.Start("app-token", "", "inst", "dev", false, 0, x => id = x, null, null, false);
        // 4.9 seconds and then 0.2 more bracket the five-second mark from both sides.
        Host.StepSeconds(4.9);
        Assert.Null(id);
        Host.StepSeconds(0.2);
        Assert.Equal(32, id!.Length);
        Assert.Equal("inst", Backends.Attribution.GlobalCallbackParameters["user_pseudo_id"]);
    }

    [Fact]
    public void Social_sends_before_the_start_are_refused_with_an_error()
    {
        SocialService.Instance.LogAppEvent("e", null, null);
        Assert.Contains(Lines, l => l.Contains("social SDK is not initialized"));
        // Zero refused calls at the backend shows that the service itself stopped the send before
        // reaching it.
        Assert.Equal(0, Backends.Social.RefusedCalls);
        Assert.Empty(Backends.Social.Report.Records);

        SocialService.Instance.StartService(null);
        Host.Step();
        // Once started, spending credits is sent as a standard app event, with the item name as
        // its content id.
        SocialService.Instance.LogSpendCredits(30, "hint", "coin");
        Host.Step();
        var sent = Assert.Single(EventsOf(Backends.Social.Report, "app_event"));
        Assert.Equal("fb_mobile_spent_credits", (string)sent["name"]!);
        Assert.Equal("hint", (string)sent["params"]!["fb_content_id"]!);
        Assert.False(Backends.Social.AutoLogAppEvents);
    }
}
