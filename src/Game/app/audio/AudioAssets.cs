using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>Where the audio manager's object, sound table and clips come from; answers may come at once or on a later frame.</summary>
public interface IAudioAssets
{
    void LoadTemplate(string path, string tag, Action<Node> arrived);
    void LoadConfig(string path, string tag, Action<AudioConfigSO?> arrived);
    void LoadClip(string path, string tag, Action<AudioClip> arrived);
    AudioClip? LoadClip(CustomAssetBundle bundle, string path, string tag);
    void Release(string tag);
}

/// <summary>The game's own road: the code-built template of the world's registry, the table and clips through the asset-bundle manager.</summary>
public sealed class BundleAudioAssets(World world) : IAudioAssets
{
    public void LoadTemplate(string path, string tag, Action<Node> arrived)
    {
        var node = TemplateRegistry.Of(world).TryInstantiate(path);
        if (node == null) { Log.E("[Audio] no template is registered under " + path); return; }
        arrived(node);
    }

    public void LoadConfig(string path, string tag, Action<AudioConfigSO?> arrived) =>
        AssetBundleManager.Instance.LoadAssetAsync<string>(path, text => arrived(AudioConfigSO.Parse(text)), () => arrived(null), tag);

    public void LoadClip(string path, string tag, Action<AudioClip> arrived) =>
        AssetBundleManager.Instance.LoadAssetAsync<AudioClip>(path, clip =>
        {
            if (clip != null) arrived(clip);
            else Log.W("[Audio] clip not found: " + path);
        }, () => Log.W("[Audio] clip did not load: " + path), tag);

    public AudioClip? LoadClip(CustomAssetBundle bundle, string path, string tag) =>
        AssetBundleManager.Instance.LoadAsset<AudioClip>(path, bundle, tag);

    public void Release(string tag) => AssetBundleManager.Instance.UnloadByTag(tag);
}
