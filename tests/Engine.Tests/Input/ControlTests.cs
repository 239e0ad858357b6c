/*
 * Drives buttons, toggles and sliders with simulated pointer input and checks their values, events
 * and looks. The helpers build a canvas in a UiFixture, step the host once so the new nodes are in
 * place, and hand the fixture to the test, which must dispose it. Clicks go through the host at
 * screen positions, so the boxes' coordinates and sibling order decide which control is hit.
 * Visual changes driven by a press are read after another step, while values and interactability
 * are read straight after they are set.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Input;

public class ControlTests
{
    /// <summary>
    /// Middle of the fixture's button, which spans 100 to 200 on both axes.
    /// </summary>
    private static readonly Vector2 Center = new(150, 150);

    private static (UiFixture f, Button button) ButtonFixture()
    {
        var f = new UiFixture();
        var image = UiFixture.ImageBox(f.Canvas("C"), "Button", 100, 100, 100, 100);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        f.Host.Step();
        return (f, button);
    }

    [Fact]
    public void RemoveAllListeners_keeps_the_template_listeners()
    {
        var (f, button) = ButtonFixture();
        // The helper's tuple cannot be disposed itself, so the fixture is bound to a using
        // variable here.
        using var _ = f;
        var calls = new List<string>();
        button.OnClick.AddTemplateListener(() => calls.Add("template"));
        Action code = () => calls.Add("code");
        button.OnClick.AddListener(code);
        button.OnClick.AddListener(() => calls.Add("code2"));

        f.Host.Click(Center);
        Assert.Equal(["template", "code", "code2"], calls);

        calls.Clear();
        // Removal needs the same delegate instance that was added, hence the local variable; an
        // identical new lambda would not match.
        button.OnClick.RemoveListener(code);
        f.Host.Click(Center);
        Assert.Equal(["template", "code2"], calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        f.Host.Click(Center);
        Assert.Equal(["template"], calls);
        Assert.Equal((1, 0), (button.OnClick.TemplateListenerCount, button.OnClick.ListenerCount));
    }

    [Fact]
    public void Failing_listener_does_not_stop_the_next()
    {
        var (f, button) = ButtonFixture();
        using var _ = f;
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        f.Host.Click(Center);
        Assert.True(ran);
    }

    [Fact]
    public void Cloned_button_keeps_template_listeners_bound_to_the_clone_only()
    {
        var (f, button) = ButtonFixture();
        using var _ = f;
        var calls = new List<string>();
        // The target node is passed as an argument instead of being captured, which lets cloning
        // point the listener at the copy. The name is read at click time, so the later rename
        // shows up as "template:Copy".
        button.OnClick.AddTemplateListener(button.Node, n => calls.Add("template:" + n.Name));
        button.OnClick.AddListener(() => calls.Add("code"));

        var copyNode = button.Node.Clone(button.Node.Parent);
        copyNode.Name = "Copy";
        var copy = copyNode.GetComponent<Button>()!;
        // A reference to a component inside the cloned subtree must lead to its counterpart in the
        // copy; otherwise pressing the copy would tint the source button's image.
        Assert.Same(copyNode.GetComponent<Image>(), copy.TargetGraphic);
        Assert.NotSame(button.OnClick, copy.OnClick);
        f.Host.Step();

        f.Host.Click(Center); // the copy is the later sibling, so it is on top
        Assert.Equal(["template:Copy"], calls);
        calls.Clear();
        // Hiding the copy uncovers the source button. Its "code" listener still runs there, which
        // shows the clone lacked it without taking it away from the source.
        copyNode.SetActive(false);
        f.Host.Click(Center);
        Assert.Equal(["template:Button", "code"], calls);
    }

    public static TheoryData<string> BlockedCases => new() { "button flag", "group above", "disabled component" };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void Non_interactable_button_ignores_clicks_but_still_blocks_what_is_below(string how)
    {
        using var f = new UiFixture();
        var c = f.Canvas("C");
        f.Record(UiFixture.ImageBox(c, "below", 0, 0, 540, 960).Node);
        var holder = UiFixture.Box(c, "Holder", 0, 0, 540, 960);
        var image = UiFixture.ImageBox(holder, "Button", 100, 100, 100, 100);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The strings must match BlockedCases. A name without a case would leave the button
        // active, and the check for zero clicks would fail.
        switch (how)
        {
            case "button flag": button.Interactable = false; break;
            case "group above": holder.AddComponent<AlphaGroup>().Interactable = false; break;
            case "disabled component": button.Enabled = false; break;
        }
        f.Host.Step();

        f.Host.Click(Center);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable);
        // The button's image still takes the hit although the button refuses the click, so nothing
        // falls through to the full-screen box behind it.
        Assert.DoesNotContain("below:click", f.Log);
    }

    [Fact]
    public void Group_ignoring_its_parents_makes_its_subtree_interactable_again()
    {
        var (f, button) = ButtonFixture();
        using var _ = f;
        var canvas = button.Node.Parent!;
        canvas.AddComponent<AlphaGroup>().Interactable = false;
        // Read without a step in between: the state has to follow group changes at once. The
        // canvas group turns the button off, its own group cuts that link, and then its own flag
        // turns it off again.
        Assert.False(button.IsInteractable);
        var own = button.Node.AddComponent<AlphaGroup>();
        own.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable);
        own.Interactable = false;
        Assert.False(button.IsInteractable);
    }

    [Fact]
    public void Press_tints_the_graphic_and_release_restores_its_own_colour()
    {
        var (f, button) = ButtonFixture();
        using var _ = f;
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color4(1, 0.5f, 0.5f);
        f.Host.Step();

        f.Host.PointerDown(Center); f.Host.Step();
        // The tint multiplies the graphic's own colour: 1 * 0.78 = 0.78 and 0.5 * 0.78 = 0.39.
        // Release must bring back the colour set above, not plain white.
        Assert.Equal(new Color4(0.78f, 0.39f, 0.39f), image.Color);
        f.Host.PointerUp(Center); f.Host.Step();
        Assert.Equal(new Color4(1, 0.5f, 0.5f), image.Color);

        button.Interactable = false; f.Host.Step();
        // Disabling halves the alpha, 1 to 0.5. Enabling again must restore the exact colour, so
        // tints may not pile up.
        Assert.Equal(0.5f, image.Color.A, 4);
        button.Interactable = true; f.Host.Step();
        Assert.Equal(new Color4(1, 0.5f, 0.5f), image.Color);
    }

    [Fact]
    public void Scale_feedback_shrinks_while_held()
    {
        var (f, button) = ButtonFixture();
        using var _ = f;
        button.Feedback = PressFeedback.Scale;
        button.Node.Rect.LocalScale = new Vector3(2, 2, 1);
        f.Host.PointerDown(Center); f.Host.Step();
        // The shrink is relative to the node's own scale: 2 * 0.95 = 1.9, with z left at 1.
        Assert.Equal(new Vector3(1.9f, 1.9f, 1), button.Node.Rect.LocalScale);
        f.Host.PointerUp(Center); f.Host.Step();
        Assert.Equal(new Vector3(2, 2, 1), button.Node.Rect.LocalScale);
    }

    // ---- toggle ----

    private static (UiFixture f, Toggle[] toggles, List<string> log) Toggles(int count, bool grouped, bool allowOff = false)
    {
        var f = new UiFixture();
        var c = f.Canvas("C");
        var group = grouped ? c.AddComponent<ToggleGroup>() : null;
        if (group != null) group.AllowSwitchOff = allowOff;
        var log = new List<string>();
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            var image = UiFixture.ImageBox(c, "T" + i, 100 * i, 0, 100, 100);
            var check = UiFixture.ImageBox(image.Node, "Check", 10, 10, 80, 80);
            // The checkmark lies over the toggle's image, so it must not take the hits meant for
            // it.
            check.RaycastTarget = false;
            var t = image.Node.AddComponent<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            // The listener captures this copy. Capturing i would make every toggle log the loop's
            // final value.
            var id = i;
            t.OnValueChanged.AddListener(on => log.Add($"T{id}={on}"));
            toggles[i] = t;
        }
        f.Host.Step();
        return (f, toggles, log);
    }

    private static void ClickToggle(UiFixture f, int i) => f.Host.Click(new Vector2(100 * i + 50, 50));

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        var (f, t, log) = Toggles(1, grouped: false);
        using var _ = f;
        Assert.False(t[0].Checkmark!.Enabled);
        ClickToggle(f, 0);
        Assert.True(t[0].IsOn);
        Assert.True(t[0].Checkmark!.Enabled);
        ClickToggle(f, 0);
        Assert.False(t[0].IsOn);
        // The silent setter changes the state and the checkmark but logs nothing. Assigning the
        // same value through IsOn must stay silent too, so the log keeps its two entries.
        t[0].SetIsOnWithoutNotify(true);
        t[0].IsOn = true; // no change, no event
        Assert.Equal(["T0=True", "T0=False"], log);
        Assert.True(t[0].Checkmark!.Enabled);
    }

    /// <summary>
    /// With switching off barred, clicks 0, 1, 1 turn T0 on, swap to T1 with T0's off event first,
    /// and ignore the last click. With it allowed, the last click turns T1 off, so no toggle is on
    /// and FindIndex gives -1.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 1 }, new[] { "T0=True", "T0=False", "T1=True" }, 1)]
    [InlineData(true, new[] { 0, 1, 1 }, new[] { "T0=True", "T0=False", "T1=True", "T1=False" }, -1)]
    [InlineData(false, new[] { 2, 2, 0 }, new[] { "T2=True", "T2=False", "T0=True" }, 0)]
    public void Toggles_in_a_group_are_exclusive(bool allowOff, int[] clicks, string[] expected, int onAtEnd)
    {
        var (f, t, log) = Toggles(3, grouped: true, allowOff);
        using var _ = f;
        foreach (var i in clicks) ClickToggle(f, i);
        Assert.Equal(expected, log);
        Assert.Equal(onAtEnd, Array.FindIndex(t, x => x.IsOn));
        Assert.Equal(onAtEnd >= 0 ? 1 : 0, t.Count(x => x.IsOn));
    }

    // ---- slider ----

    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.5f, 5f)]
    [InlineData(0f, 10f, true, -4.5f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(10f, 0f, false, 12f, 10f)]   // bounds given the wrong way round still clamp
    [InlineData(0f, 10f, false, float.NaN, 3f)] // ignored: the value stays
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var slider = UiFixture.Box(f.Canvas("C"), "S", 0, 0, 200, 20).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // The starting 3 is set before the listener is added, so it is not counted as a change. It
        // lies within the bounds in either order.
        slider.Value = 3;
        slider.WholeNumbers = whole;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // With whole numbers 4.5 becomes 5, so halves round up here and not to the nearest even
        // number, as Math.Round does by default. -4.5 ends at the lower bound, 0.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        // An expected 3 doubles as the sign for "unchanged", so a new row that ends on 3 must also
        // be one that raises no event.
        Assert.Equal(expected == 3f ? 0 : 1, changes.Count);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_moves_its_fill_and_handle()
    {
        using var f = new UiFixture();
        var track = UiFixture.ImageBox(f.Canvas("C"), "Slider", 100, 100, 200, 40);
        var slider = track.Node.AddComponent<Slider>();
        var fillArea = UiFixture.Box(track.Node, "Fill Area", 0, 0, 200, 40);
        slider.FillRect = UiFixture.Box(fillArea, "Fill", 0, 0, 0, 0);
        slider.HandleRect = UiFixture.Box(fillArea, "Handle", 0, 0, 20, 0);
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        f.Host.Step();

        // The track spans x 100 to 300, so 150 is (150 - 100) / 200 = 0.25 of the way, or 25 out
        // of 100.
        f.Host.Click(new Vector2(150, 120));
        Assert.Equal(25, slider.Value);
        // 400 lies beyond the track's right end, so the value stops at 100. The next drag ends at
        // 220, which is 120 / 200 = 0.6, or 60.
        f.Host.Drag(new Vector2(150, 120), new Vector2(400, 120), steps: 5);
        Assert.Equal(100, slider.Value);
        f.Host.Drag(new Vector2(300, 120), new Vector2(220, 120), steps: 4);
        Assert.Equal(60, slider.Value);
        Assert.Equal(new Vector2(0.6f, 1), slider.FillRect.Rect.AnchorMax);
        Assert.Equal(new Vector2(0.6f, 0), slider.HandleRect.Rect.AnchorMin);
        Assert.Equal(60, changes[^1]);
        // Moves that round or clamp to the current value must not raise the event again.
        Assert.DoesNotContain(changes.Zip(changes.Skip(1)), p => p.First == p.Second);

        // Reversing keeps the value at 60 but mirrors the fill, which now runs from 1 - 0.6 = 0.4
        // to 1. A click at a quarter of the track then means 1 - 0.25 = 0.75, or 75.
        slider.Direction = SliderDirection.RightToLeft;
        Assert.Equal(0.4f, slider.FillRect.Rect.AnchorMin.X, 4);
        Assert.Equal(1f, slider.FillRect.Rect.AnchorMax.X);
        f.Host.Click(new Vector2(150, 120));
        Assert.Equal(75, slider.Value);
    }
}
