using PuzzleGame.Features.Daily;

namespace Game.Tests.Daily;

/// <summary>The calendar's arithmetic: where a day sits in the grid, how tall the rows are, which trophy a month earns, where a page snaps.</summary>
public sealed class CalendarRulesTests
{
    [Theory]
    // February 2026 starts on a Sunday: day 1 in the first cell, day 28 in cell 27.
    [InlineData(2026, 2, 1, 0)]
    [InlineData(2026, 2, 7, 6)]
    [InlineData(2026, 2, 8, 7)]
    [InlineData(2026, 2, 28, 27)]
    // January 2022 starts on a Saturday: day 1 is cell 6, day 2 starts the second row, day 31 is cell 36.
    [InlineData(2022, 1, 1, 6)]
    [InlineData(2022, 1, 2, 7)]
    [InlineData(2022, 1, 31, 36)]
    // March 2024 starts on a Friday.
    [InlineData(2024, 3, 1, 5)]
    [InlineData(2024, 3, 5, 9)]
    [InlineData(2024, 3, 31, 35)]
    public void A_day_sits_under_its_weekday_one_row_down_per_saturday_before_it(int year, int month, int day, int cell) =>
        Assert.Equal(cell, DailyCalendar.GridIndex(year, month, day));

    [Theory]
    [InlineData(2026, 2, 47f)] // 28 cells, four rows
    [InlineData(2024, 3, 21f)] // 36 cells, six rows
    [InlineData(2022, 1, 21f)] // 37 cells
    [InlineData(2024, 2, 47f)] // 29 days from a Thursday: 33 cells
    [InlineData(2026, 8, 21f)] // 31 days from a Saturday
    public void Six_week_rows_pack_closer_than_five(int year, int month, float spacing)
    {
        var last = DailyCalendar.GridIndex(year, month, DateTime.DaysInMonth(year, month));
        Assert.Equal(spacing, DailyCalendar.RowSpacing(last));
    }

    [Fact]
    public void The_row_spacing_changes_exactly_past_thirty_five_cells()
    {
        Assert.Equal(47f, DailyCalendar.RowSpacing(34));
        Assert.Equal(21f, DailyCalendar.RowSpacing(35));
    }

    [Theory]
    [InlineData(31, 2024, 3, true, "UI/Awards/Trophy_3.png")]
    [InlineData(30, 2024, 3, false, "UI/Awards/Trophy_Grey_3.png")]
    [InlineData(29, 2024, 2, true, "UI/Awards/Trophy_2.png")]
    [InlineData(28, 2023, 2, true, "UI/Awards/Trophy_2.png")]
    [InlineData(0, 2023, 12, false, "UI/Awards/Trophy_Grey_12.png")]
    public void A_month_is_gold_only_when_every_one_of_its_days_is_passed(int passed, int year, int month, bool complete, string path)
    {
        Assert.Equal(complete, DailyCalendar.IsMonthComplete(passed, year, month));
        Assert.Equal(path, DailyCalendar.TrophyPath(month, DailyCalendar.IsMonthComplete(passed, year, month)));
    }

    [Fact]
    public void Day_keys_have_no_leading_zeros_and_pages_run_from_january_2023()
    {
        Assert.Equal("2024-3-5", DailyCalendar.DayKey(2024, 3, 5));
        Assert.Equal("2023-12-31", DailyCalendar.DayKey(2023, 12, 31));
        Assert.Equal(15, DailyCalendar.PageCount(new DateTime(2023, 1, 1), new DateTime(2024, 3, 15)));
        Assert.Equal(1, DailyCalendar.PageCount(new DateTime(2023, 1, 1), new DateTime(2023, 1, 20)));
    }

    [Theory]
    [InlineData(0.24f, 0)]
    [InlineData(0.25f, 0)] // an exact tie goes to the lower page
    [InlineData(0.26f, 1)]
    [InlineData(0.75f, 1)]
    [InlineData(0.76f, 2)]
    [InlineData(1.0f, 2)]
    [InlineData(-0.5f, 0)]
    public void A_released_drag_snaps_to_the_nearest_stop(float position, int page) =>
        Assert.Equal(page, PageView.NearestStop([0f, 0.5f, 1f], position));

    [Fact]
    public void Page_stops_share_the_scrollable_width_and_a_single_page_stops_at_zero()
    {
        Assert.Equal([0f, 0.5f, 1f], PageView.StopsFor(3, 1000, 3000, 0, 0));
        // With spacing and padding: (view + spacing) * i / (content - view - padding).
        Assert.Equal([0f, 0.5f], PageView.StopsFor(2, 1000, 3300, 100, 100));
        var single = PageView.StopsFor(1, 1000, 1000, 0, 0);
        Assert.Equal([0f], single);
        Assert.True(float.IsFinite(single[0]));
    }
}
