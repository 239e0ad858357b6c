using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features;

/// <summary>
/// An activity's scene or stage effect, made from the effect's bundle: the bundle's effect asset names
/// the folder of its art, whose particle picture drifts down over the map from a row of emitters.
/// </summary>
public static class SceneEffectNode
{
    private const int Emitters = 4;

    /// <summary>The effect placed at the local origin of <paramref name="parent"/>, or null when the bundle lacks the asset.</summary>
    public static Node? Create(CustomAssetBundle bundle, string assetPath, string tag, Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var text = AssetBundleManager.Instance.LoadAsset<string>(assetPath, bundle, tag);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.W("[Activity] effect asset missing: " + assetPath);
            return null;
        }
        string? art;
        try { art = (string?)JObject.Parse(text)["art"]; }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.W("[Activity] effect asset unreadable: " + assetPath + " " + e.Message);
            return null;
        }
        var sprite = string.IsNullOrEmpty(art) ? null : bundle.LoadAsset<Sprite>(art + "/particle.png");
        var node = parent.AddChild(Path.GetFileNameWithoutExtension(assetPath));
        node.Rect.Stretch();
        for (var i = 0; i < Emitters; i++)
        {
            var spot = node.AddChild("emitter" + i);
            spot.Rect.AnchorMin = spot.Rect.AnchorMax = new Vector2((i + 0.5f) / Emitters, 1);
            var emitter = spot.AddComponent<ParticleEmitter>();
            emitter.Sprite = sprite;
            emitter.Seed = 17 + i;
            emitter.EmissionRate = 3;
            emitter.Lifetime = new FloatRange(6, 9);
            emitter.StartSpeed = new FloatRange(120, 220);
            emitter.StartSize = new FloatRange(22, 40);
            emitter.Direction = -90;
            emitter.Spread = 50;
            emitter.StartColor = Color4.White;
            emitter.EndColor = new Color4(1, 1, 1, 0);
            emitter.MaxParticles = 40;
        }
        return node;
    }
}
