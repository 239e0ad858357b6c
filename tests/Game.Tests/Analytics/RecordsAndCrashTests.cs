/*
 * Covers the records and reports around analytics: stored ids and their UUIDs, crash reports, the
 * event recorder, A/B parameters and the report file. Most tests call one class directly, while
 * those that need live backends first call StartSdkWithRegistration and step the host before
 * reading what was recorded. VRXConfig keeps its store and clock in static members, which tests
 * replace to control what it reads and to count what it writes.
 */
using Engine.Logging;
using Engine.Storage;
using PuzzleGame.Sdk;
using Services.Analytics;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

/// <summary>A store that counts its writes per key.</summary>
internal sealed class CountingPreferences : IPreferences
{
    private readonly MemoryPreferences _inner = new();
    public readonly Dictionary<string, int> Writes = new();
    /// <summary>
    /// A key not seen before counts from 0, so its first write gives 1. A key that was never
    /// written has no entry at all, which tests can check with ContainsKey.
    /// </summary>
    private void Count(string key) => Writes[key] = Writes.GetValueOrDefault(key) + 1;
    public int GetInt(string key, int d = 0) => _inner.GetInt(key, d);
    public float GetFloat(string key, float d = 0) => _inner.GetFloat(key, d);
    public string GetString(string key, string d = "") => _inner.GetString(key, d);
    public void SetInt(string key, int v) { Count(key); _inner.SetInt(key, v); }
    public void SetFloat(string key, float v) { Count(key); _inner.SetFloat(key, v); }
    public void SetString(string key, string v) { Count(key); _inner.SetString(key, v); }
    public bool HasKey(string key) => _inner.HasKey(key);
    /// <summary>
    /// A delete counts as a write to its key, while DeleteAll and Save below pass through
    /// uncounted.
    /// </summary>
    public void DeleteKey(string key) { Count(key); _inner.DeleteKey(key); }
    public void DeleteAll() => _inner.DeleteAll();
    public void Save() => _inner.Save();
}

public sealed class RecordsAndCrashTests : AnalyticsFixture
{
    /// <summary>
    /// The characters after the last dash fill the UUID from the right as byte values, behind three
    /// fixed leading bytes: "12" is 0x31 0x32 and gives the ending 3132. Thirteen characters, A to
    /// M, fill the remaining 13 bytes exactly. An empty id gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("12", "1b6eb100-0000-0000-0000-000000003132")]
    [InlineData("abc-def-12", "1b6eb100-0000-0000-0000-000000003132")]
    [InlineData("ABCDEFGHIJKLM", "1b6eb141-4243-4445-4647-48494a4b4c4d")]
    [InlineData("", "")]
    public void Key_uuids_of_short_ids(string id, string expected) => Assert.Equal(expected, VRXConfig.GenUUID(id));

    /// <summary>
    /// Fourteen characters no longer fit in the 13 free bytes, so a digest is used. It covers the
    /// whole id, including the "x-" that the short form would leave out.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMN")]
    [InlineData("x-ABCDEFGHIJKLMN")]
    public void Long_keys_give_the_digest_uuid_of_the_whole_id(string id)
    {
        var hash = System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(id));
        // Keeps the low four bits and puts 5 in the high four, so 0xA7 becomes 0x57.
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        var uuid = VRXConfig.GenUUID(id);
        Assert.Equal(new Guid(hash).ToString("D"), uuid);
        // The version digit follows byte 6, which the little-endian third field writes second.
        Assert.Equal('5', uuid[16]);
    }

    /// <summary>
    /// U+4E2D does not fit in one byte, and the whole id is then refused instead of being shortened
    /// to "ab".
    /// </summary>
    [Fact]
    public void A_character_outside_one_byte_gives_no_uuid() => Assert.Equal("", VRXConfig.GenUUID("ab\u4e2d"));

    [Theory]
    [InlineData("VRX_TOKEN", "VRX_AUTH_TOKEN")]
    [InlineData("VRX_FIREBASE_TOKEN", "FIREBASE_AUTH_TOKEN")]
    [InlineData("VRX_PUSH_TOKEN", "FIREBASE_PUSH_TOKEN")]
    [InlineData("VRX_CREATED_TIMESTAMP", "USER_CREATED_TIMESTAMP")]
    public void Old_keys_move_to_their_new_name_once(string oldKey, string newKey)
    {
        Prefs.SetString(oldKey, "old-value-123456789");
        // Reading the property is what moves the value, so it has to come before the store is
        // inspected. The last arm takes the one remaining case, USER_CREATED_TIMESTAMP.
        var read = newKey switch
        {
            "VRX_AUTH_TOKEN" => VRXConfig.VRX_AUTH_TOKEN,
            "FIREBASE_AUTH_TOKEN" => VRXConfig.FIREBASE_AUTH_TOKEN,
            "FIREBASE_PUSH_TOKEN" => VRXConfig.FIREBASE_PUSH_TOKEN,
            _ => VRXConfig.USER_CREATED_TIMESTAMP,
        };
        Assert.Equal("old-value-123456789", read);
        Assert.Equal("old-value-123456789", Prefs.GetString(newKey));
        Assert.False(Prefs.HasKey(oldKey));
    }

    [Fact]
    public void Writing_the_stored_attribution_id_again_leaves_the_store_alone()
    {
        var prefs = new CountingPreferences();
        VRXConfig.Preferences = prefs;
        Assert.Equal("not_set", VRXConfig.ADJUST_DEVICE_ID);
        VRXConfig.ADJUST_DEVICE_ID = "adj-1";
        VRXConfig.ADJUST_DEVICE_ID = "adj-1";
        VRXConfig.ADJUST_DEVICE_ID = "";
        // Three assignments make one write: the first stores the id, the second equals the stored
        // value, and the empty third is ignored.
        Assert.Equal(1, prefs.Writes["ADJUST_DEVICE_ID"]);
        VRXConfig.VRX_UID = "";
        Assert.False(prefs.Writes.ContainsKey("VRX_UID"));
    }

    [Fact]
    public void First_open_time_is_taken_once_in_milliseconds()
    {
        // The clock is replaced before the first read, since that read fixes the time. After the
        // clock jumps to 2027 the saved value must still come back.
        VRXConfig.UtcNow = () => new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        var first = VRXConfig.FIRST_OPEN_TIME;
        VRXConfig.UtcNow = () => new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(first, VRXConfig.FIRST_OPEN_TIME);
        Assert.Equal(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc), VRXConfig.GetFirstOpenDate());
    }

    // ---- crash reports ----

    [Theory]
    [InlineData(LogLevel.Warning, "a warning", CrashReportAgent.Mapping.None)]
    [InlineData(LogLevel.Info, "info", CrashReportAgent.Mapping.None)]
    [InlineData(LogLevel.Debug, "debug", CrashReportAgent.Mapping.None)]
    [InlineData(LogLevel.Error, "[SDK] something failed", CrashReportAgent.Mapping.LogLine)]
    [InlineData(LogLevel.Error, "System.InvalidOperationException: boom\n   at X.Y()", CrashReportAgent.Mapping.Exception)]
    [InlineData(LogLevel.Error, "Newtonsoft.Json.JsonReaderException: bad", CrashReportAgent.Mapping.Exception)]
    [InlineData(LogLevel.Error, "an Exception: in the middle", CrashReportAgent.Mapping.LogLine)]
    public void Log_messages_map_to_crash_reports(LogLevel level, string message, CrashReportAgent.Mapping expected) =>
        Assert.Equal(expected, CrashReportAgent.Classify(level, message));

    [Fact]
    public void Engine_log_errors_become_breadcrumbs_and_exceptions_non_fatal_reports_once_app_services_are_ready()
    {
        // Logged before the SDK starts, so it must not turn up among the breadcrumbs.
        Logger.Error("before ready");
        StartSdkWithRegistration();
        Logger.Warning("only a warning");
        Logger.Error("[Net] lost the connection");
        // The text of an exception begins with its type name, "System.InvalidOperationException:
        // kaputt", and that beginning is what makes Classify treat a line as an exception and not
        // as a plain log line.
        Logger.Error(new InvalidOperationException("kaputt").ToString());
        var crumbs = A.Backends!.Crash.Breadcrumbs;
        Assert.DoesNotContain(crumbs, c => c.Contains("before ready") || c.Contains("only a warning"));
        Assert.Contains(crumbs, c => c.Contains("[e] [Net] lost the connection"));
        Host.Step();
        var report = Assert.Single(A.Backends.Crash.Report.Records, r => ((string?)r["message"])!.Contains("kaputt"));
        Assert.Contains("[ex]", (string)report["message"]!);
    }

    [Fact]
    public void Tokens_are_masked_in_crash_reports()
    {
        StartSdkWithRegistration();
        VRXConfig.VRX_AUTH_TOKEN = "tok-abcdefghijklmnop";
        // The two messages take different ways in: this one holds the token in the middle of a
        // sentence, the next one is an error line with the token behind a header name.
        TuvoSDK.CrashLogException("request with tok-abcdefghijklmnop failed");
        Logger.Error("header X-ACCESS-TOKEN tok-abcdefghijklmnop");
        Host.Step();
        // Report lines and breadcrumbs are joined, so a token left readable in either one fails
        // the test.
        var all = string.Join("\n", A.Backends!.Crash.Report.Lines.Concat(A.Backends.Crash.Breadcrumbs));
        Assert.DoesNotContain("tok-abcdefghijklmnop", all);
        Assert.Contains(SecretText.Mask, all);
    }

    [Fact]
    public void A_crash_file_carries_the_breadcrumbs_keys_and_user()
    {
        var crash = Backends.Crash;
        crash.SetCollectionEnabled(true);
        crash.SetUserId("u-1");
        crash.SetCustomKey("level", "10001");
        crash.Log("opened the puzzle screen");
        var path = crash.WriteCrash(new InvalidOperationException("fatal"));
        Assert.NotNull(path);
        var text = File.ReadAllText(path!);
        Assert.Contains("opened the puzzle screen", text);
        Assert.Contains("10001", text);
        Assert.Contains("fatal", text);
        // No temporary file may be left beside the crash file once WriteCrash has returned.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    // ---- recorder ----

    [Fact]
    public void The_recorder_keeps_the_maximum_plus_one_per_sender()
    {
        var recorder = AnalyticRecordManager.Instance;
        // Pushed before InitRecorder, so it is not kept; otherwise it would be the oldest event
        // and "ignored" would be popped before e1.
        recorder.PushEvent(new TrackingEvent("ignored", null, null, 10), AnalyticSender.Tuvo);
        recorder.InitRecorder(0);
        var popped = new List<string>();
        recorder.OnPopEvent += e => popped.Add(e.eventName);
        // The recorder holds 501 events per sender. The 502nd push drops the oldest, e1, and
        // leaves e2 to e502.
        for (var i = 1; i <= 502; i++) recorder.PushEvent(new TrackingEvent("e" + i, null, null, 10), AnalyticSender.Tuvo);
        // Another sender has its own list, so this push drops nothing from the full one.
        recorder.PushEvent(new TrackingEvent("other", null, null, 10), AnalyticSender.Social);
        Assert.Equal(["e1"], popped);
        var events = recorder.Events(AnalyticSender.Tuvo);
        Assert.Equal(501, events.Count);
        Assert.Equal("e2", events[0].eventName);
        Assert.Single(recorder.Events(AnalyticSender.Social));
    }

    // ---- A/B parameters ----

    [Theory]
    [InlineData("{\"tuvo_ab_button_color\":\"B\"}", "ab_button_color", "B")]
    [InlineData("{\"x\":1,\"tuvo_ab_size\":2,\"tuvo_ab_other\":\"c\"}", "ab_size", "2")]
    [InlineData("{\"tuvo_ab_a_very_long_parameter_name_here\":\"g\"}", "ab_a_very_long_paramete", "g")]
    [InlineData("{\"plain\":\"tuvo_ab_in_value\"}", null, null)]
    public void Ab_parameters_from_remote_texts(string text, string? id, string? group)
    {
        // The id is the member name without "tuvo_", cut to 23 characters, as the long name shows.
        // Of several matches the first is taken, the number 2 becomes the text "2", and a marker
        // found only in a value does not count.
        var p = ABParamData.Parse(text);
        Assert.Equal(id, p?.id);
        Assert.Equal(group, p?.group);
        // The value keeps the whole remote text, not just the matching member.
        if (p != null) Assert.Equal(text, p.value);
    }

    [Fact]
    public void Ab_parameters_become_own_client_properties_and_a_broken_one_is_reported()
    {
        StartSdkWithRegistration();
        // Set before Init, which reads it. One text is good, k2 has the marker but is not valid
        // JSON, and k3 has no marker. Only k2 should be reported as an error, while k3 is passed
        // over.
        ABTestManager.RemoteValues = () => new Dictionary<string, string>
        {
            ["k1"] = "{\"tuvo_ab_button_color\":\"B\"}",
            ["k2"] = "tuvo_ab_ broken {",
            ["k3"] = "{\"unrelated\":1}",
        };
        ABTestManager.Instance.Init();
        Host.Step();
        Assert.Equal(["ab_button_color : B"], ABTestManager.Instance.Params.Select(p => p.ToString()));
        Assert.Contains(A.Backends!.Own.Report.Records,
            r => (string?)r["kind"] == "user_property" && (string?)r["key"] == "ab_button_color" && (string?)r["value"] == "B");
        Assert.Contains(A.Backends!.Crash.Breadcrumbs, c => c.Contains("Parse AB Param Error"));
    }

    // ---- report files ----

    [Fact]
    public void A_report_file_keeps_its_last_lines_and_reads_back_after_a_restart()
    {
        var path = Path.Combine(Root, "r.jsonl");
        var report = new ReportFile(path, maxLines: 3);
        // Five lines against a limit of three: e1 and e2 are dropped, which gives the count of 2
        // below.
        for (var i = 1; i <= 5; i++) report.Append("event", ReportMembers.Of(("name", "e" + i)));
        Assert.Equal(2, report.DroppedLines);
        // A second object on the same path stands for the restart; it can only know the lines that
        // reached the disk.
        var again = new ReportFile(path, maxLines: 3);
        Assert.Equal(["e3", "e4", "e5"], again.Records.Select(r => (string)r["name"]!));
    }
}
