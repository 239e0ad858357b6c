namespace ContentBuilder.Art;

/// <summary>
/// SplitMix64: a tiny generator whose sequence depends on the seed alone, never on the runtime's
/// own generator, so the same seed draws the same pictures on every machine and .NET version.
/// </summary>
public sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) { _state = seed; }

    /// <summary>A generator for one named part of the build, independent of how much the others drew.</summary>
    public static SeededRandom For(int seed, string part)
    {
        ulong h = 1469598103934665603UL ^ (ulong)(uint)seed;
        foreach (var c in part) { h ^= c; h *= 1099511628211UL; }
        return new SeededRandom(h);
    }

    public ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => max <= min ? min : min + (int)(NextUInt64() % (ulong)(max - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    public bool Chance(double p) => NextDouble() < p;
}
