using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>A remote-configuration record of play or the store: its key, and defaults set by its constructor.</summary>
public abstract class PlayRemoteRecord
{
    [JsonIgnore] public abstract string RemoteKey { get; }

    /// <summary>Runs after a fetched value of the key has been read.</summary>
    public virtual void OnFetchComplete() { }
}

/// <summary>
/// Reads a record: the fetched JSON text over the record's defaults (lists in the text replace the
/// default lists whole, members it lacks keep their defaults); the defaults alone while no text exists
/// or when the text cannot be read.
/// </summary>
public static class PlayRemoteConfig
{
    public static T Get<T>() where T : PlayRemoteRecord, new()
    {
        var fresh = new T();
        var text = PlaySeams.RemoteConfigText?.Invoke(fresh.RemoteKey);
        if (string.IsNullOrWhiteSpace(text)) return fresh;
        try
        {
            return Utility.Json.RemoteConfigDeserialize<T>(text) ?? fresh;
        }
        catch (JsonException e)
        {
            Log.E("[RemoteConfig] " + fresh.RemoteKey + " unreadable, defaults kept: " + e.Message);
            return fresh;
        }
    }

    /// <summary>Reads the record and runs its fetch hook, as a completed fetch of its key does.</summary>
    public static T OnFetched<T>() where T : PlayRemoteRecord, new()
    {
        var record = Get<T>();
        record.OnFetchComplete();
        return record;
    }
}

/// <summary>"game_play_config": the hide levels of the tray and the outlines, drag factors and the hint wait.</summary>
public sealed class GamePlayConfig : PlayRemoteRecord
{
    public override string RemoteKey => "game_play_config";

    public int hide_line_level = 99999;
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
        Log.I("gameplayConfig.hide_line_level = {0}", hide_line_level);
        Log.I("gameplayConfig.hide_patch_level = {0}", hide_patch_level);
        Log.I("gameplayConfig.open_intad_second = {0}", open_intad_second);
        Log.I("gameplayConfig.hint_interval = {0}", hint_interval);
    }
}

/// <summary>"continue_style": which continue button the screens after a win show.</summary>
public sealed class ContinueStyleConfig : PlayRemoteRecord
{
    public override string RemoteKey => "continue_style";

    public bool is_new = true;
    public bool is_new_activity_reward = true;
    public bool is_new_task_reward = true;

    public override void OnFetchComplete() =>
        Log.I("continueStyleConfig = {0} {1} {2}", is_new, is_new_activity_reward, is_new_task_reward);
}
