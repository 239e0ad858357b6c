/*
 * Gives each widget test its own headless world, canvas, log sink and clock, and the helpers that
 * build nodes and labels in it. The constructor resets the process-wide state, starts the host,
 * puts the stopped clock in place of the game's and runs one frame; Dispose undoes this in turn.
 * Because that state is shared by the whole process, tests built on this fixture must not run at
 * the same time.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using Game.Tests.Shared;

namespace Game.Tests.Widgets;

/// <summary>A clock that only moves when a test moves it.</summary>
internal sealed class StoppedClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    /// <summary>
    /// Moves the clock only; no frame runs, so widgets notice it at their next step or event.
    /// </summary>
    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}

/// <summary>Keeps every call of a frame with what the recording renderer drops: quad corner order and text rotation.</summary>
internal sealed class CornerRenderer : IRenderer
{
    public readonly List<Vector2[]> Quads = new();
    public readonly List<(string Text, Vector2 Origin, float Rotation)> Texts = new();
    /// <summary>
    /// Clearing here means that after a frame the lists hold the calls of that frame alone.
    /// </summary>
    public void BeginFrame(int width, int height, Color4 clear) { Quads.Clear(); Texts.Clear(); }
    /// <summary>
    /// The corners arrive as a span, which cannot be stored in a list, so they are copied into an
    /// array.
    /// </summary>
    public void DrawQuad(Engine.Assets.Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null) =>
        Quads.Add(corners.ToArray());
    public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) { }
    public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color) =>
        Texts.Add((text, origin, rotation));
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
    public void EndFrame() { }
}

/// <summary>
/// A headless host with one screen-filling canvas, a stopped clock and fresh process-wide state
/// (timers, routines, seams) for each test.
/// </summary>
public abstract class WidgetFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly Node Canvas;
    protected readonly MemoryLogSink LogSink = new();
    /// <summary>
    /// Internal rather than protected, because a public class cannot expose the internal
    /// StoppedClock type to classes that derive from it.
    /// </summary>
    internal readonly StoppedClock Clock = new(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));

    protected WidgetFixture()
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = 540, Height = 960 });
        // Set after the reset, so that the reset cannot undo it.
        Utility.Time.Clock = Clock;
        Canvas = Host.World.CreateRoot("canvas");
        Canvas.AddComponent<Canvas>();
        Logger.AddSink(LogSink);
        Host.Step();
    }

    protected static FontFace Font => FontLibrary.ForScript(FontScript.Latin);

    protected double Now => Host.World.Time.Time;

    /// <summary>
    /// Without a parent the node goes directly under the canvas; without a size it keeps the
    /// default of a new node.
    /// </summary>
    protected Node Child(string name, Node? parent = null, Vector2? size = null)
    {
        var node = (parent ?? Canvas).AddChild(name);
        if (size is { } s) node.Rect.SizeDelta = s;
        return node;
    }

    protected Label AddLabel(Node node, string text = "") =>
        (Label)node.AddComponent(new Label { Font = Font, FontSize = 32, Text = text });

    /// <summary>
    /// The host goes before the reset, so that whatever its teardown leaves in the process-wide
    /// state is cleared too.
    /// </summary>
    public void Dispose()
    {
        Logger.RemoveSink(LogSink);
        Host.Dispose();
        GameProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
