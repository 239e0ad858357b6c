using Engine.Assets;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features.Mission;

/// <summary>Loads a mission picture into an image: from its bundle when the manifest knows one, else the shipped file.</summary>
public static class MissionIcons
{
    public const string RecorderKey = "tag";

    public static async Task<Sprite?> LoadAsync(string path, string tag)
    {
        try
        {
            var sprite = await AssetBundleManager.Instance.LoadAssetAsyncTask<Sprite>(path, tag);
            if (sprite != null) return sprite;
        }
        catch (InvalidOperationException)
        {
            // No bundle holds the picture: it ships with the app.
        }
        var shipped = AssetBundleManager.Instance.LoadAsset<Sprite>(path, null, tag);
        if (shipped == null) Versions.LogNotFound(path);
        return shipped;
    }

    /// <summary>
    /// Sets the picture at <paramref name="path"/> on the image once it arrives, unless the window closed or a
    /// newer request for the same image came meanwhile (the image's recorder keeps the latest path).
    /// </summary>
    public static async Task SetImage(Image? image, string? path, string tag, Func<bool>? isClosed = null)
    {
        if (image == null || string.IsNullOrEmpty(path)) return;
        var recorder = image.Node.GetOrAddComponent<Recorder>();
        recorder.SetKeyValue(RecorderKey, path);
        try
        {
            var sprite = await LoadAsync(path, tag);
            if (sprite == null || image.IsDestroyed || image.Node.IsDestroyed || (isClosed?.Invoke() ?? false)) return;
            if (recorder.GetValue(RecorderKey) != path) return;
            image.Sprite = sprite;
        }
        catch (Exception e)
        {
            Log.E("[Mission] picture " + path + " failed: " + e.Message);
        }
    }
}
