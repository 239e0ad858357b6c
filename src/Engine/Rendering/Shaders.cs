namespace Engine.Rendering;

/// <summary>The shaders every renderer of the platform layer provides, by name.</summary>
public static class Shaders
{
    public static IReadOnlyCollection<string> Names { get; } = [Engine.UI.Dissolve.ShaderName, Engine.UI.Photo.ShaderName];

    public static bool Exists(string? name) => name != null && Names.Contains(name);
}
