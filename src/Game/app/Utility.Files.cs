/*
 * Reads, writes, moves, lists and deletes files and folders. The public read, write, rename and
 * single-delete methods catch failures and report them through false, null or an empty string; the
 * listing methods and DeleteEmptyDirs let exceptions through. Content passes through AtomicFile,
 * with UTF-8 text handled on top by WriteStringToFile and ReadWholeText. Shipped files are found
 * by joining a relative name to StreamingAssetsRoot with SafePath.
 */
using System.Text;
using Engine.Storage;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>
    /// File helpers. Every write goes to a temp file that then replaces the target, so a crash leaves
    /// the old file or the new one, never half of one. Reads loop until the whole file is read.
    /// </summary>
    public static class Files
    {
        /// <summary>
        /// Writes no byte order mark; on reading, invalid bytes become replacement characters
        /// instead of throwing.
        /// </summary>
        private static readonly UTF8Encoding Utf8NoBom = new(false);
        private static readonly Engine.Scene.WorldLocal<string> _streamingAssetsRoot =
            new(() => System.IO.Path.Combine(AppContext.BaseDirectory, "Resources"), writableOutsideAWorld: true);

        /// <summary>The running game's folder of the application's shipped files (Resources next to the executable unless set).</summary>
        public static string StreamingAssetsRoot
        {
            get => _streamingAssetsRoot.Value;
            set => _streamingAssetsRoot.Value = value;
        }

        /// <summary>
        /// Tests by really creating and deleting a randomly named file, so a missing folder, a
        /// refused create or a refused delete all give false.
        /// </summary>
        public static bool HasWriteAccess(string path)
        {
            try
            {
                if (!Directory.Exists(path)) return false;
                var probe = System.IO.Path.Combine(path, System.IO.Path.GetRandomFileName());
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
                File.Delete(probe);
                return true;
            }
            catch (Exception) { return false; }
        }

        /// <summary>
        /// Searches subfolders too and throws if the folder is missing. Extensions must equal what
        /// Utility.Path.GetExtension returns, case included; with none given, all files are
        /// returned.
        /// </summary>
        public static string[] GetFiles(string path, params string[]? extensions)
        {
            var all = Directory.GetFiles(path, "*.*", SearchOption.AllDirectories);
            if (extensions == null || extensions.Length == 0) return all;
            return all.Where(f => extensions.Contains(Utility.Path.GetExtension(f))).ToArray();
        }

        public static string[] GetFilesExcept(string path, params string[]? extensions)
        {
            var all = Directory.GetFiles(path, "*.*", SearchOption.AllDirectories);
            if (extensions == null || extensions.Length == 0) return all;
            return all.Where(f => !extensions.Contains(Utility.Path.GetExtension(f))).ToArray();
        }

        /// <summary>
        /// True means the folder is gone afterwards, including when it was not there to begin with.
        /// </summary>
        public static bool DeleteDir(string path)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, true);
                return true;
            }
            catch (Exception e)
            {
                Log.E("SafeDeleteDir failed! path = {0} with err: {1}", path, e.Message);
                return false;
            }
        }

        public static bool DeleteFile(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
                return true;
            }
            catch (Exception e)
            {
                Log.E("DeleteFile failed! path = {0} with err: {1}", path, e.Message);
                return false;
            }
        }

        /// <summary>
        /// A file that cannot be deleted is logged and the loop goes on. With no extensions given,
        /// GetFiles returns all files, so the whole tree is emptied of files while its folders
        /// stay.
        /// </summary>
        public static void DeleteFiles(string path, params string[]? extensions)
        {
            foreach (var f in GetFiles(path, extensions)) DeleteFile(f);
        }

        public static void DeleteFilesExcept(string path, params string[]? extensions)
        {
            foreach (var f in GetFilesExcept(path, extensions)) DeleteFile(f);
        }

        public static void DeleteEmptyDirs(string path, bool self)
        {
            if (!Directory.Exists(path)) return;
            foreach (var entry in Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories))
            {
                // The list was taken before any deletion, so it can name files and also folders
                // already removed with their parent; both are skipped here.
                if (!Directory.Exists(entry)) continue;
                // A folder counts as empty if no file lies at any depth: with a/b/c holding no
                // files, once a is removed whole, b and c fail the check above.
                if (Directory.EnumerateFiles(entry, "*", SearchOption.AllDirectories).Any()) continue;
                Directory.Delete(entry, true);
            }
            // Checked after the loop, so a root that held only empty folders is removed as well
            // when self is true.
            if (self && !Directory.EnumerateFileSystemEntries(path).Any()) Directory.Delete(path);
        }

        /// <summary>Moves the source over the destination in one step.</summary>
        public static bool RenameFile(string source, string destination)
        {
            if (string.IsNullOrEmpty(source) || !File.Exists(source)) return false;
            try
            {
                // GetFullPath gives even a bare file name a folder, which must exist because
                // File.Move does not create it.
                var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(destination));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.Move(source, destination, overwrite: true);
                return true;
            }
            catch (Exception e)
            {
                Log.E("RenameFile failed! path = {0} with err: {1}", source, e.Message);
                return false;
            }
        }

        /// <summary>
        /// Null covers a missing file, an empty path and a failed read; only the last is logged.
        /// </summary>
        public static byte[]? ReadAllBytes(string path)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
            try { return AtomicFile.ReadAllBytes(path); }
            catch (Exception e)
            {
                Log.E("ReadAllBytes failed! path = " + path + " with err = " + e.Message);
                return null;
            }
        }

        public static bool WriteAllBytes(string path, byte[] bytes)
        {
            if (string.IsNullOrEmpty(path)) return false;
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                return true;
            }
            catch (Exception e)
            {
                Log.E("WriteAllBytes failed! path = {0} with err = {1}", path, e.Message);
                return false;
            }
        }

        public static bool WriteStringToFile(string path, string content)
        {
            if (string.IsNullOrEmpty(path)) return false;
            try
            {
                AtomicFile.WriteAllBytes(path, Utf8NoBom.GetBytes(content ?? ""));
                return true;
            }
            catch (Exception e)
            {
                Log.E(e);
                return false;
            }
        }

        /// <summary>
        /// An empty file, a missing one and a failed read all give "", and the result alone does
        /// not tell them apart.
        /// </summary>
        public static string ReadStringFromFile(string path)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "";
            try { return ReadWholeText(path); }
            catch (Exception e)
            {
                Log.E(e);
                return "";
            }
        }

        /// <summary>
        /// Lets exceptions through; ReadStringFromFile and GetTextFromStreamingAssets each handle
        /// them in their own way.
        /// </summary>
        internal static string ReadWholeText(string path) => Utf8NoBom.GetString(StripBom(AtomicFile.ReadAllBytes(path)));

        /// <summary>
        /// GetString would keep the mark as a leading U+FEFF character. The bytes EF BB BF 41 come
        /// back as 41, and shorter or unmarked input is returned as the same array.
        /// </summary>
        private static byte[] StripBom(byte[] b) =>
            b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;

        /// <summary>
        /// Copies a shipped file to a writable path, replacing it whole. False (and a log line) when the
        /// shipped file is missing, the name leaves the shipped folder, or the write fails.
        /// </summary>
        public static bool CopyStreamingAssetsFile(string from, string destination)
        {
            try
            {
                var source = SafePath.Combine(StreamingAssetsRoot, from);
                AtomicFile.WriteAllBytes(destination, AtomicFile.ReadAllBytes(source));
                return true;
            }
            catch (Exception e)
            {
                Log.E("CopyStreamingAssetsFile failed! from = {0} to = {1} with err: {2}", from, destination, e.Message);
                return false;
            }
        }

        /// <summary>The text of a shipped file; "" (and the analytics event "read_sa_exception") when it cannot be read.</summary>
        public static string GetTextFromStreamingAssets(string path)
        {
            // Missing files and folders raise kinds of IOException, so they give ""; exception
            // types outside the filter reach the caller.
            try
            {
                return ReadWholeText(SafePath.Combine(StreamingAssetsRoot, path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                PuzzleGame.Sdk.TuvoSDK.LogEvent("read_sa_exception",
                    new Dictionary<string, object> { ["error"] = "ConnectionError or ProtocolError" });
                return "";
            }
        }
    }
}
