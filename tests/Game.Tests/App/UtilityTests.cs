/*
 * Fixes the observable results of the static Utility helpers: formatting, time, Base64 conversion,
 * paths, JSON, files, text measurement, coordinates and texture saving. The tests are independent
 * of each other and mostly compare exact values, because callers depend on details such as which
 * fallback comes back or whether a failure is logged. Several helpers keep static settings (the
 * clock, the screen DPI, the shipped-assets root), which a test must set before the call that
 * reads them. File tests work under the fixture's TempRoot, and expected errors are read back from
 * LogSink.
 */
using System.Numerics;
using Engine.UI;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.App;

public class UtilityTests : AppFixture
{
    /// <summary>
    /// The unit is chosen before rounding: 1048575 bytes is 1023.999 KB, which stays in KB and
    /// rounds to 1024, while one byte more becomes 1 MB. Negative sizes are shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(-5L, "0 B")]
    [InlineData(1L, "1 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(1048575L, "1024 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(1073741824L, "1 GB")]
    [InlineData(5368709120L, "5 GB")]
    public void FormatBytes_picks_the_largest_unit_with_at_most_two_decimals(long bytes, string text)
    {
        // The expected texts use a dot as decimal separator, as in 1.5 KB, so the culture is fixed
        // instead of taken from the machine.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(text, Utility.FormatBytes(bytes));
    }

    /// <summary>
    /// A clock that stands still. Its zone is UTC so that local-time readings don't vary with the
    /// machine running the tests.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Theory]
    [InlineData("2024-03-01T12:00:00Z", 1709294400L, 1709294400)]
    [InlineData("2038-01-19T03:14:07Z", 2147483647L, 2147483647)]
    [InlineData("2040-01-01T00:00:00Z", 2208988800L, 2147483647)] // past 2038: the stored form stays at its maximum
    public void The_clock_computes_in_64_bits_and_narrows_without_wrapping(string utc, long seconds, int stored)
    {
        // The clock is static and is read at each call, so it must be replaced before either
        // timestamp is asked for.
        Utility.Time.Clock = new FixedClock(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(seconds, Utility.Time.Timestamp);
        // 2208988800 is beyond the int maximum of 2147483647. A plain unchecked cast would wrap to
        // -2085978496, a time before 1970, whereas the stored form must stop at the maximum.
        Assert.Equal(stored, Utility.Time.GetTimestamp());
    }

    /// <summary>
    /// The last value exceeds the int range, so the overload taking a date must not narrow its
    /// result as the parameterless GetTimestamp does.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1709294400L)]
    [InlineData(2208988800L)]
    public void Timestamp_and_date_time_round_trip(long s) =>
        Assert.Equal(s, (long)Utility.Time.GetTimestamp(Utility.Time.GetDateTime(s)));

    [Fact]
    public void A_local_date_time_is_counted_as_if_it_were_UTC()
    {
        // The kind is ignored and the clock fields are taken as they stand: 03:04:05 local counts
        // as 03:04:05 UTC, giving 1704164645 in any time zone. Converting to UTC first would make
        // the result depend on the machine.
        var local = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local);
        Assert.Equal(new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.Zero).ToUnixTimeSeconds(), Utility.Time.GetTimestamp(local));
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. 3600 shows that zero minutes and seconds
    /// are dropped rather than written as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(59, "59秒")]
    [InlineData(3600, "1小时")]
    [InlineData(90061, "1天1小时1分钟1秒")]
    public void Durations_leave_out_empty_parts(int seconds, string text) => Assert.Equal(text, Utility.Time.ToString(seconds));

    [Fact]
    public void Base64_decoders_fall_back_instead_of_failing()
    {
        Assert.Equal(Color4.White, Utility.Converter.ToColor(""));
        // The fallback depends on the target type: white for a colour, zero for vectors and
        // numbers, false for a boolean. A caller can't tell a failed decode from a stored fallback
        // value.
        Assert.Equal(Vector3.Zero, Utility.Converter.ToVector3("not base64"));
        Assert.Equal(-1, Utility.Converter.ToInt32(Utility.Converter.GetString(-1)));
        // This is valid Base64, but it holds a single byte where an int needs four, so the length
        // has to be checked as well as the encoding.
        Assert.Equal(0, Utility.Converter.ToInt32("AA=="));
        Assert.False(Utility.Converter.ToBoolean(null));
        Assert.Equal("", Utility.Converter.ToString("!!"));
        // Four different components make a swapped order or a wrong offset visible, which equal
        // values would hide.
        Assert.Equal(new Vector4(1, 2, 3, 4), Utility.Converter.ToVector4(Utility.Converter.GetString(new Vector4(1, 2, 3, 4))));
        Assert.Equal(new RectF(1, 2, 3, 4), Utility.Converter.ToRect(Utility.Converter.GetString(new RectF(1, 2, 3, 4))));
        // The accented letter lies outside ASCII, so both directions must use the same encoding
        // and one that can hold it.
        Assert.Equal("héllo", Utility.Converter.ToString(Utility.Converter.GetString("héllo")));
        Assert.Equal(0.25f, Utility.Converter.ToSingle(Utility.Converter.GetString(0.25f)));
    }

    [Fact]
    public void Conversions_that_need_a_dpi_or_a_buffer_say_what_is_missing()
    {
        // Zero stands for a DPI that was never set. The conversion throws instead of dividing by
        // it, and the message is part of what is checked.
        Utility.Converter.ScreenDpi = 0;
        Assert.Equal("You must set screen DPI first.", Assert.Throws<InvalidOperationException>(() => Utility.Converter.GetInchesFromPixels(10)).Message);
        Utility.Converter.ScreenDpi = 100;
        // At 100 DPI, 100 pixels are one inch, or 2.54 centimetres.
        Assert.Equal(2.54f, Utility.Converter.GetCentimetersFromPixels(100), 4);
        Assert.Equal("Buffer is invalid.", Assert.Throws<ArgumentException>(() => Utility.Converter.GetBytes(true, null)).Message);
        // Index 2 in a two-byte buffer is one past the end, the smallest start index that is too
        // large.
        Assert.Equal("Start index is invalid.", Assert.Throws<ArgumentException>(() => Utility.Converter.GetBytes(true, new byte[2], 2)).Message);
        Assert.Equal("Value is invalid.", Assert.Throws<ArgumentException>(() => Utility.Converter.GetBytes((string?)null)).Message);
    }

    /// <summary>
    /// With no candidates the text from the last dot is returned, so a.tar.gz gives .gz. With
    /// candidates only a listed suffix can be returned, compared by exact case, so a.PNG doesn't
    /// match .png.
    /// </summary>
    [Theory]
    [InlineData("a.tar.gz", new string[0], ".gz")]
    [InlineData("a.png", new[] { ".jpg", ".png" }, ".png")]
    [InlineData("a.PNG", new[] { ".png" }, "")]
    [InlineData("", new[] { ".png" }, "")]
    [InlineData("noext", new string[0], "")]
    public void GetExtension_matches_suffixes_case_sensitively(string path, string[] extensions, string expected) =>
        Assert.Equal(expected, Utility.Path.GetExtension(path, extensions));

    [Theory]
    [InlineData("http://x", true)]
    [InlineData("https://x", true)]
    [InlineData("file:///x", true)]
    [InlineData("jar:file://x", true)]
    [InlineData("HTTP://x", false)]
    [InlineData("/data/x", false)]
    public void IsRemote_compares_schemes_ordinally(string path, bool remote) => Assert.Equal(remote, Utility.IsRemote(path));

    [Fact]
    public void The_stored_list_and_dictionary_forms_are_exact()
    {
        // The whole text is compared because the member name target is part of the format:
        // renaming it would leave earlier text unreadable.
        Assert.Equal("{\"target\":[1,2]}", Utility.SerializeList.ListToJson(new List<int> { 1, 2 }));
        Assert.Empty(Utility.SerializeList.ListFromJson<int>("{\"target\":[]}"));
        var dic = new Dictionary<string, string> { ["level"] = "3", ["complete_patch"] = "{\"target\":[\"a\"]}" };
        var json = Utility.SerializeDictionary.DicToJson(dic);
        // Keys and values are parallel lists in insertion order. The second value is itself JSON,
        // so its quotes must be escaped once on writing and restored on reading.
        Assert.Equal("{\"keys\":[\"level\",\"complete_patch\"],\"values\":[\"3\",\"{\\\"target\\\":[\\\"a\\\"]}\"]}", json);
        Assert.Equal(dic, Utility.SerializeDictionary.DicFromJson<string, string>(json));
    }

    [Fact]
    public void A_dictionary_with_uneven_lists_keeps_the_pairs_and_a_repeated_key_fails()
    {
        // Pairs are formed up to the shorter list: a gets 1, and b is dropped for want of a value.
        var d = Utility.SerializeDictionary.DicFromJson<string, string>("{\"keys\":[\"a\",\"b\"],\"values\":[\"1\"]}");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, d);
        // A repeated key must fail rather than let the first or last value win. Any exception type
        // is accepted.
        Assert.ThrowsAny<Exception>(() => Utility.SerializeDictionary.DicFromJson<string, string>("{\"keys\":[\"a\",\"a\"],\"values\":[\"1\",\"2\"]}"));
    }

    /// <summary>
    /// Uses public fields, so both serializers must handle fields and not only properties. The list
    /// starts with 9 so that adding to it and replacing it give different results.
    /// </summary>
    private sealed class Record
    {
        public List<int> items = [9];
        public string name = "default";
    }

    [Fact]
    public void Records_fill_lists_in_place_while_remote_records_replace_them()
    {
        // The ordinary reader adds to the list built by the initializer, giving 9 then 1, while
        // the remote reader discards it and leaves just 1. Swapping the two readers would
        // therefore change list contents without any error.
        Assert.Equal([9, 1], Utility.Json.Deserialize<Record>("{\"items\":[1]}")!.items);
        Assert.Equal([1], Utility.Json.RemoteConfigDeserialize<Record>("{\"items\":[1]}")!.items);
        Assert.Equal("{\"items\":[9],\"name\":\"default\"}", Utility.Json.Serialize(new Record()));
    }

    [Fact]
    public void Malformed_json_is_kept_aside_and_the_record_comes_back_with_its_defaults()
    {
        var path = Path.Combine(TempRoot, "versions.json");
        // The text breaks off after a complete name, so a reader that filled the record as it went
        // would already hold "half" when it failed.
        File.WriteAllText(path, "{\"name\":\"half\",\"items\":[1,");

        var record = Utility.LoadFromJson<Record>(path);

        // The defaults must come from a fresh record, not from the one partly filled before the
        // error.
        Assert.Equal("default", record.name);
        Assert.Equal([9], record.items);
        Assert.False(File.Exists(path));
        // The damaged file is moved, not deleted, so its contents can still be examined. The
        // pattern leaves the end of the name open because that part is chosen at run time.
        var aside = Assert.Single(Directory.GetFiles(TempRoot, "versions.json.bad-*"));
        Assert.StartsWith("{\"name\":\"half\"", File.ReadAllText(aside));
        Assert.Equal("default", Utility.LoadFromJson<Record>(Path.Combine(TempRoot, "missing.json")).name);
        // With the bad file out of the way, the same path can be written and loaded again.
        File.WriteAllText(path, "{\"name\":\"good\"}");
        Assert.Equal("good", Utility.LoadFromJson<Record>(path).name);
    }

    [Fact]
    public void Writes_create_the_folder_replace_the_file_whole_and_leave_no_temp_files()
    {
        // Neither new nor folder exists yet, so the write has to create both levels.
        var path = Path.Combine(TempRoot, "new", "folder", "STORY_5001_1.pg");

        Assert.True(Utility.Files.WriteStringToFile(path, "first version that is long"));
        // The second text is shorter than the first: overwriting in place without truncating would
        // leave the tail of the old text behind it.
        Assert.True(Utility.Files.WriteStringToFile(path, "second"));
        Assert.Equal("second", Utility.Files.ReadStringFromFile(path));
        Assert.True(Utility.Files.WriteAllBytes(path + ".bin", [1, 2, 3]));
        Assert.Equal([1, 2, 3], Utility.Files.ReadAllBytes(path + ".bin"));
        // Comparing the full listing would expose a leftover temporary file. The names are sorted
        // because GetFiles promises no order.
        Assert.Equal(["STORY_5001_1.pg", "STORY_5001_1.pg.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());

        Assert.False(Utility.Files.WriteStringToFile("", "x"));
        Assert.False(Utility.Files.WriteAllBytes("", [1]));
        // A missing file reads as an empty string for text but as null for bytes, so callers of
        // the two readers need different checks.
        Assert.Equal("", Utility.Files.ReadStringFromFile(Path.Combine(TempRoot, "none.pg")));
        Assert.Null(Utility.Files.ReadAllBytes(Path.Combine(TempRoot, "none.pg")));
    }

    [Fact]
    public void Reading_a_missing_file_logs_nothing()
    {
        Utility.Files.ReadStringFromFile(Path.Combine(TempRoot, "none.pg"));
        // Absence is an ordinary answer for this reader, so it must not fill the log with errors.
        Assert.Empty(LogSink.Lines);
    }

    [Fact]
    public void Copying_a_shipped_file_reports_failure_instead_of_returning_normally()
    {
        var shipped = Path.Combine(TempRoot, "shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "versions.json"), "{}");
        // The root must be set before the calls below, as shipped files are named relative to it.
        Utility.Files.StreamingAssetsRoot = shipped;
        var cache = Path.Combine(TempRoot, "cache", "json");

        // The cache folder doesn't exist yet, so a true result also shows that the copy creates
        // its target folder.
        Assert.True(Utility.Files.CopyStreamingAssetsFile("versions.json", Path.Combine(cache, "versions.json")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(cache, "versions.json")));
        Assert.False(Utility.Files.CopyStreamingAssetsFile("missing.json", Path.Combine(cache, "missing.json")));
        Assert.False(Utility.Files.CopyStreamingAssetsFile("../outside.json", Path.Combine(cache, "x.json")));
        Assert.Equal("{}", Utility.Files.GetTextFromStreamingAssets("versions.json"));
    }

    [Fact]
    public void An_unreadable_shipped_text_is_reported_as_an_event()
    {
        // Must be listening before the read fails, or the event would be missed. The using
        // declaration ends the listening with the test.
        using var analytics = ReportedEvents.Start(Host.World, Data);
        Utility.Files.StreamingAssetsRoot = TempRoot;

        Assert.Equal("", Utility.Files.GetTextFromStreamingAssets("nothing.json"));
        // The caller receives only an empty string, so the event is what tells a failed read from
        // an empty file. Its name and error text are compared exactly.
        Assert.Equal(["read_sa_exception:ConnectionError or ProtocolError"], analytics.All.Select(e => e.Name + ":" + e.Data["error"]));
    }

    [Fact]
    public void Rename_and_delete_helpers_report_what_happened()
    {
        var a = Path.Combine(TempRoot, "a.txt");
        var b = Path.Combine(TempRoot, "sub", "b.txt");
        File.WriteAllText(a, "A");

        Assert.False(Utility.Files.RenameFile(Path.Combine(TempRoot, "none"), b));
        // The folder sub doesn't exist before this call, so renaming also has to create the
        // target's folder.
        Assert.True(Utility.Files.RenameFile(a, b));
        Assert.Equal("A", File.ReadAllText(b));
        // The file has already been moved away, so this deletes a path with nothing there. True
        // means the file is absent afterwards, not that something was removed.
        Assert.True(Utility.Files.DeleteFile(a));
        Assert.True(Utility.Files.DeleteFile(b));
        Assert.False(File.Exists(b));

        // The outer folder holds only another empty folder, so it becomes empty only after the
        // inner one has gone: removal has to work from the deepest level upwards.
        Directory.CreateDirectory(Path.Combine(TempRoot, "empty", "deeper"));
        Directory.CreateDirectory(Path.Combine(TempRoot, "full"));
        File.WriteAllText(Path.Combine(TempRoot, "full", "f.ab"), "x");
        Utility.Files.DeleteEmptyDirs(TempRoot, false);
        Assert.False(Directory.Exists(Path.Combine(TempRoot, "empty")));
        // This folder lost its one file to the delete above, so it counts as empty too.
        Assert.False(Directory.Exists(Path.Combine(TempRoot, "sub")));
        Assert.True(Directory.Exists(Path.Combine(TempRoot, "full")));
        Assert.True(Utility.Files.HasWriteAccess(TempRoot));
        // A folder that doesn't exist answers false instead of throwing.
        Assert.False(Utility.Files.HasWriteAccess(Path.Combine(TempRoot, "nope")));
    }

    /// <summary>
    /// Form-style encoding writes a space as a plus, which some readers take literally. The space
    /// must become %20, and a real plus %2B, so that the two can't be confused.
    /// </summary>
    [Fact]
    public void EscapeURL_turns_spaces_into_percent_20_and_keeps_a_plus_escaped() =>
        Assert.Equal("a%20b%2Bc", EngineExtension.EscapeURL("a b+c"));

    [Fact]
    public void The_device_id_is_masked_down_to_its_last_four_characters()
    {
        // Sixteen characters become twelve stars and the last four, keeping the length. An
        // identifier of three characters is masked completely, since showing its last four would
        // reveal it all.
        Assert.Equal("************cdef", Utility.MaskIdentifier("0123456789abcdef"));
        Assert.Equal("***", Utility.MaskIdentifier("abc"));
        Assert.Equal("", Utility.MaskIdentifier(null));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void OpenUrl_hands_the_link_to_the_games_opener(string url, bool opened)
    {
        StartGame();
        Assert.Equal(opened, Utility.OpenUrl(url));
        // A refused link must not reach the opener at all, so the recorded list is checked as well
        // as the return value.
        Assert.Equal(opened ? [url] : [], UrlOpener.Opened);
    }

    /// <summary>
    /// Builds a label with just a font size, without a canvas or a stepped frame, so measuring must
    /// work from the label's own settings.
    /// </summary>
    private static Label LabelOfSize(float size)
    {
        var node = new Engine.Scene.Node("label");
        var label = node.AddComponent<Label>();
        label.FontSize = size;
        return label;
    }

    [Theory]
    [InlineData("Puzzle")]
    [InlineData("a b\u00e9")]
    [InlineData("x\U0001F600y")]
    public void Text_render_width_is_the_sum_of_whole_pixel_advances_and_grows_with_the_size(string text)
    {
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        var small = LabelOfSize(20);
        var large = LabelOfSize(40);
        var width = Utility.GetTextRenderWidth(small, text);
        // Measures by rune, so a surrogate pair counts as one character. Measuring its two halves
        // separately would ask for glyphs that don't exist.
        var perCharacter = text.EnumerateRunes().Sum(r => Utility.GetTextRenderWidth(small, r.ToString()));

        Assert.True(width > 0);
        // Exact equality holds only while each advance is a whole number and neighbours don't
        // affect each other. Adding kerning or rounding only the total would break it.
        Assert.Equal(perCharacter, width);
        // Rounding happens per character, so doubling the size doesn't exactly double the width.
        // The margin is one pixel per char: 6 either way for Puzzle.
        Assert.InRange(Utility.GetTextRenderWidth(large, text), width * 2 - text.Length, width * 2 + text.Length);
        Assert.Equal(0, Utility.GetTextRenderWidth(small, ""));
    }

    [Fact]
    public void Cutting_by_render_width_keeps_the_characters_below_the_width_and_never_splits_a_pair()
    {
        var label = LabelOfSize(30);
        var text = "ab\U0001F600cd";
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        var runes = text.EnumerateRunes().Select(r => r.ToString()).ToList();
        // Holds the right edge of each character as a running total. Advances of 10, 10 and 20,
        // for example, would give 10, 20 and 40. The edges are whole numbers, so adding or taking
        // 0.5 lands clearly on one side.
        var edges = new List<int>();
        var sum = 0;
        foreach (var r in runes) edges.Add(sum += Utility.GetTextRenderWidth(label, r));

        Assert.Equal("", Utility.CutTextByRenderWidth(label, text, 0));
        // The limit is exclusive: a character whose right edge equals the width is already cut.
        Assert.Equal("", Utility.CutTextByRenderWidth(label, text, edges[0]));           // reaching the width cuts there
        Assert.Equal("a", Utility.CutTextByRenderWidth(label, text, edges[0] + 0.5f));
        // Half a pixel short of the pair's edge, both of its chars must go. Keeping the first
        // alone would leave an invalid string.
        Assert.Equal("ab", Utility.CutTextByRenderWidth(label, text, edges[2] - 0.5f));  // the pair is cut whole...
        Assert.Equal("ab" + runes[2], Utility.CutTextByRenderWidth(label, text, edges[2] + 0.5f)); // ...or kept whole
        Assert.Equal(text, Utility.CutTextByRenderWidth(label, text, edges[^1] + 1));
    }

    [Fact]
    public void A_missing_shader_is_logged_once_and_stays_missing()
    {
        Assert.Equal(Engine.UI.Dissolve.ShaderName, Utility.Find(Engine.UI.Dissolve.ShaderName));
        // A missing name is logged only once, so a name unique to this run makes sure that no
        // earlier lookup has already used up its message.
        var name = "no-such-shader-" + Guid.NewGuid().ToString("N");
        Assert.Null(Utility.Find(name));
        Assert.Null(Utility.Find(name));
        // Two failed lookups must leave one error. The spacing and punctuation of the message are
        // part of the comparison.
        Assert.Single(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("缺少Shader:" + name + "  ， 检查Graphics Settings的预置shader"));
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways_through_a_placed_rectangle()
    {
        var canvas = Host.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        var box = canvas.AddChild("box").Rect;
        box.LocalPosition = new Vector2(120, 300);
        // Runs a frame after the box is placed, before its screen position is read.
        Host.Step();
        // The point (10, 20) goes from the box to the screen, to the world, back to the screen and
        // into the box again. It must return to the same numbers within three decimals.
        var screen = box.LocalToScreen(new Vector2(10, 20));

        var world = Utility.ScreenPointToUIPoint(box, screen);
        Assert.Equal(screen, Utility.UIPointToScreenPoint(world));
        Assert.True(Utility.ScreenPointToUILocalPoint(box, Utility.WorldPointToScreenPoint(world), out var local));
        Assert.Equal(10, local.X, 3);
        Assert.Equal(20, local.Y, 3);
        // The second argument is passed through as the z of the result, with x and y unchanged.
        Assert.Equal(new Vector3(screen, 5), Utility.ScreenPointToWorldPoint(screen, 5));
    }

    /// <summary>
    /// An 8 by 8 picture with four bytes per pixel. Red rises by 4 for each pixel and ends at 63 *
    /// 4 = 252, so it fits a byte without wrapping. Alpha is full throughout, as JPEG can't store
    /// it.
    /// </summary>
    private static Engine.Assets.Texture Checker()
    {
        var rgba = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i * 4), (byte)90, (byte)200, (byte)255);
        return Engine.Assets.Texture.FromRgba("checker", 8, 8, rgba);
    }

    [Theory]
    [InlineData("shot.jpg", true)]
    [InlineData("shot.JPG", true)]
    [InlineData("shot.jpeg", false)]
    [InlineData("shot.png", false)]
    [InlineData("shot", false)]
    public void A_saved_texture_is_a_jpeg_only_for_the_jpg_extension_and_replaces_the_file(string name, bool jpeg)
    {
        var path = Path.Combine(TempRoot, "shots", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Puts an unrelated file at the target, so a save that refuses to overwrite or writes only
        // part of the file is noticed.
        File.WriteAllText(path, "an older, longer file that the picture replaces whole");

        Utility.SaveTexture(path, Checker());

        var bytes = File.ReadAllBytes(path);
        // FF D8 FF is how a JPEG file begins. Every other name, .jpeg included, gets PNG data, so
        // the format follows the exact suffix and not the usual meaning of the extension.
        if (jpeg) Assert.Equal([0xFF, 0xD8, 0xFF], bytes[..3]);
        else Assert.Equal((8, 8), Engine.Assets.Texture.ReadPngSize(bytes));
        // A failed decode gives null and therefore (0, 0), which fails the comparison instead of
        // throwing.
        Assert.Equal((8, 8), Engine.Assets.TextureEncoding.DecodeRgba(bytes) is { } d ? (d.Width, d.Height) : default);
        Assert.Equal([name], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_texture_that_cannot_be_saved_is_logged_and_the_earlier_file_stays()
    {
        // The target is a folder: the write fails as the disk refuses it.
        var folder = Path.Combine(TempRoot, "taken.png");
        Directory.CreateDirectory(folder);
        // Saving returns nothing and must not throw here: the log is how a failure becomes known.
        Utility.SaveTexture(folder, Checker());
        Assert.True(Directory.Exists(folder));

        // A picture whose pixels cannot be read: nothing is written over the earlier file.
        var path = Path.Combine(TempRoot, "kept.jpg");
        File.WriteAllText(path, "earlier");
        var png = Engine.Assets.TextureEncoding.Encode(Checker(), Engine.Assets.ImageFileFormat.Png);
        // 33 bytes are the 8-byte PNG signature and the 25-byte header chunk. The size can still
        // be read, but the pixel data is missing, so the failure comes when the pixels are needed.
        Utility.SaveTexture(path, Engine.Assets.Texture.FromPng("cut", png[..33]));
        // The picture has to be encoded before the target is touched, otherwise a failed save
        // would destroy the earlier file.
        Assert.Equal("earlier", File.ReadAllText(path));

        var errors = LogSink.Lines.Where(l => l.Level == Engine.Logging.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.StartsWith("Texture save error: ", m));
        // Errors are listed in the order of the saves, so the second belongs to the truncated
        // picture and must carry its name.
        Assert.Contains("cut", errors[1]);
        // The listing covers files, not folders, so taken.png is absent by design. A temporary
        // file left by either failed save would appear here.
        Assert.Equal(["kept.jpg"], Directory.GetFiles(TempRoot).Select(Path.GetFileName));
    }
}
