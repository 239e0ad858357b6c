/*
 * Plays level 1 in the running game and tests the pass and fail marks on the win screen against a
 * loopback server. WinInCheckMode does the common setup: it launches, gives server and client the
 * same count, turns check mode on and plays to the win screen. Each test then taps marks and
 * compares the label, the windows and the server's record of state and queries.
 */
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Devtools;
using PuzzleGame.Play;

namespace Game.Tests.Devtools;

/// <summary>The level-complete screen's check-mode marks in the running game against a loopback metadata service.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class WinCheckMarksTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-qa-win-" + Guid.NewGuid().ToString("N"));
    private readonly MetaDataServer _server;
    private HeadlessHost? _host;

    /// <summary>
    /// The switch is on before any launch; WinInCheckMode sets the value under test later. The
    /// server must exist by then, as its origin goes into the launch options.
    /// </summary>
    public WinCheckMarksTests()
    {
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(_root);
        _server = new MetaDataServer(_root);
    }

    /// <summary>Launches, plays level 1 in check mode with the service's list loaded, and returns the win screen.</summary>
    private UIGameWin WinInCheckMode(bool developerBuild, int passCount, string? psdOverride = null)
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = new QaToolSettings { MetaDataHost = _server.Origin };
        });
        var ui = UIManager.Instance;
        UIGameView? view = null;
        // The level must be open and draggable before its data is changed and the driver starts
        // playing.
        Assert.True(_host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 1 did not open");
        Assert.True(_host.StepUntil(() => GameManager.Instance._canDragging, 600), "level 1 never let a patch be dragged");
        var level = GameManager.Instance.GetModel().GetCurrentLevel()!;
        // The override comes before the id is used below, so the server's file and the client's
        // entry get the same key.
        if (psdOverride != null) level.psdID = psdOverride;
        _server.AddFile(level.psdID!, passCount);
        var helper = FirebaseStorageHelper.Instance;
        // The list is put straight into the helper instead of being requested, so the server's
        // query log holds nothing but what the marks send.
        helper.allLevelsData = new GetListAck
        {
            generation = "1",
            data = new() { [FirebaseStorageHelper.FileNameOf(level.psdID)] = new MetaData { pass_count = passCount } },
        };
        helper.isInitialized = true;
        GameManager.Instance.IsCheckMode = true;
        // Set after the launch but before the win screen opens, so a release build is imitated
        // just for the part that decides whether to show the marks.
        DeveloperBuild.Enabled = developerBuild;
        PuzzleDriver.PlayToTheEnd(_host, view!);
        UIGameWin? win = null;
        Assert.True(_host.StepUntil(() => (win = ui.GetUI<UIGameWin>(UIID.UIGameWin)) is { Node.ActiveInHierarchy: true }, 600), "no level-complete screen");
        _host.Step(3);
        return win!;
    }

    /// <summary>
    /// Steps a frame before reading the node's position, then two more so the click is handled.
    /// </summary>
    private void Tap(Engine.Scene.Node? node)
    {
        Assert.NotNull(node);
        _host!.Step();
        _host.Click(node.Rect.WorldBounds.Center);
        _host.Step(2);
    }

    /// <summary>
    /// Waits for a reply from the server, and fails the test if the condition doesn't come true in
    /// time.
    /// </summary>
    private void StepUntil(Func<bool> done) => Assert.True(_host!.StepUntilReply(done), "timed out");

    private static Label PassCount(UIGameWin win) => win.txtPassCount!.GetComponent<Label>()!;

    /// <summary>
    /// One case for each direction: a pass takes 0 to 1 and the label from red to green, a fail
    /// takes 1 to 0 and back to red.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1, "P-1", "P-0")]
    [InlineData(false, 1, 0, "P-0", "P-1")]
    public void A_confirmed_mark_changes_the_services_count_and_the_shown_one(bool pass, int start, int expected, string after, string before)
    {
        var win = WinInCheckMode(developerBuild: true, start);
        var psd = win.Level!.psdID!;
        Assert.True(win.btnTestPass!.ActiveInHierarchy && win.btnTestFail!.ActiveInHierarchy && win.txtPassCount!.ActiveInHierarchy);
        Assert.Equal(before, PassCount(win).Text);
        Assert.Equal(start <= 0 ? FirebaseStorageHelper.Red : FirebaseStorageHelper.Green, PassCount(win).Color);

        Tap(pass ? win.btnTestPass : win.btnTestFail);
        var confirm = UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm);
        Assert.NotNull(confirm);
        // The first tap only opens the confirm window; a request may leave only after Yes.
        Assert.Empty(_server.Queries);
        // A slow answer, so the waiting window is seen before it closes.
        _server.Fault = MetaFault.Slow;
        Tap(confirm.btnYes);
        Assert.True(UIManager.Instance.ContainsUI(UIID.UILoading));
        StepUntil(() => PassCount(win).Text == after);
        _host!.Step(2);

        // The waiting window must close with the answer, and the colour must follow the new count,
        // not the old one.
        Assert.False(UIManager.Instance.ContainsUI(UIID.UILoading));
        Assert.Equal(expected <= 0 ? FirebaseStorageHelper.Red : FirebaseStorageHelper.Green, PassCount(win).Color);
        // The server's own state is checked too, so a label changed only on the client would not
        // pass.
        Assert.Equal(expected, (int)_server.State["files"]!["330_assets_bundles_levels_" + psd + ".ab"]!["pass_count"]!);
        // Single also proves that one tap on Yes sent exactly one request. It carries the
        // difference, 1 or -1, not the new total.
        Assert.Contains("pass_coun_diff_num=" + (pass ? "1" : "-1"), _server.Queries.Single());
        Assert.Contains("generation=" + Uri.EscapeDataString(win.Level.gameGeneration ?? ""), _server.Queries.Single());
    }

    [Fact]
    public void A_mark_the_service_does_not_answer_closes_the_waiting_window_with_a_toast()
    {
        var win = WinInCheckMode(developerBuild: true, 1);
        Tap(win.btnTestPass);
        // Stopped after the confirm window is open but before Yes, so the request finds no
        // listener. The fixture's Dispose stops the server a second time, which it must tolerate.
        _server.Dispose();
        Tap(UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm)!.btnYes);
        StepUntil(() => !UIManager.Instance.ContainsUI(UIID.UILoading));
        _host!.Step(2);
        Assert.Equal("Operation Fail", UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message);
        // The count is not changed ahead of the answer, so a failed mark leaves the old value on
        // screen.
        Assert.Equal("P-1", PassCount(win).Text);
    }

    [Fact]
    public void A_cancelled_mark_sends_nothing()
    {
        var win = WinInCheckMode(developerBuild: true, 2);
        Tap(win.btnTestPass);
        Tap(UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm)!.btnCancle);
        // Thirty frames leave time for a wrongly sent request to show up in the log.
        _host!.Step(30);
        Assert.Empty(_server.Queries);
        Assert.Equal("P-2", PassCount(win).Text);
    }

    [Fact]
    public void A_UA_level_is_not_marked()
    {
        // 999001 falls in the ua range of 999000 to 999999, so the tap is refused with a toast
        // before any confirm window or request.
        var win = WinInCheckMode(developerBuild: true, 0, psdOverride: "999001");
        Tap(win.btnTestPass);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIConfirm));
        Assert.Equal(UIGameWin.UaNeedsNoCheck, UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message);
        Assert.Empty(_server.Queries);
    }

    [Fact]
    public void A_release_build_shows_no_marks_even_in_check_mode()
    {
        // Check mode is on here as in the other tests; only the developer switch differs, so it
        // alone must hide all three nodes.
        var win = WinInCheckMode(developerBuild: false, 0);
        Assert.False(win.btnTestPass!.ActiveSelf);
        Assert.False(win.btnTestFail!.ActiveSelf);
        Assert.False(win.txtPassCount!.ActiveSelf);
    }

    /// <summary>
    /// Server and host stop before the shared state is restored and the folder deleted, since both
    /// were given that folder.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _host?.Dispose();
        DeveloperBuild.Enabled = DeveloperBuild.Configured;
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
