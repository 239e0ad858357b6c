/*
 * Opens a stage's gift box, lets the player claim the regroup and magic props through a rewarded
 * ad, and flies the props away on closing. OnBeforStart reads the gift and builds the opening
 * sequence, whose callback reveals the buttons; Claim or a continue button leads to PlayCloseAnim,
 * which ends in Close. The flag _settled records whether the gift is finished with, and OnDestroy
 * uses it to decide if the gift must wait for a later visit. OnDestroy also stops listeners,
 * timers and animation, then completes the caller's task.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;
using Ev = PuzzleGame.App.GameDefine.Event;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Features;

/// <summary>
/// The gift of a finished stage of an activity map: the box opens on its hint, regroup and magic
/// props. The hints are paid before it opens; the other two only through a rewarded ad. The gift
/// counts as claimed once nothing of it is left to pay, so leaving before the ad has paid keeps it
/// waiting for the next visit of the map.
/// </summary>
public sealed class UIActivityGift : UIBase
{
    public const string AdCategory = "Activity_Gift";
    public const string TitleTerm = "activity_gift_title";
    public const string ClaimTerm = "Claim";
    public const string ContinueTerm = "Continue";
    public const string AdTerm = "activity_gift_ad";

    public Image? imgBg;
    public Node? objTitle;
    public Image? imgCloseBox;
    public Node? transOpenBox;
    public Button? btnContinue, btnContinueNew, btnClaim;
    public Label? txtHintCount;
    public Node? transItem1, transItem2, transItem3;
    public Node? pos1, pos2, pos3;
    public FloatAnimComp? anim1, anim2, anim3;
    public Node? fx;
    public Node? endPos;
    public Graphic? imgOpen;
    public AlphaGroup? cgContinue, cgContinueNew, cgClaim;
    public Node? objAD2, objAD3;
    public Label? txtCountItem1, txtCountItem2, txtCountItem3;
    /// <summary>The title's text and the captions of the claim and continue buttons.</summary>
    public Label? titleCaption, claimCaption, continueCaption, continueNewCaption;

    /// <summary>
    /// Becomes true only in OnDestroy, so it marks a destroyed window and not a running close
    /// animation. Ad callbacks and timers that arrive late test it before they touch nodes.
    /// </summary>
    private bool _isClose;
    private TaskEntity? _taskEntity;
    private bool _isNew;
    private int _magicCount, _regroupCount, _hintCount;
    private int _stage;
    private AActivity? _activity;
    private bool _listening;
    /// <summary>
    /// Set once the gift has been reported as claimed; while it is false, OnDestroy may put the
    /// gift on the waiting list.
    /// </summary>
    private bool _settled;
    private TweenSequence? _sequence;
    /// <summary>
    /// For both timers -1 means there is nothing to stop.
    /// </summary>
    private int _closeTimer = -1, _layoutTimer = -1;

    public int Stage => _stage;
    public int HintCount => _hintCount;
    public int MagicCount => _magicCount;
    public int RegroupCount => _regroupCount;
    public bool IsNew => _isNew;

    /// <summary>Listening for a rewarded ad that has finished loading.</summary>
    public bool IsWaitingForAd => _listening;

    /// <summary>The running opening or closing animation.</summary>
    public TweenSequence? Sequence => _sequence;

    protected override void AddEvent()
    {
        // Continue passes false because no ad was watched: the regroup and magic props shrink away
        // unpaid, and OnDestroy keeps an unsettled gift waiting.
        AddButtonListenner(btnContinue, () => PlayCloseAnim(false), WindowSound.BtnSound);
        AddButtonListenner(btnContinueNew, () => PlayCloseAnim(false), WindowSound.BtnSound);
        AddButtonListenner(btnClaim, Claim, WindowSound.BtnSound);
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _isClose = false;
        var p = _param ?? [];
        // A missing parameter, or one that is not an int, gives stage 0.
        _stage = p.Length > 0 && p[0] is int stage ? stage : 0;
        _taskEntity = p.Length > 1 ? p[1] as TaskEntity : null;
        SetTerms();

        _activity = Activity.Instance.CombatContext?.CurActivity;
        var gift = _activity?.GetStageReward(_stage);
        // A missing activity, a missing gift, a null list and an empty list all end here. The
        // window then closes by a short timer, outside this start call. The counts are still 0, so
        // OnDestroy records no waiting gift, yet the caller's task is completed.
        if (gift?.reward is not { Count: > 0 } rewards)
        {
            _closeTimer = Timer.Instance.SetTimeout(0.001f, Close);
            return;
        }
        ReadCounts(rewards);
        // A gift with nothing behind the ad is all paid with its hints.
        if (_magicCount <= 0 && _regroupCount <= 0) Settle();

        SetCount(txtCountItem1, _hintCount);
        SetCount(txtCountItem2, _regroupCount);
        SetCount(txtCountItem3, _magicCount);
        if (txtHintCount != null) txtHintCount.Text = _hintCount.ToString(CultureInfo.InvariantCulture);
        transItem1?.SetActive(_hintCount != 0);
        transItem2?.SetActive(_regroupCount != 0);
        transItem3?.SetActive(_magicCount != 0);
        transOpenBox?.SetActive(false);
        if (imgCloseBox != null)
        {
            imgCloseBox.Node.SetActive(true);
            // The closed box starts invisible at three times its size, so the first tween makes it
            // drop into place.
            imgCloseBox.Node.Rect.LocalScale = new Vector3(3, 3, 1);
            imgCloseBox.Alpha = 0;
        }
        btnClaim?.Node.SetActive(false);
        btnContinue?.Node.SetActive(false);
        btnContinueNew?.Node.SetActive(false);
        // Must be set before PlayOpenAnim, which picks the continue group to fade in while it
        // builds the sequence.
        _isNew = PuzzleGame.Play.ContinueStyleConfig.Current.is_new_activity_reward;
        PlayOpenAnim();
    }

    protected override void OnRefresh() { }

    private void SetTerms()
    {
        foreach (var (label, term) in new[] { (titleCaption, TitleTerm), (claimCaption, ClaimTerm), (continueCaption, ContinueTerm), (continueNewCaption, ContinueTerm) })
            if (label != null) label.Text = ILUtil.Translate(term);
    }

    private void ReadCounts(List<StageRewardElement> rewards)
    {
        // Cleared first, so a prop the gift does not list counts 0. Elements with other ids are
        // ignored: a hint of "3" and a magic prop of "x" give 3 hints, 0 magic and 0 regroup.
        _hintCount = _regroupCount = _magicCount = 0;
        foreach (var e in rewards)
        {
            // A missing or unreadable count counts 0; of two elements with one id the later wins.
            var n = int.TryParse(e.num, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            switch (e.id)
            {
                case GameDefine.Props.HINT_ID: _hintCount = n; break;
                case GameDefine.Props.REGROUP_ID: _regroupCount = n; break;
                case GameDefine.Props.MAGIC_ID: _magicCount = n; break;
            }
        }
    }

    /// <summary>
    /// The label gets its text now, such as "+3", but stays hidden until ShowButtons turns it on.
    /// </summary>
    private static void SetCount(Label? label, int count)
    {
        if (label == null) return;
        label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        label.Node.SetActive(false);
    }

    private void Settle()
    {
        // Reached from the start for a gift of hints alone and from PayAdPart after an ad; the
        // flag lets the gift be reported once. Without an activity nothing is reported and the
        // flag stays false.
        if (_settled || _activity == null) return;
        _settled = true;
        Activity.Instance.SettleStageGift(_activity, _stage);
    }

    // ---- opening ----

    private void PlayOpenAnim()
    {
        _sequence?.Kill();
        var s = TweenRunner.Of(World!).Sequence();
        s.SetTarget(Node);
        if (imgCloseBox != null)
        {
            var box = imgCloseBox.Node;
            // The box drops from 3 to 0.9, bounces to 1.1 and 1, rests, then squashes while
            // shaking. These steps last 0.4 + 0.1 + 0.1 + 0.3 + 0.5 + 0.08 = 1.48 seconds before
            // the open box replaces it.
            s.Append(box.ScaleTo(0.9f, 0.4f)).Join(imgCloseBox.FadeTo(1, 0.3f));
            s.Append(box.ScaleTo(1.1f, 0.1f));
            s.Append(box.ScaleTo(1f, 0.1f));
            s.AppendInterval(0.3f);
            s.Append(box.ScaleTo(new Vector3(1.2f, 0.83f, 1), 0.5f)).Join(box.ShakePosition(0.5f, 10, 20, 90, false));
            s.Append(box.ScaleTo(Vector3.One, 0.08f));
        }
        s.AppendCallback(() =>
        {
            imgCloseBox?.Node.SetActive(false);
            transOpenBox?.SetActive(true);
            AudioManager.Instance.PlaySoundEffect(SoundType.StageReward);
        });
        // The first item present starts a new step and later ones join it, so all slide out
        // together. Without the flag, a missing first item would leave the second joined to an
        // earlier step.
        var moved = false;
        foreach (var (item, pos) in new[] { (transItem1, pos1), (transItem2, pos2), (transItem3, pos3) })
        {
            if (item == null || pos == null) continue;
            if (moved) s.Join(item.MoveLocalTo(pos.Rect.LocalPosition, 0.2f));
            else s.Append(item.MoveLocalTo(pos.Rect.LocalPosition, 0.2f));
            moved = true;
        }
        // Has to come before the fades: it activates the buttons and sets their groups to alpha 0,
        // from where the fades bring them up.
        s.AppendCallback(ShowButtons);
        var shownGroup = _isNew ? cgContinueNew : cgContinue;
        if (cgClaim != null) s.Append(cgClaim.FadeTo(1, 0.1f));
        if (shownGroup != null)
        {
            if (cgClaim != null) s.Join(shownGroup.FadeTo(1, 0.1f));
            else s.Append(shownGroup.FadeTo(1, 0.1f));
        }
        _sequence = s;
    }

    private void ShowButtons()
    {
        btnClaim?.Node.SetActive(true);
        btnContinue?.Node.SetActive(!_isNew);
        btnContinueNew?.Node.SetActive(_isNew);
        foreach (var group in new[] { cgClaim, cgContinue, cgContinueNew })
            if (group != null) group.Alpha = 0;
        txtCountItem1?.Node.SetActive(true);
        txtCountItem2?.Node.SetActive(true);
        txtCountItem3?.Node.SetActive(true);
        // The claim button has only just been activated, so its layout is rebuilt a frame later;
        // by then the window may be gone, hence both checks.
        _layoutTimer = Timer.Instance.WaitFrame(() =>
        {
            _layoutTimer = -1;
            if (!_isClose && btnClaim is { IsDestroyed: false } claim) Engine.UI.LayoutRebuild.Now(claim.Node.Rect);
        });
        anim1?.PlayAnim(0);
        anim2?.PlayAnim(0.2f);
        anim3?.PlayAnim(0.4f);
    }

    // ---- claim ----

    private void Claim()
    {
        if (_isClose) return;
        var ads = ADManager.Instance;
        // A ready ad plays at once. Otherwise the loading window receives two callbacks, one that
        // stops listening and one that requests an ad and starts listening; the loaded event then
        // leads to ShowAd.
        if (ads.IsRewardAdReady())
        {
            ShowAd();
            return;
        }
        UIManager.Instance.Show(UIID.UIStoreLoading,
        [
            UIStoreLoading.StoreLoadingType.RewardAD, UIStoreLoading.LoadState.Loading, "Watch_AD",
            (Action)StopListening,
            (Action)(() =>
            {
                ADManager.Instance.RequestRewardedAD();
                StartListening();
            }),
        ]);
    }

    private void ShowAd()
    {
        // Shared by the callbacks below: the reward callback sets it, and the dismiss callback
        // reads it to choose the closing animation. Props are paid at the reward, not at the
        // dismissal, so payment does not depend on the animation. The failure callback only logs.
        var hasReward = false;
        ADManager.Instance.ShowRewardedAD(AdCategory,
            () =>
            {
                hasReward = true;
                PayAdPart();
                Log.I("ShowRewardedAD rewardAction === called");
            },
            text => Log.I("ShowRewardedAD failAction === called " + text),
            () =>
            {
                Log.I("ShowRewardedAD dismissAction === called");
                PlayCloseAnim(hasReward);
            });
    }

    private void PayAdPart()
    {
        // Hints are left out, as only the two props behind the ad are paid here. Settling comes
        // last, after both have been added.
        var player = PlayerData.Instance;
        if (_magicCount > 0)
        {
            player.AddPropsCount(GameDefine.Props.MAGIC_ID, _magicCount);
            ZQGameAnalytics.AddPropsEvent(GameDefine.Props.MAGIC_ID, "rv", _magicCount, player.GetLastPsdId(), "activity_gift");
        }
        if (_regroupCount > 0)
        {
            player.AddPropsCount(GameDefine.Props.REGROUP_ID, _regroupCount);
            ZQGameAnalytics.AddPropsEvent(GameDefine.Props.REGROUP_ID, "rv", _regroupCount, player.GetLastPsdId(), "activity_gift");
        }
        Settle();
    }

    private void StartListening()
    {
        // The flag keeps the handler registered once, however often an ad is requested, and lets
        // StopListening be called when nothing is registered.
        if (_listening) return;
        _listening = true;
        EventManager.AddListenner(Ev.ZQ_REWARD_AD_LOADED, OnRewardAdLoaded);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventManager.RemoveListenner(Ev.ZQ_REWARD_AD_LOADED, OnRewardAdLoaded);
    }

    private void OnRewardAdLoaded(IEventData? _)
    {
        if (_isClose) return;
        ShowAd();
        UIManager.Instance.Remove(UIID.UIStoreLoading);
    }

    // ---- closing ----

    private void PlayCloseAnim(bool all)
    {
        if (_isClose) return;
        btnClaim?.Node.SetActive(false);
        btnContinue?.Node.SetActive(false);
        btnContinueNew?.Node.SetActive(false);
        imgOpen?.Node.SetActive(false);
        anim1?.Pause();
        anim2?.Pause();
        anim3?.Pause();

        // The opening may still be running and moves the same nodes, so it is stopped before the
        // closing tweens are built.
        _sequence?.Kill();
        var s = TweenRunner.Of(World!).Sequence();
        s.SetTarget(Node);
        // This pause leaves room for what is inserted at time 0: either the ad marks vanish, or
        // the two unpaid props shrink within 0.2 seconds.
        s.AppendInterval(0.7f);
        if (all)
        {
            s.InsertCallback(0, () =>
            {
                objAD2?.SetActive(false);
                objAD3?.SetActive(false);
            });
        }
        else
        {
            if (transItem2 != null) s.Insert(0, transItem2.ScaleTo(0f, 0.2f));
            if (transItem3 != null) s.Insert(0, transItem3.ScaleTo(0f, 0.2f));
        }
        s.AppendCallback(() => objTitle?.SetActive(false));
        if (txtCountItem1 != null) s.Append(txtCountItem1.FadeTo(0, 0.1f));
        if (all)
        {
            if (txtCountItem2 != null) s.Append(txtCountItem2.FadeTo(0, 0.1f));
            if (txtCountItem3 != null) s.Append(txtCountItem3.FadeTo(0, 0.1f));
        }
        // Read before the flights are inserted, since each of them lengthens the sequence. With
        // all three count labels it is 0.7 + 3 × 0.1 = 1.0 seconds; without the ad props it is
        // 0.8.
        var flyStart = (float)s.Duration;
        if (imgBg != null) s.Insert(flyStart, imgBg.FadeTo(0, 0.7f));
        Fly(s, transItem1, flyStart, () => EventManager.Dispatch(Ev.GET_GIFT_FX));
        if (all)
        {
            // Starts 0.08 seconds after the other two, so its arrival sound and vibration follow
            // theirs instead of coinciding.
            Fly(s, transItem2, flyStart + 0.08f, null);
            Fly(s, transItem3, flyStart, null);
        }
        s.OnComplete(Close);
        _sequence = s;
    }

    private void Fly(TweenSequence s, Node? item, float at, Action? arrived)
    {
        // A hidden item (a prop the gift does not hold) flies unseen, so the map still hears of the arrival.
        if (item == null || endPos == null) return;
        // The target is read while the sequence is built, so a later move of endPos is not
        // followed.
        var target = endPos.Rect.Position;
        s.Insert(at, item.MoveTo(target, 0.7f).SetEase(Ease.InQuart));
        s.Insert(at, item.ScaleTo(0.4f, 0.7f).SetEase(Ease.InQuart));
        if (item.GetComponent<AlphaGroup>() is { } group) s.Insert(at, group.FadeTo(0, 0.7f).SetEase(Ease.InQuart));
        // Timed to the end of the 0.7 second flight; the item is hidden only once it has arrived.
        s.InsertCallback(at + 0.7f, () =>
        {
            arrived?.Invoke();
            item.SetActive(false);
            AudioManager.Instance.PlaySoundEffect(SoundType.NormalCollect);
            VibrationManager.Instance.Haptic(HapticType.LightImpact);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Set ahead of the other cleanup, so a callback that still comes in finds the window
        // marked as closed.
        _isClose = true;
        StopListening();
        if (_closeTimer != -1) Timer.Instance.Stop(_closeTimer);
        if (_layoutTimer != -1) Timer.Instance.Stop(_layoutTimer);
        _closeTimer = _layoutTimer = -1;
        _sequence?.Kill();
        _sequence = null;
        // Left before the ad paid: the gift waits for the next visit of the map.
        if (!_settled && _activity != null && _regroupCount + _magicCount > 0) Activity.Instance.AddWaitClaimGift(_activity, _stage);
        // Sent after a waiting gift has been recorded, so listeners that look for one already find
        // it.
        EventManager.Dispatch(Ev.ACTIVITY_GIFT_CLOSE);
        // Taken out of the field first, so the task is completed once; this also covers a gift
        // that was empty from the start.
        var task = _taskEntity;
        _taskEntity = null;
        task?.Complete(false);
    }
}
