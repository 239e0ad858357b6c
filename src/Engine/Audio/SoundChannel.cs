using Engine.Logging;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// A sound player on a node: one clip at a time, with loop and volume, played through the world's
/// audio backend. Playback stops when the node is deactivated or destroyed, and when the clip is changed.
/// </summary>
public sealed class SoundChannel : Component
{
    private AudioClip? _clip;
    private float _volume = 1;
    private bool _loop;
    private IVoice? _voice;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); if (_voice != null) _voice.Volume = _volume; }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };
    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Seconds into the clip; 0 when nothing plays.</summary>
    public double Time => _voice?.Time ?? 0;

    /// <summary>The playback in progress, if any (for tests and diagnostics).</summary>
    public IVoice? Voice => _voice;

    /// <summary>Plays the clip from the start (from <paramref name="startAt"/> seconds), replacing what this channel was playing.</summary>
    public void Play(double startAt = 0)
    {
        if (_clip == null) { Logger.Warning($"[Audio] {Node.Path}: nothing to play, no clip."); return; }
        if (!IsActiveAndEnabled || World == null) { Logger.Warning($"[Audio] {Node.Path}: cannot play '{_clip.Name}' on an inactive channel."); return; }
        if (_clip.Released) { Logger.Warning($"[Audio] {Node.Path}: clip '{_clip.Name}' was released."); return; }
        _voice?.Stop();
        _voice = World.GetAudioBackend().Play(_clip, new PlayRequest(Node.Path, _loop, _volume, startAt));
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override Component CloneComponent()
    {
        var copy = (SoundChannel)base.CloneComponent();
        copy._voice = null;
        return copy;
    }
}
