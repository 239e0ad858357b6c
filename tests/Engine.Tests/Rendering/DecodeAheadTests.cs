using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering.Raylib;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// What the window's renderer decodes of a frame before the window exists: the pictures that frame
/// draws and its glyph atlases, and nothing it would not draw (no graphics context is needed for any of it).
/// </summary>
public class DecodeAheadTests
{
    /// <summary>Raw pixels of one colour, every alpha byte 255.</summary>
    private static Texture Pixels(string name, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)200, (byte)40, (byte)90, (byte)255);
        return Texture.FromRgba(name, width, height, rgba);
    }

    /// <summary>Those pixels as a PNG, which keeps the alpha channel: only its pixels tell that it is opaque.</summary>
    private static Texture Png(string name, int width, int height) =>
        Texture.FromPng(name, TextureEncoding.Encode(Pixels(name, width, height), ImageFileFormat.Png));

    private static Node Picture(Node parent, string name, Texture texture, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.Rect.SizeDelta = size;
        node.AddComponent(new Image { Sprite = new Sprite(texture) });
        return node;
    }

    [Fact]
    public void Decodes_what_the_frame_draws_and_learns_its_opacity()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var shown = Png("shown", 64, 32);
        var hidden = Png("hidden", 16, 16);
        var off = Png("inactive", 16, 16);
        var covered = Png("covered", 16, 16);
        // Raw pixels, known to be opaque without decoding, drawn after the picture they cover.
        var cover = Pixels("cover", 600, 1000);
        Picture(canvas, "covered", covered, new Vector2(16, 16));
        Picture(canvas, "cover", cover, new Vector2(600, 1000));
        Picture(canvas, "shown", shown, new Vector2(64, 32));
        Picture(canvas, "hidden", hidden, new Vector2(16, 16)).GetComponent<Image>()!.Color = new Color4(1, 1, 1, 0);
        Picture(canvas, "inactive", off, new Vector2(16, 16)).SetActive(false);
        host.Step();
        Assert.False(shown.IsOpaque);

        using var renderer = new RaylibRenderer();
        renderer.DecodeAhead(host.World);

        // The shown picture alone: not the transparent one, the inactive one, or the one under the cover.
        Assert.Equal(1, renderer.DecodedAheadCount);
        Assert.True(shown.IsOpaque);
        Assert.False(hidden.IsOpaque);
        Assert.False(covered.IsOpaque);

        // A second walk of the same frame decodes nothing twice; what no frame drew is freed.
        renderer.DecodeAhead(host.World);
        Assert.Equal(1, renderer.DecodedAheadCount);
        renderer.FreeDecodedAhead();
        Assert.Equal(0, renderer.DecodedAheadCount);
    }

    [Fact]
    public void Makes_the_glyph_atlas_of_a_label_and_leaves_bytes_that_are_no_picture_to_the_draw()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var face = FontFace.FromFile(new FontLocator { ReadEnvironment = _ => null }.Locate(FontScript.Latin));
        var label = canvas.AddChild("label");
        label.Rect.SizeDelta = new Vector2(300, 60);
        label.AddComponent(new Label { Font = face, FontSize = 28, Text = "0.00%" });
        // A PNG header over bytes that do not decode.
        var good = Png("good", 8, 8);
        var broken = Texture.FromPng("broken", [.. good.Png!.AsSpan(0, 33), .. new byte[64]]);
        Picture(canvas, "broken", broken, new Vector2(8, 8));
        host.Step();

        using var renderer = new RaylibRenderer();
        renderer.DecodeAhead(host.World);

        Assert.Equal(0, renderer.DecodedAheadCount);
        Assert.NotNull(face.BackendHandle);
        RaylibFonts.Release(face);
        Assert.Null(face.BackendHandle);
    }
}
