/*
 * Drives one tray patch at a time through lifting, following the finger, snapping or going back,
 * and the dissolve that ends a stage. Most tests build the screen with Open, lift a patch, then
 * either write its local position or move the pointer. The outcome is read only after the host has
 * stepped, because matching runs in the frame step and not in the assignment. The last tests skip
 * the tray and start the dissolve directly on a pooled patch.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

public class PatcheDragTests : PlayUiFixture
{
    // The picture's centre is at screen (540, 1150); a place of (500, 500) is its centre.
    private static readonly Vector2 PictureCentre = new(540, 1150);

    /// <summary>
    /// Fills the fixture's patch list before opening the screen, and adds to that list rather than
    /// replacing it, so a second call in one test would keep the earlier patches.
    /// </summary>
    private UIGameView Open(params APatch[] patches)
    {
        Patches.AddRange(patches);
        return OpenWithTray();
    }

    /// <summary>
    /// Offsets from the target in local units, with the expected snap. The limit is 40, exclusive,
    /// on each axis by itself: (39.9, 39.9) is about 56 units away and still snaps, while (39.9,
    /// 40.1) fails on one axis alone.
    /// </summary>
    public static TheoryData<float, float, bool> SnapOffsets => new()
    {
        { 39.9f, 39.9f, true },
        { -39.9f, 39.9f, true },
        { 0f, -39.9f, true },
        { 40f, 0f, false },
        { 0f, 40f, false },
        { -40f, -40f, false },
        { 39.9f, 40.1f, false },
    };

    /// <summary>
    /// The pointer stays down throughout, so a match here comes from the frame step and not from
    /// the release. Writing the position directly keeps the finger's amplification out of the
    /// offsets.
    /// </summary>
    [Theory, MemberData(nameof(SnapOffsets))]
    public void A_lifted_patch_snaps_strictly_inside_forty_units_on_both_axes_before_release(float dx, float dy, bool snaps)
    {
        var view = Open(Patch("patch_a", 300, 700), Patch("patch_b", 600, 200));
        var patche = Lift(view.OriginPatchObjs[0]);
        var target = patche.GetConvertedTargetPos();
        patche.Node.Rect.LocalPosition = new Vector2(target.X + dx, target.Y + dy);
        Host.Step();
        Assert.Equal(snaps, patche.isMatch);
        Assert.Equal(snaps ? 1 : 0, PlacedCount);
        if (snaps) Assert.Same(view.puzzleBaseImg, patche.Node.Parent);
    }

    /// <summary>Where in the screen's draw order the patch's picture and the hint button's last graphic fall.</summary>
    private (int Patch, int Hint, int Last) DrawPlaces(UIGameView view, Patche patche)
    {
        // A higher index draws later and so on top. IndexOf gives -1 for a graphic that was not
        // collected, which the Max calls below pass over as long as one graphic of the group was.
        var order = Engine.UI.UiTraversal.Collect(Host.World).Select(e => e.Graphic).ToList();
        var body = patche.imgBody.GetComponent<Engine.UI.Image>()!;
        var hint = view.itemHint!.Node.GetComponentsInChildren<Engine.UI.Graphic>().Max(g => order.IndexOf(g));
        var screen = view.Node.GetComponentsInChildren<Engine.UI.Graphic>().Max(g => order.IndexOf(g));
        return (order.IndexOf(body), hint, screen);
    }

    [Fact]
    public void A_held_patch_draws_above_every_part_of_the_screen_and_back_in_the_tray_when_let_go()
    {
        var view = Open(Patch("patch_a", 300, 700), Patch("patch_b", 600, 200));
        var node = view.OriginPatchObjs[0];
        var patche = node.GetComponent<Patche>()!;
        var before = DrawPlaces(view, patche);

        Lift(node);
        var held = DrawPlaces(view, patche);
        Assert.True(held.Patch > held.Hint, $"the held patch draws at {held.Patch}, under the hint button at {held.Hint}");
        // Last is the highest index under the screen's node, so equality means that nothing of the
        // screen draws after the held patch.
        Assert.Equal(held.Last, held.Patch);

        Host.PointerUp(ScreenOf(node));
        Host.Step();
        Assert.Equal(0, patche.state);
        // Back in the tray it draws in its place in the screen's own order again.
        Assert.Equal(before, DrawPlaces(view, patche));
    }

    /// <summary>
    /// The stage alone must block this snap: the place (500, 500) is the picture's centre, so a
    /// local position of zero leaves no offset on either axis.
    /// </summary>
    [Fact]
    public void A_patch_of_another_stage_never_snaps_and_goes_back_on_release()
    {
        var later = Patch("patch_later", 500, 500, stage: 2);
        var view = Open(Patch("patch_now", 200, 200), later);
        var node = TrayPatch(view, "patch_later");
        var patche = Lift(node);
        patche.Node.Rect.LocalPosition = Vector2.Zero; // exactly on its place
        Host.Step(5);
        Assert.False(patche.isMatch);
        Host.PointerUp(ScreenOf(node)); Host.Step();
        Assert.Equal(0, patche.state);
        Assert.Same(view.patchesPool, node.Parent);
        Assert.Equal(0, PlacedCount);
    }

    [Fact]
    public void No_snap_while_dragging_is_not_allowed()
    {
        var view = Open(Patch("patch_a", 500, 500));
        var patche = Lift(view.OriginPatchObjs[0]);
        Run._canDragging = false;
        patche.Node.Rect.LocalPosition = Vector2.Zero;
        Host.Step(3);
        Assert.False(patche.isMatch);
        // Only the flag changes here and the patch stays where it was, so the match that follows
        // shows that the flag alone held it back.
        Run._canDragging = true;
        Host.Step();
        Assert.True(patche.isMatch);
    }

    /// <summary>
    /// The middle patch of three is lifted, so that returning to index 1 can't be mistaken for
    /// being put first or last. List index and sibling index are checked separately because the
    /// list and the node tree each keep their own order.
    /// </summary>
    [Fact]
    public void A_miss_returns_to_the_tray_index_it_was_lifted_from()
    {
        var view = Open(Patch("patch_a", 100, 100), Patch("patch_b", 900, 900), Patch("patch_c", 100, 900));
        var node = view.OriginPatchObjs[1];
        var childIndex = node.SiblingIndex;
        Lift(node);
        Assert.DoesNotContain(node, view.OriginPatchObjs);
        Host.PointerUp(ScreenOf(node)); Host.Step();
        Assert.Same(node, view.OriginPatchObjs[1]);
        Assert.Same(view.patchesPool, node.Parent);
        Assert.Equal(childIndex, node.SiblingIndex);
        // List place and parent are back one step after the release, but position and scale are
        // checked only after time for the move into the slot.
        Host.StepSeconds(0.6);
        Assert.Equal(UIGameView.SlotPosition(1, view.MaxPatchSize), node.Rect.LocalPosition);
        Assert.Equal(1f, PatcheOf(node).imgBody.Rect.LocalScale.X, 3);
    }

    [Fact]
    public void A_miss_after_the_tray_shrank_goes_to_the_end_of_the_shorter_list()
    {
        var view = Open(Patch("patch_a", 100, 100), Patch("patch_b", 120, 100), Patch("patch_c", 140, 100), Patch("patch_d", 900, 900));
        var node = view.OriginPatchObjs[3];
        Lift(node);
        // The lift leaves three entries and this leaves one, so the old index 3 is past the end.
        // The patch has to be added last, making two.
        view.OriginPatchObjs.RemoveRange(0, 2);
        Host.PointerUp(ScreenOf(node)); Host.Step();
        Assert.Equal(2, view.OriginPatchObjs.Count);
        Assert.Same(node, view.OriginPatchObjs[^1]);
    }

    [Fact]
    public void The_lifted_patch_follows_the_finger_amplified_and_held_above_it()
    {
        // Set before the screen opens. The height of 120 gives the 60 in the expected height
        // below.
        PictureSizes["patch_a"] = (200, 120);
        var view = Open(Patch("patch_a", 500, 500));
        var node = view.OriginPatchObjs[0];
        var start = ScreenOf(node);
        var patche = Lift(node, 60); // moves of 10: the lift happens at the last one, 60 above the press
        Utility.ScreenPointToUILocalPoint(view.puzzleBaseImg.Rect, start + new Vector2(0, 60), out var finger);
        var lifted = patche.Node.Rect.LocalPosition;
        Assert.Equal(finger.X, lifted.X, 2);
        Assert.Equal(finger.Y + 60 + 50, lifted.Y, 2); // half the native height plus the offset
        Assert.Equal(1f, patche.TrayScale, 3);

        // The finger goes from 60 to 160 above the press, and those 100 units lift the patch by
        // 180, a factor of 1.8. Sideways, 100 units give 150, a factor of 1.5.
        Host.PointerMove(start + new Vector2(0, 160)); Host.Step();
        Assert.Equal(lifted.Y + 180, patche.Node.Rect.LocalPosition.Y, 2);
        Assert.Equal(lifted.X, patche.Node.Rect.LocalPosition.X, 2);
        Host.PointerMove(start + new Vector2(100, 160)); Host.Step();
        Assert.Equal(lifted.X + 150, patche.Node.Rect.LocalPosition.X, 2);
    }

    [Fact]
    public void A_sideways_drag_scrolls_the_tray_and_a_downward_drag_never_lifts()
    {
        var patches = Enumerable.Range(0, 6).Select(i => Patch("patch_" + i, 100 + i * 100, 500)).ToArray();
        var view = Open(patches);
        var node = view.OriginPatchObjs[1];
        var content = view.patchesPool.Parent!;
        var before = content.Rect.AnchoredPosition.X;
        Host.Drag(ScreenOf(node), ScreenOf(node) - new Vector2(300, 0), 10);
        Assert.Equal(0, PatcheOf(node).state);
        Assert.True(content.Rect.AnchoredPosition.X < before - 100, "the tray scrolled");

        // Lets the scrolled tray come to rest, since the next drag reads its start from where the
        // patch then is.
        Host.StepSeconds(2);
        Host.Drag(ScreenOf(node), ScreenOf(node) - new Vector2(0, 150), 10);
        Assert.Equal(0, PatcheOf(node).state);
        Assert.Contains(node, view.OriginPatchObjs);
    }

    [Fact]
    public void The_stages_last_patch_calls_the_stage_end_once_after_its_dissolve_and_the_spark()
    {
        var a = Patch("patch_a", 200, 200);
        var b = Patch("patch_b", 800, 800);
        // The stage 2 patch makes patch_b the last one of stage 1 and gives the model a stage to
        // move on to.
        var view = Open(a, b, Patch("patch_c", 500, 500, stage: 2));
        var sent = new List<object[]>();
        EventManager.AddListenner(GameDefine.Event.CUR_STAGE_LAST_DOT_COMPLETE, d => sent.Add(((EventData<object[]>)d!).Data));

        var first = Lift(TrayPatch(view, "patch_a"));
        first.Node.Rect.LocalPosition = new Vector2(first.GetConvertedTargetPos().X, first.GetConvertedTargetPos().Y);
        Host.Step();
        // The patch has already snapped, so it no longer matters that the pointer is released far
        // from it.
        Host.PointerUp(Vector2.Zero); Host.Step();
        Host.StepSeconds(3);
        Assert.Empty(sent);
        Assert.Equal(1, Model.GetCurrentStage());

        var last = Lift(TrayPatch(view, "patch_b"));
        last.Node.Rect.LocalPosition = new Vector2(last.GetConvertedTargetPos().X, last.GetConvertedTargetPos().Y);
        Host.Step();
        // The event goes out in the step that snaps the patch, while the pointer is still down.
        // The stage number changes only later, after the dissolve.
        Assert.Single(sent);
        Assert.Same(last, sent[0][0]);
        Assert.Equal(true, sent[0][2]);
        Host.PointerUp(Vector2.Zero);
        Host.StepSeconds(1.0);
        Assert.Equal(1, Model.GetCurrentStage()); // the dissolve (94 frames after the move and pop) is still running
        Host.StepSeconds(1.5);
        Assert.Equal(2, Model.GetCurrentStage());
        Assert.Equal(3, last.state);
    }

    [Fact]
    public void A_placed_patch_is_drawn_by_stage_then_sub_stage()
    {
        var view = Open(Patch("patch_late", 500, 500, stage: 1, sub: 5), Patch("patch_early", 300, 300, stage: 1, sub: 1));
        foreach (var _ in Enumerable.Range(0, 2))
        {
            // A lift takes the patch out of the list, so index 0 is a different patch on each
            // pass.
            var p = Lift(view.OriginPatchObjs[0]);
            p.Node.Rect.LocalPosition = new Vector2(p.GetConvertedTargetPos().X, p.GetConvertedTargetPos().Y);
            Host.Step();
            Host.PointerUp(Vector2.Zero); Host.Step();
            Host.StepSeconds(0.6);
        }
        // Children come in sibling order, so sub-stage 1 must stand before sub-stage 5 whichever
        // was placed first.
        var names = view.puzzleBaseImg.Children.Select(c => c.Name).Where(n => n.StartsWith("patch_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["patch_early", "patch_late"], names);
    }

    /// <summary>
    /// Showing takes one step more than hiding (81 against 80, or 41 against 40 in low memory). A
    /// patch shown fresh rather than restored adds 13 more, giving 94, or 6 in low memory, giving
    /// 47.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int> EffectRuns => new()
    {
        // tag, show, restored, low memory, steps
        { "patch", true, false, false, 94 },
        { "patch", true, true, false, 81 },
        { "base", true, false, false, 81 },
        { "line", false, false, false, 80 },
        { "patch", true, false, true, 47 },
        { "auto", true, false, true, 41 },
        { "line", false, false, true, 40 },
    };

    [Theory, MemberData(nameof(EffectRuns))]
    public void Dissolve_takes_a_fixed_number_of_frame_steps(string tag, bool show, bool restored, bool lowMemory, int steps)
    {
        var view = OpenView();
        PuzzleGame.App.Game.isLowMemory = lowMemory;
        Task task = null!;
        var called = 0;
        Host.Run(() =>
        {
            var obj = Pool.GetObj(view.puzzleBaseImg, false);
            var p = PatcheOf(obj);
            p.SetData(view, Patch("x_" + tag, 500, 500, tag: tag), "Levels/1/Atlas/x.png", null);
            task = p.ShowEffect(show, restored, () => called++, 1);
        });
        // For 94, the task must be open after 92 host steps and done after the 93rd, so the
        // table's figure is one more than the steps taken after Run.
        Host.Step(steps - 2);
        Assert.False(task.IsCompleted);
        Host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Both effects start on the same patch before any frame passes. The first task must still
    /// complete, or code awaiting it would hang, while the second has only just begun.
    /// </summary>
    [Fact]
    public void A_replaced_dissolve_still_completes_its_task()
    {
        var view = OpenView();
        Task first = null!, second = null!;
        Host.Run(() =>
        {
            var p = PatcheOf(Pool.GetObj(view.puzzleBaseImg, false));
            p.SetData(view, Patch("base", 500, 500, tag: "base"), "Levels/1/Texture/base.png", null);
            first = p.ShowEffect(true, false, null, 1);
            second = p.ShowEffect(false, false, null, 1);
        });
        Host.Step();
        Assert.True(first.IsCompleted);
        Assert.False(second.IsCompleted);
    }
}
