namespace Engine.Rendering.Raylib;

/// <summary>
/// The reveal effect: a noise texture decides, per pixel, when it appears. Pixels whose noise lies
/// below the threshold are discarded; a thin band just above it is tinted with the edge colour, so the
/// boundary glows while it sweeps. The noise is sampled over the drawn region, not the whole atlas.
/// </summary>
internal static class DissolveShader
{
    public const string Name = "dissolve";

    public const string Fragment = """
        #version 330

        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D noiseTexture;
        uniform vec4 region;      // u0, v0, u1, v1 of the drawn part of texture0
        uniform float threshold;
        uniform vec4 edgeColor;
        uniform float edgeWidth;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 span = max(region.zw - region.xy, vec2(1e-6));
            vec2 local = (fragTexCoord - region.xy) / span;
            float n = texture(noiseTexture, local).r;
            if (n < threshold) discard;
            // No band before the sweep starts: an untouched image must look exactly like itself.
            if (threshold > 0.0 && n < threshold + edgeWidth)
                texel.rgb = mix(texel.rgb, edgeColor.rgb, edgeColor.a);
            finalColor = texel;
        }
        """;
}
