using System.Globalization;
using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// One story chapter. The stored form (the player's unlocked stories) holds the eleven members up to
/// <see cref="completeStamp"/>; the levels live under their own keys and are rebuilt from them.
/// </summary>
[Serializable]
public class AStory : IComparable<AStory>
{
    public const string LevelKeySuffix = "_Story_Unlock";

    public string? id;
    public Dictionary<string, int>? prices;
    public string? tag;
    public string? coverGeneration;
    public string? thumbGeneration;
    public string? popPsdId;
    public string? coverName;
    public List<string>? levelStorageKeys;
    public bool complete;
    public string? completeTime;
    public long completeStamp;
    [JsonIgnore] public List<ALevel> levels = new();
    [JsonIgnore] public bool unlock;
    [JsonIgnore] public string? curALevelPsdId;

    /// <summary>The preference key a story level is stored under.</summary>
    public static string GetLevelStorageKey(ALevel level) => level.GetLevelName() + LevelKeySuffix;

    public string CoverABName() => "332_assets_bundles_storytextures_story_cover" + coverName + "_png.ab?generation=" + coverGeneration;

    public string CoverPath() => "StoryTextures/story_cover" + coverName + ".png";

    public string ThumbABName() => string.IsNullOrEmpty(thumbGeneration)
        ? CoverABName()
        : "332_assets_bundles_storytextures_story_cover" + coverName + "_thumb_png.ab?generation=" + thumbGeneration;

    public string ThumbPath() => string.IsNullOrEmpty(thumbGeneration) ? CoverPath() : "StoryTextures/story_cover" + coverName + "_thumb.png";

    public void Levels2Keys()
    {
        levelStorageKeys ??= new List<string>();
        levelStorageKeys.Clear();
        foreach (var level in levels) levelStorageKeys.Add(GetLevelStorageKey(level));
    }

    /// <summary>Rebuilds the levels from their stored records; a missing or unreadable one is left out.</summary>
    public void Keys2Levels()
    {
        var rebuilt = new List<ALevel>();
        foreach (var key in levelStorageKeys ?? [])
        {
            var level = StoredLevels.Read(key);
            if (level != null) rebuilt.Add(level);
        }
        levels = rebuilt;
    }

    public void SaveAllLevels()
    {
        if (!unlock) return;
        foreach (var level in levels) LocalStoreage.SetString(GetLevelStorageKey(level), Utility.Json.Serialize(level));
    }

    public void RefreshCurPsdId() => curALevelPsdId = CurrentLevelOf(levels)?.psdID;

    /// <summary>
    /// The level after the last passed one, scanning from the end; the first level when none is passed;
    /// none when the levels after the last passed one are all passed too.
    /// </summary>
    internal static ALevel? CurrentLevelOf(IReadOnlyList<ALevel> list)
    {
        if (list.Count == 0) return null;
        ALevel? remembered = null;
        var anyPassed = false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].pass)
            {
                anyPassed = true;
                if (remembered != null) return remembered;
            }
            else remembered = list[i];
        }
        return anyPassed ? null : list[0];
    }

    public void SetComplete()
    {
        complete = true;
        var now = Utility.Time.Now;
        completeStamp = (long)Math.Round(Utility.Time.GetTimestamp(now), MidpointRounding.AwayFromZero);
        completeTime = now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
    }

    /// <summary>Later completion first; a null other sorts after this one.</summary>
    public int CompareTo(AStory? other)
    {
        if (other == null || completeStamp > other.completeStamp) return -1;
        return completeStamp < other.completeStamp ? 1 : 0;
    }
}

/// <summary>The per-level records of story and activity levels kept under their own preference keys.</summary>
internal static class StoredLevels
{
    public static ALevel? Read(string key)
    {
        var text = LocalStoreage.GetString(key, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.E("关卡数据缺失");
            return null;
        }
        try
        {
            var level = Utility.Json.Deserialize<ALevel>(text);
            if (level == null) Log.E("关卡数据缺失");
            return level;
        }
        catch (JsonException e)
        {
            Log.E("[Content] stored level " + key + " unreadable: " + e.Message);
            return null;
        }
    }
}
