using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Font collections (.ttc, several faces sharing one file, as the CJK fonts of many systems ship):
/// the glyph loader reads single fonts only, so the first face is copied out into a font file of its own.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The font data as a single font: unchanged when it is one, its first face when it is a collection.</summary>
    public static byte[] FirstFace(byte[] data)
    {
        if (!IsCollection(data)) return data;
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count == 0 || data.Length < 16) throw new InvalidDataException("The font collection holds no font.");
        var face = (int)Read32(data, 12);
        var tables = Read16(data, face + 4);
        var records = face + 12;
        if (records + tables * 16 > data.Length) throw new InvalidDataException("The font collection's table directory is cut short.");

        // A header, the table records, then every table, each on a four-byte boundary.
        var headerSize = 12 + tables * 16;
        var size = headerSize;
        for (var i = 0; i < tables; i++) size += Align((int)Read32(data, records + i * 16 + 12));
        var font = new byte[size];
        data.AsSpan(face, 12).CopyTo(font);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var record = records + i * 16;
            var offset = (int)Read32(data, record + 8);
            var length = (int)Read32(data, record + 12);
            if (offset < 0 || length < 0 || offset + length > data.Length) throw new InvalidDataException("A table of the font collection lies outside the file.");
            data.AsSpan(record, 16).CopyTo(font.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16 + 8), (uint)at);
            data.AsSpan(offset, length).CopyTo(font.AsSpan(at));
            at += Align(length);
        }
        return font;
    }

    private static int Align(int n) => (n + 3) & ~3;

    private static uint Read32(byte[] data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw new InvalidDataException("The font collection is cut short.");

    private static int Read16(byte[] data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new InvalidDataException("The font collection is cut short.");
}
