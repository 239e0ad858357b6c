using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace PuzzleGame.Play;

/// <summary>Easing curves of the puzzle screens' moves.</summary>
public enum PlayEase { Linear, OutQuad, InCirc }

/// <summary>One running animation of the puzzle screens (a platform tween): kill stops it where it stands, complete jumps to its end.</summary>
public sealed class PlayTween
{
    private readonly Tween _tween;

    internal PlayTween(Tween tween) => _tween = tween;

    public bool IsActive => _tween.IsActive;

    public PlayTween Then(Action action) { _tween.OnComplete(action); return this; }

    public void Kill() => _tween.Kill();

    public void Complete() => _tween.Complete();
}

/// <summary>The puzzle screens' shorthand over the world's tween runner: moves, scales, fades and values bound to what they animate.</summary>
public sealed class PlayTweens
{
    private readonly TweenRunner _runner;

    private PlayTweens(TweenRunner runner) => _runner = runner;

    public static PlayTweens Of(World world) => world.GetOrAddService(w => new PlayTweens(TweenRunner.Of(w)));

    private static Ease ToEase(PlayEase ease) => ease switch
    {
        PlayEase.OutQuad => Ease.OutQuad,
        PlayEase.InCirc => Ease.InCirc,
        _ => Ease.Linear,
    };

    private static PlayTween Wrap(Tween tween, PlayEase ease, float delay, object? owner)
    {
        tween.SetEase(ToEase(ease));
        if (delay > 0) tween.SetDelay(delay);
        if (owner != null) tween.SetTarget(owner);
        return new PlayTween(tween);
    }

    /// <summary>Kills every animation of <paramref name="owner"/> (where it stands, or at its end with <paramref name="complete"/>).</summary>
    public void KillOf(Node owner, bool complete = false) => _runner.KillTweensOf(owner, complete);

    public PlayTween Value(float duration, Action<float> apply, PlayEase ease = PlayEase.OutQuad, float delay = 0, Node? owner = null)
    {
        var k = 0f;
        return Wrap(_runner.To(() => k, v => { k = v; apply(v); }, 1f, duration), ease, delay, owner);
    }

    public PlayTween MoveLocal(Node node, Vector2 to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0) =>
        Wrap(_runner.To(() => node.Rect.LocalPosition, v => node.Rect.LocalPosition = v, to, duration), ease, delay, node);

    public PlayTween MoveLocalY(Node node, float deltaY, float duration, PlayEase ease = PlayEase.OutQuad) =>
        MoveLocal(node, node.Rect.LocalPosition + new Vector2(0, deltaY), duration, ease);

    public PlayTween Scale(Node node, Vector3 to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0) =>
        Wrap(_runner.To(() => node.Rect.LocalScale, v => node.Rect.LocalScale = v, to, duration), ease, delay, node);

    public PlayTween Scale(Node node, float to, float duration, PlayEase ease = PlayEase.OutQuad, float delay = 0) =>
        Scale(node, new Vector3(to, to, 1), duration, ease, delay);

    public PlayTween Alpha(Graphic graphic, float to, float duration, PlayEase ease = PlayEase.Linear, float delay = 0) =>
        Wrap(_runner.To(() => graphic.Alpha, v => graphic.Alpha = v, to, duration), ease, delay, graphic.Node);

    public PlayTween Alpha(AlphaGroup group, float to, float duration, PlayEase ease = PlayEase.Linear) =>
        Wrap(_runner.To(() => group.Alpha, v => group.Alpha = v, to, duration), ease, 0, group.Node);

    /// <summary>A value from 0 to 1 over <paramref name="duration"/>, repeated from its start until killed.</summary>
    public PlayTween Loop(float duration, Action<float> apply, Node owner)
    {
        var k = 0f;
        var tween = _runner.To(() => k, v => { k = v; apply(v); }, 1f, duration);
        tween.SetLoops(-1);
        return Wrap(tween, PlayEase.Linear, 0, owner);
    }

    /// <summary>Runs the steps one after another, each started when the one before has completed.</summary>
    public void Sequence(params Func<PlayTween>[] steps) => RunFrom(steps, 0);

    private void RunFrom(Func<PlayTween>[] steps, int i)
    {
        if (i >= steps.Length) return;
        steps[i]().Then(() => RunFrom(steps, i + 1));
    }
}
