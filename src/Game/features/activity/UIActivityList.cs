using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features;

/// <summary>
/// The activity list: the current activity on top, the player's past activities below, each entered
/// with one tap; the star and coin balances, with the way to the store and to the awards gallery.
/// </summary>
public sealed class UIActivityList : UIBase
{
    public const string CurTitleTerm = "activity_list_current";
    public const string HisTitleTerm = "activity_list_history";
    public const string NoneTerm = "activity_list_none";
    public const string TitleTerm = "activity_list_title";
    public const string PlayTerm = "activity_list_play";
    public const string CompleteTerm = "activity_list_complete";

    /// <summary>The content may move this far before the divider under the header shows.</summary>
    public const float LineThreshold = 10f;
    public const int PoolCapacity = 10;

    public Button? btnBack;
    public Label? txtStarCount;
    public Button? btnCoin;
    public Label? txtCoinCount;
    public Button? btnAward;
    public Node? objLine;
    public ScrollView? scrollRect;
    public Node? content;
    public Sprite? spriteEmpty;
    public Node? objNone;
    public Node? objCurTitle, objCurLine;
    public ItemActivityView? curCell;
    public Node? objHisTitle;
    public Node? cell;
    /// <summary>The window's title and the texts of the two headings and of the empty list.</summary>
    public Label? txtTitle, curTitleCaption, hisTitleCaption, noneCaption;

    private bool _showLine;
    private CancellationTokenSource? _cancellationToken;
    private SceneObjectPool? _pool;
    private List<AActivity> _data = new();
    private AActivity? _curActivity;
    private readonly List<ItemActivityView> _shownCells = new();
    private readonly List<Task> _coverLoads = new();

    /// <summary>The past activities in the order shown.</summary>
    public IReadOnlyList<AActivity> Data => _data;
    public AActivity? CurActivity => _curActivity;

    /// <summary>The past-activity rows shown now, in order.</summary>
    public IReadOnlyList<ItemActivityView> ShownCells => _shownCells;

    /// <summary>The cover loads started by the last rebuild (tests await them).</summary>
    public IReadOnlyList<Task> CoverLoads => _coverLoads;

    protected override void OnCreate()
    {
        base.OnCreate();
        content = scrollRect?.Content;
        spriteEmpty ??= MenuTemplates.EmptySprite;
    }

    public override void BackFunc() => Close();

    public override bool HasBanner() => true;

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _data = new List<AActivity>();
        _cancellationToken = new CancellationTokenSource();
        _showLine = false;
        objLine?.SetActive(false);
        scrollRect?.OnValueChanged.AddListener(OnScroll);
        if (cell != null)
        {
            cell.SetActive(false);
            _pool = SceneObjectPool.CreatePool(cell, PoolCapacity, false);
        }
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnCoin, () => UIManager.Instance.Show(UIID.UIStore), WindowSound.BtnSound);
        AddButtonListenner(btnAward, () => UIManager.Instance.Show(UIID.UIAwards), WindowSound.BtnSound);
        EventManager.AddListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
        EventManager.AddListenner(Ev.USER_STAR_CHANGE, OnStarChange);
        EventManager.AddListenner(Ev.ACTIVITY_CUR_TIME_UPDATE, OnTimeUpdate);
        EventManager.AddListenner(Ev.CUR_ACTIVITY_CHANGE, OnActivityChange);
    }

    protected override void OnRefresh()
    {
        SetTerm(txtTitle, TitleTerm);
        SetTerm(curTitleCaption, CurTitleTerm);
        SetTerm(hisTitleCaption, HisTitleTerm);
        SetTerm(noneCaption, NoneTerm);
        RefreshCoin();
        RefreshStar();
        RefreshData();
        RefreshView();
    }

    private static void SetTerm(Label? label, string term)
    {
        if (label != null) label.Text = ILUtil.Translate(term);
    }

    private void RefreshCoin()
    {
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value);
    }

    private void RefreshStar()
    {
        if (txtStarCount != null) txtStarCount.Text = PlayerData.Instance.UserStars.Value.ToString(CultureInfo.InvariantCulture);
    }

    private void OnCoinChange(IEventData? _) => RefreshCoin();
    private void OnStarChange(IEventData? _) => RefreshStar();
    private void OnTimeUpdate(IEventData? _) => RefreshTime();

    private void OnActivityChange(IEventData? _)
    {
        RefreshData();
        RefreshView();
    }

    // ---- data ----

    private void RefreshData()
    {
        var all = ConfigManager.Instance.GetActivityList() ?? [];
        _data = all.Where(a => a.alreadyOpened).OrderBy(a => a, Comparer<AActivity>.Create(Compare)).ToList();
        _curActivity = Activity.Instance.MainEntryActivity;
    }

    /// <summary>
    /// Playable before not, started before unstarted, incomplete before complete among the started,
    /// then the latest start first. A stable sort keeps equal activities in their content order.
    /// </summary>
    public static int Compare(AActivity a, AActivity b)
    {
        var playA = a.CanPlay();
        var playB = b.CanPlay();
        if (playA != playB) return playA ? -1 : 1;
        var schedule = Activity.Instance;
        var startedA = schedule.GetActivityProgress(a.psdId ?? "").Cur != -1;
        var startedB = schedule.GetActivityProgress(b.psdId ?? "").Cur != -1;
        if (startedA != startedB) return startedA ? -1 : 1;
        if (playA && startedA && a.isComplete != b.isComplete) return a.isComplete ? 1 : -1;
        return b.startStamp.CompareTo(a.startStamp);
    }

    // ---- view ----

    private void RefreshView()
    {
        var empty = _data.Count == 0 && _curActivity == null;
        objNone?.SetActive(empty);
        scrollRect?.Node.SetActive(!empty);

        var hasCur = _curActivity != null;
        objCurTitle?.SetActive(hasCur);
        objCurLine?.SetActive(hasCur);
        curCell?.Node.SetActive(hasCur);
        _coverLoads.Clear();
        if (hasCur && curCell != null)
        {
            RefreshTime();
            FillCell(curCell, _curActivity!);
        }

        // Each row goes back on its own: the pool's recycle-all stops at the first row its cache has no room
        // for and leaves the rest on the list, so a history longer than the pool would show its rows twice.
        foreach (var shown in _shownCells) _pool?.RecycleObj(shown.Node);
        _shownCells.Clear();
        if (_data.Count == 0)
        {
            objHisTitle?.SetActive(false);
            return;
        }
        objHisTitle?.SetActive(hasCur);
        if (_pool == null || cell == null) return;
        foreach (var activity in _data)
        {
            var row = _pool.GetObj(cell.Parent, true);
            row.SetActive(true);
            // Rows follow the template in the list, in order.
            row.SetAsLastSibling();
            var view = row.GetComponent<ItemActivityView>();
            if (view == null) continue;
            view.Bind();
            FillCell(view, activity);
            _shownCells.Add(view);
        }
    }

    private void FillCell(ItemActivityView view, AActivity activity)
    {
        var schedule = Activity.Instance;
        var (cur, total) = schedule.GetActivityProgress(activity.psdId ?? "");
        var known = cur != -1 && total != -1;
        if (view.txtProgress != null)
        {
            view.txtProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cur, total);
            view.txtProgress.Node.SetActive(known);
        }
        if (view.sldProgress != null)
        {
            // A stored total of 0 would divide by nothing; such a map has nothing to show as progress.
            view.sldProgress.Value = known && total > 0 ? (float)cur / total : 0f;
            view.sldProgress.Node.SetActive(known);
        }
        if (view.txtName != null) UIExtension.SetTextWithEllipsis(view.txtName, schedule.GetActivityName(activity.psdId));
        view.objPrice?.SetActive(false);
        view.objComplete?.SetActive(activity.isComplete);
        var running = activity.IsActive() && !activity.isComplete;
        view.objTimeNode?.SetActive(running);
        view.btnPlay?.Node.SetActive(running);
        AddButtonListenner(view.btnEnter, () => Enter(activity), WindowSound.BtnSound);
        AddButtonListenner(view.btnPlay, () => Enter(activity), WindowSound.BtnSound);

        view.recordId = activity.psdId ?? "";
        if (view.imgIcon != null)
        {
            view.imgIcon.Sprite = spriteEmpty;
            view.imgIcon.Color = Color4.White;
        }
        var load = LoadCover(view, view.recordId, _cancellationToken?.Token ?? CancellationToken.None);
        _coverLoads.Add(load);
        load.Forget("UIActivityList cover");
    }

    private void Enter(AActivity activity)
    {
        // From the list even a complete activity opens its map.
        Activity.Instance.EnterActivity(activity, true);
        Close();
    }

    private async Task LoadCover(ItemActivityView view, string psdId, CancellationToken token)
    {
        var sprite = await Activity.Instance.GetCover(psdId, _tag, token);
        // A pooled row may show another activity by now.
        if (sprite == null || view.IsDestroyed || view.recordId != psdId) return;
        ActivityPictures.Show(view.imgIcon, sprite);
    }

    private void RefreshTime()
    {
        if (curCell?.txtTime is not { } label) return;
        var curTime = Activity.Instance.CurTime;
        var text = Activity.ConvertTime(curTime);
        if (label.Text != text) label.Text = text;
        if (curTime <= 86400 && curCell.trTimeArrow is { } arrow)
            arrow.Rect.LocalRotation -= 90;
    }

    private void OnScroll(Vector2 _)
    {
        if (content == null) return;
        var show = content.Rect.AnchoredPosition.Y > LineThreshold;
        if (show == _showLine) return;
        _showLine = show;
        objLine?.SetActive(show);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        _pool?.Destroy();
        _pool = null;
        scrollRect?.OnValueChanged.RemoveListener(OnScroll);
        EventManager.RemoveListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
        EventManager.RemoveListenner(Ev.USER_STAR_CHANGE, OnStarChange);
        EventManager.RemoveListenner(Ev.ACTIVITY_CUR_TIME_UPDATE, OnTimeUpdate);
        EventManager.RemoveListenner(Ev.CUR_ACTIVITY_CHANGE, OnActivityChange);
    }
}
