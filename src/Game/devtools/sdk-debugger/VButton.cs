using System.Numerics;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>A debugger button: a background, a caption and the clickable control.</summary>
public sealed class VButton : UIComponent
{
    private const float CaptionPadding = 28;

    private WindowPanel? _image;
    private Label? _label;
    private Button? _button;
    public Action? OnClicked;

    /// <summary>Takes the background, caption and control its template built, and reports the control's taps.</summary>
    internal void Bind(WindowPanel image, Label label, Button button)
    {
        _image = image;
        _label = label;
        _button = button;
        button.OnClick.AddListener(() => OnClicked?.Invoke());
    }

    public string Label
    {
        get => _label?.Text ?? "";
        set
        {
            if (_label != null) _label.Text = value ?? "";
            FitCaption();
        }
    }

    public Color4 Color { get => _image?.Color ?? Color4.White; set { if (_image != null) _image.Color = value; } }
    public Color4 LabelColor { get => _label?.Color ?? Color4.White; set { if (_label != null) _label.Color = value; } }

    /// <summary>The button's control (tests and the console press it).</summary>
    public Button? Control => _button;

    /// <summary>Lets the row stretch the button over its whole width (a row that is one button).</summary>
    public void Stretch(bool stretch)
    {
        var element = Node.GetComponent<LayoutElement>();
        if (element != null) element.FlexibleWidth = stretch ? 1 : 0;
    }

    protected override void OnSizeSet(Vector2 size) => FitCaption();

    // The given width is the least a button gets; a longer caption widens it.
    private void FitCaption()
    {
        var element = Node.GetComponent<LayoutElement>();
        if (element == null) return;
        var width = Rect.SizeDelta.X;
        element.MinWidth = width;
        element.PreferredWidth = MathF.Max(width, (_label?.PreferredWidth ?? 0) + CaptionPadding);
    }
}
