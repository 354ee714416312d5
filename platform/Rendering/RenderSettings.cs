using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>Flat: one ambient colour. Trilight: ambient from the sky gradient (sky, horizon and ground colours).</summary>
public enum AmbientMode { Flat, Trilight }

/// <summary>How fog thickens with distance: linear between a start and an end, or exponential by a density.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Where reflections come from: the sky, or <see cref="RenderSettings.customReflection"/>.</summary>
public enum DefaultReflectionMode { Skybox, Custom }

/// <summary>Scene lighting and atmosphere of the current engine: ambient light, fog, sky, reflections.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderingSystem.Current.settings;

    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }
    /// <summary>Flat ambient colour.</summary>
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    /// <summary>Gradient ambient (<see cref="AmbientMode.Trilight"/>): from above, the horizon and below.</summary>
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    /// <summary>Linear fog from this distance to the camera ...</summary>
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    /// <summary>... to this one, where it is full.</summary>
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    /// <summary>Density of the two exponential fog modes.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    /// <summary>The light the scene is lit with when set and enabled; otherwise the brightest directional light.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    public static DefaultReflectionMode defaultReflectionMode { get => S.defaultReflectionMode; set => S.defaultReflectionMode = value; }
    /// <summary>The reflection cube map of <see cref="DefaultReflectionMode.Custom"/>; kept, not drawn.</summary>
    public static Cubemap? customReflection { get => S.customReflection; set => S.customReflection = value; }

    /// <summary>What cameras clearing with <see cref="CameraClearFlags.Skybox"/> show: the skybox material's colour, else this.</summary>
    public static Color skyboxColor { get => S.skyboxColor; set => S.skyboxColor = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static float reflectionIntensity { get => S.reflectionIntensity; set => S.reflectionIntensity = value; }
    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }

    /// <summary>Grows on every <see cref="RefreshEnvironment"/>.</summary>
    public static int environmentVersion => S.environmentVersion;

    /// <summary>Raised after the environment lighting was recomputed.</summary>
    public static event Action? environmentRefreshed { add => S.environmentRefreshed += value; remove => S.environmentRefreshed -= value; }

    /// <summary>Recomputes the environment lighting after the sky or ambient settings changed.</summary>
    public static void RefreshEnvironment()
    {
        var s = S;
        s.environmentVersion++;
        var handlers = s.environmentRefreshed;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Guard.Run((Action)d, "environment listener");
    }

    /// <summary>The light the renderer lights the scene with: <see cref="sun"/> when it is set, alive and enabled, else the brightest directional light.</summary>
    public static Light? EffectiveSun(Scene.World world)
    {
        var s = S.sun;
        if (s is not null && Scene.World.IsAlive(s) && s.isActiveAndEnabled) return s;
        return Light.Sun(world);
    }

    /// <summary>What the renderer uses to light and fog the current frame.</summary>
    public static SceneLighting CurrentLighting(Scene.World world)
    {
        var s = S;
        var light = EffectiveSun(world);
        bool flat = s.ambientMode == AmbientMode.Flat;
        return new SceneLighting(
            light,
            light is null ? new System.Numerics.Vector3(0, -1, 0) : System.Numerics.Vector3.Normalize(light.transform.forward),
            light is null ? Color.black : light.color * light.intensity,
            flat ? s.ambientLight : s.ambientSkyColor,
            flat ? s.ambientLight : s.ambientEquatorColor,
            flat ? s.ambientLight : s.ambientGroundColor,
            s.fog, s.fogMode, s.fogStartDistance, s.fogEndDistance, s.fogDensity, s.fogColor);
    }

    internal static Color CurrentSkyColor
    {
        get
        {
            var s = S;
            return s.skybox is { } m && m.HasProperty("_Color") ? m.color : s.skyboxColor;
        }
    }
}
