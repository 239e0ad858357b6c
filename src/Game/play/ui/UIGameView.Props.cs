/*
 * Runs the three props of the puzzle screen, from button set-up to payment, effect and clean-up.
 * SetUpProps picks a tutorial and initialises the buttons; AfterFill later starts that tutorial or
 * restores saved props. From then on events drive the work: the handlers wired by ListenProps turn
 * use, pause, resume and disposal into ShowTips, Magic and Regroup, while MinusPropsCount charges
 * a use. The effects find their pieces through _patchObjs, keyed by patch name, and
 * OriginPatchObjs, the ordered list of pieces in the tray. A separate timer brings up hints by
 * itself after the player has been idle.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>The puzzle screen's props: their buttons and counts, their effects on the tray and the picture, and the tutorials' hand-over.</summary>
public sealed partial class UIGameView
{
    public ItemPropsGroup? itemHint, itemMagic, itemRegroup;
    /// <summary>
    /// Holder of the icons that fly to a button; child 0 is also the template that further icons
    /// are cloned from, so it must have at least one child.
    /// </summary>
    public Node? objPropsAnim;
    public Node? fxLimitedProps;
    /// <summary>
    /// The pop and flight tweens of icons on their way to a button, kept so that a new grant can
    /// finish them and TearDownProps can kill them.
    /// </summary>
    private readonly List<PlayTween> _propsSequences = new();
    private HintCountLevelConfig _hintCountLevelConfig = new();
    /// <summary>
    /// Stage at which SetUpProps recorded the magic tutorial. While it is still -2, the difference
    /// taken in OnDisposedProps is 2 or more for any stage from 0 up, so that stage test passes.
    /// </summary>
    private int _magicGuideStage = -2;
    /// <summary>
    /// Timestamp of the first tick that saw the pointer up; 0 while it is down or before any such
    /// tick.
    /// </summary>
    private int _fingerUpTime;
    private bool _autoTipsShown;

    /// <summary>True while the regroup's tray animation runs.</summary>
    public bool Animing { get; private set; }

    /// <summary>
    /// These three turn false once MinusPropsCount has charged a use to the buff, so they tell
    /// whether the buff is still to be spent here.
    /// </summary>
    public bool HasUnlimitedTimeHint => _hasUnlimitedTimeHint;
    public bool HasUnlimitedTimeMagic => _hasUnlimitedTimeMagic;
    public bool HasUnlimitedTimeRegroup => _hasUnlimitedTimeRegroup;
    public int MagicGuideStage => _magicGuideStage;

    /// <summary>
    /// One table serves both directions, so an event added here is also removed. The handlers are
    /// new delegates on each call, but delegates of the same method and instance compare equal,
    /// which lets the removal find them.
    /// </summary>
    private void ListenProps(bool on)
    {
        (string, MyEventHandler)[] hooks =
        [
            (GameDefine.Event.PROPS_USE, OnUseProps), (GameDefine.Event.PROPS_PAUSE, OnPauseProps),
            (GameDefine.Event.PROPS_RESUME, OnResumeProps), (GameDefine.Event.PROPS_DISPOSED, OnDisposedProps),
            (GameDefine.Event.GAME_BUY_PROPS_SUCCESS, OnPropsGetAnim), (GameDefine.Event.GAME_VIEW_PLAY_PROPS_FX, OnPlayLimitedPropsFx),
        ];
        foreach (var (name, handler) in hooks)
        {
            if (on) EventManager.AddListenner(name, handler);
            else EventManager.RemoveListenner(name, handler);
        }
    }

    /// <summary>The set-up's share of the props: the tutorial choice, then the buttons.</summary>
    private void SetUpProps()
    {
        var run = Run;
        _hintCountLevelConfig = run?._curHintCountLevelConfig ?? new HintCountLevelConfig();
        var level = run?.GetModel().GetCurrentLevel();
        // Tutorials are only chosen on a main-line picture that isn't a replay. Regroup is asked
        // first, so when both are due the picture gets regroup and _magicGuideStage stays unset.
        // The record is made before the buttons are initialised, because IsUnlimitedLevel answers
        // from the recorded tutorial.
        if (run != null && level is { type: LevelType.MainLine } && !run.IsReplay(level) && level.psdID != null)
        {
            var player = PlayerData.Instance;
            var conditions = GuideConfig.Current.ToConditions();
            if (player.CheckRegroupGuide(level.psdID, conditions)) player.RecordGuideLevel(level.psdID, GameDefine.Props.REGROUP_ID);
            else if (player.CheckMagicGuide(level.psdID, GetTotalPatchCount(), conditions))
            {
                _magicGuideStage = GetCurStage();
                player.RecordGuideLevel(level.psdID, GameDefine.Props.MAGIC_ID);
            }
        }
        // Each button gets the same flag: true when at least one of the three props is unlimited,
        // not just its own.
        var any = _hasUnlimitedTimeHint || _hasUnlimitedTimeMagic || _hasUnlimitedTimeRegroup;
        itemHint?.Init(GameDefine.Props.HINT_ID, this, any);
        itemMagic?.Init(GameDefine.Props.MAGIC_ID, this, any);
        itemRegroup?.Init(GameDefine.Props.REGROUP_ID, this, any);
    }

    private void TearDownProps()
    {
        // Disposal comes before the listeners go, so a PROPS_DISPOSED event raised by it still
        // reaches OnDisposedProps.
        PropsMgr.Instance.DisposeAll();
        itemHint?.Destroy();
        itemMagic?.Destroy();
        itemRegroup?.Destroy();
        ListenProps(false);
        foreach (var s in _propsSequences) s.Kill();
        _propsSequences.Clear();
        _myTipsSequence?.Kill();
        _myTipsSequence = null;
    }

    /// <summary>The prop tutorial recorded for this picture that has not run to its end; null when none.</summary>
    private string? PendingGuide()
    {
        var psd = GetPsdID();
        if (psd.Length == 0) return null;
        var player = PlayerData.Instance;
        return player.AlreadyGuide(psd) switch
        {
            GameDefine.Props.MAGIC_ID when !player.MagicGuideComplete => GameDefine.Props.MAGIC_ID,
            GameDefine.Props.REGROUP_ID when !player.RegroupGuideComplete => GameDefine.Props.REGROUP_ID,
            _ => null,
        };
    }

    /// <summary>Once the first tray layout has finished: a due tutorial starts, else the saved props come back.</summary>
    private void AfterFill()
    {
        // The layout can finish after the screen has begun to close. Past this guard, a tutorial
        // that starts ends the method, so saved props and the unlimited-props window don't appear
        // over it; one that refuses to start falls through to both.
        if (_isClose) return;
        var pending = PendingGuide();
        if (pending == GameDefine.Props.MAGIC_ID && GuideMgr.Instance.StartMagicGuide(this)) return;
        if (pending == GameDefine.Props.REGROUP_ID && GuideMgr.Instance.StartRegroupGuide(this)) return;
        RecoverProps();
        if (_hasUnlimitedTimeHint || _hasUnlimitedTimeMagic || _hasUnlimitedTimeRegroup)
            UIManager.Instance.Show(UIID.UIInfinitelyProps,
            [
                GetPsdID(), IconWorld(itemMagic), IconWorld(itemRegroup), IconWorld(itemHint),
                _hasUnlimitedTimeMagic, _hasUnlimitedTimeRegroup, _hasUnlimitedTimeHint,
            ]);
    }

    /// <summary>
    /// A missing button gives the origin, so the window's parameter list keeps its length and
    /// order.
    /// </summary>
    private static Vector3 IconWorld(ItemPropsGroup? item) => item?.Node.Rect.Position ?? Vector3.Zero;

    private void RecoverProps()
    {
        var model = Run?.GetModel();
        if (model == null) return;
        var stage = GetCurStage();
        // The list is copied because reusing a prop may change the model's active list during the
        // loop.
        foreach (var record in model.GetActivePropsList().ToList())
        {
            var entity = PropsMgr.Instance.GetProps(record.id);
            if (entity == null) continue;
            // A duration of -1 has no stage limit. Otherwise a prop started in stage 2 with a
            // duration of 2 comes back in stage 3 (3 - 2 = 1) but not in stage 4 (4 - 2 = 2).
            if (entity.durationStage != -1 && stage - record.startStage >= entity.durationStage) continue;
            var item = ItemOf(record.id);
            item?.UseProps(entity, true, true);
            // A magic saved while paused comes back paused; its stage window starts again from now.
            if (record.state == (int)PropsState.Pause && entity.type == PropsType.Toggle && entity.state == PropsState.Active)
            {
                entity.Pause();
                item?.ChangeStage(PropsBtnStage.Pause);
            }
        }
    }

    private ItemPropsGroup? ItemOf(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => itemHint,
        GameDefine.Props.MAGIC_ID => itemMagic,
        GameDefine.Props.REGROUP_ID => itemRegroup,
        _ => null,
    };

    // ---- counts ----

    public string GetPsdID() => Run?.GetModel().GetCurrentLevel()?.psdID ?? "";
    /// <summary>
    /// Gives 0 when no run exists, as GetPsdID gives an empty string; callers rely on these instead
    /// of testing for a run.
    /// </summary>
    public int GetCurStage() => Run?.GetModel().GetCurrentStage() ?? 0;

    /// <summary>
    /// The hint count depends on the picture and on the play, through the level's hint
    /// configuration; magic and regroup have one count across pictures. An unknown id counts as 0.
    /// </summary>
    public int GetPropsCount(string? id)
    {
        var player = PlayerData.Instance;
        return id switch
        {
            GameDefine.Props.HINT_ID => player.GetTipsTotalCount(GetCurBPlay(), GetPsdID(), _hintCountLevelConfig.GetCountByBPlay),
            GameDefine.Props.MAGIC_ID => player.GetMagicTotalCount(),
            GameDefine.Props.REGROUP_ID => player.GetRegroupTotalCount(),
            _ => 0,
        };
    }

    /// <summary>
    /// Charges one use to the first source that can pay: the unlimited buff, then free uses, then
    /// the owned stock. It doesn't check that the stock covers the use, so callers must do that
    /// first.
    /// </summary>
    public void MinusPropsCount(string? propsId)
    {
        if (string.IsNullOrEmpty(propsId)) return;
        var player = PlayerData.Instance;
        var psd = GetPsdID();
        switch (propsId)
        {
            case GameDefine.Props.HINT_ID:
                // The buff pays for a single use: its flag is cleared and the buff is marked as
                // used for this picture. Only hints have a per-picture free allowance, tried next
                // and skipped for picture id -1, before the initial free hints and the stock.
                if (_hasUnlimitedTimeHint)
                {
                    _hasUnlimitedTimeHint = false;
                    BuffMgr.Instance.SetUsedUnlimitedBuff(psd, BuffType.UnlimitedUseHint);
                    itemHint?.CheckChangeStage(-99, false);
                }
                else if (psd != "-1" && player.GetPerLevelTipsFreeCount(GetCurBPlay(), psd, _hintCountLevelConfig.GetCountByBPlay) >= 1)
                    player.AddUsedFreeCount(psd, 1);
                else if (player.GetInitTimesTipsFreeCount() >= 1) player.AddUsedInitTimesTipsFreeCount(1);
                else player.AddTipsCount(-1);
                break;
            case GameDefine.Props.MAGIC_ID:
                // Magic has no per-picture allowance, so after the buff come the initial free uses
                // and then the stock.
                if (_hasUnlimitedTimeMagic)
                {
                    _hasUnlimitedTimeMagic = false;
                    BuffMgr.Instance.SetUsedUnlimitedBuff(psd, BuffType.UnlimitedUseMagic);
                    itemMagic?.CheckChangeStage(-99, false);
                }
                else if (player.GetInitTimesMagicFreeCount() >= 1) player.AddUsedInitTimesMagicFreeCount(1);
                else player.MagicCount -= 1;
                break;
            case GameDefine.Props.REGROUP_ID:
                if (_hasUnlimitedTimeRegroup)
                {
                    _hasUnlimitedTimeRegroup = false;
                    BuffMgr.Instance.SetUsedUnlimitedBuff(psd, BuffType.UnlimitedUseRegroup);
                    itemRegroup?.CheckChangeStage(-99, false);
                }
                else if (player.GetInitTimesRegroupFreeCount() >= 1) player.AddUsedInitTimesRegroupFreeCount(1);
                else player.RegroupCount -= 1;
                break;
        }
        // Reported whichever source paid, buff and free uses included.
        ZQGameAnalytics.ConsumePropsEvent(propsId, 1, psd, GetEventItemName());
    }

    /// <summary>This picture is the prop's tutorial picture (and not a replay): the prop is free here without limit.</summary>
    public bool IsUnlimitedLevel(string? propsId)
    {
        if (string.IsNullOrEmpty(propsId)) return false;
        var psd = GetPsdID();
        if (psd.Length == 0 || Run?.GetModel().IsReplay == true) return false;
        return PlayerData.Instance.AlreadyGuide(psd) == propsId;
    }

    public Sprite? GetPropsSprite(string? id, PropsBtnStage stage) => id switch
    {
        // One icon for both looks; the locked look is the button's grey tint over it.
        GameDefine.Props.HINT_ID => WindowSkins.Get(WindowSkins.Hint),
        GameDefine.Props.MAGIC_ID => WindowSkins.Get(WindowSkins.Magic),
        GameDefine.Props.REGROUP_ID => WindowSkins.Get(WindowSkins.Regroup),
        _ => null,
    };

    // ---- effects ----

    private void OnUseProps(IEventData? data)
    {
        // A payload of another type is ignored, here and in the other handlers. The Recover flag
        // matters only to regroup; a restored hint or magic runs just like a fresh one.
        if (data is not EventData<(PropsEntity Entity, bool Recover)> e) return;
        switch (e.Data.Entity.id)
        {
            case GameDefine.Props.HINT_ID: ShowTips(false, false); break;
            case GameDefine.Props.MAGIC_ID: Magic(GetCurStage(), true); break;
            case GameDefine.Props.REGROUP_ID: Regroup(GetCurStage(), e.Data.Recover); break;
        }
    }

    /// <summary>
    /// Points the finger from an unplaced piece in the tray to its place in the picture, in a loop.
    /// It leaves without touching the tray or a running hint when no patch is left or the patch has
    /// no object in the tray.
    /// </summary>
    public void ShowTips(bool isFree, bool isGuide)
    {
        var run = Run;
        if (run == null || tipsFinger == null) return;
        var patch = run.GetOneUnCompletePatch(isGuide);
        if (!patch.isValid()) return;
        var obj = OriginPatchObjs.FirstOrDefault(o => o.GetComponent<Patche>()?.GetData() == patch);
        if (obj == null) return;
        // Scrolling has to come before the finger's start is read below, because it moves the
        // piece; otherwise the finger would start where the piece used to be.
        ScrollTrayTo(obj);
        StopTips();
        var target = obj.GetComponent<Patche>()!.GetConvertedTargetPos();
        // The target is local to the base picture and the finger lives under another parent, so
        // the point goes through screen space into that parent's space.
        var world = puzzleBaseImg.Rect.LocalToScreen(new Vector2(target.X, target.Y));
        var parent = tipsFinger.Parent!;
        parent.Rect.ScreenToLocal(world, out var toLocal);
        // The finger's own local frame is measured from its anchor; turn the parent-space point into it.
        var anchorOffset = tipsFinger.Rect.LocalPosition - LocalIn(parent, tipsFinger.Rect.Position);
        var to = toLocal + anchorOffset;
        // Placing the finger on the piece in world space and reading its local position back gives
        // the start in the same frame as the end point.
        tipsFinger.Rect.Position = obj.Rect.Position;
        var from = tipsFinger.Rect.LocalPosition;
        tipsFinger.SetActive(true);
        var alpha = tipsFinger.GetComponent<AlphaGroup>();
        // k runs from 0 to 1, so t is seconds within the 3 s loop. The finger fades in over the
        // first 0.5 s, travels between 1 s and 2 s, and fades out over the last 0.5 s. At k = 0.5,
        // t is 1.5: full alpha, halfway along.
        void Frame(float k)
        {
            var t = k * 3f;
            if (alpha != null) alpha.Alpha = t < 0.5f ? t / 0.5f : t < 2.5f ? 1 : 1 - (t - 2.5f) / 0.5f;
            var m = t < 1f ? 0 : t < 2f ? t - 1f : 1;
            tipsFinger.Rect.LocalPosition = Vector2.Lerp(from, to, m);
        }
        // Applies the first frame now, so the finger starts transparent instead of showing its
        // last alpha until the loop first ticks.
        Frame(0);
        _myTipsSequence = Tweens.Loop(3f, Frame, tipsFinger);
    }

    /// <summary>
    /// Takes the world x and y as screen coordinates and drops z, so it suits only nodes whose
    /// world space matches the screen.
    /// </summary>
    private static Vector2 LocalIn(Node parent, Vector3 world)
    {
        parent.Rect.ScreenToLocal(new Vector2(world.X, world.Y), out var local);
        return local;
    }

    /// <summary>Scrolls the tray so the object comes into view, never past the tray's start or end.</summary>
    private void ScrollTrayTo(Node obj)
    {
        var content = sr?.Content;
        if (sr == null || content == null) return;
        sr.StopMovement();
        var view = (sr.Viewport ?? patchesScrollView).Rect.Size.X;
        // Centres the piece, but not beyond the start. With a view of 1000, a piece at 800 gives
        // -300; one at 200 would give 300 and becomes 0.
        var x = MathF.Min((int)(view / 2) - obj.Rect.LocalPosition.X, 0);
        // At the end the tray's last slot meets the view's right edge; further on, the tray springs back
        // and leaves the finger over an empty spot.
        var width = content.Rect.Size.X;
        // With that view and a tray of 2000 the limit is -1000, so a piece at 1900 asks for -1400
        // and gets -1000. A tray shorter than the view has limit 0 and doesn't scroll.
        x = MathF.Max(x, MathF.Min(view - width, 0));
        // Measured from the tray's start, where the content rests unscrolled.
        content.Rect.AnchoredPosition = content.Rect.AnchoredPosition with { X = x };
    }

    /// <summary>
    /// Puts the magic texture on the current stage's pieces or takes it off. Adding skips placed
    /// patches, while removal covers them too, so a piece placed while the magic ran loses its
    /// texture as well. _hasMagic is set even without a run.
    /// </summary>
    public void Magic(int stage, bool isStart)
    {
        _hasMagic = isStart;
        var run = Run;
        if (run == null) return;
        foreach (var patch in run.GetCurrentStageData().ToList())
        {
            if (!_patchObjs.TryGetValue(patch.name, out var obj)) continue;
            var patche = obj.GetComponent<Patche>();
            if (patche == null) continue;
            if (!isStart) patche.RemoveMagicTexture();
            else if (!run.IsCompletedPatch(patch)) patche.AddMagicTexture();
        }
    }

    /// <summary>
    /// Moves the current stage's unplaced pieces to the front of the tray, in stage order. With a
    /// tray of A, B, C, D and stage patches D, B, the result is D, B, A, C.
    /// </summary>
    public void Regroup(int stage, bool recover)
    {
        var run = Run;
        if (run == null) return;
        var collected = new List<Node>();
        foreach (var patch in run.GetCurrentStageData())
        {
            if (run.IsCompletedPatch(patch) || !_patchObjs.TryGetValue(patch.name, out var obj)) continue;
            // Remove fails for a piece that isn't in the tray list, such as one that has been
            // lifted out; it must not be put back by the insert below.
            if (!OriginPatchObjs.Remove(obj)) continue;
            collected.Add(obj);
        }
        OriginPatchObjs.InsertRange(0, collected);
        foreach (var obj in collected) obj.GetComponent<Patche>()?.AddRegroupBG();
        if (sr?.Content is { } content) content.Rect.AnchoredPosition = content.Rect.AnchoredPosition with { X = 0 };
        // Set before SortPatches, whose callback clears it, so a callback that comes at once isn't
        // overwritten. With nothing collected the flag drops again here and doesn't wait for the
        // callback.
        Animing = true;
        if (collected.Count == 0) Animing = false;
        SortPatches(!recover, () => Animing = false, false, 0);
    }

    private void OnPauseProps(IEventData? data)
    {
        if (data is not EventData<PropsEntity> e) return;
        if (e.Data.id == GameDefine.Props.MAGIC_ID) Magic(GetCurStage(), false);
        Run?.GetModel().SetPropsDirty();
    }

    private void OnResumeProps(IEventData? data)
    {
        if (data is not EventData<PropsEntity> e) return;
        if (e.Data.id == GameDefine.Props.MAGIC_ID) Magic(GetCurStage(), true);
        Run?.GetModel().SetPropsDirty();
    }

    private void OnDisposedProps(IEventData? data)
    {
        if (data is not EventData<PropsEntity> e) return;
        if (e.Data.id == GameDefine.Props.MAGIC_ID)
        {
            // The texture goes whatever stage it is. The tutorial's second step follows only on
            // the magic tutorial's own picture, once a later stage than the recorded one is
            // reached: recorded in stage 1, it can start from stage 2.
            Magic(GetCurStage(), false);
            if (IsUnlimitedLevel(GameDefine.Props.MAGIC_ID) && GetCurStage() - _magicGuideStage >= 1
                && PlayerData.Instance.CheckMagicGuideStep2(true))
                GuideMgr.Instance.StartMagicGuideStep2(this);
        }
        // Without this the record would stay in the active list, which RecoverProps reads when the
        // picture is opened again.
        Run?.GetModel().RemoveActiveProps(e.Data.id);
    }

    private void OnPropsGetAnim(IEventData? data)
    {
        if (data is EventData<(string PropsId, int Count)> e) PlayGetPropsAnimation(e.Data.PropsId, e.Data.Count);
    }

    /// <summary>
    /// Flies count icons from the holder to the prop's button. The stock must already include them,
    /// since this method only shows the gain and doesn't add it.
    /// </summary>
    public void PlayGetPropsAnimation(string? propsId, int count)
    {
        var item = ItemOf(propsId);
        if (string.IsNullOrEmpty(propsId) || item == null || objPropsAnim == null || objPropsAnim.ChildCount == 0) return;
        // Shows the count from before the grant: with 5 now and 3 granted, the button starts from
        // 2 and is refreshed as icons land.
        item.CheckChangeStage(GetPropsCount(propsId) - count, false);
        objPropsAnim.SetActive(true);
        foreach (var s in _propsSequences) { s.Complete(); s.Kill(); }
        _propsSequences.Clear();
        // The icons are reused, so tweens left on them are finished and each is hidden before it
        // is given a new start.
        foreach (var child in objPropsAnim.Children.ToArray())
        {
            Tweens.KillOf(child, complete: true);
            child.SetActive(false);
        }
        var template = objPropsAnim.GetChild(0);
        var sprite = GetPropsSprite(propsId, PropsBtnStage.Enough);
        var targetWorld = item.imgIcon?.Node.Rect.Position ?? item.Node.Rect.Position;
        for (var i = 0; i < count; i++)
        {
            // The first icons reuse existing children and further ones are cloned from child 0;
            // clones stay in the holder for the next grant.
            var icon = i < objPropsAnim.ChildCount ? objPropsAnim.GetChild(i) : template.Clone(objPropsAnim);
            icon.Rect.LocalPosition = new Vector2(0, 185);
            icon.Rect.LocalScale = new Vector3(0, 0, 1);
            var image = icon.GetComponent<Image>();
            if (image != null)
            {
                if (sprite != null) image.Sprite = sprite;
                image.Color = new Color4(1, 1, 1, 0);
            }
            // Icons start 0.05 s apart. With 3 of them the last waits 0.1 s, pops for 0.5 s and
            // flies for 0.7 s, so it lands at about 1.3 s.
            var delay = 0.05f * i;
            icon.SetActive(true);
            var pop = Tweens.Scale(icon, 0.4f, 0.5f, PlayEase.OutQuad, delay);
            if (image != null) Tweens.Alpha(image, 1, 0.3f, PlayEase.Linear, delay);
            _propsSequences.Add(pop);
            pop.Then(() =>
            {
                var to = LocalIn(objPropsAnim, targetWorld);
                // The target is a point in the holder's space, while a local position is measured
                // from the icon's anchor; subtracting the gap turns one into the other.
                var fly = Tweens.MoveLocal(icon, to - AnchorOf(icon), 0.7f);
                Tweens.Scale(icon, 0.2f, 0.7f);
                _propsSequences.Add(fly);
                // Runs for each icon, so the button bounces and the sound and haptic play once per
                // landing.
                fly.Then(() =>
                {
                    icon.SetActive(false);
                    item.PlayScaleAnim();
                    item.CheckChangeStage(-99, false);
                    AudioManager.Instance.PlaySoundEffect(SoundType.NormalCollect);
                    VibrationManager.Instance.Haptic(HapticType.LightImpact);
                });
            });
        }
    }

    // The gap between a child's local position and where its pivot sits in its parent's space.
    private static Vector2 AnchorOf(Node child) => LocalIn(child.Parent!, child.Rect.Position) - child.Rect.LocalPosition;

    /// <summary>
    /// Plays the effect over the prop's button for 1.5 s, raised by the canvas order, then
    /// refreshes the button. An id without a button does nothing.
    /// </summary>
    private void OnPlayLimitedPropsFx(IEventData? data)
    {
        if (data is not EventData<string> e) return;
        var item = ItemOf(e.Data);
        if (item == null) return;
        if (fxLimitedProps != null) ShowFx(fxLimitedProps, root ?? Node, item.imgIcon?.Node.Rect.Position ?? item.Node.Rect.Position, 1.5f, 1, false);
        item.CheckChangeStage(-99, false);
        AudioManager.Instance.PlaySoundEffect(SoundType.NormalCollect);
    }

    // ---- the first level's free hints ----

    private void StartAutoTips()
    {
        // Clearing both makes the first usable tick show a hint at once and start the idle count
        // afresh.
        _autoTipsShown = false;
        _fingerUpTime = 0;
        _autoTipsTimer = Timer.Instance.SetInterval(0.1f, AutoTipsTick);
    }

    private void AutoTipsTick()
    {
        var run = Run;
        // Ticks are ignored until dragging is allowed, so the first hint waits for the board to be
        // ready.
        if (_isClose || run == null || !run._canDragging) return;
        if (!_autoTipsShown)
        {
            _autoTipsShown = true;
            if (_myTipsSequence == null) ShowTips(true, true);
        }
        var down = World?.TryGetService<PointerRouter>()?.IsPointerDown == true;
        var now = Utility.Time.GetTimestamp();
        // The idle time restarts with each press. The first tick with the pointer up only stores
        // the time; a hint returns once now is more than hint_interval past it and no hint is
        // playing.
        if (down) { _fingerUpTime = 0; return; }
        if (_fingerUpTime == 0) { _fingerUpTime = now; return; }
        if (_myTipsSequence == null && now - _fingerUpTime > PlayConfig.hint_interval) ShowTips(true, true);
    }
}
