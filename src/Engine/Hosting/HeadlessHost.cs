using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// No window, no GPU: every frame advances a fixed step and is drawn into a recording renderer, so a
/// run is deterministic. Tests script pointer and key input and step frames.
/// </summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(HostOptions? options = null, double fixedStep = 1.0 / 60)
        : base(options ?? new HostOptions { Headless = true }, new RecordingRenderer())
    {
        FixedStep = fixedStep;
    }

    public double FixedStep { get; set; }
    public RecordingRenderer Recorder => (RecordingRenderer)Renderer;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepFrame(FixedStep);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrame(FixedStep);
        }
        return condition();
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FixedStep - 1e-9));

    // ---- scripted input ----

    public void PointerDown(Vector2 screen) => Input.Push(new RawPointerEvent(RawPointerKind.Down, screen));
    public void PointerMove(Vector2 screen) => Input.Push(new RawPointerEvent(RawPointerKind.Move, screen));
    public void PointerUp(Vector2 screen) => Input.Push(new RawPointerEvent(RawPointerKind.Up, screen));
    public void Key(KeyCode key) => Input.PushKey(key);

    /// <summary>A click: down and up on the same point, one frame apart.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen); Step();
        PointerUp(screen); Step();
    }

    /// <summary>A drag from one point to another in <paramref name="steps"/> moves, one per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from); Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to); Step();
    }
}
