/*
 * Checks the task queues that decide which animation or popup a screen plays next. QueueOwner
 * stands in for the screen: it listens on the event bus, records every fired task and completes
 * it, and that completion makes the queue fire the next one. With no hold, one Execute therefore
 * plays a whole run before it returns. Queues and bus are shared by the process, so each test
 * creates an owner first and disposes it last, which resets them.
 */
using PuzzleGame.App;
using T = PuzzleGame.App.GameDefine.Task;
using Game.Tests.Shared;

namespace Game.Tests.Ui;

/// <summary>
/// A screen owning a queue: it hears every fired task, records it, and completes it at once unless told
/// to hold it (a popup still showing).
/// </summary>
public sealed class QueueOwner : IDisposable
{
    /// <summary>
    /// Actions in the order they fired; since a task fires from within the previous one's
    /// completion, this is also the order of the run.
    /// </summary>
    public readonly List<string> Fired = new();
    /// <summary>
    /// One entry per finished run, naming the queue that reported it, so a run that reports its end
    /// twice shows up.
    /// </summary>
    public readonly List<string> Finishes = new();
    /// <summary>
    /// The entity fired last, kept so that a test can complete a held task by hand.
    /// </summary>
    public TaskEntity? Current;
    /// <summary>
    /// While true, fired tasks are recorded but left incomplete, which keeps the run open.
    /// </summary>
    public bool Hold;
    /// <summary>
    /// The action to complete with an interrupt; null interrupts nothing.
    /// </summary>
    public string? InterruptOn;
    private readonly MyEventHandler _fire, _finish;

    /// <summary>
    /// The order matters: Reset clears what an earlier test left, the listeners are added next, and
    /// the queues are initialised last.
    /// </summary>
    public QueueOwner()
    {
        GameProcessState.Reset();
        _fire = d =>
        {
            // The payload is an array with the action name at index 0 and the entity at index 2;
            // the handler depends on these positions.
            var args = ((EventData<object?[]>)d!).Data;
            var entity = (TaskEntity)args[2]!;
            Assert.Same(entity.GetAction(), args[0]);
            Fired.Add((string)args[0]!);
            Current = entity;
            if (Hold) return;
            // Complete is called inside the fire event, so the next task fires in a nested call
            // before this one returns. The argument is true only for the action named by
            // InterruptOn.
            entity.Complete(InterruptOn == (string)args[0]!);
        };
        _finish = _ => Finishes.Add("main");
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, _fire);
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE_MAIN_FINISH, _finish);
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE_STORY_FINISH, _ => Finishes.Add("story"));
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE_ACTIVITY_FINISH, _ => Finishes.Add("activity"));
        TaskMgr.Instance.Initialize();
    }

    public TaskQueue Main => TaskMgr.Instance.MainViewTaskQueue;

    /// <summary>
    /// The listeners are not removed one by one; the reset is the only clean-up here.
    /// </summary>
    public void Dispose() => GameProcessState.Reset();
}

// Runs with no game's world: the task queue and event bus it uses are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public class TaskQueueTests
{
    /// <summary>
    /// The rows cover priority order, duplicates and popups passed over. ACTIVITY_START queued
    /// twice fires once, but STORY_COMPLETE queued twice fires twice. In the fourth row
    /// ACTIVITY_WILL_END takes the run's popup, so STORY_UPDATED stays queued although it came
    /// first. Actions with priority -1 run last, in arrival order.
    /// </summary>
    public static IEnumerable<object[]> Runs() =>
    [
        // queued actions, then what one run fires, then what stays queued and live
        [new[] { T.ACTION_MAIN_WELCOME_BACK, T.ACTION_MAIN_MAIN_COIN_ANIM }, new[] { T.ACTION_MAIN_MAIN_COIN_ANIM, T.ACTION_MAIN_WELCOME_BACK }, Array.Empty<string>()],
        [new[] { T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MAIN_ACTIVITY_START }, new[] { T.ACTION_MAIN_ACTIVITY_START }, Array.Empty<string>()],
        [new[] { T.ACTION_MAIN_STORY_COMPLETE, T.ACTION_MAIN_STORY_COMPLETE }, new[] { T.ACTION_MAIN_STORY_COMPLETE, T.ACTION_MAIN_STORY_COMPLETE }, Array.Empty<string>()],
        [new[] { T.ACTION_MAIN_STORY_UPDATED, T.ACTION_MAIN_ACTIVITY_WILL_END }, new[] { T.ACTION_MAIN_ACTIVITY_WILL_END }, new[] { T.ACTION_MAIN_STORY_UPDATED }],
        [new[] { T.ACTION_MAIN_ACTIVITY_END, T.ACTION_MAIN_ACTIVITY_WILL_END, T.ACTION_MISSION_INTRO, T.ACTION_MAIN_MAIN_UPDATED },
            new[] { T.ACTION_MAIN_ACTIVITY_WILL_END, T.ACTION_MAIN_MAIN_UPDATED, T.ACTION_MISSION_INTRO }, new[] { T.ACTION_MAIN_ACTIVITY_END }],
        [new[] { "NOT_IN_THE_TABLE", T.ACTION_MAIN_STORY_ICON_ANIM, T.ACTION_ACTIVITY_GUIDE }, new[] { T.ACTION_ACTIVITY_GUIDE, "NOT_IN_THE_TABLE", T.ACTION_MAIN_STORY_ICON_ANIM }, Array.Empty<string>()],
        // equal priorities keep their arrival order
        [new[] { T.ACTION_ACTIVITY_ROAM, T.ACTION_MAIN_ACTIVITY_UNLOCK, T.ACTION_MAIN_STORY_UNLOCK, T.ACTION_ACTIVITY_STAGE_REWARD },
            new[] { T.ACTION_ACTIVITY_ROAM, T.ACTION_MAIN_ACTIVITY_UNLOCK, T.ACTION_MAIN_STORY_UNLOCK, T.ACTION_ACTIVITY_STAGE_REWARD }, Array.Empty<string>()],
    ];

    /// <summary>
    /// No step or wait is needed: the owner completes each task at once, so the run is over when
    /// Execute returns. Expired tasks are filtered out because GetTasks can still list them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_takes_tasks_by_priority_with_at_most_one_popup(string[] queued, string[] fired, string[] left)
    {
        using var owner = new QueueOwner();
        foreach (var action in queued) owner.Main.AddTask(action, null);
        owner.Main.Execute();
        Assert.Equal(fired, owner.Fired);
        Assert.Equal(["main"], owner.Finishes);
        Assert.True(owner.Main.IsFinish);
        Assert.Equal(left, owner.Main.GetTasks().Where(t => !t.IsExpired()).Select(t => t.GetAction()));
    }

    /// <summary>
    /// The first run fires ACTIVITY_WILL_END and leaves the other popup, parameter included, for
    /// the second run. After both, the list is empty.
    /// </summary>
    [Fact]
    public void A_popup_passed_over_runs_in_the_next_run()
    {
        using var owner = new QueueOwner();
        owner.Main.AddTask(T.ACTION_MAIN_ACTIVITY_WILL_END, null);
        owner.Main.AddTask(T.ACTION_MAIN_STORY_UPDATED, "psd");
        owner.Main.Execute();
        owner.Main.Execute();
        Assert.Equal([T.ACTION_MAIN_ACTIVITY_WILL_END, T.ACTION_MAIN_STORY_UPDATED], owner.Fired);
        Assert.Equal("psd", owner.Current!.GetParam());
        Assert.Empty(owner.Main.GetTasks());
    }

    /// <summary>
    /// MISSION_INTRO fires first although it was queued second, and it is the task being held. The
    /// second Execute fires nothing while it is incomplete, and the two calls still report a single
    /// finish.
    /// </summary>
    [Fact]
    public void Executing_a_running_queue_never_shows_a_second_popup_at_the_same_time()
    {
        using var owner = new QueueOwner { Hold = true };
        owner.Main.AddTask(T.ACTION_MAIN_WELCOME_BACK, null);
        owner.Main.AddTask(T.ACTION_MISSION_INTRO, null);
        owner.Main.Execute();
        owner.Main.Execute(); // the screen refreshed while the welcome-back popup is up
        Assert.Equal([T.ACTION_MISSION_INTRO], owner.Fired);
        Assert.False(owner.Main.IsFinish);

        // Released before completing: Complete fires WELCOME_BACK at once, and with Hold still
        // true that task would stay open and no finish would come.
        owner.Hold = false;
        owner.Current!.Complete(false);
        Assert.Equal([T.ACTION_MISSION_INTRO, T.ACTION_MAIN_WELCOME_BACK], owner.Fired);
        Assert.Equal(["main"], owner.Finishes);
        Assert.True(owner.Main.IsFinish);
    }

    /// <summary>
    /// Completing with true reports the finish without firing the coin animation. Later calls to
    /// Complete on the same entity, with either argument, neither resume the run nor report another
    /// finish, and one task stays in the list.
    /// </summary>
    [Fact]
    public void An_interrupt_ends_the_run_at_once_and_a_second_complete_does_nothing()
    {
        using var owner = new QueueOwner { InterruptOn = T.ACTION_MAIN_MAIN_STAR_ANIM };
        owner.Main.AddTask(T.ACTION_MAIN_MAIN_STAR_ANIM, null);
        owner.Main.AddTask(T.ACTION_MAIN_MAIN_COIN_ANIM, null);
        owner.Main.Execute();
        Assert.Equal([T.ACTION_MAIN_MAIN_STAR_ANIM], owner.Fired);
        Assert.Equal(["main"], owner.Finishes);
        owner.Current!.Complete(false);
        owner.Current.Complete(true);
        Assert.Equal([T.ACTION_MAIN_MAIN_STAR_ANIM], owner.Fired);
        Assert.Equal(["main"], owner.Finishes);
        Assert.Single(owner.Main.GetTasks());
    }

    /// <summary>
    /// The coin animation is held while WELCOME_BACK is added. That task ranks lower, so its turn
    /// is still ahead and the same run picks it up without a second Execute.
    /// </summary>
    [Fact]
    public void A_task_added_during_a_run_joins_it_when_it_comes_up_in_time()
    {
        using var owner = new QueueOwner { Hold = true };
        owner.Main.AddTask(T.ACTION_MAIN_MAIN_COIN_ANIM, null);
        owner.Main.Execute();
        owner.Main.AddTask(T.ACTION_MAIN_WELCOME_BACK, null);
        owner.Hold = false;
        owner.Current!.Complete(false);
        Assert.Equal([T.ACTION_MAIN_MAIN_COIN_ANIM, T.ACTION_MAIN_WELCOME_BACK], owner.Fired);
    }

    /// <summary>
    /// Clear(false) expires the thumbnail, star, coin and welcome-back tasks and keeps the other
    /// two; Clear(true) leaves nothing to fire. Both sides are sorted because only the set of
    /// survivors matters here, not their priority.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MISSION_ANIM })]
    [InlineData(true, new string[0])]
    public void Clearing_expires_the_screen_bound_tasks_or_everything(bool clearAll, string[] left)
    {
        using var owner = new QueueOwner();
        foreach (var a in new[] { T.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, T.ACTION_MAIN_MAIN_STAR_ANIM, T.ACTION_MAIN_MAIN_COIN_ANIM,
                     T.ACTION_MAIN_WELCOME_BACK, T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MISSION_ANIM })
            owner.Main.AddTask(a, null);
        owner.Main.Clear(clearAll);
        owner.Main.Execute();
        Assert.Equal(left.OrderBy(x => x), owner.Fired.OrderBy(x => x));
    }

    /// <summary>
    /// The parameters 1 and 2 tell the two equal actions apart. RemoveTask expires only the first
    /// live match, so the search then finds 2 while the list still counts both.
    /// </summary>
    [Fact]
    public void Searching_and_removing_see_only_live_tasks()
    {
        using var owner = new QueueOwner();
        owner.Main.RemoveTask(T.ACTION_MAIN_STORY_COMPLETE); // nothing queued: nothing changes
        owner.Main.AddTask(T.ACTION_MAIN_STORY_COMPLETE, 1);
        owner.Main.AddTask(T.ACTION_MAIN_STORY_COMPLETE, 2);
        Assert.Equal(1, owner.Main.SearchTask(T.ACTION_MAIN_STORY_COMPLETE)!.GetParam());
        owner.Main.RemoveTask(T.ACTION_MAIN_STORY_COMPLETE);
        Assert.Equal(2, owner.Main.SearchTask(T.ACTION_MAIN_STORY_COMPLETE)!.GetParam());
        Assert.Equal(2, owner.Main.GetTasks().Count); // expired tasks stay until a run reaches them
        Assert.Null(owner.Main.SearchTask(T.ACTION_MAIN_WELCOME_BACK));
    }

    /// <summary>
    /// IsFinish is false until a first run has ended, so a queue that has not run yet differs from
    /// one that ran empty.
    /// </summary>
    [Fact]
    public void An_empty_queue_finishes_at_once_and_each_queue_reports_its_own_end()
    {
        using var owner = new QueueOwner();
        Assert.False(owner.Main.IsFinish);
        owner.Main.Execute();
        TaskMgr.Instance.StoryTaskQueue.Execute();
        TaskMgr.Instance.ActivityTaskQueue.Execute();
        Assert.True(owner.Main.IsFinish);
        Assert.Equal(["main", "story", "activity"], owner.Finishes);
        Assert.Empty(owner.Fired);
    }

    /// <summary>
    /// A larger number runs earlier, as 230 before 98. An unknown action gets -1 and None rather
    /// than an exception, and STORY_ICON_ANIM gets the same pair.
    /// </summary>
    [Theory]
    [InlineData(T.ACTION_ACTIVITY_GUIDE, 230, TaskType.AlwaysPopup)]
    [InlineData(T.ACTION_MISSION_ANIM, 210, TaskType.Animation)]
    [InlineData(T.ACTION_MAIN_ACTIVITY_WILL_END, 142, TaskType.Popup)]
    [InlineData(T.ACTION_MAIN_MAIN_UPDATED, 98, TaskType.Animation)]
    [InlineData(T.ACTION_MAIN_STORY_ICON_ANIM, -1, TaskType.None)]
    [InlineData("UNKNOWN", -1, TaskType.None)]
    public void Entities_take_priority_and_type_from_the_table(string action, int priority, TaskType type)
    {
        var entity = new TaskEntity(action, null);
        Assert.Equal(priority, entity.GetPriority());
        Assert.Equal(type, entity.GetTaskType());
    }
}
