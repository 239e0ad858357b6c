using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Engine.Tasks;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// Assets built into the application (outside any bundle) by resource path without extension, the
/// scene templates under "Prefabs/", and the clean-up of assets nothing refers to any more.
/// </summary>
public sealed class ResourceLoader : Singleton<ResourceLoader>
{
    private static readonly string[] TextureExtensions = [".png"];
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ".csv"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];

    public bool _GCing;

    /// <summary>The shipped files; the folder beside the executable unless set.</summary>
    public BuiltInResources Resources { get; set; } = new(Utility.Files.StreamingAssetsRoot);

    /// <summary>The code-built templates, by resource path ("Prefabs/..."); none until the window layer registers them.</summary>
    public TemplateRegistry? Templates { get; set; }

    private string? Find(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var ext in extensions)
        {
            try
            {
                if (Resources.Exists(path + ext)) return path + ext;
            }
            catch (ArgumentException) { return null; }
        }
        return null;
    }

    public object? Load(string path) =>
        (object?)Load<Texture>(path) ?? (object?)Load<string>(path) ?? Load<AudioClip>(path);

    public T? Load<T>(string path) where T : class
    {
        var t = typeof(T);
        try
        {
            if (t == typeof(Texture) || t == typeof(Sprite))
            {
                var file = Find(path, TextureExtensions);
                if (file == null) return null;
                var texture = Resources.LoadTexture(file);
                return t == typeof(Sprite) ? (T)(object)new Sprite(texture) : (T)(object)texture;
            }
            if (t == typeof(string))
            {
                var file = Find(path, TextExtensions);
                return file == null ? null : (T)(object)Resources.ReadText(file);
            }
            if (t == typeof(byte[]))
            {
                var file = Find(path, [.. TextExtensions, .. TextureExtensions, .. AudioExtensions]);
                return file == null ? null : (T)(object)Resources.ReadBytes(file);
            }
            if (t == typeof(AudioClip))
            {
                var file = Find(path, AudioExtensions);
                return file == null ? null : (T)(object)Resources.LoadAudio(file);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Log.E("ResourceLoader failed to load " + path + ": " + e.Message);
        }
        return null;
    }

    /// <summary>Loads at once like <see cref="Load{T}"/>; the action is never called.</summary>
    public T? LoadAsyn<T>(string path, Action<T>? action) where T : class => Load<T>(path);

    public object[] LoadAll(string path)
    {
        var textures = LoadAll<Texture>(path)?.Values.Cast<object>() ?? [];
        var texts = LoadAll<string>(path)?.Values.Cast<object>() ?? [];
        return [.. textures, .. texts];
    }

    /// <summary>Every asset of type T directly below the folder, by name; null when there is none.</summary>
    public Dictionary<string, T>? LoadAll<T>(string path) where T : class
    {
        IReadOnlyList<string> files;
        try { files = Resources.List(path, recursive: false); }
        catch (ArgumentException) { return null; }
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var stem = f[..^Path.GetExtension(f).Length];
            var asset = Load<T>(stem);
            // Two assets of one name: the first in path order is kept.
            if (asset != null) result.TryAdd(Path.GetFileName(stem), asset);
        }
        return result.Count == 0 ? null : result;
    }

    public Node? InstantiatePrefab(string path, string name)
    {
        var full = "Prefabs/" + path;
        if (Templates == null || !Templates.Has(full)) return null;
        var template = Templates.Instantiate(full);
        template.Name = name;
        return template;
    }

    public Node? InstantiateIdentityPrefab(string path, string name, Node parent, bool isUIPanel)
    {
        var node = InstantiatePrefab(path, name);
        if (node == null) return null;
        node.SetParent(parent, false, parent.Children.Count);
        node.Rect.LocalPosition = System.Numerics.Vector2.Zero;
        node.Rect.LocalRotation = 0f;
        node.Rect.LocalScale = System.Numerics.Vector3.One;
        if (isUIPanel)
        {
            node.Rect.OffsetMin = System.Numerics.Vector2.Zero;
            node.Rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
        return node;
    }

    public void CallGC()
    {
        if (_GCing) return;
        _GCing = true;
        RunGC().Forget("ResourceLoader.CallGC");
    }

    private async Task RunGC()
    {
        try
        {
            if (World.Current is { } world)
            {
                await world.Waits.NextFrame();
                // The decoded pictures nothing on screen uses; bundles go with their windows' tags.
                UnusedAssets.Unload(world);
            }
            // What nothing refers to any more goes with a full collection.
            GC.Collect();
        }
        finally
        {
            _GCing = false;
        }
    }
}
