using Engine.Storage;

namespace ContentBuilder.Output;

/// <summary>
/// File names of the content as the game asks for it. A content bundle asked for as
/// "&lt;name&gt;.ab?generation=g" is a plain "&lt;name&gt;.ab" on the CDN (the query picks the version there)
/// and "&lt;name&gt;_generation=g.ab" when it is packaged with the app, the same name the cache gives it.
/// </summary>
public static class ContentNames
{
    public const string LevelPrefix = "330_assets_bundles_levels_";
    public const string ThumbnailPrefix = "331_assets_bundles_textures_thumbnail_";

    public static string Level(string psdId) => LevelPrefix + Safe(psdId) + ".ab";
    public static string ThumbnailBad(string psdId) => ThumbnailPrefix + Safe(psdId) + "_bad_png.ab";
    public static string ThumbnailFinish(string psdId) => ThumbnailPrefix + Safe(psdId) + "_finish_png.ab";

    /// <summary>The packaged file name of a content bundle of one generation.</summary>
    public static string Packaged(string contentName, string generation)
    {
        if (!contentName.EndsWith(".ab", StringComparison.Ordinal)) throw new ArgumentException($"'{contentName}' is not a bundle name.", nameof(contentName));
        return SafeName.Require(contentName[..^3] + "_generation=" + Safe(generation) + ".ab", "packaged bundle name");
    }

    /// <summary>The cover a main-line level's invitation shows, kept with the story covers.</summary>
    public static string Cover(string psdId) => "332_assets_bundles_storytextures_story_cover" + Safe(psdId) + "_png.ab";
    public static string CoverAsset(string psdId) => Manifest.AssetRoot + "/StoryTextures/story_cover" + Safe(psdId) + ".png";

    public static string LevelFolder(string psdId) => Manifest.AssetRoot + "/Levels/" + Safe(psdId);
    public static string ThumbnailBadAsset(string psdId) => Manifest.AssetRoot + "/Textures/thumbnail_" + Safe(psdId) + "_bad.png";
    public static string ThumbnailFinishAsset(string psdId) => Manifest.AssetRoot + "/Textures/thumbnail_" + Safe(psdId) + "_finish.png";

    private static string Safe(string part) => SafeName.Require(part, "content name part");
}
