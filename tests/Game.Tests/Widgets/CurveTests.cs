/*
 * Checks the curve geometry behind flying objects, and the tweens that move nodes along it. The
 * pure helpers are called directly and compared with hand-computed points, while the move tests
 * create a node, start a tween and step the host until it lands. Random shapes are drawn from
 * seeded generators, so a failure can be repeated, and the assertions cover properties such as
 * bounds, order and turning direction instead of exact random points.
 */
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;

namespace Game.Tests.Widgets;

public class CurveTests : WidgetFixture
{
    /// <summary>
    /// All three share depth 5, and the Bezier weights sum to 1, so each expected point keeps z =
    /// 5.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 5), B = new(100, 200, 5), C = new(300, 0, 5);

    /// <summary>
    /// Point i lies at t = (i + 1) / count, so the start itself is left out. With count 4 the first
    /// point has t = 0.25 and weights 0.5625, 0.375 and 0.0625, giving x = 37.5 + 18.75 = 56.25 and
    /// y = 75. Zero and negative counts give an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(-3, new float[0])]
    [InlineData(1, new[] { 1f })]
    [InlineData(4, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    public void Bezier_points_start_past_the_beginning_and_end_on_the_end(int count, float[] ts)
    {
        var points = CommonFunc.GetBezierPoints(A, B, C, count);
        Assert.Equal(ts.Length, points.Length);
        for (var i = 0; i < ts.Length; i++)
        {
            var t = ts[i];
            var expected = (1 - t) * (1 - t) * A + 2 * t * (1 - t) * B + t * t * C;
            Assert.True(Vector3.Distance(expected, points[i]) < 1e-3f, $"point {i}: {points[i]} vs {expected}");
        }
        // Compared exactly, without the tolerance used above, so the last point has to be C itself
        // and not a rounded neighbour.
        if (count >= 1) Assert.Equal(C, points[^1]);
        // The overload that takes the count first has to give the same points.
        Assert.Equal(points, CommonFunc.GetBezierPoints(count, A, B, C));
    }

    [Fact]
    public void The_many_point_bezier_passes_through_its_first_and_last_control_points_only()
    {
        var control = new List<Vector2> { new(0, 0), new(50, 400), new(300, -100), new(400, 0) };
        var curve = AnimationExtension.GenerateBezierCurve(control, 8);
        // Eight segments need nine points, because this curve includes its start, unlike
        // GetBezierPoints. Index 4 is therefore t = 0.5, which here is (1450 / 8, 900 / 8) =
        // (181.25, 112.5).
        Assert.Equal(9, curve.Count);
        Assert.Equal(control[0], curve[0]);
        Assert.True(Vector2.Distance(control[^1], curve[^1]) < 1e-3f);
        Assert.DoesNotContain(curve, p => Vector2.Distance(p, control[1]) < 1f);
        // The cubic's midpoint: (P0 + 3 P1 + 3 P2 + P3) / 8.
        Assert.True(Vector2.Distance((control[0] + 3 * control[1] + 3 * control[2] + control[3]) / 8, curve[4]) < 1e-3f);
        // An empty control list gives the zero vector instead of an exception.
        Assert.Equal(Vector2.Zero, AnimationExtension.CalculateBezierPoint(0.3f, new List<Vector2>()));
    }

    /// <summary>
    /// The larger cases guard against overflow in intermediate steps: 5200300 fits an int, but 25!
    /// is about 1.55e25 and fits neither int nor long. Choosing 0 or all n gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(5, 2, 10)]
    [InlineData(10, 5, 252)]
    [InlineData(25, 12, 5200300)]
    [InlineData(25, 25, 1)]
    public void Binomial_factors_are_exact(int n, int k, int expected) =>
        Assert.Equal(expected, AnimationExtension.BinomialCoefficient(n, k));

    [Fact]
    public void Random_points_without_sideways_push_lie_on_the_line_in_order()
    {
        var start = new Vector2(10, 20);
        var end = new Vector2(410, 320);
        var points = AnimationExtension.GenerateRandomPoints(new Random(7), start, end, 6, 0);
        Assert.Equal(6, points.Count);
        // The offset is (400, 300), so the line is 500 long and the direction is (0.8, 0.6). The
        // dot product below is then a distance along the line from 0 to 500.
        var dir = Vector2.Normalize(end - start);
        var along = points.Select(p => Vector2.Dot(p - start, dir)).ToList();
        Assert.Equal(along.OrderBy(a => a), along);
        foreach (var p in points)
        {
            var d = p - start;
            // Since dir has unit length, this cross product is the point's perpendicular distance
            // from the line.
            Assert.True(MathF.Abs(d.X * dir.Y - d.Y * dir.X) < 1e-2f, $"{p} off the line");
        }
        // Each point falls in its own sixth of the line.
        for (var i = 0; i < 6; i++) Assert.InRange(along[i] / 500f, i / 6f - 1e-4f, (i + 1) / 6f + 1e-4f);
    }

    [Fact]
    public void Random_points_are_pushed_to_alternate_sides_and_collapse_when_start_is_end()
    {
        var random = new Random(3);
        var points = AnimationExtension.GenerateRandomPoints(random, Vector2.Zero, new Vector2(1000, 0), 4, 0.2f);
        var sides = points.Select(p => MathF.Sign(p.Y)).ToList();
        // The line runs along +X, so a sideways push shows up in Y alone. The first point goes to
        // negative Y and the sides then alternate.
        Assert.Equal(new[] { -1, 1, -1, 1 }, sides);
        // The largest push is the factor times the line's length, 0.2 * 1000 = 200, plus a little
        // for rounding.
        Assert.All(points, p => Assert.InRange(MathF.Abs(p.Y), 0, 200.001f));

        // With no length there is no direction to normalise. A NaN from dividing by zero would
        // fail the equality below.
        var same = AnimationExtension.GenerateRandomPoints(random, new Vector2(5, 5), new Vector2(5, 5), 3, 0.5f);
        Assert.All(same, p => Assert.Equal(new Vector2(5, 5), p));
    }

    [Fact]
    public void A_move_path_without_control_points_goes_straight_to_the_target_at_the_objects_depth()
    {
        var node = Child("flyer", size: new Vector2(10, 10));
        node.Rect.Position = new Vector3(100, 100, 0);
        node.Rect.LocalZ = 3;
        var tween = node.AFRandomMovePath(new Vector3(300, 500, 99), 0, 0.5f, 0.3f);
        Host.Step();
        Assert.NotNull(tween.Path);
        // With no control points the path holds just the start and the target. The target's z of
        // 99 is ignored, and the last assertion finds LocalZ still 3.
        Assert.Equal(2, tween.Path!.Waypoints.Count);
        Host.StepSeconds(0.6);
        Assert.True(tween.IsComplete);
        Assert.True(Vector2.Distance(new Vector2(300, 500), new Vector2(node.Rect.Position.X, node.Rect.Position.Y)) < 0.01f);
        Assert.Equal(3, node.Rect.LocalZ);
    }

    [Fact]
    public void A_stage_end_path_runs_through_its_control_points()
    {
        TweenRunner.Of(Host.World).Random = new Random(11);
        var node = Child("flyer", size: new Vector2(10, 10));
        node.Rect.Position = new Vector3(100, 100, 0);
        var tween = node.AFRandomMovePath(new Vector3(400, 700, 0), 3, 0.5f, 0.1f);
        Host.Step();
        // Three control points plus the start and the target.
        Assert.Equal(5, tween.Path!.Waypoints.Count);
    }

    [Theory]
    [InlineData(270f, 480f, 800f, 900f)]
    [InlineData(-200f, 50f, 100f, 60f)]
    [InlineData(270f, 480f, 270f, 480f)]
    public void The_loop_stays_in_its_rectangle_and_is_bounded(float sx, float sy, float ex, float ey)
    {
        // The rectangle is given as position and size, so it spans x 100 to 440 and y 200 to 700.
        // The cases cover a start inside with an end outside, both outside, and a start equal to
        // the end.
        var rect = new RectF(100, 200, 340, 500);
        for (var seed = 0; seed < 20; seed++)
        {
            var start = new Vector2(sx, sy);
            var end = new Vector2(ex, ey);
            var points = AnimationExtension.GenerateCurveWithIrregularLoop(new Random(seed), start, end, rect);
            Assert.InRange(points.Count, 11, 26);
            Assert.Equal(start, points[0]);
            Assert.Equal(end, points[^1]);
            // Only the points between the ends are confined, because the given start and end may
            // lie outside and are kept exactly.
            foreach (var p in points.Skip(1).SkipLast(1))
                Assert.True(rect.Contains(p), $"seed {seed}: {p} outside");
        }
    }

    [Fact]
    public void The_loop_winds_clockwise_about_the_centre()
    {
        var rect = new RectF(0, 0, 400, 400);
        var points = AnimationExtension.GenerateCurveWithIrregularLoop(new Random(1), new Vector2(200, 390), new Vector2(0, 200), rect);
        var centre = rect.Center;
        // Index 0 is skipped because it is the given start, not part of the loop. A negative cross
        // product of successive arms from the centre means a clockwise turn when y points up.
        for (var i = 1; i < 5; i++)
        {
            var a = points[i] - centre;
            var b = points[i + 1] - centre;
            Assert.True(a.X * b.Y - a.Y * b.X < 0, $"step {i} turns clockwise");
        }
    }

    [Fact]
    public void A_circle_move_under_a_mirrored_parent_still_flies()
    {
        TweenRunner.Of(Host.World).Random = new Random(5);
        var mirrored = Child("mirrored", size: new Vector2(400, 400));
        // A negative X scale reverses the bound's horizontal axis, so its left and right swap in
        // world space. The flight still has to complete and reach its target.
        mirrored.Rect.LocalScale = new Vector3(-1, 1, 1);
        var bound = Child("bound", mirrored, new Vector2(300, 300));
        var node = Child("flyer", size: new Vector2(10, 10));
        var tween = node.AFRandomCircleMove(new Vector3(270, 800, 0), bound.Rect, 1f);
        Host.StepSeconds(1.1);
        Assert.True(tween.IsComplete);
        Assert.True(Vector2.Distance(new Vector2(270, 800), new Vector2(node.Rect.Position.X, node.Rect.Position.Y)) < 0.01f);
    }

    [Fact]
    public void Rotating_and_clamping()
    {
        // The arm from the pivot is (1, 0). Turned by 90 degrees it becomes (0, 1), so the result
        // is (1, 2): the angle is in degrees and counter-clockwise.
        var r = AnimationExtension.RotateAround(new Vector2(2, 1), new Vector2(1, 1), 90);
        Assert.True(Vector2.Distance(new Vector2(1, 2), r) < 1e-5f);
        Assert.Equal(new Vector2(10, 5), AnimationExtension.ClampToRect(new Vector2(-4, 5), new RectF(10, 0, 20, 20)));
        // A width of -20 from x = 30 covers the same 10 to 20 + 10 range as the rectangle above,
        // so the clamp has to order the edges first to give x = 10 again.
        Assert.Equal(new Vector2(10, 5), AnimationExtension.ClampToRect(new Vector2(-4, 5), new RectF(30, 0, -20, 20)));
    }
}
