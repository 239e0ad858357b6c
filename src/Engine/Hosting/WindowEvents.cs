using System.Numerics;
using Engine.Input;
using Engine.Rendering.Raylib;

namespace Engine.Hosting;

/// <summary>
/// What the native window reported during one frame. Mouse coordinates are the window's own
/// (top-left origin, y-down); the size is the drawable area in pixels.
/// </summary>
public readonly record struct WindowFrameInput(
    int Width,
    int Height,
    bool Focused,
    bool Minimized,
    bool CloseRequested,
    Vector2 Mouse,
    bool PrimaryPressed,
    bool PrimaryReleased,
    float Wheel,
    IReadOnlyList<KeyCode> KeysPressed,
    bool CursorInside = true,
    int QuickClicks = 0,
    string Typed = "");

/// <summary>
/// Turns a window's per-frame state into what a host understands: resizes, focus and pause changes,
/// quit, and raw pointer and key events in screen space (y-up). Only changes are forwarded.
/// </summary>
public sealed class WindowEventTranslator
{
    private bool _focused = true;
    private bool _minimized;
    private bool _held;
    private Vector2? _lastPointer;

    public void Apply(Host host, in WindowFrameInput frame)
    {
        if (frame.CloseRequested) host.RequestQuit();

        // Some window systems report a zero size while minimised; the layout must keep the last real one.
        if (frame.Width > 0 && frame.Height > 0 && host.World.ScreenSize != new Vector2(frame.Width, frame.Height))
            host.Resize(frame.Width, frame.Height);

        // Leaving: focus goes first, then the pause. Coming back: the pause lifts first, then focus returns.
        if (frame.Minimized && !_minimized)
        {
            ApplyFocus(host, false);
            _minimized = true;
            host.SetPaused(true);
            return;
        }
        if (!frame.Minimized && _minimized)
        {
            _minimized = false;
            host.SetPaused(false);
        }
        if (_minimized) return;
        ApplyFocus(host, frame.Focused);
        foreach (var key in frame.KeysPressed)
            if (key != KeyCode.None) host.Input.PushKey(key);
        host.Input.PushText(frame.Typed);

        // Outside the window the position means nothing (it is 0,0 before the cursor first enters),
        // unless a press made inside is still being dragged.
        if (!frame.CursorInside && !_held && !frame.PrimaryPressed) return;
        var pointer = WindowSpace.FromWindow(frame.Mouse, host.World.ScreenSize.Y);
        if (_lastPointer != pointer)
        {
            host.Input.Push(new RawPointerEvent(RawPointerKind.Move, pointer));
            _lastPointer = pointer;
        }
        if (frame.PrimaryPressed && !_held)
        {
            host.Input.Push(new RawPointerEvent(RawPointerKind.Down, pointer));
            _held = true;
        }
        if (frame.PrimaryReleased && _held)
        {
            host.Input.Push(new RawPointerEvent(RawPointerKind.Up, pointer));
            _held = false;
        }
        // Presses released within one frame, which the per-frame button state never showed.
        if (!_held && frame.CursorInside && frame.Focused)
            for (var i = 0; i < frame.QuickClicks; i++)
            {
                host.Input.Push(new RawPointerEvent(RawPointerKind.Down, pointer));
                host.Input.Push(new RawPointerEvent(RawPointerKind.Up, pointer));
            }
        if (frame.Wheel != 0 && float.IsFinite(frame.Wheel))
            host.Input.Push(new RawPointerEvent(RawPointerKind.Scroll, pointer, ScrollDelta: frame.Wheel));
    }

    private void ApplyFocus(Host host, bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        // A press whose release happens in another window would otherwise leave a drag stuck on.
        if (!focused && _held)
        {
            host.Input.Push(new RawPointerEvent(RawPointerKind.Up, _lastPointer ?? Vector2.Zero));
            _held = false;
        }
        host.SetFocus(focused);
    }
}
