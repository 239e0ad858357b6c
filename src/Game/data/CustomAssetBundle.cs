using Engine.Assets;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>A loaded bundle shared by tags; removing its last tag unloads it with everything loaded from it.</summary>
public class CustomAssetBundle : Ref
{
    private Bundle? _assetBundle;

    public CustomAssetBundle(Bundle bundle, string tag)
    {
        _assetBundle = bundle ?? throw new ArgumentNullException(nameof(bundle));
        Name = bundle.Name;
        AddTag(tag);
    }

    public string Name { get; }

    public bool IsLoaded => _assetBundle is { IsUnloaded: false };

    internal Bundle? Bundle => _assetBundle;

    /// <summary>The asset at the full path ("Assets/Bundles/..."); null once unloaded or when absent.</summary>
    public T? LoadAsset<T>(string fullPath) where T : class => _assetBundle?.LoadAsset<T>(fullPath);

    public void Unload(bool unloadAllLoadedObjects)
    {
        Log.I("CustomAssetBundle Unload 卸载资源：" + Name);
        var b = _assetBundle;
        if (b == null) return;
        b.Unload(unloadAllLoadedObjects);
        AssetBundleManager.Instance.CloseStream(b);
        _assetBundle = null;
    }

    protected override void RefDestroy()
    {
        Log.I("CustomAssetBundle RefDestroy 卸载资源：" + Name);
        var b = _assetBundle;
        if (b == null) return;
        b.Unload(true);
        AssetBundleManager.Instance.CloseStream(b);
        _assetBundle = null;
    }
}
