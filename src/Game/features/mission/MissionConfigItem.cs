using Newtonsoft.Json;

namespace PuzzleGame.Features.Mission;

/// <summary>One stage of a mission: its own goal, the cumulative goal up to it, and what it pays.</summary>
[Serializable]
public sealed class MissionConfigItem
{
    [JsonProperty(Order = 1)] public int id;
    [JsonProperty(Order = 2)] public int goal;
    [JsonProperty(Order = 3)] public int totalGoal;
    [JsonProperty(Order = 4)] public int level;
    [JsonProperty(Order = 5)] public MissionType type;
    [JsonProperty(Order = 6)] public List<MissionRewardItem>? rewards;
    [JsonProperty(Order = 7)] public MissionState state;

    public bool IsChest() => rewards != null && rewards.Any(r => r != null && r.IsChest());

    /// <summary>The chest rewards of a chest stage, else all rewards; null when that is empty.</summary>
    public List<MissionRewardItem>? GetRewards()
    {
        if (rewards == null || rewards.Count == 0) return null;
        var pick = IsChest() ? rewards.Where(r => r != null && r.IsChest()).ToList() : rewards.Where(r => r != null).ToList();
        return pick.Count == 0 ? null : pick;
    }

    /// <summary>The first reward shown for the stage, or null.</summary>
    public MissionRewardItem? FirstReward() => GetRewards()?[0];

    /// <summary>Finishes the stage once the count reaches its cumulative goal, paying every reward at once.</summary>
    public bool TrySetFinish(int puzzleCount)
    {
        if (state == MissionState.Finished || puzzleCount < totalGoal) return false;
        state = MissionState.Finished;
        if (rewards != null)
        {
            foreach (var reward in rewards)
            {
                if (reward == null) continue;
                if (reward.IsChest())
                {
                    foreach (var content in reward.chest_rewards ?? [])
                        if (content != null) MissionMgr.Instance.AddRewardItem(content);
                }
                else MissionMgr.Instance.AddRewardItem(reward);
            }
        }
        return true;
    }

    public MissionConfigItem Clone() => new()
    {
        id = id,
        goal = goal,
        totalGoal = totalGoal,
        level = level,
        type = type,
        rewards = rewards?.Where(r => r != null).Select(r => r.Clone()).ToList(),
        state = state,
    };
}
