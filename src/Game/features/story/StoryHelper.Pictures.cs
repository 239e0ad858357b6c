using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features.Story;

/// <summary>The pictures of a story, fetched from the content root under the caller's tag and token.</summary>
public static partial class StoryHelper
{
    /// <summary>The story's cover; a failed fetch reaches the caller as its error.</summary>
    public static Task<Sprite?> GetIcon(string? storyId, string tag, CancellationToken token) =>
        Picture(storyId, s => (s.CoverABName(), s.CoverPath()), tag, token, swallow: false);

    /// <summary>The cover's thumbnail (the cover itself for a story without one).</summary>
    public static Task<Sprite?> GetIconThumb(string? storyId, string tag, CancellationToken token) =>
        Picture(storyId, s => (s.ThumbABName(), s.ThumbPath()), tag, token, swallow: false);

    /// <summary>The finished thumbnail of the story's last level; none (logged) when it cannot be had.</summary>
    public static Task<Sprite?> GetOtherIcon(string? storyId, string tag, CancellationToken token) =>
        Picture(storyId, s => s.levels.Count == 0 ? null : Finished(s.levels[^1]), tag, token, swallow: true);

    /// <summary>The finished thumbnail of the level the story's section shows behind its list.</summary>
    public static Task<Sprite?> GetPopIcon(string? storyId, string tag, CancellationToken token) =>
        Picture(storyId, s =>
        {
            var level = s.levels.Find(l => l.psdID == s.popPsdId);
            if (level != null) return Finished(level);
            Log.E("不存在该关卡：storyId:" + storyId + ",psdId:" + s.popPsdId);
            return null;
        }, tag, token, swallow: false);

    /// <summary>The bundle and asset of a level's finished thumbnail.</summary>
    public static (string Bundle, string Asset) Finished(ALevel level) =>
        (level.ThumbanilFinishABName(), "Textures/thumbnail_" + level.psdID + "_finish.png");

    /// <summary>Loads a thumbnail bundle and its picture under the tag; a bundle that cannot be had gives none.</summary>
    public static async Task<Sprite?> LoadPicture(string bundle, string asset, string tag, CancellationToken token)
    {
        if (!CanFetch(bundle)) return null;
        try
        {
            var cab = await AssetBundleManager.Instance.GetAssetBundleAsyncTask(bundle, null, null, tag, ZQCDNConfig.GetContentDownloadRoot(), token);
            return cab == null ? null : AssetBundleManager.Instance.LoadAsset<Sprite>(asset, cab, tag);
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or KeyNotFoundException or IOException)
        {
            Log.E("[Story] picture " + asset + " could not be had: " + e.Message);
            return null;
        }
    }

    private static async Task<Sprite?> Picture(string? storyId, Func<AStory, (string Bundle, string Asset)?> pick, string tag,
        CancellationToken token, bool swallow)
    {
        if (string.IsNullOrEmpty(storyId)) return null;
        var dic = ConfigManager.Instance.GetStoryDic();
        if (dic == null || !dic.TryGetValue(storyId, out var story))
        {
            Log.E("不存在该故事集：" + storyId);
            return null;
        }
        if (pick(story) is not { } where) return null;
        if (!CanFetch(where.Bundle)) return null;
        if (swallow) return await LoadPicture(where.Bundle, where.Asset, tag, token);
        var cab = await AssetBundleManager.Instance.GetAssetBundleAsyncTask(where.Bundle, null, null, tag, ZQCDNConfig.GetContentDownloadRoot(), token);
        return cab == null ? null : AssetBundleManager.Instance.LoadAsset<Sprite>(where.Asset, cab, tag);
    }

    /// <summary>
    /// Whether a picture bundle can be had at all: shipped, cached, or a content server to ask. Without
    /// any of them there is nothing to wait for, and the picture simply stays as it is.
    /// </summary>
    private static bool CanFetch(string bundle)
    {
        if (ZQCDNConfig.HasRoot() || Versions.IsOnDevice(bundle)) return true;
        Log.I("[Story] picture bundle " + bundle + " is not on this device and no content server is set");
        return false;
    }

    // ---- catalogue order ----

    /// <summary>
    /// Moves the stories promoted for the player's region to the front, keeping their content order, and
    /// numbers every story id by its new position.
    /// </summary>
    public static void SortConfigByRegion(List<AStory> stories, Dictionary<string, int> configTmpDic)
    {
        var region = GetRegionCode();
        var promoted = new List<AStory>();
        for (var i = stories.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(stories[i].tag, region, StringComparison.OrdinalIgnoreCase)) continue;
            promoted.Add(stories[i]);
            stories.RemoveAt(i);
        }
        promoted.Reverse();
        stories.InsertRange(0, promoted);
        configTmpDic.Clear();
        for (var i = 0; i < stories.Count; i++)
            if (stories[i].id != null) configTmpDic[stories[i].id!] = i;
    }
}
