using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// A smooth curve through every waypoint (uniform Catmull-Rom; the ends repeat their waypoint as the
/// outer control point). <see cref="Evaluate"/> walks it by distance, so a tween along it moves at an even
/// speed whatever the spacing of the waypoints. Lengths are measured on <c>subdivisions</c> chords per segment.
/// </summary>
public sealed class CatmullRomPath
{
    private const float SamePointDistance = 1e-5f;

    private readonly Vector3[] _points;
    private readonly int _subdivisions;
    private readonly float[] _lengths;

    public CatmullRomPath(IReadOnlyList<Vector3> waypoints, int subdivisions = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        // Repeated points would make zero-length segments that the distance walk cannot cross.
        var kept = new List<Vector3> { waypoints[0] };
        for (var i = 1; i < waypoints.Count; i++)
            if (Vector3.Distance(kept[^1], waypoints[i]) > SamePointDistance) kept.Add(waypoints[i]);
        _points = kept.ToArray();
        _subdivisions = Math.Max(1, subdivisions);

        var samples = SegmentCount * _subdivisions;
        _lengths = new float[samples + 1];
        var previous = _points[0];
        for (var k = 1; k <= samples; k++)
        {
            var p = PointOnSegment((k - 1) / _subdivisions, ((k - 1) % _subdivisions + 1) / (float)_subdivisions);
            _lengths[k] = _lengths[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>The waypoints the curve passes through, repeated points removed.</summary>
    public IReadOnlyList<Vector3> Waypoints => _points;

    public int SegmentCount => Math.Max(0, _points.Length - 1);

    public float Length => _lengths[^1];

    /// <summary>The point at parameter <paramref name="u"/> (0 to 1) of segment <paramref name="segment"/>,
    /// which runs from waypoint <c>segment</c> to waypoint <c>segment + 1</c>.</summary>
    public Vector3 PointOnSegment(int segment, float u)
    {
        if (_points.Length == 1) return _points[0];
        segment = Math.Clamp(segment, 0, SegmentCount - 1);
        var p0 = _points[Math.Max(0, segment - 1)];
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p3 = _points[Math.Min(_points.Length - 1, segment + 2)];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1
                       + (p2 - p0) * u
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
                       + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point <paramref name="fraction"/> of the way along the path by distance (clamped to 0..1).</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_points.Length == 1 || !(fraction > 0f)) return _points[0];
        if (fraction >= 1f || Length <= 0f) return _points[^1];
        var distance = fraction * Length;
        var hi = Array.BinarySearch(_lengths, distance);
        if (hi >= 0) return SampleAt(hi);
        hi = ~hi;
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var within = span > 0 ? (distance - _lengths[lo]) / span : 0f;
        var param = (lo + within) / _subdivisions;
        var segment = Math.Min((int)param, SegmentCount - 1);
        return PointOnSegment(segment, param - segment);
    }

    private Vector3 SampleAt(int k)
    {
        if (k >= _lengths.Length - 1) return _points[^1];
        return PointOnSegment(k / _subdivisions, k % _subdivisions / (float)_subdivisions);
    }
}
