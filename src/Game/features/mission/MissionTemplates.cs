/*
 * Builds the week-task popup and the mission reward screen as node trees in code. Register files
 * both builders under prefab paths. Each builder creates a window with its component and sets that
 * component's fields as the nodes are made, using the small helpers at the end for pictures,
 * amounts, bars, countdowns and position markers. Siblings made later draw over earlier ones, so
 * the order of creation is part of the layout. Parts that are stored in no field can be reached
 * only through the tree, so their names and nesting matter as well.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Play;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Features.Mission;

/// <summary>The code-built templates of the week-task popup, the mission reward screen and the reward bubbles.</summary>
public static class MissionTemplates
{
    /// <summary>
    /// The registry keys of the two windows; whoever opens a window has to ask for exactly the same
    /// path.
    /// </summary>
    public static readonly string WeekTaskPopupPath = Defines.PrefabRoot + "WeekTask/WeekTaskPopup.prefab";
    public static readonly string MissionRewardPath = Defines.PrefabRoot + "Game/UIMissionReward.prefab";

    /// <summary>How far above its window a reward bubble draws.</summary>
    public const int BubbleOrder = 30;

    /// <summary>
    /// Only passes the builder methods on, so nothing is built at this point. With replace set, an
    /// entry already registered under the path gives way to these.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(WeekTaskPopupPath, BuildWeekTaskPopup, replace: true);
        registry.Register(MissionRewardPath, BuildMissionReward, replace: true);
    }

    // ---- the week-task popup ----

    public static Node BuildWeekTaskPopup()
    {
        var window = WindowArt.Window<WeekTaskPopup>("WeekTaskPopup", out var w);
        // Covers the whole window and is made before the card, so it lies behind it; its panel is
        // the button's target, which makes a tap beside the card a press of btnCloseBg.
        var shade = WindowArt.Stretched(window, "btnCloseBg");
        (w.btnCloseBg = shade.AddComponent<Button>()).TargetGraphic = WindowArt.Panel(shade, WindowArt.Shade, 0);
        var root = WindowArt.Stretched(window, "root");
        // Positions inside the card count from its centre with y upwards. The card is 1500 high,
        // so its top edge is at 750, and the title at 680 with a height of 90 ends at 725.
        var card = WindowArt.Child(root, "card", new Vector2(0, 20), new Vector2(940, 1500));
        WindowArt.Panel(card, WindowArt.Card, 48);
        WindowArt.Text(card, "txtTitle", "Week tasks", 60, WindowArt.Ink, new Vector2(0, 680), new Vector2(700, 90));
        var close = WindowArt.Button(card, "btnClose", "X", new Vector2(410, 680), new Vector2(90, 90), WindowArt.Quiet, Color4.White, out var closeCaption);
        closeCaption.FontSize = 44;
        // One button serves both the window's CloseButton and the popup's own btnClose field.
        w.CloseButton = w.btnClose = close.GetComponent<Button>();

        // Intro
        var intro = w.pnlIntro = WindowArt.Stretched(card, "pnlIntro");
        var topic = w.imgTopic = Picture(intro, "imgTopic", new Vector2(0, 330), new Vector2(460, 460));
        topic.Color = Color4.White;
        var prize = WindowArt.Child(intro, "objPrize", new Vector2(300, 470), new Vector2(200, 90));
        // The badge is 90 high with a corner of 45, half its height, which gives it round ends. It
        // takes no touches.
        WindowArt.Panel(prize, Gold, 45).RaycastTarget = false;
        w.txtPrize = WindowArt.Text(prize, "txtPrize", "0", 44, WindowArt.Ink, Vector2.Zero, new Vector2(200, 90));
        var des = w.txtIntroDes = WindowArt.Text(intro, "txtIntroDes", "", 40, WindowArt.Ink, new Vector2(0, 20), new Vector2(820, 150));
        // Wrapping keeps a long description within its 820 width, where it would otherwise run
        // past the card.
        des.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        w.missionNode1 = MissionNodeView(intro, "missionNode1", new Vector2(0, -170));
        w.timeNodeIntro = Countdown(intro, "timeNodeIntro", new Vector2(0, -300));
        w.btnPlay = WindowArt.Button(intro, "btnPlay", "Play", new Vector2(0, -520), new Vector2(560, 140), Green, Color4.White).GetComponent<Button>();

        // List
        var list = w.pnlList = WindowArt.Stretched(card, "pnlList");
        w.timeNodeList = Countdown(list, "timeNodeList", new Vector2(-200, 580));
        w.btnIntro = WindowArt.Button(list, "btnIntro", "?", new Vector2(330, 580), new Vector2(90, 90), Purple, Color4.White).GetComponent<Button>();
        var scrollNode = WindowArt.Child(list, "loopListView", new Vector2(0, 40), new Vector2(860, 940));
        // Anchors (0, 0) to (1, 0) with the pivot at (0.5, 0) tie the content to the bottom edge
        // at full width, so a taller ladder grows upwards. It starts as high as the view, 940.
        var (scroll, content) = WindowArt.Scroller(scrollNode, true, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 940));
        // Clamped stops the list at its ends, with no stretch beyond them.
        scroll.Movement = ScrollMovement.Clamped;
        var ladder = w.loopListView = scrollNode.AddComponent<StageLadderList>();
        ladder.Scroll = scroll;
        // Both templates hang under the scroll node and not in its content. Their names come from
        // WeekTaskPopup's constants, so the popup and this builder agree on them.
        ladder.AddTemplate(BuildBlank(scrollNode));
        ladder.AddTemplate(BuildCell(scrollNode));
        w.missionNode2 = MissionNodeView(list, "missionNode2", new Vector2(0, -560));

        // Built last and hidden at once, so the bubble stays out of sight until something
        // activates it.
        var tips = BuildBubble<ItemTips>(card, "pnlTips", arrows: true);
        w.pnlTips = tips.GetComponent<ItemTips>();
        tips.SetActive(false);
        return window;
    }

    /// <summary>
    /// An empty spacer row, 60 high against the 170 of a stage row.
    /// </summary>
    private static Node BuildBlank(Node parent)
    {
        var node = WindowArt.Child(parent, WeekTaskPopup.BlankTemplate, Vector2.Zero, new Vector2(860, 60));
        return node;
    }

    /// <summary>
    /// One stage row: the level plate on the left, the reward button on the right. No part is
    /// stored in a field, so the code that fills a row depends on these names and this nesting.
    /// </summary>
    private static Node BuildCell(Node parent)
    {
        var node = WindowArt.Child(parent, WeekTaskPopup.CellTemplate, Vector2.Zero, new Vector2(860, 170));
        // Three plates lie on the same spot, for the first, a middle and the last row; they
        // overlap exactly, so only one is useful at a time.
        foreach (var name in new[] { "pnl_first", "pnl_mid", "pnl_last" })
        {
            var panel = WindowArt.Child(node, name, new Vector2(-250, 0), new Vector2(300, 130));
            var level = Picture(panel, "img_level", Vector2.Zero, new Vector2(300, 120));
            // Switches off what Picture sets, so the plate art fills the full 300 by 120 whatever
            // its own proportions.
            level.PreserveAspect = false;
        }
        WindowArt.Text(node, "txt_level", "1", 56, WindowArt.Ink, new Vector2(-250, 0), new Vector2(200, 80));
        // Made before img_bg, so it lies behind it. At 300 by 150 against 260 by 140 it leaves a
        // glowing rim of 20 at each side and 5 above and below.
        var effect = WindowArt.Child(node, "pnl_cur_effect", new Vector2(120, 0), new Vector2(300, 150));
        WindowArt.Panel(effect, new Color4(1f, 0.85f, 0.3f, 0.45f), 40).RaycastTarget = false;
        var bg = WindowArt.Child(node, "img_bg", new Vector2(120, 0), new Vector2(260, 140));
        // This panel is the one that takes the touch; the pictures on top come from Picture, which
        // lets touches through, so a tap on the reward still reaches the button.
        bg.AddComponent<Button>().TargetGraphic = WindowArt.Panel(bg, Lilac, 36);
        var reward = Picture(bg, "img_reward", new Vector2(-40, 0), new Vector2(110, 110));
        Amount(reward.Node, new Vector2(120, -20));
        // The tick covers the whole button at its centre, while the lock sits in the corner:
        // centred at (100, 40) and 60 wide, it ends exactly at the right edge, 130, and the top
        // edge, 70.
        var done = Picture(bg, "img_reward_complete", Vector2.Zero, new Vector2(110, 110));
        done.Sprite = MissionArt.Tick;
        var lockIcon = Picture(bg, "img_lock", new Vector2(100, 40), new Vector2(60, 60));
        lockIcon.Sprite = Menu.MenuTemplates.LockSprite;
        return node;
    }

    /// <summary>
    /// Builds a progress row and wires the MissionNode that Refresh later fills. The bar spans -360
    /// to 240 and the reward picture 285 to 395, which leaves a gap of 45 between them.
    /// </summary>
    private static MissionNode MissionNodeView(Node parent, string name, Vector2 position)
    {
        var node = WindowArt.Child(parent, name, position, new Vector2(820, 120));
        var view = node.AddComponent<MissionNode>();
        var slider = Bar(node, "sliderProgress", new Vector2(-60, 0), new Vector2(600, 44));
        view.sliderProgress = slider;
        // Made after the slider and centred on it, so the numbers are drawn over the bar.
        view.txtProgress = WindowArt.Text(node, "txtProgress", "0/0", 34, Color4.White, new Vector2(-60, 0), new Vector2(300, 44));
        view.imgReward = Picture(node, "imgReward", new Vector2(340, 0), new Vector2(110, 110));
        // Needs imgReward set by the line above, because the amount hangs under that picture and
        // moves with it.
        view.uiItemTxtReward = Amount(view.imgReward.Node, new Vector2(0, -50));
        return view;
    }

    // ---- the reward bubbles ----

    /// <summary>A bubble with the three reward panels, the chest-icon template and (for the popup's) two arrows.</summary>
    public static Node BuildBubble<T>(Node parent, string name, bool arrows) where T : RewardBubble, new()
    {
        var node = WindowArt.Child(parent, name, Vector2.Zero, new Vector2(520, 200));
        // The type argument decides which bubble class sits on the node; the fields set below
        // belong to the shared RewardBubble base.
        var bubble = node.AddComponent<T>();
        // Its own drawing layer above the window's, so the rows it is moved among never cover it.
        var layer = node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortOrder = BubbleOrder;
        node.AddComponent<CanvasComponent>();
        // The bubble takes the touch that lands on it, so that touch only closes it.
        WindowArt.Panel(node, Bubble, 30);
        // The double, toast and item panels all fill the bubble, and none is hidden here, so the
        // bubble class has to pick one.
        var dbl = bubble.pnl_double = WindowArt.Stretched(node, "pnl_double");
        // Translated once, when the template is built, so a later change of language does not
        // reach this text by itself. The 480 by 180 box leaves 20 at the sides and 10 above and
        // below in a bubble of 520 by 200.
        Wrap(WindowArt.Text(dbl, "txt", ILUtil.Translate("tasks_tips_double"), 32, WindowArt.Ink, Vector2.Zero, new Vector2(480, 180)));
        var toast = bubble.pnl_toast = WindowArt.Stretched(node, "pnl_toast");
        Wrap(WindowArt.Text(toast, "txt", ILUtil.Translate("tasks_tips_reward"), 32, WindowArt.Ink, Vector2.Zero, new Vector2(480, 180)));
        var item = bubble.pnl_item = WindowArt.Stretched(node, "pnl_item");
        bubble.pnl_contrainer = WindowArt.Stretched(item, "pnl_contrainer");
        // The pattern for the icons of a chest's contents. It hangs on the bubble itself and not
        // in pnl_contrainer, so emptying the container leaves it alone.
        var icon = Picture(node, "img_reward", Vector2.Zero, new Vector2(360, 360));
        bubble.img_reward = icon.Node;
        Amount(icon.Node, new Vector2(0, -240), 110);
        // Inactive, so the pattern itself is not seen.
        icon.Node.SetActive(false);
        // Without arrows both arrow fields stay unset here, so code shared by all bubbles must
        // allow for that.
        if (arrows)
        {
            var top = bubble.img_arrow_top = WindowArt.Child(node, "img_arrow_top", Vector2.Zero, new Vector2(40, 24));
            // Anchored to the middle of the top edge. The offset of 12 is half the arrow's height
            // of 24, so it stands on the edge; the bottom arrow mirrors this with -12.
            WindowArt.Anchor(top, new Vector2(0.5f, 1), new Vector2(0, 12));
            WindowArt.Panel(top, Bubble, 6).RaycastTarget = false;
            var bottom = bubble.img_arrow_bottom = WindowArt.Child(node, "img_arrow_bottom", Vector2.Zero, new Vector2(40, 24));
            WindowArt.Anchor(bottom, new Vector2(0.5f, 0), new Vector2(0, -12));
            WindowArt.Panel(bottom, Bubble, 6).RaycastTarget = false;
        }
        return node;
    }

    private static void Wrap(Label label) => label.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;

    // ---- the mission reward screen ----

    public static Node BuildMissionReward()
    {
        var window = WindowArt.Window<UIMissionReward>("UIMissionReward", out var w);
        var bgNode = WindowArt.Stretched(window, "imgBg");
        var bg = w.imgBg = bgNode.AddComponent<Image>();
        // A white sprite tinted opaque black gives a plain backdrop, and the colour alone is
        // enough to fade it.
        bg.Color = new Color4(0, 0, 0, 1);
        bg.Sprite = MissionArt.White;
        var root = WindowArt.Stretched(window, "root");

        // The mission entry: bar, text, countdown and the current reward, drawn on its own layer.
        var entry = w.objMissionEntry = WindowArt.Child(root, "objMissionEntry", new Vector2(-60, -520), new Vector2(760, 130));
        // Its own canvas allows the entry to be ordered apart from the rest of the window. Only
        // the override is switched on here; no sort order is given.
        entry.AddComponent<Canvas>().OverrideSorting = true;
        WindowArt.Panel(entry, Purple, 50).RaycastTarget = false;
        w.sldProgress = Bar(entry, "sldProgress", new Vector2(-60, 10), new Vector2(520, 44));
        w.txtProgress = WindowArt.Text(entry, "txtProgress", "0/0", 34, Color4.White, new Vector2(-60, 10), new Vector2(300, 44));
        w.timeNode = Countdown(entry, "timeNode", new Vector2(-60, -40));
        var reward = w.imgMissionReward = Picture(entry, "imgMissionReward", new Vector2(330, 0), new Vector2(120, 120));
        // A second canvas inside the entry, so the reward picture can be ordered separately from
        // the bar.
        reward.Node.AddComponent<Canvas>().OverrideSorting = true;
        w.UIItemTxtReward = Amount(reward.Node, new Vector2(0, -55), name: "UIItemTxtReward");
        // Markers are small empty nodes that only supply positions. transRewardPos hangs under the
        // entry, at the same (330, 0) as the reward picture, so it follows when the entry moves;
        // the other markers here are placed relative to root.
        w.transMissionMidPos = Marker(root, "transMissionMidPos", new Vector2(300, -100));
        w.transEndPos = Marker(root, "transEndPos", new Vector2(0, 150));
        w.transRewardPos = Marker(entry, "transRewardPos", new Vector2(330, 0));
        w.transChestEndPos = Marker(root, "transChestEndPos", new Vector2(0, 250));

        // The pieces and the double badge.
        var pieces = w.objPuzzleNode = WindowArt.Child(root, "objPuzzleNode", new Vector2(0, 250), new Vector2(300, 300));
        var jigsaw = Picture(pieces, "imgPuzzle", new Vector2(0, 30), new Vector2(220, 220));
        // Starts the load without waiting, so the window can be returned before the picture has
        // arrived; SetImage logs a failure and does not raise it.
        _ = MissionIcons.SetImage(jigsaw, "UI/ItemIcon/icon_jigsaw.png", "");
        w.txtPuzzleCount = WindowArt.Text(pieces, "txtPuzzleCount", "0", 80, Color4.White, new Vector2(0, -120), new Vector2(300, 100));
        // Kept beside objPuzzleNode and not inside it, so the badge can move on its own;
        // objDoubleMid below marks a position for it.
        var badge = w.objDouble = WindowArt.Child(root, "objDouble", new Vector2(250, 450), new Vector2(140, 90));
        WindowArt.Panel(badge, Gold, 45).RaycastTarget = false;
        WindowArt.Text(badge, "txt", "x2", 48, WindowArt.Ink, Vector2.Zero, new Vector2(140, 90));
        w.objDoubleMid = Marker(root, "objDoubleMid", new Vector2(300, 250));
        w.objPuzzleMid = Marker(root, "objPuzzleMid", new Vector2(-300, -150));
        w.objPuzzleEnd = Marker(root, "objPuzzleEnd", new Vector2(-200, -520));
        w.rewardEndPos = Marker(root, "rewardEndPos", new Vector2(0, -900));
        w.rewardActivityEndPos = Marker(root, "rewardActivityEndPos", new Vector2(0, 900));

        // The reward and chest panels come after the entry and the pieces and before the effects,
        // which sets what covers what. Both fill root and are left active here.
        BuildRewardPanel(root, w);
        BuildChestPanel(root, w);

        var fx = w.fxNormalShow = WindowArt.Child(root, "fxNormalShow", Vector2.Zero, new Vector2(200, 200));
        var burst = fx.AddComponent<ParticleEmitter>();
        burst.Sprite = MissionArt.Spark;
        // No steady emission, only one burst of 14 at time 0, so the effect is a single puff.
        burst.EmissionRate = 0;
        burst.Bursts.Add((0f, 14));
        // Switched off, so the effect stays still until the window activates it.
        fx.SetActive(false);
        var grand = w.fxGrand = WindowArt.Stretched(root, "fxGrand");
        var glow = grand.AddComponent<ParticleEmitter>();
        glow.Sprite = MissionArt.Spark;
        // Emits 30 a second with no burst, so it goes on for as long as the node is active.
        glow.EmissionRate = 30;
        grand.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds the panel that lists won rewards: a title, a masked vertical scroll view with one
    /// reward item, and two claim buttons.
    /// </summary>
    private static void BuildRewardPanel(Node root, UIMissionReward w)
    {
        var panel = w.objRewardPanel = WindowArt.Stretched(root, "objRewardPanel");
        w.i2RewardTitle = WindowArt.Text(panel, "i2RewardTitle", "Rewards", 72, Gold, new Vector2(0, 520), new Vector2(900, 120));
        var scrollNode = WindowArt.Child(panel, "srReward", new Vector2(0, 80), new Vector2(1000, 700));
        var viewport = WindowArt.Stretched(scrollNode, "Viewport");
        // Cuts off items that scroll out of the 1000 by 700 view.
        viewport.AddComponent<RectMask>();
        var content = w.csfContent = WindowArt.Stretched(viewport, "csfContent");
        // Added but disabled, so the content keeps the size of the viewport until the fitter is
        // enabled.
        content.AddComponent<ContentSizeFitter>().Enabled = false;
        var scroll = w.srReward = scrollNode.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        var item = w.objRewardItem = WindowArt.Child(content, "objRewardItem", Vector2.Zero, new Vector2(300, 300));
        // The glow comes first and FrontNode has its own canvas, so the picture and its amount can
        // be ordered above the glow.
        var glow = WindowArt.Stretched(item, "fx_reward_background");
        WindowArt.Panel(glow, new Color4(1f, 0.9f, 0.4f, 0.35f), 150).RaycastTarget = false;
        var front = WindowArt.Stretched(item, "FrontNode");
        front.AddComponent<Canvas>().OverrideSorting = true;
        front.AddComponent<CanvasComponent>();
        var slot = Picture(front, "obj_puzzle", Vector2.Zero, new Vector2(220, 220));
        // Font size 56 gives a text box 224 wide and about 73 high, by the rule in Amount.
        Amount(slot.Node, new Vector2(0, -140), 56, Color4.White);
        // The two claim buttons share one spot, so with both active the larger gold one covers the
        // other. The window holds each in its own field.
        w.btnClaim = WindowArt.Button(panel, "btnClaim", "Claim", new Vector2(0, -520), new Vector2(480, 140), Green, Color4.White).GetComponent<Button>();
        w.btnClaimNew = WindowArt.Button(panel, "btnClaimNew", "Claim", new Vector2(0, -520), new Vector2(520, 150), Gold, WindowArt.Ink).GetComponent<Button>();
    }

    /// <summary>
    /// Builds the chest scene from back to front: two glows, the hidden contents, the closed and
    /// open chest, then the buttons.
    /// </summary>
    private static void BuildChestPanel(Node root, UIMissionReward w)
    {
        var panel = w.objChestPanel = WindowArt.Stretched(root, "objChestPanel");
        w.objChestTitle = WindowArt.Text(panel, "objChestTitle", "Chest", 72, Gold, new Vector2(0, 600), new Vector2(900, 120)).Node;
        var light1 = w.objChestLightNode1 = WindowArt.Child(panel, "objChestLightNode1", new Vector2(0, 250), new Vector2(560, 560));
        // The corner is half the side, 280 of 560, which turns the square into a disc; the second
        // light does the same with 350 of 700.
        WindowArt.Panel(light1, new Color4(1f, 0.9f, 0.5f, 0.25f), 280).RaycastTarget = false;
        var light2 = w.objChestLightNode2 = WindowArt.Child(panel, "objChestLightNode2", new Vector2(0, 250), new Vector2(700, 700));
        WindowArt.Panel(light2, new Color4(1f, 0.95f, 0.6f, 0.4f), 350).RaycastTarget = false;
        // The contents wait inside the chest: their layouts draw before (under) the chest pictures.
        var holder = WindowArt.Child(panel, "chestLayouts", new Vector2(0, 250), new Vector2(900, 600));
        // The holder shares its centre with the chest pictures, so this marker at zero is the
        // point inside the chest from which the contents start.
        w.initPos = Marker(holder, "initPos", Vector2.Zero);
        // One layout for two rewards, at 180 to either side, and one for up to four. The four
        // stand 220 apart, which leaves 20 between slots of 200.
        w.transTwoChestNode = ChestLayout(holder, "transTwoChestNode", [new(-180, -330), new(180, -330)]);
        w.transOtherChestNode = ChestLayout(holder, "transOtherChestNode", [new(-330, -330), new(-110, -330), new(110, -330), new(330, -330)]);
        // The closed and open pictures share place and size, so swapping them looks like the lid
        // opening on the spot.
        w.objChestClose = Picture(panel, "objChestClose", new Vector2(0, 250), new Vector2(420, 420));
        w.objChestOpen = Picture(panel, "objChestOpen", new Vector2(0, 250), new Vector2(420, 420));
        // All four chest buttons sit at the same place, so showing more than one at a time hides
        // those made earlier.
        w.btnOpenChest = WindowArt.Button(panel, "btnOpenChest", "Open", new Vector2(0, -520), new Vector2(480, 140), Green, Color4.White).GetComponent<Button>();
        w.btnOpenChestNew = WindowArt.Button(panel, "btnOpenChestNew", "Open", new Vector2(0, -520), new Vector2(520, 150), Gold, WindowArt.Ink).GetComponent<Button>();
        w.btnClaimChest = WindowArt.Button(panel, "btnClaimChest", "Claim", new Vector2(0, -520), new Vector2(480, 140), Green, Color4.White).GetComponent<Button>();
        w.btnClaimChestNew = WindowArt.Button(panel, "btnClaimChestNew", "Claim", new Vector2(0, -520), new Vector2(520, 150), Gold, WindowArt.Ink)
            .GetComponent<Button>();
    }

    /// <summary>
    /// Builds one slot for each given place. The slots themselves start at zero, the centre of the
    /// chest, and the place is kept only in a marker next to the slot.
    /// </summary>
    private static Node ChestLayout(Node holder, string name, Vector2[] places)
    {
        var layout = WindowArt.Stretched(holder, name);
        for (var i = 0; i < places.Length; i++)
        {
            // Names count from 1 and pair up: item1 belongs with item1Pos. Changing one pattern
            // without the other would break that pairing.
            var slotName = "item" + (i + 1);
            var slot = WindowArt.Child(layout, slotName, Vector2.Zero, new Vector2(200, 200));
            slot.AddComponent<FloatAnimComp>();
            var picture = Picture(slot, "obj_puzzle", Vector2.Zero, new Vector2(180, 180));
            Amount(picture.Node, new Vector2(0, -115), 48, Color4.White);
            Marker(layout, slotName + "Pos", places[i]);
        }
        return layout;
    }

    // ---- pieces ----

    private static Node Marker(Node parent, string name, Vector2 position) => WindowArt.Child(parent, name, position, new Vector2(10, 10));

    /// <summary>
    /// A picture that keeps its proportions and lets touches through, so it never blocks a button
    /// beneath it. The sprite is set later by the caller or by a load.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Builds a reward amount with two texts on the same spot, the plain count and the one inside
    /// objInfi. The second row starts hidden, so the two do not overlap. A given ink colours both;
    /// without it they take different colours.
    /// </summary>
    private static UIItemTxtReward Amount(Node parent, Vector2 position, float fontSize = 34, Color4? ink = null, string name = "txtReward")
    {
        // The box grows with the font but has a floor: size 34 gives 200 by 50, size 48 gives 200
        // by about 62, and size 110 gives 440 by 143.
        var box = new Vector2(Math.Max(200, fontSize * 4), Math.Max(50, fontSize * 1.3f));
        var node = WindowArt.Child(parent, name, position, box);
        var widget = node.AddComponent<UIItemTxtReward>();
        widget.txtCount = WindowArt.Text(node, "txtCount", "", fontSize, ink ?? WindowArt.Ink, Vector2.Zero, box);
        var row = WindowArt.Child(node, "objInfi", Vector2.Zero, box);
        widget.txtInfiCount = WindowArt.Text(row, "txtInfiCount", "", fontSize, ink ?? Purple, Vector2.Zero, box);
        row.SetActive(false);
        return widget;
    }

    /// <summary>
    /// A bar for display only. Ends are round because the corner is half the height, so 22 for a
    /// height of 44.
    /// </summary>
    private static Slider Bar(Node parent, string name, Vector2 position, Vector2 size)
    {
        var slider = WindowArt.Child(parent, name, position, size);
        WindowArt.Panel(WindowArt.Stretched(slider, "Background"), Grey, size.Y / 2).RaycastTarget = false;
        var fillArea = WindowArt.Stretched(slider, "Fill Area");
        var fill = fillArea.AddChild("Fill");
        // The fill spans the full height but no width, as both anchors have x at 0, and the size
        // delta adds nothing. The slider widens it through FillRect as its value rises.
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Rect.SizeDelta = Vector2.Zero;
        WindowArt.Panel(fill, Green, size.Y / 2).RaycastTarget = false;
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        // Keeps the player from dragging the bar, which is moved by code alone.
        bar.Interactable = false;
        return bar;
    }

    /// <summary>
    /// Builds a label and the component that drives it; the zeros are only what shows until a first
    /// time is written through txtTime.
    /// </summary>
    private static MissionTimeNode Countdown(Node parent, string name, Vector2 position)
    {
        var node = WindowArt.Child(parent, name, position, new Vector2(300, 50));
        var label = WindowArt.Text(node, "txt_time", "00:00:00", 34, WindowArt.Ink, Vector2.Zero, new Vector2(300, 50));
        var countdown = node.AddComponent<MissionTimeNode>();
        countdown.txtTime = label;
        return countdown;
    }
}
