using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The photograph look of a picture: its colours drawn towards their brightness, tinted. Amount 1 gives a
/// plain black-and-white (or, with a warm tint, sepia) print; 0 leaves the picture as it is. The window
/// renderer runs the shader; headless the parameters are recorded.
/// </summary>
public static class Photo
{
    public const string ShaderName = "photo";

    /// <summary>A photograph material: <paramref name="amount"/> travels in the threshold, the tint in the edge colour.</summary>
    public static MaterialParams Material(Color4 tint, float amount = 1f) =>
        new(ShaderName, null, Math.Clamp(amount, 0, 1), tint, 0);

    public static bool IsApplied(Graphic graphic) => graphic.Material?.Shader == ShaderName;
}
