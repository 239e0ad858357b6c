using System.Globalization;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>The mission windows' countdown: days and hours above a day, else hours, minutes and seconds.</summary>
public sealed class MissionTimeNode : UIItemTimeNode
{
    // The same wording as the activity schedule's countdowns, so both features read alike.
    public static string ConvertTime(long seconds) => seconds > 86400
        ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}h", seconds / 86400, seconds % 86400 / 3600)
        : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    protected override string? Format(long seconds) => ConvertTime(seconds);
}
