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
/// The level record as the save data stores it (one member per field, <c>type</c> as its number),
/// with the names of its three cached bundle files.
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

    public string GetLevelName() => type switch
    {
        LevelType.MainLine => "MainLine_PSDID_" + psdID,
        LevelType.Daily => "Daily_PSDID_" + psdID,
        LevelType.Story => "Story_PSDID_" + psdID,
        LevelType.Activity => "Activity_PSDID_" + psdID,
        _ => psdID ?? "",
    };
}
