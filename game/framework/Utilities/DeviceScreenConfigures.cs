using System.Numerics;

namespace MiniGameSystem.Utilities;

/// <summary>Where the camera stands, and its vertical field of view, on one family of device screens.</summary>
[Serializable]
public sealed class DeviceScreenConfigures
{
    public IphoneAspectRatios Devices;
    public Vector3 CameraPosition;
    public float FieldOfView;
}
