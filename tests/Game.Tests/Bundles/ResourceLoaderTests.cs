/*
 * Checks ResourceLoader on packaged files, prefab templates and its memory clean-up. The
 * constructor fills a small folder with two images and a text file and gives a fresh loader access
 * to it, so no test depends on the shared instance. Asset and prefab lookups answer null for what
 * they can't find. The prefab and clean-up tests also need a headless host, for its scene tree and
 * its frames.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class ResourceLoaderTests : BundleTestBase
{
    private readonly ResourceLoader _loader = new();

    public ResourceLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(PackagedRoot, "UI", "Awards"));
        File.WriteAllBytes(Path.Combine(PackagedRoot, "UI", "Awards", "Trophy_1.png"), Png1x1);
        File.WriteAllBytes(Path.Combine(PackagedRoot, "UI", "Awards", "Trophy_2.png"), Png1x1);
        File.WriteAllText(Path.Combine(PackagedRoot, "UI", "Awards", "names.json"), "{}");
        _loader.Resources = new BuiltInResources(PackagedRoot);
    }

    [Fact]
    public void Loads_built_in_assets_by_path_without_extension()
    {
        Assert.Equal(1, _loader.Load<Texture>("UI/Awards/Trophy_1")!.Width);
        Assert.NotNull(_loader.Load<Sprite>("UI/Awards/Trophy_2"));
        Assert.Equal("{}", _loader.Load<string>("UI/Awards/names"));
        // The file exists but is text, so a lookup by the wrong type gives null, just as a missing
        // path does.
        Assert.Null(_loader.Load<Texture>("UI/Awards/names"));
        Assert.Null(_loader.Load<Texture>("UI/Awards/missing"));
        Assert.Null(_loader.Load<Texture>("../outside"));
        // The callback throws, so a call to it during the lookup would fail the test.
        Assert.Null(_loader.LoadAsyn<Texture>("UI/Awards/missing", _ => throw new InvalidOperationException("never called")));
    }

    [Fact]
    public void Load_all_by_type_is_null_when_there_is_none()
    {
        var textures = _loader.LoadAll<Texture>("UI/Awards");
        // The keys are file names without extension, and names.json is left out because it is no
        // texture. They are sorted first, as the order of a dictionary is not promised.
        Assert.Equal(new[] { "Trophy_1", "Trophy_2" }, textures!.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Null(_loader.LoadAll<Engine.Audio.AudioClip>("UI/Awards"));
        Assert.Null(_loader.LoadAll<Texture>("UI/Nothing"));
    }

    [Fact]
    public void Prefab_without_a_template_creates_nothing_and_one_with_is_placed_under_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateRoot("Canvas");
        var registry = new TemplateRegistry();
        // The template is registered under Prefabs/, but the request below asks for
        // UI/Toast.prefab, so the loader adds that folder itself.
        registry.Register("Prefabs/UI/Toast.prefab", () => new Node("Toast"));
        _loader.Templates = registry;

        Assert.Null(_loader.InstantiatePrefab("UI/Missing.prefab", "x"));
        var node = _loader.InstantiateIdentityPrefab("UI/Toast.prefab", "UIToast", parent, isUIPanel: true);
        Assert.Equal("UIToast", node!.Name);
        Assert.Same(parent, node.Parent);
        // Zero offsets on both corners make the panel fill the area its anchors span.
        Assert.Equal(System.Numerics.Vector2.Zero, node.Rect.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, node.Rect.OffsetMax);
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void Call_gc_twice_in_a_frame_runs_one_clean_up()
    {
        using var host = new HeadlessHost();
        var before = GC.CollectionCount(GC.MaxGeneration);
        // Both calls run with no frame between them, so the second finds the clean-up still
        // pending. The flag falls only once the host is stepped.
        host.World.MainLoop.Run(() =>
        {
            _loader.CallGC();
            _loader.CallGC();
        });
        Assert.True(_loader._GCing);
        Assert.True(host.StepUntil(() => !_loader._GCing, 10));
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
        // Shows that the flag is no one-time latch: after it has fallen, a new call starts another
        // clean-up.
        host.World.MainLoop.Run(() => _loader.CallGC());
        Assert.True(_loader._GCing);
        Assert.True(host.StepUntil(() => !_loader._GCing, 10));
    }
}
