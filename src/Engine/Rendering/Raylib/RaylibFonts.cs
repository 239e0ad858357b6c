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

    /// <summary>
    /// The atlas of <paramref name="face"/>, built on first use from the face's own glyph data (the same
    /// codepoints at the same base size as its metrics), and rebuilt when the face has gained codepoints.
    /// </summary>
    public static Font GetFont(FontFace face)
    {
        if (face.BackendHandle is Atlas current && current.Version == face.Version) return current.Font;
        Release(face);
        var atlas = Build(face);
        face.BackendHandle = atlas;
        return atlas.Font;
    }

    /// <summary>Frees the atlas of <paramref name="face"/>; the next draw builds a new one.</summary>
    public static void Release(FontFace face)
    {
        if (face.BackendHandle is not Atlas old) return;
        face.BackendHandle = null;
        Raylib_cs.Raylib.UnloadFont(old.Font);
    }

    private static unsafe Atlas Build(FontFace face)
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
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = face.BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new Atlas(font, version);
    }
}
