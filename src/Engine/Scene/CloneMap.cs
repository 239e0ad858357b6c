namespace Engine.Scene;

/// <summary>Maps the nodes and components of an original subtree to those of its clone.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => _map[original] = clone;

    /// <summary>The clone of <paramref name="original"/> when it lies inside the cloned subtree, otherwise the original itself.</summary>
    public T? Remap<T>(T? original) where T : class
    {
        if (original is null) return null;
        return _map.TryGetValue(original, out var c) ? (T)c : original;
    }
}
