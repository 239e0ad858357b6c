/*
 * Builds the node trees of the puzzle screen, the single patch object and the level-complete
 * screen in code, so no prefab has to be loaded for them. Register hands three builder methods to
 * the template registry under asset paths. Each builder starts from a fresh root node, adds
 * children through the small layout helpers, and stores references to them in the component that
 * drives the screen. Those references are how that component reaches its nodes, so a node added
 * here also needs its field assigned here. Panels, tips and debug buttons that should not show at
 * first are switched off while building. The one object shared between builds is the cached
 * chevron sprite.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

using PuzzleGame.App;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Play;

/// <summary>The code-built templates of the puzzle screen, its patch object and the level-complete screen.</summary>
public static class PlayTemplates
{
    public const string GameViewPath = "Prefabs/UI/Game/UIGameView.prefab";
    /// <summary>
    /// Taken from GameManager instead of being written out again, so the path registered here
    /// cannot drift from the constant held there.
    /// </summary>
    public const string PatchPath = GameManager.PatchTemplatePath;
    public const string GameWinPath = "Prefabs/UI/Game/UIGameWin.prefab";

    private static readonly Color4 Cream = new(0.99f, 0.96f, 0.90f);

    /// <summary>
    /// Passes the builder methods themselves, so nothing is constructed here; a tree comes into
    /// being only when its builder is invoked. The replace flag lets these versions take over a
    /// path that already has a template. The prop templates are registered along with them because
    /// the puzzle screen also takes its prop buttons and animation from PropsTemplates.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(GameViewPath, BuildGameView, replace: true);
        registry.Register(PatchPath, BuildPatch, replace: true);
        registry.Register(GameWinPath, BuildGameWin, replace: true);
        PropsTemplates.Register(registry);
    }

    // ---- helpers ----

    private static Node Child(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var n = parent.AddChild(name);
        // Both anchors are the same point, so the node does not stretch with its parent: SizeDelta
        // is its real size and the position is an offset from that point. With anchor (1, 1) and x
        // = -110, for example, the pivot sits 110 units inside the parent's right edge.
        n.Rect.SetAnchors(anchor, anchor);
        n.Rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        n.Rect.AnchoredPosition = pos;
        n.Rect.SizeDelta = size;
        return n;
    }

    private static Node Stretch(Node parent, string name) => WindowArt.Stretched(parent, name);

    // The windows' rounded panel, drawn only: the puzzle screens' boxes never take the pointer themselves.
    private static WindowPanel Box(Node n, Color4 color, float radius = 16)
    {
        var b = n.AddComponent<WindowPanel>();
        b.RaycastTarget = false;
        b.Color = color;
        b.Radius = radius;
        return b;
    }

    private static Label Text(Node n, string text, float size, Color4 color, Alignment alignment = Alignment.MiddleCenter)
    {
        var l = n.AddComponent<Label>();
        // The text passes through WindowArt.Caption first, so literals given to this helper are
        // inputs to that call and not necessarily the final wording.
        l.Text = WindowArt.Caption(text);
        l.FontSize = size;
        l.Color = color;
        l.Alignment = alignment;
        // Labels sit on top of buttons; one that took the pointer would catch the press meant for
        // the graphic beneath it.
        l.RaycastTarget = false;
        n.AddComponent<TextFontHelper>();
        return l;
    }

    /// <summary>
    /// Shorthand for callers that never change the caption; the default font size exists only on
    /// this overload.
    /// </summary>
    private static Node Button(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color, string caption, float fontSize = 48) =>
        Button(parent, name, anchor, pos, size, color, caption, fontSize, out _);

    /// <summary>A captioned button (see above) whose caption, in a child named "label", is handed back.</summary>
    private static Node Button(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color, string caption, float fontSize,
        out Label label)
    {
        var n = Child(parent, name, anchor, pos, size);
        Box(n, color, 28).Skin = WindowSkins.Get(WindowSkins.Button);
        // Neither the panel from Box nor the label takes the pointer, so this separate graphic is
        // what makes the button's area pressable. Removing it would leave a button that is drawn
        // but cannot be hit.
        var hit = n.AddComponent<EmptyImage>();
        var button = n.AddComponent<Button>();
        button.TargetGraphic = hit;
        label = Text(Stretch(n, "label"), caption, fontSize, Color4.White);
        return n;
    }

    /// <summary>A button that is a drawn icon; a captioned button where the icon is not shipped.</summary>
    private static Node IconButton(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color, string icon, string fallbackCaption)
    {
        // The fallback returns a node with the same name, anchor, position and size, so callers
        // store and toggle the result without knowing which form they got. The colour tints the
        // icon in one case and fills the panel in the other.
        if (WindowSkins.Get(icon) is null) return Button(parent, name, anchor, pos, size, color, fallbackCaption, 64);
        var n = Child(parent, name, anchor, pos, size);
        // The cast relies on the check above: with the icon present, WindowArt.Icon is expected to
        // return an Image, and any other graphic type would throw here.
        var image = (Image)WindowArt.Icon(n, icon, color);
        // There is no separate hit graphic in this form, so the icon itself has to take the
        // pointer.
        image.RaycastTarget = true;
        n.AddComponent<Button>().TargetGraphic = image;
        return n;
    }

    /// <summary>
    /// Particles leave at between half and full speed, shrink to 0.3 of their size and fade to the
    /// same colour at zero alpha, which avoids a hue shift on the way out. A speed of 260 gives a
    /// range of 130 to 260.
    /// </summary>
    private static ParticleEmitter Burst(Node n, Color4 color, int count, float speed) =>
        WindowArt.Burst(n, count, color, color with { A = 0 }, new FloatRange(0.4f, 0.7f), new FloatRange(speed * 0.5f, speed), new FloatRange(10, 22),
            endSizeFactor: 0.3f);

    // ---- the puzzle screen ----

    private static Node BuildGameView()
    {
        var window = new Node("UIGameView");
        window.Rect.Stretch();
        window.AddChild("teardown").AddComponent<UIGameView.TeardownGuard>();
        var root = Stretch(window, "root");
        var bg = Stretch(root, "bg").AddComponent<Image>();
        bg.Color = new Color4(0.93f, 0.90f, 0.97f);
        bg.RaycastTarget = false;
        // The flat lilac set above stays when no backdrop picture is available. When there is one,
        // the colour goes back to white, since the lilac would otherwise tint the picture.
        if (WindowSkins.Get(WindowSkins.MainBackdrop) is { } screen)
        {
            bg.Sprite = screen;
            bg.Color = Color4.White;
        }

        var area = Stretch(root, "pnl_puzzle");
        // Insets from the screen edges: 20 at each side, 560 at the bottom for the tray, props and
        // progress bar, and 180 at the top for the buttons and dots. Moving any of those rows
        // means revisiting these numbers.
        area.Rect.OffsetMin = new Vector2(20, 560);
        area.Rect.OffsetMax = new Vector2(-20, -180);
        // The whole, the faded picture and the line layer share one centre and one size, so a
        // position inside one of them is the same position in the others. Keep the three sizes
        // equal.
        var whole = Child(area, "puzzleWhole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PuzzleArt.PictureWidth, PuzzleArt.PictureHeight));
        var baseImg = Child(whole, "puzzleBaseImg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PuzzleArt.PictureWidth, PuzzleArt.PictureHeight));
        var backdrop = baseImg.AddComponent<Image>();
        backdrop.Color = new Color4(1, 1, 1, 0.7f);
        backdrop.RaycastTarget = false;
        var lines = Child(whole, "puzzleBaseImgLines", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PuzzleArt.PictureWidth, PuzzleArt.PictureHeight));

        var btnBack = IconButton(root, "btnBack", new Vector2(0, 1), new Vector2(90, -64.3f), new Vector2(120, 110), Purple, WindowSkins.Back, "<");
        var btnRemoveAD = Button(root, "btnRemoveAD", new Vector2(1, 1), new Vector2(-110, -88.7f), new Vector2(170, 90), Gold, "No Ads", 36);
        var btnDebugDrag = Button(root, "btnDebugDrag", new Vector2(1, 1), new Vector2(-110, -200), new Vector2(170, 80), Grey, "Drag", 32);
        // The debug buttons are built and handed to the view like the others, but stay hidden
        // until something activates them.
        btnDebugDrag.SetActive(false);
        var btnDebugComp = Button(root, "btnDebugComp", new Vector2(1, 1), new Vector2(-110, -290), new Vector2(170, 80), Grey, "Comp", 32);
        btnDebugComp.SetActive(false);

        var dots = Child(root, "objDotProgress", new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(600, 70));
        // One progress dot with its three looks stacked in the same place. Only "uncomplete" is
        // left on, and the later siblings cover it when they are switched on. The radius of 28 is
        // half the dot's 56, which makes it round.
        var dot = Child(dots, "dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var button = WindowSkins.Get(WindowSkins.Button);
        Box(Stretch(dot, "uncomplete"), Grey, 28).Skin = button;
        var complete = Box(Stretch(dot, "complete"), Green, 28);
        complete.Skin = button;
        complete.Node.SetActive(false);
        var current = Box(Stretch(dot, "current"), Gold, 28);
        current.Skin = button;
        current.Node.SetActive(false);
        // The dot itself is off as well, so the active "uncomplete" look stays unseen until the
        // dot is activated.
        dot.SetActive(false);

        var progress = Child(root, "pnl_progress", new Vector2(0.5f, 0), new Vector2(0, 398), new Vector2(760, 100));
        // The bar is centred 60 left of the panel's middle and is 560 wide, so it ends at x = 220.
        // The counter, 160 wide and centred 80 inside the right edge at 380, begins at exactly
        // 220. Widening either one makes them overlap.
        var bar = Child(progress, "sldLevelProgress", new Vector2(0.5f, 1), new Vector2(-60, -51.1f), new Vector2(560, 22));
        Box(bar, new Color4(0.80f, 0.76f, 0.86f), 11).Skin = WindowSkins.Get(WindowSkins.Bar);
        var fillArea = Stretch(bar, "Fill Area");
        var fill = Stretch(fillArea, "Fill");
        Box(fill, Green, 11).Skin = WindowSkins.Get(WindowSkins.Button);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider is used as a display: its fill follows the value, and the player cannot drag
        // it.
        slider.Interactable = false;
        var marks = Stretch(bar, "objLineNode");
        // A tick as tall as the bar, with a gold overlay for the reached state. Both the tick and
        // its overlay start off, so each needs its own activation to be seen.
        var mark = Child(marks, "mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 22));
        Box(mark, Color4.White, 2);
        Box(Stretch(mark, "complete"), Gold, 2).Node.SetActive(false);
        mark.SetActive(false);
        var counter = Child(progress, "txtProgress", new Vector2(1, 1), new Vector2(-80, -51.1f), new Vector2(160, 60));
        var counterText = Text(counter, "0/0", 40, Purple);

        // The three buttons come back as a tuple that is unpacked below in the order magic,
        // regroup, hint; that order has to match the one AddPropButtons returns.
        var props = PropsTemplates.AddPropButtons(Child(root, "PropsNode", new Vector2(0.5f, 0), new Vector2(0, 444.1f), new Vector2(1000, 120)));
        Child(root, "PropsBg", new Vector2(0.5f, 0), new Vector2(0, 19.625f), new Vector2(1080, 40));

        var trayBg = Stretch(root, "patch_bg_node");
        var trayImg = trayBg.AddChild("img_patch_bg");
        // Anchored along the bottom edge from left to right, so a SizeDelta of zero in x means
        // full width. With the pivot in the middle, a height of 190.297 around y = 171.23 covers
        // roughly 76 to 266.
        trayImg.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        trayImg.Rect.Pivot = new Vector2(0.5f, 0.5f);
        trayImg.Rect.AnchoredPosition = new Vector2(0, 171.23f);
        trayImg.Rect.SizeDelta = new Vector2(0, 190.297f);
        Box(trayImg, Cream, 0);

        // Repeats the rect of the tray background, so the scrolling pieces lie exactly over it.
        // Change both together.
        var sv = root.AddChild("sv_patches");
        sv.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        sv.Rect.Pivot = new Vector2(0.5f, 0.5f);
        sv.Rect.AnchoredPosition = new Vector2(0, 171.23f);
        sv.Rect.SizeDelta = new Vector2(0, 190.297f);
        var (scroll, content) = WindowArt.HorizontalScroller(sv, new Vector2(1080, 187.15f));
        var pool = content.AddChild("patchesPool");
        pool.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        // Anchor and pivot are both at the left middle, so a wider pool grows to the right and its
        // left edge stays put.
        pool.Rect.Pivot = new Vector2(0, 0.5f);
        pool.Rect.SizeDelta = new Vector2(1080, 187.15f);

        var spark = Child(root, "obj_stageEndFx", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        Box(spark, Gold, 18);
        spark.SetActive(false);
        var burst = Child(root, "fxStageExplosion", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Burst(burst, Gold, 24, 260);
        burst.SetActive(false);

        // Fading goes through the AlphaGroup on this node, which covers the panel and its text
        // together; that is why the view receives the group as well as the node.
        var tips = Child(root, "objGameTips", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(620, 150));
        var tipsGroup = tips.AddComponent<AlphaGroup>();
        Box(tips, Green, 40).Skin = WindowSkins.Get(WindowSkins.Button);
        var tipsText = Text(Stretch(tips, "txt"), "NICE", 80, Color4.White);
        tips.SetActive(false);

        // Parked far outside the screen in addition to being off, so activating it without first
        // giving it a position shows nothing.
        var finger = Child(root, "tipsFinger", new Vector2(0.5f, 0.5f), new Vector2(3000, 30000), new Vector2(80, 80));
        Box(finger, new Color4(1, 1, 1, 0.9f), 40);
        Box(Child(finger, "tip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36)), Gold, 18);
        finger.AddComponent<AlphaGroup>();
        finger.SetActive(false);
        var regroup = Child(root, "objRegroupBG", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 148));
        Box(regroup, new Color4(0.99f, 0.88f, 0.60f), 12);
        regroup.SetActive(false);
        var (propsAnim, propsFx) = PropsTemplates.AddPropsAnim(root);

        // Added after the tree is complete, because every assignment below needs a node or
        // component that already exists.
        var view = window.AddComponent<UIGameView>();
        view.puzzleWhole = whole;
        view.puzzleBaseImg = baseImg;
        view.puzzleBaseImgLines = lines;
        view.patchesScrollView = sv;
        view.sr = scroll;
        view.patchesPool = pool;
        view.btnBack = btnBack;
        view.btnRemoveAD = btnRemoveAD;
        view.btnDebugDrag = btnDebugDrag;
        view.btnDebugComp = btnDebugComp;
        view.tipsFinger = finger;
        view.objRegroupBG = regroup;
        view.objDotProgress = dots;
        view.obj_stageEndFx = spark;
        view.fxStageExplosion = burst;
        // Two fields of the view refer to this one node, so moving or hiding it through either
        // affects both.
        view.objGameTips = view.rtGameTips = tips;
        view.cgGameTips = tipsGroup;
        view.i2GameTips = tipsText;
        view.sldLevelProgress = slider;
        view.rtProgress = counter;
        view.txtProgress = counterText;
        view.objLineNode = marks;
        (view.itemMagic, view.itemRegroup, view.itemHint) = props;
        view.objPropsAnim = propsAnim;
        view.fxLimitedProps = propsFx;
        return window;
    }

    private static Node BuildPatch()
    {
        var n = new Node("PatchTemplate");
        // The root and its body start at the same size. The root carries the EmptyImage and the
        // Patche component, while the visible Image lives on the body, which Patche reaches
        // through imgBody.
        n.Rect.SizeDelta = new Vector2(300, 148);
        n.AddComponent<EmptyImage>();
        var body = Child(n, "ImgBody", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 148));
        body.AddComponent<Image>();
        n.AddComponent<Patche>().imgBody = body;
        return n;
    }

    // ---- the level-complete screen ----

    private static Node BuildGameWin()
    {
        var window = new Node("UIGameWin");
        window.Rect.Stretch();
        // Created up front but attached only at the end, so that this method and BuildCoinPanel
        // can fill its fields as they create the nodes.
        var w = new UIGameWin();
        var root = Stretch(window, "root");
        var bg1 = Stretch(root, "imgBg1").AddComponent<Image>();
        bg1.Color = new Color4(0.93f, 0.90f, 0.97f);
        var bg2 = Stretch(root, "imgBg2").AddComponent<Image>();
        bg2.Color = new Color4(0.97f, 0.92f, 0.84f);
        // Of the three full-screen backgrounds only the first starts visible; this one and the
        // dark one are switched on later through their fields.
        bg2.Node.SetActive(false);
        var big = Stretch(root, "bigBG").AddComponent<Image>();
        big.Color = new Color4(0, 0, 0, 0.6f);
        big.Node.SetActive(false);

        // Behind the picture where its shrink ends (300 up, then 144 down).
        var light = Child(root, "imgLight", new Vector2(0.5f, 0.5f), new Vector2(0, 156), new Vector2(720, 720));
        Box(light, new Color4(1, 0.95f, 0.6f, 0.35f), 360);
        light.SetActive(false);

        // Same size as the picture on the puzzle screen, starting 300 above the centre. It is
        // added after the light, which therefore stays behind it.
        var whole = Child(root, "puzzleWhole", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(PuzzleArt.PictureWidth, PuzzleArt.PictureHeight));
        var picture = Child(whole, "pnlPuzzleBase", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PuzzleArt.PictureWidth, PuzzleArt.PictureHeight));
        var pictureImage = picture.AddComponent<Image>();
        // The picture doubles as a button, which is why the same node is assigned to both
        // pnlPuzzleBase and btnPuzzleBase below.
        picture.AddComponent<Button>().TargetGraphic = pictureImage;

        var flag = Child(root, "imgFlag", new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(760, 150));
        Box(flag, Gold, 40).Skin = WindowSkins.Get(WindowSkins.Button);
        // The title is a sibling of the flag, not its child, with an identical rect. Moving or
        // scaling the flag does not carry the text along, so the two have to be changed together.
        var title = Child(root, "txtTitle", new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(760, 150));
        Text(title, "Well done!", 84, Color4.White);
        (w.imgBg1, w.imgBg2, w.bigBG, w.imgLight, w.puzzleWhole, w.pnlPuzzleBase, w.btnPuzzleBase, w.imgFlag, w.txtTitle) =
            (bg1.Node, bg2.Node, big.Node, light, whole, picture, picture, flag, title);

        var fx = w.winPFX = Child(root, "winPFX", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(10, 10));
        Burst(fx, Gold, 60, 700);
        fx.SetActive(false);

        // Parent of both the star and the coin panels. It starts off, as does each panel, so
        // showing one takes activating this node and the panel itself.
        var reward = w.objReward = Stretch(root, "objReward");
        reward.SetActive(false);
        var stars = w.objStarAnimUI = Stretch(reward, "objStarAnimUI");
        stars.SetActive(false);
        var shade = stars.AddComponent<Image>();
        shade.Color = new Color4(0, 0, 0, 0.55f);
        var star = w.tfStar = Child(stars, "tfStar", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(300, 300));
        WindowArt.Icon(star, WindowSkins.Star, Gold);
        w.txtStarTitle = Text(Child(stars, "txtStarTitle", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(800, 120)), "Stars earned", 64, Color4.White).Node;
        // Centred on the star at y = 150 and added after it, so the number is drawn over the star.
        w.txtStarCount = Text(Child(stars, "txtStarCount", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(300, 120)), "x2", 72, Purple).Node;
        w.objSingle = Child(stars, "objSingle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        w.objDouble = Child(stars, "objDouble", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        w.btnTapToContinue = Button(stars, "btnTapToContinue", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 130), Green, "Tap to continue");
        BuildCoinPanel(reward, w);

        // The caption is stored through the out argument so the screen can change the wording
        // later without searching the button's children.
        w.btnContinue = Button(root, "btnContinue", new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(560, 150), Green, "Continue", 60, out w.continueCaption);
        w.btnContinue.SetActive(false);
        w.btnMain = Button(root, "btnMain", new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(420, 120), Purple, "Home", 52, out w.mainCaption);
        w.btnMain.SetActive(false);
        // The close button is reached through this holder, which is what starts hidden; the button
        // inside is already active.
        var close = w.objBGClose = Child(root, "objBGClose", new Vector2(1, 1), new Vector2(-100, -100), new Vector2(120, 120));
        w.btnBGClose = IconButton(close, "btnBGClose", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120), Purple, WindowSkins.Close, "X");
        close.SetActive(false);
        w.btnTestPass = Button(root, "btnTestPass", new Vector2(0, 0), new Vector2(120, 120), new Vector2(200, 90), Green, "Pass", 36);
        w.btnTestPass.SetActive(false);
        w.btnTestFail = Button(root, "btnTestFail", new Vector2(1, 0), new Vector2(-120, 120), new Vector2(200, 90), new Color4(0.8f, 0.3f, 0.3f), "Fail", 36);
        w.btnTestFail.SetActive(false);
        w.txtPassCount = Text(Child(root, "txtPassCount", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(300, 90)), "P-0", 40, Purple).Node;
        w.txtPassCount.SetActive(false);

        window.AddComponent<ReverseRoot>();
        // Attaches the instance filled above. Using the generic AddComponent here would create a
        // second, empty UIGameWin instead.
        window.AddComponent(w);
        return window;
    }

    // The coin panel: the multiplier slider over its seven marks, the live total, claim and continue, the lucky banner.
    private static void BuildCoinPanel(Node reward, UIGameWin w)
    {
        var panel = w.objCoinAnimUI = Stretch(reward, "objCoinAnimUI");
        panel.SetActive(false);
        // Clear: the screen's own backdrop already dims the level behind, and a second shade would wash out "Well done!".
        panel.AddComponent<Image>().Color = new Color4(0, 0, 0, 0);
        var title = w.objTitle = Child(panel, "objTitle", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(800, 90));
        Text(title, "Multiply your coins", 56, Purple);
        var mid = w.objMidNode = Child(panel, "objMidNode", new Vector2(0.5f, 0.5f), new Vector2(0, -490), new Vector2(960, 260));
        Box(mid, new Color4(1, 1, 1, 0.95f), 40);
        var track = w.slider = Child(mid, "slider", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(880, 90));
        // Band borders as fractions of the track's width: eight values bound seven bands, so the
        // loop can read edges[i + 1] up to i = 6. They must rise from 0 to 1 and stay in step with
        // the seven tints. The middle band, 0.371 to 0.627, is the widest.
        float[] edges = [0, 0.096f, 0.227f, 0.371f, 0.627f, 0.774f, 0.903f, 1];
        Color4[] tints = [Green, Blue(), Gold, new Color4(0.9f, 0.35f, 0.3f), Gold, Blue(), Green];
        // Has the same position and size as the track, so the labels placed in it by the same
        // fractions line up with the bands.
        var marks = w.txtMultList = Child(mid, "txtMultList", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(880, 90));
        for (var i = 0; i < 7; i++)
        {
            // Centre is the mean of the two borders and width their difference, less 4 to leave a
            // gap between neighbours. The first band has its centre at 880 * 0.096 / 2 = 42.24 and
            // a width of 84.48 - 4 = 80.48.
            var band = Child(track, "band" + i, new Vector2(0, 0.5f), new Vector2(880 * (edges[i] + edges[i + 1]) / 2, 0), new Vector2(880 * (edges[i + 1] - edges[i]) - 4, 90));
            Box(band, tints[i], 12);
            // Each label starts as a bare "x" at its band's centre, and its index in the name
            // matches the band's.
            Text(Child(marks, "txtMult" + i, new Vector2(0, 0.5f), new Vector2(880 * (edges[i] + edges[i + 1]) / 2, 0), new Vector2(130, 80)), "x", 40, Color4.White);
        }
        var handleArea = Stretch(track, "Handle Slide Area");
        // Just taller than the bands, so the marker stands clear of the coin total under them.
        var handle = Child(handleArea, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 110));
        Box(handle, Purple, 15);
        var s = track.AddComponent<Engine.UI.Controls.Slider>();
        s.HandleRect = handle;
        // The marker moves only when code sets the slider's value; the player cannot drag it.
        s.Interactable = false;
        var cur = Child(mid, "objCurCoin", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(400, 80));
        WindowArt.IconChild(cur, "imgCoin", WindowSkins.Coin, new Vector2(-120, 0), new Vector2(70, 70), Gold);
        w.txtCurCoin = Text(Child(cur, "txtCurCoin", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(240, 80)), "0", 56, Purple).Node;

        var upParent = Child(panel, "objUp", new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(400, 120));
        WindowArt.IconChild(upParent, "imgCoin", WindowSkins.Coin, new Vector2(-130, 0), new Vector2(90, 90), Gold);
        w.txtUp = Text(Child(upParent, "txtUp", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(260, 110)), "+0", 72, Gold).Node;
        var multParent = Child(panel, "objMult", new Vector2(0.5f, 0.5f), new Vector2(0, -490), new Vector2(300, 140));
        w.txtMult = Text(Child(multParent, "txtMult", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 140)), "x1", 96, Gold).Node;
        // Only the text is switched off, not its parent objMult, so activating txtMult is enough
        // once the panel is shown.
        w.txtMult.SetActive(false);

        var claim = w.btnRewardClaim = Button(panel, "btnRewardClaim", new Vector2(0.5f, 0.5f), new Vector2(0, -720), new Vector2(520, 130), Green, "Claim", 60);
        WindowArt.IconChild(claim, "imgAd", WindowSkins.Gift, new Vector2(-220, 0), new Vector2(80, 80), Gold);
        var cont = w.btnRewardContinue = Button(panel, "btnRewardContinue", new Vector2(0.5f, 0.5f), new Vector2(0, -860), new Vector2(420, 90), Grey, "No, thanks", 44);
        cont.SetActive(false);
        // Takes the same place and size as btnRewardContinue. Both start off, and showing them
        // together would put one over the other.
        var old = w.btnRewardContinueOld = Button(panel, "btnRewardContinueOld", new Vector2(0.5f, 0.5f), new Vector2(0, -860), new Vector2(420, 90), Purple, "Continue", 44);
        w.txtContinueCoin = Text(Child(old, "txtContinueCoin", new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(100, 80)), "0", 36, Gold).Node;
        old.SetActive(false);

        var lucky = w.objLuckyPanel = Stretch(panel, "objLuckyPanel");
        lucky.SetActive(false);
        var banner = w.objLuckyBanner = Child(lucky, "objLuckyBanner", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1080, 260));
        Box(banner, Gold, 0);
        w.txtLuckyDes = Text(Child(banner, "txtLuckyDes", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200)), "lucky_reward_des", 60, Color4.White).Node;
        // Fills the lucky panel and comes after the banner, so a press anywhere on the panel
        // reaches it; the banner's own box and text ignore the pointer.
        var skipBanner = w.btnSkipBanner = Stretch(lucky, "btnSkipBanner");
        skipBanner.AddComponent<Button>().TargetGraphic = skipBanner.AddComponent<EmptyImage>();

        var item1 = w.item1 = Child(panel, "item1", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(240, 240));
        Box(item1, Purple, 40);
        Text(Child(item1, "txt_mul", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 120)), "x1", 80, Color4.White);
        item1.SetActive(false);
        Child(item1, "Light1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Child(item1, "Light2", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The two items are not built alike: item1 holds txt_mul directly, while here it sits
        // under obj_mul, with txt_up under obj_up. A lookup by path has to allow for that.
        var item2 = w.item2 = Child(panel, "item2", new Vector2(0.5f, 0.5f), new Vector2(200, 150), new Vector2(300, 300));
        Box(item2, Gold, 40);
        Text(Child(Child(item2, "obj_mul", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(280, 100)), "txt_mul", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 100)), "x10", 80, Color4.White);
        Text(Child(Child(item2, "obj_up", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(280, 100)), "txt_up", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 100)), "+0", 60, Purple);
        item2.SetActive(false);
        // Three arrows from the landed multiplier to the x10 one, blinking towards it each time they are shown.
        var arrow = w.objRewardArrow = Child(panel, "objRewardArrow", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(180, 80));
        arrow.SetActive(false);
        var blink = arrow.AddComponent<RewardArrowAnim>();
        // img1 is the rightmost arrow, nearest to item2 at x = 200, and the most opaque. The alpha
        // falls 1, 0.7, 0.4 going left, so the row brightens towards the x10 item.
        blink.img1 = RewardArrow(arrow, "img1", 45, 1f);
        blink.img2 = RewardArrow(arrow, "img2", 0, 0.7f);
        blink.img3 = RewardArrow(arrow, "img3", -45, 0.4f);
        w.btnSkip = Button(panel, "btnSkip", new Vector2(1, 1), new Vector2(-140, -200), new Vector2(200, 90), Grey, "Skip", 40);
        w.btnSkip.SetActive(false);
    }

    private static Color4 Blue() => new(0.27f, 0.52f, 0.86f);

    private static Image RewardArrow(Node parent, string name, float x, float alpha)
    {
        var image = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(40, 56)).AddComponent<Image>();
        // Several threads may each run the factory the first time, but only one sprite is stored
        // and all callers get that one. The texture is plain white, so each arrow gets its colour
        // and alpha from its own Image and the sharing does no harm.
        image.Sprite = LazyInitializer.EnsureInitialized(ref _chevron, () => new Sprite(Chevron(40, 56)));
        image.Color = Gold.WithAlpha(alpha);
        image.RaycastTarget = false;
        return image;
    }

    // Made once for every game in the process and never changed; games asking at the same time get the same one.
    private static Sprite? _chevron;

    /// <summary>A white chevron pointing right, its edges smoothed over a pixel.</summary>
    private static Texture Chevron(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // For the 40 by 56 arrow the tip is at (32, 28) and the arms start at (6, 5.6) and (6,
        // 50.4). With a half thickness of 5.6 the stroke reaches x = 37.6 and y = 0 to 56, so it
        // just fits; a thicker one would be cut off.
        var tip = new Vector2(width * 0.8f, height / 2f);
        Vector2[] ends = [new(width * 0.15f, height * 0.1f), new(width * 0.15f, height * 0.9f)];
        var half = width * 0.14f;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Measured from the pixel's centre, which keeps the upper and lower arms symmetrical.
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // The nearer arm decides, so the two strokes merge at the tip without a seam or a
            // doubled alpha.
            var d = MathF.Min(Distance(p, ends[0], tip), Distance(p, ends[1], tip));
            // Coverage falls from 1 to 0 over one pixel around the stroke's edge. With half = 5.6,
            // a distance of 5.1 gives full alpha, 5.6 gives about half and 6.1 gives none.
            var a = Math.Clamp(half + 0.5f - d, 0f, 1f);
            var i = (y * width + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(a * 255);
        }
        return Texture.FromRgba("reward_arrow", width, height, rgba);

        static float Distance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Projects the point onto the line and clamps it to the segment, so beyond an end the
            // distance is to the end point, which rounds the stroke's ends. The two points must
            // differ, or the division is by zero.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
