/*
 * Follows a remote value from its registered default through the local cache and a fetch to the
 * typed record a caller reads. The tests put defaults and cached text in place, start the SDK,
 * step to the first fetch, answer it through the scripted source and step once more, because
 * answers and change notices take effect on a frame of the main loop. Two further classes cover
 * which fetches a headless frame waits for and how failed fetches are spaced. Cached text must be
 * stored before the SDK starts, and a fetch must be waiting before the source can answer it.
 */
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.RemoteConfig;

namespace Game.Tests.Sdk;

public class RemoteValueTests : SdkFixture
{
    private const string Rating = "zq_rating_config";

    /// <summary>
    /// Builds the stored cache text with a single entry. JsonConvert.ToString quotes and escapes
    /// the value, so a value that is itself JSON stays a string inside the outer JSON: {"a":1} is
    /// written as "{\"a\":1}".
    /// </summary>
    private static string Cache(string key, string value) =>
        "{\"entries\":{\"" + key + "\":{\"LastUpdateTime\":\"2025-12-31 10:00:00\",\"Value\":" + Newtonsoft.Json.JsonConvert.ToString(value) + "}}}";

    /// <summary>
    /// Registration has to fill the same config object that is then passed to StartSdk, and has to
    /// do so first, or the SDK would start without these defaults.
    /// </summary>
    private void StartWithRegisteredDefaults()
    {
        var config = TuvoSDKInitConfig.Builder().Build();
        config.DefaultRemoteData = new Dictionary<string, object>();
        Host.Run(() => RemoteConfigRegistry.RegisterConfig(config));
        StartSdk(config);
    }

    /// <summary>
    /// Fields merge one by one: a fetched duration_list of [8] replaces the cached [9] outright,
    /// while days_duration_list, which neither text names, keeps [4, 5, 5]. Text that cannot be
    /// read as the record, such as "eight" for a list, leaves the earlier record standing. The
    /// source is still Remote then, since it tells where the stored text came from, not whether it
    /// could be read.
    /// </summary>
    public static TheoryData<string?, string?, int[], int[], ValueSource> Cases => new()
    {
        // cached text of the last run, fetched text, duration_list, days_duration_list, source of the text
        { null, null, [5, 3, 3], [4, 5, 5], ValueSource.Default },
        { "{\"duration_list\":[9]}", null, [9], [4, 5, 5], ValueSource.Local },
        { "{\"duration_list\":[9]}", "{\"duration_list\":[8]}", [8], [4, 5, 5], ValueSource.Remote },
        { null, "{\"days_duration_list\":[1,1]}", [5, 3, 3], [1, 1], ValueSource.Remote },
        { null, "{\"duration_list\":[8", [5, 3, 3], [4, 5, 5], ValueSource.Remote },
        { "{\"duration_list\":[9]}", "{\"duration_list\":\"eight\"}", [9], [4, 5, 5], ValueSource.Remote },
        { null, "null", [5, 3, 3], [4, 5, 5], ValueSource.Remote },
        { null, "[1,2]", [5, 3, 3], [4, 5, 5], ValueSource.Remote },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Record_comes_from_default_cache_or_fetch_with_lists_replaced_fields_kept_and_bad_values_ignored(
        string? cached, string? fetched, int[] durations, int[] days, ValueSource source)
    {
        // Written before the start, as the cache stands for what the previous run left behind.
        if (cached != null) Prefs.SetString(RemoteConfigModel.LocalCacheKey, Cache(Rating, cached));
        StartWithRegisteredDefaults();
        var laterSubscriberHeard = new List<bool>();
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += laterSubscriberHeard.Add;
        // Reads the record once before the fetch, so the fetch meets a record already built from
        // the default or the cache and its fallback can be observed.
        _ = TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>(Rating);

        StepToFirstFetch();
        if (fetched != null) Source.Succeed((Rating, fetched));
        else Source.Succeed();
        // The reply is only handed over when Source.Succeed returns; this frame applies it to the
        // values and raises the fetch event.
        Host.Step();
        var after = TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>(Rating)!;

        Assert.Equal(durations, after.duration_list);
        Assert.Equal(days, after.days_duration_list);
        Assert.Equal(source, TuvoSDK.GetConfigValue(Rating).Source);
        // Exactly one true, in the malformed cases too: the flag reports the fetch, and a record
        // that cannot read its text does not keep other subscribers from hearing it.
        Assert.Equal([true], laterSubscriberHeard);
    }

    [Fact]
    public void A_malformed_value_leaves_the_key_listening_so_a_corrected_value_is_taken_next_fetch()
    {
        StartWithRegisteredDefaults();
        StepToFirstFetch();
        Source.Succeed((Rating, "{broken"));
        Host.Step();
        Assert.Contains(Lines, l => l.Contains("does not read as ZQRatingConfig"));

        // A second fetch must reach the source before the next Succeed, which takes the oldest
        // waiting fetch from a queue and throws when the queue is empty.
        Host.Run(() => TuvoSDK.FetchAllRemote(true));
        Source.Succeed((Rating, "{\"duration_list\":[7]}"));
        Host.Step();

        // The earlier failure did not end the record's subscription; had it done so, this would
        // still be the default [5, 3, 3].
        Assert.Equal([7], TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>(Rating)!.duration_list);
    }

    [Fact]
    public void Reads_return_the_same_record_until_a_successful_fetch_replaces_it_and_a_failed_fetch_changes_nothing()
    {
        StartWithRegisteredDefaults();
        var first = TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config");
        Assert.Same(first, TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config"));
        StepToFirstFetch();
        // A failed result carries no values, so the cached record must survive as the very same
        // object, not merely an equal one.
        Source.Answer(RemoteValueFetch.Failed("offline"));
        Host.Step();
        Assert.Same(first, TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config"));

        Host.Run(() => TuvoSDK.FetchAllRemote(true));
        Source.Succeed(("function_unlock_config", "{\"story_unlock\":9}"));
        Host.Step();
        var replaced = TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")!;
        // A successful fetch builds a new object, so a caller that holds on to the first one keeps
        // the old values and must read again. activity_unlock, absent from the fetched text, is
        // still 5.
        Assert.NotSame(first, replaced);
        Assert.Equal(5, replaced.activity_unlock);
        Assert.Equal(9, replaced.story_unlock);
        Assert.Null(TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>("function_unlock_config")); // another type under the key
    }

    [Fact]
    public void A_key_with_empty_text_is_read_into_one_cached_record_not_a_new_subscribed_one_each_time()
    {
        StartSdk();
        // The baseline is taken after the start, so the difference counts only the handlers added
        // by the two reads: one for the first, none for the second.
        var handlersBefore = TuvoSDK.Callbacks.Remote.HandlerCount;
        var a = TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>("nothing_registered");
        var b = TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>("nothing_registered");
        Assert.Same(a, b);
        Assert.Equal(2, a!.triger_count);
        Assert.Equal(handlersBefore + 1, TuvoSDK.Callbacks.Remote.HandlerCount);
    }

    [Fact]
    public void Remote_fields_over_the_low_memory_defaults_keep_the_rest()
    {
        StartWithRegisteredDefaults();
        StepToFirstFetch();
        Source.Succeed(("low_memory_quit_clean", "{\"is_quit\":true}"));
        Host.Step();
        var r = TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>("low_memory_quit_clean")!;
        Assert.True(r.is_quit);
        Assert.False(r.is_clean);
        Assert.Equal(2, r.triger_count);
        // The logged line shows the merged record: is_quit from the fetch beside is_clean from the
        // default.
        Assert.Contains(Lines, l => l.Contains("lowMemoryQuit.is_quit = True  is_clean = False"));
    }

    /// <summary>
    /// The callers' defaults are 0, true and 0, so among the bool results only the false for "off"
    /// must come from a conversion. "2.5" is no whole number and gives the int default, yet reads
    /// as a double.
    /// </summary>
    [Theory]
    [InlineData("7", 7, true, 7.0)]
    [InlineData("abc", 0, true, 0.0)]
    [InlineData("", 0, true, 0.0)]
    [InlineData("YES", 0, true, 0.0)]
    [InlineData("off", 0, false, 0.0)]
    [InlineData("maybe", 0, true, 0.0)]
    [InlineData("2.5", 0, true, 2.5)]
    public void Typed_getters_convert_or_fall_back_to_the_callers_default(string text, int asInt, bool asBool, double asDouble)
    {
        var config = TuvoSDKInitConfig.Builder().Build();
        // The cached text wins over this registered 5. When the text does not convert, the result
        // is the caller's 0 and not 5: the getter does not go back to the registered default.
        config.DefaultRemoteData = new Dictionary<string, object> { ["k"] = 5 };
        Prefs.SetString(RemoteConfigModel.LocalCacheKey, Cache("k", text));
        StartSdk(config);

        Assert.Equal(asInt, TuvoSDK.GetRemoteInt("k", 0));
        Assert.Equal(asBool, TuvoSDK.GetRemoteBool("k", true));
        Assert.Equal(asDouble, TuvoSDK.GetRemoteDouble("k", 0));
        Assert.Equal(-1, TuvoSDK.GetRemoteInt("unknown", -1));
    }

    [Fact]
    public void Fetched_values_are_kept_in_the_local_cache_form_and_read_back_as_local_after_a_restart()
    {
        StartSdk();
        StepToFirstFetch();
        Source.Succeed(("CDN", "{\"root\":\"x\"}"), ("flag", "on"));
        Host.Step();
        var stored = Prefs.Stored[RemoteConfigModel.LocalCacheKey].String!;
        var fetchTime = TuvoSDK.GetConfigValue("flag").LastUpdated;
        // Pins the exact stored text, because caches written by earlier runs are read in this
        // form. Times are kept to whole seconds, and JSON values are escaped strings.
        Assert.Equal("{\"entries\":{\"CDN\":{\"LastUpdateTime\":\"" + fetchTime.ToString("yyyy-MM-dd HH:mm:ss") + "\",\"Value\":\"{\\\"root\\\":\\\"x\\\"}\"},"
            + "\"flag\":{\"LastUpdateTime\":\"" + fetchTime.ToString("yyyy-MM-dd HH:mm:ss") + "\",\"Value\":\"on\"}}}", stored);

        // A new model on reopened preferences plays the restart. What was Remote in the last run
        // is now Local.
        var model = new RemoteConfigModel(null, Prefs.Reopen());
        Assert.True(model.TryGetValue("flag", out var v));
        Assert.Equal(ValueSource.Local, v.Source);
        Assert.Equal("on", v.Value);
        // Compared as text to the second, since the stored form has lost any fraction of one.
        Assert.Equal(fetchTime.ToString("yyyy-MM-dd HH:mm:ss"), v.LastUpdated.ToString("yyyy-MM-dd HH:mm:ss"));
    }

    [Fact]
    public void An_empty_fetch_writes_no_cache_and_an_unknown_key_has_no_source()
    {
        StartSdk();
        StepToFirstFetch();
        Source.Succeed();
        Host.Step();
        Assert.False(Prefs.HasKey(RemoteConfigModel.LocalCacheKey));
        var unknown = TuvoSDK.GetConfigValue("nope");
        // An unknown key yields a complete value with source None, the EPOCH time and empty text,
        // so callers can read it without a null check.
        Assert.Equal(new TuvoConfigValue(ValueSource.None, RemoteConfigModel.EPOCH, ""), unknown);
    }

    [Fact]
    public void A_change_notice_from_a_worker_thread_updates_the_value_on_the_next_frame()
    {
        StartSdk();
        StepToFirstFetch();
        Source.Succeed(("speed", "1"));
        Host.Step();

        var worker = new Thread(() => Source.Change("speed", "3"));
        worker.Start();
        // Joining first means the notice has surely been raised, so the old value read next shows
        // that it waits for a frame and not that the worker was slow.
        worker.Join();
        Assert.Equal(1, TuvoSDK.GetRemoteInt("speed", 0));
        Host.Step();

        Assert.Equal(3, TuvoSDK.GetRemoteInt("speed", 0));
        Assert.Contains(Lines, l => l.Contains("Config[speed -> 1] changed: 3"));
    }
}

/// <summary>Which fetches a headless frame waits for: one that answers by itself, never one that waits on a server or a reply.</summary>
public class RemoteFetchWaitTests : SdkFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_waits_only_for_a_fetch_that_answers_by_itself(bool byItself)
    {
        // Set before the fetch starts, because the pending state checked below belongs to the
        // fetch that is already under way.
        Source.AnswersByItself = byItself;
        var heard = new List<bool>();
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += heard.Add;
        StartSdk();
        StepToFirstFetch();

        Assert.Equal(byItself, Engine.Hosting.OutsideAnswers.Pending);
        // The answer comes from a thread of the source's own a moment later.
        var answer = new Thread(() =>
        {
            // The delay lets the loop below begin first. A frame that waits will still hear the
            // answer within five steps, while frames that do not wait may all pass before it
            // comes.
            Thread.Sleep(30);
            Source.Succeed(("speed", "2"));
        }) { IsBackground = true };
        answer.Start();
        var frames = 0;
        while (heard.Count == 0 && frames < 5) { Host.Step(); frames++; }

        // Nothing is asserted for the other case at this point, since whether the answer arrived
        // during the five frames depends on thread timing.
        if (byItself)
        {
            Assert.True(heard.SequenceEqual([true]), $"the fetch was not heard within {frames} frames");
            Assert.Equal(2, TuvoSDK.GetRemoteInt("speed", 0));
            Assert.False(Engine.Hosting.OutsideAnswers.Pending);
        }
        // After the join the answer has been given in both cases, so the final stepping only has
        // to deliver it, and exactly once.
        answer.Join();
        Assert.True(Host.StepUntil(() => heard.Count == 1, 60), "the fetch was never heard");
    }
}

public class RemoteRetryTests : SdkFixture
{
    [Fact]
    public void Failed_fetches_are_retried_on_the_start_up_roads_capped_back_off()
    {
        // Failing at once keeps the replies from adding time, so the gaps measured below are the
        // back-off alone.
        Source.AutoAnswer = _ => RemoteValueFetch.Failed("offline");
        SdkStartup.Install(World, new DataFolder(TempRoot), Prefs, new SdkStartOptions
        {
            LogToFile = false, RemoteSource = Source, DependencyCheckDelay = TimeSpan.FromSeconds(0.5),
        });
        GameBootstrap.Start(Host, new GameStartOptions
        {
            Data = new DataFolder(TempRoot),
            SystemInfo = new Game.Tests.App.FakeSystemInfo(),
            MemorySignal = new Services.Device.MemoryPressure(() => (0, 100)),
        }, new PuzzleGame.GameModules());

        // The expected gaps add up to 190 seconds. With the 0.5 second dependency check before the
        // first fetch, the eighth falls just after 190 and a ninth would come near 254, outside
        // this window.
        Host.StepSeconds(200);

        // Pairs each fetch time with the next: eight fetches make seven gaps. Rounding removes the
        // small offsets of the fixed step. The wait doubles from 2 and stays at 64.
        var gaps = Source.FetchTimes.Zip(Source.FetchTimes.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], gaps);
        // Readiness does not depend on a successful fetch; the game goes on with its defaults
        // while offline.
        Assert.True(TuvoSDK.IsServiceReady);
        // Still the registered defaults, and the records still listen for a value.
        Assert.Equal(7, TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")!.story_unlock);
    }
}
