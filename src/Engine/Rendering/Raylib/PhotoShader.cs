/*
 * Supplies the shader RaylibRenderer compiles at the first matching draw, feeding the material's
 * Threshold in as amount and its EdgeColor as tint.
 */
namespace Engine.Rendering.Raylib;

/// <summary>The photograph look: each pixel moves towards its brightness times the tint by the amount.</summary>
internal static class PhotoShader
{
    public const string Name = Engine.UI.Photo.ShaderName;

    /// <summary>
    /// Uniform names must match the renderer's lookups. Alpha is kept and tint's alpha ignored;
    /// pure red at amount 0.5 with white tint gives about (0.65, 0.15, 0.15).
    /// </summary>
    public const string Fragment = """
        #version 330

        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        uniform vec4 tint;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            texel.rgb = mix(texel.rgb, grey * tint.rgb, clamp(amount, 0.0, 1.0));
            finalColor = texel;
        }
        """;
}
