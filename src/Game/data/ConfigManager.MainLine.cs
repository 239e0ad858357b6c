using System.Globalization;
using Engine.Assets;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Data;

/// <summary>
/// The main-line pool: the pictures of the main-line database in hand-out order, minus those already
/// on the player's main or daily line. A picture joins a line the first time a caller asks for a
/// level the line does not hold yet, and from then on stays there with the fields it was stored with.
/// </summary>
public sealed partial class ConfigManager
{
    public const string MainLineDBAsset = "Config/MainLineDB.json";
    public const string MainlineOldCountKey = "MAINLINE_DAILY_OLD_COUNT";
    public const string DailyTag = "daily";
    private const int MainLineDBColumns = 6;

    private List<ALevel> _levelPoolList = new();
    private Dictionary<string, ALevel> _levelPoolDict = new(StringComparer.Ordinal);
    private List<ALevel> _dailyLevelPoolList = new();
    private Dictionary<string, ALevel> _dailyLevelPoolDict = new(StringComparer.Ordinal);
    private readonly List<ALevel> _mainlineDBList = new();
    private readonly Dictionary<string, ALevel> _mainlineDBDict = new(StringComparer.Ordinal);
    private readonly List<ALevel> _dailyLevelsDBList = new();
    private readonly Dictionary<string, ALevel> _dailyLevelsDBDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ALevel> _dailyDT2Level = new(StringComparer.Ordinal);

    /// <summary>True once a main-line database has been applied in full.</summary>
    public bool challengeConfigLoaded;

    // ---- building the pool ----

    /// <summary>Reads the main-line database out of a loaded bundle and applies it.</summary>
    public void InitMainlineDB(Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        InitMainlineDB(bundle.LoadAsset<string>(Utility.GetAssetPath(MainLineDBAsset)));
    }

    /// <summary>
    /// Applies a main-line database: the pool is rebuilt from it and from the stored lines. The whole
    /// text is read before anything changes, so a text that does not parse throws
    /// <see cref="FormatException"/> and leaves pool, lines and the loaded flag as they were.
    /// </summary>
    public void InitMainlineDB(string? text)
    {
        var parsed = ParseMainLineDB(text);
        challengeConfigLoaded = false;

        var player = PlayerData.Instance;
        player.InitLocalPassLevels();
        player.InitDailyLocalPassLevels();
        var storedMain = player.mainPassLevels;
        var storedDaily = player.dailyPassLevels;

        RebuildMainLevels(player, parsed);

        var onLines = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in storedMain) if (l.psdID != null) onLines.Add(l.psdID);
        foreach (var l in storedDaily) if (l.psdID != null) onLines.Add(l.psdID);
        // A daily record that could not be read is off the line, but its picture was played: it stays out of the pool.
        foreach (var id in player.UnreadableDailyPsdIds) onLines.Add(id);

        var pool = new List<ALevel>(parsed.Count);
        var poolDict = new Dictionary<string, ALevel>(StringComparer.Ordinal);
        var daily = new List<ALevel>();
        var dailyDict = new Dictionary<string, ALevel>(StringComparer.Ordinal);
        foreach (var level in parsed)
        {
            if (onLines.Contains(level.psdID!)) continue;
            pool.Add(level);
            poolDict[level.psdID!] = level;
            if (level.tags!.Contains(DailyTag, StringComparison.Ordinal))
            {
                daily.Add(level);
                dailyDict[level.psdID!] = level;
            }
        }
        _levelPoolList = pool;
        _levelPoolDict = poolDict;
        _dailyLevelPoolList = daily;
        _dailyLevelPoolDict = dailyDict;

        _mainlineDBList.Clear();
        _mainlineDBList.AddRange(storedMain);
        _dailyLevelsDBList.Clear();
        _dailyLevelsDBList.AddRange(storedDaily);

        _mainlineDBDict.Clear();
        for (var i = 0; i < _mainlineDBList.Count; i++)
        {
            var l = _mainlineDBList[i];
            l.level = i + 1;
            if (l.psdID != null) _mainlineDBDict[l.psdID] = l;
        }
        _dailyLevelsDBDict.Clear();
        _dailyDT2Level.Clear();
        for (var i = 0; i < _dailyLevelsDBList.Count; i++)
        {
            var l = _dailyLevelsDBList[i];
            l.level = i + 1;
            l.dateTime ??= "";
            if (l.psdID != null) _dailyLevelsDBDict[l.psdID] = l;
            _dailyDT2Level[l.dateTime] = l;
        }

        challengeConfigLoaded = true;
        EventManager.Dispatch(GameDefine.Event.MAIN_CONFIG_UPDATE);
        EventManager.Dispatch(GameDefine.Event.DAILY_CONFIG_UPDATE);
        CheckNewMainline();
    }

    /// <summary>
    /// Fills in the main-line levels whose stored record could not be read from their database row and
    /// stores them again; a level the database no longer lists keeps only its psdID, and its place.
    /// </summary>
    private static void RebuildMainLevels(PlayerData player, List<ALevel> parsed)
    {
        if (player.RebuiltMainLevels.Count == 0) return;
        var rows = new Dictionary<string, ALevel>(StringComparer.Ordinal);
        foreach (var row in parsed) rows.TryAdd(row.psdID!, row);
        foreach (var level in player.RebuiltMainLevels)
        {
            if (!rows.TryGetValue(level.psdID!, out var row)) continue;
            level.gameGeneration = row.gameGeneration;
            level.thumbnailBadGeneration = row.thumbnailBadGeneration;
            level.thumbnailFinishGeneration = row.thumbnailFinishGeneration;
            level.gameHash = row.gameHash;
            level.tags = row.tags;
            level.type = LevelType.MainLine;
            player.RepairMainLocalLevelInfo(level);
        }
    }

    /// <summary>
    /// The database's levels in pool order. Rows are arrays read by position, every value as text;
    /// values after the sixth are ignored. A repeated psdID keeps its first row, and a row whose
    /// psdID or generations could not safely become file names is left out (both logged).
    /// </summary>
    internal static List<ALevel> ParseMainLineDB(string? text)
    {
        if (text == null) throw new FormatException("MainLineDB: no text");
        JArray rows;
        try
        {
            rows = Utility.Json.ToJArray(text);
        }
        catch (JsonException e)
        {
            throw new FormatException("MainLineDB is not a JSON array: " + e.Message, e);
        }

        var levels = new List<ALevel>(rows.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not JArray row) throw new FormatException($"MainLineDB row {i} is not an array");
            if (row.Count < MainLineDBColumns) throw new FormatException($"MainLineDB row {i} has {row.Count} values, fewer than {MainLineDBColumns}");
            var level = new ALevel
            {
                psdID = Text(row, 0, i) ?? throw new FormatException($"MainLineDB row {i} has no psdID"),
                gameGeneration = Text(row, 1, i),
                thumbnailBadGeneration = Text(row, 2, i),
                thumbnailFinishGeneration = Text(row, 3, i),
                gameHash = Text(row, 4, i),
                tags = Text(row, 5, i) ?? throw new FormatException($"MainLineDB row {i} has no tags"),
            };
            if (!SafeName.IsValid(level.psdID) || !SafeOrEmpty(level.gameGeneration)
                || !SafeOrEmpty(level.thumbnailBadGeneration) || !SafeOrEmpty(level.thumbnailFinishGeneration))
            {
                Log.E("[ConfigManager] MainLineDB row {0} left out: psdID or generation unusable as a file name", i);
                continue;
            }
            if (!seen.Add(level.psdID))
            {
                Log.Recovery("[ConfigManager] MainLineDB row {0} repeats psdID {1}; the first row is kept", i, level.psdID);
                continue;
            }
            levels.Add(level);
        }
        return levels;
    }

    private static bool SafeOrEmpty(string? s) => string.IsNullOrEmpty(s) || SafeName.IsValid(s);

    private static string? Text(JArray row, int index, int rowIndex)
    {
        var token = row[index];
        return token.Type switch
        {
            JTokenType.Null or JTokenType.Undefined => null,
            JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean =>
                ((JValue)token).ToString(CultureInfo.InvariantCulture),
            _ => throw new FormatException($"MainLineDB row {rowIndex} value {index} is not text or a number"),
        };
    }

    // ---- lookups ----

    /// <summary>
    /// The level of a picture. A pool picture joins the main or daily line (by <paramref name="levelType"/>)
    /// unless <paramref name="readOnly"/>; asked for with any other type it is returned and stays in the
    /// pool, since there is no line to keep it on.
    /// </summary>
    public ALevel? GetLevel(string psdID, LevelType levelType = LevelType.None, string? dateTime = null, bool readOnly = false)
    {
        if (levelType == LevelType.Activity) return ActivityLevelOf(psdID);
        if (levelType == LevelType.Story) return StoryLevelOf(psdID);
        var checkMode = GameManager.HasInstance && GameManager.Instance.IsCheckMode;
        if (!checkMode && PsdIdRanges.IsStory(psdID)) return StoryLevelOf(psdID);
        if (!checkMode && PsdIdRanges.IsActivitySubLevel(psdID)) return ActivityLevelOf(psdID);

        if (levelType is LevelType.None or LevelType.MainLine && _mainlineDBDict.TryGetValue(psdID, out var main)) return main;
        if (levelType is LevelType.None or LevelType.Daily && _dailyLevelsDBDict.TryGetValue(psdID, out var day)) return day;

        if (_levelPoolDict.TryGetValue(psdID, out var pooled))
        {
            if (readOnly || levelType is not (LevelType.MainLine or LevelType.Daily)) return pooled;
            RemoveFromPools(pooled);
            return AddLevelToLine(pooled, levelType, dateTime, false) ? pooled : LineLevel(pooled.psdID, levelType);
        }

        Log.E("获取 GetLevel 失败，未找到 psd_id=" + psdID);
        return null;
    }

    /// <summary>
    /// The level with a number on the main or daily line; when the line does not hold it yet, the next
    /// pool level is assigned. With <paramref name="mainPreview"/> the main-line pool level at
    /// <paramref name="index"/> is shown with the next number without being assigned. Other types have
    /// no line and get null.
    /// </summary>
    public ALevel? GetLevel(int level, LevelType levelType, string? dateTime = null, bool mainPreview = false, int index = 0)
    {
        var line = levelType switch
        {
            LevelType.Daily => _dailyLevelsDBList,
            LevelType.MainLine => _mainlineDBList,
            _ => null,
        };
        if (line == null) return null;

        var found = line.Find(l => l.level == level);
        if (found != null) return found;

        if (levelType == LevelType.Daily && _dailyLevelPoolList.Count > 0)
        {
            var first = _dailyLevelPoolList[0];
            RemoveFromPools(first);
            return AddLevelToLine(first, LevelType.Daily, dateTime, false) ? first : LineLevel(first.psdID, LevelType.Daily);
        }

        if (_levelPoolList.Count == 0) return null;
        var preview = mainPreview && levelType == LevelType.MainLine;
        var position = levelType == LevelType.Daily ? GameDefine.MAIN_LINE_PREVIEW_COUNT : preview ? index : 0;
        if (position < 0 || _levelPoolList.Count <= position) return null;

        var taken = _levelPoolList[position];
        if (preview)
        {
            // A previewed picture stays in the pool but can no longer become a daily picture.
            RemoveFromDailyPool(taken);
            AddLevelToLine(taken, LevelType.MainLine, dateTime, true);
            return taken;
        }
        RemoveFromPools(taken);
        return AddLevelToLine(taken, levelType, dateTime, false) ? taken : LineLevel(taken.psdID, levelType);
    }

    /// <summary>
    /// Appends a level to a line and has it stored; false (logged) when the line already holds its
    /// psdID or the type has no line. A main-line preview only gets the next number.
    /// </summary>
    public bool AddLevelToLine(ALevel aLevel, LevelType levelType, string? dateTime, bool mainPreview)
    {
        ArgumentNullException.ThrowIfNull(aLevel);
        switch (levelType)
        {
            case LevelType.Daily:
                if (aLevel.psdID == null || _dailyLevelsDBDict.ContainsKey(aLevel.psdID))
                {
                    Log.E("[ConfigManager] the daily line already holds psdID " + aLevel.psdID);
                    return false;
                }
                aLevel.dateTime = dateTime ?? "";
                aLevel.level = _dailyLevelsDBList.Count + 1;
                aLevel.type = LevelType.Daily;
                _dailyLevelsDBDict.Add(aLevel.psdID, aLevel);
                _dailyLevelsDBList.Add(aLevel);
                PlayerData.Instance.SetDailyLocalLevelInfo(aLevel);
                return true;
            case LevelType.MainLine:
                if (!mainPreview && (aLevel.psdID == null || _mainlineDBDict.ContainsKey(aLevel.psdID)))
                {
                    Log.E("[ConfigManager] the main line already holds psdID " + aLevel.psdID);
                    return false;
                }
                aLevel.level = _mainlineDBList.Count + 1;
                aLevel.type = LevelType.MainLine;
                if (mainPreview) return true;
                _mainlineDBDict.Add(aLevel.psdID!, aLevel);
                _mainlineDBList.Add(aLevel);
                PlayerData.Instance.SetMainLocalLevelInfo(aLevel);
                return true;
            default:
                return false;
        }
    }

    private ALevel? LineLevel(string? psdID, LevelType levelType)
    {
        if (psdID == null) return null;
        var dict = levelType == LevelType.Daily ? _dailyLevelsDBDict : _mainlineDBDict;
        return dict.GetValueOrDefault(psdID);
    }

    private void RemoveFromPools(ALevel level)
    {
        _levelPoolList.Remove(level);
        if (level.psdID != null && _levelPoolDict.TryGetValue(level.psdID, out var l) && ReferenceEquals(l, level))
            _levelPoolDict.Remove(level.psdID);
        RemoveFromDailyPool(level);
    }

    private void RemoveFromDailyPool(ALevel level)
    {
        _dailyLevelPoolList.Remove(level);
        if (level.psdID != null && _dailyLevelPoolDict.TryGetValue(level.psdID, out var l) && ReferenceEquals(l, level))
            _dailyLevelPoolDict.Remove(level.psdID);
    }

    private static ALevel StoryLevelOf(string psdID)
    {
        var config = Instance;
        var level = config.GetStoryList() == null ? null : config.GetStoryLevel(psdID);
        if (level != null) return level;
        Log.E("[ConfigManager] no story level for psd_id=" + psdID);
        return new ALevel();
    }

    private static ALevel ActivityLevelOf(string psdID)
    {
        var config = Instance;
        var level = config.GetActivityList() == null ? null : config.GetActivityLevel(psdID);
        if (level != null) return level;
        Log.E("[ConfigManager] no activity level for psd_id=" + psdID);
        return new ALevel();
    }

    public ALevel? GetLevelPoolFirst() => _levelPoolList.Count > 0 ? _levelPoolList[0] : null;

    /// <summary>
    /// Whether <see cref="GetLevel(int, LevelType, string?, bool, int)"/> would find or take a daily
    /// level of that number; nothing is taken.
    /// </summary>
    public bool CanGetDailyLevel(int level) =>
        _dailyLevelsDBList.Exists(l => l.level == level) || _dailyLevelPoolList.Count > 0
        || _levelPoolList.Count > GameDefine.MAIN_LINE_PREVIEW_COUNT;

    public ALevel? GetDailyLevelPoolFirst() => _dailyLevelPoolList.Count > 0 ? _dailyLevelPoolList[0] : GetLevelPoolFirst();

    public ALevel? GetDailyLevelByDT(string dt) => _dailyDT2Level.GetValueOrDefault(dt);

    /// <summary>Registers a daily level under its date unless that date already has one.</summary>
    public void AddDailyDic(ALevel level)
    {
        if (level?.dateTime == null) return;
        _dailyDT2Level.TryAdd(level.dateTime, level);
    }

    public List<ALevel> GetLevelsPool() => _levelPoolList;
    public List<ALevel> GetMainLineDB() => _mainlineDBList;
    public List<ALevel> GetDailyLevelsDBList() => _dailyLevelsDBList;

    /// <summary>The daily pool (for the screens that show what is left of it).</summary>
    public List<ALevel> GetDailyLevelsPool() => _dailyLevelPoolList;

    // ---- the count of new levels ----

    private int LevelTotal => _levelPoolList.Count + _dailyLevelsDBList.Count + _mainlineDBList.Count;

    /// <summary>Queues the "new levels" popup when the database grew since the player last acknowledged it.</summary>
    public static void CheckNewMainline()
    {
        var stored = LocalStoreage.Preferences.GetInt(MainlineOldCountKey, 0);
        if (stored == 0)
        {
            SetMainUpdateComp();
            return;
        }
        var diff = Instance.LevelTotal - stored;
        if (diff >= 1) TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_MAIN_UPDATED, diff);
    }

    /// <summary>Acknowledges the current total; the stored count never decreases.</summary>
    public static void SetMainUpdateComp()
    {
        var total = Instance.LevelTotal;
        var prefs = LocalStoreage.Preferences;
        if (total <= prefs.GetInt(MainlineOldCountKey, 0)) return;
        prefs.SetInt(MainlineOldCountKey, total);
        prefs.Save();
    }

    // ---- names ----

    public static (string psdID, LevelType type) GetPSDIDByLevelName(string? name)
    {
        var pieces = (name ?? "").Split('_');
        if (pieces.Length != 3) return ("", LevelType.None);
        var type = pieces[0] switch
        {
            "MainLine" => LevelType.MainLine,
            "Daily" => LevelType.Daily,
            "Story" => LevelType.Story,
            "Activity" => LevelType.Activity,
            _ => LevelType.None,
        };
        return (pieces[2], type);
    }

    public static string GetTypeNameByType(LevelType type, bool isMission)
    {
        if (isMission) return "mission_reward";
        return type switch
        {
            LevelType.MainLine => "MainLine",
            LevelType.Daily => "Daily",
            LevelType.Story => "Story",
            LevelType.Activity => "Activity",
            _ => "",
        };
    }
}
