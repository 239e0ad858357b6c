/*
 * Builds the node tree of the activity map screen in code and registers that builder under the
 * screen's prefab path. BuildMain creates the window with its UIActivityMain component, then hands
 * the component as w to one helper per area; each helper adds nodes and stores the ones the window
 * works with in w's fields. The helpers share nothing but root, w and the two bar heights. Their
 * call order is the child order under root: map, effect layers, arrows, bars, fly-ins, and last
 * the touch mask. Nodes meant for a later moment are built inactive, and the templates hang under
 * an inactive holder beside root.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Features;

/// <summary>
/// The code-built template of the activity map screen: the scrolling map between a top bar (back,
/// stars, coins, guide) and a bottom bar (stage progress, stage dots, gift, time left), the scroll
/// arrows, the fly-in and reward effects, the touch mask, and the inactive templates the map copies
/// (a piece, the glow behind an entry, an entry's lock badge).
/// </summary>
public static class ActivityMapTemplates
{
    public const string MainPath = Defines.PrefabRoot + "Activity/UIActivityMain.prefab";

    /// <summary>
    /// The two bar heights also place the map view, the arrows and the cheat button, so a change
    /// here moves those along. The gift burst in Effects carries the bottom height inside a plain
    /// number and has to be adjusted by hand.
    /// </summary>
    public const float TopHeight = 150;
    public const float BottomHeight = 280;

    /// <summary>How large the one-currency lock badge shows its star or coin.</summary>
    public const float BadgeIconSize = 48;

    private static readonly Color4 Night = Color4.FromBytes(0x2c, 0x3e, 0x50);
    private static readonly Color4 Bar = Color4.FromBytes(0x3b, 0x2f, 0x52, 0xe6);
    private static readonly Color4 DotOff = Color4.FromBytes(0x7a, 0x70, 0x8a);

    /// <summary>
    /// Hands over the method itself, so no node is built here. Passing replace: true lets the call
    /// take over a path that already has a builder, which also makes a repeated call harmless.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MainPath, BuildMain, replace: true);
    }

    /// <summary>
    /// Returns the window node; the component is reached through the node afterwards. The bars have
    /// to come after the map because the map view reaches under both of them, and the mask has to
    /// stay the last child of root to cover what was added before it.
    /// </summary>
    public static Node BuildMain()
    {
        var window = WindowArt.Window<UIActivityMain>("UIActivityMain", out var w);
        // The full-screen panel takes raycasts, so a tap that hits no control ends here instead of
        // reaching a screen below.
        WindowArt.Panel(WindowArt.Stretched(window, "bg"), Night, 0).RaycastTarget = true;
        var root = WindowArt.Stretched(window, "root");

        Map(root, w);
        SceneRoots(root, w);
        Arrows(root, w);
        Top(root, w);
        Bottom(root, w);
        FlyIns(root, w);
        Effects(root, w);

        var cheat = WindowArt.Button(root, "btnCheat", "Auto", new Vector2(-420, 0), new Vector2(180, 90), Green, Color4.White);
        // Replaces the position given to the button: its centre lies 110 left of the top right
        // corner and 150 + 60 = 210 below it. With a size of 180 by 90 that leaves 20 to the
        // screen edge and 15 to the top bar.
        Anchor(cheat, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-110, -TopHeight - 60));
        cheat.SetActive(false);
        w.btnCheat = cheat.GetComponent<Button>();

        // Blocks every tap while a queued sequence runs.
        var mask = w.pnlTouchMask = WindowArt.Stretched(root, "pnlTouchMask");
        // The mask needs a graphic to be hit at all. It blocks only while its node is active, so a
        // sequence that turns it on must also turn it off, or the screen stays dead to taps.
        mask.AddComponent<EmptyImage>().RaycastTarget = true;
        mask.SetActive(false);

        Templates(window, w);
        return window;
    }

    /// <summary>
    /// Pins a node to one point of its parent: equal anchors mean the node keeps its own size when
    /// the parent resizes, and the position runs from that point to the node's pivot. It overwrites
    /// the position the node was created with.
    /// </summary>
    private static void Anchor(Node node, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor;
        node.Rect.Pivot = pivot;
        node.Rect.AnchoredPosition = position;
    }

    // ---- the map ----

    private static void Map(Node root, UIActivityMain w)
    {
        var view = WindowArt.Stretched(root, "srPuzzle");
        // The view starts 280 - 40 = 240 above the bottom and ends 150 - 20 = 130 below the top,
        // so it runs 40 units under the bottom bar and 20 under the top bar and leaves no gap
        // between them.
        view.Rect.OffsetMin = new Vector2(0, BottomHeight - 40);
        view.Rect.OffsetMax = new Vector2(0, -TopHeight + 20);
        // Clips the map to the view; without it, pieces scrolled out would be drawn beyond the
        // view's edges.
        view.AddComponent<RectMask>();
        // Gives the view a surface to hit, so a drag can also begin where no piece lies.
        view.AddComponent<EmptyImage>().RaycastTarget = true;
        var map = w.puzzleNode = view.AddChild("puzzleNode");
        // Anchors and pivot in the lower left corner make the map's position the offset between
        // its corner and the view's. patchTemplate is anchored to the same corner, so a piece's
        // position counts from the map's lower left. The map's size is not set here and must be
        // known before scrolling has a range.
        map.Rect.AnchorMin = map.Rect.AnchorMax = Vector2.Zero;
        map.Rect.Pivot = Vector2.Zero;
        var scroll = w.srPuzzle = view.AddComponent<TuvoScrollRect>();
        scroll.Content = map;
        scroll.Viewport = view;
        // Clamped stops the map at its edges instead of letting it be pulled past them.
        scroll.Movement = ScrollMovement.Clamped;
    }

    private static void SceneRoots(Node root, UIActivityMain w)
    {
        w.sceneEffectRoot = WindowArt.Stretched(root, "sceneEffectRoot");
        // Of the two effect layers only this one starts inactive; stageEffectRoot stays active, so
        // a child put into it shows at once.
        w.sceneEffectRoot.SetActive(false);
        w.stageEffectRoot = WindowArt.Stretched(root, "stageEffectRoot");
        var win = w.objWinFx = WindowArt.Stretched(root, "objWinFx");
        var sparkle = win.AddComponent<ParticleEmitter>();
        // At 30 particles a second living 2.5 seconds at most, about 75 exist together, well under
        // the cap of 120. Raising the rate or the lifetime beyond that cap would thin the effect
        // out.
        sparkle.EmissionRate = 30;
        sparkle.Lifetime = new FloatRange(1.5f, 2.5f);
        sparkle.StartSpeed = new FloatRange(80, 240);
        sparkle.StartSize = new FloatRange(12, 28);
        sparkle.Spread = 180;
        sparkle.Gravity = new Vector2(0, -60);
        sparkle.StartColor = Gold;
        // White with zero alpha, so particles fade away instead of vanishing at the end of their
        // life.
        sparkle.EndColor = new Color4(1, 1, 1, 0);
        sparkle.MaxParticles = 120;
        win.SetActive(false);
    }

    private static void Arrows(Node root, UIActivityMain w)
    {
        (string Name, string Caption, Vector2 Anchor, Vector2 Offset)[] arrows =
        [
            ("btnLeft", "<", new Vector2(0, 0.5f), new Vector2(70, 0)),
            ("btnRight", ">", new Vector2(1, 0.5f), new Vector2(-70, 0)),
            ("btnUp", "^", new Vector2(0.5f, 1), new Vector2(0, -TopHeight - 100)),
            ("btnDown", "v", new Vector2(0.5f, 0), new Vector2(0, BottomHeight + 60)),
        ];
        foreach (var (name, caption, anchor, offset) in arrows)
        {
            // The position is zero because Anchor sets the real one right after.
            var arrow = WindowArt.Button(root, name, caption, Vector2.Zero, new Vector2(100, 100), Gold, WindowArt.Ink);
            // The offsets of the vertical arrows include the bars: the upper one is centred 150 +
            // 100 = 250 below the top, which puts its edge 50 under the bar, and the lower one 280
            // + 60 = 340 above the bottom, 10 clear of its bar.
            Anchor(arrow, anchor, new Vector2(0.5f, 0.5f), offset);
            arrow.SetActive(false);
            var button = arrow.GetComponent<Button>();
            // Matches the row to its field by name. The default case takes btnDown, so a new row
            // in the table needs its own case, or it would overwrite that field.
            switch (name)
            {
                case "btnLeft": w.btnLeft = button; break;
                case "btnRight": w.btnRight = button; break;
                case "btnUp": w.btnUp = button; break;
                default: w.btnDown = button; break;
            }
        }
    }

    // ---- the bars ----

    private static void Top(Node root, UIActivityMain w)
    {
        var top = w.objTop = WindowArt.Child(root, "objTop", Vector2.Zero, new Vector2(1080, TopHeight));
        // Anchor and pivot both sit at the top centre, so the bar hangs from the screen's upper
        // edge at its full height whatever the screen's size.
        Anchor(top, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        WindowArt.Panel(top, Bar, 0).RaycastTarget = true;
        w.btnBack = WindowArt.IconButton(top, "btnBack", WindowSkins.Back, new Vector2(-450, -75), new Vector2(110, 110), WindowArt.Accent, "<")
            .GetComponent<Button>();

        var star = w.transStar = Counter(top, "transStar", new Vector2(-170, -75));
        WindowArt.IconChild(star, "imgStar", WindowSkins.Star, new Vector2(-95, 0), new Vector2(80, 80), Gold);
        w.txtStarCount = WindowArt.Text(star, "txtStarCount", "0", 46, Color4.White, new Vector2(30, 0), new Vector2(170, 90));
        // An empty marker at the same offset as imgStar. Move the two together, or the marker no
        // longer lies on the star.
        w.startP = star.AddChild("startP");
        w.startP.Rect.AnchoredPosition = new Vector2(-95, 0);

        var coinButton = WindowArt.Child(top, "btnCoin", new Vector2(130, -75), new Vector2(260, 96));
        var coinPanel = WindowArt.Panel(coinButton, Color4.FromBytes(0, 0, 0, 0x55), 48);
        (w.btnCoin = coinButton.AddComponent<Button>()).TargetGraphic = coinPanel;
        var coin = w.transCoin = coinButton.AddChild("transCoin");
        // Stretched over the button, so the offsets inside count from the same centre as the
        // button's own.
        coin.Rect.Stretch();
        WindowArt.IconChild(coin, "imgCoin", WindowSkins.Coin, new Vector2(-95, 0), new Vector2(80, 80), Gold);
        w.txtCoinCount = WindowArt.Text(coin, "txtCoinCount", "0", 46, Color4.White, new Vector2(30, 0), new Vector2(170, 90));
        WindowArt.IconChild(coin, "imgPlus", WindowSkins.Plus, new Vector2(115, 0), new Vector2(44, 44), Green);
        w.startCoinP = coin.AddChild("startCoinP");
        w.startCoinP.Rect.AnchoredPosition = new Vector2(-95, 0);

        w.btnGuide = WindowArt.Button(top, "btnGuide", "?", new Vector2(450, -75), new Vector2(110, 110), WindowArt.Accent, Color4.White).GetComponent<Button>();
    }

    /// <summary>
    /// A rounded dark plate for display only. Its panel ignores raycasts, unlike the coin plate,
    /// which is the target graphic of a button.
    /// </summary>
    private static Node Counter(Node parent, string name, Vector2 position)
    {
        var node = WindowArt.Child(parent, name, position, new Vector2(260, 96));
        WindowArt.Panel(node, Color4.FromBytes(0, 0, 0, 0x55), 48).RaycastTarget = false;
        return node;
    }

    private static void Bottom(Node root, UIActivityMain w)
    {
        var bottom = w.objBottom = WindowArt.Child(root, "objBottom", Vector2.Zero, new Vector2(1080, BottomHeight));
        Anchor(bottom, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero);
        WindowArt.Panel(bottom, Bar, 0).RaycastTarget = true;

        var slider = WindowArt.Child(bottom, "sldProgress", new Vector2(-70, 40), new Vector2(760, 44));
        WindowArt.Panel(WindowArt.Stretched(slider, "Background"), WindowArt.Track, 22).RaycastTarget = false;
        var fillArea = WindowArt.Stretched(slider, "Fill Area");
        // The fill is pinned to the left edge at full height with no width of its own. The slider
        // widens it by moving its right anchor: at a quarter of the range it covers 190 of the 760
        // units. A nonzero SizeDelta would show as a stub at zero progress.
        var fill = fillArea.AddChild("Fill");
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Rect.SizeDelta = Vector2.Zero;
        WindowArt.Panel(fill, Green, 22).RaycastTarget = false;
        var bar = w.sldProgress = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        // Shows progress only; the player cannot drag it.
        bar.Interactable = false;
        w.txtProgress = WindowArt.Text(slider, "txtProgress", "0/0", 34, Color4.White, Vector2.Zero, new Vector2(300, 44));

        // The stage dots: the first child is the template every further dot copies.
        var dots = w.objDot = WindowArt.Child(bottom, "objDot", new Vector2(-70, -30), new Vector2(760, 50));
        var row = dots.AddComponent<HorizontalLayout>();
        // With dots of 44 and gaps of 26, eleven dots take 744 units and fit the row of 760, while
        // twelve take 814 and spill over both ends.
        row.Spacing = 26;
        row.ChildAlignment = Alignment.MiddleCenter;
        // Leaves the dots at their own 44 by 44, so they stay round instead of being stretched
        // along the row.
        row.ControlChildWidth = row.ControlChildHeight = false;
        var dot = WindowArt.Child(dots, "dot", Vector2.Zero, new Vector2(44, 44));
        WindowArt.Panel(dot, DotOff, 22).RaycastTarget = false;
        // A gold disc of the same size over the dull one. Activating it changes the dot's look
        // without touching the colour beneath.
        var comp = WindowArt.Child(dot, "comp", Vector2.Zero, new Vector2(44, 44));
        WindowArt.Panel(comp, Gold, 22).RaycastTarget = false;
        comp.SetActive(false);

        var gift = w.objGift = WindowArt.IconChild(bottom, "objGift", WindowSkins.Gift, new Vector2(410, 30), new Vector2(150, 150), Gold);
        // A child of the gift, so the marker follows if the gift is moved.
        w.endPos = gift.AddChild("endPos");

        var time = w.objTime = WindowArt.Child(bottom, "objTime", new Vector2(0, -100), new Vector2(900, 60));
        w.txtTime = WindowArt.Text(time, "txtTime", "", 34, Color4.White, Vector2.Zero, new Vector2(900, 60));
    }

    // ---- effects ----

    private static void FlyIns(Node root, UIActivityMain w)
    {
        // The outer node is the one switched on and off; the star inside stays active. The coin
        // pair below is built the same way.
        var fx = w.fx = WindowArt.Child(root, "fx", Vector2.Zero, new Vector2(80, 80));
        w.fxStar = WindowArt.IconChild(fx, "fxStar", WindowSkins.Star, Vector2.Zero, new Vector2(80, 80), Gold);
        fx.SetActive(false);
        var coin = w.fxCoinNode = WindowArt.Child(root, "fxCoinNode", Vector2.Zero, new Vector2(80, 80));
        w.fxCoin = WindowArt.IconChild(coin, "fxCoin", WindowSkins.Coin, Vector2.Zero, new Vector2(80, 80), Gold);
        coin.SetActive(false);
    }

    private static void Effects(Node root, UIActivityMain w)
    {
        var reward = w.rewardFx = WindowArt.Child(root, "rewardFx", Vector2.Zero, new Vector2(60, 60));
        WindowArt.Panel(reward, Gold, 30).RaycastTarget = false;
        var trail = reward.AddComponent<ParticleEmitter>();
        // At 60 particles a second and 0.6 seconds of life at most, about 36 exist together, which
        // makes a short trail behind the moving disc.
        trail.EmissionRate = 60;
        trail.Lifetime = new FloatRange(0.3f, 0.6f);
        trail.StartSpeed = new FloatRange(40, 120);
        trail.StartSize = new FloatRange(10, 22);
        trail.Spread = 180;
        trail.StartColor = Gold;
        trail.EndColor = new Color4(1, 1, 1, 0);
        reward.SetActive(false);

        var gift = w.giftFx = WindowArt.Child(root, "giftFx", Vector2.Zero, new Vector2(200, 200));
        // Puts the burst on the gift of the bottom bar: the bar's centre is 280 / 2 = 140 above
        // the screen's edge and the gift sits 30 higher, hence 170, with the same x of 410. Keep
        // it in step with objGift and BottomHeight.
        Anchor(gift, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(410, 170));
        WindowArt.Burst(gift, 40, Gold, new Color4(1, 1, 1, 0), new FloatRange(0.5f, 0.9f), new FloatRange(160, 360), new FloatRange(12, 26), spread: 180);
        gift.SetActive(false);
    }

    // ---- copied by the map ----

    private static void Templates(Node window, UIActivityMain w)
    {
        var templates = window.AddChild("templates");
        // The holder hides the templates while they stay active themselves, so a copy placed under
        // an active parent shows without being switched on.
        templates.SetActive(false);

        var piece = w.patchTemplate = templates.AddChild("patchTemplate");
        piece.Rect.AnchorMin = piece.Rect.AnchorMax = Vector2.Zero;
        // The centred pivot makes a piece's position the middle of its picture, while the anchors
        // tie it to the map's lower left corner.
        piece.Rect.Pivot = new Vector2(0.5f, 0.5f);
        piece.AddComponent<AlphaGroup>();
        var body = piece.AddChild("imgBody");
        body.Rect.AnchorMin = body.Rect.AnchorMax = body.Rect.Pivot = new Vector2(0.5f, 0.5f);
        body.AddComponent<Image>().RaycastTarget = false;
        piece.AddComponent<PatchView>().imgBody = body;

        var glow = w.entryEffect = WindowArt.Child(templates, "entryEffect", Vector2.Zero, new Vector2(170, 170));
        WindowArt.Panel(glow, new Color4(1f, 0.9f, 0.45f, 0.45f), 85).RaycastTarget = false;

        var badge = w.entryNode = WindowArt.Child(templates, "entryNode", Vector2.Zero, new Vector2(200, 64));
        badge.Rect.AnchoredPosition = new Vector2(0, -70);
        var parts = badge.AddComponent<EntryLockBadge>();
        // The badge has two faces, one currency or both, built on the same spot. Neither is
        // switched off here, so whoever fills a copy has to choose one.
        var single = parts.single = WindowArt.Child(badge, "Single", Vector2.Zero, new Vector2(150, 64));
        WindowArt.Panel(single, WindowArt.Ink, 32).RaycastTarget = false;
        var icon = WindowArt.IconChild(single, "img_icon", WindowSkins.Star, new Vector2(-40, 0), new Vector2(BadgeIconSize, BadgeIconSize), Gold);
        parts.imgIcon = icon.GetComponent<Image>();
        // The badge sizes its icon to the picture it is given; the node's scale shows a picture of the shipped
        // icons' size at the badge's icon size.
        if (parts.imgIcon?.Sprite is { Width: > 0 } art)
        {
            parts.imgIcon.SetNativeSize();
            // One factor for both axes keeps the picture's proportions: a picture 96 wide gets 48
            // / 96 = 0.5. The width test above rules out a division by zero; without a usable
            // sprite the icon keeps its 48 by 48 size and a scale of one.
            var scale = BadgeIconSize / art.Width;
            icon.Rect.LocalScale = new Vector3(scale, scale, 1);
        }
        parts.txtVal = WindowArt.Text(single, "txt_val", "", 38, Color4.White, new Vector2(25, 0), new Vector2(80, 60));
        var both = parts.both = WindowArt.Child(badge, "Double", Vector2.Zero, new Vector2(250, 64));
        WindowArt.Panel(both, WindowArt.Ink, 32).RaycastTarget = false;
        WindowArt.IconChild(both, "img_star", WindowSkins.Star, new Vector2(-95, 0), new Vector2(44, 44), Gold);
        parts.txtStar = WindowArt.Text(both, "txt_star", "", 36, Color4.White, new Vector2(-45, 0), new Vector2(60, 60));
        WindowArt.IconChild(both, "img_coin", WindowSkins.Coin, new Vector2(25, 0), new Vector2(44, 44), Gold);
        parts.txtCoin = WindowArt.Text(both, "txt_coin", "", 36, Color4.White, new Vector2(80, 0), new Vector2(80, 60));
    }
}
