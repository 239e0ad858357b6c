using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Ev = PuzzleGame.App.GameDefine.Event;
using Tk = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Features;

/// <summary>
/// The activity map: the open run's pieces in a scroll view between a top bar (back, stars, coins,
/// guide) and a bottom bar (stage progress, stage dots, gift, time left). It builds the map from the
/// run when it opens and runs the activity task queue, whose tasks drive the map's sequences.
/// </summary>
public sealed partial class UIActivityMain : UIBase
{
    public const string TimeTerm = "acitvity_time_des";

    public Node? transCoin, transStar, patchTemplate, puzzleNode, entryEffect, entryNode;
    public TuvoScrollRect? srPuzzle;
    public Button? btnBack, btnCoin, btnGuide, btnCheat, btnLeft, btnRight, btnUp, btnDown;
    public Label? txtStarCount, txtCoinCount, txtProgress, txtTime;
    public Node? objTop, objTime, objBottom, objDot, objGift, objWinFx;
    public Slider? sldProgress;
    public Node? fx, fxStar, startP, fxCoinNode, fxCoin, startCoinP;
    public Sprite? spStar, spCoin;
    public Node? sceneEffectRoot, stageEffectRoot, rewardFx, giftFx, endPos, pnlTouchMask;

    private AActivity? _curActivity;
    private ActivityCombatContext? _context;
    private CustomAssetBundle? _cab;
    private bool _isClose;
    private CancellationTokenSource? _cancellation;
    private int _coinCount, _starCount;

    private float _mapWidth, _mapHeight;
    private bool _isWidthLess, _isHeightLess;

    public AActivity? CurActivity => _curActivity;

    /// <summary>The coin and star numbers the counters show; fly-ins add to these, never to the shown text.</summary>
    public int CoinCount => _coinCount;
    public int StarCount => _starCount;

    /// <summary>The map's size in map units, and the pivot of the map node the pieces are placed against.</summary>
    public Vector2 MapSize => new(_mapWidth, _mapHeight);
    public Vector2 MapPivot => puzzleNode?.Rect.Pivot ?? Vector2.Zero;
    public float MapScale => puzzleNode?.Rect.LocalScale.X ?? 1f;

    private CancellationToken Token => _cancellation?.Token ?? new CancellationToken(true);

    protected override void OnCreate()
    {
        base.OnCreate();
        spStar = WindowSkins.Get(WindowSkins.Star);
        spCoin = WindowSkins.Get(WindowSkins.Coin);
    }


    public override bool HasBanner() => true;

    private (string, MyEventHandler)[] Listeners() =>
    [
        (Ev.ENTER_NEXT_ACTIVITY_STAGE, EnterNextStage),
        (Ev.USER_COIN_CHANGE, OnCoinChange),
        (Ev.USER_STAR_CHANGE, OnStarChange),
        (Ev.ACTIVITY_CUR_TIME_UPDATE, OnTimeUpdate),
        (Ev.COMPLETE_ACTIVITY_MAP, OnCompleteActivity),
        (Ev.SHOW_ACTIVITY_LIST_TIPS, OnShowListTips),
        (Ev.ACTIVITY_STAGE_REWARD_FX, PlayRewardFx),
        (Ev.ACTIVITY_GIFT_CLOSE, OnGiftClose),
        (Ev.GET_GIFT_FX, OnPlayGiftFx),
        (Ev.TASK_ENTITY_FIRE, OnTask),
        (Ev.TASK_ENTITY_FIRE_ACTIVITY_FINISH, OnQueueFinish),
        (Ev.VIEW_COIN_ADD, OnViewCoinAdd),
        (Ev.VIEW_STAR_ADD, OnViewStarAdd),
    ];

    // ---- opening ----

    protected override void OnBeforStart()
    {
        foreach (var (name, handler) in Listeners()) EventManager.AddListenner(name, handler);
        btnCheat?.Node.SetActive(GameManager.Instance.IsQuickPatch);
        _cancellation = new CancellationTokenSource();

        var player = PlayerData.Instance;
        if (player.IsFirstEnterActivity())
        {
            TuvoSDK.LogEvent(GameDefine.Analytics.FIRST_ENTER_ACTIVITY);
            player.SetFirstEnterActivity();
        }
        _context = Activity.Instance.CombatContext;
        if (_context == null)
        {
            Log.W("[Activity] the map opened with no activity run");
            return;
        }
        _curActivity = _context.CurActivity;
        _cab = _context.LevelAB;
        var psdId = _curActivity.psdId ?? "";
        player.RecordPlayedMainActivity(psdId, out var known);
        if (!known) TuvoSDK.LogEvent(GameDefine.Analytics.EVENTS_ASSET_ID, new Dictionary<string, object> { ["asset_id"] = psdId });
        if (!_curActivity.IsUnlock()) Activity.Instance.UnlockActivity(_curActivity);

        InitMapSize();
        LoadLocalPatch();
        InitUIStatus();
        TaskMgr.Instance.ActivityTaskQueue.AddTask(Tk.ACTION_ACTIVITY_PUZZLE_ANIM, null);
        InitSceneEffect();
        CheckFirstEnterActivity();
        CheckPopGuide();
        CheckPreWaitGift();
        RefreshTime();
        // The scroll view reports its first position only once it moves; the arrows must show before that.
        if (srPuzzle != null) OnScrollChanged(srPuzzle.NormalizedPosition);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnGuide, OnGuide, WindowSound.BtnSound);
        AddButtonListenner(btnCoin, OnCoin, WindowSound.BtnSound);
        AddButtonListenner(btnCheat, AutoMatch, null);
        AddButtonListenner(btnLeft, () => GotoMap(ArrowType.Left), WindowSound.BtnSound);
        AddButtonListenner(btnRight, () => GotoMap(ArrowType.Right), WindowSound.BtnSound);
        AddButtonListenner(btnUp, () => GotoMap(ArrowType.Up), WindowSound.BtnSound);
        AddButtonListenner(btnDown, () => GotoMap(ArrowType.Down), WindowSound.BtnSound);
        if (srPuzzle != null)
        {
            srPuzzle.onBeginDrag = _ => StopGotoMap();
            srPuzzle.OnValueChanged.AddListener(OnScrollChanged);
        }
    }

    private void OnGuide()
    {
        if (_lockPatchEntry) return;
        StopGotoMap();
        UIManager.Instance.Show(UIID.UIActivityGuide);
    }

    private void OnCoin()
    {
        if (_lockPatchEntry) return;
        StopGotoMap();
        UIManager.Instance.Show(UIID.UIStore);
    }

    /// <summary>The map node takes the map's size; a map narrower than the viewport is scaled up to the canvas width.</summary>
    private void InitMapSize()
    {
        if (_context == null || puzzleNode == null) return;
        var (w, h) = _context.GetMapSize();
        _mapWidth = w;
        _mapHeight = h;
        puzzleNode.Rect.SizeDelta = new Vector2(w, h);
        _srRect = puzzleNode.Parent?.Rect.LocalRect ?? default;
        var scale = 1f;
        if (w > 0 && w < _srRect.Width && Node.GetComponentInParent<CanvasScaler>() is { } scaler)
            scale = scaler.ReferenceResolution.X / w;
        puzzleNode.Rect.LocalScale = new Vector3(scale, scale, 1);
        if (w <= _srRect.Width)
        {
            _isWidthLess = true;
            _isHeightLess = _srRect.Height >= h * scale;
        }
        else _isHeightLess = h <= _srRect.Height;
    }

    /// <summary>The map as it stands, without effects: bases, character, damaged spots, placed pieces, open entries.</summary>
    private void LoadLocalPatch()
    {
        var context = _context!;
        // The stage the bases are shown for is taken first: a restored stage that is already complete
        // moves on as soon as the first view is placed.
        var stage = context.CurStage;
        var bases = (context.GetCurBasePatches() ?? []).Select(p => LoadPatch(p, false)).OfType<PatchView>().ToList();
        context.HideOldBase((stage, bases));
        if (context.GetCurRolePatch(true) is { } role && LoadPatch(role, false) is { } roleView) context.HideRole(roleView, false);
        foreach (var bad in context.GetCurBadPatches())
        {
            LoadPatch(bad, false);
            LoadSubBadsView(bad, false);
        }
        foreach (var placed in context.GetRecoverPatch().ToList()) LoadPatch(placed, false);
        foreach (var entry in context.GetCurEntryPatch()) LoadPatch(entry, false);
        RefreshStageEffect();
    }

    private void InitUIStatus()
    {
        var activity = _curActivity!;
        objBottom?.SetActive(!activity.isComplete);
        objTop?.SetActive(!activity.isComplete);
        btnGuide?.Node.SetActive(!activity.isComplete);
        objTime?.SetActive(!activity.alreadyOpened);
        fx?.SetActive(false);
        fxCoinNode?.SetActive(false);
        CheckWinFx();
        LockPatchEntry = false;
        SetMultiTouch();
        InitArrows();
    }

    // The map has no pinch zoom: a second finger is never taken.
    private void SetMultiTouch()
    {
        if (World?.TryGetService<Engine.Input.PointerRouter>() is { } pointer) pointer.MultiTouchEnabled = false;
    }

    // While it is shown, the map answers the call to show the store tips.
    protected override void OnEnable()
    {
        base.OnEnable();
        SetMultiTouch();
        EventManager.AddListenner(Ev.OPEN_STORE_TIPS, OnOpenStoreTips);
    }

    protected override void OnDisable()
    {
        SetMultiTouch();
        EventManager.RemoveListenner(Ev.OPEN_STORE_TIPS, OnOpenStoreTips);
        base.OnDisable();
    }

    private void OnOpenStoreTips(IEventData? _) => UIManager.Instance.Show(UIID.UIStoreTips);

    // ---- refresh ----

    protected override void OnRefresh()
    {
        if (_context == null) return;
        var player = PlayerData.Instance;
        var (missionCoins, missionStars) = Mission.MissionMgr.Instance.GetMissionCoinAndStarCount();
        _coinCount = player.UserCoins.Value - missionCoins;
        _starCount = player.UserStars.Value - missionStars;
        ShowCoins();
        ShowStars();
        var stage = _context.CurStage;
        var (value, text) = _context.GetProgressVal(stage);
        SetProgress(stage, false, value, text);
        BuildStageDots();
        CheckWinFx();
        TaskMgr.Instance.ActivityTaskQueue.Execute();
    }

    private void BuildStageDots()
    {
        if (objDot == null || objDot.ChildCount == 0 || _context == null) return;
        foreach (var child in objDot.Children.ToList()) child.SetActive(false);
        var first = objDot.Children[0];
        for (var i = 0; i < _context.GetTotalStage(); i++)
        {
            var dot = i < objDot.ChildCount ? objDot.Children[i] : first.Clone(objDot);
            dot.Name = "dot" + i;
            dot.SetActive(true);
        }
        RefreshStageDot();
    }

    /// <summary>A dot is done for every finished stage, and for the current one once all its pieces are placed.</summary>
    public void RefreshStageDot()
    {
        if (objDot == null || _context == null) return;
        var total = _context.GetTotalStage();
        var done = _context.IsCompleteCurStage() ? _context.CurStage : _context.CurStage - 1;
        for (var i = 0; i < total && i < objDot.ChildCount; i++)
            objDot.Children[i].PartAt("comp")?.SetActive(i < done);
    }

    public void CheckWinFx() => objWinFx?.SetActive(_curActivity?.isComplete == true);

    // ---- counters ----

    private void ShowCoins()
    {
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(_coinCount);
    }

    private void ShowStars()
    {
        if (txtStarCount != null) txtStarCount.Text = _starCount.ToString(CultureInfo.InvariantCulture);
    }

    private void OnCoinChange(IEventData? _)
    {
        _coinCount = PlayerData.Instance.UserCoins.Value;
        ShowCoins();
    }

    private void OnStarChange(IEventData? _)
    {
        _starCount = PlayerData.Instance.UserStars.Value;
        ShowStars();
    }

    // The shown coin text may be shortened ("12.35K"); the kept number is what a fly-in adds to.
    private void OnViewCoinAdd(IEventData? data)
    {
        if (data is not EventData<int> { Data: var amount }) return;
        _coinCount += amount;
        ShowCoins();
    }

    private void OnViewStarAdd(IEventData? data)
    {
        if (data is not EventData<int> { Data: var amount }) return;
        _starCount += amount;
        ShowStars();
    }

    // ---- time left ----

    private void OnTimeUpdate(IEventData? _) => RefreshTime();

    private void RefreshTime()
    {
        if (txtTime == null || _curActivity == null) return;
        if (Activity.Instance.MainEntryActivity?.psdId != _curActivity.psdId) return;
        var time = Activity.ConvertTime(Activity.Instance.CurTime);
        var des = ILUtil.Translate(TimeTerm);
        var text = RightToLeft.IsCurrent() ? time + " " + des : des + " " + time;
        if (txtTime.Text != text) txtTime.Text = text;
    }

    private void OnShowListTips(IEventData? _)
    {
        sldProgress?.Node.SetActive(false);
        objTime?.SetActive(false);
        objDot?.SetActive(false);
        objGift?.SetActive(false);
    }

    // ---- pieces ----

    /// <summary>A view of the piece at its place, or null for no piece or one already on the map.</summary>
    public PatchView? LoadPatch(PatchData? piece, bool effect)
    {
        if (piece == null || _context == null || puzzleNode == null || patchTemplate == null || _context.IsLoad(piece)) return null;
        var node = patchTemplate.Clone(puzzleNode);
        node.SetActive(false);
        var view = node.GetComponent<PatchView>()!;
        view.SetData(this, piece, _cab);
        view.PositionedFinal(effect);
        return view;
    }

    public void LoadSubPatchsView(PatchData patch, bool effect)
    {
        foreach (var sub in _context?.GetSubPatchs(patch) ?? []) LoadPatch(sub, effect);
    }

    public void LoadSubBadsView(PatchData bad, bool effect)
    {
        foreach (var sub in _context?.GetSubBads(bad) ?? []) LoadPatch(sub, effect);
    }

    /// <summary>Where a piece's target lies on the screen.</summary>
    public Vector2 GetWorldPos(PatchData p) =>
        puzzleNode == null ? Vector2.Zero : puzzleNode.Rect.LocalToScreen(ActivityCombatContext.GetLocalPos(p, MapSize, MapPivot));

    public Vector2 GetCoinPos() => startCoinP?.Rect.Position is { } p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    public Vector2 GetStarPos() => startP?.Rect.Position is { } p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    // ---- back and close ----

    public override void BackFunc()
    {
        StopGotoMap();
        Activity.Instance.ExitActivity(false);
    }

    protected override void OnDestroy()
    {
        foreach (var sq in _arrowSq) sq.Kill();
        _arrowSq.Clear();
        StopGotoMap();
        _roamTween?.Kill();
        StopTimer(ref _timerId);
        StopTimer(ref _coinAnimTimerId);
        StopTimer(ref _fxTimeId);
        StopTimer(ref _delayTimerId);
        _isClose = true;
        sldProgress?.KillTweens();
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        foreach (var (name, handler) in Listeners()) EventManager.RemoveListenner(name, handler);
        var queue = TaskMgr.Instance.ActivityTaskQueue;
        queue.Clear(true);
        // The map ran this queue; a task it still holds would keep the queue busy for the next map.
        _taskEntity?.Complete(true);
        _taskEntity = null;
        _context?.ClearViews();
        base.OnDestroy();
    }

    private static void StopTimer(ref int id)
    {
        if (id != -1) PuzzleGame.App.Timer.Instance.Stop(id);
        id = -1;
    }
}
