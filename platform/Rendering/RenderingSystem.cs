using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>The rendering state of one engine: the backend, render settings, quality and the active render texture.</summary>
public sealed class RenderingSystem : EngineSystem
{
    private IRenderBackend? _backend;

    public static RenderingSystem Current => Engine.RequireCurrent().GetSystem<RenderingSystem>();

    /// <summary>Headless unless the host sets its renderer.</summary>
    public IRenderBackend Backend
    {
        get => _backend ??= new HeadlessRenderBackend(this);
        set => _backend = value;
    }

    public RenderTexture? activeRenderTexture;
    public readonly RenderSettingsState settings = new();
    public int qualityLevel = 2;
    public float renderScale = 1f;

    /// <summary>The colour the screen shows where nothing is drawn: the clear colour of the lowest-depth camera drawing to the screen.</summary>
    public Color32 ScreenClearColor()
    {
        Camera? bottom = null;
        var cameras = Engine.World.Registry<Camera>().Items;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.targetTexture is not null || c.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) continue;
            if (bottom is null || c.depth < bottom.depth) bottom = c;
        }
        return bottom is null ? new Color32(0, 0, 0, 255) : bottom.EffectiveClearColor;
    }
}

/// <summary>The values behind <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsState
{
    public AmbientMode ambientMode = AmbientMode.Flat;
    public Color ambientLight = new(0.42f, 0.40f, 0.38f, 1f);
    public Color ambientSkyColor = new(0.55f, 0.58f, 0.65f, 1f);
    public Color ambientEquatorColor = new(0.42f, 0.40f, 0.38f, 1f);
    public Color ambientGroundColor = new(0.30f, 0.25f, 0.22f, 1f);
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public Light? sun;
    public DefaultReflectionMode defaultReflectionMode = DefaultReflectionMode.Skybox;
    public Cubemap? customReflection;
    public Color skyboxColor = new(0.53f, 0.70f, 0.86f, 1f);
    public Material? skybox;
    public float reflectionIntensity = 1f;
    public float shadowDistance = 50f;
    public int environmentVersion;
    public Action? environmentRefreshed;
}
