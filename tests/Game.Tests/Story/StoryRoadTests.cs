using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Story;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Story;

/// <summary>
/// A story bought with coins from the main screen and played level by level through the puzzle screen
/// to its end, in the game as the desktop starts it, on the shipped content.
/// </summary>
public sealed class StoryRoadTests() : RoadGame("story-road")
{
    private T Wait<T>(UIID id, int frames = 600) where T : UIBase
    {
        T? window = null;
        Assert.True(_host!.StepUntil(() => (window = UIManager.Instance.GetUI<T>(id)) is { Node.ActiveInHierarchy: true }, frames), id + " did not show:\n" + Recent(25));
        _host.Step(5); // its start
        return window!;
    }

    [Fact]
    public void A_story_bought_with_coins_and_played_to_its_end_shows_its_completion()
    {
        using var errors = GameErrors.Watch();
        var host = LaunchGame();
        var ui = UIManager.Instance;

        // A player who has reached the stories: level 1 is won, the feature is open, the coins are there.
        var main = GoHome(WinLevelOne());
        StoryHelper.SetUnlock();
        var price = StoryHelper.GetStoryPrice("2");
        PlayerData.Instance.UserCoins = price;

        // Main screen → story list → the locked story → unlock with exactly its price.
        Tap(main.btnStory!.Node);
        var list = Wait<UIStoryMain>(UIID.UIStoryMain);
        host.Step(10);
        var row = list.recycleView!.content!.Children.Select(c => c.GetComponent<ItemStory>()).First(i => i is { recordId: "2" })!;
        Tap(row.btnEnter!.Node);
        var unlock = Wait<UIUnlockStoryTips>(UIID.UIUnlockStoryTips);
        host.Step(30);
        Tap(unlock.btnUnlock!.Node);
        var section = Wait<UIStorySection>(UIID.UIStorySection);
        Assert.Equal(0, PlayerData.Instance.UserCoins.Value);

        var story = StoryHelper.GetStoryById("2")!;
        for (var i = 0; i < story.levels.Count; i++)
        {
            var level = story.levels[i];
            Assert.Equal(level.psdID, story.curALevelPsdId);
            // The current cell leads into the level through the welcome popup.
            host.Step(10);
            if (ui.GetUI(UIID.UIWelcomeBack) == null)
            {
                var cell = section.loopListView!.Rows.Skip(1).SelectMany(r => r.Children)
                    .Select(c => c.GetComponent<ItemStorySection>()).First(c => c is { recordId: var id } && id == level.psdID)!;
                Tap(cell.btnPlay!.Node);
            }
            var welcome = Wait<UIWelcomeCustom>(UIID.UIWelcomeBack, 300);
            host.Step(30);
            Assert.Equal(level.psdID, welcome.Level!.psdID);
            Tap(welcome.btnPlay!.Node);
            var view = Wait<UIGameView>(UIID.UIGameView, 2400);
            PuzzleDriver.PlayToTheEnd(host, view);
            Wait<UIGameWin>(UIID.UIGameWin);
            // The level-complete screen leads back to the story's levels by itself.
            section = Wait<UIStorySection>(UIID.UIStorySection, 900);
            Assert.True(level.pass);
        }

        Assert.True(story.complete);
        var complete = Wait<UIStoryCompleteTips>(UIID.UIStoryCompleteTips, 600);
        Assert.Equal("2", complete.StoryId);
        Assert.Contains(story, StoryHelper.GetCompleteStory());
        Tap(complete.btnClose!.Node);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIStoryCompleteTips) == null, 60));
        Assert.True(errors.Errors.Count == 0, "errors on the road:\n" + string.Join("\n", errors.Errors.Take(10)));
    }
}
