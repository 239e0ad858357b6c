/*
 * Starts levels through GameManager on a headless host and checks which windows open, what the
 * run's model holds and which failures are reported. Level packages are written into the cache
 * folder beforehand, and probe nodes take the place of four windows, so the tests step the host
 * until a window or report appears. The stage tests go through Play, which waits for the puzzle
 * window, registers a FakeGameView and then runs StartStage on the main loop. Place snaps the
 * patches of the current stage, and the fake's call log, the saved archive and the model show how
 * the run moved on. UIManager, GameManager and PlayerData are process-wide, so PlayFixture resets
 * them around each test.
 */
using Engine.Storage;
using Game.Tests.Shared;
using Engine.Assets;
using Engine.Scene;
using Game.Tests.Ui;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.Play;

/// <summary>Starting a level through the window manager: look-up, the loading window, the bundle and the first screen.</summary>
public class GameStartTests : PlayFixture
{
    private readonly ReportedEvents _reports;

    /// <summary>
    /// Computed afresh on each read, so a StepUntil condition that polls it sees reports made since
    /// the last step.
    /// </summary>
    private List<(string PsdID, string Text)> _exceptions =>
        _reports.Named("level_start_exception").Select(e => (e["psdID"], e["exception"])).ToList();

    public GameStartTests()
    {
        // The manager is replaced first, so windows left by an earlier test are gone before
        // templates are registered and the new instance is initialized.
        UIManager.ResetInstance();
        var registry = TemplateRegistry.Of(Host.World);
        // Templates are registered under the path the window definitions give for each id, which
        // makes Show build a probe node there. The toast and the loading window are not in this
        // list.
        foreach (var id in new[] { UIID.UIMainView, UIID.UIGameView, UIID.UIGameWin, UIID.UIWelcomeBack })
            registry.Register(Defines.Initialize()[id].path, () => ProbeNode(id.ToString()));
        UIManager.Instance.Initialize();
        _reports = ReportedEvents.Start(Host.World, new DataFolder(TempRoot));
        GameManager.Instance.Initialize();
    }

    private static Node ProbeNode(string name)
    {
        var node = new Node(name);
        node.Rect.Stretch();
        node.AddChild("root").Rect.Stretch();
        node.AddComponent(new ProbeWindow());
        return node;
    }

    private static UIManager Ui => UIManager.Instance;

    /// <summary>Puts the level package where the bundle loader finds a cached copy.</summary>
    private static void CachePackage(string psdID, string patchDb)
    {
        // This has to equal the name ALevel.GameABName builds, or the cached copy is not found.
        // The generation 3 is the second column of the fixture's MainLineDb rows, so picture 20001
        // becomes 330_assets_bundles_levels_20001.ab?generation=3. The name inside the bundle
        // leaves out the generation.
        var name = "330_assets_bundles_levels_" + psdID + ".ab?generation=3";
        var bytes = new Engine.Assets.BundleWriter("330_assets_bundles_levels_" + psdID + ".ab")
            .AddText(Versions.AssetsRoot + "/Levels/" + psdID + "/PatchDB.json", patchDb).ToArray();
        File.WriteAllBytes(PathTools.GetSavePath(name), bytes);
    }

    [Fact]
    public void UnknownLevelToastsAndStaysWhereItWas()
    {
        // 30000 lies in the main-line number range, but the fixture's pool holds only 20001 to
        // 20010, so the look-up fails before a loading window is opened.
        GameManager.Instance.StartGame("30000", StartMode.Continue, LevelType.MainLine);
        Host.Step(2);
        Assert.True(Ui.ContainsUI(UIID.UIToast));
        Assert.False(Ui.ContainsUI(UIID.UIGameEnterLoading));
        Assert.Equal([("30000", "Level Not Found")], _exceptions);
    }

    [Fact]
    public void CachedLevelLoadsBehindTheBarAndOpensThePuzzleScreen()
    {
        CachePackage(MainPsd(1), PatchDb([2, 2]));
        Ui.Show(UIID.UIMainView);
        GameManager.Instance.StartGame(MainPsd(1), StartMode.Continue, LevelType.MainLine);

        // The limit of 600 turns a load that never finishes into a failed assertion instead of an
        // endless loop.
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIGameView) != null, 600));
        Host.Step(3);
        Assert.False(Ui.ContainsUI(UIID.UIGameEnterLoading));
        Assert.False(Ui.ContainsUI(UIID.UIMainView));
        // Two stages of two patches give 4; the base, finish and line entries in the same database
        // are not counted.
        Assert.Equal(4, GameManager.Instance.GetModel().GetTotalPatchCount());
        var param = Ui.GetUI(UIID.UIGameView)!.GetParam()!;
        // The screen receives the very bundle instance the run holds, not a second one opened from
        // the same file.
        Assert.Same(GameManager.Instance.GetCustomAssetBundle(), param[0]);
        Assert.Equal(1, param[1]);
        Assert.Equal((MainPsd(1), LevelType.MainLine), PlayerData.Instance.GetPlayingPSDID());
        Assert.Empty(_exceptions);
    }

    [Fact]
    public void PackageWhosePatchesCannotBeReadClosesTheBarAndReturnsToTheMainScreen()
    {
        // The bundle itself opens, but its PatchDB.json text is not JSON, so the start fails only
        // at reading the patches, after the level was found.
        CachePackage(MainPsd(1), "not a patch database");
        Ui.Show(UIID.UIMainView);
        GameManager.Instance.StartGame(MainPsd(1), StartMode.Continue, LevelType.MainLine);

        Assert.True(Host.StepUntil(() => _exceptions.Count > 0, 600));
        Host.Step(3);
        Assert.Equal([(MainPsd(1), "LoadAllPatches Failed")], _exceptions);
        Assert.False(Ui.ContainsUI(UIID.UIGameEnterLoading));
        Assert.True(Ui.ContainsUI(UIID.UIToast));
        Assert.True(Ui.ContainsUI(UIID.UIMainView));
        Assert.False(Ui.ContainsUI(UIID.UIGameView));
        // The level had already been set in the model when the patches failed, so the failure path
        // has to clear it again.
        Assert.Null(GameManager.Instance.GetModel().GetCurrentLevel());
    }

    [Fact]
    public void UnknownStoryPictureIsNotStartedAsAnEmptyLevel()
    {
        // 77777 falls in the story range 50000 to 89999, so its type fits the request, yet the
        // fixture sets up no story picture with that number.
        GameManager.Instance.StartGame("77777", StartMode.Continue, LevelType.Story);
        Host.Step(2);
        Assert.Equal([("77777", "Level Not Found")], _exceptions);
        Assert.False(Ui.ContainsUI(UIID.UIGameEnterLoading));
    }

    [Fact]
    public void ViewOpensTheLevelCompleteScreenAndRecordsNoLevelInPlay()
    {
        CachePackage(MainPsd(1), PatchDb([2]));
        // View mode ends at the win window instead of the puzzle window, and no playing picture is
        // stored, whereas a Continue start stores one.
        GameManager.Instance.StartGame(MainPsd(1), StartMode.View, LevelType.MainLine);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIGameWin) != null, 600));
        Host.Step(3);
        var param = Ui.GetUI(UIID.UIGameWin)!.GetParam()!;
        Assert.Equal(true, param[3]);
        Assert.False(Ui.ContainsUI(UIID.UIGameView));
        Assert.Null(PlayerData.Instance.GetPlayingPSDID());
    }

    /// <summary>The puzzle screen as the level run sees it: every picture step answers at once unless told otherwise.</summary>
    private sealed class FakeGameView : IPuzzleGameView
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Stands for the patches lying on the puzzle base: Place and fresh auto patches add to it,
        /// and PuzzleBasePatches hands it back to the run.
        /// </summary>
        public readonly List<APatch> Placed = new();
        public bool Alive = true;
        public bool FailBackground;
        /// <summary>
        /// Stays null until the run calls GameWin, so null means that no win has reached the
        /// screen.
        /// </summary>
        public (bool IsDrop, bool HasDouble)? Won;
        /// <summary>
        /// When set, LoadAutoPatches returns this task and stays pending until the test completes
        /// it; when null, auto patches finish at once.
        /// </summary>
        public TaskCompletionSource? AutoPlacing;

        public bool IsViewAlive => Alive;
        public bool IsViewActive => true;

        public Task LoadBg()
        {
            Calls.Add("LoadBg");
            // The failure comes back as a faulted task, so the caller meets it when awaiting, not
            // as an exception thrown by the call itself.
            return FailBackground ? Task.FromException(new KeyNotFoundException("no base entry")) : Task.CompletedTask;
        }

        public Task LoadRole(bool isRecover, bool isAnim) { Calls.Add($"LoadRole({isRecover})"); return Task.CompletedTask; }
        public Task LoadLineTemplate() { Calls.Add("LoadLineTemplate"); return Task.CompletedTask; }
        public Task RemoveLineTemplate() { Calls.Add("RemoveLineTemplate"); return Task.CompletedTask; }

        public Task LoadAutoPatches(List<APatch> patches, bool isAnim, bool isRecover)
        {
            Calls.Add($"LoadAutoPatches({patches.Count},{isRecover})");
            // Recovered patches appear only as a count in Calls; just the freshly laid ones join
            // the base.
            if (!isRecover) Placed.AddRange(patches);
            return AutoPlacing?.Task ?? Task.CompletedTask;
        }

        public bool InitPatches(int stage, Action complete)
        {
            Calls.Add($"InitPatches({stage})");
            // The callback runs before this method returns, so the run's next step happens inside
            // its own call to InitPatches.
            complete();
            return false;
        }

        public void GameWin(bool isDrop, bool hasDoubleBuff) => Won = (isDrop, hasDoubleBuff);
        public void CheckDownloadNextLevelRes() => Calls.Add("Prefetch");
        public IEnumerable<(APatch Patch, bool IsMagicCopy)> PuzzleBasePatches() => Placed.Select(p => (p, false));
    }

    /// <summary>Starts the level, lets the puzzle screen open and registers the stand-in screen.</summary>
    private FakeGameView Play(string patchDb, Action<FakeGameView>? prepare = null)
    {
        CachePackage(MainPsd(1), patchDb);
        GameManager.Instance.StartGame(MainPsd(1), StartMode.Continue, LevelType.MainLine);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIGameView) != null, 600));
        var view = new FakeGameView();
        // Runs once the window is open but before registration and StartStage, so a flag set here
        // affects the first picture step, and a model value read here is the one from before the
        // stage set-up.
        prepare?.Invoke(view);
        GameManager.Instance.RegistGameView(view);
        // As the puzzle screen does from its first refresh: on the main loop, where the stage chain continues.
        Host.Run(GameManager.Instance.StartStage);
        return view;
    }

    /// <summary>Snaps every unplaced patch of the stage, as the dragged patch reports each one.</summary>
    private void Place(FakeGameView view) => Host.Run(() =>
    {
        var run = GameManager.Instance;
        // The list is copied first because AddScore completes patches and CheckNextLevel may
        // change the current stage while the loop is still running.
        foreach (var p in run.GetCurrentStageData().Where(p => !run.IsCompletedPatch(p)).ToList())
        {
            // The patch is put on the base before it is scored, so anything the run reads from the
            // screen while scoring or moving on already includes it.
            view.Placed.Add(p);
            run.CheckNextLevel(run.AddScore(p));
        }
    });

    [Fact]
    public void MissingBackgroundDoesNotHangTheStageSetUp()
    {
        var view = Play(PatchDb([2, 2]), v => v.FailBackground = true);
        var starts = 0;
        // Added after Play has already run StartStage, so the single count proves the event is
        // raised in a later step, once set-up has got past the failed background.
        EventManager.AddListenner(GameDefine.Event.START_NEXT_LEVEL, _ => starts++);
        Assert.False(GameManager.Instance.CanDragging());
        Assert.True(Host.StepUntil(() => GameManager.Instance.CanDragging(), 120));
        // The later steps still follow the failed LoadBg in their usual order. A fresh level
        // restores nothing, hence no LoadAutoPatches entry and LoadRole with False.
        Assert.Equal(["LoadBg", "LoadRole(False)", "LoadLineTemplate", "InitPatches(-1)", "Prefetch"], view.Calls);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void StagesAdvanceAndSaveUntilTheLastOneBooksTheWin()
    {
        var view = Play(PatchDb([2, 1]));
        Assert.True(Host.StepUntil(() => GameManager.Instance.CanDragging(), 120));
        var model = GameManager.Instance.GetModel();

        Place(view);
        Assert.Equal(2, model.GetCurrentStage());
        // Read straight after Place with no further Host.Step, so the save has to happen as part
        // of the move to stage 2.
        var archive = File.ReadAllText(model.GetArchiveFile(LevelType.MainLine));
        Assert.Contains("\"values\":[\"1\",\"2\",\"2\",\"2\"", archive);

        // Stage 2 is set up over several steps; the second Place waits until dragging is allowed
        // again.
        Assert.True(Host.StepUntil(() => GameManager.Instance.CanDragging(), 120));
        Place(view);
        Host.Step(2);
        Assert.Equal((true, false), view.Won);
        Assert.True(GameManager.Instance.IsGameWin());
        Assert.Contains("LoadRole(True)", view.Calls);
    }

    [Fact]
    public void LastStageWithAutoPatchesWinsOnlyWhenTheyAreInPlace()
    {
        // One patch plus auto_1_1 on the only stage. Snapping the patch completes the stage, but
        // the pending task holds the win back and leaves IsStageCross true.
        var view = Play(PatchDb([1], 1), v => v.AutoPlacing = new TaskCompletionSource());
        Assert.True(Host.StepUntil(() => GameManager.Instance.CanDragging(), 120));
        Place(view);
        Host.Step(3);
        Assert.Null(view.Won);
        Assert.True(GameManager.Instance.IsStageCross());

        // Completed on the main loop, where the waiting stage chain continues.
        Host.Run(view.AutoPlacing!.SetResult);
        Host.Step(3);
        Assert.NotNull(view.Won);
        Assert.Contains("auto_1_1", File.ReadAllText(GameManager.Instance.GetModel().GetArchiveFile(LevelType.MainLine)));
    }

    [Fact]
    public void RestoredStageThatIsAlreadyCompleteMovesOnOnceTheTrayIsLaidOut()
    {
        var saved = LoadedModel(1, PatchDb([2, 2, 1]));
        // Stages 1 and 2 give 2 + 2 = 4 placed patches, matching the four steps and the completed
        // count of 4 below. The save therefore names stage 2 as current although nothing in it is
        // left to place.
        var placed = saved.GetStageAllPatch(1)!.Concat(saved.GetStageAllPatch(2)!).ToList();
        saved.SetCurrentStage(2);
        for (var i = 0; i < 4; i++) saved.AddTotalStep();
        saved.AddCompletePatchCount(4);
        saved.SaveLevel(placed);

        var restoredStage = 0;
        // The callback ignores the view and reads the stage before StartStage runs, which
        // separates the restored value 2 from the 3 reached afterwards.
        var view = Play(PatchDb([2, 2, 1]), _ => restoredStage = GameManager.Instance.GetModel().GetCurrentStage());
        Host.Step(2);
        Assert.Equal(2, restoredStage);
        Assert.Equal(3, GameManager.Instance.GetModel().GetCurrentStage());
        // The four saved patches are laid back as the very first picture step, ahead of the
        // background.
        Assert.StartsWith("LoadAutoPatches(4,True)", view.Calls[0]);
    }

    /// <summary>
    /// The limit is strict: exactly 10 seconds away shows nothing and 11 shows the window, unless
    /// the level is already won.
    /// </summary>
    [Theory]
    [InlineData(10, false, false)]
    [InlineData(11, false, true)]
    [InlineData(11, true, false)]
    public void ResumeWelcomesBackAfterMoreThanTenSecondsAway(int secondsAway, bool won, bool welcomed)
    {
        PlayerData.Instance.SetFirstEnterGame();
        Play(PatchDb([2]));
        Assert.True(Host.StepUntil(() => GameManager.Instance.CanDragging(), 120));
        if (won) GameManager.Instance.GameWin();
        Host.Step();
        GameManager.Instance.GamePause(true);
        Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        GameManager.Instance.GamePause(false);
        Host.Step(2);
        Assert.Equal(welcomed, Ui.ContainsUI(UIID.UIWelcomeBack));
    }

    /// <summary>
    /// An ad that ends without a reward moves both begin times to now, so began becomes began + 30
    /// after the 30-second advance; a rewarded one leaves both alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AdEndRestartsTheRunningClocks(bool rewarded, bool restarted)
    {
        Play(PatchDb([2]));
        var run = GameManager.Instance;
        var began = run.CurStageBeginTime;
        Assert.Equal(began, run.GameBeginTime);
        Clock.Advance(TimeSpan.FromSeconds(30));
        EventManager.Dispatch(GameDefine.Event.AD_END, new EventData<bool>(rewarded));
        Assert.Equal(restarted ? began + 30 : began, run.CurStageBeginTime);
        Assert.Equal(restarted ? began + 30 : began, run.GameBeginTime);
    }
}
