/*
 * Holds the text of one console field and draws it into a child label. DebugConsole feeds it
 * through Type and Backspace, which both go through the Text setter, and moves the focus. Setting
 * Focused does not redraw, so the caller must call Redraw afterwards.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>A one-line text field of the console: typed characters go into the focused one.</summary>
public sealed class ConsoleInputField : Component, IPointerTapHandler
{
    public const int MaxLength = 256;

    private Label? _label;
    private string _text = "";

    public string Placeholder = "";
    public bool Focused { get; set; }
    public event Action<string>? OnValueChanged;
    public event Action? OnFocus;

    protected override void OnCreate()
    {
        _label = Node.GetComponentInChildren<Label>(includeInactive: true);
        Redraw();
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v.Length > MaxLength) v = v[..MaxLength];
            // An unchanged text raises no event. Typing into a full field ends here, because the
            // excess is cut from the end.
            if (v == _text) { Redraw(); return; }
            _text = v;
            Redraw();
            // Raised after the new text is stored and drawn, so a listener reads the current
            // value.
            OnValueChanged?.Invoke(_text);
        }
    }

    public void Type(string typed)
    {
        if (!string.IsNullOrEmpty(typed)) Text = _text + typed;
    }

    public void Backspace()
    {
        if (_text.Length > 0) Text = _text[..^1];
    }

    public void OnPointerClick(PointerEventData e) => OnFocus?.Invoke();

    public void Redraw()
    {
        // Text may be set before OnCreate has found the label; OnCreate then draws it.
        if (_label == null) return;
        // With focus, a trailing underscore serves as the cursor and replaces the placeholder even
        // in an empty field.
        _label.Text = _text.Length == 0 && !Focused ? Placeholder : _text + (Focused ? "_" : "");
        _label.Color = _text.Length == 0 && !Focused ? new Color4(1, 1, 1, 0.4f) : Color4.White;
    }
}
