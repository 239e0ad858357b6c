/*
 * Lays out collapsible groups in a scrolling list and keeps nodes just for the items in range.
 * ShowList parses the group sizes and rebuilds the groups, then Relayout walks them with one
 * running cursor to place headers, compute item positions and size the content, and UpdateItems
 * takes items from the pool or returns them. Scrolling runs UpdateItems alone, while a header tap
 * flips the group and runs Relayout again. Init has to come first, because it captures the header
 * template that GetButton clones.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Menu;

/// <summary>
/// The accordion form of the recycling list: groups with a header each, stacked along the list's
/// direction; tapping a header opens or closes its group, whose items are laid out in
/// <see cref="RecycleView.lines"/> columns after it and recycled as they scroll in and out.
/// </summary>
public sealed class ExpandableView : RecycleView
{
    /// <summary>
    /// ItemPos and Items run in parallel and have length Count while the group is open, 0 while it
    /// is closed; a null in Items marks an item that has no node now.
    /// </summary>
    private sealed class Group
    {
        public int Count;
        public bool Expanded;
        public Vector3 HeaderPos;
        public Node? Header;
        public Vector3[] ItemPos = [];
        public Node?[] Items = [];
    }

    /// <summary>The header template and its optional background (whose size a header takes), handed over by whoever builds the list.</summary>
    public Node? headerButton, headerBackground;

    private readonly List<Group> _groups = new();
    private readonly Stack<Node> _buttonPool = new();
    private Node? _buttonTemplate;
    private Vector2 _headerSize;
    private Action<Node, Node?, int, int>? _fill;

    public int GroupCount => _groups.Count;

    public bool IsExpanded(int group) => group >= 0 && group < _groups.Count && _groups[group].Expanded;

    /// <summary>The header of group <paramref name="group"/> (counted from 0).</summary>
    public Node? GetHeader(int group) => group >= 0 && group < _groups.Count ? _groups[group].Header : null;

    /// <summary>Item objects that exist now, over all groups.</summary>
    public int LiveItemCount => _groups.Sum(g => g.Items.Count(i => i != null));

    /// <summary>The accordion's set-up: (header, item or none, group + 1, item + 1 or −1) fills every object.</summary>
    public void Init(Action<Node, Node?, int, int>? fill)
    {
        // Captured only while isInit is false and ahead of base.Init, so a repeated set-up does
        // not take the template again.
        if (!isInit && headerButton is { } button)
        {
            _buttonTemplate = button;
            _headerSize = headerBackground != null ? headerBackground.Rect.Size : button.Rect.Size;
            button.SetActive(false);
            // The header template is not an item: it moves out of the way of the item template.
            button.SetParent(Node);
        }
        base.Init(null, null);
        _fill = fill;
        if (scrollRect != null)
        {
            // Clearing first leaves one listener after repeated set-ups; it also drops whatever
            // else was listening to this scroller.
            scrollRect.OnValueChanged.RemoveAllListeners();
            scrollRect.OnValueChanged.AddListener(ScrollRectListener);
        }
    }

    /// <summary>
    /// The item callback is dropped, since objects here are filled through the four-argument
    /// delegate, which this form resets to null.
    /// </summary>
    public override void Init(Action<Node, int>? callBack) => Init((Action<Node, Node?, int, int>?)null);
    public override void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack) => base.Init(null, null);

    /// <summary>Group sizes as decimal numbers joined by "|" ("3|2|5|8"); an unreadable entry counts as an empty group.</summary>
    public override void ShowList(string numStr)
    {
        // "3||5" gives two groups because empty entries are removed, while "3|x|5" gives three
        // with sizes 3, 0 and 5. A negative size becomes 0.
        var counts = (numStr ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 0)
            .ToList();
        // Nodes go back to the pools before the groups holding them are dropped, so the new groups
        // can reuse them.
        foreach (var g in _groups) ReleaseGroup(g, releaseHeader: true);
        var old = _groups.ToList();
        _groups.Clear();
        // The open state is carried over by position: group 2 stays open if the old group 2 was,
        // and groups beyond the old count start closed.
        for (var i = 0; i < counts.Count; i++)
            _groups.Add(new Group { Count = counts[i], Expanded = i < old.Count && old[i].Expanded });
        Relayout();
    }

    private void Relayout()
    {
        if (content == null) return;
        var vertical = IsVertical;
        var n = Math.Max(1, lines);
        float cursor = vertical ? paddingTop : paddingLeft;
        for (var gi = 0; gi < _groups.Count; gi++)
        {
            var g = _groups[gi];
            g.HeaderPos = vertical ? new Vector3(paddingLeft, -cursor, 0) : new Vector3(cursor, -paddingTop, 0);
            cursor += (vertical ? _headerSize.Y : _headerSize.X) + squareSpacing;
            g.Header ??= GetButton();
            PlaceHeader(g.Header, g.HeaderPos, gi);
            var count = g.Expanded ? g.Count : 0;
            // The arrays are remade when the number of laid-out items changes; live nodes must be
            // released first, because the old array is what tracks them.
            if (g.ItemPos.Length != count)
            {
                ReleaseGroup(g, releaseHeader: false);
                g.ItemPos = new Vector3[count];
                g.Items = new Node?[count];
            }
            // With lines = 3 in a vertical list, item 4 lands in column 4 % 3 = 1 and row 4 / 3 =
            // 1; a horizontal list swaps the two roles.
            for (var i = 0; i < count; i++)
                g.ItemPos[i] = vertical
                    ? new Vector3(paddingLeft + (cellW + row) * (i % n), -cursor - (cellH + col) * (i / n), 0)
                    : new Vector3(cursor + (cellW + row) * (i / n), -paddingTop - (cellH + col) * (i % n), 0);
            // A part-filled row takes full room: 5 items in 3 lines need 2 rows. A closed group
            // adds 0.
            var rowsOrCols = (int)MathF.Ceiling(count / (float)n);
            cursor += rowsOrCols * (vertical ? cellH + col : cellW + row);
            _fill?.Invoke(g.Header, null, gi + 1, -1);
        }
        // The content grows along the scroll direction only, and is at least as large as the
        // visible plane.
        content.Rect.SetSize(vertical
            ? new Vector2(content.Rect.Width, Math.Max(cursor, planeH))
            : new Vector2(Math.Max(cursor, planeW), content.Rect.Height));
        UpdateItems();
    }

    private void PlaceHeader(Node header, Vector3 pos, int group)
    {
        header.Rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
        // OnClickExpand parses this name to find the group, so it must stay the plain index
        // counted from 0.
        header.Name = group.ToString(CultureInfo.InvariantCulture);
        header.SetActive(true);
        var button = header.GetComponent<Button>();
        if (button == null) return;
        // Each Relayout passes here again; without the clearing, a second listener would make one
        // tap open and close the group.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => OnClickExpand(header));
    }

    public override void ScrollRectListener(Vector2 value) => UpdateItems();

    private void UpdateItems()
    {
        for (var gi = 0; gi < _groups.Count; gi++)
        {
            var g = _groups[gi];
            for (var i = 0; i < g.Items.Length; i++)
            {
                var outside = IsOutRange(g.ItemPos[i]);
                if (outside && g.Items[i] != null)
                {
                    SetPoolsObj(g.Items[i]);
                    g.Items[i] = null;
                }
                else if (!outside && g.Items[i] == null)
                {
                    var obj = GetPoolsObj();
                    obj.Rect.AnchoredPosition = new Vector2(g.ItemPos[i].X, g.ItemPos[i].Y);
                    // Named and placed before the fill runs. Names count from 0 but the callback
                    // counts from 1: node "0-2" is reported as group 1, item 3.
                    obj.Name = gi.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture);
                    g.Items[i] = obj;
                    if (g.Header != null) _fill?.Invoke(g.Header, obj, gi + 1, i + 1);
                }
            }
        }
    }

    public override void OnClickExpand(Node obj)
    {
        // A node whose name is not a current group index is ignored.
        if (!int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gi) || gi < 0 || gi >= _groups.Count) return;
        var g = _groups[gi];
        g.Expanded = !g.Expanded;
        Relayout();
        // Runs after the relayout, so the callback sees the new state and the headers already
        // placed.
        FuncOnButtonClickCallBack?.Invoke(gi + 1, g.Expanded, obj);
    }

    public override void OnClickCell(Node obj) { }

    /// <summary>Stores the header callback; the accordion keeps it across its own set-up.</summary>
    public void SetButtonCallback(Action<int, bool, Node>? callback) => FuncOnButtonClickCallBack = callback;

    /// <summary>
    /// Relayout keeps the header and frees just the items; ShowList frees both.
    /// </summary>
    private void ReleaseGroup(Group g, bool releaseHeader)
    {
        for (var i = 0; i < g.Items.Length; i++)
            if (g.Items[i] != null) { SetPoolsObj(g.Items[i]); g.Items[i] = null; }
        if (releaseHeader && g.Header != null)
        {
            _buttonPool.Push(g.Header);
            g.Header.SetActive(false);
            g.Header = null;
        }
    }

    /// <summary>
    /// A pooled header comes back inactive and with its old name; PlaceHeader then activates and
    /// renames it.
    /// </summary>
    private Node GetButton()
    {
        if (_buttonPool.Count > 0) return _buttonPool.Pop();
        if (_buttonTemplate == null) throw new InvalidOperationException("[ExpandableView] no header template was handed to " + Node.Path);
        var header = _buttonTemplate.Clone(content);
        // Relayout computes top-left corners, so the pivot has to be the top-left corner too.
        header.Rect.Pivot = new Vector2(0, 1);
        SetAnchors(header.Rect);
        return header;
    }
}
