/*
 * Builds the node trees of the prop features in code, where a prefab would otherwise supply them.
 * Register files four builders under template paths, and each builder returns a fresh root whose
 * component already has its fields pointing at the child nodes. AddPropButtons and AddPropsAnim
 * are called directly instead and hang their nodes under a parent the caller supplies. Parts that
 * depend on game state are created inactive, so the components holding them decide when they show.
 * Apart from the tap frames, which are built once and shared, nothing is kept between calls.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Play;

/// <summary>The code-built templates of the props: the puzzle screen's three buttons, the out-of-props popup, the unlimited-props popup and the tutorial overlay with its card.</summary>
public static class PropsTemplates
{
    /// <summary>
    /// These paths are the lookup keys Register uses, so a template must be requested by exactly
    /// the same string. The key of the fourth template is kept in GuideMgr.
    /// </summary>
    public const string HintConfirmPath = Defines.PrefabRoot + "HintConfirm/UIHintConfirm.prefab";
    public const string InfinitelyPropsPath = Defines.PrefabRoot + "Game/UIInfinitelyProps.prefab";
    public const string GuidePath = Defines.PrefabRoot + "Guide/UIGuide.prefab";

    private static readonly Color4 Red = new(0.90f, 0.33f, 0.30f);
    private static readonly Color4 Blue = new(0.28f, 0.55f, 0.86f);

    /// <summary>
    /// Passes the builders as delegates, so registering creates no nodes; a tree exists only once
    /// its builder is invoked.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(HintConfirmPath, BuildHintConfirm, replace: true);
        registry.Register(InfinitelyPropsPath, BuildInfinitelyProps, replace: true);
        registry.Register(GuidePath, BuildGuide, replace: true);
        registry.Register(GuideMgr.UnlockNodePath, BuildUnlockNode, replace: true);
    }

    /// <summary>
    /// Any id other than hint or magic gets the regroup icon. A new prop therefore needs its own
    /// case here and in IconColor, or it will appear as regroup without any error.
    /// </summary>
    private static string IconName(string id) => id switch
    {
        GameDefine.Props.HINT_ID => WindowSkins.Hint,
        GameDefine.Props.MAGIC_ID => WindowSkins.Magic,
        _ => WindowSkins.Regroup,
    };

    /// <summary>
    /// Must cover the same ids as IconName. AddPropButtons uses the colour only when the icon's
    /// sprite is missing, while the unlimited-props popup passes it along with the skin name.
    /// </summary>
    private static Color4 IconColor(string id) => id switch
    {
        GameDefine.Props.HINT_ID => Gold,
        GameDefine.Props.MAGIC_ID => Purple,
        _ => Blue,
    };

    private static Node Badge(Node parent, string name, Color4 color, string caption, string captionName = "txt") =>
        Badge(parent, name, color, caption, out _, captionName);

    /// <summary>
    /// Makes a round corner badge: 27 is half of the 54 side. Centred at (50, 36) on a 128 by 104
    /// button, it reaches 77 and 63 from the middle, so it overhangs the plate by 13 and 11 units.
    /// Its panel ignores raycasts so that it does not take the tap from the button beneath, and it
    /// starts hidden.
    /// </summary>
    private static Node Badge(Node parent, string name, Color4 color, string caption, out Label label, string captionName = "txt")
    {
        var badge = WindowArt.Child(parent, name, new Vector2(50, 36), new Vector2(54, 54));
        WindowArt.Panel(badge, color, 27).RaycastTarget = false;
        label = WindowArt.Text(badge, captionName, caption, 30, Color4.White, Vector2.Zero, new Vector2(54, 54));
        badge.SetActive(false);
        return badge;
    }

    /// <summary>The three prop buttons of the puzzle screen, in its "PropsNode": magic, regroup and hint.</summary>
    public static (ItemPropsGroup Magic, ItemPropsGroup Regroup, ItemPropsGroup Hint) AddPropButtons(Node propsNode)
    {
        // Filled in the order of the buttons array, which the positional return at the end depends
        // on.
        var groups = new List<ItemPropsGroup>(3);
        (string Name, string Id, float X)[] buttons =
        [
            ("Props_Magic", GameDefine.Props.MAGIC_ID, -200), ("Props_Regroup", GameDefine.Props.REGROUP_ID, 0), ("Props_Hint", GameDefine.Props.HINT_ID, 200),
        ];
        foreach (var (name, id, x) in buttons)
        {
            // Between the picture and the progress bar below it.
            var item = WindowArt.Child(propsNode, name, new Vector2(x, 60), new Vector2(128, 104));
            var plate = WindowArt.Skinned(item, Color4.FromBytes(0xfb, 0xf7, 0xf0), 36, WindowSkins.Card);
            var button = item.AddComponent<Button>();
            // The plate keeps its raycast flag, while the icon and the panels laid over it give
            // theirs up.
            button.TargetGraphic = plate;
            var icon = WindowArt.Child(item, "imgIcon", Vector2.Zero, new Vector2(86, 86));
            var image = icon.AddComponent<Image>();
            image.Sprite = WindowSkins.Get(IconName(id));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            // Tints only when no sprite was found, leaving a plain coloured square that still
            // tells the props apart. A sprite that was found keeps its own colours.
            if (image.Sprite == null) image.Color = IconColor(id);
            // The lock, plus, unlimited, count, active and free-use badges all share the corner
            // point (50, 36), so two shown together would overlap.
            var lockBadge = WindowArt.IconChild(item, "objLock", WindowSkins.Lock, new Vector2(50, 36), new Vector2(52, 52), WindowArt.Quiet);
            lockBadge.SetActive(false);
            var add = WindowArt.IconChild(item, "objAdd", WindowSkins.Plus, new Vector2(50, 36), new Vector2(52, 52), Green);
            add.SetActive(false);
            var unlimited = Badge(item, "objUnlimited", Purple, "∞");
            // The label comes back separately because the group rewrites the number through
            // txtCount, while objCount shows or hides the whole badge.
            var count = Badge(item, "objCount", Red, "", out var countText, "txtCount");
            // Holds two stacked faces, a dot for on and a pause sign for off. Both children stay
            // active here and only their parent is hidden, so the choice between them is made
            // through activeOn and activeOff.
            var active = WindowArt.Child(item, "objActive", new Vector2(50, 36), new Vector2(54, 54));
            var on = WindowArt.Stretched(active, "on");
            WindowArt.Panel(on, Green, 27).RaycastTarget = false;
            WindowArt.Panel(WindowArt.Child(on, "dot", Vector2.Zero, new Vector2(26, 26)), Color4.White, 13).RaycastTarget = false;
            var off = WindowArt.Stretched(active, "off");
            WindowArt.Panel(off, WindowArt.Quiet, 27).RaycastTarget = false;
            // The pause sign: two bars.
            WindowArt.Panel(WindowArt.Child(off, "bar1", new Vector2(-9, 0), new Vector2(10, 30)), Color4.White, 3).RaycastTarget = false;
            WindowArt.Panel(WindowArt.Child(off, "bar2", new Vector2(9, 0), new Vector2(10, 30)), Color4.White, 3).RaycastTarget = false;
            active.SetActive(false);
            var once = WindowArt.Child(item, "objUnlimitedOnce", new Vector2(50, 36), new Vector2(80, 40));
            WindowArt.Panel(once, Gold, 20).RaycastTarget = false;
            WindowArt.Text(once, "txt", "Free", 26, Color4.White, Vector2.Zero, new Vector2(80, 40));
            once.SetActive(false);
            // The group receives its parts as references, so a badge added above also needs an
            // assignment here.
            var group = item.AddComponent<ItemPropsGroup>();
            group.button = button;
            group.objLock = lockBadge;
            group.objAdd = add;
            group.objUnlimited = unlimited;
            group.objCount = count;
            group.txtCount = countText;
            group.objActive = active;
            group.activeOn = on;
            group.activeOff = off;
            group.objUnlimitedOnce = once;
            group.imgIcon = image;
            groups.Add(group);
        }
        // Indices follow the buttons array: 0 magic, 1 regroup, 2 hint. Reordering that array
        // without changing this line would hand callers the wrong groups.
        return (groups[0], groups[1], groups[2]);
    }

    /// <summary>The icons that fly to a prop button (the first child is the template) and the flash of an unlimited use arriving.</summary>
    public static (Node Anim, Node Fx) AddPropsAnim(Node root)
    {
        var anim = WindowArt.Child(root, "objPropsAnim", new Vector2(0, 0), new Vector2(10, 10));
        var icon = WindowArt.Child(anim, "icon", Vector2.Zero, new Vector2(200, 200));
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Only the template icon is hidden. Its parent stays active, so a copy switched on under
        // it can be seen.
        icon.SetActive(false);
        var fx = WindowArt.Child(root, "fxLimitedProps", Vector2.Zero, new Vector2(10, 10));
        // The end colour is the same gold at zero alpha, so particles fade without shifting hue.
        // With the end factor of 0.3, sizes of 10 to 22 shrink to about 3 to 6.6.
        WindowArt.Burst(fx, 30, Gold, Gold with { A = 0 }, new FloatRange(0.4f, 0.8f), new FloatRange(120, 260), new FloatRange(10, 22), endSizeFactor: 0.3f);
        fx.SetActive(false);
        return (anim, fx);
    }

    // ---- the out-of-props popup ----

    public static Node BuildHintConfirm()
    {
        var window = WindowArt.Window<UIHintConfirm>("UIHintConfirm", out var w);
        // Created before the card so that it lies behind it and catches taps that land outside it.
        var shade = w.btnCloseBG = WindowArt.Stretched(window, "btnCloseBG");
        var shadePanel = WindowArt.Panel(shade, WindowArt.Shade, 0);
        shade.AddComponent<Button>().TargetGraphic = shadePanel;
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", new Vector2(0, 0), new Vector2(880, 1040));
        // Unlike the decorative panels, the card keeps its raycast flag, so a tap on an empty part
        // of it does not fall through to btnCloseBG.
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);
        w.i2Title = WindowArt.Text(card, "i2Title", "Hint", 64, WindowArt.Ink, new Vector2(0, 430), new Vector2(620, 100));
        w.btnClose = WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(370, 440), new Vector2(100, 100), WindowArt.Quiet, "X");
        // Relies on IconButton putting a Button on the node it returns; btnClose and CloseButton
        // then refer to the same control.
        w.CloseButton = w.btnClose.GetComponent<Button>();
        var coins = WindowArt.Child(card, "objCoins", new Vector2(0, 330), new Vector2(300, 70));
        WindowArt.Skinned(coins, Color4.FromBytes(0xf2, 0xe8, 0xd8), 35, WindowSkins.Bar).RaycastTarget = false;
        WindowArt.IconChild(coins, "imgCoin", WindowSkins.Coin, new Vector2(-110, 0), new Vector2(64, 64), Gold);
        w.txtCoinCount = WindowArt.Text(coins, "txtCoinCount", "0", 40, WindowArt.Ink, new Vector2(30, 0), new Vector2(220, 60));
        var icon = WindowArt.Child(card, "imgIcon", new Vector2(0, 130), new Vector2(260, 260));
        var image = w.imgIcon = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        w.txtHintCount = WindowArt.Text(card, "txtHintCount", "+1", 52, Purple, new Vector2(170, 40), new Vector2(160, 80));
        var des = w.i2Des = WindowArt.Text(card, "i2Des", "", 38, WindowArt.Ink, new Vector2(0, -80), new Vector2(760, 120));
        des.HorizontalOverflow = HorizontalOverflow.Wrap;
        // The caption is empty because the coin and the price label are placed inside the button.
        // At 330 wide and centred on -190 and 190, this button and btnAD leave a gap of 50 between
        // them.
        var buy = w.btnBuy = WindowArt.Button(card, "btnBuy", "", new Vector2(-190, -240), new Vector2(330, 120), Green, Color4.White);
        WindowArt.IconChild(buy, "imgCoin", WindowSkins.Coin, new Vector2(-90, 0), new Vector2(60, 60), Gold);
        var price = w.txtPrice = WindowArt.Text(buy, "txtPrice", "100", 46, Color4.White, new Vector2(30, 0), new Vector2(200, 90));
        price.Node.Rect.LocalPosition = new Vector2(30, 0);
        w.btnAD = WindowArt.Button(card, "btnAD", "Free", new Vector2(190, -240), new Vector2(330, 120), Blue, Color4.White);
        w.btnStore = WindowArt.Button(card, "btnStore", "Store", new Vector2(0, -400), new Vector2(420, 100), Gold, Color4.White);
        return window;
    }

    // ---- the unlimited-props popup ----

    public static Node BuildInfinitelyProps()
    {
        var window = WindowArt.Window<UIInfinitelyProps>("UIInfinitelyProps", out var w);
        var root = WindowArt.Stretched(window, "root");
        var bg = w.imgBg = WindowArt.Stretched(root, "imgBg").AddComponent<Image>();
        bg.Color = new Color4(0, 0, 0, 1);
        bg.RaycastTarget = false;
        (string Name, string Id, float X)[] items =
        [
            ("objMagicItem", GameDefine.Props.MAGIC_ID, -280), ("objRegroupItem", GameDefine.Props.REGROUP_ID, 0), ("objHintItem", GameDefine.Props.HINT_ID, 280),
        ];
        foreach (var (name, id, x) in items)
        {
            var item = WindowArt.Child(root, name, new Vector2(x, 100), new Vector2(240, 240));
            // Ties each card to its window field by prop id. Hint is the default case, so a fourth
            // entry in the array would overwrite objHintItem unless it gets a case of its own.
            switch (id)
            {
                case GameDefine.Props.MAGIC_ID: w.objMagicItem = item; break;
                case GameDefine.Props.REGROUP_ID: w.objRegroupItem = item; break;
                default: w.objHintItem = item; break;
            }
            WindowArt.Skinned(item, WindowArt.Card, 60, WindowSkins.Card).RaycastTarget = false;
            WindowArt.IconChild(item, "imgIcon", IconName(id), Vector2.Zero, new Vector2(180, 180), IconColor(id));
            // Centred on the lower edge of the 240-high card, so the tag lies half on it and half
            // below.
            var tag = WindowArt.Child(item, "objInfinite", new Vector2(0, -120), new Vector2(120, 56));
            WindowArt.Panel(tag, Purple, 28).RaycastTarget = false;
            WindowArt.Text(tag, "txt", "∞", 44, Color4.White, Vector2.Zero, new Vector2(120, 56));
        }
        return window;
    }

    // ---- the tutorial overlay and its card ----

    public static Node BuildGuide()
    {
        var window = WindowArt.Window<UIGuide>("UIGuide", out var w);
        var root = WindowArt.Stretched(window, "root");
        // Sibling order matters in this window, as later children lie over earlier ones. The mask
        // comes first and keeps its raycast flag, so it dims and covers the screen below, while
        // whatever is placed under trHigh appears above it.
        var mask = w.imgMask = WindowArt.Stretched(root, "imgMask").AddComponent<Image>();
        mask.Color = new Color4(0, 0, 0, 0.7f);
        w.trHigh = WindowArt.Stretched(root, "trHigh");
        var sub = w.trSubRoot = WindowArt.Stretched(root, "trSubRoot");
        sub.SetActive(false);
        var tips = w.objTips = WindowArt.Child(root, "objTips", Vector2.Zero, new Vector2(10, 10));
        var box = w.rtTips = WindowArt.Child(tips, "rtTips", Vector2.Zero, new Vector2(550, 150));
        // With the pivot at the bottom middle, the box's position names its lower edge, and a
        // taller box grows upwards from there.
        box.Rect.Pivot = new Vector2(0.5f, 0);
        WindowArt.Skinned(box, WindowArt.Card, 36, WindowSkins.Card).RaycastTarget = false;
        var text = w.txtTips = WindowArt.Text(box, "txtTips", "", 38, WindowArt.Ink, Vector2.Zero, new Vector2(500, 130));
        // Stretching replaces the fixed size given above: the text now follows the box with
        // margins of 24 at the sides and 12 above and below. In a 550 by 150 box that leaves 502
        // by 126, and it adapts if the box is resized.
        text.Node.Rect.Stretch();
        text.Node.Rect.OffsetMin = new Vector2(24, 12);
        text.Node.Rect.OffsetMax = new Vector2(-24, -12);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        tips.SetActive(false);
        var finger = w.objFinger = WindowArt.Child(root, "objFinger", Vector2.Zero, new Vector2(90, 90));
        // With the pivot at the top middle, the finger hangs below the point it is placed at
        // instead of covering it.
        finger.Rect.Pivot = new Vector2(0.5f, 1);
        WindowArt.Panel(finger, new Color4(1, 1, 1, 0.92f), 45).RaycastTarget = false;
        WindowArt.Panel(WindowArt.Child(finger, "tip", Vector2.Zero, new Vector2(40, 40)), Gold, 20).RaycastTarget = false;
        w.fingerTap = AddTapFrames(finger);
        finger.SetActive(false);
        var skip = w.btnSkip = WindowArt.Button(root, "btnSkip", "Skip", Vector2.Zero, new Vector2(220, 90), WindowArt.Quiet, Color4.White);
        WindowArt.Anchor(skip, new Vector2(1, 1), new Vector2(-150, -200));
        skip.SetActive(false);
        // Added last, so while active it lies over everything else in the overlay, the skip button
        // included. The EmptyImage gives its Button a target graphic without a panel.
        var top = w.btnTop = WindowArt.Stretched(root, "btnTop");
        var hit = top.AddComponent<EmptyImage>();
        top.AddComponent<Button>().TargetGraphic = hit;
        top.SetActive(false);
        return window;
    }

    // Made once for every game in the process and never changed (each animation copies the list); games
    // asking at the same time get the same frames.
    private static IReadOnlyList<Sprite>? _tapFrames;

    /// <summary>The finger's tap: a ring round its tip that widens and fades, drawn as a flip-book of four frames.</summary>
    private static FrameAnimation AddTapFrames(Node finger)
    {
        const int size = 150;
        // Callers racing here may each run the factory, but only one array is published and every
        // caller receives that one. ToArray matters: without it the lazy query would rebuild the
        // textures at each enumeration.
        var tapFrames = LazyInitializer.EnsureInitialized(ref _tapFrames, () => Enumerable.Range(0, 4).Select(i =>
        {
            // The radii come to 30, 42, 54 and 66 pixels and the alphas to 1, 0.8, 0.6 and 0.4.
            // The widest ring ends at 66 + 6 = 72, inside the half size of 75, so the texture's
            // edge does not cut it.
            var radius = size * (0.2f + 0.08f * i);
            var alpha = 1f - 0.2f * i;
            var rgba = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre, hence the added 0.5, to the centre of the
                // texture.
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
                // Full strength within 4 pixels of the radius, then a linear fall to nothing at 6,
                // which softens both edges. At a distance of 5 the factor is (6 - 5) / 2 = 0.5,
                // stored as alpha 127 in the first frame.
                var a = Math.Clamp((6 - MathF.Abs(d - radius)) / 2f, 0, 1) * alpha;
                // Rows follow one another with four bytes per pixel. The colour is the same
                // everywhere, even where nothing shows; only alpha draws the ring.
                var o = (y * size + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)255, (byte)150, (byte)30, (byte)(a * 255));
            }
            return new Sprite(Texture.FromRgba("guide_tap_" + i, size, size, rgba), name: "guide_tap_" + i);
        }).ToArray());
        var ring = WindowArt.Child(finger, "imgTap", Vector2.Zero, new Vector2(size, size)).AddComponent<Image>();
        ring.RaycastTarget = false;
        var frames = finger.AddComponent<FrameAnimation>();
        frames.img = ring;
        frames.frames = new List<Sprite>(tapFrames);
        // At 6 frames a second the four frames take about 0.67 seconds.
        frames.frameRate = 6;
        return frames;
    }

    /// <summary>
    /// Unlike the other builders this makes a plain node, not a window. It stretches to fill
    /// whatever parent it is placed under.
    /// </summary>
    public static Node BuildUnlockNode()
    {
        var node = new Node("UnlockNode");
        node.Rect.Stretch();
        var card = WindowArt.Child(node, "card", new Vector2(0, 80), new Vector2(820, 820));
        WindowArt.Skinned(card, WindowArt.Card, 60, WindowSkins.Card).RaycastTarget = false;
        // The light, the burst and the icon share the centre (0, 120) and are added in that order,
        // so the icon lies on top of the glow.
        var light = WindowArt.Child(card, "objLight", new Vector2(0, 120), new Vector2(440, 440));
        var unlock = node.AddComponent<SubUnlockProps>();
        unlock.objLight = light;
        WindowArt.Panel(light, new Color4(1, 0.93f, 0.55f, 0.45f), 220).RaycastTarget = false;
        // Left active, unlike fxLimitedProps, so it is not held back separately from the node it
        // belongs to.
        var fx = unlock.fx = WindowArt.Child(card, "fx", new Vector2(0, 120), new Vector2(10, 10));
        WindowArt.Burst(fx, 40, Gold, Gold with { A = 0 }, new FloatRange(0.5f, 1f), new FloatRange(150, 360), new FloatRange(12, 24), duration: 1.2f);
        var icon = WindowArt.Child(card, "imgIcon", new Vector2(0, 120), new Vector2(300, 300));
        var image = unlock.imgIcon = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The first line's text is fixed, so the component keeps only its node. The second starts
        // empty and is kept as a label so its text can be set, wrapping within 720 units.
        var des1 = unlock.objDes1 = WindowArt.Child(card, "objDes1", new Vector2(0, -150), new Vector2(700, 90));
        WindowArt.Text(des1, "txt", "New item unlocked", 50, Purple, Vector2.Zero, new Vector2(700, 90));
        var des2 = unlock.i2Des2 = WindowArt.Text(card, "i2Des2", "", 40, WindowArt.Ink, new Vector2(0, -270), new Vector2(720, 120));
        des2.HorizontalOverflow = HorizontalOverflow.Wrap;
        return node;
    }
}
