using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.Interfaces;

/// <summary>
/// The fourteen light and shadow values of <see cref="ILightAndShadowSettingsOverridable"/> as one value, held by
/// <see cref="LightAndShadowSettingsOwner"/>. A copied scene object gets its own copy, its sun re-pointed.
/// </summary>
[ClonedRecord]
public sealed record LightAndShadowSettings
{
    public Material? Skybox;
    public Light? SunSource;
    public bool UseSkyboxAsEnvironmentLightning;
    public bool UseDefaultCubeMap = true;
    public Color AmbientColor;
    public Cubemap? Cubemap;
    public bool UseCustomShadowDistance;
    public float CustomShadowDistance = 30f;
    public bool UseFog;
    public Color FogColor;
    public FogMode FogMode = FogMode.Linear;
    public float FogStart;
    public float FogEnd;
    public float FogStrength;
}
