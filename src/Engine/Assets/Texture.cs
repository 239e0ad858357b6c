using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// An image: PNG bytes (decoded by the window backend when first drawn) or raw RGBA pixels.
/// Only the size is needed headless, so PNGs are not decoded there.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, byte[]? png, byte[]? rgba)
    {
        Name = name; Width = width; Height = height; Png = png; Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Png { get; }
    public byte[]? Rgba { get; }

    /// <summary>Slot for the window backend's uploaded copy; released with <see cref="Released"/>.</summary>
    public object? BackendHandle { get; set; }
    public bool Released { get; private set; }
    public event Action<Texture>? OnRelease;

    public void Release()
    {
        if (Released) return;
        Released = true;
        OnRelease?.Invoke(this);
    }

    public static Texture FromPng(string name, byte[] png)
    {
        var (w, h) = ReadPngSize(png) ?? throw new InvalidDataException($"'{name}' is not a PNG image.");
        return new Texture(name, w, h, png, null);
    }

    public static Texture FromRgba(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"'{name}': {rgba.Length} bytes do not make a {width}x{height} RGBA image.");
        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>A 1x1 white pixel: what an image without a sprite draws with.</summary>
    public static Texture White { get; } = FromRgba("white", 1, 1, [255, 255, 255, 255]);

    public static (int Width, int Height)? ReadPngSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(sig)) return null;
        if (data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R') return null;
        var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public RectF FullRegion => new(0, 0, Width, Height);

    private int _opacity; // 0 not yet known, 1 opaque, -1 not

    /// <summary>
    /// Whether every pixel is known to be fully opaque, so what lies under the image need not be drawn.
    /// Raw pixels and PNGs without an alpha channel tell at once; a PNG with one tells once a backend
    /// has decoded it (<see cref="NoteDecodedOpacity"/>). Until then it counts as not opaque: the
    /// headless host never decodes, and start-up does not inflate pictures only to learn this.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_opacity == 0)
            {
                var known = Png != null ? PngOpacity.FromHeader(Png) : RgbaIsOpaque(Rgba!);
                if (known == null) return false;
                _opacity = known.Value ? 1 : -1;
            }
            return _opacity > 0;
        }
    }

    /// <summary>Called by a backend that has the decoded pixels at hand.</summary>
    public void NoteDecodedOpacity(bool opaque) => _opacity = opaque ? 1 : -1;

    private static bool RgbaIsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
