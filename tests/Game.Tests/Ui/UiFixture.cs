using System.Numerics;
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

/// <summary>
/// A headless host with the window manager on it. Templates come through the loader seam: at once, or
/// (deferred) at the start of the next frame; held paths are not answered until released.
/// </summary>
public class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink LogSink = new();
    private readonly AnalyticsProbe _analytics;

    /// <summary>The window events reported to analytics: (name, UIID).</summary>
    public List<(string Name, string Uiid)> Events =>
        _analytics.Events.Select(e => (e.Name, e.Params.GetValueOrDefault("UIID") ?? "")).ToList();
    public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    private readonly List<(string Path, Action<Node?> Answer)> _waiting = new();
    private readonly List<Action> _nextFrame = new();

    public UiFixture(bool deferred = false, bool useLoader = true, int width = 540, int height = 960)
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = width, Height = height });
        Logger.AddSink(LogSink);
        Deferred = deferred;
        _analytics = AnalyticsProbe.Start(Host.World);
        Host.World.AddSystem(Engine.Scene.FramePhase.Input, new Deliverer(this), order: -1000);
        if (useLoader) UISeams.LoadTemplate = Load;
        var registry = UISeams.Templates(Host.World);
        foreach (var (id, type) in new (UIID, Type)[]
                 {
                     (UIID.UIMainView, typeof(ProbeWindow)), (UIID.UIStore, typeof(ProbeWindow)), (UIID.UIGameView, typeof(ProbeWindow)),
                     (UIID.UIChoice, typeof(ProbeWindow)), (UIID.UIStoreLoading, typeof(ProbeWindow)), (UIID.UIWelcomeBack, typeof(ProbePopup)),
                     (UIID.UIStoreTips, typeof(ProbeWindow)),
                 })
        {
            var path = Defines.Initialize()[id].path;
            registry.Register(path, () => Probe(id.ToString(), type));
        }
        Manager = UIManager.Instance;
        Manager.Initialize();
    }

    public bool Deferred { get; }
    public UIManager Manager { get; }

    private static Node Probe(string name, Type type)
    {
        var node = new Node(name);
        node.Rect.Stretch();
        node.AddChild("root").Rect.Stretch();
        node.AddComponent((Component)Activator.CreateInstance(type)!);
        return node;
    }

    private void Load(string path, string tag, Action<Node?> answer)
    {
        Assert.Equal(path, tag);
        var template = UISeams.Templates(Host.World).TryInstantiate(path);
        if (Held.Contains(path)) _waiting.Add((path, answer));
        else if (Deferred) _nextFrame.Add(() => answer(template));
        else answer(template);
    }

    /// <summary>Answers the held requests of a window (with its template, or with nothing).</summary>
    public void Release(UIID id, bool withTemplate = true)
    {
        var path = Path(id);
        Held.Remove(path);
        foreach (var w in _waiting.Where(w => w.Path == path).ToList())
        {
            _waiting.Remove(w);
            w.Answer(withTemplate ? UISeams.Templates(Host.World).TryInstantiate(path) : null);
        }
    }

    public void Hold(UIID id) => Held.Add(Path(id));

    public static string Path(UIID id) => Defines.Initialize()[id].path;

    /// <summary>Runs frames until every answer has come and every new window has started.</summary>
    public void Settle() => Host.Step(3);

    public ProbeWindow? Probe(UIID id) => Manager.GetUI(id) as ProbeWindow;

    public int CanvasOrder(UIID id) => Manager.GetUI(id)!.Node.GetComponent<Canvas>()!.SortOrder;

    public bool Visible(UIID id) => Manager.GetUI(id) is { } w && w.Node.ActiveSelf;

    public void Back()
    {
        Host.Key(KeyCode.Escape);
        Host.Step();
    }

    public Vector2 ScreenCentre(Node node) => node.Rect.LocalToScreen(node.Rect.LocalRect.Center);

    private sealed class Deliverer(UiFixture f) : IFrameSystem
    {
        public void Tick(World world)
        {
            var due = f._nextFrame.ToArray();
            f._nextFrame.Clear();
            foreach (var a in due) a();
        }
    }

    public void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        _analytics.Dispose();
        GC.SuppressFinalize(this);
    }
}
