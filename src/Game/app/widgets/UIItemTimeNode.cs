using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// A countdown label to an end time (UTC Unix seconds) that ticks once a second and turns its clock hand a
/// quarter turn per tick. Every tick reads the time left from the clock rather than counting down by itself,
/// and the ticks follow real time, so a pause or a time scale of 0 never leaves it showing more time than is
/// left. At zero it keeps ticking (showing zero) until stopped or destroyed.
/// </summary>
public class UIItemTimeNode : Component
{
    public Label? txtTime;
    public Node? transSecond;
    protected long _time;
    private long _endStamp;
    private bool _ticking;
    private double _sinceTick;
    protected bool _isClose;

    /// <summary>Seconds left as last shown.</summary>
    public long TimeLeft => _time;
    public bool IsTicking => _ticking;

    public void Refresh(long endStamp)
    {
        StopTimer();
        _endStamp = endStamp;
        Tick();
        _ticking = true;
        _sinceTick = 0;
    }

    public void StopTimer() => _ticking = false;

    protected override void OnUpdate()
    {
        if (!_ticking) return;
        _sinceTick += World!.Time.UnscaledDeltaTime;
        if (_sinceTick < 1 - 1e-9) return;
        // One tick per frame at most: after a stall the label catches up at once, the hand does not spin.
        _sinceTick = Math.Min(_sinceTick - 1, 1 - 1e-6);
        Tick();
    }

    // While the object was off, or the application in the background, no ticks arrived: show the truth at once.
    protected override void OnEnable()
    {
        if (_ticking) Show();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _ticking) Show();
    }

    private void Tick()
    {
        if (_isClose) return;
        Show();
        if (transSecond is { IsDestroyed: false } hand) hand.Rect.LocalRotation += -90;
    }

    /// <summary>
    /// The label shows the whole seconds left below the clock's reading (the clock counts whole seconds, so the
    /// real time left lies within one second above it): 59 at once for an end 60 s ahead.
    /// </summary>
    private void Show()
    {
        if (_isClose) return;
        _time = Math.Max(0, _endStamp - Utility.Time.Timestamp - 1);
        var text = Format(_time);
        if (text != null && txtTime is { IsDestroyed: false } label) label.Text = text;
    }

    /// <summary>The label text for <paramref name="seconds"/> left, in the activity countdown's form.</summary>
    protected virtual string? Format(long seconds) => Utility.Countdown(seconds);

    protected override void OnDestroy()
    {
        _isClose = true;
        StopTimer();
    }

    protected override void RemapReferences(CloneMap map)
    {
        txtTime = map.Remap(txtTime);
        transSecond = map.Remap(transSecond);
    }

    protected override Component CloneComponent()
    {
        var copy = (UIItemTimeNode)base.CloneComponent();
        copy._ticking = false;
        copy._isClose = false;
        return copy;
    }
}

/// <summary>The countdown in minutes and seconds ("125:07"); the clock hand is optional.</summary>
public sealed class UIItemTimeNode2 : UIItemTimeNode
{
    public static string ConvertTime(long time) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", time / 60, time % 60);

    protected override string? Format(long seconds) => ConvertTime(seconds);
}
