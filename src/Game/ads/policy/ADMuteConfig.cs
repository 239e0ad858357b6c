/*
 * Turns the remote ad sound and reset switches into typed values and, once a fetch completes,
 * copies the mute value into the player data.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>The remote record "ad_mute": the sound of ads, and whether a reward restarts the cool-downs.</summary>
public sealed class ADMuteConfig : RemoteConfigBase<ADMuteConfig>
{
    public const string KEY = "ad_mute";

    public int mute;
    public int reward_ad_reset_time;
    public int gamewin_iad_status;

    public ADMuteConfig()
    {
        mute = 0;
        reward_ad_reset_time = 0;
        gamewin_iad_status = 1;
    }

    public override string RemoteKey => KEY;

    /// <summary>
    /// Asks the SDK on each read; when that returns null, a new instance with the constructor's
    /// values stands in, so callers need no null check.
    /// </summary>
    public static ADMuteConfig Current => TuvoSDKExtensions.GetRemoteConfig<ADMuteConfig>(KEY) ?? new ADMuteConfig();

    public bool RewardADResetADTime() => reward_ad_reset_time == 1;

    public override void OnFetchComplete()
    {
        var fetched = Current;
        Log.I("mute/reward_ad_reset_time/gamewin_iad_status = {0}/{1}, {2}", fetched.mute, fetched.reward_ad_reset_time, fetched.gamewin_iad_status);
        PlayerData.Instance.SetADMute(fetched.mute);
    }
}
