using PuzzleGame.Sdk;
using Services.RemoteConfig;

namespace Game.Tests.Sdk;

public class SdkStartTests : SdkFixture
{
    [Fact]
    public void Start_runs_the_numbered_steps_in_order()
    {
        var result = StartSdk();

        Assert.True(result); // called before Init returned
        Assert.True(TuvoSDK.IsInitialSuccess);
        var lines = Lines.ToList();
        // Gives the index of the first log line containing the marker, or -1 when there is none.
        int At(string marker) => lines.FindIndex(l => l.Contains(marker));
        var steps = new[] { "---- Tuvo SDK [1.4.2] ----", "#1.1 ---- Init Analytics ----", "#1.2", "#1.3", "#1.4 --- InitRemoteConfig ---" }.Select(At).ToList();
        // Needed besides the order check: a missing first step would give -1, which still sorts to
        // the front and would pass as ordered.
        Assert.DoesNotContain(-1, steps);
        Assert.Equal(steps.OrderBy(i => i), steps);
    }

    [Fact]
    public void Start_without_an_environment_reports_failure_instead_of_success()
    {
        bool? result = null;
        // Calls Init directly, since StartSdk would set the environment that this test needs to be
        // absent.
        Host.Run(() => TuvoSDK.Init(TuvoSDKInitConfig.Builder().Build(), ok => result = ok));

        // The nullable result also fails this check when it is null, so it proves that the
        // callback was called.
        Assert.False(result);
        Assert.False(TuvoSDK.IsInitialSuccess);
    }

    [Fact]
    public void Failed_dependency_checks_are_retried_every_five_seconds_then_the_first_success_starts_the_services_once()
    {
        // The argument is the check's number, counted from 1: the first three fail and the fourth
        // succeeds.
        AppServices.CheckResult = n => n >= 4;
        var readyRaised = 0;
        var serviceReady = 0;
        TuvoSDK.Callbacks.SDK.OnAppServicesReady += _ => readyRaised++;
        TuvoSDK.Callbacks.SDK.OnTuvoServiceReady += () => serviceReady++;
        StartSdk();

        // Each check answers 0.5 s after it starts; the next starts 5 s after a failed answer.
        Host.StepSeconds(0.2);
        Assert.Equal(1, AppServices.CheckCount);
        // Checks start at 0, 5.5, 11 and 16.5 seconds. The loop looks just before and just after
        // each start: at 5.2 the count is still 1, at 5.7 it is 2, and so on until 16.7 shows 4.
        // The half second after the loop passes 17.0, when the fourth check answers.
        for (var check = 2; check <= 4; check++)
        {
            Host.StepSeconds(5.0);
            Assert.Equal(check - 1, AppServices.CheckCount); // not before the 5 s are up
            Assert.False(TuvoSDK.IsAppServicesReady);
            Host.StepSeconds(0.5);
            Assert.Equal(check, AppServices.CheckCount);
        }
        Host.StepSeconds(0.5);
        Assert.True(TuvoSDK.IsAppServicesReady);
        Assert.True(TuvoSDK.IsRemoteReady);
        Assert.True(TuvoSDK.IsServiceReady);
        // Time for several more retries, to show that success ends the checks and that each ready
        // event is raised once.
        Host.StepSeconds(30);
        Assert.Equal(4, AppServices.CheckCount);
        Assert.Equal(1, readyRaised);
        Assert.Equal(1, serviceReady);
        Assert.Equal(1, Source.FetchCount);
    }

    [Fact]
    public void A_failing_purchase_start_is_logged_and_the_services_still_become_ready()
    {
        // Put in place before the start, which is when the purchase service connects to its store.
        IAPServiceBase.Store = new ThrowingStore();
        var serviceReady = 0;
        TuvoSDK.Callbacks.SDK.OnTuvoServiceReady += () => serviceReady++;
        StartSdk();
        StepToFirstFetch();

        Assert.Contains(Lines, l => l.Contains("--- ERROR on useIAP: the store is gone"));
        Assert.True(TuvoSDK.IsServiceReady);
        Assert.Equal(1, serviceReady);
        Assert.Contains(Lines, l => l.Contains("#4.6 --- Start Consent Flow ---")); // the step after it still ran
    }

    /// <summary>
    /// Only Connect fails; the other members are inert so that the error in the log can come from
    /// nowhere else.
    /// </summary>
    private sealed class ThrowingStore : Services.Purchases.IPurchaseStore
    {
        public void Connect(IReadOnlyList<(string Id, Services.Purchases.StoreProductKind Kind)> products, Services.Purchases.IStoreObserver observer) =>
            throw new InvalidOperationException("the store is gone");
        public Services.Purchases.StoreProduct? GetProduct(string productId) => null;
        public void Buy(string productId) { }
        public void Complete(string transactionId) { }
        public void Restore(Action<bool, string> done) { }
        public IReadOnlyList<Services.Purchases.StoreTransaction> Pending => [];
    }

    [Fact]
    public void Quit_stops_the_dependency_check_retries()
    {
        AppServices.CheckResult = _ => false;
        StartSdk();
        // The checks at 0 and 5.5 seconds have started by now. A third would be due at 11, well
        // inside the 200 seconds stepped after the quit.
        Host.StepSeconds(6);
        Assert.Equal(2, AppServices.CheckCount);

        Host.Run(World.NotifyQuit);
        Host.StepSeconds(200);

        Assert.Equal(2, AppServices.CheckCount);
    }

    [Fact]
    public void A_throwing_ready_subscriber_is_logged_and_the_others_and_the_start_go_on()
    {
        var later = false;
        // The failing handler is subscribed first on purpose: a plain event call would stop at its
        // exception and never reach the second one.
        TuvoSDK.Callbacks.SDK.OnAppServicesReady += _ => throw new InvalidOperationException("subscriber broke");
        TuvoSDK.Callbacks.SDK.OnAppServicesReady += _ => later = true;
        StartSdk();
        StepToFirstFetch();

        Assert.True(later);
        Assert.True(TuvoSDK.IsServiceReady);
        Assert.Contains(Lines, l => l.Contains("subscriber broke"));
    }

    /// <summary>
    /// A value under the custom key wins over the resource. A custom key without a value falls back
    /// to the resource and logs that, but naming tuvo_services itself logs no fallback. With
    /// neither source there is no configuration, the bundle id is empty and no fallback is logged,
    /// yet the services still become ready.
    /// </summary>
    [Theory]
    [InlineData("", "{\"app_settings\":{\"bundle_id\":\"main.id\"}}", null, "main.id", false)]
    [InlineData("custom_services", "{\"app_settings\":{\"bundle_id\":\"main.id\"}}", null, "main.id", true)]
    [InlineData("custom_services", "{\"app_settings\":{\"bundle_id\":\"main.id\"}}", "{\"app_settings\":{\"bundle_id\":\"custom.id\"}}", "custom.id", false)]
    [InlineData("tuvo_services", "{\"app_settings\":{\"bundle_id\":\"main.id\"}}", null, "main.id", false)]
    [InlineData("custom_services", null, null, "", false)]
    public void Services_configuration_comes_from_the_custom_key_or_falls_back(string customKey, string? resource, string? customValue,
        string bundleId, bool fallbackLogged)
    {
        var config = TuvoSDKInitConfig.Builder().Build();
        config.CustomServiceKey = customKey;
        // The custom configuration is supplied as a default remote value under its own key, so it
        // can be found before any fetch has answered.
        if (customValue != null) config.DefaultRemoteData = new Dictionary<string, object> { [customKey] = customValue };
        StartSdk(config, () => resource);
        StepToFirstFetch();

        Assert.Equal(bundleId, TuvoSDK.AppBundleId);
        Assert.Equal(resource != null || customValue != null, TuvoSDK.AppServicesConfig != null);
        Assert.Equal(fallbackLogged, Lines.Any(l => l.Contains("--- No remote data found with: " + customKey)));
        Assert.True(TuvoSDK.IsServiceReady);
    }

    [Fact]
    public void Installation_id_sets_the_boost_duration_and_is_never_logged_whole()
    {
        VRXConfig.Preferences = Prefs;
        StartSdk();
        StepToFirstFetch();

        var id = AppServices.GetInstallationId();
        Assert.Equal(id, VRXConfig.FIREBASE_ID);   // attribution started with it
        Assert.InRange(TuvoSDK.BoostDuration, 0.4, 1.0);
        Assert.Contains(Lines, l => l.Contains("#7 --- SDK is ready"));
        // Searches all captured lines for the complete id, so a new log message that prints it
        // unmasked fails here.
        Assert.DoesNotContain(Lines, l => l.Contains(id));
    }

    [Fact]
    public void Attribution_ids_from_another_thread_take_effect_on_the_main_thread_and_are_masked_in_the_log()
    {
        VRXConfig.Preferences = Prefs;
        StartSdk();
        const string adId = "38400000-8cf0-11bd-b23e-10b96e40000d";

        var worker = new Thread(() => TuvoSDK.Instance.OnGetGoogleAdId(adId));
        worker.Start();
        worker.Join();
        // The worker has finished by now, so the id has been handed in but not yet applied; that
        // happens in the next frame.
        Assert.NotEqual(adId, VRXConfig.GOOGLE_ADID);
        Host.Step();

        Assert.Equal(adId, VRXConfig.GOOGLE_ADID);
        Assert.DoesNotContain(Lines, l => l.Contains(adId));
    }

    /// <summary>
    /// An empty id is stored as the text "not_set", so readers of ADJUST_DEVICE_ID find a marker
    /// instead of an empty value.
    /// </summary>
    [Theory]
    [InlineData("", "not_set")]
    [InlineData("adj-1234", "adj-1234")]
    public void The_attribution_id_is_kept_and_an_empty_one_is_not_set(string id, string kept)
    {
        VRXConfig.Preferences = Prefs;
        StartSdk();
        TuvoSDK.Instance.OnAttributionInitComplete(id);
        Host.Step();
        Assert.Equal(kept, VRXConfig.ADJUST_DEVICE_ID);
    }

    [Fact]
    public void Delay_runs_on_a_later_frame_even_for_zero_and_killed_delays_never_run()
    {
        StartSdk();
        var ran = new List<string>();
        Host.Run(() =>
        {
            TuvoSDK.Delay(0, () => ran.Add("zero"));
            TuvoSDK.Delay(-1, () => ran.Add("negative"));
            TuvoSDK.Delay(1, () => ran.Add("one second"));
            // Delay returns a handle that KillRoutine takes, here before any frame has run.
            TuvoSDK.KillRoutine(TuvoSDK.Delay(0.5f, () => ran.Add("killed")));
        });
        // Even zero and negative delays have not run inside the call that made them; they run on
        // the next step, in the order they were added.
        Assert.Empty(ran);
        Host.Step();
        Assert.Equal(["zero", "negative"], ran);
        // Passes both the 1 second delay and the 0.5 second one, so the killed delay would have
        // shown up if it were still alive.
        Host.StepSeconds(1.1);
        Assert.Equal(["zero", "negative", "one second"], ran);
    }

    /// <summary>
    /// Counts its own updates and passes itself to the callback, which lets a test change the state
    /// in the middle of an update pass.
    /// </summary>
    private sealed class Probe(Action<Probe>? onUpdate = null) : IUpdater
    {
        public UpdaterState State { get; set; } = UpdaterState.Prepare;
        public int Updates;
        public void Start() => State = UpdaterState.Running;
        public void OnUpdate() { Updates++; onUpdate?.Invoke(this); }
    }

    [Fact]
    public void An_updater_that_kills_itself_is_removed_after_the_pass_and_paused_ones_are_skipped()
    {
        StartSdk();
        var killer = new Probe(p => p.State = UpdaterState.Kill);
        var paused = new Probe();
        var after = new Probe();
        Host.Run(() =>
        {
            TuvoSDK.RegisterUpdater(killer);
            TuvoSDK.RegisterUpdater(paused);
            TuvoSDK.RegisterUpdater(after);
            // Set after registering, because Start puts the state to Running and would overwrite
            // an earlier Pause.
            paused.State = UpdaterState.Pause;
        });
        Host.Step(3);

        Assert.Equal(1, killer.Updates);
        Assert.Equal(0, paused.Updates);
        // The probe behind the killed one misses no frame, which it would if removal during the
        // pass shifted the list under the loop.
        Assert.Equal(3, after.Updates);
        Assert.Equal(3, TuvoSDK.Instance.RunningUpdaterCount); // thread handler, paused, after
    }

    [Fact]
    public void FetchAllRemote_before_the_app_services_are_ready_answers_false_at_once()
    {
        StartSdk();
        var results = new List<bool>();
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += results.Add;
        // No frame has been stepped, so the dependency check is still unanswered. The false
        // arrives within the call, and the source is never asked.
        Host.Run(() => TuvoSDK.FetchAllRemote(true));
        Assert.Equal([false], results);
        Assert.Equal(0, Source.FetchCount);
    }

    [Fact]
    public void InitConfig_text_has_its_thirteen_lines_and_null_defaults_keep_the_map()
    {
        var config = TuvoSDKInitConfig.Builder().Build();
        var map = config.DefaultRemoteData;
        // Assigning null is ignored, so code that adds defaults to the map later always finds one.
        config.DefaultRemoteData = null!;
        Assert.Same(map, config.DefaultRemoteData);

        var lines = config.ToString().Split('\n');
        Assert.Equal(14, lines.Length); // thirteen lines, each ending in a line break
        Assert.Equal("------- Custom InitConfig -------", lines[0]);
        Assert.Equal("\t  AutoLoadWhenAdsReady: True", lines[2]);
        Assert.Equal("\t  IsBuyNoAds: False", lines[9]);
        Assert.Equal("\t  CustomServiceKey: ", lines[5]);
        Assert.Equal("\t  BannerBgColor: #000000", lines[6]);
        Assert.Equal("\t  DefaultRemote: Count: 0", lines[11]);
        Assert.Equal("", lines[13]);
    }

    [Fact]
    public void Fetch_results_from_a_worker_thread_reach_subscribers_on_the_main_thread()
    {
        StartSdk();
        StepToFirstFetch();
        var mainThread = System.Environment.CurrentManagedThreadId;
        int? heardOn = null;
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += _ => heardOn = System.Environment.CurrentManagedThreadId;

        var worker = new Thread(() => Source.Answer(RemoteValueFetch.Ok(new Dictionary<string, string> { ["k"] = "v" })));
        worker.Start();
        worker.Join();
        // Null after the join shows that the subscriber was not called on the worker; it hears the
        // result only when the main thread steps.
        Assert.Null(heardOn);
        Host.Step();

        Assert.Equal(mainThread, heardOn);
        Assert.Equal("v", TuvoSDK.GetRemoteString("k"));
    }
}
