/*
 * Holds a sound either as 16-bit samples or as an undecoded Ogg stream, and reads both from file
 * bytes. The static factories check their input and then call the private constructor, so a clip
 * has exactly one of the two forms. WAV data is converted to samples at once, while an Ogg file is
 * only walked page by page for its rate, channels and length. Malformed files raise
 * InvalidDataException, and bad arguments to the PCM factory raise argument exceptions. Release
 * does not clear the sound data; it marks the clip and notifies subscribers once.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Tells which of the clip's two data properties is filled; the other is null.
/// </summary>
public enum AudioEncoding
{
    /// <summary>Interleaved 16-bit samples held in memory (<see cref="AudioClip.Samples"/>).</summary>
    Pcm16,
    /// <summary>An Ogg Vorbis stream kept encoded (<see cref="AudioClip.Encoded"/>); only its length is known without a decoder.</summary>
    OggVorbis,
}

/// <summary>
/// A sound: its name, sample rate, channel count and length, with the samples themselves (from a WAV
/// or made by <see cref="ToneGenerator"/>) or the encoded Ogg stream that the window backend decodes.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// Upper limit in Hz, inclusive, that each of the factories applies to the rate it is given or
    /// reads.
    /// </summary>
    public const int MaxSampleRate = 384_000;

    /// <summary>
    /// Checks nothing itself: callers must pass a positive rate, one or two channels, and the array
    /// that matches the encoding.
    /// </summary>
    private AudioClip(string name, int sampleRate, int channels, long frames, short[]? samples, byte[]? encoded, AudioEncoding encoding)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; FrameCount = frames;
        Samples = samples; Encoded = encoded; Encoding = encoding;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public long FrameCount { get; }
    /// <summary>
    /// Length in seconds: 22,050 frames at 44,100 Hz give 0.5. It counts frames, not samples, so
    /// stereo does not double it.
    /// </summary>
    public double Duration => SampleRate > 0 ? FrameCount / (double)SampleRate : 0;
    public AudioEncoding Encoding { get; }
    /// <summary>Interleaved samples, channel 0 first; null for an encoded clip.</summary>
    public short[]? Samples { get; }
    /// <summary>
    /// The whole Ogg file as it was passed in, not a copy; null for a PCM clip.
    /// </summary>
    public byte[]? Encoded { get; }

    /// <summary>Slot for the window backend's decoded copy; released with <see cref="Release"/>.</summary>
    public object? BackendHandle { get; set; }
    public bool Released { get; private set; }
    public event Action<AudioClip>? OnRelease;

    /// <summary>
    /// The flag is set before the event is raised, so repeated calls, even from within a handler,
    /// do nothing.
    /// </summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        OnRelease?.Invoke(this);
    }

    /// <summary>
    /// Wraps the caller's array without copying it, so later changes to the array change the clip.
    /// Six stereo samples make three frames; an empty array makes a clip of zero length.
    /// </summary>
    public static AudioClip FromPcm(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate is <= 0 or > MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        return new AudioClip(name, sampleRate, channels, samples.Length / channels, samples, null, AudioEncoding.Pcm16);
    }

    /// <summary>A WAV or Ogg file, told apart by its signature.</summary>
    public static AudioClip FromEncoded(string name, byte[] data)
    {
        // Only the first four bytes decide here; the chosen reader does the full validation.
        if (data.AsSpan().StartsWith("RIFF"u8)) return FromWav(name, data);
        if (data.AsSpan().StartsWith("OggS"u8)) return FromOgg(name, data);
        throw new InvalidDataException($"'{name}' is neither a WAV nor an Ogg file.");
    }

    // ---- WAV ----

    /// <summary>
    /// Reads a PCM WAV: 8-bit (unsigned) or 16-bit (signed), mono or stereo, plain or extensible format
    /// header. Chunks other than "fmt " and "data" are skipped.
    /// </summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        var d = data.AsSpan();
        // The size field in bytes 4 to 7 is not consulted; the chunk walk goes by the actual array
        // length.
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file (no RIFF/WAVE header).");
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        // Each chunk starts with a four-byte id and a four-byte size; fewer than 8 bytes left over
        // end the walk quietly.
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            var body = pos + 8;
            // Compared as unsigned, so a huge declared size is refused here and the casts to int
            // below hold.
            if (size > (uint)(d.Length - body))
                throw new InvalidDataException($"'{name}' is truncated: chunk '{Ascii(id)}' declares {size} bytes, {d.Length - body} remain.");
            var chunk = d.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"'{name}' has a short format chunk.");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible header carries the real format code in the first two bytes of its
                // sub-format identifier, at offset 24.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (format != 1) throw new InvalidDataException($"'{name}' uses WAV format {format}; only PCM (1) is supported.");
                if (bits is not (8 or 16)) throw new InvalidDataException($"'{name}' has {bits}-bit samples; only 8 and 16 are supported.");
                if (channels is not (1 or 2)) throw new InvalidDataException($"'{name}' has {channels} channels; only mono and stereo are supported.");
                if (rate is <= 0 or > MaxSampleRate) throw new InvalidDataException($"'{name}' has sample rate {rate}.");
                // Besides catching inconsistent headers, this makes the block size nonzero for the
                // division in the data branch. 16-bit stereo must give 2 * 16 / 8 = 4.
                if (blockAlign != channels * bits / 8) throw new InvalidDataException($"'{name}' has block size {blockAlign}, expected {channels * bits / 8}.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples cannot be split or converted without the format fields, so the order
                // of the two chunks matters.
                if (!haveFormat) throw new InvalidDataException($"'{name}' has its data chunk before its format chunk.");
                // Integer division drops an incomplete last frame: 10 bytes with a block size of 4
                // give 2 frames.
                var frames = chunk.Length / blockAlign;
                var samples = new short[frames * channels];
                // 8-bit samples are unsigned with silence at 128, so they are centred and scaled
                // to 16 bits: 0 becomes -32768, 128 becomes 0 and 255 becomes 32512.
                if (bits == 16)
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]);
                else
                    for (var i = 0; i < samples.Length; i++) samples[i] = (short)((chunk[i] - 128) << 8);
                // The first data chunk ends the reading; whatever follows it is ignored.
                return new AudioClip(name, rate, channels, frames, samples, null, AudioEncoding.Pcm16);
            }
            // Chunks are padded to an even length that the size leaves out: a size of 5 advances 6
            // bytes past the header. If the last pad byte is absent, the position lands past the
            // end and the loop stops.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? $"'{name}' has no data chunk." : $"'{name}' has no format chunk.");
    }

    /// <summary>This clip as a 16-bit PCM WAV file; an Ogg clip gives its own bytes back.</summary>
    public byte[] ToWav()
    {
        // Hands out the clip's own array, so a caller that alters it alters the clip.
        if (Samples == null) return Encoded!;
        var dataBytes = Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The outer size leaves out its own eight-byte header: 100 samples make 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        // A plain format chunk of 16 bytes, followed by format code 1 for PCM, the same layout
        // that FromWav reads.
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], SampleRate);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo gives 176,400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], Samples[i]);
        return wav;
    }

    // ---- Ogg Vorbis ----

    /// <summary>
    /// Keeps an Ogg Vorbis stream encoded, reading its channels and rate from the identification header
    /// and its length from the granule position of the last page, so durations are known headless.
    /// </summary>
    public static AudioClip FromOgg(string name, byte[] data)
    {
        var d = data.AsSpan();
        // The first page must open with the identification packet, and its serial number picks the
        // stream whose length is measured. Empty input fails here, since no page header fits.
        var first = OggPage(d, 0, name);
        var packet = d.Slice(first.Body, first.BodyLength);
        // The packet is at least 30 bytes: type 1, the word "vorbis", a four-byte version, then
        // the channel count at 11 and the rate at 12.
        if (packet.Length < 30 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"'{name}' is an Ogg file without a Vorbis identification header.");
        int channels = packet[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels is not (1 or 2)) throw new InvalidDataException($"'{name}' has {channels} channels; only mono and stereo are supported.");
        if (rate is <= 0 or > MaxSampleRate) throw new InvalidDataException($"'{name}' has sample rate {rate}.");
        long granule = 0;
        var pos = 0;
        while (pos < d.Length)
        {
            var page = OggPage(d, pos, name);
            // A granule position counts the frames completed so far, so the last one wins. It is
            // -1 on a page where no packet ends, and pages with another serial belong to another
            // stream; both are passed over.
            if (page.Serial == first.Serial && page.Granule >= 0) granule = page.Granule;
            // A page is at least 27 bytes long, so the walk always moves forward.
            pos = page.Body + page.BodyLength;
        }
        return new AudioClip(name, rate, channels, granule, null, data, AudioEncoding.OggVorbis);
    }

    /// <summary>
    /// Body is an offset into the whole file, not into the page; the next page begins at Body +
    /// BodyLength.
    /// </summary>
    private readonly record struct Page(int Body, int BodyLength, long Granule, uint Serial);

    /// <summary>
    /// Reads the page header at the given position and checks that the whole page lies within the
    /// data, so callers can slice its body directly. The page checksum is not verified.
    /// </summary>
    private static Page OggPage(ReadOnlySpan<byte> d, int pos, string name)
    {
        if (d.Length - pos < 27 || !d.Slice(pos, 4).SequenceEqual("OggS"u8))
            throw new InvalidDataException($"'{name}' has a damaged Ogg page at byte {pos}.");
        var granule = BinaryPrimitives.ReadInt64LittleEndian(d[(pos + 6)..]);
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 14)..]);
        int segments = d[pos + 26];
        if (d.Length - pos < 27 + segments) throw new InvalidDataException($"'{name}' is truncated inside an Ogg page header.");
        var bodyLength = 0;
        // The body length is the sum of the segment table, one byte per segment: entries 255, 255
        // and 10 make 520 bytes.
        for (var i = 0; i < segments; i++) bodyLength += d[pos + 27 + i];
        var body = pos + 27 + segments;
        if (d.Length - body < bodyLength) throw new InvalidDataException($"'{name}' is truncated inside an Ogg page.");
        return new Page(body, bodyLength, granule, serial);
    }

    /// <summary>
    /// Makes a chunk id fit for an error message, with a question mark for each byte outside
    /// printable ASCII.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id) => new(id.ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?').ToArray());

    public override string ToString() => $"AudioClip '{Name}' ({Duration:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
