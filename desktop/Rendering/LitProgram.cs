/*
 * Compiles one variant of the lit shader and looks up its uniforms once, so that draws set them
 * without searching by name. RaylibRenderer builds the variants it uses and writes scene and mesh
 * values through these locations. Nothing here frees the shader; the renderer unloads it in its
 * own Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One compiled variant of the lit shader with its uniforms' locations.</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader shader;
    public readonly int mvp, model, normal, uvRect, lit, lightDir, lightColor, ambientSky, ambientEquator, ambientGround,
        cameraPos, fog, fogColor, sheen;
    // A batched variant's tables (see LitShader.BatchSize).
    public readonly int mvps, models, normals, colors;

    /// <summary>
    /// Sheen needs pixelLight: its code sits inside the PIXEL_LIGHT block, so without it the switch
    /// adds nothing.
    /// </summary>
    public LitProgram(bool pixelLight, bool textured, bool sheen, bool fog, bool batched = false)
    {
        // Both stages take the same switches, since their outs and ins must match: FOG in the
        // fragment stage alone would read a fragWorld no vertex writes.
        shader = Raylib.LoadShaderFromMemory(LitShader.Variant(LitShader.VertexSource, pixelLight, textured, sheen, fog, batched),
            LitShader.Variant(LitShader.FragmentSource, pixelLight, textured, sheen, fog, batched));
        // Raylib hands back its default shader when compiling fails, so an id of 0 is not the only
        // failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The lit shader did not compile.");
        mvp = Raylib.GetShaderLocation(shader, "uMvp");
        model = Raylib.GetShaderLocation(shader, "uModel");
        normal = Raylib.GetShaderLocation(shader, "uNormal");
        uvRect = Raylib.GetShaderLocation(shader, "uUvRect");
        lit = Raylib.GetShaderLocation(shader, "uLit");
        lightDir = Raylib.GetShaderLocation(shader, "uLightDir");
        lightColor = Raylib.GetShaderLocation(shader, "uLightColor");
        ambientSky = Raylib.GetShaderLocation(shader, "uAmbientSky");
        ambientEquator = Raylib.GetShaderLocation(shader, "uAmbientEquator");
        ambientGround = Raylib.GetShaderLocation(shader, "uAmbientGround");
        cameraPos = Raylib.GetShaderLocation(shader, "uCameraPos");
        this.fog = Raylib.GetShaderLocation(shader, "uFog");
        fogColor = Raylib.GetShaderLocation(shader, "uFogColor");
        this.sheen = Raylib.GetShaderLocation(shader, "uSheen");
        // Declared only under BATCHED, so these four are -1 otherwise; MeshBatch.SetTables skips
        // negative ones.
        mvps = Raylib.GetShaderLocation(shader, "uMvps");
        models = Raylib.GetShaderLocation(shader, "uModels");
        normals = Raylib.GetShaderLocation(shader, "uNormals");
        colors = Raylib.GetShaderLocation(shader, "uColors");
    }

    /// <summary>Sets a vec3 uniform; a location the compiler dropped (-1, unused in this variant) is ignored by GL.</summary>
    public void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
}
