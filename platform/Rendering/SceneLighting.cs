using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// The lighting of one frame as the renderer applies it: the sun and its direction and colour (intensity
/// included), the three ambient colours (all equal in flat mode) and the fog.
/// </summary>
public readonly record struct SceneLighting(
    Light? Sun,
    Vector3 LightDirection,
    Color LightColor,
    Color AmbientSky,
    Color AmbientEquator,
    Color AmbientGround,
    bool Fog,
    FogMode FogMode,
    float FogStart,
    float FogEnd,
    float FogDensity,
    Color FogColor)
{
    /// <summary>How much of the surface colour is left at <paramref name="distance"/> (1 = no fog, 0 = all fog).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        float f = FogMode switch
        {
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => (FogEnd - distance) / MathF.Max(FogEnd - FogStart, 0.0001f),
        };
        return System.Math.Clamp(f, 0f, 1f);
    }
}
