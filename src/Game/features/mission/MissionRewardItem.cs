using Newtonsoft.Json;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>One reward of a mission stage; a chest carries its contents.</summary>
[Serializable]
public sealed class MissionRewardItem
{
    [JsonProperty(Order = 1)] public int item_id;
    [JsonProperty(Order = 2)] public MissionRewardType type;
    [JsonProperty(Order = 3)] public int value;
    [JsonProperty(Order = 4)] public List<MissionRewardItem>? chest_rewards;

    public bool IsChest() => item_id is GameDefine.Item.CHEST1 or GameDefine.Item.CHEST2 or GameDefine.Item.CHEST3;

    /// <summary>The contents of a chest that has at least one, else null.</summary>
    public List<MissionRewardItem>? GetChestRewards() => IsChest() && chest_rewards is { Count: > 0 } ? chest_rewards : null;

    public string? IconPath() => MissionMgr.Instance.GetMissionRewardIconPath(this);

    public string NumText() => MissionMgr.Instance.GetMissionRewardNumText(this);

    /// <summary>A copy of the reward; a chest's contents are copied one level deep (a chest in a chest pays nothing).</summary>
    public MissionRewardItem Clone(bool withContents = true) => new()
    {
        item_id = item_id,
        type = type,
        value = value,
        chest_rewards = withContents && chest_rewards != null ? chest_rewards.Select(c => c.Clone(false)).ToList() : null,
    };
}
