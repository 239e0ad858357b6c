using Engine.Scene;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>
/// The calls of puzzle play into subsystems that are built elsewhere. Each slot is one call, filled
/// by the subsystem that owns it; an empty slot is skipped (a read gives nothing, a remote record its
/// defaults).
/// </summary>
public static class PlaySeams
{
    // ---- services SDK ----
    /// <summary>TuvoSDK.LogEvent(name, parameters).</summary>
    public static Action<string, Dictionary<string, object>?>? LogEvent { get; set; }
    /// <summary>TuvoSDK.SetUserProperty(key, value).</summary>
    public static Action<string, string>? SetUserProperty { get; set; }
    /// <summary>TuvoSDK.SetUserBLevel and SetUserBPlay.</summary>
    public static Action<int>? SetUserBLevel { get; set; }
    public static Action<int>? SetUserBPlay { get; set; }

    // ---- game analytics wrapper ----
    /// <summary>ZQGameAnalytics.LevelStartException(psdID, text).</summary>
    public static Action<string?, string?>? LevelStartException { get; set; }
    /// <summary>ZQGameAnalytics.LevelEnd(category, psdID, level name, level, success, duration ms, step, replay, level duration ms, vpn).</summary>
    public static Action<string, string, string, int, bool, int, int, bool, int, bool>? LevelEnd { get; set; }

    // ---- content and bundles ----
    /// <summary>ConfigManager.ParsePatches(text): the patch database in file order.</summary>
    public static Func<string, Dictionary<string, APatch>?>? ParsePatches { get; set; }
    /// <summary>ZQCDNConfig.GetContentDownloadRoot().</summary>
    public static Func<string>? ContentDownloadRoot { get; set; }

    // ---- props, tutorial, ads, purchases ----
    /// <summary>PropsMgr.GetActiveProps(): the props in use, in the registry's order.</summary>
    public static Func<List<ActivePropRecord>>? GetActiveProps { get; set; }
    /// <summary>GuideMgr.HasGuide().</summary>
    public static Func<bool>? HasGuide { get; set; }
    /// <summary>ADManager.ShowAuto3MinInterstitiaAD(category, ad point, level type, dismiss, force).</summary>
    public static Func<string, AdPoint, LevelType, Action?, bool, bool>? ShowAuto3MinInterstitiaAD { get; set; }
    /// <summary>ADManager.IsShowing and IAPManager.IsShowing, read and cleared on resume.</summary>
    public static Func<bool>? IsAdShowing { get; set; }
    public static Action? ClearAdShowing { get; set; }
    public static Func<bool>? IsPurchaseShowing { get; set; }
    public static Action? ClearPurchaseShowing { get; set; }

    // ---- features ----
    /// <summary>MissionMgr.AddPuzzle(count, hasDoubleBuff, level type).</summary>
    public static Action<int, bool, LevelType>? AddMissionPuzzle { get; set; }
    /// <summary>MissionMgr.IsUnlockMission, SetUnlockMission, and "mission_config".unlockLevel.</summary>
    public static Func<bool>? IsUnlockMission { get; set; }
    public static Action? SetUnlockMission { get; set; }
    public static Func<int>? MissionUnlockLevel { get; set; }
    /// <summary>Activity.CheckAllOpeningTips and CheckAllWillEndTips.</summary>
    public static Action? CheckActivityTips { get; set; }
    /// <summary>StoryHelper.GetNextLevel(level) and Activity.GetNextDownload(level).</summary>
    public static Func<ALevel, ALevel?>? StoryNextLevel { get; set; }
    public static Func<ALevel, ALevel?>? ActivityNextDownload { get; set; }
    /// <summary>The analytics category and level number of an activity level ("Activity_" + activity id, played position).</summary>
    public static Func<ALevel, (string Category, int Level)?>? ActivityLevelReport { get; set; }
    /// <summary>PlayerData.SetStoryLocalLevelInfo(level, isWin) and SetActivityLocalLevelInfo(level).</summary>
    public static Action<ALevel, bool>? SetStoryLocalLevelInfo { get; set; }
    public static Action<ALevel>? SetActivityLocalLevelInfo { get; set; }
    /// <summary>The "ad_mute" record: rewarded ads reset the ad clocks.</summary>
    public static Func<bool>? RewardADResetADTime { get; set; }
    /// <summary>IAPManager.GetProductPriceString(product name).</summary>
    public static Func<string, string>? GetProductPriceString { get; set; }

    /// <summary>Empties every slot (tests start from a clean state).</summary>
    public static void Reset()
    {
        foreach (var p in typeof(PlaySeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }
}
