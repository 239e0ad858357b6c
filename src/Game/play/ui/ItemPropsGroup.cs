/*
 * Drives one prop button. Init binds it to a prop id and a view, then subscribes to count, unlock
 * and release events, each of which recomputes the badge through CheckChangeStage and ChangeStage.
 * A press runs OnClick, PrepareProps and UseProps, where the current badge stage decides how the
 * use is paid before PropsMgr starts it. Active and Pause are set by UseProps and not by the
 * recomputation. Destroy must be called to undo the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>
/// One prop button of the puzzle screen: its badge shows whether the prop is locked, out, counted,
/// free here, in use or paused, and a press uses, pauses, resumes or offers to buy it.
/// </summary>
public sealed class ItemPropsGroup : Component
{
    public Button? button;
    public Node? objLock, objAdd, objUnlimited, objCount, objActive, objUnlimitedOnce;
    /// <summary>The in-use and paused signs inside <see cref="objActive"/>.</summary>
    public Node? activeOn, activeOff;
    public Label? txtCount;
    public Image? imgIcon;
    private UIGameView? _uiGameView;
    private string _id = "";
    private PropsBtnStage _stage = PropsBtnStage.Lock;
    private Tween? _iconAnim;

    public string Id => _id;
    public PropsBtnStage Stage => _stage;

    private static readonly Color4 LockTint = new(0.55f, 0.55f, 0.58f);

    public void Init(string propsId, UIGameView uiGameView, bool showLimitTimeProps)
    {
        // The id comes first because both the count query and CountEvent depend on it.
        _id = propsId;
        _uiGameView = uiGameView;
        uiGameView.AddButtonListenner(button, OnClick, WindowSound.BtnSound);
        CheckChangeStage(-99, showLimitTimeProps);
        EventManager.AddListenner(CountEvent, OnCountChange);
        EventManager.AddListenner(GameDefine.Event.PROPS_UNLOCK_EVENT, OnPropsUnlock);
        EventManager.AddListenner(GameDefine.Event.PROPS_DISPOSED, OnPropsDisposed);
    }

    /// <summary>
    /// Init and Destroy both read this, so the id must not change between them, or the wrong
    /// listener would be removed. An id other than hint or magic gets the regroup event.
    /// </summary>
    private string CountEvent => _id switch
    {
        GameDefine.Props.HINT_ID => GameDefine.Event.AD_TIPS_COUNT_CHANGED,
        GameDefine.Props.MAGIC_ID => GameDefine.Event.USER_MAGIC_CHANGE,
        _ => GameDefine.Event.USER_REGROUP_CHANGE,
    };

    public void CheckChangeStage(int propsCount, bool hasUnlimitedOnce)
    {
        var view = _uiGameView;
        if (view == null) return;
        // The value -99 means "read the count from the view"; any other number is shown as given.
        var count = propsCount == -99 ? view.GetPropsCount(_id) : propsCount;
        PropsBtnStage stage;
        // The first match wins: locked, unlimited level, first free use, then the count. With a
        // count of 0 and a first free use left, the badge is UnlimitedUseFirst, not NotEnough,
        // unless hasUnlimitedOnce suppresses it.
        if (!PlayerData.Instance.IsPropsUnlock(_id)) stage = PropsBtnStage.Lock;
        else if (view.IsUnlimitedLevel(_id)) stage = PropsBtnStage.Unlimited;
        else if (IsFirstFree() && !hasUnlimitedOnce) stage = PropsBtnStage.UnlimitedUseFirst;
        else if (count >= 1) stage = PropsBtnStage.Enough;
        else stage = PropsBtnStage.NotEnough;
        ChangeStage(stage);
        if (txtCount != null) txtCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeStage(PropsBtnStage stage)
    {
        _stage = stage;
        // Hides the badges first, so the switch below has just one to turn on and no earlier badge
        // stays visible.
        foreach (var badge in new[] { objLock, objAdd, objUnlimited, objCount, objActive, objUnlimitedOnce }) badge?.SetActive(false);
        if (imgIcon != null)
        {
            var sprite = _uiGameView?.GetPropsSprite(_id, stage);
            // When the view has no picture for this stage, the icon keeps its current one.
            if (sprite != null) imgIcon.Sprite = sprite;
            imgIcon.Color = stage == PropsBtnStage.Lock ? LockTint : Color4.White;
        }
        switch (stage)
        {
            case PropsBtnStage.Lock: objLock?.SetActive(true); break;
            case PropsBtnStage.NotEnough: objAdd?.SetActive(true); break;
            case PropsBtnStage.Enough: objCount?.SetActive(true); break;
            case PropsBtnStage.Unlimited: objUnlimited?.SetActive(true); break;
            case PropsBtnStage.UnlimitedUseFirst: objUnlimitedOnce?.SetActive(true); break;
            case PropsBtnStage.Active or PropsBtnStage.Pause:
                objActive?.SetActive(true);
                activeOn?.SetActive(stage == PropsBtnStage.Active);
                activeOff?.SetActive(stage == PropsBtnStage.Pause);
                break;
        }
    }

    public void OnClick()
    {
        if (_stage == PropsBtnStage.Lock)
        {
            // Stops a running scale animation, so it does not play along with the shake.
            if (imgIcon != null) Tweens.KillOf(imgIcon.Node);
            PlayLockAnim();
            return;
        }
        PrepareProps();
    }

    public void PrepareProps()
    {
        var entity = PropsMgr.Instance.GetProps(_id);
        if (entity == null || !GameManager.Instance._canDragging) return;
        UseProps(entity, false, false);
    }

    public void UseProps(PropsEntity? propsEntity, bool isFree, bool recover)
    {
        var view = _uiGameView;
        if (propsEntity == null || view == null) return;
        var run = GameManager.Instance;
        // Nothing is used when no unplaced patch remains or the level is already complete.
        if (!run.GetOneUnCompletePatch(false).isValid() || run.GetModel().IsCompleteByPatch()) return;
        if (_id == GameDefine.Props.HINT_ID && view.Animing) return;
        // The hint's state is null when the hint is not registered, which counts as not in use.
        // Otherwise a regroup has to wait until the hint has ended.
        if (_id == GameDefine.Props.REGROUP_ID && PropsMgr.Instance.GetProps(GameDefine.Props.HINT_ID)?.state is not (null or PropsState.None))
        {
            UIManager.Instance.Show(UIID.UIToast, ["hint_tips_des"]);
            return;
        }
        // A press on a prop in use starts nothing and costs nothing: a toggle prop switches
        // between Active and Pause, another prop shows a toast.
        if (propsEntity.state != PropsState.None)
        {
            if (propsEntity.type == PropsType.Toggle && propsEntity.state == PropsState.Pause)
            {
                propsEntity.Resume();
                ChangeStage(PropsBtnStage.Active);
            }
            else if (propsEntity.type == PropsType.Toggle && propsEntity.state == PropsState.Active)
            {
                propsEntity.Pause();
                ChangeStage(PropsBtnStage.Pause);
            }
            else UIManager.Instance.Show(UIID.UIToast, ["prompt_text"]);
            return;
        }
        bool free, isPropsBuff = false;
        // The cases guarded by !isFree fall to the default when the caller grants a free use, so
        // such a use goes through even at NotEnough. A press with isFree false on any stage not
        // listed ends there without effect.
        switch (_stage)
        {
            case PropsBtnStage.UnlimitedUseFirst when !isFree:
                // A recovered use is not reported again as a new one.
                if (!recover)
                    TuvoSDK.LogEvent(GameDefine.Analytics.PROP_BUFF_USE, new Dictionary<string, object> { ["propsId"] = _id, ["psdId"] = view.GetPsdID() });
                // Not free, but marked as a buff: PropsEntity.TryUse then calls MinusPropsCount
                // without asking for a count of at least 1.
                free = false;
                isPropsBuff = true;
                break;
            case PropsBtnStage.Unlimited when !isFree:
                free = true;
                break;
            case PropsBtnStage.NotEnough when !isFree:
                UIManager.Instance.Show(UIID.UIHintConfirm, [_id, view]);
                return;
            case PropsBtnStage.Enough:
                free = isFree;
                break;
            default:
                if (!isFree) return;
                free = true;
                break;
        }
        var used = PropsMgr.Instance.TryUse(_id, view, free, recover, isPropsBuff);
        // Only a use that started shows as in use; a failed try leaves the button as it was.
        if (used && propsEntity.type == PropsType.Toggle) ChangeStage(PropsBtnStage.Active);
    }

    /// <summary>
    /// Needs a World, which is why Destroy tests for one before using it.
    /// </summary>
    private PlayTweens Tweens => PlayTweens.Of(World!);

    public void PlayScaleAnim()
    {
        if (imgIcon == null) return;
        var icon = imgIcon.Node;
        Tweens.KillOf(icon);
        // The killed animation may have stopped halfway, so the scale is put back to 1 before the
        // new one starts. The three steps take 0.2 + 0.1 + 0.1 = 0.4 seconds.
        icon.Rect.LocalScale = Vector3.One;
        Tweens.Sequence(
            () => Tweens.Scale(icon, 1.1f, 0.2f),
            () => Tweens.Scale(icon, 0.9f, 0.1f),
            () => Tweens.Scale(icon, 1.0f, 0.1f));
    }

    public void PlayLockAnim()
    {
        if (imgIcon == null) return;
        // A quick second press replaces the running shake, so two do not add up.
        _iconAnim?.Kill();
        _iconAnim = imgIcon.Node.ShakePosition(0.15f, 5, 20, 90);
    }

    public bool IsFirstFree() => _uiGameView != null && _id switch
    {
        GameDefine.Props.HINT_ID => _uiGameView.HasUnlimitedTimeHint,
        GameDefine.Props.MAGIC_ID => _uiGameView.HasUnlimitedTimeMagic,
        GameDefine.Props.REGROUP_ID => _uiGameView.HasUnlimitedTimeRegroup,
        _ => false,
    };

    public void Destroy()
    {
        _iconAnim?.Kill();
        _iconAnim = null;
        if (imgIcon != null && World != null) Tweens.KillOf(imgIcon.Node);
        EventManager.RemoveListenner(CountEvent, OnCountChange);
        EventManager.RemoveListenner(GameDefine.Event.PROPS_UNLOCK_EVENT, OnPropsUnlock);
        EventManager.RemoveListenner(GameDefine.Event.PROPS_DISPOSED, OnPropsDisposed);
    }

    private void OnCountChange(IEventData? data)
    {
        // After the win the badge is left as it is; the two handlers below follow the same rule.
        if (GameManager.Instance.IsGameWin()) return;
        CheckChangeStage(-99, false);
    }

    private void OnPropsUnlock(IEventData? data)
    {
        if (GameManager.Instance.IsGameWin()) return;
        if (data is EventData<string> e && e.Data == _id) CheckChangeStage(-99, false);
    }

    private void OnPropsDisposed(IEventData? data)
    {
        if (GameManager.Instance.IsGameWin()) return;
        // Each button hears the release of each prop, so the id picks out its own. The entity is
        // already back at None by now.
        if (data is EventData<PropsEntity> e && e.Data.id == _id) CheckChangeStage(-99, false);
    }
}
