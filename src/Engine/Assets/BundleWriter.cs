/*
 * Collects named assets in memory and serialises them as the header, index and data section that
 * Bundle reads back. The Add methods all end in the general Add, which checks the path and queues
 * the bytes. WriteTo has BuildIndex lay out the offsets and checksums first, then writes header,
 * index and data in one forward pass, so the output need not be seekable. ToArray and Save both go
 * through WriteTo, and writing leaves the queue as it was.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Storage;

namespace Engine.Assets;

/// <summary>
/// Packs assets into a bundle file. Entries keep the order they were added in, so the same input gives
/// the same bytes. Each asset is checked against its kind when added: a texture must be a PNG, audio a
/// WAV or Ogg stream that <see cref="AudioClip"/> can read.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(string Path, AssetKind Kind, byte[] Data)> _entries = new();
    /// <summary>
    /// Ordinal comparison, as in Bundle's lookup, so "a.png" and "A.png" are two assets.
    /// </summary>
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public BundleWriter(string name = "")
    {
        // The limit counts UTF-8 bytes, not characters, because the index stores the name behind a
        // 16-bit byte count.
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
            throw new ArgumentException($"Bundle name is longer than {BundleFormat.MaxNameBytes} bytes.", nameof(name));
        Name = name;
    }

    public string Name { get; }
    public int Count => _entries.Count;
    public IEnumerable<string> Paths => _entries.Select(e => e.Path);

    public BundleWriter AddTexture(string path, byte[] png)
    {
        if (Texture.ReadPngSize(png) == null) throw new ArgumentException($"Texture '{path}' is not a PNG image.", nameof(png));
        return Add(path, AssetKind.Texture, png);
    }

    public BundleWriter AddText(string path, string text) => Add(path, AssetKind.Text, new UTF8Encoding(false).GetBytes(text));

    public BundleWriter AddBytes(string path, byte[] data) => Add(path, AssetKind.Bytes, data);

    /// <summary>Adds an encoded WAV or Ogg file as it is.</summary>
    public BundleWriter AddAudio(string path, byte[] encoded)
    {
        // Decoded only to prove the data readable; the clip is dropped and the encoded bytes are
        // stored.
        try { AudioClip.FromEncoded(path, encoded); }
        catch (InvalidDataException e) { throw new ArgumentException($"Audio '{path}' cannot be read: {e.Message}", nameof(encoded), e); }
        return Add(path, AssetKind.Audio, encoded);
    }

    /// <summary>Adds a clip held as samples, stored as a 16-bit WAV.</summary>
    public BundleWriter AddAudio(string path, AudioClip clip) => Add(path, AssetKind.Audio, clip.ToWav());

    public BundleWriter Add(string path, AssetKind kind, byte[] data)
    {
        var problem = BundleFormat.PathProblem(path);
        if (problem != null) throw new ArgumentException($"Asset path '{path}' {problem}.", nameof(path));
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind.");
        ArgumentNullException.ThrowIfNull(data);
        // Runs after the other checks, so a rejected asset does not reserve its path.
        if (!_paths.Add(path)) throw new ArgumentException($"Asset path '{path}' is already in bundle '{Name}'.", nameof(path));
        // Keeps the caller's array rather than a copy: changing it before writing changes what is
        // written.
        _entries.Add((path, kind, data));
        return this;
    }

    public void WriteTo(Stream output)
    {
        // Comes first because the header holds the index's length and CRC; an oversized index also
        // throws here, before any output.
        var index = BuildIndex(out var dataLength);
        Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
        header[0] = BundleFormat.FirstByte;
        BundleFormat.Magic.CopyTo(header[1..]);
        BinaryPrimitives.WriteUInt16LittleEndian(header[5..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[7..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[9..], (uint)_entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[13..], (uint)index.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[17..], Crc32.Compute(index));
        BinaryPrimitives.WriteUInt64LittleEndian(header[21..], (ulong)dataLength);
        // Must follow the other header fields, since it covers bytes 0 to 28.
        BinaryPrimitives.WriteUInt32LittleEndian(header[29..], Crc32.Compute(header[..29]));
        output.Write(header);
        output.Write(index);
        // Same order as BuildIndex walked, with no padding; the stored offsets depend on both.
        foreach (var e in _entries) output.Write(e.Data);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    /// <summary>Writes the bundle to <paramref name="path"/> through a temp file, so a reader never meets half a bundle.</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, ToArray());

    private byte[] BuildIndex(out long dataLength)
    {
        using var ms = new MemoryStream();
        Span<byte> fixedPart = stackalloc byte[BundleFormat.EntryFixedBytes];
        WriteString(ms, Name);
        // Running sum of the lengths so far: assets of 10, 0 and 5 bytes get offsets 0, 10 and 10,
        // and dataLength ends at 15.
        long offset = 0;
        foreach (var (path, kind, data) in _entries)
        {
            WriteString(ms, path);
            // Row layout: kind at 0, offset at 1, length at 9, CRC at 17, 21 bytes in all,
            // matching the order Bundle reads.
            fixedPart[0] = (byte)kind;
            BinaryPrimitives.WriteInt64LittleEndian(fixedPart[1..], offset);
            BinaryPrimitives.WriteInt64LittleEndian(fixedPart[9..], data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(fixedPart[17..], Crc32.Compute(data));
            ms.Write(fixedPart);
            offset += data.Length;
        }
        if (ms.Length > BundleFormat.MaxIndexLength) throw new InvalidOperationException($"Bundle '{Name}' index is larger than {BundleFormat.MaxIndexLength} bytes.");
        dataLength = offset;
        return ms.ToArray();
    }

    private static void WriteString(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> len = stackalloc byte[2];
        // The cast cannot truncate: the constructor and PathProblem hold names and paths to 1024
        // bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(len, (ushort)bytes.Length);
        s.Write(len);
        s.Write(bytes);
    }
}
