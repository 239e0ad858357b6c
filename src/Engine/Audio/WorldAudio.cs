using Engine.Scene;

namespace Engine.Audio;

/// <summary>The audio backend of a world. A world that was given none gets a <see cref="SilentMixer"/> on the world's unscaled clock.</summary>
public static class WorldAudio
{
    public static IAudioBackend GetAudioBackend(this World world) =>
        world.TryGetService<IAudioBackend>() ?? world.SetAudioBackend(new SilentMixer(() => world.Time.UnscaledTime));

    /// <summary>Makes <paramref name="backend"/> the world's audio output and updates it once per frame. The caller disposes a backend it replaces.</summary>
    public static T SetAudioBackend<T>(this World world, T backend) where T : class, IAudioBackend
    {
        world.SetService<IAudioBackend>(backend);
        if (world.TryGetService<AudioUpdater>() == null)
        {
            var updater = new AudioUpdater();
            world.SetService(updater);
            world.AddSystem(FramePhase.AfterUpdate, updater, order: 1000);
        }
        return backend;
    }

    private sealed class AudioUpdater : IFrameSystem
    {
        public void Tick(World world) => world.TryGetService<IAudioBackend>()?.Update();
    }
}
