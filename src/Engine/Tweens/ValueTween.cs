namespace Engine.Tweens;

/// <summary>
/// Moves a value from what its getter reads when the tween starts to an end value, writing every frame
/// through its setter. The first frame writes the start exactly and the last the end exactly.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly T _given;
    private bool _relative;

    internal ValueTween(TweenRunner runner, Func<T> get, Action<T> set, T end, double duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add) : base(runner, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _lerp = lerp;
        _add = add;
        _given = end;
        EndValue = end;
    }

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>Where the tween ends; for a relative tween known once it has started.</summary>
    public T EndValue { get; private set; }

    /// <summary>Treats the end value as an amount added to the start value (rotate by -360 instead of to).
    /// Takes effect only before the tween starts.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (!HasBegun) _relative = relative;
        return this;
    }

    protected override void Begin()
    {
        StartValue = _get();
        EndValue = _relative ? _add(StartValue, _given) : _given;
    }

    protected override void Apply(float eased, bool fire)
    {
        if (eased == 1f) _set(EndValue);
        else if (eased == 0f) _set(StartValue);
        else _set(_lerp(StartValue, EndValue, eased));
    }
}
