namespace Palmstrike.Desktop.Rendering;

/// <summary>The game's GLSL 330 shaders. Inputs use Raylib's default attribute and uniform names.</summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The cartoon look: a soft-edged light/shade band instead of a smooth falloff, a lifted ambient so
    /// shadows stay colourful, a rim that outlines shapes against the sky, and a small crisp highlight.
    /// Compiled in variants: a material with no rim or no highlight gets a program without those terms,
    /// which on this game's wide matte walls and sand is most of the screen. A term left out is one that
    /// would have added exactly zero, so every variant gives the same pixels as the whole program.
    /// </summary>
    public static string LitFragment(bool rim, bool gloss) => "#version 330\n"
        + (rim ? "#define WITH_RIM\n" : "")
        + (gloss ? "#define WITH_GLOSS\n" : "")
        + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float rimStrength;
        uniform float glossiness;
        uniform float emission;
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = normalize(-lightDirection);
            float facing = dot(n, toLight);
            float band = smoothstep(-0.02, 0.10, facing);
            float diffuse = band * (0.82 + 0.18 * clamp(facing, 0.0, 1.0));
            // Shade is the base colour in ambient light, the lit side the base colour in sunlight: no clipping to white.
            vec3 lit = base.rgb * mix(ambientColor, lightColor, diffuse);
            vec3 color = lit;
        #if defined(WITH_RIM) || defined(WITH_GLOSS)
            vec3 toView = normalize(viewPosition - fragPosition);
        #endif
        #ifdef WITH_RIM
            float edge = 1.0 - clamp(dot(n, toView), 0.0, 1.0);
            float rim = edge * edge * edge * rimStrength * (0.45 + 0.55 * band);
            color = color + rim * mix(vec3(1.0), lightColor, 0.5);
        #endif
        #ifdef WITH_GLOSS
            vec3 halfway = normalize(toLight + toView);
            float highlight = smoothstep(0.965, 0.985, dot(n, halfway)) * glossiness * band;
            color = color + highlight * lightColor;
        #endif
            color = color + base.rgb * emission;
            // A hit flash washes the surface toward white and back.
            color = mix(color, vec3(1.0), 0.7 * flash);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Unlit and fading surfaces: the material's colour times the mesh's, no light.</summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    public const string FadeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// "_Progress" 0 leaves the screen clear and 1 covers it; in between the edges close in first, so the
    /// fade reads as a soft iris rather than a flat dimming.
    /// </summary>
    public const string FadeFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float progress;
        uniform vec4 area;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = (gl_FragCoord.xy - area.xy) / max(area.zw, vec2(1.0));
            vec2 offset = (uv - 0.5) * vec2(area.z / max(area.w, 1.0), 1.0);
            float centre = 1.0 - clamp(length(offset) / 0.75, 0.0, 1.0);
            float softness = 0.35;
            float cover = smoothstep(0.0, 1.0, progress * (1.0 + softness) - softness * centre);
            vec4 tint = colDiffuse * fragColor;
            finalColor = vec4(tint.rgb, tint.a * cover);
        }
        """;

    /// <summary>
    /// Smooths edges after the frame is drawn, by blending along the local edge direction found from
    /// brightness: much cheaper than multisampling on a software renderer.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;

            // Unfiltered reads of the pixel and its four diagonal neighbours: the edge test needs no
            // filtering, and most pixels stop after it.
            ivec2 last = textureSize(texture0, 0) - ivec2(1);
            ivec2 at = min(ivec2(uv * vec2(last + ivec2(1))), last);
            vec3 middle = texelFetch(texture0, at, 0).rgb;
            float lumaNW = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lumaNE = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lumaSW = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lumaSE = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lumaM = luma(middle);
            float lowest = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float highest = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (highest - lowest < max(0.0312, highest * 0.125))
            {
                finalColor = vec4(middle, 1.0);
                return;
            }

            vec2 direction = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(direction.x), abs(direction.y)) + reduce);
            direction = clamp(direction * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - direction / 6.0).rgb + texture(texture0, uv + direction / 6.0).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, uv - direction * 0.5).rgb + texture(texture0, uv + direction * 0.5).rgb);
            float lumaFar = luma(far);
            finalColor = vec4((lumaFar < lowest || lumaFar > highest) ? near : far, 1.0);
        }
        """;
}
