/*
 * Keeps a long scrolling list cheap by moving a few live objects between its items. Init measures
 * the template cell and the viewport and puts the template into the pool; ShowList then sizes the
 * content, works out a position per item and hands objects to the items in the window. After that
 * the scroll event drives UpdateCheck, which takes objects from items that left and gives them to
 * items that entered. The cellInfos array is the shared state: it ties an index to a position and
 * to an object, or to null. ShowList throws when Init has not run.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Menu;

/// <summary>
/// The dir field holds one of these as an int, and IsVertical compares it with Vertical alone, so a
/// value outside the enum lays out horizontally.
/// </summary>
public enum E_Direction
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// A recycling grid inside a scroll view: it sizes the content for a number of items, computes every
/// item's place, and keeps objects only for the items inside the window (plus one cell length before
/// it). Objects leaving the window go back to a pool and are reused, named with the item's index, for
/// the items entering it; the fill callback learns the index from the name.
/// </summary>
public class RecycleView : Component
{
    /// <summary>
    /// This is a value type, so changing a copy leaves the array untouched; code that gives or
    /// takes an object must work by ref or write the struct back.
    /// </summary>
    public struct CellInfo
    {
        public Vector3 pos;
        public Node? obj;
    }

    public Node? firstArrow, endArrow;
    public int dir = (int)E_Direction.Vertical;
    public bool isShowArrow;
    /// <summary>
    /// Items side by side across the scroll direction: columns in a vertical list, rows in a
    /// horizontal one. The layout counts a value below 1 as 1.
    /// </summary>
    public int lines = 1;
    public float squareSpacing = 5;
    public Node? cell;
    public Vector2 Spacing = Vector2.Zero;
    /// <summary>
    /// The gaps the layout really uses: row is the horizontal gap and col the vertical one. The
    /// first Init copies them from Spacing, so changing Spacing afterwards moves nothing.
    /// </summary>
    public float row, col;
    public float paddingTop, paddingLeft;
    public Action<Node, int>? FuncCallBackFunc;
    public Action<Node, int>? FuncOnClickCallBack;
    public Action<int, bool, Node>? FuncOnButtonClickCallBack;
    public float planeW, planeH;
    public float contentW, contentH;
    public float cellW, cellH;
    protected bool isInit;
    public Node? content;
    public ScrollView? scrollRect;
    public Node? rectTrans, contentRectTrans;
    /// <summary>
    /// Item count of the last ShowList. It starts at -1, which no clamped count can equal, so the
    /// first ShowList takes the changed-count path and scrolls to the start.
    /// </summary>
    public int maxCount = -1;
    /// <summary>
    /// First and last index inside the window as the last ShowList found them, or -1 if there was
    /// none. UpdateCheck does not touch them, and GoToCellPos reads maxIndex as the reach of a
    /// window that starts at item 0.
    /// </summary>
    public int minIndex = -1, maxIndex = -1;
    public CellInfo[]? cellInfos;
    public bool isClearList;
    public readonly Stack<Node> Pool = new();
    /// <summary>
    /// Set once a ShowList has completed, whereas isInit is set by Init; only then are there old
    /// entries to keep or to pool.
    /// </summary>
    protected bool isInited;

    // The content's measure at Init; the padding is added to it, not to whatever the last layout left.
    private float _baseContentW, _baseContentH;
    private int _created;

    protected bool IsVertical => dir == (int)E_Direction.Vertical;

    /// <summary>How many item objects were ever made (the template counts as the first).</summary>
    public int CreatedCount => _created;

    public bool IsInit => isInit;

    // ---- drag hooks (the plain list ignores them) ----

    public virtual void OnBeginDrag(Engine.Input.PointerEventData e) { }
    public virtual void OnEndDrag(Engine.Input.PointerEventData e) { }
    public virtual void OnDrag(Engine.Input.PointerEventData e) { }

    // ---- set-up ----

    public virtual void Init(Action<Node, int>? callBack) => Init(callBack, null);

    public virtual void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack, Action<int, bool, Node>? onButtonClickCallBack)
    {
        // The two-callback form starts by dropping every stored callback, so the header callback is stored after it.
        Init(callBack, onClickCallBack);
        if (onButtonClickCallBack != null) FuncOnButtonClickCallBack = onButtonClickCallBack;
    }

    /// <summary>
    /// Can be called again to swap callbacks: they are replaced on each call, while the measuring
    /// and listener set-up below runs once. Because DisposeAll comes first, leaving out
    /// onClickCallBack clears the earlier one instead of keeping it.
    /// </summary>
    public virtual void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack)
    {
        DisposeAll();
        FuncCallBackFunc = callBack;
        if (onClickCallBack != null) FuncOnClickCallBack = onClickCallBack;
        if (isInit) return;

        scrollRect = GetComponent<ScrollView>() ?? throw new InvalidOperationException("[RecycleView] needs a scroll view on " + Node.Path);
        content = scrollRect.Content ?? throw new InvalidOperationException("[RecycleView] the scroll view has no content");
        if (cell == null)
        {
            if (content.ChildCount == 0) throw new InvalidOperationException("[RecycleView] no item template under " + content.Path);
            cell = content.GetChild(0);
        }
        _created = 1;
        // The template is an ordinary pool member from here on, so the first item shown takes it
        // and clones are made only after the pool runs dry.
        SetPoolsObj(cell);

        var cellRect = cell.Rect;
        cellRect.Pivot = new Vector2(0, 1);
        SetAnchors(cellRect);
        cellRect.AnchoredPosition = Vector2.Zero;
        // Read after SetAnchors, since new anchors can change the size that a stretched rect
        // reports.
        cellH = cellRect.Height;
        cellW = cellRect.Width;

        rectTrans = (scrollRect.Viewport ?? Node);
        planeH = rectTrans.Rect.Height;
        planeW = rectTrans.Rect.Width;

        contentRectTrans = content;
        contentH = _baseContentH = content.Rect.Height;
        contentW = _baseContentW = content.Rect.Width;

        row = Spacing.X;
        col = Spacing.Y;
        // squareSpacing is the fallback when neither gap is set. With Spacing (0, 36) the gaps
        // stay 0 and 36, and squareSpacing is zeroed.
        if (row == 0 && col == 0) row = col = squareSpacing;
        else squareSpacing = 0;

        content.Rect.Pivot = new Vector2(0, 1);
        SetAnchors(content.Rect);

        scrollRect.OnValueChanged.RemoveAllListeners();
        scrollRect.OnValueChanged.AddListener(ScrollRectListener);
        if (firstArrow != null || endArrow != null)
        {
            scrollRect.OnValueChanged.AddListener(OnDragListener);
            OnDragListener(Vector2.Zero);
        }
        isInit = true;
    }

    /// <summary>
    /// The squared distance is compared, so the limit of 1e-10 means the points may be up to about
    /// 0.00001 apart.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Keeps the accepted anchor pairs of the direction; anything else gets the direction's default.</summary>
    protected void SetAnchors(Engine.UI.RectBox rect)
    {
        Vector2 min = rect.AnchorMin, max = rect.AnchorMax;
        if (IsVertical)
        {
            if (Same(min, new Vector2(0, 1)) && (Same(max, new Vector2(0, 1)) || Same(max, new Vector2(1, 1)))) return;
            rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        }
        else
        {
            if ((Same(min, new Vector2(0, 1)) || Same(min, new Vector2(0, 0))) && Same(max, new Vector2(0, 1))) return;
            rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        }
    }

    // ---- showing ----

    public virtual void ShowList(string numStr) { }

    /// <summary>
    /// Can be called repeatedly. Entries that exist in both the old and the new list keep their
    /// position and object, and those in the window are filled again; a negative count is treated
    /// as 0.
    /// </summary>
    public virtual void ShowList(int num)
    {
        if (!isInit || content == null) throw new InvalidOperationException("[RecycleView] ShowList before Init");
        num = Math.Max(0, num);
        minIndex = -1;
        maxIndex = -1;
        // Number of lines along the scroll direction, with a part-filled last line counted whole:
        // 7 items at 2 per line give 4.
        var k = (int)MathF.Ceiling(num / (float)Math.Max(1, lines));
        if (IsVertical)
        {
            contentH = (col + cellH) * k + paddingTop;
            contentW = _baseContentW + paddingLeft;
            // Never smaller than the window in the scroll direction, so a short list still fills
            // the viewport.
            content.Rect.SetSize(new Vector2(contentW, Math.Max(contentH, planeH)));
        }
        else
        {
            contentW = (row + cellW) * k + paddingLeft;
            contentH = _baseContentH + paddingTop;
            content.Rect.SetSize(new Vector2(Math.Max(contentW, planeW), contentH));
        }
        // A changed count jumps back to the start; the same count keeps the scroll position. This
        // must come before the loop below, because IsOutRange reads the content's position.
        if (num != maxCount)
        {
            var a = content.Rect.AnchoredPosition;
            content.Rect.AnchoredPosition = IsVertical ? a with { Y = 0 } : a with { X = 0 };
        }

        var keep = 0;
        if (isInited && cellInfos != null)
        {
            // Going from 10 items to 6 keeps entries 0 to 5 and pools the objects of 6 to 9 before
            // the loop asks for any. With isClearList nothing is kept and the positions are
            // computed afresh.
            keep = isClearList ? 0 : Math.Min(num, maxCount);
            var end = isClearList ? cellInfos.Length : maxCount;
            for (var i = keep; i < end && i < cellInfos.Length; i++)
                if (cellInfos[i].obj != null) { SetPoolsObj(cellInfos[i].obj); cellInfos[i].obj = null; }
        }

        var old = cellInfos;
        var infos = new CellInfo[num];
        for (var i = 0; i < num; i++)
        {
            CellInfo info;
            if (i < keep && old != null)
            {
                // A kept entry carries its stored position over without calling PositionOf, so a
                // change of gaps, padding or lines reaches it only when isClearList is set.
                info = old[i];
                if (IsOutRange(info.pos))
                {
                    SetPoolsObj(info.obj);
                    info.obj = null;
                    infos[i] = info;
                    continue;
                }
                Seen(i);
                var obj = info.obj ?? GetPoolsObj();
                // Place writes the index into the name, and Func reads it back from there, so
                // placing has to come before the callback.
                Place(obj, info.pos, i);
                info.obj = obj;
                infos[i] = info;
                Func(FuncCallBackFunc, obj);
                continue;
            }
            info = new CellInfo { pos = PositionOf(i) };
            if (IsOutRange(info.pos))
            {
                infos[i] = info;
                continue;
            }
            Seen(i);
            var fresh = GetPoolsObj();
            Place(fresh, info.pos, i);
            info.obj = fresh;
            infos[i] = info;
            Func(FuncCallBackFunc, fresh);
        }
        // Stored only after the loop, so a fill callback that calls GetItemObj during ShowList
        // still reads the previous array.
        cellInfos = infos;
        maxCount = num;
        isInited = true;
        OnDragListener(Vector2.Zero);
    }

    private void Seen(int i)
    {
        if (minIndex == -1) minIndex = i;
        maxIndex = i;
    }

    /// <summary>The local place of item <paramref name="i"/> in the content (its top-left corner).</summary>
    public Vector3 PositionOf(int i)
    {
        var n = Math.Max(1, lines);
        return IsVertical
            ? new Vector3(paddingLeft + (cellW + row) * (i % n), -(cellH + col) * (i / n) - paddingTop, 0)
            : new Vector3(paddingLeft + (cellW + row) * (i / n), -(cellH + col) * (i % n) - paddingTop, 0);
    }

    private static void Place(Node obj, Vector3 pos, int index)
    {
        obj.Rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
        obj.Name = index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
    }

    /// <summary>Whether an item at <paramref name="pos"/> lies outside the window (one cell length before it still counts as inside).</summary>
    protected bool IsOutRange(Vector3 pos)
    {
        if (content == null) return true;
        var a = content.Rect.AnchoredPosition;
        if (IsVertical)
        {
            // Y is 0 at the window's top and falls downwards. With cellH 100 and planeH 500, tops
            // from 100 down to -500 count as inside, both ends included, so a cell partly scrolled
            // off the top keeps its object.
            var v = a.Y + pos.Y;
            return v > cellH || v < -planeH;
        }
        var h = a.X + pos.X;
        return h < -cellW || h > planeW;
    }

    // ---- keeping in step with the scroll ----

    public virtual void ScrollRectListener(Vector2 value) => UpdateCheck();

    public void UpdateCheck()
    {
        if (cellInfos == null) return;
        for (var i = 0; i < cellInfos.Length; i++)
        {
            // Taken by ref so that setting obj reaches the array. The pass runs in index order:
            // scrolling forward, the leaving items fill the pool before the entering ones draw on
            // it.
            ref var info = ref cellInfos[i];
            var outside = IsOutRange(info.pos);
            if (outside && info.obj != null)
            {
                SetPoolsObj(info.obj);
                info.obj = null;
            }
            else if (!outside && info.obj == null)
            {
                var obj = GetPoolsObj();
                Place(obj, info.pos, i);
                info.obj = obj;
                Func(FuncCallBackFunc, obj);
            }
        }
    }

    public virtual void UpdateList()
    {
        if (cellInfos == null) return;
        foreach (var info in cellInfos)
            if (info.obj != null && !IsOutRange(info.pos)) Func(FuncCallBackFunc, info.obj);
    }

    /// <summary>Fills item <paramref name="index"/> (counted from 1) again when it has an object in the window.</summary>
    public void UpdateCell(int index)
    {
        if (cellInfos == null || index < 1 || index > cellInfos.Length) return;
        // Counted from 1 here, while the callback receives the zero-based index from the name:
        // UpdateCell(4) refills the item the callback knows as 3.
        var info = cellInfos[index - 1];
        if (info.obj != null && !IsOutRange(info.pos)) Func(FuncCallBackFunc, info.obj);
    }

    /// <summary>The object of item <paramref name="index"/> (counted from 1), or none.</summary>
    public Node? GetItemObj(int index) =>
        cellInfos != null && index >= 1 && index <= cellInfos.Length ? cellInfos[index - 1].obj : null;

    public int GetCellIndex(Node obj) =>
        int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;

    public void UpdateSize()
    {
        // Does nothing before Init. It only refreshes the measures; objects follow the new window
        // size at the next UpdateCheck or ShowList.
        if (rectTrans == null) return;
        planeH = rectTrans.Rect.Height;
        planeW = rectTrans.Rect.Width;
    }

    public void GoToOneLine() => GoToCellPos(0);

    public virtual void SetToPageIndex(int index) { }

    public void GoToCellPos(int index)
    {
        if (cellInfos == null || cellInfos.Length == 0 || content == null) return;
        var n = Math.Max(1, lines);
        // Rounds down to the first item of its line: index 5 at 2 per line becomes 4.
        var s = index / n * n;
        int target;
        if (s + maxIndex < maxCount - 1) target = s;
        else
        {
            var rest = maxCount % n;
            // Near the end, stops where the last line still fills the window. With 20 items, one
            // per line and maxIndex 5, the target is 14; with 7 items at 2 per line and maxIndex
            // 3, the missing eighth place is added back and the target is 4.
            target = maxCount - 1 - maxIndex + (rest == 0 ? 0 : n - rest);
        }
        target = Math.Clamp(target, 0, cellInfos.Length - 1);
        var pos = cellInfos[target].pos;
        var a = content.Rect.AnchoredPosition;
        // Cancels the target's offset but leaves a gap before it. With cells of 100, col 10,
        // paddingTop 30 and one per line, item 3 lies at -360, so the content moves to 350.
        content.Rect.AnchoredPosition = IsVertical
            ? a with { Y = -pos.Y - (index > lines ? col : paddingTop) }
            : a with { X = (index > lines ? row : paddingLeft) - pos.X };
        UpdateCheck();
    }

    // ---- arrows ----

    protected void OnDragListener(Vector2 value)
    {
        if (scrollRect == null || content == null) return;
        var normalised = IsVertical ? scrollRect.VerticalNormalizedPosition : scrollRect.HorizontalNormalizedPosition;
        var overflow = IsVertical ? content.Rect.Height - planeH : content.Rect.Width - planeW;
        // Content less than 10 units longer than the window counts as not scrollable and shows
        // neither arrow. The value argument is not read, which is why callers can pass zero.
        if (overflow < 10)
        {
            SetActive(firstArrow, false);
            SetActive(endArrow, false);
        }
        else if (normalised >= 0.9f)
        {
            SetActive(firstArrow, false);
            SetActive(endArrow, true);
        }
        else if (normalised <= 0.1f)
        {
            SetActive(firstArrow, true);
            SetActive(endArrow, false);
        }
        else
        {
            SetActive(firstArrow, true);
            SetActive(endArrow, true);
        }
    }

    // ---- pool ----

    public virtual Node GetPoolsObj()
    {
        Node obj;
        if (Pool.Count > 0) obj = Pool.Pop();
        else
        {
            obj = cell!.Clone(content);
            _created++;
        }
        // A pooled object may have been moved under another parent in the meantime, so parent,
        // scale and active state are restored before reuse.
        if (obj.Parent != content) obj.SetParent(content, keepWorldPosition: false);
        obj.Rect.LocalScale = Vector3.One;
        obj.SetActive(true);
        return obj;
    }

    public virtual void SetPoolsObj(Node? obj)
    {
        // Null is accepted because ShowList passes kept entries that may hold no object.
        if (obj == null) return;
        Pool.Push(obj);
        obj.SetActive(false);
    }

    public virtual void OnClickCell(Node obj) { }
    public virtual void OnClickExpand(Node obj) { }

    protected void Func(Action<Node, int>? func, Node obj)
    {
        if (func == null) return;
        // The name is the only link from object to index, so a callback that renames the object
        // breaks later refills: they are logged and skipped.
        if (!int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            Log.E("[RecycleView] item object " + obj.Name + " has no index in its name");
            return;
        }
        func(obj, index);
    }

    public static void SetActive(Node? obj, bool isActive) => obj?.SetActive(isActive);

    /// <summary>
    /// Drops the callbacks only; objects, pool and scroll listener stay, so the list still scrolls
    /// but new objects are not filled until Init supplies a callback again.
    /// </summary>
    public void DisposeAll()
    {
        FuncCallBackFunc = null;
        FuncOnClickCallBack = null;
        FuncOnButtonClickCallBack = null;
    }

    protected override void OnDestroy() => DisposeAll();
}
