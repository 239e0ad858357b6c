using Engine.Input;
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Turns a held press into repeated events: the first once the hold reaches <see cref="beforeDuration"/>,
/// then one every <see cref="durationThreshold"/> while the pointer stays down on the control. Times are
/// game-clock seconds, so a time scale of 0 holds the repeats too.
/// </summary>
public sealed class LongPressEventTrigger : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerHoverHandler
{
    public float beforeDuration = 1;
    public float durationThreshold = 0.1f;
    private List<Action> onLongPress = new();
    private bool _isPointerDown, _longPressTriggered;
    private double _timePressStarted, _lastTriggerTime;

    // The editor's times are floats (0.1f is a hair above 0.1); a hold that reaches them to float precision counts.
    private const double Tolerance = 1e-6;

    private double Now => World?.Time.Time ?? 0;

    public void AddLongPressEvent(Action action)
    {
        if (action != null) onLongPress.Add(action);
    }

    public void RemoveAllEvent()
    {
        onLongPress.Clear();
        _isPointerDown = _longPressTriggered = false;
        _timePressStarted = _lastTriggerTime = 0;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _timePressStarted = Now;
        _lastTriggerTime = 0;
        _isPointerDown = true;
        _longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    private void Release()
    {
        _isPointerDown = false;
        _longPressTriggered = false;
    }

    protected override void OnUpdate()
    {
        var now = Now;
        if (!_longPressTriggered)
        {
            if (!_isPointerDown) return;
            if (now - _timePressStarted < beforeDuration - Tolerance) return;
            _longPressTriggered = true;
        }
        if (!_isPointerDown || now - _lastTriggerTime < durationThreshold - Tolerance) return;
        _lastTriggerTime = now;
        foreach (var listener in onLongPress.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { Log.E(ex); }
        }
    }

    // A disabled control loses its press, so it does not fire the moment it comes back.
    protected override void OnDisable() => Release();

    protected override Component CloneComponent()
    {
        var copy = (LongPressEventTrigger)base.CloneComponent();
        copy.onLongPress = new List<Action>(onLongPress);
        copy.Release();
        return copy;
    }
}
