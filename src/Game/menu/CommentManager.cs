using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>Whether a main-line win asks for a rating, and how: the game's own popup or the store's review.</summary>
public sealed class CommentManager : Singleton<CommentManager>
{
    public void ShowComment()
    {
        var type = PlayerData.Instance.GetRateType();
        if (type == 2) GoToComment();
        else if (type == 1)
        {
            TuvoSDK.LogEvent("rate_imp", new Dictionary<string, object> { ["type"] = "settlement" });
            UIManager.Instance.Show(UIID.UIRateView);
        }
    }

    /// <summary>
    /// The store's review. The "never ask again" mark is stored before the launch, so no later win asks
    /// again whatever the launch gives (a build with no store page set is not asked on every win).
    /// </summary>
    public void GoToComment()
    {
        Log.I("rate...");
        PlayerData.Instance.SetInAppReviewSuccess(true);
        AndroidRatingManager.Instance.RateAndReview(() => Log.I("rate success..."));
    }
}
