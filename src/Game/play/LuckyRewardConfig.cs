using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>
/// "lucky_reward_config": at which counts of missed x10 claims a claim is turned into x10, counted per
/// day (period 0) or over all time (period 1).
/// </summary>
public sealed class LuckyRewardConfig : RemoteConfigBase<LuckyRewardConfig>
{
    public const string Key = "lucky_reward_config";
    public override string RemoteKey => Key;

    public int period_type;
    public List<int> data = [1];

    public static LuckyRewardConfig Current => TuvoSDKExtensions.GetRemoteConfig<LuckyRewardConfig>(Key) ?? new LuckyRewardConfig();

    /// <summary>Whether the claim just made is lucky; the player's miss counters already include it.</summary>
    public bool IsLuckyReward() =>
        IsLuckyReward(PlayerData.Instance.GetDayTenFailTimes(), PlayerData.Instance.GetTotalFailTimes());

    /// <summary>The rule itself, over counters that already include the claim.</summary>
    public bool IsLuckyReward(int dayCount, int totalCount) => period_type switch
    {
        0 => data?.Contains(dayCount) == true,
        1 => data?.Contains(totalCount) == true,
        _ => false,
    };

    public override void OnFetchComplete() => Log.I("luckyRewardConfig => {0}", Current.data?.Count ?? 0);
}
