/*
 * Wraps System.IO.Path so that the paths it builds come back with forward slashes, and matches
 * file names against given suffixes. The building methods pass their result through
 * GetRegularPath.
 */
namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>Path normalisation to forward slashes; suffix tests are case-sensitive.</summary>
    public static class Path
    {
        public static string GetRegularPath(string path, bool forward = true)
        {
            if (string.IsNullOrEmpty(path)) return path;
            return forward ? path.Replace('\\', '/') : path.Replace('/', '\\');
        }

        public static string Combine(string path1, string path2) => GetRegularPath(System.IO.Path.Combine(path1, path2));

        public static string GetDirectoryName(string path) => GetRegularPath(System.IO.Path.GetDirectoryName(path) ?? "");

        public static string GetFullPath(string path) => GetRegularPath(System.IO.Path.GetFullPath(path));

        /// <summary>
        /// Only the last extension goes: dir/a.b.txt becomes dir/a.b.
        /// </summary>
        public static string GetFilePathWithoutExtension(string path) =>
            Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path));

        /// <summary>
        /// With suffixes given, the first match in argument order is returned, so a longer one such
        /// as .lua.txt must come before .txt; without them, the part from the last dot is returned.
        /// </summary>
        public static string GetExtension(string path, params string[]? extensions)
        {
            if (string.IsNullOrEmpty(path)) return "";
            if (extensions == null || extensions.Length == 0) return System.IO.Path.GetExtension(path);
            foreach (var e in extensions)
                if (path.EndsWith(e, StringComparison.Ordinal)) return e;
            return "";
        }

        public static bool IsExtension(string path, params string[]? extensions)
        {
            if (string.IsNullOrEmpty(path) || extensions == null) return false;
            return extensions.Any(e => path.EndsWith(e, StringComparison.Ordinal));
        }
    }
}
