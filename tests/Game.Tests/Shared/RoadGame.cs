using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.PlayUi;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Shared;

/// <summary>
/// A test on the game as the desktop starts it, headless, in a data folder of its own that is removed
/// afterwards, with the log kept so that a wait that runs out can say what the game was doing.
/// </summary>
public abstract class RoadGame : IDisposable
{
    protected readonly string _root;
    protected readonly MemoryLogSink _log = new();
    protected HeadlessHost? _host;
    /// <summary>The game the last <see cref="LaunchGame"/> started.</summary>
    protected PuzzleGame.App.Game? _game;
    /// <summary>The thread the store, consent form, notification dialog and app-services check answer on, as in the window.</summary>
    protected readonly Services.CallbackThread _callbacks = new("Road test callbacks");

    protected RoadGame(string folder)
    {
        _root = Path.Combine(Path.GetTempPath(), folder + "-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
        EarlierAnswers.NotificationsAllowed(_root);
    }

    public virtual void Dispose()
    {
        Logger.RemoveSink(_log);
        _host?.Dispose();
        _callbacks.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>The last lines the game logged, for a failure message.</summary>
    protected string Recent(int lines = 20) => string.Join("\n", _log.Lines.TakeLast(lines).Select(l => l.Message));

    /// <summary>Writes whole numbers into the first player's save before the game starts, under their keys with the player's prefix.</summary>
    protected void SaveBeforeLaunch(params (string Key, int Value)[] save)
    {
        using var store = SqlitePreferences.Open(new DataFolder(_root));
        foreach (var (key, value) in save) store.SetInt("0_" + key, value);
        store.Save();
    }

    /// <summary>
    /// Starts the game on the data folder in a portrait window (1080 x 1920 unless given), with no log file and no crash handler,
    /// the outside answers coming on a thread of their own as in the window; <paramref name="configure"/>
    /// sets the test's own options after those.
    /// </summary>
    protected HeadlessHost LaunchGame(Action<GameStartOptionsBuilder>? configure = null, int width = 1080, int height = 1920)
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = width, Height = height });
        _game = GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.OutsideCallbacks = _callbacks;
            configure?.Invoke(b);
        });
        return _host;
    }

    /// <summary>Taps the middle of a shown control and lets the tap land.</summary>
    protected void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        _host!.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        _host.Step(3);
    }

    /// <summary>
    /// Level 1, which the first launch opens by itself, played to the win once its patches can be dragged
    /// (<paramref name="whilePlaying"/> looks at the level first); the level-complete screen once its way home shows.
    /// </summary>
    protected UIGameWin WinLevelOne(Action<UIGameView>? whilePlaying = null)
    {
        var host = _host!;
        var ui = UIManager.Instance;
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 1 did not open:\n" + Recent());
        Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600), "level 1 never let a patch be dragged:\n" + Recent());
        whilePlaying?.Invoke(view!);
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = ui.GetUI<UIGameWin>(UIID.UIGameWin)) != null, 600), "no level-complete screen:\n" + Recent());
        Assert.True(host.StepUntil(() => WinHome.Of(win) != null, 900), "the home button never showed: " + win!.Phase);
        return win;
    }

    /// <summary>Taps the level-complete screen's way home; the main screen once it shows and has started.</summary>
    protected UIMainView GoHome(UIGameWin win)
    {
        Tap(WinHome.Of(win)!);
        UIMainView? main = null;
        Assert.True(_host!.StepUntil(() => (main = UIManager.Instance.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 300),
            "no main screen:\n" + Recent());
        _host.Step(5);
        return main!;
    }
}
