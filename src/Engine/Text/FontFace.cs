namespace Engine.Text;

/// <summary>
/// A TrueType font with glyph metrics measured on the CPU, so headless measuring and window drawing
/// use the same numbers. The window backend builds its glyph atlas from the same data.
/// </summary>
public sealed class FontFace
{
    public FontFace(string name, byte[] ttfData, int baseSize = 64)
    {
        Name = name;
        TtfData = ttfData;
        BaseSize = baseSize;
    }

    public string Name { get; }
    public byte[] TtfData { get; }

    /// <summary>Pixel size the glyph metrics are taken at; other sizes scale them.</summary>
    public int BaseSize { get; }

    /// <summary>Slot for the window backend's atlas.</summary>
    public object? BackendHandle { get; set; }
}
