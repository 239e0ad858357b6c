using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>
/// The window in which one level is played: the picture at the top, the tray of patches at the
/// bottom, the stage dots and the progress bar. The level run decides; this screen draws and lays out.
/// </summary>
public sealed partial class UIGameView : UIBase, IPuzzleGameView
{
    /// <remarks>
    /// The screen counts as gone from the moment its patches start going back to the pool: a picture
    /// load that resumes during the teardown (a fade cut short ends its wait) then stops instead of
    /// reading the level's package, which goes with the screen.
    /// </remarks>
    public bool IsViewAlive => !_patchesGivenBack && !IsDestroyed && !Node.IsDestroyed;
    public bool IsViewActive => IsViewAlive && Node.ActiveInHierarchy;

    public IEnumerable<(APatch Patch, bool IsMagicCopy)> PuzzleBasePatches()
    {
        foreach (var child in puzzleBaseImg.Children.ToArray())
            if (child.GetComponent<Patche>() is { } p) yield return (p.GetData(), p.IsMagic);
    }

    private object? _cab;
    public Node puzzleWhole = null!;
    public Node puzzleBaseImg = null!;
    public Node puzzleBaseImgLines = null!;
    public Node patchesScrollView = null!;
    public ScrollView? sr;
    public Node patchesPool = null!;
    public Node? btnBack, btnRemoveAD, btnDebugDrag, btnDebugComp;
    public Texture? noiseTexture;
    public Node? tipsFinger;
    public PlayTween? _myTipsSequence;
    public Node? objRegroupBG;
    private GamePlayConfig? _playConfig;
    private PatchEffectConfig _patchEffectConfig = new();
    private readonly Dictionary<string, Node> _patchObjs = new(StringComparer.Ordinal);
    public readonly List<Node> OriginPatchObjs = new();
    private readonly List<Patche> _completePatche = new();
    private readonly List<Patche> _magicAndCompPatches = new();
    private Patche? _roleTemplate;
    private readonly float _moveTime = 0.5f;
    private readonly Dictionary<Node, (PlayTween Move, Action Done)> _trayMoves = new();
    private Vector2 _maxPatchSize;
    private bool _isFirstRefresh = true;
    private bool _afterFillDone;
    private bool _hasStartDownloadNextLevel;
    private bool _isClose;
    private int _autoTipsTimer;
    private int _levelDurationTimer;
    private int _autoPlayTimer;
    private int _tipsTimerId = -1;
    private int _hideStageEndFxTimer = -1;
    private bool _hasUnlimitedTimeHint, _hasUnlimitedTimeMagic, _hasUnlimitedTimeRegroup;
    public bool _hasMagic;
    private CancellationTokenSource? cancellationToken;
    private bool _hooksInstalled;

    private static GameManager Run => GameManager.Instance;
    private PlayTweens Tweens => PlayTweens.Of(World!);

    public GamePlayConfig PlayConfig => _playConfig ??= PlayRemoteConfig.Get<GamePlayConfig>();
    public PatchEffectConfig PatchEffect => _patchEffectConfig;
    public bool IsClosed => _isClose;
    public IReadOnlyList<Patche> CompletePatches => _completePatche;

    /// <summary>One tray cell for this screen shape; the largest cell when the shape set none.</summary>
    public Vector2 MaxPatchSize
    {
        get
        {
            if (_maxPatchSize.LengthSquared() < 1e-10f) _maxPatchSize = GameDefine.Game.PATCH_SIZE_MAX;
            return _maxPatchSize;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        uiCanvas = Node.GetComponent<Canvas>();
        noiseTexture ??= NoiseTexture.Generate(128, 7, 16, 3, "patch-noise");
    }

    // ---- shape ----

    /// <summary>One row of the shape table: the value at 9:16 and its change per unit of the shape factor.</summary>
    public readonly record struct ShapeRule(string Path, string Property, float C, float K);

    /// <summary>How the template leans towards a taller screen; paths below the window's "root".</summary>
    public static readonly ShapeRule[] ShapeTable =
    [
        new("btnBack", "y", -64.3f, 60.7f),
        new("btnRemoveAD", "y", -88.7f, 61.8f),
        new("objDotProgress", "y", -88f, 77f),
        new("pnl_progress/sldLevelProgress", "y", -51.1f, 63.72f),
        new("pnl_progress/sldLevelProgress", "h", 22f, -1.49f),
        new("pnl_progress", "y", 398f, -67f),
        new("patch_bg_node/img_patch_bg", "h", 190.297f, -60.443f),
        new("sv_patches", "h", 190.297f, -60.443f),
        new("patch_bg_node/img_patch_bg", "y", 171.23f, -6.96f),
        new("sv_patches", "y", 171.23f, -6.96f),
        new("sv_patches/Viewport/Content", "h", 187.15f, -60.44f),
        new("PropsNode", "y", 444.1f, -68.5f),
        new("PropsBg", "y", 19.625f, -68.175f),
    ];

    /// <summary>The shape factor: 0 at 9:16 and wider, down to −1 at 6:13 and narrower; null when nothing changes.</summary>
    public static float? ShapeFactor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return null;
        var r = screen.X / screen.Y;
        if (r >= 0.5625f) return null;
        return (MathF.Max(r, 0.46153846f) - 0.5625f) / 0.10096154f;
    }

    public void AdaptPuzzle()
    {
        var t = ShapeFactor(World!.ScreenSize);
        if (t is { } k)
        {
            var r = root ?? Node;
            foreach (var rule in ShapeTable)
            {
                var node = r.PartAt(rule.Path);
                if (node == null) continue;
                var v = rule.C + rule.K * k;
                if (rule.Property == "y") node.Rect.AnchoredPosition = node.Rect.AnchoredPosition with { Y = v };
                else node.Rect.SizeDelta = node.Rect.SizeDelta with { Y = v - node.Rect.ParentSize.Y * (node.Rect.AnchorMax.Y - node.Rect.AnchorMin.Y) };
            }
            if (objDotProgress != null)
            {
                var s = objDotProgress.Rect.LocalScale * (1 - 0.2f * k);
                foreach (var dot in objDotProgress.Children) dot.Rect.LocalScale = s with { Z = 1 };
            }
            _maxPatchSize = GameDefine.Game.PATCH_SIZE_MAX * (1 - 0.32f * k);
        }
        AdaptPuzzlePad();
    }

    /// <summary>Scales the picture area down until it fits its parent: by width first, else by height.</summary>
    public void AdaptPuzzlePad()
    {
        var (w, h) = (puzzleWhole.Rect.Size.X, puzzleWhole.Rect.Size.Y);
        var parent = puzzleWhole.Rect.ParentSize;
        var s = FitScale(new Vector2(w, h), parent);
        puzzleWhole.Rect.LocalScale = new Vector3(s, s, 1);
    }

    public static float FitScale(Vector2 size, Vector2 parent)
    {
        if (size.X > parent.X) return parent.X / size.X;
        if (size.Y > parent.Y) return parent.Y / size.Y;
        return 1;
    }

    // ---- window hooks ----

    public override bool HasBanner() => true;

    protected override void OnBeforStart()
    {
        AdaptPuzzle();
        _playConfig = PlayRemoteConfig.Get<GamePlayConfig>();
        var run = Run;
        run?.RegistGameView(this);
        EventManager.AddListenner(GameDefine.Event.UPDATE_PROGRESS, UpdateProgress);
        EventManager.AddListenner(GameDefine.Event.START_NEXT_LEVEL, OnNextLevel);
        EventManager.AddListenner(GameDefine.Event.UPDATE_PROGRESS_DOT, UpdateProgressDot);
        EventManager.AddListenner(GameDefine.Event.REMOVED_ADS, OnEventRemoveAds);
        EventManager.AddListenner(GameDefine.Event.CUR_STAGE_LAST_DOT_COMPLETE, OnLastDotComplete);
        InstallPoolHooks();
        sr?.DragStarted.AddListener(_ => OnScrollBeginDrag());
        cancellationToken = new CancellationTokenSource();
        _patchEffectConfig = PlayRemoteConfig.Get<PatchEffectConfig>();
        ResetDots();
        PuzzleScreenReports.TrackLevelStart(this);
        var psd = run?.GetModel().GetCurrentLevel()?.psdID ?? "";
        var buffs = BuffMgr.Instance;
        _hasUnlimitedTimeMagic = buffs.HasBuff(BuffType.UnlimitedUseMagic) && !buffs.IsUsedUnlimitedBuff(psd, BuffType.UnlimitedUseMagic);
        _hasUnlimitedTimeRegroup = buffs.HasBuff(BuffType.UnlimitedUseRegroup) && !buffs.IsUsedUnlimitedBuff(psd, BuffType.UnlimitedUseRegroup);
        _hasUnlimitedTimeHint = buffs.HasBuff(BuffType.UnlimitedUseHint) && !buffs.IsUsedUnlimitedBuff(psd, BuffType.UnlimitedUseHint);
        EventManager.AddListenner(GameDefine.Event.MATCH_STAGE_SUCCESS, StageComplete);
        ListenProps(true);
        SetUpProps();
        // The level being entered counts towards the levels at which the banner and interstitials start.
        ADManager.Instance.OnInitCompleteRequestAD(1);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnRemoveAD, BtnRemoveADCallback, WindowSound.BtnSound);
        var quick = Run?.IsQuickPatch == true;
        btnDebugDrag?.SetActive(quick);
        btnDebugComp?.SetActive(quick);
        AddButtonListenner(btnDebugDrag, BtnDebugDragCallback, WindowSound.BtnSound);
        AddButtonListenner(btnDebugComp, BtnDebugCompCallback, WindowSound.BtnSound);
    }

    protected override void OnRefresh()
    {
        if (!_isFirstRefresh || Run?.IsGameWin() == true) return;
        _isFirstRefresh = false;
        var param = GetParam();
        _cab = param is { Length: > 0 } ? param[0] : null;
        Run?.StartStage();
        if (IsWindowGone) return;
        UpdateProgress(null);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (IsWindowGone) return;
        var level = Run?.GetModel().GetCurrentLevel();
        var firstLevel = level is { type: LevelType.MainLine, level: 1 };
        if (firstLevel) StartAutoTips();
        var removed = PlayerData.Instance.IsRemovedAds();
        btnRemoveAD?.SetActive(!firstLevel && !removed);
        btnBack?.SetActive(!firstLevel || Run?.GetModel().IsReplay == true);
        Run?.ResetLevelDuration();
        _levelDurationTimer = Timer.Instance.SetInterval(1f, () => Run?.LevelDurationUpdate());
        if (Run?.IsAutoPlay == true) _autoPlayTimer = Timer.Instance.SetInterval(3f, BtnDebugDragCallback);
    }

    // ---- pool ----

    private void InstallPoolHooks()
    {
        var pool = Run?.PatchPool;
        if (pool == null) return;
        pool.OnInit(obj => obj.GetComponent<Patche>()?.Init());
        pool.OnRecycle(obj => obj.GetComponent<Patche>()?.Dispose());
        _hooksInstalled = true;
    }

    private Node? TakePatch(Node parent, int index = -1)
    {
        var pool = Run?.PatchPool;
        if (pool == null) { Log.E("[Game] no patch pool"); return null; }
        var obj = pool.GetObj(parent, true);
        if (index >= 0) obj.SiblingIndex = index;
        return obj;
    }

    /// <summary>Gives every patch object of the screen back to the pool before the window's tree goes.</summary>
    private bool _patchesGivenBack;

    internal void ReturnPatches()
    {
        _patchesGivenBack = true;
        var pool = Run?.PatchPool;
        if (pool == null || !_hooksInstalled) return;
        if (pool.Root is { IsDestroyed: false }) pool.RecycleAll();
        pool.OnInit(null);
        pool.OnRecycle(null);
        _hooksInstalled = false;
    }

    // ---- tray ----

    public bool InitPatches(int stage, Action? complete)
    {
        var run = Run;
        _patchObjs.Clear();
        OriginPatchObjs.Clear();
        if (run == null) return false;
        var level = run.GetModel().GetCurrentLevel();
        var psdID = level?.psdID ?? "";
        var taken = new List<APatch>();
        var index = 0;
        foreach (var patch in run.GetModel().GetOperablePatch())
        {
            var want = stage == -1 ? patch.stage == -1 || patch.stage >= run.GetModel().GetCurrentStage() : patch.stage == stage;
            if (!want || run.IsCompletedPatch(patch)) continue;
            index++;
            var obj = TakePatch(patchesPool);
            if (obj == null) break;
            _patchObjs[patch.name] = obj;
            OriginPatchObjs.Add(obj);
            obj.GetComponent<Patche>()!.SetData(this, patch, "Levels/" + psdID + "/Atlas/" + patch.name + ".png", _cab);
            obj.Rect.LocalPosition = new Vector2((MaxPatchSize.X + GameDefine.Game.PATCH_SPAN) * index + GameDefine.Game.PATCH_PADDING + 1500, 0);
            taken.Add(patch);
        }
        SetPatchIndex(taken);
        var pending = PendingGuide() != null;
        SortPatches(true, () =>
        {
            complete?.Invoke();
            if (_afterFillDone) return;
            _afterFillDone = true;
            AfterFill();
        }, true, 0.05f);
        return pending;
    }

    private void SetPatchIndex(List<APatch> patches)
    {
        var sorted = patches.OrderBy(p => p.stage).ThenBy(p => p.sub_stage).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            if (!_patchObjs.TryGetValue(sorted[i].name, out var obj)) { Log.E("index不存在"); continue; }
            obj.SiblingIndex = i;
        }
    }

    /// <summary>Where the tray patch at list position <paramref name="k"/> rests, in the tray's own frame.</summary>
    public static Vector2 SlotPosition(int k, Vector2 cell) =>
        new(GameDefine.Game.PATCH_PADDING + k * (cell.X + GameDefine.Game.PATCH_SPAN) + cell.X / 2, 0);

    /// <summary>The tray's length for <paramref name="n"/> patches.</summary>
    public static float TrayLength(int n, Vector2 cell) =>
        n * (cell.X + GameDefine.Game.PATCH_SPAN) + 2 * GameDefine.Game.PATCH_PADDING - GameDefine.Game.PATCH_SPAN;

    /// <summary>When the move of the tray patch at position <paramref name="k"/> starts: only the first six are staggered.</summary>
    public static float SlotDelay(int k, float delay) => k < 6 ? (k + 1) * delay : 0;

    public void SortPatches(bool hasAnimation, Action? complete, bool isResize, float delay)
    {
        if (isResize) ResizePatchesPool();
        var total = OriginPatchObjs.Count;
        var done = 0;
        void CountOne() { if (++done == total) complete?.Invoke(); }
        for (var k = 0; k < OriginPatchObjs.Count; k++)
        {
            var obj = OriginPatchObjs[k];
            var slot = SlotPosition(k, MaxPatchSize);
            // A newer layout takes the patch over; the move it cuts short still counts for its own
            // layout, or that layout's completion (which opens the drag gate after a fill) would never run.
            if (_trayMoves.Remove(obj, out var previous) && previous.Move.IsActive)
            {
                previous.Move.Kill();
                previous.Done();
            }
            if (!hasAnimation) { obj.Rect.LocalPosition = slot; continue; }
            var move = Tweens.MoveLocal(obj, slot, _moveTime, PlayEase.OutQuad, SlotDelay(k, delay));
            _trayMoves[obj] = (move, CountOne);
            move.Then(() =>
            {
                if (_trayMoves.TryGetValue(obj, out var current) && ReferenceEquals(current.Move, move)) _trayMoves.Remove(obj);
                CountOne();
            });
        }
        if (!hasAnimation) complete?.Invoke();
    }

    public void ResizePatchesPool()
    {
        var n = patchesPool.ChildCount;
        Log.I("ResizePatchesPool {0}", n);
        var width = TrayLength(n, MaxPatchSize);
        // Slots are measured from the tray's left edge; a patch's own anchor sits at the tray's centre,
        // so a new length would otherwise slide every patch by half the change.
        var kept = patchesPool.Children.Select(c => (c, c.Rect.LocalPosition)).ToList();
        patchesPool.Rect.SetWidth(width);
        patchesPool.Parent?.Rect.SetWidth(width);
        foreach (var (child, local) in kept) child.Rect.LocalPosition = local;
    }

    public void StopTips()
    {
        if (_myTipsSequence == null) return;
        _myTipsSequence.Kill();
        _myTipsSequence = null;
        if (tipsFinger != null)
        {
            tipsFinger.Rect.LocalPosition = new Vector2(3000, 30000);
            tipsFinger.SetActive(false);
        }
        EventManager.Dispatch(GameDefine.Event.INITIATIVE_PROPS_END, new EventData<string>(GameDefine.Props.HINT_ID));
    }

    public void OnScrollBeginDrag() => StopTips();

    /// <summary>Holds the tray still for one frame, so the drag that lifted a patch does not scroll it.</summary>
    public void RefreshScroll()
    {
        if (sr == null) return;
        sr.Enabled = false;
        Timer.Instance.WaitFrame(() => { if (!_isClose && sr != null && !sr.IsDestroyed) sr.Enabled = true; });
    }

    // ---- fixed pictures ----

    private Patche? Place(APatch entry, string imgPath, Node parent, int index = -1)
    {
        var obj = TakePatch(parent, index);
        var patche = obj?.GetComponent<Patche>();
        if (patche == null) return null;
        patche.SetData(this, entry, imgPath, _cab);
        patche.PositionedFinal(false, null);
        if (index >= 0) obj!.SiblingIndex = index;
        return patche;
    }

    private string PsdID => Run?.GetModel().GetCurrentLevel()?.psdID ?? "";

    public Task LoadBg()
    {
        var db = Run?.GetModel().GetPatchDB();
        if (db == null || !db.TryGetValue("base", out var entry))
        {
            Log.E("[Game] the patch database of " + PsdID + " has no \"base\" entry");
            return Task.CompletedTask;
        }
        var patche = Place(entry, "Levels/" + PsdID + "/Texture/" + entry.name + ".png", puzzleBaseImg, 0);
        if (patche == null) return Task.CompletedTask;
        patche.Node.SiblingIndex = 0;
        return patche.ShowEffect(true, false, null, _patchEffectConfig.scale);
    }

    public Task LoadRole(bool isRecover) => LoadRole(isRecover, false);

    public Task LoadRole(bool isRecover, bool unused)
    {
        var run = Run;
        var db = run?.GetModel().GetPatchDB();
        if (run == null || db == null) return Task.CompletedTask;
        APatch? found = null;
        var first = run.GetModel().GetCurrentStage() - 1;
        var last = isRecover ? -1 : first;
        for (var n = first; n >= last; n--)
            if (db.TryGetValue("role_" + n, out var e)) { found = e; break; }
        if (found is not { } entry) return Task.CompletedTask;
        if (_roleTemplate != null) _ = RemoveRole(_roleTemplate);
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Levels/{0}/Texture/{1}_{2}.png", PsdID, entry.name, entry.sub_stage);
        // The role picture takes its place in the draw order by its key, like every placed picture; a
        // fixed child index would put it elsewhere in a resumed level than it stood in play.
        _roleTemplate = Place(entry, path, puzzleBaseImg);
        return _roleTemplate?.ShowFade(true, false) ?? Task.CompletedTask;
    }

    private async Task RemoveRole(Patche role)
    {
        await role.ShowFade(false, false);
        _completePatche.Remove(role);
        _magicAndCompPatches.Remove(role);
        Run?.PatchPool?.RecycleObj(role.Node);
    }

    public Task LoadAutoPatches(List<APatch> patches, bool isTexture, bool isRecover)
    {
        if (patches.Count == 0) return Timer.Instance.SetTimeoutAsync(0.05f);
        Task? first = null;
        foreach (var entry in patches)
        {
            var path = "Levels/" + PsdID + "/" + (isTexture ? "Texture" : "Atlas") + "/" + entry.name + ".png";
            var patche = Place(entry, path, puzzleBaseImg);
            var effect = patche?.ShowEffect(true, isRecover, null, _patchEffectConfig.scale) ?? Task.CompletedTask;
            first ??= effect;
        }
        return first ?? Task.CompletedTask;
    }

    public void CheckDownloadNextLevelRes()
    {
        if (_hasStartDownloadNextLevel) return;
        _hasStartDownloadNextLevel = true;
        var level = Run?.GetModel().GetCurrentLevel();
        if (level != null) Run!.CheckDownloadNextLevelRes(level);
    }

    // ---- placed patches ----

    public void AddCompletePatche(Patche patche)
    {
        _completePatche.Add(patche);
        _magicAndCompPatches.Add(patche);
    }

    /// <summary>Moves the list's last element forward past every element with a higher key; where it stops, or −1.</summary>
    /// <remarks>
    /// A role picture and a patch can share a key. In play the role picture is placed when its stage
    /// opens, before any of that stage's patches, so on equal keys it stays under them; a restored level
    /// places the role picture last, and the tie is broken the same way so it draws as it did in play.
    /// </remarks>
    public static int SortCompData(List<Patche> list) => SortByKey(list, DrawKey);

    private static int DrawKey(Patche p) => p.GetOrder() * 2 + (p.GetData().tag == "role" ? 0 : 1);

    public static int SortByKey<T>(List<T> list, Func<T, int> key)
    {
        if (list.Count < 2) return -1;
        var i = list.Count - 1;
        while (i > 0 && key(list[i]) < key(list[i - 1]))
        {
            (list[i], list[i - 1]) = (list[i - 1], list[i]);
            i--;
        }
        return i;
    }

    public void SortPatched(bool lastMagic)
    {
        var a = SortCompData(_magicAndCompPatches);
        var b = lastMagic ? -1 : SortCompData(_completePatche);
        if (_hasMagic && a != -1) _magicAndCompPatches[a].Node.SiblingIndex = a;
        else if (!_hasMagic && b != -1) ApplyDrawOrder(_completePatche);
    }

    /// <summary>Gives the picture's children the list's order, so what is drawn never drifts from the sorted list.</summary>
    private void ApplyDrawOrder(List<Patche> list)
    {
        var index = 0;
        foreach (var p in list)
            if (!p.IsDestroyed && p.Node.Parent == puzzleBaseImg) p.Node.SiblingIndex = index++;
    }

    public Patche? CreateMagicPatch(APatch patch)
    {
        var obj = TakePatch(puzzleBaseImg);
        var patche = obj?.GetComponent<Patche>();
        if (patche == null) return null;
        patche.SetData(this, patch, "Levels/" + PsdID + "/Atlas/" + patch.name + ".png", _cab);
        patche.Node.Name = "[MAGIC] " + patch.name;
        patche.MakeGhost();
        return patche;
    }

    public void AddMagicPatche(Patche patche) { if (!_magicAndCompPatches.Contains(patche)) _magicAndCompPatches.Add(patche); }
    public void RemoveMagicPatche(Patche patche) => _magicAndCompPatches.Remove(patche);

    // ---- buttons ----

    public override void BackFunc()
    {
        var run = Run;
        var level = run?.GetModel().GetCurrentLevel();
        if (level is { type: LevelType.MainLine, level: 1 } && run?.GetModel().IsReplay != true) return;
        TuvoSDK.LogEvent(GameDefine.Analytics.PUZZLE_BTN_BACK_CLICK, new Dictionary<string, object> { ["psdID"] = level?.psdID ?? "" });
        void Exit() => run?.ExitGame(false, false);
        var shown = ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_ClickBackToMain", AdPoint.LevelStart, level?.type ?? LevelType.None, Exit, false);
        if (!shown) Exit();
    }

    public void BtnRemoveADCallback()
    {
        TuvoSDK.LogEvent(GameDefine.Analytics.REMOVE_ADS_CLICK, null);
        var product = IAPManager.Instance.GetInfo(GameDefine.IAP.REMOVE_ADS)?.Id;
        if (product != null) TuvoSDK.LogIAPClick("GameView", product);
        IAPManager.Instance.RemoveAds();
    }

    private void OnEventRemoveAds(IEventData? data) => btnRemoveAD?.SetActive(!PlayerData.Instance.IsRemovedAds());

    public int GetTotalPatchCount() => Run?.GetModel().GetTotalPatchCount() ?? 0;
    public int GetCurBPlay() => Run?.GetCurBPlay() ?? 0;

    public string GetEventItemName()
    {
        var level = Run?.GetModel().GetCurrentLevel();
        return level?.type switch
        {
            LevelType.MainLine => "main_level",
            LevelType.Daily => "daily",
            LevelType.Story => "story",
            LevelType.Activity => "activity_" + Features.Activity.Instance.CurActivityId,
            _ => "",
        };
    }

    // ---- teardown ----

    protected override void OnDestroy()
    {
        TearDownProps();
        ReturnPatches();
        CancelToken();
        if (UIManager.HasInstance) UIManager.Instance.Remove(UIID.UIHintConfirm);
        EventManager.RemoveListenner(GameDefine.Event.UPDATE_PROGRESS, UpdateProgress);
        EventManager.RemoveListenner(GameDefine.Event.START_NEXT_LEVEL, OnNextLevel);
        EventManager.RemoveListenner(GameDefine.Event.UPDATE_PROGRESS_DOT, UpdateProgressDot);
        EventManager.RemoveListenner(GameDefine.Event.REMOVED_ADS, OnEventRemoveAds);
        EventManager.RemoveListenner(GameDefine.Event.CUR_STAGE_LAST_DOT_COMPLETE, OnLastDotComplete);
        EventManager.RemoveListenner(GameDefine.Event.MATCH_STAGE_SUCCESS, StageComplete);
        StopTipsTimer();
        StopLevelDuration();
        PuzzleScreenReports.TrackLevelEnd(this);
        _isClose = true;
    }

    public void StopTipsTimer()
    {
        if (!Coroutiner.HasInstance) return;
        if (_autoTipsTimer != 0) { Timer.Instance.Stop(_autoTipsTimer); _autoTipsTimer = 0; }
        if (_autoPlayTimer != 0) { Timer.Instance.Stop(_autoPlayTimer); _autoPlayTimer = 0; }
        if (_tipsTimerId != -1) { Timer.Instance.Stop(_tipsTimerId); _tipsTimerId = -1; }
    }

    /// <summary>The play-time count runs from the start until the level is won or the screen goes.</summary>
    private void StopLevelDuration()
    {
        if (_levelDurationTimer == 0 || !Coroutiner.HasInstance) return;
        Timer.Instance.Stop(_levelDurationTimer);
        _levelDurationTimer = 0;
    }

    private void CancelToken()
    {
        cancellationToken?.Cancel();
        cancellationToken?.Dispose();
        cancellationToken = null;
    }

    /// <summary>The first child of the window: its destroy runs before the rest of the tree goes, so patches leave it whole.</summary>
    public sealed class TeardownGuard : Component
    {
        protected override void OnDestroy() => Node.Parent?.GetComponent<UIGameView>()?.ReturnPatches();
    }
}
