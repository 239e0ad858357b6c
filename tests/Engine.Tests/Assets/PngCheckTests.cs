/*
 * Checks that PngCheck.Problem answers null for a complete picture and something else for broken
 * ones. Png assembles a file from Chunk pieces, and Broken derives its damaged variants from that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class PngCheckTests
{
    private static byte[] Chunk(string type, byte[] body)
    {
        var typeAndBody = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        // The 12 extra bytes are length, type and checksum, 4 each. The checksum covers type and
        // body but not the length.
        var b = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)body.Length);
        typeAndBody.CopyTo(b, 4);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + body.Length), Crc32.Compute(typeAndBody));
        return b;
    }

    /// <summary>An RGBA PNG of <paramref name="w"/>×<paramref name="h"/>; <paramref name="rows"/> rows of image data actually stored.</summary>
    private static byte[] Png(int w, int h, int? rows = null)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; header[9] = 6;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(new byte[(rows ?? h) * (1 + w * 4)]);
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        return sig.Concat(Chunk("IHDR", header)).Concat(Chunk("IDAT", raw.ToArray())).Concat(Chunk("IEND", [])).ToArray();
    }

    [Fact]
    public void A_whole_picture_decodes() => Assert.Null(PngCheck.Problem(Png(7, 5)));

    public static TheoryData<string, byte[]> Broken()
    {
        var good = Png(7, 5);
        var flipped = (byte[])good.Clone();
        // The signature takes 8 bytes and IHDR 25, so IDAT starts at 33 and byte 40 is the last
        // letter of its type; the stored checksum no longer matches.
        flipped[40] ^= 0xFF;
        // Three rows store 3 * 29 = 87 bytes where five need 145. Cutting 15 bytes removes the
        // 12-byte IEND and part of the IDAT checksum.
        return new()
        {
            { "short image data", Png(7, 5, rows: 3) },
            { "a damaged chunk", flipped },
            { "cut off", good[..(good.Length - 15)] },
            { "not a PNG", "GIF89a and more"u8.ToArray() },
        };
    }

    [Theory, MemberData(nameof(Broken))]
    public void A_picture_that_does_not_decode_is_named(string _, byte[] png) => Assert.NotNull(PngCheck.Problem(png));
}
