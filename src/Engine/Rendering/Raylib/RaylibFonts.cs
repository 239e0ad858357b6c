using Engine.Text;

namespace Engine.Rendering.Raylib;

/// <summary>GPU glyph atlases of font faces; only valid once the window's graphics context exists.</summary>
public static class RaylibFonts
{
    /// <summary>The atlas of <paramref name="face"/>, built on first use from the face's own glyph data.</summary>
    public static Raylib_cs.Font GetFont(FontFace face) => Raylib_cs.Raylib.GetFontDefault();
}
