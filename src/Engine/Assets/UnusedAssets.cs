using Engine.Scene;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// A renderer that keeps a decoded copy of each texture it has drawn (the window's on the GPU), for as
/// long as the texture is not released.
/// </summary>
public interface IDecodedTextures
{
    /// <summary>The textures whose decoded copy is held now.</summary>
    IReadOnlyCollection<Texture> Held { get; }

    /// <summary>Frees the decoded copy of <paramref name="texture"/>; the texture stays usable and is decoded again when next drawn.</summary>
    void Drop(Texture texture);
}

/// <summary>
/// The clean-up of assets nothing shows: every decoded texture copy that no graphic of a live node
/// (active or not) draws with is freed. The textures themselves are not released, so whatever still
/// holds one (a cache, a window's fields) can show it again; once nothing refers to one, a garbage
/// collection takes its bytes. Bundles are not touched: they go with their tags.
/// </summary>
public static class UnusedAssets
{
    /// <summary>Frees the unused decoded copies of the world's renderer; the number freed. Main thread only.</summary>
    public static int Unload(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MainThreadCheck.Check(world, "The asset clean-up");
        if (world.TryGetService<IDecodedTextures>() is not { } decoded) return 0;
        var used = InUse(world);
        var freed = 0;
        foreach (var texture in decoded.Held.ToArray())
        {
            if (used.Contains(texture)) continue;
            decoded.Drop(texture);
            freed++;
        }
        return freed;
    }

    /// <summary>The textures the graphics of the world's live nodes draw with, and the plain white every image without a picture uses.</summary>
    public static HashSet<Texture> InUse(World world)
    {
        var used = new HashSet<Texture>(ReferenceEqualityComparer.Instance) { Texture.White };
        foreach (var graphic in world.FindAll<Graphic>(includeInactive: true)) graphic.CollectTextures(used);
        return used;
    }
}
