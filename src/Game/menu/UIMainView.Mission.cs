using System.Globalization;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Features.Mission;

namespace PuzzleGame.Menu;

/// <summary>The main screen's side of the week tasks: the mission bar, its reward bubble and the hiding while the reward screen plays.</summary>
public sealed partial class UIMainView
{
    public const string MissionOrigin = "BarClick";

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
