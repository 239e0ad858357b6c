/*
 * Checks the shortcut methods that tween nodes, images and alpha groups, and how those tweens end
 * along with their target. Each test makes a Fixture with a root and one item, starts a tween,
 * steps the host in frames of 1/60 second and reads the values back, often collecting one per
 * frame through OnUpdate. Moves, fades, paths, punches and shakes are covered, as are kills and
 * destroyed nodes. A separate class at the end changes the static current world and so runs apart
 * from the rest.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Tweens;

public class TweenShortcutTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Node Root;
        public readonly Node Item;

        public Fixture()
        {
            Root = Host.World.CreateRoot("root");
            Item = Root.AddChild("item");
            Item.Rect.SizeDelta = new Vector2(100, 100);
            // Linear by default, so a tween without an ease of its own is at exactly half its way
            // after half its frames.
            TweenRunner.Of(Host.World).DefaultEase = Ease.Linear;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Rotating_to_720_spins_twice_through_every_angle()
    {
        using var f = new Fixture();
        var angles = new List<float>();
        f.Item.RotateTo(720f, 1f).OnUpdate(() => angles.Add(f.Item.Rect.LocalRotation));
        f.Host.Step(30);
        // An angle reduced to one turn would read 0 here, so 360 shows that whole turns are kept.
        Assert.Equal(360f, f.Item.Rect.LocalRotation, 2);
        f.Host.Step(30);
        Assert.Equal(720f, f.Item.Rect.LocalRotation);
        // Pairs each frame's angle with the next and asks for a strict rise, which a single wrap
        // would break.
        Assert.True(angles.Zip(angles.Skip(1)).All(p => p.Second > p.First));   // never wrapped back
    }

    [Fact]
    public void World_position_moves_reach_the_screen_point_under_a_moved_and_scaled_parent()
    {
        using var f = new Fixture();
        // With the parent at (200, 300) and scaled by 2, the world target (400, 500) is the local
        // point ((400 − 200) / 2, (500 − 300) / 2) = (100, 100), checked at the end. The item
        // starts on the parent's origin, so half-way is (300, 400).
        f.Root.Rect.LocalPosition = new Vector2(200, 300);
        f.Root.Rect.LocalScale = new Vector3(2, 2, 1);
        f.Item.MoveTo(new Vector3(400, 500, 7), 0.5f);
        f.Host.Step(15);
        Assert.Equal(new Vector2(300, 400), new Vector2(f.Item.Rect.Position.X, f.Item.Rect.Position.Y));
        f.Host.Step(15);
        Assert.Equal(new Vector3(400, 500, 7), f.Item.Rect.Position);
        Assert.Equal(new Vector2(100, 100), f.Item.Rect.LocalPosition);
    }

    /// <summary>
    /// The columns are a name, a way to start the tween, a way to read the result, and the result.
    /// They are delegates because the node does not exist yet when the table is built. Readers
    /// return both axes, so a move that also touched the other one would show up as a lost 10 or
    /// 20.
    /// </summary>
    public static TheoryData<string, Func<Node, Tween>, Func<Node, Vector2>, Vector2> Axes => new()
    {
        { "world x", n => n.MoveXTo(50f, 1f), n => new Vector2(n.Rect.Position.X, n.Rect.Position.Y), new(50, 20) },
        { "world y", n => n.MoveYTo(50f, 1f), n => new Vector2(n.Rect.Position.X, n.Rect.Position.Y), new(10, 50) },
        { "local", n => n.MoveLocalTo(new Vector2(50, 60), 1f), n => n.Rect.LocalPosition, new(50, 60) },
        { "local x", n => n.MoveLocalXTo(50f, 1f), n => n.Rect.LocalPosition, new(50, 20) },
        { "local y", n => n.MoveLocalYTo(50f, 1f), n => n.Rect.LocalPosition, new(10, 50) },
        { "anchored", n => n.MoveAnchoredTo(new Vector2(50, 60), 1f), n => n.Rect.AnchoredPosition, new(50, 60) },
        { "anchored x", n => n.MoveAnchoredXTo(50f, 1f), n => n.Rect.AnchoredPosition, new(50, 20) },
        { "anchored y", n => n.MoveAnchoredYTo(50f, 1f), n => n.Rect.AnchoredPosition, new(10, 50) },
        { "scale", n => n.ScaleTo(new Vector3(50, 60, 1), 1f), n => new Vector2(n.Rect.LocalScale.X, n.Rect.LocalScale.Y), new(50, 60) },
        { "scale x", n => n.ScaleXTo(50f, 1f), n => new Vector2(n.Rect.LocalScale.X, n.Rect.LocalScale.Y), new(50, 20) },
        { "scale y", n => n.ScaleYTo(50f, 1f), n => new Vector2(n.Rect.LocalScale.X, n.Rect.LocalScale.Y), new(10, 50) },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Single_axis_and_plane_moves_change_only_what_they_name(string name, Func<Node, Tween> make,
        Func<Node, Vector2> read, Vector2 expected)
    {
        using var f = new Fixture();
        // The item sits at (10, 20) in every space, with scale (10, 20), parent at the origin.
        f.Item.Rect.AnchoredPosition = new Vector2(10, 20);
        f.Item.Rect.LocalScale = new Vector3(10, 20, 1);
        // Confirms the precondition of the table: under this parent the anchored and local
        // positions are the same, so one set of expected values serves both.
        Assert.Equal(new Vector2(10, 20), f.Item.Rect.LocalPosition);
        make(f.Item);
        f.Host.Step(60);
        // Compared exactly, since a finished tween has to set its end value and not something
        // close to it.
        Assert.True(expected == read(f.Item), $"{name}: {read(f.Item)}");
    }

    [Fact]
    public void Fades_move_graphic_and_group_alpha_and_stay_within_range_under_overshoot()
    {
        using var f = new Fixture();
        var image = f.Item.AddComponent<Image>();
        var group = f.Item.AddComponent<AlphaGroup>();
        var seen = new List<float>();
        // InBack first goes below 0, which on a fade from 1 to 0 means an alpha above 1.
        image.FadeTo(0f, 1f).SetEase(Ease.InBack).OnUpdate(() => seen.Add(image.Alpha));
        group.FadeTo(0.5f, 1f);
        // The delay starts this tween at frame 90, after the fade has ended at frame 60, so the
        // two never write the image together. It ends at 2.5 s, which is frame 150, the last one
        // stepped.
        image.ColorTo(new Color4(1, 0, 0, 1), 1f).SetDelay(1.5f);
        f.Host.Step(30);
        Assert.Equal(0.75f, group.Alpha, 3);
        f.Host.Step(30);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(0.5f, group.Alpha);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Contains(1f, seen);                 // the back ease pushed past 1 and was held there
        f.Host.Step(90);
        Assert.Equal(new Color4(1, 0, 0, 1), image.Color);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_running_their_completion()
    {
        using var f = new Fixture();
        var child = f.Item.AddChild("child");
        var image = child.AddComponent<Image>();
        var completes = 0;
        var kills = 0;
        // One tween targets the node itself and the other a component on its child, so both ways
        // of losing a target are tried by one Destroy. The counters are shared, hence two kills
        // and no completion.
        var move = f.Item.MoveLocalXTo(100f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var fade = image.FadeTo(0f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        // Taken while the tween is still alive: the task must end as cancelled, or code waiting on
        // it would never resume.
        var awaited = fade.AwaitCompletion();
        f.Host.Step(10);
        f.Item.Destroy();                          // the parent goes, taking the child's image with it
        f.Host.Step(60);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(2, kills);
        Assert.True(awaited.IsCanceled);
        Assert.Equal(0, TweenRunner.Of(f.Host.World).ActiveCount);
    }

    [Fact]
    public void Killing_the_tweens_of_a_node_takes_those_of_its_components_but_not_its_childrens()
    {
        using var f = new Fixture();
        var image = f.Item.AddComponent<Image>();
        var childMove = f.Item.AddChild("child").MoveLocalXTo(5f, 1f);
        var move = f.Item.MoveLocalXTo(100f, 1f);
        var fade = image.FadeTo(0f, 1f);
        f.Host.Step(15);
        // Counts the node's own move and its image's fade but not the child's move. With complete
        // set, both jump to their end values.
        Assert.Equal(2, f.Item.KillTweens(complete: true));
        Assert.Equal(100f, f.Item.Rect.LocalPosition.X);
        Assert.Equal(0f, image.Alpha);
        Assert.True(move.IsComplete && fade.IsComplete);
        Assert.True(childMove.IsPlaying);
        Assert.Equal(0, image.KillTweens());       // already gone with its node
        // Uses the target stored in the tween itself, so the test need not know which object the
        // shortcut chose.
        Assert.Equal(1, TweenRunner.Of(f.Host.World).KillTweensOf(childMove.Target!));
        Assert.False(childMove.IsActive);
    }

    [Fact]
    public void A_value_tween_bound_to_a_node_dies_with_it()
    {
        using var f = new Fixture();
        var value = 0f;
        // The getter and setter touch only a local variable, so nothing but SetTarget ties this
        // tween to the node. Unbound, it would go on to 1 after the node is gone.
        var tween = TweenRunner.Of(f.Host.World).To(() => value, v => value = v, 1f, 1f).SetTarget(f.Item);
        f.Host.Step(30);
        f.Item.DestroyNow();
        f.Host.Step(30);
        Assert.Equal(0.5f, value, 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Path_passes_through_every_point_and_ends_exactly_on_the_last()
    {
        using var f = new Fixture();
        // The item is placed on the first point of the path, which makes that point a repeat of
        // the start.
        f.Item.Rect.Position = new Vector3(0, 0, 3);
        f.Item.Rect.LocalZ = 3;
        Vector3[] points = [new(0, 0, 3), new(100, 100, 3), new(200, 0, 3), new(300, 100, 3)];
        var tween = f.Item.MovePath(points, 1f);
        var trail = new List<Vector3>();
        tween.OnUpdate(() => trail.Add(f.Item.Rect.Position));
        f.Host.Step(60);

        Assert.Equal(new Vector3(300, 100, 3), f.Item.Rect.Position);
        var path = tween.Path!;
        Assert.Equal(4, path.Waypoints.Count);     // the repeated start point adds no segment
        // Checks only the inner points, as the ends are covered elsewhere. A frame moves about 7
        // to 9 units (a length of 423 to 550 over 60 frames), so the nearest sample can miss a
        // point by roughly half of that; 6 leaves some room.
        foreach (var p in points.Skip(1).SkipLast(1))
            Assert.InRange(trail.Min(q => Vector3.Distance(q, p)), 0f, 6f);   // a frame's step passes close by
        // Even speed: frame steps differ little although the path bends.
        var steps = trail.Zip(trail.Skip(1)).Select(s => Vector3.Distance(s.First, s.Second)).ToArray();
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.25f);
        // Each straight leg is √(100² + 100²) ≈ 141.4 long. The curve cannot be shorter than its
        // legs, and the upper bound allows it to bend up to 30% longer.
        Assert.InRange(path.Length, 3 * 141f, 3 * 141f * 1.3f);
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f)]
    [InlineData(0.5f, 150f, 50f)]
    [InlineData(1.0f, 300f, 0f)]
    public void Catmull_rom_path_is_walked_by_distance(float fraction, float x, float y)
    {
        // Symmetric path: half the length is at the middle waypoint.
        var path = new CatmullRomPath([new(0, 0, 0), new(150, 50, 0), new(300, 0, 0)]);
        var p = path.Evaluate(fraction);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        // Segments count from 0, so the start of segment 1 is the middle waypoint, hit exactly and
        // not just within the tolerance used above.
        Assert.Equal(new Vector3(150, 50, 0), path.PointOnSegment(1, 0f));
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("rotation")]
    public void Punches_swing_towards_the_punch_and_come_back_to_rest(string kind)
    {
        using var f = new Fixture();
        f.Item.Rect.LocalPosition = new Vector2(10, 10);
        Func<float> read;
        float rest, punch;
        Tween tween;
        // The three kinds rest at different values (10, 1 and 0). Recording offsets from rest lets
        // the checks below use fractions of the punch for them all.
        switch (kind)
        {
            case "position": tween = f.Item.PunchPosition(new Vector3(0, 40, 0), 1f, vibrato: 6, elasticity: 0.5f); read = () => f.Item.Rect.LocalPosition.Y; rest = 10; punch = 40; break;
            case "scale": tween = f.Item.PunchScale(new Vector3(0, 0.5f, 0), 1f, vibrato: 6, elasticity: 0.5f); read = () => f.Item.Rect.LocalScale.Y; rest = 1; punch = 0.5f; break;
            default: tween = f.Item.PunchRotation(30f, 1f, vibrato: 6, elasticity: 0.5f); read = () => f.Item.Rect.LocalRotation; rest = 0; punch = 30; break;
        }
        var seen = new List<float>();
        tween.OnUpdate(() => seen.Add(read() - rest));
        f.Host.Step(60);
        Assert.Equal(rest, read());
        // For the position punch of 40 this means a peak from 28 to 40, and the next line a back
        // swing from −20 to −8.
        Assert.InRange(seen.Max(), punch * 0.7f, punch);              // first swing nearly the full punch
        Assert.InRange(seen.Min(), -punch * 0.5f, -punch * 0.2f);     // back swings limited by elasticity
        Assert.True(seen.Take(5).All(v => v > 0));                    // it starts towards the punch
    }

    /// <summary>
    /// Plays one whole shake, 30 frames in a host of its own, and returns the position at each
    /// frame. It also asserts that the item ends exactly at rest, so each caller checks that too.
    /// Only the seed and the randomness vary between calls.
    /// </summary>
    private static List<Vector2> ShakeTrail(int seed, float randomness)
    {
        using var f = new Fixture();
        f.Item.Rect.LocalPosition = new Vector2(100, 100);
        var trail = new List<Vector2>();
        f.Item.ShakePosition(0.5f, 10f, vibrato: 20, randomness: randomness, random: new Random(seed))
            .OnUpdate(() => trail.Add(f.Item.Rect.LocalPosition));
        f.Host.Step(30);
        Assert.Equal(new Vector2(100, 100), f.Item.Rect.LocalPosition);
        return trail;
    }

    [Fact]
    public void Shakes_repeat_exactly_with_the_same_seed_and_stay_within_their_strength()
    {
        var first = ShakeTrail(7, 90f);
        // The lists are compared element by element, so every frame must match.
        Assert.Equal(first, ShakeTrail(7, 90f));
        Assert.NotEqual(first, ShakeTrail(8, 90f));
        Assert.All(first, p => Assert.InRange(Vector2.Distance(p, new Vector2(100, 100)), 0f, 10.001f));
        // Without this check a shake that hardly moved would pass the limit above.
        Assert.Contains(first, p => Vector2.Distance(p, new Vector2(100, 100)) > 5f);
    }

    [Fact]
    public void Shake_without_randomness_swings_back_and_forth_through_the_rest_point()
    {
        var trail = ShakeTrail(3, 0f);
        // With no randomness each jump is exactly opposite the last: the points lie on one line through rest.
        var far = trail.OrderByDescending(p => Vector2.Distance(p, new Vector2(100, 100))).First() - new Vector2(100, 100);
        // The farthest point gives the steadiest direction, as rounding matters least there.
        var axis = Vector2.Normalize(far);
        Assert.All(trail, p =>
        {
            var d = p - new Vector2(100, 100);
            // The cross product with a unit vector is the distance from the line through rest, so
            // this allows each point to lie 0.01 off it.
            Assert.InRange(MathF.Abs(d.X * axis.Y - d.Y * axis.X), 0f, 0.01f);
        });
    }

    [Fact]
    public void Rotation_shake_uses_the_runners_generator_when_given_none()
    {
        // The seed goes to the runner and not to the shake, so equal trails show that the shake
        // drew its numbers from there. A new host for each run keeps one run from using up
        // another's numbers.
        float[] Run(int seed)
        {
            using var f = new Fixture();
            TweenRunner.Of(f.Host.World).Random = new Random(seed);
            var angles = new List<float>();
            f.Item.ShakeRotation(0.25f, 20f, vibrato: 20).OnUpdate(() => angles.Add(f.Item.Rect.LocalRotation));
            f.Host.Step(15);
            Assert.Equal(0f, f.Item.Rect.LocalRotation);
            Assert.All(angles, a => Assert.InRange(a, -20f, 20f));
            return angles.ToArray();
        }

        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }
}

/// <summary>
/// Reads the process-wide current world, which every host sets when it is made; it runs alone so no
/// test of another class can make a host in between.
/// </summary>
[Collection(nameof(CurrentWorldCollection))]
public class TweenWithoutWorldTests
{
    [Fact]
    public void Detached_node_without_a_world_cannot_be_tweened()
    {
        // The current world is static, so it is put back in the finally block even when the
        // assertion fails; otherwise later tests would find it null.
        var previous = World.Current;
        World.Current = null;
        try { Assert.Throws<InvalidOperationException>(() => new Node("loose").MoveLocalXTo(1f, 1f)); }
        finally { World.Current = previous; }
    }
}

/// <summary>
/// The name here must equal the one in the Collection attribute of the test class, and nameof keeps
/// the two in step. Turning parallel running off keeps this collection from running beside any
/// other.
/// </summary>
[CollectionDefinition(nameof(CurrentWorldCollection), DisableParallelization = true)]
public sealed class CurrentWorldCollection;
