using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;

namespace PuzzleGame.Features.Mission;

/// <summary>
/// The week-task popup's stage list: items made from named templates by a builder, stacked from the
/// bottom up (the first stage lowest), in a vertical scroll view. A mission has a dozen stages at most,
/// so every item is made once per fill.
/// </summary>
public sealed class StageLadderList : Component
{
    public ScrollView? Scroll;
    private readonly Dictionary<string, Node> _templates = new(StringComparer.Ordinal);
    private readonly List<Node> _items = new();

    public int ItemTotalCount { get; private set; }
    public IReadOnlyList<Node> Items => _items;

    public void AddTemplate(Node template)
    {
        _templates[template.Name] = template;
        template.SetActive(false);
    }

    public Node? NewListViewItem(string templateName)
    {
        var content = Scroll?.Content;
        if (content == null || !_templates.TryGetValue(templateName, out var template)) return null;
        var item = template.Clone(content);
        item.Name = templateName;
        item.SetActive(true);
        return item;
    }

    public void InitListView(int itemTotalCount, Func<StageLadderList, int, Node?> onGetItemByIndex)
    {
        foreach (var old in _items) old.DestroyNow();
        _items.Clear();
        ItemTotalCount = itemTotalCount;
        var content = Scroll?.Content;
        if (content == null) return;
        var y = 0f;
        for (var i = 0; i < itemTotalCount; i++)
        {
            var item = onGetItemByIndex(this, i);
            if (item == null) continue;
            item.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            item.Rect.Pivot = new Vector2(0.5f, 0);
            item.Rect.AnchoredPosition = new Vector2(0, y);
            y += item.Rect.Height;
            _items.Add(item);
        }
        content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, y);
        content.Rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Scrolls so the item's middle sits at <paramref name="offset"/> above the viewport's bottom, clamped to the list.</summary>
    public void MovePanelToItemIndex(int index, float offset)
    {
        var content = Scroll?.Content;
        var viewport = Scroll?.Viewport;
        if (content == null || viewport == null || index < 0 || index >= _items.Count) return;
        var item = _items[index];
        var middle = item.Rect.AnchoredPosition.Y + item.Rect.Height / 2;
        var lowest = Math.Min(0, viewport.Rect.Height - content.Rect.Height);
        content.Rect.AnchoredPosition = new Vector2(0, Math.Clamp(offset - middle, lowest, 0));
        Scroll!.StopMovement();
    }

    protected override void RemapReferences(CloneMap map) => Scroll = map.Remap(Scroll);
}
