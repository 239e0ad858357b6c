using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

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
    public static Node Window<T>(string name) where T : UIBase, new() => Window<T>(name, out _);

    /// <summary>The object of a window (see <see cref="Window{T}(string)"/>), and its window component, whose parts the template sets as it builds them.</summary>
    public static Node Window<T>(string name, out T window) where T : UIBase, new()
    {
        var node = new Node(name);
        node.Rect.Stretch();
        node.AddComponent<ReverseRoot>();
        window = node.AddComponent<T>();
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

    /// <summary>
    /// A scroll view on <paramref name="list"/>: a masked viewport that takes the pointer and a content
    /// node placed by the given anchors, pivot and size; it scrolls one way only.
    /// </summary>
    public static (ScrollView Scroll, Node Content) Scroller(Node list, bool vertical, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 size, string contentName = "Content")
    {
        var viewport = Stretched(list, "Viewport");
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<EmptyImage>();
        var content = viewport.AddChild(contentName);
        content.Rect.SetAnchors(anchorMin, anchorMax);
        content.Rect.Pivot = pivot;
        content.Rect.SizeDelta = size;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return (scroll, content);
    }

    /// <summary>A vertical scroll view on <paramref name="list"/> whose content hangs from the top across the width.</summary>
    public static (ScrollView Scroll, Node Content) VerticalScroller(Node list, float contentHeight = 0) =>
        Scroller(list, true, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, contentHeight));

    /// <summary>A horizontal scroll view on <paramref name="list"/> whose content starts at the left edge, centred in height.</summary>
    public static (ScrollView Scroll, Node Content) HorizontalScroller(Node list, Vector2 contentSize) =>
        Scroller(list, false, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), contentSize);

    /// <summary>A child pinned to one point of its parent (<paramref name="anchor"/>), at an offset from it.</summary>
    public static Node Anchored(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        Anchor(node, anchor, position);
        node.Rect.SizeDelta = size;
        return node;
    }

    /// <summary>A child pinned to the middle of its parent's top edge.</summary>
    public static Node Top(Node parent, string name, float x, float y, Vector2 size) =>
        Anchored(parent, name, new Vector2(0.5f, 1), new Vector2(x, y), size);

    /// <summary>Pins <paramref name="node"/> to one point of its parent, at an offset from it.</summary>
    public static void Anchor(Node node, Vector2 anchor, Vector2 position)
    {
        node.Rect.SetAnchors(anchor, anchor);
        node.Rect.AnchoredPosition = position;
    }

    /// <summary>
    /// The full-screen ground of a screen behind its safe-area root: the shipped backdrop picture, or a
    /// plain <paramref name="ground"/> without it; it never takes the pointer. Returns the root.
    /// </summary>
    public static Node Backdrop(Node window, Color4 ground)
    {
        var bg = Stretched(window, "bg").AddComponent<Image>();
        bg.Color = ground;
        bg.RaycastTarget = false;
        if (WindowSkins.Get(WindowSkins.MainBackdrop) is { } backdrop)
        {
            bg.Sprite = backdrop;
            bg.Color = Color4.White;
        }
        return Stretched(window, "root");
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
    public static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size, Color4 color, Color4 ink) =>
        Button(parent, name, caption, position, size, color, ink, out _);

    /// <summary>A raised button (see above) whose caption, in a child named <paramref name="captionName"/>, is handed back.</summary>
    public static Node Button(Node parent, string name, string caption, Vector2 position, Vector2 size, Color4 color, Color4 ink,
        out Label label, string captionName = "txt")
    {
        var node = BareButton(parent, name, position, size, color);
        label = Text(node, captionName, caption, size.Y * 0.42f, ink, Vector2.Zero, size);
        label.Node.Rect.Stretch();
        return node;
    }

    /// <summary>A raised button with no caption of its own: what it shows is added by the template.</summary>
    public static Node BareButton(Node parent, string name, Vector2 position, Vector2 size, Color4 color)
    {
        var node = Child(parent, name, position, size);
        var panel = Skinned(node, color, size.Y / 2, WindowSkins.Button);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = panel;
        return node;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles at the start of its play, fading from <paramref name="color"/> to <paramref name="endColor"/>.</summary>
    public static ParticleEmitter Burst(Node n, int count, Color4 color, Color4 endColor, FloatRange lifetime, FloatRange speed, FloatRange size,
        float spread = 360, float duration = 1, float endSizeFactor = 1)
    {
        var e = n.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0;
        e.Bursts.Add((0, count));
        e.Loop = false;
        e.Duration = duration;
        e.Lifetime = lifetime;
        e.StartSpeed = speed;
        e.StartSize = size;
        e.Spread = spread;
        e.StartColor = color;
        e.EndColor = endColor;
        e.EndSizeFactor = endSizeFactor;
        return e;
    }
}
