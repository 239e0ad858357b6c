/*
 * Defines remote-configuration records the game tunes from outside: public fields hold the values,
 * and each constructor sets the defaults. Constructing a record also subscribes it to fetch
 * results through its base class, so creating one has a side effect. After a successful fetch
 * whose text reads, the base caches a fresh record under RemoteKey and then calls OnFetchComplete,
 * which here only logs. WelcomeBackConfig also decides whether a welcome-back popup may show,
 * combining its rules with the player's closed flags.
 */
namespace PuzzleGame.App;

/// <summary>
/// The numbers matter: JSON can carry an enum as its number, so renumbering would change the
/// meaning of texts already in use.
/// </summary>
public enum WelcomeRuleType { AlwaysTrigger = 0, NeverTrigger = 1, OnceTrigger = 2 }

public enum InitiativePopupType { Main = 0, Daily = 1, Story = 2 }

public sealed class ABMainImageConfig : RemoteConfigBase<ABMainImageConfig>
{
    /// <summary>
    /// With no attribute naming it, the field's own name is its JSON key, so a rename stops
    /// matching existing remote texts; the same holds for the other records' fields.
    /// </summary>
    public int image_type;

    public ABMainImageConfig() { image_type = 2; }

    public override string RemoteKey => "ab_main_image_config";

    public override void OnFetchComplete()
    {
        // The hook runs on the record being replaced, whose own fields still hold the earlier
        // values, so the record is looked up by key.
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<ABMainImageConfig>(RemoteKey);
        Log.I("image_type = {0}", c?.image_type);
    }
}

public sealed class ZQRatingConfig : RemoteConfigBase<ZQRatingConfig>
{
    public List<int> duration_list;
    public List<int> days_duration_list;

    public ZQRatingConfig()
    {
        duration_list = [5, 3, 3];
        days_duration_list = [4, 5, 5];
    }

    public override string RemoteKey => "zq_rating_config";

    public override void OnFetchComplete()
    {
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<ZQRatingConfig>(RemoteKey);
        // Both the record and a list set to null in the text are tolerated; a null count is logged
        // as empty text.
        Log.I("duration_config.Count = {0}", c?.duration_list?.Count);
        Log.I("days_duration_list.Count = {0}", c?.days_duration_list?.Count);
    }
}

public sealed class FunctionUnlockConfig : RemoteConfigBase<FunctionUnlockConfig>
{
    public int activity_unlock;
    public int story_unlock;

    public FunctionUnlockConfig()
    {
        activity_unlock = 5;
        story_unlock = 7;
    }

    public override string RemoteKey => "function_unlock_config";

    public override void OnFetchComplete()
    {
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>(RemoteKey);
        Log.I("functionUnlockConfig => {0},{1}", c?.activity_unlock, c?.story_unlock);
    }
}

public sealed class LowMemoryConfig : RemoteConfigBase<LowMemoryConfig>
{
    public bool show_banner, show_iv, show_rv;
    public bool f_show_banner, f_show_iv, f_show_rv;
    public float iv_span_multiple;

    /// <summary>
    /// Only the multiplier gets a default here; the six show flags start as false.
    /// </summary>
    public LowMemoryConfig() { iv_span_multiple = 2.0f; }

    public override string RemoteKey => "lowmemory_config";

    public override void OnFetchComplete()
    {
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<LowMemoryConfig>(RemoteKey);
        // The lines below read the fields directly, so a missing record has to leave here.
        if (c == null) return;
        Log.I("LowMemoryConfig => show_banner: {0}, show_iv: {1}, show_rv: {2}", c.show_banner, c.show_iv, c.show_rv);
        Log.I("f_show_banner: {0}, f_show_iv: {1}, f_show_rv: {2}", c.f_show_banner, c.f_show_iv, c.f_show_rv);
        Log.I("iv_span_multiple: {0}", c.iv_span_multiple);
    }
}

public sealed class LowMemoryQuit : RemoteConfigBase<LowMemoryQuit>
{
    public int triger_count;
    public bool is_quit;
    public bool is_clean;

    public LowMemoryQuit() { triger_count = 2; }

    public override string RemoteKey => "low_memory_quit_clean";

    public override void OnFetchComplete()
    {
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>(RemoteKey);
        Log.I("lowMemoryQuit.is_quit = {0}  is_clean = {1}", c?.is_quit, c?.is_clean);
    }
}

public sealed class WelcomeBackConfig : RemoteConfigBase<WelcomeBackConfig>
{
    public WelcomeRuleType data;
    public WelcomeRuleType story_data;
    public WelcomeRuleType daily_data;
    public int util_level_force;

    public WelcomeBackConfig()
    {
        data = WelcomeRuleType.AlwaysTrigger;
        story_data = WelcomeRuleType.AlwaysTrigger;
        daily_data = WelcomeRuleType.AlwaysTrigger;
        util_level_force = 5;
    }

    public override string RemoteKey => "welcome_rule_config";

    public override void OnFetchComplete()
    {
        var c = Sdk.TuvoSDKExtensions.GetRemoteConfig<WelcomeBackConfig>(RemoteKey);
        Log.I("welcome_rule_config => {0}", c?.data);
    }

    /// <summary>The player's flag that the popup of <paramref name="type"/> was closed once.</summary>
    private static bool IsClosedOnce(InitiativePopupType type) => type switch
    {
        InitiativePopupType.Main => Data.PlayerData.Instance.GetCloseWelcome(),
        InitiativePopupType.Story => Data.PlayerData.Instance.GetStoryCloseWelcome(),
        InitiativePopupType.Daily => Data.PlayerData.Instance.GetDailyCloseWelcome(),
        _ => false,
    };

    /// <summary>Whether the welcome-back popup of <paramref name="type"/> may show for <paramref name="level"/>.</summary>
    public bool IsPopup(InitiativePopupType type, int level)
    {
        WelcomeRuleType rule;
        switch (type)
        {
            case InitiativePopupType.Main:
                // Levels up to and including the threshold bypass the rule, even NeverTrigger.
                // With the default 5, level 5 returns true at once, while level 6 goes by data.
                // Story and daily popups ignore the level.
                if (util_level_force >= level) return true;
                rule = data;
                break;
            case InitiativePopupType.Story: rule = story_data; break;
            case InitiativePopupType.Daily: rule = daily_data; break;
            default: return false;
        }
        // OnceTrigger allows the popup until the player's closed flag for this type is set; a rule
        // number outside the enum gives false.
        return rule switch
        {
            WelcomeRuleType.AlwaysTrigger => true,
            WelcomeRuleType.NeverTrigger => false,
            WelcomeRuleType.OnceTrigger => !IsClosedOnce(type),
            _ => false,
        };
    }
}
