using Game.Tests.Menu;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;

namespace Game.Tests.Mission;

/// <summary>The menu fixture with the week tasks' templates and a small stage table: a four-day ladder of 50, 100, 150 and a three-day one of 10, 20.</summary>
public abstract class MissionFixture : MenuFixture
{
    /// <summary>Four-day: coins 100, hint x2, a chest of 200 coins, 5 stars and 30 minutes of double pieces. Three-day: 3 stars, 45 minutes of magic.</summary>
    public const string TableJson = """
    [
      {"id":1,"goal":50,"level":1,"type":1,"rewards":[{"item_id":10001,"type":1,"value":100}]},
      {"id":3,"goal":150,"level":3,"type":1,"rewards":[{"item_id":10009,"type":1,"value":1,"chest_rewards":[
          {"item_id":10001,"type":1,"value":200},{"item_id":10002,"type":1,"value":5},{"item_id":10007,"type":2,"value":30}]}]},
      {"id":2,"goal":100,"level":2,"type":1,"rewards":[{"item_id":10003,"type":1,"value":2}]},
      {"id":4,"goal":10,"level":1,"type":2,"rewards":[{"item_id":10002,"type":1,"value":3}]},
      {"id":5,"goal":20,"level":2,"type":2,"rewards":[{"item_id":10004,"type":2,"value":45}]},
      {"id":6,"goal":99,"level":1,"type":7,"rewards":[]}
    ]
    """;

    /// <summary>Monday 5 January 2026, 10:00 UTC.</summary>
    protected static readonly DateTimeOffset Monday = new(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);

    protected MissionFixture()
    {
        MissionModule.Register(Host.World);
        Clock.Now = Monday;
    }

    protected static MissionMgr Missions => MissionMgr.Instance;

    /// <summary>Clicks the middle of a shown node.</summary>
    protected void Tap(Engine.Scene.Node? node)
    {
        Assert.NotNull(node);
        Assert.True(node!.ActiveInHierarchy, node.Path + " is not shown");
        Host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        Host.Step(2);
    }

    /// <summary>A returning player past level 30 with the week tasks open and the table loaded.</summary>
    protected static void OpenFeature()
    {
        Passed(30, 31);
        Unlock();
        // A player this far has long seen the stories and activities unlock.
        PuzzleGame.Features.Story.StoryHelper.SetUnlock();
        PuzzleGame.Features.Activity.Instance.SetUnlock();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
        // The intro of the new run is not what these tests look at.
        TaskMgr.Instance.MainViewTaskQueue.RemoveTask(GameDefine.Task.ACTION_MISSION_INTRO);
        LocalStoreage.SetInt(MissionMgr.TodayKey(), 1);
    }

    protected static void Unlock() => LocalStoreage.SetInt(MissionMgr.MISSION_UNLOCK, 1);

    protected static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();

    /// <summary>A fresh manager over the same save store, as after a restart, with the table loaded again.</summary>
    protected static void Restart()
    {
        MissionMgr.ResetInstance();
        TaskMgr.ResetInstance();
        Missions.Initialize();
        Missions.InitMissionDB(TableJson, MissionMgr.FromLocal);
    }
}
