namespace Evosaur.Desktop.Rendering;

/// <summary>GLSL 330 sources: Lambert with ambient, exponential-squared fog, optional flat (per-face) normals.</summary>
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
        uniform int flatShading;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (flatShading == 1)
            {
                vec3 f = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                n = dot(f, n) < 0.0 ? -f : f;
            }
            vec3 lit = albedo.rgb;
            if (unlit == 0)
            {
                float diff = max(dot(n, -lightDir), 0.0);
                // A little wrap keeps shadowed sides from going flat.
                float wrap = max(dot(n, -lightDir) * 0.5 + 0.5, 0.0) * 0.25;
                lit = albedo.rgb * (ambient + lightColor * (diff * 0.85 + wrap));
            }
            float d = length(viewPos - fragPosition) * fogDensity;
            float fog = exp(-d * d);
            finalColor = vec4(mix(fogColor, lit, fog), albedo.a);
        }
        """;
}
