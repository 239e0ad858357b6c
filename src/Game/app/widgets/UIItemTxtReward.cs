using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>The amount label of a mission reward: a count ("x3") or a buff's time ("30m") on its own row.</summary>
public sealed class UIItemTxtReward : Component
{
    /// <summary>The reward row type of a counted reward; every other type is a timed one.</summary>
    public const int CountType = 1;

    public Label? txtCount;
    public Label? txtInfiCount;

    /// <summary>
    /// Shows a reward row: <paramref name="rewardType"/> is the row's type and <paramref name="amountText"/>
    /// its amount text (MissionRewardItem.type and NumText()). The row's layout is rebuilt a frame later,
    /// on <paramref name="ui"/> when given, so the wait ends with that window, else on this widget.
    /// </summary>
    public void SetCount(int rewardType, string amountText, UIBase? ui)
    {
        var row = txtInfiCount?.Node.Parent;
        if (rewardType == CountType)
        {
            txtCount?.Node.SetActive(true);
            row?.SetActive(false);
            if (txtCount != null) txtCount.Text = amountText;
        }
        else
        {
            txtCount?.Node.SetActive(false);
            row?.SetActive(true);
            if (txtInfiCount != null) txtInfiCount.Text = amountText;
        }

        Component owner = ui != null ? ui : this;
        Timer.Instance.WaitFrame(() =>
        {
            if (owner.IsDestroyed || owner.Node.IsDestroyed) return;
            if (txtInfiCount?.Node.Parent is { IsDestroyed: false } parent) LayoutRebuild.Now(parent.Rect);
        });
    }

    protected override void RemapReferences(CloneMap map)
    {
        txtCount = map.Remap(txtCount);
        txtInfiCount = map.Remap(txtInfiCount);
    }
}
