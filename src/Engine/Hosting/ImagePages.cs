using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Lets go of the pages of the program file, of the libraries shipped beside it and of the globalization
/// library that the start read and play may never read again: the start runs a great deal of code once
/// (reading settings, building the JSON contracts, opening the databases, reading the culture's data), and
/// every page of it stays counted against the game until the system needs the memory back. Only pages
/// that are the file's own unchanged bytes are let go, so a later read finds the very same bytes again
/// (from the system's file cache, without a disk read); pages the program wrote to are never touched.
/// </summary>
public static class ImagePages
{
    private const int DontNeed = 4; // MADV_DONTNEED

    /// <summary>One mapping of a file: where it lies, how it may be used and how much of it the process wrote.</summary>
    public readonly record struct Mapping(ulong Start, ulong End, string Permissions, string Path, long WrittenKb)
    {
        /// <summary>Read-only or code, private, and not one page of it a private copy.</summary>
        public bool HoldsOnlyFileBytes => Permissions.Length == 4 && Permissions[1] == '-' && Permissions[3] == 'p' && WrittenKb == 0
            && Path.StartsWith('/') && !Path.EndsWith(" (deleted)", StringComparison.Ordinal);
    }

    /// <summary>Drops this process's clean pages of the files <see cref="IsLetGo"/> names; false where that cannot be done.</summary>
    public static bool Release()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessPath is not { } program) return false;
        string smaps;
        try { smaps = File.ReadAllText("/proc/self/smaps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var released = false;
        foreach (var mapping in Parse(smaps))
        {
            if (!mapping.HoldsOnlyFileBytes || !IsLetGo(mapping.Path, program)) continue;
            try { released |= madvise((nint)mapping.Start, (nuint)(mapping.End - mapping.Start), DontNeed) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
        return released;
    }

    /// <summary>
    /// The program file, the libraries shipped beside it and the globalization library (its culture and
    /// number data is read once at start into the runtime's own tables): not the graphics driver, the
    /// window system's or the C library's files, which every frame reads.
    /// </summary>
    public static bool IsLetGo(string path, string program) =>
        path == program || Path.GetDirectoryName(path) == Path.GetDirectoryName(program)
        || Path.GetFileName(path).StartsWith("libicu", StringComparison.Ordinal);

    /// <summary>The mappings listed in the text of a /proc smaps file, with how much of each the process holds as private copies.</summary>
    public static List<Mapping> Parse(string smaps)
    {
        var mappings = new List<Mapping>();
        ulong start = 0, end = 0;
        string permissions = "", path = "";
        long written = -1;
        void Flush()
        {
            if (written >= 0) mappings.Add(new Mapping(start, end, permissions, path, written));
            written = -1;
        }
        foreach (var raw in smaps.AsSpan().EnumerateLines())
        {
            var line = raw.TrimEnd();
            if (line.IsEmpty) continue;
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash > 0 && space > dash && IsHex(line[..dash]))
            {
                Flush();
                // start-end perms offset dev inode [path]
                var fields = line.ToString().Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 5) continue;
                start = ulong.Parse(line[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                end = ulong.Parse(line[(dash + 1)..space], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                permissions = fields[1];
                path = fields.Length > 5 ? fields[5].Trim() : "";
                written = 0;
                continue;
            }
            // A private copy of a file's page counts as anonymous memory; one that was written and then
            // swapped out counts as swap.
            if (written >= 0 && (line.StartsWith("Anonymous:") || line.StartsWith("Swap:") || line.StartsWith("Private_Dirty:")))
            {
                var value = line[(line.IndexOf(':') + 1)..].Trim();
                var unit = value.IndexOf(' ');
                if (unit > 0) value = value[..unit];
                // Unreadable figures: treat the mapping as written, so it is left alone.
                written += long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 1;
            }
        }
        Flush();
        return mappings;
    }

    private static bool IsHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return !text.IsEmpty;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int madvise(nint address, nuint length, int advice);
}
