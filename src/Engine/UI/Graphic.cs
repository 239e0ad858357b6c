using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>What a graphic draws with: the accumulated alpha of its groups and the active clip.</summary>
public readonly record struct DrawState(float Alpha, RectF? Clip);

/// <summary>Base of everything drawn on a canvas (images, texts, particles). Also the unit of hit-testing.</summary>
public abstract class Graphic : Component
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>When false the graphic is drawn but never receives pointer events.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra shader input (the dissolve), or null for plain drawing.</summary>
    public MaterialParams? Material { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public abstract void Draw(IRenderer renderer, in DrawState state);

    /// <summary>
    /// Adds the textures this graphic draws with, so the clean-up of unused assets keeps them
    /// (<see cref="Assets.UnusedAssets"/>). A graphic with a picture of its own adds it in an override.
    /// </summary>
    public virtual void CollectTextures(ICollection<Assets.Texture> into)
    {
        if (Material?.Noise is { } noise) into.Add(noise);
    }

    /// <summary>Hit test in screen space; the default is the node's rectangle.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen) => Node.Rect.ContainsScreenPoint(screen);
}
