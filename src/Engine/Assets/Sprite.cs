using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// A region of a texture. <see cref="Region"/> is in texture pixels with (0,0) at the top-left;
/// <see cref="Border"/> holds the nine-slice insets left, bottom, right, top in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? region = null, string? name = null, Border border = default)
    {
        Texture = texture;
        Region = region ?? texture.FullRegion;
        Name = name ?? texture.Name;
        Border = border;
    }

    public Texture Texture { get; }
    public RectF Region { get; }
    public string Name { get; }
    public Border Border { get; }
    public float Width => Region.Width;
    public float Height => Region.Height;

    public static Sprite FromTexture(Texture texture) => new(texture);
}

public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
