using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Desktop;

/// <summary>
/// The unattended run of `--autoplay`: once the opening level's puzzle screen is up, a player made of
/// pointer events places every patch; when the level-complete screen shows its result the run ends,
/// saving a screenshot first when one was asked for. It proves a player can win, so CI runs it.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Ten minutes of frames at 60 a second: a level that is not won by then never will be.</summary>
    public const int FrameLimit = 60 * 600;

    private PuzzleAutoPlayer? _player;
    private int _frames;
    private bool _captureRequested;

    public Host Host { get; set; } = null!;
    public string? ScreenshotPath { get; set; }
    public Action<string>? RequestCapture { get; set; }
    public Func<bool>? CaptureSaved { get; set; }

    public bool Won { get; private set; }
    public bool Finished { get; private set; }

    public static Autoplay Attach(Host host, string? screenshotPath, Action<string>? requestCapture, Func<bool>? captureSaved)
    {
        var driver = host.World.CreateRoot("Autoplay").AddComponent<Autoplay>();
        driver.Host = host;
        driver.ScreenshotPath = screenshotPath;
        driver.RequestCapture = requestCapture;
        driver.CaptureSaved = captureSaved;
        return driver;
    }

    protected override void OnUpdate()
    {
        if (Finished) return;
        if (++_frames > FrameLimit)
        {
            Logger.Error($"[Autoplay] the level was not won in {FrameLimit} frames ({_player?.Placed ?? 0} placed, {_player?.Missed ?? 0} missed)");
            End(won: false);
            return;
        }
        if (!UIManager.HasInstance) return;
        if (_player == null && UIManager.Instance.ContainsUI(UIID.UIGameView)) _player = PuzzleAutoPlayer.Attach(World!);
        if (_player is not { Won: true }) return;
        var win = UIManager.Instance.GetUI<UIGameWin>(UIID.UIGameWin);
        if (win?.Phase != "result") return;

        if (ScreenshotPath != null && RequestCapture != null)
        {
            // The capture is taken when this frame is drawn; the run ends on the next one.
            if (!_captureRequested) { RequestCapture(ScreenshotPath); _captureRequested = true; return; }
            if (CaptureSaved?.Invoke() != true) Logger.Error($"[Autoplay] the screenshot {ScreenshotPath} was not saved");
        }
        End(won: _player.Missed == 0);
    }

    private void End(bool won)
    {
        Won = won;
        Finished = true;
        Logger.Info($"[Autoplay] {(won ? "won" : "failed")}: {_player?.Placed ?? 0} patches placed, {_player?.Missed ?? 0} missed, {_frames} frames");
        Host.RequestQuit();
    }
}
