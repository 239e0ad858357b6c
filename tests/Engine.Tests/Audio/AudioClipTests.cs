/*
 * Tests the reading, writing and synthesis of audio clips. Generated tones go through `ToWav` and
 * back, while `Wav` and `Ogg` assemble byte streams by hand so that headers, chunk order and
 * damage can be controlled exactly. `BadWavs` feeds broken variants to a single theory that checks
 * the reason given in the exception. The remaining tests check sample values from `ToneGenerator`
 * against figures worked out from frequency, rate and level.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void A_generated_clip_survives_a_wav_round_trip(int channels, int rate)
    {
        var clip = ToneGenerator.Tone("chime", 440, 0.5, Waveform.Sine, 0.8, Envelope.Pluck, rate, channels);
        var back = AudioClip.FromWav("chime", clip.ToWav());

        // Half a second is `rate / 2` frames whatever the channel count: 22050 frames at 44100 Hz,
        // 11025 at 22050 Hz.
        Assert.Equal((rate, channels, (long)(rate / 2)), (back.SampleRate, back.Channels, back.FrameCount));
        Assert.Equal(0.5, back.Duration, 9);
        Assert.Equal(clip.Samples, back.Samples);
    }

    /// <summary>A WAV as other tools write it: extra chunks (one of odd length, so padded), an extensible or plain format header.</summary>
    private static byte[] Wav(int bits, int channels, byte[] data, bool extensible = false, bool extraChunks = true, int? declaredData = null)
    {
        using var ms = new MemoryStream();
        void U16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); ms.Write(b); }
        void U32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); ms.Write(b); }
        // The RIFF size is written as 0, so these clips load only if the reader finds its chunks
        // without relying on that field.
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        // The chunk declares 3 bytes but 4 are written, since RIFF pads odd chunks to an even
        // length. A reader that skips just the declared 3 would look for the next chunk one byte
        // early and miss the format.
        if (extraChunks) { ms.Write("JUNK"u8); U32(3); ms.Write([1, 2, 3, 0]); }
        ms.Write("fmt "u8); U32(extensible ? 40 : 16);
        U16(extensible ? 0xFFFE : 1); U16(channels); U32(8000); U32(8000 * channels * bits / 8); U16(channels * bits / 8); U16(bits);
        // These fields bring the format chunk from 16 to the declared 40 bytes: 2 + 2 + 4 + 2 + 14
        // = 24 more. The 1 written after the channel mask is the real sample format, PCM, which
        // the 0xFFFE tag in front defers to.
        if (extensible) { U16(22); U16(bits); U32(3); U16(1); ms.Write(new byte[14]); }
        if (extraChunks) { ms.Write("LIST"u8); U32(4); ms.Write("INFO"u8); }
        // `declaredData` lets the header claim a length other than the bytes that follow, which is
        // how the truncated case is built.
        ms.Write("data"u8); U32(declaredData ?? data.Length); ms.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void Eight_bit_samples_are_unsigned_and_widened_to_sixteen()
    {
        var clip = AudioClip.FromWav("eight", Wav(8, 1, [0, 128, 255, 64]));
        // The expected values are (byte - 128) × 256: 0 gives -32768, 128 gives 0, 255 gives 127 ×
        // 256 = 32512, and 64 gives -64 × 256 = -16384.
        Assert.Equal([-32768, 0, 32512, -16384], clip.Samples!.Select(s => (int)s));
        Assert.Equal(4 / 8000.0, clip.Duration, 9);
    }

    [Fact]
    public void Stereo_sixteen_bit_in_an_extensible_header_keeps_the_channels_interleaved()
    {
        var data = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(data, 1000);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), -1000);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), 32767);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(6), -32768);
        var clip = AudioClip.FromWav("st", Wav(16, 2, data, extensible: true));
        // Eight bytes are four 16-bit samples, which over two channels make two frames.
        Assert.Equal((2, 2L), (clip.Channels, clip.FrameCount));
        Assert.Equal([1000, -1000, 32767, -32768], clip.Samples!.Select(s => (int)s));
    }

    /// <summary>
    /// Each row holds a label, the bytes and a fragment of the expected message. The "no data" row
    /// cuts the last 10 bytes, which are the 8-byte data chunk header and its 2 bytes of samples,
    /// so the file ends cleanly after the LIST chunk. The truncated row declares 400 bytes where 4
    /// follow.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs => new()
    {
        { "not riff", "RIFX\0\0\0\0WAVE"u8.ToArray(), "not a WAV" },
        { "24-bit", Wav(24, 1, new byte[6]), "24-bit" },
        { "3 channels", Wav(16, 3, new byte[6]), "3 channels" },
        { "no data", Wav(16, 1, new byte[2])[..^10], "no data chunk" },
        { "data longer than file", Wav(16, 1, new byte[4], declaredData: 400), "truncated" },
        { "float format", Float(), "format 3" },
    };

    private static byte[] Float()
    {
        var wav = Wav(16, 1, new byte[4], extraChunks: false);
        // Byte 20 is the low byte of the format tag: 12 bytes of RIFF header plus 8 of chunk
        // header. That holds only without the extra chunks, as the JUNK chunk would push the
        // format chunk back.
        wav[20] = 3;
        return wav;
    }

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Unreadable_wavs_are_refused_with_the_reason(string _, byte[] bytes, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", bytes));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A minimal Ogg Vorbis stream: identification header page, then audio pages whose last granule is the length.</summary>
    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        using var ms = new MemoryStream();
        void Page(long granule, byte[] body)
        {
            // An Ogg page header is 27 bytes, with the granule position at 6, the stream serial at
            // 14 and the segment count at 26. One length byte follows for the single segment, so a
            // body must stay under 255 bytes. The checksum stays zero, so the clip loads only if
            // the reader does not verify it.
            var h = new byte[27];
            "OggS"u8.CopyTo(h);
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(14), 0x1234);
            h[26] = 1;
            ms.Write(h); ms.WriteByte((byte)body.Length); ms.Write(body);
        }
        var id = new byte[30];
        // The identification packet is the type byte 1, the word "vorbis", four version bytes left
        // at zero, the channel count at 11 and the sample rate at 12.
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1)); id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        // A granule of -1 marks a page on which no packet ends, so it must not be taken for a
        // position.
        Page(-1, new byte[50]);
        Page(lastGranule / 2, new byte[50]);
        Page(lastGranule, new byte[20]);
        return ms.ToArray();
    }

    [Fact]
    public void An_ogg_clip_stays_encoded_and_knows_its_length_from_the_last_page()
    {
        var bytes = Ogg(2, 48000, 48000 * 3);
        var clip = AudioClip.FromEncoded("music", bytes);
        Assert.Equal(AudioEncoding.OggVorbis, clip.Encoding);
        Assert.Equal((2, 48000), (clip.Channels, clip.SampleRate));
        // The last page's granule, 144000, over 48000 Hz gives 3 seconds. Using the page before it
        // would give 1.5.
        Assert.Equal(3.0, clip.Duration, 9);
        Assert.Null(clip.Samples);
        // For a clip kept encoded, `ToWav` hands back the very array it was made from and converts
        // nothing.
        Assert.Same(bytes, clip.ToWav());

        // Dropping 5 bytes leaves the last page shorter than its header says, which must be
        // refused and not read as a shorter clip.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromEncoded("cut", bytes[..^5]));
    }

    [Fact]
    public void Square_tones_swing_between_the_peak_levels_and_the_envelope_silences_the_ends()
    {
        var square = ToneGenerator.Tone("sq", 100, 0.1, Waveform.Square, 0.5, new Envelope(0, 0, 1, 0), 8000);
        // 0.5 × 32767 is 16383.5, which `Math.Round` takes to the even neighbour, 16384.
        var peak = (short)Math.Round(0.5 * short.MaxValue);
        Assert.Equal(800, square.Samples!.Length);
        Assert.All(square.Samples, s => Assert.True(s == peak || s == -peak, $"sample {s}"));
        Assert.Equal(peak, square.Samples[0]);
        // At 8000 Hz a 100 Hz period is 80 samples, so the low half starts at index 40 and 41 lies
        // just inside it.
        Assert.Equal(-peak, square.Samples[41]); // second half of the first 10 ms period

        var sine = ToneGenerator.Tone("sine", 50, 1.0, Waveform.Sine, 1.0, Envelope.Flat, 8000);
        var crossings = 0;
        for (var i = 1; i < sine.Samples!.Length; i++)
            if (sine.Samples[i - 1] < 0 && sine.Samples[i] >= 0) crossings++;
        // Fifty periods give 49 upward crossings inside the clip, because the rise at sample 0 has
        // no sample before it to compare with. The range leaves room for one more at the end.
        Assert.InRange(crossings, 49, 50);
        Assert.Equal(0, sine.Samples[0]);
        // One sample before the end of a full period the bare sine would be about -1286, so
        // staying within 200 shows that even the flat envelope fades the end.
        Assert.InRange(Math.Abs((int)sine.Samples[^1]), 0, 200);
        Assert.InRange((int)sine.Samples.Max(), 32700, 32767);
    }

    [Fact]
    public void Joined_clips_play_one_after_another_and_mismatched_formats_are_refused()
    {
        var a = ToneGenerator.Tone("a", 440, 0.25, sampleRate: 8000);
        var b = ToneGenerator.Silence("b", 0.5, 8000);
        var ab = ToneGenerator.Concat("ab", a, b);
        Assert.Equal(0.75, ab.Duration, 9);
        Assert.Equal(a.Samples, ab.Samples![..a.Samples!.Length]);
        // Here the rates differ, 8000 against 16000 Hz, and joining them unconverted would play
        // one part at the wrong speed.
        Assert.Throws<ArgumentException>(() => ToneGenerator.Concat("x", a, ToneGenerator.Silence("c", 0.1, 16000)));
    }
}
