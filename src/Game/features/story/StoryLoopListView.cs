using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;

namespace PuzzleGame.Features.Story;

/// <summary>
/// A vertical list of rows made from named templates by a callback. A story has few levels, so every
/// row is made once and kept; "rebuild" fills the rows again in place.
/// </summary>
public sealed class StoryLoopListView : Component
{
    private readonly Dictionary<string, Node> _templates = new(StringComparer.Ordinal);
    private readonly List<Node> _rows = new();
    private Func<StoryLoopListView, int, Node?>? _build;

    public ScrollView? Scroll { get; set; }
    public float Spacing { get; set; } = 20;

    public int RowCount => _rows.Count;
    public IReadOnlyList<Node> Rows => _rows;

    public void AddTemplate(Node template)
    {
        template.SetActive(false);
        _templates[template.Name] = template;
    }

    /// <summary>A fresh row from the template of that name, placed under the list's content.</summary>
    public Node NewListItem(string templateName)
    {
        if (!_templates.TryGetValue(templateName, out var template))
            throw new InvalidOperationException("[StoryLoopListView] no row template " + templateName);
        var row = template.Clone(Scroll!.Content!);
        row.Name = templateName;
        row.SetActive(true);
        return row;
    }

    public void InitListView(int count, Func<StoryLoopListView, int, Node?> build)
    {
        _build = build;
        foreach (var row in _rows) if (!row.IsDestroyed) row.Destroy();
        _rows.Clear();
        for (var i = 0; i < count; i++)
        {
            var row = build(this, i);
            if (row != null) _rows.Add(row);
        }
        Layout();
    }

    /// <summary>Fills every row again with the callback, keeping the rows.</summary>
    public void RefreshAllShownItem()
    {
        if (_build == null) return;
        var count = _rows.Count;
        foreach (var row in _rows) if (!row.IsDestroyed) row.Destroy();
        _rows.Clear();
        for (var i = 0; i < count; i++)
        {
            var row = _build(this, i);
            if (row != null) _rows.Add(row);
        }
        Layout();
    }

    /// <summary>Scrolls so that the row of that index starts at the top of the view, plus the offset.</summary>
    public void MovePanelToItemIndex(int index, float offset)
    {
        var content = Scroll?.Content;
        if (content == null || _rows.Count == 0) return;
        index = Math.Clamp(index, 0, _rows.Count - 1);
        var y = 0f;
        for (var i = 0; i < index; i++) y += _rows[i].Rect.SizeDelta.Y + Spacing;
        var viewport = (Scroll!.Viewport ?? Node).Rect.Height;
        var max = Math.Max(0, content.Rect.SizeDelta.Y - viewport);
        content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, Math.Clamp(y + offset, 0, max));
    }

    private void Layout()
    {
        var content = Scroll?.Content;
        if (content == null) return;
        var y = 0f;
        foreach (var row in _rows)
        {
            row.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            // The pivot stays in the middle, where the row's own parts are placed from.
            var height = row.Rect.SizeDelta.Y;
            row.Rect.Pivot = new Vector2(0.5f, 0.5f);
            row.Rect.AnchoredPosition = new Vector2(0, -y - height / 2);
            row.Rect.SizeDelta = new Vector2(0, height);
            y += height + Spacing;
        }
        content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, y);
    }
}
