using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features;

/// <summary>Pictures of the activity windows: a bundle from the device or the content server, then one sprite of it.</summary>
public static class ActivityPictures
{
    /// <summary>
    /// The sprite at <paramref name="asset"/> in bundle <paramref name="bundle"/>, loaded under the window's tag.
    /// Null when the bundle is neither on the device nor on a content server; a failed load throws.
    /// </summary>
    public static async Task<Sprite?> LoadAsync(string? bundle, string? asset, string tag, CancellationToken token)
    {
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(asset)) return null;
        if (!OnDevice(bundle) && !ZQCDNConfig.HasRoot())
        {
            Log.I("[Activity] picture bundle " + bundle + " is not on this device and no content server is set");
            return null;
        }
        var cab = await AssetBundleManager.Instance.GetAssetBundleAsyncTask(bundle, null, null, tag, ZQCDNConfig.GetContentDownloadRoot(), token);
        token.ThrowIfCancellationRequested();
        return cab == null ? null : AssetBundleManager.Instance.LoadAsset<Sprite>(asset, cab, tag);
    }

    /// <summary>Shows <paramref name="sprite"/> on an image of a window that may have closed meanwhile.</summary>
    public static void Show(Engine.UI.Image? image, Sprite? sprite)
    {
        if (sprite == null || image == null || image.IsDestroyed) return;
        image.Sprite = sprite;
        image.Color = Engine.UI.Color4.White;
    }

    internal static bool OnDevice(string bundle) => Versions.IsOnDevice(bundle);
}
