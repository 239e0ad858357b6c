/*
 * Gives the input tests a running world without a window, boxes at known pixel positions and a log
 * of the events each node got. The fixture creates the host and fetches the pointer router from
 * its world; tests then build canvases, add boxes and attach recorders that write into one shared
 * log, so the order of events across nodes can be checked. Steps and pointer input go through the
 * host, which the fixture owns and disposes.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>
/// A headless host with the pointer router installed and helpers that place boxes in screen pixels
/// (canvases without a scaler are 1:1 with the 540x960 screen).
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();

    /// <summary>
    /// Host is a field initializer and so exists before this runs. Asking the world for the service
    /// installs a router only if it has none yet.
    /// </summary>
    public UiFixture() => Router = World.GetOrAddService(PointerRouter.Install);

    public World World => Host.World;
    public PointerRouter Router { get; }

    public Node Canvas(string name, int sortOrder = 0)
    {
        var n = World.CreateRoot(name);
        n.AddComponent<Canvas>().SortOrder = sortOrder;
        return n;
    }

    /// <summary>A child whose lower-left corner sits at (x, y) of its parent's lower-left corner.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        // With anchors and pivot at zero the position is a plain offset and SizeDelta is the full
        // size: (100, 100, 100, 100) covers 100 to 200 on both axes.
        var n = parent.AddChild(name);
        n.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        n.Rect.Pivot = Vector2.Zero;
        n.Rect.AnchoredPosition = new Vector2(x, y);
        n.Rect.SizeDelta = new Vector2(w, h);
        return n;
    }

    public static Image ImageBox(Node parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).AddComponent<Image>();

    public Recorder Record(Node node)
    {
        var r = node.AddComponent<Recorder>();
        // Replaces the recorder's private list. A Recorder added without this method keeps its
        // events to itself.
        r.Log = Log;
        return r;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Logs every pointer event it receives as "node:event".</summary>
internal class Recorder : Component,
    IPointerPressHandler, IPointerReleaseHandler, IPointerTapHandler, IPointerHoverHandler,
    IDragPrepareHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IScrollWheelHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Asked once per drag start; null or false accepts the drag.
    /// </summary>
    public Func<PointerEventData, bool>? DeclineWhen;

    private void Add(string what, PointerEventData e)
    {
        // The name is read as the event arrives, so renaming a node changes its later entries
        // only.
        Log.Add($"{Node.Name}:{what}");
    }

    /// <summary>
    /// Overwritten by the start of a drag and by each move, so it holds the latest delta and not a
    /// sum.
    /// </summary>
    public Vector2 LastDelta;
    public Vector2 LastPress;
    public int LastClickCount;

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) { LastClickCount = e.ClickCount; Add("click", e); }
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnDragPrepare(PointerEventData e) => Add("prepare", e);

    public void OnBeginDrag(PointerEventData e)
    {
        // Stored before the decision, so a test can read them for a declined drag too.
        LastDelta = e.Delta; LastPress = e.PressPosition;
        // A declined drag logs "decline" in place of "begin", never both.
        if (DeclineWhen?.Invoke(e) == true) { e.DeclineDrag(); Add("decline", e); return; }
        Add("begin", e);
    }

    public void OnDrag(PointerEventData e) { LastDelta = e.Delta; Add("drag", e); }
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
}
