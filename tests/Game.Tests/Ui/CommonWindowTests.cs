/*
 * Tests the toast, the loading window and the confirm dialog, each test on a UiFixture of its own.
 * A test shows a window through the fixture's Manager with an array of positional parameters,
 * moves the clock by stepping the host, and then reads the window's fields or the draw commands
 * the Recorder kept for the last frame. Timers and animations advance only with those steps, so
 * timing is checked by stepping to just before and just after the expected moment. The order of
 * the parameters matters, as each window reads them by position.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using PuzzleGame.App;

namespace Game.Tests.Ui;

/// <summary>
/// Frames and seconds are mixed below: the host runs 60 frames to the second, so 6 frames are 0.1 s
/// and 10 are about 0.167 s.
/// </summary>
public class CommonWindowTests
{
    /// <summary>
    /// Asks the manager on each call, so it gives the window that is open now. With no toast open
    /// the result is null despite the exclamation mark, so check ContainsUI first where the toast
    /// may have closed.
    /// </summary>
    private static UIToast Toast(UiFixture f) => (UIToast)f.Manager.GetUI(UIID.UIToast)!;
    /// <summary>
    /// One window class serves two ids, UILoading and UIGameEnterLoading.
    /// </summary>
    private static UILoading Loading(UiFixture f, UIID id = UIID.UILoading) => (UILoading)f.Manager.GetUI(id)!;

    /// <summary>
    /// A toast lives between 2.5 and 2.6 s. The second show comes 1 s after the first, so a toast
    /// that kept its old timing would be gone about 1.6 s later, well before the check at 2.5 s.
    /// </summary>
    [Fact]
    public void A_second_toast_replaces_the_text_and_restarts_the_whole_timing()
    {
        using var f = new UiFixture();
        LocalizationPackage.SetTerm("en", "NetworkError", "Network error");
        f.Manager.Show(UIID.UIToast, ["NetworkError"]);
        f.Host.StepSeconds(0.35);
        Assert.Equal(1f, Toast(f).cgToast!.Alpha, 2);
        f.Host.StepSeconds(0.65);
        f.Manager.Show(UIID.UIToast, ["Level Not Found"]);
        Assert.Equal("Level Not Found", Toast(f).Message); // no translation: the term itself
        // Back to transparent from the full alpha checked above: the fade-in starts over too, not
        // only the time until closing.
        Assert.Equal(0f, Toast(f).cgToast!.Alpha);
        f.Host.StepSeconds(2.5);
        Assert.True(f.Manager.ContainsUI(UIID.UIToast));
        f.Host.StepSeconds(0.1);
        Assert.False(f.Manager.ContainsUI(UIID.UIToast));
    }

    [Fact]
    public void The_same_toast_term_is_not_translated_again_but_its_timing_restarts()
    {
        using var f = new UiFixture();
        LocalizationPackage.SetTerm("en", "Coming_Soon", "Coming soon");
        f.Manager.Show(UIID.UIToast, ["Coming_Soon"]);
        f.Host.StepSeconds(2);
        // A changed translation shows only if the term is looked up again, which it must not be.
        LocalizationPackage.SetTerm("en", "Coming_Soon", "Soon");
        f.Manager.Show(UIID.UIToast, ["Coming_Soon"]);
        // 4 s after the first show and 2 s after the second. Only a restarted timing keeps the
        // toast open here.
        f.Host.StepSeconds(2);
        Assert.True(f.Manager.ContainsUI(UIID.UIToast));
        Assert.Equal("Coming soon", Toast(f).Message);
        f.Host.StepSeconds(0.6);
        Assert.False(f.Manager.ContainsUI(UIID.UIToast));
    }

    [Fact]
    public void A_toast_is_drawn_over_other_windows_and_never_takes_the_pointer()
    {
        using var f = new UiFixture();
        // In order: title, body, yes label, cancel label, the three flags for the yes, cancel and
        // close buttons, and the yes and cancel actions, which may be null.
        f.Manager.Show(UIID.UIConfirm, ["Title", "Body", "Yes", "No", true, true, true, null, null]);
        f.Manager.Show(UIID.UIToast, ["On top"]);
        f.Host.StepSeconds(0.5);
        var texts = f.Host.Recorder.LastFrame.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text).ToList();
        // Draws are recorded in painting order, so a later index lies on top.
        Assert.True(texts.IndexOf("On top") > texts.IndexOf("Body"));
        var toastPanel = Toast(f).imgToast!;
        var panel = toastPanel.Rect.WorldBounds;
        var text = f.Host.Recorder.LastFrame.Single(d => d.Kind == DrawKind.Text && d.Text == "On top").Bounds;
        var label = Toast(f).txtMessage!.GetComponent<Label>()!;
        // The layout measures in the label's own units and the panel in world units, so the width
        // is scaled before the two are compared.
        var textWidth = label.Layout.Width * 0.5f;
        Assert.Equal(panel.X + panel.Width / 2, text.X + textWidth / 2, 0); // the message sits in the middle of its panel
        Assert.True(panel.Width > textWidth);
        // Hitting nothing counts as passing, through the fallback to false, and so does hitting
        // the dialog below. Only a hit inside the toast's own node tree fails.
        Assert.False(Engine.Input.UiRaycast.Raycast(f.Host.World, f.ScreenCentre(toastPanel))?.Node.IsDescendantOf(Toast(f).Node) ?? false);
    }

    /// <summary>
    /// One message that fits on a line and one long enough to need breaking.
    /// </summary>
    [Theory]
    [InlineData("On top")]
    [InlineData("Your progress was saved, but the pictures of this level could not be fetched from the server")]
    public void A_toast_lays_its_text_out_centred_inside_its_panel(string message)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIToast, [message]);
        f.Host.StepSeconds(0.5);
        var panel = Toast(f).imgToast!.Rect.WorldBounds;
        var label = Toast(f).txtMessage!.GetComponent<Label>()!;
        var scale = label.Node.Rect.LossyScale.X;
        // Maps each laid-out line to its width on screen. The trimmed text is the key, so a test
        // message must not break into two equal lines, on which ToDictionary would throw.
        var widths = label.Layout.Lines.ToDictionary(l => l.Text.Trim(), l => l.Width * scale);
        // Position and height come from the draw command, but the width comes from the layout, so
        // the bounds cover the text itself.
        var lines = f.Host.Recorder.LastFrame.Where(d => d.Kind == DrawKind.Text && widths.ContainsKey(d.Text!.Trim()))
            .Select(d => (d.Text, Bounds: new Engine.UI.RectF(d.Bounds.X, d.Bounds.Y, widths[d.Text!.Trim()], d.Bounds.Height))).ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            var b = line.Bounds;
            // Half a unit of slack on each side absorbs rounding.
            Assert.True(b.X >= panel.X - 0.5f && b.X + b.Width <= panel.X + panel.Width + 0.5f,
                $"the line \"{line.Text}\" spans {b.X}..{b.X + b.Width}, outside its panel {panel.X}..{panel.X + panel.Width}");
            Assert.True(b.Y >= panel.Y - 0.5f && b.Y + b.Height <= panel.Y + panel.Height + 0.5f, $"the line \"{line.Text}\" leaves its panel vertically");
        }
        // The lines are judged as one block: the middle between the leftmost and the rightmost
        // edge has to be the middle of the panel.
        var left = lines.Min(l => l.Bounds.X);
        var right = lines.Max(l => l.Bounds.X + l.Bounds.Width);
        Assert.Equal(panel.X + panel.Width / 2, (left + right) / 2, 1);
        // A long message is broken into lines no wider than the fitter allows, not one line off the screen.
        Assert.True(panel.Width <= f.Host.World.ScreenSize.X, $"the panel is {panel.Width} wide on a screen of {f.Host.World.ScreenSize.X}");
    }

    [Theory]
    [InlineData(0f, "0.00%")]
    [InlineData(0.455f, "45.50%")]
    [InlineData(1f, "100.00%")]
    public void Progress_text_has_two_decimals(float value, string text)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Percent]);
        Loading(f).Progress = value;
        // No frame is stepped after the assignment: setting Progress updates the text and the
        // slider at once, unlike SetProgress, which animates towards its value.
        Assert.Equal(text, Loading(f).txtPercent!.Text);
        Assert.Equal(value, Loading(f).sldProgress!.Value);
    }

    [Fact]
    public void The_bar_moves_at_one_full_bar_per_half_second_and_completion_follows_on_the_next_frame()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Percent]);
        f.Host.Step(); // the window fills itself when it starts
        var loading = Loading(f);
        var completedAt = -1L;
        loading.OnAnimComplete = () => completedAt = f.Host.World.Time.FrameCount;
        // The load is reported as done while the bar is still empty, so the callback now depends
        // on the bar alone.
        loading.SetCompleted();
        loading.SetProgress(0.5f);
        f.Host.Step(6); // 0.1 s: a fifth of a bar
        var v = loading.Progress;
        // A full bar takes 0.5 s, so 0.1 s gives 0.1 / 0.5 = 0.2, still on the way to the target
        // of 0.5.
        Assert.Equal(0.2f, v, 2);
        loading.SetProgress(1);
        // From 0.2 the rest takes 0.8 * 0.5 = 0.4 s. Stopping 0.02 s short leaves the bar just
        // under full, and two more frames complete it.
        f.Host.StepSeconds((1 - v) * 0.5 - 0.02);
        Assert.True(loading.Progress < 1);
        f.Host.Step(2);
        Assert.Equal(1f, loading.Progress);
        var full = f.Host.World.Time.FrameCount;
        f.Host.Step(2);
        // The callback may come a frame to either side of the one in which the full bar was seen.
        // A callback that never ran would leave -1.
        Assert.InRange(completedAt, full - 1, full + 1);
        Assert.True(completedAt > 0);
    }

    [Fact]
    public void Completion_waits_for_the_load_when_the_bar_is_full_first()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Percent]);
        f.Host.Step(); // the window fills itself when it starts
        var loading = Loading(f);
        var runs = 0;
        loading.OnAnimComplete = () => runs++;
        loading.SetProgress(1);
        // Twice the 0.5 s that a full bar needs, so the bar is certainly full and only the missing
        // SetCompleted holds the callback back.
        f.Host.StepSeconds(1);
        Assert.Equal(0, runs);
        loading.SetCompleted();
        f.Host.Step(2);
        Assert.Equal(1, runs);
        // Further frames with a full bar and a finished load must not run the callback again.
        f.Host.Step(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Setting_the_progress_backwards_jumps_there_instead_of_animating_for_a_negative_time()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Percent]);
        f.Host.Step(); // the window fills itself when it starts
        var loading = Loading(f);
        loading.SetProgress(0.8f);
        // Reaching 0.8 takes 0.8 * 0.5 = 0.4 s, so the animation is over before the value is set
        // back.
        f.Host.StepSeconds(0.5);
        loading.SetProgress(0.3f);
        // The step from 0.8 to 0.3 is -0.5, which at this speed would be a duration of -0.25 s.
        // The value is checked before a frame passes, to show that it jumps.
        Assert.Equal(0.3f, loading.Progress, 3);
        f.Host.Step(3);
        Assert.Equal(0.3f, loading.Progress, 3);
    }

    /// <summary>
    /// The percent type shows the bar on an opaque backdrop and has a banner. The other two show
    /// the group without a bar on a half-transparent backdrop and have none.
    /// </summary>
    [Theory]
    [InlineData(LoadingType.Percent, true, true, 1f)]
    [InlineData(LoadingType.Waiting, false, false, 0.5f)]
    [InlineData(LoadingType.Timeout, false, false, 0.5f)]
    public void Each_loading_type_shows_its_group_backdrop_and_banner_rule(LoadingType type, bool bar, bool banner, float backdrop)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIGameEnterLoading, [type]);
        f.Host.Step();
        var loading = Loading(f, UIID.UIGameEnterLoading);
        Assert.Equal(bar, loading.objProgress!.ActiveSelf);
        Assert.Equal(!bar, loading.objNoProgress!.ActiveSelf);
        Assert.Equal(banner, loading.HasBanner());
        Assert.Equal(backdrop, loading.bg!.Alpha);
        loading.SetProgress(0.5f);
        // Half a bar needs 0.25 s, so the animation has ended by now.
        f.Host.StepSeconds(0.5);
        Assert.Equal(bar ? 0.5f : 0f, loading.Progress, 3); // only the bar takes progress
    }

    [Fact]
    public void The_spinner_jumps_45_degrees_clockwise_every_0_16_seconds()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Waiting]);
        var spinner = Loading(f).imgWait!;
        // One jump is due after 0.16 s and the second after 0.32 s. Ten frames make 0.167 s and
        // twenty 0.333 s, so each check comes just after a jump. Clockwise is negative.
        f.Host.Step(10); // 0.167 s, counted from the first update
        Assert.Equal(-45f, spinner.Rect.LocalRotation);
        f.Host.Step(10);
        Assert.Equal(-90f, spinner.Rect.LocalRotation);
    }

    /// <summary>
    /// Showing the window again while it is open adds the new action behind the first instead of
    /// replacing it. The checks at 2.9 s and 3.1 s after the second show enclose the 3 s limit.
    /// </summary>
    [Fact]
    public void A_timeout_window_closes_itself_after_3_seconds_and_runs_its_destroy_actions_in_order()
    {
        using var f = new UiFixture();
        var ran = new List<string>();
        f.Manager.Show(UIID.UILoading, [LoadingType.Timeout, (Action)(() => ran.Add("first"))]);
        f.Host.Step();
        f.Manager.Show(UIID.UILoading, [LoadingType.Timeout, (Action)(() => ran.Add("second"))]);
        f.Host.StepSeconds(2.9);
        Assert.True(f.Manager.ContainsUI(UIID.UILoading)); // the second show restarted the count
        f.Host.StepSeconds(0.2);
        Assert.False(f.Manager.ContainsUI(UIID.UILoading));
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void Closing_a_timeout_window_early_stops_its_timer()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UILoading, [LoadingType.Timeout]);
        f.Host.Step();
        f.Manager.Remove(UIID.UILoading);
        // A new window under the same id, of a type that does not time out. A timer left from the
        // first one would remove it after 3 s, which the 3.5 s below would reveal.
        f.Manager.Show(UIID.UILoading, [LoadingType.Waiting]);
        var second = Loading(f);
        f.Host.StepSeconds(3.5);
        Assert.Same(second, f.Manager.GetUI(UIID.UILoading));
    }

    /// <summary>
    /// Builds the nine positional parameters of the dialog, so a test names only those it cares
    /// about. The cancel label is empty by default, which leaves the template's own text in place.
    /// </summary>
    private static object?[] ConfirmParams(Action? yes = null, Action? cancel = null, string? yesLabel = "Buy", string? cancelLabel = "",
        bool yesOn = true, bool cancelOn = true, bool closeOn = true) =>
        ["Store", "Spend 100 coins?", yesLabel, cancelLabel, yesOn, cancelOn, closeOn, yes, cancel];

    [Fact]
    public void Confirm_shows_its_texts_and_buttons_and_the_yes_button_acts_before_it_closes()
    {
        using var f = new UiFixture();
        // Null means the action never ran, false that it ran after the dialog had closed. Only
        // true proves that it ran first.
        bool? openWhenYesRan = null;
        var cancelled = false;
        f.Manager.Show(UIID.UIConfirm, ConfirmParams(() => openWhenYesRan = f.Manager.ContainsUI(UIID.UIConfirm), () => cancelled = true));
        // The dialog has to be in its final place before its texts and card are read from the last
        // frame and its button is clicked by position.
        f.Settle();
        var confirm = (UIConfirm)f.Manager.GetUI(UIID.UIConfirm)!;
        Assert.Equal("Store", confirm.txtTitle!.Text);
        Assert.Equal("Spend 100 coins?", confirm.txtContent!.Text);
        Assert.Equal("Buy", confirm.btnYes!.Require("txt").GetComponent<Label>()!.Text);
        Assert.Equal("Cancel", confirm.btnCancle!.Require("txt").GetComponent<Label>()!.Text); // an empty label keeps the template's
        var texts = f.Host.Recorder.LastFrame.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text).ToList();
        Assert.Contains("Spend 100 coins?", texts);
        Assert.Contains("Buy", texts);
        // The card is drawn whole: the root fitted to the safe area must not squeeze it away.
        // It is drawn with the card skin's nine pieces, whose union is the card.
        var card = f.Host.Recorder.LastFrame.Where(d => d.TextureName == "ui_" + WindowSkins.Card).ToList();
        Assert.NotEmpty(card);
        Assert.True(card.Max(d => d.Bounds.XMax) - card.Min(d => d.Bounds.X) >= 449 && card.Max(d => d.Bounds.YMax) - card.Min(d => d.Bounds.Y) >= 319,
            "the confirm card is squeezed");

        f.Host.Click(f.ScreenCentre(confirm.btnYes));
        Assert.True(openWhenYesRan);
        Assert.False(cancelled);
        Assert.False(f.Manager.ContainsUI(UIID.UIConfirm));
    }

    /// <summary>
    /// The first value is either the name of a button's node, found with FindDeep, or the words for
    /// the back key. None of the three ways out may run the yes action.
    /// </summary>
    [Theory]
    [InlineData("btnCancle", false, true)]
    [InlineData("btnClose", false, false)]
    [InlineData("back key", false, false)]
    public void Confirm_cancel_close_and_back_key_run_only_their_own_action(string how, bool yesRuns, bool cancelRuns)
    {
        using var f = new UiFixture();
        bool yes = false, cancel = false;
        // Initialized before the dialog is used, so that Player is already the recording one when
        // the button is clicked.
        VibrationManager.Instance.Initialize();
        var haptics = (RecordedHaptics)VibrationManager.Instance.Player;
        f.Manager.Show(UIID.UIConfirm, ConfirmParams(() => yes = true, () => cancel = true));
        f.Settle();
        var confirm = (UIConfirm)f.Manager.GetUI(UIID.UIConfirm)!;
        if (how == "back key") f.Back();
        else f.Host.Click(f.ScreenCentre(confirm.Node.FindDeep(how)!));
        Assert.False(f.Manager.ContainsUI(UIID.UIConfirm));
        Assert.Equal(yesRuns, yes);
        Assert.Equal(cancelRuns, cancel);
        // A button with a sound gives the light haptic with it; the back key gives none.
        Assert.Equal(how == "back key" ? [] : [HapticType.LightImpact], haptics.Played.Select(p => p.Type));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Confirm_shows_exactly_the_buttons_asked_for(bool yesOn, bool cancelOn, bool closeOn)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIConfirm, ConfirmParams(yesOn: yesOn, cancelOn: cancelOn, closeOn: closeOn));
        f.Host.Step();
        var confirm = (UIConfirm)f.Manager.GetUI(UIID.UIConfirm)!;
        Assert.Equal([yesOn, cancelOn, closeOn], new[] { confirm.btnYes!.ActiveSelf, confirm.btnCancle!.ActiveSelf, confirm.btnClose!.ActiveSelf });
    }

    /// <summary>
    /// Neither an empty array nor four nulls reaches the nine parameters needed. The dialog then
    /// logs an error and hides yes and cancel but keeps close, so the player can still leave it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Confirm_without_its_nine_parameters_keeps_only_the_way_out(int count)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIConfirm, new object?[count]);
        f.Settle();
        var confirm = (UIConfirm)f.Manager.GetUI(UIID.UIConfirm)!;
        Assert.False(confirm.btnYes!.ActiveSelf);
        Assert.False(confirm.btnCancle!.ActiveSelf);
        Assert.True(confirm.btnClose!.ActiveSelf);
        Assert.True(f.LogSink.Contains("UIConfirm needs 9 parameters"));
        f.Back();
        Assert.False(f.Manager.ContainsUI(UIID.UIConfirm));
    }

    [Fact]
    public void Button_listeners_set_by_code_replace_earlier_ones_and_a_missing_button_is_logged()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIConfirm, ConfirmParams());
        f.Settle();
        var confirm = (UIConfirm)f.Manager.GetUI(UIID.UIConfirm)!;
        var hits = new List<string>();
        // The button's earlier listener closed the dialog. A dialog still open after the click
        // shows that the new listener took its place and was not added to it.
        confirm.AddButtonListenner(confirm.btnYes, () => hits.Add("new"), WindowSound.None);
        f.Host.Click(f.ScreenCentre(confirm.btnYes!));
        Assert.Equal(["new"], hits);
        Assert.True(f.Manager.ContainsUI(UIID.UIConfirm)); // the old close listener is gone
        // The title is a label without a button. The call must return normally and log that the
        // Button component does not exist.
        confirm.AddButtonListenner(confirm.txtTitle!.Node, () => { }, WindowSound.BtnSound);
        Assert.True(f.LogSink.Contains("不存在Button组件"));
    }
}
