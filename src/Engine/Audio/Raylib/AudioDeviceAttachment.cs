using Engine.Hosting;

namespace Engine.Audio.Raylib;

/// <summary>
/// Gives a window's world the sound device for as long as the window is open; without a device the
/// backend goes silent on its own, so attaching is always safe.
/// </summary>
public sealed class AudioDeviceAttachment : IWindowAttachment
{
    private RaylibAudio? _audio;

    public void Attach(WindowHost host)
    {
        var world = host.World;
        _audio = world.SetAudioBackend(new RaylibAudio(() => world.Time.UnscaledTime));
    }

    public void Detach(WindowHost host)
    {
        _audio?.Dispose();
        _audio = null;
    }
}
