/*
 * Feeds a scrolling list whose items are, in order, a spacer, the levels, a closing cell and a
 * second spacer, so level k sits at list index k + 1 and the count is the number of levels plus 3.
 * RefreshCellData rebuilds the levels from the player's progress, RefreshCellView makes the list
 * take them up, and the list calls OnGetItemByIndex for the items it wants to show. Refresh the
 * data before the view, because that callback reads the level list by list index.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using An = PuzzleGame.App.GameDefine.Analytics;

namespace PuzzleGame.Menu;

/// <summary>The main-line carousel of the home screen: which levels it shows and which cell each item gets.</summary>
public sealed partial class UIMainView
{
    public const string SpacerTemplate = "ItemPrefabHT";
    public const string LevelTemplate = "ItemPrefab";
    public const string LastTemplate = "ItemPrefab2";

    /// <summary>Half a level cell plus half the gap: what a spacer leaves out so the first and last cells can reach the centre.</summary>
    public const float SpacerInset = 155 + 10;

    public GalleryLoopList? galleryLoopList;
    public Node? rtMain;
    private readonly List<ALevel> _mainLineTenLevels = new();
    private UIItemCell? _lastItemCell;
    private bool _isSetSlide;
    private bool _recordSlideToLast;

    public IReadOnlyList<ALevel> MainLineLevels => _mainLineTenLevels;
    public UIItemCell? LastItemCell => _lastItemCell;

    /// <summary>The next level, the previews after it and, while the win's reward animation is pending, the won level first.</summary>
    public void RefreshCellData()
    {
        _mainLineTenLevels.Clear();
        _mainLineTenLevels.AddRange(CarouselLevels(IsMainLineRewardAnim));
    }

    /// <summary>
    /// With GetPlayMaxLevel at 7 this yields 8, 9, 10 and so on, with 7 put in front when the won
    /// level is wanted. The row stops at the first level the configuration does not have, so it can
    /// be short or empty.
    /// </summary>
    public static List<ALevel> CarouselLevels(bool withWonLevel)
    {
        var config = ConfigManager.Instance;
        var m = PlayerData.Instance.GetPlayMaxLevel();
        var levels = new List<ALevel>();
        for (var i = 0; i <= GameDefine.MAIN_LINE_PREVIEW_COUNT; i++)
        {
            var number = m + 1 + i;
            var level = config.GetLevel(number, LevelType.MainLine, "", i != 0, i - 1);
            if (level == null) break;
            if (i >= 1) level.level = number;
            levels.Add(level);
        }
        if (withWonLevel && m >= 1 && config.GetLevel(m, LevelType.MainLine, "", false, 0) is { } won) levels.Insert(0, won);
        return levels;
    }

    public void InitCellList()
    {
        if (galleryLoopList == null) return;
        RefreshCellData();
        var parameters = SnapListParams.Default with { GlideSeconds = 0.2f, ArriveDistance = 0.1f };
        galleryLoopList.Init(_mainLineTenLevels.Count + 3, OnGetItemByIndex, parameters);
        if (galleryLoopList.loopListView is { } list) list.ViewportResized += ResizeSpacers;
        AddTimeout(0.001f, () => galleryLoopList?.OnMove());
        var scroll = galleryLoopList.GetComponent<Engine.UI.Controls.ScrollView>();
        scroll?.DragStarted.AddListener(_ =>
        {
            // The flag lets the first drag be logged and later ones pass.
            if (_isSetSlide) return;
            _isSetSlide = true;
            TuvoSDK.LogEvent(An.LEVEL_THUMBNAIL_SLIDE);
        });
    }

    public void RefreshCellView()
    {
        var list = galleryLoopList?.loopListView;
        if (galleryLoopList == null || list == null) return;
        var total = _mainLineTenLevels.Count + 3;
        // An equal count rebinds the items on screen; a changed one, as when the won level leaves,
        // resets the list's count.
        if (total == list.Count) list.RebindShownItems();
        else galleryLoopList.SetItemCount(total, true);
        galleryLoopList.OnMove();
    }

    public SnapListItem? OnGetItemByIndex(SnapScrollList list, int index)
    {
        var total = list.Count;
        if (index < 0 || index >= total) return null;
        if (index == 0 || index == total - 1)
        {
            var spacer = list.NewItem(SpacerTemplate);
            var width = (rtMain ?? Node).Rect.Width;
            Cell(spacer)?.SetWidth(SpacerWidth(width));
            return spacer;
        }
        if (index < total - 2)
        {
            var item = list.NewItem(LevelTemplate);
            Cell(item)?.SetData(this, _mainLineTenLevels[index - 1], index - 1);
            return item;
        }
        var last = list.NewItem(LastTemplate);
        _lastItemCell = Cell(last);
        // A total below 4 means there is no level cell: 3 items are the two spacers and this cell.
        _lastItemCell?.SetLastData(total < 4, this);
        // Logged once, and not while the new-levels banner itself glides to this cell.
        if (!updateMainAniming && !_recordSlideToLast)
        {
            TuvoSDK.LogEvent(An.MAIN_VIEW_SHOW_LEVEL_COUNT);
            _recordSlideToLast = true;
        }
        return last;
    }

    /// <summary>The spacers are sized from the screen's width; a resized window sizes the shown ones again.</summary>
    private void ResizeSpacers(SnapScrollList list)
    {
        var width = SpacerWidth((rtMain ?? Node).Rect.Width);
        // The list's stored widths and the shown cells are set separately, since a spacer off
        // screen has no cell to resize; it takes its width when it is next built.
        list.SetItemWidth(0, width);
        list.SetItemWidth(list.Count - 1, width);
        for (var i = 0; i < list.ShownCount; i++)
            if (list.ShownItemAt(i) is { TemplateName: SpacerTemplate } spacer) Cell(spacer)?.SetWidth(width);
    }

    /// <summary>
    /// A width of 1080 gives 540 - 165 = 375; below 330 the result is held at 0.
    /// </summary>
    public static float SpacerWidth(float mainWidth) => Math.Max(0, mainWidth * 0.5f - SpacerInset);

    private static UIItemCell? Cell(SnapListItem item) => item.GetComponent<UIItemCell>();
}
