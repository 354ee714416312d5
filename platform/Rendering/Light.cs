using Platform.Math;
using Platform.Scene;

namespace Platform.Rendering;

public enum LightType { Directional }

/// <summary>A sun: light from the direction of the transform's +Z, with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public int cullingMask = -1;

    /// <summary>The brightest enabled directional light, or null.</summary>
    public static Light? Sun(World world)
    {
        Light? best = null;
        var items = world.Registry<Light>().Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].type == LightType.Directional && (best is null || items[i].intensity > best.intensity)) best = items[i];
        return best;
    }

    protected internal override void OnEnable() => world.Registry<Light>().Add(this);
    protected internal override void OnDisable() => world.Registry<Light>().Remove(this);
}
