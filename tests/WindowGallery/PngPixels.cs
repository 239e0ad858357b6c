/*
 * Decodes a PNG into four bytes a pixel. Read checks the signature, walks the chunks for the
 * header and the compressed data, inflates that, then undoes each row's filter and widens it to
 * RGBA. Filters refer to the decoded row above, so rows must go top to bottom. The constructor is
 * private, so instances come from Read, and At then looks up single pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace WindowGallery;

/// <summary>Reads an 8-bit, non-interlaced RGB or RGBA PNG (what the window's screenshots are) into RGBA rows.</summary>
public sealed class PngPixels
{
    private PngPixels(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Packs a pixel as 0xRRGGBBAA, so opaque red is 0xFF0000FF. Keep x below Width: a larger one
    /// lands in a later row.
    /// </summary>
    public uint At(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngPixels Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException(path + " is not a PNG");
        int width = 0, height = 0, channels = 0;
        // The IDAT bodies are pieces of one zlib stream, so they are joined before inflating.
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException(path + ": not an 8-bit non-interlaced PNG");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException(path + ": colour type " + body[9]) };
            }
            else if (kind == "IDAT") idat.Write(body);
            else if (kind == "IEND") break;
            // The 12 bytes are the length, type and checksum, four each; the checksum is not read.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException(path + " has no header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // One filter byte precedes each row: two RGB pixels make a stride of 6 and take 7 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the filters expect above the first row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, already decoded because
                // line is overwritten in place.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters need: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException(path + ": bad filter " + filter),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngPixels(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances 8, 2 and 6, so b wins. Ties must
        // go to a, then b.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
