using Engine.Scene;

namespace PuzzleGame.Features.Mission;

/// <summary>The main screen's bubble for the current stage's reward, placed where the main screen's layout puts it.</summary>
public sealed class UIItemMainTips : RewardBubble
{
    public void Show(MissionRewardItem missionRewardItem, string tagIn, Node parentNode)
    {
        MarkOpening();
        Node.SetActive(true);
        Node.SetParent(parentNode, keepWorldPosition: true);
        ShowPanels(missionRewardItem, tagIn);
        _isShow = true;
    }
}
