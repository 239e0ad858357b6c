using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Key presses of the current frame, for polling from updates (the back key is Escape). Install with
/// <c>world.GetOrAddService(Keyboard.Install)</c>; this also installs the <see cref="PointerRouter"/>,
/// which drains the host's queue each frame.
/// </summary>
public sealed class Keyboard
{
    private readonly RawInputQueue _queue;

    private Keyboard(RawInputQueue queue) => _queue = queue;

    public static Keyboard Install(World world)
    {
        world.GetOrAddService(PointerRouter.Install);
        return new Keyboard(world.GetOrAddService(_ => new RawInputQueue()));
    }

    /// <summary>True when the key went down since the previous frame.</summary>
    public bool WasPressed(KeyCode key) => _queue.WasPressed(key);

    /// <summary>The back key: Escape on a desktop.</summary>
    public bool BackPressed => WasPressed(KeyCode.Escape);

    public IReadOnlyList<KeyCode> PressedThisFrame => _queue.KeysThisFrame;

    /// <summary>The characters typed since the previous frame, for text fields.</summary>
    public string TypedThisFrame => _queue.TextThisFrame;
}
