/*
 * Checks the file log sink's line format, its rotation by size, its behaviour under concurrent
 * writers and its connection to Logger. The format and rotation tests pass in a fixed clock so
 * that the expected text is exact. Lines are read back from disk, in some tests while the sink is
 * still open, so a written line must reach the file without waiting for Dispose.
 */
using Engine.Logging;

namespace Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// Pinning the zone to UTC keeps the stamps the same on machines in other time zones.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Lines_carry_time_and_level_and_multi_line_messages_stay_one_record()
    {
        var path = _temp.File("logs/game.log");
        using (var sink = new FileLogSink(path, clock: new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero))))
        {
            sink.Write(LogLevel.Info, "started");
            // Both kinds of line break split the message. Each continuation line gets four spaces
            // in front of its own two and no stamp, so a line that starts with a date starts a new
            // record.
            sink.Write(LogLevel.Error, "failed:\r\n  at A\n  at B");
        }
        using (var again = new FileLogSink(path, clock: new FixedClock(DateTimeOffset.UnixEpoch)))
            again.Write(LogLevel.Warning, "appended, not truncated");

        Assert.Equal(new[]
        {
            "2026-03-04 05:06:07.089 I started",
            "2026-03-04 05:06:07.089 E failed:",
            "      at A",
            "      at B",
            "1970-01-01 00:00:00.000 W appended, not truncated",
        }, File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_file_rotates_keeping_one_old_file()
    {
        var path = _temp.File("game.log");
        using var sink = new FileLogSink(path, maxBytes: 1000, clock: new FixedClock(DateTimeOffset.UnixEpoch));
        // Each line is 95 characters plus its line break, so at most ten fit in 1000 bytes. A
        // hundred lines therefore rotate several times, and just the last two files may remain.
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 60));

        Assert.Equal(new[] { "game.log", "game.log.1" }, _temp.Files());
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(sink.OldPath).Length, 1, 1000);
        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(sink.OldPath);
        Assert.EndsWith("line 099 " + new string('x', 60), current[^1]);
        // The old file ends exactly where the current one begins: nothing lost at the seam.
        var lastOld = int.Parse(old[^1].Split(' ')[4]);
        // Splitting on spaces gives date, time, level, "line" and then the number, hence index 4.
        var firstCurrent = int.Parse(current[0].Split(' ')[4]);
        Assert.Equal(lastOld + 1, firstCurrent);
    }

    [Fact]
    public void Lines_written_from_many_threads_are_all_there_and_intact()
    {
        var path = _temp.File("game.log");
        // The limit is far above what 2000 short lines need. A rotation would move lines to
        // another file and break the count.
        using (var sink = new FileLogSink(path, maxBytes: 10_000_000))
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 250; i++) sink.Write(LogLevel.Debug, $"thread {t} line {i} end");
            });

        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ D thread \d line \d+ end$", l));
        for (var t = 0; t < 8; t++)
        {
            // Index 6 is the line number, after date, time, level, "thread", its number and
            // "line". Threads may interleave, but each one's own lines must keep the order 0 to
            // 249.
            var mine = lines.Where(l => l.Contains($"thread {t} ")).Select(l => int.Parse(l.Split(' ')[6])).ToArray();
            Assert.Equal(Enumerable.Range(0, 250), mine);
        }
    }

    [Fact]
    public void The_logger_can_send_lines_to_the_file()
    {
        var path = _temp.File("game.log");
        using var sink = new FileLogSink(path);
        Logger.AddSink(sink);
        // Logger is static, so the sink is removed even when the write throws; otherwise it would
        // stay registered after being disposed.
        try { Logger.Warning("through the facade " + Guid.NewGuid()); }
        finally { Logger.RemoveSink(sink); }
        Assert.Contains(File.ReadAllLines(path), l => l.Contains(" W through the facade "));
    }
}
