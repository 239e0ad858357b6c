/*
 * Remembers which story and activity levels were played, counts unlocked stories, and decides from
 * the stored star ratings whether to ask for another one. Changes go to memory and to
 * LocalStoreage in the same call. InitRateLocalData needs _playMaxLevel loaded first, because the
 * seed rating copies it, and must run before GetRateType, which compares progress and days with
 * the last rating.
 */
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

/// <summary>One rating of the player (the seed record of the first start has 1 star).</summary>
[Serializable]
public class RateLocalData
{
    public int starCount;
    /// <summary>
    /// Baseline for the level rule in GetRateType, which subtracts it from _playMaxLevel, so it
    /// must be on the same scale.
    /// </summary>
    public int level;
    /// <summary>Local wall-clock seconds since 1970-01-01 00:00, the local time taken as if it were UTC.</summary>
    public long timeStamp;
}

public sealed partial class PlayerData
{
    /// <summary>
    /// Kept in first-played order; removing or reordering entries would change the numbers
    /// RecordPlayedStory returns.
    /// </summary>
    private List<string> _playedStoryPSDIDs = new();
    private List<string> _playedMainActivityPSDIDs = new();
    private Dictionary<string, List<string>> _playedActivityPSDIDs = new();
    private int _unlockedStoryCount;
    public List<RateLocalData> rateLocalDatas = new();

    // ---- played story and activity levels (positions number them in the level reports) ----

    public int RecordPlayedStory(string psdID)
    {
        // Positions count from 1: with "a" and "b" stored, "b" returns 2 and a new "c" is saved
        // and returns 3.
        var at = _playedStoryPSDIDs.IndexOf(psdID);
        if (at >= 0) return at + 1;
        _playedStoryPSDIDs.Add(psdID);
        LocalStoreage.SetString("PLAYED_STORY_PSD_IDS", Utility.Json.Serialize(_playedStoryPSDIDs));
        return _playedStoryPSDIDs.Count;
    }

    /// <summary>
    /// Numbers levels separately within each activityID; isExsist is true when the level was
    /// recorded before.
    /// </summary>
    public int RecordPlayedActivity(string psdID, string activityID, out bool isExsist)
    {
        // The new list goes into the dictionary at once, so the Add below also changes what gets
        // serialized.
        if (!_playedActivityPSDIDs.TryGetValue(activityID, out var list))
            _playedActivityPSDIDs[activityID] = list = new List<string>();
        var at = list.IndexOf(psdID);
        if (at >= 0)
        {
            isExsist = true;
            return at + 1;
        }
        list.Add(psdID);
        LocalStoreage.SetString("PLAYED_ACTIVITY_PSD_IDS", Utility.Json.Serialize(_playedActivityPSDIDs));
        isExsist = false;
        return list.Count;
    }

    public int RecordPlayedMainActivity(string psdID, out bool isExsist)
    {
        var at = _playedMainActivityPSDIDs.IndexOf(psdID);
        if (at >= 0)
        {
            isExsist = true;
            return at + 1;
        }
        _playedMainActivityPSDIDs.Add(psdID);
        LocalStoreage.SetString("PLAYED_MAIN_ACTIVITY_PSD_IDS", Utility.Json.Serialize(_playedMainActivityPSDIDs));
        isExsist = false;
        return _playedMainActivityPSDIDs.Count;
    }

    public int AddUnlockedStoryCount(int count)
    {
        _unlockedStoryCount = SaturatingAdd(_unlockedStoryCount, count);
        LocalStoreage.SetInt("UNLOCKED_STORY_COUNT", _unlockedStoryCount);
        return _unlockedStoryCount;
    }

    public int GetUnlockedStoryCount() => _unlockedStoryCount;

    // ---- rating ----

    private static long LocalSeconds() => (long)Utility.Time.GetTimestamp(Utility.Time.Now);

    /// <summary>The stored ratings, or on the first start (or over a damaged record) one seed record.</summary>
    public void InitRateLocalData()
    {
        var text = LocalStoreage.GetString("RATE_LOCAL_DATA", "");
        var parsed = ParseStored(text, "RATE_LOCAL_DATA", () => new List<RateLocalData>());
        // A stored but empty list also falls through to seeding.
        if (parsed.Count > 0)
        {
            rateLocalDatas = parsed;
            return;
        }
        rateLocalDatas = new List<RateLocalData> { new() { starCount = 1, level = _playMaxLevel, timeStamp = LocalSeconds() } };
        LocalStoreage.SetString("RATE_LOCAL_DATA", Utility.Json.Serialize(rateLocalDatas));
    }

    /// <summary>
    /// Each new rating restarts the level and day counts and moves GetRateType on to the next
    /// threshold.
    /// </summary>
    public void AddRateLocalData(int starCount, int level)
    {
        rateLocalDatas.Add(new RateLocalData { starCount = starCount, level = level, timeStamp = LocalSeconds() });
        LocalStoreage.SetString("RATE_LOCAL_DATA", Utility.Json.Serialize(rateLocalDatas));
    }

    public void SetInAppReviewSuccess(bool success) => LocalStoreage.SetInt("IN_APP_REVIEW_SUCCESS", Flag(success));

    public bool GetInAppReviewSuccess() => LocalStoreage.GetInt("IN_APP_REVIEW_SUCCESS", 0) == 1;

    /// <summary>0 no prompt, 1 the game's rating window, 2 the store's in-app review.</summary>
    public int GetRateType()
    {
        if (rateLocalDatas.Count == 0)
        {
            Log.E("未知错误，因为初始化会默认自带一个数据");
            return 0;
        }
        // Checked before the star rules, which would otherwise keep returning 2.
        if (GetInAppReviewSuccess())
        {
            Log.I("已经拉起过应用内评论");
            return 0;
        }
        var n = rateLocalDatas.Count;
        // Index 0 is normally the seed, so index 1 is the player's first own rating.
        if (n >= 2 && rateLocalDatas[1].starCount == 5) return 2;
        if (n >= 3)
        {
            // Any two neighbouring five-star ratings are enough, such as 1, 3, 5, 5.
            for (var i = n - 1; i >= 1; i--)
                if (rateLocalDatas[i].starCount == 5 && rateLocalDatas[i - 1].starCount == 5) return 2;
        }
        var last = rateLocalDatas[^1];
        var rating = TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>("zq_rating_config") ?? new ZQRatingConfig();
        // The rating count picks the threshold, and the last entry serves all later ones: with 5,
        // 10, 20, one record uses 5 and four use 20.
        var (durations, days) = (rating.duration_list, rating.days_duration_list);
        // An empty remote list gives no rule of its kind, rather than a position of -1.
        if (durations is { Count: > 0 } && (long)_playMaxLevel - last.level >= durations[Math.Min(n, durations.Count) - 1]) return 1;
        if (days is { Count: > 0 })
        {
            var t = last.timeStamp != 0 ? last.timeStamp : GetFirstEnterGameTimestamp();
            var recordTime = Utility.Time.GetDateTime(t);
            var now = Utility.Time.Now;
            // A clock set back before the last rating gives no prompt here.
            if (now >= recordTime && GetDurDays(recordTime, now) >= days[Math.Min(n, days.Count) - 1]) return 1;
        }
        return 0;
    }

    /// <summary>
    /// Counts date changes, not full 24-hour spans: 23:50 to 00:10 the next day is 1.
    /// </summary>
    public int GetDurDays(DateTime time1, DateTime time2) => (time2.Date - time1.Date).Days;
}
