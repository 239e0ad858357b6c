namespace Engine.Audio;

public enum Waveform { Sine, Square }

/// <summary>
/// Attack-decay-sustain-release shape in seconds; <see cref="Sustain"/> is the level (0..1) held between
/// decay and release. The release ends at the clip's end.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Full level throughout, with 5 ms ramps at both ends so the clip does not click.</summary>
    public static Envelope Flat => new(0.005, 0, 1, 0.005);

    /// <summary>A short struck sound: quick attack, decay to a low level.</summary>
    public static Envelope Pluck => new(0.005, 0.08, 0.3, 0.05);

    /// <summary>Level at <paramref name="t"/> seconds into a tone of <paramref name="duration"/> seconds.</summary>
    public double LevelAt(double t, double duration)
    {
        if (t < 0 || t >= duration) return 0;
        var sustain = Math.Clamp(Sustain, 0, 1);
        double level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1 - (1 - sustain) * ((t - Attack) / Decay);
        else level = sustain;
        var untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}

/// <summary>Makes simple sounds (tones and short melodies) for content and tests; output is deterministic.</summary>
public static class ToneGenerator
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>A tone of <paramref name="frequency"/> Hz for <paramref name="duration"/> seconds at peak level <paramref name="volume"/> (0..1).</summary>
    public static AudioClip Tone(string name, double frequency, double duration, Waveform waveform = Waveform.Sine,
        double volume = 0.5, Envelope? envelope = null, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        if (duration < 0 || double.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be zero or more.");
        if (frequency < 0 || double.IsNaN(frequency)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be zero or more.");
        if (sampleRate is <= 0 or > AudioClip.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var env = envelope ?? Envelope.Flat;
        var amplitude = Math.Clamp(volume, 0, 1) * short.MaxValue;
        var frames = (int)Math.Round(duration * sampleRate);
        var samples = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)sampleRate;
            var phase = frequency * t % 1.0;
            var wave = waveform == Waveform.Square ? (phase < 0.5 ? 1.0 : -1.0) : Math.Sin(2 * Math.PI * phase);
            var value = (short)Math.Round(wave * env.LevelAt(t, duration) * amplitude);
            for (var c = 0; c < channels; c++) samples[i * channels + c] = value;
        }
        return AudioClip.FromPcm(name, sampleRate, channels, samples);
    }

    /// <summary>Silence of <paramref name="duration"/> seconds.</summary>
    public static AudioClip Silence(string name, double duration, int sampleRate = DefaultSampleRate, int channels = 1) =>
        AudioClip.FromPcm(name, sampleRate, channels, new short[(int)Math.Round(duration * sampleRate) * channels]);

    /// <summary>Clips one after another; all must share a sample rate and channel count.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException("Nothing to join.", nameof(clips));
        var first = clips[0];
        foreach (var c in clips)
        {
            if (c.Samples == null) throw new ArgumentException($"'{c.Name}' is encoded; only sample clips can be joined.", nameof(clips));
            if (c.SampleRate != first.SampleRate || c.Channels != first.Channels)
                throw new ArgumentException($"'{c.Name}' is {c.SampleRate} Hz x{c.Channels}, '{first.Name}' is {first.SampleRate} Hz x{first.Channels}.", nameof(clips));
        }
        var all = clips.SelectMany(c => c.Samples!).ToArray();
        return AudioClip.FromPcm(name, first.SampleRate, first.Channels, all);
    }
}
