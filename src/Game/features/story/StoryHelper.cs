using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Story;

/// <summary>
/// The one door to the story catalogue: the feature gate, look-ups, prices, buying, badges, progress,
/// the completion popup, entering a level and the pictures. Main thread only.
/// </summary>
public static partial class StoryHelper
{
    public const string STORY_IS_UNLOCK_KEY = "STORY_IS_UNLOCK_KEY";
    public const string DefaultPriceKey = "DEFAULT";

    private static readonly Engine.Scene.WorldLocal<string?> __completeStoryId = new(() => default!, writableOutsideAWorld: true);
    private static string? _completeStoryId { get => __completeStoryId.Value; set => __completeStoryId.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __isUnlock = new(() => default!, writableOutsideAWorld: true);
    private static bool _isUnlock { get => __isUnlock.Value; set => __isUnlock.Value = value; }

    /// <summary>The story feature is open to the player.</summary>
    public static bool isUnlock => _isUnlock;

    public static bool IsStoryUnlock() => _isUnlock;

    /// <summary>The story whose completion popup is still to be shown, if any.</summary>
    public static string? PendingCompleteStoryId => _completeStoryId;

    // ---- feature gate ----

    /// <summary>Once at start-up: a player who played before the gate existed gets the stories at once.</summary>
    public static void InitUnlock()
    {
        var value = LocalStoreage.GetInt(STORY_IS_UNLOCK_KEY, -1);
        _isUnlock = value == 1;
        if (value != -1) return;
        if (PlayerData.Instance.IsFirstEnterGame()) LocalStoreage.SetInt(STORY_IS_UNLOCK_KEY, 0);
        else SetUnlock();
    }

    public static void SetUnlock()
    {
        _isUnlock = true;
        LocalStoreage.SetInt(STORY_IS_UNLOCK_KEY, 1);
    }

    /// <summary>Queues the feature's unlock on the main screen once the player reached the unlock level.</summary>
    public static void CheckUnlock()
    {
        if (_isUnlock) return;
        var level = TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")?.story_unlock ?? 7;
        if (PlayerData.Instance.GetPlayMaxLevel() < level) return;
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.SearchTask(GameDefine.Task.ACTION_MAIN_STORY_UNLOCK) != null) return;
        queue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_UNLOCK, null);
    }

    // ---- look-ups ----

    private static List<AStory> Catalogue => ConfigManager.Instance.GetStoryList() ?? [];

    public static AStory? GetStoryById(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId))
        {
            Log.E("storyId is null");
            return null;
        }
        var dic = ConfigManager.Instance.GetStoryDic();
        if (dic != null && dic.TryGetValue(storyId, out var story)) return story;
        Log.E("不存在该故事集：" + storyId);
        return null;
    }

    public static AStory? GetStoryByPsdId(string? psdId) =>
        psdId == null ? null : Catalogue.Find(s => s.levels.Exists(l => l.psdID == psdId));

    /// <summary>The story's own level list (not a copy).</summary>
    public static List<ALevel>? GetStoryLevels(string? storyId) => GetStoryById(storyId)?.levels;

    /// <summary>The level after this one in its story; none after the last.</summary>
    public static ALevel? GetNextLevel(ALevel? level)
    {
        if (level == null) return null;
        var story = GetStoryByPsdId(level.psdID);
        if (story == null) return null;
        var at = story.levels.FindIndex(l => l.psdID == level.psdID);
        return at >= 0 && at + 1 < story.levels.Count ? story.levels[at + 1] : null;
    }

    public static bool IsStoryByPsdId(string? psdId) =>
        int.TryParse(psdId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 50000 and <= 89999;

    public static string GetLevelStorageKey(ALevel level) => AStory.GetLevelStorageKey(level);

    public static bool IsUnlock(string? storyId) => GetStoryById(storyId)?.unlock ?? false;

    public static string GetStoryName(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId))
        {
            Log.E("storyId is null");
            return "";
        }
        return ConfigManager.Instance.GetLanValue("Story_Name_" + storyId);
    }

    // ---- prices and buying ----

    /// <summary>The device's region ("US" when the platform cannot say).</summary>
    public static string GetRegionCode()
    {
        try
        {
            var code = Utility.SystemInfo.RegionCode;
            if (!string.IsNullOrWhiteSpace(code)) return code;
            throw new InvalidOperationException("the platform reported no region");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or PlatformNotSupportedException)
        {
            Log.E("[Story] region unknown: " + e.Message);
            return "US";
        }
    }

    /// <summary>
    /// The first price whose key is the player's region (any case), unless it is −1; else the "DEFAULT" price.
    /// A table with neither has no price for this player: the story is then not for sale (int.MaxValue).
    /// </summary>
    public static int PriceOf(AStory story, string region)
    {
        var prices = story.prices;
        if (prices == null) return int.MaxValue;
        foreach (var (key, value) in prices)
        {
            if (!string.Equals(key, region, StringComparison.OrdinalIgnoreCase)) continue;
            if (value != -1) return value;
            break;
        }
        if (prices.TryGetValue(DefaultPriceKey, out var fallback)) return fallback;
        Log.E("[Story] story " + story.id + " has no price for " + region + " and no DEFAULT price");
        return int.MaxValue;
    }

    public static int GetStoryPrice(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId))
        {
            Log.E("storyId is null");
            return 0;
        }
        var dic = ConfigManager.Instance.GetStoryDic();
        if (dic == null || !dic.TryGetValue(storyId, out var story))
        {
            Log.E("不存在故事集：" + storyId);
            return 0;
        }
        return PriceOf(story, GetRegionCode());
    }

    /// <summary>
    /// Buys the story with coins. The unlocked story and the coin deduction reach the store in one save,
    /// so a failure leaves both as they were.
    /// </summary>
    public static void UnlockStory(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId))
        {
            Log.E("storyId is null");
            return;
        }
        var story = GetStoryById(storyId);
        if (story == null) return;
        if (story.unlock)
        {
            Log.E("商品已解锁");
            return;
        }
        var price = PriceOf(story, GetRegionCode());
        var player = PlayerData.Instance;
        if (player.UserCoins.Value < price)
        {
            Log.E("金币不足");
            return;
        }

        if (!StoreUnlocked(story)) return;
        player.UserCoins = player.UserCoins - Math.Max(0, price);
        ZQGameAnalytics.ConsumeCoinEvent(ZQGameAnalytics.ConsumeCoinSources.UnlockStory + "_" + storyId, price, null);
        ReportUnlockedCount(player.AddUnlockedStoryCount(1));
        // One flush carries the story, its levels, the coins and the count together.
        LocalStoreage.Save();

        var list = Catalogue;
        list.Remove(story);
        list.Insert(Math.Clamp(player.GetLocalStoryList().Count - 1, 0, list.Count), story);
        EventManager.Dispatch(GameDefine.Event.REFRESH_STORY_DATA);
    }

    /// <summary>Unlocks every locked story whose price is 0 or less; no coins move and no event is sent.</summary>
    public static void UnlockFree()
    {
        var list = Catalogue;
        var region = GetRegionCode();
        var player = PlayerData.Instance;
        var moved = new List<(int At, AStory Story)>();
        foreach (var story in list.ToList())
        {
            if (story.unlock || PriceOf(story, region) > 0) continue;
            if (!StoreUnlocked(story)) continue;
            ReportUnlockedCount(player.AddUnlockedStoryCount(1));
            moved.Add((player.GetLocalStoryList().Count - 1, story));
        }
        foreach (var (at, story) in moved)
        {
            list.Remove(story);
            list.Insert(Math.Clamp(at, 0, list.Count), story);
        }
    }

    /// <summary>Marks the story unlocked and writes it with its levels; a failed write is taken back.</summary>
    private static bool StoreUnlocked(AStory story)
    {
        var player = PlayerData.Instance;
        story.unlock = true;
        try
        {
            player.AddStoryData(story);
            story.SaveAllLevels();
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Newtonsoft.Json.JsonException)
        {
            Log.E("[Story] story " + story.id + " could not be stored: " + e.Message);
            story.unlock = false;
            try { player.RemoveStoryData(story); }
            catch (Exception again) when (again is IOException or InvalidOperationException or Newtonsoft.Json.JsonException)
            {
                Log.E("[Story] story list could not be put back: " + again.Message);
            }
            return false;
        }
    }

    private static void ReportUnlockedCount(int count) =>
        TuvoSDK.LogEvent(GameDefine.Analytics.UNLOCKED_STORY_COUNT,
            new Dictionary<string, object> { ["count"] = count.ToString(CultureInfo.InvariantCulture) });

    // ---- badges and first entry ----

    public static bool IsNew(string? storyId) => LocalStoreage.GetInt(storyId + "_NEW_TIPS", 0) == 0;

    public static void SetNew(string? storyId)
    {
        if (IsNew(storyId)) LocalStoreage.SetInt(storyId + "_NEW_TIPS", 1);
    }

    public static void InitDefaultNew()
    {
        var list = Catalogue;
        for (var i = 0; i < Math.Min(5, list.Count); i++) SetNew(list[i].id);
    }

    public static void SetAllNew()
    {
        foreach (var story in Catalogue) SetNew(story.id);
    }

    public static bool IsNewMain()
    {
        var list = Catalogue;
        for (var i = list.Count - 1; i >= 0; i--)
            if (IsNew(list[i].id)) return true;
        return false;
    }

    public static bool IsFree(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId))
        {
            Log.E("storyId is null");
            return false;
        }
        return GetStoryPrice(storyId) <= 0 && LocalStoreage.GetInt(storyId + "_FREE_TIPS", 0) == 0;
    }

    public static void SetFree(string? storyId)
    {
        if (IsFree(storyId)) LocalStoreage.SetInt(storyId + "_FREE_TIPS", 1);
    }

    public static bool IsFirstEnterStory(string? storyId) => LocalStoreage.GetInt("STORY_FIRST_ENTER_KEY_" + storyId, 0) == 0;

    public static void SetFirstEnterStory(string? storyId) => LocalStoreage.SetInt("STORY_FIRST_ENTER_KEY_" + storyId, 1);

    // ---- progress and completion ----

    public static (float Ratio, string Text)? GetProgress(string? storyId)
    {
        var story = GetStoryById(storyId);
        if (story == null) return null;
        var all = story.levels.Count;
        var passed = story.levels.Count(l => l.pass);
        var ratio = all == 0 ? 0f : passed / (float)all;
        return (ratio, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", passed, all));
    }

    public static bool IsComplete(string? storyId)
    {
        var story = GetStoryById(storyId);
        return story != null && story.levels.Count > 0 && story.levels.TrueForAll(l => l.pass);
    }

    public static List<AStory> GetCompleteStory()
    {
        var done = Catalogue.Where(s => s.complete).ToList();
        done.Sort((a, b) => a.CompareTo(b));
        return done;
    }

    public static void SetCompleteTipsStoryId(string id)
    {
        _completeStoryId = id;
        TaskMgr.Instance.StoryTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_COMPLETE, null);
    }

    public static void CheckPopCompleteTips(TaskEntity entity)
    {
        if (string.IsNullOrEmpty(_completeStoryId))
        {
            entity.Complete(false);
            return;
        }
        UIManager.Instance.Show(UIID.UIStoryCompleteTips, [_completeStoryId, entity]);
        _completeStoryId = null;
    }

    /// <summary>The QA pass of one level; false when it was passed already.</summary>
    public static bool DebugPassLevel(ALevel level)
    {
        if (level.pass) return false;
        level.pass = true;
        PlayerData.Instance.AddPassPSDID(level);
        PlayerData.Instance.SetStoryLocalLevelInfo(level, true);
        return true;
    }

    // ---- entering a level ----

    /// <summary>Through the welcome popup, which starts or resumes the level.</summary>
    public static void StartStoryLevel(ALevel level) =>
        UIManager.Instance.Show(UIID.UIWelcomeBack, [level.psdID, LevelType.Story, false]);

    public static void StartStoryLevel(string psdId, StartMode mode) => GameManager.Instance.StartGame(psdId, mode, LevelType.Story);

    // ---- process state ----

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetProcessState()
    {
        _completeStoryId = null;
        _isUnlock = false;
        _fakeStoryList = null;
    }
}
