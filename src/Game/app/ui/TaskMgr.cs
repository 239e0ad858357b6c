using T = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.App;

public enum TaskType
{
    None = 0,
    Popup = 1,
    Animation = 2,
    AlwaysPopup = 3,
}

/// <summary>One queued popup or animation of a screen, known by its action name.</summary>
public sealed class TaskEntity
{
    private readonly string _action;
    private readonly object? _param;
    private bool _expired;
    private readonly int _priority;
    private readonly TaskType _taskType;
    private Action<bool>? _completeCallback;

    /// <summary>Precedence and kind of each action; higher runs first.</summary>
    public static readonly IReadOnlyDictionary<string, (int Priority, TaskType Type)> PriorityTable =
        new Dictionary<string, (int, TaskType)>(StringComparer.Ordinal)
        {
            [T.ACTION_ACTIVITY_GUIDE] = (230, TaskType.AlwaysPopup),
            [T.ACTION_ACTIVITY_PUZZLE_ANIM] = (220, TaskType.AlwaysPopup),
            [T.ACTION_MISSION_ANIM] = (210, TaskType.Animation),
            [T.ACTION_MAIN_MAIN_STAR_ANIM] = (200, TaskType.Animation),
            [T.ACTION_MAIN_MAIN_COIN_ANIM] = (180, TaskType.Animation),
            [T.ACTION_MAIN_MAIN_THUMBNAIL_ANIM] = (160, TaskType.Animation),
            [T.ACTION_MAIN_ACTIVITY_UNLOCK] = (155, TaskType.AlwaysPopup),
            [T.ACTION_ACTIVITY_ROAM] = (155, TaskType.AlwaysPopup),
            [T.ACTION_ACTIVITY_WELCOME] = (154, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_STORY_UNLOCK] = (150, TaskType.AlwaysPopup),
            [T.ACTION_ACTIVITY_STAGE_REWARD] = (150, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_STORY_UNLOCK_NEXT] = (146, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_STORY_WELCOME] = (145, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_ACTIVITY_WILL_END] = (142, TaskType.Popup),
            [T.ACTION_MAIN_ACTIVITY_START] = (140, TaskType.Popup),
            [T.ACTION_MAIN_STORY_COMPLETE] = (140, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_ACTIVITY_END] = (120, TaskType.Popup),
            [T.ACTION_MAIN_STORY_UPDATED] = (100, TaskType.Popup),
            [T.ACTION_MAIN_MAIN_UPDATED] = (98, TaskType.Animation),
            [T.ACTION_MISSION_INTRO] = (85, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_WELCOME_BACK] = (80, TaskType.AlwaysPopup),
            [T.ACTION_MAIN_STORY_ICON_ANIM] = (-1, TaskType.None),
        };

    public TaskEntity(string action, object? param)
    {
        _action = action;
        _param = param;
        (_priority, _taskType) = PriorityTable.TryGetValue(action, out var row) ? row : (-1, TaskType.None);
    }

    /// <summary>Hands the task to the screens through TASK_ENTITY_FIRE; <paramref name="callback"/> hears its end.</summary>
    public void Execute(Action<bool> callback)
    {
        _completeCallback = callback;
        EventManager.Dispatch(GameDefine.Event.TASK_ENTITY_FIRE, new EventData<object?[]>([_action, _param, this]));
    }

    /// <summary>Ends the task: false goes on with the next task, true ends the run. A second call does nothing.</summary>
    public void Complete(bool isInterrupt)
    {
        var callback = _completeCallback;
        _completeCallback = null;
        callback?.Invoke(isInterrupt);
    }

    public void Expired() => _expired = true;
    public bool IsExpired() => _expired;
    public string GetAction() => _action;
    public object? GetParam() => _param;
    public int GetPriority() => _priority;
    public TaskType GetTaskType() => _taskType;
}

/// <summary>
/// Tasks of one screen in priority order, run one at a time. A run shows at most one
/// <see cref="TaskType.Popup"/> task; the others it passes over wait for the next run.
/// </summary>
public sealed class TaskQueue
{
    /// <summary>Actions of which a queue keeps one live task: adding another expires the one already queued.</summary>
    public static readonly IReadOnlySet<string> SingleTaskActions = new HashSet<string>(StringComparer.Ordinal)
    {
        T.ACTION_MAIN_STORY_UPDATED, T.ACTION_MAIN_MAIN_UPDATED, T.ACTION_MAIN_WELCOME_BACK, T.ACTION_MISSION_INTRO,
        T.ACTION_ACTIVITY_STAGE_REWARD, T.ACTION_MAIN_ACTIVITY_START, T.ACTION_MAIN_ACTIVITY_WILL_END,
    };

    private static readonly string[] ScreenBoundActions =
        [T.ACTION_MAIN_MAIN_THUMBNAIL_ANIM, T.ACTION_MAIN_MAIN_STAR_ANIM, T.ACTION_MAIN_MAIN_COIN_ANIM, T.ACTION_MAIN_WELCOME_BACK];

    private readonly List<TaskEntity> _tasks = new();
    private readonly Action? _completeCallback;
    private readonly List<TaskType> _exeTaskTypes = new();
    private bool _running;

    public TaskQueue(Action? completeCallback) => _completeCallback = completeCallback;

    public bool IsFinish { get; private set; }

    /// <summary>True while a run waits for its executing task.</summary>
    public bool IsRunning => _running;

    public IReadOnlyList<TaskType> ExecutedTypes => _exeTaskTypes;

    /// <summary>The task this queue fired last and is waiting for, or null; screens use it to tell their own tasks apart.</summary>
    public TaskEntity? Current { get; private set; }

    public void AddTask(string action, object? param)
    {
        if (SingleTaskActions.Contains(action)) SearchTask(action)?.Expired();
        var task = new TaskEntity(action, param);
        var at = _tasks.FindIndex(t => t.GetPriority() < task.GetPriority());
        if (at < 0) _tasks.Add(task); else _tasks.Insert(at, task);
    }

    public TaskEntity? SearchTask(string action) => _tasks.Find(t => !t.IsExpired() && t.GetAction() == action);

    public void RemoveTask(string action) => SearchTask(action)?.Expired();

    /// <summary>Starts a run. A queue already running keeps its one chain: a second over the same list could show two popups at once.</summary>
    public void Execute()
    {
        if (_running) return;
        _running = true;
        IsFinish = false;
        _exeTaskTypes.Clear();
        Next();
    }

    public void Clear(bool clearAll)
    {
        foreach (var t in _tasks)
            if (clearAll || Array.IndexOf(ScreenBoundActions, t.GetAction()) >= 0) t.Expired();
    }

    public List<TaskEntity> GetTasks() => _tasks;

    private void Next()
    {
        while (true)
        {
            var popupRan = _exeTaskTypes.Contains(TaskType.Popup);
            var at = _tasks.FindIndex(t => t.GetTaskType() != TaskType.Popup || !popupRan);
            if (at < 0) { Finish(); return; }
            var task = _tasks[at];
            _tasks.RemoveAt(at);
            if (task.IsExpired()) continue;
            _exeTaskTypes.Add(task.GetTaskType());
            Current = task;
            task.Execute(OnTaskComplete);
            return;
        }
    }

    private void OnTaskComplete(bool isInterrupt)
    {
        if (!_running) return;
        if (isInterrupt) Finish();
        else Next();
    }

    private void Finish()
    {
        Current = null;
        _running = false;
        IsFinish = true;
        _completeCallback?.Invoke();
    }
}

/// <summary>The popup task queues of the main screen, the activity map and the story section screen.</summary>
public sealed class TaskMgr : Singleton<TaskMgr>
{
    public TaskQueue MainViewTaskQueue { get; private set; } = NewMain();
    public TaskQueue ActivityTaskQueue { get; private set; } = NewActivity();
    public TaskQueue StoryTaskQueue { get; private set; } = NewStory();

    public void Initialize()
    {
        MainViewTaskQueue = NewMain();
        ActivityTaskQueue = NewActivity();
        StoryTaskQueue = NewStory();
    }

    private static TaskQueue NewMain() => new(() => EventManager.Dispatch(GameDefine.Event.TASK_ENTITY_FIRE_MAIN_FINISH));
    private static TaskQueue NewActivity() => new(() => EventManager.Dispatch(GameDefine.Event.TASK_ENTITY_FIRE_ACTIVITY_FINISH));
    private static TaskQueue NewStory() => new(() => EventManager.Dispatch(GameDefine.Event.TASK_ENTITY_FIRE_STORY_FINISH));
}
