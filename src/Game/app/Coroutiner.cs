/*
 * Starts, ticks and stops routines on a runner held by one component per world, which is created
 * on demand by Start and ends its remaining routines when it is destroyed.
 */
using System.Collections;

namespace PuzzleGame.App;

/// <summary>The scene object that runs routines for code that is not itself a scene component.</summary>
public sealed class Coroutiner : ComponentSingleton<Coroutiner>
{
    private readonly RoutineRunner _runner = new();

    internal int RunningCount => _runner.Count;

    public static RoutineHandle Start(IEnumerator routine)
    {
        var host = Instance;
        return host._runner.Start(routine, host.World!.Time);
    }

    /// <summary>
    /// HasInstance is asked first because reading Instance would create the component just to stop
    /// nothing.
    /// </summary>
    public static void Stop(IEnumerator routine) { if (HasInstance) Instance._runner.Stop(routine); }

    public static void Stop(RoutineHandle handle) { if (HasInstance) Instance._runner.Stop(handle); }

    public static void StopAll() { if (HasInstance) Instance._runner.StopAll(); }

    protected override void OnUpdate() => _runner.Tick(World!.Time);

    protected override void OnDestroy() => _runner.StopAll();
}
