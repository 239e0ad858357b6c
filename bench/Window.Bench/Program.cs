using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// The game in its window against the floors a bare program sets, each figure with its floor and
// the ratio, every pair measured in the same run and repeated (the machine may be shared, so the
// medians are what to read). Run it under a display, e.g.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Window.Bench -- [repeats]
// It publishes the game as it ships (Release, compiled to native code ahead of time) into a temp folder
// first, and its floors (bench/Window.Floors, bench/Hello.Floor) the same way; --game DIR uses a build
// of the game already there instead, --floors DIR keeps the published floors in DIR (publishing them
// there when missing), --readytorun also measures a publish for the JIT with precompiled images, --jit
// one without them, and --only cpu measures the frame CPU pairs alone.
var inv = CultureInfo.InvariantCulture;

var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !IsValueOf(a)).ToArray();
var repeats = positional.Length > 0 ? int.Parse(positional[0], inv) : 5;
var gameDir = Option("--game");
var floorsDir = Option("--floors");
const string GameProject = "src/Desktop/Desktop.csproj";
// About 15 s at 60 fps, of which the first 5 s (the loading screen and the main screen's opening) are not counted.
const int IdleFrames = 900;
var IdleSettle = TimeSpan.FromSeconds(5);
// --only cpu: the frame figure alone, for trying a change to the frame quickly.
var cpuOnly = Option("--only") == "cpu";
bool IsValueOf(string a) => Array.IndexOf(args, a) is var i and > 0 && args[i - 1] is "--game" or "--floors" or "--only";
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

// A desktop's X server always has clients (the desktop's own); a virtual one left with none starts
// itself over, and a child connecting meanwhile waits out the reset, so its figure would carry the
// hang-up of the child before it. The bench stays connected for the whole run, as a desktop would.
using var display = HeldDisplay.Open();

var work = Path.Combine(Path.GetTempPath(), "window-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
try
{
    // The floors are native programs as the game is, so every ratio holds native against native.
    string Floor(string name)
    {
        var dir = Path.Combine(floorsDir ?? work, name);
        var exe = Path.Combine(dir, name);
        if (floorsDir == null || !File.Exists(exe)) Publish($"bench/{name}/{name}.csproj", dir, "-p:PublishAot=true");
        return exe;
    }
    var windowFloor = Floor("Window.Floors");
    var helloFloor = Floor("Hello.Floor");
    var builds = new List<(string Label, string Dir)>();
    builds.Add(("native", gameDir ?? Publish(GameProject, Path.Combine(work, "game"), "-p:PublishAot=true")));
    if (args.Contains("--readytorun")) builds.Add(("readytorun", Publish(GameProject, Path.Combine(work, "game-r2r"), "-p:PublishAot=false", "-p:PublishReadyToRun=true")));
    if (args.Contains("--jit")) builds.Add(("jit", Publish(GameProject, Path.Combine(work, "game-jit"), "-p:PublishAot=false", "-p:PublishReadyToRun=false")));

    foreach (var (label, dir) in builds)
    {
        var game = Path.Combine(dir, "PuzzleDesktop");
        // Each build starts from data folders of its own: the scripted player plays level 1 from a first
        // start, and in a folder where an earlier build won it, it never gets to play and waits out its limit.
        var data = Path.Combine(work, "data-" + label);
        var level = Directory.GetFiles(Path.Combine(dir, "Resources", "Bundles"), "330_assets_bundles_levels_10001_*.ab").Single();
        var firstPixels = new List<(double Game, double Floor)>();
        var puzzle = new List<double>();
        // The game time the screens' own timings take (loading bar, entry animations) is the same on
        // every run; the headless host counts it exactly in fixed steps.
        var required = cpuOnly ? 0 : Child.Run(game, ["--headless", "--frames", "1200", "--data-dir", Path.Combine(data, "required")], [Child.PuzzleReady]).GameSeconds * 1000;
        var headless = new List<(double Game, double Floor)>();
        var cpu = new List<(double Game, double Floor)>();
        var idle = new List<(double Game, double Floor)>();
        var idleRates = new List<(double Game, double Floor)>();
        var idleShares = new List<double>();
        var rates = new List<(double Game, double Floor)>();
        var memory = new List<(double Game, double Floor)>();
        var memoryParts = new List<(Child.Resident Game, Child.Resident Floor)>();
        for (var r = 0; r < repeats; r++)
        {
            // Play: the opening level won by the scripted player, its CPU and peak memory, against an
            // empty window at the same frame rate for as long.
            (Child Play, Child Idle) Played()
            {
                var play = Child.Run(game, ["--autoplay", "--data-dir", Path.Combine(data, "play" + r)], [Child.PuzzleReady], sampleFrom: Child.PuzzleReady);
                var idle = Child.Run(windowFloor, ["frames", play.SampledSeconds.ToString("F2", inv)], [Child.FirstFrame], sampleFrom: Child.FirstFrame);
                cpu.Add((play.CpuPerSecond, idle.CpuPerSecond));
                rates.Add((play.FrameRate, idle.FrameRate));
                return (play, idle);
            }
            // Idle: the main screen a player comes back to after level 1 (nothing on it moves), from the
            // moment its opening has settled to the end of the frame count, against an empty window at the
            // same rate for as long. It opens on the data folder the scripted play left.
            (Child Game, Child Floor) Idled()
            {
                var untouched = Child.Run(game, ["--frames", IdleFrames.ToString(inv), "--data-dir", Path.Combine(data, "play" + r)], [Child.FirstFrame], sampleFrom: Child.FirstFrame, sampleAfter: IdleSettle);
                var blank = Child.Run(windowFloor, ["frames", untouched.SampledSeconds.ToString("F2", inv)], [Child.FirstFrame], sampleFrom: Child.FirstFrame);
                idle.Add((untouched.CpuPerSecond, blank.CpuPerSecond));
                idleRates.Add((untouched.FrameRate, blank.FrameRate));
                idleShares.Add(double.IsNaN(untouched.NotPresented) ? 0 : untouched.NotPresented);
                return (untouched, blank);
            }
            if (cpuOnly)
            {
                var (alone, emptyAlone) = Played();
                var (stillAlone, bareAlone) = Idled();
                Console.Error.WriteLine(string.Format(inv, "  run {0}: cpu {1:F0}/{2:F0} ms/s over {3:F1} s at {4:F1}/{5:F1} fps, idle {6:F0}/{7:F0} ms/s over {8:F1} s",
                    r + 1, alone.CpuPerSecond, emptyAlone.CpuPerSecond, alone.SampledSeconds, alone.FrameRate, emptyAlone.FrameRate, stillAlone.CpuPerSecond, bareAlone.CpuPerSecond, stillAlone.SampledSeconds));
                continue;
            }
            // Start: to the first frame shown, and to the first puzzle screen that takes a drag.
            var floorStart = Child.Run(windowFloor, ["start"], [Child.FirstFrame]);
            var gameStart = Child.Run(game, ["--data-dir", Path.Combine(data, "start" + r)], [Child.FirstFrame, Child.PuzzleReady], killAfter: true);
            firstPixels.Add((gameStart.At[Child.FirstFrame], floorStart.At[Child.FirstFrame]));
            puzzle.Add(gameStart.At[Child.PuzzleReady]);

            // Headless: to the first frame drawn, against a program that prints one line.
            var hello = Child.Run(helloFloor, [], [Child.Hello]);
            var headlessRun = Child.Run(game, ["--headless", "--frames", "1", "--data-dir", Path.Combine(data, "headless" + r)], [Child.HeadlessDone]);
            headless.Add((headlessRun.At[Child.HeadlessDone], hello.At[Child.Hello]));

            // Peak memory against an empty window holding that level's pictures.
            var (play, empty) = Played();
            var (still, bare) = Idled();
            var held = Child.Run(windowFloor, ["textures", level], [Child.FirstFrame, Child.Done]);
            memory.Add((play.PeakMb, held.PeakMb));
            memoryParts.Add((play.AtLargest, held.AtLargest));
            Console.Error.WriteLine(string.Format(inv, "  run {0}: first pixels {1:F0}/{2:F0} ms, puzzle {3:F0} ms, headless {4:F0}/{5:F0} ms, cpu {6:F0}/{7:F0} ms/s over {8:F1} s, peak {9:F0}/{10:F0} MB, idle {11:F0}/{12:F0} ms/s",
                r + 1, gameStart.At[Child.FirstFrame], floorStart.At[Child.FirstFrame], gameStart.At[Child.PuzzleReady],
                headlessRun.At[Child.HeadlessDone], hello.At[Child.Hello], play.CpuPerSecond, empty.CpuPerSecond, play.SampledSeconds, play.PeakMb, held.PeakMb, still.CpuPerSecond, bare.CpuPerSecond));
        }

        Console.WriteLine($"window bench, {label} build, median of {repeats} runs (game / floor = ratio):");
        if (cpuOnly)
        {
            Report("CPU during scripted play (ms per second at 60 fps)", cpu, "an empty window at the same rate");
            ReportRates(rates);
            Report("CPU on the idle main screen (ms per second at 60 fps)", idle, "an empty window at the same rate");
            ReportRates(idleRates);
            Console.WriteLine(string.Format(inv, "    frames not presented over the idle run: {0:P0}", Median(idleShares)));
            continue;
        }
        Report("start to first pixels (ms)", firstPixels, "an empty Raylib window");
        var floorMedian = Median(firstPixels.Select(p => p.Floor));
        // The screens' own timings (loading bar, entry animations) are game time the start must wait out;
        // what is beyond them is held against the empty window's start.
        var beyond = Median(puzzle) - required;
        Console.WriteLine(string.Format(inv, "  start to first puzzle frame: {0:F0} ms, of which {1:F0} ms the screens' own timings; the rest {2:F0} ms = {3:F2}x the empty window's first pixels",
            Median(puzzle), required, beyond, beyond / floorMedian));
        Report("headless start to first frame (ms)", headless, "a one-line console program");
        Report("CPU during scripted play (ms per second at 60 fps)", cpu, "an empty window at the same rate");
        ReportRates(rates);
        Report("CPU on the idle main screen (ms per second at 60 fps)", idle, "an empty window at the same rate");
        ReportRates(idleRates);
        Console.WriteLine(string.Format(inv, "    frames not presented over the idle run: {0:P0}", Median(idleShares)));
        Report("peak memory with level 1 open (MB)", memory, "an empty window holding level 1's decoded textures");
        // Where the difference lies: anonymous memory holds the managed heap, the driver's textures and
        // native allocations; mapped files are the pages of libraries and assemblies touched; shared is
        // the runtime's double-mapped code. Read at each side's largest resident sample.
        string Part(Func<Child.Resident, double> part) =>
            string.Format(inv, "{0:F1} / {1:F1}", Median(memoryParts.Select(m => part(m.Game))), Median(memoryParts.Select(m => part(m.Floor))));
        Console.WriteLine($"    of it, at the largest resident sample (MB, game / floor): anonymous {Part(r => r.AnonMb)}, mapped files {Part(r => r.FileMb)}, shared {Part(r => r.SharedMb)}");
    }
    return 0;
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}

static void Report(string what, List<(double Game, double Floor)> pairs, string floor)
{
    var g = Median(pairs.Select(p => p.Game));
    var f = Median(pairs.Select(p => p.Floor));
    var ratios = pairs.Select(p => p.Game / p.Floor).Order().ToArray();
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1:F1} / {2:F1} = {3:F2}x (per run {4:F2}x to {5:F2}x; floor: {6})",
        what, g, f, Median(ratios), ratios[0], ratios[^1], floor));
}

// A window that falls behind its rate spends less per second: the rates both sides reached say whether the CPU pair compares like with like.
static void ReportRates(List<(double Game, double Floor)> rates) =>
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    frame rates reached: game {0:F1} fps over its whole run (lowest {1:F1}), empty window {2:F1} fps (lowest {3:F1})",
        Median(rates.Select(p => p.Game)), rates.Min(p => p.Game), Median(rates.Select(p => p.Floor)), rates.Min(p => p.Floor)));

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

static string Publish(string project, string output, params string[] properties)
{
    var root = AppContext.BaseDirectory;
    while (!File.Exists(Path.Combine(root, "PuzzleGame.sln"))) root = Path.GetDirectoryName(root.TrimEnd('/')) ?? throw new DirectoryNotFoundException("the repository (PuzzleGame.sln) was not found above the bench");
    // Precompiled images left from a build of older sources have crashed the start, and a native build
    // has been seen to reuse its object file after only its roots changed: publish from scratch.
    var intermediate = Path.Combine(root, Path.GetDirectoryName(project)!, "obj", "Release");
    if (Directory.Exists(intermediate))
        foreach (var rid in Directory.GetDirectories(intermediate, "*", SearchOption.AllDirectories).Where(d => Path.GetFileName(d).Contains('-')))
            Directory.Delete(rid, true);
    var psi = new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-o", output,
        .. properties, "-nologo", "-v:q", "-m:4"]) { RedirectStandardOutput = true };
    using var p = Process.Start(psi)!;
    var log = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n" + log);
    return output;
}

/// <summary>A child process timed from its start to marker lines on its output, its CPU and memory read from /proc while it runs.</summary>
internal sealed class Child
{
    public const string FirstFrame = "startup: first frame shown";
    public const string PuzzleReady = "startup: puzzle screen ready";
    public const string HeadlessDone = "headless: ";
    public const string Hello = "hello";
    public const string Done = "floor: done";

    /// <summary>Starts the line a window prints when its loop ends: "frames shown N in S s".</summary>
    public const string FramesShown = Engine.Hosting.WindowHost.FramesShownMark;

    /// <summary>Starts the line that says how many of those frames changed nothing and were not presented.</summary>
    public const string FramesKept = Engine.Hosting.WindowHost.FramesKeptMark;

    public Dictionary<string, double> At { get; } = new();
    public double CpuPerSecond { get; private set; }
    public double SampledSeconds { get; private set; }
    public double PeakMb { get; private set; }

    /// <summary>Resident memory by kind, in MB.</summary>
    public readonly record struct Resident(double TotalMb, double AnonMb, double FileMb, double SharedMb);

    /// <summary>The kinds of resident memory at the sample where the resident total was largest.</summary>
    public Resident AtLargest { get; private set; }

    /// <summary>Frames per second the child's window loop reached, from its own closing line; NaN when it printed none.</summary>
    public double FrameRate { get; private set; } = double.NaN;

    /// <summary>The share of the window loop's frames that were not presented; NaN when the child did not say.</summary>
    public double NotPresented { get; private set; } = double.NaN;
    private double _frames = double.NaN;

    /// <summary>The game time the game reported with its puzzle-ready mark.</summary>
    public double GameSeconds { get; private set; }

    private static readonly double Tick = 1000.0 / 100; // /proc/<pid>/stat counts in clock ticks of 10 ms

    /// <summary>Runs <paramref name="exe"/>; with <paramref name="sampleFrom"/>, CPU is counted from that marker (and <paramref name="sampleAfter"/> past it) to the end.</summary>
    public static Child Run(string exe, string[] args, string[] markers, bool killAfter = false, string? sampleFrom = null, TimeSpan sampleAfter = default)
    {
        var child = new Child();
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var pending = new HashSet<string>(markers);
        var gate = new object();
        double? sampleStart = null, sampleFromAt = null;
        long sampleStartCpu = 0;
        (double Time, long Cpu) last = (0, 0);
        // The last lines either stream printed, to say where a child that ran past its time stood.
        var tail = new Queue<string>();
        void Keep(string? line) { if (line == null) return; lock (tail) { tail.Enqueue(line); if (tail.Count > 20) tail.Dequeue(); } }
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginErrorReadLine();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            Keep(e.Data);
            var now = clock.Elapsed.TotalMilliseconds;
            if (e.Data.StartsWith(FramesShown, StringComparison.Ordinal)
                && e.Data[FramesShown.Length..].Split(' ') is [var frames, "in", var seconds, "s"]
                && double.TryParse(frames, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
                && double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t > 0)
            {
                child.FrameRate = n / t;
                child._frames = n;
            }
            if (e.Data.StartsWith(FramesKept, StringComparison.Ordinal)
                && double.TryParse(e.Data[FramesKept.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var kept) && child._frames > 0)
                child.NotPresented = kept / child._frames;
            lock (gate)
                foreach (var m in pending.ToArray())
                {
                    if (!e.Data.StartsWith(m, StringComparison.Ordinal)) continue;
                    child.At[m] = now;
                    if (e.Data.LastIndexOf(" after ", StringComparison.Ordinal) is var a and >= 0
                        && double.TryParse(e.Data[(a + 7)..].Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                        child.GameSeconds = s;
                    pending.Remove(m);
                    if (m == sampleFrom) sampleFromAt = now;
                    if (m == sampleFrom && sampleAfter == default && Cpu(p.Id) is { } c) { sampleStart = now; sampleStartCpu = c; }
                }
        };
        p.BeginOutputReadLine();
        var timeout = TimeSpan.FromMinutes(5);
        while (!p.HasExited)
        {
            Thread.Sleep(20);
            var now = clock.Elapsed.TotalMilliseconds;
            if (Cpu(p.Id) is { } cpu)
                lock (gate)
                {
                    last = (now, cpu);
                    if (sampleStart == null && sampleFromAt is { } at && sampleAfter != default && now >= at + sampleAfter.TotalMilliseconds) { sampleStart = now; sampleStartCpu = cpu; }
                }
            if (Memory(p.Id) is { } memory)
            {
                child.PeakMb = memory.PeakMb;
                if (memory.Now.TotalMb > child.AtLargest.TotalMb) child.AtLargest = memory.Now;
            }
            lock (gate)
                if (killAfter && pending.Count == 0) { p.Kill(); break; }
            if (clock.Elapsed > timeout)
            {
                p.Kill();
                lock (tail) throw new TimeoutException($"{exe} {string.Join(' ', args)} ran past {timeout}; its last lines:\n{string.Join('\n', tail)}");
            }
        }
        p.WaitForExit();
        lock (gate)
        {
            if (pending.Count > 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} ended (code {p.ExitCode}) without saying: {string.Join(", ", pending)}");
            if (sampleStart is { } s && last.Time > s)
            {
                child.SampledSeconds = (last.Time - s) / 1000;
                child.CpuPerSecond = (last.Cpu - sampleStartCpu) * Tick / child.SampledSeconds;
            }
        }
        return child;
    }

    private static long? Cpu(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture); // utime + stime
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return null; }
    }

    private static (double PeakMb, Resident Now)? Memory(int pid)
    {
        try
        {
            long hwm = -1, rss = 0, anon = 0, file = 0, shared = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                var colon = line.IndexOf(':');
                if (colon < 0) continue;
                switch (line[..colon])
                {
                    case "VmHWM": hwm = Kb(line, colon); break;
                    case "VmRSS": rss = Kb(line, colon); break;
                    case "RssAnon": anon = Kb(line, colon); break;
                    case "RssFile": file = Kb(line, colon); break;
                    case "RssShmem": shared = Kb(line, colon); break;
                }
            }
            if (hwm < 0) return null;
            static long Kb(string line, int colon) => long.Parse(line[(colon + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            return (hwm / 1024.0, new Resident(rss / 1024.0, anon / 1024.0, file / 1024.0, shared / 1024.0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}

/// <summary>A connection to the X server of DISPLAY, held until disposed; nothing when there is none to make.</summary>
internal sealed unsafe class HeldDisplay : IDisposable
{
    private IntPtr _connection;
    private readonly IntPtr _disconnect;

    private HeldDisplay(IntPtr connection, IntPtr disconnect) { _connection = connection; _disconnect = disconnect; }

    public static HeldDisplay? Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libxcb.so.1", out var lib)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "xcb_connect", out var connect)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "xcb_connection_has_error", out var hasError)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "xcb_disconnect", out var disconnect))
            return null;
        var connection = ((delegate* unmanaged<byte*, int*, IntPtr>)connect)(null, null);
        if (connection == IntPtr.Zero) return null;
        var held = new HeldDisplay(connection, disconnect);
        if (((delegate* unmanaged<IntPtr, int>)hasError)(connection) == 0) return held;
        held.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, void>)_disconnect)(_connection);
        _connection = IntPtr.Zero;
    }
}
