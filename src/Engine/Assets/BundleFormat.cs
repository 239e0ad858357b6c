namespace Engine.Assets;

/// <summary>What a bundle entry holds, and so what loading it gives.</summary>
public enum AssetKind : byte
{
    /// <summary>PNG image; loads as a <see cref="Texture"/> (or a whole-texture <see cref="Sprite"/>).</summary>
    Texture = 1,
    /// <summary>UTF-8 text (JSON, CSV, plain text); loads as a string.</summary>
    Text = 2,
    /// <summary>WAV or Ogg Vorbis; loads as an <see cref="Audio.AudioClip"/>.</summary>
    Audio = 3,
    /// <summary>Opaque bytes; loads as a byte array.</summary>
    Bytes = 4,
}

/// <summary>One index row: where an asset's bytes sit in the data section and their CRC-32.</summary>
public sealed record BundleEntry(string Path, AssetKind Kind, long Offset, long Length, uint Crc);

/// <summary>A file that is not a well-formed bundle: truncated, foreign, or damaged. The message names the fault.</summary>
public sealed class BundleFormatException : IOException
{
    public BundleFormatException(string message) : base(message) { }
}

/// <summary>
/// Layout of a bundle file, all integers little-endian:
/// <code>
///  0  u8   0x55 (the head-and-tail cipher keeps byte 0 untouched and checks it)
///  1  4    "PZBN"
///  5  u16  format version
///  7  u16  flags (0)
///  9  u32  entry count
/// 13  u32  index length in bytes
/// 17  u32  CRC-32 of the index
/// 21  u64  data length in bytes
/// 29  u32  CRC-32 of bytes 0..28
/// 33  index: u16 name length, name (UTF-8), then per entry
///          u16 path length, path (UTF-8), u8 kind, u64 offset, u64 length, u32 CRC-32 of the data
///     data: the entries' bytes, offsets counted from the start of the data section
/// </code>
/// The total length is exactly header + index + data, so a cut-off copy is caught before any asset is read.
/// </summary>
internal static class BundleFormat
{
    public const byte FirstByte = 0x55;
    public static ReadOnlySpan<byte> Magic => "PZBN"u8;
    public const ushort Version = 1;
    public const int HeaderLength = 33;
    public const int MaxPathBytes = 1024;
    public const int MaxNameBytes = 1024;
    public const int MaxEntries = 1_000_000;
    public const int MaxIndexLength = 64 << 20;
    /// <summary>Fixed part of one index row after the path: kind, offset, length, CRC.</summary>
    public const int EntryFixedBytes = 1 + 8 + 8 + 4;
    /// <summary>Smallest index row: an empty path length plus the fixed part.</summary>
    public const int MinEntryBytes = 2 + EntryFixedBytes;

    /// <summary>Why <paramref name="path"/> cannot name an asset, or null. Paths are '/'-separated, relative, case-sensitive.</summary>
    public static string? PathProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "is empty";
        if (System.Text.Encoding.UTF8.GetByteCount(path) > MaxPathBytes) return $"is longer than {MaxPathBytes} bytes";
        if (path.Contains('\\')) return "uses '\\' (asset paths use '/')";
        if (path.StartsWith('/')) return "starts with '/'";
        foreach (var c in path)
            if (char.IsControl(c)) return $"contains the control character U+{(int)c:X4}";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return "has an empty part";
            if (part is "." or "..") return $"has a '{part}' part";
        }
        return null;
    }
}
