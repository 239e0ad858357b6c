using Newtonsoft.Json;

namespace PuzzleGame.Features.Mission;

/// <summary>One weekly UTC window; the end may lie before the start, wrapping into the next week.</summary>
[Serializable]
public sealed class MissionTimeConfig
{
    public static readonly TimeSpan Week = TimeSpan.FromDays(7);

    [JsonProperty(Order = 1)] public int StartDayOfWeek;
    [JsonProperty(Order = 2)] public int StartHour;
    [JsonProperty(Order = 3)] public int StartMinute;
    [JsonProperty(Order = 4)] public int StartSecond;
    [JsonProperty(Order = 5)] public int EndDayOfWeek;
    [JsonProperty(Order = 6)] public int EndHour;
    [JsonProperty(Order = 7)] public int EndMinute;
    [JsonProperty(Order = 8)] public int EndSecond;

    public MissionTimeConfig() { }

    public MissionTimeConfig(DayOfWeek startDay, int startHour, int startMinute, int startSecond,
        DayOfWeek endDay, int endHour, int endMinute, int endSecond)
    {
        StartDayOfWeek = (int)startDay;
        StartHour = startHour;
        StartMinute = startMinute;
        StartSecond = startSecond;
        EndDayOfWeek = (int)endDay;
        EndHour = endHour;
        EndMinute = endMinute;
        EndSecond = endSecond;
    }

    /// <summary>The start and end as offsets into the week (Sunday 00:00:00 is zero).</summary>
    public (TimeSpan Start, TimeSpan End) ConvertSpan() =>
        (new TimeSpan(StartDayOfWeek, StartHour, StartMinute, StartSecond), new TimeSpan(EndDayOfWeek, EndHour, EndMinute, EndSecond));

    /// <summary>The offset of a UTC moment into its week, in whole seconds.</summary>
    public static TimeSpan WeekOffset(DateTime utc) => new((int)utc.DayOfWeek, utc.Hour, utc.Minute, utc.Second);
}
