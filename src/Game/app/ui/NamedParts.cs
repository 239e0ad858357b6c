using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// The one way a window finds a node by name, where a name is all it has (a fixed path, a pooled
/// child, a cell copied from its first row). A missing node or component is an error line naming both,
/// so a renamed template node shows up in the log, the tests and the window gallery instead of
/// leaving a dead control behind.
/// </summary>
public static class NamedParts
{
    /// <summary>The first node named <paramref name="name"/> under <paramref name="under"/> (itself included), at any depth.</summary>
    public static Node? Part(this Node? under, string name)
    {
        if (under == null) return Missing<Node>("(no node)", name);
        return under.FindDeep(name) ?? Missing<Node>(under.Path, name);
    }

    /// <summary>The <typeparamref name="T"/> of the first node named <paramref name="name"/> under <paramref name="under"/>.</summary>
    public static T? Part<T>(this Node? under, string name) where T : class
    {
        var node = under.Part(name);
        return node == null ? null : node.Expect<T>();
    }

    /// <summary>The node at the slash-separated <paramref name="path"/> below <paramref name="under"/> ("top/btnClose").</summary>
    public static Node? PartAt(this Node? under, string path)
    {
        if (under == null) return Missing<Node>("(no node)", path);
        return under.Find(path) ?? Missing<Node>(under.Path, path);
    }

    /// <summary>The <typeparamref name="T"/> of the node at <paramref name="path"/> below <paramref name="under"/>.</summary>
    public static T? PartAt<T>(this Node? under, string path) where T : class
    {
        var node = under.PartAt(path);
        return node == null ? null : node.Expect<T>();
    }

    /// <summary>The <typeparamref name="T"/> on <paramref name="node"/> itself; its absence is an error naming the node.</summary>
    public static T? Expect<T>(this Node node) where T : class
    {
        var component = node.GetComponent<T>();
        if (component == null) Log.E("The node '{0}' has no {1}.", node.Path, typeof(T).Name);
        return component;
    }

    private static T? Missing<T>(string under, string name) where T : class
    {
        Log.E("'{0}' has no node named '{1}'.", under, name);
        return null;
    }
}
