/*
 * Tests the SDK's support code: log lines and run files, the repeating timer, parsing and list
 * helpers, and the local services behind remote configuration and app start. Time is under the
 * tests' control throughout: a settable clock names and ages the log files, stepping the host
 * moves timers and delayed answers, and a replaceable delay stands in for the fetch deadline. Log
 * level, log sinks and the random source are static, so tests that change them put them back.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame.Sdk;
using Services.AppServices;
using Services.RemoteConfig;

namespace Game.Tests.Sdk;

/// <summary>A local clock the test sets.</summary>
internal sealed class SetClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    /// <summary>
    /// Fixed to UTC so that local time equals the time set, and file names do not vary with the
    /// machine's time zone.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

// Sets the SDK's log level and starts its run file, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public class SdkLogTests : SdkFixture
{
    /// <summary>
    /// An empty or null tag drops the prefix. A placeholder with no matching argument must not
    /// throw: "bad {5}" with the single argument 1 keeps its text and gets the argument appended.
    /// </summary>
    [Theory]
    [InlineData("x", "NET", null, "[NET]::x")]
    [InlineData("x", "", null, "x")]
    [InlineData("x", null, null, "x")]
    [InlineData("a {0} b {1}", "T", new object[] { 1, "two" }, "[T]::a 1 b two")]
    [InlineData("bad {5}", "T", new object[] { 1 }, "[T]::bad {5} 1")]
    public void Line_text(string message, string? tag, object[]? args, string expected) =>
        Assert.Equal(expected, SdkLog.Line(message, tag, args));

    [Fact]
    public void Run_file_gets_every_line_that_passes_the_level_and_every_log_the_recoveries_even_at_the_release_level()
    {
        var clock = new SetClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
        // Both levels are static and shared by the process, so they are remembered here and
        // restored in the finally block.
        var level = SdkLog.Level;
        var floor = Logger.MinLevel;
        try
        {
            var file = SdkLog.StartFile(TempRoot, clock);
            // The name is the clock's time at the start of the run, to the second: 5:06:07 on 4
            // March 2026 gives 20260304T050607.
            Assert.Equal(Path.Combine(TempRoot, "Log", "20260304T050607.log"), file.Path);
            // At Error, the info and warning lines are dropped while the error and the recovery
            // pass. At Max everything passes, and at None even a recovery is held back, which
            // leaves the five lines expected below.
            SdkLog.Level = SdkLog.LogLevel.Error;
            SdkLog.I("quiet info", "T");
            SdkLog.W("quiet warning", "T");
            PuzzleGame.App.Log.I("game info");
            SdkLog.E("loud error", "T");
            PuzzleGame.App.Log.Recovery("row {0} repeats", 3);
            // Attached around a single call, so exactly one line is expected in it.
            var sink = new MemoryLogSink();
            Logger.AddSink(sink);
            PuzzleGame.App.Log.Recovery("in every log");
            Logger.RemoveSink(sink);
            SdkLog.Level = SdkLog.LogLevel.Max;
            PuzzleGame.App.Log.I("game info now");
            PuzzleGame.App.Log.Recovery("a warning now");
            SdkLog.Level = SdkLog.LogLevel.None;
            PuzzleGame.App.Log.Recovery("nothing at all");
            SdkLog.StopFile();

            var lines = File.ReadAllLines(file.Path);
            Assert.Equal(["[T]::loud error", "row 3 repeats", "in every log", "game info now", "a warning now"], lines);
            // The desktop's log is a sink like any other: a recovery reaches it at the release level too.
            Assert.Equal([(Engine.Logging.LogLevel.Warning, "in every log")], sink.Lines.Select(l => (l.Level, l.Message)));
        }
        finally
        {
            // Also reached after the normal stop above, so stopping has to tolerate a file that is
            // already closed.
            SdkLog.StopFile();
            SdkLog.Level = level;
            Logger.MinLevel = floor;
        }
    }

    [Fact]
    public void Lines_written_from_many_threads_arrive_whole()
    {
        var file = SdkLog.StartFile(TempRoot);
        var threads = Enumerable.Range(0, 6).Select(t => new Thread(() =>
        {
            // The long tail of x makes a torn or interleaved line visible, because the pattern
            // below demands exactly 100 of them up to the line's end.
            for (var i = 0; i < 200; i++) file.Write(Engine.Logging.LogLevel.Info, $"thread {t} line {i} " + new string('x', 100));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        SdkLog.StopFile();

        // Filtered by prefix because other code in the process may write to the same run file. Six
        // threads with 200 lines each give 1200.
        var lines = File.ReadAllLines(file.Path).Where(l => l.StartsWith("thread ", StringComparison.Ordinal)).ToList();
        Assert.Equal(1200, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ x{100}$", l));
    }

    /// <summary>
    /// The clock stands at noon on 4 March 2026, so the limit is noon on 1 March: a file stamped
    /// 12:00:00 goes and one stamped 12:00:01 stays. Age is read from the name, and names that are
    /// not such a stamp are kept.
    /// </summary>
    [Theory]
    [InlineData("20260301T120000.log", true)]  // exactly three days old
    [InlineData("20260301T120001.log", false)] // two days, 23 h 59 min 59 s
    [InlineData("20260302T150000.log", false)] // two days and 21 hours
    [InlineData("20250101T000000.log", true)]
    [InlineData("notes.log", false)]
    [InlineData("20260301-120000.log", false)]
    public void Clean_up_deletes_run_files_three_or_more_days_old_and_keeps_other_names(string name, bool deleted)
    {
        var folder = Path.Combine(TempRoot, "Log");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), "old");
        var clock = new SetClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));

        // Starting a run file is what triggers the clean-up, so the old file has to be in place
        // before this call.
        SdkLog.StartFile(TempRoot, clock);
        SdkLog.StopFile();

        Assert.Equal(deleted, !File.Exists(Path.Combine(folder, name)));
    }
}

public class TuvoTimerTests : SdkFixture
{
    [Fact]
    public void Ticks_every_100_ms_until_the_period_is_passed_then_repeats_and_completes()
    {
        var events = new List<string>();
        // With a period of 250 and ticks every 100, the period is passed at 300. Two rounds
        // therefore take 600 ms, well within the second stepped, and "complete" follows the last
        // "repeat".
        var timer = new TuvoTimer(250, 2, ms => events.Add("tick " + ms), () => events.Add("complete"), () => events.Add("repeat"), World);
        timer.Start();
        timer.Start(); // ignored while running
        Host.StepSeconds(1);

        Assert.Equal(["tick 100", "tick 200", "tick 300", "repeat", "tick 100", "tick 200", "tick 300", "repeat", "complete"], events);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Stop_ends_it_without_repeat_or_complete_and_it_can_start_again()
    {
        var events = new List<string>();
        var timer = new TuvoTimer(4000, 1, ms => events.Add("tick " + ms), () => events.Add("complete"), () => events.Add("repeat"), World);
        timer.Start();
        // The extra 0.05 s keeps the stop clear of a tick boundary: 20 ticks have come and the
        // 21st is not due.
        Host.StepSeconds(2.05);
        timer.Stop();
        var ticks = events.Count;
        Host.StepSeconds(5);

        Assert.Equal(20, ticks);
        Assert.Equal(ticks, events.Count);
        Assert.DoesNotContain("complete", events);

        events.Clear();
        // A new start counts from zero and does not resume the remaining time, so all 40 ticks of
        // the 4000 ms period come again before the repeat and the completion.
        timer.Start();
        Host.StepSeconds(4.2);
        Assert.Equal(40, events.Count(e => e.StartsWith("tick", StringComparison.Ordinal)));
        Assert.Equal(["repeat", "complete"], events.Skip(40));
    }
}

public class SdkUtilityTests
{
    /// <summary>
    /// Text that is not wholly a number gives the default, so "12a" yields 5 and not 12. Null is
    /// accepted as well.
    /// </summary>
    [Theory]
    [InlineData("12", 5, 12)]
    [InlineData("12a", 5, 5)]
    [InlineData("", 5, 5)]
    [InlineData(null, 5, 5)]
    [InlineData("-3", 0, -3)]
    public void ToInt(string? s, int d, int expected) => Assert.Equal(expected, s.ToInt(d));

    [Theory]
    [InlineData("", 1.5f, 1.5f)]
    [InlineData("2.25", 0f, 2.25f)]
    [InlineData("x", 3f, 3f)]
    public void ToFloat(string s, float d, float expected) => Assert.Equal(expected, s.ToFloat(d));

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData(" a ", false)]
    public void IsTrimNullOrEmpty(string? s, bool expected) => Assert.Equal(expected, s.IsTrimNullOrEmpty());

    /// <summary>
    /// Malformed or cut-off text gives null, and an object that cannot be serialised gives an empty
    /// string, so callers have to check the result instead of catching an exception.
    /// </summary>
    [Fact]
    public void Json_reader_takes_padded_lists_replaces_defaults_and_refuses_non_json_without_throwing()
    {
        Assert.Equal([1, 2], JsonParser.ToObject<List<int>>("  [1, 2]  "));
        Assert.Null(JsonParser.ToObject<List<int>>("abc"));
        Assert.Null(JsonParser.ToObject<Dictionary<string, int>>("{\"a\":"));
        Assert.Equal("", JsonParser.ToJson(new SelfReferencing()));
    }

    /// <summary>
    /// Its property returns the object itself, a cycle that the JSON writer cannot finish.
    /// </summary>
    private sealed class SelfReferencing
    {
        public SelfReferencing Self => this;
    }

    [Fact]
    public void Merge_lets_the_second_map_win_and_counts_null_as_empty()
    {
        var merged = TuvoSDKUtils.MergeDictionary(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, merged);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, TuvoSDKUtils.MergeDictionary(new Dictionary<string, int> { ["a"] = 1 }, null));
    }

    [Fact]
    public void Random_picks_only_list_members_and_gives_the_default_for_an_empty_list()
    {
        // A fixed seed makes the 60 picks the same on each run, enough to meet all three members.
        // The source is static, so the shared one is put back at the end.
        ListUtil.Rng = new Random(7);
        var list = new List<string> { "a", "b", "c" };
        var picks = Enumerable.Range(0, 60).Select(_ => list.Random()).ToHashSet();
        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, picks);
        Assert.Null(new List<string>().Random());
        ListUtil.Rng = Random.Shared;
    }

    [Fact]
    public void Feedback_link_escapes_spaces_as_percent_20_and_fills_the_empty_title()
    {
        // The empty title is replaced by a default subject. In the body a space becomes %20 and a
        // plus becomes %2B, since a mail program may show a bare plus as it is and could not tell
        // it from a space.
        var link = TuvoRating.BuildFeedbackLink("help@example.com", "", "a b+c");
        Assert.StartsWith("mailto:help@example.com?subject=Some%20suggestions%20for%20improving%20", link);
        Assert.EndsWith("&body=a%20b%2Bc", link);
    }
}

public class RemoteServiceStandInTests : SdkFixture
{
    [Fact]
    public async Task Data_file_document_gives_strings_as_text_and_other_values_as_json_on_a_worker_thread()
    {
        var data = new DataFolder(TempRoot);
        File.WriteAllText(data.File("remote.json"), "{\"CDN\":{\"root\":\"a\"},\"n\":5,\"flag\":true,\"s\":\"plain\",\"nothing\":null}");
        // Two services read the same document: this one checks how values are converted, and the
        // one below records which thread its reader runs on.
        var file = JsonRemoteConfigService.FromDataFile(data, "remote.json");
        var caller = System.Environment.CurrentManagedThreadId;
        var readOn = 0;
        var service = JsonRemoteConfigService.FromReader(async token =>
        {
            readOn = System.Environment.CurrentManagedThreadId;
            return await File.ReadAllTextAsync(data.File("remote.json"), token);
        });

        // The caller blocks, so its thread cannot be lent to the read: a read on it would be a read on the main loop.
        var read = service.FetchAllAsync(JsonRemoteConfigService.DefaultTimeout).GetAwaiter().GetResult();
        var result = await file.FetchAllAsync(JsonRemoteConfigService.DefaultTimeout);

        Assert.True(read.Success);
        Assert.NotEqual(caller, readOn);
        Assert.True(result.Success);
        // Strings come through without quotes, while objects, numbers and booleans come as their
        // JSON text. A null value becomes an empty string and its key is kept.
        Assert.Equal("{\"root\":\"a\"}", result.Values["CDN"]);
        Assert.Equal("5", result.Values["n"]);
        Assert.Equal("true", result.Values["flag"]);
        Assert.Equal("plain", result.Values["s"]);
        Assert.Equal("", result.Values["nothing"]);
    }

    /// <summary>
    /// An array, a cut-off object and a bare string must each give an unsuccessful result, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":")]
    [InlineData("\"text\"")]
    public async Task A_document_that_is_not_one_object_fails_the_fetch(string document)
    {
        var data = new DataFolder(TempRoot);
        File.WriteAllText(data.File("remote.json"), document);
        var result = await JsonRemoteConfigService.FromDataFile(data, "remote.json").FetchAllAsync(TimeSpan.FromSeconds(15));
        Assert.False(result.Success);
    }

    /// <summary>
    /// A missing file shows up as a failed fetch, whereas a name leaving the data folder or a file
    /// address is refused with an exception when the service is created. The empty service counts
    /// as a success.
    /// </summary>
    [Fact]
    public async Task A_missing_file_fails_and_unsafe_names_or_addresses_are_refused()
    {
        var data = new DataFolder(TempRoot);
        Assert.False((await JsonRemoteConfigService.FromDataFile(data, "absent.json").FetchAllAsync(TimeSpan.FromSeconds(15))).Success);
        Assert.Throws<ArgumentException>(() => JsonRemoteConfigService.FromDataFile(data, "../outside.json"));
        using var web = new Engine.Web.WebClient();
        Assert.Throws<ArgumentException>(() => JsonRemoteConfigService.FromUrl("file:///etc/passwd", web));
        Assert.True((await JsonRemoteConfigService.Empty().FetchAllAsync(TimeSpan.FromSeconds(15))).Success);
    }

    [Fact]
    public async Task A_source_that_never_answers_times_out_when_the_deadline_passes()
    {
        var never = new TaskCompletionSource<string>();
        var deadline = new TaskCompletionSource();
        TimeSpan? asked = null;
        var service = JsonRemoteConfigService.FromReader(_ => never.Task);
        // Replaces the real wait with a task the test finishes itself, so the timeout is reached
        // without waiting, and notes the duration asked for.
        service.Delay = (t, _) => { asked = t; return deadline.Task; };

        var fetch = service.FetchAllAsync(JsonRemoteConfigService.DefaultTimeout);
        Assert.False(fetch.IsCompleted);
        deadline.SetResult();
        var result = await fetch;

        Assert.Equal(TimeSpan.FromSeconds(15), asked);
        Assert.False(result.Success);
        Assert.True(result.TimedOut);
    }

    [Fact]
    public async Task A_recheck_reports_only_the_keys_that_changed()
    {
        var doc = "{\"a\":1,\"b\":2}";
        // The reader uses the variable, not its first value, so changing the text below changes
        // what the next check reads.
        var service = JsonRemoteConfigService.FromReader(_ => Task.FromResult(doc));
        await service.FetchAllAsync(TimeSpan.FromSeconds(15));
        IReadOnlyList<string>? changed = null;
        service.ValuesChanged += keys => changed = keys;
        doc = "{\"a\":1,\"b\":3,\"c\":4}";

        Assert.True(await service.CheckForUpdatesAsync(TimeSpan.FromSeconds(15)));

        // The value of a is the same in both documents, b went from 2 to 3 and c is new, so a is
        // not reported.
        Assert.Equal(["b", "c"], changed);
        Assert.Equal("3", service.GetCurrent("b"));
    }

    [Fact]
    public void Dependency_check_answers_on_the_main_loop_after_its_delay_and_the_installation_id_survives_restarts()
    {
        var data = new DataFolder(TempRoot);
        // The delay is one second: nothing may arrive after 0.9 s, and the answer is there after
        // 1.1 s. The rule passes numbers above 1, so the first check answers false.
        var appServices = new AppServicesStandIn(World, data) { CheckDelay = TimeSpan.FromSeconds(1), CheckResult = n => n > 1 };
        var answers = new List<bool>();
        appServices.CheckDependencies(answers.Add);
        Host.StepSeconds(0.9);
        Assert.Empty(answers);
        Host.StepSeconds(0.2);
        Assert.Equal([false], answers);

        var id = appServices.GetInstallationId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance over the same data folder must give the same id, so the id cannot live
        // in the object alone.
        Assert.Equal(id, new AppServicesStandIn(World, data).GetInstallationId());
    }
}
