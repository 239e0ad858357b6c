/*
 * Runs the whole game headless with the local metadata service and checks what that service keeps
 * on disk. Launch starts the game on a temporary data folder, LoadList fetches the level list
 * through the QA browser, and Tap presses buttons on the win and confirm screens. The tests then
 * compare the screen, the FirebaseStorageHelper singleton and the JSON state file. Launching again
 * on the same folder stands for a restart.
 */
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using Newtonsoft.Json.Linq;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Devtools;
using PuzzleGame.Play;

namespace Game.Tests.Devtools;

/// <summary>The game started with the local stand-in of the metadata service, as the desktop's --qa-local starts it.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class QaLocalServiceTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so state left by one test can't reach another; within a
    /// test the folder outlives relaunches.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-qa-local-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    /// <summary>
    /// Singletons and the developer switch are process-wide, so they are reset before the test
    /// rather than trusted to be untouched.
    /// </summary>
    public QaLocalServiceTests()
    {
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(_root);
    }

    private string StateFile => Path.Combine(_root, QaLocalService.StateFile);

    /// <summary>
    /// Reads the file again on each call, so an assertion sees what is on disk now and not a cached
    /// copy.
    /// </summary>
    private JObject Entry(string? psdID) => (JObject)JObject.Parse(File.ReadAllText(StateFile))["files"]![FirebaseStorageHelper.FileNameOf(psdID)]!;

    /// <summary>Launches on the data folder with the local service and waits for the first screen (level 1 on a first start).</summary>
    private UIGameView? Launch()
    {
        // The old host goes first, then the singletons, so the new start has only the data folder
        // to remember anything by.
        _host?.Dispose();
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        DeveloperBuild.Enabled = true;
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = new QaToolSettings { LocalService = true };
        });
        UIGameView? view = null;
        // Either screen ends the wait. On the main screen view stays null, which is how a caller
        // tells that no level was opened.
        Assert.True(_host.StepUntil(() => GameManager.HasInstance && ((view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) != null
            || UIManager.Instance.GetUI(UIID.UIMainView) is { Node.ActiveInHierarchy: true }), 2400), "the game never started");
        _host.Step(30);
        return view;
    }

    /// <summary>Loads the service's list as check mode does (without its wipe) and closes the browser it opens.</summary>
    private void LoadList()
    {
        FirebaseStorageHelper.Instance.Initialize();
        UIDebugMainView? browser = null;
        // The browser opens only after the list has been answered, so its appearance marks the end
        // of the load. On a timeout the toast's text goes into the failure message.
        Assert.True(_host!.StepUntilReply(() => (browser = UIManager.Instance.GetUI<UIDebugMainView>(UIID.UIDebugMainView)) is { Node.ActiveInHierarchy: true }),
            "no QA browser: " + UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message);
        _host.Step(3);
        Assert.NotEmpty(browser!.Shown);
        UIManager.Instance.Remove(UIID.UIDebugMainView);
        _host.Step(3);
    }

    private void Tap(Engine.Scene.Node? node)
    {
        // The click lands on the node's centre as it is after one more frame, and two further
        // frames let the press take effect.
        Assert.NotNull(node);
        _host!.Step();
        _host.Click(node.Rect.WorldBounds.Center);
        _host.Step(2);
    }

    private static Label PassCount(UIGameWin win) => win.txtPassCount!.GetComponent<Label>()!;

    /// <summary>
    /// Plays level 1 in check mode, marks it pass, pass and fail, then restarts to see that the
    /// resulting count survives.
    /// </summary>
    [Fact]
    public void A_pass_and_a_fail_from_the_win_screen_are_kept_in_the_state_file_across_starts()
    {
        var view = Launch() ?? throw new InvalidOperationException("level 1 did not open");
        Assert.True(_host!.StepUntil(() => GameManager.Instance._canDragging, 600), "level 1 never let a patch be dragged");
        // The list must be loaded before the win screen appears, since its count label is checked
        // against P-0 as soon as it is shown.
        LoadList();
        GameManager.Instance.IsCheckMode = true;
        GameManager.Instance.Operator = "Tester2";
        // Taken before playing, while the current level is still the one about to be won.
        var psd = GameManager.Instance.GetModel().GetCurrentLevel()!.psdID;
        PuzzleDriver.PlayToTheEnd(_host, view);
        UIGameWin? win = null;
        Assert.True(_host.StepUntil(() => (win = UIManager.Instance.GetUI<UIGameWin>(UIID.UIGameWin)) is { Node.ActiveInHierarchy: true }, 600), "no level-complete screen");
        _host.Step(3);
        Assert.Equal("P-0", PassCount(win!).Text);

        // mark, the count shown after it, the count kept
        foreach (var (button, shown, kept) in new[] { (win!.btnTestPass, "P-1", 1), (win.btnTestPass, "P-2", 2), (win.btnTestFail, "P-1", 1) })
        {
            Tap(button);
            Tap(UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm)!.btnYes);
            // The answer arrives asynchronously, so the file is read only once the label shows the
            // new count.
            Assert.True(_host.StepUntilReply(() => PassCount(win).Text == shown), "the mark was not answered: " + PassCount(win).Text);
            Assert.Equal(kept, (int)Entry(psd)["pass_count"]!);
            Assert.Equal("Tester2", (string?)Entry(psd)["operator"]);
        }

        // The next start keeps the state instead of seeding it again.
        Assert.Null(Launch());
        // A fresh helper holds no counts until the list is loaded again. It must then report 0 + 1
        // + 1 - 1 = 1, where a reseeded state would give 0.
        LoadList();
        Assert.Equal(1, FirebaseStorageHelper.Instance.GetLevelPassCount(psd));
        Assert.Equal(1, (int)Entry(psd)["pass_count"]!);
    }

    /// <summary>
    /// The first case isn't JSON at all; the second parses but has no files entry. Both must be
    /// treated as unreadable.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("""{"generation":"qa-local-1"}""")]
    public void A_state_file_that_does_not_read_is_set_aside_and_seeded_afresh(string damaged)
    {
        // The damaged file has to be in place before the launch, because the service reads its
        // state as it starts.
        Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);
        File.WriteAllText(StateFile, damaged);
        Launch();
        // The damaged text is kept unchanged under a second name, so seeding destroys nothing.
        Assert.Equal(damaged, File.ReadAllText(StateFile + ".unreadable"));
        LoadList();
        var psd = GameManager.Instance.GetModel().GetCurrentLevel()!.psdID;
        Assert.Equal(0, FirebaseStorageHelper.Instance.GetLevelPassCount(psd));
        Assert.Equal(0, (int)Entry(psd)["pass_count"]!);
    }

    [Fact]
    public void A_release_build_starts_no_service()
    {
        // Launch() would turn the switch on again, so this test builds the host itself with the
        // switch off and the local service still requested.
        DeveloperBuild.Enabled = false;
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = new QaToolSettings { LocalService = true };
        });
        Assert.Null(QaToolSettings.Current.MetaDataHost);
        Assert.False(File.Exists(StateFile));
    }

    /// <summary>
    /// The host is disposed before the shared state is reset and its folder deleted. A folder that
    /// can't be removed is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        DeveloperBuild.Enabled = DeveloperBuild.Configured;
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
