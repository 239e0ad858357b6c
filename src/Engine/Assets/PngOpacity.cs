using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Tells whether every pixel of a PNG is fully opaque, without a graphics library: from the header
/// where the colour type has no alpha, otherwise by inflating and unfiltering the rows and reading
/// the alpha samples. Anything it cannot read (interlaced, malformed) counts as not opaque, so a
/// caller that skips drawing what lies under an opaque image never hides something visible.
/// </summary>
public static class PngOpacity
{
    private const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    public static bool IsOpaque(ReadOnlySpan<byte> png)
    {
        if (Texture.ReadPngSize(png) is not var (width, height)) return false;
        var depth = png[24];
        var colourType = png[25];
        var interlaced = png[28] != 0;

        using var idat = new MemoryStream();
        var hasTransparency = false;
        var transparency = ReadOnlySpan<byte>.Empty;
        var pos = 8;
        while (pos + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (length < 0 || pos + 12L + length > png.Length) return false;
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            if (type.SequenceEqual("tRNS"u8)) { hasTransparency = true; transparency = data; }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }

        switch (colourType)
        {
            case Grey or Rgb:
                return !hasTransparency;
            case Palette:
                foreach (var a in transparency) if (a != 255) return false;
                return true;
            case GreyAlpha or Rgba:
                if (interlaced || depth is not (8 or 16)) return false;
                return AlphaIsFull(idat, width, height, depth / 8, colourType == Rgba ? 4 : 2);
            default:
                return false;
        }
    }

    private static bool AlphaIsFull(MemoryStream idat, int width, int height, int sampleBytes, int channels)
    {
        var bpp = sampleBytes * channels;
        var stride = (long)width * bpp;
        if (stride > int.MaxValue / 2) return false;
        var previous = new byte[stride];
        var row = new byte[stride];
        idat.Position = 0;
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
            for (var y = 0; y < height; y++)
            {
                var filter = inflate.ReadByte();
                if (filter < 0) return false;
                inflate.ReadExactly(row);
                Unfilter(filter, row, previous, bpp);
                for (var i = bpp - sampleBytes; i < row.Length; i += bpp)
                    for (var k = 0; k < sampleBytes; k++)
                        if (row[i + k] != 255) return false;
                (previous, row) = (row, previous);
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        return true;
    }

    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                for (var i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + up[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, up[i], i >= bpp ? up[i - bpp] : (byte)0);
                break;
            default:
                throw new InvalidDataException("unknown PNG row filter " + filter);
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
