/*
 * Runs the window manager inside a headless host, with recording windows in place of real screens.
 * The constructor resets the process state, builds the host, attaches a log sink and event
 * recorder, registers a node factory under each chosen window's path, and only then initialises
 * the manager. Tests open windows through Manager, step frames with Settle or Back, and read the
 * recorded hook calls, sort order, visibility, logs and analytics events. Dispose undoes the
 * setup, resetting the process state again.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.Ui;

/// <summary>A window that records its hooks, standing in for the screens other subsystems build.</summary>
public class ProbeWindow : UIBase
{
    public readonly List<string> Calls = new();
    public int Refreshes;
    public bool HandlesBack = true;

    protected override void OnBeforStart() => Calls.Add("OnBeforStart");
    protected override void AddEvent() => Calls.Add("AddEvent");

    protected override void OnRefresh()
    {
        Refreshes++;
        Calls.Add("OnRefresh");
    }

    public override void BackFunc()
    {
        Calls.Add("BackFunc");
        // With HandlesBack false the call is still recorded but the window stays open, which lets
        // a test tell a delivered back press from one that closed something.
        if (HandlesBack) Close();
    }

    protected override void OnDestroy() => Calls.Add("OnDestroy");
}

public sealed class ProbePopup : UIPopup
{
    public int OpenAnimCompletes, CloseAnimCompletes;
    protected override void AddEvent() { }
    protected override void OnRefresh() { }
    protected override void OnOpenAnimComplete() => OpenAnimCompletes++;
    protected internal override void OnCloseAnimComplete() => CloseAnimCompletes++;
}

/// <summary>A headless host with the window manager on it and probe windows registered under the table's paths.</summary>
public class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink LogSink = new();
    private readonly ReportedEvents _reports;

    /// <summary>The window events reported to analytics: (name, UIID).</summary>
    public List<(string Name, string Uiid)> Events =>
        _reports.All.Select(e => (e.Name, e.Data.GetValueOrDefault("UIID") ?? "")).ToList();

    public UiFixture(int width = 540, int height = 960)
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = width, Height = height });
        Logger.AddSink(LogSink);
        _reports = ReportedEvents.Start(Host.World);
        var registry = TemplateRegistry.Of(Host.World);
        foreach (var (id, type) in new (UIID, Type)[]
                 {
                     (UIID.UIMainView, typeof(ProbeWindow)), (UIID.UIStore, typeof(ProbeWindow)), (UIID.UIGameView, typeof(ProbeWindow)),
                     (UIID.UIChoice, typeof(ProbeWindow)), (UIID.UIStoreLoading, typeof(ProbeWindow)), (UIID.UIWelcomeBack, typeof(ProbePopup)),
                     (UIID.UIStoreTips, typeof(ProbeWindow)),
                 })
        {
            // The path comes from the same table that Path reads, so a window missing from this
            // list has no probe factory registered here. Each call of the factory builds a fresh
            // node.
            var path = Defines.Initialize()[id].path;
            registry.Register(path, () => Probe(id.ToString(), type));
        }
        Manager = UIManager.Instance;
        Manager.Initialize();
    }

    public UIManager Manager { get; }

    private static Node Probe(string name, Type type)
    {
        var node = new Node(name);
        node.Rect.Stretch();
        node.AddChild("root").Rect.Stretch();
        // Reflection needs a public parameterless constructor on the probe type, which both probes
        // have by default.
        node.AddComponent((Component)Activator.CreateInstance(type)!);
        return node;
    }

    public static string Path(UIID id) => Defines.Initialize()[id].path;

    /// <summary>Runs frames until every new window has started.</summary>
    public void Settle() => Host.Step(3);

    /// <summary>
    /// Gives null when the window is not a ProbeWindow, as with UIWelcomeBack, which is registered
    /// as a ProbePopup.
    /// </summary>
    public ProbeWindow? Probe(UIID id) => Manager.GetUI(id) as ProbeWindow;

    /// <summary>
    /// Throws unless the window is known to the manager and its own node carries a Canvas.
    /// </summary>
    public int CanvasOrder(UIID id) => Manager.GetUI(id)!.Node.GetComponent<Canvas>()!.SortOrder;

    public bool Visible(UIID id) => Manager.GetUI(id) is { } w && w.Node.ActiveSelf;

    public void Back()
    {
        Host.Key(KeyCode.Escape);
        Host.Step();
    }

    public Vector2 ScreenCentre(Node node) => node.Rect.LocalToScreen(node.Rect.LocalRect.Center);

    public void Dispose()
    {
        // Detached before the host is disposed, so lines logged during teardown do not reach
        // LogSink.
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        _reports.Dispose();
        GC.SuppressFinalize(this);
    }
}
