/*
 * Exercises winning, hints and stage ends on GameManager with no window and no registered puzzle
 * screen. Ready leaves the previous run and loads a level straight into the run's model, after
 * which a test calls GameWin or scores patches itself. Coins, stars, the reported level_end events
 * and the LEVEL_END count show what was booked.
 */
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class GameWinTests : PlayFixture
{
    private readonly ReportedEvents _reports;
    private int _levelEndEvents;

    public GameWinTests()
    {
        _reports = ReportedEvents.Start(Host.World, new DataFolder(TempRoot));
        EventManager.AddListenner(GameDefine.Event.LEVEL_END, _ => _levelEndEvents++);
        GameManager.Instance.Initialize();
    }

    /// <summary>Sets the level up in the run's model as a start would, without any screen.</summary>
    private static GameManager Ready(int levelNumber)
    {
        var run = GameManager.Instance;
        // GameManager is shared, so the earlier run is left first; without this, a second Ready in
        // the same test would still count as the run already won.
        run.ExitGame(false, false);
        // Levels are handed out in order, so asking for 1 to n - 1 first makes picture n become
        // level n. For level 1 the loop does nothing.
        for (var i = 1; i < levelNumber; i++) ConfigManager.Instance.GetLevel(i, LevelType.MainLine);
        var model = run.GetModel();
        Assert.True(model.InitializeLevel(MainPsd(levelNumber), StartMode.Continue, LevelType.MainLine));
        Assert.True(model.LoadAllPatches(Bundle(MainPsd(levelNumber), PatchDb([3, 2]))));
        return run;
    }

    [Fact]
    public void LevelWonOncePaysItsDropOnceAndAReplayPaysNothing()
    {
        var player = PlayerData.Instance;
        var coins = player.UserCoins.Value;
        var stars = player.UserStars.Value;

        Ready(2).GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);
        Assert.Equal(stars + 1, player.UserStars.Value);
        Assert.Equal(2, player.GetPlayMaxLevel());
        Assert.True(GameManager.Instance.IsShowMainWelcome);

        // A second win in the same run is not booked twice.
        GameManager.Instance.GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);

        Ready(2).GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);
        // Three GameWin calls give two events: the repeat within one run is dropped, while the new
        // run of the same level is reported with replay true. The played count also includes that
        // replay.
        Assert.Equal([("main", "success", "false"), ("main", "success", "true")],
            _reports.Named("level_end").Select(e => (e["item_category"], e["result"], e["replay"])));
        Assert.Equal(2, _levelEndEvents);
        Assert.Equal(2, player.GetPlayedCount());
    }

    [Fact]
    public void LevelsUpToTheNoDropLevelPayNothing()
    {
        // The limit is inclusive: with 3, level 3 pays nothing and level 4 pays 20 coins.
        SetRemote<CoinConfig>("coin_config", "{\"main_level_no_drop\":3}");
        var player = PlayerData.Instance;
        var coins = player.UserCoins.Value;

        Ready(3).GameWin();

        Assert.Equal(coins, player.UserCoins.Value);

        Ready(4).GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);
    }

    [Fact]
    public void HintSearchTakesTheMiddleUnplacedPatchWhenCentred()
    {
        var run = GameManager.Instance;
        run.ExitGame(false, false);
        var model = run.GetModel();
        Assert.True(model.InitializeLevel(MainPsd(1), StartMode.Continue, LevelType.MainLine));
        Assert.True(model.LoadAllPatches(Bundle(MainPsd(1), PatchDb([9]))));
        // No screen drives the stages here, so the test enters the first one itself before reading
        // its patches.
        run.ToNextLevel(false, AdPoint.LevelStart);
        var stage = run.GetCurrentStageData();
        // Indexes count from zero, so these are patch_1_1, _3, _4, _6 and _9. The hint index k = 2
        // below also counts from zero, giving the third unplaced patch.
        foreach (var i in new[] { 0, 2, 3, 5, 8 }) run.AddScore(stage[i]);

        Assert.Equal("patch_1_2", run.GetOneUnCompletePatch(false).name);
        // Unplaced: patch_1_2, _5, _7, _8; k = (9 - 5) / 2 = 2.
        Assert.Equal("patch_1_7", run.GetOneUnCompletePatch(true).name);
        Assert.False(run.IsCompleteStage());
        Assert.Equal(5, model.GetTotalStep());
    }

    [Fact]
    public void StageEndWithAutoPatchesAndNoScreenDoesNotStayInProgress()
    {
        var run = GameManager.Instance;
        run.ExitGame(false, false);
        var model = run.GetModel();
        Assert.True(model.InitializeLevel(MainPsd(1), StartMode.Continue, LevelType.MainLine));
        Assert.True(model.LoadAllPatches(Bundle(MainPsd(1), PatchDb([2, 2], 1))));
        run.ToNextLevel(false, AdPoint.LevelStart);
        foreach (var p in run.GetCurrentStageData().ToList()) run.AddScore(p);

        // Stage 1 is complete and has an auto patch, but no screen exists to lay it, so the
        // crossing flag must drop again and the stage stays at 1.
        run.CheckNextLevel(-1);

        Assert.False(run.IsStageCross());
        Assert.Equal(1, model.GetCurrentStage());
    }
}
