/*
 * Drives the small looping effects frame by frame: a bobbing object, a flip-book, blinking arrows,
 * a fade loop and particle sorting under a window's canvas. Each test builds a node with its
 * component, starts it by a play call or by switching the node on, steps the host and reads the
 * resulting position, sprite, alpha or order. Components that start on activation are added to an
 * inactive node, so their fields are filled in before the effect begins. Several tests also stop
 * an effect midway to check whether it freezes, resumes or starts over.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace Game.Tests.Widgets;

public class EffectTests : WidgetFixture
{
    /// <summary>
    /// Places the object at (200, 300), the rest point the tests measure from. Radius 20 puts the
    /// extremes at y = 280 and y = 320.
    /// </summary>
    private FloatAnimComp Bobber(out Node node)
    {
        node = Child("bob", size: new Vector2(10, 10));
        node.Rect.Position = new Vector3(200, 300, 0);
        var bob = node.AddComponent<FloatAnimComp>();
        bob.speed = MathF.PI;
        bob.radius = 20;
        return bob;
    }

    [Fact]
    public void A_bob_waits_its_delay_then_dips_first_and_swings_about_the_rest_point()
    {
        var bob = Bobber(out var node);
        bob.PlayAnim(0.5f);
        // 0.45 s is still inside the 0.5 s delay. The further 0.1 s below reaches 0.55 s, just
        // past it, while the object is still on its first way down.
        Host.StepSeconds(0.45);
        Assert.False(bob.IsPlaying);
        Assert.Equal(300, node.Rect.Position.Y, 3);

        Host.StepSeconds(0.1);
        Assert.True(bob.IsPlaying);
        Assert.True(node.Rect.Position.Y < 300, "the bob moves down first");
        var ys = new List<float>();
        // The sampled frames have to cover a whole swing, or one of the two extremes would be
        // missing from the list.
        for (var i = 0; i < 150; i++) { Host.Step(); ys.Add(node.Rect.Position.Y); }
        // A frame rarely falls exactly on the peak, so the range allows about one unit short of it
        // but only 0.1 beyond.
        Assert.InRange(ys.Min(), 279.9f, 281f);
        Assert.InRange(ys.Max(), 319f, 320.1f);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(200, node.Rect.Position.X, 3));

        bob.Pause();
        var y = node.Rect.Position.Y;
        Host.Step(10);
        Assert.Equal(y, node.Rect.Position.Y);
    }

    [Fact]
    public void A_bob_ignores_a_disabled_component_or_a_switched_off_object_and_a_zero_radius_stays_put()
    {
        var bob = Bobber(out var node);
        bob.Enabled = false;
        // A call made while the component is disabled, or its object is off, is dropped and not
        // postponed: switching back on afterwards does not start the bob.
        bob.PlayAnim(0);
        bob.Enabled = true;
        node.SetActive(false);
        bob.PlayAnim(0);
        node.SetActive(true);
        Host.Step(5);
        Assert.False(bob.IsPlaying);

        // A zero radius still counts as playing. The swing just has no height, so the object stays
        // at 300.
        bob.radius = 0;
        bob.PlayAnim(0);
        Host.Step(30);
        Assert.True(bob.IsPlaying);
        Assert.Equal(300, node.Rect.Position.Y, 3);
    }

    [Fact]
    public void Two_calls_before_the_delay_leave_one_bob_about_the_second_position()
    {
        var bob = Bobber(out var node);
        bob.PlayAnim(0.3f);
        Host.StepSeconds(0.1);
        node.Rect.Position = new Vector3(200, 500, 0);
        bob.PlayAnim(0.3f);
        // This reaches 0.35 s. The first call's delay ended at 0.3 s, while the second call's runs
        // until 0.4 s, so the running bob comes from the first but rests at the position set
        // before the second.
        Host.StepSeconds(0.25);
        Assert.True(bob.IsPlaying, "the first delay starts it");
        Assert.Equal(new Vector3(200, 500, 0), bob.oldPos);
        var ys = new List<float>();
        for (var i = 0; i < 150; i++) { Host.Step(); ys.Add(node.Rect.Position.Y); }
        // The second delay runs out during these frames. The range of 500 plus or minus 20 shows
        // that it neither adds a second swing nor moves the rest point.
        Assert.InRange(ys.Min(), 479.9f, 481f);
        Assert.InRange(ys.Max(), 519f, 520.1f);
    }

    [Fact]
    public void Pausing_during_the_delay_cancels_the_start()
    {
        var bob = Bobber(out _);
        bob.PlayAnim(0.3f);
        bob.Pause();
        // Well past the 0.3 s delay, so a start that was still pending would have shown by now.
        Host.StepSeconds(1);
        Assert.False(bob.IsPlaying);
    }

    [Fact]
    public void A_flip_book_turns_its_frames_at_its_rate_and_continues_where_it_stopped()
    {
        // The sprites look alike, so finding a frame by IndexOf depends on Sprite instances
        // comparing as different.
        var frames = Enumerable.Range(0, 3).Select(i => new Sprite(Texture.White, new RectF(0, 0, 1, 1)) ).ToList();
        var node = Child("book", size: new Vector2(10, 10));
        var image = node.AddComponent<Image>();
        var book = node.AddComponent<FrameAnimation>();
        book.frames = frames;
        book.frameRate = 10;
        book.img = image;
        book.PlayAnimation();
        // The first frame is shown by PlayAnimation itself, before any time has passed.
        var shown = new List<int> { frames.IndexOf(image.Sprite!) };
        // Each step of 0.11 s covers one 0.1 s frame period of the flip-book.
        for (var i = 0; i < 4; i++) { Host.StepSeconds(0.11); shown.Add(frames.IndexOf(image.Sprite!)); }
        // After the third frame the index wraps to 0.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, shown);

        book.frameRate = 1;
        book.StopTimer();
        Host.StepSeconds(0.5);
        Assert.Equal(1, frames.IndexOf(image.Sprite!));
        book.PlayAnimation();
        Host.StepSeconds(0.11);
        // Playing again goes on from frame 1 to frame 2 instead of returning to 0, and does so
        // within 0.11 s even though frameRate is now 1.
        Assert.Equal(2, frames.IndexOf(image.Sprite!));

        node.Destroy();
        Host.Step();
        Assert.False(book.IsRunning);
    }

    [Fact]
    public void A_flip_book_of_one_frame_does_nothing()
    {
        var node = Child("book");
        var image = node.AddComponent<Image>();
        var book = node.AddComponent<FrameAnimation>();
        book.frames = [new Sprite(Texture.White, new RectF(0, 0, 1, 1))];
        book.img = image;
        book.PlayAnimation();
        // With a single frame not even that frame is put on the image, so the sprite stays null.
        Assert.Null(image.Sprite);
        Assert.False(book.IsRunning);
    }

    [Fact]
    public void Arrows_rotate_their_alphas_three_times_per_show_then_rest()
    {
        var node = Child("arrows");
        // Switched off while the three images are assigned, because activating the node is what
        // starts the run.
        node.SetActive(false);
        var images = Enumerable.Range(1, 3).Select(i => Child("a" + i, node).AddComponent<Image>()).ToArray();
        var arrows = node.AddComponent<RewardArrowAnim>();
        arrows.img1 = images[0]; arrows.img2 = images[1]; arrows.img3 = images[2];
        node.SetActive(true);
        Host.Step();

        // Each row is the one before it moved one image to the left. Three turns close the cycle,
        // so another turn from the last row gives the first again.
        float[][] expected = [[0.7f, 0.4f, 1.0f], [0.4f, 1.0f, 0.7f], [1.0f, 0.7f, 0.4f]];
        foreach (var alphas in expected)
        {
            // Each step of 0.21 s covers one 0.2 s period of the arrows.
            Host.StepSeconds(0.21);
            Assert.Equal(alphas, images.Select(i => MathF.Round(i.Alpha, 3)).ToArray());
        }
        Assert.False(arrows.IsRunning);
        // A finished run stays on its last row until the node is switched on again.
        Host.StepSeconds(1);
        Assert.Equal(expected[2], images.Select(i => MathF.Round(i.Alpha, 3)).ToArray());

        // An interrupted run goes on from where it stopped.
        node.SetActive(false);
        node.SetActive(true);
        Host.StepSeconds(0.21);
        node.SetActive(false);
        Assert.False(arrows.IsRunning);
        node.SetActive(true);
        Host.StepSeconds(0.21);
        // The alphas stood at the third row. One turn before the interruption gives the first row
        // and one after it the second, so the break loses no progress.
        Assert.Equal(expected[1], images.Select(i => MathF.Round(i.Alpha, 3)).ToArray());
    }

    [Fact]
    public void A_fade_loop_runs_three_fade_times_each_way_with_the_pause_at_the_far_end()
    {
        var node = Child("fade");
        node.SetActive(false);
        var group = node.AddComponent<AlphaGroup>();
        var fade = node.AddComponent<MainFadeAnim>();
        fade.fadeTime = 0.2f;
        node.SetActive(true);
        // The starting alpha is set on activation, before any frame runs.
        Assert.Equal(0.5f, group.Alpha);

        // The way up takes three fade times, 3 * 0.2 = 0.6 s, so at 0.62 s the alpha has reached
        // 1.
        Host.StepSeconds(0.62);
        Assert.Equal(1f, group.Alpha, 3);
        // At 0.77 s the loop is still in its pause at full alpha.
        Host.StepSeconds(0.15);
        Assert.Equal(1f, group.Alpha, 3);
        // At 1.42 s the pause and the 0.6 s way down are over, and the alpha is back near 0.5.
        Host.StepSeconds(0.65);
        Assert.Equal(0.5f, group.Alpha, 2);
        // Yo-yo: the loop comes back up again.
        Host.StepSeconds(0.7);
        Assert.True(group.Alpha > 0.9f);

        node.SetActive(false);
        var frozen = group.Alpha;
        Host.StepSeconds(0.5);
        // Exact equality: switching the object off stops the loop where it is, without resetting
        // the alpha.
        Assert.Equal(frozen, group.Alpha);
        Assert.False(fade.IsRunning);
    }

    [Fact]
    public void A_fade_loop_falls_back_to_the_image_and_does_nothing_without_either_or_without_a_fade_time()
    {
        var withImage = Child("img");
        withImage.SetActive(false);
        var image = withImage.AddComponent<Image>();
        withImage.AddComponent<MainFadeAnim>().fadeTime = 0.1f;
        withImage.SetActive(true);
        Assert.Equal(0.5f, image.Alpha);

        var bare = Child("bare");
        bare.SetActive(false);
        var fade = bare.AddComponent<MainFadeAnim>();
        fade.fadeTime = 0.1f;
        bare.SetActive(true);
        // With neither an AlphaGroup nor an Image there is nothing to fade, so the loop does not
        // start.
        Assert.False(fade.IsRunning);

        var still = Child("still");
        still.SetActive(false);
        var stillImage = still.AddComponent<Image>();
        still.AddComponent<MainFadeAnim>();
        still.SetActive(true);
        Host.Step(10);
        // fadeTime is left at its default here. The image keeps alpha 1, so not even the starting
        // value of 0.5 is applied.
        Assert.Equal(1f, stillImage.Alpha);
    }

    [Fact]
    public void Particle_orders_are_raised_by_the_window_canvas_and_follow_its_new_number()
    {
        var window = Child("window");
        var canvas = window.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = 301;
        var fxNode = Child("fx", window);
        fxNode.SetActive(false);
        var emitter = Child("sparks", fxNode).AddComponent<ParticleEmitter>();
        emitter.SortingOrder = 5;
        var untouched = Child("off", fxNode);
        untouched.SetActive(false);
        var offEmitter = untouched.AddComponent<ParticleEmitter>();
        var fx = fxNode.AddComponent<FxComponent>();
        fxNode.SetActive(true);
        Host.Step();
        Assert.True(fx.IsRaised);
        // The canvas order is added to the emitter's own: 301 + 5 = 306.
        Assert.Equal(306, emitter.SortingOrder);
        // The emitter below a switched-off child is passed over, so its order remains unset.
        Assert.Null(offEmitter.SortingOrder);

        canvas.SortOrder = 701;
        fxNode.SetActive(false);
        fxNode.SetActive(true);
        // Switching on again recomputes from the emitter's own 5, giving 701 + 5 = 706. Adding to
        // the raised value would give 1007.
        Assert.Equal(706, emitter.SortingOrder);
    }

    [Fact]
    public void Particles_with_no_canvas_above_are_left_alone_and_the_miss_is_logged()
    {
        // A separate root without a Canvas, so the search upwards finds none.
        var root = Host.World.CreateRoot("loose");
        var fxNode = root.AddChild("fx");
        var emitter = fxNode.AddChild("sparks").AddComponent<ParticleEmitter>();
        emitter.SortingOrder = 5;
        var fx = fxNode.AddComponent<FxComponent>();
        Host.Step();
        Assert.False(fx.IsRaised);
        Assert.Equal(5, emitter.SortingOrder);
        Assert.Contains(LogSink.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("未找到父canvas"));
    }
}
