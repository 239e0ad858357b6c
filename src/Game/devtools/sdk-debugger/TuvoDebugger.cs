/*
 * Keeps a table of tabs and option rows and draws one tab at a time into the view root. Rows enter
 * through AddOption or AddOptionLayout and stay in the table as data; widgets are made only when
 * ShowPage runs the BeforeTabPageRender handlers and then RenderPage. Taps come back as named
 * events through OnUIEvent, which draws a tab, collapses the panel or reopens it. The single
 * instance starts its service in the constructor, and ResetProcessState must clear both the
 * instance and the start flag before a new one can start.
 */
using Engine.Hosting;
using Engine.Scene;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>
/// The in-app debugger behind the panel: an option table of tabs (in the order of their first row)
/// and their rows, registered by "Tab/Opt" addresses and drawn one tab at a time into the view.
/// Closing the panel collapses it into the ad status monitor; a tap on the monitor opens the first tab.
/// </summary>
public sealed class TuvoDebugger
{
    public const string VERSION = "1.1.0";

    private static readonly Engine.Scene.WorldLocal<TuvoDebugger?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoDebugger? _instance { get => __instance.Value; set => __instance.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __initOnce = new(() => default!, writableOutsideAWorld: true);
    private static bool _initOnce { get => __initOnce.Value; set => __initOnce.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Action?> __OnClosed = new(() => default!, writableOutsideAWorld: true);
    public static event Action? OnClosed { add => __OnClosed.Value += value; remove => __OnClosed.Value -= value; }
    private static readonly Engine.Scene.WorldLocal<Action<string>?> __BeforeTabPageRender = new(() => default!, writableOutsideAWorld: true);
    public static event Action<string>? BeforeTabPageRender { add => __BeforeTabPageRender.Value += value; remove => __BeforeTabPageRender.Value -= value; }

    private DebuggerViewRoot? _viewRoot;
    private OrderedTabs optionDicts = new();

    public static TuvoDebugger Instance => _instance ??= new TuvoDebugger();

    private TuvoDebugger()
    {
        if (_initOnce) return;
        // Set before StartService, so a nested read of Instance during the start builds an object
        // that returns above instead of subscribing to the UI events a second time.
        _initOnce = true;
        StartService();
    }

    /// <summary>The view the pages are drawn into; null when its template is missing.</summary>
    public DebuggerViewRoot? ViewRoot => _viewRoot != null && !_viewRoot.IsDestroyed ? _viewRoot : null;

    public IReadOnlyList<string> TabNames => optionDicts.Names;

    /// <summary>The rows of a tab in order, or null when the tab is not in the table.</summary>
    public IReadOnlyList<OptionLayout>? GetTab(string tabName) => optionDicts.Get(tabName);

    private void StartService()
    {
        // May be null when there is no view; the table still accepts rows then, and RenderPage
        // skips the drawing.
        _viewRoot = DebuggerViewRoot.Instance;
        optionDicts = new OrderedTabs();
        GlobalVars.Events.OnUIEvent += OnUIEvent;
        AdStatus.Install(_viewRoot?.AdStatusMonitor, OnMonitorClicked);
        SdkLog.I("[DEBUG] --- Tuvo Debugger [" + VERSION + "] start ---");
    }

    // ---- the option table ----

    /// <summary>Splits "Tab/Opt": the tab before the first slash, the option after it ("Opt" when nothing follows).</summary>
    public static (string Tab, string Option) SplitOptionUri(string? uri)
    {
        var tab = GlobalVars.Consts.DefaultTabName;
        var opt = GlobalVars.Consts.DefaultOptionName;
        if (string.IsNullOrEmpty(uri)) return (tab, opt);
        // Only the first slash splits: "Info/Uid" gives ("Info", "Uid"), "A/B/C" gives ("A",
        // "B/C") and "Ads/" gives "Ads" with the default option name. Text without a slash gives
        // both defaults.
        var slash = uri.IndexOf('/');
        if (slash < 0) return (tab, opt);
        tab = uri[..slash];
        var rest = uri[(slash + 1)..];
        if (rest.Length > 0) opt = rest;
        return (tab, opt);
    }

    /// <summary>
    /// Returns the new row so that the caller can chain labels and buttons onto it. The duplicate
    /// check runs before any are chained, so it matches only a stored row of the same tab and name
    /// that has no widgets. On a match the stored row stays and the returned one is not in the
    /// table, so widgets added to it are not drawn.
    /// </summary>
    public OptionLayout AddOption(string uri, GetOptionContentDelegate? contentDel, Action? clickHandler = null)
    {
        var (tab, opt) = SplitOptionUri(uri);
        var list = optionDicts.GetOrCreate(tab, 10);
        var layout = new OptionLayout { optName = opt, contentDel = contentDel, tabName = tab, selfClickHandler = clickHandler };
        if (!list.Any(l => l.IsEqual(layout))) list.Add(layout);
        return layout;
    }

    /// <summary>
    /// Empty content becomes a null delegate, for which GetContent returns an empty string; other
    /// text is fixed at registration and does not change between drawings.
    /// </summary>
    public OptionLayout AddOption(string uri, string? content, Action? clickHandler = null) =>
        AddOption(uri, string.IsNullOrEmpty(content) ? null : () => content, clickHandler);

    public void AddOptionLayout(string tabName, OptionLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // The row is filed under the tabName argument, while the duplicate check compares the
        // layout's own tabName field. The 20 is only the starting capacity of a new list.
        var list = optionDicts.GetOrCreate(tabName ?? "", 20);
        if (!list.Any(l => l.IsEqual(layout))) list.Add(layout);
    }

    public bool DeleteOption(string uri)
    {
        var (tab, opt) = SplitOptionUri(uri);
        var list = optionDicts.Get(tab);
        if (list == null) return false;
        // Only the first row of that name goes. A tab whose last row is deleted stays in the
        // table, and its button stays with it, until DeleteTable is called.
        var at = list.FindIndex(l => l.optName == opt);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }

    public bool DeleteTable(string tabName) => optionDicts.Remove(tabName ?? "");

    // ---- drawing ----

    public void ShowPage(string? tabName)
    {
        tabName ??= "";
        // An empty name means the first tab; with no tabs at all nothing is drawn and no handler
        // runs.
        if (tabName.Length == 0 && optionDicts.Names.Count > 0) tabName = optionDicts.Names[0];
        if (tabName.Length == 0) return;
        // Handlers run before the rows are read, so one may delete and rebuild this very tab and
        // the fresh rows are what gets drawn.
        __BeforeTabPageRender.Value?.Invoke(tabName);
        RenderPage(tabName);
    }

    /// <summary>The tab last drawn (empty before the first drawing).</summary>
    public string CurrentTab { get; private set; } = "";

    private void RenderPage(string tabName)
    {
        if (string.IsNullOrEmpty(tabName)) return;
        var view = ViewRoot;
        // Recorded before the lookup, so it also changes when the tab is unknown or there is no
        // view.
        CurrentTab = tabName;
        view?.ShowOptions();
        view?.RefreshTabs(tabName, optionDicts.Names.ToList());
        // The old rows are cleared before the lookup, so an unknown tab leaves an empty page and
        // an error in the log rather than the previous tab's rows.
        view?.CleanOptions();
        var list = optionDicts.Get(tabName);
        if (list == null)
        {
            SdkLog.E("Tab [" + tabName + "] not found!");
            return;
        }
        if (view == null) return;
        // Iterates over a copy because GetContent runs callers' delegates; one that added or
        // removed a row of this tab would otherwise break the loop with an exception.
        foreach (var layout in list.ToList())
        {
            var row = view.RegisterOption(layout.optName, layout.GetContent());
            // A row with its own click handler becomes a single button and its item list is
            // ignored. The caption is the content, or the option name when the content is empty;
            // the content delegate runs a second time to get it.
            if (layout.selfClickHandler != null)
            {
                var caption = layout.GetContent();
                view.AddOptionButton(row, string.IsNullOrEmpty(caption) ? layout.optName : caption, layout.selfClickHandler);
                row.Clickable = true;
                continue;
            }
            if (layout.items == null) continue;
            foreach (var item in layout.items)
            {
                UIComponent? widget = item.type switch
                {
                    OptionItemLayout.TypeButton => view.AddOptionButton(row, item.name, item.clickHandler),
                    OptionItemLayout.TypeLabel => view.AddOptionLabel(row, item.name, item.align),
                    _ => null,
                };
                // A zero size means the item did not ask for one, so the widget keeps the size the
                // view gave it.
                if (widget != null && item.size != System.Numerics.Vector2.Zero) widget.Size = item.size;
            }
        }
    }

    public static void Show(string tabName) => Instance.ShowPage(tabName);

    public static void Hide() => Instance.ViewRoot?.HideOptions();

    /// <summary>
    /// Calls the handler directly instead of raising the event, so other subscribers of OnUIEvent
    /// do not see this close.
    /// </summary>
    public void Close() => OnUIEvent(GlobalVars.Events.EventViewClosed, null);

    public void ShowAdStatus() => ViewRoot?.HideOptions();

    public void HideAdStatus() => ViewRoot?.ShowOptions();

    /// <summary>Puts the text on the system clipboard.</summary>
    public static void SetSystemCopyBuffer(string? text)
    {
        var clipboard = World.Current?.TryGetService<IClipboard>();
        if (clipboard == null)
        {
            SdkLog.W("[SDK][Debug] no clipboard to copy to");
            return;
        }
        clipboard.Text = text ?? "";
    }

    // ---- taps ----

    private void OnMonitorClicked() => OnUIEvent(GlobalVars.Events.EventMonitorClicked, null);

    private void OnUIEvent(string eventName, object? payload)
    {
        switch (eventName)
        {
            case GlobalVars.Events.EventTabClicked:
                ShowPage(payload?.ToString() ?? "");
                break;
            case GlobalVars.Events.EventViewClosed:
                // Subscribers are told before the panel is hidden, so an exception in one of them
                // would leave it open.
                __OnClosed.Value?.Invoke();
                ViewRoot?.HideOptions();
                break;
            case GlobalVars.Events.EventMonitorClicked:
                ViewRoot?.ShowOptions();
                ShowPage("");
                break;
        }
    }

    /// <summary>Forgets the process-wide debugger (tests run several starts in one process).</summary>
    internal static void ResetProcessState()
    {
        _instance = null;
        _initOnce = false;
        __OnClosed.Value = null;
        __BeforeTabPageRender.Value = null;
        GlobalVars.Events.Reset();
        DebuggerViewRoot.ResetProcessState();
        AdStatus.ResetProcessState();
    }

    /// <summary>
    /// Tabs in the order of their creation. A tab removed and created again with no other tab created
    /// in between takes its old place back.
    /// </summary>
    private sealed class OrderedTabs
    {
        private readonly List<string> _names = new(5);
        private readonly Dictionary<string, List<OptionLayout>> _rows = new(5, StringComparer.Ordinal);
        /// <summary>
        /// Holds only the latest removal, and any creation of a tab clears it.
        /// </summary>
        private (string Name, int Index)? _lastRemoved;

        public IReadOnlyList<string> Names => _names;

        public List<OptionLayout>? Get(string name) => _rows.TryGetValue(name, out var l) ? l : null;

        public List<OptionLayout> GetOrCreate(string name, int capacity)
        {
            if (_rows.TryGetValue(name, out var list)) return list;
            list = new List<OptionLayout>(capacity);
            _rows[name] = list;
            // With Info, Ads, Console, Remote and Vibration, removing Remote stores index 3;
            // creating it again at once inserts it at 3, ahead of Vibration. Any other name is
            // appended.
            if (_lastRemoved is { } r && r.Name == name && r.Index <= _names.Count) _names.Insert(r.Index, name);
            else _names.Add(name);
            _lastRemoved = null;
            return list;
        }

        public bool Remove(string name)
        {
            if (!_rows.Remove(name)) return false;
            // Names and rows are added and removed together, so a name found in the dictionary is
            // also in the list.
            var at = _names.IndexOf(name);
            _names.RemoveAt(at);
            _lastRemoved = (name, at);
            return true;
        }
    }
}
