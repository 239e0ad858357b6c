/*
 * Ties window ids to the layer they sort on and the resource path of their template. UIManager
 * takes its table from Defines.Initialize, looks up a row on show, instantiates the template by
 * the row's path and, on close, unloads assets by that same path. LayerBase turns a row's layer
 * into the number from which UIManager counts canvases upward. A new window needs both an enum
 * member and a row, since UIManager.GetUIConfig throws for an id that has none.
 */
namespace PuzzleGame.App;

/// <summary>Every window of the game. The values leave the program in analytics (by name), so none is renumbered.</summary>
public enum UIID
{
    /// <summary>
    /// The one id without a row in Defines.Initialize, so UIManager.Show ends in a
    /// KeyNotFoundException for it.
    /// </summary>
    UITest = 0,
    UIGameView = 1,
    UIMainView = 2,
    UIBookView = 3,
    UILoading = 4,
    UILogin = 5,
    UIToast = 6,
    UIChoice = 7,
    UIGameWin = 8,
    UISettings = 9,
    UIWelcomeBack = 10,
    UIDebugView = 11,
    UIDebugMainView = 12,
    UIRateView = 13,
    UIDaily = 14,
    UIAwards = 15,
    UIHistory = 16,
    UIConfirm = 17,
    UIStore = 18,
    UIStoreLoading = 19,
    UIStoreTips = 20,
    UIHintConfirm = 21,
    UIStoryMain = 22,
    UIUnlockStoryTips = 23,
    UIStorySection = 24,
    UIStoryCompleteTips = 25,
    UIGameEnterLoading = 26,
    UIStoreHintTips = 27,
    UIActivityMain = 28,
    UIActivityGuide = 29,
    UIActivityCompleteTips = 30,
    UIActivityList = 31,
    UIActivityStartTips = 32,
    UIActivityEndTips = 33,
    UIStarNotEnough = 34,
    UIStoryUpdateTips = 35,
    UIGuide = 36,
    UIActivityGift = 37,
    UIMissionReward = 38,
    WeekTaskPopup = 39,
    UIInfinitelyProps = 40,
    UIActivityWillEndTips = 41,
}

/// <summary>The sorting layers of windows; each layer numbers its canvases upward from its base.</summary>
public enum OrderType
{
    /// <summary>
    /// The values take part in arithmetic: LayerBase multiplies them, and UIManager.SortingOrder
    /// indexes arrays of five with them, so a sixth layer needs those arrays enlarged.
    /// UIManager.CloseTop also offers the back key to higher values first.
    /// </summary>
    Base = 0,
    Middle = 1,
    /// <summary>
    /// LayerBase gives 100 + 200 * 2 = 500 and SortingOrder adds one before use, so the first Top
    /// window gets 501. The 200th would get 700, still below the first Popup at 701; one more would
    /// tie with it.
    /// </summary>
    Top = 2,
    Popup = 3,
    Notity = 4,
}

/// <summary>One row of the window table: the layer and the template's resource path, which is also the window's bundle tag.</summary>
public readonly record struct UIConfig(OrderType orderType, string path)
{
    /// <summary>The canvas number below the first window of a layer (100, 300, 500, 700, 900).</summary>
    public static int LayerBase(OrderType layer) => 100 + 200 * (int)layer;
}

/// <summary>The window table.</summary>
public static class Defines
{
    /// <summary>
    /// Row puts this before the short path, so the template has to be registered under the full
    /// one, such as Prefabs/UI/Common/UIToast.prefab.
    /// </summary>
    public const string PrefabRoot = "Prefabs/UI/";

    /// <summary>A new table on every call, so a caller can never change another's copy.</summary>
    public static Dictionary<UIID, UIConfig> Initialize()
    {
        var dic = new Dictionary<UIID, UIConfig>();
        // Add throws on an id listed twice, where assigning through the indexer would silently
        // keep the later row. The order of the rows has no effect, as they are looked up by id.
        void Row(UIID id, OrderType layer, string path) => dic.Add(id, new UIConfig(layer, PrefabRoot + path));

        Row(UIID.UIGameView, OrderType.Base, "Game/UIGameView.prefab");
        // UIManager opens this one by itself when no window is open or opening.
        Row(UIID.UIMainView, OrderType.Base, "Main/UIMainView.prefab");
        Row(UIID.UIBookView, OrderType.Base, "Game/UIBookView.prefab");
        Row(UIID.UILoading, OrderType.Popup, "Common/UILoading.prefab");
        Row(UIID.UILogin, OrderType.Base, "Login/UILogin.prefab");
        // Alone on its layer, so showing a toast hides no other window, and it is numbered from
        // 901, above the rest.
        Row(UIID.UIToast, OrderType.Notity, "Common/UIToast.prefab");
        Row(UIID.UIChoice, OrderType.Top, "Main/UIChoice.prefab");
        Row(UIID.UIGameWin, OrderType.Base, "Game/UIGameWin.prefab");
        Row(UIID.UISettings, OrderType.Base, "Settings/UISettings.prefab");
        Row(UIID.UIWelcomeBack, OrderType.Top, "WelcomeBack/UIWelcomeBack.prefab");
        Row(UIID.UIDebugView, OrderType.Base, "Common/UIDebugView.prefab");
        Row(UIID.UIDebugMainView, OrderType.Base, "Main/UIDebugMainView.prefab");
        Row(UIID.UIRateView, OrderType.Top, "Rate/UIRateView.prefab");
        Row(UIID.UIDaily, OrderType.Base, "Daily/UIDaily.prefab");
        Row(UIID.UIAwards, OrderType.Base, "Awards/UIAwards.prefab");
        Row(UIID.UIHistory, OrderType.Base, "History/UIHistory.prefab");
        // On Top, the dialog leaves the Base screen beneath it visible, but showing it hides
        // another open Top window such as UIChoice.
        Row(UIID.UIConfirm, OrderType.Top, "Common/UIConfirm.prefab");
        Row(UIID.UIStore, OrderType.Base, "Store/UIStore.prefab");
        Row(UIID.UIStoreLoading, OrderType.Popup, "StoreLoading/UIStoreLoading.prefab");
        Row(UIID.UIStoreTips, OrderType.Popup, "StoreTips/UIStoreTips.prefab");
        Row(UIID.UIHintConfirm, OrderType.Top, "HintConfirm/UIHintConfirm.prefab");
        Row(UIID.UIStoryMain, OrderType.Base, "Story/UIStoryMain.prefab");
        Row(UIID.UIUnlockStoryTips, OrderType.Top, "Story/UIUnlockStoryTips.prefab");
        Row(UIID.UIStorySection, OrderType.Base, "Story/UIStorySection.prefab");
        Row(UIID.UIStoryCompleteTips, OrderType.Top, "Story/UIStoryCompleteTips.prefab");
        Row(UIID.UIGameEnterLoading, OrderType.Top, "Game/UIGameEnterLoading.prefab");
        Row(UIID.UIStoreHintTips, OrderType.Top, "Store/UIStoreHintTips.prefab");
        Row(UIID.UIActivityMain, OrderType.Base, "Activity/UIActivityMain.prefab");
        Row(UIID.UIActivityGuide, OrderType.Top, "Activity/UIActivityGuide.prefab");
        Row(UIID.UIActivityCompleteTips, OrderType.Top, "Activity/UIActivityCompleteTips.prefab");
        Row(UIID.UIActivityList, OrderType.Base, "Activity/UIActivityList.prefab");
        Row(UIID.UIActivityStartTips, OrderType.Top, "Activity/UIActivityStartTips.prefab");
        Row(UIID.UIActivityEndTips, OrderType.Top, "Activity/UIActivityEndTips.prefab");
        Row(UIID.UIStarNotEnough, OrderType.Top, "Activity/UIStarNotEnough.prefab");
        Row(UIID.UIStoryUpdateTips, OrderType.Top, "Story/UIStoryUpdateTips.prefab");
        Row(UIID.UIGuide, OrderType.Popup, "Guide/UIGuide.prefab");
        Row(UIID.UIActivityGift, OrderType.Top, "Activity/UIActivityGift.prefab");
        Row(UIID.UIMissionReward, OrderType.Top, "Game/UIMissionReward.prefab");
        // Shares Popup with UILoading, UIStoreLoading, UIStoreTips and UIGuide, so showing one of
        // these hides the others that are open.
        Row(UIID.WeekTaskPopup, OrderType.Popup, "WeekTask/WeekTaskPopup.prefab");
        Row(UIID.UIInfinitelyProps, OrderType.Top, "Game/UIInfinitelyProps.prefab");
        Row(UIID.UIActivityWillEndTips, OrderType.Top, "Activity/UIActivityWillEndTips.prefab");
        return dic;
    }
}
