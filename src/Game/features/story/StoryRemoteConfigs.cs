using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Story;

/// <summary>When a locked story may be shown as if it had just arrived: the local weekdays (0 Sunday .. 6 Saturday).</summary>
public sealed class FakeStoryUpdateConfig : RemoteConfigBase<FakeStoryUpdateConfig>
{
    public const string Key = "fake_story_update_config";

    public bool is_open;
    public List<int> data;

    public FakeStoryUpdateConfig()
    {
        is_open = true;
        data = [(int)DayOfWeek.Wednesday, (int)DayOfWeek.Sunday];
    }

    [JsonIgnore] public override string RemoteKey => Key;

    public override void OnFetchComplete()
    {
        var c = TuvoSDKExtensions.GetRemoteConfig<FakeStoryUpdateConfig>(Key);
        Log.I("fake_story_update_config => {0}", c?.is_open);
    }

    /// <summary>Simulated announcements are on and today (device clock, local) is one of the listed weekdays.</summary>
    public bool IsFakeUpdate() => is_open && data != null && data.Contains((int)Utility.Time.Now.DayOfWeek);
}

/// <summary>One timed picture of the main screen's story entry.</summary>
public sealed class StoryTipsItem
{
    public long start_stamp;
    public long end_stamp;
    public string? folder;
    public string? generation;

    public string ABName() => "333_assets_bundles_mainstorytextures_" + (folder ?? "").ToLowerInvariant() + ".ab?generation=" + generation;

    public string GetAssetsPath() => "MainStoryTextures/" + folder + "/main_icon.png";
}

/// <summary>The timed pictures of the main screen's story entry.</summary>
public sealed class StoryTipsConfig : RemoteConfigBase<StoryTipsConfig>
{
    public const string Key = "story_tips_config";

    public List<StoryTipsItem> data = new();

    [JsonIgnore] public override string RemoteKey => Key;

    public override void OnFetchComplete()
    {
        var c = TuvoSDKExtensions.GetRemoteConfig<StoryTipsConfig>(Key);
        Log.I("StoryTipsConfig => {0}", c?.data?.Count ?? 0);
        EventManager.Dispatch(GameDefine.Event.STORY_TIPS_CONFIG_UPDATE_SUCCESS);
    }

    /// <summary>The first item whose window holds the current UTC second (both ends included), or null.</summary>
    public StoryTipsItem? GetActiveConfig()
    {
        var now = Utility.Time.Timestamp;
        return data?.FirstOrDefault(i => i != null && i.start_stamp <= now && now <= i.end_stamp);
    }
}
