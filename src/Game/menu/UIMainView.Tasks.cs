using PuzzleGame.App;
using PuzzleGame.Features.Mission;
using PuzzleGame.Features.Story;
using Tk = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Menu;

/// <summary>
/// The main screen's part in its task queue: it performs the story, week-task and activity tasks. The
/// reward animations, the unlock shows, the new-levels banner and the welcome back are not in this
/// build yet; their tasks end at once, so the queue reaches the tasks behind them.
/// </summary>
public sealed partial class UIMainView
{
    /// <summary>The actions only the main-view queue carries (the mission animation is shared and left to its owner).</summary>
    private static readonly HashSet<string> MainQueueActions = new(StringComparer.Ordinal)
    {
        Tk.ACTION_MAIN_MAIN_STAR_ANIM, Tk.ACTION_MAIN_MAIN_COIN_ANIM, Tk.ACTION_MAIN_MAIN_THUMBNAIL_ANIM,
        Tk.ACTION_MAIN_ACTIVITY_UNLOCK, Tk.ACTION_MAIN_STORY_UNLOCK, Tk.ACTION_MAIN_ACTIVITY_WILL_END,
        Tk.ACTION_MAIN_ACTIVITY_START, Tk.ACTION_MAIN_ACTIVITY_END, Tk.ACTION_MAIN_STORY_UPDATED,
        Tk.ACTION_MAIN_MAIN_UPDATED, Tk.ACTION_MISSION_INTRO, Tk.ACTION_MAIN_WELCOME_BACK,
    };

    private void OnTask(IEventData? data)
    {
        if (data is not EventData<object[]> { Data: [string action, var param, TaskEntity task] }) return;
        Sdk.TuvoSDK.LogEvent(GameDefine.Analytics.UIMAINVIEW_STEP_ONTASK, new Dictionary<string, object> { ["action"] = action });
        // The mission animation is queued on three screens' queues; this screen plays only its own queue's.
        if (action == Tk.ACTION_MISSION_ANIM)
        {
            var queue = TaskMgr.Instance.MainViewTaskQueue;
            if (queue.Current == task) MissionMgr.Instance.RunMissionAction(queue, task);
            return;
        }
        if (!MainQueueActions.Contains(action)) return;
        switch (action)
        {
            case Tk.ACTION_MISSION_INTRO:
                // An intro queued for a run that has since been replaced is stale.
                if (param is object?[] { Length: >= 2 } intro && intro[0] != null && ReferenceEquals(intro[0], MissionMgr.Instance.CurMissionData))
                    UIManager.Instance.Show(UIID.WeekTaskPopup, [WeekTaskPopupState.Intro, task, intro[1] as string]);
                else task.Complete(false);
                break;
            case Tk.ACTION_MAIN_STORY_UNLOCK:
                AddTimeout(0.001f, () =>
                {
                    StoryHelper.SetUnlock();
                    StoryHelper.SetAllNewStory(true);
                    StoryHelper.SetAllNew();
                    task.Complete(false);
                });
                break;
            case Tk.ACTION_MAIN_STORY_UPDATED:
                UIManager.Instance.Show(UIID.UIStoryUpdateTips, [param, task]);
                break;
            case Tk.ACTION_MAIN_ACTIVITY_UNLOCK:
                AddTimeout(0.001f, () =>
                {
                    Features.Activity.Instance.SetUnlock();
                    Features.Activity.Instance.SetAllNotify();
                    task.Complete(false);
                });
                break;
            case Tk.ACTION_MAIN_ACTIVITY_START:
                UIManager.Instance.Show(UIID.UIActivityStartTips, [param, task]);
                break;
            case Tk.ACTION_MAIN_ACTIVITY_END:
                UIManager.Instance.Show(UIID.UIActivityEndTips, [param, task]);
                break;
            case Tk.ACTION_MAIN_ACTIVITY_WILL_END:
                UIManager.Instance.Show(UIID.UIActivityWillEndTips, [param, task]);
                break;
            default:
                task.Complete(false);
                break;
        }
    }

    private void OnRestartMainTaskQueue(IEventData? _)
    {
        if (!_activeListeners) return;
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.IsFinish) queue.Execute();
    }
}
