/*
 * Checks that `UnusedAssets.Unload` frees a renderer's decoded copies of textures that the scene
 * no longer uses. The main test steps a headless world so that textures get drawn and decoded,
 * retires some of them in different ways, unloads, then compares the textures held by
 * `IDecodedTextures` with those expected. `Picture` and `ImageOf` build the scene, and a second
 * test covers a bare world without a host. A step must come before the held set is read, since
 * drawing is what fills it.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Assets;

public class UnusedAssetsTests
{
    private static Texture Picture(string name) => Texture.FromPng(name, TestPng.Make(4, 4));

    private static Image ImageOf(Node parent, string name, Texture texture)
    {
        var image = parent.AddChild(name).AddComponent<Image>();
        image.Node.Rect.SetSize(new Vector2(40, 40));
        image.Sprite = new Sprite(texture);
        return image;
    }

    [Fact]
    public void Only_the_copies_that_no_live_node_draws_with_are_freed_and_the_textures_stay_usable()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        var shown = Picture("shown");
        var hidden = Picture("hidden");
        var gone = Picture("gone");
        var swappedOut = Picture("swapped-out");
        var swappedIn = Picture("swapped-in");
        var noise = NoiseTexture.Generate(8, seed: 2);
        var spark = Picture("spark");
        var released = Picture("released");

        var shownImage = ImageOf(canvas, "shown", shown);
        // The noise texture is used by the dissolve effect and not by a sprite, so it checks that
        // textures reached through an effect count as in use.
        Dissolve.Apply(shownImage, noise, 0.5f);
        var hiddenImage = ImageOf(canvas, "hidden", hidden);
        var goneImage = ImageOf(canvas, "gone", gone);
        var swapped = ImageOf(canvas, "swapped", swappedOut);
        var releasedImage = ImageOf(canvas, "released", released);
        // With no steady emission, the burst added next supplies the particles. Their lifetime of
        // 5 keeps them drawing the spark texture through the few steps of this test.
        var fx = (ParticleEmitter)canvas.AddChild("fx").AddComponent(new ParticleEmitter { EmissionRate = 0, Lifetime = 5, StartSize = 10, Sprite = new Sprite(spark) });
        fx.Bursts.Add((0, 2));
        host.Step(2);
        var decoded = host.World.GetService<IDecodedTextures>();
        // `Assert.Superset` takes the required subset first, so other textures may be held as well
        // without failing the test.
        Assert.Superset(new HashSet<Texture> { shown, hidden, gone, swappedOut, noise, spark, released }, decoded.Held.ToHashSet());

        hiddenImage.Node.SetActive(false);
        goneImage.Node.Destroy();
        swapped.Sprite = new Sprite(swappedIn);
        releasedImage.Node.Destroy();
        released.Release();
        host.Step();

        var freed = 0;
        host.Run(() => freed = UnusedAssets.Unload(host.World));

        // The two are `gone`, whose node was destroyed, and `swappedOut`, whose sprite was
        // replaced. `hidden` stays because its inactive node still refers to it, and `released` is
        // not in the count because its texture was released beforehand.
        Assert.Equal(2, freed);
        var held = decoded.Held.ToHashSet();
        Assert.Superset(new HashSet<Texture> { shown, hidden, swappedIn, noise, spark }, held);
        Assert.DoesNotContain(gone, held);
        Assert.DoesNotContain(swappedOut, held);
        Assert.DoesNotContain(released, held);
        Assert.False(gone.Released, "a freed copy leaves the texture itself usable");

        // Shown again, the texture is held again.
        ImageOf(canvas, "back", gone);
        host.Step();
        Assert.Contains(gone, decoded.Held);
        Assert.Contains(host.Recorder.LastFrame, d => d.TextureName == "gone");
    }

    [Fact]
    public void A_world_whose_renderer_keeps_no_copies_has_nothing_to_free()
    {
        var world = new World();
        world.MainLoop.BindToCurrentThread();
        var canvas = world.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        ImageOf(canvas, "a", Picture("a"));
        // This world has no host and takes no step, yet `InUse` must still work and report the
        // shared white texture.
        Assert.Equal(0, UnusedAssets.Unload(world));
        Assert.Contains(Texture.White, UnusedAssets.InUse(world));
    }
}
