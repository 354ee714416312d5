/*
 * Turns the overlay camera's viewport corners into world points and shares them statically, so
 * floating items can draw targets without a reference to this behaviour. Initialize must run
 * first, as it hands over the camera and parent and records the starting width. After a resolution
 * change UpdateBorders refreshes the values; running items take them up when the overlay update
 * event is raised, which therefore has to come afterwards.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// Geometry of the floating item overlays: the overlay camera, the items' parent and the world points of the
/// viewport corners at the parent's distance from the camera.
/// </summary>
public partial class Floating3DItemOverlayUIsHandler : Behaviour
{
    internal Camera? _camera;
    internal Transform? _overlaysParent;

    private sealed class State
    {
        public Camera? Camera;
        public Transform? OverlaysParent;
        /// <summary>
        /// Screen width in pixels at Initialize, the base of the resolution ratio; 0 until then,
        /// which UpdateBorders answers with a ratio of 1.
        /// </summary>
        public float ResStartWidth;
        public Vector3 DefaultScale = Vector3.One;
        public Vector3 ViewportTopLeft;
        public Vector3 ViewportBottomRight;
        public Vector3 ViewportHalfBottomRight;
        public float CurrentResolutionRatio = 1f;
    }

    private static State S => EngineLocal<State>.Value;

    public static Vector3 ViewportTopLeft { get => S.ViewportTopLeft; private set => S.ViewportTopLeft = value; }
    public static Vector3 ViewportBottomRight { get => S.ViewportBottomRight; private set => S.ViewportBottomRight = value; }
    public static Vector3 ViewportHalfBottomRight { get => S.ViewportHalfBottomRight; private set => S.ViewportHalfBottomRight = value; }
    public static float CurrentResolutionRatio { get => S.CurrentResolutionRatio; private set => S.CurrentResolutionRatio = value; }
    public static Vector3 DefaultScale => S.DefaultScale;

    public void Initialize()
    {
        var state = S;
        state.Camera = _camera;
        state.OverlaysParent = _overlaysParent;
        // Reads the camera and parent from the shared state, so both must be stored before this
        // call.
        ComputeCorners(state);
        state.ResStartWidth = Screen.width;
        state.DefaultScale = transform.localScale;
    }

    /// <summary>Recomputes the corners and the resolution ratio after a resolution change.</summary>
    public static void UpdateBorders()
    {
        var state = S;
        ComputeCorners(state);
        // Relative to the starting width, not to the previous change: from 1000 to 1500 pixels
        // gives 1.5, and back to 1000 gives 1 again.
        state.CurrentResolutionRatio = state.ResStartWidth > 0f ? Screen.width / state.ResStartWidth : 1f;
    }

    private static void ComputeCorners(State state)
    {
        // Without a camera or parent the corners keep their last values, which are zero vectors at
        // first.
        if (state.Camera is not { } camera || state.OverlaysParent is not { } parent) return;
        float d = Vector3.Distance(camera.transform.position, parent.position);
        // Viewport coordinates run from (0, 0) at the bottom left to (1, 1) at the top right, so
        // the top left is (0, 1); the third component is the depth from the camera.
        state.ViewportTopLeft = camera.ViewportToWorldPoint(new Vector3(0f, 1f, d));
        state.ViewportBottomRight = camera.ViewportToWorldPoint(new Vector3(1f, 0f, d));
        state.ViewportHalfBottomRight = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, d));
    }

    /// <summary>The overlay camera's screen-to-world point.</summary>
    public static Vector3 ScreenPointToOverlayUIPoint(Vector3 position) =>
        S.Camera?.ScreenToWorldPoint(position) ?? position;

    /// <summary>Activates or deactivates the parent of the floating items.</summary>
    public static void SetActiveCurrentFloatingObject(bool active) => S.OverlaysParent?.sceneObject.SetActive(active);

    /// <summary>
    /// Falls back to the world's up axis while no camera has been handed over.
    /// </summary>
    public static Vector3 CameraUp => S.Camera?.transform.up ?? Vector3.UnitY;
}
