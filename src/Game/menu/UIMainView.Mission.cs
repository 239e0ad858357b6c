using System.Globalization;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Features.Mission;

namespace PuzzleGame.Menu;

/// <summary>The main screen's side of the week tasks: its queued mission tasks, the mission bar and its reward bubble.</summary>
public sealed partial class UIMainView
{
    public const string MissionOrigin = "BarClick";

    /// <summary>Runs the mission tasks of the main-view queue; tasks of other queues and actions are left to their handlers.</summary>
    private void OnTaskFire(IEventData? data)
    {
        if (data is not EventData<object?[]> { Data: { Length: >= 3 } fire } || fire[2] is not TaskEntity entity) return;
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.Current != entity) return;
        switch (fire[0] as string)
        {
            case GameDefine.Task.ACTION_MISSION_ANIM:
                MissionMgr.Instance.RunMissionAction(queue, entity);
                break;
            case GameDefine.Task.ACTION_MISSION_INTRO:
                if (fire[1] is object?[] { Length: >= 2 } intro && intro[0] != null && ReferenceEquals(intro[0], MissionMgr.Instance.CurMissionData))
                    UIManager.Instance.Show(UIID.WeekTaskPopup, [WeekTaskPopupState.Intro, entity, intro[1] as string]);
                else entity.Complete(false);
                break;
        }
    }

    private void OnHideMissionProgress(IEventData? data)
    {
        if (data is not EventData<bool> hide || btnMissionEnter == null) return;
        var group = btnMissionEnter.Node.GetOrAddComponent<AlphaGroup>();
        group.Alpha = hide.Data ? 0 : 1;
        if (!hide.Data)
        {
            RefreshMission();
            CheckCoinChange();
        }
    }

    private void OnMissionDataRefresh(IEventData? data) => RefreshMission();

    /// <summary>The mission bar shows while a run is live: the current stage's count and its reward.</summary>
    public void RefreshMission()
    {
        var run = MissionMgr.Instance.CurMissionData;
        btnMissionEnter?.Node.SetActive(run != null);
        if (run == null || btnMissionEnter == null) return;
        var (done, goal) = run.GetCurProgress();
        if (btnMissionEnter.Node.Find("txt")?.GetComponent<Label>() is { } caption)
            caption.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", ILUtil.Translate("Week tasks"), done, goal);
        var reward = run.GetCurMissionConfigItem()?.FirstReward();
        if (btnMissionReward?.Node.Find("txt")?.GetComponent<Label>() is { } amount) amount.Text = reward == null ? "" : reward.IsChest() ? "?" : reward.NumText();
    }

    private void OnBtnMission()
    {
        var run = MissionMgr.Instance.CurMissionData;
        if (run == null) return;
        var state = run.data.Count > 0 && run.data[0].state == MissionState.Finished ? WeekTaskPopupState.List : WeekTaskPopupState.Intro;
        UIManager.Instance.Show(UIID.WeekTaskPopup, [state, null, MissionOrigin]);
    }

    private void OnBtnMissionReward()
    {
        var reward = MissionMgr.Instance.GetCurMissionConfigItem()?.FirstReward();
        var tips = Node.FindDeep(MissionTips)?.GetComponent<UIItemMainTips>();
        if (reward == null || tips == null) return;
        tips.Show(reward, _tag, root ?? Node);
    }

    /// <summary>The name of the mission reward bubble in the main screen's template.</summary>
    public const string MissionTips = "objMissionTips";
}
