using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.Interfaces;

/// <summary>
/// A scene component that carries light and shadow settings (a mini game, a micro game): the settings' fields as
/// the scene sets them, each a view onto one <see cref="LightAndShadowSettings"/>, and the fourteen getters the
/// mini-game system manager applies, which a game may override.
/// </summary>
public abstract class LightAndShadowSettingsOwner : Behaviour, ILightAndShadowSettingsOverridable
{
    // Not readonly: the object cloner gives a copy its own record.
    internal LightAndShadowSettings _lightAndShadowSettings;

    protected LightAndShadowSettingsOwner(LightAndShadowSettings defaults) => _lightAndShadowSettings = defaults;

    internal ref Material? _skybox => ref _lightAndShadowSettings.Skybox;
    internal ref Light? _sunSource => ref _lightAndShadowSettings.SunSource;
    internal ref bool _useSkyboxAsEnvironmentLightning => ref _lightAndShadowSettings.UseSkyboxAsEnvironmentLightning;
    internal ref bool _useDefaultCubeMap => ref _lightAndShadowSettings.UseDefaultCubeMap;
    internal ref Color _ambientColor => ref _lightAndShadowSettings.AmbientColor;
    internal ref Cubemap? _cubemap => ref _lightAndShadowSettings.Cubemap;
    internal ref bool _useCustomShadowDistance => ref _lightAndShadowSettings.UseCustomShadowDistance;
    internal ref float _customShadowDistance => ref _lightAndShadowSettings.CustomShadowDistance;
    internal ref bool _useFog => ref _lightAndShadowSettings.UseFog;
    internal ref Color _fogColor => ref _lightAndShadowSettings.FogColor;
    internal ref FogMode _fogMode => ref _lightAndShadowSettings.FogMode;
    internal ref float _fogStart => ref _lightAndShadowSettings.FogStart;
    internal ref float _fogEnd => ref _lightAndShadowSettings.FogEnd;
    internal ref float _fogStrength => ref _lightAndShadowSettings.FogStrength;

    public virtual Material? Skybox => _lightAndShadowSettings.Skybox;
    public virtual Light? SunSource => _lightAndShadowSettings.SunSource;
    public virtual bool UseSkyboxAsEnvironmentLightning => _lightAndShadowSettings.UseSkyboxAsEnvironmentLightning;
    public virtual bool UseDefaultCubeMap => _lightAndShadowSettings.UseDefaultCubeMap;
    public virtual Color AmbientColor => _lightAndShadowSettings.AmbientColor;
    public virtual Cubemap? Cubemap => _lightAndShadowSettings.Cubemap;
    public virtual bool UseCustomShadowDistance => _lightAndShadowSettings.UseCustomShadowDistance;
    public virtual float CustomShadowDistance => _lightAndShadowSettings.CustomShadowDistance;
    public virtual bool UseFog => _lightAndShadowSettings.UseFog;
    public virtual Color FogColor => _lightAndShadowSettings.FogColor;
    public virtual FogMode FogMode => _lightAndShadowSettings.FogMode;
    public virtual float FogStart => _lightAndShadowSettings.FogStart;
    public virtual float FogEnd => _lightAndShadowSettings.FogEnd;
    public virtual float FogStrength => _lightAndShadowSettings.FogStrength;
}
