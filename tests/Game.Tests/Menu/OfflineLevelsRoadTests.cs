/*
 * Launches the whole game on a headless host with an empty data folder and plays it without a
 * content server. LaunchToMain goes through the first level's automatic start and out to the main
 * screen; from there the tests start a shipped level and solve it, or open invitations one by one.
 * Both watch for errors from before the launch, so a fault during start-up fails them too. Game
 * state is process-wide and is reset before and after each test.
 */
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Menu;

/// <summary>
/// The game as the desktop starts it, with no content server: a level of each type other than the
/// opening one loads from the shipped copy and is won, and the first levels' invitations show their covers.
/// </summary>
public sealed class OfflineLevelsRoadTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so every launch begins without a save.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "offline-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until LaunchToMain runs, so Dispose also copes with a test that failed earlier.
    /// </summary>
    private HeadlessHost? _host;

    public OfflineLevelsRoadTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        // The host goes first because it works in the folder deleted below; a folder that cannot
        // be deleted does not fail the test.
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Meant to be called once per test: a second call would replace the host, and Dispose would
    /// release only the last one.
    /// </summary>
    private HeadlessHost LaunchToMain()
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });
        var ui = UIManager.Instance;
        // With no save the game goes straight into level 1, which has to be left before the main
        // screen can be tested.
        Assert.True(_host.StepUntil(() => ui.GetUI(UIID.UIGameView) != null, 2400), "level 1 did not open");
        _host.Step(30);
        GameManager.Instance.ExitGame(true, false);
        ui.Show(UIID.UIMainView);
        // Waiting for the old game view to go matters: the tests next wait for a game view to
        // appear, and a leftover one would satisfy them at once.
        Assert.True(_host.StepUntil(() => ui.GetUI(UIID.UIMainView) != null && ui.GetUI(UIID.UIGameView) == null, 300), "no main screen");
        _host.Step(10);
        return _host;
    }

    [Theory]
    [InlineData("30001", LevelType.Daily)]
    [InlineData("30100", LevelType.Daily)]
    [InlineData("10150", LevelType.MainLine)]
    [InlineData("50001", LevelType.Story)]
    [InlineData("50007", LevelType.Story)]
    [InlineData("50035", LevelType.Story)]
    [InlineData("100001", LevelType.Activity)]
    [InlineData("100012", LevelType.Activity)]
    [InlineData("100014", LevelType.Activity)]
    public void A_shipped_level_of_each_type_is_played_to_the_win(string psd, LevelType type)
    {
        using var errors = GameErrors.Watch();
        var host = LaunchToMain();
        var ui = UIManager.Instance;

        GameManager.Instance.StartGame(psd, StartMode.Continue, type);
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), psd + " did not open");
        // Id and type are both compared, so a fallback to some other level cannot pass as the
        // requested one.
        Assert.Equal(psd, GameManager.Instance.GetModel().GetCurrentLevel()!.psdID);
        Assert.Equal(type, GameManager.Instance.GetModel().GetCurrentLevel()!.type);
        // A result of zero fails, so a level that ends without being played is not taken for a
        // win.
        Assert.True(PuzzleDriver.PlayToTheEnd(host, view!) > 0);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIGameWin) != null, 600), "no level-complete screen for " + psd);
        Assert.True(errors.Errors.Count == 0, "errors:\n" + string.Join("\n", errors.Errors.Take(10)));
    }

    [Fact]
    public void The_invitations_of_levels_two_to_five_show_their_shipped_covers()
    {
        using var errors = GameErrors.Watch();
        var host = LaunchToMain();
        var ui = UIManager.Instance;
        foreach (var psd in new[] { "10002", "10003", "10004", "10005" })
        {
            ui.Show(UIID.UIWelcomeBack, [psd, LevelType.MainLine, false]);
            var welcome = ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)!;
            // The cover arrives some frames after the popup; waiting for its image data, and not
            // just for a sprite, rules out an empty picture.
            Assert.True(host.StepUntil(() => welcome.imgSpecialIcon?.Sprite?.Texture.Png != null, 120), psd + ": no cover arrived");
            Assert.True(welcome.imgSpecialIcon!.Node.ActiveInHierarchy);
            // Removed before the next round, so that the lookup there cannot return this popup
            // with its old cover.
            ui.Remove(UIID.UIWelcomeBack);
            host.Step(2);
        }
        Assert.True(errors.Errors.Count == 0, "errors:\n" + string.Join("\n", errors.Errors.Take(10)));
    }
}
