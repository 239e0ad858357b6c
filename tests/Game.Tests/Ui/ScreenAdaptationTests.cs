/*
 * Checks how UI elements adapt to the screen: canvas scaling, stretch and scale adapters,
 * safe-area insets, nested canvas order, plus small display helpers such as ellipsis, fade and the
 * empty image. Most tests build a UiFixture of a given pixel size, step the host so the canvas
 * gets its size, then attach elements and read their rects. The expected numbers follow from a
 * design area of 1080 x 1920 canvas units. Elements are configured while detached and parented
 * afterwards, because joining the canvas is what lets them adapt.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using PuzzleGame.App;

namespace Game.Tests.Ui;

public class ScreenAdaptationTests
{
    /// <summary>
    /// Holds only once the fixture's manager has its canvas; the null-forgiving operator would
    /// otherwise lead to a null reference here.
    /// </summary>
    private static Node Canvas(UiFixture f) => f.Manager.UICanvas!.Node;

    /// <summary>
    /// The node is returned without a parent, so a test can set up its adapters before SetParent
    /// puts it under the canvas.
    /// </summary>
    private static Node Element(UiFixture f, Vector2 size)
    {
        var node = new Node("element");
        node.Rect.SizeDelta = size;
        return node;
    }

    /// <summary>
    /// Match 0 fits the width, match 1 the height. 1080 x 2340 is narrower than the design, so the
    /// width stays 1080 and the height grows to 2340. 1536 x 2048 is wider: the scale is 2048 /
    /// 1920 = 1.0667 and the width becomes 1536 / 1.0667 = 1440. 540 x 960 has the design's own
    /// ratio and takes match 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 1080f, 2340f)]
    [InlineData(1536, 2048, 1f, 1440f, 1920f)]
    [InlineData(540, 960, 0f, 1080f, 1920f)]
    public void The_root_canvas_keeps_the_whole_design_area_on_screen(int w, int h, float match, float canvasW, float canvasH)
    {
        using var f = new UiFixture(width: w, height: h);
        f.Host.Step();
        Assert.Equal(match, Canvas(f).GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(canvasW, Canvas(f).Rect.SizeDelta.X, 1);
        Assert.Equal(canvasH, Canvas(f).Rect.SizeDelta.Y, 1);
    }

    /// <summary>
    /// At 1080 x 2340 the canvas is 420 units taller than the design, so a height of 1000 becomes
    /// 1420 and the scale becomes 2340 / 1920 = 1.21875. At 1600 x 900 the canvas is 1920 tall, so
    /// both return to their starting values. Going back must give 1420 again, which shows that each
    /// adaptation starts from the original size.
    /// </summary>
    [Fact]
    public void Resizing_the_window_rechooses_the_match_and_readapts_the_elements()
    {
        using var f = new UiFixture(width: 1080, height: 2340);
        var stretched = Element(f, new Vector2(100, 1000));
        stretched.AddComponent<UIAdaptSizeDelta>().stretchType = StretchType.Height;
        var scaled = Element(f, new Vector2(100, 100));
        scaled.AddComponent<UIAdaptScale>().stretchType = StretchType.Height;
        // This step sizes the canvas before the elements join it; they are checked straight after
        // SetParent, with no further step.
        f.Host.Step();
        stretched.SetParent(f.Manager.UIRoot);
        scaled.SetParent(f.Manager.UIRoot);
        Assert.Equal(1420f, stretched.Rect.SizeDelta.Y, 1);
        Assert.Equal(1.21875f, scaled.Rect.LocalScale.X, 4);

        f.Host.Resize(1600, 900); // wide: the canvas now matches height and is 1920 tall
        f.Host.Step(2);
        Assert.Equal(1f, Canvas(f).GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(1000f, stretched.Rect.SizeDelta.Y, 1);
        Assert.Equal(1f, scaled.Rect.LocalScale.X, 4);
        f.Host.Resize(1080, 2340);
        f.Host.Step(2);
        Assert.Equal(1420f, stretched.Rect.SizeDelta.Y, 1); // replaced, never added up
    }

    /// <summary>
    /// The nodes hang under a plain world root, outside the fixture's canvas. Adapt then answers a
    /// scale of 1, and both size and scale stay as they were.
    /// </summary>
    [Fact]
    public void Adapters_change_nothing_without_a_scaled_canvas_above()
    {
        using var f = new UiFixture();
        var loose = f.Host.World.CreateRoot("loose");
        var child = loose.AddChild("child");
        child.Rect.SizeDelta = new Vector2(100, 200);
        var cus = child.AddComponent<UIAdaptScaleCus>();
        child.AddComponent<UIAdaptSizeDelta>().stretchType = StretchType.Height;
        Assert.Equal(1f, cus.Adapt());
        Assert.Equal(Vector3.One, child.Rect.LocalScale);
        Assert.Equal(new Vector2(100, 200), child.Rect.SizeDelta);
    }

    /// <summary>
    /// With isStart set, the scaling waits for the component's start: the scale is still 1 after
    /// SetParent and 1.21875 (2340 / 1920) after a step. Calling Adapt again returns the same
    /// figure, so repeated calls do not multiply it.
    /// </summary>
    [Fact]
    public void The_custom_scale_adapts_at_start_when_asked_and_reports_its_scale()
    {
        using var f = new UiFixture(width: 1080, height: 2340);
        f.Host.Step();
        var node = Element(f, new Vector2(10, 10));
        var cus = node.AddComponent<UIAdaptScaleCus>();
        cus.stretchType = StretchType.Height;
        cus.isStart = true;
        node.SetParent(f.Manager.UIRoot);
        Assert.Equal(Vector3.One, node.Rect.LocalScale);
        f.Host.Step();
        Assert.Equal(1.21875f, node.Rect.LocalScale.X, 4);
        Assert.Equal(1.21875f, cus.Adapt(), 4);
    }

    /// <summary>
    /// OffsetMin.Y is the bottom inset and OffsetMax.Y the top one, negative because it pulls the
    /// edge down. On a 540 pixel wide screen the scale is 540 / 1080 = 0.5, so 20 and 40 pixels
    /// become 40 and -80 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 0f, 0f, 0f)]
    [InlineData(1080, 2340, 40f, 80f, 40f, -80f)]
    [InlineData(540, 1170, 20f, 40f, 40f, -80f)] // pixel insets on a half-scale canvas are twice as many canvas units
    public void Window_roots_fit_the_safe_area_in_canvas_units(int w, int h, float bottomPx, float topPx, float bottom, float top)
    {
        using var f = new UiFixture(width: w, height: h);
        // The rectangle starts at the bottom inset and its height loses both insets: 2340 - 40 -
        // 80 = 2220 in the second row.
        f.Host.World.SafeAreaOverride = new RectF(0, bottomPx, w, h - bottomPx - topPx);
        f.Host.Step();
        f.Manager.Show(UIID.UIStore);
        var root = f.Manager.GetUI(UIID.UIStore)!.root!;
        Assert.NotNull(root.GetComponent<SafeAreaSizer>());
        Assert.Equal(bottom, root.Rect.OffsetMin.Y, 2);
        Assert.Equal(top, root.Rect.OffsetMax.Y, 2);
        Assert.Equal(0f, root.Rect.OffsetMin.X);
    }

    /// <summary>
    /// The canvas is 1080 wide on a 1080 pixel screen, so pixels equal units: an inset of 60 takes
    /// the element from -50 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 60f)]
    public void Margin_top_moves_the_element_up_by_the_top_inset(float topPx, float moved)
    {
        using var f = new UiFixture(width: 1080, height: 2340);
        f.Host.World.SafeAreaOverride = new RectF(0, 0, 1080, 2340 - topPx);
        f.Host.Step();
        var bar = Element(f, new Vector2(100, 100));
        bar.Rect.AnchoredPosition = new Vector2(0, -50);
        bar.AddComponent<MarginTop>();
        bar.SetParent(f.Manager.UIRoot);
        f.Host.Step(3);
        Assert.Equal(-50f + moved, bar.Rect.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The nested canvas's own order of 2 serves as an offset from its window. UIConfirm opens at
    /// 501, giving 503; shown again above UIChoice it moves to 502, giving 504.
    /// </summary>
    [Fact]
    public void A_nested_canvas_stays_at_its_offset_above_its_window_when_renumbered()
    {
        using var f = new UiFixture();
        Canvas? fx = null;
        f.Manager.Show(UIID.UIConfirm, new object?[9], w =>
        {
            var node = w.root!.AddChild("fx");
            fx = node.AddComponent<Canvas>();
            // Set before CanvasComponent is added, so the component finds 2 as the offset to keep.
            fx.SortOrder = 2;
            fx.OverrideSorting = true;
            node.AddComponent<CanvasComponent>();
        });
        f.Settle();
        Assert.Equal(503, fx!.SortOrder);
        f.Manager.Show(UIID.UIChoice);
        f.Settle();
        f.Manager.Show(UIID.UIConfirm, new object?[9]);
        Assert.Equal(502, f.CanvasOrder(UIID.UIConfirm));
        Assert.Equal(504, fx.SortOrder);
    }

    /// <summary>
    /// The node has no canvas on itself or above it. The log is matched by its exact wording, so
    /// changing the message means changing this test.
    /// </summary>
    [Fact]
    public void A_canvas_component_without_canvases_logs_and_stays_inert()
    {
        using var f = new UiFixture();
        var node = f.Host.World.CreateRoot("lonely");
        node.AddComponent<CanvasComponent>();
        f.Host.Step();
        Assert.True(f.LogSink.Contains("未找到父canvas或者自身canvas"));
    }

    /// <summary>
    /// The box holds ten letters on one line. Five letters stay whole, while thirty are cut to
    /// nine, leaving the tenth place for the ellipsis.
    /// </summary>
    [Fact]
    public void Ellipsis_cuts_a_text_to_one_less_than_what_fits()
    {
        using var f = new UiFixture();
        var node = f.Host.World.CreateRoot("text");
        var label = node.AddComponent<Label>();
        label.FontSize = 40;
        // Measured with overflow on, so the width of ten letters comes from the font in use and is
        // not wrapped by the box.
        var ten = TextLayout.Layout(new string('a', 10), label.SettingsFor(new Vector2(10000, 100)) with { Horizontal = HorizontalOverflow.Overflow }).Width;
        var oneLine = TextLayout.BlockHeight(1, 40, 1);
        // The spare units absorb rounding: ten letters surely fit in the width, and a second line
        // does not fit in the height.
        node.Rect.SizeDelta = new Vector2(ten + 2, oneLine + 1);

        UIExtension.SetTextWithEllipsis(label, "aaaaa");
        Assert.Equal("aaaaa", label.Text);
        UIExtension.SetTextWithEllipsis(label, new string('a', 30));
        Assert.Equal(new string('a', 9) + "…", label.Text);
        UIExtension.SetTextWithEllipsis(label, "aaaa aaaa aaaa"); // spaces count as letters: still cut after nine
        Assert.Equal("aaaa aaaa" + "…", label.Text);
    }

    /// <summary>
    /// At speed 1 the rows fit a fade of 3 seconds down to 0, a hold of about 0.2 seconds and 3
    /// seconds back to 1 at 6.2. The cycle then runs in reverse: 7.7 is 1.5 seconds past the turn,
    /// so alpha is 0.5 again.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(1.5, 0.5f)]
    [InlineData(3.0, 0f)]
    [InlineData(3.1, 0f)]
    [InlineData(4.7, 0.5f)]
    [InlineData(6.2, 1f)]
    [InlineData(7.7, 0.5f)] // playing backwards
    public void The_endless_fade_goes_out_holds_and_comes_back(double time, float alpha)
    {
        Assert.Equal(alpha, RotateFadeComponent.FadeAlpha(time, fadeSpeed: 1), 3);
    }

    /// <summary>
    /// A speed of 0.1 gives a turn of 20 x 0.1 = 2 seconds, so half a second is a quarter turn.
    /// Counterclockwise lowers LocalRotation, from 10 to -80.
    /// </summary>
    [Fact]
    public void Rotation_turns_a_full_circle_over_twenty_times_its_speed_and_the_fade_drives_the_group()
    {
        using var f = new UiFixture();
        var node = f.Host.World.CreateRoot("spin");
        var group = node.AddComponent<AlphaGroup>();
        node.Rect.LocalRotation = 10;
        // Filled in before it is added, so the component joins the node with its settings in
        // place.
        var c = new RotateFadeComponent { rotateType = RotateType.Counterclockwise, rotateSpeed = 0.1f, fadeSpeed = 0.5f };
        node.AddComponent(c);
        f.Host.StepSeconds(0.5);
        Assert.Equal(10f - 90f, node.Rect.LocalRotation, 1);
        Assert.Equal(RotateFadeComponent.FadeAlpha(0.5, 0.5f), group.Alpha, 2);
        Assert.True(group.Alpha < 1);
    }

    /// <summary>
    /// Drawing and hit testing are separate: no quad is recorded, yet the raycast finds the node
    /// until RaycastTarget is turned off.
    /// </summary>
    [Fact]
    public void An_empty_image_draws_nothing_but_still_takes_the_pointer()
    {
        using var f = new UiFixture();
        var root = f.Host.World.CreateRoot("c");
        root.AddComponent<Canvas>();
        var node = root.AddChild("hit");
        node.Rect.SizeDelta = new Vector2(200, 200);
        var image = node.AddComponent<EmptyImage>();
        f.Host.Step();
        Assert.DoesNotContain(f.Host.Recorder.LastFrame, d => d.Kind == Engine.Rendering.DrawKind.Quad);
        Assert.Same(node, Engine.Input.UiRaycast.Raycast(f.Host.World, f.ScreenCentre(node))?.Node);
        image.RaycastTarget = false;
        Assert.Null(Engine.Input.UiRaycast.Raycast(f.Host.World, f.ScreenCentre(node)));
    }

    /// <summary>
    /// Setting a key twice keeps the later value, and reading an unset key does not throw.
    /// </summary>
    [Fact]
    public void Recorder_answers_an_empty_string_for_a_key_never_set()
    {
        var recorder = new Recorder();
        Assert.Equal("", recorder.GetValue("thumb"));
        recorder.SetKeyValue("thumb", "a");
        recorder.SetKeyValue("thumb", "b");
        Assert.Equal("b", recorder.GetValue("thumb"));
    }
}
