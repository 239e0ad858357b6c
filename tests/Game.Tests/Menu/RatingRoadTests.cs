using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Menu;

/// <summary>The store review after a main-line win, on the game as the desktop starts it with the shipped build settings.</summary>
public sealed class RatingRoadTests() : RoadGame("rating-road")
{
    [Fact]
    public void A_player_who_gave_five_stars_gets_the_store_review_once_and_is_never_asked_again_with_no_store_page_set()
    {
        using var errors = GameErrors.Watch();
        // The seed record and a first answer of five stars: the next main-line win goes to the store.
        using (var store = SqlitePreferences.Open(new DataFolder(_root)))
        {
            store.SetString("0_RATE_LOCAL_DATA", """[{"starCount":1,"level":0,"timeStamp":1700000000},{"starCount":5,"level":0,"timeStamp":1700000100}]""");
            store.Save();
        }
        var opener = new RecordingUrlOpener();
        LaunchGame(b => b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false, UrlOpener = opener });
        Assert.Equal("", PuzzleGame.App.Game.Settings.Channel?.StoreUrl);

        var win = WinLevelOne();
        Assert.True(_host!.StepUntil(() => PlayerData.Instance.GetInAppReviewSuccess(), 300), "the store review was not launched:\n" + Recent());
        // Asked once: no store page is set, so nothing opened, and the mark was stored all the same.
        Assert.Empty(opener.Opened);
        Assert.Equal(0, PlayerData.Instance.GetRateType());
        Assert.Null(UIManager.Instance.GetUI(UIID.UIRateView));
        GoHome(win);
        Assert.Equal(0, PlayerData.Instance.GetRateType());
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }
}
