using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Moves a position along a <see cref="CatmullRomPath"/> that starts where the position is when the tween
/// starts and passes through the given points in order (a first point equal to the start adds nothing).
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _points;
    private readonly int _subdivisions;

    internal PathTween(TweenRunner runner, Func<Vector3> get, Action<Vector3> set, IEnumerable<Vector3> points,
        double duration, int subdivisions) : base(runner, duration)
    {
        _get = get;
        _set = set;
        _points = points?.ToArray() ?? throw new ArgumentNullException(nameof(points));
        _subdivisions = subdivisions;
    }

    /// <summary>The curve being followed, built when the tween starts.</summary>
    public CatmullRomPath? Path { get; private set; }

    protected override void Begin()
    {
        var waypoints = new List<Vector3>(_points.Length + 1) { _get() };
        waypoints.AddRange(_points);
        Path = new CatmullRomPath(waypoints, _subdivisions);
    }

    protected override void Apply(float eased, bool fire) => _set(Path!.Evaluate(eased));
}

/// <summary>
/// Moves a value away from its start by a wave and brings it back: the punches and shakes. The value is
/// exactly the start again at the end.
/// </summary>
public sealed class WaveTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Func<Func<float, Vector3>> _makeWave;
    private Func<float, Vector3>? _wave;

    internal WaveTween(TweenRunner runner, Func<Vector3> get, Action<Vector3> set, double duration,
        Func<Func<float, Vector3>> makeWave) : base(runner, duration)
    {
        _get = get;
        _set = set;
        _makeWave = makeWave;
        SetEase(Ease.Linear);
    }

    /// <summary>The value the wave swings around, read when the tween starts.</summary>
    public Vector3 Rest { get; private set; }

    protected override void Begin()
    {
        Rest = _get();
        // Random shakes draw their points here, when they start, so a seeded run repeats exactly.
        _wave = _makeWave();
    }

    protected override void Apply(float eased, bool fire) =>
        _set(eased <= 0f || eased >= 1f ? Rest : Rest + _wave!(eased));
}

/// <summary>The offset shapes of punches and shakes, as functions of the progress from 0 to 1.</summary>
internal static class Waves
{
    /// <summary>Swings towards <paramref name="punch"/> and back <paramref name="vibrato"/> times in all,
    /// shrinking to nothing at the end; the swings past the rest are scaled by <paramref name="elasticity"/>.</summary>
    public static Func<float, Vector3> Punch(Vector3 punch, int vibrato, float elasticity)
    {
        var swings = Math.Max(1, vibrato);
        var back = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        return t =>
        {
            var wave = MathF.Sin(MathF.PI * swings * t);
            if (wave < 0f) wave *= back;
            return punch * (wave * (1f - t));
        };
    }

    /// <summary>
    /// Jumps between random offsets, about <paramref name="vibrato"/> per second, starting and ending at rest.
    /// Each jump turns about half a circle from the last, give or take up to <paramref name="randomness"/>
    /// degrees. A position shake moves in x and y by the strength's x and y; a rotation shake (strength in x)
    /// swings the angle alone. <paramref name="fadeOut"/> shrinks the jumps towards the end.
    /// </summary>
    public static Func<float, Vector3> Shake(Vector3 strength, double duration, int vibrato, float randomness,
        bool snapping, bool fadeOut, bool rotation, Random random)
    {
        var steps = Math.Max(2, (int)Math.Round(Math.Max(1, vibrato) * duration));
        var spread = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        var offsets = new Vector3[steps + 1];
        var angle = (float)(random.NextDouble() * 360.0);
        for (var i = 1; i < steps; i++)
        {
            if (i > 1) angle += 180f + (float)(random.NextDouble() * 2.0 - 1.0) * spread;
            var size = fadeOut ? (steps - i) / (float)steps : 1f;
            var radians = angle * MathF.PI / 180f;
            var offset = rotation
                ? new Vector3(strength.X * MathF.Cos(radians) * size, 0f, 0f)
                : new Vector3(strength.X * MathF.Cos(radians) * size, strength.Y * MathF.Sin(radians) * size, 0f);
            if (snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), 0f);
            offsets[i] = offset;
        }
        return t =>
        {
            var at = Math.Clamp(t, 0f, 1f) * steps;
            var i = Math.Min((int)at, steps - 1);
            return Vector3.Lerp(offsets[i], offsets[i + 1], at - i);
        };
    }
}
