using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

/// <summary>One remote announcement of a coming activity, shown while no activity runs.</summary>
[Serializable]
public class ActivityPreviewItem
{
    public long start_stamp;
    public long end_stamp;
    public string? folder;
    public string? generation;
    public long activity_open_stamp;

    public string ABName() => "334_assets_bundles_activitytextures_" + (folder ?? "").ToLowerInvariant() + ".ab?generation=" + generation;
    public string GetAssetsPath() => "ActivityTextures/" + folder + "/main_icon.png";
}

/// <summary>The remote list of activity previews; the key follows the build and the player's debug switch.</summary>
public sealed class ActivityPreviewConfig : RemoteConfigBase<ActivityPreviewConfig>
{
    public List<ActivityPreviewItem> data;

    public ActivityPreviewConfig() => data = [];

    public override string RemoteKey => GetKey();

    public static string GetKey()
    {
        var debugConfig = PlayerData.Instance.GetIsOpenDebugConfig();
        if (Game.Settings.GameMode == BuildMode.Debug || debugConfig == 1) return "debug_activity_preview_config";
        return debugConfig == 2 ? "qa_activity_preview_config" : "release_activity_preview_config";
    }

    public static ActivityPreviewConfig Current => TuvoSDKExtensions.GetRemoteConfig<ActivityPreviewConfig>(GetKey()) ?? new ActivityPreviewConfig();

    /// <summary>The first item whose window holds now (UTC), or null.</summary>
    public ActivityPreviewItem? GetActiveConfig()
    {
        var now = Utility.Time.Timestamp;
        return data?.Find(i => i != null && i.start_stamp <= now && now <= i.end_stamp);
    }

    public override void OnFetchComplete()
    {
        Log.I("ActivityPreviewConfig => {0}", Current.data?.Count ?? 0);
        EventManager.Dispatch(GameDefine.Event.ACTIVITY_PREVIEW_CONFIG_UPDATE_SUCCESS);
    }
}
