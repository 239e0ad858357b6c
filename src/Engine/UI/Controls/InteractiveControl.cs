using System.Numerics;
using Engine.Scene;

namespace Engine.UI.Controls;

public enum PressFeedback { None, ColorTint, Scale }

/// <summary>
/// Base of the controls a player presses (button, toggle, slider): the interactable flag, which an
/// alpha group above can overrule, and the visual feedback of a press on the target graphic.
/// </summary>
public abstract class InteractiveControl : Component
{
    private Color4? _tintApplied;
    private Color4 _untinted;
    private Vector3? _scaleApplied;
    private Vector3 _unscaled;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the press (and whose node is scaled by <see cref="PressFeedback.Scale"/>).</summary>
    public Graphic? TargetGraphic { get; set; }

    public PressFeedback Feedback { get; set; } = PressFeedback.ColorTint;
    public Color4 NormalTint { get; set; } = Color4.White;
    public Color4 PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color4 DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>True while a pointer that went down on this control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the control reacts now: its own flag, active and enabled, and every alpha group above allowing it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && GroupsAllowInteraction(Node);

    public static bool GroupsAllowInteraction(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var ignoreParents = false;
            foreach (var c in n.Components)
            {
                if (c is not AlphaGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.Interactable) return false;
                ignoreParents |= g.IgnoreParentGroups;
            }
            if (ignoreParents) return true;
        }
        return true;
    }

    protected void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        RefreshFeedback();
    }

    protected internal override void OnEnable() => RefreshFeedback();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        RestoreFeedback();
    }

    // Alpha groups above may change at any time; the tint follows them.
    protected internal override void OnLateUpdate() => RefreshFeedback();

    private void RefreshFeedback()
    {
        var interactable = IsInteractable;
        switch (Feedback)
        {
            case PressFeedback.ColorTint:
                ApplyTint(!interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint);
                break;
            case PressFeedback.Scale:
                ApplyScale(interactable && IsPressed ? PressedScale : 1f);
                break;
        }
    }

    /// <summary>Tints on top of the graphic's own colour: a colour set by game code since the last tint becomes the new base.</summary>
    private void ApplyTint(Color4 tint)
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        if (_tintApplied != g.Color) _untinted = g.Color;
        var c = _untinted * tint;
        g.Color = c;
        _tintApplied = c;
    }

    private void ApplyScale(float factor)
    {
        var rect = (TargetGraphic?.Node ?? Node).Rect;
        if (_scaleApplied != rect.LocalScale) _unscaled = rect.LocalScale;
        var s = factor == 1f ? _unscaled : new Vector3(_unscaled.X * factor, _unscaled.Y * factor, _unscaled.Z);
        if (rect.LocalScale != s) rect.LocalScale = s;
        _scaleApplied = s;
    }

    private void RestoreFeedback()
    {
        if (TargetGraphic is { IsDestroyed: false } g && _tintApplied == g.Color) g.Color = _untinted;
        var rect = (TargetGraphic?.Node ?? Node).Rect;
        if (_scaleApplied is { } s && rect.LocalScale == s) rect.LocalScale = _unscaled;
        _tintApplied = null;
        _scaleApplied = null;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        // The copied tint and scale records stay: the clone's graphic carries the same applied values.
        TargetGraphic = map.Remap(TargetGraphic);
        IsPressed = false;
    }
}
