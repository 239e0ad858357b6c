namespace Engine.Audio;

public enum PlaybackEnd { None, Finished, Stopped }

/// <summary>
/// The headless backend: nothing is heard, but every playback advances with the injected clock (the
/// world's unscaled time) and is kept in <see cref="History"/> with when it started, when it ended, how
/// long it sounded and why it ended. State is worked out from the clock whenever it is read, so a test
/// that moves the clock sees a clip end exactly at its duration.
/// </summary>
public sealed class SilentMixer : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly List<SilentPlayback> _history = new();

    public SilentMixer(Func<double> clock) => _clock = clock;

    public bool IsAudible => false;
    public double Now => _clock();

    /// <summary>Every playback started so far, oldest first.</summary>
    public IReadOnlyList<SilentPlayback> History => _history;

    /// <summary>Playbacks that are sounding now.</summary>
    public IEnumerable<SilentPlayback> Playing => _history.Where(p => p.IsPlaying);

    IVoice IAudioBackend.Play(AudioClip clip, PlayRequest request) => Play(clip, request);

    public SilentPlayback Play(AudioClip clip, PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var p = new SilentPlayback(this, clip, request);
        _history.Add(p);
        return p;
    }

    public void Update() { }

    public void ClearHistory() => _history.RemoveAll(p => p.IsFinished);

    public void Dispose()
    {
        foreach (var p in _history) p.Stop();
    }
}

/// <summary>One playback in a <see cref="SilentMixer"/>, doubling as its record.</summary>
public sealed class SilentPlayback : IVoice
{
    private readonly SilentMixer _mixer;
    private double _segmentStart;   // clock at which the current running stretch began
    private double _position;       // clip position at _segmentStart
    private double _played;         // seconds sounded before _segmentStart
    private bool _paused;
    private bool _loop;
    private double? _endedAt;

    internal SilentPlayback(SilentMixer mixer, AudioClip clip, PlayRequest request)
    {
        _mixer = mixer;
        Clip = clip;
        Source = request.Source;
        _loop = request.Loop;
        LoopedAtStart = request.Loop;
        Volume = request.Volume;
        StartedAt = _segmentStart = mixer.Now;
        _position = Math.Clamp(request.StartAt, 0, clip.Duration);
    }

    public AudioClip Clip { get; }
    public string ClipName => Clip.Name;
    public string Source { get; }
    public double StartedAt { get; }
    public bool LoopedAtStart { get; }

    private float _volume;
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value || IsFinished) return;
            Fold();
            _loop = value;
        }
    }

    public bool IsPaused => _paused && !IsFinished;
    public bool IsFinished => EndedAt.HasValue;
    public bool IsPlaying => !_paused && !IsFinished;

    /// <summary>Clock time at which the playback ended (stopped, or reached the clip's end); null while it goes on.</summary>
    public double? EndedAt
    {
        get
        {
            if (_endedAt == null && !_paused && NaturalEnd() is { } end && end <= _mixer.Now)
            {
                _played += end - _segmentStart;
                _position = 0;
                _endedAt = end;
                EndReason = PlaybackEnd.Finished;
            }
            return _endedAt;
        }
    }

    public PlaybackEnd EndReason { get; private set; }

    /// <summary>Seconds the clip actually sounded: pauses excluded, loops counted in full.</summary>
    public double PlayedSeconds => IsFinished || _paused ? _played : _played + (_mixer.Now - _segmentStart);

    public double Time
    {
        get
        {
            if (IsFinished) return 0;
            var d = Clip.Duration;
            var pos = _position + (_paused ? 0 : _mixer.Now - _segmentStart);
            return _loop ? (d > 0 ? pos % d : 0) : Math.Min(pos, d);
        }
    }

    public void Pause()
    {
        if (_paused || IsFinished) return;
        Fold();
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused || IsFinished) return;
        _paused = false;
        _segmentStart = _mixer.Now;
    }

    public void Stop()
    {
        if (IsFinished) return;
        Fold();
        _endedAt = _mixer.Now;
        EndReason = PlaybackEnd.Stopped;
        _position = 0;
    }

    /// <summary>When a running, non-looping playback reaches the clip's end; null when it never will on its own.</summary>
    private double? NaturalEnd()
    {
        var d = Clip.Duration;
        if (_loop && d > 0) return null;
        return _segmentStart + Math.Max(0, d - _position);
    }

    /// <summary>Moves the running stretch so far into the stored position, so a change of loop or pause counts from now.</summary>
    private void Fold()
    {
        var now = _mixer.Now;
        if (!_paused)
        {
            _played += now - _segmentStart;
            _position = Time;
        }
        _segmentStart = now;
    }

    public override string ToString() =>
        $"{ClipName} from {Source} at {StartedAt:0.###}s for {PlayedSeconds:0.###}s{(IsFinished ? $" ({EndReason})" : IsPaused ? " (paused)" : "")}";
}
