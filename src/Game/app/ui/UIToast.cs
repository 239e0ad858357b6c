/*
 * Shows the message named by the first window parameter and runs the toast's life as one
 * coroutine. OnRefresh sets the text, hides the toast and replaces any running sequence, which
 * fades in, holds, fades out and calls Close. The handle in _sequence lets a refresh or
 * destruction stop it midway.
 */
using System.Collections;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A short message that fades in, stays two seconds, fades out and closes itself. A new show restarts it.</summary>
public sealed class UIToast : UIBase
{
    public const float FadeInSeconds = 0.35f;
    public const float HoldSeconds = 2f;
    public const float FadeOutSeconds = 0.2f;

    public Node? txtMessage;
    public Node? imgToast;
    public AlphaGroup? cgToast;
    public ContentSizeFitterLikeToast? contentSizeFitterLikeToast;
    private RoutineHandle? _sequence;
    /// <summary>
    /// Null until the first refresh, so even an empty term is processed once; repeating a term
    /// skips text and layout but still restarts the fade.
    /// </summary>
    private string? _lastTerm;

    /// <summary>The text shown now.</summary>
    public string Message => txtMessage?.GetComponent<Label>()?.Text ?? "";

    protected override void AddEvent() { }

    protected override void OnRefresh()
    {
        var term = _param is { Length: > 0 } p ? p[0]?.ToString() ?? "" : "";
        if (term != _lastTerm)
        {
            var text = ILUtil.Translate(term);
            var label = txtMessage?.GetComponent<Label>();
            if (label != null)
            {
                // A term without a translation is shown as it stands.
                label.Text = string.IsNullOrEmpty(text) ? term : text;
                FitFace(label);
            }
            if (contentSizeFitterLikeToast != null)
            {
                contentSizeFitterLikeToast.ResetLastLine();
                contentSizeFitterLikeToast.Refresh();
                contentSizeFitterLikeToast.MarkDirty();
            }
        }
        _lastTerm = term;
        if (cgToast != null) cgToast.Alpha = 0;
        StopSequence();
        _sequence = Coroutiner.Start(Sequence());
    }

    /// <summary>
    /// The label's font from before any replacement, so later messages are tested against it, not
    /// against a substitute.
    /// </summary>
    private Engine.Text.FontFace? _languageFace;

    // A message in a script the language's face cannot draw is drawn with a face that can.
    private void FitFace(Label label) => label.Font = TextExtension.DrawableFace(_languageFace ??= label.Font, label.Text);

    private IEnumerator Sequence()
    {
        foreach (var step in Fade(0, 1, FadeInSeconds)) yield return step;
        for (var t = 0f; t < HoldSeconds;) { yield return null; t += World?.Time.Delta ?? 0; }
        foreach (var step in Fade(1, 0, FadeOutSeconds)) yield return step;
        // Cleared before Close, so a StopSequence during closing does not stop the coroutine still
        // running here.
        _sequence = null;
        Close();
    }

    private IEnumerable<object?> Fade(float from, float to, float seconds)
    {
        for (var t = 0f; t < seconds;)
        {
            yield return null;
            t += World?.Time.Delta ?? 0;
            // The cap makes a late last frame land on the end value: 0.4 s into a 0.35 s fade
            // counts as 1, not 1.14.
            if (cgToast != null) cgToast.Alpha = from + (to - from) * WindowEase.OutQuad(Math.Min(1, t / seconds));
        }
    }

    private void StopSequence()
    {
        if (_sequence != null) Coroutiner.Stop(_sequence);
        _sequence = null;
    }

    protected override void OnDestroy() => StopSequence();
}
