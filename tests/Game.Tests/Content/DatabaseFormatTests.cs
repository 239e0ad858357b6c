/*
 * Feeds hand-written JSON to the config loader and checks what it makes of the story, activity,
 * language and patch databases. The tests pin down two degrees of failure. Text of the wrong shape
 * throws FormatException, and for stories, activities and languages the data loaded before stays
 * in force. A well-formed story or activity with unusable values is left out alone while its
 * neighbours load. Config, Events and LogSink come from the base fixture, and tests that expect no
 * event load good data first and clear Events before the failing call.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Content;

public sealed class DatabaseFormatTests : ContentFixture
{
    /// <summary>
    /// Story rows are read by position: id, levels, prices, cover generation, announced picture,
    /// tag, cover name and an optional thumbnail generation. Prices are JSON text inside a string,
    /// hence the escaped quotes. The rows vary on purpose: a sixth value in a level, unquoted
    /// numbers, a price of 0, and an eighth value that is filled, empty or missing are all
    /// accepted.
    /// </summary>
    private const string Stories = """
        [
          ["7", [["50001","3","4","5","hashA","extra"],["50002","3","4","5","hashB"]], "{\"US\":80,\"DEFAULT\":120}", "9", "50002", "US", "forest", "11"],
          ["8", [["50010",1,1,1,"hashC"]], "{\"DEFAULT\":0}", "2", "50010", "FR", "sea", ""],
          ["9", [["50020","1","1","1","hashD"]], "{\"DEFAULT\":50}", "2", "50020", "FR", "hill"]
        ]
        """;

    [Fact]
    public void Story_rows_become_stories_with_prices_levels_and_optional_thumbnail()
    {
        Config.InitStoryDB(Stories, "local");

        var list = Config.GetStoryList()!;
        Assert.Equal(["7", "8", "9"], list.Select(s => s.id));
        var first = list[0];
        // The price text has been parsed a second time into whole numbers by key.
        Assert.Equal(new Dictionary<string, int> { ["US"] = 80, ["DEFAULT"] = 120 }, first.prices);
        Assert.Equal(("9", "50002", "US", "forest", "11"), (first.coverGeneration, first.popPsdId, first.tag, first.coverName, first.thumbGeneration));
        Assert.False(first.unlock);
        Assert.Equal(["50001", "50002"], first.levels.Select(l => l.psdID));
        Assert.All(first.levels, l => Assert.Equal(LevelType.Story, l.type));
        // The last number is the level's place in its story, counted from 1; it is not in the row.
        // The four texts before it are the row's values two to five.
        Assert.Equal(("3", "4", "5", "hashA", 1), (first.levels[0].gameGeneration, first.levels[0].thumbnailBadGeneration, first.levels[0].thumbnailFinishGeneration, first.levels[0].gameHash, first.levels[0].level));
        Assert.Equal(["Story_PSDID_50001_Story_Unlock", "Story_PSDID_50002_Story_Unlock"], first.levelStorageKeys);
        Assert.Equal("50001", first.curALevelPsdId);
        // Numbers are read as text; an empty or missing eighth value leaves no separate thumbnail.
        Assert.Equal("1", list[1].levels[0].gameGeneration);
        Assert.Null(list[1].thumbGeneration);
        Assert.Null(list[2].thumbGeneration);
        Assert.Equal(list[2].CoverABName(), list[2].ThumbABName());
        // The lookup by picture id hands out the same object that the story's list holds, so a
        // change made through one is seen through the other.
        Assert.Same(first.levels[1], Config.GetStoryLevel("50002"));
        Assert.Contains(GameDefine.Event.MAIN_CONFIG_UPDATE, Events);
    }

    /// <summary>
    /// The first three cases break the text, the outer array or the row. The others break a single
    /// row of what must be at least seven values, with levels of at least five values each and
    /// prices given as text that parses to whole numbers.
    /// </summary>
    public static TheoryData<string, string> BadStoryDatabases => new()
    {
        { "not JSON", "[[\"7\"," },
        { "an object", "{}" },
        { "a row that is not an array", "[{\"id\":\"7\"}]" },
        { "six values", "[[\"7\",[[\"50001\",\"1\",\"1\",\"1\",\"h\"]],\"{\\\"DEFAULT\\\":1}\",\"1\",\"50001\",\"US\"]]" },
        { "levels not an array", "[[\"7\",\"50001\",\"{\\\"DEFAULT\\\":1}\",\"1\",\"50001\",\"US\",\"c\"]]" },
        { "a level of four values", "[[\"7\",[[\"50001\",\"1\",\"1\",\"1\"]],\"{\\\"DEFAULT\\\":1}\",\"1\",\"50001\",\"US\",\"c\"]]" },
        { "prices as an object", "[[\"7\",[[\"50001\",\"1\",\"1\",\"1\",\"h\"]],{\"DEFAULT\":1},\"1\",\"50001\",\"US\",\"c\"]]" },
        { "prices text not JSON", "[[\"7\",[[\"50001\",\"1\",\"1\",\"1\",\"h\"]],\"DEFAULT=1\",\"1\",\"50001\",\"US\",\"c\"]]" },
        { "a price that is not a whole number", "[[\"7\",[[\"50001\",\"1\",\"1\",\"1\",\"h\"]],\"{\\\"DEFAULT\\\":\\\"cheap\\\"}\",\"1\",\"50001\",\"US\",\"c\"]]" },
        { "a null id", "[[null,[[\"50001\",\"1\",\"1\",\"1\",\"h\"]],\"{\\\"DEFAULT\\\":1}\",\"1\",\"50001\",\"US\",\"c\"]]" },
    };

    [Theory]
    [MemberData(nameof(BadStoryDatabases))]
    public void A_malformed_story_database_fails_and_keeps_the_previous_stories(string why, string text)
    {
        // Good stories go in first so that there is something to lose, and the event they raise is
        // cleared so that Assert.Empty judges only the failing call.
        Config.InitStoryDB(Stories, "local");
        Events.Clear();

        // The different source name matters: if the loader recorded it before the text was fully
        // read, loadedStoryFrom would say "gateway" below.
        var e = Assert.Throws<FormatException>(() => Config.InitStoryDB(text, "gateway"));

        Assert.False(string.IsNullOrEmpty(e.Message), why);
        Assert.Equal(["7", "8", "9"], Config.GetStoryList()!.Select(s => s.id));
        Assert.Equal("local", Config.loadedStoryFrom);
        Assert.Empty(Events);
    }

    /// <summary>
    /// The names tried are a picture id with a path in it, a generation with a slash and a cover
    /// with a space. Each is valid JSON of the right shape, so the story is dropped and nothing is
    /// thrown.
    /// </summary>
    [Theory]
    [InlineData("[\"../50001\",\"1\",\"1\",\"1\",\"h\"]", "\"forest\"")]
    [InlineData("[\"50001\",\"1/2\",\"1\",\"1\",\"h\"]", "\"forest\"")]
    [InlineData("[\"50001\",\"1\",\"1\",\"1\",\"h\"]", "\"dark forest\"")]
    public void A_story_with_a_name_unusable_as_a_file_name_is_left_out(string level, string cover)
    {
        var text = $"[[\"1\",[{level}],\"{{\\\"DEFAULT\\\":1}}\",\"1\",\"50001\",\"US\",{cover}],[\"2\",[[\"50005\",\"1\",\"1\",\"1\",\"h\"]],\"{{\\\"DEFAULT\\\":1}}\",\"1\",\"50005\",\"US\",\"ok\"]]";
        Config.InitStoryDB(text, "local");
        Assert.Equal(["2"], Config.GetStoryList()!.Select(s => s.id));
        Assert.True(LogSink.Contains("left out"));
    }

    /// <summary>
    /// Builds one seven-value row. The prices argument must arrive with its quotes already
    /// backslash-escaped, because it is placed inside a JSON string. The default pop fits only a
    /// story that contains level 50005; other callers must pass one of their own levels unless the
    /// mismatch is what they test.
    /// </summary>
    private static string StoryRow(string id, string levels, string prices = "{\\\"DEFAULT\\\":1}", string pop = "50005") =>
        $"[\"{id}\",[{levels}],\"{prices}\",\"1\",\"{pop}\",\"US\",\"ok\"]";

    private static string StoryLevel(string psd) => $"[\"{psd}\",\"1\",\"1\",\"1\",\"h\"]";

    /// <summary>
    /// These rows have the right shape, so only their meaning is at fault: prices need a DEFAULT
    /// and none below 0, the announced picture must be one of the story's levels, and a picture may
    /// appear only once across the stories.
    /// </summary>
    public static TheoryData<string, string> BadStoryValues => new()
    {
        { "a negative price", StoryRow("1", StoryLevel("50001"), "{\\\"DEFAULT\\\":-5}", "50001") },
        { "no DEFAULT price", StoryRow("1", StoryLevel("50001"), "{\\\"US\\\":100}", "50001") },
        { "an announced picture that is not a level", StoryRow("1", StoryLevel("50001"), pop: "70000") },
        { "a level twice in the story", StoryRow("1", StoryLevel("50001") + "," + StoryLevel("50001"), pop: "50001") },
        { "a level of the next story", StoryRow("1", StoryLevel("50005"), pop: "50005") },
    };

    [Theory, MemberData(nameof(BadStoryValues))]
    public void A_story_whose_values_play_cannot_use_is_left_out_and_the_rest_stands(string why, string row)
    {
        // The bad story comes second where it shares a picture with the first one.
        var good = StoryRow("2", StoryLevel("50005"));
        // A shared picture stays with the story that lists it first, so the good story must lead
        // in that case. Otherwise the bad one leads, which shows that loading goes on past it. The
        // choice hangs on the label text, so a renamed case must be changed here too.
        var text = why == "a level of the next story" ? $"[{good},{row}]" : $"[{row},{good}]";
        Config.InitStoryDB(text, "local");
        Assert.Equal(["2"], Config.GetStoryList()!.Select(s => s.id));
        Assert.True(LogSink.Contains("left out"), why);
    }

    /// <summary>
    /// Builds one activity object. The extra text is pasted straight after the levels and so must
    /// begin with a comma. By default there is one stage with one sub level, whose sixth value, 3,
    /// is the star price.
    /// </summary>
    private static string ActivityRow(string psd, string extra = "", string levels = "{\"1\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3]}}",
        long start = 1, long end = 2) =>
        $"{{\"main_info\":[\"{psd}\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":{start},\"end_stamp\":{end},\"levels\":{levels}{extra}}}";

    /// <summary>
    /// Stage keys must be numbers that run on from 1 without a gap, the end may not come before the
    /// start, star prices may not be negative, and a picture may be used once in the activity.
    /// </summary>
    public static TheoryData<string, string> BadActivityValues => new()
    {
        { "an end before its start", ActivityRow("90001", start: 50, end: 40) },
        { "stages 1 and 3 without 2", ActivityRow("90001", levels: "{\"1\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3]},\"3\":{\"1\":[\"100042\",\"1\",\"1\",\"1\",\"h\",3]}}") },
        { "a stage key that is no number", ActivityRow("90001", levels: "{\"one\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3]}}") },
        { "a negative star price", ActivityRow("90001", levels: "{\"1\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",-1]}}") },
        { "a picture twice", ActivityRow("90001", levels: "{\"1\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3],\"2\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3]}}") },
    };

    [Theory, MemberData(nameof(BadActivityValues))]
    public void An_activity_whose_values_play_cannot_use_is_left_out_and_the_rest_stands(string why, string row)
    {
        // The good activity follows the bad one and has no levels at all, which is allowed.
        Config.InitActivityDB($"[{row},{ActivityRow("90004", levels: "{}")}]");
        Assert.Equal(["90004"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.True(LogSink.Contains("left out"), why);
    }

    [Fact]
    public void Activity_values_out_of_range_take_their_defaults_and_stray_stage_entries_are_dropped()
    {
        // The activity built here has only stage 1, so the reward for stage 9, the effect for
        // stage 5 and the music for stage 4 point at nothing. The second reward for stage 1 has a
        // real stage but a count of 0. Each list also holds one usable entry, which must survive.
        var extra = ",\"lock_type\":7,\"unlock_coin\":-5,"
            + "\"stage_rewards\":[{\"stage\":1,\"reward\":[{\"id\":\"1001\",\"num\":\"1\"}]},{\"stage\":9,\"reward\":[{\"id\":\"1001\",\"num\":\"1\"}]},"
            + "{\"stage\":1,\"reward\":[{\"id\":\"1002\",\"num\":\"0\"}]}],"
            + "\"stage_effect\":[{\"name\":\"Glow\",\"generation\":\"1\",\"active_stages\":[1]},{\"name\":\"Far\",\"generation\":\"1\",\"active_stages\":[5]}],"
            + "\"bgm_stage\":{\"1\":\"a\",\"4\":\"b\"}";
        Config.InitActivityDB($"[{ActivityRow("90001", extra, "{\"1\":{\"1\":[\"100041\",\"1\",\"1\",\"1\",\"h\",3,9,-2]}}")}]");
        var a = Config.GetActivityDic()!["90001"];
        // A lock type of 7 becomes 3 and a coin price of -5 becomes 0. These are the values an
        // activity gets when it leaves the fields out.
        Assert.Equal((3, 0), (a.lockType, a.unlockCoin));
        // The sub level's seventh and eighth values, 9 and -2, become 2 and 0 in the same way, and
        // the sub level itself is kept.
        Assert.Equal((2, 0), (a.levelData["1"]["1"].animType, a.levelData["1"]["1"].unlockCoin));
        Assert.Equal([1], a.stageRewards!.Select(r => r.stage));
        Assert.Equal(["Glow"], a.stageEffects!.Select(e => e.name));
        Assert.Equal([1], a.bgmStage.Keys);
    }

    /// <summary>
    /// The first activity fills the optional fields and mixes the accepted forms: numbers with and
    /// without quotes, and stage_effect and bgm_stage_generation as JSON text inside a string. Its
    /// first stage lists key 2 before key 1 to tell document order from key order. The second
    /// activity has only main_info, the two stamps and empty levels.
    /// </summary>
    private const string Activities = """
        [
          {"main_info":["90003","4","5","6","mapHash"], "start_stamp":1710028800, "end_stamp":1710547199,
           "unlock_coin":30, "cover_img":"Spring", "cover_generation":"2", "main_icon":"SpringIcon", "main_icon_generation":"3",
           "lock_type":1, "bgm":"spring_theme", "bgm_generation":"1",
           "bgm_stage":{"2":"spring_rain"}, "bgm_stage_generation":"{\"2\":\"4\"}",
           "start_img":"SpringStart", "start_img_generation":"1", "scene_effect":"petals", "scene_effect_generation":"1",
           "stage_effect":"[{\"name\":\"Glow\",\"generation\":\"1\",\"active_stages\":[1,2]}]",
           "stage_rewards":[{"stage":1,"reward":[{"id":"1001","num":"2"}]}],
           "levels":{"1":{"2":["100031","1","1","1","h1",3],"1":["100032","1","1","1","h2",4,1,20]},
                     "2":{"1":["100033","1","1","1","h3",5,null,null]}}},
          {"main_info":["90010","1","1","1","h"], "start_stamp":1710028800, "end_stamp":1710547199, "levels":{}}
        ]
        """;

    [Fact]
    public void Activity_objects_become_activities_with_their_optional_fields_and_sub_levels()
    {
        Config.InitActivityDB(Activities);

        var a = Config.GetActivityDic()!["90003"];
        Assert.Equal(("4", "5", "6", "mapHash", 30), (a.activityGeneration, a.thumbnailBadGeneration, a.thumbnailFinishGeneration, a.gameHash, a.unlockCoin));
        Assert.Equal((1710028800L, 1710547199L, 1), (a.startStamp, a.endStamp, a.lockType));
        Assert.Equal("spring_rain", a.bgmStage[2]);
        Assert.Equal("4", a.bgmStageGeneration[2]);
        // Stage 2 has its own track and generation. Stage 1 has none, so its name is built from
        // the activity's general bgm and bgm_generation.
        Assert.Equal("335_assets_bundles_audiohotupdate_spring_rain_mp3.ab?generation=4", a.BGMABName(2));
        Assert.Equal("335_assets_bundles_audiohotupdate_spring_theme_mp3.ab?generation=1", a.BGMABName(1));
        Assert.True(a.stageEffects![0].ContainsStage(2));
        Assert.Equal(2, a.GetStageReward(1)!.GetHintCount());
        // Sub levels are numbered in document order within their stage, whatever their keys.
        Assert.Equal(["2", "1"], a.levelData["1"].Keys);
        // The first sub level stops after six values and the third gives null for the last two;
        // both end with animation type 2 and coin price 0. The second states 1 and 20 and keeps
        // them. The level number starts again at 1 in stage 2.
        var (first, second, third) = (a.levelData["1"]["2"], a.levelData["1"]["1"], a.levelData["2"]["1"]);
        Assert.Equal((1, 3, 2, 0, LevelType.Activity), (first.level, first.unlockStar, first.animType, first.unlockCoin, first.type));
        Assert.Equal((2, 4, 1, 20), (second.level, second.unlockStar, second.animType, second.unlockCoin));
        Assert.Equal((1, 2, 0), (third.level, third.animType, third.unlockCoin));
        // This dictionary is addressed by the document's keys, stage and then sub level, not by
        // the level number: key 1 is picture 100032, although that is level 2 of its stage.
        Assert.Equal("Activity_PSDID_100032_Activity_Unlock", a.levelKeyDic["1"]["1"]);
        Assert.Same(second, Config.GetActivityLevel("100032"));

        var plain = Config.GetActivityDic()!["90010"];
        Assert.Equal((3, 0), (plain.lockType, plain.unlockCoin));
        // The two missing fields differ: absent stage rewards stay null, so a caller has to test
        // for that, while absent stage music gives an empty collection.
        Assert.Null(plain.stageRewards);
        Assert.Empty(plain.bgmStage);
        // Equal starts sort by psdId.
        Assert.Equal(["90003", "90010"], Config.GetActivityList()!.Select(x => x.psdId));
        Assert.Contains(GameDefine.Event.ACTIVITY_CONFIG_UPDATE_SUCCESS, Events);
    }

    /// <summary>
    /// A wrong shape anywhere fails the whole database, even in an optional field. A bgm_stage key
    /// that is no number throws here, whereas the same mistake in a levels key only costs that one
    /// activity. A sub level needs at least six values, one more than main_info.
    /// </summary>
    public static TheoryData<string, string> BadActivityDatabases => new()
    {
        { "not an array", "{}" },
        { "an element that is not an object", "[[\"90001\"]]" },
        { "no main_info", "[{\"start_stamp\":1,\"end_stamp\":2,\"levels\":{}}]" },
        { "main_info of four values", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\"],\"start_stamp\":1,\"end_stamp\":2,\"levels\":{}}]" },
        { "no start_stamp", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"end_stamp\":2,\"levels\":{}}]" },
        { "a start_stamp that is not a number", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":\"soon\",\"end_stamp\":2,\"levels\":{}}]" },
        { "no levels", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2}]" },
        { "levels as an array", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"levels\":[]}]" },
        { "a sub level of five values", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"levels\":{\"1\":{\"1\":[\"100011\",\"1\",\"1\",\"1\",\"h\"]}}}]" },
        { "an unlockStar that is not a number", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"levels\":{\"1\":{\"1\":[\"100011\",\"1\",\"1\",\"1\",\"h\",\"many\"]}}}]" },
        { "stage rewards of the wrong form", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"stage_rewards\":{\"stage\":1},\"levels\":{}}]" },
        { "a bgm_stage key that is not a stage", "[{\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"bgm_stage\":{\"x\":\"a\"},\"levels\":{}}]" },
    };

    [Theory]
    [MemberData(nameof(BadActivityDatabases))]
    public void A_malformed_activity_database_fails_and_keeps_the_previous_activities(string why, string text)
    {
        // The previous activities must be in place before the bad text arrives, and their own
        // update event must be gone before the count is checked.
        Config.InitActivityDB(Activities);
        Events.Clear();

        Assert.Throws<FormatException>(() => Config.InitActivityDB(text));

        Assert.Equal(["90003", "90010"], Config.GetActivityList()!.Select(a => a.psdId));
        Assert.True(Events.Count == 0, why);
    }

    /// <summary>
    /// The unusable name sits in turn in the picture id, the generation, the icon and the music of
    /// one stage. After C# and JSON escaping, the last one is x, a single backslash and y.
    /// </summary>
    [Theory]
    [InlineData("\"main_info\":[\"..\",\"1\",\"1\",\"1\",\"h\"]")]
    [InlineData("\"main_info\":[\"90001\",\"1?x\",\"1\",\"1\",\"h\"]")]
    [InlineData("\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"main_icon\":\"a/../../b\"")]
    [InlineData("\"main_info\":[\"90001\",\"1\",\"1\",\"1\",\"h\"],\"bgm_stage\":{\"1\":\"x\\\\y\"}")]
    public void An_activity_with_a_name_unusable_as_a_file_name_is_left_out(string head)
    {
        var text = "[{" + head + ",\"start_stamp\":1,\"end_stamp\":2,\"levels\":{}},"
            + "{\"main_info\":[\"90004\",\"1\",\"1\",\"1\",\"h\"],\"start_stamp\":1,\"end_stamp\":2,\"levels\":{}}]";
        Config.InitActivityDB(text);
        Assert.Equal(["90004"], Config.GetActivityList()!.Select(a => a.psdId));
    }

    /// <summary>
    /// Texts are matched to keys by position. "hole" is the third key and no language has a third
    /// text; "de" stops after the first.
    /// </summary>
    private const string Language = """{"Key":["title","name","hole"],"data":{"en":["Title","Name"],"ar":["عنوان","اسم"],"de":["Titel"]}}""";

    /// <summary>
    /// The fallback to English is for a whole language, not for one text. "ja" is absent, so "name"
    /// gives the English "Name"; "de" is present but too short, so the same key comes back as
    /// itself. Unknown keys and keys without a text also come back as themselves.
    /// </summary>
    [Theory]
    [InlineData("ar", "title", "عنوان")]
    [InlineData("de", "title", "Titel")]
    [InlineData("ja", "name", "Name")]
    [InlineData("de", "name", "name")]
    [InlineData("en", "hole", "hole")]
    [InlineData("en", "nothing", "nothing")]
    public void Language_texts_come_in_the_current_language_with_en_as_fallback(string language, string key, string expected)
    {
        LocalizationPackage.CurrentLanguageCode = language;
        Config.InitStoryLanguage(Language);
        // A right-to-left text is shown through the localisation package's fix.
        Assert.Equal(ILUtil.CurrentIsRTLLanguage() ? LocalizationPackage.FixRTL(expected) : expected, Config.GetLanValue(key));
    }

    /// <summary>
    /// An empty key gives empty text and a log entry, unlike an unknown key, which is returned as
    /// it is.
    /// </summary>
    [Fact]
    public void Right_to_left_texts_pass_the_fix_and_an_empty_key_gives_empty_text()
    {
        LocalizationPackage.CurrentLanguageCode = "ar";
        Config.InitStoryLanguage(Language);
        Assert.Equal(LocalizationPackage.FixRTL("عنوان"), Config.GetLanValue("title"));
        Assert.Equal("", Config.GetLanValue(""));
        Assert.True(LogSink.Contains("key is null"));
    }

    /// <summary>
    /// In turn: text cut off, no Key list, no data, no English, and two English texts for one key.
    /// Fewer texts than keys is allowed, as the Language sample shows, but more is not.
    /// </summary>
    [Theory]
    [InlineData("{\"Key\":[\"title\"],\"data\":{\"en\":[\"T\"]")]
    [InlineData("{\"data\":{\"en\":[\"T\"]}}")]
    [InlineData("{\"Key\":[\"title\"]}")]
    [InlineData("{\"Key\":[\"title\"],\"data\":{\"fr\":[\"T\"]}}")]
    [InlineData("{\"Key\":[\"title\"],\"data\":{\"en\":[\"T\",\"extra\"]}}")]
    public void A_malformed_language_database_is_refused_whole(string text)
    {
        Config.InitStoryLanguage(Language);

        Assert.Throws<FormatException>(() => Config.InitStoryLanguage(text));

        Assert.Equal("Title", Config.GetLanValue("title"));
        Assert.Equal("Name", Config.GetLanValue("name"));
        // The loader logs the failure as well as throwing, and this text has to match its message
        // exactly.
        Assert.True(LogSink.Contains("故事语言表解析出错："));
    }

    /// <summary>
    /// A stage that cannot be read as a number counts as 0 and does not fail the database, unlike a
    /// malformed position.
    /// </summary>
    [Theory]
    [InlineData("\"3\"", 3)]
    [InlineData("3", 3)]
    [InlineData("\"three\"", 0)]
    [InlineData("null", 0)]
    public void A_patch_stage_is_read_as_text_converted_to_a_whole_number(string stage, int expected)
    {
        // The unknown field "other" is ignored. The entry "bare" has no fields at all and still
        // becomes a patch, with zeros for its numbers and null for its tag.
        var patches = Config.ParsePatches("{\"patch_1\":{\"pos\":[12.5,-3],\"tag\":\"patch\",\"stage\":" + stage + ",\"sub_stage\":\"2\",\"other\":1},\"bare\":{}}");
        Assert.Equal(expected, patches["patch_1"].stage);
        Assert.Equal((12.5f, -3f, 2, "patch"), (patches["patch_1"].pos.x, patches["patch_1"].pos.y, patches["patch_1"].sub_stage, patches["patch_1"].tag));
        Assert.Equal(["patch_1", "bare"], patches.Keys);
        Assert.Equal((0f, 0f, 0, (string?)null), (patches["bare"].pos.x, patches["bare"].pos.y, patches["bare"].stage, (string?)patches["bare"].tag));
    }

    /// <summary>
    /// A position must be an array with two numbers, each entry an object and the whole text an
    /// object. Both parsers are held to the same rules.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":{\"pos\":[1]}}")]
    [InlineData("{\"a\":{\"pos\":[\"x\",2]}}")]
    [InlineData("{\"a\":{\"pos\":{\"x\":1,\"y\":2}}}")]
    [InlineData("{\"a\":[1,2]}")]
    [InlineData("[]")]
    [InlineData("{\"a\":")]
    public void A_malformed_patch_database_fails(string text)
    {
        Assert.Throws<FormatException>(() => Config.ParsePatches(text));
        Assert.Throws<FormatException>(() => Config.ParseActivityPatches(text));
    }

    [Fact]
    public void An_activity_map_patch_database_carries_parents_and_the_map_size()
    {
        var map = Config.ParseActivityPatches("""
            {"info":{"width":2048,"height":3072.5},
             "patch_1_1":{"pos":[100,200],"tag":"patch","stage":"1","sub_stage":"1"},
             "spatch_a":{"pos":[1,2],"tag":"spatch","stage":1,"parent":"patch_1_1"}}
            """);
        // The "info" entry stays in the result beside the patches, in document order, so code that
        // walks the map has to tell it apart with IsInfo.
        Assert.Equal(["info", "patch_1_1", "spatch_a"], map.Keys);
        Assert.True(map["info"].IsInfo());
        Assert.Equal((2048f, 3072.5f), (map["info"].mapWidth, map["info"].mapHeight));
        // The parent is the key of another entry in the same map, here the patch that the sub
        // patch belongs to.
        Assert.Equal("patch_1_1", map["spatch_a"].parent);
        Assert.True(map["spatch_a"].IsSubPatch());
        Assert.Equal((1, 1), (map["patch_1_1"].stage, map["patch_1_1"].sub_stage));
    }
}
