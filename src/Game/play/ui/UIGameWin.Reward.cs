/*
 * Runs the coin stage of the level-complete screen, from the first sweep of the multiplier slider
 * until the player leaves. ShowCoinAnimUI starts the sweep and grows the buttons. A claim freezes
 * the slider, turns its value into a multiplier through GetMult, may play the lucky animation, and
 * then asks for a rewarded ad. RewardAction pays the extra coins, and DismissAction picks the way
 * out. OnBeforStart must have filled _curLevelDrop, _rewardMult and _mulSpeed beforehand, and
 * _isClose stops delayed steps once the window is destroyed.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>
/// The coin panel of the level-complete screen: a slider sweeping over seven multiplier bands, the claim
/// (a rewarded ad paying (multiplier - 1) x the level's coins, made x10 by the lucky rule on some claims)
/// and the plain continue.
/// </summary>
public sealed partial class UIGameWin
{
    public const string RewardCategory = "Level_Reward";
    /// <summary>
    /// A claim that already landed on this value skips the lucky draw, and RewardAction raises a
    /// lucky claim to it.
    /// </summary>
    public const int LuckyMult = 10;

    /// <summary>The upper end of each band and the position the slider rests on after a claim there.</summary>
    private static readonly (float Upper, float Centre)[] Bands =
    [
        (0.096f, 0.048f), (0.227f, 0.1615f), (0.371f, 0.299f), (0.627f, 0.499f), (0.774f, 0.7005f), (0.903f, 0.8385f), (1f, 0.9515f),
    ];

    /// <summary>
    /// Divides 800 to give the seconds of one sweep leg, so a larger value sweeps faster: 320 gives
    /// 2.5 s. OnBeforStart overwrites it from the coin config.
    /// </summary>
    private float _mulSpeed = 320f;
    /// <summary>
    /// One multiplier per entry of Bands, in the same order.
    /// </summary>
    private List<int> _rewardMult = [];
    private bool _IsNewContinue, _hasLucky, _hasAD;
    private PlayTween? _sliderSq;
    /// <summary>
    /// Lets the sweep go on from leg to leg. StopSlider clears it before killing the tween, so a
    /// leg that still ends starts no other.
    /// </summary>
    private bool _sliderRunning;
    private LuckySequence? _luckySqStep1;
    /// <summary>
    /// Set by the first accepted claim and not cleared afterwards, which is what makes
    /// BtnRewardClaimCallback ignore a second tap.
    /// </summary>
    private ClaimContext? _claim;

    public Node? slider, txtMultList, txtCurCoin, txtUp, txtContinueCoin, objTitle, objMidNode, btnRewardClaim, btnRewardContinue, btnRewardContinueOld;
    public Node? txtMult, objLuckyPanel, objLuckyBanner, txtLuckyDes, item1, item2, objRewardArrow, btnSkip, btnSkipBanner;

    /// <summary>One claim: the multiplier claimed (and the one landed on), whether its ad rewarded.</summary>
    private sealed class ClaimContext(int mul, LevelType levelType)
    {
        /// <summary>
        /// Keeps the multiplier of the tap even when mul is raised to LuckyMult or a later context
        /// reads its mul from a slider that has moved.
        /// </summary>
        public readonly int Landed = mul;
        public int mul = mul;
        /// <summary>
        /// Set by RewardAction and read by DismissAction, to tell an ad that paid from one that did
        /// not.
        /// </summary>
        public bool hasReward;
        public readonly LevelType curLevelType = levelType;
    }

    /// <summary>The first part of the lucky animation; skipping it jumps to its end.</summary>
    private sealed class LuckySequence
    {
        /// <summary>
        /// Set by EndLuckyStep1 or by DestroyReward; from then on the first part can no longer call
        /// OnEnd.
        /// </summary>
        public bool Done;
        public Action? OnEnd;
        /// <summary>
        /// The tweens the sequence waits on, collected so that OnBtnSkip can kill them.
        /// </summary>
        public readonly List<PlayTween> Running = new();
    }

    private Slider? SliderControl => slider?.GetComponent<Slider>();
    public float SliderValue => SliderControl?.Value ?? 0;
    public bool HasLucky => _hasLucky;
    public bool HasAD => _hasAD;

    private void AddRewardEvents()
    {
        AddButtonListenner(btnRewardClaim, BtnRewardClaimCallback, WindowSound.BtnSound);
        AddButtonListenner(btnRewardContinue, BtnRewardContinueCallback, WindowSound.BtnSound);
        AddButtonListenner(btnRewardContinueOld, BtnRewardContinueCallback, WindowSound.BtnSound);
        AddButtonListenner(btnSkip, OnBtnSkip, WindowSound.BtnSound);
        AddButtonListenner(btnSkipBanner, OnBtnSkip, WindowSound.BtnSound);
    }

    /// <summary>
    /// Matches marks and multipliers by index and stops at the shorter of the two, so _rewardMult
    /// must be filled first. Thai text gets its own font size and a zero Y position.
    /// </summary>
    private void LabelMultMarks()
    {
        if (txtMultList == null) return;
        var thai = ILUtil.CurrentLanguage == ILLanguage.Thai;
        for (var i = 0; i < txtMultList.ChildCount && i < _rewardMult.Count; i++)
        {
            var mark = txtMultList.GetChild(i);
            var label = mark.GetComponent<Label>();
            if (label == null) continue;
            label.Text = "x" + _rewardMult[i];
            if (!thai) continue;
            label.FontSize = 50;
            mark.Rect.LocalPosition = mark.Rect.LocalPosition with { Y = 0 };
        }
    }

    /// <summary>The multiplier and the resting position of the band under slider value <paramref name="value"/>.</summary>
    public static (EInt Mult, float Centre) GetMult(float value, IReadOnlyList<int> rewardMult)
    {
        // A short multiplier list, a value outside 0 to 1, or NaN gives multiplier 1 and resting
        // position 0, which pays no extra coins.
        if (rewardMult.Count < 7 || value < 0 || value > 1 || float.IsNaN(value)) return (new EInt(1), 0);
        // The first band whose upper end lies above the value wins, so a value equal to an end
        // belongs to the next band: 0.227 gives index 2 with centre 0.299. The last band also
        // takes 1, which is not below its own end.
        for (var i = 0; i < Bands.Length; i++)
            if (value < Bands[i].Upper || i == Bands.Length - 1) return (new EInt(rewardMult[i]), Bands[i].Centre);
        return (new EInt(1), 0);
    }

    public (EInt Mult, float Centre) GetMult(float value) => GetMult(value, _rewardMult);

    private static void SetText(Node? node, string text)
    {
        var label = node?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private int Coins => _curLevelDrop.coinCount;

    // ---- the panel ----

    public void ShowCoinAnimUI()
    {
        if (_isClose) return;
        Phase = "coins";
        objCoinAnimUI?.SetActive(true);
        SetText(txtUp, "+" + Coins);
        SetText(txtContinueCoin, Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The flag must be set before Sweep, which returns at once without it.
        _sliderRunning = true;
        Sweep(1);
        _IsNewContinue = ContinueStyleConfig.Current.is_new;
        btnRewardContinue?.SetActive(_IsNewContinue);
        btnRewardContinueOld?.SetActive(!_IsNewContinue);
        var cont = _IsNewContinue ? btnRewardContinue : btnRewardContinueOld;
        foreach (var n in new[] { objTitle, objMidNode, btnRewardClaim, cont }) if (n != null) n.Rect.LocalScale = new Vector3(0, 0, 1);
        // Blocks claim and continue until the last step below, about 0.55 s later: a 0.1 s wait
        // and three growing steps of 0.15 s.
        _coinPanelUp = false;
        Tweens.Sequence(
            () => Tweens.Value(0.1f, _ => { }, PlayEase.Linear, 0, objCoinAnimUI),
            () => objTitle != null ? Tweens.Scale(objTitle, Grown(objTitle, 1f), 0.15f) : Tweens.Value(0, _ => { }),
            () =>
            {
                // Grows alongside the claim button; the sequence waits only for the returned
                // tween, which has the same length.
                if (objMidNode != null) Tweens.Scale(objMidNode, Grown(objMidNode, 1f), 0.15f);
                return btnRewardClaim != null ? Tweens.Scale(btnRewardClaim, Grown(btnRewardClaim, 1f), 0.15f) : Tweens.Value(0, _ => { });
            },
            () => cont != null ? Tweens.Scale(cont, Grown(cont, 1f), 0.15f) : Tweens.Value(0, _ => { }),
            () =>
            {
                _coinPanelUp = true;
                return Tweens.Value(0, _ => { });
            });
    }

    /// <summary>
    /// The coin panel's buttons have popped up. Until then they take no tap: while the stars panel goes
    /// and this one comes, a tap meant for the stars panel's "Tap to continue" lands where they grow.
    /// </summary>
    private bool _coinPanelUp;

    /// <summary>
    /// Slow at both ends and fast in the middle: 0.25 gives 0.0625, 0.5 gives 0.5 and 0.75 gives
    /// 0.9375.
    /// </summary>
    private static float CubicInOut(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;

    /// <summary>
    /// Starts slowly and speeds up: halfway through the time it has covered only 0.0625 of the way.
    /// </summary>
    private static float QuartIn(float t) => t * t * t * t;

    // One leg of the endless sweep; each leg starts the next until the claim stops it.
    private void Sweep(float to)
    {
        var s = SliderControl;
        if (s == null || !_sliderRunning || _isClose) return;
        var from = s.Value;
        // The floor of 1 keeps a zero or negative speed from giving an infinite or negative
        // duration.
        var duration = 800f / Math.Max(_mulSpeed, 1f);
        _sliderSq = Tweens.Value(duration, k =>
        {
            s.Value = from + (to - from) * CubicInOut(k);
            // Shows the whole gain, the level's own coins included: 20 coins under x5 show 100.
            SetText(txtCurCoin, (GetMult(s.Value).Mult.Value * Coins).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }, PlayEase.Linear, 0, slider);
        // The targets alternate between 1 and 0, since the next one is one minus this one.
        _sliderSq.Then(() => Sweep(1 - to));
    }

    private void StopSlider()
    {
        _sliderRunning = false;
        _sliderSq?.Kill();
        _sliderSq = null;
    }

    // ---- claim ----

    public void BtnRewardClaimCallback()
    {
        if (_isClose || _claim != null || !_coinPanelUp) return;
        StopSlider();
        // The slider must be stopped before it is read, or it could move on from the multiplier
        // claimed. It then snaps to the middle of its band, where GetMult gives OnRewardLoaded the
        // same multiplier again.
        var (mult, centre) = GetMult(SliderValue);
        SliderControl?.SetValueWithoutNotify(centre);
        VibrationManager.Instance.Haptic(HapticType.LightImpact);
        // LevelEnd uses the same id for its own delay, so a pending timer is stopped before the id
        // is reused below.
        if (_rewardTimerId != -1) { Timer.Instance.Stop(_rewardTimerId); _rewardTimerId = -1; }
        btnRewardClaim?.SetActive(false);
        btnRewardContinue?.SetActive(false);
        btnRewardContinueOld?.SetActive(false);
        var mul = mult.Value;
        // Counted at the tap, before the lucky draw and whether or not an ad pays later.
        if (mul != LuckyMult)
        {
            PlayerData.Instance.AddDayTenFailTimes();
            PlayerData.Instance.AddTotalFailTimes();
        }
        TuvoSDK.LogEvent(GameDefine.Analytics.CLICK_REWARD_CLAIM, new Dictionary<string, object> { ["mul"] = mul });
        var claim = _claim = new ClaimContext(mul, _curLevel?.type ?? LevelType.None);
        _rewardTimerId = Timer.Instance.SetTimeout(0.3f, () =>
        {
            _rewardTimerId = -1;
            if (_isClose) return;
            // Kept in a field because RewardAction and DismissAction need it after the ad.
            // claim.mul still holds the landed multiplier here, so the lucky animation starts from
            // that number.
            _hasLucky = claim.mul != LuckyMult && LuckyRewardConfig.Current.IsLuckyReward();
            if (_hasLucky) PlayLuckyAnim(Coins, claim.mul, () => ShowAd(claim));
            else ShowAd(claim);
        });
    }

    private void ShowAd(ClaimContext claim)
    {
        if (_isClose) return;
        _hasAD = ADManager.Instance.IsRewardAdReady();
        if (_hasAD)
        {
            ADManager.Instance.ShowRewardedAD(RewardCategory, () => RewardAction(claim), FailAction, () => DismissAction(claim));
            return;
        }
        // With no ad ready, the loading window is handed three callbacks: stop listening for a
        // loaded ad, request one and listen for it, and show the continue button that the claim
        // had hidden.
        UIManager.Instance.Show(UIID.UIStoreLoading,
        [
            UIStoreLoading.StoreLoadingType.RewardAD, UIStoreLoading.LoadState.Loading, "Watch_AD",
            (Action)(() => EventManager.RemoveListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardLoaded)),
            (Action)(() =>
            {
                ADManager.Instance.RequestRewardedAD();
                EventManager.AddListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardLoaded);
            }),
            (Action)(() => (_IsNewContinue ? btnRewardContinue : btnRewardContinueOld)?.SetActive(true)),
        ]);
    }

    private static void FailAction(string message) => Log.I("ShowRewardedAD failAction === called " + message);

    public void OnRewardLoaded(IEventData? _)
    {
        if (_isClose) return;
        // Reads the resting slider again. After a normal claim this is the landed multiplier.
        // After the lucky animation the slider rests at 0.499, so mul is the middle band's, and
        // RewardAction still raises it to LuckyMult.
        var mul = GetMult(SliderValue).Mult.Value;
        var claim = new ClaimContext(_claim?.Landed ?? mul, _curLevel?.type ?? LevelType.None) { mul = mul };
        _claim = claim;
        ADManager.Instance.ShowRewardedAD(RewardCategory, () => RewardAction(claim), FailAction, () => DismissAction(claim));
        UIManager.Instance.Remove(UIID.UIStoreLoading);
    }

    private void RewardAction(ClaimContext claim)
    {
        // There is no _isClose check before the payment, so an ad that rewards after the window is
        // gone still pays.
        var player = PlayerData.Instance;
        if (_hasLucky) claim.mul = LuckyMult;
        // Pays only what comes on top of the level's own coins: 20 coins at x5 add 80, and at the
        // lucky x10 add 180. A multiplier of 1 or less adds nothing.
        var extra = Math.Max(0, (claim.mul - 1) * Coins);
        player.UserCoins = new EInt(player.UserCoins.Value + extra);
        player.AddNoIapCoinCount(extra, claim.curLevelType, false, false);
        claim.hasReward = true;
        Log.I("ShowRewardedAD rewardAction === called");
    }

    private void DismissAction(ClaimContext claim)
    {
        if (_isClose) return;
        var home = claim.curLevelType is LevelType.MainLine or LevelType.Daily;
        // The multiplication animation is left out when the lucky one has already shown it or when
        // no reward came. This relies on the reward callback having set hasReward before the
        // dismissal.
        if (_hasLucky || !claim.hasReward)
        {
            if (home) GoHomeWithCoins(claim.hasReward);
            else ShowNormalUI();
            return;
        }
        PlayCoinMultAnim(Coins, claim.mul, () =>
        {
            if (_isClose) return;
            if (home) GoHomeWithCoins(true);
            else ShowNormalUI();
        });
    }

    private void GoHomeWithCoins(bool rewarded)
    {
        GotoMainView();
        var player = PlayerData.Instance;
        // A rewarded claim has written UserCoins once more in RewardAction, hence the different
        // change record for the animation.
        TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_MAIN_COIN_ANIM,
            rewarded ? player.Last2CoinChangeUp : player.LastCoinChangeUp);
    }

    public void BtnRewardContinueCallback()
    {
        // _claim is not tested, so the button also works after a claim, once the loading window's
        // callback has brought it back.
        if (_isClose || !_coinPanelUp) return;
        if (_curLevel?.type is LevelType.MainLine or LevelType.Daily) GoHomeWithCoins(false);
        else ShowNormalUI();
    }

    // ---- animations ----

    private PlayTween Wait(float seconds, Node? owner = null) => Tweens.Value(seconds, _ => { }, PlayEase.Linear, 0, owner ?? objCoinAnimUI);

    /// <summary>
    /// Scales to a, b and c in 0.3, 0.1 and 0.1 s. The caller gets a plain 0.5 s wait, because the
    /// first tween alone would end before the other two. A missing node takes the same time.
    /// </summary>
    private PlayTween Pop(Node? node, float a, float b, float c)
    {
        if (node == null) return Wait(0.5f);
        var last = Tweens.Scale(node, Grown(node, a), 0.3f);
        last.Then(() => Tweens.Scale(node, Grown(node, b), 0.1f).Then(() => Tweens.Scale(node, Grown(node, c), 0.1f)));
        return Wait(0.5f, node);
    }

    // Steps 1 to 4 of the coin multiplication: the "xN" pops, flies to the gain and the gain counts up.
    private void MultiplySteps(int originVal, int mult, Action done)
    {
        var parent = txtMult?.Parent;
        SetText(txtMult, "x" + mult);
        txtMult?.SetActive(true);
        var label = txtMult?.GetComponent<Label>();
        if (label != null) label.Alpha = 1;
        if (parent != null) parent.Rect.LocalScale = new Vector3(0, 0, 1);
        var upParent = txtUp?.Parent;
        Tweens.Sequence(
            () => Pop(parent, 1.1f, 0.9f, 1f),
            () => Wait(0.4f),
            () =>
            {
                if (txtMult == null || upParent == null) return Wait(0.5f);
                var m = txtMult;
                var start = m.Rect.LocalPosition;
                // The subtraction turns the position of txtUp's parent into the local space of
                // txtMult's parent, which holds when both parents share one parent and the latter
                // is unscaled.
                var target = upParent.Rect.LocalPosition - (m.Parent?.Rect.LocalPosition ?? Vector2.Zero);
                return Tweens.Value(0.5f, k => m.Rect.LocalPosition = Vector2.Lerp(start, target, QuartIn(k)), PlayEase.Linear, 0, m);
            },
            () =>
            {
                if (upParent != null) Tweens.Scale(upParent, 1.125f, 0.2f);
                if (label != null) Tweens.Alpha(label, 0, 0.1f);
                // Counts from the level's coins to the product, cut to whole numbers: 20 coins at
                // x5 show 60 halfway and 100 at the end.
                return Tweens.Value(0.5f, k => SetText(txtUp, "+" + (int)(originVal + (originVal * mult - originVal) * k)), PlayEase.Linear, 0, txtUp);
            },
            () => { txtMult?.SetActive(false); done(); return Wait(0); });
    }

    public void PlayCoinMultAnim(int originVal, int mult, Action? complete)
    {
        MultiplySteps(originVal, mult, () => Wait(1f).Then(() => complete?.Invoke()));
    }

    public void PlayLuckyAnim(int originVal, int mult, Action? complete)
    {
        if (objLuckyBanner != null) objLuckyBanner.Rect.LocalScale = new Vector3(1, 0, 1);
        if (txtLuckyDes != null) txtLuckyDes.Rect.LocalScale = new Vector3(0, 0, 1);
        var seq = _luckySqStep1 = new LuckySequence();
        // Both a finished and a skipped first part enter the second part through OnEnd.
        seq.OnEnd = () => LuckyStep2(originVal, complete);
        PlayTween Track(PlayTween t) { seq.Running.Add(t); return t; }
        MultiplySteps(originVal, mult, () =>
        {
            // The multiplication steps are not tracked, so they can finish after the sequence was
            // ended; this keeps the banner from opening then.
            if (seq.Done) return;
            Tweens.Sequence(
                () => Track(Wait(0.5f)),
                () =>
                {
                    objLuckyPanel?.SetActive(true);
                    if (txtLuckyDes != null) Tweens.Scale(txtLuckyDes, Grown(txtLuckyDes, 1f), 0.15f);
                    return Track(objLuckyBanner != null ? Tweens.Scale(objLuckyBanner, new Vector3(1, 1, 1), 0.15f) : Wait(0.15f));
                },
                () => Track(Wait(1.5f)),
                () => Track(objLuckyBanner != null ? Tweens.Scale(objLuckyBanner, new Vector3(1, 0, 1), 0.15f) : Wait(0.15f)),
                () => { objLuckyPanel?.SetActive(false); btnSkip?.SetActive(true); return Track(Wait(0.7f)); },
                () =>
                {
                    if (item1 != null)
                    {
                        SetText(item1.PartAt("txt_mul"), "x" + mult);
                        item1.Rect.LocalScale = new Vector3(1, 1, 1);
                        item1.SetActive(true);
                    }
                    item1?.PartAt("Light1")?.SetActive(false);
                    item1?.PartAt("Light2")?.SetActive(false);
                    if (item1 != null && item2 != null)
                    {
                        Tweens.Scale(item1, 0.8f, 0.5f);
                        // Places item1 opposite item2 across the parent's origin: with item2 at X
                        // 150 it moves to X -150.
                        Tweens.MoveLocal(item1, new Vector2(-item2.Rect.LocalPosition.X, item2.Rect.LocalPosition.Y), 0.5f);
                    }
                    if (txtUp?.Parent is { } up) Tweens.Scale(up, 1f, 0.3f);
                    objRewardArrow?.SetActive(true);
                    return Track(Wait(0.8f));
                },
                () =>
                {
                    SetText(item2?.PartAt("obj_mul/txt_mul"), "x" + LuckyMult);
                    // Shows the full gain, 200 for 20 coins; the payment itself comes in
                    // RewardAction.
                    SetText(item2?.PartAt("obj_up/txt_up"), "+" + originVal * LuckyMult);
                    if (item2 != null) { item2.Rect.LocalScale = new Vector3(0, 0, 1); item2.SetActive(true); }
                    var s = SliderControl;
                    if (s != null)
                    {
                        var from = s.Value;
                        var to = GetMult(0.5f).Centre;
                        Tweens.Value(0.2f, k => s.SetValueWithoutNotify(from + (to - from) * k), PlayEase.Linear, 0, slider);
                    }
                    return Track(item2 != null ? Pop(item2, 0.9f, 0.7f, 0.8f) : Wait(0.4f));
                },
                () => Track(Wait(1f)),
                () => { EndLuckyStep1(seq); return Wait(0); });
        });
    }

    private void EndLuckyStep1(LuckySequence seq)
    {
        // Reached from the last step and from the skip button; Done lets only the first of them
        // start the second part.
        if (seq.Done) return;
        seq.Done = true;
        item1?.SetActive(false);
        objRewardArrow?.SetActive(false);
        seq.OnEnd?.Invoke();
    }

    private void LuckyStep2(int originVal, Action? complete)
    {
        if (_isClose) return;
        // Sets the end state outright, since a skip may have jumped over the steps that move the
        // slider, show item2 and fill in its text.
        SliderControl?.SetValueWithoutNotify(GetMult(0.5f).Centre);
        item2?.SetActive(true);
        btnSkip?.SetActive(false);
        item2?.PartAt("obj_mul")?.SetActive(false);
        SetText(item2?.PartAt("obj_up/txt_up"), "+" + originVal * LuckyMult);
        if (item2 != null) item2.Rect.LocalPosition = item2.Rect.LocalPosition with { X = 0 };
        PlayWinFx();
        // The completion follows after 1.5 s: 0.5 s of popping and 1 s to read the amount.
        Pop(item2, 1.1f, 0.9f, 1f).Then(() => Wait(1f).Then(() => { if (!_isClose) complete?.Invoke(); }));
    }

    public void OnBtnSkip()
    {
        var seq = _luckySqStep1;
        if (seq == null || seq.Done) return;
        // Killed before the hand-over, so that the first part does not go on while LuckyStep2
        // plays. The panel is hidden here because the step that hides it may not have run.
        foreach (var t in seq.Running) t.Kill();
        objLuckyPanel?.SetActive(false);
        txtMult?.SetActive(false);
        EndLuckyStep1(seq);
    }

    private void DestroyReward()
    {
        EventManager.RemoveListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardLoaded);
        StopSlider();
        // Ends the first part without calling OnEnd, so leftover steps cannot lead on to the ad.
        if (_luckySqStep1 != null) _luckySqStep1.Done = true;
        _luckySqStep1 = null;
    }
}
