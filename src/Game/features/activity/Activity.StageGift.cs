using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

public sealed partial class Activity
{
    private static string GiftHintsKey(AActivity a, int stage) =>
        a.psdId + "_" + stage.ToString(CultureInfo.InvariantCulture) + "_gift_hints";

    /// <summary>
    /// Pays the hint props of a stage gift, once per gift. The rest of the gift is paid only through the
    /// rewarded ad of the gift popup, and the gift counts as claimed only then, so a gift whose popup is
    /// left before that reward is offered again; its hints must not be paid a second time.
    /// Returns the hints paid now.
    /// </summary>
    public int PayStageGiftHints(AActivity activity, int stage)
    {
        ArgumentNullException.ThrowIfNull(activity);
        if (LocalStoreage.GetInt(GiftHintsKey(activity, stage), 0) == 1) return 0;
        LocalStoreage.SetInt(GiftHintsKey(activity, stage), 1);
        var hints = activity.GetStageReward(stage)?.GetHintCount() ?? 0;
        if (hints <= 0) return 0;
        var player = PlayerData.Instance;
        player.AddPropsCount(GameDefine.Props.HINT_ID, hints);
        ZQGameAnalytics.AddPropsEvent(GameDefine.Props.HINT_ID, "stage_reward", hints, player.GetLastPsdId(), "stage_reward");
        return hints;
    }

    /// <summary>The whole gift is paid: it is claimed and no longer waits.</summary>
    public void SettleStageGift(AActivity activity, int stage)
    {
        ArgumentNullException.ThrowIfNull(activity);
        SetClaimStageGift(activity, stage);
        RemoveWaitClaimGift(activity, stage);
    }
}
