using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

/// <summary>
/// A window's panel or button face over the node's rectangle: a nine-slice skin tinted by the panel's
/// colour, its corners as large as <see cref="Radius"/>; a plain rounded rectangle when no skin is set.
/// </summary>
public sealed class WindowPanel : Graphic
{
    /// <summary>Corner radius in layout units.</summary>
    public float Radius { get; set; } = 24;

    /// <summary>The nine-slice picture drawn instead of the plain shape.</summary>
    public Sprite? Skin { get; set; }

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var bounds = Node.Rect.WorldBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var color = Color with { A = Color.A * state.Alpha };
        if (Skin is { Border.IsZero: false } skin)
        {
            DrawSkin(renderer, skin, color);
            return;
        }
        var scale = Node.Rect.LossyScale;
        var radius = MathF.Min(Radius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Min(bounds.Width, bounds.Height) / 2);
        renderer.DrawRoundedRect(bounds, radius, color);
    }

    private void DrawSkin(IRenderer renderer, Sprite skin, Color4 color)
    {
        var rect = Node.Rect.LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var b = skin.Border;
        var source = skin.Region;
        // The skin's corner arc spans most of its border; the border is sized so the arc matches the radius.
        var unit = Radius > 0 ? WindowSkins.SkinBorder / (Radius * 1.15f) : 1;
        float left = b.Left / unit, right = b.Right / unit, bottom = b.Bottom / unit, top = b.Top / unit;
        if (left + right > rect.Width) { var k = rect.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > rect.Height) { var k = rect.Height / (bottom + top); bottom *= k; top *= k; }
        float[] xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        float[] us = [source.X, source.X + b.Left, source.XMax - b.Right, source.XMax];
        float[] vs = [source.YMax, source.YMax - b.Bottom, source.Y + b.Top, source.Y];
        var m = Node.Rect.WorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var src = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            if (local.Width <= 0 || local.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
            corners[0] = Vector2.Transform(new Vector2(local.X, local.Y), m);
            corners[1] = Vector2.Transform(new Vector2(local.X, local.YMax), m);
            corners[2] = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
            corners[3] = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
            renderer.DrawQuad(skin.Texture, src, corners, color, Material);
        }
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
        label.Text = Caption(text);
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        // The language's font, and the Hindi conversion of whatever the label is given to show.
        node.AddComponent<TextFontHelper>();
        return label;
    }

    /// <summary>A template's fixed caption in the current language; a caption with no translation (a number, a sign) stays as it is.</summary>
    public static string Caption(string text) => LocalizationPackage.Translate(text, fixRightToLeft: true) ?? text;

    /// <summary>A panel drawn with one of the shipped nine-slice skins, tinted by <paramref name="color"/>.</summary>
    public static WindowPanel Skinned(Node node, Color4 color, float radius, string skin)
    {
        var panel = Panel(node, color, radius);
        panel.Skin = WindowSkins.Get(skin);
        return panel;
    }

    /// <summary>
    /// The shipped icon on <paramref name="node"/>, kept to its proportions; without it, a disc of the
    /// fallback colour stands in. The icon never takes the pointer.
    /// </summary>
    public static Graphic Icon(Node node, string icon, Color4 fallback)
    {
        if (WindowSkins.Get(icon) is { } sprite)
        {
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            return image;
        }
        var disc = Panel(node, fallback, MathF.Min(node.Rect.SizeDelta.X, node.Rect.SizeDelta.Y) / 2);
        disc.RaycastTarget = false;
        return disc;
    }

    /// <summary>A child carrying the shipped icon (see <see cref="Icon(Node, string, Color4)"/>).</summary>
    public static Node IconChild(Node parent, string name, string icon, Vector2 position, Vector2 size, Color4 fallback)
    {
        var node = Child(parent, name, position, size);
        Icon(node, icon, fallback);
        return node;
    }

    /// <summary>
    /// A button that is a drawn icon (close, back, plus, settings); where the icon is not shipped, a
    /// rounded button with the fallback caption.
    /// </summary>
    public static Node IconButton(Node parent, string name, string icon, Vector2 position, Vector2 size, Color4 fallback, string fallbackCaption)
    {
        if (WindowSkins.Get(icon) is null) return Button(parent, name, fallbackCaption, position, size, fallback, Color4.White);
        var node = Child(parent, name, position, size);
        var image = (Image)Icon(node, icon, fallback);
        image.RaycastTarget = true;
        node.AddComponent<Button>().TargetGraphic = image;
        return node;
    }

    /// <summary>A vertical scroll view on <paramref name="list"/>: a masked viewport and a content node hung from its top.</summary>
    public static (ScrollView Scroll, Node Content) VerticalScroller(Node list)
    {
        var viewport = Stretched(list, "Viewport");
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<EmptyImage>();
        var content = viewport.AddChild("Content");
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return (scroll, content);
    }

    /// <summary>A progress bar the player cannot drag: a track and a fill from the left.</summary>
    public static Slider ProgressBar(Node slider, Color4 track, Color4 fillColor, float radius)
    {
        Panel(Stretched(slider, "Background"), track, radius).RaycastTarget = false;
        var fillArea = Stretched(slider, "Fill Area");
        var fill = fillArea.AddChild("Fill");
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Rect.SizeDelta = Vector2.Zero;
        Panel(fill, fillColor, radius).RaycastTarget = false;
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        return bar;
    }

    /// <summary>A raised button (the shipped button skin in the given colour) with a centred caption in a child named "txt".</summary>
    public static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size, Color4 color, Color4 ink)
    {
        var node = Child(parent, name, position, size);
        var panel = Skinned(node, color, size.Y / 2, WindowSkins.Button);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = panel;
        var txt = Text(node, "txt", caption, size.Y * 0.42f, ink, Vector2.Zero, size);
        txt.Node.Rect.Stretch();
        return node;
    }
}
