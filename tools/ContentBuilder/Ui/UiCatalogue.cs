/*
 * Decides which pictures are rendered, in which colours and sizes, and under which names they are
 * stored. Window paths are expanded once, when the class is first used, and WindowArt matches
 * against that expanded form. The art methods render through UiArt, and BuiltInArt also takes
 * pictures from WindowPictures. Nothing is cached, so each call paints its pictures again and a
 * caller needing them twice should keep the result. The keys are file names or paths, compared by
 * ordinal value, so letter case matters.
 */
using ContentBuilder.Art;

namespace ContentBuilder.Ui;

/// <summary>Which piece of interface art goes where: the shipped resources, the common art bundle, the window bundles.</summary>
public static class UiCatalogue
{
    /// <summary>Every window template path of the window table; each gets a bundle holding its template and art.</summary>
    public static readonly string[] WindowPaths =
    [
        "Game/UIGameView", "Main/UIMainView", "Game/UIBookView", "Common/UILoading", "Login/UILogin", "Common/UIToast",
        "Main/UIChoice", "Game/UIGameWin", "Settings/UISettings", "WelcomeBack/UIWelcomeBack", "Common/UIDebugView",
        "Main/UIDebugMainView", "Rate/UIRateView", "Daily/UIDaily", "Awards/UIAwards", "History/UIHistory",
        "Common/UIConfirm", "Store/UIStore", "StoreLoading/UIStoreLoading", "StoreTips/UIStoreTips",
        "HintConfirm/UIHintConfirm", "Story/UIStoryMain", "Story/UIUnlockStoryTips", "Story/UIStorySection",
        "Story/UIStoryCompleteTips", "Game/UIGameEnterLoading", "Store/UIStoreHintTips", "Activity/UIActivityMain",
        "Activity/UIActivityGuide", "Activity/UIActivityCompleteTips", "Activity/UIActivityList",
        "Activity/UIActivityStartTips", "Activity/UIActivityEndTips", "Activity/UIStarNotEnough",
        "Story/UIStoryUpdateTips", "Guide/UIGuide", "Activity/UIActivityGift", "Game/UIMissionReward",
        "WeekTask/WeekTaskPopup", "Game/UIInfinitelyProps", "Activity/UIActivityWillEndTips",
    ];

    /// <summary>
    /// Field initialisers run before this body, so the short names are in place by now and outside
    /// code sees only the full form: "Game/UIGameView" becomes "Prefabs/UI/Game/UIGameView.prefab".
    /// New entries in the list must therefore be written without the prefix and extension.
    /// </summary>
    static UiCatalogue()
    {
        WindowPaths = WindowPaths.Select(p => "Prefabs/UI/" + p + ".prefab").ToArray();
    }

    /// <summary>Art every window may use, in the common bundle (file name to PNG).</summary>
    public static SortedDictionary<string, byte[]> CommonArt() => new(StringComparer.Ordinal)
    {
        ["panel.png"] = UiArt.Panel(Palette.Panel, Palette.PanelEdge),
        ["panel_dark.png"] = UiArt.Panel(Palette.Darker(Palette.Purple, 0.6f), Palette.PurpleDark),
        ["button_green.png"] = UiArt.Button(Palette.Green, Palette.GreenDark),
        ["button_red.png"] = UiArt.Button(Palette.Red, Palette.RedDark),
        ["button_blue.png"] = UiArt.Button(Palette.Blue, Palette.BlueDark),
        ["button_gold.png"] = UiArt.Button(Palette.Gold, Palette.GoldDark),
        ["button_grey.png"] = UiArt.Button(Palette.Grey, Palette.GreyDark),
        ["button_close.png"] = UiArt.Dot(Palette.Red, Palette.RedDark, 96, ring: true),
        ["icon_coin.png"] = UiArt.Coin(),
        ["icon_star.png"] = UiArt.Star(Palette.Gold, Palette.GoldDark),
        ["icon_lock.png"] = UiArt.Lock(),
        ["chest_1.png"] = UiArt.Chest(1),
        ["chest_2.png"] = UiArt.Chest(2),
        ["chest_3.png"] = UiArt.Chest(3),
    };

    /// <summary>The art of one window's own bundle; empty for windows whose look is the common art alone.</summary>
    public static SortedDictionary<string, byte[]> WindowArt(string windowPath, int seed)
    {
        // Ordinal sorting makes the order of the entries the same on every machine, whatever its
        // culture.
        var art = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // The cases must spell the full expanded path exactly. A path that matches none, including
        // a misspelt one, raises no error and yields the empty set.
        switch (windowPath)
        {
            case "Prefabs/UI/Game/UIGameView.prefab":
                // The only picture here that depends on the seed; for the other windows the
                // argument has no effect.
                art["noise.png"] = UiArt.Noise(seed);
                art["dot_uncomplete.png"] = UiArt.Dot(Palette.Grey, Palette.GreyDark);
                art["dot_complete.png"] = UiArt.Dot(Palette.Green, Palette.GreenDark);
                // The three progress dots share the default size of 48, so one can replace another
                // without a change of layout; the ring alone sets the current one apart beyond its
                // colour.
                art["dot_current.png"] = UiArt.Dot(Palette.Gold, Palette.GoldDark, ring: true);
                art["finger.png"] = UiArt.Finger();
                art["praise_1.png"] = UiArt.Banner(Palette.Green, Palette.GreenDark);
                art["praise_2.png"] = UiArt.Banner(Palette.Blue, Palette.BlueDark);
                art["praise_3.png"] = UiArt.Banner(Palette.Purple, Palette.PurpleDark);
                art["tray_bg.png"] = UiArt.Panel(Palette.Cream, Palette.PanelEdge, 256, 192);
                art["icon_hint.png"] = UiArt.Hint(Palette.Blue, Palette.BlueDark);
                art["icon_magic.png"] = UiArt.Magic(Palette.Purple, Palette.PurpleDark);
                art["icon_regroup.png"] = UiArt.Regroup(Palette.Green, Palette.GreenDark);
                // At a height of 128 the panel's body is 108 high, enough for two corners of
                // radius 36.
                art["regroup_bg.png"] = UiArt.Panel(Palette.Lighter(Palette.Gold, 0.5f), Palette.GoldDark, 160, 128);
                break;
            case "Prefabs/UI/Game/UIGameWin.prefab":
                art["banner_win.png"] = UiArt.Banner(Palette.Gold, Palette.GoldDark);
                art["star_big.png"] = UiArt.Star(Palette.Gold, Palette.GoldDark, 256);
                break;
            case "Prefabs/UI/Main/UIMainView.prefab":
                art["frame_level.png"] = UiArt.Panel(Palette.Panel, Palette.GoldDark, 320, 320);
                art["icon_daily.png"] = UiArt.Star(Palette.Blue, Palette.BlueDark);
                break;
        }
        return art;
    }

    /// <summary>Art the game reads from its shipped resources by path (relative to the shipped-files folder).</summary>
    public static Dictionary<string, byte[]> BuiltInArt(int seed)
    {
        // The indexer is used throughout, so a path assigned twice keeps the later picture without
        // an error. Unlike the bundle sets, this dictionary promises no particular order.
        var a = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // The path comes from the game's own WindowSkins class, so the files are written under the
        // names that class gives; a path typed here by hand could drift from it.
        foreach (var (name, png) in WindowPictures.All(seed)) a[PuzzleGame.App.WindowSkins.PathOf(name)] = png;
        const string item = "UI/ItemIcon/";
        // The single coin comes from WindowPictures, while the stacks of two and three below are
        // drawn by UiArt.
        a[item + "icon_coin1.png"] = WindowPictures.Coin();
        a[item + "icon_coin2.png"] = UiArt.Coin(128, 2);
        a[item + "icon_coin3.png"] = UiArt.Coin(128, 3);
        a[item + "icon_star_green.png"] = UiArt.Star(Palette.Gold, Palette.GreenDark);
        a[item + "icon_hint_green.png"] = UiArt.Hint(Palette.Green, Palette.GreenDark);
        a[item + "icon_hint_red.png"] = UiArt.Hint(Palette.Red, Palette.RedDark);
        a[item + "icon_magic_green.png"] = UiArt.Magic(Palette.Green, Palette.GreenDark);
        a[item + "icon_magic_red.png"] = UiArt.Magic(Palette.Red, Palette.RedDark);
        a[item + "icon_regroup_green.png"] = UiArt.Regroup(Palette.Green, Palette.GreenDark);
        a[item + "icon_regroup_red.png"] = UiArt.Regroup(Palette.Red, Palette.RedDark);
        a[item + "icon_jigsaw.png"] = UiArt.Star(Palette.Blue, Palette.BlueDark);
        a[item + "icon_double_icon_double_green.png"] = UiArt.Coin(128, 2);
        // The index serves as both file number and chest level, giving wood, blue and purple in
        // that order.
        for (var i = 1; i <= 3; i++) a[item + $"levelbox_close_{i}.png"] = UiArt.Chest(i);

        // Runs from 1, not 0, because Trophy derives the hue from month - 1 and the file names
        // carry the same number. Each month gets a coloured and a grey version.
        for (var m = 1; m <= 12; m++)
        {
            a[$"UI/Awards/Trophy_{m}.png"] = UiArt.Trophy(m, grey: false);
            a[$"UI/Awards/Trophy_Grey_{m}.png"] = UiArt.Trophy(m, grey: true);
        }

        // Six shop pictures share three stack sizes: 1 and 2 show one coin, 3 and 4 two, 5 and 6
        // three. The cap has no effect up to 6, but it would keep further entries at three coins,
        // the most that Coin can fit into its picture.
        for (var i = 1; i <= 6; i++) a[$"UI/Store/shop_icon_coin{i}.png"] = UiArt.Coin(160, Math.Min(3, (i + 1) / 2));
        a["UI/Store/shop_icon_hint.png"] = UiArt.Hint(Palette.Blue, Palette.BlueDark, 160);
        a["UI/Store/shop_icon_magic.png"] = UiArt.Magic(Palette.Purple, Palette.PurpleDark, 160);
        a["UI/Store/shop_icon_regroup.png"] = UiArt.Regroup(Palette.Green, Palette.GreenDark, 160);
        // A height of 72 leaves a face 48 px high with ends of radius 24, so the label is a small
        // pill with the same fixed margins as a full button.
        a["UI/Store/label_value.png"] = UiArt.Button(Palette.Red, Palette.RedDark, 200, 72);
        a["UI/Store/label_popular.png"] = UiArt.Button(Palette.Gold, Palette.GoldDark, 200, 72);

        a["UI/Textures/icon_regroup.png"] = UiArt.Regroup(Palette.Green, Palette.GreenDark);
        // Reuses the level 2 and level 3 chests, so a change to Chest's colours also alters these
        // task pictures.
        a["UI/Textures/tasks_pic_3.png"] = UiArt.Chest(2);
        a["UI/Textures/tasks_pic_4.png"] = UiArt.Chest(3);
        // The three parts get identical pictures, differing only in file name; just the finished
        // state changes the colours. At a height of 96 the body is 76 high, only just more than
        // the 72 its two corners need, so a height below 92 would make Skia shrink the corners.
        foreach (var part in new[] { "top", "middle", "bottom" })
        {
            a[$"UI/MissionDetails/tasks_{part}_finish.png"] = UiArt.Panel(Palette.Lighter(Palette.Green, 0.5f), Palette.GreenDark, 256, 96);
            a[$"UI/MissionDetails/tasks_{part}_unfinish.png"] = UiArt.Panel(Palette.Panel, Palette.PanelEdge, 256, 96);
        }
        return a;
    }
}
