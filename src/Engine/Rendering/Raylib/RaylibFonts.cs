using Engine.Text;
using Raylib_cs;

namespace Engine.Rendering.Raylib;

/// <summary>GPU glyph atlases of font faces; only valid once the window's graphics context exists.</summary>
public static class RaylibFonts
{
    private const int GlyphPadding = 4;

    /// <summary>An atlas and the face version (codepoint set) it was built for.</summary>
    private sealed class Atlas(Font font, int version)
    {
        public Font Font { get; } = font;
        public int Version { get; } = version;
    }

    /// <summary>An atlas made on the CPU ahead of its first draw: the glyphs and the atlas image, not yet uploaded.</summary>
    private sealed class MadeAhead(Font font, Image image, int version)
    {
        public Font Font { get; } = font;
        public Image Image { get; } = image;
        public int Version { get; } = version;
    }

    /// <summary>
    /// The atlas of <paramref name="face"/>, built on first use from the face's own glyph data (the same
    /// codepoints at the same base size as its metrics), and rebuilt when the face has gained codepoints.
    /// An atlas made ahead with <see cref="MakeAhead"/> for the face's current codepoints is only uploaded.
    /// </summary>
    public static Font GetFont(FontFace face)
    {
        if (face.BackendHandle is Atlas current && current.Version == face.Version) return current.Font;
        if (face.BackendHandle is MadeAhead ahead && ahead.Version == face.Version)
        {
            face.BackendHandle = null;
            var uploaded = Upload(ahead.Font, ahead.Image, ahead.Version);
            face.BackendHandle = uploaded;
            return uploaded.Font;
        }
        Release(face);
        var atlas = Build(face);
        face.BackendHandle = atlas;
        return atlas.Font;
    }

    /// <summary>
    /// Rasterises the glyphs of <paramref name="face"/> and lays out its atlas image without uploading
    /// it, so the first draw only hands the image to the GPU. Needs no graphics context: it may run on
    /// another thread while the window opens, but not while the face is being drawn.
    /// </summary>
    /// <exception cref="InvalidDataException">The face's data is not a font that can be read.</exception>
    public static void MakeAhead(FontFace face)
    {
        if (face.BackendHandle is Atlas current && current.Version == face.Version) return;
        if (face.BackendHandle is MadeAhead pending && pending.Version == face.Version) return;
        Release(face);
        var (font, image, version) = Rasterise(face);
        face.BackendHandle = new MadeAhead(font, image, version);
    }

    /// <summary>Frees the atlas of <paramref name="face"/>, or the atlas made ahead for it; the next draw builds a new one.</summary>
    public static unsafe void Release(FontFace face)
    {
        switch (face.BackendHandle)
        {
            case Atlas old:
                face.BackendHandle = null;
                Raylib_cs.Raylib.UnloadFont(old.Font);
                break;
            case MadeAhead ahead:
                face.BackendHandle = null;
                Raylib_cs.Raylib.UnloadImage(ahead.Image);
                Raylib_cs.Raylib.UnloadFontData(ahead.Font.Glyphs, ahead.Font.GlyphCount);
                Raylib_cs.Raylib.MemFree(ahead.Font.Recs);
                break;
        }
    }

    private static Atlas Build(FontFace face)
    {
        var (font, image, version) = Rasterise(face);
        return Upload(font, image, version);
    }

    /// <summary>The glyphs and the atlas image, on the CPU; the font's texture is not made yet.</summary>
    private static unsafe (Font Font, Image Image, int Version) Rasterise(FontFace face)
    {
        // The version is read first: codepoints added meanwhile only make the atlas look stale, never wrong.
        var version = face.Version;
        var codepoints = face.Codepoints();
        var data = face.TtfData;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, face.BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font '{face.Name}' could not be read as a TrueType font.");

        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, face.BaseSize, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = face.BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
        };
        return (font, image, version);
    }

    private static Atlas Upload(Font font, Image image, int version)
    {
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        font.Texture = texture;
        return new Atlas(font, version);
    }
}
