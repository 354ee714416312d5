namespace Desktop.Rendering;

/// <summary>
/// Lambert lighting from one directional light plus hemisphere ambient and linear fog. Matrices are the
/// platform's row-vector matrices, multiplied as v * M. The shader comes in variants, since a software
/// renderer pays for every instruction on every pixel, a branch that is off included:
/// <list type="bullet">
/// <item>lit per vertex or per pixel: a mesh whose triangles are flat (the same normal at their three corners)
/// has the same light over each triangle, so the vertex shader works it out once per corner and the picture is
/// the same; smooth meshes and the wet sheen (which follows the view over the triangle) are lit per pixel;</item>
/// <item>with or without the texture, which is left unread when the material has none (white);</item>
/// <item>with or without the sheen's and the fog's code.</item>
/// </list>
/// </summary>
internal static class LitShader
{
    /// <summary>How many meshes one draw of a batched variant takes: its tables of matrices and colours have as many rows.</summary>
    public const int BatchSize = 32;

    /// <summary>The vertex or fragment source with the variant's switches defined after the version line.</summary>
    public static string Variant(string source, bool pixelLight, bool textured, bool sheen, bool fog, bool batched = false)
    {
        int afterVersion = source.IndexOf('\n') + 1;
        return source.Insert(afterVersion,
            $"#define PIXEL_LIGHT {(pixelLight ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n#define SHEEN {(sheen ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n"
            + $"#define BATCHED {(batched ? 1 : 0)}\n#define BATCH_SIZE {BatchSize}\n");
    }

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormal;
        uniform vec4 uUvRect;
        uniform vec4 colDiffuse;
        uniform float uLit;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientEquator;
        uniform vec3 uAmbientGround;
        // Batched: several meshes in one draw, each vertex reading its mesh's matrices and colour from the tables
        // by the index in its second texture coordinate; the same arithmetic as one mesh's draw with its uniforms.
        #if BATCHED
        in vec2 vertexTexCoord2;
        uniform mat4 uMvps[BATCH_SIZE];
        uniform mat4 uModels[BATCH_SIZE];
        uniform mat4 uNormals[BATCH_SIZE];
        uniform vec4 uColors[BATCH_SIZE];
        #define ITEM int(vertexTexCoord2.x + 0.5)
        #define MVP uMvps[ITEM]
        #define MODEL uModels[ITEM]
        #define NORMAL uNormals[ITEM]
        #define DIFFUSE uColors[ITEM]
        #else
        #define MVP uMvp
        #define MODEL uModel
        #define NORMAL uNormal
        #define DIFFUSE colDiffuse
        #endif
        // Every variant puts a vertex at the same place to the bit: the depth drawn again by one is the depth another drew.
        invariant gl_Position;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        #if PIXEL_LIGHT
        out vec3 fragNormal;
        #endif
        #if PIXEL_LIGHT || FOG
        out vec3 fragWorld;
        #endif
        void main()
        {
        #if TEXTURED
            fragTexCoord = uUvRect.xy + vertexTexCoord * uUvRect.zw;
        #endif
            fragColor = vertexColor * DIFFUSE;
            vec3 normal = (vec4(vertexNormal, 0.0) * NORMAL).xyz;
        #if PIXEL_LIGHT
            fragNormal = normal;
        #else
            if (uLit > 0.5)
            {
                vec3 n = normalize(normal);
                vec3 ambient = n.y >= 0.0 ? mix(uAmbientEquator, uAmbientSky, n.y) : mix(uAmbientEquator, uAmbientGround, -n.y);
                float lambert = max(dot(n, -uLightDir), 0.0);
                fragColor.rgb *= ambient + uLightColor * lambert;
            }
        #endif
        #if PIXEL_LIGHT || FOG
            fragWorld = (vec4(vertexPosition, 1.0) * MODEL).xyz;
        #endif
            gl_Position = vec4(vertexPosition, 1.0) * MVP;
        }
        """;

    public const string FragmentSource = """
        #version 330
        #if TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        #if PIXEL_LIGHT
        in vec3 fragNormal;
        #endif
        #if PIXEL_LIGHT || FOG
        in vec3 fragWorld;
        #endif
        uniform sampler2D texture0;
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
        #if TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 albedo = fragColor;
        #endif
            vec3 c = albedo.rgb;
        #if PIXEL_LIGHT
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
        #endif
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
