/*
 * Shows the ad status text in a draggable bubble and turns pointer, enable and destroy events into
 * callbacks that its owner assigns. OnCreate finds the AlphaGroup and the Label; members that need
 * one of them do nothing or return a default when it is missing. A click or the end of a drag
 * calls OnPanelActivated, which makes the bubble opaque and sets a deadline, and OnUpdate dims it
 * once that time is reached.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>
/// The monitor bubble: the latest state of each ad format and the revenue sums. It can be dragged
/// anywhere, rests at part opacity and stays fully opaque for a while after each touch.
/// </summary>
public sealed class AdStatusMonitorView : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IPointerTapHandler
{
    private AlphaGroup? _fade;
    private Label? _txtInfo;
    private bool _isOnDraging;
    /// <summary>
    /// Unscaled time at which to dim the bubble; NaN means no dimming is pending.
    /// </summary>
    private double _fadeBackAt = double.NaN;

    public Action? OnClickHandler;
    public Action? OnDestryHandler;
    public Action<bool>? OnEnableHandler;

    protected override void OnCreate()
    {
        _fade ??= Node.GetComponent<AlphaGroup>();
        _txtInfo ??= Node.GetComponentInChildren<Label>(includeInactive: true);
        if (_fade != null) _fade.Alpha = AdStatusConsts.MonitorStartAlpha;
    }

    public bool Active { get => Node.ActiveSelf; set => Node.SetActive(value); }

    public float Alpha
    {
        get => _fade?.Alpha ?? 0;
        set { if (_fade != null) _fade.Alpha = value; }
    }

    public string Text => _txtInfo?.Text ?? "";
    public bool IsDragging => _isOnDraging;

    public void OnUpdateInfo(string text)
    {
        if (_txtInfo != null) _txtInfo.Text = text ?? "";
    }

    protected override void OnEnable() => OnEnableHandler?.Invoke(true);
    protected override void OnDisable() => OnEnableHandler?.Invoke(false);
    protected override void OnDestroy() => OnDestryHandler?.Invoke();

    public void OnBeginDrag(PointerEventData e)
    {
        Alpha = 1;
        _isOnDraging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        // The pointer moves in screen pixels; the bubble in its canvas's units.
        var scale = Node.Parent?.Rect.LossyScale ?? Vector2.One;
        // Divides pixels by the canvas scale: 10 pixels at scale 2 move the bubble 5 units. A zero
        // scale leaves the raw delta, avoiding a division by zero.
        var delta = new Vector2(scale.X == 0 ? e.Delta.X : e.Delta.X / scale.X, scale.Y == 0 ? e.Delta.Y : e.Delta.Y / scale.Y);
        Node.Rect.AnchoredPosition += delta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _isOnDraging = false;
        OnPanelActivated();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_isOnDraging) return;
        OnClickHandler?.Invoke();
        OnPanelActivated();
    }

    public void OnPanelActivated()
    {
        Alpha = 1;
        // Restarts the wait on each activation: at time 12 the deadline becomes 17, and another
        // tap at 15 moves it to 20.
        _fadeBackAt = (World?.Time.UnscaledTime ?? 0) + AdStatusConsts.MonitorStayTime;
    }

    protected override void OnUpdate()
    {
        if (double.IsNaN(_fadeBackAt) || World == null || World.Time.UnscaledTime < _fadeBackAt) return;
        // Clears the deadline so the alpha is reset once; otherwise each later frame would
        // overwrite a value set through Alpha.
        _fadeBackAt = double.NaN;
        OnbResetAlpha();
    }

    private void OnbResetAlpha()
    {
        if (_fade != null) _fade.Alpha = AdStatusConsts.MonitorStartAlpha;
    }
}
