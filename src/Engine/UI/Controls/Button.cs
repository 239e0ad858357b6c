/*
 * Turns pointer events into press feedback, drawn by the base class, and a click event that runs
 * only while interactable.
 */
using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Controls;

/// <summary>A pressable control: a click over it while interactable runs <see cref="OnClick"/>.</summary>
public class Button : InteractiveControl, IPointerPressHandler, IPointerReleaseHandler, IPointerTapHandler
{
    public ControlEvent OnClick { get; private set; } = new();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable) SetPressed(true);
    }

    /// <summary>
    /// Runs even when not interactable, so a button disabled mid-press still clears its pressed
    /// state.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected internal override Component CloneComponent()
    {
        var copy = (Button)base.CloneComponent();
        // RemapTargets edits entries in place, so the clone needs its own event.
        copy.OnClick = OnClick.CopyForClone();
        return copy;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        OnClick.RemapTargets(map);
    }
}
