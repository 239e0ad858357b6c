using Engine.Assets;
using PuzzleGame.Data;

namespace PuzzleGame.Features.Daily;

/// <summary>Pictures of the calendar and the gallery by resource path: from a bundle when one holds them, else from the shipped files.</summary>
internal static class DailyArt
{
    public static void LoadSprite(string path, string tag, Action<Sprite?> arrived)
    {
        var manager = AssetBundleManager.Instance;
        manager.LoadAssetAsync<Sprite>(path, arrived, () =>
        {
            var shipped = manager.LoadAsset<Sprite>(path, null, tag);
            if (shipped == null) Versions.LogNotFound(path);
            arrived(shipped);
        }, tag);
    }
}
