/*
 * Holds the player's coins, stars, props, purchase flags and tutorial progress. A typical change
 * clamps the new value, updates the field, writes it to the local store and dispatches an event
 * for listeners. Free and paid uses of a prop are counted apart: the free remainder is an
 * allowance minus a used counter, and the totals add the paid count to it. The tutorial checks
 * measure progress from a baseline level, so SetPropsVersionMaxLevel has to run after
 * _playMaxLevel is loaded and before those checks.
 */
using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

/// <summary>The coins and stars a won level pays.</summary>
[Serializable]
public class DropItem
{
    public int coinCount;
    public int starCount;

    public bool HasReward() => coinCount > 0 || starCount > 0;
}

public sealed partial class PlayerData
{
    private const int IncreaseQueueLength = 2;

    private readonly EInt _initCoinCount = new();
    private readonly EInt _initStarCount = new();
    /// <summary>
    /// Null until a balance is first assigned; until then the getter answers with the initial
    /// count, and the first assignment through the property queues no increase.
    /// </summary>
    private EInt? _userCoins;
    private EInt? _userStars;
    private readonly List<int> _addQueue = new();
    private readonly List<int> _addStarQueue = new();
    /// <summary>
    /// Running totals of coins by origin, kept for reporting; the balance is not computed from
    /// them, and spending does not lower them.
    /// </summary>
    private int _iapCoinCount;
    private int _noIapCoinCount;
    private bool _isFirstIAP = true;
    private bool _isRemovedAds;
    private int _tipsCount;
    private int _magicCount;
    private int _regroupCount;
    private int _usedInitTimes;
    private int _usedMagicInitTimes;
    private int _usedRegroupInitTimes;
    /// <summary>
    /// Filled on demand by GetUsedFreeCount, one entry for each level asked about.
    /// </summary>
    private readonly Dictionary<string, int> _psdId2UsedFreeCount = new(StringComparer.Ordinal);
    private int _magicUnlock;
    private int _regroupUnlock;
    private int _magicGuideComplete;
    private int _magicGuideCompleteStep2;
    private int _regroupGuideComplete;
    private int _propsVersionMaxLevel;
    /// <summary>
    /// Maps a level's psdId to the id of the prop whose tutorial was recorded there.
    /// </summary>
    private Dictionary<string, string> _alreadyGuideDic = new(StringComparer.Ordinal);

    // ---- coins and stars ----

    /// <summary>
    /// The coin balance. A write queues an increase (the last two are kept), announces the change,
    /// stores the balance and reports it once the services SDK has started. A balance never goes
    /// below zero: a decrement past it stops at 0.
    /// </summary>
    public EInt UserCoins
    {
        get => _userCoins ?? _initCoinCount;
        set
        {
            var next = NotNegative(value, "coins");
            // Compared before the field is replaced, so the difference can be taken: 100 to 130
            // queues 30, while 130 to 90 queues nothing.
            if (_userCoins != null && next.Value > _userCoins.Value) Enqueue(_addQueue, next.Value - _userCoins.Value);
            _userCoins = next;
            // Listeners already read the new balance here, but the stored text is still the old
            // one until the next line.
            EventManager.Dispatch(GameDefine.Event.USER_COIN_CHANGE);
            LocalStoreage.SetString("USER_COINS", next.Serialize());
            if (SdkStarted) TuvoSDK.SetUserCoin(next.Value);
        }
    }

    /// <summary>
    /// Follows the same path as UserCoins with a queue of its own; CalRedPoint is called once both
    /// the field and the store hold the new balance.
    /// </summary>
    public EInt UserStars
    {
        get => _userStars ?? _initStarCount;
        set
        {
            var next = NotNegative(value, "stars");
            if (_userStars != null && next.Value > _userStars.Value) Enqueue(_addStarQueue, next.Value - _userStars.Value);
            _userStars = next;
            EventManager.Dispatch(GameDefine.Event.USER_STAR_CHANGE);
            LocalStoreage.SetString("USER_STARS", next.Serialize());
            Features.Activity.Instance.CalRedPoint();
            if (SdkStarted) ReportStars(next.Value);
        }
    }

    private static bool SdkStarted => TuvoSDK.IsInitialSuccess;

    private static void ReportStars(int value) =>
        TuvoSDK.SetUserProperty(GameDefine.Analytics.PropertyStars, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Null and negative values are replaced by a fresh EInt, and only the negative case is logged;
    /// any other value is returned as the same instance, not a copy.
    /// </summary>
    private static EInt NotNegative(EInt? value, string what)
    {
        if (value == null) return new EInt();
        if (value.Value >= 0) return value;
        Log.W("[PlayerData] {0} would go below zero ({1}); kept at 0", what, value.Value);
        return new EInt();
    }

    /// <summary>
    /// Drops the oldest entry once the limit is passed: adding 9 to a queue of 5 and 7 leaves 7 and
    /// 9.
    /// </summary>
    private static void Enqueue(List<int> queue, int increase)
    {
        queue.Add(increase);
        while (queue.Count > IncreaseQueueLength) queue.RemoveAt(0);
    }

    private static int Last(List<int> queue) => queue.Count == 0 ? 0 : queue[^1];
    /// <summary>
    /// Sums what is there: 7 and 9 give 16, a single entry gives itself, and an empty queue gives
    /// 0.
    /// </summary>
    private static int LastTwo(List<int> queue) => queue.Count == 0 ? 0 : queue.Count == 1 ? queue[0] : queue[^1] + queue[^2];

    public int LastCoinChangeUp => Last(_addQueue);
    public int Last2CoinChangeUp => LastTwo(_addQueue);
    public int LastStarChangeUp => Last(_addStarQueue);
    public int Last2StarChangeUp => LastTwo(_addStarQueue);

    /// <summary>
    /// Adds to the running total and reports it, leaving the balance to the caller. The mission
    /// flag outranks the level type when the source name is chosen, and level types other than
    /// MainLine and Daily report "other" whatever isBase says.
    /// </summary>
    public int AddNoIapCoinCount(int count, LevelType levelType, bool isBase, bool isMission)
    {
        _noIapCoinCount = SaturatingAdd(_noIapCoinCount, count);
        LocalStoreage.SetInt("NO_IAP_COIN_COUNT", _noIapCoinCount);
        TuvoSDK.SetUserNonIapCoin(_noIapCoinCount);
        var source = isMission ? "mission_reward" : levelType switch
        {
            LevelType.MainLine => isBase ? "mainline_reward_base" : "mainline_reward_ad",
            LevelType.Daily => isBase ? "daily_reward_base" : "daily_reward_ad",
            _ => "other",
        };
        ZQGameAnalytics.AddCoinEvent(source, count, "0");
        return _noIapCoinCount;
    }

    /// <summary>
    /// Counts purchased coins for the totals and analytics only; UserCoins is not changed here.
    /// </summary>
    public int AddIapCoinCount(int count, string productName)
    {
        _iapCoinCount = SaturatingAdd(_iapCoinCount, count);
        LocalStoreage.SetInt("IAP_COIN_COUNT", _iapCoinCount);
        TuvoSDK.SetUserIapCoin(_iapCoinCount);
        // A product that is unknown or has an empty id is reported as "0".
        var sku = IAPManager.Instance.GetInfo(productName)?.Id is { Length: > 0 } id ? id : "0";
        ZQGameAnalytics.AddCoinEvent("iap", count, sku);
        return _iapCoinCount;
    }

    public int GetIapCoinCount() => _iapCoinCount;
    public int GetNoIapCoinCount() => _noIapCoinCount;

    /// <summary>
    /// Coins and stars are paid independently, so a drop of 0 coins and 3 stars pays only the
    /// stars. Both go through the property setters, which queue the increase, store it and notify
    /// listeners.
    /// </summary>
    public void AddDrop(DropItem? drop, LevelType levelType, bool isBase, bool isGameWinReward)
    {
        if (drop == null || !drop.HasReward()) return;
        if (drop.coinCount > 0)
        {
            UserCoins = UserCoins + drop.coinCount;
            AddNoIapCoinCount(drop.coinCount, levelType, isBase, false);
        }
        if (drop.starCount > 0)
        {
            var stars = drop.starCount;
            // The buff doubles only the stars of a won game, so 3 become 6; coins are untouched,
            // and the analytics call below reports the doubled amount.
            if (isGameWinReward && BuffMgr.HasInstance && BuffMgr.Instance.HasBuff(BuffType.DoublePuzzle)) stars = SaturatingAdd(stars, stars);
            UserStars = UserStars + stars;
            ZQGameAnalytics.AddStarEvent(ConfigManager.GetTypeNameByType(levelType, false), stars, "0");
        }
    }

    /// <summary>
    /// Writes the field directly instead of using the setter, so mission coins do not enter the
    /// increase queue and LastCoinChangeUp keeps its earlier value. Amounts of zero or less are
    /// ignored, so this cannot lower the balance.
    /// </summary>
    public void AddUserCoinsByMission(int addVal)
    {
        if (addVal <= 0) return;
        _userCoins = UserCoins + addVal;
        // The level type has no effect here, because the mission flag already decides the source
        // name.
        AddNoIapCoinCount(addVal, LevelType.MainLine, false, true);
        EventManager.Dispatch(GameDefine.Event.USER_COIN_CHANGE);
        LocalStoreage.SetString("USER_COINS", _userCoins.Serialize());
        TuvoSDK.SetUserCoin(_userCoins.Value);
    }

    /// <summary>
    /// Like the coin version, this bypasses the setter and its queue, so LastStarChangeUp does not
    /// see mission stars.
    /// </summary>
    public void AddUserStarsByMission(int addVal)
    {
        if (addVal <= 0) return;
        _userStars = UserStars + addVal;
        EventManager.Dispatch(GameDefine.Event.USER_STAR_CHANGE);
        LocalStoreage.SetString("USER_STARS", _userStars.Serialize());
        Features.Activity.Instance.CalRedPoint();
        ReportStars(_userStars.Value);
        ZQGameAnalytics.AddStarEvent(ConfigManager.GetTypeNameByType(LevelType.MainLine, true), addVal, "0");
    }

    // ---- purchase flags ----

    public bool IsFirstIAP() => _isFirstIAP;

    public void SetFirstIAP(bool value)
    {
        _isFirstIAP = value;
        LocalStoreage.SetInt("IS_FIRST_IAP", Flag(value));
    }

    public bool IsRemovedAds() => _isRemovedAds;

    public void SetRemovedAds(bool value)
    {
        _isRemovedAds = value;
        LocalStoreage.SetInt("IS_REMOVED_ADS", Flag(value));
        // Clearing the flag is only stored; the user property and the event belong to turning it
        // on.
        if (!value) return;
        TuvoSDK.SetUserProperty("no_ads", "true");
        EventManager.Dispatch(GameDefine.Event.REMOVED_ADS);
    }

    // ---- hints ----

    public int GetTipsCount()
    {
        Log.I("GetTipsCount _tipsCount = {0}", _tipsCount);
        return _tipsCount;
    }

    /// <summary>
    /// A negative count spends hints, and the result stops at zero: 3 hints with -5 added leave 0.
    /// </summary>
    public void AddTipsCount(int count)
    {
        _tipsCount = Math.Max(0, SaturatingAdd(_tipsCount, count));
        Log.I("AddTipsCount _tipsCount = {0}", _tipsCount);
        LocalStoreage.SetInt("TIPS_COUNT", _tipsCount);
        EventManager.Dispatch(GameDefine.Event.AD_TIPS_COUNT_CHANGED);
        EventManager.Dispatch(GameDefine.Event.USER_HINT_CHANGE);
    }

    /// <summary>The lifetime allowance of free uses of a prop ("free_tips_by_topic").</summary>
    private static int FreeTipsInitTimes(string propsId) => PuzzleGame.Play.FreeTipsByTopic.Current.GetInitTimesByPropsId(propsId);

    /// <summary>
    /// With an allowance of 10 and 4 used, 6 remain. If the allowance later drops to 3, the answer
    /// is 0 rather than -1.
    /// </summary>
    public int GetInitTimesTipsFreeCount() => Math.Max(0, FreeTipsInitTimes(GameDefine.Props.HINT_ID) - _usedInitTimes);

    /// <summary>
    /// Raises the used counter, which lowers the free remainder; a negative argument gives uses
    /// back, down to zero used.
    /// </summary>
    public void AddUsedInitTimesTipsFreeCount(int times)
    {
        _usedInitTimes = Math.Max(0, SaturatingAdd(_usedInitTimes, times));
        LocalStoreage.SetInt("USED_INIT_TIMES_TIPS_COUNT", _usedInitTimes);
        EventManager.Dispatch(GameDefine.Event.AD_TIPS_COUNT_CHANGED);
        EventManager.Dispatch(GameDefine.Event.USER_HINT_CHANGE);
    }

    /// <summary>
    /// The store is read once for each level and the result kept, a zero included, so later writes
    /// must update the map as well, as AddUsedFreeCount does.
    /// </summary>
    public int GetUsedFreeCount(string psdID)
    {
        if (_psdId2UsedFreeCount.TryGetValue(psdID, out var used)) return used;
        used = LocalStoreage.GetInt("USED_TIPS_COUNT_PSDID_" + psdID, 0);
        _psdId2UsedFreeCount[psdID] = used;
        return used;
    }

    public void AddUsedFreeCount(string psdID, int count)
    {
        // Starts from GetUsedFreeCount, so a count not yet loaded is read from the store first
        // instead of being overwritten.
        var used = Math.Max(0, SaturatingAdd(GetUsedFreeCount(psdID), count));
        LocalStoreage.SetInt("USED_TIPS_COUNT_PSDID_" + psdID, used);
        _psdId2UsedFreeCount[psdID] = used;
        EventManager.Dispatch(GameDefine.Event.AD_TIPS_COUNT_CHANGED);
    }

    /// <summary>Free hints left in a level; <paramref name="countByBPlay"/> answers for the remote record when given.</summary>
    public int GetPerLevelTipsFreeCount(int bPlay, string psdID, Func<int, int>? countByBPlay = null)
    {
        // Without a callback the level's allowance is 0, so no free hints are left in it.
        var perLevel = countByBPlay?.Invoke(bPlay) ?? 0;
        return Math.Max(0, perLevel - GetUsedFreeCount(psdID));
    }

    /// <summary>
    /// Adds the level's free hints, the lifetime free hints and the paid ones: 2, 3 and 5 give 10.
    /// The psdID "-1" stands for no particular level and leaves out the first part, which is how
    /// GetPropsCount asks.
    /// </summary>
    public int GetTipsTotalCount(int bPlay, string psdID, Func<int, int>? countByBPlay = null)
    {
        var perLevel = psdID == "-1" ? 0 : GetPerLevelTipsFreeCount(bPlay, psdID, countByBPlay);
        return SaturatingAdd(SaturatingAdd(perLevel, GetInitTimesTipsFreeCount()), _tipsCount);
    }

    // ---- magic and regroup ----

    /// <summary>Paid magic; like every count it never goes below zero.</summary>
    public int MagicCount
    {
        get => _magicCount;
        set
        {
            // Each assignment announces and stores, even when the value is unchanged; the event
            // goes out before the store is written.
            _magicCount = Math.Max(0, value);
            EventManager.Dispatch(GameDefine.Event.USER_MAGIC_CHANGE);
            LocalStoreage.SetInt("MAGIC_COUNT", _magicCount);
        }
    }

    public int RegroupCount
    {
        get => _regroupCount;
        set
        {
            _regroupCount = Math.Max(0, value);
            EventManager.Dispatch(GameDefine.Event.USER_REGROUP_CHANGE);
            LocalStoreage.SetInt("REGROUP_COUNT", _regroupCount);
        }
    }

    /// <summary>
    /// Same rule as for hints: allowance minus used, never below zero, with a separate used counter
    /// for each prop.
    /// </summary>
    public int GetInitTimesMagicFreeCount() => Math.Max(0, FreeTipsInitTimes(GameDefine.Props.MAGIC_ID) - _usedMagicInitTimes);
    public int GetInitTimesRegroupFreeCount() => Math.Max(0, FreeTipsInitTimes(GameDefine.Props.REGROUP_ID) - _usedRegroupInitTimes);
    public int GetMagicTotalCount() => SaturatingAdd(GetInitTimesMagicFreeCount(), _magicCount);
    public int GetRegroupTotalCount() => SaturatingAdd(GetInitTimesRegroupFreeCount(), _regroupCount);

    public void AddUsedInitTimesMagicFreeCount(int times)
    {
        _usedMagicInitTimes = Math.Max(0, SaturatingAdd(_usedMagicInitTimes, times));
        LocalStoreage.SetInt("USED_INIT_TIMES_MAGIC_COUNT", _usedMagicInitTimes);
        EventManager.Dispatch(GameDefine.Event.USER_MAGIC_CHANGE);
    }

    public void AddUsedInitTimesRegroupFreeCount(int times)
    {
        _usedRegroupInitTimes = Math.Max(0, SaturatingAdd(_usedRegroupInitTimes, times));
        LocalStoreage.SetInt("USED_INIT_TIMES_REGROUP_COUNT", _usedRegroupInitTimes);
        EventManager.Dispatch(GameDefine.Event.USER_REGROUP_CHANGE);
    }

    // ---- props by id ----

    public int GetPropsCount(string id) => id switch
    {
        GameDefine.Props.HINT_ID => GetTipsTotalCount(0, "-1"),
        GameDefine.Props.MAGIC_ID => GetMagicTotalCount(),
        GameDefine.Props.REGROUP_ID => GetRegroupTotalCount(),
        _ => 0,
    };

    /// <summary>
    /// Changes only the paid counts, never the used counters of the free allowance; an unknown id
    /// is ignored.
    /// </summary>
    public void AddPropsCount(string id, int count)
    {
        switch (id)
        {
            case GameDefine.Props.HINT_ID: AddTipsCount(count); break;
            case GameDefine.Props.MAGIC_ID: MagicCount = SaturatingAdd(MagicCount, count); break;
            case GameDefine.Props.REGROUP_ID: RegroupCount = SaturatingAdd(RegroupCount, count); break;
        }
    }

    public bool IsUnlockHint() => _playMaxLevel > 0;

    /// <summary>
    /// Hints open with level progress, while magic and regroup need their stored flag to be exactly
    /// 1.
    /// </summary>
    public bool IsPropsUnlock(string id) => id switch
    {
        GameDefine.Props.HINT_ID => _playMaxLevel > 0,
        GameDefine.Props.MAGIC_ID => _magicUnlock == 1,
        GameDefine.Props.REGROUP_ID => _regroupUnlock == 1,
        _ => false,
    };

    // ---- unlocks and tutorials ----

    public int MagicUnlock
    {
        get => _magicUnlock;
        set => SetUnlock(ref _magicUnlock, value, GameDefine.Props.MAGIC_ID, "MAGIC_UNLOCK", GetInitTimesMagicFreeCount);
    }

    public int RegroupUnlock
    {
        get => _regroupUnlock;
        set => SetUnlock(ref _regroupUnlock, value, GameDefine.Props.REGROUP_ID, "REGROUP_UNLOCK", GetInitTimesRegroupFreeCount);
    }

    public bool IsMagicUnlock => _magicUnlock == 1;
    public bool IsRegroupUnlock => _regroupUnlock == 1;

    /// <summary>
    /// Shared by both unlock properties. An unchanged value returns at once, so repeating an unlock
    /// sends no second analytics entry or event.
    /// </summary>
    private void SetUnlock(ref int field, int value, string propsId, string key, Func<int> freeCount)
    {
        if (value == field) return;
        ZQGameAnalytics.AddPropsEvent(propsId, "init", freeCount(), GetLastPsdId(), "init");
        field = value;
        LocalStoreage.SetInt(key, value);
        // Setting the value back to 0 is stored but not announced.
        if (value != 0) EventManager.Dispatch(GameDefine.Event.PROPS_UNLOCK_EVENT, new EventData<string>(propsId));
    }

    public bool MagicGuideComplete
    {
        get => _magicGuideComplete == 1;
        set => SetOnChange(ref _magicGuideComplete, Flag(value), "MAGIC_GUIDE_COMPLETE");
    }

    public bool MagicGuideCompleteStep2
    {
        get => _magicGuideCompleteStep2 == 1;
        set => SetOnChange(ref _magicGuideCompleteStep2, Flag(value), "MAGIC_GUIDE_COMPLETE_STEP2");
    }

    public bool RegroupGuideComplete
    {
        get => _regroupGuideComplete == 1;
        set => SetOnChange(ref _regroupGuideComplete, Flag(value), "REGROUP_GUIDE_COMPLETE");
    }

    /// <summary>
    /// Writes to the store only on a real change and raises no event.
    /// </summary>
    private static void SetOnChange(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        LocalStoreage.SetInt(key, value);
    }

    public string? AlreadyGuide(string psdId) => _alreadyGuideDic.GetValueOrDefault(psdId);

    public void RecordGuideLevel(string psdId, string propsId)
    {
        // The first prop recorded for a level stays: TryAdd fails for a psdId already present, and
        // then nothing is saved.
        if (!_alreadyGuideDic.TryAdd(psdId, propsId)) return;
        LocalStoreage.SetString("ALREADY_GUIDE_LIST", Utility.Json.Serialize(_alreadyGuideDic));
    }

    /// <summary>
    /// Whether the regroup tutorial starts in the level shown (null: no puzzle screen); a true answer
    /// also unlocks the prop.
    /// </summary>
    public bool CheckRegroupGuide(string? shownPsdId, GuideConditions? conditions = null)
    {
        if (shownPsdId == null || _regroupGuideComplete == 1) return false;
        var guided = AlreadyGuide(shownPsdId);
        // A level recorded for a different prop is refused, but one recorded for regroup may start
        // this tutorial again.
        if (guided != null && guided != GameDefine.Props.REGROUP_ID) return false;
        int m = _playMaxLevel, p = _propsVersionMaxLevel;
        // Progress is counted in levels past the baseline. With the default condition of 2 it must
        // be at least 1, so baseline 5 refuses at level 5 and accepts at level 6. The subtraction
        // is done in long so it cannot overflow.
        if (m < 1 || (long)m - p < (conditions ?? new GuideConditions()).regroup_level_condition - 1) return false;
        RegroupUnlock = 1;
        return true;
    }

    /// <summary>
    /// Whether the magic tutorial starts in the level shown, with its count of draggable patches
    /// (null: no puzzle screen); a true answer also unlocks the prop.
    /// </summary>
    public bool CheckMagicGuide(string? shownPsdId, int totalPatchCount, GuideConditions? conditions = null)
    {
        if (shownPsdId == null || _magicGuideComplete == 1) return false;
        var guided = AlreadyGuide(shownPsdId);
        if (guided != null && guided != GameDefine.Props.MAGIC_ID) return false;
        var guide = conditions ?? new GuideConditions();
        int m = _playMaxLevel, p = _propsVersionMaxLevel;
        long progress = (long)m - p;
        if (m < 1) return false;
        // A baseline of 1 or more marks a player who had already advanced when it was taken. With
        // the default of 4, such a player needs progress of 3, so baseline 10 accepts from level
        // 13. Otherwise either test is enough: with baseline 0 and the defaults, level 6 passes,
        // and so does level 2 with 21 patches, but level 2 with 20 does not.
        if (p >= 1)
        {
            if (progress < guide.old_magic_level_condition - 1) return false;
        }
        else if (progress < guide.new_magic_level_condition - 1 && totalPatchCount < guide.new_magic_patch_condition)
        {
            return false;
        }
        MagicUnlock = 1;
        return true;
    }

    /// <summary>
    /// The second step waits for the first to be completed and stops once it is completed itself;
    /// unlike the checks above, it unlocks nothing.
    /// </summary>
    public bool CheckMagicGuideStep2(bool hasView) => hasView && _magicGuideComplete == 1 && _magicGuideCompleteStep2 != 1;

    public void SetPropsVersionMaxLevel()
    {
        var stored = LocalStoreage.GetInt("PROPS_VERSION_MAX_LEVEL", -99);
        // The value -99 means that no baseline is stored. The current highest level is then saved
        // as the baseline, and later calls reload it unchanged, so progress keeps growing as
        // _playMaxLevel rises.
        if (stored == -99)
        {
            _propsVersionMaxLevel = _playMaxLevel;
            LocalStoreage.SetInt("PROPS_VERSION_MAX_LEVEL", _propsVersionMaxLevel);
            return;
        }
        _propsVersionMaxLevel = stored;
    }

    public int GetPropsVersionMaxLevel() => _propsVersionMaxLevel;

    /// <summary>
    /// Adds in long and clamps to the int range, so int.MaxValue plus 1 stays int.MaxValue instead
    /// of wrapping to a negative count.
    /// </summary>
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
