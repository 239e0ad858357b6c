using Engine.Logging;

namespace Engine.Tasks;

public static class TaskLoopExtensions
{
    /// <summary>
    /// Lets a task run without awaiting it. A failure is logged with its context instead of being
    /// lost; cancellation is quiet.
    /// </summary>
    public static void Forget(this Task task, string context = "")
    {
        if (task.IsCompleted) { Report(task, context); return; }
        task.ContinueWith(t => Report(t, context), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string context)
    {
        if (t.IsFaulted && t.Exception != null)
            Logger.Error($"[Task] un-awaited task {context} failed:", t.Exception.GetBaseException());
    }

    /// <summary>Installs the process-wide hook for failed tasks that nobody observed.</summary>
    public static void InstallUnobservedHook()
    {
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Logger.Error("[Task] unobserved task failure:", e.Exception.GetBaseException());
        e.SetObserved();
    }
}
