using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

public enum AmbientMode { Flat, Trilight }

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

    internal static Color CurrentSkyColor
    {
        get
        {
            var s = S;
            return s.skybox is { } m && m.HasProperty("_Color") ? m.color : s.skyboxColor;
        }
    }
}
