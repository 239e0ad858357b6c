namespace Engine.Tweens;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes the curve leaves it with
/// towards the previous key (<see cref="InTangent"/>) and the next (<see cref="OutTangent"/>).
/// An infinite tangent holds the value flat until the next key (a step).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time made of keyframes joined by cubic Hermite segments. Before the first key and after
/// the last the curve holds their values. As a tween's ease it is read over times 0 to 1.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    public Curve(IEnumerable<Keyframe> keys)
    {
        _keys = keys.ToArray();
        foreach (var k in _keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException("Curve keys need finite times and values.", nameof(keys));
        // Stable sort: keys given at the same time keep their order, so a jump can be written as two keys.
        _keys = _keys.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    public Curve(params Keyframe[] keys) : this((IEnumerable<Keyframe>)keys) { }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Straight lines through the given (time, value) points.</summary>
    public static Curve Linear(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }
        return new Curve(keys);
    }

    /// <summary>From <paramref name="from"/> at time 0 to <paramref name="to"/> at time 1 in a straight line.</summary>
    public static Curve Linear(float from = 0f, float to = 1f) => Linear((0f, from), (1f, to));

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;

        var hi = 1;
        while (_keys[hi].Time < time) hi++;
        var k0 = _keys[hi - 1];
        var k1 = _keys[hi];
        var dt = k1.Time - k0.Time;
        if (dt <= 0f) return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }
}
