using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// Geometry of the floating item overlays: the overlay camera, the items' parent and the world points of the
/// viewport corners at the parent's distance from the camera.
/// </summary>
public partial class Floating3DItemOverlayUIsHandler : Behaviour
{
    public Camera? _camera;
    public Transform? _overlaysParent;

    private static Camera? _cameraStatic;
    private static Transform? _overlaysParentStatic;
    private static float _resStartWidth;
    private static Vector3 _defaultScale = Vector3.One;

    public static Vector3 ViewportTopLeft { get; private set; }
    public static Vector3 ViewportBottomRight { get; private set; }
    public static Vector3 ViewportHalfBottomRight { get; private set; }
    public static float CurrentResolutionRatio { get; private set; } = 1f;
    public static Vector3 DefaultScale => _defaultScale;

    public void Initialize()
    {
        _cameraStatic = _camera;
        _overlaysParentStatic = _overlaysParent;
        ComputeCorners();
        _resStartWidth = Screen.width;
        _defaultScale = transform.localScale;
    }

    /// <summary>Recomputes the corners and the resolution ratio after a resolution change.</summary>
    public static void UpdateBorders()
    {
        ComputeCorners();
        CurrentResolutionRatio = _resStartWidth > 0f ? Screen.width / _resStartWidth : 1f;
    }

    private static void ComputeCorners()
    {
        if (_cameraStatic is null || _overlaysParentStatic is null) return;
        float d = Vector3.Distance(_cameraStatic.transform.position, _overlaysParentStatic.position);
        ViewportTopLeft = _cameraStatic.ViewportToWorldPoint(new Vector3(0f, 1f, d));
        ViewportBottomRight = _cameraStatic.ViewportToWorldPoint(new Vector3(1f, 0f, d));
        ViewportHalfBottomRight = _cameraStatic.ViewportToWorldPoint(new Vector3(1f, 0.5f, d));
    }

    /// <summary>The overlay camera's screen-to-world point.</summary>
    public static Vector3 ScreenPointToOverlayUIPoint(Vector3 position) =>
        _cameraStatic?.ScreenToWorldPoint(position) ?? position;

    /// <summary>Activates or deactivates the parent of the floating items.</summary>
    public static void SetActiveCurrentFloatingObject(bool active) => _overlaysParentStatic?.sceneObject.SetActive(active);

    public static Vector3 CameraUp => _cameraStatic?.transform.up ?? Vector3.UnitY;

    internal static void ResetStaticsForTests()
    {
        _cameraStatic = null;
        _overlaysParentStatic = null;
        _resStartWidth = 0f;
        _defaultScale = Vector3.One;
        ViewportTopLeft = ViewportBottomRight = ViewportHalfBottomRight = Vector3.Zero;
        CurrentResolutionRatio = 1f;
    }
}
