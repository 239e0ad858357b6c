using System.Globalization;

namespace PuzzleGame.App;

public enum LevelType
{
    None = 0,
    MainLine = 1,
    Daily = 2,
    Story = 3,
    UA = 4,
    Activity = 5,
}

/// <summary>
/// The level record as the save data stores it (one member per field in this order, <c>type</c> as
/// its number), with the names of its three cached bundle files and its level name.
/// </summary>
[Serializable]
public class ALevel
{
    public int level;
    public LevelType type;
    public string? psdID;
    public string? gameGeneration;
    public string? gameHash;
    public string? thumbnailBadGeneration;
    public string? thumbnailFinishGeneration;
    public string? dateTime;
    public bool pass;
    public int unlockStar;
    public int unlockCoin;
    public int animType = 2;
    public string? tags;

    public string GameABName() => "330_assets_bundles_levels_" + psdID + ".ab?generation=" + gameGeneration;

    public string ThumbanilBadABName() =>
        "331_assets_bundles_textures_thumbnail_" + psdID + "_bad_png.ab?generation=" + thumbnailBadGeneration;

    public string ThumbanilFinishABName() =>
        "331_assets_bundles_textures_thumbnail_" + psdID + "_finish_png.ab?generation=" + thumbnailFinishGeneration;

    /// <summary>The type's level-name prefix and the psdID; the bare psdID for the lines without a name.</summary>
    public string GetLevelName() => type switch
    {
        LevelType.MainLine => "MainLine_PSDID_" + psdID,
        LevelType.Daily => "Daily_PSDID_" + psdID,
        LevelType.Story => "Story_PSDID_" + psdID,
        LevelType.Activity => "Activity_PSDID_" + psdID,
        _ => psdID ?? "",
    };

    public string GetTypeName() => TypeNameOf(type);

    /// <summary>The line a psdID's number falls in; daily pictures share main-line numbers, so never Daily.</summary>
    public LevelType GetLevelTypeByPSDID()
    {
        var n = int.TryParse(psdID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return n switch
        {
            >= 0 and <= 49999 => LevelType.MainLine,
            >= 50000 and <= 89999 => LevelType.Story,
            >= 100000 and <= 149999 => LevelType.Activity,
            >= 999000 and <= 999999 => LevelType.UA,
            _ => LevelType.None,
        };
    }

    public static string TypeNameOf(LevelType type) => type switch
    {
        LevelType.MainLine => "MainLine",
        LevelType.Daily => "Daily",
        LevelType.Story => "Story",
        LevelType.Activity => "Activity",
        _ => "",
    };

    /// <summary>The start of the archive file name and of the progress keys; null for a line that keeps neither.</summary>
    public static string? FilePrefixOf(LevelType type) => type switch
    {
        LevelType.MainLine => "",
        LevelType.Daily => "DAILY_",
        LevelType.Story => "STORY_",
        LevelType.Activity => "ACTIVITY_",
        _ => null,
    };
}
