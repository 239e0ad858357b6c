using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Mission;

/// <summary>The remote record "mission_config": the two weekly windows and the unlock level.</summary>
public sealed class MissionRemoteConfig : RemoteConfigBase<MissionRemoteConfig>
{
    public const string Key = "mission_config";

    public MissionTimeConfig fourDayMissionTime;
    public MissionTimeConfig threeDayMissionTime;
    public int unlockLevel;

    public MissionRemoteConfig()
    {
        fourDayMissionTime = new MissionTimeConfig(DayOfWeek.Monday, 0, 0, 0, DayOfWeek.Thursday, 22, 59, 59);
        threeDayMissionTime = new MissionTimeConfig(DayOfWeek.Friday, 0, 0, 0, DayOfWeek.Sunday, 22, 59, 59);
        unlockLevel = 30;
    }

    public override string RemoteKey => Key;

    /// <summary>The record as every reader takes it, at the moment it is needed.</summary>
    public static MissionRemoteConfig Current => TuvoSDKExtensions.GetRemoteConfig<MissionRemoteConfig>(Key) ?? new MissionRemoteConfig();

    public override void OnFetchComplete()
    {
        var c = Current;
        Log.I("mission_config => {0}/{1} " + "{2}/{3}", Day(c.fourDayMissionTime.StartDayOfWeek), Day(c.fourDayMissionTime.EndDayOfWeek),
            Day(c.threeDayMissionTime.StartDayOfWeek), Day(c.threeDayMissionTime.EndDayOfWeek));
    }

    private static string Day(int d) => ((DayOfWeek)(((d % 7) + 7) % 7)).ToString();

    /// <summary>The mission whose window holds the current UTC time; None while the feature is locked.</summary>
    public MissionType GetActiveMission()
    {
        var utcNow = Utility.Time.GetDateTime(Utility.Time.Timestamp);
        if (IsWithinTimeInterval(utcNow, fourDayMissionTime)) return MissionType.FourDay;
        if (IsWithinTimeInterval(utcNow, threeDayMissionTime)) return MissionType.ThreeDay;
        return MissionType.None;
    }

    /// <summary>Whether the UTC moment lies in the window, both ends included to the second.</summary>
    public bool IsWithinTimeInterval(DateTime utcNow, MissionTimeConfig? window)
    {
        if (window == null || !MissionMgr.Instance.IsUnlockMission()) return false;
        var cur = MissionTimeConfig.WeekOffset(utcNow);
        var (start, end) = window.ConvertSpan();
        if (end < start) end += MissionTimeConfig.Week;
        if (start <= cur && cur <= end) return true;
        start -= MissionTimeConfig.Week;
        end -= MissionTimeConfig.Week;
        return start <= cur && cur <= end;
    }
}
