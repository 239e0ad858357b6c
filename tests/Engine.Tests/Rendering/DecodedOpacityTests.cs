using Engine.Rendering.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>The window learns a picture's opacity from the pixels it has just decoded (no window needed to make them).</summary>
public class DecodedOpacityTests
{
    [Theory]
    [InlineData(255, PixelFormat.UncompressedR8G8B8A8, true)]
    [InlineData(254, PixelFormat.UncompressedR8G8B8A8, false)]
    [InlineData(0, PixelFormat.UncompressedR8G8B8A8, false)]
    [InlineData(255, PixelFormat.UncompressedGrayAlpha, true)]
    [InlineData(100, PixelFormat.UncompressedGrayAlpha, false)]
    [InlineData(100, PixelFormat.UncompressedR8G8B8, true)]      // no alpha kept: opaque
    [InlineData(255, PixelFormat.UncompressedR5G5B5A1, null)]    // a format it does not read: unknown
    public void Alpha_bytes_decide(byte alpha, PixelFormat format, bool? opaque)
    {
        var image = Rl.GenImageColor(7, 5, new Color(10, 20, 30, 255));
        try
        {
            if (alpha != 255) Rl.ImageDrawPixel(ref image, 6, 4, new Color((byte)10, (byte)20, (byte)30, alpha));
            Rl.ImageFormat(ref image, format);
            Assert.Equal(opaque, RaylibRenderer.DecodedOpacity(image));
        }
        finally { Rl.UnloadImage(image); }
    }
}
