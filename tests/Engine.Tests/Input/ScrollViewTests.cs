/*
 * Drives a scroll view through simulated pointer input and checks where its content strip ends up,
 * frame by frame. BuildList makes a viewport with a longer strip, Fixture wraps it in a stepped
 * host, and each test then drags, flings, wheels or sets positions and reads the content's
 * anchored position and the view's velocity. Positions run from 0, with the strip's left or bottom
 * edge aligned, down to viewport minus length. Input takes effect when the host steps, so the
 * order of pointer calls and steps matters. Later tests cover change reports, disabling, forwarded
 * drags and cloning.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Input;

public class ScrollViewTests
{
    /// <summary>A 540x300 viewport at the bottom of the screen with a 4000-unit content strip.</summary>
    internal static (ScrollView view, Node content) BuildList(Node canvas, bool horizontal, float length = 4000)
    {
        var viewNode = UiFixture.Box(canvas, "List", 0, 0, 540, 300);
        viewNode.AddComponent<Image>();
        viewNode.AddComponent<RectMask>();
        var view = viewNode.AddComponent<ScrollView>();
        // Box puts anchors and pivot at the lower left, so the anchored position is the strip's
        // offset from the viewport's corner. Starting at -1000 leaves room both ways: the limits
        // are 0 and 540 - 4000 = -3460 across, or 300 - 4000 = -3700 upright.
        var content = horizontal
            ? UiFixture.Box(viewNode, "Content", -1000, 0, length, 300)
            : UiFixture.Box(viewNode, "Content", 0, -1000, 540, length);
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        return (view, content);
    }

    /// <summary>
    /// Steps once so that the view has seen its content before a test acts. The caller owns the
    /// returned fixture and must dispose it, hence the "using var _ = f" in the tests.
    /// </summary>
    private static (UiFixture f, ScrollView view, Node content) Fixture(bool horizontal = true, float length = 4000)
    {
        var f = new UiFixture();
        var (view, content) = BuildList(f.Canvas("C"), horizontal, length);
        f.Host.Step();
        return (f, view, content);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    public void Released_content_coasts_and_its_velocity_decays_at_the_deceleration_rate(float rate)
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        view.DecelerationRate = rate;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);

        // The rate is the share of velocity left after one second, so one step keeps rate^step. At
        // 0.5 the speed halves each second, however many steps that second is cut into.
        var perFrame = MathF.Pow(rate, (float)f.Host.FixedStep);
        var v = view.Velocity.X;
        var x = content.Rect.AnchoredPosition.X;
        Assert.True(v < -500, $"velocity after a fast drag: {v}");
        for (var i = 0; i < 30; i++)
        {
            f.Host.Step();
            var nv = view.Velocity.X;
            var nx = content.Rect.AnchoredPosition.X;
            // Each frame is checked against the one before, not against the release, so rounding
            // errors do not add up over the 30 frames.
            Assert.InRange(nv, v * perFrame - 0.01f, v * perFrame + 0.01f);
            // Uses the new velocity, which pins the order inside the view: decay first, then move.
            // Moving by the old velocity would shift the expected position.
            var expectedX = x + nv * (float)f.Host.FixedStep;
            Assert.InRange(nx, expectedX - 0.01f, expectedX + 0.01f);
            v = nv; x = nx;
        }

        // Decay by a factor only creeps towards zero, so waiting for exactly zero checks that the
        // view really ends the coast.
        Assert.True(f.Host.StepUntil(() => view.Velocity == Vector2.Zero, maxFrames: 1200));
        var rest = content.Rect.AnchoredPosition;
        f.Host.Step(10);
        Assert.Equal(rest, content.Rect.AnchoredPosition);
        // A horizontal view must not let any movement leak into the other axis.
        Assert.Equal(0, rest.Y);
    }

    [Fact]
    public void Without_inertia_the_content_stops_on_release()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        view.Inertia = false;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);
        var x = content.Rect.AnchoredPosition.X;
        f.Host.Step(5);
        Assert.Equal(x, content.Rect.AnchoredPosition.X);
        Assert.Equal(-1000 - 180, x, 3); // the drag began at the first 20 px step and follows from there
    }

    [Fact]
    public void StopMovement_halts_coasting()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);
        // Guards the test itself: without a coast under way, StopMovement would have nothing to
        // halt and the check below would prove nothing.
        Assert.NotEqual(Vector2.Zero, view.Velocity);
        view.StopMovement();
        var x = content.Rect.AnchoredPosition.X;
        f.Host.Step(5);
        Assert.Equal(x, content.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void Touching_coasting_content_stops_it()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);
        // The finger goes down and stays down without moving, so the press alone has to kill the
        // velocity, before any drag begins.
        f.Host.PointerDown(new Vector2(300, 150)); f.Host.Step();
        Assert.Equal(Vector2.Zero, view.Velocity);
        var x = content.Rect.AnchoredPosition.X;
        f.Host.Step(3);
        Assert.Equal(x, content.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void Elastic_edge_resists_the_pull_and_springs_back_after_release()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        content.Rect.AnchoredPosition = new Vector2(0, 0); // left edges aligned
        f.Host.Step();

        var from = new Vector2(100, 150);
        f.Host.PointerDown(from); f.Host.Step();
        // Ten moves of 16 px with a step after each, so the view handles them as separate frames
        // instead of one jump of 160.
        for (var i = 1; i <= 10; i++) { f.Host.PointerMove(from + new Vector2(16 * i, 0)); f.Host.Step(); }
        var stretched = content.Rect.AnchoredPosition.X;
        Assert.InRange(stretched, 1, 149); // moved past the edge, but less than the finger's 150
        f.Host.PointerUp(from + new Vector2(160, 0)); f.Host.Step();

        // The release may carry it a little further out; once it turns back it never turns again or overshoots.
        var previous = content.Rect.AnchoredPosition.X;
        // Set at the first frame that moves back towards the edge. Until then x may still grow;
        // afterwards a rise of more than 0.001 fails.
        var returning = false;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            var x = content.Rect.AnchoredPosition.X;
            if (x < previous) returning = true;
            else if (returning) Assert.True(x <= previous + 1e-3f, $"frame {i}: turned away again ({previous} -> {x})");
            // The rest position is 0, so a negative x means the spring swung through the edge to
            // the other side.
            Assert.True(x >= -1e-3f, $"frame {i}: overshot the edge ({x})");
            Assert.True(x < stretched + 60, $"frame {i}: flew off ({x})");
            previous = x;
        }
        // Without this, content that stayed stretched and never moved would pass every check in
        // the loop.
        Assert.True(returning);
        Assert.Equal(0, content.Rect.AnchoredPosition.X, 2);
        Assert.True(f.Host.StepUntil(() => view.Velocity == Vector2.Zero, maxFrames: 120));
    }

    [Theory]
    [InlineData(1f, 0f)]        // pulled right: the left edge stays put
    [InlineData(-1f, -3460f)]   // pulled left: the right edge stays put (540 - 4000)
    public void Clamped_content_never_leaves_the_viewport(float direction, float edge)
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        view.Movement = ScrollMovement.Clamped;
        // Starts exactly at the limit, and the 200 px drag pulls further the same way, so any
        // movement at all is a failure.
        content.Rect.AnchoredPosition = new Vector2(edge, 0);
        f.Host.Step();
        f.Host.Drag(new Vector2(270, 150), new Vector2(270 + 200 * direction, 150), steps: 10);
        f.Host.Step(30);
        Assert.Equal(edge, content.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Clamped_content_coasting_into_an_edge_stops_there()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        view.Movement = ScrollMovement.Clamped;
        // The 100 px drag moves the strip by 80, as its first 20 px step only begins the drag.
        // That leaves it at -3280, with 180 units to coast before the edge at -3460.
        content.Rect.AnchoredPosition = new Vector2(-3200, 0);
        f.Host.Step();
        f.Host.Drag(new Vector2(400, 150), new Vector2(300, 150), steps: 5);
        Assert.True(view.Velocity.X < -100, $"flung at {view.Velocity.X}");
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step();
            // Checked in every frame because a strip that passed the edge and was pulled back
            // would still satisfy the final comparison.
            Assert.True(content.Rect.AnchoredPosition.X >= -3460 - 1e-3f, $"frame {i}: past the edge at {content.Rect.AnchoredPosition.X}");
        }
        Assert.Equal(-3460, content.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_rests_at_its_pivot_side()
    {
        var (f, view, content) = Fixture(length: 300);
        using var _ = f;
        // The 300-unit strip fits inside the 540-unit viewport, so there is no hidden length to
        // scroll. The view must bring it back to 0 and report a normalized 0, not a division by a
        // zero or negative length.
        content.Rect.AnchoredPosition = new Vector2(120, 0);
        f.Host.Step(60);
        Assert.Equal(0, content.Rect.AnchoredPosition.X, 2);
        Assert.Equal(0, view.HorizontalNormalizedPosition);
    }

    [Theory]
    [InlineData(true, 0f, -0f)]
    [InlineData(true, 0.25f, -865f)]
    [InlineData(true, 1f, -3460f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, -3700f)]
    public void Normalized_position_maps_to_the_hidden_length(bool horizontal, float t, float anchored)
    {
        var (f, view, content) = Fixture(horizontal);
        using var _ = f;
        // Horizontally, t = 0.25 gives 0.25 * -3460 = -865. Vertically, t = 0 shows the bottom of
        // the strip and t = 1 its top. No step follows, so the setter has to move the content at
        // once.
        if (horizontal) view.HorizontalNormalizedPosition = t;
        else view.VerticalNormalizedPosition = t;
        var pos = content.Rect.AnchoredPosition;
        Assert.Equal(anchored, horizontal ? pos.X : pos.Y, 2);
        Assert.Equal(t, horizontal ? view.HorizontalNormalizedPosition : view.VerticalNormalizedPosition, 4);

        // NaN must be ignored on both axes; once stored in the position it would spread to
        // whatever is computed from it.
        view.NormalizedPosition = new Vector2(float.NaN, float.NaN);
        Assert.Equal(pos, content.Rect.AnchoredPosition);
    }

    [Fact]
    public void Value_changed_reports_each_frame_the_content_moved_and_only_then()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        var reports = new List<Vector2>();
        view.OnValueChanged.AddListener(reports.Add);
        f.Host.Step(3);
        // Listening alone reports nothing, and neither does a frame in which the content rests.
        Assert.Empty(reports);

        // Half of the hidden 3460 units, so the report reads 0.5. Moving the content directly, not
        // through the view, must still be noticed, and only once in three steps.
        content.Rect.AnchoredPosition = new Vector2(-1730, 0);
        f.Host.Step(3);
        Assert.Single(reports);
        Assert.Equal(0.5f, reports[0].X, 4);

        // 10 px steps: the second begins the drag, the last three move the content.
        view.Inertia = false;
        f.Host.Drag(new Vector2(300, 150), new Vector2(250, 150), steps: 5);
        // One report from the direct move and three from the drag, which shifts the strip 30 units
        // from -1730 to -1760.
        Assert.Equal(4, reports.Count);
        Assert.Equal(1760f / 3460f, reports[^1].X, 4);
        f.Host.Step(3);
        Assert.Equal(4, reports.Count);
    }

    [Fact]
    public void Disabled_scroll_view_does_not_drag()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        var started = 0;
        view.DragStarted.AddListener(_ => started++);
        // The same drag is run twice, first disabled and then enabled; the second run shows that
        // the gesture would have scrolled.
        view.Enabled = false;
        var pos = content.Rect.AnchoredPosition;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);
        Assert.Equal(pos, content.Rect.AnchoredPosition);
        Assert.Equal(0, started);

        view.Enabled = true;
        f.Host.Drag(new Vector2(400, 150), new Vector2(200, 150), steps: 10);
        Assert.NotEqual(pos, content.Rect.AnchoredPosition);
        Assert.Equal(1, started);
    }

    /// <summary>A child that owns the drag and passes it on to the list, as a tray item does.</summary>
    private sealed class Forwarder : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
    {
        /// <summary>
        /// Must be set before the first drag event, since the handlers use it without a null check.
        /// </summary>
        public ScrollView View = null!;
        public void OnBeginDrag(PointerEventData e) => View.OnBeginDrag(e);
        public void OnDrag(PointerEventData e) => View.OnDrag(e);
        public void OnEndDrag(PointerEventData e) => View.OnEndDrag(e);
    }

    [Fact]
    public void Forwarded_drag_scrolls_until_the_view_is_switched_off_for_a_frame()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        view.Inertia = false;
        // At 1100 inside a strip that starts at -1000, the item spans 100 to 300 on screen, so the
        // press at x = 200 lands on it and not on the list behind.
        var item = UiFixture.ImageBox(content, "item", 1100, 0, 200, 300);
        item.AddComponent<Forwarder>().View = view;
        var ended = 0;
        view.DragEnded.AddListener(_ => ended++);
        f.Host.Step();

        var from = new Vector2(200, 150);
        f.Host.PointerDown(from); f.Host.Step();
        // The first 30 px begin the drag and the next 30 move the strip, hence -970.
        f.Host.PointerMove(from + new Vector2(30, 0)); f.Host.Step();
        f.Host.PointerMove(from + new Vector2(60, 0)); f.Host.Step();
        var scrolled = content.Rect.AnchoredPosition.X;
        Assert.Equal(-1000 + 30, scrolled, 3);

        // The step while disabled lets the view notice and drop its drag. The item still owns the
        // pointer and keeps forwarding, so the later move and release reach a view with no drag in
        // progress and must change nothing and raise no DragEnded.
        view.Enabled = false; f.Host.Step();
        view.Enabled = true; f.Host.Step();
        f.Host.PointerMove(from + new Vector2(120, 0)); f.Host.Step();
        f.Host.PointerUp(from + new Vector2(120, 0)); f.Host.Step();
        Assert.Equal(scrolled, content.Rect.AnchoredPosition.X);
        Assert.Equal(0, ended);
    }

    [Theory]
    [InlineData(-1000f, 1f, -1040f)]
    [InlineData(-1000f, -1f, -960f)]
    [InlineData(-3700f, 1f, -3700f)] // top already showing: the wheel cannot pull it down
    [InlineData(0f, -1f, 0f)]        // bottom already showing
    public void Wheel_scrolls_a_vertical_list_within_its_bounds(float startY, float notches, float expectedY)
    {
        var (f, view, content) = Fixture(horizontal: false);
        using var _ = f;
        content.Rect.AnchoredPosition = new Vector2(0, startY);
        f.Host.Step();
        // One notch moves the strip 40 units. A positive notch lowers it and so shows more of the
        // top: -1000 becomes -1040.
        f.Host.Input.Push(new RawPointerEvent(RawPointerKind.Scroll, new Vector2(270, 150), ScrollDelta: notches));
        f.Host.Step();
        Assert.Equal(expectedY, content.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Clone_keeps_template_listeners_pointing_at_its_own_nodes_and_drops_code_listeners()
    {
        var (f, view, content) = Fixture();
        using var _ = f;
        var hits = new List<string>();
        // The listener is given its node as an argument, and cloning swaps that node for the
        // copy's own. Had the lambda captured view.Node instead, the copy would still report the
        // original.
        view.DragStarted.AddTemplateListener(view.Node, (Node n, PointerEventData _) => hits.Add("template:" + n.Name));
        view.DragStarted.AddListener(_ => hits.Add("code"));
        // Renamed after the listener is added: the name is read when the event fires, so each node
        // reports its current one.
        view.Node.Name = "Original";
        var copyNode = view.Node.Clone(view.Node.Parent);
        copyNode.Name = "Copy";
        var copy = copyNode.GetComponent<ScrollView>()!;
        // The reference to the content must follow the clone too, or dragging the copy would
        // scroll the original's strip.
        Assert.Same(copyNode.Find("Content"), copy.Content);
        copy.Node.SetAsFirstSibling(); // below the original, so pointer events reach the original
        f.Host.Step();

        var pointer = PointerAt(f, new Vector2(100, 100));
        // The handler is called directly, so the test does not depend on which of the two
        // overlapping views the router would pick.
        copy.OnBeginDrag(pointer);
        Assert.Equal(["template:Copy"], hits);
        hits.Clear();
        view.OnBeginDrag(pointer);
        // Clearing first and firing the original shows that the code listener was dropped only
        // from the copy, and that it runs after the template one.
        Assert.Equal(["template:Original", "code"], hits);
    }

    private static PointerEventData PointerAt(UiFixture f, Vector2 p)
    {
        // The pointer has to move and the host has to step before the router holds data for
        // pointer 0, which the "!" relies on.
        f.Host.PointerMove(p);
        f.Host.Step();
        return f.Router.GetPointer(0)!;
    }
}
