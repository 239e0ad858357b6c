/*
 * Runs the game's text, layout, countdown, reward and long-press widgets inside the headless host
 * of WidgetFixture and checks what they show. A test builds nodes under the fixture's canvas, sets
 * the widget's fields, then calls the widget, steps the host, or does both, so that layout, ticks
 * and pointer events take effect. Time has two sources: the host's frame time, against which long
 * presses are measured, and the stopped clock, which countdowns follow; Pass moves both together.
 * Text limits come from measuring with the font and size that AddLabel gives its labels, so W and
 * AddLabel have to agree.
 */
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace Game.Tests.Widgets;

public class TextWidgetTests : WidgetFixture
{
    /// <summary>
    /// The label is set to overflow, so it does not wrap by itself and the newlines a test finds in
    /// its text were put there by the fitter. The limit goes straight into _extents; the box itself
    /// starts 100 units wide whatever maxWidth is.
    /// </summary>
    private (ContentSizeFitterLikeToast Fitter, Label Label) Toast(string text, float maxWidth)
    {
        var box = Child("imgToast", size: new Vector2(100, 60));
        var label = AddLabel(Child("txtMessage", box, new Vector2(maxWidth, 60)), text);
        label.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        var fitter = box.AddComponent<ContentSizeFitterLikeToast>();
        fitter._extents = new Vector2(maxWidth, 60);
        return (fitter, label);
    }

    // Measured as the label lays it out (a glyph the font lacks takes the width of its stand-in mark).
    private static float W(string s) =>
        Engine.Text.TextLayout.Layout(s, new Engine.Text.TextSettings(Font, 32, float.MaxValue, float.MaxValue, Engine.Text.HorizontalOverflow.Overflow)).Width;

    // Box widths are given by the texts that must just fit, so the table holds for any font.
    public static TheoryData<bool, string, string, string> Breaks => new()
    {
        // English: whole words; lines keep their trailing space before the break, the end is trimmed.
        { true, "aaa bbb ccc", "aaa bbb", "aaa bbb \nccc" },
        { true, "aaa bbb\naaa bbb", "aaa bbb", "aaa bbb \naaa bbb" },
        { true, "  aaa   bbb  ccc  ", "aaa bbb", "aaa bbb \nccc" },
        { true, "a wonderfulllllllll b", "a wond", "a \nwonderfulllllllll \nb" },
        // Any other language: characters, broken inside words at the first that does not fit.
        { false, "abcdabc", "abcd", "abcd\nabc" },
        { false, "ab cdab c", "ab cd", "ab cd\nab c" },
        { false, "日本語のテキスト", "日本語の", "日本語の\nテキスト" },
    };

    /// <summary>
    /// In the first row the box is as wide as "aaa bbb" plus 2 units of slack, so "ccc" no longer
    /// fits: the break comes after the second space, the text becomes "aaa bbb \nccc" and LastLine
    /// is 2, one more than the newlines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void Toast_text_is_broken_by_words_in_English_and_by_characters_otherwise(bool english, string text, string widest, string expected)
    {
        ILUtil.ChangeLanguage(english ? ILLanguage.English : ILLanguage.Japanese);
        var (fitter, label) = Toast(text, W(widest) + 2);
        fitter.ResetLastLine();
        fitter.Refresh();
        Assert.Equal(expected, label.Text);
        Assert.Equal(expected.Count(c => c == '\n') + 1, fitter.LastLine);

        // Already broken: a second refresh changes nothing.
        fitter.Refresh();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_single_word_wider_than_the_box_stays_whole_on_its_own_line()
    {
        // The box has room for "go far", so both short words fit, yet the long word between them
        // is wider than the box. It gets a line to itself instead of being cut, which leaves "far"
        // on a third line. No language is chosen here, so the word breaks rest on the one in force
        // after the fixture's reset.
        var (fitter, label) = Toast("go extraordinarily far", W("go far") + 2);
        fitter.Refresh();
        Assert.Equal("go \nextraordinarily \nfar", label.Text);
    }

    [Fact]
    public void Text_that_fits_one_line_is_left_untouched_and_the_box_fits_the_broken_text()
    {
        // The 40 spare units leave room for the second inner space and the trailing one. The text
        // has no need of a break, so neither the double space is collapsed nor the end trimmed,
        // unlike in the broken texts of the table.
        var (fitter, label) = Toast("short  text ", W("short text") + 40);
        fitter.ResetLastLine();
        fitter.Refresh();
        Assert.Equal("short  text ", label.Text);

        // A new size of the box re-breaks the text it holds now.
        label.Text = "short text and more words";
        fitter.ResetLastLine();
        Host.Step();
        // Refresh is not called after this resize: the newline has to come out of the frames that
        // follow it.
        fitter.Node.Rect.SizeDelta = new Vector2(120, 60);
        Host.Step(2);
        Assert.Contains('\n', label.Text);
    }

    /// <summary>
    /// RefreshSettings takes a snapshot of the width, and Refresh breaks by that snapshot.
    /// Narrowing the limit to "aaa" therefore changes nothing until the settings are stored again;
    /// then each of the three words gets its own line.
    /// </summary>
    [Fact]
    public void Stored_settings_keep_the_old_width_until_stored_again()
    {
        var (fitter, label) = Toast("aaa bbb ccc", W("aaa bbb ccc") + 2);
        fitter.RefreshSettings();
        fitter.SetMaxWidth(W("aaa") + 2);
        fitter.Refresh();
        Assert.Equal("aaa bbb ccc", label.Text);
        fitter.RefreshSettings();
        fitter.Refresh();
        Assert.Equal("aaa \nbbb \nccc", label.Text);
    }

    [Fact]
    public void A_capped_text_reports_its_natural_width_below_the_cap_and_the_cap_above_it()
    {
        var text = (MaxWidthText)Child("t", size: new Vector2(1000, 50)).AddComponent(new MaxWidthText { Font = Font, FontSize = 32, Text = "Some reward text" });
        var natural = text.NaturalPreferredWidth;
        // Keeps the later cap of natural - 50 well above zero, since a cap of zero means no cap at
        // all, as the last assertion shows.
        Assert.True(natural > 100);
        text.maxWidth = natural + 50;
        Assert.Equal(natural, text.PreferredWidth);
        text.maxWidth = natural - 50;
        Assert.Equal(natural - 50, text.PreferredWidth);
        text.maxWidth = 0;
        Assert.Equal(natural, text.PreferredWidth);
    }

    /// <summary>
    /// A cap of 0 means no cap, so 500 stays 500. A cap of 300 cuts 500 down to 300 but does not
    /// stretch a box of 200. The component changes the node's own width, and does so during the
    /// frames, not when maxWidth is set.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 500f)]
    [InlineData(300f, 500f, 300f)]
    [InlineData(300f, 200f, 200f)]
    public void An_extended_layout_element_never_leaves_its_box_wider_than_the_cap(float cap, float width, float expected)
    {
        var node = Child("e", size: new Vector2(width, 40));
        node.AddComponent<ExtendedLayoutElement>().maxWidth = cap;
        Host.Step(2);
        Assert.Equal(expected, node.Rect.Width, 3);
    }

    /// <summary>
    /// Each row takes one branch, told apart by its log line: 500 over a cap of 300 gives 300, 50
    /// under a minimum of 80 gives 80, and 200 within its limits stays 200. A minimum of -1 sets no
    /// lower bound.
    /// </summary>
    [Theory]
    [InlineData(300f, 500f, -1f, 300f, "set max")]
    [InlineData(0f, 50f, 80f, 80f, "set min")]
    [InlineData(300f, 200f, -1f, 200f, "set normal")]
    public void The_second_layout_element_reports_its_width_and_logs_at_debug_level(float cap, float width, float min, float preferred, string line)
    {
        // Has to come before the frames run, or the debug lines looked for below could be filtered
        // out before they reach the sink.
        Logger.MinLevel = LogLevel.Debug;
        var node = Child("e", size: new Vector2(width, 40));
        var element = node.AddComponent<ExtendedLayoutElement2>();
        element.maxWidth = cap;
        element.MinWidth = min;
        Host.Step(2);
        Assert.Equal(preferred, element.PreferredWidth, 3);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Debug && l.Message == line);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("set ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Check takes a window as its argument; this one has empty overrides so that it adds no
    /// behaviour of its own.
    /// </summary>
    private sealed class BareWindow : UIBase
    {
        protected override void AddEvent() { }
        protected override void OnRefresh() { }
    }

    /// <summary>
    /// The height is 2 and about 2.22 times the width in the rows that show the title, and about
    /// 1.78 times in the row that hides it, so the limit lies somewhere between 1.78 and 2.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2160f, true)]
    [InlineData(1080f, 2400f, true)]
    [InlineData(1080f, 1920f, false)]
    public void A_main_title_shows_between_its_markers_only_on_tall_screens(float width, float height, bool shown)
    {
        var windowNode = Child("window");
        var root = Child("root", windowNode, new Vector2(width, height));
        var top = Child("top", root);
        top.Rect.AnchoredPosition = new Vector2(10, 400);
        var bottom = Child("bottom", root);
        bottom.Rect.AnchoredPosition = new Vector2(-10, -100);
        var title = Child("title", root);
        title.Rect.AnchoredPosition = new Vector2(77, 0);
        var window = windowNode.AddComponent<BareWindow>();
        var comp = title.AddComponent<LikeMainTitleComp>();
        comp.root = root; comp.topTarget = top; comp.bottomTarget = bottom;

        comp.Check(window);
        Assert.Equal(shown, title.ActiveSelf);
        // The title keeps its own x of 77 and ignores those of the markers. Its y depends on
        // theirs: the middle of 400 and -100 is 150, and the expected 180 lies 30 above that. Both
        // tall screens give the same position.
        if (shown) Assert.Equal(new Vector2(77, 180), title.Rect.LocalPosition);
    }

    /// <summary>
    /// Minutes are not carried over into hours: 7507 seconds are 125 * 60 + 7, shown as "125:07".
    /// Both parts are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00")]
    [InlineData(59L, "00:59")]
    [InlineData(3599L, "59:59")]
    [InlineData(7507L, "125:07")]
    [InlineData(7627L, "127:07")]
    public void Minutes_and_seconds(long seconds, string text) => Assert.Equal(text, UIItemTimeNode2.ConvertTime(seconds));

    private (UIItemTimeNode2 Node, Label Label, Node Hand) Countdown()
    {
        var node = Child("time");
        var label = AddLabel(Child("txtTime", node, new Vector2(200, 50)));
        var hand = Child("hand", node);
        var countdown = node.AddComponent<UIItemTimeNode2>();
        countdown.txtTime = label;
        countdown.transSecond = hand;
        return (countdown, label, hand);
    }

    /// <summary>
    /// Sum of the seconds passed by all calls of Pass in this test, kept unrounded so that rounding
    /// errors do not add up.
    /// </summary>
    private double _clockSeconds;

    /// <summary>
    /// One frame is 166,666.67 ticks. Rounding each frame alone would put the clock 20 ticks past
    /// the second after 60 frames; rounding the running total lands on exactly 10,000,000. The
    /// origin is worked out anew on each call, so a jump made with Clock.Advance in between is
    /// kept.
    /// </summary>
    private void Pass(double seconds)
    {
        // The clock and the frames move together, one frame at a time, the clock in exact ticks of the total.
        var origin = Clock.Now - TimeSpan.FromTicks((long)Math.Round(_clockSeconds * 1e7));
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            _clockSeconds += 1.0 / 60;
            // The clock moves before the frame runs, so the widget reads the new time within that
            // same frame.
            Clock.Now = origin + TimeSpan.FromTicks((long)Math.Round(_clockSeconds * 1e7));
            Host.Step();
        }
    }

    /// <summary>
    /// The label shows one second less than the gap to the end, so 60 seconds ahead reads "00:59"
    /// at once. The hand turns by -90 degrees in Refresh and again with each second. Once the end
    /// has passed the label is held at zero while ticking goes on; only StopTimer makes the hand
    /// stand still.
    /// </summary>
    [Fact]
    public void A_countdown_shows_the_seconds_left_each_second_and_stays_at_zero()
    {
        var (countdown, label, hand) = Countdown();
        countdown.Refresh(Utility.Time.Timestamp + 60);
        Assert.Equal("00:59", label.Text);
        Assert.Equal(-90, hand.Rect.LocalRotation);
        Pass(1);
        Assert.Equal("00:58", label.Text);
        Assert.Equal(-180, hand.Rect.LocalRotation);
        Pass(60);
        Assert.Equal("00:00", label.Text);
        Pass(3);
        Assert.Equal("00:00", label.Text);
        Assert.True(countdown.IsTicking);

        countdown.Refresh(Utility.Time.Timestamp - 500);
        Assert.Equal("00:00", label.Text);
        countdown.StopTimer();
        var turned = hand.Rect.LocalRotation;
        Pass(3);
        Assert.Equal(turned, hand.Rect.LocalRotation);
    }

    [Fact]
    public void A_countdown_follows_the_clock_across_a_time_scale_of_zero_and_an_application_pause()
    {
        var (countdown, label, _) = Countdown();
        countdown.Refresh(Utility.Time.Timestamp + 120);
        Assert.Equal("01:59", label.Text);

        // A time scale of zero stops scaled game time, but the label still drops by ten seconds
        // because it goes by the clock.
        Host.World.Time.TimeScale = 0;
        Pass(10);
        Assert.Equal("01:49", label.Text);
        Host.World.Time.TimeScale = 1;

        // In the background no frames run at all; the label is right again the moment the game comes back.
        Host.SetPaused(true);
        Clock.Advance(30);
        Host.SetPaused(false);
        Assert.Equal("01:19", label.Text);

        // Off screen it does not tick, and is right again when shown.
        countdown.Node.SetActive(false);
        Pass(5);
        countdown.Node.SetActive(true);
        Assert.Equal("01:14", label.Text);
    }

    [Fact]
    public void A_countdown_with_its_own_wording_shows_it_and_stops_ticking_once_destroyed()
    {
        var node = Child("time");
        var label = AddLabel(Child("txtTime", node, new Vector2(200, 50)));
        var countdown = node.AddComponent<WordedCountdown>();
        // The list is taken before the node is destroyed, so its count can still be read
        // afterwards without touching the component.
        var shown = countdown.Shown;
        countdown.txtTime = label;
        countdown.Refresh(Utility.Time.Timestamp + 90000);
        Assert.Equal("t89999", label.Text);
        Pass(1);
        Assert.Equal("t89998", label.Text);
        node.Destroy();
        // The frame after Destroy runs before the count is taken, so only calls to Format made
        // later than that would fail the test.
        Host.Step();
        var count = shown.Count;
        Pass(2);
        Assert.Equal(count, shown.Count);
    }

    /// <summary>
    /// Type 1 shows txtCount, type 2 shows txtInfiCount. The count label is switched on its own
    /// node, but the time label through its parent row, which is why the test looks at
    /// row.ActiveSelf.
    /// </summary>
    [Theory]
    [InlineData(1, "x3", true)]
    [InlineData(2, "30m", false)]
    public void A_reward_label_shows_counts_and_times_on_their_own_rows(int type, string amount, bool counted)
    {
        var node = Child("reward");
        var count = AddLabel(Child("txtCount", node, new Vector2(100, 40)));
        var row = Child("row", node);
        row.AddComponent<HorizontalLayout>();
        var infinite = AddLabel(Child("txtInfiCount", row, new Vector2(100, 40)));
        var reward = node.AddComponent<UIItemTxtReward>();
        reward.txtCount = count;
        reward.txtInfiCount = infinite;

        reward.SetCount(type, amount, null);
        Assert.Equal(counted, count.Node.ActiveSelf);
        Assert.Equal(!counted, row.ActiveSelf);
        Assert.Equal(amount, counted ? count.Text : infinite.Text);
        // Nothing is checked after these frames; they only have to run without throwing.
        Host.Step(2);
    }

    /// <summary>
    /// The first call comes after 1 second and the next ones 0.1 apart, so a hold of 1.35 gives
    /// four calls and one of 0.9 gives none. Calls land on frames, hence the tolerance of one frame
    /// upwards. The extra second after the release shows that no further call follows.
    /// </summary>
    [Theory]
    [InlineData(0.9, new double[0])]
    [InlineData(1.35, new[] { 1.0, 1.1, 1.2, 1.3 })]
    [InlineData(1.05, new[] { 1.0 })]
    public void A_long_press_fires_after_a_second_and_then_every_tenth_while_held(double hold, double[] at)
    {
        var button = Child("btnAdd", size: new Vector2(200, 100));
        button.AddComponent<Image>();
        var trigger = button.AddComponent<LongPressEventTrigger>();
        var fired = new List<double>();
        double pressedAt = 0;
        trigger.AddLongPressEvent(() => fired.Add(Now - pressedAt));
        var centre = new Vector2(270, 480);
        Host.World.GetOrAddService(Engine.Input.PointerRouter.Install);

        Host.PointerDown(centre);
        Host.Step();
        // Read after the frame that handles the press, so the hold is measured from there. The
        // listener captures the variable, not its value, and so sees this later assignment.
        pressedAt = Now;
        Host.StepSeconds(hold);
        Host.PointerUp(centre);
        Host.Step();
        Host.StepSeconds(1);

        Assert.Equal(at.Length, fired.Count);
        for (var i = 0; i < at.Length; i++) Assert.InRange(fired[i], at[i] - 1e-6, at[i] + 1 / 60.0 + 1e-6);
    }

    /// <summary>
    /// A hold of 1.25 seconds gives calls at about 1.0, 1.1 and 1.2. Moving the pointer to the
    /// corner, outside the button, ends the repeats although it is still down. After RemoveAllEvent
    /// even a new hold of 2 seconds adds nothing.
    /// </summary>
    [Fact]
    public void Leaving_the_control_stops_the_repeats_and_removing_the_listeners_silences_it()
    {
        var button = Child("btnMinus", size: new Vector2(200, 100));
        button.AddComponent<Image>();
        var trigger = button.AddComponent<LongPressEventTrigger>();
        var fired = 0;
        trigger.AddLongPressEvent(() => fired++);
        Host.World.GetOrAddService(Engine.Input.PointerRouter.Install);

        Host.PointerDown(new Vector2(270, 480));
        Host.StepSeconds(1.25);
        Assert.Equal(3, fired);
        Host.PointerMove(new Vector2(20, 20));
        Host.StepSeconds(1);
        Assert.Equal(3, fired);
        Host.PointerUp(new Vector2(20, 20));
        Host.Step();

        trigger.RemoveAllEvent();
        Host.PointerDown(new Vector2(270, 480));
        Host.StepSeconds(2);
        Assert.Equal(3, fired);
    }

    /// <summary>
    /// Records the seconds passed to each Format call, so a test can tell from the count whether
    /// the countdown still ticks.
    /// </summary>
    private sealed class WordedCountdown : UIItemTimeNode
    {
        public readonly List<long> Shown = new();

        protected override string? Format(long seconds)
        {
            Shown.Add(seconds);
            return "t" + seconds;
        }
    }
}
