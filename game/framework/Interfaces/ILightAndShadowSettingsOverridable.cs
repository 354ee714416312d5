using Platform.Math;
using Platform.Rendering;

namespace MiniGameSystem.GameMechBehaviours.Interfaces;

/// <summary>Light and shadow settings a mini game or a 3D micro game brings; the mini-game system manager applies them.</summary>
public interface ILightAndShadowSettingsOverridable
{
    Material? Skybox { get; }
    Light? SunSource { get; }
    bool UseSkyboxAsEnvironmentLightning { get; }
    bool UseDefaultCubeMap { get; }
    Color AmbientColor { get; }
    Cubemap? Cubemap { get; }
    bool UseCustomShadowDistance { get; }
    float CustomShadowDistance { get; }
    bool UseFog { get; }
    Color FogColor { get; }
    FogMode FogMode { get; }
    float FogStart { get; }
    float FogEnd { get; }
    float FogStrength { get; }
}
