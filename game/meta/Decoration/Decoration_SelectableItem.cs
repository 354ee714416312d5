using System.Numerics;
using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>A decorable item of the decoration room; the decoration camera flies to its focus point when it is selected.</summary>
public class Decoration_SelectableItem : Decoration_Item
{
    public Transform? _cameraFocusPos;

    public Vector3 CameraFocusPosition() => (_cameraFocusPos ?? transform).position;

    public Vector3 CameraFocusRotation() => (_cameraFocusPos ?? transform).eulerAngles;
}
