/*
 * Places a reward bubble next to a tapped picture, on the side facing the middle of the screen.
 * Show parks the bubble far away while its panels are filled, waits a frame, then sets pivot,
 * arrow and position from IsUpperHalf. _isShow is raised only after the bubble is in place.
 */
using System.Numerics;
using Engine.Scene;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>The week-task popup's bubble: what a stage's reward holds, above or below the tapped picture, with an arrow.</summary>
public sealed class ItemTips : RewardBubble
{
    public static readonly Vector3 OutOfSight = new(1000, 1000, 1000);

    public async Task Show(Node rewardGo, MissionRewardItem missionRewardItem, string tagIn)
    {
        MarkOpening();
        Node.SetActive(true);
        // As a sibling of the picture, the bubble can use the picture's local position directly.
        Node.SetParent(rewardGo.Parent, keepWorldPosition: true);
        Node.Rect.Position = OutOfSight;
        Log.I("rewardGo position = {0}", rewardGo.Rect.Position);
        ShowPanels(missionRewardItem, tagIn);
        await App.Timer.Instance.WaitFrameAsync();
        // Any of these nodes may have been destroyed during the awaited frame.
        if (IsDestroyed || Node.IsDestroyed || rewardGo.IsDestroyed) return;

        var h = rewardGo.Rect.Height * rewardGo.Rect.LocalScale.Y;
        var local = rewardGo.Rect.LocalPosition;
        var upper = IsUpperHalf(rewardGo);
        var top = img_arrow_top;
        var bottom = img_arrow_bottom;
        if (upper)
        {
            Node.Rect.Pivot = new Vector2(0.5f, 1);
            top?.SetActive(true);
            bottom?.SetActive(false);
            // The top edge is the pivot, so the bubble hangs downwards: a picture 100 high puts it
            // 40 below the picture's position.
            Node.Rect.LocalPosition = new Vector2(local.X, local.Y - h / 2.5f);
        }
        else
        {
            Node.Rect.Pivot = new Vector2(0.5f, 0);
            bottom?.SetActive(true);
            top?.SetActive(false);
            Node.Rect.LocalPosition = new Vector2(local.X, local.Y + h / 2.5f);
        }
        _isShow = true;
    }

    /// <summary>Whether the picture lies above the screen's middle line; on the line counts as the lower half.</summary>
    public static bool IsUpperHalf(Node rewardGo)
    {
        var canvasRoot = rewardGo;
        while (canvasRoot.Parent != null) canvasRoot = canvasRoot.Parent;
        var middle = canvasRoot.Rect.WorldBounds.Y + canvasRoot.Rect.WorldBounds.Height / 2;
        // Compares centres, with Y growing upwards: for a middle of 500, a picture from 450 to 550
        // counts as lower.
        return rewardGo.Rect.WorldBounds.Y + rewardGo.Rect.WorldBounds.Height / 2 > middle;
    }
}
