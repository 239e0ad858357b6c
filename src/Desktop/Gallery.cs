using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;

namespace Desktop;

/// <summary>
/// The first screen until the game's own exists: a page of the platform layer's widgets, laid out on
/// the 1080x1920 design canvas, so a run shows at a glance that drawing, layout and motion work.
/// </summary>
public static class Gallery
{
    public static readonly Color4 Background = Color4.FromBytes(0x24, 0x2a, 0x38);
    public static readonly Color4 Card = Color4.FromBytes(0x33, 0x3b, 0x4f);

    public static Node Build(World world)
    {
        world.GetOrAddService(PointerRouter.Install);
        var root = world.CreateRoot("Gallery");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<FitWholeDesign>();

        var bg = root.AddChild("Background");
        bg.Rect.Stretch();
        bg.AddComponent<Image>().Color = Background;

        // Picture card: the image, dissolving in and out over a noise texture.
        var font = TryFont();
        if (font != null) Text(root, "Title", font, "Widget gallery", 64, Alignment.MiddleCenter, new Vector2(0, 880), new Vector2(960, 100));

        var card = Panel(root, "PictureCard", new Vector2(0, 560), new Vector2(960, 520), Card);
        var picture = card.AddChild("Picture");
        picture.Rect.SizeDelta = new Vector2(440, 440);
        var image = picture.AddComponent<Image>();
        image.Sprite = Sprite.FromTexture(GalleryArt.Landscape());
        picture.AddComponent<DissolveLoop>().Noise = NoiseTexture.Generate(seed: 7);

        // Text in the three horizontal alignments.
        var texts = Panel(root, "TextCard", new Vector2(0, 160), new Vector2(960, 220), Card);
        if (font != null)
        {
            Text(texts, "Left", font, "Aligned left", 44, Alignment.MiddleLeft, new Vector2(0, 66), new Vector2(880, 64));
            Text(texts, "Centre", font, "Centred", 44, Alignment.MiddleCenter, new Vector2(0, 0), new Vector2(880, 64));
            Text(texts, "Right", font, "Aligned right", 44, Alignment.MiddleRight, new Vector2(0, -66), new Vector2(880, 64));
        }

        // Motion, by tweens: a marker turning and a pulsing mirrored twin whose arrow must point the other way.
        var motion = Panel(root, "MotionCard", new Vector2(0, -120), new Vector2(960, 280), Card);
        var marker = Sprite.FromTexture(GalleryArt.Marker());
        var spinner = motion.AddChild("Spinner");
        spinner.Rect.AnchoredPosition = new Vector2(-240, 0);
        spinner.Rect.SizeDelta = new Vector2(180, 180);
        var spinnerImage = spinner.AddComponent<Image>();
        spinnerImage.Sprite = marker;
        spinner.RotateTo(360, 6).SetEase(Ease.Linear).SetLoops(-1);
        var mirror = motion.AddChild("Mirror");
        mirror.Rect.AnchoredPosition = new Vector2(240, 0);
        mirror.Rect.SizeDelta = new Vector2(180, 180);
        mirror.Rect.LocalScale = new Vector3(-1, 1, 1);
        mirror.AddComponent<Image>().Sprite = marker;
        mirror.ScaleTo(new Vector3(-1.2f, 1.2f, 1), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo);

        // A scrolling list of buttons; each one tints the turning marker with its colour.
        var list = Panel(root, "ListCard", new Vector2(0, -600), new Vector2(960, 620), Card);
        BuildButtonList(list, spinnerImage, font);
        return root;
    }

    private static readonly Color4[] Swatches =
    [
        Color4.FromBytes(0xef, 0x6f, 0x6c), Color4.FromBytes(0xf2, 0xb1, 0x34), Color4.FromBytes(0x8c, 0xd8, 0x67),
        Color4.FromBytes(0x4f, 0xc3, 0xd9), Color4.FromBytes(0x7a, 0x8c, 0xf0), Color4.FromBytes(0xc7, 0x7d, 0xe8),
    ];

    private static void BuildButtonList(Node card, Image tintTarget, FontFace? font)
    {
        const int count = 14;
        const float rowHeight = 120, gap = 16;
        var viewport = card.AddChild("Viewport");
        viewport.Rect.SizeDelta = new Vector2(900, 560);
        // A nearly clear backing catches drags that start between the buttons.
        viewport.AddComponent<Image>().Color = new Color4(0, 0, 0, 0.15f);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        var content = viewport.AddChild("Content");
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, count * (rowHeight + gap) + gap);
        scroll.Content = content;

        for (var i = 0; i < count; i++)
        {
            var row = content.AddChild("Button" + i);
            row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            row.Rect.Pivot = new Vector2(0.5f, 1);
            row.Rect.SizeDelta = new Vector2(-2 * gap, rowHeight);
            row.Rect.AnchoredPosition = new Vector2(0, -gap - i * (rowHeight + gap));
            var face = row.AddComponent<RoundedPanel>();
            var colour = Swatches[i % Swatches.Length];
            face.Color = colour;
            face.Radius = 28;
            var button = row.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(() => tintTarget.Color = colour);
            if (font != null)
                Text(row, "Caption", font, $"Button {i + 1}", 44, Alignment.MiddleCenter, Vector2.Zero, new Vector2(700, 100))
                    .Color = Color4.FromBytes(0x1c, 0x20, 0x2b);
        }
    }

    /// <summary>The system's text face, or null (and no text) when the machine has no usable font.</summary>
    private static FontFace? TryFont()
    {
        try { return FontLibrary.Default; }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or UnauthorizedAccessException)
        {
            Logger.Warning($"[Gallery] no font, showing no text: {e.Message}");
            return null;
        }
    }

    private static Label Text(Node parent, string name, FontFace font, string text, float size, Alignment alignment,
        Vector2 position, Vector2 box)
    {
        var n = parent.AddChild(name);
        n.Rect.AnchoredPosition = position;
        n.Rect.SizeDelta = box;
        var label = n.AddComponent<Label>();
        label.Font = font;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    internal static Node Panel(Node parent, string name, Vector2 position, Vector2 size, Color4 color)
    {
        var n = parent.AddChild(name);
        n.Rect.AnchoredPosition = position;
        n.Rect.SizeDelta = size;
        n.AddComponent<RoundedPanel>().Color = color;
        return n;
    }
}

/// <summary>A filled rectangle with rounded corners.</summary>
internal sealed class RoundedPanel : Graphic
{
    public float Radius { get; set; } = 24;

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var bounds = Node.Rect.WorldBounds;
        var scale = Node.Rect.LossyScale.X;
        renderer.DrawRoundedRect(bounds, Radius * MathF.Abs(scale), Color with { A = Color.A * state.Alpha });
    }
}

/// <summary>
/// Keeps the whole design canvas on screen whatever the window's shape: a window wider than the design
/// matches its height, a taller one its width.
/// </summary>
internal sealed class FitWholeDesign : Component
{
    protected override void OnUpdate()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null || World == null) return;
        var screen = World.ScreenSize;
        var design = scaler.ReferenceResolution;
        scaler.MatchWidthOrHeight = screen.X * design.Y > screen.Y * design.X ? 1 : 0;
    }
}

/// <summary>Sweeps the dissolve threshold up and down so the reveal runs forever.</summary>
internal sealed class DissolveLoop : Component
{
    public Texture? Noise { get; set; }
    public float Period { get; set; } = 4;

    protected override void OnUpdate()
    {
        var image = GetComponent<Graphic>();
        if (image == null || Noise == null) return;
        // From a little past fully shown to a little past fully hidden and back, so both ends rest a moment.
        var phase = (float)(World!.Time.Time % Period) / Period;
        var sweep = phase < 0.5f ? phase * 2 : 2 - phase * 2;
        var threshold = sweep * 1.3f - 0.15f;
        if (!Dissolve.SetThreshold(image, threshold))
            Dissolve.Apply(image, Noise, threshold, new Color4(1f, 0.8f, 0.3f), 0.06f);
    }
}
