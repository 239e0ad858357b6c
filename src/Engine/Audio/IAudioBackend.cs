namespace Engine.Audio;

/// <summary>How one playback starts: who asked (for records and logs), looping, volume 0..1, and where in the clip to begin.</summary>
public readonly record struct PlayRequest(string Source, bool Loop = false, float Volume = 1, double StartAt = 0);

/// <summary>Where sound goes: a device, or nowhere but a record. One instance serves a world.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when playback reaches a sound device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> at once.</summary>
    IVoice Play(AudioClip clip, PlayRequest request);

    /// <summary>Once per frame: feeds streams and retires finished playbacks.</summary>
    void Update();
}

/// <summary>One playback of a clip.</summary>
public interface IVoice
{
    AudioClip Clip { get; }
    /// <summary>Sounding now: started, not paused, not stopped, and (unless looping) not past the clip's end.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Stopped, or a non-looping clip that reached its end; a finished voice never plays again.</summary>
    bool IsFinished { get; }
    /// <summary>Seconds into the clip; 0 once finished.</summary>
    double Time { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Pause();
    void Resume();
    void Stop();
}
