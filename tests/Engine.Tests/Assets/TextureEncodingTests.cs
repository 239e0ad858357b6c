/*
 * Checks that TextureEncoding turns a texture into a PNG or JPEG file that decodes back to the
 * same picture. Halves supplies known pixels, which are encoded from raw data or from a stored
 * PNG, decoded again and compared at a few points through AssertNear. Further tests cover PNG data
 * passed through unchanged, damaged input, and the choice of format by file name.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public class TextureEncodingTests
{
    /// <summary>A 16 x 8 picture: the left half red, the right half blue, the bottom row half transparent.</summary>
    private static byte[] Halves()
    {
        var rgba = new byte[16 * 8 * 4];
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 16; x++)
            {
                var i = (y * 16 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = x < 8 ? ((byte)220, (byte)30, (byte)40) : ((byte)20, (byte)60, (byte)230);
                rgba[i + 3] = y == 7 ? (byte)128 : (byte)255;
            }
        return rgba;
    }

    /// <summary>
    /// The bytes are widened to int before subtracting, so a difference such as 20 - 30 gives -10
    /// and does not wrap.
    /// </summary>
    private static void AssertNear(byte expected, byte actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}: {actual}, expected about {expected}");

    [Theory]
    [InlineData("raw", ImageFileFormat.Png)]
    [InlineData("raw", ImageFileFormat.Jpeg)]
    [InlineData("png", ImageFileFormat.Png)]
    [InlineData("png", ImageFileFormat.Jpeg)]
    public void An_encoded_texture_decodes_back_to_its_picture(string source, ImageFileFormat format)
    {
        var pixels = Halves();
        var rgbaTexture = Texture.FromRgba("halves", 16, 8, pixels);
        // The "png" case encodes the picture once beforehand, so the call under test starts from
        // compressed data and must decode it to produce a JPEG.
        var texture = source == "raw" ? rgbaTexture : Texture.FromPng("halves", TextureEncoding.Encode(rgbaTexture, ImageFileFormat.Png));

        var file = TextureEncoding.Encode(texture, format);

        if (format == ImageFileFormat.Jpeg)
        {
            // Baseline JPEG: start of image, a baseline frame header, end of image.
            Assert.Equal([0xFF, 0xD8], file[..2]);
            Assert.Equal([0xFF, 0xD9], file[^2..]);
            Assert.True(file.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]) > 0, "no baseline frame header");
        }
        else Assert.Equal(Texture.ReadPngSize(file), (16, 8));

        var decoded = TextureEncoding.DecodeRgba(file);
        Assert.NotNull(decoded);
        var (w, h, back) = decoded.Value;
        Assert.Equal((16, 8), (w, h));
        // Lossless PNG gives every byte back; JPEG gives the colours back closely, away from the edge
        // between the halves, and no alpha.
        var tolerance = format == ImageFileFormat.Png ? 0 : 24;
        // Two points lie in each half, at least three columns from the colour edge at x = 8, where
        // JPEG would blur red into blue.
        foreach (var (x, y) in new[] { (1, 1), (3, 4), (12, 2), (14, 5) })
        {
            var i = (y * 16 + x) * 4;
            for (var c = 0; c < 3; c++) AssertNear(pixels[i + c], back[i + c], tolerance, $"channel {c} at ({x},{y})");
        }
        // Alpha of the pixel at (2, 7), in the half-transparent row: (7 * 16 + 2) * 4 + 3 = 459.
        // JPEG has no alpha, so it comes back as 255.
        var bottom = (7 * 16 + 2) * 4 + 3;
        Assert.Equal(format == ImageFileFormat.Png ? 128 : 255, back[bottom]);
    }

    [Fact]
    public void A_png_texture_saved_as_png_is_its_own_bytes()
    {
        var png = TestPng.Make(4, 3);
        var file = TextureEncoding.Encode(Texture.FromPng("p", png), ImageFileFormat.Png);
        Assert.Equal(png, file);
        // The result is a copy, so a caller who changes it does not alter the texture's own data.
        Assert.NotSame(png, file);
    }

    [Fact]
    public void A_damaged_picture_is_refused_with_a_clear_error()
    {
        // The header says 4 x 3, but the file ends before its pixels.
        var texture = Texture.FromPng("broken", TestPng.Make(4, 3)[..33]);

        // The 33 bytes kept are the signature and the full IHDR, enough for FromPng to accept the
        // file. The missing pixels are noticed only when a JPEG needs them, and the error names
        // the texture.
        var e = Assert.Throws<InvalidDataException>(() => TextureEncoding.Encode(texture, ImageFileFormat.Jpeg));
        Assert.Contains("broken", e.Message);
        Assert.Null(TextureEncoding.DecodeRgba([1, 2, 3, 4]));
    }

    /// <summary>
    /// Only a final ".jpg", in any case, selects JPEG; everything else here falls back to PNG,
    /// including ".jpeg" and a ".jpg" in a folder name.
    /// </summary>
    [Theory]
    [InlineData("shot.jpg", ImageFileFormat.Jpeg)]
    [InlineData("SHOT.JPG", ImageFileFormat.Jpeg)]
    [InlineData("shot.jpeg", ImageFileFormat.Png)]
    [InlineData("shot.png", ImageFileFormat.Png)]
    [InlineData("dir.jpg/shot", ImageFileFormat.Png)]
    public void The_file_name_chooses_the_format(string path, ImageFileFormat expected) =>
        Assert.Equal(expected, TextureEncoding.FormatOf(path));
}
