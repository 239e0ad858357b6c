using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>
/// What a PNG's header says about its opacity, without decoding a pixel: colour types without an
/// alpha channel are opaque unless a transparency chunk says otherwise; with an alpha channel only
/// the decoded pixels can tell (null). Anything unreadable counts as not opaque, so a caller that
/// skips drawing what lies under an opaque image never hides something visible.
/// </summary>
public static class PngOpacity
{
    private const byte Grey = 0, Rgb = 2, Palette = 3;

    public static bool? FromHeader(ReadOnlySpan<byte> png)
    {
        if (Texture.ReadPngSize(png) is null) return false;
        var colourType = png[25];
        if (colourType is not (Grey or Rgb or Palette)) return null;
        var pos = 8;
        while (pos + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (length < 0 || pos + 12L + length > png.Length) return false;
            var type = png.Slice(pos + 4, 4);
            if (type.SequenceEqual("tRNS"u8))
            {
                if (colourType != Palette) return false; // a colour key: some pixels are see-through
                foreach (var a in png.Slice(pos + 8, length)) if (a != 255) return false;
                return true;
            }
            if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8)) return true; // tRNS comes before the pixels
            pos += 12 + length;
        }
        return false;
    }
}
