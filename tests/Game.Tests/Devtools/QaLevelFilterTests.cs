/*
 * Pins the rules by which the QA level browser filters and lays out levels: the kinds read from
 * psdID and tags, the check states read from the pass count, and the number of list rows.
 */
using PuzzleGame.App;
using PuzzleGame.Devtools;

namespace Game.Tests.Devtools;

public sealed class QaLevelFilterTests
{
    /// <summary>
    /// Both ends of a range belong to it, and the gaps between ranges give no kind. The daily tag
    /// counts only beside mainline, so 89999 tagged daily stays story.
    /// </summary>
    [Theory]
    [InlineData("0", null, "mainline")]
    [InlineData("49999", null, "mainline")]
    [InlineData("12", "a,daily", "mainline daily")]
    [InlineData("abc", "daily", "mainline daily")]
    [InlineData("50000", null, "story")]
    [InlineData("89999", "daily", "story")]
    [InlineData("90000", null, "")]
    [InlineData("100000", null, "activity")]
    [InlineData("149999", null, "activity")]
    [InlineData("150000", null, "")]
    [InlineData("998999", null, "")]
    [InlineData("999000", null, "ua")]
    [InlineData("999999", null, "ua")]
    [InlineData("-1", null, "")]
    public void Kinds_follow_the_psdID_ranges(string psd, string? tags, string kinds)
    {
        var level = new ALevel { psdID = psd, tags = tags };
        var got = string.Join(" ", QaLevelFilter.Kinds.Where(k => QaLevelFilter.IsKind(level, k)));
        Assert.Equal(kinds, got);
    }

    /// <summary>
    /// A null count stands for a level missing from the service's list.
    /// </summary>
    [Theory]
    [InlineData(1, "checked all")]
    [InlineData(5, "checked all")]
    [InlineData(0, "unchecked all")]
    [InlineData(-1, "unchecked all")]
    [InlineData(null, "")]
    public void Check_states_follow_the_pass_count_and_unlisted_levels_are_never_shown(int? passCount, string states)
    {
        string[] order = [QaLevelFilter.Checked, QaLevelFilter.Unchecked, QaLevelFilter.All];
        Assert.Equal(states, string.Join(" ", order.Where(s => QaLevelFilter.IsState(passCount, s))));
    }

    /// <summary>
    /// The header takes a row of its own: 5 levels fill 3 rows, 4 with the header.
    /// </summary>
    [Theory]
    [InlineData(5, false, 3)]
    [InlineData(5, true, 4)]
    [InlineData(0, false, 0)]
    [InlineData(4, true, 3)]
    public void Rows_hold_two_levels_and_the_header_row(int levels, bool header, int rows) =>
        Assert.Equal(rows, QaLevelFilter.RowCount(levels, header));
}
