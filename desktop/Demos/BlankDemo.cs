using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Demos;

/// <summary>
/// A bare window: one camera clearing the screen, without the services (no ads, no banner, no console), the
/// yardstick of start-up and frame measurements.
/// </summary>
public static class BlankDemo
{
    [DemoScene("blank", Bare = true)]
    public static void Build()
    {
        var camera = new SceneObject(World.Current, "Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.96f, 0.90f, 0.80f, 1f);
    }
}
