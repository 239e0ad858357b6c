using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.Composition;

/// <summary>The whole start-up road as the desktop runs it, headless, on a fresh data folder.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-launch-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public LaunchTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
    }

    [Fact]
    public void First_launch_runs_the_road_to_its_end_and_opens_the_first_level()
    {
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        var game = GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });

        Assert.True(host.StepUntil(() => game.StartupCompleted, 1200), "start-up did not finish: " + Errors());
        Assert.True(host.StepUntil(() => UIManager.Instance.ContainsUI(UIID.UIGameView), 1200),
            "the first level did not open: " + Errors());
        host.Step(180); // the first stage sets up and the next level would be fetched ahead
        // An offline desktop with no content server runs on the shipped content without a single error.
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    private string Errors() => string.Join(" | ", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).Take(12));

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
