/*
 * Describes a yearly activity: when it runs, its sub levels, stage gifts and effects, and the
 * bundle names and asset paths of its pictures and music. ShowWindow moves the stored start and
 * end to the years around now, and the schedule tests build on it. Sub levels sit in levelData,
 * which JSON leaves out, so Levels2Keys must record their storage keys before the activity is
 * serialized, while SaveAllLevels writes the records themselves. After loading, Keys2Levels reads
 * them back and RestoreMissingLevels then fills the gaps from the database's activity.
 */
using System.Globalization;
using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>A visual effect bundle shown on an activity map during some stages.</summary>
[Serializable]
public class StageEffectItem
{
    public string? name;
    public string? generation;
    public List<int>? active_stages;

    /// <summary>
    /// Null unless both name and generation are set; "Snow" with generation "5" gives
    /// "336_assets_bundles_scenefx_snow.ab?generation=5".
    /// </summary>
    public string? StageEffectABName() => string.IsNullOrEmpty(name) || string.IsNullOrEmpty(generation)
        ? null
        : "336_assets_bundles_scenefx_" + name.ToLowerInvariant() + ".ab?generation=" + generation;

    public string? StageEffectPath() => string.IsNullOrEmpty(name) ? null : "SceneEffectNode.prefab";

    public bool ContainsStage(int stage) => active_stages?.Contains(stage) ?? false;
}

/// <summary>
/// One id and amount within a stage's gift; num stays text until a reader such as GetHintCount
/// parses it.
/// </summary>
[Serializable]
public class StageRewardElement
{
    public string? id;
    public string? num;
}

/// <summary>The gift of one stage of an activity map.</summary>
[Serializable]
public class StageRewardItem
{
    public int stage;
    public List<StageRewardElement>? reward;

    public int GetHintCount()
    {
        // Only the first hint entry counts, so a second one is not added. No reward list, no hint
        // entry, or a num that is null or not a whole number ("3.5") gives 0.
        var hint = reward?.Find(r => r.id == GameDefine.Props.HINT_ID);
        return hint != null && int.TryParse(hint.num, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}

/// <summary>One piece of an activity map's patch database; the entry named "info" carries the map size.</summary>
[Serializable]
public class PatchData
{
    public string? name;
    public PuzzleGame.Play.PatchPos pos;
    public int stage;
    public int sub_stage;
    public string? parent;
    public string? tag;
    public float mapWidth;
    public float mapHeight;

    /// <summary>
    /// The tag tests are case-sensitive and exclude one another, while IsInfo goes by name and so
    /// can hold alongside any of them.
    /// </summary>
    public bool IsPatch() => tag == "patch";
    public bool IsSubPatch() => tag == "spatch";
    public bool IsAuto() => tag == "auto";
    public bool IsFinish() => tag == "finish";
    public bool IsBase() => tag == "base";
    public bool IsBad() => tag == "bad";
    public bool IsSubBad() => tag == "sbad";
    public bool IsEntry() => tag == "entry";
    public bool IsRole() => tag == "role";
    public bool IsInfo() => name == "info";
}

/// <summary>
/// One yearly activity: its map picture, its calendar window and its sub levels by stage. The stored
/// form (the player's entered activities) leaves the sub levels out; they live under their own keys.
/// </summary>
[Serializable]
public class AActivity : IComparable<AActivity>
{
    public const string LevelKeySuffix = "_Activity_Unlock";
    public const long WillActiveSeconds = 18000;

    public string? psdId;
    public string? activityGeneration;
    public string? thumbnailBadGeneration;
    public string? thumbnailFinishGeneration;
    public string? gameHash;
    public int unlockCoin;
    public string? coverImg;
    public string? coverGeneration;
    public string? mainIcon;
    public string? mainIconGeneration;
    /// <summary>
    /// The year of these stamps counts only in CompareTo and in the number of years between start
    /// and end; ShowWindow replaces it and keeps month, day and time.
    /// </summary>
    public long startStamp;
    public long endStamp;
    public int lockType = 3;
    public string? bgmName;
    public string? bgmGeneration;
    public Dictionary<int, string> bgmStage = new();
    public Dictionary<int, string> bgmStageGeneration = new();
    public string? startTipsBG;
    public string? startTipsBGGeneration;
    public string? sceneEffect;
    public string? sceneEffectGeneration;
    public List<StageEffectItem>? stageEffects;
    public List<StageRewardItem>? stageRewards;
    public Dictionary<string, Dictionary<string, string>> levelKeyDic = new();
    [JsonIgnore] public Dictionary<string, Dictionary<string, ALevel>> levelData = new();
    public bool isUnlock;
    public bool isComplete;
    public string? completeTime;
    public long completeStamp;
    /// <summary>
    /// Takes the activity out of the calendar: IsActive and IsWillActive turn false and CanPlay
    /// true, whatever the time.
    /// </summary>
    public bool alreadyOpened;

    /// <summary>
    /// Levels2Keys and SaveAllLevels both build keys here, so a recorded key finds its record.
    /// Changing the form leaves records saved under the old one unread.
    /// </summary>
    public static string GetLevelStorageKey(ALevel level) => level.GetLevelName() + LevelKeySuffix;

    // ---- schedule (UTC) ----

    /// <summary>The current or next yearly window (start, end) in Unix seconds.</summary>
    public (long Start, long End) GetShowStartEndTS() => ShowWindow(Utility.Time.Timestamp);

    internal (long Start, long End) ShowWindow(long now)
    {
        var s0 = DateTimeOffset.FromUnixTimeSeconds(startStamp).UtcDateTime;
        var e0 = DateTimeOffset.FromUnixTimeSeconds(endStamp).UtcDateTime;
        var y = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.Year;
        var d = e0.Year - s0.Year;
        // A window fits while it runs, both end seconds included, or while it is still to come;
        // one that is over gives way to the next year's.
        bool Fits(long s, long e) => (s <= now && now <= e) || s > now;
        if (d == 0)
        {
            // Start and end share a calendar year. For 1 to 10 March, a now in February or on 5
            // March gives this year's window, and 12 March gives next year's.
            var (s, e) = (At(y, s0), At(y, e0));
            return Fits(s, e) ? (s, e) : (At(y + 1, s0), At(y + 1, e0));
        }
        // The end falls d years after the start, so a window begun last year may still be running
        // and must be tried first. For 20 December to 5 January (d = 1), 3 January 2025 gives
        // December 2024 to January 2025; 10 January 2025 is past that and gives December 2025 to
        // January 2026.
        var (ls, le) = (At(y - 1, s0), At(y - 1 + d, e0));
        if (ls <= now && now <= le) return (ls, le);
        var (cs, ce) = (At(y, s0), At(y + d, e0));
        return Fits(cs, ce) ? (cs, ce) : (At(y + 1, s0), At(y + 1 + d, e0));
    }

    /// <summary>The calendar fields of <paramref name="t"/> in another year; 29 February falls on the 28th in a common year.</summary>
    private static long At(int year, DateTime t)
    {
        // The date types throw outside years 1 to 9999, and ShowWindow asks for years before and
        // after the current one, so the year is held in range first.
        year = Math.Clamp(year, 1, 9999);
        var day = Math.Min(t.Day, DateTime.DaysInMonth(year, t.Month));
        return new DateTimeOffset(year, t.Month, day, t.Hour, t.Minute, t.Second, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    public bool IsActive() => IsActiveAt(Utility.Time.Timestamp);

    internal bool IsActiveAt(long now)
    {
        if (alreadyOpened) return false;
        var (s, e) = ShowWindow(now);
        return s <= now && now <= e;
    }

    public bool IsWillActive() => IsWillActiveAt(Utility.Time.Timestamp);

    internal bool IsWillActiveAt(long now)
    {
        if (alreadyOpened) return false;
        // During a window ShowWindow returns that window's own start, so ahead is zero or less and
        // the test fails. Exactly 18000 s (5 hours) ahead still counts; 18001 does not.
        var ahead = ShowWindow(now).Start - now;
        return ahead is >= 1 and <= WillActiveSeconds;
    }

    public bool CanPlay() => IsActive() || alreadyOpened;
    public bool IsAlreadyOpened() => alreadyOpened;
    public bool IsUnlock() => isUnlock;

    /// <summary>
    /// Stamps the completion: the UTC Unix second, the clock every other stamp of the game is in, so
    /// completions sort the same whatever zone the device was in; the text is the local date.
    /// </summary>
    public void SetComplete()
    {
        // Only the stamp and its text change here; isComplete keeps its value.
        completeStamp = Utility.Time.Timestamp;
        completeTime = Utility.Time.Now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
    }

    // ---- levels and rewards ----

    public ALevel? GetSubLevel(string stage, string subStage) =>
        levelData.TryGetValue(stage, out var levels) && levels.TryGetValue(subStage, out var level) ? level : null;

    /// <summary>
    /// Hands out the live dictionary, so changes to it change the activity; null for an unknown
    /// stage.
    /// </summary>
    public Dictionary<string, ALevel>? GetAllLevelsByStage(string stage) => levelData.GetValueOrDefault(stage);

    public bool IsActivityLevel(string psdID) => levelData.Values.Any(s => s.Values.Any(l => l.psdID == psdID));

    public IEnumerable<ALevel> AllLevels() => levelData.Values.SelectMany(s => s.Values);

    public StageRewardItem? GetStageReward(int stage) => stageRewards?.Find(r => r.stage == stage);

    /// <summary>
    /// False also when the stage has an entry whose reward list is null or empty.
    /// </summary>
    public bool HasStageReward(int stage) => GetStageReward(stage)?.reward is { Count: > 0 };

    public void Levels2Keys()
    {
        // Loaded JSON may hold an explicit null here, which replaces the field's initial
        // dictionary.
        levelKeyDic ??= new();
        levelKeyDic.Clear();
        // The keys come from levelData alone, so a sub level that is not loaded loses its key, and
        // RestoreMissingLevels can no longer tell that it is missing. Restore before calling this
        // on a loaded activity.
        foreach (var (stage, levels) in levelData)
        {
            var keys = new Dictionary<string, string>();
            foreach (var (key, level) in levels) keys[key] = GetLevelStorageKey(level);
            levelKeyDic[stage] = keys;
        }
    }

    public void Keys2Levels()
    {
        var rebuilt = new Dictionary<string, Dictionary<string, ALevel>>();
        foreach (var (stage, keys) in levelKeyDic ?? new())
        {
            var levels = new Dictionary<string, ALevel>();
            foreach (var (key, storageKey) in keys)
            {
                var level = StoredLevels.Read(storageKey);
                // StoredLevels.Read has already logged a missing or unreadable record. The level
                // is left out, but its key stays in levelKeyDic for RestoreMissingLevels, and its
                // stage is kept even if it ends up empty.
                if (level != null) levels[key] = level;
            }
            rebuilt[stage] = levels;
        }
        levelData = rebuilt;
    }

    /// <summary>
    /// Puts back, from the database's record of this activity, every sub level whose stored copy was
    /// missing or unreadable, so its stage can still be finished; a level the player passed keeps its
    /// pass. The rebuilt copy is stored again. Each stage keeps its document order.
    /// </summary>
    public void RestoreMissingLevels(AActivity? database)
    {
        if (database == null) return;
        foreach (var (stage, keys) in levelKeyDic ?? new())
        {
            var levels = levelData.GetValueOrDefault(stage) ?? new Dictionary<string, ALevel>();
            // A stage with nothing missing keeps its dictionary untouched, and nothing is written
            // for it.
            if (keys.Keys.All(levels.ContainsKey)) continue;
            // The stage is built anew in key order, since adding to the old dictionary would put
            // the restored level last: with keys 1, 2, 3 and 2 missing, it would read 1, 3, 2.
            var ordered = new Dictionary<string, ALevel>();
            foreach (var (key, storageKey) in keys)
            {
                if (levels.TryGetValue(key, out var kept))
                {
                    ordered[key] = kept;
                    continue;
                }
                var source = database.GetSubLevel(stage, key);
                // A level the database lacks too stays out, but its key remains, so a later call
                // tries it again.
                if (source == null) continue;
                // The JSON round trip makes a separate copy, so setting pass below does not alter
                // the database's own level.
                var rebuilt = Utility.Json.Deserialize<ALevel>(Utility.Json.Serialize(source))!;
                rebuilt.pass = PlayerData.Instance.IsPass(rebuilt);
                ordered[key] = rebuilt;
                // Saved under the recorded key, the one Keys2Levels will read next time.
                LocalStoreage.SetString(storageKey, Utility.Json.Serialize(rebuilt));
                Log.W("[Activity] sub level {0} of activity {1} was rebuilt from the database", rebuilt.psdID, psdId);
            }
            levelData[stage] = ordered;
        }
    }

    public void SaveAllLevels()
    {
        // Writes only the levels now in levelData; the record of one that failed to load is not
        // touched.
        foreach (var level in AllLevels()) LocalStoreage.SetString(GetLevelStorageKey(level), Utility.Json.Serialize(level));
    }

    /// <summary>Later database start first; equal starts by psdId in ordinal order.</summary>
    public int CompareTo(AActivity? other)
    {
        // A null other sorts after this one.
        if (other == null) return -1;
        // The signs are reversed to put later starts first: 100 against 200 returns 1, so 200
        // leads. The stored stamps are compared, not this year's window, so the order does not
        // shift with the date.
        if (startStamp < other.startStamp) return 1;
        if (startStamp > other.startStamp) return -1;
        return string.CompareOrdinal(psdId, other.psdId);
    }

    // ---- bundle names and asset paths ----

    private static string Lower(string? s) => (s ?? "").ToLowerInvariant();

    public string ActivityABName() => "330_assets_bundles_levels_" + psdId + ".ab?generation=" + activityGeneration;
    public string MainIconABName() => "334_assets_bundles_activitytextures_" + Lower(mainIcon) + ".ab?generation=" + mainIconGeneration;
    public string GetMainIconPath() => "ActivityTextures/" + mainIcon + "/main_icon.png";
    public string GetMainBGPath() => "ActivityTextures/" + mainIcon + "/main_bg.png";
    public string FinishABName() => "331_assets_bundles_textures_thumbnail_" + psdId + "_finish_png.ab?generation=" + thumbnailFinishGeneration;
    public string CoverABName() => "332_assets_bundles_storytextures_story_cover" + coverImg + "_png.ab?generation=" + coverGeneration;

    public string? StartBGABName() => string.IsNullOrEmpty(startTipsBG) || string.IsNullOrEmpty(startTipsBGGeneration)
        ? null
        : "332_assets_bundles_storytextures_story_cover" + Lower(startTipsBG) + "_png.ab?generation=" + startTipsBGGeneration;

    public string? StartBGPath() => string.IsNullOrEmpty(startTipsBG) ? null : "StoryTextures/story_cover" + startTipsBG + ".png";
    public string WillEndBGABName() => "332_assets_bundles_storytextures_story_coveractivity_willend_" + psdId + "_png.ab?timestamp=234234";
    public string WillEndBGPath() => "StoryTextures/story_coveractivity_willend_" + psdId + ".png";

    /// <summary>
    /// The text "0" means no effect, just as null or empty does.
    /// </summary>
    private bool NoSceneEffect => string.IsNullOrEmpty(sceneEffect) || sceneEffect == "0";

    public string? SceneEffectABName() => NoSceneEffect || string.IsNullOrEmpty(sceneEffectGeneration)
        ? null
        : "336_assets_bundles_scenefx_" + Lower(sceneEffect) + ".ab?generation=" + sceneEffectGeneration;

    public string? SceneEffectPath() => NoSceneEffect ? null : "SceneEffectNode.prefab";

    public string? BGMABName(int stage)
    {
        // A stage's own track needs an entry in both maps; otherwise the activity's default is
        // used, or null if that lacks a name or generation. BGMPath looks at bgmStage alone, so
        // the two maps must list the same stages for bundle and path to agree.
        if (bgmStage.TryGetValue(stage, out var name) && bgmStageGeneration.TryGetValue(stage, out var generation))
            return "335_assets_bundles_audiohotupdate_" + Lower(name) + "_mp3.ab?generation=" + generation;
        if (string.IsNullOrEmpty(bgmName) || string.IsNullOrEmpty(bgmGeneration)) return null;
        return "335_assets_bundles_audiohotupdate_" + Lower(bgmName) + "_mp3.ab?generation=" + bgmGeneration;
    }

    public string? BGMPath(int stage)
    {
        // An empty stage name gives null rather than the default track. The path keeps the name's
        // case, while the bundle name is lowered.
        var name = bgmStage.TryGetValue(stage, out var s) ? s : bgmName;
        return string.IsNullOrEmpty(name) ? null : "AudioHotUpdate/" + name + ".mp3";
    }
}
