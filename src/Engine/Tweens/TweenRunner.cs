using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>
/// Plays a world's tweens once per frame, after the components' updates and task continuations. Each tween
/// advances by the scaled or the unscaled frame delta, starting with the frame after the one it was made in.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    // A tween can be made off the main loop (a continuation that lost its context, a node with no world
    // that falls back to the current one), so the list is guarded; the main loop re-enters freely.
    private readonly object _gate = new();

    private TweenRunner(World world) => World = world;

    /// <summary>The runner of <paramref name="world"/>, installed on first use.</summary>
    public static TweenRunner Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(Install);
    }

    private static TweenRunner Install(World world)
    {
        var runner = new TweenRunner(world);
        world.AddSystem(FramePhase.AfterUpdate, runner);
        return runner;
    }

    public World World { get; }

    /// <summary>The ease a new tween gets (sequences, punches and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Where shakes draw their randomness unless given their own generator; tests set a seeded one.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens the runner plays itself (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get { lock (_gate) return _tweens.Count(t => t.IsActive && t.Owner == null); }
    }

    internal void Register(Tween tween)
    {
        lock (_gate) _tweens.Add(tween);
    }

    public void Tick(World world)
    {
        var time = world.Time;
        var frame = time.FrameCount;
        lock (_gate)
        {
            // Tweens made by callbacks during this pass are appended past the count and wait for the next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.Owner != null || t.IsPaused || t.CreatedFrame == frame) continue;
                t.Advance(t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            _tweens.RemoveAll(t => !t.IsActive || t.Owner != null);
        }
    }

    // ---- making tweens ----

    public ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration) =>
        new(this, get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        new(this, get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new(this, get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public ValueTween<Color4> To(Func<Color4> get, Action<Color4> set, Color4 end, float duration) =>
        new(this, get, set, end, duration, Color4.Lerp,
            static (a, b) => new Color4(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));

    /// <summary>A position moving along a Catmull-Rom path from where it is through <paramref name="points"/>.</summary>
    public PathTween Path(Func<Vector3> get, Action<Vector3> set, IEnumerable<Vector3> points, float duration = 1f,
        int subdivisions = 10) => new(this, get, set, points, duration, subdivisions);

    public TweenSequence Sequence() => new(this);

    // ---- killing ----

    private Tween[] Snapshot()
    {
        lock (_gate) return _tweens.ToArray();
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>; a node stands for itself and its components. Tweens
    /// inside sequences drop out of their timeline. With <paramref name="complete"/> each jumps to its end
    /// first. Answers how many were killed.
    /// </summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var t in Snapshot())
            if (t.Owner == null) killed += KillIn(t, target, complete);
        return killed;
    }

    /// <summary>Kills every tween of this world.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        foreach (var t in Snapshot())
        {
            if (!t.IsActive || t.Owner != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static int KillIn(Tween tween, object target, bool complete)
    {
        if (!tween.IsActive) return 0;
        if (Targets(tween.Target, target))
        {
            tween.Kill(complete);
            return 1;
        }
        var killed = 0;
        if (tween is TweenSequence s)
            foreach (var child in s.Tweens.ToArray()) killed += KillIn(child, target, complete);
        return killed;
    }

    private static bool Targets(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target) || (target is Node n && tweenTarget is Component c && c.Node == n);
}
