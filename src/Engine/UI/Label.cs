using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A text box: the text is broken into lines with the font's real glyph metrics and drawn one call per
/// line (or per colour run), so what is measured headless is what the window draws.
/// </summary>
public class Label : Graphic, ILayoutSource
{
    private string _text = "";
    private FontFace? _font;
    private float _fontSize = 32;
    private Alignment _alignment = Alignment.UpperLeft;
    private HorizontalOverflow _horizontal = HorizontalOverflow.Wrap;
    private VerticalOverflow _vertical = VerticalOverflow.Truncate;
    private bool _shrinkToFit;
    private float _minFontSize = 10;
    private float _lineSpacing = 1;
    private float _characterSpacing;
    private bool _richText = true;
    private (string Text, TextSettings Settings)? _cacheKey, _widthKey, _heightKey;
    private TextBlock? _cache, _widthCache, _heightCache;

    public string Text { get => _text; set => Change(ref _text, value ?? ""); }

    /// <summary>The face to draw with; the process's default Latin face when none is set.</summary>
    public FontFace Font { get => _font ??= FontLibrary.Default; set => Change(ref _font, value); }

    public float FontSize { get => _fontSize; set => Change(ref _fontSize, value); }
    public Alignment Alignment { get => _alignment; set => Change(ref _alignment, value); }
    public HorizontalOverflow HorizontalOverflow { get => _horizontal; set => Change(ref _horizontal, value); }
    public VerticalOverflow VerticalOverflow { get => _vertical; set => Change(ref _vertical, value); }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the box.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set => Change(ref _shrinkToFit, value); }
    public float MinFontSize { get => _minFontSize; set => Change(ref _minFontSize, value); }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    /// <summary>Extra room between glyphs, in layout units.</summary>
    public float CharacterSpacing { get => _characterSpacing; set => Change(ref _characterSpacing, value); }

    /// <summary>When set, colour tags are applied; otherwise they are shown as typed.</summary>
    public bool RichText { get => _richText; set => Change(ref _richText, value); }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Node != null) Node.Rect.MarkLayoutDirty();
    }

    /// <summary>The layout settings for a box of the given size (the rectangle's size by default).</summary>
    public TextSettings SettingsFor(Vector2? box = null)
    {
        var size = box ?? Node.Rect.Size;
        return new TextSettings(Font, _fontSize, size.X, size.Y, _horizontal, _vertical, _characterSpacing, _lineSpacing, _richText,
            _shrinkToFit, _minFontSize);
    }

    /// <summary>The text laid out in the current rectangle, as it is drawn.</summary>
    public TextBlock Layout => Cached(SettingsFor(), ref _cacheKey, ref _cache);

    // Layout groups ask for the preferred sizes several times per pass; each variant keeps its last result.
    private TextBlock Cached(TextSettings settings, ref (string, TextSettings)? key, ref TextBlock? block)
    {
        var k = (_text, settings);
        if (block == null || key != k)
        {
            block = TextLayout.Layout(_text, settings);
            key = k;
        }
        return block;
    }

    public int LineCount => Layout.LineCount;

    /// <summary>The font size used after shrinking to fit.</summary>
    public float RenderedFontSize => Layout.FontSize;

    /// <summary>Lines <paramref name="text"/> would take in this label's box of the given width, with its settings.</summary>
    public int CountLines(string text, float width) =>
        TextLayout.CountLines(text, SettingsFor(new Vector2(width, float.MaxValue)) with { Horizontal = HorizontalOverflow.Wrap });

    /// <summary>Width of the text on one line per explicit line break: the widest line.</summary>
    public virtual float PreferredWidth =>
        Cached(SettingsFor(Vector2.Zero) with { Horizontal = HorizontalOverflow.Overflow, Vertical = VerticalOverflow.Overflow, ShrinkToFit = false },
            ref _widthKey, ref _widthCache).Width;

    /// <summary>Height of every line the text takes at the current width (not cut by the box's height).</summary>
    public virtual float PreferredHeight =>
        Cached(SettingsFor() with { BoxHeight = 0, Vertical = VerticalOverflow.Overflow, ShrinkToFit = false }, ref _heightKey, ref _heightCache).Height;

    float ILayoutSource.MinWidth => 0;
    float ILayoutSource.FlexibleWidth => -1;
    float ILayoutSource.MinHeight => 0;
    float ILayoutSource.FlexibleHeight => -1;
    int ILayoutSource.LayoutPriority => 0;

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        var block = Layout;
        if (block.LineCount == 0) return;
        var r = Node.Rect.LocalRect;
        var m = Node.Rect.WorldMatrix;
        var scale = new Vector2(m.M21, m.M22).Length();
        // Glyphs are never drawn mirror-wise: under a mirrored transform each line keeps the span of its
        // box it would take, and reads from that span's screen-left end along the unmirrored x axis.
        var mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        var axis = mirrored ? -new Vector2(m.M11, m.M12) : new Vector2(m.M11, m.M12);
        var rotation = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
        var column = _alignment.Horizontal();
        var top = LinesTop(r, block);
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            var lineTop = top - i * block.LineAdvance;
            var x = r.X + (r.Width - line.Width) * column;
            var start = Vector2.Transform(new Vector2(mirrored ? x + line.Width : x, lineTop), m);
            foreach (var run in line.Runs)
            {
                var color = run.Color is { } c ? c with { A = c.A * Color.A } : Color;
                color = color with { A = color.A * state.Alpha };
                var origin = start + axis * run.X;
                renderer.DrawText(Font, run.Text, origin, block.FontSize * scale, _characterSpacing * scale, rotation, color);
            }
        }
    }

    /// <summary>Local y of the first line's top, by the vertical alignment.</summary>
    private float LinesTop(RectF r, TextBlock block) => _alignment.FromTop() switch
    {
        0 => r.YMax,
        0.5f => r.YMax - (r.Height - block.Height) / 2,
        _ => r.Y + block.Height,
    };

    /// <summary>Where each line starts in the rectangle's own space (top-left corner of its line box).</summary>
    public IReadOnlyList<Vector2> LineOrigins()
    {
        var block = Layout;
        var r = Node.Rect.LocalRect;
        var top = LinesTop(r, block);
        return block.Lines.Select((l, i) => new Vector2(r.X + (r.Width - l.Width) * _alignment.Horizontal(), top - i * block.LineAdvance)).ToList();
    }
}
