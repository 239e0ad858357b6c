using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

/// <summary>
/// The remote "activity_tips_config": in which days of an activity's window the opening and will-end
/// reminders may come. All bounds are whole days measured from the projected window (UTC).
/// </summary>
public sealed class ActivityTipsConfig : RemoteConfigBase<ActivityTipsConfig>
{
    public const string Key = "activity_tips_config";

    public int activity_will_end_time;
    public int activity_opening_pre_time;
    public int activity_opening_last_time;

    public ActivityTipsConfig()
    {
        activity_will_end_time = 3;
        activity_opening_pre_time = 2;
        activity_opening_last_time = 4;
    }

    public override string RemoteKey => Key;

    public static ActivityTipsConfig Current => TuvoSDKExtensions.GetRemoteConfig<ActivityTipsConfig>(Key) ?? new ActivityTipsConfig();

    public override void OnFetchComplete()
    {
        Log.I("ActivityTipsConfig => {0}", Current.activity_opening_last_time);
    }

    /// <summary>From start + (pre - 1) days to end - (last - 1) days, both inclusive; the window itself is the widest.</summary>
    public bool CheckOpeningTimeCondition(AActivity activity, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var (start, end) = Window(activity, now);
        var from = start.AddDays(Math.Max(0, activity_opening_pre_time - 1));
        var to = end.AddDays(Math.Min(0, 1 - activity_opening_last_time));
        return from <= now && now <= to;
    }

    /// <summary>Strictly later than the window's end minus <see cref="activity_will_end_time"/> days.</summary>
    public bool CheckWillEndTimeCondition(AActivity activity, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var (_, end) = Window(activity, now);
        return now > end.AddDays(-activity_will_end_time);
    }

    // The window as calendar values of the UTC clock, projected for the moment asked about.
    private static (DateTime Start, DateTime End) Window(AActivity activity, DateTime now)
    {
        var (start, end) = activity.ShowWindow(UnixSeconds(now));
        return (Utility.Time.GetDateTime(start), Utility.Time.GetDateTime(end));
    }

    private static long UnixSeconds(DateTime utc) => (long)Math.Floor(Utility.Time.GetTimestamp(utc));
}
