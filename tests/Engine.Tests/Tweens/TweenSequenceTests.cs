/*
 * Checks how a tween sequence places tweens, callbacks, intervals and other sequences on one
 * timeline and plays them. Each test makes a Fixture, whose headless host advances the world by
 * frames of 1/60 second, so Step(30) plays half a second. Slot and Mark write a name and the
 * current frame to the fixture's log, which lets a test compare both the order and the exact frame
 * of events. The later tests cover loops, killing, destroyed targets and additions that must be
 * refused.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenSequenceTests
{
    /// <summary>A host, its runner and a log of what happened at which frame.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Log = new();
        /// <summary>
        /// Looked up from the host's world, so each fixture has a runner of its own and shares no
        /// tweens with other tests.
        /// </summary>
        public TweenRunner Runner => TweenRunner.Of(Host.World);
        public long Frame => Host.World.Time.FrameCount;

        /// <summary>A linear tween of a named slot that logs its completion with the frame.</summary>
        public ValueTween<float> Slot(string name, float[] slot, float end, float duration)
        {
            // The one-element array lets the getter, the setter and the test share a single float.
            var t = Runner.To(() => slot[0], v => slot[0] = v, end, duration);
            t.SetEase(Ease.Linear).OnComplete(() => Log.Add($"{name}@{Frame}"));
            return t;
        }

        /// <summary>
        /// The frame is read when the returned action runs, not when Mark is called, so the log
        /// shows the time of firing.
        /// </summary>
        public Action Mark(string name) => () => Log.Add($"{name}@{Frame}");
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_play_at_their_times_in_order()
    {
        using var f = new Fixture();
        float[] a = [0], b = [0], c = [0], d = [0];
        var seq = f.Runner.Sequence();
        // Insert takes a time on the timeline as it stands, and the final PrependInterval shifts
        // everything already placed. So cb0 at 0.1 s (6 frames) fires at frame 16, b at 15 + 10 =
        // 25 and a at 30 + 10 = 40. Tween d ends last, at 1.25 s, and with the shift sets the end
        // at frame 85.
        seq.Append(f.Slot("a", a, 1, 0.5f))                 // 0.0 – 0.5
           .Join(f.Slot("b", b, 1, 0.25f))                  // 0.0 – 0.25, with a
           .AppendCallback(f.Mark("cb1"))                   // 0.5
           .AppendInterval(0.25f)                           // 0.5 – 0.75 nothing
           .Append(f.Slot("c", c, 1, 0.25f))                // 0.75 – 1.0
           .Insert(0.25f, f.Slot("d", d, 1, 1f))            // 0.25 – 1.25
           .InsertCallback(0.1f, f.Mark("cb0"))
           .PrependInterval(1f / 6f);                       // everything 10 frames later
        seq.OnComplete(f.Mark("seq"));
        Assert.Equal(1.25 + 1.0 / 6, seq.Duration, 6);

        f.Host.Step(10);
        Assert.Equal(0f, a[0]);                              // still in the prepended interval
        // Frame 25 is 15 frames after the shifted start: half of a, all of b, and c does not begin
        // until frame 55.
        f.Host.Step(15);
        Assert.Equal(0.5f, a[0], 3);
        Assert.Equal(1f, b[0]);
        Assert.Equal(0f, c[0]);
        f.Host.Step(75);

        Assert.Equal(["cb0@16", "b@25", "a@40", "cb1@40", "c@70", "d@85", "seq@85"], f.Log);
        Assert.All(new[] { a, b, c, d }, s => Assert.Equal(1f, s[0]));
        Assert.False(seq.IsActive);
        Assert.All(seq.Tweens, t => Assert.False(t.IsActive));
    }

    [Fact]
    public void Appended_tweens_read_their_start_when_their_turn_comes()
    {
        using var f = new Fixture();
        var node = f.Host.World.CreateRoot("n");
        var seq = f.Runner.Sequence();
        seq.Append(node.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
           .Append(node.ScaleTo(0.9f, 0.1f).SetEase(Ease.Linear))
           .Append(node.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));
        f.Host.Step(9);
        // Each step lasts 6 frames, so frame 9 is 3 frames into the second one. Had that tween
        // read its start at creation, it would run from 1 and stand at 0.95 here instead of 1.0.
        Assert.Equal(1.1f - 0.2f * 0.5f, node.Rect.LocalScale.X, 3);   // half-way from 1.1 down to 0.9
        f.Host.Step(9);
        Assert.Equal(1f, node.Rect.LocalScale.X);
    }

    [Fact]
    public void Completing_a_sequence_in_one_go_fires_everything_in_time_order()
    {
        using var f = new Fixture();
        float[] a = [0], b = [0];
        var seq = f.Runner.Sequence();
        seq.Append(f.Slot("a", a, 1, 1f))
           .InsertCallback(0.5f, f.Mark("mid"))
           .AppendCallback(f.Mark("after-a"))
           .Append(f.Slot("b", b, 5, 1f))
           .InsertCallback(0f, f.Mark("start"));
        seq.OnComplete(f.Mark("seq"));
        f.Host.Step(3);
        // Only 0.05 s has been played, so "start" alone has fired. Completing runs the remaining
        // two seconds at once, and events still come in timeline order, whatever order they were
        // added in, all stamped with frame 3.
        seq.Kill(complete: true);
        Assert.Equal(["start@1", "mid@3", "a@3", "after-a@3", "b@3", "seq@3"], f.Log);
        Assert.Equal(5f, b[0]);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_where_they_are_and_skips_what_is_left()
    {
        using var f = new Fixture();
        float[] a = [0], b = [0];
        var seq = f.Runner.Sequence();
        var first = f.Slot("a", a, 1, 0.5f);
        seq.Append(first).Append(f.Slot("b", b, 1, 0.5f)).AppendCallback(f.Mark("end"));
        seq.OnKill(f.Mark("killed"));
        f.Host.Step(15);
        seq.Kill();
        // Runs well past the planned end to show that neither the second tween nor the "end"
        // callback comes up later.
        f.Host.Step(60);
        Assert.Equal(0.5f, a[0], 3);
        Assert.Equal(0f, b[0]);
        Assert.Equal(["killed@15"], f.Log);
        Assert.False(first.IsActive);
        // Asking for completion after the kill still gives a cancelled task, so a late awaiter
        // does not hang.
        Assert.True(first.AwaitCompletion().IsCanceled);
    }

    [Fact]
    public void Restarting_loops_replay_nested_tweens_and_callbacks_each_pass()
    {
        using var f = new Fixture();
        float[] a = [0];
        var seq = f.Runner.Sequence();
        // One pass is 15 frames. A callback at time 0 fires on the first frame and again in the
        // frame where each earlier pass ends. Nothing logs "go" at frame 45, as no fourth pass
        // begins.
        seq.InsertCallback(0f, f.Mark("go")).Append(f.Slot("a", a, 1, 0.25f)).SetLoops(3);
        f.Host.Step(15 + 7);
        Assert.Equal(7f / 15f, a[0], 3);                       // 7 frames into the second pass
        f.Host.Step(60);
        Assert.Equal(["go@1", "a@15", "go@15", "a@30", "go@30", "a@45"], f.Log);   // a pass ends and the next begins in one frame
        Assert.Equal(1f, a[0]);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Yoyo_sequence_plays_its_timeline_backwards_on_odd_passes()
    {
        using var f = new Fixture();
        float[] a = [0], b = [0];
        var seq = f.Runner.Sequence();
        // Two passes of 60 frames: forward to frame 60, then back. At frame 75 b is half undone
        // while a is untouched, and at frame 105 b is back at 0 and a is half undone.
        seq.Append(f.Slot("a", a, 1, 0.5f)).Append(f.Slot("b", b, 1, 0.5f)).SetLoops(2, LoopMode.Yoyo);
        f.Host.Step(60);
        Assert.Equal((1f, 1f), (a[0], b[0]));
        f.Host.Step(15);                                       // backwards: b unwinds first
        Assert.Equal(1f, a[0]);
        Assert.Equal(0.5f, b[0], 3);
        f.Host.Step(30);
        Assert.Equal(0f, b[0]);
        Assert.Equal(0.5f, a[0], 3);
        f.Host.Step(15);
        Assert.Equal((0f, 0f), (a[0], b[0]));
        Assert.True(seq.IsComplete);
        Assert.Equal(["a@30", "b@60"], f.Log);                // no callbacks on the way back
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        using var f = new Fixture();
        float[] a = [0], b = [0];
        var inner = f.Runner.Sequence();
        // One inner pass is 15 idle frames plus 15 of b. Placed after a at frame 15 and looped
        // twice, it ends b at 45 and 75. The callback appended after it waits for both loops, so a
        // nested sequence takes up its full looped length.
        inner.AppendInterval(0.25f).Append(f.Slot("b", b, 1, 0.25f)).SetLoops(2);
        var outer = f.Runner.Sequence();
        outer.Append(f.Slot("a", a, 1, 0.25f)).Append(inner).AppendCallback(f.Mark("end"));
        f.Host.Step(90);
        Assert.Equal(["a@15", "b@45", "b@75", "end@75"], f.Log);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Scaled_sequences_freeze_with_time_scale_while_unscaled_ones_play_their_tweens()
    {
        using var f = new Fixture();
        float[] s = [0], u = [0];
        var scaled = f.Runner.Sequence().Append(f.Slot("s", s, 1, 0.5f));
        var unscaled = f.Runner.Sequence().Append(f.Slot("u", u, 1, 0.5f));
        // Set on the sequence alone: the nested tween was made with scaled time and still plays,
        // because its parent drives it.
        unscaled.SetUnscaled();
        f.Host.World.Time.TimeScale = 0;
        f.Host.Step(30);
        Assert.Equal(0f, s[0]);
        Assert.Equal(1f, u[0]);
        Assert.True(scaled.IsActive);
    }

    [Fact]
    public void A_nested_tween_whose_target_dies_drops_out_while_the_sequence_plays_on()
    {
        using var f = new Fixture();
        var root = f.Host.World.CreateRoot("root");
        var doomed = root.AddChild("doomed");
        var kept = root.AddChild("kept");
        var seq = f.Runner.Sequence();
        var doomedTween = doomed.MoveLocalXTo(100f, 1f);
        seq.Append(doomedTween).Join(kept.MoveLocalXTo(100f, 1f).SetEase(Ease.Linear)).AppendCallback(f.Mark("end"));
        f.Host.Step(15);
        // The callback still comes at frame 60, so a tween that drops out does not shorten the
        // timeline or pull later entries forward.
        doomed.Destroy();
        f.Host.Step(45);
        Assert.False(doomedTween.IsActive);
        Assert.Equal(100f, kept.Rect.LocalPosition.X);
        Assert.Equal(["end@60"], f.Log);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_inside_a_sequence_leaves_the_others_running()
    {
        using var f = new Fixture();
        var root = f.Host.World.CreateRoot("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var seq = f.Runner.Sequence();
        seq.Append(a.MoveLocalXTo(10f, 1f)).Join(b.MoveLocalXTo(10f, 1f));
        f.Host.Step(6);
        // Only the tween aimed at a is counted and completed, which writes its end value; the
        // sequence that holds it goes on.
        Assert.Equal(1, f.Runner.KillTweensOf(a, complete: true));
        Assert.Equal(10f, a.Rect.LocalPosition.X);
        Assert.True(seq.IsActive);
        // The reset makes a stray write visible: if the sequence still drove this tween, x would
        // be back at 10 by the end.
        a.Rect.LocalPosition = Vector2.Zero;
        f.Host.Step(60);
        Assert.Equal(0f, a.Rect.LocalPosition.X);             // dropped out: no longer written
        Assert.Equal(10f, b.Rect.LocalPosition.X);
    }

    public static TheoryData<string> BadAdds => new() { "endless", "running", "owned", "killed", "self", "started-sequence" };

    [Theory]
    [MemberData(nameof(BadAdds))]
    public void Tweens_that_cannot_be_placed_are_refused(string kind)
    {
        using var f = new Fixture();
        float[] x = [0];
        var seq = f.Runner.Sequence();
        Tween candidate = f.Slot("x", x, 1, 1);
        // Each case gives the sequence something it must refuse. An endless tween, for example,
        // has no end after which the next entry could be placed, and "self" would make a sequence
        // contain itself.
        switch (kind)
        {
            case "endless": candidate.SetLoops(-1); break;
            case "running": f.Host.Step(); break;
            case "owned": f.Runner.Sequence().Append(candidate); break;
            case "killed": candidate.Kill(); break;
            case "self": candidate = seq; break;
            // Here the sequence is at fault, not the tween: it has an entry and has played a
            // frame. The replacement candidate is made after that step, so it has not started by
            // itself.
            case "started-sequence": seq.Append(f.Slot("y", x, 1, 1)); candidate.Kill(); f.Host.Step(); candidate = f.Slot("z", x, 1, 1); break;
        }
        var error = Record.Exception(() => seq.Append(candidate));
        Assert.True(error is InvalidOperationException or ArgumentException, $"{kind}: {error}");
    }
}
