using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Bitmaps in and PNG bytes out, always the same bytes for the same pixels.</summary>
public static class Png
{
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
            ?? throw new InvalidOperationException("PNG encoding failed.");
        return data.ToArray();
    }

    /// <summary>Draws with <paramref name="paint"/> on a transparent canvas of the given size and returns the PNG.</summary>
    public static byte[] Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return Encode(bitmap);
    }

    /// <summary>Decodes a PNG (for thumbnails drawn from a finished picture).</summary>
    public static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png) ?? throw new InvalidDataException("Not a PNG.");
}
