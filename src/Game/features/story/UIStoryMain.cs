/*
 * Shows the story catalogue as a recycled list with two tabs. BuildLists derives both lists from
 * the configured stories and the player's own ones, and RefreshView passes the length of the
 * selected list to the recycle view, which calls FillRow back for each row index. Both steps
 * depend on _isAll through Shown, so the lists are rebuilt before the view is refreshed, whether a
 * tab, REFRESH_STORY_DATA or OnRefresh asks for it. Covers arrive asynchronously, and because rows
 * are reused, each result is checked against the row's recordId before it is shown.
 */
using Engine.Assets;
using Engine.Tasks;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features.Story;

/// <summary>
/// The list of stories with their covers, progress, prices and badges; a second tab lists only the
/// unlocked ones. A tap opens an unlocked story's levels or the unlock popup of a locked one.
/// </summary>
public sealed class UIStoryMain : UIBase
{
    public Button? btnBack, btnStore;
    public Node? objNone, objLine, content;
    public RecycleView? recycleView;
    public Toggle? togAll, togUnlock;
    public Label? txtCoinCount, txtAllLabel, txtUnlockLabel, txtTitle;
    public ScrollView? scrollRect;
    public Sprite? spriteEmpty;

    /// <summary>
    /// Ids whose display event was already logged since the screen started. FillRow runs again for
    /// the same story on scrolling and on refreshes, and this list keeps that from logging it
    /// twice.
    /// </summary>
    private readonly List<string> _trackedStoryIds = new();
    private List<AStory> _storyList = new();
    private List<AStory> _unlockStoryList = new();
    private bool _isAll = true;
    private CancellationTokenSource? _cancellationToken;
    private readonly Color4 _selectColor = new(1, 1, 1, 1);
    private readonly Color4 _notSelectColor = new(0, 0, 0, 0.4f);
    private bool _showLine;
    private bool _firstRefresh = true;

    public IReadOnlyList<AStory> StoryList => _storyList;
    public IReadOnlyList<AStory> UnlockStoryList => _unlockStoryList;
    public bool IsAll => _isAll;
    public IReadOnlyList<string> TrackedStoryIds => _trackedStoryIds;

    protected override void OnCreate()
    {
        base.OnCreate();
        spriteEmpty ??= MenuTemplates.EmptySprite;
    }

    public override void BackFunc() => Close();

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        var player = PlayerData.Instance;
        if (player.IsFirstEnterStory())
        {
            // The flag is set at once, so the event and the default "new" marks happen on the
            // first visit only.
            player.SetFirstEnterStory();
            TuvoSDK.LogEvent(GameDefine.Analytics.FIRST_ENTER_STORY);
            StoryHelper.InitDefaultNew();
        }
        _trackedStoryIds.Clear();
        // Forced, because _showLine already starts as false: without it SetLine would return early
        // and leave the divider as the layout has it.
        SetLine(false, force: true);
        _cancellationToken = new CancellationTokenSource();
        // The filler is registered before RefreshView first calls ShowList, which needs it to
        // build rows.
        recycleView?.Init(FillRow);
        if (txtAllLabel != null) txtAllLabel.Color = _selectColor;
        if (txtUnlockLabel != null) txtUnlockLabel.Color = _notSelectColor;
        scrollRect?.OnValueChanged.AddListener(_ => OnScroll());
        StoryHelper.UnlockFree();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnStore, () => UIManager.Instance.Show(UIID.UIStore), WindowSound.BtnSound);
        togAll?.OnValueChanged.AddListener(OnTogAll);
        togUnlock?.OnValueChanged.AddListener(OnTogUnlock);
        EventManager.AddListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
        EventManager.AddListenner(Ev.REFRESH_STORY_DATA, OnRefreshStoryData);
    }

    protected override void OnRefresh()
    {
        BuildLists();
        RefreshView();
        OnCoinChange(null);
        if (!_firstRefresh) return;
        recycleView?.UpdateCheck();
        _firstRefresh = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cancel comes before Dispose so that running cover loads are told to stop. The field is
        // then nulled because reading Token from a disposed source throws; LoadCover falls back to
        // CancellationToken.None instead.
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        EventManager.RemoveListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
        EventManager.RemoveListenner(Ev.REFRESH_STORY_DATA, OnRefreshStoryData);
    }

    // ---- tabs and lists ----

    private void OnTogAll(bool on)
    {
        // The handler runs for both directions of the toggle. The label colour follows either one,
        // but the list is rebuilt only by the tab that was switched on, so the one switched off
        // does not override _isAll.
        if (txtAllLabel != null) txtAllLabel.Color = on ? _selectColor : _notSelectColor;
        if (!on) return;
        _isAll = true;
        BuildLists();
        RefreshView();
    }

    private void OnTogUnlock(bool on)
    {
        if (txtUnlockLabel != null) txtUnlockLabel.Color = on ? _selectColor : _notSelectColor;
        if (!on) return;
        _isAll = false;
        BuildLists();
        RefreshView();
    }

    private void OnRefreshStoryData(IEventData? _)
    {
        BuildLists();
        RefreshView();
    }

    private void OnCoinChange(IEventData? _)
    {
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value);
    }

    /// <summary>Unlocked stories first (in unlock order), then the locked ones, the latest announced first; finished ones last.</summary>
    public void BuildLists()
    {
        var catalogue = ConfigManager.Instance.GetStoryList() ?? [];
        var fake = StoryHelper.GetFakeStoryList();
        // Key is the story's position in the fake list; a null id or one not found there gets
        // int.MaxValue and sorts behind, and Order then keeps the catalogue order. With locked A,
        // B, C, D and a fake list of C, A the keys are 1, MaxValue, 0, MaxValue, which gives C, A,
        // B, D.
        var locked = catalogue.Where(s => !s.unlock)
            .Select((s, i) => (Story: s, Order: i, Key: s.id != null && fake.IndexOf(s.id) is var at && at >= 0 ? at : int.MaxValue))
            .OrderBy(t => t.Key).ThenBy(t => t.Order).Select(t => t.Story).ToList();
        // Copied into a new list, because AddRange would otherwise append the locked stories to
        // the list the player data handed out.
        var all = new List<AStory>(PlayerData.Instance.GetLocalStoryList());
        all.AddRange(locked);
        _storyList = CompleteLast(all);
        _unlockStoryList = CompleteLast(all.Where(s => s.unlock).ToList());
    }

    /// <summary>
    /// A stable split: both halves keep their order. For a (complete), b, c (complete), d the
    /// result is b, d, a, c.
    /// </summary>
    private static List<AStory> CompleteLast(List<AStory> list) => list.Where(s => !s.complete).Concat(list.Where(s => s.complete)).ToList();

    /// <summary>
    /// Row indices refer to this list, so the count given to ShowList and the lookup in FillRow
    /// must both go through it.
    /// </summary>
    private List<AStory> Shown => _isAll ? _storyList : _unlockStoryList;

    private void RefreshView()
    {
        var count = Shown.Count;
        // An empty list is never passed to ShowList; the list node is hidden and objNone takes its
        // place.
        if (count > 0) recycleView?.ShowList(count);
        recycleView?.Node.SetActive(count > 0);
        objNone?.SetActive(count == 0);
    }

    // ---- rows ----

    private void FillRow(Node row, int index)
    {
        var list = Shown;
        // An index outside the current tab's list hides the row instead of failing on the lookup.
        if (index < 0 || index >= list.Count)
        {
            row.SetActive(false);
            return;
        }
        // A reused row may have been hidden by the branch above, so it is switched on again
        // explicitly.
        row.SetActive(true);
        var item = row.GetComponent<ItemStory>() ?? row.AddComponent<ItemStory>();
        item.Bind();
        var story = list[index];
        var id = story.id ?? "";
        item.objFree?.SetActive(StoryHelper.IsFree(id));
        var isNew = StoryHelper.IsNew(id);
        item.objNew?.SetActive(isNew);
        if (StoryHelper.GetProgress(id) is { } progress)
        {
            if (item.txtProgress != null) item.txtProgress.Text = progress.Text;
            if (item.sldProgress != null) item.sldProgress.Value = progress.Ratio;
        }
        if (item.txtName != null) UIExtension.SetTextWithEllipsis(item.txtName, StoryHelper.GetStoryName(id));
        item.objComplete?.SetActive(StoryHelper.IsComplete(id));
        item.objLock?.SetActive(false);
        // The tap handler below captures unlocked and isNew as they are at this moment, so a story
        // whose state changes needs its row filled again before a tap acts on the new state.
        var unlocked = StoryHelper.IsUnlock(id);
        item.objPrice?.SetActive(!unlocked);
        if (item.txtPrice != null) item.txtPrice.Text = StoryHelper.GetStoryPrice(id).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Must be set before LoadCover starts, which compares it after its await to see whether
        // the row still belongs to this story.
        item.recordId = id;
        LoadCover(item, id).Forget("[Story] cover " + id);
        AddButtonListenner(item.btnEnter, () => Enter(item, id, unlocked, isNew), WindowSound.BtnSound);
        // Has to stay the last step: the return for stories already logged would skip whatever
        // followed it.
        if (_trackedStoryIds.Contains(id)) return;
        _trackedStoryIds.Add(id);
        TuvoSDK.LogEvent(GameDefine.Analytics.DISPLAY_STORY_ID, new Dictionary<string, object> { ["story_id"] = id });
    }

    private void Enter(ItemStory item, string id, bool unlocked, bool isNew)
    {
        UIManager.Instance.Show(unlocked ? UIID.UIStorySection : UIID.UIUnlockStoryTips, [id]);
        if (StoryHelper.IsFree(id))
        {
            StoryHelper.SetFree(id);
            item.objFree?.SetActive(false);
        }
        if (!isNew) return;
        StoryHelper.SetNew(id);
        item.objNew?.SetActive(false);
    }

    private async Task LoadCover(ItemStory item, string id)
    {
        // The placeholder goes in first, so a reused row does not show the previous story's cover
        // while the new one loads.
        if (item.imgIcon != null) item.imgIcon.Sprite = spriteEmpty;
        var token = _cancellationToken?.Token ?? CancellationToken.None;
        Sprite? cover;
        // An InvalidOperationException is logged here and leaves the placeholder in place; other
        // exceptions, cancellation included, go on to Forget.
        try { cover = await StoryHelper.GetIcon(id, GetTag(), token); }
        catch (InvalidOperationException e)
        {
            Log.E("[Story] cover of " + id + ": " + e.Message);
            return;
        }
        // While the load was pending the row may have been destroyed or refilled with another
        // story, whose cover must not be overwritten.
        if (item.IsDestroyed || item.recordId != id || cover == null || item.imgIcon == null) return;
        item.imgIcon.Sprite = cover;
    }

    // ---- divider ----

    private void OnScroll()
    {
        // The divider appears once the content has moved more than 10 units: 10 still hides it, 11
        // shows it. Without a content node the offset counts as 0.
        var y = content?.Rect.AnchoredPosition.Y ?? 0;
        SetLine(y > 10);
    }

    private void SetLine(bool show, bool force = false)
    {
        // Scrolling calls this continuously, so the node is touched only when the state changes.
        if (!force && show == _showLine) return;
        _showLine = show;
        objLine?.SetActive(show);
    }
}
