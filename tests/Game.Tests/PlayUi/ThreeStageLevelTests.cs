/*
 * Plays level 3 from a made package on the real managers, and checks its saves, its win and its
 * resumption. The constructor resets process-wide state, then sets up a headless host, storage,
 * paths, templates and level data; Dispose undoes this. Each test initializes the managers inside
 * the host, has the model load the package before the game view is shown, and lets PuzzleDriver
 * drag the patches home. The temporary folder serves as the data folder, so the archive can be
 * read back from disk.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Game.Tests.Shared;

namespace Game.Tests.PlayUi;

/// <summary>
/// A level of three stages played on the real level run, window manager and screens: its package is
/// made here (patch database and pictures), the level opened the way the loading bar's completion opens
/// it, and every patch dragged home by pointer.
/// </summary>
public sealed class ThreeStageLevelTests : IDisposable
{
    /// <summary>
    /// Number of patches to drag in each stage, 2 + 3 + 2 = 7. Patches that the level places by
    /// itself, such as auto_1_1, are not counted.
    /// </summary>
    private static readonly int[] StagePatches = [2, 3, 2];
    /// <summary>
    /// A fresh name for each test instance keeps archives of other runs out of the search in
    /// Archive.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "three-stage-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ThreeStageLevelTests()
    {
        // Comes first, so that the host and the settings below start from clean process-wide state
        // and are not wiped by it.
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        LocalStoreage.Preferences = new MemoryPreferences();
        PathTools.Initialize(_root, _root);
        PlayTemplates.Register(TemplateRegistry.Of(_host.World));
        // Single fails the set-up at once if the config bundle is missing or present twice.
        var config = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "100_config_*.ab").Single();
        using (var db = Bundle.Open(config)) ConfigManager.Instance.InitMainlineDB(db);
    }

    public void Dispose()
    {
        // The host goes before the folder, which is its data folder. An IOException on deletion is
        // ignored, so a file still in use does not fail a test that has passed.
        _host.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns "stage|complete_patch" from the saved archive, or an empty string while no archive
    /// exists. The file holds keys and values as two parallel arrays, so a value is found by the
    /// index of its key. More than one matching file makes SingleOrDefault throw.
    /// </summary>
    private string Archive(string psd)
    {
        var file = Directory.GetFiles(_root, psd + "_*.pg", SearchOption.AllDirectories).SingleOrDefault();
        if (file == null) return "";
        var o = JObject.Parse(File.ReadAllText(file));
        var keys = o["keys"]!.Select(k => (string)k!).ToList();
        return (string)o["values"]![keys.IndexOf("stage")]! + "|" + (string)o["values"]![keys.IndexOf("complete_patch")]!;
    }

    [Fact]
    public void A_three_stage_level_is_saved_at_every_stage_end_and_won_once()
    {
        ALevel level = null!;
        var cab = default(CustomAssetBundle);
        _host.Run(() =>
        {
            UIManager.Instance.Initialize();
            GameManager.Instance.Initialize();
            _ = GameManager.Instance.InitPatchPool();
            // The loop leaves level 3 in the variable, and the rest of the test plays that one.
            for (var i = 1; i <= 3; i++) level = ConfigManager.Instance.GetLevel(i, LevelType.MainLine)!;
            var model = GameManager.Instance.GetModel();
            Assert.True(model.InitializeLevel(level.psdID!, StartMode.Continue, LevelType.MainLine));
            cab = LevelPackageMaker.Build(level.psdID!, StagePatches);
            Assert.True(model.LoadAllPatches(cab));
            UIManager.Instance.Show(UIID.UIGameView, [cab, level.level]);
        });
        UIGameView? view = null;
        Assert.True(_host.StepUntil(() => (view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) != null, 60));
        Assert.Equal(3, GameManager.Instance.GetModel().GetStageProgress().count);
        // Taken before the first patch, so that whatever the win pays shows as a difference.
        var coins = PlayerData.Instance.UserCoins.Value;

        var stagesSeen = new List<string>();
        // The callback runs after each placed patch and records the archive only when its text has
        // changed. The list thus holds the successive saves, and the empty result before the first
        // save is skipped.
        var placed = PuzzleDriver.PlayToTheEnd(_host, view!, afterEach: _ =>
        {
            var stage = Archive(level.psdID!);
            if (stage.Length > 0 && (stagesSeen.Count == 0 || stagesSeen[^1] != stage)) stagesSeen.Add(stage);
        });
        Assert.Equal(StagePatches.Sum(), placed);
        Assert.True(_host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 900), "no level-complete screen");

        // Saved at the end of stage 1 (as stage 2 with stage 1's patches and auto patch placed), then of stage 2.
        Assert.True(stagesSeen.Count >= 2, string.Join(" / ", stagesSeen));
        // The first save seen already names stage 2, so nothing was written in the middle of stage
        // 1.
        Assert.StartsWith("2|", stagesSeen[0]);
        Assert.Contains("patch_1_2", stagesSeen[0]);
        Assert.Contains("auto_1_1", stagesSeen[0]);
        Assert.DoesNotContain("patch_2_1", stagesSeen[0]);
        Assert.StartsWith("3|", stagesSeen[1]);
        Assert.Contains("patch_2_3", stagesSeen[1]);

        _host.Step(2);
        var win = UIManager.Instance.GetUI<UIGameWin>(UIID.UIGameWin)!;
        Assert.Equal(level.psdID, win.Level!.psdID);
        // The coins are already credited when the win screen opens. The same sum is compared again
        // after the screen's animations, which must not pay a second time.
        var paid = PlayerData.Instance.UserCoins.Value - coins;
        Assert.True(win.IsDrop, "a first win of level 3 pays its drop");
        Assert.True(paid > 0);
        Assert.Equal(3, PlayerData.Instance.GetPlayMaxLevel());
        Assert.True(_host.StepUntil(() => win.Phase is "result" or "stars" or "coins", 400));
        _host.StepSeconds(3);
        Assert.Equal(coins + paid, PlayerData.Instance.UserCoins.Value);
        // Every free hint of the level is spent once it is won.
        Assert.Equal(int.MaxValue, PlayerData.Instance.GetUsedFreeCount(level.psdID!));
    }

    /// <summary>Opens level 3 from its archive (a first open has none) on the made package, as a start in Continue does.</summary>
    private UIGameView OpenLevelThree(CustomAssetBundle cab)
    {
        // The order matters: the level is chosen first, then the saved progress is read, then the
        // patches are loaded, and only then is the view shown.
        _host.Run(() =>
        {
            var level = ConfigManager.Instance.GetLevel(3, LevelType.MainLine)!;
            var manager = GameManager.Instance;
            var model = manager.GetModel();
            Assert.True(model.InitializeLevel(level.psdID!, StartMode.Continue, LevelType.MainLine));
            // The method is not public, so it is found by name through reflection. Renaming it
            // still compiles but makes this call fail at run time.
            typeof(GameManager).GetMethod("ResetDataFromLoadStorge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .Invoke(manager, [LevelType.MainLine]);
            Assert.True(model.LoadAllPatches(cab));
            UIManager.Instance.Show(UIID.UIGameView, [cab, level.level]);
        });
        UIGameView? view = null;
        // On the second opening the manager may still hand out the closed view of the first run,
        // so a view counts only when it is not closed.
        Assert.True(_host.StepUntil(() => (view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) is { IsClosed: false }, 60));
        return view!;
    }

    /// <summary>
    /// Names of the visible children in sibling order. Inactive ones are left out, since they do
    /// not affect the picture.
    /// </summary>
    private static string DrawOrder(UIGameView view) =>
        string.Join(",", view.puzzleBaseImg.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

    [Fact]
    public void A_level_left_in_its_second_stage_draws_as_it_did_in_play_when_resumed()
    {
        CustomAssetBundle cab = null!;
        _host.Run(() =>
        {
            UIManager.Instance.Initialize();
            GameManager.Instance.Initialize();
            _ = GameManager.Instance.InitPatchPool();
            for (var i = 1; i <= 3; i++) ConfigManager.Instance.GetLevel(i, LevelType.MainLine);
            cab = LevelPackageMaker.Build(ConfigManager.Instance.GetLevel(3, LevelType.MainLine)!.psdID!, StagePatches);
        });
        // The same package object serves both openings, so a difference in draw order can come
        // only from the resumed state.
        var view = OpenLevelThree(cab);
        var run = GameManager.Instance;
        var model = run.GetModel();
        while (!(model.GetCurrentStage() == 2 && model.GetCurrentStep() >= 2)) Assert.NotNull(PuzzleDriver.PlayOne(_host, view));
        // Lets the effects of the last placement end before the order is recorded; the resumed
        // screen gets the same 3 s.
        _host.StepSeconds(3);
        var live = DrawOrder(view);
        // Makes sure that the comparison covers role_1, which was not dragged in by name, and not
        // just an empty or partial picture.
        Assert.Contains("role_1", live);

        _host.Run(() => GameManager.Instance.ExitGame(false, false));
        _host.Step(3);
        view = OpenLevelThree(cab);
        Assert.True(_host.StepUntil(() => run._canDragging, 900), "the resumed level never opened its drag gate");
        _host.StepSeconds(3);
        Assert.Equal(live, DrawOrder(view));
    }
}
