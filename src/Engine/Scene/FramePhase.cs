namespace Engine.Scene;

/// <summary>
/// The order of one frame: input, component start and update, task continuations,
/// <see cref="AfterUpdate"/> systems (tweens, timers), late update, layout, end-of-frame destroys,
/// then <see cref="EndOfFrame"/> systems (storage flush). Rendering follows, outside the step.
/// </summary>
public enum FramePhase
{
    Input = 0,
    AfterUpdate = 1,
    Layout = 2,
    EndOfFrame = 3,
}

/// <summary>A per-frame service of a world (input routing, tween runner, layout, storage flush).</summary>
public interface IFrameSystem
{
    void Tick(World world);
}
