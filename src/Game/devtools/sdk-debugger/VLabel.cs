/*
 * Wraps the Label found on its own node; without one, texts read as empty and writes to the text
 * or colour are dropped.
 */
using System.Numerics;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>A debugger text with its alignment.</summary>
public sealed class VLabel : UIComponent
{
    private Label? _label;
    /// <summary>
    /// Not pushed to the Label until Align is first set.
    /// </summary>
    private Alignment _align = Alignment.MiddleCenter;

    protected override void OnCreated() => _label = Node.GetComponent<Label>();

    public string Text { get => _label?.Text ?? ""; set { if (_label != null) _label.Text = value ?? ""; } }
    public Color4 Color { get => _label?.Color ?? Color4.White; set { if (_label != null) _label.Color = value; } }

    public Alignment Align
    {
        get => _align;
        set
        {
            _align = value;
            if (_label != null) _label.Alignment = value;
        }
    }

    protected override void OnSizeSet(Vector2 size)
    {
        var element = Node.GetComponent<LayoutElement>();
        if (element == null) return;
        // Equal minimum and preferred widths make the layout ask for exactly the given width;
        // height is left alone.
        element.MinWidth = size.X;
        element.PreferredWidth = size.X;
    }
}
