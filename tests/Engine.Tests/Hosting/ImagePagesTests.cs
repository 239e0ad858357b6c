/*
 * Covers how `ImagePages` decides which memory-mapped file pages a Linux process can drop and read
 * back later. `Parse` turns the text of smaps into mappings and marks those that hold nothing but
 * file bytes, and `IsLetGo` picks by path which files qualify. The first two tests feed these a
 * fixed sample and a list of paths. The last combines both on the live process, calls `Release`
 * and compares resident memory before and after.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class ImagePagesTests
{
    /// <summary>
    /// Sample in the layout of /proc/self/smaps: an address line opens each mapping and its figures
    /// follow. Some entries leave out Private_Dirty or Swap, and the last has an unreadable figure,
    /// so the parser has to cope with both.
    /// </summary>
    private const string Smaps = """
        55d0c0000000-55d0c0200000 r--p 00000000 fe:00 101 /opt/game/PuzzleDesktop
        Size:               2048 kB
        Rss:                1024 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        Swap:                  0 kB
        55d0c0200000-55d0c0a00000 r-xp 00200000 fe:00 101 /opt/game/PuzzleDesktop
        Size:               8192 kB
        Rss:                6000 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        Swap:                  0 kB
        55d0c0a00000-55d0c0a10000 r--p 00a00000 fe:00 101 /opt/game/PuzzleDesktop
        Size:                 64 kB
        Rss:                  64 kB
        Private_Dirty:        64 kB
        Anonymous:            64 kB
        Swap:                  0 kB
        55d0c0a10000-55d0c0a20000 rw-p 00a10000 fe:00 101 /opt/game/PuzzleDesktop
        Size:                 64 kB
        Rss:                  64 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        Swap:                  0 kB
        55d0c0a20000-55d0c0a30000 r--p 00a20000 fe:00 101 /opt/game/PuzzleDesktop
        Size:                 64 kB
        Rss:                   0 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        Swap:                  8 kB
        7f0000000000-7f0000400000 rw-p 00000000 00:00 0
        Size:               4096 kB
        Rss:                4096 kB
        Anonymous:          4096 kB
        7f0000400000-7f0000600000 r--s 00000000 00:05 7 /SYSV00000000 (deleted)
        Size:               2048 kB
        Anonymous:             0 kB
        7f0000600000-7f0000700000 r-xp 00000000 fe:00 102 /opt/game/libold.so (deleted)
        Size:               1024 kB
        Anonymous:             0 kB
        7f0000700000-7f0000701000 r-xp 00000000 00:00 0 [vdso]
        Size:                  4 kB
        Anonymous:             0 kB
        7f0000800000-7f0000900000 r-xp 00000000 fe:00 103 /opt/game/libraylib.so
        Size:               1024 kB
        Anonymous:          bad kB
        """;

    [Fact]
    public void Only_read_only_private_mappings_of_a_file_holding_no_written_page_may_be_let_go()
    {
        var mappings = ImagePages.Parse(Smaps);
        // `WrittenKb` adds up Private_Dirty, Anonymous and Swap: 64 + 64 + 0 gives the 128 below.
        // The same page can count twice, which does no harm here because the decision depends on
        // the sum being zero. Rss plays no part, as resident pages may be unmodified.
        var seen = mappings.Select(m => (m.Start, m.End, m.Permissions, m.Path, m.WrittenKb, m.HoldsOnlyFileBytes)).ToArray();
        Assert.Equal(
        [
            (0x55d0c0000000UL, 0x55d0c0200000UL, "r--p", "/opt/game/PuzzleDesktop", 0L, true),
            (0x55d0c0200000UL, 0x55d0c0a00000UL, "r-xp", "/opt/game/PuzzleDesktop", 0L, true),
            // Relocated after loading: its private copies would be lost.
            (0x55d0c0a00000UL, 0x55d0c0a10000UL, "r--p", "/opt/game/PuzzleDesktop", 128L, false),
            // Writable, even with nothing written yet.
            (0x55d0c0a10000UL, 0x55d0c0a20000UL, "rw-p", "/opt/game/PuzzleDesktop", 0L, false),
            // A written page now in swap.
            (0x55d0c0a20000UL, 0x55d0c0a30000UL, "r--p", "/opt/game/PuzzleDesktop", 8L, false),
            (0x7f0000000000UL, 0x7f0000400000UL, "rw-p", "", 4096L, false),
            // Shared with another process.
            (0x7f0000400000UL, 0x7f0000600000UL, "r--s", "/SYSV00000000 (deleted)", 0L, false),
            // Its file is gone.
            (0x7f0000600000UL, 0x7f0000700000UL, "r-xp", "/opt/game/libold.so (deleted)", 0L, false),
            (0x7f0000700000UL, 0x7f0000701000UL, "r-xp", "[vdso]", 0L, false),
            // A figure that cannot be read counts as written.
            (0x7f0000800000UL, 0x7f0000900000UL, "r-xp", "/opt/game/libraylib.so", 1L, false),
        ], seen);
    }

    [Theory]
    [InlineData("/opt/game/PuzzleDesktop", true)]
    [InlineData("/opt/game/libraylib.so", true)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libicudata.so.72.1", true)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libicuuc.so.72.1", true)]
    [InlineData("/opt/game/Resources/UI/font.ttf", false)]
    [InlineData("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", false)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", false)]
    [InlineData("/lib/x86_64-linux-gnu/libc.so.6", false)]
    [InlineData("/opt/other/PuzzleDesktop", false)]
    public void The_program_its_shipped_libraries_and_the_globalization_library_are_let_go_and_nothing_else(string path, bool letGo) =>
        Assert.Equal(letGo, ImagePages.IsLetGo(path, "/opt/game/PuzzleDesktop"));

    [Fact]
    public void Letting_go_of_the_running_programs_pages_lowers_what_it_holds_of_them_and_it_runs_on()
    {
        // Smaps exists on Linux alone, so elsewhere the test ends here and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var program = Environment.ProcessPath!;
        // Takes the eligible mappings from one reading of smaps, then adds up the resident size of
        // each.
        long Held() => ImagePages.Parse(File.ReadAllText("/proc/self/smaps"))
            .Where(m => m.HoldsOnlyFileBytes && ImagePages.IsLetGo(m.Path, program))
            .Sum(m => ResidentKb(m.Start));
        // The process's own figures: the eligible mappings' resident kilobytes.
        long ResidentKb(ulong start)
        {
            var text = File.ReadAllText("/proc/self/smaps");
            // Smaps writes addresses in lower-case hex without a prefix, so the start followed by
            // a dash finds the mapping's address line. The first Rss line after it belongs to that
            // mapping.
            var at = text.IndexOf(start.ToString("x") + "-", StringComparison.Ordinal);
            var rss = text.IndexOf("\nRss:", at, StringComparison.Ordinal);
            return long.Parse(text[(rss + 5)..text.IndexOf("kB", rss, StringComparison.Ordinal)].Trim());
        }

        var before = Held();
        // Without this check a filter that matches nothing would give 0 before and after, and the
        // comparison below would fail for a misleading reason.
        Assert.True(before > 0, "the running program holds pages of its files");
        Assert.True(ImagePages.Release());
        var after = Held();
        // A drop is all that can be asked for: code still running, including this measurement,
        // brings pages back at once, so zero is not expected.
        Assert.True(after < before, $"held {before} kB before, {after} kB after");

        // The code let go of is read back from the file on its next use.
        var sum = Enumerable.Range(1, 1000).Select(i => (long)i * i).Sum();
        GC.Collect();
        // The sum of squares has a closed form to check against: 1000 × 1001 × 2001 / 6 =
        // 333,833,500.
        Assert.Equal(333_833_500L, sum);
    }
}
