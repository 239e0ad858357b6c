using System.Globalization;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Features.Mission;

namespace PuzzleGame.Menu;

/// <summary>The main screen's side of the week tasks: the mission bar, its reward bubble and the hiding while the reward screen plays.</summary>
public sealed partial class UIMainView
{
    public const string MissionOrigin = "BarClick";

    /// <summary>The name of the mission reward bubble in the main screen's template.</summary>
    public const string MissionTips = "objMissionTips";

    public Node? objMissionEntry;
    public Image? imgMissionReward;
    public UIItemTxtReward? uiItemTxtReward;
    public Label? txtMissionProgress;
    public Slider? sldMissionProgress;
    public UIItemTimeNode? timeNode;
    public AlphaGroup? cgMissionNode;
    public UIItemMainTips? missionTips;

    private void OnHideMissionProgress(IEventData? data)
    {
        if (data is not EventData<bool> hide) return;
        if (cgMissionNode != null) cgMissionNode.Alpha = hide.Data ? 0 : 1;
        if (!hide.Data)
        {
            RefreshMissionInfo();
            CheckCoinChange();
        }
    }

    /// <summary>The bar follows the data, and a run that ended meanwhile starts again for what the change queued.</summary>
    private void OnMissionDataRefresh(IEventData? data)
    {
        RefreshMissionInfo();
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.IsFinish) queue.Execute();
    }

    /// <summary>
    /// The bar shows the current stage's count, its reward and the run's countdown; while the count's animation
    /// is still queued it shows the state before it, so the animation has something to fill.
    /// </summary>
    public void RefreshMissionInfo()
    {
        var missions = MissionMgr.Instance;
        MissionConfigItem? item;
        MissionData? run;
        if (TaskMgr.Instance.MainViewTaskQueue.SearchTask(GameDefine.Task.ACTION_MISSION_ANIM) != null && missions.LastMissionDataAnim != null)
        {
            run = missions.LastMissionDataAnim;
            item = run.GetCurMissionConfigItem();
        }
        else
        {
            run = missions.CurMissionData;
            item = missions.GetCurMissionConfigItem();
            if (item == null || run == null || run.IsComplete())
            {
                objMissionEntry?.SetActive(false);
                return;
            }
        }
        objMissionEntry?.SetActive(true);
        if (item == null || run == null) return;
        var rewards = item.GetRewards();
        if (rewards == null || rewards.Count == 0) Log.E("当前任务不存在奖励，请检查配置，id: " + item.id);
        else if (rewards.Count > 1) Log.E("当前奖励种类大于1，请使用宝箱类型");
        var reward = rewards is { Count: > 0 } ? rewards[0] : null;
        // A stage without a reward shows none rather than the last one's.
        imgMissionReward?.Node.SetActive(reward != null);
        uiItemTxtReward?.Node.SetActive(reward != null);
        if (reward != null)
        {
            if (imgMissionReward != null) MissionIcons.SetImage(imgMissionReward, missions.GetMissionRewardIconPath(reward), _tag, () => IsWindowGone).Forget("[UIMainView] mission reward");
            uiItemTxtReward?.SetCount((int)reward.type, reward.NumText(), this);
        }
        var (done, goal) = run.GetCurProgress();
        if (txtMissionProgress != null) txtMissionProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, goal);
        if (sldMissionProgress != null) sldMissionProgress.Value = goal > 0 ? (float)done / goal : 0;
        timeNode?.Refresh(run.missionEndTime);
    }

    private void OnBtnMission()
    {
        var run = MissionMgr.Instance.CurMissionData;
        if (run == null) return;
        var state = run.data.Count > 0 && run.data[0].state == MissionState.Unfinished ? WeekTaskPopupState.Intro : WeekTaskPopupState.List;
        UIManager.Instance.Show(UIID.WeekTaskPopup, [state, null, MissionOrigin]);
        Sdk.TuvoSDK.LogEvent(GameDefine.Analytics.MAIN_BAR_CLICK);
    }

    private void OnBtnMissionReward()
    {
        var reward = MissionMgr.Instance.GetCurMissionConfigItem()?.FirstReward();
        var tips = missionTips;
        if (reward == null || tips == null) return;
        tips.Show(reward, _tag, root ?? Node);
    }
}
