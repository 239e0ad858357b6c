using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// Path tweens along generated curves: a wavy flight through randomly displaced points, and a loop inside
/// a rectangle that winds round before heading for its target.
/// </summary>
public static class AnimationExtension
{
    private const float SamePoint = 0.00001f;
    private const int PathSubdivisions = 10;
    private const float LoopCos = 0.76604444f, LoopSin = 0.6427876f, LoopShrink = 0.95f;
    private const int MaxLoopSteps = 24;

    private static float Draw(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Where a node's path draws its displacements: the tweens of the node's world.</summary>
    private static Random RandomOf(Node node) =>
        TweenRunner.Of(node.World ?? throw new InvalidOperationException($"{node.Name} is in no world")).Random;

    /// <summary>
    /// Flies <paramref name="node"/> from where it stands to <paramref name="targetPos"/> through
    /// <paramref name="controlPointCount"/> points pushed alternately to either side of the straight line.
    /// The target's z is not used: the whole path keeps the node's depth.
    /// </summary>
    public static PathTween AFRandomMovePath(this Node node, Vector3 targetPos, int controlPointCount, float duration, float randomVerticalValue)
    {
        var from = node.Rect.Position;
        var start = new Vector2(from.X, from.Y);
        var points = GenerateRandomPoints(RandomOf(node), start, new Vector2(targetPos.X, targetPos.Y), controlPointCount, randomVerticalValue);
        points.Insert(0, start);
        points.Add(new Vector2(targetPos.X, targetPos.Y));
        return node.MovePath(points.Select(p => new Vector3(p, from.Z)).ToList(), duration, PathSubdivisions);
    }

    public static List<Vector2> GenerateRandomPoints(Random random, Vector2 start, Vector2 end, int pointCount, float randomVerticalValue)
    {
        var delta = end - start;
        var length = delta.Length();
        var direction = length > SamePoint ? delta / length : Vector2.Zero;
        var count = Math.Max(0, pointCount);

        // One draw per slice of the line, so the points rise along it before any sorting.
        var fractions = new float[count];
        for (var i = 0; i < count; i++) fractions[i] = Draw(random, i / (float)count, (i + 1) / (float)count);

        var normal = new Vector2(-direction.Y, direction.X);
        var points = new List<Vector2>(count);
        for (var i = 1; i <= count; i++)
        {
            var t = Math.Clamp(fractions[i - 1], 0, 1);
            var r = Draw(random, 0, 1);
            var side = i % 2 == 1 ? -1f : 1f;
            points.Add(start + delta * t + side * length * r * randomVerticalValue * normal);
        }
        return points.OrderBy(p => Vector2.Dot(p - start, direction)).ToList();
    }

    /// <summary>Flies <paramref name="node"/> to <paramref name="targetPos"/> along a loop inside <paramref name="boundRect"/>.</summary>
    public static PathTween AFRandomCircleMove(this Node node, Vector3 targetPos, RectBox boundRect, float duration)
    {
        var from = node.Rect.Position;
        var control = GenerateCurveWithIrregularLoop(RandomOf(node), new Vector2(from.X, from.Y), new Vector2(targetPos.X, targetPos.Y), GetWorldRect(boundRect));
        var points = GenerateBezierCurve(control, 2 * control.Count);
        return node.MovePath(points.Select(p => new Vector3(p, from.Z)).ToList(), duration, PathSubdivisions);
    }

    /// <summary>The world rectangle between the box's bottom-left and top-right corners.</summary>
    public static RectF GetWorldRect(RectBox rect)
    {
        var c = rect.GetWorldCorners();
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// Control points that wind clockwise about the rectangle's centre, each step a 40-degree turn that
    /// shrinks the distance to the centre by 5 %, until (after a full turn) the loop faces the end point.
    /// The turn and the shrink act on offsets from the centre, so the loop stays round the centre
    /// wherever the rectangle lies on the screen.
    /// </summary>
    public static List<Vector2> GenerateCurveWithIrregularLoop(Random random, Vector2 startPoint, Vector2 endPoint, RectF loopRect)
    {
        var c = loopRect.Center;
        var width = MathF.Abs(loopRect.Width);
        var radius = Draw(random, width / 3, width * 0.5f);
        var loop = new List<Vector2>();
        var offset = radius * Normalised(startPoint - c);
        var toEnd = Normalised(endPoint - c);
        for (var i = 0; i < MaxLoopSteps; i++)
        {
            var rotated = new Vector2(offset.X * LoopCos + offset.Y * LoopSin, offset.Y * LoopCos - offset.X * LoopSin);
            var point = ClampToRect(c + rotated * LoopShrink, loopRect);
            loop.Add(point);
            offset = point - c;
            if (i + 1 >= 9 && MathF.Abs(SignedAngle(toEnd, Normalised(offset))) <= 35f) break;
        }
        loop.Add(endPoint);
        loop.Insert(0, startPoint);
        return loop;
    }

    private static Vector2 Normalised(Vector2 v)
    {
        var length = v.Length();
        return length > SamePoint ? v / length : Vector2.Zero;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, in (-180, 180].</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.Length() * to.Length() < 1e-15f) return 0;
        var cos = Math.Clamp(Vector2.Dot(from, to) / (from.Length() * to.Length()), -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        var cross = from.X * to.Y - from.Y * to.X;
        if (cross < 0) angle = -angle;
        return angle <= -180f ? 180f : angle;
    }

    /// <summary><paramref name="segments"/> + 1 samples of the one Bezier curve over all the control points.</summary>
    public static List<Vector2> GenerateBezierCurve(List<Vector2> controlPoints, int segments)
    {
        var points = new List<Vector2>(Math.Max(0, segments) + 1);
        if (segments <= 0)
        {
            points.Add(CalculateBezierPoint(0, controlPoints));
            return points;
        }
        for (var i = 0; i <= segments; i++) points.Add(CalculateBezierPoint(i / (float)segments, controlPoints));
        return points;
    }

    /// <summary>The Bernstein form of the curve of degree n - 1 through the n control points' hull; none gives zero.</summary>
    public static Vector2 CalculateBezierPoint(float t, List<Vector2> controlPoints)
    {
        var n = controlPoints.Count;
        if (n == 0) return Vector2.Zero;
        var degree = n - 1;
        var u = 1 - t;
        var point = Vector2.Zero;
        for (var i = 0; i < n; i++)
            point += BinomialCoefficient(degree, i) * MathF.Pow(u, degree - i) * MathF.Pow(t, i) * controlPoints[i];
        return point;
    }

    /// <summary>C(n, k) as a running product; each division is exact. Fits 32 bits up to n = 29 or so.</summary>
    public static int BinomialCoefficient(int n, int k)
    {
        if (k < 0 || k > n) return 0;
        var result = 1;
        for (var i = 1; i <= k; i++) result = result * (n - k + i) / i;
        return result;
    }

    /// <summary>The point turned counter-clockwise about the centre.</summary>
    public static Vector2 RotateAround(Vector2 point, Vector2 center, float angleDegrees)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        var v = point - center;
        return center + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The point kept inside the rectangle. A rectangle read under a mirrored parent has a negative width;
    /// its edges are taken in order instead of failing.
    /// </summary>
    public static Vector2 ClampToRect(Vector2 point, RectF rect) =>
        new(Math.Clamp(point.X, MathF.Min(rect.X, rect.XMax), MathF.Max(rect.X, rect.XMax)),
            Math.Clamp(point.Y, MathF.Min(rect.Y, rect.YMax), MathF.Max(rect.Y, rect.YMax)));
}
