using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The reveal effect on a graphic: a noise texture decides per pixel when it appears. A pixel is hidden
/// while its noise value is below the threshold, so a threshold falling from above 1 to below 0 reveals
/// the picture, and rising hides it. The window renderer runs the shader; headless the parameters are recorded.
/// </summary>
public static class Dissolve
{
    public const string ShaderName = "dissolve";

    public static readonly Color4 DefaultEdgeColor = new(1f, 0.95f, 0.7f, 1f);

    /// <summary>Gives <paramref name="graphic"/> a dissolve material and returns it.</summary>
    public static MaterialParams Apply(Graphic graphic, Texture noise, float threshold, Color4? edgeColor = null, float edgeWidth = 0.05f)
    {
        var material = new MaterialParams(ShaderName, noise, threshold, edgeColor ?? DefaultEdgeColor, MathF.Max(0, edgeWidth));
        graphic.Material = material;
        return material;
    }

    public static bool IsApplied(Graphic graphic) => graphic.Material?.Shader == ShaderName;

    /// <summary>Moves the threshold of the graphic's dissolve; false when it has none (it was removed meanwhile).</summary>
    public static bool SetThreshold(Graphic graphic, float threshold)
    {
        if (graphic.Material is not { Shader: ShaderName } m) return false;
        graphic.Material = m with { Threshold = threshold };
        return true;
    }

    /// <summary>Back to plain drawing.</summary>
    public static void Remove(Graphic graphic)
    {
        if (IsApplied(graphic)) graphic.Material = null;
    }
}

/// <summary>Deterministic value noise (smoothly interpolated random lattice values), grey in RGB and opaque.</summary>
public static class NoiseTexture
{
    /// <param name="size">Width and height in pixels.</param>
    /// <param name="seed">Same seed, same texture.</param>
    /// <param name="cell">Lattice spacing of the coarsest octave, in pixels.</param>
    /// <param name="octaves">Layers of finer detail, each half the cell and half the weight.</param>
    public static Texture Generate(int size = 128, int seed = 1, int cell = 16, int octaves = 3, string? name = null)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be positive.");
        cell = Math.Max(1, cell);
        octaves = Math.Clamp(octaves, 1, 8);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float value = 0, weight = 0, amplitude = 1;
            var c = (float)cell;
            for (var o = 0; o < octaves; o++)
            {
                value += amplitude * Sample(x / c, y / c, seed + o * 1013);
                weight += amplitude;
                amplitude *= 0.5f;
                c = MathF.Max(1, c / 2);
            }
            var b = (byte)Math.Clamp((int)MathF.Round(value / weight * 255), 0, 255);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        return Texture.FromRgba(name ?? $"noise-{size}-{seed}", size, size, pixels);
    }

    private static float Sample(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0); var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, seed); var b = Lattice(x0 + 1, y0, seed);
        var c = Lattice(x0, y0 + 1, seed); var d = Lattice(x0 + 1, y0 + 1, seed);
        var top = a + (b - a) * fx;
        var bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>A value in 0..1 from an integer hash of the lattice point: the same on every machine and runtime.</summary>
    private static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du;
            h ^= h >> 12; h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
