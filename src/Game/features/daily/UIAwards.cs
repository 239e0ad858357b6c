/*
 * Runs the awards gallery window with its daily, story and activity tabs. OnBeforStart prepares
 * the template, grids and scroll listeners, then ChangeState opens the first tab; later a toggle
 * calls ChangeState again. Each switch rebuilds that tab's data before its view, because the view
 * reads the lists the data step leaves behind. Year pages are cloned from one hidden template and
 * reused through Pool. Work that finishes later checks a cancellation token that OnDisable
 * cancels.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace PuzzleGame.Features.Daily;

/// <summary>
/// The awards gallery: the monthly daily trophies a year to a page, and the finished stories and
/// activities three to a row.
/// </summary>
public sealed partial class UIAwards : UIBase
{
    /// <summary>One year page.</summary>
    public sealed class AwardsPageItem
    {
        /// <summary>
        /// Null until RefreshDailyView gives the page a node; RefreshDailyData puts that node back
        /// into Pool.
        /// </summary>
        public Node? obj;
        public ItemAwardsPage? itemAwardsPage;
        public int year;
        /// <summary>
        /// Newest month first; the index is also the trophy slot's index.
        /// </summary>
        public List<AwardMonthItem> monthItems = new();
    }

    /// <summary>One month of a year page.</summary>
    public sealed class AwardMonthItem
    {
        public int month;
        /// <summary>
        /// True only if every day of the month has a passed level.
        /// </summary>
        public bool completed;

        public string GetTrophyPath() => DailyCalendar.TrophyPath(month, completed);
    }

    public Button? btnBack;
    public Node? content;
    public ScrollView? scrollRect;
    public Node? storyContent;
    public ScrollView? storySR;
    public Node? dailyLine, storyLine;
    public Node? activityContent;
    public ScrollView? activitySR;
    public Node? activityLine;
    public Toggle? togDaily, togStory, togActivity;
    public Label? txtDaily, txtStory, txtActivity;
    public Node? objDailyNode, objStoryNode, objActivityNode;
    public RecycleView? recycleView;
    public Node? objNone;
    public RecycleView? activityRV;
    public Node? objActivityNone;

    /// <summary>
    /// The content's first child, kept inactive and used only as the source of clones, so it is
    /// never put in Pool.
    /// </summary>
    private Node? _itemTemplate;
    private DateTime _firstTime, _endTime;
    public List<AwardsPageItem> pages = new();
    private Node? _contentRT;
    public Color4 _completeColor = new(1, 1, 1, 1);
    /// <summary>
    /// Fades the trophy of an unfinished month to 30 % opacity.
    /// </summary>
    public Color4 _notColor = new(1, 1, 1, 0.3f);
    /// <summary>
    /// Remember whether each separator line is showing. They start false, which matches the lines
    /// being hidden in OnBeforStart.
    /// </summary>
    private bool _showLine, _showStoryLine, _showActivityLine;
    public Color4 _selectColor = new(1, 1, 1, 1);
    public Color4 _notSelectColor = new(0, 0, 0, 0.4f);
    private CancellationTokenSource? _cancellationToken;
    private AwardType _awardType;
    /// <summary>
    /// Hidden year page nodes waiting for reuse.
    /// </summary>
    public readonly Stack<Node> Pool = new();
    private Node? poolTemplate;

    public AwardType SelectedTab => _awardType;

    protected override void OnCreate()
    {
        base.OnCreate();
        content = scrollRect?.Content;
        storyContent = storySR?.Content;
        activityContent = activitySR?.Content;
        _contentRT = content;
    }

    protected override void OnBeforStart()
    {
        // Comes first because ChangeState at the end already starts picture loads, which take
        // their token from this source.
        _cancellationToken = new CancellationTokenSource();
        if (content is { ChildCount: > 0 })
        {
            _itemTemplate = content.GetChild(0);
            _itemTemplate.SetActive(false);
            poolTemplate = _itemTemplate;
        }
        dailyLine?.SetActive(false);
        storyLine?.SetActive(false);
        activityLine?.SetActive(false);
        recycleView?.Init(OnStoryRow);
        activityRV?.Init(OnActivityRow);
        // The grids above take over their scroll views' listeners, so the separator rules come after them.
        scrollRect?.OnValueChanged.AddListener(_ => LineRule(content, dailyLine, ref _showLine));
        storySR?.OnValueChanged.AddListener(_ => LineRule(storyContent, storyLine, ref _showStoryLine));
        activitySR?.OnValueChanged.AddListener(_ => LineRule(activityContent, activityLine, ref _showActivityLine));
        // The opener may pass the tab as the first parameter; with no parameter, or one of another
        // type, the daily tab opens.
        ChangeState(_param is { Length: > 0 } p && p[0] is AwardType t ? t : AwardType.Daily);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        Tab(togDaily, txtDaily, AwardType.Daily);
        Tab(togStory, txtStory, AwardType.Story);
        Tab(togActivity, txtActivity, AwardType.Activity);
    }

    /// <summary>
    /// Sets the toggle to match the current tab, then listens. Switching off only recolours the
    /// label, while switching on runs ChangeState, so a move between tabs loads data once.
    /// </summary>
    private void Tab(Toggle? toggle, Label? label, AwardType type)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(type == _awardType);
        toggle.OnValueChanged.AddListener(on =>
        {
            if (label != null) label.Color = on ? _selectColor : _notSelectColor;
            if (on) ChangeState(type);
        });
    }

    public override void BackFunc() => Close();

    protected override void OnRefresh() { }

    protected override void OnDisable()
    {
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
    }

    /// <summary>
    /// Shows the line once the content has moved up by more than 10. The flag is passed by
    /// reference so that the node is touched only on a change: going from 8 to 12 shows the line,
    /// from 12 to 30 does nothing.
    /// </summary>
    private static void LineRule(Node? scrolled, Node? line, ref bool shown)
    {
        if (scrolled == null) return;
        var show = scrolled.Rect.AnchoredPosition.Y > 10;
        if (show == shown) return;
        shown = show;
        line?.SetActive(show);
    }

    /// <summary>
    /// Reloads the chosen tab even if it is already open, then sets the label colours and leaves
    /// only that tab's body active.
    /// </summary>
    public void ChangeState(AwardType type)
    {
        _awardType = type;
        switch (type)
        {
            case AwardType.Daily:
                RefreshDailyData();
                RefreshDailyView();
                break;
            case AwardType.Story:
                RefreshStoryData();
                RefreshStoryView();
                break;
            case AwardType.Activity:
                RefreshActivityData();
                RefreshActivityView();
                break;
        }
        if (txtDaily != null) txtDaily.Color = type == AwardType.Daily ? _selectColor : _notSelectColor;
        if (txtStory != null) txtStory.Color = type == AwardType.Story ? _selectColor : _notSelectColor;
        if (txtActivity != null) txtActivity.Color = type == AwardType.Activity ? _selectColor : _notSelectColor;
        objDailyNode?.SetActive(type == AwardType.Daily);
        objStoryNode?.SetActive(type == AwardType.Story);
        objActivityNode?.SetActive(type == AwardType.Activity);
    }

    // ---- Daily tab ----

    public void RefreshDailyData()
    {
        // The nodes must go to Pool before pages is replaced below, as the old list holds the
        // references RefreshDailyView needs to reuse them.
        foreach (var page in pages)
        {
            if (page.obj == null) continue;
            Pool.Push(page.obj);
            page.obj.SetActive(false);
        }
        _firstTime = GameDefine.Game.DAILY_FIRST_TIME;
        _endTime = Utility.Time.Now;
        pages = BuildPages(_firstTime, _endTime);
    }

    /// <summary>The year pages from <paramref name="now"/>'s year back to the first, each month newest first.</summary>
    public static List<AwardsPageItem> BuildPages(DateTime first, DateTime now)
    {
        // If now is two years after first, the result is three pages. Only the year of first
        // counts, so its page has all twelve months.
        var list = new List<AwardsPageItem>();
        if (now.Year < first.Year) return list;
        var config = ConfigManager.Instance;
        for (var n = now.Year - first.Year; n >= 0; n--)
        {
            var page = new AwardsPageItem { year = first.Year + n };
            for (var month = 12; month >= 1; month--)
            {
                // The current year stops at the current month: in May its page holds five items,
                // May down to January.
                if (page.year == now.Year && month > now.Month) continue;
                var item = new AwardMonthItem { month = month, completed = true };
                for (var day = 1; day <= DateTime.DaysInMonth(page.year, month); day++)
                {
                    // A day without a level counts as not passed, and one such day settles the
                    // month. The current month is checked to its last day too, so days still ahead
                    // keep it unfinished.
                    var level = config.GetDailyLevelByDT(DailyCalendar.DayKey(page.year, month, day));
                    if (level is { pass: true }) continue;
                    item.completed = false;
                    break;
                }
                page.monthItems.Add(item);
            }
            list.Add(page);
        }
        return list;
    }

    /// <summary>
    /// Gives each page a node and fills it. Run RefreshDailyData first: it returns the old nodes to
    /// Pool, and without that new clones would be added beside the pages already showing.
    /// </summary>
    public void RefreshDailyView()
    {
        if (_itemTemplate == null) return;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var obj = Pool.Count > 0 ? Pool.Pop() : _itemTemplate.Clone(_itemTemplate.Parent);
            obj.SetParent(_itemTemplate.Parent, keepWorldPosition: false);
            obj.Rect.LocalScale = System.Numerics.Vector3.One;
            obj.SetActive(true);
            // Nodes leave the stack in a different order from the one they had on screen, so each
            // is moved to the end to make the layout follow the order of pages.
            obj.SetAsLastSibling();
            var view = obj.GetComponent<ItemAwardsPage>();
            page.obj = obj;
            page.itemAwardsPage = view;
            if (view == null) continue;
            if (view.txtYear != null) view.txtYear.Text = page.year.ToString(CultureInfo.InvariantCulture);
            // Only the first page goes without a divider. It is set both ways because a reused
            // node may have stood elsewhere.
            obj.PartAt("divider")?.SetActive(i != 0);
            for (var k = 0; k < view.trophyObjs.Length; k++)
            {
                var slot = view.trophyObjs[k];
                // A current year with five months fills slots 0 to 4 and hides 5 to 11.
                if (k >= page.monthItems.Count)
                {
                    slot.SetActive(false);
                    continue;
                }
                // Needed for reused pages, where the slot may have been hidden for a shorter year.
                slot.SetActive(true);
                FillTrophy(slot, page.year, page.monthItems[k]);
            }
        }
        RefreshLayout();
    }

    private void FillTrophy(Node slot, int year, AwardMonthItem item)
    {
        var image = slot.PartAt<Image>("ImgTrophy");
        if (image != null)
        {
            image.Color = item.completed ? _completeColor : _notColor;
            var token = _cancellationToken?.Token ?? CancellationToken.None;
            DailyArt.LoadSprite(item.GetTrophyPath(), GetTag(), sprite =>
            {
                // The sprite may arrive after the window was disabled or the image destroyed, so
                // both are checked before it is set.
                if (sprite != null && !token.IsCancellationRequested && !image.IsDestroyed) image.Sprite = sprite;
            });
        }
        if (slot.PartAt<Label>("TxtMonth") is { } label) label.Text = ILUtil.Translate(DailyCalendar.MonthTerm(item.month));
        var month = item.month;
        AddButtonListenner(slot, () => UIManager.Instance.Show(UIID.UIDaily, [year, month, true]), WindowSound.BtnSound);
    }

    public void RefreshLayout()
    {
        var token = _cancellationToken?.Token ?? CancellationToken.None;
        _ = DeferredLayout(token);
    }

    private async Task DeferredLayout(CancellationToken token)
    {
        if (World == null) return;
        // Puts the rebuild off to the next frame, after the pages have been filled, and gives it
        // up if the window is disabled in the meantime.
        try { await World.Waits.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        // Checked after the wait, because the window can go away during that frame.
        if (IsWindowGone || _contentRT == null) return;
        LayoutRebuild.Now(_contentRT.Rect);
        foreach (var page in pages) page.itemAwardsPage?.RefreshLayout();
    }
}
