/*
 * Holds two sets of remotely tunable settings, one for puzzle play and one for the style of the
 * continue buttons. Each class names its record by a key, and its field initialisers are the
 * values in force while the SDK has no record to give. Readers go through the static Current,
 * which asks the SDK at each access, so nothing is cached here. OnFetchComplete changes no setting
 * and only logs what readers now get.
 */
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>"game_play_config": the hide levels of the tray and the outlines, drag factors and the hint wait.</summary>
public sealed class GamePlayConfig : RemoteConfigBase<GamePlayConfig>
{
    public const string Key = "game_play_config";
    public override string RemoteKey => Key;

    public int hide_line_level = 99999;
    /// <summary>
    /// Left at 0 where the three other line levels start at 99999, so GetHideLineLevel gives 0 for
    /// a daily level until a record says otherwise.
    /// </summary>
    public int daily_hide_line_level;
    public int story_hide_line_level = 99999;
    public int activity_hide_line_level = 99999;
    public int hide_patch_level;
    public int daily_hide_patch_level;
    public int story_hide_patch_level;
    public int activity_hide_patch_level;
    public int open_intad_second = 120;
    public int hint_interval = 3;
    public float dx_scale = 1.5f;
    public float dy_scale = 1.8f;
    public float patch_offset = 50f;
    public bool enable_drag_event = true;
    public int drag_event_level = 2;

    /// <summary>The record as the SDK holds it now (its defaults while nothing was fetched).</summary>
    public static GamePlayConfig Current => TuvoSDKExtensions.GetRemoteConfig<GamePlayConfig>(Key) ?? new GamePlayConfig();

    /// <summary>
    /// A type outside the four gets 0, not the 99999 of the main line. With the defaults, Story
    /// gives 99999 and Daily gives 0.
    /// </summary>
    public int GetHideLineLevel(LevelType type) => type switch
    {
        LevelType.MainLine => hide_line_level,
        LevelType.Daily => daily_hide_line_level,
        LevelType.Story => story_hide_line_level,
        LevelType.Activity => activity_hide_line_level,
        _ => 0,
    };

    public int GetHidePatchLevel(LevelType type) => type switch
    {
        LevelType.MainLine => hide_patch_level,
        LevelType.Daily => daily_hide_patch_level,
        LevelType.Story => story_hide_patch_level,
        LevelType.Activity => activity_hide_patch_level,
        _ => 0,
    };

    public override void OnFetchComplete()
    {
        // Logs from Current rather than from this instance, so the log shows the values that
        // readers receive.
        var c = Current;
        Log.I("gameplayConfig.hide_line_level = {0}", c.hide_line_level);
        Log.I("gameplayConfig.hide_patch_level = {0}", c.hide_patch_level);
        Log.I("gameplayConfig.open_intad_second = {0}", c.open_intad_second);
        Log.I("gameplayConfig.hint_interval = {0}", c.hint_interval);
    }
}

/// <summary>"continue_style": which continue button the screens after a win show.</summary>
public sealed class ContinueStyleConfig : RemoteConfigBase<ContinueStyleConfig>
{
    public const string Key = "continue_style";
    public override string RemoteKey => Key;

    public bool is_new = true;
    public bool is_new_activity_reward = true;
    public bool is_new_task_reward = true;

    public static ContinueStyleConfig Current => TuvoSDKExtensions.GetRemoteConfig<ContinueStyleConfig>(Key) ?? new ContinueStyleConfig();

    public override void OnFetchComplete()
    {
        var c = Current;
        Log.I("continueStyleConfig = {0} {1} {2}", c.is_new, c.is_new_activity_reward, c.is_new_task_reward);
    }
}
