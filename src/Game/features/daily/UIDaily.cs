/*
 * Draws the daily calendar and keeps the selected day of each month page. OnRefresh rebuilds one
 * PageItem a month and shows the list, which calls OnMonthPage to fill a page's cells through
 * SetCalender. A tapped cell runs SelectDay, which repaints just the old and the new cell, and a
 * page turn runs OnPageChanged for the title, arrows and ad mark. Play takes its day from the
 * current PageItem, so a selection has to be written there. OnRefresh does nothing until OnStart
 * has run, and _isClose, raised in OnDestroy, stops late ad callbacks from starting a picture.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace PuzzleGame.Features.Daily;

/// <summary>
/// The daily calendar: one page a month from the first daily month to now, a cell a day with its
/// state, a trophy a month, and play for the selected day (past days not yet had behind a rewarded ad).
/// </summary>
public sealed partial class UIDaily : UIBase
{
    /// <summary>One month page.</summary>
    public sealed class PageItem
    {
        /// <summary>
        /// Only the year and month are read, so the day that AddMonths yields does not matter.
        /// </summary>
        public DateTime dt;
        /// <summary>
        /// Selected day of the month, counted from 1. It is carried over when OnRefresh builds new
        /// pages.
        /// </summary>
        public int selectIndex;
        /// <summary>
        /// The cell painted as selected, kept so that SelectDay can take the marks off it. Each
        /// draw sets it anew, and it stays null when the selected day has no cell.
        /// </summary>
        public Node? selectObj;
        /// <summary>
        /// Counted by SetCalender while it draws the page, so it is 0 until then.
        /// </summary>
        public int passCount;

        public string GetDateTimeKey() => DailyCalendar.DayKey(dt.Year, dt.Month, selectIndex);
    }

    public const string PlayDailyPlacement = "PlayDaily";

    public Button? btnBack, btnLeft, btnRight, btnPlay, btnTrophy, btnCheat;
    public Node? imgAd;
    public RecycleView? recycleView;
    public PageView? pageView;
    public Label? txtDate;

    public Color4 colorSelect = new(1, 1, 1, 0.9f);
    public Color4 colorNormal = new(0, 0, 0, 0.85f);
    public Color4 colorDisable = new(0, 0, 0, 0.2f);

    private DateTime _firstTime;
    private DateTime _endTime;
    /// <summary>
    /// The cells of the month page drawn last; OnMonthPage sets it just before SetCalender reads
    /// it.
    /// </summary>
    private List<Node> _btnList = new();
    private List<PageItem> _months = new();
    private bool _isStart;
    private bool _isFirst = true;
    private bool _isClose;

    public IReadOnlyList<PageItem> Months => _months;
    public bool IsClosed => _isClose;

    protected override void OnCreate()
    {
        base.OnCreate();
    }

    protected override void OnStart()
    {
        _isStart = true;
        _isFirst = true;
        recycleView?.Init(OnMonthPage);
        if (pageView != null) pageView.OnPageChanged += OnPageChanged;
        base.OnStart();
    }

    protected override void OnBeforStart()
    {
        _isClose = false;
        btnCheat?.Node.SetActive(GameManager.Instance.IsQuickPatch);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnLeft, () => PageTo(Math.Max(0, CurrentPage - 1)), WindowSound.BtnSound);
        AddButtonListenner(btnRight, () => PageTo(Math.Min(CurrentPage + 1, _months.Count - 1)), WindowSound.BtnSound);
        AddButtonListenner(btnPlay, OnPlay, WindowSound.BtnSound);
        AddButtonListenner(btnTrophy, () => UIManager.Instance.Show(UIID.UIAwards), WindowSound.BtnSound);
        AddButtonListenner(btnCheat, OnCheat, WindowSound.BtnSound);
    }

    public override void BackFunc() => Close();

    /// <summary>Jumps to a page and has the list place the pages now in view (a jump moves no scroll, so the list hears nothing).</summary>
    public void PageTo(int index)
    {
        pageView?.PageTo(index);
        recycleView?.UpdateCheck();
    }

    private int CurrentPage => pageView?.GetPageIndex() ?? -1;

    private PageItem? Current => CurrentPage >= 0 && CurrentPage < _months.Count ? _months[CurrentPage] : null;

    public int GetCurrentPageIndex() => CurrentPage;

    // ---- refresh ----

    protected override void OnRefresh()
    {
        if (!_isStart) return;
        _firstTime = GameDefine.Game.DAILY_FIRST_TIME;
        _endTime = Utility.Time.Now;

        var previous = _months;
        var count = Math.Max(0, DailyCalendar.PageCount(_firstTime, _endTime));
        var pages = new List<PageItem>(count);
        for (var m = 0; m < count; m++)
        {
            var dt = _firstTime.AddMonths(m);
            var page = new PageItem
            {
                dt = dt,
                selectIndex = IsCurrentMonth(dt) ? _endTime.Day : DateTime.DaysInMonth(dt.Year, dt.Month),
            };
            // Pages match by index because both lists count months from the same first month. A
            // day picked earlier stays picked, and a month new to the list keeps its default:
            // today in the current month, otherwise the last day.
            if (m < previous.Count) page.selectIndex = previous[m].selectIndex;
            pages.Add(page);
        }
        _months = pages;

        if (count > 0)
        {
            recycleView?.ShowList(count);
            pageView?.InitNotNormal(count, recycleView?.col ?? 0, recycleView?.paddingLeft ?? 0);
        }

        var p = _param;
        if (p is { Length: >= 3 })
        {
            if (p[2] is true)
            {
                // The flag is cleared in the parameter array itself, so a later refresh does not
                // jump again and pull the player off the page they turned to.
                p[2] = false;
                var year = Convert.ToInt32(p[0], System.Globalization.CultureInfo.InvariantCulture);
                var month = Convert.ToInt32(p[1], System.Globalization.CultureInfo.InvariantCulture);
                // A month that is not in the list gives -1, so the jump lands on page 0.
                var target = _months.FindLastIndex(x => x.dt.Year == year && x.dt.Month == month);
                PageTo(Math.Max(0, target));
            }
            else if (_months.Count < previous.Count && _months.Count > 0)
            {
                // Fewer pages than before means the current time now lies in an earlier month. The
                // last page is then the current month, and today replaces the day carried over.
                _months[^1].selectIndex = _endTime.Day;
                PageTo(_months.Count - 1);
            }
        }
        else if (_isFirst)
        {
            PageTo(_months.Count - 1);
            _isFirst = false;
        }

        // The page on show is drawn again with the new page data (the list only redraws pages it had to move).
        recycleView?.UpdateList();
        // Called directly because the title, arrows and ad mark depend on the new pages and must
        // follow even when the page index has not moved.
        if (Current != null) OnPageChanged(CurrentPage);
        WelcomeCheck();
    }

    private bool IsCurrentMonth(DateTime dt) => dt.Year == _endTime.Year && dt.Month == _endTime.Month;

    /// <summary>
    /// Last step of a refresh, as it needs the new _endTime. Today's picture starts by itself if
    /// the rule allows the popup and today has no level yet or one not passed.
    /// </summary>
    private void WelcomeCheck()
    {
        var rule = PuzzleGame.Sdk.TuvoSDKExtensions.GetRemoteConfig<WelcomeBackConfig>("welcome_rule_config") ?? new WelcomeBackConfig();
        if (!rule.IsPopup(InitiativePopupType.Daily, 0)) return;
        var key = PlayerData.DateKey(_endTime);
        var today = ConfigManager.Instance.GetDailyLevelByDT(key);
        if (today == null || !today.pass) GameManager.Instance.StartDaily(key);
    }

    // ---- month pages ----

    private void OnMonthPage(Node obj, int index)
    {
        var month = obj.GetComponent<ItemMonth>();
        if (month == null || index < 0 || index >= _months.Count) return;
        _btnList = month.days;
        var page = _months[index];
        // Must run before the trophy is chosen: it counts page.passCount, which decides whether
        // the month is complete.
        SetCalender(page, month);
        var path = DailyCalendar.TrophyPath(page.dt.Month, DailyCalendar.IsMonthComplete(page.passCount, page.dt.Year, page.dt.Month));
        var wanted = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DailyArt.LoadSprite(path, GetTag(), sprite =>
        {
            // The sprite can arrive after the node was destroyed or given to another month. The
            // name is checked against the requested index, so a node that was \"3\" and is now
            // \"5\" drops the trophy asked for 3.
            if (sprite == null || obj.IsDestroyed || obj.Name != wanted || month.imgTrophy == null) return;
            month.imgTrophy.Sprite = sprite;
        });
    }

    private void SetCalender(PageItem page, ItemMonth month)
    {
        int year = page.dt.Year, m = page.dt.Month, days = DateTime.DaysInMonth(year, m);
        var current = IsCurrentMonth(page.dt);
        // A carried-over day can lie ahead of today if the clock went back: with 20 selected and
        // today the 15th, the selection becomes 15.
        if (current && page.selectIndex > _endTime.Day) page.selectIndex = _endTime.Day;

        // Every cell starts active but blank and untappable. Cells before day 1 stay that way, so
        // they are not switched off like the ones after the last day.
        foreach (var cell in _btnList)
        {
            cell.SetActive(true);
            if (cell.GetComponent<Button>() is { } b) b.Interactable = false;
            cell.PartAt("Root")?.SetActive(false);
        }

        var largest = -1;
        var passCount = 0;
        Node? selected = null;
        for (var i = 1; i <= days; i++)
        {
            var index = DailyCalendar.GridIndex(year, m, i);
            // A day whose index lies past the cell list is not drawn, counted as passed or marked
            // as selected.
            if (index >= _btnList.Count) continue;
            largest = Math.Max(largest, index);
            var cell = _btnList[index];
            var button = cell.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            cell.PartAt("Root")?.SetActive(true);
            var dayText = DayLabel(cell);
            if (dayText != null)
            {
                // Written even for a passed day, whose label is hidden below, because SelectDay
                // reads the day back from this text.
                dayText.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                dayText.Node.SetActive(true);
            }
            Show(cell, "Root/NormalSelect", false);
            Show(cell, "Root/CrownSelect", false);
            Show(cell, "Root/Star", false);
            Show(cell, "Root/ProgressNode/BGBlack", false);
            Show(cell, "Root/ProgressNode/BGWhite", false);

            var level = ConfigManager.Instance.GetDailyLevelByDT(DailyCalendar.DayKey(year, m, i));
            if (level != null && level.pass)
            {
                Show(cell, "Root/Star", true);
                dayText?.Node.SetActive(false);
                passCount++;
            }
            else if (level != null)
            {
                ShowProgress(cell, level, light: i == page.selectIndex);
            }

            if (current && i > _endTime.Day)
            {
                if (button != null) button.Interactable = false;
                if (dayText != null) dayText.Color = colorDisable;
            }
            else
            {
                if (dayText != null) dayText.Color = colorNormal;
                if (button != null) AddButtonListenner(button, () => SelectDay(cell), WindowSound.BtnSound);
            }
            if (i == page.selectIndex) selected = cell;
        }

        // Cells after the last day are switched off whole: if the last day sits at index 33 of 42
        // cells, 34 to 41 go. The same index then sets the row spacing.
        for (var k = largest + 1; k < _btnList.Count; k++) _btnList[k].SetActive(false);

        if (month.DaysGrid?.GetComponent<GridLayout>() is { } grid)
            grid.Spacing = grid.Spacing with { Y = DailyCalendar.RowSpacing(largest) };

        page.passCount = passCount;
        page.selectObj = null;
        if (selected == null) return;
        // The selection is painted after the loop, which clears both select marks and resets the
        // label colours. A passed day gets the crown mark, any other the normal one.
        var picked = ConfigManager.Instance.GetDailyLevelByDT(page.GetDateTimeKey());
        Show(selected, "Root/NormalSelect", picked == null || !picked.pass);
        Show(selected, "Root/CrownSelect", picked is { pass: true });
        if (DayLabel(selected) is { } label) label.Color = colorSelect;
        page.selectObj = selected;
    }

    private static Label? DayLabel(Node cell) => cell.PartAt<Label>("Root/Day");

    private static void Show(Node cell, string path, bool active) => cell.PartAt(path)?.SetActive(active);

    private static void ShowProgress(Node cell, ALevel level, bool light)
    {
        // Progress is a percentage, so 45 fills the bar to 0.45. The white background marks the
        // selected day and the black one the rest; one is switched on as the other goes off.
        var progress = GameManager.Instance.GetModel().GetLevelProgress(level);
        Show(cell, "Root/ProgressNode/BGWhite", light);
        Show(cell, "Root/ProgressNode/BGBlack", !light);
        var bar = cell.PartAt<Image>(light ? "Root/ProgressNode/BGWhite/Bar" : "Root/ProgressNode/BGBlack/Bar");
        if (bar != null) bar.FillAmount = progress / 100f;
    }

    // ---- selection ----

    private void SelectDay(Node cell)
    {
        var page = Current;
        if (page == null) return;
        // A cell without a label, or with text that is not a number, leaves the selection as it
        // was.
        if (!int.TryParse(DayLabel(cell)?.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var day)) return;
        // Read before selectIndex changes, because the key is built from it; the same call further
        // down gives the new day's level.
        var before = ConfigManager.Instance.GetDailyLevelByDT(page.GetDateTimeKey());
        page.selectIndex = day;

        // The old cell is reset before the new one is painted, so tapping the selected day again
        // leaves it selected. Its dark progress bar comes back only for a level that exists and is
        // not passed.
        if (page.selectObj is { IsDestroyed: false } old)
        {
            if (DayLabel(old) is { } oldLabel) oldLabel.Color = colorNormal;
            Show(old, "Root/NormalSelect", false);
            Show(old, "Root/CrownSelect", false);
            if (before is { pass: false }) ShowProgress(old, before, light: false);
            else
            {
                Show(old, "Root/ProgressNode/BGBlack", false);
                Show(old, "Root/ProgressNode/BGWhite", false);
            }
        }

        page.selectObj = cell;
        var level = ConfigManager.Instance.GetDailyLevelByDT(page.GetDateTimeKey());
        if (level != null)
        {
            if (level.pass)
            {
                Show(cell, "Root/ProgressNode/BGBlack", false);
                Show(cell, "Root/ProgressNode/BGWhite", false);
            }
            else ShowProgress(cell, level, light: true);
            Show(cell, "Root/NormalSelect", !level.pass);
            Show(cell, "Root/CrownSelect", level.pass);
        }
        else
        {
            Show(cell, "Root/NormalSelect", true);
            Show(cell, "Root/CrownSelect", false);
            Show(cell, "Root/ProgressNode/BGBlack", false);
            Show(cell, "Root/ProgressNode/BGWhite", false);
        }
        if (DayLabel(cell) is { } label) label.Color = colorSelect;
        imgAd?.SetActive(AsksForAd(page));
    }

    /// <summary>Whether the page's selected day shows the ad mark: it is not unlocked and it can have a picture.</summary>
    public static bool AsksForAd(PageItem page) => !IsUnlocked(page) && GameManager.CanHaveDailyPicture(page.GetDateTimeKey());

    /// <summary>Whether the page's selected day opens without an ad: passed, today, or bought with an ad before.</summary>
    public static bool IsUnlocked(PageItem page)
    {
        var key = page.GetDateTimeKey();
        var level = ConfigManager.Instance.GetDailyLevelByDT(key);
        if (level is { pass: true }) return true;
        return PlayerData.Instance.IsDailyUnlock(key);
    }

    private void OnPageChanged(int index)
    {
        if (index < 0 || index >= _months.Count) return;
        var page = _months[index];
        if (txtDate != null)
            txtDate.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}",
                ILUtil.Translate(DailyCalendar.MonthTerm(page.dt.Month)), page.dt.Year);
        // The first page has no left arrow and the last no right one, so a single page shows
        // neither.
        btnLeft?.Node.SetActive(index != 0);
        btnRight?.Node.SetActive(index != _months.Count - 1);
        imgAd?.SetActive(AsksForAd(page));
    }

    protected override void OnDestroy()
    {
        _isClose = true;
        // Takes the ad-loaded listener off the event manager, which would otherwise still call
        // this closed window.
        StopWaitingForAd();
        if (pageView != null) pageView.OnPageChanged -= OnPageChanged;
    }
}
