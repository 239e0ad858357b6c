/*
 * Builds the node trees of the main screen and the welcome popup in code, and registers the two
 * builders under prefab paths. BuildMainView creates the window with its UIMainView component and
 * passes that component from helper to helper; each adds nodes and stores them in its fields, so a
 * helper can use only what was built before it. BuildCarousel makes the scrolling list and its
 * three cell templates. Many badges, overlays and animation layers are built inactive, for later
 * code to switch on. The sprites and the noise texture are static, made on first use and shared by
 * the windows built afterwards.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Play;
using EmptyImage = PuzzleGame.Play.EmptyImage;
using static PuzzleGame.App.WindowColors;

namespace PuzzleGame.Menu;

/// <summary>The code-built templates of the main screen, its carousel cells and the welcome popup.</summary>
public static class MenuTemplates
{
    /// <summary>
    /// The two paths are the keys the builders are registered under, so whoever opens these windows
    /// has to ask for the same strings.
    /// </summary>
    public const string MainViewPath = Defines.PrefabRoot + "Main/UIMainView.prefab";
    public const string WelcomePath = Defines.PrefabRoot + "WelcomeBack/UIWelcomeBack.prefab";

    /// <summary>Level cells are this wide; the spacers' width rule counts on it.</summary>
    public const float CellWidth = 310;
    /// <summary>
    /// The carousel is 80 taller than this, 540 in all, and BuildDailyBanner repeats that sum to
    /// find the carousel's upper edge; change them together.
    /// </summary>
    public const float CellHeight = 460;
    /// <summary>
    /// Handed to the list as the gap between neighbours, so with full-width cells one step of the
    /// carousel is 310 + 10 = 320 units.
    /// </summary>
    public const float CellSpacing = 10;

    // Pictures every game in the process draws alike, made once and never changed: the first game to
    // ask makes each, and a game on another thread asking at the same time gets that same one.
    private static Sprite? _empty, _lock, _unlock;
    /// <summary>
    /// One texture serves the dissolve material of every cell, while the material objects
    /// themselves are separate.
    /// </summary>
    private static Texture? _noise;

    /// <summary>The black-and-white look of finished pictures still to be played, and of locked entries.</summary>
    public static MaterialParams PhotoMaterial { get; } = Photo.Material(Color4.White);

    /// <summary>The warm print of a story's finished picture in the welcome popup.</summary>
    public static MaterialParams StoryPhotoMaterial { get; } = Photo.Material(new Color4(1.1f, 0.95f, 0.75f, 1));

    /// <summary>
    /// A tiny opaque picture in one flat colour, used where a real picture is not loaded yet.
    /// EnsureInitialized may run the factory on two threads at once, but publishes a single result
    /// to both.
    /// </summary>
    public static Sprite EmptySprite => LazyInitializer.EnsureInitialized(ref _empty, () => new Sprite(Texture.FromRgba("menu_empty", 2, 2, Fill(2, 2, 0xe4, 0xde, 0xea)), name: "empty"));
    /// <summary>
    /// The shipped skin wins; the 64 by 64 padlock is drawn only when the skin lookup gives null.
    /// Whichever is found first is kept for the life of the process.
    /// </summary>
    public static Sprite LockSprite => LazyInitializer.EnsureInitialized(ref _lock, () => WindowSkins.Get(WindowSkins.Lock) ?? new Sprite(Texture.FromRgba("menu_lock", 64, 64, Padlock(64, open: false)), name: "lock"));
    /// <summary>
    /// Chosen like LockSprite, but the drawn fallback has its shackle raised and shifted to the
    /// right.
    /// </summary>
    public static Sprite UnlockSprite => LazyInitializer.EnsureInitialized(ref _unlock, () => WindowSkins.Get(WindowSkins.Unlock) ?? new Sprite(Texture.FromRgba("menu_unlock", 64, 64, Padlock(64, open: true)), name: "unlock"));
    private static Texture Noise => LazyInitializer.EnsureInitialized(ref _noise, () => NoiseTexture.Generate(128, 7, 16, 3, "menu_noise"));

    /// <summary>
    /// Registers the build methods and not finished nodes, so nothing is built here. With replace
    /// set, registering for the same registry again is meant to overwrite the earlier entry.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(MainViewPath, BuildMainView, replace: true);
        registry.Register(WelcomePath, BuildWelcome, replace: true);
    }

    // ---- the main screen ----

    public static Node BuildMainView()
    {
        // The component handed back in w is filled field by field below; a node that is created
        // but not stored there can later be reached just by walking the tree.
        var window = WindowArt.Window<UIMainView>("UIMainView", out var w);
        var root = WindowArt.Backdrop(window, Sky);
        // Most of the screen hangs under rtMain, while the animation layers and the touch mask
        // hang under root beside it, so they are not tied to what happens to rtMain.
        var main = w.rtMain = WindowArt.Stretched(root, "rtMain");

        // Top bar: coins (with the store), stars, settings.
        var coinBar = WindowArt.Anchored(main, "coinBar", new Vector2(0, 1), new Vector2(230, -90), new Vector2(340, 96));
        // The bar is decoration and must not take taps. The radius of 48 is half its height of 96,
        // which gives fully rounded ends.
        WindowArt.Skinned(coinBar, Cream, 48, WindowSkins.Card).RaycastTarget = false;
        var coinIcon = w.transCoin = WindowArt.Anchored(coinBar, "transCoin", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(92, 92));
        WindowArt.Icon(coinIcon, WindowSkins.Coin, Gold);
        // A 10 by 10 marker at the icon's centre; being the icon's child, it moves along with the
        // coin icon.
        w.endPos = WindowArt.Anchored(coinIcon, "endPos", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        w.txtCoin = WindowArt.Text(coinBar, "txtCoin", "0", 44, Ink, new Vector2(10, 0), new Vector2(180, 70));
        var store = WindowArt.IconButton(coinBar, "btnStore", WindowSkins.Plus, new Vector2(135, 0), new Vector2(80, 80), Green, "+");
        w.btnStore = store.GetComponent<Button>();
        // Re-anchored to the bar's centre, so the x of 135 counts from there and puts the button
        // at the right end of a bar that reaches 170 to each side.
        store.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var tips = w.txtCoinTips = WindowArt.Text(coinBar, "txtCoinTips", "", 40, Gold, new Vector2(0, -80), new Vector2(200, 60));
        // The coin tip hangs 80 below the bar's centre and stays hidden until other code shows it.
        tips.Node.SetActive(false);

        var starBar = WindowArt.Anchored(main, "starBar", new Vector2(0, 1), new Vector2(560, -90), new Vector2(240, 96));
        WindowArt.Skinned(starBar, Cream, 48, WindowSkins.Card).RaycastTarget = false;
        var star = WindowArt.Anchored(starBar, "imgStar", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(92, 92));
        WindowArt.Icon(star, WindowSkins.Star, Blue);
        w.txtStar = WindowArt.Text(starBar, "txtStar", "0", 44, Ink, new Vector2(30, 0), new Vector2(140, 70));

        var setting = WindowArt.IconButton(main, "btnSetting", WindowSkins.Gear, Vector2.Zero, new Vector2(110, 110), Purple, "Settings");
        w.btnSetting = setting.GetComponent<Button>();
        // Built at zero and then pinned to the top-right corner, 90 in from both edges, so it
        // follows the corner on any screen width. Its y matches that of the coin and star bars.
        WindowArt.Anchor(setting, new Vector2(1, 1), new Vector2(-90, -90));

        // The carousel.
        w.galleryLoopList = BuildCarousel(main);

        // The start button with its title and the double-puzzle badge.
        var start = WindowArt.Button(main, "btnStart", "Level 1", Vector2.Zero, new Vector2(620, 160), Green, Color4.White,
            out w.txtTitleProgress, "txt_title_progress");
        // The caption label was already stored in txtTitleProgress by the call above; "Level 1" is
        // only its starting text.
        w.btnStart = start.GetComponent<Button>();
        WindowArt.Anchor(start, new Vector2(0.5f, 0.5f), new Vector2(0, -330));
        var badge = w.objDouble = WindowArt.Anchored(start, "objDouble", new Vector2(1, 1), new Vector2(-20, -10), new Vector2(110, 70));
        WindowArt.Skinned(badge, Gold, 35, WindowSkins.Button).RaycastTarget = false;
        WindowArt.Text(badge, "txt", "x2", 36, Ink, Vector2.Zero, new Vector2(110, 70));
        // The badge sits on the button's top-right corner and starts hidden.
        badge.SetActive(false);

        BuildMissionBar(main, w);
        // Built under the name UIMainView.MissionTips, with the component fetched from the
        // finished node afterwards. It is then re-anchored near the mission bar and hidden.
        var missionTips = Features.Mission.MissionTemplates.BuildBubble<Features.Mission.UIItemMainTips>(main, UIMainView.MissionTips, arrows: false);
        w.missionTips = missionTips.GetComponent<Features.Mission.UIItemMainTips>();
        WindowArt.Anchor(missionTips, new Vector2(0.5f, 0.5f), new Vector2(270, -380));
        missionTips.SetActive(false);

        // Feature entries along the bottom.
        var row = WindowArt.Anchored(main, "entries", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(1040, 200));
        (string Name, string Caption, Color4 Color, string Icon)[] entries =
        [
            ("btnChallenge", "Daily", Blue, WindowSkins.Calendar), ("btnStory", "Stories", Purple, WindowSkins.Book),
            ("btnActivity", "Events", Gold, WindowSkins.Flag), ("btnHistory", "History", Green, WindowSkins.Album),
            ("btnCup", "Awards", Gold, WindowSkins.Trophy),
        ];
        // Five entries at a pitch of 208 give x = -416, -208, 0, 208 and 416, which fills the 1040
        // wide row. Each button is 190 wide, so 18 units stay free between neighbours; a sixth
        // entry needs a new pitch and start.
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, caption, color, iconName) = entries[i];
            // The two entries on a gold ground take dark captions, the others white.
            var b = WindowArt.Button(row, name, caption, new Vector2(-416 + i * 208, 0), new Vector2(190, 170), color, name == "btnActivity" || name == "btnCup" ? Ink : Color4.White,
                out var label);
            var button = b.GetComponent<Button>();
            switch (name)
            {
                case "btnChallenge": w.btnChallenge = button; break;
                case "btnStory": w.btnStory = button; break;
                case "btnActivity": w.btnActivity = button; break;
                case "btnHistory": w.btnHistory = button; break;
                // Whatever name is not listed lands here, so a new entry needs its own case or it
                // would overwrite btnCup.
                default: w.btnCup = button; break;
            }
            var txt = label.Node;
            label.FontSize = 34;
            // The caption sits under the entry's icon.
            txt.Rect.OffsetMax = new Vector2(0, -96);
            // The insets cut 96 from the top and 22 from the bottom of the 170 high button, which
            // leaves a caption strip 52 high. StoryEntryParts and ActivityEntryParts rebuild the
            // same strip by hand.
            txt.Rect.OffsetMin = new Vector2(0, 22);
            var entryIcon = WindowArt.IconChild(b, "icon", iconName, new Vector2(0, 28), new Vector2(96, 96), Color4.White);
            // The helpers rename and move the icon and caption made above, so they have to run
            // after both exist.
            if (name == "btnChallenge") DailyButtonParts(b, entryIcon, label, w);
            if (name == "btnStory") StoryEntryParts(b, entryIcon, label, w);
            if (name == "btnActivity") ActivityEntryParts(b, entryIcon, label, w);
        }
        BuildDailyBanner(main, w);
        BuildTaskAnimations(root, main, w);

        // The mask is the last child added to root, after the animation layers, and covers the
        // whole window. EmptyImage gives it an area without a picture; it starts inactive so that
        // it blocks nothing.
        var mask = w.pnlTouchMask = WindowArt.Stretched(root, "pnlTouchMask");
        mask.AddComponent<EmptyImage>();
        mask.SetActive(false);
        return window;
    }

    /// <summary>The week-task bar: title, progress bar with its count, the run's countdown, and the next reward with its amount.</summary>
    private static void BuildMissionBar(Node main, UIMainView w)
    {
        // Two levels on purpose: the outer node carries the AlphaGroup for the whole bar, and the
        // inner objMissionEntry can be switched on and off without touching that group.
        var entry = WindowArt.Anchored(main, "cgMissionNode", new Vector2(0.5f, 0.5f), new Vector2(0, -520), new Vector2(880, 130));
        w.cgMissionNode = entry.AddComponent<AlphaGroup>();
        var node = w.objMissionEntry = WindowArt.Stretched(entry, "objMissionEntry");
        var mission = WindowArt.Button(node, "btnMissionEnter", "Week tasks", new Vector2(-60, 0), new Vector2(640, 110), Purple, Color4.White, out var label);
        w.btnMissionEnter = mission.GetComponent<Button>();
        var title = label.Node;
        // The insets leave the caption 640 - 30 - 230 = 380 wide and 110 - 50 - 6 = 54 high, in
        // the upper left of the button, clear of the progress bar below it.
        title.Rect.OffsetMin = new Vector2(30, 50);
        title.Rect.OffsetMax = new Vector2(-230, -6);
        label.FontSize = 36;
        label.Alignment = Alignment.MiddleLeft;

        var slider = ProgressBar(mission, "sldMissionProgress", new Vector2(-40, -22), new Vector2(500, 34), new Color4(0.28f, 0.19f, 0.45f), Gold);
        w.sldMissionProgress = slider.GetComponent<Slider>();
        // The count is a child of the slider node, so it stays centred over the bar wherever the
        // bar is placed.
        w.txtMissionProgress = WindowArt.Text(slider, "txtMissionProgress", "0/0", 28, Color4.White, Vector2.Zero, new Vector2(300, 34));

        var time = WindowArt.Child(mission, "timeNode", new Vector2(170, 24), new Vector2(200, 44));
        var timeText = WindowArt.Text(time, "txt_time", "00:00", 28, Color4.White, Vector2.Zero, new Vector2(200, 44), Alignment.MiddleRight);
        (w.timeNode = time.AddComponent<UIItemTimeNode>()).txtTime = timeText;

        var reward = WindowArt.Child(node, "btnMissionReward", new Vector2(350, 0), new Vector2(130, 130));
        var gift = reward.AddComponent<Image>();
        // With no gift skin the flat placeholder is used, so the button keeps a target graphic
        // with a sprite.
        gift.Sprite = WindowSkins.Get(WindowSkins.Gift) ?? EmptySprite;
        gift.PreserveAspect = true;
        (w.btnMissionReward = reward.AddComponent<Button>()).TargetGraphic = gift;
        // The reward picture starts with the same gift as the button behind it. It ignores taps,
        // which leaves them to the button.
        var icon = w.imgMissionReward = WindowArt.Child(reward, "imgMissionReward", new Vector2(0, 8), new Vector2(90, 90)).AddComponent<Image>();
        icon.Sprite = WindowSkins.Get(WindowSkins.Gift) ?? EmptySprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Two texts share this spot: txtCount for a plain amount, and txtInfiCount inside
        // objTimed. The timed one starts hidden, so that they do not overlap.
        var amount = WindowArt.Child(reward, "uiItemTxtReward", new Vector2(0, -48), new Vector2(130, 40));
        var count = WindowArt.Text(amount, "txtCount", "", 30, Ink, Vector2.Zero, new Vector2(130, 40));
        var timed = WindowArt.Child(amount, "objTimed", Vector2.Zero, new Vector2(130, 40));
        var infinite = WindowArt.Text(timed, "txtInfiCount", "", 28, Ink, Vector2.Zero, new Vector2(130, 40));
        timed.SetActive(false);
        // Added after its two labels exist and wired by hand; the component receives the labels,
        // while objTimed is reachable as the parent of txtInfiCount.
        var rewardText = w.uiItemTxtReward = amount.AddComponent<UIItemTxtReward>();
        rewardText.txtCount = count;
        rewardText.txtInfiCount = infinite;
    }

    /// <summary>The story entry's picture, padlock, caption (shown once open) and new dot.</summary>
    private static void StoryEntryParts(Node button, Node icon, Label label, UIMainView w)
    {
        // The icon made by the entry loop is reused and renamed, not built again, so it keeps its
        // place at y = 28 and its size of 96.
        icon.Name = "imgStoryIcon";
        w.imgStoryIcon = icon.GetComponent<Image>();
        // The marker is the icon's child, so anything flying to it ends at the picture's centre
        // even if the icon moves.
        w.storyEndPos = WindowArt.Anchored(icon, "storyEndPos", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // Holds both padlock and caption, so hiding this node would hide the two together.
        var lockNode = WindowArt.Child(button, "lockNode", new Vector2(0, -50), new Vector2(70, 70));
        var padlock = w.imgStoryLock = WindowArt.Child(lockNode, "imgStoryLock", Vector2.Zero, new Vector2(70, 70)).AddComponent<Image>();
        padlock.Sprite = LockSprite;
        padlock.RaycastTarget = false;
        padlock.PreserveAspect = true;
        // The caption keeps its place under the picture once it moves under the padlock's node.
        var caption = w.objStoryTxt = label.Node;
        // Moving the label changes the frame its position is measured in. The node sits at y = -50
        // and the caption at 13 within it, so -50 + 13 = -37 from the button's centre, the middle
        // of the strip set by the entry loop.
        caption.SetParent(lockNode);
        caption.Name = "objStoryTxt";
        WindowArt.Anchor(caption, new Vector2(0.5f, 0.5f), new Vector2(0, 13));
        // The anchor is now a single point, so the size must be given outright: the button's full
        // 190 width and the strip's 52 height.
        caption.Rect.SizeDelta = new Vector2(190, 52);
        var dot = w.objRedPoint = WindowArt.Anchored(button, "objRedPoint", new Vector2(1, 1), new Vector2(-22, -22), new Vector2(36, 36));
        // A radius of 18 on a 36 by 36 node makes the dot round.
        WindowArt.Panel(dot, new Color4(0.90f, 0.22f, 0.22f), 18).RaycastTarget = false;
        dot.SetActive(false);
        // Attached to the button and not to the icon, so the whole entry wobbles. It does nothing
        // until Play(true) is called.
        w.storyAnimator = button.AddComponent<EntryAttention>();
    }

    /// <summary>
    /// The activity entry: its background and picture (where won stars land), the dimming of a locked running
    /// activity, the padlock over the caption (countdown or "Event") and, above the entry, the line with the
    /// activity's name or the preview of the coming one.
    /// </summary>
    private static void ActivityEntryParts(Node button, Node icon, Label label, UIMainView w)
    {
        var bg = WindowArt.Stretched(button, "imgActivityBG");
        // An 8 unit inset on all four sides leaves the button's own colour visible as a rim.
        bg.Rect.OffsetMin = new Vector2(8, 8);
        bg.Rect.OffsetMax = new Vector2(-8, -8);
        // The icon and caption already exist as children, so the background has to be moved to the
        // front of the child order to lie behind them.
        bg.SiblingIndex = 0;
        var bgImage = w.imgActivityBG = bg.AddComponent<Image>();
        bgImage.Sprite = WindowSkins.Get(WindowSkins.Card);
        bgImage.Mode = ImageMode.Sliced;
        bgImage.Color = Color4.FromBytes(0xfd, 0xe7, 0xa6);
        bgImage.RaycastTarget = false;

        icon.Name = "imgActivityIcon";
        w.imgActivityIcon = icon;
        // The component on the icon depends on whether the flag skin exists, while code that shows
        // activity pictures needs an Image. An icon that already has one is left as it is.
        if (icon.GetComponent<Image>() == null)
        {
            // Without the shipped flag the entry still needs an image to show activity pictures on.
            if (icon.GetComponent<WindowPanel>() is { } disc) icon.DestroyComponent(disc);
            var flag = icon.AddComponent<Image>();
            flag.Sprite = EmptySprite;
            flag.RaycastTarget = false;
            flag.PreserveAspect = true;
        }
        // Created once the icon is settled; as its child, the marker stays at the picture's
        // centre.
        w.activityEndPos = WindowArt.Anchored(icon, "activityEndPos", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        var mask = w.objActivityMask = WindowArt.Stretched(button, "objActivityMask");
        WindowArt.Panel(mask, new Color4(0.15f, 0.12f, 0.2f, 0.4f), 40).RaycastTarget = false;
        // The group lets the whole dimming layer be faded as one; the layer covers the full button
        // and starts hidden.
        mask.AddComponent<AlphaGroup>();
        mask.SetActive(false);

        var lockNode = WindowArt.Child(button, "lockNode", new Vector2(0, -50), new Vector2(70, 70));
        var padlock = w.imgActivityLock = WindowArt.Child(lockNode, "imgActivityLock", Vector2.Zero, new Vector2(70, 70)).AddComponent<Image>();
        padlock.Sprite = LockSprite;
        padlock.RaycastTarget = false;
        padlock.PreserveAspect = true;
        var txt = label.Node;
        // Unlike the story entry, the caption gets a holder node, because the countdown's small
        // arrow has to sit beside the text and be hidden with it. The offset of 13 inside a node
        // at -50 gives the same -37 as in the story entry.
        var caption = w.objActivityTxt = WindowArt.Child(lockNode, "objActivityTxt", new Vector2(0, 13), new Vector2(190, 52));
        txt.SetParent(caption);
        // Drops the insets the entry loop gave the label, which were meant for the whole button,
        // and fills the 190 by 52 holder instead.
        txt.Rect.Stretch();
        txt.Name = "txtActivityTime";
        (w.txtActivityTime = label).Text = WindowArt.Caption("Event");
        // Anchored to the holder's left edge and 6 beyond it, so it does not depend on the text's
        // length. It starts hidden, for captions that are not a countdown.
        var timeNode = w.objTimeNode = WindowArt.Anchored(caption, "objTimeNode", new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(34, 34));
        var arrow = w.trTimeArrow = WindowArt.Anchored(timeNode, "trTimeArrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        WindowArt.Icon(arrow, WindowSkins.Back, Color4.White);
        timeNode.SetActive(false);

        var dot = w.objActivityRedPoint = WindowArt.Anchored(button, "objActivityRedPoint", new Vector2(1, 1), new Vector2(-22, -22), new Vector2(36, 36));
        WindowArt.Panel(dot, new Color4(0.90f, 0.22f, 0.22f), 18).RaycastTarget = false;
        dot.SetActive(false);

        // The play button above the entry: the running activity's name, or the feature's title with the preview or a plain line.
        var info = WindowArt.Anchored(button, "btnActivityStart", new Vector2(0.5f, 1), new Vector2(0, 56), new Vector2(250, 92));
        var infoBg = w.imgActivityBtn = WindowArt.Stretched(info, "imgActivityBtn").AddComponent<Image>();
        infoBg.Sprite = WindowSkins.Get(WindowSkins.Bar);
        infoBg.Mode = ImageMode.Sliced;
        infoBg.Color = Cream;
        (w.btnActivityStart = info.AddComponent<Button>()).TargetGraphic = infoBg;
        // Each of the two lines has two alternatives in one place: title or activity name at y =
        // 20, plain line or preview at y = -20. The name and the preview start hidden; showing one
        // means hiding its partner.
        w.objActivityTitle = WindowArt.Text(info, "objActivityTitle", "Events", 30, Ink, new Vector2(0, 20), new Vector2(240, 40)).Node;
        w.txtActivityName = WindowArt.Text(info, "txtActivityName", "", 30, Ink, new Vector2(0, 20), new Vector2(240, 40));
        w.txtActivityName.Node.SetActive(false);
        w.objActivityDes = WindowArt.Text(info, "objActivityDes", "Coming soon", 26, Purple, new Vector2(0, -20), new Vector2(240, 36)).Node;
        w.txtActivityPreview = WindowArt.Text(info, "txtActivityPreview", "", 26, Purple, new Vector2(0, -20), new Vector2(240, 36));
        w.txtActivityPreview.Node.SetActive(false);
    }

    private static void DailyButtonParts(Node button, Node icon, Label label, UIMainView w)
    {
        // The wiggle scales the button and its inner node together.
        var inner = w.dailyButtonInner = WindowArt.Stretched(button, "Node");
        // The icon moves into the inner node, and the day number and completion star are built as
        // its children, so all three scale with it.
        icon.SetParent(inner);
        w.txtDailyDay = WindowArt.Text(icon, "txtDailyDay", "1", 40, Ink, new Vector2(0, -10), new Vector2(90, 60));
        var done = w.objDailyComplete = WindowArt.IconChild(icon, "objDailyComplete", WindowSkins.Star, new Vector2(30, -30), new Vector2(50, 50), Gold);
        done.SetActive(false);
        var txt = label.Node;
        // The inner node covers the same rectangle as the button, so the caption's insets mean the
        // same under either parent.
        txt.SetParent(inner);
        txt.Name = "txtDays";
        w.txtDays = label;
    }

    /// <summary>The tall-screen banner and the markers of the band it fills between the top bar and the carousel.</summary>
    private static void BuildDailyBanner(Node main, UIMainView w)
    {
        // The top bars are centred 90 below the edge and reach 48 further, to 138; this marker at
        // 150 leaves 12 units of air.
        w.objDailyLocationTop = WindowArt.Anchored(main, "objDailyLocationTop", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(10, 10));
        // Works out to 140 + 540 / 2 = 410 above the middle, the upper edge of the carousel. The
        // 140 and the 80 repeat values in BuildCarousel and must follow them.
        var bottom = w.objDailyLocationBottom = WindowArt.Anchored(main, "objDailyLocationBottom", new Vector2(0.5f, 0.5f), new Vector2(0, 140 + (CellHeight + 80) / 2), new Vector2(10, 10));
        bottom.Rect.LocalZ = 0;
        // The group the tall layout centres in the free band; the banner is its child.
        var layout = w.objLayoutVer = WindowArt.Anchored(main, "objLayoutVer", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 200));
        var dailyNode = w.objDailyNode = WindowArt.Stretched(layout, "objDailyNode");
        // The button is made with an empty caption because the banner carries its own title and
        // time texts beside the calendar icon.
        var daily = w.dailyBanner = WindowArt.Button(dailyNode, "Daily", "", Vector2.Zero, new Vector2(900, 180), Blue, Color4.White);
        // Kept at the centre of its node with a fixed size, so the banner does not stretch with
        // the group around it.
        daily.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var iconNode = WindowArt.IconChild(daily, "icon_node", WindowSkins.Calendar, new Vector2(-330, 0), new Vector2(140, 140), Color4.White);
        w.dailyBannerDay = WindowArt.Text(iconNode, "txt_day", "1", 48, Ink, new Vector2(0, -14), new Vector2(120, 70));
        w.dailyBannerDone = WindowArt.IconChild(iconNode, "obj_com", WindowSkins.Star, new Vector2(40, -40), new Vector2(70, 70), Gold);
        w.dailyBannerDone.SetActive(false);
        WindowArt.Text(daily, "txt_title", "Daily", 50, Color4.White, new Vector2(80, 36), new Vector2(560, 70));
        w.dailyBannerTime = WindowArt.Text(daily, "txt_dailyTime", "", 40, Color4.White, new Vector2(80, -36), new Vector2(560, 60));
        // Hides the banner but leaves both markers and the layout group active, so the free band
        // can still be measured.
        dailyNode.SetActive(false);
    }

    /// <summary>The reward animations' nodes: the flying picture, the coins and stars (child 0 the template), the new-levels banner.</summary>
    private static void BuildTaskAnimations(Node root, Node main, UIMainView w)
    {
        // Placed at the carousel's centre height of 140, where the middle cell is shown.
        w.mainLineCell = WindowArt.Anchored(main, "mainLineCell", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(10, 10));
        w.objMainCenterPos2 = WindowArt.Anchored(main, "objMainCenterPos2", new Vector2(0.5f, 0.5f), new Vector2(300, -200), new Vector2(10, 10));

        // The flying picture's layer is one switch: its dimming, marker and card are built active
        // where they need no picture, and hidden together by turning this node off.
        var anim = w.objMainAnimNode = WindowArt.Stretched(root, "objMainAnimNode");
        var mid = w.csMid = WindowArt.Stretched(anim, "csMid");
        WindowArt.Panel(mid, new Color4(0, 0, 0, 0.45f), 0).RaycastTarget = false;
        w.objMainCenterPos = WindowArt.Anchored(anim, "objMainCenterPos", new Vector2(0.5f, 0.5f), new Vector2(320, 0), new Vector2(10, 10));
        // The frame is 560 by 746 around a 520 by 700 picture, a border of 20 at the sides and 23
        // above and below. It too is centred at 140, over the carousel.
        var fx = w.objMainFxNode = WindowArt.Anchored(anim, "objMainFxNode", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(560, 746));
        var iconNode = w.objMainIconNode = WindowArt.Stretched(fx, "objMainIconNode");
        WindowArt.Skinned(iconNode, Cream, 30, WindowSkins.Card).RaycastTarget = false;
        // The placeholder and the real picture have the same place and size. The placeholder is on
        // at first, and the real one stays off while it has no sprite.
        var empty = Picture(iconNode, "objMainEmpty", Vector2.Zero, new Vector2(520, 700));
        empty.Sprite = EmptySprite;
        w.objMainEmpty = empty.Node;
        w.imgMainAnimIcon = Picture(iconNode, "imgMainAnimIcon", Vector2.Zero, new Vector2(520, 700));
        w.imgMainAnimIcon.Node.SetActive(false);
        anim.SetActive(false);

        // Has the same anchor and offset as the entry row, so it marks the middle of that row at
        // the bottom of the screen.
        var glow = w.transMainAnimNode = WindowArt.Anchored(root, "transMainAnimNode", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(10, 10));
        glow.SetActive(false);
        var sparkle = w.fxMainIcon2 = WindowArt.IconChild(root, "fxMainIcon2", WindowSkins.Star, Vector2.Zero, new Vector2(80, 80), Gold);
        sparkle.SetActive(false);

        var coins = w.objCoinAnimNode = WindowArt.Stretched(root, "objCoinAnimNode");
        var coinNode = w.animNode = WindowArt.Stretched(coins, "animNode");
        // The template has to remain the first child of animNode, and it is inactive itself, so
        // copies made from it need switching on.
        var coin = WindowArt.Anchored(coinNode, "coin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        WindowArt.Icon(coin, WindowSkins.Coin, Gold);
        coin.SetActive(false);
        coins.SetActive(false);

        var stars = w.objStarAnimNode = WindowArt.Stretched(root, "objStarAnimNode");
        w.objStarCenterPos = WindowArt.Anchored(stars, "objStarCenterPos", new Vector2(0.5f, 0.5f), new Vector2(-320, -200), new Vector2(10, 10));
        var starNode = w.transStarNode = WindowArt.Stretched(stars, "transStarNode");
        // The star template is nested: an empty FX node for effects, and an IconNode with halo and
        // star, so that the picture can be moved or scaled apart from the effects node.
        var star = WindowArt.Anchored(starNode, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        WindowArt.Anchored(star, "FX", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var starIcon = WindowArt.Anchored(star, "IconNode", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var halo = WindowArt.Stretched(starIcon, "img_bg");
        WindowArt.Panel(halo, new Color4(1, 0.95f, 0.6f, 0.8f), 60).RaycastTarget = false;
        WindowArt.IconChild(starIcon, "icon", WindowSkins.Star, Vector2.Zero, new Vector2(110, 110), Gold);
        // Both the template and its layer are off: turning on the layer alone shows no stray star.
        star.SetActive(false);
        stars.SetActive(false);

        // A new story's picture flying into the story entry.
        var storyAnim = w.objStoryAnimNode = WindowArt.Stretched(root, "objStoryAnimNode");
        w.objStoryCenterPos = WindowArt.Anchored(storyAnim, "objStoryCenterPos", new Vector2(0.5f, 0.5f), new Vector2(-300, -300), new Vector2(10, 10));
        // A 480 square card around a 440 square picture leaves a border of 20 all round; like the
        // main-line card it starts over the carousel's centre.
        var storyIcon = w.objStoryIconNode = WindowArt.Anchored(storyAnim, "objStoryIconNode", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(480, 480));
        WindowArt.Skinned(storyIcon, Cream, 30, WindowSkins.Card).RaycastTarget = false;
        var storyEmpty = Picture(storyIcon, "objStoryEmpty", Vector2.Zero, new Vector2(440, 440));
        storyEmpty.Sprite = EmptySprite;
        w.objStoryEmpty = storyEmpty.Node;
        w.imgStoryAnimIcon = Picture(storyIcon, "imgStoryAnimIcon", Vector2.Zero, new Vector2(440, 440));
        w.imgStoryAnimIcon.Node.SetActive(false);
        storyAnim.SetActive(false);

        BuildUnlockShow(root, w);

        var update = w.objUpdateNode = WindowArt.Stretched(root, "objUpdateNode");
        var bg = w.img_UpdateBg = WindowArt.Stretched(update, "img_UpdateBg");
        WindowArt.Panel(bg, new Color4(0, 0, 0, 0.6f), 0);
        // Unlike the other dimming panels of this method, this one keeps taking taps, so the
        // screen behind is covered while the notice is up.
        bg.AddComponent<EmptyImage>();
        // The card, icon, text and button are siblings rather than nested, so each must be moved
        // on its own if the card is moved.
        var point = w.img_UpdatePoint = WindowArt.Anchored(update, "img_UpdatePoint", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(760, 420));
        WindowArt.Skinned(point, Cream, 48, WindowSkins.Card).RaycastTarget = false;
        var updateIcon = w.img_UpdateIcon = WindowArt.Anchored(update, "img_UpdateIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(150, 150));
        WindowArt.Icon(updateIcon, WindowSkins.Album, Green);
        (w.txt_UpdateTips = WindowArt.Text(update, "txt_UpdateTips", "", 44, Ink, new Vector2(0, 40), new Vector2(700, 120))).HorizontalOverflow =
            Engine.Text.HorizontalOverflow.Wrap;
        w.btnUpdateClose = WindowArt.Button(update, "btnUpdateClose", "OK", new Vector2(0, -200), new Vector2(360, 120), Green, Color4.White);
        update.SetActive(false);
    }

    /// <summary>The feature-unlock show: a dimmed screen, the feature's icon with its light and sparkle, "New feature!" and the feature's name.</summary>
    private static void BuildUnlockShow(Node root, UIMainView w)
    {
        // Everything of the show hangs under this node, which is switched off at the end.
        var func = w.objFuncNode = WindowArt.Stretched(root, "objFuncNode");
        var dim = w.imgFuncMask = WindowArt.Stretched(func, "imgFuncMask").AddComponent<Image>();
        // The colour is plain black and the strength is set through Alpha, so 0.9 is the resting
        // value to return to after a fade.
        dim.Color = new Color4(0, 0, 0, 1);
        dim.Alpha = 0.9f;
        var mid = w.csFuncMid = WindowArt.Stretched(func, "csFuncMid");
        // Light, sparkle and icon are all placed from UIMainView.FuncIconStart, so moving that one
        // point moves the three together. A radius of 310 on a 620 square makes the light a disc.
        var light = w.objLight = WindowArt.Anchored(mid, "objLight", new Vector2(0.5f, 0.5f), UIMainView.FuncIconStart, new Vector2(620, 620));
        WindowArt.Panel(light, new Color4(1, 0.93f, 0.6f, 0.35f), 310).RaycastTarget = false;
        var sparkle = w.fx = WindowArt.Anchored(mid, "fx", new Vector2(0.5f, 0.5f), UIMainView.FuncIconStart + new Vector2(190, 170), new Vector2(90, 90));
        WindowArt.Icon(sparkle, WindowSkins.Star, Gold);
        var icon = w.imgFuncIcon = Picture(mid, "imgFuncIcon", UIMainView.FuncIconStart, new Vector2(260, 260));
        // A starting picture only; the book matches the starting name "Stories" below, and the
        // placeholder covers a missing skin.
        icon.Sprite = WindowSkins.Get(WindowSkins.Book) ?? EmptySprite;
        // Fixes the icon to the centre point, so its position is an offset from the middle of the
        // screen like that of the light.
        icon.Node.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        w.objDes1 = WindowArt.Text(mid, "objDes1", "Feature unlocked!", 64, Gold, new Vector2(0, -80), new Vector2(900, 100)).Node;
        w.i2Des2 = WindowArt.Text(mid, "i2Des2", "Stories", 56, Color4.White, new Vector2(0, -190), new Vector2(900, 90));
        func.SetActive(false);
    }

    /// <summary>
    /// The order matters: the scroller is made first, then the list that drives it, then the
    /// component that scales the cells, and last the templates the list copies its cells from.
    /// </summary>
    private static GalleryLoopList BuildCarousel(Node parent)
    {
        var gallery = parent.AddChild("galleryLoopList");
        // Stretched from the left to the right edge at mid height, so the zero width in SizeDelta
        // means exactly as wide as the parent, and only the height is fixed.
        gallery.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        gallery.Rect.SizeDelta = new Vector2(0, CellHeight + 80);
        gallery.Rect.AnchoredPosition = new Vector2(0, 140);
        var (scroll, content) = WindowArt.HorizontalScroller(gallery, new Vector2(0, CellHeight + 80));
        scroll.DecelerationRate = 0.05f;
        var list = gallery.AddComponent<SnapScrollList>();
        list.Scroll = scroll;
        list.ItemSpacing = CellSpacing;
        list.DefaultItemWidth = CellWidth;
        var loop = gallery.AddComponent<GalleryLoopList>();
        // Set here, so GalleryLoopList.Init has no need to look the list up on its node.
        loop.loopListView = list;

        // The three templates carry the names UIMainView.SpacerTemplate, LevelTemplate and
        // LastTemplate, which are what tells them apart once they are in the list.
        list.AddTemplate(BuildSpacer(gallery));
        list.AddTemplate(BuildLevelCell(gallery));
        list.AddTemplate(BuildLastCell(gallery));
        return loop;
    }

    /// <summary>A carousel cell of the given width, and its "root", handed back.</summary>
    private static Node Item(Node parent, string name, float width, out Node root)
    {
        var node = parent.AddChild(name);
        // Anchors and pivot both lie at the left edge, so an item's x is the place of its left
        // side and a changed width grows to the right.
        node.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        node.Rect.Pivot = new Vector2(0, 0.5f);
        node.Rect.SizeDelta = new Vector2(width, CellHeight);
        node.AddComponent<Recorder>();
        root = WindowArt.Stretched(node, "root");
        // GalleryLoopList scales the cell's root and not the item: full size at the centre, 0.83
        // at a distance of 540. With a middle pivot the picture shrinks in place while the item
        // keeps its width in the list.
        root.Rect.Pivot = new Vector2(0.5f, 0.5f);
        return node;
    }

    /// <summary>
    /// Gives an item the parts common to all cell kinds. The three sprites are shared by all cells.
    /// </summary>
    private static UIItemCell Cell(Node item)
    {
        var cell = item.AddComponent<UIItemCell>();
        cell.lockSprite = LockSprite;
        cell.unlockSprite = UnlockSprite;
        cell.emptySprite = EmptySprite;
        // A new material object per call over the shared noise, so settings made on one are not
        // written to the object of another.
        cell.mat = new MaterialParams(Dissolve.ShaderName, Noise, 1, Dissolve.DefaultEdgeColor, 0.05f);
        return cell;
    }

    public static Node BuildSpacer(Node parent)
    {
        // The width of 100 is a starting value. The root has no picture, so the item shows nothing
        // and just takes up room at the ends.
        var node = Item(parent, UIMainView.SpacerTemplate, 100, out _);
        // A spacer gets the cell component as well, so code that walks the shown cells can treat
        // it like the rest.
        Cell(node);
        return node;
    }

    public static Node BuildLevelCell(Node parent)
    {
        var node = Item(parent, UIMainView.LevelTemplate, CellWidth, out var root);
        WindowArt.Skinned(root, Cream, 30, WindowSkins.Card).RaycastTarget = false;
        // Four layers share the 280 by 373 area centred 30 above the middle: the plain picture,
        // the two-part thumbnail, the completed picture and, smaller, the lock.
        var icon = Picture(root, "imgIcon", new Vector2(0, 30), new Vector2(280, 373));
        var two = WindowArt.Anchored(root, "thumbnailGoNode", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(280, 373));
        // The halves are 140 wide and centred at -70 and 70, so they meet at the middle and
        // together cover the same 280 as the plain picture.
        var bad = WindowArt.Anchored(two, "bad_node", new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(140, 373));
        Picture(bad, "img_thumbnail_bad", Vector2.Zero, new Vector2(140, 373));
        var finish = WindowArt.Anchored(two, "finish_node", new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(140, 373));
        Picture(finish, "img_thumbnail_finish", Vector2.Zero, new Vector2(140, 373));
        // The thumbnail and the completed picture start hidden, which leaves the placeholder
        // picture and the lock as the look of an unfilled cell.
        two.SetActive(false);
        Picture(root, "imgComplete", new Vector2(0, 30), new Vector2(280, 373)).Node.SetActive(false);
        var lockImage = Picture(root, "imgLock", new Vector2(0, 30), new Vector2(120, 120));
        lockImage.Sprite = LockSprite;
        WindowArt.Text(root, "txtLevel", "1", 48, Purple, new Vector2(0, -195), new Vector2(280, 60));
        // The pictures ignore taps, so one invisible area over the whole cell takes them. It is
        // added after the pictures and the number.
        var click = WindowArt.Stretched(root, "btnClick");
        var hit = click.AddComponent<EmptyImage>();
        click.AddComponent<Button>().TargetGraphic = hit;
        icon.Sprite = EmptySprite;
        Cell(node);
        return node;
    }

    public static Node BuildLastCell(Node parent)
    {
        var node = Item(parent, UIMainView.LastTemplate, CellWidth, out var root);
        WindowArt.Skinned(root, Color4.FromBytes(0xe8, 0xdf, 0xf3), 30, WindowSkins.Card).RaycastTarget = false;
        WindowArt.Text(root, "txtLevel", "0", 96, Purple, new Vector2(0, 60), new Vector2(280, 120));
        WindowArt.Text(root, "txtMore", "more pictures", 38, Ink, new Vector2(0, -40), new Vector2(280, 60));
        // A full-size cover with its own text and button over the count. It starts hidden, so the
        // cell first reads as a number of further pictures.
        var empty = WindowArt.Stretched(root, "objEmpty");
        WindowArt.Panel(empty, Grey, 30);
        // The panel just added serves as the button's graphic, so the whole cover takes the tap.
        empty.AddComponent<Button>().TargetGraphic = empty.GetComponent<WindowPanel>();
        WindowArt.Text(empty, "txt", "Coming soon", 40, Color4.White, Vector2.Zero, new Vector2(280, 80));
        empty.SetActive(false);
        Cell(node);
        return node;
    }

    // ---- the welcome popup ----

    public static Node BuildWelcome()
    {
        // As in BuildMainView, w collects the nodes as they are made; every optional row below is
        // built and then hidden, so the popup opens with title, picture and play button.
        var window = WindowArt.Window<UIWelcomeCustom>("UIWelcomeBack", out var w);
        var shade = WindowArt.Stretched(window, "btnCloseBg");
        var shadePanel = WindowArt.Panel(shade, WindowArt.Shade, 0);
        (w.btnCloseBg = shade.AddComponent<Button>()).TargetGraphic = shadePanel;
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", new Vector2(0, 40), new Vector2(920, 1380));
        // Its RaycastTarget is not switched off as it is for decorative panels, which matters
        // because a close button fills the screen behind the card.
        WindowArt.Skinned(card, WindowArt.Card, 48, WindowSkins.Card);

        w.txtTitle = WindowArt.Text(card, "txtTitle", UIWelcomeCustom.WelcomeTitle, 60, WindowArt.Ink, new Vector2(0, 610), new Vector2(700, 90));
        // One button stored in two fields: CloseButton and btnClose are the same object, so a
        // listener added through either one is on both.
        w.CloseButton = w.btnClose = WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(400, 630), new Vector2(110, 110), WindowArt.Quiet, "X")
            .GetComponent<Button>();

        var icon = w.imgIcon = Picture(card, "imgIcon", new Vector2(0, 230), new Vector2(560, 560));
        icon.Sprite = EmptySprite;
        // Lies exactly over imgIcon and starts hidden; the two are alternatives for one picture
        // frame.
        var special = w.imgSpecialIcon = Picture(card, "imgSpecialIcon", new Vector2(0, 230), new Vector2(560, 560));
        special.Sprite = EmptySprite;
        special.Node.SetActive(false);

        // The description and the progress row share the centre y = -120, so only one of them can
        // be shown without overlap. Both start hidden.
        var des = w.objDesNode = WindowArt.Child(card, "objDesNode", new Vector2(0, -120), new Vector2(800, 110));
        var desText = w.i2Des = WindowArt.Text(des, "i2Des", "", 38, WindowArt.Ink, Vector2.Zero, new Vector2(800, 110));
        desText.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        des.SetActive(false);

        var progress = w.objProgressNode = WindowArt.Child(card, "objProgressNode", new Vector2(0, -120), new Vector2(760, 100));
        // The bar's centre is moved 60 to the left to make room for the count: it ends at -60 +
        // 280 = 220, where the 160 wide text around 300 begins.
        w.sldPro = ProgressBar(progress, "sldPro", new Vector2(-60, 0), new Vector2(560, 36), Grey, Green).GetComponent<Slider>();
        w.txtPro = WindowArt.Text(progress, "txtPro", "0/0", 40, WindowArt.Ink, new Vector2(300, 0), new Vector2(160, 60));
        progress.SetActive(false);

        var buff = w.objBuffNode = WindowArt.Child(card, "objBuffNode", new Vector2(0, -220), new Vector2(760, 80));
        WindowArt.Skinned(buff, Color4.FromBytes(0xfd, 0xef, 0xc8), 40, WindowSkins.Bar).RaycastTarget = false;
        WindowArt.Text(buff, "txtBuff", "Double puzzles", 36, WindowArt.Ink, new Vector2(-150, 0), new Vector2(400, 60));
        w.doubleBuffTimeNode = Countdown(buff, "doubleBuffTimeNode", new Vector2(220, 0));
        buff.SetActive(false);

        var props = w.objPropsNode = WindowArt.Child(card, "objPropsNode", new Vector2(0, -320), new Vector2(760, 100));
        w.objBg1 = WindowArt.Stretched(props, "objBg1");
        WindowArt.Panel(w.objBg1, Color4.FromBytes(0xe9, 0xf4, 0xe4), 40).RaycastTarget = false;
        w.objBg2 = WindowArt.Stretched(props, "objBg2");
        WindowArt.Panel(w.objBg2, Color4.FromBytes(0xe4, 0xec, 0xf8), 40).RaycastTarget = false;
        (string Name, string Caption, float X, string Icon)[] entries =
            [("objHint", "Hint", -250, WindowSkins.Hint), ("objRegroup", "Regroup", 0, WindowSkins.Regroup), ("objMagic", "Magic", 250, WindowSkins.Magic)];
        // Three entries 230 wide at a pitch of 250 leave 20 between them and end at 365, inside
        // the row's half width of 380.
        foreach (var (name, caption, x, iconName) in entries)
        {
            var entry = WindowArt.Child(props, name, new Vector2(x, 0), new Vector2(230, 90));
            WindowArt.IconChild(entry, "icon", iconName, new Vector2(-84, 0), new Vector2(62, 62), Color4.White);
            WindowArt.Text(entry, "txtName", caption, 30, WindowArt.Ink, new Vector2(30, 22), new Vector2(170, 40));
            // The returned component is dropped here, so the countdown of a prop is found through
            // its entry's "time_node" child.
            Countdown(entry, "time_node", new Vector2(30, -22));
            // An entry shows only when both it and the row around it are switched on, since the
            // row is hidden separately below.
            entry.SetActive(false);
            switch (name)
            {
                case "objHint": w.objHint = entry; break;
                case "objRegroup": w.objRegroup = entry; break;
                // Takes any name not listed, so a fourth prop needs its own case or it would
                // replace objMagic.
                default: w.objMagic = entry; break;
            }
        }
        props.SetActive(false);

        w.btnPlay = WindowArt.Button(card, "btnPlay", "Play", new Vector2(0, -470), new Vector2(560, 140), Green, Color4.White, out w.playCaption)
            .GetComponent<Button>();
        // The row is the switch for the second button: btnMain is active itself and appears with
        // its parent.
        var mainRow = w.objMainNode = WindowArt.Child(card, "objMainNode", new Vector2(0, -610), new Vector2(560, 100));
        w.btnMain = WindowArt.Button(mainRow, "btnMain", "Main screen", Vector2.Zero, new Vector2(420, 96), WindowArt.Quiet, Color4.White)
            .GetComponent<Button>();
        mainRow.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds the text first and then hands it to the component, which is returned so that callers
    /// can keep it without a lookup. "00:00" shows until the component or its owner writes a time.
    /// </summary>
    private static UIItemTimeNode2 Countdown(Node parent, string name, Vector2 position)
    {
        var node = WindowArt.Child(parent, name, position, new Vector2(220, 50));
        var label = WindowArt.Text(node, "txt_time", "00:00", 34, WindowArt.Ink, Vector2.Zero, new Vector2(220, 50));
        var countdown = node.AddComponent<UIItemTimeNode2>();
        countdown.txtTime = label;
        return countdown;
    }

    // ---- helpers ----

    /// <summary>A progress bar the game fills (not the player): a rounded track and a fill of the given colours.</summary>
    private static Node ProgressBar(Node parent, string name, Vector2 position, Vector2 size, Color4 track, Color4 fillColor)
    {
        var slider = WindowArt.Child(parent, name, position, size);
        // Half the height as the radius gives round ends for any size, for example 17 for the 34
        // high mission bar.
        WindowArt.Skinned(WindowArt.Stretched(slider, "Background"), track, size.Y / 2, WindowSkins.Bar).RaycastTarget = false;
        var fillArea = WindowArt.Stretched(slider, "Fill Area");
        var fill = fillArea.AddChild("Fill");
        // Pinned to the left edge over the full height with no width of its own, so the fill is
        // empty until the slider, given it as FillRect, widens it.
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Rect.SizeDelta = Vector2.Zero;
        WindowArt.Skinned(fill, fillColor, size.Y / 2, WindowSkins.Button).RaycastTarget = false;
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        // The node is returned and not the Slider, because callers also hang a count text on it;
        // they fetch the component themselves.
        return slider;
    }

    /// <summary>
    /// The sprite is left unset, so the caller has to assign one or hide the node. Keeping the
    /// aspect means a picture of another shape is fitted inside the given size and not stretched.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = WindowArt.Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        // A picture reads the same in a mirrored window: only its place is mirrored.
        node.AddComponent<KeepReverse>();
        return image;
    }

    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha, with alpha always 255. A 2 by 2
    /// picture takes 16 bytes, and its last pixel starts at byte 12.
    /// </summary>
    private static byte[] Fill(int w, int h, byte r, byte g, byte b)
    {
        var data = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) { data[i * 4] = r; data[i * 4 + 1] = g; data[i * 4 + 2] = b; data[i * 4 + 3] = 255; }
        return data;
    }

    /// <summary>A padlock: a rounded body and a shackle, lifted and turned aside when open.</summary>
    private static byte[] Padlock(int size, bool open)
    {
        // The new array is all zero, so pixels that the loop skips stay fully transparent.
        var data = new byte[size * size * 4];
        var body = (R: (byte)0x6b, G: (byte)0x4c, B: (byte)0x9e);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // y counts from the top of the picture.
            float fx = x + 0.5f, fy = y + 0.5f, s = size;
            // Shapes are fractions of the size and are tested at pixel centres, hence the added
            // half. At size 64 the body spans 11.52 to 52.48 across and 28.8 to 58.88 down, which
            // fills columns 12 to 51 and rows 29 to 58.
            var inBody = fx > s * 0.18f && fx < s * 0.82f && fy > s * 0.45f && fy < s * 0.92f;
            // Closed, the shackle's centre is at (32, 28.8) for size 64, on the body's upper edge;
            // open, it moves to (39.68, 23.04), right and up.
            var cx = open ? s * 0.62f : s * 0.5f;
            var cy = open ? s * 0.36f : s * 0.45f;
            var d = MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy));
            // A ring cut to its upper half, with radii 10.88 to 17.28 at size 64. Closed, it runs
            // 1.28 below its centre into the body, so no gap shows; open, it stops at 21.76, about
            // 7 above the body.
            var inShackle = d > s * 0.17f && d < s * 0.27f && fy < cy + (open ? -s * 0.02f : s * 0.02f);
            var keyhole = MathF.Abs(fx - s * 0.5f) < s * 0.05f && fy > s * 0.6f && fy < s * 0.78f;
            // The keyhole is left transparent and not painted, so whatever lies behind the picture
            // shows through it.
            if (!(inBody || inShackle) || (inBody && keyhole)) continue;
            var i = (y * size + x) * 4;
            // The body is tested first, so where shackle and body overlap the pixel takes the
            // body's colour.
            data[i] = inBody ? body.R : (byte)0x9a;
            data[i + 1] = inBody ? body.G : (byte)0x94;
            data[i + 2] = inBody ? body.B : (byte)0xa6;
            data[i + 3] = 255;
        }
        return data;
    }
}
