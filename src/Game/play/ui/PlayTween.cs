using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Play;

/// <summary>Easing curves of the puzzle screen's moves.</summary>
public enum PlayEase { Linear, OutQuad, InCirc }

/// <summary>
/// One running value animation of the puzzle screens: it advances on scaled game time every frame,
/// so the headless host's fixed step makes it exact. Killing stops it where it stands; completing
/// jumps to the end and runs the end action.
/// </summary>
public sealed class PlayTween
{
    private readonly Action<float> _apply;
    private readonly float _duration;
    private readonly PlayEase _ease;
    private float _delay;
    private float _elapsed;

    internal PlayTween(float duration, PlayEase ease, float delay, Action<float> apply, Node? owner)
    {
        _duration = Math.Max(0, duration);
        _ease = ease;
        _delay = Math.Max(0, delay);
        _apply = apply;
        Owner = owner;
    }

    /// <summary>The object moved; the animation ends quietly when it is destroyed.</summary>
    public Node? Owner { get; }
    public bool IsActive { get; private set; } = true;
    public Action? OnComplete { get; set; }

    public PlayTween Then(Action action) { OnComplete += action; return this; }

    public void Kill() => IsActive = false;

    public void Complete()
    {
        if (!IsActive) return;
        IsActive = false;
        _apply(1);
        OnComplete?.Invoke();
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Owner is { IsDestroyed: true }) { IsActive = false; return; }
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        _elapsed += dt;
        var t = _duration <= 0 ? 1 : Math.Min(1, _elapsed / _duration);
        _apply(Ease(_ease, t));
        if (t >= 1) Complete();
    }

    public static float Ease(PlayEase ease, float t) => ease switch
    {
        PlayEase.OutQuad => 1 - (1 - t) * (1 - t),
        PlayEase.InCirc => 1 - MathF.Sqrt(Math.Max(0, 1 - t * t)),
        _ => t,
    };
}

/// <summary>Starts and ticks the puzzle screens' animations of one world (installed on first use).</summary>
public sealed class PlayTweens : IFrameSystem
{
    private readonly List<PlayTween> _running = new();

    public int RunningCount => _running.Count(t => t.IsActive);

    public static PlayTweens Of(World world) => world.GetOrAddService(w =>
    {
        var s = new PlayTweens();
        w.AddSystem(FramePhase.AfterUpdate, s);
        return s;
    });

    public void Tick(World world)
    {
        if (_running.Count == 0) return;
        var dt = world.Time.Delta;
        foreach (var t in _running.ToArray())
        {
            try { t.Advance(dt); }
            catch (Exception e) { App.Log.E("[Tween] " + e); t.Kill(); }
        }
        _running.RemoveAll(t => !t.IsActive);
    }

    /// <summary>Kills every animation of <paramref name="owner"/> (where it stands, or at its end with <paramref name="complete"/>).</summary>
    public void KillOf(Node owner, bool complete = false)
    {
        foreach (var t in _running.ToArray())
            if (ReferenceEquals(t.Owner, owner)) { if (complete) t.Complete(); else t.Kill(); }
    }

    public void Clear()
    {
        foreach (var t in _running) t.Kill();
        _running.Clear();
    }

    public PlayTween Value(float duration, Action<float> apply, PlayEase ease = PlayEase.OutQuad, float delay = 0, Node? owner = null)
    {
        var t = new PlayTween(duration, ease, delay, apply, owner);
        _running.Add(t);
        return t;
    }

    public PlayTween MoveLocal(Node node, Vector2 to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0)
    {
        Vector2? from = null;
        return Value(duration, k =>
        {
            from ??= node.Rect.LocalPosition;
            node.Rect.LocalPosition = Vector2.Lerp(from.Value, to, k);
        }, ease, delay, node);
    }

    public PlayTween MoveLocalY(Node node, float deltaY, float duration, PlayEase ease = PlayEase.OutQuad)
    {
        var from = node.Rect.LocalPosition;
        return MoveLocal(node, from + new Vector2(0, deltaY), duration, ease);
    }

    public PlayTween Scale(Node node, Vector3 to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0)
    {
        Vector3? from = null;
        return Value(duration, k =>
        {
            from ??= node.Rect.LocalScale;
            node.Rect.LocalScale = Vector3.Lerp(from.Value, to, k);
        }, ease, delay, node);
    }

    public PlayTween Scale(Node node, float to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0) =>
        Scale(node, new Vector3(to, to, 1), duration, ease, delay);

    public PlayTween Alpha(Graphic graphic, float to, float duration, PlayEase ease = PlayEase.Linear, float delay = 0)
    {
        float? from = null;
        return Value(duration, k =>
        {
            from ??= graphic.Alpha;
            graphic.Alpha = from.Value + (to - from.Value) * k;
        }, ease, delay, graphic.Node);
    }

    public PlayTween Alpha(AlphaGroup group, float to, float duration, PlayEase ease = PlayEase.Linear)
    {
        var from = group.Alpha;
        return Value(duration, k => group.Alpha = from + (to - from) * k, ease, 0, group.Node);
    }

    /// <summary>Runs the steps one after another; the returned handle is the running step's chain head.</summary>
    public void Sequence(params Func<PlayTween>[] steps) => RunFrom(steps, 0);

    private void RunFrom(Func<PlayTween>[] steps, int i)
    {
        if (i >= steps.Length) return;
        steps[i]().Then(() => RunFrom(steps, i + 1));
    }
}
