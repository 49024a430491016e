namespace Evosaur.Desktop.Rendering;

/// <summary>What a build of the lit fragment shader carries; a material takes the build of exactly what it uses.</summary>
[Flags]
internal enum LitBuild
{
    None = 0,
    /// <summary>The lakes' depth fade.</summary>
    Lakes = 1,
    /// <summary>The water shading alone (nothing else applies to it).</summary>
    Water = 2,
    /// <summary>Per-face normals.</summary>
    Flat = 4,
    /// <summary>No lighting (nor flat normals or the sun's pattern).</summary>
    Unlit = 8,
    /// <summary>The dither that dissolves what comes close to the eye.</summary>
    NearFade = 16,
    /// <summary>The sun's projected pattern (caustics under water).</summary>
    Cookie = 32,
}

/// <summary>
/// GLSL 330 sources: Lambert with ambient, exponential-squared fog, optional flat (per-face) normals. A software GL
/// runs every line of a shader for every pixel whatever the uniforms say, and builds a shader's code anew for each
/// texture kind, blend and target it meets, every line of it each time (on a machine without a shader cache, a
/// tenth of a second and more in one frame). So each optional part is compiled only into the builds that use it
/// (<see cref="LitBuild"/>): the sun's pattern and the near dither each cost about a fifth of a build's code, and
/// most materials need neither.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment shader's source for a build (see <see cref="Normalise"/> for what combines).</summary>
    public static string LitFragmentFor(LitBuild build)
    {
        build = Normalise(build);
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var (flag, name) in Defines)
            if ((build & flag) != 0) defines.Append("#define ").Append(name).Append('\n');
        return LitFragment.Replace("#version 330\n", defines.ToString());
    }

    /// <summary>
    /// The build a set of switches really needs: water shading ignores all the rest, and an unlit surface ignores
    /// its normals and the sun.
    /// </summary>
    public static LitBuild Normalise(LitBuild build) =>
        (build & LitBuild.Water) != 0 ? LitBuild.Water
        : (build & LitBuild.Unlit) != 0 ? build & ~(LitBuild.Flat | LitBuild.Cookie)
        : build;

    private static readonly (LitBuild, string)[] Defines =
    {
        (LitBuild.Lakes, "LAKES"), (LitBuild.Water, "WATER"), (LitBuild.Flat, "FLAT"), (LitBuild.Unlit, "UNLIT"),
        (LitBuild.NearFade, "NEAR_FADE"), (LitBuild.Cookie, "COOKIE"),
    };

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float time;
        uniform vec3 skyColor;
        uniform int lakeCount;
        uniform vec4 lakeBox[8];
        uniform float lakeLevel[8];
        uniform vec3 lakeColor;
        uniform sampler2D texture1;
        uniform float nearFade;
        uniform vec3 cookieU;
        uniform vec3 cookieV;
        out vec4 finalColor;

        // Under a water surface colours fade into the water's with depth, so the surface does not read as glass.
        // The first lake that holds the point gives the depth; the fade is worked out once, after the search.
        vec3 underWater(vec3 lit)
        {
            float depth = 0.0;
            for (int i = 0; i < 8; i++)
            {
                if (i >= lakeCount) break;
                vec4 b = lakeBox[i];
                float d = lakeLevel[i] - fragPosition.y;
                if (d > 0.0 && fragPosition.x > b.x && fragPosition.x < b.z && fragPosition.z > b.y && fragPosition.z < b.w)
                {
                    depth = d;
                    break;
                }
            }
            return depth > 0.0 ? mix(lit, lakeColor, min(0.85, 1.0 - exp(-depth * 0.45))) : lit;
        }

        // Water: small moving waves bend the normal; the surface mixes its own colour with the sky by the
        // viewing angle and catches the sun.
        vec4 shadeWater(vec4 albedo)
        {
            vec2 p = fragPosition.xz;
            float t = time;
            vec2 g = vec2(cos(p.x * 0.21 + t * 1.1) * 0.5 + cos((p.x + p.y) * 0.37 - t * 1.7) * 0.35,
                          cos(p.y * 0.19 - t * 0.9) * 0.5 + cos((p.x - p.y) * 0.41 + t * 1.3) * 0.35);
            vec3 n = normalize(vec3(-g.x * 0.12, 1.0, -g.y * 0.12));
            vec3 v = normalize(viewPos - fragPosition);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 base = albedo.rgb * (ambient + lightColor * 0.55);
            vec3 col = mix(base, skyColor, 0.15 + 0.6 * fresnel);
            vec3 h = normalize(v - lightDir);
            col += lightColor * pow(max(dot(n, h), 0.0), 180.0) * 1.6;
            return vec4(col, mix(albedo.a, 1.0, fresnel * 0.6));
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef WATER
            vec4 w = shadeWater(albedo);
            float dw = length(viewPos - fragPosition) * fogDensity;
            finalColor = vec4(mix(fogColor, w.rgb, exp(-dw * dw)), w.a);
        #else
        #ifdef NEAR_FADE
            {
                // Dissolve close to the eye in a fixed screen pattern, so the view never fills with one leaf.
                // Gone within 70 % of the distance, dithered over the rest.
                float k = (length(viewPos - fragPosition) / nearFade - 0.7) / 0.3;
                float th = fract(sin(dot(floor(gl_FragCoord.xy), vec2(12.9898, 78.233))) * 43758.5453);
                if (k < th) discard;
            }
        #endif
        #ifdef UNLIT
            vec3 lit = albedo.rgb;
        #else
            vec3 n = normalize(fragNormal);
        #ifdef FLAT
            vec3 f = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            n = dot(f, n) < 0.0 ? -f : f;
        #endif
            float diff = max(dot(n, -lightDir), 0.0);
        #ifdef COOKIE
            // The sun's projected pattern (caustics under water) on what it lights.
            diff *= 0.45 + 1.4 * texture(texture1, vec2(dot(fragPosition, cookieU), dot(fragPosition, cookieV))).r;
        #endif
            // A little wrap keeps shadowed sides from going flat.
            float wrap = max(dot(n, -lightDir) * 0.5 + 0.5, 0.0) * 0.25;
            vec3 lit = albedo.rgb * (ambient + lightColor * (diff * 0.85 + wrap));
        #endif
        #ifdef LAKES
            lit = underWater(lit);
        #endif
            float d = length(viewPos - fragPosition) * fogDensity;
            float fog = exp(-d * d);
            finalColor = vec4(mix(fogColor, lit, fog), albedo.a);
        #endif
        }
        """;
}
