using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>
/// How the QA browser sorts the pictures: by kind (psdID ranges, daily by its tag) and by check state
/// (the service's pass count). A level the service does not list is never shown.
/// </summary>
public static class QaLevelFilter
{
    public const string MainLine = "mainline", Ua = "ua", Story = "story", Daily = "daily", Activity = "activity";
    public const string All = "all", Checked = "checked", Unchecked = "unchecked";
    public static readonly string[] Kinds = [MainLine, Ua, Story, Daily, Activity];
    public static readonly string[] States = [All, Checked, Unchecked];

    public static bool IsKind(ALevel level, string kind)
    {
        var id = level.psdID.ToInt(0);
        return kind switch
        {
            MainLine => id is >= 0 and <= 49999,
            Daily => id is >= 0 and <= 49999 && (level.tags?.Contains(ConfigManagerDailyTag, StringComparison.Ordinal) ?? false),
            Story => id is >= 50000 and <= 89999,
            Ua => id is >= 999000 and <= 999999,
            Activity => id is >= 100000 and <= 149999,
            _ => false,
        };
    }

    private const string ConfigManagerDailyTag = Data.ConfigManager.DailyTag;

    /// <summary>Whether a level with a service entry of this pass count (null: no entry) is shown in the state.</summary>
    public static bool IsState(int? passCount, string state) => passCount switch
    {
        null => false,
        _ when state == All => true,
        >= 1 => state == Checked,
        _ => state == Unchecked,
    };

    public static List<ALevel> Select(IEnumerable<ALevel> levels, string kind) => levels.Where(l => IsKind(l, kind)).ToList();

    public static List<ALevel> Select(IEnumerable<ALevel> levels, string kind, string state, Func<ALevel, int?> passCount) =>
        levels.Where(l => IsKind(l, kind) && IsState(passCount(l), state)).ToList();

    /// <summary>Rows of two levels, plus the empty row under the floating header when there is one.</summary>
    public static int RowCount(int levels, bool hasToper) => (levels + 1) / 2 + (hasToper ? 1 : 0);
}
