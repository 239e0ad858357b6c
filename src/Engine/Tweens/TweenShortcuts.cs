using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>
/// Tweens of a node's rectangle and of graphics and alpha groups. Each is bound to what it animates, so it
/// dies with it, and plays in the world the node lives in (or the current world for a detached node).
/// </summary>
public static class TweenShortcuts
{
    // ---- position ----

    /// <summary>World position of the pivot (screen pixels); z is the node's own depth.</summary>
    public static ValueTween<Vector3> MoveTo(this Node node, Vector3 position, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.Position, v => SetWorldPosition(node, v), position, duration));

    public static ValueTween<float> MoveXTo(this Node node, float x, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.Position.X,
            v => SetWorldPosition(node, node.Rect.Position with { X = v }), x, duration));

    public static ValueTween<float> MoveYTo(this Node node, float y, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.Position.Y,
            v => SetWorldPosition(node, node.Rect.Position with { Y = v }), y, duration));

    public static ValueTween<Vector2> MoveLocalTo(this Node node, Vector2 position, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalPosition, v => node.Rect.LocalPosition = v, position, duration));

    public static ValueTween<float> MoveLocalXTo(this Node node, float x, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalPosition.X,
            v => node.Rect.LocalPosition = node.Rect.LocalPosition with { X = v }, x, duration));

    public static ValueTween<float> MoveLocalYTo(this Node node, float y, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalPosition.Y,
            v => node.Rect.LocalPosition = node.Rect.LocalPosition with { Y = v }, y, duration));

    public static ValueTween<Vector2> MoveAnchoredTo(this Node node, Vector2 position, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.AnchoredPosition, v => node.Rect.AnchoredPosition = v, position, duration));

    public static ValueTween<float> MoveAnchoredXTo(this Node node, float x, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.AnchoredPosition.X,
            v => node.Rect.AnchoredPosition = node.Rect.AnchoredPosition with { X = v }, x, duration));

    public static ValueTween<float> MoveAnchoredYTo(this Node node, float y, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.AnchoredPosition.Y,
            v => node.Rect.AnchoredPosition = node.Rect.AnchoredPosition with { Y = v }, y, duration));

    /// <summary>World position along a Catmull-Rom path from where the node is through <paramref name="points"/>.</summary>
    public static PathTween MovePath(this Node node, IEnumerable<Vector3> points, float duration = 1f, int subdivisions = 10) =>
        Bind(node, Runner(node).Path(() => node.Rect.Position, v => SetWorldPosition(node, v), points, duration, subdivisions));

    // ---- scale and rotation ----

    public static ValueTween<Vector3> ScaleTo(this Node node, Vector3 scale, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalScale, v => node.Rect.LocalScale = v, scale, duration));

    /// <summary>The same scale on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Node node, float scale, float duration) =>
        node.ScaleTo(new Vector3(scale), duration);

    public static ValueTween<float> ScaleXTo(this Node node, float x, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalScale.X,
            v => node.Rect.LocalScale = node.Rect.LocalScale with { X = v }, x, duration));

    public static ValueTween<float> ScaleYTo(this Node node, float y, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalScale.Y,
            v => node.Rect.LocalScale = node.Rect.LocalScale with { Y = v }, y, duration));

    /// <summary>Turns to <paramref name="degrees"/> (counter-clockwise) the long way if asked: from 0, 720
    /// spins twice. Nothing is wrapped into one turn.</summary>
    public static ValueTween<float> RotateTo(this Node node, float degrees, float duration) =>
        Bind(node, Runner(node).To(() => node.Rect.LocalRotation, v => node.Rect.LocalRotation = v, degrees, duration));

    // ---- punches and shakes ----

    /// <summary>Knocks the local position towards <paramref name="punch"/> and lets it swing back to rest.</summary>
    public static WaveTween PunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(node, new WaveTween(Runner(node), () => new Vector3(node.Rect.LocalPosition, 0f),
            v => node.Rect.LocalPosition = new Vector2(v.X, v.Y), duration, () => Waves.Punch(punch, vibrato, elasticity)));

    public static WaveTween PunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(node, new WaveTween(Runner(node), () => node.Rect.LocalScale, v => node.Rect.LocalScale = v,
            duration, () => Waves.Punch(punch, vibrato, elasticity)));

    public static WaveTween PunchRotation(this Node node, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(node, new WaveTween(Runner(node), () => new Vector3(node.Rect.LocalRotation, 0f, 0f),
            v => node.Rect.LocalRotation = v.X, duration, () => Waves.Punch(new Vector3(degrees, 0f, 0f), vibrato, elasticity)));

    /// <summary>Shakes the local position by up to <paramref name="strength"/> in x and y. Randomness comes from
    /// <paramref name="random"/>, or the runner's generator when none is given.</summary>
    public static WaveTween ShakePosition(this Node node, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        var runner = Runner(node);
        return Bind(node, new WaveTween(runner, () => new Vector3(node.Rect.LocalPosition, 0f),
            v => node.Rect.LocalPosition = new Vector2(v.X, v.Y), duration,
            () => Waves.Shake(new Vector3(strength, 0f), duration, vibrato, randomness, snapping, fadeOut, false,
                random ?? runner.Random)));
    }

    public static WaveTween ShakePosition(this Node node, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, Random? random = null) =>
        node.ShakePosition(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut, random);

    /// <summary>Shakes the rotation by up to <paramref name="degrees"/> either way.</summary>
    public static WaveTween ShakeRotation(this Node node, float duration, float degrees, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, Random? random = null)
    {
        var runner = Runner(node);
        return Bind(node, new WaveTween(runner, () => new Vector3(node.Rect.LocalRotation, 0f, 0f),
            v => node.Rect.LocalRotation = v.X, duration,
            () => Waves.Shake(new Vector3(degrees, 0f, 0f), duration, vibrato, randomness, false, fadeOut, true,
                random ?? runner.Random)));
    }

    // ---- colour and alpha ----

    /// <summary>Alpha of any graphic (image, label, particles), kept within 0..1 even by overshooting eases.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Bind(graphic, Runner(graphic.Node).To(() => graphic.Alpha, v => graphic.Alpha = Math.Clamp(v, 0f, 1f), alpha, duration));

    public static ValueTween<Color4> ColorTo(this Graphic graphic, Color4 color, float duration) =>
        Bind(graphic, Runner(graphic.Node).To(() => graphic.Color, v => graphic.Color = v, color, duration));

    public static ValueTween<float> FadeTo(this AlphaGroup group, float alpha, float duration) =>
        Bind(group, Runner(group.Node).To(() => group.Alpha, v => group.Alpha = Math.Clamp(v, 0f, 1f), alpha, duration));

    // ---- killing ----

    /// <summary>Kills the tweens of this node and of its components.</summary>
    public static int KillTweens(this Node node, bool complete = false) => Runner(node).KillTweensOf(node, complete);

    public static int KillTweens(this Component component, bool complete = false) =>
        Runner(component.Node).KillTweensOf(component, complete);

    // ---- plumbing ----

    private static TweenRunner Runner(Node? node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var world = node.World ?? World.Current
            ?? throw new InvalidOperationException($"'{node.Path}' is in no world and there is no current world to tween in.");
        return TweenRunner.Of(world);
    }

    private static T Bind<T>(object target, T tween) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    private static void SetWorldPosition(Node node, Vector3 position)
    {
        node.Rect.Position = position;
        node.Rect.LocalZ = position.Z;
    }
}
