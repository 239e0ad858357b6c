/*
 * Checks how opacity is learned without decoding pixels. Encode writes small PNGs of a chosen
 * colour type, with optional transparency data, and PngOpacity.FromHeader must answer true, false
 * or null for them, null meaning that only the pixels can tell. The last test follows the same
 * knowledge into Texture.IsOpaque, which stays false until opacity is established.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class PngOpacityTests
{
    /// <summary>A PNG of the given colour type whose rows are all written with one filter, so reading them back must undo it.</summary>
    private static byte[] Encode(int width, int height, byte colourType, int filter, Func<int, int, byte> alpha, byte[]? trns = null)
    {
        // Samples per pixel by PNG colour type: grey 1, RGB 3, palette index 1, grey with alpha 2,
        // RGBA 4.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        var previous = new byte[stride];
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (var x = 0; x < width; x++)
            for (var c = 0; c < channels; c++)
            {
                var isAlpha = colourType is 4 or 6 && c == channels - 1;
                row[x * channels + c] = isAlpha ? alpha(x, y) : (byte)(x * 37 + y * 11 + c * 71);
            }
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered rows and count as 0 outside the picture. For
                // grey at x = 1, y = 1 with filter 3, the value is 48, left 11 and up 37, so the
                // predictor is 24 and 48 - 24 = 24 is stored. The cast wraps negative differences
                // modulo 256, which a decoder undoes by adding.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], upLeft = i >= channels ? previous[i - channels] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                raw.WriteByte((byte)(row[i] - predictor));
            }
            previous = row;
        }
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = colourType;
        Chunk(png, "IHDR", ihdr);
        // PNG requires the palette before tRNS and both before IDAT. With 256 entries, any index
        // byte is valid.
        if (colourType == 3) Chunk(png, "PLTE", Enumerable.Repeat((byte)128, 256 * 3).ToArray());
        if (trns != null) Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties go to left, then up, as the PNG standard
    /// demands; another order would decode to different pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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

    [Fact]
    public void The_header_tells_for_colour_types_without_alpha_and_leaves_the_rest_to_the_decoder()
    {
        Assert.True(PngOpacity.FromHeader(Encode(4, 4, 2, 0, (_, _) => 0)));
        Assert.True(PngOpacity.FromHeader(Encode(4, 4, 0, 0, (_, _) => 0)));
        Assert.True(PngOpacity.FromHeader(Encode(4, 4, 3, 0, (_, _) => 0)));
        // For a palette, tRNS holds one alpha per entry, and entries it leaves out are opaque. For
        // RGB it holds a single colour key of three 16-bit values.
        Assert.True(PngOpacity.FromHeader(Encode(4, 4, 3, 0, (_, _) => 0, trns: [255, 255])));
        // A colour key or a see-through palette entry: not opaque.
        Assert.False(PngOpacity.FromHeader(Encode(4, 4, 2, 0, (_, _) => 0, trns: [0, 0, 0, 0, 0, 0])));
        Assert.False(PngOpacity.FromHeader(Encode(4, 4, 3, 0, (_, _) => 0, trns: [255, 0])));
        // An alpha channel, even a full one, needs the pixels.
        Assert.Null(PngOpacity.FromHeader(Encode(4, 4, 6, 0, (_, _) => 255)));
        Assert.Null(PngOpacity.FromHeader(Encode(4, 4, 4, 0, (_, _) => 255)));
    }

    [Fact]
    public void What_cannot_be_read_is_never_taken_for_opaque()
    {
        // Uncut, this RGB file would be reported opaque. The first 40 bytes hold the signature,
        // the whole IHDR and 7 bytes of the next chunk, so transparency data could still have
        // followed.
        var good = Encode(8, 8, 2, 0, (_, _) => 255);
        Assert.False(PngOpacity.FromHeader(good.AsSpan(0, 40)));    // chunks cut off before the pixels
        Assert.False(PngOpacity.FromHeader("not a png at all, just text"u8));
    }

    [Fact]
    public void A_texture_counts_as_opaque_only_once_it_is_known()
    {
        Assert.True(Texture.White.IsOpaque);
        Assert.False(Texture.FromRgba("half", 2, 1, [1, 2, 3, 255, 1, 2, 3, 128]).IsOpaque);
        Assert.True(Texture.FromPng("rgb", Encode(4, 4, 2, 0, (_, _) => 0)).IsOpaque);

        // Every pixel has alpha 255, but colour type 6 leaves the header undecided, so the texture
        // answers false until a decoder reports its result.
        var rgba = Texture.FromPng("rgba", TestPng.Make(5, 5));
        Assert.False(rgba.IsOpaque);            // not decoded: unknown
        rgba.NoteDecodedOpacity(true);
        Assert.True(rgba.IsOpaque);
    }
}
