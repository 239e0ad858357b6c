using System.Numerics;

namespace PuzzleGame.App;

/// <summary>Quadratic Bezier sampling for the flying rewards.</summary>
public static class CommonFunc
{
    /// <summary>
    /// <paramref name="count"/> points of the curve at t = 1/count .. 1: the start itself is left out, since the
    /// flying object already stands there, and the last point is the end. A count below 1 gives none.
    /// </summary>
    public static Vector3[] GetBezierPoints(Vector3 beginPoint, Vector3 centerPoint, Vector3 endPoint, int count)
    {
        if (count < 1) return [];
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = GePoint((i + 1) / (float)count, beginPoint, centerPoint, endPoint);
        return points;
    }

    /// <summary>The same sampling with the count first, as the screens call it.</summary>
    public static Vector3[] GetBezierPoints(int count, Vector3 beginPoint, Vector3 centerPoint, Vector3 endPoint) =>
        GetBezierPoints(beginPoint, centerPoint, endPoint, count);

    public static Vector3 GePoint(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        var u = 1 - t;
        return u * u * start + 2 * t * u * center + t * t * end;
    }
}
