using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Controls;

/// <summary>
/// An on/off control. A click flips it; inside a <see cref="ToggleGroup"/> turning one on turns the
/// others off, and a click on the one that is on leaves it on unless the group allows none
/// (code may still turn it off).
/// </summary>
public class Toggle : InteractiveControl, IPointerPressHandler, IPointerReleaseHandler, IPointerTapHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (its graphic is enabled), hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    private Graphic? _checkmark;

    public ControlEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheckmark(); return; }
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void TurnOffByGroup()
    {
        if (!_isOn) return;
        _isOn = false;
        ShowCheckmark();
        OnValueChanged.Invoke(false);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } c) c.Enabled = _isOn;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable) SetPressed(true);
    }

    public virtual void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (_isOn && _group is { AllowSwitchOff: false } g && g.IsMember(this)) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn) _group?.TurnOthersOff(this);
        ShowCheckmark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected internal override Component CloneComponent()
    {
        var copy = (Toggle)base.CloneComponent();
        copy.OnValueChanged = OnValueChanged.CopyForClone();
        return copy;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        _checkmark = map.Remap(_checkmark);
        _group = map.Remap(_group);
        OnValueChanged.RemapTargets(map);
    }
}

/// <summary>Makes its member toggles exclusive: at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _members = new();

    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Members => _members;
    public IEnumerable<Toggle> ActiveToggles => _members.Where(t => t.IsOn);
    public bool AnyTogglesOn => _members.Any(t => t.IsOn);

    internal bool IsMember(Toggle t) => _members.Contains(t);
    internal void Register(Toggle t) { if (!_members.Contains(t)) _members.Add(t); }
    internal void Unregister(Toggle t) => _members.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _members.ToArray())
            if (t != on) t.TurnOffByGroup();
    }

    // Members register themselves as they are enabled; the clone starts with none.
    protected internal override Component CloneComponent()
    {
        var copy = (ToggleGroup)base.CloneComponent();
        copy._members = new List<Toggle>();
        return copy;
    }
}
