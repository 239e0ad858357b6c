using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

/// <summary>A plain rounded rectangle over the node's rectangle: the windows' panels and buttons until their art lands.</summary>
public sealed class WindowPanel : Graphic
{
    /// <summary>Corner radius in layout units.</summary>
    public float Radius { get; set; } = 24;

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var bounds = Node.Rect.WorldBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var scale = Node.Rect.LossyScale;
        var radius = MathF.Min(Radius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Min(bounds.Width, bounds.Height) / 2);
        renderer.DrawRoundedRect(bounds, radius, Color with { A = Color.A * state.Alpha });
    }
}

/// <summary>The shapes the common window templates are made of.</summary>
internal static class WindowArt
{
    public static readonly Color4 Shade = new(0, 0, 0, 0.6f);
    public static readonly Color4 Card = Color4.FromBytes(0xfb, 0xf7, 0xf0);
    public static readonly Color4 Ink = Color4.FromBytes(0x3a, 0x33, 0x2c);
    public static readonly Color4 Accent = Color4.FromBytes(0xf0, 0x8a, 0x3c);
    public static readonly Color4 Quiet = Color4.FromBytes(0xb8, 0xae, 0xa2);
    public static readonly Color4 Track = Color4.FromBytes(0x5a, 0x52, 0x4a);

    /// <summary>The object of a window: full screen, carrying the window component, mirrored as a whole for a right-to-left language.</summary>
    public static Node Window<T>(string name) where T : UIBase, new()
    {
        var node = new Node(name);
        node.Rect.Stretch();
        node.AddComponent<ReverseRoot>();
        node.AddComponent<T>();
        return node;
    }

    public static Node Child(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = size;
        return node;
    }

    public static Node Stretched(Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.Rect.Stretch();
        return node;
    }

    public static WindowPanel Panel(Node node, Color4 color, float radius = 24)
    {
        var panel = node.AddComponent<WindowPanel>();
        panel.Color = color;
        panel.Radius = radius;
        return panel;
    }

    public static Label Text(Node parent, string name, string text, float size, Color4 color, Vector2 position, Vector2 box,
        Alignment alignment = Alignment.MiddleCenter)
    {
        var node = Child(parent, name, position, box);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        // The language's font, and the Hindi conversion of whatever the label is given to show.
        node.AddComponent<TextFontHelper>();
        return label;
    }

    /// <summary>A rounded button with a centred caption in a child named "txt".</summary>
    public static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size, Color4 color, Color4 ink)
    {
        var node = Child(parent, name, position, size);
        var panel = Panel(node, color, size.Y / 2);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = panel;
        var txt = Text(node, "txt", caption, size.Y * 0.42f, ink, Vector2.Zero, size);
        txt.Node.Rect.Stretch();
        return node;
    }
}
