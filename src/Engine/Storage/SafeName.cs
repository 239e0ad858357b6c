namespace Engine.Storage;

/// <summary>
/// The one check every name from outside (a server, a content file, a player) passes before it
/// becomes part of a path: ASCII letters, digits and <c>_ - . =</c>, no "..", not empty, not too long.
/// Reserved device names and a trailing dot are refused too, so the same name is valid on every desktop.
/// </summary>
public static class SafeName
{
    public const int MaxLength = 128;

    private static readonly HashSet<string> ReservedDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public static bool IsValid(string? name) => Problem(name) == null;

    /// <summary>Returns <paramref name="name"/> when it is safe; otherwise throws <see cref="ArgumentException"/> saying why.</summary>
    public static string Require(string? name, string what = "name")
    {
        var problem = Problem(name);
        if (problem != null) throw new ArgumentException($"Unsafe {what} '{Shorten(name)}': {problem}.", what);
        return name!;
    }

    /// <summary>Why <paramref name="name"/> is refused, or null when it is safe.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty";
        if (name.Length > MaxLength) return $"longer than {MaxLength} characters";
        foreach (var c in name)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.' or '=';
            if (!ok) return c is '/' or '\\' ? "contains a path separator" : $"contains the character U+{(int)c:X4}";
        }
        if (name == ".") return "names the current folder";
        if (name.Contains("..", StringComparison.Ordinal)) return "contains \"..\"";
        // Windows drops a trailing dot, so "a." and "a" would meet at one file there.
        if (name.EndsWith('.')) return "ends with a dot";
        var stem = name.Split('.')[0];
        if (ReservedDeviceNames.Contains(stem)) return "is a reserved device name";
        return null;
    }

    private static string Shorten(string? name) =>
        name == null ? "" : name.Length <= 64 ? name : name[..64] + "...";
}

/// <summary>Joins relative paths onto a root without ever leaving it.</summary>
public static class SafePath
{
    /// <summary>
    /// <paramref name="root"/> joined with <paramref name="relative"/> ("json/a.json"; '/' or '\' between
    /// parts), fully resolved. Every part must be a <see cref="SafeName"/>, and the result must lie
    /// strictly inside the root; otherwise <see cref="ArgumentException"/>.
    /// </summary>
    public static string Combine(string root, string relative)
    {
        var result = TryCombine(root, relative, out var path, out var problem);
        return result ? path! : throw new ArgumentException($"Unsafe relative path '{relative}': {problem}.", nameof(relative));
    }

    public static bool TryCombine(string root, string? relative, out string? path) =>
        TryCombine(root, relative, out path, out _);

    private static bool TryCombine(string root, string? relative, out string? path, out string? problem)
    {
        path = null;
        if (string.IsNullOrEmpty(root)) { problem = "no root"; return false; }
        if (string.IsNullOrEmpty(relative)) { problem = "empty"; return false; }
        if (Path.IsPathRooted(relative)) { problem = "is rooted"; return false; }
        var parts = relative.Split('/', '\\');
        foreach (var part in parts)
        {
            var p = SafeName.Problem(part);
            if (p != null) { problem = $"part '{part}' {p}"; return false; }
        }
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine([fullRoot, .. parts]));
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, comparison))
        {
            problem = "leaves the root";
            return false;
        }
        problem = null;
        path = full;
        return true;
    }
}
