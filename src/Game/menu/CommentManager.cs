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
    /// The store's review. The "never ask again" mark is stored only once the review has opened: a launch
    /// that failed must not silence the prompt for good.
    /// </summary>
    public void GoToComment()
    {
        Log.I("rate...");
        AndroidRatingManager.Instance.RateAndReview(() =>
        {
            PlayerData.Instance.SetInAppReviewSuccess(true);
            Log.I("rate success...");
        });
    }
}
