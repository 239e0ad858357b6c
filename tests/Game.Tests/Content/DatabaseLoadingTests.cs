/*
 * Checks how the five JSON databases reach Config at start-up: from a cached copy of the stored
 * generation when a usable one exists, otherwise from the built-in copy. Tests set the scene with
 * the ContentFixture helpers (ShipBuiltIn for shipped files, Cache for downloaded ones), run the
 * loaders, then read the result back through Config and the log. The last test runs a start-up
 * load against a gateway reload and uses the Config.BeforeApply hook to fix which of them ends
 * first. GatewayTests publishes the texts of GatewayText too, so a change there affects both
 * classes.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Content;

public sealed class DatabaseLoadingTests : ContentFixture
{
    /// <summary>
    /// xUnit builds a new instance for each case, so Player is initialized anew every time, after
    /// the base fixture's constructor has run.
    /// </summary>
    public DatabaseLoadingTests() => Player.Initialize();

    [Fact]
    public async Task Without_cached_copies_every_database_comes_from_the_built_in_copy()
    {
        ShipBuiltIn();

        await LoadAllAsync();

        Assert.Equal(["10001", "10002"], Config.GetLevelsPool().Select(l => l.psdID));
        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal(["90001"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.Equal("Built-in", Config.GetLanValue("title"));
        Assert.Equal("local", Config.MissionDB!.Value.From);
        // Exactly one line per file: zero would mean the content came from elsewhere, two that the
        // database was read twice.
        foreach (var name in new[] { "MainLineDB", "StoryDB", "ActivityDB", "LanguageDB", "WeekTaskDB" })
            Assert.Equal(1, LogSink.Lines.Count(e => e.Message.Contains("直接从SA中读取进去 Config/" + name + ".json")));
    }

    [Fact]
    public async Task A_cached_copy_of_the_current_generation_wins_over_the_built_in_one()
    {
        ShipBuiltIn();
        // Filed under "1", the generation the loaders look for here, as this test stores no other.
        Cache("StoryDB.json", "1", StoryDb(("s-cached", "50005")));
        const string weekTasks = """[{"id":3,"goal":7,"level":1,"type":1,"rewards":[]}]""";
        Cache("WeekTaskDB.json", "1", weekTasks);

        await LoadAllAsync();

        Assert.Equal(["s-cached"], Config.GetStoryList()!.Select(s => s.id));
        // The week-task text is kept exactly as cached. Its source still reads "local", because
        // that word covers both start-up sources and only a reload is marked "gateway".
        Assert.Equal((weekTasks, "local"), Config.MissionDB);
        Assert.True(LogSink.Contains("直接从PD中读取进去 "));
    }

    /// <summary>
    /// Each row pairs a file with a text its loader must reject, either broken JSON or valid JSON
    /// of the wrong shape. The language row has one key, "title", but two values for "en". The last
    /// row holds only a type 2 entry, while the cached table accepted in the test above has a type
    /// 1 entry.
    /// </summary>
    public static TheoryData<string, string> CorruptedCopies => new()
    {
        { "MainLineDB.json", "[[\"10001\"" },
        { "StoryDB.json", "{\"not\":\"stories\"}" },
        { "ActivityDB.json", "[{\"main_info\":[]}]" },
        // A language table that reads only part way is not kept half-parsed.
        { "LanguageDB.json", "{\"Key\":[\"title\"],\"data\":{\"en\":[\"Half\",\"too many\"]}}" },
        { "WeekTaskDB.json", "[{" },
        { "MainLineDB.json", "" },
        // Week-task tables that parse but hold no week: nothing, null, no stages, no four-day stages.
        { "WeekTaskDB.json", "" },
        { "WeekTaskDB.json", "null" },
        { "WeekTaskDB.json", "[]" },
        { "WeekTaskDB.json", """[{"id":2,"goal":5,"level":1,"type":2,"rewards":[]}]""" },
    };

    [Theory]
    [MemberData(nameof(CorruptedCopies))]
    public async Task A_corrupted_cached_copy_is_deleted_and_the_built_in_copy_loaded_instead(string file, string text)
    {
        ShipBuiltIn();
        // Cache returns the path it wrote, kept for the deletion check below.
        var cached = Cache(file, "1", text);

        await LoadAllAsync();

        // A rejected copy left on disk would be picked up and rejected again at the next start.
        Assert.False(File.Exists(cached));
        // This one message, worded for main-line levels, is expected whichever database was
        // rejected.
        Assert.True(LogSink.Contains("加载主线关卡异常，尝试从SA中加载："));
        // Start-up went on through every database, each with its built-in content.
        Assert.Equal(["10001", "10002"], Config.GetLevelsPool().Select(l => l.psdID));
        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal(["90001"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.Equal("Built-in", Config.GetLanValue("title"));
        Assert.Equal((BuiltIn["WeekTaskDB.json"], "local"), Config.MissionDB);
    }

    [Fact]
    public async Task A_built_in_copy_that_does_not_parse_still_completes_the_load_and_keeps_the_previous_content()
    {
        // Only the two named files are broken; the others ship with their normal content.
        ShipBuiltIn(new() { ["StoryDB.json"] = "[[broken", ["LanguageDB.json"] = "nope" });
        // Puts in content that the failed load can leave standing. It is marked "local" on
        // purpose: a start-up load never replaces "gateway" stories, so with that source the test
        // would pass without the parse failure mattering.
        Config.InitStoryDB(StoryDb(("earlier", "50003")), "local");

        await LoadAllAsync();

        Assert.Equal(["earlier"], Config.GetStoryList()!.Select(s => s.id));
        // With no language table loaded, GetLanValue hands back the key itself.
        Assert.Equal("title", Config.GetLanValue("title"));
        Assert.True(LogSink.Contains("built-in Config/StoryDB.json does not parse"));
        // Week tasks arrived, so the two broken files did not stop the load.
        Assert.NotNull(Config.MissionDB);
    }

    [Fact]
    public async Task A_built_in_copy_missing_from_the_bundles_still_completes_the_load()
    {
        // Nothing shipped at all: no manifest names the databases.
        await LoadAllAsync();

        // Null, not an empty list, tells that no story database was ever applied.
        Assert.Null(Config.GetStoryList());
        Assert.Null(Config.MissionDB);
        Assert.True(LogSink.Contains("built-in Config/MainLineDB.json could not be loaded"));
    }

    [Fact]
    public async Task A_stored_generation_unusable_as_a_file_name_falls_back_to_the_built_in_copy()
    {
        ShipBuiltIn();
        // The generation becomes part of the cached file's name, so one with path separators would
        // point outside the cache folder.
        Player.SetGatewayConfig("""{"story_db_generation":"../../escape"}""");

        // The timeout turns a load that never completes into a failed test instead of a hanging
        // run.
        await Config.LoadStoryDBAsync("local").WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(["s-builtin"], Config.GetStoryList()!.Select(s => s.id));
        Assert.True(LogSink.Contains("unusable as a file name"));
    }

    [Fact]
    public void The_address_of_a_database_is_the_content_root_with_its_generation()
    {
        Player.SeZQCDNConfig("""{"cdn":"https://cdn.example/game/"}""");
        Player.SetGatewayConfig("""{"mainline_db_generation_v2":"7"}""");
        // An empty argument means the stored generation, here 7, while the story address below
        // uses the 3 it is given.
        Assert.Equal("https://cdn.example/game/Android/Bundles/Content/MainLineDB.json?generation=7", Config.GetMainLineDBJSONPath(""));
        Assert.Equal("https://cdn.example/game/Android/Bundles/Content/StoryDB.json?generation=3", Config.GetStoryDBJSONPath("3"));
        Assert.Equal("https://cdn.example/game/Android/Bundles/Base", ZQCDNConfig.GetBaseDownloadRoot());
        // The query moves into the file name, so "MainLineDB.json?generation=7" is saved as
        // "MainLineDB_generation=7.json" and each generation has a file of its own. The Replace
        // evens out Windows separators.
        Assert.EndsWith("json/MainLineDB_generation=7.json", PathTools.GetSavePath(Config.GetMainLineDBJSONPath()).Replace('\\', '/'));
    }

    public static TheoryData<string> AllDatabases => new() { "MainLineDB.json", "StoryDB.json", "ActivityDB.json", "LanguageDB.json", "WeekTaskDB.json" };

    [Theory]
    [MemberData(nameof(AllDatabases))]
    public async Task A_start_up_load_that_ends_after_a_gateway_reload_leaves_the_downloaded_content(string file)
    {
        ShipBuiltIn();
        // No CDN is set up here, so the reload can only find generation 2 in this planted copy.
        Cache(file, "2", GatewayText(file));
        var startUpHeld = new TaskCompletionSource();
        // Holds back only the start-up load of the tested file, just before it applies its
        // content; the reload passes straight through.
        Config.BeforeApply = (name, from) => name == file && from == "local" ? startUpHeld.Task : Task.CompletedTask;

        // Begun before the new generation is stored, which makes it the older of the two loads.
        var startUp = Load(file, "local");
        Player.SetGatewayConfig(GatewayRecord(file, "2"));
        await Reload(file).WaitAsync(TimeSpan.FromSeconds(30));
        // Released only once the reload has finished, so the stale content really does try to go
        // in last.
        startUpHeld.SetResult();
        await startUp.WaitAsync(TimeSpan.FromSeconds(30));

        AssertGatewayContent(file);
        // Proves that the late load reached its apply step and was dropped there, not that it
        // never got that far.
        Assert.True(LogSink.Contains("ended after a newer one was applied"));
    }

    /// <summary>
    /// Only the story and week-task loaders take a source; for the other three the argument has no
    /// effect.
    /// </summary>
    private Task Load(string file, string from) => file switch
    {
        "MainLineDB.json" => Config.LoadMainLineDBAsync(),
        "StoryDB.json" => Config.LoadStoryDBAsync(from),
        "ActivityDB.json" => Config.LoadActivityDBAsync(),
        "LanguageDB.json" => Config.LoadLanguageDBAsync(),
        _ => Config.LoadMissionDBAsync(from),
    };

    private Task Reload(string file) => Config.ReloadAsync(file switch
    {
        "MainLineDB.json" => Config.MainLineDatabase,
        "StoryDB.json" => Config.StoryDatabase,
        "ActivityDB.json" => Config.ActivityDatabase,
        "LanguageDB.json" => Config.LanguageDatabase,
        _ => Config.MissionDatabase,
    });

    /// <summary>
    /// Each text must parse and differ from the built-in content, and AssertGatewayContent looks
    /// for exactly these values, so the two change together.
    /// </summary>
    internal static string GatewayText(string file) => file switch
    {
        "MainLineDB.json" => """[["20001","2","2","2","h",""]]""",
        "StoryDB.json" => StoryDb(("s-gateway", "50007")),
        "ActivityDB.json" => ActivityDb(("90009", 1800000000)),
        "LanguageDB.json" => """{"Key":["title"],"data":{"en":["Downloaded"]}}""",
        _ => """[{"id":2,"goal":5,"level":1,"type":1,"rewards":[]}]""",
    };

    /// <summary>
    /// Builds a record with a single generation, such as {"story_db_generation":"2"}. The switch
    /// expression binds tighter than +, so it yields just the key name between the two string
    /// parts.
    /// </summary>
    internal static string GatewayRecord(string file, string generation) => "{\"" + file switch
    {
        "MainLineDB.json" => "mainline_db_generation_v2",
        "StoryDB.json" => "story_db_generation",
        "ActivityDB.json" => "activity_db_generation",
        "LanguageDB.json" => "language_db_generation",
        _ => "weektask_db_generation",
    } + "\":\"" + generation + "\"}";

    private void AssertGatewayContent(string file)
    {
        switch (file)
        {
            case "MainLineDB.json": Assert.Equal(["20001"], Config.GetLevelsPool().Select(l => l.psdID)); break;
            case "StoryDB.json": Assert.Equal(["s-gateway"], Config.GetStoryList()!.Select(s => s.id)); break;
            case "ActivityDB.json": Assert.Equal(["90009"], Config.GetActivityList()!.Select(a => a.psdId)); break;
            case "LanguageDB.json": Assert.Equal("Downloaded", Config.GetLanValue("title")); break;
            // Week tasks are kept as raw text, so the check strips spaces to be independent of
            // formatting.
            default: Assert.Equal("gateway", Config.MissionDB!.Value.From); Assert.Contains("\"goal\":5", Config.MissionDB.Value.Text.Replace(" ", "")); break;
        }
    }
}
