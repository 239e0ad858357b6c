using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Window and object templates ("Prefabs/UI/Main/UIMainView.prefab") are code: one builder per resource
/// path makes a fresh node tree each time it is instantiated. Paths are exact and case-sensitive.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Node>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => _builders.Keys;

    /// <summary>The registry of <paramref name="world"/>, where every window and object builder of that world is registered.</summary>
    public static TemplateRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(_ => new TemplateRegistry());
    }

    /// <summary>Registers <paramref name="build"/> under <paramref name="path"/>; a second registration of one path is an error unless <paramref name="replace"/>.</summary>
    public void Register(string path, Func<Node> build, bool replace = false)
    {
        var problem = BundleFormat.PathProblem(path);
        if (problem != null) throw new ArgumentException($"Template path '{path}' {problem}.", nameof(path));
        ArgumentNullException.ThrowIfNull(build);
        if (!replace && _builders.ContainsKey(path))
            throw new InvalidOperationException($"A template is already registered under '{path}'.");
        _builders[path] = build;
    }

    public bool Has(string path) => _builders.ContainsKey(path);

    public bool Unregister(string path) => _builders.Remove(path);

    /// <summary>
    /// Builds the template at <paramref name="path"/> and, when <paramref name="parent"/> is given, makes it
    /// that node's last child (a live parent makes the new tree live at once).
    /// </summary>
    public Node Instantiate(string path, Node? parent = null)
    {
        if (!_builders.TryGetValue(path, out var build))
        {
            var near = _builders.Keys.FirstOrDefault(k => string.Equals(k, path, StringComparison.OrdinalIgnoreCase));
            throw new KeyNotFoundException($"No template is registered under '{path}'" +
                (near != null ? $" (paths are case-sensitive: did you mean '{near}'?)." : "."));
        }
        return Place(path, build, parent);
    }

    /// <summary>Like <see cref="Instantiate"/>, but null for a path without a template.</summary>
    public Node? TryInstantiate(string path, Node? parent = null) =>
        _builders.TryGetValue(path, out var build) ? Place(path, build, parent) : null;

    private static Node Place(string path, Func<Node> build, Node? parent)
    {
        var node = build() ?? throw new InvalidOperationException($"The template builder of '{path}' returned no node.");
        if (node.Parent != null || node.World != null)
            throw new InvalidOperationException($"The template builder of '{path}' returned a node that is already in a tree; it must build a new one.");
        if (parent != null) node.SetParent(parent);
        return node;
    }
}
