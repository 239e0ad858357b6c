/*
 * Lists one story's levels two to a row and plays the story task queue on top of them. OnRefresh
 * rereads the levels, may queue a welcome, looks up a level that was just won, refills the cells
 * and only then executes the queue, because FillCell captures the cells that the pass animation
 * needs. Each fired task comes back through OnTaskFire, which raises the touch mask and starts the
 * matching popup or animation; the queue moves on when the task is completed, and OnQueueFinish
 * lowers the mask. Disabling or destroying the screen clears the queue.
 */
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using Ev = PuzzleGame.App.GameDefine.Event;
using Tk = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Features.Story;

/// <summary>
/// The levels of one story, two per row, each passed, current or locked; the way into play, and the
/// story task queue that plays the pass animation, the welcome popup and the completion popup.
/// </summary>
public sealed class UIStorySection : UIBase
{
    public const string SpaceTemplate = "Space";
    public const string CellTemplate = "Cell";

    public Button? btnBack, btnStore, btnCheat;
    public Label? txtCoinCount, txtName;
    public Node? transCoinPos, objLine, content, objCompleteAnimNode, objCompleteEmpty, fxUnlock, pnlTouchMask;
    /// <summary>The flying picture inside <see cref="objCompleteAnimNode"/>.</summary>
    public Node? objCompleteIconNode;
    public Image? imgBg, imgCompleteIcon;
    public StoryLoopListView? loopListView;
    public ScrollView? scrollRect;

    /// <summary>The looks of unpassed thumbnails: a faded one, and a darker one for the story's last level.</summary>
    public Color4 oldMat = new(1, 1, 1, 0.45f), mskMat = new(0.35f, 0.33f, 0.4f, 1);

    private CancellationTokenSource? _cancellationToken;
    private List<ALevel> _levelData = new();
    private string _storyId = "";
    private bool _showLine;
    private TweenSequence? _completeSq;
    private int _fxTimer = -1;
    /// <summary>
    /// The level just won and the one after it, which is null when the story's last level was won.
    /// OnRefresh sets both from the queued task, FillCell matches cells against them, and the pass
    /// animation clears them when its picture lands.
    /// </summary>
    private string? _animPsdId, _animUnlockPsdId;
    private ALevel? _animALevel;
    /// <summary>
    /// The cells showing those two levels, captured by FillCell. They stay null while no such cell
    /// has been built, and PlayPassAnim then gives up on the animation or leaves out the unlock
    /// effect.
    /// </summary>
    private ItemStorySection? _animItem, _animUnlockItem;
    /// <summary>
    /// The amount on the label. VIEW_COIN_ADD adds to this figure, while USER_COIN_CHANGE replaces
    /// it with the player's balance.
    /// </summary>
    private int _shownCoins;
    /// <summary>
    /// True once AddEvent has registered the handlers, so OnDestroy removes them only if they were
    /// added.
    /// </summary>
    private bool _listening;
    // TASK_ENTITY_FIRE carries the tasks of every queue; these are the ones of the story queue.
    private readonly HashSet<TaskEntity> _storyTasks = new(ReferenceEqualityComparer.Instance);

    public string StoryId => _storyId;
    public IReadOnlyList<ALevel> LevelData => _levelData;
    public string? AnimPsdId => _animPsdId;
    public int FxTimer => _fxTimer;

    protected override void OnCreate()
    {
        base.OnCreate();
    }

    public override void BackFunc() => Close();

    /// <summary>Where the week-task reward coins fly to on this screen.</summary>
    public Vector3 GetCoinPos() => transCoinPos?.Rect.Position ?? Vector3.Zero;

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        btnCheat?.Node.SetActive(GameManager.HasInstance && GameManager.Instance.IsQuickPatch);
        SetLine(false, force: true);
        _cancellationToken = new CancellationTokenSource();
        ReadParams();
        var n = _levelData.Count;
        // Row 0 is the spacer and each further row holds two levels, with an odd count rounded up:
        // 5 levels give (5 + 1) / 2 + 1 = 4 rows, none gives just the spacer. ReadParams has to
        // run first to supply the count.
        loopListView?.InitListView((n + 1) / 2 + 1, BuildRow);
        scrollRect?.OnValueChanged.AddListener(_ => SetLine((content?.Rect.AnchoredPosition.Y ?? 0) > 10));
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnStore, () => UIManager.Instance.Show(UIID.UIStore), WindowSound.BtnSound);
        AddButtonListenner(btnCheat, PassAll, WindowSound.BtnSound);
        EventManager.AddListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
        EventManager.AddListenner(Ev.TASK_ENTITY_FIRE, OnTaskFire);
        EventManager.AddListenner(Ev.TASK_ENTITY_FIRE_STORY_FINISH, OnQueueFinish);
        EventManager.AddListenner(Ev.VIEW_COIN_ADD, OnViewCoinAdd);
        _listening = true;
    }

    private void ReadParams()
    {
        // A missing or null parameter becomes an empty id, and a story without levels an empty
        // list, so the rest of the screen needs no null checks for them.
        _storyId = _param is { Length: > 0 } p ? p[0]?.ToString() ?? "" : "";
        _levelData = StoryHelper.GetStoryLevels(_storyId) ?? new List<ALevel>();
    }

    protected override void OnRefresh()
    {
        // Read again although OnBeforStart did so, because the screen is also refreshed when the
        // player returns from a level.
        ReadParams();
        // Must precede SetFirstEnterStory: the check asks whether this is the first entry, and
        // setting the mark beforehand would change the answer.
        WelcomeCheck();
        if (StoryHelper.IsFirstEnterStory(_storyId)) StoryHelper.SetFirstEnterStory(_storyId);
        if (txtName != null) txtName.Text = StoryHelper.GetStoryName(_storyId);
        // Coins of week-task rewards still to fly in are left out; they arrive with VIEW_COIN_ADD.
        ShowCoins(PlayerData.Instance.UserCoins.Value);
        LoadBackground().Forget("[Story] background " + _storyId);

        var queue = TaskMgr.Instance.StoryTaskQueue;
        // A queued unlock-next task carries the psdID of the level that was won; its presence is
        // what prepares the pass animation.
        if (queue.SearchTask(Tk.ACTION_MAIN_STORY_UNLOCK_NEXT) is { } next && next.GetParam() is string won)
        {
            var at = _levelData.FindIndex(l => l.psdID == won);
            if (at >= 0)
            {
                _animPsdId = won;
                _animUnlockPsdId = at + 1 < _levelData.Count ? _levelData[at + 1].psdID : null;
                // Converts a level index into its list row, the added 1 being the spacer: indices
                // 2 and 3 both give row 2, index 4 gives row 3. The winning cell is brought into
                // view so that it gets built and captured.
                loopListView?.MovePanelToItemIndex(at / 2 + 1, 0);
            }
        }
        // Comes after the animation ids are set and before Execute. FillCell captures the animated
        // cells during this pass; if the queue ran first, PlayPassAnim would find no cell and end
        // its task without showing anything.
        loopListView?.RefreshAllShownItem();
        // Noted before Execute, so that OnTaskFire recognises these tasks by reference even when
        // their action, such as ACTION_MISSION_ANIM, is not one that IsStoryTask knows.
        foreach (var t in queue.GetTasks()) _storyTasks.Add(t);
        queue.Execute();
    }

    private void WelcomeCheck()
    {
        var config = Sdk.TuvoSDKExtensions.GetRemoteConfig<WelcomeBackConfig>("welcome_rule_config") ?? new WelcomeBackConfig();
        if (!config.IsPopup(InitiativePopupType.Story, PlayerData.Instance.GetPlayMaxLevel())) return;
        // Guards the two lookups below, which would throw on an empty list.
        if (_levelData.Count == 0) return;
        // On a first entry with the first level still open there is nothing to welcome the player
        // back to; a passed last level likewise leaves nothing to continue.
        if (StoryHelper.IsFirstEnterStory(_storyId) && !_levelData[0].pass) return;
        if (_levelData[^1].pass) return;
        // Coming back from a level refreshes the screen twice (shown again, then uncovered): one invitation is enough.
        var queue = TaskMgr.Instance.StoryTaskQueue;
        if (queue.SearchTask(Tk.ACTION_MAIN_STORY_WELCOME) != null) return;
        queue.AddTask(Tk.ACTION_MAIN_STORY_WELCOME, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The queue belongs to TaskMgr and outlives this screen, so tasks still waiting are
        // dropped here.
        TaskMgr.Instance.StoryTaskQueue.Clear(true);
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        if (_listening)
        {
            EventManager.RemoveListenner(Ev.USER_COIN_CHANGE, OnCoinChange);
            EventManager.RemoveListenner(Ev.TASK_ENTITY_FIRE, OnTaskFire);
            EventManager.RemoveListenner(Ev.TASK_ENTITY_FIRE_STORY_FINISH, OnQueueFinish);
            EventManager.RemoveListenner(Ev.VIEW_COIN_ADD, OnViewCoinAdd);
            _listening = false;
        }
        // -1 means that no effect timer was started.
        if (_fxTimer != -1)
        {
            PuzzleGame.App.Timer.Instance.Stop(_fxTimer);
            _fxTimer = -1;
        }
        // The sequence's callbacks touch cells and complete a task, so it must not keep running
        // after the screen is gone.
        _completeSq?.Kill();
        _completeSq = null;
    }

    // Another Base window over this one (the puzzle screen): what was queued before must not run after it.
    protected override void OnDisable()
    {
        TaskMgr.Instance.StoryTaskQueue.Clear(true);
        _storyTasks.Clear();
    }

    // ---- coins ----

    private void ShowCoins(int coins)
    {
        _shownCoins = coins;
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(coins);
    }

    private void OnCoinChange(IEventData? _) => ShowCoins(PlayerData.Instance.UserCoins.Value);

    private void OnViewCoinAdd(IEventData? data)
    {
        if (data is EventData<int> add) ShowCoins(_shownCoins + add.Data);
    }

    // ---- rows and cells ----

    private Node? BuildRow(StoryLoopListView list, int row)
    {
        // Row 0 only adds space above the levels. After it, row r holds indices 2r - 2 and 2r - 1,
        // so row 1 shows levels 0 and 1.
        if (row == 0) return list.NewListItem(SpaceTemplate);
        var node = list.NewListItem(CellTemplate);
        var n = _levelData.Count;
        var left = 2 * row - 2;
        var right = 2 * row - 1;
        var lastRow = (n + 1) / 2;
        var leftCell = node.Part<ItemStorySection>("pnl_left");
        var rightCell = node.Part<ItemStorySection>("pnl_right");
        // The story's last level sits on the left only when the count is odd. With 5 levels, row 3
        // has left = 4 and right = 5: the left cell is the last one and the right cell is hidden.
        // With 4 levels, index 3 on the right of row 2 is the last.
        if (left < n && leftCell != null) FillCell(leftCell, _levelData[left], row == lastRow && right >= n);
        else leftCell?.Node.SetActive(false);
        if (right < n && rightCell != null) FillCell(rightCell, _levelData[right], row == lastRow);
        else rightCell?.Node.SetActive(false);
        return node;
    }

    private void FillCell(ItemStorySection cell, ALevel level, bool isLast)
    {
        cell.Bind();
        cell.Node.SetActive(true);
        var psd = level.psdID ?? "";
        cell.recordId = psd;
        // A reused cell still holds its earlier picture, so the empty look stays until
        // LoadThumbnail delivers the right one.
        cell.imgIcon?.Node.SetActive(false);
        cell.objEmpty?.SetActive(true);

        var story = StoryHelper.GetStoryById(_storyId);
        // The level to play next: the one the story points at, unless it is already passed.
        // Without story data no level is current, and every unpassed one appears locked.
        var current = story != null && story.curALevelPsdId == psd && !level.pass;
        cell.objLock?.SetActive(!level.pass && !current);
        cell.objPlay?.SetActive(current);
        // Rounded down, so 99.6 reads 99% rather than 100%, and anything under 1 counts as 0 and
        // hides the progress display.
        var progress = MathF.Floor(new GameModel().GetLevelProgress(level));
        cell.objProgress?.SetActive(current && progress > 0);
        if (cell.txtProgress != null) cell.txtProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", progress);
        cell.objGift?.SetActive(isLast && !level.pass);

        var look = level.pass ? Color4.White : isLast ? mskMat : oldMat;
        // The won level is already passed and would be drawn in full colour. It keeps the faded
        // look until the flying picture lands and the animation turns it white.
        if (psd == _animPsdId)
        {
            look = oldMat;
            _animALevel = level;
            _animItem = cell;
        }
        if (psd == _animUnlockPsdId) _animUnlockItem = cell;
        if (cell.imgIcon != null) cell.imgIcon.Color = look;

        AddButtonListenner(cell.btnPlay, () => Play(level, current), WindowSound.BtnSound);
        LoadThumbnail(cell, level).Forget("[Story] thumbnail " + psd);
    }

    private static void Play(ALevel level, bool current)
    {
        if (level.pass) UIManager.Instance.Show(UIID.UIChoice, [level]);
        else if (current) StoryHelper.StartStoryLevel(level);
        else UIManager.Instance.Show(UIID.UIToast, ["story_section_unlock_tips"]);
    }

    private async Task LoadThumbnail(ItemStorySection cell, ALevel level)
    {
        var (bundle, asset) = StoryHelper.Finished(level);
        var sprite = await StoryHelper.LoadPicture(bundle, asset, GetTag(), _cancellationToken?.Token ?? CancellationToken.None);
        // The cell may have been refilled with another level during the load; its recordId then
        // differs and this sprite is dropped.
        if (cell.IsDestroyed || sprite == null || cell.recordId != level.psdID || cell.imgIcon == null) return;
        cell.imgIcon.Sprite = sprite;
        cell.imgIcon.Node.SetActive(true);
        cell.objEmpty?.SetActive(false);
    }

    private async Task LoadBackground()
    {
        Sprite? sprite;
        // An InvalidOperationException leaves the current background in place and is only logged.
        try { sprite = await StoryHelper.GetPopIcon(_storyId, GetTag(), _cancellationToken?.Token ?? CancellationToken.None); }
        catch (InvalidOperationException e)
        {
            Log.E("[Story] background of " + _storyId + ": " + e.Message);
            return;
        }
        if (IsDestroyed || sprite == null || imgBg == null) return;
        imgBg.Sprite = sprite;
    }

    // ---- the story task queue ----

    private void OnQueueFinish(IEventData? _) => pnlTouchMask?.SetActive(false);

    private void OnTaskFire(IEventData? data)
    {
        // Accepts only a payload of exactly three elements with the action first and the task
        // last; anything else is ignored.
        if (data is not EventData<object[]> { Data: [string action, _, TaskEntity task] }) return;
        // A task noted in OnRefresh is accepted whatever its action, and is removed because it
        // fires just once here. One queued later is not in the set and passes only if its action
        // belongs to the story queue.
        if (!_storyTasks.Remove(task) && !IsStoryTask(action)) return;
        // Raised before the switch, since a branch may complete its task at once and the queue's
        // finish event must be able to lower the mask afterwards.
        pnlTouchMask?.SetActive(true);
        switch (action)
        {
            case Tk.ACTION_MISSION_ANIM:
                // The week-task reward screen is not part of this game yet: the task ends here.
                task.Complete(false);
                break;
            case Tk.ACTION_MAIN_STORY_COMPLETE:
                StoryHelper.CheckPopCompleteTips(task);
                break;
            case Tk.ACTION_MAIN_STORY_WELCOME:
                var story = StoryHelper.GetStoryById(_storyId);
                // The task travels with the popup's parameters, so that ending it is left to the
                // popup.
                UIManager.Instance.Show(UIID.UIWelcomeBack, [story?.curALevelPsdId, LevelType.Story, false, task]);
                break;
            case Tk.ACTION_MAIN_STORY_UNLOCK_NEXT:
                PlayPassAnim(task);
                break;
            default:
                // Nothing was started for this action, so the mask must not stay up.
                pnlTouchMask?.SetActive(false);
                break;
        }
    }

    private static bool IsStoryTask(string action) => action is Tk.ACTION_MAIN_STORY_COMPLETE or Tk.ACTION_MAIN_STORY_WELCOME or Tk.ACTION_MAIN_STORY_UNLOCK_NEXT;

    private void PlayPassAnim(TaskEntity task)
    {
        // Without the winning cell or the overlay nodes there is nothing to animate. The task is
        // still completed, because the queue would otherwise wait for it.
        if (_animPsdId == null || _animItem == null || _animALevel == null || objCompleteAnimNode == null || objCompleteIconNode == null)
        {
            _animPsdId = null;
            _animALevel = null;
            _animItem = null;
            task.Complete(false);
            return;
        }
        objCompleteAnimNode.SetActive(true);
        objCompleteEmpty?.SetActive(true);
        // Hidden before the load starts, so that a picture that is ready immediately is not hidden
        // again by this line.
        imgCompleteIcon?.Node.SetActive(false);
        LoadCompleteIcon(_animALevel).Forget("[Story] pass picture");

        _completeSq?.Kill();
        var icon = objCompleteIconNode;
        icon.Rect.Position = Vector3.Zero + ScreenCentre();
        icon.Rect.LocalScale = Vector3.Zero;
        // The target's position is read while the sequence is being built, not on landing, so the
        // list has to keep still during the flight.
        var target = _animItem.Node.PartAt("Img_Sd/Image") ?? _animItem.Node;
        var runner = TweenRunner.Of(World!);
        _completeSq = runner.Sequence();
        // Grow 0.3, hold 0.3 and fly 0.5 put the landing callback at 1.1; another 1 passes before
        // the task completes at 2.1, so the next queued task does not cover the unlock effect
        // straight away.
        _completeSq.Append(icon.ScaleTo(1f, 0.3f))
            .AppendInterval(0.3f)
            .Append(icon.MoveTo(target.Rect.Position, 0.5f))
            .AppendCallback(() =>
            {
                if (_animUnlockItem != null)
                {
                    var spot = _animUnlockItem.Node.PartAt("Img_Sd/Image") ?? _animUnlockItem.Node;
                    PlayUnlockFx(spot.Rect.Position);
                }
                // Cleared on landing, so that later refills of these levels use their normal look
                // and capture no cell.
                _animUnlockPsdId = null;
                _animUnlockItem = null;
                objCompleteAnimNode.SetActive(false);
                if (_animItem?.imgIcon != null) _animItem.imgIcon.Color = Color4.White;
                _animPsdId = null;
                _animALevel = null;
                _animItem = null;
            })
            .AppendInterval(1f)
            .AppendCallback(() => task.Complete(false));
    }

    // The overlay's "world origin" is the middle of the screen in this layout.
    private Vector3 ScreenCentre() => Node.Rect.Position;

    private async Task LoadCompleteIcon(ALevel level)
    {
        var (bundle, asset) = StoryHelper.Finished(level);
        var sprite = await StoryHelper.LoadPicture(bundle, asset, GetTag(), _cancellationToken?.Token ?? CancellationToken.None);
        // The screen may have gone while the picture was loading; without a sprite the empty frame
        // simply makes the flight.
        if (IsDestroyed || sprite == null || imgCompleteIcon == null) return;
        imgCompleteIcon.Sprite = sprite;
        imgCompleteIcon.Node.SetActive(true);
        objCompleteEmpty?.SetActive(false);
    }

    private void PlayUnlockFx(Vector3 worldPosition)
    {
        if (fxUnlock == null) return;
        fxUnlock.Rect.Position = worldPosition;
        fxUnlock.SetActive(true);
        // A timer left from an earlier effect would hide this one too soon: started 1.5 before, it
        // would fire after only 0.5.
        if (_fxTimer != -1) PuzzleGame.App.Timer.Instance.Stop(_fxTimer);
        _fxTimer = PuzzleGame.App.Timer.Instance.SetTimeout(2.0f, () =>
        {
            // The node is checked again because it can be destroyed before the timeout fires.
            if (fxUnlock is { IsDestroyed: false }) fxUnlock.SetActive(false);
        });
    }

    // ---- QA pass-all ----

    private void PassAll()
    {
        var changed = false;
        // The |= operator evaluates its right side even when changed is already true, so each
        // level gets its call. The loop walks a copy, so changes to the list during it do no harm.
        foreach (var level in _levelData.ToList()) changed |= StoryHelper.DebugPassLevel(level);
        if (changed) Close();
    }

    // ---- divider ----

    private void SetLine(bool show, bool force = false)
    {
        // Repeated scroll events with the same result stop here; force gets the initial state
        // through although the field already matches.
        if (!force && show == _showLine) return;
        _showLine = show;
        objLine?.SetActive(show);
    }
}
