using Engine.Assets;

namespace Desktop;

/// <summary>Pictures the gallery draws itself, so it needs no content on disk.</summary>
internal static class GalleryArt
{
    /// <summary>A small landscape: sky gradient, sun, hills; enough colour to see scaling and tinting.</summary>
    public static Texture Landscape(int size = 256)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float fx = x / (float)size, fy = y / (float)size; // fy: 0 at the top row
            (float r, float g, float b) c = (0.35f + 0.4f * fy, 0.6f + 0.3f * fy, 0.95f);
            var sun = MathF.Sqrt((fx - 0.72f) * (fx - 0.72f) + (fy - 0.28f) * (fy - 0.28f));
            if (sun < 0.12f) c = (1f, 0.85f, 0.3f);
            var hill1 = 0.62f + 0.08f * MathF.Sin(fx * 6.3f);
            var hill2 = 0.75f + 0.05f * MathF.Sin(fx * 11f + 1.5f);
            if (fy > hill1) c = (0.3f, 0.62f, 0.3f);
            if (fy > hill2) c = (0.2f, 0.48f, 0.22f);
            Put(px, (y * size + x) * 4, c.r, c.g, c.b, 1);
        }
        return Texture.FromRgba("gallery-landscape", size, size, px);
    }

    /// <summary>A plain square with an arrow-like notch, so rotation and mirroring are visible.</summary>
    public static Texture Marker(int size = 64)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var inArrow = x > size / 2 && Math.Abs(y - size / 2) < (size - x) / 2;
            var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
            var (r, g, b) = edge ? (1f, 1f, 1f) : inArrow ? (0.95f, 0.35f, 0.3f) : (0.25f, 0.3f, 0.55f);
            Put(px, (y * size + x) * 4, r, g, b, 1);
        }
        return Texture.FromRgba("gallery-marker", size, size, px);
    }

    private static void Put(byte[] px, int i, float r, float g, float b, float a)
    {
        px[i] = (byte)(r * 255); px[i + 1] = (byte)(g * 255); px[i + 2] = (byte)(b * 255); px[i + 3] = (byte)(a * 255);
    }
}
