using System.Runtime.InteropServices;
using Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio.Raylib;

/// <summary>
/// The window's backend: plays clips through the audio device as streams (WAV and Ogg alike), so long
/// music and looping effects take the same road. When no device can be opened (no sound card) it says
/// so once and carries on as a <see cref="SilentMixer"/> on the same clock, so the game does not care.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private readonly List<RaylibVoice> _voices = new();
    private readonly SilentMixer? _silent;
    private bool _disposed;

    public RaylibAudio(Func<double> clock) : this(clock, OpenDevice) { }

    /// <summary>
    /// Takes the opening step as a delegate. A false result and a native library that cannot be
    /// loaded both lead to silent mode; other exceptions leave the constructor.
    /// </summary>
    internal RaylibAudio(Func<double> clock, Func<bool> openDevice)
    {
        string? problem;
        try { problem = openDevice() ? null : "no audio device is available"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the audio library could not be loaded ({e.Message})";
        }
        if (problem != null)
        {
            Logger.Warning($"[Audio] {problem}; sound is off.");
            _silent = new SilentMixer(clock);
        }
    }

    public bool IsAudible => _silent == null && !_disposed;

    /// <summary>The stand-in when there is no device; null while sound plays for real.</summary>
    public SilentMixer? Silent => _silent;

    private static bool OpenDevice() => QuietDeviceOpening.Run(() =>
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    });

    public IVoice Play(AudioClip clip, PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent != null) return _silent.Play(clip, request);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibVoice(clip, request);
        // A voice whose stream failed to open is already finished and holds no memory, so the
        // caller gets it but Update has nothing to do for it.
        if (!voice.IsFinished) _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        if (_silent != null || _disposed) return;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // Feeding comes before the check because it can bring a stream to its end, which is
            // then cleaned up in the same pass.
            v.Feed();
            if (v.IsFinished) { v.Unload(); _voices.RemoveAt(i); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _silent?.Dispose();
        if (_silent != null) return;
        foreach (var v in _voices) v.Unload();
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}

/// <summary>One stream on the device. The encoded bytes live in native memory for as long as the stream, which decodes from them as it plays.</summary>
internal sealed unsafe class RaylibVoice : IVoice
{
    private Raylib_cs.Music _music;
    /// <summary>
    /// Native copy of the encoded bytes, at an address the garbage collector cannot move; null once
    /// freed.
    /// </summary>
    private byte* _data;
    /// <summary>
    /// True from a successful load until Unload; it guards the native calls.
    /// </summary>
    private bool _loaded;
    private bool _paused;
    private bool _stopped;
    private float _volume;
    private bool _loop;

    public RaylibVoice(AudioClip clip, PlayRequest request)
    {
        Clip = clip;
        _loop = request.Loop;
        _volume = Math.Clamp(request.Volume, 0f, 1f);
        var bytes = clip.ToWav();
        var isOgg = clip.Encoding == AudioEncoding.OggVorbis;
        _data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(_data, bytes.Length));
        ReadOnlySpan<byte> type = isOgg ? ".ogg\0"u8 : ".wav\0"u8;
        fixed (byte* t = type) _music = RL.LoadMusicStreamFromMemory((sbyte*)t, _data, bytes.Length);
        // On failure the bytes are freed at once, and the stopped flag makes the voice report
        // itself finished.
        if (!RL.IsMusicValid(_music))
        {
            Logger.Warning($"[Audio] '{clip.Name}' could not be opened for playback.");
            NativeMemory.Free(_data);
            _data = null;
            _stopped = true;
            return;
        }
        _loaded = true;
        _music.Looping = _loop;
        RL.SetMusicVolume(_music, _volume);
        RL.PlayMusicStream(_music);
        if (request.StartAt > 0) RL.SeekMusicStream(_music, (float)Math.Min(request.StartAt, clip.Duration));
    }

    public AudioClip Clip { get; }
    /// <summary>
    /// A paused stream also reports that it is not playing, so the pause flag keeps it from being
    /// taken for finished and unloaded.
    /// </summary>
    public bool IsFinished => _stopped || (_loaded && !_paused && !RL.IsMusicStreamPlaying(_music));
    public bool IsPlaying => !_paused && !IsFinished;
    public bool IsPaused => _paused && !IsFinished;
    public double Time => IsFinished ? 0 : RL.GetMusicTimePlayed(_music);

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_loaded) RL.SetMusicVolume(_music, _volume); }
    }

    public bool Loop
    {
        get => _loop;
        // The flag sits in the struct passed to each native call, so the next Feed carries the new
        // value.
        set { _loop = value; if (_loaded) _music.Looping = value; }
    }

    public void Pause()
    {
        if (_paused || IsFinished) return;
        _paused = true;
        RL.PauseMusicStream(_music);
    }

    public void Resume()
    {
        if (!_paused || IsFinished) return;
        _paused = false;
        RL.ResumeMusicStream(_music);
    }

    /// <summary>
    /// Silences the stream but keeps its memory; the backend's next Update sees the voice finished
    /// and unloads it.
    /// </summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (_loaded) RL.StopMusicStream(_music);
    }

    internal void Feed()
    {
        if (_loaded && !_stopped) RL.UpdateMusicStream(_music);
    }

    /// <summary>
    /// The stream goes before the bytes it decodes from. A second call finds both already released
    /// and does nothing.
    /// </summary>
    internal void Unload()
    {
        _stopped = true;
        if (_loaded)
        {
            _loaded = false;
            RL.UnloadMusicStream(_music);
        }
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
