/*
 * Runs gateway records through GatewayConfig.ApplyAsync against a local HTTP server and checks
 * what is fetched, cached, applied and stored. The constructor points the CDN setting at that
 * server and ships the built-in files; a test then usually loads everything, publishes texts with
 * Publish or Put, and applies a record made by Record. Results are read from Config, from the
 * server's hit counts, from the cache folder and from the player's store. Further tests cover the
 * notice for outdated builds, the choice of gateway key and the change of CDN roots.
 */
using Game.Tests.Shared;
using Game.Tests.Bundles;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace Game.Tests.Content;

/// <summary>The gateway road against a CDN on 127.0.0.1.</summary>
public sealed class GatewayTests : ContentFixture
{
    /// <summary>
    /// Created by the field initializer, so its Root is known when the constructor writes it into
    /// the CDN setting.
    /// </summary>
    private readonly LoopbackCdn _cdn = new();

    private static readonly string[] Files = ["MainLineDB.json", "StoryDB.json", "ActivityDB.json", "LanguageDB.json", "WeekTaskDB.json"];

    public GatewayTests()
    {
        Player.Initialize();
        Player.SeZQCDNConfig("{\"cdn\":\"" + _cdn.Root + "\"}");
        ShipBuiltIn();
    }

    /// <summary>
    /// The request path without its query, so one published text answers whatever generation is
    /// asked for. The name hides System.IO.Path inside this class, which is why that type is
    /// written out in full below.
    /// </summary>
    private static string Path(string file) => "/Android/Bundles/Content/" + file;

    private void Publish(string suffix = "")
    {
        foreach (var f in Files) _cdn.Put(Path(f), System.Text.Encoding.UTF8.GetBytes(DatabaseLoadingTests.GatewayText(f) + suffix));
    }

    /// <summary>
    /// Gives all five databases the same generation; a test that needs one to differ changes the
    /// returned record.
    /// </summary>
    private static GatewayConfig Record(string generation, string? minBuild = null) => new()
    {
        mainline_db_generation_v2 = generation, story_db_generation = generation, activity_db_generation = generation,
        language_db_generation = generation, weektask_db_generation = generation, min_app_build_code = minBuild,
    };

    /// <summary>
    /// Waits at most 60 seconds, so an apply that never ends fails the test instead of blocking it.
    /// </summary>
    private static Task Apply(GatewayConfig record) => GatewayConfig.ApplyAsync(record).WaitAsync(TimeSpan.FromSeconds(60));

    private void AssertBuiltInContent()
    {
        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal(["90001"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.Equal("Built-in", Config.GetLanValue("title"));
        Assert.Equal(["10001", "10002"], Config.GetLevelsPool().Select(l => l.psdID));
    }

    [Fact]
    public async Task A_newer_generation_is_fetched_into_the_cache_and_applied_while_the_game_runs()
    {
        // The built-in content goes in first, so that the values checked below can only come from
        // the applied record.
        await LoadAllAsync();
        Publish();

        await Apply(Record("2"));

        Assert.Equal(["20001"], Config.GetLevelsPool().Select(l => l.psdID));
        Assert.Equal(["s-gateway"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal("gateway", Config.loadedStoryFrom);
        Assert.Equal(["90009"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.Equal("Downloaded", Config.GetLanValue("title"));
        Assert.Equal("gateway", Config.MissionDB!.Value.From);
        foreach (var f in Files)
        {
            // One request per file: applying a record must not download a database twice.
            Assert.Equal(1, _cdn.Hits(Path(f)));
            // GetSavePath turns the query into part of the file name, which gives generation 2 its
            // own cached file.
            Assert.True(File.Exists(PathTools.GetSavePath(f + "?generation=2")), f);
        }
        Assert.Equal("2", Player.GetStoryDBGeneration());
        // Looks at the persisted record as well as the getter, since only what is stored survives
        // the restart below.
        Assert.Contains("\"story_db_generation\":\"2\"", StoredString("GATEWAY_CONFIG"));

        // The next start reads the cached copies of the stored generation.
        Restart();
        await LoadAllAsync();
        Assert.Equal(["s-gateway"], Config.GetStoryList()!.Select(s => s.id));
        // Still one hit, so the content after the restart came from disk.
        Assert.Equal(1, _cdn.Hits(Path("StoryDB.json")));
    }

    [Fact]
    public async Task Unchanged_generations_with_their_cached_copies_fetch_and_reload_nothing_and_a_missing_copy_is_fetched_again()
    {
        await LoadAllAsync();
        Publish();
        await Apply(Record("2"));
        // Drops the events of the first apply, so that Empty below speaks for the second one
        // alone.
        Events.Clear();
        var weekTasks = Config.MissionDB!.Value.Text;

        await Apply(Record("2"));
        Assert.All(Files, f => Assert.Equal(1, _cdn.Hits(Path(f))));
        Assert.Empty(Events);
        // Compares references, not text: a reload would produce an equal but new string and be
        // caught here.
        Assert.Same(weekTasks, Config.MissionDB!.Value.Text);

        // The stored generation stays at "2" while its file disappears, so comparing generations
        // alone would not notice the gap.
        File.Delete(PathTools.GetSavePath("StoryDB.json?generation=2"));
        await Apply(Record("2"));
        Assert.Equal(2, _cdn.Hits(Path("StoryDB.json")));
        // Only the missing file is fetched again; a database whose copy is still there is left
        // alone.
        Assert.Equal(1, _cdn.Hits(Path("ActivityDB.json")));
    }

    [Fact]
    public async Task A_failing_fetch_keeps_the_old_content_and_still_stores_the_new_generation()
    {
        await LoadAllAsync();
        // Nothing is published: every fetch is answered 404.

        await Apply(Record("2"));

        AssertBuiltInContent();
        Assert.True(LogSink.Contains("下载失败："));
        // The generation is stored although nothing arrived, so a stored generation does not prove
        // that its content is present. The test above shows that a missing copy is fetched again
        // by a later apply.
        Assert.Equal("2", Player.GetActivityDBGeneration());
        // A failed download must leave no file behind, as the next start would take it for a valid
        // copy.
        Assert.All(Files, f => Assert.False(File.Exists(PathTools.GetSavePath(f + "?generation=2"))));
    }

    [Fact]
    public async Task A_downloaded_database_that_does_not_parse_falls_back_to_the_built_in_copy()
    {
        await LoadAllAsync();
        // The server answers these requests successfully, so the download itself works and only
        // the parsing can fail.
        foreach (var f in Files) _cdn.Put(Path(f), "<html>maintenance</html>"u8.ToArray());

        await Apply(Record("2"));

        AssertBuiltInContent();
        // The unreadable files are removed from the cache, so they cannot win over the built-in
        // copy at the next start.
        Assert.All(Files, f => Assert.False(File.Exists(PathTools.GetSavePath(f + "?generation=2"))));
    }

    [Fact]
    public async Task In_check_mode_the_main_line_story_and_language_databases_are_fetched_but_not_reloaded()
    {
        await LoadAllAsync();
        Publish();
        // The check mode is the game manager's, in the same game (world) as the content.
        PuzzleGame.Play.GameManager.Instance.IsCheckMode = true;

        await Apply(Record("2"));

        // Check mode does not hold back the downloads, only the applying of three of the five
        // databases.
        Assert.All(Files, f => Assert.Equal(1, _cdn.Hits(Path(f))));
        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal("Built-in", Config.GetLanValue("title"));
        Assert.Equal(["10001", "10002"], Config.GetLevelsPool().Select(l => l.psdID));
        // Activities and week tasks are still applied in check mode.
        Assert.Equal(["90009"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.Equal("gateway", Config.MissionDB!.Value.From);
    }

    [Theory]
    [InlineData("../../../escape")]
    [InlineData("2?x=1")]
    [InlineData("a b")]
    public async Task A_generation_unusable_as_a_file_name_is_not_fetched(string generation)
    {
        await LoadAllAsync();
        Publish();
        var record = Record("2");
        // Only the story generation is spoiled; the others keep "2", which shows that one unusable
        // value does not stop the rest of the record.
        record.story_db_generation = generation;

        await Apply(record);

        Assert.Equal(0, _cdn.Hits(Path("StoryDB.json")));
        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal(["90009"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.True(LogSink.Contains("unusable as a file name"));
        Assert.False(Directory.Exists(System.IO.Path.Combine(TempRoot, "escape")));
    }

    /// <summary>
    /// Two records overlap: the one for story generation 2 is stopped just before it applies,
    /// generation 3 runs to its end, then the first goes on. The newer content and the newer stored
    /// generation must both survive.
    /// </summary>
    [Fact]
    public async Task A_stale_reload_loses_to_a_newer_one()
    {
        await LoadAllAsync();
        _cdn.Put(Path("StoryDB.json"), System.Text.Encoding.UTF8.GetBytes(StoryDb(("s-gen2", "50002"))));
        var firstHeld = new TaskCompletionSource();
        var firstArrived = new TaskCompletionSource();
        var held = 0;
        Config.BeforeApply = (file, from) =>
        {
            // The counter goes up only for story reloads, as || stops at the first true condition.
            // The first one gets 1 and is held, the second gets 2 and passes.
            if (file != "StoryDB.json" || from != "gateway" || Interlocked.Increment(ref held) != 1) return Task.CompletedTask;
            firstArrived.SetResult();
            return firstHeld.Task;
        };

        // Not awaited here, because it cannot end before firstHeld is set.
        var older = GatewayConfig.ApplyAsync(WithStory(Record("1"), "2"));
        // Without this wait the newer record could reach the hook first and be held in place of
        // the older one.
        await firstArrived.Task.WaitAsync(TimeSpan.FromSeconds(60));
        // The older reload has already read its s-gen2 text by now, so replacing the published
        // file affects only the newer one.
        _cdn.Put(Path("StoryDB.json"), System.Text.Encoding.UTF8.GetBytes(StoryDb(("s-gen3", "50003"))));
        await Apply(WithStory(Record("1"), "3"));
        Assert.Equal(["s-gen3"], Config.GetStoryList()!.Select(s => s.id));

        firstHeld.SetResult();
        await older.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(["s-gen3"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal("3", Player.GetStoryDBGeneration());
    }

    /// <summary>
    /// Changes the record it is given and returns that same object, so callers pass a fresh one.
    /// </summary>
    private static GatewayConfig WithStory(GatewayConfig r, string generation)
    {
        r.story_db_generation = generation;
        return r;
    }

    /// <summary>
    /// The running build is 10. A missing, empty or non-numeric minimum asks for nothing, and an
    /// equal one is still new enough; only 11 exceeds 10 and brings the toast.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("soon", false)]
    [InlineData("10", false)]
    [InlineData("11", true)]
    public void An_outdated_build_is_told_after_every_fetch(string? minBuild, bool toast)
    {
        using var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true });
        Engine.Scene.World.Current = host.World;
        UIManager.Instance.Initialize();
        PuzzleGame.App.Game.Settings.AppBuildCode = "10";
        // On the main loop, as the game applies a fetched record: the toast is a window. Only the toasts
        // asked for while a record is applied count (tests beside it, and a window that opens slowly on a
        // busy machine, show toasts of their own).
        var shown = new ThisThreadLines();
        Engine.Logging.Logger.AddSink(shown);
        var told = 0;
        // Two rounds, because the notice must come with each fetch and not just once per run.
        for (var fetch = 0; fetch < 2; fetch++)
        {
            Task applied = Task.CompletedTask;
            var before = shown.Lines.Count;
            host.Run(() => applied = Apply(Record("1", minBuild)));
            // Counted right after Run and before any further frame, so only toasts requested
            // inside that call are included.
            told += shown.Lines.Skip(before).Count(l => l == "展示界面ID " + UIID.UIToast);
            // The record is read off the main loop: on a busy machine that takes wall-clock time, whatever the frames.
            Assert.True(host.StepUntilReply(() => applied.IsCompleted, 60), "the record was never applied");
            // The task is complete here; GetResult rethrows its exception if the apply failed.
            applied.GetAwaiter().GetResult();
        }
        // The toast window opens from its template, which also takes wall-clock time on a busy machine.
        if (toast) Assert.True(host.StepUntilReply(() => UIManager.Instance.GetUI<UIToast>(UIID.UIToast) != null, 60), "the toast never opened");
        else host.Step(3);
        Engine.Logging.Logger.RemoveSink(shown);

        Assert.Equal(toast ? 2 : 0, told);
        if (toast) Assert.Equal(GatewayConfig.NewAppVersionTerm, UIManager.Instance.GetUI<UIToast>(UIID.UIToast)!.Message);
    }

    /// <summary>
    /// Keeps only lines logged by the thread that created it, so it must be created on the thread
    /// that drives the host. Lines hands out a copy, which later writes cannot change while it is
    /// being counted.
    /// </summary>
    private sealed class ThisThreadLines : Engine.Logging.ILogSink
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private readonly List<string> _lines = new();
        public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }

        public void Write(Engine.Logging.LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == _thread) lock (_lines) _lines.Add(message);
        }
    }

    /// <summary>
    /// Debug builds use the debug key whatever the configuration, shown for 0 and 2. In a release
    /// build 1 selects the debug key, 2 the QA key and 0 the release key.
    /// </summary>
    [Theory]
    [InlineData(BuildMode.Debug, 0, "debug_gateway")]
    [InlineData(BuildMode.Debug, 2, "debug_gateway")]
    [InlineData(BuildMode.Release, 1, "debug_gateway")]
    [InlineData(BuildMode.Release, 2, "qa_release_gateway")]
    [InlineData(BuildMode.Release, 0, "release_gateway")]
    public void The_gateway_key_follows_the_build_and_the_debug_configuration(BuildMode mode, int debugConfig, string key)
    {
        PuzzleGame.App.Game.Settings.GameMode = mode;
        Player.SetIsOpenDebugConfig(debugConfig);
        Assert.Equal(key, GatewayConfig.GetKey());
        Assert.Equal(key, new GatewayConfig().RemoteKey);
    }

    [Fact]
    public void A_fetched_cdn_record_moves_both_roots_at_once()
    {
        try
        {
            // Puts the record where a completed fetch would leave it. OnFetchComplete is then
            // called on an empty instance, so the address can only come from this cache.
            TuvoSDKExtensions.CacheData(ZQCDNConfig.Key, new ZQCDNConfig { cdn = "https://other.example/cdn" });
            new ZQCDNConfig().OnFetchComplete();
        }
        finally
        {
            // The cache is static and would otherwise leak into other tests, even when the call
            // above throws.
            TuvoSDKExtensions.ClearCache();
        }
        // This address has no trailing slash, yet the roots have the same form as for one that has
        // it.
        Assert.Equal("https://other.example/cdn/Android/Bundles/Content", ZQCDNConfig.GetContentDownloadRoot());
        Assert.Equal("https://other.example/cdn/Android/Bundles/Base", ZQCDNConfig.GetBaseDownloadRoot());
        Assert.Contains("other.example", StoredString("CUSTOM_ZQ_CDN_CONFIG"));
    }

    /// <summary>
    /// Stops the server first, then lets the base fixture clean up.
    /// </summary>
    public override void Dispose()
    {
        _cdn.Dispose();
        base.Dispose();
    }
}
