/*
 * Pins down the level and patch records that play stores and looks up: how a picture number gives
 * its level type, how names are built, the exact JSON form and patch equality. The tests build
 * records directly and need no host or fixture.
 */
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class LevelRecordTests
{
    /// <summary>
    /// Both ends of each range are listed, and numbers in the gaps between ranges give None. Text
    /// that is no number, or null, falls back to MainLine, whereas -1 does parse and gives None.
    /// </summary>
    [Theory]
    [InlineData("0", LevelType.MainLine)]
    [InlineData("49999", LevelType.MainLine)]
    [InlineData("50000", LevelType.Story)]
    [InlineData("89999", LevelType.Story)]
    [InlineData("90000", LevelType.None)]
    [InlineData("99999", LevelType.None)]
    [InlineData("100000", LevelType.Activity)]
    [InlineData("149999", LevelType.Activity)]
    [InlineData("150000", LevelType.None)]
    [InlineData("998999", LevelType.None)]
    [InlineData("999000", LevelType.UA)]
    [InlineData("999999", LevelType.UA)]
    [InlineData("1000000", LevelType.None)]
    [InlineData("-1", LevelType.None)]
    [InlineData("abc", LevelType.MainLine)]
    [InlineData(null, LevelType.MainLine)]
    public void PsdIdNumberRangeGivesTheLine(string? psdID, LevelType expected) =>
        Assert.Equal(expected, new ALevel { psdID = psdID }.GetLevelTypeByPSDID());

    /// <summary>
    /// An undefined value such as 9 behaves like UA and None: the level name is the bare number,
    /// the type name is empty and only the category says Other.
    /// </summary>
    [Theory]
    [InlineData(LevelType.MainLine, "MainLine_PSDID_10234", "MainLine", "MainLine")]
    [InlineData(LevelType.Daily, "Daily_PSDID_10234", "Daily", "Daily")]
    [InlineData(LevelType.Story, "Story_PSDID_10234", "Story", "Story")]
    [InlineData(LevelType.Activity, "Activity_PSDID_10234", "Activity", "Activity")]
    [InlineData(LevelType.UA, "10234", "", "Other")]
    [InlineData(LevelType.None, "10234", "", "Other")]
    [InlineData((LevelType)9, "10234", "", "Other")]
    public void NamesAndCategoryFollowTheLine(LevelType type, string levelName, string typeName, string category)
    {
        var level = new ALevel { type = type, psdID = "10234" };
        Assert.Equal(levelName, level.GetLevelName());
        Assert.Equal(typeName, level.GetTypeName());
        Assert.Equal(category, GameManager.GetCategoryByLevelType(type));
    }

    [Fact]
    public void NewLevelStoresThirteenMembersInOrderWithAnimType2()
    {
        var json = JsonConvert.SerializeObject(new ALevel());
        // Compared as a whole string, so renaming, reordering or adding a member fails here. The
        // type is stored as a number, which is why 2 reads back as Daily below.
        Assert.Equal(
            "{\"level\":0,\"type\":0,\"psdID\":null,\"gameGeneration\":null,\"gameHash\":null,\"thumbnailBadGeneration\":null," +
            "\"thumbnailFinishGeneration\":null,\"dateTime\":null,\"pass\":false,\"unlockStar\":0,\"unlockCoin\":0,\"animType\":2,\"tags\":null}",
            json);
        // A stored animType of 1 replaces the initial 2, and members missing from the text do not
        // stop the read.
        var back = JsonConvert.DeserializeObject<ALevel>("{\"level\":4,\"type\":2,\"psdID\":\"7\",\"pass\":true,\"animType\":1}")!;
        Assert.Equal((4, LevelType.Daily, "7", true, 1), (back.level, back.type, back.psdID, back.pass, back.animType));
    }

    [Fact]
    public void BundleNamesCarryPsdIdAndGenerations()
    {
        // The three generations differ, so a name built from the wrong field would show. The game
        // bundle starts with 330, the two thumbnails with 331.
        var level = new ALevel { psdID = "10234", gameGeneration = "3", thumbnailBadGeneration = "4", thumbnailFinishGeneration = "5" };
        Assert.Equal("330_assets_bundles_levels_10234.ab?generation=3", level.GameABName());
        Assert.Equal("331_assets_bundles_textures_thumbnail_10234_bad_png.ab?generation=4", level.ThumbanilBadABName());
        Assert.Equal("331_assets_bundles_textures_thumbnail_10234_finish_png.ab?generation=5", level.ThumbanilFinishABName());
    }

    [Fact]
    public void PatchesAreValuesComparedOnAllFiveFields()
    {
        var a = new APatch { name = "patch_1_1", pos = new PatchPos(1.5f, 2), stage = 1, sub_stage = 1, tag = "patch" };
        // APatch is a struct, so this copies the fields and changing the copy leaves the first
        // patch as it was.
        var copy = a;
        copy.sub_stage = 2;
        Assert.NotEqual(a, copy);
        Assert.Equal(a, new APatch { name = "patch_1_1", pos = new PatchPos(1.5f, 2), stage = 1, sub_stage = 1, tag = "patch" });
        Assert.Equal("{\"name\":\"patch_1_1\",\"pos\":{\"x\":1.5,\"y\":2.0},\"stage\":1,\"sub_stage\":1,\"tag\":\"patch\"}",
            JsonConvert.SerializeObject(a));
        Assert.False(default(APatch).isValid());
        // The tag is matched with its case: "Patch" does not count as "patch".
        Assert.False(new APatch { name = "x", tag = "Patch" }.IsPatch());
    }
}
