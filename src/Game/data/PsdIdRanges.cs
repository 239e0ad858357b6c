using System.Globalization;

namespace PuzzleGame.Data;

/// <summary>
/// The psdID number ranges that tell the kinds of pictures apart. A psdID that does not read as an
/// integer counts as 0, which is in none of the ranges.
/// </summary>
public static class PsdIdRanges
{
    public static bool IsStory(string? psdId) => In(psdId, 50000, 89999);

    /// <summary>An activity's own map picture.</summary>
    public static bool IsActivityMap(string? psdId) => In(psdId, 90000, 99999);

    /// <summary>A sub-level picture of an activity map.</summary>
    public static bool IsActivitySubLevel(string? psdId) => In(psdId, 100000, 149999);

    public static int Number(string? psdId) =>
        int.TryParse(psdId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static bool In(string? psdId, int low, int high)
    {
        var n = Number(psdId);
        return n >= low && n <= high;
    }
}
