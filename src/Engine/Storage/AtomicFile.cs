using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temp file in the
/// same folder, are flushed to the disk, and the temp file is then moved over the target in one step.
/// A reader sees either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temp files; a crash between write and move leaves one, <see cref="DeleteStaleTemps"/> sweeps them.</summary>
    public const string TempSuffix = ".writing.tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Text in UTF-8 without a byte-order mark, or in <paramref name="encoding"/> with its mark (as <see cref="File.WriteAllText(string, string?, Encoding)"/> writes).</summary>
    public static void WriteAllText(string path, string text, Encoding? encoding = null)
    {
        encoding ??= Utf8NoBom;
        WriteAllBytes(path, [.. encoding.GetPreamble(), .. encoding.GetBytes(text ?? "")]);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Reads the whole file, however the reads come back in pieces; other writers may replace it meanwhile.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
        var expected = stream.CanSeek ? stream.Length : 0;
        using var buffer = new MemoryStream(expected is > 0 and < int.MaxValue ? (int)expected : 0);
        var chunk = new byte[1 << 16];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0) buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }

    /// <summary>The whole file as text: the encoding from its byte-order mark, UTF-8 without one.</summary>
    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        using var reader = new StreamReader(new MemoryStream(bytes), Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Deletes temp files that an interrupted write left in <paramref name="folder"/> (and its subfolders
    /// when <paramref name="recursive"/>); returns how many. Call it before anything writes there.
    /// </summary>
    public static int DeleteStaleTemps(string folder, bool recursive = false)
    {
        if (!Directory.Exists(folder)) return 0;
        var n = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = recursive, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var f in Directory.EnumerateFiles(folder, ".*" + TempSuffix, options))
            if (TryDelete(f)) n++;
        return n;
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
