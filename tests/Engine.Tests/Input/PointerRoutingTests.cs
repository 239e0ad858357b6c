/*
 * Checks which nodes receive pointer events and in what order: presses, clicks, drags, hover,
 * wheel and extra fingers. Recorder components write "node:event" lines to the fixture's log,
 * which the tests compare with the expected sequence. Input is queued on the host and takes effect
 * when it steps, so tests step after a push before they read the log or the router. The small
 * handlers nested here throw or consume an event to show how handlers on one node affect each
 * other.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Input;

public class PointerRoutingTests
{
    private static readonly Vector2 Press = new(150, 150);

    /// <summary>
    /// The image fills the 540 by 960 screen, so a test can move anywhere on it without leaving the
    /// target. The caller must dispose the fixture.
    /// </summary>
    private static (UiFixture f, Recorder r) SingleTarget()
    {
        var f = new UiFixture();
        var c = f.Canvas("C");
        var r = f.Record(UiFixture.ImageBox(c, "t", 0, 0, 540, 960).Node);
        f.Host.Step();
        return (f, r);
    }

    /// <summary>
    /// Leaves out hover lines, which come with pointer movement and would clutter the sequences
    /// under test.
    /// </summary>
    private static List<string> Gestures(UiFixture f) =>
        f.Log.Where(l => !l.EndsWith(":enter") && !l.EndsWith(":exit")).ToList();

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_ends_on_release()
    {
        var (f, r) = SingleTarget();
        using var _ = f;

        f.Host.PointerDown(Press); f.Host.Step();
        f.Host.PointerMove(Press + new Vector2(6, 0)); f.Host.Step();
        Assert.Equal(["t:down", "t:prepare"], Gestures(f));
        Assert.False(f.Router.GetPointer(0)!.IsDragging);

        f.Host.PointerMove(Press + new Vector2(30, 0)); f.Host.Step();
        // Delta counts from the position in the step before, not from the press: 30 - 6 = 24. The
        // press position itself stays fixed through the drag.
        Assert.Equal(new Vector2(24, 0), r.LastDelta);
        Assert.Equal(Press, r.LastPress);
        f.Host.PointerMove(Press + new Vector2(50, 5)); f.Host.Step();
        Assert.Equal(new Vector2(20, 5), r.LastDelta);
        f.Host.PointerUp(Press + new Vector2(50, 5)); f.Host.Step();

        // The release is reported before the end of the drag, and there is no click because a drag
        // took place.
        Assert.Equal(["t:down", "t:prepare", "t:begin", "t:drag", "t:drag", "t:up", "t:end"], Gestures(f));
        // The pointer's record outlives the gesture, but its drag target must be cleared or later
        // moves would go on dragging.
        Assert.Null(f.Router.GetPointer(0)!.PointerDrag);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, false)]
    [InlineData(10.1f, true)]
    public void Threshold_is_a_strict_distance_from_the_press_point(float distance, bool begins)
    {
        var (f, _) = SingleTarget();
        using var __ = f;
        var step = new Vector2(0, distance);
        f.Host.PointerDown(Press); f.Host.Step();
        f.Host.PointerMove(Press + step); f.Host.Step();
        // A distance of exactly 10 is still a click; 10.1 is a drag. The two outcomes exclude each
        // other, which the last check confirms with the same flag.
        Assert.Equal(begins, f.Log.Contains("t:begin"));
        f.Host.PointerUp(Press + step); f.Host.Step();
        Assert.Equal(!begins, f.Log.Contains("t:click"));
    }

    [Fact]
    public void Threshold_can_be_changed()
    {
        var (f, _) = SingleTarget();
        using var __ = f;
        f.Router.DragThreshold = 40;
        f.Host.PointerDown(Press); f.Host.Step();
        f.Host.PointerMove(Press + new Vector2(35, 0)); f.Host.Step();
        Assert.DoesNotContain("t:begin", f.Log);
        f.Host.PointerMove(Press + new Vector2(45, 0)); f.Host.Step();
        Assert.Contains("t:begin", f.Log);
    }

    public static TheoryData<string, string[]> ClickCases => new()
    {
        { "down and up in place", ["a:click"] },
        { "small wobble", ["a:click"] },
        { "drag away and back", [] },
        { "release over another handler", [] },
        { "release off every graphic", [] },
        { "covered by a new graphic while held", [] },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Click_needs_the_same_handler_and_no_drag(string gesture, string[] clicks)
    {
        using var f = new UiFixture();
        var c = f.Canvas("C");
        f.Record(UiFixture.ImageBox(c, "a", 100, 100, 100, 100).Node);
        f.Record(UiFixture.ImageBox(c, "b", 300, 100, 100, 100).Node);
        f.Host.Step();

        f.Host.PointerDown(Press); f.Host.Step();
        // A gesture name without a case lands in the default branch and acts as a plain click, so
        // names must match ClickCases exactly.
        switch (gesture)
        {
            case "small wobble":
                // The offset (4, -3) is 5 long, under the threshold of 10, so the click survives.
                f.Host.PointerMove(Press + new Vector2(4, -3)); f.Host.Step();
                f.Host.PointerUp(Press + new Vector2(4, -3)); break;
            case "drag away and back":
                // The 40 px move starts a drag, and that rules out the click even though the
                // release is back at the press point.
                f.Host.PointerMove(Press + new Vector2(40, 0)); f.Host.Step();
                f.Host.PointerUp(Press); break;
            case "release over another handler":
                f.Host.PointerUp(new Vector2(350, 150)); break;
            case "release off every graphic":
                f.Host.PointerUp(new Vector2(500, 900)); break;
            case "covered by a new graphic while held":
                // As the later sibling the cover is on top, so the release hits it instead of the
                // pressed image. It is added after the press and before the step that handles the
                // release.
                UiFixture.ImageBox(c, "cover", 0, 0, 540, 960);
                f.Host.PointerUp(Press); break;
            default:
                f.Host.PointerUp(Press); break;
        }
        f.Host.Step();

        Assert.Equal(clicks, f.Log.Where(l => l.EndsWith(":click")));
        Assert.Contains("a:up", f.Log); // the pressed handler always hears the release
        Assert.DoesNotContain("b:up", f.Log);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_handler_only()
    {
        using var f = new UiFixture();
        var c = f.Canvas("C");
        var outer = f.Record(UiFixture.Box(c, "outer", 0, 0, 540, 960));
        var inner = f.Record(UiFixture.Box(outer.Node, "inner", 0, 0, 540, 960));
        UiFixture.ImageBox(inner.Node, "art", 100, 100, 100, 100); // no handler of its own
        f.Host.Step();

        f.Host.Click(Press);
        // Of these events, prepare also reaches the outer node, while down, up and click stop at
        // the first handler found above the image.
        Assert.Equal(["inner:down", "inner:prepare", "outer:prepare", "inner:up", "inner:click"], Gestures(f));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_nodes()
    {
        using var f = new UiFixture();
        var c = f.Canvas("C");
        var parent = f.Record(UiFixture.ImageBox(c, "parent", 0, 0, 300, 300).Node);
        f.Record(UiFixture.ImageBox(parent.Node, "child", 100, 100, 100, 100).Node);
        f.Host.Step();

        // Clears the log first, so the expected list is exactly what this one move caused. Leaving
        // the list out means the move must cause nothing.
        void MoveTo(float x, float y, params string[] expected)
        {
            f.Log.Clear();
            f.Host.PointerMove(new Vector2(x, y));
            f.Host.Step();
            Assert.Equal(expected, f.Log);
        }

        MoveTo(50, 50, "parent:enter");
        // The parent gets no exit, since a pointer over a child still counts as over its
        // ancestors. On leaving both, the child's exit comes first.
        MoveTo(150, 150, "child:enter");
        MoveTo(160, 160);
        MoveTo(50, 50, "child:exit");
        MoveTo(150, 150, "child:enter");
        MoveTo(400, 800, "child:exit", "parent:exit");
    }

    [Fact]
    public void Declined_drag_is_handed_to_the_parent_scroll_view()
    {
        using var f = new UiFixture();
        var c = f.Canvas("C");
        var (view, content) = ScrollViewTests.BuildList(c, horizontal: true);
        // Without inertia the list stops where the finger leaves it, so its position can be
        // compared exactly.
        view.Inertia = false;
        var patch = f.Record(UiFixture.ImageBox(content, "patch", 1100, 100, 100, 100).Node);
        // Equal amounts count as sideways and are declined. The first drag moves (-15, 1.25) per
        // step and is declined; the second moves (1.25, 25) and is kept.
        patch.DeclineWhen = e => MathF.Abs(e.Delta.X) >= MathF.Abs(e.Delta.Y);
        var scrollLog = new List<string>();
        view.DragStarted.AddListener(_ => scrollLog.Add("begin"));
        view.Dragged.AddListener(_ => scrollLog.Add("drag"));
        view.DragEnded.AddListener(_ => scrollLog.Add("end"));
        f.Host.Step();
        var start = content.Rect.AnchoredPosition;

        // Mostly sideways: the patch declines, the list scrolls with the finger.
        f.Host.Drag(new Vector2(150, 150), new Vector2(90, 155), steps: 4);
        // After declining, the patch gets no begin, drag or end, and no click either, because the
        // list took over the drag. It still hears the release of its own press.
        Assert.Equal(["patch:down", "patch:prepare", "patch:decline", "patch:up"], Gestures(f));
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], scrollLog);
        // The list follows from where the drag began (15 px past the press), without jumping.
        Assert.Equal(start.X - 45, content.Rect.AnchoredPosition.X, 3);
        Assert.Equal(start.Y, content.Rect.AnchoredPosition.Y);

        // Mostly upwards: the patch keeps the drag and the list never hears of it.
        view.StopMovement();
        // Lets the list come to rest, so that the position taken below can change only through the
        // next drag.
        f.Host.Step(60);
        f.Log.Clear(); scrollLog.Clear();
        var before = content.Rect.AnchoredPosition;
        f.Host.Drag(new Vector2(150, 150), new Vector2(155, 250), steps: 4);
        Assert.Equal(["patch:down", "patch:prepare", "patch:begin", "patch:drag", "patch:drag", "patch:drag", "patch:drag", "patch:up", "patch:end"], Gestures(f));
        Assert.Empty(scrollLog);
        Assert.Equal(before, content.Rect.AnchoredPosition);
    }

    [Fact]
    public void Drag_declined_by_everyone_starts_nothing()
    {
        var (f, r) = SingleTarget();
        using var _ = f;
        r.DeclineWhen = _ => true;
        f.Host.Drag(Press, Press + new Vector2(0, 100), steps: 5);
        // Each move covers 20 px, past the threshold, yet the handler is asked just once. With no
        // drag under way, the release 100 px further on still counts as a click on the same
        // target.
        Assert.Equal(["t:down", "t:prepare", "t:decline", "t:up", "t:click"], Gestures(f));
    }

    [Fact]
    public void Pointer_down_poll_follows_the_button()
    {
        var (f, _) = SingleTarget();
        using var __ = f;
        Assert.False(f.Router.IsPointerDown);
        f.Host.PointerDown(Press); f.Host.Step();
        Assert.True(f.Router.IsPointerDown);
        // The 100 px move begins a drag, which must not make the poll report the button as up.
        f.Host.PointerMove(Press + new Vector2(100, 0)); f.Host.Step();
        Assert.True(f.Router.IsPointerDown);
        f.Host.PointerUp(Press); f.Host.Step();
        Assert.False(f.Router.IsPointerDown);
    }

    [Fact]
    public void Quick_second_click_on_the_same_handler_counts_as_a_double_click()
    {
        var (f, r) = SingleTarget();
        using var _ = f;
        f.Host.Click(Press);
        Assert.Equal(1, r.LastClickCount);
        f.Host.Click(Press);
        Assert.Equal(2, r.LastClickCount);
        // One second is longer than the double-click interval, so counting starts again at 1.
        f.Host.StepSeconds(1);
        f.Host.Click(Press);
        Assert.Equal(1, r.LastClickCount);
    }

    [Fact]
    public void Failing_handler_does_not_stop_the_others()
    {
        var (f, r) = SingleTarget();
        using var _ = f;
        // Sits between two recorders on the same node, so the second one shows whether the
        // exception ends the round.
        r.Node.AddComponent<Throwing>();
        f.Record(r.Node);
        f.Host.Click(Press);
        Assert.Equal(2, f.Log.Count(l => l == "t:click"));
        f.Host.Click(Press);
        // A second click adds another two lines, so the exception has not left the router stuck
        // either.
        Assert.Equal(4, f.Log.Count(l => l == "t:click"));
    }

    private sealed class Throwing : Component, IPointerTapHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Used_event_skips_the_remaining_handlers_on_that_node()
    {
        var (f, r) = SingleTarget();
        using var _ = f;
        r.Node.AddComponent<Consumer>();
        f.Record(r.Node); // after the consumer: never reached
        f.Host.Click(Press);
        // The first recorder ran before the consumer, which accounts for the one line; handlers on
        // a node run in the order they were added.
        Assert.Equal(1, f.Log.Count(l => l == "t:click"));
    }

    private sealed class Consumer : Component, IPointerTapHandler
    {
        public void OnPointerClick(PointerEventData e) => e.Use();
    }

    [Fact]
    public void Second_finger_is_ignored_while_multi_touch_is_off()
    {
        var (f, _) = SingleTarget();
        using var __ = f;
        f.Router.MultiTouchEnabled = false;
        f.Host.PointerDown(Press); f.Host.Step();
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Down, new Vector2(300, 300), PointerId: 1)); f.Host.Step();
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Up, new Vector2(300, 300), PointerId: 1)); f.Host.Step();
        // The host's own pointer is id 0, so id 1 is the second finger. The count runs on through
        // the test: 1 here, then 2 and 3 once both fingers are accepted.
        Assert.Equal(1, f.Log.Count(l => l == "t:down"));
        f.Host.PointerUp(Press); f.Host.Step();

        f.Router.MultiTouchEnabled = true;
        f.Host.PointerDown(Press); f.Host.Step();
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Down, new Vector2(300, 300), PointerId: 1)); f.Host.Step();
        Assert.Equal(3, f.Log.Count(l => l == "t:down"));
    }

    [Fact]
    public void Wheel_goes_to_the_handler_under_the_pointer()
    {
        var (f, _) = SingleTarget();
        using var __ = f;
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Scroll, Press, ScrollDelta: 1)); f.Host.Step();
        // A position that is not a number must be dropped, so the log holds just the first scroll.
        // That one needed no move beforehand, as the event carries its own position.
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Scroll, new Vector2(float.NaN, 0), ScrollDelta: 1)); f.Host.Step();
        Assert.Equal(["t:scroll"], Gestures(f));
    }
}
