/*
 * Holds GLSL 330 sources as constants to be compiled into shaders. LitVertex feeds LitFragment, so
 * the outputs of one must match the inputs of the other by name and type; DepthVertex and
 * DepthFragment form a pair for laying down depth; PostFragment takes the inputs that raylib's
 * default vertex shader puts out. Raylib finds mvp, matModel, matNormal, texture0 and colDiffuse
 * by these names and sets them itself, while uniforms such as lightVP or vignette must be set by
 * the caller.
 */
namespace CarpetRails.Engine.Raylib;

/// <summary>The GLSL of the lit surface, the particle puffs and the full-screen pass.</summary>
internal static class Shaders
{
    /// <summary>
    /// lightVP must lead from world space to the sun's clip space: LitFragment divides by w and
    /// maps -1..1 to 0..1, so a clip x of 0.2 samples the shadow map at 0.6. Points outside the
    /// map's sides or past its far end count as sunlit. The depth bias there grows from 0.0008
    /// facing the sun to 0.0028 edge-on, against surfaces shadowing themselves. The normal is
    /// transformed with w 0, which keeps translation out of it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = vec3(world);
            // The sun's view is affine, so it can be taken per vertex and carried across the triangle.
            fragLightPos = lightVP * world;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Soft toy-box lighting: a wrapped diffuse term so the shadow side never goes black, a sky/ground
    // ambient, a faint sheen, and the selection glow (a warm rim plus a lift of the whole surface).
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float glow;
        uniform sampler2D shadowMap;
        uniform float shadows;
        uniform vec3 glowColor;
        out vec4 finalColor;
        // The first four taps lie far apart around the point; the other eight fill in between.
        const vec2 taps[12] = vec2[](
            vec2(-0.840, -0.074), vec2(0.962, -0.195), vec2(0.519, 0.767), vec2(-0.322, -0.933),
            vec2(-0.326, -0.406), vec2(-0.696, 0.457), vec2(-0.203, 0.621), vec2(0.473, -0.480),
            vec2(0.185, -0.893), vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.792, -0.598));
        float sunlight(vec3 n, vec3 toLight)
        {
            if (shadows < 0.5) return 1.0;
            vec3 c = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.002 * (1.0 - max(dot(n, toLight), 0.0));
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
                lit += (c.z - bias > texture(shadowMap, c.xy + taps[i] * texel * 2.5).r) ? 0.0 : 1.0;
            // Where the far taps agree the point is wholly in sun or in shadow: only the soft edges
            // (a small part of the picture) pay for the full filter.
            if (lit == 0.0 || lit == 4.0) return lit / 4.0;
            for (int i = 4; i < 12; i++)
                lit += (c.z - bias > texture(shadowMap, c.xy + taps[i] * texel * 2.5).r) ? 0.0 : 1.0;
            return lit / 12.0;
        }
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // Only front faces reach here (back faces are culled, mirrored objects cull the other side),
            // so the normal needs no turning by the facing, which a mirror would get backwards.
            vec3 n = normalize(fragNormal);
            vec3 toLight = normalize(-lightDir);
            vec3 toEye = normalize(viewPos - fragPosition);
            float wrap = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
            float diffuse = wrap * wrap * (3.0 - 2.0 * wrap) * mix(0.3, 1.0, sunlight(n, toLight));
            vec3 hemi = ambient * mix(0.75, 1.1, n.y * 0.5 + 0.5);
            vec3 h = normalize(toLight + toEye);
            float sheen = pow(max(dot(n, h), 0.0), 24.0) * 0.12;
            vec3 shaded = albedo.rgb * (hemi + lightColor * diffuse) + lightColor * sheen;
            vec3 rgb = mix(albedo.rgb, shaded, lit);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 2.0);
            rgb = mix(rgb, glowColor, glow * 0.5) + glowColor * glow * (0.2 + 0.8 * rim);
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>
    /// Needs positions alone. For a depth map that LitFragment can compare against, mvp must hold
    /// lightVP times the model matrix, the same transform that gives fragLightPos; otherwise the
    /// two depths do not line up.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because the depth comes from gl_Position. No texture is read and
    /// nothing is discarded, so transparent texels write depth like solid ones.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Saturation, contrast, tint and vignette apply in that order, and clamping waits until the
    /// end so that values out of range between steps are not cut early. Saturation 1, contrast 1, a
    /// white tint and vignette 0 leave the picture as it was. Contrast pivots on 0.5: at 1.2, 0.8
    /// becomes 0.86 and 0.1 becomes 0.02. The vignette is nil at the centre and full in the
    /// corners, where the scaled distance is about 0.79, past the 0.75 limit. Alpha is always
    /// written as 1.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float saturation;
        uniform float contrast;
        uniform vec3 tint;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            c *= tint;
            vec2 d = fragTexCoord - 0.5;
            float v = 1.0 - vignette * smoothstep(0.25, 0.75, length(d * vec2(1.0, 0.85)) * 1.2);
            finalColor = vec4(clamp(c * v, 0.0, 1.0), 1.0);
        }
        """;
}
