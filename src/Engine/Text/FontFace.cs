using Raylib_cs;

namespace Engine.Text;

/// <summary>Metrics of one glyph at the face's base size, in pixels.</summary>
public readonly record struct GlyphMetrics(int Codepoint, int AdvanceX, int OffsetX, int OffsetY, int ImageWidth, int ImageHeight)
{
    /// <summary>How far the pen moves after this glyph at base size: the advance, or the bitmap's width
    /// plus its offset for glyphs that report no advance (the same rule the window's text drawing uses).</summary>
    public float Advance => AdvanceX != 0 ? AdvanceX : ImageWidth + OffsetX;
}

/// <summary>
/// A TrueType font with glyph metrics measured on the CPU, so headless measuring and window drawing
/// use the same numbers. The window backend builds its glyph atlas from the same data: the set of
/// codepoints loaded here, rendered at <see cref="BaseSize"/>.
/// </summary>
public sealed class FontFace
{
    /// <summary>Printable ASCII: what every face starts with.</summary>
    private static readonly int[] InitialCodepoints = Enumerable.Range(32, 95).ToArray();

    private readonly object _gate = new();
    private readonly SortedSet<int> _codepoints = new(InitialCodepoints);
    private readonly Dictionary<int, GlyphMetrics> _glyphs = new();
    private bool _loaded;
    private int _version;

    public FontFace(string name, byte[] ttfData, int baseSize = 64)
    {
        if (ttfData == null || ttfData.Length == 0) throw new ArgumentException($"Font '{name}' has no data.", nameof(ttfData));
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), baseSize, "The base size must be positive.");
        Name = name;
        TtfData = ttfData;
        BaseSize = baseSize;
    }

    public static FontFace FromFile(string path, int baseSize = 64) =>
        new(Path.GetFileNameWithoutExtension(path), FontCollection.FirstFace(File.ReadAllBytes(path)), baseSize);

    public string Name { get; }
    public byte[] TtfData { get; }

    /// <summary>Pixel size the glyph metrics are taken at; other sizes scale them.</summary>
    public int BaseSize { get; }

    /// <summary>Slot for the window backend's atlas.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped each time the codepoint set grows; an atlas built for an older version is stale.</summary>
    public int Version { get { lock (_gate) return _version; } }

    /// <summary>The codepoints whose glyphs are loaded, ascending.</summary>
    public int[] Codepoints() { lock (_gate) return _codepoints.ToArray(); }

    /// <summary>The metrics of one codepoint, loading its glyph first when it is new to this face.</summary>
    public GlyphMetrics Glyph(int codepoint)
    {
        lock (_gate)
        {
            EnsureLoaded(codepoint);
            return _glyphs[codepoint];
        }
    }

    /// <summary>Loads, in one go, every codepoint of <paramref name="text"/> this face does not have yet.</summary>
    public void EnsureGlyphs(string text)
    {
        lock (_gate)
        {
            List<int>? missing = null;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value != '\n' && !_glyphs.ContainsKey(rune.Value)) (missing ??= new()).Add(rune.Value);
            if (missing != null || !_loaded) Load(missing ?? []);
        }
    }

    /// <summary>
    /// False for a codepoint this font has no glyph for (no advance and no bitmap). Zero-width format
    /// characters and combining marks count as present: they are meant to take no room.
    /// </summary>
    public bool HasGlyph(int codepoint)
    {
        var g = Glyph(codepoint);
        if (g.AdvanceX != 0 || g.ImageWidth != 0) return true;
        if (codepoint is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) return false;
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.Control;
    }

    /// <summary>
    /// The codepoint to measure and draw for <paramref name="codepoint"/>: itself; a plain space for a
    /// space the font lacks (no-break, figure, thin); or '?' for any other missing glyph, so it shows as
    /// a visible mark instead of silently vanishing.
    /// </summary>
    public int Displayed(int codepoint)
    {
        if (HasGlyph(codepoint)) return codepoint;
        if (codepoint is 0xA0 or (>= 0x2000 and <= 0x200A) or 0x202F or 0x205F && HasGlyph(' ')) return ' ';
        return '?';
    }

    /// <summary>Pen advance of one codepoint at <paramref name="fontSize"/> pixels, spacing excluded.</summary>
    public float Advance(int codepoint, float fontSize) => Glyph(codepoint).Advance * fontSize / BaseSize;

    /// <summary>
    /// Width of one line: the glyph advances scaled by fontSize / base size, plus <paramref name="spacing"/>
    /// between each pair of glyphs. A text with line breaks measures its widest line.
    /// </summary>
    public float MeasureWidth(string text, float fontSize, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        lock (_gate)
        {
            EnsureGlyphs(text);
            float widest = 0, advance = 0;
            var count = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    widest = MathF.Max(widest, LineWidth(advance, count, fontSize, spacing));
                    advance = 0; count = 0;
                    continue;
                }
                advance += _glyphs[rune.Value].Advance;
                count++;
            }
            return MathF.Max(widest, LineWidth(advance, count, fontSize, spacing));
        }
    }

    private float LineWidth(float baseAdvance, int glyphCount, float fontSize, float spacing) =>
        glyphCount == 0 ? 0 : baseAdvance * fontSize / BaseSize + (glyphCount - 1) * spacing;

    /// <summary>Height of one line box. Glyphs are rasterised so ascent to descent spans exactly the font size.</summary>
    public float LineHeight(float fontSize) => fontSize;

    private void EnsureLoaded(int codepoint)
    {
        if (_loaded && _glyphs.ContainsKey(codepoint)) return;
        Load([codepoint]);
    }

    /// <summary>
    /// Reads the metrics of new codepoints (all of them on first use). A glyph's metrics do not depend on
    /// which other glyphs are loaded with it, so only the new ones are read; the atlas takes the whole set.
    /// </summary>
    private void Load(IReadOnlyCollection<int> added)
    {
        foreach (var cp in added) _codepoints.Add(cp);
        var wanted = _loaded ? added.Distinct().Where(c => !_glyphs.ContainsKey(c)).ToArray() : _codepoints.ToArray();
        if (wanted.Length == 0) return;
        ReadMetrics(wanted);
        _loaded = true;
        _version++;
    }

    private unsafe void ReadMetrics(int[] codepoints)
    {
        var glyphs = _glyphs;
        fixed (byte* data = TtfData)
        fixed (int* cps = codepoints)
        {
            var info = Raylib.LoadFontData(data, TtfData.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (info == null) throw new InvalidDataException($"Font '{Name}' could not be read as a TrueType font.");
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = info[i];
                    glyphs[codepoints[i]] = new GlyphMetrics(codepoints[i], g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
                }
            }
            finally { Raylib.UnloadFontData(info, codepoints.Length); }
        }
    }

    public override string ToString() => $"{Name}@{BaseSize}";
}
