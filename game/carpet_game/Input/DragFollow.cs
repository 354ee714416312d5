using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Scene;

namespace Game.Carpet;

/// <summary>
/// How a dragged object follows the finger, for the tools and the carpet's unrolling alike: each drag moves a
/// target by the finger's step (at most 75 pixels a step on each axis) times the step size, kept inside the limits
/// (x on the world's X axis, y on its Z axis), and each frame the moving object eases after the target.
/// </summary>
internal static class DragFollow
{
    public const float MaxFingerStep = 75f;

    /// <summary>Puts the target where the moving object is, so the follow starts at rest.</summary>
    public static void Align(Transform? target, SceneObject? moving)
    {
        if (target is not null && moving is not null) target.position = moving.transform.position;
    }

    /// <summary>Moves the target by the drag's <paramref name="delta"/>; returns where it now is.</summary>
    public static Vector3 Drag(Transform target, Vector2 delta, float stepSize, float xMin, float xMax, float yMin, float yMax)
    {
        float dx = System.Math.Clamp(delta.X, -MaxFingerStep, MaxFingerStep);
        float dy = System.Math.Clamp(delta.Y, -MaxFingerStep, MaxFingerStep);
        var p = target.position;
        var to = new Vector3(
            System.Math.Clamp(p.X + dx * stepSize, xMin, xMax),
            p.Y,
            System.Math.Clamp(p.Z + dy * stepSize, yMin, yMax));
        target.position = to;
        return to;
    }

    /// <summary>One frame's damped step of the moving object towards the target; the caller keeps the velocity.</summary>
    public static void Follow(SceneObject? moving, Transform? target, ref Vector3 velocity, float sensitivity)
    {
        if (moving is null || target is null) return;
        var t = moving.transform;
        t.position = SmoothDamp.Step(t.position, target.position, ref velocity, SmoothDamp.TimeForSensitivity(sensitivity), Time.deltaTime);
    }
}
