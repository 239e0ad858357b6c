/*
 * Wins main line levels through the real game run and checks what the mission manager counts. The
 * constructor fixes the clock, starts the game manager, then supplies the unlock level and the
 * mission table; Win then plays one level from loading to victory. The single test is one
 * sequence, in which each count builds on the wins before it.
 */
using Game.Tests.Play;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Play;

namespace Game.Tests.Mission;

/// <summary>The level win feeding the week tasks: the unlock at the configured level and the count of placed pieces.</summary>
public sealed class MissionWinTests : PlayFixture
{
    public MissionWinTests()
    {
        // A fixed time keeps the run chosen at unlock independent of the day on which the tests
        // are run.
        Clock.Now = new DateTimeOffset(2026, 1, 6, 9, 0, 0, TimeSpan.Zero);
        GameManager.Instance.Initialize();
        SetRemote<MissionRemoteConfig>(MissionRemoteConfig.Key, """{"unlockLevel":3}""");
        MissionMgr.Instance.InitMissionDB(MissionFixture.TableJson, MissionMgr.FromLocal);
    }

    private static void Win(int levelNumber)
    {
        var run = GameManager.Instance;
        run.ExitGame(false, false);
        for (var i = 1; i < levelNumber; i++) ConfigManager.Instance.GetLevel(i, LevelType.MainLine);
        Assert.True(run.GetModel().InitializeLevel(MainPsd(levelNumber), StartMode.Continue, LevelType.MainLine));
        // Two stages of 3 and 2 patches make 5 pieces, the amount a first win adds.
        Assert.True(run.GetModel().LoadAllPatches(Bundle(MainPsd(levelNumber), PatchDb([3, 2]))));
        run.GameWin();
    }

    [Fact]
    public void The_unlock_level_opens_the_feature_and_later_first_wins_count_their_pieces()
    {
        var missions = MissionMgr.Instance;
        Win(2);
        Assert.False(missions.IsUnlockMission());
        Assert.Null(missions.CurMissionData);

        // The win that unlocks the feature adds none of its own pieces, so the count starts at 0.
        Win(3);
        Assert.True(missions.IsUnlockMission());
        Assert.Equal(MissionType.FourDay, missions.CurMissionType);
        Assert.Equal(0, missions.GetPuzzleCount());

        Win(4);
        Assert.Equal(5, missions.GetPuzzleCount());

        // With the buff active, the next win adds 5 x 2 = 10, taking the count from 5 to 15.
        BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, 600);
        Win(5);
        Assert.Equal(15, missions.GetPuzzleCount());
        Assert.True(missions.CurMissionDataAnim!.lastHasBuff);
        Assert.Equal(10, missions.CurMissionDataAnim.lastAddPuzzleCount);

        // A replay of a passed level adds nothing.
        Win(4);
        Assert.Equal(15, missions.GetPuzzleCount());
    }
}
