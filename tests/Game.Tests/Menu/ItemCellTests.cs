/*
 * Checks the level cells of the main screen's carousel: which picture and look they take, how many
 * pictures the last cell says remain, and how the unlock and completion animations run. Passed(n)
 * makes level n + 1 the playable one, found at list item 1, with the first locked preview at item
 * 2. Tests bind cells through SetData or start an animation, then step the host, because pictures
 * and animations need time to move on. A level's unlock is shared between cell and screen through
 * AnimPsdId, which decides whether a rebind may reset the lock.
 */
using Engine.Assets;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

public sealed class ItemCellTests : MenuFixture
{
    private static string Finish(string psd) => UIItemCell.FinishPath(psd);
    private static string FinishBundle(string psd) => "331_assets_bundles_textures_thumbnail_" + psd + "_finish_png.ab?generation=1";
    private static string BadBundle(string psd) => "331_assets_bundles_textures_thumbnail_" + psd + "_bad_png.ab?generation=1";

    /// <summary>
    /// Works only for an item the list is showing at the moment; for one scrolled away the lookup
    /// gives nothing to take the component from and the test fails here.
    /// </summary>
    private UIItemCell CellAt(UIMainView main, int itemIndex) =>
        main.galleryLoopList!.loopListView!.ShownItemFor(itemIndex)!.GetComponent<UIItemCell>()!;

    [Fact]
    public void A_cell_rebound_before_its_picture_arrived_shows_the_picture_of_its_last_level()
    {
        Passed(6);
        var main = OpenMain();
        var cell = CellAt(main, 1);
        var seven = main.MainLineLevels[0];
        var eight = main.MainLineLevels[1];

        // Both binds happen in one run with no step between them, so level 7's picture is still on
        // its way when level 8 takes the cell. If it were applied on arrival, the cell would show
        // the wrong level.
        Host.Run(() =>
        {
            cell.SetData(main, seven, 0);
            cell.SetData(main, eight, 0);
        });
        Host.Step(10);

        AssertPicture(Finish("p8"), cell.imgIcon!.Sprite);
        Assert.Equal("8", cell.recorder!.GetValue(UIItemCell.RecorderTag));
        Assert.Same(eight, cell.Level);
    }

    [Theory]
    [InlineData(2, "finish", true)]
    [InlineData(1, "bad", false)]
    [InlineData(3, "both", false)]
    public void The_image_variant_decides_the_playable_cells_picture(int imageType, string shows, bool photoLook)
    {
        // Set before the screen opens, since the cells choose their picture when they are bound.
        SetRemote<ABMainImageConfig>("ab_main_image_config", "{\"image_type\": " + imageType + "}");
        Passed(10);
        var main = OpenMain();
        Host.Step(2);
        var playable = CellAt(main, 1);
        var preview = CellAt(main, 2);

        switch (shows)
        {
            case "finish":
                AssertPicture(Finish("p11"), playable.imgIcon!.Sprite);
                break;
            case "bad":
                AssertPicture(UIItemCell.BadPath("p11"), playable.imgIcon!.Sprite);
                break;
            // With both pictures the single icon is hidden and the thumbnail node carries one
            // image for each, so the material check below is left out for this case.
            default:
                Assert.False(playable.imgIcon!.Node.ActiveSelf);
                Assert.True(playable.thumbnailGoNode!.ActiveSelf);
                AssertPicture(UIItemCell.BadPath("p11"), playable.thumbnailGoNode.Find("bad_node/img_thumbnail_bad")!.GetComponent<Image>()!.Sprite);
                AssertPicture(Finish("p11"), playable.thumbnailGoNode.Find("finish_node/img_thumbnail_finish")!.GetComponent<Image>()!.Sprite);
                break;
        }
        if (shows != "both") Assert.Equal(photoLook, playable.imgIcon.Material == main.photoMaterial);
        // A preview always shows its finished picture in the photo look.
        AssertPicture(Finish("p12"), preview.imgIcon!.Sprite);
        Assert.Same(main.photoMaterial, preview.imgIcon.Material);
    }

    [Fact]
    public void A_pool_of_three_pictures_leaves_a_remaining_count_of_zero_never_negative()
    {
        // The instance is reset first so that the eight-picture database takes the place of the
        // one loaded before. With four passed, five pictures are on the line and three in the
        // pool; the four previews would take more than that, and 3 - 4 has to show as 0.
        ConfigManager.ResetInstance();
        Config.InitMainlineDB(Db(8));
        Passed(4);
        var main = OpenMain();
        main.galleryLoopList!.GoToIndex(main.galleryLoopList.loopListView!.Count - 2, 0);

        Assert.Equal(3, Config.GetLevelsPool().Count);
        Assert.Equal("0", main.LastItemCell!.txtLevel!.Text);
        Assert.False(main.LastItemCell.objEmpty!.ActiveSelf);
        // Taking two new ones off an empty count must stop at zero too.
        Assert.Equal(0, main.LastItemCell.SetOldCount(2));
    }

    [Fact]
    public void The_remaining_count_before_new_levels_arrived_is_the_count_less_the_new_ones()
    {
        Passed(10);
        var main = OpenMain();
        // The last cell may not have been shown yet, in which case the list is scrolled to it.
        var last = main.LastItemCell ?? Open(main);

        // 40 pictures: 11 on the line, 29 in the pool, 25 beyond the previews.
        Assert.Equal("25", last.txtLevel!.Text);
        Assert.Equal(22, last.SetOldCount(3));
        Assert.Equal("22", last.txtLevel.Text);

        // While the update animation is on, SetLastData takes updateMainCount off the full count:
        // 25 - 5 = 20, not 22 - 5, so the earlier SetOldCount leaves no trace.
        main.updateMainAniming = true;
        main.updateMainCount = 5;
        last.SetLastData(false, main);
        Assert.Equal("20", last.txtLevel.Text);
    }

    private static UIItemCell Open(UIMainView main)
    {
        // Scrolling near the end makes the list show its last cell, and with that LastItemCell is
        // filled.
        main.galleryLoopList!.GoToIndex(main.galleryLoopList.loopListView!.Count - 2, 0);
        return main.LastItemCell!;
    }

    [Fact]
    public void The_unlock_halves_bring_the_lock_to_the_centre_keep_it_there_across_a_rebind_then_open_and_fade_it()
    {
        Passed(10);
        var main = OpenMain();
        var cell = CellAt(main, 2);
        var level = cell.Level!;
        var lockNode = cell.imgLock!.Node;
        Assert.Equal(cell.InitLockPos, lockNode.Rect.LocalPosition);
        Assert.Equal(UIItemCell.LockPreviewScale, lockNode.Rect.LocalScale.X, 3);

        // The first half notes the level in AnimPsdId. As long as it stands there, SetData leaves
        // this level's lock where the animation put it.
        Assert.True(cell.PlayUnlockAnimPre());
        Assert.Equal(level.psdID, main.AnimPsdId);
        Host.StepSeconds(0.3);
        Assert.Equal(System.Numerics.Vector2.Zero, lockNode.Rect.LocalPosition);
        Assert.Equal(1f, lockNode.Rect.LocalScale.X, 3);

        // The carousel is rebuilt while the unlock is under way: the lock stays where the animation put it.
        cell.SetData(main, level, 1);
        Assert.Equal(System.Numerics.Vector2.Zero, lockNode.Rect.LocalPosition);
        Assert.Equal(1f, lockNode.Rect.LocalScale.X, 3);

        // The second half clears AnimPsdId at once, before its own animation has run, so a later
        // rebind resets the lock again.
        Assert.True(cell.PlayUnlockAnim());
        Assert.Null(main.AnimPsdId);
        // A quarter of a second in, the open lock has grown to 1.7; 0.4 seconds later it has faded
        // out.
        Host.StepSeconds(0.25);
        Assert.Same(cell.unlockSprite, cell.imgLock.Sprite);
        Assert.Equal(1.7f, lockNode.Rect.LocalScale.X, 2);
        Host.StepSeconds(0.4);
        Assert.Equal(0f, cell.imgLock.Alpha, 3);

        // Rebound as an ordinary preview, it is closed and small again.
        cell.SetData(main, level, 1);
        Assert.Equal(UIItemCell.LockPreviewScale, lockNode.Rect.LocalScale.X, 3);
        Assert.Same(cell.lockSprite, cell.imgLock.Sprite);
        Assert.Equal(1f, cell.imgLock.Alpha, 3);
    }

    [Fact]
    public void A_cell_without_a_lock_answers_false_to_both_unlock_halves()
    {
        Passed(10);
        var main = OpenMain();
        var cell = CellAt(main, 2);
        cell.imgLock = null;

        Assert.False(cell.PlayUnlockAnimPre());
        Assert.False(cell.PlayUnlockAnim());
        // The refused first half must leave no level noted, or later rebinds would treat it as
        // being unlocked.
        Assert.Null(main.AnimPsdId);
    }

    [Fact]
    public void The_completion_dissolves_in_half_a_second_with_the_finished_picture_then_calls_back_once()
    {
        Passed(10);
        var main = OpenMain();
        var cell = CellAt(main, 1);
        var calls = 0;

        // The task is started and not awaited, because it moves on only as the test steps the
        // host.
        Host.Run(() => cell.PlayCompleteAnim(() => calls++).Forget());
        Host.Step(2);
        Assert.True(cell.imgComplete!.Node.ActiveSelf);
        Assert.Equal(Engine.UI.Dissolve.ShaderName, cell.imgComplete.Material!.Shader);
        AssertPicture(Finish("p11"), cell.imgComplete.Sprite);
        Assert.Equal(0, calls);
        // The threshold falls from 1 to 0 as the picture dissolves, so after two steps it is still
        // in the upper half.
        var early = cell.imgComplete.Material.Threshold;
        Assert.InRange(early, 0.5f, 1f);

        Host.StepSeconds(0.6);
        Assert.Equal(1, calls);
        Assert.Equal(0f, cell.imgComplete.Material!.Threshold, 3);
    }

    [Fact]
    public void Tapping_the_playable_cell_starts_the_road_and_a_preview_only_tells_it_is_locked()
    {
        Passed(3);
        var main = OpenMain();

        // The click handler is invoked directly, so neither the pointer nor the cell's place on
        // screen matters.
        CellAt(main, 2).btnClick!.OnClick.Invoke();
        Host.Step(3);
        Assert.Equal("main_unlock_des", Ui.GetUI<UIToast>(UIID.UIToast)!.Message);
        Assert.Null(Welcome());

        CellAt(main, 1).btnClick!.OnClick.Invoke();
        Host.Step(3);
        Assert.Equal("p4", Welcome()!.Level!.psdID);
    }
}

internal static class TaskTestExtensions
{
    /// <summary>
    /// Gives the engine's Forget its second argument, a fixed label, so tests can drop a task in a
    /// single call.
    /// </summary>
    public static void Forget(this Task task) => Engine.Tasks.TaskLoopExtensions.Forget(task, "test");
}
