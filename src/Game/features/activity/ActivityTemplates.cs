/*
 * Builds the four activity popups in code and registers each builder under its prefab path. The
 * start and will-end popups share BuildCountdownTips, while the end popup puts its own content on
 * the card made by Card; the completion screen uses no card and closes on a tap anywhere. Each
 * builder fills the fields of its window component, which is how the window finds its labels,
 * buttons and pictures. Texts and pictures mostly start empty and are filled in once the window is
 * in use.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Features;

/// <summary>The code-built templates of the activity tip popups: start, will-end, end and completion.</summary>
public static class ActivityTemplates
{
    public const string StartTipsPath = Defines.PrefabRoot + "Activity/UIActivityStartTips.prefab";
    public const string WillEndTipsPath = Defines.PrefabRoot + "Activity/UIActivityWillEndTips.prefab";
    public const string EndTipsPath = Defines.PrefabRoot + "Activity/UIActivityEndTips.prefab";
    public const string CompleteTipsPath = Defines.PrefabRoot + "Activity/UIActivityCompleteTips.prefab";

    /// <summary>
    /// Registers the build methods without running them. A popup added to this class can be found
    /// by its path only once it has a line here.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(StartTipsPath, BuildStartTips, replace: true);
        registry.Register(WillEndTipsPath, BuildWillEndTips, replace: true);
        registry.Register(EndTipsPath, BuildEndTips, replace: true);
        registry.Register(CompleteTipsPath, BuildCompleteTips, replace: true);
    }

    // ---- start and will-end ----

    public static Node BuildStartTips()
    {
        // The second argument names the picture's node. The field is set here and not in the
        // shared builder because the two popups keep their picture in different fields.
        var window = BuildCountdownTips<UIActivityStartTips>("UIActivityStartTips", "imgBG", out var w, out _, out var picture);
        w.imgBG = picture;
        return window;
    }

    public static Node BuildWillEndTips()
    {
        var window = BuildCountdownTips<UIActivityWillEndTips>("UIActivityWillEndTips", "imgIcon", out var w, out var card, out var picture);
        w.imgIcon = picture;
        // A speech bubble standing on the countdown.
        var tips = WindowArt.Child(card, "objTips", new Vector2(60, -445), new Vector2(560, 120));
        // With the pivot on the lower edge, the bubble's y of -445 is where it stands. The
        // countdown bar reaches up to -500 + 50 = -450, so the bubble rests 5 above it, and a
        // change of height grows it upwards.
        tips.Rect.Pivot = new Vector2(0.5f, 0);
        WindowArt.Panel(tips, Color4.White, 40).RaycastTarget = false;
        w.objTips = tips;
        var txt = w.txtTips = WindowArt.Text(tips, "txtTips", "", 36, WindowArt.Ink, Vector2.Zero, new Vector2(520, 110));
        txt.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        // Hidden at first; the window has to switch it on.
        tips.SetActive(false);
        return window;
    }

    /// <summary>
    /// The constraint is what lets one body fill both windows: the will-end window derives from the
    /// start window, so the title, clock and button fields exist on either. The card and picture go
    /// back to the caller for its additions.
    /// </summary>
    private static Node BuildCountdownTips<T>(string name, string picture, out T w, out Node card, out Image? image) where T : UIActivityStartTips, new()
    {
        var window = WindowArt.Window<T>(name, out w);
        card = Card(window, new Vector2(900, 1460), out w.btnCloseBG);
        // The frame is 40 larger than its picture both ways, which leaves a rim of 20 on each
        // side.
        var frame = WindowArt.Child(card, "frame", new Vector2(0, 90), new Vector2(800, 1040));
        WindowArt.Panel(frame, Frame, 32).RaycastTarget = false;
        image = Picture(frame, picture, Vector2.Zero, new Vector2(760, 1000));
        var title = WindowArt.Child(card, "titleBar", new Vector2(-20, 650), new Vector2(620, 110));
        WindowArt.Skinned(title, Purple, 55, WindowSkins.Bar).RaycastTarget = false;
        (w.txtTitle = WindowArt.Text(title, "txtTitle", "", 52, Color4.White, Vector2.Zero, new Vector2(580, 100))).ShrinkToFit = true;

        var clock = WindowArt.Child(card, "timeBar", new Vector2(0, -500), new Vector2(620, 100));
        WindowArt.Skinned(clock, WindowArt.Ink, 50, WindowSkins.Bar).RaycastTarget = false;
        var face = WindowArt.Child(clock, "clock", new Vector2(-250, 0), new Vector2(76, 76));
        WindowArt.Panel(face, Color4.White, 38).RaycastTarget = false;
        var arrow = w.trTimeArrow = WindowArt.Child(face, "trTimeArrow", Vector2.Zero, new Vector2(8, 34));
        // The hand's pivot is its lower end and lies in the middle of the clock face, so rotating
        // the node sweeps the hand around the centre. With a centred pivot it would spin about its
        // own middle.
        arrow.Rect.Pivot = new Vector2(0.5f, 0);
        WindowArt.Panel(arrow, WindowArt.Ink, 4).RaycastTarget = false;
        var timeTitle = w.txtTimeTitle = WindowArt.Text(clock, "txtTimeTitle", "", 30, Frame, new Vector2(-80, 0), new Vector2(230, 80));
        timeTitle.ShrinkToFit = true;
        timeTitle.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        w.txtTime = WindowArt.Text(clock, "txtTime", "", 46, Gold, new Vector2(150, 0), new Vector2(220, 90));

        // The caption label comes back separately, so the window can change the text without
        // searching the button's children.
        w.btnStart = WindowArt.Button(card, "btnStart", WindowArt.Caption(UIActivityStartTips.PlayTerm), new Vector2(0, -640), new Vector2(520, 130), Green,
            Color4.White, out w.startCaption).GetComponent<Button>();
        // One button under two fields: CloseButton and btnClose refer to the same object.
        w.CloseButton = w.btnClose = Close(card);
        return window;
    }

    // ---- end ----

    public static Node BuildEndTips()
    {
        var window = WindowArt.Window<UIActivityEndTips>("UIActivityEndTips", out var w);
        // Card also hands out the backdrop's button, so this popup can be closed from the backdrop
        // as well as from the corner button made below.
        var card = Card(window, new Vector2(860, 1120), out w.btnCloseBG);
        (w.txtTitle = WindowArt.Text(card, "txtTitle", "", 58, WindowArt.Ink, new Vector2(0, 480), new Vector2(680, 100))).ShrinkToFit = true;
        var frame = WindowArt.Child(card, "frame", new Vector2(0, 90), new Vector2(660, 580));
        WindowArt.Panel(frame, Frame, 32).RaycastTarget = false;
        w.imgIcon = Picture(frame, "imgIcon", Vector2.Zero, new Vector2(620, 540));
        var des = w.txtDes = WindowArt.Text(card, "txtDes", "", 38, WindowArt.Ink, new Vector2(0, -300), new Vector2(720, 130));
        des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        w.btnConfirm = WindowArt.Button(card, "btnConfirm", WindowArt.Caption(UIActivityEndTips.ConfirmTerm), new Vector2(0, -460), new Vector2(420, 120), Green,
            Color4.White, out w.confirmCaption).GetComponent<Button>();
        w.CloseButton = w.btnClose = Close(card);
        return window;
    }

    // ---- completion ----

    public static Node BuildCompleteTips()
    {
        var window = WindowArt.Window<UIActivityCompleteTips>("UIActivityCompleteTips", out var w);
        // The whole screen closes it; the dark backdrop under it fades in with the reveal.
        var backdrop = w.bg = WindowArt.Stretched(window, "bg").AddComponent<Image>();
        backdrop.Color = new Color4(0.08f, 0.05f, 0.14f, 1);
        // The backdrop is for looks only; taps are taken by the closer, built after it.
        backdrop.RaycastTarget = false;
        var closer = WindowArt.Stretched(window, "btnClose");
        // An invisible hit area over the whole screen. The card panels and the picture built later
        // have raycasts off, so a tap on them still comes through to this button. A new graphic
        // that takes raycasts would punch a hole into it.
        var hit = closer.AddComponent<EmptyImage>();
        (w.CloseButton = w.btnClose = closer.AddComponent<Button>()).TargetGraphic = hit;

        var root = WindowArt.Stretched(window, "root");
        WindowArt.IconChild(root, "imgTrophy", WindowSkins.Trophy, new Vector2(0, 790), new Vector2(160, 160), Gold);
        (w.txtTitle = WindowArt.Text(root, "txtTitle", "", 84, Gold, new Vector2(0, 640), new Vector2(960, 140))).ShrinkToFit = true;
        var des = w.txtDes = WindowArt.Text(root, "txtDes", "", 42, Color4.White, new Vector2(0, 520), new Vector2(900, 110));
        des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;

        var fx = w.fx = WindowArt.Child(root, "fx", new Vector2(0, 0), new Vector2(900, 900));
        // The effect and the card each carry a Canvas that is handed to the window, so the two
        // layers can be ordered separately.
        w.csFx = fx.AddComponent<Canvas>();
        var particles = fx.AddComponent<ParticleEmitter>();
        // At 40 a second and 2.2 seconds of life at most, about 88 particles exist together, under
        // the cap of 160.
        particles.EmissionRate = 40;
        particles.Lifetime = new FloatRange(1.2f, 2.2f);
        particles.StartSpeed = new FloatRange(120, 320);
        particles.StartSize = new FloatRange(14, 30);
        particles.Spread = 180;
        particles.Gravity = new Vector2(0, -180);
        particles.StartColor = Gold;
        particles.EndColor = new Color4(1, 1, 1, 0);
        particles.EndSizeFactor = 0.3f;
        particles.MaxParticles = 160;

        var mid = WindowArt.Child(root, "cgMid", new Vector2(0, 0), new Vector2(820, 820));
        // The group sits on the outer node, so one alpha value fades the rim, the frame and the
        // picture together.
        w.cgMid = mid.AddComponent<AlphaGroup>();
        w.csMid = mid.AddComponent<Canvas>();
        var objMid = w.objMid = WindowArt.Child(mid, "objMid", Vector2.Zero, new Vector2(820, 820));
        WindowArt.Panel(objMid, Gold, 40).RaycastTarget = false;
        var inner = WindowArt.Child(objMid, "inner", Vector2.Zero, new Vector2(780, 780));
        WindowArt.Panel(inner, Frame, 32).RaycastTarget = false;
        w.imgIcon = Picture(inner, "imgIcon", Vector2.Zero, new Vector2(740, 740));
        // Covers the picture exactly, being the same size and a later child, and starts active.
        // The picture can be seen only after this node is switched off.
        var empty = w.objEmpty = WindowArt.Child(inner, "objEmpty", Vector2.Zero, new Vector2(740, 740));
        WindowArt.Panel(empty, Purple, 28).RaycastTarget = false;
        WindowArt.Text(empty, "txt", "?", 220, Frame, Vector2.Zero, new Vector2(400, 400));

        w.txtContinue = WindowArt.Text(root, "txtContinue", "", 40, Color4.White, new Vector2(0, -640), new Vector2(800, 90));
        return window;
    }

    // ---- pieces ----

    /// <summary>A dimmed backdrop that closes the popup, and the popup's card in its root.</summary>
    private static Node Card(Node window, Vector2 size, out Button? closer)
    {
        // The backdrop is added before root, so the card lies over it. The card's panel is not
        // exempted from raycasts as the decorative panels are; exempting it would let a tap on a
        // bare spot of the card fall through to the backdrop and close the popup.
        var shade = WindowArt.Stretched(window, "btnCloseBG");
        var shadePanel = WindowArt.Panel(shade, WindowArt.Shade, 0);
        (closer = shade.AddComponent<Button>()).TargetGraphic = shadePanel;
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, size);
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        return card;
    }

    /// <summary>
    /// Sets the button 50 left and 40 below the card's upper right corner: a card of 900 by 1460
    /// gives (400, 690), one of 860 by 1120 gives (380, 520). It reads SizeDelta, so the card must
    /// already have its size.
    /// </summary>
    private static Button? Close(Node card)
    {
        var size = card.Rect.SizeDelta;
        return WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(size.X / 2 - 50, size.Y / 2 - 40), new Vector2(100, 100), WindowArt.Accent, "X")
            .GetComponent<Button>();
    }

    /// <summary>
    /// ActivityPictures.Show completes this image, setting the sprite and turning the colour to
    /// white. Setting the sprite alone would leave it invisible, because the alpha stays at zero.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        // Invisible until its picture arrives: an image without one would draw a white box.
        image.Color = new Color4(1, 1, 1, 0);
        return image;
    }
}
