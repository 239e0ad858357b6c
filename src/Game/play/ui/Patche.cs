/*
 * Carries a patch from the tray to its place. The pool hook Init resets it and SetData gives it a
 * picture, tray scale and target. Drag events go through CheckDrag, which either lifts the patch
 * or leaves the gesture to the scroll list. While it is held, CheckComplete runs each frame and
 * again on release: a hit scores, then PositionedFinal and ShowEffect finish the placement; a miss
 * on release returns it to the tray. The state field ties this together: 0 in the tray, 1 held, 2
 * snapped, 3 after a dissolve has run out.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Sdk;
using PuzzleGame.Data;

namespace PuzzleGame.Play;

/// <summary>
/// Every picture of the puzzle screen: a tray patch, the patch being dragged, a placed patch, and the
/// fixed pictures (background, role, automatic patches, outlines). It lifts out of the tray when the
/// finger goes up, follows it amplified, snaps within <see cref="threshold"/> of its place on both
/// axes, and otherwise goes back to its slot.
/// </summary>
public sealed class Patche : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    /// <summary>The node that shows the patch's picture, set by the patch template; each copy points at its own.</summary>
    public Node imgBody = null!;
    private Image _bodyImage = null!;
    private EmptyImage? _hitImage;
    /// <summary>
    /// Factor that fits the picture into the tray slot, never above 1; a lifted or placed patch is
    /// shown at 1.
    /// </summary>
    private float _scale = 1;
    private Vector2 _sizeDelta;
    /// <summary>
    /// Sibling index in the tray at the moment of lifting; originalDataOrder is the matching index
    /// in OriginPatchObjs. Both are needed to put a missed patch back.
    /// </summary>
    public int originalOrder;
    public int originalDataOrder;
    public Vector3 _targetPos;
    /// <summary>
    /// The target measured from the centre of the picture, which is what the snap test and the
    /// placement use; _targetPos keeps the values as the level gives them.
    /// </summary>
    private Vector3 _targetPosConverted;
    public bool isMatch;
    public float threshold = 40;
    public int state;
    public float step = 1.5f;
    /// <summary>
    /// Mirrors the running dissolve's value for readers outside; writing it does not steer the
    /// dissolve.
    /// </summary>
    public float tnthreshold = 120;
    private UIGameView? _uiGameView;
    private APatch _aPatch;
    /// <summary>
    /// Finger position at the lift, in picture coordinates. Drag movement is amplified around this
    /// point.
    /// </summary>
    private Vector3 _touchOriginPos;
    private bool _isShow;
    public float dragDXScale = 1;
    public float dragDYScale = 1;
    private float _offset = 180;
    private readonly float _moveTime = 0.5f;
    private Engine.Rendering.MaterialParams? _mat;
    private EffectRun? _effectTimerCoroutine;
    private Node? _regroupBG;
    private Patche? _magicPatche;
    public bool IsMagic { get; set; }

    /// <summary>The running dissolve: advanced one step per frame from the frame it starts.</summary>
    private sealed class EffectRun
    {
        public float Value;
        public float Scale;
        public bool IsShow;
        public Action Finish = null!;
        public TaskCompletionSource Task = null!;
    }

    private PlayTweens Tweens => PlayTweens.Of(World!);

    private void Bind()
    {
        // Later calls return here. Entry points such as Init, SetData and ShowEffect call Bind
        // themselves, so they do not depend on OnCreate having run.
        if (_bodyImage != null) return;
        if (imgBody == null) throw new InvalidOperationException("The patch '" + Node.Path + "' was given no body picture by its template.");
        _bodyImage = imgBody.GetComponent<Image>() ?? imgBody.AddComponent<Image>();
        _hitImage = Node.GetComponent<EmptyImage>();
    }

    protected override void OnCreate() => Bind();

    /// <summary>
    /// Without this a clone would bind to the template's body picture and change that one.
    /// </summary>
    protected override void RemapReferences(CloneMap map) => imgBody = map.Remap(imgBody)!;

    private Canvas? _heldCanvas;

    /// <summary>
    /// A patch held by the player draws on a canvas of its own just above the screen's, so it passes
    /// over the prop buttons and every other part of the screen; put down, it draws in the tree again.
    /// </summary>
    private void SetHeld(UIGameView? view)
    {
        if (view == null)
        {
            if (_heldCanvas != null) _heldCanvas.OverrideSorting = false;
            return;
        }
        _heldCanvas ??= Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        var screen = view.Node.GetComponentInParent<Canvas>();
        // One above the screen's effective order: a screen at 10 gives 11, and a view without a
        // canvas gives 1.
        _heldCanvas.SortOrder = (screen?.EffectiveSortOrder ?? 0) + 1;
        _heldCanvas.OverrideSorting = true;
    }

    // ---- pool hooks ----

    public void Init()
    {
        Bind();
        isMatch = false;
        state = 0;
        SetHeld(null);
        tnthreshold = 120;
        imgBody.Rect.LocalScale = Vector3.One;
        imgBody.Rect.LocalPosition = Vector2.Zero;
        imgBody.Rect.SetSize(new Vector2(300, 148));
        _bodyImage.Alpha = 1;
        // Low memory devices take double steps, so a dissolve needs about half as many frames.
        step = Game.isLowMemory ? 3 : 1.5f;
        _effectTimerCoroutine = null;
        _regroupBG = null;
        RemoveMagicTexture();
    }

    public void Dispose()
    {
        Bind();
        _bodyImage.RaycastTarget = true;
        if (_hitImage != null) _hitImage.RaycastTarget = true;
        _bodyImage.Material = null;
        IsMagic = false;
        if (_regroupBG != null) { _regroupBG.Destroy(); _regroupBG = null; }
        RemoveMagicTexture();
        DestroyMat();
        // A dissolve cut short by the give-back still ends, so nothing waits on it forever.
        var run = _effectTimerCoroutine;
        // The field is cleared before Finish runs the callback, so the cancelled run no longer
        // counts as the current one.
        _effectTimerCoroutine = null;
        run?.Finish();
        // Tweens needs a World, so the animations are stopped only while the node is in one.
        if (World != null) Tweens.KillOf(Node);
        if (World != null) Tweens.KillOf(imgBody);
    }

    // ---- data ----

    public void SetData(UIGameView view, APatch patch, string imgPath, object? cab)
    {
        Bind();
        _uiGameView = view;
        var config = view.PlayConfig;
        dragDXScale = config.dx_scale;
        dragDYScale = config.dy_scale;
        _offset = config.patch_offset;
        _aPatch = patch;
        _targetPos = new Vector3(patch.pos.x, patch.pos.y, 0);
        Node.Name = patch.name;

        var sprite = LevelSprite(imgPath, cab);
        if (sprite == null) Log.E("Load Sprite Error: " + imgPath);
        _bodyImage.Sprite = sprite;
        // With no sprite the body keeps its earlier size, and the scale below is worked out from
        // that.
        if (sprite != null) imgBody.Rect.SetSize(new Vector2(sprite.Width, sprite.Height));
        _sizeDelta = imgBody.Rect.Size;

        var max = view.MaxPatchSize;
        // Takes the tighter of the two axes and never enlarges. With a slot of 200 by 200, a
        // picture of 400 by 250 gives min(0.5, 0.8, 1) = 0.5 and a hit area of 200 by 125. An
        // empty size gives 1, which avoids a division by zero.
        _scale = _sizeDelta.X > 0 && _sizeDelta.Y > 0 ? Math.Min(Math.Min(max.X / _sizeDelta.X, max.Y / _sizeDelta.Y), 1) : 1;
        imgBody.Rect.LocalScale = new Vector3(_scale, _scale, 1);

        var size = view.puzzleBaseImg.Rect.Size;
        // Moves the origin from the picture's corner to its centre: in a picture of 1000 by 800,
        // (700, 300) becomes (200, -100).
        _targetPosConverted = new Vector3(patch.pos.x - size.X / 2, patch.pos.y - size.Y / 2, 0);

        if (_hitImage != null) _hitImage.Sprite = sprite;
        // The hit area is the picture as the tray shows it.
        Node.Rect.SetSize(_sizeDelta * _scale);
    }

    public APatch GetData() => _aPatch;
    public Vector3 GetConvertedTargetPos() => _targetPosConverted;
    public void SetState(int value) => state = value;
    public Vector2 SizeDelta => _sizeDelta;
    public float TrayScale => _scale;
    internal bool HasRunningEffect => _effectTimerCoroutine != null;

    // ---- drags ----

    public void OnBeginDrag(PointerEventData e) => CheckDrag(e, true);

    public void OnDrag(PointerEventData e)
    {
        if (isMatch || _uiGameView == null) return;
        if (state == 1)
        {
            var p = ToPicture(e.Position);
            var o = _touchOriginPos;
            // With a scale of 1.2, a finger that went from x 100 to 150 puts the patch at 50 * 1.2
            // + 100 = 160. Half the height plus the offset keeps the picture above the finger.
            Node.Rect.LocalPosition = new Vector2(
                (p.X - o.X) * dragDXScale + o.X,
                (p.Y - o.Y) * dragDYScale + o.Y + _sizeDelta.Y / 2 + _offset);
        }
        else if (state == 0)
        {
            // Still in the tray: each move may yet become a lift, and until then it scrolls the
            // list.
            if (!CheckDrag(e, false)) _uiGameView.sr?.OnDrag(e);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        var view = _uiGameView;
        if (view == null) return;
        // The patch snapped while the finger was still down, so the release just resizes the tray
        // and closes the scroll gesture.
        if (isMatch && state >= 2)
        {
            view.ResizePatchesPool();
            view.sr?.OnEndDrag(e);
        }
        else if (state == 1)
        {
            // Either snaps or returns the patch to the tray, so the sorting after it sees the
            // final list.
            CheckComplete(true);
            view.SortPatches(true, null, false, 0);
        }
        else view.sr?.OnEndDrag(e);
    }

    /// <summary>The lift test: true when the patch leaves the tray with this event.</summary>
    public bool CheckDrag(PointerEventData e, bool isBegan)
    {
        var view = _uiGameView;
        if (isMatch || view == null) return false;
        view.StopTips();
        // Lifts when this move is more vertical than horizontal and the finger is over 50 above
        // the press point. A delta of (3, 8) at 60 above lifts; (8, 3) keeps scrolling.
        var lift = MathF.Abs(e.Delta.Y) - MathF.Abs(e.Delta.X) > 0 && e.Position.Y - e.PressPosition.Y > 50;
        if (!lift)
        {
            if (isBegan) view.sr?.OnBeginDrag(e);
            return false;
        }
        originalDataOrder = view.OriginPatchObjs.IndexOf(Node);
        // A patch that is not in the tray list has no slot to return to, so it is not lifted.
        if (originalDataOrder < 0) return false;

        var run = GameManager.Instance;
        if (!run.GetModel().IsReplay) ZQGameAnalytics.StartDragEvent(run.GetModel().GetCurrentLevel(), run.GetModel().GetCompletePatchCount() + 1);
        state = 1;
        SetHeld(view);
        SetBGActive(false);
        var p = ToPicture(e.Position);
        // Read before SetParent, because the new parent gives the node another sibling index.
        originalOrder = Node.SiblingIndex;
        Node.SetParent(view.puzzleWhole, true);
        view.RefreshScroll();
        view.OriginPatchObjs.RemoveAt(originalDataOrder);

        Node.Rect.LocalPosition = new Vector2(p.X, p.Y + _sizeDelta.Y / 2 + _offset);
        // Remembered because completing the node's running tweens below can move it to their end
        // position; it is then put back under the finger.
        var world = Node.Rect.Position;
        _touchOriginPos = new Vector3(p.X, p.Y, 0);

        Tweens.KillOf(imgBody);
        Tweens.Scale(imgBody, 1f, _moveTime);
        view.SortPatches(true, null, false, 0);
        VibrationManager.Instance.Haptic(HapticType.LightImpact);
        Tweens.KillOf(Node, complete: true);
        Node.Rect.Position = world;
        return true;
    }

    /// <summary>
    /// Gives the finger's position local to the base picture, or zero when it cannot be converted.
    /// The drag uses it as a local position under puzzleWhole, so the two nodes have to share an
    /// origin and scale.
    /// </summary>
    private Vector2 ToPicture(Vector2 screen) =>
        Utility.ScreenPointToUILocalPoint(_uiGameView!.puzzleBaseImg.Rect, screen, out var local) ? local : Vector2.Zero;

    // ---- snap ----

    protected override void OnUpdate()
    {
        // Checked each frame, so a held patch snaps as soon as it is near enough, without waiting
        // for the release.
        CheckComplete(false);
        if (_effectTimerCoroutine is { } run) StepEffect(run);
    }

    public void CheckComplete(bool endDrag)
    {
        if (state != 1 || isMatch) return;
        var view = _uiGameView;
        var run = GameManager.Instance;
        if (view == null || run == null) return;
        var l = Node.Rect.LocalPosition;
        // Needs dragging allowed, a patch of the current stage, and a distance below the threshold
        // on both axes. With 40, offsets of 39 and 39 snap, while 40 and 0 do not.
        var snaps = run._canDragging && _aPatch.stage == run.GetModel().GetCurrentStage()
            && MathF.Abs(l.X - _targetPosConverted.X) < threshold
            && MathF.Abs(l.Y - _targetPosConverted.Y) < threshold;
        if (snaps)
        {
            // Set before anything else, so the next frame's check returns early and the patch is
            // scored once.
            state = 2;
            var level = run.GetModel().GetCurrentLevel()?.level ?? 0;
            // The number is the completed count plus one, so it has to be read before AddScore
            // counts this patch.
            if (!run.GetModel().IsReplay) ZQGameAnalytics.DragSuccessEvent(run.GetModel().GetCurrentLevel(), run.GetModel().GetCompletePatchCount() + 1);
            var stepCount = run.AddScore(_aPatch);
            EventManager.Dispatch(GameDefine.Event.MATCH_ITEM_SUCCESS);
            AudioManager.Instance.PlaySoundEffect(SoundType.Put);
            // Both questions come after AddScore, so the patch just placed is included in the
            // answers.
            var stageDone = run.IsCompleteStage();
            var levelDone = run.GetModel().IsCompleteByPatch();
            var calls = 0;
            void Completion()
            {
                // The next step waits for two calls: one from this patch's dissolve, the other
                // from whoever received Completion with the stage event. When the stage is not
                // done that event is not sent, so the single call from the dissolve advances
                // nothing.
                if (++calls == 2) run.CheckNextLevel(stepCount);
            }
            if (stageDone)
            {
                VibrationManager.Instance.Haptic(HapticType.MediumImpact);
                EventManager.Dispatch(GameDefine.Event.CUR_STAGE_LAST_DOT_COMPLETE,
                    new EventData<object[]>([this, (Action)Completion, !levelDone]));
            }
            else VibrationManager.Instance.Haptic(HapticType.LightImpact);
            PositionedFinal(true, () => _ = ShowEffect(true, false, Completion, 1));
            return;
        }
        if (!endDrag) return;

        Tweens.KillOf(imgBody);
        Tweens.Scale(imgBody, _scale, _moveTime).Then(() => SetBGActive(true));
        // The tray may have shrunk while the patch was held, so the index is clamped: slot 5 in a
        // tray of 3 children becomes 3. The list index below is treated the same way.
        Node.SetParent(view.patchesPool, true, Math.Clamp(originalOrder, 0, view.patchesPool.ChildCount));
        originalDataOrder = Math.Clamp(originalDataOrder, 0, view.OriginPatchObjs.Count);
        view.OriginPatchObjs.Insert(originalDataOrder, Node);
        state = 0;
        SetHeld(null);
        if (!run.GetModel().IsReplay) ZQGameAnalytics.DragFailEvent(run.GetModel().GetCurrentLevel(), run.GetModel().GetCompletePatchCount() + 1);
    }

    // ---- placement ----

    public void PositionedFinal(bool isPatchComplete, Action? callback)
    {
        // SetData or SetMagicSource must have given the view before this is called.
        var view = _uiGameView!;
        // From here on drags and snap checks ignore the patch, even while the short move is still
        // running.
        isMatch = true;
        SetHeld(null);
        var parent = _aPatch.IsLine() ? view.puzzleBaseImgLines : view.puzzleBaseImg;
        Node.SetParent(parent, true);
        SetBGActive(false);
        imgBody.Rect.LocalScale = Vector3.One;
        var target = new Vector2(_targetPosConverted.X, _targetPosConverted.Y);
        if (isPatchComplete)
        {
            Tweens.MoveLocal(Node, target, 0.05f).Then(() =>
            {
                view.RemoveLine(_aPatch);
                // A role picture skips the small bounce. Other pictures call back after 0.05 + 0.1
                // + 0.1 = 0.25 seconds.
                if (_aPatch.tag == "role") { callback?.Invoke(); return; }
                Tweens.Scale(Node, 1.1f, 0.1f).Then(() => Tweens.Scale(Node, 1f, 0.1f).Then(() => callback?.Invoke()));
            });
        }
        else Node.Rect.LocalPosition = target;
        _bodyImage.RaycastTarget = false;
        if (_hitImage != null) _hitImage.RaycastTarget = false;
        if (!_aPatch.IsLine()) view.AddCompletePatche(this);
        view.SortPatched(false);
    }

    /// <summary>Draw-order key of a placed picture: later stages over earlier ones, outlines over all.</summary>
    public int GetOrder()
    {
        // Stage 3 with sub-stage 2 gives 302. A role picture uses the current stage instead of its
        // own, so it rises with the level: at stage 4 with sub-stage 0 it gets 400. The ranking
        // holds while sub-stages stay below 100.
        var stageNow = GameManager.Instance?.GetModel().GetCurrentStage() ?? 0;
        var order = _aPatch.tag switch
        {
            "line" => 10000,
            "base" => 0,
            "role" => stageNow * 100 + _aPatch.sub_stage,
            _ => _aPatch.stage * 100 + _aPatch.sub_stage,
        };
        Log.I("order = " + order + "   name = " + _aPatch.name);
        return order;
    }

    // ---- effects ----

    public Task ShowEffect(bool isShow, bool isRecover, Action? onCallback, float scale)
    {
        Bind();
        _isShow = isShow;
        var task = new TaskCompletionSource();
        DestroyMat();
        var noise = _uiGameView?.noiseTexture ?? Engine.UI.NoiseTexture.Generate(64);
        _mat = Dissolve.Apply(_bodyImage, noise, 1);

        // A replaced dissolve still ends its task, so whoever awaits it is not left hanging.
        _effectTimerCoroutine?.Task.TrySetResult();
        // A newly placed patch starts higher and so appears later. At the normal step of 1.5 and
        // scale 1, going from 120 to below -20 takes 94 steps, and from 100 it takes 81. Hiding
        // runs from -20 up to 100 in 80 steps.
        var start = _aPatch.tag == "patch" && !isRecover ? 120f : 100f;
        var run = new EffectRun
        {
            Value = isShow ? start : -20f,
            Scale = scale,
            IsShow = isShow,
            Task = task,
        };
        run.Finish = () =>
        {
            // The task ends even when the callback throws.
            try { onCallback?.Invoke(); }
            finally { task.TrySetResult(); }
        };
        tnthreshold = run.Value;
        _effectTimerCoroutine = run;
        // The first step is taken at once, so the picture is not drawn for a frame without its
        // starting threshold.
        StepEffect(run);
        return task.Task;
    }

    private void StepEffect(EffectRun run)
    {
        if (!ReferenceEquals(run, _effectTimerCoroutine)) return;
        // Something else took the material away, so the run ends early, and its callback and task
        // still complete.
        if (_mat == null || !Dissolve.IsApplied(_bodyImage))
        {
            _effectTimerCoroutine = null;
            run.Finish();
            return;
        }
        // Turns the running value into the shader's scale: 100 gives 1, and -18.5 gives -0.185,
        // since the remainder keeps its sign.
        Dissolve.SetThreshold(_bodyImage, run.Value % 120 / 100);
        var d = step * run.Scale;
        bool finished;
        if (run.IsShow) { run.Value -= d; finished = run.Value < -20; }
        else { run.Value += d; finished = run.Value >= 100; }
        tnthreshold = run.Value;
        if (!finished) return;
        Dissolve.Remove(_bodyImage);
        _mat = null;
        state = 3;
        // Cleared before Finish, so a callback that starts another dissolve does not have its new
        // run wiped.
        _effectTimerCoroutine = null;
        run.Finish();
    }

    public Task ShowFade(bool isShow, bool isRecover)
    {
        Bind();
        var task = new TaskCompletionSource();
        // Begins at the opposite end of the fade, whatever the alpha was before; the task
        // completes when the 0.75 second tween does.
        _bodyImage.Alpha = isShow ? 0 : 1;
        Tweens.Alpha(_bodyImage, isShow ? 1 : 0, 0.75f).Then(() => task.TrySetResult());
        return task.Task;
    }

    public void DestroyMat()
    {
        if (_mat != null) Dissolve.Remove(_bodyImage);
        _mat = null;
    }

    // ---- props ----

    public void SetBGActive(bool active) => _regroupBG?.SetActive(active);

    /// <summary>The regroup's frame shows behind this patch.</summary>
    public bool HasRegroupBG => _regroupBG is { ActiveSelf: true };

    public void AddRegroupBG()
    {
        // The frame is cloned once and afterwards just switched on and off, until Dispose destroys
        // it.
        if (_regroupBG != null) { _regroupBG.SetActive(true); return; }
        var template = _uiGameView?.objRegroupBG;
        if (template == null) return;
        _regroupBG = template.Clone(Node);
        _regroupBG.SetActive(true);
        _regroupBG.Rect.SetSize(_uiGameView!.MaxPatchSize);
        // First among the siblings, so the frame draws behind the body picture.
        _regroupBG.SetAsFirstSibling();
    }

    /// <summary>How opaque a ghost copy draws: plainly not a placed patch.</summary>
    public const float GhostAlpha = 0.5f;

    /// <summary>Makes this object a ghost copy: drawn see-through, never hit by the pointer.</summary>
    public void MakeGhost()
    {
        Bind();
        _bodyImage.RaycastTarget = false;
        if (_hitImage != null) _hitImage.RaycastTarget = false;
        _bodyImage.Alpha = GhostAlpha;
        IsMagic = true;
    }

    public void AddMagicTexture()
    {
        var view = _uiGameView;
        if (view == null) return;
        // An existing ghost is reused; a new one is asked from the view, which may give none.
        _magicPatche ??= view.CreateMagicPatch(_aPatch);
        if (_magicPatche == null) return;
        _magicPatche.Node.SetActive(true);
        _magicPatche.imgBody.Rect.LocalScale = Vector3.One;
        _magicPatche.Node.Rect.LocalPosition = new Vector2(_targetPosConverted.X, _targetPosConverted.Y);
        view.AddMagicPatche(_magicPatche);
        view.SortPatched(true);
    }

    public void RemoveMagicTexture()
    {
        if (_magicPatche == null) return;
        // The view lets go of the ghost before the pool takes it back, so its list does not keep a
        // recycled object.
        _uiGameView?.RemoveMagicPatche(_magicPatche);
        GameManager.Instance?.PatchPool?.RecycleObj(_magicPatche.Node);
        _magicPatche = null;
    }

    /// <summary>
    /// Gives a ghost its view and data without loading a picture or changing its size; GetOrder
    /// needs the data to rank it.
    /// </summary>
    internal void SetMagicSource(UIGameView view, APatch patch) { _uiGameView = view; _aPatch = patch; }

    /// <summary>A picture of the level bundle ("Levels/..." path); null when it is not there.</summary>
    public static Sprite? LevelSprite(string path, object? cab)
    {
        // Anything but a level bundle gives null without a log entry. The three listed load
        // failures are logged and also give null; other exceptions reach the caller.
        if (cab is not CustomAssetBundle bundle) return null;
        try { return AssetBundleManager.Instance.LoadAsset<Sprite>(path, bundle, ""); }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            Log.E("Load Sprite Error: " + path + " " + e.Message);
            return null;
        }
    }
}
