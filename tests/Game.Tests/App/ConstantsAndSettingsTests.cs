/*
 * Pins down the constant tables in GameDefine and the values that GameSettings, Channel and ALevel
 * derive from their stored fields. The table tests go through Constants, which reads a type's
 * string constants by reflection, so a renamed or miscounted entry fails here. The settings tests
 * either load from TempRoot, where a missing or unreadable resource must fall back to defaults, or
 * hand JSON straight to Parse.
 */
using System.Reflection;
using PuzzleGame.App;

namespace Game.Tests.App;

public class ConstantsAndSettingsTests : AppFixture
{
    /// <summary>
    /// IsLiteral keeps compile-time constants and passes over static readonly fields, and the type
    /// filter lets the raw value be cast to string without a check. Field names are unique within a
    /// type, so ToDictionary cannot meet a duplicate key.
    /// </summary>
    private static Dictionary<string, string> Constants(Type t) => t
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void Event_and_task_names_are_their_own_names_except_PROPS_USE()
    {
        var events = Constants(typeof(GameDefine.Event));
        // The count is exact, so adding or removing an event constant means changing this number
        // too.
        Assert.Equal(70, events.Count);
        Assert.Equal("ITEM_USE", events["PROPS_USE"]);
        // PROPS_USE carries the value ITEM_USE and is therefore left out; for the rest, name and
        // value must match letter for letter.
        Assert.All(events.Where(e => e.Key != "PROPS_USE"), e => Assert.Equal(e.Key, e.Value));
        Assert.Contains("REFRESH_SOTRE_COIN_COUNT", events.Keys);

        var tasks = Constants(typeof(GameDefine.Task));
        Assert.Equal(22, tasks.Count);
        Assert.All(tasks, t => Assert.Equal(t.Key, t.Value));
    }

    [Theory]
    [InlineData("EVENTS_ASSET_ID", "evnets_asset_id")]
    [InlineData("REMOVE_ADS_CLICK", "remove_ads_click")]
    [InlineData("PropertyStars", "stars")]
    [InlineData("IS_VPN_USER", "is_vpn_user")]
    [InlineData("EventLevelEndExit", "exit")]
    [InlineData("UIMAINVIEW_STEP_ONBEFOR_END", "UIMAINVIEW_STEP_ONBEFOR_END")]
    [InlineData("GAME_START_CONFIG_LOAD_START", "GAME_START_CONFIG_LOAD_START")]
    public void Analytics_names_leave_the_program_exactly_as_written(string constant, string value)
    {
        var all = Constants(typeof(GameDefine.Analytics));
        Assert.Equal(68, all.Count);
        Assert.Equal(value, all[constant]);
    }

    [Fact]
    public void Ids_and_sizes()
    {
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), GameDefine.DESGIN_SIZE);
        Assert.Equal("1003", GameDefine.Props.REGROUP_ID);
        Assert.Equal(10010, GameDefine.Item.CHEST3);
        Assert.Equal("RemoveAds", GameDefine.IAP.REMOVE_ADS);
        Assert.Equal(new DateTime(2023, 1, 1), GameDefine.Game.DAILY_FIRST_TIME);
    }

    /// <summary>
    /// The comparison respects case: LocalTest has no full name, while localtest comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "GooglePlay")]
    [InlineData("LocalTest", "")]
    [InlineData("localtest", "localtest")]
    public void A_local_channel_has_no_full_name(string name, string fullName) =>
        Assert.Equal(fullName, new Channel { Name = name }.FullName);

    [Theory]
    [InlineData("42", 42)]
    [InlineData("1.2", 0)]
    [InlineData("", 0)]
    public void An_unreadable_build_code_counts_as_0(string code, int number) =>
        Assert.Equal(number, new GameSettings { AppBuildCode = code }.BuildCodeNumber);

    [Fact]
    public void A_missing_or_broken_settings_resource_gives_the_defaults_and_says_so()
    {
        var missing = GameSettings.Load(TempRoot);
        Assert.Equal("v0.2.0.8", missing.HotupdateVersion);
        Assert.Equal(30, missing.FrameRate);

        // The resource now exists but is not valid JSON. This load and the missing one above log
        // one line each, which makes the two counted below.
        File.WriteAllText(GameSettings.ResourcePath(TempRoot), "{ broken");
        Assert.Equal(BuildMode.Release, GameSettings.Load(TempRoot).GameMode);
        Assert.Equal(2, LogSink.Lines.Count(l => l.Message.StartsWith("GameSettings resource")));
    }

    [Fact]
    public void Settings_read_the_private_fields_of_the_stored_form()
    {
        // The keys carry a leading underscore and the enums are stored as numbers: _BuildMode 0
        // reads as Debug and mode 3 as HTXOR. AppVersion is absent from the text, so it keeps its
        // default 1.0.0.
        var s = GameSettings.Parse("{\"_HotupdateVersion\":\"v9\",\"_BuildMode\":0,\"_Channel\":{\"Name\":\"Local\"},\"_EncryptAgs\":{\"mode\":3}}");

        Assert.Equal("v9", s.HotupdateVersion);
        Assert.Equal(BuildMode.Debug, s.GameMode);
        Assert.Equal("", s.Channel!.FullName);
        Assert.Equal(EncryptMode.HTXOR, s.EncryptAgs!.mode);
        Assert.Equal("1.0.0", s.AppVersion);
    }

    [Fact]
    public void Level_bundle_names()
    {
        // The three generations differ, so a name built from the wrong one shows up: the game
        // bundle must end in 3, the bad thumbnail in 4 and the finished one in 5.
        var l = new ALevel { psdID = "12", gameGeneration = "3", thumbnailBadGeneration = "4", thumbnailFinishGeneration = "5", type = LevelType.Story };
        Assert.Equal("330_assets_bundles_levels_12.ab?generation=3", l.GameABName());
        Assert.Equal("331_assets_bundles_textures_thumbnail_12_bad_png.ab?generation=4", l.ThumbanilBadABName());
        Assert.Equal("331_assets_bundles_textures_thumbnail_12_finish_png.ab?generation=5", l.ThumbanilFinishABName());
        Assert.Equal("Story_PSDID_12", l.GetLevelName());
        Assert.Equal(2, new ALevel().animType);
    }
}
