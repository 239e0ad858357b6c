/*
 * Checks how the puzzle screen adapts to the window's shape and how its patch tray is measured.
 * The first two classes feed plain numbers to static functions of UIGameView and open no screen.
 * ScreenShapeTests opens a view at a given window size through its nested Screen fixture and
 * compares the laid-out nodes with a table of expected values, or with UIGameView.ShapeTable
 * evaluated at the same shape factor.
 */
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

public class ShapeFactorTests
{
    /// <summary>
    /// The factor is linear in width / height, not height / width. For 1080x2160 that is 0.5, so
    /// (0.5625 - 0.5) / (0.5625 - 0.4615) = 0.619, returned negative. At 9:16 and wider the result
    /// is null rather than 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, null)]          // 9:16
    [InlineData(1200, 1920, null)]          // wider than 9:16
    [InlineData(1080, 2160, -0.619047f)]    // 1:2, between the two ends
    [InlineData(1080, 2340, -1f)]           // 6:13
    [InlineData(700, 1600, -1f)]            // narrower than 6:13 stays at the narrow end
    public void Shape_factor_runs_from_nothing_at_nine_sixteen_to_minus_one_at_six_thirteen(int w, int h, float? expected)
    {
        var t = UIGameView.ShapeFactor(new Vector2(w, h));
        if (expected == null) Assert.Null(t);
        else Assert.Equal(expected.Value, t!.Value, 3);
    }

    /// <summary>
    /// Height decides only when the width already fits: 900x900 in 1000x800 gives 800 / 900 =
    /// 0.8889.
    /// </summary>
    [Theory]
    [InlineData(1200, 900, 1000, 1000, 0.8333333f)]
    [InlineData(1200, 2000, 1000, 1000, 0.8333333f)]  // by width only, though the height still overflows
    [InlineData(900, 1200, 1000, 1000, 0.8333333f)]   // fits in width, too tall
    [InlineData(900, 900, 1000, 800, 0.8888889f)]
    [InlineData(1000, 1000, 1000, 1000, 1f)]
    public void Picture_area_scales_by_width_first(float w, float h, float parentW, float parentH, float expected) =>
        Assert.Equal(expected, UIGameView.FitScale(new Vector2(w, h), new Vector2(parentW, parentH)), 5);
}

public class TrayMathsTests
{
    /// <summary>
    /// Slots lie one cell width plus a gap of 34 apart, after a padding of 20, and x is the middle
    /// of the cell: 20 + 294 + 130 = 444 for k = 1. The last patch has no gap after it, hence 40 -
    /// 34: two patches take 588 + 6 = 594.
    /// </summary>
    public static TheoryData<int, float, float, float> Slots => new()
    {
        // k, cell width, slot x, tray length for k + 1 patches
        { 0, 260f, 20 + 130, 1 * 294 + 40 - 34 },
        { 1, 260f, 20 + 294 + 130, 2 * 294 + 40 - 34 },
        { 5, 260f, 20 + 5 * 294 + 130, 6 * 294 + 40 - 34 },
        { 0, 343.2f, 20 + 171.6f, 377.2f + 40 - 34 },
        { 3, 343.2f, 20 + 3 * 377.2f + 171.6f, 4 * 377.2f + 40 - 34 },
    };

    [Theory, MemberData(nameof(Slots))]
    public void Slot_positions_and_tray_length(int k, float cellWidth, float slotX, float length)
    {
        var cell = new Vector2(cellWidth, 148);
        Assert.Equal(new Vector2(slotX, 0), UIGameView.SlotPosition(k, cell));
        Assert.Equal(length, UIGameView.TrayLength(k + 1, cell), 3);
    }

    /// <summary>
    /// The delay is (k + 1) * delay for k from 0 to 5, so even the first patch waits one step. From
    /// k = 6 on it falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.05f, 0.05f)]
    [InlineData(5, 0.05f, 0.30f)]
    [InlineData(6, 0.05f, 0f)]
    [InlineData(7, 0.05f, 0f)]
    [InlineData(3, 0f, 0f)]
    public void Only_the_first_six_moves_are_staggered(int k, float delay, float expected) =>
        Assert.Equal(expected, UIGameView.SlotDelay(k, delay), 5);

    [Fact]
    public void Empty_tray_has_the_padding_less_one_span() =>
        Assert.Equal(2 * GameDefine.Game.PATCH_PADDING - GameDefine.Game.PATCH_SPAN, UIGameView.TrayLength(0, new Vector2(260, 148)));
}

public class ScreenShapeTests
{
    /// <summary>
    /// The narrow cell is the base cell times 1.32: 260 becomes 343.2 and 148 becomes 195.36.
    /// 600x1400 is narrower than 6:13 and repeats the 1080x2340 values, which pins the clamp on a
    /// real screen.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Shapes => new()
    {
        // screen, cell, back button y, tray height
        { 1080, 1920, 260f, 148f, -64.3f, 190.297f },
        { 1080, 2340, 343.2f, 195.36f, -125f, 250.74f },
        { 600, 1400, 343.2f, 195.36f, -125f, 250.74f },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Shape_table_against_the_window_size(int w, int h, float cellW, float cellH, float backY, float trayH)
    {
        using var f = new Screen(w, h);
        var view = f.OpenView();
        Assert.Equal(cellW, view.MaxPatchSize.X, 2);
        Assert.Equal(cellH, view.MaxPatchSize.Y, 2);
        Assert.Equal(backY, view.btnBack!.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(trayH, view.patchesScrollView.Rect.Size.Y, 2);
        Assert.Equal(trayH, view.root!.Require("patch_bg_node/img_patch_bg").Rect.Size.Y, 2);
        // Whole-number cross products test for exactly 9:16 without rounding: 1920 * 9 = 1080 * 16
        // = 17280.
        var dotScale = h * 9 == w * 16 ? 1f : 1.2f;
        Assert.All(view.objDotProgress!.Children, d => Assert.Equal(dotScale, d.Rect.LocalScale.X, 3));
    }

    [Fact]
    public void Intermediate_shape_interpolates_every_row()
    {
        using var f = new Screen(1080, 2160);
        var view = f.OpenView();
        var t = UIGameView.ShapeFactor(new Vector2(1080, 2160))!.Value;
        foreach (var rule in UIGameView.ShapeTable)
        {
            var node = view.root!.Require(rule.Path);
            // A rule whose property is not "y" is read as a height, so a rule for some other
            // property would need its own branch here.
            var actual = rule.Property == "y" ? node.Rect.AnchoredPosition.Y : node.Rect.Size.Y;
            Assert.Equal(rule.C + rule.K * t, actual, 2);
        }
        // t is negative here, so the cell grows: 260 * (1 + 0.32 * 0.619) is about 311.5.
        Assert.Equal(260 * (1 - 0.32f * t), view.MaxPatchSize.X, 2);
    }

    private sealed class Screen(int w, int h) : PlayUiFixture(w, h);
}
