/*
 * Animates the difference between two mission snapshots, one taken before and one after a count of
 * pieces was added. OnBeforStart compares them, sorts the finished stages' rewards into chests and
 * others, and builds the main sequence, whose end calls AfterFly. From there no finished stage
 * leads to closing, one leads to its reward and then PlayNextStage, and several lead to the reward
 * panel, the chests and closing. Buttons drive the waits: a stored callback continues after the
 * panel, and a task completes when a chest is claimed. NewSequence and After record what they
 * start so that OnDestroy can stop it, and _isClose turns late callbacks away.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Play;
using Ev = PuzzleGame.App.GameDefine.Event;
using Item = PuzzleGame.App.GameDefine.Item;

namespace PuzzleGame.Features.Mission;

/// <summary>
/// Plays one count of pieces into the running mission: the pieces fly into the bar, the bar fills through
/// every stage the count finished, their rewards (already paid) are shown and claimed, chests are opened,
/// coins and stars fly to the host screen's counters, and the bar moves on to the stage now running.
/// Everything it starts (sequences, timers, the chest wait) ends with the window.
/// </summary>
public sealed partial class UIMissionReward : UIBase
{
    /// <summary>
    /// Both titles go through ILUtil.Translate; this one is chosen when the snapshot after the
    /// count is complete.
    /// </summary>
    public const string GrandTitle = "tasks_popup_des";
    public const string RewardsTitle = "Rewards";
    /// <summary>
    /// Parsed once when the type is first used; a failed parse gives white, so the count stays
    /// readable.
    /// </summary>
    public static readonly Color4 DoubleColor = Color4.TryParseHex("#22EA22", out var c) ? c : Color4.White;

    // ---- layout references ----
    public Canvas? uiCanvas;
    /// <summary>
    /// The backdrop. Its alpha moves between 0 and 0.8, and several steps depend on the host having
    /// left it clear or dark.
    /// </summary>
    public Image? imgBg;
    public Slider? sldProgress;
    public Label? txtProgress;
    public Image? imgMissionReward;
    public UIItemTxtReward? UIItemTxtReward;
    public UIItemTimeNode? timeNode;
    public Node? objMissionEntry;
    public Node? transMissionMidPos, transEndPos, transRewardPos;
    public Node? objPuzzleNode;
    public Label? txtPuzzleCount;
    public Node? objDouble, objDoubleMid, objPuzzleMid, objPuzzleEnd;
    public Node? rewardEndPos, rewardActivityEndPos;
    public Node? objRewardPanel;
    /// <summary>
    /// Two styles of the same button; _isNew picks the one shown and the other is hidden.
    /// </summary>
    public Button? btnClaim, btnClaimNew;
    public Label? i2RewardTitle;
    public Node? objRewardItem;
    public Node? csfContent;
    public ScrollView? srReward;
    public Node? objChestPanel, objChestTitle;
    public Button? btnOpenChest, btnOpenChestNew, btnClaimChest, btnClaimChestNew;
    public Node? objChestLightNode1, objChestLightNode2;
    public Image? objChestClose, objChestOpen;
    public Node? transTwoChestNode, transOtherChestNode, initPos, transChestEndPos;
    public Node? fxNormalShow, fxGrand;

    // ---- state ----
    private MissionData? _lastMissionData;
    /// <summary>
    /// The snapshot after the count. It may be null until SetInitialBar has checked it; later steps
    /// rely on that check.
    /// </summary>
    private MissionData? _curMissionData;
    /// <summary>
    /// Stages finished by this count, in stage order and taken from the earlier snapshot. How many
    /// there are decides the whole course of the screen.
    /// </summary>
    private readonly List<MissionConfigItem> _finishMissionConfig = new();
    private readonly List<MissionRewardItem> _allNoChestRewards = new();
    private readonly List<MissionRewardItem> _allChestRewards = new();
    private TweenSequence? _sequence;
    private bool _isClose;
    private UIMissionRewardType _uiRewardType;
    private TaskEntity? _entity;
    /// <summary>
    /// Share of the bar filled per second: at 1.5 a whole bar takes about 0.67 s and half a bar
    /// about 0.33 s.
    /// </summary>
    private readonly float _sliderSpeed = 1.5f;
    private bool _isNew;
    /// <summary>
    /// What follows the panel's claim. It is also the claim's guard: null means there is nothing to
    /// claim or the claim is already running.
    /// </summary>
    private Action? _claimNormalRewardCallback;
    /// <summary>
    /// Each panel item with the reward it shows, so the claim knows where to send it.
    /// </summary>
    private readonly List<(MissionRewardItem Reward, Node Item)> _allNormalRewards = new();
    /// <summary>
    /// The chest on show, from ShowChest until its claim; the open and claim buttons do nothing
    /// while it is null.
    /// </summary>
    private MissionRewardItem? _curChestItem;
    /// <summary>
    /// Completed when the current chest is claimed or the window is destroyed; each chest gets a
    /// new one.
    /// </summary>
    private TaskCompletionSource? _task;
    private int _chestTimerId = -1;
    /// <summary>
    /// Where the chest layout's parent stood when the chest was shown; opening puts it back there.
    /// </summary>
    private Vector3 _originChestPos;
    /// <summary>
    /// Sequences to kill on destruction. Finished ones stay listed until then.
    /// </summary>
    private readonly List<TweenSequence> _sequences = new();
    private readonly List<int> _timers = new();
    /// <summary>
    /// The double badge's route, worked out at opening before the pieces are scaled down.
    /// </summary>
    private Vector3[] _doublePath = [];

    public bool IsClosed => _isClose;
    public UIMissionRewardType Host => _uiRewardType;
    public IReadOnlyList<MissionConfigItem> FinishedStages => _finishMissionConfig;
    public IReadOnlyList<MissionRewardItem> NormalRewards => _allNoChestRewards;
    public IReadOnlyList<MissionRewardItem> ChestRewards => _allChestRewards;
    public TweenSequence? MainSequence => _sequence;
    public bool IsNew => _isNew;

    /// <summary>The step the screen is at, for the window's readers.</summary>
    public string Phase { get; private set; } = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        uiCanvas = Node.GetComponent<Canvas>();
    }

    /// <summary>
    /// Both styles of a button share one handler, so switching style needs no change here.
    /// </summary>
    protected override void AddEvent()
    {
        AddButtonListenner(btnClaim, OnClaimReward, WindowSound.BtnSound);
        AddButtonListenner(btnClaimNew, OnClaimReward, WindowSound.BtnSound);
        AddButtonListenner(btnOpenChest, OnOpenChest, WindowSound.BtnSound);
        AddButtonListenner(btnOpenChestNew, OnOpenChest, WindowSound.BtnSound);
        AddButtonListenner(btnClaimChest, OnClaimChest, WindowSound.BtnSound);
        AddButtonListenner(btnClaimChestNew, OnClaimChest, WindowSound.BtnSound);
    }

    protected override void OnRefresh() { }

    // ---- A. opening ----

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        // Parameters are read by position: earlier snapshot, later snapshot, host, task entity. A
        // missing or wrongly typed one becomes null, or Main for the host.
        var p = _param ?? [];
        _lastMissionData = p.Length > 0 ? p[0] as MissionData : null;
        _curMissionData = p.Length > 1 ? p[1] as MissionData : null;
        _uiRewardType = p.Length > 2 && p[2] is UIMissionRewardType t ? t : UIMissionRewardType.Main;
        _entity = p.Length > 3 ? p[3] as TaskEntity : null;
        _isNew = ContinueStyleConfig.Current.is_new_task_reward;

        if (_lastMissionData != null && _curMissionData != null)
        {
            // Stages are paired by index up to the shorter list. With before = finished,
            // unfinished, unfinished and after = finished, finished, unfinished, just the second
            // stage is collected.
            var n = Math.Min(_lastMissionData.data.Count, _curMissionData.data.Count);
            for (var i = 0; i < n; i++)
                if (_lastMissionData.data[i].state == MissionState.Unfinished && _curMissionData.data[i].state == MissionState.Finished)
                    _finishMissionConfig.Add(_lastMissionData.data[i]);
        }
        // The stage decides the list, not the single reward: everything in a chest stage goes to
        // the chests. A stage with null rewards adds nothing.
        foreach (var stage in _finishMissionConfig)
            (stage.IsChest() ? _allChestRewards : _allNoChestRewards).AddRange(stage.GetRewards() ?? []);

        // Taken before objPuzzleNode is scaled to zero below, since a zero scale would collapse
        // the positions of anything beneath that node.
        if (objDouble != null && objDoubleMid != null && txtPuzzleCount != null)
            _doublePath = CommonFunc.GetBezierPoints(5, objDouble.Rect.Position, objDoubleMid.Rect.Position, txtPuzzleCount.Node.Rect.Position);

        objChestPanel?.SetActive(false);
        objRewardPanel?.SetActive(false);
        objMissionEntry?.SetActive(true);
        objPuzzleNode?.SetActive(true);
        // Starts at nothing so that the first step of AppendFly can pop it open.
        if (objPuzzleNode != null) objPuzzleNode.Rect.LocalScale = Vector3.Zero;
        if (imgBg != null) imgBg.Alpha = 0;
        objDouble?.SetActive(false);
        if (txtPuzzleCount != null) txtPuzzleCount.Color = Color4.White;
        // The countdown uses the earlier snapshot's end time, matching the bar shown at first.
        if (_lastMissionData != null) timeNode?.Refresh(_lastMissionData.missionEndTime);
        // The entry and its icon are lifted one above the window's own order.
        SetLayer(objMissionEntry, 1);
        SetLayer(imgMissionReward?.Node, 1);

        _sequence?.Kill();
        _sequence = NewSequence();
        Phase = "fly";
        // When the data cannot be played, SetInitialBar has already scheduled the close, so no
        // animation is built and AfterFly is not attached.
        if (SetInitialBar())
        {
            AppendFly(_sequence);
            _sequence.OnComplete(AfterFly);
        }
        // Sent on either outcome; OnDestroy sends the matching false.
        EventManager.Dispatch(Ev.HIDE_MISSION_PROGRESS, new EventData<bool>(true));
    }

    // ---- B. the initial bar ----

    private bool SetInitialBar()
    {
        // Puts the bar where it stood before the count, at the first unfinished stage. Without
        // both snapshots and such a stage there is nothing to animate, and false is returned.
        var before = _lastMissionData;
        var shown = before?.data.FirstOrDefault(s => s.state == MissionState.Unfinished);
        if (before == null || shown == null || _curMissionData == null)
        {
            Log.E("待播放动画数据存在异常");
            // Closes through a short timer, so that Close is not called from inside the opening
            // step.
            After(0.001f, Close);
            return false;
        }
        var (done, goal) = before.GetCurProgress();
        // The cast keeps the fraction: 3 of 10 gives 0.3, where integer division would give 0. A
        // goal of zero or less shows an empty bar.
        SetBar(done, goal, goal <= 0 ? 0 : done / (float)goal);
        ShowStageReward(shown);
        return true;
    }

    /// <summary>
    /// Shows a stage's first reward beside the bar. Null rewards are logged and leave the previous
    /// icon in place; extra rewards are logged but the first is still shown.
    /// </summary>
    private void ShowStageReward(MissionConfigItem? stage)
    {
        if (stage == null) return;
        var rewards = stage.GetRewards();
        if (rewards == null)
        {
            Log.E("当前任务不存在奖励，请检查配置，id: " + stage.id);
            return;
        }
        if (rewards.Count > 1) Log.E("当前奖励种类大于1，请使用宝箱类型");
        var first = rewards[0];
        _ = SetIcon(imgMissionReward, MissionMgr.Instance.GetMissionRewardIconPath(first));
        UIItemTxtReward?.SetCount((int)first.type, first.NumText(), this);
    }

    /// <summary>
    /// The text takes the numbers as given, while the slider's value is held between 0 and 1.
    /// </summary>
    private void SetBar(int done, int goal, float value)
    {
        if (txtProgress != null) txtProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, goal);
        if (sldProgress != null) sldProgress.Value = Math.Clamp(value, 0, 1);
    }

    private float BarValue => sldProgress?.Value ?? 0;

    /// <summary>The bar filling to <paramref name="to"/>, the text counting the pieces of a stage of <paramref name="goal"/>.</summary>
    private Tween FillBar(float to, float seconds, int goal, int shownTotal)
    {
        // Moves the slider at a steady rate. Without a slider the tween still takes its time, so
        // the steps after it in a sequence keep their timing.
        var runner = TweenRunner.Of(World!);
        var tween = runner.To(() => BarValue, v => { if (sldProgress != null) sldProgress.Value = v; }, Math.Clamp(to, 0, 1), Math.Max(0, seconds));
        tween.SetEase(Ease.Linear);
        tween.OnUpdate(() =>
        {
            // The count is derived from the bar and cut to a whole number: 0.37 of a goal of 20 is
            // 7.4 and shows 7. The goal scales the count, while shownTotal is just the number
            // after the slash.
            if (txtProgress != null)
                txtProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)(BarValue * goal), shownTotal);
        });
        tween.SetTarget(this);
        return tween;
    }

    // ---- C. the pieces fly in ----

    private void AppendFly(TweenSequence seq)
    {
        // Cannot be null here, because this is called only after SetInitialBar returned true.
        var after = _curMissionData!;
        // With the buff, lastAddPuzzleCount is the doubled number, so half is shown first: 12
        // starts as 6 and becomes 12 when the badge lands.
        var initCount = after.lastHasBuff ? after.lastAddPuzzleCount / 2 : after.lastAddPuzzleCount;
        if (txtPuzzleCount != null) txtPuzzleCount.Text = initCount.ToString(CultureInfo.InvariantCulture);
        var pieces = objPuzzleNode!;
        // A callback, so the effect and sound start with the sequence and not while it is being
        // built.
        seq.AppendCallback(() =>
        {
            Effect(fxNormalShow, pieces.Rect.Position, 1f, 1.5f);
            Sound(SoundType.MissionCollect);
        });
        // A pop from zero that overshoots to 1.1, dips to 0.9 and settles at 1.
        seq.Append(pieces.ScaleTo(1.1f, 0.3f));
        if (imgBg != null) seq.Join(imgBg.FadeTo(0.8f, 0.2f));
        seq.Append(pieces.ScaleTo(0.9f, 0.1f));
        seq.Append(pieces.ScaleTo(1f, 0.1f));

        if (after.lastHasBuff && objDouble != null)
        {
            var badge = objDouble;
            seq.AppendCallback(() =>
            {
                // Scaled to zero before it is activated, or it would flash at full size ahead of
                // its growth.
                badge.Rect.LocalScale = Vector3.Zero;
                badge.SetActive(true);
            });
            seq.Append(badge.ScaleTo(1f, 0.2f));
            seq.AppendInterval(0.1f);
            var path = badge.MovePath(_doublePath, 0.5f, 10);
            path.SetEase(Ease.InSine);
            // The number doubles and changes colour at the moment the badge reaches it, and the
            // badge disappears.
            path.OnComplete(() =>
            {
                Effect(fxNormalShow, badge.Rect.Position, 1f, 1f);
                badge.SetActive(false);
                if (txtPuzzleCount != null)
                {
                    txtPuzzleCount.Text = (initCount * 2).ToString(CultureInfo.InvariantCulture);
                    txtPuzzleCount.Color = DoubleColor;
                }
                Sound(SoundType.Double);
            });
            seq.Append(path);
            seq.AppendInterval(0.6f);
        }
        seq.AppendInterval(0.1f);

        if (objPuzzleMid != null && objPuzzleEnd != null)
        {
            // The route is fixed now, while the sequence is being built. That works because the
            // earlier steps scale the pieces but do not move them.
            var path = pieces.MovePath(CommonFunc.GetBezierPoints(10, pieces.Rect.Position, objPuzzleMid.Rect.Position, objPuzzleEnd.Rect.Position), 0.5f, 10);
            path.SetEase(Ease.InSine);
            path.OnComplete(() => Sound(SoundType.NormalCollect));
            seq.Append(path);
        }
        // On the main screen the backdrop clears while the pieces fly; on the other hosts it stays
        // dark.
        if (_uiRewardType == UIMissionRewardType.Main && imgBg != null) seq.Join(imgBg.FadeTo(0f, 0.2f));
        var shrink = pieces.ScaleTo(0.4f, 0.5f);
        // Shrinking lasts 0.5 s like the flight, so the pieces vanish as they reach the bar.
        shrink.OnComplete(() =>
        {
            Effect(fxNormalShow, pieces.Rect.Position, 1f, 1f);
            pieces.SetActive(false);
        });
        seq.Join(shrink);
        if (txtPuzzleCount != null) seq.Join(txtPuzzleCount.FadeTo(0f, 0.1f));

        // One fill per finished stage. With two stages, the first fills from the starting value to
        // the end, then the bar empties, shows the second stage and fills again.
        for (var k = 0; k < _finishMissionConfig.Count; k++)
        {
            var stage = _finishMissionConfig[k];
            var index = k;
            if (k > 0)
                seq.AppendCallback(() =>
                {
                    // Stops tweens on the slider's node so that they cannot write over the reset
                    // that follows.
                    sldProgress?.Node.KillTweens();
                    SetBar(0, stage.goal, 0);
                    ShowStageReward(stage);
                });
            seq.AppendInterval(0.01f);
            // The first stage fills from where the bar starts; its length is known only now.
            var from = k == 0 ? BarValueAtStart() : 0f;
            // Distance divided by speed keeps the rate even: from 0.4 the remaining 0.6 takes 0.4
            // s.
            seq.Append(FillBar(1f, (1 - from) / _sliderSpeed, stage.goal, stage.goal));
            // With a single finished stage this pulse is left out, since SingleRewardToCentre
            // animates that icon.
            if (_finishMissionConfig.Count >= 2 && imgMissionReward != null)
            {
                var image = imgMissionReward.Node;
                seq.AppendCallback(() =>
                {
                    Effect(fxNormalShow, image.Rect.Position, 0.6f, 1f);
                    Sound(SoundType.MissionCollect);
                });
                seq.Append(image.ScaleTo(1.2f, 0.2f));
                seq.AppendInterval(0.1f);
                var down = image.ScaleTo(0.4f, 0.3f);
                // Growing back runs outside the sequence, so the next stage's icon is put in while
                // the image is small and then grows with it.
                down.OnComplete(() => { if (!_isClose) image.ScaleTo(1f, 0.3f).SetTarget(this); });
                seq.Append(down);
            }
            _ = index;
        }

        // One finished stage leaves the bar full; PlayNextStage shows the following stage after
        // the claim.
        if (_finishMissionConfig.Count == 1) return;
        // From here the count finished either no stage or several, and the bar has to end at the
        // later snapshot's progress.
        var (done, total) = after.GetCurProgress();
        var current = after.GetCurMissionConfigItem();
        var fraction = total <= 0 ? 0 : done / (float)total;
        // Without a current stage the goal is 0, so the count shown during the fill stays 0.
        var currentGoal = current?.goal ?? 0;
        if (_finishMissionConfig.Count >= 2)
        {
            // The last finished stage left the bar full, so it is emptied and given the running
            // stage's reward first.
            seq.AppendCallback(() =>
            {
                SetBar(0, total, 0);
                ShowStageReward(current);
            });
            seq.Append(FillBar(fraction, fraction / _sliderSpeed, currentGoal, total));
        }
        else
        {
            // No stage finished, so the bar goes on from its start: 0.2 to 0.5 takes 0.3 / 1.5 =
            // 0.2 s. The lower limit keeps the time from going negative.
            seq.Append(FillBar(fraction, Math.Max(0, fraction - BarValueAtStart()) / _sliderSpeed, currentGoal, total));
        }
        // Holds the final bar briefly before AfterFly runs.
        seq.AppendInterval(0.8f);
    }

    /// <summary>
    /// The same fraction that SetInitialBar gave the slider, worked out again from the earlier
    /// snapshot; 0 without a snapshot or a positive goal.
    /// </summary>
    private float BarValueAtStart()
    {
        var (done, goal) = _lastMissionData?.GetCurProgress() ?? (0, 0);
        return goal <= 0 ? 0 : Math.Clamp(done / (float)goal, 0, 1);
    }

    // ---- D. after the fly animation ----

    private void AfterFly()
    {
        if (_isClose) return;
        switch (_finishMissionConfig.Count)
        {
            case 0:
                Phase = "done";
                After(0.5f, Close);
                // Completed at once, without waiting for the close half a second later. OnDestroy
                // calls Complete on the same entity again.
                _entity?.Complete(false);
                break;
            case 1:
                SingleRewardToCentre();
                break;
            default:
                // Several stages finished: other rewards come first, then the chests. The bar has
                // already moved to the running stage in AppendFly, so these routes end in closing
                // and not in PlayNextStage.
                HideEntryForPanels();
                if (_allNoChestRewards.Count == 0) _ = ShowAllChests();
                else ShowRewardPanel(() =>
                {
                    if (_allChestRewards.Count > 0) _ = ShowAllChests();
                    else After(1f, Close);
                });
                break;
        }
    }

    /// <summary>
    /// On the main screen the entry stays active but drops one below the window's order; on other
    /// hosts it is switched off.
    /// </summary>
    private void HideEntryForPanels()
    {
        if (_uiRewardType != UIMissionRewardType.Main) objMissionEntry?.SetActive(false);
        else
        {
            SetLayer(objMissionEntry, -1);
            SetLayer(imgMissionReward?.Node, -1);
        }
    }

    // ---- E and F. a single reward to the centre ----

    private void SingleRewardToCentre()
    {
        Phase = "single";
        // Without the icon there is nothing to fly, so the window closes.
        if (imgMissionReward == null)
        {
            Close();
            return;
        }
        var image = imgMissionReward.Node;
        var stage = _finishMissionConfig[0];
        var seq = NewSequence();
        // AppendFly cleared the main screen's backdrop, so it is darkened again here; the other
        // hosts still have it dark.
        if (_uiRewardType == UIMissionRewardType.Main && imgBg != null) seq.Append(imgBg.FadeTo(0.8f, 0.2f));
        // A chest stage has its own end point and uses the common one if that is missing.
        var destination = (stage.IsChest() ? transChestEndPos : transEndPos) ?? transEndPos;
        Effect(fxNormalShow, image.Rect.Position, 1f, 1f);
        // If either marker is missing, the icon grows where it stands and the sequence still
        // completes.
        if (destination != null && transMissionMidPos != null)
        {
            var path = image.MovePath(CommonFunc.GetBezierPoints(10, image.Rect.Position, transMissionMidPos.Rect.Position, destination.Rect.Position), 0.5f, 10);
            path.SetEase(Ease.InSine);
            seq.Join(path);
        }
        var grow = image.ScaleTo(2.2f, 0.5f);
        grow.OnComplete(() => Sound(SoundType.MissionCollect));
        seq.Join(grow);
        if (UIItemTxtReward != null) seq.Join(UIItemTxtReward.Node.ScaleTo(0.757f, 0.3f));
        seq.OnComplete(() => AfterSingleArrival(stage));
    }

    /// <summary>
    /// The flown icon is hidden because the panel or the chest now shows the reward itself.
    /// </summary>
    private void AfterSingleArrival(MissionConfigItem stage)
    {
        if (_isClose) return;
        HideEntryForPanels();
        imgMissionReward?.Node.SetActive(false);
        if (stage.IsChest())
        {
            _ = ShowFirstChestThenNext();
            return;
        }
        ShowRewardPanel(PlayNextStage);
    }

    private async Task ShowFirstChestThenNext()
    {
        if (_allChestRewards.Count > 0)
        {
            ShowChestPanel();
            await ShowChest(_allChestRewards[0]);
        }
        // The wait also ends when the window is destroyed, so this check keeps the next stage from
        // starting then.
        if (!_isClose) PlayNextStage();
    }

    // ---- G and H. the reward panel ----

    private void ShowRewardPanel(Action afterClaim)
    {
        // Builds one item per reward other than chests. The given action is kept and runs after
        // the player claims and the items have flown off.
        Phase = "panel";
        if (_uiRewardType == UIMissionRewardType.Main && imgBg != null) imgBg.FadeTo(0.8f, 0.2f).SetTarget(this);
        // Clones from an earlier fill are destroyed before the list is rebuilt.
        foreach (var (_, old) in _allNormalRewards) old.DestroyNow();
        _allNormalRewards.Clear();
        _claimNormalRewardCallback = afterClaim;
        objRewardPanel?.SetActive(true);
        // This item is the template: it stays hidden and each clone is activated on its own.
        objRewardItem?.SetActive(false);
        if (i2RewardTitle != null) i2RewardTitle.Node.Rect.LocalScale = Vector3.Zero;
        // Judged by the snapshot after the count, so the grand title and effect appear when this
        // count completed the mission.
        var complete = _curMissionData?.IsComplete() ?? false;
        if (i2RewardTitle != null) i2RewardTitle.Text = ILUtil.Translate(complete ? GrandTitle : RewardsTitle);
        if (complete && fxGrand != null)
        {
            fxGrand.SetActive(true);
            After(2.3f, () => fxGrand.SetActive(false));
        }

        var seq = NewSequence();
        var rewards = _allNoChestRewards;
        // More than nine rewards means a fourth row: scrolling becomes elastic and the content
        // sizes itself. Up to nine the fitter is off.
        if (srReward != null) srReward.Movement = rewards.Count > 9 ? ScrollMovement.Elastic : ScrollMovement.Clamped;
        if (csfContent?.GetComponent<ContentSizeFitter>() is { } fitter) fitter.Enabled = rewards.Count > 9;
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            var item = objRewardItem!.Clone(objRewardItem.Parent);
            item.Name = "reward_" + i.ToString(CultureInfo.InvariantCulture);
            item.Rect.AnchoredPosition = PanelPlace(i, rewards.Count);
            item.SetActive(true);
            // The background effect is used for a single row, that is up to three rewards.
            item.PartAt("fx_reward_background")?.SetActive(rewards.Count < 4);
            if (rewards.Count > 3 && item.PartAt("FrontNode") is { } front)
            {
                // With more than one row the front part gives up its own canvas, and so its own
                // sorting; the component beside the canvas is removed first.
                if (front.GetComponent<CanvasComponent>() is { } keeper) front.DestroyComponent(keeper);
                if (front.GetComponent<Canvas>() is { } layer) front.DestroyComponent(layer);
            }
            ShowItem(item.PartAt("FrontNode/obj_puzzle") ?? item, reward);
            _allNormalRewards.Add((reward, item));
            // A lone reward appears at once at full size. Several pop up one after another to 0.7,
            // so six take 0.6 s before the title grows.
            if (rewards.Count == 1)
            {
                item.Rect.LocalScale = Vector3.One;
                Effect(fxNormalShow, item.Rect.Position, 1f, 1.5f);
            }
            else
            {
                item.Rect.LocalScale = Vector3.Zero;
                seq.Append(item.ScaleTo(0.7f, 0.1f));
            }
        }
        if (i2RewardTitle != null) seq.Append(i2RewardTitle.Node.ScaleTo(1f, 0.2f));
        // The button is appended last, so it appears after the items and the title.
        var claim = _isNew ? btnClaimNew : btnClaim;
        (_isNew ? btnClaim : btnClaimNew)?.Node.SetActive(false);
        if (claim != null)
        {
            claim.Node.SetActive(true);
            claim.Node.Rect.LocalScale = Vector3.Zero;
            seq.Append(claim.Node.ScaleTo(1.1f, 0.2f));
            seq.Append(claim.Node.ScaleTo(0.9f, 0.1f));
            seq.Append(claim.Node.ScaleTo(1f, 0.1f));
        }
    }

    /// <summary>Rows of three, centred; the rows run down from the top of the list.</summary>
    private static Vector2 PanelPlace(int index, int count)
    {
        // Places are measured from the centre. For index 4 of 5 there are 2 rows; it is in row 1,
        // which holds 2 items, at column 1, giving x = 0.5 * 320 = 160 and y = (0.5 - 1) * 320 =
        // -160.
        const float step = 320;
        // Rounds up: 3 rewards give 1 row and 4 give 2.
        var rows = (count + 2) / 3;
        var row = index / 3;
        // The last row may be short, and centring uses its real length.
        var inRow = Math.Min(3, count - row * 3);
        var column = index % 3;
        return new Vector2((column - (inRow - 1) / 2f) * step, ((rows - 1) / 2f - row) * step);
    }

    /// <summary>
    /// Fills a panel item or a chest slot alike, taking the image on the slot itself before one
    /// among its children.
    /// </summary>
    private void ShowItem(Node slot, MissionRewardItem reward)
    {
        var image = slot.GetComponent<Image>() ?? slot.GetComponentInChildren<Image>(true);
        _ = SetIcon(image, MissionMgr.Instance.GetMissionRewardIconPath(reward));
        slot.GetComponentInChildren<UIItemTxtReward>(true)?.SetCount((int)reward.type, reward.NumText(), this);
    }

    public void OnClaimReward()
    {
        if (_claimNormalRewardCallback == null) return;
        Phase = "claimed";
        var after = _claimNormalRewardCallback;
        // Cleared before the animation starts, so a second press returns at the check above.
        _claimNormalRewardCallback = null;
        var seq = NewSequence();
        if (imgBg != null) seq.Append(imgBg.FadeTo(0f, 0.2f));
        // The items leave together once the backdrop has faded: at 0.2 s, or at once without a
        // backdrop.
        var arrival = (float)seq.Duration;
        foreach (var (reward, item) in _allNormalRewards)
        {
            var (target, scale, pulse) = Destination(reward);
            seq.Insert(arrival, item.MoveTo(target, 0.6f));
            // Lasts as long as the move, so Arrive runs when the item lands.
            var shrink = item.ScaleTo(scale, 0.6f);
            shrink.OnComplete(() => Arrive(reward, item, target, pulse));
            seq.Insert(arrival, shrink);
        }
        // Pads the sequence to at least 0.8 s with rewards and 0.5 s without, so an empty panel
        // still pauses: 0.2 s of fade gets 0.3 s more.
        if (seq.Duration < (_allNormalRewards.Count == 0 ? 0.5f : 0.8f)) seq.AppendInterval((_allNormalRewards.Count == 0 ? 0.5f : 0.8f) - (float)seq.Duration);
        seq.OnComplete(after);
        btnClaim?.Node.SetActive(false);
        btnClaimNew?.Node.SetActive(false);
        i2RewardTitle?.Node.SetActive(false);
    }

    // ---- I to L. chests ----

    private void ShowChestPanel()
    {
        if (_uiRewardType == UIMissionRewardType.Main && imgBg != null) imgBg.FadeTo(0.8f, 0.2f).SetTarget(this);
        objChestPanel?.SetActive(true);
        objRewardPanel?.SetActive(false);
    }

    private async Task ShowAllChests()
    {
        Phase = "chests";
        ShowChestPanel();
        // Walks through a copy of the list, and the next chest appears when the current one has
        // been claimed.
        foreach (var chest in _allChestRewards.ToList())
        {
            await ShowChest(chest);
            // The closed window also completes the wait; returning here avoids a second Close.
            if (_isClose) return;
        }
        Close();
    }

    /// <summary>Shows one chest and completes when its contents are claimed (or the window closed).</summary>
    private Task ShowChest(MissionRewardItem chest)
    {
        Phase = "chest";
        _curChestItem = chest;
        // Asynchronous continuations keep the waiting code from running inside the tween callback
        // or OnDestroy that completes the task.
        _task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (_isNew ? btnOpenChestNew : btnOpenChest)?.Node.SetActive(true);
        (_isNew ? btnOpenChest : btnOpenChestNew)?.Node.SetActive(false);
        btnClaimChest?.Node.SetActive(false);
        btnClaimChestNew?.Node.SetActive(false);
        objChestTitle?.SetActive(true);
        var icon = MissionMgr.Instance.GetMissionRewardIconPath(chest);
        _ = SetIcon(objChestClose, icon);
        // The open picture is requested now, so it has time to load before the player opens the
        // chest.
        _ = SetOpenChest(icon);
        objChestClose?.Node.SetActive(true);
        objChestOpen?.Node.SetActive(false);
        objChestLightNode1?.SetActive(true);
        objChestLightNode2?.SetActive(false);
        if (objChestLightNode1 != null) Effect(fxNormalShow, objChestLightNode1.Rect.Position, 1f, 1.5f);
        imgBg?.FadeTo(0.8f, 0.2f).SetTarget(this);

        var contents = chest.GetChestRewards() ?? [];
        // Only logged; the chest is still shown. Content beyond the fourth gets no slot.
        if (contents.Count is < 2 or > 4) Log.E("宝箱类型奖励数量不符合规则，请检查配置，item_id: " + chest.item_id);
        var two = contents.Count == 2;
        // Exactly two contents use one layout and more than two the other. With fewer than two
        // both stay hidden, and claiming then just fades and completes.
        transTwoChestNode?.SetActive(two);
        transOtherChestNode?.SetActive(contents.Count > 2);
        var layout = two ? transTwoChestNode : transOtherChestNode;
        if (layout != null)
        {
            var slots = two ? 2 : 4;
            for (var i = 0; i < Math.Min(slots, layout.ChildCount); i++)
            {
                // An earlier chest may have moved and shrunk these slots, so they are hidden, set
                // back to 0.7 and gathered at the starting point.
                var child = ContentSlots(layout)[i];
                child.SetActive(false);
                child.Rect.LocalScale = new Vector3(0.7f);
                if (initPos != null) child.Rect.Position = initPos.Rect.Position;
            }
            var shown = ContentSlots(layout);
            for (var i = 0; i < Math.Min(contents.Count, Math.Min(4, shown.Count)); i++)
            {
                // Three contents in a layout of four leave the last slot hidden; opening and
                // claiming then skip it by its active flag.
                shown[i].SetActive(true);
                ShowItem(shown[i].PartAt("obj_puzzle") ?? shown[i], contents[i]);
            }
            if (layout.Parent != null) _originChestPos = layout.Parent.Rect.Position;
        }
        return _task.Task;
    }

    /// <summary>A layout's content slots, without their "Pos" markers.</summary>
    private static List<Node> ContentSlots(Node layout) =>
        layout.Children.Where(c => !c.Name.EndsWith("Pos", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The layout chosen by ShowChest, recognised by its active flag; null when neither is shown.
    /// </summary>
    private Node? ShownLayout() =>
        transTwoChestNode is { ActiveSelf: true } ? transTwoChestNode : transOtherChestNode is { ActiveSelf: true } ? transOtherChestNode : null;

    public void OnOpenChest()
    {
        if (_curChestItem == null) return;
        Phase = "opened";
        if (_chestTimerId != -1) { App.Timer.Instance.Stop(_chestTimerId); _chestTimerId = -1; }
        var layout = ShownLayout();
        if (layout?.Parent is { } holder)
        {
            // Returns the layout's parent to full scale and to the place noted in ShowChest.
            holder.Rect.LocalScale = Vector3.One;
            holder.Rect.Position = _originChestPos;
        }
        objChestClose?.Node.SetActive(false);
        objChestOpen?.Node.SetActive(true);
        objChestLightNode1?.SetActive(false);
        objChestLightNode2?.SetActive(true);
        After(0.1f, () => Sound(SoundType.StageReward));
        if (layout != null)
        {
            var k = 0;
            foreach (var child in ContentSlots(layout).Where(c => c.ActiveSelf))
            {
                // A copy for the callback: k is shared by the whole loop, so reading it later
                // would give every slot the final number. The slots get 0, 0.2, 0.4 and so on.
                var order = k++;
                // Each slot flies to a marker named after it with "Pos" added; a slot without a
                // marker stays where it is.
                var marker = layout.PartAt(child.Name + "Pos");
                if (marker == null) continue;
                var move = child.MoveTo(marker.Rect.Position, 0.2f);
                move.SetTarget(child);
                move.OnComplete(() => child.GetComponent<FloatAnimComp>()?.PlayAnim(0.2f * order));
            }
        }
        btnOpenChest?.Node.SetActive(false);
        btnOpenChestNew?.Node.SetActive(false);
        (_isNew ? btnClaimChestNew : btnClaimChest)?.Node.SetActive(true);
    }

    public void OnClaimChest()
    {
        var chest = _curChestItem;
        if (chest == null) return;
        Phase = "chest claimed";
        // Cleared at once, so further presses of either chest button are ignored while the
        // contents fly.
        _curChestItem = null;
        var layout = ShownLayout();
        var shown = layout == null ? new List<Node>() : ContentSlots(layout).Where(c => c.ActiveSelf).ToList();
        // Floating is paused so that it does not compete with the flight for the slot's position.
        foreach (var child in shown) child.GetComponent<FloatAnimComp>()?.Pause();
        var contents = chest.GetChestRewards() ?? [];
        var seq = NewSequence();
        if (imgBg != null) seq.Append(imgBg.FadeTo(0f, 0.2f));
        // Slot and reward are matched by index, in the order in which ShowChest filled them.
        for (var k = 0; k < shown.Count && k < contents.Count; k++)
        {
            var child = shown[k];
            var reward = contents[k];
            var (target, scale, pulse) = Destination(reward);
            // Departures are staggered at 0.3, 0.4, 0.5 and 0.6 s, so a fourth item lands at 1.0
            // s.
            var at = 0.3f + 0.1f * k;
            seq.Insert(at, child.MoveTo(target, 0.4f));
            var shrink = child.ScaleTo(scale, 0.4f);
            shrink.OnComplete(() => Arrive(reward, child, target, pulse));
            seq.Insert(at, shrink);
        }
        // Held locally because the next ShowChest replaces the field. TrySetResult is used as
        // OnDestroy may have completed the task already.
        var task = _task;
        seq.OnComplete(() => task?.TrySetResult());
        btnClaimChest?.Node.SetActive(false);
        btnClaimChestNew?.Node.SetActive(false);
        objChestTitle?.SetActive(false);
        objChestLightNode1?.SetActive(false);
        objChestLightNode2?.SetActive(false);
        objChestClose?.Node.SetActive(false);
        objChestOpen?.Node.SetActive(false);
    }

    // ---- M and N. where a reward flies ----

    private (Vector3 Target, float Scale, Node? Pulse) Destination(MissionRewardItem reward)
    {
        // The resting place when no counter applies; Story and Activity share one marker, and a
        // missing marker gives zero.
        var fallback = (_uiRewardType == UIMissionRewardType.Main ? rewardEndPos : rewardActivityEndPos)?.Rect.Position ?? Vector3.Zero;
        var ui = UIManager.Instance;
        // Coins fly to the host screen's counter if that screen is found, end small, and name a
        // node to pulse. Otherwise they shrink to nothing at the fallback.
        if (reward.item_id == Item.COIN)
        {
            switch (_uiRewardType)
            {
                case UIMissionRewardType.Main when ui.GetUI<Menu.UIMainView>(UIID.UIMainView) is { } main:
                    return (main.GetCoinPos(), 0.2f, main.transCoin);
                case UIMissionRewardType.Story when ui.GetUI<Story.UIStorySection>(UIID.UIStorySection) is { transCoinPos: { } coin }:
                    return (coin.Rect.Position, 0.2f, coin);
                case UIMissionRewardType.Activity when ui.GetUI<UIActivityMain>(UIID.UIActivityMain) is { transCoin: { } coin }:
                    return (coin.Rect.Position, 0.2f, coin);
            }
            return (fallback, 0f, null);
        }
        if (reward.item_id == Item.STAR)
        {
            // Story has no star case, so stars there go to the fallback below.
            switch (_uiRewardType)
            {
                case UIMissionRewardType.Main when ui.GetUI<Menu.UIMainView>(UIID.UIMainView) is { } main:
                    return (main.GetStarPos(), 0.4f, main.imgActivityIcon);
                case UIMissionRewardType.Activity when ui.GetUI<UIActivityMain>(UIID.UIActivityMain) is { transStar: { } star }:
                    return (star.Rect.Position, 0.2f, star);
            }
        }
        return (fallback, 0f, null);
    }

    /// <summary>
    /// Finishes one reward's flight. Coins and stars send view events with their amount, so the
    /// counter moves as the item lands; other rewards send none.
    /// </summary>
    private void Arrive(MissionRewardItem reward, Node item, Vector3 target, Node? pulse)
    {
        if (_isClose) return;
        if (reward.item_id == Item.COIN) EventManager.Dispatch(Ev.VIEW_COIN_ADD, new EventData<int>(reward.value));
        else if (reward.item_id == Item.STAR) EventManager.Dispatch(Ev.VIEW_STAR_ADD, new EventData<int>(reward.value));
        item.SetActive(false);
        // The counter belongs to another screen, which may have been destroyed during the flight.
        if (pulse != null && !pulse.IsDestroyed)
        {
            // Deliberately not made by NewSequence: it targets the counter, so OnDestroy does not
            // kill it and the counter can settle back at scale 1.
            var s = TweenRunner.Of(World!).Sequence();
            s.Append(pulse.ScaleTo(1.1f, 0.2f)).Append(pulse.ScaleTo(0.9f, 0.1f)).Append(pulse.ScaleTo(1f, 0.1f));
            s.SetTarget(pulse);
        }
        Effect(fxNormalShow, target, 1f, 1f);
        Sound(SoundType.NormalCollect);
    }

    // ---- O. the next stage ----

    private void PlayNextStage()
    {
        if (_isClose) return;
        // The live mission decides whether there is a next stage to present, while the numbers
        // shown below come from the later snapshot.
        var live = MissionMgr.Instance.CurMissionData;
        if (live == null || live.IsComplete() || imgMissionReward == null || transEndPos == null || transRewardPos == null || transMissionMidPos == null)
        {
            Close();
            return;
        }
        Phase = "next";
        var image = imgMissionReward.Node;
        // Raised well above the window, and so above the effects, which use the window's order; it
        // returns to 1 on landing.
        SetLayer(image, 20);
        objMissionEntry?.SetActive(true);
        image.SetActive(true);
        image.Rect.LocalScale = Vector3.Zero;
        // The new icon appears at the centre marker and flies from there back to the bar.
        image.Rect.Position = transEndPos.Rect.Position;
        var after = _curMissionData!;
        var current = after.GetCurMissionConfigItem();
        // Starts from an empty bar; the fill after the landing brings it to the snapshot's
        // progress.
        SetBar(0, current?.goal ?? 0, 0);
        ShowStageReward(current);
        var (done, total) = after.GetCurProgress();
        var fraction = total <= 0 ? 0 : done / (float)total;

        var seq = NewSequence();
        // A pop around the final 2.2, ten percent over and then ten percent under.
        seq.Append(image.ScaleTo(2.42f, 0.3f));
        seq.AppendCallback(() => Effect(fxNormalShow, image.Rect.Position, 1f, 1f));
        // Claiming cleared the backdrop. Hosts other than the main screen darken it again; the
        // main screen stays clear so its entry can be seen.
        if (_uiRewardType != UIMissionRewardType.Main && imgBg != null) seq.Join(imgBg.FadeTo(0.8f, 0.2f));
        seq.Append(image.ScaleTo(1.98f, 0.1f));
        seq.Append(image.ScaleTo(2.2f, 0.1f));
        seq.AppendInterval(0.3f);
        var points = CommonFunc.GetBezierPoints(10, transEndPos.Rect.Position, transMissionMidPos.Rect.Position, transRewardPos.Rect.Position);
        var path = image.MovePath(points, 0.5f, 10);
        path.SetEase(Ease.InSine);
        path.OnComplete(() =>
        {
            Sound(SoundType.MissionCollect);
            SetLayer(image, 1);
            Effect(fxNormalShow, image.Rect.Position, 1f, 1f);
        });
        seq.Append(path);
        seq.Join(image.ScaleTo(1f, 0.5f));
        seq.AppendInterval(0.1f);
        // Fills only after the icon has landed, then holds for 0.4 s before closing.
        seq.Append(FillBar(fraction, fraction / _sliderSpeed, total, total));
        seq.AppendInterval(0.4f);
        seq.OnComplete(Close);
    }

    // ---- P, Q, R. effects, icons, closing ----

    private void Effect(Node? template, Vector3 position, float life, float scale)
    {
        // Plays a copy of the template at a position. Life in seconds comes before scale in the
        // arguments; a closed window or a missing template or root plays nothing.
        if (_isClose || template == null || root == null) return;
        var fx = template.Clone(root);
        fx.SetActive(true);
        fx.Rect.Position = position;
        fx.Rect.LocalScale = new Vector3(scale);
        if (fx.GetComponent<Canvas>() is { } layer) layer.SortOrder = WindowOrder;
        // The copy may have been destroyed by other means before its time is up.
        After(life, () => { if (!fx.IsDestroyed) fx.Destroy(); });
    }

    /// <summary>
    /// Passes along a check for the closed window, because the picture may arrive late.
    /// </summary>
    private Task SetIcon(Image? image, string? path) => MissionIcons.SetImage(image, path, _tag, () => _isClose);

    /// <summary>The open chest's picture; a chest without one shows its closed picture opened rather than a blank square.</summary>
    private async Task SetOpenChest(string? closedPath)
    {
        if (objChestOpen == null || string.IsNullOrEmpty(closedPath)) return;
        // A path ending in box_close becomes box_open; a path without "close" stays the same and
        // loads the closed picture.
        var openPath = closedPath.Replace("close", "open", StringComparison.Ordinal);
        var recorder = objChestOpen.Node.GetOrAddComponent<Recorder>();
        // Notes which picture is wanted now, to be compared after the load.
        recorder.SetKeyValue(MissionIcons.RecorderKey, openPath);
        Engine.Assets.Sprite? sprite;
        // A null result falls back to the closed picture. An exception is logged and leaves the
        // current picture, as the caller does not await this task.
        try { sprite = await MissionIcons.LoadAsync(openPath, _tag) ?? await MissionIcons.LoadAsync(closedPath, _tag); }
        catch (Exception e)
        {
            Log.E("[Mission] chest picture " + openPath + " failed: " + e.Message);
            return;
        }
        // If another chest was shown during the load, the noted path differs and this late picture
        // is dropped.
        if (sprite == null || _isClose || objChestOpen.IsDestroyed || recorder.GetValue(MissionIcons.RecorderKey) != openPath) return;
        objChestOpen.Sprite = sprite;
    }

    private int WindowOrder => uiCanvas?.SortOrder ?? Node.GetComponent<Canvas>()?.SortOrder ?? 0;

    /// <summary>
    /// Orders are relative to the window's, so negative numbers go behind it. A node without a
    /// canvas is left alone.
    /// </summary>
    private void SetLayer(Node? node, int aboveWindow)
    {
        if (node?.GetComponent<Canvas>() is not { } layer) return;
        layer.OverrideSorting = true;
        layer.SortOrder = WindowOrder + aboveWindow;
    }

    /// <summary>
    /// Use this for every sequence that must end with the window.
    /// </summary>
    private TweenSequence NewSequence()
    {
        var seq = TweenRunner.Of(World!).Sequence();
        seq.SetTarget(this);
        _sequences.Add(seq);
        return seq;
    }

    private void After(float seconds, Action action)
    {
        // Declared first because the callback refers to its own id, which is known only once
        // SetTimeout returns.
        var id = -1;
        id = App.Timer.Instance.SetTimeout(seconds, () =>
        {
            _timers.Remove(id);
            if (!_isClose) action();
        });
        _timers.Add(id);
    }

    /// <summary>
    /// Each sound comes with a light vibration.
    /// </summary>
    private static void Sound(SoundType type)
    {
        AudioManager.Instance.PlaySoundEffect(type);
        VibrationManager.Instance.Haptic(HapticType.LightImpact);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Set before the chest task is completed below, so the code waiting on it finds the window
        // closed and stops.
        _isClose = true;
        // Nothing this window started may call back into it once it is gone.
        _sequence?.Kill();
        foreach (var s in _sequences) s.Kill();
        _sequences.Clear();
        foreach (var id in _timers) App.Timer.Instance.Stop(id);
        _timers.Clear();
        // Releases a chest that was never claimed; otherwise the waiting method would not finish.
        _task?.TrySetResult();
        // Covers every way of closing, including one in the middle of an animation.
        _entity?.Complete(false);
        EventManager.Dispatch(Ev.HIDE_MISSION_PROGRESS, new EventData<bool>(false));
    }
}
