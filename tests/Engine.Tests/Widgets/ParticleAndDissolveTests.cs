/*
 * Checks particle emission and the dissolve effect through their visible results. Most particle
 * tests build an emitter on a bare node with Emitter, advance it with Run in fixed time steps and
 * read its particles, without a host. The drawing and dissolve tests build a scene in a
 * HeadlessHost instead, step it, and inspect the draws recorded for the last frame, so a change to
 * the scene is checked only after another step. Noise generation is checked directly on its pixel
 * bytes.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Widgets;

public class ParticleTests
{
    /// <summary>
    /// Runs setup after the shared settings and before Play, so a test overrides only what it needs
    /// and playback starts with those values in place.
    /// </summary>
    private static ParticleEmitter Emitter(int seed, Action<ParticleEmitter>? setup = null)
    {
        var e = (ParticleEmitter)new Node("fx").AddComponent(new ParticleEmitter
        {
            Seed = seed, EmissionRate = 30, Lifetime = new(0.5f, 2f), StartSpeed = new(50, 150), StartSize = new(5, 15),
            Spread = 90, Gravity = new Vector2(0, -200), MaxParticles = 500,
        });
        setup?.Invoke(e);
        e.Play();
        return e;
    }

    /// <summary>
    /// Time is counted in steps: ninety at the default dt simulate 1.5 seconds.
    /// </summary>
    private static void Run(ParticleEmitter e, int steps, float dt = 1 / 60f)
    {
        for (var i = 0; i < steps; i++) e.Simulate(dt);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Emitter(7);
        var b = Emitter(7);
        var c = Emitter(8);
        Run(a, 90); Run(b, 90); Run(c, 90);
        // At 30 a second, 1.5 seconds emit about 45 particles, some of which may have died. Asking
        // for more than ten keeps the comparisons below from passing on empty lists.
        Assert.True(a.ParticleCount > 10);
        Assert.Equal(a.Particles, b.Particles);
        Assert.NotEqual(a.Particles.Select(p => p.Position), c.Particles.Select(p => p.Position));

        // Playing again restarts the same sequence.
        var first = a.Particles.ToList();
        a.Play();
        Run(a, 90);
        // Lifetimes reach 2 seconds, so particles left from the first run could still be alive
        // here; equality therefore also needs Play to clear them.
        Assert.Equal(first, a.Particles);
    }

    /// <summary>
    /// The long lifetime and duration keep particles from dying during the test, so the count is
    /// everything emitted. At 3 a second and 0.5 a step the running total goes 1.5, 3, 4.5, which
    /// gives 1, 3 and then 4 particles.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.25f, 4, 8)]
    [InlineData(3f, 0.5f, 3, 4)]   // 1.5 a step: the half particles carry over
    [InlineData(0f, 0.5f, 4, 0)]
    public void The_rate_emits_whole_particles_and_carries_the_rest(float rate, float dt, int steps, int expected)
    {
        var e = Emitter(1, x => { x.EmissionRate = rate; x.Lifetime = 100; x.Duration = 100; });
        Run(e, steps, dt);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Bursts_repeat_each_cycle_and_a_one_shot_stops()
    {
        // The checks fall at about 0.5, 0.9 and 1.1 seconds: 5 from the first burst, 2 more once
        // 0.55 has passed, and 5 again after the cycle wraps at 1. A burst at 0.55 lies between
        // two steps, so rounding in the summed time cannot decide which step fires it.
        var looping = Emitter(1, x => { x.EmissionRate = 0; x.Lifetime = 100; x.Duration = 1; x.Bursts.Add((0, 5)); x.Bursts.Add((0.55f, 2)); });
        Run(looping, 5, 0.1f);
        Assert.Equal(5, looping.ParticleCount);
        Run(looping, 4, 0.1f);
        Assert.Equal(7, looping.ParticleCount);
        Run(looping, 2, 0.1f);
        Assert.Equal(12, looping.ParticleCount);

        // Twelve steps reach 1.2 seconds, past the duration of 1, and the particles from time 0
        // live only 0.3.
        var once = Emitter(1, x => { x.EmissionRate = 0; x.Lifetime = 0.3f; x.Duration = 1; x.Loop = false; x.Bursts.Add((0, 3)); });
        Run(once, 12, 0.1f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_the_count_and_old_ones_die()
    {
        // Each step would emit 1000 * 0.02 = 20 particles, so the first can fill the cap and the
        // other nine must add none; 0.2 seconds is too short for one to die.
        var e = Emitter(1, x => { x.EmissionRate = 1000; x.MaxParticles = 20; x.Lifetime = 0.5f; });
        Run(e, 10, 0.02f);
        Assert.Equal(20, e.ParticleCount);
        e.Stop();
        // Thirty steps cover 0.6 seconds, longer than the 0.5 lifetime. Simulate has to go on
        // ageing particles after Stop while emitting none.
        Run(e, 30, 0.02f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_and_speed_carries()
    {
        // With no spread and a fixed direction the one particle starts along X, so X shows its
        // speed alone and Y shows gravity alone.
        var e = Emitter(1, x => { x.EmissionRate = 0; x.Lifetime = 10; x.StartSpeed = 100; x.Spread = 0; x.Direction = 0; x.Gravity = new Vector2(0, -100); x.Bursts.Add((0, 1)); });
        Run(e, 10, 0.1f);
        var p = Assert.Single(e.Particles);
        Assert.Equal(-90, p.Velocity.Y, 2);
        Assert.Equal(100, p.Velocity.X, 2);
        // Emitted during the first step, it moves and falls in the nine after it.
        Assert.Equal(100 * 0.9f, p.Position.X, 1);
        // Nine steps fall 36 or 45 units, depending on whether a step moves the particle before or
        // after adding gravity; the bound accepts both.
        Assert.True(p.Position.Y < -30, $"fell to {p.Position.Y}");
    }

    [Fact]
    public void Particles_are_drawn_as_quads_fading_to_the_end_colour_above_their_canvas()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>().SortOrder = 3;
        var over = host.World.CreateRoot("over");
        over.AddComponent<Canvas>().SortOrder = 10;
        over.AddChild("cover").AddComponent<Image>();
        var fxNode = canvas.AddChild("fx");
        var fx = (ParticleEmitter)fxNode.AddComponent(new ParticleEmitter
        {
            EmissionRate = 0, Lifetime = 1, StartSpeed = 0, StartSize = 10, StartColor = Color4.White,
            EndColor = new Color4(1, 0, 0, 0), Sprite = new Sprite(Texture.White),
        });
        fx.Bursts.Add((0, 4));
        fx.SortingOrder = 20;
        // Playback begins here without a call to Play. Green and alpha run from 1 to 0 over a
        // lifetime of 1, so the ranges below expect the particles to be about halfway through it.
        host.Step(31);

        // The width equals StartSize, which tells the particles from the quad of the cover image.
        var quads = host.Recorder.LastFrame.Where(d => d.Kind == DrawKind.Quad && d.Bounds.Width == 10).ToList();
        Assert.Equal(4, quads.Count);
        Assert.All(quads, q => Assert.InRange(q.Color.A, 0.4f, 0.6f));
        Assert.All(quads, q => Assert.InRange(q.Color.G, 0.4f, 0.6f));
        // Sorted at 20, the effect draws after the canvas at 10.
        Assert.Equal(host.Recorder.LastFrame.Count - 4, host.Recorder.LastFrame.ToList().IndexOf(quads[0]));
    }
}

public class DissolveTests
{
    [Fact]
    public void The_material_reaches_the_draw_list_and_follows_the_threshold()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var image = canvas.AddChild("patch").AddComponent<Image>();
        var noise = NoiseTexture.Generate(32, seed: 3);
        Dissolve.Apply(image, noise, 1.2f, edgeWidth: 0.1f);
        host.Step();
        var drawn = host.Recorder.LastFrame.Single(d => d.Kind == DrawKind.Quad).Material!;
        Assert.Equal((Dissolve.ShaderName, noise, 1.2f, 0.1f), (drawn.Shader, drawn.Noise!, drawn.Threshold, drawn.EdgeWidth));

        Assert.True(Dissolve.SetThreshold(image, 0.4f));
        host.Step();
        Assert.Equal(0.4f, host.Recorder.LastFrame.Single(d => d.Kind == DrawKind.Quad).Material!.Threshold);

        Dissolve.Remove(image);
        Assert.False(Dissolve.SetThreshold(image, 0.2f), "a removed dissolve is not brought back");
        host.Step();
        // The image is still drawn after the removal, as one quad without a material.
        Assert.Null(host.Recorder.LastFrame.Single(d => d.Kind == DrawKind.Quad).Material);
    }

    [Fact]
    public void Noise_is_deterministic_grey_and_spread()
    {
        var a = NoiseTexture.Generate(64, seed: 5);
        var b = NoiseTexture.Generate(64, seed: 5);
        var c = NoiseTexture.Generate(64, seed: 6);
        Assert.Equal(a.Rgba, b.Rgba);
        Assert.NotEqual(a.Rgba, c.Rgba);
        var px = a.Rgba!;
        var values = new HashSet<byte>();
        // A pixel is four bytes: equal red, green and blue make it grey, and alpha stays at 255.
        // One channel is then enough to collect the levels.
        for (var i = 0; i < px.Length; i += 4)
        {
            Assert.True(px[i] == px[i + 1] && px[i] == px[i + 2] && px[i + 3] == 255);
            values.Add(px[i]);
        }
        // The two checks catch different failures: a few widely spaced levels would pass the range
        // check, and many levels bunched in the middle would pass the count.
        Assert.True(values.Count > 60, $"{values.Count} distinct levels");
        Assert.True(values.Min() < 80 && values.Max() > 175, $"range {values.Min()}..{values.Max()}");
    }
}
