using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Engine.Assets;

public enum ImageFileFormat { Png, Jpeg }

/// <summary>
/// Encodes a texture as an image file, on the CPU (no window needed): PNG keeps the alpha channel, JPEG
/// (baseline, quality 90) drops it. A texture that already holds PNG bytes is its own PNG encoding.
/// The window library's image codecs do the work; this is the one place the game reaches them.
/// </summary>
public static unsafe class TextureEncoding
{
    private static readonly object Gate = new();

    /// <summary>The encoded file; <see cref="InvalidDataException"/> when the texture's pixels cannot be read.</summary>
    public static byte[] Encode(Texture texture, ImageFileFormat format)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (format == ImageFileFormat.Png && texture.Png != null) return texture.Png.ToArray();
        // The library's log level and its codecs' scratch state are process-wide.
        lock (Gate)
        {
            var previous = QuietLog();
            try
            {
                if (texture.Png is { } png)
                {
                    var image = Rl.LoadImageFromMemory(".png", png);
                    if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                        throw new InvalidDataException($"The picture of texture '{texture.Name}' could not be read.");
                    try
                    {
                        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                        return Export(image, format, texture.Name);
                    }
                    finally { Rl.UnloadImage(image); }
                }
                fixed (byte* pixels = texture.Rgba!)
                {
                    var image = new RlImage
                    {
                        Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    return Export(image, format, texture.Name);
                }
            }
            finally { Rl.SetTraceLogLevel(previous); }
        }
    }

    /// <summary>The format a file name asks for: JPEG for ".jpg" in any case, PNG otherwise.</summary>
    public static ImageFileFormat FormatOf(string path) =>
        string.Equals(Path.GetExtension(path), ".jpg", StringComparison.OrdinalIgnoreCase) ? ImageFileFormat.Jpeg : ImageFileFormat.Png;

    /// <summary>
    /// Decodes a PNG or JPEG file into RGBA pixels (top row first); null when the bytes are no picture
    /// the codecs read.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba)? DecodeRgba(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var type = file.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]) ? ".jpg" : ".png";
        lock (Gate)
        {
            var previous = QuietLog();
            try
            {
                var image = Rl.LoadImageFromMemory(type, file);
                if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
                try
                {
                    Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    var rgba = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 4)).ToArray();
                    return (image.Width, image.Height, rgba);
                }
                finally { Rl.UnloadImage(image); }
            }
            finally { Rl.SetTraceLogLevel(previous); }
        }
    }

    private static byte[] Export(RlImage image, ImageFileFormat format, string name)
    {
        if (format == ImageFileFormat.Png)
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new InvalidDataException($"Texture '{name}' could not be encoded as PNG.");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Rl.MemFree(data); }
        }
        // The JPEG writer only writes files: it writes one aside, which is read back and removed.
        var temp = Path.Combine(Path.GetTempPath(), $"texture-{Guid.NewGuid():N}.jpg");
        try
        {
            if (!Rl.ExportImage(image, temp) || !File.Exists(temp))
                throw new InvalidDataException($"Texture '{name}' could not be encoded as JPEG.");
            return File.ReadAllBytes(temp);
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The library reports every file it reads and writes at its info level; nothing of that belongs in
    /// the game's output. Afterwards it logs warnings and errors, as the window sets it.
    /// </summary>
    private static TraceLogLevel QuietLog()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        return Audio.Raylib.QuietDeviceOpening.WindowLogLevel;
    }
}
