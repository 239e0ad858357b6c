using System.Globalization;

namespace PuzzleGame.Features.Daily;

/// <summary>The calendar arithmetic of the daily pictures: day keys, grid places, row spacing and trophies.</summary>
public static class DailyCalendar
{
    /// <summary>A month that spans six week rows uses more than this many cells.</summary>
    public const int FiveRowCells = 35;
    public const float SixRowSpacing = 21;
    public const float FiveRowSpacing = 47;

    /// <summary>"2024-3-5": year, month and day without leading zeros.</summary>
    public static string DayKey(int year, int month, int day) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", year, month, day);

    /// <summary>The cell of a day: its weekday (Sunday 0) plus a row of seven for every Saturday before it.</summary>
    public static int GridIndex(int year, int month, int day)
    {
        var weekday = (int)new DateTime(year, month, day).DayOfWeek;
        var saturdays = 0;
        for (var d = 1; d < day; d++)
            if (new DateTime(year, month, d).DayOfWeek == DayOfWeek.Saturday) saturdays++;
        return weekday + 7 * saturdays;
    }

    /// <summary>The grid's vertical spacing for a month whose last used cell is <paramref name="largestIndex"/>.</summary>
    public static float RowSpacing(int largestIndex) => largestIndex + 1 > FiveRowCells ? SixRowSpacing : FiveRowSpacing;

    /// <summary>The month's trophy: gold once every day of it is passed.</summary>
    public static string TrophyPath(int month, bool completed) =>
        string.Format(CultureInfo.InvariantCulture, completed ? "UI/Awards/Trophy_{0}.png" : "UI/Awards/Trophy_Grey_{0}.png", month);

    public static bool IsMonthComplete(int passCount, int year, int month) => passCount >= DateTime.DaysInMonth(year, month);

    /// <summary>Pages from the first month to the month of <paramref name="now"/>, counted inclusively.</summary>
    public static int PageCount(DateTime first, DateTime now) => (now.Year - first.Year) * 12 + now.Month - first.Month + 1;

    /// <summary>The term of a month's name ("Daily-3").</summary>
    public static string MonthTerm(int month) => "Daily-" + month.ToString(CultureInfo.InvariantCulture);
}
