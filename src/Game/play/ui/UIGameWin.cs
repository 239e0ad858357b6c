/*
 * Shows a finished level and leads the player from the picture, through any rewards, to the next
 * place. OnBeforStart reads the parameters and starts the opening animation; three seconds later
 * LevelEnd may ask for an interstitial and then opens either the rewards or the plain result.
 * Stars come before coins, and the reward path ends in ShowNormalUI or in a move to the main view.
 * ContinueAction and MainAction choose the destination by level type, replay and check mode.
 * Timers and tweens drive the steps, so many of them test _isClose, which OnDestroy sets before it
 * stops the timers.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>
/// The level-complete screen: the finished picture with its shrink, the level-end step at 3 s (the
/// interstitial rule and the disk clean-up), the star panel when the win paid stars, the result view
/// and the way on by level type. Also opens, without rewards, to view a finished picture.
/// </summary>
public sealed partial class UIGameWin : UIBase
{
    private ALevel? _curLevel;
    private GameManager? model;
    /// <summary>
    /// What the config grants for this level type; whether this win paid it is told by _isDrop.
    /// </summary>
    private DropItem _curLevelDrop = new();
    private bool _isClose;
    private bool _isDrop, _hasDoubleBuff, _isView;
    /// <summary>
    /// The step waiting after the stars. It is cleared when used, so the tap and the timer cannot
    /// both move on; its argument says whether the stars shrink away first.
    /// </summary>
    private Action<bool>? _showStarCallback;
    /// <summary>
    /// -1 stands for no pending timer, and OnDestroy skips such ids.
    /// </summary>
    private int _callbackTimer = -1, _bgTimer = -1, _removeTimerId = -1, _rewardTimerId = -1;
    private int _levelEndTimer = -1, _autoPlayTimer = -1, _autoCloseTimer = -1;
    private readonly float _bigAnimDuration = 0.6f;

    public Node? pnlPuzzleBase, puzzleWhole, btnPuzzleBase, bigBG, objBGClose, btnBGClose, imgBg1, imgBg2;
    public Node? txtTitle, imgFlag, imgLight, winPFX, objReward, objStarAnimUI, tfStar, txtStarTitle, txtStarCount;
    public Node? objSingle, objDouble, btnTapToContinue, objCoinAnimUI, btnContinue, btnMain, btnTestPass, btnTestFail, txtPassCount;
    /// <summary>The captions of the continue and main buttons.</summary>
    public Label? continueCaption, mainCaption;

    /// <summary>The phase reached, for whoever watches the screen (the play-through, tests).</summary>
    public string Phase { get; private set; } = "opening";
    public bool IsView => _isView;
    public bool IsDrop => _isDrop;
    public ALevel? Level => _curLevel;

    /// <summary>
    /// World must be set, so tweens can be started only once the window belongs to a world.
    /// </summary>
    private PlayTweens Tweens => PlayTweens.Of(World!);

    public override bool HasBanner() => true;

    protected override void OnBeforStart()
    {
        _isClose = false;
        model = GameManager.Instance;
        // Parameters go by position: the level, whether the win paid its drop, the double buff,
        // and view-only. A missing entry or one of another type counts as null or false.
        var param = GetParam() ?? [];
        _curLevel = param.Length > 0 ? param[0] as ALevel : null;
        AudioManager.Instance.PlaySoundEffect(SoundType.Win);
        // Reads model and _curLevel, so it comes after both are set.
        ShowCheckMarks();
        bigBG?.SetActive(false);
        objBGClose?.SetActive(false);
        // Zooming stays off until ShowNormalUI, since the opening animation scales and moves the
        // same nodes.
        SetButtonEnabled(btnPuzzleBase, false);
        _isDrop = param.Length > 1 && param[1] is true;
        _hasDoubleBuff = param.Length > 2 && param[2] is true;
        _isView = param.Length > 3 && param[3] is true;

        LoadFinishedPicture();
        imgBg1?.SetActive(true);
        imgBg2?.SetActive(false);
        // Swaps the backgrounds at 2 s, just as the picture begins to shrink.
        _bgTimer = Timer.Instance.SetTimeout(2f, () => { _bgTimer = -1; imgBg1?.SetActive(false); imgBg2?.SetActive(true); });

        var coinConfig = PuzzleGame.Menu.CoinConfig.Current;
        _curLevelDrop = _curLevel != null ? coinConfig.GetDrop(_curLevel.type) : new DropItem();
        _mulSpeed = coinConfig.game_ad_mul_speed;
        // Copied into a list of this screen's own; a missing config list becomes an empty one, for
        // which GetMult gives multiplier 1.
        _rewardMult = new List<int>(coinConfig.mult_reward ?? []);
        LabelMultMarks();

        if (pnlPuzzleBase != null)
        {
            var p = pnlPuzzleBase;
            p.Rect.LocalScale = new Vector3(1.044f, 1.044f, 1);
            // Grows for 2 s and shrinks for 1 s, so it ends at about the time LevelEnd runs.
            Tweens.Scale(p, 1.094f, 2f).Then(() => Tweens.Scale(p, 0.95f, 1f));
        }
        if (puzzleWhole != null)
        {
            var w = puzzleWhole;
            // An empty tween used as a 2 s delay, which keeps this shrink in step with that of
            // pnlPuzzleBase.
            Tweens.Value(2f, _ => { }, PlayEase.Linear, 0, w).Then(() =>
            {
                Tweens.Scale(w, new Vector3(0.475f, 0.475f, 0.475f), 1f);
                Tweens.MoveLocalY(w, -144, 1f);
            });
        }
        if (_curLevel is { type: LevelType.Story, psdID: { } storyPsd })
        {
            var story = StoryHelper.GetStoryByPsdId(storyPsd);
            var isLast = story is { levels.Count: > 0 } && story.levels[^1].psdID == storyPsd;
            // The caption goes on the continue button when the game was not started in Continue
            // mode, when there is no model, or when this is the story's last level; otherwise it
            // goes on the main button.
            var onContinue = model?.GetModel().GetStartMode() != StartMode.Continue || isLast;
            var label = onContinue ? continueCaption : mainCaption;
            if (label != null) label.Text = ILUtil.Translate("Stories");
        }
        _levelEndTimer = Timer.Instance.SetTimeout(3f, LevelEnd);
        FadeIn(txtTitle);
        FadeIn(imgFlag);
        // Fires 1.5 s after LevelEnd is due, so the level-end step comes before auto play moves
        // on.
        if (model?.IsAutoPlay == true) _autoPlayTimer = Timer.Instance.SetTimeout(4.5f, ContinueAction);

        var replay = model?.GetModel().IsReplay == true;
        // Queued at opening, so the tasks are there whichever way leads to the main view; a replay
        // queues none.
        if (_curLevel is { type: LevelType.MainLine or LevelType.Daily } && !replay)
        {
            PuzzleGame.Menu.UIMainView.IsMainLineRewardAnim = _curLevel.type == LevelType.MainLine;
            TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, new object?[] { _curLevel.ThumbanilFinishABName(), _curLevel.psdID });
            // The star animation also needs a paid drop, and takes the star change as recorded at
            // this moment.
            if (_curLevelDrop.starCount > 0 && _isDrop)
                TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_MAIN_STAR_ANIM, PlayerData.Instance.LastStarChangeUp);
        }
    }

    private void FadeIn(Node? node)
    {
        var g = node?.GetComponent<Graphic>();
        if (g == null) return;
        // Hidden at once, so the graphic does not show before its tween raises the alpha.
        g.Alpha = 0;
        Tweens.Alpha(g, 1, 0.5f, PlayEase.Linear, 3f);
    }

    private void LoadFinishedPicture()
    {
        var path = "Levels/" + _curLevel?.psdID + "/Texture/finish.png";
        var sprite = Patche.LevelSprite(path, model?.GetCustomAssetBundle());
        var image = pnlPuzzleBase?.GetComponent<Image>();
        // A missing sprite is only logged: the image keeps what it had and the screen goes on.
        if (sprite == null) { Log.E("Load Sprite Error: " + path); return; }
        if (image != null) image.Sprite = sprite;
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnContinue, ContinueAction, WindowSound.BtnSound);
        AddButtonListenner(btnMain, MainAction, WindowSound.BtnSound);
        AddButtonListenner(btnPuzzleBase, ZoomIn, WindowSound.BtnSound);
        AddButtonListenner(btnBGClose, ZoomOut, WindowSound.BtnSound);
        AddButtonListenner(btnTapToContinue, TapToContinue, WindowSound.BtnSound);
        AddRewardEvents();
        AddCheckMarkEvents();
    }

    protected override void OnRefresh() { }

    // ---- level end ----

    private void LevelEnd()
    {
        _levelEndTimer = -1;
        if (_isClose) return;
        Log.I("Game Win");
        Phase = "level-end";
        // Viewing a picture, having no level, or a rate type other than 0 skips both the
        // interstitial and the clean-up.
        if (_curLevel != null && PlayerData.Instance.GetRateType() == 0 && !_isView)
        {
            var shown = ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_GameWin_" + GameManager.GetCategoryByLevelType(_curLevel.type),
                AdPoint.LevelEnd, _curLevel.type, null, false);
            // The clean-up runs only when no ad was shown, and on every tenth level: 20 qualifies,
            // 21 does not.
            if (!shown && _curLevel.level % 10 == 0 && Game.HasInstance) Game.Instance.ClearHistory();
        }
        _rewardTimerId = Timer.Instance.SetTimeout(0.1f, () =>
        {
            _rewardTimerId = -1;
            if (_isClose) return;
            // The config's drop depends on the level type alone, so _isDrop must confirm that this
            // win paid it.
            if (_curLevelDrop.HasReward() && _isDrop) ShowReward();
            else { PlayWinFx(); ShowNormalUI(); }
            if (_curLevel is { type: LevelType.MainLine } && !_isView) PuzzleGame.Menu.CommentManager.Instance.ShowComment();
        });
    }

    private void ShowReward()
    {
        objReward?.SetActive(true);
        // StarContinuation opens the coin panel after the stars. Without stars, the effect that
        // ShowStar would play is played here.
        if (_curLevelDrop.starCount >= 1) ShowStar();
        else { PlayWinFx(); ShowCoinPanel(); }
    }

    private void ShowStar()
    {
        if (_isClose) return;
        Phase = "stars";
        txtStarCount?.SetActive(_hasDoubleBuff);
        objSingle?.SetActive(!_hasDoubleBuff);
        objDouble?.SetActive(_hasDoubleBuff);
        // Starts these at zero size so they can grow in; the star itself starts at 0.3, overshoots
        // to 1.5 and settles at 1.
        foreach (var n in new[] { txtStarCount, txtStarTitle, btnTapToContinue }) if (n != null) n.Rect.LocalScale = new Vector3(0, 0, 1);
        objStarAnimUI?.SetActive(true);
        if (tfStar != null)
        {
            var star = tfStar;
            star.Rect.LocalScale = new Vector3(0.3f, 0.3f, 1);
            if (txtStarCount != null) Tweens.Scale(txtStarCount, Grown(txtStarCount, 1f), 0.14f);
            Tweens.Sequence(
                () => Tweens.Scale(star, 1.5f, 0.28f),
                () => Tweens.Scale(star, 0.9f, 0.14f),
                () => Tweens.Scale(star, 1f, 0.14f),
                () => Tweens.Value(0.3f, _ => { }, PlayEase.Linear, 0, star).Then(PlayWinFx),
                () => PopTogether(txtStarTitle, btnTapToContinue));
        }
        if (_callbackTimer != -1) Timer.Instance.Stop(_callbackTimer);
        _callbackTimer = -1;
        _showStarCallback = StarContinuation;
        // The word "or" joins two patterns, so the coin test applies to both types: a main-line or
        // daily win without coins waits for a tap, and anything else goes on after 1.5 s.
        var waitsForTap = _curLevelDrop.coinCount <= 0 && _curLevel?.type is LevelType.MainLine or LevelType.Daily;
        if (!waitsForTap) _callbackTimer = Timer.Instance.SetTimeout(1.5f, () => { _callbackTimer = -1; _showStarCallback?.Invoke(true); });
    }

    /// <summary>
    /// Both nodes run through 1.3, 0.9 and 1 at the same time. The returned tween covers just the
    /// first 0.2 s, which suits the last step of a sequence, where nothing waits for the rest.
    /// </summary>
    private PlayTween PopTogether(Node? a, Node? b)
    {
        PlayTween? last = null;
        foreach (var n in new[] { a, b })
        {
            if (n == null) continue;
            var node = n;
            last = Tweens.Scale(node, Grown(node, 1.3f), 0.2f);
            last.Then(() => Tweens.Scale(node, Grown(node, 0.9f), 0.1f).Then(() => Tweens.Scale(node, Grown(node, 1f), 0.1f)));
        }
        return last ?? Tweens.Value(0, _ => { });
    }

    /// <summary>
    /// The scale a grow or pop animation takes <paramref name="node"/> to: <paramref name="size"/> on both
    /// axes, the x axis turned back for a text of a mirrored window. Mirroring turns every text back so that
    /// it reads as written; a plain scale to the size would undo that, and the text would show mirror-wise.
    /// </summary>
    private static Vector3 Grown(Node node, float size) => ReverseRoot.TextScale(node, size);

    private void TapToContinue()
    {
        if (_callbackTimer != -1) { Timer.Instance.Stop(_callbackTimer); _callbackTimer = -1; }
        // The field is emptied before the call, so a second tap finds nothing to invoke.
        var next = _showStarCallback;
        _showStarCallback = null;
        next?.Invoke(false);
    }

    private void StarContinuation(bool animate)
    {
        _showStarCallback = null;
        if (_isClose) return;
        // With no coins to show, main-line and daily wins go straight home and other types show
        // the result.
        if (_curLevelDrop.coinCount <= 0)
        {
            if (_curLevel?.type is LevelType.MainLine or LevelType.Daily) GotoMainView();
            else ShowNormalUI();
            return;
        }
        if (!animate) { objStarAnimUI?.SetActive(false); ShowCoinPanel(); return; }
        // The nodes shrink together for 0.3 s each, so waiting for the last one started covers the
        // others.
        PlayTween? last = null;
        foreach (var n in new[] { tfStar, txtStarTitle, btnTapToContinue, txtStarCount })
            if (n != null) last = Tweens.Scale(n, new Vector3(0, 0, 1), 0.3f);
        if (last == null) { objStarAnimUI?.SetActive(false); ShowCoinPanel(); return; }
        last.Then(() => { objStarAnimUI?.SetActive(false); ShowCoinPanel(); });
    }

    private void ShowCoinPanel() => ShowCoinAnimUI();

    public void PlayWinFx()
    {
        if (winPFX != null)
        {
            // Switching the node off and on restarts it when an earlier call left it active; the
            // emitters, inactive ones included, are then played explicitly.
            winPFX.SetActive(false);
            winPFX.SetActive(true);
            foreach (var e in winPFX.GetComponentsInChildren<ParticleEmitter>(true)) e.Play();
        }
        VibrationManager.Instance.Haptic(HapticType.LightImpact);
    }

    public void ShowNormalUI()
    {
        if (_isClose) return;
        Phase = "result";
        objReward?.SetActive(false);
        var replay = model?.GetModel().IsReplay == true;
        btnMain?.SetActive(_curLevel?.type == LevelType.MainLine && !replay);
        // Stories, and activities that are not replayed, get no continue button and move on by
        // themselves after 1 s.
        var autoClose = _curLevel?.type == LevelType.Story || (_curLevel?.type == LevelType.Activity && !replay);
        btnContinue?.SetActive(!autoClose);
        SetButtonEnabled(btnPuzzleBase, true);
        imgLight?.SetActive(true);
        if (autoClose) _autoCloseTimer = Timer.Instance.SetTimeout(1f, () => { _autoCloseTimer = -1; ContinueAction(); });
    }

    // ---- navigation ----

    public void ContinueAction()
    {
        if (_isClose) return;
        TuvoSDK.LogEvent(GameDefine.Analytics.WIN_BTN_CONTINUE_CLICK, null);
        var replay = model?.GetModel().IsReplay == true;
        // A replayed main-line or daily level fails its when clause and falls to the default case,
        // which closes the screen and, for a main-line level in check mode, opens the debug view.
        switch (_curLevel?.type)
        {
            case LevelType.MainLine when !replay:
            {
                // Level 12 looks up level 13. If there is none, or it has no id, the screen just
                // closes.
                var next = ConfigManager.Instance.GetLevel(_curLevel.level + 1, LevelType.MainLine);
                if (next?.psdID != null) model?.StartGame(next.psdID, StartMode.Continue, LevelType.MainLine);
                Close();
                break;
            }
            case LevelType.Daily when !replay:
                Close();
                UIManager.Instance.Remove(UIID.UIDaily);
                UIManager.Instance.Show(UIID.UIMainView);
                break;
            case LevelType.Story:
                OpenStorySection();
                break;
            case LevelType.Activity:
                TaskMgr.Instance.ActivityTaskQueue.AddTask(GameDefine.Task.ACTION_ACTIVITY_PUZZLE_ANIM, null);
                Close();
                break;
            default:
                Close();
                if (model?.IsCheckMode == true && _curLevel?.type == LevelType.MainLine) UIManager.Instance.Show(UIID.UIDebugMainView);
                break;
        }
    }

    public void MainAction()
    {
        TuvoSDK.LogEvent(GameDefine.Analytics.WIN_BTN_MAIN_CLICK, null);
        // Types without a case do nothing here; ShowNormalUI shows the main button only for
        // main-line levels that are not replayed.
        switch (_curLevel?.type)
        {
            case null: Close(); break;
            case LevelType.Story: OpenStorySection(); break;
            case LevelType.MainLine:
                Close();
                UIManager.Instance.Show(model?.IsCheckMode == true ? UIID.UIDebugMainView : UIID.UIMainView);
                break;
        }
    }

    private void OpenStorySection()
    {
        var story = _curLevel?.psdID != null ? StoryHelper.GetStoryByPsdId(_curLevel.psdID) : null;
        // The section is opened first, and this window closes by a 0.01 s timer, after the
        // callback has returned. An unknown story passes a null id.
        UIManager.Instance.Show(UIID.UIStorySection, [story?.id], _ =>
            _removeTimerId = Timer.Instance.SetTimeout(0.01f, () => { _removeTimerId = -1; Close(); }));
    }

    public void GotoMainView()
    {
        Close();
        // Check mode goes back to the debug view and leaves the daily window alone.
        if (model?.IsCheckMode == true) { UIManager.Instance.Show(UIID.UIDebugMainView); return; }
        UIManager.Instance.Remove(UIID.UIDaily);
        UIManager.Instance.Show(UIID.UIMainView);
    }

    // ---- zoom ----

    private void ZoomIn()
    {
        if (puzzleWhole == null || pnlPuzzleBase == null) return;
        // Switched off during the zoom, so a second tap cannot start competing tweens; the closing
        // area appears only when the move ends.
        SetButtonEnabled(btnPuzzleBase, false);
        bigBG?.SetActive(true);
        objBGClose?.SetActive(false);
        Tweens.Scale(puzzleWhole, new Vector3(1, 1, 1), _bigAnimDuration);
        Tweens.Scale(pnlPuzzleBase, new Vector3(1, 1, 1), _bigAnimDuration);
        Tweens.MoveLocalY(puzzleWhole, 71.5f, _bigAnimDuration).Then(() => objBGClose?.SetActive(true));
    }

    private void ZoomOut()
    {
        if (puzzleWhole == null || pnlPuzzleBase == null) return;
        bigBG?.SetActive(false);
        objBGClose?.SetActive(false);
        // Both scales return to the values the opening shrink ended on, and the picture takes taps
        // again only after the move.
        Tweens.Scale(puzzleWhole, new Vector3(0.475f, 0.475f, 0.475f), _bigAnimDuration);
        Tweens.Scale(pnlPuzzleBase, new Vector3(0.95f, 0.95f, 1), _bigAnimDuration);
        Tweens.MoveLocalY(puzzleWhole, -71.5f, _bigAnimDuration).Then(() => SetButtonEnabled(btnPuzzleBase, true));
    }

    private static void SetButtonEnabled(Node? node, bool enabled)
    {
        // A missing node or button is passed over.
        var button = node?.GetComponent<Engine.UI.Controls.Button>();
        if (button != null) button.Interactable = enabled;
    }

    protected override void OnDestroy()
    {
        // Set first, so a callback that arrives during the clean-up already sees the window as
        // closed.
        _isClose = true;
        DestroyReward();
        // Without a Coroutiner instance the method ends here and does not touch Timer.Instance.
        if (!Coroutiner.HasInstance) return;
        foreach (var id in new[] { _bgTimer, _removeTimerId, _rewardTimerId, _callbackTimer, _levelEndTimer, _autoPlayTimer, _autoCloseTimer })
            if (id != -1) Timer.Instance.Stop(id);
    }
}
