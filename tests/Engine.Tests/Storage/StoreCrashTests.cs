using System.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// Kills a process that is saving preferences in a loop and checks what survives: the store must open
/// cleanly and hold one whole batch, at least as new as the last save the process reported done.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int KeysPerBatch = 200; // the probe's default
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_the_last_completed_save_whole()
    {
        var db = _temp.File("prefs.db");
        var probe = ProbeDll();
        var lastPrinted = 0;
        // Several kills on the same file: each restart also proves the store recovers and keeps working.
        foreach (var killAfter in new[] { 3, 17, 40 })
        {
            var printed = RunAndKill(probe, db, lastPrinted + killAfter);
            Assert.True(printed >= lastPrinted + killAfter, $"probe printed only {printed}");

            AssertIntegrityOk(db);
            using (var store = new SqlitePreferences(db))
            {
                Assert.Null(store.RecoveredFrom);
                var last = store.GetInt("last", -1);
                // The save after the last printed number may have committed before the kill; never an older one.
                Assert.InRange(last, printed, printed + 1);
                for (var k = 0; k < KeysPerBatch; k++)
                {
                    Assert.Equal(last * 1000 + k, store.GetInt($"int{k}", -1));
                    Assert.Equal(last + k / 256f, store.GetFloat($"float{k}", -1f));
                    Assert.Equal(ExpectedText(last, k), store.GetString($"text{k}"));
                }
                Assert.Equal(3 * KeysPerBatch + 1, store.Count);
                lastPrinted = last;
            }
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_process_asked_to_end_quits_through_the_pause_road_and_closes_its_store_last(string signal)
    {
        if (OperatingSystem.IsWindows()) return;   // no POSIX signals to send there
        var db = _temp.File("quit.db");
        using var process = Process.Start(WithSignalsAtDefault(ProbeDll(), "--quit-road", db))!;
        var errors = process.StandardError.ReadToEndAsync();
        Assert.Equal("ready", process.StandardOutput.ReadLine());
        using (var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var rest = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the probe did not end");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {rest} {errors.Result}");
        Assert.Contains($"SIG{signal} received; quitting", rest);
        Assert.EndsWith("ended", rest.TrimEnd());
        using var store = new SqlitePreferences(db);
        // What the pause and the teardown wrote reached the store, which was closed after them.
        Assert.Equal((1, 1), (store.GetInt("paused"), store.GetInt("destroyed")));
    }

    /// <summary>
    /// The probe's start, with the signals it is sent at their default action. A process started from
    /// nohup or from a background job inherits hang-up and interrupt as ignored, and the runtime rightly
    /// leaves an ignored signal ignored, so without this the test would check the caller's shell, not the host.
    /// </summary>
    private static ProcessStartInfo WithSignalsAtDefault(params string[] args)
    {
        var info = new ProcessStartInfo(EnvResetsSignals.Value ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // env replaces itself with the program, so the process id stays the one the signal is sent to.
        if (EnvResetsSignals.Value) foreach (var a in new[] { "--default-signal=TERM,HUP,INT", "dotnet" }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Whether this system's env can put signals back to their default (GNU coreutils 8.31 and later).</summary>
    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    private static string ExpectedText(int n, int k) => $"save {n} key {k} " + new string((char)('a' + (n + k) % 26), 150);

    private static void AssertIntegrityOk(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar() as string);
    }

    /// <summary>Starts the probe, kills it once it has printed <paramref name="killAt"/>, returns the last number it printed.</summary>
    private static int RunAndKill(string probeDll, string db, int killAt)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(probeDll);
        info.ArgumentList.Add(db);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var last = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60); // guards against a hung probe only
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            last = int.Parse(line);
            if (last >= killAt) break;
            if (DateTime.UtcNow > deadline) break;
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // Numbers already in the pipe when the kill landed were also committed.
        while ((line = process.StandardOutput.ReadLine()) != null)
            if (int.TryParse(line, out var n)) last = n;
        process.WaitForExit();
        Assert.True(last >= killAt, $"probe stopped at {last}: {errors.Result}");
        return last;
    }

    private static string ProbeDll()
    {
        // The test runs from tests/Engine.Tests/bin/<Configuration>/<tfm>/; the probe builds beside it.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = baseDir.Name;
        var configuration = baseDir.Parent!.Name;
        var repo = baseDir;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "PuzzleGame.sln"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var project = Path.Combine(repo!.FullName, "tests", "StoreCrashProbe");
        var dll = Path.Combine(project, "bin", configuration, tfm, "StoreCrashProbe.dll");
        var probeEngine = Path.Combine(Path.GetDirectoryName(dll)!, "Engine.dll");
        var testedEngine = Path.Combine(AppContext.BaseDirectory, "Engine.dll");
        if (!File.Exists(dll) || File.GetLastWriteTimeUtc(probeEngine) < File.GetLastWriteTimeUtc(testedEngine))
        {
            // Built on demand when only this test project was built, or when its copy of the store is older than the one under test.
            var build = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "build", project, "-c", configuration, "-nologo", "-v", "q" }) build.ArgumentList.Add(a);
            using var p = Process.Start(build)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"building the probe failed: {output.Result} {err}");
        }
        return dll;
    }
}
