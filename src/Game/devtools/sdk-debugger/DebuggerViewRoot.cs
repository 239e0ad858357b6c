/*
 * Runs the debugger's on-screen panel and recycles its tabs and rows. A request for a widget takes
 * one from a pool or builds it, and adds it to the displayed list; disposing it leads through its
 * OnRecycle callback back to the bin node and the pool. The panel and the ad monitor are switched
 * together, so showing one hides the other. Taps on tabs and on the close button go out through
 * GlobalVars.Events.OnUIEvent, and the view itself does not decide what they change.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.Devtools;

/// <summary>
/// The debugger's view: the option panel (tab strip, list of rows, close button) and the ad status
/// monitor. It builds, parks and reuses the tab and row widgets the service asks for, and reports the
/// user's taps on <see cref="GlobalVars.Events.OnUIEvent"/>.
/// </summary>
public sealed class DebuggerViewRoot : UIComponent
{
    public const string TemplatePath = DebuggerTemplates.RootPath;
    public const string InstanceName = "__debugger__";

    /// <summary>
    /// The instance is held per world, and can also be written when no world is current, which lets
    /// ResetProcessState clear it there.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<DebuggerViewRoot?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static DebuggerViewRoot? _instance { get => __instance.Value; set => __instance.Value = value; }

    // Set by the template as it builds them.
    internal Node? _options;
    internal Node? _tabContent;
    internal Node? _optContent;
    internal Node? _binNode;
    internal Button? _btnClose;
    internal AdStatusMonitorView? _adStatusMoniter;

    /// <summary>
    /// A widget belongs either to a displayed list or to a pool, never both. OnCreated replaces all
    /// four collections, so widgets must be registered after it has run.
    /// </summary>
    private Queue<UITabItem> _tabPools = new(10);
    private Queue<UIOptionItem> _optPools = new(20);
    private List<UITabItem> _displayedTabs = new(10);
    private List<UIOptionItem> _displayedOptions = new(20);
    /// <summary>
    /// Ids advance only when a widget is built. A reused widget gets a new label but no new id, so
    /// an id stands for the widget and not for the tab or option it shows.
    /// </summary>
    private long _tabIds;
    private long _optIds;

    /// <summary>The root in use; made from the template when there is none (null when the template is missing).</summary>
    public static DebuggerViewRoot? Instance
    {
        // A destroyed root counts as missing and is replaced. When creation fails, null is stored
        // and the next read tries again.
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = CreateInstance();
            return _instance;
        }
    }

    /// <summary>
    /// Needs a current world and a registered template, and returns null without either. It does
    /// not store the result; only Instance does, so a direct call adds a further root.
    /// </summary>
    public static DebuggerViewRoot? CreateInstance()
    {
        var world = World.Current;
        if (world == null) return null;
        var node = TemplateRegistry.Of(world).TryInstantiate(TemplatePath);
        if (node == null) return null;
        node.Name = InstanceName;
        world.AddRoot(node);
        return node.GetComponent<DebuggerViewRoot>();
    }

    public AdStatusMonitorView? AdStatusMonitor => _adStatusMoniter;
    public Node? Options => _options;
    public IReadOnlyList<UITabItem> DisplayedTabs => _displayedTabs;
    public IReadOnlyList<UIOptionItem> DisplayedOptions => _displayedOptions;
    public Button? CloseButton => _btnClose;
    public bool OptionsVisible => _options?.ActiveSelf ?? false;

    protected override void OnCreated()
    {
        _tabPools = new Queue<UITabItem>(10);
        _optPools = new Queue<UIOptionItem>(20);
        _displayedTabs = new List<UITabItem>(10);
        _displayedOptions = new List<UIOptionItem>(20);
        _btnClose?.OnClick.AddListener(OnCloseBtnEvent);
        // The pointer router is the scene's input dispatcher; the game installs it, the view makes sure of it.
        World?.GetOrAddService(Engine.Input.PointerRouter.Install);
        // The view starts with the panel closed and the monitor showing.
        HideOptions();
    }

    // ---- panel and monitor ----

    public void ShowOptions()
    {
        _options?.SetActive(true);
        if (_adStatusMoniter != null) _adStatusMoniter.Active = false;
    }

    public void HideOptions()
    {
        _options?.SetActive(false);
        if (_adStatusMoniter != null) _adStatusMoniter.Active = true;
    }

    /// <summary>
    /// The monitor has no state of its own here: showing it closes the panel, and hiding it opens
    /// the panel.
    /// </summary>
    public void ShowAdStatusMonitor() => HideOptions();
    public void HideAdStatusMonitor() => ShowOptions();

    // ---- tabs ----

    public void RefreshTabs(string curTab, List<string>? tabs)
    {
        // Null means "keep the present tabs". The labels must be copied with ToList before
        // CleanTabs, since a lazy query would run over the emptied list and yield no tabs.
        tabs ??= _displayedTabs.Select(t => t.Label).ToList();
        CleanTabs();
        foreach (var name in tabs)
        {
            var tab = RegisterTab(name);
            // Selection goes by name: with tabs A and B and curTab B, only B is selected. Equal
            // names would all be selected, and an unknown name selects none.
            tab.Selected = name == curTab;
            tab.Refresh();
            // GetTab does not set the handler on a reused tab, so it is set here for new and
            // reused tabs alike.
            tab.OnClicked = OnTabClicked;
        }
    }

    public UITabItem RegisterTab(string name)
    {
        var tab = GetTab(name);
        _displayedTabs.Add(tab);
        return tab;
    }

    /// <summary>
    /// Takes the tab parked longest and moves it out of the inactive bin by giving it a new parent.
    /// Only label and parent are set; the id and OnRecycle date from BuildTab.
    /// </summary>
    private UITabItem GetTab(string name)
    {
        if (_tabPools.Count > 0)
        {
            var tab = _tabPools.Dequeue();
            tab.Label = name;
            tab.Node.SetParent(_tabContent ?? Node);
            return tab;
        }
        return BuildTab(name);
    }

    /// <summary>
    /// Does not add the tab to the displayed list. Use RegisterTab for that, or CleanTabs will not
    /// reach the tab.
    /// </summary>
    public UITabItem BuildTab(string name)
    {
        var tab = DebuggerTemplates.BuildTab(_tabContent ?? Node);
        tab.Active = true;
        tab.InitWithData(_tabIds, name);
        tab.OnRecycle = OnTabRecycle;
        tab.OnClicked = OnTabClicked;
        _tabIds++;
        return tab;
    }

    /// <summary>
    /// The loop ends only if each Dispose takes the tab off the list, which OnTabRecycle does.
    /// OnRecycle must therefore stay wired on every displayed tab. Taking the first item each time
    /// avoids enumerating a list that is changing.
    /// </summary>
    public void CleanTabs()
    {
        while (_displayedTabs.Count > 0) _displayedTabs[0].Dispose();
    }

    private void OnTabRecycle(UITabItem tab)
    {
        _displayedTabs.Remove(tab);
        tab.Parent = _binNode ?? Node;
        _tabPools.Enqueue(tab);
    }

    /// <summary>
    /// The hook is read at each tap, so a handler assigned after the tabs were built still receives
    /// it.
    /// </summary>
    private void OnTabClicked(string name) => GlobalVars.Events.OnUIEvent(GlobalVars.Events.EventTabClicked, name);

    // ---- rows ----

    public UIOptionItem RegisterOption(string name, string content)
    {
        var row = GetOption(name);
        row.Content = content;
        row.Refresh();
        _displayedOptions.Add(row);
        return row;
    }

    /// <summary>
    /// Works as GetTab does; RegisterOption then sets the content and refreshes the row, so a
    /// reused row does not keep its former text.
    /// </summary>
    private UIOptionItem GetOption(string name)
    {
        if (_optPools.Count > 0)
        {
            var row = _optPools.Dequeue();
            row.Label = name;
            row.Node.SetParent(_optContent ?? Node);
            return row;
        }
        return BuildOption(name);
    }

    public UIOptionItem BuildOption(string name)
    {
        var row = DebuggerTemplates.BuildOption(_optContent ?? Node);
        row.Active = true;
        row.InitWithData(_optIds, name);
        row.OnRecycle = OnOptionRecycle;
        _optIds++;
        return row;
    }

    /// <summary>
    /// Depends on OnOptionRecycle to shorten the list, just as CleanTabs depends on OnTabRecycle.
    /// </summary>
    public void CleanOptions()
    {
        while (_displayedOptions.Count > 0) _displayedOptions[0].Dispose();
    }

    private void OnOptionRecycle(UIOptionItem row)
    {
        _displayedOptions.Remove(row);
        row.Parent = _binNode ?? Node;
        _optPools.Enqueue(row);
    }

    /// <summary>
    /// Parks the displayed widgets in the pools and destroys nothing here, so the view can be
    /// filled again afterwards.
    /// </summary>
    public void Dispose()
    {
        CleanTabs();
        CleanOptions();
    }

    /// <summary>
    /// The button is built under the row's widget group, then its node is handed to the row as
    /// well. Buttons and labels are built new on each call; only tabs and rows have pools.
    /// </summary>
    public VButton AddOptionButton(UIOptionItem row, string caption, Action? handler)
    {
        var button = BuildButton(caption, handler, row.Root);
        row.AddChild(button.Node);
        return button;
    }

    public VLabel AddOptionLabel(UIOptionItem row, string text, Alignment align)
    {
        var label = BuildLabel(text, align, row.Root);
        row.AddChild(label.Node);
        return label;
    }

    public VButton BuildButton(string caption, Action? handler, Node parent)
    {
        var button = DebuggerTemplates.BuildButton(parent);
        button.Label = caption;
        button.OnClicked = handler;
        // The height can be 0 because the row's widget group controls and expands the height of
        // its children.
        button.Size = new System.Numerics.Vector2(120, 0);
        return button;
    }

    public VLabel BuildLabel(string text, Alignment align, Node parent)
    {
        var label = DebuggerTemplates.BuildLabel(parent);
        label.Node.Name = text;
        label.Text = text;
        label.Align = align;
        label.Size = new System.Numerics.Vector2(300, 0);
        return label;
    }

    private void OnCloseBtnEvent()
    {
        // The panel is hidden before the event goes out, so a handler that reads OptionsVisible
        // already sees false.
        HideOptions();
        OnSelfClosed();
    }

    private static void OnSelfClosed() => GlobalVars.Events.OnUIEvent(GlobalVars.Events.EventViewClosed, null);

    /// <summary>
    /// Only forgets the reference; the node itself is not destroyed.
    /// </summary>
    internal static void ResetProcessState() => _instance = null;
}
