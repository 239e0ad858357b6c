using System.IO.Compression;
using Engine.Assets;
using Engine.Hosting;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>
/// A level of three stages played on the real level run, window manager and screens: its package is
/// made here (patch database and pictures), the level opened the way the loading bar's completion opens
/// it, and every patch dragged home by pointer.
/// </summary>
public sealed class ThreeStageLevelTests : IDisposable
{
    private static readonly int[] StagePatches = [2, 3, 2];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "three-stage-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ThreeStageLevelTests()
    {
        PlayThroughTests.ResetState();
        Directory.CreateDirectory(_root);
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        LocalStoreage.Preferences = new MemoryPreferences();
        PathTools.Initialize(_root, _root);
        PlaySeams.ParsePatches = text => ConfigManager.Instance.ParsePatches(text);
        PlayModule.Register();
        PlayTemplates.Register(UISeams.Templates(_host.World));
        var config = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Bundles"), "100_config_*.ab").Single();
        using (var db = Bundle.Open(config)) ConfigManager.Instance.InitMainlineDB(db);
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayThroughTests.ResetState();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A solid PNG of the given size (the headless host reads only its header; the window draws it).</summary>
    private static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < h; y++)
            {
                z.WriteByte(0);
                for (var x = 0; x < w; x++) { z.WriteByte(r); z.WriteByte(g); z.WriteByte(b); z.WriteByte(255); }
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            Span<byte> len = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(typed);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, Crc32.Compute(typed));
            png.Write(len);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    private static CustomAssetBundle Package(string psd)
    {
        var root = "Assets/Bundles/Levels/" + psd + "/";
        var db = new JObject();
        var w = new BundleWriter("330_assets_bundles_levels_" + psd + ".ab");
        void Entry(string name, float x, float y, string tag, int stage, int sub, string? picture)
        {
            db[name] = new JObject { ["pos"] = new JArray(x, y), ["tag"] = tag, ["stage"] = stage, ["sub_stage"] = sub };
            if (picture != null) w.AddTexture(root + picture, Png(tag == "base" || tag == "finish" ? 64 : 120, tag == "base" || tag == "finish" ? 64 : 90, 90, 160, 220));
        }
        Entry("base", 500, 500, "base", 0, 0, "Texture/base.png");
        for (var s = 1; s <= StagePatches.Length; s++)
        {
            for (var n = 1; n <= StagePatches[s - 1]; n++)
            {
                var (x, y) = (150 + 250 * n, 150 + 250 * s);
                Entry($"patch_{s}_{n}", x, y, "patch", s, n, $"Atlas/patch_{s}_{n}.png");
                Entry($"line_{s}_{n}", x, y, "line", s, n, $"Lines/line_{s}_{n}.png");
            }
            Entry($"auto_{s}_1", 100, 100 * s, "auto", s, 100 + s, $"Atlas/auto_{s}_1.png");
        }
        Entry("role_1", 800, 800, "role", 0, 3, "Texture/role_1_3.png");
        Entry("finish", 500, 500, "finish", 0, 0, "Texture/finish.png");
        w.AddText(root + "PatchDB.json", db.ToString());
        return new CustomAssetBundle(Bundle.Open(w.ToArray()), "Prefabs/UI/Game/UIGameView.prefab");
    }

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
            for (var i = 1; i <= 3; i++) level = ConfigManager.Instance.GetLevel(i, LevelType.MainLine)!;
            var model = GameManager.Instance.GetModel();
            Assert.True(model.InitializeLevel(level.psdID!, StartMode.Continue, LevelType.MainLine));
            cab = Package(level.psdID!);
            Assert.True(model.LoadAllPatches(cab));
            UIManager.Instance.Show(UIID.UIGameView, [cab, level.level]);
        });
        UIGameView? view = null;
        Assert.True(_host.StepUntil(() => (view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) != null, 60));
        var run = PlayUiSeams.LevelRun!;
        Assert.Equal(3, run.GetStageProgress().Count);
        var coins = PlayerData.Instance.UserCoins.Value;

        var stagesSeen = new List<string>();
        var placed = PuzzleDriver.PlayToTheEnd(_host, view!, afterEach: _ =>
        {
            var stage = Archive(level.psdID!);
            if (stage.Length > 0 && (stagesSeen.Count == 0 || stagesSeen[^1] != stage)) stagesSeen.Add(stage);
        });
        Assert.Equal(StagePatches.Sum(), placed);
        Assert.True(_host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 900), "no level-complete screen");

        // Saved at the end of stage 1 (as stage 2 with stage 1's patches and auto patch placed), then of stage 2.
        Assert.True(stagesSeen.Count >= 2, string.Join(" / ", stagesSeen));
        Assert.StartsWith("2|", stagesSeen[0]);
        Assert.Contains("patch_1_2", stagesSeen[0]);
        Assert.Contains("auto_1_1", stagesSeen[0]);
        Assert.DoesNotContain("patch_2_1", stagesSeen[0]);
        Assert.StartsWith("3|", stagesSeen[1]);
        Assert.Contains("patch_2_3", stagesSeen[1]);

        _host.Step(2);
        var win = UIManager.Instance.GetUI<UIGameWin>(UIID.UIGameWin)!;
        Assert.Equal(level.psdID, win.Level!.psdID);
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
}
