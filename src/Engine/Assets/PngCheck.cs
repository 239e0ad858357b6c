/*
 * Walks a PNG's chunks in file order, checks each one's bounds and checksum, and gathers the image
 * data into one stream. At the end chunk that stream is inflated and its length compared with what
 * the header's size and pixel format imply. The outcome is null for success or a short reason, and
 * the first problem found ends the check.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Whether PNG bytes decode: the chunk structure and checksums, a usable header, and image data that
/// inflates to the size the header promises. The window's image decoder only warns on its console and
/// draws nothing for a picture that fails, so content is checked with this before it is used.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the bytes are not a decodable PNG, or null when they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return "no PNG signature";
        var at = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        var sawHeader = false;
        using var data = new MemoryStream();
        while (true)
        {
            // A chunk takes at least 12 bytes: length, type and checksum, four each. This also
            // keeps the subtraction on the next check from going negative.
            if (png.Length - at < 12) return "ends inside a chunk";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The length is tested while still unsigned, so the casts to int below cannot turn
            // negative.
            if (length > int.MaxValue || length > (uint)(png.Length - at - 12)) return "a chunk runs past the end";
            // The checksum covers type and body but not the length field, hence a slice that
            // starts at the type.
            var typeAndBody = png.Slice(at + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc32.Compute(typeAndBody) != crc) return "a chunk fails its checksum";
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            at += 12 + (int)length;
            // Guarantees that the header fields are filled in before any image data or end chunk
            // is handled.
            if (!sawHeader && type != "IHDR") return "the first chunk is not the header";
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) return "a header of the wrong size";
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0) return "a zero or negative size";
                    if (Channels(colorType) == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return "an unknown pixel format";
                    sawHeader = true;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    // Bytes after the end chunk are not looked at.
                    return Inflates(data.ToArray(), width, height, bitDepth, colorType, interlace);
            }
        }
    }

    /// <summary>
    /// Samples per pixel for a colour type; a palette pixel is one index. Zero marks an unknown
    /// type, which the header check rejects.
    /// </summary>
    private static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

    private static string? Inflates(byte[] compressed, int width, int height, int bitDepth, int colorType, int interlace)
    {
        if (compressed.Length == 0) return "no image data";
        // Each row is one filter byte plus its pixels packed into whole bytes: 10 pixels of 1 bit
        // need 1 + (10 + 7) / 8 = 3 bytes. Interlaced images are laid out in passes, so -1 turns
        // the size comparison off and only inflating is tested.
        long expected = interlace == 0 ? (long)height * (1 + ((long)width * Channels(colorType) * bitDepth + 7) / 8) : -1;
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            var buffer = new byte[81920];
            long total = 0;
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // Stops at the first surplus, so data that inflate far beyond the promised size
                // are not read to their end.
                if (expected >= 0 && total > expected) return "more image data than its size holds";
            }
            if (expected >= 0 && total != expected) return $"image data of {total} bytes where {expected} are needed";
            return null;
        }
        catch (InvalidDataException e) { return "image data that do not inflate: " + e.Message; }
    }
}
