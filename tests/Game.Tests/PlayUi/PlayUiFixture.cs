using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Game.Tests.Shared;

namespace Game.Tests.PlayUi;

/// <summary>
/// A level run that counts the way the real one does (placed patches per stage, the stage's completion)
/// and records what the screen asks of it, so screen tests control the stage and the drag gate.
/// </summary>
internal sealed class CountingLevelRun : IPuzzleLevelRun
{
    public readonly List<APatch> Patches = new();
    public readonly List<APatch> Placed = new();
    public readonly List<int> CheckNextLevelCalls = new();
    public readonly List<string> Calls = new();
    public ALevel Level = new() { level = 5, type = LevelType.MainLine, psdID = "10005" };
    public int Stage = 1;
    public int StageCount = 1;
    public bool CanDrag = true;
    public bool Replay;
    public List<APatch> Lines = new();

    public bool _canDragging => CanDrag;
    public bool _isGameWin { get; set; }
    public bool IsQuickPatch => false;
    public bool IsAutoPlay => false;
    public bool IsCheckMode => false;
    public SceneObjectPool? PatchPool { get; set; }
    public object? _cab => null;
    public IReadOnlyList<APatch> _stageAllPatch => Patches.Where(p => p.stage == Stage).ToList();
    public IReadOnlyList<APatch> _stageAllLine => Lines;
    public int _curBPlay => 0;
    public UIGameView? View;
    public void RegistGameView(UIGameView? view) => View = view;
    public void StartStage() => Calls.Add("StartStage");
    public int AddScore(APatch patch) { Placed.Add(patch); return Placed.Count(p => p.stage == Stage); }
    public bool IsCompleteStage() => _stageAllPatch.All(Placed.Contains);
    public bool IsCompletedPatch(APatch patch) => Placed.Contains(patch);
    public void CheckNextLevel(int step) => CheckNextLevelCalls.Add(step);
    public void ExitGame(bool fromWelcome, bool isWin) => Calls.Add($"ExitGame({fromWelcome},{isWin})");
    public void ResetLevelDuration() => Calls.Add("ResetLevelDuration");
    public int DurationTicks;
    public void LevelDurationUpdate() => DurationTicks++;
    public void CheckDownloadNextLevelRes(ALevel level) => Calls.Add("Prefetch");
    public void StartGame(string psdID, StartMode startMode, LevelType levelType) => Calls.Add($"StartGame({psdID})");
    public ALevel? GetCurrentLevel() => Level;
    public int _currStage => Stage;
    public int _currStep => Placed.Count(p => p.stage == Stage);
    public int _completePatchCount => Placed.Count;
    public int GetTotalPatchCount() => Patches.Count;
    public (int Current, int Count) GetStageProgress() => (Stage == 0 ? 1 : Stage, StageCount);
    public bool IsCompleteByPatch() => Placed.Count != 0 && Placed.Count == Patches.Count;
    public IReadOnlyList<APatch> GetOperablePatch() => Patches;
    public IReadOnlyDictionary<string, APatch> GetPatchDB() => Patches.ToDictionary(p => p.name);
    public bool isHideLineWhenPatched => true;
    public bool IsReplay => Replay;
    public StartMode GetStartMode() => StartMode.Continue;
}

/// <summary>
/// A 1080x1920 headless screen (one layout unit per pixel), a canvas, the pointer router, the patch
/// pool and a puzzle screen over a <see cref="CountingLevelRun"/>; process-wide state is reset around each test.
/// </summary>
public abstract class PlayUiFixture : IDisposable
{
    internal readonly HeadlessHost Host;
    internal readonly CountingLevelRun Run = new();
    internal readonly Node Canvas;
    internal SceneObjectPool Pool = null!;
    internal readonly TemplateRegistry Templates = new();
    internal readonly Dictionary<string, (int W, int H)> PictureSizes = new();

    protected PlayUiFixture(int width = 1080, int height = 1920)
    {
        GameProcessState.Reset();
        Host = new HeadlessHost(new HostOptions { Headless = true, Width = width, Height = height });
        Host.World.GetOrAddService(PointerRouter.Install);
        PlayTemplates.Register(Templates);
        Canvas = Host.World.CreateRoot("Canvas");
        Canvas.AddComponent<Canvas>();
        PlayUiSeams.LevelRun = Run;
        PlayUiSeams.LoadSprite = (path, _) =>
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var (w, h) = PictureSizes.TryGetValue(name, out var s) ? s : (200, 100);
            return new Sprite(Texture.FromRgba(name, w, h, new byte[w * h * 4]));
        };
        Host.Run(() => Pool = SceneObjectPool.CreatePool(Templates.Instantiate(PlayTemplates.PatchPath), 50, false));
        Run.PatchPool = Pool;
    }

    internal static APatch Patch(string name, float x, float y, int stage = 1, int sub = 0, string tag = "patch") =>
        new() { name = name, pos = new PatchPos(x, y), stage = stage, sub_stage = sub, tag = tag };

    /// <summary>Opens the puzzle screen and runs its start.</summary>
    internal UIGameView OpenView()
    {
        UIGameView view = null!;
        Host.Run(() => view = Templates.Instantiate(PlayTemplates.GameViewPath, Canvas).GetComponent<UIGameView>()!);
        Host.Step();
        return view;
    }

    /// <summary>Fills the tray with every patch of the run and waits for the slide-in to end.</summary>
    internal UIGameView OpenWithTray()
    {
        var view = OpenView();
        var done = false;
        Host.Run(() => view.InitPatches(-1, () => done = true));
        Assert.True(Host.StepUntil(() => done, 120));
        return view;
    }

    internal static Patche PatcheOf(Node n) => n.GetComponent<Patche>()!;

    internal static Vector2 ScreenOf(Node n) => new(n.Rect.Position.X, n.Rect.Position.Y);

    /// <summary>Presses on a tray patch and pulls the finger straight up far enough to lift it.</summary>
    internal Patche Lift(Node trayPatch, float up = 120)
    {
        var from = ScreenOf(trayPatch);
        Host.PointerDown(from); Host.Step();
        for (var i = 1; i <= 6; i++) { Host.PointerMove(from + new Vector2(0, up * i / 6)); Host.Step(); }
        var p = PatcheOf(trayPatch);
        Assert.Equal(1, p.state);
        return p;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
