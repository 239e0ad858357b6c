/*
 * Exercises AtomicFile against a real temporary folder: replacing whole files, text encodings,
 * failed and racing writes, the sweep of leftover temp files, and reads that arrive in pieces. The
 * tests look at both the target's content and the folder's listing, because a write that leaves
 * its temp file behind counts as a failure even when the target is right. Each test gets its own
 * TempFolder, which Dispose removes.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65536)]
    [InlineData(1_000_003)]
    public void Writes_replace_the_whole_file_and_leave_no_temp_files(int size)
    {
        var path = _temp.File("sub/data.bin");
        AtomicFile.WriteAllText(path, new string('x', 5000)); // an older, different-length file to replace
        var data = new byte[size];
        // Seeding with the size gives the same bytes on each run. Sizes 0 and 1 are shorter than
        // the 5000 characters already there, so a leftover tail of the old file would show up in
        // the comparison.
        new Random(size).NextBytes(data);

        AtomicFile.WriteAllBytes(path, data);

        Assert.Equal(data, AtomicFile.ReadAllBytes(path));
        Assert.Equal(new[] { Path.Combine("sub", "data.bin") }, _temp.Files());
    }

    [Fact]
    public void Text_is_utf8_without_a_byte_order_mark_and_reads_back_by_its_mark()
    {
        var path = _temp.File("t.json");
        AtomicFile.WriteAllText(path, "{\"名\":\"é\"}");
        // Compares raw bytes, because a text read would hide a mark. GetBytes adds none, so three
        // extra bytes at the start of the file would fail here.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"名\":\"é\"}"), File.ReadAllBytes(path));
        Assert.Equal("{\"名\":\"é\"}", AtomicFile.ReadAllText(path));

        AtomicFile.WriteAllText(path, "wide", Encoding.Unicode); // UTF-16 with its mark
        // No encoding is passed to the read, so it has to recognise UTF-16 from the mark at the
        // start of the file.
        Assert.Equal("wide", AtomicFile.ReadAllText(path));
    }

    [Fact]
    public void A_write_that_cannot_be_moved_into_place_keeps_the_old_target_and_cleans_up()
    {
        // The target is a folder, so the final move fails after the temp file was written.
        var target = _temp.File("occupied");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, new byte[] { 1, 2, 3 }));

        // Files lists just the file inside the folder, which shows that the temp file of the
        // failed write was removed.
        Assert.Equal(new[] { Path.Combine("occupied", "inside.txt") }, _temp.Files());
        Assert.Equal("old", File.ReadAllText(Path.Combine(target, "inside.txt")));
    }

    [Fact]
    public async Task A_reader_racing_a_writer_sees_only_whole_versions()
    {
        var path = _temp.File("race.txt");
        // The versions differ in both letter and length, so a mixture or a cut-off read equals
        // none of them.
        var versions = new[] { new string('a', 200_000), new string('b', 3), new string('c', 70_000) };
        // The first version is in place before the race starts, so the reader finds a file from
        // its first pass.
        AtomicFile.WriteAllText(path, versions[0]);
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            for (var i = 0; i < 300; i++) AtomicFile.WriteAllText(path, versions[i % versions.Length]);
            stop.Cancel();
        });
        var reads = 0;
        // The second condition forces at least one read even if the writer finishes all 300 writes
        // before this loop begins.
        while (!stop.IsCancellationRequested || reads == 0)
        {
            var seen = AtomicFile.ReadAllText(path);
            Assert.Contains(seen, versions);
            reads++;
        }
        await writer;
        Assert.Empty(Directory.GetFiles(_temp.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Stale_temps_from_an_interrupted_write_are_swept_and_nothing_else()
    {
        var folder = _temp.Path;
        File.WriteAllText(Path.Combine(folder, ".a.json.0123" + AtomicFile.TempSuffix), "half");
        File.WriteAllText(Path.Combine(folder, "a.json"), "whole");
        // Ends in .tmp but is not one of AtomicFile's own temps, so the sweep must leave it alone.
        File.WriteAllText(Path.Combine(folder, "notes.tmp"), "someone else's");

        Assert.Equal(1, AtomicFile.DeleteStaleTemps(folder));
        Assert.Equal(new[] { "a.json", "notes.tmp" }, _temp.Files());
        // A missing folder counts as nothing to delete and does not throw.
        Assert.Equal(0, AtomicFile.DeleteStaleTemps(Path.Combine(folder, "missing")));

        // Only on request, the subfolders too.
        var inner = Directory.CreateDirectory(Path.Combine(folder, "Cache", "levels")).FullName;
        File.WriteAllText(Path.Combine(inner, ".b.pg.4567" + AtomicFile.TempSuffix), "half");
        File.WriteAllText(Path.Combine(inner, "b.pg"), "whole");
        Assert.Equal(0, AtomicFile.DeleteStaleTemps(folder));
        Assert.Equal(1, AtomicFile.DeleteStaleTemps(folder, recursive: true));
        Assert.Equal(["b.pg"], Directory.GetFiles(inner).Select(Path.GetFileName));
    }

    [Fact]
    public async Task ReadAll_reads_a_file_whose_reads_come_back_in_small_pieces()
    {
        // A FIFO hands out data in pipe-sized pieces and has no length: a single Read would come back short.
        if (OperatingSystem.IsWindows()) return;
        var fifo = _temp.File("pipe");
        var mk = System.Diagnostics.Process.Start("mkfifo", fifo)!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        var data = new byte[300_000];
        new Random(7).NextBytes(data);
        // Opening a FIFO blocks until the other end is opened as well, so the writer must run
        // beside the reader. It sends 300 pieces of 1000 bytes, and closing the stream is what
        // tells the reader that the data has ended.
        var writer = Task.Run(() =>
        {
            using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
            for (var i = 0; i < data.Length; i += 1000) { w.Write(data, i, Math.Min(1000, data.Length - i)); w.Flush(); }
        });
        Assert.Equal(data, AtomicFile.ReadAllBytes(fifo));
        await writer;
    }
}
