/*
 * Turns moments of play into analytics events and passes them to TuvoSDK's logging calls. Coin,
 * star and prop changes end in Earn or Spend together with a balance; where that is read from the
 * player data, it is read at the moment of the call, so whether the caller changes the save before
 * or after logging decides which balance is reported. Level events are built as parameter
 * dictionaries, while drag events and the numbered success events must first pass limits from the
 * remote configuration or the settings. AppServicesHelper stands apart and supplies the A/B-test
 * id.
 */
using System.Globalization;
using PuzzleGame.App;

namespace PuzzleGame.Sdk;

/// <summary>
/// The game's own analytics layer: names the game's events, fills their parameters from the save data
/// and decides which are sent.
/// </summary>
public static class ZQGameAnalytics
{
    /// <summary>
    /// Values for the source argument of AddCoinEvent, sent as the event's category, so changing a
    /// text changes what reports group by.
    /// </summary>
    public static class AddCoinSources
    {
        public const string Iap = "iap";
        public const string MainLineRewardBase = "mainline_reward_base";
        public const string MainLineRewardAD = "mainline_reward_ad";
        public const string DailyRewardBase = "daily_reward_base";
        public const string DailyRewardAD = "daily_reward_ad";
        public const string MissionReward = "mission_reward";
    }

    /// <summary>
    /// The spending side, for ConsumeCoinEvent; store and game-view purchases have separate texts
    /// so that reports can tell where a prop was bought.
    /// </summary>
    public static class ConsumeCoinSources
    {
        public const string UnlockStory = "unlock_story";
        public const string BuyHintStore = "buy_hint_store";
        public const string BuyHintGameView = "buy_hint_game_view";
        public const string BuyMagicStore = "buy_magic_store";
        public const string BuyMagicGameView = "buy_magic_game_view";
        public const string BuyRegroupStore = "buy_regroup_store";
        public const string BuyRegroupGameView = "buy_regroup_game_view";
        public const string UnlockActivityLevel = "unlock_activity_level";
    }

    /// <summary>
    /// Asks for the instance at each use instead of holding it, so a replaced player object is
    /// picked up.
    /// </summary>
    private static PuzzleGame.Data.PlayerData Player => PuzzleGame.Data.PlayerData.Instance;

    /// <summary>"game_play_config": (enable_drag_event, drag_event_level).</summary>
    private static (bool Enabled, int MaxLevel) DragEventConfig()
    {
        // Looked up on each call, so a changed remote value counts from the next event. Without
        // one, the defaults of a new GamePlayConfig decide.
        var c = TuvoSDKExtensions.GetRemoteConfig<PuzzleGame.Play.GamePlayConfig>("game_play_config") ?? new PuzzleGame.Play.GamePlayConfig();
        return (c.enable_drag_event, c.drag_event_level);
    }

    /// <summary>
    /// The source given by callers arrives here as the category; the last two SDK arguments are the
    /// same for all earn events.
    /// </summary>
    private static void Earn(string currency, int value, int balance, string category, string itemName, string levelName) =>
        TuvoSDK.LogEarnVirtualCurrency(currency, value, balance, category, itemName, levelName, "", null);

    private static void Spend(string currency, int value, int balance, string category, string itemName, string levelName) =>
        TuvoSDK.LogSpendVirtualCurrency(currency, value, balance, category, itemName, levelName, "", null);

    /// <summary>
    /// The level name is the player's last psd id, since the caller passes no level of its own.
    /// </summary>
    public static void AddCoinEvent(string source, int value, string productId) =>
        Earn("coin", value, Player.UserCoins.Value, source, "", Player.GetLastPsdId());

    /// <summary>
    /// Uses the given psdID as level name and falls back to the player's last one when it is null
    /// or empty.
    /// </summary>
    public static void ConsumeCoinEvent(string source, int value, string? psdID) =>
        Spend("coin", value, Player.UserCoins.Value, source, "", string.IsNullOrEmpty(psdID) ? Player.GetLastPsdId() : psdID);

    public static void AddStarEvent(string source, int value, string productId) =>
        Earn("star", value, Player.UserStars.Value, source, "", Player.GetLastPsdId());

    public static void ConsumeStarEvent(string source, int value) =>
        Spend("star", value, Player.UserStars.Value, source, "", Player.GetLastPsdId());

    /// <summary>
    /// The parameter order differs from Earn: category comes before balance and levelName before
    /// itemName. The last two are both strings, so the compiler will not notice a swap.
    /// </summary>
    public static void EarnVirtualCurrencyCustom(string currency, int value, string category, int balance, string levelName, string itemName) =>
        Earn(currency, value, balance, category, itemName, levelName);

    public static void SpendVirtualCurrencyCustom(string currency, int value, string category, int balance, string levelName, string itemName) =>
        Spend(currency, value, balance, category, itemName, levelName);

    /// <summary>
    /// The balance is the number of hints the player holds at this moment, and psdID is sent as the
    /// level name. The magic and regroup methods work alike with their own prop id.
    /// </summary>
    public static void AddHintEvent(string source, int value, string psdID, string itemName) =>
        EarnVirtualCurrencyCustom("hint", value, source, Player.GetPropsCount(GameDefine.Props.HINT_ID), psdID, itemName);

    public static void AddMagicEvent(string source, int value, string psdID, string itemName) =>
        EarnVirtualCurrencyCustom("magic", value, source, Player.GetPropsCount(GameDefine.Props.MAGIC_ID), psdID, itemName);

    public static void AddRegroupEvent(string source, int value, string psdID, string itemName) =>
        EarnVirtualCurrencyCustom("regroup", value, source, Player.GetPropsCount(GameDefine.Props.REGROUP_ID), psdID, itemName);

    public static void ConsumeHintEvent(string source, int value, string psdID, string itemName) =>
        SpendVirtualCurrencyCustom("hint", value, source, Player.GetPropsCount(GameDefine.Props.HINT_ID), psdID, itemName);

    public static void ConsumeMagicEvent(string source, int value, string psdID, string itemName) =>
        SpendVirtualCurrencyCustom("magic", value, source, Player.GetPropsCount(GameDefine.Props.MAGIC_ID), psdID, itemName);

    public static void ConsumeRegroupEvent(string source, int value, string psdID, string itemName) =>
        SpendVirtualCurrencyCustom("regroup", value, source, Player.GetPropsCount(GameDefine.Props.REGROUP_ID), psdID, itemName);

    public static void AddPropsEvent(string propId, string source, int value, string psdID, string itemName)
    {
        // Routes by prop id to the method that knows the currency name and the count to report.
        // Another id sends nothing and raises no error, so a new prop needs a case here and in
        // ConsumePropsEvent.
        switch (propId)
        {
            case GameDefine.Props.HINT_ID: AddHintEvent(source, value, psdID, itemName); break;
            case GameDefine.Props.MAGIC_ID: AddMagicEvent(source, value, psdID, itemName); break;
            case GameDefine.Props.REGROUP_ID: AddRegroupEvent(source, value, psdID, itemName); break;
        }
    }

    public static void ConsumePropsEvent(string propId, int value, string psdID, string itemName)
    {
        // The source is fixed to "level", so use the Consume methods directly for props spent
        // elsewhere.
        switch (propId)
        {
            case GameDefine.Props.HINT_ID: ConsumeHintEvent("level", value, psdID, itemName); break;
            case GameDefine.Props.MAGIC_ID: ConsumeMagicEvent("level", value, psdID, itemName); break;
            case GameDefine.Props.REGROUP_ID: ConsumeRegroupEvent("level", value, psdID, itemName); break;
        }
    }

    public static void LevelStart(string category, string itemId, string levelName, int level, bool isReplay, bool isContinue, int playCount)
    {
        // Continuing takes precedence: with both flags set the type is "continue", not "replay".
        var startType = isContinue ? "continue" : isReplay ? "replay" : "play";
        TuvoSDK.LogEvent("level_start", new Dictionary<string, object>
        {
            ["level"] = level, ["level_name"] = levelName ?? "", ["item_category"] = category ?? "", ["start_type"] = startType,
            ["play_count"] = playCount, ["item_id"] = itemId ?? "",
        });
    }

    public static void LevelEnd(string category, string itemId, string levelName, int level, bool exit, int duration, int step, bool isReplay,
        int levelDuration, bool isVpnUser)
    {
        // Sent for every ending, whether exit or success. Null texts become "", and replay goes
        // out as the text "true" or "false" rather than a bool.
        TuvoSDK.LogEvent("level_end", new Dictionary<string, object>
        {
            ["level"] = level, ["level_name"] = levelName ?? "", ["item_category"] = category ?? "", ["result"] = exit ? "exit" : "success",
            ["duration"] = duration, ["level_duration"] = levelDuration, ["revive"] = 0, ["item_id"] = itemId ?? "",
            ["replay"] = isReplay ? "true" : "false", ["step"] = step,
        });
        // The numbered success event below is only for completed levels of players not marked as
        // VPN users.
        if (exit || isVpnUser) return;
        var played = Player.GetPlayedCount();
        // The limit is inclusive: with levelEndSuccessNum at 5, a played count of 5 sends
        // level_end_success_5 and 6 sends nothing. As the count is part of the event name, this
        // also bounds how many names can arise.
        if (played > TuvoSettings.Instance.AnalyticsSetting.levelEndSuccessNum) return;
        // Here "level" carries the played count, not the level argument used in level_end.
        TuvoSDK.LogEvent("level_end_success_" + played.ToString(CultureInfo.InvariantCulture),
            new Dictionary<string, object> { ["level"] = played }, null, (int)EventPriority.Emergence);
    }

    public const int ExceptionTextLimit = 200;

    public static void LevelStartException(string? psdID, string? exception)
    {
        var text = exception ?? "is_null";
        // A text of 250 characters is cut to its first 200; one of exactly 200 goes out whole.
        if (text.Length > ExceptionTextLimit) text = text[..ExceptionTextLimit];
        // Only a null psdID becomes "-999"; an empty one is sent as it is.
        TuvoSDK.LogEvent("level_start_exception", new Dictionary<string, object> { ["psdID"] = psdID ?? "-999", ["exception"] = text });
    }

    /// <summary>
    /// The three drag events differ only in name; DragEvent applies the same filter to each.
    /// </summary>
    public static void StartDragEvent(ALevel? level, int num) => DragEvent("patch_drag_start", level, num);
    public static void DragFailEvent(ALevel? level, int num) => DragEvent("patch_drag_fail", level, num);
    public static void DragSuccessEvent(ALevel? level, int num) => DragEvent("patch_drag_success", level, num);

    /// <summary>Whether drag events are sent for a level: main-line only, switched on remotely, up to a level number.</summary>
    public static bool DragEventsFor(LevelType type, int levelNumber)
    {
        // Tested first, so other level types do not cause a remote configuration lookup.
        if (type != LevelType.MainLine) return false;
        var (enabled, maxLevel) = DragEventConfig();
        // The highest level is included: with a limit of 10, level 10 sends drag events and level
        // 11 does not.
        return enabled && levelNumber <= maxLevel;
    }

    private static void DragEvent(string name, ALevel? level, int num)
    {
        // A missing level is dropped silently, before its type and number are read for the filter.
        if (level == null || !DragEventsFor(level.type, level.level)) return;
        // The type can be the fixed "mainline" because the filter lets no other type through. The
        // level number goes out as text here, unlike in level_start and level_end.
        TuvoSDK.LogEvent(name, new Dictionary<string, object>
        {
            ["level"] = level.level.ToString(CultureInfo.InvariantCulture), ["level_type"] = "mainline", ["psdid"] = level.psdID ?? "", ["num"] = num,
        });
    }
}

/// <summary>The A/B-test id of the debug panel: the app-services installation token.</summary>
public static class AppServicesHelper
{
    private static readonly Engine.Scene.WorldLocal<string?> __abTestID = new(() => default!, writableOutsideAWorld: true);
    public static string? abTestID { get => __abTestID.Value; set => __abTestID.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<Task<string>>?> __InstallationToken = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Asks the installations service for a token; the desktop answers the installation id.</summary>
    public static Func<Task<string>>? InstallationToken { get => __InstallationToken.Value; set => __InstallationToken.Value = value; }

    /// <summary>
    /// Answers at once and without a request; null until something sets abTestID.
    /// </summary>
    public static string? GetCachedABTestID() => abTestID;

    public static async Task<string> GetABTestID()
    {
        // An id already set wins and skips the request. A fetched token is returned without being
        // put into abTestID, so a caller that wants it cached must assign it.
        if (!string.IsNullOrEmpty(abTestID)) return abTestID;
        SdkLog.E(string.Format(CultureInfo.InvariantCulture, "获取前 线程id: {0}", Environment.CurrentManagedThreadId));
        // Without a token source this uses the stored installation id, which may be "". The await
        // can resume on another thread, and the log lines around it show the thread id before and
        // after.
        var token = InstallationToken != null ? await InstallationToken() : VRXConfig.FIREBASE_ID;
        SdkLog.E(string.Format(CultureInfo.InvariantCulture, "获取后 线程id: {0}", Environment.CurrentManagedThreadId));
        // A token source may answer null, which callers receive as "".
        return token ?? "";
    }
}
