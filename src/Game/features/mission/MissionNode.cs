/*
 * Shows the live run held by MissionMgr: Refresh copies its progress into the label and bar, then
 * starts loading the reward picture.
 */
using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>The current stage's progress bar, count and reward of the running mission.</summary>
public sealed class MissionNode : Component
{
    public Label? txtProgress;
    public Image? imgReward;
    public UIItemTxtReward? uiItemTxtReward;
    public Slider? sliderProgress;

    public void Refresh(string tag)
    {
        var run = MissionMgr.Instance.CurMissionData;
        // With no live run the widgets keep what they last showed.
        if (run == null) return;
        var (done, goal) = run.GetCurProgress();
        if (txtProgress != null) txtProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, goal);
        if (sliderProgress != null) sliderProgress.Value = run.GetCurFraction();
        var reward = run.GetCurMissionConfigItem()?.FirstReward();
        if (reward == null) return;
        // Not awaited: the picture appears when loaded, and SetImage logs load failures itself.
        _ = SetImage(imgReward, MissionMgr.Instance.GetMissionRewardIconPath(reward), tag);
        uiItemTxtReward?.SetCount((int)reward.type, reward.NumText(), null);
    }

    public Task SetImage(Image? image, string? path, string tag) => MissionIcons.SetImage(image, path, tag);

    /// <summary>
    /// Passes each widget reference through the clone map, so a cloned node drives its own widgets;
    /// a new widget field needs its line here too.
    /// </summary>
    protected override void RemapReferences(CloneMap map)
    {
        txtProgress = map.Remap(txtProgress);
        imgReward = map.Remap(imgReward);
        uiItemTxtReward = map.Remap(uiItemTxtReward);
        sliderProgress = map.Remap(sliderProgress);
    }
}
