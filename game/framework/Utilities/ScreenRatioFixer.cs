using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>
/// Places the camera on its object and sets its field of view from the configuration of the current
/// device screen family. Known screens are looked up by (height, width) in pixels; others count as
/// <see cref="IphoneAspectRatios.Default"/>.
/// </summary>
public sealed class ScreenRatioFixer : Behaviour
{
    public List<DeviceScreenConfigures> DeviceScreenConfigures = new();

    private readonly Dictionary<Resolution, IphoneAspectRatios> _deviceToRatioMap = new()
    {
        [new Resolution(1920, 1080)] = IphoneAspectRatios.Default,
        [new Resolution(2436, 1125)] = IphoneAspectRatios.IphoneXXsXrXsMax,
        [new Resolution(1792, 828)] = IphoneAspectRatios.IphoneXXsXrXsMax,
        [new Resolution(2688, 1242)] = IphoneAspectRatios.IphoneXXsXrXsMax,
        [new Resolution(2048, 1536)] = IphoneAspectRatios.AllIpads,
        [new Resolution(2732, 2048)] = IphoneAspectRatios.AllIpads,
        [new Resolution(2234, 1668)] = IphoneAspectRatios.AllIpads,
    };

    private Camera? _camera;
    private Dictionary<IphoneAspectRatios, DeviceScreenConfigures> _ratioToConfiguresMap = new();

    /// <summary>Applies the configuration for the current screen. Two configurations for one family fail with a duplicate-key error before anything is applied.</summary>
    public void Run()
    {
        _camera = GetComponent<Camera>();
        var map = new Dictionary<IphoneAspectRatios, DeviceScreenConfigures>();
        foreach (var configure in DeviceScreenConfigures) map.Add(configure.Devices, configure);
        _ratioToConfiguresMap = map;
        var kind = _deviceToRatioMap.TryGetValue(new Resolution(Screen.height, Screen.width), out var found) ? found : IphoneAspectRatios.Default;
        ApplyConfigure(kind);
    }

    public void ApplyConfigure(IphoneAspectRatios devices)
    {
        if (!_ratioToConfiguresMap.TryGetValue(devices, out var configure)) configure = _ratioToConfiguresMap[IphoneAspectRatios.Default];
        if (_camera is null) return;
        _camera.transform.position = configure.CameraPosition;
        _camera.fieldOfView = configure.FieldOfView;
    }
}
