using System.Numerics;

namespace Engine.Input;

public enum RawPointerKind { Down, Move, Up, Scroll }

/// <summary>A pointer event as the host saw it, in screen pixels (y-up).</summary>
public readonly record struct RawPointerEvent(RawPointerKind Kind, Vector2 Position, int PointerId = 0, float ScrollDelta = 0);

/// <summary>Keys the game listens for.</summary>
public enum KeyCode { None = 0, Escape, Enter, Space, Backspace, Up, Down, Left, Right, F1, F2, F3, F12, Backquote, Tab, Other }

/// <summary>
/// Raw events from the host (mouse in the window, scripted in tests), consumed once per frame by the
/// input system before components update. Keys pressed this frame are also kept for polling.
/// </summary>
public sealed class RawInputQueue
{
    private readonly Queue<RawPointerEvent> _pointer = new();
    private readonly List<KeyCode> _keysThisFrame = new();
    private readonly Queue<KeyCode> _pendingKeys = new();
    private readonly System.Text.StringBuilder _pendingText = new();
    private string _textThisFrame = "";

    public void Push(RawPointerEvent e) { lock (_pointer) _pointer.Enqueue(e); }
    public void PushKey(KeyCode key) { lock (_pendingKeys) _pendingKeys.Enqueue(key); }

    /// <summary>Characters typed (as the keyboard layout produced them); control characters are dropped.</summary>
    public void PushText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_pendingText)
            foreach (var c in text)
                if (!char.IsControl(c)) _pendingText.Append(c);
    }

    /// <summary>Pointer position last reported, and whether a button is held.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Hands out this frame's pointer events and makes this frame's keys pollable.</summary>
    public List<RawPointerEvent> BeginFrame()
    {
        var list = new List<RawPointerEvent>();
        lock (_pointer) while (_pointer.Count > 0) list.Add(_pointer.Dequeue());
        foreach (var e in list)
        {
            PointerPosition = e.Position;
            if (e.Kind == RawPointerKind.Down) PointerHeld = true;
            else if (e.Kind == RawPointerKind.Up) PointerHeld = false;
        }
        _keysThisFrame.Clear();
        lock (_pendingKeys) while (_pendingKeys.Count > 0) _keysThisFrame.Add(_pendingKeys.Dequeue());
        lock (_pendingText)
        {
            _textThisFrame = _pendingText.ToString();
            _pendingText.Clear();
        }
        return list;
    }

    public bool WasPressed(KeyCode key) => _keysThisFrame.Contains(key);
    public IReadOnlyList<KeyCode> KeysThisFrame => _keysThisFrame;

    /// <summary>The text typed since the previous frame.</summary>
    public string TextThisFrame => _textThisFrame;
}
