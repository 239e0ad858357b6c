/*
 * Puts one map piece on screen and, for an entry, carries a tap through from payment to the start
 * of its sub level. SetData has to run first: it stores the piece and the main view, loads the
 * picture and works out the position that PositionedFinal later applies. PositionedFinal shows the
 * piece, records it in the shared combat context and may move the stage on, at once or from a
 * timer. OnEntryTap spends the cost and starts the star and coin animations, whose callbacks meet
 * in OnAnimCallback, which opens the level. The delays run on timers that OnDestroy stops.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

/// <summary>
/// One piece of the activity map at its place: its picture, its drawing order, and for an entry the
/// tap that pays the sub level's cost and opens it as a normal puzzle.
/// </summary>
public sealed class PatchView : Component
{
    /// <summary>The node that shows the piece's picture, set by the piece template; without one the piece shows it itself.</summary>
    public Node? imgBody;
    private Node? _entryNode;
    private UIActivityMain? _uiActivityMain;
    private Vector2 _targetPosConverted;
    /// <summary>
    /// Timer ids, where -1 means nothing is pending; each callback resets its own id when it fires,
    /// and StopTimer relies on that.
    /// </summary>
    private int _timerId = -1, _effectTimer = -1, _lockTimer = -1;
    /// <summary>
    /// How many pay animations have finished, and how many the current tap must wait for.
    /// </summary>
    private int _callbackCount, _targetCount;

    public PatchData Patch { get; private set; } = null!;
    /// <summary>
    /// Stays 0 until SetOrder runs.
    /// </summary>
    public int PatchOrder { get; private set; }
    /// <summary>
    /// Filled only for an entry, and null when the context has no sub level for it; an entry
    /// without one gets no tap listener.
    /// </summary>
    public ALevel? Level { get; private set; }

    /// <summary>
    /// Read afresh on each use, so a delayed callback sees the context of that moment, which may be
    /// null.
    /// </summary>
    private static ActivityCombatContext? Context => Activity.Instance.CombatContext;

    public void SetData(UIActivityMain main, PatchData patch, CustomAssetBundle? bundle)
    {
        _uiActivityMain = main;
        Patch = patch;
        Node.Name = patch.name ?? "patch";
        imgBody ??= Node;
        // Bases and roles come from Texture, entries from Entry, everything else from Atlas.
        var folder = patch.IsBase() || patch.IsRole() ? "Texture" : patch.IsEntry() ? "Entry" : "Atlas";
        var psdId = Context?.CurActivity.psdId;
        // A role's picture also depends on its sub stage: name "a" with sub_stage 2 gives
        // Texture/a_2.png, while other pieces use the name alone.
        var path = patch.IsRole()
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Levels/{0}/{1}/{2}_{3}.png", psdId, folder, patch.name, patch.sub_stage)
            : "Levels/" + psdId + "/" + folder + "/" + patch.name + ".png";
        var image = imgBody.GetComponent<Image>() ?? imgBody.AddComponent<Image>();
        image.RaycastTarget = patch.IsEntry();
        // Without a sprite both nodes keep the size and picture they already had; otherwise the
        // outer node takes the body's size.
        if (AssetBundleManager.Instance.LoadAsset<Sprite>(path, bundle, "") is { } sprite)
        {
            image.Sprite = sprite;
            imgBody.Rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
            Node.Rect.SizeDelta = imgBody.Rect.SizeDelta;
        }
        if (patch.IsEntry())
        {
            Level = Context?.SubLevelOf(patch);
            if (main.entryEffect != null)
            {
                var glow = main.entryEffect.Clone(Node);
                glow.SetActive(true);
                glow.Rect.AnchorMin = glow.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
                glow.Rect.AnchoredPosition = Vector2.Zero;
                glow.SiblingIndex = 0;
            }
            // The badge is made only if the level is still locked at this moment; otherwise
            // _entryNode stays unset and the tap code falls back to Node.
            if (Level != null && !Activity.Instance.IsLevelUnlock(Level))
                _entryNode = CreateLockBadge(main, Activity.Instance.GetUnlockCast(Context?.CurActivity, Level));
            var button = imgBody.GetComponent<Button>() ?? imgBody.AddComponent<Button>();
            button.TargetGraphic = image;
            // Clearing first keeps a second SetData call from leaving two listeners that would
            // both answer one tap.
            button.OnClick.RemoveAllListeners();
            if (Level != null) button.OnClick.AddListener(OnEntryTap);
        }
        var size = main.MapSize;
        _targetPosConverted = ActivityCombatContext.GetLocalPos(patch, size, main.MapPivot);
    }

    /// <summary>The lock badge under an entry with what its sub level costs: stars and coins, one of them, or nothing.</summary>
    private Node? CreateLockBadge(UIActivityMain main, (int Stars, int Coins) cost)
    {
        if (main.entryNode == null) return null;
        var badge = main.entryNode.Clone(Node);
        badge.Name = "entryNode";
        badge.SetActive(true);
        badge.Rect.AnchorMin = badge.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var parts = badge.Expect<EntryLockBadge>();
        parts?.both?.SetActive(cost.Stars > 0 && cost.Coins > 0);
        // The inequality is an exclusive or: cost (3, 0) shows the single panel, (3, 5) the double
        // one, and (0, 0) neither.
        parts?.single?.SetActive((cost.Stars > 0) != (cost.Coins > 0));
        if (cost is { Stars: > 0, Coins: > 0 })
        {
            SetText(parts?.txtStar, cost.Stars);
            SetText(parts?.txtCoin, cost.Coins);
        }
        else if (cost.Stars > 0 || cost.Coins > 0)
        {
            // If the icon or the currency sprite is missing, the template's picture stays and the
            // amount is still written.
            if (parts?.imgIcon is { } icon && (cost.Stars > 0 ? main.spStar : main.spCoin) is { } sprite)
            {
                icon.Sprite = sprite;
                icon.SetNativeSize();
            }
            SetText(parts?.txtVal, cost.Stars > 0 ? cost.Stars : cost.Coins);
        }
        return badge;
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public Node? EntryNode => _entryNode;

    /// <summary>Drawing order: bases under everything, a damaged piece just under the picture that replaces it, entries on top.</summary>
    public static int GetOrder(PatchData p, int curStage) => p.tag switch
    {
        "base" => p.stage * 100 + p.sub_stage,
        "bad" or "sbad" => p.stage * 500 + p.sub_stage * 2 + 9999,
        "patch" or "spatch" or "auto" => p.stage * 500 + p.sub_stage * 2 + 10000,
        "role" => curStage * 500 + p.sub_stage * 2 + 10000,
        "entry" => p.stage * 100 + p.sub_stage + 100000,
        _ => LogIllegal(p.tag),
    };

    /// <summary>
    /// Gives GetOrder a value for an unknown tag: -1, which is below every base whose stage and sub
    /// stage are not negative.
    /// </summary>
    private static int LogIllegal(string? tag)
    {
        Log.E("存在非法类型：" + tag);
        return -1;
    }

    /// <summary>
    /// At stage 2, sub stage 3, a "bad" piece gets 1000 + 6 + 9999 = 11005 and its "patch" 11006,
    /// one step above. A role uses the current stage, so its order depends on when this is called;
    /// without a context stage 1 is used.
    /// </summary>
    public void SetOrder() => PatchOrder = GetOrder(Patch, Context?.CurStage ?? 1);

    /// <summary>Shows the piece at its place and records it; with effect a placed picture may finish its stage after its animation.</summary>
    public void PositionedFinal(bool effect)
    {
        Show(effect);
        Node.Rect.LocalScale = Vector3.One;
        Node.Rect.AnchoredPosition = _targetPosConverted;
        var context = Context;
        (bool Play, PatchData? Entry) fx = (false, null);
        if (context != null && (Patch.IsPatch() || Patch.IsSubPatch() || Patch.IsAuto()))
        {
            // Asked before the piece is recorded as complete, since recording changes the
            // context's state; the answer is kept for the delayed callback below.
            fx = context.IsPlayStageRewardFx(Patch);
            context.AddCompletePatch(Patch);
        }
        if (Patch.IsPatch() && effect)
        {
            VibrationManager.Instance.Haptic(HapticType.LightImpact);
            AudioManager.Instance.PlaySoundEffect(SoundType.PatchSuccess);
        }
        SetOrder();
        if (context != null)
        {
            context.AddCompletePatchView(this);
            context.HideBad(this);
            if (effect && (Patch.IsPatch() || Patch.IsSubPatch()))
            {
                // A repeated call replaces the pending check, so the reward event and stage change
                // are not run by two timers.
                StopTimer(ref _effectTimer);
                _effectTimer = PuzzleGame.App.Timer.Instance.SetTimeout(0.65f, () =>
                {
                    _effectTimer = -1;
                    if (fx.Play && fx.Entry != null && _uiActivityMain != null)
                        EventManager.Dispatch(GameDefine.Event.ACTIVITY_STAGE_REWARD_FX, new EventData<Vector2>(_uiActivityMain.GetWorldPos(fx.Entry)));
                    // The stage is checked when the delay ends, so pieces placed during those 0.65
                    // seconds count too.
                    if (Activity.Instance.CombatContext is { } c && c.CheckStageComplete()) c.EnterNextStage(false);
                });
            }
            else if (context.CheckStageComplete()) context.EnterNextStage(true);
            // With a delayed check this saves before any stage change; on the immediate path it
            // saves after it.
            context.SaveActivity();
        }
    }

    // ---- appearing and going ----

    public void Show(bool effect)
    {
        Node.SetActive(true);
        if (!effect) return;
        // A sub patch has no animation choice of its own: it borrows that of its parent piece, and
        // fades if the parent is unnamed or not found.
        if (Patch.IsPatch()) PlayAnimByPatch(Patch);
        else if (Patch.IsSubPatch())
        {
            if (string.IsNullOrEmpty(Patch.parent))
            {
                Log.E("父节点为空");
                FadeAnim();
            }
            else if (Context?.GetPatchDataByName(Patch.parent) is { } parent) PlayAnimByPatch(parent);
            else
            {
                Log.E("不存在patch");
                FadeAnim();
            }
        }
        else if (Patch.IsEntry()) ZoomAnim();
        else FadeAnim();
    }

    /// <summary>
    /// The given piece only supplies the sub level whose animType picks the animation; what moves
    /// is always this view. A missing level or unknown type is logged and fades.
    /// </summary>
    public void PlayAnimByPatch(PatchData piece)
    {
        var level = Context?.SubLevelOf(piece);
        if (level == null)
        {
            Log.E("patch没有对应的关卡");
            FadeAnim();
            return;
        }
        switch (level.animType)
        {
            case 2: ZoomAnim(); break;
            case 1: FadeAnim(); break;
            default:
                Log.E("配置不支持的动画类型，使用默认渐现");
                FadeAnim();
                break;
        }
    }

    public void FadeAnim()
    {
        var group = Node.GetComponent<AlphaGroup>() ?? Node.AddComponent<AlphaGroup>();
        group.Alpha = 0;
        group.FadeTo(1, Activity.BASE_EFFECT_DUR);
        Node.SetActive(true);
    }

    public void ZoomAnim()
    {
        var body = imgBody ?? Node;
        body.Rect.LocalScale = Vector3.Zero;
        var sq = TweenRunner.Of(Node.World ?? World.Current!).Sequence();
        // Each insert time is the sum of the durations before it, so the steps run back to back:
        // up from zero to 1.2, down to 0.8, then to 1.
        sq.Insert(0, body.ScaleTo(1.2f, Activity.PATCH_ENLARGE_DUR));
        sq.Insert(Activity.PATCH_ENLARGE_DUR, body.ScaleTo(0.8f, Activity.PATCH_NARROW_DUR));
        sq.Insert(Activity.PATCH_ENLARGE_DUR + Activity.PATCH_NARROW_DUR, body.ScaleTo(1f, Activity.PATCH_NARROW_DUR2));
        sq.SetTarget(body);
        Node.SetActive(true);
    }

    /// <summary>With effect the view fades out in 0.3 s before it goes; without, it goes at once.</summary>
    public void Hide(bool effect)
    {
        // A node outside a world also goes at once, without starting a tween.
        if (!effect || Node.World == null)
        {
            Node.SetActive(false);
            DestroySelf();
            return;
        }
        var group = Node.GetComponent<AlphaGroup>() ?? Node.AddComponent<AlphaGroup>();
        // Stops a fade-in still running on the same group, which would pull alpha back towards 1.
        group.KillTweens();
        group.FadeTo(0, Activity.BASE_EFFECT_DIS_DUR).OnComplete(() =>
        {
            // Something else may have destroyed the node during the fade.
            if (Node.IsDestroyed) return;
            Node.SetActive(false);
            DestroySelf();
        });
    }

    public void DestroySelf()
    {
        // The context drops its reference before the node is destroyed, so it does not keep a dead
        // view.
        Context?.RemoveCompletePatchView(this);
        if (!Node.IsDestroyed) Node.Destroy();
    }

    // ---- the entry's tap ----

    public void OnEntryTap()
    {
        var main = _uiActivityMain;
        var context = Context;
        if (main == null || context == null || Level == null) return;
        // Comes before the lock check, so even a tap that is then ignored stops it.
        main.StopGotoMap();
        // The flag lives on the main view, so one entry's running unlock blocks taps on all
        // entries that share it.
        if (main.LockPatchEntry) return;
        var schedule = Activity.Instance;
        if (schedule.IsLevelUnlock(Level))
        {
            context.StartSubLevel(Level);
            return;
        }
        // Nothing has been spent yet when this path shows the dialog and leaves.
        if (!schedule.CanUnlock(context.CurActivity, Level))
        {
            UIManager.Instance.Show(UIID.UIStarNotEnough, [context.CurActivity, Level]);
            return;
        }
        var (stars, coins) = schedule.GetUnlockCast(context.CurActivity, Level);
        var player = PlayerData.Instance;
        if (stars > 0)
        {
            player.UserStars -= stars;
            ZQGameAnalytics.ConsumeStarEvent("unlock_activity_level", stars);
        }
        if (coins > 0)
        {
            player.UserCoins -= coins;
            ZQGameAnalytics.ConsumeCoinEvent("unlock_activity_level", coins, null);
        }
        // Payment and unlock are both done before any animation starts, so neither depends on a
        // callback arriving.
        schedule.UnlockLevel(Level);
        main.LockPatchEntry = true;
        // A release timer left from an earlier tap would otherwise clear the lock in the middle of
        // this unlock.
        StopTimer(ref _lockTimer);
        _callbackCount = 0;
        var level = Level;
        var badge = _entryNode ?? Node;
        var target = new Vector2(badge.Rect.Position.X, badge.Rect.Position.Y);
        // Cost (3, 50) waits for two callbacks; a single currency waits for one, and a free level
        // makes that one call directly below.
        _targetCount = stars > 0 && coins > 0 ? 2 : 1;
        if (stars > 0) main.PlayStarAnim(() => OnAnimCallback(level), target);
        if (coins > 0) main.PlayCoinAnim(() => OnAnimCallback(level), target);
        if (stars <= 0 && coins <= 0) OnAnimCallback(level);
    }

    public void OnAnimCallback(ALevel level)
    {
        // Only the last expected callback passes, so the level is started once however the two
        // animations finish.
        if (++_callbackCount < _targetCount) return;
        _entryNode?.SetActive(false);
        StopTimer(ref _timerId);
        _timerId = PuzzleGame.App.Timer.Instance.SetTimeout(0.2f, () =>
        {
            _timerId = -1;
            Context?.StartSubLevel(level);
            // The lock is held 0.15 seconds past the start of the level, about 0.35 seconds after
            // the last animation ended.
            _lockTimer = PuzzleGame.App.Timer.Instance.SetTimeout(0.15f, () =>
            {
                _lockTimer = -1;
                if (_uiActivityMain is { IsDestroyed: false }) _uiActivityMain.LockPatchEntry = false;
            });
        });
    }

    /// <summary>
    /// Taking the id by reference lets it be reset here, so stopping twice does nothing the second
    /// time.
    /// </summary>
    private static void StopTimer(ref int id)
    {
        if (id != -1) PuzzleGame.App.Timer.Instance.Stop(id);
        id = -1;
    }

    // A piece copied from the template shows its picture on its own copy of the body.
    protected override void RemapReferences(CloneMap map) => imgBody = map.Remap(imgBody);

    /// <summary>
    /// The pending callbacks use this view's fields, so they must not fire once it is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        StopTimer(ref _timerId);
        StopTimer(ref _effectTimer);
        StopTimer(ref _lockTimer);
    }
}
