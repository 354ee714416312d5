namespace Desktop.Rendering;

/// <summary>
/// Lambert lighting from one directional light plus hemisphere ambient and linear fog. Matrices are the
/// platform's row-vector matrices, multiplied as v * M. The fragment shader comes in variants with and without
/// the sheen and the fog: a software renderer runs both sides of a branch for every pixel, so a disabled effect
/// still costs its full price unless its code is left out.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormal;
        uniform vec4 uUvRect;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = uUvRect.xy + vertexTexCoord * uUvRect.zw;
            fragColor = vertexColor;
            fragNormal = (vec4(vertexNormal, 0.0) * uNormal).xyz;
            fragWorld = (vec4(vertexPosition, 1.0) * uModel).xyz;
            gl_Position = vec4(vertexPosition, 1.0) * uMvp;
        }
        """;

    /// <summary>The fragment shader with the sheen's and the fog's code only where they are wanted.</summary>
    public static string Fragment(bool sheen, bool fog)
    {
        int afterVersion = FragmentSource.IndexOf('\n') + 1;
        return FragmentSource.Insert(afterVersion, $"#define SHEEN {(sheen ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n");
    }

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float uLit;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientEquator;
        uniform vec3 uAmbientGround;
        uniform vec3 uCameraPos;
        uniform vec4 uFog;
        uniform vec3 uFogColor;
        uniform vec4 uSheen;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = albedo.rgb;
            if (uLit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 ambient = n.y >= 0.0 ? mix(uAmbientEquator, uAmbientSky, n.y) : mix(uAmbientEquator, uAmbientGround, -n.y);
                float lambert = max(dot(n, -uLightDir), 0.0);
                c = albedo.rgb * (ambient + uLightColor * lambert);
        #if SHEEN
                if (uSheen.a > 0.0)
                {
                    // wet sheen: a soft highlight band that moves with the view, scaled by the sheen's alpha
                    vec3 v = normalize(uCameraPos - fragWorld);
                    vec3 h = normalize(v - uLightDir);
                    float band = pow(max(dot(n, h), 0.0), 12.0) * 0.55 + pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.25;
                    c = c * (1.0 - 0.12 * uSheen.a) + uSheen.rgb * uLightColor * band * uSheen.a;
                }
        #endif
            }
        #if FOG
            if (uFog.x > 0.5)
            {
                float d = distance(fragWorld, uCameraPos);
                float f;
                if (uFog.x > 2.5) { float k = uFog.w * d; f = exp(-k * k); }
                else if (uFog.x > 1.5) f = exp(-uFog.w * d);
                else f = (uFog.z - d) / max(uFog.z - uFog.y, 0.0001);
                c = mix(uFogColor, c, clamp(f, 0.0, 1.0));
            }
        #endif
            finalColor = vec4(c, albedo.a);
        }
        """;
}
