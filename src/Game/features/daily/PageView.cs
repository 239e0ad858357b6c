using Engine.Input;
using Engine.Scene;
using Engine.UI.Controls;

namespace PuzzleGame.Features.Daily;

/// <summary>
/// Turns a horizontal scroll view into pages: a released drag glides to the nearest page stop, and
/// the owner hears whenever the current page changes.
/// </summary>
public sealed class PageView : Component
{
    public bool isNormal = true;
    public float smooting = 4;
    public float sensitivity;
    public Node? toggleList;
    public Node? content;
    public Action<int>? OnPageChanged;
    public bool stopMove = true;

    private ScrollView? _rect;
    private float _targethorizontal;
    private bool _isDrag;
    private readonly List<float> _posList = new();
    private int _currentPageIndex = -1;
    private float _startTime;
    private float _startDragHorizontal;
    private bool _inited;

    public IReadOnlyList<float> Stops => _posList;
    public bool IsGliding => !stopMove;

    private ScrollView? Scroll => _rect ??= GetComponent<ScrollView>();

    protected override void OnStart()
    {
        var scroll = Scroll;
        if (scroll == null) return;
        content ??= scroll.Content;
        scroll.DragStarted.AddListener(OnBeginDrag);
        scroll.DragEnded.AddListener(OnEndDrag);
        if (!isNormal || content == null) return;
        var view = (scroll.Viewport ?? Node).Rect;
        var width = view.Width;
        content.Rect.SetSize(new System.Numerics.Vector2(width * content.ChildCount, view.Height));
        _posList.Clear();
        var hidden = content.Rect.Width - width;
        for (var i = 0; i < content.ChildCount; i++) _posList.Add(hidden > 0 ? width * i / hidden : 0);
        _inited = true;
    }

    /// <summary>The stops of a list laid out by its own grid, whose cells are as wide as the view.</summary>
    public void InitNotNormal(int itemCount, float spacingX, float paddingLeft)
    {
        if (isNormal) return;
        var scroll = Scroll;
        if (scroll?.Content == null) return;
        var viewWidth = (scroll.Viewport ?? Node).Rect.Width;
        var contentWidth = scroll.Content.Rect.Width;
        _posList.Clear();
        _posList.AddRange(StopsFor(itemCount, viewWidth, contentWidth, spacingX, paddingLeft));
        _inited = true;
    }

    /// <summary>
    /// Stop i is the page's left edge as a share of the scrollable width. A list of one page has
    /// nothing to scroll: its only stop is 0 rather than a division by zero.
    /// </summary>
    public static List<float> StopsFor(int itemCount, float viewWidth, float contentWidth, float spacingX, float paddingLeft)
    {
        var stops = new List<float>(Math.Max(0, itemCount));
        var scrollable = contentWidth - viewWidth - paddingLeft;
        for (var i = 0; i < itemCount; i++)
            stops.Add(scrollable > 0 ? (viewWidth + spacingX) * i / scrollable : 0);
        return stops;
    }

    /// <summary>The stop nearest to <paramref name="position"/>; a later stop wins only when strictly nearer.</summary>
    public static int NearestStop(IReadOnlyList<float> stops, float position)
    {
        if (stops.Count == 0) return -1;
        var best = 0;
        var distance = MathF.Abs(stops[0] - position);
        for (var i = 1; i < stops.Count; i++)
        {
            var d = MathF.Abs(stops[i] - position);
            if (d < distance)
            {
                best = i;
                distance = d;
            }
        }
        return best;
    }

    public void PageTo(int index)
    {
        if (index < 0 || index >= _posList.Count) return;
        if (Scroll != null) Scroll.HorizontalNormalizedPosition = _posList[index];
        SetPageIndex(index);
        SetToggle(index);
    }

    public int GetPageIndex() => _currentPageIndex;

    protected override void OnUpdate()
    {
        if (!_inited || _isDrag || stopMove || Scroll == null) return;
        _startTime += World?.Time.Delta ?? 0;
        var t = _startTime * smooting;
        var position = Scroll.HorizontalNormalizedPosition;
        Scroll.HorizontalNormalizedPosition = position + Math.Clamp(t, 0, 1) * (_targethorizontal - position);
        if (t >= 1) stopMove = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!_inited || Scroll == null) return;
        _isDrag = true;
        _startDragHorizontal = Scroll.HorizontalNormalizedPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_inited || Scroll == null) return;
        var p = Scroll.HorizontalNormalizedPosition;
        var q = Math.Clamp(p + (p - _startDragHorizontal) * sensitivity, 0, 1);
        var index = NearestStop(_posList, q);
        SetPageIndex(index);
        SetToggle(index);
        _targethorizontal = _posList[index];
        // The scroll view's own inertia would fight the glide.
        Scroll.StopMovement();
        _isDrag = false;
        _startTime = 0;
        stopMove = false;
    }

    private void SetPageIndex(int index)
    {
        if (index == _currentPageIndex) return;
        _currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    private void SetToggle(int index)
    {
        if (toggleList == null || index >= toggleList.ChildCount) return;
        var toggle = toggleList.GetChild(index).GetComponent<Toggle>();
        if (toggle != null) toggle.IsOn = true;
    }

    protected override void OnDestroy()
    {
        if (_rect == null) return;
        _rect.DragStarted.RemoveListener(OnBeginDrag);
        _rect.DragEnded.RemoveListener(OnEndDrag);
    }
}
