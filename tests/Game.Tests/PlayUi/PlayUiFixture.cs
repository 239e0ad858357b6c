using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Engine.Storage;
using Game.Tests.Shared;
using Newtonsoft.Json.Linq;

namespace Game.Tests.PlayUi;

/// <summary>
/// A 1080x1920 headless screen (one layout unit per pixel), the window manager and the real level run:
/// a test lists the level's patches, outlines and picture sizes, and opening the puzzle screen builds
/// that level's package, loads it into <see cref="GameManager"/> and shows the screen over it, the way a
/// start of play does. Process-wide state is reset around each test.
/// </summary>
public abstract class PlayUiFixture : IDisposable
{
    internal readonly HeadlessHost Host;
    internal readonly Node Canvas;
    internal readonly List<APatch> Patches = new();
    internal readonly List<APatch> Lines = new();
    internal readonly Dictionary<string, (int W, int H)> PictureSizes = new();
    internal ALevel Level = new() { level = 5, type = LevelType.MainLine, psdID = "10005" };
    internal bool Replay;
    /// <summary>The next open resumes the level from its archive, as a start in Continue does.</summary>
    internal bool FromArchive;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "play-ui-" + Guid.NewGuid().ToString("N"));

    protected PlayUiFixture(int width = 1080, int height = 1920)
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = width, Height = height });
        Host.World.GetOrAddService(PointerRouter.Install);
        LocalStoreage.Preferences = new MemoryPreferences();
        PathTools.Initialize(_root, _root);
        PlayTemplates.Register(TemplateRegistry.Of(Host.World));
        Canvas = Host.World.CreateRoot("Canvas");
        Canvas.AddComponent<Canvas>();
        // The main line: the n-th level is the picture 10000 + n.
        ConfigManager.Instance.InitMainlineDB("[" + string.Join(",", Enumerable.Range(1, 40)
            .Select(i => $"[\"{10000 + i}\",\"1\",\"1\",\"1\",\"h{i}\",\"main\"]")) + "]");
        Host.Run(() =>
        {
            UIManager.Instance.Initialize();
            GameManager.Instance.Initialize();
            PropsMgr.Instance.Initialize();
            GameManager.Instance.InitPatchPool().GetAwaiter().GetResult();
        });
    }

    internal static GameManager Run => GameManager.Instance;
    internal static GameModel Model => GameManager.Instance.GetModel();
    internal static SceneObjectPool Pool => GameManager.Instance.PatchPool!;

    /// <summary>The patches the test placed, as the run counts them.</summary>
    internal static int PlacedCount => Model.GetCompletePatchCount();

    internal static APatch Patch(string name, float x, float y, int stage = 1, int sub = 0, string tag = "patch") =>
        new() { name = name, pos = new PatchPos(x, y), stage = stage, sub_stage = sub, tag = tag };

    /// <summary>The level package of <see cref="Level"/>: a background, the listed patches and outlines, the finished picture.</summary>
    private CustomAssetBundle BuildPackage()
    {
        var psd = Level.psdID!;
        var root = Versions.AssetsRoot + "/Levels/" + psd + "/";
        var db = new JObject();
        var writer = new BundleWriter(AssetBundleManager.LevelPrefix + psd + ".ab");
        void Entry(APatch p, string picture)
        {
            db[p.name] = new JObject { ["pos"] = new JArray(p.pos.x, p.pos.y), ["tag"] = p.tag, ["stage"] = p.stage, ["sub_stage"] = p.sub_stage };
            var (w, h) = PictureSizes.TryGetValue(p.name, out var size) ? size : (200, 100);
            writer.AddTexture(root + picture, LevelPackageMaker.Png(w, h, 90, 160, 220));
        }
        Entry(Patch("base", 500, 500, 0, 0, "base"), "Texture/base.png");
        foreach (var p in Patches) Entry(p, "Atlas/" + p.name + ".png");
        foreach (var l in Lines) Entry(l, "Lines/" + l.name + ".png");
        Entry(Patch("finish", 500, 500, 0, 0, "finish"), "Texture/finish.png");
        writer.AddText(root + "PatchDB.json", db.ToString());
        return new CustomAssetBundle(Bundle.Open(writer.ToArray()), PlayTemplates.GameViewPath);
    }

    /// <summary>Loads the level into the run and opens the puzzle screen over it; the stage set-up then runs by itself.</summary>
    internal UIGameView OpenView()
    {
        // A level has at least one patch; with none its only stage would be complete before it began.
        if (Patches.Count == 0) Patches.Add(Patch("patch_1", 500, 500));
        var cab = BuildPackage();
        for (var i = 1; i < Level.level; i++) ConfigManager.Instance.GetLevel(i, LevelType.MainLine);
        UIGameView view = null!;
        Host.Run(() =>
        {
            Assert.True(Model.InitializeLevel(Level.psdID!, StartMode.Continue, Level.type));
            if (FromArchive)
                typeof(GameManager).GetMethod("ResetDataFromLoadStorge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                    .Invoke(Run, [Level.type]);
            Model.IsReplay = Replay;
            Assert.True(Model.LoadAllPatches(cab));
            UIManager.Instance.Show(UIID.UIGameView, [cab, Level.level], w => view = (UIGameView)w);
        });
        Host.Step();
        return view;
    }

    /// <summary>Opens the screen and waits for the stage set-up to fill the tray and open the drag gate.</summary>
    internal UIGameView OpenWithTray()
    {
        var view = OpenView();
        Assert.True(Host.StepUntil(() => Run._canDragging, 300), "the drag gate never opened");
        Host.StepSeconds(0.2);
        return view;
    }

    internal static Patche PatcheOf(Node n) => n.GetComponent<Patche>()!;

    /// <summary>The tray object of the patch named <paramref name="name"/> (the tray's order is the level's own shuffle).</summary>
    internal static Node TrayPatch(UIGameView view, string name) =>
        view.OriginPatchObjs.Single(n => PatcheOf(n).GetData().name == name);

    /// <summary>Lifts a tray patch, holds it on its place for a frame and lets go.</summary>
    internal Patche Place(Node trayPatch)
    {
        var p = Lift(trayPatch);
        p.Node.Rect.LocalPosition = new Vector2(p.GetConvertedTargetPos().X, p.GetConvertedTargetPos().Y);
        Host.Step();
        Host.PointerUp(Vector2.Zero); Host.Step();
        return p;
    }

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
        try { Directory.Delete(_root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
