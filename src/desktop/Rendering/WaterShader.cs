/*
 * Holds the two shader sources that WaterDrawer compiles into one program. Their uniform names are
 * looked up there as strings, so a rename has to be made on both sides. Waves are computed from
 * world position and time, so neighbouring surfaces ripple as one.
 */
namespace Evosaur.Desktop.Rendering;

/// <summary>
/// GLSL 330 of the water surface: the mirror texture sampled where the fragment lies on screen, nudged by
/// small moving waves; the shallow colour ("_ReefCol") where the view looks down into the water, the deep one
/// ("_Col") toward grazing angles, the mirror over both by the viewing angle; sun glints; fog.
/// </summary>
internal static class WaterShader
{
    /// <summary>
    /// Hands the clip position on as a varying too, since the fragment stage divides it by w to
    /// find its place on screen. The input names are those raylib binds its mesh buffers to.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec4 fragClip;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragClip = mvp * vec4(vertexPosition, 1.0);
            gl_Position = fragClip;
        }
        """;

    /// <summary>
    /// Screen position goes from -1..1 to 0..1 to address the mirror, clamped just inside its edges
    /// because ripples may push it out. Seen straight along the normal, fresnel is 0.06 and the
    /// mirror's share 0.134; at a grazing angle they are 1 and 0.98, and alpha reaches 1. lightDir
    /// points away from the light, hence its subtraction in the half vector. Fog falls with the
    /// square of distance times density: at a product of 1 about 37% of the water's colour is left.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragClip;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int hasReflection;
        uniform vec4 deepColor;
        uniform vec4 reefColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 skyColor;
        uniform float time;
        out vec4 finalColor;

        void main()
        {
            vec2 p = fragPosition.xz;
            float t = time;
            vec2 g = vec2(cos(p.x * 0.21 + t * 1.1) * 0.5 + cos((p.x + p.y) * 0.37 - t * 1.7) * 0.35 + cos(p.x * 1.3 - t * 2.3) * 0.12,
                          cos(p.y * 0.19 - t * 0.9) * 0.5 + cos((p.x - p.y) * 0.41 + t * 1.3) * 0.35 + cos(p.y * 1.1 + t * 2.1) * 0.12);
            vec3 n = normalize(vec3(-g.x * 0.1, 1.0, -g.y * 0.1));
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / dist;
            float cosView = max(dot(n, v), 0.0);
            float fresnel = 0.06 + 0.94 * pow(1.0 - cosView, 4.0);

            // Looking down into it the shallow colour shows through; toward the distance it deepens.
            float steep = smoothstep(0.15, 0.85, v.y);
            vec3 body = mix(deepColor.rgb, reefColor.rgb, steep) * (ambient + lightColor * 0.6);

            vec2 suv = fragClip.xy / fragClip.w * 0.5 + 0.5;
            // Ripples bend the mirror a little, less with distance so the far shore stays steady.
            suv += g * 0.012 / (1.0 + dist * 0.02);
            vec3 mirror = hasReflection == 1 ? texture(texture0, clamp(suv, 0.002, 0.998)).rgb : skyColor;
            vec3 col = mix(body, mirror, clamp(fresnel * 0.9 + 0.08, 0.0, 1.0));

            vec3 h = normalize(v - lightDir);
            col += lightColor * pow(max(dot(n, h), 0.0), 220.0) * 1.4;

            float alpha = mix(mix(reefColor.a, deepColor.a, 1.0 - steep), 1.0, fresnel);
            float d = dist * fogDensity;
            finalColor = vec4(mix(fogColor, col, exp(-d * d)), alpha);
        }
        """;
}
