/*
 * Builds a complete PNG in memory for the asset tests: rows of raw pixels are compressed, then
 * wrapped in IHDR, IDAT and IEND chunks by Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Encodes small real PNGs (RGBA, one colour) so bundles carry what the content builder would write.</summary>
internal static class TestPng
{
    public static byte[] Make(int width, int height, byte r = 200, byte g = 100, byte b = 50)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with filter type 0, meaning unfiltered bytes, so a 4 x 3 picture has
            // 3 * (1 + 16) = 51 bytes before compression.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes its final block and
        // checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the zeros left after them mean standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32.Compute(typed));
        s.Write(len);
    }
}
