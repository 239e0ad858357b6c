using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>
/// The only way windows open and close. Windows live on five sorting layers; within a layer only the
/// most recently shown window is visible, and closing it brings back the one shown before it. When no
/// window is left open or opening, the main screen opens.
/// </summary>
public sealed class UIManager : ComponentSingleton<UIManager>
{
    /// <summary>The open of a window whose template has been asked for but has not arrived yet.</summary>
    public sealed class Callbacks
    {
        public object?[]? param;
        public readonly List<Action<UIBase>> callback = new();
        internal double requestedAt;
    }

    /// <summary>The term of the toast shown when a window cannot be opened.</summary>
    public const string OpenFailedTerm = "NetworkError";

    /// <summary>How long a template may take before its open is given up (unscaled seconds).</summary>
    public const double OpenTimeoutSeconds = 15;

    public Dictionary<UIID, UIConfig> dic = new();
    public Node? UIRoot;
    public Canvas? UICanvas;
    public Node? UIInfo;
    private readonly Dictionary<UIID, Callbacks> uiDictOpenning = new();
    private readonly List<UIBase> uiListOpened = new();
    private readonly Dictionary<UIID, UIBase> uiDictOpened = new();
    private Node? _ownCanvas;
    private bool _mainViewFailed;

    public IReadOnlyList<UIBase> OpenedList => uiListOpened;
    public bool IsAnyOpening => uiDictOpenning.Count > 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Node.IsDestroyed) return;
        CommonWindowTemplates.Register(TemplateRegistry.Of(World!));
        if (UIRoot == null) BuildCanvas();
        if (Node.GetComponent<KeyDown>() == null) Node.AddComponent<KeyDown>();
    }

    // The root canvas is a root of its own, so it is fitted to the screen and nothing above shifts it.
    private void BuildCanvas()
    {
        _ownCanvas = World!.CreateRoot("UICanvas");
        UICanvas = _ownCanvas.AddComponent<Canvas>();
        _ownCanvas.AddComponent<CanvasScaler>();
        _ownCanvas.AddComponent<ReferenceReolution>();
        UIRoot = _ownCanvas.AddChild("UIRoot");
        UIRoot.Rect.Stretch();
        UIInfo = _ownCanvas.AddChild("UIInfo");
        UIInfo.Rect.Stretch();
        UIInfo.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (uiDictOpenning.Count == 0) return;
        var now = World!.Time.UnscaledTime;
        foreach (var (uiid, entry) in uiDictOpenning.ToArray())
            if (now - entry.requestedAt >= OpenTimeoutSeconds)
                FailOpen(uiid, entry, $"its template did not arrive within {OpenTimeoutSeconds:0.#} s");
    }

    protected override void OnDestroy()
    {
        if (_ownCanvas is { IsDestroyed: false }) _ownCanvas.DestroyNow();
    }

    // ---- set-up ----

    public void InitializeData()
    {
        uiDictOpenning.Clear();
        uiListOpened.Clear();
        uiDictOpened.Clear();
    }

    public void Initialize()
    {
        InitializeData();
        dic = Defines.Initialize();
    }

    public void InitializeConfig() => dic = Defines.Initialize();

    public UIConfig GetUIConfig(UIID uiid) =>
        dic.TryGetValue(uiid, out var row) ? row : throw new KeyNotFoundException($"[UI] {uiid} has no row in the window table.");

    // ---- opening ----

    public void Show(UIID uiid, object?[]? param = null, Action<UIBase>? finish = null)
    {
        Engine.Scene.MainThreadCheck.Check(World, "UIManager");
        Log.I("展示界面ID " + uiid);
        Report(GameDefine.Analytics.OPEN_UI, uiid);
        var config = GetUIConfig(uiid);

        if (uiDictOpenning.TryGetValue(uiid, out var pending))
        {
            switch (uiid)
            {
                case UIID.UILoading:
                case UIID.UIGameEnterLoading:
                    if (finish != null) pending.callback.Add(finish);
                    break;
                case UIID.UIStoreLoading:
                    pending.param = param;
                    break;
            }
            Log.I(uiid + " 正在打开中...");
            return;
        }

        if (uiDictOpened.TryGetValue(uiid, out var window))
        {
            if (Alive(window))
            {
                Log.I(config.path + " 已打开，直接调用Refresh");
                uiListOpened.Remove(window);
                uiListOpened.Add(window);
                SortingOrder(window, config.orderType);
                window.SetParam(param, isRefresh: true, isBack: false);
                RunFinish(finish, window);
                return;
            }
            // Destroyed behind the manager's back: forget it and open afresh.
            uiDictOpened.Remove(uiid);
            uiListOpened.Remove(window);
        }

        var entry = new Callbacks { param = param, requestedAt = World?.Time.UnscaledTime ?? 0 };
        if (finish != null) entry.callback.Add(finish);
        uiDictOpenning[uiid] = entry;
        RequestTemplate(uiid, config);
    }

    private void RequestTemplate(UIID uiid, UIConfig config)
    {
        try
        {
            // Templates are built by code, so the answer comes at once; the art they show is loaded under the window's tag.
            Arrived(uiid, config, TemplateRegistry.Of(World!).TryInstantiate(config.path));
        }
        catch (Exception e)
        {
            if (uiDictOpenning.TryGetValue(uiid, out var entry)) FailOpen(uiid, entry, e.Message);
            else Log.E(e);
        }
    }

    private void Arrived(UIID uiid, UIConfig config, Node? template)
    {
        if (!uiDictOpenning.TryGetValue(uiid, out var entry)) return;
        if (Node.IsDestroyed || UIRoot == null || UIRoot.IsDestroyed) return;
        if (template == null)
        {
            FailOpen(uiid, entry, "no template is registered under " + config.path);
            return;
        }
        var node = template;
        node.SetParent(UIRoot);
        var window = node.GetComponent<UIBase>();
        if (window == null)
        {
            node.DestroyNow();
            FailOpen(uiid, entry, "its template carries no window component");
            return;
        }
        window.SafeAreaResize();
        window.SetUIID(uiid);
        window.SetUIConfig(config);
        window.SetTag(config.path);
        window.SetParam(entry.param, isRefresh: false, isBack: false);
        if (window is UIPopup popup) popup.PlayOpenAnim();

        uiDictOpenning.Remove(uiid);
        if (uiid == UIID.UIMainView) _mainViewFailed = false;
        uiDictOpened[uiid] = window;
        uiListOpened.Add(window);
        SortingOrder(window, config.orderType);
        foreach (var callback in entry.callback) RunFinish(callback, window);
    }

    // A window that cannot be had must not stay "opening": that would keep the back key dead.
    private void FailOpen(UIID uiid, Callbacks entry, string reason)
    {
        if (!uiDictOpenning.TryGetValue(uiid, out var current) || !ReferenceEquals(current, entry)) return;
        uiDictOpenning.Remove(uiid);
        Log.E($"[UI] {uiid} could not be opened: {reason}");
        if (uiid == UIID.UIMainView) _mainViewFailed = true;
        if (uiid != UIID.UIToast && dic.ContainsKey(UIID.UIToast)) Show(UIID.UIToast, [OpenFailedTerm]);
        else FallBackToMainView();
    }

    private static void RunFinish(Action<UIBase>? finish, UIBase window)
    {
        if (finish == null) return;
        try { finish(window); }
        catch (Exception e) { Log.E($"[UI] finish callback of {window.GetUIID()} failed: {e}"); }
    }

    // ---- closing ----

    public void Remove(UIBase? window)
    {
        if (window == null || window.IsDestroyed || window.Node.IsDestroyed) return;
        var uiid = window.GetUIID();
        if (uiDictOpened.TryGetValue(uiid, out var registered) && ReferenceEquals(registered, window)) Remove(uiid);
    }

    public void Remove(UIID uiid)
    {
        Engine.Scene.MainThreadCheck.Check(World, "UIManager");
        if (uiDictOpenning.Remove(uiid))
        {
            Log.I(uiid + " 正在打开中，直接已关闭");
            return;
        }
        if (!uiDictOpened.TryGetValue(uiid, out var window)) return;
        if (!Alive(window))
        {
            uiDictOpened.Remove(uiid);
            uiListOpened.Remove(window);
            return;
        }
        var config = window.GetUIConfig();
        var wasActive = window.Node.ActiveSelf;
        Report(GameDefine.Analytics.CLOSE_UI, uiid);
        uiDictOpened.Remove(uiid);
        uiListOpened.Remove(window);
        if (window is UIPopup popup && !popup.GetShieldCloseAnim()) popup.OnCloseAnimComplete();
        AssetBundleManager.Instance.UnloadByTag(config.path);
        window.Node.DestroyNow();
        if (wasActive) SortingOrder(null, config.orderType);
    }

    /// <summary>
    /// The back key: the topmost visible window decides what it means, and one without a back action
    /// ignores it, so nothing beneath a tutorial or a loading screen is closed. Only a toast lets the
    /// key through to the window below it. Ignored while a window opens. Topmost is by layer, then by
    /// order of opening, the order the windows are drawn in.
    /// </summary>
    public void CloseTop()
    {
        if (uiDictOpenning.Count > 0) return;
        var shown = uiListOpened
            .Select((w, i) => (w, i))
            .Where(x => Alive(x.w) && x.w.Node.ActiveInHierarchy)
            .OrderByDescending(x => (int)x.w.GetUIConfig().orderType)
            .ThenByDescending(x => x.i)
            .Select(x => x.w)
            .ToList();
        foreach (var w in shown)
        {
            if (w is UIToast) continue;
            if (w.HasBackAction) w.BackFunc();
            return;
        }
    }

    // ---- queries ----

    public UIBase? GetUI(UIID uiid) => uiDictOpened.TryGetValue(uiid, out var w) && Alive(w) ? w : null;

    public T? GetUI<T>(UIID uiid) where T : UIBase => GetUI(uiid) as T;

    public UIBase? GetCurrentUI() => uiListOpened.Count > 0 ? uiListOpened[^1] : null;

    public bool ContainsUI(UIID uiid) => uiDictOpenning.ContainsKey(uiid) || GetUI(uiid) != null;

    public void ShowInfoPnl() => UIInfo?.SetActive(true);

    public void Clear() { }

    // ---- layers ----

    /// <summary>
    /// Numbers every open window's canvas per layer in list order. With a window given (a show), hides
    /// the others of its layer; without (a close), re-shows the one left on top of the layer.
    /// </summary>
    public void SortingOrder(UIBase? window, OrderType layer)
    {
        var counters = new int[5];
        for (var l = 0; l < counters.Length; l++) counters[l] = UIConfig.LayerBase((OrderType)l);
        var lastOfLayer = new UIBase?[5];
        foreach (var w in uiListOpened.ToArray())
        {
            if (!Alive(w)) continue;
            var l = (int)w.GetUIConfig().orderType;
            counters[l]++;
            lastOfLayer[l] = w;
            if (window != null && l == (int)layer && !ReferenceEquals(w, window)) w.SetActive(false);
            SetCanvasOrder(w.Node, counters[l]);
        }
        if (window == null && lastOfLayer[(int)layer] is { } top && Alive(top))
            top.SetParam(top.GetParam(), isRefresh: true, isBack: true);
        FallBackToMainView();
    }

    private void FallBackToMainView()
    {
        if (uiListOpened.Count > 0 || uiDictOpenning.Count > 0 || Node.IsDestroyed) return;
        // A main screen that failed to open is not retried from here, or a broken template would loop through the toast.
        if (_mainViewFailed) { Log.W("[UI] the main screen is not reopened: its last open failed."); return; }
        Show(UIID.UIMainView);
    }

    /// <summary>Gives the object a canvas of its own drawn at <paramref name="order"/>.</summary>
    public static void SetCanvasOrder(Node obj, int order)
    {
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = order;
    }

    private static bool Alive(UIBase w) => !w.IsDestroyed && !w.Node.IsDestroyed;

    private static void Report(string eventName, UIID uiid) =>
        PuzzleGame.Sdk.TuvoSDK.LogEvent(eventName, new Dictionary<string, object> { ["UIID"] = uiid.ToString() });
}
