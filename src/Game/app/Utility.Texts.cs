using System.Globalization;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>A time left: "1d 01h" above a day, else "hh:mm:ss" (a whole day shows as 24:00:00); a negative time is 0.</summary>
    public static string Countdown(long seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds > 86400)
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}h", seconds / 86400, seconds % 86400 / 3600);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
    }

    /// <summary>A count of coins as shown: whole up to 9999, then thousands ("12.35K") and millions ("1.50M"), in the current culture.</summary>
    public static string ShortNumber(int value)
    {
        if (value <= 9999) return value.ToString(CultureInfo.CurrentCulture);
        if (value <= 9999999) return string.Format(CultureInfo.CurrentCulture, "{0:F2}K", value / 1000f);
        return string.Format(CultureInfo.CurrentCulture, "{0:F2}M", value / 1000000f);
    }
}
