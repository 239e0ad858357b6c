/*
 * Keeps the player's flags, switches and delivery overrides in memory and in the preferences
 * store. Initialize fills the fields from stored keys, so it has to run before getters such as
 * IsFirstEnterGame or IsADMute give the stored answer; the setters then change field and key
 * together. List and dictionary records go through ParseStored, which falls back to an empty
 * record, while the pass list has its own reader that rebuilds it from level data. The exit marker
 * works across two runs: CheckNormalExit reads what the last run left, then marks this one. The
 * gateway and CDN texts are parsed to JSON and override the build settings member by member.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

/// <summary>
/// What the game remembers about the player between launches. Every value lives in a field and is
/// mirrored under its own key through <see cref="LocalStoreage"/>: a change writes its key at once,
/// and <see cref="Initialize"/> reads the whole record back once at start.
/// </summary>
public sealed partial class PlayerData : Singleton<PlayerData>
{
    // ---- general ----
    private bool _isFirstEnterGame = true;
    private bool _isFirstEnterStory = true;
    private bool _isFirstEnterActivity = true;
    /// <summary>
    /// Copy of _isFirstEnterGame taken during Initialize. SetFirstEnterGame does not touch it, so
    /// it can still tell that this run began as the first one after that marker is cleared.
    /// </summary>
    private bool _isFirstEnterGameCurrentEnter = true;
    /// <summary>
    /// Timestamp of the last recorded pause; 0 counts as not loaded and makes
    /// GetPauseTimeStampDistance read the key again.
    /// </summary>
    private int _pauseTimestamp;
    private bool _isOpenDevMode;
    private int _openDebugConfig;
    private bool _isVPNUser;
    private int _adMute;
    private string _userCampaignInfo = "";
    private bool _alreadyRequestCampaign;
    /// <summary>
    /// Raw text and parsed record form a pair, here and for the CDN override below: the text is
    /// what is stored, the JObject is derived from it and null until parsed. Whoever replaces the
    /// text must also replace the record, or the getters keep answering from the old one.
    /// </summary>
    private string _gatewayConfigStr = "";
    private JObject? _gatewayConfig;
    private string _zqCDNConfigStr = "";
    private JObject? _zqCDNConfig;

    /// <summary>Reads the record in its fixed order; later steps use what earlier ones read.</summary>
    public void Initialize()
    {
        SetFirstEnterGameTimestamp(false);
        // Has to be read before ReadPassList below, which uses it as the limit when it rebuilds
        // the main line passes.
        _playMaxLevel = LocalStoreage.GetInt("PLAY_MAX_LEVEL", 0);
        _tipsCount = LocalStoreage.GetInt("TIPS_COUNT", 0);
        // The default here is 1, unlike the flags around it, so a missing key means the first
        // purchase is still to come.
        _isFirstIAP = LocalStoreage.GetInt("IS_FIRST_IAP", 1) == 1;
        _isRemovedAds = LocalStoreage.GetInt("IS_REMOVED_ADS", 0) == 1;
        _playingPSDID = LocalStoreage.GetString("PLAYING_PSD_ID", "");
        _gatewayConfigStr = LocalStoreage.GetString("GATEWAY_CONFIG", "");
        _zqCDNConfigStr = LocalStoreage.GetString("CUSTOM_ZQ_CDN_CONFIG", "");
        // The three first-visit keys store "visited", the opposite of their fields: a missing key
        // reads as 0 and gives true, and the setters write 1, which gives false at the next start.
        _isFirstEnterGame = LocalStoreage.GetInt("FIRST_ENTER_GAME", 0) == 0;
        _isFirstEnterStory = LocalStoreage.GetInt("FIRST_ENTER_STORY", 0) == 0;
        _isFirstEnterActivity = LocalStoreage.GetInt("FIRST_ENTER_ACTIVITY", 0) == 0;
        _isVPNUser = LocalStoreage.GetInt("IS_VPN_USER", 0) == 1;
        SetPropsVersionMaxLevel();
        _regroupCount = LocalStoreage.GetInt("REGROUP_COUNT", 0);
        _magicCount = LocalStoreage.GetInt("MAGIC_COUNT", 0);
        _regroupUnlock = LocalStoreage.GetInt("REGROUP_UNLOCK", 0);
        _magicUnlock = LocalStoreage.GetInt("MAGIC_UNLOCK", 0);
        _regroupGuideComplete = LocalStoreage.GetInt("REGROUP_GUIDE_COMPLETE", 0);
        _magicGuideComplete = LocalStoreage.GetInt("MAGIC_GUIDE_COMPLETE", 0);
        _magicGuideCompleteStep2 = LocalStoreage.GetInt("MAGIC_GUIDE_COMPLETE_STEP2", 0);
        Features.Activity.Instance.InitUnlock();
        StoryHelper.InitUnlock();
        // Must follow the read of FIRST_ENTER_GAME above, since it copies that result for the rest
        // of the run.
        _isFirstEnterGameCurrentEnter = _isFirstEnterGame;
        // With no stored pause the current time is used, so the distance counts from this start
        // instead of from zero.
        _pauseTimestamp = LocalStoreage.GetInt("PAUSE_GAME_TIMESTAMP_INT", Utility.Time.GetTimestamp());
        _isOpenDevMode = LocalStoreage.GetInt("IS_OPEN_DEV_MODE", 0) == 1;
        if (_isOpenDevMode) SdkLog.Level = SdkLog.LogLevel.Max;
        _openDebugConfig = LocalStoreage.GetInt("IS_OPEN_DEBUG_CONFIG_NUM", 0);
        _playedCount = LocalStoreage.GetInt("PLAYED_COUNT", 0);
        _iapCoinCount = LocalStoreage.GetInt("IAP_COIN_COUNT", 0);
        _noIapCoinCount = LocalStoreage.GetInt("NO_IAP_COIN_COUNT", 0);
        _unlockedStoryCount = LocalStoreage.GetInt("UNLOCKED_STORY_COUNT", 0);

        var pass = LocalStoreage.GetString("PASS_PSD_IDS", "");
        _adMute = LocalStoreage.GetInt("GAME_AD_MUTE", 0);
        _psdId2UsedFreeCount.Clear();
        _passPSDIDs = ReadPassList(pass);

        _usedInitTimes = LocalStoreage.GetInt("USED_INIT_TIMES_TIPS_COUNT", 0);
        _usedMagicInitTimes = LocalStoreage.GetInt("USED_INIT_TIMES_MAGIC_COUNT", 0);
        _usedRegroupInitTimes = LocalStoreage.GetInt("USED_INIT_TIMES_REGROUP_COUNT", 0);
        RefreshDayTenFailTimes();
        _totalTenTimesFail = LocalStoreage.GetInt("TOTAL_TEN_TIMES_FAIL", 0);
        _isAlreadyCloseWelcome = LocalStoreage.GetInt("ALREADY_CLOSE_WELCOME", 0) == 1;
        _isAlreadyStoryCloseWelcome = LocalStoreage.GetInt("ALREADY_STORY_CLOSE_WELCOME", 0) == 1;
        _isAlreadyDailyCloseWelcome = LocalStoreage.GetInt("ALREADY_DAILY_CLOSE_WELCOME", 0) == 1;
        _userCampaignInfo = LocalStoreage.GetString("USER_CAMPAIGN_INFO", "");
        _alreadyRequestCampaign = LocalStoreage.GetInt("ALREADY_REQUEST_CAMPAIGN", 0) == 1;

        // The starting amount is serialized as the default, so a missing key passes through the
        // same Deserialize call as a stored balance.
        UserCoins = EInt.Deserialize(LocalStoreage.GetString("USER_COINS", _initCoinCount.Serialize()), "USER_COINS");
        UserStars = EInt.Deserialize(LocalStoreage.GetString("USER_STARS", _initStarCount.Serialize()), "USER_STARS");

        // Each record gets a factory instead of a ready object, so an empty list or dictionary is
        // created only when it is needed and is not shared between fields.
        _playedStoryPSDIDs = ParseStored(LocalStoreage.GetString("PLAYED_STORY_PSD_IDS", ""), "PLAYED_STORY_PSD_IDS", () => new List<string>());
        _playedActivityPSDIDs = ParseStored(LocalStoreage.GetString("PLAYED_ACTIVITY_PSD_IDS", ""), "PLAYED_ACTIVITY_PSD_IDS", () => new Dictionary<string, List<string>>());
        _playedMainActivityPSDIDs = ParseStored(LocalStoreage.GetString("PLAYED_MAIN_ACTIVITY_PSD_IDS", ""), "PLAYED_MAIN_ACTIVITY_PSD_IDS", () => new List<string>());
        _alreadyGuideDic = ParseStored(LocalStoreage.GetString("ALREADY_GUIDE_LIST", ""), "ALREADY_GUIDE_LIST", () => new Dictionary<string, string>());
        InitRateLocalData();
    }

    /// <summary>
    /// The stored list of passed levels. One that cannot be read is rebuilt from what else records a
    /// pass (the main line up to the highest level won, and every daily record marked passed) and
    /// stored again, so the next win does not write over every earlier pass with a list of one.
    /// </summary>
    private List<string> ReadPassList(string text)
    {
        // No text means nothing was passed yet, so a new player gets an empty list without a
        // rebuild or a log entry.
        if (string.IsNullOrEmpty(text)) return new List<string>();
        try
        {
            // Text that parses to null, such as the JSON literal null, does not match this pattern
            // and falls through to the rebuild just as unreadable text does.
            if (Utility.Json.Deserialize<List<string>>(text) is { } stored) return stored;
        }
        catch (JsonException e)
        {
            Log.Recovery("[PlayerData] PASS_PSD_IDS could not be read ({0}); rebuilt from the level lines", e.Message);
        }
        var rebuilt = new List<string>();
        var main = ReadLevels(ReadNames(MAIN_LOCAL_LEVELS_KEY), LevelType.MainLine, new List<ALevel>());
        // Takes levels by position, bounded by both the list and the highest level won: with
        // _playMaxLevel 3 and ten levels read, indexes 0 to 2 are added; with only two levels
        // read, both are.
        for (var i = 0; i < main.Count && i < _playMaxLevel; i++)
        {
            main[i].type = LevelType.MainLine;
            rebuilt.Add(main[i].GetLevelName());
        }
        foreach (var daily in ReadLevels(ReadNames(DAILY_LOCAL_LEVELS_KEY), LevelType.Daily, new List<ALevel>()))
            if (daily.pass) rebuilt.Add(daily.GetLevelName());
        // A name found more than once, in one source or across both, is kept once; the comparison
        // is exact and case-sensitive.
        rebuilt = rebuilt.Distinct(StringComparer.Ordinal).ToList();
        // Written back at once, so the next start reads a valid list and does not have to rebuild
        // it.
        LocalStoreage.SetString("PASS_PSD_IDS", Utility.Json.Serialize(rebuilt));
        Log.Recovery("[PlayerData] PASS_PSD_IDS rebuilt with {0} passed level(s)", rebuilt.Count);
        return rebuilt;
    }

    /// <summary>
    /// A stored JSON text as a record; empty text or a text that does not parse (logged with its trace)
    /// gives a new empty one. The stored text stays until the next write replaces it.
    /// </summary>
    private static T ParseStored<T>(string text, string key, Func<T> empty) where T : class
    {
        if (string.IsNullOrEmpty(text)) return empty();
        try
        {
            // The JSON literal null parses without an exception but yields no object, so it is
            // turned into an empty record too; callers can rely on a non-null result.
            return Utility.Json.Deserialize<T>(text) ?? empty();
        }
        catch (JsonException e)
        {
            Log.E("[PlayerData] " + key + " could not be read: " + e);
            return empty();
        }
    }

    /// <summary>
    /// Stored form of a switch; the matching reads in Initialize compare with 1, so any other
    /// number reads as false.
    /// </summary>
    private static int Flag(bool value) => value ? 1 : 0;

    /// <summary>
    /// Culture-independent digits, matching the invariant parse in GetFirstEnterGameTimestamp.
    /// </summary>
    private static string Now() => Utility.Time.Timestamp.ToString(CultureInfo.InvariantCulture);

    // ---- first-visit markers ----

    public bool IsFirstEnterGame() => _isFirstEnterGame;

    public void SetFirstEnterGame()
    {
        _isFirstEnterGame = false;
        LocalStoreage.SetInt("FIRST_ENTER_GAME", 1);
    }

    public bool IsFirstEnterGameCurrentEnter() => _isFirstEnterGameCurrentEnter;

    public bool IsFirstEnterStory() => _isFirstEnterStory;

    public void SetFirstEnterStory()
    {
        _isFirstEnterStory = false;
        LocalStoreage.SetInt("FIRST_ENTER_STORY", 1);
    }

    public bool IsFirstEnterActivity() => _isFirstEnterActivity;

    public void SetFirstEnterActivity()
    {
        _isFirstEnterActivity = false;
        LocalStoreage.SetInt("FIRST_ENTER_ACTIVITY", 1);
    }

    /// <summary>Stores the first start's time unless one is stored; <paramref name="onlySet"/> changes nothing.</summary>
    public void SetFirstEnterGameTimestamp(bool onlySet)
    {
        // Any non-empty text counts as stored, even an unreadable one, so repeated starts do not
        // move the time. Replacing unreadable text is left to GetFirstEnterGameTimestamp.
        if (!string.IsNullOrEmpty(LocalStoreage.GetString("FIRST_ENTER_GAME_TIMESTAMP", ""))) return;
        LocalStoreage.SetString("FIRST_ENTER_GAME_TIMESTAMP", Now());
    }

    /// <summary>The first start's Unix seconds; a missing or unreadable value is replaced by now.</summary>
    public long GetFirstEnterGameTimestamp()
    {
        var stored = LocalStoreage.GetString("FIRST_ENTER_GAME_TIMESTAMP", "");
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) return seconds;
        // Only damaged text is logged; a missing value is filled in silently. Either way the new
        // time is stored, so later calls return the same number.
        if (stored.Length > 0) Log.E("[PlayerData] FIRST_ENTER_GAME_TIMESTAMP unreadable: '" + stored + "', starting again from now");
        var now = Utility.Time.Timestamp;
        LocalStoreage.SetString("FIRST_ENTER_GAME_TIMESTAMP", now.ToString(CultureInfo.InvariantCulture));
        return now;
    }

    public void SetPauseTimeStamp()
    {
        _pauseTimestamp = Utility.Time.GetTimestamp();
        LocalStoreage.SetInt("PAUSE_GAME_TIMESTAMP_INT", _pauseTimestamp);
    }

    public int GetPauseTimeStampDistance()
    {
        var now = Utility.Time.GetTimestamp();
        // If the key is missing as well, the default makes the pause equal to now and the distance
        // comes out as 0.
        if (_pauseTimestamp == 0) _pauseTimestamp = LocalStoreage.GetInt("PAUSE_GAME_TIMESTAMP_INT", now);
        // Subtracts as long because the difference of two int values can exceed int: 2,000,000,000
        // minus -2,000,000,000 is 4,000,000,000. ToStoredForm then brings the result back to the
        // form the timestamps are kept in.
        return Utility.Time.ToStoredForm((long)now - _pauseTimestamp);
    }

    /// <summary>Reports an abnormal end of the previous run, then marks this run as running.</summary>
    public void CheckNormalExit()
    {
        // Opens the gate for PlayerDataLifecycle, which leaves the marker alone on pause and quit
        // until this is true.
        NormalExitChecked = true;
        // 0 means ended normally and is also what a first launch sees. For example, launch one
        // reads 0, reports nothing and writes 1; if it is killed, launch two reads 1 and sends the
        // event. The read must therefore come before SetNormalExit(false), which overwrites the
        // evidence.
        var value = LocalStoreage.GetInt("IS_NORMAL_EXIT", 0);
        Log.I("isNormalExit = {0}", value == 0 ? "True" : "False");
        if (value != 0) TuvoSDK.LogEvent(GameDefine.Analytics.IS_EXCEPTION_EXIT, null);
        SetNormalExit(false);
    }

    /// <summary>True once this run's exit check has read what the previous run left.</summary>
    public bool NormalExitChecked { get; private set; }

    /// <summary>
    /// The stored number is inverted against the parameter: 0 for a normal end, 1 while running, so
    /// a process that dies without a further call leaves 1 behind.
    /// </summary>
    public void SetNormalExit(bool isNormalExit) => LocalStoreage.SetInt("IS_NORMAL_EXIT", isNormalExit ? 0 : 1);

    // ---- switches ----

    public void SetIsOpenDevMode(bool value)
    {
        // Records the choice only; Initialize is where the stored flag raises the SDK log level.
        _isOpenDevMode = value;
        LocalStoreage.SetInt("IS_OPEN_DEV_MODE", Flag(value));
    }

    public bool GetIsOpenDevMode() => _isOpenDevMode;

    public void SetIsOpenDebugConfig(int value)
    {
        _openDebugConfig = value;
        LocalStoreage.SetInt("IS_OPEN_DEBUG_CONFIG_NUM", value);
    }

    public int GetIsOpenDebugConfig() => _openDebugConfig;

    /// <summary>Wipes the whole store but keeps developer mode and the debug configuration number.</summary>
    public void ClearAllLevelData()
    {
        var devMode = _isOpenDevMode;
        var debugConfig = _openDebugConfig;
        // Removes every key, including the two just copied, which is why both setters run
        // afterwards to write them again. Other fields in memory are not reset here.
        LocalStoreage.DeleteAll();
        SetIsOpenDevMode(devMode);
        SetIsOpenDebugConfig(debugConfig);
    }

    /// <summary>Deletes the contents of the level-archive and the bundle cache folders.</summary>
    public void DeleteLevelProgress()
    {
        // Without a cache root there is no cache folder to resolve, so nothing is deleted.
        if (PathTools.CacheRoot.Length == 0) return;
        // The probe names are not files to delete: GetSavePath picks a folder by extension, and
        // only the directory part of its answer is used.
        foreach (var probe in new[] { "a.pg", "a.ab" })
        {
            var folder = Path.GetDirectoryName(PathTools.GetSavePath(probe, ""));
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                // Loose files go first, then subfolders with their contents; the folder itself
                // stays. A failure skips what is left of this folder, and the loop still goes on
                // to the next one.
                foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
                foreach (var dir in Directory.GetDirectories(folder)) Directory.Delete(dir, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.E("[PlayerData] DeleteLevelProgress: " + e.Message);
            }
        }
    }

    public bool IsVpnUser()
    {
        // A positive result sticks: once found and stored, the helper is not asked again, in later
        // runs either, unless SetVpnUser(false) clears it. A negative result is not stored, so the
        // next call checks again.
        if (_isVPNUser) return true;
        var found = VPNHelper.IsVPNOrProxy();
        if (!found) return false;
        _isVPNUser = true;
        TuvoSDK.SetUserProperty(GameDefine.Analytics.IS_VPN_USER, "true");
        SetVpnUser(true);
        return true;
    }

    public void SetVpnUser(bool value)
    {
        _isVPNUser = value;
        LocalStoreage.SetInt("IS_VPN_USER", Flag(value));
    }

    public bool IsADMute() => _adMute == 1;

    public void SetADMute(int val)
    {
        // Only 0 and 1 are accepted; another value is logged and leaves field, key and SDK as they
        // were.
        if (val is not (0 or 1))
        {
            Log.E("Mute配置错误");
            return;
        }
        // An unchanged value ends here, with no write and no SDK call.
        if (val == _adMute) return;
        LocalStoreage.SetInt("GAME_AD_MUTE", val);
        _adMute = val;
        TuvoSDK.SetAdsMuted(val == 1);
    }

    public void SetUserCampaignInfo(string campaignName)
    {
        _userCampaignInfo = campaignName ?? "";
        LocalStoreage.SetString("USER_CAMPAIGN_INFO", _userCampaignInfo);
    }

    public string GetUserCampaignInfo() => _userCampaignInfo;

    public void SetAlreadyRequestCampaign()
    {
        _alreadyRequestCampaign = true;
        LocalStoreage.SetInt("ALREADY_REQUEST_CAMPAIGN", 1);
    }

    public bool IsAlreadyRequestCampaign() => _alreadyRequestCampaign;

    /// <summary>
    /// No field mirrors this value: it is written to and read from the store directly, with null
    /// stored as empty text.
    /// </summary>
    public void SetUserADStrategy(string strategy) => LocalStoreage.SetString("USER_AD_STRATEGY_KEY", strategy ?? "");

    public string GetUserADStrategy() => LocalStoreage.GetString("USER_AD_STRATEGY_KEY", "");

    // ---- content delivery overrides ----

    public void SetGatewayConfig(string config)
    {
        // Null or empty text removes the override: ParseRecord returns null for it, and the
        // getters fall back to the build settings.
        _gatewayConfigStr = config ?? "";
        LocalStoreage.SetString("GATEWAY_CONFIG", _gatewayConfigStr);
        LocalStoreage.Save();
        // Cleared before parsing because ParseRecord catches only JSON errors; if anything else is
        // thrown, the old record is not left paired with the new text.
        _gatewayConfig = null;
        _gatewayConfig = ParseRecord(_gatewayConfigStr, "GATEWAY_CONFIG");
    }

    public void SeZQCDNConfig(string config)
    {
        _zqCDNConfigStr = config ?? "";
        LocalStoreage.SetString("CUSTOM_ZQ_CDN_CONFIG", _zqCDNConfigStr);
        LocalStoreage.Save();
        _zqCDNConfig = null;
        _zqCDNConfig = ParseRecord(_zqCDNConfigStr, "CUSTOM_ZQ_CDN_CONFIG");
    }

    /// <summary>The stored gateway record's members, parsed once; null when none (or unreadable) is stored.</summary>
    public JObject? GetGatewayConfigValues() => _gatewayConfig ??= ParseRecord(_gatewayConfigStr, "GATEWAY_CONFIG");

    /// <summary>The stored CDN override's members, parsed once; null when none (or unreadable) is stored.</summary>
    public JObject? GetZQCDNConfigValues() => _zqCDNConfig ??= ParseRecord(_zqCDNConfigStr, "CUSTOM_ZQ_CDN_CONFIG");

    /// <summary>
    /// These two return the text exactly as held, even when it does not parse; the parsed members
    /// come from the methods above.
    /// </summary>
    public string GetGatewayConfigText() => _gatewayConfigStr;
    public string GetZQCDNConfigText() => _zqCDNConfigStr;

    private static JObject? ParseRecord(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            // The text must be a JSON object; valid JSON of another kind, such as an array, throws
            // here and is handled as unreadable.
            return JObject.Parse(text);
        }
        catch (JsonException e)
        {
            // Treated as "no record stored": the build settings answer until a readable record arrives.
            Log.E("[PlayerData] " + key + " could not be read: " + e.Message);
            return null;
        }
    }

    public string GetMainLineDBGeneration() => Generation("mainline_db_generation_v2", Game.Settings.MainLineDBGeneration);
    public string GetStoryDBGeneration() => Generation("story_db_generation", Game.Settings.StoryDBGeneration);
    public string GetActivityDBGeneration() => Generation("activity_db_generation", Game.Settings.ActivityDBGeneration);
    public string GetLanguageDBGeneration() => Generation("language_db_generation", Game.Settings.LanguageDBGeneration);
    public string GetMissionDBGeneration() => Generation("weektask_db_generation", Game.Settings.WeekTaskDBGeneration);

    /// <summary>The member of the stored record, whatever it holds (the empty text too); the build setting without one.</summary>
    private string Generation(string member, string buildSetting)
    {
        var record = GetGatewayConfigValues();
        // Member names match case-sensitively. With a build setting of "5", a record holding 7
        // gives "7", one holding null gives the empty text, and one without the member gives "5".
        if (record == null || !record.TryGetValue(member, out var token)) return buildSetting;
        return token.Type == JTokenType.Null ? "" : token.ToString();
    }

    /// <summary>
    /// Follows the same rule as Generation but reads the CDN record; a missing build address
    /// becomes empty text, so the result is not null.
    /// </summary>
    public string GetCDN()
    {
        var record = GetZQCDNConfigValues();
        if (record == null || !record.TryGetValue("cdn", out var token)) return Game.Settings.DownloadURL ?? "";
        return token.Type == JTokenType.Null ? "" : token.ToString();
    }
}
