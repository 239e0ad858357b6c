using System.Numerics;
using System.Text;
using Engine.Text;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// A content-size fitter that first breaks its text into lines no wider than <see cref="_extents"/>.x:
/// at spaces for English, between any two characters for every other language (whose words the
/// measuring cannot be trusted to find). The box then fits the broken text as an ordinary fitter.
/// </summary>
public sealed class ContentSizeFitterLikeToast : ContentSizeFitter
{
    public Vector2 _extents = new(800, 200);
    private Label? _txtContent;
    private TextSettings? _setting;
    private readonly StringBuilder _tempSb = new();
    private readonly StringBuilder _endSb = new();
    private int _lastLine = 1;

    public int LastLine => _lastLine;

    private Label? Text
    {
        get
        {
            if (_txtContent is { IsDestroyed: false }) return _txtContent;
            _txtContent = Node.GetComponentsInChildren<Label>().FirstOrDefault(l => l.Enabled);
            if (_txtContent != null)
            {
                _txtContent.HorizontalOverflow = HorizontalOverflow.Wrap;
                _txtContent.VerticalOverflow = VerticalOverflow.Truncate;
            }
            return _txtContent;
        }
    }

    public void ResetLastLine() => _lastLine = 1;

    /// <summary>Takes effect at the next measurement, unless settings were stored, which keep the old width.</summary>
    public void SetMaxWidth(float maxWidth) => _extents = _extents with { X = maxWidth };

    public void RefreshSettings()
    {
        if (Text is { } text) _setting = text.SettingsFor(_extents);
    }

    public void Refresh()
    {
        var label = Text;
        if (label == null) return;
        var text = label.Text;
        var settings = _setting ?? label.SettingsFor(_extents);
        if (Lines(text, settings) == _lastLine) return;
        var broken = ILUtil.CurrentLanguage == ILLanguage.English ? BreakByWords(text, settings) : BreakByCharacters(text, settings);
        label.Text = broken.TrimEnd();
    }

    private static int Lines(string text, TextSettings settings) =>
        TextLayout.CountLines(text, settings with { Horizontal = HorizontalOverflow.Wrap });

    private string BreakByWords(string text, TextSettings settings)
    {
        var pieces = text.Replace("\n", " ").Split(' ').Select(w => w.Trim()).Where(w => w.Length > 0).ToList();
        var words = pieces.Select((w, i) => i < pieces.Count - 1 ? w + " " : w).ToList();
        return Break(words, settings);
    }

    private string BreakByCharacters(string text, TextSettings settings)
    {
        var characters = new List<string>();
        var flat = text.Replace("\n", " ");
        // Whole codepoints, so a character outside the basic plane is never cut in two.
        foreach (var rune in flat.EnumerateRunes()) characters.Add(rune.ToString());
        return Break(characters, settings);
    }

    /// <summary>
    /// Appends piece after piece; a piece that makes the line overflow starts the next line, unless it is
    /// alone on its line (a word or character wider than the box), where it stays so the loop moves on.
    /// Lines keep their trailing space before the break.
    /// </summary>
    private string Break(List<string> pieces, TextSettings settings)
    {
        _tempSb.Clear();
        _endSb.Clear();
        var lines = 1;
        var i = 0;
        while (i < pieces.Count)
        {
            var piece = pieces[i];
            var alone = _tempSb.Length == 0;
            _tempSb.Append(piece);
            if (Lines(_tempSb.ToString(), settings) > 1)
            {
                if (!alone)
                {
                    // Handled again at the start of the next line.
                    _tempSb.Length -= piece.Length;
                    i--;
                }
                _endSb.Append(_tempSb).Append('\n');
                _tempSb.Clear();
                lines++;
            }
            i++;
        }
        _endSb.Append(_tempSb);
        _lastLine = lines;
        return _endSb.ToString();
    }

    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        Refresh();
    }

    protected override Engine.Scene.Component CloneComponent()
    {
        var copy = (ContentSizeFitterLikeToast)base.CloneComponent();
        copy._txtContent = null;
        return copy;
    }
}
