using System.Numerics;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A range to draw uniformly from; Min == Max gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Pick(Random random) => Min + (Max - Min) * (float)random.NextDouble();
}

/// <summary>One live particle, in the emitter's own space (y-up, origin at its pivot).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// A simple particle effect drawn as sprite quads: particles are emitted at a rate and in bursts from
/// the pivot, fly off at a speed within a cone, fall with gravity, and fade through a colour over their
/// life. A seed makes every run the same. <see cref="SortingOrder"/> lifts it above other canvases.
/// </summary>
public class ParticleEmitter : Graphic
{
    private List<Particle> _particles = new();
    private Random _random = new(1);
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private int? _sortingOrder;
    private Canvas? _ownCanvas;

    public ParticleEmitter() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    public int Seed { get; set; } = 1;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10;

    /// <summary>Counts emitted at once at given times of each cycle.</summary>
    public List<(float Time, int Count)> Bursts { get; private set; } = new();

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5;
    public bool Loop { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Runs on unscaled time (keeps going while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public FloatRange Lifetime { get; set; } = new(1, 1);
    public FloatRange StartSpeed { get; set; } = new(100, 100);
    public FloatRange StartSize { get; set; } = new(20, 20);

    /// <summary>Emission direction in degrees (0 right, 90 up) and the cone's full width around it.</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 30;

    /// <summary>Acceleration in layout units per second squared, y-up.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Colour at birth and at death; each particle goes from one to the other, tinted by <see cref="Graphic.Color"/>.</summary>
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White;

    /// <summary>Size at death as a multiple of the size at birth.</summary>
    public float EndSizeFactor { get; set; } = 1;

    public int MaxParticles { get; set; } = 100;

    public bool IsPlaying { get; private set; }
    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;

    /// <summary>
    /// Sort order against canvases (the emitter's node gets a canvas overriding the sort), or null to draw
    /// in tree order inside its canvas. Meant for emitters that sit inside a canvas.
    /// </summary>
    public int? SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (value is { } order)
            {
                _ownCanvas ??= Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
                _ownCanvas.OverrideSorting = true;
                _ownCanvas.SortOrder = order;
            }
            else if (_ownCanvas != null) _ownCanvas.OverrideSorting = false;
        }
    }

    /// <summary>Starts from the beginning with a fresh generator from <see cref="Seed"/>.</summary>
    public void Play()
    {
        _random = new Random(Seed);
        _particles.Clear();
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnUpdate()
    {
        if (World == null) return;
        Simulate(UnscaledTime ? World.Time.UnscaledDelta : World.Time.Delta);
    }

    /// <summary>Advances the effect by <paramref name="delta"/> seconds.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0) return;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * delta;
            p.Position += p.Velocity * delta;
            _particles[i] = p;
        }
        if (!IsPlaying) return;

        var duration = Duration > 0 ? Duration : float.PositiveInfinity;
        var remaining = delta;
        while (remaining > 0 && IsPlaying)
        {
            // Split the step at the cycle's end so bursts and the rate restart cleanly on a loop.
            var step = MathF.Min(remaining, duration - _time);
            _time += step;
            remaining -= step;
            EmitBursts(_time);
            _emitCarry += EmissionRate * step;
            var count = (int)_emitCarry;
            _emitCarry -= count;
            for (var i = 0; i < count; i++) Emit();
            if (_time >= duration)
            {
                if (Loop) { _time = 0; _nextBurst = 0; }
                else IsPlaying = false;
            }
        }
    }

    private void EmitBursts(float to)
    {
        var ordered = Bursts.OrderBy(b => b.Time).ToList();
        while (_nextBurst < ordered.Count && ordered[_nextBurst].Time <= to)
        {
            for (var i = 0; i < ordered[_nextBurst].Count; i++) Emit();
            _nextBurst++;
        }
    }

    private void Emit()
    {
        if (_particles.Count >= Math.Max(0, MaxParticles)) return;
        var angle = (Direction + (float)(_random.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
        var speed = StartSpeed.Pick(_random);
        _particles.Add(new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0,
            Lifetime = MathF.Max(0.0001f, Lifetime.Pick(_random)),
            Size = MathF.Max(0, StartSize.Pick(_random)),
        });
    }

    public override bool HitTest(Vector2 screen) => false;

    protected internal override Scene.Component CloneComponent()
    {
        var copy = (ParticleEmitter)base.CloneComponent();
        copy._particles = new List<Particle>(_particles);
        copy.Bursts = new List<(float, int)>(Bursts);
        copy._random = new Random(Seed);
        return copy;
    }

    protected internal override void RemapReferences(Scene.CloneMap map) => _ownCanvas = map.Remap(_ownCanvas);

    public override void CollectTextures(ICollection<Texture> into)
    {
        base.CollectTextures(into);
        if (Sprite != null) into.Add(Sprite.Texture);
    }

    public override void Draw(IRenderer renderer, in DrawState state)
    {
        if (_particles.Count == 0) return;
        var texture = Sprite?.Texture ?? Texture.White;
        var source = Sprite?.Region ?? texture.FullRegion;
        var m = Node.Rect.WorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var p in _particles)
        {
            var t = p.Life01;
            var half = p.Size * (1 + (EndSizeFactor - 1) * t) / 2;
            if (half <= 0) continue;
            var tint = Color4.Lerp(StartColor, EndColor, t) * Color;
            tint = tint with { A = tint.A * state.Alpha };
            if (tint.A <= 0) continue;
            corners[0] = Vector2.Transform(p.Position + new Vector2(-half, -half), m);
            corners[1] = Vector2.Transform(p.Position + new Vector2(-half, half), m);
            corners[2] = Vector2.Transform(p.Position + new Vector2(half, half), m);
            corners[3] = Vector2.Transform(p.Position + new Vector2(half, -half), m);
            renderer.DrawQuad(texture, source, corners, tint, Material);
        }
    }
}
