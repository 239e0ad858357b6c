/*
 * Shows the running mission in two panels of one popup, with one state value deciding which panel
 * is active. OnBeforStart reads the opening parameters, picks the panel, remembers the current
 * stage and sizes the ladder; OnRefresh then fills the texts, pictures and timers and scrolls the
 * ladder. The list control asks OnGetItemByIndex for each row, and a row's tap goes to
 * OnStageClick. The TaskEntity handed in is completed when the popup closes or when no level is
 * left to play, and is otherwise passed on to the next popup.
 */
using System.Globalization;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Mission;

public enum WeekTaskPopupState
{
    Intro = 0,
    List = 1,
}

/// <summary>
/// The week-task popup: the Intro (topic picture, goal, top prize, progress, Play) and the List (the stage
/// ladder with rewards and marks, progress and time left) of the running mission. It only reads the mission.
/// </summary>
public sealed class WeekTaskPopup : UIPopup
{
    public const string BlankTemplate = "ItemBlank";
    public const string CellTemplate = "Cell";

    public Button? btnCloseBg, btnClose, btnPlay, btnIntro;
    public Image? imgTopic;
    public UIItemTimeNode? timeNodeIntro, timeNodeList;
    public MissionNode? missionNode1, missionNode2;
    public Label? txtPrize, txtIntroDes;
    public Node? pnlIntro, pnlList;
    public StageLadderList? loopListView;
    public ItemTips? pnlTips;

    private WeekTaskPopupState _state;
    /// <summary>
    /// Set once in OnBeforStart, so the lock, the highlight and the scroll target keep to the stage
    /// that was current when the popup opened.
    /// </summary>
    private MissionConfigItem? _curConfigItem;
    private TaskEntity? _taskEntity;
    /// <summary>
    /// The panel the popup was opened on. Later SetState calls leave it alone, which lets
    /// OnCloseCallback tell a detour to the Intro from an Intro opened directly.
    /// </summary>
    private WeekTaskPopupState _originState;
    /// <summary>
    /// Read through the lambdas given to SetImage, so a picture load still pending after OnDestroy
    /// can see that the popup is gone.
    /// </summary>
    private bool _isClose;
    private string? _anaTag;

    public WeekTaskPopupState State => _state;
    public TaskEntity? TaskEntity => _taskEntity;
    public bool IsClosed => _isClose;

    private static MissionData? Mission => MissionMgr.Instance.CurMissionData;

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnCloseCallback, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBg, OnCloseCallback, WindowSound.BtnSound);
        AddButtonListenner(btnPlay, OnPlay, WindowSound.BtnSound);
        AddButtonListenner(btnIntro, OnShowIntro, WindowSound.BtnSound);
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        // Parameters by position: start state, TaskEntity, analytics tag. A missing or wrongly
        // typed one falls back to Intro, null and null.
        var p = _param ?? [];
        _originState = p.Length > 0 && p[0] is WeekTaskPopupState s ? s : WeekTaskPopupState.Intro;
        SetState(_originState);
        _taskEntity = p.Length > 1 ? p[1] as TaskEntity : null;
        _anaTag = p.Length > 2 ? p[2] as string : null;
        _curConfigItem = Mission?.GetCurMissionConfigItem();
        // Two rows more than there are stages: a blank one at each end. Five stages give 7 rows,
        // with stages 0 to 4 at rows 1 to 5.
        loopListView?.InitListView((Mission?.data.Count ?? 0) + 2, OnGetItemByIndex);
        Report(_state == WeekTaskPopupState.List ? "WEEKLY_TASK_DETAILS_SHOW" : "WEEKLY_TASK_INTRO_SHOW", _anaTag);
    }

    private static void Report(string name, string? functionType) =>
        TuvoSDK.LogEvent(name, new Dictionary<string, object>
        {
            ["taskType"] = MissionMgr.Instance.CurMissionType.ToString(),
            ["functionType"] = functionType ?? "",
        });

    protected override void OnRefresh()
    {
        var mission = Mission;
        if (mission == null) return;
        var last = mission.data.Count > 0 ? mission.data[^1] : null;
        var prize = last?.GetRewards();
        // The top prize is the last reward of the last stage; without stages the text is empty.
        if (txtPrize != null) txtPrize.Text = prize == null ? "" : prize[^1].value.ToString(CultureInfo.InvariantCulture);

        var des = ILUtil.Translate("tasks_popup_text");
        // A translation with a broken placeholder throws before the assignment, so the raw text is
        // shown instead.
        try { des = string.Format(CultureInfo.InvariantCulture, des, mission.GetCurProgress().Goal); }
        catch (FormatException) { }
        if (txtIntroDes != null) txtIntroDes.Text = des;

        var topic = last?.type switch
        {
            MissionType.FourDay => "UI/Textures/tasks_pic_4.png",
            MissionType.ThreeDay => "UI/Textures/tasks_pic_3.png",
            _ => "",
        };
        _ = MissionIcons.SetImage(imgTopic, topic, _tag, () => _isClose);

        timeNodeIntro?.Refresh(mission.missionEndTime);
        timeNodeList?.Refresh(mission.missionEndTime);

        if (_state != WeekTaskPopupState.List || loopListView == null) return;
        // The level serves directly as a row index, where row 1 is the first stage. With no
        // current stage it is -1, which fails the range check and is only logged.
        var index = _curConfigItem?.level ?? -1;
        if (index >= 0 && index < loopListView.ItemTotalCount)
            loopListView.MovePanelToItemIndex(index, (loopListView.Scroll?.Viewport?.Rect.Height ?? 0) / 2);
        else Log.E("不存在定位目标");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _isClose = true;
        timeNodeIntro?.StopTimer();
        timeNodeList?.StopTimer();
    }

    /// <summary>
    /// Refreshes only the mission node of the panel being shown, so each switch brings that node up
    /// to date.
    /// </summary>
    public void SetState(WeekTaskPopupState value)
    {
        _state = value;
        pnlIntro?.SetActive(value == WeekTaskPopupState.Intro);
        pnlList?.SetActive(value == WeekTaskPopupState.List);
        (value == WeekTaskPopupState.Intro ? missionNode1 : missionNode2)?.Refresh(_tag);
    }

    // ---- the stage ladder ----

    public Node? OnGetItemByIndex(StageLadderList list, int index)
    {
        var mission = Mission;
        var n = (mission?.data.Count ?? 0) + 2;
        if (index < 0 || index >= n) return null;
        if (index == 0 || index == n - 1) return list.NewListViewItem(BlankTemplate);
        // The mission can't be null here: without one n is 2, and rows 0 and 1 have both returned
        // as blanks.
        var stage = mission!.GetMissionConfigItem(index - 1);
        var item = list.NewListViewItem(CellTemplate);
        if (item == null || stage == null) return item;

        var finished = stage.state == MissionState.Finished;
        var bg = item.Part("img_bg");
        var lockIcon = item.Part("img_lock");
        var reward = item.Part("img_reward");
        // The lock marks stages that are neither finished nor current.
        lockIcon?.SetActive(!finished && stage != _curConfigItem);
        item.Part("pnl_cur_effect")?.SetActive(stage == _curConfigItem);

        var amount = reward?.GetComponentInChildren<UIItemTxtReward>(true);
        var first = stage.FirstReward();
        if (first == null || finished) amount?.Node.SetActive(false);
        else
        {
            _ = MissionIcons.SetImage(reward?.GetComponent<Image>(), MissionMgr.Instance.GetMissionRewardIconPath(first), _tag, () => _isClose);
            amount?.Node.SetActive(true);
            amount?.SetCount((int)first.type, first.NumText(), this);
        }

        var isFirst = index == 1;
        var isLast = index == n - 2;
        item.Part("pnl_first")?.SetActive(isFirst);
        item.Part("pnl_last")?.SetActive(isLast);
        item.Part("pnl_mid")?.SetActive(!isFirst && !isLast);
        var panel = isFirst ? "pnl_first" : isLast ? "pnl_last" : "pnl_mid";
        // The ladder climbs from its first stage: with five stages, row 1 takes the bottom
        // picture, rows 2 to 4 the middle one and row 5 the top one.
        var part = isLast ? "top" : isFirst ? "bottom" : "middle";
        var picture = item.PartAt<Image>(panel + "/img_level");
        _ = MissionIcons.SetImage(picture, "UI/MissionDetails/tasks_" + part + (finished ? "_finish.png" : "_unfinish.png"), _tag, () => _isClose);

        item.Part("img_reward_complete")?.SetActive(finished);
        reward?.SetActive(!finished);
        if (item.Part<Label>("txt_level") is { } level) level.Text = index.ToString(CultureInfo.InvariantCulture);

        if (bg != null) AddButtonListenner(bg, () => OnStageClick(stage, lockIcon, reward), WindowSound.BtnSound);
        return item;
    }

    private void OnStageClick(MissionConfigItem stage, Node? lockIcon, Node? reward)
    {
        Log.I("missionConfigItem = {0}", stage.IsChest());
        if (stage.state == MissionState.Finished) return;
        if (lockIcon != null && lockIcon.ActiveInHierarchy)
        {
            // A tap during a running shake must stop it and set the icon upright, or the new shake
            // would start from a tilted angle.
            lockIcon.KillTweens();
            lockIcon.Rect.LocalRotation = 0;
            var shake = TweenRunner.Of(lockIcon.World!).Sequence();
            // The swing from 30 to -30 covers twice the angle in twice the time, which keeps the
            // speed even; the whole shake lasts 0.48 seconds.
            foreach (var (angle, seconds) in new (float, float)[] { (30, 0.08f), (-30, 0.16f), (0, 0.08f), (30, 0.08f), (0, 0.08f) })
                shake.Append(lockIcon.RotateTo(angle, seconds).SetEase(Ease.Linear));
            shake.SetTarget(lockIcon);
        }
        // Reached for locked and current stages alike, so a locked stage shakes and still shows
        // its reward.
        var first = stage.FirstReward();
        if (first != null && reward != null && pnlTips != null) _ = pnlTips.Show(reward, first, _tag);
    }

    // ---- buttons ----

    public void OnCloseCallback()
    {
        // On an Intro reached from the List, closing only goes back one step; the popup stays and
        // the task remains open.
        if (_originState == WeekTaskPopupState.List && _state == WeekTaskPopupState.Intro)
        {
            SetState(WeekTaskPopupState.List);
            return;
        }
        UIManager.Instance.Remove(UIID.WeekTaskPopup);
        _taskEntity?.Complete(false);
    }

    private void OnPlay()
    {
        Report("WEEKLY_TASK_INTRO_PLAY", _anaTag);
        UIManager.Instance.Remove(UIID.WeekTaskPopup);
        // Asks for the main-line level after the highest one played: 12 leads to 13.
        var next = ConfigManager.Instance.GetLevel(PlayerData.Instance.GetPlayMaxLevel() + 1, LevelType.MainLine, "", false, 0);
        if (next != null)
        {
            // The task travels on with the welcome popup, so it isn't completed here; only the
            // branch without a next level ends it.
            UIManager.Instance.Show(UIID.UIWelcomeBack, [next.psdID, LevelType.MainLine, false, _taskEntity]);
            return;
        }
        UIManager.Instance.Show(UIID.UIToast, ["Coming_Soon"]);
        _taskEntity?.Complete(false);
    }

    private void OnShowIntro()
    {
        SetState(WeekTaskPopupState.Intro);
        Report("WEEKLY_TASK_INTRO_SHOW", "NormalClick");
    }
}
