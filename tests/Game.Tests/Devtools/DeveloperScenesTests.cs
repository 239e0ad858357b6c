/*
 * Launches the game through the DevtoolsGame base, places one developer scene in its world and
 * drives that scene by stepping the host and tapping buttons. PlaceOverlay and PlaceListTest do
 * the set-up and return the scene's main component, so a test starts with one of them. The overlay
 * tests read its report label, colour and timer, while the list tests read the text of the cells
 * that are active at that moment. Nothing moves until the host is stepped, so a check that depends
 * on a timer or an opening window first steps far enough.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Devtools;
using PuzzleGame.Menu;

namespace Game.Tests.Devtools;

/// <summary>The ad readiness overlay and the list test scene placed beside the running game.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class DeveloperScenesTests : DevtoolsGame
{
    /// <summary>
    /// Launch comes first because the scene is placed into the running host's world. The host is
    /// then stepped so that the scene has run before its component is used.
    /// </summary>
    private TestInfo PlaceOverlay()
    {
        Launch();
        var scene = TestSceneTemplates.Place(Host!.World, TestSceneTemplates.TestInfoPath);
        Assert.NotNull(scene);
        Host.Step(2);
        return scene.GetComponentInChildren<TestInfo>()!;
    }

    private static Label Report(TestInfo info) => info.content!;

    [Fact]
    public void The_overlay_follows_the_opened_window_and_reports_within_a_second()
    {
        var info = PlaceOverlay();
        // The report is refreshed by a timer, so the wait is a little longer than the one second
        // promised by the test's name.
        Host!.StepSeconds(1.1);
        // A fresh player is below the level at which the strategy starts.
        Assert.Equal(TestInfo.NoCoolDown, Report(info).Text);

        // Raising the highest main-line level to 10 takes the player past the starting level, so
        // the next refresh replaces the no-cooldown text with the readiness report.
        PlayerData.Instance.UpdatePlayMaxLevel(10, LevelType.MainLine);
        Host.StepSeconds(1.1);
        Assert.StartsWith("插屏IsReady：", Report(info).Text);
        Assert.Contains("关卡类型：MainLine", Report(info).Text);

        Ui.Show(UIID.UIDaily);
        // The window does not have to exist straight after Show, so the host is stepped until it
        // does, 120 steps at most, and then through one more refresh.
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIDaily) != null, 120));
        Host.StepSeconds(1.1);
        Assert.Equal(LevelType.Daily, info.ReportedLevelType);
        // A window outside the table keeps what was reported.
        Ui.Show(UIID.UISettings);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UISettings) != null, 120));
        Host.Step(5);
        Assert.Equal(LevelType.Daily, info.ReportedLevelType);
    }

    [Fact]
    public void The_colour_button_cycles_blue_red_green_and_the_fold_and_hide_buttons_work()
    {
        var info = PlaceOverlay();
        var colours = new List<Color4>();
        for (var i = 0; i < 3; i++)
        {
            Tap(info.btnColor!.Node);
            colours.Add(Report(info).Color);
        }
        // The components are red, green, blue and alpha, so the three presses give blue, red and
        // green in that order.
        Assert.Equal([new Color4(0, 0, 1, 1), new Color4(1, 0, 0, 1), new Color4(0, 1, 0, 1)], colours);
        Tap(info.btnSetting!.Node);
        // The field node is the part that folds, while the property Node is the overlay's own
        // scene node. Folding leaves the settings button reachable for the second tap; hiding
        // switches off the whole overlay.
        Assert.False(info.node!.ActiveSelf);
        Tap(info.btnSetting.Node);
        Assert.True(info.node.ActiveSelf);
        Tap(info.btnHide!.Node);
        Assert.False(info.Node.ActiveSelf);
    }

    [Fact]
    public void Hiding_and_showing_the_overlay_leaves_one_timer_and_one_listener()
    {
        var info = PlaceOverlay();
        // TimerId is static and changes on Hide and Show, so the first id is kept to prove that
        // this very timer was stopped and that a different one replaced it.
        var first = TestInfo.TimerId;
        Assert.True(PuzzleGame.App.Timer.Instance.IsRunning(first));
        info.Hide();
        Assert.Equal(-1, TestInfo.TimerId);
        Assert.False(PuzzleGame.App.Timer.Instance.IsRunning(first));
        info.Show();
        Host!.Step();
        Assert.True(PuzzleGame.App.Timer.Instance.IsRunning(TestInfo.TimerId));
        Assert.NotEqual(first, TestInfo.TimerId);
        // The colour button was bound once again, not twice: one press moves one colour on.
        Tap(info.btnColor!.Node);
        Assert.Equal(new Color4(0, 0, 1, 1), Report(info).Color);
    }

    private RecycleViewTest PlaceListTest()
    {
        Launch();
        var scene = TestSceneTemplates.Place(Host!.World, TestSceneTemplates.ListTestPath);
        Assert.NotNull(scene);
        Host.Step(3);
        return scene.GetComponentInChildren<RecycleViewTest>()!;
    }

    /// <summary>
    /// Reads active children only, because a recycling list can keep unused cells switched off. The
    /// result follows child order, which need not be the order on screen, so callers look for a
    /// text or sort first.
    /// </summary>
    private static List<string> Shown(RecycleView list) =>
        list.content!.Children.Where(c => c.ActiveSelf).Select(c => c.FindDeep("Text1")!.GetComponent<Label>()!.Text).ToList();

    [Fact]
    public void The_list_test_fills_numbered_cells_and_an_accordion_of_four_groups()
    {
        var test = PlaceListTest();
        // The lists hold 1000 entries, but Shown returns only the cells that are live, so the
        // checks below ask for one expected cell near the start.
        Assert.Equal(1000, test.VerticalScroll!.maxCount);
        Assert.Equal(1000, test.HorizontalScroll!.maxCount);
        Assert.Contains("0", Shown(test.VerticalScroll));
        Assert.Contains("1", Shown(test.HorizontalScroll));
        var expand = test.ExpandScroll!;
        Assert.Equal(4, expand.GroupCount);
        // Groups are addressed from 0 and labelled from 1, so the header at index 1 reads Btn : 2.
        Assert.Equal("Btn : 2", expand.GetHeader(1)!.FindDeep("Text1")!.GetComponent<Label>()!.Text);
        Assert.Equal(0, expand.LiveItemCount);
        Tap(expand.GetHeader(0));
        Assert.True(expand.IsExpanded(0));
        // The first group's three items, numbered from 1 under their header.
        Assert.Equal(3, expand.LiveItemCount);
        // Sorting makes the comparison independent of child order: texts longer than three
        // characters, the headers, come first, then the item numbers, both in ordinal order.
        Assert.Equal(["Btn : 1", "Btn : 2", "Btn : 3", "Btn : 4", "1", "2", "3"], Shown(expand).OrderBy(t => t.Length > 3 ? 0 : 1).ThenBy(t => t, StringComparer.Ordinal));
    }

    /// <summary>
    /// Cell texts in these rows are zero-based indexes. With 1000 entries the last is 999, and that
    /// is where the request for 5000 ends.
    /// </summary>
    [Theory]
    [InlineData(500, "500")]
    [InlineData(5000, "999")]
    public void Going_to_a_cell_scrolls_both_lists_there_and_beyond_the_end_to_the_last(int index, string cell)
    {
        var test = PlaceListTest();
        // The index has to be set before the tap, since the button's handler works from this
        // field.
        test.gotoIndex = index;
        Tap(test.goToIndexBtn!.Node);
        Host!.Step(2);
        Assert.Contains(cell, Shown(test.VerticalScroll!));
        Assert.Contains(cell, Shown(test.HorizontalScroll!));
    }
}
