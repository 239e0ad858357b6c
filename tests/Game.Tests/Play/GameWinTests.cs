using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Play;

public class GameWinTests : PlayFixture
{
    private readonly List<(int Count, bool Double, LevelType Type)> _puzzles = new();
    private readonly List<(string Category, bool Replay)> _levelEnds = new();
    private int _levelEndEvents;

    public GameWinTests()
    {
        PlaySeams.AddMissionPuzzle = (n, d, t) => _puzzles.Add((n, d, t));
        PlaySeams.LevelEnd = (category, _, _, _, _, _, _, replay, _, _) => _levelEnds.Add((category, replay));
        EventManager.AddListenner(GameDefine.Event.LEVEL_END, _ => _levelEndEvents++);
        GameManager.Instance.Initialize();
    }

    /// <summary>Sets the level up in the run's model as a start would, without any screen.</summary>
    private static GameManager Ready(int levelNumber)
    {
        var run = GameManager.Instance;
        run.ExitGame(false, false);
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
        Assert.Equal([(5, false, LevelType.MainLine)], _puzzles);
        Assert.Equal(2, player.GetPlayMaxLevel());
        Assert.True(GameManager.Instance.IsShowMainWelcome);

        // A second win in the same run is not booked twice.
        GameManager.Instance.GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);

        Ready(2).GameWin();
        Assert.Equal(coins + 20, player.UserCoins.Value);
        Assert.Single(_puzzles);
        Assert.Equal([("main", false), ("main", true)], _levelEnds);
        Assert.Equal(2, _levelEndEvents);
        Assert.Equal(2, player.GetPlayedCount());
    }

    [Fact]
    public void NoDropLevelStillCountsPuzzlesAndDoublePuzzleDoublesThem()
    {
        SetRemote<CoinConfig>("coin_config", "{\"main_level_no_drop\":3}");
        var player = PlayerData.Instance;
        var coins = player.UserCoins.Value;
        BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, 600);

        Ready(3).GameWin();

        Assert.Equal(coins, player.UserCoins.Value);
        Assert.Equal([(10, true, LevelType.MainLine)], _puzzles);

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
        run.ToNextLevel(false, AdPoint.LevelStart);
        var stage = run.GetCurrentStageData();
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

        run.CheckNextLevel(-1);

        Assert.False(run.IsStageCross());
        Assert.Equal(1, model.GetCurrentStage());
    }
}
