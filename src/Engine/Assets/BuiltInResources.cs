using Engine.Audio;
using Engine.Storage;

namespace Engine.Assets;

/// <summary>
/// The files shipped with the application, in the folder "Resources" next to the executable (or a folder
/// given for tests). Paths are relative, '/'-separated and case-sensitive as the file system is; a path
/// that is rooted or would step outside the folder is refused with <see cref="ArgumentException"/>.
/// </summary>
public sealed class BuiltInResources
{
    public const string FolderName = "Resources";

    public BuiltInResources(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("No resource folder given.", nameof(root));
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The shipped folder beside the running executable.</summary>
    public static BuiltInResources Default { get; } = new(Path.Combine(AppContext.BaseDirectory, FolderName));

    public string Root { get; }

    public bool Exists(string path) => TryResolve(path, out var full, out _) && File.Exists(full);

    public bool FolderExists(string path) =>
        path.Length == 0 ? Directory.Exists(Root) : TryResolve(path, out var full, out _) && Directory.Exists(full);

    /// <summary>The absolute file path of a resource (for copying a shipped file elsewhere); the file need not exist.</summary>
    public string GetFullPath(string path)
    {
        if (!TryResolve(path, out var full, out var problem))
            throw new ArgumentException($"Resource path '{path}' {problem}.", nameof(path));
        return full!;
    }

    public Stream OpenRead(string path) => new FileStream(RequireFile(path), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);

    public byte[] ReadBytes(string path) => AtomicFile.ReadAllBytes(RequireFile(path));

    public string ReadText(string path) => AtomicFile.ReadAllText(RequireFile(path));

    public Texture LoadTexture(string path) => Texture.FromPng(Bundle.AssetName(path), ReadBytes(path));

    public AudioClip LoadAudio(string path) => AudioClip.FromEncoded(Bundle.AssetName(path), ReadBytes(path));

    /// <summary>Opens a shipped bundle file; the bundle keeps the file open until unloaded.</summary>
    public Bundle OpenBundle(string path, string? name = null) => Bundle.Open(RequireFile(path), name);

    /// <summary>
    /// Files below <paramref name="folder"/> ("" for all), as resource paths relative to the root, sorted
    /// ordinally; empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<string> List(string folder = "", bool recursive = true)
    {
        string dir;
        if (folder.Length == 0) dir = Root;
        else if (!TryResolve(folder.TrimEnd('/'), out var full, out var problem))
            throw new ArgumentException($"Resource folder '{folder}' {problem}.", nameof(folder));
        else dir = full!;
        if (!Directory.Exists(dir)) return [];
        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        var list = Directory.EnumerateFiles(dir, "*", option)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(p => !p.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal))
            .ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private string RequireFile(string path)
    {
        var full = GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"No built-in resource '{path}' in '{Root}'.", full);
        return full;
    }

    /// <summary>
    /// Why a path is refused: empty, rooted, "." or ".." parts, backslashes, drive or stream colons,
    /// control characters, or any result that does not lie inside <see cref="Root"/>.
    /// </summary>
    private bool TryResolve(string? path, out string? full, out string? problem)
    {
        full = null;
        problem = PathProblem(path);
        if (problem != null) return false;
        var candidate = Path.GetFullPath(Path.Combine(Root, path!));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!candidate.StartsWith(Root + Path.DirectorySeparatorChar, comparison))
        {
            problem = "leaves the resource folder";
            return false;
        }
        full = candidate;
        return true;
    }

    internal static string? PathProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "is empty";
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return "is rooted";
        if (path.Contains('\\')) return "uses '\\' (resource paths use '/')";
        if (path.Contains(':')) return "contains ':'";
        foreach (var c in path)
            if (char.IsControl(c)) return $"contains the control character U+{(int)c:X4}";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return "has an empty part";
            if (part is "." or "..") return $"has a '{part}' part";
        }
        return null;
    }
}
