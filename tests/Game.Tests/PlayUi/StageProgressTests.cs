/*
 * Checks what the puzzle screen shows as a level advances: stage dots, progress bar and marks, the
 * stage-end spark, outlines, the tray's slide-in and the play clock. A test first fills Patches
 * (and Lines) and then opens the view, since the level is built from those lists. It then places
 * patches or dispatches game events inside Host.Run, and steps the host by set times to look at
 * animations before and after they end. The timed checks therefore depend on the durations used by
 * the screen.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

public class StageProgressTests : PlayUiFixture
{
    /// <summary>
    /// Reads the marker children in a fixed order, so if two were active at once the earlier one
    /// would win; "none" means that no marker shows.
    /// </summary>
    private static string DotState(Node dot) =>
        dot.Find("complete")!.ActiveSelf ? "complete" : dot.Find("current")!.ActiveSelf ? "current" : dot.Find("uncomplete")!.ActiveSelf ? "uncomplete" : "none";

    /// <summary>
    /// Leaves out inactive dots, so a level without stage dots gives an empty array instead of a
    /// row of "none".
    /// </summary>
    private string[] Dots(UIGameView view) =>
        view.objDotProgress!.Children.Where(d => d.ActiveSelf).Select(DotState).ToArray();

    [Fact]
    public void Entering_stage_one_of_four_and_finishing_it()
    {
        // One patch per stage makes a level of four stages, hence four dots.
        for (var s = 1; s <= 4; s++) Patches.Add(Patch("patch_" + s, 100 * s, 300, stage: s));
        var view = OpenWithTray();
        Assert.Equal(["current", "uncomplete", "uncomplete", "uncomplete"], Dots(view));

        var matched = 0;
        EventManager.AddListenner(GameDefine.Event.MATCH_STAGE_SUCCESS, _ => matched++);
        // Set before the dispatch so that random choices repeat from run to run. The check of the
        // tip text accepts any entry of _tipsKey and does not depend on this seed.
        view.random = new Random(3);
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS_DOT, new EventData<object[]>([false, true, true])));
        Assert.Equal(["complete", "current", "uncomplete", "uncomplete"], Dots(view));
        var popped = view.objDotProgress!.GetChild(0).Find("complete")!;
        // The finished dot swells to 1.5 at 0.2 s and is back at 1 by 0.3 s.
        Host.StepSeconds(0.2);
        Assert.Equal(1.5f, popped.Rect.LocalScale.X, 2);
        Host.StepSeconds(0.1);
        Assert.Equal(1f, popped.Rect.LocalScale.X, 2);

        // These two steps bracket the event: 0.55 s after the dispatch it has not been sent, at
        // 0.65 s it has been sent once.
        Host.StepSeconds(0.25);
        Assert.Equal(0, matched);
        Host.StepSeconds(0.1);
        Assert.Equal(1, matched);
        Assert.True(view.objGameTips!.ActiveSelf);
        Assert.Contains(view.i2GameTips!.Text, view._tipsKey);
        Host.StepSeconds(1.2);
        Assert.False(view.objGameTips!.ActiveSelf);
    }

    [Fact]
    public void A_level_of_one_stage_shows_no_dots_and_ignores_dot_events()
    {
        var view = OpenView();
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS_DOT, new EventData<object[]>([true, false, false])));
        Assert.Empty(Dots(view));
    }

    [Fact]
    public void A_dot_that_does_not_exist_sends_the_spark_to_the_origin()
    {
        var view = OpenView();
        Assert.Equal(Vector3.Zero, view.GetEndPos(9));
        Assert.NotEqual(Vector3.Zero, view.GetEndPos(1));
    }

    /// <summary>
    /// The marks are the inner borders of n equal parts, at i * width / n for i from 1 to n - 1:
    /// five stages on 500 give 100 to 400. One part has no inner border, and 20 is past the limit,
    /// so both give an empty array.
    /// </summary>
    [Theory]
    [InlineData(5, 500f, new[] { 100f, 200f, 300f, 400f })]
    [InlineData(2, 300f, new[] { 150f })]
    [InlineData(1, 300f, new float[0])]
    [InlineData(20, 300f, new float[0])]
    public void Progress_marks_divide_the_bar_for_stages_of_two_to_nineteen(int n, float width, float[] expected) =>
        Assert.Equal(expected, UIGameView.MarkPositions(n, width));

    [Fact]
    public void Nineteen_patches_still_get_marks() => Assert.Equal(18, UIGameView.MarkPositions(19, 100).Length);

    /// <summary>
    /// Two of five stage-1 patches are placed out of eight in the level. The text counts over the
    /// level (2/8), while the slider runs to 5 and has 5 - 1 = 4 marks, of which the first two are
    /// complete.
    /// </summary>
    [Fact]
    public void Counter_shows_the_level_and_the_bar_the_stage()
    {
        for (var i = 0; i < 5; i++) Patches.Add(Patch("patch_s1_" + i, 100 + i * 100, 100));
        for (var i = 0; i < 3; i++) Patches.Add(Patch("patch_s2_" + i, 100 + i * 100, 600, stage: 2));
        var view = OpenWithTray();
        Assert.NotNull(PuzzleDriver.PlayOne(Host, view));
        Assert.NotNull(PuzzleDriver.PlayOne(Host, view));
        Host.Run(() => EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS));
        Host.StepSeconds(0.3);
        Assert.Equal("2/8", view.txtProgress!.Text);
        Assert.Equal(5, view.sldLevelProgress!.MaxValue);
        Assert.Equal(2, view.sldLevelProgress!.Value, 3);
        var marks = view.objLineNode!.Children.Where(m => m.ActiveSelf).ToList();
        Assert.Equal(4, marks.Count);
        Assert.Equal([true, true, false, false], marks.Select(m => m.Find("complete")!.ActiveSelf));
    }

    [Fact]
    public void The_stage_end_spark_flies_to_the_dot_then_turns_it_complete()
    {
        for (var s = 1; s <= 3; s++) Patches.Add(Patch("patch_" + s, 100 * s, 300, stage: s));
        var view = OpenWithTray();
        var target = view.GetEndPos(1);
        var dotEvents = new List<object[]>();
        EventManager.AddListenner(GameDefine.Event.UPDATE_PROGRESS_DOT, d => dotEvents.Add(((EventData<object[]>)d!).Data));
        var done = 0;
        // A twin flown along the random path the same seed gives, with the spark's count, time,
        // spread (the points lie far more than 3 units apart) and easing.
        var twin = Canvas.AddChild("twin");
        Vector3 from = default;
        // The spark and its twin start in the same callback, so no frame passes between them and
        // their positions can be compared frame by frame.
        Host.Run(() =>
        {
            var obj = Pool.GetObj(view.puzzleBaseImg, false);
            var p = PatcheOf(obj);
            p.SetData(view, Patch("patch_x", 100, 100), "x", null);
            from = p.Node.Rect.Position;
            Engine.Tweens.TweenRunner.Of(Host.World).Random = new Random(9);
            EventManager.Dispatch(GameDefine.Event.CUR_STAGE_LAST_DOT_COMPLETE, new EventData<object[]>([p, (Action)(() => done++), false]));
            // Launching the spark has drawn from the generator, so it must be seeded again;
            // otherwise the twin would get other path points.
            Engine.Tweens.TweenRunner.Of(Host.World).Random = new Random(9);
            twin.Rect.Position = from;
            twin.AFRandomMovePath(new Vector3(target.X, target.Y, from.Z), 3, 0.5f, 0.1f).SetEase(Engine.Tweens.Ease.InCirc);
        });
        Assert.True(view.obj_stageEndFx!.ActiveSelf);
        var offLine = 0f;
        var line = Vector2.Normalize(new Vector2(target.X - from.X, target.Y - from.Y));
        // 26 frames are about 0.43 s, short of the 0.5 s flight, so both are still moving at each
        // comparison.
        for (var frame = 0; frame < 26; frame++)
        {
            Host.Step();
            var at = view.obj_stageEndFx.Rect.Position;
            Assert.Equal(twin.Rect.Position.X, at.X, 2);
            Assert.Equal(twin.Rect.Position.Y, at.Y, 2);
            var rel = new Vector2(at.X - from.X, at.Y - from.Y);
            // The cross product with a unit vector is the distance from the straight line between
            // start and target; the largest one is kept.
            offLine = MathF.Max(offLine, MathF.Abs(rel.X * line.Y - rel.Y * line.X));
        }
        Assert.True(offLine > 1f, "the spark flew a straight line"); // the path waves off the line
        // The flight is at about 0.45 s here and must not have called back yet. The next 0.1 s
        // takes it past 0.5 s, when the callback and the dot event must each have come once.
        Host.StepSeconds(0.02);
        Assert.Equal(0, done);
        Host.StepSeconds(0.1);
        Assert.Equal(1, done);
        Assert.Equal(target.X, view.obj_stageEndFx.Rect.Position.X, 1);
        Assert.Equal(target.Y, view.obj_stageEndFx.Rect.Position.Y, 1);
        Assert.Equal([false, true, false], Assert.Single(dotEvents));
        Host.StepSeconds(0.25);
        Assert.False(view.obj_stageEndFx.ActiveSelf);
    }

    [Fact]
    public void Outlines_show_for_the_stage_and_go_when_their_patch_lands()
    {
        // patch_c has no outline, so only two lines are expected although three patches are in
        // play.
        Lines.AddRange([Patch("line_a", 200, 200, tag: "line"), Patch("line_b", 700, 700, tag: "line")]);
        Patches.AddRange([Patch("patch_a", 200, 200), Patch("patch_b", 700, 700), Patch("patch_c", 400, 400)]);
        var view = OpenWithTray();
        // Sorted by name, because the order of the outlines among their siblings is not part of
        // this check.
        Assert.Equal(["line_a", "line_b"], view.puzzleBaseImgLines.Children.Select(c => c.Name).Order());

        Place(TrayPatch(view, "patch_a"));
        Host.StepSeconds(2);
        Assert.Equal(["line_b"], view.puzzleBaseImgLines.Children.Select(c => c.Name));
    }

    [Fact]
    public void Teardown_gives_every_patch_object_back_to_the_pool_in_working_order()
    {
        Patches.AddRange([Patch("patch_a", 200, 200), Patch("patch_b", 700, 700), Patch("patch_c", 500, 500)]);
        var view = OpenWithTray();
        Place(view.OriginPatchObjs[0]);
        // Active and cached objects are counted together before the teardown. Afterwards the whole
        // sum must be in the cache, so an object that is destroyed or kept instead of returned
        // shows up as a difference.
        var taken = Pool.ActiveCount + Pool.CachedCount;
        Assert.True(Pool.ActiveCount >= 3, "the tray and the placed patch are pool objects");

        Host.Run(() => view.Node.DestroyNow());
        Assert.Equal(0, Pool.ActiveCount);
        Assert.Equal(taken, Pool.CachedCount);
        // The next screen installs its hooks again, and a taken object starts clean.
        OpenView();
        Node again = null!;
        Host.Run(() => again = Pool.GetObj(Canvas, false));
        var reused = PatcheOf(again);
        Assert.False(reused.IsDestroyed);
        Assert.False(reused.isMatch);
        Assert.Equal(0, reused.state);
        Assert.Null(reused.imgBody.GetComponent<Engine.UI.Image>()!.Material);
    }

    /// <summary>
    /// Laying the tray out again replaces moves that the fill is waiting for. The fill must still
    /// count as finished, or the drag gate would stay shut and the level could not be played.
    /// </summary>
    [Fact]
    public void A_patch_lifted_during_the_slide_in_does_not_keep_the_fill_from_completing()
    {
        Patches.AddRange([Patch("patch_a", 200, 200), Patch("patch_b", 700, 700), Patch("patch_c", 500, 500)]);
        var view = OpenView();
        // The stage set-up fills the tray and opens the drag gate when the fill's moves have ended.
        Assert.True(Host.StepUntil(() => view.OriginPatchObjs.Count == 3, 300));
        Host.StepSeconds(0.1);
        // A lift lays the tray out again while the fill's moves are still running.
        Host.Run(() => view.SortPatches(true, null, false, 0));
        Host.StepSeconds(0.7);
        Assert.True(Run._canDragging);
    }

    [Fact]
    public void A_tray_of_eight_completes_once_when_the_last_staggered_move_ends()
    {
        for (var i = 0; i < 8; i++) Patches.Add(Patch("patch_" + i, 100 + i * 50, 300));
        var view = OpenView();
        // The stage set-up fills the tray; its completion opens the drag gate.
        Assert.True(Host.StepUntil(() => view.OriginPatchObjs.Count == 8, 300));
        Host.Step(30); // 0.5 s: the seventh and eighth, which did not wait, are in their slots
        Assert.Equal(UIGameView.SlotPosition(6, view.MaxPatchSize), view.OriginPatchObjs[6].Rect.LocalPosition);
        // The sixth patch (index 5) has the longest wait, 0.3 s, so it is still on its way when
        // the seventh and eighth have arrived.
        Assert.NotEqual(UIGameView.SlotPosition(5, view.MaxPatchSize), view.OriginPatchObjs[5].Rect.LocalPosition);
        // A wait of 0.3 s plus a slide of about 0.5 s ends near 0.8 s, between this check and the
        // next. The gate must follow the slowest move, not the last patch in the list.
        Host.Step(16); // 0.77 s
        Assert.False(Run._canDragging);
        Host.Step(4);  // 0.83 s
        Assert.True(Run._canDragging);
        Assert.Equal(UIGameView.TrayLength(8, view.MaxPatchSize), view.patchesPool.Rect.Size.X, 2);
    }

    [Fact]
    public void Play_time_counts_whole_seconds_until_the_level_is_won()
    {
        var view = OpenView();
        // The extra 0.05 s carries the clock safely past the third whole second, so frame rounding
        // cannot leave it at 2.
        Host.StepSeconds(3.05);
        Assert.Equal(3, Run.GetLevelDuration());
        Host.Run(() => view.GameWin(false, false));
        Host.StepSeconds(2);
        Assert.Equal(3, Run.GetLevelDuration());
    }
}
