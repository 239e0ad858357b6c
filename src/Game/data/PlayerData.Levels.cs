using System.Globalization;
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

public sealed partial class PlayerData
{
    private int _playMaxLevel;
    private int _playedCount;
    private string _playingPSDID = "";
    public List<ALevel> mainPassLevels = new();
    public List<ALevel> dailyPassLevels = new();
    public List<string> mainPassLevelNames = new();
    public List<string> dailyPassLevelNames = new();
    public string MAIN_LOCAL_LEVELS_KEY = "MAIN_LOCAL_LEVELS_NAMES_KEY";
    public string DAILY_LOCAL_LEVELS_KEY = "DAILY_LOCAL_LEVELS_NAMES_KEY";
    private List<string> _passPSDIDs = new();
    private int _dayTenTimesFail;
    private int _totalTenTimesFail;
    private bool _isAlreadyCloseWelcome;
    private bool _isAlreadyStoryCloseWelcome;
    private bool _isAlreadyDailyCloseWelcome;

    /// <summary>The key a level placed on a line is stored under.</summary>
    public static string StorageKeyOf(ALevel level) => level.GetLevelName() + "_Pass";

    /// <summary>The local date as the daily records write it: "2024-3-7".</summary>
    public static string DateKey(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);

    // ---- level lines ----

    /// <summary>Records a level placed on the main line; a main-line record is written once and never rewritten.</summary>
    public void SetMainLocalLevelInfo(ALevel? aLevel)
    {
        if (GameManager.HasInstance && GameManager.Instance.IsCheckMode) return;
        if (aLevel == null)
        {
            Log.W("alevel is null...");
            return;
        }
        if (mainPassLevels.Exists(l => l.psdID == aLevel.psdID))
        {
            Log.W("已经存在该关卡：" + aLevel.psdID);
            return;
        }
        var key = StorageKeyOf(aLevel);
        mainPassLevels.Add(aLevel);
        mainPassLevelNames.Add(key);
        LocalStoreage.SetString(key, Utility.Json.Serialize(aLevel));
        LocalStoreage.SetString(MAIN_LOCAL_LEVELS_KEY, Utility.Json.Serialize(mainPassLevelNames));
    }

    /// <summary>Records a level placed on the daily line; a level already there has its record rewritten with its current state.</summary>
    public void SetDailyLocalLevelInfo(ALevel? aLevel)
    {
        if (GameManager.HasInstance && GameManager.Instance.IsCheckMode) return;
        if (aLevel == null)
        {
            Log.W("alevel is null...");
            return;
        }
        var key = StorageKeyOf(aLevel);
        if (dailyPassLevels.Exists(l => l.psdID == aLevel.psdID))
        {
            Log.W("已经存在该关卡：" + aLevel.psdID);
            LocalStoreage.SetString(key, Utility.Json.Serialize(aLevel));
            return;
        }
        ConfigManager.Instance.AddDailyDic(aLevel);
        dailyPassLevels.Add(aLevel);
        dailyPassLevelNames.Add(key);
        LocalStoreage.SetString(key, Utility.Json.Serialize(aLevel));
        LocalStoreage.SetString(DAILY_LOCAL_LEVELS_KEY, Utility.Json.Serialize(dailyPassLevelNames));
    }

    public void InitLocalPassLevelsNames() => mainPassLevelNames = ReadNames(MAIN_LOCAL_LEVELS_KEY);
    public void InitDailyLocalPassLevelsNames() => dailyPassLevelNames = ReadNames(DAILY_LOCAL_LEVELS_KEY);

    /// <summary>
    /// The main line as stored. A record that is missing or unreadable keeps its place: it comes back
    /// holding only its psdID (from its key), listed in <see cref="RebuiltMainLevels"/> for the main-line
    /// database to fill in, so the picture neither returns to the pool nor lands on the line twice.
    /// </summary>
    public void InitLocalPassLevels()
    {
        InitLocalPassLevelsNames();
        RebuiltMainLevels = new List<ALevel>();
        mainPassLevels = ReadLevels(mainPassLevelNames, LevelType.MainLine, RebuiltMainLevels);
    }

    /// <summary>
    /// The daily line as stored. A missing or unreadable record is left off the line, since the date it
    /// was played for cannot be rebuilt; its psdID is kept in <see cref="UnreadableDailyPsdIds"/> so the
    /// picture stays out of the pool.
    /// </summary>
    public void InitDailyLocalPassLevels()
    {
        InitDailyLocalPassLevelsNames();
        var rebuilt = new List<ALevel>();
        dailyPassLevels = ReadLevels(dailyPassLevelNames, LevelType.Daily, rebuilt);
        foreach (var l in rebuilt) dailyPassLevels.Remove(l);
        UnreadableDailyPsdIds = rebuilt.Select(l => l.psdID!).ToList();
    }

    /// <summary>Main-line levels whose record could not be read at the last <see cref="InitLocalPassLevels"/>, in line order.</summary>
    public List<ALevel> RebuiltMainLevels { get; private set; } = new();

    /// <summary>The psdIDs of daily records that could not be read at the last <see cref="InitDailyLocalPassLevels"/>.</summary>
    public List<string> UnreadableDailyPsdIds { get; private set; } = new();

    /// <summary>Writes the record of a main-line level rebuilt from the content, in place of the one that could not be read.</summary>
    public void RepairMainLocalLevelInfo(ALevel level)
    {
        var key = StorageKeyOf(level);
        if (!mainPassLevelNames.Contains(key)) return;
        LocalStoreage.SetString(key, Utility.Json.Serialize(level));
        Log.Recovery("[PlayerData] level record {0} rebuilt from the main-line database", key);
    }

    private static List<string> ReadNames(string key) =>
        ParseStored(LocalStoreage.GetString(key, ""), key, () => new List<string>());

    // Keys whose damage was already logged: the lines are read again on every database load.
    private readonly HashSet<string> _loggedUnreadable = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored records in list order. A missing or unreadable record (logged once) whose key names
    /// its psdID comes back in its place as a level holding only that psdID, also added to
    /// <paramref name="rebuilt"/>; any other is left out.
    /// </summary>
    private List<ALevel> ReadLevels(List<string> keys, LevelType type, List<ALevel> rebuilt)
    {
        var levels = new List<ALevel>(keys.Count);
        foreach (var key in keys)
        {
            var text = LocalStoreage.GetString(key, "");
            string problem;
            if (string.IsNullOrEmpty(text)) problem = "is missing";
            else
            {
                try
                {
                    var level = Utility.Json.Deserialize<ALevel>(text);
                    if (level != null)
                    {
                        levels.Add(level);
                        continue;
                    }
                    problem = "is empty";
                }
                catch (JsonException e) { problem = "could not be read: " + e.Message; }
            }
            var psdId = PsdIdOfKey(key, type);
            if (_loggedUnreadable.Add(LocalStoreage.KeyOf(key))) Log.Recovery("[PlayerData] level record {0} {1}; {2}", key, problem,
                psdId == null ? "left out" : "its place on the line is kept");
            if (psdId == null) continue;
            var placeholder = new ALevel { psdID = psdId, type = type };
            levels.Add(placeholder);
            rebuilt.Add(placeholder);
        }
        return levels;
    }

    /// <summary>The psdID a line record's key was made from ("MainLine_PSDID_10001_Pass"), or null when the key is not one.</summary>
    internal static string? PsdIdOfKey(string key, LevelType type)
    {
        var prefix = new ALevel { type = type, psdID = "" }.GetLevelName();
        const string suffix = "_Pass";
        if (!key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal)) return null;
        var id = key[prefix.Length..^suffix.Length];
        return id.Length > 0 && id.All(char.IsAsciiDigit) ? id : null;
    }

    // ---- passed levels ----

    public void AddPassPSDID(ALevel aLevel)
    {
        var name = aLevel.GetLevelName();
        if (!_passPSDIDs.Contains(name)) _passPSDIDs.Add(name);
        LocalStoreage.SetString("PASS_PSD_IDS", Utility.Json.Serialize(_passPSDIDs));
    }

    public bool IsPass(ALevel aLevel) => _passPSDIDs.Contains(aLevel.GetLevelName());

    public List<string> GetPassPSDIDs() => _passPSDIDs;

    // ---- progress markers ----

    public void UpdatePlayMaxLevel(int level, LevelType levelType)
    {
        if (levelType != LevelType.MainLine || level <= _playMaxLevel) return;
        LocalStoreage.SetInt("PLAY_MAX_LEVEL", level);
        _playMaxLevel = level;
        if (level == 1)
            ZQGameAnalytics.AddPropsEvent(GameDefine.Props.HINT_ID, "init", GetInitTimesTipsFreeCount(), GetLastPsdId(), "init");
    }

    public int GetPlayMaxLevel() => _playMaxLevel;

    public int AddPlayedCount()
    {
        _playedCount = SaturatingAdd(_playedCount, 1);
        LocalStoreage.SetInt("PLAYED_COUNT", _playedCount);
        return _playedCount;
    }

    public int GetPlayedCount() => _playedCount;

    public void SetPlayingPSDID(string? psdID, LevelType levelType)
    {
        _playingPSDID = (psdID ?? "") + "|" + ((int)levelType).ToString(CultureInfo.InvariantCulture);
        LocalStoreage.SetString("PLAYING_PSD_ID", _playingPSDID);
    }

    /// <summary>The level in play (psdID empty after a win), or null when none is recorded or the record is damaged.</summary>
    public (string psdID, LevelType type)? GetPlayingPSDID()
    {
        if (string.IsNullOrEmpty(_playingPSDID)) _playingPSDID = LocalStoreage.GetString("PLAYING_PSD_ID", "");
        var pieces = _playingPSDID.Split('|');
        if (pieces.Length < 2) return null;
        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) || !Enum.IsDefined((LevelType)type))
        {
            Log.E("[PlayerData] PLAYING_PSD_ID unreadable: '" + _playingPSDID + "'");
            return null;
        }
        return (pieces[0], (LevelType)type);
    }

    public void SetLastPsdId(string psdId) => LocalStoreage.SetString("LEVEL_LAST_PSD_ID", psdId ?? "");

    public string GetLastPsdId() => LocalStoreage.GetString("LEVEL_LAST_PSD_ID", "no_start");

    // ---- per-level counters ----

    /// <summary>Adds play seconds; -1 resets the total. The total never goes below zero.</summary>
    public void SetLevelDuration(string psdID, int addDuration)
    {
        var key = "LEVEL_DURATION_" + psdID;
        var total = addDuration == -1 ? 0 : Math.Max(0, SaturatingAdd(LocalStoreage.GetInt(key, 0), addDuration));
        LocalStoreage.SetInt(key, total);
    }

    public int GetLevelDuration(string psdID) => LocalStoreage.GetInt("LEVEL_DURATION_" + psdID, 0);

    public void AddLevelPlayCount(string psdId)
    {
        var key = "LEVEL_PLAY_COUNT_KEY_" + psdId;
        LocalStoreage.SetInt(key, SaturatingAdd(LocalStoreage.GetInt(key, 0), 1));
    }

    public int GetLevelPlayCount(string psdId) => LocalStoreage.GetInt("LEVEL_PLAY_COUNT_KEY_" + psdId, 0);

    public void AddLevelContinueDuration(string psdId, int duration)
    {
        var key = "LEVEL_CONTINUE_DURATION_KEY_" + psdId;
        LocalStoreage.SetInt(key, Math.Max(0, SaturatingAdd(LocalStoreage.GetInt(key, 0), duration)));
    }

    public int GetLevelContinueDuration(string psdId) => LocalStoreage.GetInt("LEVEL_CONTINUE_DURATION_KEY_" + psdId, 0);

    public void DeleteLevelContinueDuration(string psdId) => LocalStoreage.DeleteKey("LEVEL_CONTINUE_DURATION_KEY_" + psdId);

    // ---- daily pictures ----

    public bool IsDailyUnlock(string dataTimeStr) =>
        dataTimeStr == DateKey(Utility.Time.Now) || LocalStoreage.GetInt("DAILY_UNLOCKED_LEVELS_" + dataTimeStr, 0) == 1;

    public void SetDailyUnlock(string dataTimeStr) => LocalStoreage.SetInt("DAILY_UNLOCKED_LEVELS_" + dataTimeStr, 1);

    // ---- missed x10 claims ----

    public void RefreshDayTenFailTimes()
    {
        var stored = LocalStoreage.GetString("DAY_TEN_TIMES_FAIL", "");
        if (!string.IsNullOrEmpty(stored))
        {
            var pieces = stored.Split('-');
            var today = Utility.Time.Now;
            if (pieces.Length >= 4
                && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
                && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m)
                && int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)
                && int.TryParse(pieces[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                if (y == today.Year && m == today.Month && d == today.Day)
                {
                    _dayTenTimesFail = count;
                    return;
                }
            }
            else
            {
                Log.E("[PlayerData] DAY_TEN_TIMES_FAIL unreadable: '" + stored + "'");
            }
        }
        _dayTenTimesFail = 0;
        SetDayTenFailTimes(0);
    }

    public void SetDayTenFailTimes(int times)
    {
        var today = Utility.Time.Now;
        LocalStoreage.SetString("DAY_TEN_TIMES_FAIL",
            string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}", today.Year, today.Month, today.Day, times));
    }

    public int GetDayTenFailTimes() => _dayTenTimesFail;

    public void AddDayTenFailTimes()
    {
        _dayTenTimesFail = SaturatingAdd(_dayTenTimesFail, 1);
        SetDayTenFailTimes(_dayTenTimesFail);
    }

    public int GetTotalFailTimes() => _totalTenTimesFail;

    public void AddTotalFailTimes()
    {
        _totalTenTimesFail = SaturatingAdd(_totalTenTimesFail, 1);
        LocalStoreage.SetInt("TOTAL_TEN_TIMES_FAIL", _totalTenTimesFail);
    }

    // ---- welcome popups ----

    public void SetCloseWelcome()
    {
        _isAlreadyCloseWelcome = true;
        LocalStoreage.SetInt("ALREADY_CLOSE_WELCOME", 1);
    }

    public void SetStoryCloseWelcome()
    {
        _isAlreadyStoryCloseWelcome = true;
        LocalStoreage.SetInt("ALREADY_STORY_CLOSE_WELCOME", 1);
    }

    public void SetDailyCloseWelcome()
    {
        _isAlreadyDailyCloseWelcome = true;
        LocalStoreage.SetInt("ALREADY_DAILY_CLOSE_WELCOME", 1);
    }

    public bool GetCloseWelcome() => _isAlreadyCloseWelcome;
    public bool GetStoryCloseWelcome() => _isAlreadyStoryCloseWelcome;
    public bool GetDailyCloseWelcome() => _isAlreadyDailyCloseWelcome;
}
