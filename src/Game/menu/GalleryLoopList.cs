using System.Numerics;
using Engine.Scene;
using Engine.UI.Controls;

namespace PuzzleGame.Menu;

/// <summary>The main-line carousel over its recycling list: items by index from the owner, and cells that grow towards the centre.</summary>
public sealed class GalleryLoopList : Component
{
    /// <summary>Distance from the centre (layout units) at which a cell has shrunk to the smallest scale.</summary>
    public const float ScaleDistance = 540f;
    public const float ScaleRange = 0.17f;
    public const float MinScale = 0.83f;

    public SnapScrollList? loopListView;
    private Func<SnapScrollList, int, SnapListItem?>? _onGetItemByIndex;
    private ScrollView? _scrollRect;
    private bool _listening;

    /// <summary>The scale of a cell whose centre lies <paramref name="distance"/> from the snap centre; linear and unbounded below.</summary>
    public static float CentreScale(float distance) => (1 - MathF.Abs(distance) / ScaleDistance) * ScaleRange + MinScale;

    public void Init(int itemTotalCount, Func<SnapScrollList, int, SnapListItem?> onGetItemByIndex, SnapListParams? initParam)
    {
        _scrollRect = GetComponent<ScrollView>();
        loopListView ??= GetComponent<SnapScrollList>();
        _onGetItemByIndex = onGetItemByIndex;
        if (loopListView == null) throw new InvalidOperationException("[GalleryLoopList] no recycling list on " + Node.Path);
        loopListView.Init(itemTotalCount, OnGetItemByIndex, initParam);
        if (_scrollRect != null && !_listening)
        {
            _scrollRect.OnValueChanged.AddListener(_ => OnMove());
            loopListView.Recentred += _ => OnMove();
            _listening = true;
        }
    }

    public SnapListItem? OnGetItemByIndex(SnapScrollList list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        return _onGetItemByIndex?.Invoke(list, index);
    }

    public void GoToIndex(int index, float offset)
    {
        if (loopListView == null || index < 0 || index >= loopListView.Count) return;
        loopListView.JumpToItem(index, offset);
    }

    public void SetItemCount(int count, bool resetPos)
    {
        if (loopListView == null || count == loopListView.Count) return;
        loopListView.SetCount(count, resetPos);
        loopListView.RebindShownItems();
    }

    /// <summary>The centre scaling of every shown cell, spacers included.</summary>
    public void OnMove()
    {
        if (loopListView == null) return;
        loopListView.MeasureCentreDistances();
        for (var i = 0; i < loopListView.ShownCount; i++)
        {
            var item = loopListView.ShownItemAt(i);
            var root = item?.GetComponent<UIItemCell>()?.root;
            if (root == null) continue;
            var s = CentreScale(item!.DistanceToCentre);
            root.Rect.LocalScale = new Vector3(s, s, 1);
        }
    }
}
