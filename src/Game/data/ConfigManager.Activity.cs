/*
 * Builds the activity tables from the player's stored activities and the JSON text of the activity
 * database. ParseActivityDB turns the text into checked records without touching the tables.
 * InitActivityDB then merges them, with a stored activity taking precedence over a database row of
 * the same psdId, which only fills in what the stored one lacks. The results are gathered in local
 * collections and put into the three fields at the end, before the update event. The lookups read
 * those fields, which are null until the first InitActivityDB has finished.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The activities: those the player has entered (kept as stored, apart from two completions) and
/// then the database's others, latest start first.
/// </summary>
public sealed partial class ConfigManager
{
    public const string ActivityDBAsset = "Config/ActivityDB.json";
    public const string LockTypeFixedActivity = "90002";
    public const string StageEffectsActivity = "90008";

    /// <summary>
    /// These three fields are built and replaced together. The list holds the sort order, the first
    /// dictionary is keyed by the activity's psdId and the second by the psdID of each level across
    /// the activities.
    /// </summary>
    private List<AActivity>? _activityList;
    private Dictionary<string, AActivity>? _activityDic;
    private Dictionary<string, ALevel>? _allActivityLevels;

    /// <summary>The six stage gifts a stored activity gets when the database gives it none.</summary>
    public static List<StageRewardItem> DefaultStageRewards() => Enumerable.Range(1, 6).Select(stage => new StageRewardItem
    {
        stage = stage,
        reward =
        [
            new StageRewardElement { id = GameDefine.Props.HINT_ID, num = "1" },
            new StageRewardElement { id = GameDefine.Props.REGROUP_ID, num = "1" },
            new StageRewardElement { id = GameDefine.Props.MAGIC_ID, num = "1" },
        ],
    }).ToList();

    /// <summary>
    /// Applies an activity database. The whole text is read first: one that does not parse throws
    /// <see cref="FormatException"/> and leaves the activities as they were.
    /// </summary>
    public void InitActivityDB(string? text)
    {
        var parsed = ParseActivityDB(text);

        var player = PlayerData.Instance;
        player.InitLocalActivityData();

        var list = new List<AActivity>();
        var dic = new Dictionary<string, AActivity>(StringComparer.Ordinal);
        var levels = new Dictionary<string, ALevel>(StringComparer.Ordinal);
        // When two activities hold the same level psdID, the one entered later wins the lookup.
        // Stored activities are entered first, then those found only in the database.
        void Enter(AActivity a)
        {
            list.Add(a);
            dic[a.psdId!] = a;
            foreach (var level in a.AllLevels())
                if (level.psdID != null) levels[level.psdID] = level;
        }

        // Kept apart from dic, which soon holds database activities as well; the completions below
        // must touch only the stored ones.
        var stored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in player.GetLocalActivityList())
        {
            if (a.psdId == null) continue;
            // For this one activity a stored lock type of 0 or 1 is raised to 2. It does not set
            // changed, so by itself it causes no save and is applied again at the next start.
            if (a.psdId == LockTypeFixedActivity && a.lockType is 0 or 1) a.lockType = 2;
            Enter(a);
            stored.Add(a.psdId);
        }
        foreach (var a in parsed)
            if (!dic.ContainsKey(a.psdId!)) Enter(a);

        var changed = false;
        foreach (var a in parsed)
        {
            if (!stored.Contains(a.psdId!)) continue;
            var mine = dic[a.psdId!];
            mine.RestoreMissingLevels(a);
            // Null and empty both count as missing. A filled database list is taken over and
            // saved. If the database has none at all, the six default gifts are used without a
            // save; if it gives an empty list, the stored value stays.
            if (mine.stageRewards is not { Count: > 0 })
            {
                if (a.stageRewards is { Count: > 0 })
                {
                    mine.stageRewards = a.stageRewards;
                    changed = true;
                }
                else if (a.stageRewards == null) mine.stageRewards = DefaultStageRewards();
            }
            // Stage effects are completed for this activity alone, and only when the database has
            // some to give.
            if (mine.psdId == StageEffectsActivity && mine.stageEffects is not { Count: > 0 } && a.stageEffects is { Count: > 0 })
            {
                mine.stageEffects = a.stageEffects;
                changed = true;
            }
        }

        list.Sort((x, y) => x.CompareTo(y));
        // Assigned only after the merge and sort are done, so an exception above leaves the former
        // tables in place.
        _activityList = list;
        _activityDic = dic;
        _allActivityLevels = levels;
        if (changed) player.SaveActivityData();
        // Sent last, so listeners that read the tables already see the new ones.
        EventManager.Dispatch(GameDefine.Event.ACTIVITY_CONFIG_UPDATE_SUCCESS);
    }

    /// <summary>
    /// The activities of an activity database in database order. An activity whose psdIDs, generations
    /// or bundle names could not safely become file names is left out (logged); so is a repeated psdId.
    /// </summary>
    internal static List<AActivity> ParseActivityDB(string? text)
    {
        // Failures come in two kinds: a row of the wrong shape throws and rejects the whole text,
        // while a well-formed row with unusable values is logged and skipped. Row numbers in the
        // messages count from 0.
        var rows = ContentJson.Array(text, "ActivityDB");
        var activities = new List<AActivity>(rows.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Collects the level psdIDs of the accepted activities, so ActivityProblem can compare
        // each new row with those before it.
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            var where = "ActivityDB activity " + i;
            if (rows[i] is not JObject o) throw new FormatException(where + " is not an object");
            var a = ParseActivity(o, where);
            // Has to come first: it makes sure that psdId and each level's psdID are present,
            // which the code below relies on.
            if (!IsSafe(a))
            {
                Log.E("[ConfigManager] {0} left out: a psdID, generation or bundle name is unusable as a file name", where);
                continue;
            }
            if (seen.Contains(a.psdId!))
            {
                Log.Recovery("[ConfigManager] {0} repeats psdId {1}; the first is kept", where, a.psdId);
                continue;
            }
            if (ContentRowChecks.ActivityProblem(a, pictures, where) is { } problem)
            {
                Log.E("[ConfigManager] {0} left out: {1}", where, problem);
                continue;
            }
            // Marked only once the row is accepted. If the first of two rows with the same psdId
            // is left out for a problem, the second can still be kept.
            seen.Add(a.psdId!);
            foreach (var level in a.AllLevels()) pictures.Add(level.psdID!);
            a.Levels2Keys();
            activities.Add(a);
        }
        return activities;
    }

    private static AActivity ParseActivity(JObject o, string where)
    {
        if (o["main_info"] is not JArray info) throw new FormatException(where + " main_info is missing or not an array");
        // main_info is read by position, 0 to 4; values beyond the fifth are ignored.
        if (info.Count < 5) throw new FormatException(where + " main_info has fewer than 5 values");
        string? Opt(string key) => ContentJson.Text(o[key], where + " " + key);
        // A missing or null unlock_coin becomes 0 and lock_type becomes 3. The two stamps have no
        // such default and go straight to ContentJson.Long.
        var a = new AActivity
        {
            psdId = ContentJson.RequiredText(info[0], where + " psdId"),
            activityGeneration = ContentJson.Text(info[1], where + " generation"),
            thumbnailBadGeneration = ContentJson.Text(info[2], where + " bad thumbnail generation"),
            thumbnailFinishGeneration = ContentJson.Text(info[3], where + " finish thumbnail generation"),
            gameHash = ContentJson.Text(info[4], where + " hash"),
            unlockCoin = Present(o["unlock_coin"]) ? ContentJson.Int(o["unlock_coin"], where + " unlock_coin") : 0,
            coverImg = Opt("cover_img"),
            coverGeneration = Opt("cover_generation"),
            mainIcon = Opt("main_icon"),
            mainIconGeneration = Opt("main_icon_generation"),
            startStamp = ContentJson.Long(o["start_stamp"], where + " start_stamp"),
            endStamp = ContentJson.Long(o["end_stamp"], where + " end_stamp"),
            lockType = Present(o["lock_type"]) ? ContentJson.Int(o["lock_type"], where + " lock_type") : 3,
            bgmName = Opt("bgm"),
            bgmGeneration = Opt("bgm_generation"),
            bgmStage = StageTexts(o["bgm_stage"], where + " bgm_stage"),
            bgmStageGeneration = StageTexts(o["bgm_stage_generation"], where + " bgm_stage_generation"),
            startTipsBG = Opt("start_img"),
            startTipsBGGeneration = Opt("start_img_generation"),
            sceneEffect = Opt("scene_effect"),
            sceneEffectGeneration = Opt("scene_effect_generation"),
            stageEffects = Typed<List<StageEffectItem>>(o["stage_effect"], where + " stage_effect"),
            stageRewards = Typed<List<StageRewardItem>>(o["stage_rewards"], where + " stage_rewards"),
        };
        if (o["levels"] is not JObject stages) throw new FormatException(where + " levels are missing or not an object");
        foreach (var (stageKey, stageToken) in stages)
        {
            if (stageToken is not JObject stage) throw new FormatException($"{where} stage {stageKey} is not an object");
            var levels = new Dictionary<string, ALevel>();
            // Level numbers follow the order of the entries, not their keys, and restart in each
            // stage: keys "3" and "7" become levels 1 and 2.
            var number = 0;
            foreach (var (levelKey, levelToken) in stage)
            {
                var at = $"{where} level {stageKey}/{levelKey}";
                if (levelToken is not JArray row) throw new FormatException(at + " is not an array");
                // The first six values are required, the next two optional. A row of 7 values sets
                // animType and leaves unlockCoin at 0; a row of 6 also gets animType 2.
                if (row.Count < 6) throw new FormatException(at + " has fewer than 6 values");
                levels[levelKey] = new ALevel
                {
                    type = LevelType.Activity,
                    level = ++number,
                    psdID = ContentJson.RequiredText(row[0], at + " psdID"),
                    gameGeneration = ContentJson.RequiredText(row[1], at + " generation"),
                    thumbnailBadGeneration = ContentJson.RequiredText(row[2], at + " bad thumbnail generation"),
                    thumbnailFinishGeneration = ContentJson.RequiredText(row[3], at + " finish thumbnail generation"),
                    gameHash = ContentJson.RequiredText(row[4], at + " hash"),
                    unlockStar = ContentJson.Int(row[5], at + " unlockStar"),
                    animType = row.Count > 6 && Present(row[6]) ? ContentJson.Int(row[6], at + " animType") : 2,
                    unlockCoin = row.Count > 7 && Present(row[7]) ? ContentJson.Int(row[7], at + " unlockCoin") : 0,
                };
            }
            a.levelData[stageKey] = levels;
        }
        return a;
    }

    /// <summary>
    /// A JSON null arrives as a token of type Null, not as a C# null, so both have to be tested.
    /// </summary>
    private static bool Present(JToken? t) => t != null && t.Type is not (JTokenType.Null or JTokenType.Undefined);

    /// <summary>A value given as itself or as a JSON text holding it.</summary>
    private static JToken? Unwrap(JToken? token, string where)
    {
        // A token that is not text, or is missing, passes through unchanged. Blank text counts as
        // missing, and only one layer of text is unwrapped.
        if (token?.Type != JTokenType.String) return token;
        var s = token.Value<string>();
        if (string.IsNullOrWhiteSpace(s)) return null;
        try
        {
            return JToken.Parse(s);
        }
        catch (JsonException e)
        {
            throw new FormatException(where + " text does not hold JSON: " + e.Message, e);
        }
    }

    private static T? Typed<T>(JToken? token, string where) where T : class
    {
        token = Unwrap(token, where);
        // Tested after unwrapping, because the text "null" parses to a Null token.
        if (!Present(token)) return null;
        try
        {
            return token!.ToObject<T>();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            // Conversion errors are turned into FormatException, the type InitActivityDB's callers
            // are told to expect, with the place in the content added.
            throw new FormatException(where + " has the wrong form: " + e.Message, e);
        }
    }

    /// <summary>
    /// Gives an empty map rather than null when the value is missing, so IsSafe can walk it without
    /// a test.
    /// </summary>
    private static Dictionary<int, string> StageTexts(JToken? token, string where)
    {
        token = Unwrap(token, where);
        var map = new Dictionary<int, string>();
        if (!Present(token)) return map;
        if (token is not JObject o) throw new FormatException(where + " is not an object");
        foreach (var (key, value) in o)
        {
            // Keys are parsed with the invariant culture, so the device's language has no effect.
            // Keys such as "1" and "01" name the same stage, and the later one wins.
            if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var stage))
                throw new FormatException($"{where} key '{key}' is not a stage number");
            map[stage] = ContentJson.Text(value, where + " " + key) ?? "";
        }
        return map;
    }

    private static bool IsSafe(AActivity a)
    {
        // The psdId must be a valid name, as must each level's psdID below, while the other parts
        // may also be empty because they are optional. A new field that ends up in a file name has
        // to be added here too.
        if (!Engine.Storage.SafeName.IsValid(a.psdId)) return false;
        string?[] parts =
        [
            a.activityGeneration, a.thumbnailBadGeneration, a.thumbnailFinishGeneration, a.coverImg, a.coverGeneration,
            a.mainIcon, a.mainIconGeneration, a.bgmName, a.bgmGeneration, a.startTipsBG, a.startTipsBGGeneration,
            a.sceneEffect, a.sceneEffectGeneration,
        ];
        if (!parts.All(ContentJson.SafeOrEmpty)) return false;
        if (!a.bgmStage.Values.Concat(a.bgmStageGeneration.Values).All(ContentJson.SafeOrEmpty)) return false;
        if (a.stageEffects != null && !a.stageEffects.All(e => ContentJson.SafeOrEmpty(e.name) && ContentJson.SafeOrEmpty(e.generation))) return false;
        return a.AllLevels().All(l => Engine.Storage.SafeName.IsValid(l.psdID) && ContentJson.SafeOrEmpty(l.gameGeneration)
            && ContentJson.SafeOrEmpty(l.thumbnailBadGeneration) && ContentJson.SafeOrEmpty(l.thumbnailFinishGeneration));
    }

    // ---- lookups ----

    public ALevel GetActivityLevel(string psdId)
    {
        // A miss is logged and answered with a blank level, never null, so callers have to look at
        // its content to notice one.
        if (_allActivityLevels != null && psdId != null && _allActivityLevels.TryGetValue(psdId, out var level)) return level;
        Log.E("不存在该关卡");
        return new ALevel();
    }

    /// <summary>The activity's own map picture as a level record (for the package check), or null.</summary>
    public ALevel? GetActivityMapLevel(string psdId)
    {
        // Makes a new record on each call, so changing it does not alter the activity.
        // VerifyLevelPackage reads its gameHash; fields not set here keep their defaults.
        if (_activityDic == null || !_activityDic.TryGetValue(psdId, out var a)) return null;
        return new ALevel
        {
            psdID = a.psdId, type = LevelType.Activity, gameGeneration = a.activityGeneration, gameHash = a.gameHash,
            thumbnailBadGeneration = a.thumbnailBadGeneration, thumbnailFinishGeneration = a.thumbnailFinishGeneration,
        };
    }

    /// <summary>
    /// Hands out the list itself, not a copy, so a caller that changes it changes it for the others
    /// until the next InitActivityDB replaces it.
    /// </summary>
    public List<AActivity>? GetActivityList() => _activityList;

    /// <summary>
    /// The analytics category and level number of an activity sub level: "Activity_" and the first
    /// activity of the content holding the picture, and the picture's place in that activity's played
    /// list; a picture no activity holds counts under activity "0" with its type's name.
    /// </summary>
    public (string Category, int Level) ActivityLevelReport(ALevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var psdID = level.psdID ?? "";
        // Stays null when the tables are not yet built or no activity holds the picture. The
        // report then uses "0" and the level's type name; with activity 90008 the category is
        // "Activity_90008".
        var activity = _activityDic?.Values.FirstOrDefault(a => a.IsActivityLevel(psdID));
        var number = PlayerData.Instance.RecordPlayedActivity(psdID, activity?.psdId ?? "0", out _);
        return (activity != null ? "Activity_" + activity.psdId : level.GetTypeName(), number);
    }
    public Dictionary<string, AActivity>? GetActivityDic() => _activityDic;
}
