using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;

namespace PuzzleGame.Menu;

/// <summary>One item object of a <see cref="SnapScrollList"/>: which template it was made from and which item it shows.</summary>
public sealed class SnapListItem : Component
{
    public string TemplateName { get; internal set; } = "";

    /// <summary>The item index it shows; −1 while pooled.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Signed distance of the item's centre to the viewport's centre, as of the last snap-data update.</summary>
    public float DistanceToCentre { get; internal set; }

    public SnapScrollList? Owner { get; internal set; }

    protected override Component CloneComponent()
    {
        var copy = (SnapListItem)base.CloneComponent();
        copy.ItemIndex = -1;
        copy.Owner = null;
        return copy;
    }
}

/// <summary>Settings of a snapping list: how smoothly it glides to a snap target and when it counts as arrived.</summary>
public sealed record SnapListParams
{
    public static readonly SnapListParams Default = new();

    /// <summary>Seconds the glide to a snap target takes, roughly.</summary>
    public float GlideSeconds { get; init; } = 0.3f;

    /// <summary>Distance (layout units) below which the glide ends on the target.</summary>
    public float ArriveDistance { get; init; } = 0.1f;

    /// <summary>Scroll speed (units per second) under which a released list starts gliding to the nearest item.</summary>
    public float RestSpeed { get; init; } = 60f;
}

/// <summary>
/// A horizontal list that keeps objects only for the items inside its viewport and asks its owner for
/// the object of an item by index; items may differ in width (spacers, cells). When the list comes to
/// rest it glides the item nearest to the viewport's centre there. It sits beside a
/// <see cref="ScrollView"/> whose content holds the item objects.
/// </summary>
public sealed class SnapScrollList : Component
{
    private readonly Dictionary<string, Node> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<SnapListItem>> _pools = new(StringComparer.Ordinal);
    private readonly List<SnapListItem> _shown = new();
    private readonly List<float> _widths = new();
    private Func<SnapScrollList, int, SnapListItem?>? _source;
    private SnapListParams _params = SnapListParams.Default;
    private float _glideVelocity;
    private int _snapTarget = -1;
    private float _snapSpeedLimit = float.PositiveInfinity;
    private bool _inited;
    private bool _inLayout;
    private float _lastViewWidth = -1;

    /// <summary>
    /// The viewport changed width (the window was resized): the owner adapts the shown items that depend
    /// on it before the list centres again on the item that was centred.
    /// </summary>
    public event Action<SnapScrollList>? ViewportResized;

    /// <summary>The list has centred again on its item after a viewport resize.</summary>
    public event Action<SnapScrollList>? Recentred;

    public ScrollView? Scroll { get; set; }

    /// <summary>Gap between neighbouring items.</summary>
    public float ItemSpacing { get; set; } = 10;

    /// <summary>Width assumed for an item that has never been shown.</summary>
    public float DefaultItemWidth { get; set; } = 310;

    /// <summary>Extra room beyond each viewport edge in which items are kept.</summary>
    public float Margin { get; set; } = 0;

    public bool SnapEnabled { get; set; } = true;

    public int Count { get; private set; }

    public int ShownCount => _shown.Count;

    /// <summary>How many item objects exist (shown and pooled); a long list scrolled through creates no more than its window needs.</summary>
    public int CreatedItemCount { get; private set; }

    public bool IsSnapping => _snapTarget >= 0;

    private Node? Content => Scroll?.Content;
    private Node ViewportNode => Scroll?.Viewport ?? Node;
    private float ViewWidth => ViewportNode.Rect.Width;

    /// <summary>The scroll offset: how far the content is moved left of the viewport's left edge.</summary>
    public float ScrollOffset
    {
        get => Content == null ? 0 : -Content.Rect.AnchoredPosition.X;
        set { if (Content != null) Content.Rect.AnchoredPosition = Content.Rect.AnchoredPosition with { X = -value }; }
    }

    /// <summary>Width of the whole row of items.</summary>
    public float ContentWidth
    {
        get
        {
            var w = 0f;
            for (var i = 0; i < Count; i++) w += _widths[i];
            return w + ItemSpacing * Math.Max(0, Count - 1);
        }
    }

    // ---- set-up ----

    public void Init(int itemTotalCount, Func<SnapScrollList, int, SnapListItem?> source, SnapListParams? parameters = null)
    {
        Scroll ??= GetComponent<ScrollView>();
        if (Scroll?.Content == null) throw new InvalidOperationException("[SnapScrollList] needs a scroll view with a content");
        _source = source;
        _params = parameters ?? SnapListParams.Default;
        if (!_inited)
        {
            // Children of the list's own node that are inactive templates are the item templates.
            foreach (var child in Node.Children)
                if (!child.ActiveSelf && child != Scroll.Viewport && child != Scroll.Content) _templates[child.Name] = child;
            Scroll.DragStarted.AddListener(_ => _snapTarget = -1);
            _inited = true;
        }
        SetItemCountCore(itemTotalCount);
        ScrollOffset = 0;
        Layout();
    }

    public void AddTemplate(Node template)
    {
        template.SetActive(false);
        _templates[template.Name] = template;
    }

    /// <summary>An object of the template: a pooled one when there is one, otherwise a new copy.</summary>
    public SnapListItem NewItem(string templateName)
    {
        if (_pools.TryGetValue(templateName, out var pool))
            while (pool.Count > 0)
            {
                var pooled = pool.Pop();
                if (pooled.IsDestroyed || pooled.Node.IsDestroyed) continue;
                pooled.Node.SetActive(true);
                return pooled;
            }
        if (!_templates.TryGetValue(templateName, out var template))
            throw new KeyNotFoundException("[SnapScrollList] no item template named " + templateName);
        var node = template.Clone(Content);
        node.Name = templateName;
        node.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        node.Rect.Pivot = new Vector2(0, 0.5f);
        var item = node.GetComponent<SnapListItem>() ?? node.AddComponent<SnapListItem>();
        item.TemplateName = templateName;
        item.Owner = this;
        CreatedItemCount++;
        node.SetActive(true);
        return item;
    }

    // ---- count and refresh ----

    /// <summary>A new item count; every shown item is asked for again, from the start when <paramref name="resetPos"/>.</summary>
    public void SetCount(int count, bool resetPos)
    {
        SetItemCountCore(count);
        RecycleAll();
        if (resetPos) ScrollOffset = 0;
        _snapTarget = -1;
        Layout();
    }

    /// <summary>Asks the owner again for every item in view, in place.</summary>
    public void RebindShownItems()
    {
        RecycleAll();
        Layout();
    }

    private void SetItemCountCore(int count)
    {
        count = Math.Max(0, count);
        Count = count;
        while (_widths.Count < count) _widths.Add(DefaultItemWidth);
        if (_widths.Count > count) _widths.RemoveRange(count, _widths.Count - count);
    }

    private void RecycleAll()
    {
        foreach (var item in _shown.ToArray()) Recycle(item);
        _shown.Clear();
    }

    private void Recycle(SnapListItem item)
    {
        _shown.Remove(item);
        item.ItemIndex = -1;
        if (item.IsDestroyed || item.Node.IsDestroyed) return;
        item.Node.SetActive(false);
        if (!_pools.TryGetValue(item.TemplateName, out var pool)) _pools[item.TemplateName] = pool = new Stack<SnapListItem>();
        pool.Push(item);
    }

    // ---- queries ----

    public SnapListItem? ShownItemAt(int shownIndex) =>
        shownIndex >= 0 && shownIndex < _shown.Count ? _shown[shownIndex] : null;

    public SnapListItem? ShownItemFor(int itemIndex) => _shown.Find(i => i.ItemIndex == itemIndex);

    /// <summary>The left edge of an item in the content.</summary>
    public float ItemLeft(int index)
    {
        var x = 0f;
        for (var i = 0; i < index && i < Count; i++) x += _widths[i] + ItemSpacing;
        return x;
    }

    public float ItemWidth(int index) => index >= 0 && index < Count ? _widths[index] : 0;

    /// <summary>Tells the list an item's width before it is shown again, so offsets past it stay right.</summary>
    public void SetItemWidth(int index, float width)
    {
        if (index >= 0 && index < Count && float.IsFinite(width) && width >= 0) _widths[index] = width;
    }

    /// <summary>Each shown item's signed distance from its centre to the viewport's centre.</summary>
    public void MeasureCentreDistances()
    {
        var centre = ScrollOffset + ViewWidth / 2;
        foreach (var item in _shown)
            item.DistanceToCentre = ItemLeft(item.ItemIndex) + ItemWidth(item.ItemIndex) / 2 - centre;
    }

    // ---- moving ----

    /// <summary>Puts the left edge of item <paramref name="index"/> at <paramref name="offset"/> from the viewport's left edge.</summary>
    public void JumpToItem(int index, float offset)
    {
        if (index < 0 || index >= Count) return;
        _snapTarget = -1;
        Scroll?.StopMovement();
        ScrollOffset = Clamp(ItemLeft(index) - offset);
        Layout();
    }

    /// <summary>Glides item <paramref name="index"/> to the viewport's centre, no faster than <paramref name="speedLimit"/> units per second.</summary>
    public void GlideToItem(int index, float speedLimit = float.PositiveInfinity)
    {
        if (index < 0 || index >= Count) return;
        _snapTarget = index;
        _snapSpeedLimit = speedLimit > 0 ? speedLimit : float.PositiveInfinity;
        _glideVelocity = 0;
    }

    private float SnapOffsetOf(int index) => Clamp(ItemLeft(index) + ItemWidth(index) / 2 - ViewWidth / 2);

    private float Clamp(float offset) => Math.Clamp(offset, 0, Math.Max(0, ContentWidth - ViewWidth));

    private int NearestToCentre() => NearestToCentre(ViewWidth);

    private int NearestToCentre(float viewWidth)
    {
        var centre = ScrollOffset + viewWidth / 2;
        var best = -1;
        var bestDistance = float.MaxValue;
        var x = 0f;
        for (var i = 0; i < Count; i++)
        {
            var d = MathF.Abs(x + _widths[i] / 2 - centre);
            if (d < bestDistance) { bestDistance = d; best = i; }
            x += _widths[i] + ItemSpacing;
        }
        return best;
    }

    protected override void OnLateUpdate()
    {
        if (!_inited || Scroll == null || Content == null) return;
        KeepCentreOnResize();
        var dt = World?.Time.UnscaledDelta ?? 0;
        if (dt > 0 && !Scroll.IsDragging)
        {
            var target = _snapTarget;
            if (target < 0 && SnapEnabled && MathF.Abs(Scroll.Velocity.X) < _params.RestSpeed) target = NearestToCentre();
            if (target >= 0)
            {
                var goal = SnapOffsetOf(target);
                var now = ScrollOffset;
                if (MathF.Abs(goal - now) < _params.ArriveDistance)
                {
                    if (now != goal) ScrollOffset = goal;
                    _snapTarget = -1;
                    _glideVelocity = 0;
                }
                else
                {
                    Scroll.StopMovement();
                    var next = SmoothDamp(now, goal, ref _glideVelocity, MathF.Max(0.01f, _params.GlideSeconds), _snapSpeedLimit, dt);
                    if (MathF.Abs(goal - next) < _params.ArriveDistance) { next = goal; _snapTarget = -1; _glideVelocity = 0; }
                    ScrollOffset = next;
                }
            }
        }
        Layout();
    }

    /// <summary>
    /// A new viewport width moves the centre under the content; without this the resting snap would pick
    /// whichever item now happens to be nearest, so the list re-centres on the item it showed.
    /// </summary>
    private void KeepCentreOnResize()
    {
        var width = ViewWidth;
        var before = _lastViewWidth;
        _lastViewWidth = width;
        if (before < 0 || MathF.Abs(width - before) < 0.01f || Count == 0) return;
        var keep = _snapTarget >= 0 ? _snapTarget : NearestToCentre(before);
        ViewportResized?.Invoke(this);
        foreach (var item in _shown)
            if (item.ItemIndex >= 0 && item.ItemIndex < Count && !item.Node.IsDestroyed) _widths[item.ItemIndex] = item.Node.Rect.Width;
        Scroll?.StopMovement();
        ScrollOffset = SnapOffsetOf(keep);
        Layout();
        Recentred?.Invoke(this);
    }

    // ---- virtualisation ----

    /// <summary>Gives every item inside the viewport an object (asking the owner for new ones) and pools the others.</summary>
    public void Layout()
    {
        if (_inLayout || Content == null || _source == null) return;
        _inLayout = true;
        try
        {
            var viewLeft = ScrollOffset - Margin;
            var viewRight = ScrollOffset + ViewWidth + Margin;
            var x = 0f;
            for (var i = 0; i < Count; i++)
            {
                var w = _widths[i];
                var shown = ShownItemFor(i);
                var visible = x + w >= viewLeft && x <= viewRight;
                if (visible && shown == null)
                {
                    shown = _source(this, i);
                    if (shown != null)
                    {
                        shown.ItemIndex = i;
                        shown.Owner = this;
                        InsertShown(shown);
                        w = _widths[i] = shown.Node.Rect.Width;
                    }
                }
                else if (!visible && shown != null)
                {
                    Recycle(shown);
                    shown = null;
                }
                if (shown != null) shown.Node.Rect.AnchoredPosition = new Vector2(x, 0);
                x += w + ItemSpacing;
            }
            var size = Content.Rect.SizeDelta;
            Content.Rect.SizeDelta = size with { X = Math.Max(0, x - (Count > 0 ? ItemSpacing : 0)) };
        }
        finally { _inLayout = false; }
    }

    private void InsertShown(SnapListItem item)
    {
        var at = _shown.FindIndex(s => s.ItemIndex > item.ItemIndex);
        if (at < 0) _shown.Add(item); else _shown.Insert(at, item);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = clampedTarget + (change + temp) * decay;
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
