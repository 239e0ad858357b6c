using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>The guide thresholds of the remote record "guide_config"; these are its defaults.</summary>
public sealed record GuideConditions(
    int regroup_level_condition = 2,
    int new_magic_level_condition = 7,
    int new_magic_patch_condition = 21,
    int old_magic_level_condition = 4);

/// <summary>
/// The places where the save data and the level pool call into subsystems that are built elsewhere
/// (services SDK, analytics wrapper, purchases, features, puzzle play, popup queues, remote records).
/// Each slot is filled by the subsystem that owns the call; an empty slot is skipped, and a read of
/// a remote record falls back to the record's own defaults.
/// </summary>
public static class DataSeams
{
    // ---- services SDK ----
    public static Func<bool>? IsSdkInitialSuccess { get; set; }
    public static Action<string, Dictionary<string, object>?>? LogEvent { get; set; }
    public static Action<string, string>? SetUserProperty { get; set; }
    public static Action<int>? SetUserCoin { get; set; }
    public static Action<int>? SetUserNonIapCoin { get; set; }
    public static Action<int>? SetUserIapCoin { get; set; }
    public static Action? SetSdkLogLevelMax { get; set; }

    // ---- game analytics wrapper: (source, count, sku) and (prop id, action, count, psdID, source) ----
    public static Action<string, int, string>? AddCoinEvent { get; set; }
    public static Action<string, int, string>? AddStarEvent { get; set; }
    public static Action<string, string, int, string, string>? AddPropsEvent { get; set; }

    // ---- purchases, ads, buffs ----
    /// <summary>The store id of a product by its name, or null when the catalogue has none.</summary>
    public static Func<string, string?>? GetProductStoreId { get; set; }
    public static Action<bool>? SetAdsMuted { get; set; }
    public static Func<bool>? HasDoublePuzzleBuff { get; set; }

    // ---- features ----
    public static Action? ActivityInitUnlock { get; set; }
    public static Action? StoryHelperInitUnlock { get; set; }
    public static Action? ActivityCalRedPoint { get; set; }
    public static Func<string, ALevel?>? GetStoryLevel { get; set; }
    public static Func<string, ALevel?>? GetActivityLevel { get; set; }

    // ---- puzzle play and the main screen ----
    public static Func<bool>? IsCheckMode { get; set; }
    public static Action<string, object?>? EnqueueMainViewTask { get; set; }

    // ---- device ----
    /// <summary>VPN or proxy check; the device's own VPN answer when empty.</summary>
    public static Func<bool>? IsVPNOrProxy { get; set; }

    // ---- remote records (defaults when empty) ----
    /// <summary>First-use allowance of a prop id ("free_tips_by_topic": 2 hints, 1 magic, 1 regroup).</summary>
    public static Func<string, int>? FreeTipsInitTimes { get; set; }
    /// <summary>Free hints per level for a number of levels played ("hint_count_level_config": 0).</summary>
    public static Func<int, int>? HintCountByBPlay { get; set; }
    public static Func<GuideConditions>? GuideConfig { get; set; }
    /// <summary>"zq_rating_config": levels and days between rating prompts.</summary>
    public static Func<(IReadOnlyList<int> DurationList, IReadOnlyList<int> DaysDurationList)>? RatingConfig { get; set; }

    internal static bool CheckMode => IsCheckMode?.Invoke() ?? false;

    internal static int InitTimesOf(string propsId) => FreeTipsInitTimes?.Invoke(propsId) ?? propsId switch
    {
        GameDefine.Props.HINT_ID => 2,
        GameDefine.Props.MAGIC_ID => 1,
        GameDefine.Props.REGROUP_ID => 1,
        _ => 0,
    };

    internal static GuideConditions Guide => GuideConfig?.Invoke() ?? new GuideConditions();

    internal static (IReadOnlyList<int> DurationList, IReadOnlyList<int> DaysDurationList) Rating =>
        RatingConfig?.Invoke() ?? ([5, 3, 3], [4, 5, 5]);

    /// <summary>Empties every slot (tests start from a clean state).</summary>
    public static void Reset()
    {
        foreach (var p in typeof(DataSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }
}
