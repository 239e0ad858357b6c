/*
 * Checks how per-frame window snapshots become engine input: pointer events, key presses, focus
 * and pause callbacks, screen size and quit requests. Tests build snapshots with Frame, pass them
 * to a WindowEventTranslator along with a HeadlessHost, then read the outcome from the host. The
 * translator carries state between snapshots, such as the last cursor position and the held
 * button, so a sequence must go through one instance in order. QuickClickRecovery is exercised on
 * its own, as a counter of presses the window did not see.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.Hosting;

public class WindowEventTranslatorTests
{
    /// <summary>
    /// Flattens both callbacks into one list of words, so a test can check the order between pause
    /// and focus, not just their counts.
    /// </summary>
    private sealed class AppProbe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
    }

    /// <summary>
    /// Coordinates are given as the window has them, with y growing downwards from the top. The
    /// defaults describe a focused, visible window with the cursor inside and nothing happening, so
    /// a test names just what differs. pressed and released are changes within the frame, not the
    /// held state: the middle frame of a drag sets neither.
    /// </summary>
    private static WindowFrameInput Frame(float x = 0, float y = 0, bool pressed = false, bool released = false,
        bool focused = true, bool minimized = false, bool close = false, int width = 540, int height = 960,
        float wheel = 0, bool inside = true, params KeyCode[] keys) =>
        new(width, height, focused, minimized, close, new Vector2(x, y), pressed, released, wheel, keys, inside);

    /// <summary>
    /// Feeds in the frames before a single BeginFrame drains the queue, so the result is the whole
    /// sequence in order.
    /// </summary>
    private static List<RawPointerEvent> Apply(HeadlessHost host, WindowEventTranslator t, params WindowFrameInput[] frames)
    {
        foreach (var f in frames) t.Apply(host, f);
        return host.Input.BeginFrame();
    }

    [Fact]
    public void Mouse_is_flipped_to_y_up_and_moves_precede_the_press()
    {
        using var host = new HeadlessHost();
        // The window is 960 high, so 100 from the top becomes 960 - 100 = 860 from the bottom.
        var events = Apply(host, new WindowEventTranslator(), Frame(10, 100, pressed: true));
        Assert.Equal(
            [new RawPointerEvent(RawPointerKind.Move, new(10, 860)), new RawPointerEvent(RawPointerKind.Down, new(10, 860))],
            events);
    }

    public static TheoryData<string, WindowFrameInput[], RawPointerKind[]> PointerSequences => new()
    {
        { "still mouse sends nothing new", [Frame(5, 5), Frame(5, 5), Frame(5, 5)], [RawPointerKind.Move] },
        { "click", [Frame(5, 5, pressed: true), Frame(5, 5, released: true)], [RawPointerKind.Move, RawPointerKind.Down, RawPointerKind.Up] },
        { "release of a press made outside", [Frame(5, 5), Frame(5, 5, released: true)], [RawPointerKind.Move] },
        { "drag", [Frame(5, 5, pressed: true), Frame(9, 5), Frame(9, 5, released: true)],
            [RawPointerKind.Move, RawPointerKind.Down, RawPointerKind.Move, RawPointerKind.Up] },
        { "wheel", [Frame(5, 5, wheel: -1.5f)], [RawPointerKind.Move, RawPointerKind.Scroll] },
        { "non-finite wheel ignored", [Frame(5, 5, wheel: float.NaN)], [RawPointerKind.Move] },
        { "cursor outside the window ignored", [Frame(0, 0, inside: false), Frame(3, 3, inside: false, wheel: 1)], [] },
        { "drag carried on outside the window", [Frame(5, 5, pressed: true), Frame(-40, 5, inside: false), Frame(-40, 5, released: true, inside: false)],
            [RawPointerKind.Move, RawPointerKind.Down, RawPointerKind.Move, RawPointerKind.Up] },
        { "input while minimised ignored", [Frame(5, 5, minimized: true), Frame(9, 9, pressed: true, minimized: true)], [] },
    };

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_reaches_the_router_as_both()
    {
        using var host = new HeadlessHost();
        // pressed and released both stay false, so the count alone has to produce the Down and Up
        // pair. The position repeats the frame before it, which is why a single Move is expected.
        var quick = Frame(5, 5) with { QuickClicks = 1 };
        var kinds = Apply(host, new WindowEventTranslator(), Frame(5, 5), quick).Select(e => e.Kind).ToArray();
        Assert.Equal([RawPointerKind.Move, RawPointerKind.Down, RawPointerKind.Up], kinds);
        // Not while the window is in the background or the cursor is elsewhere.
        var elsewhere = Apply(host, new WindowEventTranslator(), Frame(5, 5, inside: false) with { QuickClicks = 1 },
            Frame(5, 5, focused: false) with { QuickClicks = 1 });
        Assert.DoesNotContain(elsewhere, e => e.Kind == RawPointerKind.Down);
    }

    // Per frame: (presses the display reported, whether the window saw a press) → clicks to replay.
    public static TheoryData<string, (int, bool)[], int[]> QuickClickCases => new()
    {
        { "a normal press seen in the same frame", [(1, true), (0, false)], [0, 0] },
        { "a normal press seen a frame later", [(1, false), (0, true), (0, false)], [0, 0, 0] },
        { "a press the window never saw", [(1, false), (0, false)], [0, 1] },
        { "two quick taps in one frame", [(2, false), (0, false)], [0, 2] },
        { "one seen, one lost", [(2, true), (0, false)], [0, 1] },
        { "the window a hair ahead of the display", [(0, true), (1, false), (0, false)], [0, 0, 0] },
    };

    /// <summary>
    /// A report and a sighting may pair up within a frame or one frame apart, so a lost click is
    /// replayed one step late. In "one seen, one lost", (2, true) leaves 2 - 1 = 1 open and returns
    /// 0; (0, false) brings no match and returns 1. When the window is ahead, the sighting in (0,
    /// true) is kept and cancels the report in (1, false).
    /// </summary>
    [Theory, MemberData(nameof(QuickClickCases))]
    public void Quick_clicks_are_the_reported_presses_the_window_did_not_see_within_a_frame(string name, (int, bool)[] frames, int[] lost)
    {
        var recovery = new QuickClickRecovery();
        // Step keeps state between calls, so the frames must go in once and in order; ToArray runs
        // the lazy query a single time.
        var got = frames.Select(f => recovery.Step(f.Item1, f.Item2)).ToArray();
        Assert.True(lost.SequenceEqual(got), $"{name}: got {string.Join(",", got)}");
    }

    [Theory]
    [MemberData(nameof(PointerSequences))]
    public void Pointer_events_follow_button_changes_only(string name, WindowFrameInput[] frames, RawPointerKind[] expected)
    {
        using var host = new HeadlessHost();
        var kinds = Apply(host, new WindowEventTranslator(), frames).Select(e => e.Kind).ToArray();
        Assert.True(expected.SequenceEqual(kinds), $"{name}: got {string.Join(",", kinds)}");
    }

    [Fact]
    public void Losing_focus_mid_drag_ends_the_press_once()
    {
        using var host = new HeadlessHost();
        var t = new WindowEventTranslator();
        // Losing focus supplies the Up, so the release in the third frame finds no held press and
        // must add nothing.
        var events = Apply(host, t, Frame(5, 10, pressed: true), Frame(5, 10, focused: false), Frame(5, 10, released: true, focused: true));
        Assert.Equal([RawPointerKind.Move, RawPointerKind.Down, RawPointerKind.Up], events.Select(e => e.Kind));
        Assert.Equal(new Vector2(5, 950), events[^1].Position);
    }

    [Fact]
    public void Minimise_and_restore_order_focus_and_pause_like_a_device()
    {
        using var host = new HeadlessHost();
        var probe = host.World.CreateRoot("probe").AddComponent<AppProbe>();
        host.Step();
        var t = new WindowEventTranslator();
        // The third frame claims focus while still minimised. Passing that on at once would put
        // "focus" before "resume" and fail the expected order. The repeated last frame must add no
        // callback.
        foreach (var f in new[] { Frame(), Frame(minimized: true, focused: false), Frame(minimized: true), Frame(), Frame() })
            t.Apply(host, f);
        Assert.Equal(["blur", "pause", "resume", "focus"], probe.Calls);
        Assert.False(host.Paused);
    }

    [Fact]
    public void Resize_follows_the_window_but_ignores_a_zero_size()
    {
        using var host = new HeadlessHost();
        var t = new WindowEventTranslator();
        t.Apply(host, Frame(width: 800, height: 600));
        Assert.Equal(new Vector2(800, 600), host.World.ScreenSize);
        t.Apply(host, Frame(width: 0, height: 0, minimized: true));
        Assert.Equal(new Vector2(800, 600), host.World.ScreenSize);
        // The flip uses the new height.
        t.Apply(host, Frame(0, 0, width: 800, height: 600));
        // 600 - 0 = 600, where the default height would give 960. Contains is used because the
        // queue may also hold events from the frames before.
        Assert.Contains(new RawPointerEvent(RawPointerKind.Move, new(0, 600)), host.Input.BeginFrame());
    }

    [Fact]
    public void Keys_and_close_reach_the_host()
    {
        using var host = new HeadlessHost();
        var t = new WindowEventTranslator();
        t.Apply(host, Frame(keys: [KeyCode.Escape, KeyCode.F12]));
        Assert.False(host.QuitRequested);
        // Key state is polled per input frame, so BeginFrame comes before WasPressed. The close
        // request further down is visible without it.
        host.Input.BeginFrame();
        Assert.True(host.Input.WasPressed(KeyCode.Escape));
        Assert.True(host.Input.WasPressed(KeyCode.F12));
        t.Apply(host, Frame(close: true));
        Assert.True(host.QuitRequested);
    }
}
