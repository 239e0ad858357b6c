/*
 * Drives the debug aids of the puzzle screen and auto-play on small trays, counting placed patches
 * after each wait to see that patches go down one by one and that the level then ends.
 */
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

public class DebugAidsTests : PlayUiFixture
{
    [Fact]
    public void The_drag_aid_places_one_patch_at_a_time_through_its_own_snap_and_ends_the_level_when_none_is_left()
    {
        Patches.AddRange([Patch("patch_a", 300, 700), Patch("patch_b", 600, 200), Patch("patch_c", 800, 400)]);
        var view = OpenWithTray();
        for (var placed = 1; placed <= 3; placed++)
        {
            Host.Run(view.BtnDebugDragCallback);
            // The wait lets the patch finish its snap before it is counted and before the next
            // call.
            Host.StepSeconds(0.6);
            Assert.Equal(placed, PlacedCount);
        }
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 600));
        // With nothing left to drag the aid does nothing.
        Host.Run(view.BtnDebugDragCallback);
    }

    [Fact]
    public void In_auto_play_the_screen_drags_a_patch_every_three_seconds()
    {
        Patches.AddRange([Patch("patch_a", 300, 700), Patch("patch_b", 600, 200), Patch("patch_c", 800, 400)]);
        Run.IsAutoPlay = true;
        OpenWithTray();
        Assert.True(Host.StepUntil(() => PlacedCount == 1, 60 * 4));
        // The two waits bracket the interval: 2.5 seconds after the first placement nothing more
        // has happened, and at 3.3 seconds the second patch is down.
        Host.StepSeconds(2.5);
        Assert.Equal(1, PlacedCount);
        Host.StepSeconds(0.8);
        Assert.Equal(2, PlacedCount);
    }

    [Fact]
    public void The_complete_aid_finishes_the_level_at_once()
    {
        Patches.AddRange([Patch("patch_a", 300, 700), Patch("patch_b", 600, 200)]);
        var view = OpenWithTray();
        Host.Run(view.BtnDebugCompCallback);
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 900));
    }
}
